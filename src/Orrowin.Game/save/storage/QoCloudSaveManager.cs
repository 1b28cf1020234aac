using System.Collections.Immutable;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.save.records;

namespace Orrowin.save.storage;

/// <summary>
/// The game-backend cloud save: the files still to reach the game backend and their bookkeeping. The
/// backend of this edition is a mock, ready while a player is signed in: its upload (<see cref="Save"/>) and
/// activation send nothing and never answer, so the pending set is never emptied by an upload. The switch
/// "is_cloud_sync_enabled" is off unless the settings hold it on; with it off every cloud operation stops
/// at its first check.
/// </summary>
public sealed class QoCloudSaveManager
{
    public const string k_enabledKey = "is_cloud_sync_enabled";
    public const string k_pendingKey = "pending_data";
    public const string k_lastSyncKey = "last_sync_time";

    public enum Result
    {
        Success = 0,
        Fail_NotAuthenticated = 1,
        Mismatch_Found = 2,
        Fail_Backend = 3,
        Apply_Fix_Fail = 4,
        Fail_Mismatch_Not_Created = 5,
    }

    public readonly record struct SyncInfo(DateTime time, bool didFail);

    public readonly record struct CloudSaveSplitData(Dictionary<string, byte[]> dataBinary, Dictionary<string, QoSyncObject> dataSyncObject);

    private readonly HashSet<string> pendingData = new(StringComparer.Ordinal);

    public bool isSyncing;
    public SyncInfo? lastSync;
    public SyncInfo? lastSuccessfullSync;

    private static IPersistencyService? Db => Orrowin.foundation.framework.ServiceLocator.Instance.HasService<IPersistencyService>()
        ? Orrowin.foundation.framework.ServiceLocator.Instance.GetService<IPersistencyService>()
        : null;

    public bool isActive
    {
        get => Db?.GetBool(k_enabledKey, false) ?? false;
        set
        {
            if (Db is { } db)
            {
                db.SetBool(k_enabledKey, value, true);
            }
        }
    }

    /// <summary>The backend is authenticated: a player is signed in (the mock backend needs nothing more).</summary>
    public bool isReady => Orrowin.accounts.AuthMgr.OfGame().IsLogin();

    /// <summary>Moves the old bookkeeping of the last sync time to the new one.</summary>
    public void Initialize(Action? callback)
    {
        if (Db is { } db && db.HasKey(k_lastSyncKey))
        {
            EngineLog.Log("[CloudSave] Migrating from previous sync time bookkeeping to the new one.");
            long fileTime = db.GetLong(k_lastSyncKey, 0);
            lastSuccessfullSync = new SyncInfo(fileTime is > 0 and < 2650467743999999999 ? DateTime.FromFileTimeUtc(fileTime) : DateTime.FromFileTimeUtc(0), false);
            db.Remove(k_lastSyncKey);
        }
        EngineLog.Log("");
    }

    public void Activate(string accessToken, Action<Result, object?> callback) { }

    public void Deactivate()
    {
        isActive = false;
        EngineLog.Log("[CloudSave] Deactivated cloud save");
        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("deactivate");
    }

    public bool CanSave() => isActive && isReady;

    /// <summary>The backend's upload: the mock sends nothing and never calls back.</summary>
    public void Save(IReadOnlyDictionary<string, string?> data, bool partial, Action<bool> callback) { }

    public bool didLastSyncFail() => HasPending() || (lastSync?.didFail ?? false);

    public bool HasPending() => pendingData.Count > 0;

    public IReadOnlySet<string> GetPending() => pendingData;

    public void SetPending(IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            pendingData.Add(name);
        }
        PersistPending();
    }

    public void ClearPending(IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            pendingData.Remove(name);
        }
        PersistPending();
    }

    public void ClearPendingAll()
    {
        pendingData.Clear();
        PersistPending();
    }

    public void PersistPending()
    {
        PlayerPrefs.Store.SetString(k_pendingKey, JsonSerializer.Serialize(pendingData.Order(StringComparer.Ordinal).ToArray(), Orrowin.foundation.collections.GameJsonContext.Default.StringArray));
        PlayerPrefs.Store.Save();
    }

    /// <summary>The game object's pause and shut-down hook.</summary>
    public void OnPause()
    {
        PersistPending();
        if (isActive && isSyncing && lastSync is { } last)
        {
            lastSync = last with { didFail = true };
        }
    }

    /// <summary>The cloud texts split into binary records of an older version and key-value objects.</summary>
    public static CloudSaveSplitData SplitMigratedData(IReadOnlyDictionary<string, string?> data)
    {
        var split = new CloudSaveSplitData(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        foreach ((string name, string? text) in data)
        {
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }
            if (TryConvertFromBase64(text) is not { } bytes)
            {
                EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Couldn't deserialize {0}", name));
                continue;
            }
            if (QoSaveLoad.IsGZipped(bytes))
            {
                if (QoSaveLoad.Decompress(bytes) is { } json && TryConvertFromJson(json) is { } obj && !obj.IsEmpty())
                {
                    split.dataSyncObject[name] = obj;
                }
                continue;
            }
            split.dataBinary[name] = bytes;
        }
        return split;
    }

    public static byte[]? TryConvertFromBase64(string text)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static QoSyncObject? TryConvertFromJson(string text)
    {
        try
        {
            using (JsonDocument doc = OutsideJson.Parse(text))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    EngineLog.Error("[QoSyncObject] Failed to read from json: " + text);
                    return new QoSyncObject();
                }
            }
            return new QoSyncObject(text);
        }
        catch (JsonException)
        {
            EngineLog.Error("[QoSyncObject] Failed to read from json: " + text);
            return null;
        }
    }
}

// The cloud operations of the save front: which files go to the game backend, and how they are packed.
public static partial class QoSaveLoad
{
    /// <summary>The twelve files a cloud upload sends before anything else: the essential eight, then the world map, home statistics, bring-home file and dragon book.</summary>
    public static readonly ImmutableArray<string> coreFiles =
    [
        k_ownedMonsters, k_playerData, "Tutorial", k_objectDefState, k_innerMetrics, k_settings, "EggBank", "PurchaseHistory",
        k_worldMap, k_homeStats, k_bringHome, "DragonBook",
    ];

    public static QoCloudSaveManager cloudManager
    {
        get
        {
            State s = S;
            return s.CloudManager ??= new QoCloudSaveManager();
        }
        set => S.CloudManager = value;
    }

    /// <summary>Whether a level id names an event level that is not the live event under way (it never needs uploading again).</summary>
    public static Func<string, bool> IsOldEventLevel { get => s_isOldEventLevelHook.Value; set => s_isOldEventLevelHook.Value = value; }
    private static readonly Hook<Func<string, bool>> s_isOldEventLevelHook = new("QoSaveLoad.IsOldEventLevel");

    public static void CloudSave(IEnumerable<string> names, Action<bool>? callback = null)
    {
        if (!cloudManager.CanSave())
        {
            EngineLog.Log("[Save] Cannot do cloud save right now.");
            return;
        }
        string[] list = names.ToArray();
        EngineLog.Log("[Save] Will try doing cloud save for " + list.Length + " files.");
        cloudManager.SetPending(list);
        CloudSavePending(callback);
    }

    public static void CloudSavePending(Action<bool>? callback = null)
    {
        if (!cloudManager.CanSave())
        {
            EngineLog.Log("[Save] Cannot do cloud save pending right now.");
            return;
        }
        Dictionary<string, string?> data = GetCloudPendingData([]);
        if (data.Count == 0)
        {
            EngineLog.Log("[Save] There is no pending data to save.");
            return;
        }
        EngineLog.Log("[Save] Saving " + data.Count + " pending data to cloud.");
        cloudManager.Save(data, true, ok =>
        {
            if (ok && cloudManager.HasPending())
            {
                CloudSavePending(callback);
            }
            else
            {
                callback?.Invoke(ok);
            }
        });
    }

    /// <summary>The next round's files with their cloud texts: the pending core files, else the camp alone, else the rest without the old event levels (which leave the set for good).</summary>
    public static Dictionary<string, string?> GetCloudPendingData(IReadOnlyCollection<string> leaveOut)
    {
        HashSet<string> candidates = cloudManager.GetPending().Where(n => !leaveOut.Contains(n)).ToHashSet(StringComparer.Ordinal);
        IEnumerable<string> choice;
        if (HasCoreFiles(candidates))
        {
            choice = ExtractCoreFiles(candidates);
        }
        else if (HasCamp(candidates))
        {
            choice = ExtractCamp(candidates);
        }
        else
        {
            HashSet<string> old = ExtractOldEvents(candidates);
            if (old.Count > 0)
            {
                cloudManager.ClearPending(old);
            }
            choice = DiscardOldEvents(candidates, old);
        }
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (string name in choice)
        {
            string json = QoSyncManager.instance?.GetGameState(name).WriteToJson() ?? "{}";
            result[name] = Compress(json);
        }
        return result;
    }

    public static bool HasCoreFiles(IReadOnlySet<string> names) => coreFiles.Any(names.Contains);

    public static IEnumerable<string> ExtractCoreFiles(IReadOnlySet<string> names) => coreFiles.Where(names.Contains);

    public static bool HasCamp(IReadOnlySet<string> names) => names.Contains(QoSyncManager.k_levelHome);

    public static IEnumerable<string> ExtractCamp(IReadOnlySet<string> names) => [QoSyncManager.k_levelHome];

    public static HashSet<string> ExtractOldEvents(IReadOnlySet<string> names) => names.Where(IsOldEventLevel).ToHashSet(StringComparer.Ordinal);

    public static IEnumerable<string> DiscardOldEvents(IReadOnlySet<string> names, IReadOnlySet<string> old) => names.Where(n => !old.Contains(n)).Order(StringComparer.Ordinal);

    /// <summary>The cloud text of a file: its UTF-8 JSON through gzip, then Base64; none on a failure (logged).</summary>
    public static string? Compress(string text)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(Encoding.UTF8.GetBytes(text));
            }
            return Convert.ToBase64String(buffer.ToArray());
        }
        catch (IOException ex)
        {
            EngineLog.Exception(ex);
            return null;
        }
    }

    /// <summary>The text of gzip bytes, read in blocks of 4096 bytes and capped at the save limit; none on a failure (logged).</summary>
    public static string? Decompress(byte[] bytes)
    {
        try
        {
            using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var block = new byte[4096];
            int read;
            while ((read = input.Read(block, 0, block.Length)) > 0)
            {
                output.Write(block, 0, read);
                if (output.Length > Orrowin.foundation.framework.QoLimits.k_maxSaveBytes)
                {
                    throw new InvalidDataException("The compressed cloud file holds more than the save limit.");
                }
            }
            return Encoding.UTF8.GetString(output.ToArray());
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            EngineLog.Exception(ex);
            return null;
        }
    }

    public static bool IsGZipped(byte[] bytes) => bytes.Length >= 2 && bytes[0] == 0x1F && bytes[1] == 0x8B;

    /// <summary>
    /// Replaces the whole local save by a cloud save (JSON object of cloud texts): key-value files first, then
    /// the older binary files not already there; written through the store's "replace every file" command.
    /// Nothing in the game calls it.
    /// </summary>
    public static bool ReplaceLocalBinarySaveFilesWithCloudData(string json)
    {
        QoSyncManager.SetEnabled(true);
        Dictionary<string, string?>? data;
        try
        {
            data = OutsideJson.Deserialize(json, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<Dictionary<string, string?>>)Orrowin.foundation.collections.GameJsonContext.Default.DictionaryStringString);
        }
        catch (JsonException ex)
        {
            GuiManager.ErrorMessage(ex, "[Save] The cloud save is no JSON object of texts.");
            return false;
        }
        if (data == null)
        {
            return false;
        }
        QoCloudSaveManager.CloudSaveSplitData split = QoCloudSaveManager.SplitMigratedData(data);
        var files = new OrderedDictionary<string, QoSyncObject>(StringComparer.Ordinal);
        foreach ((string name, QoSyncObject obj) in split.dataSyncObject)
        {
            files[name] = obj;
        }
        var binary = new OrderedDictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach ((string name, byte[] bytes) in split.dataBinary)
        {
            binary[name] = bytes;
        }
        foreach ((string name, QoSyncObject obj) in DeserializeSaveDataIntoSyncObjects(binary))
        {
            files.TryAdd(name, obj);
        }
        return files.Count > 0 && ApplyRestoredSave(files, "从云存档替换本地存档");
    }
}
