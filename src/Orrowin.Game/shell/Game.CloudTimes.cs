using Orrowin.foundation.time;

namespace Orrowin.shell;

public sealed partial class Game
{
    /// <summary>The server clock as the network probe last saw it (its "Date" header); the device clock until a probe answered.</summary>
    public static DateTime lastServerTime
    {
        get => S.LastServerTime ?? QoDate.UtcNow;
        set => S.LastServerTime = value;
    }
}
