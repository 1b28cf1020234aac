/*
 * Plays mouse and touch input frame by frame and checks the gestures, pointer state and object
 * queries that result. Most tests use the headless mouse and step whole frames, while the pinch
 * and query tests call InputManager directly: UpdateTouches begins a frame and FinalUpdate ends
 * it, and the next frame's results depend on both. InputManager is static, so the queries, flags
 * and touch source a test sets stay in force for the rest of that test.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Physics;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.Game.Tests.shell;

public sealed class InputGestureTests : InteractionTestBase
{
    /// <summary>
    /// Records the calls in the order they arrive, so a test can check both which gestures fired
    /// and their sequence. Hovering is not recorded and so cannot disturb the comparisons.
    /// </summary>
    private sealed class Location : Component, ISceneObjectInputListener
    {
        public readonly List<string> Calls = new();
        public void On_SceneObject_Tapped() => Calls.Add("tap");
        public void On_SceneObject_DoubleTapped() => Calls.Add("double");
        public void On_SceneObject_Held() => Calls.Add("held");
        public void On_SceneObject_Released() => Calls.Add("released");
        public void On_SceneObject_Hovered() { }
    }

    /// <summary>
    /// The collider is two units wide and lies under s_center. A pointer moved 12 pixels from there
    /// is still on it, one moved 200 pixels is off.
    /// </summary>
    private Location AddLocation()
    {
        var obj = new SceneObject(m_host, "Location");
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        return obj.AddComponent<Location>();
    }

    /// <summary>
    /// heldFrames sets how long the button stays down. The last frame is needed because the release
    /// is only noticed when the next frame runs.
    /// </summary>
    private void Click(Vector2 at, int heldFrames = 1)
    {
        m_device.Press(at.X, at.Y);
        Frames(heldFrames);
        m_device.Release();
        Frame();
    }

    [Fact]
    public void Quick_press_and_release_taps_and_a_second_one_in_time_double_taps()
    {
        Location loc = AddLocation();
        Frame();
        Click(s_center);
        // Held calls are filtered out, leaving the order that matters: the release is reported
        // before the tap.
        Assert.Equal(["released", "tap"], loc.Calls.Where(c => c != "held"));
        loc.Calls.Clear();
        // Five frames are about 0.08 seconds at 60 a second, well inside the time for a second
        // tap, which then reports a double tap in place of a tap.
        Frames(5);
        Click(s_center);
        Assert.Equal(["released", "double"], loc.Calls.Where(c => c != "held"));
    }

    [Fact]
    public void A_press_held_past_the_tap_time_or_moved_past_the_threshold_is_released_without_a_tap()
    {
        Location loc = AddLocation();
        Frame();
        Click(s_center, heldFrames: 40); // 0.66 s
        Assert.Contains("held", loc.Calls);
        Assert.DoesNotContain("tap", loc.Calls);

        loc.Calls.Clear();
        Frames(40);
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        m_device.Move(s_center.X + 12f, s_center.Y); // 0.12 inch, still on the collider
        Frame();
        m_device.Release();
        Frame();
        Assert.Contains("released", loc.Calls);
        Assert.DoesNotContain("tap", loc.Calls);
    }

    [Fact]
    public void A_press_that_slides_off_the_object_taps_nothing()
    {
        Location loc = AddLocation();
        Frame();
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        m_device.Move(s_center.X + 200f, s_center.Y);
        Frame();
        m_device.Release();
        Frame();
        Assert.DoesNotContain("tap", loc.Calls);
        // Leaving the object drops the release call as well, unlike the short move that stays on
        // the collider, where only the tap is lost.
        Assert.DoesNotContain("released", loc.Calls);
    }

    [Fact]
    public void The_mouse_is_the_pointer_and_the_main_action_when_no_finger_touches()
    {
        m_device.Move(100f, 200f);
        Frame();
        Assert.Equal(new Vector2(100f, 200f), InputManager.MouseFingerPosition);
        Assert.False(InputManager.MainActionDown);
        m_device.Press();
        Frame();
        Assert.True(InputManager.MainActionDown);
        Assert.Equal(new Vector2(100f, 200f), InputManager.LastMouseFingerPosition);
    }

    [Fact]
    public void Disabled_input_reports_no_press_or_release()
    {
        InputManager.Enabled = false;
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        Assert.False(InputManager.InputJustPressed());
        // Disabling input hides only the moments of press and release; the state of the held
        // button can still be read.
        Assert.True(InputManager.MainActionDown);
    }

    [Fact]
    public void Pinch_gives_zoom_units_from_its_second_frame_and_three_fingers_give_none()
    {
        var touches = new ScriptedTouches();
        InputManager.Attach(m_input, touches);
        touches.Set((500f, 360f, TouchPhase.Began), (700f, 360f, TouchPhase.Began));
        InputManager.UpdateTouches();
        // A pinch is measured against the frame before, so two fingers that have just landed do
        // not zoom yet.
        Assert.False(InputManager.ZoomTouch_IsZooming);
        InputManager.FinalUpdate();

        touches.Set((500f, 360f, TouchPhase.Stationary), (700f, 360f, TouchPhase.Stationary));
        InputManager.UpdateTouches();
        Assert.True(InputManager.ZoomTouch_IsZooming);
        // Zooming has begun, but the fingers are still 200 pixels apart, so there is no change to
        // report.
        Assert.Equal(0f, InputManager.ZoomUnits);
        InputManager.FinalUpdate();

        // Spread by 100 pixels on a 1280 x 720 screen: 100 / 1000 x 2.5.
        touches.Set((450f, 360f, TouchPhase.Moved), (750f, 360f, TouchPhase.Moved));
        InputManager.UpdateTouches();
        Assert.Equal(0.25f, InputManager.ZoomUnits, 4);
        // The fingers are now 300 pixels apart, and the centre is midway between them: (450 + 750)
        // / 2 = 600.
        Assert.Equal(new Vector2(600f, 360f), InputManager.ZoomTouchCenter);
        // The flag acts when ZoomUnits is read, so the same frame that gave 0.25 now gives 0.
        InputManager.IsZoomDisabled = true;
        Assert.Equal(0f, InputManager.ZoomUnits);
        InputManager.IsZoomDisabled = false;
        InputManager.FinalUpdate();

        touches.Set((450f, 360f, TouchPhase.Moved), (750f, 360f, TouchPhase.Moved), (900f, 100f, TouchPhase.Began));
        InputManager.UpdateTouches();
        Assert.False(InputManager.ZoomTouch_IsZooming);
        Assert.True(InputManager.MainActionDown);
        // A third finger ends the zoom, yet the first finger goes on serving as the pointer.
        Assert.Equal(new Vector2(450f, 360f), InputManager.MouseFingerPosition);
    }

    [Fact]
    public void Object_and_cell_queries_run_at_most_once_a_frame()
    {
        int objectQueries = 0;
        var board = new object();
        InputManager.ObjectUnderScreenPointQuery = _ => { objectQueries++; return board; };
        InputManager.UpdateTouches();
        Assert.Same(board, InputManager.ObjectUnderCursor);
        Assert.Same(board, InputManager.GetObjectUnderCursor<object>());
        Assert.Equal(1, objectQueries);
        // Ending the frame drops the remembered result, so the next read has to run the query
        // again.
        InputManager.FinalUpdate();
        _ = InputManager.ObjectUnderCursor;
        Assert.Equal(2, objectQueries);
    }

    [Fact]
    public void The_drag_check_the_object_mover_asks_passes_only_beyond_a_tenth_of_an_inch_of_this_press()
    {
        var seen = new List<bool>();
        m_loop.ObjectMoverStep = () => seen.Add(InputManager.MouseFingerMovementIsDrag());
        // Leaves an old press point 200 pixels from the next one. Measuring from it would make the
        // new press look like a drag at once.
        Click(s_center);
        Frame();
        // Discards the answers from that first click, so the list starts with the first frame of
        // the new press.
        seen.Clear();

        // A new press far from the last one: nothing has moved yet on its first frame, though the mover
        // asks before the taps store this press's point.
        m_device.Press(s_center.X + 200f, s_center.Y);
        Frame();
        m_device.Move(s_center.X + 210f, s_center.Y); // exactly 0.1 inch at 100 dpi
        Frame();
        m_device.Move(s_center.X + 211f, s_center.Y);
        Frame();
        m_device.Release();
        Frame(); // the release frame still counts last frame's press
        Frame();
        // One answer for each frame: pressed with no movement, moved 10 pixels, which only equals
        // the threshold, moved 11 pixels, released, and idle.
        Assert.Equal([false, false, true, true, false], seen);
    }

    [Fact]
    public void The_board_block_lets_only_its_owner_through_and_goes_with_its_owner()
    {
        Location owner = AddLocation();
        var other = new object();
        object? under = other;
        // The query finds an object every time, so the null below comes from the block and not
        // from an empty spot.
        InputManager.ObjectUnderScreenPointQuery = _ => under;
        InputManager.BlockAllInputExcept(owner);
        InputManager.UpdateTouches();
        Assert.True(InputManager.InputBlocked);
        Assert.Null(InputManager.ObjectUnderCursor);
        // A release asked for by anyone but the owner has no effect, so one object cannot lift
        // another's block.
        InputManager.ReleaseInputBlock(other);
        Assert.Same(owner, InputManager.InputBlockOwner);

        // Its owner destroyed without letting go (a scene torn down around it): the board is free again.
        owner.SceneObject.Destroy();
        Frame();
        Assert.False(InputManager.InputBlocked);
        InputManager.FinalUpdate();
        Assert.Same(other, InputManager.ObjectUnderCursor);
    }
}
