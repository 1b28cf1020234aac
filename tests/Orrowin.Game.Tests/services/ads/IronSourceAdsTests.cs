/*
 * Runs IronSourceAds against an in-process ad server, with its toasts, console lines, network log
 * and delayed work caught in lists. Make wires the server, the SDK and the service, hooks a
 * recorder onto each AdEvent, then wakes and starts the service. A test scripts the server's
 * outcomes before Make, waits with UntilLoaded, asks for a show and ends it through m_end, since
 * no real panel plays. Delayed work waits in m_later until RunLater. What was recorded is then
 * compared with the requests the server received.
 */
using System.Text.Json.Nodes;
using Orrowin.DevServer;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform.ads;
using Orrowin.services.ads;
using Orrowin.services.ads.video;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The mediation network's service over its SDK and the stand-in's ad server, the video panel played by the test.</summary>
public sealed class IronSourceAdsTests : FoundationTestBase
{
    private readonly AdServerInProcess m_server = new();
    private readonly List<VideoPanelRequest> m_played = new();
    /// <summary>
    /// Delayed work with its pause in seconds. Nothing here runs until RunLater, so a test can
    /// check the length of a pause without waiting it out.
    /// </summary>
    private readonly List<(float Seconds, Action Action)> m_later = new();
    private readonly List<string> m_toasts = new();
    private readonly List<string> m_netLines = new();
    private readonly List<string> m_console = new();
    private readonly List<(AdEvent Event, int Id)> m_events = new();
    /// <summary>
    /// Ends the video that reached the panel last; null until a first show gets that far, so it may
    /// be called only after a successful show.
    /// </summary>
    private Action<VideoPanelEnd>? m_end;

    public override void Dispose()
    {
        m_server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The child flag goes both into the SDK's privacy answer, where the third argument is its
    /// opposite, and into the service's ChildMode, so both see one mode. Script the server before
    /// this call: waking and starting the service is all it takes to bring on the first load.
    /// </summary>
    private IronSourceAds Make(bool child = false, bool uploadLog = true)
    {
        var client = new AdServerClient(new WebRequests(WebEndpoint.FromSetting(AdServerInProcess.k_adServer), m_host.MainThread, m_server.Http), AdServerClient.k_mediation, ownsWeb: true);
        var sdk = new MediationSdk(client, () => new AdPrivacy(child, AdPrivacy.k_accept, !child), (s, a) => m_later.Add((s, a)), (request, ended) =>
        {
            m_played.Add(request);
            m_end = ended;
            // The handle and m_end get the bare callback with no guard against a second end, so
            // ignoring a repeated answer is left to the code under test.
            return new VideoPanelHandle(ended);
        });
        var ads = new IronSourceAds(new IronSourceAds.Seams
        {
            Sdk = sdk,
            Toast = m_toasts.Add,
            NextFrame = a => a(),
            NetworkLog = m_netLines.Add,
            CrashLog = _ => { },
            UploadAdsLog = () => uploadLog,
            Console = m_console.Add,
            ChildMode = () => child,
        })
        { APP_KEY = "0a7d5e11" };
        // The recorders go on before Awake and Start so that no early event is missed, and with
        // singleFire false so that they keep hearing over several loads and shows.
        foreach (AdEvent e in Enum.GetValues<AdEvent>())
        {
            ads.AddListener(e, (ev, data) => m_events.Add((ev, data!.ID)), false);
        }
        ads.Awake();
        ads.Start();
        return ads;
    }

    /// <summary>
    /// Counts the loaded events since m_events was last cleared, not since this call: with one
    /// already listed and a video ready, asking for 1 passes at once. Clear the list first to wait
    /// for a further load.
    /// </summary>
    private void UntilLoaded(IronSourceAds ads, int loads) =>
        Assert.True(FramesUntil(() => m_events.Count(e => e.Event == AdEvent.REWARDED_LOADED) >= loads && ads.CanShowRewardedVideo("REWARDED_VID")), "no video loaded");

    private void RunLater()
    {
        (float, Action)[] due = m_later.ToArray();
        // The list is copied and emptied before anything runs, because an action may schedule a
        // new one. Adding to the list while looping over it would throw, and this way the new
        // action waits for the next call.
        m_later.Clear();
        foreach ((float _, Action action) in due)
        {
            action();
        }
    }

    /// <summary>
    /// The pairs are compared in order and with their repeat: AppLovin_AgeRestrictedUser is
    /// expected third and seventh. For a child the flags read "true" but Pangle_COPPA reads "1",
    /// while the Facebook pair is the same in both modes.
    /// </summary>
    [Theory]
    [InlineData(false, "false", "0")]
    [InlineData(true, "true", "1")]
    public void The_eight_metadata_pairs_go_in_order_with_the_init_their_age_flags_from_child_mode(bool child, string flag, string pangle)
    {
        IronSourceAds ads = Make(child);
        UntilLoaded(ads, 1);

        string[] expected =
        [
            "Facebook_IS_CacheFlag=VIDEO", "EngineAds_COPPA=" + flag, "AppLovin_AgeRestrictedUser=" + flag, "AdMob_TFCD=" + flag,
            "AdMob_TFUA=" + flag, "AdColony_COPPA=" + flag, "AppLovin_AgeRestrictedUser=" + flag, "Pangle_COPPA=" + pangle,
        ];
        JsonObject init = Assert.Single(m_server.Ads.Requests("mediation", "init"));
        Assert.Equal(expected, init["metadata"]!.AsArray().Select(p => (string?)p!["key"] + "=" + (string?)p["value"]));
        Assert.Equal("0a7d5e11", (string?)init["appKey"]);
        Assert.Equal(child, (bool)init["childMode"]!);
        Assert.Equal(child, (bool)m_server.Ads.Requests("mediation", "load")[0]["childMode"]!);
        Assert.True(ads.Sdk!.ClientSideCallbacks);
        Assert.Equal(child, ads.Sdk.FacebookMixedAudience);
        Assert.Contains("[IronSource]:初始化ironsource", m_console);
    }

    /// <summary>
    /// Each row holds the fill, the way the panel ends, the expected events and the reports the
    /// server should get. In "17#4" the 17 is the integer value of the reward event and 4 the
    /// show's number; 14 is the dismissal. Renumbering AdEvent therefore breaks these rows even if
    /// its names stay.
    /// </summary>
    public static TheoryData<AdsStandIn.Outcome, VideoPanelEnd, string[], string[]> Shows => new()
    {
        // Reward before the close, watched to the end: paid, then closed.
        { AdsStandIn.Outcome.Fill(30), VideoPanelEnd.Completed, ["17#4", "14#4"], ["opened", "started", "ended", "rewarded", "closed"] },
        // Closed by the player before the end: nothing paid.
        { AdsStandIn.Outcome.Fill(30), VideoPanelEnd.ClosedEarly, ["14#4"], ["opened", "started", "closed"] },
        // The network closed it at 3 s: nothing paid.
        { AdsStandIn.Outcome.Fill(30, closeAfter: 3), VideoPanelEnd.Interrupted, ["14#4"], ["opened", "started", "closed"] },
        // An ad that never pays.
        { AdsStandIn.Outcome.Fill(20, reward: "none"), VideoPanelEnd.Completed, ["14#4"], ["opened", "started", "ended", "closed"] },
        // Reward 2 s after the close.
        { AdsStandIn.Outcome.Fill(30, reward: "after", rewardDelay: 2), VideoPanelEnd.Completed, ["14#4", "17#4"], ["opened", "started", "ended", "closed", "rewarded"] },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void A_show_raises_its_close_and_reward_with_its_number_as_the_fill_and_the_end_say(AdsStandIn.Outcome fill, VideoPanelEnd end, string[] events, string[] reported)
    {
        m_server.Ads.Script("mediation", fill);
        IronSourceAds ads = Make();
        UntilLoaded(ads, 1);
        // A load belongs to no show, so its event carries 0. Clearing it leaves only what the show
        // raises.
        Assert.Equal([(AdEvent.REWARDED_LOADED, 0)], m_events);
        m_events.Clear();

        ads.ShowRewardedVideo("REWARDED_VID", true, 4);
        VideoPanelRequest request = Assert.Single(m_played);
        Assert.Equal((fill.Seconds, fill.CloseAfter), (request.Seconds, request.CloseAfter));
        Assert.True(ads.IsRewardedVideoPlaying());
        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));
        m_end!(end);
        m_end(VideoPanelEnd.Completed); // the panel ends once: a second answer is no second show
        Assert.False(ads.IsRewardedVideoPlaying());
        // Only a held delay may still be open here. Running it after m_end lets the last row's
        // reward, due 2 s after the close, come behind the dismissal; with nothing held, RunLater
        // does nothing.
        Assert.True(m_later.Count <= 1);
        RunLater();

        // The next load can be announced around the same time, so loaded events are left out of
        // the comparison.
        Assert.Equal(events, m_events.Where(e => e.Event != AdEvent.REWARDED_LOADED).Select(e => (int)e.Event + "#" + e.Id));
        Assert.Equal(4, ads.crtUnitID);
        // Reports may need further frames to reach the server, so their number is awaited before
        // their order is checked.
        Assert.True(FramesUntil(() => m_server.Ads.Requests("mediation", "event").Count == reported.Length));
        Assert.Equal(reported, m_server.Ads.Requests("mediation", "event").Select(b => (string?)b["event"]));
        // The SDK loads the next one by itself: a second availability, a second loaded event.
        UntilLoaded(ads, 1);
        Assert.Contains(m_events, e => e.Event == AdEvent.REWARDED_LOADED);
    }

    [Fact]
    public void Without_a_video_a_show_toasts_and_raises_nothing_keeping_the_last_number()
    {
        // The script answers the loads in turn. Load 1 fills; load 2, after the show, and load 3,
        // from the first RunLater, find nothing; load 4, from the second RunLater, is past the
        // script and fills. The refused show must fall between load 2 and load 4.
        m_server.Ads.Script("mediation", AdsStandIn.Outcome.Fill(10), AdsStandIn.Outcome.NoFill(), AdsStandIn.Outcome.NoFill());
        IronSourceAds ads = Make();
        UntilLoaded(ads, 1);
        ads.ShowRewardedVideo("REWARDED_VID", true, 1);
        m_end!(VideoPanelEnd.Completed);
        Assert.True(FramesUntil(() => m_server.Ads.Requests("mediation", "load").Count == 2 && m_later.Count == 1), "the empty load was not retried");
        m_events.Clear();

        ads.ShowRewardedVideo("REWARDED_VID", true, 2);

        Assert.Empty(m_events);
        // The refused show 2 must not overwrite the number of show 1, and the one entry in
        // m_played further down is still show 1's.
        Assert.Equal(1, ads.crtUnitID);
        Assert.Equal("[IronSource]:广告不可用", m_console[^1]);
        Assert.Equal(["[IronSource]The video could not be played."], m_toasts);
        Assert.Single(m_played);
        // A no fill is retried after its pause, and the next fill is announced.
        Assert.Equal(MediationSdk.k_retrySeconds, m_later[0].Seconds);
        RunLater();
        Assert.True(FramesUntil(() => m_server.Ads.Requests("mediation", "load").Count == 3 && m_later.Count == 1));
        RunLater();
        UntilLoaded(ads, 1);
    }

    [Fact]
    public void A_show_that_fails_toasts_the_networks_description_and_raises_nothing()
    {
        // This outcome loads normally and fails only when shown, so UntilLoaded still succeeds.
        // The panel is never asked, and the description follows the toast's full stop without a
        // space.
        m_server.Ads.Script("mediation", AdsStandIn.Outcome.ShowFailure("no video asset"));
        IronSourceAds ads = Make();
        UntilLoaded(ads, 1);
        m_events.Clear();

        ads.ShowRewardedVideo("REWARDED_VID", true, 3);

        Assert.Empty(m_played);
        Assert.DoesNotContain(m_events, e => e.Event != AdEvent.REWARDED_LOADED);
        Assert.Equal(["[IronSource]The video could not be played.no video asset"], m_toasts);
        Assert.True(FramesUntil(() => m_server.Ads.Requests("mediation", "event").Count == 1));
        Assert.Equal("show_failed", (string?)m_server.Ads.Requests("mediation", "event")[0]["event"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_upload_log_writes_the_three_ad_lines_only_when_on_at_the_init(bool upload)
    {
        // The auction id and network set here must return in each log line, which ties the lines
        // to the fill that was shown. The bracketed 6 is the show's number.
        m_server.Ads.Script("mediation", new AdsStandIn.Outcome("fill", 10, AuctionId: "auc-1", AdNetwork: "Lintrove"));
        IronSourceAds ads = Make(uploadLog: upload);
        UntilLoaded(ads, 1);
        ads.ShowRewardedVideo("REWARDED_VID", true, 6);
        m_end!(VideoPanelEnd.Completed);

        string[] expected = upload
            ?
            [
                "[IronSourceEvent][6]<span class=\"openAds\">打开广告</span> auctionId=auc-1, adNetwork=Lintrove",
                "[IronSourceEvent][6]<span class=\"receiveReward\">收到奖励</span> auctionId=auc-1, adNetwork=Lintrove",
                "[IronSourceEvent][6]<span class=\"closeAds\">广告关闭</span> auctionId=auc-1, adNetwork=Lintrove",
            ]
            : [];
        Assert.Equal(expected, m_netLines);
        Assert.Equal(upload, ads.UploadsAdsLog);
    }

    [Fact]
    public void Listeners_of_other_events_are_kept_silently_and_removed_ones_hear_nothing()
    {
        IronSourceAds ads = Make();
        int shown = 0, removed = 0;
        // Kept in a variable because removal needs the delegate that was added; a second lambda
        // with the same body would not equal it.
        AdEventCallback gone = (_, _) => removed++;
        ads.AddListener(AdEvent.REWARDED_SHOWN, (_, _) => shown++, true);
        ads.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, gone, false);
        ads.RemoveListener(AdEvent.REWARDED_REWARD_RECEIVED, gone);
        UntilLoaded(ads, 1);
        ads.ShowRewardedVideo("REWARDED_VID", true, 1);
        m_end!(VideoPanelEnd.Completed);

        // Make's own recorder on the same event still hears the reward, which proves that the show
        // paid and that only the removed delegate was taken off.
        Assert.Contains((AdEvent.REWARDED_REWARD_RECEIVED, 1), m_events);
        // The REWARDED_SHOWN listener is still attached, yet stays at 0 because a complete show
        // does not raise that event.
        Assert.Equal((0, 0), (shown, removed));
        Assert.False(ads.IsBannerShown());
        ads.ShowInsertAds(2);
        Assert.Equal("[IronSource]:暂未支持插屏广告", m_console[^1]);
        ads.Destroy();
        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));
    }
}
