using System.Numerics;
using Orrowin.board;
using Orrowin.Engine.Resources;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// How the camp feels under the hand, through the whole game: the wheel zooms in even steps, a press picks the
/// object drawn under it, and a click whose press and release fall into one frame is a tap.
/// </summary>
public sealed class PlayFeelTests : IDisposable
{
    private readonly GameDriver m_game = GameDriver.Start();
    private readonly List<DrawnObject> m_tapped = new();

    public PlayFeelTests()
    {
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(5);
        Action<DrawnObject> tapped = MasterObjectMover.Hooks.Tapped;
        MasterObjectMover.Hooks.Tapped = o =>
        {
            m_tapped.Add(o);
            tapped(o);
        };
    }

    public void Dispose() => m_game.Dispose();

    private static float Size => CameraManager.Instance!.Zoom;

    private List<DrawnObject> OnGrid() =>
        m_game.Board.AllCells.Select(c => c.Occupant).OfType<DrawnObject>().Distinct().Where(o => o.Renderer != null).ToList();

    /// <summary>Screen points of the object's drawing where it is the object drawn on top.</summary>
    private List<Vector2> OwnDrawnPoints(DrawnObject o)
    {
        var points = new List<Vector2>();
        Assert.True(BoardPointer.TryGetDrawnRect(o.Renderer!, out Vector2 min, out Vector2 size, out SpriteHitMask? mask));
        const int n = SpriteHitMask.k_size;
        for (int j = n - 1; j >= 0; j--)
        {
            for (int i = 0; i < n; i++)
            {
                float u = (i + 0.5f) / n, v = (j + 0.5f) / n;
                Vector2 world = min + new Vector2(u, v) * size;
                Vector2 screen = m_game.Camera.WorldToScreen(new Vector3(world, 0f));
                bool onScreen = screen.X >= 0f && screen.Y >= 0f && screen.X < m_game.Camera.ViewportSize.X && screen.Y < m_game.Camera.ViewportSize.Y;
                if (onScreen && mask!.Covers(u, v) && BoardPointer.ObjectAtWorldPoint(m_game.Board, world) == o)
                {
                    points.Add(screen);
                }
            }
        }
        return points;
    }

    [Fact]
    public void One_wheel_notch_zooms_one_step_in_and_one_out()
    {
        Vector2 centre = new(640f, 360f);
        m_game.Input.Move(centre.X, centre.Y);
        m_game.Frame();
        float start = Size;
        m_game.Input.Scroll(1f);
        m_game.Frame();
        Assert.Equal(start * 0.88f, Size, 3);
        m_game.Input.Scroll(-1f);
        m_game.Frame();
        Assert.Equal(start * 0.88f * 1.12f, Size, 3);
        // A fast spin of the wheel stays a few steps, never a jump to the closest or widest zoom.
        m_game.Input.Scroll(-20f);
        m_game.Frame();
        Assert.InRange(Size, start, start * 1.6f);
    }

    [Fact]
    public void Pressing_the_top_of_a_tall_drawing_picks_that_object_and_grass_above_a_stone_does_not()
    {
        // The tallest drawing of the camp: its top half reaches over the cells behind it.
        (DrawnObject tall, Vector2 top) = OnGrid().Where(o => o.Definition.WidthInTiles <= 1)
            .Select(o => (Obj: o, Points: OwnDrawnPoints(o)))
            .Where(x => x.Points.Count > 0)
            .Select(x => (x.Obj, Top: x.Points[0]))
            .OrderByDescending(x => m_game.Camera.WorldToScreen(new Vector3(x.Obj.Position2D, 0f)).Y - x.Top.Y)
            .First();
        Vector3 world = m_game.Camera.ScreenToWorld(top);
        // The press lies over another cell than the object's own.
        Assert.NotSame(tall, m_game.Board.GetCell(world.X, world.Y)?.Occupant);

        m_game.Input.Press(top.X, top.Y);
        m_game.Frame();
        Assert.Same(tall, MasterObjectMover.Instance.ActiveObject);
        m_game.Input.Release();
        m_game.Frames(40);

        // Grass just above a stone's drawing is not the stone.
        DrawnObject stone = OnGrid().First(o => o.PrefabName.StartsWith("Stone_", StringComparison.Ordinal) && OwnDrawnPoints(o).Count > 0);
        Vector2 stoneTop = OwnDrawnPoints(stone)[0];
        Vector2 above = stoneTop - new Vector2(0f, 0.3f * DrawnObject.CellWorldWidth * m_game.Camera.PixelsPerUnit);
        m_game.Input.Press(above.X, above.Y);
        m_game.Frame();
        Assert.NotSame(stone, MasterObjectMover.Instance.ActiveObject);
        m_game.Input.Release();
        m_game.Frames(40);
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_taps_the_object()
    {
        // Not a currency object: a tap on one of those collects it into the wallet.
        DrawnObject stone = OnGrid().First(o => Orrowin.economy.wallet.CurrencyPickup.CurrencyOf(o.MatchDefinition) == Orrowin.economy.wallet.CurrencyID.NONE
            && Orrowin.economy.wallet.CurrencyPickup.StoredCurrencyOf(o.MatchDefinition) == Orrowin.economy.wallet.CurrencyID.NONE && OwnDrawnPoints(o).Count > 0);
        Vector2 at = OwnDrawnPoints(stone)[^1];
        m_game.Input.QuickClick(at.X, at.Y);
        // The frame of the click sees the press: the stone is selected.
        m_game.Frame();
        Assert.Same(stone, MasterObjectMover.Instance.ActiveObject);
        Assert.Empty(m_tapped);
        // The next frame sees the release: a tap, once.
        m_game.Frames(2);
        Assert.Equal([stone], m_tapped);
    }

    [Fact]
    public void A_drop_refused_by_dead_land_shows_its_cell_red_while_held_and_clears_on_release()
    {
        DrawnObject stone = m_game.Board.CellAt(10, 10)!.Occupant!;
        Cell dead = m_game.Board.AllCells.Where(c => c.Dead && !c.Occupied)
            .OrderBy(c => Math.Abs(c.XIndex - 10) + Math.Abs(c.YIndex - 10)).First();
        Vector2 from = OwnDrawnPoints(stone)[^1], to = m_game.ScreenOfCell(dead.XIndex, dead.YIndex);
        m_game.DragAndHold(from, to);
        Assert.True(dead.RedHighlightView!.ActiveInHierarchy);
        // It is drawn: a red highlight sprite on the ground of the cell, in the camera's view.
        var sprite = dead.RedHighlightView.GetComponent<Orrowin.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal("Highlight_Red1x1", sprite.Sprite);
        Assert.True(sprite.IsActiveAndEnabled && m_game.Camera.VisibleWorldRect.Contains(dead.Center));

        m_game.Input.Release();
        m_game.Until(() => MasterObjectMover.Instance.ActiveObject == null && stone.State == MatchStateID.Idle, "the stone to settle");
        Assert.False(dead.RedHighlightView.ActiveInHierarchy);
        Assert.NotSame(stone, dead.Occupant);
    }

    [Fact]
    public void Held_over_another_object_the_drag_pushes_it_aside_and_a_tap_on_free_ground_points_the_green_arrow_until_the_next_move()
    {
        DrawnObject stone = m_game.Board.CellAt(10, 10)!.Occupant!;
        // The nearest one-cell object of another kind that the stone may push out of its cell.
        DrawnObject other = OnGrid()
            .Where(o => o != stone && o.PrefabName != stone.PrefabName && o.m_metaCell?.Anchor is { } a
                && m_game.Board.GetMetaCell(a.XIndex, a.YIndex, 1, 1, OOBErrorTypeID.SuppressErrors) is { } m && m.Equals(o.m_metaCell)
                && m.OccupantsCanBePushedOutAndOccupiedBy(stone))
            .OrderBy(o => Vector2.Distance(o.Position2D, stone.Position2D)).First();
        Cell otherCell = other.m_metaCell!.Anchor!;
        Vector2 from = OwnDrawnPoints(stone)[^1], to = m_game.ScreenOfCell(otherCell.XIndex, otherCell.YIndex);
        m_game.DragAndHold(from, to);
        // Held there: the drag in hand shows the other object pushed aside, and only the dragged object has a push.
        Assert.Same(stone, MasterObjectMover.Instance.ActiveObject);
        Assert.Equal([other], stone.m_pushList!);
        Assert.Null(other.m_pushList);

        m_game.Input.Release();
        m_game.Until(() => MasterObjectMover.Instance.ActiveObject == null && stone.State == MatchStateID.Idle && other.State == MatchStateID.Idle, "both to settle");
        Assert.Same(stone, otherCell.Occupant);
        Assert.NotNull(other.m_metaCell);
        Assert.NotSame(otherCell, other.m_metaCell!.Anchor);
        Assert.Null(stone.m_pushList);

        // Selected by a press held past a tap (a tap would pick the stone up), then a tap on free ground: the stone
        // glides there under its green arrow, which stays at the place until the stone is moved again.
        MetaCell free = m_game.Board.AllCells.Where(c => !c.Occupied && !c.Dead && m_game.Camera.VisibleWorldRect.Contains(c.Center)
                && Math.Abs(c.XIndex - otherCell.XIndex) + Math.Abs(c.YIndex - otherCell.YIndex) >= 2)
            .OrderBy(c => Math.Abs(c.XIndex - otherCell.XIndex) + Math.Abs(c.YIndex - otherCell.YIndex))
            .Select(c => m_game.Board.GetMetaCell(c.XIndex, c.YIndex, 1, 1, OOBErrorTypeID.SuppressErrors))
            .First(m => m != null && m.CanBeOccupiedBy(stone))!;
        m_game.Tap(OwnDrawnPoints(stone)[^1], holdFrames: 45);
        m_game.Frames(2);
        Assert.Same(stone, MasterObjectMover.Instance.ActiveObject);
        m_game.Tap(m_game.ScreenOfCell(free.Anchor!.XIndex, free.Anchor.YIndex));
        Assert.Equal(free.Center, stone.GreenArrowAt);
        m_game.Until(() => stone.State == MatchStateID.Idle, "the glide to end");
        Assert.Same(stone, free.Anchor.Occupant);
        Assert.Equal(free.Center, stone.GreenArrowAt);
        m_game.DragTo(stone, otherCell.XIndex, otherCell.YIndex);
        Assert.Null(stone.GreenArrowAt);
    }

    [Fact]
    public void Dragging_empty_ground_pans_the_camera_which_drifts_on_after_the_release_and_comes_to_rest()
    {
        Cell empty = m_game.Board.AllCells.Where(c => !c.Occupied && !c.Dead)
            .OrderBy(c => Vector2.Distance(m_game.ScreenOfCell(c.XIndex, c.YIndex), new Vector2(640f, 360f))).First();
        Vector2 from = m_game.ScreenOfCell(empty.XIndex, empty.YIndex);
        Assert.Null(BoardPointer.ObjectAtScreenPoint(m_game.Board, from));
        CameraManager camera = CameraManager.Instance!;
        m_game.Input.Press(from.X, from.Y);
        m_game.Frame();
        for (int i = 1; i <= 12; i++)
        {
            m_game.Input.Move(from.X + 12f * i, from.Y);
            m_game.Frame();
        }
        Assert.Equal(CameraStateID.Drag, camera.State);
        m_game.Input.Release();
        m_game.Frame();
        float atRelease = camera.X;
        m_game.Frames(3);
        // The finger moved right, so the board followed it and the camera went left; it keeps going a little.
        Assert.Equal(CameraStateID.DragResidual, camera.State);
        Assert.True(camera.X < atRelease, "the camera drifts on after the release");
        m_game.Until(() => camera.State == CameraStateID.Idle, "the drift to end", 60);
    }
}
