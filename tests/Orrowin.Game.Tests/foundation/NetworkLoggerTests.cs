/*
 * Tests the network log from the logging call to the HTTP form that arrives at a collector. A
 * small local HTTP server records each posted form and answers with status codes the test queued
 * beforehand, while the game's loggers are pointed at its address. Tests log lines, step frames
 * until the expected requests have arrived, then compare paths, user ids and joined log text.
 * Status codes have to be queued before the line they should refuse is logged. Back-off and queue
 * limits are tested on a separate logger whose HTTP handler fails without using the network.
 */
using System.Net;
using System.Net.Sockets;
using Orrowin.accounts;
using Orrowin.foundation.logging;

namespace Orrowin.Game.Tests.foundation;

/// <summary>A collector on 127.0.0.1 that records the posted forms and answers with queued status codes.</summary>
public sealed class FakeCollector : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly Dictionary<string, Queue<int>> m_statuses = new();
    private readonly List<(string Path, Dictionary<string, string> Form)> m_requests = new();
    private readonly Task m_loop;

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, which is read back and released so that
    /// the HTTP listener, whose prefix needs a definite number, can take it. The loop starts last
    /// because it ends at once if the listener is not yet listening.
    /// </summary>
    public FakeCollector()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = "http://127.0.0.1:" + port + "/";
        m_listener.Prefixes.Add(Root);
        m_listener.Start();
        m_loop = Task.Run(Loop);
    }

    public string Root { get; }

    /// <summary>Status codes for the next requests to a path (200 once they are used up).</summary>
    public void AnswerNext(string path, params int[] statuses)
    {
        // The test thread fills these queues while the loop takes from them, so both sides hold
        // the lock.
        lock (m_statuses)
        {
            if (!m_statuses.TryGetValue(path, out Queue<int>? queue))
            {
                m_statuses[path] = queue = new Queue<int>();
            }
            foreach (int s in statuses)
            {
                queue.Enqueue(s);
            }
        }
    }

    /// <summary>
    /// A copy made under the lock, so a test can enumerate it while the loop goes on adding
    /// requests.
    /// </summary>
    public (string Path, Dictionary<string, string> Form)[] Requests
    {
        get
        {
            lock (m_requests)
            {
                return m_requests.ToArray();
            }
        }
    }

    /// <summary>
    /// Serves one request at a time and records it before answering, so a request can show up in
    /// Requests while its sender is still waiting for the status.
    /// </summary>
    private async Task Loop()
    {
        while (m_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                // Closing the listener makes this pending wait throw, which is how the loop
                // normally ends.
                ctx = await m_listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            string body = await new StreamReader(ctx.Request.InputStream).ReadToEndAsync();
            // Splitting at the first '=' only keeps later ones in the value: "log=a=b&uid=u" gives
            // log "a=b" and uid "u". A key without '=' gets an empty value, and keys must be
            // unique within a body.
            var form = body.Split('&', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=', 2))
                .ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p.Length > 1 ? p[1] : ""));
            lock (m_requests)
            {
                m_requests.Add((ctx.Request.Url!.AbsolutePath, form));
            }
            int status;
            lock (m_statuses)
            {
                // After AnswerNext(path, 500) the first request to that path gets 500 and the
                // second 200; paths without a queue get 200 from the start.
                status = m_statuses.TryGetValue(ctx.Request.Url!.AbsolutePath, out Queue<int>? queue) && queue.Count > 0 ? queue.Dequeue() : 200;
            }
            ctx.Response.StatusCode = status;
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // Close alone: on this platform a Close after a Stop looks the port up again, binds it anew and fails when
        // another process took the freed port meanwhile ("Address already in use").
        m_listener.Close();
        // The wait is bounded, so a loop that is slow to end cannot hang the test run.
        m_loop.Wait(TimeSpan.FromSeconds(2));
    }
}

public sealed class NetworkLoggerTests : FoundationTestBase
{
    /// <summary>
    /// Field initializers run before the constructors, so the collector is already listening when
    /// its Root is read below.
    /// </summary>
    private readonly FakeCollector m_collector = new();

    public NetworkLoggerTests()
    {
        // A fixed clock makes the timestamp in each line predictable; k_prefix spells out the same
        // moment, month first, and must change along with it.
        LoggerManager.Clock = () => new DateTime(2024, 5, 1, 13, 45, 7);
        new Orrowin.Game.Tests.accounts.TestSignInBackend("user-1").Install();
        // Short pauses, in seconds, let a refused request be resent within the frames a test steps
        // through.
        LoggerManager.RetryDelays = (0.05, 0.2);
        string r = m_collector.Root;
        LoggerManager.Init(new[] { r + "app/netlog", r + "second/app/netlog" }, new[] { r + "app/netlog_golden" },
            new[] { r + "app/netlog_ironsource" }, new[] { r + "app/netlog_action" }, new[] { r + "app/netlog_goal" });
    }

    public override void Dispose()
    {
        // The base tears down first, while the collector is still there to answer requests.
        base.Dispose();
        m_collector.Dispose();
    }

    private const string k_prefix = "[当地时间05/01/2024 13:45:07][Debug][Global]";

    [Fact]
    public void A_general_line_goes_to_both_general_endpoints_as_log_and_uid()
    {
        Logger.LogNetwork("merge done");
        Assert.True(FramesUntil(() => m_collector.Requests.Length >= 2));
        var requests = m_collector.Requests;
        Assert.Equal(new[] { "/app/netlog", "/second/app/netlog" }, requests.Select(r => r.Path));
        Assert.All(requests, r =>
        {
            Assert.Equal(k_prefix + "merge done", r.Form["log"]);
            Assert.Equal("user-1", r.Form["uid"]);
        });
    }

    [Fact]
    public void Lines_queued_during_a_request_go_out_together_and_a_500_is_resent_first()
    {
        NetLogger currency = LoggerManager.GetLogger("Currency")!;
        // Only the first request to this path is refused; the resend finds the queue empty and
        // gets 200.
        m_collector.AnswerNext("/app/netlog_golden", 500);
        currency.LogDebug(LoggerManager.NetWorkCurrencyID, "one");
        currency.LogDebug(LoggerManager.NetWorkCurrencyID, "two");
        currency.LogDebug(LoggerManager.NetWorkCurrencyID, "three");
        Assert.True(FramesUntil(() => m_collector.Requests.Length >= 2));
        // A few more frames give a surplus request the chance to appear before the count is fixed
        // at two.
        Frames(3);
        Assert.Equal(2, m_collector.Requests.Length);
        string[] logs = m_collector.Requests.Select(r => r.Form["log"]).ToArray();
        string P(string m) => "[当地时间05/01/2024 13:45:07][Debug][Currency]" + m;
        // The first line is sent alone and refused; it is resent first, then the two queued meanwhile.
        Assert.Equal(P("one"), logs[0]);
        Assert.Equal(P("one") + "\n" + P("two") + "\n" + P("three"), logs[1]);
        Assert.All(m_collector.Requests, r => Assert.Equal("/app/netlog_golden", r.Path));
    }

    [Fact]
    public void Lines_of_other_event_ids_go_nowhere()
    {
        NetLogger other = LoggerManager.GetLogger("X")!;
        other.Log(NetLogLevel.Debug, new NetEventId(1, "x"), "ignored");
        other.Log(NetLogLevel.Debug, null, "ignored too");
        // This line does have an endpoint, so its arrival proves that sending works and that the
        // silence about the two lines before it means something.
        LoggerManager.GetLogger("Goal")!.LogDebug(LoggerManager.NetWorkGoalID, "goal");
        Assert.True(FramesUntil(() => m_collector.Requests.Length >= 1));
        Frames(5);
        Assert.Equal(new[] { "/app/netlog_goal" }, m_collector.Requests.Select(r => r.Path));
    }

    [Fact]
    public void Each_batch_travels_under_the_user_id_its_lines_were_logged_with()
    {
        m_collector.AnswerNext("/app/netlog", 500);
        Logger.LogNetwork("as guest");
        Frame(); // the loop starts and its first request is in flight
        new Orrowin.Game.Tests.accounts.TestSignInBackend("user-2").Install();
        Logger.LogNetwork("signed in");
        // Three requests are due at the primary endpoint: the guest line refused, the guest line
        // resent, and the signed-in line. The second endpoint gets general lines too, so it is
        // filtered out of the count.
        bool reached = FramesUntil(() => m_collector.Requests.Count(r => r.Path == "/app/netlog") >= 3);
        Assert.True(reached, string.Join(" | ", m_collector.Requests.Select(r => r.Path + ":" + r.Form["uid"] + ":" + r.Form["log"])));
        var primary = m_collector.Requests.Where(r => r.Path == "/app/netlog").ToArray();
        // The resend happens after the switch to user-2 but must still carry user-1; the two lines
        // may not be merged into one batch, since a request has a single uid.
        Assert.Equal("user-1", primary[1].Form["uid"]);
        Assert.Equal(k_prefix + "as guest", primary[1].Form["log"]);
        Assert.Equal("user-2", primary[2].Form["uid"]);
        Assert.Equal(k_prefix + "signed in", primary[2].Form["log"]);
    }

    [Fact]
    public void Failures_back_off_and_the_queue_drops_its_oldest_lines_when_full()
    {
        var endpoint = new NetworkLogger("http://127.0.0.1:9/never", new HttpClient(new FailingHandler()), firstRetryDelay: 0.05, maxRetryDelay: 0.2);
        var runner = m_host.Routines;
        runner.Start(endpoint.WriteLog("first", "u"));
        // Five lines more than the queue holds are written, so it must end exactly at its limit
        // with some lines dropped.
        for (int i = 0; i < NetworkLogger.k_maxQueuedLines + 5; i++)
        {
            runner.Start(endpoint.WriteLog("line " + i, "u"));
        }
        Assert.Equal(NetworkLogger.k_maxQueuedLines, endpoint.QueuedLines);
        Assert.True(endpoint.DroppedLines > 0);
        // With a failing collector, attempts are spaced out instead of running every frame.
        FailingHandler.Calls = 0;
        Frames(30); // half a second of frames
        // Retrying every frame would give about 30 calls. Half a second holds at most about ten
        // pauses of 0.05 s, and at least one call shows that retrying goes on.
        Assert.InRange(FailingHandler.Calls, 1, 10);
    }

    /// <summary>
    /// The cases are a zero first pause, a negative one, and a maximum of 1 below a first pause of
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(2, 1)]
    public void Retry_pauses_that_are_not_positive_or_end_below_their_start_are_refused(double first, double max)
    {
        using var http = new HttpClient();
        Assert.Throws<ArgumentOutOfRangeException>(() => LoggerManager.RetryDelays = (first, max));
        Assert.Throws<ArgumentOutOfRangeException>(() => new NetworkLogger("http://127.0.0.1:9/never", http, first, max));
        // A refused assignment leaves the pair set in the constructor untouched.
        Assert.Equal((0.05, 0.2), LoggerManager.RetryDelays);
    }

    private sealed class FailingHandler : HttpMessageHandler
    {
        /// <summary>
        /// Static so the test can reset it without holding the handler; the increment is
        /// interlocked because sends may come from different threads.
        /// </summary>
        public static int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Calls);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError));
        }
    }

    [Fact]
    public void Debug_mode_also_writes_every_entry_to_the_console()
    {
        Orrowin.debug.GameDebugHelper.isDebugMode = true;
        try
        {
            LoggerManager.GetLogger("X")!.Log(NetLogLevel.Warning, null, "hello");
            Assert.Contains("[当地时间05/01/2024 13:45:07][Warning][X]hello", EngineLines(EngineLogLevel.Log));
        }
        finally
        {
            // The flag is reached through a static name, so it is reset even when the assertion
            // fails, or later tests could log in debug mode.
            Orrowin.debug.GameDebugHelper.isDebugMode = false;
        }
        Assert.Equal("", Logger.GetBreadHtml());
    }
}
