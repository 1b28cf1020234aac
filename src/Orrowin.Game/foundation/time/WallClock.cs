namespace Orrowin.foundation.time;

/// <summary>
/// The machine's wall clock: the one place the game reads it. The root installs these as the game's clocks
/// (<see cref="QoDate.Clock"/>, the logs' local time, the records' Unix seconds), and the few device facts that
/// are not game time (a kept-aside file's name, a log line's stamp) read it here; everything else takes its time
/// from an installed or injected clock, so tests and a clock set back see one time.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the wall clock itself
    public static DateTime UtcNow() => DateTime.UtcNow;

    public static DateTime LocalNow() => DateTime.Now;

    public static long UnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
#pragma warning restore RS0030

    /// <summary>A seed taken from the clock, for a generator whose draws need not repeat from run to run.</summary>
    public static int Seed() => unchecked((int)LocalNow().Ticks);
}
