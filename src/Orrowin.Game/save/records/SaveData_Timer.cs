using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;

namespace Orrowin.save.records;

/// <summary>
/// Save record of a <c>Timer</c>. Binary form (format 2): int32 format, float time left, float length, bool
/// range present (+ the range record), bool real-time (+ uint64 end time in Unix seconds). Format 1 ends after
/// the range. A format newer than this one, a time that is not a finite number of seconds within
/// <see cref="QoLimits.k_maxTimerSeconds"/>, and an end time no clock can show are refused.
/// </summary>
public sealed class SaveData_Timer : ISyncObject, IBinarySerialization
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
        w.Write(m_exists_timeRange);
        if (m_exists_timeRange)
        {
            (m_timeRange ?? new SaveData_RangeF()).Write(w);
        }
        w.Write(m_isRealTime);
        if (m_isRealTime)
        {
            w.Write(m_endTime);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int version = RecordFormat.ReadFormat(r, k_formatVersion, "timer");
        if (version < 1)
        {
            return;
        }
        m_timeLeft = ReadSeconds(r, "time left");
        m_originalTime = ReadSeconds(r, "length");
        m_exists_timeRange = r.ReadBoolean();
        m_timeRange = null;
        if (m_exists_timeRange)
        {
            int at = r.Position;
            m_timeRange = new SaveData_RangeF();
            m_timeRange.Read(r);
            if (!IsTime(m_timeRange.m_min) || !IsTime(m_timeRange.m_max))
            {
                throw r.Refuse(at, "timer range " + m_timeRange + " is not a time a countdown can hold");
            }
        }
        m_isRealTime = false;
        m_endTime = 0;
        if (version < 2)
        {
            return;
        }
        m_isRealTime = r.ReadBoolean();
        if (m_isRealTime)
        {
            int at = r.Position;
            m_endTime = r.ReadUInt64();
            if (m_endTime > QoDate.k_maxUnixSeconds)
            {
                throw r.Refuse(at, "timer end time " + m_endTime.ToString(CultureInfo.InvariantCulture) + " lies beyond any date");
            }
        }
    }

    /// <summary>A finite number of seconds, positive or negative, within the longest countdown.</summary>
    public static bool IsTime(double seconds) => double.IsFinite(seconds) && Math.Abs(seconds) <= QoLimits.k_maxTimerSeconds;

    private static float ReadSeconds(QoBinaryReader r, string what)
    {
        int at = r.Position;
        float value = r.ReadSingle();
        if (!IsTime(value))
        {
            throw r.Refuse(at, "timer " + what + " " + value.ToString("R", CultureInfo.InvariantCulture) + " is not a time a countdown can hold");
        }
        return value;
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

    /// <summary>The text of the object <see cref="Export"/> gives, character for character, without building it.</summary>
    public void WriteJson(QoJsonWriter w)
    {
        w.BeginObject();
        w.Key(0).Value(m_timeLeft);
        w.Key(1).Value(m_originalTime);
        if (m_timeRange != null)
        {
            m_timeRange.WriteJson(w.Key(2));
        }
        w.Key(3).Value(m_isRealTime);
        w.Key(4).Value(m_endTime);
        w.EndObject();
    }

    /// <summary>
    /// Refuses what the binary reader would refuse: times a countdown cannot hold (in the range too) and an end
    /// time beyond any date. The end time of a timer that is not real-time is not kept, as the binary form keeps none.
    /// </summary>
    public void Import(QoSyncObject data)
    {
        m_timeLeft = ImportSeconds(data, 0, "time left");
        m_originalTime = ImportSeconds(data, 1, "length");
        m_exists_timeRange = data.TryGetSyncObject(2, out QoSyncObject range, copy: true);
        m_timeRange = m_exists_timeRange ? new SaveData_RangeF(range) : null;
        if (m_timeRange != null && (!IsTime(m_timeRange.m_min) || !IsTime(m_timeRange.m_max)))
        {
            throw new InvalidDataException("timer range " + m_timeRange + " is not a time a countdown can hold");
        }
        m_isRealTime = data.GetBool(3);
        m_endTime = m_isRealTime ? SaveData_TimeStamp.ImportSeconds(data, 4, "timer end time") : 0;
    }

    private static float ImportSeconds(QoSyncObject data, int key, string what)
    {
        float value = data.GetFloat(key);
        if (!IsTime(value))
        {
            throw new InvalidDataException("timer " + what + " " + value.ToString("R", CultureInfo.InvariantCulture) + " is not a time a countdown can hold");
        }
        return value;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "m_timeLeft:{0},m_originalTime:{1},m_exists_timeRange:{2},m_timeRange:{3}",
            m_timeLeft, m_originalTime, m_exists_timeRange, m_timeRange);
}

/// <summary>
/// Save record of a <c>TimeStamp</c>: whole Unix seconds. Binary form (format 1): int32 format, uint64 stamp.
/// A newer format and a stamp beyond any date are refused.
/// </summary>
public sealed class SaveData_TimeStamp : ISyncObject, IBinarySerialization
{
    public const int k_formatVersion = 1;

    public ulong m_timestamp;

    public SaveData_TimeStamp() { }

    public SaveData_TimeStamp(QoBinaryReader r) => Read(r);

    public SaveData_TimeStamp(QoSyncObject data) => Import(data);

    /// <summary>Key 0 holds the decimal text of the stamp.</summary>
    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        data.SetValue(0, m_timestamp.ToString(CultureInfo.InvariantCulture));
        return data;
    }

    /// <summary>The text of the object <see cref="Export"/> gives, character for character, without building it.</summary>
    public void WriteJson(QoJsonWriter w)
    {
        w.BeginObject();
        w.Key(0).TextOf(m_timestamp);
        w.EndObject();
    }

    /// <summary>Unix seconds; a value beyond any date (milliseconds, say) is refused, as the binary reader refuses it.</summary>
    public void Import(QoSyncObject data) => m_timestamp = ImportSeconds(data, 0, "time stamp");

    /// <summary>Unix seconds under the key; beyond any date is an error naming what it is.</summary>
    public static ulong ImportSeconds(QoSyncObject data, int key, string what)
    {
        ulong seconds = data.GetULong(key);
        if (seconds > QoDate.k_maxUnixSeconds)
        {
            throw new InvalidDataException(what + " " + seconds.ToString(CultureInfo.InvariantCulture) + " lies beyond any date");
        }
        return seconds;
    }

    public void Read(QoBinaryReader r)
    {
        int version = RecordFormat.ReadFormat(r, k_formatVersion, "time stamp");
        if (version < 1)
        {
            return;
        }
        int at = r.Position;
        ulong stamp = r.ReadUInt64();
        if (stamp > QoDate.k_maxUnixSeconds)
        {
            throw r.Refuse(at, "time stamp " + stamp.ToString(CultureInfo.InvariantCulture) + " lies beyond any date");
        }
        m_timestamp = stamp;
    }

    public void Write(QoBinaryWriter w)
    {
        w.Write(k_formatVersion);
        w.Write(m_timestamp);
    }

    public override string ToString() => "时间戳:" + m_timestamp.ToString(CultureInfo.InvariantCulture);
}
