/*
 * Drives the widget kit as a player would and checks layout, input and drawing. UiTests uses the
 * fixture's 800 x 600 screen: it places widgets, feeds the headless device and runs a frame, after
 * which rectangles, states and draw commands can be read. Input set on the device has no effect
 * until the next frame, which is why presses, moves and releases are each followed by one. The
 * other two classes build their own hosts, one for a canvas placed in the world and one for
 * drawing through the render module.
 */
using System.Numerics;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;

namespace Orrowin.Engine.Tests;

public sealed class UiTests : UiFixture
{
    [Fact]
    public void Anchors_pivots_and_stretch_place_children_inside_their_parent()
    {
        UiPanel panel = Widget<UiPanel>(m_canvas, "panel", 100, 50, 400, 300);
        var centred = new SceneObject(m_host, "c", panel.SceneObject).AddComponent<UiRect>();
        // The panel's centre is (300, 200). Shifted by 10 and less half the size, it puts the
        // corner at (260, 180).
        centred.SetCentered(100, 40, offsetX: 10);
        var stretched = new SceneObject(m_host, "s", panel.SceneObject).AddComponent<UiRect>();
        stretched.SetStretch(20);
        var corner = new SceneObject(m_host, "br", panel.SceneObject).AddComponent<UiRect>();
        // Anchor and pivot are both the lower right corner, so the child's corner meets the
        // panel's at (500, 350) and its rectangle starts at (450, 320).
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.Size = new Vector2(50, 30);
        Frame();
        Assert.Equal(new Rect(100, 50, 400, 300), panel.ScreenRect);
        Assert.Equal(new Rect(260, 180, 100, 40), centred.ScreenRect);
        Assert.Equal(new Rect(120, 70, 360, 260), stretched.ScreenRect);
        Assert.Equal(new Rect(450, 320, 50, 30), corner.ScreenRect);
    }

    [Fact]
    public void A_canvas_laid_out_for_a_reference_size_fits_it_to_the_screen_and_still_covers_it()
    {
        // 800 x 600 against 1920 x 1080: the width decides, 800/1920 screen pixels per unit.
        m_canvas.GetComponent<UiCanvas>()!.ReferenceResolution = new Vector2(1920f, 1080f);
        var cover = new SceneObject(m_host, "cover", m_canvas).AddComponent<UiRect>();
        cover.SetStretch();
        var dialog = new SceneObject(m_host, "dialog", m_canvas).AddComponent<UiButton>();
        dialog.SetCentered(960f, 540f);
        int clicks = 0;
        dialog.Clicked += _ => clicks++;
        Frame();

        // The height alone would allow a larger scale, 600/1080, but the smaller one is used so
        // that the width fits. The canvas is then 1440 units high instead of 1080, which is how a
        // stretched child still reaches the bottom.
        Assert.Equal(new Rect(0, 0, 800, 600), cover.ScreenRect);
        Assert.Equal(800f / 1920f, dialog.Scale, 4);
        Assert.Equal(400f, dialog.ScreenRect.Width, 2);
        Assert.Equal(225f, dialog.ScreenRect.Height, 2);
        Assert.Equal(new Vector2(400f, 300f), dialog.ScreenRect.Center);
        Click(400, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_clicks_only_when_press_and_release_are_both_inside()
    {
        UiButton button = Widget<UiButton>(m_canvas, "b", 100, 100, 100, 50);
        int clicks = 0;
        button.Clicked += _ => clicks++;

        Click(150, 125);
        Assert.Equal(1, clicks);

        m_device.Press(150, 125);
        Frame();
        Assert.True(button.IsPressed);
        // The press began on the button but ends elsewhere, so it does not click. The next block
        // tries the reverse, and both ends have to be inside.
        m_device.Move(300, 300).Release();
        Frame();
        Assert.Equal(1, clicks);

        m_device.Press(300, 300);
        Frame();
        m_device.Move(150, 125).Release();
        Frame();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Click(150, 125);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void With_input_off_widgets_still_draw_but_take_no_press_and_a_press_in_progress_is_cancelled()
    {
        UiButton button = Widget<UiButton>(m_canvas, "b", 100, 100, 100, 50);
        int clicks = 0;
        button.Clicked += _ => clicks++;

        m_device.Press(150, 125);
        Frame();
        Assert.True(button.IsPressed);
        // Input goes off while the button is held. The next frame drops the pressed state, so the
        // later release has no press to complete.
        m_ui.InputEnabled = false;
        Frame();
        Assert.False(button.IsPressed);
        m_device.Release();
        Frame();
        Click(150, 125);
        Assert.Equal(0, clicks);
        Assert.False(m_input.IsPointerOverWidget);
        Assert.Equal(new Rect(100, 100, 100, 50), button.ScreenRect);
        // The widget must still produce draw commands, since only its input is off.
        Assert.NotEqual(0, m_ui.Output.Count);

        m_ui.InputEnabled = true;
        Click(150, 125);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_input_owner_canvas_alone_takes_presses_and_the_keyboard_while_the_rest_stays_drawn_and_the_pointer_is_the_widgets()
    {
        UiButton below = Widget<UiButton>(m_canvas, "below", 100, 100, 100, 50);
        UiTextInput field = Widget<UiTextInput>(m_canvas, "field", 300, 100, 200, 40);
        var top = new SceneObject(m_host, "Owner");
        UiCanvas owner = top.AddComponent(new UiCanvas { SortOrder = 10 });
        UiButton mine = Widget<UiButton>(top, "mine", 500, 400, 100, 50);
        int belowClicks = 0, mineClicks = 0;
        below.Clicked += _ => belowClicks++;
        mine.Clicked += _ => mineClicks++;
        // The field gets the focus first, so that the test can see the new owner take it away.
        Click(400, 120);
        Assert.True(field.IsFocused);

        m_ui.InputOwner = owner;
        Frame();
        Assert.False(field.IsFocused);
        // Of these three clicks only the last falls on the owner's canvas, hence the expected
        // counts 0 and 1.
        Click(150, 125);
        Click(400, 120);
        Click(550, 425);
        Assert.Equal((0, 1), (belowClicks, mineClicks));
        Assert.False(field.IsFocused);
        // Outside every widget the pointer is still the widget kit's: nothing under the owner reacts.
        m_device.Move(20, 500);
        Frame();
        Assert.True(m_input.IsPointerOverWidget);

        // A disabled owner owns nothing; cleared, every canvas takes presses again.
        top.SetActive(false);
        Click(150, 125);
        Assert.Equal(1, belowClicks);
        top.SetActive(true);
        m_ui.InputOwner = null;
        Click(150, 125);
        Assert.Equal(2, belowClicks);
    }

    [Fact]
    public void A_label_shadow_draws_in_the_effect_colour_under_the_text()
    {
        UiLabel label = Widget<UiLabel>(m_canvas, "l", 0, 0, 200, 40);
        label.Text = "Rare";
        Frame();
        Assert.Single(m_ui.Output.Items.ToArray(), c => c.Kind == DrawKind.Text);
        label.Effect = UiLabelEffect.Shadow;
        label.EffectColor = new Color(0, 0, 0, 128);
        Frame();
        DrawCommand[] texts = m_ui.Output.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        // Commands later in the list are drawn on top, so the shadow must come before the text
        // itself.
        Assert.Equal(new Color(0, 0, 0, 128), texts[0].Color);
        Assert.Equal(Color.White, texts[1].Color);
        Assert.Equal(texts[1].Dest.X + 1.5f, texts[0].Dest.X); // the effect distance
    }

    [Fact]
    public void A_widget_consumes_the_press_over_the_board_and_a_board_press_stays_with_the_board()
    {
        UiPanel panel = Widget<UiPanel>(m_canvas, "hud", 0, 0, 800, 60);
        bool boardSawPress = false;
        var board = new SceneObject(m_host, "board");
        board.AddComponent(new Probe(() =>
        {
            // The probe reads this during the object's update, so the widget must already have
            // claimed the press by then in the same step.
            if (m_input.GetMouseButtonDown(MouseButton.Left) && !m_input.IsPointerOverWidget) boardSawPress = true;
        }));

        m_device.Press(400, 30);
        Frame();
        Assert.True(m_input.IsPointerOverWidget);
        m_device.Move(400, 300);
        Frame();
        Assert.True(m_input.IsPointerOverWidget, "the widget keeps its press while it is dragged away");
        m_device.Release();
        Frame();
        Assert.True(m_input.IsPointerOverWidget, "the release belongs to the widget too");
        // The widget holds the pointer through the frame of the release and lets go in the one
        // after it.
        Frame();
        Assert.False(m_input.IsPointerOverWidget);
        Assert.False(boardSawPress);

        m_device.Press(400, 300);
        Frame();
        Assert.True(boardSawPress);
        // This press began on the board, so dragging it over the panel does not hand it to the
        // panel.
        m_device.Move(400, 30);
        Frame();
        Assert.False(m_input.IsPointerOverWidget);

        m_device.Release();
        Frame();
        // The pointer still rests over the panel at (400, 30), so only the alpha can explain why
        // it is no longer caught.
        panel.Alpha = 0f;
        Frame();
        Assert.False(m_input.IsPointerOverWidget, "a faded-out panel no longer catches the pointer");
    }

    /// <summary>
    /// Runs the given action on each update, which lets a test look at the input state from inside
    /// a step, as game code does.
    /// </summary>
    private sealed class Probe(Action update) : Component
    {
        protected internal override void Update() => update();
    }

    [Fact]
    public void The_top_most_widget_wins_across_children_and_canvases()
    {
        UiButton under = Widget<UiButton>(m_canvas, "under", 0, 0, 200, 200);
        var top = new SceneObject(m_host, "TopCanvas");
        top.AddComponent(new UiCanvas { SortOrder = 5 });
        UiButton over = Widget<UiButton>(top, "over", 50, 50, 50, 50);
        UiLabel label = Widget<UiLabel>(under.SceneObject, "caption", 120, 120, 50, 50);
        int underClicks = 0, overClicks = 0;
        under.Clicked += _ => underClicks++;
        over.Clicked += _ => overClicks++;

        // Both buttons lie under this point, and the canvas with the higher sort order wins. The
        // next click hits the label, which is no raycast target, so it goes through to the button
        // underneath.
        Click(60, 60);
        Click(130, 130);
        Assert.Equal((1, 1), (overClicks, underClicks));
        Assert.False(label.RaycastTarget);
    }

    [Fact]
    public void Scroll_view_scrolls_by_drag_and_wheel_within_its_content_and_clips_it()
    {
        UiScrollView view = Widget<UiScrollView>(m_canvas, "view", 100, 100, 200, 200);
        UiRect content = Widget<UiRect>(view.SceneObject, "content", 0, 0, 200, 0);
        UiGridLayout grid = content.SceneObject.AddComponent(new UiGridLayout { CellSize = new Vector2(200, 100), Columns = 1, FitHeight = true });
        var buttons = new List<UiButton>();
        for (int i = 0; i < 5; i++) buttons.Add(Widget<UiButton>(content.SceneObject, "item" + i, 0, 0, 1, 1));
        int clicks = 0;
        buttons[0].Clicked += _ => clicks++;

        Frame();
        Assert.Equal(500f, content.Size.Y);
        // Five cells of 100 px make 500 px of content. The view shows 200 of them, which leaves
        // 300 to scroll.
        Assert.Equal(new Vector2(0, 300), view.MaxScroll);
        Assert.Equal(new Rect(100, 200, 200, 100), buttons[1].ScreenRect);

        m_device.Scroll(-2);
        m_device.Move(150, 150);
        Frame();
        // One wheel step scrolls 40 px and a negative step goes down. The larger steps after this
        // are held to the range 0 to 300.
        Assert.Equal(80f, view.ScrollPosition.Y);
        m_device.Scroll(-100);
        Frame();
        Assert.Equal(300f, view.ScrollPosition.Y);
        m_device.Scroll(50);
        Frame();
        Assert.Equal(0f, view.ScrollPosition.Y);

        // A press on an item that turns into a drag scrolls and does not click it.
        m_device.Press(150, 150);
        Frame();
        m_device.Move(150, 100);
        Frame();
        m_device.Move(150, 60);
        Frame();
        m_device.Release();
        Frame();
        // The drag goes from 150 to 60 in two moves, and the whole 90 px are scrolled.
        Assert.Equal(90f, view.ScrollPosition.Y);
        Assert.Equal(0, clicks);

        // Items scrolled out of the viewport cannot be pressed through the clip.
        Click(150, 50);
        Assert.Equal(0, clicks);
        // A position set from code may be out of range until the next frame brings it back to the
        // maximum.
        view.ScrollPosition = new Vector2(0, 1000);
        Frame();
        Assert.Equal(300f, view.ScrollPosition.Y);

        var list = new DrawList();
        m_ui.Draw(list);
        int push = list.Items.ToArray().ToList().FindIndex(c => c.Kind == DrawKind.PushClip);
        int pop = list.Items.ToArray().ToList().FindIndex(c => c.Kind == DrawKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(view.ScreenRect, list[push].Dest);
        // All five items draw between the two clip commands, including those scrolled out of view;
        // the clip is what hides them.
        Assert.Equal(5, list.Items.ToArray()[push..pop].Count(c => c.Kind == DrawKind.Rect));
    }

    [Fact]
    public void Text_input_takes_focus_types_deletes_limits_and_submits()
    {
        UiTextInput field = Widget<UiTextInput>(m_canvas, "name", 10, 10, 300, 40);
        field.MaxLength = 5;
        string? submitted = null;
        field.Submitted += t => submitted = t;

        // Text typed while nothing has the focus is lost. It must not turn up later, when the
        // field is clicked.
        m_device.Type("ignored");
        Frame();
        Assert.Equal("", field.Text);

        Click(20, 20);
        Assert.True(field.IsFocused);
        // The tab is left out, and the rest stops at the limit of five characters.
        m_device.Type("ab\tcdefg");
        Frame();
        Assert.Equal("abcde", field.Text);
        Assert.True(m_input.IsKeyboardCapturedByWidget);
        m_device.Tap(KeyCode.Backspace);
        Frame();
        Assert.Equal("abcd", field.Text);
        m_device.Tap(KeyCode.Enter);
        Frame();
        Assert.Equal("abcd", submitted);
        Assert.False(field.IsFocused);

        // Besides Enter, a click outside the field also takes the focus away.
        Click(20, 20);
        Click(500, 500);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Toggle_slider_and_alpha_behave()
    {
        UiPanel panel = Widget<UiPanel>(m_canvas, "p", 0, 0, 800, 600);
        panel.Alpha = 0.5f;
        UiToggle toggle = Widget<UiToggle>(panel.SceneObject, "t", 10, 10, 30, 30);
        UiSlider slider = Widget<UiSlider>(panel.SceneObject, "s", 100, 100, 200, 20);
        UiLabel label = Widget<UiLabel>(panel.SceneObject, "l", 0, 200, 40, 100);
        label.Alpha = 0.5f;
        label.Text = "one two three four";
        label.Wrap = true;
        label.FontSize = 10f;
        bool? toggled = null;
        toggle.ValueChanged += v => toggled = v;

        Click(20, 20);
        Assert.True(toggle.IsOn);
        Assert.True(toggled);

        m_device.Press(150, 110);
        Frame();
        // The slider starts at 100 and is 200 wide, so a press at 150 gives a quarter. The drag to
        // 400 goes past its end and is held at 1.
        Assert.Equal(0.25f, slider.Value, 4);
        m_device.Move(400, 110);
        Frame();
        Assert.Equal(1f, slider.Value);
        m_device.Release();
        Frame();

        // The alphas of the panel and the label multiply: 0.5 × 0.5.
        Assert.Equal(0.25f, label.EffectiveAlpha);
        // 40 px hold eight letters at this font size. "one two" has seven, and "three four" with
        // ten must split.
        Assert.Equal(new[] { "one two", "three", "four" }, label.Lines);
    }

    [Fact]
    public void Image_fill_amount_shrinks_the_drawn_part()
    {
        UiImage bar = Widget<UiImage>(m_canvas, "bar", 0, 0, 200, 20);
        bar.Sprite = "bar";
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        UiImage column = Widget<UiImage>(m_canvas, "col", 0, 100, 20, 200);
        column.FillMethod = UiFillMethod.Vertical;
        column.FillAmount = 2f;
        Frame();
        DrawCommand[] items = m_ui.Output.Items.ToArray();
        Assert.Equal(new Rect(0, 0, 50, 20), items[0].Dest);
        // The source is cut by the same share as the rectangle, so a quarter of the image is shown
        // instead of a squeezed whole.
        Assert.Equal(new Rect(0, 0, 0.25f, 1), items[0].Source);
        Assert.Equal(new Rect(0, 100, 20, 200), items[1].Dest);
        // An amount above 1 is held at 1, which is why the column was drawn at full height.
        Assert.Equal(1f, column.FillAmount);
    }
}

/// <summary>
/// Checks a canvas that stands in the world, with a camera mapping supplied by the test in place of
/// a render module. The test then fades the panel with a tween and expects it to leave the draw
/// output entirely at alpha 0.
/// </summary>
public sealed class UiWorldCanvasTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public UiWorldCanvasTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_world_canvas_follows_the_camera_mapping_and_fades_with_a_tween()
    {
        var tweens = m_host.AddModule(new Orrowin.Engine.Tweens.TweenModule());
        UiModule ui = m_host.AddModule(new UiModule(new Vector2(800, 600)));
        ui.WorldToScreen = p => new Vector2(400 + p.X * 50, 300 - p.Y * 50);
        ui.PixelsPerWorldUnit = () => 50f;
        var canvasObject = new SceneObject(m_host, "label");
        canvasObject.Transform.Position = new Vector3(2, 1, 0);
        canvasObject.AddComponent(new UiCanvas { Mode = UiCanvasMode.WorldSpace, WorldSize = new Vector2(200, 100), UnitsPerWorldUnit = 100 });
        UiPanel panel = new SceneObject(m_host, "bg", canvasObject).AddComponent<UiPanel>();
        panel.SetStretch();
        m_clock.Advance(0.1);
        m_host.Step();
        // The canvas centre maps to (500, 250). Its 200 x 100 units are 2 x 1 world units, or 100
        // x 50 px, so one canvas unit takes half a pixel.
        Assert.Equal(new Rect(450, 225, 100, 50), panel.ScreenRect);
        Assert.Equal(0.5f, panel.Scale);

        tweens.Fade(panel, 0f, 0.2f).SetEase(Orrowin.Engine.Tweens.Ease.Linear);
        m_clock.Advance(0.1);
        m_host.Step();
        Assert.Equal(0.5f, panel.Alpha, 4);
        m_clock.Advance(0.1);
        m_host.Step();
        m_clock.Advance(0.1);
        m_host.Step();
        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(0, ui.Output.Count);
    }
}

/// <summary>
/// Checks the drawing order and sizes when the render module draws the widgets itself. The shape,
/// the bar and the world tag have different colours, so their commands can be found in the captured
/// frame by colour.
/// </summary>
public sealed class UiRenderModuleTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public UiRenderModuleTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Widgets_draw_over_the_world_and_under_the_fade_through_the_render_module()
    {
        var graphics = new HeadlessGraphics(new Vector2(640, 360));
        m_host.AddModule(new InputModule(new HeadlessInputDevice()));
        UiModule ui = m_host.AddModule(new UiModule());
        RenderModule render = m_host.AddModule(new RenderModule(graphics));
        var cam = new SceneObject(m_host, "camera");
        cam.AddComponent(new OrthoCamera { Size = 2f });
        var world = new SceneObject(m_host, "tile");
        world.AddComponent(new ShapeRenderer { Size = Vector2.One, Color = Color.Green });
        var canvas = new SceneObject(m_host, "hud");
        canvas.AddComponent<UiCanvas>();
        new SceneObject(m_host, "bar", canvas).AddComponent(new UiPanel { Color = Color.Red }).SetStretch();
        var tag = new SceneObject(m_host, "tag");
        tag.Transform.Position = new Vector3(1, 0, 0);
        tag.AddComponent(new UiCanvas { Mode = UiCanvasMode.WorldSpace, WorldSize = new Vector2(100, 50), UnitsPerWorldUnit = 100 });
        UiPanel tagPanel = new SceneObject(m_host, "bg", tag).AddComponent(new UiPanel { Color = Color.Blue });
        tagPanel.SetStretch();
        render.FadeTo(0.5f, 0f);

        m_clock.Advance(0.1);
        m_host.Step();

        // The UI module was made without a size and takes it from the graphics. Its own output
        // stays empty, since the widgets went into the render module's frame.
        Assert.Equal(new Vector2(640, 360), ui.VirtualSize);
        Assert.Equal(0, ui.Output.Count);
        DrawCommand[] frame = graphics.LastFrame;
        int tile = Array.FindIndex(frame, c => c.Color == Color.Green);
        int bar = Array.FindIndex(frame, c => c.Color == Color.Red);
        int fade = frame.Length - 1;
        // The fade has to cover the widgets too, so it is taken as the frame's last command and
        // the bar must come before it.
        Assert.True(tile >= 0 && tile < bar && bar < fade, $"tile {tile}, bar {bar}, fade {fade}");
        Assert.Equal(new Rect(0, 0, 640, 360), frame[bar].Dest);
        // 90 pixels per world unit: the tag is one unit right of the centre, 90 × 45 pixels.
        Assert.Equal(new Rect(320 + 90 - 45, 180 - 22.5f, 90, 45), tagPanel.ScreenRect);
    }
}
