using System.Numerics;
using Orrowin.board;
using Orrowin.economy.shops;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels.maps;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.levels;

// Which saves a level resumes from, the camp's additive maps, and the one-time growth of an old camp save to
// the taller map of the premium lands.
public sealed partial class Level
{
    public const string k_plinthMapName = "Level_Home_PlinthOnly";

    /// <summary>The rows of a camp saved before the premium lands were added at its bottom.</summary>
    public const int k_campRowsBeforePremiumLand = 25;

    /// <summary>The build runs in store review: every premium land is shown.</summary>
    public static Func<bool> InReview { get => s_inReviewHook.Value; set => s_inReviewHook.Value = value; }
    private static readonly Hook<Func<bool>> s_inReviewHook = new("Level.InReview");

    /// <summary>The level may be entered again: its rewards are not taken and it is not won.</summary>
    public bool ReloadIntoLevelAllowed => !RewardsSavedToFile && !LevelComplete;

    public static bool IsHomeLevel(string id) => string.Equals(id, Board.k_homeLevelId, StringComparison.Ordinal);

    public bool IsHomeLevelArea => IsHomeLevel(ID);

    public static string GetLevelResourceName(string levelName) => MapData.k_levelsFolder + levelName;

    /// <summary>
    /// The additive maps of the camp, in merge order: premium land 2 always; 3 to 7 when the land itself or the
    /// one before it was bought (or in review); 8 and 9 always. Other levels have none.
    /// </summary>
    public static List<string> GetAdditiveMapResourceNames(string levelName)
    {
        var names = new List<string>();
        if (!IsHomeLevel(levelName))
        {
            return names;
        }
        bool review = InReview();
        bool[] bought =
        [
            false, false, ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3, ShopSaveManager.DidPurchasePremiumLand4,
            ShopSaveManager.DidPurchasePremiumLand5, ShopSaveManager.DidPurchasePremiumLand6, ShopSaveManager.DidPurchasePremiumLand7,
        ];
        names.Add(CampAdditive(2));
        for (int n = 3; n <= 7; n++)
        {
            if (review || bought[n - 1] || bought[n])
            {
                names.Add(CampAdditive(n));
            }
        }
        names.Add(CampAdditive(8));
        names.Add(CampAdditive(9));
        return names;
    }

    private static string CampAdditive(int n) => GetLevelResourceName(Board.k_homeLevelId + " - Add PL" + n);

    /// <summary>The maps merged into a level's map for its board: the camp's additive maps, then its plinth map.</summary>
    public static List<string> GetBoardMapResourceNames(string levelName)
    {
        List<string> names = GetAdditiveMapResourceNames(levelName);
        if (IsHomeLevel(levelName))
        {
            names.Add(GetLevelResourceName(k_plinthMapName));
        }
        return names;
    }

    /// <summary>
    /// Whether a saved level can be played on: not won, its rewards not taken, not lost or reset (status below
    /// 0), and for a challenge not out of time. The camp's save always resumes.
    /// </summary>
    public static bool IsResumable(string levelId, SaveData_Level record)
    {
        if (IsHomeLevel(levelId))
        {
            return true;
        }
        bool challenge = LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? row) && row.IsChallenge;
        return !record.m_levelComplete && !record.m_rewardsSavedToFile && record.m_levelStatus >= 0
            && !(challenge && record.m_timeRemaining == 0f);
    }

    // ---- The level's save file ----

    /// <summary>The level table knows the level.</summary>
    public static bool Exists(string levelId) => LevelDataManager.LevelData.ContainsKey(levelId);

    /// <summary>The name of the level's save file in the store.</summary>
    public static string GetSaveFileName(string levelId) => levelId + ".txt";

    /// <summary>The names of the older copies a level save could leave behind (only ever deleted with the save).</summary>
    public static string GetBackupSaveFileName(string levelId) => levelId + "_BACKUP.txt";

    public string TempSaveFileName => ID + "_TEMP.txt";

    public string BackupSaveFileName => GetBackupSaveFileName(ID);

    public string BackupID => ID + "_BACKUP";

    /// <summary>Whether this level has a save it resumes from.</summary>
    public bool HasSaveFile => LevelSaveFileExists(ID);

    /// <summary>The level's stored record, or none.</summary>
    public static SaveData_Level? LoadSaveFileWithID(string levelId) => QoSaveLoad.LoadRecord<SaveData_Level>(levelId);

    /// <summary>The map version stored with the level's save, −1 when the store has none.</summary>
    public static int GetSaveFileMapVersion_IfSaveExists(string levelId) => SavedMapVersion(levelId) ?? -1;

    /// <summary>The map version of the level's row (0 for a level without a row).</summary>
    public static int GetMostCurrentMapVersionNumber(string levelId) =>
        LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? row) ? row.MapVersion : 0;

    /// <summary>The rows of a camp saved with the premium lands.</summary>
    public const int k_campRowsWithPremiumLand = 35;

    /// <summary>The camp's save was made on the map with the premium lands (its fog columns are 35 rows long).</summary>
    public static bool DoesSaveFileHasPremiumLand(string levelId)
    {
        if (!IsHomeLevel(levelId) || LoadSaveFileWithID(levelId) is not { } record)
        {
            return false;
        }
        bool premium = record.m_boardData?.m_fogMapData?.m_fogMap is { Length: > 0 } columns && columns[0]?.Length == k_campRowsWithPremiumLand;
        record.Reset();
        return premium;
    }

    /// <summary>Whether the level has a save it resumes from.</summary>
    public static bool LevelSaveFileExists(string levelId)
    {
        if (!QoSaveLoad.HasGameData(levelId))
        {
            return false;
        }
        if (IsHomeLevel(levelId))
        {
            return true;
        }
        SaveData_Level? record = LoadSaveFileWithID(levelId);
        if (record == null)
        {
            return false;
        }
        bool resumable = IsResumable(levelId, record);
        record.Reset();
        return resumable;
    }

    /// <summary>A stored level record that no longer resumes (the camp's always does; no record is not finished).</summary>
    public static bool SaveIsFinished(string levelId)
    {
        if (IsHomeLevel(levelId))
        {
            return false;
        }
        SaveData_Level? record = LoadSaveFileWithID(levelId);
        if (record == null)
        {
            return false;
        }
        bool finished = !IsResumable(levelId, record);
        record.Reset();
        return finished;
    }

    /// <summary>
    /// The level's stored record to build from. A save that cannot be resumed (won, rewards taken, lost or
    /// reset, a challenge out of time) is deleted with its backup; the camp's never is.
    /// </summary>
    public static SaveData_Level? LoadSaveFileIntoMemoryIfExists(string levelId)
    {
        SaveData_Level? record = LoadedRecordFor(levelId);
        if (record == null || IsResumable(levelId, record))
        {
            return record;
        }
        EngineLog.Log("[Save] the save of " + levelId + " is finished (status " + record.m_levelStatus + ", complete " + record.m_levelComplete
            + ", rewards saved " + record.m_rewardsSavedToFile + "); it is deleted and the level starts anew");
        record.Reset();
        DeleteSaveFileAndBackup(levelId);
        return null;
    }

    /// <summary>
    /// Every resource and template a level needs: its map and additive maps with the templates of their tiles;
    /// the templates of the objects of its stored record with their custom and instance loot; and for the camp
    /// the plinth map with its tiles, the rewards waiting to be brought home and the dragons whose level it is.
    /// A map that cannot be read is reported and adds only its name.
    /// </summary>
    public static HashSet<string> GetRequiredAssetsForLevel(string levelName)
    {
        SaveData_Level? record = LoadSaveFileWithID(levelName);
        HashSet<string> names = RequiredAssets(levelName, MapData.TryLoad(levelName, GetAdditiveMapResourceNames(levelName)), record);
        record?.Reset();
        if (IsHomeLevel(levelName))
        {
            AddTileTemplates(names, MapData.TryLoad(k_plinthMapName));
        }
        return names;
    }

    /// <summary>The assets of the level from a map already read (for the camp, one with its plinth map merged) and its stored record.</summary>
    private static HashSet<string> RequiredAssets(string levelName, MapData? map, SaveData_Level? record)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { GetLevelResourceName(levelName) };
        names.UnionWith(GetAdditiveMapResourceNames(levelName));
        AddTileTemplates(names, map);
        foreach (SaveData_DrawnObject obj in record?.m_drawnObjectsData ?? [])
        {
            AddObjectTemplates(names, obj);
        }
        if (!IsHomeLevel(levelName))
        {
            return names;
        }
        names.Add(GetLevelResourceName(k_plinthMapName));
        if (QoSaveLoad.LoadBringHomeRecord() is { } waiting)
        {
            foreach (SaveData_DrawnObject obj in waiting.m_drawnObjectsData ?? [])
            {
                if (obj?.m_prefabName is { Length: > 0 } prefab && data.MatchObjectDefinition.Definitions.TryGetValue(prefab, out data.MatchObjectDefinition? def)
                    && def.PrefabName.Length > 0)
                {
                    names.Add(def.PrefabName);
                }
            }
        }
        if (creatures.OwnedMonsterManager.Data != null)
        {
            foreach (SaveData_DrawnObject dragon in creatures.OwnedMonsterManager.GetMonstersWithCurrentLevel(levelName))
            {
                if (dragon.m_prefabName is { Length: > 0 } prefab)
                {
                    names.Add(prefab);
                }
            }
        }
        return names;
    }

    /// <summary>Ground tiles are drawn by the board from their name (grass, sand, dirt, stone).</summary>
    public const string k_groundTilePrefix = "Tile_";

    /// <summary>
    /// The templates among the level's assets that the game has neither a definition, a template nor art for
    /// (maps are resources and ground tiles are drawn by name). The level still loads; what cannot be made is left out.
    /// </summary>
    public static List<string> MissingAssets(IEnumerable<string> assets)
    {
        var missing = new List<string>();
        foreach (string name in assets)
        {
            if (name.StartsWith(MapData.k_levelsFolder, StringComparison.Ordinal) || name.StartsWith(k_groundTilePrefix, StringComparison.Ordinal)
                || data.MatchObjectDefinition.Definitions.ContainsKey(name)
                || objects.DrawnObject.HasSprite(name) || data.PrefabDB.PrefabExists(name))
            {
                continue;
            }
            missing.Add(name);
        }
        missing.Sort(StringComparer.Ordinal);
        return missing;
    }

    /// <summary>What the level being built needs that the game lacks, told once in the log for the level.</summary>
    private static void ReportMissingAssets(string levelName, MapData? map, SaveData_Level? record)
    {
        List<string> missing = MissingAssets(RequiredAssets(levelName, map, record));
        if (missing.Count > 0)
        {
            EngineLog.Warning("[Level] " + levelName + " names templates the game does not have; they are left out: " + string.Join(", ", missing));
        }
    }

    private static void AddTileTemplates(HashSet<string> names, MapData? map)
    {
        if (map == null)
        {
            return;
        }
        foreach (TiledTile?[][] grid in map.Layers.Values)
        {
            foreach (TiledTile?[] column in grid)
            {
                foreach (TiledTile? tile in column ?? [])
                {
                    if (tile?.PrefabName is { Length: > 0 } prefab)
                    {
                        names.Add(prefab);
                    }
                }
            }
        }
    }

    private static void AddObjectTemplates(HashSet<string> names, SaveData_DrawnObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        if (obj.m_prefabName is { Length: > 0 } prefab)
        {
            names.Add(prefab);
        }
        if (obj.m_customLootData is not { } loot)
        {
            return;
        }
        foreach (string name in loot.m_lootPrefabNames ?? [])
        {
            if (!string.IsNullOrEmpty(name))
            {
                names.Add(name);
            }
        }
        foreach (SaveData_DrawnObject inner in loot.m_instanceLoot ?? [])
        {
            if (inner?.m_prefabName is { Length: > 0 } held)
            {
                names.Add(held);
            }
        }
    }

    /// <summary>A camp saved before the premium lands: its fog columns are 25 rows long.</summary>
    public static bool NeedsMigrationForPremiumLand(string levelId, SaveData_Level? save) =>
        IsHomeLevel(levelId) && save?.m_boardData?.m_fogMapData?.m_fogMap is { Length: > 0 } columns
        && columns[0] is { } first && first.Length == k_campRowsBeforePremiumLand;

    /// <summary>
    /// Grows an old camp save to the map's height H: D = H − 25 new rows at the bottom take the map's fog,
    /// the saved cells move D rows down the grid and the saved objects by the world offset of D rows. A map
    /// no taller than the save leaves it as it is.
    /// </summary>
    public static void MigrateCampForPremiumLand(SaveData_Level save, MapData map, Func<float, float, Vector2> gridToWorld) =>
        MigrateCampForPremiumLand(save, map.Height, (x, y) => map.TileAt(MapTileLayerID.Fog, x, y)?.FogGroup ?? FogGroupID.NONE, gridToWorld);

    /// <summary>The migration for a map of the height whose fog groups are given by position.</summary>
    public static void MigrateCampForPremiumLand(SaveData_Level save, int height, Func<int, int, FogGroupID> mapFogAt, Func<float, float, Vector2> gridToWorld)
    {
        int d = height - k_campRowsBeforePremiumLand;
        if (d <= 0 || save.m_boardData?.m_fogMapData?.m_fogMap is not { } columns)
        {
            return;
        }
        for (int x = 0; x < columns.Length; x++)
        {
            FogGroupID[] old = columns[x] ?? [];
            var grown = new FogGroupID[d + old.Length];
            for (int y = 0; y < d; y++)
            {
                grown[y] = mapFogAt(x, y);
            }
            old.CopyTo(grown, d);
            columns[x] = grown;
        }
        if (save.m_boardData.m_fogMapData.m_unreadablePositions is { } unreadable)
        {
            for (int i = 0; i < unreadable.Count; i++)
            {
                unreadable[i] = (unreadable[i].X, unreadable[i].Y + d);
            }
        }
        foreach (SaveData_Cell cell in save.m_boardData.m_cellsData ?? [])
        {
            if (cell != null)
            {
                cell.m_yIndex += d;
            }
        }
        Vector2 offset = gridToWorld(0f, d) - gridToWorld(0f, 0f);
        foreach (SaveData_DrawnObject obj in save.m_drawnObjectsData ?? [])
        {
            if (obj is { m_exists_position: true })
            {
                obj.m_position = new Vector3(obj.m_position.X + offset.X, obj.m_position.Y + offset.Y, obj.m_position.Z);
            }
        }
        EngineLog.Log("Migrated old camp data for premium land");
    }

    /// <summary>The level's state as saved: won, rewards taken, status, the entrance it came through and the play time.</summary>
    private void TakeLoadedState(SaveData_Level? record)
    {
        if (record == null)
        {
            return;
        }
        LevelStatus = record.m_levelStatus;
        if (record.m_playTimeData != null)
        {
            // The play time counts up from 0: its timer's time left runs below 0.
            float t = record.m_playTimeData.m_timeLeft;
            m_playerTime = float.IsFinite(t) ? Math.Max(0f, -t) : 0f;
        }
    }
}
