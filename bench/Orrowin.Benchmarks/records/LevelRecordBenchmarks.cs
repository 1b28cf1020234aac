/*
 * Times the export, binary write and read, and JSON import of a level record, and the export of an
 * owned-monsters record. In both classes Setup builds the record once, outside the timed calls,
 * and the benchmarks reuse it through the fields. For the level, Setup also derives the bytes and
 * the JSON text from that same record, so the write, read and import benchmarks work on equal
 * content. The two reading benchmarks build a new level per call and reset it, which gives its
 * records back to the pools Setup filled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.save.records;

namespace Orrowin.Benchmarks.records;

/// <summary>
/// The 2,000-object camp record: its plain export against the export on 1, 3 and 5 worker jobs (the jobs'
/// 33 ms pauses included, 19 of them at 5 jobs), its binary write and read, and its import from parsed JSON.
/// </summary>
[MemoryDiagnoser]
public class LevelRecordBenchmarks
{
    private SaveData_Level m_camp = null!;
    private byte[] m_bytes = null!;
    private string m_json = null!;

    [Params(1, 3, 5)]
    public int Jobs;

    [GlobalSetup]
    public void Setup()
    {
        m_camp = BuildCamp(2000);
        using (var stream = new MemoryStream())
        {
            // The writer is disposed before the bytes are taken, so whatever it holds back until
            // then is in m_bytes.
            using (var w = new QoBinaryWriter(stream))
            {
                m_camp.Write(w);
            }
            m_bytes = stream.ToArray();
        }
        m_json = m_camp.Export().WriteToJson();
        // The pool sizes equal the object and cell counts of BuildCamp; change them together, or
        // the reads are timed against pools that don't fit one camp.
        IResetInstance<SaveData_DrawnObject>.FillPool(2000);
        IResetInstance<SaveData_Cell>.FillPool(500);
    }

    private static SaveData_Level BuildCamp(int count)
    {
        var camp = new SaveData_Level { m_drawnObjectsData = new List<SaveData_DrawnObject>(count), m_goals = [] };
        for (int i = 0; i < count; i++)
        {
            // Positions fill a grid 50 wide and 40 high without overlap: object 1234 stands at
            // (34, 24). Every tenth object carries a monster, 200 in all, and its exists flag
            // follows the same test as the record.
            camp.m_drawnObjectsData.Add(new SaveData_DrawnObject
            {
                m_guid = 3_000_000_000UL + (ulong)i,
                m_prefabName = "Tree_" + (i % 9),
                m_exists_position = true,
                m_position = new Vector3(i % 50, i / 50, 0),
                m_exists_tapsLeft = true,
                m_tapsLeft = 2,
                m_exists_deathTimer = true,
                m_deathTimerData = new SaveData_Timer { m_timeLeft = 40, m_originalTime = 60 },
                m_exists_monsterData = i % 10 == 0,
                m_monsterData = i % 10 == 0 ? new SaveData_Monster { m_homeLevelID = "Level_Home", m_name = "D" + i } : null,
            });
        }
        var fog = new SaveData_FogMap();
        fog.CreateFogMapFromIDList(Enumerable.Repeat("A", 150 * 150).ToList(), 150, 150);
        camp.m_boardData = new SaveData_Board { m_fogMapData = fog };
        for (int i = 0; i < 500; i++)
        {
            // Cells run along rows of 150, inside the 150 by 150 fog map: the last, 499, lies at x
            // 49, y 3.
            camp.m_boardData.m_cellsData.Add(new SaveData_Cell { m_xIndex = i % 150, m_yIndex = i / 150, m_exists_deathComponent = true, m_deathSaveData = new SaveData_DeathComponent { m_deadLevel = 2 } });
        }
        return camp;
    }

    [Benchmark(Baseline = true)]
    public int SequentialExport() => m_camp.Export().GetCount();

    /// <summary>
    /// The result may be null, and the operator only silences the compiler, so a null would fail
    /// the benchmark with an exception.
    /// </summary>
    [Benchmark]
    public async Task<int> ParallelExport() => (await m_camp.UseAwaitExport(CancellationToken.None, Jobs))!.GetCount();

    [Benchmark]
    public int BinaryWrite()
    {
        using var stream = new MemoryStream(m_bytes.Length);
        using (var w = new QoBinaryWriter(stream))
        {
            m_camp.Write(w);
        }
        // Length throws on a closed MemoryStream, so this relies on the writer leaving the stream
        // open when disposed.
        return (int)stream.Length;
    }

    [Benchmark]
    public int BinaryReadAndReset()
    {
        var level = new SaveData_Level(new QoBinaryReader(m_bytes, "camp"));
        // The count is taken before Reset, while the level still owns its list.
        int n = level.m_drawnObjectsData!.Count;
        level.Reset();
        return n;
    }

    [Benchmark]
    public int ImportFromJsonAndReset()
    {
        var level = new SaveData_Level(new QoSyncObject(m_json));
        int n = level.m_drawnObjectsData!.Count;
        level.Reset();
        return n;
    }
}

/// <summary>200 owned dragons: the plain export against the export on worker jobs.</summary>
[MemoryDiagnoser]
public class OwnedDragonsBenchmarks
{
    private SaveData_OwnedMonsters m_owned = null!;

    [Params(1, 5)]
    public int Jobs;

    [GlobalSetup]
    public void Setup()
    {
        m_owned = new SaveData_OwnedMonsters();
        for (int i = 0; i < 200; i++)
        {
            ulong guid = 2_500_000_000UL + (ulong)i;
            // The dictionary key and the record's m_guid are the same number.
            m_owned.OwnedMonsters.Add(guid, new SaveData_DrawnObject
            {
                m_guid = guid,
                m_prefabName = "Dragon_" + (i % 5),
                m_exists_monsterData = true,
                m_monsterData = new SaveData_Monster { m_homeLevelID = "Level_Home", m_currentLevelID = "Level_Home", m_name = "D" + i },
            });
        }
    }

    [Benchmark(Baseline = true)]
    public int SequentialExport() => m_owned.Export().GetCount();

    [Benchmark]
    public async Task<int> ParallelExport() => (await m_owned.UseAwaitExport(CancellationToken.None, Jobs))!.GetCount();
}
