using System.Text.RegularExpressions;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The ad services' shared contract: the stored event values, the inert network services and the log-only adapter.</summary>
public sealed class AdContractTests : FoundationTestBase
{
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

    /// <summary>A network's service before its SDK is reached.</summary>
    private sealed class UnreachedNetworkAds : InertAdService
    {
        protected override string Tag => "[UnreachedNetworkAds]";
    }

    public static TheoryData<string> InertServices => new() { nameof(UnreachedNetworkAds) };

    private static InertAdService Make(string name) => new UnreachedNetworkAds();

    [Theory]
    [MemberData(nameof(InertServices))]
    public void A_network_service_not_yet_reached_keeps_listeners_silently_and_refuses_every_show_without_an_event(string name)
    {
        InertAdService ads = Make(name);
        ads.Awake();
        ads.Start();
        int calls = 0;
        AdEventCallback listener = (_, _) => calls++;
        foreach (AdEvent e in Enum.GetValues<AdEvent>())
        {
            ads.AddListener(e, listener, false);
        }
        ads.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, listener, true);

        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));
        Assert.False(ads.IsRewardedVideoLoaded("REWARDED_VID"));
        Assert.False(ads.IsRewardedVideoPlaying());
        Assert.False(ads.CanShowInterstitial("x"));
        ads.PrepareRewardedVideo("REWARDED_VID");
        ads.ShowRewardedVideo("REWARDED_VID", true, 1);
        ads.ShowInterstitial("x", true);
        ads.ShowInsertAds(3);
        ads.ShowBanner();

        Assert.Equal(0, calls);
        Assert.Equal((1, 1), ads.ListenerCount(AdEvent.REWARDED_REWARD_RECEIVED));
        ads.RemoveListener(AdEvent.REWARDED_REWARD_RECEIVED, listener);
        Assert.Equal((0, 1), ads.ListenerCount(AdEvent.REWARDED_REWARD_RECEIVED));
        ads.Destroy();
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
        ads.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, (ev, _) => heard.Add(("once", ev)), true);
        AdEventCallback removed = (ev, _) => heard.Add(("removed", ev));
        ads.AddListener(AdEvent.REWARDED_SHOWN, removed, false);
        ads.RemoveListener(AdEvent.REWARDED_SHOWN, removed);
        ads.AddListener(AdEvent.BANNER_SHOWN, (ev, _) => heard.Add(("banner", ev)), false);

        ads.ShowRewardedVideo("REWARDED_VID", true, 7);
        Assert.Equal(
            [("persistent", AdEvent.REWARDED_SHOWN), ("persistent", AdEvent.REWARDED_DISMISSED), ("once", AdEvent.REWARDED_REWARD_RECEIVED), ("persistent", AdEvent.REWARDED_REWARD_RECEIVED)],
            heard);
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
        foreach (AdDeviceType device in Enum.GetValues<AdDeviceType>())
        {
            Assert.Equal(
                [("TEST_BANNER", AdType.BANNER), ("TEST_INTERSTITIAL", AdType.INTERSTITIAL), ("TEST_REWARDED_VID", AdType.REWARDED_VIDEO)],
                units.Where(u => u.deviceType == device).Select(u => (u.infoId, u.adType)));
        }
        Assert.All(units, u => Assert.Matches(new Regex("^[0-9a-f]{32}$"), u.adUnitId));
        Assert.Equal(6, units.Select(u => u.adUnitId).Distinct().Count());
        units[0].adUnitId = "changed";
        Assert.NotEqual("changed", TestAdConfig.GetTestAdUnits()[0].adUnitId);
    }

    [Fact]
    public void The_consent_stub_keeps_listeners_in_order_refuses_none_and_prints_its_records()
    {
        var gdpr = new GDPRManager();
        Assert.False(gdpr.IsApplicable);
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => gdpr.AddEventListener(GDPREvent.ConsentDialogShown, null!)).ParamName);
        var heard = new List<string>();
        GDPRManager.GDPREventCallback first = (m, d) => { Assert.Same(gdpr, m); heard.Add("1:" + d.Type); };
        GDPRManager.GDPREventCallback second = (_, d) => heard.Add("2:" + d.Type);
        gdpr.AddEventListener(GDPREvent.ConsentDialogShown, first);
        gdpr.AddEventListener(GDPREvent.ConsentDialogShown, second);
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogShown });
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogLoaded });
        gdpr.RemoveEventListener(GDPREvent.ConsentDialogShown, first);
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogShown });
        gdpr.RemoveEventListener(GDPREvent.ConsentDialogShown, second);
        gdpr.FireEvent(new GDPREventData { Type = GDPREvent.ConsentDialogShown });
        Assert.Equal(["1:ConsentDialogShown", "2:ConsentDialogShown", "2:ConsentDialogShown"], heard);

        Assert.Equal("GDPRManager(IsApplicable=False, CanCollectPersonalInfo=False)", gdpr.ToString());
        Assert.Equal("GDPREvent(Type=ConsentDialogFailed)", new GDPREventData { Type = GDPREvent.ConsentDialogFailed }.ToString());
        Assert.Equal("GDPREventErrorData(Type=ConsentDialogFailed, ErrorMessage=no net)",
            new GDPREventErrorData { Type = GDPREvent.ConsentDialogFailed, ErrorMessage = "no net" }.ToString());
        var changed = new GDPREventStatusChangedData(ConsentStatus.Unknown, ConsentStatus.Consented, true);
        Assert.Equal(GDPREvent.ConsentStatusChanged, changed.Type);
        Assert.Equal("GDPREventStatusChangedData(OldStatus=Unknown, NewStatus=Consented, CanCollectPersonalInformation=True)", changed.ToString());
    }
}
