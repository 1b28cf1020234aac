namespace Orrowin.Engine.Routines;

/// <summary>
/// Something a routine can yield to pause itself. Yielding <c>null</c> waits one frame; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested routine; yielding a <see cref="Routine"/>
/// waits until that routine ends; yielding a <see cref="Task"/> waits until it completes.
/// </summary>
public abstract class WaitInstruction
{
    /// <summary>Called once when the routine yields this instruction.</summary>
    internal virtual void Begin(EngineTime time) { }

    /// <summary>Asked once per frame, in the routine phase; true resumes the routine.</summary>
    internal abstract bool IsDone(EngineTime time);
}

public static class Wait
{
    /// <summary>Resumes after <paramref name="frames"/> routine phases (1 = next frame).</summary>
    public static WaitInstruction Frames(int frames) => new WaitFrames(frames);

    /// <summary>Resumes once <paramref name="seconds"/> of scaled time have passed; never while the time scale is 0.</summary>
    public static WaitInstruction Seconds(double seconds) => new WaitSeconds(seconds, scaled: true);

    /// <summary>Resumes once <paramref name="seconds"/> of unscaled (real) time have passed, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(double seconds) => new WaitSeconds(seconds, scaled: false);

    /// <summary>Resumes on the first routine phase in which <paramref name="condition"/> holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition, expected: true);

    /// <summary>Resumes on the first routine phase in which <paramref name="condition"/> no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(condition, expected: false);

    private sealed class WaitFrames(int frames) : WaitInstruction
    {
        private int m_left;
        internal override void Begin(EngineTime time) => m_left = Math.Max(1, frames);
        internal override bool IsDone(EngineTime time) => --m_left <= 0;
    }

    private sealed class WaitSeconds(double seconds, bool scaled) : WaitInstruction
    {
        // Float sums of frame times drift below exact values (30 × 1/60 < 0.5); the slack keeps
        // a wait from slipping a whole frame because of it.
        private const double k_slack = 1e-6;
        private double m_start;

        internal override void Begin(EngineTime time) => m_start = scaled ? time.Time : time.UnscaledTime;

        internal override bool IsDone(EngineTime time)
        {
            double now = scaled ? time.Time : time.UnscaledTime;
            return now - m_start + k_slack >= seconds;
        }
    }

    private sealed class WaitUntil(Func<bool> condition, bool expected) : WaitInstruction
    {
        internal override bool IsDone(EngineTime time) => condition() == expected;
    }
}
