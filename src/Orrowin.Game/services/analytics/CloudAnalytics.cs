namespace Orrowin.services.analytics;

/// <summary>The cloud-save dialogs' funnel, kept on the purchase capture sink like the other dialog events.</summary>
public static partial class QoAnalyticsHelper
{
    public const string k_cloudFunnelEvent = "fb_cloud_funnel";

    /// <summary>A step of the cloud-save funnel ("fb_cloud_funnel": "type", "screen").</summary>
    public static void SendCloudSaveEvent(string type, string screen) =>
        PurchaseEventCapture.Capture(k_cloudFunnelEvent, new Dictionary<string, object> { ["type"] = type, ["screen"] = screen });
}
