using System.Collections;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;

namespace Orrowin.foundation.time;

/// <summary>
/// Named countdowns that survive a restart (stored as one JSON text under "ow__timermanager"), counted once
/// per second of real time for the timers that have listeners, plus the server-adjusted clock
/// (the other half of this class). Strict timers start and expire only on the server-adjusted clock.
/// </summary>
public sealed partial class TimerService : AbstractService, ITimerService
{
    /// <summary>Where an unreadable stored text is kept so that the next save cannot lose it.</summary>
    public const string k_unreadableTimersKey = OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA + "_unreadable";

    private readonly Func<DateTime> m_deviceClock;
    private readonly Func<IPersistencyService> m_db;
    private Dictionary<string, TimerData> _timerMap = new(StringComparer.Ordinal);
    private readonly List<string> _timerOrder = new();
    private List<TimerListener> _timerListenerList = new();
    private readonly List<TimerListener> m_tickVisiting = new();
    private readonly HashSet<TimerData> m_tickCounted = new(ReferenceEqualityComparer.Instance);
    private Routine? m_tickLoop;

    /// <param name="deviceClock">the device's UTC clock; <see cref="QoDate.UtcNow"/> when none is given</param>
    /// <param name="timeSources">the time server and public sites; the settings' defaults when none are given</param>
    /// <param name="db">the persistency service; the one of the service hub when none is given</param>
    public TimerService(Func<DateTime>? deviceClock = null, ServerTimeSources? timeSources = null, IPersistencyService? db = null)
    {
        m_deviceClock = deviceClock ?? (static () => QoDate.UtcNow);
        m_db = db != null ? () => db : QoServices.GetDB;
        m_timeSources = timeSources ?? new ServerTimeSources();
    }

    private DateTime DeviceUtcNow => m_deviceClock();

    public void Awake()
    {
        _timerMap = new Dictionary<string, TimerData>(StringComparer.Ordinal);
        _timerOrder.Clear();
        _timerListenerList = new List<TimerListener>();
    }

    public void Start() => readFromDisk();

    public void Destroy()
    {
        // A change of this frame is written before the service goes.
        PersistAsked();
        if (m_tickLoop != null)
        {
            SceneAttachment.KillRoutine(m_tickLoop);
            m_tickLoop = null;
        }
        StopClockRoutines();
    }

    public void AddTimer(TimerData i_timerData, bool i_start)
    {
        if (i_timerData == null || string.IsNullOrEmpty(i_timerData.ID) || _timerMap.ContainsKey(i_timerData.ID))
        {
            return;
        }
        Register(i_timerData);
        if (i_start)
        {
            StartTimer(i_timerData.ID);
        }
        else
        {
            persistToDisk();
        }
    }

    public TimerData? GetTimer(string i_timerID)
    {
        if (string.IsNullOrEmpty(i_timerID) || !_timerMap.TryGetValue(i_timerID, out TimerData? timer))
        {
            return null;
        }
        updateRemaining(timer);
        return timer;
    }

    public void RemoveTimer(string i_timerID)
    {
        if (string.IsNullOrEmpty(i_timerID) || !_timerMap.Remove(i_timerID))
        {
            return;
        }
        _timerOrder.Remove(i_timerID);
        EngineLog.Log("Timer removed: " + i_timerID);
        persistToDisk();
    }

    public List<string>? GetTimerIDList() => _timerOrder.Count == 0 ? null : new List<string>(_timerOrder);

    public bool AddListener(string i_timerID, TimerCallback i_listenerFunction)
    {
        if (i_listenerFunction == null || string.IsNullOrEmpty(i_timerID) || !_timerMap.TryGetValue(i_timerID, out TimerData? timer)
            || timer.Status != EnumTimerStatus.STARTED)
        {
            return false;
        }
        _timerListenerList.Add(new TimerListener(i_timerID, i_listenerFunction));
        if (!timer.IsStrict)
        {
            timer.RemainingTime = timer.Duration - (DeviceUtcNow - timer.ActivationTime).TotalSeconds;
        }
        StartTimeTracking();
        return true;
    }

    public void RemoveListener(string i_timerID) =>
        _timerListenerList.RemoveAll(l => string.Equals(l.TimerID, i_timerID, StringComparison.Ordinal));

    public void RemoveAllListeners() => _timerListenerList.Clear();

    public bool HasListener(string i_timerID) =>
        _timerListenerList.Exists(l => string.Equals(l.TimerID, i_timerID, StringComparison.Ordinal));

    public void StartTimer(string i_timerID)
    {
        if (string.IsNullOrEmpty(i_timerID) || !_timerMap.TryGetValue(i_timerID, out TimerData? timer) || timer.Status != EnumTimerStatus.STOPPED)
        {
            return;
        }
        if (!timer.IsStrict)
        {
            timer.ActivationTime = DeviceUtcNow;
            timer.Status = EnumTimerStatus.STARTED;
            persistToDisk();
            return;
        }
        // Stored at once, marked as waiting, so that quitting before server time arrives loses nothing;
        // a refresh on read after a restart starts it once the clock is clean.
        timer.Status = EnumTimerStatus.NeedServerTime;
        persistToDisk();
        WhenServerTimeKnown(() =>
        {
            if (!IsRegistered(timer) || timer.Status != EnumTimerStatus.NeedServerTime)
            {
                return;
            }
            timer.Start(UtcNow());
            persistToDisk();
        });
    }

    public void StopTimer(string i_timerID)
    {
        if (string.IsNullOrEmpty(i_timerID) || !_timerMap.ContainsKey(i_timerID))
        {
            return;
        }
        RemoveListener(i_timerID);
        RemoveTimer(i_timerID);
    }

    private void Register(TimerData timer)
    {
        _timerMap[timer.ID] = timer;
        _timerOrder.Add(timer.ID);
    }

    private bool IsRegistered(TimerData timer) => _timerMap.TryGetValue(timer.ID, out TimerData? t) && ReferenceEquals(t, timer);

    private void updateRemaining(TimerData timer)
    {
        if (timer.IsStrict)
        {
            if (timer.Status == EnumTimerStatus.NeedServerTime)
            {
                WhenServerTimeKnown(() =>
                {
                    if (!IsRegistered(timer))
                    {
                        return;
                    }
                    if (!timer.IsStarted)
                    {
                        timer.Start(UtcNow());
                        persistToDisk();
                        return;
                    }
                    timer.Status = EnumTimerStatus.STARTED;
                    timer.RemainingTime = (EndOf(timer) - UtcNow()).TotalSeconds;
                });
                return;
            }
            timer.RemainingTime = (EndOf(timer) - UtcNow()).TotalSeconds;
            return;
        }
        if (timer.RemoteSyncFlag)
        {
            return;
        }
        double left = Math.Truncate((EndOf(timer) - DeviceUtcNow).TotalSeconds);
        timer.RemainingTime = left;
        if (left <= 0)
        {
            EngineLog.Log("timer expired");
            timer.RemainingTime = 0;
            timer.Status = EnumTimerStatus.EXPIRED;
        }
    }

    private static DateTime EndOf(TimerData timer) => timer.ActivationTime.AddSecondsSaturated(Math.Truncate(timer.Duration));

    private void StartTimeTracking()
    {
        if (m_tickLoop is { IsRunning: true })
        {
            return;
        }
        m_tickLoop = SceneAttachment.AttachRoutine(TickLoop());
    }

    private IEnumerator TickLoop()
    {
        double accumulator = 0;
        while (true)
        {
            if (accumulator > 1.0)
            {
                bool keepGoing = Tick();
                accumulator -= 1.0;
                if (!keepGoing)
                {
                    m_tickLoop = null;
                    yield break;
                }
            }
            accumulator += GameHost.HasCurrent ? GameHost.Current.Time.UnscaledDeltaTime : 0;
            yield return null;
        }
    }

    /// <summary>One second of the timers with listeners; false when no listener is left and the loop ends.</summary>
    internal bool Tick()
    {
        // The tick runs every second: its working lists are kept and refilled, not made anew.
        List<TimerListener> visiting = m_tickVisiting;
        visiting.Clear();
        visiting.AddRange(_timerListenerList);
        HashSet<TimerData> counted = m_tickCounted;
        counted.Clear();
        bool anyDirty = false;
        foreach (TimerListener entry in visiting)
        {
            if (!_timerListenerList.Contains(entry))
            {
                continue;
            }
            if (!_timerMap.TryGetValue(entry.TimerID, out TimerData? timer))
            {
                RemoveListener(entry.TimerID);
                continue;
            }
            if (timer.dirty)
            {
                anyDirty = true;
                timer.dirty = false;
            }
            if (timer.Status == EnumTimerStatus.NeedServerTime || !counted.Add(timer))
            {
                continue;
            }
            if (timer.RemainingTime >= 1)
            {
                timer.RemainingTime -= 1;
            }
            else
            {
                CompleteTimer(timer, entry);
            }
        }
        bool keepGoing = _timerListenerList.Count > 0;
        if (keepGoing)
        {
            visiting.Clear();
            visiting.AddRange(_timerListenerList);
            foreach (TimerListener entry in visiting)
            {
                if (_timerMap.TryGetValue(entry.TimerID, out TimerData? timer))
                {
                    CallListener(entry, timer.ID, timer.Duration, timer.RemainingTime, timer.Status, "计时回调错误:");
                }
            }
        }
        if (anyDirty)
        {
            persistToDisk();
        }
        return keepGoing;
    }

    private void CompleteTimer(TimerData timer, TimerListener entry)
    {
        if (!timer.IsStrict)
        {
            Expire(timer, entry);
            return;
        }
        timer.Status = EnumTimerStatus.NeedServerTime;
        WhenServerTimeKnown(() =>
        {
            if (!IsRegistered(timer))
            {
                return;
            }
            if (!timer.IsComplete(UtcNow()))
            {
                return;
            }
            Expire(timer, entry);
        });
    }

    private void Expire(TimerData timer, TimerListener entry)
    {
        timer.RemainingTime = 0;
        timer.Status = EnumTimerStatus.EXPIRED;
        persistToDisk();
        CallListener(entry, timer.ID, timer.Duration, 0, EnumTimerStatus.EXPIRED, "执行定时回调完成错误:");
        RemoveListener(timer.ID);
    }

    // A listener that throws is logged; the other listeners and the loop go on.
    private static void CallListener(TimerListener entry, string id, double duration, double remaining, EnumTimerStatus status, string errorPrefix)
    {
        try
        {
            entry.Callback?.Invoke(id, duration, remaining, status);
        }
        catch (Exception ex)
        {
            EngineLog.Error(errorPrefix + ex);
        }
    }

    /// <summary>Runs the action at the first once-per-frame check, never in this call, that finds the clock clean.</summary>
    private void WhenServerTimeKnown(Action action) => SceneAttachment.AttachRoutine(WaitForServerTime(action));

    private IEnumerator WaitForServerTime(Action action)
    {
        yield return FrameWait.NextFrame();
        while (_remoteTimerDityFlag)
        {
            yield return null;
        }
        action();
    }

    private bool m_persistAsked;

    /// <summary>
    /// Writes the stored text: within a frame once, at its end, however many changes the frame made (an autosave
    /// touches many timers); outside a frame at once.
    /// </summary>
    private void persistToDisk()
    {
        if (m_persistAsked)
        {
            return;
        }
        if (GameHost.HasCurrent && GameHost.Current is { IsInFrame: true } host)
        {
            m_persistAsked = true;
            host.AtFrameEnd(PersistAsked);
            return;
        }
        PersistNow();
    }

    private void PersistAsked()
    {
        if (m_persistAsked)
        {
            m_persistAsked = false;
            PersistNow();
        }
    }

    private void PersistNow()
    {
        string text = _timerOrder.Count == 0 ? "" : TimerJson.Write(_timerOrder.Select(id => _timerMap[id]).Where(t => !t.TempFlag));
        m_db().SetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA, text, true);
    }

    private void readFromDisk()
    {
        IPersistencyService db = m_db();
        string key = OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA;
        if (!db.HasKey(key))
        {
            return;
        }
        string text = db.GetString(key, "");
        if (text.Length == 0)
        {
            return;
        }
        var problems = new List<string>();
        List<TimerData> timers = TimerJson.Read(text, problems);
        if (problems.Count > 0)
        {
            // Keep the unreadable text aside: the next save rewrites the key with what could be read.
            db.SetString(k_unreadableTimersKey, text, true);
            // Reported in every build: entries were dropped from the player's stored timers.
            EngineLog.Error("Stored timers could not all be read (" + string.Join("; ", problems) + "); the stored text is kept under " + k_unreadableTimersKey);
        }
        foreach (TimerData timer in timers)
        {
            if (!_timerMap.ContainsKey(timer.ID))
            {
                Register(timer);
            }
        }
    }
}
