using System.Collections;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.levels.goals;

/// <summary>
/// The goal service: reads the goal sheet into the areas, hears the game actions and advances the goals of the
/// level being played. A lock counter keeps every goal still while a level loads.
/// </summary>
public static class GoalManager
{
    public const string k_GoalsDataTabName = "Goals";

    /// <summary>The goals of one game and what it listens to.</summary>
    private sealed class State
    {
        public int ProgressAllowedLock;
        public readonly List<Goal> AllGoals = new();
        public readonly Dictionary<int, Goal> PremiumGoals = new();
        public bool Subscribed;
        public bool ShowLocalID;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>Goals advance only while this is 0 or more; a level load lowers it until the level plays.</summary>
    public static int s_progressAllowedLock { get => S.ProgressAllowedLock; set => S.ProgressAllowedLock = value; }

    public static List<Goal> AllGoals => S.AllGoals;

    /// <summary>Whether the goal texts show their local id in front (a tester's switch).</summary>
    public static bool ShowLocalID { get => S.ShowLocalID; set => S.ShowLocalID = value; }

    /// <summary>The goal's text as the goal panels show it: with "[local id] " in front while <see cref="ShowLocalID"/> is on.</summary>
    public static string ShownText(Goal goal) => S.ShowLocalID ? "[" + goal.LocalID + "] " + goal.Text : goal.Text;
    public static Dictionary<int, Goal> PremiumGoals => S.PremiumGoals;

    /// <summary>The level whose goals advance: the game's current level (a bench sets a level of its own).</summary>
    public static Func<Level?> CurrentLevel { get => s_currentLevelHook.Value; set => s_currentLevelHook.Value = value; }
    private static readonly Hook<Func<Level?>> s_currentLevelHook = new("GoalManager.CurrentLevel");

    internal static Level? DefaultCurrentLevel() => Game.Instance?.CurrentLevel;

    /// <summary>
    /// Starts listening, once per game. The game actions are this game's own (owned by its goal state); the
    /// handlers of the other events work on the game that raises them, so each is subscribed once, however
    /// many games start in the process.
    /// </summary>
    public static void Init()
    {
        State s = S;
        if (s.Subscribed)
        {
            return;
        }
        s.Subscribed = true;
        GameActionHandler.Subscribe(s, PrefabBasedGoalAction);
        GameActionHandler.Subscribe(s, CategoryBasedGoalAction);
        Level.PointsChanged -= OnPointsChanged;
        Level.PointsChanged += OnPointsChanged;
        Goal.Completed -= NextQuestIntoStarSlot;
        Goal.Completed += NextQuestIntoStarSlot;
        // A premium land's fog goal done puts the land on sale in the store funnel.
        Goal.Completed -= Orrowin.board.Component_FogArea.GoalCompleted;
        Goal.Completed += Orrowin.board.Component_FogArea.GoalCompleted;
        DrawnObject.OnDragonPowerChanged -= OnDragonPowerChanged;
        DrawnObject.OnDragonPowerChanged += OnDragonPowerChanged;
        Orrowin.board.Cell.MatchedOnDeadLand -= MatchOnDeadLand;
        Orrowin.board.Cell.MatchedOnDeadLand += MatchOnDeadLand;
        Orrowin.board.Cell.LandCellHealed -= OnLandCellHealed;
        Orrowin.board.Cell.LandCellHealed += OnLandCellHealed;
        Orrowin.board.Cell.AllLandHealed -= OnAllLandHealed;
        Orrowin.board.Cell.AllLandHealed += OnAllLandHealed;
        DrawnObject.OnObjectSpawn -= ObjectInitialised;
        DrawnObject.OnObjectSpawn += ObjectInitialised;
    }

    private static void OnPointsChanged(Level level, int points, bool animate) => ScoreUpdated();

    private static void OnDragonPowerChanged(int before, int after) => DragonPowerChanged();

    private static void OnLandCellHealed(Orrowin.board.Cell cell) => HealLandCell();

    private static void OnAllLandHealed(Board board) => AllLandHealed();

    private static void ObjectInitialised(DrawnObject obj)
    {
        HaveObjects(obj);
        if (CurrentLevel() is { } level && level.Data.HasWinCondition
            && string.Equals(obj.PrefabName, level.Data.LevelCompletion_PrefabName, StringComparison.Ordinal)
            && obj.MatchDefinition is { } def && DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list))
        {
            CheckForLevelCompletion(list);
        }
    }

    /// <summary>
    /// An object of the level's completion template was initialised: once enough of them stand on living land
    /// (an object under a dead-land overlay does not count), the level is won.
    /// </summary>
    public static void CheckForLevelCompletion(IEnumerable<DrawnObject> objects)
    {
        if (!ProgressAllowed || CurrentLevel() is not { } level || level.m_state != LevelStateID.Playing)
        {
            return;
        }
        int count = objects.Count(o => !o.IsDestroyed && !o.IsIcon && !o.Dead);
        if (count >= level.Data.LevelCompletion_PrefabAmount)
        {
            Game.Instance?.LevelCompleted();
        }
    }

    /// <summary>A finished quest of a camp or event chain makes way for the chain's next quest at once.</summary>
    private static void NextQuestIntoStarSlot(Goal goal)
    {
        if (goal.ChainID != GoalChainID.NONE && LevelDataManager.LevelData.TryGetValue(goal.LevelID, out LevelData? data))
        {
            data.TryUpdateActiveGoalSetIfChainsExist();
        }
    }

    /// <summary>The goal sheet over frames, <paramref name="step"/> rows a frame.</summary>
    public static IEnumerator LoadGoals(int step)
    {
        int index = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kGoals))
        {
            if (Cell(row, "Level ID").cellData.Length == 0)
            {
                continue;
            }
            LoadRowData(row);
            index++;
            if (index >= step)
            {
                index = 0;
                yield return null;
            }
        }
    }

    /// <summary>The whole sheet in one go (the reload of the saved game).</summary>
    public static void LoadSheet()
    {
        AllGoals.Clear();
        IEnumerator reading = LoadGoals(int.MaxValue);
        while (reading.MoveNext())
        {
        }
    }

    private static ExcelCell Cell(ExcelRow row, string header) => LevelData.Cell(row, header);

    /// <summary>One goal from its row; a row for an area the level sheet lacks is reported and skipped.</summary>
    public static Goal? LoadRowData(ExcelRow row)
    {
        string levelId = Cell(row, "Level ID").cellData;
        if (!LevelDataManager.LevelData.ContainsKey(levelId))
        {
            GuiManager.ErrorMessage("尝试加载任务失败,不存在该任务对应的关卡[" + levelId + "] 关卡表中没有该关卡?或已删除?\n");
            return null;
        }
        ExcelCell star = Cell(row, "Override Star Index");
        var type = Cell(row, "Objective Type").Enum<GameActionTypeID>();
        var goal = new Goal(levelId, Cell(row, "Goal ID").cellData, type,
            Cell(row, "Chain").HasValue ? Cell(row, "Chain").Enum<GoalChainID>() : GoalChainID.NONE,
            Cell(row, "Fog Group").Enum<FogGroupID>(), Cell(row, "Key - Text").cellData, Cell(row, "Key - Help").cellData,
            Cell(row, "Object Target Prefab Name").cellData, Cell(row, "Object Target Category").Enum<CategoryID>(),
            Cell(row, "Icon Prefab").cellData, Cell(row, "Count").Int32, star.HasValue ? star.Int32 - 1 : -1, Cell(row, "Skip Cost").Int32);
        if (type is GameActionTypeID.DragonPowerPlus or GameActionTypeID.UnlockLevel)
        {
            goal.CostResource = Cost(Cell(row, "ResourceCost").Int32);
            goal.CostScore = Cost(Cell(row, "ScoreCost").Int32);
            goal.CostPremium = Cost(Cell(row, "PremiumCost").Int32);
            goal.ReadCostColumns(header => Cell(row, header));
        }
        AllGoals.Add(goal);
        if (type is >= GameActionTypeID.PremiumLand4 and <= GameActionTypeID.PremiumLand7)
        {
            int id = 4 + (type - GameActionTypeID.PremiumLand4);
            goal.PremiumID = id;
            goal.isPremiumAdd = true;
            if (!PremiumGoals.TryAdd(id, goal))
            {
                // A repeated premium land is a slip in the sheet: keep the first and read on.
                GuiManager.ErrorMessage("填表错误: 重复的付费土地任务 " + type + ", 保留第一个: " + goal);
            }
        }
        return goal;
    }

    private static int Cost(int value) => value < 1 ? -1 : value;

    /// <summary>The first loaded goal of the first, second or third premium land; none without one.</summary>
    public static Goal? GetPremiumLandGoal() => FirstGoalOf(GameActionTypeID.PremiumLand);

    public static Goal? GetPremiumLandGoal2() => FirstGoalOf(GameActionTypeID.PremiumLand2);

    public static Goal? GetPremiumLandGoal3() => FirstGoalOf(GameActionTypeID.PremiumLand3);

    private static Goal? FirstGoalOf(GameActionTypeID type) => AllGoals.Find(g => g.GoalType == type);

    public static List<Goal>? StarGoals => CurrentLevel()?.Data.ActiveStarGoals;

    /// <summary>Whether goals may advance now: not while locked, not without a level, only while the level plays.</summary>
    public static bool ProgressAllowed
    {
        get
        {
            Level? level = CurrentLevel();
            if (Game.GameState == GameStateID.InLevel && level != null && !level.AllowGoalProgress())
            {
                return false;
            }
            return S.ProgressAllowedLock >= 0 && level != null;
        }
    }

    public static void DisableGoalProgression() => S.ProgressAllowedLock--;

    public static void EnableGoalProgression()
    {
        S.ProgressAllowedLock++;
        ScoreUpdated();
    }

    public static void PrefabBasedGoalAction(GameActionTypeID actionType, DrawnObject? obj, int count)
    {
        if (obj == null || count <= 0 || !ProgressAllowed || StarGoals is not { } goals)
        {
            return;
        }
        Goal[] snapshot = Snapshot(goals, out int n);
        try
        {
            for (int g = 0; g < n; g++)
            {
                Goal goal = snapshot[g];
                if (!goal.Complete && goal.GoalType == actionType && goal.PrefabName.Length > 0 && string.Equals(goal.PrefabName, obj.PrefabName, StringComparison.Ordinal))
                {
                    for (int i = 0; i < count; i++)
                    {
                        goal.SatisfyOnce();
                    }
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Goal>.Shared.Return(snapshot, clearArray: true);
        }
    }

    // The goals as they stand, in a rented buffer: a goal satisfied may change the list, or act again through here.
    // Every harvest, tap and merge asks, so the copy is not a new array each time.
    private static Goal[] Snapshot(List<Goal> goals, out int count)
    {
        count = goals.Count;
        Goal[] buffer = System.Buffers.ArrayPool<Goal>.Shared.Rent(Math.Max(1, count));
        goals.CopyTo(buffer);
        return buffer;
    }

    public static void CategoryBasedGoalAction(GameActionTypeID actionType, DrawnObject? obj, int count)
    {
        if (obj == null || count < 1 || !ProgressAllowed || StarGoals is not { } goals)
        {
            return;
        }
        Goal[] snapshot = Snapshot(goals, out int n);
        try
        {
            for (int g = 0; g < n; g++)
            {
                Goal goal = snapshot[g];
                if (goal.Complete || goal.GoalType != actionType || goal.TargetCategory == CategoryID.NONE)
                {
                    continue;
                }
                if (goal.TargetCategory == CategoryID.ANY || obj.HasCategory(goal.TargetCategory))
                {
                    for (int i = 0; i < count; i++)
                    {
                        goal.SatisfyOnce();
                    }
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Goal>.Shared.Return(snapshot, clearArray: true);
        }
    }

    /// <summary>The fog areas opened by dragon power (premium lands and plus areas too) count the total dragon power.</summary>
    public static void DragonPowerChanged()
    {
        if (!ProgressAllowed || CurrentLevel() is not { } level)
        {
            return;
        }
        foreach (Goal goal in level.Data.FogGoals.Values.ToArray())
        {
            if (!goal.Complete && goal.GoalType is GameActionTypeID.DragonPower or GameActionTypeID.PremiumLand or GameActionTypeID.PremiumLand2
                or GameActionTypeID.PremiumLand3 or (>= GameActionTypeID.PremiumLand4 and <= GameActionTypeID.DragonPowerPlus))
            {
                goal.SetSatisfactionCount(DrawnObject.TotalDragonPower);
            }
        }
    }

    /// <summary>An object on dead land was merged away: land-healing merges count once, and the match-on-dead-land goals of its kind.</summary>
    public static void MatchOnDeadLand(DrawnObject obj)
    {
        if (!ProgressAllowed || StarGoals is not { } goals)
        {
            return;
        }
        foreach (Goal goal in goals.ToArray())
        {
            if (!goal.Complete && goal.GoalType == GameActionTypeID.HealDeadLandWithMatch)
            {
                goal.SatisfyOnce();
            }
        }
        PrefabBasedGoalAction(GameActionTypeID.MatchOnDeadLand, obj, 1);
        CategoryBasedGoalAction(GameActionTypeID.MatchOnDeadLand, obj, 1);
    }

    /// <summary>Every open star goal of the type counts once.</summary>
    private static void GenericSatisfyOnce_GoalChecker(List<Goal> goals, GameActionTypeID type)
    {
        foreach (Goal goal in goals.ToArray())
        {
            if (!goal.Complete && goal.GoalType == type)
            {
                goal.SatisfyOnce();
            }
        }
    }

    /// <summary>A dead cell lives again: the healing goals count it, the living-land goals recount the board.</summary>
    public static void HealLandCell()
    {
        if (!ProgressAllowed || StarGoals is not { } goals)
        {
            return;
        }
        GenericSatisfyOnce_GoalChecker(goals, GameActionTypeID.HealLandCell);
        HaveHealedLandTotal(goals);
    }

    /// <summary>
    /// The living-land goals take the board's count of living cells; once all land is healed (fogged premium
    /// land aside) the healing goals are done.
    /// </summary>
    private static void HaveHealedLandTotal(List<Goal> goals)
    {
        if (Board.Instance is not { IsDestroyed: false } board)
        {
            return;
        }
        foreach (Goal goal in goals.ToArray())
        {
            if (!goal.Complete && goal.GoalType == GameActionTypeID.HaveHealedLand)
            {
                goal.SetSatisfactionCount(board.LivingCells.Count);
            }
        }
        if (!board.IsAllLandHealed_ExcludingFoggedPremium())
        {
            return;
        }
        foreach (Goal goal in goals.ToArray())
        {
            if (!goal.Complete && goal.GoalType is GameActionTypeID.HealLandCell or GameActionTypeID.HealAllLand)
            {
                goal.Skip();
            }
        }
    }

    /// <summary>The last dead land of the board healed: the heal-all goals count once while the level plays.</summary>
    public static void AllLandHealed()
    {
        if (!ProgressAllowed || StarGoals is not { } goals || CurrentLevel() is not { m_state: LevelStateID.Playing })
        {
            return;
        }
        GenericSatisfyOnce_GoalChecker(goals, GameActionTypeID.HealAllLand);
    }

    /// <summary>A new object: the Have goals of its kind, and of each category it has, count the live objects of theirs.</summary>
    public static void HaveObjects(DrawnObject newObject)
    {
        if (!ProgressAllowed || StarGoals is not { } goals || newObject.IsDestroyed)
        {
            return;
        }
        Goal[] snapshot = Snapshot(goals, out int n);
        try
        {
            for (int g = 0; g < n; g++)
            {
                Goal goal = snapshot[g];
                HaveObject(goal, newObject);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Goal>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private static void HaveObject(Goal goal, DrawnObject newObject)
    {
        if (goal.Complete || goal.GoalType != GameActionTypeID.Have)
        {
            return;
        }
        if (goal.PrefabName.Length > 0 && string.Equals(goal.PrefabName, newObject.PrefabName, StringComparison.Ordinal)
            && newObject.MatchDefinition is { } def && DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? kind))
        {
            goal.SetSatisfactionCount(CountLive(kind));
        }
        if (goal.Complete || goal.TargetCategory == CategoryID.NONE || !newObject.HasCategory(goal.TargetCategory))
        {
            return;
        }
        if (DrawnObject.CategoryObjects.TryGetValue(goal.TargetCategory, out DrawnObjectList? category))
        {
            goal.SetSatisfactionCount(CountLive(category));
        }
        else
        {
            GuiManager.ErrorMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Checking goal {0} for targetCategory {1} which the new object {2} has, but DrawnObject.CateogryObjects doesn't have a list of those category objects!",
                goal.Text, goal.TargetCategory, newObject));
        }
    }

    /// <summary>Score goals follow the level's points.</summary>
    public static void ScoreUpdated()
    {
        if (!ProgressAllowed || StarGoals is not { } goals || CurrentLevel() is not { } level)
        {
            return;
        }
        foreach (Goal goal in goals.ToArray())
        {
            if (!goal.Complete && goal.GoalType == GameActionTypeID.Score)
            {
                goal.SetSatisfactionCount(level.Points);
            }
        }
    }

    /// <summary>Recounts the Have goals from the objects on the board once a level or camp has loaded.</summary>
    public static void HomeLoaded_RefreshHaveObjectGoals()
    {
        if (StarGoals is not { } goals)
        {
            return;
        }
        foreach (Goal goal in goals.ToArray())
        {
            if (goal.Complete || goal.GoalType != GameActionTypeID.Have)
            {
                continue;
            }
            if (goal.TargetCategory != CategoryID.NONE)
            {
                if (DrawnObject.CategoryObjects.TryGetValue(goal.TargetCategory, out DrawnObjectList? list))
                {
                    goal.SetSatisfactionCount(CountLive(list));
                }
            }
            else if (MatchObjectDefinition.Definitions.TryGetValue(goal.PrefabName, out MatchObjectDefinition? def)
                && DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list))
            {
                goal.SetSatisfactionCount(CountLive(list));
            }
        }
    }

    private static int CountLive(IEnumerable<DrawnObject> list) =>
        list.Count(o => !o.IsDestroyed && !o.IsIcon && o.MatchState is not (MatchStateID.Death or MatchStateID.Dying or MatchStateID.Keyhole));

    /// <summary>Recounts the land goals when a level starts playing: living land, and nothing left to heal.</summary>
    public static void RefreshActiveGoals()
    {
        if (StarGoals is not { } goals || Board.Instance is not { } board)
        {
            return;
        }
        foreach (Goal goal in goals.ToArray())
        {
            if (!goal.Complete && goal.GoalType == GameActionTypeID.HaveHealedLand)
            {
                goal.SetSatisfactionCount(board.LivingCells.Count);
            }
        }
    }

    public static void ResetLevelGoals(LevelData data)
    {
        foreach (Goal goal in data.ActiveStarGoals.Concat(data.FogGoals.Values)
            .Concat(data.GoalChainA ?? new()).Concat(data.GoalChainB ?? new()).Concat(data.GoalChainC ?? new()).ToArray())
        {
            goal.Reset();
        }
    }

    /// <summary>The current level's goals back to the start, when its save is deleted.</summary>
    public static void ResetCurrentGoals()
    {
        if (CurrentLevel() is { } level)
        {
            ResetLevelGoals(level.Data);
        }
    }
}
