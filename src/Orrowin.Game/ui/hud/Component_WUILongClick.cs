using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;

namespace Orrowin.ui.hud;

/// <summary>
/// Relays a long press on the widget's button: once the button has been held for <see cref="k_longPressSeconds"/>
/// every action of <see cref="OnLongPressed"/> runs, once per press.
/// </summary>
public sealed class Component_WUILongClick : Component
{
    public const float k_longPressSeconds = 0.5f;
    public const string k_testMessage = "长按点击事件";

    public readonly List<Action> OnLongPressed = new();

    private UiButton? m_button;
    private float m_heldFor;
    private bool m_fired;

    protected override void Start() => m_button = SceneObject.GetComponent<UiButton>();

    protected override void Update()
    {
        if (m_button is not { IsPressed: true })
        {
            m_heldFor = 0f;
            m_fired = false;
            return;
        }
        m_heldFor += Host.Time.DeltaTime;
        if (!m_fired && m_heldFor >= k_longPressSeconds)
        {
            m_fired = true;
            OnLongPress();
        }
    }

    /// <summary>Runs every long-press action.</summary>
    public void OnLongPress()
    {
        foreach (Action action in OnLongPressed)
        {
            action();
        }
    }

    /// <summary>The developer's test action.</summary>
    public void TestOnLongPressed() => EngineLog.Error(k_testMessage);
}
