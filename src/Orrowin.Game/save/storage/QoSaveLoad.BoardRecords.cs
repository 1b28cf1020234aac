using Orrowin.creatures;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.ui;

namespace Orrowin.save.storage;

// The board-side save files of the front: owned dragons, object discovery, bring-home and entered levels.
public static partial class QoSaveLoad
{
    /// <summary>The file's record, or none when it is missing or empty; a record that cannot be imported is reported and gives none.</summary>
    public static T? LoadRecord<T>(string fileName) where T : class, ISyncObject, new()
    {
        QoSyncObject? data = LoadObject(fileName);
        if (data == null || data.IsEmpty())
        {
            return null;
        }
        var record = new T();
        try
        {
            record.Import(data);
        }
        catch (Exception e) when (e is SaveRecordImportException or InvalidCastException or FormatException or OverflowException)
        {
            GuiManager.ErrorMessage(e, "[Save] Error while importing " + fileName + ".");
            return null;
        }
        return record;
    }

    public static SaveData_OwnedMonsters? LoadMonsters() => LoadRecord<SaveData_OwnedMonsters>(SaveData_OwnedMonsters.k_saveFileName);

    public static void SaveMonsters()
    {
        if (OwnedMonsterManager.GetSaveData() is { } owned)
        {
            Save(SaveData_OwnedMonsters.k_saveFileName, owned);
        }
    }

    public static SaveData_ObjectDefState? LoadObjectStates() => LoadRecord<SaveData_ObjectDefState>(SaveData_ObjectDefState.k_saveFileName);

    public static void SaveObjectStates() => Save(SaveData_ObjectDefState.k_saveFileName, Menu_ItemsDiscovered.itemsDiscoveredLazySave.GetSaveData());

    public static SaveData_BringHome? LoadBringHomeData() => LoadRecord<SaveData_BringHome>(SaveData_BringHome.k_saveFileName);

    public static void SaveBringHomeData(SaveData_BringHome data) => Save(SaveData_BringHome.k_saveFileName, data);

    public static SaveData_EnterLevelItem? LoadEnterLevelItem() => LoadRecord<SaveData_EnterLevelItem>(SaveData_EnterLevelItem.k_saveFileName);

    public static void SaveEnterLevelItem(SaveData_EnterLevelItem data) => Save(SaveData_EnterLevelItem.k_saveFileName, data);

    /// <summary>The data-load step of the owned dragons: the stored record, or an empty one for a new user.</summary>
    public static void LoadAllOwnedMonsters() => OwnedMonsterManager.Init(LoadMonsters());

    /// <summary>
    /// The data-load step (and the reload of all saves) of the discovery file: every definition back to its
    /// sheet's state first, also when no file exists, then the stored states on top.
    /// </summary>
    public static void LoadObjectDefState()
    {
        SaveData_ObjectDefState.ResetDefState();
        LoadObjectStates()?.InitObjectDefStateFromSaveData();
    }

    /// <summary>The board-side files of the essential save: discovery always, owned dragons once installed.</summary>
    public static void SaveBoardSideEssentials()
    {
        SaveObjectStates();
        if (OwnedMonsterManager.Data != null)
        {
            SaveMonsters();
        }
    }
}
