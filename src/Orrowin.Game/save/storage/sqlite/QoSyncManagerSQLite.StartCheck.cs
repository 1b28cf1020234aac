using System.Globalization;
using Microsoft.Data.Sqlite;
using Orrowin.accounts;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.save.storage.cloud;
using Orrowin.services.analytics;

namespace Orrowin.save.storage.sqlite;

/// <summary>What the start-up check found in "ow_db.db" before the engine opened it.</summary>
public enum StoreCondition
{
    /// <summary>Opens, passes the quick check and holds saved files (or holds a repair mark of its own, which the later check finishes).</summary>
    Usable,
    /// <summary>No database file.</summary>
    Missing,
    /// <summary>A file without a single saved file: 0 bytes, no <c>storage</c> table, or no rows but "_userID".</summary>
    Empty,
    /// <summary>Not a database, or its pages fail the quick check (or the integrity check asked for by an earlier run).</summary>
    Damaged,
}

// The start-up check of the store: before the engine opens "ow_db.db" (and so before anything writes into
// it), the file is looked at. A damaged file is always repaired; a missing or empty one is rebuilt when the
// player has a readable backup, so a lost database never starts a silent new player over a good backup.
public sealed partial class QoSyncManagerSQLite
{
    // SQLite's primary result codes for a file that is not a sound database.
    private const int k_sqliteCorrupt = 11;
    private const int k_sqliteNotADatabase = 26;

    /// <summary>The store's start check and repair of one game: what was found, marked and done this run.</summary>
    private sealed class RepairState
    {
        public bool InRepair;
        public bool RepairDone;
        public StoreCondition StartCondition = StoreCondition.Usable;
        public DateTime? RestoredFromBackupOf;
        public bool StartedAnew;
        public bool KeptAside;
        public bool RequireBackup;
        public Exception? LastWriteFailure;
        public Action? BeforeLoad;
    }

    private static RepairState R => GameContext.Current.Get<RepairState>();

    /// <summary>What the start-up check found this run.</summary>
    public static StoreCondition StartCondition => R.StartCondition;

    /// <summary>A repair is marked and not yet made this run.</summary>
    public static bool RepairPending => R.InRepair && !R.RepairDone;

    /// <summary>
    /// When the store was rebuilt from the player's backup this run: the time (UTC) that backup was taken.
    /// The game tells the player once and clears it (<see cref="TakeRestoredNotice"/>).
    /// </summary>
    public static DateTime? RestoredFromBackupOf => R.RestoredFromBackupOf;

    /// <summary>The time of a restore not yet told to the player, once.</summary>
    public static DateTime? TakeRestoredNotice()
    {
        DateTime? time = R.RestoredFromBackupOf;
        R.RestoredFromBackupOf = null;
        return time;
    }

    /// <summary>
    /// Whether, not yet told to the player, the store held nothing to rebuild this run (a repair mark beside an
    /// empty store and no backup): it was kept aside and the game started as a new player. Once.
    /// </summary>
    public static bool TakeStartedAnewNotice()
    {
        bool anew = R.StartedAnew;
        R.StartedAnew = false;
        return anew;
    }

    /// <summary>
    /// Looks at the save database before the engine opens it and marks it for repair (the saved-game step
    /// rebuilds it, <see cref="CheckAndRepairDB"/>) when it cannot be trusted: a damaged file always, a
    /// missing or empty one only when the player's backup reads. Never throws; what it found is logged.
    /// </summary>
    public static StoreCondition CheckBeforeOpen()
    {
        R.StartCondition = StoreCondition.Usable;
        if (SqliteUtilities.InMemory)
        {
            return R.StartCondition;
        }
        try
        {
            // A rebuilt database a kill left waiting beside a missing original takes its place first.
            FinishInterruptedSwap();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(ex);
        }
        string why;
        (R.StartCondition, why) = Inspect();
        switch (R.StartCondition)
        {
            case StoreCondition.Damaged:
                EngineLog.Error("[SQLITE] the save database is damaged (" + why + "); it is rebuilt before the game writes into it");
                QoAnalyticsHelper.SendSaveEvent("db_damaged");
                KeepAside();
                TryMark();
                break;
            case StoreCondition.Missing:
            case StoreCondition.Empty:
                if (ReadBackup(out _) is { Count: > 0 })
                {
                    EngineLog.Error("[SQLITE] the save database is " + why + " while the player's backup reads; the game is rebuilt from the backup");
                    QoAnalyticsHelper.SendSaveEvent("db_empty_with_backup");
                    if (R.StartCondition == StoreCondition.Empty)
                    {
                        KeepAside();
                    }
                    TryMark();
                }
                break;
        }
        return R.StartCondition;
    }

    /// <summary>
    /// A copy of the spoilt file as it was found (with its journal) goes to "ow_db.corrupt.db" before the
    /// engine opens it, which may change it (an empty file gets its table). The file itself stays in place
    /// until the rebuilt one takes over.
    /// </summary>
    private static void KeepAside()
    {
        string dbPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME);
        try
        {
            if (!File.Exists(dbPath + "-journal") && AlreadyKept(dbPath))
            {
                // Kept by an earlier start whose repair did not finish: one copy is enough.
                R.KeptAside = true;
                return;
            }
            string corrupt = FreeCorruptPath();
            if (File.Exists(dbPath + "-journal"))
            {
                File.Copy(dbPath + "-journal", corrupt + "-journal", overwrite: true);
            }
            File.Copy(dbPath, corrupt, overwrite: true);
            R.KeptAside = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The repair moves the file aside instead, as it is then.
            EngineLog.Exception(ex);
        }
    }

    /// <summary>Whether a copy kept aside earlier holds exactly this file.</summary>
    private static bool AlreadyKept(string dbPath)
    {
        string folder = Path.GetDirectoryName(dbPath)!;
        long length = new FileInfo(dbPath).Length;
        byte[]? bytes = null;
        foreach (string kept in Directory.EnumerateFiles(folder, DB_NAME + k_corruptSuffix + "*.db"))
        {
            if (new FileInfo(kept).Length == length)
            {
                bytes ??= File.ReadAllBytes(dbPath);
                if (File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static void TryMark()
    {
        try
        {
            MarkInRepair();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The saved-game step still repairs: the mark holds for the run.
            EngineLog.Exception(ex);
            R.InRepair = true;
        }
    }

    /// <summary>The condition of "ow_db.db" and a short reason for the log.</summary>
    private static (StoreCondition, string) Inspect()
    {
        string dbPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME);
        if (!File.Exists(dbPath))
        {
            return (StoreCondition.Missing, "missing");
        }
        try
        {
            if (new FileInfo(dbPath).Length == 0)
            {
                return (StoreCondition.Empty, "a file of 0 bytes");
            }
            bool askedForCheck = HasRepairMarkFile();
            using SqliteConnection connection = SqliteUtilities.Open(DB_NAME, SqliteOpenMode.ReadWrite);
            // An earlier run found its writes failing on a malformed file: the full check decides.
            if (Check(connection, askedForCheck ? "integrity_check" : "quick_check") is { } failure)
            {
                return (StoreCondition.Damaged, failure);
            }
            if (askedForCheck)
            {
                EngineLog.Warning("[SQLITE] the database an earlier run marked for repair passes the integrity check; the mark goes");
                DeleteWithJournal(SqliteUtilities.GetPathToDatabaseFile(DB_NAME_b));
            }
            var tables = new HashSet<string>(StringComparer.Ordinal);
            using (SqliteCommand list = connection.CreateCommand())
            {
                list.CommandText = "SELECT name FROM sqlite_master WHERE type='table'";
                using SqliteDataReader reader = list.ExecuteReader();
                while (reader.Read())
                {
                    tables.Add(reader.GetString(0));
                }
            }
            if (tables.Contains(DB_TABLE_NAME_B))
            {
                return (StoreCondition.Usable, "marked for repair inside itself");
            }
            if (!tables.Contains(DB_TABLE_NAME))
            {
                return (StoreCondition.Empty, "without a storage table");
            }
            using SqliteCommand count = connection.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM storage WHERE file <> $user";
            count.Parameters.AddWithValue("$user", k_userIdRow);
            return Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture) == 0
                ? (StoreCondition.Empty, "without saved files")
                : (StoreCondition.Usable, "usable");
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is k_sqliteCorrupt or k_sqliteNotADatabase)
        {
            return (StoreCondition.Damaged, ex.Message);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked, unreadable or the like: not a sign of damage; opening it reports its own error.
            EngineLog.Warning("[SQLITE] the start-up check could not look at the save database: " + ex.Message);
            return (StoreCondition.Usable, ex.Message);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>The first problem a check pragma reports, or none when it answers "ok".</summary>
    private static string? Check(SqliteConnection connection, string pragma)
    {
        using SqliteCommand cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA " + pragma + "(1)";
        string? answer = cmd.ExecuteScalar() as string;
        return answer == "ok" ? null : pragma + ": " + (answer ?? "no answer");
    }

    /// <summary>"ow_db_repair.db" holding the repair mark, left by an earlier run beside the database.</summary>
    private static bool HasRepairMarkFile()
    {
        string repairPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME_b);
        if (!File.Exists(repairPath))
        {
            return false;
        }
        try
        {
            using SqliteConnection repair = SqliteUtilities.Open(DB_NAME_b, SqliteOpenMode.ReadOnly);
            using SqliteCommand cmd = repair.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name='storage_b'";
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>
    /// The signed-in player's backup decoded into its files, or none (no pack, or one that does not decode:
    /// <paramref name="error"/> then says why).
    /// </summary>
    public static OrderedDictionary<string, QoSyncObject>? ReadBackup(out Exception? error)
    {
        error = null;
        try
        {
            byte[]? packed = LocalBinaryDBMgr.GetInstance().ReadDataFromBin(AuthMgr.Instance.GetUserId());
            return packed == null ? null : SaveBinaryPack.Decode(packed);
        }
        catch (Exception ex) when (ex is InvalidDataException or QoBinaryFormatException or IOException or UnauthorizedAccessException)
        {
            error = ex;
            return null;
        }
    }

    /// <summary>
    /// A write failed: when SQLite called the file malformed and the full integrity check fails too, the
    /// database is marked so that the next start repairs it from the backup before anything writes into it.
    /// </summary>
    private void CheckAfterWriteFailure(SqliteException? failure)
    {
        if (failure?.SqliteErrorCode is not (k_sqliteCorrupt or k_sqliteNotADatabase) || m_database?.Connection is not { } connection)
        {
            return;
        }
        string? problem;
        try
        {
            problem = Check(connection, "integrity_check");
        }
        catch (SqliteException ex)
        {
            problem = ex.Message;
        }
        if (problem == null)
        {
            return;
        }
        EngineLog.Error("[SQLITE] a write failed on a damaged database (" + problem + "); the next start repairs it from the backup");
        QoAnalyticsHelper.SendSaveEvent("db_damaged");
        TryMark();
    }

    /// <summary>
    /// The player chose the backup on the fatal-failure screen: the store is marked so that the saved-game
    /// step rebuilds it from the backup (the current file is kept as "ow_db.corrupt.db"). False when there
    /// is no readable backup or the mark cannot be made.
    /// </summary>
    public static bool RestoreFromBackup()
    {
        if (ReadBackup(out _) is not { Count: > 0 })
        {
            return false;
        }
        try
        {
            if (!MarkInRepair())
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(ex);
            return false;
        }
        R.RepairDone = false;
        R.RequireBackup = true;
        return true;
    }

    /// <summary>The error of the last write that failed in this run, or none (the fatal screen names a read-only or full folder from it).</summary>
    public static Exception? LastWriteFailure => R.LastWriteFailure;

    /// <summary>The time (UTC) the backup last read was taken: its meta's, else its file's.</summary>
    public static DateTime BackupTakenAt()
    {
        long seconds = LocalBinaryDBMgr.GetInstance().CurrentMeta?.UnixDate ?? 0;
        return seconds > 0 ? DateTime.UnixEpoch.AddSeconds(seconds) : WallClock.UtcNow();
    }
}
