using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.save.storage;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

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

    /// <summary>
    /// The game hub's state in one booted game: the game object, the game state and scene-change flags, the
    /// player settings gameplay reads, and the subscriptions to the game's events. Most of it is read and
    /// written before the game object exists (the boot, the data load, the settings record), so it lives in
    /// the game's context, not on the object.
    /// </summary>
    private sealed class State
    {
        public Game? Instance;
        public GameStateID GameState = GameStateID.GameLoad;
        public bool BoardShown;
        public bool IsChangingScenes;
        public bool IsShuttingDown;
        public bool PausedByPlayer;
        public int NumModalsShowingOnWorldMap;
        public int NumAndroidBackButtonHandlersShowing;
        public ulong CloudSaveInterval;
        public float UpdateRemoteWaitSecondsAfterError = 1f;
        public float PadScale = 0.5f;
        public bool BigUI = true;
        public string WorldMapName = k_legacyWorldMapName;
        public WebRequests? PublisherWeb;
        public WebRequests? AppWeb;
        public readonly List<string> RecentLog = new();
        public Action<Game>? FatalFailureShown;

        // The player's switches (the settings dialog and the player and settings records).
        public bool TutorialOn = true;
        public bool NoPurchaseModeOn;
        public bool ShowOrbNumber = true;
        public bool ShowOrbColor = true;
        public bool ShowOrbLabel = true;
        public bool ShowOrbInfo = true;
        public bool CrackAll;
        public bool CrackSingle;
        public bool FarmEffect = true;
        public bool TapConfirmSettingOn = true;
        public bool CampAutonomyOn = true;
        public bool CampMergeRequiresOverlapToInitiate;
        public bool LevelMergeRequiresOverlapToInitiate;
        public bool CampAllowChainReactions = true;
        public bool LevelForbiddenChainReactions;
        public bool PreferDragonMerge5;
        public int CampVer;
        public bool HomeShowTotalScore;
        public bool TriggeredEventEligibilityPopup;
        public bool TriggeredEventEntryPopup;
        public bool OverlayMergeEnabled;
        public bool OverlayTipsSeen;
        public bool EventDupeDisabled;
        public bool HideOrbTutorialSeen;
        public bool EnableExtraBar;
        public bool DragonBookAutoOpen;
        public ushort PreferBarId;
        public bool BlackHoleTipsSeen;
        public bool LongTouchIndicatorEnabled;
        public bool LongTouchTipsSeen;
        public bool AdsPersonalization;

        // Where the level being entered was opened from.
        public ulong OriginID;
        public bool SetOriginID;

        public DateTime? LastServerTime;

        // The data load.
        public readonly Dictionary<int, Action> StepOverrides = new();
        public Action<Game, string>? PlayerRecordLoaded;
        public Action<Game>? NewGameDataApplied;
        public Action<Game, string>? SettingsRecordLoaded;

        // Scene changes.
        public Action? SceneChangeCleanupActions;
        public Action? SceneExitCleanupActions;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>This game object's own game (its host's context), taken when it wakes.</summary>
    private State? m_hub;

    public static Game? Instance { get => S.Instance; private set => S.Instance = value; }
    public static GameStateID GameState { get => S.GameState; set => S.GameState = value; }
    /// <summary>Whether a board has been up in this game (its start is over): set when the first level's load completes.</summary>
    public static bool BoardShown { get => S.BoardShown; private set => S.BoardShown = value; }
    public static bool IsChangingScenes { get => S.IsChangingScenes; set => S.IsChangingScenes = value; }
    public static bool IsShuttingDown { get => S.IsShuttingDown; set => S.IsShuttingDown = value; }
    public static bool PausedByPlayer { get => S.PausedByPlayer; set => S.PausedByPlayer = value; }
    public static int NumModalsShowingOnWorldMap { get => S.NumModalsShowingOnWorldMap; set => S.NumModalsShowingOnWorldMap = value; }
    public static int NumAndroidBackButtonHandlersShowing { get => S.NumAndroidBackButtonHandlersShowing; set => S.NumAndroidBackButtonHandlersShowing = value; }
    public static ulong CLOUD_SAVE_INTERVAL { get => S.CloudSaveInterval; set => S.CloudSaveInterval = value; }
    public static float updateRemoteWaitSecondsAfterError { get => S.UpdateRemoteWaitSecondsAfterError; set => S.UpdateRemoteWaitSecondsAfterError = value; }
    public static float PadScale { get => S.PadScale; set => S.PadScale = value; }

    // Player settings mirrored for fast reads.
    public static bool TutorialOn { get => S.TutorialOn; set => S.TutorialOn = value; }
    public static bool NoPurchaseModeOn { get => S.NoPurchaseModeOn; set => S.NoPurchaseModeOn = value; }

    /// <summary>Loot orbs show their item count and take the colour of their rarest item (saved in the player record).</summary>
    public static bool ShowOrbNumber { get => S.ShowOrbNumber; set => S.ShowOrbNumber = value; }
    public static bool ShowOrbColor { get => S.ShowOrbColor; set => S.ShowOrbColor = value; }

    /// <summary>The player's no-purchase mode (settings dialog); the same switch as <see cref="NoPurchaseModeOn"/>.</summary>
    public static bool NoPurchaseMode
    {
        get => NoPurchaseModeOn;
        set => NoPurchaseModeOn = value;
    }
    public static bool TapConfirmSettingOn { get => S.TapConfirmSettingOn; set => S.TapConfirmSettingOn = value; }
    public static bool CampAutonomyOn { get => S.CampAutonomyOn; set => S.CampAutonomyOn = value; }
    public static bool CampMergeRequiresOverlapToInitiate { get => S.CampMergeRequiresOverlapToInitiate; set => S.CampMergeRequiresOverlapToInitiate = value; }
    public static bool LevelMergeRequiresOverlapToInitiate { get => S.LevelMergeRequiresOverlapToInitiate; set => S.LevelMergeRequiresOverlapToInitiate = value; }
    public static bool CampAllowChainReactions { get => S.CampAllowChainReactions; set => S.CampAllowChainReactions = value; }
    public static bool LevelForbiddenChainReactions { get => S.LevelForbiddenChainReactions; set => S.LevelForbiddenChainReactions = value; }
    public static bool PreferDragonMerge5 { get => S.PreferDragonMerge5; set => S.PreferDragonMerge5 = value; }
    public static int CampVer { get => S.CampVer; set => S.CampVer = value; }
    public static bool HomeShowTotalScore { get => S.HomeShowTotalScore; set => S.HomeShowTotalScore = value; }
    public static bool TriggeredEventEligibilityPopup { get => S.TriggeredEventEligibilityPopup; set => S.TriggeredEventEligibilityPopup = value; }
    public static bool TriggeredEventEntryPopup { get => S.TriggeredEventEntryPopup; set => S.TriggeredEventEntryPopup = value; }

    /// <summary>Whether the back key (escape elsewhere) was released this frame; the input module wires it.</summary>
    public static Func<bool> BackKeyReleased { get => s_backKeyReleasedHook.Value; set => s_backKeyReleasedHook.Value = value; }
    private static readonly Hook<Func<bool>> s_backKeyReleasedHook = new("Game.BackKeyReleased");

    /// <summary>The watcher of the back key on the game object (none on a host without input).</summary>
    public BackKeyWatcher? BackKey { get; private set; }

    /// <summary>The debug options panel is open or a rewarded video plays: the late input step stands still (the debug panel and ads set it).</summary>
    public static Func<bool> IsDebugPanelOrRewardedVideoShowing { get => s_isDebugPanelOrRewardedVideoShowingHook.Value; set => s_isDebugPanelOrRewardedVideoShowingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isDebugPanelOrRewardedVideoShowingHook = new("Game.IsDebugPanelOrRewardedVideoShowing");

    /// <summary>The publisher's server, for the remote settings query; off unless configured.</summary>
    public static WebRequests? PublisherWeb { get => S.PublisherWeb; set => S.PublisherWeb = value; }

    /// <summary>The application server (ORROWIN_APP_SERVER), for the timed-bundle list; off unless configured.</summary>
    public static WebRequests? AppWeb { get => S.AppWeb; set => S.AppWeb = value; }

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

    public static event Action<Game>? FatalFailureShown
    {
        add => S.FatalFailureShown += value;
        remove => S.FatalFailureShown -= value;
    }

    /// <summary>Log lines the game writes through <see cref="Log"/>, newest last (a short history for the developer).</summary>
    public static List<string> RecentLog => S.RecentLog;

    public static string worldMapName
    {
        get => S.WorldMapName;
        set
        {
            if (string.IsNullOrEmpty(value) || k_knownWorldMapNames.Contains(value))
            {
                S.WorldMapName = string.IsNullOrEmpty(value) ? k_legacyWorldMapName : value;
                return;
            }
            GuiManager.ErrorMessage("Unknown world map name [" + value + "], using the standard map.");
            S.WorldMapName = k_legacyWorldMapName;
        }
    }

    public static bool BigPadUI
    {
        get => S.BigUI;
        set
        {
            State s = S;
            s.BigUI = value;
            s.PadScale = value ? 0.75f : 0.5f;
        }
    }

    // --- queries ---

    public static bool InAHomeArea => Instance?.CurrentLevel is { } l && l.Data.IsAHomeArea;
    public static bool InAwayLevel => Instance?.CurrentLevel is { } l && l.Data.IsALevel;
    public static bool InLevelOrHome => InAHomeArea || InAwayLevel;
    public static bool InHomeCampArea => Instance?.CurrentLevel?.ID == Globals.k_homeLevelID;
    public static bool InAnEventArea => Instance?.CurrentLevel is { } l && l.Data.IsEventLevel;
    public static bool InAnEventArea_Type1_ResourceCollection => Instance?.CurrentLevel is { } l && l.Data.IsEventLevel && l.Data.EventType == EventTypeID.Type1_ResourceCollection;
    public static bool InAnEventArea_Type2_ScorePuzzle => Instance?.CurrentLevel is { } l && l.Data.IsEventLevel && l.Data.EventType == EventTypeID.Type2_ScorePuzzle;

    /// <summary>
    /// The base point of reward drops of the original board layout. This edition's boards have other world
    /// coordinates, so no drop starts there: the reward orbs start at the view's centre instead, jittered by
    /// <see cref="GetRewardPosition"/>. Nothing reads this point.
    /// </summary>
    public static readonly System.Numerics.Vector3 Reward_Position = new(58f, 21.5f, 10f);

    /// <summary>The reward drop point: <paramref name="basePoint"/> moved at random by up to 2 units in x and 0.8 in y, z unchanged.</summary>
    public static System.Numerics.Vector3 GetRewardPosition(System.Numerics.Vector3 basePoint, Random? random = null)
    {
        Random r = random ?? Random.Shared;
        return basePoint + new System.Numerics.Vector3((float)(r.NextDouble() * 4.0 - 2.0), (float)(r.NextDouble() * 1.6 - 0.8), 0f);
    }

    public static bool InAChallengeArea => Instance?.CurrentLevel is { } l && l.Data.IsChallenge;
    public static bool InWorld => GameState == GameStateID.WorldMap;
    public static bool ShouldSaveInLevel => InAwayLevel && !Instance!.CurrentLevel!.RewardsSavedToFile;
    public static bool IsLoaded => Instance != null && Instance.m_gameDataLoaded;
    public static bool IsModalShowingInLevel => Instance?.CurrentLevel is { } l && l.ActivePausers.Count > 0;
    public static bool CanMakePurchase => !Orrowin.foundation.config.ReraderIppConfig.CHILD_MODE_ON && !NoPurchaseModeOn;
    public static bool WorldMapV2 => Orrowin.foundation.config.ReraderIppConfig.LURIO_ENABLED;
    public static bool isLegacyWorld => S.WorldMapName is not { Length: > 0 } name || name == k_legacyWorldMapName;
    public bool IsCampUnlocked => m_mostRecentHomeID.Length > 0;

    public static bool IsSimulationPaused
    {
        get
        {
            State s = S;
            return s.Instance?.CurrentLevel is { } l ? !l.ShouldSimulateLevel() || s.PausedByPlayer : s.PausedByPlayer;
        }
    }

    public static bool AndroidBackButtonOrESCPressed => Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress || BackKeyReleased();

    // --- life ---

    protected override void Awake()
    {
        m_hub = GameContext.OfHost(Host).Get<State>();
        m_hub.Instance = this;
        RegisterEssentialRecords();
        SceneObject.KeepAcrossScenes();
        // The publisher video's overlay helper lives with the game object, across scenes.
        SceneObject.AddComponent<Orrowin.services.ads.video.VideoHelper>();
        CLOUD_SAVE_INTERVAL = GlobalDefine.Current.firestoreInterval;
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        Host.PauseChanged += OnApplicationPause;
        Host.Quitting += RunShutdownTasks;
        Host.Quitting += ReleasePublisherWeb;
        if (Host.GetModule<Orrowin.Engine.Input.InputModule>() is { } input)
        {
            BackKey = SceneObject.AddComponent<BackKeyWatcher>();
            InputManager.Attach(input);
            Orrowin.debug.ConsoleCommands.MapButtons(input);
            SceneObject.AddComponent<Orrowin.debug.ConsoleCommandsKeeper>();
        }
        // The developer console, in the persistent scene, in debug mode only.
        Orrowin.debug.DeveloperConsole.StartIfDebug(Host);
        initializeCorvServices();
        ListenToSignIn();
    }

    protected override void OnDestroy()
    {
        StopListeningToSignIn();
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
        Host.PauseChanged -= OnApplicationPause;
        Host.Quitting -= RunShutdownTasks;
        Host.Quitting -= ReleasePublisherWeb;
        Orrowin.services.ads.QoAds.OnRewardedVideoLoaded -= RefreshWorldMapOnVideoLoaded;
        if (m_hub is { } hub && hub.Instance == this)
        {
            hub.Instance = null;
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
        Orrowin.services.ads.QoAds.OnRewardedVideoLoaded -= RefreshWorldMapOnVideoLoaded;
        Orrowin.services.ads.QoAds.OnRewardedVideoLoaded += RefreshWorldMapOnVideoLoaded;
    }

    /// <summary>A video became available: the world map's video button may show now.</summary>
    private void RefreshWorldMapOnVideoLoaded()
    {
        if (m_currentScene == SceneID.Scene_WorldMap)
        {
            Orrowin.levels.worldmap.WorldMapManager.Instance?.Hud?.UpdateUI();
        }
    }

    /// <summary>What the game's own log lines start with.</summary>
    public const string k_logPrefix = "[Game] ";

    public static void Log(string message) => LogLine(k_logPrefix + message);

    /// <summary>A line that starts with <see cref="k_logPrefix"/> already (one made once, for a step that logs often).</summary>
    public static void LogLine(string line)
    {
        EngineLog.Log(line);
        List<string> recent = S.RecentLog;
        recent.Add(line);
        if (recent.Count > 200)
        {
            recent.RemoveAt(0);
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
                InputManager.RunLateFrame(true, CameraManager.Instance, MasterObjectMover.Instance);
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
            // The server time is asked for again; a live-event fetch may follow.
            Orrowin.liveops.QoEventManager.OnApplicationResumed();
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
        // The backup a save of the quit started is written on a worker: the game ends once it is in place.
        Orrowin.save.storage.cloud.LocalBinaryDBMgr.WaitForBackup();
    }

    /// <summary>The application quits: this game's connection to the publisher's server closes with it.</summary>
    private void ReleasePublisherWeb()
    {
        if (m_hub is { PublisherWeb: { } web } hub)
        {
            hub.PublisherWeb = null;
            web.Dispose();
        }
        if (m_hub is { AppWeb: { } app } appHub)
        {
            appHub.AppWeb = null;
            app.Dispose();
        }
    }

    /// <summary>The back key at the root: on this desktop edition it saves; the window's close button quits.</summary>
    public void Quit() => RunShutdownTasks();

    public void AndroidQuitConfirmed()
    {
        RunShutdownTasks();
        Host.Quit();
    }
}
