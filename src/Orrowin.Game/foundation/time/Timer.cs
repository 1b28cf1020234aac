/*
 * Counts seconds down in a float that the owner lowers through Update, and for real-time timers
 * checks that count against an absolute end in Unix seconds. The end is fixed late, by the first
 * Update after construction or Reset. Once the local count is used up, Done compares the end with
 * the timer service's clock and refills the count if time remains, so reading Done can change
 * state. Saving stores both count and end, and loading a real-time timer derives the count from
 * its end when one was fixed.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.foundation.time;

/// <summary>
/// A countdown kept and counted down by its owner. A real-time timer also fixes its end moment on the
/// server-adjusted clock, so a restored timer, or one whose local count ran out early, follows the true time.
/// </summary>
public sealed class Timer
{
    public const float k_defaultTimerTime = 1.0f;

    private float m_timeLeft;
    private float m_originalTime;
    /// <summary>
    /// Null for a fixed length; otherwise Reset draws a new length from it.
    /// </summary>
    private RangeF? m_timeRange;
    public bool IsRealTime;
    /// <summary>
    /// Unix seconds on the server-adjusted clock; 0 means not fixed yet, which makes Update compute
    /// it.
    /// </summary>
    public ulong endTime;

    public Timer() : this(k_defaultTimerTime, false) { }

    public Timer(float hours, float minutes, float seconds) : this(GetSeconds(hours, minutes, seconds), false) { }

    public Timer(float seconds, bool isRealTime)
    {
        m_timeLeft = seconds;
        m_originalTime = seconds;
        IsRealTime = isRealTime;
        endTime = 0;
    }

    public Timer(float min, float max) : this(new RangeF(min, max)) { }

    public Timer(RangeF lifeRange)
    {
        m_timeRange = lifeRange;
        m_originalTime = lifeRange.Random;
        m_timeLeft = m_originalTime;
    }

    public Timer(SaveData_Timer data) => InitFromSaveData(data);

    public float Elapsed => m_originalTime - m_timeLeft;
    public float OriginalTime => m_originalTime;
    public float Time => m_timeLeft;
    public float TimeLeft => m_timeLeft;
    public bool Going => m_timeLeft > 0f;
    /// <summary>
    /// A fraction, not a percentage: 30 s left of 120 gives 0.75. It leaves 0 to 1 when the count
    /// does.
    /// </summary>
    public float PercentElapsed => (m_originalTime - m_timeLeft) / m_originalTime;
    public float PercentLeft => m_timeLeft / m_originalTime;

    public bool Done
    {
        get
        {
            if (m_timeLeft > 0f)
            {
                return false;
            }
            if (!IsRealTime)
            {
                return true;
            }
            long d = (long)endTime - Now();
            // Up to 4 s short of the end already counts as done: with the end at 1000, a clock at
            // 996 finishes the timer, while 995 puts 5 s back on the count. An end of 0 gives a
            // negative difference and so reads as done.
            if (d <= 4)
            {
                return true;
            }
            m_timeLeft = d;
            return false;
        }
    }

    public void Set(float newLifetime)
    {
        m_timeLeft = newLifetime;
        m_originalTime = newLifetime;
    }

    public void Set(RangeF newLifetimeRange) => Set(newLifetimeRange.Random);

    public void SetOriginalTime(float newLifetime)
    {
        m_originalTime = newLifetime;
        if (m_timeLeft > newLifetime)
        {
            m_timeLeft = newLifetime;
        }
    }

    public void SetEndTime(ulong newEndTime)
    {
        // The count itself stays as it was until SyncTimeFromEndTime, or until Done finds it used
        // up.
        endTime = newEndTime;
        IsRealTime = true;
    }

    public void Update(float deltaTime)
    {
        if (IsRealTime && endTime == 0)
        {
            // Uses the full length and runs before this step is subtracted, so a 60 s timer first
            // updated at 1000 ends at 1060. Clamping comes before the cast because a negative
            // value would wrap to a huge end.
            endTime = (ulong)Math.Clamp(ServerNow().AddSecondsSaturated(m_originalTime).ToUnixTime(), 0, QoDate.k_maxUnixSeconds);
        }
        m_timeLeft -= deltaTime;
    }

    public void Update(float deltaTime, bool clamp)
    {
        Update(deltaTime);
        if (!clamp)
        {
            return;
        }
        // Only the bound the step moves towards is enforced. With an original 60 and 70 left after
        // AddTime, a step of 1 leaves 69, while a step of -1 cuts the count to 60.
        if (deltaTime > 0f && m_timeLeft < 0f)
        {
            m_timeLeft = 0f;
        }
        else if (deltaTime < 0f && m_timeLeft > m_originalTime)
        {
            m_timeLeft = m_originalTime;
        }
    }

    public void AddTime(float deltaTime) => m_timeLeft += deltaTime;

    /// <summary>
    /// Goes negative once the end has passed, unlike the load in InitFromSaveData, which stops at
    /// 0.
    /// </summary>
    public void SyncTimeFromEndTime() => m_timeLeft = (long)endTime - Now();

    public void ResetToPercent(float percentLeft)
    {
        // Takes a fraction: 0.25 of a 120 s timer leaves 30 s and puts the end 30 s from now.
        m_timeLeft = m_originalTime * percentLeft;
        CalculateEndTime();
    }

    public void TimeTravelTo(float updatedTime)
    {
        m_timeLeft = updatedTime;
        CalculateEndTime();
    }

    public void Reset()
    {
        if (m_timeRange != null)
        {
            m_originalTime = m_timeRange.Random;
            m_timeLeft = m_originalTime;
        }
        else
        {
            m_timeLeft = m_originalTime;
        }
        // Makes the next Update fix a new end from the new length; the old end would tie Done to
        // the previous run.
        endTime = 0;
    }

    public void Invert() => m_timeLeft = m_originalTime - m_timeLeft;

    public override string ToString() => "Timer: " + m_timeLeft.ToString(CultureInfo.InvariantCulture);

    public string GetDisplayString() => GetDisplayString(m_timeLeft, false, 3);

    public string GetDisplayString(int numberOfSignificantSections) => GetDisplayString(m_timeLeft, false, numberOfSignificantSections);

    public static string GetDisplayString(float totalSeconds, bool addLeadingZeros) => GetDisplayString(totalSeconds, addLeadingZeros, 3);

    /// <summary>
    /// Countdown text such as "1h 02m 05s". The shortened forms (one or two sections) round up by one unit
    /// of their last section; a rounded-up section that reaches a whole next unit carries into it, so
    /// 1 h 59 m 30 s with two sections reads "2h 0m" ("2h 00m" with leading zeros) rather than "1h 60m".
    /// </summary>
    public static string GetDisplayString(float totalSeconds, bool addLeadingZeros, int numberOfSignificantSections)
    {
        if (numberOfSignificantSections is < 1 or > 3)
        {
            GuiManager.ErrorMessage("Timer.GetDisplayString() only handles 1-3 significant sections. You are asking for: " + numberOfSignificantSections);
        }
        // Whole seconds without the sign; held below 1e15 so no value (nor an infinity) overflows, NaN reads as 0.
        long total = (long)Math.Min(Math.Abs((double)totalSeconds), 1e15);
        long h = total / 3600;
        long rest = total % 3600;
        long m = rest / 60;
        long s = rest % 60;

        string hu = ScriptLocalization.Script.Time_Abbreviation_Hours;
        string mu = ScriptLocalization.Script.Time_Abbreviation_Minutes;
        string su = ScriptLocalization.Script.Time_Abbreviation_Seconds;
        string Minor(long value, string unit) => (addLeadingZeros && value <= 9 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture) + unit;
        string Hours(long value) => value.ToString(CultureInfo.InvariantCulture) + hu;

        // For 3725 s, one section gives 2 hours, two give 1 hour 3 minutes, and three give the
        // exact 1 hour 2 minutes 5 seconds. The extra unit is added to exact values too, so 3600 s
        // in one section reads as 2 hours.
        if (h > 0)
        {
            switch (numberOfSignificantSections)
            {
                case 1:
                    return Hours(h + 1);
                case 2:
                    long roundedMinutes = m + 1;
                    if (roundedMinutes == 60)
                    {
                        return Hours(h + 1) + " " + Minor(0, mu);
                    }
                    return Hours(h) + " " + Minor(roundedMinutes, mu);
                default:
                    return Hours(h) + " " + Minor(m, mu) + " " + Minor(s, su);
            }
        }
        // Below a minute the seconds are shown exactly, whatever the section count.
        if (m == 0)
        {
            return Minor(s, su);
        }
        if (numberOfSignificantSections == 1)
        {
            // 90 s reads as 2 minutes; from 3540 s the 60th minute becomes 1 hour.
            long roundedMinutes = m + 1;
            return roundedMinutes == 60 ? Hours(1) : Minor(roundedMinutes, mu);
        }
        return Minor(m, mu) + " " + Minor(s, su);
    }

    public static float GetSeconds(float hours, float minutes, float seconds) => hours * 3600f + minutes * 60f + seconds;

    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public SaveData_Timer GetSaveDataObject()
    {
        var data = new SaveData_Timer
        {
            m_timeLeft = m_timeLeft,
            m_originalTime = m_originalTime,
            m_exists_timeRange = m_timeRange != null,
            m_isRealTime = IsRealTime,
            m_endTime = endTime,
        };
        if (m_timeRange != null)
        {
            data.m_timeRange = m_timeRange.GetSaveDataObject();
        }
        return data;
    }

    public void InitFromSaveData(SaveData_Timer data)
    {
        m_timeLeft = data.m_timeLeft;
        m_originalTime = data.m_originalTime;
        m_timeRange = data.m_exists_timeRange && data.m_timeRange != null ? new RangeF(data.m_timeRange) : null;
        IsRealTime = data.m_isRealTime;
        endTime = data.m_endTime;
        // An end of 0 means the timer was saved before its first Update, so the saved count
        // stands. With an end of 1000, loading at 940 leaves 60 s.
        if (IsRealTime && endTime != 0)
        {
            // Resumes by wall-clock time; a countdown whose end has passed has nothing left.
            m_timeLeft = Math.Max(0L, (long)endTime - Now());
        }
    }

    /// <summary>Now plus the whole seconds left, held to the dates a clock can show.</summary>
    private void CalculateEndTime()
    {
        // NaN would pass through the clamp, so it is replaced before the cast to long. Truncation
        // drops the fraction: 59.9 s left counts as 59.
        double left = double.IsNaN(m_timeLeft) ? 0 : Math.Clamp(Math.Truncate(m_timeLeft), -QoLimits.k_maxTimerSeconds, QoLimits.k_maxTimerSeconds);
        endTime = (ulong)Math.Clamp(Now() + (long)left, 0, QoDate.k_maxUnixSeconds);
    }

    private static DateTime ServerNow() => QoServices.GetTimerService().UtcNow();

    /// <summary>
    /// Rounded to the nearest second, so it can run up to half a second ahead of the clock.
    /// </summary>
    private static long Now() => ServerNow().ToUnixTime();
}
