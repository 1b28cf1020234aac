using System.Globalization;

namespace Orrowin.save.records;

/// <summary>
/// Save record of a <c>Timer</c>. Binary form (format 2): int32 format, float seconds left, float length,
/// a flag and the range record, the real-time flag and, when set, the uint64 end second.
/// </summary>
public sealed class SaveData_Timer : ISyncObject
{
    public const int k_formatVersion = 2;

    public float m_timeLeft;
    public float m_originalTime;
    public bool m_exists_timeRange;
    public SaveData_RangeF? m_timeRange;
    public bool m_isRealTime;
    public ulong m_endTime;

    public SaveData_Timer() { }

    public SaveData_Timer(QoBinaryReader r) => Read(r);

    public SaveData_Timer(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_timeLeft);
        w.Write(m_originalTime);
        bool range = m_exists_timeRange && m_timeRange != null;
        w.Write(range);
        if (range)
        {
            m_timeRange!.Write(w);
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
        m_timeRange = m_exists_timeRange ? new SaveData_RangeF(r) : null;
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

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(5);
        data.SetValue(0, m_timeLeft);
        data.SetValue(1, m_originalTime);
        if (m_timeRange != null)
        {
            data.SetValue(2, m_timeRange.Export());
        }
        data.SetValue(3, m_isRealTime);
        data.SetValue(4, m_endTime);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_timeLeft = data.GetFloat(0);
        m_originalTime = data.GetFloat(1);
        m_exists_timeRange = data.TryGetSyncObject(2, out QoSyncObject range, copy: true);
        m_timeRange = m_exists_timeRange ? new SaveData_RangeF(range) : null;
        m_isRealTime = data.GetBool(3);
        m_endTime = data.GetULong(4);
    }

    public override string ToString() =>
        "m_timeLeft:" + m_timeLeft.ToString(CultureInfo.InvariantCulture) + ",m_originalTime:" + m_originalTime.ToString(CultureInfo.InvariantCulture) +
        ",m_exists_timeRange:" + m_exists_timeRange + ",m_timeRange:" + m_timeRange;
}

/// <summary>Save record of a <c>TimeStamp</c>: whole Unix seconds. Binary form: int32 format 1, uint64.</summary>
public sealed class SaveData_TimeStamp : ISyncObject
{
    public const int k_formatVersion = 1;

    public ulong m_timestamp;

    public SaveData_TimeStamp() { }

    public SaveData_TimeStamp(QoBinaryReader r) => Read(r);

    public SaveData_TimeStamp(QoSyncObject data) => Import(data);

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_timestamp);
    }

    public void Read(QoBinaryReader r)
    {
        int version = r.ReadInt32();
        if (version >= 1)
        {
            m_timestamp = r.ReadUInt64();
        }
    }

    /// <summary>Key 0 holds the decimal text of the stamp.</summary>
    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        data.SetValue(0, m_timestamp.ToString(CultureInfo.InvariantCulture));
        return data;
    }

    public void Import(QoSyncObject data) => m_timestamp = data.GetULong(0);

    public override string ToString() => "时间戳:" + m_timestamp;
}
