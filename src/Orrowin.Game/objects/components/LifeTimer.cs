using System.Globalization;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;

namespace Orrowin.objects.components;

/// <summary>
/// An object's life countdown in the persisted timer service under "&lt;template name&gt;_&lt;object id&gt;", so it
/// runs on while the game is closed and a restored object (same id) finds its timer again. The timer
/// outlives the component when the object only leaves with its scene, and is removed when the object
/// leaves the board for good, so an id met again later starts clean.
/// </summary>
public sealed class LifeTimer : Component
{
    public DrawnObject? m_drawnObject;
    public TimerData? timerData;
    public double timeRemaining;
    public double timeDuration;
    private Action<LifeTimer>? _onTimeExpired;
    private bool m_expired;

    /// <summary>Raised once when the timer runs out (also at creation for a timer that ran out while away).</summary>
    public event Action<LifeTimer> OnTimeExpired
    {
        add
        {
            if (_onTimeExpired == null || !_onTimeExpired.GetInvocationList().Contains(value))
            {
                _onTimeExpired += value;
            }
        }
        remove => _onTimeExpired -= value;
    }

    public bool IsExecuting => timerData?.Status == EnumTimerStatus.STARTED;
    public bool IsExpired => m_expired || timerData?.Status == EnumTimerStatus.EXPIRED;
    /// <summary>Seconds left on the device clock (the service brings the timer up to date on each read).</summary>
    public double TimeRemaining => Current?.RemainingTime ?? 0;

    public double Value => Current is { Duration: > 0 } t ? t.RemainingTime / t.Duration : 0;

    private TimerData? Current => timerData == null ? null : Service.GetTimer(timerData.ID) ?? timerData;

    private static ITimerService Service => QoServices.GetTimerService();

    public static string TimerIdOf(DrawnObject obj) => obj.PrefabName + "_" + obj.GUID.ToString(CultureInfo.InvariantCulture);

    public string GetTimerID() => m_drawnObject == null ? "" : TimerIdOf(m_drawnObject);

    public string GetRunningID() => timerData?.ID ?? "";

    /// <summary>The object's life timer: found again in the service, or started from its extra-time range.</summary>
    public static LifeTimer? AddTo(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        LifeTimer? timer = obj.SceneObject.GetComponent<LifeTimer>();
        if (timer != null)
        {
            return timer;
        }
        timer = obj.SceneObject.AddComponent(new LifeTimer { m_drawnObject = obj });
        timer.Init();
        return timer;
    }

    private void Init()
    {
        DrawnObject obj = m_drawnObject!;
        obj.OnDrawnObjDestroyed += OwnerDestroyed;
        string id = GetTimerID();
        TimerData? found = Service.GetTimer(id);
        if (found != null)
        {
            timerData = found;
            timeRemaining = found.RemainingTime;
            timeDuration = found.Duration;
            if (found.Status == EnumTimerStatus.EXPIRED)
            {
                Service.StopTimer(id);
                Expire();
            }
            else if (found.Status == EnumTimerStatus.STARTED && !Service.HasListener(id))
            {
                Service.AddListener(id, Listen);
            }
            return;
        }
        if (obj.MatchDefinition?.ExtraTime is { } range)
        {
            try
            {
                StartCoolDown(range.Random, false);
            }
            catch (Exception ex)
            {
                EngineLog.Error("创建倒计时失败 " + obj + " " + obj.PrefabName + " " + range + " " + ex);
            }
        }
    }

    /// <summary>Starts the object's timer; refused while one is held.</summary>
    public bool StartCoolDown(double seconds, bool temporary)
    {
        if (timerData != null)
        {
            EngineLog.Error("StartCoolDown 已经有定时器了");
            return false;
        }
        string id = GetTimerID();
        var data = new TimerData(id, QoDate.UtcNow, seconds, false, temporary, false);
        Service.AddTimer(data, true);
        timerData = Service.GetTimer(id) ?? data;
        timeDuration = timerData.Duration;
        timeRemaining = timerData.RemainingTime;
        m_expired = false;
        Service.AddListener(id, Listen);
        return true;
    }

    private void Listen(string id, double duration, double remaining, EnumTimerStatus status)
    {
        switch (status)
        {
            case EnumTimerStatus.STARTED:
                timeRemaining = remaining;
                timeDuration = duration;
                break;
            case EnumTimerStatus.EXPIRED:
                Service.StopTimer(id);
                Expire();
                break;
        }
    }

    private void Expire()
    {
        if (m_expired)
        {
            return;
        }
        m_expired = true;
        timeRemaining = 0;
        _onTimeExpired?.Invoke(this);
        if (m_drawnObject != null)
        {
            DrawnObjectEventBus.FindEventBus(m_drawnObject.GUID)?.TriggerEvent(DrawnObjectEventBus.EVENT_TIMER_EXPIRED);
        }
    }

    /// <summary>Cuts ceil(remaining × share) whole seconds; returns them (0 without a timer).</summary>
    public int SpeedUp(double share)
    {
        if (timerData == null)
        {
            return 0;
        }
        int cut = timerData.SpeedUp(share);
        timeRemaining = timerData.RemainingTime;
        timeDuration = timerData.Duration;
        return cut;
    }

    /// <summary>Stops the object's timer in the service and forgets it.</summary>
    public void Clear()
    {
        string id = GetTimerID();
        if (id.Length > 0)
        {
            Service.StopTimer(id);
        }
        timerData = null;
        timeRemaining = 0;
        timeDuration = 0;
        m_expired = false;
    }

    // An object that leaves the board for good takes its timer with it; one that only goes with its scene
    // (no destroy routine runs then) or into a home keeps it for when it comes back.
    private void OwnerDestroyed(DrawnObject obj)
    {
        obj.OnDrawnObjDestroyed -= OwnerDestroyed;
        if (obj.DeathReason != DeathReasonID.ToHouse && ServiceLocator.Instance.HasService<ITimerService>())
        {
            Service.StopTimer(TimerIdOf(obj));
        }
    }
}
