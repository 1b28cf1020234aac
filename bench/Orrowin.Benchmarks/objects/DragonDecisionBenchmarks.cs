using BenchmarkDotNet.Attributes;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.objects;

namespace Orrowin.Benchmarks.objects;

/// <summary>
/// One autonomous dragon decision over a registry of 1,000 harvestables that all refuse it, the costliest search:
/// the shuffled candidate list is the dragon's own, so a decision should allocate nothing for it.
/// </summary>
[MemoryDiagnoser]
public class DragonDecisionBenchmarks
{
    private ObjectBench m_bench = null!;
    private Monster m_dragon = null!;

    [Params(1000)]
    public int Harvestables;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(50, 40);
        MatchObjectDefinition plant = ObjectBench.Def("Bench_Plant", null);
        for (int i = 0; i < Harvestables; i++)
        {
            DrawnObject.Harvestables.Add(m_bench.Put(plant, i % 50, i / 50));
        }
        var def = new MonsterDefinition { PrefabName = "Bench_Dragon", EnglishName = "Bench_Dragon", Harvests = true, WalkSpeed = 1f, CarrySpeed = 1f };
        m_dragon = (Monster)DrawnObject.Create(def);
        m_dragon.SetRootPosition(m_bench.Board.GetCell(25, 35, false, false)!.Center);
        m_dragon.MainInitialization();
        m_bench.Frame();
        Monster.Cheat_AllAutonomyOn = false;
        CreatureRandom.Seed(7);
    }

    [Benchmark]
    public DragonDecisionID Decide()
    {
        DragonDecisionID decision = m_dragon.ChooseAnAutonomousAction();
        m_dragon.SetToIdle();
        return decision;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
    }
}
