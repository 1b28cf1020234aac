/*
 * Checks LocalVideoAds and the two dialog services through the events, toasts and dialogs they
 * leave behind. Listen records events with their show numbers in m_heard, and StartedWithAVideo
 * brings a service to the point where it can show and empties that list. The local video plays in
 * a HeldPanel, which ends a video when the test says so, when another takes over or when its
 * handle is closed. The dialog services are answered through the dialogs kept by
 * RecordingAdNative. Listeners must be added before Start, or the loaded event is lost.
 */
using Orrowin.debug;
using Orrowin.Game.Tests.foundation;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.ads.video;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>
/// The game's own video service and the testers' dialog services, each heard through its listeners as the facade
/// hears it: which events a show raises, with which number, and what a refusal or a cancel leaves.
/// </summary>
public sealed class LocalAndTestAdsTests : FoundationTestBase
{
    private readonly List<(AdEvent Event, int Id)> m_heard = new();
    private readonly RecordingAdNative m_native = new();

    public LocalAndTestAdsTests()
    {
        GameDebugHelper.isDebugMode = true;
        NativeMgr.Ins = m_native;
    }

    /// <summary>
    /// Only the events passed in are recorded, so an empty m_heard speaks for those alone; pass the
    /// full enum to prove complete silence.
    /// </summary>
    private void Listen(IAdvertising ads, params AdEvent[] events)
    {
        foreach (AdEvent e in events)
        {
            ads.AddListener(e, (ev, data) => m_heard.Add((ev, data!.ID)), false);
        }
    }

    // Woken and started, the service has its video at hand: the loaded event (number 0), then it can show.
    private void StartedWithAVideo(IAdvertising ads)
    {
        // Needs a recorder for REWARDED_LOADED already in place and m_heard empty. The list is
        // cleared afterwards, so later assertions see only what shows raise.
        ads.Awake();
        ads.Start();
        Assert.Equal([(AdEvent.REWARDED_LOADED, 0)], m_heard);
        m_heard.Clear();
        Assert.True(ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO));
        Assert.True(ads.IsRewardedVideoLoaded(QoAds.ID_REWARDED_VIDEO));
    }

    private static readonly AdEvent[] k_showEvents = [AdEvent.REWARDED_LOADED, AdEvent.REWARDED_REWARD_RECEIVED, AdEvent.REWARDED_DISMISSED];

    /// <summary>A video panel that holds each video until the test ends it.</summary>
    private sealed class HeldPanel
    {
        public readonly List<(VideoPanelRequest Request, Action<VideoPanelEnd> End)> Shown = new();
        /// <summary>
        /// Counts only closes made through a handle; a takeover by the next video or an end called
        /// by the test does not add to it.
        /// </summary>
        public int Closed;

        public VideoPanelHandle Play(VideoPanelRequest request, Action<VideoPanelEnd> ended)
        {
            // Belongs to one video, so the first end wins and later ones are dropped, whichever
            // way they come.
            bool done = false;
            void End(VideoPanelEnd how)
            {
                if (!done)
                {
                    done = true;
                    ended(how);
                }
            }
            // A second video takes the panel over: the first is taken down.
            if (Shown.Count > 0)
            {
                // Runs before the new video is added, while the last entry is still the previous
                // one. If that had already ended, the call does nothing.
                Shown[^1].End(VideoPanelEnd.Interrupted);
            }
            Shown.Add((request, End));
            return new VideoPanelHandle(how =>
            {
                Closed++;
                End(how);
            });
        }
    }

    /// <summary>
    /// The order counts: the reward must be raised before the dismissal, and the two endings short
    /// of completion give the dismissal alone.
    /// </summary>
    public static TheoryData<VideoPanelEnd, AdEvent[]> Endings => new()
    {
        { VideoPanelEnd.Completed, [AdEvent.REWARDED_REWARD_RECEIVED, AdEvent.REWARDED_DISMISSED] },
        { VideoPanelEnd.ClosedEarly, [AdEvent.REWARDED_DISMISSED] },
        { VideoPanelEnd.Interrupted, [AdEvent.REWARDED_DISMISSED] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_local_video_pays_only_when_watched_to_the_end_and_always_reports_its_close_with_the_shows_number(VideoPanelEnd end, AdEvent[] expected)
    {
        var panel = new HeldPanel();
        var ads = new LocalVideoAds(static () => false, panel.Play);
        Listen(ads, k_showEvents);
        StartedWithAVideo(ads);

        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 7);
        Assert.True(ads.IsRewardedVideoPlaying());
        Assert.Empty(m_heard);
        (VideoPanelRequest request, Action<VideoPanelEnd> finish) = Assert.Single(panel.Shown);
        Assert.Equal("The Dragons of Orrowin", request.Title);
        Assert.Equal(LocalVideoAds.k_seconds, request.Seconds);
        Assert.Equal(0, request.CloseAfter);

        finish(end);
        Assert.False(ads.IsRewardedVideoPlaying());
        Assert.Equal(expected.Select(e => (e, 7)), m_heard);
    }

    [Fact]
    public void A_second_local_show_takes_the_panel_over_the_first_ends_unpaid_and_the_second_pays_its_own_number()
    {
        var panel = new HeldPanel();
        var ads = new LocalVideoAds(static () => false, panel.Play);
        Listen(ads, k_showEvents);

        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 1);
        // The dismissal of show 1 arrives in the middle of starting show 2. It must carry 1, and
        // it must not mark the service as idle, since show 2 is then up.
        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 2);
        Assert.Equal([(AdEvent.REWARDED_DISMISSED, 1)], m_heard);
        Assert.True(ads.IsRewardedVideoPlaying());

        panel.Shown[1].End(VideoPanelEnd.Completed);
        Assert.Equal([(AdEvent.REWARDED_DISMISSED, 1), (AdEvent.REWARDED_REWARD_RECEIVED, 2), (AdEvent.REWARDED_DISMISSED, 2)], m_heard);
        Assert.False(ads.IsRewardedVideoPlaying());

        // The service going away takes a video still up down, unpaid, and drops its listeners.
        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 3);
        // Closed becomes 1 only here, because the earlier takeover did not use a handle. Hearing
        // the dismissal of show 3 proves that the video is closed before the listeners are
        // dropped.
        ads.Destroy();
        Assert.Equal(1, panel.Closed);
        Assert.Equal((AdEvent.REWARDED_DISMISSED, 3), m_heard[^1]);
        Assert.False(ads.IsRewardedVideoPlaying());
        Assert.Equal((0, 0), ads.ListenerCount(AdEvent.REWARDED_REWARD_RECEIVED));
    }

    [Fact]
    public void In_child_mode_the_local_video_offers_nothing_and_a_show_is_refused_with_the_play_error_and_no_event()
    {
        var panel = new HeldPanel();
        bool child = true;
        // The service gets a function and not a value, so setting child to false further down
        // takes effect on the same instance, without a restart.
        var ads = new LocalVideoAds(() => child, panel.Play);
        Listen(ads, k_showEvents);

        Assert.False(ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO));
        Assert.False(ads.IsRewardedVideoLoaded(QoAds.ID_REWARDED_VIDEO));
        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 4);
        Assert.Empty(panel.Shown);
        Assert.Empty(m_heard);
        Assert.False(ads.IsRewardedVideoPlaying());
        Assert.Equal(["The video could not be played."], m_native.Toasts);

        child = false;
        Assert.True(ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO));
    }

    /// <summary>
    /// Names are passed instead of instances, so each case gets a fresh service from Make; a name
    /// other than NativeDialogAds would give TestInGameAds.
    /// </summary>
    public static TheoryData<string> DialogServices => new() { nameof(NativeDialogAds), nameof(TestInGameAds) };

    private static DialogTestAds Make(string name) => name == nameof(NativeDialogAds) ? new NativeDialogAds() : new TestInGameAds();

    [Theory]
    [MemberData(nameof(DialogServices))]
    public void A_test_video_cancelled_pays_nothing_and_the_next_confirmed_pays_that_next_show(string name)
    {
        DialogTestAds ads = Make(name);
        bool review = name == nameof(TestInGameAds);
        // Listening to each event makes the empty list after the cancel mean that not even a
        // dismissal is raised. A confirmed show likewise raises the reward alone, unlike the local
        // video.
        Listen(ads, Enum.GetValues<AdEvent>());
        StartedWithAVideo(ads);

        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 3);
        Assert.True(ads.IsRewardedVideoPlaying());
        Assert.Equal("提示|" + (review ? "广告未审核,请选择结果" : "测试视频广告") + "|播放成功|播放失败", Assert.Single(m_native.Dialogs).Text);
        m_native.Dialogs[0].Answer(false);
        Assert.False(ads.IsRewardedVideoPlaying());
        Assert.Empty(m_heard);
        Assert.Equal([review ? "播放失败" : "[Editor]用户取消"], m_native.Toasts);

        ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 4);
        m_native.Dialogs[1].Answer(true);
        // A second answer of the same dialog changes nothing.
        m_native.Dialogs[1].Answer(true);
        // A late yes to the dialog of the cancelled show 3 must not pay either; only show 4 has
        // been rewarded.
        m_native.Dialogs[0].Answer(true);
        Assert.Equal([(AdEvent.REWARDED_REWARD_RECEIVED, 4)], m_heard);
        Assert.False(ads.IsRewardedVideoPlaying());
    }

    [Fact]
    public void The_test_ads_loaded_event_reaches_only_a_listener_added_before_start()
    {
        var ads = new NativeDialogAds();
        // Nobody listens yet, so this event is lost and is not replayed when Listen adds the
        // recorder. Calling Start again raises a new one, which is heard.
        ads.Start();
        Listen(ads, AdEvent.REWARDED_LOADED);
        Assert.Empty(m_heard);
        ads.Start();
        Assert.Equal([(AdEvent.REWARDED_LOADED, 0)], m_heard);
        Assert.Equal((0, 0), ads.ListenerCount(AdEvent.REWARDED_DISMISSED));
        ads.ResetListeners();
        Assert.Equal((0, 0), ads.ListenerCount(AdEvent.REWARDED_LOADED));
    }
}
