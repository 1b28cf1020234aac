/*
 * Keeps a stack of world-map and level entries for the current game and turns a back press into
 * one step of travel. Arrivals are pushed by AddWorldMap and AddLevel, and LevelJustWonOrLost
 * takes out a finished level. AndroidBackButtonPressed first lets open interface and pausers block
 * it, then drops top entries that name the present place, then pops one entry and goes there, or
 * quits when none is left. Every method works on the one list held by the current GameContext, so
 * a change made by one is seen by all.
 */
using System.Text;
using Orrowin.debug;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;

namespace Orrowin.shell.input;

public enum AndroidBackPathItemTypeID
{
    LoadWorldMap = 0,
    LoadLevel = 1,
}

/// <summary>
/// The back-key history: the places visited, the last on top. The back key walks back along it; at the
/// root it asks to quit.
/// </summary>
public sealed class AndroidBackPathItem
{
    /// <summary>The back history of one game.</summary>
    private sealed class State
    {
        public readonly List<AndroidBackPathItem> Stack = new();
    }

    /// <summary>The places visited, the last on top (the game's own history).</summary>
    public static List<AndroidBackPathItem> BackButtonStack => GameContext.Current.Get<State>().Stack;

    /// <summary>
    /// Enters a level from the world map paying its energy (level id): false when it cannot be entered or
    /// paid, after showing its own dialog. The world map wires its entry here; by default the level loads.
    /// </summary>
    public static Func<string, bool> TryEnterLevelAndChargeProperEnergyCost { get => s_tryEnterLevelAndChargeProperEnergyCostHook.Value; set => s_tryEnterLevelAndChargeProperEnergyCostHook.Value = value; }
    private static readonly Hook<Func<string, bool>> s_tryEnterLevelAndChargeProperEnergyCostHook = new("AndroidBackPathItem.TryEnterLevelAndChargeProperEnergyCost");

    public AndroidBackPathItem(AndroidBackPathItemTypeID type, string targetLevelID = "")
    {
        Type = type;
        TargetLevelID = targetLevelID;
    }

    public AndroidBackPathItemTypeID Type { get; }
    /// <summary>
    /// Read only for LoadLevel entries; a world-map entry leaves it at the constructor's default.
    /// </summary>
    public string TargetLevelID { get; }

    /// <summary>
    /// Null on an empty history, so callers can compare its type without a count check: null
    /// differs from LoadWorldMap, and AddWorldMap therefore adds the first entry.
    /// </summary>
    private static AndroidBackPathItem? Top => BackButtonStack.Count > 0 ? BackButtonStack[^1] : null;

    public static void AddWorldMap()
    {
        if (Top?.Type != AndroidBackPathItemTypeID.LoadWorldMap)
        {
            BackButtonStack.Add(new AndroidBackPathItem(AndroidBackPathItemTypeID.LoadWorldMap));
        }
    }

    /// <summary>
    /// Only the top entry is compared, so the same level may still occur deeper: adding L1, L2, L1
    /// keeps three entries, while L1, L1 keeps one.
    /// </summary>
    public static void AddLevel(string levelId)
    {
        if (Top is { Type: AndroidBackPathItemTypeID.LoadLevel } top && top.TargetLevelID == levelId)
        {
            return;
        }
        BackButtonStack.Add(new AndroidBackPathItem(AndroidBackPathItemTypeID.LoadLevel, levelId));
    }

    /// <summary>
    /// With [map, L1, map] and L1 finished, the top map goes first and then L1, leaving [map].
    /// Without the first removal two map entries would end up side by side.
    /// </summary>
    public static void LevelJustWonOrLost(string levelId)
    {
        if (BackButtonStack.Count == 0)
        {
            return;
        }
        if (Top!.Type == AndroidBackPathItemTypeID.LoadWorldMap)
        {
            BackButtonStack.RemoveAt(BackButtonStack.Count - 1);
        }
        // Every entry of the finished level goes, also one deeper in the history: a back press must never
        // lead into a level that was just won or lost.
        BackButtonStack.RemoveAll(e => e.Type == AndroidBackPathItemTypeID.LoadLevel && e.TargetLevelID == levelId);
    }

    public static void ResetAndInitStack() => BackButtonStack.Clear();

    public static bool IsLastItemWorldMap() => Top?.Type == AndroidBackPathItemTypeID.LoadWorldMap;

    public static bool IsLastItemLevelId(string levelId) => Top is { Type: AndroidBackPathItemTypeID.LoadLevel } t && t.TargetLevelID == levelId;

    public static void AndroidBackButtonPressed()
    {
        Level? level = Game.Instance?.CurrentLevel;
        if (Game.InWorld && Game.NumModalsShowingOnWorldMap > 0)
        {
            return;
        }
        if (Game.NumAndroidBackButtonHandlersShowing > 0)
        {
            return;
        }
        if (level != null && level.ActivePausers.Count > 0)
        {
            return;
        }
        // Cleared only after the checks above pass, so a simulated press held up by a dialog,
        // handler or pauser stays set. The level state check below comes too late to keep it.
        Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress = false;
        if (level != null && level.m_state != LevelStateID.Playing)
        {
            return;
        }
        // Must run before the empty check: on the world map with only [map] left, the entry is
        // dropped here and the press quits instead of reloading the map.
        CleanLastItemsIfDupesOfCurrentLocation();
        if (BackButtonStack.Count == 0)
        {
            Game.Instance?.Quit();
            return;
        }
        AndroidBackPathItem item = BackButtonStack[^1];
        BackButtonStack.RemoveAt(BackButtonStack.Count - 1);
        switch (item.Type)
        {
            case AndroidBackPathItemTypeID.LoadWorldMap:
                Game.Instance?.Request_LoadWorldMap();
                break;
            case AndroidBackPathItemTypeID.LoadLevel:
                if (!TryEnterLevelAndChargeProperEnergyCost(item.TargetLevelID))
                {
                    // The entry was popped before the attempt, so a refused entry puts it back and
                    // the next press can try the same level again.
                    BackButtonStack.Add(item);
                }
                break;
            default:
                GuiManager.ErrorMessage("Android Back Path Item tried to attempt travelling back, but there was an unknown type: " + item.Type);
                break;
        }
        TryPrintDebugBackButtonStack();
    }

    /// <summary>
    /// Walks down from the top and stops at the first entry that names another place, so older
    /// visits to the present place survive below it. An entry of unknown type is reported, kept and
    /// passed over.
    /// </summary>
    public static void CleanLastItemsIfDupesOfCurrentLocation()
    {
        Level? level = Game.Instance?.CurrentLevel;
        for (int i = BackButtonStack.Count - 1; i >= 0; i--)
        {
            AndroidBackPathItem item = BackButtonStack[i];
            if (item.Type == AndroidBackPathItemTypeID.LoadLevel)
            {
                if (level == null || level.ID != item.TargetLevelID)
                {
                    return;
                }
                BackButtonStack.RemoveAt(i);
            }
            else if (item.Type == AndroidBackPathItemTypeID.LoadWorldMap)
            {
                if (!Game.InWorld)
                {
                    return;
                }
                BackButtonStack.RemoveAt(i);
            }
            else
            {
                GuiManager.ErrorMessage("Unknown type in AndroidBackPathItem::CleanLastItemsIfDupesOfCurrentLocation(): " + item.Type);
            }
        }
    }

    public static string GetAsString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < BackButtonStack.Count; i++)
        {
            AndroidBackPathItem item = BackButtonStack[i];
            sb.Append('[').Append(i).Append("] - ").Append(item.Type);
            if (item.Type == AndroidBackPathItemTypeID.LoadLevel)
            {
                // A level id without a data row leaves row null, and the id itself is printed in
                // place of the banner.
                bool home = LevelDataManager.LevelData.TryGetValue(item.TargetLevelID, out LevelData? row) && row.IsAHomeArea;
                sb.Append(home ? "--> ---HOME---" : row?.LevelBanner ?? item.TargetLevelID);
            }
            sb.Append("    ");
        }
        return sb.ToString();
    }

    public static void TryPrintDebugBackButtonStack()
    {
        // The text is built only when the flag is on.
        if (DEBUG.PrintBackButtonStack)
        {
            Globals.LogEngineMessage("BACK BUTTON STACK:\n" + GetAsString());
        }
    }
}
