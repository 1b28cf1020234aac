using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using Orrowin.creatures;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.save.storage;

// The saves of a level or the camp together with the player-wide files, the level's autosave, and the
// asynchronous save that exports the heavy records on worker threads.
public static partial class QoSaveLoad
{
    /// <summary>The lazy files: written by a camp autosave only when dirty and not already in the save.</summary>
    public static readonly ImmutableArray<(string File, Func<bool> IsDirty, Func<IBinarySerialization?> GetSaveData)> lazySaveDatas =
    [
        (k_ownedMonsters, static () => OwnedMonsterManager.IsDirty && OwnedMonsterManager.Data != null, static () => OwnedMonsterManager.GetSaveData()),
        (k_objectDefState, static () => Menu_ItemsDiscovered.itemsDiscoveredLazySave.IsDirty, static () => Menu_ItemsDiscovered.itemsDiscoveredLazySave.GetSaveData()),
    ];

    /// <summary>Saves the level with the essential files and its statistics in one batch.</summary>
    public static void SaveLevel(Level level)
    {
        EngineLog.Log("[Save] Saving level " + level.ID + ".");
        SaveDragonsBeforeRecord(level);
        var set = new List<KeyValuePair<string, IBinarySerialization>>
        {
            new(level.ID, level.GetSaveData()),
            new(level.ID + LevelData.k_levelDataTagSuffix, level.Data.GetSaveDataObject()),
        };
        // The essential files are already key-value texts: they join the batch as they stand.
        Save(set, EssentialObjects());
    }

    /// <summary>Saves the camp: first the bring-home file without its waiting objects, then the essentials, the camp, its statistics and its home statistics in one batch.</summary>
    public static void SaveCamp(Level camp)
    {
        EngineLog.Log("[Save] 保存营地信息.");
        // Waiting rewards drop into the camp first and leave the file in the same batch as the camp that holds them.
        SaveData_BringHome? bringHome = HasGameData(k_bringHome) ? LoadBringHomeRecord() : null;
        bool dropped = bringHome != null && camp.DropWaitingRewards(bringHome);
        SaveDragonsBeforeRecord(camp);
        var set = new List<KeyValuePair<string, IBinarySerialization>>
        {
            new(camp.ID, camp.GetSaveData()),
            new(camp.ID + LevelData.k_levelDataTagSuffix, camp.Data.GetSaveDataObject()),
            new(k_homeStats, GetHomeStatsSaveDataObject(camp)),
        };
        if (dropped)
        {
            set.Add(new(k_bringHome, bringHome!));
        }
        Save(set, EssentialObjects());
    }

    /// <summary>The camp's home statistics as it stands: its dragon power, healed land and the stars earned, over what was stored.</summary>
    public static SaveData_HomeStats GetHomeStatsSaveDataObject(Level camp)
    {
        SaveData_HomeStats stats = camp.Data.HomeStats ?? LoadRecord<SaveData_HomeStats>(k_homeStats) ?? new SaveData_HomeStats();
        stats.m_dragonPower = DrawnObject.TotalDragonPower;
        if (camp.Board is { IsDestroyed: false } board)
        {
            stats.m_healedLand = board.GetHealedCellCount();
        }
        // The camp's own stars: the star total adds them to the levels' (the total here would count those twice at every start).
        stats.m_starsEarned = camp.Data.GoalsCompleteInAllChains;
        creatures.Monster.SetBestDragons(out stats.m_bestDragon1, out stats.m_bestDragon2, out stats.m_bestDragon3);
        camp.Data.HomeStats = stats;
        return stats;
    }

    /// <summary>The essential files with their current records, in order (files whose owner has nothing yet are left out).</summary>
    public static List<KeyValuePair<string, IBinarySerialization>> GetEssentialSaveObjects()
    {
        State s = S;
        var set = new List<KeyValuePair<string, IBinarySerialization>>(s.EssentialFiles.Count + 4);
        foreach ((string file, Func<string?> text) in s.EssentialFiles)
        {
            int typed = s.SaveAccessors.FindIndex(e => e.File == file);
            if (typed >= 0)
            {
                if (s.SaveAccessors[typed].Record() is { } record)
                {
                    set.Add(new(file, record));
                }
            }
            else if (text() is { } json && SaveFileTypes.CreateRecord(file) is IBinarySerialization record and ISyncObject sync)
            {
                sync.Import(new QoSyncObject(json));
                set.Add(new(file, record));
            }
        }
        return set;
    }

    /// <summary>
    /// The periodic save of the level: "_playerData", the level and its statistics; in the camp also
    /// the dirty lazy files and the bring-home file without its waiting objects, in an event level the
    /// bring-home file without the running event's entries once they stand in the level. The first save of a session, and every save with
    /// the optimisation off or the debug option <see cref="Orrowin.debug.DebugOptions.UseOldSaveLevel"/> (read only in the debug mode), is written at once;
    /// the others go through <see cref="SaveAsync"/>. Only that debug option, when switched on, changes what is
    /// saved; whether the debug panel exists never does. A first save is exported and flushed in the frame when
    /// <paramref name="writtenInFrame"/> (a save the caller counts on, a purchase's). Otherwise (the timer's first
    /// of the session) its records are taken in the frame and exported on the workers, and it is saved at the first
    /// frame after, never skipped for another one running (it is then saved at once) nor delayed; the save worker
    /// writes it on the engine's next pass, as every autosave of the timer (no frame waits on the disk).
    /// </summary>
    public static void AutoSaveLevel(Level level, bool firstSave, bool writtenInFrame = true)
    {
        if (Game.Instance is not { } game)
        {
            return;
        }
        LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkEventID, string.Format(CultureInfo.InvariantCulture, "[Save] 自动保存 关卡 {0}...", level.ID));
        bool oldSave = Orrowin.debug.DebugOptions.UseOldSaveLevelInForce;
        // Rewards waiting for the camp drop into it before its record is taken, so the file is emptied only of
        // what the saved camp now holds (a reward added while in the camp is not cleared unseen).
        SaveData_BringHome? droppedHome = null;
        if (!oldSave && level.Data.IsAHomeArea && LoadBringHomeRecord() is { m_drawnObjectsData.Count: > 0 } waiting
            && level.DropWaitingRewards(waiting))
        {
            droppedHome = waiting;
        }
        // Likewise the running event's gifts drop into an event level before its record is taken; the lists of
        // other events stay in the file for their own levels.
        SaveData_BringHome? droppedEvent = !oldSave && level.Data.IsEventLevel ? level.DropCurrentEventItems() : null;
        // The dragons' own file is saved before the records are taken, never in the middle of them; what the
        // frame need not wait for, the save worker writes.
        SaveDragonsBeforeRecord(level, writtenInFrame ? SyncType.Synchronous : SyncType.Asynchronous);
        var set = new List<KeyValuePair<string, IBinarySerialization>>(6);
        using (BuildingRecords())
        {
            AddAutoSaveRecords(set, game, level, oldSave, droppedHome, droppedEvent);
        }
        // The session's first save is taken here, in this frame, whatever way it goes. One the frame need not
        // see written (the timer's) exports on the workers like the later ones, but it is never skipped and is
        // saved as soon as its export is back; one that took waiting rewards into the level saves them with the
        // emptied file into the game state at once, so no later save of the scene drops them a second time.
        bool dropped = droppedHome != null || droppedEvent != null;
        bool firstOnWorkers = firstSave && !writtenInFrame && game.autoSaveOptimize && !oldSave && !S.AsyncSaveRunning && !dropped;
        // Any autosave that took waiting rewards into the level saves at once, the first or a later one: an
        // asynchronous one could be skipped beside a save still running, or cancelled by the level's end, and leave
        // the rewards on the board and in the file both, to drop a second time.
        LastAutoSaveWasAsync = !dropped && (firstOnWorkers || !(firstSave || !game.autoSaveOptimize || oldSave));
        LastAutoSaveFiles = set.Select(e => e.Key).ToArray();
        if (LastAutoSaveWasAsync)
        {
            StartSaveAsync(set, level, firstOnWorkers);
        }
        else
        {
            Save(set, null, writtenInFrame ? SyncType.Synchronous : SyncType.Asynchronous);
        }
    }

    private static void AddAutoSaveRecords(List<KeyValuePair<string, IBinarySerialization>> set, Game game, Level level, bool oldSave,
        SaveData_BringHome? droppedHome, SaveData_BringHome? droppedEvent)
    {
        if (Orrowin.economy.EconomyPlayerData.Applied)
        {
            set.Add(new(k_playerData, SaveData_PlayerData.GetSaveDataObject(game)));
        }
        set.Add(new(level.ID, level.GetSaveData(acrossWorkers: true)));
        set.Add(new(level.ID + LevelData.k_levelDataTagSuffix, level.Data.GetSaveDataObject()));
        if (!oldSave)
        {
            if (level.Data.IsAHomeArea)
            {
                AddLazySaveDataIfDirty(set);
                if (droppedHome != null)
                {
                    set.Add(new(k_bringHome, droppedHome));
                    LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkEventID, "准备保存,带回家的气泡存档");
                }
            }
            if (droppedEvent != null)
            {
                set.Add(new(k_bringHome, droppedEvent));
                LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkEventID, "准备保存,带到活动关卡的气泡存档");
            }
        }
    }

    /// <summary>The files of the last autosave and whether it went the asynchronous way (checks and tests).</summary>
    public static string[] LastAutoSaveFiles { get => S.LastAutoSaveFiles; private set => S.LastAutoSaveFiles = value; }

    public static bool LastAutoSaveWasAsync { get => S.LastAutoSaveWasAsync; private set => S.LastAutoSaveWasAsync = value; }

    /// <summary>Adds each dirty lazy file that the set does not hold yet ("_ownedMonsters" first).</summary>
    public static void AddLazySaveDataIfDirty(List<KeyValuePair<string, IBinarySerialization>> set)
    {
        foreach ((string file, Func<bool> isDirty, Func<IBinarySerialization?> getSaveData) in lazySaveDatas)
        {
            if (set.Any(e => e.Key == file) || !isDirty())
            {
                continue;
            }
            if (getSaveData() is { } record)
            {
                set.Add(new(file, record));
            }
        }
    }

    /// <summary>Gives the pooled parts of every record of the set back.</summary>
    public static void ReleaseSerializationData(IEnumerable<KeyValuePair<string, IBinarySerialization>> set)
    {
        foreach ((_, IBinarySerialization record) in set)
        {
            (record as IResetAble)?.Reset();
        }
    }

    public const int k_asyncSaveWaitFrames = 12;

    /// <summary>Whether an asynchronous save is under way (a later one is skipped until it ends).</summary>
    public static bool AsyncSaveRunning => S.AsyncSaveRunning;

    /// <summary>
    /// Whether a save is on its way to the disk: an asynchronous save between its records and its save into the
    /// game state, or snapshots the store has not yet written and answered (queued, written on its worker, or
    /// awaiting the reply a frame takes). The window's allocation counter sets these frames apart.
    /// </summary>
    public static bool SaveUnderWay =>
        S.AsyncSaveRunning || QoSyncManager.instance is { } store && (store.PendingCount > 0 || store.AwaitingReply || store is sqlite.QoSyncManagerSQLite { IsWriting: true });

    /// <summary>Asynchronous saves skipped because one was still running, and ones dropped by a level end (this run).</summary>
    public static int AsyncSavesSkipped { get => S.AsyncSavesSkipped; private set => S.AsyncSavesSkipped = value; }

    public static int AsyncSavesCancelled { get => S.AsyncSavesCancelled; private set => S.AsyncSavesCancelled = value; }

    /// <summary>How the forced collection between the export and the write is run: optimized and non-blocking.</summary>
    public static Action CollectAfterExport { get => s_collectAfterExportHook.Value; set => s_collectAfterExportHook.Value = value; }
    private static readonly Hook<Action> s_collectAfterExportHook = new("QoSaveLoad.CollectAfterExport");

    /// <summary>
    /// Starts the asynchronous save of the level's set and returns at once: the records that can export on workers
    /// do, the rest are exported on the main thread by <see cref="Save(IEnumerable{KeyValuePair{string, IBinarySerialization}}, IEnumerable{KeyValuePair{string, QoSyncObject}}?, SyncType)"/> 12 frames later. Only one runs at a
    /// time (a later one is released and skipped). Nothing is written, and every record is given back, when
    /// the level ends meanwhile or the save is restored from a copy; a file saved since the set was taken keeps
    /// its newer save. An exception ends the run with every record given back, and is reported.
    /// </summary>
    public static void SaveAsync(List<KeyValuePair<string, IBinarySerialization>> set, Level level) => StartSaveAsync(set, level, promptly: false);

    /// <summary>
    /// <see cref="SaveAsync"/>; a prompt save (the session's
    /// first autosave) is saved at the first frame after its export, without the frames of waiting.
    /// </summary>
    private static void StartSaveAsync(List<KeyValuePair<string, IBinarySerialization>> set, Level level, bool promptly)
    {
        if (LevelEnded(level))
        {
            ReleaseSerializationData(set);
            return;
        }
        State s = S;
        if (s.AsyncSaveRunning)
        {
            s.AsyncSavesSkipped++;
            EngineLog.Warning("[Save] An asynchronous save is still running; this autosave is skipped.");
            ReleaseSerializationData(set);
            return;
        }
        s.AsyncSaveRunning = true;
        EngineMainThreadDispatcher.Instance.StartRoutine(InGame(GameContext.Current, RunSaveAsync(s, set, level, s.SaveCounter, s.RestoreGeneration, promptly ? 0 : k_asyncSaveWaitFrames)));
    }

    /// <summary>
    /// Runs each step of the routine in the game that started it, whichever host's frame resumes it (the
    /// dispatcher the routine runs on may belong to another game in the process).
    /// </summary>
    private static IEnumerator InGame(GameContext game, IEnumerator routine)
    {
        while (true)
        {
            bool more;
            using (game.Enter())
            {
                more = routine.MoveNext();
            }
            if (!more)
            {
                yield break;
            }
            yield return routine.Current;
        }
    }

    private static bool LevelEnded(Level level) =>
        level.m_state is LevelStateID.Complete or LevelStateID.Defeat or LevelStateID.Resetting || Game.Instance?.CurrentLevel != level;

    /// <summary>The asynchronous save's run, over the save front of the game that started it.</summary>
    private static IEnumerator RunSaveAsync(State s, List<KeyValuePair<string, IBinarySerialization>> set, Level level, long takenAt, int generation, int waitFrames)
    {
        GameContext game = GameContext.Current;
        var cancel = new CancellationTokenSource();
        var exported = new List<KeyValuePair<string, QoSyncObject>>();
        var exportedRecords = new List<IBinarySerialization>();
        bool done = false;
        try
        {
            int workers = Utils.GetProcessorCount();
            foreach ((string name, IBinarySerialization record) in set.ToArray())
            {
                if (record is not IAwaitExporter exporter)
                {
                    continue;
                }
                // The export reads the records alone (the snapshot taken with the set), so all of it, its first
                // steps included, runs on a worker job and not in this frame.
                CancellationToken token = cancel.Token;
                Task<QoSyncObject?> task = Task.Run(() =>
                {
                    using GameContext.Scope _ = game.Enter();
                    return exporter.UseAwaitExport(token, workers);
                });
                while (!task.IsCompleted)
                {
                    if (LevelEnded(level))
                    {
                        cancel.Cancel();
                    }
                    yield return null;
                }
                if (task.IsFaulted)
                {
                    Report(task.Exception!.GetBaseException());
                    yield break;
                }
                if (cancel.IsCancellationRequested || LevelEnded(level) || task.IsCanceled || task.Finished() is not { } synced)
                {
                    EngineLog.Log("关卡结束,取消存储");
                    s.AsyncSavesCancelled++;
                    yield break;
                }
                exported.Add(new(name, synced));
                exportedRecords.Add(record);
            }
            set.RemoveAll(e => exportedRecords.Contains(e.Value));
            // Nothing refers to the exported records any more: they go back to their pools (which lock) on a
            // worker, not in this frame.
            GiveBackOnWorker(exportedRecords.ToArray());
            exportedRecords.Clear();
            CollectAfterExport();
            for (int i = 0; i < waitFrames; i++)
            {
                yield return null;
            }
            if (LevelEnded(level) || generation != s.RestoreGeneration)
            {
                EngineLog.Log("关卡结束,取消存储");
                s.AsyncSavesCancelled++;
                yield break;
            }
            // A file saved since the set was taken (a purchase's player data, say) keeps that newer save.
            foreach (KeyValuePair<string, IBinarySerialization> stale in set.Where(e => s.LastSaveOf.GetValueOrDefault(e.Key) > takenAt).ToArray())
            {
                EngineLog.Warning("[Save] " + stale.Key + " was saved after this autosave took it; the older copy is dropped.");
                (stale.Value as IResetAble)?.Reset();
                set.Remove(stale);
            }
            exported.RemoveAll(e => s.LastSaveOf.GetValueOrDefault(e.Key) > takenAt);
            done = true;
            try
            {
                // The camp's large row is written on a worker job by the engine's next pass, not in this frame.
                Save(set, exported, SyncType.Asynchronous);
            }
            catch (Exception ex) when (ex is InvalidOperationException or InvalidCastException or ArgumentException or IOException or NullReferenceException)
            {
                Report(ex);
            }
        }
        finally
        {
            if (!done)
            {
                ReleaseSerializationData(set);
                foreach (IBinarySerialization record in exportedRecords)
                {
                    (record as IResetAble)?.Reset();
                }
            }
            cancel.Dispose();
            s.AsyncSaveRunning = false;
        }
    }

    /// <summary>The last worker job giving an asynchronous save's exported records back (done at once when there was none).</summary>
    public static Task RecordsGivenBack => S.RecordsGivenBack;

    /// <summary>
    /// Gives exported records back to their pools on a worker job: the pools lock, and a reset touches nothing but
    /// the records, so the main thread's share of an asynchronous autosave is building its records. A record whose
    /// reset fails is reported and left to the collector.
    /// </summary>
    private static void GiveBackOnWorker(IBinarySerialization[] records)
    {
        if (records.Length == 0)
        {
            return;
        }
        GameContext game = GameContext.Current;
        S.RecordsGivenBack = Task.Run(() =>
        {
            using GameContext.Scope _ = game.Enter();
            foreach (IBinarySerialization record in records)
            {
                try
                {
                    (record as IResetAble)?.Reset();
                }
                catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or ArgumentException)
                {
                    EngineLog.Exception(ex);
                }
            }
        });
    }

    private static void Report(Exception ex)
    {
        EngineLog.Exception(ex);
        GuiManager.ErrorMessage(ex, "[Save] The asynchronous save failed; nothing was written.");
    }
}

// Clearing files: a flush follows (or not, for the asynchronous form) and the game backend is asked to take the change.
public static partial class QoSaveLoad
{
    /// <summary>Clears the file and flushes; the store refuses a protected one ("CLEARFILE_DENIED").</summary>
    public static void ClearGameData(string fileName) => Clear(fileName, flush: true);

    /// <summary>Clears the file without asking for a flush.</summary>
    public static void ClearGameDataAsync(string fileName) => Clear(fileName, flush: false);

    public static void ClearTutorialData() => ClearGameData("Tutorial");

    public static void ClearEnterLevelItem() => ClearGameData(k_enterLevelItem);

    private static void Clear(string fileName, bool flush)
    {
        if (QoSyncManager.IsEnabled)
        {
            if (QoSyncManager.instance is { } sync && sync.ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_ClearFile(fileName))) && flush)
            {
                sync.Flush(SyncType.Synchronous, static _ => { });
            }
        }
        else
        {
            localManager?.DeleteBinaryFile(fileName);
        }
        CloudSave([fileName]);
    }

    /// <summary>
    /// Deletes a file even when it is protected (a camp save the world map cannot read, developer commands).
    /// Its stored text is kept in the store's quarantine table first; protection is switched back on whatever
    /// the flush answers.
    /// </summary>
    public static void ForceDeleteCorruptedFile(string fileName)
    {
        Logger.LogNetwork("ForceDeleteCorruptedFile " + fileName);
        if (!QoSyncManager.IsEnabled)
        {
            ClearLevelData(fileName);
            return;
        }
        if (QoSyncManager.instance is not { } sync)
        {
            return;
        }
        (sync as Orrowin.save.storage.sqlite.QoSyncManagerSQLite)?.KeepInQuarantine(fileName);
        bool protection = QoSyncManager.EnableFileProtection;
        QoSyncManager.EnableFileProtection = false;
        if (sync.ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_ClearFile(fileName))))
        {
            sync.Flush(SyncType.Synchronous, _ => QoSyncManager.EnableFileProtection = protection);
        }
        else
        {
            QoSyncManager.EnableFileProtection = protection;
        }
    }
}
