/*
 * Turns game calls into stamped analytics events and follows play sessions across pauses and
 * restarts. The static QoA checks the configuration and keeps one QoAnalytics in the game
 * context's state, passing calls on to it. That client's constructor sets up the store, transport
 * and buffer, opens a Session, and then tracks an install if none is recorded, followed by a
 * login. Tracking calls build an Event in getEvent and hand it to the buffer, except attribution,
 * which goes straight to the HTTP adapter. Session numbers and times live in the DictionaryFile,
 * so a session can resume after a restart. Once the client is terminated or its data destroyed,
 * its tracking, update and pause calls do nothing.
 */
using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;

namespace Orrowin.services.analytics.maker;

/// <summary>
/// Within QoAnalytics the mode only adds log lines; the collector is chosen by Environment instead.
/// </summary>
public enum Mode
{
    DEBUG = 0,
    PROD = 1,
}

/// <summary>
/// This name hides System.Environment in this namespace, which is why the device and OS defaults
/// below spell out the full name.
/// </summary>
public enum Environment
{
    Sandbox = 0,
    Production = 1,
}

public enum BufferType
{
    SYNC = 0,
    ASYNC = 1,
}

/// <summary>What the maker's client stamps on its events and where it sends them.</summary>
public sealed class QoAConfig
{
    public const string k_sdkVersion = "2.0.1";
    /// <summary>
    /// These keys and values go into an event's p map, where getEvent writes them last, over any
    /// caller's entry of the same name.
    /// </summary>
    public const string k_onlineKey = "o";
    public const string k_online = "1";
    public const string k_offline = "0";
    public const string k_timeKey = "t";

    /// <summary>
    /// QoAnalytics copies the mode when it is constructed, so a later SetMode does not change its
    /// logging.
    /// </summary>
    public Mode Mode = Mode.DEBUG;
    public string UserUniqueId = "";
    public string IDFA = "";
    public string ApplicationId = "";
    public string ApplicationVersion = "";
    public string Device = System.Environment.MachineName;
    public string OS = System.Environment.OSVersion.ToString();
    /// <summary>
    /// The base offset leaves out daylight saving time: a zone one hour ahead of UTC gives
    /// "01:00:00" in summer too.
    /// </summary>
    public string Timezone = TimeZoneInfo.Local.BaseUtcOffset.ToString();
    public Environment Env = Environment.Production;
    /// <summary>
    /// Volatile, so a switch made on one thread is seen by getEvent running on another.
    /// </summary>
    public volatile string isSDKOnline = k_online;
    public BufferType bufferType = BufferType.SYNC;
    /// <summary>
    /// Each function runs when an event is built, not when it is added, so the event gets the value
    /// of that moment. An exception in one reaches whoever is tracking the event.
    /// </summary>
    public readonly Dictionary<string, Func<string>> PayloadAdditions = new(StringComparer.Ordinal);

    public QoAConfig SetMode(Mode mode) { Mode = mode; return this; }
    public QoAConfig SetUserId(string id) { UserUniqueId = id; return this; }
    public QoAConfig SetIDFA(string idfa) { IDFA = idfa; return this; }
    public QoAConfig SetApplicationId(string id) { ApplicationId = id; return this; }
    public QoAConfig SetApplicationVersion(string version) { ApplicationVersion = version; return this; }
    public QoAConfig SetEnvironment(Environment env) { Env = env; return this; }
    /// <summary>
    /// Gives the same result as SetEnvironment(Environment.Production); nothing is detected here.
    /// </summary>
    public QoAConfig SetEnvironmentAutomatically() { Env = Environment.Production; return this; }
    public QoAConfig SetBuffertype(BufferType type) { bufferType = type; return this; }
    public QoAConfig AddToPayload(string key, Func<string> value) { PayloadAdditions[key] = value; return this; }
    public void SetSDKOnline() => isSDKOnline = k_online;
    public void SetSDKOffline() => isSDKOnline = k_offline;
}

/// <summary>Where the client lives: the folder of its files, its settings, its clock and its transport.</summary>
public sealed record MakerAnalyticsHost(string DataFolder, MakerAnalyticsSettings Settings, Func<DateTime>? UtcNow = null, HttpMessageHandler? Transport = null, Func<bool>? MayLeave = null);

/// <summary>A play session: continued when the last one ended less than 300 s ago.</summary>
public sealed class Session
{
    /// <summary>
    /// The limit itself is excluded: a gap of 299 seconds continues the session, a gap of 300
    /// starts a new one.
    /// </summary>
    public const long IS_NEW_SESSION_AFTER_SECS = 300;

    public readonly long _sessionIndex;
    public readonly long _sessionStart;

    /// <summary>
    /// Decides from the stored times whether to continue. With a last end of 1000, a start at 1299
    /// keeps the stored index and start time, while one at 1300 takes the next index. The values
    /// are set in memory only; the owner must call Write to keep them.
    /// </summary>
    public Session(DictionaryFile store, long now)
    {
        long storedIndex = store.GetLong("lastSessionIndex", 0);
        long storedStart = store.GetLong("lastSessionStartTime", 0);
        // The smallest long marks "no end stored". It must be tested before the subtraction, which
        // would otherwise wrap to a negative number and look like a very short gap.
        long lastEnd = store.GetLong("lastSessionEndTime", long.MinValue);
        if (lastEnd != long.MinValue && now - lastEnd < IS_NEW_SESSION_AFTER_SECS && storedStart >= 1)
        {
            _sessionIndex = storedIndex;
            _sessionStart = storedStart;
        }
        else
        {
            // On an empty store the index is 0 + 1, so the first session is number 1.
            _sessionIndex = storedIndex + 1;
            _sessionStart = now;
            store.SetLong("lastSessionStartTime", now);
        }
        store.SetLong("lastSessionIndex", _sessionIndex);
    }

    /// <summary>
    /// Builds a new dictionary on each call, so no two events share one.
    /// </summary>
    public Dictionary<string, string> Details() => new(StringComparer.Ordinal)
    {
        ["i"] = _sessionIndex.ToString(CultureInfo.InvariantCulture),
        ["st"] = _sessionStart.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// The maker's analytics client: stamps install, login, custom and revenue events with the session and
/// application details and hands them to the event buffer; keeps its sessions in the signed store. Nothing in
/// the game starts it. The owner drives it: <see cref="Update"/> every frame on the main thread, the pause and
/// quit changes through <see cref="OnPause"/> and <see cref="OnQuit"/>.
/// </summary>
public sealed class QoAnalytics
{
    /// <summary>
    /// MakerAnalyticsFiles builds its deletion list from these names, and the store's default salt
    /// is derived from the first. Renaming that one makes an existing store unreadable under the
    /// new name.
    /// </summary>
    public const string k_storeFile = "corv_analytics_store";
    public const string k_bufferFile = "corv_analytics_buffer";

    private readonly QoAConfig m_config;
    private readonly Mode m_mode;
    private readonly MakerAnalyticsHost m_host;
    private readonly Func<DateTime> m_utcNow;
    private readonly LogWriter m_log = QoLogger.GetLogWriter(typeof(QoAnalytics));
    private readonly DictionaryFile m_store;
    private readonly HTTPAdapter m_http;
    private readonly IBuffer m_buffer;
    private Session? m_session;
    /// <summary>
    /// The value -1 means that this client has ended no session yet, which keeps StartSession from
    /// tracking a login while the constructor is running.
    /// </summary>
    private long m_lastEndedIndex = -1;
    private bool m_paused;
    private bool m_terminated;
    public bool analyticsDataDestroyed;

    public QoAnalytics(QoAConfig config, MakerAnalyticsHost host)
    {
        m_config = config;
        m_mode = config.Mode;
        m_host = host;
        m_utcNow = host.UtcNow ?? (() => QoDate.UtcNow);
        if (m_mode == Mode.DEBUG)
        {
            m_log.Info("Initializing Corv Analytics in DEBUG mode.");
            m_log.Info("Initializing scene adapter.");
        }
        // The store and the buffer share one cipher, so a missing key is reported once for both.
        var cipher = new LineCipher(host.Settings, m_log);
        m_store = new DictionaryFile(Path.Combine(host.DataFolder, k_storeFile), "", "", cipher, m_log);
        // The collector is picked here once; changing Env on the configuration afterwards does not
        // redirect this client.
        m_http = new HTTPAdapter(config.Env == Environment.Sandbox ? host.Settings.Sandbox : host.Settings.Server, host.Transport, m_log)
        {
            MayLeave = host.MayLeave ?? Orrowin.services.analytics.uplink.AnalyticsUplink.GateOfCurrentGame(),
        };
        string bufferPath = Path.Combine(host.DataFolder, k_bufferFile);
        m_buffer = config.bufferType == BufferType.ASYNC
            ? new BufferAsync(bufferPath, m_http, config, cipher, m_log)
            : new BufferSync(bufferPath, m_http, config, cipher, m_log);
        m_buffer.KickQueue();
        // The session must exist before the first Track call, or the install and login would carry
        // an empty index and start time.
        StartSession();
        // The flag is missing on a first launch, but also whenever the store could not be
        // restored, and the install is then tracked again. It records that the event was handed to
        // the buffer, not that it was delivered. Writing at once also saves the new session's
        // index and start time.
        if (!m_store.HasKey("installSent"))
        {
            Track(EventType.INSTALL, "", null, 0, "Tracking install.");
            m_store.SetString("installSent", "True");
            m_store.Write();
        }
        Track(EventType.LOGIN, "", null, 0, "Tracking login.");
    }

    public QoAConfig Config => m_config;
    public IBuffer Buffer => m_buffer;
    public DictionaryFile Store => m_store;
    public Session? CurrentSession => m_session;
    /// <summary>
    /// Checked by the public calls that track, update or pause, since the buffer and transport are
    /// already shut down by then.
    /// </summary>
    private bool Inert => m_terminated || analyticsDataDestroyed;

    /// <summary>
    /// SpecifyKind relabels the time without converting it, so the host's clock must return UTC.
    /// Without the label, an unspecified kind would be taken as local time and shifted by the
    /// zone's offset.
    /// </summary>
    private long Now() => new DateTimeOffset(DateTime.SpecifyKind(m_utcNow(), DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>The main thread's frame: post answers and the buffer's send routine.</summary>
    public void Update()
    {
        if (!Inert)
        {
            m_buffer.Update();
        }
    }

    /// <summary>
    /// Only builds the event and sends nothing; it does not check whether the client is inert, so
    /// callers do. One clock reading serves both the event's t and the "t" entry in p, which
    /// therefore agree.
    /// </summary>
    public Event getEvent(EventType type, string eventType, Dictionary<string, string>? parameters, double amount)
    {
        long time = Now();
        var ev = new Event
        {
            t = time,
            u = m_config.UserUniqueId,
            a = m_config.ApplicationId,
            e = Event.Letter(type),
            s = m_session?.Details() ?? new Dictionary<string, string>(StringComparer.Ordinal) { ["i"] = "", ["st"] = "" },
        };
        switch (type)
        {
            case EventType.INSTALL:
                ev.d["idfa_gaid"] = m_config.IDFA;
                ev.d["device"] = m_config.Device;
                ev.d["os"] = m_config.OS;
                ev.d["app_version"] = m_config.ApplicationVersion;
                ev.d["tz"] = m_config.Timezone;
                break;
            case EventType.LOGIN:
                ev.d["app_version"] = m_config.ApplicationVersion;
                ev.d["sdk_version"] = QoAConfig.k_sdkVersion;
                break;
            case EventType.EVENT:
                ev.d["ev"] = eventType;
                ev.d["app_version"] = m_config.ApplicationVersion;
                break;
            // Covers both revenue types. The invariant culture writes 4.99 as "4.99" even where
            // the local decimal sign is a comma.
            default:
                ev.d["amount"] = amount.ToString(CultureInfo.InvariantCulture);
                ev.d["app_version"] = m_config.ApplicationVersion;
                break;
        }
        if (type is not (EventType.INSTALL or EventType.LOGIN))
        {
            // Works on a copy, so the caller's dictionary is not changed; null counts as no
            // parameters.
            var p = new Dictionary<string, string>(parameters ?? new Dictionary<string, string>(), StringComparer.Ordinal);
            foreach (KeyValuePair<string, Func<string>> addition in m_config.PayloadAdditions)
            {
                // The caller's parameter wins over an addition with the same key, whose function
                // is then not called.
                if (p.ContainsKey(addition.Key))
                {
                    m_log.Warning("Key collusion on key: " + addition.Key + " . Ignoring payload addition, continue with parameter provided.");
                    continue;
                }
                p[addition.Key] = addition.Value();
            }
            // Written after parameters and additions, so these two replace any "o" or "t" given
            // there.
            p[QoAConfig.k_onlineKey] = m_config.isSDKOnline;
            p[QoAConfig.k_timeKey] = time.ToString(CultureInfo.InvariantCulture);
            ev.p = p;
        }
        return ev;
    }

    /// <summary>
    /// The common path for buffered events. The debug line appears only in DEBUG mode, but the
    /// event's full JSON is logged in both modes.
    /// </summary>
    private void Track(EventType type, string eventType, Dictionary<string, string>? parameters, double amount, string debugLine)
    {
        if (Inert)
        {
            return;
        }
        if (m_mode == Mode.DEBUG)
        {
            m_log.Info(debugLine);
        }
        Event ev = getEvent(type, eventType, parameters, amount);
        m_log.Info("Sending event: " + ev.ToJson());
        m_buffer.Send(ev);
    }

    public void TrackEvent(string eventType, Dictionary<string, string>? parameters) => Track(EventType.EVENT, eventType, parameters, 0, "Tracking Event.");

    public void TrackRevenue(double amount, Dictionary<string, string>? parameters) => Track(EventType.REVENUE, "", parameters, amount, "Tracking Revenue.");

    /// <summary>
    /// Returns the event to the caller without buffering or sending it, or null once the client is
    /// inert.
    /// </summary>
    public Event? CreateServerRevenueEvent(double amount, Dictionary<string, string>? parameters) =>
        Inert ? null : getEvent(EventType.SERVER_REVENUE, "", parameters, amount);

    public void TrackAttribution(string attributionId, string idfa, string userId)
    {
        if (Inert)
        {
            return;
        }
        // Built as an ordinary custom event, so it also carries the payload additions, the online
        // flag and the time.
        Event ev = getEvent(EventType.EVENT, "id_mapping", new Dictionary<string, string> { ["adid"] = attributionId, ["idfa"] = idfa, ["platform"] = "android" }, 0);
        m_log.Info("Sending attribution: " + ev.ToJson());
        m_http.SendAttribution(ev,
            () => { if (m_mode == Mode.DEBUG) { m_log.Info("Attribution sending results in success."); } },
            () => { if (m_mode == Mode.DEBUG) { m_log.Info("Attribution sending results in fail."); } });
    }

    public bool HasPendingEvents() => !Inert && m_buffer.HasPendingEvents();

    /// <summary>
    /// If a session is still open, ending it first stores the current time as its end, so the new
    /// Session sees almost no gap and continues the same index.
    /// </summary>
    private void StartSession()
    {
        if (m_session != null)
        {
            EndSession();
        }
        m_session = new Session(m_store, Now());
        m_log.Log(LogLevel.Custom, "Creating session", QoLogger.COLOR__YELLOW);
        // A login is tracked only if the index moved on. After a pause of 100 seconds session 4
        // stays 4 and nothing is sent; after 400 seconds it becomes 5 and a login follows.
        if (m_lastEndedIndex != -1 && m_lastEndedIndex != m_session._sessionIndex)
        {
            m_log.Log(LogLevel.Custom, "Session is a new session, tracking new login.", QoLogger.COLOR__YELLOW);
            Track(EventType.LOGIN, "", null, 0, "Tracking login.");
        }
    }

    /// <summary>
    /// Stores the end time that the next Session measures its gap from, and writes it at once so
    /// that it survives a restart. Until a new session starts, events carry an empty index and
    /// start time.
    /// </summary>
    private void EndSession()
    {
        if (m_session == null)
        {
            return;
        }
        m_lastEndedIndex = m_session._sessionIndex;
        m_store.SetLong("lastSessionEndTime", Now());
        m_store.Write();
        m_session = null;
    }

    /// <summary>The application's pause change: a pause ends the session, the resume starts one.</summary>
    public void OnPause(bool paused)
    {
        // A repeated state is ignored, so a resume without an earlier pause does not restart the
        // session opened by the constructor.
        if (Inert || paused == m_paused)
        {
            return;
        }
        m_paused = paused;
        if (paused)
        {
            EndSession();
        }
        else
        {
            StartSession();
        }
    }

    public void OnQuit() => Terminate();

    /// <summary>
    /// Runs once, from quitting or from data destruction. The buffer was given the HTTP adapter, so
    /// it is shut down before the adapter is disposed.
    /// </summary>
    private void Terminate()
    {
        if (m_terminated)
        {
            return;
        }
        EndSession();
        // EndSession returns early while the game is paused, so this call saves values changed in
        // the store since the pause.
        m_store.Write();
        m_buffer.DestroyBuffer();
        if (m_mode == Mode.DEBUG)
        {
            m_log.Info("Destroying scene adapter.");
        }
        m_http.Dispose();
        m_terminated = true;
    }

    /// <summary>Stops the client and deletes its files; the client stays inert afterwards.</summary>
    public void DestroyAnalyticsData()
    {
        if (analyticsDataDestroyed)
        {
            return;
        }
        // Terminate writes the store, so it must come before the deletion; the other way round,
        // the files would be created again.
        Terminate();
        MakerAnalyticsFiles.DeleteAll(m_host.DataFolder, m_log);
        analyticsDataDestroyed = true;
    }
}

/// <summary>The static face of the maker's client; one client per game, made by <see cref="Init"/> (which nothing in the game calls).</summary>
public static class QoA
{
    private sealed class State
    {
        public QoAnalytics? Client;
        /// <summary>
        /// Set even if no client was ever made, and never cleared here, so Init refuses from then
        /// on within this state.
        /// </summary>
        public bool Destroyed;
    }

    private static State S => GameContext.Current.Get<State>();
    private static LogWriter Log => QoLogger.GetLogWriter(typeof(QoA));

    public static QoAnalytics? Client => S.Client;

    /// <summary>
    /// Failures are logged, not thrown. Once a client exists, a second call leaves it in place with
    /// its first configuration.
    /// </summary>
    public static void Init(QoAConfig config, MakerAnalyticsHost host)
    {
        if (!IsValidConfig(config))
        {
            Log.Info("Invalid configuration provided.");
            return;
        }
        if (S.Client != null || S.Destroyed)
        {
            Log.Info("Already initialized, no action taken.");
            return;
        }
        S.Client = new QoAnalytics(config, host);
    }

    /// <summary>
    /// Stops at the first missing value, so only that one is logged. The advertising identifier is
    /// not checked here.
    /// </summary>
    public static bool IsValidConfig(QoAConfig config)
    {
        if (string.IsNullOrEmpty(config.ApplicationId))
        {
            Log.Info("Config does not provide an application identifier.");
            return false;
        }
        if (string.IsNullOrEmpty(config.UserUniqueId))
        {
            Log.Info("Config does not provide a unique user identifier.");
            return false;
        }
        if (string.IsNullOrEmpty(config.ApplicationVersion))
        {
            Log.Info("Config does not provide an Application Version, events will not be logged without a version.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Logs when there is no client and returns null, which turns the calls chained with "?." into
    /// no-ops.
    /// </summary>
    private static QoAnalytics? Started()
    {
        QoAnalytics? client = S.Client;
        if (client == null)
        {
            Log.Info("SDK has not been initialized. Initialize it first with CorvAnalytics.Init().");
        }
        return client;
    }

    public static void TrackEvent(string eventType, Dictionary<string, string>? parameters) => Started()?.TrackEvent(eventType, parameters);

    public static void TrackRevenue(double amount, Dictionary<string, string>? parameters) => Started()?.TrackRevenue(amount, parameters);

    public static Event? CreateServerRevenueEvent(double amount, Dictionary<string, string>? parameters) => Started()?.CreateServerRevenueEvent(amount, parameters);

    public static void TrackAttribution(string attributionId, string? idfa, string userId)
    {
        QoAnalytics? client = Started();
        if (client == null)
        {
            return;
        }
        // The parameter takes precedence, then the configuration's value; if both are missing, the
        // event is still sent with an empty text.
        if (string.IsNullOrEmpty(idfa))
        {
            idfa = Config?.IDFA;
            if (string.IsNullOrEmpty(idfa))
            {
                Log.Info("You need to provide IDFA either via parameter or in Config for Attribution.");
            }
        }
        client.TrackAttribution(attributionId, idfa ?? "", userId);
    }

    private static QoAConfig? Config => S.Client?.Config;

    /// <summary>
    /// Reads the client directly instead of through Started, so asking before Init gives false
    /// without a log line.
    /// </summary>
    public static bool HasPendingEvents() => S.Client?.HasPendingEvents() ?? false;

    public static void DestroyAnalyticsData()
    {
        // The client stays referenced but inert, so later tracking calls reach it and do nothing.
        S.Client?.DestroyAnalyticsData();
        S.Destroyed = true;
    }
}
