using Orrowin.services.ads;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>
/// An ad service a test drives by hand: it can show when <see cref="Available"/>, remembers the show numbers it was
/// given, and raises the reward, close and loaded events when told. With <see cref="PayAtOnce"/> every show is
/// rewarded and closed as soon as it starts (a video watched to the end in no time).
/// </summary>
public sealed class ScriptedAds : IAdvertising
{
    private readonly AdListeners m_listeners = new();

    public bool Available { get; set; } = true;
    public bool Loaded { get; set; }
    public bool Loading { get; set; }
    public bool Playing { get; set; }
    public bool PayAtOnce { get; set; }

    /// <summary>The show numbers given to <see cref="ShowRewardedVideo"/>, in order.</summary>
    public List<int> Shows { get; } = new();
    public int Prepares { get; private set; }
    public List<int> InsertAds { get; } = new();
    public int Awakened { get; private set; }
    public int Started { get; private set; }
    public int Destroyed { get; private set; }

    public (int Persistent, int OneShot) ListenerCount(AdEvent e) => m_listeners.Count(e);

    public void Reward(int id) => m_listeners.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });

    public void Close(int id) => m_listeners.Fire(AdEvent.REWARDED_DISMISSED, new AdEventData { ID = id });

    public void RaiseLoaded() => m_listeners.Fire(AdEvent.REWARDED_LOADED, new AdEventData());

    public void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        Shows.Add(id);
        if (PayAtOnce)
        {
            Reward(id);
            Close(id);
        }
    }

    public bool CanShowRewardedVideo(string unitType) => Available;
    public bool IsRewardedVideoLoaded(string unitType) => Loaded;
    public bool IsRewardedVideoLoading(string unitType) => Loading;
    public bool IsRewardedVideoPlaying() => Playing;
    public void PrepareRewardedVideo(string adUnitId) => Prepares++;
    public void ShowInsertAds(int scene) => InsertAds.Add(scene);
    public void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire) => m_listeners.Add(eventType, callBack, singleFire);
    public void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_listeners.Remove(eventType, callBack);
    public void ResetListeners() => m_listeners.Reset();
    public bool IsBannerShown() => false;
    public void ShowBanner() { }
    public void HideBanner() { }
    public void SetBannerPosition(BannerPosition bannerPosition) { }
    public void ShowInterstitial(string adUnitId, bool reloadAfterDismiss) { }
    public void PrepareInterstitial(string adUnitId) { }
    public bool IsInterstitialLoaded(string adUnitId) => false;
    public bool IsInterstitialLoading(string adUnitId) => false;
    public bool CanShowInterstitial(string adUnitId) => false;
    public void EnableRewardedVideo() { }
    public void RegisterProvider(IAnalyticsService provider) { }
    public void Awake() => Awakened++;
    public void Start() => Started++;
    public void Destroy() => Destroyed++;
}
