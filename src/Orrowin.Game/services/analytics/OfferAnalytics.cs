using Orrowin.economy;

namespace Orrowin.services.analytics;

/// <summary>The analytics of the pass and the alarm-clock offers, kept on the purchase capture sink like the store's own.</summary>
public static partial class QoAnalyticsHelper
{
    public const string k_uiEvent = "ui_event";
    public const string k_alarmFunnelEvent = "alarm_funnel";
    public const string k_storeFunnelEvent = "store_funnel";

    /// <summary>A button of a dialog was pressed ("ui_event": "screen", "button").</summary>
    public static void SendUIEvent(string screen, string button) =>
        PurchaseEventCapture.Capture(k_uiEvent, new Dictionary<string, object> { ["screen"] = screen, ["button"] = button });

    /// <summary>A step of the real-money store funnel for a pack ("store_funnel": store type, type, pack, screen).</summary>
    public static void SendStoreFunnelIAPEvent(string storeType, string type, PremiumCurrencyPackDefinition pack, string screen) =>
        PurchaseEventCapture.Capture(k_storeFunnelEvent, new Dictionary<string, object>
        {
            ["store_type"] = storeType,
            ["type"] = type,
            ["item"] = pack.EngineID,
            ["screen"] = screen,
        });

    /// <summary>A step of an alarm-clock offer ("alarm_funnel": type, alarm_id, alarm_index the alarm object's guid).</summary>
    public static void SendAlarmFunnelEvent(string type, string alarmId, string alarmIndex) =>
        PurchaseEventCapture.Capture(k_alarmFunnelEvent, new Dictionary<string, object>
        {
            ["type"] = type,
            ["alarm_id"] = alarmId,
            ["alarm_index"] = alarmIndex,
        });
}
