using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// The base of every ad service that offers rewarded videos only. Banners, interstitials and placement ads are not
/// integrated: nothing shows, nothing is loaded, and no event is raised. Each of those members hands its line to
/// <see cref="NotIntegrated"/>, which a service writes to its own console (silent by default). The rewarded-video
/// and listener members are the service's own.
/// </summary>
public abstract class VideoOnlyAdService : IAdvertising
{
    public const string k_noBanners = "暂未集成banner广告";
    public const string k_noInterstitials = "暂未集成插屏广告";
    public const string k_noPlacementAds = "暂未支持插屏广告";

    /// <summary>Writes the service's line for a member that is not integrated; nothing by default.</summary>
    protected virtual void NotIntegrated(string line) { }

    /// <summary>Whether asking for a loaded interstitial writes the line too (the mediated networks do).</summary>
    protected virtual bool ReportsInterstitialQueries => false;

    public bool IsBannerShown() => false;

    public virtual void ShowBanner() => NotIntegrated(k_noBanners);

    public virtual void HideBanner() => NotIntegrated(k_noBanners);

    public void SetBannerPosition(BannerPosition bannerPosition) => NotIntegrated(k_noBanners);

    public void ShowInterstitial(string adUnitId, bool reloadAfterDismiss) => NotIntegrated(k_noInterstitials);

    public void PrepareInterstitial(string adUnitId) => NotIntegrated(k_noInterstitials);

    public bool IsInterstitialLoaded(string adUnitId)
    {
        if (ReportsInterstitialQueries)
        {
            NotIntegrated(k_noInterstitials);
        }
        return false;
    }

    public bool IsInterstitialLoading(string adUnitId) => false;

    public bool CanShowInterstitial(string adUnitId) => false;

    public void ShowInsertAds(int scene) => NotIntegrated(k_noPlacementAds);

    // Rewarded videos: services that load by themselves (or need no load) keep these empty.
    public virtual void EnableRewardedVideo() { }

    public virtual void PrepareRewardedVideo(string adUnitId) { }

    public abstract void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id);

    public abstract bool IsRewardedVideoLoaded(string unitType);

    public abstract bool IsRewardedVideoLoading(string unitType);

    public abstract bool CanShowRewardedVideo(string unitType);

    public abstract bool IsRewardedVideoPlaying();

    public abstract void ResetListeners();

    public abstract void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire);

    public abstract void RemoveListener(AdEvent eventType, AdEventCallback callBack);

    // No video service reports to an analytics provider of its own.
    public virtual void RegisterProvider(IAnalyticsService provider) { }

    public virtual void Awake() { }

    public virtual void Start() { }

    public virtual void Destroy() { }
}
