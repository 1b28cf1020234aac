/*
 * Drives a QoAnalytics client against an in-process HTTP handler, a temporary folder and a clock
 * that moves only when a test sets it. A test builds a client with Start, tracks events, then
 * calls Settle, which pumps Update until a condition holds, because posts are answered on other
 * threads. The checks read the bodies the handler recorded, the client's buffer, the files in the
 * folder and the captured log. Clients started within one test share folder, clock, gate and
 * handler, which is how a restart is played out.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.analytics.maker;

namespace Orrowin.Game.Tests.services.analytics;

/// <summary>
/// The maker's analytics client, headless: install and login events, sessions on a stepped clock, the event's
/// keys, payload additions, posts that fail and are sent again, the signed store, the buffers' file and the data
/// removal. The collector is a recording handler; nothing leaves the machine.
/// </summary>
public sealed class MakerAnalyticsTests : FoundationTestBase
{
    private const string k_collector = "http://127.0.0.1:5091/collect";
    /// <summary>
    /// Tests that need other settings derive them with a "with" expression, so this shared instance
    /// stays as it is.
    /// </summary>
    private static readonly MakerAnalyticsSettings k_settings = new("000102030405060708090a0b0c0d0e0f", "f094df3ececc6422e0769bf7d1c7002e", k_collector, "");

    /// <summary>
    /// The name is unique to each test instance, so no case reads a store or buffer left by
    /// another. The folder is not created here.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-maker-" + Guid.NewGuid().ToString("N"));
    private readonly Collector m_collector = new();
    /// <summary>
    /// The host gets a lambda over this field, so assigning it moves the time for clients that are
    /// already running.
    /// </summary>
    private DateTime m_now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Answers every post with "ok" unless told otherwise, and records each body.</summary>
    private sealed class Collector : HttpMessageHandler
    {
        private readonly List<string> m_bodies = new();
        /// <summary>
        /// Written by the test thread and read where the answer is built, hence volatile. It is
        /// read after the wait on Open, so a change made while a post is held still decides that
        /// post's answer.
        /// </summary>
        public volatile int Status = 200;
        /// <summary>
        /// Set means answers flow. After Reset a post is recorded but stays unanswered until Set,
        /// which keeps it in flight.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);

        public string[] Bodies
        {
            get
            {
                // Posts add bodies from pool threads, so the list is copied under the lock and
                // callers can enumerate the snapshot while more arrive.
                lock (m_bodies)
                {
                    return m_bodies.ToArray();
                }
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel);
            // Recorded before the wait below, so a test can see that a post is out although it has
            // no answer yet.
            lock (m_bodies)
            {
                m_bodies.Add(body);
            }
            // Polls with a delay instead of blocking on the event, which would hold a pool thread.
            // A cancelled request leaves the loop through the exception from Task.Delay.
            while (!Open.IsSet)
            {
                await Task.Delay(1, cancel);
            }
            return new HttpResponseMessage((HttpStatusCode)Status) { Content = new StringContent(Status == 200 ? "ok" : "down", Encoding.UTF8) };
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        // A test that writes nothing may leave no folder, so only its absence is tolerated; a file
        // still held open would surface as another exception.
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>The analytics uplink's gate (the data-policy boot is complete unless a test says otherwise).</summary>
    private bool m_mayLeave = true;

    /// <summary>
    /// The gate is passed as a lambda, so flipping m_mayLeave reaches a client that is already
    /// running.
    /// </summary>
    private MakerAnalyticsHost Host(MakerAnalyticsSettings? settings = null) => new(m_folder, settings ?? k_settings, () => m_now, m_collector, () => m_mayLeave);

    private static QoAConfig Config(BufferType type = BufferType.SYNC) => new QoAConfig()
        .SetApplicationId("app-1").SetUserId("user-7").SetApplicationVersion("1.0.8").SetIDFA("gaid-3").SetBuffertype(type);

    /// <summary>
    /// Each call makes a new config and host over the same folder and collector, so a second call
    /// in a test acts as the next launch.
    /// </summary>
    private QoAnalytics Start(BufferType type = BufferType.SYNC, MakerAnalyticsSettings? settings = null) => new(Config(type), Host(settings));

    /// <summary>Runs the client's frames until nothing waits (the posts answer on the thread pool).</summary>
    private static void Settle(QoAnalytics client, Func<bool>? until = null)
    {
        // Uses the real time, because m_now stands still while frames run. Ten seconds turn a hang
        // into a failure.
        DateTime end = DateTime.UtcNow.AddSeconds(10);
        // A failed event stays pending, so tests that make posts fail must pass their own
        // condition; this default would run into the deadline.
        until ??= () => !client.HasPendingEvents();
        while (!until())
        {
            Assert.True(DateTime.UtcNow < end, "the client did not settle");
            client.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The tests expect "i" for an install, "l" for a login and "c" for a tracked event.
    /// </summary>
    private static string Letter(string body) => JsonDocument.Parse(body).RootElement.GetProperty("e").GetString()!;

    private static string? Param(string body, string key)
    {
        JsonElement p = JsonDocument.Parse(body).RootElement.GetProperty("p");
        // An install has a JSON null under "p", and TryGetProperty throws on anything but an
        // object, so the kind is checked first. A missing key gives null.
        return p.ValueKind == JsonValueKind.Object && p.TryGetProperty(key, out JsonElement v) ? v.GetString() : null;
    }

    private string[] Lines(string part) => m_logs.Records.Select(r => r.message).Where(m => m.Contains(part, StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(BufferType.SYNC)]
    [InlineData(BufferType.ASYNC)]
    public void The_first_start_sends_install_and_login_and_a_restart_only_login(BufferType type)
    {
        QoAnalytics first = Start(type);
        Settle(first);
        first.OnQuit();
        QoAnalytics second = Start(type);
        Settle(second);
        second.OnQuit();

        // The bodies of both clients in order: install and login from the first, then a lone login
        // from the second, which opened the folder the first had written.
        Assert.Equal(["i", "l", "l"], m_collector.Bodies.Select(Letter));
        JsonElement install = JsonDocument.Parse(m_collector.Bodies[0]).RootElement;
        Assert.Equal("gaid-3", install.GetProperty("d").GetProperty("idfa_gaid").GetString());
        Assert.Equal(JsonValueKind.Null, install.GetProperty("p").ValueKind);
        Assert.Equal("2.0.1", JsonDocument.Parse(m_collector.Bodies[1]).RootElement.GetProperty("d").GetProperty("sdk_version").GetString());
    }

    /// <summary>
    /// The limit itself already counts as a new session: paused at 12:00:00, a resume at 12:04:59
    /// keeps the index, while one at 12:05:00 raises it by one and sends a second login.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_resume_within_300_seconds_continues_the_session(int secondsAway, bool newSession)
    {
        QoAnalytics client = Start();
        Settle(client);
        long index = client.CurrentSession!._sessionIndex;

        client.OnPause(true);
        m_now = m_now.AddSeconds(secondsAway);
        client.OnPause(false);
        Settle(client);

        Assert.Equal(newSession ? index + 1 : index, client.CurrentSession!._sessionIndex);
        Assert.Equal(newSession ? ["i", "l", "l"] : ["i", "l"], m_collector.Bodies.Select(Letter));
        Assert.Equal(newSession ? 1 : 0, Lines("Session is a new session, tracking new login.").Length);
    }

    [Fact]
    public void An_event_carries_its_keys_in_order_and_the_caller_wins_a_payload_collision()
    {
        // "level" clashes with the parameter given below and must lose; "build" clashes with
        // nothing and must be added.
        QoAConfig config = Config().AddToPayload("level", () => "from-addition").AddToPayload("build", () => "b42");
        var client = new QoAnalytics(config, Host());
        // Moves the clock after the client was built, so the "t" checked below can only be the
        // moment of tracking, 12:00:05, not the start.
        m_now = m_now.AddSeconds(5);
        client.TrackEvent("level_end", new Dictionary<string, string> { ["level"] = "7" });
        client.TrackRevenue(4.99, null);
        Settle(client);

        // Bodies 0 and 1 are the install and the login; 2 is the level event and 3 the revenue.
        string ev = m_collector.Bodies[2];
        Assert.Equal(["t", "u", "a", "e", "s", "d", "p"], JsonDocument.Parse(ev).RootElement.EnumerateObject().Select(p => p.Name));
        long t = JsonDocument.Parse(ev).RootElement.GetProperty("t").GetInt64();
        Assert.Equal(new DateTimeOffset(m_now).ToUnixTimeSeconds(), t);
        Assert.Equal("c", Letter(ev));
        Assert.Equal("7", Param(ev, "level"));
        Assert.Equal("b42", Param(ev, "build"));
        Assert.Equal("1", Param(ev, "o"));
        Assert.Equal(t.ToString(System.Globalization.CultureInfo.InvariantCulture), Param(ev, "t"));
        Assert.Equal("level_end", JsonDocument.Parse(ev).RootElement.GetProperty("d").GetProperty("ev").GetString());
        Assert.Equal("4.99", JsonDocument.Parse(m_collector.Bodies[3]).RootElement.GetProperty("d").GetProperty("amount").GetString());
        // One line for two tracked events: the revenue call passes no parameters, so its additions
        // collide with nothing.
        Assert.Single(Lines("Key collusion on key: level . Ignoring payload addition, continue with parameter provided."));
    }

    [Theory]
    [InlineData(BufferType.SYNC)]
    [InlineData(BufferType.ASYNC)]
    public void A_failed_post_stays_first_offline_and_goes_again_with_the_next_event(BufferType type)
    {
        QoAnalytics client = Start(type);
        Settle(client);
        m_collector.Status = 500;
        client.TrackEvent("first", null);
        // Waits for the failure to be applied, not just for the post: the event at the front has
        // its "o" rewritten from "1" to "0" and the config has gone offline.
        Settle(client, () => client.Buffer.Events.FirstOrDefault()?.p?["o"] == "0" && client.Config.isSDKOnline == "0");
        Assert.Single(client.Buffer.Events);
        Assert.True(client.HasPendingEvents());
        Assert.NotEmpty(Lines("[QoA, HTTP] There was an error sending event, event will be buffered in local storage. Details: "));

        m_collector.Status = 200;
        client.TrackEvent("second", null);
        Settle(client);

        // Bodies without "t" in "p", such as the install, are dropped before "d.ev" is read, since
        // GetProperty throws on a missing name.
        string[] firsts = m_collector.Bodies.Where(b => Param(b, "t") != null && JsonDocument.Parse(b).RootElement.GetProperty("d").GetProperty("ev").GetString() == "first").ToArray();
        // Exactly two posts of the same event: the first try marked online, the repeat marked
        // offline.
        Assert.Equal(["1", "0"], firsts.Select(b => Param(b, "o")));
        Assert.Equal("second", JsonDocument.Parse(m_collector.Bodies[^1]).RootElement.GetProperty("d").GetProperty("ev").GetString());
        Assert.Empty(client.Buffer.Events);
        Assert.Equal("1", client.Config.isSDKOnline);
    }

    [Fact]
    public void Events_made_while_a_post_is_in_flight_wait_and_destroying_applies_them_with_one_write()
    {
        // Must come before the client starts, or the install could be answered before the events
        // below are tracked.
        m_collector.Open.Reset(); // hold every answer
        QoAnalytics client = Start(BufferType.ASYNC);
        var buffer = (BufferAsync)client.Buffer;
        // The post is out and the worker has written what came before it: nothing of its own runs on meanwhile.
        Settle(client, () => m_collector.Bodies.Length == 1 && buffer.WorkerIdle);
        client.TrackEvent("a", null);
        client.TrackEvent("b", null);
        Assert.Equal(2, client.Buffer.Events.Count); // install and login; the two wait for the post
        int writes = buffer.FileWrites;

        // The install is still unanswered here, so quitting itself has to apply the two waiting
        // events, and both must land in a single file write.
        client.OnQuit();

        Assert.Equal(writes + 1, buffer.FileWrites);
        Assert.Equal(["i", "l", "c", "c"], buffer.Events.Select(e => e.e));
        Assert.Single(Lines("BufferTaskQueue destroyed after ticks: 0"));
        m_collector.Open.Set();

        QoAnalytics again = Start(BufferType.ASYNC);
        // Take(4) leaves out what the new client adds at its own start, such as another login.
        Assert.Equal(["i", "l", "c", "c"], again.Buffer.Events.Select(e => e.e).Take(4));
        again.OnQuit();
    }

    public enum Tamper { None, Signature, Store, Key }

    [Theory]
    [InlineData(Tamper.None, true)]
    [InlineData(Tamper.Signature, false)]
    [InlineData(Tamper.Store, false)]
    [InlineData(Tamper.Key, false)]
    public void A_store_is_read_back_only_with_its_signature(Tamper tamper, bool kept)
    {
        var cipher = new LineCipher(k_settings, QoLogger.GetLogWriter("store test"));
        string path = Path.Combine(m_folder, QoAnalytics.k_storeFile);
        var store = new DictionaryFile(path, "", "", cipher, QoLogger.GetLogWriter("store test"));
        store.SetBool("installSent", true);
        store.SetLong("lastSessionIndex", 4);
        Assert.True(store.Write());
        Assert.False(File.Exists(path + ".tmp"));

        // A second store under the same cipher yields a signature that is genuine but belongs to
        // other content.
        var other = new DictionaryFile(Path.Combine(m_folder, "other"), "", "", cipher, QoLogger.GetLogWriter("store test"));
        other.SetBool("installSent", false);
        other.Write();
        LineCipher readWith = cipher;
        switch (tamper)
        {
            case Tamper.Signature:
                File.Copy(Path.Combine(m_folder, "other.signature"), path + ".signature", overwrite: true);
                break;
            case Tamper.Store:
                // Encrypted with the right key, so it decrypts well; it must still be refused
                // because the signature beside it was made for the earlier content.
                File.WriteAllText(path, cipher.Encrypt("{\"installSent\":\"False\",\"lastSessionIndex\":\"4\"}") + "\n");
                break;
            case Tamper.Key:
                readWith = new LineCipher(k_settings with { Key = "ffffffffffffffffffffffffffffffff" }, QoLogger.GetLogWriter("store test"));
                break;
        }

        var back = new DictionaryFile(path, "", "", readWith, QoLogger.GetLogWriter("store test"));
        Assert.Equal(kept, back.HasKey("installSent"));
        // A refused store reads as empty, so GetLong falls back to 0.
        Assert.Equal(kept ? 4 : 0, back.GetLong("lastSessionIndex"));
        Assert.Equal(kept ? 1 : 2, Lines("[Analytics] Loading file " + path + " failed.").Length); // the first load finds no file
    }

    [Fact]
    public void Removing_the_data_deletes_the_files_and_leaves_the_client_inert()
    {
        QoAnalytics client = Start();
        Settle(client);
        m_collector.Status = 500;
        client.TrackEvent("kept", null);
        // The undelivered event keeps the buffer file in use, so all three files exist before the
        // removal.
        Settle(client, () => client.Config.isSDKOnline == "0");
        string[] files = [QoAnalytics.k_storeFile, QoAnalytics.k_storeFile + ".signature", QoAnalytics.k_bufferFile];
        Assert.All(files, f => Assert.True(File.Exists(Path.Combine(m_folder, f)), f));

        client.DestroyAnalyticsData();
        int posts = m_collector.Bodies.Length;
        client.TrackEvent("after", null);
        client.Update();

        Assert.Empty(Directory.GetFiles(m_folder));
        Assert.True(client.analyticsDataDestroyed);
        Assert.False(client.HasPendingEvents());
        Assert.Null(client.CreateServerRevenueEvent(1, null));
        Assert.Equal(posts, m_collector.Bodies.Length);
    }

    [Fact]
    public void Before_the_uplinks_gate_opens_nothing_is_posted_and_the_events_wait_in_the_buffer()
    {
        m_mayLeave = false;
        QoAnalytics client = Start();
        client.TrackEvent("early", null);
        // Fifty frames with a pause in each give a wrongly sent post time to reach the collector
        // before the check.
        for (int i = 0; i < 50; i++)
        {
            client.Update();
            Thread.Sleep(1);
        }
        Assert.Empty(m_collector.Bodies);
        Assert.True(client.HasPendingEvents());

        m_mayLeave = true;
        client.TrackEvent("later", null);
        Settle(client);
        // The events held back go out in the order they were made, ahead of the later one.
        Assert.Equal(["i", "l", "c", "c"], m_collector.Bodies.Select(Letter));
    }

    [Fact]
    public void Without_a_key_nothing_is_written_and_it_is_said_once()
    {
        QoAnalytics client = Start(settings: k_settings with { Key = "", Iv = "" });
        client.TrackEvent("x", null);
        Settle(client);
        client.OnQuit();

        // GetFiles throws on a missing folder, so existence is tested first; an absent folder and
        // an empty one both pass.
        Assert.False(Directory.Exists(m_folder) && Directory.GetFiles(m_folder).Length > 0);
        Assert.Single(Lines("No usable key and vector"));
        Assert.Equal(["i", "l", "c"], m_collector.Bodies.Select(Letter));
    }

    [Fact]
    public void Without_a_collector_posts_fail_at_once_and_the_events_are_kept()
    {
        QoAnalytics client = Start(settings: k_settings with { Server = "" });
        // Nothing is ever delivered here, so the wait is for the offline mark instead of an empty
        // buffer.
        Settle(client, () => client.Config.isSDKOnline == "0");
        Assert.Empty(m_collector.Bodies);
        Assert.Equal(["i", "l"], client.Buffer.Events.Select(e => e.e));
        Assert.True(client.HasPendingEvents());
        client.OnQuit();
    }

    [Fact]
    public void The_facade_does_nothing_before_a_valid_start()
    {
        Assert.False(QoA.HasPendingEvents());
        QoA.TrackEvent("x", null);
        Assert.Null(QoA.CreateServerRevenueEvent(1, null));
        // Three calls were made above, but only two of them log this line.
        Assert.Equal(2, Lines("SDK has not been initialized. Initialize it first with CorvAnalytics.Init().").Length);

        QoA.Init(new QoAConfig().SetApplicationId("app").SetUserId("u"), Host());
        Assert.Single(Lines("Config does not provide an Application Version, events will not be logged without a version."));
        Assert.Single(Lines("Invalid configuration provided."));
        // A rejected config leaves no client behind, which is why the valid Init below still takes
        // effect.
        Assert.Null(QoA.Client);

        QoA.Init(Config(), Host());
        QoA.Init(Config(), Host());
        Assert.Single(Lines("Already initialized, no action taken."));
        Settle(QoA.Client!);
        QoA.DestroyAnalyticsData();
        Assert.False(QoA.HasPendingEvents());
        Assert.Empty(Directory.GetFiles(m_folder));
    }
}
