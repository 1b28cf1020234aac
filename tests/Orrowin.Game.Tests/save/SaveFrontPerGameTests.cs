/*
 * Runs two game hosts in one process and checks that the static save names reach the state of
 * whichever host is current. The constructor opens one Run per host, recording the folder and
 * store set up while that host was current. The tests then switch with MakeCurrent and compare the
 * static names with the matching Run. Any use of a static name must follow MakeCurrent for the
 * intended game, or it reads or changes the other game's state. Dispose switches between the hosts
 * in the same way to clear each one's statics.
 */
using Microsoft.Data.Sqlite;
using Orrowin.Engine;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Game.Tests.save;

/// <summary>
/// Two games in one process, each with its own host, data folder and store: through the same static names
/// each sees only its own save front, and the worker jobs of a save run in the game that started it.
/// </summary>
public sealed class SaveFrontPerGameTests : FoundationTestBase
{
    /// <summary>
    /// Keeps what was set while Host was current, so a test can tell which game a static name
    /// answered for.
    /// </summary>
    private sealed record Run(GameHost Host, string Folder, QoSyncManagerSQLite Store);

    /// <summary>A record whose export notes the data folder its worker job sees through the static name.</summary>
    private sealed class FolderProbe : ISyncObject
    {
        /// <summary>
        /// Stays null until Export runs, so a probe that no job exported fails the folder
        /// comparison too.
        /// </summary>
        public string? Seen;

        public QoSyncObject Export()
        {
            // Read on whichever thread runs the export, so the value shows which game that thread
            // resolves the static name to.
            Seen = SqliteUtilities.DataFolder;
            return new QoSyncObject();
        }

        public void Import(QoSyncObject data) { }
    }

    private readonly Run m_first;
    private readonly Run m_second;

    public SaveFrontPerGameTests()
    {
        QoSaveLoad.CurrentUserId = static () => "tester";
        // The first run takes the base class's host, so this class creates and disposes only the
        // second one.
        m_first = Open(m_host);
        m_second = Open(new GameHost(m_clock));
    }

    private static Run Open(GameHost host)
    {
        // Must come first: the folder and the sync manager instance set below belong to the
        // current game.
        host.MakeCurrent();
        // The Guid keeps the two games' folders apart, so comparing folders can tell the games
        // apart, and repeated runs don't meet each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "orrowin-two-saves-" + Guid.NewGuid().ToString("N"));
        SqliteUtilities.DataFolder = folder;
        var store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(store, new SceneObject(host, "sync").AddComponent<SyncHost>());
        return new Run(host, folder, store);
    }

    public override void Dispose()
    {
        // The resets act on the current game, so each host is made current in turn. The first host
        // comes last and is therefore current when base.Dispose runs.
        foreach (Run run in new[] { m_second, m_first })
        {
            run.Host.MakeCurrent();
            QoSyncManager.ResetStaticFields();
            SqliteUtilities.DataFolder = null;
        }
        // Pooled connections can keep the database files open, which would stop the folder deletes
        // below on Windows.
        SqliteConnection.ClearAllPools();
        m_second.Host.Dispose();
        base.Dispose();
        foreach (Run run in new[] { m_first, m_second })
        {
            // A folder that is missing or still in use raises an IOException; leftovers in the
            // temp directory don't fail a test.
            try
            {
                Directory.Delete(run.Folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<string> StoredFiles(string folder)
    {
        // Opens the database file directly, so the result doesn't depend on the current game.
        // Read-only mode makes a missing file an error instead of creating it, and without pooling
        // the file is released when the method returns.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, QoSyncManagerSQLite.DB_NAME + ".db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using SqliteCommand cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT file FROM storage ORDER BY file;";
        using SqliteDataReader reader = cmd.ExecuteReader();
        var files = new List<string>();
        while (reader.Read())
        {
            files.Add(reader.GetString(0));
        }
        return files;
    }

    [Fact]
    public void Each_game_saves_into_its_own_folder_and_its_save_front_sees_only_its_own_saves()
    {
        m_first.Host.MakeCurrent();
        var firstFlushes = new List<bool>();
        // Subscribed while the first game is current; the single true expected at the end proves
        // that the second game's save does not reach this handler.
        QoSaveLoad.SaveFlushed += firstFlushes.Add;
        QoSyncManager.SetEnabled(true);
        QoSaveLoad.Save("Level_1_stats", new SaveData_LevelStats { m_timesWon = 1 });

        m_second.Host.MakeCurrent();
        // The first game has just been enabled, so a flag shared by both would read true here.
        Assert.False(QoSyncManager.IsEnabled);
        QoSyncManager.SetEnabled(true);
        QoSaveLoad.Save("Level_2_stats", new SaveData_LevelStats { m_timesWon = 2 });
        // Set for the second game only; the first one must still read false after the switch back.
        SaveLoad.SAVE_DISABLED = true;

        Assert.Same(m_second.Store, QoSyncManager.instance);
        Assert.Equal(m_second.Folder, SqliteUtilities.DataFolder);
        Assert.Equal(["Level_2_stats"], QoSaveLoad.RecentSaves.Select(s => s.File));
        Assert.Null(QoSaveLoad.LoadObject("Level_1_stats"));
        Assert.Equal(2, QoSaveLoad.Load<SaveData_LevelStats>("Level_2_stats")!.m_timesWon);
        LocalBinaryDBMgr secondBackup = LocalBinaryDBMgr.GetInstance();
        Assert.Equal(Path.Combine(m_second.Folder, LocalBinaryDBMgr.k_rootFolder), LocalBinaryDBMgr.SaveFolder);

        m_first.Host.MakeCurrent();
        Assert.Same(m_first.Store, QoSyncManager.instance);
        Assert.Equal(m_first.Folder, SqliteUtilities.DataFolder);
        Assert.False(SaveLoad.SAVE_DISABLED);
        Assert.Equal(["Level_1_stats"], QoSaveLoad.RecentSaves.Select(s => s.File));
        Assert.Null(QoSaveLoad.LoadObject("Level_2_stats"));
        Assert.Equal(1, QoSaveLoad.Load<SaveData_LevelStats>("Level_1_stats")!.m_timesWon);
        Assert.NotSame(secondBackup, LocalBinaryDBMgr.GetInstance());
        Assert.Equal(Path.Combine(m_first.Folder, LocalBinaryDBMgr.k_rootFolder), LocalBinaryDBMgr.SaveFolder);
        // The first game's handler heard its own flush and not the second game's.
        Assert.Equal([true], firstFlushes);

        // Looks at the rows on disk, which rules out both games writing to one database with the
        // front merely hiding the foreign record.
        Assert.Equal(["Level_1_stats"], StoredFiles(m_first.Folder));
        Assert.Equal(["Level_2_stats"], StoredFiles(m_second.Folder));
    }

    [Fact]
    public void A_game_that_keeps_its_saves_for_the_user_who_left_saves_for_that_user_and_the_other_game_for_its_own()
    {
        m_first.Host.MakeCurrent();
        QoSyncManager.SetEnabled(true);
        QoSaveLoad.KeepSavesFor("left");
        QoSaveLoad.Save("Level_1_stats", new SaveData_LevelStats { m_timesWon = 1 });
        // RecentSaves pairs a user with a file. The save goes under the kept user "left", although
        // CurrentUserId still answers "tester".
        Assert.Equal(("left", "Level_1_stats"), QoSaveLoad.RecentSaves[^1]);
        Assert.Equal("tester", QoSaveLoad.CurrentUserId());

        m_second.Host.MakeCurrent();
        QoSyncManager.SetEnabled(true);
        QoSaveLoad.CurrentUserId = static () => "signed-in";
        QoSaveLoad.Save("Level_2_stats", new SaveData_LevelStats { m_timesWon = 2 });
        // The whole list is compared: the second game has neither the first game's entry nor its
        // kept user.
        Assert.Equal([("signed-in", "Level_2_stats")], QoSaveLoad.RecentSaves);
    }

    [Fact]
    public async Task The_worker_jobs_of_an_export_read_the_hubs_of_the_game_that_started_it()
    {
        m_first.Host.MakeCurrent();
        var probes = Enumerable.Range(0, 40).Select(_ => new FolderProbe()).ToList();
        // The key function ignores the probe and returns a fresh Guid, so no two exports share a
        // key.
        Task<QoSyncObject> export = new MultiThreadArrayExporter<FolderProbe>(4, probes).Export(_ => Guid.NewGuid().ToString("N"));
        // The second game is current on this thread while the first one's jobs run.
        m_second.Host.MakeCurrent();
        // The limit turns a job that never finishes into a TimeoutException instead of a hanging
        // test run.
        await export.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.All(probes, p => Assert.Equal(m_first.Folder, p.Seen));
    }

    [Fact]
    public void A_write_that_fails_on_a_worker_job_is_recorded_for_its_own_game()
    {
        m_first.Host.MakeCurrent();
        // The record below is 508 characters long (500 x's and 8 of JSON around them), well over
        // 100, so its write goes to a worker job.
        m_first.Store.OffMainThreadFromChars = 100;
        m_first.Store.BeforeCommit = static () => throw new SqliteException("database or disk is full", 13);
        var batch = new QoSyncAction(SyncType.Asynchronous);
        batch.Add(new SyncAction_ReplaceFile("big", new QoSyncObject("{\"0\":\"" + new string('x', 500) + "\"}"), false));
        // True means only that the batch was accepted; the failing commit shows up later in
        // Status.
        Assert.True(m_first.Store.ApplyActionToGameState(batch));

        DateTime end = DateTime.UtcNow.AddSeconds(20);
        // Ends when the failure arrives or after 20 real seconds, in which case the Error
        // assertion below fails. Status is read from the store object itself, so it doesn't matter
        // which host is current inside the loop.
        while (m_first.Store.Status == UpdateStatus.Ok && DateTime.UtcNow < end)
        {
            m_clock.Advance(1.0 / 60);
            m_first.Host.Step();
            m_second.Host.Step();
        }

        m_first.Host.MakeCurrent();
        Assert.Equal(UpdateStatus.Error, m_first.Store.Status);
        Assert.Equal(13, Assert.IsType<SqliteException>(QoSyncManagerSQLite.LastWriteFailure).SqliteErrorCode);
        // LastWriteFailure is a static name, so the second game must be current for its own empty
        // value to be read.
        m_second.Host.MakeCurrent();
        Assert.Null(QoSyncManagerSQLite.LastWriteFailure);
        Assert.Equal(UpdateStatus.Ok, m_second.Store.Status);
    }
}
