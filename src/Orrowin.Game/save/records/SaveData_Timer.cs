namespace Orrowin.save.records;

// Save records of the countdown timer and the time stamp. The save-records subsystem brings the full
// record family (key-value form, pooling) later; these carry the fields and the binary form the time
// classes need.

/// <summary>Save record of a <c>Timer</c>.</summary>
public sealed class SaveData_Timer
{
    public const int k_formatVersion = 2;

    public float m_timeLeft;
    public float m_originalTime;
    public bool m_exists_timeRange;
    public SaveData_RangeF? m_timeRange;
    public bool m_isRealTime;
    public ulong m_endTime;

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_timeLeft);
        w.Write(m_originalTime);
        w.Write(m_exists_timeRange);
        if (m_exists_timeRange)
        {
            SaveData_RangeF range = m_timeRange ?? new SaveData_RangeF();
            w.Write(range.m_min);
            w.Write(range.m_max);
        }
        w.Write(m_isRealTime);
        if (m_isRealTime)
        {
            w.Write(m_endTime);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int version = r.ReadInt32();
        if (version < 1)
        {
            return;
        }
        m_timeLeft = r.ReadSingle();
        m_originalTime = r.ReadSingle();
        m_exists_timeRange = r.ReadBoolean();
        if (m_exists_timeRange)
        {
            m_timeRange = new SaveData_RangeF { m_min = r.ReadSingle(), m_max = r.ReadSingle() };
        }
        if (version < 2)
        {
            m_isRealTime = false;
            return;
        }
        m_isRealTime = r.ReadBoolean();
        if (m_isRealTime)
        {
            m_endTime = r.ReadUInt64();
        }
    }
}

/// <summary>Save record of a <c>TimeStamp</c>: Unix seconds.</summary>
public sealed class SaveData_TimeStamp
{
    public const int k_formatVersion = 1;

    public ulong m_timestamp;

    public SaveData_TimeStamp() { }

    public SaveData_TimeStamp(QoBinaryReader r)
    {
        int version = r.ReadInt32();
        if (version >= 1)
        {
            m_timestamp = r.ReadUInt64();
        }
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_timestamp);
    }
}
