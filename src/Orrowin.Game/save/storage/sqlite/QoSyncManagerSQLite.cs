using System.Collections;
using System.Data;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.save.storage.cloud;
using Orrowin.services.analytics;

namespace Orrowin.save.storage.sqlite;

/// <summary>
/// The sync engine's store: one row per save file (name, JSON text) in the table <c>storage</c> of
/// "ow_db.db" in the data folder. Every command (a sequence with all its items included) and the
/// "_userID" row are written in one transaction, so after a kill the rows are those of one flush. Loads
/// the game state at start, seeds a new player, keeps unreadable rows aside in a quarantine table, and
/// repairs a database that cannot be used, never replacing the original before a rebuilt one is ready.
/// </summary>
public sealed partial class QoSyncManagerSQLite : QoSyncManager
{
    public const string DB_NAME = "ow_db";
    public const string DB_NAME_b = "ow_db_repair";
    public const string DB_PRIMARY_KEY = "file";
    public const string DB_TABLE_NAME = "storage";
    public const string DB_TABLE_NAME_B = "storage_b";
    public const string DB_DATA_FIELD = "data";
    public const string DB_QUARANTINE_TABLE = "storage_quarantine";
    public const string k_userIdRow = "_userID";
    /// <summary>Where an unusable database goes (with its journal) when a rebuilt one takes its place.</summary>
    public const string k_corruptSuffix = ".corrupt";

    private static readonly ResponseStatus OK_RESPONSE_STATUS = new(ReturnCode.Success, "ok");
    private static readonly ResponseStatus ERROR_RESPONSE_STATUS = new(ReturnCode.ERROR, "");

    private SqliteDatabase? m_database;
    private bool m_quarantineReported;

    /// <summary>Whether a repair is pending or was made in this run.</summary>
    public static bool InRepair => R.InRepair;

    /// <summary>The open database, once the worker's write under way (if any) is over: its connection serves one user at a time.</summary>
    public SqliteDatabase? Database
    {
        get
        {
            WaitForWrite();
            return m_database;
        }
    }

    /// <summary>Test seam: runs as the game state starts loading; throwing there fails the load as a failing query would.</summary>
    public static Action? BeforeLoad { get => R.BeforeLoad; set => R.BeforeLoad = value; }

    /// <summary>Test seam: runs inside each command's transaction after its rows were written and before the commit.</summary>
    public Action? BeforeCommit { get; set; }

    private static SqliteSchema CreateSchemaDescription() =>
        new(DB_NAME, new SqliteTable(DB_TABLE_NAME, DB_PRIMARY_KEY, SqliteFieldType.String).AddField(DB_DATA_FIELD, SqliteFieldType.String));

    // ---- store operations ---------------------------------------------------------------------------

    /// <summary>
    /// Whether the file's table is not known to be there yet: a new file's table is made on the save worker (its
    /// commit syncs the disk several times), and the first write makes it in its own transaction should that fail.
    /// </summary>
    private volatile bool m_schemaMissing;

    /// <summary>Whether the file held neither the saves' table nor a repair mark when it was opened: a new file, with nothing for the start's check to look at.</summary>
    private bool m_openedAsNewFile;

    protected override void DoStart()
    {
        WaitForWrite();
        FinishInterruptedSwap();
        m_database?.Dispose();
        m_database = null;
        m_database = new SqliteDatabase(CreateSchemaDescription(), createSchema: false);
        if (!m_database.IsConnectionOpen())
        {
            EngineLog.Error("Failed to open database!");
            ThrowInternalError("DB_OPEN_FAILED", "Failed to open the database");
            return;
        }
        HashSet<string> tables = m_database.TableNames();
        m_openedAsNewFile = !tables.Contains(DB_TABLE_NAME) && !tables.Contains(DB_TABLE_NAME_B);
        if (m_database.MissingTables(tables).Count > 0)
        {
            if (Host is { IsDestroyed: false })
            {
                // A new player's first start: the table is made beside the start; every use of the connection
                // waits for it as for any write, and the first load knows the file holds no row.
                m_schemaMissing = true;
                SqliteDatabase database = m_database;
                m_write = Task.Run(GameContext.Bind(() => CreateMissingSchema(database)));
            }
            else
            {
                m_database.CreateSchema();
            }
        }
        isConnected = true;
    }

    /// <summary>The worker's creation of a new file's table; a failure is logged and left to the first write, which tries again.</summary>
    private ErrorStatus? CreateMissingSchema(SqliteDatabase database)
    {
        try
        {
            database.CreateSchema();
            m_schemaMissing = false;
        }
        catch (SqliteException ex)
        {
            EngineLog.Exception(ex);
        }
        return null;
    }

    protected override void DoReconnect()
    {
        EngineLog.Warning("[QoSyncManager] Reconnecting to database...");
        if (Host is { IsDestroyed: false } host)
        {
            host.StartRoutine(ReconnectRoutine());
        }
        else
        {
            IEnumerator routine = ReconnectRoutine();
            while (routine.MoveNext())
            {
            }
        }
    }

    private IEnumerator ReconnectRoutine()
    {
        // A write still running on a worker job keeps the connection until it ends.
        while (IsWriting)
        {
            yield return null;
        }
        double start = Now;
        while (m_database == null || !m_database.TryCloseConnection())
        {
            if (m_database == null || Now - start > 10)
            {
                EngineLog.Error("Timed out while closing database connection!");
                m_database?.CloseConnectionImmediately();
                break;
            }
            yield return Orrowin.Engine.Routines.Wait.RealSeconds(1);
        }
        EngineLog.Warning("Database connection closed. Reconnecting...");
        try
        {
            if (m_database == null)
            {
                m_database = new SqliteDatabase(CreateSchemaDescription());
            }
            else
            {
                m_database.OpenConnection();
            }
        }
        catch (SqliteException ex)
        {
            EngineLog.Exception(ex);
        }
        if (m_database == null || !m_database.IsConnectionOpen())
        {
            EngineLog.Error("Failed to reconnect to database!");
            ThrowInternalError("DB_CNX_FAILED", "Failed to reconnect to database");
            yield break;
        }
        isConnected = true;
    }

    /// <summary>
    /// Commands this store wrote in the caller's frame (a synchronous flush's, or one of a store without a host),
    /// each with its commit's syncs to the disk; the save worker's writes are not counted.
    /// </summary>
    public int WritesInFrame { get; private set; }

    public override void ExecuteSyncCommand(ISyncCommand command, Action<ResponseStatus, ErrorStatus> reply)
    {
        WritesInFrame++;
        WaitForWrite();
        ErrorStatus? error = RunInTransaction(command, UserIdRow());
        CheckFailedWrite();
        Reply(error, reply);
    }

    // A write that failed as a damaged file, checked on the main thread once the write is over (it may have
    // run on a worker job).
    private SqliteException? m_failedWrite;

    private void CheckFailedWrite()
    {
        if (Interlocked.Exchange(ref m_failedWrite, null) is { } failure)
        {
            CheckAfterWriteFailure(failure);
        }
    }

    private static void Reply(ErrorStatus? error, Action<ResponseStatus, ErrorStatus> reply)
    {
        if (error is { } e)
        {
            reply(ERROR_RESPONSE_STATUS, e);
        }
        else
        {
            reply(OK_RESPONSE_STATUS, ErrorStatus.None);
        }
    }

    /// <summary>
    /// Commands of an asynchronous flush holding at least this many characters of text are written on a worker
    /// job: every one, as a write's flush to the disk can hold a frame for hundreds of milliseconds.
    /// </summary>
    public const int k_offMainThreadFromChars = 0;

    /// <summary>The size from which an asynchronous flush's command is written on a worker job (tests may lower it).</summary>
    public int OffMainThreadFromChars { get; set; } = k_offMainThreadFromChars;

    private Task<ErrorStatus?>? m_write;

    /// <summary>Whether a worker job is writing a command now.</summary>
    public bool IsWriting => m_write is { IsCompleted: false };

    /// <summary>
    /// Blocks the calling thread until the worker's write ends (failed or not) or <paramref name="limit"/> has passed,
    /// whichever comes first; whether no write runs any more. The answer itself is still taken on a frame.
    /// </summary>
    public bool WaitForWrite(TimeSpan limit) => m_write is not { IsCompleted: false } write || ((IAsyncResult)write).AsyncWaitHandle.WaitOne(limit);

    /// <summary>
    /// A command of an asynchronous flush is written on a worker job, in the same single transaction, and
    /// answered on the main thread on a later frame; the flush routine waits for that answer before it hands
    /// over the next command, and every other use of the connection first waits for the write, so the rows
    /// land in the order they were queued. Commands below <see cref="OffMainThreadFromChars"/> (none by
    /// default), and a store without a host, write at once.
    /// </summary>
    protected override void ExecuteSyncCommandLater(ISyncCommand command, Action<ResponseStatus, ErrorStatus> reply)
    {
        if (Host is not { IsDestroyed: false } host || TextLength(command) < OffMainThreadFromChars)
        {
            ExecuteSyncCommand(command, reply);
            return;
        }
        // A write still under way (a new file's table) is followed on the worker, not waited for here.
        Task<ErrorStatus?>? before = m_write is { IsCompleted: false } pending ? pending : null;
        if (before == null)
        {
            WaitForWrite();
        }
        string? userId = UserIdRow();
        Func<ErrorStatus?> run = GameContext.Bind(() => RunInTransaction(command, userId));
        Task<ErrorStatus?> write = before == null
            ? Task.Run(run)
            : before.ContinueWith(_ => run(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        m_write = write;
        host.StartRoutine(ReplyWhenWritten(write, command, reply));
    }

    private IEnumerator ReplyWhenWritten(Task<ErrorStatus?> write, ISyncCommand command, Action<ResponseStatus, ErrorStatus> reply)
    {
        while (!write.IsCompleted)
        {
            yield return null;
        }
        ErrorStatus? error;
        if (write.IsFaulted)
        {
            EngineLog.Exception(write.Exception!.GetBaseException());
            error = FailureOf(command);
        }
        else
        {
            error = write.Finished();
        }
        CheckFailedWrite();
        Reply(error, reply);
    }

    /// <summary>Blocks until the worker job's write (if any) is committed or rolled back: the connection serves one writer at a time.</summary>
    public void WaitForWrite()
    {
        if (m_write is not { } write)
        {
            return;
        }
        try
        {
#pragma warning disable RS0030 // the one wait on the disk: the connection serves one writer at a time
            write.Wait();
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
            // Reported with the write's answer.
        }
        m_write = null;
    }

    private static long TextLength(ISyncCommand command) => command switch
    {
        SaveServerAction save => save.Data.Sum(p => (long)(p.value?.Length ?? 0)),
        ReplaceAllFilesServerAction all => all.Data.Sum(p => (long)(p.value?.Length ?? 0)),
        SequenceServerAction { Items: { } items } => items.Values.Sum(TextLength),
        _ => 0,
    };

    /// <summary>
    /// The "_userID" row's value for a signed-in player (read on the main thread), else none: the user the saves
    /// are written for, which is the signed-in one except in the last save of a run whose user switched (that
    /// save still belongs to the old user; a device's own id is no user to name).
    /// </summary>
    private static string? UserIdRow()
    {
        if (!AuthMgr.Instance.IsLogin())
        {
            return null;
        }
        string id = QoSaveLoad.SaveUserId();
        return id.Length == 0 || id == AuthMgr.Instance.DeviceUserId ? null : id;
    }

    private volatile string? m_storedUserId;
    private string? m_writtenUserId;

    /// <summary>
    /// The user the "_userID" row names, as last loaded or committed (none when no signed-in player saved into
    /// this store): the saves in the store are that user's play.
    /// </summary>
    public string? StoredUserId => m_storedUserId;

    /// <summary>The whole command in one transaction: committed when every part of it worked, else rolled back.</summary>
    private ErrorStatus? RunInTransaction(ISyncCommand command, string? userId)
    {
        if (Validate(command) is { } invalid)
        {
            return invalid;
        }
        if (m_database?.Connection is not { State: ConnectionState.Open } connection)
        {
            return FailureOf(command);
        }
        SqliteTransaction transaction;
        try
        {
            transaction = connection.BeginTransaction();
        }
        catch (SqliteException ex)
        {
            EngineLog.Exception(ex);
            R.LastWriteFailure = ex;
            return FailureOf(command);
        }
        m_database.CurrentTransaction = transaction;
        try
        {
            bool makesSchema = m_schemaMissing;
            if (makesSchema)
            {
                m_database.CreateSchema();
            }
            ErrorStatus? error = Execute(command, userId);
            if (error == null)
            {
                BeforeCommit?.Invoke();
                SaveKillPoints.Hit(SaveKillPoints.k_insideTransaction);
                transaction.Commit();
                if (makesSchema)
                {
                    m_schemaMissing = false;
                }
                if (m_writtenUserId != null)
                {
                    m_storedUserId = m_writtenUserId;
                }
                return null;
            }
            transaction.Rollback();
            return error;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            EngineLog.Exception(ex);
            try
            {
                transaction.Rollback();
            }
            catch (Exception rollback) when (rollback is SqliteException or InvalidOperationException)
            {
                EngineLog.Error("[SQLITE] Rollback failed with exception: " + rollback.Message);
            }
            m_database.LastError = ex as SqliteException ?? m_database.LastError;
            return FailureOf(command);
        }
        finally
        {
            m_writtenUserId = null;
            m_database.CurrentTransaction = null;
            transaction.Dispose();
            if (m_database.LastError is { } failure)
            {
                m_database.LastError = null;
                R.LastWriteFailure = failure;
                m_failedWrite = failure;
            }
        }
    }

    private static ErrorStatus FailureOf(ISyncCommand command) => command.ActionID switch
    {
        SyncCommandType.clear_file => new ErrorStatus("CLEARFILE_FAILED", "failed to clear files!"),
        SyncCommandType.sequence => new ErrorStatus("SEQUENCE_FAILED", "sequence command failed"),
        _ => new ErrorStatus("SAVE_FAILED", "failed to save files!"),
    };

    /// <summary>Every refusal that needs no database, checked for the whole command before anything is written.</summary>
    private static ErrorStatus? Validate(ISyncCommand command)
    {
        switch (command)
        {
            case SaveServerAction save:
                return ValidateSave(save.Data);
            case ReplaceAllFilesServerAction all:
                return all.Data.Length == 0 ? new ErrorStatus("SAVE_INVALID", "save command has an empty payload") : ValidateSave(all.Data);
            case ClearFileServerAction clear:
                if (clear.Data == null || clear.Data.Length == 0)
                {
                    return new ErrorStatus("CLEARFILE_INVALID", "clear file command has an empty payload");
                }
                foreach (QoKeyValuePair pair in clear.Data)
                {
                    if (IsFileProtected(pair.key))
                    {
                        return new ErrorStatus("CLEARFILE_DENIED", "tried to clear a protected file: " + pair.key);
                    }
                }
                return null;
            case PatchServerAction:
                EngineLog.Error("PATCH action not yet supported!");
                return new ErrorStatus("PATCH_UNSUPPORTED", "patch command is not yet supported");
            case UnsafePatchServerAction:
                EngineLog.Error("UNSAFE_PATCH action not yet supported!");
                return new ErrorStatus("UNSAFE_PATCH_UNSUPPORTED", "unsafe_patch command is not yet supported");
            case SequenceServerAction sequence:
                if (sequence.Items == null || sequence.Items.Count == 0)
                {
                    return new ErrorStatus("SEQUENCE_INVALID", "sequence command has an empty payload");
                }
                if (OrderedItems(sequence) == null)
                {
                    return new ErrorStatus("SEQUENCE_INVALID", "sequence command has an item that is not numbered");
                }
                foreach (ISyncCommand item in sequence.Items.Values)
                {
                    if (Validate(item) != null)
                    {
                        return new ErrorStatus("SEQUENCE_FAILED", "sequence command failed");
                    }
                }
                return null;
            default:
                EngineLog.Error("Unhandled action type: " + command.ActionID);
                return new ErrorStatus("UNHANDLED_ACTION", "unhandled server action: " + command.ActionID);
        }
    }

    private static ErrorStatus? ValidateSave(QoKeyValuePair[]? data)
    {
        if (data == null || data.Length == 0)
        {
            return new ErrorStatus("SAVE_INVALID", "save command has an empty payload");
        }
        foreach (QoKeyValuePair pair in data)
        {
            if (IsFileProtected(pair.key) && string.IsNullOrEmpty(pair.value))
            {
                return new ErrorStatus("SAVE_DENIED", "tried to save empty data to a protected file: " + pair.key);
            }
        }
        return null;
    }

    private static List<ISyncCommand>? OrderedItems(SequenceServerAction sequence)
    {
        var numbered = new List<(int Index, ISyncCommand Command)>(sequence.Items!.Count);
        foreach ((string key, ISyncCommand item) in sequence.Items)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                return null;
            }
            numbered.Add((index, item));
        }
        numbered.Sort((a, b) => a.Index.CompareTo(b.Index));
        return numbered.Select(n => n.Command).ToList();
    }

    /// <summary>Runs a validated command inside the open transaction; an error status when a part of it failed.</summary>
    private ErrorStatus? Execute(ISyncCommand command, string? userId)
    {
        switch (command)
        {
            case SaveServerAction save:
                return WriteRows(save.Data, userId) ? null : new ErrorStatus("SAVE_FAILED", "failed to save files!");
            case ReplaceAllFilesServerAction all:
                using (SqliteCommand delete = m_database!.Connection!.CreateCommand())
                {
                    delete.Transaction = m_database.CurrentTransaction;
                    delete.CommandText = "DELETE FROM storage;";
                    delete.ExecuteNonQuery();
                }
                return WriteRows(all.Data, userId) ? null : new ErrorStatus("SAVE_FAILED", "failed to save files!");
            case ClearFileServerAction clear:
                foreach (QoKeyValuePair pair in clear.Data)
                {
                    if (m_database!.DeleteRowInTable(DB_TABLE_NAME, new SqliteField(DB_PRIMARY_KEY, SqliteFieldType.String, pair.key)) < 0)
                    {
                        return new ErrorStatus("CLEARFILE_FAILED", "failed to clear file: " + pair.key);
                    }
                }
                return null;
            case SequenceServerAction sequence:
                foreach (ISyncCommand item in OrderedItems(sequence)!)
                {
                    if (Execute(item, userId) != null)
                    {
                        return new ErrorStatus("SEQUENCE_FAILED", "sequence command failed");
                    }
                }
                return null;
            default:
                return new ErrorStatus("UNHANDLED_ACTION", "unhandled server action: " + command.ActionID);
        }
    }

    private bool WriteRows(QoKeyValuePair[] data, string? userId)
    {
        var rows = new List<IReadOnlyList<SqliteField>>(data.Length + 1);
        foreach (QoKeyValuePair pair in data)
        {
            rows.Add(Row(pair.key, pair.value ?? ""));
        }
        if (userId != null)
        {
            rows.Add(Row(k_userIdRow, userId));
            m_writtenUserId = userId;
        }
        return m_database!.ReplaceRowsInTable(DB_TABLE_NAME, rows) == rows.Count;
    }

    private static SqliteField[] Row(string file, string data) => new[]
    {
        new SqliteField(DB_PRIMARY_KEY, SqliteFieldType.String, file),
        new SqliteField(DB_DATA_FIELD, SqliteFieldType.String, data),
    };

    // ---- loading ------------------------------------------------------------------------------------

    public override void LoadGameState(Action<bool> callback)
    {
        BeforeLoad?.Invoke();
        if (m_schemaMissing && m_database != null && m_database.IsConnectionOpen())
        {
            // A new file whose table the save worker is still making holds no row: nothing to wait for.
            EngineLog.Warning("[QoSyncManager] LOAD GAME STATE: no data found in database! Is this a new user?");
            LoadNewUserGameState(callback);
            return;
        }
        WaitForWrite();
        SqliteQueryResult? result = m_database?.QueryTable(new SqliteQuery(DB_TABLE_NAME));
        if (result == null)
        {
            // No connection is no proof of a new player: seeding one here could overwrite a stored game.
            EngineLog.Error("[QoSyncManager] LOAD GAME STATE: the database is not open; nothing is loaded");
            callback(false);
            return;
        }
        var batch = new QoSyncAction(SyncType.Offline);
        foreach (SqliteQueryResultRow row in result.rows)
        {
            string? file = row.GetText(DB_PRIMARY_KEY);
            string? data = row.GetText(DB_DATA_FIELD);
            if (string.IsNullOrEmpty(file) || string.IsNullOrEmpty(data))
            {
                EngineLog.Error("[QoSyncManager] Found empty data in database??");
                continue;
            }
            if (file == k_userIdRow)
            {
                m_storedUserId = data;
                continue;
            }
            var obj = new QoSyncObject();
            if (QoJsonText.TryRead(data, out object? parsed) && parsed is QoSyncObject.Map map)
            {
                obj = new QoSyncObject(map, false);
            }
            else
            {
                Quarantine(file, data);
            }
            // Freshly parsed, held by nothing else: no copy needed.
            batch.Add(UnguardedReplace(file, obj, deepCopy: false));
        }
        if (batch.Count == 0)
        {
            EngineLog.Warning("[QoSyncManager] LOAD GAME STATE: no data found in database! Is this a new user?");
            LoadNewUserGameState(callback);
            return;
        }
        if (!ApplyActionToGameState(batch))
        {
            callback(false);
            return;
        }
        foreach (string file in ProtectedFiles)
        {
            if (!GameStateHasData(file))
            {
                EngineLog.Warning("Protected file is empty after loading the game state: " + file);
            }
        }
        Flush(SyncType.Synchronous, callback);
    }

    /// <summary>A replace action made with file protection off: loading what is stored loses nothing.</summary>
    private static SyncAction_ReplaceFile UnguardedReplace(string file, QoSyncObject obj, bool deepCopy)
    {
        bool protection = EnableFileProtection;
        EnableFileProtection = false;
        try
        {
            return new SyncAction_ReplaceFile(file, obj, deepCopy);
        }
        finally
        {
            EnableFileProtection = protection;
        }
    }

    /// <summary>
    /// A new player: the default world map (with an empty key 2) in the game state, answered at once. The engine's
    /// next pass writes it on the save worker like an autosave: a kill before that write leaves a new player again,
    /// who gets the same default map at the next start.
    /// </summary>
    public void LoadNewUserGameState(Action<bool> callback)
    {
        if (gameState.HasFile(SaveData_Map_World.WorldMapSuffix) && !gameState.GetFile(SaveData_Map_World.WorldMapSuffix).IsEmpty())
        {
            callback(true);
            return;
        }
        QoSyncObject worldMap = SaveData_Map_World.GetNewData().Export();
        worldMap.SetValue(SyncData_WorldMap.Keys.LevelMetadata, new QoSyncObject());
        callback(ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_ReplaceFile(SaveData_Map_World.WorldMapSuffix, worldMap, true))));
    }

    /// <summary>
    /// Copies a file's stored row (or, without one, its game-state text) into the quarantine table before a
    /// forced delete, so the deleted progress can still be looked at. Whether a copy was kept.
    /// </summary>
    public bool KeepInQuarantine(string file)
    {
        WaitForWrite();
        if (m_database?.Connection is not { State: ConnectionState.Open } connection)
        {
            return false;
        }
        string? data = null;
        using (SqliteCommand select = connection.CreateCommand())
        {
            select.CommandText = "SELECT data FROM storage WHERE file = @file;";
            select.Parameters.AddWithValue("@file", file);
            data = select.ExecuteScalar() as string;
        }
        data ??= HasGameStateFile(file) ? GetGameState(file).WriteToJson() : null;
        if (string.IsNullOrEmpty(data))
        {
            return false;
        }
        return InsertIntoQuarantine(connection, file, data);
    }

    /// <summary>One text into the quarantine table (made when missing), under its file's name and the time; whether it went in.</summary>
    private static bool InsertIntoQuarantine(SqliteConnection connection, string file, string data)
    {
        try
        {
            using SqliteCommand create = connection.CreateCommand();
            create.CommandText = "CREATE TABLE IF NOT EXISTS storage_quarantine (file TEXT NOT NULL, data TEXT NOT NULL, time INTEGER NOT NULL);";
            create.ExecuteNonQuery();
            using SqliteCommand insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO storage_quarantine (file, data, time) VALUES (@file, @data, @time);";
            insert.Parameters.AddWithValue("@file", file);
            insert.Parameters.AddWithValue("@data", data);
            insert.Parameters.AddWithValue("@time", WallClock.UnixSeconds());
            insert.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException ex)
        {
            EngineLog.Exception(ex);
            return false;
        }
    }

    /// <summary>Keeps an unreadable row's text in the quarantine table of the same database before anything can overwrite the row; reported once per run.</summary>
    private void Quarantine(string file, string data) => KeepAside(file, data);

    /// <summary>
    /// Keeps a text that the game cannot read (a row, or the unreadable part of one) in the quarantine table
    /// under its file's name, before a save can go over it; reported once per run. Whether it was kept.
    /// </summary>
    public bool KeepAside(string file, string data)
    {
        WaitForWrite();
        bool kept = m_database?.Connection is { State: ConnectionState.Open } connection && InsertIntoQuarantine(connection, file, data);
        QoAnalyticsHelper.SendSaveEvent("row_quarantined");
        string message = "存档[" + file + "]无法读取,原文已保存到 " + DB_QUARANTINE_TABLE;
        if (m_quarantineReported)
        {
            EngineLog.Warning(message);
            return kept;
        }
        m_quarantineReported = true;
        GuiManager.ErrorMessage(message);
        return kept;
    }

    public override void QueryAllData()
    {
        WaitForWrite();
        EngineLog.Warning("[QoSyncManager] ====================== QUERY ALL DATA:");
        SqliteQueryResult? result = m_database?.QueryTable(new SqliteQuery(DB_TABLE_NAME));
        if (result == null)
        {
            EngineLog.Error("[QoSyncManager] Query failed!");
            return;
        }
        EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "[QoSyncManager] Query result: found {0} files", result.rows.Count));
        foreach (SqliteQueryResultRow row in result.rows)
        {
            string? file = row.GetText(DB_PRIMARY_KEY);
            string? data = row.GetText(DB_DATA_FIELD);
            if (string.IsNullOrEmpty(file) || string.IsNullOrEmpty(data))
            {
                EngineLog.Error("Found empty data in database??");
                continue;
            }
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "   [{0}] {1}", file, data));
        }
    }

    /// <summary>Every row of <c>storage</c> ("_userID" too) in query order; none without a database or when the query fails.</summary>
    public QoKeyValuePair[]? QueryAllDataSaveToKeyValuePairs()
    {
        WaitForWrite();
        SqliteQueryResult? result;
        try
        {
            result = m_database?.QueryTable(new SqliteQuery(DB_TABLE_NAME));
        }
        catch (SqliteException ex)
        {
            EngineLog.Exception(ex);
            return null;
        }
        if (result == null)
        {
            return null;
        }
        var pairs = new QoKeyValuePair[result.rows.Count];
        for (int i = 0; i < pairs.Length; i++)
        {
            string? file = result.rows[i].GetText(DB_PRIMARY_KEY);
            string? data = result.rows[i].GetText(DB_DATA_FIELD);
            if (string.IsNullOrEmpty(file) || string.IsNullOrEmpty(data))
            {
                EngineLog.Error("Found empty data in database??");
                continue;
            }
            pairs[i] = new QoKeyValuePair(file, data);
        }
        return pairs;
    }

    /// <summary>Whether <c>storage</c> has no rows; throws without a connection.</summary>
    public bool IsEmpty()
    {
        WaitForWrite();
        SqliteQueryResult result = m_database?.QueryTable(new SqliteQuery(DB_TABLE_NAME) { limit = 1 })
            ?? throw new InvalidOperationException("no active connection");
        return result.rows.Count == 0;
    }

    /// <summary>Empties the game state and every row in one transaction; the database file stays.</summary>
    public override void ClearAllData()
    {
        WaitForWrite();
        base.ClearAllData();
        if (m_database?.Connection is not { State: ConnectionState.Open } connection)
        {
            return;
        }
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "DELETE FROM storage;";
        cmd.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>
    /// Puts a whole save in place of the local one (cloud and server restores): the game state becomes these
    /// files and the rows are replaced in one transaction, so a kill leaves either the old save or the new.
    /// </summary>
    public bool ReplaceAllFiles(IReadOnlyDictionary<string, QoSyncObject> files)
    {
        var pairs = files.Select(f => new QoKeyValuePair(f.Key, f.Value.WriteToJson())).ToArray();
        ErrorStatus? error = null;
        ExecuteSyncCommand(new ReplaceAllFilesServerAction(pairs), (r, e) => error = r.returnCode == ReturnCode.Success ? null : e);
        if (error != null)
        {
            EngineLog.Error("[QoSyncManager] replacing every file failed: " + error.Value.code + " " + error.Value.message);
            return false;
        }
        base.ClearAllData();
        pendingSnapshots.Clear();
        var batch = new QoSyncAction(SyncType.Offline);
        foreach ((string file, QoSyncObject obj) in files)
        {
            batch.Add(UnguardedReplace(file, obj, deepCopy: true));
        }
        return batch.Count == 0 || ApplyActionToGameState(batch);
    }

    /// <summary>Switches the engine off, empties the game state and closes the connection (before the database file is replaced from outside).</summary>
    public void CloseConnectionAndClearData()
    {
        WaitForWrite();
        SetEnabled(false);
        base.ClearAllData();
        m_database?.CloseConnectionImmediately();
        SqliteConnection.ClearAllPools();
    }

    public void ConnectDbAndReloadData()
    {
        SetEnabled(true);
        DoStart();
    }

    protected override void StopForReset()
    {
        WaitForWrite();
        base.StopForReset();
        m_database?.Dispose();
        m_database = null;
        SqliteConnection.ClearAllPools();
    }

    // ---- check and repair ---------------------------------------------------------------------------

    /// <summary>
    /// Looks for an unfinished repair: passes without <c>storage_b</c>, or with it beside a non-empty
    /// <c>storage</c>; otherwise (an empty <c>storage</c> is dropped) the repair mark is set and false given.
    /// </summary>
    public static bool CommonCheck()
    {
        if (instance is QoSyncManagerSQLite store)
        {
            if (store.m_schemaMissing && store.m_openedAsNewFile)
            {
                // A new file, its table still being made on the save worker: no repair is pending in it.
                return true;
            }
            // Otherwise the worker's table is there before the tables are looked at.
            store.WaitForWrite();
        }
        using SqliteConnection connection = SqliteUtilities.Open(DB_NAME);
        var tables = new List<string>();
        using (SqliteCommand list = connection.CreateCommand())
        {
            list.CommandText = "SELECT * from sqlite_master where type='table'";
            using SqliteDataReader reader = list.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(1));
            }
        }
        if (!tables.Contains(DB_TABLE_NAME_B))
        {
            return true;
        }
        bool passed = false;
        if (tables.Contains(DB_TABLE_NAME))
        {
            long count;
            using (SqliteCommand countCmd = connection.CreateCommand())
            {
                countCmd.CommandText = "SELECT COUNT(*) from storage";
                count = Convert.ToInt64(countCmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
            if (count != 0)
            {
                passed = true;
            }
            else
            {
                using SqliteCommand drop = connection.CreateCommand();
                drop.CommandText = "DROP TABLE storage";
                drop.ExecuteNonQuery();
            }
        }
        if (!passed)
        {
            R.InRepair = true;
        }
        return passed;
    }

    /// <summary>
    /// Marks a database that cannot be opened for repair: "ow_db_repair.db" is made afresh holding the
    /// <c>storage_b</c> mark. The original stays where it is until a rebuilt database is ready
    /// (<see cref="CheckAndRepairDB"/>). True when marked.
    /// </summary>
    public static bool MarkInRepair()
    {
        DeleteWithJournal(SqliteUtilities.GetPathToDatabaseFile(DB_NAME_b));
        int affected;
        using (SqliteConnection connection = SqliteUtilities.Open(DB_NAME_b))
        {
            using (SqliteCommand create = connection.CreateCommand())
            {
                create.CommandText = "CREATE TABLE storage_b (file STRING PRIMARY KEY,data BLOB)";
                create.ExecuteNonQuery();
            }
            using SqliteCommand insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO storage_b (file,data) VALUES ($key1,$key2);";
            insert.Parameters.AddWithValue("$key1", "InRepaired");
            insert.Parameters.AddWithValue("$key2", new byte[] { 0 });
            affected = insert.ExecuteNonQuery();
        }
        if (affected != 1)
        {
            return false;
        }
        EngineLog.Error("创建待修复信息");
        R.InRepair = true;
        return true;
    }

    /// <summary>
    /// Rebuilds <c>storage</c> when a repair is pending: from the user's binary backup, else from the rows
    /// that can still be read from the original. A database marked inside itself is rebuilt in place in one
    /// transaction; an unusable one is rebuilt in "ow_db_repair.db", and only then moved aside (with its
    /// journal, to "ow_db.corrupt.db") for the rebuilt one. With nothing to rebuild from it throws and the
    /// original is kept as it is.
    /// </summary>
    public static void CheckAndRepairDB()
    {
        if (!R.InRepair || R.RepairDone)
        {
            return;
        }
        (instance as QoSyncManagerSQLite)?.WaitForWrite();
        OrderedDictionary<string, QoSyncObject>? backup = ReadBackup(out Exception? backupError);
        if (backup is { Count: 0 })
        {
            backup = null;
        }
        if (backup == null && R.RequireBackup)
        {
            throw new InvalidDataException("There is no readable backup to restore"
                + (backupError != null ? " (" + backupError.Message + ")" : "") + "; the save database is kept as it is.");
        }
        string repairPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME_b);
        if (backup == null && R.StartCondition is StoreCondition.Missing or StoreCondition.Empty)
        {
            // Marked at start only for the backup, which no longer reads (or belongs to another player now):
            // the empty database stays and the game goes on as it would have without the mark.
            EngineLog.Warning("[SQLITE] the backup the repair was to use does not read" + (backupError != null ? " (" + backupError.Message + ")" : "")
                + "; the empty save database is kept");
            DeleteWithJournal(repairPath);
            R.InRepair = false;
            R.RepairDone = true;
            return;
        }
        var engine = instance as QoSyncManagerSQLite;
        if (File.Exists(repairPath))
        {
            List<QoKeyValuePair> rows = backup != null ? ToRows(backup) : SalvageRows();
            if (rows.Count == 0)
            {
                throw new InvalidDataException("The save database cannot be used and there is no backup to rebuild it from"
                    + (backupError != null ? " (" + backupError.Message + ")" : "") + "; the original is kept.");
            }
            using (SqliteConnection repair = SqliteUtilities.Open(DB_NAME_b))
            {
                Rebuild(repair, rows);
            }
            engine?.m_database?.CloseConnectionImmediately();
            SqliteConnection.ClearAllPools();
            string dbPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME);
            if (File.Exists(dbPath))
            {
                if (R.StartCondition == StoreCondition.Missing || R.KeptAside)
                {
                    // Made by this run's open, or already copied aside as it was found before the open.
                    DeleteWithJournal(dbPath);
                }
                else
                {
                    MoveWithJournal(dbPath, FreeCorruptPath());
                }
            }
            SaveKillPoints.Hit(SaveKillPoints.k_betweenMoveAsideAndRename);
            File.Move(repairPath, dbPath);
        }
        else
        {
            if (backup == null && backupError == null && HoldsNoSavedFile())
            {
                // A repair mark beside an empty store, and no backup anywhere: there is nothing to rebuild and nothing
                // to lose. The file goes aside as it is and the game starts as a new player, who is told so.
                engine?.m_database?.CloseConnectionImmediately();
                SqliteConnection.ClearAllPools();
                string dbPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME);
                string corrupt = FreeCorruptPath();
                MoveWithJournal(dbPath, corrupt);
                EngineLog.Warning("[SQLITE] the save database holds an unfinished repair, no saved file and there is no backup: it is kept aside as "
                    + Path.GetFileName(corrupt) + " and the game starts as a new player");
                R.InRepair = false;
                R.RepairDone = true;
                R.StartedAnew = true;
                engine?.DoStart();
                engine?.EnsureUpdateRoutine();
                return;
            }
            if (backup == null)
            {
                throw new InvalidDataException("The save database holds an unfinished repair and there is no backup to finish it from"
                    + (backupError != null ? " (" + backupError.Message + ")" : "") + ".");
            }
            using SqliteConnection connection = SqliteUtilities.Open(DB_NAME);
            Rebuild(connection, ToRows(backup));
        }
        R.RepairDone = true;
        R.RequireBackup = false;
        R.KeptAside = false;
        if (backup != null)
        {
            R.RestoredFromBackupOf = BackupTakenAt();
            EngineLog.Warning("[SQLITE] the save database was rebuilt from the backup of "
                + R.RestoredFromBackupOf.Value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        }
        engine?.DoStart();
        engine?.EnsureUpdateRoutine();
    }

    /// <summary>Whether "ow_db.db" opens and holds no saved file at all (no <c>storage</c> table, or an empty one).</summary>
    private static bool HoldsNoSavedFile()
    {
        try
        {
            using SqliteConnection connection = SqliteUtilities.Open(DB_NAME, SqliteOpenMode.ReadOnly);
            using SqliteCommand tables = connection.CreateCommand();
            tables.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name='storage'";
            if (Convert.ToInt64(tables.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                return true;
            }
            using SqliteCommand rows = connection.CreateCommand();
            rows.CommandText = "SELECT COUNT(*) FROM storage";
            return Convert.ToInt64(rows.ExecuteScalar(), CultureInfo.InvariantCulture) == 0;
        }
        catch (SqliteException)
        {
            return false;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    private static List<QoKeyValuePair> ToRows(OrderedDictionary<string, QoSyncObject> files) =>
        files.Select(f => new QoKeyValuePair(f.Key, f.Value.WriteToJson())).ToList();

    /// <summary>In one transaction: the table, the rows, and the mark dropped.</summary>
    private static void Rebuild(SqliteConnection connection, List<QoKeyValuePair> rows)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        try
        {
            using (SqliteCommand create = connection.CreateCommand())
            {
                create.Transaction = transaction;
                create.CommandText = "CREATE TABLE storage (file TEXT PRIMARY KEY,data TEXT NOT NULL)";
                create.ExecuteNonQuery();
            }
            foreach (QoKeyValuePair row in rows)
            {
                using SqliteCommand insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO storage (file,data) VALUES ($key1,$key2);";
                insert.Parameters.AddWithValue("$key1", row.key);
                insert.Parameters.AddWithValue("$key2", row.value);
                insert.ExecuteNonQuery();
            }
            using (SqliteCommand drop = connection.CreateCommand())
            {
                drop.Transaction = transaction;
                drop.CommandText = "drop TABLE storage_b";
                drop.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (SqliteException ex)
        {
            transaction.Rollback();
            throw new InvalidDataException("Rebuilding the save database failed: " + ex.Message, ex);
        }
    }

    /// <summary>The rows of the original that still read, each on its own (a broken page loses only its rows).</summary>
    private static List<QoKeyValuePair> SalvageRows()
    {
        var rows = new List<QoKeyValuePair>();
        try
        {
            using SqliteConnection connection = SqliteUtilities.Open(DB_NAME, SqliteOpenMode.ReadOnly);
            using SqliteCommand cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT file, data FROM storage;";
            using SqliteDataReader reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (!reader.IsDBNull(0) && !reader.IsDBNull(1) && reader.GetString(0) is { Length: > 0 } file)
                {
                    rows.Add(new QoKeyValuePair(file, reader.GetString(1)));
                }
            }
        }
        catch (SqliteException ex)
        {
            EngineLog.Error("[SQLITE] salvage of the original stopped: " + ex.Message);
        }
        if (rows.Count > 0)
        {
            EngineLog.Warning("[SQLITE] salvaged " + rows.Count + " rows from the unusable save database");
        }
        return rows;
    }

    /// <summary>A repair interrupted between moving the original aside and putting the rebuilt one in its place is finished.</summary>
    private static void FinishInterruptedSwap()
    {
        string dbPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME);
        string repairPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME_b);
        if (File.Exists(dbPath) || !File.Exists(repairPath))
        {
            return;
        }
        bool complete;
        using (SqliteConnection repair = SqliteUtilities.Open(DB_NAME_b))
        using (SqliteCommand cmd = repair.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name='storage_b'";
            complete = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0;
        }
        SqliteConnection.ClearAllPools();
        if (complete)
        {
            EngineLog.Warning("[SQLITE] finishing a repair that was interrupted: the rebuilt database takes its place");
            File.Move(repairPath, dbPath);
        }
    }

    private static string FreeCorruptPath()
    {
        string basePath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME + k_corruptSuffix);
        if (!File.Exists(basePath) && !Directory.Exists(basePath))
        {
            return basePath;
        }
        return SqliteUtilities.GetPathToDatabaseFile(DB_NAME + k_corruptSuffix + "." + WallClock.UtcNow().ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture));
    }

    /// <summary>Moves a database file with its journal: the journal first, so a journal never lies beside a file it does not belong to.</summary>
    private static void MoveWithJournal(string from, string to)
    {
        if (File.Exists(from + "-journal"))
        {
            File.Move(from + "-journal", to + "-journal", overwrite: true);
        }
        File.Move(from, to, overwrite: true);
    }

    private static void DeleteWithJournal(string path)
    {
        SqliteConnection.ClearAllPools();
        File.Delete(path + "-journal");
        File.Delete(path);
    }

    /// <summary>The current game's start check and repair start over (nothing marked, found or done; no load seam).</summary>
    public static void ResetRepairMark() => GameContext.Current.Renew<RepairState>();
}

/// <summary>Named moments of the save code at which the kill test stops the process (no effect otherwise).</summary>
public static class SaveKillPoints
{
    public const string k_insideTransaction = "inside_transaction";
    public const string k_betweenMoveAsideAndRename = "between_move_aside_and_rename";
    public const string k_betweenPrefsTempAndRename = "between_prefs_temp_and_rename";
    public const string k_betweenBackupTempsAndRenames = "between_backup_temps_and_renames";
    public const string k_betweenBackupRenames = "between_backup_renames";

    /// <summary>Called with the name at each point; the kill test's program waits there to be killed.</summary>
    public static Action<string>? OnPoint { get => s_onPointHook.Value; set => s_onPointHook.Value = value; }
    private static readonly Hook<Action<string>> s_onPointHook = new("SaveKillPoints.OnPoint");

    public static void Hit(string name) => OnPoint?.Invoke(name);
}
