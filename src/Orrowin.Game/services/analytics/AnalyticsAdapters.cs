using System.Globalization;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.services.analytics;

/// <summary>
/// The adapter to the publisher's analytics library: wakes the library with this game's app id (the setting
/// ORROWIN_ANALYTICS_APP_ID) on the "GooglePlay" channel and passes every delivered purchase to its payment report.
/// Named events, missions and data removal stop here.
/// </summary>
public sealed class LintroveAnalytics : AbstractAnalyticsAdapter
{
    public const string k_implementationId = "Lintrove";
    public const string k_channel = "GooglePlay";

    private readonly Func<string> m_appIdSetting;

    /// <param name="appIdSetting">The app id's setting text; the start-up's deployment settings when none is given.</param>
    public LintroveAnalytics(Func<string>? appIdSetting = null) =>
        m_appIdSetting = appIdSetting ?? (static () => QoServices.Settings[EditionSettings.AnalyticsAppId]);

    /// <summary>
    /// Starts the library and is ready at once. An empty or unreadable id goes to the library as 0, whose
    /// initialisation then fails and reports it; readiness does not depend on it.
    /// </summary>
    public override void Awake()
    {
        string text = m_appIdSetting().Trim();
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int appId))
        {
            if (text.Length > 0)
            {
                GuiManager.ErrorMessage("The setting " + EditionSettings.AnalyticsAppId + " is not a whole number: \"" + text + "\"");
            }
            appId = 0;
        }
        lintrove.LintroveAnalytics.Init(appId, k_channel);
        isReady = true;
    }

    /// <summary>
    /// One payment report: order, item, price in cents and currency. A price that is no 32-bit whole number of cents
    /// is refused and reported; nothing is sent for it.
    /// </summary>
    public override void TrackRevenue(int amount, Dictionary<string, string> parameters)
    {
        string cents = parameters.TryGetValue("mc_revenue_cent", out string? c) ? c : "";
        if (!int.TryParse(cents, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int price))
        {
            GuiManager.ErrorMessage("The payment report of order " + (parameters.TryGetValue("mc_order_id", out string? o) ? o : "")
                + " was not sent: its price in cents \"" + cents + "\" is not a 32-bit whole number.");
            return;
        }
        lintrove.LintroveAnalytics.Pay(parameters["mc_order_id"], parameters["mc_in_game_id"], price, parameters["mc_currency"]);
    }

    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;
    public override void TrackEvent(string eventName, Dictionary<string, string>? eventData) { }
    public override void AddConfigFromContext(string key, Func<string> valueProducer) { }
    public override void RemoveConfigFromContext(string key) { }
    public override string GetImplementationId() => k_implementationId;
    public override void DestroyAnalyticsData() { }
    public override void MissionEvent(string missionId, bool begin) { }
    public override void MissionFail(string missionId, string reason) { }
}

/// <summary>The adapter to the attribution SDK: one "af_purchase" per delivered purchase, nothing else.</summary>
public sealed class AppsFlyerAdapter : AbstractAnalyticsAdapter
{
    public const string k_implementationId = "AppsFlyer";
    public const string k_purchaseEvent = "af_purchase";

    public override void Awake() => isReady = true;

    /// <summary>The purchase's six "af_" values, in this order; the quantity is always "1".</summary>
    public override void TrackRevenue(int amount, Dictionary<string, string> parameters) =>
        AppsFlyer.SendEvent(k_purchaseEvent, new Dictionary<string, string>
        {
            ["af_content_id"] = parameters["mc_content_id"],
            ["af_currency"] = parameters["mc_currency"],
            ["af_revenue"] = parameters["mc_revenue"],
            ["af_order_id"] = parameters["mc_order_id"],
            ["af_receipt_id"] = parameters["mc_receipt_id"],
            ["af_quantity"] = "1",
        });

    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;
    public override void TrackEvent(string eventName, Dictionary<string, string>? eventData) { }
    public override void AddConfigFromContext(string key, Func<string> valueProducer) { }
    public override void RemoveConfigFromContext(string key) { }
    public override string GetImplementationId() => k_implementationId;
    public override void DestroyAnalyticsData() { }
    public override void MissionEvent(string missionId, bool begin) { }
    public override void MissionFail(string missionId, string reason) { }
}
