using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;

namespace Orrowin.save.records;

/// <summary>Key set of the countdown: 0 time left, 1 length, 2 range; 3 (real-time flag) and 4 (end time) have no names.</summary>
public sealed class SyncData_Timer : QoSyncObject
{
    public enum Keys
    {
        TimeLeft = 0,
        OriginalTime = 1,
        TimeRange = 2,
    }

    public const int k_isRealTime = 3;
    public const int k_endTime = 4;
}

/// <summary>
/// Save record of a <c>Timer</c> (format 2): seconds left, full length, the range the length was drawn
/// from, and for a real-time countdown the Unix second (timer-service clock) at which it ends. The range is
/// written as the range record itself, with its own format number.
/// </summary>
public sealed class SaveData_Timer : IBinarySerialization, ISyncObject
{
    public const int Format = 2;
    public const int k_formatVersion = Format;

    public float m_timeLeft;
    public float m_originalTime;
    public bool m_exists_timeRange;
    public SaveData_RangeF? m_timeRange;
    public bool m_isRealTime;
    public ulong m_endTime;

    public SaveData_Timer() { }

    public SaveData_Timer(QoBinaryReader reader) => Read(reader);

    public SaveData_Timer(QoSyncObject data) => Import(data);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "m_timeLeft:{0},m_originalTime:{1},m_exists_timeRange:{2},m_timeRange:{3}",
        m_timeLeft, m_originalTime, m_exists_timeRange, m_timeRange);

    public QoSyncObject Export()
    {
        var data = new SyncData_Timer();
        data.SetValue(SyncData_Timer.Keys.TimeLeft, m_timeLeft);
        data.SetValue(SyncData_Timer.Keys.OriginalTime, m_originalTime);
        if (m_timeRange != null)
        {
            data.SetValue(SyncData_Timer.Keys.TimeRange, m_timeRange.Export());
        }
        data.SetValue(SyncData_Timer.k_isRealTime, m_isRealTime);
        data.SetValue(SyncData_Timer.k_endTime, m_endTime);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        m_timeLeft = data.GetFloat(SyncData_Timer.Keys.TimeLeft);
        m_originalTime = data.GetFloat(SyncData_Timer.Keys.OriginalTime);
        m_exists_timeRange = data.TryGetSyncObject(SyncData_Timer.Keys.TimeRange, out QoSyncObject range, true);
        m_timeRange = m_exists_timeRange ? new SaveData_RangeF(range) : null;
        m_isRealTime = data.GetBool(SyncData_Timer.k_isRealTime);
        m_endTime = data.GetULong(SyncData_Timer.k_endTime);
    }

    public void Write(QoBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_timeLeft);
        writer.Write(m_originalTime);
        writer.Write(m_exists_timeRange);
        if (m_exists_timeRange)
        {
            (m_timeRange ?? new SaveData_RangeF()).Write(writer);
        }
        writer.Write(m_isRealTime);
        if (m_isRealTime)
        {
            writer.Write(m_endTime);
        }
    }

    public void Read(QoBinaryReader reader)
    {
        int format = reader.ReadInt32();
        if (format < 1)
        {
            return;
        }
        if (format > Format)
        {
            throw reader.Refuse(reader.Position - 4, "timer record of newer format " + format);
        }
        m_timeLeft = ReadSeconds(reader, "time left");
        m_originalTime = ReadSeconds(reader, "length");
        m_exists_timeRange = reader.ReadBoolean();
        m_timeRange = null;
        if (m_exists_timeRange)
        {
            int at = reader.Position;
            m_timeRange = new SaveData_RangeF(reader);
            if (!IsTime(m_timeRange.m_min) || !IsTime(m_timeRange.m_max))
            {
                throw reader.Refuse(at, "timer range " + m_timeRange + " is not a time a countdown can hold");
            }
        }
        m_isRealTime = false;
        m_endTime = 0;
        if (format < 2)
        {
            return;
        }
        m_isRealTime = reader.ReadBoolean();
        if (m_isRealTime)
        {
            int at = reader.Position;
            m_endTime = reader.ReadUInt64();
            if (m_endTime > QoDate.k_maxUnixSeconds)
            {
                throw reader.Refuse(at, "timer end time " + m_endTime.ToString(CultureInfo.InvariantCulture) + " lies beyond any date");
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
}

/// <summary>Key set of the time stamp: 0 the stamp as decimal text.</summary>
public sealed class SyncData_TimeStamp : QoSyncObject
{
    public enum Keys
    {
        Timestamp = 0,
    }
}

/// <summary>Save record of a <c>TimeStamp</c> (format 1): whole Unix seconds, UTC.</summary>
public sealed class SaveData_TimeStamp : IBinarySerialization, ISyncObject
{
    public const int Format = 1;
    public const int k_formatVersion = Format;

    public ulong m_timestamp;

    public SaveData_TimeStamp() { }

    public SaveData_TimeStamp(QoBinaryReader reader) => Read(reader);

    public SaveData_TimeStamp(QoSyncObject data) => Import(data);

    // The Chinese "time stamp:", a log text only, escaped: its last character is outside the glyph subsets the game ships.
    public override string ToString() => "\u65f6\u95f4\u6233:" + m_timestamp.ToString(CultureInfo.InvariantCulture);

    public QoSyncObject Export()
    {
        var data = new SyncData_TimeStamp();
        data.SetValue(SyncData_TimeStamp.Keys.Timestamp, m_timestamp.ToString(CultureInfo.InvariantCulture));
        return data;
    }

    public void Import(QoSyncObject data) => m_timestamp = data.GetULong(SyncData_TimeStamp.Keys.Timestamp);

    public void Write(QoBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_timestamp);
    }

    public void Read(QoBinaryReader reader)
    {
        int format = reader.ReadInt32();
        if (format < 1)
        {
            return;
        }
        if (format > Format)
        {
            throw reader.Refuse(reader.Position - 4, "time stamp record of newer format " + format);
        }
        int at = reader.Position;
        ulong stamp = reader.ReadUInt64();
        if (stamp > QoDate.k_maxUnixSeconds)
        {
            throw reader.Refuse(at, "time stamp " + stamp.ToString(CultureInfo.InvariantCulture) + " lies beyond any date");
        }
        m_timestamp = stamp;
    }
}
