namespace Orrowin.save.records;

/// <summary>
/// The old purple-star state that format-1 player records carry (nothing uses it). Binary (format 1): int32
/// format, int32 stars left, time stamp. Keys: 0 the time stamp (when present), 1 the stars left. A damaged
/// record fails the enclosing read rather than inventing stars.
/// </summary>
public sealed class SaveData_PurpleStarManager : ISyncObject
{
    public const int Format = 1;

    public int m_purpleStarsLeft;
    public SaveData_TimeStamp? m_purpleStarAppt;

    public SaveData_PurpleStarManager() { }

    public SaveData_PurpleStarManager(QoBinaryReader r) => Read(r);

    public SaveData_PurpleStarManager(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.Write(m_purpleStarsLeft);
        (m_purpleStarAppt ?? new SaveData_TimeStamp()).Write(w);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, nameof(SaveData_PurpleStarManager));
        if (format < 1)
        {
            RecordFormat.ReportUnsupported(format, nameof(SaveData_PurpleStarManager));
            return;
        }
        m_purpleStarsLeft = r.ReadInt32();
        m_purpleStarAppt = new SaveData_TimeStamp(r);
    }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        if (m_purpleStarAppt != null)
        {
            data.SetValue(0, m_purpleStarAppt.Export());
        }
        data.SetValue(1, m_purpleStarsLeft);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_purpleStarAppt = data.TryGetSyncObject(0, out QoSyncObject appt) ? new SaveData_TimeStamp(appt) : null;
        m_purpleStarsLeft = data.GetInt(1);
    }
}
