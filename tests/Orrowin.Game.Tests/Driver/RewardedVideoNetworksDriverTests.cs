/*
 * Drives a whole game through the map's energy video and checks who supplies it, what it pays and
 * what the player is told. Each test starts a server, then a game, calls OnTheMap to reach exactly
 * 6 energy, and presses the offer through PressEnergyVideo, so a payment shows as 7 and anything
 * else as 6. Timing runs on the driver's frames and seconds, and results are read back from
 * currencies, open dialogs, the game's log and the requests the server recorded. The waits past
 * QoAds.k_statusCheckSeconds matter because the no-reward notice appears only after that check.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels.worldmap;
using Orrowin.services.ads;
using Outcome = Orrowin.DevServer.AdsStandIn.Outcome;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The map's energy video pressed by the player with the game at the stand-in's ad server: the mediation network's
/// close without a reward and its late reward, and the publisher's own video when the network has nothing to show.
/// </summary>
public sealed class RewardedVideoNetworksDriverTests
{
    /// <summary>A desktop build against the stand-in, starting on the map.</summary>
    private static GameDriverOptions Options(AdServerInProcess server) => new()
    {
        Server = AdServerInProcess.k_address,
        Http = server.Http,
        GlobalDefine = Orrowin.shell.GlobalDefine.Desktop,
        SkipInitialEvent = true,
    };

    /// <summary>
    /// Counts log lines containing the text, by ordinal comparison, from index from onward; with
    /// the default 0 it covers the whole run, restarts of the search included.
    /// </summary>
    private static int Count(GameDriver game, string text, int from = 0) =>
        game.Read(() => game.Log.Skip(from).Count(l => l.Text.Contains(text, StringComparison.Ordinal)));

    /// <summary>
    /// The log's length now, to pass to Count as from: a mark of 120 skips the first 120 lines, so
    /// only what is logged later is counted.
    /// </summary>
    private static int Mark(GameDriver game) => game.Read(() => game.Log.Count);

    /// <summary>The no-reward notices up now.</summary>
    private static int NoRewardNotices(GameDriver game) => game.Read(static () => PopupManager.ModalDialogs.Count(d =>
        d is ModalGeneric1ButtonDefinition n && n.HeaderText == ScriptLocalization.Get(QoAds.k_noRewardHeaderTerm)
        && n.BodyText == ScriptLocalization.Get(QoAds.k_noRewardBodyTerm)));

    /// <summary>
    /// On the map of a game booted with the debug gate (its network lines reach the console too, as in a developer's
    /// run), just after an energy unit came in (so none comes in during the test), at 6 energy: the tester's console
    /// sets 5.
    /// </summary>
    private static WorldMap_UIEventHandler OnTheMap(GameDriver game)
    {
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 60);
        game.Frames(5);
        game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 5);
        // Moves the clock to one second before the next unit: with 100 s left it advances 99. Max
        // keeps it from moving backwards when no time is left.
        game.Clock.Advance(Math.Max(0, game.Read(static () => Currencies.SecondsUntilNextEnergy()) - 1));
        // The sixth unit has to arrive by itself; a full interval then lies ahead, so a later rise
        // to 7 can be put down to the video.
        game.Until(() => game.Read(static () => Currencies.Energy) == 6, "the next energy unit", 180);
        return game.Read(static () => WorldMapManager.Instance!.Hud!);
    }

    /// <summary>Waits until a video can be shown and the map offers its energy button, then presses it and the offer's confirm.</summary>
    private static void PressEnergyVideo(GameDriver game, WorldMap_UIEventHandler hud)
    {
        game.UntilWithThreads(() => game.Read(static () => QoAds.CanShowRewardedVideo), "a video to show", 30);
        // The button's state is refreshed by hand once a video is available, and a frame passes
        // before it is read.
        game.Do(() => hud.UpdateUI());
        game.Frame();
        Assert.True(game.Read(() => hud.RewardedVideoButtonShowing));
        game.Click("RewardedVideoButton");
        game.Click("WatchVideoConfirm");
    }

    /// <summary>
    /// Two shows in one run: the first must end unpaid with one notice, and the second must be paid
    /// although its reward arrives after the close. Sharing the run also checks that the first show
    /// leaves nothing behind that disturbs the second.
    /// </summary>
    [Fact]
    public void A_mediation_video_closed_by_the_network_pays_nothing_and_tells_the_player_once_and_a_reward_after_the_close_pays_once()
    {
        using var server = new AdServerInProcess();
        server.Ads.DefaultFill = Outcome.NoFill();
        // The fills are used in order, one for each PressEnergyVideo below.
        server.Ads.Script("mediation", Outcome.Fill(30, closeAfter: 3), Outcome.Fill(10, reward: "after", rewardDelay: 2));
        using GameDriver game = GameDriver.StartDebug(Options(server));
        WorldMap_UIEventHandler hud = OnTheMap(game);

        // Closed by the network 3 s in: no energy; 5 s later one notice, and the show's state dropped.
        PressEnergyVideo(game, hud);
        game.Until(() => game.VideoPanelShown != null, "the network's video", GameDriver.k_videoUpFrames);
        // Taken once the video is up, so the close counted below can only belong to this show.
        int shown = Mark(game);
        // Half a second past the close at 3 s, yet before the status check, so there must be no
        // notice so far.
        game.Seconds(3.5);
        Assert.Null(game.VideoPanelShown);
        Assert.Equal(1, Count(game, IronSourceAds.k_logPrefix + "视频关闭", shown));
        Assert.Equal(6, game.Read(static () => Currencies.Energy));
        Assert.Equal(0, NoRewardNotices(game));
        game.Seconds(QoAds.k_statusCheckSeconds + 1);
        Assert.Equal(1, NoRewardNotices(game));
        Assert.Equal(1, Count(game, string.Format(System.Globalization.CultureInfo.InvariantCulture, QoAds.k_noRewardLine, 1)));
        // A further wait shows that the notice is not repeated and that no payment trickles in.
        game.Seconds(6);
        Assert.Equal(1, NoRewardNotices(game));
        Assert.Equal(6, game.Read(static () => Currencies.Energy));
        // The notice has to be gone before the next show, or the later check for zero notices
        // would count this one.
        game.DismissNoRewardNotice();
        Assert.Equal(0, NoRewardNotices(game));

        // The next video's reward comes 2 s after its close: paid once, the late delivery noted, no notice.
        PressEnergyVideo(game, hud);
        game.WatchVideo();
        // One second after the close the reward, due at 2 s, must still be outstanding; the next
        // wait brings the total to 2.5 s, when it must be paid.
        game.Seconds(1);
        Assert.Equal(6, game.Read(static () => Currencies.Energy));
        game.Seconds(1.5);
        Assert.Equal(7, game.Read(static () => Currencies.Energy));
        // Goes past the status check of the second show, which must neither pay again nor raise a
        // notice for a reward already delivered.
        game.Seconds(QoAds.k_statusCheckSeconds + 2);
        Assert.Equal(7, game.Read(static () => Currencies.Energy));
        Assert.Equal(0, NoRewardNotices(game));
        // The 2 is this show's number in the run, as the 1 was in the first show's no-reward line.
        Assert.Equal(1, Count(game, string.Format(System.Globalization.CultureInfo.InvariantCulture, QoAds.k_lateRewardLine, 2)));
        // Two videos were shown, but only the paid one is counted.
        Assert.Equal(1, game.Read(() => game.Game!.player.rvChaliceWatchCount));
        Assert.True(game.Read(() => hud.gotChaliceRewardPopup!.ActiveSelf));
    }

    /// <summary>
    /// The reply is the server's answer to CheckRewardVideo: "1" must lead to the publisher's video
    /// and one energy, "0" to no offer at all.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    public void Without_a_mediation_fill_the_energy_video_is_the_publishers_own_when_its_switch_is_on_and_not_offered_when_off(string reply)
    {
        using var server = new AdServerInProcess(new Dictionary<string, string?> { ["Replies:CheckRewardVideo"] = reply });
        server.Ads.DefaultFill = Outcome.NoFill();
        using GameDriver game = GameDriver.StartDebug(Options(server));
        WorldMap_UIEventHandler hud = OnTheMap(game);
        // Both conditions are needed: before the switch and the network's load are through, no
        // video can be shown in either case, and the "0" case would pass without testing anything.
        game.UntilWithThreads(() => Count(game, "CheckRewardVideo = " + reply) > 0 && server.Ads.Requests("mediation", "load").Count > 0,
            "the switch and the network's first load answered", 30);
        game.Frames(5);

        if (reply == "0")
        {
            Assert.False(game.Read(static () => QoAds.CanShowRewardedVideo));
            game.Do(() => hud.UpdateUI());
            game.Frame();
            Assert.False(game.Read(() => hud.RewardedVideoButtonShowing));
            return;
        }

        // The publisher's overlay: its countdown first, the close only after it; closed then, one energy.
        PressEnergyVideo(game, hud);
        game.Until(() => game.PublisherVideoShown != null, "the publisher's video", GameDriver.k_videoUpFrames);
        // The two kinds of video have separate panels, so this rules out that the network's is the
        // one playing.
        Assert.Null(game.VideoPanelShown);
        Assert.False(game.Read(() => game.PublisherVideoShown!.BtnClose.Interactable));
        Assert.Equal("40s", game.Read(() => game.PublisherVideoShown!.CoolDown.Text));
        game.WatchVideo();
        game.Frames(5);
        Assert.Equal(7, game.Read(static () => Currencies.Energy));
        game.Seconds(QoAds.k_statusCheckSeconds + 1);
        Assert.Equal(7, game.Read(static () => Currencies.Energy));
        Assert.Equal(0, NoRewardNotices(game));
        Assert.Equal(1, game.Read(() => game.Game!.player.rvChaliceWatchCount));
    }

    /// <summary>
    /// Covers the route by which a player gets the engine's ads: memory reported as 2048 MB, the
    /// option chosen on the login screen, a quit and a restart. The ads service is read only after
    /// the restart, since the choice takes effect there.
    /// </summary>
    [Fact]
    public void On_a_small_machine_whose_player_chose_the_engine_ads_the_energy_video_plays_them_and_pays_once()
    {
        using var server = new AdServerInProcess();
        server.Ads.Script("engine", Outcome.Fill(10));
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions
        {
            Server = AdServerInProcess.k_address,
            Http = server.Http,
            GlobalDefine = Orrowin.shell.GlobalDefine.Desktop,
            SkipInitialEvent = true,
            AutoPlay = false,
            AfterHooks = static _ => Orrowin.foundation.framework.QoServices.TotalMemoryMB = static () => 2048,
        });

        // The memory option on the login screen: the game quits and starts again on the engine's ads.
        SignInSteps.UntilSignInReady(game);
        string? Shown() => game.Read(static () => PopupManager.CurrentDefinition?.PrefabName);
        // The login screen may settle with no dialog or with the login dialog, and the latter is
        // closed before the memory button is clicked.
        game.Until(() => Shown() == null || Shown() == Orrowin.accounts.LoginDialogDefinition.k_template, "the login screen settled");
        if (Shown() != null)
        {
            SignInSteps.CloseFirstStartDialog(game);
        }
        game.Click(Orrowin.shell.LoginPanel.k_memoryButtonName);
        // Waits for the right dialog and for the end of its transition, so the toggle is not
        // clicked while the dialog is still coming in.
        game.Until(() => Shown() == Orrowin.ui.dialogs.Component_RamOptimization.k_template
            && game.Read(static () => PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), "the memory option");
        game.Click(Orrowin.ui.dialogs.Component_RamOptimization.k_toggleName);
        // The tip is a generic one-button dialog, so its header identifies it; while another kind
        // of dialog is on top the cast gives null, which does not match.
        game.Until(() => game.Read(static () => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText)
            == ScriptLocalization.Get(Orrowin.ui.dialogs.Component_RamOptimization.k_tipHeaderTerm)
            && game.Read(static () => PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), "the memory tip");
        game.Click("BlueButton");
        game.Until(() => game.Read(() => game.Host.QuitRequested), "the game quitting");
        game.Restart();
        SignInSteps.UntilSignInReady(game);
        EngineAds ads = Assert.IsType<EngineAds>(game.Read(static () => Orrowin.foundation.framework.QoServices.GetAds()));
        game.Click("PlayButton");

        WorldMap_UIEventHandler hud = OnTheMap(game);
        game.UntilWithThreads(() => game.Read(() => ads.IsRewardedVideoLoaded(QoAds.ID_REWARDED_VIDEO)), "a loaded engine video", 30);
        PressEnergyVideo(game, hud);
        game.Until(() => game.VideoPanelShown != null, "the engine's video", GameDriver.k_videoUpFrames);
        Assert.Equal(ScriptLocalization.Get(Orrowin.platform.ads.EngineAdNetwork.k_termVideoTitle), game.Read(() => game.VideoPanelShown!.Title.Text));
        game.WatchVideo();
        game.Frames(5);
        Assert.Equal(7, game.Read(static () => Currencies.Energy));
        game.Seconds(QoAds.k_statusCheckSeconds + 1);
        Assert.Equal(7, game.Read(static () => Currencies.Energy));
        Assert.Equal(0, NoRewardNotices(game));
        Assert.Equal(1, game.Read(() => game.Game!.player.rvChaliceWatchCount));
        // The report reaches the server some time after the energy is paid, so the test first
        // waits for one, then checks that there is exactly one.
        game.UntilWithThreads(() => server.Ads.Requests("engine", "event").Any(e => (string?)e["event"] == "rewarded"), "the network told of the reward", 30);
        Assert.Single(server.Ads.Requests("engine", "event"), e => (string?)e["event"] == "rewarded");
    }
}
