using Orrowin.services.analytics.lintrove;
using Orrowin.services.analytics.uplink;

namespace Orrowin.services.analytics;

/// <summary>
/// The attribution SDK's in-app events as the game sends them: to our collector through the analytics uplink,
/// with the publisher library's second device id as the customer id.
/// </summary>
public static class AppsFlyer
{
    public static void SendEvent(string eventName, Dictionary<string, string> values)
    {
        string customer = SDKAnalytics.Exists ? SDKAnalytics.Instance.GetDeviceId() ?? "" : "";
        AnalyticsUplink.SendEvent(eventName, values, customer);
    }
}
