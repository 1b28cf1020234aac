/*
 * Times QoSyncManagerSQLite.CheckBeforeOpen against a real database file that Setup builds once in
 * a temporary folder. Setup exports the board of CampFrameBenchmarks to JSON, then writes that row
 * and the small ones in a single transaction. The benchmark passes no path: it relies on the
 * static SqliteUtilities.DataFolder, which Setup points at the folder and Cleanup sets back to
 * null.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.board;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Benchmarks.save;

/// <summary>
/// The start-up check of the save database before the engine opens it (<see cref="QoSyncManagerSQLite.CheckBeforeOpen"/>:
/// open, quick check, tables, row count) on a camp-sized database: the camp of 2,000 objects as its level row,
/// beside 300 level-statistics rows and the player's other files. The database size is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class StartCheckBenchmarks
{
    private readonly CampFrameBenchmarks m_camp = new();
    private string m_folder = "";

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        // Has to run before Board.Instance is read, since the camp's set-up is what provides the
        // board.
        m_camp.Setup();
        Board board = Board.Instance ?? throw new InvalidOperationException("no camp board");
        var record = new SaveData_Level { m_boardData = board.GetSaveDataObject(), m_drawnObjectsData = new List<SaveData_DrawnObject>() };
        foreach (DrawnObject obj in DrawnObject.InGuidOrder())
        {
            // Destroyed objects and icons stay out of the record, so the count printed at the end
            // covers saved objects only.
            if (!obj.IsDestroyed && !obj.IsIcon)
            {
                record.m_drawnObjectsData.Add(obj.GetSaveDataObject());
            }
        }
        // The board is turned into text first, so the camp can be torn down on the next line.
        string camp = record.Export().WriteToJson();
        m_camp.Cleanup();

        m_folder = Path.Combine(Path.GetTempPath(), "orrowin-bench-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        SqliteUtilities.DataFolder = m_folder;
        using (SqliteConnection connection = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME))
        using (SqliteTransaction transaction = connection.BeginTransaction())
        {
            Exec(connection, transaction, "CREATE TABLE storage (file TEXT PRIMARY KEY,data TEXT NOT NULL)");
            Insert(connection, transaction, "Level_Home", camp);
            Insert(connection, transaction, "_WorldMap", SaveData_Map_World.GetNewData().Export().WriteToJson());
            Insert(connection, transaction, "_playerData", new SaveData_PlayerData().Export().WriteToJson());
            for (int i = 0; i < 300; i++)
            {
                Insert(connection, transaction, "Level_" + i + "_stats", new SaveData_LevelStats { m_timesWon = i, m_maxStarsAchieved = 3 }.Export().WriteToJson());
            }
            // Without this commit, disposing the transaction would roll back the table and its
            // rows.
            transaction.Commit();
        }
        // Disposed connections stay open in the pool; clearing it closes them before the file is
        // measured.
        SqliteConnection.ClearAllPools();
        long bytes = new FileInfo(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME)).Length;
        Console.WriteLine("// database: " + bytes + " bytes, camp row " + camp.Length + " characters, " + record.m_drawnObjectsData.Count + " objects");
    }

    private static void Exec(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using SqliteCommand cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Insert(SqliteConnection connection, SqliteTransaction transaction, string file, string data)
    {
        using SqliteCommand cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        // Parameters carry the JSON, so quotes in it cannot end the SQL text. A repeated file name
        // breaks the primary key and throws.
        cmd.CommandText = "INSERT INTO storage (file,data) VALUES ($f,$d)";
        cmd.Parameters.AddWithValue("$f", file);
        cmd.Parameters.AddWithValue("$d", data);
        cmd.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SqliteUtilities.DataFolder = null;
        // A pooled connection would keep the database file open, which makes the folder's deletion
        // fail on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    [Benchmark]
    public StoreCondition QuickCheckAtStart()
    {
        // Runs before each check and inside the measured time, so its cost is part of the result.
        QoSyncManagerSQLite.ResetRepairMark();
        StoreCondition condition = QoSyncManagerSQLite.CheckBeforeOpen();
        // Any other condition throws, so a check that ends early on a bad database is not timed as
        // a pass.
        return condition == StoreCondition.Usable ? condition : throw new InvalidOperationException("the database did not pass: " + condition);
    }
}
