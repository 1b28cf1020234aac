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
    /// Installs the game's hooks as the start-up does, clears the board's, the mover's, the objects', the input's and
    /// the camera's statics, and loads the design data.
    /// </summary>
    public static void ResetAndLoadDesignData()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        ExcelDatabase.ResetStaticFields();
        TilesetManager.ResetStaticFields();
        Board.ResetStatics();
        MasterObjectMover.ResetStatics();
        ObjectPlay.ResetStatics();
        InputManager.Reset();
        CameraManager.ResetStatics();
        DesignData.LoadAllNow();
    }
}
