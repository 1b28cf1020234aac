using Orrowin.economy.shops;

namespace Orrowin.save.records;

/// <summary>
/// Purchase counts by item name, the save file "PurchaseHistory". <see cref="GetSaveDataObject"/> copies the
/// purchase history; <see cref="Apply"/> replaces the history with the record's counts (names it lacks are
/// gone, so a reload from another copy keeps no counts of its own). Reading a record never touches the
/// running game by itself, so the binary pack can read and write copies freely. Binary: int32 count, then
/// (name, int32 count) pairs; no format number. Key 0 holds a nested object of name → count, only when there is a name.
/// </summary>
public sealed class SaveData_PurchaseHistory : ISyncObject, IBinarySerialization
{
    public const string k_fileName = "PurchaseHistory";

    public Dictionary<string, int> Counts = new(StringComparer.Ordinal);

    public SaveData_PurchaseHistory() { }

    public SaveData_PurchaseHistory(QoBinaryReader r) => Read(r);

    /// <summary>A record of the purchase history now.</summary>
    public static SaveData_PurchaseHistory GetSaveDataObject()
    {
        var record = new SaveData_PurchaseHistory();
        foreach (string name in PurchaseHistoryManager.GetPurchasedItemsNames())
        {
            record.Counts[name] = PurchaseHistoryManager.GetPurchaseCount(name);
        }
        return record;
    }

    /// <summary>Replaces the purchase history with the record's counts.</summary>
    public void Apply() => PurchaseHistoryManager.InitFromSaveData(Counts);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Counts.Count);
        foreach ((string name, int count) in Counts)
        {
            w.Write(name);
            w.Write(count);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int count = r.ReadCount("purchase counts", 5);
        var counts = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            counts[name] = r.ReadInt32();
        }
        Counts = counts;
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        if (Counts.Count > 0)
        {
            var map = new QoSyncObject(Counts.Count);
            foreach ((string name, int count) in Counts)
            {
                map.SetValue(name, count);
            }
            data.SetValue(0, map);
        }
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("PurchaseHistory", () => ImportFields(data));

    private void ImportFields(QoSyncObject data)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        if (data.GetValue(0) is QoSyncObject.Map)
        {
            QoSyncObject map = data.GetSyncObject(0);
            foreach (string name in map.GetKeys())
            {
                counts[name] = map.GetInt(name);
            }
        }
        Counts = counts;
    }

    public string ToJson() => Export().WriteToJson();

    /// <summary>Replaces the purchase history with a stored text's (a text that is no object fails naming the record, changing nothing).</summary>
    public static void LoadJson(string json)
    {
        if (!QoJsonText.TryRead(json, out object? parsed) || parsed is not QoSyncObject.Map)
        {
            throw new SaveRecordImportException(nameof(SaveData_PurchaseHistory), new InvalidDataException("the stored text is no JSON object"));
        }
        var record = new SaveData_PurchaseHistory();
        SaveRecordImportException.Guard(nameof(SaveData_PurchaseHistory), () => record.Import(new QoSyncObject(json)));
        record.Apply();
    }
}
