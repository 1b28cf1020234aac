using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.debug;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Benchmarks.save;

/// <summary>
/// The testers' save pack at 5 and 20 MB of records (camps of 2,000 objects each, the player and camp records):
/// building it from the records, its LZ4 compression, the whole check of a pack that comes back (decompress,
/// every record read and imported into its file) and its install, every row replaced in one transaction of the
/// game's SQLite store. Time and allocation per step; each process prints its peak working set at the end.
/// </summary>
[MemoryDiagnoser]
public class SavePackBenchmarks
{
    private string m_folder = "";
    private KeyValuePair<string, IBinarySerialization>[] m_records = [];
    private byte[] m_raw = [];
    private byte[] m_compressed = [];
    private CheckedSave? m_checked;
    private QoSyncManagerSQLite? m_store;

    [Params(5, 20)]
    public int Megabytes { get; set; } = 5;

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        var records = new List<KeyValuePair<string, IBinarySerialization>>
        {
            new(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 40, m_healedLand = 900 }),
            new(QoSaveLoad.k_playerData, new SaveData_PlayerData { m_premium = 200, m_emblems = 95, m_cap_emblems = 500 }),
        };
        long bytes = 0;
        for (int level = 0; bytes < Megabytes * 1024L * 1024L; level++)
        {
            SaveData_Level camp = Camp(2000, level);
            bytes += SavePack.Payload(camp).Length;
            records.Add(new(level == 0 ? "Level_Home" : "Level_" + level, camp));
        }
        m_records = records.ToArray();
        m_raw = Build();
        m_compressed = SavePack.Compress(m_raw)!;
        m_checked = SavePack.Read(m_compressed, out SaveRefusal? refusal) ?? throw new InvalidOperationException("the pack does not read: " + refusal);
        Console.WriteLine("// pack: " + SavePack.Megabytes(m_raw.Length) + " MB raw, " + SavePack.Megabytes(m_compressed.Length) + " MB compressed, " + m_records.Length + " files");

        m_folder = Directory.CreateTempSubdirectory("orrowin-bench-pack-").FullName;
        SqliteUtilities.DataFolder = m_folder;
        m_store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(m_store, null);
    }

    private static SaveData_Level Camp(int objects, int seed)
    {
        var random = new Random(seed);
        var camp = new SaveData_Level { m_drawnObjectsData = new List<SaveData_DrawnObject>(objects), m_mapVersion = 3 };
        for (int i = 0; i < objects; i++)
        {
            camp.m_drawnObjectsData.Add(new SaveData_DrawnObject
            {
                m_guid = (ulong)(seed * objects + i + 1),
                m_prefabName = "Flower_" + random.Next(1, 10),
                m_exists_position = true,
                m_position = new System.Numerics.Vector3(random.Next(60), random.Next(60), 0f),
                m_exists_tapsLeft = true,
                m_tapsLeft = random.Next(4),
                m_startingTaps = 3,
            });
        }
        return camp;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Each benchmark runs in a process of its own: its peak is the setup's pack and files plus the step's own.
        Console.WriteLine("// peak working set: " + SavePack.Megabytes(System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64) + " MB");
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    [Benchmark]
    public byte[] Build() => SavePack.Write(m_records.Select(r => new KeyValuePair<string, byte[]>(r.Key, SavePack.Payload(r.Value))));

    [Benchmark]
    public byte[]? Lz4() => SavePack.Compress(m_raw);

    [Benchmark]
    public CheckedSave? Validate() => SavePack.Read(m_compressed, out _);

    [Benchmark]
    public bool Install() => m_store!.ReplaceAllFiles(m_checked!.Files);
}
