/*
 * Times the opening of the login panel over a SQLite save store, and fails if the stored camp's
 * dragon power is missing from the summary. Setup writes the database once for each size into a
 * new temporary folder, and the iterations then read that same file. A new host and sync manager
 * are made before each iteration and dropped after it. The data folder and the sync manager are
 * static state, so the folder is set before a database is opened and cleared at the end.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;

namespace Orrowin.Benchmarks.accounts;

/// <summary>
/// The login screen from its start to its first frame over a large save database: the panel built, every row of
/// the database read, the camp statistics and the player record imported for the summary, and one frame drawn
/// by the headless renderer. Two databases of about 10 and 50 MB: the player's two records beside level rows of
/// 256 KB each. The database size is printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class LoginSceneBenchmarks
{
    private const int k_rowBytes = 256 * 1024;

    private readonly ManualClock m_clock = new();
    private string m_folder = "";
    private GameHost? m_host;

    [Params(10, 50)]
    public int DatabaseMB { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_folder = Path.Combine(Path.GetTempPath(), "orrowin-bench-login-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_folder);
        SqliteUtilities.DataFolder = m_folder;
        string filler = "{\"pad\":\"" + new string('x', k_rowBytes) + "\"}";
        using (SqliteConnection connection = SqliteUtilities.Open(QoSyncManagerSQLite.DB_NAME))
        using (SqliteTransaction transaction = connection.BeginTransaction())
        {
            Exec(connection, transaction, "CREATE TABLE storage (file TEXT PRIMARY KEY,data TEXT NOT NULL)");
            Insert(connection, transaction, QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 1234, m_healedLand = 567 }.Export().WriteToJson());
            Insert(connection, transaction, QoSaveLoad.k_playerData, new SaveData_PlayerData { m_emblems = 95, m_cap_emblems = 500, m_premium = 200 }.Export().WriteToJson());
            // With rows of 262,144 characters, 10 MB gives 40 rows and 50 MB gives 200; the two
            // player records and the JSON wrapping come on top. The product is int arithmetic, so
            // a size of 2048 or more would overflow.
            for (int i = 0; i < DatabaseMB * 1024 * 1024 / k_rowBytes; i++)
            {
                Insert(connection, transaction, "Level_" + i, filler);
            }
            // Disposing an uncommitted transaction rolls it back, so without this line the table
            // and its rows would be gone.
            transaction.Commit();
        }
        SqliteConnection.ClearAllPools();
        long bytes = new FileInfo(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME)).Length;
        Console.WriteLine("// database: " + bytes + " bytes");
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
        cmd.CommandText = "INSERT INTO storage (file,data) VALUES ($f,$d)";
        cmd.Parameters.AddWithValue("$f", file);
        cmd.Parameters.AddWithValue("$d", data);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// BenchmarkDotNet by default runs one invocation per iteration when there is an iteration
    /// setup, so each measured start gets its own new host.
    /// </summary>
    [IterationSetup]
    public void FreshScene()
    {
        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        m_host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        m_host.AddModule(new UiModule(new System.Numerics.Vector2(1280f, 720f)));
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        SqliteUtilities.DataFolder = m_folder;
        QoSyncManager.CreateInstance(new QoSyncManagerSQLite(), null);
    }

    [IterationCleanup]
    public void DropScene()
    {
        QoSyncManager.ResetStaticFields();
        m_host?.Dispose();
    }

    [Benchmark]
    public int StartToFirstFrame()
    {
        LoginPanel login = LoginPanel.Create(m_host!);
        login.SetVisible(true);
        login.ShowSummary();
        m_clock.Advance(1.0 / 60);
        m_host!.Step();
        // 1234 is the m_dragonPower written in Setup, so the two must change together. The search
        // needs the digits unbroken: a summary reading 1,234 would throw.
        if (!login.SummaryLabel!.Text.Contains("1234", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("the summary does not show the stored camp: " + login.SummaryLabel.Text);
        }
        return login.savedFileData.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        // Disposed connections stay open in the pool and hold the database file, which on Windows
        // would make the folder's delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }
}
