using Orrowin.data;

namespace Orrowin.services.analytics;

public static partial class QoAnalyticsHelper
{
    public const string k_progressionDupeEvent = "progression_dupe_funnel";
    public const string k_loyaltyChestEvent = "reward_chest";

    /// <summary>
    /// A step of the duplicate offer ("progression_dupe_funnel": "visible", "click", "purchase", "expire") with the
    /// copy, its item id, the case's seconds left (-1 without a timer) and the gems paid (-1 unless bought).
    /// </summary>
    public static void SendProgressionDupeEvent(string step, MatchObjectDefinition? copy, long itemId, double coolDown, long gems) =>
        PurchaseEventCapture.Capture(k_progressionDupeEvent, new Dictionary<string, object>
        {
            ["step"] = step,
            ["item"] = copy?.PrefabName ?? "",
            ["item_id"] = itemId,
            ["cool_down"] = (long)Math.Round(coolDown),
            ["gems"] = gems,
        });

    /// <summary>A free chest was collected ("reward_chest": the chest type, the step, the chest, its slot and its cool-down).</summary>
    public static void SendLoyaltyChestEvent(string chestType, string step, string chestId, int slot, long coolDown) =>
        PurchaseEventCapture.Capture(k_loyaltyChestEvent, new Dictionary<string, object>
        {
            ["chest_type"] = chestType,
            ["step"] = step,
            ["chest"] = chestId,
            ["slot"] = slot,
            ["cool_down"] = coolDown,
        });
}
