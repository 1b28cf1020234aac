/*
 * Runs whole booted games and checks the prompts, the back key, the login screen and the forced
 * update. BootedGameTestBase adds the input, widget and tween modules; Boot then installs the game
 * and runs frames until the world map or the login screen is reached. Tests swap the game's static
 * hooks for counters or fixed answers, trigger a step and read the dialog through Showing. Dialog
 * buttons are mostly pressed by invoking their callbacks directly.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine.Input;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.liveops.events;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.storage;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

/// <summary>A game booted to the world map in a host with input, widgets and tweens, as the window runs it.</summary>
public abstract class BootedGameTestBase : ShellTestBase
{
    protected readonly HeadlessInputDevice m_device = new();

    /// <summary>
    /// The modules are in the host before a test can call Boot, which relies on them for keys,
    /// dialogs and fades.
    /// </summary>
    protected BootedGameTestBase()
    {
        m_host.AddModule(new InputModule(m_device));
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        m_host.AddModule(new TweenModule());
    }

    /// <summary>
    /// Returns once the start has reached its resting point, or fails naming the place it did not
    /// reach. With autoPlay off no game exists yet at that point, so the result is null and callers
    /// must not use it.
    /// </summary>
    protected G Boot(bool autoPlay = true)
    {
        GameBoot.Install(m_host, new GameBootOptions { AutoPlay = autoPlay, DataPolicy = Orrowin.services.datapolicy.DataPolicyAnswers.Accept });
        // Without auto play the start stops at the login screen, its Play button waiting.
        Assert.True(FramesUntil(() => autoPlay ? G.GameState == GameStateID.WorldMap : LoginPlayShowing(), 60), autoPlay ? "the world map" : "the login screen's Play");
        return G.Instance!;
    }

    /// <summary>
    /// False while the start object, its login container or the Play button is still missing, so it
    /// can be polled from the first frame. More than one start object makes it throw.
    /// </summary>
    private bool LoginPlayShowing()
    {
        InitializeServices? start = m_host.FindAll<InitializeServices>().SingleOrDefault();
        return start is { LoginPanelShowing: true, LoginContainer.PlayButton.SceneObject.ActiveSelf: true };
    }

    protected void Run(double seconds)
    {
        // Steps of 0.05 s, so 0.5 s is 10 frames; the small allowance keeps rounding from adding
        // one more.
        for (double t = 0; t < seconds - 1e-9; t += 0.05)
        {
            Frame(0.05);
        }
    }

    /// <summary>
    /// Loads the map again even when it is already showing, because arriving there is what makes
    /// the game consider the new version prompt.
    /// </summary>
    protected void ToWorldMap()
    {
        G.Instance!.Request_LoadWorldMap();
        FramesUntil(() => G.GameState == GameStateID.WorldMap, 60);
        Assert.Equal(GameStateID.WorldMap, G.GameState);
    }

    /// <summary>
    /// Falls back to the head of the queue, since a dialog may be waiting and not yet open. Null
    /// also stands for a dialog of another kind, such as one with two buttons.
    /// </summary>
    protected static ModalGeneric1ButtonDefinition? Showing =>
        (PopupManager.CurrentDefinition ?? PopupManager.ModalDialogs.First?.Value) as ModalGeneric1ButtonDefinition;
}

public sealed class PlayerPromptTests : BootedGameTestBase
{
    /// <summary>
    /// Parts compare as numbers, so 10 beats 9 where text order would not. A missing part ranks
    /// below a zero, which puts 1.2 before 1.2.0, and a text that is no version compares as equal.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", 1)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("2.0.0", "2.0.0", 0)]
    [InlineData("newest", "1.0.0", 0)]
    public void Versions_compare_by_their_numbers_and_a_broken_text_never_counts_as_newer(string a, string b, int sign) =>
        Assert.Equal(sign, Math.Sign(G.CompareAppVersions(a, b)));

    [Fact]
    public void The_new_version_prompt_needs_both_entries_and_shows_once_a_run()
    {
        G game = Boot();
        ToWorldMap();
        Assert.Null(Showing);

        IPersistencyService db = QoServices.GetDB();
        db.SetString(QoAppVersionConsts.LOCAL_DB_LIVE_APP_VERSION, "9.0.0", false);
        ToWorldMap();
        Assert.Null(Showing); // no force-update flag
        // 9.0.0 is stored as the live version, but without the flag the comparison itself already
        // answers no.
        Assert.False(game.LiveAppVersionIsGreaterThanCurrentVersion());

        db.SetBool(QoAppVersionConsts.FORCE_UPDATE, true);
        int storeOpened = 0;
        G.OpenStorePage = () => storeOpened++;
        ToWorldMap();
        ModalGeneric1ButtonDefinition prompt = Assert.IsType<ModalGeneric1ButtonDefinition>(Showing);
        Assert.Equal(ScriptLocalization.Script.Dialog_Update_NewVersion_Title, prompt.HeaderText);
        Assert.Equal(ScriptLocalization.Script.Dialog_Update_NewVersion_Text.Replace("{0}", ScriptLocalization.Script.Dialog_Update_NewVersion_GoogleStore, StringComparison.Ordinal), prompt.BodyText);
        Assert.Equal(ScriptLocalization.Script.Dialog_Update_NewVersion_Button, prompt.ConfirmButtonLabel);
        Assert.True(prompt.ObscureScreen);
        prompt.CloseCallback!();
        Assert.Equal(1, storeOpened);
        Assert.True(game.hasShownUpdateMessage);

        // The first prompt is taken out of the queue, so an empty Showing proves that arriving
        // again added no second one.
        PopupManager.ModalDialogs.Clear();
        ToWorldMap();
        Assert.Null(Showing);
    }

    [Fact]
    public void Notification_and_rating_dialogs_carry_their_terms_and_callbacks()
    {
        G game = Boot();
        int toggles = 0;
        G.ToggleLocalNotifications = () => toggles++;

        // Called directly, as if the player had answered the first question; the permission toggle
        // runs only when the dialog that follows is closed.
        game.TryAskForNotificationPermission_PreRequestDialog_CONFIRMED();
        ModalGeneric1ButtonDefinition confirmed = Showing!;
        Assert.Equal((ScriptLocalization.Script.Notifications_Ask_Confirmed_Header, ScriptLocalization.Script.Notifications_Ask_Confirmed_Body, ScriptLocalization.Script.Button_OkayExclaim),
            (confirmed.HeaderText, confirmed.BodyText, confirmed.ConfirmButtonLabel));
        confirmed.CloseCallback!();
        Assert.Equal(1, toggles);

        game.TryAskForNotificationPermission_PreRequestDialog_DENIED();
        ModalGeneric1ButtonDefinition denied = Showing!;
        Assert.Equal((ScriptLocalization.Script.Notifications_Ask_Denied_Header, ScriptLocalization.Script.Button_Okay), (denied.HeaderText, denied.ConfirmButtonLabel));

        // Without the platform's review the world map offers its own rating dialog.
        Assert.False(Orrowin.levels.worldmap.WorldMap_UIEventHandler.needShowRate);
        game.ShowSimpleAppRateFlowiOS();
        Assert.True(Orrowin.levels.worldmap.WorldMap_UIEventHandler.needShowRate);
    }

    [Fact]
    public void Signing_out_asks_for_the_restart_and_staying_signed_in_does_not()
    {
        G game = Boot();
        // The same user id is reported twice and only the login answer changes, so the notice
        // depends on being signed out and not on the call itself.
        G.IsLogin = () => true;
        game.OnLoginStatusChanged("old-user");
        Assert.Null(Showing);

        G.IsLogin = () => false;
        game.OnLoginStatusChanged("old-user");
        Assert.Equal(G.RestartNoticeTitle, Showing!.HeaderText);
        Assert.False(m_host.QuitRequested);
        // The notice alone does not end the game; the quit is requested by its confirm button.
        Showing!.ConfirmCallback!();
        Assert.True(m_host.QuitRequested);
    }

    [Fact]
    public void An_account_switch_in_the_camp_saves_under_the_old_user_and_asks_for_the_restart()
    {
        G game = Boot();
        // Registers the home level as a saving home area, so that loading it counts as being in
        // the camp and the switch has progress to save.
        LevelDataManager.LevelData[Globals.k_homeLevelID] = new LevelData { IsAHomeArea = true, Saves = true };
        game.LoadLevel(Globals.k_homeLevelID);
        FramesUntil(() => G.GameState == GameStateID.InLevel, 60);
        Assert.True(G.InAHomeArea);
        game.OnSwitchAccount("old-user");
        Assert.Equal(G.RestartNoticeTitle, Showing!.HeaderText);
        // Saving stays off while the restart is pending, so nothing more is written after the
        // switch.
        Assert.True(SaveLoad.SAVE_DISABLED);
    }

    [Fact]
    public void A_reload_from_save_resets_first_takes_the_new_records_and_goes_to_the_world_map_without_saving()
    {
        G game = Boot();
        var order = new List<string>();
        // Both handlers write to one list, which makes their order visible: the reset must come
        // before the new player record, or it would wipe what was just loaded.
        game.reloadActions += () => order.Add("reset");
        G.PlayerRecordLoaded += (_, json) => order.Add("player " + json);
        QoSaveLoad.Save(QoSaveLoad.k_playerData, "{\"p\":1}");
        QoEventManager.CurrentDefinition = EventRecords.Definition("e1", "Level_Event", EventState.Live);
        // The setup's own save is flushed and then cleared from the recent list, so the empty list
        // at the end speaks for the reload alone.
        QoSyncManager.Flush(_ => { });
        QoSaveLoad.RecentSaves.Clear();

        game.ReloadFromSave();
        Assert.Equal(new[] { "reset", "player {\"p\":1}" }, order);
        Assert.Null(QoEventManager.CurrentDefinition);
        // No frame has run since the call, so the state is still the loading one and not the world
        // map.
        Assert.Equal(GameStateID.LoadingWorldMap, G.GameState);
        Assert.Empty(QoSaveLoad.RecentSaves);
    }
}

public sealed class BackKeyTests : BootedGameTestBase
{
    [Fact]
    public void Escape_at_the_root_of_the_back_history_runs_the_quit_path()
    {
        Boot();
        Assert.False(G.IsShuttingDown);
        m_device.Tap(KeyCode.Escape);
        Frame();
        Assert.True(G.IsShuttingDown);
        Assert.False(m_host.QuitRequested); // the desktop's back root only saves
    }

    [Fact]
    public void Escape_that_closes_a_dialog_does_not_also_walk_back()
    {
        G game = Boot();
        game.TryAskForNotificationPermission_PreRequestDialog_DENIED();
        Run(0.3);
        Assert.NotNull(PopupManager.GetCurrentTransition());
        // The key is held while the dialog closes and let go only after it has gone. That late
        // release must not count as a back step of its own; the fresh tap further down does.
        m_device.KeyDown(KeyCode.Escape);
        Frame();
        Run(0.5); // the dialog fades out and is gone before the key comes up
        Assert.Null(PopupManager.GetCurrentTransition());
        m_device.KeyUp(KeyCode.Escape);
        Frame();
        Assert.False(G.IsShuttingDown);

        m_device.Tap(KeyCode.Escape);
        Frame();
        Assert.True(G.IsShuttingDown);
    }
}

public sealed class LoginScreenTests : BootedGameTestBase
{
    [Fact]
    public void Without_auto_play_the_login_screen_waits_for_Play_with_the_stored_progress()
    {
        Boot(autoPlay: false);
        Assert.Null(G.Instance);
        InitializeServices start = m_host.FindAll<InitializeServices>().Single();
        LoginPanel panel = start.LoginContainer!;
        Assert.True(start.LoginPanelShowing);
        Assert.True(panel.PlayButton!.SceneObject.ActiveSelf);
        Assert.Equal(ScriptLocalization.Script.Level_Play, panel.PlayButton.Text);
        Assert.Equal(LoginPanel.UserIdText(QoSaveLoad.CurrentUserId()), panel.UserIdLabel!.Text);
        Assert.Equal("No saved game yet: a new game starts.", panel.LogLabel!.Text);

        // The second click must change nothing; the single game found at the end shows that only
        // one was started.
        panel.PlayButton.Click();
        panel.PlayButton.Click();
        FramesUntil(() => G.GameState == GameStateID.WorldMap, 60);
        Assert.Equal(GameStateID.WorldMap, G.GameState);
        Assert.False(start.LoginPanelShowing);
        Assert.Single(m_host.FindAll<G>());
    }

    [Fact]
    public void The_summary_names_what_the_store_holds()
    {
        // The summary reads the store through the sync manager, so one is created here without
        // booting a game.
        QoSyncManager.CreateInstance(new Orrowin.Game.Tests.save.TestSyncManager(), null);
        Assert.Equal("No saved game yet: a new game starts.", LoginPanel.DescribeStoredProgress());
        QoSaveLoad.Save(QoSaveLoad.k_playerData, "{\"p\":1}");
        QoSyncManager.Flush(_ => { });
        Assert.StartsWith("Saved game found", LoginPanel.DescribeStoredProgress(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A limit counts only when a positive number follows the flag; a missing, negative or zero
    /// value gives null, and auto play stays off with it.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--frames 600", 600)]
    [InlineData("--size 800x600 --frames 3", 3)]
    [InlineData("--frames", null)]
    [InlineData("--frames -4", null)]
    [InlineData("--frames 0", null)]
    public void Auto_play_is_the_default_of_a_run_with_a_frame_limit(string args, int? frames)
    {
        string[] list = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(frames, GameBootOptions.FrameLimitOf(list));
        Assert.Equal(frames != null, GameBootOptions.AutoPlayFor(GameBootOptions.FrameLimitOf(list)));
        Assert.True(new GameBootOptions { AutoPlay = true }.AutoPlayNow);
    }
}

public sealed class UpdateDialogTests : BootedGameTestBase
{
    /// <summary>
    /// Answers each request at once with status 200 and the given body, so no network is touched.
    /// </summary>
    private sealed class Reply(string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(body) });
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_too_old_build_asks_through_the_dialog_queue_and_both_answers_quit(bool update, int storeOpened)
    {
        int opened = 0;
        G.OpenStorePage = () => opened++;
        // The body "false" is the server's answer to the version check here, and it makes the
        // build count as too old.
        GameBoot.Install(m_host, new GameBootOptions { EventServerBaseAddress = "http://127.0.0.1/product/", HttpHandler = new Reply("false"), AutoPlay = true });
        // The check finishes through tasks that may run on other threads, so each frame is
        // followed by a short sleep, for at most 200 rounds.
        for (int i = 0; i < 200 && PopupManager.GetCurrentTransition() == null; i++)
        {
            Frame();
            Thread.Sleep(1);
        }
        var dialog = Assert.IsType<ModalGeneric2ButtonDefinition>(PopupManager.CurrentDefinition);
        Assert.Equal((AppLoader.k_updateDialogTitle, AppLoader.k_updateDialogMessage, AppLoader.k_updateDialogUpdate, AppLoader.k_updateDialogQuit),
            (dialog.HeaderText, dialog.BodyText, dialog.ConfirmButtonLabel, dialog.DeclineButtonLabel));
        Assert.False(dialog.CloseWithExternalTap);
        // Escape must neither dismiss this dialog nor quit; only its two buttons lead on, and both
        // end in a quit.
        m_device.Tap(KeyCode.Escape);
        Run(0.5);
        Assert.False(m_host.QuitRequested);
        (update ? dialog.ConfirmCallback : dialog.DeclineCallback)!();
        Assert.True(m_host.QuitRequested);
        Assert.Equal(storeOpened, opened);
        Assert.Null(G.Instance);
    }
}
