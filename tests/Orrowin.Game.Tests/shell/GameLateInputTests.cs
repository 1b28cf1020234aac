using System.Numerics;
using Orrowin.board;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The booted game on its camp board, built by the level scene: the game object's late step runs the input
/// and the object mover once a frame, and a drag with the headless mouse moves a camp object.
/// </summary>
public sealed class GameLateInputTests : RealContentGameTestBase
{
    [Fact]
    public void In_the_booted_camp_the_game_object_runs_the_mover_each_frame_and_a_mouse_drag_moves_an_object()
    {
        // The desktop start: boot, the world map, then straight into the camp.
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(2);

        Board board = m_game.Board;
        DrawnObject stone = board.CellAt(10, 10)!.Occupant!;
        Assert.Equal("Stone_1_Root", stone.PrefabName);
        m_game.DragTo(stone, 13, 11);
        m_game.Until(() => stone.State == MatchStateID.Idle, "the stone to land");
        Assert.Same(stone, board.CellAt(13, 11)!.Occupant);
        Assert.Null(board.CellAt(10, 10)!.Occupant);

        // While the debug panel or a rewarded video holds the screen, nothing of the late input runs: a press
        // on the stone selects nothing.
        Orrowin.shell.Game.IsDebugPanelOrRewardedVideoShowing = static () => true;
        Vector2 onStone = m_game.ScreenOf(stone);
        m_game.Input.Press(onStone.X, onStone.Y);
        m_game.Frames(2);
        Assert.Null(m_game.Read(static () => MasterObjectMover.Instance.ActiveObject));
        m_game.Input.Release();
    }
}
