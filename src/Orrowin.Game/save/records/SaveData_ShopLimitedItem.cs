/*
 * Pairs a limited item's save id with the number bought and moves both through a binary and a
 * keyed form; SaveData_Shop holds these in a list and exports them as a map under that id.
 */
namespace Orrowin.save.records;

/// <summary>The purchase count of one shop item with a sale limit. Binary (format 1): save id, int32 bought. Keys 0 and 1.</summary>
public sealed class SaveData_ShopLimitedItem : ISyncObject
{
    public const int k_format = 1;

    public string m_prefabId = "";
    public int m_totalPurchased;

    public SaveData_ShopLimitedItem() { }

    public SaveData_ShopLimitedItem(QoBinaryReader r) => Read(r);

    public SaveData_ShopLimitedItem(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_format);
        w.Write(m_prefabId ?? "");
        w.Write(m_totalPurchased);
    }

    public void Read(QoBinaryReader r)
    {
        // A format of 0 has no fields behind it, so nothing more is read and a new record keeps
        // its empty id and count 0.
        if (RecordFormat.ReadFormat(r, k_format, nameof(SaveData_ShopLimitedItem)) > 0)
        {
            m_prefabId = r.ReadString();
            m_totalPurchased = r.ReadInt32();
        }
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(0, m_prefabId ?? "");
        data.SetValue(1, m_totalPurchased);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        // A null id becomes "", as it does in Write and Export.
        m_prefabId = data.GetString(0) ?? "";
        m_totalPurchased = data.GetInt(1);
    }
}
