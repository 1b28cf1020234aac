/*
 * Runs the whole game against an in-process ad server and checks the rewarded-video network from
 * both sides: what the game's listeners hear, and which requests the server logged. The first test
 * scripts the outcomes of the loads, then plays two shows and times their close and reward. The
 * second stores the child flag, restarts the game and reads the log from the second init on.
 * Scripts must be set before the game starts, because start-up already sends the init and the
 * first load.
 */
using System.Text.Json.Nodes;
using Orrowin.DevServer;
using Orrowin.foundation.framework;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The mediation network in the running game at the stand-in's ad server: started by the real start-up, its ads on the game's video panel.</summary>
public sealed class MediationDriverTests : IDisposable
{
    private readonly AdServerInProcess m_server = new();

    /// <summary>
    /// The test framework calls this after the test method has returned, so the game, held by a
    /// using in the method, is gone before its server stops.
    /// </summary>
    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// The cast doubles as a check: it throws if start-up put another ad service in place.
    /// </summary>
    private static IronSourceAds Mediation(GameDriver game) => game.Read(static () => (IronSourceAds)QoServices.GetAds());

    [Fact]
    public void The_network_closing_at_3_s_pays_nothing_and_a_reward_2_s_after_the_close_pays_that_show_once()
    {
        // The outcomes are used up in order, one a load: a 30 s video cut off at 3 s, a 10 s video
        // whose reward comes 2 s after its close, then no fills.
        m_server.Ads.Script("mediation",
            AdsStandIn.Outcome.Fill(30, closeAfter: 3),
            AdsStandIn.Outcome.Fill(10, reward: "after", rewardDelay: 2),
            AdsStandIn.Outcome.NoFill(), AdsStandIn.Outcome.NoFill(), AdsStandIn.Outcome.NoFill());
        using GameDriver game = GameDriver.Start(m_server.Options());
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);
        IronSourceAds ads = Mediation(game);
        game.UntilWithThreads(() => game.Read(() => ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO)), "a filled video", 20);

        // What the real start-up sent: the app key of the settings, the eight pairs (no child here), the player's answers.
        JsonObject init = Assert.Single(m_server.Ads.Requests("mediation", "init"));
        Assert.Equal(Orrowin.shell.GameBootOptions.k_standInAdAppKey, (string?)init["appKey"]);
        Assert.Equal(8, init["metadata"]!.AsArray().Count);
        Assert.Contains(init["metadata"]!.AsArray(), p => (string?)p!["key"] == "EngineAds_COPPA" && (string?)p["value"] == "false");
        Assert.False((bool)init["childMode"]!);

        // Events are noted with the ID given as the last argument of ShowRewardedVideo, so
        // "reward#2" can only belong to the second show. The listeners are added once and serve
        // both shows.
        var heard = new List<string>();
        game.Do(() =>
        {
            ads.AddListener(AdEvent.REWARDED_DISMISSED, (e, d) => heard.Add("closed#" + d!.ID), false);
            ads.AddListener(AdEvent.REWARDED_REWARD_RECEIVED, (e, d) => heard.Add("reward#" + d!.ID), false);
            ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 1);
        });
        game.Until(() => game.VideoPanelShown != null, "the ad on the video panel", GameDriver.k_videoUpFrames);
        Assert.True(game.Read(() => ads.IsRewardedVideoPlaying()));
        // The panel is up at 2.5 s and gone at 3.5 s, which brackets the scripted close at 3 s.
        game.Seconds(2.5);
        Assert.NotNull(game.VideoPanelShown);
        game.Seconds(1);
        Assert.Null(game.VideoPanelShown);
        Assert.Equal(["closed#1"], heard);
        // Waits well past the 2 s that the other video's reward takes, so a late reward for the
        // closed show would be heard here.
        game.Seconds(6);
        Assert.Equal(["closed#1"], heard);

        game.UntilWithThreads(() => game.Read(() => ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO)), "the second fill", 20);
        game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 2));
        game.WatchVideo();
        Assert.Equal(["closed#1", "closed#2"], heard);
        // No reward 1.5 s after the close, but one at 2.5 s: this brackets the 2 s delay. The 5 s
        // wait that follows would catch a second payment.
        game.Seconds(1.5);
        Assert.Equal(["closed#1", "closed#2"], heard);
        game.Seconds(1);
        Assert.Equal(["closed#1", "closed#2", "reward#2"], heard);
        game.Seconds(5);
        Assert.Equal(3, heard.Count);

        // The loads after found no fill (retried every 5 s): nothing to show, and the network heard every step of both shows in order.
        game.UntilWithThreads(() => m_server.Ads.Requests("mediation", "load").Count >= 3, "the third load", 20);
        Assert.False(game.Read(() => ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO)));
        // Eight reports are three from the first show and five from the second. The first has no
        // "ended", as it was closed before its video ran out.
        game.UntilWithThreads(() => m_server.Ads.Requests("mediation", "event").Count == 8, "the shows' reports", 20);
        Assert.Equal(["opened", "started", "closed", "opened", "started", "ended", "closed", "rewarded"],
            m_server.Ads.Requests("mediation", "event").Take(8).Select(b => (string?)b["event"]));
    }

    [Fact]
    public void A_child_players_game_starts_the_network_with_its_age_flags_on_and_nothing_personalized()
    {
        using GameDriver game = GameDriver.Start(m_server.Options());
        // The first start gets as far as a load before the flag changes, so the log holds an
        // ordinary init ahead of the child one.
        game.UntilWithThreads(() => m_server.Ads.Requests("mediation", "load").Count > 0, "the first load", 60);
        game.Do(static () =>
        {
            // Written and saved before the restart, as the next start-up reads it when it builds
            // its init request.
            Orrowin.save.storage.PlayerPrefs.Store.SetInt("child_mode_on", 1); // as the publisher's age check leaves it
            Orrowin.save.storage.PlayerPrefs.Store.Save();
        });
        game.Restart();
        game.UntilWithThreads(() => m_server.Ads.Requests("mediation", "init").Count == 2 && m_server.Ads.Log.Count(e => e.Path == "load") >= 2, "the next start's load", 60);

        // Drops everything up to and including the first init, then skips to the next one. A log
        // of init, load, init, load leaves the last two, so entry 0 is the init sent after the
        // restart.
        Orrowin.DevServer.AdsStandIn.Entry[] afterRestart = m_server.Ads.Log.SkipWhile(e => e.Path != "init").Skip(1).SkipWhile(e => e.Path != "init").ToArray();
        JsonObject init = afterRestart[0].Body;
        // The first pair is skipped and the other seven are compared in the order sent, including
        // the key that comes twice. Pangle's flag is "1" where the others are "true".
        Assert.Equal(["EngineAds_COPPA=true", "AppLovin_AgeRestrictedUser=true", "AdMob_TFCD=true", "AdMob_TFUA=true", "AdColony_COPPA=true", "AppLovin_AgeRestrictedUser=true", "Pangle_COPPA=1"],
            init["metadata"]!.AsArray().Skip(1).Select(p => (string?)p!["key"] + "=" + (string?)p["value"]));
        Assert.Contains(afterRestart, e => e.Path == "load");
        // Loads carry the two flags themselves, so they are checked as well as the init; entries
        // with other paths are passed over.
        foreach (Orrowin.DevServer.AdsStandIn.Entry entry in afterRestart.Where(e => e.Path is "init" or "load"))
        {
            Assert.True((bool)entry.Body["childMode"]!);
            Assert.False((bool)entry.Body["personalized"]!);
        }
    }
}
