namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The publisher's servers and the login scene around them: the command channel and its long poll, the
    /// queries and the login scene's controls. Each group has its own file.
    /// </summary>
    private static void InstallPublisherHooks()
    {
        InstallCommandChannelHooks();
        InstallQueryHooks();
        InstallLoginSceneHooks();
    }

    static partial void InstallCommandChannelHooks();

    static partial void InstallQueryHooks();

    static partial void InstallLoginSceneHooks();
}
