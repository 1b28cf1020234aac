/*
 * Checks how AdUtility builds an ad-request event, using a capturing analytics adapter that
 * records the event name and the keys in the order they were sent. The utility is driven first
 * without a provider, then with one, and with extra parameters set in between. A second test
 * confirms that the static AdManager entry points stay inert.
 */
using Orrowin.Game.Tests.foundation;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The ad analytics utility and the inert old entry points.</summary>
public sealed class AdEntryPiecesTests : FoundationTestBase
{
    [Fact]
    public void An_ad_request_is_sent_only_with_a_provider_with_its_keys_in_order_then_the_extras()
    {
        var utility = new AdUtility();
        // With no provider registered the event is dropped and not queued: only the two later
        // calls show up in the capture.
        utility.TrackAdEvent("load", "unit-1", null, null);
        CaptureAnalyticsAdapter capture = CaptureAnalyticsAdapter.Register();
        Assert.Empty(capture.Events);

        utility.RegisterProvider(capture.GetService()!);
        var extras = new Dictionary<string, string> { ["placement"] = "camp", ["ab"] = "b" };
        utility.SetExtraAnalyticParameters(extras);
        // Added after the extras were handed over and missing from both events, so the utility
        // works from its own copy.
        extras["late"] = "x";
        utility.TrackAdEvent("load", "unit-1", null, null);
        // The adUnitID entry is renamed to mp_adUnitID, and its 7 arrives as text between the
        // fixed keys and the extras. The "other" entry is not sent.
        utility.TrackAdEvent("show", "unit-2", "mediation", new Dictionary<string, object?> { ["adUnitID"] = 7, ["other"] = "y" });

        Assert.Equal(2, capture.Events.Count);
        CapturedAnalytics first = capture.Events[0];
        Assert.Equal(AdUtility.k_adRequestEvent, first.Name);
        Assert.Equal(["type", "ad_unit_id", "network_type", "placement", "ab"], first.Keys);
        Assert.Equal("", first["network_type"]);
        CapturedAnalytics second = capture.Events[1];
        Assert.Equal(["type", "ad_unit_id", "network_type", "mp_adUnitID", "placement", "ab"], second.Keys);
        Assert.Equal(("show", "unit-2", "mediation", "7"), (second["type"], second["ad_unit_id"], second["network_type"], second["mp_adUnitID"]));
    }

    [Fact]
    public void The_old_entry_points_never_offer_or_play_an_ad()
    {
        Assert.False(AdManager.Ready);
        Assert.False(AdManager.MeetsCriteriaForShowingAd());
        AdManager.TryShowRewardedAd("Chest_Wood_1", "Magic_Coin_1_Root");
        Assert.False(AdManager.AdIsPlaying);
        Assert.Equal((24, 14, 8), (AdManager.k_hoursBetweenAds, AdManager.k_daysTimeoutFromSpendToAd, AdManager.k_daysTimeoutFromGameStart));
    }
}
