/*
 * Times the two halves of a backup separately: making the pack from the game's files, and writing
 * a finished pack to disk. Setup fills m_files, packs it once into m_packed and points the backup
 * store at a temporary folder, which Cleanup deletes. WritePair writes that ready pack, so packing
 * is no part of its time.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Benchmarks.save;

/// <summary>
/// The per-user backup after a flush: packing the game state (binary forms, LZ4 level 9) and writing the pair
/// kill-safe (two synced temporaries, two renames). The ratio of the pack is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class BackupBenchmarks
{
    private readonly List<KeyValuePair<string, QoSyncObject>> m_files = new();
    private string m_folder = "";
    private byte[] m_packed = [];

    [Params(200, 2000)]
    public int Files { get; set; } = 200;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Files; i++)
        {
            // Event ids differ in length from file to file: number 313 gets "event_1" followed by
            // 13 x's.
            var stats = new SaveData_LevelStats { m_timesWon = i, m_eventID = "event_" + (i % 13) + new string('x', i % 300) };
            m_files.Add(new KeyValuePair<string, QoSyncObject>("Level_" + i + "_stats", stats.Export()));
        }
        m_files.Add(new KeyValuePair<string, QoSyncObject>(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 500 }.Export()));
        m_packed = SaveBinaryPack.Make(m_files)!;
        // The last four bytes of the pack hold its unpacked size, which gives the ratio without
        // decoding it.
        uint raw = BitConverter.ToUInt32(m_packed, m_packed.Length - 4);
        Console.WriteLine("// pack: " + raw + " bytes raw, " + m_packed.Length + " packed, ratio " + (raw / (double)m_packed.Length).ToString("0.00"));
        m_folder = Path.Combine(Path.GetTempPath(), "orrowin-bench-backup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        LocalBinaryDBMgr.DataFolder = () => m_folder;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(m_folder, true);
    }

    [Benchmark]
    public int Pack() => SaveBinaryPack.Make(m_files)!.Length;

    [Benchmark]
    public bool WritePair()
    {
        // Each call starts from the same static time value, whatever the call before it left
        // there.
        LocalBinaryDBMgr.nextSaveTime = 0;
        LocalBinaryDBMgr backup = LocalBinaryDBMgr.GetInstance();
        var meta = new LocalBinaryDBMgr.MetaInfoSaveData { DragonPower = 1, Stars = 1, Tiled = 1 };
        if (!backup.CanSave("bench", meta))
        {
            // A refusal ends the call before anything is written, so a false result means the time
            // covers only the check.
            return false;
        }
        backup.WriteSaveData("bench", meta, m_packed);
        return true;
    }
}
