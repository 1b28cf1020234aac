/*
 * Drives the shell's start-up, scene changes, level requests, world map choice and account switch
 * on a test host, and checks the state they leave behind. Most tests install the game through
 * GameBoot.Install, step frames until a condition holds or a limit runs out, and then read G's
 * statics and the game instance. Behaviour is steered through static hooks such as
 * G.StepOverrides, Level.Loader and Level.SavedMapVersion, or through GameBootOptions. A hook has
 * to be in place before the call that reads it, so step overrides come before the boot and level
 * hooks before the level request. The version check tests route the game's HTTP calls into an
 * in-memory server by handing over its message handler.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.liveops.events;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.storage;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

public sealed class ShellFlowTests : ShellTestBase
{
    /// <summary>
    /// Ends on any of three outcomes: the settled world map, a requested quit or the fatal screen.
    /// The result of the wait is dropped, so a boot that runs out of time returns as well, and each
    /// caller has to assert the state it expects.
    /// </summary>
    private G BootToGameLoader(GameBootOptions? options = null)
    {
        // Only the default options turn AutoPlay on here; a caller that passes its own must set it
        // too, or nothing in this method moves the boot past the login.
        GameBoot.Install(m_host, options ?? new GameBootOptions { AutoPlay = true });
        // The scene changes wait for the save worker's flush, so the frames it takes depend on the machine.
        // A start that fails stops behind the fatal screen: nothing more comes until a retry.
        FramesUntil(() => (G.GameState == GameStateID.WorldMap && !G.IsChangingScenes) || m_host.QuitRequested || G.Instance is { FatalFailureShowing: true }, 60);
        return G.Instance!;
    }

    [Fact]
    public void The_headless_boot_runs_every_data_step_and_ends_on_the_world_map()
    {
        G game = BootToGameLoader();
        Assert.Equal(GameStateID.WorldMap, G.GameState);
        Assert.Equal(SceneID.Scene_WorldMap, game.m_currentScene);
        // Range takes a start and a count, so this is 1 to 38 inclusive. The sequences are
        // compared element by element, so a step that is skipped, repeated or run out of order
        // fails the test.
        Assert.Equal(Enumerable.Range(1, 38), game.CompletedDataLoadSteps);
        Assert.Empty(game.FailedDataLoadSteps);
        Assert.True(Globals.loaded);
        Assert.True(G.IsLoaded);
    }

    [Fact]
    public void With_a_data_folder_the_boot_keeps_preferences_and_the_language_in_its_file()
    {
        // The GUID gives each run a folder of its own, so settings left by another run cannot
        // satisfy the assertions.
        string folder = Path.Combine(Path.GetTempPath(), "orrowin-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            BootToGameLoader(new GameBootOptions { DataFolder = folder, Credentials = TestAssemblySetup.TemporaryCredentials, AutoPlay = true });
            Assert.Equal(GameStateID.WorldMap, G.GameState);
            Orrowin.data.LanguageManager.PlayerSelectedNewLanguage("Deutsch");
            Assert.IsType<EnginePreferences>(PlayerPrefs.Store);
            Assert.Equal(Path.Combine(Path.GetFullPath(folder), Orrowin.Engine.Prefs.PreferencesStore.k_defaultFileName), ((EnginePreferences)PlayerPrefs.Store).FilePath);
            // Reads the value back through a second service opened on the same folder. The
            // language is chosen by its display name, "Deutsch", but kept as the code "de"; a
            // missing key would give "" and fail the comparison.
            Assert.Equal("de", new PersistencyService(EnginePreferences.InFolder(folder)).GetString(Orrowin.data.LocalizationPackage.k_languagePersistencyKey, ""));
        }
        finally
        {
            // As a quit does: what the workers are writing into the folder lands before it goes.
            Orrowin.Engine.Prefs.PreferencesStore.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            (QoSyncManager.instance as Orrowin.save.storage.sqlite.QoSyncManagerSQLite)?.WaitForWrite();
            Orrowin.data.LanguageManager.Reset();
            // A boot that fails early may not have created the folder. Deleting a missing one
            // would throw from the finally block and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void A_throwing_step_is_reported_by_its_name_and_loading_goes_on()
    {
        // Overrides are keyed by step number and must be set before the boot runs the steps.
        G.StepOverrides[17] = () => throw new InvalidOperationException("bad shouts");
        G.StepOverrides[30] = () => throw new InvalidOperationException("bad state");
        G game = BootToGameLoader();
        // Step 17 is reported under the name Shouts and step 30 as Script30, each between "load_"
        // and "_error". The list follows the order of the steps, and the boot still reaches the
        // world map.
        Assert.Equal(new[] { "load_Shouts_error", "load_Script30_error" }, game.FailedDataLoadSteps);
        Assert.Equal(GameStateID.WorldMap, G.GameState);
    }

    [Fact]
    public void A_failed_saved_game_holds_loading_behind_the_fatal_screen_until_retry()
    {
        // The store is disconnected from its creation, so the boot meets the failure at step 12,
        // which must not be listed as completed.
        G game = BootToGameLoader(new GameBootOptions { CreateSyncManager = () => new Orrowin.Game.Tests.save.TestSyncManager { Connected = false }, AutoPlay = true });
        Assert.True(game.FatalFailureShowing);
        Assert.DoesNotContain(12, game.CompletedDataLoadSteps);
        Assert.NotEqual(GameStateID.WorldMap, G.GameState);

        ((Orrowin.Game.Tests.save.TestSyncManager)QoSyncManager.instance!).Connected = true;
        // The connection is restored on the live store instance before this call; otherwise the
        // retry would meet the same failure again.
        game.RetryAfterFatalFailure();
        FramesUntil(() => G.GameState == GameStateID.WorldMap, 60);
        Assert.Equal(GameStateID.WorldMap, G.GameState);
    }

    [Fact]
    public void A_level_request_saves_flushes_loads_and_cleans_up_and_is_refused_while_disconnected()
    {
        G game = BootToGameLoader(new GameBootOptions { CreateSyncManager = () => new Orrowin.Game.Tests.save.TestSyncManager(), AutoPlay = true });
        LevelDataManager.LevelData["Level_1"] = new LevelData { LevelID = "Level_1" };
        // The flow only: the level stands without a board (this test has no maps).
        Level.Loader = id => new Level(id, LevelDataManager.LevelData[id]);
        var store = (Orrowin.Game.Tests.save.TestSyncManager)QoSyncManager.instance!;
        // Taken after the boot, so the later comparison counts only writes caused by the level
        // request.
        int writes = store.WriteCount;

        game.LoadLevel("Level_1");
        // No frame has run since LoadLevel, so the state and the changing flag must be set inside
        // the call itself.
        Assert.Equal(GameStateID.LoadingLevel, G.GameState);
        Assert.True(G.IsChangingScenes);
        // What the world map left is flushed by the engine's update pass behind the transition, then the level loads.
        Assert.True(FramesUntil(() => !G.IsChangingScenes, 60), "the level loaded");
        Assert.True(store.WriteCount > writes, "the world map was saved and flushed before the switch");
        Assert.Equal(GameStateID.InLevel, G.GameState);
        Assert.Equal("Level_1", game.CurrentLevel!.ID);
        Assert.False(G.IsChangingScenes);

        // Disconnecting here also shows that going back to the world map does not need the
        // connection, while the level request that follows does.
        store.Connected = false;
        game.Request_LoadWorldMap();
        Assert.True(FramesUntil(() => !G.IsChangingScenes, 60), "the world map loaded");
        game.LoadLevel("Level_1");
        // An accepted request switches to LoadingLevel within the call, as seen above, so the
        // refusal can be checked without stepping a frame.
        Assert.NotEqual(GameStateID.LoadingLevel, G.GameState);
        Assert.True(Logged("Refusing to load level: QoSyncManager is disconnected!"));
    }

    [Fact]
    public void A_level_that_fails_to_load_keeps_its_save_unless_its_map_version_is_stale()
    {
        G game = BootToGameLoader();
        LevelDataManager.LevelData["Level_2"] = new LevelData { LevelID = "Level_2", MapVersion = 3 };
        // A null from the loader makes the level fail to load. The saved version 3 equals the
        // row's MapVersion 3, so the save still fits the map and must survive the failure.
        Level.Loader = _ => null;
        Level.SavedMapVersion = _ => 3;
        game.LoadLevel("Level_2");
        // The scene change's flush is the save worker's: the level fails behind it and the world map comes back.
        Assert.True(FramesUntil(() => G.GameState == GameStateID.WorldMap && !G.IsChangingScenes, 60), "the world map back");
        Assert.Empty(Level.DeletedSaves);
        Assert.Equal(GameStateID.WorldMap, G.GameState);

        // Now the save is at version 2 and the row at 3, so the same failed load has to delete the
        // save.
        Level.SavedMapVersion = _ => 2;
        game.LoadLevel("Level_2");
        // Waits for the deletion as well as the end of the scene change, so the list is read only
        // after the failed load has done its work.
        Assert.True(FramesUntil(() => Level.DeletedSaves.Count > 0 && !G.IsChangingScenes, 60), "the stale save deleted");
        Assert.Equal(new[] { "Level_2" }, Level.DeletedSaves);
    }

    /// <summary>
    /// A save at version 1 against a row at version 2 is stale: it leads to the world map and is
    /// deleted, unless the row is a home area, whose save is kept. An event level resumes only if
    /// the current definition has the row's lastEventID and is Live; with "ev2", or with "ev1"
    /// Finished, the world map loads and the save stays.
    /// </summary>
    public static TheoryData<string, LevelData?, int?, QoEventDefinition?, string, bool> ResumeCases => new()
    {
        // level id, row, saved map version, live event, expected level (empty = world map), save deleted
        { "L", new LevelData { MapVersion = 1 }, 1, null, "L", false },
        { "L", new LevelData { MapVersion = 2 }, 1, null, "", true },
        { "Home", new LevelData { MapVersion = 2, IsAHomeArea = true }, 1, null, "", false },
        { "Missing", null, 1, null, "", false },
        { "E", new LevelData { MapVersion = 1, EventType = EventTypeID.Type1_ResourceCollection, lastEventID = "ev1" }, 1, EventRecords.Definition("ev1", "E", EventState.Live), "E", false },
        { "E", new LevelData { MapVersion = 1, EventType = EventTypeID.Type1_ResourceCollection, lastEventID = "ev1" }, 1, EventRecords.Definition("ev2", "E", EventState.Live), "", false },
        { "E", new LevelData { MapVersion = 1, EventType = EventTypeID.Type1_ResourceCollection, lastEventID = "ev1" }, 1, EventRecords.Definition("ev1", "E", EventState.Finished), "", false },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void LoadLevelOrWorld_resumes_only_a_fitting_save(string id, LevelData? row, int? savedVersion, QoEventDefinition? ev, string expected, bool deleted)
    {
        G game = BootToGameLoader();
        // A null row is left out of LevelData altogether, which gives the case of a saved level id
        // that the data does not know.
        if (row != null)
        {
            LevelDataManager.LevelData[id] = row;
        }
        Level.SavedMapVersion = _ => savedVersion;
        QoEventManager.CurrentDefinition = ev;
        // Set only after the boot, so the boot's own loader did not act on it and the decision
        // checked below comes from the direct call.
        game.GamePreviouslyExitedOnLevelID = id;
        var loader = new Orrowin.Engine.SceneObject(m_host, "loader").AddComponent<GameLoader>();
        loader.LoadLevelOrWorld(game);
        Assert.Equal(expected, loader.DecidedLevel);
        // An empty expected level stands for the world map, so the one string decides both the
        // level and the state to look for.
        Assert.Equal(expected.Length > 0 ? GameStateID.LoadingLevel : GameStateID.LoadingWorldMap, G.GameState);
        Assert.Equal(deleted, Level.DeletedSaves.Contains(id));
    }

    [Fact]
    public void An_unknown_or_disabled_event_world_map_falls_back_to_the_standard_map()
    {
        // The setter itself turns a name it does not know into "Legacy", so path text like this
        // never reaches a scene name.
        G.worldMapName = "../../evil";
        Assert.Equal("Legacy", G.worldMapName);
        G.worldMapName = "XMas";
        Assert.Equal("Scene_WorldMapXMas", G.GetEngineSceneName(SceneID.Scene_WorldMap));
        G game = BootToGameLoader();
        // Set again after the boot, so that the fallback checked below is the work of this
        // LoadLevelOrWorld call. A name that the setter accepts can still be replaced there.
        G.worldMapName = "XMas";
        var loader = new Orrowin.Engine.SceneObject(m_host, "loader").AddComponent<GameLoader>();
        loader.LoadLevelOrWorld(game);
        Assert.Equal("Legacy", G.worldMapName);
    }

    /// <summary>
    /// Builds the development server in memory with its replies taken from configuration. The
    /// handler carries requests straight to it without a network socket. The caller owns the
    /// returned application and must dispose it.
    /// </summary>
    private static WebApplication StandIn(string checkVersionReply, out HttpMessageHandler handler, string? configJson = null)
    {
        WebApplication app = Orrowin.DevServer.DevServer.Build(Array.Empty<string>(),
            c => c.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Replies:CheckVersion"] = checkVersionReply,
                ["Replies:QueryGameConfig:AUTO_SAVE_INTERVAL"] = "120",
                ["Replies:QueryGameConfig:AUTO_SAVE_OPTIMISATION"] = "false",
            }),
            h => h.UseTestServer());
        // The test server has to be running before it can hand out a handler; the start is waited
        // for because the tests are synchronous.
        app.StartAsync().GetAwaiter().GetResult();
        handler = app.GetTestServer().CreateHandler();
        return app;
    }

    [Fact]
    public void The_exact_reply_false_quits_through_the_update_dialog()
    {
        using WebApplication app = StandIn("false", out HttpMessageHandler handler);
        bool asked = false;
        // Answers the dialog at once with true, so the quit needs no click; the flag proves that
        // the dialog was asked for at all.
        AppLoader.ShowUpdateDialog = answer =>
        {
            asked = true;
            answer(true);
        };
        // The version check's time-out runs on a clock that stands still, and the frames go on until the quit (or a
        // minute of real time), so a stand-in slowed by a busy machine still gives the check its answer.
        GameBoot.Install(m_host, new GameBootOptions
        {
            EventServerBaseAddress = "http://127.0.0.1/product/",
            HttpHandler = handler,
            WebTime = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(),
            AutoPlay = true,
        });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!m_host.QuitRequested && waited.Elapsed < TimeSpan.FromMinutes(1))
        {
            // Frames advance the game while the server answers on other threads; the short sleep
            // gives those threads time to run.
            Frame();
            Thread.Sleep(16);
        }
        Assert.True(asked);
        Assert.True(m_host.QuitRequested);
        // The quit has to come before the game object is created, not after a completed boot.
        Assert.Null(G.Instance);
    }

    /// <summary>
    /// The reply here is " false" with a leading space. It must not count as "false", which shows
    /// that the text is compared without trimming.
    /// </summary>
    [Fact]
    public void Any_other_reply_and_the_stand_in_settings_let_start_up_carry_on()
    {
        using WebApplication app = StandIn(" false", out HttpMessageHandler handler);
        var options = new GameBootOptions
        {
            EventServerBaseAddress = "http://127.0.0.1/product/",
            PublisherBaseAddress = "http://127.0.0.1/",
            HttpHandler = handler,
            AutoPlay = true,
        };
        GameBoot.Install(m_host, options);
        // The stand-in answers on the thread pool: on a busy machine that can take a while of wall time, and the
        // remote settings may come after the world map.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Gives up only when both budgets are spent: 600 frames and 20 seconds. It ends early once
        // the world map shows and the interval has become 120, the value the server was configured
        // to send.
        for (int i = 0; (i < 600 || waited.Elapsed < TimeSpan.FromSeconds(20)) && (G.GameState != GameStateID.WorldMap || Level.autoSaveInterval != 120f); i++)
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.Equal(GameStateID.WorldMap, G.GameState);
        Assert.False(m_host.QuitRequested);
        Assert.Equal(120f, Level.autoSaveInterval);
        Assert.False(G.Instance!.autoSaveOptimize);
    }
}

public sealed class AccountSwitchTests : ShellTestBase
{
    [Fact]
    public void An_account_switch_saves_under_the_old_id_and_writes_nothing_for_the_new_one()
    {
        GameBoot.Install(m_host, new GameBootOptions { AutoPlay = true });
        FramesUntil(() => G.GameState == GameStateID.WorldMap, 60);
        // Drops the saves recorded during the boot, so that the checks at the end see only those
        // made by the switch.
        QoSaveLoad.RecentSaves.Clear();
        // The current user is already the new one when the switch is handled, so the saves must
        // take their id from the argument and not from this hook.
        QoSaveLoad.CurrentUserId = () => "new-user";
        G.Instance!.OnSwitchAccount("old-user");
        Assert.False(m_host.QuitRequested);
        // The restart notice cannot be declined: its "Quit" button quits as well as its "OK".
        var notice = Assert.IsType<Orrowin.foundation.presentation.ModalGeneric2ButtonDefinition>(Orrowin.foundation.presentation.PopupManager.ModalDialogs.First!.Value);
        Assert.Equal(("Restart needed", "Quit"), (notice.HeaderText, notice.DeclineButtonLabel));
        Assert.StartsWith("You changed or left the account", notice.BodyText, StringComparison.Ordinal);
        Assert.False(notice.CloseWithExternalTap);
        notice.DeclineCallback!();
        Assert.True(m_host.QuitRequested);
        // Needed before the next check, because Assert.All passes on an empty collection.
        Assert.NotEmpty(QoSaveLoad.RecentSaves);
        Assert.All(QoSaveLoad.RecentSaves, s => Assert.Equal("old-user", s.User));
    }
}
