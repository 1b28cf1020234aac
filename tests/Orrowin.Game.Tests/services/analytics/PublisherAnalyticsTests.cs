/*
 * Runs the analytics client and its uplink against a local server object and checks three places:
 * the requests the server heard, the pay reports kept in preferences and the lines in the engine
 * log. The constructor hooks a per-test bridge and uplink core into static entry points, so a core
 * has to be in place before a test calls Init, Pay or SendEvent. A test sets up the gate, the
 * server's status, path and delay, or stored reports, and then moves time with Until or Play.
 * Those two advance the game clock and step the host together, so work posted to the main thread
 * runs while they loop. Until waits for something that must happen; Play lets time pass to show
 * that something does not.
 */
using System.Text.Json.Nodes;
using Orrowin.DevServer;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.services.analytics.lintrove;
using Orrowin.services.analytics.uplink;

namespace Orrowin.Game.Tests.services.analytics;

/// <summary>
/// The publisher's analytics client and the uplink headless, against the in-process stand-in server on a stepped
/// game clock: what is kept, what is sent once, what waits for the gate, the caps and the deletion.
/// </summary>
public sealed class PublisherAnalyticsTests : FoundationTestBase
{
    private readonly StoreServerInProcess m_server = new();
    private readonly MemoryPreferences m_prefs = new();
    /// <summary>
    /// A new folder name for each instance keeps one test's event file out of the next test's
    /// queue.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-uplink-" + Guid.NewGuid().ToString("N"));
    private readonly UplinkCore m_core;
    /// <summary>
    /// The gate. The core is given a function that reads this field, so a test can close or open it
    /// at any point of a run.
    /// </summary>
    private bool m_open = true;
    /// <summary>
    /// Old id, current id and locale all differ, so a registration that mixed them up would fail
    /// its comparison.
    /// </summary>
    private IdBridge? m_bridge = new("old-A", "current-B", "en_US");

    /// <summary>
    /// The bridge and the core go in before any test body runs. The bridge, the preferences, the
    /// gate and the endpoints are passed as functions, so a later change to m_bridge or m_open
    /// takes effect without building a new core.
    /// </summary>
    public PublisherAnalyticsTests()
    {
        AndroidBridage.Ins = () => m_bridge!;
        // Both request objects go through the server's own Http; they differ only in the base
        // address, the second one being under /collector/.
        m_core = new UplinkCore(() => m_prefs, m_folder, new GameClockTime(m_clock), m_host.MainThread.Enqueue, () => m_open, () =>
            (new WebRequests(WebEndpoint.FromSetting("http://127.0.0.1:5080"), null, m_server.Http),
             new WebRequests(WebEndpoint.FromSetting("http://127.0.0.1:5080/collector/"), null, m_server.Http)));
        AnalyticsUplink.Use(m_core);
    }

    /// <summary>
    /// The static uplink is detached first, so it no longer refers to this test's core when the
    /// server and the host go away. The folder is removed last.
    /// </summary>
    public override void Dispose()
    {
        AnalyticsUplink.Use(null);
        m_server.Dispose();
        base.Dispose();
        // A test that queued no event may never have created the folder, and Directory.Delete
        // throws on a missing path.
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    private AnalyticsStandIn Server => m_server.Analytics;

    private static SDKAnalytics Client => SDKAnalytics.Instance;

    /// <summary>Frames of the stepped clock until the condition holds; replies come on other threads, so real time passes too.</summary>
    private void Until(Func<bool> done, string what, double gameSecondsPerFrame = 1.0 / 60)
    {
        // The limit is in real time, because a reply that never comes would otherwise keep the
        // loop going however far the game clock ran.
        DateTime end = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < end)
        {
            // The clock moves before the step, so the frame already sees the new time. Larger
            // values of gameSecondsPerFrame get past long retry pauses in few frames.
            m_clock.Advance(gameSecondsPerFrame);
            m_host.Step();
            Thread.Sleep(1);
        }
        // The condition is evaluated once more here, so it has to stay true once reached and must
        // not change anything. On a timeout the last fifteen log lines go into the failure
        // message.
        Assert.True(done(), "waited for " + what + "\n" + string.Join("\n", m_engineLog.TakeLast(15).Select(l => l.Level + " " + l.Text)));
    }

    /// <summary>
    /// Steps for at least the given game time, with no condition to stop it early. Rounding can add
    /// a frame: ten additions of 0.1 give slightly less than 1, so Play(1) runs eleven frames,
    /// while Play(0.5) runs five.
    /// </summary>
    private void Play(double gameSeconds, double step = 0.1)
    {
        for (double t = 0; t < gameSeconds; t += step)
        {
            m_clock.Advance(step);
            m_host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Counts the registrations whose failure has already been logged. The retry test compares this
    /// with the requests the server heard to tell whether a reply is still on its way.
    /// </summary>
    private int FailedInits() => m_engineLog.ToArray().Count(l => l.Text.StartsWith("InitProxy Error: ", StringComparison.Ordinal));

    /// <summary>
    /// Parsed anew from the preferences at each use, so it shows what would survive a restart and
    /// not the core's memory. A missing key reads as an empty list.
    /// </summary>
    private List<PayInfoReq> Stored => LintroveJson.ReadList(m_prefs.GetString(UplinkCore.k_payKey, "[]"));

    private static string[] Orders(IEnumerable<PayInfoReq> reports) => reports.Select(r => r.order_id).ToArray();

    private IReadOnlyList<AnalyticsStandIn.Heard> Heard(string path) => Server.On(path);

    /// <summary>
    /// The user id 7 is only what gets stored; the restore test expects Client.UserId in its place
    /// when the batch is sent.
    /// </summary>
    private static PayInfoReq Report(string order) => new() { user_id = 7, version = "1.0", order_id = order, item_name = "gems_medium", price = 499, currency = "USD", target_api = 2 };

    /// <summary>
    /// Writes straight to the preferences, past the core, as if an earlier run had left these
    /// reports behind. It replaces the whole list, and a following Init is what picks it up.
    /// </summary>
    private void Store(params string[] orders) => m_prefs.SetString(UplinkCore.k_payKey, LintroveJson.ToJson(orders.Select(Report).ToList()));

    /// <summary>
    /// Returns as soon as the client has a usable id. The restore of stored reports comes after a
    /// pause of its own, so tests that need it wait for it separately.
    /// </summary>
    private void Registered()
    {
        LintroveAnalytics.Init(1, "GooglePlay");
        Until(() => Client.UserId >= 1, "the user id");
    }

    public static TheoryData<string> KeptCases() => ["before init", "bridge missing", "user id below 1", "no server set"];

    [Theory]
    [MemberData(nameof(KeptCases))]
    public void A_report_made_when_no_user_id_can_be_had_is_kept_on_the_device_and_not_sent(string when)
    {
        // Each branch brings the client into a state without a usable user id before the common
        // Pay below. The case "before init" matches no branch and so reaches Pay without any Init.
        if (when == "bridge missing")
        {
            // Both the field and the function that returns it are cleared, so Init finds no bridge
            // by either way.
            m_bridge = null;
            AndroidBridage.Ins = null!;
            LintroveAnalytics.Init(1, "GooglePlay");
            Assert.Contains(m_engineLog, l => l.Text == SDKAnalytics.k_bridgeMissing);
        }
        else if (when == "no server set")
        {
            // Replaces the core from the constructor with one whose endpoints are off. It uses the
            // same preferences, so Stored still shows what this core keeps.
            AnalyticsUplink.Use(new UplinkCore(() => m_prefs, m_folder, new GameClockTime(m_clock), m_host.MainThread.Enqueue, () => m_open,
                static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off))));
            LintroveAnalytics.Init(1, "GooglePlay");
            // The init fails off the main thread; its line comes back on the main thread a few frames later.
            Until(() => m_engineLog.ToArray().Any(l => l.Text.StartsWith("[uplink] no analytics server is set", StringComparison.Ordinal)), "the no-server line");
            Play(1);
            // After another second of frames there is still one such line, so the message is not
            // repeated while the client goes on without a server.
            Assert.Single(m_engineLog.ToArray(), l => l.Text.StartsWith("[uplink] no analytics server is set", StringComparison.Ordinal));
        }
        else if (when == "user id below 1")
        {
            // The request itself succeeds here, but an id of 0 is below the lowest usable id of 1,
            // so the client must still treat itself as unregistered.
            Server.AnswerUserId = 0;
            LintroveAnalytics.Init(1, "GooglePlay");
            Until(() => m_engineLog.Any(l => l.Text == "SDKAnalytics InitDone: 初始化内部错误 0 ok"), "the inner-error line");
        }
        LintroveAnalytics.Pay("order-1", "gems_medium", 499, "USD");
        // The report is kept by the queue's worker, in real time; ten game seconds later it is still only kept.
        Until(() => Stored.Count > 0, "the kept report");
        Play(10);
        // The report is in the preferences, and neither the single-report path nor the restore
        // path was called.
        Assert.Equal(["order-1"], Orders(Stored));
        Assert.Empty(Heard(UplinkCore.k_payPath));
        Assert.Empty(Heard(UplinkCore.k_restorePath));
        if (when == "before init")
        {
            Assert.Contains(m_engineLog, l => l.Text == SDKAnalytics.k_notSetUp);
        }
    }

    [Fact]
    public void Without_a_collector_the_cloud_sdks_named_events_are_off_and_nothing_is_queued()
    {
        Assert.False(Orrowin.services.server.FirebaseMgr.IsEnabled);
        Assert.False(Orrowin.services.server.FirebaseMgr.LogEvent("x"));
        // The event was refused outright; it did not end up in the uplink's queue to be sent
        // later.
        Assert.Empty(m_core.Events);
    }

    [Fact]
    public void The_registration_carries_the_old_helpers_id_as_device_id_and_the_current_helpers_as_device_id2()
    {
        Registered();
        // Single also checks that one Init leads to one registration request.
        JsonObject init = (JsonObject)JsonNode.Parse(Heard(UplinkCore.k_initPath).Single().Body)!;
        Assert.Equal(("old-A", "current-B", "en_US", 2, "1.0.8"),
            ((string)init["device_id"]!, (string)init["device_id2"]!, (string)init["region"]!, (int)init["target_api"]!, (string)init["sdk_ver"]!));
        // The client's own getter gives the current id; the old one appears only in the request's
        // device_id field.
        Assert.Equal(("current-B", "en_US"), (Client.GetDeviceId(), Client.GetLocaleIdentifier()));
    }

    [Fact]
    public void Nothing_leaves_before_the_gate_opens_not_even_the_registration()
    {
        // Closed before Init, so the registration, the pay report and the event all have to wait
        // behind the gate.
        m_open = false;
        LintroveAnalytics.Init(1, "GooglePlay");
        LintroveAnalytics.Pay("order-1", "gems_medium", 499, "USD");
        AnalyticsUplink.SendEvent("af_purchase", new Dictionary<string, string> { ["af_order_id"] = "order-1" });
        // Thirty game seconds are far more than the first retry pauses of about 2, 4 and 8
        // seconds, so a sender that ignored the gate would have shown up by now.
        Play(30);
        Assert.Empty(Server.Requests);
        Assert.True(m_core.HasPending);
        m_open = true;
        Until(() => !m_core.HasPending, "everything acknowledged after the gate opened");
        // One of each arrived, so the attempts held back during the wait did not pile up into
        // repeated sends.
        Assert.Single(Heard(UplinkCore.k_initPath));
        Assert.Equal(1, Server.ReportsOf("order-1"));
        Assert.Equal(1, Server.PurchaseEventsOf("order-1"));
    }

    [Theory]
    [InlineData(503)]
    [InlineData(500)]
    public void A_restore_answered_with_a_server_error_keeps_the_reports_and_a_later_try_resends_both_with_the_new_user_id(int status)
    {
        Store("order-1", "order-2");
        // Limits the error status to the restore path. The registration must succeed, or no
        // restore would be tried at all.
        Server.SwitchPath = UplinkCore.k_restorePath;
        Server.Status = status;
        Registered();
        Until(() => Heard(UplinkCore.k_restorePath).Count >= 1, "the restore after its pause");
        // Gives the refused reply time to be handled, so the check below sees the queue after the
        // failure and not before it.
        Play(0.5);
        Assert.Equal(["order-1", "order-2"], Orders(Stored));

        // Zero lifts the forced status, and the server answers normally again.
        Server.Status = 0;
        // A quarter of a game second per frame gets past the retry pause without a long real wait.
        Until(() => Stored.Count == 0, "the retried restore", gameSecondsPerFrame: 0.25);
        AnalyticsStandIn.Heard taken = Heard(UplinkCore.k_restorePath).Last();
        JsonArray batch = JsonNode.Parse(taken.Body)!.AsArray();
        Assert.Equal([(Client.UserId, "order-1"), (Client.UserId, "order-2")], batch.Select(r => ((int)r!["user_id"]!, (string)r["order_id"]!)));
        // An acknowledged queue is written back as an empty list. Deleting everything removes the
        // key instead, as the deletion test checks.
        Assert.Equal("[]", m_prefs.GetString(UplinkCore.k_payKey));
        // Each order counts once, although at least two batches carried them: the refused one and
        // the accepted one.
        Assert.Equal((1, 1), (Server.ReportsOf("order-1"), Server.ReportsOf("order-2")));
    }

    [Fact]
    public void A_report_failing_while_a_restore_is_in_flight_stays_queued_when_the_restore_is_acknowledged()
    {
        Store("order-1");
        // The delay is what keeps the restore of order-1 open long enough for order-2 to be
        // reported meanwhile. The 500 applies to the single-report path only, so order-2 fails
        // while order-1 is accepted.
        Server.DelayMs = 400;
        Server.SwitchPath = UplinkCore.k_payPath;
        Server.Status = 500;
        Registered();
        Until(() => m_core.PayReportsInFlight == 1, "the restore in flight", gameSecondsPerFrame: 0.1);
        LintroveAnalytics.Pay("order-2", "gems_medium", 499, "USD");
        // All three parts are needed: the restore was accepted, the single report was heard, and
        // no reply is still to be handled.
        Until(() => Server.ReportsOf("order-1") == 1 && Heard(UplinkCore.k_payPath).Count == 1 && m_core.PayReportsInFlight == 0, "both answered");
        // The acknowledged batch did not carry the report that failed meanwhile, and did not take it with it: it is
        // still queued, or (on a slow machine, whose frames ran past the restore's pause) a later batch of its own
        // delivered it.
        IReadOnlyList<AnalyticsStandIn.Heard> restores = Heard(UplinkCore.k_restorePath);
        Assert.DoesNotContain("order-2", restores[0].Body, StringComparison.Ordinal);
        if (Orders(Stored).Length == 0)
        {
            Assert.Contains(restores.Skip(1), h => h.Body.Contains("order-2", StringComparison.Ordinal) && h.Status is >= 200 and < 300);
        }
        else
        {
            Assert.Equal(["order-2"], Orders(Stored));
        }
    }

    [Fact]
    public void Two_inits_start_one_restore_batch_and_an_order_reported_again_is_sent_once_and_its_duplicate_acknowledged()
    {
        Store("order-1");
        LintroveAnalytics.Init(1, "GooglePlay");
        // The second init goes directly to the client. The ten seconds of play below give a second
        // batch the time to appear if one had been scheduled.
        Client.Init(1, "GooglePlay", null);
        Until(() => Stored.Count == 0, "the restore");
        Play(10);
        Assert.Single(Heard(UplinkCore.k_restorePath));
        Assert.Equal(1, Server.ReportsOf("order-1"));

        // The same order twice at once: queued once, sent once.
        LintroveAnalytics.Pay("order-2", "gems_medium", 499, "USD");
        LintroveAnalytics.Pay("order-2", "gems_medium", 499, "USD");
        // An empty in-memory queue means the report was acknowledged, since a refused one would
        // stay in it.
        Until(() => m_core.PayReports.Count == 0, "the report acknowledged");
        Assert.Equal(1, Server.ReportsOf("order-2"));
        // Reported again after it was taken: not sent again.
        LintroveAnalytics.Pay("order-2", "gems_medium", 499, "USD");
        Play(10);
        Assert.Single(Heard(UplinkCore.k_payPath));
        Assert.Empty(Stored);
        // A report the server has already (its acknowledgement was lost): the server's "duplicate" acknowledges it.
        Store("order-1");
        // Another Init makes the client read the preferences again, where order-1 was just put
        // back although the server has taken it.
        Client.Init(1, "GooglePlay", null);
        Until(() => Stored.Count == 0, "the duplicate acknowledged");
        // Last picks the newest recovery line, because the first restore in this test can have
        // logged one as well.
        Assert.Contains("\"duplicate\"", m_engineLog.Last(l => l.Text.StartsWith("PayRecoveryProxy Info: ", StringComparison.Ordinal)).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_registration_that_fails_is_retried_after_pauses_from_two_seconds_doubling_up_to_five_minutes()
    {
        Server.SwitchPath = UplinkCore.k_initPath;
        Server.Status = 500;
        LintroveAnalytics.Init(1, "GooglePlay");
        Until(() => Heard(UplinkCore.k_initPath).Count >= 1, "the first try");
        // Pauses of about 2, 4, 8 s (jittered) before the next three tries: seconds of play, not one a frame. The
        // replies take real time too, so the clock is stepped until the tries have come, however loaded the machine.
        double played = 0;
        DateTime end = DateTime.UtcNow.AddSeconds(30);
        while (Heard(UplinkCore.k_initPath).Count < 4 && DateTime.UtcNow < end)
        {
            m_clock.Advance(0.1);
            played += 0.1;
            m_host.Step();
            Thread.Sleep(1);
        }
        Assert.True(Heard(UplinkCore.k_initPath).Count >= 4, "three retries after the first try");
        // Without jitter the three pauses add up to 2 + 4 + 8 = 14 seconds. Three seconds is a
        // loose lower limit that still rules out a retry on each frame, which would take about 0.3
        // seconds.
        Assert.True(played >= 3, "three retries came within " + played.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s of play");
        // The starting point for the count below; tries made up to here do not belong to the forty
        // minutes.
        int inAMinute = Heard(UplinkCore.k_initPath).Count;
        // The clock stands while a try's reply is on its way, so a slow machine does not stretch the pauses.
        for (int second = 0; second < 40 * 60; second++)
        {
            m_clock.Advance(1);
            m_host.Step();
            Thread.Sleep(1);
            DateTime replyBy = DateTime.UtcNow.AddSeconds(10);
            // Steps the host without advancing the clock until each request heard has its failure
            // logged, for at most ten real seconds.
            while (FailedInits() < Heard(UplinkCore.k_initPath).Count && DateTime.UtcNow < replyBy)
            {
                m_host.Step();
                Thread.Sleep(1);
            }
        }
        // Without jitter, the pauses after the fourth try are 16, 32, 64, 128 and 256 seconds and
        // then 300 each. That puts about eleven tries into 2400 seconds, well within the range;
        // 2400 / 300 = 8 is the lower end.
        int later = Heard(UplinkCore.k_initPath).Count - inAMinute;
        // Never more than 5 min apart: at least 8 tries in 40 minutes, and far fewer than doubling without a cap would leave out.
        Assert.InRange(later, 8, 30);
        Server.Status = 0;
        // The next try can be up to five minutes away, so each frame counts as a whole second.
        Until(() => Client.UserId >= 1, "the registration once the server answers", gameSecondsPerFrame: 1);
    }

    [Fact]
    public void Events_go_to_the_collector_in_batches_of_fifty_and_leave_their_file_once_it_answers_ok()
    {
        // With the gate closed nothing is sent while the 120 events are added, so the batch sizes
        // depend only on the queue.
        m_open = false;
        for (int i = 0; i < 120; i++)
        {
            AnalyticsUplink.SendEvent("ev", new Dictionary<string, string> { ["i"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        }
        string file = Path.Combine(m_folder, UplinkCore.k_eventsFile);
        // The file is written outside this call; checking it before compaction ends could find it
        // missing or incomplete.
        Until(() => !m_core.IsCompacting, "the queue written back");
        Assert.True(File.Exists(file));
        Server.Status = 500;
        m_open = true;
        Until(() => Server.Requests.Count >= 1, "the first batch");
        Play(1);
        // A refused batch takes nothing out of the queue, so the first fifty are still among the
        // 120.
        Assert.Equal(120, m_core.Events.Count);
        Server.Status = 0;
        Until(() => m_core.Events.Count == 0 && !m_core.IsCompacting, "every batch", gameSecondsPerFrame: 0.25);
        // Only accepted requests count, which leaves out the batch refused with 500. The 120
        // events then split into 50, 50 and 20.
        List<int> sizes = Server.Requests.Where(r => r.Status == 200).Select(r => JsonNode.Parse(r.Body)!["events"]!.AsArray().Count).ToList();
        Assert.Equal([50, 50, 20], sizes);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Past_the_caps_the_oldest_records_are_dropped_and_that_is_reported_once()
    {
        m_open = false;
        // The bound is inclusive, so this adds two records more than the cap: with a cap of 500,
        // order-0 to order-501. The first two must go, leaving order-2 at the front.
        for (int i = 0; i <= UplinkCore.k_maxPayReports + 1; i++)
        {
            m_core.EnqueuePay(Report("order-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        for (int i = 0; i <= UplinkCore.k_maxEvents + 1; i++)
        {
            m_core.EnqueueEvent("ev", new Dictionary<string, string>());
        }
        Until(() => !m_core.IsCompacting, "the queue written back");
        Assert.Equal(UplinkCore.k_maxPayReports, Stored.Count);
        Assert.Equal(["order-2", "order-501"], new[] { Stored[0].order_id, Stored[^1].order_id });
        Assert.Equal(UplinkCore.k_maxEvents, m_core.Events.Count);
        // Two reports were dropped but one error was logged, so the message does not come back
        // with each further drop.
        Assert.Single(m_engineLog, l => l.Level == EngineLogLevel.Error && l.Text.Contains("pay reports are waiting", StringComparison.Ordinal));
        Assert.Single(m_engineLog, l => l.Level == EngineLogLevel.Error && l.Text.Contains("analytics events are waiting", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_all_queued_empties_both_queues_and_their_files_and_a_reply_in_flight_brings_nothing_back()
    {
        Store("order-1");
        m_core.EnqueueEvent("ev", new Dictionary<string, string>());
        Server.DelayMs = 300;
        Registered();
        // Deletion is called while the restore is unanswered, the moment at which its reply could
        // still touch the queue.
        Until(() => m_core.PayReportsInFlight == 1, "the restore in flight", gameSecondsPerFrame: 0.1);
        AnalyticsUplink.DeleteAllQueued();
        Assert.False(AnalyticsUplink.HasPending);
        // The key itself is gone, not just set to an empty list.
        Assert.False(m_prefs.HasKey(UplinkCore.k_payKey));
        Assert.False(File.Exists(Path.Combine(m_folder, UplinkCore.k_eventsFile)));
        Play(5);
        Assert.False(AnalyticsUplink.HasPending);
    }

    /// <summary>A platform bridge that knows only its device ids.</summary>
    private sealed class IdBridge(string old, string current, string locale) : IPublisherBridge
    {
        /// <summary>
        /// Apart from the ids and the locale, the members do nothing or give empty answers. No
        /// callback passed in here is ever invoked, so code that waits for one would wait forever.
        /// </summary>
        public void firebaseInitComplete() { }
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
        /// There is no sensible empty configuration to return, so a call here fails the test at
        /// once.
        /// </summary>
        public IPublisherDebugConfig getMergeConfigFromHelper(Action<bool> loaded) => throw new NotSupportedException();
        public void makeCrash() { }
        public string getDeviceId() => current;
        public string getLocaleIdentifier() => locale;
        public string getDeviceIdOld() => old;
        public void toogleTestMode() { }
    }

}
