using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;
using Orrowin.ui;
using Orrowin.ui.widgets;

namespace Orrowin.Game.Tests.ui;

/// <summary>A board object shown as an icon: fitted into its slot's box the frame after it is attached, shown only then, drawn by the slot.</summary>
public sealed class ObjectIconTests : ObjectTestBase
{
    private const float k_box = 100f;
    private readonly HeadlessGraphics m_graphics = new(new Vector2(1280f, 720f));

    public ObjectIconTests()
    {
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        m_host.AddModule(new RenderModule(m_graphics));
        // A world camera, which must leave the icons to their slots.
        new SceneObject(m_host, "Camera").AddComponent<OrthoCamera>();
        Build(3, 1);
    }

    private Component_WUI_DrawnObjectIcon Slot(Action<SceneObject>? extra = null)
    {
        var canvas = new SceneObject(m_host, "Canvas");
        canvas.AddComponent<UiCanvas>();
        var slot = new SceneObject(m_host, "Slot", canvas);
        slot.AddComponent(new UiObjectView()).SetCentered(k_box, k_box);
        extra?.Invoke(slot);
        return slot.AddComponent<Component_WUI_DrawnObjectIcon>();
    }

    /// <summary>Art of <paramref name="w"/> × <paramref name="h"/> pixels on an object named <paramref name="name"/>.</summary>
    private DrawnObject Icon(Component_WUI_DrawnObjectIcon slot, string name, int w, int h, bool bottom = false)
    {
        Def(name);
        m_graphics.AddSprite(name, w, h);
        return DrawnObject.CreateIcon_ForWUI(name, slot, bottom)!;
    }

    [Theory]
    // A narrow object grows to the box's width and is then capped at its height; a wide or tiny one fills the width.
    [InlineData(64, 128, 1f, 1f, 50f, 100f)]
    [InlineData(128, 64, 1f, 1f, 100f, 50f)]
    [InlineData(16, 16, 1f, 1f, 100f, 100f)]
    [InlineData(400, 400, 1f, 1f, 100f, 100f)]
    // The fill fraction and the per-icon fix scale the fitted size.
    [InlineData(128, 128, 0.5f, 1f, 50f, 50f)]
    [InlineData(128, 128, 1f, 0.8f, 80f, 80f)]
    public void An_icon_takes_the_box_width_times_its_fill_with_the_height_capped(int w, int h, float fill, float fix, float width, float height)
    {
        Component_WUI_DrawnObjectIcon slot = Slot(o => o.AddComponent(new WUIIconFix { FixScale = fix }));
        slot.m_scale = fill;
        DrawnObject icon = Icon(slot, "Thing", w, h);
        Frame();
        Assert.True(slot.IsLaidOut);
        Assert.Equal(width, slot.m_drawnObjectBounds.Width, 2);
        Assert.Equal(height, slot.m_drawnObjectBounds.Height, 2);
        // Centred on the slot.
        Assert.Equal(0f, slot.m_drawnObjectBounds.Center.X, 2);
        Assert.Equal(0f, slot.m_drawnObjectBounds.Center.Y, 2);
        Assert.True(icon.Renderer!.Visible);
    }

    [Fact]
    public void Standing_on_the_bottom_puts_the_object_on_the_box_edge_lifted_by_the_fix()
    {
        Component_WUI_DrawnObjectIcon slot = Slot(o => o.AddComponent(new WUIIconFix { FixBottomDistance = 10f }));
        Icon(slot, "Thing", 128, 64, bottom: true);
        Frame();
        Assert.Equal(-k_box / 2f + 10f, slot.m_drawnObjectBounds.Y, 2);
    }

    [Fact]
    public void An_object_without_width_waits_hidden_and_a_new_fill_lays_it_out_again()
    {
        Component_WUI_DrawnObjectIcon slot = Slot();
        DrawnObject icon = Icon(slot, "Thing", 128, 128);
        icon.Renderer!.Sprite = "";
        Frames(3);
        Assert.False(slot.IsLaidOut);
        Assert.False(icon.Renderer.Visible);

        icon.Renderer.Sprite = "Thing";
        Frame();
        Assert.True(slot.IsLaidOut);
        Assert.True(icon.Renderer.Visible);
        Assert.Equal(k_box, slot.m_drawnObjectBounds.Width, 2);

        slot.SetIconScale(0.25f);
        Assert.False(slot.IsLaidOut);
        Frame();
        Assert.Equal(k_box * 0.25f, slot.m_drawnObjectBounds.Width, 2);
    }

    [Fact]
    public void The_slot_draws_its_object_inside_its_rectangle_and_the_world_camera_does_not()
    {
        Component_WUI_DrawnObjectIcon slot = Slot();
        Icon(slot, "Thing", 128, 128);
        Frames(2);
        Rect rect = slot.SceneObject.GetComponent<UiObjectView>()!.ScreenRect;
        DrawCommand[] drawn = m_graphics.LastFrame.Where(c => c.Kind == DrawKind.Sprite && c.Sprite == "Thing").ToArray();
        DrawCommand only = Assert.Single(drawn);
        Assert.Equal(rect.Center.X, only.Dest.Center.X, 1);
        Assert.Equal(rect.Center.Y, only.Dest.Center.Y, 1);
        Assert.Equal(k_box, only.Dest.Width, 1);
    }
}
