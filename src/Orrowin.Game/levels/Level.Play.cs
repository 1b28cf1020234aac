using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.economy;
using Orrowin.levels.goals;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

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
        if (RewardsSavedToFile || LevelComplete)
        {
            JustLoaded_ButRewardsComplete_ExitToWorld();
        }
        else if (Board != null && !Board.IsDestroyed && Board.LivingCells.Count == 0)
        {
            SetState(LevelStateID.Defeat);
        }
        GoalManager.RefreshActiveGoals();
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
                return;
            case LevelStateID.Resetting:
                m_state = LevelStateID.Resetting;
                LevelStatus = -2;
                m_resettingState = LevelResettingStateID.StartReset;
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
        autoSaveElapsed += dt;
        if (autoSaveElapsed > AutoSaveIntervalInForce)
        {
            AutoSave();
            autoSaveElapsed = 0f;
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
                break;
            case LevelDefeatedStateID.ShowDefeatHeadline when m_stateDelay <= 0f:
                m_stateDelay = k_defeat_pauseBeforeCameraFade;
                m_defeatedState = LevelDefeatedStateID.CameraFade;
                break;
            case LevelDefeatedStateID.CameraFade when m_stateDelay <= 0f:
                m_stateDelay = k_defeat_cameraFade;
                m_defeatedState = LevelDefeatedStateID.ReturnToWorldMap;
                break;
            case LevelDefeatedStateID.ReturnToWorldMap when m_stateDelay <= 0f:
                m_defeatedState = LevelDefeatedStateID.NONE;
                Data.TimesLost++;
                Data.TimesExitedWithoutEnd = 0;
                SaveLevelStats();
                if (Game.Instance is { } game)
                {
                    game.DeleteCurrentLevel = true;
                    game.Request_LoadWorldMap(true);
                }
                break;
            case LevelDefeatedStateID.NONE:
                GuiManager.ErrorMessage("Should not be in Level::Update_Defeat() when m_defeatedState is set to NONE.");
                break;
        }
    }

    public void SaveLevelStats() => QoSaveLoad.Save(ID + LevelData.k_levelDataTagSuffix, Data.GetSaveDataObject());

    /// <summary>
    /// The autosave: "_playerData", the level record under the level id and its statistics. An area whose data
    /// say it does not save is reported and left unsaved.
    /// </summary>
    public void AutoSave()
    {
        if (!Data.Saves)
        {
            EngineLog.Warning("[Save] level " + ID + " is marked \"Don't Save?\"; its autosave is skipped");
            return;
        }
        AutoSaves++;
        // The first save of the session is written at once; the later ones may export on workers.
        QoSaveLoad.AutoSaveLevel(AutoSaves == 1);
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
