using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.ui.dialogs;

/// <summary>
/// A two-state button: an on face and an off face, and a label that reads the state's term. A press flips the state
/// when <see cref="ToggleOnPress"/> is set; the dialog's own handler runs after it and reads the new state.
/// </summary>
public sealed class ToggleButton : Component
{
    public const string ELLIPSIS = "...";

    public SceneObject? m_buttonSpriteOn;
    public SceneObject? m_buttonSpriteOff;
    public UiLabel? m_text;

    /// <summary>Term of the state text when on.</summary>
    public string OnText = "Script/On";

    /// <summary>Term of the state text when off.</summary>
    public string OffText = "Script/Off";

    public bool ShowElipsisAfterText;

    public bool ToggleOnPress = true;

    private bool m_isOn;

    public bool isOn => m_isOn;

    public bool Off => !m_isOn;

    public void Turn(bool turnOn)
    {
        if (turnOn)
        {
            TurnOn();
        }
        else
        {
            TurnOff();
        }
    }

    public void TurnOn() => Apply(true);

    public void TurnOff() => Apply(false);

    /// <summary>The button's press: flips the state when the toggle flips itself.</summary>
    public void Event_ToggledByUIButton()
    {
        if (!ToggleOnPress)
        {
            return;
        }
        if (m_isOn)
        {
            TurnOff();
        }
        else
        {
            TurnOn();
        }
    }

    private void Apply(bool on)
    {
        m_buttonSpriteOn?.SetActive(on);
        m_buttonSpriteOff?.SetActive(!on);
        if (m_text != null)
        {
            string text = ScriptLocalization.Get(on ? OnText : OffText);
            m_text.Text = ShowElipsisAfterText ? WithEllipsis(text) : text;
        }
        m_isOn = on;
    }

    /// <summary>The text and the ellipsis; an abbreviation's point becomes the ellipsis's first ("Выкл." → "Выкл...").</summary>
    public static string WithEllipsis(string text) => text.EndsWith('.') ? text + ".." : text + ELLIPSIS;
}
