using System.Numerics;
using Orrowin.board;
using Orrowin.Engine.Input;
using Orrowin.Game.Tests.levels;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The booted game on its camp board, built by the level scene: the game object's late step runs the input
/// once a frame, and a drag with the headless mouse moves a camp object.
/// </summary>
public sealed class GameLateInputTests : RealContentGameTestBase
{
    private readonly HeadlessInputDevice m_device = new() { Dpi = 100f };

    public GameLateInputTests() => m_host.AddModule(new InputModule(m_device));

    [Fact]
    public void In_the_booted_camp_the_game_object_runs_the_input_once_a_frame_and_a_mouse_drag_moves_an_object()
    {
        // The desktop start: boot, the world map, then straight into the camp.
        GameBoot.Install(m_host, new GameBootOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, AutoPlay = true });
        int steps = 0;
        FramesUntil(() => G.GameState == GameStateID.InLevel && Board.Exists);
        Frames(2);
        Action? moverStep = InputManager.ObjectMoverStep;
        Assert.NotNull(moverStep);
        InputManager.ObjectMoverStep = () =>
        {
            steps++;
            moverStep!();
        };
        Frames(3);
        Assert.Equal(3, steps);

        Board board = Board.Instance!;
        DrawnObject stone = board.CellAt(10, 10)!.Occupant!;
        Assert.Equal("Stone_1_Root", stone.PrefabName);
        Orrowin.Engine.Rendering.OrthoCamera camera = InputManager.Camera!;
        Vector2 from = camera.WorldToScreen(new Vector3(stone.Position2D + new Vector2(0f, 0.3f), 0f));
        Vector2 to = camera.WorldToScreen(new Vector3(Board.MapGridToWorld(13.5f, 11.5f), 0f));
        m_device.Press(from.X, from.Y);
        Frame();
        for (int i = 1; i <= 12; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 12f);
            m_device.Move(p.X, p.Y);
            Frame();
        }
        m_device.Release();
        FramesUntil(() => stone.State == MatchStateID.Idle && MasterObjectMover.Instance.ActiveObject == null);
        Assert.Same(stone, board.CellAt(13, 11)!.Occupant);
        Assert.Null(board.CellAt(10, 10)!.Occupant);

        // While the debug panel or a rewarded video holds the screen, nothing of the late input runs.
        G.IsDebugPanelOrRewardedVideoShowing = static () => true;
        int before = steps;
        Frames(2);
        Assert.Equal(before, steps);
    }
}
