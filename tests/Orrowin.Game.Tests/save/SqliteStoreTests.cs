/*
 * Tests the SQLite save store from the game state in memory down to the rows of its database file.
 * Cases start an engine with StartStore, change it through SaveNow, a batch or a direct command,
 * and then mostly compare Rows(), which reads the file over its own connection and so sees
 * committed data. Restart opens the same files with a new engine to show what survives. Hooks on
 * the store and its database inject failures and delays, whose results come back as return codes,
 * save events or sync errors. SaveNow works on the static engine instance, so StartStore has to
 * run first.
 */
using Microsoft.Data.Sqlite;
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Game.Tests.save;

public sealed class SqliteStoreTests : SaveTestBase
{
    /// <summary>
    /// A camp with one entry under key "2". The progress loss cases replace it with a camp whose
    /// "2" is empty.
    /// </summary>
    private const string k_camp = "{\"0\":1,\"2\":{\"7\":{\"0\":\"7\"}}}";

    [Fact]
    public void Batches_reopen_into_an_equal_game_state_and_a_signed_in_save_adds_the_user_row()
    {
        // Signing in before the save makes the batch write a _userID row too: three files and that
        // row give the four rows counted below.
        SignIn("player-9");
        StartStore();
        Assert.True(SaveNow(("_playerData", "{\"0\":\"é\",\"1\":2.5}"), ("Level_Home", k_camp), ("_WorldMap", "{\"1\":\"L1\"}")));
        Dictionary<string, string> rows = Rows();
        Assert.Equal(4, rows.Count);
        Assert.Equal("player-9", rows["_userID"]);
        Assert.Equal("{\"0\":\"\\u00e9\",\"1\":2.5}", rows["_playerData"]);

        // The files are joined in the order they are listed, so the reopened state has to match in
        // order as well as in content.
        string before = string.Join("|", QoSyncManager.instance!.GetAllSaveFile().Select(p => p.key + "=" + p.value));
        QoSyncManagerSQLite again = Restart();
        Assert.Equal(before, string.Join("|", again.GetAllSaveFile().Select(p => p.key + "=" + p.value)));
        // The user row is in the table but is not loaded as a file of the game state.
        Assert.False(again.HasGameStateFile("_userID"));
    }

    [Fact]
    public void The_store_names_the_user_whose_play_it_holds_and_while_that_is_another_user_no_automatic_upload_may_go()
    {
        SignIn("player-A");
        StartStore();
        Assert.True(SaveNow(("_playerData", "{\"0\":1}")));
        // Null means that the store holds no other user's play.
        Assert.Null(QoSaveLoad.StoreOfAnotherUser());

        // Another user signed in before the store was saved again: what it holds is A's play.
        SignIn("player-B");
        Assert.Equal("player-A", QoSaveLoad.StoreOfAnotherUser());
        // The answer outlives the engine that made the save, so it has to come from what was
        // stored and not from the session.
        Restart();
        Assert.Equal("player-A", QoSaveLoad.StoreOfAnotherUser());

        // A save made as player-B takes the store over, and the answer goes back to null.
        Assert.True(SaveNow(("_playerData", "{\"0\":2}")));
        Assert.Null(QoSaveLoad.StoreOfAnotherUser());
    }

    [Fact]
    public void The_starts_warm_up_of_the_stores_statements_runs_outside_any_game_and_leaves_the_players_store_as_it_was()
    {
        StartStore();
        Assert.True(SaveNow(("_playerData", "{\"0\":1}"), ("Level_Home", k_camp)));
        Dictionary<string, string> before = Rows();
        // The file list is compared as well as the rows, so a scratch file left by the warm-up
        // would show. It is sorted because GetFiles promises no order.
        string[] files = Directory.GetFiles(m_folder).Order(StringComparer.Ordinal).ToArray();

        // On a thread of its own, as the start runs it: no game is current there.
        string? version = null;
        var worker = new Thread(() => version = SqliteUtilities.WarmUpStorePaths());
        worker.Start();
        // Join also makes the thread's write to version visible here before it is read.
        worker.Join();

        Assert.Equal(SqliteUtilities.GetSqliteVersion(), version);
        Assert.Equal(before, Rows());
        Assert.Equal(files, Directory.GetFiles(m_folder).Order(StringComparer.Ordinal).ToArray());
        // Unchanged rows do not prove a usable store, so one more save shows that it still takes
        // writes.
        Assert.True(SaveNow(("_playerData", "{\"0\":2}")));
        Assert.Equal("{\"0\":2}", Rows()["_playerData"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_database_or_one_holding_only_the_user_row_seeds_a_new_player(bool onlyUserRow)
    {
        QoSyncManagerSQLite store = StartStore();
        // The start's check finds no repair pending in a new file, whether or not its table is made yet.
        Assert.True(QoSyncManagerSQLite.CommonCheck());
        if (onlyUserRow)
        {
            // Written straight to the table, past the game state, so the database has a row but no
            // game file.
            store.Database!.ReplaceRowInTable("storage", new[]
            {
                new SqliteField("file", SqliteFieldType.String, "_userID"),
                new SqliteField("data", SqliteFieldType.String, "someone"),
            });
        }
        bool? loaded = null;
        store.LoadGameState(ok => loaded = ok);
        // Answered at once from the game state; the engine's next pass writes the row on the save worker.
        Assert.True(loaded);
        Assert.False(store.GetGameState("_WorldMap").IsEmpty());
        Assert.False(Rows().ContainsKey("_WorldMap"));
        // Waits for an empty queue and an idle writer together, so the row is not looked for while
        // its batch is still being committed.
        Assert.True(FramesUntil(() => store.PendingCount == 0 && !store.IsWriting));
        Assert.Equal(UpdateStatus.Ok, store.Status);
        Assert.Equal("{\"0\":{\"0\":{\"x\":2.56,\"y\":21.41,\"z\":-10},\"1\":3},\"1\":\"\",\"2\":{}}", Rows()["_WorldMap"]);
        // Nobody is signed in, so the seeding adds just the world map: one row, or two with the
        // user row put in above.
        Assert.Equal(onlyUserRow ? 2 : 1, Rows().Count);
    }

    [Fact]
    public void A_save_that_would_empty_the_camp_is_refused_keeps_the_row_and_stops_the_engine()
    {
        StartStore();
        Assert.True(SaveNow(("Level_Home", k_camp)));
        // Key "2" goes from one entry to none, which counts as lost progress while
        // ProtectionSetting is at its default, true.
        Assert.False(SaveNow(("Level_Home", "{\"0\":1,\"2\":{}}")));
        Assert.Equal(new[] { "ploss_create", "ploss_apply", "ACTION_FAILED" }, m_saveEvents);
        Assert.Contains(m_crashes, c => c.Type == "ProgressLossException");
        Assert.Equal(k_camp, Rows()["Level_Home"]);
        // The state in memory has to keep the old camp like the row does; otherwise a later save
        // could write the emptied one.
        Assert.Equal(k_camp, QoSyncManager.instance!.GetGameState("Level_Home").WriteToJson());
        Assert.Equal("ACTION_FAILED", QoSyncManager.instance.ErrorCode);
        Assert.False(QoSyncManager.IsConnected);
        // The error is looked for after frames have run. Single then also shows that it was
        // reported once and not again on the second frame.
        Frames(2);
        Assert.Equal("ACTION_FAILED", Assert.Single(m_syncErrors).Code);
    }

    [Fact]
    public void With_the_setting_off_the_camp_row_is_replaced()
    {
        // The base class gives the engine a delegate that reads this property when called, so a
        // change made after the constructor still counts.
        ProtectionSetting = false;
        StartStore();
        Assert.True(SaveNow(("Level_Home", k_camp)));
        Assert.True(SaveNow(("Level_Home", "{\"2\":{}}")));
        Assert.Equal("{\"2\":{}}", Rows()["Level_Home"]);
        Assert.Empty(m_saveEvents);
    }

    [Fact]
    public void A_refused_clear_fails_back_to_its_caller_and_the_engine_runs_on()
    {
        StartStore();
        Assert.True(SaveNow(("_ownedMonsters", "{\"0\":{\"5\":{}}}")));
        bool? cleared = null;
        // The refusal comes back twice, as the return value and through the callback. Unlike a
        // refused camp save, it leaves the engine connected, with both the state and the row in
        // place.
        Assert.False(QoSyncManager.instance!.ApplyActionToGameState(new QoSyncAction(SyncType.Synchronous, new SyncAction_ClearFile("_ownedMonsters")), ok => cleared = ok));
        Assert.False(cleared);
        Assert.True(QoSyncManager.IsConnected);
        Assert.True(SyncData_OwnedMonsters.HasData(QoSyncManager.instance.GetGameState("_ownedMonsters")));
        Assert.True(Rows().ContainsKey("_ownedMonsters"));
    }

    /// <summary>
    /// Holds a label, a command and the expected code per case. The first case puts the refused
    /// file second, so an empty table afterwards shows that the file before it was not written
    /// either.
    /// </summary>
    public static TheoryData<string, ISyncCommand, string> CommandRefusals => new()
    {
        { "empty protected text", new SaveServerAction(new[] { new QoKeyValuePair("_playerData", "{}"), new QoKeyValuePair("_ownedMonsters", "") }), "SAVE_DENIED" },
        { "no files", new SaveServerAction(Array.Empty<QoKeyValuePair>()), "SAVE_INVALID" },
        { "protected clear", new ClearFileServerAction(new[] { new QoKeyValuePair("a", "{}"), new QoKeyValuePair("Level_Home", "{}") }), "CLEARFILE_DENIED" },
        { "empty clear", new ClearFileServerAction(Array.Empty<QoKeyValuePair>()), "CLEARFILE_INVALID" },
        { "patch", new PatchServerAction(new[] { new QoKeyValuePair("a", "{}") }), "PATCH_UNSUPPORTED" },
        { "empty sequence", new SequenceServerAction(new Dictionary<string, ISyncCommand>()), "SEQUENCE_INVALID" },
    };

    [Theory]
    [MemberData(nameof(CommandRefusals))]
    public void Refused_commands_write_nothing(string _, ISyncCommand command, string code)
    {
        QoSyncManagerSQLite store = StartStore();
        ErrorStatus? error = null;
        // The error stays null on success, so a command that wrongly went through would fail the
        // comparison of codes.
        store.ExecuteSyncCommand(command, (r, e) => error = r.returnCode == ReturnCode.Success ? null : e);
        Assert.Equal(code, error?.code);
        Assert.Empty(Rows());
    }

    [Fact]
    public void A_sequence_runs_every_item_in_one_transaction_and_a_failing_item_undoes_the_rest()
    {
        QoSyncManagerSQLite store = StartStore();
        // One save command per file, f0 to f1199, so success has to leave 1200 rows.
        var items = Enumerable.Range(0, 1200).Select(i => (ISyncCommand)new SaveServerAction(new[] { new QoKeyValuePair("f" + i, "{}") })).ToList();
        ErrorStatus? error = null;
        store.ExecuteSyncCommand(QoSyncManager.CreateSequenceServerAction(items), (r, e) => error = r.returnCode == ReturnCode.Success ? null : e);
        Assert.Null(error);
        Assert.Equal(1200, Rows().Count);

        // From here a row write that reaches the hook throws, so the save of f0 fails. The clear
        // of f1 is in the same sequence and must not take effect by itself, which is why f1 is
        // looked for at the end.
        store.Database!.BeforeRowWrite = (table, index) => throw new SqliteException("disk I/O error", 10);
        var mixed = new List<ISyncCommand>
        {
            new SaveServerAction(new[] { new QoKeyValuePair("f0", "{\"new\":1}") }),
            new ClearFileServerAction(new[] { new QoKeyValuePair("f1", "{}") }),
        };
        store.ExecuteSyncCommand(QoSyncManager.CreateSequenceServerAction(mixed), (r, e) => error = r.returnCode == ReturnCode.Success ? null : e);
        Assert.Equal("SEQUENCE_FAILED", error?.code);
        Assert.Equal("{}", Rows()["f0"]);
        Assert.True(Rows().ContainsKey("f1"));
    }

    [Fact]
    public void A_row_that_fails_to_write_changes_nothing_and_the_update_routine_shuts_down()
    {
        QoSyncManagerSQLite store = StartStore();
        Assert.True(SaveNow(("a", "{\"v\":1}"), ("b", "{\"v\":1}")));
        // Index 0 passes and index 1 throws, so the batch breaks off part of the way through. Both
        // rows reading back as 1 shows that the write already let through was rolled back.
        store.Database!.BeforeRowWrite = (table, index) =>
        {
            if (index == 1)
            {
                throw new SqliteException("disk I/O error", 10);
            }
        };
        var batch = new QoSyncAction(SyncType.Asynchronous);
        batch.Add(new SyncAction_ReplaceFile("a", Obj("{\"v\":2}"), false));
        batch.Add(new SyncAction_ReplaceFile("b", Obj("{\"v\":2}"), false));
        // True means that the batch was accepted into the game state; the disk failure comes later
        // and cannot show here.
        Assert.True(store.ApplyActionToGameState(batch));
        // The save worker writes the batch; its failure comes back on a later frame.
        for (int i = 0; i < 500 && m_syncErrors.Count == 0; i++)
        {
            // A frame lets the engine pick up the worker's result, and the sleep gives the worker
            // time to run. The 500 rounds bound the wait if no error arrives.
            Frames(1);
            Thread.Sleep(1);
        }
        // Two further frames would bring out a second report if the update routine were still
        // running.
        Frames(2);
        Assert.Equal("{\"v\":1}", Rows()["a"]);
        Assert.Equal("{\"v\":1}", Rows()["b"]);
        Assert.Equal(("SAVE_FAILED", "failed to save files!"), Assert.Single(m_syncErrors));
        Assert.Contains(m_crashes, c => c.Type == "SYNC_SHUTDOWN");
        Assert.False(QoSyncManager.IsConnected);
    }

    [Fact]
    public void A_long_row_bound_from_the_kept_bytes_is_stored_as_the_same_text_and_bytes_as_a_short_one()
    {
        QoSyncManagerSQLite store = StartStore();
        // Not ASCII, a pair of surrogates and one alone (written as the replacement character by either way).
        static string Text(int length, char fill) => "{\"0\":\"营地🐉\uD800" + new string(fill, length) + "\"}";
        // Text adds 13 UTF-16 characters to its fill, so this one ends 27 below the threshold and
        // the long ones end at least 13 above it.
        string shortText = Text(SqliteDatabase.k_keptBytesMinChars - 40, 's');
        // The order matters: the longest text comes second, so the third is bound after a longer
        // one.
        string[] longTexts = [Text(SqliteDatabase.k_keptBytesMinChars, 'l'), Text(3 * SqliteDatabase.k_keptBytesMinChars, 'L'), Text(SqliteDatabase.k_keptBytesMinChars + 1, 'm')];
        foreach (string longText in longTexts)
        {
            bool written = false;
            store.ExecuteSyncCommand(new SaveServerAction([new QoKeyValuePair("short", shortText), new QoKeyValuePair("long", longText)]),
                (status, _) => written = status.returnCode == ReturnCode.Success);
            Assert.True(written);
            using var connection = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME, SqliteOpenMode.ReadOnly);
            using var select = connection.CreateCommand();
            // The cast to BLOB returns the raw bytes, since decoding them to a string could hide a
            // difference; typeof shows that the value is still stored as text.
            select.CommandText = "SELECT file, typeof(data), CAST(data AS BLOB) FROM storage WHERE file IN ('short', 'long');";
            using var reader = select.ExecuteReader();
            var stored = new Dictionary<string, (string Type, string Bytes)>();
            while (reader.Read())
            {
                stored[reader.GetString(0)] = (reader.GetString(1), Convert.ToHexString((byte[])reader.GetValue(2)));
            }
            Assert.Equal(("text", Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(shortText))), stored["short"]);
            // A shorter row after a longer one: only its own bytes, none of the kept buffer's older tail.
            Assert.Equal(("text", Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(longText))), stored["long"]);
        }
        // One long row per pass gives three. The short rows are not counted, so both ways of
        // binding were really used.
        Assert.Equal(longTexts.Length, store.Database!.RowsBoundFromKeptBytes);
    }

    [Fact]
    public void A_large_asynchronous_flush_is_written_on_a_worker_job_and_a_save_made_meanwhile_lands_after_it()
    {
        QoSyncManagerSQLite store = StartStore();
        // Lowered so that the file of about 2000 characters below is enough to move the flush off
        // the main thread.
        store.OffMainThreadFromChars = 1000;
        int mainThread = Environment.CurrentManagedThreadId;
        int writer = 0;
        using var gate = new ManualResetEventSlim();
        // CompareExchange sets writer just once, from 0, so the first commit is held at the gate
        // and later ones pass. The timeout keeps a failed test from hanging the worker for good.
        store.BeforeCommit = () =>
        {
            if (Interlocked.CompareExchange(ref writer, Environment.CurrentManagedThreadId, 0) == 0)
            {
                gate.Wait(TimeSpan.FromSeconds(20));
            }
        };
        string big = "{\"0\":\"" + new string('x', 2000) + "\"}";
        var batch = new QoSyncAction(SyncType.Asynchronous);
        batch.Add(new SyncAction_ReplaceFile("big", Obj(big), false));
        batch.Add(new SyncAction_ReplaceFile("small", Obj("{\"v\":1}"), false));
        Assert.True(store.ApplyActionToGameState(batch));
        Frames(2);
        Assert.True(FramesUntil(() => Volatile.Read(ref writer) != 0));
        Assert.True(store.IsWriting);
        // The worker is held before its commit, so a separate connection cannot see the row yet.
        Assert.False(Rows().ContainsKey("big"));

        // The main thread's save waits for the worker's commit, then writes over its older copy.
        _ = Task.Delay(200).ContinueWith(_ => gate.Set(), TaskScheduler.Default);
        // This call blocks until the worker has committed, so the gate has to be opened from
        // another thread. Opening it after the call would leave both waiting until the gate times
        // out.
        Assert.True(SaveNow(("small", "{\"v\":2}")));
        Assert.NotEqual(mainThread, writer);
        Assert.Equal(big, Rows()["big"]);
        // The worker's batch holds 1 for this file; finding 2 proves that the later save was
        // written last.
        Assert.Equal("{\"v\":2}", Rows()["small"]);
        Frames(3);
        Assert.Equal(UpdateStatus.Ok, store.Status);
        Assert.Empty(m_syncErrors);
        Assert.Equal(0, store.PendingCount);
    }

    [Fact]
    public void An_unreadable_row_is_kept_aside_before_it_can_be_overwritten_and_reported_once()
    {
        // The report may reach the crash log or the engine log, so both are captured and their
        // matches added up below.
        var crash = new Orrowin.Game.Tests.foundation.RecordingCrashLog();
        Orrowin.services.FirebaseWrapper.Ins.impl = crash;
        QoSyncManagerSQLite store = StartStore();
        foreach (string file in new[] { "_playerData", "_settings" })
        {
            // The cut-off JSON goes straight into the table, because Obj would have to parse it
            // first.
            store.Database!.ReplaceRowInTable("storage", new[]
            {
                new SqliteField("file", SqliteFieldType.String, file),
                new SqliteField("data", SqliteFieldType.String, "{\"broken\":"),
            });
        }
        QoSyncManagerSQLite again = Restart();
        Assert.True(again.GetGameState("_playerData").IsEmpty());
        // This save replaces the broken row, so from here its old text can be found just in the
        // quarantine table.
        Assert.True(SaveNow(("_playerData", "{\"fresh\":1}")));
        using SqliteConnection c = SqliteUtilities.Open("ow_db");
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT file, data FROM storage_quarantine ORDER BY file;";
        using SqliteDataReader r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(("_playerData", "{\"broken\":"), (r.GetString(0), r.GetString(1)));
        // Two rows are set aside with an event each, yet the readable error is expected once for
        // both.
        Assert.Equal(2, m_saveEvents.Count(e => e == "row_quarantined"));
        int reports = crash.Lines.Count(l => l.Contains("无法读取", StringComparison.Ordinal))
            + m_engineLog.Count(l => l.Level == EngineLogLevel.Error && l.Text.Contains("无法读取", StringComparison.Ordinal));
        Assert.Equal(1, reports);
    }

    [Fact]
    public void Clearing_all_data_keeps_the_file_and_empties_the_rows_at_once()
    {
        QoSyncManagerSQLite store = StartStore();
        Assert.True(SaveNow(("a", "{\"v\":1}")));
        store.ClearAllData();
        // No frame runs between the clear and this check, so a clear that was merely queued would
        // still show row "a".
        Assert.Empty(Rows());
        Assert.True(File.Exists(SqliteUtilities.GetPathToDatabaseFile("ow_db")));
        Assert.True(store.IsEmpty());
    }

    [Fact]
    public void Replacing_every_file_swaps_the_rows_in_one_command()
    {
        QoSyncManagerSQLite store = StartStore();
        Assert.True(SaveNow(("old", "{\"v\":1}"), ("kept", "{\"v\":1}")));
        ErrorStatus? error = null;
        // "old" is missing from the new set and has to go, "kept" takes its new value and "new" is
        // added.
        store.ExecuteSyncCommand(new ReplaceAllFilesServerAction(new[] { new QoKeyValuePair("kept", "{\"v\":2}"), new QoKeyValuePair("new", "{}") }),
            (r, e) => error = r.returnCode == ReturnCode.Success ? null : e);
        Assert.Null(error);
        Assert.Equal(new Dictionary<string, string> { ["kept"] = "{\"v\":2}", ["new"] = "{}" }, Rows());

        // The store's own method has to replace the state in memory together with the rows, so
        // both lists are checked.
        Assert.True(store.ReplaceAllFiles(new Dictionary<string, QoSyncObject> { ["restored"] = Obj("{\"r\":1}") }));
        Assert.Equal(new[] { "restored" }, store.GetFilenames());
        Assert.Equal(new[] { "restored" }, Rows().Keys);
    }
}
