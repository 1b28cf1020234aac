using Orrowin.services.ads.video;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The player's hands on the videos: the game's own video panel and the publisher's video overlay.</summary>
public sealed partial class GameDriver
{
    /// <summary>How long a video may take to come up after the press that asked for it.</summary>
    public const int k_videoUpFrames = 20 * 60;

    /// <summary>The panel on screen now, if any.</summary>
    public VideoPanelView? VideoPanelShown => Read(static () => VideoPanel.Current);

    /// <summary>The publisher's overlay on screen now, if any.</summary>
    public CoolDownInfo? PublisherVideoShown => Read(static () => VideoHelper.Ins?.current);

    /// <summary>Whether either video is on screen.</summary>
    public bool VideoShowing => VideoPanelShown != null || PublisherVideoShown != null;

    /// <summary>
    /// Watches the video on screen to its end and closes it as the player does: the panel's close once the video has
    /// played through, the overlay's close once its countdown is over. Waits for the video to come up first.
    /// </summary>
    public void WatchVideo()
    {
        Until(() => VideoShowing, "a video on screen", k_videoUpFrames);
        if (VideoPanelShown is { } panel)
        {
            int frames = (int)Math.Ceiling(Read(() => panel.Player.Duration) * 60) + 120;
            Until(() => panel.Finished, "the video to play to its end", frames);
            Click(VideoPanel.k_closeName);
            Assert.Null(VideoPanelShown);
            return;
        }
        CoolDownInfo overlay = PublisherVideoShown!;
        int overlayFrames = (int)Math.Ceiling(Math.Max(overlay.CloseSeconds, 1) * 60) + 120;
        Until(() => overlay.BtnClose.Interactable, "the publisher video's close button", overlayFrames);
        Click(CoolDownInfo.k_closeName);
        Assert.Null(PublisherVideoShown);
    }

    /// <summary>
    /// Five seconds after a video closed without its reward the player is told it never came: waits for that notice
    /// and presses its button, as the player does.
    /// </summary>
    public void DismissNoRewardNotice()
    {
        Until(() => Orrowin.foundation.presentation.PopupManager.CurrentDefinition is Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition d
            && d.HeaderText == Orrowin.data.ScriptLocalization.Get(Orrowin.services.ads.QoAds.k_noRewardHeaderTerm),
            "the no-reward notice", (int)(Orrowin.services.ads.QoAds.k_statusCheckSeconds * 60) + 120);
        Orrowin.foundation.presentation.ModalDialogDefinition notice = Orrowin.foundation.presentation.PopupManager.CurrentDefinition!;
        Frames(30);
        Click("BlueButton");
        Until(() => !Orrowin.foundation.presentation.PopupManager.ModalDialogs.Contains(notice), "the notice gone", 120);
        Frames(30);
    }

    /// <summary>Closes the panel's video a second in, before its end, as a player who gives up does.</summary>
    public void CloseVideoEarly()
    {
        Until(() => VideoPanelShown != null, "the video panel", k_videoUpFrames);
        Seconds(1);
        Assert.False(Read(() => VideoPanelShown!.Finished), "the video ended within a second");
        Click(VideoPanel.k_closeName);
        Assert.Null(VideoPanelShown);
    }

    /// <summary>
    /// The publisher overlay's "did not work" button, then the dialog's skip (true) or retry (false): once the
    /// button has come up (4 seconds into a video that does not play).
    /// </summary>
    public void SkipPublisherVideo(bool skip)
    {
        Until(() => PublisherVideoShown is { } o && o.didNotWorkBtn.SceneObject.ActiveInHierarchy, "the did-not-work button", 10 * 60);
        Click(CoolDownInfo.k_didNotWorkName);
        Frames(30);
        Click(skip ? (ActiveWidget("BlueButton") ? "BlueButton" : "OrangeButton") : "RedButton");
        Frames(2);
    }
}
