using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.levels.hud;

/// <summary>
/// SEAM: the bring-home menu after a win, until the world-map work's own menu replaces it. It lists what the
/// win offers (the progress reward earned and the level's goal reward) in a dialog and returns when the
/// player is done; nothing is chosen here, so nothing more is saved.
/// </summary>
public static class Component_WUI_BringHomeMenu
{
    /// <summary>The number of rewards taken home from the current level; −1 when none.</summary>
    public static int CurrentLevelRewardCount = -1;

    /// <summary>The entries the last menu listed (for the log and tests).</summary>
    public static readonly List<string> LastOffered = new();

    public static List<string> OfferedEntries(LevelData data)
    {
        var entries = new List<string>();
        if (data.RewardPrefabNameEarned.Length > 0)
        {
            entries.Add(data.RewardPrefabNameEarned);
        }
        if (!string.IsNullOrEmpty(data.GoalRewardPrefab))
        {
            entries.Add(data.GoalRewardPrefab!);
        }
        return entries;
    }

    /// <summary>Shows the menu with its entries; <paramref name="done"/> runs when the player closes it.</summary>
    public static void TriggerBringHomeMenu(LevelData data, Action done)
    {
        List<string> entries = OfferedEntries(data);
        LastOffered.Clear();
        LastOffered.AddRange(entries);
        string body = string.Join("\n", entries.Select(e => MatchObjectDefinition.Definitions.TryGetValue(e, out MatchObjectDefinition? def) ? def.Name : e));
        var dialog = new ModalGeneric1ButtonDefinition(PrefabDB.kPrefabName_Modal_1Button);
        dialog.SetTexts(ScriptLocalization.Get("Script/BringHome_Title"), body);
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Done"));
        dialog.SetExternalTapClose(false);
        dialog.SetCallbacks(null, done);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }

    /// <summary>The bring-home record with the chosen objects; none, since this menu chooses nothing.</summary>
    public static SaveData_BringHome? GetSaveDataObject() => null;

    public static void ResetStatics()
    {
        CurrentLevelRewardCount = -1;
        LastOffered.Clear();
    }
}
