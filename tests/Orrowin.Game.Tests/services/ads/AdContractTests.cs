/*
 * Pins down what callers of the ad services rely on: the numbers behind the event enum, the inert
 * banner and interstitial members of the video-only services, and the order in which the log-only
 * adapter calls its listeners. The services are built by name through Make, so one theory runs the
 * same checks on each. The adapter and the consent manager are tested by adding listeners that
 * append to a list, triggering events and comparing the whole list. The test unit table is checked
 * for its contents and for handing out fresh objects.
 */
using System.Text.RegularExpressions;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The ad services' shared contract: the stored event values, the video-only services' unsupported members and the log-only adapter.</summary>
public sealed class AdContractTests : FoundationTestBase
{
    /// <summary>
    /// A member inserted in the middle of the enum would shift the later numbers and fail a row
    /// here. The total of 20 catches one added at the end, since the highest number is 19.
    /// </summary>
    [Theory]
    [InlineData(AdEvent.INITIALIZED, 0)]
    [InlineData(AdEvent.BANNER_VISIBILITY_CHANGED, 11)]
    [InlineData(AdEvent.REWARDED_LOADED, 12)]
    [InlineData(AdEvent.REWARDED_DISMISSED, 14)]
    [InlineData(AdEvent.REWARDED_REWARD_RECEIVED, 17)]
    [InlineData(AdEvent.REWARDED_CLICKED, 19)]
    public void Ad_events_keep_their_stored_numbers(AdEvent e, int value)
    {
        Assert.Equal(value, (int)e);
        Assert.Equal(20, Enum.GetValues<AdEvent>().Length);
        Assert.Equal(0, (int)AdType.UNKOWN);
        Assert.Equal(3, (int)AdType.REWARDED_VIDEO);
    }

    // The real services, made without reaching any network or panel (none of them is woken).
    public static TheoryData<string> VideoOnlyServices => new()
    {
        nameof(IronSourceAds), nameof(LintroveAds), nameof(LocalVideoAds), nameof(EngineAds), nameof(NativeDialogAds), nameof(TestInGameAds),
    };

    /// <summary>
    /// The delegates passed in do nothing, yield nothing or throw, so a service that reached for a
    /// panel would fail the test. The last arm takes every other name, so a service added to
    /// VideoOnlyServices needs an arm of its own or it would be built as TestInGameAds.
    /// </summary>
    private static VideoOnlyAdService Make(string name) => name switch
    {
        nameof(IronSourceAds) => new IronSourceAds(new IronSourceAds.Seams { Console = static _ => { } }),
        nameof(LintroveAds) => new LintroveAds(static () => "", static () => "", static _ => Enumerable.Empty<object>().GetEnumerator(), static _ => false),
        nameof(LocalVideoAds) => new LocalVideoAds(static () => false, static (_, _) => throw new InvalidOperationException("no panel in this test")),
        nameof(EngineAds) => new EngineAds(Orrowin.platform.ads.EngineAdNetwork.FromSettings(), "0"),
        nameof(NativeDialogAds) => new NativeDialogAds(),
        _ => new TestInGameAds(),
    };

    [Theory]
    [MemberData(nameof(VideoOnlyServices))]
    public void A_video_only_service_offers_no_banner_or_interstitial_and_raises_no_event_for_them(string name)
    {
        VideoOnlyAdService ads = Make(name);
        int calls = 0;
        AdEventCallback listener = (_, _) => calls++;
        // Listening on every event means that a call raising any of them is counted, not just one
        // of the banner or interstitial kind.
        foreach (AdEvent e in Enum.GetValues<AdEvent>())
        {
            ads.AddListener(e, listener, false);
        }

        ads.ShowBanner();
        ads.HideBanner();
        ads.SetBannerPosition(default);
        ads.PrepareInterstitial("x");
        ads.ShowInterstitial("x", true);
        ads.ShowInsertAds(3);

        // Asked after the show and prepare calls, so these answers hold even when a caller has
        // just requested a banner or an interstitial.
        Assert.False(ads.IsBannerShown());
        Assert.False(ads.IsInterstitialLoaded("x"));
        Assert.False(ads.IsInterstitialLoading("x"));
        Assert.False(ads.CanShowInterstitial("x"));
        Assert.Equal(0, calls);
        ads.ResetListeners();
    }

    [Fact]
    public void The_log_only_adapter_fires_shown_dismissed_reward_in_order_with_one_shot_listeners_called_once()
    {
        var ads = new DummyAdAdapter();
        ads.Start();
        var heard = new List<(string Who, AdEvent Event)>();
        foreach (AdEvent e in new[] { AdEvent.REWARDED_SHOWN, AdEvent.REWARDED_DISMISSED, AdEvent.REWARDED_REWARD_RECEIVED })
        {
            ads.AddListener(e, (ev, data) => { Assert.Null(data); heard.Add(("persistent", ev)); }, false);
        }
        // Added after the persistent listener of the same event, yet expected before it in the
        // list below: the adapter calls one-shot listeners first.
        ads.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, (ev, _) => heard.Add(("once", ev)), true);
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same text would be a different one.
        AdEventCallback removed = (ev, _) => heard.Add(("removed", ev));
        ads.AddListener(AdEvent.REWARDED_SHOWN, removed, false);
        ads.RemoveListener(AdEvent.REWARDED_SHOWN, removed);
        // Never heard in the expected list, which shows that a rewarded video raises no banner
        // event.
        ads.AddListener(AdEvent.BANNER_SHOWN, (ev, _) => heard.Add(("banner", ev)), false);

        ads.ShowRewardedVideo("REWARDED_VID", true, 7);
        // Dismissed arrives before the reward, so a listener must not take the dismissal to mean
        // that no reward will follow.
        Assert.Equal(
            [("persistent", AdEvent.REWARDED_SHOWN), ("persistent", AdEvent.REWARDED_DISMISSED), ("once", AdEvent.REWARDED_REWARD_RECEIVED), ("persistent", AdEvent.REWARDED_REWARD_RECEIVED)],
            heard);
        // The second showing reaches the three persistent listeners only, as the one-shot was
        // dropped after its first call.
        heard.Clear();
        ads.ShowRewardedVideo("REWARDED_VID", true, 8);
        Assert.Equal(3, heard.Count);
        Assert.DoesNotContain(heard, h => h.Who == "once");

        Assert.Contains(m_engineLog, l => l.Text == "[DummyAdAdapter] Showing rewarded video!");
        ads.SetBannerPosition(BannerPosition.BottomCenter);
        Assert.Contains(m_engineLog, l => l.Text == "[DummyAdAdapter] Banner position is set to: BottomCenter");
        Assert.True(ads.CanShowRewardedVideo("REWARDED_VID"));
        Assert.False(ads.IsRewardedVideoPlaying());
    }

    [Fact]
    public void The_test_unit_table_has_six_distinct_units_built_anew_each_time()
    {
        List<AdUnitInfo> units = TestAdConfig.GetTestAdUnits();
        Assert.Equal(6, units.Count);
        // Each device type has one unit per ad type, in this order; three for each of two device
        // types make the six.
        foreach (AdDeviceType device in Enum.GetValues<AdDeviceType>())
        {
            Assert.Equal(
                [("TEST_BANNER", AdType.BANNER), ("TEST_INTERSTITIAL", AdType.INTERSTITIAL), ("TEST_REWARDED_VID", AdType.REWARDED_VIDEO)],
                units.Where(u => u.deviceType == device).Select(u => (u.infoId, u.adType)));
        }
        Assert.All(units, u => Assert.Matches(new Regex("^[0-9a-f]{32}$"), u.adUnitId));
        Assert.Equal(6, units.Select(u => u.adUnitId).Distinct().Count());
        // Changes a unit in one caller's list and asks again: a shared table would now hand out
        // "changed" to the next caller.
        units[0].adUnitId = "changed";
        Assert.NotEqual("changed", TestAdConfig.GetTestAdUnits()[0].adUnitId);
    }

    [Fact]
    public void The_consent_stub_keeps_listeners_in_order_refuses_none_and_prints_its_records()
    {
        var gdpr = new GDPRManager();
        Assert.False(gdpr.IsApplicable);
        // A null listener is turned away when it is added, not later when an event fires.
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => gdpr.AddEventListener(GDPREvent.ConsentDialogShown, null!)).ParamName);
        var heard = new List<string>();
        GDPRManager.GDPREventCallback first = (m, d) => { Assert.Same(gdpr, m); heard.Add("1:" + d.Type); };
        GDPRManager.GDPREventCallback second = (_, d) => heard.Add("2:" + d.Type);
        gdpr.AddEventListener(GDPREvent.ConsentDialogShown, first);
        gdpr.AddEventListener(GDPREvent.ConsentDialogShown, second);
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogShown });
        // Nobody listens to this event, so it adds nothing to the list. Of the four calls to
        // FireEvent, the first gives two entries, the third gives one and the last gives none,
        // again without throwing.
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogLoaded });
        gdpr.RemoveEventListener(GDPREvent.ConsentDialogShown, first);
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogShown });
        gdpr.RemoveEventListener(GDPREvent.ConsentDialogShown, second);
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogShown });
        Assert.Equal(["1:ConsentDialogShown", "2:ConsentDialogShown", "2:ConsentDialogShown"], heard);

        // The texts are compared whole, so renaming a property or changing the order of the
        // printed fields shows up here.
        Assert.Equal("GDPRManager(IsApplicable=False, CanCollectPersonalInfo=False)", gdpr.ToString());
        Assert.Equal("GDPREvent(Type=ConsentDialogFailed)", new GDPREventData { Type = GDPREvent.ConsentDialogFailed }.ToString());
        Assert.Equal("GDPREventErrorData(Type=ConsentDialogFailed, ErrorMessage=no net)",
            new GDPREventErrorData { Type = GDPREvent.ConsentDialogFailed, ErrorMessage = "no net" }.ToString());
        // The constructor sets the event type itself, while the other event data above gets its
        // type from the initializer.
        var changed = new GDPREventStatusChangedData(ConsentStatus.Unknown, ConsentStatus.Consented, true);
        Assert.Equal(GDPREvent.ConsentStatusChanged, changed.Type);
        Assert.Equal("GDPREventStatusChangedData(OldStatus=Unknown, NewStatus=Consented, CanCollectPersonalInformation=True)", changed.ToString());
    }
}
