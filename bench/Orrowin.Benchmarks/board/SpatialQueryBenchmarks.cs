using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Benchmarks.board;

/// <summary>Free-block searches and fullness on a 150 × 150 board at several fill levels.</summary>
[MemoryDiagnoser]
public class SpatialQueryBenchmarks
{
    private BenchBoard m_board = null!;
    private BenchDefinition m_single = null!;
    private BenchDefinition m_large = null!;
    private Vector2 m_center;

    [Params(10, 90, 99)]
    public int PercentFull;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        Globals.Seed(7);
        m_board = new BenchBoard(150, 150);
        m_single = new BenchDefinition("Plant_1");
        m_large = new BenchDefinition("Statue", 3, 3);
        var rng = new Random(11);
        foreach (Cell cell in m_board.Board.AllCells.ToList())
        {
            if (rng.Next(100) < PercentFull)
            {
                m_board.Place(m_single, cell.XIndex, cell.YIndex);
            }
        }
        m_center = Board.MapGridToWorld(75.5f, 75.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_board.Dispose();

    [Benchmark]
    public MetaCell? EmptyMetaCellNear_1x1() =>
        m_board.Board.GetEmptyMetaCellNear(m_center, 1, 1, true, -1, 1, 1, CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, true);

    [Benchmark]
    public MetaCell? EmptyMetaCellNear_3x3() =>
        m_board.Board.GetEmptyMetaCellNear(m_center, 1, 1, true, -1, 3, 3, CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, true);

    [Benchmark]
    public bool BoardTooFullFor_3x3() => m_board.Board.BoardTooFullFor(m_large);
}

/// <summary>The worst fullness test: half the board empty in a checkerboard, so no 2 × 2 block fits anywhere.</summary>
[MemoryDiagnoser]
public class BoardTooFullWorstCaseBenchmarks
{
    private BenchBoard m_board = null!;
    private BenchDefinition m_large = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_board = new BenchBoard(150, 150);
        var plant = new BenchDefinition("Plant_1");
        m_large = new BenchDefinition("Statue", 2, 2);
        foreach (Cell cell in m_board.Board.AllCells.ToList())
        {
            if ((cell.XIndex + cell.YIndex) % 2 == 0)
            {
                m_board.Place(plant, cell.XIndex, cell.YIndex);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_board.Dispose();

    [Benchmark]
    public bool Checkerboard_2x2() => m_board.Board.BoardTooFullFor(m_large);
}

/// <summary>Grid-to-world mapping and cell lookup throughput (1000 points per call).</summary>
[MemoryDiagnoser]
public class CoordinateBenchmarks
{
    private BenchBoard m_board = null!;
    private readonly Vector2[] m_points = new Vector2[1000];

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_board = new BenchBoard(150, 150);
        var rng = new Random(3);
        for (int i = 0; i < m_points.Length; i++)
        {
            m_points[i] = Board.MapGridToWorld((float)rng.NextDouble() * 160 - 5, (float)rng.NextDouble() * 160 - 5);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_board.Dispose();

    [Benchmark]
    public float GridToWorld()
    {
        float sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            sum += Board.MapGridToWorld(i * 0.15f, i * 0.1f).X;
        }
        return sum;
    }

    [Benchmark]
    public int GetCellByWorldPoint()
    {
        int found = 0;
        foreach (Vector2 p in m_points)
        {
            if (m_board.Board.GetCell(p.X, p.Y) != null)
            {
                found++;
            }
        }
        return found;
    }
}
