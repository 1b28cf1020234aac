using System.Reflection;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The data load of the booted game: its 38 steps each do something, and the records it loads are applied.</summary>
public sealed class DataLoadTests
{
    private static readonly string[] s_steps =
    [
        "Globals", "TomeTips", "PrimeTilesets", "Currencies", "LootTables", "MatchRecipes", "MatchObjectDefinitions",
        "ProjectileDefinitions", "MonsterDefinitions", "EnemyDefinitions", "EnemyScenarioDefinitions", "SavedGame", "LevelData",
        "BuildMenu_ItemDefinitions", "ShopMenu_ItemDefinitions", "Goals", "Shouts", "EggNestChestMap", "RetentionChests",
        "MatchRecipeCleanup", "TimedShopMenu_ItemDefinitions", "SleepingTimeData", "CinematicsData", "EggBankItemDropData",
        "Billing", "LoadPlayerData", "LoadSettings", "LoadAllOwnedMonsters", "LoadTutorial", "LoadObjectDefState", "Nothing",
        "LoadAudioManager", "LoadEggBank", "LoadPurchaseHistory", "LoadWorldMap", "Events", "LoadBreeds", "SaveEssentials",
    ];

    /// <summary>The saved game (run by the routine itself) and the one step that has no work by design.</summary>
    private static readonly int[] s_noWorkOfTheirOwn = [12, 31];

    /// <summary>A method whose body is nothing but no-ops and a return.</summary>
    private static bool IsEmpty(MethodInfo method) =>
        method.GetMethodBody()?.GetILAsByteArray() is not { } il || il.All(b => b is 0x00 or 0x2A);

    [Fact]
    public void Every_one_of_the_38_steps_has_a_body_and_the_steps_of_unbuilt_owners_say_so()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        List<G.DataLoadStep> steps = game.Game!.BuildDataLoadSteps();

        Assert.Equal(s_steps, steps.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(1, 38), steps.Select(s => s.Number));
        var empty = steps.Where(s => !s_noWorkOfTheirOwn.Contains(s.Number) && IsEmpty(s.Work.Method) && s.Prepare == null)
            .Select(s => s.Number + " " + s.Name);
        Assert.Empty(empty);
        // A step whose owner is not built loads nothing and says so: one line at the end of the load names them all.
        Assert.DoesNotContain("the user interface: performance and frame-rate settings", DataLoadSeam.Reported);
        Assert.All(DataLoadSeam.Reported, seam => Assert.Single(game.Log, l => l.Text.StartsWith("[load] ", StringComparison.Ordinal) && l.Text.Contains(seam, StringComparison.Ordinal)));
        Assert.DoesNotContain("the economy: build-menu items", DataLoadSeam.Reported);
        Assert.DoesNotContain("the economy: daily chests", DataLoadSeam.Reported);
        Assert.Equal(Enumerable.Range(1, 38), game.Game.CompletedDataLoadSteps);
        Assert.Empty(game.Game.FailedDataLoadSteps);
    }

    [Fact]
    public void The_audio_steps_wait_for_the_sound_set_up_and_a_silent_host_still_loads()
    {
        // A game that loaded nothing yet.
        _ = new OwnGame();
        Assert.False(G.AudioManagerLoaded());
        using var game = GameDriver.Start(new GameDriverOptions { Sound = false });
        game.UntilWorldMap();
        Assert.True(G.AudioManagerLoaded());
        Assert.False(AudioManager.Exists);
    }

    [Fact]
    public void The_player_and_settings_records_of_one_run_are_applied_in_the_next()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        using var game = GameDriver.Start(new GameDriverOptions { BeforeBoot = analytics.Join });
        game.UntilWorldMap();
        game.Game!.m_mostRecentHomeID = Globals.k_homeLevelID;
        MusicManager.MusicMultiple = 3;
        MusicManager.HomeMusicIndex = 2;
        AudioManager.Instance!.IsSoundOn = false;
        MusicManager.Instance!.MusicToggled(false);
        game.Restart();
        game.UntilWorldMap();

        Assert.Equal(Globals.k_homeLevelID, game.Game!.m_mostRecentHomeID);
        Assert.Equal((3, 2), (MusicManager.MusicMultiple, MusicManager.HomeMusicIndex));
        Assert.False(AudioManager.Instance!.IsSoundOn);
        Assert.False(MusicManager.Instance!.IsMusicOn);
        Assert.Contains(game.SaveStore!.QueryAllDataSaveToKeyValuePairs()!, row => row.key == QoSaveLoad.k_settings);
        // Both runs end their load the same way; the once-per-install events went in the first run only.
        Assert.Equal(2, analytics.Named("load", "type", "game_data_load_finish").Count(e => e["step"] == "11"));
        Assert.Single(analytics.Named("device_info"));
        Assert.Equal("disabled", Assert.Single(analytics.Named("disable_purchase_state"))["state"]);
    }

    [Fact]
    public void A_player_record_that_cannot_be_read_is_reported_by_its_step_and_loading_goes_on()
    {
        using var game = GameDriver.Start(new GameDriverOptions
        {
            BeforeBoot = d => WriteRow(d.DataFolder, QoSaveLoad.k_playerData, "{\"70\":\"not a number\"}"),
        });
        game.UntilWorldMap();
        Assert.Equal(["load_Script26_error"], game.Game!.FailedDataLoadSteps);
    }

    [Fact]
    public void The_saved_game_step_reports_how_it_found_the_store_and_loading_goes_on()
    {
        var events = new List<string>();
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        analytics.Tracked += e =>
        {
            if (e.Name == Orrowin.services.analytics.QoAnalyticsHelper.k_saveEvent)
            {
                events.Add(e["type"]);
            }
        };
        void Listen(GameDriver d) => analytics.Join(d);

        // A store that cannot be made, and no database file: the legacy files, the sync engine off.
        using (var broken = GameDriver.Start(new GameDriverOptions { SyncManager = () => throw new IOException("locked"), BeforeBoot = Listen }))
        {
            broken.UntilWorldMap();
        }
        Assert.Equal(["fallback_binary", "syncmanager_disabled"], events);

        // A store that holds data from an earlier run loads it.
        events.Clear();
        using var game = GameDriver.Start(new GameDriverOptions { BeforeBoot = Listen });
        game.UntilWorldMap();
        game.Restart();
        game.UntilWorldMap();
        Assert.Equal(["already_migrated"], events);
    }

    /// <summary>A row in the save database of a data folder, as an earlier run would have left it.</summary>
    private static void WriteRow(string folder, string file, string data)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "ow_db.db") + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL); INSERT OR REPLACE INTO storage (file, data) VALUES (@file, @data);";
        cmd.Parameters.AddWithValue("@file", file);
        cmd.Parameters.AddWithValue("@data", data);
        cmd.ExecuteNonQuery();
    }
}
