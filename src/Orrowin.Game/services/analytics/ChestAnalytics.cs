namespace Orrowin.services.analytics;

public static partial class QoAnalyticsHelper
{
    public const string k_rewardChestEvent = "reward_chest";

    /// <summary>
    /// A step of a reward chest ("reward_chest": the chest type, e.g. "victory"; the step "received",
    /// "unlock_started", "collected", "unlock_skipped" or "purchased"; the chest's template; the occupied slots;
    /// the seconds that were left, −1 where none apply).
    /// </summary>
    public static void SendRewardChestEvent(string chestType, string step, string chestName, int slotValue, long cooldown) =>
        SendGameplay(k_rewardChestEvent, new Dictionary<string, object>
        {
            ["chest_type"] = chestType,
            ["step"] = step,
            ["chest"] = chestName,
            ["slot"] = slotValue,
            ["cooldown"] = cooldown,
        });
}
