using System.Collections;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>
/// The interface's part of the game's data load, one loader per step; each reports until the screens that
/// own the data (tips, the battery dialog, the take-home button) replace its body.
/// </summary>
public static class UiDataLoad
{
    private const string k_owner = "the user interface";

    /// <summary>Step 2's preparation: both tutorial tip sheets, rows per frame (a frame between the sheets).</summary>
    public static IEnumerator LoadTips(int rowsPerFrame) => Orrowin.ui.tips.TomeTip.LoadTipsSingle(rowsPerFrame);

    /// <summary>Step 27, after the settings: the alternative dialog set switched on when the app configuration tests it.</summary>
    public static void ApplyAlternativeDialogTest(bool testOn)
    {
        // The test puts the player in the alternative set; the player record keeps the switch from then on.
        if (testOn && Game.Instance is { } game && !game.player.isLurioEnabled)
        {
            game.player.isLurioEnabled = true;
            Orrowin.foundation.logging.EngineLog.Log("[Tips] alternative dialog set on (the configuration tests it)");
        }
    }

    /// <summary>Step 27, after the settings: the once-per-install performance reset and the frame-rate setting.</summary>
    public static void ApplyPerformanceSettings()
    {
        // Once per install the game starts in battery saving, whatever an older version stored; the player can
        // choose high performance in the battery dialog from then on.
        if (Orrowin.foundation.framework.QoServices.GetDB() is { } db && !db.GetBool(k_performanceResetDoneKey, false))
        {
            db.SetBool(k_performanceResetDoneKey, true, true);
            Orrowin.ui.dialogs.Modal_Battery.InitPerformanceWithFloat(0f);
        }
        Orrowin.ui.dialogs.Modal_Battery.SetApplicationFrameRate();
    }

    public const string k_performanceResetDoneKey = "PerformanceResetDone";

    /// <summary>Step 29 (and the reload of all saves): the tutorial record into the tips; the tips then join the essential save.</summary>
    public static void InitTutorialFromSave()
    {
        Orrowin.ui.tips.TomeTip.CleanUpAfterLoad();
        Orrowin.ui.tips.TomeTip.InitFromSaveData(QoSaveLoad.LoadRecord<SaveData_Tutorial>(SaveData_Tutorial.SaveFileNameStart));
        QoSaveLoad.RegisterEssentialRecord(SaveData_Tutorial.SaveFileNameStart, static () => Orrowin.ui.tips.TomeTip.GetSaveDataObject());
    }

    /// <summary>Step 35: the take-home button's reward count from the take-home record (the stored text, or null).</summary>
    public static void SetTakeHomeRewardCount(string? bringHomeRecord) =>
        Orrowin.ui.hud.Component_WUI_LevelLootWorldButton.CurrentLevelRewardCount =
            bringHomeRecord == null ? -1 : QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData?.Count ?? 0;
}
