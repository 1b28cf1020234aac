/*
 * Measures combat costs on an ObjectBench board: a spawn chance, projectile steps, a loot sort and
 * a whole board frame. Each class builds its scene once in Setup, and its benchmark methods then
 * work on that same scene, so what one invocation changes the next one meets. Hooks have to be
 * installed before the bench and its objects are made. The sort is the exception to the
 * carried-over state, as it gets a newly shuffled list before each iteration.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.creatures.combat;
using Orrowin.creatures.enemies;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.objects;

namespace Orrowin.Benchmarks.objects;

/// <summary>One director attempt (the spawn points' item-level sum over a board of caves), and 50 shots in flight for a frame.</summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    private ObjectBench m_bench = null!;
    private EnemyDirector m_director = null!;
    private readonly List<Component_Projectile> m_shots = new();

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(50, 50);
        MatchObjectDefinition cave = ObjectBench.Def("BenchCave", null);
        cave.Categories = new List<CategoryID> { CategoryID.VadodadSpawner };
        cave.ItemLevel = 2;
        for (int i = 0; i < 40; i++)
        {
            m_bench.Put(cave, i, 0);
        }
        m_director = new Orrowin.Engine.SceneObject("Director").AddComponent(new EnemyDirector());
        // Read only after the 40 caves of item level 2 are on the board, so that the director's
        // starting total counts them.
        m_director.m_initialSpawnPointItemLevelTotal = EnemyDirector.SpawnPointItemLevelSum();

        MatchObjectDefinition target = ObjectBench.Def("BenchTarget", null);
        target.StartingHP = 1_000_000;
        DrawnObject aim = m_bench.Put(target, 49, 49);
        MatchObjectDefinition shotDef = ObjectBench.Def("BenchShot", null);
        shotDef.RequiresCellPlacement = false;
        // At this speed a 1/60 s step moves a shot by about 0.000017 units, so the same 50 shots
        // can be stepped through many invocations while still far from the target in the corner.
        var projectile = new ProjectileDefinition { ID = "Bench", PrefabName = "BenchShot", MoveSpeed = 0.001f, SecondsToFireRange = new RangeF(1f, 1f), DamagePerHit = 1f };
        for (int i = 0; i < 50; i++)
        {
            DrawnObject shot = DrawnObject.Create(shotDef);
            shot.MainInitialization();
            shot.SetRootPosition(i * 0.1f, 0f);
            // The flight is attached, given its definition and then aimed, in that order, before
            // the benchmark steps it.
            Component_Projectile flight = shot.SceneObject.AddComponent(new Component_Projectile());
            flight.Init(projectile);
            flight.ShootAt(aim);
            m_shots.Add(flight);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    /// <summary>
    /// The chance is returned so that the call can't be dropped as dead code.
    /// </summary>
    [Benchmark]
    public float DirectorSpawnChance() => m_director.SpawnChance();

    [Benchmark]
    public void FiftyShotsInFlight_OneFrame()
    {
        // Nothing is reset here: each invocation carries the same flights on by another 1/60 s.
        foreach (Component_Projectile shot in m_shots)
        {
            shot.Step(1f / 60f);
        }
    }
}

/// <summary>Sorting 2,000 loot orbs into their row order.</summary>
[MemoryDiagnoser]
public class OrbSortBenchmarks
{
    private ObjectBench m_bench = null!;
    private readonly List<DrawnObject> m_orbs = new();
    /// <summary>
    /// List.Sort works in place, so it gets this copy and m_orbs keeps its creation order.
    /// </summary>
    private List<DrawnObject> m_work = new();

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(4, 4);
        // The fixed seed gives the same categories, levels and loot in every run; only the order
        // from Shuffle differs.
        var random = new Random(26);
        string[] kinds = Enumerable.Range(0, 20).Select(i => "BenchItem" + i).ToArray();
        foreach (string k in kinds)
        {
            MatchObjectDefinition def = ObjectBench.Def(k, null);
            // The upper bound is exclusive: category values run from 1 to 39, and the item levels
            // below from 1 to 7.
            def.Categories = new List<CategoryID> { (CategoryID)(random.Next(1, 40)) };
            def.ItemLevel = random.Next(1, 8);
        }
        MatchObjectDefinition orbDef = ObjectBench.Def("BenchOrb", null);
        orbDef.RequiresCellPlacement = false;
        for (int i = 0; i < 2000; i++)
        {
            DrawnObject orb = DrawnObject.Create(orbDef);
            // One to three items, drawn with repeats, so a bundle can hold the same kind twice.
            int items = random.Next(1, 4);
            for (int j = 0; j < items; j++)
            {
                orb.CustomLootBundle.AddLoot(kinds[random.Next(kinds.Length)]);
            }
            m_orbs.Add(orb);
        }
    }

    /// <summary>
    /// Without a new shuffle the sort would be handed an already ordered list. With an iteration
    /// setup BenchmarkDotNet by default invokes the benchmark once per iteration, so one shuffle
    /// serves one sort.
    /// </summary>
    [IterationSetup]
    public void Shuffle() => m_work = m_orbs.OrderBy(_ => Guid.NewGuid()).ToList();

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    [Benchmark]
    public void Sort2000Orbs() => m_work.Sort(DrawnObject.DrawnObjectLootSort);
}

/// <summary>
/// A board frame with 1,000 or 2,000 objects, a tenth of them counting down on life timers of the timer service,
/// while 20 dragons and 10 enemies shoot at each other.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(P99Config))]
public class CombatFrameBenchmarks
{
    private ObjectBench m_bench = null!;

    /// <summary>
    /// Rows of 50 make this 20 or 40 rows on the 50 × 50 board; more than 2,500 would run off it.
    /// </summary>
    [Params(1000, 2000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(50, 50);
        // The time is a fixed start plus the bench clock's seconds, so the life timers follow the
        // bench's clock and not the wall clock.
        var timers = new Orrowin.foundation.time.TimerService(() => new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc).AddSeconds(m_bench.Clock.Seconds), null,
            new LifeTimerSaveBenchmarks.MemoryStore());
        timers.Awake();
        // Booted before the first LifeTimer.AddTo below, so that the service is there when the
        // timers are added.
        Orrowin.foundation.framework.ServiceLocator.Instance.BootService(typeof(Orrowin.foundation.time.ITimerService), timers);
        MatchObjectDefinition plain = ObjectBench.Def("BenchPlain", null);
        MatchObjectDefinition timed = ObjectBench.Def("BenchTimed", null);
        timed.ExtraTime = new RangeF(3600f, 3600f);
        for (int i = 0; i < Objects; i++)
        {
            // Object 60 is timed and lands in column 10, row 1; object 57 is plain and lands in
            // column 7 of the same row.
            DrawnObject obj = m_bench.Put(i % 10 == 0 ? timed : plain, i % 50, i / 50);
            if (i % 10 == 0)
            {
                Orrowin.objects.components.LifeTimer.AddTo(obj);
            }
        }
        ObjectBench.Def("BenchShot", null).RequiresCellPlacement = false;
        // With 0.01 damage against 1,000,000 hit points, nobody dies during the run and the number
        // of shooters stays the same.
        var projectile = new ProjectileDefinition
        {
            ID = "Bench",
            PrefabName = "BenchShot",
            MoveSpeed = 6f,
            SecondsToReload = 1f,
            SecondsToFireRange = new RangeF(0.5f, 0.5f),
            BulletsPerShot = 1,
            DamagePerHit = 0.01f,
        };
        var dragonDef = new MonsterDefinition { PrefabName = "BenchDragon", EnglishName = "BenchDragon", ProjectileDef_BasicAttack = projectile, StartingHP = 1_000_000 };
        var enemyDef = new EnemyDefinition { PrefabName = "BenchEnemy", EnglishName = "BenchEnemy", ProjectileDef_BasicAttack = projectile, StartingHP = 1_000_000, IdleTimeRange = new RangeF(1000f, 1000f) };
        var dragons = new List<DrawnObject>();
        var enemies = new List<Enemy>();
        for (int i = 0; i < 20; i++)
        {
            DrawnObject dragon = DrawnObject.Create(dragonDef);
            dragon.SetRootPosition(i * 0.5f, 5f);
            dragon.MainInitialization();
            dragons.Add(dragon);
        }
        for (int i = 0; i < 10; i++)
        {
            var enemy = (Enemy)DrawnObject.Create(enemyDef);
            enemy.SetRootPosition(i * 0.5f, 8f);
            enemy.EnsureRegistered();
            enemies.Add(enemy);
        }
        // The 20 dragons wrap around the 10 enemies, two on each: dragons 3 and 13 both shoot at
        // enemy 3.
        for (int i = 0; i < dragons.Count; i++)
        {
            Component_ProjectileLauncher.For(dragons[i])!.StartShootingAt(enemies[i % enemies.Count]);
        }
        // Enemies shoot at the dragon of their own index, so there must be at least as many
        // dragons as enemies; dragons 10 to 19 are not shot at.
        for (int i = 0; i < enemies.Count; i++)
        {
            Component_ProjectileLauncher.For(enemies[i])!.StartShootingAt(dragons[i]);
        }
        // These frames run the launchers in, so that the measured frames don't include the start
        // of the fight.
        for (int i = 0; i < 120; i++)
        {
            m_bench.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    [Benchmark]
    public void OneFrame() => m_bench.Frame();
}
