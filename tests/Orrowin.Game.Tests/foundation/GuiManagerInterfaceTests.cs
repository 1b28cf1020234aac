/*
 * Runs GuiManager on a host without a window, with a 1280 × 720 widget kit and a headless pointer.
 * The constructor adds the input and widget modules and then the GuiManager component; each test
 * builds the cameras and canvases it needs and drives the host with Frame. Results are read from
 * GuiManager's static members, the widgets' screen rectangles and the engine log. The tests cover
 * the message window, finding the interface root and camera, pixel and world conversions, and the
 * points counter. Layout and destruction take effect in a frame, so a Frame must come between such
 * a change and its check.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;

namespace Orrowin.Game.Tests.foundation;

/// <summary>The interface services of the error channel on a host with the widget kit (1280 × 720, no window).</summary>
public sealed class GuiManagerInterfaceTests : FoundationTestBase
{
    private readonly HeadlessInputDevice m_device = new();
    private readonly UiModule m_ui;
    private readonly GuiManager m_gui;

    public GuiManagerInterfaceTests()
    {
        m_host.AddModule(new InputModule(m_device));
        m_ui = m_host.AddModule(new UiModule(new Vector2(1280, 720)));
        m_gui = new SceneObject(m_host, "GuiManager").AddComponent<GuiManager>();
    }

    /// <summary>
    /// The size is half the visible height in world units: at 5, 720 pixels span 10 units, which
    /// gives the 72 pixels a unit used below. IsMain is left at its default, which makes this the
    /// main camera; interface cameras set it to false.
    /// </summary>
    private OrthoCamera MainCameraAt(float x, float y, float size = 5f)
    {
        var o = new SceneObject(m_host, "Main Camera");
        o.Transform.Position = new Vector3(x, y, -10f);
        OrthoCamera camera = o.AddComponent<OrthoCamera>();
        camera.Size = size;
        return camera;
    }

    /// <summary>
    /// A canvas with no mode given counts as a screen canvas. The name plays no part in finding the
    /// root, as the test with "Second root" shows.
    /// </summary>
    private SceneObject Canvas(string name = "UI Root")
    {
        var o = new SceneObject(m_host, name);
        o.AddComponent<UiCanvas>();
        return o;
    }

    /// <summary>
    /// Null until GuiManager has made the window as a child of its own object; looked up afresh on
    /// each use.
    /// </summary>
    private DevMessageWindow? Window => m_gui.SceneObject.FindChild(DevMessageWindow.k_objectName)?.GetComponent<DevMessageWindow>();

    private bool WindowShowing => Window is { } w && w.SceneObject.ActiveInHierarchy;

    [Fact]
    public void Reports_never_fill_the_message_queue_and_the_window_shows_only_what_is_queued()
    {
        // Set so that a development build is covered too: even there, none of the three calls
        // below may leave anything in the queue.
        GuiManager.DevelopmentBuild = true;
        GuiManager.ErrorMessage("a report");
        GuiManager.ErrorMessage(new InvalidOperationException("an exception"), "with a text");
        GuiManager.EnqueueMessage(new DevMessage("enqueued"));
        Frame();
        Assert.Empty(GuiManager.MessageQueue);
        Assert.False(WindowShowing);

        // Put straight into the queue, because EnqueueMessage leaves it empty, as checked above.
        GuiManager.MessageQueue.Enqueue(new DevMessage("first"));
        GuiManager.MessageQueue.Enqueue(new DevMessage("second"));
        Frame();
        Frame(); // laid out at the next frame's start
        DevMessageWindow window = Window!;
        Assert.True(WindowShowing);
        Assert.Equal("first", window.TextLabel.Text);
        // 500 × 400 at (100, 100), scaled to fit 1280 × 720: 720 / 600 = 1.2 rather than 2.
        Assert.Equal(new Rect(120, 120, 600, 48), window.OkayButton.ScreenRect);
        // The window is 400 × 1.2 = 480 high and starts at 120, so it ends at 600; a 48 pixel
        // button along its bottom starts at 552.
        Assert.Equal(new Rect(120, 552, 600, 48), window.DisableButton.ScreenRect);
        Assert.Contains(m_ui.Output.Items.ToArray(), c => c.Kind == DrawKind.Text && c.Text == "first");

        // The click removes the shown message and puts up the next one at once, without a frame in
        // between.
        window.OkayButton.Click();
        Assert.Equal("second", window.TextLabel.Text);
        window.OkayButton.Click();
        Assert.Empty(GuiManager.MessageQueue);
        Assert.False(WindowShowing);

        GuiManager.MessageQueue.Enqueue(new DevMessage("third"));
        Frame();
        Assert.True(WindowShowing);
        // Disabling hides the window but keeps the message: "third" is still queued after three
        // more frames.
        window.DisableButton.Click();
        Frames(3);
        Assert.False(GuiManager.s_errorsEnabled);
        Assert.False(WindowShowing);
        Assert.Single(GuiManager.MessageQueue);
    }

    [Fact]
    public void The_window_takes_the_pointer_over_the_game()
    {
        GuiManager.MessageQueue.Enqueue(new DevMessage("tap okay"));
        Frames(2);
        // Inside the okay button, which covers x 120 to 720 and y 120 to 168. Press and release
        // each get a frame, so that the kit sees both states of the pointer.
        m_device.Press(420, 140);
        Frame();
        m_device.Release();
        Frame();
        Assert.Empty(GuiManager.MessageQueue);
    }

    [Fact]
    public void Interface_root_and_camera_are_found_cached_and_found_again_after_destruction()
    {
        Assert.Null(GuiManager.UIRoot);
        Assert.Contains(GuiManager.k_noUIRootText, EngineLines(EngineLogLevel.Error));

        // The world canvas is made first, so taking simply the first canvas found would give the
        // wrong root.
        SceneObject world = new SceneObject(m_host, "World sign");
        world.AddComponent(new UiCanvas { Mode = UiCanvasMode.WorldSpace });
        SceneObject root = Canvas();
        Assert.Same(root, GuiManager.UIRoot); // a screen canvas before a world canvas
        Assert.Null(GuiManager.UICamera);
        Assert.Contains(GuiManager.k_noUICameraText, EngineLines(EngineLogLevel.Error));

        var camObject = new SceneObject(m_host, "UI Camera", root);
        // Not a main camera: it is found because it sits under the interface root.
        OrthoCamera uiCamera = camObject.AddComponent(new OrthoCamera { IsMain = false });
        Assert.Same(uiCamera, GuiManager.UICamera);

        // The cached root and camera both go with this object. The second root has no camera below
        // it, so the camera must come back as null and not as the old one.
        root.Destroy();
        Frame();
        SceneObject second = Canvas("Second root");
        Assert.Same(second, GuiManager.UIRoot);
        Assert.Null(GuiManager.UICamera);
    }

    [Fact]
    public void Game_input_switches_the_widget_kit_and_the_game_together()
    {
        var seen = new List<bool>();
        // Stands for the game's side of the switch and records each value passed, so both the
        // order and the number of calls are checked.
        GuiManager.GameInputSwitch = seen.Add;
        GuiManager.SetGameInputEnabled(false);
        Assert.False(m_ui.InputEnabled);
        GuiManager.SetGameInputEnabled(true);
        Assert.True(m_ui.InputEnabled);
        Assert.Equal(new[] { false, true }, seen);
    }

    /// <summary>
    /// The first four values are the start and end corners as shares of the screen, the last four
    /// the rectangle in pixels. In the third case 0.333 × 1280 = 426.24 becomes 426, and so does
    /// the width.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0.75f, 0.75f, 320, 360, 640, 180)]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(0.333f, 0.5f, 0.666f, 0.75f, 426, 360, 426, 180)]
    public void Screen_rectangles_by_ratio_are_whole_pixels(float sx, float sy, float ex, float ey, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), GuiManager.GetScreenSpaceRectByRatio(sx, sy, ex, ey));

    /// <summary>
    /// Each start is half the space left, cut to a whole pixel: (1280 - 101) / 2 = 589.5 gives 589.
    /// A size larger than the screen would start below zero, so 1400 × 800 starts at 0, 0 and keeps
    /// its full size.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 240, 60)]
    [InlineData(1400, 800, 0, 0)]
    [InlineData(101, 11, 589, 354)]
    public void A_rectangle_of_a_size_is_centred_and_never_starts_off_screen(int w, int h, float x, float y) =>
        Assert.Equal(new Rect(x, y, w, h), GuiManager.GetScreenSpaceRectOfSize(w, h));

    [Fact]
    public void A_rectangle_of_a_size_on_the_screen_the_task_names()
    {
        // The screen size is read at each call. Here (1000 - 800) / 2 = 100, while (500 - 600) / 2
        // = -50 is held at 0. Aspect16x9 also holds for this 2:1 screen, so it is no exact match.
        m_ui.VirtualSize = new Vector2(1000, 500);
        Assert.Equal(new Rect(100, 0, 800, 600), GuiManager.GetScreenSpaceRectOfSize(800, 600));
        Assert.Equal(new Vector3(500, 250, 0), GuiManager.GetScreenCenterInScreenSpace());
        Assert.True(GuiManager.Aspect16x9);
        m_ui.VirtualSize = new Vector2(1024, 768);
        Assert.True(GuiManager.Aspect4x3);
    }

    [Fact]
    public void World_conversions_go_through_the_main_camera()
    {
        MainCameraAt(2f, 1f); // 72 pixels a unit on 1280 × 720
        Assert.Equal(new Vector3(2f, 1f, 0f), GuiManager.GetScreenCenterInWorldSpace());
        // The rectangle starts at pixel 640, 360, the middle of the screen, which is the camera's
        // own position 2, 1.
        Rect world = GuiManager.GetWorldSpaceRectOfScreenByRatio(0.5f, 0.5f, 1f, 1f);
        Assert.Equal(2f, world.X, 4);
        Assert.Equal(1f, world.Y, 4);
        Assert.Equal(640f / 72f, world.Width, 4);
        Assert.Equal(-5f, world.Height, 4); // world y grows upwards

        SceneObject root = Canvas();
        var widget = new SceneObject(m_host, "Points", root).AddComponent<UiRect>();
        // The centre lies at 712, 360, which is 72 pixels or one unit right of the middle: world x
        // 2 + 1 = 3.
        widget.SetRect(640 + 72 - 10, 360 - 10, 20, 20);
        var plain = new SceneObject(m_host, "Marker", root);
        // Without a UiRect the object's position itself is taken as pixels: 144 below the middle
        // is two units down, so world y is 1 - 2 = -1.
        plain.Transform.Position = new Vector3(640, 360 + 144, 0);
        Frame();
        Assert.Equal(new Vector3(3f, 1f, 0f), GuiManager.GetWorldPositionOfGUI(widget.SceneObject));
        Assert.Equal(new Vector3(2f, -1f, 0f), GuiManager.GetWorldPositionOfGUI(plain));
        Assert.Equal(new Vector3(3f, 1f, 0f), GuiManager.GetUIParticleWorldSpacePositionOfGUI(widget.SceneObject));
        Assert.Equal(36f, GuiManager.GuiPixelsToScreenPixels(36f));
        Assert.True(GuiManager.Aspect16x9);
        Assert.False(GuiManager.Aspect4x3);

        // With a camera under the root, plain objects are projected through it.
        var uiCam = new SceneObject(m_host, "UI Camera", root);
        uiCam.AddComponent(new OrthoCamera { IsMain = false, Size = 360f }); // one pixel a unit, centred on 0,0
        // Now the position is in the interface camera's units: 144 left of its centre is pixel
        // 496, two world units left of the main camera, so x is 0.
        plain.Transform.Position = new Vector3(-144, 0, 0);
        Assert.Equal(new Vector3(0f, 1f, 0f), GuiManager.GetWorldPositionOfGUI(plain));
        // About 1.8889. Without an interface camera the value came back unchanged, as with 36
        // above.
        Assert.Equal((640f + 720f) * 0.0013888889f, GuiManager.GuiPixelsToScreenPixels(720f), 4);
    }

    [Fact]
    public void Conversions_without_a_camera_or_an_object_are_reported_and_give_zero()
    {
        GuiManager.DevelopmentBuild = true;
        Assert.Equal(default, GuiManager.GetWorldSpaceRectOfScreenByRatio(0, 0, 1, 1));
        Assert.Equal(Vector3.Zero, GuiManager.GetScreenCenterInWorldSpace());
        // With a main camera in place, the missing object is the only thing left to report.
        MainCameraAt(0, 0);
        Assert.Equal(Vector3.Zero, GuiManager.GetWorldPositionOfGUI(null));
        // Matched by their start, since a development build adds a stack trace to the text.
        string[] errors = EngineLines(EngineLogLevel.Error);
        Assert.Contains(errors, e => e.StartsWith("GetWorldSpaceRectOfScreenByRatio needs the main camera, but there is none."));
        Assert.Contains(errors, e => e.StartsWith("GetWorldPositionOfGUI was given no interface object."));
    }

    [Fact]
    public void A_backdrop_covers_its_target_with_five_pixels_to_spare()
    {
        SceneObject root = Canvas();
        var target = new SceneObject(m_host, "Dialog", root).AddComponent<UiPanel>();
        // Five pixels on each side move the corner from 100 to 95 and add ten to both width and
        // height.
        target.SetRect(100, 100, 300, 200);
        var backdrop = new SceneObject(m_host, "Backdrop", root).AddComponent<UiImage>();
        GuiManager.StretchBackdropSpriteAcrossScreen(backdrop, target.SceneObject);
        Frame();
        Assert.Equal(new Rect(95, 95, 310, 210), backdrop.ScreenRect);
    }

    private sealed class Label : ITextLabel
    {
        /// <summary>
        /// The counter reads its current value back from this text, so it has to start as a number.
        /// </summary>
        public string Text { get; set; } = "0";
    }

    [Fact]
    public void The_points_counter_ticks_in_a_level_and_the_bonus_sound_plays_until_it_has_caught_up()
    {
        MainCameraAt(0, 0);
        SceneObject root = Canvas();
        var flyTarget = new SceneObject(m_host, "ScorePointsFlyTarget", root).AddComponent<UiRect>();
        // Centred on pixel 640, 360, which a main camera at 0, 0 maps to the world's origin; that
        // is the position the sound is expected at.
        flyTarget.SetRect(640 - 5, 360 - 5, 10, 10);
        var level = new Level("L1", new LevelData { LevelID = "L1" }) { Points = 60, TotalPoints = 1000 };
        var label = new Label();
        var sounds = new List<Vector3>();
        // GuiManager gets the level, label, target and sound through these delegates, so no real
        // game screen is needed.
        GuiManager.CurrentLevel = () => level;
        GuiManager.PointsLabel = () => label;
        GuiManager.PointsFlyTarget = () => flyTarget.SceneObject;
        GuiManager.PlayBonusPointsTick = sounds.Add;

        // Outside a level the counter stands still even though points are waiting.
        Orrowin.shell.Game.GameState = GameStateID.WorldMap;
        Frame();
        Assert.Equal("0", label.Text);

        Orrowin.shell.Game.GameState = GameStateID.InLevel;
        Frame();
        Assert.Equal("2", label.Text); // 60 / 25
        GuiManager.SwapToBonusPointSoundAndVFX();
        Frame();
        // 58 are left and 58 / 25 is cut to 2, so 2 becomes 4.
        Assert.Equal("4", label.Text);
        Assert.Equal(new[] { Vector3.Zero }, sounds);
        // More than enough: from 4, with steps of at least 1, the counter needs at most 56 frames
        // to reach 60.
        Frames(200);
        Assert.Equal("60", label.Text);
        Assert.False(GuiManager.s_currentlyTickingBonusPoints);
        int soundsWhileTicking = sounds.Count;
        Frame();
        Assert.Equal(soundsWhileTicking, sounds.Count);

        // Switches the goal from the level's 60 points to the total of 1000.
        Orrowin.shell.Game.HomeShowTotalScore = true;
        Frame();
        Assert.Equal("97", label.Text); // 60 + 940 / 25
        // A text that is no number must end the bonus ticking and stay as it is.
        label.Text = "lots";
        GuiManager.SwapToBonusPointSoundAndVFX();
        Frame();
        Assert.False(GuiManager.s_currentlyTickingBonusPoints);
        Assert.Equal("lots", label.Text);
    }

    [Fact]
    public void Widget_kit_labels_tick_too()
    {
        var label = new UiLabel { Text = "1,000" };
        Assert.True(GuiManager.UpdateUINumberIncrementally(label, 1100UL, "Coins"));
        Assert.Equal("1,004", label.Text);
        // With this option the step down is half the distance: 1004 / 2 leaves 502, where the
        // usual 25th would leave 964.
        Assert.True(GuiManager.UpdateUINumberIncrementally(label, 0UL, "Coins", decreaseStepsForNegativeDeltas: true));
        Assert.Equal("502", label.Text);
    }
}
