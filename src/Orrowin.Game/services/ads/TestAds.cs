using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// A tester's rewarded video: a native two-button dialog in place of the video, whose answer decides the outcome.
/// Confirm pays the show that opened the dialog (its number in the reward record); cancel pays nothing and says so
/// in a toast. No dismissal is ever raised. It can always show and needs no load.
/// </summary>
public abstract class DialogTestAds : VideoOnlyAdService
{
    public const string k_title = "提示";
    public const string k_confirm = "播放成功";
    public const string k_cancel = "播放失败";

    private readonly AdListeners m_listeners = new();
    private bool _isPlaying;

    /// <summary>The dialog's text.</summary>
    protected abstract string DialogText { get; }

    /// <summary>The toast of a cancelled video.</summary>
    protected abstract string CancelToast { get; }

    /// <summary>The listeners kept for one event (persistent, one-shot).</summary>
    public (int Persistent, int OneShot) ListenerCount(AdEvent eventType) => m_listeners.Count(eventType);

    public override bool IsRewardedVideoLoaded(string unitType) => true;

    public override bool IsRewardedVideoLoading(string unitType) => false;

    public override bool CanShowRewardedVideo(string unitType) => true;

    public override bool IsRewardedVideoPlaying() => _isPlaying;

    /// <summary>Opens the dialog for show <paramref name="id"/>; its answer comes once.</summary>
    public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        _isPlaying = true;
        bool answered = false;
        NativeMgr.Ins.ShowDialog(confirmed =>
        {
            if (answered)
            {
                return;
            }
            answered = true;
            _isPlaying = false;
            if (confirmed)
            {
                m_listeners.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });
            }
            else
            {
                NativeMgr.Toast(CancelToast);
            }
        }, k_title, DialogText, k_confirm, k_cancel);
    }

    public override void ResetListeners() => m_listeners.Reset();

    /// <summary>Only the loaded and the reward events are heard; listeners of any other event are kept silently and never called.</summary>
    public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire)
    {
        if (eventType is AdEvent.REWARDED_LOADED or AdEvent.REWARDED_REWARD_RECEIVED)
        {
            m_listeners.Add(eventType, callBack, singleFire);
        }
    }

    public override void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_listeners.Remove(eventType, callBack);

    /// <summary>Raises the loaded event (record number 0) for a loaded listener already there.</summary>
    public override void Start() => m_listeners.Fire(AdEvent.REWARDED_LOADED, new AdEventData());

}

/// <summary>The debug tools' test ads ("use test ads"): the tester decides each video in a native dialog.</summary>
public sealed class NativeDialogAds : DialogTestAds
{
    public const string k_text = "测试视频广告";
    public const string k_cancelToast = "[Editor]用户取消";

    protected override string DialogText => k_text;

    protected override string CancelToast => k_cancelToast;
}

/// <summary>The test ads of a build under store review (nothing creates it): the same dialog with the reviewer's text.</summary>
public sealed class TestInGameAds : DialogTestAds
{
    public const string k_text = "广告未审核,请选择结果";
    public const string k_cancelToast = "播放失败";

    protected override string DialogText => k_text;

    protected override string CancelToast => k_cancelToast;
}
