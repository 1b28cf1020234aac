using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.save.records;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.board;

/// <summary>
/// The board's grid of fog groups. Built from the map's Fog layer, or from the saved grid checked against the
/// current map; it makes one fog area per group (and records one piece per fogged position), answers whether
/// a position is fogged, records unlocked additive maps and groups, and exports its save record.
/// A fogged position has no board cell until its fog clears.
/// </summary>
public sealed class FogMap
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public FogMap? s_listening;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_maxFogToAnimate = 30;
    public const string k_cloudDungeonAreaTemplate = "FloatingTextPro_CloudDungeon_Fog_Goal";
    public const string k_fogAreaTemplate = "FloatingTextPro_Fog_Goal";
    public const string k_homeAreaPL8Map = "Level_Home - Add PL8";
    public const string k_homeAreaPL8Event = "HomeArea_PL8";

    /// <summary>The fog map that listens to the fog actions: the one of the board built last.</summary>
    private static FogMap? s_listening { get => F.s_listening; set => F.s_listening = value; }

    /// <summary>The fog piece template of each fog goal type.</summary>
    public static readonly IReadOnlyDictionary<FogGoalTypeID, string> fogPrefabMap = new Dictionary<FogGoalTypeID, string>
    {
        [FogGoalTypeID.PremiumLand] = "Fog_Gold",
        [FogGoalTypeID.PremiumLand2] = "Fog_Gold",
        [FogGoalTypeID.PremiumLand3] = "Fog_Gold",
        [FogGoalTypeID.PremiumLand4] = "Fog_Gold",
        [FogGoalTypeID.PremiumLand5] = "Fog_Gold",
        [FogGoalTypeID.PremiumLand6] = "Fog_Gold",
        [FogGoalTypeID.PremiumLand7] = "Fog_Gold",
        [FogGoalTypeID.DragonPower] = "Fog_Purple",
        [FogGoalTypeID.DragonPowerPlus] = "Fog_Purple",
        [FogGoalTypeID.CloudDungeon] = "Fog_Cloud_Dungeon",
        [FogGoalTypeID.WorkFog] = "Fog_Cloud_Dungeon_Hidden",
    };

    /// <summary>The piece template of a group whose goal type the table does not know.</summary>
    public const string k_fallbackFogPrefab = "Fog_Purple";

    private readonly IBoardMapLayers m_map;
    private readonly Func<FogGroupID, FogGoalTypeID> m_levelFogGoalOf;
    private readonly HashSet<FogGroupID> m_reportedUnknownGoal = new();

    public FogGroupID[][] m_fogMap = Array.Empty<FogGroupID[]>();
    public List<string> unlockedFogArea = new();
    public List<string> unlockedFogAreaGroup = new();
    public readonly UberDictionary<FogGroupID, Component_FogArea> FogAreas = new("FogAreas", "FogMap");
    public readonly Dictionary<int, Component_FogArea> PremiumFogAreas = new();
    public int m_totalFog;

    /// <summary>The fog groups an additive map (named without folder) brought in; none when it brought none.</summary>
    public Func<string, IReadOnlyList<FogGroupID>?> FogGroupsOfAdditiveMap = static _ => null;

    /// <summary>How many positions the map's Fog layer gives a group (0 when unknown).</summary>
    public Func<FogGroupID, int> MapPositionsOfGroup = static _ => 0;

    private Board? m_board;

    /// <summary>
    /// Builds the grid from the saved record when a save is being loaded, else from the map's Fog layer.
    /// </summary>
    /// <param name="map">The map's Fog, Ground and Keys layers.</param>
    /// <param name="levelFogGoalOf">The goal type of the level's fog goal for a group (None when the level has none).</param>
    /// <param name="cellsThatHadSaveDataWithLastLoad">[x][y]: the loaded save held a cell record there.</param>
    /// <param name="saved">The saved fog of the level being loaded, or null for a new level.</param>
    public FogMap(IBoardMapLayers map, Func<FogGroupID, FogGoalTypeID> levelFogGoalOf, bool[][]? cellsThatHadSaveDataWithLastLoad, SaveData_FogMap? saved)
    {
        m_map = map;
        m_levelFogGoalOf = levelFogGoalOf;
        if (saved != null)
        {
            Init_FromSavedFogMapData(saved, cellsThatHadSaveDataWithLastLoad);
        }
        else
        {
            unlockedFogArea = new List<string>();
            Init_LoadFromBaseData();
        }
    }

    public int Width => m_fogMap.Length;
    public int Height => m_fogMap.Length == 0 ? 0 : m_fogMap[0].Length;

    /// <summary>The column of fog groups at x.</summary>
    public FogGroupID[] this[int x] => m_fogMap[x];

    // ---- Building ------------------------------------------------------------------------------------

    public void Init_LoadFromBaseData()
    {
        m_totalFog = 0;
        m_fogMap = new FogGroupID[m_map.Width][];
        for (int x = 0; x < m_map.Width; x++)
        {
            var column = new FogGroupID[m_map.Height];
            for (int y = 0; y < m_map.Height; y++)
            {
                column[y] = m_map.HasFogTile(x, y) ? m_map.FogGroupAt(x, y) : FogGroupID.NONE;
                if (column[y] != FogGroupID.NONE)
                {
                    m_totalFog++;
                }
            }
            m_fogMap[x] = column;
        }
    }

    public void Init_FromSavedFogMapData(SaveData_FogMap saveData, bool[][]? cellsThatHadSaveDataWithLastLoad)
    {
        unlockedFogArea = saveData.m_unlockedFogArea?.ToList() ?? new List<string>();
        unlockedFogAreaGroup = saveData.m_unlockedFogAreaGroup?.ToList() ?? new List<string>();
        if (!SavedGridMatchesMap(saveData.m_fogMap, out string why))
        {
            // An outdated or corrupt save must not take the level down: the map's own fog is always valid.
            GuiManager.ErrorMessage("The saved fog map does not fit the board (" + (saveData.m_readProblem ?? why) + "); the map's fog is used instead.");
            Init_LoadFromBaseData();
            return;
        }
        m_totalFog = 0;
        m_fogMap = saveData.m_fogMap!;
        // Positions whose saved group name could not be read take the map's group: the player keeps what was
        // cleared elsewhere, and nothing opens that was never opened.
        foreach ((int x, int y) in saveData.m_unreadablePositions ?? [])
        {
            m_fogMap[x][y] = m_map.HasFogTile(x, y) ? m_map.FogGroupAt(x, y) : FogGroupID.NONE;
        }
        VerifyLoadedFogMapData_RemoveOutdatedFog();
        VerifyLoadedFogMapData_AddNewFog(cellsThatHadSaveDataWithLastLoad);
    }

    private bool SavedGridMatchesMap(FogGroupID[][]? grid, out string why)
    {
        if (grid == null)
        {
            why = "no grid";
            return false;
        }
        if (grid.Length != m_map.Width)
        {
            why = "width " + grid.Length + " for a map of width " + m_map.Width;
            return false;
        }
        for (int x = 0; x < grid.Length; x++)
        {
            if (grid[x] == null || grid[x].Length != m_map.Height)
            {
                why = "column " + x + " has height " + (grid[x]?.Length ?? 0) + " for a map of height " + m_map.Height;
                return false;
            }
            foreach (FogGroupID id in grid[x])
            {
                if (!Enum.IsDefined(id))
                {
                    why = "unknown fog group " + (int)id + " in column " + x;
                    return false;
                }
            }
        }
        why = "";
        return true;
    }

    /// <summary>Saved fog stays only where the map still has fog.</summary>
    private void VerifyLoadedFogMapData_RemoveOutdatedFog()
    {
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                if (m_fogMap[x][y] == FogGroupID.NONE)
                {
                    continue;
                }
                if (m_map.HasFogTile(x, y) && m_map.FogGroupAt(x, y) != FogGroupID.NONE)
                {
                    m_totalFog++;
                }
                else
                {
                    m_fogMap[x][y] = FogGroupID.NONE;
                }
            }
        }
    }

    /// <summary>
    /// Land added to the map since the save (no cell record there) takes its fog from the map; fog over
    /// positions without ground comes back only for groups that are still fogged somewhere.
    /// </summary>
    private void VerifyLoadedFogMapData_AddNewFog(bool[][]? hadSaveData)
    {
        bool HadRecord(int x, int y) => hadSaveData != null && x < hadSaveData.Length && y < hadSaveData[x].Length && hadSaveData[x][y];

        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                if (HadRecord(x, y) || m_map.GroundTileAt(x, y) == null)
                {
                    continue;
                }
                if (m_map.HasFogTile(x, y))
                {
                    FogGroupID group = m_map.FogGroupAt(x, y);
                    if (group != m_fogMap[x][y])
                    {
                        m_fogMap[x][y] = group;
                        m_totalFog++;
                    }
                }
                else
                {
                    m_fogMap[x][y] = FogGroupID.NONE;
                }
            }
        }
        var present = new HashSet<FogGroupID>();
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                present.Add(m_fogMap[x][y]);
            }
        }
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                if (HadRecord(x, y) || m_map.GroundTileAt(x, y) != null || !m_map.HasFogTile(x, y))
                {
                    continue;
                }
                FogGroupID group = m_map.FogGroupAt(x, y);
                if (group != FogGroupID.NONE && group != m_fogMap[x][y] && present.Contains(group))
                {
                    if (m_fogMap[x][y] == FogGroupID.NONE)
                    {
                        m_totalFog++;
                    }
                    m_fogMap[x][y] = group;
                }
            }
        }
    }

    /// <summary>
    /// Creates the fog areas and pieces, places the areas' indicators, finds their neighbours and starts
    /// listening to the fog actions; the board calls it right after construction.
    /// </summary>
    public void FinishInitialization(Board? board)
    {
        m_board = board;
        CreateAllFog(board);
        LockInAllFogAreaPositions();
        if (s_listening != null && !ReferenceEquals(s_listening, this))
        {
            // One board at a time: the fog map of a board left behind must not answer for the new one.
            GameActionHandler.Unsubscribe(s_listening);
        }
        GameActionHandler.Unsubscribe(this);
        GameActionHandler.SubscribeFog(this, GameActionHandlerOnOnFogAction);
        s_listening = this;
    }

    public void LockInAllFogAreaPositions()
    {
        foreach (Component_FogArea area in FogAreas.Values)
        {
            area.LockInFinalPosition();
            if (m_board != null)
            {
                area.FindNeighborFogAreas(m_board, this);
            }
        }
    }

    /// <summary>
    /// After all layers are loaded: cloud dungeons whose keyhole is already unlocked clear again, then every
    /// area shows or hides its indicator from the land around it.
    /// </summary>
    public void SetVisibilityOfFogUI(Board board)
    {
        foreach (Component_FogArea area in FogAreas.Values)
        {
            if (FogGroupIDs.IsCloudDungeon(area.m_fogGroup) && CloudDungeon.FindKeyholeCellForFogId(board, area.m_fogGroup) is { IsUnlocked: true })
            {
                area.Unfog();
            }
        }
        foreach (Component_FogArea area in FogAreas.Values)
        {
            area.SetVisibilityBasedOnNeighbors(board, MapPositionsOfGroup(area.m_fogGroup));
        }
    }

    /// <summary>
    /// The areas of an additive map that was just unlocked appear; the camp's eighth premium land is also
    /// counted by the analytics.
    /// </summary>
    public void GameActionHandlerOnOnFogAction(GameFogActionTypeID actionTypeId, FogGroupID fogGroupID, string additiveData)
    {
        if (actionTypeId != GameFogActionTypeID.Appear)
        {
            return;
        }
        IReadOnlyList<FogGroupID>? groups = FogGroupsOfAdditiveMap(additiveData ?? "");
        if (groups == null)
        {
            return;
        }
        if (string.Equals(additiveData, k_homeAreaPL8Map, StringComparison.Ordinal) && Orrowin.services.server.FirebaseMgr.IsEnabled)
        {
            Orrowin.services.server.FirebaseMgr.LogEvent(k_homeAreaPL8Event);
        }
        foreach (FogGroupID group in groups)
        {
            if (FogAreas.TryGetValue(group, out Component_FogArea? area))
            {
                area.Appear();
            }
        }
    }

    /// <summary>
    /// One piece per fogged position (x outer, y inner) into its group's area; at most 30 animate, each with
    /// chance 30 / total fog. A Keys tile under the fog records its group as a work fog whose key exists.
    /// </summary>
    public void CreateAllFog(Board? board)
    {
        if (m_totalFog < 1)
        {
            return;
        }
        int animated = 0;
        float chance = (float)k_maxFogToAnimate / m_totalFog;
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                FogGroupID group = m_fogMap[x][y];
                if (group == FogGroupID.NONE)
                {
                    continue;
                }
                bool animate = animated < k_maxFogToAnimate && Globals.Chance(chance);
                if (animate)
                {
                    animated++;
                }
                FogGroupID? key = m_map.KeysGroupAt(x, y);
                if (key.HasValue && board != null && !board.ExistsKeyHoleFogGroups.Contains(key.Value))
                {
                    board.ExistsKeyHoleFogGroups.Add(key.Value);
                }
                CreateFogObjectAtIndex(x, y, animate);
            }
        }
    }

    private void CreateFogObjectAtIndex(int x, int y, bool animate)
    {
        FogGroupID group = m_fogMap[x][y];
        string template = GetFogPrefabName(group);
        AddToFogAreas(group, x, y, template, animate);
    }

    private void AddToFogAreas(FogGroupID group, int x, int y, string template, bool animate)
    {
        if (group == FogGroupID.NONE)
        {
            return;
        }
        if (!FogAreas.TryGetValue(group, out Component_FogArea? area))
        {
            area = new Component_FogArea(group, GetFogAreaPrefab(group)) { GoalType = GetFogGoalId(group) };
            FogAreas.Add(group, area);
            int premium = area.GoalType switch
            {
                FogGoalTypeID.PremiumLand4 => 4,
                FogGoalTypeID.PremiumLand5 => 5,
                FogGoalTypeID.PremiumLand6 => 6,
                FogGoalTypeID.PremiumLand7 => 7,
                _ => 0,
            };
            if (premium != 0)
            {
                PremiumFogAreas[premium] = area;
            }
        }
        area.Add(x, y, template, animate);
    }

    /// <summary>Stops listening to the fog actions and drops the areas; the board calls it when it is destroyed.</summary>
    public void Clear()
    {
        GameActionHandler.Unsubscribe(this);
        if (ReferenceEquals(s_listening, this))
        {
            s_listening = null;
        }
        foreach (Component_FogArea area in FogAreas.Values)
        {
            area.Clear();
        }
        FogAreas.Clear();
        PremiumFogAreas.Clear();
    }

    // ---- Queries -----------------------------------------------------------------------------------

    public bool VerifyIndex(int x, int y)
    {
        if (x < 0 || x >= Width)
        {
            GuiManager.ErrorMessage("Fog Map x index out of bounds: " + x);
            return false;
        }
        if (y < 0 || y >= Height)
        {
            GuiManager.ErrorMessage("Fog Map y index out of bounds: " + y);
            return false;
        }
        return true;
    }

    /// <summary>The group at (x, y); an index outside the grid is reported and reads as clear.</summary>
    public FogGroupID GetFogGroupId(int x, int y) => VerifyIndex(x, y) ? m_fogMap[x][y] : FogGroupID.NONE;

    public bool FoggedAt(int x, int y) => VerifyIndex(x, y) && m_fogMap[x][y] != FogGroupID.NONE;

    public bool IsInForbiddenFog(int x, int y) => FoggedAt(x, y);

    public bool IsClearAt(int x, int y) => !VerifyIndex(x, y) || m_fogMap[x][y] == FogGroupID.NONE;

    public void Set(int x, int y, FogGroupID fogGroup)
    {
        if (VerifyIndex(x, y))
        {
            m_fogMap[x][y] = fogGroup;
        }
    }

    public Component_FogArea? GetFogAreaAt(int tileX, int tileY)
    {
        if (tileX < 0 || tileY < 0 || tileX >= Width || tileY >= Height)
        {
            return null;
        }
        return FogAreas.GetValueOrDefault(m_fogMap[tileX][tileY]);
    }

    public Component_FogArea? GetPremiumFogArea() => FirstAreaOf(FogGoalTypeID.PremiumLand);
    public Component_FogArea? GetPremiumFogArea2() => FirstAreaOf(FogGoalTypeID.PremiumLand2);
    public Component_FogArea? GetPremiumFogArea3() => FirstAreaOf(FogGoalTypeID.PremiumLand3);

    /// <summary>
    /// The area a land purchase clears: the first still fogged area of the type that has a goal of its own (the land
    /// the goal sheet names), else the first still fogged one of the type (an additive map's), else the first of it.
    /// </summary>
    private Component_FogArea? FirstAreaOf(FogGoalTypeID type)
    {
        Component_FogArea? fogged = null, any = null;
        foreach (Component_FogArea area in FogAreas.Values)
        {
            if (area.GoalType != type)
            {
                continue;
            }
            any ??= area;
            if (area.Unfogged)
            {
                continue;
            }
            if (area.FogGoal != null)
            {
                return area;
            }
            fogged ??= area;
        }
        return fogged ?? any;
    }

    public FogGoalTypeID GetFogGoalId(FogGroupID fogGroup)
    {
        if (FogGroupIDs.IsCloudDungeon(fogGroup))
        {
            return FogGoalTypeID.CloudDungeon;
        }
        if (FogGroupIDs.IsWorkFog(fogGroup))
        {
            return FogGoalTypeID.WorkFog;
        }
        return m_levelFogGoalOf(fogGroup);
    }

    /// <summary>The piece template of the group's goal type; a goal type without one is reported once and drawn as plain fog.</summary>
    public string GetFogPrefabName(FogGroupID fogGroup)
    {
        FogGoalTypeID goal = GetFogGoalId(fogGroup);
        if (fogPrefabMap.TryGetValue(goal, out string? template))
        {
            return template;
        }
        if (m_reportedUnknownGoal.Add(fogGroup))
        {
            GuiManager.ErrorMessage("Fog group " + fogGroup + " has no fog goal with a fog template (goal type " + goal + "); it is drawn as " + k_fallbackFogPrefab);
        }
        return k_fallbackFogPrefab;
    }

    public static string GetFogAreaPrefab(FogGroupID fogId) =>
        FogGroupIDs.IsCloudDungeon(fogId) || FogGroupIDs.IsWorkFog(fogId) ? k_cloudDungeonAreaTemplate : k_fogAreaTemplate;

    // ---- Unlock bookkeeping -------------------------------------------------------------------------

    /// <summary>Records an unlocked additive map and fog group (each once); the caller unfogs the area.</summary>
    public void UnlockMap(FogGroupID fogGroupID, string? additiveData)
    {
        if (!string.IsNullOrEmpty(additiveData) && !unlockedFogArea.Contains(additiveData))
        {
            unlockedFogArea.Add(additiveData);
        }
        if (fogGroupID != FogGroupID.NONE)
        {
            string name = fogGroupID.ToString();
            if (!unlockedFogAreaGroup.Contains(name))
            {
                unlockedFogAreaGroup.Add(name);
            }
        }
    }

    /// <summary>
    /// After a level load: areas of the unlocked additive maps appear (work fogs whose key is gone clear too),
    /// and areas of the unlocked groups clear.
    /// </summary>
    public void AppearUnlockFogs(Func<string, IReadOnlyList<FogGroupID>?> fogGroupsOfAdditiveMap, Board? board)
    {
        foreach (string mapName in unlockedFogArea)
        {
            IReadOnlyList<FogGroupID>? groups = fogGroupsOfAdditiveMap(mapName);
            if (groups == null)
            {
                continue;
            }
            foreach (FogGroupID group in groups)
            {
                if (FogAreas.TryGetValue(group, out Component_FogArea? area))
                {
                    area.Appear();
                    if (FogGroupIDs.IsWorkFog(group) && (board == null || !board.ExistsKeyHoleFogGroups.Contains(group)))
                    {
                        area.Unfog();
                    }
                }
            }
        }
        foreach (string name in unlockedFogAreaGroup)
        {
            if (FogGroupIDs.TryParse(name, out FogGroupID group) && FogAreas.TryGetValue(group, out Component_FogArea? area))
            {
                area.Unfog();
            }
        }
    }

    // ---- Save -------------------------------------------------------------------------------------

    public SaveData_FogMap GetSaveDataObject() => new()
    {
        m_fogMap = m_fogMap,
        m_unlockedFogArea = unlockedFogArea.ToArray(),
        m_unlockedFogAreaGroup = unlockedFogAreaGroup.ToArray(),
    };
}
