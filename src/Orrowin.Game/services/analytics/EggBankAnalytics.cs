using Orrowin.economy;

namespace Orrowin.services.analytics;

public static partial class QoAnalyticsHelper
{
    public const string k_eggBankEvent = "egg_bank";
    public const string k_eggBankSpendEvent = "egg_bank_spend";

    /// <summary>A step of the egg bank ("collect", "tap", "select", "get_eggs") in a level, with the object it concerns (none: empty, id 0).</summary>
    public static void SendEggBankEvent(string step, string levelId, string? item, ulong itemId) =>
        PurchaseEventCapture.Capture(k_eggBankEvent, new Dictionary<string, object>
        {
            ["step"] = step,
            ["level"] = levelId,
            ["item"] = item ?? "",
            ["item_id"] = itemId,
        });


    /// <summary>The interface event of a press on the heads-up egg bank button: "InGame" / "EggBank".</summary>
    public static void SendEggBankButtonEvent() =>
        PurchaseEventCapture.Capture(k_uiEvent, new Dictionary<string, object> { ["category"] = "InGame", ["name"] = "EggBank" });

    /// <summary>What buying the egg bank cost.</summary>
    public static void SendEggBankEconSpendEvent(int price, CurrencyID currency) =>
        PurchaseEventCapture.Capture(k_eggBankSpendEvent, new Dictionary<string, object>
        {
            ["amount"] = price,
            ["currency"] = currency.ToString(),
        });
}
