using System.Globalization;
using Orrowin.economy;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics;

/// <summary>One analytics or attribution event as it would go out: its name and fields.</summary>
public sealed record CapturedEvent(string Name, IReadOnlyDictionary<string, object> Fields);

/// <summary>
/// The capture sink of the purchase events: revenue, attribution and tracking are kept here (the last 200 of
/// the game) until the data-policy consent lets the analytics services send them.
/// </summary>
public static class PurchaseEventCapture
{
    public const int k_kept = 200;

    /// <summary>The captured events of one game.</summary>
    private sealed class State
    {
        public readonly List<CapturedEvent> Events = new();
    }

    private static State S => GameContext.Current.Get<State>();

    public static IReadOnlyList<CapturedEvent> Events => S.Events;

    public static void Reset() => GameContext.Current.Renew<State>();

    /// <summary>The captured events of a name, oldest first.</summary>
    public static List<CapturedEvent> Named(string name) => S.Events.FindAll(e => e.Name == name);

    public static void Capture(string name, Dictionary<string, object> fields)
    {
        List<CapturedEvent> events = S.Events;
        events.Add(new CapturedEvent(name, fields));
        if (events.Count > k_kept)
        {
            events.RemoveAt(0);
        }
        EngineLog.Log("[analytics] " + name + " " + string.Join(", ", fields.Select(f => f.Key + "=" + Convert.ToString(f.Value, CultureInfo.InvariantCulture))));
    }
}

public static partial class QoAnalyticsHelper
{
    public const string k_revenueEvent = "mc_revenue";
    public const string k_revenueCentField = "mc_revenue_cent";

    /// <summary>
    /// The revenue of a delivered store order ("mc_revenue"): the pack, the store product, the order, the currency,
    /// the transaction id and the price, also in cents ("mc_revenue_cent"); the receipt itself never goes out.
    /// </summary>
    public static void SendRevenueEvent(PremiumCurrencyPackDefinition pack, BillingData data) =>
        PurchaseEventCapture.Capture(k_revenueEvent, new Dictionary<string, object>
        {
            ["pack"] = pack.EngineID,
            ["content_id"] = data.CONTENT_ID,
            ["order_id"] = data.ORDER_ID,
            ["currency"] = data.CURRENCY,
            ["receipt_id"] = data.RECEIPT_ID,
            ["revenue"] = data.REVENUE,
            [k_revenueCentField] = (long)decimal.Round(data.REVENUE * 100m, MidpointRounding.AwayFromZero),
        });
}
