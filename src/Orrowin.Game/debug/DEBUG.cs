using Orrowin.foundation.framework;

namespace Orrowin.debug;

/// <summary>
/// The game's developer switches, read across the game, in their declared order. Every launch starts from the
/// defaults: the first two on, all others off. Each game keeps its own switches, and those an owner already holds
/// (merge chains, dragons, the world map, the pointer lookup) read and write that owner's switch, so a reader of
/// either name sees the same value.
/// </summary>
public static class DEBUG
{
    /// <summary>The switches kept per game.</summary>
    private sealed class Switches
    {
        public bool PrintObjectCreation;
        public bool PrintLootTables;
        public bool PrintObjectCreationTimes;
        public bool PrintCurrencyCapUpdates;
        public bool PrintSaveLoadMessages;
        public bool PrintSharedDeadMaterialCounts;
        public bool Tips_AllowRepeats;
        public bool BypassAdTimeouts;
        public bool PrintGoalsOnLoad;
        public bool AlwaysProgressionDupe;
        public bool AllowCrashIntoDataLoading;
        public bool CameraBoundsUnlocked;
        public bool CheckErrors_ThisIsASlowOperation;
        public bool EnemiesOff;
        public bool LogRecipes;
        public bool PrintBackButtonStack;
        public bool PrintDebugLogMessages = true;
        public bool PrintHarvestableCount;
        public bool PrintInput;
        public bool PrintMouseCoords;
        public bool PrintNoMatchRecipeWarning;
        public bool PrintObjectDestruction;
        public bool SkipApplicationPauseEventInEditor = true;
        public bool CameraDebugCoordsEnabled;
        public bool CameraDebugStateEnabled;
        public bool CheckForMissingOrDupedKeys;
        public bool DisableMatching;
    }

    private static Switches S => GameContext.Current.Get<Switches>();

    public static bool SkipApplicationPauseEventInEditor { get => S.SkipApplicationPauseEventInEditor; set => S.SkipApplicationPauseEventInEditor = value; }
    public static bool PrintDebugLogMessages { get => S.PrintDebugLogMessages; set => S.PrintDebugLogMessages = value; }
    public static bool PrintInput { get => S.PrintInput; set => S.PrintInput = value; }
    public static bool PrintMouseCoords { get => S.PrintMouseCoords; set => S.PrintMouseCoords = value; }
    public static bool CheckErrors_ThisIsASlowOperation { get => S.CheckErrors_ThisIsASlowOperation; set => S.CheckErrors_ThisIsASlowOperation = value; }
    public static bool LogRecipes { get => S.LogRecipes; set => S.LogRecipes = value; }

    public static bool PrintClickedObjects { get => Orrowin.shell.Globals.PrintClickedObjects; set => Orrowin.shell.Globals.PrintClickedObjects = value; }

    public static bool PrintObjectCreation { get => S.PrintObjectCreation; set => S.PrintObjectCreation = value; }

    public static bool PrintLootTables { get => S.PrintLootTables; set => S.PrintLootTables = value; }

    public static bool PrintNoMatchRecipeWarning { get => S.PrintNoMatchRecipeWarning; set => S.PrintNoMatchRecipeWarning = value; }
    public static bool PrintHarvestableCount { get => S.PrintHarvestableCount; set => S.PrintHarvestableCount = value; }
    public static bool CheckForMissingOrDupedKeys { get => S.CheckForMissingOrDupedKeys; set => S.CheckForMissingOrDupedKeys = value; }
    public static bool PrintObjectDestruction { get => S.PrintObjectDestruction; set => S.PrintObjectDestruction = value; }

    public static bool PrintMatchChains { get => Orrowin.board.ChainMatchInfo.s_printMatchChains; set => Orrowin.board.ChainMatchInfo.s_printMatchChains = value; }

    public static bool PrintObjectCreationTimes { get => S.PrintObjectCreationTimes; set => S.PrintObjectCreationTimes = value; }

    public static bool PrintCurrencyCapUpdates { get => S.PrintCurrencyCapUpdates; set => S.PrintCurrencyCapUpdates = value; }

    public static bool PrintSaveLoadMessages { get => S.PrintSaveLoadMessages; set => S.PrintSaveLoadMessages = value; }

    public static bool PrintSharedDeadMaterialCounts { get => S.PrintSharedDeadMaterialCounts; set => S.PrintSharedDeadMaterialCounts = value; }

    public static bool ForceAllMonstersToRelax { get => Orrowin.creatures.Monster.ForceAllMonstersToRelax; set => Orrowin.creatures.Monster.ForceAllMonstersToRelax = value; }

    public static bool ForceAllMonstersToSleep { get => Orrowin.creatures.Monster.ForceAllMonstersToSleep; set => Orrowin.creatures.Monster.ForceAllMonstersToSleep = value; }

    /// <summary>No enemy director spawns while set (debug panel).</summary>
    public static bool EnemiesOff { get => S.EnemiesOff; set => S.EnemiesOff = value; }

    public static bool Tips_AllowRepeats { get => S.Tips_AllowRepeats; set => S.Tips_AllowRepeats = value; }

    public static bool UnlockAllLevels { get => Orrowin.levels.worldmap.WorldMapManager.DebugUnlockAllLevels; set => Orrowin.levels.worldmap.WorldMapManager.DebugUnlockAllLevels = value; }

    public static bool AllowCrashIntoDataLoading { get => S.AllowCrashIntoDataLoading; set => S.AllowCrashIntoDataLoading = value; }
    public static bool CameraBoundsUnlocked { get => S.CameraBoundsUnlocked; set => S.CameraBoundsUnlocked = value; }
    public static bool CameraDebugCoordsEnabled { get => S.CameraDebugCoordsEnabled; set => S.CameraDebugCoordsEnabled = value; }
    public static bool CameraDebugStateEnabled { get => S.CameraDebugStateEnabled; set => S.CameraDebugStateEnabled = value; }

    /// <summary>No partner search or merge activation runs while set (console command "ToggleMatching").</summary>
    public static bool DisableMatching { get => S.DisableMatching; set => S.DisableMatching = value; }

    public static bool BypassAdTimeouts { get => S.BypassAdTimeouts; set => S.BypassAdTimeouts = value; }

    public static bool PrintBackButtonStack { get => S.PrintBackButtonStack; set => S.PrintBackButtonStack = value; }

    public static bool PrintGoalsOnLoad { get => S.PrintGoalsOnLoad; set => S.PrintGoalsOnLoad = value; }

    /// <summary>Every merge in the camp or an event level leaves a duplicate case, without the chance roll (console).</summary>
    public static bool TEST_ALWAYS_PROGRESSION_DUPE { get => S.AlwaysProgressionDupe; set => S.AlwaysProgressionDupe = value; }

    /// <summary>Back to the start-up values.</summary>
    public static void Reset()
    {
        SkipApplicationPauseEventInEditor = true;
        PrintDebugLogMessages = true;
        PrintInput = false;
        PrintMouseCoords = false;
        CheckErrors_ThisIsASlowOperation = false;
        LogRecipes = false;
        PrintClickedObjects = false;
        PrintNoMatchRecipeWarning = false;
        PrintHarvestableCount = false;
        CheckForMissingOrDupedKeys = false;
        PrintObjectDestruction = false;
        PrintMatchChains = false;
        ForceAllMonstersToRelax = false;
        ForceAllMonstersToSleep = false;
        EnemiesOff = false;
        UnlockAllLevels = false;
        AllowCrashIntoDataLoading = false;
        CameraBoundsUnlocked = false;
        CameraDebugCoordsEnabled = false;
        CameraDebugStateEnabled = false;
        DisableMatching = false;
        PrintBackButtonStack = false;
        GameContext.Current.Renew<Switches>();
    }
}

/// <summary>
/// The edition's switches: all off until the start-up copies the companion configuration's flags in, once per
/// launch, before the login scene (<see cref="Orrowin.platform.CompanionConfig"/>).
/// </summary>
public sealed class GameDebugHelper
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool TestStuck;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private static readonly Lazy<GameDebugHelper> s_instance = new(static () => new GameDebugHelper());

    private GameDebugHelper()
    {
    }

    /// <summary>The debug panel, developer logging and the console sink of the network logger.</summary>
    public static bool isDebugMode { get => S.isDebugMode; set => S.isDebugMode = value; }

    /// <summary>The start-up holds before the login scene and before the design data (a hang test).</summary>
    public static bool TestStuck { get => F.TestStuck; set => F.TestStuck = value; }

    /// <summary>The game's own switches (each game its own; a test's driver sets them).</summary>
    private sealed class Switches
    {
        public bool SkipInitialEvent;
        public bool TestInvalidDBFile;
        public bool UseLanResources;
        public bool DisableEngineAds;
        public bool IsInReview;
        public bool isDebugMode;
        public bool isEventDevelopMode;
    }

    private static Switches S => GameContext.Current.Get<Switches>();

    /// <summary>A fault-injection switch for the save database, read by the start-up only.</summary>
    public static bool TestInvalidDBFile { get => S.TestInvalidDBFile; set => S.TestInvalidDBFile = value; }

    /// <summary>Cleared by the start-up; nothing reads it.</summary>
    public static bool useLanResources { get => S.UseLanResources; set => S.UseLanResources = value; }

    /// <summary>The version check and the event queries go to the development server.</summary>
    public static bool isEventDevelopMode { get => S.isEventDevelopMode; set => S.isEventDevelopMode = value; }

    /// <summary>Forces the store-review mode on.</summary>
    public static bool IsInReview { get => S.IsInReview; set => S.IsInReview = value; }

    /// <summary>The engine's ad network stays off.</summary>
    public static bool DisableEngineAds { get => S.DisableEngineAds; set => S.DisableEngineAds = value; }

    /// <summary>Skips the novice event: the live-event fetch goes to the servers at once.</summary>
    public static bool skipInitialEvent { get => S.SkipInitialEvent; set => S.SkipInitialEvent = value; }

    /// <summary>The one instance, made on first use (it holds nothing).</summary>
    public static GameDebugHelper Instance => s_instance.Value;
}
