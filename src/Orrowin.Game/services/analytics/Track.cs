using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.objects;

namespace Orrowin.services.analytics;

/// <summary>
/// The older tracking hooks of levels, objects, shops and settings. Apart from the metrics switch and the check of
/// <see cref="ObjectCreated"/>, they report nothing.
/// </summary>
public static partial class Track
{
    public const string k_SpendLocation_BuildSpeedUp = "Build Speed Up";
    public const string k_SpendLocation_SleepSpeedUp = "Sleep Speed Up";
    public const string k_SpendLocation_UnlockChest = "Unlock Chest";
    public const string k_SpendLocation_BringHome = "Take Home";
    public const string k_SpendLocation_RefillChalices = "Refill Chalices";

    /// <summary>Whether the player's metrics switch is on.</summary>
    public static bool Enabled => InnerMetrics.MetricsOn;

    public static bool Disabled => !InnerMetrics.MetricsOn;

    public static void OptInOutChanged(bool optedOut) => InnerMetrics.MetricsOn = !optedOut;

    public static void Enable() => InnerMetrics.MetricsOn = true;

    public static void Disable() => InnerMetrics.MetricsOn = false;

    /// <summary>The tracking name of an object: that of its definition (empty without one).</summary>
    public static string GetDrawnObjDisplayName(DrawnObject obj) => obj.MatchDefinition is { } def ? GetDrawnObjDisplayName(def) : "";

    /// <summary>The definition's chain name (its name when it has none), then "-" and its visible level when it shows one.</summary>
    public static string GetDrawnObjDisplayName(MatchObjectDefinition def)
    {
        string chain = def.ChainName;
        string name = chain.Length > 0 ? chain : def.Name;
        return def.HasVisibleLevel ? name + "-" + def.VisibleLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
    }

    /// <summary>An object made in a home level; only definitions marked for it may be tracked, anything else is reported.</summary>
    public static void ObjectCreated(string homeLevelId, DrawnObject obj, int countInLevel)
    {
        if (Enabled && obj.MatchDefinition is { TrackCreationInHomeLevels: false } def)
        {
            GuiManager.ErrorMessage("Trying to track creation of an object that isn't marked as desired for tracking: " + def.EnglishName);
        }
    }

    public static void TutorialStepComplete(string stepId) => _ = Enabled;
    public static void LevelWin_FirstTime(LevelData level) => _ = Enabled;
    public static void LevelWin_Time(LevelData level, int minutes) => _ = Enabled;
    public static void LevelWin_Points(LevelData level, int points) => _ = Enabled;
    public static void LevelLose(LevelData level, int minutes) => _ = Enabled;
    public static void LevelReset(LevelData level, int minutes) => _ = Enabled;
    public static void Unfog(LevelData level, int fogId) => _ = Enabled;
    public static void DragonPowerIncreased(string homeLevelId, DrawnObject obj, int totalDragonPower) => _ = Enabled;
    public static void LevelLoadSuccessful(string levelId) => _ = Enabled;
    public static void ErrorLoadingLevel(string levelId) => _ = Enabled;
    public static void RatingPopUp_Okay() { }
    public static void RatingPopUp_RemindMe() { }
    public static void RatingPopUp_Never() { }
    public static void PreRatingPopup_Meh() { }
    public static void PreRatingPopup_LoveIt() { }
    public static void UnirateError(string errorType) => _ = Enabled;
    public static void TrackCurrencies() => _ = Enabled;

    /// <summary>Gems spent somewhere; the switch is read only for a real amount.</summary>
    public static void SpendGems(string spendLocation, int amount, string thingBought)
    {
        if (amount > 0)
        {
            _ = Enabled;
        }
    }

    public static void SpendGems_UnlockChest(int amount) { }
    public static void SpendGems_RefillChalices(int amount) { }
    public static void SpendGems_SpeedUpSleep(int amount) { }
    public static void SpendGems_SpeedUpBuild(int amount) { }
    public static void SpendGems_TakeHome(int amount) { }
}
