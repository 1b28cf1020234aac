namespace Orrowin.debug;

/// <summary>
/// Debug switches read across the game. Only the switches the foundation reads are here; the debug
/// tools bring the full set and the options panel later.
/// </summary>
public static class DEBUG
{
    public static bool CheckForMissingOrDupedKeys;
    public static bool PrintInput;
    public static bool PrintMouseCoords;
    public static bool CameraBoundsUnlocked;
    public static bool CameraDebugCoordsEnabled;
    public static bool CameraDebugStateEnabled;
    public static bool SkipApplicationPauseEventInEditor = true;
    public static bool PrintDebugLogMessages = true;
    public static bool CheckErrors_ThisIsASlowOperation;
    public static bool AllowCrashIntoDataLoading;
    public static bool LogRecipes;
    public static bool PrintNoMatchRecipeWarning;
    public static bool PrintBackButtonStack;

    /// <summary>No partner search or merge activation runs while set (console command "ToggleMatching").</summary>
    public static bool DisableMatching;
    public static bool PrintHarvestableCount;
    public static bool PrintObjectDestruction;

    /// <summary>No enemy director spawns while set (debug panel).</summary>
    public static bool EnemiesOff;

    /// <summary>Back to the start-up values.</summary>
    public static void Reset()
    {
        CheckForMissingOrDupedKeys = false;
        PrintInput = false;
        PrintMouseCoords = false;
        CameraBoundsUnlocked = false;
        CameraDebugCoordsEnabled = false;
        CameraDebugStateEnabled = false;
        SkipApplicationPauseEventInEditor = true;
        PrintDebugLogMessages = true;
        CheckErrors_ThisIsASlowOperation = false;
        AllowCrashIntoDataLoading = false;
        LogRecipes = false;
        PrintNoMatchRecipeWarning = false;
        DisableMatching = false;
        PrintHarvestableCount = false;
        PrintObjectDestruction = false;
        EnemiesOff = false;
        PrintBackButtonStack = false;
    }
}

/// <summary>The edition's debug mode (console logging and the console sink of the network logger).</summary>
public static class GameDebugHelper
{
    public static bool isDebugMode;
    public static bool TestStuck;
    public static bool isEventDevelopMode;

    /// <summary>The game's own switches (each game its own; a test's driver sets them).</summary>
    private sealed class Switches
    {
        public bool SkipInitialEvent;
    }

    /// <summary>Skips the novice event: the live-event fetch goes to the servers at once.</summary>
    public static bool skipInitialEvent
    {
        get => Orrowin.foundation.framework.GameContext.Current.Get<Switches>().SkipInitialEvent;
        set => Orrowin.foundation.framework.GameContext.Current.Get<Switches>().SkipInitialEvent = value;
    }

    /// <summary>Forces the store-review mode on.</summary>
    public static bool IsInReview { get; set; }
}
