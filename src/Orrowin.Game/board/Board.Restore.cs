using System.Numerics;
using Orrowin.foundation.collections;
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
/// The saved objects are the object work's (<see cref="SavedEntitiesLoader"/>).
/// </summary>
public sealed partial class Board
{
    public const string k_homeLevelId = "Level_Home";

    /// <summary>The camp repair of layout version 0 gives these fog groups their map land back (AA1 to AA98).</summary>
    public const FogGroupID k_campFixFirstGroup = FogGroupID.AA1;
    public const FogGroupID k_campFixLastGroup = FogGroupID.AA98;

    /// <summary>
    /// Recreates the saved objects of the level while the board is built (after the saved cells, before the
    /// map's objects): each valid object record becomes its object again.
    /// </summary>
    public static Action<Board, SaveData_Level>? SavedEntitiesLoader = DrawnObject.LoadSavedLevelObjects;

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
    /// land and objects from the map again (their saved cell records still apply). A group the camp's map does
    /// not define has no positions to give back and is passed over.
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

    /// <summary>Applies every saved cell record to its cell (dead land, keyhole, work key), in list order.</summary>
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
    public static Action<Board>? OwnedDragonsLoader = DrawnObject.LoadOwnedMonsters;

    private void LoadOwnedDragonsOfFreshBoard()
    {
        try
        {
            OwnedDragonsLoader?.Invoke(this);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "初始化存档信息失败. 创建精灵失败: " + m_ownerLevelId);
        }
    }

    /// <summary>The saved objects of the level, through the object work's loader; a failing loader costs no land.</summary>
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
