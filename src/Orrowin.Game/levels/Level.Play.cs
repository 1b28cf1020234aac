using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.levels;

public enum LevelDefeatedStateID
{
    NONE = 0,
    SummonOnslaught = 1,
    ShowDefeatHeadline = 2,
    CameraFade = 3,
    ReturnToWorldMap = 4,
}

// The level's per-frame step: the autosave timer, play, and the defeat once the last living land has died.
public sealed partial class Level
{
    public const float k_defeat_pauseBeforeDefeatBanner = 6.0f;
    public const float k_defeat_pauseBeforeCameraFade = 5.0f;
    public const float k_defeat_cameraFade = 5.0f;

    public LevelDefeatedStateID m_defeatedState = LevelDefeatedStateID.NONE;
    public float m_stateDelay;
    public float m_playerTime;
    public float m_sessionDuration;
    /// <summary>0 playing or won, −1 defeated, −2 resetting.</summary>
    public int LevelStatus;

    public LevelStateID State => m_state;
    public LevelDefeatedStateID DefeatedState => m_defeatedState;

    private bool m_reportedDontSave;

    /// <summary>Autosaves made by this level (for the log and tests).</summary>
    public int AutoSaves { get; private set; }

    /// <summary>
    /// The interval the level saves at. The stored value is written by the remote settings and a debug option;
    /// 0 would save every frame, so it is checked here as the remote value is (10 to 600 s, else the default).
    /// </summary>
    public static float AutoSaveIntervalInForce =>
        float.IsFinite(autoSaveInterval) && autoSaveInterval >= RemoteGameSettings.k_minAutoSaveInterval && autoSaveInterval <= RemoteGameSettings.k_maxAutoSaveInterval
            ? autoSaveInterval
            : RemoteGameSettings.k_defaultAutoSaveInterval;

    public void LoadComplete_StartPlaying()
    {
        m_state = LevelStateID.Playing;
        Data.WindLootData?.InitForNewLevel();
        if (RewardsSavedToFile || LevelComplete)
        {
            JustLoaded_ButRewardsComplete_ExitToWorld();
        }
        else if (Board != null && !Board.IsDestroyed && Board.LivingCells.Count == 0)
        {
            SetState(LevelStateID.Defeat);
        }
        Currencies.UpdateShopPips();
        Currencies.UpdateShopBanners();
        GoalManager.RefreshActiveGoals();
        ReportEntry();
        RefreshOverlayMergeDisplay();
        WarmRecordBuild();
    }

    /// <summary>
    /// Builds the level's record once and gives it back as the load ends: the first run of the record build's code in
    /// the process (its types loaded, its precompiled code bound, the little the runtime still compiles) is paid
    /// behind the load, not by the first autosave in play. It takes the autosave's way through the objects' records
    /// (the split's, here on this thread alone). Nothing is saved.
    /// </summary>
    private void WarmRecordBuild()
    {
        if (Data.Saves && Board is { IsDestroyed: false } && m_state == LevelStateID.Playing)
        {
            GetSaveData(acrossWorkers: true).Reset();
        }
    }

    /// <summary>
    /// The overlap-merge switches of the heads-up display: none in the camp; elsewhere the switch starts off and,
    /// with the feature on, the event level shows its own switch and other levels theirs.
    /// </summary>
    private void RefreshOverlayMergeDisplay()
    {
        if (Data.IsAHomeArea)
        {
            hud.Component_LevelMergeRequiresOverlap.Existing(false)?.Show(false);
            hud.Component_LevelMergeRequiresOverlap.Existing(true)?.Show(false);
            return;
        }
        Game.LevelMergeRequiresOverlapToInitiate = false;
        hud.Component_LevelMergeRequiresOverlap.Existing(false)?.OnChanged();
        hud.Component_LevelMergeRequiresOverlap.Existing(true)?.OnChanged();
        if (!Game.OverlayMergeEnabled)
        {
            hud.Component_LevelMergeRequiresOverlap.Existing(false)?.Show(false);
            hud.Component_LevelMergeRequiresOverlap.Existing(true)?.Show(false);
            return;
        }
        bool eventLevel = Data.IsEventLevel;
        hud.Component_LevelMergeRequiresOverlap.Existing(!eventLevel)?.Show(false);
        hud.Component_LevelMergeRequiresOverlap.Get(eventLevel)?.Show(true);
    }

    /// <summary>The entry line: an event level with its healed land, the camp with its dragons and wallet, else the mission event.</summary>
    private void ReportEntry()
    {
        int healed = Board is { IsDestroyed: false } board ? board.GetHealedCellCount() : 0;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (liveops.QoEventManager.CurrentDefinition is { } live && live.GetLevelId() == ID)
        {
            foundation.logging.Logger.LogNetwork(string.Format(culture, "进入活动地图{0} 积分={1} 治愈地块={2}", ID, liveops.QoEventManager.GetCurrentEventCurrency(), healed));
        }
        else if (Data.IsAHomeArea)
        {
            foundation.logging.Logger.LogNetwork(string.Format(culture, "进入家园 龙力:{0} 治愈地块:{1} 精灵数量:{2} 金叶:{3}",
                objects.DrawnObject.TotalDragonPower, healed, creatures.Monster.Monsters.Count, Currencies.Premium));
        }
        else
        {
            services.analytics.QoAnalyticsHelper.SendMissonEvent(ID, true);
        }
    }

    /// <summary>Goals advance only while the level plays.</summary>
    public bool AllowGoalProgress() => m_state == LevelStateID.Playing
        || (m_state == LevelStateID.Complete && m_completedState is LevelCompleteStateID.NONE or LevelCompleteStateID.PauseBeforeHealDeadLand);

    public void SetState(LevelStateID newState)
    {
        if (newState == m_state)
        {
            return;
        }
        switch (newState)
        {
            case LevelStateID.Complete:
                if (m_state == LevelStateID.Playing)
                {
                    EnterComplete();
                }
                return;
            case LevelStateID.Defeat:
                m_state = LevelStateID.Defeat;
                m_defeatedState = LevelDefeatedStateID.SummonOnslaught;
                m_stateDelay = 1f;
                LevelStatus = -1;
                QoSaveLoad.ForgetLevelEntry(ID);
                services.analytics.QoAnalyticsHelper.SendMissonFailed(ID, "失败");
                return;
            case LevelStateID.Resetting:
                m_state = LevelStateID.Resetting;
                LevelStatus = -2;
                QoSaveLoad.ForgetLevelEntry(ID);
                m_resettingState = LevelResettingStateID.StartReset;
                services.analytics.QoAnalyticsHelper.SendMissonFailed(ID, "重置");
                return;
            default:
                m_state = newState;
                return;
        }
    }

    public void Update() => Update(GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0f);

    public void Update(float dt)
    {
        Updates++;
        S.TimeUntilCanReplayDiscoverySound?.Update(dt);
        autoSaveElapsed += dt;
        if (autoSaveElapsed > AutoSaveIntervalInForce)
        {
            QoSaveLoad.RequestSave(SaveReason.AutoSaveTimer, this);
            autoSaveElapsed = 0f;
            LetWorkersAskedAheadGo();
        }
        else if (autoSaveElapsed + dt > AutoSaveIntervalInForce)
        {
            // The autosave is due next frame if that frame is as long as this one: its workers are asked for now.
            AskForAutoSaveWorkersAhead();
        }
        switch (m_state)
        {
            case LevelStateID.Playing:
                Update_Playing(dt);
                break;
            case LevelStateID.Defeat:
                Update_Defeat(dt);
                break;
            case LevelStateID.Complete:
                Update_Complete(dt);
                break;
            case LevelStateID.Resetting:
                Update_Resetting(dt);
                break;
            case LevelStateID.NONE:
                GuiManager.ErrorMessage("Somehow we have GameState == InLevel, but LevelState == NONE");
                break;
            default:
                GuiManager.ErrorMessage("Unhandled LevelState in Game: " + m_state);
                break;
        }
    }

    private void Update_Playing(float dt)
    {
        bool simulating = ShouldSimulateLevel();
        hud.QoChallengeLevelController.Current?.SetPaused(!simulating);
        if (simulating)
        {
            m_playerTime += dt;
            m_sessionDuration += dt;
            Data.WindLootData?.Update(dt);
        }
        // The board calls this when its last living cell dies; a board built dead is caught at the start.
        if (Board != null && !Board.IsDestroyed && Board.LivingCells.Count == 0 && Board.AllCells.Count > 0)
        {
            Game.Instance?.Defeated();
        }
    }

    private void Update_Defeat(float dt)
    {
        m_stateDelay -= dt;
        switch (m_defeatedState)
        {
            case LevelDefeatedStateID.SummonOnslaught:
                m_stateDelay = k_defeat_pauseBeforeDefeatBanner;
                m_defeatedState = LevelDefeatedStateID.ShowDefeatHeadline;
                MusicManager.AudioPlayer?.FadeOut(1f);
                if (Data.HasEnemyScenario)
                {
                    int forced = DefeatOnslaughtCount(OuterRingCellCount(this), EnemyCount());
                    ForcedOnslaught = forced;
                    ForceEnemies(this, forced);
                    Tween.ShakeCamera_Defeated();
                    AudioManager.Instance?.Play(AudioManager.Instance.SFX_Defeated_CameraRumble);
                }
                break;
            case LevelDefeatedStateID.ShowDefeatHeadline when m_stateDelay <= 0f:
                ShowDefeatHeadline(this);
                AudioManager.Instance?.Play(AudioManager.Instance.SFX_Defeated_BannerAppears);
                m_stateDelay = k_defeat_pauseBeforeCameraFade;
                m_defeatedState = LevelDefeatedStateID.CameraFade;
                Update_Instant_UnSummonAll();
                break;
            case LevelDefeatedStateID.CameraFade when m_stateDelay <= 0f:
                FadeCamera(this, k_defeat_cameraFade);
                m_stateDelay = k_defeat_cameraFade;
                m_defeatedState = LevelDefeatedStateID.ReturnToWorldMap;
                break;
            case LevelDefeatedStateID.ReturnToWorldMap when m_stateDelay <= 0f:
                m_defeatedState = LevelDefeatedStateID.NONE;
                m_leftAfterEnd = true;
                Data.TimesLost++;
                LevelUtils.EndLevel(this, EnumLevelEndStatus.LOSE);
                Data.TimesExitedWithoutEnd = 0;
                SaveLevelStats();
                LeaveAfterEnd();
                break;
            case LevelDefeatedStateID.NONE:
                if (!m_leftAfterEnd)
                {
                    GuiManager.ErrorMessage("Should not be in Level::Update_Defeat() when m_defeatedState is set to NONE.");
                }
                break;
        }
    }

    /// <summary>The level was ended by its own defeat or reset and asked to leave; nothing more happens in it.</summary>
    private bool m_leftAfterEnd;

    /// <summary>Enemies forced onto the board as a level is lost: 2 with 3 free outer cells or fewer, half of them up to 25, then 12.</summary>
    public static int DefeatOnslaughtCount(int outerRingCells, int enemiesOnBoard)
    {
        int d = outerRingCells - enemiesOnBoard;
        return d <= 3 ? 2 : d <= 25 ? d / 2 : 12;
    }

    /// <summary>The enemies forced onto the board by this level's defeat (0 without an enemy scenario); for the log and tests.</summary>
    public int ForcedOnslaught { get; private set; }

    /// <summary>The board's outer-ring cells, the enemies on it, and forcing enemies to spawn through the level's enemy director.</summary>
    public static Func<Level, int> OuterRingCellCount { get => s_outerRingCellCountHook.Value; set => s_outerRingCellCountHook.Value = value; }
    private static readonly Hook<Func<Level, int>> s_outerRingCellCountHook = new("Level.OuterRingCellCount");

    internal static int DefaultOuterRingCellCount(Level level) => level.Board is { IsDestroyed: false } b
        ? b.OutterRingCells.Count > 0 ? b.OutterRingCells.Count : CountOuterRingCells(b)
        : 0;

    /// <summary>The cells on the board's rim: those with a side that has no cell next to it.</summary>
    public static int CountOuterRingCells(board.Board b)
    {
        int count = 0;
        foreach (board.Cell cell in b.AllCells)
        {
            int x = cell.m_xIndex, y = cell.m_yIndex;
            if (b.CellAt(x - 1, y) == null || b.CellAt(x + 1, y) == null || b.CellAt(x, y - 1) == null || b.CellAt(x, y + 1) == null)
            {
                count++;
            }
        }
        return count;
    }
    public static Func<int> EnemyCount { get => s_enemyCountHook.Value; set => s_enemyCountHook.Value = value; }
    private static readonly Hook<Func<int>> s_enemyCountHook = new("Level.EnemyCount");
    public static Action<Level, int> ForceEnemies { get => s_forceEnemiesHook.Value; set => s_forceEnemiesHook.Value = value; }
    private static readonly Hook<Action<Level, int>> s_forceEnemiesHook = new("Level.ForceEnemies");

    internal static int DefaultEnemyCount() => creatures.enemies.Enemy.GetNumLivingEnemies();

    /// <summary>The director opens one spawn portal per forced enemy; a level whose director is gone forces none.</summary>
    internal static void DefaultForceEnemies(Level level, int count)
    {
        if (creatures.enemies.EnemyDirector.Instance is not { IsDestroyed: false } director)
        {
            EngineLog.Warning("The defeat of " + level.ID + " would force " + count + " enemies, but the level has no enemy director");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            director.ForceAnEnemy();
        }
    }

    /// <summary>The defeat headline of the heads-up display, and the camera's fade to black.</summary>
    public static Action<Level> ShowDefeatHeadline { get => s_showDefeatHeadlineHook.Value; set => s_showDefeatHeadlineHook.Value = value; }
    private static readonly Hook<Action<Level>> s_showDefeatHeadlineHook = new("Level.ShowDefeatHeadline");
    public static Action<Level, float> FadeCamera { get => s_fadeCameraHook.Value; set => s_fadeCameraHook.Value = value; }
    private static readonly Hook<Action<Level, float>> s_fadeCameraHook = new("Level.FadeCamera");

    /// <summary>The level's save goes; the game returns to the camp when the level was entered from it, else to the world map.</summary>
    private void LeaveAfterEnd()
    {
        if (Game.Instance is not { } game)
        {
            return;
        }
        game.DeleteCurrentLevel = true;
        if (m_state == LevelStateID.Defeat)
        {
            shell.input.AndroidBackPathItem.LevelJustWonOrLost(ID);
        }
        if (LevelOrigin != 0 && game.IsCampUnlocked)
        {
            game.LoadLevel(game.m_mostRecentHomeID);
        }
        else
        {
            game.Request_LoadWorldMap(true);
        }
    }

    private bool m_levelEnded;

    /// <summary>Cancelled once when the level ends: asynchronous level work (its saves) takes its token.</summary>
    public CancellationTokenSource? LevelEndCancellationTokenSource;

    /// <summary>The level has been loaded and started: its end signal is armed.</summary>
    public void TriggerLevelStart()
    {
        m_levelEnded = false;
        LevelEndCancellationTokenSource = new CancellationTokenSource();
        if (!Data.IsAHomeArea)
        {
            foundation.logging.LoggerManager.Logger?.LogDebug(foundation.logging.LoggerManager.NetWorkEventID, "进入关卡:" + ID);
        }
    }

    /// <summary>The token asynchronous level work stops on; none once the level has ended.</summary>
    public CancellationToken? GetLevelEndCancellationTokenSource()
    {
        if (m_levelEnded)
        {
            return null;
        }
        LevelEndCancellationTokenSource ??= new CancellationTokenSource();
        return LevelEndCancellationTokenSource.Token;
    }

    /// <summary>Marks the level ended once (asynchronous level work stops with it).</summary>
    public void TriggerLevelEnd(EnumLevelEndStatus status)
    {
        if (m_levelEnded)
        {
            return;
        }
        m_levelEnded = true;
        if (LevelEndCancellationTokenSource is { } source)
        {
            LevelEndCancellationTokenSource = null;
            source.Cancel();
            source.Dispose();
            if (!Data.IsAHomeArea)
            {
                EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "离开关卡:{0},{1}", ID, status));
            }
        }
    }

    public void SaveLevelStats() => QoSaveLoad.Save(ID + LevelData.k_levelDataTagSuffix, Data.GetSaveDataObject());

    /// <summary>
    /// The autosave: "_playerData", the level record under the level id and its statistics. An area whose data
    /// say it does not save is reported and left unsaved.
    /// </summary>
    public void AutoSave(bool firstSave = false)
    {
        if (!Data.Saves)
        {
            if (!m_reportedDontSave)
            {
                m_reportedDontSave = true;
                GuiManager.ErrorMessage("Requesting Save Data Object for level that does not save: " + ID + " (it is marked \"Don't Save?\" and is left unsaved)");
            }
            return;
        }
        AutoSaves++;
        // The first save of the session is taken at once, never skipped; the later ones may be. One asked for at
        // once (a purchase's) is exported and on the disk before the frame ends; the timer's first is exported on
        // the workers and written by the save worker as soon as it is, as the later ones are after their wait.
        QoSaveLoad.AutoSaveLevel(this, firstSave || AutoSaves == 1, writtenInFrame: firstSave);
    }

    /// <summary>The goal records of a level save, applied to the area's goals by local id (unknown ids are skipped).</summary>
    private void TakeLoadedGoals(SaveData_Level? record)
    {
        if (record?.m_goals == null)
        {
            return;
        }
        foreach (SaveData_Goal saved in record.m_goals)
        {
            if (saved.m_localID != null && Data.GetGoal(saved.m_localID) is { } goal)
            {
                goal.InitFromSaveData(saved);
            }
        }
        Data.TryUpdateActiveGoalSetIfChainsExist();
    }
}
