namespace Orrowin.foundation.time;

/// <summary>The device's UTC now and dates from Unix seconds (64-bit: no 2038 limit).</summary>
public static class QoDate
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    /// <summary>The device clock; tests pin it.</summary>
    public static Func<DateTime> Clock
    {
        get => s_utcNow;
        set => s_utcNow = value ?? (static () => DateTime.UtcNow);
    }

    public static DateTime UtcNow => s_utcNow();

    public static DateTime FromUnixTime(long unixTimeInSeconds) => Epoch.AddSeconds(unixTimeInSeconds);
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
