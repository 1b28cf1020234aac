using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.save.storage.sqlite;

namespace Orrowin.save.storage;

// Saving and loading records by file name: through the sync engine when it is on, else through the
// legacy files of the local save manager.
public static partial class QoSaveLoad
{
    /// <summary>The legacy files, in the data folder of the save store; none without one (an in-memory store).</summary>
    public static QoLocalSaveManager? localManager
    {
        get
        {
            State s = S;
            return s.LocalManager ??= SqliteUtilities.DataFolder is { Length: > 0 } folder ? new QoLocalSaveManager(folder) : null;
        }
        set => S.LocalManager = value;
    }

    // The kept text's first size (a player record's text is about 1 K characters) and the largest kept.
    private const int k_exportTextChars = 4096;
    private const int k_keptExportTextChars = 1 << 16;

    /// <summary>Saves one record under a file name.</summary>
    public static void Save(IBinarySerialization record, string fileName) => Save([new KeyValuePair<string, IBinarySerialization>(fileName, record)]);

    /// <summary>
    /// Saves several records as one batch. Engine on: each record with a key-value form is exported (and,
    /// when pooled, reset: the caller must not use it afterwards), the pre-exported objects follow, and the
    /// batch is flushed at once (<paramref name="flush"/> Asynchronous: by the engine's update routine on a
    /// later frame, where the store may write a large batch on a worker job); a record without a key-value form is skipped. Engine off: each record's
    /// binary form goes to its legacy file; a record that does not serialize is logged and the rest are written.
    /// </summary>
    public static void Save(IEnumerable<KeyValuePair<string, IBinarySerialization>> records, IEnumerable<KeyValuePair<string, QoSyncObject>>? exported = null,
        SyncType flush = SyncType.Synchronous)
    {
        if (!QoSyncManager.IsEnabled)
        {
            SaveLegacy(records);
            return;
        }
        var files = new List<(string File, QoSyncObject Data)>();
        State s = S;
        // A save on another thread meanwhile finds no kept text and takes one of its own.
        System.Text.StringBuilder text = Interlocked.Exchange(ref s.ExportText, null) ?? new System.Text.StringBuilder(k_exportTextChars);
        try
        {
            foreach ((string name, IBinarySerialization record) in records)
            {
                if (record is not ISyncObject sync)
                {
                    continue;
                }
                files.Add((name, record is ITextExport straight ? straight.ExportAsText(text) : sync.Export()));
                (record as IResetAble)?.Reset();
            }
        }
        finally
        {
            // Each object holds its own string of the text: the text is free for the next save.
            text.Clear();
            if (text.Capacity <= k_keptExportTextChars)
            {
                s.ExportText = text;
            }
        }
        if (exported != null)
        {
            foreach ((string name, QoSyncObject data) in exported)
            {
                files.Add((name, data));
            }
        }
        SaveFor(SaveUserId(), files, flush);
    }

    private static void SaveLegacy(IEnumerable<KeyValuePair<string, IBinarySerialization>> records)
    {
        RefuseWhileBuildingRecords(S, records.FirstOrDefault().Key ?? "");
        if (SaveLoad.SAVE_DISABLED || localManager is not { } local)
        {
            return;
        }
        foreach ((string name, IBinarySerialization record) in records)
        {
            if (Serialize(record) is not { } bytes)
            {
                EngineLog.Error("[Save] Failed to serialize " + name);
                continue;
            }
            local.SaveBinaryData(bytes, name);
        }
    }

    /// <summary>
    /// The file's record, or none when it was never saved (or is empty). Engine on: imported from the game
    /// state; a type without a key-value form is logged. Engine off: read from its legacy file.
    /// </summary>
    public static T? Load<T>(string fileName) where T : class, new()
    {
        if (QoSyncManager.IsEnabled)
        {
            if (!typeof(ISyncObject).IsAssignableFrom(typeof(T)))
            {
                EngineLog.Error("[QoSyncManager] Detected unsupported save data: " + fileName);
                return null;
            }
            return LoadObject(fileName) is { } data ? (T?)ImportRecord(typeof(T), fileName, data) : null;
        }
        if (localManager?.LoadBinaryData(fileName) is not { } bytes)
        {
            return null;
        }
        if (!typeof(IBinarySerialization).IsAssignableFrom(typeof(T)) || Deserialize(typeof(T), bytes) is not T record)
        {
            EngineLog.Error("[Save] Error while deserializing " + fileName + ".");
            return null;
        }
        return record;
    }

    /// <summary>Whether the file holds data: in the game state, or (engine off) as a legacy file or its temporary copy.</summary>
    public static bool HasGameData(string fileName) => QoSyncManager.IsEnabled
        ? LoadObject(fileName) != null
        : localManager?.HasBinaryFile(fileName) ?? false;
}
