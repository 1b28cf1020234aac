namespace Orrowin.save.records;

/// <summary>
/// The level-entrance meter of a camp object. Binary form (format 1): int32 format, int32 status, the visible
/// flag, a flag and the end time's record, the level id.
/// </summary>
public sealed class SaveData_LevelItem : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public int MStatus;
    public bool MVisible;
    public SaveData_TimeStamp? MEndTime;
    public string MLevelID = "";

    public SaveData_LevelItem() { }

    public SaveData_LevelItem(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(MStatus);
        w.Write(MVisible);
        w.Write(MEndTime != null);
        MEndTime?.Write(w);
        w.Write(MLevelID ?? "");
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "level entrance");
        if (format < 1)
        {
            return;
        }
        MStatus = r.ReadInt32();
        MVisible = r.ReadBoolean();
        MEndTime = r.ReadBoolean() ? new SaveData_TimeStamp(r) : null;
        MLevelID = r.ReadString();
    }

    public SaveData_LevelItem(QoSyncObject data) => Import(data);

    /// <summary>Keys 0, 1 and 3; the end time (key 2) is read on import but never written.</summary>
    public QoSyncObject Export()
    {
        var data = new QoSyncObject(3);
        data.SetValue(0, MStatus);
        data.SetValue(1, MVisible);
        data.SetValue(3, MLevelID);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        MStatus = data.GetInt(0);
        MVisible = data.GetBool(1);
        MEndTime = data.TryGetSyncObject(2, out QoSyncObject end, copy: false) ? new SaveData_TimeStamp(end) : null;
        MLevelID = data.GetString(3) ?? "";
    }

    public override string ToString() => "MStatus:" + MStatus + ",MVisible:" + MVisible + ",MLevelID:" + MLevelID;
}
