using Orrowin.services.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>
/// A test ad service: it can show a video while <see cref="Available"/>, keeps every show it was asked for by its
/// number, and pays or dismisses a show only when the test says so — a video that ends a while after it was asked
/// for, as a network's does. Installed with <c>QoAds.ReplaceService</c>.
/// </summary>
public sealed class HeldVideoAds : InertAdService
{
    private readonly AdListeners m_events = new();

    /// <summary>Whether a video can be shown now.</summary>
    public bool Available { get; set; } = true;

    /// <summary>The show numbers asked for, in order.</summary>
    public List<int> Shows { get; } = new();

    /// <summary>The show playing now (0: none).</summary>
    public int Playing { get; private set; }

    protected override string Tag => "[HeldVideoAds]";

    public override bool CanShowRewardedVideo(string unitType) => Available && Playing == 0;

    public override bool IsRewardedVideoLoaded(string unitType) => Available;

    public override bool IsRewardedVideoPlaying() => Playing != 0;

    public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        Shows.Add(id);
        Playing = id;
    }

    /// <summary>The show watched to the end: its reward, then its close.</summary>
    public void Pay(int id)
    {
        m_events.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });
        Close(id);
    }

    /// <summary>The show closed without a reward.</summary>
    public void Close(int id)
    {
        if (Playing == id)
        {
            Playing = 0;
        }
        m_events.Fire(AdEvent.REWARDED_DISMISSED, new AdEventData { ID = id });
    }

    /// <summary>The last show watched to the end.</summary>
    public void PayLast() => Pay(Shows[^1]);

    public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire) => m_events.Add(eventType, callBack, singleFire);

    public override void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_events.Remove(eventType, callBack);

    public override void ResetListeners() => m_events.Reset();

    public override void Destroy() => m_events.Reset();
}
