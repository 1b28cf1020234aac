namespace Orrowin.services.analytics.lintrove;

/// <summary>
/// The publisher's analytics library's entry: user init and payment reports.
/// SEAM: the library (its init, payment and restore requests) comes with the uplink.
/// </summary>
public static class LintroveAnalytics
{
    public static void Init(int appId, string channel) =>
        Orrowin.foundation.logging.EngineLog.Log("[lintrove] init " + appId + " " + channel + " (no library yet)");

    public static void SetUserId(string id) { }

    public static void Pay(string orderId, string itemName, int price, string currency) =>
        Orrowin.foundation.logging.EngineLog.Log("[lintrove] pay " + itemName + " (no library yet)");
}
