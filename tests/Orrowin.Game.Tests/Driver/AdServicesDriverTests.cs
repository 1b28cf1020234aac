/*
 * Starts the game up to the world map, drives an ad service the test builds itself, and compares
 * the whole list of reward and dismissal events with the number given to each show. Listen fills
 * m_heard, so it has to run before the first show or that show's events are lost. Service calls
 * and state reads go through m_game.Do and m_game.Read, with frames run in between so the panel
 * and the events can follow.
 */
using System.Collections;
using Orrowin.Engine.Ui;
using Orrowin.Game.Tests.shell;
using Orrowin.services.ads;
using Orrowin.services.ads.video;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The game's own video and the publisher's video through the whole game, pressed as a player presses them: what
/// each show pays, with which number, and how it ends. (The testers' ad options are with the debug panel's tests.)
/// </summary>
public sealed class AdServicesDriverTests : RealContentGameTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and can be compared
    /// whole.
    /// </summary>
    private readonly List<(AdEvent Event, int Id)> m_heard = new();

    private void Listen(IAdvertising ads) => m_game.Do(() =>
    {
        foreach (AdEvent e in new[] { AdEvent.REWARDED_REWARD_RECEIVED, AdEvent.REWARDED_DISMISSED })
        {
            ads.AddListener(e, (ev, data) => m_heard.Add((ev, data!.ID)), false);
        }
    });

    private bool Active(string name) => m_game.Read(() => m_game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));

    /// <summary>
    /// False for a missing or hidden button as well as a disabled one, so wait for Active before
    /// reading false as "still locked".
    /// </summary>
    private bool CloseEnabled(string name) => m_game.Read(() => m_game.Host.FindAll<UiButton>().Any(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy && b.Interactable));

    [Fact]
    public void The_local_video_closed_early_only_closes_and_watched_to_the_end_pays_its_show_once()
    {
        Boot(new GameDriverOptions { SkipInitialEvent = true });
        m_game.UntilWorldMap();
        var ads = m_game.Read(() => new LocalVideoAds(static () => false));
        Listen(ads);

        m_game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 1));
        m_game.Until(() => m_game.VideoPanelShown != null, "the video panel");
        Assert.Equal("The Dragons of Orrowin", m_game.Read(() => m_game.VideoPanelShown!.Title.Text));
        Assert.True(m_game.Read(ads.IsRewardedVideoPlaying));
        m_game.CloseVideoEarly();
        m_game.Frames(3);
        Assert.Equal([(AdEvent.REWARDED_DISMISSED, 1)], m_heard);
        Assert.False(m_game.Read(ads.IsRewardedVideoPlaying));

        m_game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 2));
        m_game.WatchVideo();
        m_game.Frames(3);
        // The list still holds show 1's dismissal; for show 2 the reward comes before the
        // dismissal, and neither is doubled.
        Assert.Equal([(AdEvent.REWARDED_DISMISSED, 1), (AdEvent.REWARDED_REWARD_RECEIVED, 2), (AdEvent.REWARDED_DISMISSED, 2)], m_heard);
        Assert.False(m_game.Read(ads.IsRewardedVideoPlaying));
    }

    private static IEnumerator Enabled(Action<string?> callback)
    {
        // Answers the service's check at once, without waiting a frame, so the switch needs no
        // server.
        callback(LintroveAds.k_enabledReply);
        yield break;
    }

    [Fact]
    public void The_publishers_video_pays_its_show_once_when_closed_after_the_countdown_and_refuses_a_second_show_meanwhile()
    {
        Boot(new GameDriverOptions { SkipInitialEvent = true });
        m_game.UntilWorldMap();
        var ads = m_game.Read(() => new LintroveAds(checkRewardVideo: Enabled));
        Listen(ads);
        m_game.Do(() =>
        {
            ads.Awake();
            ads.Start();
        });
        m_game.Until(() => m_game.Read(() => ads.enabled), "the switch");

        m_game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 4));
        m_game.Until(() => Active(CoolDownInfo.k_closeName), "the publisher's overlay");
        // Show 5 is asked for while 4 is on screen; the final list, holding number 4 alone, proves
        // it paid nothing.
        m_game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 5));
        Assert.True(m_game.Read(ads.IsRewardedVideoPlaying));
        Assert.False(CloseEnabled(CoolDownInfo.k_closeName));
        m_game.WatchVideo();
        m_game.Frames(3);
        // Unlike the local video, this one raises no dismissal here, though Listen subscribed to
        // it.
        Assert.Equal([(AdEvent.REWARDED_REWARD_RECEIVED, 4)], m_heard);
        Assert.False(m_game.Read(ads.IsRewardedVideoPlaying));
        Assert.False(Active(CoolDownInfo.k_rootName));
        m_game.Do(ads.Destroy);
    }
}
