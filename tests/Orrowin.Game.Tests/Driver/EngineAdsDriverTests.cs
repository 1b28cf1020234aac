/*
 * Runs the game against an in-process ad server and checks both ends: the game's state, read
 * through m_game, and the requests that server has logged. Each test boots with Options, then
 * ChooseEngineAds turns the memory option on, waits for the game to ask to quit, restarts it and
 * hands back the advertising service of the second run. Server outcomes and boot files have to be
 * set before Boot, and player preferences before the restart, because the engine ads are looked at
 * only after it.
 */
using System.Text.Json.Nodes;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.shell;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui.dialogs;
using Outcome = Orrowin.DevServer.AdsStandIn.Outcome;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The engine network's ads on a small machine whose player chose them on the login screen, against the stand-in's
/// ad server: what the game sends it, how the loads go on, and a show paid once.
/// </summary>
public sealed class EngineAdsDriverTests : RealContentGameTestBase
{
    private const string k_engine = "engine";

    /// <summary>
    /// One server serves the runs before and after the restart, so its log covers both; xUnit
    /// builds a new instance per test, so no requests carry over between tests.
    /// </summary>
    private readonly AdServerInProcess m_server = new();

    public override void Dispose()
    {
        // The base goes first: the game was given this server's Http, so the server has to outlast
        // the base's teardown.
        base.Dispose();
        m_server.Dispose();
    }

    private GameDriverOptions Options(Action<GameDriver>? beforeBoot = null) => new()
    {
        Server = AdServerInProcess.k_address,
        Http = m_server.Http,
        GlobalDefine = GlobalDefine.Desktop,
        SkipInitialEvent = true,
        AutoPlay = false,
        BeforeBoot = beforeBoot,
        AfterHooks = _ => QoServices.TotalMemoryMB = static () => 2048,
    };

    private string? Shown => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName);

    /// <summary>
    /// Waits for the template and for its transition to be fully visible, since a dialog can be
    /// current while still animating in, too early for the click that follows.
    /// </summary>
    private void UntilShown(string template) =>
        m_game.Until(() => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName == template
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), template);

    /// <summary>The player turns the memory option on at the login screen; the game quits, and starts again on the engine's ads.</summary>
    private EngineAds ChooseEngineAds(Action? atLogin = null)
    {
        SignInSteps.UntilSignInReady(m_game);
        if (atLogin != null)
        {
            // Runs before the option is touched, so whatever it stores is in place when the game
            // quits and starts again.
            m_game.Do(atLogin);
        }
        // Settled means no dialog or the login dialog; any other dialog keeps the wait going, as
        // the close step below handles only the first-start one.
        m_game.Until(() => Shown == null || Shown == Orrowin.accounts.LoginDialogDefinition.k_template, "the login screen settled");
        if (Shown != null)
        {
            SignInSteps.CloseFirstStartDialog(m_game);
        }
        m_game.Click(LoginPanel.k_memoryButtonName);
        UntilShown(Component_RamOptimization.k_template);
        m_game.Click(Component_RamOptimization.k_toggleName);
        // The tip is a generic one-button dialog, so it is recognised by its localized header
        // rather than by its template.
        m_game.Until(() => m_game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText) == ScriptLocalization.Get(Component_RamOptimization.k_tipHeaderTerm)
            && m_game.Read(() => PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), "the memory tip");
        m_game.Click("BlueButton");
        m_game.Until(() => m_game.Read(() => m_game.Host.QuitRequested), "the game quitting");
        m_game.Restart();
        SignInSteps.UntilSignInReady(m_game);
        // IsType accepts only the exact class, so a restart that came up with another ad service
        // fails here and not in a later check.
        return Assert.IsType<EngineAds>(m_game.Read(() => ServiceLocator.Instance.GetService<IAdvertising>()));
    }

    private IReadOnlyList<JsonObject> Requests(string path) => m_server.Ads.Requests(k_engine, path);

    /// <summary>
    /// Joins event and detail with a colon; an empty detail leaves the colon at the end, as in
    /// "started:".
    /// </summary>
    private List<string> Events() => Requests("event").Select(e => (string)e["event"]! + ":" + (string)e["detail"]!).ToList();

    [Fact]
    public void On_a_small_machine_the_chosen_engine_ads_load_at_once_retry_an_empty_load_pay_nothing_for_a_skip_and_a_watched_video_once_then_load_again()
    {
        // Scripted before Boot, in load order: the first load gets nothing, the second a video.
        m_server.Ads.Script(k_engine, Outcome.NoFill(), Outcome.Fill(10));
        Boot(Options());
        EngineAds ads = ChooseEngineAds();

        m_game.UntilWithThreads(() => m_game.Read(() => ads.Inited), "the engine network started", 30);
        // A single init over both runs also shows that the run before the choice never started the
        // network.
        JsonObject init = Assert.Single(Requests("init"));
        Assert.Equal(GameBootOptions.k_standInAdGameId, (string?)init["gameId"]);
        Assert.False((bool)init["testMode"]!);
        Assert.False((bool)init["childMode"]!);

        // The empty load fails, and the loader asks again within 5 seconds.
        m_game.UntilWithThreads(() => m_game.Read(() => ads.State) == AdsState.Failed, "the empty load", 30);
        m_game.UntilWithThreads(() => m_game.Read(() => ads.IsRewardedVideoLoaded(QoAds.ID_REWARDED_VIDEO)), "a loaded video", 30);
        Assert.Equal(2, Requests("load").Count);
        Assert.All(Requests("load"), l => Assert.Equal(EngineAds.k_adUnitId, (string?)l["unit"]));
        // Twelve seconds is over twice the 5-second retry window, so a loader still asking with a
        // video in hand would show a third request.
        m_game.Seconds(12);
        Assert.Equal(2, Requests("load").Count);

        var events = new List<(AdEvent, int)>();
        m_game.Do(() =>
        {
            foreach (AdEvent e in new[] { AdEvent.REWARDED_REWARD_RECEIVED, AdEvent.REWARDED_DISMISSED })
            {
                // The ID is the last argument given to ShowRewardedVideo, 1 or 2 here, which ties
                // each event to its show.
                ads.AddListener(e, (ev, data) => events.Add((ev, data!.ID)), false);
            }
        });
        // Copies the list inside Read, so the asserts work on a snapshot while the listener may
        // still add to it.
        List<(AdEvent, int)> Heard() => m_game.Read(() => events.ToList());

        // Closed early on the game's video panel: skipped, the player told, nothing paid, the video still loaded.
        m_game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 1));
        m_game.Until(() => m_game.Read(ads.IsRewardedVideoPlaying), "the video playing");
        Assert.Equal(ScriptLocalization.Get(Orrowin.platform.ads.EngineAdNetwork.k_termVideoTitle), m_game.Read(() => m_game.VideoPanelShown!.Title.Text));
        m_game.CloseVideoEarly();
        m_game.Until(() => Heard().Count == 1, "the dismissal");
        Assert.Equal([(AdEvent.REWARDED_DISMISSED, 1)], Heard());
        m_game.Until(() => SignInSteps.Toasted(m_game, "Script/EngineAdsPlayError"), "the skip's toast");
        // Still Loaded with no third load request: a skip does not use the video up.
        Assert.Equal(AdsState.Loaded, m_game.Read(() => ads.State));
        Assert.True(m_game.Read(() => ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO)));
        Assert.False(m_game.Read(ads.IsRewardedVideoPlaying));
        Assert.Equal(2, Requests("load").Count);

        // The skipped video is shown again, watched to its end: paid once.
        m_game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 2));
        m_game.WatchVideo();
        m_game.Until(() => Heard().Count == 2, "the reward");
        // Leaves a few frames for a second payment or a stray dismissal to turn up; Skip(1) then
        // drops the first show's dismissal, and exactly one event may remain.
        m_game.Frames(3);
        Assert.Equal((AdEvent.REWARDED_REWARD_RECEIVED, 2), Assert.Single(Heard().Skip(1)));

        // A completed show loads the next video at once.
        m_game.UntilWithThreads(() => Requests("load").Count == 3, "the next load", 30);
        m_game.UntilWithThreads(() => Events().Count == 4, "the shows' reports", 30);
        Assert.Equal(["started:", "closed:SKIPPED", "started:", "rewarded:COMPLETED"], Events());
    }

    [Fact]
    public void A_child_player_on_the_engine_ads_goes_to_the_network_as_a_child_and_is_offered_no_video()
    {
        Boot(Options());
        EngineAds ads = ChooseEngineAds(static () =>
        {
            PlayerPrefs.Store.SetInt("child_mode_on", 1); // as the publisher's age check leaves it
            PlayerPrefs.Store.Save();
        });
        // The video does load for a child, so the refusal below comes from the child setting and
        // not from a missing video.
        m_game.UntilWithThreads(() => m_game.Read(() => ads.IsRewardedVideoLoaded(QoAds.ID_REWARDED_VIDEO)), "a loaded video", 30);
        Assert.True((bool)Assert.Single(Requests("init"))["childMode"]!);
        Assert.All(Requests("load"), l => Assert.True((bool)l["childMode"]! && !(bool)l["personalized"]!));
        Assert.False(m_game.Read(() => ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO)));

        m_game.Do(() => ads.ShowRewardedVideo(QoAds.ID_REWARDED_VIDEO, true, 1));
        m_game.Until(() => SignInSteps.Toasted(m_game, "Script/EngineAdsPlayError"), "the refusal's toast");
        Assert.False(m_game.Read(ads.IsRewardedVideoPlaying));
        // Gives a late report time to reach the server before the log is checked for none.
        m_game.Seconds(1);
        Assert.Empty(Requests("event"));
    }

    [Fact]
    public void Switched_off_by_the_companion_flag_the_engine_ads_ask_the_network_nothing()
    {
        Assert.SkipUnless(Orrowin.platform.CompanionConfig.IsDebugBuild, "only a development build reads the companion file");
        // The flag file is written before boot, so it is already there when the game starts.
        Boot(Options(d => File.WriteAllText(Path.Combine(d.DataFolder, Orrowin.platform.CompanionConfig.k_fileName), "{\"IsDisableEngineAds\": true}")));
        // The flag leaves the choice of service alone: EngineAds is still installed, only with
        // EnableAds false.
        EngineAds ads = ChooseEngineAds();
        m_game.Seconds(6);
        Assert.False(m_game.Read(() => ads.EnableAds));
        Assert.False(m_game.Read(() => ads.CanShowRewardedVideo(QoAds.ID_REWARDED_VIDEO)));
        Assert.Contains(m_game.Log, l => l.Text == "禁用engine广告");
        // Looks through the whole log rather than one path, so a request of any kind to this
        // network fails the test.
        Assert.DoesNotContain(m_server.Ads.Log, e => e.Network == k_engine);
    }
}
