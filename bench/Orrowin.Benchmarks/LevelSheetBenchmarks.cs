/*
 * Builds two sheets in memory as binary tables and times the game's own loaders reading them.
 * Setup writes the bytes once; before each iteration Reset clears the game context and points
 * ExcelDatabase at those bytes by sheet name, with null for other names. The goal benchmark loads
 * the levels first, so its time covers both sheets.
 */
extern alias content;

using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.levels;
using Orrowin.levels.goals;

namespace Orrowin.Benchmarks;

/// <summary>One frame's share of the level sheet (1,000 areas) and of the goal sheet (500 goals), as the data load reads them.</summary>
[MemoryDiagnoser]
public class LevelSheetBenchmarks
{
    private byte[] m_levels = Array.Empty<byte>();
    private byte[] m_goals = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var levels = new List<(int, IReadOnlyList<string>)>();
        for (int r = 0; r < 1000; r++)
        {
            levels.Add((r + 2, new[] { "Level_" + r, "1", "Isles_", "5", r == 0 ? "x" : "" }));
        }
        m_levels = content::Orrowin.Content.SheetBinaryWriter.WriteSheet(new[] { "Level ID", "Ver", "Level Loot Prefix", "Energy Cost", "Is a Home Area" }, levels);
        var goals = new List<(int, IReadOnlyList<string>)>();
        for (int r = 0; r < 500; r++)
        {
            // Integer division gives three goals to a level: goals 0 to 2 go to Level_1, and goal
            // 499 to Level_167, all names the level sheet holds.
            goals.Add((r + 2, new[] { "Level_" + (r / 3 + 1), "G" + r, "Match", "Dreamflower_1", "3" }));
        }
        m_goals = content::Orrowin.Content.SheetBinaryWriter.WriteSheet(new[] { "Level ID", "Goal ID", "Objective Type", "Object Target Prefab Name", "Count" }, goals);
    }

    [IterationSetup]
    public void Reset()
    {
        // A new game for each iteration: nothing of the one before held in memory.
        Orrowin.foundation.framework.GameContext.Reset();
        ExcelDatabase.SetBuiltInSource(name => name switch { "_Data_Levels" => m_levels, "_Data_Goals" => m_goals, _ => null });
    }

    [Benchmark]
    public int LevelRowsOneFrame()
    {
        // One MoveNext runs the loader only to its first yield, so the count returned is what that
        // single step left loaded.
        LevelDataManager.LoadSheetSingle(1000).MoveNext();
        return LevelDataManager.LevelData.Count;
    }

    [Benchmark]
    public int LevelsThenGoalRowsOneFrame()
    {
        LevelDataManager.LoadSheet();
        GoalManager.LoadGoals(500).MoveNext();
        return GoalManager.AllGoals.Count;
    }
}
