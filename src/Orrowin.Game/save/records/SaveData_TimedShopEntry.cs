/*
 * Stores how often one timed-shop entry was bought beside its sale limit, in a binary form read
 * strictly in order and in a keyed form; SaveData_Shop keeps the list and exports it as a map
 * under the timed-shop id.
 */
namespace Orrowin.save.records;

/// <summary>One entry of the smart timed shop. Binary (format 1): id, template name, int32 limit, int32 bought. Keys 0 to 3.</summary>
public sealed class SaveData_TimedShopEntry : ISyncObject
{
    public const int k_format = 1;

    public string m_timedShopId = "";
    public string m_prefabId = "";
    /// <summary>
    /// Saved and loaded as it stands; this record does not compare it with m_timesPurchased.
    /// </summary>
    public int m_saleLimit;
    public int m_timesPurchased;

    public SaveData_TimedShopEntry() { }

    public SaveData_TimedShopEntry(QoBinaryReader r) => Read(r);

    public SaveData_TimedShopEntry(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_format);
        w.Write(m_timedShopId ?? "");
        w.Write(m_prefabId ?? "");
        w.Write(m_saleLimit);
        w.Write(m_timesPurchased);
    }

    public void Read(QoBinaryReader r)
    {
        // Format 0 ends right after its number, so returning here leaves the reader at the next
        // record and the fields unchanged.
        if (RecordFormat.ReadFormat(r, k_format, nameof(SaveData_TimedShopEntry)) < 1)
        {
            return;
        }
        // Same order as in Write: swapping the two texts or the two numbers would still read
        // without an error but exchange their meanings.
        m_timedShopId = r.ReadString();
        m_prefabId = r.ReadString();
        m_saleLimit = r.ReadInt32();
        m_timesPurchased = r.ReadInt32();
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(4);
        data.SetValue(0, m_timedShopId ?? "");
        data.SetValue(1, m_prefabId ?? "");
        data.SetValue(2, m_saleLimit);
        data.SetValue(3, m_timesPurchased);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_timedShopId = data.GetString(0) ?? "";
        m_prefabId = data.GetString(1) ?? "";
        m_saleLimit = data.GetInt(2);
        m_timesPurchased = data.GetInt(3);
    }
}
