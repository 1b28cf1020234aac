using Orrowin.services.ads;
using Orrowin.services.ads.video;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>
/// A main ad service that plays every show on the game's video panel, as the game's own local video does: watched
/// to the end and closed, the reward then the close, both with the show's number; closed early or taken down, the
/// close only. It fetches nothing.
/// </summary>
public sealed class PanelVideoAds : InertAdService
{
    public const double k_seconds = 10;

    private readonly AdListeners m_events = new();
    private int m_playing;

    protected override string Tag => "[PanelVideoAds]";

    /// <summary>The show numbers played, in order.</summary>
    public List<int> Shows { get; } = new();

    public override bool CanShowRewardedVideo(string unitType) => true;

    public override bool IsRewardedVideoLoaded(string unitType) => true;

    public override bool IsRewardedVideoPlaying() => m_playing != 0;

    public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        Shows.Add(id);
        m_playing = id;
        VideoPanel.Play(new VideoPanelRequest("Video", k_seconds), end =>
        {
            if (m_playing == id)
            {
                m_playing = 0;
            }
            if (end == VideoPanelEnd.Completed)
            {
                m_events.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });
            }
            m_events.Fire(AdEvent.REWARDED_DISMISSED, new AdEventData { ID = id });
        });
    }

    public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire) => m_events.Add(eventType, callBack, singleFire);

    public override void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_events.Remove(eventType, callBack);

    public override void ResetListeners() => m_events.Reset();

    public override void Destroy() => m_events.Reset();
}
