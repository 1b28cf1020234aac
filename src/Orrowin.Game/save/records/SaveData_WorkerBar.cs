using Orrowin.creatures.workers;

namespace Orrowin.save.records;

/// <summary>
/// The work bar of a camp work object. Binary form (format 2): int32 format, work id, order id, int32 status
/// and, only while Working, int64 end second and uint64 worker guid. Format 1 stored a working flag in place
/// of the status.
/// </summary>
public sealed class SaveData_WorkerBar : ISyncObject, IBinarySerialization
{
    public const int k_currentFormat = 2;

    public int Format = k_currentFormat;
    public string m_WorkId = "";
    public string m_QuestId = "";
    public bool m_Working;
    public long m_EndTime;
    public ulong m_MonsterGuid;
    public int m_WorkStatus;

    public SaveData_WorkerBar() { }

    public SaveData_WorkerBar(QoBinaryReader r) => Read(r);

    public ElfWorkManager.WorkStatus Status => (ElfWorkManager.WorkStatus)m_WorkStatus;

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_currentFormat);
        w.Write(m_WorkId ?? "");
        w.Write(m_QuestId ?? "");
        w.Write(m_WorkStatus);
        if (m_WorkStatus == (int)ElfWorkManager.WorkStatus.Working)
        {
            w.Write(m_EndTime);
            w.Write(m_MonsterGuid);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, k_currentFormat, "work bar");
        Format = k_currentFormat;
        m_WorkId = r.ReadString();
        m_QuestId = r.ReadString();
        bool working;
        if (format == 1)
        {
            m_Working = r.ReadBoolean();
            working = m_Working;
            m_WorkStatus = working ? (int)ElfWorkManager.WorkStatus.Working : (int)ElfWorkManager.WorkStatus.None;
        }
        else
        {
            m_WorkStatus = r.ReadInt32();
            working = m_WorkStatus == (int)ElfWorkManager.WorkStatus.Working;
        }
        if (working)
        {
            m_EndTime = r.ReadInt64();
            m_MonsterGuid = r.ReadUInt64();
        }
    }

    public SaveData_WorkerBar(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(6);
        data.SetValue(0, m_WorkId);
        data.SetValue(1, m_QuestId);
        data.SetValue(2, false);
        data.SetValue(3, m_EndTime);
        data.SetValue(4, m_MonsterGuid);
        data.SetValue(5, m_WorkStatus);
        return data;
    }

    /// <summary>A true key 2 (the older working flag) means Working; otherwise the status is key 5.</summary>
    public void Import(QoSyncObject data)
    {
        Format = k_currentFormat;
        m_WorkId = data.GetString(0) ?? "";
        m_QuestId = data.GetString(1) ?? "";
        m_Working = data.GetBool(2);
        m_EndTime = data.GetLong(3);
        m_MonsterGuid = data.GetULong(4);
        m_WorkStatus = m_Working ? (int)ElfWorkManager.WorkStatus.Working : data.GetInt(5);
        if (m_WorkStatus != (int)ElfWorkManager.WorkStatus.Working)
        {
            // Only work under way has an end and a worker; the binary form keeps neither otherwise.
            m_EndTime = 0;
            m_MonsterGuid = 0;
        }
    }
}
