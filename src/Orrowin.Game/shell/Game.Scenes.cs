using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.save.storage;
using Orrowin.shell.audio;
using Orrowin.shell.input;

namespace Orrowin.shell;

/// <summary>
/// Scene switching: save what the current scene holds, flush the sync store, show the transition, load
/// the new scene, and in the first frame after it is up clear the old scene's registries and build the
/// level or world map.
/// </summary>
public sealed partial class Game
{
    public const string k_sceneLevel = "Scene_Level";
    public const string k_sceneWorldMap = "Scene_WorldMap";
    public const string k_sceneWorldMapV2 = "Scene_WorldMap_v2";
    public const string k_sceneGameLoader = "Scene__GameLoader";
    public const string k_sceneLogin = "Scene__Login";
    public const string k_sceneError = "Scene__Error";
    public const string k_sceneAppLoader = "Scene__AppLoader";

    /// <summary>The text the transition screen shows while a scene loads (localization key).</summary>
    public string TransitionText { get; private set; } = "";

    public bool TransitionShowing { get; private set; }

    /// <summary>The engine scene loaded for a scene id.</summary>
    public static string GetEngineSceneName(SceneID id) => id switch
    {
        SceneID.Scene_Level => k_sceneLevel,
        SceneID.Scene_WorldMap when isLegacyWorld => WorldMapV2 ? k_sceneWorldMapV2 : k_sceneWorldMap,
        SceneID.Scene_WorldMap => k_sceneWorldMap + worldMapName,
        SceneID.GAME_LOADER => k_sceneGameLoader,
        SceneID.Scene__Login => k_sceneLogin,
        SceneID.Scene__Error => k_sceneError,
        SceneID.APP_LOADER => k_sceneAppLoader,
        _ => id.ToString(),
    };

    public void LoadLevel(string levelId)
    {
        if (QoSyncManager.IsEnabled && !QoSyncManager.IsConnected)
        {
            GuiManager.ErrorMessage("Refusing to load level: QoSyncManager is disconnected!");
            Request_LoadWorldMap();
            return;
        }
        PreSceneChange(true);
        GameState = GameStateID.LoadingLevel;
        // No goal advances while the map and the save build the board; the finished load lifts the lock.
        Orrowin.levels.goals.GoalManager.DisableGoalProgression();
        EngineLog.Warning("Load Level from XML Started: " + levelId);
        m_nextLevelID = levelId;
        bool home = LevelDataManager.LevelData.TryGetValue(levelId, out LevelData? row) && row.IsAHomeArea;
        FlushAndLoadScene(SceneID.Scene_Level, home ? "Script/Load_EnteringCamp" : "Script/Load_EnteringLevel");
    }

    public void Request_LoadWorldMap()
    {
        if (IsShuttingDown)
        {
            return;
        }
        if (CurrentLevel is { } level)
        {
            if (level.Data.IsAHomeArea)
            {
                EndLevel(level, EnumLevelEndStatus.CAMP);
            }
            else if (level.m_state == LevelStateID.Playing)
            {
                EndLevel(level, EnumLevelEndStatus.LEAVE);
            }
        }
        Request_LoadWorldMap(true);
    }

    /// <summary>How levels end when left (analytics and the level's own end).</summary>
    public static Action<Level, EnumLevelEndStatus> EndLevel { get => s_endLevelHook.Value; set => s_endLevelHook.Value = value; }
    private static readonly Hook<Action<Level, EnumLevelEndStatus>> s_endLevelHook = new("Game.EndLevel");

    public void Request_LoadWorldMap(bool save)
    {
        PreSceneChange(save);
        GameState = GameStateID.LoadingWorldMap;
        FlushAndLoadScene(SceneID.Scene_WorldMap, "Script/Load_FlyingToWorldMap");
    }

    public void Request_LoadHome(bool fallBackToWorldMap)
    {
        if (QoSyncManager.IsEnabled && !QoSyncManager.IsConnected)
        {
            GuiManager.ErrorMessage("Refusing to load home: QoSyncManager is disconnected!");
            Request_LoadWorldMap();
        }
        else if (m_mostRecentHomeID.Length > 0)
        {
            LoadLevel(m_mostRecentHomeID);
        }
        else if (fallBackToWorldMap)
        {
            Log("Cannot load camp, defaulting to world map");
            Request_LoadWorldMap();
        }
        else
        {
            GuiManager.ErrorMessage("Requested to load recent Home level, but m_mostRecentHomeID is an empty string.");
        }
    }

    public void PreSceneChange(bool save = true)
    {
        IsChangingScenes = true;
        if (save)
        {
            QoSaveLoad.RequestSave(SaveReason.LeavingScene);
        }
    }

    private void FlushAndLoadScene(SceneID id, string loadingText)
    {
        _loadSceneIdAfterFlush = id;
        _waitingForFlushLoadingText = loadingText;
        _isWaitingForFlushToLoadScene = true;
        _didReceiveFlushToLoadLevel = false;
        ShowScreenTransition(loadingText);
        // The scene loads once what the old one left is written; the save worker writes it behind the transition.
        QoSyncManager.FlushInBackground(_ =>
        {
            if (id == SceneID.Scene_Level)
            {
                SetScreenTransitionProgress(0f, "");
            }
            _didReceiveFlushToLoadLevel = true;
        });
    }

    private void LoadEngineScene(SceneID id, string loadingText)
    {
        if (_isLoadingLevel)
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Tried to load a level while already loading a level! sceneId={0}", id));
            return;
        }
        _isLoadingLevel = true;
        string name = GetEngineSceneName(id);
        ShowScreenTransition(loadingText);
        SetScene(SceneID.SCENE_SWITCH);
        SceneExitCleanup();
        loadWorldScene = id == SceneID.Scene_WorldMap;
        loadAsync = Host.Scenes.LoadSceneAsync(name);
    }

    public void SetScene(SceneID id)
    {
        if (m_currentScene != SceneID.SCENE_SWITCH)
        {
            m_previousScene = m_currentScene;
        }
        m_currentScene = id;
    }

    private void OnSceneLoaded(string sceneName, int index)
    {
        if (sceneName == k_sceneGameLoader)
        {
            m_currentScene = SceneID.GAME_LOADER;
            m_previousScene = SceneID.APP_LOADER;
            return;
        }
        if (sceneName.StartsWith(k_sceneWorldMap, StringComparison.Ordinal))
        {
            SetScene(SceneID.Scene_WorldMap);
        }
        else
        {
            SetScene(Enum.TryParse(sceneName, out SceneID parsed) ? parsed : Globals.GetEnumValue<SceneID>(sceneName));
        }
        if (!didFirstSceneLoad)
        {
            didFirstSceneLoad = true;
        }
        Globals.LogEngineMessage("Scene finished loading: " + m_currentScene + " with ID: " + index);
        TryShowNewVersionPrompt();
        TriggeredEventEligibilityPopup = false;
        TriggeredEventEntryPopup = false;
    }

    private void Update_FinishLevelLoad()
    {
        if (m_currentScene == SceneID.SCENE_SWITCH)
        {
            return;
        }
        SceneChangeCleanup();
        string id = m_nextLevelID;
        Level? level = null;
        try
        {
            level = Level.Load(id);
        }
        catch (Exception ex)
        {
            GuiManager.ErrorMessage(ex, "Level.Load(" + id + ") failed");
        }
        SetLevel(level);
        m_mostRecentLevelID = id;
        Globals.LogEngineMessage("Load Level Complete.");
        GameState = GameStateID.InLevel;
        BoardShown |= level != null;
        InputManager.allowDrag = true;
        HideScreenTransition();
        if (level == null)
        {
            Orrowin.services.analytics.QoAnalyticsHelper.SendLoadFailedEvent(id);
            SetLevel(null);
            GuiManager.ErrorMessage("Error when loading level: " + id + ". Returning to world map. Its save is only deleted when it belongs to another map version.");
            Request_LoadWorldMap(false);
            Orrowin.levels.goals.GoalManager.EnableGoalProgression();
            bool normal = LevelDataManager.LevelData.TryGetValue(id, out LevelData? row) && !row.IsAHomeArea && !row.IsEventLevel;
            // A load error can be ours or the map's: the save is only dropped when it is proven stale.
            if (normal && Level.IsSaveFileMapVersionMismatch(id))
            {
                Level.DeleteSaveFileAndBackup(id);
            }
            return;
        }
        level.LoadComplete_StartPlaying();
        // The level's end signal is armed for its asynchronous work; the entry is logged.
        level.TriggerLevelStart();
        LevelUtils.StartLevel(level);
        Orrowin.levels.goals.GoalManager.HomeLoaded_RefreshHaveObjectGoals();
        Orrowin.levels.goals.GoalManager.EnableGoalProgression();
        Orrowin.creatures.Monster.LevelLoadComplete();
        if (level.Data.IsAHomeArea)
        {
            m_mostRecentHomeID = level.ID;
            HideOrbManager.Ins.OnEnterCamp();
            Orrowin.liveops.QoAlarmClockManager.OnEnterHome();
            if (Game.InHomeCampArea)
            {
                m_dailyQuestManager?.OnEnterCamp(forceSpawn: Orrowin.liveops.DailyQuestManager.GetShip() == null);
            }
            Orrowin.liveops.LiveOpsDataLoad.FetchEventsOnArrival();
        }
        // The fog of unlocked additive maps appears, and the unlocked groups clear.
        level.Board?.AppearUnlockFogs();
        Orrowin.levels.hud.InLevel_UIEventHandler.Current?.CurrentLevelReady();
        // The level's own paid videos left by an earlier run, then a video made ready for its offers.
        Orrowin.services.ads.QoAds.RedeemAtLevelLoad(level.ID);
        Orrowin.services.ads.QoAds.PrepareRewardedVideo();
        GameAudio.StartSceneMusic();
        SaveRestoredNotice.ShowIfPending();
    }

    private void Update_FinishLoadingWorldMap()
    {
        if (m_currentScene == SceneID.SCENE_SWITCH)
        {
            return;
        }
        SetLevel(null);
        SceneChangeCleanup();
        Globals.LogEngineMessage("*World Map Load Complete.*");
        GameState = GameStateID.WorldMap;
        InputManager.allowDrag = true;
        HideScreenTransition();
        WorldMapRecord = QoSaveLoad.LoadWorldMap(isLegacyWorld ? null : worldMapName);
        if (Orrowin.levels.worldmap.WorldMapManager.Exists)
        {
            Orrowin.levels.worldmap.WorldMapManager map = Orrowin.levels.worldmap.WorldMapManager.Instance!;
            if (QoSaveLoad.LoadRecord<Orrowin.save.records.SaveData_Map_World>(isLegacyWorld ? QoSaveLoad.k_worldMap : worldMapName + QoSaveLoad.k_worldMap) is { } record)
            {
                map.InitFromSaveData(record);
            }
            map.OnWorldFinishedLoading();
        }
        Orrowin.services.ads.QoAds.PrepareRewardedVideo();
        Orrowin.services.ads.QoAds.ShowInsertAds(Orrowin.services.ads.QoAds.k_insertWorldMapLoaded);
        Orrowin.liveops.LiveOpsDataLoad.FetchEventsOnArrival();
        GameAudio.StartSceneMusic();
        SaveRestoredNotice.ShowIfPending();
    }

    /// <summary>The world-map record restored by the last world-map load, or none.</summary>
    public string? WorldMapRecord { get; private set; }

    /// <summary>The scene-change clean-ups of the parts that keep static registries per scene.</summary>
    public static event Action? SceneChangeCleanupActions
    {
        add => S.SceneChangeCleanupActions += value;
        remove => S.SceneChangeCleanupActions -= value;
    }

    public void SceneExitCleanup()
    {
        PopupManager.SceneExitCleanup();
        S.SceneExitCleanupActions?.Invoke();
    }

    public static event Action? SceneExitCleanupActions
    {
        add => S.SceneExitCleanupActions += value;
        remove => S.SceneExitCleanupActions -= value;
    }

    /// <summary>
    /// The old scene's static registries go, in this order: what the parts subscribed (the object registries
    /// and dragon power, attached particles, the object mover, the critical-mass lists, the chain records),
    /// then the template cache, the timer listeners and the per-scene counters.
    /// </summary>
    public void SceneChangeCleanup()
    {
        S.SceneChangeCleanupActions?.Invoke();
        Globals.GarbageCollect();
        try
        {
            QoServices.GetTimerService().RemoveAllListeners();
        }
        catch (QoException)
        {
            // No timer service in this start-up.
        }
        NumModalsShowingOnWorldMap = 0;
        IsChangingScenes = false;
    }

    public void SaveCurrentSceneAndPlayerData(bool remoteSync = false)
    {
        if (SaveLoad.SAVE_DISABLED)
        {
            return;
        }
        switch (m_currentScene)
        {
            case SceneID.APP_LOADER:
            case SceneID.GAME_LOADER:
                return;
            case SceneID.Scene_WorldMap:
                if (Orrowin.levels.worldmap.WorldMapManager.Exists)
                {
                    WorldMapRecord = Orrowin.levels.worldmap.WorldMapManager.Instance!.GetSaveDataObject().Export().WriteToJson();
                }
                QoSaveLoad.SaveWorldMap(WorldMapRecord ?? Orrowin.save.records.SaveData_Map_World.GetNewData().Export().WriteToJson(), isLegacyWorld ? null : worldMapName);
                return;
            case SceneID.Scene_Level:
                TrySaveLevel_OrResetCompletedLevel();
                return;
            default:
                QoSaveLoad.SaveEssentials();
                return;
        }
    }

    public void TrySaveLevel_OrResetCompletedLevel()
    {
        if (CurrentLevel is not { } level)
        {
            return;
        }
        if (level.Data.Saves)
        {
            if (DeleteCurrentLevel)
            {
                DeleteCurrentLevelNow();
                QoSaveLoad.SaveEssentials();
            }
            else
            {
                level.Data.TimesExitedWithoutEnd++;
                if (level.Data.IsAHomeArea)
                {
                    QoSaveLoad.SaveCamp(level);
                }
                else
                {
                    QoSaveLoad.SaveLevel(level);
                }
                LevelDataManager.ReTallyNumStarsEarned();
            }
        }
        else if (DeleteCurrentLevel)
        {
            DeleteCurrentLevelNow();
        }
    }

    public void DeleteCurrentLevelNow()
    {
        Level? level = CurrentLevel;
        if (level == null)
        {
            return;
        }
        if (!DeleteCurrentLevel)
        {
            GuiManager.ErrorMessage("Trying to delete the current level's save data (" + level.ID + ") but the variable DeleteCurrentLevel is false");
            return;
        }
        if (level.Data.IsAHomeArea)
        {
            GuiManager.ErrorMessage("Trying to call DeleteCurrentLevelNow() on a Camp area. This is currently prevented right here so we don't ever delete a camp. If this is what you really intend, please update this code.");
            DeleteCurrentLevel = false;
            return;
        }
        level.Data.TimesExitedWithoutEnd = 0;
        QoSaveLoad.ClearLevelData(level.ID);
        Orrowin.levels.goals.GoalManager.ResetCurrentGoals();
        DeleteCurrentLevel = false;
        EngineLog.Log("ClearLevelData " + level.ID + "[DeleteCurrentLevelNow]");
    }

    /// <summary>
    /// Shows the load transition over the scene being left. From the loader screen nothing more is drawn: the
    /// loader itself covers the switch and shows its progress.
    /// </summary>
    public void ShowScreenTransition(string text)
    {
        TransitionShowing = true;
        TransitionText = text;
        if (GameLoader.Instance == null)
        {
            ScreenTransition.GetOrCreate(Host).Show(text);
        }
    }

    public void HideScreenTransition()
    {
        TransitionShowing = false;
        ScreenTransition.Instance?.Hide();
    }

    public void SetScreenTransitionProgress(float progress, string? text)
    {
        if (ScreenTransition.Instance is { Showing: true } transition)
        {
            transition.SetProgress(progress, text);
            return;
        }
        if (GameLoader.Instance is { } loader)
        {
            loader.SetLoadProgressTo(progress);
            if (text != null)
            {
                loader.SetLoadingTextOverride(text);
            }
        }
    }

    public void SetScreenTransitionProgressText(string text) => ScreenTransition.Instance?.SetText(text);

    /// <summary>A sync-store error: the game stops its per-frame work and goes to the error scene.</summary>
    public void OnSyncError(string code, string message)
    {
        EngineLog.Error("sync_error_event " + code + ": " + message);
        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("sync_error_event");
        m_perFrameWorkOff = true;
        GameState = GameStateID.Error;
        SetLevel(null);
        Host.Scenes.LoadSceneAsync(k_sceneError);
        ShowFatalFailure(FatalFailureScreen.SyncErrorBody(), null);
    }

    /// <summary>The saved game did not load: the game holds behind the fatal-failure screen, whose retry runs the load again.</summary>
    public void ShowFatalFailurePopup()
    {
        EngineLog.Error("fatal_error");
        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("fatal_error");
        m_perFrameWorkOff = true;
        // A retry that failed again is not offered again: the backup (when there is one) and Quit remain.
        string body = m_fatalRetried ? FatalFailureScreen.k_body + " " + FatalFailureScreen.k_retryDidNotHelp : FatalFailureScreen.k_body;
        ShowFatalFailure(body, m_fatalRetried ? null : RetryAfterFatalFailure, BackupOfferAfterFailure());
    }

    private void ShowFatalFailure(string body, Action? retry, FatalFailureScreen.BackupOffer? backup = null)
    {
        FatalFailureShowing = true;
        FatalFailureScreen.Show(Host, body, retry, backup);
        S.FatalFailureShown?.Invoke(this);
    }
}
