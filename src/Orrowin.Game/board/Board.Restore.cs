using System.Numerics;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.board;

/// <summary>
/// The board's side of a saved level: which positions the save holds, the saved cells applied over the map's
/// cells, the one-time camp repair, the board's own save record and the work fogs whose key is on the board.
/// The saved objects come back through <see cref="SavedEntitiesLoader"/>.
/// </summary>
public sealed partial class Board
{
    public const string k_homeLevelId = "Level_Home";

    /// <summary>The camp repair of layout version 0 gives these fog groups their map land back (AA1 to AA98).</summary>
    public const FogGroupID k_campFixFirstGroup = FogGroupID.AA1;
    public const FogGroupID k_campFixLastGroup = FogGroupID.AA98;

    /// <summary>
    /// Recreates the saved objects of the level while the board is built (after the saved cells, before the
    /// map's objects).
    /// </summary>
    public static Action<Board, SaveData_Level>? SavedEntitiesLoader { get => s_savedEntitiesLoaderHook.Value; set => s_savedEntitiesLoaderHook.Value = value; }
    private static readonly Hook<Action<Board, SaveData_Level>> s_savedEntitiesLoaderHook = new("Board.SavedEntitiesLoader");

    /// <summary>The saved level this board was built from, while and after the build; none for a fresh board.</summary>
    public SaveData_Level? m_loadedSave;

    /// <summary>True while and after a build from a save.</summary>
    public bool LoadedFromSave => m_loadingSave;

    // ---- Work fogs whose key is on the board ---------------------------------------------------------

    public void AddWorkFogArea(FogGroupID fogGroupID) => ExistsKeyHoleFogGroups.Add(fogGroupID);

    public bool IsWordKeyExist(FogGroupID fogGroupID) => ExistsKeyHoleFogGroups.Contains(fogGroupID);

    /// <summary>
    /// Once the level has finished loading: the fog of unlocked additive maps appears (their work fogs without a
    /// key on the board clear too), and the unlocked groups clear.
    /// </summary>
    public void AppearUnlockFogs() =>
        m_fogMap?.AppearUnlockFogs(name => m_levelMap?.QueryFogGroupsByMapName(name), this);

    // ---- Restore steps of the build ------------------------------------------------------------------

    /// <summary>Marks every position the loaded save has a cell record for; records off the board are skipped.</summary>
    public void SurveySavedCells(SaveData_Level? save)
    {
        for (int x = 0; x < m_widthInCells; x++)
        {
            Array.Clear(CellsThatHadSaveDataWithLastLoad[x]);
        }
        if (save?.m_boardData == null)
        {
            return;
        }
        foreach (SaveData_Cell record in save.m_boardData.m_cellsData)
        {
            if (record != null && InBounds(record.m_xIndex, record.m_yIndex, false))
            {
                CellsThatHadSaveDataWithLastLoad[record.m_xIndex][record.m_yIndex] = true;
            }
        }
    }

    /// <summary>
    /// The repair of a camp saved with layout version 0: the positions of the groups AA1 to AA98 take their dead
    /// land and objects from the map again, and from the map only (their saved cell records are passed over, so
    /// no second dead land is laid on them). A group the camp's map does not define has no positions to give back.
    /// </summary>
    public void FixCampVer1()
    {
        if (m_levelMap == null)
        {
            return;
        }
        for (FogGroupID group = k_campFixFirstGroup; group <= k_campFixLastGroup; group++)
        {
            if (!m_levelMap.fogDict.TryGetValue(group, out List<IntCoordinate2D>? positions))
            {
                continue;
            }
            foreach (IntCoordinate2D p in positions)
            {
                if (InBounds(p.X, p.Y, false))
                {
                    CellsThatHadSaveDataWithLastLoad[p.X][p.Y] = false;
                }
            }
        }
    }

    /// <summary>
    /// Applies every saved cell record to its cell (dead land, keyhole, work key), in list order; a position the
    /// camp repair gave back to the map keeps the map's state.
    /// </summary>
    public void LoadFromSave_DeathLayer(SaveData_Level save)
    {
        if (save.m_boardData == null)
        {
            return;
        }
        foreach (SaveData_Cell record in save.m_boardData.m_cellsData)
        {
            if (record == null)
            {
                continue;
            }
            int x = record.m_xIndex, y = record.m_yIndex;
            if (InBounds(x, y, true))
            {
                if (!CellsThatHadSaveDataWithLastLoad[x][y])
                {
                    continue;
                }
                Cell cell = m_cells[x][y]!;
                try
                {
                    cell.InitFromLoadedData(record);
                }
                catch (Exception e)
                {
                    // One bad record costs that cell its saved state, never the level.
                    GuiManager.ErrorMessage(e, "The saved state of " + cell.UniqueCellID + " could not be applied; the cell keeps its map state.");
                    continue;
                }
                if (cell.Dead && m_levelMap?.TileAt(MapTileLayerID.Death, x, y) is { } deathTile)
                {
                    cell.m_deathComponent!.m_startingDeadLevel = deathTile.DeadLevelValue;
                }
            }
            else if (m_ownerLevelId != k_homeLevelId)
            {
                GuiManager.ErrorMessage("存档的地图超过了当前地图的边界. 改变了地图的大小? 或者新加了云层信息? 如果是的话, 可以忽略这条错误. 坐标: [" + x + ", " + y + "]");
            }
        }
    }

    /// <summary>The owned dragons of a board that has no save of its own; a failing loader costs no land.</summary>
    private void LoadOwnedDragonsOfFreshBoard()
    {
        try
        {
            RestoreOwnedMonsters();
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "初始化存档信息失败. 创建精灵失败: " + m_ownerLevelId);
        }
    }

    /// <summary>
    /// The saved objects of the level, through the object loader (the board's own restore unless a test sets
    /// another); a failing loader costs no land.
    /// </summary>
    public void LoadFromSave_EntitiesLayer(SaveData_Level save)
    {
        if (SavedEntitiesLoader == null)
        {
            return;
        }
        try
        {
            SavedEntitiesLoader(this, save);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "初始化存档信息失败. 加载存档OK, 但是 创建物品失败: " + m_ownerLevelId);
        }
    }

    /// <summary>
    /// Saved object records this board could not bring back as objects (an unknown template, a failed
    /// recreation whose loot orb failed too). They are written back with the level's record, so the next
    /// autosave does not make the loss permanent.
    /// </summary>
    public readonly List<SaveData_DrawnObject> m_recordsKeptAside = new();

    public const string k_enterLevelListPanelHook = "CustomCall_ShowEventLevelListPanel";
    public const int k_levelItemComplete = 3;

    /// <summary>
    /// The board's restore of the saved objects: level-entrance rewards paid on return to the camp, every record
    /// recreated under its own guard (one that needs cells where none are becomes a loot orb holding it at its
    /// saved position; one that fails otherwise is kept, in an orb or aside), then this level's dragons.
    /// </summary>
    public static void RestoreSavedObjects(Board board, SaveData_Level save)
    {
        SaveData_EnterLevelItem? entered = board.m_ownerLevelId == k_homeLevelId ? Orrowin.save.storage.QoSaveLoad.LoadEnterLevelItem() : null;
        bool pending = entered is { items.Count: > 0 };
        var rewards = new List<string>();
        foreach (SaveData_DrawnObject record in save.m_drawnObjectsData ?? [])
        {
            if (record == null)
            {
                continue;
            }
            if (pending && entered!.items.Contains(record.m_guid))
            {
                PayEnteredLevel(record, entered, rewards);
            }
            board.RestoreOneSavedObject(record);
        }
        if (pending)
        {
            // The rewards and the shortened list go in one save: a kill in between can neither pay twice nor lose them.
            economy.wallet.BringHomeRewards.AddAndSaveWith(rewards, economy.wallet.BringHomeRewards.k_typeLevel, CreateReason.CreateLevelLootOrb,
                new KeyValuePair<string, IBinarySerialization>(SaveData_EnterLevelItem.k_saveFileName, entered!));
        }
        board.RestoreOwnedMonsters();
    }

    private static bool OpensLevelList(data.OnTapBehaviorDefinition? tap) =>
        tap?.Event_CustomTapFunctionAlways?.Method.Name == k_enterLevelListPanelHook || tap?.Event_CustomTapFunction?.Method.Name == k_enterLevelListPanelHook;

    /// <summary>The completion of an in-camp level entrance: its status, or the roll of its extra loot group; the guid is consumed with it.</summary>
    private static void PayEnteredLevel(SaveData_DrawnObject record, SaveData_EnterLevelItem entered, List<string> rewards)
    {
        if (record.MLevelItem != null)
        {
            record.MLevelItem.MStatus = k_levelItemComplete;
            entered.items.Remove(record.m_guid);
        }
        if (record.Definition is not { } def || !OpensLevelList(def.TapBehavior) || string.IsNullOrEmpty(def.ExtraLootID))
        {
            return;
        }
        try
        {
            if (!economy.loot.LootAdsDefinition.Definitions.TryGetValue(def.ExtraLootID, out economy.loot.LootAdsDefinition? group)
                || group.Prob() is not { Count: > 0 } roll)
            {
                throw new InvalidOperationException("no reward rolled from " + def.ExtraLootID);
            }
            var paid = new List<string>();
            foreach (OrderedDictionary<string, int> table in roll)
            {
                foreach ((string name, int count) in table)
                {
                    for (int i = 0; i < count; i++)
                    {
                        paid.Add(name);
                    }
                }
            }
            rewards.AddRange(paid);
            entered.items.Remove(record.m_guid);
        }
        catch (Exception e)
        {
            EngineLog.Error("发放关卡列表通关道具失败:" + e.Message);
        }
    }

    /// <summary>One saved object under its own guard; nothing the player owned is dropped without a trace.</summary>
    public void RestoreOneSavedObject(SaveData_DrawnObject record)
    {
        // An unknown template (the design data changed) comes back as a placeholder of its saved size, or
        // without one as a loot orb holding its record (the object loader decides); nothing is dropped.
        try
        {
            LoadFromSave_EntitiesLayer_SingleEntity(record);
        }
        catch (NoneMetaCellException e)
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "找不到物体需要的cell 生成气泡 [{0}][{1}]", e.x, e.y));
            KeepInLootOrb(record);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "初始化存档信息失败. 加载存档OK, 但是 创建物品失败: " + record.m_prefabName);
            KeepInLootOrb(record);
        }
    }

    /// <summary>A loot orb holding the record at its saved position; when even that fails, the record is kept aside.</summary>
    private void KeepInLootOrb(SaveData_DrawnObject record)
    {
        // A half-made object of the failed attempt must not be saved beside the orb.
        if (DrawnObject.TryGetFromGuidMap(record.m_guid) is { } partial)
        {
            partial.DestroyDrawnObject(DeathReasonID.ToBubble);
        }
        try
        {
            DrawnObject orb = DrawnObject.CreateLootOrbHoldingRecord(record.SetPrevention(true));
            orb.SetRootPosition(record.m_position.X, record.m_position.Y, record.m_position.Z);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "The saved " + record.m_prefabName + " could not go into a loot orb either; its record is kept.");
            m_recordsKeptAside.Add(record.SetPrevention(true));
        }
    }

    /// <summary>
    /// One saved object: its position repaired into the wide bounds, its block found (a missing cell under an
    /// object that needs cells throws <see cref="NoneMetaCellException"/>); a key saved on its locked dungeon
    /// keyhole becomes the keyhole's silhouette again, anything else its object.
    /// </summary>
    public DrawnObject? LoadFromSave_EntitiesLayer_SingleEntity(SaveData_DrawnObject record)
    {
        int w = record.m_widthInTiles, h = record.m_heightInTiles;
        if (record.Definition is { } def)
        {
            record.m_position = Globals.WideLevelBoundsCheck(def, record.m_position);
            w = def.WidthInTiles;
            h = def.HeightInTiles;
        }
        if (w > 0 && h > 0 && record.m_exists_position)
        {
            MetaCell? meta = GetMetaCell_CenteredOn(record.m_position.X, record.m_position.Y, w, h, false, record.m_requiresCellPlacement);
            if (meta?.Anchor is { } anchor && record.Definition != null && anchor.IsKeyhole && !anchor.IsUnlocked
                && CloudDungeon.IsCloudDungeonFogId(anchor.KeyedFogGroupId)
                && m_levelMap?.TileAt(MapTileLayerID.Keys, anchor.m_xIndex, anchor.m_yIndex) != null
                && anchor.KeyObjectDefinition?.PrefabName == record.Definition.PrefabName)
            {
                CloudDungeon.MakeCellKeyhole(meta, anchor.KeyedFogGroupId, record.Definition);
                return null;
            }
        }
        return DrawnObject.LoadFromSave_Entity(record);
    }

    /// <summary>
    /// The player's dragons whose current level is this board, from their own file. A dragon saved at work whose
    /// work is gone or no longer running stands idle on the board. Dragons resting in a home (the home restored
    /// before them names its sleepers and relaxers) are held in it again instead.
    /// </summary>
    private void RestoreOwnedMonsters()
    {
        foreach (SaveData_DrawnObject record in creatures.OwnedMonsterManager.GetMonstersWithCurrentLevel(m_ownerLevelId))
        {
            if (!record.IsValid || DrawnObject.GuidMap.ContainsKey(record.m_guid) || objects.components.Component_MonsterHome.TryHoldRestoredDragon(record))
            {
                continue;
            }
            if (record.m_monsterData is { MonsterStatus: (int)creatures.MonsterStateID.Farming } monster && !WorkStillRuns(monster.TargetUdid))
            {
                monster.MonsterStatus = (int)creatures.MonsterStateID.Idle;
            }
            try
            {
                DrawnObject? dragon = DrawnObject.LoadFromSave_Entity(record);
                dragon?.MoveOffGridObjInBoundsIfNeeded();
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage(e, "初始化存档信息失败. 加载存档OK, 但是 创建物品失败: " + record.m_prefabName);
            }
        }
    }

    private static bool WorkStillRuns(ulong targetGuid) =>
        targetGuid != 0 && DrawnObject.TryGetFromGuidMap(targetGuid)?.m_heldSaveParts?.m_WorkBarData?.Status
            is creatures.workers.ElfWorkManager.WorkStatus.Working or creatures.workers.ElfWorkManager.WorkStatus.Complete;

    // ---- The board's save record ---------------------------------------------------------------------

    /// <summary>One pooled record per existing cell (x outer, y inner) and the fog map's record.</summary>
    public SaveData_Board GetSaveDataObject()
    {
        int half = m_widthInCells * m_heightInCells / 2;
        var record = new SaveData_Board { m_cellsData = new List<SaveData_Cell>(half) };
        IResetInstance<SaveData_Cell>.FillPool(half);
        for (int x = 0; x < m_widthInCells; x++)
        {
            for (int y = 0; y < m_heightInCells; y++)
            {
                if (m_cells[x][y] is { } cell)
                {
                    record.m_cellsData.Add(cell.GetSaveDataObject());
                }
            }
        }
        record.m_fogMapData = m_fogMap?.GetSaveDataObject();
        return record;
    }

    // ---- Maintenance ---------------------------------------------------------------------------------

    /// <summary>
    /// Reloads the land of fog groups from the map: the objects standing on those groups' land go into loot
    /// orbs (nothing the player owned is lost), then every saved position of the groups takes the map's dead
    /// land and objects again.
    /// </summary>
    public void RecreateEntitiesUnderTargetGroup(IReadOnlyCollection<FogGroupID> fogGroupIds)
    {
        var under = new List<DrawnObject>();
        foreach (Cell cell in AllCells)
        {
            if (cell.Occupant is { IsDestroyed: false } occupant && fogGroupIds.Contains(cell.FogGroupInMapData) && !under.Contains(occupant))
            {
                under.Add(occupant);
            }
        }
        foreach (DrawnObject obj in under)
        {
            DrawnObject.CreateLootOrbFromInstance(obj);
            obj.DestroyDrawnObject(DeathReasonID.ToBubble);
        }
        if (m_levelMap == null)
        {
            return;
        }
        foreach (FogGroupID group in fogGroupIds)
        {
            if (!m_levelMap.fogDict.TryGetValue(group, out List<IntCoordinate2D>? positions))
            {
                continue;
            }
            foreach (IntCoordinate2D p in positions)
            {
                if (InBounds(p.X, p.Y, false) && CellsThatHadSaveDataWithLastLoad[p.X][p.Y])
                {
                    LoadCellFromMapData(m_levelMap.TileAt(MapTileLayerID.Death, p.X, p.Y), p.X, p.Y, MapTileLayerID.Death);
                    LoadCellFromMapData(m_levelMap.TileAt(MapTileLayerID.Entities, p.X, p.Y), p.X, p.Y, MapTileLayerID.Entities);
                }
            }
        }
    }

    /// <summary>Fog indicators step aside from the silhouettes of locked keyholes they would cover.</summary>
    public void EliminateOverlap()
    {
        if (m_fogMap == null)
        {
            return;
        }
        foreach (Cell cell in AllCells)
        {
            if (!cell.IsKeyhole || cell.IsUnlocked || cell.KeyObjectSilhoutte is not { } silhouette)
            {
                continue;
            }
            if (m_fogMap.FogAreas.TryGetValue(cell.KeyedFogGroupId, out Component_FogArea? area))
            {
                (Vector2 min, Vector2 max) = silhouette.TotalBounds;
                area.SetOffsetToCancelOverlap(min, max);
            }
        }
    }
}
