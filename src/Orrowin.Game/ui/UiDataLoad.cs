using System.Collections;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>
/// The interface's part of the game's data load, one loader per step; each reports until the screens that
/// own the data (tips, the battery dialog, the take-home button) replace its body.
/// </summary>
public static class UiDataLoad
{
    private const string k_owner = "the user interface";

    /// <summary>Step 2's preparation: the tutorial tips sheet, rows per frame.</summary>
    public static IEnumerator LoadTips(int rowsPerFrame) => DataLoadSeam.NotBuiltRoutine(k_owner, "tutorial tips (" + rowsPerFrame + " rows a frame)");

    /// <summary>Step 27, after the settings: the alternative dialog set switched on when the app configuration tests it.</summary>
    public static void ApplyAlternativeDialogTest(bool testOn)
    {
        if (testOn)
        {
            DataLoadSeam.NotBuilt(k_owner, "alternative dialog set (the configuration tests it)");
        }
    }

    /// <summary>Step 27, after the settings: the once-per-install performance reset and the frame-rate setting.</summary>
    public static void ApplyPerformanceSettings() => DataLoadSeam.NotBuilt(k_owner, "performance and frame-rate settings");

    /// <summary>Step 29: the tutorial record into the tips.</summary>
    public static void InitTutorialFromSave() => DataLoadSeam.NotBuilt(k_owner, "tutorial record");

    /// <summary>Step 35: the take-home button's reward count from the take-home record (the stored text, or null).</summary>
    public static void SetTakeHomeRewardCount(string? bringHomeRecord) =>
        DataLoadSeam.NotBuilt(k_owner, bringHomeRecord == null ? "take-home count (no record)" : "take-home count (a stored record waits)");
}
