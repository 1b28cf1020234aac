using System.Collections;
using Orrowin.accounts;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.save.storage;

namespace Orrowin.services.analytics;

/// <summary>
/// Sends a "ping" event every minute during the first week after install. The tick runs on the main thread as a
/// routine of the game, never on a timer thread. The start-up does not create it.
/// </summary>
public sealed class PingService : AbstractService, IPingService
{
    public const string INSTALL_TIMESTAMP = "ping_install_timestamp";
    public const string EVENT_TYPE_KEY = "type";
    public const string EVENT_TYPE_VALUE = "ping";
    public const double SECOND = 1000;
    public const double MINUTE = 60000;
    public const double HOUR = 3600000;
    public const double DAY = 86400000;
    public const double SERVICE_LIFETIME = 604800000;

    /// <summary>One repeating timer: its interval, and whether it was stopped.</summary>
    private sealed class Timer
    {
        public double IntervalMs;
        public bool Stopped;
    }

    [ServiceDependency(typeof(IAnalyticsService))]
    private IAnalyticsService? m_analytics;

    [ServiceDependency(typeof(IUserService))]
    private IUserService? m_users;

    [ServiceDependency(typeof(IPersistencyService))]
    private IPersistencyService? m_db;

    private readonly Action<IEnumerator> m_startRoutine;
    private Timer? m_timer;

    /// <summary>A service the locator fills; tests give the services and the routine runner themselves.</summary>
    public PingService(IAnalyticsService? analytics = null, IUserService? users = null, IPersistencyService? db = null, Action<IEnumerator>? startRoutine = null)
    {
        m_analytics = analytics;
        m_users = users;
        m_db = db;
        m_startRoutine = startRoutine ?? (static r => EngineMainThreadDispatcher.Instance.Enqueue(r));
    }

    /// <summary>Whether a timer runs.</summary>
    public bool HasTimer => m_timer != null;

    private bool MinuteTrackingEnabled => m_db?.GetBool(OWConsts.MINUTE_TRACKING_ENABLED, true) ?? true;

    private static long NowTicks() => QoDate.UtcNow.ToLocalTime().Ticks;

    public void Awake() { }

    /// <summary>Keeps the install time on a first install; within the seven days after it, pings every minute.</summary>
    public void Start()
    {
        long installed;
        if (m_users != null && m_users.IsFirstInstall() && MinuteTrackingEnabled)
        {
            installed = NowTicks();
            m_db?.SetLong(INSTALL_TIMESTAMP, installed, true);
        }
        else
        {
            installed = m_db?.GetLong(INSTALL_TIMESTAMP, 0) ?? 0;
        }
        double elapsedMs = (NowTicks() - installed) / (double)TimeSpan.TicksPerMillisecond;
        if (elapsedMs < SERVICE_LIFETIME)
        {
            SetInterval(MINUTE);
        }
    }

    public void SetInterval(double milliseconds)
    {
        if (m_timer != null)
        {
            m_timer.IntervalMs = milliseconds;
            return;
        }
        m_timer = new Timer { IntervalMs = milliseconds };
        m_startRoutine(Run(m_timer));
    }

    public void Destroy()
    {
        if (m_timer != null)
        {
            m_timer.Stopped = true;
            m_timer = null;
        }
    }

    private IEnumerator Run(Timer timer)
    {
        while (!timer.Stopped)
        {
            yield return Orrowin.Engine.Routines.Wait.RealSeconds(timer.IntervalMs / SECOND);
            if (timer.Stopped)
            {
                yield break;
            }
            Tick();
        }
    }

    private void Tick()
    {
        if (!MinuteTrackingEnabled)
        {
            Destroy();
            return;
        }
        m_analytics?.TrackEvent(EVENT_TYPE_VALUE, new Dictionary<string, string> { [EVENT_TYPE_KEY] = EVENT_TYPE_VALUE });
    }
}
