using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Game.Tests.save;

/// <summary>The component the engine's routines run on in these tests.</summary>
public sealed class SyncHost : Component
{
}

/// <summary>
/// A fresh sync engine per test over a database in a temporary folder (never the user's), with the save
/// events, crash records and error logs recorded.
/// </summary>
public abstract class SaveTestBase : FoundationTestBase
{
    protected readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-save-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> m_saveEvents = new();
    protected readonly List<(string Type, string Message)> m_crashes = new();
    protected readonly List<(string Code, string Message)> m_syncErrors = new();
    protected readonly SyncHost m_syncHost;

    protected SaveTestBase()
    {
        ResetSaves();
        SqliteUtilities.DataFolder = m_folder;
        Directory.CreateDirectory(m_folder);
        Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Register().Tracked += e =>
        {
            if (e.Name == Orrowin.services.analytics.QoAnalyticsHelper.k_saveEvent)
            {
                m_saveEvents.Add(e[Orrowin.services.analytics.QoAnalyticsHelper.EVENT_DATA_KEY__TYPE]);
            }
        };
        Orrowin.services.Crashlytics.CustomExceptionRecorded += (t, m) => m_crashes.Add((t, m));
        m_syncHost = new SceneObject(m_host, "sync").AddComponent<SyncHost>();
        QoSyncManager.ProgressLossDetectionSetting = () => ProtectionSetting;
    }

    protected bool ProtectionSetting { get; set; } = true;

    public override void Dispose()
    {
        ResetSaves();
        base.Dispose();
        try
        {
            Directory.Delete(m_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetSaves()
    {
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    /// <summary>A started SQLite engine on the test folder, its update routine on the test host.</summary>
    protected QoSyncManagerSQLite StartStore()
    {
        var store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(store, m_syncHost);
        QoSyncManager.OnSyncErrorEvent += (c, m) => m_syncErrors.Add((c, m));
        return store;
    }

    /// <summary>Stops the engine as a quit would and starts a new one on the same files, loaded.</summary>
    protected QoSyncManagerSQLite Restart()
    {
        QoSyncManager.ResetStaticFields();
        QoSyncManager.ProgressLossDetectionSetting = () => ProtectionSetting;
        SqliteUtilities.DataFolder = m_folder;
        QoSyncManagerSQLite store = StartStore();
        bool? loaded = null;
        store.LoadGameState(ok => loaded = ok);
        Assert.True(loaded);
        return store;
    }

    protected static QoSyncObject Obj(string json) => new(json);

    /// <summary>Saves files in one batch and flushes it at once, as the save front does.</summary>
    protected static bool SaveNow(params (string File, string Json)[] files)
    {
        var batch = new QoSyncAction(SyncType.Synchronous);
        foreach ((string file, string json) in files)
        {
            batch.Add(new SyncAction_ReplaceFile(file, Obj(json), false));
        }
        bool? result = null;
        QoSyncManager.instance!.ApplyActionToGameState(batch, ok => result = ok);
        return result == true;
    }

    /// <summary>
    /// Every row of the database file, read over a connection of its own; none in a new file whose table the
    /// save worker has not made yet.
    /// </summary>
    protected Dictionary<string, string> Rows(string name = QoSyncManagerSQLite.DB_NAME)
    {
        using var connection = SqliteUtilities.Open(name, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name='storage'";
        if (Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        cmd.CommandText = "SELECT file, data FROM storage;";
        using var reader = cmd.ExecuteReader();
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetString(1);
        }
        return rows;
    }

    protected static void SignIn(string id) => new Orrowin.Game.Tests.accounts.TestSignInBackend(id).Install();
}
