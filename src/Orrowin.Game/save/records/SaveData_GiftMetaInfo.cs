namespace Orrowin.save.records;

/// <summary>A gift id and the uid of the gift item bought for it (0: none). Binary (format 1): id, int64 uid. Keys 0 and 1.</summary>
public sealed class SaveData_GiftMetaInfo : ISyncObject
{
    public const int k_format = 1;

    public string GiftId = "";
    public long buyer;

    public SaveData_GiftMetaInfo() { }

    public SaveData_GiftMetaInfo(QoBinaryReader r) => Read(r);

    public SaveData_GiftMetaInfo(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_format);
        w.Write(GiftId ?? "");
        w.Write(buyer);
    }

    public void Read(QoBinaryReader r)
    {
        if (RecordFormat.ReadFormat(r, k_format, nameof(SaveData_GiftMetaInfo)) > 0)
        {
            GiftId = r.ReadString();
            buyer = r.ReadInt64();
        }
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(0, GiftId ?? "");
        data.SetValue(1, buyer);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        GiftId = data.GetString(0) ?? "";
        buyer = data.GetLong(1);
    }
}
