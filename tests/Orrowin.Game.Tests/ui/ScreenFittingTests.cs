/*
 * Checks how the interface adapts to window shapes: the virtual screen size, the choice between
 * phone and tablet layout, the components that resize or swap widgets, and the fitter that keeps
 * panels out of a notch. The constructor gives the tests a UI module and a canvas. Most layout
 * tests set the module's VirtualSize first, then add a component and run frames, because the
 * components read the screen size when they start or update.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.shell;
using Orrowin.ui.widgets;

namespace Orrowin.Game.Tests.ui;

/// <summary>The virtual screen a window gets, the phone and tablet layouts, and the notch fitter.</summary>
public sealed class ScreenFittingTests : FoundationTestBase
{
    private readonly UiModule m_ui;
    private readonly SceneObject m_canvas;

    public ScreenFittingTests()
    {
        m_ui = m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        m_canvas = new SceneObject(m_host, "Canvas");
        m_canvas.AddComponent<UiCanvas>();
    }

    /// <summary>
    /// The height stays 720 and the width follows the shape: 2560 x 1080 gives 720 * 2560 / 1080 =
    /// 1706.7, rounded to 1707. Extreme shapes are held between 360 and 2880, so 100 x 1000 gets
    /// 360 instead of 72. An empty window gets the 1280 default.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, false)]
    [InlineData(1024, 768, 960, true)]
    [InlineData(2560, 1080, 1707, false)]
    [InlineData(3840, 2160, 1280, false)]
    [InlineData(1600, 1000, 1152, true)]
    // No size (a minimised window) and shapes no interface can take.
    [InlineData(0, 0, 1280, false)]
    [InlineData(100, 1000, 360, true)]
    [InlineData(10000, 100, 2880, false)]
    public void A_window_gets_a_screen_720_high_of_its_shape_and_the_layout_that_shape_asks_for(int w, int h, float width, bool tablet)
    {
        Vector2 screen = VirtualScreen.ForWindow(w, h);
        Assert.Equal(new Vector2(width, 720f), screen);
        // Aspect4x3 is judged from the module's size, so the computed screen must be set before it
        // is read. For 1600 x 1000 that is 1152 / 720 = 1.6, which counts as tablet.
        m_ui.VirtualSize = screen;
        Assert.Equal(tablet, GuiManager.Aspect4x3);
    }

    /// <summary>
    /// The limit itself belongs to the phone layout; 1.6777, a little below it, is already tablet.
    /// </summary>
    [Theory]
    [InlineData(1.6777778f, true)]
    [InlineData(1.6777f, false)]
    public void The_phone_layout_begins_at_its_aspect_exactly(float aspect, bool phone) =>
        Assert.Equal(phone, GameLoader.UseAspect16x9(aspect));

    /// <summary>
    /// Places a 40 high widget at the top of the canvas, so a changed position or size can be
    /// traced to the component under test.
    /// </summary>
    private UiRect Widget(string name, float x, float w)
    {
        UiRect rect = new SceneObject(m_host, name, m_canvas).AddComponent<UiRect>();
        rect.SetRect(x, 0f, w, 40f);
        return rect;
    }

    [Fact]
    public void The_tablet_layout_record_applies_only_in_that_layout_and_one_record_alone_changes_nothing()
    {
        var tablet = new WUITabletSupport.SerializeUISprite { position = new Vector2(5f, 0f), width = 160, height = 40 };
        // Set before the widgets are created, so that they start in the tablet layout.
        m_ui.VirtualSize = new Vector2(960f, 720f);
        UiRect both = Widget("Both", 20f, 190f);
        WUITabletSupport.AddTo(both, tablet);
        UiRect one = Widget("One", 20f, 190f);
        // Given a tablet record by hand and nothing for the phone, so it keeps its 190 width,
        // whereas the widget prepared by AddTo takes the record's 160.
        one.SceneObject.AddComponent(new WUITabletSupport { tablet = tablet });
        Frame();
        Assert.Equal(new Vector2(160f, 40f), both.Size);
        Assert.Equal(new Vector2(5f, 0f), both.Position);
        Assert.Equal(new Vector2(190f, 40f), one.Size);

        // On a wide screen AddTo must leave the widget's own rectangle as it was.
        m_ui.VirtualSize = new Vector2(1280f, 720f);
        UiRect phone = Widget("Phone", 20f, 190f);
        WUITabletSupport.AddTo(phone, tablet);
        Frame();
        Assert.Equal(new Vector2(190f, 40f), phone.Size);
        Assert.Equal(new Vector2(20f, 0f), phone.Position);
    }

    /// <summary>
    /// The result is half the screen in root units. With a root of 1440 on a 720 screen the factor
    /// is 2, so 1280 / 2 becomes 1280. With a 1280 reference on a 960 screen the scale is 960 /
    /// 1280 = 0.75, giving 480 / 0.75 = 640 and 360 / 0.75 = 480. Half of 1001 is 500.5, which goes
    /// up to 501.
    /// </summary>
    [Theory]
    // A root of 720 on a 16:9 and a 4:3 screen, a root of 1440 at twice the units, and a wide reference that binds first.
    [InlineData(1280f, 720f, 720, null, 640f, 360f)]
    [InlineData(960f, 720f, 720, null, 480f, 360f)]
    [InlineData(1280f, 720f, 1440, null, 1280f, 720f)]
    [InlineData(960f, 720f, 720, 1280f, 640f, 480f)]
    [InlineData(1001f, 720f, 720, null, 501f, 360f)]
    public void The_screen_size_fitter_covers_the_screen_in_the_roots_units(float w, float h, int manual, float? referenceWidth, float halfW, float halfH)
    {
        Vector2? reference = referenceWidth is { } rw ? new Vector2(rw, manual) : null;
        Assert.Equal(new Vector2(halfW, halfH), ApplyScreenSize.HalfSize(new Vector2(w, h), manual, reference));
    }

    [Fact]
    public void The_tablet_swap_scales_and_shows_the_pad_sprite_there_and_the_mobile_one_on_phones()
    {
        (SceneObject Node, UiImage Mobile, UiImage Pad) Swap()
        {
            var node = new SceneObject(m_host, "Swap", m_canvas);
            node.AddComponent<UiRect>();
            UiImage mobile = new SceneObject(m_host, "Mobile", node).AddComponent<UiImage>();
            UiImage pad = new SceneObject(m_host, "Pad", node).AddComponent<UiImage>();
            node.AddComponent(new TabletSupport { mobileSprite = mobile, padSprite = pad });
            return (node, mobile, pad);
        }
        m_ui.VirtualSize = new Vector2(960f, 720f);
        var tablet = Swap();
        // This frame lets the first swap start while the screen is still 960 wide; without it both
        // swaps would see the phone screen.
        Frame();
        // Decided at start: the screen turning wide afterwards changes nothing.
        m_ui.VirtualSize = new Vector2(1280f, 720f);
        var phone = Swap();
        Frame();
        // Both nodes are read at the end, under the phone size, so the first one proves that its
        // tablet choice was kept.
        Assert.Equal((new Vector2(0.8f, 0.8f), false, true), (tablet.Node.Transform.LocalScale, tablet.Mobile.SceneObject.ActiveSelf, tablet.Pad.SceneObject.ActiveSelf));
        Assert.Equal((Vector2.One, true, false), (phone.Node.Transform.LocalScale, phone.Mobile.SceneObject.ActiveSelf, phone.Pad.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Tablet_widgets_keep_their_shape_from_their_height_and_the_root_fitter_fills_the_root()
    {
        m_ui.VirtualSize = new Vector2(960f, 720f);
        var column = new SceneObject(m_host, "Column", m_canvas);
        column.AddComponent<UiRect>().SetRect(0f, 0f, 100f, 50f);
        column.AddComponent<FitUIRoot>();
        UiRect tall = new SceneObject(m_host, "Tall", column).AddComponent<UiRect>();
        tall.AnchorMin = new Vector2(0f, 0f);
        tall.AnchorMax = new Vector2(0f, 1f);
        tall.Pivot = Vector2.Zero;
        // The vertical anchors span the parent, so the height here is an offset: once the column
        // fills the root, the widget is 720 - 20 = 700 high and 40 wide.
        tall.Size = new Vector2(40f, -20f);
        column.AddComponent(new UIAdapter { widgets = [tall] });
        // The column must first grow to the root's size before the height of its child is settled,
        // so two frames pass before anything is read.
        Frame();
        Frame();
        Assert.Equal(new Rect(0f, 0f, 960f, 720f), column.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(40f, tall.Size.X);
        // Half as high: half as wide.
        tall.Size = new Vector2(tall.Size.X, -370f);
        Frame();
        Frame();
        Assert.Equal(20f, tall.Size.X, 0.01f);
    }

    [Fact]
    public void The_notch_fitter_keeps_the_panel_inside_the_safe_area_only_while_the_setting_is_on()
    {
        ToastMgr toasts = ToastMgr.Create(m_host);
        // Switches the notch setting on before the panels start, so the first frames already apply
        // the safe area.
        toasts.SetNotchUI(true);
        var panel = new SceneObject(m_host, "Panel", m_canvas);
        panel.AddComponent<UiRect>().SetStretch();
        // Supplies a safe area with 44 cut off on the left and 30 on the right, which leaves a
        // width of 1280 - 74 = 1206.
        panel.AddComponent(new NotchSupport { safeAreaOf = s => new Rect(44f, 0f, s.X - 44f - 30f, s.Y) });
        // A safe area within a pixel of the screen is no notch: the editor's anchors stay.
        var plain = new SceneObject(m_host, "Plain", m_canvas);
        plain.AddComponent<UiRect>().SetRect(10f, 10f, 100f, 100f);
        plain.AddComponent(new NotchSupport { safeAreaOf = s => new Rect(1f, 0f, s.X - 1f, s.Y) });
        Frames(2);
        UiRect rect = panel.GetComponent<UiRect>()!;
        Assert.Equal(new Rect(44f, 0f, 1280f - 74f, 720f), rect.ScreenRect);
        Assert.Equal(new Rect(10f, 10f, 100f, 100f), plain.GetComponent<UiRect>()!.ScreenRect);

        // The same panel must follow the setting while it lives: off gives back the full screen,
        // and on again restores the left edge at 44.
        toasts.SetNotchUI(false);
        Frame();
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), rect.ScreenRect);
        toasts.SetNotchUI(true);
        Frame();
        Assert.Equal(44f, rect.ScreenRect.X);
    }
}
