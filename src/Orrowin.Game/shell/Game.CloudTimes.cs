using Orrowin.foundation.time;

namespace Orrowin.shell;

public sealed partial class Game
{
    private static DateTime? s_lastServerTime;

    /// <summary>The server clock as the network probe last saw it (its "Date" header); the device clock until a probe answered.</summary>
    public static DateTime lastServerTime
    {
        get => s_lastServerTime ?? QoDate.UtcNow;
        set => s_lastServerTime = value;
    }

    private static void ResetCloudTimeStatics() => s_lastServerTime = null;
}
