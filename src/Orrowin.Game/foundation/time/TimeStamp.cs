using Orrowin.Engine;
using Orrowin.save.records;

namespace Orrowin.foundation.time;

/// <summary>
/// A moment in whole Unix seconds on the device's UTC clock. Used as an appointment it holds when the next
/// cycle comes due; its owner counts the cycles that came due and moves it on.
/// </summary>
public sealed class TimeStamp
{
    public const ulong k_SECONDS_IN_WEEK = 604800;
    public const ulong k_SECONDS_IN_DAY = 86400;
    public const ulong k_SECONDS_IN_HOUR = 3600;
    public static readonly DateTime K_UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public ulong m_timestamp;

    public TimeStamp() => SetToNow();

    public TimeStamp(int secondsFromNow) => ResetTo(secondsFromNow);

    public TimeStamp(SaveData_TimeStamp data) => m_timestamp = data.m_timestamp;

    public TimeStamp(QoBinaryReader r) => m_timestamp = new SaveData_TimeStamp(r).m_timestamp;

    public static TimeStamp Current => new();

    public static implicit operator ulong(TimeStamp stamp) => stamp.m_timestamp;

    // Whole ticks, not a double: a double cannot hold today's seconds with the fraction and would round up.
    private static ulong NowSeconds() => (ulong)((QoDate.UtcNow.Ticks - K_UNIX_EPOCH.Ticks) / TimeSpan.TicksPerSecond);

    public void SetToNow() => m_timestamp = NowSeconds();

    public void ResetTo(int secondsFromNow)
    {
        SetToNow();
        m_timestamp = unchecked((ulong)((long)m_timestamp + secondsFromNow));
    }

    /// <summary>Now minus the stamp, as the low 32 bits of the difference.</summary>
    public static int GetElapsedSecondsSince(TimeStamp initialTimeStamp) => unchecked((int)(NowSeconds() - initialTimeStamp.m_timestamp));

    public int Appointment_SecondsUntil() => -GetElapsedSecondsSince(this);

    public int SecondsLeft() => Appointment_SecondsUntil();

    public bool Going() => Appointment_SecondsUntil() > 0;

    public bool Done() => Appointment_SecondsUntil() < 1;

    /// <summary>Cycles of <paramref name="cycleLengthSeconds"/> due since the stamp (0 while it lies ahead); a length below 1 counts as 1.</summary>
    public int Appointment_GetElapsedCycles(int cycleLengthSeconds, bool makeTimerCurrent)
    {
        int c = Math.Max(1, cycleLengthSeconds);
        int d = GetElapsedSecondsSince(this);
        if (d < 0)
        {
            return 0;
        }
        if (makeTimerCurrent)
        {
            Appointment_MakeCurrent(c);
        }
        return d / c + 1;
    }

    /// <summary>Moves a due stamp to the next due moment after now on its grid; a stamp ahead stays.</summary>
    public void Appointment_MakeCurrent(int cycleLengthSeconds)
    {
        int c = Math.Max(1, cycleLengthSeconds);
        int d = GetElapsedSecondsSince(this);
        if (d < 0)
        {
            return;
        }
        m_timestamp = NowSeconds() + (ulong)(c - d % c);
    }

    public string GetDisplayStringOfCountdown(bool addLeadingZeros, int numberOfSignificantSections) =>
        Timer.GetDisplayString(Appointment_SecondsUntil(), addLeadingZeros, numberOfSignificantSections);

    public bool HappenedWithin_Hours(int numHours)
    {
        if (Appointment_SecondsUntil() > 0)
        {
            return false;
        }
        return NowSeconds() - m_timestamp <= (ulong)numHours * 3600UL;
    }

    public bool HappenedWithin_Days(int numDays) => HappenedWithin_Hours(numDays * 24);

    public SaveData_TimeStamp GetSaveDataObject() => new() { m_timestamp = m_timestamp };

    public void InitFromSaveData(SaveData_TimeStamp data) => m_timestamp = data.m_timestamp;

    public void Write(QoBinaryWriter w) => GetSaveDataObject().Write(w);
}

/// <summary>An interval in 100-ns ticks of the device's UTC clock. Nothing in the game creates one.</summary>
public sealed class QoClock
{
    public long timeStart;
    public long timeEnd;

    public QoClock() { }

    public QoClock(float inSeconds)
    {
        timeStart = now;
        timeEnd = timeStart + (long)(inSeconds * 10000000f);
    }

    public QoClock(long timeStart, long timeEnd)
    {
        this.timeStart = timeStart;
        this.timeEnd = timeEnd;
    }

    public static long now => QoDate.UtcNow.Ticks;

    public long duration => timeEnd - timeStart;

    public int GetRemaining() => (int)MathF.Ceiling((timeEnd - now) / 10000000f);

    public int GetElapsed() => (int)MathF.Ceiling((now - timeStart) / 10000000f);

    public int GetCyclesElapsed() => (int)MathF.Floor((float)(now - timeStart) / duration);

    public bool IsDue() => now >= timeEnd;

    public void Reset()
    {
        long n = now;
        timeEnd += n - timeStart;
        timeStart = n;
    }

    /// <summary>Moves the end on by whole durations until it is not in the past; a duration of 0 or less moves nothing.</summary>
    public void ResetCycleSensitive()
    {
        long d = duration;
        if (d > 0)
        {
            long n = now;
            while (timeEnd < n)
            {
                timeEnd += d;
            }
        }
        timeStart = timeEnd - d;
    }

    public QoClock Clone() => new(timeStart, timeEnd);
}

/// <summary>A scene component with one flag that nothing reads.</summary>
public sealed class TimescaleOverride : Component
{
    public bool ShouldLogTime;
}
