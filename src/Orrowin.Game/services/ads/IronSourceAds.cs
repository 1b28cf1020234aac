using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.platform.ads;
using Orrowin.save.storage;
using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// The mediation SDK's ad service, the main one of a run with an ad server (ORROWIN_AD_SERVER) unless the low-memory
/// choice picks the engine network. It shows rewarded videos only (banners and interstitials just log): the SDK loads
/// them by itself, the availability it reports raises <see cref="AdEvent.REWARDED_LOADED"/>, and a show's close and
/// reward raise <see cref="AdEvent.REWARDED_DISMISSED"/> and <see cref="AdEvent.REWARDED_REWARD_RECEIVED"/> with the
/// show's number, in whichever order the network sends them. Console lines start "[IronSource]:" and are written in
/// debug builds or with the debug flag on.
/// </summary>
public sealed class IronSourceAds : VideoOnlyAdService
{
    public const string k_logPrefix = "[IronSource]:";

    public const string k_openedLine = "[IronSourceEvent][{0}]<span class=\"openAds\">打开广告</span> auctionId={1}, adNetwork={2}";
    public const string k_rewardedLine = "[IronSourceEvent][{0}]<span class=\"receiveReward\">收到奖励</span> auctionId={1}, adNetwork={2}";
    public const string k_closedLine = "[IronSourceEvent][{0}]<span class=\"closeAds\">广告关闭</span> auctionId={1}, adNetwork={2}";

    /// <summary>What the service reaches outside itself; tests give their own.</summary>
    public sealed class Seams
    {
        /// <summary>The SDK (one over the settings' ad server when null, made at <see cref="Awake()"/>).</summary>
        public MediationSdk? Sdk { get; init; }

        /// <summary>The player's toast.</summary>
        public Action<string> Toast { get; init; } = static text => ToastMgr.Instance?.Toast(text);

        /// <summary>Runs an action at the next frame (the main-thread dispatcher).</summary>
        public Action<Action> NextFrame { get; init; } = static action => EngineMainThreadDispatcher.Instance.Enqueue(action);

        /// <summary>A line of the ad-network log (event id 9997); the structured logger's when null.</summary>
        public Action<string>? NetworkLog { get; init; }

        /// <summary>A line of the crash log.</summary>
        public Action<string> CrashLog { get; init; } = static text => FirebaseWrapper.Ins.Impl.Log(text);

        /// <summary>The remote setting "uploadAdsLog" (default true), read once at the init.</summary>
        public Func<bool> UploadAdsLog { get; init; } = static () =>
            !ServiceLocator.Instance.HasService<IPersistencyService>() || ServiceLocator.Instance.GetService<IPersistencyService>().GetBool(OWConsts.UPLOAD_ADS_LOG, true);

        /// <summary>A console line (written in debug builds or with the debug flag on).</summary>
        public Action<string> Console { get; init; } = Logger.Log;

        /// <summary>Whether the player's answers make this a child's game (the metadata's age flags).</summary>
        public Func<bool> ChildMode { get; init; } = static () => ReraderIppConfig.CHILD_MODE_ON;
    }

    private readonly Seams m_seams;
    private MediationSdk? m_sdk;
    private NetLogger? _logger;
    private bool m_uploadLog;

    public IronSourceAds(Seams? seams = null)
    {
        m_seams = seams ?? new Seams();
        m_sdk = m_seams.Sdk;
        APP_KEY = AdServerClient.SettingAppKey;
        REWARDED_INSTANCE_ID = AdServerClient.SettingInstanceId;
    }

    /// <summary>The mediation app key (8 hex digits, ORROWIN_AD_APP_KEY).</summary>
    public string APP_KEY { get; init; }

    /// <summary>The demand-only rewarded video's instance (ORROWIN_AD_INSTANCE_ID); only the dormant load uses it.</summary>
    public string REWARDED_INSTANCE_ID { get; init; }

    /// <summary>The last availability the SDK reported.</summary>
    public bool isAvailability { get; private set; }

    /// <summary>The number of the latest show, as the facade gave it.</summary>
    public int crtUnitID { get; private set; }

    private AdEventCallback? loadedAction;
    private AdEventCallback? rewardAction;
    private AdEventCallback? closedAction;

    /// <summary>The SDK in use (made at the init).</summary>
    public MediationSdk? Sdk => m_sdk;

    /// <summary>Whether the ad-information events write their lines (the setting as it was at the init).</summary>
    public bool UploadsAdsLog => m_uploadLog;

    private void Log(string message) => m_seams.Console(k_logPrefix + message);

    // Banners and interstitials are not integrated: their members say so on the console.
    protected override void NotIntegrated(string line) => Log(line);

    protected override bool ReportsInterstitialQueries => true;

    // ---- rewarded videos -----------------------------------------------------------------------

    public override bool IsRewardedVideoLoaded(string unitType) => m_sdk?.isRewardedVideoAvailable() ?? false;

    public override bool IsRewardedVideoLoading(string unitType) => false;

    public override bool CanShowRewardedVideo(string unitType) => m_sdk?.isRewardedVideoAvailable() ?? false;

    /// <summary>Whether a filled ad is on the video panel now (the panel takes all input meanwhile).</summary>
    public override bool IsRewardedVideoPlaying() => m_sdk?.IsShowing ?? false;

    public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        MediationSdk? sdk = m_sdk;
        if (sdk != null && sdk.isRewardedVideoAvailable())
        {
            Log("调用IronSource");
            m_seams.CrashLog("[IronSource]调用视频广告");
            crtUnitID = id;
            m_seams.NextFrame(sdk.showRewardedVideo);
            return;
        }
        // No event: the facade keeps its entry for this show and shows no check dialog.
        Log("广告不可用");
        m_seams.Toast("[IronSource]" + ScriptLocalization.Script.EngineAdsPlayError);
    }

    // ---- listeners -----------------------------------------------------------------------------

    public override void ResetListeners()
    {
        loadedAction = null;
        rewardAction = null;
        closedAction = null;
    }

    /// <summary>12, 14 and 17 go to their listener (every one persistent); other events are ignored.</summary>
    public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire)
    {
        switch (eventType)
        {
            case AdEvent.REWARDED_LOADED:
                loadedAction += callBack;
                break;
            case AdEvent.REWARDED_DISMISSED:
                closedAction += callBack;
                break;
            case AdEvent.REWARDED_REWARD_RECEIVED:
                rewardAction += callBack;
                break;
        }
    }

    public override void RemoveListener(AdEvent eventType, AdEventCallback callBack)
    {
        switch (eventType)
        {
            case AdEvent.REWARDED_LOADED:
                loadedAction -= callBack;
                break;
            case AdEvent.REWARDED_DISMISSED:
                closedAction -= callBack;
                break;
            case AdEvent.REWARDED_REWARD_RECEIVED:
                rewardAction -= callBack;
                break;
        }
    }

    private static void Raise(AdEventCallback? listener, AdEvent eventType, int id) =>
        listener?.Invoke(eventType, new AdEventData { ID = id });

    // ---- life ----------------------------------------------------------------------------------

    public override void Awake() => Awake(false);

    /// <summary>Starts the SDK; with <paramref name="test"/> the logger, the upload log and the pause forwarding are left out.</summary>
    public void Awake(bool test)
    {
        if (!test)
        {
            _logger = LoggerManager.GetLogger<IronSourceAds>();
        }
        MediationSdk sdk = m_sdk ??= new MediationSdk(AdServerClient.ForNetwork(AdServerClient.k_mediation));
        bool child = m_seams.ChildMode();
        string flag = child ? "true" : "false";
        // The audience network's settings before the SDK starts: no data-processing limits, and a mixed audience in child mode.
        sdk.FacebookDataProcessingOptions = [];
        sdk.FacebookMixedAudience = child;
        sdk.setMetaData("Facebook_IS_CacheFlag", "VIDEO");
        sdk.setMetaData("EngineAds_COPPA", flag);
        sdk.setMetaData("AppLovin_AgeRestrictedUser", flag);
        sdk.setMetaData("AdMob_TFCD", flag);
        sdk.setMetaData("AdMob_TFUA", flag);
        sdk.setMetaData("AdColony_COPPA", flag);
        sdk.setMetaData("AppLovin_AgeRestrictedUser", flag);
        sdk.setMetaData("Pangle_COPPA", child ? "1" : "0");
        sdk.setClientSideCallbacks(true);
        sdk.onRewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        sdk.onRewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        sdk.onRewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        sdk.onRewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        sdk.onRewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        sdk.onRewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        sdk.onRewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        m_uploadLog = !test && m_seams.UploadAdsLog();
        if (m_uploadLog)
        {
            sdk.onAdOpenedEvent += AdOpenedEvent;
            sdk.onAdRewardedEvent += AdRewardedEvent;
            sdk.onAdClosedEvent += AdClosedEvent;
        }
        sdk.validateIntegration();
        sdk.init(APP_KEY, MediationSdk.k_rewardedVideo);
        if (test)
        {
            EngineLog.Log("初始化ironsource");
            return;
        }
        SceneAttachment.AddPauseListener(sdk.onApplicationPause);
        Log("初始化ironsource");
    }

    /// <summary>The service goes (another took its place, or the game ends): the SDK stops loading and takes a showing ad down.</summary>
    public override void Destroy()
    {
        if (m_sdk != null)
        {
            SceneAttachment.RemovePauseListener(m_sdk.onApplicationPause);
            m_sdk.Dispose();
        }
    }

    // ---- the SDK's events ----------------------------------------------------------------------

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        isAvailability = available;
        if (available)
        {
            Raise(loadedAction, AdEvent.REWARDED_LOADED, 0);
        }
    }

    private void RewardedVideoAdClosedEvent()
    {
        Log("视频关闭");
        Raise(closedAction, AdEvent.REWARDED_DISMISSED, crtUnitID);
    }

    private void RewardedVideoAdRewardedEvent(MediationPlacement placement)
    {
        Log("获得奖励");
        m_seams.CrashLog("[IronSource]视频广告播放完毕,获得奖励");
        Raise(rewardAction, AdEvent.REWARDED_REWARD_RECEIVED, crtUnitID);
    }

    private void RewardedVideoAdShowFailedEvent(MediationError error) =>
        m_seams.Toast("[IronSource]" + ScriptLocalization.Script.EngineAdsPlayError + error.Description);

    private void RewardedVideoAdOpenedEvent() => Log("视频opened");

    private void RewardedVideoAdStartedEvent() => Log("广告开始");

    private void RewardedVideoAdEndedEvent() => Log("广告结束");

    private void NetworkLine(string format, MediationAdInfo info)
    {
        string line = string.Format(CultureInfo.InvariantCulture, format, crtUnitID, info.AuctionId, info.AdNetwork);
        if (m_seams.NetworkLog != null)
        {
            m_seams.NetworkLog(line);
        }
        else
        {
            _logger?.LogDebug(LoggerManager.NetWorkIronSourceID, line);
        }
    }

    private void AdOpenedEvent(MediationAdInfo info) => NetworkLine(k_openedLine, info);

    private void AdRewardedEvent(MediationPlacement placement, MediationAdInfo info) => NetworkLine(k_rewardedLine, info);

    private void AdClosedEvent(MediationAdInfo info) => NetworkLine(k_closedLine, info);

    // ---- the demand-only rewarded video (present; nothing calls it) ----------------------------

    public void LoadDemandOnlyRewardedVideo()
    {
        Log("加载Demand广告");
        m_sdk?.loadISDemandOnlyRewardedVideo(REWARDED_INSTANCE_ID);
    }

    private void DemandOnlyLoaded(string instanceId) => Log("Demand广告加载完成" + instanceId);

    private void DemandOnlyLoadFailed(string instanceId, MediationError error) =>
        Log(instanceId + " " + error.Code.ToString(CultureInfo.InvariantCulture) + " " + error.Description);

    private void DemandOnlyOpened(string instanceId) => Log("Demand广告打开" + instanceId);

    private void DemandOnlyRewarded(string instanceId) => Log("Demand广告获得奖励" + instanceId);

    private void DemandOnlyClosed(string instanceId) => Log("Demand广告关闭" + instanceId);

    private void DemandOnlyShowFailed(string instanceId, MediationError error) =>
        Log("Demand广告展示失败 instance: " + instanceId + " " + error.Code.ToString(CultureInfo.InvariantCulture) + " " + error.Description);

    private void DemandOnlyClicked(string instanceId) => Log("Demand广告点击: " + instanceId);
}
