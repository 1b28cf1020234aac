namespace Orrowin.save.records;

/// <summary>
/// A trash can digesting an object. Binary form: int32 format, a flag and the digested object's record,
/// int32 status, int64 completion second. Every stored format reads all four items.
/// </summary>
public sealed class SaveData_Trashcan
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

    /// <summary>Resets the digested object (a marked one ignores it) and drops it.</summary>
    public void Reset()
    {
        rubbish?.Reset();
        rubbish = null;
    }
}
