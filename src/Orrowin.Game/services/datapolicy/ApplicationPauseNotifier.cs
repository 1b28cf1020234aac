using Orrowin.Engine;

namespace Orrowin.services.datapolicy;

/// <summary>
/// Tells a plain service when the application is paused (true) and resumed (false). The event's listener list is
/// changed atomically, as every field-like event's is; with no listener nothing happens.
/// </summary>
public sealed class ApplicationPauseNotifier : Component
{
    private GameHost? m_host;

    public event Action<bool>? OnApplicationPauseStatus;

    protected override void Awake()
    {
        m_host = Host;
        m_host.PauseChanged += OnPause;
    }

    protected override void OnDestroy()
    {
        if (m_host != null)
        {
            m_host.PauseChanged -= OnPause;
            m_host = null;
        }
    }

    private void OnPause(bool paused) => OnApplicationPauseStatus?.Invoke(paused);
}
