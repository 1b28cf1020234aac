using System.Diagnostics;

namespace Orrowin.Engine;

/// <summary>
/// Holds the frame loop to a frame rate by sleeping between frames, not by spinning: each frame is due one
/// period after the one before, on an absolute schedule, so a sleep that wakes a little late or early is made
/// up by the next one and the average rate is exact. A loop that falls more than a frame behind (a stall, a
/// breakpoint, a slow load) starts a new schedule instead of rushing a burst of frames to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> m_now;
    private readonly Action<double> m_sleep;
    private double m_due = double.NaN;
    private int m_fps;

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Blocks the calling thread for about that many seconds.</param>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        m_now = now ?? throw new ArgumentNullException(nameof(now));
        m_sleep = sleep ?? throw new ArgumentNullException(nameof(sleep));
    }

    /// <summary>A pacer on the machine's monotonic clock that sleeps the thread.</summary>
    public static FramePacer ForRealTime()
    {
        return new FramePacer(static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, SleepFor);
    }

    private static void SleepFor(double seconds)
    {
        // Whole milliseconds, rounded down: the schedule absorbs the rest on the next frame.
        int ms = (int)(seconds * 1000.0);
        Thread.Sleep(ms > 0 ? ms : 0);
    }

    /// <summary>
    /// Called once a frame has been shown: waits until the next frame is due at <paramref name="fps"/> frames a
    /// second (0 or less: no limit, no wait). Returns the seconds it asked to sleep.
    /// </summary>
    public double WaitForNextFrame(int fps)
    {
        double now = m_now();
        if (fps <= 0)
        {
            m_due = double.NaN;
            return 0.0;
        }
        double period = 1.0 / fps;
        if (fps != m_fps || double.IsNaN(m_due))
        {
            // A new rate (the settings changed it) or the first frame: the schedule starts here.
            m_fps = fps;
            m_due = now;
        }
        m_due += period;
        if (m_due < now - period)
        {
            m_due = now;
        }
        double wait = m_due - now;
        if (wait <= 0.0)
        {
            return 0.0;
        }
        m_sleep(wait);
        return wait;
    }
}
