using Orrowin.board;
using Orrowin.data;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Benchmarks;

/// <summary>The set-up the board benchmarks share before they build a board without booting the game.</summary>
internal static class BoardBenchSetup
{
    /// <summary>
    /// A new game for the code that runs with no host (born with the game's hooks as the start-up installs them),
    /// and the design data loaded.
    /// </summary>
    public static void ResetAndLoadDesignData()
    {
        Orrowin.foundation.framework.GameContext.Reset();
        DesignData.LoadAllNow();
    }
}
