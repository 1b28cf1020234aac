using Orrowin.shell;

namespace Orrowin.levels.worldmap;

/// <summary>The world map's part of the game's data load; it reports until the world map replaces its body.</summary>
public static class WorldMapDataLoad
{
    /// <summary>Step 35: the world map's tower counts.</summary>
    public static void InitWorldMap() => DataLoadSeam.NotBuilt("the world map", "tower counts");
}
