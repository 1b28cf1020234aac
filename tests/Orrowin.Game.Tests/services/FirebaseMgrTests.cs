/*
 * Drives FirebaseMgr through start-up, retries, crash logging and remote values without a network,
 * a real clock or a real cloud service. Make() builds the manager over a scripted HTTP handler, a
 * fake SDK, a hand-moved clock and a list that plays the main thread's queue. Work the manager
 * posts stays in that list until Pump or Settle runs it on the test's thread, so a test has to
 * call one of them before it looks at results. Web answers must be scripted before the request is
 * made, and time passes for the manager only through m_time.Advance.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services;
using Orrowin.services.server;

namespace Orrowin.Game.Tests.services;

/// <summary>The cloud services manager: one start-up, the network probe and its retries, the crash log before and after, the memory rule, the remote values.</summary>
public sealed class FirebaseMgrTests : IDisposable
{
    /// <summary>
    /// The trailing slash matters: ScriptedWeb looks answers up by the request's AbsoluteUri, which
    /// ends in a slash for a bare host.
    /// </summary>
    private const string k_first = "https://probe-a.example/";
    private const string k_second = "https://probe-b.example/";
    /// <summary>
    /// Whole seconds on purpose: an HTTP date carries no fraction, so a finer value would not
    /// survive the round trip and the equality check would fail.
    /// </summary>
    private static readonly DateTime k_serverNow = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private static readonly DateTime k_earlier = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly OwnGame m_game = new();
    /// <summary>
    /// Moves only when a test advances it, which lets the retry and timeout limits be checked to
    /// the second or millisecond.
    /// </summary>
    private readonly FakeTimeProvider m_time = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private readonly ScriptedWeb m_web = new();
    private readonly FakeSdk m_sdk = new();
    /// <summary>
    /// Workers add to it while the test thread drains it, so every access holds a lock on the list
    /// itself.
    /// </summary>
    private readonly List<Action> m_posted = new();
    private readonly List<(EngineLogLevel Level, string Text)> m_log = new();
    private int m_bridgeToldUp;

    public FirebaseMgrTests()
    {
        // Static state that outlives a test. Setting it here gives each case a known value that
        // changes only if the probe takes a time.
        Orrowin.shell.Game.lastServerTime = k_earlier;
        EngineLog.WrittenInGame += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so without this the finished test instance would stay referenced
        // and go on collecting lines.
        EngineLog.WrittenInGame -= OnLog;
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        lock (m_log)
        {
            m_log.Add((level, text));
        }
    }

    private bool Logged(EngineLogLevel level, string part)
    {
        // The level must match exactly and the text is compared ordinally, so the right words
        // logged at another level do not count.
        lock (m_log)
        {
            return m_log.Any(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The default of 4096 MB lies above the 2200 MB border that the memory test checks, so other
    /// tests run with the full set of services. Every bridge the factory makes adds to the same
    /// m_bridgeToldUp.
    /// </summary>
    private FirebaseMgr Make(string probes = k_first + "," + k_second, int memoryMB = 4096) =>
        new(m_sdk, () => new NetworkProbe(probes, m_web), a =>
        {
            lock (m_posted)
            {
                m_posted.Add(a);
            }
        }, m_time, () => memoryMB, () => new CountingBridge(() => m_bridgeToldUp++));

    /// <summary>Runs the main thread's queue until <paramref name="done"/> holds (answers come from workers).</summary>
    private void Pump(Func<bool> done, string what)
    {
        // Uses the real clock, because m_time stands still while the workers run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Action[] work;
            lock (m_posted)
            {
                // Copied and cleared under the lock, then run outside it. An action may post
                // further work, and adding to the list while it is being enumerated would throw.
                work = [.. m_posted];
                m_posted.Clear();
            }
            foreach (Action a in work)
            {
                a();
            }
            // The deadline counts only in a round that found no work, so a busy queue cannot time
            // out. The condition is checked between rounds, not after each action.
            if (work.Length == 0)
            {
                Assert.True(DateTime.UtcNow < until, "waited in vain for " + what);
                Thread.Sleep(2);
            }
        }
    }

    /// <summary>Lets workers finish and runs what they posted (for checks that nothing more happens).</summary>
    private void Settle()
    {
        // Twenty rounds of 5 ms give workers at least 100 ms of real time. There is no condition
        // to wait for, since the callers mostly check that nothing happened.
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(5);
            Action[] work;
            lock (m_posted)
            {
                work = [.. m_posted];
                m_posted.Clear();
            }
            foreach (Action a in work)
            {
                a();
            }
        }
    }

    /// <summary>
    /// "R" writes GMT without converting, so the date must already be UTC. k_serverNow becomes
    /// "Wed, 04 Mar 2026 05:06:07 GMT".
    /// </summary>
    private static string Rfc1123(DateTime date) => date.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task Two_calls_share_one_start_up_that_ends_true_with_the_services_up()
    {
        m_web.Answer(k_first, 200, Rfc1123(k_serverNow));
        FirebaseMgr mgr = Make();
        Task<bool> first = mgr.StartInitFirebaseTask();
        Task<bool> second = mgr.StartInitFirebaseTask();
        // Both calls get the very same task, which is why the counts below are one request, one
        // dependency check and one call to the bridge.
        Assert.Same(first, second);

        // Awaiting the task directly would leave the posted work unrun; it is awaited only after
        // Pump has seen it complete.
        Pump(() => first.IsCompleted, "the start-up");
        Assert.True(await first);
        Assert.True(((IFirebase)mgr).IsEnabled());
        Assert.Equal([k_first], m_web.Asked);
        Assert.Equal(1, m_sdk.DependencyChecks);
        Assert.Equal(1, m_bridgeToldUp);
        Assert.True(Logged(EngineLogLevel.Log, "CALL ANDROID"));
    }

    [Fact]
    public void Crash_log_calls_before_the_services_are_up_go_to_the_engine_log_or_are_lost_for_good()
    {
        m_web.Answer(k_first, 200, Rfc1123(k_serverNow));
        FirebaseMgr mgr = Make();
        mgr.Log("early line");
        mgr.SetUserId("early-user");
        mgr.SetCustomKey("early", "1");
        // Of the three early calls only Log leaves a trace, as a prefixed warning in the engine
        // log.
        Assert.True(Logged(EngineLogLevel.Warning, FirebaseMgr.k_notUpPrefix + "early line"));

        Task<bool> up = mgr.StartInitFirebaseTask();
        Pump(() => up.IsCompleted, "the start-up");
        // Checked after the start-up, so it shows that early calls are not kept and replayed once
        // the services are up.
        Assert.Empty(m_sdk.Crash);

        mgr.Log("late line");
        mgr.SetUserId("late-user");
        mgr.SetCustomKey("late", "2");
        mgr.LogException(new InvalidOperationException("boom"), "while testing");
        // An exception logged with a message makes two entries, the message first and the
        // exception after it.
        Assert.Equal(["log late line", "user late-user", "key late=2", "log while testing", "exception boom"], m_sdk.Crash);
    }

    [Theory]
    [InlineData(2199, false)]
    [InlineData(2200, true)]
    public void Only_a_device_of_more_than_2199_MB_gets_the_remote_defaults_and_messaging(int memoryMB, bool full)
    {
        m_web.Answer(k_first, 200, Rfc1123(k_serverNow));
        FirebaseMgr mgr = Make(memoryMB: memoryMB);
        // Set before the start-up, so the start-up has something to hand to the SDK; with 2199 MB
        // it must hold it back.
        mgr.SetDefaultRemoteConfig(new Dictionary<string, object> { ["welcome"] = "hi" });
        Task<bool> up = mgr.StartInitFirebaseTask();
        Pump(() => up.IsCompleted, "the start-up");
        // The start-up task may complete before messaging has been asked for its token, and the
        // 2199 MB case needs time to show that no request follows.
        Settle();

        string[] handed = full ? ["welcome"] : [];
        // DefaultsGiven stays null when the SDK was not called, which counts here as nothing
        // handed over.
        Assert.Equal(handed, m_sdk.DefaultsGiven?.Keys.ToArray() ?? []);
        Assert.Equal(full ? 1 : 0, m_sdk.TokenRequests);
        Assert.Equal(full, Logged(EngineLogLevel.Log, "remote message token = "));
        // The line announcing the token is written, but the token's own text must not appear at
        // this level.
        Assert.False(Logged(EngineLogLevel.Log, "secret-device-token"));
        // The crash log works either way.
        mgr.Log("line");
        Assert.Equal(["log line"], m_sdk.Crash);
    }

    /// <summary>
    /// One round makes at most two requests. With two addresses the second is asked after a failure
    /// such as 500; with one address the same one is asked again, as in the [404, 200] row. An
    /// empty list or a plain http address is answered as unreachable without any request. An
    /// unreadable or missing date costs the time but not the reachability.
    /// </summary>
    public static TheoryData<string, int[], string?, bool, string[], bool> Probes => new()
    {
        // addresses, statuses in order, Date of the answer that was 200, reachable, asked, time taken
        { k_first + "," + k_second, [200], Rfc1123(k_serverNow), true, [k_first], true },
        { k_first + "," + k_second, [500, 200], Rfc1123(k_serverNow), true, [k_first, k_second], true },
        { k_first + "," + k_second, [500, 503], null, false, [k_first, k_second], false },
        { k_first + "," + k_second, [200], "yesterday at noon", true, [k_first], false },
        { k_first + "," + k_second, [200], null, true, [k_first], false },
        { k_first, [404, 200], Rfc1123(k_serverNow), true, [k_first, k_first], true },
        { "", [], null, false, [], false },
        { "http://probe.example/", [], null, false, [], false },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_probe_asks_the_second_address_only_after_the_first_failed_and_takes_the_time_of_a_readable_date(
        string addresses, int[] statuses, string? date, bool reachable, string[] asked, bool timeTaken)
    {
        string[] targets = addresses.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Status i goes to address i, and surplus ones go to the last address, so [404, 200] with
        // a single address queues both there. Rows without statuses skip the loop, so an empty
        // address list is not indexed.
        for (int i = 0; i < statuses.Length; i++)
        {
            // A failed answer carries a date one day ahead, so taking the time from it would break
            // the comparison with k_serverNow below.
            m_web.Answer(targets[Math.Min(i, targets.Length - 1)], statuses[i], statuses[i] == 200 ? date : Rfc1123(k_serverNow.AddDays(1)));
        }
        FirebaseMgr mgr = Make(addresses);
        // Null means not answered yet, which keeps it apart from the answer false that Pump must
        // also accept.
        bool? answer = null;
        mgr.CheckFirebase(ok => answer = ok);
        Pump(() => answer != null, "the probe");

        Assert.Equal(reachable, answer);
        Assert.Equal(asked, m_web.Asked);
        // Without a usable date the value set in the constructor must still be there.
        Assert.Equal(timeTaken ? k_serverNow : k_earlier, Orrowin.shell.Game.lastServerTime);
        // A reachable network that yields no time has to say so; an unreachable one is not checked
        // for this warning.
        if (reachable && !timeTaken)
        {
            Assert.True(Logged(EngineLogLevel.Warning, "no network time taken"));
        }
    }

    [Fact]
    public async Task An_unreachable_network_ends_the_start_up_false_and_tries_again_every_60_seconds_until_the_services_come_up()
    {
        FirebaseMgr mgr = Make(k_first);
        var told = new CountingPart();
        // Registered before the services are up, so it must be told later, when the second round
        // succeeds.
        mgr.RegisterComponent(told);
        // Two failures are needed to end one round, because a single address is tried twice.
        m_web.Answer(k_first, 503, null);
        m_web.Answer(k_first, 503, null);
        Task<bool> start = mgr.StartInitFirebaseTask();
        Pump(() => start.IsCompleted, "the first round");
        // The first task ends false and stays so although retries go on; a caller who wants the
        // later outcome has to ask again.
        Assert.False(await start);
        Assert.Equal(2, m_web.Asked.Count);

        // One second short of the delay, so a third request here would mean the retry came early.
        m_time.Advance(FirebaseMgr.k_retryDelay - TimeSpan.FromSeconds(1));
        Settle();
        Assert.Equal(2, m_web.Asked.Count);

        // Queued before the clock moves, because the retry can start during Advance and an address
        // without a script answers 404.
        m_web.Answer(k_first, 200, Rfc1123(k_serverNow));
        m_time.Advance(TimeSpan.FromSeconds(1));
        Pump(() => ((IFirebase)mgr).IsEnabled(), "the second round");
        // Two from the failed round plus one: a first try that succeeds needs no second.
        Assert.Equal(3, m_web.Asked.Count);
        Assert.Equal(1, told.Told);
        // Asked now, the start-up is a true one; a part that comes late is told at once.
        Assert.True(mgr.StartInitFirebaseTask() is { IsCompleted: true, Result: true });
        var late = new CountingPart();
        mgr.RegisterComponent(late);
        // No pumping in between: a part registered after success is told inside RegisterComponent.
        Assert.Equal(1, late.Told);
        // No further round once up.
        m_time.Advance(FirebaseMgr.k_retryDelay * 2);
        Settle();
        Assert.Equal(3, m_web.Asked.Count);
    }

    [Fact]
    public async Task Dependencies_that_are_not_available_end_the_start_up_false_for_good()
    {
        m_sdk.Status = "missing";
        m_web.Answer(k_first, 200, Rfc1123(k_serverNow));
        FirebaseMgr mgr = Make(k_first);
        Task<bool> start = mgr.StartInitFirebaseTask();
        Pump(() => start.IsCompleted, "the start-up");
        Assert.False(await start);

        // Unlike an unreachable network, this failure plans no retry. After three delays there is
        // still one request and one dependency check.
        m_time.Advance(FirebaseMgr.k_retryDelay * 3);
        Settle();
        Assert.False(((IFirebase)mgr).IsEnabled());
        Assert.Single(m_web.Asked);
        Assert.Equal(1, m_sdk.DependencyChecks);
        Assert.True(Logged(EngineLogLevel.Error, "not available (missing)"));
    }

    /// <summary>
    /// The caller asks for 50 ms in all three cases. The first has 100 ms pass and still hears
    /// true, so the 50 was not applied; without a network there is no answer at 2999 ms and false
    /// at 3000.
    /// </summary>
    [Theory]
    [InlineData(true, 100, true)]
    [InlineData(false, 2999, null)]
    [InlineData(false, 3000, false)]
    public void The_start_up_wait_is_3000_ms_whatever_the_caller_asks(bool answers, int waitedMs, bool? heard)
    {
        if (answers)
        {
            m_web.Answer(k_first, 200, Rfc1123(k_serverNow));
        }
        else
        {
            // A held address does not reply, so the clock is the one thing that can end the wait.
            m_web.Hold(k_first);
        }
        FirebaseMgr mgr = Make(k_first);
        bool? answer = null;
        // Has to start before the clock is advanced, since a timer counts from the moment it is
        // created.
        mgr.WaitCompleteOrTimeout(ok => answer = ok, 50);
        m_time.Advance(TimeSpan.FromMilliseconds(waitedMs));
        if (heard == null)
        {
            Settle();
            Assert.Null(answer);
        }
        else
        {
            Pump(() => answer != null, "the wait's answer");
            Assert.Equal(heard, answer);
        }
    }

    [Fact]
    public void Remote_values_are_the_defaults_before_the_services_are_up_and_the_fetched_ones_after()
    {
        m_web.Answer(k_first, 200, Rfc1123(k_serverNow));
        FirebaseMgr mgr = Make(k_first);
        mgr.SetDefaultRemoteConfig(new Dictionary<string, object> { ["limit"] = 5, ["name"] = "default name" });
        var heard = new List<string>();
        mgr.GetRemoteConfig("limit", heard.Add);
        // A key without a default answers (empty) and says so, where it once failed without an answer.
        mgr.GetRemoteConfig("nothing", heard.Add);
        // Both answers arrive inside the calls, without pumping. The integer 5 comes out as the
        // text "5".
        Assert.Equal(["5", ""], heard);
        Assert.True(Logged(EngineLogLevel.Error, "no default for \"nothing\""));

        Task<bool> up = mgr.StartInitFirebaseTask();
        Pump(() => up.IsCompleted, "the start-up");
        // Only "name" gets a fetched value; "limit" has none, so it still comes out as the default
        // 5 handed over during the start-up.
        m_sdk.Remote["name"] = "fetched name";
        heard.Clear();
        mgr.GetRemoteConfig("name", v => heard.Add("name=" + v));
        mgr.GetRemoteConfig("limit", v => heard.Add("limit=" + v));
        Pump(() => heard.Count == 2, "the remote values");
        // The two fetches finish on workers in either order, so the answers are sorted before
        // comparing.
        Assert.Equal(["limit=5", "name=fetched name"], heard.Order(StringComparer.Ordinal));

        // A fetch that cannot start is reported and answers the default.
        m_sdk.FetchThrows = true;
        heard.Clear();
        mgr.GetRemoteConfig("name", heard.Add);
        // The SDK still holds "fetched name", so this shows that a failed fetch answers from the
        // manager's own defaults and does so within the call.
        Assert.Equal(["default name"], heard);
        Assert.True(Logged(EngineLogLevel.Error, FirebaseMgr.k_remoteFetchFailed));
    }

    [Fact]
    public void A_stopped_manager_tries_no_further_round()
    {
        m_web.Answer(k_first, 503, null);
        m_web.Answer(k_first, 503, null);
        FirebaseMgr mgr = Make(k_first);
        Task<bool> start = mgr.StartInitFirebaseTask();
        Pump(() => start.IsCompleted, "the first round");
        // Called while the next round is pending. A request after it would raise the count even
        // without a script, since ScriptedWeb records each one it receives.
        mgr.Stop();
        m_time.Advance(FirebaseMgr.k_retryDelay * 2);
        Settle();
        Assert.Equal(2, m_web.Asked.Count);
    }

    private sealed class CountingPart : IFirebaseRequire
    {
        public int Told;

        public void OnFirebaseSuccess() => Told++;
    }

    /// <summary>A transport with scripted answers per address, in order; an address on hold never answers.</summary>
    private sealed class ScriptedWeb : HttpMessageHandler
    {
        /// <summary>
        /// This dictionary is also the lock for m_held and for the additions to Asked, because
        /// requests arrive from worker threads.
        /// </summary>
        private readonly Dictionary<string, Queue<(int Status, string? Date)>> m_answers = new();
        private readonly HashSet<string> m_held = new();

        public List<string> Asked { get; } = new();

        public void Answer(string url, int status, string? date)
        {
            lock (m_answers)
            {
                if (!m_answers.TryGetValue(url, out Queue<(int, string?)>? queue))
                {
                    m_answers[url] = queue = new();
                }
                // Appended, so repeated calls for one address are answered in the order given, for
                // example 503, 503, then 200.
                queue.Enqueue((status, date));
            }
        }

        public void Hold(string url)
        {
            lock (m_answers)
            {
                m_held.Add(url);
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            string url = request.RequestUri!.AbsoluteUri;
            (int Status, string? Date) answer;
            lock (m_answers)
            {
                // Recorded before an answer is chosen, so held and unscripted requests are counted
                // as well.
                Asked.Add(url);
                if (m_held.Contains(url))
                {
                    // Status 0 marks a held request. The wait itself happens below, because an
                    // await is not allowed inside a lock.
                    answer = (0, null);
                }
                else
                {
                    // With no script left the answer is 404, which the probe treats as a failure.
                    answer = m_answers.TryGetValue(url, out Queue<(int, string?)>? queue) && queue.Count > 0 ? queue.Dequeue() : (404, null);
                }
            }
            if (answer.Status == 0)
            {
                // Ends only by cancellation, which throws and so produces no response.
                await Task.Delay(Timeout.Infinite, cancel);
            }
            var response = new HttpResponseMessage((HttpStatusCode)answer.Status) { Content = new ByteArrayContent([]) };
            if (answer.Date != null)
            {
                // Skips validation so that a text such as "yesterday at noon" can be sent; the
                // normal Add would reject it as a date.
                response.Headers.TryAddWithoutValidation("Date", answer.Date);
            }
            return response;
        }
    }

    private sealed class FakeSdk : ICloudSdk
    {
        public string Status = "available";
        public int DependencyChecks;
        public int TokenRequests;
        public bool FetchThrows;
        public IReadOnlyDictionary<string, object>? DefaultsGiven;
        public readonly Dictionary<string, string> Remote = new();
        public readonly List<string> Crash = new();

        public Task<string> CheckAndFixDependenciesAsync()
        {
            DependencyChecks++;
            // Finishes on a worker, so the manager must cope with an answer that does not come on
            // the test's thread.
            return Task.Run(() => Status);
        }

        /// <summary>
        /// All four crash calls write to one list, so a test can check their order across kinds.
        /// </summary>
        public void CrashLog(string text) => Crash.Add("log " + text);

        public void CrashException(Exception exception) => Crash.Add("exception " + exception.Message);

        public void CrashCustomKey(string key, string value) => Crash.Add("key " + key + "=" + value);

        public void CrashUserId(string id) => Crash.Add("user " + id);

        public void SetRemoteDefaults(IReadOnlyDictionary<string, object> defaults) => DefaultsGiven = defaults;

        /// <summary>
        /// Throws from the call itself instead of returning a failed task, which stands for a fetch
        /// that cannot even start.
        /// </summary>
        public Task<bool> FetchRemoteAsync(TimeSpan cacheExpiration) =>
            FetchThrows ? throw new InvalidOperationException("no fetch") : Task.Run(() => true);

        public void ActivateFetched()
        {
        }

        /// <summary>
        /// A fetched value wins over a default, and a key found in neither gives null. Defaults are
        /// objects, so they are turned into text with the invariant culture.
        /// </summary>
        public string? RemoteValue(string key) =>
            Remote.TryGetValue(key, out string? v) ? v : DefaultsGiven?.TryGetValue(key, out object? d) == true ? Convert.ToString(d, System.Globalization.CultureInfo.InvariantCulture) : null;

        public event Action<string>? MessagingTokenReceived;

        public event Action? MessageReceived;

        public Task<string> GetMessagingTokenAsync()
        {
            TokenRequests++;
            _ = MessagingTokenReceived;
            _ = MessageReceived;
            // A recognisable text, so the memory test can search the log for it.
            return Task.FromResult("secret-device-token");
        }
    }

    /// <summary>A bridge that counts only the call telling it the services are up.</summary>
    private sealed class CountingBridge(Action up) : IPublisherBridge
    {
        public void firebaseInitComplete() => up();
        public void toast(string text) { }
        public string getAppVersion() => "";
        public void ShowNativeDialog(Action<int> result, string title, string content, string confirm, string cancel) { }
        public void printMemoryUsage() { }
        public void ShowCnPrivate() { }
        public void initUmeng(string channelVersion) { }
        public string getSDPath() => "";
        public void PureGoogleLogin(IGoogleSignCallback callback) { }
        public string getUserId() => "";
        public bool isAlreadySignIn() => false;
        public void LoginWithGoogle(IGoogleSignCallback callback, bool silent) { }
        public void logoutGoogle() { }
        public void BackupDatabase(string dbFile, string userId) { }
        public void RestoreDatabase(string userId, string dbFile, Action<int> result) { }
        public void DeleteDatabase(string userId, Action<int> result, string title, string content, string ok, string cancel) { }
        public void getFirebaseToken(Action<string> token) { }
        public void FixForBlueStacks() { }
        /// <summary>
        /// Throws where the other members answer emptily, so a start-up that asked for this
        /// configuration would not pass unnoticed.
        /// </summary>
        public IPublisherDebugConfig getMergeConfigFromHelper(Action<bool> loaded) => throw new NotSupportedException();
        public void makeCrash() { }
        public string getDeviceId() => "";
        public string getLocaleIdentifier() => "";
        public string getDeviceIdOld() => "";
        public void toogleTestMode() { }
    }
}
