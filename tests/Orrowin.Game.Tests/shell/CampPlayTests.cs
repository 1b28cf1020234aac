using System.Numerics;
using Orrowin.board;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// Play on the real camp board built from its map, through the whole input path: scripted pointer events on
/// the headless device, the engine's input module, the input manager's late frame, the object mover and the
/// objects themselves. The pointer is moved a few pixels a frame, as a hand does.
/// </summary>
public sealed class CampPlayTests : BoardPlayTestBase
{
    private readonly Board m_board;
    private readonly List<(GameActionTypeID Type, DrawnObject? Target, int Count)> m_actions = new();

    public CampPlayTests()
    {
        GameActionHandler.OnAction += (type, target, count) => m_actions.Add((type, target, count));
        m_board = NewBoard();
        m_board.LoadNewBoard(null, MapData.Load(Globals.k_homeLevelID, BoardScene.s_campAdditiveMaps));
        m_cameraManager.ConfigureForLevel(m_board.BoundsRect);
        Vector2 start = m_board.m_cameraStartPoint ?? new Vector2(m_board.m_bounds.Center.X, m_board.m_bounds.Center.Y);
        m_cameraManager.CenterAt(start.X, start.Y);
        InputManager.ObjectUnderScreenPointQuery = s => BoardPointer.ObjectAtScreenPoint(m_board, s);
        InputManager.CellUnderWorldPointQuery = w => m_board.GetCell(w.X, w.Y);
        Frames(2);
    }

    private DrawnObject At(int x, int y) => m_board.CellAt(x, y)!.Occupant!;

    private MetaCell Meta(int x, int y) => m_board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;

    private int ActionCount(GameActionTypeID type) => m_actions.Count(a => a.Type == type);

    /// <summary>Presses on the object, moves the pointer in small steps to the middle of the cell and holds it there a few frames.</summary>
    private void PressAndDragTo(DrawnObject obj, int x, int y)
    {
        Vector2 from = ScreenOf(obj);
        Vector2 to = ScreenOfCell(m_board, x, y);
        m_device.Press(from.X, from.Y);
        Frame();
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            m_device.Move(p.X, p.Y);
            Frame();
        }
        Frames(5);
    }

    private void FramesUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            Frame();
        }
        Assert.True(done(), "the board settled in time");
    }

    [Fact]
    public void A_stone_dragged_onto_a_free_cell_lands_there_and_leaves_its_old_cell()
    {
        DrawnObject stone = At(10, 10);
        Assert.Equal("Stone_1_Root", stone.PrefabName);
        Assert.Null(m_board.CellAt(13, 11)!.Occupant);
        Vector2 camera = CameraXY;

        PressAndDragTo(stone, 13, 11);
        Assert.Equal(ObjectMovementStateID.ObjectDragging, MasterObjectMover.Instance.State);
        // The press is the mover's: the camera stays put under a dragged object.
        Assert.Equal(CameraStateID.Idle, m_cameraManager.State);
        Assert.Equal(camera, CameraXY);
        // While the finger holds it, the object is under the finger and already owns the target cell.
        Assert.Same(stone, m_board.CellAt(13, 11)!.Occupant);
        Assert.Null(m_board.CellAt(10, 10)!.Occupant);

        m_device.Release();
        FramesUntil(() => stone.State == MatchStateID.Idle);
        Assert.Null(MasterObjectMover.Instance.ActiveObject);
        Assert.Same(stone, m_board.CellAt(13, 11)!.Occupant);
        Assert.Equal(Meta(13, 11).Center, stone.Position2D);
        Assert.Null(m_board.CellAt(10, 10)!.Occupant);
        Assert.Equal(1, LevelUtils.levelStats.movesCount);
    }

    [Fact]
    public void A_third_dreamflower_dragged_beside_two_others_merges_them_into_the_next_of_the_chain()
    {
        DrawnObject a = At(10, 13), b = At(11, 13);
        Assert.Equal("Dreamflower_1", a.PrefabName);
        Assert.Equal("Dreamflower_1", b.PrefabName);
        // The camp starts with a third one a little apart: the player's first merge.
        DrawnObject third = At(12, 11);
        Assert.Same(a.Definition, third.Definition);

        PressAndDragTo(third, 12, 13);
        // The partners are found during the drag, before the release, and nothing is merged yet.
        Assert.True(third.EnoughMatchPartners);
        Assert.Equal(MatchStateID.ReservedForMatch, a.State);
        Assert.Equal(MatchStateID.ReservedForMatch, b.State);
        Assert.DoesNotContain(m_actions, x => x.Type == GameActionTypeID.Match);

        m_device.Release();
        FramesUntil(() => a.IsDestroyed && b.IsDestroyed && third.IsDestroyed && m_board.CellAt(12, 13)!.Occupant is { State: MatchStateID.Idle });
        DrawnObject output = m_board.CellAt(12, 13)!.Occupant!;
        Assert.Equal("Dreamflower_2", output.PrefabName);
        Assert.True(output.CreatedByMatch);
        Assert.Null(m_board.CellAt(10, 13)!.Occupant);
        Assert.Null(m_board.CellAt(11, 13)!.Occupant);
        Assert.Equal(1, ActionCount(GameActionTypeID.Match));
        Assert.Equal(0, ActionCount(GameActionTypeID.Match5Plus));
        Assert.Equal(0, ActionCount(GameActionTypeID.Match5Groups));
        Assert.Equal(1, LevelUtils.levelStats.mergeCount);
        Assert.Equal(1, LevelUtils.levelStats.movesCount);
    }

    [Fact]
    public void Holding_an_object_over_dead_land_shows_the_cell_red_in_the_game_view_until_it_is_let_go()
    {
        DrawnObject stone = At(10, 10);
        Cell dead = m_board.AllCells.Where(c => c.Dead && !c.Occupied).OrderBy(c => Math.Abs(c.XIndex - 10) + Math.Abs(c.YIndex - 10)).First();
        Assert.Null(dead.RedHighlightView);

        PressAndDragTo(stone, dead.XIndex, dead.YIndex);
        Assert.True(dead.HighlightedRed);
        // The game view draws it: a red cell highlight on the ground of that cell.
        Engine.SceneObject view = dead.RedHighlightView!;
        Assert.True(view.ActiveInHierarchy);
        var sprite = view.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal("Highlight_Red1x1", sprite.Sprite);
        Assert.Equal(dead.Center, new Vector2(view.Transform.Position.X, view.Transform.Position.Y));

        m_device.Release();
        FramesUntil(() => stone.State == MatchStateID.Idle && MasterObjectMover.Instance.ActiveObject == null);
        Assert.False(dead.HighlightedRed);
        Assert.False(view.ActiveInHierarchy);
        Assert.NotSame(stone, dead.Occupant);
    }
}
