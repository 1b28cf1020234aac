using Orrowin.foundation.framework;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.services.analytics;

/// <summary>A message from the analytics service to its adapters: a type text and its data.</summary>
public class AnalyticsImplementationEvent
{
    public AnalyticsImplementationEvent(string type, object? data)
    {
        this.type = type;
        this.data = data;
    }

    public string type { get; set; }
    public object? data { get; set; }
}

/// <summary>The attribution SDK's advertising id for the maker's client (nothing creates one on the desktop).</summary>
public sealed class AdjustAttributionEvent : AnalyticsImplementationEvent
{
    public const string k_type = "AdjustAttributionEvent";

    public AdjustAttributionEvent(object? data, string adId) : base(k_type, data) => this.adId = adId;

    public string adId { get; set; }
}

/// <summary>
/// The framework's one analytics service: every call goes to its adapters in order. Event data are maps of
/// text to text (numbers as decimal text, flags "True"/"False").
/// </summary>
public interface IAnalyticsService : IService
{
    void AddImplementationEventListener(Action<AnalyticsImplementationEvent> listener);
    void RemoveImplementationEventListener(Action<AnalyticsImplementationEvent> listener);
    QoEnvironment environment { get; }
    IPersistencyService? GetDB();
    object? CreateServerRevenueEvent(string? implementationId, int amount, Dictionary<string, string> parameters);
    void TrackRevenue(int amount, Dictionary<string, string> parameters);
    void TrackEvent(string eventName, Dictionary<string, string>? eventData);
    void MissionEvent(string missionId, bool begin);
    void MissionFail(string missionId, string reason);
    void PublishEvent(AnalyticsImplementationEvent implementationEvent);
    void DestroyAnalyticsData();
}

/// <summary>One analytics back end behind the service.</summary>
public interface IAnalyticsAdapter
{
    void SetService(IAnalyticsService? service);
    IAnalyticsService? GetService();
    object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters);
    void TrackRevenue(int amount, Dictionary<string, string> parameters);
    void TrackEvent(string eventName, Dictionary<string, string>? eventData);
    void AddConfigFromContext(string key, Func<string> valueProducer);
    void RemoveConfigFromContext(string key);
    void Start();
    void Awake();
    void Destroy();
    bool IsReady();
    string GetImplementationId();
    void DestroyAnalyticsData();
    void MissionEvent(string missionId, bool begin);
    void MissionFail(string missionId, string reason);
}
