using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.Benchmarks.save;

/// <summary>
/// The camp autosave of 2,000 objects, cut where its asynchronous path cuts it: the level record built from
/// the live board on the main thread, its key-value export with the JSON texts on worker jobs, and the
/// records given back to their pools on the main thread again. The main-thread share of an autosave is
/// <see cref="BuildRecord"/> plus <see cref="ResetRecord"/> (the store's write follows in the flush).
/// <see cref="ColdAutosaveBenchmarks"/> times the first of them in a process.
/// </summary>
[MemoryDiagnoser]
public class AutosaveBenchmarks
{
    private readonly CampFrameBenchmarks m_camp = new();
    private SaveData_Level? m_record;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_camp.Setup();
        Orrowin.levels.Level.FillRecordPools();
    }

    [GlobalCleanup]
    public void Cleanup() => m_camp.Cleanup();

    internal static SaveData_Level Build()
    {
        Board board = Board.Instance ?? throw new InvalidOperationException("no camp board");
        var record = new SaveData_Level { m_boardData = board.GetSaveDataObject(), m_drawnObjectsData = new List<SaveData_DrawnObject>(DrawnObject.GuidMap.Count) };
        foreach (DrawnObject obj in DrawnObject.InGuidOrder())
        {
            if (!obj.IsDestroyed && !obj.IsIcon)
            {
                record.m_drawnObjectsData.Add(obj.GetSaveDataObject(board));
            }
        }
        return record;
    }

    [IterationSetup(Target = nameof(ResetRecord))]
    public void BuildForReset() => m_record = Build();

    [IterationSetup(Target = nameof(ExportOnWorkers))]
    public void BuildForExport() => m_record = Build();

    [Benchmark]
    public int BuildRecord()
    {
        SaveData_Level record = Build();
        int n = record.m_drawnObjectsData!.Count;
        record.Reset();
        return n;
    }

    [Benchmark]
    public int ExportOnWorkers()
    {
        QoSyncObject? data = m_record!.UseAwaitExport(CancellationToken.None, Utils.GetProcessorCount()).GetAwaiter().GetResult();
        m_record.Reset();
        return data == null ? 0 : 1;
    }

    /// <summary>The JSON text of the camp's level row as the autosave exports it (for the store benchmarks).</summary>
    public string ExportText()
    {
        SaveData_Level record = Build();
        string text = record.UseAwaitExport(CancellationToken.None, Utils.GetProcessorCount()).GetAwaiter().GetResult()!.WriteToJson();
        record.Reset();
        return text;
    }

    [Benchmark]
    public bool ResetRecord()
    {
        m_record!.Reset();
        return true;
    }
}

/// <summary>
/// The main thread's share of a process's first camp autosave (the record of the 2,000-object camp built and
/// given back), where the code runs for the first time: each launch is a new process, one call in it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, id: "First")]
public class ColdAutosaveBenchmarks
{
    private readonly CampFrameBenchmarks m_camp = new();

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_camp.Setup();
        Orrowin.levels.Level.FillRecordPools();
    }

    [GlobalCleanup]
    public void Cleanup() => m_camp.Cleanup();

    [Benchmark]
    public int FirstAutosaveMainThread()
    {
        SaveData_Level record = AutosaveBenchmarks.Build();
        int n = record.m_drawnObjectsData!.Count;
        record.Reset();
        return n;
    }
}
