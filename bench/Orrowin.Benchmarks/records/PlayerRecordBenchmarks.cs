using BenchmarkDotNet.Attributes;
using Orrowin.save.records;

namespace Orrowin.Benchmarks.records;

/// <summary>
/// A large player record (50 events, 200 limited items, 500 gift packs, 3 victory chests): its export with the
/// JSON text, its import from that text, and its binary write and read, to set the two forms side by side.
/// </summary>
[MemoryDiagnoser]
public class PlayerRecordBenchmarks
{
    private SaveData_PlayerData m_record = null!;
    private byte[] m_bytes = null!;
    private string m_json = null!;

    [GlobalSetup]
    public void Setup()
    {
        var shop = new SaveData_Shop
        {
            ShopLimitedItems = Enumerable.Range(0, 200).Select(i => new SaveData_ShopLimitedItem { m_prefabId = "Item_" + i, m_totalPurchased = i }).ToList(),
            GiftItems = Enumerable.Range(0, 500).Select(i => new SaveData_GiftPack { GiftId = "Gift_" + i, GiftUID = 3_000_000_000L + i, purchased = i % 2 == 0 }).ToList(),
        };
        m_record = new SaveData_PlayerData
        {
            m_shopSaveData = shop,
            m_permaCostIncs = new SaveData_PermaCostIncs(),
            m_dailyQuestData = new SaveData_DailyQuest(),
            eventsData = Enumerable.Range(0, 50).Select(i => new SaveData_Event { m_eventId = "Ev_" + i, m_rewardIds = ["R1", "R2", "R3"], m_rewardProgressThresholds = [10, 20, 30] }).ToList(),
            victoryChestsInventory = Enumerable.Range(0, 3).Select(i => new SaveData_VictoryChest { m_chestPrefabName = "Chest_" + i }).ToList(),
        };
        m_bytes = m_record.ToBytes();
        m_json = m_record.ToJson();
    }

    [Benchmark]
    public int ExportToJson() => m_record.ToJson().Length;

    [Benchmark]
    public int ImportFromJson() => SaveData_PlayerData.FromJson(m_json).eventsData.Count;

    [Benchmark]
    public int WriteBinary() => m_record.ToBytes().Length;

    [Benchmark]
    public int ReadBinary() => SaveData_PlayerData.FromBytes(m_bytes).eventsData.Count;
}
