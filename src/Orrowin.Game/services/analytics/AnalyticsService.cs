using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.services.analytics;

/// <summary>Marks an adapter that does something with <see cref="IAnalyticsAdapter.TrackEvent"/> (the registered two drop it).</summary>
public interface ITakesEvents
{
}

/// <summary>
/// The framework's one analytics service: configured from the "AnalyticsService" context, it wakes and starts its
/// adapters in list order and then fans every call out to them in that order. An adapter that throws is reported
/// and the adapters after it still get the call.
/// </summary>
public sealed class AnalyticsService : AbstractService, IAnalyticsService
{
    public const string k_contextName = "AnalyticsService";
    public const string k_environmentKey = "Environment";
    public const string k_deleteLine = "------------------------------- delete 001";

    private readonly List<IAnalyticsAdapter> m_implementations;
    private Action<AnalyticsImplementationEvent>? m_listeners;
    private bool m_isReady;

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

    /// <summary>The key-value persistency service; the registered one, taken when the service wakes and starts.</summary>
    public IPersistencyService? db { get; set; }

    public bool isReady => m_isReady;

    private LogWriter Log => logger ??= QoLogger.GetLogWriter(typeof(AnalyticsService));

    /// <summary>The environment from the context (PRODUCTION when it gives none), then every adapter woken in order.</summary>
    public void Awake()
    {
        TakeDbFromLocator();
        Context context = Context.GetInstance();
        if (!context.HasContext(k_contextName))
        {
            Log.Critical("The context 'AnalyticsService' is not defined. Analytics Service will not be initialized.");
            return;
        }
        environment = context.ContainsData(k_contextName, k_environmentKey) && context.GetData(k_contextName, k_environmentKey) is QoEnvironment e
            ? e
            : QoEnvironment.PRODUCTION;
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            Guarded(adapter, "Awake", a => a.Awake());
        }
    }

    /// <summary>Each adapter started and asked whether it is ready, in order; the first one not ready stops the start.</summary>
    public void Start()
    {
        TakeDbFromLocator();
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            Log.Critical("IPersistencyService is required for AnalyticsService. Please Boot this service first.");
            return;
        }
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            bool ready = false;
            Guarded(adapter, "Start", a => ready = StartOne(a));
            if (!ready)
            {
                Log.Critical("'" + SafeId(adapter) + "' AnalyticsAdapter is not ready. Please check the Config.");
                return;
            }
        }
        m_isReady = true;
    }

    private static bool StartOne(IAnalyticsAdapter adapter)
    {
        adapter.Start();
        return adapter.IsReady();
    }

    public void Destroy()
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            Guarded(adapter, "Destroy", a => a.Destroy());
        }
    }

    private void TakeDbFromLocator()
    {
        if (db == null && ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            db = ServiceLocator.Instance.GetService<IPersistencyService>();
        }
    }

    public void AddImplementationEventListener(Action<AnalyticsImplementationEvent> listener)
    {
        Action<AnalyticsImplementationEvent>? before, after;
        do
        {
            before = m_listeners;
            after = before + listener;
        }
        while (Interlocked.CompareExchange(ref m_listeners, after, before) != before);
    }

    public void RemoveImplementationEventListener(Action<AnalyticsImplementationEvent> listener)
    {
        Action<AnalyticsImplementationEvent>? before, after;
        do
        {
            before = m_listeners;
            after = before - listener;
        }
        while (Interlocked.CompareExchange(ref m_listeners, after, before) != before);
    }

    public IPersistencyService? GetDB() => db;

    /// <summary>The named adapter's server revenue event; none for an empty or unknown id. No readiness check.</summary>
    public object? CreateServerRevenueEvent(string? implementationId, int amount, Dictionary<string, string> parameters)
    {
        if (string.IsNullOrEmpty(implementationId))
        {
            return null;
        }
        IAnalyticsAdapter? adapter = m_implementations.FirstOrDefault(a => SafeId(a) == implementationId);
        object? result = null;
        if (adapter != null)
        {
            Guarded(adapter, "CreateServerRevenueEvent", a => result = a.CreateServerRevenueEvent(amount, parameters));
        }
        return result;
    }

    public void TrackRevenue(int amount, Dictionary<string, string> parameters)
    {
        if (CheckReady())
        {
            ForEach("TrackRevenue", a => a.TrackRevenue(amount, parameters));
        }
    }

    public void TrackEvent(string eventName, Dictionary<string, string>? eventData)
    {
        if (CheckReady())
        {
            ForEach("TrackEvent", a => a.TrackEvent(eventName, eventData));
        }
    }

    public void MissionEvent(string missionId, bool begin) => ForEach("MissionEvent", a => a.MissionEvent(missionId, begin));

    public void MissionFail(string missionId, string reason) => ForEach("MissionFail", a => a.MissionFail(missionId, reason));

    public void AddConfigFromContext(string key, Func<string> valueProducer) => ForEach("AddConfigFromContext", a => a.AddConfigFromContext(key, valueProducer));

    public void RemoveConfigFromContext(string key) => ForEach("RemoveConfigFromContext", a => a.RemoveConfigFromContext(key));

    public void PublishEvent(AnalyticsImplementationEvent implementationEvent)
    {
        if (!CheckReady())
        {
            return;
        }
        Action<AnalyticsImplementationEvent>? listeners = m_listeners;
        if (listeners == null)
        {
            return;
        }
        foreach (Action<AnalyticsImplementationEvent> listener in listeners.GetInvocationList().Cast<Action<AnalyticsImplementationEvent>>())
        {
            try
            {
                listener(implementationEvent);
            }
            catch (Exception ex)
            {
                GuiManager.ErrorMessage(ex, "An analytics event listener failed on \"" + implementationEvent.type + "\": " + ex.Message);
            }
        }
    }

    /// <summary>Every adapter's data removal, each announced by the delete line in the engine log.</summary>
    public void DestroyAnalyticsData()
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            EngineLog.Log(k_deleteLine);
            Guarded(adapter, "DestroyAnalyticsData", a => a.DestroyAnalyticsData());
        }
    }

    private bool CheckReady()
    {
        if (!m_isReady)
        {
            Log.Critical("You cannot use this service, because it is not ready. Please make sure that is properly booted.");
        }
        return m_isReady;
    }

    private void ForEach(string operation, Action<IAnalyticsAdapter> call)
    {
        foreach (IAnalyticsAdapter adapter in m_implementations)
        {
            Guarded(adapter, operation, call);
        }
    }

    /// <summary>One adapter's call: what it throws is reported (the crash log's non-fatal in a release build) and stops only that adapter.</summary>
    private static void Guarded(IAnalyticsAdapter adapter, string operation, Action<IAnalyticsAdapter> call)
    {
        try
        {
            call(adapter);
        }
        catch (Exception ex)
        {
            GuiManager.ErrorMessage(ex, "'" + SafeId(adapter) + "' AnalyticsAdapter failed in " + operation + ": " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    private static string SafeId(IAnalyticsAdapter adapter)
    {
        try
        {
            return adapter.GetImplementationId();
        }
        catch (Exception)
        {
            return adapter.GetType().Name;
        }
    }
}
