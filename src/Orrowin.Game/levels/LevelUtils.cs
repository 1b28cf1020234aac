using System.Globalization;
using Orrowin.foundation.logging;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>
/// The start and end bookkeeping of a level with its play counters, the win's return to the world map, and
/// the level-progress commands of the server rewards and the debug panel.
/// </summary>
public static class LevelUtils
{
    /// <summary>The counters of the level being played; zeroed at every scene change.</summary>
    public static readonly LevelStats levelStats = new();

    public static LevelStats Stats => levelStats;

    private static Level? s_endedLevel;

    /// <summary>The status the last <see cref="EndLevel"/> reported (for the analytics line and tests).</summary>
    public static EnumLevelEndStatus? LastEndStatus { get; private set; }

    public static void StartLevel(Level? level)
    {
        if (level == null)
        {
            return;
        }
        s_endedLevel = null;
        LastEndStatus = null;
    }

    /// <summary>
    /// Ends the level once with its status (the camp always reports CAMP) and reports it with the counters and
    /// the quests of its star goals; a level already ended ignores later calls.
    /// </summary>
    public static void EndLevel(Level? level, EnumLevelEndStatus status)
    {
        if (level == null || ReferenceEquals(s_endedLevel, level))
        {
            return;
        }
        bool[] quests = new bool[3];
        foreach (Goal goal in level.Data.ActiveStarGoals)
        {
            if (goal.Complete && (int)goal.ChainID is >= 0 and <= 2 and int chain)
            {
                quests[chain] = true;
            }
        }
        EnumLevelEndStatus final = level.Data.IsAHomeArea ? EnumLevelEndStatus.CAMP : status;
        s_endedLevel = level;
        LastEndStatus = final;
        if (!level.Data.IsAHomeArea)
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "离开关卡:{0},{1}", level.ID, final));
        }
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "end_level status={0} level={1} played={2} points={3} merges={4} moves={5} combos={6} quests={7}{8}{9}",
            final, level.ID, level.Data.TimesPlayed, level.Points, levelStats.mergeCount, levelStats.movesCount, levelStats.comboCount,
            quests[0] ? 1 : 0, quests[1] ? 1 : 0, quests[2] ? 1 : 0));
    }

    /// <summary>
    /// The bookkeeping of a won level once its win sequence has run: the win, its stars, best time and score go
    /// into the level's statistics; its save goes; the world map learns what was just won (and whether for the
    /// first time) and the game returns there. The heads-up work's win sequence calls this at its end.
    /// </summary>
    public static void CompleteLevelAndReturnToWorldMap(Level level)
    {
        LevelData row = level.Data;
        if (row.IsAHomeArea)
        {
            return;
        }
        int stars = row.GetNumStarGoalsComplete();
        bool first = row.TimesWon == 0;
        row.TimesWon++;
        row.TimesWonSinceLastReward++;
        row.TimesExitedWithoutEnd = 0;
        row.MaxStarsAchieved = Math.Max(row.MaxStarsAchieved, Math.Min(stars, row.ActiveStarGoals.Count));
        row.HighScore = Math.Max(row.HighScore, level.Points);
        if (row.BestTime < 0f || level.m_playerTime < row.BestTime)
        {
            row.BestTime = level.m_playerTime;
        }
        if (row.HasProgressRewards && row.TimesWonSinceLastReward >= Component_WUI_LevelInfoPanel.WinsNeededForReward)
        {
            row.TimesWonSinceLastReward = 0;
            row.NumProgressRewardsCollected++;
            row.RewardPrefabNameEarned = row.LevelProgressReward1;
        }
        level.SetState(LevelStateID.Complete);
        EndLevel(level, EnumLevelEndStatus.SUCCESS);
        Game.m_levelJustWon = level.ID;
        if (first)
        {
            Game.m_levelIDJustCompletedForFirstTime = level.ID;
        }
        level.SaveLevelStats();
        LevelDataManager.ReTallyNumStarsEarned();
        WorldMapManager.RefreshTowerActiveState();
        WorldMapManager.Init();
        if (Game.Instance is { } game)
        {
            game.DeleteCurrentLevel = true;
            game.Request_LoadWorldMap(true);
        }
    }

    /// <summary>Seconds between the last star goal and the return to the world map, while the level stops playing.</summary>
    public const float k_winReturnDelay = 2f;

    /// <summary>
    /// What a level does once all its star goals are complete. SEAM: the heads-up work's win sequence (banner,
    /// bring-home menu, victory chest) replaces this; its last step calls <see cref="CompleteLevelAndReturnToWorldMap"/>.
    /// </summary>
    public static Action<Level> WinSequence = DefaultWinSequence;

    private static void DefaultWinSequence(Level level)
    {
        level.SetState(LevelStateID.Complete);
        Game.Instance?.StartRoutine(ReturnAfter(level));
    }

    private static System.Collections.IEnumerator ReturnAfter(Level level)
    {
        yield return Orrowin.Engine.Routines.Wait.Seconds(k_winReturnDelay);
        if (Game.Instance?.CurrentLevel != level)
        {
            yield break;
        }
        if (Component_WUI_BringHomeMenu.ShouldShowFor(level) && Orrowin.Engine.GameHost.HasCurrent)
        {
            Component_WUI_BringHomeMenu.TriggerBringHomeMenu(Orrowin.Engine.GameHost.Current, level, () => CompleteLevelAndReturnToWorldMap(level));
        }
        else
        {
            CompleteLevelAndReturnToWorldMap(level);
        }
    }

    /// <summary>Watches the goals for the win of the current level; installed once per run by the data load.</summary>
    public static void InstallWinWatch()
    {
        Goal.Completed -= OnGoalCompleted;
        Goal.Completed += OnGoalCompleted;
        Game.SceneChangeCleanupActions -= Component_WUI_BringHomeMenu.SceneChangeCleanup;
        Game.SceneChangeCleanupActions += Component_WUI_BringHomeMenu.SceneChangeCleanup;
    }

    private static void OnGoalCompleted(Goal goal)
    {
        if (Game.Instance?.CurrentLevel is { m_state: LevelStateID.Playing } level && level.Data.ActiveStarGoals.Contains(goal) && AllStarGoalsComplete(level))
        {
            WinSequence(level);
        }
    }

    /// <summary>A level of the first region counts as won once every one of its star goals is complete.</summary>
    public static bool AllStarGoalsComplete(Level level) =>
        !level.Data.IsAHomeArea && level.Data.ActiveStarGoals.Count > 0 && level.Data.ActiveStarGoals.All(g => g.Complete);

    // ---- level-progress commands --------------------------------------------------------------

    /// <summary>Statistics of a won level with the stars; false, changing nothing, when the level already has statistics.</summary>
    public static bool UnlockLevel(string levelId, int stars)
    {
        string file = levelId + LevelData.k_levelDataTagSuffix;
        if (QoSaveLoad.LoadObject(file) != null)
        {
            return false;
        }
        QoSaveLoad.Save(file, new SaveData_LevelStats
        {
            m_maxStarsAchieved = stars,
            m_timesWon = 1,
            m_timesLost = 0,
            m_highScore = 100,
            m_bestTime = 60f,
            m_timesWonSinceLastReward = 1,
            m_numProgressRewardsCollected = 0,
            m_timesExitedWithoutEnd = 0,
        });
        return true;
    }

    /// <summary>Every level whose chain number truncates to at most <paramref name="levelNumber"/> is unlocked with the stars.</summary>
    public static void UnlockUntil(int levelNumber, int stars)
    {
        foreach (LevelData row in LevelDataManager.LevelData.Values.ToList())
        {
            if (row.LevelChainNumber.Length == 0)
            {
                continue;
            }
            if (!double.TryParse(row.LevelChainNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
            {
                EngineLog.Exception(new FormatException("chain number \"" + row.LevelChainNumber + "\" of " + row.LevelID));
                continue;
            }
            if (levelNumber >= (int)Math.Truncate(number) && UnlockLevel(row.LevelID, stars))
            {
                row.LoadSaveFileData();
            }
        }
    }

    public static void ResetStatics()
    {
        WinSequence = DefaultWinSequence;
        levelStats.Reset();
        s_endedLevel = null;
        LastEndStatus = null;
    }
}

public sealed class LevelStats
{
    public int mergeCount;
    public int comboCount;
    public int movesCount;
    public int orderCount;
    public int coinsEarned;
    public int gemsEarned;
    public int stonesEarned;
    public int lifeEarned;
    public int noOfTilesHealedByHearts;
    public int noOfTilesHealedByAutomaticallyAtEnd;

    public void Reset()
    {
        mergeCount = 0;
        comboCount = 0;
        movesCount = 0;
        orderCount = 0;
        coinsEarned = 0;
        gemsEarned = 0;
        stonesEarned = 0;
        lifeEarned = 0;
        noOfTilesHealedByHearts = 0;
        noOfTilesHealedByAutomaticallyAtEnd = 0;
    }
}
