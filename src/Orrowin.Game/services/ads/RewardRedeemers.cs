namespace Orrowin.services.ads;

/// <summary>
/// The redeemers of every rewarded-video tag, registered with the facade when it starts: each feature that pays
/// for a video gives the facade a way to pay an entry its run left in the journal.
/// </summary>
public static partial class RewardRedeemers
{
    /// <summary>Registers every feature's redeemer with <see cref="QoAds.RegisterRedeemer"/>.</summary>
    public static void RegisterAll()
    {
        RegisterEnergyAndWatchVideo();
        RegisterFeatureVideos();
    }

    // The energy ("chalice") and the board objects' ad loot ("watchVideoAds").
    private static partial void RegisterEnergyAndWatchVideo();

    // The other features' videos: wake-up, trash can, orders, workers, fog, level unlocks, bring-home, inactivation.
    private static partial void RegisterFeatureVideos();
}
