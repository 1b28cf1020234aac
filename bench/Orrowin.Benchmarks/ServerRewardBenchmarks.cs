/*
 * Times reading a reward check reply and saving the reward journal, both on state that Setup
 * builds once. Setup serializes the reply, fills the journal, registers the essential files and
 * points the SQLite store at a fresh temporary folder. The reply benchmark needs just the reply
 * and the catalog, while the flush relies on the journal, the registrations and the static store
 * state. Both throw if their work fails, so a failed run is not reported as a fast one. Cleanup
 * resets the store and deletes the folder.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.liveops.server;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Benchmarks;

/// <summary>
/// Server rewards: a check reply of 500 records read and every record's command data checked, and one flush of
/// the reward journal (full: 200 applied entries and one open) with the essential files on the game's SQLite store.
/// </summary>
[MemoryDiagnoser]
public class ServerRewardBenchmarks
{
    public const int k_records = 500;

    /// <summary>
    /// Answers from constants, so lookups add next to nothing to the timing. It has to know the
    /// templates and the level that Setup writes into the records.
    /// </summary>
    private sealed class Catalog : IRewardCatalog
    {
        public bool HasTemplate(string templateName) => templateName is "Chest_Wood_2" or "Egg_Crimson";

        public bool HasLevel(string levelId) => levelId == "Level_Start_1";

        public string SignedInUser => "player-1";
    }

    private readonly Catalog m_catalog = new();
    private Dictionary<string, string> m_reply = null!;
    private string m_folder = "";
    private SaveData_ServerRewards m_journal = null!;

    [GlobalSetup]
    public void Setup()
    {
        var records = new List<Dictionary<string, string>>(k_records);
        // The remainder picks the command, so 500 records give 125 of each: record 0 is an Item, 1
        // a SetLevelStar, 2 an EventItemReward and 3 a MonthCard, whose data is empty.
        for (int i = 0; i < k_records; i++)
        {
            (string cmd, string data) = (i % 4) switch
            {
                0 => ("Item", "[{\"id\":\"Chest_Wood_2\",\"num\":2},{\"id\":\"Egg_Crimson\",\"num\":1}]"),
                1 => ("SetLevelStar", "{\"levelId\":\"Level_Start_1\",\"stars\":3}"),
                2 => ("EventItemReward", "{\"rewards\":[{\"id\":\"Egg_Crimson\",\"num\":5}],\"eventId\":\"Frost_1\",\"unixTime\":0}"),
                _ => ("MonthCard", ""),
            };
            records.Add(new() { ["id"] = "reward-" + i, ["msg"] = "A gift from the team, number " + i, ["cmd"] = cmd, ["data"] = data });
        }
        // The records become one JSON string inside the reply, and each command's data is itself
        // JSON text within that string, so it is escaped twice over.
        m_reply = new() { ["success"] = "1", ["cnt"] = k_records.ToString(System.Globalization.CultureInfo.InvariantCulture), ["data"] = JsonSerializer.Serialize(records) };

        Orrowin.shell.GameRoot.InstallHooks();
        // The settings store the game has at start-up: without it every file's protection check reads its
        // setting through a caught exception (twelve a flush), which the game never pays.
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));
        }
        m_journal = new SaveData_ServerRewards();
        for (int i = 0; i < SaveData_ServerRewards.k_maxApplied; i++)
        {
            m_journal.Entries.Add(new SaveData_ServerRewards.Entry { Id = "done-" + i, Cmd = "Item", Data = "[{\"id\":\"Egg_Crimson\",\"num\":1}]", Msg = "A gift", Applied = true });
        }
        m_journal.Entries.Add(new SaveData_ServerRewards.Entry { Id = "open", Cmd = "MonthCard", Msg = "A pass" });
        EconomyPlayerData.ApplyOrStartNew(null);
        InnerMetrics.Init(null);
        QoSaveLoad.RegisterEssentialRecord(QoSaveLoad.k_playerData, static () => new SaveData_PlayerData { m_shopSaveData = ShopSaveManager.GetSaveDataObject() });
        QoSaveLoad.RegisterEssentialRecord(SaveData_InnerMetrics.k_saveFileName, static () => InnerMetrics.GetSaveDataObject());
        m_folder = Directory.CreateTempSubdirectory("orrowin-bench-rewards-").FullName;
        // Set before the manager is created, so the temporary folder is already in place when the
        // SQLite store is made.
        SqliteUtilities.DataFolder = m_folder;
        QoSyncManager.CreateInstance(new QoSyncManagerSQLite(), null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        // Pooled connections can keep the database file open after use, which would make the
        // folder's deletion fail on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    [Benchmark]
    public int CheckReplyOf500Records()
    {
        ServerRewardMgr.ReadCheckReply(true, m_reply, m_catalog, out List<ServerRewardMgr.ServerReward> records, out _);
        return records.Count == k_records ? records.Count : throw new InvalidOperationException("records were refused");
    }

    [Benchmark]
    public bool OneJournalFlush()
    {
        // The export is made on each call, so its cost is part of the measured flush.
        var files = new List<(string File, QoSyncObject Data)> { (SaveData_ServerRewards.k_fileName, m_journal.Export()) };
        foreach (KeyValuePair<string, QoSyncObject> file in QoSaveLoad.EssentialObjects())
        {
            files.Add((file.Key, file.Value));
        }
        bool written = false;
        // The callback must have run by the time SaveFor returns; otherwise written is still false
        // and the next line throws.
        QoSaveLoad.SaveFor(QoSaveLoad.CurrentUserId(), files, SyncType.Synchronous, ok => written = ok);
        return written ? true : throw new InvalidOperationException("The journal was not written.");
    }
}
