/*
 * Times the partner search from a start block beside a large group of like objects, once for 1 × 1
 * and once for 2 × 2 pieces. Setup places both groups on one board and creates two requesters that
 * are never placed, only passed to the search. Run does the search, counts the partners and sets
 * them back to idle, so both benchmarks can repeat on the same board without an iteration setup.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.objects;

namespace Orrowin.Benchmarks.board;

/// <summary>The reserving partner walk over large connected groups (claims released after each run).</summary>
[MemoryDiagnoser]
public class MergeSearchBenchmarks
{
    private BenchBoard m_board = null!;
    private DrawnObject m_requester1x1 = null!;
    private DrawnObject m_requester2x2 = null!;
    private MetaCell m_start1x1 = null!;
    private MetaCell m_start2x2 = null!;
    private readonly List<DrawnObject> m_all = new();

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        // 400 connected 1 × 1 plants in a 20 × 20 block, and 100 connected 2 × 2 statues in a 20 × 20 block beside it.
        m_board = new BenchBoard(64, 24);
        var plant = new BenchDefinition("Plant_1");
        var statue = new BenchDefinition("Statue", 2, 2);
        for (int x = 0; x < 20; x++)
        {
            for (int y = 0; y < 20; y++)
            {
                m_all.Add(m_board.Place(plant, x + 1, y + 1));
            }
        }
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                // A step of 2 equals the statue's width and height, so neighbours touch without
                // overlapping.
                m_all.Add(m_board.Place(statue, 30 + 2 * x, 1 + 2 * y));
            }
        }
        m_requester1x1 = DrawnObject.Create(plant);
        // Column 0 is empty and borders the plants, whose first column is 1. In the same way the 2
        // × 2 start at column 28 lies two columns before the first statue at 30.
        m_start1x1 = m_board.Board.GetMetaCell(0, 1, 1, 1, OOBErrorTypeID.SuppressErrors)!;
        m_requester2x2 = DrawnObject.Create(statue);
        m_start2x2 = m_board.Board.GetMetaCell(28, 1, 2, 2, OOBErrorTypeID.SuppressErrors)!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_board.Dispose();

    private int Run(DrawnObject requester, MetaCell start)
    {
        List<DrawnObject>? partners = null;
        start.FindAvailableMatchesFor_Recursive(requester.Definition, ref partners, requester);
        // The search leaves the list null when it finds no partner, which counts as 0.
        int count = partners?.Count ?? 0;
        if (partners != null)
        {
            foreach (DrawnObject p in partners)
            {
                // Without this the partners would stay claimed and the next call would not find
                // the same group. The loop is part of the measured time.
                p.State = MatchStateID.Idle;
            }
        }
        return count;
    }

    [Benchmark]
    public int Connected400Of1x1() => Run(m_requester1x1, m_start1x1);

    [Benchmark]
    public int Connected100Of2x2() => Run(m_requester2x2, m_start2x2);
}
