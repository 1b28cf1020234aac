/*
 * Measures the costs of a large camp on two long-lived boards that Setup makes in one host: a
 * fogged 150 × 150 board for the records and land counts, and a 60 × 60 camp for frames, particles
 * and taps. Setup must load the design data first, since the objects come from its definitions.
 * The fogged map is written as bytes in memory and parsed once, then reused for each board load.
 * The tap benchmark changes the camp, so its iteration setup brings the camp back to the same fill
 * before each run.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.Benchmarks.board;

/// <summary>
/// A large camp: a steady frame with 2,000 idle objects and 500 dead cells easing their health, 40 life particles
/// choosing their targets, the build of a 150 × 150 board with 70 % fog in twelve areas (their visibility pass
/// included), the board record of that board in binary and key-value form, the land-health count, and a tap that
/// drops 10 items on a board 95 % full.
/// </summary>
[MemoryDiagnoser]
public class DeadLandFogAndTapBenchmarks
{
    private const int k_side = 150;

    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private MapData m_fogMap = null!;
    private Board m_big = null!;
    private Board m_camp = null!;
    private DrawnObject[] m_particles = [];
    private DrawnObject m_chest = null!;
    private readonly List<Cell> m_freeForTap = new();
    private MatchObjectDefinition m_filler = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        // The tables are cleared and then loaded, before the first lookup in the definitions
        // below.
        ExcelDatabase.ResetStaticFields();
        DesignData.LoadAllNow();
        m_fogMap = new MapData(FoggedMapBytes(k_side, 0.7), "Levels/BenchFog");

        m_big = new SceneObject("BigBoard").AddComponent<Board>();
        m_big.LoadNewBoard(null, m_fogMap);

        // The steady board: 60 × 60 cells, 2,000 idle objects, 500 dead cells easing slowly.
        m_camp = new SceneObject("Camp").AddComponent<Board>();
        m_camp.InitGrid(60, 60);
        for (int x = 0; x < 60; x++)
        {
            for (int y = 0; y < 60; y++)
            {
                m_camp.CreateCell(x, y);
            }
        }
        m_camp.SetAllCellDirectionalLinks();
        m_filler = MatchObjectDefinition.Definitions["Premium_3_Root"];
        int placed = 0, dead = 0;
        foreach (Cell cell in m_camp.AllCells)
        {
            // The diagonals where x + y is a multiple of 7 hold 513 of the 3,600 cells, enough for
            // the cap of 500 dead ones. Other cells take fillers up to 2,000, which leaves 1,100
            // cells with neither.
            if (dead < 500 && (cell.m_xIndex + cell.m_yIndex) % 7 == 0)
            {
                cell.MakeDead(3);
                Component_FilledWithDeath death = cell.DeathComponent!;
                death.InitDeadLevel(3, 1e9f, 1_000_000_000, 0, 1f);
                // The hit must follow InitDeadLevel, as it acts on the level set there; it is a
                // tenth of the amount given to that call.
                death.HitByLifeParticle(1e8f);
                dead++;
            }
            else if (placed < 2000)
            {
                m_filler.CreateInMetaCell(m_camp.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.SuppressErrors)!, true);
                placed++;
            }
        }
        m_particles = new DrawnObject[40];
        for (int i = 0; i < m_particles.Length; i++)
        {
            DrawnObject p = DrawnObject.Create("Life_Particle_1_Root", CreateReason.Particle)!;
            // Steps of 50 spread the particles over the first part of the cell list: the last one,
            // i = 39, stands at cell 1950 of 3,600.
            p.SetRootPosition(m_camp.AllCells[i * 50].Center);
            m_particles[i] = p;
        }

        // A chest that drops 10 per tap, with the free cells for it.
        m_chest = MatchObjectDefinition.Definitions["Chest_Wood_2"].CreateInMetaCell(m_camp.GetMetaCell(59, 59, 1, 1, OOBErrorTypeID.SuppressErrors)!, true)!;
        // These settings are made on the chest's definition, not on the one object, so they hold
        // for whatever else reads that definition.
        m_chest.MatchDefinition!.TapBehavior!.CreationCount_Range = new RangeI(10, 10);
        m_chest.MatchDefinition.TapBehavior.UseLootOrb = false;
        // Ten frames run here so that the work of the first frames after creation stays out of the
        // measurements.
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        // The clock moves before the step, so each step sees exactly 1/60 s however long the real
        // frame took.
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    [Benchmark]
    public void SteadyFrameWith2000IdleObjectsAnd500DeadCellsEasing() => Frame();

    /// <summary>Every one of 40 particles picks its target among the board's 500 dead cells.</summary>
    [Benchmark]
    public int FortyLifeParticlesChooseTheirCells()
    {
        int found = 0;
        foreach (DrawnObject p in m_particles)
        {
            // A new component for each particle means that no target is carried over from an
            // earlier call.
            var flight = new Component_LifeParticle { m_drawnObject = p };
            flight.ChooseTile();
            found += flight.m_targetTile != null ? 1 : 0;
        }
        return found;
    }

    [Benchmark]
    public int LoadNewBoard150x150With70PercentFog()
    {
        var board = new SceneObject(m_host, "Bench150").AddComponent<Board>();
        board.LoadNewBoard(null, m_fogMap);
        // The area count is read before the board is destroyed. The Destroy call is part of the
        // measured time, and it keeps boards from piling up in the host over repeated calls.
        int areas = board.m_fogMap!.FogAreas.Count;
        m_host.Destroy(board.SceneObject);
        return areas;
    }

    [Benchmark]
    public int BoardRecord150x150Binary()
    {
        Orrowin.save.records.SaveData_Board record = m_big.GetSaveDataObject();
        int length = record.ToBytes().Length;
        // The cells go back only after the length is taken, because the record still needs them
        // while it is written.
        Return(record);
        return length;
    }

    [Benchmark]
    public int BoardRecord150x150KeyValue()
    {
        Orrowin.save.records.SaveData_Board record = m_big.GetSaveDataObject();
        int length = record.Export().WriteToJson().Length;
        Return(record);
        return length;
    }

    [Benchmark]
    public int SetLandHealthStats150x150()
    {
        m_big.SetLandHealthStats(out int unhealed, out int healed, out int fogged);
        return unhealed + healed + fogged;
    }

    /// <summary>
    /// Runs before each iteration because a tap uses up free cells and taps. With an iteration
    /// setup, BenchmarkDotNet by default makes one call per iteration, so each tap meets a freshly
    /// prepared board.
    /// </summary>
    [IterationSetup(Target = nameof(TapDroppingTenOnABoard95PercentFull))]
    public void LeaveFivePercentFree()
    {
        // The list holds the cells left empty before the last tap, so an occupant found in one now
        // arrived since then and is removed.
        foreach (Cell cell in m_freeForTap)
        {
            cell.Occupant?.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        }
        m_freeForTap.Clear();
        int free = m_camp.EmptyLivingCells.Count;
        // A twentieth of all 3,600 cells is 180, dead cells counted in the total. If 180 or fewer
        // are free already, Max gives 0 and no filler is added.
        int keep = m_camp.AllCells.Count / 20;
        // ToList takes a snapshot, since placing fillers changes which cells are empty during the
        // loop.
        foreach (Cell cell in m_camp.EmptyLivingCells.ToList().Take(Math.Max(0, free - keep)))
        {
            m_filler.CreateInMetaCell(m_camp.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.SuppressErrors)!, true);
        }
        m_freeForTap.AddRange(m_camp.EmptyLivingCells);
        // Refilled each time so that the chest does not run out of taps over many iterations.
        m_chest.m_tapsLeft = 5;
    }

    /// <summary>
    /// No frame is stepped here, so only the tap call itself is timed, not what later frames do
    /// with the drops.
    /// </summary>
    [Benchmark]
    public int TapDroppingTenOnABoard95PercentFull()
    {
        Component_OnTapBehavior tap = Component_OnTapBehavior.GetOrAdd(m_chest)!;
        tap.m_tapBehaviorSuccess = true;
        tap.Tap();
        return tap.m_lootLeftToDrop;
    }

    private static void Return(Orrowin.save.records.SaveData_Board record)
    {
        foreach (Orrowin.save.records.SaveData_Cell cell in record.m_cellsData)
        {
            Orrowin.save.records.IResetInstance<Orrowin.save.records.SaveData_Cell>.Return(cell);
        }
    }

    /// <summary>A map of grass with the given share under fog, in twelve bands of the camp's fog groups.</summary>
    private static byte[] FoggedMapBytes(int side, double foggedShare)
    {
        int[] fogGids = [25, 26, 27, 28, 29, 30, 33, 34, 35, 36, 37, 38];
        var ground = new int[side * side];
        var fog = new int[side * side];
        // For side 150 and share 0.7 this gives 45 clear rows and 105 fogged ones.
        int clearRows = (int)Math.Round(side * (1 - foggedShare));
        for (int row = 0; row < side; row++)
        {
            for (int col = 0; col < side; col++)
            {
                ground[row * side + col] = 1;
                // Integer division spreads the fogged rows over the twelve ids: row 45 gives 0 *
                // 12 / 105 = 0, row 54 gives 108 / 105 = 1, and row 149 gives 1248 / 105 = 11, the
                // last index. With no fogged rows the first branch is always taken, so there is no
                // division by zero.
                fog[row * side + col] = row < clearRows ? 0 : fogGids[(row - clearRows) * fogGids.Length / (side - clearRows)];
            }
        }
        using var stream = new MemoryStream();
        // The inner using flushes the writer before ToArray reads the stream, and leaveOpen keeps
        // the stream usable after that. The order and width of the writes are the format, so they
        // must match what MapData reads.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(1);
            w.Write(2);
            w.Write(1);
            w.Write("Land.tsx");
            w.Write(49);
            w.Write("Objects.tsx");
            w.Write(2);
            foreach ((string name, int[] gids) in new[] { ("Ground", ground), ("Fog", fog) })
            {
                w.Write(name);
                w.Write(side);
                w.Write(side);
                w.Write((byte)0);
                w.Write(gids.Length);
                foreach (int g in gids)
                {
                    w.Write(g);
                }
            }
        }
        return stream.ToArray();
    }
}
