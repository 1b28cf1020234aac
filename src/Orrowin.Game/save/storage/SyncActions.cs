using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.services;
using Orrowin.services.analytics;

namespace Orrowin.save.storage;

/// <summary>How a batch is applied: Offline batches are only applied in memory, never written.</summary>
public enum SyncType
{
    Undefined = 0,
    Offline = 1,
    Synchronous = 2,
    Asynchronous = 3,
}

/// <summary>The store command an action becomes.</summary>
public enum SyncCommandType
{
    Undefined = 0,
    save = 1,
    patch = 2,
    unsafe_patch = 3,
    clear_file = 4,
    sequence = 5,
}

/// <summary>One change to the game state: a map from save-file name to its key-value object.</summary>
public abstract class SyncAction
{
    public Dictionary<string, QoSyncObject>? Patch { get; protected set; } = new(StringComparer.Ordinal);

    public abstract string Name { get; }

    public virtual SyncCommandType ServerActionType => SyncCommandType.patch;
}

/// <summary>Replaces a file whole. Creating one for a protected file that would lose its progress is reported (the guard's first point).</summary>
public sealed class SyncAction_ReplaceFile : SyncAction
{
    public SyncAction_ReplaceFile(string fileName, QoSyncObject data, bool deepCopy)
    {
        QoSyncObject stored = deepCopy ? new QoSyncObject(data) : data;
        Patch![fileName] = stored;
        QoSyncManager.CheckProgressLossOnCreate(fileName, stored);
    }

    public override string Name => "replace";

    public override SyncCommandType ServerActionType => SyncCommandType.save;
}

/// <summary>Merges a patch into a file.</summary>
public sealed class SyncAction_PatchFile : SyncAction
{
    public SyncAction_PatchFile(string fileName, QoSyncObject patch) => Patch![fileName] = new QoSyncObject(patch);

    public override string Name => "patch";
}

/// <summary>Merges a patch into a file without the store's checks.</summary>
public sealed class SyncAction_UnsafePatchFile : SyncAction
{
    public SyncAction_UnsafePatchFile(string fileName, QoSyncObject patch) => Patch![fileName] = new QoSyncObject(patch);

    public override string Name => "unsafe_patch";

    public override SyncCommandType ServerActionType => SyncCommandType.unsafe_patch;
}

/// <summary>Empties a file; the file stays listed in the game state with an empty object, and its row goes.</summary>
public sealed class SyncAction_ClearFile : SyncAction
{
    public SyncAction_ClearFile(string fileName) => Patch![fileName] = new QoSyncObject();

    public override string Name => "clear_file";

    public override SyncCommandType ServerActionType => SyncCommandType.clear_file;
}

/// <summary>A batch of actions, executed once on the game state and then read-only.</summary>
public sealed class QoSyncAction
{
    private readonly List<SyncAction> m_payload = new(10);

    public QoSyncAction(SyncType syncType) => syncType_ = syncType;

    public QoSyncAction(SyncType syncType, SyncAction first) : this(syncType) => m_payload.Add(first);

    private readonly SyncType syncType_;

    public SyncType syncType => syncType_;

    public bool isConsumed { get; private set; }

    public int Count => m_payload.Count;

    /// <summary>The actions; reading them before the batch was applied is reported.</summary>
    public List<SyncAction> Payload
    {
        get
        {
            if (!isConsumed)
            {
                EngineLog.Error("Tried to read the payload for a sync action that was not applied to the game state!");
            }
            return m_payload;
        }
    }

    public void Add(SyncAction action)
    {
        if (isConsumed)
        {
            EngineLog.Error("Tried to modify a sync action that was already consumed!");
        }
        m_payload.Add(action);
    }

    internal IReadOnlyList<SyncAction> Actions => m_payload;

    /// <summary>
    /// Applies the actions in order to <paramref name="gameState"/>. A refused action stops the batch (unless
    /// it is Offline, which goes on); the batch is consumed only when it ran to its end.
    /// </summary>
    public bool Execute(IDictionary<string, QoSyncObject> gameState)
    {
        if (isConsumed)
        {
            Report("ALREADY_CONSUMED", "Tried to execute a sync action that was already consumed!");
            return false;
        }
        if (m_payload.Count == 0)
        {
            Report("EMPTY_ACTION", "Tried to execute an empty sync action!");
            return false;
        }
        foreach (SyncAction action in m_payload)
        {
            if (action.Patch == null)
            {
                Report("NULL_PATCH", "Failed to apply action: patch is null!");
                return false;
            }
            if (!Apply(gameState, action) && syncType != SyncType.Offline)
            {
                Report("ACTION_FAILED", "Failed to apply action, action was rejected: " + action.ServerActionType);
                return false;
            }
        }
        isConsumed = true;
        return true;
    }

    /// <summary>Checks every protected file of the batch before anything changes: true when no action of any kind would empty one.</summary>
    internal bool PassesProgressGuard(IDictionary<string, QoSyncObject> gameState, out string refusedFile, out SyncCommandType refusedKind)
    {
        refusedFile = "";
        refusedKind = SyncCommandType.Undefined;
        if (syncType == SyncType.Offline)
        {
            return true;
        }
        // Walk the batch on a light view of the state: file → whether it holds progress after the actions so far.
        var hasData = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (SyncAction action in m_payload)
        {
            if (action.Patch == null)
            {
                continue;
            }
            foreach ((string file, QoSyncObject obj) in action.Patch)
            {
                if (!QoSyncManager.IsFileProtected(file))
                {
                    continue;
                }
                bool before = hasData.TryGetValue(file, out bool known) ? known
                    : gameState.TryGetValue(file, out QoSyncObject? current) && QoSyncManager.SyncObjectHasData(file, current);
                bool after = action.ServerActionType switch
                {
                    SyncCommandType.save => QoSyncManager.SyncObjectHasData(file, obj),
                    SyncCommandType.clear_file => false,
                    _ => before || QoSyncManager.SyncObjectHasData(file, obj),
                };
                if (before && !after)
                {
                    refusedFile = file;
                    refusedKind = action.ServerActionType;
                    return false;
                }
                hasData[file] = after;
            }
        }
        return true;
    }

    private static bool Apply(IDictionary<string, QoSyncObject> gameState, SyncAction action)
    {
        switch (action.ServerActionType)
        {
            case SyncCommandType.save:
                foreach ((string file, QoSyncObject obj) in action.Patch!)
                {
                    if (QoSyncManager.IsFileProtected(file) && gameState.TryGetValue(file, out QoSyncObject? current)
                        && QoSyncManager.SyncObjectHasData(file, current) && !QoSyncManager.SyncObjectHasData(file, obj))
                    {
                        EngineLog.Error("Detected a save action that would clear a protected file: " + file);
                        QoAnalyticsHelper.SendSaveEvent("ploss_apply");
                        return false;
                    }
                    gameState[file] = obj;
                }
                return true;
            case SyncCommandType.patch:
            case SyncCommandType.unsafe_patch:
                foreach ((string file, QoSyncObject obj) in action.Patch!)
                {
                    if (!gameState.TryGetValue(file, out QoSyncObject? target))
                    {
                        target = new QoSyncObject();
                    }
                    target.ApplyPatch(obj);
                    gameState[file] = target;
                }
                return true;
            case SyncCommandType.clear_file:
                foreach (string file in action.Patch!.Keys)
                {
                    gameState[file] = new QoSyncObject();
                }
                return true;
            default:
                EngineLog.Error("Unhandled action type: " + action.ServerActionType);
                return false;
        }
    }

    private static void Report(string code, string message) =>
        EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "sync_exception={0}, message={1}", code, message));
}

/// <summary>The game state: one key-value object per save file, in the order files first appeared.</summary>
public sealed class QoMutableSnapshot
{
    private readonly OrderedDictionary<string, QoSyncObject> m_files = new(StringComparer.Ordinal);

    internal OrderedDictionary<string, QoSyncObject> Files => m_files;

    public IEnumerable<string> fileNames => m_files.Keys;

    public bool HasFile(string fileName) => m_files.ContainsKey(fileName);

    /// <summary>The stored object; for a missing file a new empty object that is not stored.</summary>
    public QoSyncObject GetFile(string fileName) => m_files.TryGetValue(fileName, out QoSyncObject? obj) ? obj : new QoSyncObject();

    public bool IsEmpty => m_files.Count == 0;

    public int Count => m_files.Count;

    public void Clear() => m_files.Clear();

    /// <summary>Executes a batch on the files.</summary>
    public bool ConsumeAction(QoSyncAction action) => action.Execute(m_files);

    /// <summary>Logs one object holding every file under its name.</summary>
    public void Print()
    {
        var all = new QoSyncObject();
        foreach ((string name, QoSyncObject obj) in m_files)
        {
            all.SetValue(name, obj, true);
        }
        EngineLog.Log(all.WriteToJson());
    }
}

/// <summary>Crash-reporter records of the save code (custom exceptions with a type name).</summary>
public static class SaveCrashReports
{
    public static void Record(string typeName, string message) =>
        Crashlytics.RecordCustomException(typeName, message, Environment.StackTrace);
}
