using Orrowin.data;
using Orrowin.Engine;

namespace Orrowin.Benchmarks;

/// <summary>The set-up the board benchmarks share before they build a board without booting the game.</summary>
internal static class BoardBenchSetup
{
    /// <summary>
    /// A new host, current on the calling thread: a game of its own, born with the hooks the start-up installs, whose
    /// design data is loaded (each game reads its own tables, so the load comes after the host).
    /// </summary>
    public static GameHost NewHostWithDesignData(IClock clock)
    {
        var host = new GameHost(clock);
        DesignData.LoadAllNow();
        return host;
    }
}
