using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.objects;

namespace Orrowin.Benchmarks.objects;

/// <summary>A host stepped by a manual clock with one board, every position a cell, and merge definitions made in code.</summary>
internal sealed class ObjectBench : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly GameHost Host;
    public readonly Board Board;

    public ObjectBench(int width, int height)
    {
        Host = new GameHost(Clock);
        Orrowin.shell.GameRoot.InstallHooks();
        Board = new SceneObject("Board").AddComponent<Board>();
        Board.InitGrid(width, height);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                Board.CreateCell(x, y);
            }
        }
        Board.SetAllCellDirectionalLinks();
    }

    public static MatchObjectDefinition Def(string name, string? mergesInto)
    {
        if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? existing))
        {
            return existing;
        }
        var def = new MatchObjectDefinition { PrefabName = name, EnglishName = name, Draggable = true, Selectable = true };
        if (mergesInto != null)
        {
            string[] headers = ["Match Input Item", "Default Output", "Also Drop Default Even if Chance Drops", "Chance of a Chance Drop", "Merge Category", "Additional Input Item"];
            string[] values = [name, mergesInto, "x", "0", "", ""];
            var index = headers.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i);
            def.MatchRecipe = new MatchRecipe(new ExcelRow(values.Select((v, i) => new ExcelCell(v, headers[i])).ToArray(), index, "bench"));
        }
        MatchObjectDefinition.Definitions.Add(name, def);
        return def;
    }

    public DrawnObject Put(IBoardObjectDefinition def, int x, int y)
    {
        DrawnObject obj = DrawnObject.Create(def);
        MetaCell meta = Board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.SuppressErrors)!;
        obj.MainInitialization();
        obj.OccupyMetaCell(meta);
        obj.SetRootPosition(meta.Center);
        return obj;
    }

    public void Frame()
    {
        Clock.Advance(1.0 / 60.0);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>One frame of a board of idle objects: after their first idle frame they sleep, so a frame costs and allocates nothing per object.</summary>
[MemoryDiagnoser]
public class IdleBoardFrameBenchmarks
{
    private ObjectBench m_bench = null!;

    [Params(200, 1000, 2000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(50, 50);
        MatchObjectDefinition rock = ObjectBench.Def("Bench_Rock", null);
        for (int i = 0; i < Objects; i++)
        {
            m_bench.Put(rock, i % 50, i / 50);
        }
        for (int i = 0; i < 5; i++)
        {
            m_bench.Frame();
        }
    }

    [Benchmark]
    public void IdleFrame() => m_bench.Frame();

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}

/// <summary>A 50 × 35 board 95 % full of rocks, with a row of 15 like flowers put down again for each merge.</summary>
internal sealed class FullBoardMerge
{
    public const int k_groupSize = 15;

    public readonly ObjectBench Bench = new(50, 35);
    private readonly MatchObjectDefinition m_flower;

    public FullBoardMerge()
    {
        m_flower = ObjectBench.Def("Bench_Flower_1", "Bench_Flower_2");
        ObjectBench.Def("Bench_Flower_2", null);
        MatchObjectDefinition rock = ObjectBench.Def("Bench_Rock", null);
        int filled = (int)(50 * 35 * 0.95f);
        for (int i = k_groupSize; i < filled; i++)
        {
            Bench.Put(rock, i % 50, i / 50);
        }
    }

    /// <summary>Clears the last merge's flowers and puts down a new row; answers the one the merge starts from.</summary>
    public DrawnObject PlaceGroup()
    {
        foreach (DrawnObject leftover in DrawnObject.GetAllDrawnObjects().Where(o => o.PrefabName.StartsWith("Bench_Flower", StringComparison.Ordinal)))
        {
            leftover.DestroyDrawnObject(DeathReasonID.Debug);
        }
        Bench.Frame();
        DrawnObject master = Bench.Put(m_flower, 0, 0);
        for (int i = 1; i < k_groupSize; i++)
        {
            Bench.Put(m_flower, i, 0);
        }
        return master;
    }
}

/// <summary>A 15-object merge on a 95 % full 50 × 35 board, from activation to the last output landing.</summary>
[MemoryDiagnoser]
public class MergeOnFullBoardBenchmarks
{
    private FullBoardMerge m_board = null!;
    private ObjectBench m_bench = null!;
    private DrawnObject m_master = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_board = new FullBoardMerge();
        m_bench = m_board.Bench;
    }

    [IterationSetup]
    public void PlaceGroup() => m_master = m_board.PlaceGroup();

    [Benchmark]
    public void Merge15()
    {
        m_master.CheckForMatchPartners();
        m_master.TryActivateMatch();
        for (int i = 0; i < 240 && !m_master.IsDestroyed; i++)
        {
            m_bench.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}

/// <summary>
/// The same 15-object merge on the 95 % full 50 × 35 board, in its two halves: the merge itself, from the drop
/// (partner search, activation) to the six outputs created with the inputs gone, with no glide; and, apart, the
/// frames in which the group glides together, up to the frame before the finale.
/// </summary>
[MemoryDiagnoser]
public class MergeApartFromGlideBenchmarks
{
    private FullBoardMerge m_board = null!;
    private ObjectBench m_bench = null!;
    private DrawnObject m_master = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_board = new FullBoardMerge();
        m_bench = m_board.Bench;
    }

    [IterationSetup(Target = nameof(DropToOutputs15))]
    public void PlaceForMerge() => m_master = m_board.PlaceGroup();

    [IterationSetup(Target = nameof(GlideFrames15))]
    public void PlaceAndActivate()
    {
        m_master = m_board.PlaceGroup();
        m_master.CheckForMatchPartners();
        m_master.TryActivateMatch();
    }

    /// <summary>Goal: under 1 ms.</summary>
    [Benchmark]
    public int DropToOutputs15()
    {
        m_master.CheckForMatchPartners();
        m_master.TryActivateMatch();
        m_master.FinishMatchImmediately();
        return DrawnObject.GuidMap.Count;
    }

    [Benchmark]
    public int GlideFrames15()
    {
        List<DrawnObject> partners = m_master.m_matchPartners!;
        int frames = 0;
        while (frames < 240 && !partners.TrueForAll(static p => p.m_readyToBeDestroyedOnMatchComplete))
        {
            m_bench.Frame();
            frames++;
        }
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}

/// <summary>Destroying 1,000 objects of one definition: taking each out of the registries must not grow with the list.</summary>
[MemoryDiagnoser]
public class DestroyObjectsBenchmarks
{
    private ObjectBench m_bench = null!;
    private readonly List<DrawnObject> m_objects = new();

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(40, 40);
    }

    [IterationSetup]
    public void Fill()
    {
        m_bench.Frame();
        m_objects.Clear();
        MatchObjectDefinition rock = ObjectBench.Def("Bench_Rock", null);
        for (int i = 0; i < 1000; i++)
        {
            m_objects.Add(m_bench.Put(rock, i % 40, i / 40));
        }
    }

    [Benchmark]
    public void Destroy1000()
    {
        foreach (DrawnObject obj in m_objects)
        {
            obj.DestroyDrawnObject(DeathReasonID.Debug);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
