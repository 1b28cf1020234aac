using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.services.analytics;

/// <summary>Marks an adapter that does something with <see cref="IAnalyticsAdapter.TrackEvent"/> (the registered two drop it).</summary>
public interface ITakesEvents
{
}

/// <summary>
/// The analytics service: fans every call out to its adapters in list order.
/// SEAM: readiness, the "AnalyticsService" context and the log lines of the full service come with it.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService
{
    private readonly List<IAnalyticsAdapter> m_implementations;
    private Action<AnalyticsImplementationEvent>? m_listeners;

    public AnalyticsService(IEnumerable<IAnalyticsAdapter>? implementations = null)
    {
        m_implementations = implementations?.ToList() ?? new List<IAnalyticsAdapter>();
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.SetService(this);
        }
    }

    public IReadOnlyList<IAnalyticsAdapter> implementations => m_implementations;

    /// <summary>
    /// Whether any adapter does something with named events (<see cref="ITakesEvents"/>); when none does, the
    /// event builders build nothing.
    /// </summary>
    public bool TakesEvents => m_implementations.Any(static a => a is ITakesEvents);

    public QoEnvironment environment { get; set; } = QoEnvironment.PRODUCTION;

    public IPersistencyService? db { get; set; }

    public void Awake()
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.Awake();
        }
    }

    public void Start()
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.Start();
        }
    }

    public void Destroy()
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.Destroy();
        }
    }

    public void AddImplementationEventListener(Action<AnalyticsImplementationEvent> listener) => m_listeners += listener;

    public void RemoveImplementationEventListener(Action<AnalyticsImplementationEvent> listener) => m_listeners -= listener;

    public IPersistencyService? GetDB() => db;

    public object? CreateServerRevenueEvent(string? implementationId, int amount, Dictionary<string, string> parameters) =>
        string.IsNullOrEmpty(implementationId) ? null
            : m_implementations.FirstOrDefault(a => a.GetImplementationId() == implementationId)?.CreateServerRevenueEvent(amount, parameters);

    public void TrackRevenue(int amount, Dictionary<string, string> parameters)
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.TrackRevenue(amount, parameters);
        }
    }

    public void TrackEvent(string eventName, Dictionary<string, string>? eventData)
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.TrackEvent(eventName, eventData);
        }
    }

    public void MissionEvent(string missionId, bool begin)
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.MissionEvent(missionId, begin);
        }
    }

    public void MissionFail(string missionId, string reason)
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            adapter.MissionFail(missionId, reason);
        }
    }

    public void PublishEvent(AnalyticsImplementationEvent implementationEvent) => m_listeners?.Invoke(implementationEvent);

    public void DestroyAnalyticsData()
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            Orrowin.foundation.logging.EngineLog.Log("------------------------------- delete 001");
            adapter.DestroyAnalyticsData();
        }
    }
}
