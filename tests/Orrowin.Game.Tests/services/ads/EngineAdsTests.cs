/*
 * Tests the ad service by itself, with a network that records calls and leaves the answers to the
 * test. Boot starts the service and answers the initialisation; frames then let its loader ask for
 * a video, and the test calls the kept listeners by hand to report loads, starts, ends and
 * failures. Checks read the service's state, the events it raised, the recorded calls, the toasts
 * and two logs: the engine log and an HTTP channel for ad-network lines. A listener field is null
 * until the service has made the matching call, so frames must run before a load can be answered.
 */
using Orrowin.debug;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform.ads;
using Orrowin.save.storage;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The engine network's ad service: its loader, its states through loads and shows, and what it raises.</summary>
public sealed class EngineAdsTests : FoundationTestBase
{
    /// <summary>The network as the service calls it; the test answers for it, as its callbacks come on the main thread.</summary>
    private sealed class ScriptedNetwork : IEngineAdNetwork
    {
        /// <summary>
        /// One line per call in order, such as "init 4400117 test:False", so the last entry tells
        /// what the service did most recently.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Gets an entry from the initialisation and from each load; a show passes no privacy.
        /// </summary>
        public readonly List<AdPrivacy> Privacies = new();
        /// <summary>
        /// This and the next two hold the listener of the latest call of their kind, through which
        /// the test plays the network's part.
        /// </summary>
        public IEngineAdsInitializationListener? InitListener;
        public IEngineAdsLoadListener? LoadListener;
        public IEngineAdsShowListener? ShowListener;

        public string Version => "9.9";

        public void Initialize(string gameId, bool testMode, AdPrivacy privacy, IEngineAdsInitializationListener listener)
        {
            Calls.Add("init " + gameId + " test:" + testMode);
            Privacies.Add(privacy);
            InitListener = listener;
        }

        public void Load(string placementId, AdPrivacy privacy, IEngineAdsLoadListener listener)
        {
            Calls.Add("load " + placementId);
            Privacies.Add(privacy);
            LoadListener = listener;
        }

        public void Show(string placementId, IEngineAdsShowListener listener)
        {
            Calls.Add("show " + placementId);
            ShowListener = listener;
        }

        public int Loads => Calls.Count(c => c.StartsWith("load ", StringComparison.Ordinal));
    }

    /// <summary>The ad-network channel's collector: the lines it was sent.</summary>
    private sealed class NetworkChannel : HttpMessageHandler
    {
        public readonly List<string> Lines = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string form = await request.Content!.ReadAsStringAsync(cancellationToken);
            // Finds the "log" field of the form body. Splitting into at most two parts keeps any
            // further "=" inside the value.
            string log = form.Split('&').Select(p => p.Split('=', 2)).First(p => p[0] == "log")[1];
            lock (Lines)
            {
                // Decoded after the split, so an encoded "&" or "=" in the log text cannot break
                // the fields apart. One request may bring several lines.
                Lines.AddRange(System.Net.WebUtility.UrlDecode(log).Split('\n'));
            }
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK);
        }

        public bool Has(string text)
        {
            lock (Lines)
            {
                // A line has a prefix that ends in "]", and the text must be all that follows it.
                // A longer message that merely ends the same way does not match.
                return Lines.Any(l => l.EndsWith("]" + text, StringComparison.Ordinal));
            }
        }
    }

    private readonly NetworkChannel m_channel = new();
    private readonly ScriptedNetwork m_network = new();
    private readonly List<(AdEvent Event, int Id)> m_events = new();

    /// <summary>
    /// The logger gets the collecting channel as its HTTP handler, and the toast manager is created
    /// before any service runs so that toasts can be found on the host.
    /// </summary>
    public EngineAdsTests()
    {
        GameDebugHelper.isDebugMode = true; // the console lines, and the network lines reach the engine log too
        LoggerManager.Init([], [], ["http://127.0.0.1:5999/app/netlog_ironsource"], [], [], m_channel);
        ToastMgr.Create(m_host);
    }

    /// <summary>
    /// Starts a service on the shared network and answers its initialisation by hand. The callback
    /// runs inside this call, but the first load waits for a frame. REWARDED_SHOWN is subscribed to
    /// as well, though the service does not keep that listener. Calls and events of an earlier Boot
    /// in the same test stay in the lists.
    /// </summary>
    private EngineAds Boot(bool initOk = true)
    {
        var ads = new EngineAds(m_network, "4400117");
        ads.Awake();
        ads.Start();
        foreach (AdEvent e in new[] { AdEvent.REWARDED_LOADED, AdEvent.REWARDED_REWARD_RECEIVED, AdEvent.REWARDED_DISMISSED, AdEvent.REWARDED_SHOWN })
        {
            ads.AddListener(e, (ev, data) => m_events.Add((ev, data!.ID)), false);
        }
        if (initOk)
        {
            m_network.InitListener!.OnInitializationComplete();
        }
        else
        {
            m_network.InitListener!.OnInitializationFailed(EngineAdsInitializationError.INTERNAL_ERROR, "down");
        }
        return ads;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded up, with one more to get past the
    /// boundary: 12 seconds are 721 frames.
    /// </summary>
    private void Seconds(double s) => Frames((int)Math.Ceiling(s * 60) + 1);

    /// <summary>
    /// The two frames let the loader make its request, without which LoadListener would be null.
    /// Clearing the events removes the loaded one, so tests compare just what follows. One load has
    /// been counted on return.
    /// </summary>
    private EngineAds BootLoaded()
    {
        EngineAds ads = Boot();
        Frames(2);
        m_network.LoadListener!.OnAdLoaded(EngineAds.k_adUnitId);
        m_events.Clear();
        return ads;
    }

    /// <summary>
    /// Looks at the end of the text, so a prefix before the message does not matter.
    /// </summary>
    private bool Logged(string text) => m_engineLog.Any(l => l.Text.EndsWith(text, StringComparison.Ordinal));

    /// <summary>
    /// Takes labels that are active in the scene and match the text in full; a hidden label does
    /// not count.
    /// </summary>
    private bool Toasted(string text) => m_host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == text);

    [Fact]
    public void The_loader_loads_at_once_then_every_five_seconds_only_while_nothing_is_loaded_or_loading()
    {
        EngineAds ads = Boot();
        // Boot has already reported success, yet no load has been asked for: that takes a frame.
        Assert.Equal(["init 4400117 test:False"], m_network.Calls);
        Frames(2);
        Assert.Equal("load " + EngineAds.k_adUnitId, m_network.Calls[^1]);
        Assert.Equal(AdsState.Loading, ads.State);
        Assert.True(ads.IsRewardedVideoLoading("REWARDED_VID"));
        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));

        // Long enough for two of the loader's five-second turns.
        Seconds(12); // an unanswered load is not asked again
        Assert.Equal(1, m_network.Loads);

        m_network.LoadListener!.OnFailedToLoad(EngineAds.k_adUnitId, EngineAdsLoadError.TIMEOUT, "no answer within 15 s");
        Assert.Equal(AdsState.Failed, ads.State);
        // A little over one turn of the loader, so a retry must have happened whatever the point
        // in its cycle at which the failure came.
        Seconds(5.1);
        Assert.Equal(2, m_network.Loads);

        m_network.LoadListener!.OnAdLoaded(EngineAds.k_adUnitId);
        Assert.Equal([(AdEvent.REWARDED_LOADED, 0)], m_events);
        // The name passed in does not select a video; the service holds a single one and answers
        // for any name.
        Assert.True(ads.CanShowRewardedVideo("anything"));
        Assert.True(ads.IsRewardedVideoLoaded("anything"));
        Seconds(11);
        Assert.Equal(2, m_network.Loads);

        // Taken out of the locator, the service loads nothing more.
        m_network.LoadListener!.OnFailedToLoad(EngineAds.k_adUnitId, EngineAdsLoadError.NO_FILL, "");
        // The failure just reported would bring another load within five seconds. That none comes
        // in the next 11 shows that Destroy stopped the loader.
        ads.Destroy();
        Seconds(11);
        Assert.Equal(2, m_network.Loads);

        // The lines for the publisher go on the ad-network channel.
        foreach (string line in new[] { "engine广告初始化", "engine广告,初始化成功", "engine广告,加载失败", "engine广告,加载成功" })
        {
            // Lines reach the channel by an HTTP send, so the test advances frames until each has
            // arrived.
            Assert.True(FramesUntil(() => m_channel.Has(line)), line);
        }
        Assert.True(Logged("engineAds version:9.9"));
        Assert.True(Logged("engine 广告初始化完成"));
        Assert.True(Logged("engine广告,初始化成功"));
        Assert.True(Logged("Android_CN_01 加载成功"));
        Assert.True(Logged("Android_CN_01 加载失败TIMEOUT + no answer within 15 s"));
        Assert.True(Logged("engine广告,加载失败"));
    }

    [Fact]
    public void A_failed_start_never_loads_and_nothing_can_be_shown_until_a_new_start()
    {
        EngineAds ads = Boot(initOk: false);
        // Covers three turns of the loader, none of which may ask for a load after a failed start.
        Seconds(16);
        Assert.Equal(0, m_network.Loads);
        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));
        Assert.False(ads.Inited);
        Assert.True(Logged("engine 广告初始化失败[INTERNAL_ERROR]down"));

        // The next start of the app initialises anew.
        EngineAds next = Boot();
        Frames(2);
        Assert.Equal(1, m_network.Loads);
        Assert.True(next.IsRewardedVideoLoading("REWARDED_VID"));
    }

    /// <summary>
    /// Both ends share one rule: no reward, a dismissal, a toast, and the video kept for another
    /// show.
    /// </summary>
    public static TheoryData<EngineAdsShowCompletionState> NotWatched => new() { EngineAdsShowCompletionState.SKIPPED, EngineAdsShowCompletionState.UNKNOWN };

    [Fact]
    public void A_completed_show_pays_its_number_once_and_reloads_at_once_without_a_dismissal()
    {
        EngineAds ads = BootLoaded();
        // The 7 is the caller's number; it comes back in the event, which lets the caller tell
        // which request was paid.
        ads.ShowRewardedVideo("REWARDED_VID", true, 7);
        Assert.Equal("show " + EngineAds.k_adUnitId, m_network.Calls[^1]);
        m_network.ShowListener!.OnShowStart(EngineAds.k_adUnitId);
        Assert.True(ads.IsRewardedVideoPlaying());

        m_network.ShowListener.OnShowComplete(EngineAds.k_adUnitId, EngineAdsShowCompletionState.COMPLETED);
        // The whole list is compared, so neither a second reward nor a dismissal may be in it.
        Assert.Equal([(AdEvent.REWARDED_REWARD_RECEIVED, 7)], m_events);
        Assert.False(ads.IsRewardedVideoPlaying());
        // The reload is asked for inside the completion callback, with no frame run and without
        // waiting for the loader's next turn.
        Assert.Equal(AdsState.Loading, ads.State);
        Assert.Equal(2, m_network.Loads);
        Seconds(6); // the loader does not load a second time while that load runs
        Assert.Equal(2, m_network.Loads);
        Assert.False(Toasted(Orrowin.data.ScriptLocalization.Script.EngineAdsPlayError));
        Assert.True(Logged("Engine广告 Android_CN_01 开始播放"));
        Assert.True(Logged("Engine广告播放完成COMPLETED"));
        Assert.True(Logged("调用engine视频广告:REWARDED_VID"));
        Assert.True(Logged("engine广告,调用Show"));
    }

    [Theory]
    [MemberData(nameof(NotWatched))]
    public void A_show_not_watched_to_the_end_pays_nothing_tells_the_player_and_keeps_the_video_loaded(EngineAdsShowCompletionState state)
    {
        EngineAds ads = BootLoaded();
        ads.ShowRewardedVideo("REWARDED_VID", true, 3);
        m_network.ShowListener!.OnShowStart(EngineAds.k_adUnitId);
        m_network.ShowListener.OnShowComplete(EngineAds.k_adUnitId, state);

        // Carries the number of the refused reward, 3, so its caller can be told that nothing is
        // due.
        Assert.Equal([(AdEvent.REWARDED_DISMISSED, 3)], m_events);
        Assert.Equal(AdsState.Loaded, ads.State);
        Assert.True(ads.CanShowRewardedVideo("REWARDED_VID"));
        Assert.False(ads.IsRewardedVideoPlaying());
        // Gives the toast time to be built before the labels are searched.
        Frames(2);
        Assert.True(Toasted(Orrowin.data.ScriptLocalization.Script.EngineAdsPlayError));
        // Still the load from BootLoaded: the unwatched video is offered again, so no new one is
        // needed.
        Assert.Equal(1, m_network.Loads);
        Assert.True(Logged("Engine广告播放完成" + state));
    }

    [Fact]
    public void A_show_failure_dismisses_its_number_without_a_toast_and_the_loader_loads_again()
    {
        EngineAds ads = BootLoaded();
        ads.ShowRewardedVideo("REWARDED_VID", true, 4);
        m_network.ShowListener!.OnShowStart(EngineAds.k_adUnitId);
        m_network.ShowListener.OnShowFailure(EngineAds.k_adUnitId, EngineAdsShowError.VIDEO_PLAYER_ERROR, "broken clip");

        Assert.Equal([(AdEvent.REWARDED_DISMISSED, 4)], m_events);
        // Failed, where an unwatched show leaves Loaded. The video cannot be offered again, and
        // this state is what lets the loader fetch another on its next turn.
        Assert.Equal(AdsState.Failed, ads.State);
        Assert.False(ads.IsRewardedVideoPlaying());
        Frames(2);
        // Unlike an unwatched end or a refused show, a playback failure shows the player no
        // message.
        Assert.False(Toasted(Orrowin.data.ScriptLocalization.Script.EngineAdsPlayError));
        Seconds(5.1);
        Assert.Equal(2, m_network.Loads);
        Assert.True(Logged("Engine广告 Android_CN_01 播放失败VIDEO_PLAYER_ERROR + broken clip"));
    }

    [Fact]
    public void A_second_show_while_one_plays_is_refused_and_the_first_keeps_its_number()
    {
        EngineAds ads = BootLoaded();
        ads.ShowRewardedVideo("REWARDED_VID", true, 1);
        m_network.ShowListener!.OnShowStart(EngineAds.k_adUnitId);
        ads.ShowRewardedVideo("REWARDED_VID", true, 2);
        // The service itself stops the second show, so the network sees one call. Had the refused
        // show stored its number, the reward below would carry 2 and not 1.
        Assert.Single(m_network.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        m_network.ShowListener.OnShowComplete(EngineAds.k_adUnitId, EngineAdsShowCompletionState.COMPLETED);
        Assert.Equal([(AdEvent.REWARDED_REWARD_RECEIVED, 1)], m_events);
    }

    [Fact]
    public void Switched_off_by_the_companion_flag_it_starts_nothing_and_keeps_no_listener()
    {
        GameDebugHelper.DisableEngineAds = true;
        // Boot cannot be used: no initialisation takes place, so there would be no InitListener to
        // answer through.
        var ads = new EngineAds(m_network, "4400117");
        ads.Awake();
        ads.Start();
        // The -1 marks an event from this listener, which must not appear in the list at the end.
        ads.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, (_, _) => m_events.Add((AdEvent.REWARDED_REWARD_RECEIVED, -1)), false);
        Seconds(6);

        Assert.Empty(m_network.Calls);
        Assert.False(ads.EnableAds);
        Assert.Equal(0, ads.ListenerCount(AdEvent.REWARDED_REWARD_RECEIVED));
        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));
        Assert.Contains(m_engineLog, l => l.Level == EngineLogLevel.Error && l.Text == "禁用engine广告");
        // A loaded report after all (a late network) shows nothing either.
        ads.OnAdLoaded(EngineAds.k_adUnitId);
        // The report came straight to the service, past the network that was never started; the
        // switch must hold against it too.
        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));
        Assert.Empty(m_events);
    }

    [Fact]
    public void A_child_player_goes_to_the_network_as_such_is_offered_nothing_and_a_show_is_refused()
    {
        // Set before the service starts, because the privacy values go out with the initialisation
        // and with the load.
        PlayerPrefs.Store.SetInt("child_mode_on", 1);
        EngineAds ads = BootLoaded();
        // Two entries by now, one from the initialisation and one from the load.
        Assert.All(m_network.Privacies, p => Assert.True(p.ChildMode && !p.Personalized));
        // Loaded and offered are separate questions: the video is there, but child mode keeps it
        // from being shown.
        Assert.True(ads.IsRewardedVideoLoaded("REWARDED_VID"));
        Assert.False(ads.CanShowRewardedVideo("REWARDED_VID"));

        // Asked for all the same, the show stops before the network and raises no event, not even
        // a dismissal. The toast is the sole sign of the refusal.
        ads.ShowRewardedVideo("REWARDED_VID", true, 1);
        Assert.DoesNotContain(m_network.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.Empty(m_events);
        Frames(2);
        Assert.True(Toasted(Orrowin.data.ScriptLocalization.Script.EngineAdsPlayError));
    }

    [Fact]
    public void Only_the_three_rewarded_events_are_listened_to_and_reset_clears_them()
    {
        EngineAds ads = BootLoaded();
        // Boot did subscribe to REWARDED_SHOWN, so the zero means that the service dropped the
        // listener.
        Assert.Equal(0, ads.ListenerCount(AdEvent.REWARDED_SHOWN));
        Assert.Equal(1, ads.ListenerCount(AdEvent.REWARDED_LOADED));
        Assert.False(ads.CanShowInterstitial("x"));
        ads.ShowBanner();
        Assert.Contains(m_engineLog, l => l.Level == EngineLogLevel.Warning && l.Text == "not implement engine banner ads");
        ads.ResetListeners();
        ads.ShowRewardedVideo("REWARDED_VID", true, 9);
        // A completed show would raise the reward with number 9. The list stays empty because the
        // reset removed the listeners, and BootLoaded had cleared what came before.
        m_network.ShowListener!.OnShowComplete(EngineAds.k_adUnitId, EngineAdsShowCompletionState.COMPLETED);
        Assert.Empty(m_events);
    }
}
