using Orrowin.board;
using Orrowin.data;
using Orrowin.Game.Tests.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The whole game booted in the test host as the desktop build boots it, on the repository's real design data
/// and maps (compiled once per run), with the board, mover, input, camera and sound statics reset around it.
/// </summary>
public abstract class RealContentGameTestBase : ShellTestBase
{
    private static readonly Lazy<Dictionary<string, byte[]>> s_content = new(RepoContent.CompileAll);

    protected RealContentGameTestBase()
    {
        ResetPlayStatics();
        foreach ((string name, byte[] bytes) in s_content.Value)
        {
            m_sheets[name] = bytes;
        }
        ExcelDatabase.SetBuiltInSource(name => m_sheets.TryGetValue(name, out byte[]? b) ? b : null);
    }

    public override void Dispose()
    {
        ResetPlayStatics();
        base.Dispose();
    }

    private static void ResetPlayStatics()
    {
        MasterObjectMover.ResetStatics();
        ObjectPlay.ResetStatics();
        InputManager.Reset();
        CameraManager.ResetStatics();
        TilesetManager.ResetStaticFields();
        Board.ResetStatics();
        AudioManager.ResetStatics();
        MusicManager.ResetStatics();
    }

    /// <summary>Steps frames until the condition holds; fails with the game state and the last log lines.</summary>
    protected void FramesUntil(Func<bool> done, int limit = 900)
    {
        for (int i = 0; i < limit && !done() && !m_host.QuitRequested; i++)
        {
            Frame();
        }
        Assert.True(done(), G.GameState + " quit=" + m_host.QuitRequested + "\n" + string.Join("\n", m_engineLog.TakeLast(15).Select(l => l.Level + " " + l.Text)));
    }
}
