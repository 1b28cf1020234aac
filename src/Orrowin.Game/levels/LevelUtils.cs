using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.levels;

/// <summary>
/// The start and end bookkeeping of a level with its play counters, and the level-progress commands of the
/// server rewards and the debug panel.
/// </summary>
public static class LevelUtils
{
    /// <summary>The level bookkeeping of one game.</summary>
    private sealed class State
    {
        public readonly LevelStats Stats = new();
        public Level? EndedLevel;
        public EnumLevelEndStatus? LastEndStatus;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The counters of the level being played; zeroed at every scene change.</summary>
    public static LevelStats levelStats => S.Stats;

    public static LevelStats Stats => S.Stats;

    /// <summary>The status the last <see cref="EndLevel"/> reported (for the analytics line and tests).</summary>
    public static EnumLevelEndStatus? LastEndStatus { get => S.LastEndStatus; private set => S.LastEndStatus = value; }

    public static void StartLevel(Level? level)
    {
        if (level == null)
        {
            return;
        }
        State s = S;
        s.EndedLevel = null;
        s.LastEndStatus = null;
        if (services.analytics.QoAnalyticsHelper.TakesEvents)
        {
            LevelData data = level.Data;
            services.analytics.QoAnalyticsHelper.SendStartLevelEvent(data.IsAHomeArea, level.m_playerTime <= 0f, level.ID, LevelDataManager.GetNumLevelsWon(),
                data.TimesPlayed, TotalLevelsPlayed(), economy.wallet.Currencies.Emblems, economy.wallet.Currencies.Premium, economy.wallet.Currencies.Stone, data.IsSecret, data.IsChallenge);
        }
    }

    private static int TotalLevelsPlayed()
    {
        int total = 0;
        foreach (LevelData data in LevelDataManager.LevelData.Values)
        {
            total += data.TimesPlayed;
        }
        return total;
    }

    /// <summary>The "endgame" report of a level's end, with the counters of the level.</summary>
    private static void SendEndEvent(Level level, EnumLevelEndStatus final, LevelStats stats, bool[] quests)
    {
        if (!services.analytics.QoAnalyticsHelper.TakesEvents)
        {
            return;
        }
        LevelData data = level.Data;
        int healed = level.Board is { IsDestroyed: false } board ? board.GetHealedCellCount() - board.GetInitialHealedCellCount() : 0;
        int byMerge = Math.Max(0, healed - stats.noOfTilesHealedByHearts - stats.noOfTilesHealedByAutomaticallyAtEnd);
        services.analytics.QoAnalyticsHelper.SendEndLevelEvent(final, level.ID, data.TimesPlayed, TotalLevelsPlayed(), level.m_playerTime, level.Points,
            stats.mergeCount, stats.movesCount, stats.orderCount, stats.comboCount, quests[0], quests[1], quests[2], stats.coinsEarned,
            stats.gemsEarned, stats.stonesEarned, byMerge, stats.noOfTilesHealedByHearts, stats.noOfTilesHealedByBoosts, stats.noOfTilesHealedByAutomaticallyAtEnd, stats.allTilesHealed,
            data.IsSecret, data.IsAHomeArea, data.IsChallenge, Orrowin.foundation.config.ReraderIppConfig.CHALLENGE_LEVELS_OPTIONAL);
    }

    /// <summary>
    /// Ends the level once with its status (the camp always reports CAMP) and reports it with the counters and
    /// the quests of its star goals; a level already ended ignores later calls.
    /// </summary>
    public static void EndLevel(Level? level, EnumLevelEndStatus status)
    {
        State s = S;
        if (level == null || ReferenceEquals(s.EndedLevel, level))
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
        s.EndedLevel = level;
        s.LastEndStatus = final;
        // The level's own end: its asynchronous work stops and the leave is logged.
        level.TriggerLevelEnd(final);
        SendEndEvent(level, final, s.Stats, quests);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "end_level status={0} level={1} played={2} points={3} merges={4} moves={5} combos={6} quests={7}{8}{9}",
            final, level.ID, level.Data.TimesPlayed, level.Points, s.Stats.mergeCount, s.Stats.movesCount, s.Stats.comboCount,
            quests[0] ? 1 : 0, quests[1] ? 1 : 0, quests[2] ? 1 : 0));
    }

    /// <summary>At every scene change the bring-home menu forgets its entries; installed once per run by the data load.</summary>
    public static void InstallSceneCleanups()
    {
        Game.SceneChangeCleanupActions -= Component_WUI_BringHomeMenu.SceneChangeCleanup;
        Game.SceneChangeCleanupActions += Component_WUI_BringHomeMenu.SceneChangeCleanup;
    }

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
    /// <summary>Land healed by boosters: the booster buttons are retired in this edition, so none is (the report carries 0).</summary>
    public int noOfTilesHealedByBoosts;
    public int noOfTilesHealedByAutomaticallyAtEnd;
    /// <summary>Whether every tile was healed: nothing in this edition sets it (the report carries false).</summary>
    public bool allTilesHealed;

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
        noOfTilesHealedByBoosts = 0;
        noOfTilesHealedByAutomaticallyAtEnd = 0;
        allTilesHealed = false;
    }
}
