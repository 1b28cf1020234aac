/*
 * Checks how start-up trouble is noticed and shown: the watchdog that reports a loading stage
 * still running at its deadline, the loader's log panel and progress texts, and the fatal screen
 * for sync-store failures. Both test classes put a recording crash log into FirebaseWrapper in
 * their constructors, so reports can be compared as plain lines. The watchdog tests advance game
 * time in fixed frame steps instead of waiting in real time. The failure tests boot either to the
 * login or into the game with a store that throws, reports an error or is disconnected. They then
 * read the screen, the sync state and the captured save events.
 */
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.services;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

/// <summary>The start-up stage watchdog and the loading screen's start-up log panel.</summary>
public sealed class StartupDiagnosticsTests : ShellTestBase
{
    private readonly RecordingCrashLog m_crash = new();

    public StartupDiagnosticsTests()
    {
        FirebaseWrapper.Ins.impl = m_crash;
    }

    /// <summary>
    /// Steps game time in frames of a quarter second, so 1.0 gives four frames and 4.75 gives
    /// nineteen. The tiny margin keeps a rounding error in the argument from adding a frame.
    /// </summary>
    private void Seconds(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += 0.25)
        {
            Frame(0.25);
        }
    }

    /// <summary>
    /// The pairs of rows enclose each deadline: between 5.75 and 6.25 seconds for AppLoader, and
    /// between 12.75 and 13.25 for GameLoader. Moving on to the next stage after one second
    /// prevents the report even after 30.
    /// </summary>
    public static TheoryData<string, string?, double, bool> StageCases => new()
    {
        // entered stage, stage entered one second later (none = stays), seconds stepped in all, reported by then
        { "AppLoader", null, 5.75, false },
        { "AppLoader", null, 6.25, true },
        { "AppLoader", "Login", 30.0, false },
        { "GameLoader", null, 12.75, false },
        { "GameLoader", null, 13.25, true },
        { "GameLoader", "Game", 30.0, false },
    };

    [Theory]
    [MemberData(nameof(StageCases))]
    public void A_stage_still_running_at_its_deadline_is_reported_once(string stage, string? next, double seconds, bool reported)
    {
        ComponentLoadingDebug watchdog = ComponentLoadingDebug.Instance;
        Frame();
        if (stage == "AppLoader")
        {
            watchdog.EnterAppLoader();
        }
        else
        {
            watchdog.EnterGameLoader();
        }
        Seconds(1.0);
        switch (next)
        {
            case "Login":
                watchdog.EnterLogin();
                break;
            case "Game":
                watchdog.EnterGame();
                break;
        }
        // One second has already been stepped, so a case of 6.25 seconds steps 5.25 more, which is
        // 21 frames.
        Seconds(seconds - 1.0);
        string[] expected = reported ? new[] { stage + "Timeout" } : Array.Empty<string>();
        Assert.Equal(expected, m_crash.Lines);
        // Leaves out the cases that stop just short of the deadline, since 30 more seconds would
        // rightly produce their report. For the others nothing may be added and no check may
        // remain pending.
        if (reported || next != null)
        {
            Seconds(30.0);
            Assert.Equal(expected, m_crash.Lines);
            Assert.Equal(0, watchdog.PendingChecks);
        }
    }

    [Fact]
    public void A_deadline_counts_the_stage_current_then_even_after_leaving_and_re_entering()
    {
        ComponentLoadingDebug watchdog = ComponentLoadingDebug.Instance;
        Frame();
        watchdog.EnterGameLoader();
        Seconds(5.0);
        watchdog.EnterGame();
        Seconds(5.0);
        // This second entry is at 10 seconds and the first was at 0. By 15 seconds the first
        // deadline, at about 13, has passed with GameLoader current again.
        watchdog.EnterGameLoader();
        Seconds(5.0);
        // The first entry's deadline passed while the stage was again GameLoader: the stage is what counts.
        Assert.Equal(new[] { "GameLoaderTimeout" }, m_crash.Lines);
        // Leaves at 15 seconds, before the second entry's own deadline at about 23, so the 20
        // seconds that follow must add no second report.
        watchdog.EnterGame();
        Seconds(20.0);
        Assert.Single(m_crash.Lines);
    }

    [Fact]
    public void The_watchdog_is_one_object_kept_across_scenes()
    {
        ComponentLoadingDebug first = ComponentLoadingDebug.Instance;
        Assert.Same(first, ComponentLoadingDebug.Instance);
        Assert.Equal(ComponentLoadingDebug.k_objectName, first.SceneObject.Name);
        Assert.True(ComponentLoadingDebug.Exists);
        first.SceneObject.Destroy();
        Frame();
        // Checked before Instance is read again, because that read creates a new watchdog.
        Assert.False(ComponentLoadingDebug.Exists);
        Assert.NotSame(first, ComponentLoadingDebug.Instance);
    }

    [Fact]
    public void An_upload_from_another_thread_is_written_on_the_main_thread()
    {
        // Read only for its effect: the dispatcher has to exist before the worker hands work to
        // it.
        _ = EngineMainThreadDispatcher.Instance;
        int mainThread = Environment.CurrentManagedThreadId;
        int writtenOn = -1;
        // The worker carries its game, as every worker the game starts does.
        var worker = new Thread(new ThreadStart(GameContext.Bind(() => Logger.UploadException("AppLoaderTimeout", new TimeoutException("AppLoaderTimeout"), false, () => writtenOn = Environment.CurrentManagedThreadId))));
        worker.Start();
        worker.Join();
        // The worker has finished by now, so an empty list shows that the report was queued for
        // the main thread and not written by the worker.
        Assert.Empty(m_crash.Lines);
        Frames(2);
        Assert.Equal(new[] { "AppLoaderTimeout" }, m_crash.Lines);
        Assert.Equal(mainThread, writtenOn);
    }

    [Fact]
    public void Startup_logging_writes_the_loader_panel_and_does_nothing_without_a_loader()
    {
        var logging = new QoStartupLogging();
        logging.Log("before any loader");
        GameLoader loader = new SceneObject(m_host, "loader").AddComponent<GameLoader>();
        StartupLogPanel panel = loader.StartupLog!;
        // The empty labels also show that the line logged before the loader existed was dropped,
        // not kept for later.
        Assert.Equal(new[] { "", "", "" }, new[] { panel.UserIdLabel!.Text, panel.VersionLabel!.Text, panel.LogLabel!.Text });
        logging.DisplayUserId("ID: 42");
        logging.DisplayAppVersion("1.0.3 (103)");
        logging.Log("sync store ready");
        Assert.Equal(new[] { "ID: 42", "1.0.3 (103)", "sync store ready" }, new[] { panel.UserIdLabel.Text, panel.VersionLabel.Text, panel.LogLabel.Text });
        loader.SceneObject.Destroy();
        Frame();
        Assert.True(loader.IsDestroyed);
        Assert.Null(GameLoader.Instance);
        logging.Log("after the loader");
        Assert.Equal("sync store ready", panel.LogLabel.Text);
    }

    [Fact]
    public void The_loader_screen_shows_the_bar_percentage_and_hint_it_is_given()
    {
        GameLoader loader = new SceneObject(m_host, "loader").AddComponent<GameLoader>();
        loader.SetLoadProgressTo(0.426f, "Goals");
        // The percentage is cut off, not rounded: 0.426 shows as 42, not 43.
        Assert.Equal("42% Goals", loader.PercentLabel);
        Assert.Equal(0.426f, loader.BarValue, 3);
        loader.SetLoadingTextOverride("Moving to the island");
        loader.SetLoadingText("a rotating hint");
        // The override wins although the rotating hint was set after it.
        Assert.Equal("Moving to the island", loader.LoadingText);
        loader.TryShowDebugLoadText("Scene_WorldMap");
        Assert.Equal("Loading: Scene_WorldMap", loader.DebugLoadText);
    }
}

/// <summary>The login start-up's sync-store failures and the fatal-failure screen they and the game show.</summary>
public sealed class StartupFailureTests : BootedGameTestBase
{
    private readonly RecordingCrashLog m_crash = new();
    private readonly List<string> m_saveEvents = new();

    public StartupFailureTests()
    {
        FirebaseWrapper.Ins.impl = m_crash;
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        analytics.JoinBoots();
        analytics.Tracked += e =>
        {
            // Keeps only the type of each save event and ignores other analytics, so the tests can
            // compare short lists.
            if (e.Name == Orrowin.services.analytics.QoAnalyticsHelper.k_saveEvent)
            {
                m_saveEvents.Add(e[Orrowin.services.analytics.QoAnalyticsHelper.EVENT_DATA_KEY__TYPE]);
            }
        };
    }

    /// <summary>
    /// Boots without AutoPlay, so the start-up stops at the login. Services that never become ready
    /// are an expected outcome here: the wait ends after 120 frames and the caller checks which way
    /// it went.
    /// </summary>
    private InitializeServices BootToLogin(Func<Orrowin.save.storage.QoSyncManager> store)
    {
        GameBoot.Install(m_host, new GameBootOptions { AutoPlay = false, CreateSyncManager = store, DataPolicy = Orrowin.services.datapolicy.DataPolicyAnswers.Accept });
        for (int i = 0; i < 120 && m_host.FindFirst<InitializeServices>() is not { ServicesReady: true }; i++)
        {
            Frame();
        }
        Frames(2);
        return m_host.FindFirst<InitializeServices>()!;
    }

    /// <summary>
    /// With a database file, the start-up goes on to the login only if marking it for repair works;
    /// otherwise it stops. Without a file it falls back, so the login shows, but sync is switched
    /// off and a save event is sent.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string?> StoreFailureCases => new()
    {
        // database file, marking for repair works, login shows, sync stays on, save event
        { true, true, true, true, null },
        { true, false, false, true, null },
        { false, false, true, false, "fallback_binary" },
    };

    [Theory]
    [MemberData(nameof(StoreFailureCases))]
    public void A_sync_store_that_cannot_be_created_is_repaired_fallen_back_or_stops_the_start_up(bool dbFile, bool marks, bool loginShows, bool syncOn, string? saveEvent)
    {
        // Both hooks are set before the boot, because they are consulted when creating the store
        // throws.
        Orrowin.save.storage.QoSaveLoad.HasDbFile = () => dbFile;
        InitializeServices.MarkInRepair = () => marks;
        InitializeServices start = BootToLogin(() => throw new IOException("disk gone"));
        Assert.Contains("Sync管理初始化失败", m_crash.Lines);
        Assert.Equal(loginShows, start.LoginPanelShowing);
        Assert.Equal(!loginShows, start.StartupFailed);
        Assert.Equal(!loginShows, FatalFailureScreen.Showing);
        // If the fatal screen shows in this phase, its retry button must be hidden. The first
        // operand keeps Current from being read when there is no screen.
        Assert.False(FatalFailureScreen.Showing && FatalFailureScreen.Current!.RetryButton!.SceneObject.ActiveSelf);
        Assert.Equal(syncOn, Orrowin.save.storage.QoSyncManager.IsEnabled);
        Assert.Equal(saveEvent == null ? Array.Empty<string>() : new[] { saveEvent }, m_saveEvents);
    }

    [Fact]
    public void A_sync_error_before_the_game_exists_stops_on_the_fatal_screen_without_the_error_scene()
    {
        InitializeServices start = BootToLogin(() => new Orrowin.Game.Tests.save.TestSyncManager());
        Orrowin.foundation.logging.Logger.LogBread("opened the store");
        Orrowin.save.storage.QoSyncManager.instance!.ThrowInternalError("SAVE_FAILED", "disk full");
        Frames(2);
        // The single error leaves two lines in the crash log, and the comparison pins that number.
        Assert.Equal(new[] { "EnterErrorScene", "EnterErrorScene" }, m_crash.Lines);
        Assert.Equal(GameStateID.Error, G.GameState);
        Assert.False(start.Enabled);
        Assert.True(FatalFailureScreen.Showing);
        Assert.Equal(FatalFailureScreen.k_bodySyncError, FatalFailureScreen.Current!.BodyLabel!.Text);
        // The state becomes Error, but with no game running the screen takes the place of the
        // error scene.
        Assert.DoesNotContain(m_host.Scenes.LoadedScenes, s => s.Name == G.k_sceneError);
    }

    [Fact]
    public void The_loader_screen_is_gone_once_the_world_map_shows()
    {
        Boot();
        Assert.Equal(GameStateID.WorldMap, G.GameState);
        Assert.Null(GameLoader.Instance);
        Assert.DoesNotContain(m_host.FindAll<Orrowin.Engine.Ui.UiCanvas>(), c => c.SceneObject.Name == "LoaderScreen");
    }

    [Fact]
    public void The_games_fatal_screen_retries_the_saved_game_from_its_button()
    {
        GameBoot.Install(m_host, new GameBootOptions { AutoPlay = true, CreateSyncManager = () => new Orrowin.Game.Tests.save.TestSyncManager { Connected = false } });
        // Gives up after 300 frames; if the screen has not come by then, Current has nothing to
        // offer and the test fails just below.
        for (int i = 0; i < 300 && !FatalFailureScreen.Showing; i++)
        {
            Frame();
        }
        FatalFailureScreen screen = FatalFailureScreen.Current!;
        // Unlike a failure during login, this one can be retried, so the button is active.
        Assert.True(screen.RetryButton!.SceneObject.ActiveSelf);
        Assert.Equal(FatalFailureScreen.k_body, screen.BodyLabel!.Text);
        Assert.Contains("fatal_error", m_saveEvents);

        ((Orrowin.Game.Tests.save.TestSyncManager)Orrowin.save.storage.QoSyncManager.instance!).Connected = true;
        screen.RetryButton.Click();
        // No frame has run since the click, so the screen must close within the click itself. The
        // store was reconnected before it, which lets the retry succeed.
        Assert.False(FatalFailureScreen.Showing);
        FramesUntil(() => G.GameState == GameStateID.WorldMap, 60);
        Assert.Equal(GameStateID.WorldMap, G.GameState);
        Assert.False(G.Instance!.FatalFailureShowing);
    }
}
