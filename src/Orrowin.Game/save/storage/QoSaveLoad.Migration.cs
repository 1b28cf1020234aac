using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.services.analytics;

namespace Orrowin.save.storage;

// Moving legacy save files (or any set of binary records) into the store in one batch.
public static partial class QoSaveLoad
{
    /// <summary>The legacy name of the camp's statistics; the camp's statistics now live in "_homeStats".</summary>
    public const string k_legacyHomeStats = "Level_Home_homeStats";

    /// <summary>The sub-folder of the save folder that legacy files no record could be read from are moved to.</summary>
    public const string k_unreadableFolder = "legacy_unreadable";

    /// <summary>Whether the save folder holds legacy save files.</summary>
    public static bool HasLegacyFiles() => localManager is { } local && local.LoadAllFilenames().Count > 0;

    /// <summary>
    /// Converts every legacy file and writes them into the store in one batch. After the commit the
    /// converted files are deleted and the ones no record could be read from are moved aside; when the
    /// write fails every legacy file stays and the store is as before (the batch rolled back).
    /// </summary>
    public static void MigrateAllSaveFilesToSyncManager(Action<bool> callback)
    {
        if (localManager is not { } local || !Directory.Exists(local.GetSavePath()))
        {
            QoAnalyticsHelper.SendSaveEvent("no_directory");
            callback(true);
            return;
        }
        OrderedDictionary<string, byte[]?> files = local.LoadAllBinaryData();
        if (files.Count == 0)
        {
            QoAnalyticsHelper.SendSaveEvent("no_binary");
            EngineLog.Warning("[MIGRATE] Player is already migrated or this is a new user.");
            callback(true);
            return;
        }
        OrderedDictionary<string, QoSyncObject> converted = DeserializeSaveDataIntoSyncObjects(files);
        if (converted.Count == 0)
        {
            QoAnalyticsHelper.SendSaveEvent("syncdata_fail");
            GuiManager.ErrorMessage("[MIGRATE] We found binary save files but they all failed to deserialize. That's probably bad. Treat this as a new user.");
            MoveLegacyFilesAside(local, files.Keys);
            callback(true);
            return;
        }
        SaveAllSyncObjects(converted, ok =>
        {
            if (ok)
            {
                EngineLog.Warning("[MIGRATE] Migrated save files to local database.");
                foreach (string name in files.Keys)
                {
                    if (converted.ContainsKey(name) || name == k_legacyHomeStats)
                    {
                        local.DeleteBinaryFile(name);
                    }
                }
                MoveLegacyFilesAside(local, files.Keys.Where(n => !converted.ContainsKey(n) && n != k_legacyHomeStats));
            }
            else
            {
                QoAnalyticsHelper.SendSaveEvent("migrate_fail");
                GuiManager.ErrorMessage("[MIGRATE] Failed to migrate save files! Local binary files will be preserved for now. Error="
                    + (QoSyncManager.instance?.ErrorCode ?? ""));
            }
            callback(ok);
        });
    }

    /// <summary>The key-value object of each file whose record reads from its bytes; the others are reported and left out.</summary>
    public static OrderedDictionary<string, QoSyncObject> DeserializeSaveDataIntoSyncObjects(OrderedDictionary<string, byte[]?> files)
    {
        var result = new OrderedDictionary<string, QoSyncObject>(StringComparer.Ordinal);
        foreach ((string name, byte[]? bytes) in files)
        {
            if (name == k_legacyHomeStats)
            {
                continue;
            }
            Type? type = GetDataType(name);
            if (bytes != null && type != null && typeof(ISyncObject).IsAssignableFrom(type) && typeof(IBinarySerialization).IsAssignableFrom(type)
                && Deserialize(type, bytes) is ISyncObject record)
            {
                result[name] = record.Export();
                continue;
            }
            GuiManager.ErrorMessage("[MIGRATE] Failed to deserialize: " + name);
        }
        return result;
    }

    /// <summary>Writes the files in one synchronous batch (deep copies) and answers whether the store took it.</summary>
    public static void SaveAllSyncObjects(OrderedDictionary<string, QoSyncObject> files, Action<bool> callback)
    {
        if (QoSyncManager.instance is not { } sync)
        {
            callback(false);
            return;
        }
        var batch = new QoSyncAction(SyncType.Synchronous);
        foreach ((string name, QoSyncObject data) in files)
        {
            batch.Add(new SyncAction_ReplaceFile(name, data, true));
        }
        // The engine answers the callback once: after the flush, or at once when it refuses the batch.
        if (!sync.ApplyActionToGameState(batch, callback))
        {
            QoAnalyticsHelper.SendSaveEvent("apply_fail");
        }
    }

    private static void MoveLegacyFilesAside(QoLocalSaveManager local, IEnumerable<string> names)
    {
        string aside = Path.Combine(local.GetSavePath(), k_unreadableFolder);
        foreach (string name in names)
        {
            foreach (string path in new[] { local.GetFilePath(name), local.GetTempPath(name) })
            {
                if (!File.Exists(path))
                {
                    continue;
                }
                try
                {
                    Directory.CreateDirectory(aside);
                    File.Move(path, Path.Combine(aside, Path.GetFileName(path)), overwrite: true);
                    EngineLog.Warning("[MIGRATE] Unreadable save file moved aside: " + Path.GetFileName(path));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Exception(ex);
                }
            }
        }
    }
}
