using System.Diagnostics.CodeAnalysis;
using Orrowin.creatures;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.save.storage;

// The board-side save files of the front as records: owned dragons, object discovery, bring-home and
// entered levels.
public static partial class QoSaveLoad
{
    public const string k_enterLevelItem = SaveData_EnterLevelItem.k_saveFileName;

    /// <summary>The file's record, or none when it is missing or empty; a record that cannot be imported is reported and gives none.</summary>
    public static T? LoadRecord<T>(string fileName) where T : class, ISyncObject, new()
    {
        QoSyncObject? data = LoadObject(fileName);
        return data == null ? null : ImportRecord<T>(fileName, data);
    }

    /// <summary>A record imported from a file's object; a value of the wrong kind is reported and gives none.</summary>
    public static T? ImportRecord<T>(string fileName, QoSyncObject data) where T : class, ISyncObject, new() =>
        (T?)ImportRecord(typeof(T), fileName, data);

    /// <summary>A new record of <paramref name="type"/> (a key-value record) imported from a file's object; a value of the wrong kind is reported and gives none.</summary>
    public static ISyncObject? ImportRecord([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type, string fileName, QoSyncObject data)
    {
        if (TryImportRecord(type, data, out ISyncObject? record) is { } e)
        {
            GuiManager.ErrorMessage(e, "[Save] Error while importing " + fileName + ".");
        }
        return record;
    }

    /// <summary>
    /// The import every load of a file makes: a new record of <paramref name="type"/> from the object. An empty
    /// object gives no record and no error; a value of the wrong kind gives no record and the error, unreported.
    /// </summary>
    public static Exception? TryImportRecord([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type, QoSyncObject data, out ISyncObject? record)
    {
        record = null;
        if (data.IsEmpty())
        {
            return null;
        }
        var imported = (ISyncObject)Activator.CreateInstance(type)!;
        try
        {
            imported.Import(data);
        }
        catch (Exception e) when (e is SaveRecordImportException or InvalidCastException or FormatException or OverflowException or InvalidDataException)
        {
            return e;
        }
        record = imported;
        return null;
    }

    public static SaveData_OwnedMonsters? LoadMonstersRecord() => LoadRecord<SaveData_OwnedMonsters>(k_ownedMonsters);

    public static SaveData_ObjectDefState? LoadObjectStatesRecord() => LoadRecord<SaveData_ObjectDefState>(k_objectDefState);

    public static SaveData_BringHome? LoadBringHomeRecord() => LoadRecord<SaveData_BringHome>(k_bringHome);

    public static SaveData_EnterLevelItem? LoadEnterLevelItem() => LoadRecord<SaveData_EnterLevelItem>(k_enterLevelItem);

    /// <summary>Saves the owned dragons' record, flushed in the frame (or, Asynchronous, by the save worker).</summary>
    public static void SaveMonsters(SyncType flush = SyncType.Synchronous)
    {
        if (OwnedMonsterManager.Data != null && OwnedMonsterManager.GetSaveData() is { } owned)
        {
            SaveFor(SaveUserId(), [(k_ownedMonsters, owned.Export())], flush);
        }
    }

    public static void SaveObjectStates() => Save(k_objectDefState, Menu_ItemsDiscovered.itemsDiscoveredLazySave.GetSaveData());

    public static void SaveBringHomeData(SaveData_BringHome data) => Save(k_bringHome, data);

    public static void SaveEnterLevelItem(SaveData_EnterLevelItem data) => Save(k_enterLevelItem, data);

    /// <summary>
    /// The data-load step (and the reload of all saves) of the discovery file: every definition back to its
    /// sheet's state and the list of new discoveries emptied first, also when no file exists, then the stored
    /// states on top (which list the just-discovered ones again). The file then joins the essential save.
    /// </summary>
    public static void LoadObjectDefState()
    {
        Menu_ItemsDiscovered.ClearNewDiscoveries();
        SaveData_ObjectDefState.ResetDefState();
        LoadObjectStatesRecord()?.InitObjectDefStateFromSaveData();
        // A display already up follows the list as the file left it.
        Orrowin.ui.hud.HUDButtonSpotManager.UpdateButtonVisibility();
        RegisterEssentialRecord(k_objectDefState, static () => Menu_ItemsDiscovered.itemsDiscoveredLazySave.GetSaveData());
    }

    /// <summary>
    /// The data-load step of the owned dragons: the stored record, or an empty one for a new user. Unreadable
    /// entries of the stored file are kept aside in the store's quarantine table, and the dragons that read are
    /// loaded and saved as usual. A file that cannot be read at all, or whose unreadable entries could not be
    /// kept aside, is kept as it is: the game starts with the dragons that did read and no save goes over it in
    /// this run.
    /// </summary>
    public static void LoadAllOwnedMonsters()
    {
        QoSyncObject? stored = LoadObject(k_ownedMonsters);
        SaveData_OwnedMonsters? record = stored == null ? null : ImportRecord<SaveData_OwnedMonsters>(k_ownedMonsters, stored);
        if (stored != null && !stored.IsEmpty() && record == null)
        {
            OwnedMonsterManager.InitFromUnreadableStore();
        }
        else
        {
            OwnedMonsterManager.Init(record, record != null && KeepUnreadableDragonsAside(record));
        }
        RegisterEssentialRecord(k_ownedMonsters, static () => OwnedMonsterManager.Data == null ? null : OwnedMonsterManager.GetSaveData());
    }

    /// <summary>
    /// Every entry the import of the owned dragons skipped, kept in the store's quarantine table as one object of
    /// the stored keys and entries. Whether all of them were kept (none skipped counts as kept).
    /// </summary>
    private static bool KeepUnreadableDragonsAside(SaveData_OwnedMonsters record)
    {
        if (record.SkippedEntries == 0)
        {
            return true;
        }
        if (record.UnreadableEntries.Count != record.SkippedEntries || QoSyncManager.instance is not Orrowin.save.storage.sqlite.QoSyncManagerSQLite store)
        {
            return false;
        }
        var entries = new QoSyncObject(record.UnreadableEntries.Count);
        foreach ((string key, QoSyncObject entry) in record.UnreadableEntries)
        {
            entries.SetValue(key, entry);
        }
        return store.KeepAside(k_ownedMonsters, entries.WriteToJson());
    }
}
