/*
 * Stands in for an ad network by writing log lines and raising ad events straight away, with
 * nothing loaded or displayed. The show, hide and interstitial prepare methods log first, then
 * fire their events through one shared listener table, passing null as the record. The status
 * queries return constants and track no state, so they give the same answers before and after a
 * show. Start resets the table, so listeners belong after it.
 */
using Orrowin.foundation.logging;
using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// The framework's log-only ad service for the editor: every ad "shows" at once and fires its events with no
/// record. The game never creates it.
/// </summary>
public sealed class DummyAdAdapter : IAdvertising
{
    public const string k_prefix = "[DummyAdAdapter] ";

    private readonly AdListeners m_listeners = new();

    private static void Log(string message) => EngineLog.Log(k_prefix + message);

    /// <summary>
    /// Stays true even after HideBanner; only the events tell the two states apart.
    /// </summary>
    public bool IsBannerShown() => true;

    public void ShowBanner()
    {
        Log("Showing banner");
        m_listeners.Fire(AdEvent.BANNER_SHOWN, null);
    }

    public void HideBanner()
    {
        Log("Hiding banner");
        m_listeners.Fire(AdEvent.BANNER_DISMISSED, null);
    }

    public void SetBannerPosition(BannerPosition bannerPosition) => Log("Banner position is set to: " + bannerPosition);

    public void ShowInterstitial(string adUnitId, bool reloadAfterDismiss)
    {
        Log("Showing interstitial of type: " + adUnitId);
        m_listeners.Fire(AdEvent.INTERSTITIAL_SHOWN, null);
        m_listeners.Fire(AdEvent.INTERSTITIAL_DISMISSED, null);
    }

    /// <summary>
    /// Raises the loaded event within this call, whereas PrepareRewardedVideo only logs and raises
    /// nothing.
    /// </summary>
    public void PrepareInterstitial(string adUnitId)
    {
        Log("Preparing interstitial of type: " + adUnitId);
        m_listeners.Fire(AdEvent.INTERSTITIAL_LOADED, null);
    }

    public bool IsInterstitialLoaded(string adUnitId) => true;

    public bool IsInterstitialLoading(string adUnitId) => false;

    public bool CanShowInterstitial(string adUnitId) => true;

    public void EnableRewardedVideo() => Log("Enabling rewarded video!");

    public void PrepareRewardedVideo(string adUnitId) => Log("Preparing rewarded video!");

    /// <summary>
    /// Fires shown, dismissed, then reward, so a listener must still accept a reward after the
    /// dismissal. The id is not passed on: the record is null, and a listener that reads its ID has
    /// to check for that first.
    /// </summary>
    public void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        Log("Showing rewarded video!");
        m_listeners.Fire(AdEvent.REWARDED_SHOWN, null);
        m_listeners.Fire(AdEvent.REWARDED_DISMISSED, null);
        m_listeners.Fire(AdEvent.REWARDED_REWARD_RECEIVED, null);
    }

    public bool IsRewardedVideoLoaded(string unitType) => true;

    public bool IsRewardedVideoLoading(string unitType) => false;

    public bool CanShowRewardedVideo(string unitType) => true;

    /// <summary>
    /// A show runs from start to dismissal inside one call, so there is no playing period to
    /// report.
    /// </summary>
    public bool IsRewardedVideoPlaying() => false;

    public void ResetListeners() => m_listeners.Reset();

    public void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire) => m_listeners.Add(eventType, callBack, singleFire);

    public void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_listeners.Remove(eventType, callBack);

    public void ShowInsertAds(int scene) { }

    /// <summary>
    /// The provider is not stored, so no ad event reaches analytics from here.
    /// </summary>
    public void RegisterProvider(IAnalyticsService provider) => Log("Analytics disabled for editor!");

    public void Awake() { }

    public void Start() => ResetListeners();

    public void Destroy() { }

    public void OnAdSettingChange() { }
}
