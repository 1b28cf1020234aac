/*
 * Spoils the stored data between two runs, or makes the store throw, and checks what the player
 * meets next. Most tests play until the camp is saved, change the database found by DbPath or set
 * a hook that throws, then wait for a popup or for FatalFailureScreen. The backup in BackupFolder
 * is the measure of a rebuilt save: every file it names must be back. Files are changed only while
 * no run has them open, that is after Quit or in BeforeBoot, and the helpers open SQLite without
 * pooling so that no handle outlives them.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Damaged stored data on the player's data folder: the game still starts and keeps what it can read.</summary>
public sealed class DamagedStoreTests
{
    [Fact]
    public void Stored_timers_with_a_null_date_a_lone_surrogate_and_an_absurd_duration_cost_only_themselves_at_the_next_start()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        // The surrogate is written as a JSON escape, so it is the JSON reader that meets it and
        // not the C# string. 1e308 is a valid double but far beyond what a TimeSpan can hold.
        QoServices.GetDB().SetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA,
            "[{\"ID\":\"a\",\"ActivationTime\":null},{\"ID\":\"s\",\"ActivationTime\":\"\\ud800\"},{\"ID\":\"b\",\"ActivationTime\":\"2024-05-01T08:30:12Z\",\"Duration\":1e308},"
            + "{\"ID\":\"kept\",\"ActivationTime\":\"2024-05-01T08:30:12Z\",\"RemainingTime\":0.0,\"Duration\":60.0,\"Status\":1}]", true);

        game.Restart();
        game.UntilWorldMap();

        ITimerService timers = QoServices.GetTimerService();
        // The whole list is compared: the three bad entries are gone and the one after them is
        // still read.
        Assert.Equal(["kept"], timers.GetTimerIDList()!);
        Assert.Equal(EnumTimerStatus.EXPIRED, timers.GetTimer("kept")!.Status);
        Assert.Contains(game.Log, l => l.Text.Contains("Stored timers could not all be read", StringComparison.Ordinal));
        game.ToCamp();
    }

    /// <summary>
    /// Logged when the store is taken for a new player's. A spoilt save must not be, or the
    /// player's progress would be passed over.
    /// </summary>
    private const string k_newUserWarning = "no data found in database! Is this a new user?";

    private static string DbPath(GameDriver game) => Path.Combine(game.DataFolder, QoSyncManagerSQLite.DB_NAME + ".db");

    /// <summary>
    /// Fails unless there is exactly one backup folder, so it may be called only after a run has
    /// made its backup.
    /// </summary>
    private static string BackupFolder(GameDriver game) =>
        Assert.Single(Directory.GetDirectories(Path.Combine(game.DataFolder, LocalBinaryDBMgr.k_rootFolder)));

    /// <summary>
    /// Read-only mode keeps the check from creating a missing database or changing the one it looks
    /// at.
    /// </summary>
    private static bool HasTable(string path, string table)
    {
        using var connection = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name=$name";
        cmd.Parameters.AddWithValue("$name", table);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// The connection's default mode creates a missing file, which the test with only empty tables
    /// relies on. Several statements may be given in one string, parted by semicolons.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        connection.Open();
        using SqliteCommand cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Flips bits across the b-tree pages of the file (all but the first page, which holds the header and the schema).</summary>
    private static void FlipPages(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // SQLite keeps the page size as two bytes, high byte first, at offset 16: the bytes 16 and
        // 0 give 4096.
        int pageSize = (bytes[16] << 8) | bytes[17];
        // With a single page the loop below would flip nothing and the test would run on a sound
        // file.
        Assert.True(bytes.Length >= 2 * pageSize, "a save of more than one page");
        for (int page = pageSize; page < bytes.Length; page += pageSize)
        {
            for (int at = 0; at < 12; at++)
            {
                // Hits the start of the page, where a b-tree page keeps its header. A leaf table
                // page's type byte 0x0D becomes 0x57, which is no page type, while the untouched
                // first page still lets the file open.
                bytes[page + at] ^= 0x5A;
            }
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// In both cases that add this table the spoilt file is not expected to be kept aside, unlike
    /// the same damage without it.
    /// </summary>
    private const string k_mark = "CREATE TABLE storage_b (file STRING PRIMARY KEY,data BLOB); INSERT INTO storage_b VALUES ('InRepaired', x'00');";

    /// <summary>
    /// Each of the first three values breaks in its own way: a fraction for the date, a lone
    /// surrogate in a text, and a number beyond the 32-bit range (2147483647).
    /// </summary>
    private const string k_badValues = "{\"UnixDate\":1.5,\"DragonPower\":\"\\ud800\",\"Stars\":99999999999,\"Tiled\":0,\"engineID\":\"\"}";
    /// <summary>
    /// Here the lone surrogate sits in a property name instead of a value, so it is met while names
    /// are matched.
    /// </summary>
    private const string k_brokenName = "{\"UnixDate\":1,\"DragonPower\":1,\"S\\ud800tars\":1,\"Tiled\":0,\"engineID\":\"\"}";

    /// <summary>
    /// The first text of a row must equal a case label in the test's switch. The switch has no
    /// default, so a misspelt one would leave the database sound and the wait for the notice would
    /// fail.
    /// </summary>
    public static TheoryData<string, bool, string> Spoils => new()
    {
        // how ow_db.db is spoilt, whether the spoilt file is kept aside as ow_db.corrupt.db, the backup's meta.json spoilt too (or "")
        { "missing", false, "" },
        { "0 bytes", true, "" },
        { "no storage table", true, "" },
        { "an empty storage table", true, k_badValues },
        { "a repair mark beside an empty storage table", false, "" },
        { "a repair mark without a storage table", false, k_badValues },
        { "bit flips in its pages", true, "" },
        { "bit flips in its pages", true, k_badValues },
        { "bit flips in its pages", true, k_brokenName },
        { "not a database", true, "" },
    };

    [Theory]
    [MemberData(nameof(Spoils))]
    public void A_spoilt_save_database_is_rebuilt_from_the_backup_the_board_comes_up_and_the_player_is_told_once(string spoil, bool keptAside, string spoiltMeta)
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(10);
        // The first backup of a new player is taken before its camp is saved; the next run's first save carries the camp.
        game.Restart();
        game.UntilInLevel();
        game.Frames(10);
        // Ends the run before its files are changed; the driver still gives the data folder and
        // the log, and Restart starts the next run on the same folder.
        game.Quit();
        string db = DbPath(game);
        string folder = BackupFolder(game);
        OrderedDictionary<string, QoSyncObject> backup = SaveBinaryPack.Decode(File.ReadAllBytes(Path.Combine(folder, LocalBinaryDBMgr.k_dataFile)));
        // Without the camp in the backup, a rebuilt save could not bring the board up.
        Assert.Contains(Globals.k_homeLevelID, backup.Keys);
        if (spoiltMeta.Length > 0)
        {
            // Only the description beside the backup is spoilt; the data file stays whole, so the
            // rebuild must succeed without a readable description.
            File.WriteAllText(Path.Combine(folder, LocalBinaryDBMgr.k_metaFile), spoiltMeta);
        }
        switch (spoil)
        {
            case "missing":
                File.Delete(db);
                break;
            case "0 bytes":
                // SQLite opens an empty file as a new database without an error, so this damage
                // shows only as missing tables.
                File.WriteAllBytes(db, []);
                break;
            case "no storage table":
                Sql(db, "DROP TABLE storage;");
                break;
            case "an empty storage table":
                // The table stays and the database opens cleanly, so only the lack of rows tells
                // that the save is lost.
                Sql(db, "DELETE FROM storage;");
                break;
            case "a repair mark beside an empty storage table":
                Sql(db, "DELETE FROM storage; " + k_mark);
                break;
            case "a repair mark without a storage table":
                Sql(db, "DROP TABLE storage; " + k_mark);
                break;
            case "bit flips in its pages":
                FlipPages(db);
                break;
            case "not a database":
                // The text has no SQLite header, so the file is refused as a database at its first
                // use.
                File.WriteAllBytes(db, Encoding.ASCII.GetBytes(new string('x', 8192)));
                break;
        }
        // Taken before the restart, which rebuilds the database, so that the file kept aside can
        // be compared byte for byte. It is null when the file was deleted, a case in which nothing
        // is kept.
        byte[]? spoilt = File.Exists(db) ? File.ReadAllBytes(db) : null;
        // The log runs on over restarts, and the first run of a new player may rightly hold the
        // new-user warning. Only lines from here on are judged.
        int logFrom = game.Log.Count;

        game.Restart();
        game.UntilInLevel();
        game.Until(() => PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition { HeaderText: var h } && h == ScriptLocalization.Get(SaveRestoredNotice.k_headerTerm),
            "the notice that the save was restored");

        var log = game.Log.Skip(logFrom).ToList();
        Assert.DoesNotContain(log, l => l.Text.Contains(k_newUserWarning, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Text.Contains("rebuilt from the backup of", StringComparison.Ordinal));
        Assert.All(backup.Keys, file => Assert.True(game.SaveStore!.GameState.Files.ContainsKey(file), file + " is back"));
        string corrupt = Path.Combine(game.DataFolder, QoSyncManagerSQLite.DB_NAME + QoSyncManagerSQLite.k_corruptSuffix + ".db");
        Assert.Equal(keptAside, File.Exists(corrupt));
        if (keptAside)
        {
            // The player's damaged file is kept exactly as it was found, not as a repair attempt
            // left it.
            Assert.Equal(spoilt, File.ReadAllBytes(corrupt));
        }
        Assert.False(File.Exists(Path.Combine(game.DataFolder, QoSyncManagerSQLite.DB_NAME_b + ".db")));

        game.Frames(30);
        game.Click("BlueButton");
        game.Frames(30);
        // Null both when no popup is up and when it is of another kind, so this checks only that
        // no one-button notice is showing.
        Assert.Null((PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);

        // Told once: the next start finds a sound store and says nothing.
        game.Restart();
        game.UntilInLevel();
        game.Frames(30);
        Assert.Null((PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        Assert.Null(SaveRestoredNotice.Pending);
    }

    [Fact]
    public void A_database_of_only_empty_tables_with_no_backup_anywhere_is_kept_aside_and_the_game_starts_as_a_new_player_saying_so()
    {
        byte[]? made = null;
        using var game = GameDriver.Start(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            BeforeBoot = g =>
            {
                // The hook runs before every boot. Without this check the restart below would try
                // to create the tables again in the new player's store.
                if (g.Runs == 1)
                {
                    // An empty repair mark beside an empty store, and no backup folder at all.
                    Sql(DbPath(g), "CREATE TABLE storage (file TEXT PRIMARY KEY,data TEXT NOT NULL); CREATE TABLE storage_b (file STRING PRIMARY KEY,data BLOB);");
                    made = File.ReadAllBytes(DbPath(g));
                    Assert.False(Directory.Exists(Path.Combine(g.DataFolder, LocalBinaryDBMgr.k_rootFolder)));
                }
            },
        });
        game.UntilInLevel();
        // The body is compared here, as it is what tells starting anew from a save restored from a
        // backup.
        game.Until(() => SaveStoreSetAside() == ScriptLocalization.Get(SaveRestoredNotice.k_startedAnewBodyTerm), "the notice that the game starts anew");

        Assert.Equal(0, game.Read(static () => Orrowin.shell.CrashReporter.CrashCount));
        Assert.Contains(game.Log, l => l.Text.Contains("kept aside", StringComparison.Ordinal) && l.Text.Contains("new player", StringComparison.Ordinal));
        string corrupt = Path.Combine(game.DataFolder, QoSyncManagerSQLite.DB_NAME + QoSyncManagerSQLite.k_corruptSuffix + ".db");
        // The bytes in made are not compared; that they are set proves the hook ran.
        Assert.True(File.Exists(corrupt) && made != null);
        // The mark's table tells the two files apart: the one set aside has it and the new
        // player's database does not.
        Assert.True(HasTable(corrupt, QoSyncManagerSQLite.DB_TABLE_NAME_B), "the kept file is the one with the mark");
        Assert.False(HasTable(DbPath(game), QoSyncManagerSQLite.DB_TABLE_NAME_B));
        game.Frames(30);
        game.Click("BlueButton");
        game.Frames(30);

        // The new player's store is sound: the next start neither repairs nor tells anything.
        game.Restart();
        game.UntilInLevel();
        game.Frames(30);
        Assert.Null((PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        Assert.Equal(0, game.Read(static () => Orrowin.shell.CrashReporter.CrashCount));

        static string? SaveStoreSetAside() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText;
    }

    /// <summary>
    /// Leaves the game quit, with the camp in both the database and the backup. It takes two runs
    /// to get there, and the caller must restart before playing on.
    /// </summary>
    private static void PlayCampIntoTheBackup(GameDriver game)
    {
        game.UntilInLevel();
        game.Frames(10);
        game.Restart();
        game.UntilInLevel();
        game.Frames(10);
        game.Quit();
    }

    /// <summary>
    /// Gathers what can be read on screen from active labels and button captions. A missing text
    /// becomes an empty one, so callers can search each without a null check.
    /// </summary>
    private static IEnumerable<string> VisibleTexts(GameDriver game) =>
        game.Host.FindAll<Orrowin.Engine.Ui.UiLabel>().Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text)
            .Concat(game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.Text)).Select(t => t ?? "");

    [Theory]
    [InlineData(2)] // the first try and the retry fail; the backup loads
    [InlineData(3)] // the backup does not load either: only Quit is left
    public void A_saved_game_that_does_not_open_offers_the_backup_with_what_it_holds_retry_once_and_quit(int failedLoads)
    {
        bool failing = false;
        // Counts loads only once failing is set: the start is 1, the retry 2 and the backup's load
        // 3. So 2 failures let the backup through and 3 stop it too.
        int loads = 0;
        using var game = GameDriver.Start(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            // Once the camp is in the backup, the stored game fails to load as an unreadable disk would.
            BeforeBoot = _ => QoSyncManagerSQLite.BeforeLoad = () =>
            {
                if (failing && ++loads <= failedLoads)
                {
                    throw new SqliteException("disk I/O error", 10);
                }
            },
        });
        PlayCampIntoTheBackup(game);
        string db = DbPath(game);
        // The file itself is sound, as only the hook throws. Its bytes later show that failed
        // loads leave it alone and that loading the backup sets it aside whole.
        byte[] stored = File.ReadAllBytes(db);
        failing = true;
        game.Restart();

        game.Until(() => FatalFailureScreen.Showing, "the fatal-failure screen");
        // Long enough for the loading screen under it to change its hint.
        game.Seconds(4);
        FatalFailureScreen screen = FatalFailureScreen.Current!;
        Assert.True(screen.RetryButton!.SceneObject.ActiveSelf);
        Assert.True(screen.BackupButton!.SceneObject.ActiveSelf);
        Assert.True(screen.QuitButton!.SceneObject.ActiveSelf);
        Assert.StartsWith(FatalFailureScreen.k_body, screen.BodyLabel!.Text, StringComparison.Ordinal);
        Assert.Contains("Your backup of", screen.BodyLabel.Text, StringComparison.Ordinal);
        // Looks for a bare path, meaning a text with a slash and no space. A sentence that happens
        // to contain a slash passes.
        Assert.DoesNotContain(VisibleTexts(game), t => t.Contains('/') && !t.Contains(' '));

        game.Click("Retry");
        game.Until(() => FatalFailureScreen.Showing, "the screen after the retry failed too");
        game.Frames(5);
        // The retry is offered once. The same screen object is shown again after each failure, so
        // the local from the first showing still serves.
        Assert.False(screen.RetryButton.SceneObject.ActiveSelf);
        Assert.Contains(FatalFailureScreen.k_retryDidNotHelp, screen.BodyLabel.Text, StringComparison.Ordinal);
        Assert.True(screen.BackupButton.SceneObject.ActiveSelf);
        Assert.Equal(stored, File.ReadAllBytes(db));

        game.Click("LoadBackup");
        if (failedLoads == 3)
        {
            game.Until(() => FatalFailureScreen.Showing, "the screen after the backup failed too");
            Assert.False(screen.RetryButton.SceneObject.ActiveSelf);
            Assert.False(screen.BackupButton.SceneObject.ActiveSelf);
            Assert.True(screen.QuitButton.SceneObject.ActiveSelf);
            // Only Quit is left in this case, so there is no level to wait for and no restored
            // notice.
            return;
        }
        game.UntilInLevel();
        game.Until(() => PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition { HeaderText: var h } && h == ScriptLocalization.Get(SaveRestoredNotice.k_headerTerm),
            "the notice that the save was restored");
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(game.DataFolder, QoSyncManagerSQLite.DB_NAME + QoSyncManagerSQLite.k_corruptSuffix + ".db")));
        Assert.Equal(3, loads);
    }

    public static TheoryData<int, string> FolderFaults => new()
    {
        // what SQLite answers a write, the term naming the cause
        { 8, StoreFailure.k_readOnlyTerm }, // attempt to write a readonly database
        { 13, StoreFailure.k_fullTerm }, // database or disk is full
    };

    [Theory]
    [MemberData(nameof(FolderFaults))]
    public void A_save_refused_by_a_read_only_or_full_data_folder_stops_on_a_screen_naming_the_cause_and_the_folder(int sqliteCode, string term)
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(10);
        // Set once the camp is up, so that the start and its own saves are not disturbed. From
        // here on every row write throws with the given SQLite code.
        game.SaveStore!.Database!.BeforeRowWrite = (_, _) => throw new SqliteException("the folder refuses the write", sqliteCode);

        // Pausing makes the game save, which brings it to the refused write.
        game.Pause(true);
        game.Until(() => FatalFailureScreen.Showing, "the fatal-failure screen");

        // The term's text has a place for the folder, and the whole body is compared, so a wrong
        // cause or a missing folder both fail.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ScriptLocalization.Get(term), game.DataFolder), FatalFailureScreen.Current!.BodyLabel!.Text);
    }

    [Fact]
    public void A_data_folder_the_store_cannot_be_made_in_stops_the_start_up_on_a_screen_naming_it()
    {
        // The factory throws instead of returning a store, so the failure comes before any save is
        // read. The access error is expected to be told as a read-only folder.
        using var game = GameDriver.Start(new GameDriverOptions
        {
            SyncManager = () => throw new UnauthorizedAccessException("Access to the path is denied."),
        });
        game.Until(() => FatalFailureScreen.Showing, "the fatal-failure screen");
        Assert.Equal(StoreFailure.MessageOf(StoreFailureCause.ReadOnly, game.DataFolder), FatalFailureScreen.Current!.BodyLabel!.Text);
        Assert.Contains(game.DataFolder, FatalFailureScreen.Current.BodyLabel.Text, StringComparison.Ordinal);
        // With no store made there is nothing to try again, so only quitting is expected to be
        // offered.
        Assert.False(FatalFailureScreen.Current.RetryButton!.SceneObject.ActiveSelf);
        Assert.True(FatalFailureScreen.Current.QuitButton!.SceneObject.ActiveSelf);
    }
}
