using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.board;

/// <summary>
/// The drawn indicator of a fog area: the goal text with its count and a progress bar while the goal runs, an
/// exclamation and the tap-to-unlock text once it is complete. It shows only while its area's visibility rule
/// says so and the area has not started clearing; a tap on it is the area's tap.
/// </summary>
public sealed class FogAreaIndicator : Component
{
    public const int k_progressBarWidth = 300;

    private static readonly Color s_goalColour = new(255, 246, 214);
    private static readonly Color s_completeColour = new(255, 214, 92);

    private Board? m_board;
    private SceneObject? m_visual;
    private TextRenderer? m_text;
    private TextRenderer? m_icon;
    private Component_ProgressMeter? m_meter;

    public Component_FogArea? Area { get; private set; }

    /// <summary>Shown now (the visual is active).</summary>
    public bool Showing => m_visual is { ActiveSelf: true };

    public string Text => m_text?.Text ?? "";

    public Component_ProgressMeter? Meter => m_meter;

    public static FogAreaIndicator Create(Board board, Component_FogArea area, SceneObject parent)
    {
        var node = new SceneObject(parent.Host, "FogIndicator_" + area.m_fogGroup, parent);
        FogAreaIndicator indicator = node.AddComponent(new FogAreaIndicator { m_board = board, Area = area });
        var visual = new SceneObject(parent.Host, "Visual", node);
        indicator.m_visual = visual;
        indicator.m_text = visual.AddComponent(new TextRenderer
        {
            FontSize = 0.22f,
            Color = s_goalColour,
            ShadowColor = new Color(0, 0, 0, 200),
            SortingLayer = Component_ProgressMeter.k_layer,
            OrderInLayer = 5,
        });
        var iconNode = new SceneObject(parent.Host, "Icon", visual);
        iconNode.Transform.LocalPosition = new Vector3(0f, 0.26f, 0f);
        indicator.m_icon = iconNode.AddComponent(new TextRenderer
        {
            FontSize = 0.3f,
            Color = s_completeColour,
            ShadowColor = new Color(0, 0, 0, 200),
            SortingLayer = Component_ProgressMeter.k_layer,
            OrderInLayer = 5,
        });
        visual.AddComponent(new BoxCollider2D { Size = Component_FogArea.k_indicatorSize });
        visual.AddComponent(new FogIndicatorTap { m_indicator = indicator });
        indicator.Refresh();
        return indicator;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Follows the area: shown or hidden, its text, icon and bar.</summary>
    public void Refresh()
    {
        Component_FogArea? area = Area;
        if (area == null || m_visual == null || m_text == null || m_icon == null)
        {
            return;
        }
        bool alive = m_board?.m_fogMap?.FogAreas.TryGetValue(area.m_fogGroup, out Component_FogArea? current) == true && ReferenceEquals(current, area);
        bool show = alive && area.IndicatorVisible && !area.Unfogged && !area.IsKeyedFog;
        if (m_visual.ActiveSelf != show)
        {
            m_visual.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        Vector2 at = KeepReadable(area.IndicatorPosition + area.Offset, out bool onScreen);
        Transform.Position = new Vector3(at, -6f);
        m_text.Visible = onScreen;
        m_icon.Visible = onScreen;
        m_meter?.SetVisible(onScreen);
        bool complete = area.IsGoalComplete;
        string text = area.IndicatorText;
        if (m_text.Text != text)
        {
            m_text.Text = text;
        }
        m_text.Color = complete ? s_completeColour : s_goalColour;
        string icon = complete ? "!" : "i";
        if (m_icon.Text != icon)
        {
            m_icon.Text = icon;
        }
        if (complete)
        {
            if (m_meter != null)
            {
                m_meter.DetachProgressBar();
                m_meter = null;
            }
            return;
        }
        m_meter ??= Component_ProgressMeter.Attach(m_visual, new Vector3(0f, -0.2f, 0f), k_progressBarWidth, false);
        m_meter.SetValue(area.Progress);
    }

    /// <summary>
    /// How far (virtual pixels) the board's heads-up display reaches in from each edge of the screen: the buttons
    /// down the left side, the currency bars and the quest bar along the top, the Build and Shop buttons down the
    /// right side, the hint bar along the bottom. The display keeps to the edges whatever the screen's shape, so
    /// on a narrower screen (4:3) the free part between them is narrower.
    /// </summary>
    private const float k_hudLeft = 250f;
    private const float k_hudTop = 112f;
    private const float k_hudRight = 180f;
    private const float k_hudBottom = 80f;

    /// <summary>The part of a screen of the given size (virtual pixels) that the board's heads-up display leaves free.</summary>
    public static Rect ReadableScreenArea(Vector2 view) =>
        new(k_hudLeft, k_hudTop, MathF.Max(0f, view.X - k_hudLeft - k_hudRight), MathF.Max(0f, view.Y - k_hudTop - k_hudBottom));

    /// <summary>World units of the indicator above and below its anchor (the icon over the text, the bar under it).</summary>
    private const float k_extentAbove = 0.45f;
    private const float k_extentBelow = 0.3f;

    /// <summary>
    /// Where the indicator stands so that its text can be read: an anchor on the screen is moved, as little as
    /// needed, into the screen's free part so that no button hides the text and no edge cuts it; an anchor off
    /// the screen hides the indicator (its area is out of sight). A text wider than the free part (a long
    /// translation on a narrow screen, or the camera zoomed in) is drawn smaller until it fits.
    /// </summary>
    private Vector2 KeepReadable(Vector2 anchor, out bool onScreen)
    {
        onScreen = true;
        OrthoCamera? camera = InputManager.Camera;
        if (camera == null || m_text == null)
        {
            return anchor;
        }
        Vector2 screen = camera.WorldToScreen(new Vector3(anchor, 0f));
        Vector2 view = camera.ViewportSize;
        if (screen.X < 0f || screen.Y < 0f || screen.X > view.X || screen.Y > view.Y)
        {
            onScreen = false;
            return anchor;
        }
        float ppu = camera.PixelsPerUnit;
        Rect free = ReadableScreenArea(view);
        m_text.MaxWidth = free.Width / ppu;
        // The text's bounds are those of its last drawing, at the widest it may now be drawn.
        float textWidth = MathF.Min(m_text.WorldBounds.Width, m_text.MaxWidth);
        float halfWidth = MathF.Max(textWidth, k_progressBarWidth * Component_ProgressMeter.k_worldUnitsPerPixel) * 0.5f * ppu;
        float x = halfWidth * 2f >= free.Width ? free.Center.X : Math.Clamp(screen.X, free.X + halfWidth, free.XMax - halfWidth);
        float y = Math.Clamp(screen.Y, free.Y + k_extentAbove * ppu, free.YMax - k_extentBelow * ppu);
        if (x == screen.X && y == screen.Y)
        {
            return anchor;
        }
        Vector3 world = camera.ScreenToWorld(new Vector2(x, y));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The tap target of the indicator (plain scene objects take taps through their listener).</summary>
    private sealed class FogIndicatorTap : Component, ISceneObjectInputListener
    {
        public FogAreaIndicator? m_indicator;

        public void On_SceneObject_Tapped() => m_indicator?.Area?.Tapped();

        public void On_SceneObject_DoubleTapped() => On_SceneObject_Tapped();

        public void On_SceneObject_Held() { }

        public void On_SceneObject_Released() { }

        public void On_SceneObject_Hovered() { }
    }
}
