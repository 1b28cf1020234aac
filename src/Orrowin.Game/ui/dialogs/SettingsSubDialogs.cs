using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.ui.dialogs;

/// <summary>The templates of the dialogs the settings open (language, no-purchase mode, battery) and their toggle face.</summary>
public static class SettingsSubDialogs
{
    public static readonly Color k_toggleOnColor = new(70, 168, 84);
    public static readonly Color k_toggleOffColor = new(104, 112, 130);

    /// <summary>Adds the templates to the built-in resources.</summary>
    public static void Register()
    {
        PrefabDB.RegisterResource(Modal_LanguageSelector.k_template, Modal_LanguageSelector.Build);
        PrefabDB.RegisterResource(LanguageSelectorItem.k_template, LanguageSelectorItem.Build);
        PrefabDB.RegisterResource(Modal_NoPurchaseModeEntry.k_template, Modal_NoPurchaseModeEntry.Build);
        PrefabDB.RegisterResource(Modal_NoPurchaseModeToggle.k_template, Modal_NoPurchaseModeToggle.Build);
        PrefabDB.RegisterResource(Modal_Battery.k_template, Modal_Battery.Build);
    }

    /// <summary>
    /// A <see cref="ToggleButton"/> on a button: a green face while on, a grey one while off, the state's term on top.
    /// A press flips it, then <paramref name="toggled"/> reads the new state.
    /// </summary>
    internal static ToggleButton Toggle(GameHost host, SceneObject parent, string name, string onTerm, string offTerm,
        float x, float y, float w, float h, Action toggled)
    {
        UiButton button = new SceneObject(host, name, parent).AddComponent(new UiButton { Color = Color.Clear, CornerRadius = 10f });
        button.SetRect(x, y, w, h);
        SceneObject on = Face(host, button.SceneObject, "On", k_toggleOnColor);
        SceneObject off = Face(host, button.SceneObject, "Off", k_toggleOffColor);
        UiLabel text = new SceneObject(host, "Text", button.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 22f,
            Color = Color.White,
            RaycastTarget = false,
        });
        text.SetStretch(6f);
        ToggleButton toggle = button.SceneObject.AddComponent<ToggleButton>();
        toggle.m_buttonSpriteOn = on;
        toggle.m_buttonSpriteOff = off;
        toggle.m_text = text;
        toggle.OnText = onTerm;
        toggle.OffText = offTerm;
        toggle.TurnOff();
        button.Clicked += _ =>
        {
            toggle.Event_ToggledByUIButton();
            toggled();
        };
        return toggle;
    }

    private static SceneObject Face(GameHost host, SceneObject button, string name, Color color)
    {
        var face = new SceneObject(host, name, button);
        face.AddComponent(new UiPanel { Color = color, CornerRadius = 10f, RaycastTarget = false }).SetStretch();
        return face;
    }

    /// <summary>A plain label of the dialogs.</summary>
    internal static UiLabel Label(GameHost host, SceneObject parent, string name, float x, float y, float w, float h, float size, bool wrap = false)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel
        {
            FontSize = size,
            Color = DialogTemplates.k_bodyColor,
            Wrap = wrap,
        });
        label.SetRect(x, y, w, h);
        return label;
    }

    internal static string Term(string key) => ScriptLocalization.Get(key);
}
