/*
 * Plays the whole game through GameDriver and checks what its save database holds across quits and
 * restarts. Restart starts the game again on the same data folder, so whatever the first run wrote
 * is what the second one finds. One test reloads ordinary saves, one follows a save into the
 * binary backup, and one replaces the database with noise and recovers from a backup. The static
 * save names answer for the running game, so each test first waits for the login screen, the world
 * map or the failure screen.
 */
using Orrowin.Game.Tests.Driver;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;

namespace Orrowin.Game.Tests.save;

/// <summary>The save store in the whole game: the real start-up, quit and a second start on the same data folder.</summary>
public sealed class SaveGameTests
{
    private static string DbPath(GameDriver game) => Path.Combine(game.DataFolder, "ow_db.db");

    [Fact]
    public void A_second_start_loads_what_the_first_saved()
    {
        // Without AutoPlay the game stops at the login screen, where the progress text can be
        // read; the test then presses Play itself.
        using var game = GameDriver.Start(new GameDriverOptions { AutoPlay = false });
        Assert.Equal("No saved game yet: a new game starts.", AtLogin(game));
        game.Host.FindFirst<InitializeServices>()!.LoginContainer!.PressPlay();
        game.UntilWorldMap();
        Assert.True(File.Exists(DbPath(game)));
        // The non-ASCII letter checks text encoding on the way to disk and back.
        QoSaveLoad.Save("Level_7_stats", new SaveData_LevelStats { m_timesWon = 7, m_eventID = "é" });
        string worldMap = QoSaveLoad.LoadWorldMap()!;
        // Both sides end in the same Export and WriteToJson, so the comparison is between records
        // and not between two ways of formatting the text.
        Assert.Equal(SaveData_Map_World.GetNewData().Export().WriteToJson(), new SaveData_Map_World(new QoSyncObject(worldMap)).Export().WriteToJson());

        game.Restart();
        Assert.Equal("Saved game found: player record and world map.", AtLogin(game));
        game.Host.FindFirst<InitializeServices>()!.LoginContainer!.PressPlay();
        game.UntilWorldMap();
        var stats = new SaveData_LevelStats(QoSaveLoad.LoadObject("Level_7_stats")!);
        Assert.Equal((7, "é"), (stats.m_timesWon, stats.m_eventID));
        // The raw stored text holds the letter as an escape, while the record loaded above gives
        // it back as "é".
        Assert.Contains("\"8\":\"\\u00e9\"", QoSaveLoad.Load("Level_7_stats"), StringComparison.Ordinal);
        Assert.NotNull(QoSaveLoad.LoadPlayerData());
        Assert.Equal(2, game.Runs);
        Assert.True(QoSyncManager.IsConnected);
    }

    private static string AtLogin(GameDriver game)
    {
        // Both flags must hold in the same check. While no InitializeServices object exists, the
        // pattern is false and the wait goes on.
        game.Until(() => game.Host.FindFirst<InitializeServices>() is { LoginPanelShowing: true, ServicesReady: true }, "the login screen");
        return LoginPanel.DescribeStoredProgress();
    }

    [Fact]
    public void A_save_in_the_game_takes_the_backup_once_every_file_has_its_binary_form_and_holds_it_back_before()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        var flushes = new List<bool>();
        QoSaveLoad.SaveFlushed += flushes.Add;

        QoSaveLoad.SaveEssentials();

        // No frame runs after SaveEssentials, so the flush has to be complete when that call
        // returns.
        Assert.Equal([true], flushes);
        Assert.Equal(0, QoSyncManager.instance!.PendingCount);
        string folder = LocalBinaryDBMgr.UserFolder(Orrowin.accounts.AuthMgr.Instance.GetUserId())!;
        // Decides which outcome is checked: with any file listed here the backup must be held back
        // and the log must name the files; with none, the backup must be written.
        List<string> missing = QoSaveLoad.FilesWithoutBinaryForm(QoSyncManager.instance);
        if (missing.Count > 0)
        {
            // The player-wide text records have no binary form yet: no copy without them.
            Assert.False(File.Exists(Path.Combine(folder, LocalBinaryDBMgr.k_dataFile)));
            Assert.Contains(game.Log, l => l.Text.Contains("The binary backup waits: no binary form for " + string.Join(", ", missing), StringComparison.Ordinal));
            return;
        }
        // The pair is written on a worker: no frame waits on the disk.
        game.UntilWithThreads(() => !LocalBinaryDBMgr.GetInstance().IsWriting, "the backup written", 30);
        // Read only after IsWriting has cleared, since the worker could otherwise still be filling
        // the file.
        var files = SaveBinaryPack.Decode(File.ReadAllBytes(Path.Combine(folder, LocalBinaryDBMgr.k_dataFile)));
        // An empty record (no purchases yet) travels in the pack as its empty form; the listing leaves empty files out.
        Assert.Equal(QoSyncManager.instance.GetAllSaveFile().Select(f => f.key).Order(), files.Where(f => !f.Value.IsEmpty()).Select(f => f.Key).Order());
        Assert.Contains(QoSaveLoad.k_playerData, files.Keys);
        Assert.True(File.Exists(Path.Combine(folder, LocalBinaryDBMgr.k_metaFile)));
    }

    [Fact]
    public void A_spoilt_database_stops_on_the_fatal_screen_keeps_the_original_and_is_rebuilt_once_a_backup_is_there()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        // The game is shut down before its files are changed, so the running store can't write
        // over the spoilt database.
        game.Quit();
        // The first run may already have left a backup; without one the spoilt database has nothing to rebuild from.
        string backups = Path.Combine(game.DataFolder, "BinarySaveData");
        if (Directory.Exists(backups))
        {
            Directory.Delete(backups, true);
        }
        // The fixed seed gives the same noise in each run. The array is kept as the reference for
        // both later checks that the bytes survived.
        byte[] spoilt = new byte[8192];
        new Random(5).NextBytes(spoilt);
        File.WriteAllBytes(DbPath(game), spoilt);

        game.Restart();
        game.Until(() => FatalFailureScreen.Showing, "the fatal-failure screen");
        // The end of the game's log is passed as the failure message, to show why the button is
        // missing.
        Assert.True(FatalFailureScreen.Current!.RetryButton!.SceneObject.ActiveSelf, game.LastLog(30));
        // With no backup to rebuild from, the unreadable database stays in place, byte for byte.
        Assert.Equal(spoilt, File.ReadAllBytes(DbPath(game)));
        Assert.NotEqual(GameStateID.WorldMap, game.State);

        // The pack holds only a fresh world map, which is enough for the rebuilt game to reach the
        // map.
        byte[] backup = SaveBinaryPack.Make(new[] { new KeyValuePair<string, QoSyncObject>("_WorldMap", SaveData_Map_World.GetNewData().Export()) })!;
        // The backup pair as an earlier run left it in the data folder.
        string user = Orrowin.accounts.AuthMgr.Instance.GetUserId();
        Assert.True(LocalBinaryDBMgr.GetInstance().CanSave(user, new LocalBinaryDBMgr.MetaInfoSaveData()));
        LocalBinaryDBMgr.GetInstance().WriteSaveData(user, new LocalBinaryDBMgr.MetaInfoSaveData(), backup);
        // The path is spelled out in literals, so a changed folder or file name shows up here.
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "BinarySaveData", LocalBinaryDBMgr.FolderNameOf(user), "saveData.bin")));
        FatalFailureScreen.Current.RetryButton.Click();
        game.UntilWorldMap();
        // The rebuild set the spoilt file aside under another name before a new database took its
        // place.
        Assert.Equal(spoilt, File.ReadAllBytes(Path.Combine(game.DataFolder, "ow_db.corrupt.db")));
        Assert.NotNull(QoSaveLoad.LoadWorldMap());
        Assert.True(QoSyncManager.IsConnected);
    }
}
