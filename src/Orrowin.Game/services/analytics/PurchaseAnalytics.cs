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
        // A receipt id never goes into a log.
        EngineLog.Log("[analytics] " + name + " " + string.Join(", ", fields.Where(static f => !f.Key.Contains("receipt", StringComparison.Ordinal))
            .Select(f => f.Key + "=" + Convert.ToString(f.Value, CultureInfo.InvariantCulture))));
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
    public static void SendRevenueEvent(PremiumCurrencyPackDefinition pack, BillingData data)
    {
        long cents = (long)decimal.Round(data.REVENUE * 100m, MidpointRounding.AwayFromZero);
        PurchaseEventCapture.Capture(k_revenueEvent, new Dictionary<string, object>
        {
            ["pack"] = pack.EngineID,
            ["content_id"] = data.CONTENT_ID,
            ["order_id"] = data.ORDER_ID,
            ["currency"] = data.CURRENCY,
            ["receipt_id"] = data.RECEIPT_ID,
            ["revenue"] = data.REVENUE,
            [k_revenueCentField] = cents,
        });
        // The adapters' payment report and purchase event.
        if (!ServiceLocator.Instance.HasService<IAnalyticsService>())
        {
            EngineLog.Warning("[analytics] no analytics service: the revenue of this order is not reported");
            return;
        }
        try
        {
            QoServices.GetAnalytics().TrackRevenue(0, new Dictionary<string, string>
            {
                ["mc_in_game_id"] = pack.EngineID,
                ["mc_content_id"] = data.CONTENT_ID,
                ["mc_order_id"] = data.ORDER_ID,
                ["mc_currency"] = data.CURRENCY,
                ["mc_receipt_id"] = data.RECEIPT_ID,
                ["mc_revenue"] = data.REVENUE.ToString(CultureInfo.InvariantCulture),
                [k_revenueCentField] = cents.ToString(CultureInfo.InvariantCulture),
            });
        }
        catch (Exception ex)
        {
            // A reporting fault never stops the delivery of the goods.
            Orrowin.foundation.presentation.GuiManager.ErrorMessage(ex, "[analytics] the revenue of a delivered order could not be reported");
        }
    }
}

/// <summary>The attribution events of purchases.</summary>
public static class AdjustEvents
{
    public const string k_firstPurchase = "adjust_first_purchase";

    /// <summary>The one-time first-purchase event: sent with the first purchase, remembered in the player's metrics.</summary>
    public static void OnPurchase()
    {
        if (InnerMetrics.Data.eventSentFirstPurchase)
        {
            return;
        }
        InnerMetrics.Data.eventSentFirstPurchase = true;
        PurchaseEventCapture.Capture(k_firstPurchase, new Dictionary<string, object>());
    }

    public const string k_chestOpen5Plus = "event_chest_open5plus";
    public const string k_chestOpen7Plus = "event_chest_open7plus";

    /// <summary>A chest opened for gems: counted always; the 5+ and 7+ milestones go once each, within 3 days of the first session.</summary>
    public static void OnChestOpenedWithGem()
    {
        save.records.SaveData_InnerMetrics m = InnerMetrics.Data;
        m.chestOpenWithGem++;
        ulong first = m.TimeStamp_FirstSession?.m_timestamp ?? 0;
        long now = new DateTimeOffset(foundation.time.QoDate.UtcNow).ToUnixTimeSeconds();
        double days = (now - (long)Math.Min(first, (ulong)long.MaxValue)) / 86400.0;
        if (!m.eventSent5PlusChestsOpenedWithGem && days <= 3 && m.chestOpenWithGem > 4)
        {
            m.eventSent5PlusChestsOpenedWithGem = true;
            PurchaseEventCapture.Capture(k_chestOpen5Plus, new Dictionary<string, object>());
        }
        if (!m.eventSent7PlusChestsOpenedWithGem && days <= 3 && m.chestOpenWithGem > 6)
        {
            m.eventSent7PlusChestsOpenedWithGem = true;
            PurchaseEventCapture.Capture(k_chestOpen7Plus, new Dictionary<string, object>());
        }
    }
}

/// <summary>The tracking hooks of the game's purchases.</summary>
public static partial class Track
{
    public const string k_purchaseGems = "track_purchase_gems";

    /// <summary>A store pack was delivered: the pack, the player's purchase count now and the pack's gems.</summary>
    public static void PurchaseGems(PremiumCurrencyPackDefinition pack, int purchaseCount, int gems) =>
        PurchaseEventCapture.Capture(k_purchaseGems, new Dictionary<string, object>
        {
            ["pack"] = pack.EngineID,
            ["purchases"] = purchaseCount,
            ["gems"] = gems,
        });
}
