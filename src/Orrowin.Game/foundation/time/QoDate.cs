using Orrowin.foundation.framework;

namespace Orrowin.foundation.time;

/// <summary>The device's UTC now and dates from Unix seconds (64-bit: no 2038 limit).</summary>
public static class QoDate
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The device clock; tests pin it.</summary>
    public static Func<DateTime> Clock { get => s_clockHook.Value; set => s_clockHook.Value = value; }
    private static readonly Hook<Func<DateTime>> s_clockHook = new("QoDate.Clock");

    public static DateTime UtcNow => Clock();

    /// <summary>The last whole Unix second a date can hold (9999-12-31T23:59:59Z).</summary>
    public const long k_maxUnixSeconds = 253_402_300_799;

    /// <summary>The first whole Unix second a date can hold (0001-01-01T00:00:00Z).</summary>
    public const long k_minUnixSeconds = -62_135_596_800;

    /// <summary>The date of a Unix second; seconds beyond what a date holds give the first or last date.</summary>
    public static DateTime FromUnixTime(long unixTimeInSeconds) => Epoch.AddSecondsSaturated(unixTimeInSeconds);

    /// <summary>
    /// The date plus some seconds, held to the dates a clock can show: a sum beyond them gives
    /// <see cref="DateTime.MinValue"/> or <see cref="DateTime.MaxValue"/> (in the date's kind) instead of failing,
    /// and NaN seconds leave the date as it is.
    /// </summary>
    public static DateTime AddSecondsSaturated(this DateTime date, double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return date;
        }
        double ticks = seconds * TimeSpan.TicksPerSecond;
        if (ticks >= DateTime.MaxValue.Ticks - date.Ticks)
        {
            return DateTime.SpecifyKind(DateTime.MaxValue, date.Kind);
        }
        if (ticks <= DateTime.MinValue.Ticks - date.Ticks)
        {
            return DateTime.SpecifyKind(DateTime.MinValue, date.Kind);
        }
        return date.AddTicks((long)ticks);
    }
}

/// <summary>Dates to Unix time.</summary>
public static class DateTimeExtensions
{
    /// <summary>Whole Unix seconds, halves to the even neighbour; local and unspecified dates are taken as local time.</summary>
    public static long ToUnixTime(this DateTime date)
    {
        double seconds = (ToUtc(date) - QoDate.Epoch).TotalSeconds;
        return (long)Math.Round(seconds, MidpointRounding.ToEven);
    }

    public static long ToUnixTimeLong(this DateTime date)
    {
        double ms = (ToUtc(date) - QoDate.Epoch).TotalMilliseconds;
        return (long)Math.Round(ms, MidpointRounding.ToEven);
    }

    private static DateTime ToUtc(DateTime date) => date.Kind == DateTimeKind.Utc ? date : date.ToUniversalTime();
}
