namespace Orrowin.services.analytics;

/// <summary>
/// The adapter to the publisher's analytics library: wakes the library, passes revenue to its payment report.
/// SEAM: the full adapter (readiness, the "Lintrove" id, the library's app id setting) comes with the service.
/// </summary>
public sealed class LintroveAnalytics : IAnalyticsAdapter
{
    private IAnalyticsService? m_service;

    public void SetService(IAnalyticsService? service) => m_service = service;
    public IAnalyticsService? GetService() => m_service;
    public object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;

    public void TrackRevenue(int amount, Dictionary<string, string> parameters) =>
        lintrove.LintroveAnalytics.Pay(parameters["mc_order_id"], parameters["mc_in_game_id"],
            int.Parse(parameters["mc_revenue_cent"], System.Globalization.CultureInfo.InvariantCulture), parameters["mc_currency"]);

    public void TrackEvent(string eventName, Dictionary<string, string>? eventData) { }
    public void AddConfigFromContext(string key, Func<string> valueProducer) { }
    public void RemoveConfigFromContext(string key) { }
    public void Start() { }
    public void Awake() => lintrove.LintroveAnalytics.Init(0, "GooglePlay");
    public void Destroy() { }
    public bool IsReady() => true;
    public string GetImplementationId() => "Lintrove";
    public void DestroyAnalyticsData() { }
    public void MissionEvent(string missionId, bool begin) { }
    public void MissionFail(string missionId, string reason) { }
}

/// <summary>
/// The adapter to the attribution SDK: one "af_purchase" per delivered purchase.
/// SEAM: completed with the service.
/// </summary>
public sealed class AppsFlyerAdapter : IAnalyticsAdapter
{
    private IAnalyticsService? m_service;

    public void SetService(IAnalyticsService? service) => m_service = service;
    public IAnalyticsService? GetService() => m_service;
    public object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;

    public void TrackRevenue(int amount, Dictionary<string, string> parameters) =>
        AppsFlyer.SendEvent("af_purchase", new Dictionary<string, string>
        {
            ["af_content_id"] = parameters["mc_content_id"],
            ["af_currency"] = parameters["mc_currency"],
            ["af_revenue"] = parameters["mc_revenue"],
            ["af_order_id"] = parameters["mc_order_id"],
            ["af_receipt_id"] = parameters["mc_receipt_id"],
            ["af_quantity"] = "1",
        });

    public void TrackEvent(string eventName, Dictionary<string, string>? eventData) { }
    public void AddConfigFromContext(string key, Func<string> valueProducer) { }
    public void RemoveConfigFromContext(string key) { }
    public void Start() { }
    public void Awake() { }
    public void Destroy() { }
    public bool IsReady() => true;
    public string GetImplementationId() => "AppsFlyer";
    public void DestroyAnalyticsData() { }
    public void MissionEvent(string missionId, bool begin) { }
    public void MissionFail(string missionId, string reason) { }
}
