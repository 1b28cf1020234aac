using Orrowin.Engine;

namespace Orrowin.services.analytics.uplink;

/// <summary>
/// Time as the game's clock tells it, for code that waits through a <see cref="TimeProvider"/> (the uplink's retry
/// pauses): "now" and the timestamps follow the host's clock, and a timer fires in the first <see cref="Tick"/>
/// (the frame) at or after its due time. A stepped test clock steps these waits as well.
/// </summary>
public sealed class GameClockTime : TimeProvider
{
    private readonly IClock m_clock;
    private readonly DateTimeOffset m_start;
    private readonly double m_startSeconds;
    private readonly List<GameTimer> m_timers = new();
    private readonly List<GameTimer> m_due = new();

    public GameClockTime(IClock clock, DateTimeOffset? start = null)
    {
        m_clock = clock;
        m_start = start ?? System.GetUtcNow();
        m_startSeconds = clock.Seconds;
    }

    private double Now => m_clock.Seconds - m_startSeconds;

    public override DateTimeOffset GetUtcNow() => m_start.AddSeconds(Now);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(m_clock.Seconds * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>The timers waiting (for the benchmarks and tests).</summary>
    public int Waiting
    {
        get
        {
            lock (m_timers)
            {
                return m_timers.Count;
            }
        }
    }

    /// <summary>Fires the timers that are due (the game's main thread, once a frame).</summary>
    public void Tick()
    {
        double now = Now;
        lock (m_timers)
        {
            if (m_timers.Count == 0)
            {
                return;
            }
            for (int i = m_timers.Count - 1; i >= 0; i--)
            {
                GameTimer t = m_timers[i];
                if (t.DueAt <= now)
                {
                    m_due.Add(t);
                    if (t.Period > 0)
                    {
                        t.DueAt = now + t.Period;
                    }
                    else
                    {
                        m_timers.RemoveAt(i);
                    }
                }
            }
        }
        for (int i = 0; i < m_due.Count; i++)
        {
            m_due[i].Fire();
        }
        m_due.Clear();
    }

    private sealed class GameTimer(GameClockTime owner, TimerCallback callback, object? state) : ITimer
    {
        public double DueAt;
        public double Period;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.m_timers)
            {
                owner.m_timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                {
                    return true;
                }
                DueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
                Period = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(0, period.TotalSeconds);
                owner.m_timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (owner.m_timers)
            {
                owner.m_timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
