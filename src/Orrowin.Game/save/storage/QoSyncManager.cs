using Orrowin.foundation.logging;

namespace Orrowin.save.storage;

/// <summary>
/// The store the sync engine writes save files into. The storage issue brings the SQLite store; until
/// then <see cref="InMemorySyncStore"/> answers.
/// </summary>
public interface ISyncStore
{
    bool IsConnected { get; }
    bool HasData { get; }
    void Write(string userId, string fileName, string json);
    string? Read(string userId, string fileName);
    bool Delete(string userId, string fileName);
}

/// <summary>Save files per user in memory; can be "disconnected" to show how callers behave then.</summary>
public sealed class InMemorySyncStore : ISyncStore
{
    private readonly Dictionary<(string, string), string> m_files = new();

    public bool IsConnected { get; set; } = true;
    public bool HasData => m_files.Count > 0;
    public int WriteCount { get; private set; }

    public void Write(string userId, string fileName, string json)
    {
        m_files[(userId, fileName)] = json;
        WriteCount++;
    }

    public string? Read(string userId, string fileName) => m_files.TryGetValue((userId, fileName), out string? v) ? v : null;

    public bool Delete(string userId, string fileName) => m_files.Remove((userId, fileName));

    public IEnumerable<string> FileNames(string userId) => m_files.Keys.Where(k => k.Item1 == userId).Select(k => k.Item2);
}

/// <summary>
/// The sync engine as the shell uses it: pending save actions go to the store on a flush; the game state
/// loads from the store. The storage issue replaces this with the SQLite engine.
/// </summary>
public sealed class QoSyncManager
{
    private static bool s_isEnabled;
    private readonly ISyncStore m_store;
    private readonly List<(string User, string File, string? Json)> m_pending = new();

    private QoSyncManager(ISyncStore store) => m_store = store;

    public static QoSyncManager? instance { get; private set; }

    public static bool IsEnabled => s_isEnabled;

    public ISyncStore Store => m_store;

    /// <summary>Store connected and no update running.</summary>
    public static bool IsConnected => instance != null && instance.m_store.IsConnected;

    public static event Action<int, string>? OnSyncErrorEvent;

    public static void SetEnabled(bool enabled) => s_isEnabled = enabled;

    public static QoSyncManager CreateInstance(ISyncStore store)
    {
        instance = new QoSyncManager(store);
        return instance;
    }

    public int PendingCount => m_pending.Count;

    public void Queue(string userId, string fileName, string? json) => m_pending.Add((userId, fileName, json));

    /// <summary>Writes every pending action, then answers: false when the store is not connected.</summary>
    public static void Flush(Action<bool> callback)
    {
        QoSyncManager? sync = instance;
        if (sync == null || !sync.m_store.IsConnected)
        {
            callback(false);
            return;
        }
        foreach ((string user, string file, string? json) in sync.m_pending)
        {
            if (json == null)
            {
                sync.m_store.Delete(user, file);
            }
            else
            {
                sync.m_store.Write(user, file, json);
            }
        }
        sync.m_pending.Clear();
        callback(true);
    }

    /// <summary>Loads the game state from the store (a new-user state when empty); false when not connected.</summary>
    public static void LoadGameState(Action<bool> callback) => callback(instance != null && instance.m_store.IsConnected);

    /// <summary>Reports a store failure to the listeners (the shell sends the game to the error scene).</summary>
    public static void RaiseSyncError(int code, string message)
    {
        EngineLog.Error("[QoSyncManager] sync error " + code + ": " + message);
        OnSyncErrorEvent?.Invoke(code, message);
    }

    public static void ResetStaticFields()
    {
        s_isEnabled = false;
        instance = null;
        OnSyncErrorEvent = null;
    }
}
