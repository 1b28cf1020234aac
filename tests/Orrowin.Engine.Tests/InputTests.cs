/*
 * Checks how InputModule turns raw device events into touches, buttons, keys and axes that hold
 * for one frame. The constructor feeds the module from a HeadlessInputDevice and adds it to a
 * GameHost on a ManualClock. A typical test queues events on the device, calls Frame to advance
 * the clock and step the host, then reads the module. The number of Frame calls between queueing
 * and asserting is therefore part of what is tested.
 */
using System.Numerics;
using Orrowin.Engine.Input;

namespace Orrowin.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly HeadlessInputDevice m_device = new();
    private readonly InputModule m_input;

    public InputTests()
    {
        m_host = new GameHost(m_clock);
        m_input = m_host.AddModule(new InputModule(m_device));
    }

    public void Dispose() => m_host.Dispose();

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    [Fact]
    public void Mouse_press_move_hold_release_reports_touch_phases_and_deltas()
    {
        var seen = new List<(int Count, TouchPhase? Phase, Vector2 Pos, Vector2 Delta)>();
        void Record()
        {
            Frame();
            // TouchCount is checked first because GetTouch(0) throws when there is no touch.
            seen.Add(m_input.TouchCount == 0 ? (0, null, default, default) : (1, m_input.GetTouch(0).Phase, m_input.GetTouch(0).Position, m_input.GetTouch(0).DeltaPosition));
        }

        m_device.Move(10, 10);
        Record();
        // A press starts a fresh touch: Began has a zero delta although the pointer jumped here
        // from (10, 10).
        m_device.Press(20, 30);
        Record();
        m_device.Move(25, 30);
        Record();
        Record();
        // Move and release fall in one frame, so Ended still carries the last movement: (40, 50)
        // minus (25, 30) is (15, 20).
        m_device.Move(40, 50).Release();
        Record();
        Record();

        Assert.Equal(
        [
            (0, null, default, default),
            (1, TouchPhase.Began, new Vector2(20, 30), Vector2.Zero),
            (1, TouchPhase.Moved, new Vector2(25, 30), new Vector2(5, 0)),
            (1, TouchPhase.Stationary, new Vector2(25, 30), Vector2.Zero),
            (1, TouchPhase.Ended, new Vector2(40, 50), new Vector2(15, 20)),
            (0, null, default, default),
        ], seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => m_input.GetTouch(0));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_seen_as_a_press_then_a_release()
    {
        // Both events arrive before the frame, yet the module spreads them over two, Began and
        // then Ended. A key tap differs: both its edges show in one frame.
        m_device.QuickClick(5, 5);
        Frame();
        Assert.Equal(TouchPhase.Began, m_input.GetTouch(0).Phase);
        Assert.True(m_input.GetMouseButtonDown(MouseButton.Left));
        Frame();
        Assert.Equal(TouchPhase.Ended, m_input.GetTouch(0).Phase);
        Frame();
        Assert.Equal(0, m_input.TouchCount);
    }

    [Fact]
    public void Wheel_axis_holds_the_frames_movement_only()
    {
        // Scrolls queued before a frame add up, 1 + 0.5 = 1.5; a frame without scrolling reads 0
        // again.
        m_device.Scroll(1).Scroll(0.5f);
        Frame();
        Assert.Equal(1.5f, m_input.GetAxis(InputModule.k_axisScrollWheel));
        Assert.Equal(1.5f, m_input.GetAxis("MouseScrollWheel"));
        Frame();
        Assert.Equal(0f, m_input.GetAxis(InputModule.k_axisScrollWheel));
        Assert.Throws<ArgumentException>(() => m_input.GetAxis("Horizontal2"));
    }

    [Fact]
    public void Key_edges_come_once_and_a_tap_between_frames_is_not_lost()
    {
        m_device.KeyDown(KeyCode.A);
        Frame();
        Assert.True(m_input.GetKey(KeyCode.A) && m_input.GetKeyDown(KeyCode.A) && !m_input.GetKeyUp(KeyCode.A));
        Frame();
        Assert.True(m_input.GetKey(KeyCode.A) && !m_input.GetKeyDown(KeyCode.A));
        m_device.KeyUp(KeyCode.A);
        Frame();
        Assert.True(!m_input.GetKey(KeyCode.A) && m_input.GetKeyUp(KeyCode.A));
        Frame();
        Assert.False(m_input.GetKeyUp(KeyCode.A));

        // GetKey is already false in the frame that reports both edges, so code polling only
        // GetKey would miss the tap.
        m_device.Tap(KeyCode.Escape);
        Frame();
        Assert.True(m_input.GetKeyDown(KeyCode.Escape) && m_input.GetKeyUp(KeyCode.Escape) && !m_input.GetKey(KeyCode.Escape));
        Assert.True(m_input.GetButtonDown("Cancel"));
        Frame();
        Assert.False(m_input.GetKeyDown(KeyCode.Escape) || m_input.GetButtonDown("Cancel"));
    }

    [Fact]
    public void Virtual_buttons_follow_their_map()
    {
        m_input.MapButton("Cancel", KeyCode.Backspace);
        m_device.KeyDown(KeyCode.Backspace).Press();
        Frame();
        Assert.True(m_input.GetButton("Cancel"));
        Assert.True(m_input.GetButtonDown("MainAction"));
        m_input.ClearButton("Cancel");
        Assert.Throws<ArgumentException>(() => m_input.GetButton("Cancel"));
    }

    [Fact]
    public void Dpi_defaults_when_the_device_does_not_know_it()
    {
        Assert.Equal(96f, m_input.Dpi);
        m_device.Dpi = 300f;
        // 30 px at 300 dpi is 0.1 inch; the new Dpi counts without a frame in between.
        Assert.Equal(0.1f, m_input.PixelsToInches(30f), 5);
    }
}
