using Orrowin.foundation.logging;

namespace Orrowin.services.ads;

/// <summary>
/// The decisions about offering an ad outside the rewarded videos. This edition offers none: the criteria never
/// hold, and a request for a rewarded ad is only logged.
/// </summary>
public static class AdManager
{
    public static bool MeetsCriteriaForShowingAd() => false;

    public static void TryShowRewardedAd(string rewardTemplate) =>
        EngineLog.Log("[Ads] No rewarded ad in this edition (reward " + rewardTemplate + ").");
}
