using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.save.storage;

// The delete-all command and the helpers that put reward objects into the bring-home file, so that they
// wait for the player in the camp or in an event level.
public static partial class SaveLoad
{
    /// <summary>The count of rewards shown on the world map's level-loot button: the camp list's length after each addition.</summary>
    public static int CurrentLevelRewardCount { get => F.CurrentLevelRewardCount; set => F.CurrentLevelRewardCount = value; }

    /// <summary>Asks, over any open dialog, whether every save should go.</summary>
    public static void DELETE_ALL_SAVES() =>
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Destructive2Button(ScriptLocalization.Get("Settings/DeleteSaves_Title"),
            ScriptLocalization.Get("Settings/DeleteSaves_Body"), ScriptLocalization.Get("Settings/DeleteSaves_Confirm"), true, DELETE_ALL_SAVES_CONFIRMED), PopupAdditionMode.STACK);

    /// <summary>
    /// Deletes every save: the legacy files, and every row of the store in one transaction (the database file
    /// stays); then the game reloads as a new player.
    /// </summary>
    public static void DELETE_ALL_SAVES_CONFIRMED()
    {
        QoSaveLoad.localManager?.DeleteAllBinaryFiles();
        if (QoSyncManager.IsEnabled && QoSyncManager.instance is { } sync)
        {
            QoSyncManager.StartLoadSaveData();
            try
            {
                sync.ClearAllData();
            }
            finally
            {
                QoSyncManager.LoadSaveDataComplete();
            }
        }
        CurrentLevelRewardCount = 0;
        Game.Instance?.ReloadFromSave();
    }

    /// <summary>A creature turned into a stored reward forgets the level it was in.</summary>
    public static void ProcessRewardObjectForSave(DrawnObject obj)
    {
        if (obj is Monster monster)
        {
            monster.m_currentLevelID = "";
        }
    }

    /// <summary>
    /// A stored object of the template: the object is made, passed through <see cref="ProcessRewardObjectForSave"/>,
    /// turned into its record and destroyed at once by the destroy routine. None (reported) when no definition has that name.
    /// </summary>
    public static SaveData_DrawnObject? Create_SaveData(string templateName, CreateReason reason)
    {
        if (string.IsNullOrEmpty(templateName) || !MatchObjectDefinition.Definitions.TryGetValue(templateName, out MatchObjectDefinition? def) || def == null)
        {
            GuiManager.ErrorMessage("[Save] A reward names no object definition: " + templateName + "; nothing is added.");
            return null;
        }
        DrawnObject obj = DrawnObject.Create(def, reason);
        try
        {
            ProcessRewardObjectForSave(obj);
            return obj.GetSaveDataObject();
        }
        finally
        {
            // Through the destroy routine, so the throw-away leaves the registries it joined at creation.
            obj.DestroyDrawnObject_Immediate();
        }
    }

    /// <summary>Adds a stored object of the template to the camp's waiting list and saves the file; none when the template is unknown.</summary>
    public static SaveData_DrawnObject? AddItemToSavedBringHomeRewards(string templateName, BringHomeType bringHomeType, CreateReason reason)
    {
        if (Create_SaveData(templateName, reason) is not { } record)
        {
            return null;
        }
        record.m_bringHomeType = bringHomeType;
        AddItemToSavedBringHomeRewards(record);
        return record;
    }

    /// <summary>Appends the stored object to the camp's waiting list and saves the file in a batch of its own.</summary>
    public static void AddItemToSavedBringHomeRewards(SaveData_DrawnObject record)
    {
        SaveData_BringHome bringHome = QoSaveLoad.LoadBringHomeRecord() ?? new SaveData_BringHome();
        bringHome.m_drawnObjectsData ??= new List<SaveData_DrawnObject>();
        // The file keeps the object beyond this save: its record is not reset with the file's.
        record.SetPrevention(true);
        bringHome.m_drawnObjectsData.Add(record);
        CurrentLevelRewardCount = bringHome.m_drawnObjectsData.Count;
        Orrowin.ui.hud.Component_WUI_LevelLootWorldButton.CurrentLevelRewardCount = CurrentLevelRewardCount;
        QoSaveLoad.SaveBringHomeData(bringHome);
    }

    /// <summary>Adds one event entry with the rewards (each template <c>num</c> times) and saves the file; an unknown template is reported and skipped.</summary>
    public static void AddItemRewardToEventLevel(IReadOnlyList<(string id, int num)> rewards, string eventId)
    {
        SaveData_BringHome bringHome = QoSaveLoad.LoadBringHomeRecord() ?? new SaveData_BringHome();
        bringHome.m_drawnObjectsEvent ??= new List<SaveData_BringEvent>();
        var entry = new SaveData_BringEvent { m_eventId = eventId };
        foreach ((string id, int num) in rewards)
        {
            for (int i = 0; i < num; i++)
            {
                if (Create_SaveData(id, CreateReason.Default) is not { } record)
                {
                    break;
                }
                entry.m_drawnObjectsData.Add(record.SetPrevention(true));
            }
        }
        bringHome.m_drawnObjectsEvent.Add(entry);
        QoSaveLoad.SaveBringHomeData(bringHome);
    }
}
