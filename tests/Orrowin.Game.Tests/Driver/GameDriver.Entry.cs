using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.services.ads;
using Orrowin.services.ads.video;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The game's own video on its panel, as the default main service plays it: the panel up for the show, a close
/// after the end pays (reward, then dismissal, with the show's number), an early close only dismisses. Used by a
/// driver run whose default service does not play yet.
/// </summary>
public sealed class PanelVideoAds : IAdvertising
{
    public const double k_seconds = 10;

    private readonly AdListeners m_listeners = new();
    private bool m_playing;

    public void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        m_playing = true;
        VideoPanel.Play(new VideoPanelRequest("Video", k_seconds), end =>
        {
            m_playing = false;
            if (end == VideoPanelEnd.Completed)
            {
                m_listeners.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });
            }
            m_listeners.Fire(AdEvent.REWARDED_DISMISSED, new AdEventData { ID = id });
        });
    }

    public bool CanShowRewardedVideo(string unitType) => true;
    public bool IsRewardedVideoLoaded(string unitType) => true;
    public bool IsRewardedVideoLoading(string unitType) => false;
    public bool IsRewardedVideoPlaying() => m_playing;
    public void PrepareRewardedVideo(string adUnitId) { }
    public void ShowInsertAds(int scene) { }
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
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
}

// The rewarded-video entry points as a player meets them: the default video, the camp's video chests, and a stop
// at the worst moment.
public sealed partial class GameDriver
{
    /// <summary>
    /// The default main service plays the game's own video on its panel; where this build's default service does not
    /// play yet, the panel video service takes its place for this run.
    /// </summary>
    public void UseLocalVideo() => Do(static () =>
    {
        if (ServiceLocator.Instance.HasService<IAdvertising>() && ServiceLocator.Instance.GetService<IAdvertising>() is InertAdService)
        {
            QoAds.ReplaceService(new PanelVideoAds());
        }
    });

    /// <summary>The camp object of the template that the camp's map placed, found on the board.</summary>
    public DrawnObject CampObject(string prefab) => Read(() => DrawnObject.GuidMap.Values.First(o => o.PrefabName == prefab && !o.IsDestroyed && !o.IsIcon));

    /// <summary>
    /// Arms a hard stop at the first save flush after now: the data folder as it is on disk at that flush is kept,
    /// and <see cref="RestartFromStop"/> boots on it as a killed run would. The flush is the game's own (a reward's
    /// journal entry is committed in its own batch before the reward's effect is saved).
    /// </summary>
    public void StopAtNextFlush()
    {
        m_stopSnapshot = null;
        string snapshot = DataFolder + "-stopped";
        Action<bool>? handler = null;
        handler = ok =>
        {
            if (!ok || m_stopSnapshot != null)
            {
                return;
            }
            Orrowin.save.storage.QoSaveLoad.SaveFlushed -= handler;
            if (Directory.Exists(snapshot))
            {
                Directory.Delete(snapshot, true);
            }
            CopyFolder(DataFolder, snapshot);
            m_stopSnapshot = snapshot;
        };
        Do(() => Orrowin.save.storage.QoSaveLoad.SaveFlushed += handler);
    }

    private string? m_stopSnapshot;

    /// <summary>Ends the run and boots again on the data folder as the armed stop left it.</summary>
    public void RestartFromStop()
    {
        string snapshot = m_stopSnapshot ?? throw new InvalidOperationException("no save flush came after the stop was armed");
        Quit();
        Directory.Delete(DataFolder, true);
        Directory.Move(snapshot, DataFolder);
        m_stopSnapshot = null;
        Restart();
    }
}
