using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.save.records;
using Orrowin.save.storage.cloud;

namespace Orrowin.save.storage;

// What follows a save once the store has written it: the per-user binary backup.
public static partial class QoSaveLoad
{
    /// <summary>When set, the next successful flush writes a line to the network log.</summary>
    public static bool NeedLogSaveResult { get => S.NeedLogSaveResult; set => S.NeedLogSaveResult = value; }

    public static void SetNeedLogSaveResult() => NeedLogSaveResult = true;

    /// <summary>Raised after the front's flush callback has run, with whether the flush succeeded.</summary>
    public static event Action<bool>? SaveFlushed
    {
        add => S.SaveFlushed += value;
        remove => S.SaveFlushed -= value;
    }

    /// <summary>
    /// The flush callback of every save. A failed flush does nothing (the batch stays queued and the engine
    /// reports it). After a successful one the binary backup is refreshed when it would lose no progress
    /// and its cool-down has passed; a failing backup is logged and the save stands.
    /// </summary>
    public static void OnSaveFlushed(bool success)
    {
        State s = S;
        if (!success)
        {
            s.SaveFlushed?.Invoke(false);
            return;
        }
        try
        {
            TryWriteBackup();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or SavePackException)
        {
            EngineLog.Exception(ex);
            EngineLog.Error("[Save] The binary backup failed: " + ex.Message);
        }
        // SEAM: the sign-in backend's database backup (AuthMgr.BackupDatabase) has no backend on the desktop.
        if (s.NeedLogSaveResult)
        {
            s.NeedLogSaveResult = false;
            LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkEventID, "存档完成");
        }
        if (ToastMgr.DevelopedMode && !ToastMgr.Destroyed())
        {
            ToastMgr.Instance?.ToastDebug("存档完成");
        }
        AskForServerCopy();
        s.SaveFlushed?.Invoke(true);
    }

    /// <summary>Whether a successful flush asks the save server for a copy (tests of the server calls switch it off).</summary>
    public static bool AskServerAfterFlush { get => S.AskServerAfterFlush; set => S.AskServerAfterFlush = value; }

    /// <summary>
    /// The publisher's copy after a flush: its upload check (and, when it answers "true,", the upload), then
    /// the automatic upload of the run, both from the next frame. Nothing without a save server.
    /// </summary>
    private static void AskForServerCopy()
    {
        if (!AskServerAfterFlush || !Orrowin.Engine.GameHost.HasCurrent || !SaveServers.SaveServer.IsEnabled)
        {
            return;
        }
        if (UploadRefusedForAnotherUser())
        {
            return;
        }
        try
        {
            (int power, int heal) = Logger.CampProgress();
            // The queued steps run in this game, whichever game's frame takes them from the dispatcher.
            GameContext game = GameContext.Current;
            EngineMainThreadDispatcher.Instance.Enqueue(() =>
            {
                using GameContext.Scope _ = game.Enter();
                Logger.CheckUserData(answer =>
                {
                    if (answer.StartsWith("true,", StringComparison.Ordinal))
                    {
                        EngineMainThreadDispatcher.Instance.Enqueue(() =>
                        {
                            using GameContext.Scope _ = game.Enter();
                            if (UploadRefusedForAnotherUser())
                            {
                                return;
                            }
                            Logger.UploadUserData(result => Logger.LogNetwork("[定时自动存档]结果:" + result), false);
                        });
                    }
                }, power, heal);
            });
            Logger.AutoUploadUserDate(false);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or InvalidDataException)
        {
            EngineLog.Exception(ex);
        }
    }

    /// <summary>
    /// Whether the automatic upload must wait: the store holds the play of another user than the current one
    /// (a switch of user the restart has not followed yet), which must never go up under this id. Said in the log.
    /// </summary>
    private static bool UploadRefusedForAnotherUser()
    {
        if (StoreOfAnotherUser() is not { } other)
        {
            return false;
        }
        EngineLog.Warning("[Save] no automatic upload: the save store holds the play of another user, " + other);
        return true;
    }

    /// <summary>The user the save store's "_userID" row names when that is not the current user, else none.</summary>
    public static string? StoreOfAnotherUser()
    {
        if (QoSyncManager.instance is not Orrowin.save.storage.sqlite.QoSyncManagerSQLite { StoredUserId: { Length: > 0 } stored })
        {
            return null;
        }
        return string.Equals(stored, SaveUserId(), StringComparison.Ordinal) ? null : stored;
    }

    /// <summary>
    /// Writes the current user's backup when the backup manager accepts the current progress (on a worker in a
    /// running game); whether it wrote or started the write.
    /// </summary>
    public static bool TryWriteBackup()
    {
        if (LocalBinaryDBMgr.SaveFolder == null || QoSyncManager.instance is not { } sync)
        {
            return false;
        }
        string user = SaveUserId();
        LocalBinaryDBMgr.MetaInfoSaveData meta = CurrentBackupMeta();
        LocalBinaryDBMgr backup = LocalBinaryDBMgr.GetInstance();
        if (!backup.CanSave(user, meta))
        {
            return false;
        }
        if (FilesWithoutBinaryForm(sync) is { Count: > 0 } missing)
        {
            // A copy without these files would bring back an older or a new player's data in a repair or a
            // restore: no copy is taken until every file has its binary form.
            if (S.ReportedMissing.Add(string.Join(",", missing)))
            {
                EngineLog.Warning("[Save] The binary backup waits: no binary form for " + string.Join(", ", missing) + ".");
            }
            return false;
        }
        if (Orrowin.Engine.GameHost.HasCurrent)
        {
            // The records are written out here (they read the game's state); the worker that writes the pair
            // compresses them, 1.5–2 ms of LZ4 off the frame.
            byte[] unpacked = sync.GetUncompressedBinarySaveFile();
            if (unpacked.Length == 0)
            {
                return false;
            }
            backup.WriteSaveDataInBackground(user, meta, () => SaveBinaryPack.Compress(unpacked), Orrowin.Engine.GameHost.Current.MainThread.Enqueue);
            return true;
        }
        byte[]? packed = sync.GetBinarySaveFile();
        if (packed == null)
        {
            return false;
        }
        backup.WriteSaveData(user, meta, packed);
        return true;
    }

    /// <summary>The files of the game state holding data that the binary pack cannot carry.</summary>
    public static List<string> FilesWithoutBinaryForm(QoSyncManager sync)
    {
        var missing = new List<string>();
        foreach ((string name, QoSyncObject obj) in sync.GameState.Files)
        {
            if (!obj.IsEmpty() && !SaveFileTypes.HasBinaryForm(name))
            {
                missing.Add(name);
            }
        }
        return missing;
    }

    /// <summary>The progress of the saved game: the camp's dragon power and healed land from its saved home statistics, the stars earned.</summary>
    public static LocalBinaryDBMgr.MetaInfoSaveData CurrentBackupMeta()
    {
        SaveData_HomeStats? stats = LoadRecord<SaveData_HomeStats>(k_homeStats);
        return new LocalBinaryDBMgr.MetaInfoSaveData
        {
            UnixDate = LocalBinaryDBMgr.NowSeconds(),
            DragonPower = stats?.m_dragonPower ?? 0,
            Tiled = stats?.m_healedLand ?? 0,
            Stars = LevelDataManager.TotalStarsEarned,
        };
    }

    /// <summary>
    /// The progress a set of saved files holds, for a backup whose meta is missing or does not read: dragon
    /// power and healed land from its home statistics, stars from its level statistics (camp areas by their
    /// home statistics, challenge wins as the level table counts them once it is loaded). The figures a
    /// running game would tally from the same files.
    /// </summary>
    public static LocalBinaryDBMgr.MetaInfoSaveData ProgressOf(IReadOnlyDictionary<string, QoSyncObject> files)
    {
        SaveData_HomeStats? home = files.TryGetValue(k_homeStats, out QoSyncObject? homeData) ? ImportRecord<SaveData_HomeStats>(k_homeStats, homeData) : null;
        long stars = home?.m_starsEarned ?? 0;
        foreach ((string name, QoSyncObject data) in files)
        {
            if (!name.EndsWith(LevelData.k_levelDataTagSuffix, StringComparison.Ordinal) || name == k_homeStats)
            {
                continue;
            }
            string levelId = name[..^LevelData.k_levelDataTagSuffix.Length];
            LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? level);
            if (levelId == Orrowin.shell.Globals.k_homeLevelID || level is { IsAHomeArea: true }
                || ImportRecord<SaveData_LevelStats>(name, data) is not { } record)
            {
                continue;
            }
            stars += Math.Max(0, record.m_maxStarsAchieved) + (level is { IsChallenge: true } ? Math.Clamp(record.m_timesWon, 0, 3) : 0);
        }
        return new LocalBinaryDBMgr.MetaInfoSaveData
        {
            DragonPower = home?.m_dragonPower ?? 0,
            Tiled = home?.m_healedLand ?? 0,
            Stars = (int)Math.Min(stars, int.MaxValue),
        };
    }
}
