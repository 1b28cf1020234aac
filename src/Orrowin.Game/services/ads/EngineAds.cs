using System.Collections;
using System.Globalization;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine.Routines;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.platform.ads;
using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>Where the engine network's one placement stands.</summary>
public enum AdsState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    Complete = 3,
    Failed = 4,
}

/// <summary>
/// The engine maker's ad network as ad service, chosen on low-memory devices whose player asked for it: rewarded
/// videos from one placement, loaded by a routine every 5 seconds while none is loaded or loading. Banners and
/// interstitials are not offered. A companion debug flag can switch the whole network off.
/// </summary>
public sealed class EngineAds : VideoOnlyAdService, IEngineAdsInitializationListener, IEngineAdsLoadListener, IEngineAdsShowListener
{
    /// <summary>The placement shown and loaded.</summary>
    public const string k_adUnitId = "Android_CN_01";

    /// <summary>How often the loader looks whether a load is due.</summary>
    public const double k_loadIntervalSeconds = 5;

    /// <summary>The ad network's game id (deployment setting).</summary>
    public string ID;

    /// <summary>A logical placement name, read by nothing.</summary>
    public string placeID = "";

    private readonly string _adUnitId = k_adUnitId;
    private readonly IEngineAdNetwork m_network;
    private readonly AdListeners m_listeners = new();
    private bool enableAds = true;
    private bool inited;
    private AdsState _adsState = AdsState.None;
    private int adsUid;
    private bool _isPlaying;
    private bool m_destroyed;

    /// <summary>The service over the engine network of the deployment settings (our ad server, its game id).</summary>
    public EngineAds()
        : this(EngineAdNetwork.FromSettings(), AdServerClient.SettingGameId)
    {
    }

    public EngineAds(IEngineAdNetwork network, string gameId)
    {
        m_network = network;
        ID = gameId;
    }

    public bool EnableAds => enableAds;

    public bool Inited => inited;

    public AdsState State => _adsState;

    public int AdsUid => adsUid;

    /// <summary>The listeners held for one event (the three rewarded events only).</summary>
    public int ListenerCount(AdEvent eventType) => m_listeners.Count(eventType).Persistent;

    // ---- console and network log -------------------------------------------------------------------

    private static void DebugConsole(string text)
    {
        if (GameDebugHelper.isDebugMode)
        {
            EngineLog.Log(text);
        }
    }

    /// <summary>A line for the ad network's collector (event id 9997).</summary>
    private static void NetworkLog(string text) => LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkIronSourceID, text);

    private static AdPrivacy Privacy() => AdPrivacy.Current();

    private static void Toast(string text) => ToastMgr.Instance?.Toast(text);

    // ---- lifecycle ---------------------------------------------------------------------------------

    public override void Awake()
    {
        if (GameDebugHelper.DisableEngineAds)
        {
            enableAds = false;
            EngineLog.Error("禁用engine广告");
            return;
        }
        m_network.Initialize(ID, false, Privacy(), this);
        NetworkLog("engine广告初始化");
        DebugConsole("engineAds version:" + m_network.Version);
    }

    public override void Start()
    {
        if (!enableAds)
        {
            return; // never started: nothing would ever load
        }
        EngineMainThreadDispatcher.Instance.Enqueue(Loader());
    }

    /// <summary>Stops the loader and lets the network go: a service taken out of the locator loads nothing more.</summary>
    public override void Destroy()
    {
        m_destroyed = true;
        (m_network as IDisposable)?.Dispose();
    }

    /// <summary>At once, then every 5 seconds: a load when the network is up and no video is loaded or loading.</summary>
    private IEnumerator Loader()
    {
        while (!m_destroyed)
        {
            if (inited && _adsState != AdsState.Loading && _adsState != AdsState.Loaded)
            {
                Load();
            }
            yield return Wait.Seconds(k_loadIntervalSeconds);
        }
    }

    private void Load()
    {
        _adsState = AdsState.Loading;
        m_network.Load(_adUnitId, Privacy(), this);
    }

    // ---- rewarded videos ---------------------------------------------------------------------------

    public override bool IsRewardedVideoLoaded(string unitType) => enableAds && _adsState == AdsState.Loaded;

    public override bool IsRewardedVideoLoading(string unitType) => enableAds && _adsState == AdsState.Loading;

    /// <summary>A loaded video, and never for a child player.</summary>
    public override bool CanShowRewardedVideo(string unitType) => IsRewardedVideoLoaded(unitType) && !ReraderIppConfig.CHILD_MODE_ON;

    public override bool IsRewardedVideoPlaying() => _isPlaying;

    public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        DebugConsole("调用engine视频广告:" + adUnitId);
        if (ReraderIppConfig.CHILD_MODE_ON)
        {
            // A child player is shown no ads, whoever asks.
            DebugConsole("engine视频广告: child mode, show refused");
            Toast(ScriptLocalization.Script.EngineAdsPlayError);
            return;
        }
        if (_isPlaying)
        {
            // One video at a time: a second show would take over the first one's number and pay it in its place.
            DebugConsole("engine视频广告: a video is playing, show refused");
            Toast(ScriptLocalization.Script.EngineAdsPlayError);
            return;
        }
        NetworkLog("engine广告,调用Show");
        adsUid = id;
        m_network.Show(_adUnitId, this);
    }

    // ---- listeners ---------------------------------------------------------------------------------

    private static bool Handled(AdEvent eventType) =>
        eventType is AdEvent.REWARDED_LOADED or AdEvent.REWARDED_REWARD_RECEIVED or AdEvent.REWARDED_DISMISSED;

    public override void ResetListeners() => m_listeners.Reset();

    public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire)
    {
        if (enableAds && Handled(eventType))
        {
            m_listeners.Add(eventType, callBack, false);
        }
    }

    public override void RemoveListener(AdEvent eventType, AdEventCallback callBack)
    {
        if (enableAds && Handled(eventType))
        {
            m_listeners.Remove(eventType, callBack);
        }
    }

    private void Raise(AdEvent eventType, int id) => m_listeners.Fire(eventType, new AdEventData { ID = id });

    // ---- the network's callbacks -------------------------------------------------------------------

    public void OnInitializationComplete()
    {
        DebugConsole("engine 广告初始化完成");
        inited = true;
        NetworkLog("engine广告,初始化成功");
    }

    public void OnInitializationFailed(EngineAdsInitializationError error, string message) =>
        DebugConsole(string.Format(CultureInfo.InvariantCulture, "engine 广告初始化失败[{0}]", error) + message);

    public void OnAdLoaded(string placementId)
    {
        DebugConsole(placementId + " 加载成功");
        NetworkLog("engine广告,加载成功");
        _adsState = AdsState.Loaded;
        Raise(AdEvent.REWARDED_LOADED, 0);
    }

    public void OnFailedToLoad(string placementId, EngineAdsLoadError error, string message)
    {
        DebugConsole(string.Format(CultureInfo.InvariantCulture, "{0} 加载失败{1} + {2}", placementId, error, message));
        NetworkLog("engine广告,加载失败");
        _adsState = AdsState.Failed;
    }

    public void OnShowStart(string placementId)
    {
        DebugConsole("engine视频广告 start:");
        NetworkLog("Engine广告 " + placementId + " 开始播放");
        _isPlaying = true;
    }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, EngineAdsShowCompletionState state)
    {
        DebugConsole("engine视频广告finish:" + state);
        NetworkLog("Engine广告播放完成" + state);
        _isPlaying = false;
        if (state == EngineAdsShowCompletionState.COMPLETED)
        {
            _adsState = AdsState.Complete;
            Raise(AdEvent.REWARDED_REWARD_RECEIVED, adsUid);
            if (!m_destroyed)
            {
                Load();
            }
            return;
        }
        Toast(ScriptLocalization.Script.EngineAdsPlayError);
        Raise(AdEvent.REWARDED_DISMISSED, adsUid);
    }

    public void OnShowFailure(string placementId, EngineAdsShowError error, string message)
    {
        DebugConsole(string.Format(CultureInfo.InvariantCulture, "{0} 播放失败{1} + {2}", placementId, error, message));
        NetworkLog(string.Format(CultureInfo.InvariantCulture, "Engine广告 {0} 播放失败{1} + {2}", placementId, error, message));
        Raise(AdEvent.REWARDED_DISMISSED, adsUid);
        _isPlaying = false;
        _adsState = AdsState.Failed;
    }

    // ---- banners and interstitials: not offered ----------------------------------------------------

    public override void ShowBanner() => Logger.LogWarning("not implement engine banner ads");

    public override void HideBanner() => Logger.LogWarning("not implement engine banner ads");

}
