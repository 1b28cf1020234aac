/*
 * Runs the whole game through GameDriver and checks which files a save writes, when, and on which
 * thread. Most tests start in Level_Home, enter the driver's scope and call AutoSaveLevel, which
 * either writes at once or takes its records in that frame and finishes later. A later save
 * reaches the game state first and the SQLite file second: AsyncSaveRunning ends with the first
 * step, SaveUnderWay with the second. UntilWithThreads has to run the game up to the right one of
 * these before results are read. The save counters and lists are static, so tests note a starting
 * value and look at what came after it.
 */
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;
using Orrowin.ui;
using Orrowin.ui.hud;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.save;

/// <summary>The level's autosave, its asynchronous save, the bring-home rewards and delete-all, in the running camp.</summary>
public sealed class AutoSaveGameTests
{
    /// <summary>
    /// The object template used wherever a test needs something to bring home, give to an event or
    /// spawn in number.
    /// </summary>
    private const string k_reward = "Dreamflower_2";

    /// <summary>
    /// Starts a game and takes it into the camp, with a few frames more so that it has settled. The
    /// caller owns the driver and must dispose of it, and enters its scope before touching the
    /// game's static state.
    /// </summary>
    private static GameDriver Camp()
    {
        var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home" });
        game.UntilInLevel();
        game.Frames(5);
        return game;
    }

    /// <summary>
    /// The first text is more than a label: the test compares it to choose the arguments and
    /// switches, so renaming a row changes its case. The list names the files in the order the
    /// autosave must report them.
    /// </summary>
    public static TheoryData<string, bool, string[]> AutoSaves => new()
    {
        { "first save", false, ["_playerData", "Level_Home", "Level_Home_stats", "_ObjectDefState", "_BringHome"] },
        { "optimisation off", false, ["_playerData", "Level_Home", "Level_Home_stats", "_ObjectDefState", "_BringHome"] },
        { "UseOldSaveLevel", false, ["_playerData", "Level_Home", "Level_Home_stats"] },
        // A later save that takes the waiting object into the camp saves at once too (the asynchronous ones are below).
        { "camp, later save", false, ["_playerData", "Level_Home", "Level_Home_stats", "_ObjectDefState", "_BringHome"] },
        // Outside the debug mode the option is not read: a player's game saves as much as a tester's.
        { "UseOldSaveLevel, gate off", false, ["_playerData", "Level_Home", "Level_Home_stats", "_ObjectDefState", "_BringHome"] },
    };

    [Theory]
    [MemberData(nameof(AutoSaves))]
    public void The_autosave_takes_the_files_of_its_case_and_saves_at_once_or_later(string kind, bool async, string[] files)
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        // A dirty discovery list and one object waiting for the camp.
        Menu_ItemsDiscovered.itemsDiscoveredLazySave.IsDirty = true;
        // The waiting reward matters to the timing: a save that moves it into the camp must be
        // written at once, which is why every row expects no asynchronous save.
        Assert.NotNull(SaveLoad.AddItemToSavedBringHomeRewards(k_reward, SaveLoad.BringHomeType.Level, CreateReason.Default));
        Assert.Equal(1, SaveLoad.CurrentLevelRewardCount);
        G.Instance!.autoSaveOptimize = kind != "optimisation off";
        // Both "UseOldSaveLevel" rows switch the option on. The debug mode below is on for just
        // one of them, which shows that the option alone changes nothing.
        Orrowin.debug.DebugOptions.Current!.UseOldSaveLevel = kind.StartsWith("UseOldSaveLevel", StringComparison.Ordinal);
        int saves = QoSaveLoad.RecentSaves.Count;

        Orrowin.debug.GameDebugHelper.isDebugMode = kind == "UseOldSaveLevel";
        // Debug mode is a static switch, so it goes off again even if the save throws, and before
        // any check can fail.
        try
        {
            QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, kind == "first save");
        }
        finally
        {
            Orrowin.debug.GameDebugHelper.isDebugMode = false;
        }
        Assert.Equal(files, QoSaveLoad.LastAutoSaveFiles);
        Assert.Equal(async, QoSaveLoad.LastAutoSaveWasAsync);
        // Looks at the list anew on each call, so it serves both right after the autosave and
        // again when all saving is over.
        HashSet<string> SavedSince() => QoSaveLoad.RecentSaves.Skip(saves).Select(s => s.File).ToHashSet();
        // The camp's file must already be there when the save is immediate and must still be
        // missing when it is asynchronous.
        Assert.Equal(!async, SavedSince().Contains("Level_Home"));
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the asynchronous save");
        // Each file of the case must have been written. Others may have been saved as well, which
        // is why the sets are not compared for equality.
        Assert.Subset(SavedSince(), files.ToHashSet());
        // The camp's waiting objects leave the file once they are saved with the camp (the bring-home menu drops them there).
        int waiting = QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData?.Count ?? 0;
        // The old way of saving does not include "_BringHome", so its reward goes on waiting. In
        // the other cases the file is emptied, and a missing list counts as 0.
        Assert.Equal(kind == "UseOldSaveLevel" ? 1 : 0, waiting);
        // What left the file stands in the camp, in an orb saved with it, not cleared unseen.
        Assert.Equal(kind != "UseOldSaveLevel", OrbsHolding(k_reward) > 0);
    }

    /// <summary>
    /// Counts orbs and not rewards: an orb that holds the same reward twice counts once.
    /// </summary>
    private static int OrbsHolding(string reward) =>
        Orrowin.objects.DrawnObject.GuidMap.Values.Count(o => o.IsLootOrb && o.CustomLootBundle.GetAllItems().Contains(reward));

    [Fact]
    public void An_autosave_that_takes_waiting_rewards_into_the_camp_beside_a_running_save_saves_them_at_once_and_none_comes_twice()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        G.Instance!.autoSaveOptimize = true;
        Level camp = G.Instance!.CurrentLevel!;
        // An asynchronous autosave under way when a reward comes home and the next autosave takes it into the camp.
        QoSaveLoad.AutoSaveLevel(camp, false);
        // The case depends on the first save still being under way, so this guards the setup. If
        // it had finished already, the rest would prove nothing about two saves side by side.
        Assert.True(QoSaveLoad.AsyncSaveRunning);
        Assert.NotNull(SaveLoad.AddItemToSavedBringHomeRewards(k_reward, SaveLoad.BringHomeType.Level, CreateReason.Default));
        int orbs = OrbsHolding(k_reward);
        QoSaveLoad.AutoSaveLevel(camp, false);
        // Moving the reward out of the file and into the camp must reach the disk together. Put
        // off or skipped, the second save could leave the reward in neither place or in both.
        Assert.False(QoSaveLoad.LastAutoSaveWasAsync);
        Assert.Equal(orbs + 1, OrbsHolding(k_reward));
        Assert.Equal(0, QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData?.Count ?? 0);
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the running save");

        // The next autosave finds nothing waiting: the reward stands in the camp once.
        QoSaveLoad.AutoSaveLevel(camp, false);
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the next save");
        // The count is the same as after the second autosave, so neither the older save nor the
        // new one brought the reward a second time.
        Assert.Equal(orbs + 1, OrbsHolding(k_reward));
    }

    /// <summary>
    /// Takes the values from the enum itself, so a newly added reason is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<SaveReason> Reasons => new(Enum.GetValues<SaveReason>());

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Every_way_into_a_save_writes_the_camp_and_the_changed_dragons_outside_the_camps_record(SaveReason reason)
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        Level camp = G.Instance!.CurrentLevel!;
        Assert.NotNull(Orrowin.creatures.OwnedMonsterManager.Data);
        // The dragons are saved when they have changed, so without this mark there would be no
        // "_ownedMonsters" to look for.
        Orrowin.creatures.OwnedMonsterManager.MarkDirty();
        int saves = QoSaveLoad.RecentSaves.Count;

        // A save begun while the camp's record is taken would be refused and end the save with an error.
        QoSaveLoad.RequestSave(reason, camp);
        // Returns at once for a reason that has saved directly, so the same check serves both
        // kinds.
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the asynchronous save");

        List<string> saved = QoSaveLoad.RecentSaves.Skip(saves).Select(s => s.File).ToList();
        Assert.Contains("Level_Home", saved);
        Assert.Contains("_ownedMonsters", saved);
        // The mark must be cleared by the save, or the unchanged dragons would be written again
        // with the next one.
        Assert.False(Orrowin.creatures.OwnedMonsterManager.IsDirty);
        // The guard against saves during record taking must be lifted again, since every later
        // save would be refused while it is on.
        Assert.False(QoSaveLoad.BuildingARecord);
    }

    [Fact]
    public void A_save_started_while_a_record_is_taken_is_refused_and_writes_nothing()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        int saves = QoSaveLoad.RecentSaves.Count;
        // The guard lasts until the end of the using block. A save inside it throws and names the
        // refused file in the message.
        using (QoSaveLoad.BuildingRecords())
        {
            var ex = Assert.Throws<InvalidOperationException>(() => ShopSaveManager.SavePlayerData());
            Assert.Contains("_playerData", ex.Message, StringComparison.Ordinal);
        }
        // The refusal comes before anything is recorded, so the list of saves has not grown.
        Assert.Equal(saves, QoSaveLoad.RecentSaves.Count);
        // Once the record is taken, saves go through again.
        ShopSaveManager.SavePlayerData();
        Assert.Contains("_playerData", QoSaveLoad.RecentSaves.Skip(saves).Select(s => s.File));
    }

    [Fact]
    public void The_camps_autosave_writes_its_row_on_a_worker_job_as_the_text_the_game_state_holds()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        QoSyncManagerSQLite store = game.SaveStore!;
        // A new player's camp (about 22 K characters) stands in for a grown one.
        store.OffMainThreadFromChars = 1000;
        int mainThread = Environment.CurrentManagedThreadId;
        int offMain = 0;
        // The store calls this on the thread that is about to commit, which is how the test learns
        // where the write happens. The counter is changed and read from different threads, hence
        // Interlocked and Volatile.
        store.BeforeCommit = () =>
        {
            if (Environment.CurrentManagedThreadId != mainThread)
            {
                Interlocked.Increment(ref offMain);
            }
        };
        G.Instance!.autoSaveOptimize = true;
        QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, false);
        Assert.True(QoSaveLoad.LastAutoSaveWasAsync);
        // Waiting for an idle store alone is not enough, as it may look idle before the row is
        // handed over. The count of commits off the main thread makes sure that the write has
        // really happened.
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning && store.PendingCount == 0 && !store.IsWriting && Volatile.Read(ref offMain) > 0,
            "the camp's row written on a worker job");
        store.BeforeCommit = null;
        Assert.Equal(UpdateStatus.Ok, store.Status);

        using (var connection = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly))
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT data FROM storage WHERE file = 'Level_Home';";
            // The text in the file must be exactly what the game state gives, so nothing may be
            // lost or changed on its way through the worker.
            Assert.Equal(store.GetGameState(QoSyncManager.k_levelHome).WriteToJson(), select.ExecuteScalar() as string);
        }
    }

    [Fact]
    public void Two_autosaves_back_to_back_over_a_slow_store_each_write_their_whole_row()
    {
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home" });
        game.UntilInLevel();
        game.Frames(2);
        // Over 40 objects: the export on the workers into its kept texts.
        game.SpawnWithDebugTools(k_reward, 10);
        using GameDriver.Scope inGame = game.Enter();
        QoSyncManagerSQLite store = game.SaveStore!;
        // The saves made at the start would otherwise commit during the test and mix with the rows
        // it is watching.
        game.UntilWithThreads(() => !QoSaveLoad.SaveUnderWay, "the start's saves written");
        store.OffMainThreadFromChars = 1000;
        int mainThread = Environment.CurrentManagedThreadId;
        // Each commit on the save worker first notes the camp's row as the file holds it, then takes its time.
        var seen = new System.Collections.Concurrent.ConcurrentQueue<string?>();
        // The pause keeps a row's write open long enough for the next autosave to arrive in the
        // middle of it. Commits on the main thread are left alone.
        store.BeforeCommit = () =>
        {
            if (Environment.CurrentManagedThreadId != mainThread)
            {
                seen.Enqueue(StoredCamp());
                Thread.Sleep(300);
            }
        };
        G.Instance!.autoSaveOptimize = true;
        Level camp = G.Instance!.CurrentLevel!;
        int rowsBound = store.Database!.RowsBoundFromKeptBytes;
        var texts = new List<string>();
        // Each round gives the camp different points, so the two saved texts can be told apart.
        foreach (int points in new[] { 111_111, 222_222 })
        {
            camp.Points = points;
            QoSaveLoad.AutoSaveLevel(camp, false);
            Assert.True(QoSaveLoad.LastAutoSaveWasAsync);
            // This wait ends when the records are in the game state, so the text taken next
            // belongs to this round and not to the one before.
            game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the records saved into the game state");
            texts.Add(store.GetGameState(QoSyncManager.k_levelHome).WriteToJson());
            // The next autosave comes while this one's row is still on its way to the disk.
            game.UntilWithThreads(() => store.IsWriting, "the row's write under way");
        }
        // Waits for the disk as well, unlike the waits in the loop, because the file itself is
        // read below.
        game.UntilWithThreads(() => !QoSaveLoad.SaveUnderWay, "both rows written");
        store.BeforeCommit = null;
        Assert.Equal(UpdateStatus.Ok, store.Status);

        // The points come back at index 0 of the saved text, so each text is shown to hold its own
        // round's value and not the newer one.
        Assert.Equal([111_111, 222_222], texts.Select(t => new QoSyncObject(t).GetInt(0)));
        Assert.True(texts[0].Length > 16 * 1024);
        // The first row went to the disk whole before the second was written over it, and the second is the file's now.
        Assert.Contains(texts[0], seen);
        // File, kept text and game state must all agree on the second save, so the first one has
        // not come in late and replaced it.
        Assert.Equal(texts[1], StoredCamp());
        Assert.Equal(texts[1], store.GetGameState(QoSyncManager.k_levelHome).WriteToJson());
        // One row for each of the two autosaves. More is allowed, since the count covers the whole
        // store and not just the camp's row.
        Assert.True(store.Database!.RowsBoundFromKeptBytes >= rowsBound + 2);
    }

    /// <summary>
    /// Reads the camp's row through a connection of its own, so it sees what has been committed and
    /// not what the store still holds in memory. Returns null when there is no such row.
    /// </summary>
    private static string? StoredCamp()
    {
        using var connection = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT data FROM storage WHERE file = 'Level_Home';";
        return select.ExecuteScalar() as string;
    }

    [Fact]
    public void A_save_is_under_way_from_the_autosaves_frame_until_the_store_has_written_it_and_answered()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        QoSyncManagerSQLite store = game.SaveStore!;
        // A leftover save from the start would keep SaveUnderWay true and make the checks below
        // pass for the wrong reason.
        game.UntilWithThreads(() => !QoSaveLoad.SaveUnderWay, "the start's saves written");
        G.Instance!.autoSaveOptimize = true;
        QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, false);
        Assert.True(QoSaveLoad.LastAutoSaveWasAsync);
        // No frame has run since the call, so there must be no gap in which the game could take
        // the save for finished.
        Assert.True(QoSaveLoad.SaveUnderWay);
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the records saved into the game state");
        // Saved into the game state, not yet on the disk.
        Assert.True(QoSaveLoad.SaveUnderWay);
        game.UntilWithThreads(() => !QoSaveLoad.SaveUnderWay, "the save written");
        // The end of the save means four things at once: nothing queued, nothing being written, no
        // answer outstanding and no error.
        Assert.Equal((0, false, false, UpdateStatus.Ok), (store.PendingCount, store.IsWriting, store.AwaitingReply, store.Status));
        using var connection = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT data FROM storage WHERE file = 'Level_Home';";
        Assert.Equal(store.GetGameState(QoSyncManager.k_levelHome).WriteToJson(), select.ExecuteScalar() as string);
    }

    [Fact]
    public void The_timers_first_autosave_is_taken_in_its_frame_exported_on_the_workers_and_written_by_the_save_worker()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        QoSyncManagerSQLite store = game.SaveStore!;
        Level camp = G.Instance!.CurrentLevel!;
        // Makes sure the timer has not fired while the game was starting, or the autosave awaited
        // below would not be the first.
        Assert.Equal(0, camp.AutoSaves);
        int mainThread = Environment.CurrentManagedThreadId;
        int onMain = 0, offMain = 0;
        // Counts commits separately for the main thread and the workers, as this test must also
        // show that none took place in a frame.
        store.BeforeCommit = () =>
        {
            if (Environment.CurrentManagedThreadId == mainThread)
            {
                Interlocked.Increment(ref onMain);
            }
            else
            {
                Interlocked.Increment(ref offMain);
            }
        };
        // The limit is the interval in frames, at 60 a second, and 120 frames more. An interval of
        // 30 seconds, for example, would allow 1920 frames.
        game.Until(() => camp.AutoSaves > 0, "the first autosave", (int)(Level.AutoSaveIntervalInForce * 60) + 120);
        Assert.True(QoSaveLoad.LastAutoSaveWasAsync);
        Assert.Contains("Level_Home", QoSaveLoad.LastAutoSaveFiles);
        // The player's record was taken in that frame: what changes after it is not in this save.
        int premium = QoSaveLoad.AsyncSaveRunning ? Currencies.Premium : -1;
        // Changed after the record was taken, so the saved amount must be the old one. If the save
        // had already finished, premium is -1 and the comparison below is left out.
        Currencies.Premium = premium + 1000;
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the first autosave saved");
        if (premium >= 0)
        {
            Assert.Equal(premium, QoSaveLoad.LoadRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData)!.m_premium);
        }
        Assert.Equal(0, QoSaveLoad.AsyncSavesSkipped + QoSaveLoad.AsyncSavesCancelled);
        // Taken when the records have reached the game state, and compared at the end with what
        // the worker put on the disk.
        string taken = store.GetGameState(QoSyncManager.k_levelHome).WriteToJson();
        // ...and written to the disk by the save worker, never in a frame.
        game.UntilWithThreads(() => store.PendingCount == 0 && !store.IsWriting && Volatile.Read(ref offMain) > 0, "the first autosave on the disk");
        store.BeforeCommit = null;
        // A single commit on the main thread would mean that the player had a frame held up by the
        // disk.
        Assert.Equal(0, Volatile.Read(ref onMain));
        Assert.Equal(UpdateStatus.Ok, store.Status);
        using var connection = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT data FROM storage WHERE file = 'Level_Home';";
        Assert.Equal(taken, select.ExecuteScalar() as string);
    }

    [Fact]
    public void A_first_autosave_while_another_is_exported_is_not_skipped_but_saved_at_once()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        G.Instance!.autoSaveOptimize = true;
        Level camp = G.Instance!.CurrentLevel!;
        QoSaveLoad.AutoSaveLevel(camp, false);
        Assert.True(QoSaveLoad.AsyncSaveRunning);
        // The list of recent saves keeps the last 64: begun empty, it holds every save from here on.
        QoSaveLoad.RecentSaves.Clear();
        // Nothing needs to be passed over because the list was emptied just before, so the checks
        // count from its beginning.
        const int saves = 0;

        QoSaveLoad.AutoSaveLevel(camp, true, writtenInFrame: false);
        // An ordinary autosave would be skipped while another is running. Called as a first save,
        // this one is written at once even though it asks not to be written in the frame.
        Assert.False(QoSaveLoad.LastAutoSaveWasAsync);
        Assert.Equal(0, QoSaveLoad.AsyncSavesSkipped);
        Assert.Contains("Level_Home", QoSaveLoad.RecentSaves.Skip(saves).Select(s => s.File));
        // The older one, taken before it, keeps the newer save of every file it holds.
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the asynchronous save");
        // The older save finishes without writing the camp again. A second entry would mean that
        // it had put its older record over the newer one.
        Assert.Equal(1, QoSaveLoad.RecentSaves.Skip(saves).Count(s => s.File == "Level_Home"));
    }

    [Fact]
    public void A_level_end_during_the_asynchronous_save_writes_nothing_and_gives_every_record_back()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        // The number of free records before the save is the measure at the end: fewer would mean
        // that the cancelled save had kept some.
        int pooled = IResetInstance<SaveData_DrawnObject>.PooledCount;
        int saves = QoSaveLoad.RecentSaves.Count;
        QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, false);
        Assert.True(QoSaveLoad.AsyncSaveRunning);
        // A second autosave while the first runs is skipped.
        QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, false);
        Assert.Equal(1, QoSaveLoad.AsyncSavesSkipped);
        game.Frames(3);
        Level camp = G.Instance!.CurrentLevel!;
        // The level's end is imitated by its state alone. The running save notices this and stops
        // before it writes its files.
        camp.m_state = LevelStateID.Complete;
        // The worker gives the records back after the save stops.
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning && QoSaveLoad.RecordsGivenBack.IsCompleted, "the asynchronous save to stop and its records given back");
        // The camp goes back to playing, so the rest of the run does not treat it as finished.
        camp.m_state = LevelStateID.Playing;
        Assert.DoesNotContain(QoSaveLoad.RecentSaves.Skip(saves), s => s.File is "Level_Home" or "_playerData" or "Level_Home_stats");
        Assert.Equal(1, QoSaveLoad.AsyncSavesCancelled);
        // Cancelling must return the records just as finishing does, or each interrupted save
        // would shrink the pool.
        Assert.Equal(pooled, IResetInstance<SaveData_DrawnObject>.PooledCount);
        Assert.Contains(game.Log, l => l.Text == "关卡结束,取消存储");
    }

    [Fact]
    public void The_asynchronous_autosave_gives_every_record_back_off_the_main_thread_and_the_next_one_reuses_them()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        G.Instance!.autoSaveOptimize = true;
        Level camp = G.Instance!.CurrentLevel!;
        int pooled = IResetInstance<SaveData_DrawnObject>.PooledCount;
        // Holds the current task so that each round can show that it got a new one, instead of
        // passing on the completed task of an earlier save.
        Task before = QoSaveLoad.RecordsGivenBack;
        ulong[] expected = [];
        // Two rounds are needed: the first gives its records back, and the second has to be built
        // from those used ones.
        for (int save = 0; save < 2; save++)
        {
            // Listed just before the save with no frame in between, so it is exactly the set of
            // objects the save will take, in guid order.
            expected = Orrowin.objects.DrawnObject.InGuidOrder().Where(o => o.ShouldSaveToLevelFile()).Select(o => o.GUID).ToArray();
            QoSaveLoad.AutoSaveLevel(camp, false);
            Assert.True(QoSaveLoad.LastAutoSaveWasAsync);
            game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning && QoSaveLoad.RecordsGivenBack.IsCompleted, "the records given back");
            // Every record taken from the pool is back, given back by the worker once the export was done.
            Assert.NotSame(before, QoSaveLoad.RecordsGivenBack);
            before = QoSaveLoad.RecordsGivenBack;
            Assert.True(QoSaveLoad.RecordsGivenBack.IsCompletedSuccessfully);
            Assert.Equal(pooled, IResetInstance<SaveData_DrawnObject>.PooledCount);
        }
        // The second save, made of the records the worker gave back, holds every object of the camp.
        SaveData_Level saved = Level.LoadedRecordFor(camp.ID)!;
        Assert.NotEmpty(expected);
        // Compares the order as well as the guids, so a record left dirty, lost or used twice
        // would show.
        Assert.Equal(expected, saved.m_drawnObjectsData!.Select(r => r.m_guid).ToArray());
        saved.Reset();
    }

    [Fact]
    public void A_player_save_made_while_the_asynchronous_save_waits_is_not_taken_back()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        Currencies.Premium = 111;
        // The asynchronous save takes the player's record here with 111, before the amount
        // changes.
        QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, false);
        Currencies.Premium = 999;
        ShopSaveManager.SavePlayerData();
        game.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the asynchronous save");
        // The direct save is newer than the record in the waiting one, so 999 must stand even
        // though the asynchronous save finishes last.
        Assert.Equal(999, QoSaveLoad.LoadRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData)!.m_premium);
        // The camp's own file is still written, so the waiting save has left out just what had
        // been saved since.
        Assert.Contains("Level_Home", QoSaveLoad.RecentSaves.TakeLast(3).Select(s => s.File));
    }

    [Fact]
    public void An_event_levels_autosave_drops_the_running_events_entries_and_saves_the_bring_home_file_without_them()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        // The unknown template is dropped from the entry, which keeps its two rewards. The second
        // call, with a count of 0, still adds an entry, but an empty one.
        SaveLoad.AddItemRewardToEventLevel([(k_reward, 2), ("No_Such_Object", 1)], "ev1");
        SaveLoad.AddItemRewardToEventLevel([(k_reward, 0)], "ev1");
        // An unknown template is reported and adds nothing to the camp's list.
        Assert.Null(SaveLoad.AddItemToSavedBringHomeRewards("No_Such_Object", SaveLoad.BringHomeType.Purchase, CreateReason.Default));
        Assert.Empty(QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData ?? []);
        List<SaveData_BringEvent> entries = QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsEvent!;
        Assert.Equal([2, 0], entries.Select(e => e.m_drawnObjectsData.Count));
        Assert.Contains(game.Log, l => l.Text.Contains("No_Such_Object", StringComparison.Ordinal));

        // An entry for another event, there to show that the autosave clears by event and does not
        // empty the whole list.
        SaveLoad.AddItemRewardToEventLevel([(k_reward, 1)], "ev0");

        Level level = G.Instance!.CurrentLevel!;
        LevelData data = level.Data;
        // Turns the camp into an event level for this test. The change is made on the level's own
        // data, so the finally block below must undo it.
        data.EventType = EventTypeID.Type1_ResourceCollection;
        // Without a running event nothing drops and nothing is cleared.
        QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, true);
        Assert.DoesNotContain("_BringHome", QoSaveLoad.LastAutoSaveFiles);
        // Two entries for ev1 and one for ev0 are all still there, as no event is running to claim
        // them.
        Assert.Equal(3, QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsEvent!.Count);
        // The running event's entries stand in the level as an orb before the file is saved without them;
        // another event's entry waits for its own level.
        Orrowin.liveops.QoEventManager.CurrentDefinition = Orrowin.Game.Tests.liveops.events.EventRecords.Definition("ev1", level.ID, Orrowin.liveops.events.EventState.Live);
        try
        {
            QoSaveLoad.AutoSaveLevel(G.Instance!.CurrentLevel!, true);
        }
        finally
        {
            data.EventType = EventTypeID.NONE;
            Orrowin.liveops.QoEventManager.CurrentDefinition = null;
        }
        Assert.Contains("_BringHome", QoSaveLoad.LastAutoSaveFiles);
        // Both rewards arrive in a single orb, and the empty second entry makes no orb of its own.
        Assert.Equal([k_reward, k_reward], Assert.Single(level.BroughtToEventOrbs).CustomLootBundle.GetAllItems());
        Assert.Equal(["ev0"], QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsEvent!.Select(e => e.m_eventId));
    }

    [Fact]
    public void A_forced_delete_keeps_the_protected_file_in_quarantine_and_switches_protection_back_on()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        // Makes sure the camp has a current row in the store, so that there is something to delete
        // and compare.
        G.Instance!.SaveCurrentSceneAndPlayerData();
        bool protection = QoSyncManager.EnableFileProtection;
        // Read before the deletion, because afterwards the text can be found in the quarantine
        // table alone.
        string stored = QoSaveLoad.Load("Level_Home")!;
        QoSaveLoad.ForceDeleteCorruptedFile("Level_Home");
        // Gives the store a little time to carry out the deletion before it is checked.
        game.Frames(2);
        Assert.False(QoSaveLoad.HasGameData("Level_Home"));
        // Protection has to be lifted for the deletion, so the earlier value is compared to show
        // that it was put back.
        Assert.Equal(protection, QoSyncManager.EnableFileProtection);
        // Opens the file directly, past the store. Without pooling, the connection is really
        // closed on dispose and does not hold the file open.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(game.DataFolder, "ow_db.db") + ";Pooling=False");
        db.Open();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT data FROM storage_quarantine WHERE file = 'Level_Home';";
        // Both texts are parsed and written again before they are compared, so a difference in
        // form alone does not fail the test.
        Assert.Equal(new QoSyncObject(stored).WriteToJson(), new QoSyncObject((string)select.ExecuteScalar()!).WriteToJson());
        using var row = db.CreateCommand();
        row.CommandText = "SELECT COUNT(*) FROM storage WHERE file = 'Level_Home';";
        Assert.Equal(0L, (long)row.ExecuteScalar()!);
    }

    [Fact]
    public void Delete_all_empties_the_store_in_one_go_and_the_game_comes_back_as_a_new_player()
    {
        using GameDriver game = Camp();
        using GameDriver.Scope inGame = game.Enter();
        // An amount that a new player does not have, saved first so that it would come back if any
        // of the old data survived.
        Currencies.Premium = 4242;
        ShopSaveManager.SavePlayerData();
        SaveLoad.DELETE_ALL_SAVES_CONFIRMED();
        // Checked before another frame runs: once the game starts again it may write the new
        // player's own files.
        Assert.True(((QoSyncManagerSQLite)QoSyncManager.instance!).IsEmpty());
        game.UntilWorldMap();
        Assert.NotEqual(4242, Currencies.Premium);
    }
}
