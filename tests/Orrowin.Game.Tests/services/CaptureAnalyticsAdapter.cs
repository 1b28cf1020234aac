using Orrowin.foundation.framework;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.services;

/// <summary>One call the analytics service handed an adapter: the event name (or mission id) and its data.</summary>
public sealed record CapturedAnalytics(string Name, IReadOnlyDictionary<string, string> Data)
{
    public string this[string key] => Data[key];

    /// <summary>The keys in the order the builder added them.</summary>
    public string[] Keys => Data.Keys.ToArray();
}

/// <summary>
/// An analytics adapter that takes named events and keeps every call (named events, revenue, missions), so tests
/// see what the game hands the analytics. <see cref="InstallForBoot"/> adds it after the game's own adapters in a
/// driver run (call it from <c>BeforeBoot</c>); <see cref="Register"/> puts a service with it alone in the service
/// locator of a test that boots no game. Calls may come from the game's thread: reads take a copy.
/// </summary>
public sealed class CaptureAnalyticsAdapter : IAnalyticsAdapter, ITakesEvents
{
    private readonly object m_lock = new();
    private readonly List<CapturedAnalytics> m_events = new();
    private readonly List<CapturedAnalytics> m_revenue = new();
    private readonly List<(string Id, bool Begin)> m_missions = new();
    private readonly List<(string Id, string Reason)> m_missionFails = new();
    private IAnalyticsService? m_service;

    /// <summary>Raised for every named event as it is tracked (on the caller's thread).</summary>
    public event Action<CapturedAnalytics>? Tracked;

    public List<CapturedAnalytics> Events
    {
        get
        {
            lock (m_lock)
            {
                return m_events.ToList();
            }
        }
    }

    public List<CapturedAnalytics> Revenue
    {
        get
        {
            lock (m_lock)
            {
                return m_revenue.ToList();
            }
        }
    }

    public List<(string Id, bool Begin)> Missions
    {
        get
        {
            lock (m_lock)
            {
                return m_missions.ToList();
            }
        }
    }

    public List<(string Id, string Reason)> MissionFails
    {
        get
        {
            lock (m_lock)
            {
                return m_missionFails.ToList();
            }
        }
    }

    /// <summary>The named events of a name, oldest first.</summary>
    public List<CapturedAnalytics> Named(string name) => Events.FindAll(e => e.Name == name);

    /// <summary>The named events of a name whose key holds the value.</summary>
    public List<CapturedAnalytics> Named(string name, string key, string value) =>
        Events.FindAll(e => e.Name == name && e.Data.TryGetValue(key, out string? v) && v == value);

    /// <summary>The "econ_spend" events whose type text is that of the spend type (types without a text share the empty one).</summary>
    public List<CapturedAnalytics> Spends(Orrowin.economy.wallet.EnumEconSpendType type) =>
        Named(QoAnalyticsHelper.k_econSpendEvent, QoAnalyticsHelper.EVENT_DATA_KEY__TYPE, QoAnalyticsHelper.SpendTypeText(type));

    public void Clear()
    {
        lock (m_lock)
        {
            m_events.Clear();
            m_revenue.Clear();
            m_missions.Clear();
            m_missionFails.Clear();
        }
    }

    /// <summary>A capture adapter joined after the game's own adapters on every boot of the game (restarts too).</summary>
    public static CaptureAnalyticsAdapter InstallForBoot()
    {
        var capture = new CaptureAnalyticsAdapter();
        capture.JoinBoots();
        return capture;
    }

    /// <summary>For a driver's <c>BeforeBoot</c>: joins this adapter to the boots of that game.</summary>
    public void Join(Orrowin.Game.Tests.Driver.GameDriver _) => JoinBoots();

    /// <summary>Joins this adapter after the game's own adapters on every boot from now on.</summary>
    public void JoinBoots() => QoServices.AnalyticsAdapters = () => [.. QoServices.DefaultAnalyticsAdapters(), this];

    /// <summary>A capture adapter behind an analytics service of its own in the service locator (tests that boot no game).</summary>
    public static CaptureAnalyticsAdapter Register()
    {
        var capture = new CaptureAnalyticsAdapter();
        ServiceLocator.Instance.ReplaceService(typeof(IAnalyticsService), Booted(capture));
        return capture;
    }

    /// <summary>
    /// An analytics service of these adapters, woken and started as the start-up does (a service that did not start
    /// drops every call): the analytics context and a store in memory are put in place when the test has none.
    /// </summary>
    public static AnalyticsService Booted(params IAnalyticsAdapter[] adapters)
    {
        if (!Context.GetInstance().HasContext(AnalyticsService.k_contextName))
        {
            ContextBuilder.Create().BeginContext(AnalyticsService.k_contextName).PutData("ApplicationId", "niykdrdh");
        }
        if (!ServiceLocator.Instance.HasService<Orrowin.save.storage.IPersistencyService>())
        {
            ServiceLocator.Instance.ReplaceService(typeof(Orrowin.save.storage.IPersistencyService),
                new Orrowin.save.storage.PersistencyService(new Orrowin.save.storage.MemoryPreferences()));
        }
        var service = new AnalyticsService(adapters);
        service.Awake();
        service.Start();
        return service;
    }

    public void TrackEvent(string eventName, Dictionary<string, string>? eventData)
    {
        var captured = new CapturedAnalytics(eventName, new Dictionary<string, string>(eventData ?? new Dictionary<string, string>()));
        lock (m_lock)
        {
            m_events.Add(captured);
        }
        Tracked?.Invoke(captured);
    }

    public void TrackRevenue(int amount, Dictionary<string, string> parameters)
    {
        lock (m_lock)
        {
            m_revenue.Add(new CapturedAnalytics(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), new Dictionary<string, string>(parameters)));
        }
    }

    public void MissionEvent(string missionId, bool begin)
    {
        lock (m_lock)
        {
            m_missions.Add((missionId, begin));
        }
    }

    public void MissionFail(string missionId, string reason)
    {
        lock (m_lock)
        {
            m_missionFails.Add((missionId, reason));
        }
    }

    public void SetService(IAnalyticsService? service) => m_service = service;

    public IAnalyticsService? GetService() => m_service;

    public object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;

    public void AddConfigFromContext(string key, Func<string> valueProducer)
    {
    }

    public void RemoveConfigFromContext(string key)
    {
    }

    public void Start()
    {
    }

    public void Awake()
    {
    }

    public void Destroy()
    {
    }

    public bool IsReady() => true;

    public string GetImplementationId() => "Capture";

    public void DestroyAnalyticsData()
    {
    }
}
