using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Benchmarks;

/// <summary>
/// A full headless frame of the camp with 500 to 8,000 objects on it: input polling, every object's update and late
/// update, the game's late input (touch update, object mover, camera), and the render list built and sorted by
/// the headless renderer. The camp's fog is lifted so that its whole map is land, and the free cells are filled
/// with objects that never make three alike in a row, so nothing merges while it is measured.
/// </summary>
[MemoryDiagnoser]
public class CampFrameBenchmarks
{
    /// <summary>The camp's objects of the benchmarks that build it through this set-up.</summary>
    public const int k_objects = 2000;

    private static readonly string[] s_fillers = ["Stone_1_Root", "Dreamflower_1", "Magic_Coin_1_Root", "Grass_1", "Mushroom_1", "Energy_1", "Premium_1_Root"];

    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private HeadlessInputDevice m_device = null!;

    /// <summary>Objects asked for: the camp's cells hold about 500, the rest stand between them.</summary>
    [Params(500, 1000, 2000, 4000, 8000)]
    public int Objects { get; set; } = k_objects;

    public int ObjectCount { get; private set; }

    /// <summary>Objects on the camp's cells (its whole map holds about 500 cells); the rest stand between them.</summary>
    public int OnCells { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        m_host = BoardBenchSetup.NewHostWithDesignData(m_clock);
        m_device = new HeadlessInputDevice { Dpi = 100f };
        m_host.AddModule(new InputModule(m_device));
        // The window adds the tween module at start-up: the idle bobs run from the first frame.
        m_host.AddModule(new Orrowin.Engine.Tweens.TweenModule());
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        // As a player's game has them: the record pools a level's load fills and the owned dragons' list a boot
        // installs, which a dragon going into its home takes from and writes to.
        Orrowin.levels.Level.FillRecordPools();
        Orrowin.creatures.OwnedMonsterManager.Init(new Orrowin.save.records.SaveData_OwnedMonsters());
        Board board = BoardScene.Build(m_host, Globals.k_homeLevelID) ?? throw new InvalidOperationException("the camp did not build");
        LiftFog(board);
        Fill(board, Objects);
        int onCells = board.AllCells.Select(c => c.Occupant).OfType<DrawnObject>().Distinct().Count();
        OnCells = onCells;
        ObjectCount = onCells + AddStanding(board, Objects - onCells);
        if (ObjectCount < Objects)
        {
            throw new InvalidOperationException($"the camp holds {ObjectCount} objects, fewer than {Objects}");
        }
        // The objects start, settle and warm their caches, and every idle bob begins (each after its own wait of up
        // to k_idleBobMaxFirstDelay): the measured frames are steady ones.
        int warmUp = (int)((DrawnObject.k_idleBobMaxFirstDelay + 1f) * 60f);
        for (int i = 0; i < warmUp; i++)
        {
            Frame();
        }
    }

    private static void LiftFog(Board board)
    {
        FogMap fog = board.m_fogMap!;
        for (int x = 0; x < board.Width; x++)
        {
            for (int y = 0; y < board.Height; y++)
            {
                if (fog.FoggedAt(x, y))
                {
                    fog.Set(x, y, default); // NONE
                    board.LoadCellDuringGameplay_Unfogged(x, y);
                }
            }
        }
    }

    private static void Fill(Board board, int objects)
    {
        int count = board.AllCells.Select(c => c.Occupant).OfType<DrawnObject>().Distinct().Count();
        foreach (Cell cell in board.AllCells.ToList())
        {
            if (count >= objects)
            {
                return;
            }
            if (cell.Occupied || cell.Dead)
            {
                continue;
            }
            // Left and right neighbours differ by two fillers, up and down by one: never two alike side by side.
            string name = s_fillers[(cell.XIndex * 2 + cell.YIndex) % s_fillers.Length];
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def)
                && board.GetMetaCell(cell.XIndex, cell.YIndex, 1, 1, OOBErrorTypeID.SuppressErrors) is { } meta
                && def.CreateInMetaCell(meta, isLevelLoad: true) != null)
            {
                count++;
            }
        }
    }

    /// <summary>
    /// Objects beyond what the cells hold: initialised like any created object and standing over the land at
    /// points between the cell centres, without taking a cell, so they idle, animate and draw like the rest.
    /// </summary>
    private static int AddStanding(Board board, int count)
    {
        Rect bounds = board.BoundsRect;
        int side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, count)));
        int made = 0;
        MatchObjectDefinition[] defs = s_fillers.Select(n => MatchObjectDefinition.Definitions.GetValueOrDefault(n)).OfType<MatchObjectDefinition>().ToArray();
        for (int i = 0; i < count; i++)
        {
            DrawnObject obj = DrawnObject.Create(defs[i % defs.Length]);
            obj.MainInitialization();
            obj.SetRootPosition(bounds.X + bounds.Width * ((i % side) + 0.25f) / side, bounds.Y + bounds.Height * ((i / side) + 0.25f) / side);
            made++;
        }
        return made;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
        InputManager.RunLateFrame(true, CameraManager.Instance, Orrowin.shell.mover.MasterObjectMover.Instance);
    }

    [Benchmark]
    public void CampFrame() => Frame();
}

/// <summary>
/// A fixed workload that no change of the game or the engine touches, run beside <see cref="CampFrameBenchmarks"/>
/// so that figures taken on a loaded machine at different times can be compared as ratios to it: about a
/// millisecond of sorting and summing a fixed set of numbers, as much memory traffic as arithmetic.
/// </summary>
public class CampFrameReference
{
    private readonly float[] m_source = new float[16_384];
    private readonly float[] m_work = new float[16_384];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20_000);
        for (int i = 0; i < m_source.Length; i++)
        {
            m_source[i] = random.NextSingle();
        }
    }

    [Benchmark]
    public float ReferenceWorkload()
    {
        m_source.CopyTo(m_work, 0);
        Array.Sort(m_work);
        float sum = 0f;
        for (int i = 0; i < m_work.Length; i++)
        {
            sum += m_work[i] * i;
        }
        return sum;
    }
}
