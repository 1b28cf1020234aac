namespace Orrowin.levels.worldmap;

/// <summary>The world map's part of the game's data load.</summary>
public static class WorldMapDataLoad
{
    /// <summary>Step 35: the world map's content and its tower counts.</summary>
    public static void InitWorldMap()
    {
        WorldMapManager.Init();
        LevelUtils.InstallSceneCleanups();
    }
}
