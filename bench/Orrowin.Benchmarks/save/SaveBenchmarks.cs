/*
 * Measures the steps a saved game goes through: JSON text, SQLite rows, the binary pack, the
 * export on several jobs and the load at start-up. CampObject makes the large test object that the
 * JSON, flush and load benchmarks share; the pack and exporter benchmarks build small records of
 * their own. Each class prepares its data in Setup, outside the timed calls. The two that use a
 * database work in a new temporary folder, which their Cleanup deletes.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Benchmarks.save;

/// <summary>A camp-sized key-value object (about 3 MB of JSON): 4,000 objects with nested parts.</summary>
internal static class CampObject
{
    /// <summary>
    /// Builds the same content for the same count, as each value is computed from the index alone,
    /// so runs can be compared. Each object has 30 keys: 0 to 6 hold mixed types, among them a
    /// vector and an exported timer, and 7 to 29 hold plain integers.
    /// </summary>
    public static QoSyncObject Make(int objects = 4000)
    {
        var camp = new QoSyncObject();
        camp.SetValue(0, 11);
        var drawn = new QoSyncObject(objects);
        for (int i = 0; i < objects; i++)
        {
            var obj = new QoSyncObject();
            obj.SetValue(0, (ulong)(3_000_000_000L + i));
            obj.SetValue(1, "Dragon_Fire_" + (i % 17));
            obj.SetValue(2, SyncData_Vector3.Migrate(i * 0.37f, i * 1.13f, -10f));
            obj.SetValue(3, i % 3 == 0);
            obj.SetValue(4, i * 0.001);
            var timer = new SaveData_Timer { m_timeLeft = i * 0.5f, m_originalTime = 60f, m_isRealTime = i % 2 == 0, m_endTime = 1_700_000_000UL + (ulong)i };
            obj.SetValue(5, timer.Export());
            // Text outside ASCII makes the JSON writer and reader handle such characters too.
            obj.SetValue(6, "名前é" + i);
            for (int k = 7; k < 30; k++)
            {
                obj.SetValue(k, k * i);
            }
            // Each object is filed under its own id read back as text, so object 5 has the key
            // "3000000005"; the ids must stay distinct for the object count to hold.
            drawn.SetValue(obj.GetString(0)!, obj, true);
        }
        camp.SetValue("2", drawn, true);
        return camp;
    }
}

/// <summary>WriteToJson and ReadFromJson of a camp-sized object (MB/s: divide the text size by the time).</summary>
[MemoryDiagnoser]
public class SyncObjectJsonBenchmarks
{
    private QoSyncObject m_camp = null!;
    private string m_json = "";

    [GlobalSetup]
    public void Setup()
    {
        m_camp = CampObject.Make();
        m_json = m_camp.WriteToJson();
        Console.WriteLine("// camp JSON: " + (m_json.Length / 1024.0 / 1024.0).ToString("0.00") + " MB");
    }

    [Benchmark]
    public int WriteToJson() => m_camp.WriteToJson().Length;

    /// <summary>
    /// Parses the whole text anew per call; the count is of top-level keys, which are two, not of
    /// the camp's objects.
    /// </summary>
    [Benchmark]
    public int ReadFromJson() => new QoSyncObject(m_json).GetCount();
}

/// <summary>
/// A flush of 12 files, one of them a 3 MB camp row, in one transaction: rollback journal with FULL syncs
/// (the game's settings) against WAL with NORMAL. Compare with the sqlite3 tool inserting the same rows in
/// one transaction (see <see cref="Sqlite3Tool"/>).
/// </summary>
[MemoryDiagnoser]
public class StoreFlushBenchmarks
{
    private string m_folder = "";
    private List<(string File, string Data)> m_rows = new();

    [Params("DELETE/FULL", "WAL/NORMAL")]
    public string Mode { get; set; } = "DELETE/FULL";

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "orrowin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        string camp = CampObject.Make(7500).WriteToJson(); // about 3 MB
        // Eleven small rows of about 2,000 characters join the camp row added below, which makes
        // the twelve.
        m_rows = Enumerable.Range(0, 11).Select(i => ("file_" + i, "{\"0\":" + i + ",\"1\":\"" + new string('x', 2000) + "\"}")).ToList();
        m_rows.Add(("Level_Home", camp));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    [Benchmark]
    public int FlushTwelveFiles()
    {
        // The mode is the journal mode and the sync level around a slash: "WAL/NORMAL" gives "WAL"
        // and "NORMAL".
        string[] mode = Mode.Split('/');
        // Without pooling, disposing the connection really closes the database, so each call pays
        // for opening it as well.
        using var connection = new SqliteConnection("Data Source=" + Path.Combine(m_folder, "bench.db") + ";Pooling=False");
        connection.Open();
        using (SqliteCommand pragma = connection.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode=" + mode[0] + "; PRAGMA synchronous=" + mode[1] + "; CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL);";
            pragma.ExecuteNonQuery();
        }
        using SqliteTransaction transaction = connection.BeginTransaction();
        foreach ((string file, string data) in m_rows)
        {
            using SqliteCommand insert = connection.CreateCommand();
            // Microsoft.Data.Sqlite refuses to run a command that lacks the connection's open
            // transaction.
            insert.Transaction = transaction;
            // The file name is the primary key, so repeated calls replace the same twelve rows and
            // the table doesn't grow.
            insert.CommandText = "INSERT OR REPLACE INTO storage (file, data) VALUES (@file, @data);";
            insert.Parameters.AddWithValue("@file", file);
            insert.Parameters.AddWithValue("@data", data);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return m_rows.Count;
    }

    /// <summary>The same rows through the sqlite3 command-line tool (when installed), one transaction, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public int Sqlite3Tool()
    {
        string script = Path.Combine(m_folder, "rows.sql");
        // Only the first call writes the script; later calls reuse it, but reading it back stays
        // within the timed part.
        if (!File.Exists(script))
        {
            // The writer is disposed at the end of this block, so the script is complete on disk
            // before it is read below.
            using var w = new StreamWriter(script);
            w.WriteLine("PRAGMA journal_mode=" + Mode.Split('/')[0] + "; PRAGMA synchronous=" + Mode.Split('/')[1] + ";");
            w.WriteLine("CREATE TABLE IF NOT EXISTS 'storage' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL);");
            w.WriteLine("BEGIN;");
            foreach ((string file, string data) in m_rows)
            {
                // Doubling a single quote is how SQL escapes it inside a literal. The file names
                // go in as they are, which holds only while they contain no quote.
                w.WriteLine("INSERT OR REPLACE INTO storage (file, data) VALUES ('" + file + "', '" + data.Replace("'", "''") + "');");
            }
            w.WriteLine("COMMIT;");
        }
        var start = new ProcessStartInfo("sqlite3", Path.Combine(m_folder, "tool.db")) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        using Process? p = Process.Start(start);
        if (p == null)
        {
            return 0;
        }
        p.StandardInput.Write(File.ReadAllText(script));
        // Closing the input tells the tool that the script has ended; without it the tool would
        // wait for more and WaitForExit would not return.
        p.StandardInput.Close();
        p.WaitForExit();
        return m_rows.Count;
    }
}

/// <summary>The binary pack of a game state (LZ4 level 9) and its decode.</summary>
[MemoryDiagnoser]
public class BinaryPackBenchmarks
{
    private List<KeyValuePair<string, QoSyncObject>> m_files = new();
    private byte[] m_packed = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        // The five event ids repeat across the 300 files, which gives the compressor recurring
        // text; the world map below makes 301 entries.
        for (int i = 0; i < 300; i++)
        {
            m_files.Add(new("Level_" + i + "_stats", new SaveData_LevelStats { m_timesWon = i, m_highScore = i * 100, m_eventID = "ev" + (i % 5) }.Export()));
        }
        m_files.Add(new("_WorldMap", SaveData_Map_World.GetNewData().Export()));
        m_packed = SaveBinaryPack.Make(m_files)!;
        Console.WriteLine("// pack: " + m_packed.Length + " bytes packed");
    }

    [Benchmark]
    public int Pack() => SaveBinaryPack.Make(m_files)!.Length;

    [Benchmark]
    public int Decode() => SaveBinaryPack.Decode(m_packed).Count;
}

/// <summary>The parallel exporter against a sequential export (wall time; each job works 4 ms at a time, then queues its rest behind the pool's other work).</summary>
[MemoryDiagnoser]
public class ExporterBenchmarks
{
    private List<SaveData_Goal> m_goals = new();

    [Params(200, 2000, 5000)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup() => m_goals = Enumerable.Range(0, Records).Select(i => new SaveData_Goal { m_localID = "g" + i, m_timesDoneSoFar = i }).ToList();

    [Benchmark(Baseline = true)]
    public int Sequential()
    {
        // Builds the keyed object by hand, with the same key function the parallel run is given,
        // so both sides yield one entry per goal. The local ids are distinct, so the count equals
        // Records.
        var result = new QoSyncObject(m_goals.Count);
        foreach (SaveData_Goal goal in m_goals)
        {
            QoSyncObject exported = goal.Export();
            result.SetValue(SaveData_Goal.GetLocalID(exported), exported, true);
        }
        return result.GetCount();
    }

    /// <summary>
    /// Blocks until the last job is done, so the time is the full wait of the caller.
    /// </summary>
    [Benchmark]
    public int ParallelFiveJobs() => new MultiThreadArrayExporter<SaveData_Goal>(5, m_goals).Export(SaveData_Goal.GetLocalID).GetAwaiter().GetResult().GetCount();
}

/// <summary>Loading the whole game state at start-up: twelve rows, one of them a camp-sized level.</summary>
[MemoryDiagnoser]
public class LoadGameStateBenchmarks
{
    private string m_folder = "";

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "orrowin-bench-" + Guid.NewGuid().ToString("N"));
        // The folder must be set before the store is created, here and in OpenAndLoad, so that the
        // store works in the temporary folder.
        SqliteUtilities.DataFolder = m_folder;
        var store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(store, null);
        var batch = new QoSyncAction(SyncType.Synchronous);
        batch.Add(new SyncAction_ReplaceFile("Level_Home", CampObject.Make(), false));
        for (int i = 0; i < 11; i++)
        {
            batch.Add(new SyncAction_ReplaceFile("Level_" + i + "_stats", new SaveData_LevelStats { m_timesWon = i }.Export(), false));
        }
        store.ApplyActionToGameState(batch);
        // Drops the store that wrote the rows, so OpenAndLoad starts with a new one and must load
        // them from disk.
        QoSyncManager.ResetStaticFields();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is let go before its folder is deleted, as an open database file can block the
        // deletion on Windows.
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        Directory.Delete(m_folder, true);
    }

    [Benchmark]
    public int OpenAndLoad()
    {
        SqliteUtilities.DataFolder = m_folder;
        var store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(store, null);
        store.LoadGameState(_ => { });
        // The names are read with no wait and the callback does nothing, so this counts on the
        // load being finished when LoadGameState returns.
        int files = store.GetFilenames().Length;
        // Resetting within the timed call leaves no store behind for the next one; its cost is
        // part of the result.
        QoSyncManager.ResetStaticFields();
        return files;
    }
}
