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
