using Orrowin.levels.hud;
using Orrowin.objects.components;

namespace Orrowin.services.ads;

// The energy video and the board objects' ad loot: a video paid just before a stop is paid at the next start,
// the energy once the player's data are loaded, an object's loot when its level has loaded.
public static partial class RewardRedeemers
{
    private static partial void RegisterEnergyAndWatchVideo()
    {
        QoAds.RegisterRedeemer(SceneVideoReward.k_videoTag, static _ =>
        {
            SceneVideoReward.Pay();
            return true;
        }, atLevelLoad: false);
        QoAds.RegisterRedeemer(WatchVideoAds.k_videoTag, WatchVideoAds.Redeem, atLevelLoad: true);
    }
}
