using BenchmarkDotNet.Attributes;
using Orrowin.Benchmarks.objects;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.Benchmarks.levels;

/// <summary>
/// A level of 2,000 objects (a 50 × 40 board, each object with taps and a running frame-time recharge): the
/// autosave record filled from the live objects with the record pools, and the same records brought back as
/// objects onto an empty board (the object side of a level load).
/// </summary>
[MemoryDiagnoser]
public class LevelSaveBenchmarks
{
    private const int k_objects = 2000;

    private ObjectBench m_bench = null!;
    private List<SaveData_DrawnObject> m_records = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new ObjectBench(50, 40);
        MatchObjectDefinition well = ObjectBench.Def("Bench_Well", null);
        well.NumTaps = new RangeI(3, 3);
        well.TapRechargeMax = 5;
        well.TapBehavior = new OnTapBehaviorDefinition(new ExcelRow(
            [new ExcelCell("Bench_Well", "Prefab"), new ExcelCell("", "On Tap: Create"), new ExcelCell("", "On Tap: Die"), new ExcelCell("", "On Tap: Particles"),
             new ExcelCell("", "On Tap: Custom Script"), new ExcelCell("", "On Tap: Audio"), new ExcelCell("", "OT: Bonus List"), new ExcelCell("600", "On Tap: Recharge Every N Seconds")],
            new Dictionary<string, int> { ["Prefab"] = 0, ["On Tap: Create"] = 1, ["On Tap: Die"] = 2, ["On Tap: Particles"] = 3, ["On Tap: Custom Script"] = 4, ["On Tap: Audio"] = 5, ["OT: Bonus List"] = 6, ["On Tap: Recharge Every N Seconds"] = 7 },
            "bench"));
        for (int i = 0; i < k_objects; i++)
        {
            DrawnObject obj = m_bench.Put(well, i % 50, i / 50);
            obj.m_tapsLeft = 2;
            obj.TryRechargeTap();
        }
        Level.FillRecordPools();
        m_records = DrawnObject.GetAllDrawnObjects().Select(o => o.GetSaveDataObject().SetPrevention(true)).ToList();
        m_bench.Frame();
    }

    /// <summary>Every object's record, filled in place from the pool and given back, as each autosave does.</summary>
    [Benchmark]
    public int AutoSaveObjectRecords()
    {
        int n = 0;
        foreach (DrawnObject o in DrawnObject.GuidMap.Values)
        {
            if (o.ShouldSaveToLevelFile())
            {
                o.GetSaveDataObject().Reset();
                n++;
            }
        }
        return n;
    }

    /// <summary>The 2,000 records back as objects on their cells, each with its recharge, then cleared away again.</summary>
    [Benchmark]
    public int RestoreObjectsFromRecords()
    {
        var live = DrawnObject.GetAllDrawnObjects().ToList();
        foreach (DrawnObject o in live)
        {
            o.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        }
        int restored = 0;
        foreach (SaveData_DrawnObject record in m_records)
        {
            if (DrawnObject.LoadFromSave_Entity(record) != null)
            {
                restored++;
            }
        }
        return restored;
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
