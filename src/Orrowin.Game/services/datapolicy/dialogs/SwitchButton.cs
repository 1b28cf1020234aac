using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>
/// An on/off switch on a button: a click flips it; the handle slides to the right when on and to the left when
/// off, and the on or the off background shows.
/// </summary>
public sealed class SwitchButton : Component
{
    public const float k_handleOnX = 46f;
    public const float k_handleOffX = -2f;

    public SceneObject? m_offBackground;
    public SceneObject? m_onBackground;
    public SceneObject? m_handle;

    /// <summary>Set in the template: the switch starts on.</summary>
    public bool InitiallyChecked;

    private bool m_isOn;
    private bool m_listening;

    /// <summary>Told the new state after every change.</summary>
    public event Action<bool>? onToggle;

    public bool IsChecked
    {
        get => m_isOn;
        set
        {
            if (value == m_isOn)
            {
                return;
            }
            m_isOn = value;
            Apply();
        }
    }

    protected override void Awake()
    {
        if (InitiallyChecked && !m_isOn)
        {
            m_isOn = true;
            Apply();
        }
        if (!m_listening && SceneObject.GetComponent<UiButton>() is { } button)
        {
            m_listening = true;
            button.Clicked += _ =>
            {
                m_isOn = !m_isOn;
                Apply();
            };
        }
    }

    private void Apply()
    {
        if (m_handle?.GetComponent<UiWidget>() is { } handle)
        {
            handle.Position = new Vector2(m_isOn ? k_handleOnX : k_handleOffX, handle.Position.Y);
        }
        m_offBackground?.SetActive(!m_isOn);
        m_onBackground?.SetActive(m_isOn);
        onToggle?.Invoke(m_isOn);
    }
}
