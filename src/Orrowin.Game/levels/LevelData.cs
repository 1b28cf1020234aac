using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.levels;

/// <summary>The kind of live-event level a row describes.</summary>
public enum EventTypeID
{
    NONE = 0,
    Type1_ResourceCollection = 1,
    Type2_ScorePuzzle = 2,
}

/// <summary>
/// One playable area: its row of the level sheet, the player's statistics for it (its "_stats" record) and the
/// goals the goal sheet files into it.
/// </summary>
public sealed partial class LevelData
{
    public const string k_levelDataTagSuffix = "_stats";
    public const string k_homeStatsFileSuffix = "_homeStats";
    public const string k_NUMBER_SIGN = "{#}";
    public const float StartZoomMultiplierIf4x3 = 1.267f;

    // ---- sheet columns ----
    public string LevelID = "";
    public int MapVersion;
    public string LevelChainNumber = "";
    public string LevelCompletion_PrefabName = "";
    public int LevelCompletion_PrefabAmount;
    /// <summary>The level's music among the level tracks; an index outside them plays the nearest one.</summary>
    public int MusicTrackIndex;
    public string m_locKey_levelBanner = "";
    public string m_locKey_nameOnMapOverride = "";
    public bool IsAHomeArea;
    public bool IsChallenge;
    public bool IsSecret;
    public bool IsTest;
    public bool Saves = true;
    public bool StartsVisible;
    /// <summary>The prefix of the level's loot tables ("#LevelLoot_" + S stands for prefix + S here).</summary>
    public string LevelLootPrefix = "";
    public int EnergyCost;
    public string TomeTipID = "";
    public bool ShowArrowOnTomeTip;
    public string LevelStartTipID = "";
    public string[]? m_levelUnlockIDs;
    public EventTypeID EventType = EventTypeID.NONE;
    public string? UnlockIndexGoal;
    public string VadodadTowerID = "";
    public int LevelCompleteSoundIndex = 3;
    public string? GoalRewardPrefab;
    public List<string>? ShopTags;
    public float TimeTarget_Good, TimeTarget_Great, TimeTarget_Epic;
    public int ScoreTarget_Good, ScoreTarget_Great, ScoreTarget_Epic;
    public float ChallengeTimeLimitSecondsVersion1;
    public float ChallengeTimeLimitSecondsPurchase = 60f;
    /// <summary>Where a fresh board's camera starts: world x, y and the zoom (orthographic size).</summary>
    public bool HasStartCameraVars;
    public System.Numerics.Vector3 StartCameraVars;
    /// <summary>The start zoom on a 4:3 screen when above 0; otherwise the zoom times <see cref="StartZoomMultiplierIf4x3"/>.</summary>
    public float StartZoom4x3Override;
    public string EnemyScenarioID = "";
    public int MaxFreeLoot;
    public string LevelProgressReward1 = "";

    // Bring-home rewards of a won level (the columns are optional; an empty one offers nothing).
    public string FreeRewardEgg = "";
    public string RareRewardEgg = "";
    public string PremiumReward = "";
    public float PremiumRewardChance;
    public string FreeCoin1 = "";
    public RangeI FreeCoin_CountRange = new(1, 1);
    public string ExaltedReward_Nest = "";
    public string EliteReward_Nest = "";
    public string FreeReward_Chance1 = "";
    public string FreeReward_Chance2 = "";
    public bool CreationLootDisabled;

    /// <summary>The victory chests a win offers by tier ("Timed Chest Prefix" P: P+"T1".."T3"); none without the column.</summary>
    public string[]? TimedChests_BasicSize;

    /// <summary>The big-size victory chests by tier (P+"T1_Big".."T3_Big").</summary>
    public string[]? TimedChests_BigSize;

    public bool HasTimedChests => TimedChests_BasicSize != null && TimedChests_BigSize != null;

    /// <summary>Whether a win offers the bring-home menu's generated rewards.</summary>
    public bool HasPickAndChooseRewards => !IsAHomeArea && (FreeRewardEgg.Length > 0 || FreeCoin1.Length > 0 || FreeReward_Chance1.Length > 0 || FreeReward_Chance2.Length > 0);

    /// <summary>One of the level's reward eggs: either of the two by a coin flip when both are set, else the one set; none without.</summary>
    public MatchObjectDefinition? GetRandomEggRewardDef()
    {
        string name = FreeRewardEgg.Length > 0 && RareRewardEgg.Length > 0
            ? (Orrowin.shell.Globals.CoinFlip() ? FreeRewardEgg : RareRewardEgg)
            : FreeRewardEgg.Length > 0 ? FreeRewardEgg : RareRewardEgg;
        return name.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) ? def : null;
    }

    /// <summary>The template of <see cref="GetRandomEggRewardDef"/>, or none.</summary>
    public string? GetRandomEggReward() => GetRandomEggRewardDef()?.PrefabName;

    private void ReadBringHomeColumns(ExcelRow row)
    {
        FreeRewardEgg = Text(row, "Free Reward Egg");
        RareRewardEgg = Text(row, "Rare Reward Egg");
        PremiumReward = Text(row, "Premium Reward");
        PremiumRewardChance = Cell(row, "Premium Reward Chance").Float;
        FreeCoin1 = Text(row, "Free Coin 1");
        if (Text(row, "Free Coin Count Range").Length > 0 && Cell(row, "Free Coin Count Range").RangeI is { } coins)
        {
            FreeCoin_CountRange = coins;
        }
        ExaltedReward_Nest = Text(row, "Exalted Reward Nest");
        EliteReward_Nest = Text(row, "Elite Reward Nest");
        FreeReward_Chance1 = Text(row, "Free Reward 1");
        FreeReward_Chance2 = Text(row, "Free Reward 2");
        CreationLootDisabled = Cell(row, "Creation Loot Disabled").Bool;
        string chests = Text(row, "Timed Chest Prefix");
        if (chests.Length > 0)
        {
            TimedChests_BasicSize = [chests + "T1", chests + "T2", chests + "T3"];
            TimedChests_BigSize = [chests + "T1_Big", chests + "T2_Big", chests + "T3_Big"];
        }
    }

    // ---- statistics ----
    public int MaxStarsAchieved;
    public int HighScore;
    public int TimesWon;
    public int TimesLost;
    public int TimesWonSinceLastReward;
    public int NumProgressRewardsCollected;
    public float BestTime = -1f;
    public int TimesExitedWithoutEnd;
    public string lastEventID = "";
    public SaveData_HomeStats? HomeStats;

    // ---- goals ----
    public UberDictionary<string, Goal>? AllGoalsIDMap;
    public readonly List<Goal> ActiveStarGoals = new();

    /// <summary>A goal a tester put in the first star slot of a chained area (debug mode only); none normally.</summary>
    public Goal? TestGoal;
    public UberDictionary<GoalChainID, List<Goal>>? ChainGoals;
    public readonly UberDictionary<FogGroupID, Goal> FogGoals = new("FogGoals", "LevelData");
    public readonly List<Goal> plusMapGoals = new();
    public readonly Dictionary<string, Goal> UnlockLevelGoals = new(StringComparer.Ordinal);

    public readonly List<LevelData> Children = new();
    public readonly List<LevelData> Parents = new();

    /// <summary>An area with the defaults only (no row, no statistics read).</summary>
    public LevelData()
    {
    }

    /// <summary>The area of one sheet row, with its statistics read from the store.</summary>
    public LevelData(ExcelRow row)
    {
        LevelID = Text(row, "Level ID");
        MapVersion = Cell(row, "Ver").Int32;
        LevelChainNumber = Text(row, "Chain #");
        LevelCompletion_PrefabName = Text(row, "Level Completion: Prefab Needed");
        LevelCompletion_PrefabAmount = Cell(row, "Level Completion: Prefab Count").Int32;
        MusicTrackIndex = Cell(row, "Music").Int32;
        m_locKey_levelBanner = Text(row, "Key - Banner");
        m_locKey_nameOnMapOverride = Text(row, "Key - Map Name Override");
        IsAHomeArea = Cell(row, "Is a Home Area").Bool;
        IsChallenge = Cell(row, "Challenge?").Bool;
        IsSecret = Cell(row, "Secret?").Bool;
        IsTest = Cell(row, "Test?").Bool;
        Saves = !Cell(row, "Don't Save?").Bool;
        StartsVisible = Cell(row, "Starts Visible").Bool;
        LevelLootPrefix = Text(row, "Level Loot Prefix");
        EnergyCost = Orrowin.economy.wallet.ChaliceTestManager.GetChaliceCostForLevel(LevelID, Cell(row, "Energy Cost").Int32);
        TomeTipID = Text(row, "Tome Tip");
        ShowArrowOnTomeTip = Cell(row, "Show Arrow on Tome Tip").Bool;
        LevelStartTipID = Text(row, "Level Start Tip");
        m_levelUnlockIDs = Cell(row, "Level Unlocks").StringArray;
        ExcelCell eventType = Cell(row, "Event Type");
        if (eventType.HasValue)
        {
            int value = eventType.Int32;
            EventType = value is >= 0 and <= 2 ? (EventTypeID)value : EventTypeID.NONE;
        }
        ExcelCell unlockIndex = Cell(row, "UnlockIndexGoal");
        UnlockIndexGoal = unlockIndex.HasValue ? unlockIndex.cellData : null;
        VadodadTowerID = Text(row, "Vadodad Tower ID");
        ExcelCell sound = Cell(row, "Level Complete Sound Index");
        LevelCompleteSoundIndex = sound.HasValue ? sound.Int32 : 0;
        if (LevelCompleteSoundIndex is < 1 or > 5)
        {
            if (!IsAHomeArea)
            {
                Orrowin.foundation.logging.EngineLog.Warning("Unsupported Level Complete Music Index: " + LevelCompleteSoundIndex + ", in level titled: " + LevelBanner + " - " + LevelID);
            }
            LevelCompleteSoundIndex = 1;
        }
        ExcelCell reward = Cell(row, "Goal Reward Prefab");
        GoalRewardPrefab = reward.HasValue && MatchObjectDefinition.Definitions.ContainsKey(reward.cellData) ? reward.cellData : null;
        ShopTags = Cell(row, "Shop Tags").StringArray?.ToList();
        if (!IsAHomeArea)
        {
            TimeTarget_Good = Minutes(row, "Good");
            TimeTarget_Great = Minutes(row, "Great");
            TimeTarget_Epic = Minutes(row, "Epic");
            ScoreTarget_Good = Cell(row, "Good Score").Int32;
            ScoreTarget_Great = Cell(row, "Great Score").Int32;
            ScoreTarget_Epic = Cell(row, "Epic Score").Int32;
        }
        if (IsChallenge)
        {
            ChallengeTimeLimitSecondsVersion1 = Cell(row, "v1 Mins").Float * 60f + Cell(row, "v1 Secs").Float;
        }
        ExcelCell inc = Cell(row, "Challenge Secs Inc");
        if (inc.HasValue)
        {
            ChallengeTimeLimitSecondsPurchase = inc.Float;
        }
        ExcelCell x = Cell(row, "Start X"), y = Cell(row, "Start Y"), zoom = Cell(row, "Zoom 16x9");
        if (x.HasValue && y.HasValue && zoom.HasValue)
        {
            StartCameraVars = new System.Numerics.Vector3(x.Float, y.Float, zoom.Float);
            StartZoom4x3Override = Cell(row, "Zoom 4x3").Float;
            HasStartCameraVars = true;
        }
        EnemyScenarioID = Text(row, "Enemy Scenario ID");
        MaxFreeLoot = Cell(row, "Max Free Loot").Int32;
        LevelProgressReward1 = Text(row, "Progress Reward 1");
        ReadChallengeRecord(row);
        ReadWindLoot(row);
        ReadBringHomeColumns(row);
        LoadSaveFileData();
        TryLoadHomeStats();
    }

    /// <summary>The loot the wind carries across the level, from the "Wind Loot" columns of its row; none without them.</summary>
    public WindLoot? WindLootData => m_windLootFromRow;

    private static readonly ExcelCell s_empty = new("");

    /// <summary>The cell of a column; a column the sheet lacks reads as empty (the content tool checks the columns).</summary>
    internal static ExcelCell Cell(ExcelRow row, string header) => row.HasColumn(header) ? row[header] ?? s_empty : s_empty;

    private static string Text(ExcelRow row, string header) => Cell(row, header).cellData;

    private static float Minutes(ExcelRow row, string tier) => Cell(row, tier + " Mins").Float * 60f + Cell(row, tier + " Secs").Float;

    // ---- derived ----
    public bool IsEventLevel => EventType != EventTypeID.NONE;
    public bool IsALevel => !IsAHomeArea;
    public bool EverCompleted => TimesWon > 0;
    public int TimesPlayed => TimesWon + TimesLost;
    public int ChallengeStars => Math.Min(TimesWon, 3);
    public int CombinedStarTotal => IsChallenge ? MaxStarsAchieved + ChallengeStars : MaxStarsAchieved;
    public bool HasWinCondition => LevelCompletion_PrefabName.Length > 0;
    public bool HasVadodadTower => VadodadTowerID.Length > 0;
    public bool HasProgressRewards => !IsAHomeArea && LevelProgressReward1.Length > 0;
    public bool HasEnemyScenario => EnemyScenarioID.Length > 0;
    public int MaxStars => IsAHomeArea || IsEventLevel ? GoalChainTotalCount : ActiveStarGoals.Count;

    /// <summary>The banner's localized text with the chain number put in; empty without a banner key.</summary>
    public string LevelBanner => m_locKey_levelBanner.Length == 0 ? "" : DoLevelNameAndBannerSubstitutions(ScriptLocalization.Get(m_locKey_levelBanner));

    public string DoLevelNameAndBannerSubstitutions(string text) =>
        LevelChainNumber.Length > 0 ? text.Replace(k_NUMBER_SIGN, LevelChainNumber, StringComparison.Ordinal) : text;

    // ---- statistics ----

    /// <summary>Reads the area's statistics record; without one every statistic starts at 0.</summary>
    public void LoadSaveFileData()
    {
        SaveData_LevelStats? record = QoSaveLoad.LoadRecord<SaveData_LevelStats>(LevelID + k_levelDataTagSuffix);
        InitWithSaveFileData(record ?? new SaveData_LevelStats());
    }

    public void TryLoadHomeStats()
    {
        if (IsAHomeArea && QoSaveLoad.LoadRecord<SaveData_HomeStats>(k_homeStatsFileSuffix) is { } stats)
        {
            HomeStats = stats;
        }
    }

    public void InitWithSaveFileData(SaveData_LevelStats record)
    {
        TimesWon = record.m_timesWon;
        TimesLost = record.m_timesLost;
        MaxStarsAchieved = record.m_maxStarsAchieved;
        HighScore = record.m_highScore;
        BestTime = record.m_bestTime;
        TimesWonSinceLastReward = record.m_timesWonSinceLastReward;
        NumProgressRewardsCollected = record.m_numProgressRewardsCollected;
        TimesExitedWithoutEnd = record.m_timesExitedWithoutEnd;
        lastEventID = record.m_eventID ?? "";
    }

    public SaveData_LevelStats GetSaveDataObject() => new()
    {
        m_timesWon = TimesWon,
        m_timesLost = TimesLost,
        m_maxStarsAchieved = MaxStarsAchieved,
        m_highScore = HighScore,
        m_bestTime = BestTime,
        m_timesWonSinceLastReward = TimesWonSinceLastReward,
        m_numProgressRewardsCollected = NumProgressRewardsCollected,
        m_timesExitedWithoutEnd = TimesExitedWithoutEnd,
        m_eventID = lastEventID,
    };

    /// <summary>Links the areas this one unlocks (run once the whole sheet is read).</summary>
    public void PostLoadProcess()
    {
        if (m_levelUnlockIDs == null)
        {
            return;
        }
        foreach (string id in m_levelUnlockIDs)
        {
            if (LevelDataManager.LevelData.TryGetValue(id, out LevelData? child))
            {
                Children.Add(child);
                child.Parents.Add(this);
            }
            else
            {
                GuiManager.ErrorMessage("Level Data for level " + LevelID + " specifies a Level Unlock that is not a valid ID: " + id);
            }
        }
    }

    // ---- goals ----

    public List<Goal>? GoalChainA => Chain(GoalChainID.A);
    public List<Goal>? GoalChainB => Chain(GoalChainID.B);
    public List<Goal>? GoalChainC => Chain(GoalChainID.C);

    private List<Goal>? Chain(GoalChainID id) => ChainGoals != null && ChainGoals.TryGetValue(id, out List<Goal>? list) ? list : null;

    public int GoalChainTotalCount => (GoalChainA?.Count ?? 0) + (GoalChainB?.Count ?? 0) + (GoalChainC?.Count ?? 0);

    public static int CountCompleteGoalsInList(List<Goal>? list)
    {
        // A plain walk: the camp's saves and star tallies count these often, and a walk allocates nothing.
        int done = 0;
        foreach (Goal goal in list ?? [])
        {
            done += goal.Complete ? 1 : 0;
        }
        return done;
    }

    public int GoalsCompleteInAllChains => CountCompleteGoalsInList(GoalChainA) + CountCompleteGoalsInList(GoalChainB) + CountCompleteGoalsInList(GoalChainC);

    public int GoalsCompleteInCurrentStarSet => CountCompleteGoalsInList(ActiveStarGoals);

    public int GetNumStarGoalsComplete() => IsAHomeArea || IsEventLevel ? GoalsCompleteInAllChains : GoalsCompleteInCurrentStarSet;

    /// <summary>Every goal whose progress the area's save keeps: star or chain goals, dragon-power-plus and unlock goals.</summary>
    public IEnumerable<Goal> SavedGoals()
    {
        IEnumerable<Goal> stars = IsAHomeArea || IsEventLevel
            ? (GoalChainA ?? new()).Concat(GoalChainB ?? new()).Concat(GoalChainC ?? new())
            : ActiveStarGoals;
        return stars.Concat(plusMapGoals).Concat(UnlockLevelGoals.Values).Distinct();
    }

    public Goal? GetGoal(string localId) => AllGoalsIDMap != null && AllGoalsIDMap.TryGetValue(localId, out Goal? goal) ? goal : null;

    public void TryVerifyUniqueLocalID_AndAddToGoalIDMap(Goal goal)
    {
        AllGoalsIDMap ??= new UberDictionary<string, Goal>("ChainGoalIDMap", "LevelData");
        if (AllGoalsIDMap.ContainsKey(goal.LocalID))
        {
            GuiManager.ErrorMessage("填表错误: 2+个任务 在关卡[" + LevelID + "]中设置了相同的Goal ID " + goal.LocalID);
            return;
        }
        AllGoalsIDMap.Add(goal.LocalID, goal);
    }

    public void AddChainGoal(Goal goal)
    {
        if (goal.ChainID == GoalChainID.NONE)
        {
            GuiManager.ErrorMessage("Trying to add a Chain Goal, but the goal does not have a chain set: " + goal);
            return;
        }
        if (!IsAHomeArea && !IsEventLevel)
        {
            GuiManager.ErrorMessage("Trying to add a Chain Goal to a non-home level: " + goal);
            return;
        }
        ChainGoals ??= new UberDictionary<GoalChainID, List<Goal>>("ChainGoals", "LevelData");
        if (!ChainGoals.TryGetValue(goal.ChainID, out List<Goal>? list))
        {
            list = new List<Goal>();
            ChainGoals.Add(goal.ChainID, list);
        }
        list.Add(goal);
        goal.ChainQuestNumber = list.Count;
    }

    /// <summary>In chained areas the star slots hold the first unfinished goal of chain A, then B, then C.</summary>
    public void TryUpdateActiveGoalSetIfChainsExist()
    {
        if (!IsAHomeArea && !IsEventLevel)
        {
            return;
        }
        ActiveStarGoals.Clear();
        foreach (List<Goal>? chain in new[] { GoalChainA, GoalChainB, GoalChainC })
        {
            if (chain?.FirstOrDefault(g => !g.Complete) is { } next)
            {
                ActiveStarGoals.Add(next);
            }
        }
        if (TestGoal != null && Orrowin.debug.GameDebugHelper.isDebugMode && ActiveStarGoals.Count > 0 && !ActiveStarGoals.Contains(TestGoal))
        {
            ActiveStarGoals[0] = TestGoal;
        }
    }
}
