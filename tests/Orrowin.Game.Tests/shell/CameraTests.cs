/*
 * Tests the camera by feeding scripted pointer and wheel input, stepping frames and reading the
 * camera's position, size and state. A press goes from Idle to PreDragBuffer, becomes Drag once
 * the pointer has moved far enough, and may pass through DragResidual before it is Idle again.
 * Other tests cover zoom, bounds, edge scrolling, following, tweens, saved records and debug text.
 * Several of them set static hooks on CameraManager to stand for the object mover or the debug
 * scene. Input takes effect when a frame runs, so checks come after Frame.
 */
using System.Numerics;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.save.records;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.shell;

public sealed class CameraTests : InteractionTestBase
{
    [Fact]
    public void A_press_on_empty_ground_released_within_the_threshold_leaves_the_camera()
    {
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        Assert.Equal(CameraStateID.PreDragBuffer, m_cameraManager.State);
        m_device.Move(s_center.X + 14f, s_center.Y); // 0.14 inch
        Frame();
        m_device.Release();
        Frame();
        Assert.Equal(CameraStateID.Idle, m_cameraManager.State);
        Assert.Equal(Vector2.Zero, CameraXY);
    }

    [Fact]
    public void A_drag_keeps_the_board_under_the_finger_and_drifts_with_the_mean_of_its_earlier_steps()
    {
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        // These 20 pixels are 0.2 inch, enough to start the drag. They do not move the camera:
        // only the steps after them add up to the 0.375 checked below.
        m_device.Move(s_center.X + 20f, s_center.Y);
        Frame();
        Assert.Equal(CameraStateID.Drag, m_cameraManager.State);
        float x = s_center.X + 20f;
        foreach (float step in new[] { 0.125f, 0.25f })
        {
            // Steps are in world units and k_ppu turns them into pixels. The camera moves against
            // the finger, so a move to the right lowers its x.
            x += step * k_ppu;
            m_device.Move(x, s_center.Y);
            Frame();
        }
        Assert.Equal(-0.375f, CameraXY.X, 4);
        x += 0.375f * k_ppu;
        // The move and the release fall in one frame; the last step still moves the camera in
        // full, from -0.375 to -0.75.
        m_device.Move(x, s_center.Y).Release();
        Frame();
        Assert.Equal(CameraStateID.DragResidual, m_cameraManager.State);
        Assert.Equal(-0.75f, CameraXY.X, 4);

        Frame();
        // The release frame's step is left out: the drift starts at the mean of 0.125 and 0.25.
        Assert.Equal(-0.9375f, CameraXY.X, 3);
        // The drift is 0.1875 in its first frame and must have died out by the end of these.
        Frames(40);
        Assert.Equal(CameraStateID.Idle, m_cameraManager.State);
        float rest = CameraXY.X;
        Frames(5);
        Assert.Equal(rest, CameraXY.X);
    }

    [Fact]
    public void A_drag_of_one_frame_leaves_no_drift()
    {
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        m_device.Move(s_center.X + 20f, s_center.Y);
        Frame();
        // The drag's only step falls in the release frame, which the drift leaves out, so there is
        // nothing to take a mean of.
        m_device.Move(s_center.X + 40f, s_center.Y).Release();
        Frame();
        float after = CameraXY.X;
        Frames(3);
        Assert.Equal(after, CameraXY.X);
        Assert.Equal(CameraStateID.Idle, m_cameraManager.State);
    }

    [Fact]
    public void A_press_the_object_mover_takes_never_drags_the_camera_and_the_scroll_lock_blocks_drags()
    {
        // While the hook claims the press, the camera does not even enter PreDragBuffer.
        CameraManager.PressBelongsToObjectMover = () => true;
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        m_device.Move(s_center.X + 100f, s_center.Y);
        Frames(2);
        Assert.Equal(CameraStateID.Idle, m_cameraManager.State);
        Assert.Equal(Vector2.Zero, CameraXY);
        m_device.Release();
        Frame();

        CameraManager.PressBelongsToObjectMover = null;
        // The lock works later than the hook: the press is accepted, but the state never passes on
        // to Drag, however far the pointer goes.
        m_cameraManager.isLocked = true;
        m_device.Press(s_center.X, s_center.Y);
        Frame();
        m_device.Move(s_center.X + 100f, s_center.Y);
        Frames(2);
        Assert.Equal(CameraStateID.PreDragBuffer, m_cameraManager.State);
        Assert.Equal(Vector2.Zero, CameraXY);
        // The object only serves as some target; asking to follow it must not change the state
        // here.
        m_cameraManager.SetFollowTarget(m_loop.SceneObject, useGlide: true);
        Assert.Equal(CameraStateID.PreDragBuffer, m_cameraManager.State);
    }

    /// <summary>
    /// The new size is size x (1 - 0.12 x notches), with notches held to four either way and the
    /// result kept between 1 and 35. So 10 with 25 notches gives 10 x 0.52 = 5.2, and 34 zoomed out
    /// would be 38.08 but stops at 35.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 8.8f)]
    [InlineData(1.1f, 1f, 1f)]
    [InlineData(10f, -1f, 11.2f)]
    [InlineData(4f, 0.5f, 3.76f)]
    [InlineData(34f, -1f, 35f)]
    // A fling of many notches in one frame counts as four: still a step, never past the closest zoom.
    [InlineData(10f, 25f, 5.2f)]
    [InlineData(10f, -25f, 14.8f)]
    public void A_wheel_notch_zooms_one_even_step_within_the_level_limits(float size, float notches, float expected)
    {
        m_camera.Size = size;
        m_device.Scroll(notches);
        Frame();
        Assert.Equal(expected, m_camera.Size, 4);
    }

    [Fact]
    public void Notches_in_and_out_walk_the_zoom_in_small_steps_both_ways()
    {
        m_camera.Size = 4f;
        var sizes = new List<float>();
        foreach (float notch in new[] { 1f, 1f, 1f, -1f, -1f, -1f })
        {
            m_device.Scroll(notch);
            Frame();
            sizes.Add(m_camera.Size);
        }
        for (int i = 0; i < sizes.Count; i++)
        {
            float before = i == 0 ? 4f : sizes[i - 1];
            // One step multiplies the size by 0.88 or 1.12, so the bounds lie just outside those
            // two. Three each way turn 4 into about 3.83.
            Assert.InRange(sizes[i] / before, 0.87f, 1.13f);
        }
        // Each step is 12 % of the size it starts from, so three in and three out come back close to the start.
        Assert.InRange(sizes[^1], 3.8f, 4f);
    }

    [Fact]
    public void On_the_world_map_zoom_stays_at_three_and_the_camera_keeps_to_the_centre_line()
    {
        // The map spans x from -8 to 32 and y from -2 to 2, so its centre line is y = 0.
        m_cameraManager.ConfigureForWorldMap(new Rect(-8f, -2f, 40f, 4f));
        m_camera.Size = 3f;
        m_device.Scroll(1f);
        Frame();
        Assert.Equal(3f, m_camera.Size);
        m_cameraObject.Transform.Position = new Vector3(-7f, 1.5f, -10f);
        Frame();
        // First put at x = -5, then sprung toward the bounds with both view edges inside.
        Assert.Equal(-5f + 0.33f * (-8f - (-5f - m_cameraManager.halfWidth)), CameraXY.X, 4);
        Assert.Equal(0f, CameraXY.Y, 4);
    }

    [Fact]
    public void A_camera_outside_the_level_bounds_springs_back_a_third_of_the_way_each_frame()
    {
        // Here the camera's centre is held to the bounds, not its view edge: from -2 it closes
        // 0.33 of the gap to 0 each frame, reaching -1.34 and then about -0.898.
        m_cameraManager.ConfigureForLevel(new Rect(0f, -5f, 10f, 10f));
        m_cameraObject.Transform.Position = new Vector3(-2f, 0f, -10f);
        Frame();
        Assert.Equal(-2f + 0.66f, CameraXY.X, 4);
        Frame();
        Assert.Equal(-1.34f + 1.34f * 0.33f, CameraXY.X, 4);
    }

    [Fact]
    public void Dragging_an_object_near_an_edge_scrolls_the_camera_fastest_at_the_very_edge()
    {
        // The hook reads this variable on each call, so clearing it later ends the drag without
        // replacing the hook.
        bool dragging = true;
        CameraManager.IsObjectMoverDragging = () => dragging;
        m_device.Move(0f, s_center.Y);
        Frame();
        // 0.55 screen widths per second at the very edge: 1280 x 0.55 / 60 pixels this frame.
        Assert.Equal(-1280f * 0.55f / 60f / k_ppu, CameraXY.X, 3);
        float edge = CameraXY.X;
        m_device.Move(1280f * 0.05f, s_center.Y);
        Frame();
        float slower = CameraXY.X - edge;
        // Both values are negative, as the camera scrolls left. At 5 % of the width from the edge
        // it must still move, but at no more than 40 % of the edge speed.
        Assert.InRange(slower, edge * 0.4f, -0.0001f);
        dragging = false;
        Frame();
        Assert.Equal(edge + slower, CameraXY.X, 5);
    }

    [Fact]
    public void Follow_glides_to_the_target_and_swoop_runs_its_completion_once_also_when_the_edge_stops_it()
    {
        var target = new SceneObject(m_host, "Target");
        target.Transform.Position = new Vector3(3f, 2f, 0f);
        m_cameraManager.SetFollowTarget(target, useGlide: true);
        Assert.True(FramesUntil(() => m_cameraManager.State == CameraStateID.Follow, 2));
        Assert.Equal(new Vector2(3f, 2f), CameraXY);
        // Losing its target sends the camera back to Idle.
        target.Destroy();
        Frames(2);
        Assert.Equal(CameraStateID.Idle, m_cameraManager.State);

        int done = 0;
        m_cameraManager.SwoopTo(-4f, 1f, () => done++, 0.2f);
        Assert.True(FramesUntil(() => m_cameraManager.IsIdle(), 2));
        // The extra frames would show a completion that runs a second time.
        Frames(3);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(-4f, 1f), CameraXY);

        // A glide towards a point past the map's edge ends at the edge and still runs its completion once.
        m_cameraManager.ConfigureForWorldMap(new Rect(-8f, -2f, 40f, 4f));
        m_cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Frame();
        m_cameraManager.SwoopTo(-30f, 0f, () => done++, 0.2f);
        Assert.True(FramesUntil(() => m_cameraManager.IsIdle(), 60));
        Frames(3);
        // The counter carries over from the first swoop, so 2 means one more run.
        Assert.Equal(2, done);
    }

    [Fact]
    public async Task A_cancelled_zoom_tween_releases_the_camera_pause()
    {
        using var cts = new CancellationTokenSource();
        // The pause is static and held for as long as the tween runs, so each way of ending must
        // release it: cancelling, finishing, or losing the camera object.
        Task<bool> zoom = m_cameraManager.TweenZoomTo(2f, 1f, cts.Token);
        Assert.True(CameraManager.Pause);
        Frames(10);
        cts.Cancel();
        Frame();
        Assert.False(CameraManager.Pause);
        // Only stepped frames advance the tween, so awaiting an unfinished task would hang;
        // completion is checked first. Cancelling gives a result of false, not an exception.
        Assert.True(zoom.IsCompleted);
        Assert.False(await zoom);

        Task<bool> full = m_cameraManager.TweenZoomTo(4f, 0.25f);
        Frames(20);
        Assert.Equal(4f, m_camera.Size, 4);
        Assert.False(CameraManager.Pause);
        Assert.True(full.IsCompleted);
        Assert.True(await full);

        Task<bool> orphan = m_cameraManager.TweenZoomTo(8f, 1f);
        m_cameraObject.Destroy();
        Frame();
        Assert.False(CameraManager.Pause);
        Assert.False(await orphan);
    }

    [Fact]
    public void A_restored_camera_record_keeps_its_size_at_least_one()
    {
        // The size of 0.2 is raised to 1, while the position passes through unchanged, depth
        // included.
        m_cameraManager.InitFromSaveData(new SaveData_Camera { m_position = new Vector3(2f, 3f, -10f), m_orthographicSize = 0.2f });
        Assert.Equal(1f, m_camera.Size);
        SaveData_Camera saved = m_cameraManager.GetSaveDataObject();
        Assert.Equal(new Vector3(2f, 3f, -10f), saved.m_position);
    }

    /// <summary>
    /// The text shows when the scene allows it and at least one of the two switches is on.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, false, false)]
    public void The_debug_switches_put_the_camera_position_and_size_on_the_first_debug_label(bool coords, bool state, bool inScene, bool shown)
    {
        var first = new SceneObject(m_host, "Debug1").AddComponent<UiLabel>();
        var second = new SceneObject(m_host, "Debug2").AddComponent<UiLabel>();
        first.Text = second.Text = "before";
        DEBUG.CameraDebugCoordsEnabled = coords;
        DEBUG.CameraDebugStateEnabled = state;
        CameraManager.InDebugTextScene = () => inScene;
        CameraManager.ScreenDebugLabels = () => [first, second];
        m_cameraObject.Transform.Position = new Vector3(1.5f, -2.25f, -10f);
        Frame();
        Assert.Equal(shown ? "(1.50, -2.25) Zoom: 5.00" : "before", first.Text);
        // When shown, the second label is emptied; otherwise both keep their old text.
        Assert.Equal(shown ? "" : "before", second.Text);
    }
}
