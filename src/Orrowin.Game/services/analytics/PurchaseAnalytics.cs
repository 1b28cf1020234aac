using System.Globalization;
using Orrowin.economy;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics;

/// <summary>One analytics or attribution event as it would go out: its name and fields.</summary>
public sealed record CapturedEvent(string Name, IReadOnlyDictionary<string, object> Fields);

/// <summary>
/// The capture sink of the attribution and tracking events (the last 200 of the game) until they go to the
/// analytics service.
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
