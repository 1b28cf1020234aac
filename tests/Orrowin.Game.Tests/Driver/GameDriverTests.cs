using Orrowin.accounts;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.services.datapolicy;
using Orrowin.services.server;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The driver itself: the real start-up on the real content, scenes, input, quit and a second run.</summary>
public sealed class GameDriverTests
{
    private static readonly Type[] s_coreTable = [typeof(IPersistencyService), typeof(IUserService), typeof(IAnalyticsService), typeof(IGDPRClientService)];

    private static readonly Type[] s_gameTable =
    [
        typeof(IBundleMgr), typeof(IResolutionService), typeof(IAdvertising), typeof(IGameBackendService),
        typeof(IPushNotification), typeof(IGameStatsService), typeof(IBundleService), typeof(ITimerService),
    ];

    [Fact]
    public void The_real_start_up_boots_both_service_tables_then_the_camp_plays_and_the_world_map_follows()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();

        Assert.All(s_coreTable.Concat(s_gameTable), t => Assert.True(ServiceLocator.Instance.HasService(t), t.Name + " is not registered"));
        Assert.True(QoServices.isReady);
        // The timer service and the bundle service answer.
        ITimerService timers = QoServices.GetTimerService();
        timers.AddTimer(new TimerData("driver_probe", timers.UtcNow(), 30, false), true);
        Assert.NotNull(timers.GetTimer("driver_probe"));
        Assert.Equal(1, ((BundleService)QoServices.GetBundleService()).RefreshCount);
        // The start-up packs are loaded and the atlas resolver is in place.
        Assert.True(QoServices.GetBundleMgr().IsBundleLoaded(PackName.main_cfg.ToString()));
        Assert.NotNull(game.Host.FindFirst<SpriteAtlasResolver>());
        Assert.Equal(Enumerable.Range(1, 38), game.Game!.CompletedDataLoadSteps);

        // Into the camp and a drag through the real input path moves a stone.
        game.ToCamp();
        DrawnObject stone = game.Board.CellAt(10, 10)!.Occupant!;
        Assert.Equal("Stone_1_Root", stone.PrefabName);
        game.DragTo(stone, 13, 11);
        game.Until(() => stone.State == MatchStateID.Idle, "the stone to land");
        Assert.Same(stone, game.Board.CellAt(13, 11)!.Occupant);

        // Out by the world-map button, which saves the camp: back in, the stone lies where it was left.
        ulong guid = stone.m_guid;
        game.ToWorldMap();
        Assert.False(Board.Exists);
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("Exception", StringComparison.Ordinal));
        // The headless device knows the built atlases' sprites: the camp drew no missing-sprite checker.
        Assert.True(game.Graphics.HasSprite("Stone_1_Root"));
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("was not found", StringComparison.Ordinal));
        game.ToCamp();
        Assert.Equal(guid, game.Board.CellAt(13, 11)!.Occupant?.m_guid);
    }

    [Fact]
    public void Quit_runs_the_shutdown_path_and_a_second_run_on_the_same_folder_finds_what_the_first_kept()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        QoServices.GetDB().SetString("driver_probe", "kept", false);
        ITimerService first = QoServices.GetTimerService();
        first.AddTimer(new TimerData("driver_timer", first.UtcNow(), 3600, false), true);
        string folder = game.DataFolder;
        // Losing the focus on the world map saves the world map.
        QoSaveLoad.RecentSaves.Clear();
        game.Pause(true);
        Assert.Contains(QoSaveLoad.RecentSaves, s => s.File == QoSaveLoad.k_worldMap);
        game.Pause(false);

        game.Quit();
        Assert.True(G.Instance == null && !ServiceLocator.Instance.HasService<ITimerService>());
        Assert.True(File.Exists(Path.Combine(folder, Orrowin.Engine.Prefs.PreferencesStore.k_defaultFileName)));

        game.Restart(closedSeconds: 120);
        game.UntilWorldMap();
        Assert.Equal(2, game.Runs);
        Assert.Equal("kept", QoServices.GetDB().GetString("driver_probe", ""));
        // The named timer of the first run came back from the preferences, two minutes further on.
        ITimerService timers = QoServices.GetTimerService();
        TimerData? timer = timers.GetTimer("driver_timer");
        Assert.NotNull(timer);
        Assert.InRange((timers.UtcNow() - timer!.ActivationTime).TotalSeconds, 120, 130);
        Assert.False(timer.IsComplete(timers.UtcNow()));
        // The folder is the host's: the game's files go there, and the process-wide fallback stays the test run's.
        Assert.Equal(folder, game.Read(static () => Orrowin.shell.GameBoot.DataFolder));
        Assert.StartsWith(GameStatics.RunDataFolder, Orrowin.Engine.Platform.DeviceInfo.DefaultDataFolder(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_driven_run_writes_only_into_its_own_folder_and_leaves_no_statics_behind()
    {
        string folder;
        using (var game = GameDriver.Start())
        {
            folder = game.DataFolder;
            game.ToCamp();
            Assert.NotEmpty(DrawnObject.Harvestables.Concat(DrawnObject.Stealables).Concat(DrawnObject.OffGridObjects));
            Assert.StartsWith(Path.GetTempPath(), Orrowin.services.LocalCrashLog.DefaultPath(), StringComparison.Ordinal);
            Assert.StartsWith(folder, Orrowin.services.LocalCrashLog.DefaultPath(), StringComparison.Ordinal);
        }
        Assert.False(Directory.Exists(folder));
        Assert.Null(G.Instance);
        Assert.False(QoServices.isReady);
        Assert.False(ServiceLocator.Instance.HasService<IPersistencyService>());
        // The camp's objects are gone with their registries: the next test starts from nothing.
        Assert.False(Board.Exists);
        Assert.Empty(DrawnObject.Harvestables.Concat(DrawnObject.Stealables).Concat(DrawnObject.OffGridObjects).Concat(DrawnObject.Buildables));
        Assert.StartsWith(GameStatics.RunDataFolder, Orrowin.Engine.Platform.DeviceInfo.DefaultDataFolder(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_player_clicks_Play_on_the_login_screen_and_the_game_goes_on_to_the_small_level()
    {
        using var game = GameDriver.Start(new GameDriverOptions { AutoPlay = false });
        game.UntilLoginScreen();
        game.Frames(2);
        Assert.Null(G.Instance);
        game.Click("PlayButton");
        game.UntilWorldMap();
        game.ToLevel("Level_Isles_1");
        Assert.Equal(GameStateID.InLevel, game.State);
        Assert.False(G.InAHomeArea);
    }

    [Fact]
    public void A_start_up_without_the_timer_service_is_reported_rather_than_swallowed()
    {
        using var game = GameDriver.Start(new GameDriverOptions
        {
            BeforeBoot = _ => InitializeServices.StartServices = ready =>
            {
                GameStartUp.UsePreferencesOf(null);
                ready();
            },
        });
        game.Until(() => G.Instance != null, "the game object");
        Assert.Contains(game.HostErrors, e => e.Contains(nameof(ITimerService), StringComparison.Ordinal));
    }
}
