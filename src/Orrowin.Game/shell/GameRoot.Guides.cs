namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The player's guides and collections: the tutorial tips with the guide character, the daily quest and its
    /// ship, the dragon book with its badge, dragon naming and the head icons. Each group has its own file.
    /// </summary>
    private static void InstallGuideHooks()
    {
        InstallTutorialHooks();
        InstallDailyQuestHooks();
        InstallDragonBookHooks();
        InstallNamingHooks();
    }

    static partial void InstallTutorialHooks();

    static partial void InstallDailyQuestHooks();

    static partial void InstallDragonBookHooks();

    static partial void InstallNamingHooks();
}
