using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.input;

namespace Orrowin.levels;

public enum LevelCompleteStateID
{
    NONE = 0,
    PauseBeforeHealDeadLand = 1,
    HealDeadLand = 2,
    BringDeadThingsToLife = 3,
    CreateLifeOnEmptyTiles = 4,
    UnSummon = 5,
    LevelWinBanner = 6,
    PauseBeforeLevelStatsScreen = 7,
    StarTally = 8,
    TimeTally = 9,
    PointsTally = 10,
    BringHomeMenu = 11,
    ReturnToWorldMap = 12,
}

public enum StarTallyStateID
{
    NONE = 0,
    Star1 = 1,
    Star2 = 2,
    Star3 = 3,
}

public enum PointsTallyStateID
{
    NONE = 0,
    SpeedBonusTickUp = 1,
    SpeedBonusQualityStamp = 2,
    PlayerScoreTickUp = 3,
    PlayerScoreQualityStamp = 4,
    NewHighScoreRecord = 5,
    WaitForContinueTap = 6,
}

public enum WinStampTierID
{
    NONE = 0,
    Good = 1,
    Great = 2,
    Epic = 3,
}

// The win: once the goals are met the land heals cell by cell, decayed things come back, the summoned dragons
// go home, the banner shows, the stars slam, the score counts up with its stamp, a tap hands over to the
// bring-home menu, and the level returns to the camp or the world map. The results are locked into the
// statistics and saved as soon as the level is won, so quitting anywhere in the sequence keeps the win.
public sealed partial class Level
{
    public const float k_win_pauseBeforeHealDeadLand = 2.0f;
    public const float k_win_pauseBetweenHeals = 0.2f;
    public const float k_win_unsummonDelay = 1.0f;
    public const float k_win_pauseBeforeLevelCompleteBanner = 2.5f;
    public const float k_win_displayLevelBannerFor = 1.5f;
    public const float k_win_delayBeforeEachStar = 0.6f;
    public const float k_win_qualityStampDelay = 0.15f;
    public const float k_win_delayBeforeScoreTickUp = 0.2f;
    public const float k_win_delayBeforeHighScoreStamp = 0.2f;
    public const float k_win_scoreTickUpSeconds = 0.5f;
    public const int k_soundSkipFrameCount = 20;

    // Sums of frame times fall a hair short of exact delays (12 × 1/60 < 0.2); without the slack each 0.2 s
    // step would slip a whole frame.
    private const float k_delaySlack = 1e-4f;

    public LevelCompleteStateID m_completedState = LevelCompleteStateID.NONE;
    public StarTallyStateID m_starTallyState = StarTallyStateID.NONE;
    public PointsTallyStateID m_pointsTallyState = PointsTallyStateID.NONE;
    public float m_uiTickUpTime = k_win_scoreTickUpSeconds;
    public WinStampTierID m_scoreStamp = WinStampTierID.NONE;
    public int soundSkipper = k_soundSkipFrameCount;

    /// <summary>The challenge clock's time left and paid purchases of a resumed challenge save.</summary>
    public (float TimeLeft, int Purchases)? SavedChallengeTime;

    /// <summary>Set once the level is won (saved with the level, so a resumed win goes straight to the return).</summary>
    public bool LevelComplete;

    /// <summary>The id of the camp object the level was entered from; 0 when entered from the world map.</summary>
    public ulong LevelOrigin;

    private List<Cell>? m_deadCells;
    private int m_deadCellIndex;
    private List<DrawnObject>? m_decayedObjects;
    private int m_decayedIndex;
    private List<Monster>? m_monstersToUnSummon;
    private int m_unsummonIndex;

    /// <summary>The high score before this win locked its points in; the win screen compares against it.</summary>
    public int m_highScoreBeforeWin;

    /// <summary>Whether this win was counted into the statistics (once; the return only tops up the score and time).</summary>
    public bool m_resultsLockedIn;

    /// <summary>Whether the player tapped this frame to go on from the score (the shell's main action; tests press it).</summary>
    public static Func<bool> ContinueTapped { get => s_continueTappedHook.Value; set => s_continueTappedHook.Value = value; }
    private static readonly Hook<Func<bool>> s_continueTappedHook = new("Level.ContinueTapped");

    /// <summary>The sub-states the win passed through, in order, with the seconds since the win at each (for the log and tests).</summary>
    public readonly List<(LevelCompleteStateID State, float At)> WinTrace = new();

    /// <summary>Seconds of frame time since the level was won.</summary>
    public float m_winElapsed;

    public LevelCompleteStateID CompletedState => m_completedState;

    private void SetCompletedState(LevelCompleteStateID state)
    {
        m_completedState = state;
        WinTrace.Add((state, m_winElapsed));
    }

    /// <summary>Entering Complete (only from Playing): the statistics are locked in and saved at once, then the timed sequence starts.</summary>
    private void EnterComplete()
    {
        m_state = LevelStateID.Complete;
        LevelComplete = true;
        LevelStatus = 0;
        Game.Log("Level " + ID + " won with " + Points + " points");
        QoChallengeLevelController.Current?.Deactivate();
        InLevel_UIEventHandler.Current?.HideNonLevelWinUI();
        MusicManager.AudioPlayer?.FadeOut(5f);
        SetValidDecayedObjects();
        if (LevelOrigin != 0)
        {
            SaveData_EnterLevelItem items = QoSaveLoad.LoadEnterLevelItem() ?? new SaveData_EnterLevelItem();
            items.items.Add(LevelOrigin);
            QoSaveLoad.SaveEnterLevelItem(items);
        }
        m_highScoreBeforeWin = Data.HighScore;
        LockInResultsOnce();
        Orrowin.services.analytics.AdjustEvents.OnLevelComplete(ID);
        LevelUtils.EndLevel(this, EnumLevelEndStatus.SUCCESS);
        if (Data.Saves)
        {
            SaveLevelStats();
        }
        QoSaveLoad.ForgetLevelEntry(ID);
        bool deadLand = Board is { IsDestroyed: false } b && b.HasDeadCells;
        if (!deadLand && (m_decayedObjects == null || m_decayedObjects.Count == 0))
        {
            SetToUnsummonDelayState();
            return;
        }
        ClearValidDecayedObjects();
        SetCompletedState(LevelCompleteStateID.PauseBeforeHealDeadLand);
        m_stateDelay = k_win_pauseBeforeHealDeadLand;
    }

    /// <summary>A level loaded won, or with its rewards already taken, goes straight to the return; its win was counted when it was won.</summary>
    public void JustLoaded_ButRewardsComplete_ExitToWorld()
    {
        m_state = LevelStateID.Complete;
        m_resultsLockedIn = true;
        SetCompletedState(LevelCompleteStateID.ReturnToWorldMap);
    }

    /// <summary>Every object in a killable state whose definition turns into something living on a win.</summary>
    public void SetValidDecayedObjects()
    {
        m_decayedObjects = null;
        m_decayedIndex = 0;
        if (DrawnObject.GuidMap.Count == 0)
        {
            return;
        }
        m_decayedObjects = new List<DrawnObject>();
        foreach (DrawnObject obj in DrawnObject.GuidMap.Values)
        {
            if (IsKillable(obj) && obj.MatchDefinition is { IsDecayObject: true })
            {
                m_decayedObjects.Add(obj);
            }
        }
    }

    public void ClearValidDecayedObjects()
    {
        m_decayedObjects?.Clear();
        m_decayedObjects = null;
        m_decayedIndex = 0;
    }

    private static bool IsKillable(DrawnObject obj) => !obj.IsDestroyed && !obj.IsIcon && obj.Idle;

    public void SetToUnsummonDelayState()
    {
        m_stateDelay = k_win_unsummonDelay;
        m_monstersToUnSummon = null;
        m_unsummonIndex = 0;
        foreach (Monster dragon in Monster.Monsters)
        {
            if (dragon.m_homeLevelID.Length > 0 && dragon.m_homeLevelID != ID)
            {
                (m_monstersToUnSummon ??= new List<Monster>()).Add(dragon);
            }
        }
        SetCompletedState(LevelCompleteStateID.UnSummon);
    }

    public void SetToSpawnLifeOnEmptyTilesState() => SetCompletedState(LevelCompleteStateID.CreateLifeOnEmptyTiles);

    private void Update_Complete(float dt)
    {
        m_winElapsed += dt;
        m_stateDelay -= dt;
        bool ready = m_stateDelay <= k_delaySlack;
        switch (m_completedState)
        {
            case LevelCompleteStateID.PauseBeforeHealDeadLand when ready:
                if (Board is { IsDestroyed: false } board && board.HasDeadCells)
                {
                    m_deadCells = Globals.RandomizedListCopy(board.DeadCells);
                    m_deadCellIndex = 0;
                    TilesHealedAutomaticallyAtEnd += m_deadCells.Count;
                    LevelUtils.levelStats.noOfTilesHealedByAutomaticallyAtEnd = m_deadCells.Count;
                }
                SetCompletedState(LevelCompleteStateID.HealDeadLand);
                m_stateDelay = k_win_pauseBetweenHeals;
                break;
            case LevelCompleteStateID.HealDeadLand:
                if (m_deadCells == null || m_deadCellIndex >= m_deadCells.Count)
                {
                    m_deadCells = null;
                    m_stateDelay = k_win_pauseBetweenHeals;
                    SetCompletedState(LevelCompleteStateID.BringDeadThingsToLife);
                    SetValidDecayedObjects();
                }
                else if (ready)
                {
                    m_stateDelay = k_win_pauseBetweenHeals;
                    Cell cell = m_deadCells[m_deadCellIndex++];
                    if (cell.DeathComponent is { } death)
                    {
                        death.InstantHeal(GlobalTuning.Level.s_winDeadTileRestorePointsMult);
                    }
                }
                break;
            case LevelCompleteStateID.BringDeadThingsToLife:
                if (m_decayedObjects == null || m_decayedIndex >= m_decayedObjects.Count)
                {
                    ClearValidDecayedObjects();
                    m_stateDelay = k_win_pauseBetweenHeals;
                    SetCompletedState(LevelCompleteStateID.CreateLifeOnEmptyTiles);
                }
                else if (ready)
                {
                    m_stateDelay = k_win_pauseBetweenHeals;
                    DrawnObject obj = m_decayedObjects[m_decayedIndex++];
                    if (IsKillable(obj) && !obj.Selected && obj.MatchDefinition?.TransformOnLevelWinLootTable?.DropPrefab() is { Length: > 0 } alive
                        && MatchObjectDefinition.Definitions.TryGetValue(alive, out MatchObjectDefinition? def))
                    {
                        obj.DestroyAndReplaceWith(def);
                    }
                }
                break;
            case LevelCompleteStateID.CreateLifeOnEmptyTiles:
                SetToUnsummonDelayState();
                break;
            case LevelCompleteStateID.UnSummon:
                if (m_monstersToUnSummon == null || m_unsummonIndex >= m_monstersToUnSummon.Count)
                {
                    m_monstersToUnSummon = null;
                    m_stateDelay = k_win_pauseBeforeLevelCompleteBanner;
                    SetCompletedState(LevelCompleteStateID.LevelWinBanner);
                }
                else if (ready)
                {
                    m_stateDelay = k_win_unsummonDelay;
                    Monster dragon = m_monstersToUnSummon[m_unsummonIndex++];
                    if (!dragon.IsDestroyed)
                    {
                        UnSummon(dragon);
                    }
                }
                break;
            case LevelCompleteStateID.LevelWinBanner when ready:
                InLevel_UIEventHandler.Current?.ShowLevelCompleteHeadline(Data.LevelCompleteSoundIndex);
                if (Game.Instance is { } game)
                {
                    if (Data.TimesWon <= 1 && m_resultsLockedIn)
                    {
                        game.LevelJustCompletedForFirstTime = ID;
                    }
                    game.LevelJustWon = ID;
                }
                m_stateDelay = k_win_displayLevelBannerFor;
                SetCompletedState(LevelCompleteStateID.PauseBeforeLevelStatsScreen);
                break;
            case LevelCompleteStateID.PauseBeforeLevelStatsScreen when ready:
                // The stars slammed are the stars kept: goals the win's last points completed count too.
                TopUpResults();
                SetCompletedState(LevelCompleteStateID.StarTally);
                m_starTallyState = StarTallyStateID.Star1;
                m_stateDelay = k_win_delayBeforeEachStar;
                InLevel_UIEventHandler.Current?.ShowWinStars(Data.ActiveStarGoals.Count > 0);
                break;
            case LevelCompleteStateID.StarTally when ready:
                Update_Complete_Stars();
                break;
            case LevelCompleteStateID.PointsTally:
                Update_Complete_Points(dt);
                break;
            case LevelCompleteStateID.BringHomeMenu:
                break;
            case LevelCompleteStateID.ReturnToWorldMap:
                ReturnAfterWin();
                break;
            case LevelCompleteStateID.NONE:
                GuiManager.ErrorMessage("Should not be in Level::Update_Complete() when m_completedState is set to NONE.");
                break;
            case LevelCompleteStateID.TimeTally:
                GuiManager.ErrorMessage("Unhandled Level Complete State: " + m_completedState);
                break;
        }
    }

    /// <summary>Dead tiles healed by the win itself (reported with the level's end).</summary>
    public int TilesHealedAutomaticallyAtEnd;

    /// <summary>The stars earned at this win: star goals complete (all chains in camps and events).</summary>
    public int StarsEarned => Data.GetNumStarGoalsComplete();

    private void Update_Complete_Stars()
    {
        int max = Data.MaxStars;
        int earned = StarsEarned;
        switch (m_starTallyState)
        {
            case StarTallyStateID.Star1:
                if (max > 0)
                {
                    StarSlam(1, earned >= 1, max);
                }
                m_starTallyState = StarTallyStateID.Star2;
                m_stateDelay = k_win_delayBeforeEachStar;
                break;
            case StarTallyStateID.Star2:
                if (max > 1)
                {
                    StarSlam(2, earned >= 2, max);
                }
                m_starTallyState = StarTallyStateID.Star3;
                m_stateDelay = k_win_delayBeforeEachStar;
                break;
            case StarTallyStateID.Star3:
                if (max > 2)
                {
                    StarSlam(3, earned >= 3, max);
                }
                m_starTallyState = StarTallyStateID.NONE;
                SetCompletedState(LevelCompleteStateID.PointsTally);
                m_pointsTallyState = PointsTallyStateID.PlayerScoreTickUp;
                m_stateDelay = k_win_delayBeforeScoreTickUp;
                m_uiTickUpTime = k_win_scoreTickUpSeconds;
                InLevel_UIEventHandler.Current?.Win_ShowScoreUIChunk(m_highScoreBeforeWin);
                break;
        }
    }

    /// <summary>The star slams of this win: number and whether it was earned (for the log and tests).</summary>
    public readonly List<(int Star, bool Earned)> StarSlams = new();

    private void StarSlam(int star, bool earned, int maxStars)
    {
        StarSlams.Add((star, earned));
        InLevel_UIEventHandler.Current?.StarSlam(star, earned, star == maxStars);
        if (earned)
        {
            Tween.ShakeCamera(2f);
        }
    }

    /// <summary>The tier the points reach: Epic, Great, Good or none, against the level's score targets (a target of 0 is none).</summary>
    public static WinStampTierID ScoreStampFor(int points, LevelData data) =>
        Reaches(points, data.ScoreTarget_Epic) ? WinStampTierID.Epic
        : Reaches(points, data.ScoreTarget_Great) ? WinStampTierID.Great
        : Reaches(points, data.ScoreTarget_Good) ? WinStampTierID.Good
        : WinStampTierID.NONE;

    // A level without a score target (0) stamps nothing for it, rather than Epic for any score.
    private static bool Reaches(int points, int target) => target > 0 && points >= target;

    private void Update_Complete_Points(float dt)
    {
        bool ready = m_stateDelay <= k_delaySlack;
        switch (m_pointsTallyState)
        {
            case PointsTallyStateID.PlayerScoreTickUp when ready:
                if (m_uiTickUpTime > 0f)
                {
                    m_uiTickUpTime = Math.Max(0f, m_uiTickUpTime - dt);
                    int shown = (int)((1f - m_uiTickUpTime / k_win_scoreTickUpSeconds) * Points);
                    InLevel_UIEventHandler.Current?.SetWinScore(shown);
                    soundSkipper++;
                    if (soundSkipper > k_soundSkipFrameCount)
                    {
                        soundSkipper -= k_soundSkipFrameCount;
                        HudSound.Play("SFX_WinScreenTickUps");
                    }
                    break;
                }
                InLevel_UIEventHandler.Current?.SetWinScore(Points);
                m_scoreStamp = Data.IsAHomeArea ? WinStampTierID.NONE : ScoreStampFor(Points, Data);
                Game.Log("Level " + ID + " ends: SUCCESS");
                if (m_scoreStamp != WinStampTierID.NONE)
                {
                    m_stateDelay = k_win_qualityStampDelay;
                    m_pointsTallyState = PointsTallyStateID.PlayerScoreQualityStamp;
                }
                else
                {
                    HighScoreCheck();
                }
                break;
            case PointsTallyStateID.PlayerScoreQualityStamp when ready:
                InLevel_UIEventHandler.Current?.AttachScoreStamp(m_scoreStamp);
                HighScoreCheck();
                break;
            case PointsTallyStateID.NewHighScoreRecord when ready:
                InLevel_UIEventHandler.Current?.ShowNewHighScoreStamp();
                m_pointsTallyState = PointsTallyStateID.WaitForContinueTap;
                break;
            case PointsTallyStateID.WaitForContinueTap:
                if (ContinueTapped())
                {
                    m_pointsTallyState = PointsTallyStateID.NONE;
                    SetCompletedState(LevelCompleteStateID.BringHomeMenu);
                    InLevel_UIEventHandler.Current?.HideWinScreen();
                    InLevel_UIEventHandler.SetUpBringHomeMenuState();
                }
                break;
            case PointsTallyStateID.NONE:
                GuiManager.ErrorMessage("In Level::Update_Complete_Points() when m_pointsTallyState is NONE. This should not happen.");
                break;
            case PointsTallyStateID.SpeedBonusTickUp:
            case PointsTallyStateID.SpeedBonusQualityStamp:
                GuiManager.ErrorMessage("In Level::Update_Complete_Points() -- unhandled state: " + m_pointsTallyState);
                break;
        }
    }

    private void HighScoreCheck()
    {
        // The score shown is the score kept, saved before the record is announced.
        TopUpResults();
        if (m_highScoreBeforeWin < Points)
        {
            m_stateDelay = k_win_delayBeforeHighScoreStamp;
            m_pointsTallyState = PointsTallyStateID.NewHighScoreRecord;
        }
        else
        {
            m_pointsTallyState = PointsTallyStateID.WaitForContinueTap;
        }
    }

    /// <summary>The bring-home menu (or the challenge reward) is done: the sequence ends with the return.</summary>
    public void BringHomeMenuDone() => SetCompletedState(LevelCompleteStateID.ReturnToWorldMap);

    /// <summary>The win's results into the statistics, once per win.</summary>
    private void LockInResultsOnce()
    {
        if (m_resultsLockedIn)
        {
            return;
        }
        m_resultsLockedIn = true;
        LevelComplete_LockInAccomplishedGoals();
        LevelComplete_LockInAnyProgressRewards();
        LevelComplete_LockInLevelStats();
        // The star totals (the world map's, the shop's unlocks) count the win at once.
        LevelDataManager.ReTallyNumStarsEarned();
    }

    /// <summary>The best stars: the count of star goals complete, never lower than the best before.</summary>
    public void LevelComplete_LockInAccomplishedGoals() => Data.MaxStarsAchieved = Math.Max(Data.MaxStarsAchieved, Data.GetNumStarGoalsComplete());

    public void LevelComplete_LockInAnyProgressRewards()
    {
        if (!Data.HasProgressRewards)
        {
            return;
        }
        if (WinsNeededForNextProgressReward(Data) == 1)
        {
            string reward = ProgressRewardPrefabName(Data);
            Data.RewardPrefabNameEarned = reward;
            if (reward.Length > 0)
            {
                // A whole object record of its own (a pooled bare one would be reset with the file and lost by the next win).
                SaveLoad.AddItemToSavedBringHomeRewards(reward, SaveLoad.BringHomeType.Level, CreateReason.Default);
            }
            Data.TimesWonSinceLastReward = 0;
            Data.NumProgressRewardsCollected++;
        }
        else
        {
            Data.TimesWonSinceLastReward++;
        }
    }

    public void LevelComplete_LockInLevelStats()
    {
        Data.TimesWon++;
        TopUpScoreAndTime();
    }

    /// <summary>
    /// A counted win takes in what came after it was counted (the win's merge points land after the goal's object
    /// is made, the healing adds more): the best stars, the high score and the time, saved at once.
    /// </summary>
    private void TopUpResults(bool save = true)
    {
        if (!m_resultsLockedIn)
        {
            return;
        }
        int stars = Data.MaxStarsAchieved, highScore = Data.HighScore;
        LevelComplete_LockInAccomplishedGoals();
        TopUpScoreAndTime();
        if (Data.MaxStarsAchieved != stars)
        {
            LevelDataManager.ReTallyNumStarsEarned();
        }
        if (save && Data.Saves && (Data.MaxStarsAchieved != stars || Data.HighScore != highScore))
        {
            SaveLevelStats();
        }
    }

    private void TopUpScoreAndTime()
    {
        if (Points > Data.HighScore)
        {
            Data.HighScore = Points;
        }
        if (m_playerTime < Data.BestTime || Data.BestTime <= 0f)
        {
            Data.BestTime = m_playerTime;
        }
    }

    private void ReturnAfterWin()
    {
        if (m_resultsLockedIn)
        {
            // Points the healing added after the win was counted still count for the high score.
            TopUpResults(save: false);
        }
        else
        {
            LockInResultsOnce();
        }
        Data.TimesExitedWithoutEnd = 0;
        if (Data.Saves)
        {
            SaveLevelStats();
        }
        m_completedState = LevelCompleteStateID.NONE;
        if (Game.Instance is not { } game)
        {
            return;
        }
        game.DeleteCurrentLevel = true;
        InLevel_UIEventHandler.Current?.ShowLoadTransition(ScriptLocalization.Get(LevelOrigin != 0 && game.IsCampUnlocked ? "Script/Loading_Camp" : "Script/Loading_WorldMap"));
        if (LevelOrigin != 0 && game.IsCampUnlocked)
        {
            game.LoadLevel(game.m_mostRecentHomeID);
        }
        else
        {
            game.Request_LoadWorldMap(true);
        }
    }

    /// <summary>
    /// SEAM: a summoned dragon goes back to its home board: its record moves home in the owned list and it
    /// leaves this board. The owned-dragon work's own unsummon (particles, sound) replaces this.
    /// </summary>
    private static void UnSummon(Monster dragon)
    {
        dragon.m_currentLevelID = dragon.m_homeLevelID;
        OwnedMonsterManager.UpdateMonsterData(dragon);
        HudSound.Play("SFX_UnSummonDragon");
        dragon.DestroyDrawnObject(DeathReasonID.UnSummoned);
    }

    /// <summary>The progress reward the level is working towards: the ladder repeats its three rewards.</summary>
    public static string ProgressRewardPrefabName(LevelData data) =>
        !data.HasProgressRewards ? ""
        : (data.NumProgressRewardsCollected % 3) switch
        {
            0 => data.LevelProgressReward1,
            1 => GlobalTuning.LevelData.k_levelProgressReward2,
            _ => GlobalTuning.LevelData.k_levelProgressReward3,
        };

    /// <summary>Wins still needed for the next progress reward; without progress rewards the integer maximum.</summary>
    public static int WinsNeededForNextProgressReward(LevelData data) =>
        !data.HasProgressRewards ? int.MaxValue
        : GlobalTuning.LevelData.WinsNeededForProgressReward(data.NumProgressRewardsCollected) - data.TimesWonSinceLastReward;
}
