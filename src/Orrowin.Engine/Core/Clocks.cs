using System.Diagnostics;

namespace Orrowin.Engine;

/// <summary>Source of real (unscaled) time for the frame loop. Tests inject a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary, fixed origin; never goes backwards.</summary>
    double Seconds { get; }
}

/// <summary>The monotonic clock of the machine.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch m_watch = Stopwatch.StartNew();
    public double Seconds => m_watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, so a test can step frames of exact length.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot go backwards.");
        }
        Seconds += seconds;
    }
}

/// <summary>Frame timing of the host: scaled and unscaled delta and totals, time scale and frame count.</summary>
public sealed class EngineTime
{
    /// <summary>Longest frame the loop accepts; a stall (debugger, window drag) is clipped to this.</summary>
    public const float k_maxDeltaTime = 1f / 3f;

    private float m_timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    internal void Advance(double realDelta)
    {
        float dt = (float)Math.Clamp(realDelta, 0, k_maxDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * m_timeScale;
        UnscaledTime += dt;
        Time += (double)dt * m_timeScale;
        FrameCount++;
    }
}
