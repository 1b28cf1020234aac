/*
 * Checks how pointer input turns into selecting, tapping, double tapping, dragging and sending an
 * object across the board. The constructor builds the board, centres the camera on it, points the
 * input manager's queries at it and records the mover's callbacks in m_calls. Each test then
 * scripts the device, runs frames and reads the state of the shared mover instance. A device
 * change is seen only when a frame runs, so each step is followed by one.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.shell;

/// <summary>The object mover driven by scripted pointer events on a 6 × 6 board of stones (100 dpi: 0.1 inch is 10 pixels).</summary>
public sealed class ObjectMoverTests : BoardPlayTestBase
{
    private readonly Board m_board;
    private readonly List<string> m_calls = new();

    public ObjectMoverTests()
    {
        m_board = NewBoard();
        m_board.InitGrid(6, 6);
        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 6; y++)
            {
                m_board.CreateCell(x, y);
            }
        }
        // Linked only once all 36 cells exist, since a cell's neighbours may be created after it.
        m_board.SetAllCellDirectionalLinks();
        Vector3 c = m_board.m_bounds.Center;
        m_cameraManager.ConfigureForLevel(m_board.BoundsRect);
        m_cameraManager.CenterAt(c.X, c.Y);
        // These queries are static and are how input finds what lies under the pointer, so they
        // must name this test's board before the first press.
        InputManager.ObjectUnderScreenPointQuery = s => BoardPointer.ObjectAtScreenPoint(m_board, s);
        InputManager.CellUnderWorldPointQuery = w => m_board.GetCell(w.X, w.Y);
        MasterObjectMover.Hooks.Tapped = o => m_calls.Add("tap " + o.PrefabName);
        MasterObjectMover.Hooks.DoubleTapped = o => m_calls.Add("double " + o.PrefabName);
        Frames(2);
    }

    private static MasterObjectMover Mover => MasterObjectMover.Instance;

    private DrawnObject Stone(int x, int y, string name = "Stone_1_Root") =>
        DrawnObject.CreateInMetaCell(Def(name), m_board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;

    /// <summary>
    /// Press and release each get a frame of their own, so the mover sees the button go down before
    /// it comes up.
    /// </summary>
    private void Click(Vector2 at)
    {
        m_device.Press(at.X, at.Y);
        Frame();
        m_device.Release();
        Frame();
    }

    [Fact]
    public void A_press_selects_at_once_and_a_quick_release_taps_and_keeps_the_selection()
    {
        DrawnObject stone = Stone(2, 2);
        m_device.Press(ScreenOf(stone).X, ScreenOf(stone).Y);
        Frame();
        Assert.Same(stone, Mover.ActiveObject);
        Assert.Equal(ObjectMovementStateID.ObjectSelected_MouseDown, Mover.State);
        Assert.Equal(MasterObjectMover.ObjectMoverStatus.Click, Mover.TestClickIndicator());

        m_device.Release();
        Frame();
        Assert.Equal(["tap Stone_1_Root"], m_calls);
        Assert.Equal(ObjectMovementStateID.ObjectSelected_NoMouseDown, Mover.State);
        Assert.Same(stone, Mover.ActiveObject);
    }

    [Fact]
    public void A_press_held_past_the_tap_time_neither_taps_nor_drags()
    {
        DrawnObject stone = Stone(2, 2);
        m_device.Press(ScreenOf(stone).X, ScreenOf(stone).Y);
        // Forty frames without movement outlast the tap time. The click is cancelled, yet the
        // object picked at the press stays selected after the release.
        Frames(40);
        Assert.Equal(MasterObjectMover.ObjectMoverStatus.Canceled, Mover.TestClickIndicator());
        m_device.Release();
        Frame();
        Assert.Empty(m_calls);
        Assert.Same(stone, Mover.ActiveObject);
    }

    [Fact]
    public void A_second_quick_tap_double_taps_and_deselects()
    {
        DrawnObject stone = Stone(2, 2);
        Click(ScreenOf(stone));
        // The second click follows without a pause. It reports a double tap in place of a second
        // tap, and the stone moves from active to previous object.
        Click(ScreenOf(stone));
        Assert.Equal(["tap Stone_1_Root", "double Stone_1_Root"], m_calls);
        Assert.Equal(ObjectMovementStateID.None, Mover.State);
        Assert.Null(Mover.ActiveObject);
        Assert.Same(stone, Mover.PreviousObject);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_and_the_release_lets_go()
    {
        DrawnObject stone = Stone(1, 1);
        Vector2 from = ScreenOf(stone);
        m_device.Press(from.X, from.Y);
        Frame();
        // The threshold is 0.1 inch, 10 pixels at 100 dpi. 8 pixels from the press leaves the
        // object merely selected; 12 pixels starts the drag, though that move adds only 4 to the
        // last one.
        m_device.Move(from.X + 8f, from.Y);
        Frame();
        Assert.Equal(ObjectMovementStateID.ObjectSelected_MouseDown, Mover.State);
        m_device.Move(from.X + 12f, from.Y);
        Frame();
        Assert.Equal(ObjectMovementStateID.ObjectDragging, Mover.State);
        Assert.True(MasterObjectMover.IsDraggingObject());
        m_device.Release();
        Frame();
        Assert.Null(Mover.ActiveObject);
        Assert.Same(stone, Mover.PreviousObject);
        Assert.Empty(m_calls);
    }

    [Fact]
    public void A_tap_on_empty_ground_sends_the_selected_object_there_and_a_tap_off_the_board_keeps_it()
    {
        DrawnObject stone = Stone(1, 1);
        Click(ScreenOf(stone));
        // This point is off the board, so there is no cell to send the stone to and the selection
        // stays as it was.
        Click(new Vector2(60f, 60f));
        Assert.Same(stone, Mover.ActiveObject);
        Assert.Equal(ObjectMovementStateID.ObjectSelected_NoMouseDown, Mover.State);

        Click(ScreenOfCell(m_board, 4, 4));
        Assert.Null(Mover.ActiveObject);
        // The selection is dropped at the tap, but the stone is given 60 frames to arrive before
        // its new cell is checked.
        Frames(60);
        Assert.Same(stone, m_board.CellAt(4, 4)!.Occupant);
    }

    [Fact]
    public void A_press_near_the_screen_edge_selects_nothing()
    {
        Stone(2, 2);
        // 2% of the width is 25.6 pixels from the left edge, at mid height, so only the side
        // margin can refuse the press.
        m_device.Press(1280f * 0.02f, 360f);
        Frame();
        Assert.Null(Mover.ActiveObject);
        Assert.False(MasterObjectMover.MainActionResidesInsideSelectionArea());
        // With the scroll lock on, the same pointer position counts as inside: the margin no
        // longer applies.
        MasterObjectMover.ScrollLockActive = static () => true;
        Assert.True(MasterObjectMover.MainActionResidesInsideSelectionArea());
    }
}
