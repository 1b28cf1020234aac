using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.loot;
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
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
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
            PrefabName = "Bench_CampDragon",
            EnglishName = "Bench_CampDragon",
            Harvests = true,
            WalkSpeed = 1.5f,
            CarrySpeed = 2f,
            WorkCapacity = 1_000_000,
            RequiresCellPlacement = false,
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
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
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
/// A depth-5 chain reaction on a 95 % full 50 × 35 board: the player's merge of three flowers is followed by four
/// more merges on their own, each output landing at the centre next to a pair of its kind (outputs of depth 1 to
/// 5), from the first merge to the last output at rest. A cell has four sides and the first merge's partners
/// use one of them, so the pair of the fifth merge is set into the two cells that merge emptied as soon as they
/// are free (as a dragon or the player would put something down there).
/// </summary>
[MemoryDiagnoser]
public class ChainReactionBenchmarks
{
    private ObjectBench m_bench = null!;
    private DrawnObject m_master = null!;
    private const int k_kinds = 6;
    private readonly MatchObjectDefinition[] m_chain = new MatchObjectDefinition[k_kinds];
    private readonly List<DrawnObject> m_placed = new();

    private const int k_x = 25, k_y = 17;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(50, 35);
        for (int i = 0; i < k_kinds; i++)
        {
            m_chain[i] = ObjectBench.Def("Bench_Chain_" + (i + 1), i < k_kinds - 1 ? "Bench_Chain_" + (i + 2) : null);
        }
        MatchObjectDefinition rock = ObjectBench.Def("Bench_ChainRock", null);
        var layout = new HashSet<(int, int)>(Layout().Select(p => (p.X, p.Y)));
        int filled = (int)(50 * 35 * 0.95f);
        // The fifth pair takes the first merge's cells later, so the board is 95 % full then too.
        int placed = layout.Count + 2;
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
        bool refilled = false;
        string last = "Bench_Chain_" + k_kinds;
        for (int i = 0; i < 1200; i++)
        {
            m_bench.Frame();
            if (!refilled && m_bench.Board.CellAt(k_x - 1, k_y)?.Occupant == null && m_bench.Board.CellAt(k_x - 2, k_y)?.Occupant == null)
            {
                refilled = true;
                m_placed.Add(m_bench.Put(m_chain[4], k_x - 1, k_y));
                m_placed.Add(m_bench.Put(m_chain[4], k_x - 2, k_y));
            }
            // The sixth kind is made only by the fifth merge of the chain.
            if (DrawnObject.GetAllDrawnObjects().Any(o => o.PrefabName == last && o.State == MatchStateID.Idle))
            {
                return i;
            }
        }
        throw new InvalidOperationException("the chain reaction did not reach depth 5");
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
