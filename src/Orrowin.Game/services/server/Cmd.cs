namespace Orrowin.services.server;

/// <summary>
/// The publisher's command channel. Only the quitting flag is here; outside services bring the channel later.
/// </summary>
public static class Cmd
{
    /// <summary>True once the application is quitting.</summary>
    public static bool isQuit;
}
