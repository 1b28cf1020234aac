using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.levels.hud;

/// <summary>
/// The level display's widget makers and colours, shared by its panels (which import them statically): the
/// shadowed label, the corner button, the centre banner, the panel by the goal buttons, and a text set only when
/// it changes.
/// </summary>
public static class HudWidgets
{
    public static readonly Color k_panelColor = new(28, 34, 52, 220);
    public static readonly Color k_textColor = new(240, 242, 250);
    public static readonly Color k_goldColor = new(255, 226, 150);

    /// <summary>A shadowed label that lets taps through.</summary>
    public static UiLabel Label(GameHost host, SceneObject parent, string name, string text, float size, Color color)
    {
        return new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = size, Color = color, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
    }

    /// <summary>A 150 × 52 button anchored (and pivoted) at a corner of its parent, <paramref name="offset"/> from it.</summary>
    public static UiButton CornerButton(GameHost host, SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Color color)
    {
        var button = new SceneObject(host, name, parent).AddComponent(new UiButton { Color = color, Text = text, FontSize = 20f, CornerRadius = 12f });
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.Position = offset;
        button.Size = new Vector2(150f, 52f);
        return button;
    }

    /// <summary>A banner across the middle of the screen with its label, hidden until shown.</summary>
    public static SceneObject Banner(GameHost host, SceneObject parent, string name, float y, out UiLabel label, Color color)
    {
        var banner = new SceneObject(host, name, parent);
        UiPanel panel = banner.AddComponent(new UiPanel { Color = color, CornerRadius = 14f, RaycastTarget = false });
        panel.SetCentered(640f, 86f, 0f, y);
        label = Label(host, banner, "Label", "", 36f, k_goldColor);
        label.SetStretch(8f);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>A panel where the goal info panel stands (left of the middle, so the board's middle stays tappable); tapping it closes it.</summary>
    public static SceneObject CentrePanel(GameHost host, SceneObject root, string name, Vector2 size, Action tapped)
    {
        var panel = new SceneObject(host, name, root);
        UiButton back = panel.AddComponent(new UiButton { Color = k_panelColor, CornerRadius = 16f });
        back.SetRect(18f + HUD_GoalPanel.k_goalButtonSize + 14f, 100f, size.X, size.Y);
        back.Clicked += _ => tapped();
        panel.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = tapped });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Sets a label's text when it differs (a label not built stays so).</summary>
    public static void SetText(UiLabel? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }

    /// <summary>Hides the object after <paramref name="seconds"/>, unless it was destroyed meanwhile.</summary>
    public static System.Collections.IEnumerator HideAfter(SceneObject obj, float seconds)
    {
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        if (!obj.IsDestroyed)
        {
            obj.SetActive(false);
        }
    }
}
