using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.objects;

namespace Orrowin.Benchmarks.objects;

/// <summary>
/// One camp frame with 20 dragons that decide, walk, harvest and carry among 2,000 objects (half of them
/// harvestable): the frame's time and bytes once the dragons are busy.
/// </summary>
[MemoryDiagnoser]
public class CampDragonFrameBenchmarks
{
    private ObjectBench m_bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new ObjectBench(60, 50);
        ObjectPlay.IsInHomeArea = static () => true;
        MatchObjectDefinition seed = ObjectBench.Def("Bench_Seed", null);
        LootTable.Register(new LootTable(seed.PrefabName, "Loot_Bench_Harvest"));
        MatchObjectDefinition plant = ObjectBench.Def("Bench_HarvestPlant", null);
        plant._harvestLootRef = new LootTableRef("Loot_Bench_Harvest");
        plant.HarvestSeconds = 2f;
        plant.MaxConcurrentHarvesters = 1;
        MatchObjectDefinition rock = ObjectBench.Def("Bench_Stone", null);
        for (int i = 0; i < 2000; i++)
        {
            m_bench.Put(i % 2 == 0 ? plant : rock, i % 60, i / 60);
        }
        var def = new MonsterDefinition
        {
            PrefabName = "Bench_CampDragon", EnglishName = "Bench_CampDragon", Harvests = true, WalkSpeed = 1.5f, CarrySpeed = 2f,
            WorkCapacity = 1_000_000, RequiresCellPlacement = false,
        };
        for (int i = 0; i < 20; i++)
        {
            var dragon = (Monster)DrawnObject.Create(def);
            dragon.SetRootPosition(m_bench.Board.GetCell(3 * i % 60, 45, false, false)!.Center);
            dragon.MainInitialization();
        }
        shell.GlobalTuning.Monster.s_baseNumConcurrentHarvesters = 20;
        CreatureRandom.Seed(11);
        // Ten seconds of play: the dragons have chosen their work.
        for (int i = 0; i < 600; i++)
        {
            m_bench.Frame();
        }
    }

    [Benchmark]
    public void Frame() => m_bench.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Monster.ResetMonsterStatics();
        ObjectPlay.ResetStatics();
        m_bench.Dispose();
    }
}

/// <summary>
/// One drag step of an off-grid object over 200 like ones: the off-grid partner search (with the board's
/// off-grid match places) and the drop-target query under the dragged point.
/// </summary>
[MemoryDiagnoser]
public class OffGridDragStepBenchmarks
{
    private ObjectBench m_bench = null!;
    private DrawnObject m_dragged = null!;
    private Vector2 m_point;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new ObjectBench(30, 30);
        MatchObjectDefinition orb = ObjectBench.Def("Bench_Wisp_1", "Bench_Wisp_2");
        ObjectBench.Def("Bench_Wisp_2", null);
        orb.RequiresCellPlacement = false;
        for (int i = 0; i < 200; i++)
        {
            DrawnObject o = DrawnObject.Create(orb);
            o.SetRootPosition(m_bench.Board.GetCell(i % 20 + 5, i / 20 * 2 + 5, false, false)!.Center);
            o.MainInitialization();
        }
        m_dragged = DrawnObject.Create(orb);
        m_point = m_bench.Board.GetCell(15, 15, false, false)!.Center;
        m_dragged.SetRootPosition(m_point);
        m_dragged.MainInitialization();
        m_bench.Frame();
    }

    [Benchmark]
    public DrawnObject? DragStep()
    {
        m_dragged.CheckForMatchPartners_OffGrid();
        return m_dragged.GetDropTargetUnder(m_point);
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}

/// <summary>
/// A chain reaction on a 95 % full 50 × 35 board: the player's merge of three flowers is followed by three more
/// merges on their own, each output landing next to a pair of its kind (outputs of depth 1 to 4; a cell has only
/// four sides, so the fourth output is the deepest one such a layout gives), from the first merge to the
/// last output at rest.
/// </summary>
[MemoryDiagnoser]
public class ChainReactionBenchmarks
{
    private ObjectBench m_bench = null!;
    private DrawnObject m_master = null!;
    private readonly MatchObjectDefinition[] m_chain = new MatchObjectDefinition[5];
    private readonly List<DrawnObject> m_placed = new();

    private const int k_x = 25, k_y = 17;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new ObjectBench(50, 35);
        for (int i = 0; i < 5; i++)
        {
            m_chain[i] = ObjectBench.Def("Bench_Chain_" + (i + 1), i < 4 ? "Bench_Chain_" + (i + 2) : null);
        }
        MatchObjectDefinition rock = ObjectBench.Def("Bench_ChainRock", null);
        var layout = new HashSet<(int, int)>(Layout().Select(p => (p.X, p.Y)));
        int filled = (int)(50 * 35 * 0.95f);
        int placed = layout.Count;
        for (int x = 0; x < 50 && placed < filled; x++)
        {
            for (int y = 0; y < 35 && placed < filled; y++)
            {
                if (!layout.Contains((x, y)))
                {
                    m_bench.Put(rock, x, y);
                    placed++;
                }
            }
        }
    }

    /// <summary>The master at the centre, its two partners to the west, and a pair of each next kind to the north, east and south.</summary>
    private static IEnumerable<(int X, int Y, int Kind)> Layout()
    {
        yield return (k_x, k_y, 0);
        yield return (k_x - 1, k_y, 0);
        yield return (k_x - 2, k_y, 0);
        yield return (k_x, k_y + 1, 1);
        yield return (k_x, k_y + 2, 1);
        yield return (k_x + 1, k_y, 2);
        yield return (k_x + 2, k_y, 2);
        yield return (k_x, k_y - 1, 3);
        yield return (k_x, k_y - 2, 3);
    }

    [IterationSetup]
    public void PlaceChain()
    {
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects().Where(o => o.PrefabName.StartsWith("Bench_Chain_", StringComparison.Ordinal)).ToList())
        {
            o.DestroyDrawnObject(DeathReasonID.Debug);
        }
        m_bench.Frame();
        m_placed.Clear();
        foreach ((int x, int y, int kind) in Layout())
        {
            m_placed.Add(m_bench.Put(m_chain[kind], x, y));
        }
        m_master = m_placed[0];
        m_bench.Frame();
    }

    [Benchmark]
    public int Chain()
    {
        m_master.CheckForMatchPartners();
        m_master.TryActivateMatch();
        for (int i = 0; i < 900; i++)
        {
            m_bench.Frame();
            if (DrawnObject.GetAllDrawnObjects().Any(o => o.PrefabName == "Bench_Chain_5" && o.State == MatchStateID.Idle))
            {
                return i;
            }
        }
        return -1;
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
