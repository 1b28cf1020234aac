using Orrowin.foundation.framework;

namespace Orrowin.foundation.time;

public enum EnumTimerStatus
{
    STOPPED = 0,
    STARTED = 1,
    PAUSED = 2,
    EXPIRED = 3,
    NeedServerTime = 4,
}

/// <summary>Told each second and once at the end: the timer's id, its duration, the time left and its status.</summary>
public delegate void TimerCallback(string timerId, double duration, double remainingTime, EnumTimerStatus status);

/// <summary>One named countdown of the timer service.</summary>
public sealed class TimerData
{
    private double m_remainingTime;
    private double m_duration;

    public TimerData(string i_id, DateTime i_activationTime, double i_duration, bool i_remoteSyncFlag, bool tempFlag = false, bool strict = false)
    {
        ID = i_id;
        ActivationTime = i_activationTime;
        Duration = i_duration;
        RemoteSyncFlag = i_remoteSyncFlag;
        TempFlag = tempFlag;
        IsStrict = strict;
        Status = EnumTimerStatus.STOPPED;
        RemainingTime = 0;
        IsStarted = !strict;
        dirty = false;
    }

    public string ID { get; set; }
    public DateTime ActivationTime { get; set; }

    /// <summary>Seconds left; a negative or NaN value stores 0, one above the longest timer stores that.</summary>
    public double RemainingTime
    {
        get => m_remainingTime;
        set => m_remainingTime = Seconds(value);
    }

    /// <summary>Full length in seconds; stored as <see cref="RemainingTime"/> is.</summary>
    public double Duration
    {
        get => m_duration;
        set => m_duration = Seconds(value);
    }

    /// <summary>The longest a named timer may run: the same bound the stored text is held to.</summary>
    public const double k_maxSeconds = QoLimits.k_maxTimerSeconds;

    private static double Seconds(double value) => value > 0 ? Math.Min(value, k_maxSeconds) : 0;

    public EnumTimerStatus Status { get; set; }
    public bool RemoteSyncFlag { get; set; }
    public bool TempFlag { get; set; }
    public bool IsStrict { get; set; }
    public bool IsStarted { get; set; }
#pragma warning disable IDE1006 // the stored member name is "dirty"
    public bool dirty { get; set; }
#pragma warning restore IDE1006

    public void Start(DateTime activationTime)
    {
        ActivationTime = activationTime;
        IsStarted = true;
        RemainingTime = Duration;
        Status = EnumTimerStatus.STARTED;
    }

    public TimeSpan TimeSinceUnlockStarted(DateTime utcNow) => utcNow - ActivationTime;

    /// <summary>The elapsed fraction of the duration (callers show one minus it as the part left).</summary>
    public double GetRemainingTimePercentage(DateTime utcNow) => TimeSinceUnlockStarted(utcNow).TotalSeconds / Duration;

    /// <summary>Cuts a fraction of the time left (a paid speed-up); marks the timer so the next tick stores it.</summary>
    public int SpeedUp(double fraction)
    {
        int seconds = (int)Math.Ceiling(RemainingTime * fraction);
        Cut(seconds);
        dirty = true;
        return seconds;
    }

    public int SpeedUpValue(int seconds)
    {
        if (RemainingTime <= seconds)
        {
            seconds = (int)Math.Ceiling(RemainingTime);
        }
        Cut(seconds);
        dirty = true;
        return seconds;
    }

    public int SpeedUpPercent(float fraction) => SpeedUpValue((int)Math.Ceiling(Duration * fraction));

    public int SpeedUpAdv(int type, float value) => type == 2 ? SpeedUpPercent(value) : SpeedUpValue((int)value);

    public bool IsComplete(DateTime now)
    {
        double elapsed = (now - ActivationTime).TotalSeconds;
        if (Duration - elapsed > 0)
        {
            Status = EnumTimerStatus.STARTED;
            RemainingTime = Duration - elapsed;
            return false;
        }
        return true;
    }

    private void Cut(int seconds)
    {
        RemainingTime -= seconds;
        Duration -= seconds;
    }
}

public sealed class TimerListener
{
    public TimerListener() { }

    public TimerListener(string i_timerID, TimerCallback i_callback)
    {
        TimerID = i_timerID;
        Callback = i_callback;
    }

    public string TimerID { get; set; } = "";
    public TimerCallback? Callback { get; set; }
}
