namespace Orrowin.save.records;

/// <summary>
/// A trash can digesting an object. Binary form: int32 format, a flag and the digested object's record,
/// int32 status, int64 completion second. Every stored format reads all four items.
/// </summary>
public sealed class SaveData_Trashcan : ISyncObject, IBinarySerialization, IResetAble
{
    public const int k_currentFormat = 1;

    public int Format = k_currentFormat;
    public SaveData_DrawnObject? rubbish;
    public int status;
    public long completeUnix;

    public SaveData_Trashcan() { }

    public SaveData_Trashcan(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_currentFormat);
        w.Write(rubbish != null);
        rubbish?.Write(w);
        w.Write(status);
        w.Write(completeUnix);
    }

    public void Read(QoBinaryReader r)
    {
        RecordFormat.ReadFormat(r, k_currentFormat, "trash can");
        Format = k_currentFormat;
        SaveData_DrawnObject? read = r.ReadBoolean() ? SaveData_DrawnObject.Get(r) : null;
        try
        {
            status = r.ReadInt32();
            completeUnix = r.ReadInt64();
        }
        catch
        {
            read?.Reset();
            throw;
        }
        rubbish = read;
    }

    public SaveData_Trashcan(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(3);
        data.SetValue(0, rubbish?.Export() ?? new QoSyncObject());
        data.SetValue(1, status);
        data.SetValue(2, completeUnix);
        return data;
    }

    /// <summary>The digested object only from an object with at least one key.</summary>
    public void Import(QoSyncObject data)
    {
        Format = k_currentFormat;
        rubbish = data.TryGetSyncObject(0, out QoSyncObject obj, copy: false) && !obj.IsEmpty() ? SaveData_DrawnObject.Get(obj) : null;
        status = data.GetInt(1);
        completeUnix = data.GetLong(2);
    }

    /// <summary>Resets the digested object (a marked one ignores it) and drops it.</summary>
    public void Reset()
    {
        rubbish?.Reset();
        rubbish = null;
    }
}
