using Orrowin.debug;
using Orrowin.foundation.logging;
using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// An ad network's service before its SDK is reached: it loads nothing and can show nothing, so the facade never
/// picks it; a show asked for anyway is refused with a console line and no event. Listeners are kept (and can be
/// removed) but this service raises no events.
/// </summary>
public abstract class InertAdService : IAdvertising
{
    private readonly AdListeners m_listeners = new();

    /// <summary>The console tag of the service, e.g. "[IronSourceAds]".</summary>
    protected abstract string Tag { get; }

    /// <summary>The listeners kept for one event (persistent, one-shot).</summary>
    public (int Persistent, int OneShot) ListenerCount(AdEvent eventType) => m_listeners.Count(eventType);

    protected void DebugLog(string message)
    {
        if (GameDebugHelper.isDebugMode)
        {
            EngineLog.Log(Tag + " " + message);
        }
    }

    public virtual bool IsBannerShown() => false;

    public virtual void ShowBanner() => DebugLog("ShowBanner: banners are not integrated");

    public virtual void HideBanner() => DebugLog("HideBanner: banners are not integrated");

    public virtual void SetBannerPosition(BannerPosition bannerPosition) => DebugLog("SetBannerPosition: banners are not integrated");

    public virtual void ShowInterstitial(string adUnitId, bool reloadAfterDismiss) => DebugLog("ShowInterstitial: interstitials are not integrated");

    public virtual void PrepareInterstitial(string adUnitId) => DebugLog("PrepareInterstitial: interstitials are not integrated");

    public virtual bool IsInterstitialLoaded(string adUnitId) => false;

    public virtual bool IsInterstitialLoading(string adUnitId) => false;

    public virtual bool CanShowInterstitial(string adUnitId) => false;

    public virtual void EnableRewardedVideo() { }

    public virtual void PrepareRewardedVideo(string adUnitId) => DebugLog("PrepareRewardedVideo: no ad network reached, nothing loads");

    public virtual void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id) =>
        DebugLog("ShowRewardedVideo refused: no video loaded (id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");

    public virtual bool IsRewardedVideoLoaded(string unitType) => false;

    public virtual bool IsRewardedVideoLoading(string unitType) => false;

    public virtual bool CanShowRewardedVideo(string unitType) => false;

    public virtual bool IsRewardedVideoPlaying() => false;

    public virtual void ResetListeners() => m_listeners.Reset();

    public virtual void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire) => m_listeners.Add(eventType, callBack, singleFire);

    public virtual void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_listeners.Remove(eventType, callBack);

    public virtual void ShowInsertAds(int scene) => DebugLog("ShowInsertAds: no interstitials (placement " + scene.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");

    public virtual void RegisterProvider(IAnalyticsService provider) { }

    public virtual void Awake() { }

    public virtual void Start() { }

    public virtual void Destroy() => m_listeners.Reset();
}
