using Orrowin.economy;

namespace Orrowin.save.records;

/// <summary>
/// Purchase counts by item name, the save file "PurchaseHistory". The record holds nothing itself: writing
/// reads the purchase history, reading replaces it (names the stream lacks are gone, so a reload from another
/// copy keeps no counts of its own). Binary: int32 count, then (name, int32 count) pairs; no format number.
/// Key 0 holds a nested object of name → count, only when there is a name.
/// </summary>
public sealed class SaveData_PurchaseHistory : ISyncObject
{
    public const string k_fileName = "PurchaseHistory";

    public SaveData_PurchaseHistory() { }

    /// <summary>Reads the stream into the purchase history at once.</summary>
    public SaveData_PurchaseHistory(QoBinaryReader r) => Read(r);

    public static SaveData_PurchaseHistory GetSaveDataObject() => new();

    public void Write(QoBinaryWriter w)
    {
        w.Write(PurchaseHistoryManager.Count);
        foreach (string name in PurchaseHistoryManager.GetPurchasedItemsNames())
        {
            w.Write(name);
            w.Write(PurchaseHistoryManager.GetPurchaseCount(name));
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
        PurchaseHistoryManager.InitFromSaveData(counts);
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        if (PurchaseHistoryManager.Count > 0)
        {
            var map = new QoSyncObject(PurchaseHistoryManager.Count);
            foreach (string name in PurchaseHistoryManager.GetPurchasedItemsNames())
            {
                map.SetValue(name, PurchaseHistoryManager.GetPurchaseCount(name));
            }
            data.SetValue(0, map);
        }
        return data;
    }

    public void Import(QoSyncObject data)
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
        PurchaseHistoryManager.InitFromSaveData(counts);
    }

    public string ToJson() => Export().WriteToJson();

    /// <summary>Replaces the purchase history with a stored text's (a text that is no object fails naming the record).</summary>
    public static void LoadJson(string json)
    {
        if (!QoJsonText.TryRead(json, out object? parsed) || parsed is not QoSyncObject.Map)
        {
            throw new SaveRecordImportException(nameof(SaveData_PurchaseHistory), new InvalidDataException("the stored text is no JSON object"));
        }
        var counts = new QoSyncObject(json);
        SaveRecordImportException.Guard(nameof(SaveData_PurchaseHistory), () => new SaveData_PurchaseHistory().Import(counts));
    }
}
