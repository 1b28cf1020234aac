using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using G = Orrowin.shell.Game;
using LevelState = Orrowin.levels.hud.QoChallengeLevelController.LevelState;
using TutorialState = Orrowin.levels.hud.QoChallengeLevelController.TutorialState;

namespace Orrowin.Game.Tests.levels;

/// <summary>A challenge level in the booted game: its clock, the shop tutorial, extra time and the lost challenge.</summary>
public sealed class ChallengeLevelGameTests : RealContentGameTestBase
{
    private const string k_challenge = "Level_Isles_Challenge_1";

    private static QoChallengeLevelController Clock => QoChallengeLevelController.Current!;

    private QoChallengeLevelController Enter()
    {
        m_game.ToLevel(k_challenge);
        // The level's start tip opens with its cinematic, which hides the display until its bars slide out.
        m_game.Until(() => InLevel_UIEventHandler.Current!.HudVisible && !InLevel_UIEventHandler.Current.QoCinematicController!.IsInCinematic, "the opening cinematic's end");
        StartThroughIntro();
        return Clock;
    }

    /// <summary>The intro's start button, then the countdown to its end; the clock holds until then.</summary>
    private void StartThroughIntro()
    {
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        m_game.Until(() => hud.ChallengeIntro!.Showing && !hud.QoCinematicController!.IsInCinematic, "the challenge intro");
        m_game.Frames(2);
        float held = Clock.timeLeftInSeconds;
        m_game.Seconds(0.5);
        Assert.Equal(held, Clock.timeLeftInSeconds);
        m_game.Click("ChallengeIntroStart");
        Assert.False(hud.ChallengeIntro!.Showing);
        m_game.Until(() => !hud.ChallengeCountdown!.Running, "the countdown", 60 * 5);
        Assert.Equal(["3!", "2!", "1!", "Go!"], hud.ChallengeCountdown!.Shown);
        Assert.Equal(held, Clock.timeLeftInSeconds);
        m_game.Frames(2);
    }

    /// <summary>
    /// Plays the level's goals and its win as a player does, by merging the flowers up their chain to the one that
    /// wins, and taps on from the tally to the challenge's victory screen.
    /// </summary>
    private Component_WUI_ChallengeVictory Win()
    {
        Level level = m_game.Game!.CurrentLevel!;
        Assert.Equal(("Dreamflower_4", 1), (level.Data.LevelCompletion_PrefabName, level.Data.LevelCompletion_PrefabAmount));
        foreach (string prefab in new[] { "Dreamflower_1", "Dreamflower_2", "Dreamflower_3" })
        {
            Assert.Equal(LevelStateID.Playing, level.State);
            m_game.MergeOnBoard(prefab);
        }
        Assert.All(level.Data.ActiveStarGoals, g => Assert.True(g.Complete, g.LocalID + " met by play"));
        m_game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        m_game.Tap(new System.Numerics.Vector2(640f, 360f));
        Component_WUI_ChallengeVictory victory = InLevel_UIEventHandler.Current!.ChallengeVictory!;
        m_game.Until(() => victory.Showing, "the challenge victory");
        return victory;
    }

    /// <summary>Runs the clock out and waits for the offer of more time after the time-up banner's second.</summary>
    private void RunOutOfTime(QoChallengeLevelController clock)
    {
        int offers = clock.BuyTimeOffers;
        clock.timeLeftInSeconds = 0.1f;
        m_game.Seconds(0.2);
        Assert.Equal(LevelState.Finished, clock.levelState);
        Assert.True(clock.TimeUpBanner!.ActiveSelf);
        Assert.Equal(0f, clock.timeLeftInSeconds);
        m_game.Seconds(1.1);
        Assert.False(clock.TimeUpBanner.ActiveSelf);
        Assert.Equal(offers + 1, clock.BuyTimeOffers);
        m_game.Frames(20);
    }

    [Fact]
    public void The_clock_runs_and_colours_offers_the_shop_once_sells_time_free_then_for_gems_and_a_declined_offer_loses_the_challenge()
    {
        Boot(new Orrowin.Game.Tests.Driver.GameDriverOptions { Tutorials = true });
        QoChallengeLevelController clock = Enter();
        Assert.Equal((LevelState.Running, 450f), (clock.levelState, clock.totalTimeInSeconds));
        Assert.True(clock.LevelTimer!.SceneObject.ActiveInHierarchy);
        Assert.Equal("start", clock.FunnelSteps[0]);
        float before = clock.timeLeftInSeconds;
        m_game.Seconds(1);
        Assert.InRange(before - clock.timeLeftInSeconds, 0.98f, 1.02f);
        Assert.Equal(Component_WUI_LevelTimer.k_green, clock.LevelTimer.BarColor);
        clock.timeLeftInSeconds = 224f;
        m_game.Frame();
        Assert.Equal(Component_WUI_LevelTimer.k_yellow, clock.LevelTimer.BarColor);

        // At 30 % of the time the shop tutorial holds the level and its clock until the shop has been opened and closed.
        clock.timeLeftInSeconds = 135.01f;
        m_game.Frames(3);
        Assert.True(InLevel_UIEventHandler.Current!.TomeTipWindowComponent!.IsShowing);
        m_game.Click("TomeTipPanel");
        m_game.Frames(3);
        Assert.Equal(TutorialState.ShowShopButton, clock.ShopTutorialState);
        Assert.True(clock.ModalChallengeLevelsShopTutorial!.ActiveSelf);
        float held = clock.timeLeftInSeconds;
        m_game.Seconds(1);
        Assert.Equal((held, LevelState.Paused), (clock.timeLeftInSeconds, clock.levelState));
        Assert.Equal(ScriptLocalizationText("Script/Paused"), clock.LevelTimer.m_label!.Text);
        m_game.Click("HUD_ShopTutorialOpenShop");
        m_game.Frames(2);
        // The shop opens over the level; while it shows, the clock stands still.
        Assert.True(Orrowin.economy.shops.Component_WUI_UberShop.Current!.Showing);
        m_game.Seconds(1);
        Assert.Equal((held, TutorialState.ShopIsOpen, LevelState.Paused), (clock.timeLeftInSeconds, clock.ShopTutorialState, clock.levelState));
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(2);
        Assert.Equal((TutorialState.Disabled, LevelState.Running), (clock.ShopTutorialState, clock.levelState));
        Assert.True(Orrowin.ui.tips.TomeTip.WasShown(QoChallengeLevelController.k_shopTutorialTip));

        // Below a quarter: red with the plus button, which offers time.
        clock.timeLeftInSeconds = 80f;
        m_game.Frame();
        Assert.Equal(Component_WUI_LevelTimer.k_red, clock.LevelTimer.BarColor);
        Assert.True(clock.LevelTimer.m_plusButton!.SceneObject.ActiveSelf);
        // And the clock shakes sideways, 15 units at 60 radians a second of game time.
        float shakeAt = (float)m_game.Host.Time.Time;
        System.Numerics.Vector2 shaken = clock.LevelTimer.m_clock!.Position;
        Assert.Equal(clock.LevelTimer.initialClockPosition.X + 15f * MathF.Sin(60f * shakeAt), shaken.X, 2);
        m_game.Frame();
        Assert.NotEqual(shaken.X, clock.LevelTimer.m_clock.Position.X);
        Assert.InRange(Math.Abs(clock.LevelTimer.m_clock.Position.X - clock.LevelTimer.initialClockPosition.X), 0f, 15.001f);

        // Time up: the first extra time of the player's life is free and saved in the player record at once.
        int gems = Currencies.Premium;
        RunOutOfTime(clock);
        Assert.Equal(0, clock.GetTimeBoostCost());
        Assert.Equal("Add 1 minute for Free! [8a8f9a]50[-] gems.", clock.BuyTimeDialog!.BodyText);
        m_game.Click("BlueButton");
        m_game.Frames(20);
        Assert.Equal((LevelState.Running, 0, gems), (clock.levelState, clock.numPurchasesMade, Currencies.Premium));
        Assert.InRange(clock.timeLeftInSeconds, 59f, 60f);
        Assert.True(QoSaveLoad.LoadRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData)!.HasReceivedFreeTimeBoost);

        // Then 50, 100, 200 within the level.
        clock.timeLeftInSeconds = 80f;
        m_game.Frame();
        m_game.Click("HUD_BuyTimePlus");
        m_game.Frames(20);
        Assert.Equal(50, clock.GetTimeBoostCost());
        m_game.Click("BlueButton");
        m_game.Frames(20);
        Assert.Equal((1, gems - 50, 100), (clock.numPurchasesMade, Currencies.Premium, clock.GetTimeBoostCost()));

        // Declining at time up loses the challenge: the level resets to the world map and its save goes.
        RunOutOfTime(clock);
        m_game.Click("RedButton");
        Assert.Equal(LevelStateID.Resetting, m_game.Game!.CurrentLevel!.State);
        m_game.UntilWorldMap();
        Assert.Null(QoSaveLoad.LoadRecord<SaveData_Level>(k_challenge));

        // The free time never returns, also after a restart; the paid count starts again in the next challenge.
        m_game.Restart();
        m_game.UntilWorldMap();
        clock = Enter();
        Assert.True(QoChallengeLevelController.HasReceivedFreeTimeBoost);
        Assert.Equal((0, 50), (clock.numPurchasesMade, clock.GetTimeBoostCost()));
    }

    [Fact]
    public void A_challenge_saved_with_its_time_run_out_is_not_resumed_and_one_saved_with_time_left_keeps_it()
    {
        Boot();
        QoChallengeLevelController clock = Enter();
        clock.timeLeftInSeconds = 200f;
        clock.numPurchasesMade = 2;
        m_game.Frame();
        m_game.Restart();
        m_game.UntilInLevel();
        Assert.Equal(k_challenge, m_game.Game!.CurrentLevel!.ID);
        Assert.InRange(Clock.timeLeftInSeconds, 199f, 200f);
        Assert.Equal(2, Clock.numPurchasesMade);

        clock = Clock;
        StartThroughIntro();
        m_game.Until(() => m_game.Game!.CurrentLevel!.ShouldSimulateLevel(), "the resumed level to play");
        // (Tutorials are off in this run: the shop tutorial, due at 30 % of the time, holds nothing.)
        clock.timeLeftInSeconds = 0.1f;
        m_game.Seconds(0.3);
        Assert.Equal(LevelState.Finished, clock.levelState);
        m_game.Restart();
        m_game.UntilWorldMap();
        Assert.Equal(GameStateID.WorldMap, G.GameState);
        Assert.Null(QoSaveLoad.LoadRecord<SaveData_Level>(k_challenge));
    }

    [Fact]
    public void Each_win_beats_the_next_tier_and_its_reward_is_taken_once_with_ok_or_twice_for_gems()
    {
        Boot();
        QoChallengeLevelController clock = Enter();
        Assert.Equal(450f, clock.totalTimeInSeconds);
        Component_WUI_ModalChallengeIntro intro = InLevel_UIEventHandler.Current!.ChallengeIntro!;
        Assert.Equal(("Goal", "Make", "x1", "7 minutes, 30 seconds"), (intro.Title!.Text, intro.Make!.Text, intro.ItemTargetCount!.Text, intro.TimeLimit!.Text));
        Assert.Equal("Dreamflower_4", intro.ItemTarget!.Sprite);

        // The first tier's reward: OK grants it once, a double press after it grants nothing more and costs nothing.
        int gems = Currencies.Premium;
        Component_WUI_ChallengeVictory victory = Win();
        Assert.Equal(("Ember Drake", "40"), (victory.RewardDescription!.Text, victory.GemCost!.Text));
        Assert.True(victory.RewardSubdescription!.SceneObject.ActiveSelf);
        m_game.Click("ChallengeVictoryOK");
        m_game.Click("ChallengeVictoryDouble");
        Assert.Equal((1, gems), (victory.Granted, Currencies.Premium));
        m_game.UntilWorldMap();
        Assert.Equal(["Dragon_Crimson_3_Root"], QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData!.Select(o => o.m_prefabName));
        Assert.Equal("\u2714 7:30", Orrowin.levels.ChallengeTiers.PanelText(Orrowin.levels.LevelDataManager.LevelData[k_challenge]).Split('\n')[0]);
        // The panel's block: the beaten tier with its trophy mark and limit, the next ones with their rewards.
        Component_WUI_LevelInfoPanel panel = Orrowin.levels.worldmap.WorldMapManager.Instance!.LevelInfoPanelScript!;
        panel.ShowForLevel(k_challenge, 0);
        Assert.Equal(["\u2714 7:30", "5:00", "3:08"], panel.EggRarityLabels.Select(l => l!.Text));
        Assert.Equal([null, "Dragon_Azure_3_Root", "Premium_3_Root"], panel.EggDrawnObjectIcons.Select(d => d?.PrefabName));
        Assert.Equal("Time Limit 5:00", panel.Label_Rewards!.Text);
        panel.Hide();

        // The second tier: its own limit; double takes its gems and grants the reward twice.
        clock = Enter();
        Assert.Equal(300f, clock.totalTimeInSeconds);
        victory = Win();
        m_game.Click("ChallengeVictoryDouble");
        Assert.Equal((2, gems - 60), (victory.Granted, Currencies.Premium));
        Assert.True(victory.DoubledDrawnObjectIcon!.SceneObject.ActiveSelf);
        m_game.UntilWorldMap();
        Assert.Equal(2, QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData!.Count(o => o.m_prefabName == "Dragon_Azure_3_Root"));
    }

    [Fact]
    public void While_the_clock_runs_the_options_button_offers_more_time_the_shop_or_leaving_anyway()
    {
        Boot();
        QoChallengeLevelController clock = Enter();
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        Component_WUI_ModalChallengeExit exit = hud.ModalChallengeExit!;
        Component_WUI_ModalLevelOptions options = Component_WUI_ModalLevelOptions.Current!;

        // The options button asks first, and the clock stands while the dialog is up.
        m_game.Click("OptionsButton");
        Assert.True(exit.Showing);
        Assert.False(options.Showing);
        Assert.Equal("stuck", clock.FunnelSteps[^1]);
        Assert.Equal("Stuck?", exit.Title!.Text);
        m_game.Frames(2);
        float held = clock.timeLeftInSeconds;
        m_game.Seconds(0.5);
        Assert.Equal(held, clock.timeLeftInSeconds);

        // More time: the offer of time; declined with time left, the challenge only goes on.
        int offers = clock.BuyTimeOffers;
        m_game.Click("ChallengeExitMoreTime");
        Assert.False(exit.Showing);
        Assert.Equal(offers + 1, clock.BuyTimeOffers);
        m_game.Frames(20);
        m_game.Click("RedButton");
        m_game.Frames(20);
        Assert.Equal(LevelStateID.Playing, m_game.Game!.CurrentLevel!.State);

        // Escape closes the dialog and nothing else happens.
        m_game.Click("OptionsButton");
        Assert.True(exit.Showing);
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        Assert.False(exit.Showing);
        m_game.Frames(10);
        Assert.Equal((GameStateID.InLevel, false), (G.GameState, options.Showing));

        // Buy items: the shop.
        int shops = hud.ShopOpenCount;
        m_game.Click("OptionsButton");
        m_game.Click("ChallengeExitBuyItems");
        Assert.Equal((false, shops + 1, true), (exit.Showing, hud.ShopOpenCount, hud.UberShop!.Showing));
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(2);
        Assert.False(hud.UberShop.Showing);

        // Exit anyway: the plain level options, which leave for the world map.
        m_game.Click("OptionsButton");
        m_game.Click("ChallengeExitAnyway");
        Assert.Equal((false, true), (exit.Showing, options.Showing));
        m_game.Click("WorldButton");
        m_game.UntilWorldMap();
    }

    [Fact]
    public void The_clock_shows_the_time_left_in_words_of_the_current_language_each_text_made_once()
    {
        Boot();
        QoChallengeLevelController clock = Enter();
        Component_WUI_LevelTimer timer = clock.LevelTimer!;
        // Under an hour, each second; from an hour up, hours and minutes; from a day up, days and hours.
        foreach (int seconds in new[] { 0, 1, 59, 60, 61, 449, 450, 451, 3599, 3600, 3659, 3660, 7199, 7200, 7201, 86399, 86400, 90061 })
        {
            string text = timer.TextFor(seconds);
            Assert.Equal(Component_WUI_LevelTimer.FormatTimeSpan(seconds), text);
            Assert.Same(text, timer.TextFor(seconds));
        }
        clock.timeLeftInSeconds = 61.5f;
        m_game.Frame();
        Assert.Equal(Component_WUI_LevelTimer.FormatTimeSpan(62f), timer.m_label!.Text);

        // Another language: the texts are made again in its words, shown from the next second on.
        string english = timer.TextFor(62);
        Orrowin.data.LanguageManager.CurrentLangaugeCode = "de";
        try
        {
            clock.timeLeftInSeconds = 62.5f;
            m_game.Frame();
            Assert.NotEqual(english, timer.TextFor(62));
            Assert.Equal(Component_WUI_LevelTimer.FormatTimeSpan(63f), timer.m_label.Text);
            Assert.Equal("1 Minute, 3 Sekunden", timer.m_label.Text);
        }
        finally
        {
            Orrowin.data.LanguageManager.CurrentLangaugeCode = "en";
        }
    }

    private static string ScriptLocalizationText(string key) => Orrowin.data.ScriptLocalization.Get(key);
}
