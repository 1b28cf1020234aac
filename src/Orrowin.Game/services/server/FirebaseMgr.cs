using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.services.server;

/// <summary>A part that waits for the cloud services: told once they are up (at once when they are already).</summary>
public interface IFirebaseRequire
{
    void OnFirebaseSuccess();
}

/// <summary>
/// The cloud services of one game: their start-up, the crash log (lines, custom keys, the user id, exceptions),
/// the remote configuration (defaults and fetched values) and messaging (logged only); also the network probe,
/// which tells whether the outside network is reachable and takes the network time from its "Date" header.
/// <para>
/// The start-up probes the network (with no probe address set, the services stay off for the run: nothing leaves
/// the machine); unreachable, it tries again every <see cref="FirebaseMgr.k_retryDelay"/>; reachable, it
/// checks the SDK's dependencies, and once they are "available" the services are up: <see cref="IFirebase.IsEnabled"/>
/// turns true, the platform is told, the remote defaults and messaging come in (on a device of more than 2,199 MB),
/// and the waiting parts are told. The start-up task ends true then, or false when the first round failed (the
/// network was unreachable, the check failed or the dependencies are not available), so nothing that waits on it
/// waits for ever; later rounds still bring the services up, and a task asked for after that is a true one.
/// </para>
/// <para>
/// Before the services are up, crash-log lines go to the engine log as warnings, and custom keys and the user id
/// are dropped (nothing is kept for later). Everything runs on the main thread; answers of the network and the
/// SDK are moved there.
/// </para>
/// <para>The analytics door (<see cref="IsEnabled"/>, <see cref="LogEvent"/>) is here as well, for the parts that send events of their own.</para>
/// </summary>
/// <summary>The sink of the cloud SDK's named analytics events.</summary>
public interface IFirebaseAnalytics
{
    bool IsEnabled { get; }

    void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters);
}

public sealed class FirebaseMgr : IFirebase
{
    /// <summary>How long <see cref="WaitCompleteOrTimeout"/> waits, whatever time-out the caller passes.</summary>
    public const int k_waitMilliseconds = 3000;

    /// <summary>The pause before the next start-up round after the network was unreachable.</summary>
    public static readonly TimeSpan k_retryDelay = TimeSpan.FromSeconds(60);

    /// <summary>A device with more memory than this (in MB) gets the remote defaults and messaging.</summary>
    public const int k_lowMemoryMB = 2199;

    /// <summary>How old fetched remote values may be before they are fetched again.</summary>
    public static readonly TimeSpan k_remoteCacheExpiration = TimeSpan.FromMinutes(10);

    public const string k_notUpPrefix = "firebase未初始化成功,使用engineLog->";
    public const string k_remoteFetchFailed = "获取远程配置失败";

    private sealed class Holder
    {
        public FirebaseMgr? Mgr;
    }

    private readonly ICloudSdk m_sdk;
    private readonly Func<NetworkProbe> m_makeProbe;
    private readonly Action<Action> m_toMainThread;
    private readonly TimeProvider m_time;
    private readonly Func<int> m_memoryMB;
    private readonly Func<IPublisherBridge?> m_bridge;
    private readonly object m_lock = new();
    private readonly List<IFirebaseRequire> m_complete = new();
    private Dictionary<string, object> m_defaults = new(StringComparer.Ordinal);
    private NetworkProbe? m_probe;
    private TaskCompletionSource<bool>? m_tcs;
    private Task<bool>? m_upTask;
    private ITimer? m_retry;
    private bool m_app;
    private bool m_success;
    private bool m_startInitTask;
    private bool m_stopped;
    private int m_failedRounds;

    /// <param name="sdk">The cloud services SDK.</param>
    /// <param name="probe">Makes the network probe on its first use (the settings are read by then).</param>
    /// <param name="toMainThread">Runs an action on the game's main thread.</param>
    /// <param name="time">The clock of the retry pause and the start-up wait.</param>
    /// <param name="memoryMB">The device's memory in MB.</param>
    /// <param name="bridge">The platform bridge told when the services are up (none: nobody is told).</param>
    public FirebaseMgr(ICloudSdk sdk, Func<NetworkProbe> probe, Action<Action> toMainThread, TimeProvider time, Func<int> memoryMB, Func<IPublisherBridge?> bridge)
    {
        m_sdk = sdk;
        m_makeProbe = probe;
        m_toMainThread = toMainThread;
        m_time = time;
        m_memoryMB = memoryMB;
        m_bridge = bridge;
    }

    /// <summary>The manager of the current game, made on first use.</summary>
    public static FirebaseMgr Instance
    {
        get
        {
            Holder holder = GameContext.Current.Get<Holder>();
            FirebaseMgr? mgr = Volatile.Read(ref holder.Mgr);
            if (mgr != null)
            {
                return mgr;
            }
            // The first use may come from a log line on a worker at the same time as from the main thread.
            lock (holder)
            {
                return holder.Mgr ??= ForGame();
            }
        }
    }

    /// <summary>Puts another manager in place for the current game (a test's); none: the next use makes the game's own.</summary>
    public static void Use(FirebaseMgr? mgr)
    {
        Holder holder = GameContext.Current.Get<Holder>();
        if (!ReferenceEquals(holder.Mgr, mgr))
        {
            holder.Mgr?.Stop();
        }
        holder.Mgr = mgr;
    }

    /// <summary>The desktop's services: the local crash file, the network probe and remote configuration of the boot's addresses or the settings.</summary>
    private static FirebaseMgr ForGame()
    {
        // The game's host, also when the first use comes from a worker of the game.
        GameHost? host = (GameHost?)GameContext.Current.Host ?? GameHost.CurrentOrNull;
        MainThreadContext? main = host?.MainThread;
        Action<Action> toMain = main != null ? main.Enqueue : static a => a();
        HttpMessageHandler? handler = GameBoot.Options.HttpHandler;
        var sdk = new DesktopCloudSdk(new LocalCrashLog(LocalCrashLog.DefaultPath()),
            () => new WebRequests(DesktopCloudSdk.RemoteEndpoint(GameBoot.Options.AddressOf(EditionSettings.RemoteConfig)), null, handler));
        var mgr = new FirebaseMgr(sdk, () => new NetworkProbe(GameBoot.Options.AddressOf(EditionSettings.NetworkProbe), handler), toMain,
            TimeProvider.System, static () => QoServices.TotalMemoryMB(), static () => AndroidBridage.Ins());
        if (host != null)
        {
            host.Quitting += mgr.Stop;
        }
        return mgr;
    }

    /// <summary>The local crash file of the services, when they keep one (the desktop's).</summary>
    public LocalCrashLog? LocalCrashFile => (m_sdk as DesktopCloudSdk)?.LocalLog;

    /// <summary>Whether the services are up (the crash log and remote values reach the SDK).</summary>
    public bool Enabled => m_app;

    /// <summary>The game ended: no further round, no further answer.</summary>
    public void Stop()
    {
        lock (m_lock)
        {
            m_stopped = true;
            m_retry?.Dispose();
            m_retry = null;
        }
        m_probe?.Dispose();
        (m_sdk as IDisposable)?.Dispose();
    }

    private void Post(Action action)
    {
        if (m_stopped)
        {
            return;
        }
        m_toMainThread(() =>
        {
            if (!m_stopped)
            {
                action();
            }
        });
    }

    // The crash log.

    public void Log(string text)
    {
        if (m_app)
        {
            m_sdk.CrashLog(text);
        }
        else
        {
            EngineLog.Warning(k_notUpPrefix + text);
        }
    }

    bool IFirebase.IsEnabled() => m_app;

    public void LogException(Exception exception, string? text)
    {
        EngineLog.Error(text ?? "");
        EngineLog.Exception(exception);
        if (m_app)
        {
            if (!string.IsNullOrEmpty(text))
            {
                m_sdk.CrashLog(text);
            }
            m_sdk.CrashException(exception);
        }
    }

    public void SetCustomKey(string key, string value)
    {
        if (m_app)
        {
            m_sdk.CrashCustomKey(key, value);
        }
    }

    public void SetUserId(string id)
    {
        if (m_app)
        {
            m_sdk.CrashUserId(id);
        }
    }

    // The start-up.

    public Task<bool> StartInitFirebaseTask()
    {
        bool start;
        lock (m_lock)
        {
            // Completed on the main thread, outside any lock: what waits on it goes on there at once.
            m_tcs ??= new TaskCompletionSource<bool>();
            start = !m_startInitTask;
            m_startInitTask = true;
        }
        if (start)
        {
            InitFirebaseAsync();
        }
        return m_upTask ?? m_tcs.Task;
    }

    /// <summary>Calls back on the main thread: true when the services came up within 3,000 ms (the caller's time-out is not used).</summary>
    public void WaitCompleteOrTimeout(Action<bool> callback, int timeoutMilliseconds)
    {
        Task<bool> task = StartInitFirebaseTask();
        if (task.IsCompleted)
        {
            Post(() => callback(task.Finished()));
            return;
        }
        int answered = 0;
        var stop = new CancellationTokenSource();
        void Answer(bool up)
        {
            if (Interlocked.Exchange(ref answered, 1) == 0)
            {
                stop.Cancel();
                Post(() => callback(up));
            }
        }
        _ = Task.Delay(TimeSpan.FromMilliseconds(k_waitMilliseconds), m_time, stop.Token).ContinueWith(t =>
        {
            if (!t.IsCanceled)
            {
                Answer(false);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        _ = task.ContinueWith(t => Answer(t.IsCompletedSuccessfully && t.Finished()),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void InitFirebaseAsync()
    {
        if (!Probe().IsEnabled)
        {
            // Not a network that may come back: no probe is set for this run, so no round can succeed.
            EngineLog.Warning("[firebase] no network probe address is set (" + EditionSettings.NetworkProbe + "): the cloud services stay off");
            FirstRoundEnded(false);
            return;
        }
        CheckNetwork(reachable =>
        {
            if (reachable)
            {
                InitFirebase();
                return;
            }
            // Said once; the rounds after it go on quietly.
            if (m_failedRounds++ == 0)
            {
                EngineLog.Warning("[firebase] the network is not reachable: the cloud services try again every " + k_retryDelay.TotalSeconds + " s");
            }
            FirstRoundEnded(false);
            ReInitFirebase();
        });
    }

    /// <summary>The next round after <see cref="k_retryDelay"/>.</summary>
    private void ReInitFirebase()
    {
        lock (m_lock)
        {
            if (m_stopped)
            {
                return;
            }
            m_retry?.Dispose();
            m_retry = m_time.CreateTimer(_ => Post(InitFirebaseAsync), null, k_retryDelay, Timeout.InfiniteTimeSpan);
        }
    }

    private void InitFirebase()
    {
        Task<string> check;
        try
        {
            check = m_sdk.CheckAndFixDependenciesAsync();
        }
        catch (Exception ex)
        {
            EngineLog.Warning("[firebase] the dependency check did not start: " + ex.Message);
            FirstRoundEnded(false);
            Post(ReInitFirebase);
            return;
        }
        if (check.IsCompleted)
        {
            Checked(check);
            return;
        }
        _ = check.ContinueWith(t => Post(() => Checked(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Checked(Task<string> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            EngineLog.Warning("[firebase] the dependency check failed: " + (check.Exception?.GetBaseException().Message ?? "cancelled"));
            FirstRoundEnded(false);
            ReInitFirebase();
            return;
        }
        if (!string.Equals(check.Finished(), DesktopCloudSdk.k_available, StringComparison.Ordinal))
        {
            // Not to be fixed by waiting: the services stay off for this run.
            EngineLog.Error("[firebase] the cloud services' dependencies are not available (" + check.Finished() + "): the services stay off");
            FirstRoundEnded(false);
            return;
        }
        try
        {
            m_app = true;
            if (m_tcs!.Task.IsCompleted)
            {
                m_upTask = Task.FromResult(true);
            }
            m_tcs.TrySetResult(true);
            AfterInitComplete();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            ReInitFirebase();
        }
    }

    private void FirstRoundEnded(bool up) => m_tcs?.TrySetResult(up);

    private void AfterInitComplete()
    {
        if (m_success)
        {
            return;
        }
        m_success = true;
        EngineLog.Log("CALL ANDROID");
        m_bridge()?.firebaseInitComplete();
        if (m_memoryMB() > k_lowMemoryMB)
        {
            m_sdk.SetRemoteDefaults(m_defaults);
            InitMessage();
        }
        IFirebaseRequire[] waiting;
        lock (m_lock)
        {
            waiting = [.. m_complete];
        }
        foreach (IFirebaseRequire part in waiting)
        {
            try
            {
                part.OnFirebaseSuccess();
            }
            catch (Exception ex)
            {
                LogException(ex, "[firebase] a part waiting for the cloud services failed");
            }
        }
    }

    private void InitMessage()
    {
        m_sdk.MessagingTokenReceived += static _ => EngineLog.Log("接收到firebase message token!");
        m_sdk.MessageReceived += static () => EngineLog.Log("接收到firebase message!");
        _ = m_sdk.GetMessagingTokenAsync().ContinueWith(t =>
        {
            // A messaging token is a credential of this device: the log says only whether there is one.
            string token = t.IsCompletedSuccessfully ? t.Finished() : "";
            Post(() => EngineLog.Log("remote message token = " + (token.Length == 0 ? "" : "(" + token.Length + " characters)")));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void RegisterComponent(IFirebaseRequire part)
    {
        lock (m_lock)
        {
            m_complete.Add(part);
        }
        if (m_success)
        {
            part.OnFirebaseSuccess();
        }
    }

    public void UnRegisterComponent(IFirebaseRequire part)
    {
        lock (m_lock)
        {
            m_complete.Remove(part);
        }
    }

    // The remote configuration.

    public void SetDefaultRemoteConfig(IReadOnlyDictionary<string, object> defaults) =>
        m_defaults = new Dictionary<string, object>(defaults, StringComparer.Ordinal);

    public void GetRemoteConfig(string key, Action<string> callback)
    {
        if (!m_success)
        {
            callback(DefaultOf(key));
            return;
        }
        Task<bool> fetch;
        try
        {
            fetch = m_sdk.FetchRemoteAsync(k_remoteCacheExpiration);
        }
        catch (Exception ex)
        {
            LogException(ex, k_remoteFetchFailed);
            callback(DefaultOf(key));
            return;
        }
        _ = fetch.ContinueWith(t => Post(() =>
        {
            if (t.IsCompletedSuccessfully && t.Finished())
            {
                m_sdk.ActivateFetched();
            }
            string? value = m_sdk.RemoteValue(key);
            if (value == null)
            {
                EngineLog.Error("[remote config] no value and no default for \"" + key + "\": answered empty");
            }
            callback(value ?? "");
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The default of a key as text; a key without one answers empty and is reported.</summary>
    private string DefaultOf(string key)
    {
        if (m_defaults.TryGetValue(key, out object? value))
        {
            return Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        EngineLog.Error("[remote config] no default for \"" + key + "\": answered empty");
        return "";
    }

    // The network probe.

    /// <summary>Whether the outside network is reachable; the answer comes on the main thread.</summary>
    public void CheckFirebase(Action<bool> callback) => CheckNetwork(callback);

    /// <summary>
    /// Asks the first probe address, and the second when the first does not answer 200. The first 200 gives true
    /// and its "Date" becomes the game's last server time; a "Date" that does not read still gives true (no time
    /// taken, reported). No address: false at once.
    /// </summary>
    public void CheckNetwork(Action<bool> callback)
    {
        NetworkProbe probe = Probe();
        if (!probe.IsEnabled)
        {
            callback(false);
            return;
        }
        Ask(probe, 0, first =>
        {
            if (first.StatusCode == 200)
            {
                TakeTime(first);
                callback(true);
                return;
            }
            Ask(probe, 1, second =>
            {
                if (second.StatusCode == 200)
                {
                    TakeTime(second);
                    callback(true);
                }
                else
                {
                    callback(false);
                }
            });
        });
    }

    /// <summary>Logs the network time of the first probe address ("data :" and the date).</summary>
    public void RequestTime()
    {
        NetworkProbe probe = Probe();
        if (!probe.IsEnabled)
        {
            return;
        }
        Ask(probe, 0, result =>
        {
            if (result.StatusCode == 200 && NetworkProbe.DateOf(result) is { } date)
            {
                EngineLog.Log("data :" + date.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
            }
        });
    }

    private NetworkProbe Probe()
    {
        lock (m_lock)
        {
            if (m_probe == null)
            {
                try
                {
                    m_probe = m_makeProbe();
                }
                catch (Exception ex)
                {
                    EngineLog.Error("[probe] no network probe: " + ex.Message);
                    m_probe = new NetworkProbe(null);
                }
            }
            return m_probe;
        }
    }

    private void Ask(NetworkProbe probe, int which, Action<WebResult> then) =>
        _ = probe.AskAsync(which).ContinueWith(t =>
        {
            WebResult result = t.IsCompletedSuccessfully ? t.Finished() : WebResult.Failure(t.Exception?.GetBaseException().Message ?? "cancelled");
            Post(() => then(result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static void TakeTime(WebResult answer)
    {
        if (NetworkProbe.DateOf(answer) is { } date)
        {
            Game.lastServerTime = date;
        }
        else
        {
            EngineLog.Warning("[probe] the answer's \"Date\" is missing or unreadable (" + (answer.Header("date") ?? "none") + "): no network time taken");
        }
    }

    // The analytics door.

    /// <summary>
    /// Where the cloud SDK's named analytics events go: our collector through the analytics uplink unless another
    /// sink is set (tests set their own recorder; null puts the collector back).
    /// </summary>
    public static IFirebaseAnalytics? Service { get => F.Service ?? Orrowin.services.analytics.uplink.AnalyticsUplink.CollectorSink.s_instance; set => F.Service = value; }

    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public IFirebaseAnalytics? Service;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>Whether named analytics events are sent (with no sink: tools, tests, a build without analytics, nothing is).</summary>
    public static bool IsEnabled => Service?.IsEnabled ?? false;

    /// <summary>Sends the event when the sink is enabled; false when it was not sent.</summary>
    public static bool LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        IFirebaseAnalytics? service = Service;
        if (service == null || !service.IsEnabled)
        {
            return false;
        }
        service.LogEvent(eventName, parameters);
        return true;
    }

}
