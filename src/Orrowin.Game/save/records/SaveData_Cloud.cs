namespace Orrowin.save.records;

/// <summary>
/// Cloud-upload bookkeeping: whether the cloud copy is active and which files wait for upload. Binary form
/// (format 1): int32 format, the flag, the file names as a text list.
/// </summary>
public sealed class SaveData_Cloud : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public bool IsActive;
    public HashSet<string> PendingFiles = new(StringComparer.Ordinal);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(IsActive);
        w.WriteList(PendingFiles ?? (IReadOnlyCollection<string>)Array.Empty<string>());
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "cloud bookkeeping");
        if (format < 1)
        {
            return;
        }
        IsActive = r.ReadBoolean();
        PendingFiles = new HashSet<string>(r.ReadList("pending files"), StringComparer.Ordinal);
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        data.SetValue(0, IsActive);
        data.SetValue(1, QoSyncUtils.SerializeList(PendingFiles?.ToList()));
        return data;
    }

    public void Import(QoSyncObject data)
    {
        IsActive = data.GetBool(0);
        PendingFiles = new HashSet<string>(QoSyncUtils.TryDeserializeList<string>(data, 1).Select(n => n ?? ""), StringComparer.Ordinal);
    }
}
