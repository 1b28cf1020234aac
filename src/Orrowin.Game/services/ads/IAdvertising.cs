using Orrowin.foundation.framework;
using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>A listener of one ad event: the event and its record (none from services that send no record).</summary>
public delegate void AdEventCallback(AdEvent eventType, AdEventData? data);

/// <summary>
/// Every ad service of the game: the facade talks only to this. The rewarded-video operations take the logical unit
/// name ("REWARDED_VID" from the facade), which a service may ignore. A show's number given to
/// <see cref="ShowRewardedVideo"/> comes back in the <see cref="AdEventData.ID"/> of that show's reward and dismiss
/// records. A service that does not support an event accepts its listeners silently and never calls them.
/// Services never throw into the game.
/// </summary>
public interface IAdvertising : IService, IHasOPDependency<IAnalyticsService>
{
    bool IsBannerShown();

    void ShowBanner();

    void HideBanner();

    void SetBannerPosition(BannerPosition bannerPosition);

    void ShowInterstitial(string adUnitId, bool reloadAfterDismiss);

    void PrepareInterstitial(string adUnitId);

    bool IsInterstitialLoaded(string adUnitId);

    bool IsInterstitialLoading(string adUnitId);

    bool CanShowInterstitial(string adUnitId);

    void EnableRewardedVideo();

    void PrepareRewardedVideo(string adUnitId);

    void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id);

    bool IsRewardedVideoLoaded(string unitType);

    bool IsRewardedVideoLoading(string unitType);

    bool CanShowRewardedVideo(string unitType);

    bool IsRewardedVideoPlaying();

    void ResetListeners();

    /// <summary>Adds a listener for one event: persistent, or called once with <paramref name="singleFire"/>.</summary>
    void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire);

    /// <summary>Removes a listener added with the same callable.</summary>
    void RemoveListener(AdEvent eventType, AdEventCallback callBack);

    /// <summary>Asks for an interstitial at a placement number.</summary>
    void ShowInsertAds(int scene);
}
