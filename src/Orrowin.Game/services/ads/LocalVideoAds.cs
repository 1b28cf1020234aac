using System.Globalization;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;
using Orrowin.services.ads.video;
using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// The game's own rewarded video, the main ad service of a run without an ad server: a short video of our own on
/// the video panel, nothing fetched from anywhere. Watched to the end and closed, it pays (reward, then dismissal,
/// both with the show's number); closed early or taken down from outside, it only reports the dismissal. It has a
/// video at hand at all times, so it loads nothing; in child mode it offers and shows none.
/// </summary>
public sealed class LocalVideoAds : VideoOnlyAdService
{
    public const string k_tag = "[LocalVideoAds]";

    /// <summary>The title term of the video on the panel.</summary>
    public const string k_titleTerm = "Script/LocalVideo_Title";

    /// <summary>How long the video runs, in seconds.</summary>
    public const double k_seconds = 10;

    private readonly AdListeners m_listeners = new();
    private readonly Func<bool> m_childMode;
    private readonly Func<VideoPanelRequest, Action<VideoPanelEnd>, VideoPanelHandle> m_play;

    // The show on the panel now (0: none) and its handle, to take it down when the service goes.
    private int m_playingShow;
    private bool m_isPlaying;
    private VideoPanelHandle? m_handle;

    /// <param name="childMode">Whether child mode is on; the player's setting when null.</param>
    /// <param name="play">Puts the video up and calls back once at its end; the game's video panel when null.</param>
    public LocalVideoAds(Func<bool>? childMode = null, Func<VideoPanelRequest, Action<VideoPanelEnd>, VideoPanelHandle>? play = null)
    {
        m_childMode = childMode ?? (static () => ReraderIppConfig.CHILD_MODE_ON);
        m_play = play ?? VideoPanel.Play;
    }

    /// <summary>The listeners kept for one event (persistent, one-shot).</summary>
    public (int Persistent, int OneShot) ListenerCount(AdEvent eventType) => m_listeners.Count(eventType);

    private static void DebugLog(string message)
    {
        if (platform.CompanionConfig.IsDebugBuild || GameDebugHelper.isDebugMode)
        {
            EngineLog.Log(k_tag + " " + message);
        }
    }

    private static string Number(int id) => id.ToString(CultureInfo.InvariantCulture);

    // Banners and interstitials are not integrated: their members say so on the debug console.
    protected override void NotIntegrated(string line) => DebugLog(line);

    // The video ships with the game: there is nothing to load.
    public override bool IsRewardedVideoLoaded(string unitType) => !m_childMode();

    public override bool IsRewardedVideoLoading(string unitType) => false;

    public override bool CanShowRewardedVideo(string unitType) => !m_childMode();

    public override bool IsRewardedVideoPlaying() => m_isPlaying;

    /// <summary>
    /// Plays the video for show <paramref name="id"/>. Refused in child mode (the play-error toast, no event). A show
    /// asked for while another plays takes the panel over: the first ends as taken down, with its dismissal only.
    /// </summary>
    public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        if (m_childMode())
        {
            DebugLog("儿童模式,不播放视频 id:" + Number(id));
            NativeMgr.Toast(ScriptLocalization.Get("Script/EngineAdsPlayError"));
            return;
        }
        DebugLog("播放本地视频 id:" + Number(id));
        m_playingShow = id;
        m_isPlaying = true;
        m_handle = null;
        VideoPanelHandle handle = m_play(new VideoPanelRequest(ScriptLocalization.Get(k_titleTerm), k_seconds), end => Ended(id, end));
        if (m_isPlaying && m_playingShow == id)
        {
            m_handle = handle;
        }
    }

    private void Ended(int id, VideoPanelEnd end)
    {
        if (m_playingShow == id)
        {
            m_isPlaying = false;
            m_playingShow = 0;
            m_handle = null;
        }
        DebugLog("本地视频结束 id:" + Number(id) + " " + end);
        if (end == VideoPanelEnd.Completed)
        {
            m_listeners.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });
        }
        m_listeners.Fire(AdEvent.REWARDED_DISMISSED, new AdEventData { ID = id });
    }

    public override void ResetListeners() => m_listeners.Reset();

    public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire) => m_listeners.Add(eventType, callBack, singleFire);

    public override void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_listeners.Remove(eventType, callBack);

    /// <summary>The video is at hand from the start: a loaded listener already there hears so (record number 0).</summary>
    public override void Start() => m_listeners.Fire(AdEvent.REWARDED_LOADED, new AdEventData());

    /// <summary>A video still on the panel is taken down (its dismissal still goes out), then the listeners go.</summary>
    public override void Destroy()
    {
        m_handle?.Close();
        m_listeners.Reset();
    }
}
