using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.save.storage;
using Orrowin.shell.input;
using Orrowin.shell.camera;

namespace Orrowin.shell;

public enum GameStateID
{
    GameLoad = 0,
    LoadingLevel = 1,
    LoadingWorldMap = 2,
    LoadingFriendCamp = 3,
    WorldMap = 4,
    InLevel = 5,
    InFriendCamp = 6,
    Error = 7,
}

public enum SceneID
{
    APP_LOADER = 0,
    GAME_LOADER = 1,
    SCENE_SWITCH = 2,
    Scene_Level = 3,
    Scene_WorldMap = 4,
    Scene_Camp = 5,
    Scene__Error = 6,
    Scene__Login = 7,
    Scene_WorldMapXMas = 8,
}

/// <summary>
/// The top game object. It lives in the game-loader scene on an object kept across scene changes, and
/// owns the game state, the per-frame loop that finishes scene switches, runs the data load and then
/// drives the current level, the pause and quit saves, and the player settings gameplay reads.
/// </summary>
public sealed partial class Game : Component
{
    public const string k_legacyWorldMapName = "Legacy";

    /// <summary>The world maps this build has scenes for; any other stored name falls back to the standard map.</summary>
    public static readonly IReadOnlyCollection<string> k_knownWorldMapNames = new HashSet<string>(StringComparer.Ordinal) { k_legacyWorldMapName, "XMas" };

    public static Game? Instance { get; private set; }
    public static GameStateID GameState { get; set; } = GameStateID.GameLoad;
    public static bool IsChangingScenes;
    public static bool IsShuttingDown;
    public static bool PausedByPlayer;
    public static int NumModalsShowingOnWorldMap;
    public static int NumAndroidBackButtonHandlersShowing;
    public static ulong CLOUD_SAVE_INTERVAL;
    public static float updateRemoteWaitSecondsAfterError = 1f;
    public static float PadScale = 0.5f;
    private static bool _bigUI = true;
    private static string s_worldMapName = k_legacyWorldMapName;

    // Player settings mirrored for fast reads.
    public static bool TutorialOn = true;
    public static bool NoPurchaseModeOn;

    /// <summary>Loot orbs show their item count and take the colour of their rarest item (saved in the player record).</summary>
    public static bool ShowOrbNumber = true;
    public static bool ShowOrbColor = true;

    /// <summary>The player's no-purchase mode (settings dialog); the same switch as <see cref="NoPurchaseModeOn"/>.</summary>
    public static bool NoPurchaseMode
    {
        get => NoPurchaseModeOn;
        set => NoPurchaseModeOn = value;
    }
    public static bool TapConfirmSettingOn = true;
    public static bool CampAutonomyOn = true;
    public static bool CampMergeRequiresOverlapToInitiate;
    public static bool LevelMergeRequiresOverlapToInitiate;
    public static bool CampAllowChainReactions = true;
    public static bool LevelForbiddenChainReactions;
    public static bool PreferDragonMerge5;
    public static int CampVer;
    public static bool HomeShowTotalScore;
    public static bool TriggeredEventEligibilityPopup;
    public static bool TriggeredEventEntryPopup;

    /// <summary>Whether the back key (escape elsewhere) was released this frame; the input module wires it.</summary>
    public static Func<bool> BackKeyReleased { get => Hook.Installed(field, "Game.BackKeyReleased"); set; }

    /// <summary>The debug options panel is open or a rewarded video plays: the late input step stands still (the debug panel and ads set it).</summary>
    public static Func<bool> IsDebugPanelOrRewardedVideoShowing { get => Hook.Installed(field, "Game.IsDebugPanelOrRewardedVideoShowing"); set; }

    /// <summary>A simulated back press of the developer console; cleared by the back step.</summary>
    public static bool TEST_SimulateAndroidBackButtonPress;

    /// <summary>The publisher's server, for the remote settings query; off unless configured.</summary>
    public static WebRequests? PublisherWeb;

    public SceneID m_currentScene = SceneID.GAME_LOADER;
    public SceneID m_previousScene = SceneID.APP_LOADER;
    public Level? CurrentLevel { get; private set; }
    public string m_nextLevelID = "";
    public string m_mostRecentLevelID = "";
    public string m_mostRecentHomeID = "";
    public string GamePreviouslyExitedOnLevelID = "";
    public bool DeleteCurrentLevel;
    public bool m_gameDataStartedLoading;
    public bool m_gameDataLoaded;
    public bool waitForCoreBootCompleted;
    public bool autoSaveOptimize = true;
    public bool enableServerCmd = true;
    public bool hasShownUpdateMessage;
    private bool didFirstSceneLoad;

    private bool _isWaitingForFlushToLoadScene;
    private bool _didReceiveFlushToLoadLevel;
    private SceneID _loadSceneIdAfterFlush;
    private string _waitingForFlushLoadingText = "";
    private bool _isLoadingLevel;
    private SceneLoadOperation? loadAsync;
    private bool loadWorldScene;
    private bool m_perFrameWorkOff;

    /// <summary>True while the fatal-failure screen shows; <see cref="RetryAfterFatalFailure"/> hides it.</summary>
    public bool FatalFailureShowing { get; private set; }

    /// <summary>The cloud-save manager the game object installed in the save front at start.</summary>
    public QoCloudSaveManager? CloudSaveManager { get; private set; }

    /// <summary>The local notifications, created at start.</summary>
    public Orrowin.services.QoNotifications? Notifications { get; private set; }

    public static event Action<Game>? FatalFailureShown;

    /// <summary>Log lines the game writes through <see cref="Log"/>, newest last (a short history for the developer).</summary>
    public static readonly List<string> RecentLog = new();

    public static string worldMapName
    {
        get => s_worldMapName;
        set
        {
            if (string.IsNullOrEmpty(value) || k_knownWorldMapNames.Contains(value))
            {
                s_worldMapName = string.IsNullOrEmpty(value) ? k_legacyWorldMapName : value;
                return;
            }
            GuiManager.ErrorMessage("Unknown world map name [" + value + "], using the standard map.");
            s_worldMapName = k_legacyWorldMapName;
        }
    }

    public static bool BigPadUI
    {
        get => _bigUI;
        set
        {
            _bigUI = value;
            PadScale = value ? 0.75f : 0.5f;
        }
    }

    // --- queries ---

    public static bool InAHomeArea => Instance?.CurrentLevel is { } l && l.Data.IsAHomeArea;
    public static bool InAwayLevel => Instance?.CurrentLevel is { } l && l.Data.IsALevel;
    public static bool InLevelOrHome => InAHomeArea || InAwayLevel;
    public static bool InHomeCampArea => Instance?.CurrentLevel?.ID == Globals.k_homeLevelID;
    public static bool InAnEventArea => Instance?.CurrentLevel is { } l && l.Data.IsEventLevel;
    public static bool InAChallengeArea => Instance?.CurrentLevel is { } l && l.Data.IsChallenge;
    public static bool InWorld => GameState == GameStateID.WorldMap;
    public static bool ShouldSaveInLevel => InAwayLevel && !Instance!.CurrentLevel!.RewardsSavedToFile;
    public static bool IsLoaded => Instance != null && Instance.m_gameDataLoaded;
    public static bool IsModalShowingInLevel => Instance?.CurrentLevel is { } l && l.ActivePausers.Count > 0;
    public static bool CanMakePurchase => !Orrowin.foundation.config.ReraderIppConfig.CHILD_MODE_ON && !NoPurchaseModeOn;
    public static bool WorldMapV2 => Orrowin.foundation.config.ReraderIppConfig.LURIO_ENABLED;
    public static bool isLegacyWorld => string.IsNullOrEmpty(s_worldMapName) || s_worldMapName == k_legacyWorldMapName;
    public bool IsCampUnlocked => m_mostRecentHomeID.Length > 0;

    public static bool IsSimulationPaused =>
        Instance?.CurrentLevel is { } l ? !l.ShouldSimulateLevel() || PausedByPlayer : PausedByPlayer;

    public static bool AndroidBackButtonOrESCPressed => TEST_SimulateAndroidBackButtonPress || BackKeyReleased();

    // --- life ---

    protected override void Awake()
    {
        Instance = this;
        RegisterEssentialRecords();
        SceneObject.KeepAcrossScenes();
        CLOUD_SAVE_INTERVAL = GlobalDefine.Current.firestoreInterval;
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        Host.PauseChanged += OnApplicationPause;
        Host.Quitting += RunShutdownTasks;
        if (Host.GetModule<Orrowin.Engine.Input.InputModule>() is { } input)
        {
            BackKeyReleased = SceneObject.AddComponent<BackKeyWatcher>().Released;
            InputManager.Attach(input);
        }
        initializeCorvServices();
    }

    protected override void OnDestroy()
    {
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
        Host.PauseChanged -= OnApplicationPause;
        Host.Quitting -= RunShutdownTasks;
        Orrowin.services.ads.QoAds.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Brings up the game-side services: the notifications, the remote settings query (not awaited), the save
    /// managers of the save front, the server time, the event information, and the ad facade.
    /// </summary>
    private void initializeCorvServices()
    {
        Notifications = new Orrowin.services.QoNotifications();
        _ = RemoteSettingsQuery.updateRemoteApplicationSettings(PublisherWeb);
        QoSaveLoad.localManager = Orrowin.save.storage.sqlite.SqliteUtilities.DataFolder is { Length: > 0 } folder ? new QoLocalSaveManager(folder) : null;
        CloudSaveManager = new QoCloudSaveManager();
        QoSaveLoad.cloudManager = CloudSaveManager;
        CloudSaveManager.Initialize(null);
        // The start-up registers the timer service before this scene loads; its absence is a broken start-up
        // and goes to the error channel like any missing service.
        QoServices.GetTimerService().UpdateRemoteTime();
        Orrowin.liveops.EventWorldMapMgr.RequestEventInfo();
        waitForCoreBootCompleted = true;
        Orrowin.services.ads.QoAds.Init();
        Orrowin.services.ads.QoAds.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        Orrowin.services.ads.QoAds.RewardedVideoLoaded += OnRewardedVideoLoaded;
    }

    /// <summary>A video became available: the world map's video button may show now.</summary>
    private void OnRewardedVideoLoaded()
    {
        if (m_currentScene == SceneID.Scene_WorldMap)
        {
            Orrowin.levels.worldmap.WorldMapManager.Instance?.Hud?.UpdateUI();
        }
    }

    public static void Log(string message)
    {
        string line = "[Game] " + message;
        EngineLog.Log(line);
        RecentLog.Add(line);
        if (RecentLog.Count > 200)
        {
            RecentLog.RemoveAt(0);
        }
    }

    public void SetLevel(Level? level) => CurrentLevel = level;

    public void LevelCompleted() => SetLevelEnd(LevelStateID.Complete);

    public void Defeated() => SetLevelEnd(LevelStateID.Defeat);

    private void SetLevelEnd(LevelStateID state)
    {
        if (CurrentLevel is { } l && l.m_state is not (LevelStateID.Complete or LevelStateID.Defeat))
        {
            l.SetState(state);
        }
    }

    public void RunNextFrame(Action action) => StartRoutine(RunAfter(action, null));

    public void RunNextTime(int seconds, Action action) => StartRoutine(RunAfter(action, seconds));

    private static System.Collections.IEnumerator RunAfter(Action action, int? seconds)
    {
        yield return seconds is int s ? Orrowin.Engine.Routines.Wait.Seconds(s) : null;
        action();
    }

    protected override void Update()
    {
        if (m_perFrameWorkOff)
        {
            return;
        }
        if (_isLoadingLevel && loadAsync != null)
        {
            GameLoader.Instance?.SetLoadProgressTo(loadAsync.Progress);
            if (ScreenTransition.Instance is { Showing: true } transition)
            {
                transition.SetProgress(loadAsync.Progress, "");
            }
            if (loadAsync.IsDone)
            {
                _isLoadingLevel = false;
                loadAsync = null;
            }
        }
        if (_isWaitingForFlushToLoadScene)
        {
            if (!_didReceiveFlushToLoadLevel)
            {
                return;
            }
            _isWaitingForFlushToLoadScene = false;
            LoadEngineScene(_loadSceneIdAfterFlush, _waitingForFlushLoadingText);
        }
        if (!waitForCoreBootCompleted)
        {
            return;
        }
        if (!m_gameDataStartedLoading)
        {
            m_gameDataStartedLoading = true;
            Host.Routines.Start(LoadGameData(), owner: this, name: "game data load");
        }
        if (!m_gameDataLoaded)
        {
            return;
        }
        switch (GameState)
        {
            case GameStateID.LoadingLevel:
                Update_FinishLevelLoad();
                break;
            case GameStateID.LoadingWorldMap:
                Update_FinishLoadingWorldMap();
                break;
            case GameStateID.LoadingFriendCamp:
                GameState = GameStateID.InFriendCamp;
                SceneChangeCleanup();
                break;
            case GameStateID.InLevel:
                if (CurrentLevel == null)
                {
                    EngineLog.Error("Something has gone horribly wrong: GameState == InLevel but CurrentLevel == null!");
                    Request_LoadWorldMap(false);
                }
                else
                {
                    CurrentLevel.Update();
                }
                break;
        }
        Update_AndroidBackButtonPress();
    }

    /// <summary>
    /// The late step: the input of the level or the world map (touches, the object mover, scene-object taps),
    /// the camera, and the end-of-frame input bookkeeping; nothing while loading or while the debug panel or a
    /// rewarded video holds the screen.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_perFrameWorkOff || GameState is GameStateID.GameLoad or GameStateID.LoadingLevel or GameStateID.LoadingWorldMap or GameStateID.LoadingFriendCamp
            || IsDebugPanelOrRewardedVideoShowing())
        {
            return;
        }
        switch (GameState)
        {
            case GameStateID.InLevel:
                InputManager.RunLateFrame(true, CameraManager.Instance);
                break;
            case GameStateID.WorldMap:
                InputManager.RunLateFrame(false, CameraManager.Instance);
                break;
            default:
                CameraManager.Instance?.LateUpdate_Custom();
                InputManager.FinalUpdate();
                break;
        }
    }

    public void Update_AndroidBackButtonPress()
    {
        if (GameState is GameStateID.InLevel or GameStateID.WorldMap && AndroidBackButtonOrESCPressed)
        {
            AndroidBackPathItem.AndroidBackButtonPressed();
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            QoSaveLoad.RequestSave(SaveReason.Pause);
            CloudSaveManager?.OnPause();
        }
        else
        {
            AndroidBackPathItem.ResetAndInitStack();
            // Dragons asleep in the homes wake as far as the time away allows.
            objects.components.Component_MonsterHome.Application_UnSuspended();
        }
    }

    public void RunShutdownTasks()
    {
        if (IsShuttingDown)
        {
            return;
        }
        IsShuttingDown = true;
        Globals.LogEngineMessage("Shutting Down...");
        QoSaveLoad.RequestSave(SaveReason.Quit);
        // The player and settings records too: until every save point writes them, a quit from the world map
        // would lose what changed in them since the last essential save.
        if (m_gameDataLoaded && !SaveLoad.SAVE_DISABLED)
        {
            QoSaveLoad.SaveEssentials();
        }
        CloudSaveManager?.OnPause();
        QoSyncManager.Flush(_ => { });
        // The settings store writes its file on a flush: what was set since the last one would be lost.
        if (ServiceLocator.Instance.HasService<IPersistencyService>() && QoServices.GetDB() is PersistencyService settings)
        {
            settings.Flush();
        }
    }

    /// <summary>The back key at the root: on this desktop edition it saves; the window's close button quits.</summary>
    public void Quit() => RunShutdownTasks();

    public void AndroidQuitConfirmed()
    {
        RunShutdownTasks();
        Host.Quit();
    }

    public static void Reset() => ResetStaticFields();

    public static void ResetStaticFields()
    {
        PausedByPlayer = false;
        NumModalsShowingOnWorldMap = 0;
        NumAndroidBackButtonHandlersShowing = 0;
        ui.BackKeyClosers.Reset();
        Instance = null;
        GameState = GameStateID.GameLoad;
        IsChangingScenes = false;
        IsShuttingDown = false;
        PreferDragonMerge5 = false;
        CampVer = 0;
        HomeShowTotalScore = false;
        TriggeredEventEligibilityPopup = false;
        TriggeredEventEntryPopup = false;
        updateRemoteWaitSecondsAfterError = 1f;
        TutorialOn = true;
        NoPurchaseModeOn = false;
        ShowOrbNumber = true;
        ShowOrbColor = true;
        TapConfirmSettingOn = true;
        CampAutonomyOn = true;
        CampMergeRequiresOverlapToInitiate = false;
        LevelMergeRequiresOverlapToInitiate = false;
        CampAllowChainReactions = true;
        LevelForbiddenChainReactions = false;
        s_worldMapName = k_legacyWorldMapName;
        ResetWorldMapFields();
        CLOUD_SAVE_INTERVAL = 0;
        ResetCloudTimeStatics();
        BackKeyReleased = static () => false;
        IsDebugPanelOrRewardedVideoShowing = static () => false;
        TEST_SimulateAndroidBackButtonPress = false;
        PublisherWeb?.Dispose();
        PublisherWeb = null;
        _bigUI = true;
        PadScale = 0.5f;
        RecentLog.Clear();
        FatalFailureShown = null;
        ResetPromptStatics();
        ResetPlayerStateStatics();
    }
}
