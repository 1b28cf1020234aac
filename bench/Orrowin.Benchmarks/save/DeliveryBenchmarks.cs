using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Benchmarks.save;

/// <summary>
/// One store order delivered from the report to the confirmation on the game's SQLite store ("ow_db.db", the
/// game's pragmas): the gems credited, the order recorded and the player record with its delivered-order list,
/// the metrics and the rest of the essential files written in one flush. With 0, 1,000 and 10,000 orders already
/// delivered, the cost of the order check and of the growing shop record shows.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(32)]
public class DeliveryBenchmarks
{
    private string m_folder = "";
    private PremiumCurrencyPackDefinition m_pack = null!;
    private int m_next;

    [Params(0, 1_000, 10_000)]
    public int Receipts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        DesignData.ResetStaticFields();
        Orrowin.shell.Globals.CurrencyBaseStorageAmounts[CurrencyID.Premium] = int.MaxValue;
        Currencies.Init();
        EconomyPlayerData.ApplyOrStartNew(null);
        InnerMetrics.Init(null);
        m_pack = new PremiumCurrencyPackDefinition { EngineID = "gems_small", SaveID = "gems_small", GooglePlayProductID = "orrowin.gems.small", NumberOfGems = 80 };
        for (int i = 0; i < Receipts; i++)
        {
            // Transaction ids as the store makes them: about 24 characters each.
            ShopSaveManager.RecordDeliveredOrder("GPA.3371-4412-8123-" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));
        }
        // The essential files the game writes with a delivery: the player record (with the shop record) and the metrics.
        QoSaveLoad.RegisterEssentialRecord(QoSaveLoad.k_playerData, static () => new SaveData_PlayerData { m_shopSaveData = ShopSaveManager.GetSaveDataObject() });
        QoSaveLoad.RegisterEssentialRecord(SaveData_InnerMetrics.k_saveFileName, static () => InnerMetrics.GetSaveDataObject());

        m_folder = Directory.CreateTempSubdirectory("orrowin-bench-delivery-").FullName;
        SqliteUtilities.DataFolder = m_folder;
        QoSyncManager.CreateInstance(new QoSyncManagerSQLite(), null);
    }

    /// <summary>The list stays at its size: the orders of the last iteration are dropped again.</summary>
    [IterationSetup]
    public void Trim()
    {
        List<string> delivered = ShopSaveManager.DeliveredReceipt;
        if (delivered.Count > Receipts)
        {
            delivered.RemoveRange(Receipts, delivered.Count - Receipts);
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
    public bool DeliverAndConfirm()
    {
        bool confirmed = false;
        var order = new BillingData { RECEIPT_ID = "GPA.bench-" + m_next++, CONTENT_ID = m_pack.GooglePlayProductID, REVENUE = 0.99m, CURRENCY = "USD" };
        ProductDeliverManager.Instance.DeliverProduct(order, m_pack, _ => confirmed = true);
        return confirmed ? true : throw new InvalidOperationException("The order was not confirmed.");
    }
}
