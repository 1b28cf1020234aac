using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.ui.dialogs;

/// <summary>
/// A labelled switch row: the setting's name on the left and, on the right, a button carrying a
/// <see cref="ToggleButton"/> with a green on face, a grey off face and the state text. The button's press runs
/// the toggle's own handler first, then the one the caller hands in.
/// </summary>
public static class ToggleRow
{
    public static readonly Color k_onColor = new(70, 168, 84);
    public static readonly Color k_offColor = new(92, 98, 114);
    public static readonly Color k_rowColor = new(46, 54, 76);
    public static readonly Color k_labelColor = new(232, 236, 245);
    public const string k_labelName = "Label";

    /// <summary>
    /// Builds the row under <paramref name="parent"/> at (x, y) with the given size. The row object is named
    /// <paramref name="name"/> + "Row" (the container to show or hide), the button <paramref name="name"/>.
    /// </summary>
    public static ToggleButton Create(GameHost host, SceneObject parent, string name, string labelTerm, float x, float y, float width, float height,
        Action<ToggleButton> pressed, float buttonWidth = 130f, float fontSize = 18f)
    {
        var row = new SceneObject(host, name + "Row", parent);
        row.AddComponent(new UiPanel { Color = k_rowColor, CornerRadius = 8f, RaycastTarget = false }).SetRect(x, y, width, height);
        var label = new SceneObject(host, k_labelName, row).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(labelTerm),
            FontSize = fontSize,
            Color = k_labelColor,
            HorizontalAlign = UiTextAlign.Start,
        });
        label.SetRect(12f, 0f, width - buttonWidth - 24f, height);
        UiButton button = new SceneObject(host, name, row).AddComponent(new UiButton { Color = Color.Clear, CornerRadius = 8f });
        button.SetRect(width - buttonWidth - 6f, 4f, buttonWidth, height - 8f);
        ToggleButton toggle = button.SceneObject.AddComponent<ToggleButton>();
        toggle.m_buttonSpriteOn = Face(host, button.SceneObject, "On", k_onColor);
        toggle.m_buttonSpriteOff = Face(host, button.SceneObject, "Off", k_offColor);
        toggle.m_text = new SceneObject(host, "State", button.SceneObject).AddComponent(new UiLabel { FontSize = fontSize, Color = Color.White, RaycastTarget = false });
        toggle.m_text.SetStretch();
        toggle.TurnOff();
        button.Clicked += _ =>
        {
            toggle.Event_ToggledByUIButton();
            pressed(toggle);
        };
        return toggle;
    }

    private static SceneObject Face(GameHost host, SceneObject button, string name, Color color)
    {
        var face = new SceneObject(host, name, button);
        face.AddComponent(new UiPanel { Color = color, CornerRadius = 8f, RaycastTarget = false }).SetStretch();
        return face;
    }
}
