using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Benchmarks.save;

/// <summary>
/// The game's store writing one save command (the rows of a fresh save, or those rows with the 2,000-object
/// camp's level row as the camp autosave exports it) into "ow_db.db" with the game's pragmas (rollback
/// journal, FULL syncs), against the sqlite3 command-line tool writing the same rows with the same pragmas
/// in one transaction (the baseline; its time includes starting the tool, which <see cref="Sqlite3ToolStartOnly"/>
/// measures alone).
/// </summary>
[MemoryDiagnoser]
public class StoreWriteBenchmarks
{
    private string m_folder = "";
    private QoKeyValuePair[] m_rows = Array.Empty<QoKeyValuePair>();
    private QoSyncManagerSQLite? m_store;
    private string m_script = "";
    private string m_scriptText = "";

    [Params("fresh save", "camp 2000")]
    public string Rows { get; set; } = "fresh save";

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_folder = Directory.CreateTempSubdirectory("orrowin-bench-store-").FullName;
        var rows = new List<QoKeyValuePair>
        {
            new(SaveData_Map_World.WorldMapSuffix, SaveData_Map_World.GetNewData().Export().WriteToJson()),
            new("_playerData", new SaveData_PlayerData().Export().WriteToJson()),
            new(QoSyncManager.k_ownedMonsters, new SaveData_OwnedMonsters().Export().WriteToJson()),
            new("_settings", new SaveData_Settings().Export().WriteToJson()),
        };
        for (int i = 0; i < 8; i++)
        {
            rows.Add(new("Level_" + i + "_stats", new SaveData_LevelStats { m_timesWon = i, m_highScore = i * 100 }.Export().WriteToJson()));
        }
        if (Rows == "camp 2000")
        {
            rows.Add(new(QoSyncManager.k_levelHome, CampExport()));
        }
        m_rows = rows.ToArray();
        Console.WriteLine("// rows: " + m_rows.Length + ", " + (m_rows.Sum(r => (long)r.value!.Length) / 1024.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " KB of text");

        SqliteUtilities.DataFolder = m_folder;
        m_store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(m_store, null);

        m_script = Path.Combine(m_folder, "rows.sql");
        var w = new StreamWriter(m_script);
        w.WriteLine("PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL;");
        w.WriteLine("CREATE TABLE IF NOT EXISTS storage (file TEXT PRIMARY KEY, data TEXT NOT NULL);");
        w.WriteLine("BEGIN;");
        foreach (QoKeyValuePair row in m_rows)
        {
            w.WriteLine("INSERT OR REPLACE INTO storage (file, data) VALUES ('" + row.key + "', '" + row.value!.Replace("'", "''") + "');");
        }
        w.WriteLine("COMMIT;");
        w.Close();
        m_scriptText = File.ReadAllText(m_script);
    }

    private static string CampExport()
    {
        var autosave = new AutosaveBenchmarks();
        autosave.Setup();
        try
        {
            return autosave.ExportText();
        }
        finally
        {
            autosave.Cleanup();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    [Benchmark]
    public bool StoreWrite()
    {
        bool ok = false;
        m_store!.ExecuteSyncCommand(new SaveServerAction(m_rows), (status, _) => ok = status.returnCode == ReturnCode.Success);
        return ok;
    }

    [Benchmark(Baseline = true)]
    public int Sqlite3Tool() => RunTool(m_scriptText);

    /// <summary>The tool started on the same file with nothing to do: what <see cref="Sqlite3Tool"/> spends before writing.</summary>
    [Benchmark]
    public int Sqlite3ToolStartOnly() => RunTool("");

    private int RunTool(string script)
    {
        var start = new ProcessStartInfo("sqlite3", Path.Combine(m_folder, "tool.db")) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        using Process p = Process.Start(start) ?? throw new InvalidOperationException("the sqlite3 tool is not installed");
        p.StandardInput.Write(script);
        p.StandardInput.Close();
        p.WaitForExit();
        return p.ExitCode;
    }
}
