using Orrowin.creatures.workers;

namespace Orrowin.save.records;

/// <summary>
/// The work bar of a camp work object. Binary form (format 2): int32 format, work id, order id, int32 status
/// and, only while Working, int64 end second and uint64 worker guid. Format 1 stored a working flag in place
/// of the status.
/// </summary>
public sealed class SaveData_WorkerBar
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
}
