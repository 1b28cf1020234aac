using Orrowin.board;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.maps;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.levels.worldmap;

/// <summary>
/// Another player's camp as data for its read-only view: their camp save, their owned dragons and the map of the
/// camp, made from the camp's own map (<c>Level_Home</c>) with the lands that camp holds. Each land's map adds the
/// cells it opens: the bought lands 3 to 7 only where the friend's saved board has cells on them; the second land
/// (whose state, <see cref="ReraderIppConfig.PREMIUM_LAND_2_STATE"/>, is never off), lands 8 and 9 and the plinth
/// island, which every camp has. Nothing in the game opens a friend camp yet (the shell's friend-camp states have no
/// caller), so it is tested directly.
/// </summary>
public sealed class QoFriendCamp
{
    public const string k_premiumLandMapFormat = "Level_Home - Add PL{0}";
    /// <summary>The premium lands a camp may have bought; the lands after them come with every camp.</summary>
    public const int k_firstBoughtLand = 3;
    public const int k_lastBoughtLand = 7;

    public readonly SaveData_Level? level;
    public readonly SaveData_OwnedMonsters? monsters;
    public readonly MapData? map;

    /// <summary>The cells of each bought land's map (its fog cells), read once per game.</summary>
    private sealed class LandCells
    {
        public readonly Dictionary<int, HashSet<QoIndex>> ByLand = new();
    }

    private static Dictionary<int, HashSet<QoIndex>> CachedLandCells => GameContext.Current.Get<LandCells>().ByLand;

    public QoFriendCamp(SaveData_Level? level, SaveData_OwnedMonsters? monsters)
    {
        this.level = level;
        this.monsters = monsters;
        map = LoadCampMapData();
    }

    /// <summary>The cells of the third premium land (none when its map does not read).</summary>
    public static HashSet<QoIndex> pl3Indices => LandIndices(3);

    /// <summary>
    /// A friend's camp from their save files' texts (the camp file and the owned dragons' file, as the save store
    /// keeps them). A text that is not a readable record is reported and counts as missing; with no camp at all
    /// there is nothing to show.
    /// </summary>
    public static QoFriendCamp? FromSaveTexts(string? campText, string? dragonsText)
    {
        SaveData_Level? camp = Read<SaveData_Level>(campText, "friend camp");
        if (camp == null)
        {
            return null;
        }
        return new QoFriendCamp(camp, Read<SaveData_OwnedMonsters>(dragonsText, "friend dragons"));
    }

    private static T? Read<T>(string? text, string what) where T : class, ISyncObject, new()
    {
        if (string.IsNullOrEmpty(text) || QoCloudSaveManager.TryConvertFromJson(text) is not { } data)
        {
            return null;
        }
        return QoSaveLoad.ImportRecord<T>(what, data);
    }

    /// <summary>The camp's map with the additive maps of the lands this camp holds, in the camp's merge order; none when the map does not read.</summary>
    public MapData? LoadCampMapData() => MapData.TryLoad(Board.k_homeLevelId, AdditiveMaps());

    /// <summary>The additive maps (full resource names) merged into the friend's camp map.</summary>
    public List<string> AdditiveMaps()
    {
        var names = new List<string>();
        // The second land's state (its offer's variant) is never off: every camp has the land, as the player's own does.
        names.Add(LandMap(2));
        for (int n = k_firstBoughtLand; n <= k_lastBoughtLand; n++)
        {
            if (HasItemOverPremiumLand(n))
            {
                names.Add(LandMap(n));
            }
        }
        names.Add(LandMap(8));
        names.Add(LandMap(9));
        names.Add(Level.GetLevelResourceName(Level.k_plinthMapName));
        return names;
    }

    public bool HasItemOverPremiumLand3() => HasItemOverPremiumLand(3);

    /// <summary>Whether any saved cell of the camp's board lies on the land's cells; a failure is reported and gives false.</summary>
    public bool HasItemOverPremiumLand(int land)
    {
        try
        {
            HashSet<QoIndex> cells = LandIndices(land);
            if (cells.Count == 0 || level?.m_boardData?.m_cellsData is not { } saved)
            {
                return false;
            }
            return saved.Any(c => cells.Contains(new QoIndex(c.m_xIndex, c.m_yIndex)));
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Could not tell whether the friend camp holds premium land " + land);
            return false;
        }
    }

    private static HashSet<QoIndex> LandIndices(int land)
    {
        if (!CachedLandCells.TryGetValue(land, out HashSet<QoIndex>? cells))
        {
            cells = LoadPremiumLandIndices(land);
            CachedLandCells[land] = cells;
        }
        return cells;
    }

    /// <summary>Every cell of the land map's Fog layer whose tile has a fog group, in layer order; none when the map does not read.</summary>
    public static HashSet<QoIndex> LoadPremiumLandIndices(int land)
    {
        var cells = new HashSet<QoIndex>();
        if (MapData.TryLoad(string.Format(System.Globalization.CultureInfo.InvariantCulture, k_premiumLandMapFormat, land)) is not { } landMap)
        {
            return cells;
        }
        for (int x = 0; x < landMap.Width; x++)
        {
            for (int y = 0; y < landMap.Height; y++)
            {
                if (landMap.FogGroupAt(x, y) != FogGroupID.NONE)
                {
                    cells.Add(new QoIndex(x, y));
                }
            }
        }
        return cells;
    }

    private static string LandMap(int land) =>
        MapData.k_levelsFolder + string.Format(System.Globalization.CultureInfo.InvariantCulture, k_premiumLandMapFormat, land);
}
