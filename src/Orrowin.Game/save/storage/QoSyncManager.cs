using System.Collections;
using System.Globalization;
using Orrowin.Engine;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.services.analytics;

namespace Orrowin.save.storage;

/// <summary>
/// The sync engine: the whole saved game in memory as one key-value object per save file (the game state).
/// Every change is a batch of actions applied to the game state at once and queued; the update routine
/// (<see cref="UpdateTask"/>, resumed every frame on the host component) packs the queue into store commands
/// and hands them to the store. Two protected files are guarded against being emptied by a save. An
/// internal failure or a failed store write stops the engine for the run and raises
/// <see cref="OnSyncErrorEvent"/>, which sends the game to its error scene.
/// Main thread only; one engine per game (<see cref="instance"/>, kept in the game's context with the
/// engine's switches and the handlers of its events).
/// </summary>
public abstract partial class QoSyncManager
{
    public const float CONNECTION_TIMEOUT_WARNING = 8.0f;
    public const float CONNECTION_TIMEOUT_ERROR = 11.0f;
    public const float CONNECTION_TIMEOUT_AUTO_RECONNECT = 3.0f;
    public const float CONNECTION_TIMEOUT_RETHROW = 5.0f;

    public const string k_levelHome = "Level_Home";
    public const string k_ownedMonsters = "_ownedMonsters";

    /// <summary>Files a save may never empty while protection is on.</summary>
    public static readonly IReadOnlyList<string> ProtectedFiles = new[] { k_levelHome, k_ownedMonsters };

    /// <summary>The sync engine of one game, its switches and the handlers of its events.</summary>
    private sealed class State
    {
        public QoSyncManager? Instance;
        public bool IsEnabled;
        public bool FileProtection = true;
        public bool Loading;
        public Action<bool>? OnConnectionWarning;
        public Action<string>? OnConnectionError;
        public Action<string, string>? OnSyncError;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The setting behind file protection ("ploss_detection_enabled", default true).</summary>
    public static Func<bool> ProgressLossDetectionSetting { get => s_progressLossDetectionSettingHook.Value; set => s_progressLossDetectionSettingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_progressLossDetectionSettingHook = new("QoSyncManager.ProgressLossDetectionSetting");

    public static QoSyncManager? instance { get => S.Instance; private set => S.Instance = value; }

    public static event Action<bool>? OnConnectionWarningEvent
    {
        add => S.OnConnectionWarning += value;
        remove => S.OnConnectionWarning -= value;
    }

    public static event Action<string>? OnConnectionErrorEvent
    {
        add => S.OnConnectionError += value;
        remove => S.OnConnectionError -= value;
    }

    public static event Action<string, string>? OnSyncErrorEvent
    {
        add => S.OnSyncError += value;
        remove => S.OnSyncError -= value;
    }

    private static void RaiseConnectionWarning(bool warning) => S.OnConnectionWarning?.Invoke(warning);

    private static void RaiseConnectionError(string code) => S.OnConnectionError?.Invoke(code);

    private static void RaiseSyncError(string code, string message) => S.OnSyncError?.Invoke(code, message);

    protected readonly QoMutableSnapshot gameState = new();
    protected readonly Queue<QoSyncAction> pendingSnapshots = new();
    protected readonly Queue<Action<bool>> flushRequests = new();
    protected bool isConnected = true;
    protected double disconnectionTime;
    protected UpdateStatus updateStatus = UpdateStatus.Ok;
    protected ReturnCode returnCode = ReturnCode.WaitingForResponse;
    protected string returnResponse = "";
    protected ErrorStatus errorStatus = ErrorStatus.None;
    private Component? m_host;
    private Orrowin.Engine.Routines.Routine? m_updateRoutine;

    /// <summary>Whether the update waits for the store's answer to a command it sent (the time-outs run meanwhile).</summary>
    public bool AwaitingReply { get; private set; }

    /// <summary>The engine clock in seconds; the host's unscaled time once started, unless set (tests step it).</summary>
    public Func<double>? Clock { get; set; }

    protected double Now => Clock?.Invoke() ?? (m_host is { IsDestroyed: false } h ? h.Host.Time.UnscaledTime : 0);

    /// <summary>The component the engine's routines run on.</summary>
    public Component? Host => m_host;

    public QoMutableSnapshot GameState => gameState;

    public int PendingCount => pendingSnapshots.Count;

    public UpdateStatus Status => updateStatus;

    public string ErrorCode => errorStatus.code;

    public string ErrorMessage => errorStatus.message;

    public static bool IsEnabled => S.IsEnabled;

    public static void SetEnabled(bool enabled) => S.IsEnabled = enabled;

    /// <summary>Whether the running engine is connected and not in error. The game loads no level while this is false.</summary>
    public static bool IsConnected => instance is { } sync && sync.isConnected && sync.updateStatus == UpdateStatus.Ok;

    /// <summary>Protection of <see cref="ProtectedFiles"/>; can only be on while the setting is.</summary>
    public static bool EnableFileProtection
    {
        get => S.FileProtection && ProgressLossDetectionSetting();
        set => S.FileProtection = value && ProgressLossDetectionSetting();
    }

    public static bool IsFileProtected(string fileName) => EnableFileProtection && ProtectedFiles.Contains(fileName);

    /// <summary>Whether a file's object holds progress: the dragon list, the camp's objects, else any entry.</summary>
    public static bool SyncObjectHasData(string fileName, QoSyncObject? data) => fileName switch
    {
        k_ownedMonsters => SyncData_OwnedMonsters.HasData(data),
        k_levelHome => SyncData_Level.HasData(data),
        _ => data != null && !data.IsEmpty(),
    };

    public static bool GameStateHasData(string fileName) =>
        instance is { } sync && sync.gameState.HasFile(fileName) && SyncObjectHasData(fileName, sync.gameState.GetFile(fileName));

    // ---- store operations ---------------------------------------------------------------------------

    /// <summary>Opens the store.</summary>
    protected abstract void DoStart();

    /// <summary>Re-establishes the store's connection (a store that answers later sets <see cref="isConnected"/> when it is back).</summary>
    protected abstract void DoReconnect();

    /// <summary>Executes one command and calls <paramref name="reply"/> exactly once.</summary>
    public abstract void ExecuteSyncCommand(ISyncCommand command, Action<ResponseStatus, ErrorStatus> reply);

    /// <summary>Executes one command of an asynchronous flush; a store may answer on a later frame, on the main thread. At once unless a store does so.</summary>
    protected virtual void ExecuteSyncCommandLater(ISyncCommand command, Action<ResponseStatus, ErrorStatus> reply) => ExecuteSyncCommand(command, reply);

    /// <summary>Fills the game state from the store and answers whether that worked.</summary>
    public abstract void LoadGameState(Action<bool> callback);

    /// <summary>Logs every stored file (debug).</summary>
    public abstract void QueryAllData();

    /// <summary>Empties the game state (the store also empties itself).</summary>
    public virtual void ClearAllData() => gameState.Clear();

    // ---- life cycle ---------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="engine"/> the instance, starts its store and launches its update routine on <paramref name="host"/>.</summary>
    public static void CreateInstance(QoSyncManager engine, Component? host)
    {
        instance = engine;
        engine.m_host = host;
        engine.DoStart();
        if (engine.m_updateRoutine is { IsRunning: true })
        {
            const string message = "[QoSyncManager] Failed to start update task!";
            SaveCrashReports.Record("QoSyncException", message);
            QoAnalyticsHelper.SendSaveEvent("qosync_startup_failed");
            EngineLog.Error(message);
            return;
        }
        engine.EnsureUpdateRoutine();
    }

    /// <summary>Launches the update routine on the host unless it runs (a store that failed to start gets it once repaired).</summary>
    public void EnsureUpdateRoutine()
    {
        if (m_updateRoutine is { IsRunning: true } || m_host is not { IsDestroyed: false } host)
        {
            return;
        }
        m_updateRoutine = host.StartRoutine(UpdateTask());
    }

    public void Reconnect() => DoReconnect();

    public static void StartLoadSaveData() => S.Loading = true;

    public static void LoadSaveDataComplete() => S.Loading = false;

    public static bool IsLoadingSaveData => S.Loading;

    // ---- game state ---------------------------------------------------------------------------------

    /// <summary>The file's object in the game state (a new empty one, not stored, when missing).</summary>
    public QoSyncObject GetGameState(string fileName) => gameState.GetFile(fileName);

    /// <summary>The file's object as <typeparamref name="T"/>: itself when it already is one, else a copy.</summary>
    public T GetGameState<T>(string fileName) where T : QoSyncObject, new()
    {
        QoSyncObject obj = gameState.GetFile(fileName);
        if (obj is T typed)
        {
            return typed;
        }
        var copy = new T();
        copy.Copy(obj);
        return copy;
    }

    public bool HasGameStateFile(string fileName) => gameState.HasFile(fileName);

    public string[] GetFilenames() => gameState.fileNames.ToArray();

    /// <summary>File name and JSON text of every file whose object is not empty, in game-state order.</summary>
    public QoKeyValuePair[] GetAllSaveFile()
    {
        var list = new List<QoKeyValuePair>(gameState.Count);
        foreach ((string name, QoSyncObject obj) in gameState.Files)
        {
            if (!obj.IsEmpty())
            {
                list.Add(new QoKeyValuePair(name, obj.WriteToJson()));
            }
        }
        return list.ToArray();
    }

    /// <summary>The binary pack of the whole game state (LZ4 form), or none when nothing could be packed.</summary>
    public byte[]? GetBinarySaveFile() => SaveBinaryPack.Make(gameState.Files);

    /// <summary>The binary pack of the game state before its compression (<see cref="SaveBinaryPack.Compress"/> finishes it on any thread).</summary>
    public byte[] GetUncompressedBinarySaveFile() => SaveBinaryPack.MakeUncompressed(gameState.Files);

    /// <summary>The key-value objects of a binary pack; fails on a missing or damaged pack.</summary>
    public static OrderedDictionary<string, QoSyncObject> DecodeBinary2SyncObjects(byte[]? packed) => SaveBinaryPack.Decode(packed);

    /// <summary>Every file of the game state as its record (files without a record type, or that fail to import, are left out and reported).</summary>
    public Dictionary<string, IBinarySerialization> GetAllSaveFileBin()
    {
        var records = new Dictionary<string, IBinarySerialization>(StringComparer.Ordinal);
        foreach ((string name, QoSyncObject obj) in gameState.Files)
        {
            try
            {
                if (SaveFileTypes.CreateRecord(name) is IBinarySerialization record and ISyncObject sync)
                {
                    sync.Import(obj);
                    records[name] = record;
                }
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or InvalidDataException or SaveRecordImportException)
            {
                EngineLog.Exception(ex);
                EngineLog.Error("存档[" + name + "]转换2进制错误");
            }
        }
        return records;
    }

    /// <summary>Wraps one action into a batch of <paramref name="syncType"/> and applies it.</summary>
    public bool ApplyActionToGameState(SyncType syncType, SyncAction action) => ApplyActionToGameState(new QoSyncAction(syncType, action));

    /// <summary>
    /// Applies a batch to the game state and queues it for the store (Synchronous: flushed at once with the
    /// callback; Asynchronous: written by the update routine; Offline: never written). A batch that would
    /// empty a protected file changes nothing: a save or patch puts the engine into its error status
    /// ("ACTION_FAILED"), a clear is refused back to its caller and the engine runs on.
    /// </summary>
    public bool ApplyActionToGameState(QoSyncAction batch, Action<bool>? callback = null)
    {
        if (!batch.PassesProgressGuard(gameState.Files, out string refusedFile, out SyncCommandType refusedKind))
        {
            if (refusedKind == SyncCommandType.clear_file)
            {
                EngineLog.Error("tried to clear a protected file: " + refusedFile);
                QoAnalyticsHelper.SendSaveEvent("CLEARFILE_DENIED");
                callback?.Invoke(false);
                return false;
            }
            EngineLog.Error("Detected a save action that would clear a protected file: " + refusedFile);
            QoAnalyticsHelper.SendSaveEvent("ploss_apply");
            ThrowInternalError("ACTION_FAILED", "Failed to consume a sync action: " + batch.syncType);
            callback?.Invoke(false);
            return false;
        }
        if (!gameState.ConsumeAction(batch))
        {
            ThrowInternalError("ACTION_FAILED", "Failed to consume a sync action: " + batch.syncType);
            callback?.Invoke(false);
            return false;
        }
        if (gameState.IsEmpty)
        {
            ThrowInternalError("EMPTY_GAMESTATE", "Game state is empty after applying action: " + batch.syncType);
            callback?.Invoke(false);
            return false;
        }
        switch (batch.syncType)
        {
            case SyncType.Synchronous:
                pendingSnapshots.Enqueue(batch);
                Flush(SyncType.Synchronous, ok => callback?.Invoke(ok));
                break;
            case SyncType.Asynchronous:
                pendingSnapshots.Enqueue(batch);
                callback?.Invoke(true);
                break;
            default:
                callback?.Invoke(true);
                break;
        }
        return true;
    }

    /// <summary>
    /// Asynchronous: the callback waits for the update routine's next pass. Any other type runs the flush at
    /// once (with the SQLite store it has written and answered before this returns).
    /// </summary>
    public void Flush(SyncType syncType, Action<bool>? callback)
    {
        if (syncType == SyncType.Asynchronous)
        {
            if (callback == null)
            {
                EngineLog.Error("[QoSyncManager] You must provide a non-null callback when requesting a server flush!");
                return;
            }
            flushRequests.Enqueue(callback);
            return;
        }
        RunRoutine(DoNextUpdate(syncType, callback));
    }

    /// <summary>The synchronous flush of the running engine; false at once when there is none.</summary>
    public static void Flush(Action<bool> callback)
    {
        if (instance is not { } sync)
        {
            callback(false);
            return;
        }
        sync.Flush(SyncType.Synchronous, callback);
    }

    /// <summary>
    /// The running engine's flush through its update routine: what is pending is written by the store's worker
    /// and <paramref name="callback"/> is answered on a later frame, so no frame waits on the disk (a scene change
    /// waits for the answer behind its transition). Answered at once when nothing is pending; an engine whose
    /// routine does not run (stopped by an error, no host) flushes at once as <see cref="Flush(Action{bool})"/>.
    /// </summary>
    public static void FlushInBackground(Action<bool> callback)
    {
        if (instance is not { } sync)
        {
            callback(false);
            return;
        }
        if (sync.pendingSnapshots.Count == 0)
        {
            callback(true);
            return;
        }
        bool routineRuns = sync.m_updateRoutine is { IsRunning: true } && sync.updateStatus == UpdateStatus.Ok;
        sync.Flush(routineRuns ? SyncType.Asynchronous : SyncType.Synchronous, callback);
    }

    private void RunRoutine(IEnumerator routine)
    {
        if (m_host is { IsDestroyed: false } host)
        {
            host.StartRoutine(routine);
            return;
        }
        // No host (tools, tests of the store alone): a synchronous flush never waits, so it runs to its end here.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        int guard = 0;
        while (stack.Count > 0 && guard++ < 1_000_000)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
        }
    }

    // ---- progress-loss guard ------------------------------------------------------------------------

    /// <summary>The guard's first point: a replace action for a protected file that would lose its progress is reported.</summary>
    internal static void CheckProgressLossOnCreate(string fileName, QoSyncObject data)
    {
        if (!IsFileProtected(fileName) || !GameStateHasData(fileName) || SyncObjectHasData(fileName, data))
        {
            return;
        }
        string message = "Created a save action that would clear a protected file: " + fileName;
        EngineLog.Error(message);
        SaveCrashReports.Record("ProgressLossException", message);
        QoAnalyticsHelper.SendSaveEvent("ploss_create");
    }

    // ---- failures -----------------------------------------------------------------------------------

    /// <summary>Puts the engine into its error status for the rest of the run and reports the failure.</summary>
    public void ThrowInternalError(string code, string message)
    {
        updateStatus = UpdateStatus.Error;
        errorStatus = new ErrorStatus(code, message);
        string text = string.Format(CultureInfo.InvariantCulture, "[QoSyncManager] Internal error, code={0}, reason={1}", code, message);
        SaveCrashReports.Record(code, text);
        QoAnalyticsHelper.SendSaveEvent(code);
        EngineLog.Error(text);
        EngineLog.Error("进入Error场景,错误");
        try
        {
            Logger.UploadException("EnterErrorScene", new InvalidOperationException("EnterErrorScene"), false);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    internal static bool DefaultProgressLossSetting()
    {
        try
        {
            return ReraderIppConfig.PROGRESS_LOSS_DETECTION_ENABLED;
        }
        catch (Exception)
        {
            // No settings service in this start-up: the default.
            return true;
        }
    }

    /// <summary>The current game's engine stops and its switches and event handlers start over; the databases in memory are forgotten.</summary>
    public static void ResetStaticFields()
    {
        instance?.StopForReset();
        GameContext.Current.Renew<State>();
        sqlite.QoSyncManagerSQLite.ResetRepairMark();
        sqlite.SqliteUtilities.NewMemoryGeneration();
    }

    /// <summary>Stops the update routine and releases the store (tests and restarts).</summary>
    protected virtual void StopForReset()
    {
        if (m_updateRoutine is { IsRunning: true } && m_host is { IsDestroyed: false } host)
        {
            host.Host.Routines.Stop(m_updateRoutine);
        }
        m_updateRoutine = null;
    }
}
