using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.worldmap;

namespace Orrowin.liveops;

public static partial class EventWorldMapMgr
{
    private sealed class ContentState
    {
        public readonly Dictionary<string, WorldMapFormat?> Maps = new(StringComparer.Ordinal);
    }

    /// <summary>The Christmas map's ground under snow: the standard tiles paled and brightened.</summary>
    public static System.Numerics.Vector3 WinterGroundHsv => new(0f, 0.3f, 1.3f);

    /// <summary>An event map's own look over the standard map's art, once its scene is built.</summary>
    public static void DressMap(string worldMap)
    {
        if (worldMap == EVENT_XMAS && WorldMapScene.Ground is { IsDestroyed: false } ground)
        {
            ground.Hsv = WinterGroundHsv;
        }
    }

    /// <summary>The compiled map of an event world map ("Levels/WorldMap_&lt;name&gt;").</summary>
    public static string ResourceNameOf(string worldMap) => WorldMapFormat.k_resourceName + "_" + worldMap;

    /// <summary>
    /// An event world map's compiled map, read once per game; none (reported) when it cannot be read, and the
    /// scene then shows the standard map's.
    /// </summary>
    public static WorldMapFormat? MapContentOf(string worldMap)
    {
        Dictionary<string, WorldMapFormat?> maps = GameContext.Current.Get<ContentState>().Maps;
        if (maps.TryGetValue(worldMap, out WorldMapFormat? known))
        {
            return known;
        }
        WorldMapFormat? map = null;
        try
        {
            map = WorldMapFormat.Read(ExcelDatabase.GetGameConf(ResourceNameOf(worldMap)));
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            GuiManager.ErrorMessage(e, "Could not read the event world map " + ResourceNameOf(worldMap));
        }
        maps[worldMap] = map;
        return map;
    }
}
