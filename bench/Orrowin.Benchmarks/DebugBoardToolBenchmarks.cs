using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.debug;
using Orrowin.Engine;

namespace Orrowin.Benchmarks;

/// <summary>
/// The testers' fog-and-land run on a board of 3,000 places: 100 fog areas cleared five a frame by the fog tool
/// and 2,000 dead cells healed 25 a frame (the heal command's batches: it needs a running level, so the bench
/// heals in the same batches on the bare board), both going at once, and the land coming back to life. Each
/// iteration builds the board afresh and measures the run's first 100 frames; the figures are per frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(P99Config))]
public class DebugBoardToolBenchmarks
{
    public const int k_width = 60, k_height = 50, k_fogAreas = 100, k_deadCells = 2000, k_frames = 100;

    private sealed class Map(int width, int height, FogGroupID[] groups) : IBoardMapLayers
    {
        public int Width => width;
        public int Height => height;
        public string? GroundTileAt(int x, int y) => "Cell_Grass";
        // The top rows are fog: four places of each area side by side.
        public FogGroupID FogGroupAt(int x, int y) => HasFogTile(x, y) ? groups[((height - 1 - y) * width + x) / 4] : FogGroupID.NONE;
        public bool HasFogTile(int x, int y) => ((height - 1 - y) * width + x) / 4 < groups.Length;
        public FogGroupID? KeysGroupAt(int x, int y) => null;
    }

    private readonly ManualClock m_clock = new();
    private GameHost? m_host;

    public int DeadAtStart { get; private set; }

    [IterationSetup]
    public void Build()
    {
        m_host?.Dispose();
        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        FogGroupID[] groups = Enum.GetValues<FogGroupID>()
            .Where(static g => g != FogGroupID.NONE && !FogGroupIDs.IsWorkFog(g) && !FogGroupIDs.IsCloudDungeon(g))
            .Take(k_fogAreas).ToArray();
        var map = new Map(k_width, k_height, groups);
        Board board = new SceneObject("Board").AddComponent<Board>();
        board.InitGrid(k_width, k_height);
        board.m_mapData = map;
        for (int x = 0; x < k_width; x++)
        {
            for (int y = 0; y < k_height; y++)
            {
                if (!map.HasFogTile(x, y))
                {
                    board.CreateCell(x, y);
                }
            }
        }
        board.SetAllCellDirectionalLinks();
        var fog = new FogMap(map, static _ => FogGoalTypeID.None, null, null);
        board.m_fogMap = fog;
        fog.FinishInitialization(board);
        foreach (Cell cell in board.AllCells.Take(k_deadCells).ToList())
        {
            board.AddDeathComponentToCell(cell).InitDeadLevel(3);
        }
        m_host.Step();
        DeadAtStart = board.DeadCells.Count;
        m_host.Routines.Start(BoardTools.UnlockGround(board));
        m_host.Routines.Start(HealInBatches(board));
    }

    private static System.Collections.IEnumerator HealInBatches(Board board)
    {
        List<Cell> cells = board.DeadCells.ToList();
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].DeathComponent?.InstantHeal(1f);
            if ((i + 1) % ConsoleCommands.k_healBatch == 0)
            {
                yield return null;
            }
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        m_host = null;
    }

    [Benchmark(OperationsPerInvoke = k_frames)]
    [InvocationCount(1)]
    public void HealAndUnfogFrame()
    {
        for (int i = 0; i < k_frames; i++)
        {
            m_clock.Advance(1.0 / 60.0);
            m_host!.Step();
        }
    }
}
