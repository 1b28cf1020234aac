using Orrowin.foundation.logging;

namespace Orrowin.services.ads;

/// <summary>
/// The old entry points of ads outside the rewarded videos. This edition offers none: no ad is ever ready, the
/// criteria never hold (so the heads-up ad button never asks for its spot), a request for a rewarded ad is only
/// logged, and no ad is ever playing (the level's pause test that reads it always sees false). The time limits
/// are kept as they were and change nothing.
/// </summary>
public static class AdManager
{
    public const int k_hoursBetweenAds = 24;
    public const int k_daysTimeoutFromSpendToAd = 14;
    public const int k_daysTimeoutFromGameStart = 8;

    /// <summary>Whether an ad is playing; nothing plays one.</summary>
    public static bool AdIsPlaying => false;

    public static bool Ready => false;

    public static bool MeetsCriteriaForShowingAd() => false;

    public static void TryShowRewardedAd(string rewardTemplate) =>
        EngineLog.Log("[Ads] No rewarded ad in this edition (reward " + rewardTemplate + ").");

    /// <summary>The two-reward form: does nothing either.</summary>
    public static void TryShowRewardedAd(string rewardTemplate, string secondRewardTemplate) =>
        EngineLog.Log("[Ads] No rewarded ad in this edition (rewards " + rewardTemplate + ", " + secondRewardTemplate + ").");
}
