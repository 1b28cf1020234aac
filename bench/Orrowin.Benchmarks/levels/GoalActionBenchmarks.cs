using BenchmarkDotNet.Attributes;
using Orrowin.Benchmarks.objects;
using Orrowin.board;
using Orrowin.data;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;

namespace Orrowin.Benchmarks.levels;

/// <summary>
/// The game actions of one merge (the match, the object it creates, the combo and the five-plus bonus)
/// going through the game-action hub to the goal manager, with 100 goals of a playing level on file and all
/// of them in its goal slots (the worst case: the manager only walks the goals in the slots). A quarter of
/// the goals count the merged kind, a fifth any category; none of them ever completes while measured.
/// </summary>
[MemoryDiagnoser]
public class GoalActionBenchmarks
{
    private const int k_goals = 100;

    private ObjectBench m_bench = null!;
    private DrawnObject m_merged = null!;
    private DrawnObject m_created = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(10, 10);
        m_merged = m_bench.Put(ObjectBench.Def("Bench_Flower_1", "Bench_Flower_2"), 1, 1);
        m_created = m_bench.Put(ObjectBench.Def("Bench_Flower_2", null), 3, 3);
        var data = new LevelData { LevelID = "Bench_Level" };
        GameActionTypeID[] types = [GameActionTypeID.Match, GameActionTypeID.Create, GameActionTypeID.MatchCombo, GameActionTypeID.Activate, GameActionTypeID.Match5Plus];
        for (int i = 0; i < k_goals; i++)
        {
            string prefab = i % 4 == 0 ? (i % 8 == 0 ? "Bench_Flower_1" : "Bench_Flower_2") : "Bench_Other_" + i;
            CategoryID category = i % 5 == 0 ? CategoryID.ANY : CategoryID.NONE;
            var goal = new Goal(data.LevelID, "G" + i, types[i % types.Length], GoalChainID.NONE, FogGroupID.NONE, "", "", prefab, category, "", int.MaxValue, -1, -1);
            GoalManager.AllGoals.Add(goal);
            data.ActiveStarGoals.Add(goal);
        }
        var level = new Level(data.LevelID, data) { m_state = LevelStateID.Playing };
        GoalManager.CurrentLevel = () => level;
        GoalManager.Init();
        if (!GoalManager.ProgressAllowed || data.ActiveStarGoals.Count != k_goals)
        {
            throw new InvalidOperationException("the goals would not advance");
        }
    }

    [Benchmark]
    public int OneMergesActions()
    {
        GameActionHandler.RegisterAction(GameActionTypeID.Match, m_merged, 1);
        GameActionHandler.RegisterAction(GameActionTypeID.Create, m_created, 1);
        GameActionHandler.RegisterAction(GameActionTypeID.MatchCombo, m_created, 1);
        GameActionHandler.RegisterAction(GameActionTypeID.Match5Plus, m_merged, 1);
        return GameActionHandler.ActionHandlerCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
    }
}
