/*
 * Runs the event manager's fetch end to end: the constructor starts an in-process event service,
 * points the manager's four web clients at it and loads the design data. A test sets the service's
 * schedule or replies, calls Fetch, which steps frames until the load has ended, and then reads
 * the manager's static state, the cached text and the requests the service saw. Device and service
 * keep separate clocks that start equal, so a test that moves time must move both. The last tests
 * hand made-up replies straight to the reading methods, without a request.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.Engine.Web;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.time;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.shell;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>
/// The live-event fetch through the game's own clients against the stand-in event service (in process, on a
/// fake clock that agrees with the device's): the sources in order, the acceptance, the cached copy, the novice
/// event and the replies that must change nothing.
/// </summary>
public sealed class EventFetchTests : TimeTestBase
{
    private const string k_origin = "http://127.0.0.1/";
    private const long k_frostTeaser = -86400;
    /// <summary>
    /// Seconds from a run's start to its end, 7 days; Schedule subtracts it to place a start that
    /// gives the wanted end.
    /// </summary>
    private const long k_frostEnd = 604800;

    private readonly FakeTimeProvider m_serverTime;
    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_handler;
    private readonly TimerService m_timer;
    private int m_saves;

    public EventFetchTests()
    {
        m_serverTime = new FakeTimeProvider(new DateTimeOffset(m_device.Now));
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Events:Schedule"] = "" }), h =>
        {
            h.UseTestServer();
            // The service takes its time from this provider, so its idea of now and the device's
            // agree until a test moves one of them.
            h.ConfigureServices(s => s.AddSingleton<TimeProvider>(m_serverTime));
        });
        m_app.StartAsync().GetAwaiter().GetResult();
        m_handler = m_app.GetTestServer().CreateHandler();
        m_timer = BootTimerService();
        // Starts the tests with a confirmed clock, on which an ended cached copy is dropped.
        m_timer.MarkRemoteTimeClear();
        // The novice event is off here so that LoadEvent goes to the servers; the test about it
        // replaces this object.
        GlobalDefine.Current = new GlobalDefine { enabled = true, initalEventEnabeld = false, initalEventDuration = 3600 };
        // The order matters: the main base, the development base, the second server and the root
        // that holds the delivery list.
        QoEventServers.Use(new QoEventServers(Client("product/"), Client("dev/"), Client("aws/product/"), Client("")));
        QoEventManager.SavePlayerData = () => m_saves++;
        DesignData.LoadAllNow();
        LevelDataManager.LoadSheet();
    }

    /// <summary>
    /// The manager lets go of its clients before the server behind them is stopped, and the base
    /// class cleans up last because the device and timer come from it.
    /// </summary>
    public override void Dispose()
    {
        QoEventServers.Release();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        MatchObjectDefinition.ResetStaticFields();
        base.Dispose();
    }

    /// <summary>
    /// The trailing slash in a path keeps its last segment when a file name is resolved against it.
    /// The clients share one handler, so requests reach the test server without a network socket.
    /// </summary>
    private WebRequests Client(string path) => new(new WebEndpoint(new Uri(k_origin + path)), null, m_handler);

    private EventStandIn Stand => m_app.Services.GetRequiredService<EventStandIn>();

    private long Now => m_device.Now.ToUnixTime();

    private string CachedText => m_prefs.GetString(QoEventManager.CACHED_EVENT_KEY, "");

    /// <summary>A fetch, run until it has ended.</summary>
    private void Fetch()
    {
        QoEventManager.LoadEvent();
        // The load advances with the game's frames, so they are stepped here; a load that hangs
        // fails with its own message.
        Assert.True(FramesUntil(() => !QoEventManager.IsEventLoadInProgress()), "the fetch did not end");
    }

    /// <summary>The answer of an awaited event that has come already.</summary>
    private static QoEventDefinition? Answered(Task<QoEventDefinition?> answer)
    {
        Assert.True(answer.IsCompletedSuccessfully);
        return answer.GetAwaiter().GetResult();
    }

    /// <summary>Game time in the longest frames the engine takes.</summary>
    private void GameSeconds(double seconds)
    {
        // Adding thirds of a second may overshoot the asked time by about one frame, so callers
        // keep well away from a limit: 1200 and 1900 around 1800.
        for (double t = 0; t < seconds; t += 1.0 / 3)
        {
            Frame(1.0 / 3);
        }
    }

    private bool Logged(string text) => m_engineLog.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    private int LoggedCount(string text) => m_engineLog.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Frost run <paramref name="id"/> ending <paramref name="endsIn"/> seconds from now.</summary>
    private void Schedule(string id, long endsIn) => Stand.SetSchedule([new EventStandIn.Run("Frost", id, Now + endsIn - k_frostEnd)]);

    [Fact]
    public void A_failing_first_server_gives_way_to_the_second_whose_record_is_installed_saved_and_cached_once()
    {
        Schedule("Frost_1", 3600);
        Stand.Fail("product", 1);

        Fetch();

        Assert.Equal(QoEventManager.EventFetchStatus.Success, QoEventManager.eventFetchStatus);
        Assert.Equal(("Frost_1", EventState.Live), (QoEventManager.CurrentDefinition!.GetID(), QoEventManager.CurrentDefinition.GetEventState()));
        // The keys are sorted and then reversed, so this shows which servers were asked, not in
        // what order.
        Assert.Equal(["product", "aws"], Stand.Requests.Keys.Order(StringComparer.Ordinal).Reverse());
        Assert.False(Logged(QoEventManager.k_fetchFailedLine));
        string query = Stand.Seen.First();
        Assert.StartsWith("/product/getEvent.php?version=", query);
        Assert.EndsWith("&platform=" + Orrowin.Engine.Platform.DeviceInfo.PlatformName + "&eventVer=2&channel=MAIN", query);
        Assert.Contains("\"Frost_1\"", CachedText);
        Assert.Equal((1, 1), (QoEventManager.userEventData.Count, m_saves));
        Assert.True(QoEventManager.OnLoadEvent().IsCompletedSuccessfully);

        // The same record again: one save record, no second save.
        Fetch();
        Assert.Equal((1, 1), (QoEventManager.userEventData.Count, m_saves));
    }

    [Fact]
    public void In_the_event_development_mode_the_development_base_is_asked_first()
    {
        Schedule("Frost_1", 3600);
        // The flag is static and would leak into other tests, so it is reset even when the fetch
        // fails.
        Orrowin.debug.GameDebugHelper.isEventDevelopMode = true;
        try
        {
            Fetch();
        }
        finally
        {
            Orrowin.debug.GameDebugHelper.isEventDevelopMode = false;
        }

        Assert.StartsWith("/dev/getEvent.php?", Stand.Seen.Single());
        Assert.True(Logged("使用开发服配置测试活动"));
        Assert.Equal("Frost_1", QoEventManager.CurrentDefinition?.GetID());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void With_both_servers_empty_the_delivery_lists_record_is_taken_only_when_it_ends_after_the_hosts_date_plus_age(long beyond, bool taken)
    {
        // A blank reply counts as no event, which sends the search on to the second server and
        // then to the list.
        Stand.SetReply("product", " ");
        Stand.SetReply("aws", " ");
        Stand.SetHeaders(0, 30);
        // The host's date plus an age of 30 s gives a limit of Now + 30. A record ending at Now +
        // 31 is taken, one ending at exactly Now + 30 is not.
        Schedule("Frost_1", 30 + beyond);

        Fetch();

        Assert.Equal(2, Stand.Seen.Count(q => q.Contains("getEvent.php", StringComparison.Ordinal)));
        Assert.Single(Stand.Seen, q => q.StartsWith("/event_product.json?version=", StringComparison.Ordinal));
        if (taken)
        {
            Assert.Equal("Frost_1", QoEventManager.CurrentDefinition?.GetID());
            Assert.True(Logged("通过AWS-CDN获取到活动数据"));
        }
        else
        {
            Assert.Null(QoEventManager.CurrentDefinition);
            Assert.Equal(QoEventManager.EventFetchStatus.Error, QoEventManager.eventFetchStatus);
            Assert.True(Logged("!!未获取到活动信息"));
            Assert.Null(Answered(QoEventManager.OnLoadEvent()));
        }
    }

    [Fact]
    public void An_ended_record_is_fetched_once_more_and_installed_when_it_comes_again()
    {
        Schedule("Frost_1", -10);

        Fetch();

        // The first server is asked both times; the repeated answer is then accepted as it is,
        // already finished, and the retry counter is back at 0.
        Assert.Equal(2, Stand.Requests["product"]);
        Assert.Equal(1, LoggedCount(QoEventManager.k_retryLine));
        Assert.Equal(EventState.Finished, QoEventManager.CurrentDefinition!.GetEventState());
        Assert.Equal(0, QoEventManager.retry);
        Assert.True(QoEventManager.ShouldTryFetchNewEvent());
    }

    public static TheoryData<string, long, bool, bool> CachedCopies => new()
    {
        // record, ends in, server time confirmed, used
        { "Frost_1", -10, true, false },
        { "Frost_1", -10, false, true },
        { "Frost_1", 3600, true, true },
        { QoLiveEventResponse.k_noviceEventId, 3600, true, false },
    };

    [Theory]
    [MemberData(nameof(CachedCopies))]
    public void The_cached_copy_is_dropped_when_it_ended_or_is_the_novice_event_on_a_confirmed_clock_and_kept_otherwise(string id, long endsIn, bool confirmed, bool used)
    {
        // The run starts so that it ends endsIn seconds from now. The novice row has the same
        // Frost content under the novice id, so the id alone decides it.
        QoLiveEventResponse record = QoLiveEventJson.Parse(Stand.Stamp("Frost", id, Now + endsIn - k_frostEnd, k_origin)!);
        QoEventManager.UpdateLocalEventCached(record);
        if (!confirmed)
        {
            // Takes back the constructor's confirmation. Without a confirmed clock the ended copy
            // is kept, as the second row expects.
            m_timer.MarkRemoteTimeDirty();
        }

        QoLiveEventResponse? cached = QoEventManager.QueryEventFromCached();

        Assert.Equal(used, cached != null);
        Assert.Equal(used, cached?.IsCached ?? false);
        Assert.Equal(used, CachedText.Length > 0);
    }

    [Fact]
    public void The_novice_event_waits_for_its_threshold_behind_one_trigger_and_is_never_cached()
    {
        GlobalDefine.Current = new GlobalDefine { enabled = true, initalEventEnabeld = true, initalEventDuration = 3600 };
        for (int i = 0; i < 3; i++)
        {
            QoEventManager.LoadEvent();
            Frames(2);
            // Three loads are made and the second is set to failed, so the third starts from an
            // error; still just one trigger may exist.
            QoEventManager.SetEventFetchStatus(i == 1 ? QoEventManager.EventFetchStatus.Error : QoEventManager.eventFetchStatus);
        }
        Assert.Single(m_host.FindAll<Component_InitalEvent>());
        Task<QoEventDefinition?> waiting = QoEventManager.OnLoadEvent();
        Assert.False(waiting.IsCompleted);
        Frames(90);
        Assert.Single(m_host.FindAll<Component_InitalEvent>());

        // The camp's saved statistics reach the novice record's threshold: the trigger starts the event and goes.
        LevelDataManager.LevelData[Globals.k_homeLevelID].HomeStats = new Orrowin.save.records.SaveData_HomeStats { m_dragonPower = 20 };
        Frames(90);

        Assert.Empty(m_host.FindAll<Component_InitalEvent>());
        QoEventDefinition novice = QoEventManager.CurrentDefinition!;
        Assert.Same(novice, Answered(waiting));
        // Teaser and start are the same second, so there is no countdown, and the end is the start
        // plus the configured 3600 s.
        Assert.Equal((QoLiveEventResponse.k_noviceEventId, Now, Now, Now + 3600),
            (novice.GetID(), novice.liveEventResponse.TeaserStartDateTimestamp, novice.liveEventResponse.StartDateTimestamp, novice.liveEventResponse.EndDateTimestamp));
        Assert.True(QoEventManager.initalEventStarted);
        Assert.Equal("", CachedText);
        Assert.Empty(Stand.Seen);

        // Started 100 s before a later start of the game: the same run, from its start.
        QoEventManager.ClearCurrentEvent();
        QoEventManager.initalEventStartTime = Now - 100;
        QoEventManager.LoadEvent();
        // The end counts from the kept start: -100 + 3600 = 3500. No frame is run, so LoadEvent
        // must install the event within the call.
        Assert.Equal((Now - 100, Now + 3500), (QoEventManager.CurrentDefinition!.liveEventResponse.StartDateTimestamp, QoEventManager.CurrentDefinition.liveEventResponse.EndDateTimestamp));
        Assert.Equal("", CachedText);

        // Over: the servers are asked.
        m_device.Advance(3600);
        // Both clocks move, or the service would lag the device by an hour. The novice run is now
        // 3700 s old and past its 3600.
        m_serverTime.Advance(TimeSpan.FromSeconds(3600));
        QoEventManager.ClearCurrentEvent();
        Fetch();
        Assert.Contains(Stand.Seen, q => q.Contains("getEvent.php", StringComparison.Ordinal));
    }

    [Fact]
    public void With_events_off_or_after_a_failed_fetch_the_awaited_event_is_none()
    {
        GlobalDefine.Current = new GlobalDefine { enabled = false };
        QoEventManager.LoadEvent();
        // With events switched off the load still reads as in progress, yet a waiting caller gets
        // null at once and no request is sent.
        Assert.True(QoEventManager.IsEventLoadInProgress());
        Assert.Null(Answered(QoEventManager.OnLoadEvent()));
        Assert.Empty(Stand.Seen);

        GlobalDefine.Current = new GlobalDefine { enabled = true, initalEventEnabeld = false };
        QoEventManager.ClearCurrentEvent();
        foreach (string b in EventStandIn.k_bases)
        {
            Stand.Fail(b, -1);
        }
        QoEventManager.LoadEvent();
        Task<QoEventDefinition?> waiting = QoEventManager.OnLoadEvent();
        Assert.False(waiting.IsCompleted);
        Assert.True(FramesUntil(() => waiting.IsCompleted));
        Assert.Null(Answered(waiting));
        Assert.True(Logged(QoEventManager.k_fetchFailedLine + "url=" + k_origin + "product/<br>msg=获取活动配置文件" + k_origin + "product/ 失败,错误代码:500"));
    }

    [Fact]
    public void A_resume_fetches_at_most_once_per_half_hour_of_game_time_and_not_in_the_first()
    {
        Schedule("Frost_1", 3600);
        GameSeconds(1200);

        Orrowin.foundation.framework.SceneAttachment.AttachRoutine(QoEventManager.WaitAndFetchEventData());
        Frames(10);
        Assert.Empty(Stand.Seen);

        // 1200 + 700 = 1900 s passes the half hour of 1800, so the next resume may fetch.
        GameSeconds(700);
        Orrowin.foundation.framework.SceneAttachment.AttachRoutine(QoEventManager.WaitAndFetchEventData());
        Assert.True(FramesUntil(() => QoEventManager.IsEventLoaded()));
        int asked = Stand.Seen.Count;

        // With the event cleared, the time since the last fetch is what holds the third resume
        // back.
        QoEventManager.ClearCurrentEvent();
        Orrowin.foundation.framework.SceneAttachment.AttachRoutine(QoEventManager.WaitAndFetchEventData());
        Frames(10);
        Assert.Equal(asked, Stand.Seen.Count);
    }

    [Fact]
    public void A_stored_debug_event_is_asked_for_by_name_until_its_end_has_passed()
    {
        // The debug times are given in local time, the end before the start: an end in 5 hours and
        // a start an hour ago.
        DateTime local = m_device.Now.ToLocalTime();
        QoEventManager.SetDebugEvent("Frost", local.AddHours(5), local.AddHours(-1));

        Fetch();

        QoLiveEventResponse debug = QoEventManager.CurrentDefinition!.liveEventResponse;
        Assert.Equal("/product/queryEvent.php?eventName=Frost&eventVer=2", Stand.Seen.Single());
        Assert.Equal((Now - 3600, Now - 3600, Now + 5 * 3600), (debug.TeaserStartDateTimestamp, debug.StartDateTimestamp, debug.EndDateTimestamp));

        // Ending the debug event brings the normal schedule back, and after the next fetch its
        // stored name is gone.
        QoEventManager.EndDebugEvent();
        Schedule("Frost_2", 3600);
        Fetch();
        Assert.Equal("Frost_2", QoEventManager.CurrentDefinition!.GetID());
        Assert.False(Orrowin.save.storage.PlayerPrefs.Store.HasKey(QoEventManager.DebugEventName));
    }

    /// <summary>A server that takes every request and never answers.</summary>
    private sealed class SilentHandler : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The delay ends by cancellation, which throws; the line after it is there so that the
            // method has no path without a result.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new OperationCanceledException();
        }
    }

    [Fact]
    public void A_debug_query_that_is_never_answered_ends_failed_after_its_time_out()
    {
        WebRequests Silent() => new(new WebEndpoint(new Uri(k_origin + "product/")), null, new SilentHandler());
        QoEventServers.Use(new QoEventServers(Silent(), Silent(), Silent(), Silent()));
        DateTime local = m_device.Now.ToLocalTime();
        Task<QoEventDefinition?> waiting = QoEventManager.OnLoadEvent();

        QoEventManager.DebugLoadEvent("Frost", local.AddHours(5), local.AddHours(-1));
        // Taken after the call, so the measured time may come out a little short; the check allows
        // a second for this.
        DateTime sent = DateTime.UtcNow;

        // The time-out is the web client's, on the real clock: a busy machine may end it late, never early.
        Assert.True(FramesUntil(() => !QoEventManager.IsEventLoadInProgress(), 120));
        Assert.True((DateTime.UtcNow - sent).TotalSeconds >= QoEventManager.k_queryTimeout.TotalSeconds - 1);
        Assert.Equal(QoEventManager.EventFetchStatus.Error, QoEventManager.eventFetchStatus);
        Assert.Null(Answered(waiting));
    }

    /// <summary>A stamped Frost record of run "Frost_9" changed by <paramref name="change"/>.</summary>
    private string Changed(Action<JsonObject> change)
    {
        // The run began 100 s ago, so unchanged it would be live, and the change alone makes it a
        // bad record.
        JsonObject record = JsonNode.Parse(Stand.Stamp("Frost", "Frost_9", Now - 100, k_origin)!)!.AsObject();
        change(record);
        return record.ToJsonString();
    }

    private static JsonArray Tiers(JsonObject r) => r["RewardData"]!["Tiers"]!.AsArray();

    public static TheoryData<string, bool> Replies => new()
    {
        // reply, falls back to the cached copy (else: refused at acceptance)
        { "bad json", true },
        { "empty", true },
        { "2 MiB", true },
        { "no RewardData", false },
        { "two tiers", false },
        { "falling thresholds", false },
        { "Quantity 1000000", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_bad_reply_stores_nothing_and_keeps_the_previous_event(string reply, bool fallsBack)
    {
        Schedule("Frost_1", 3600);
        Fetch();
        QoEventDefinition previous = QoEventManager.CurrentDefinition!;
        string cached = CachedText;
        // The other two sources keep failing, so the outcome depends on the first server's reply
        // and the cached copy.
        Stand.Fail("aws", -1);
        Stand.Fail("cdn", -1);
        // The broken text is cut off inside an object, and 2 << 20 makes a description of
        // 2,097,152 characters. In the swapped thresholds the nodes are cloned because a JSON node
        // that already has a parent cannot be put under another.
        Stand.SetReply("product", reply switch
        {
            "bad json" => "{\"ID\": \"Frost_9\", " + new string('x', 300),
            "empty" => " ",
            "2 MiB" => Changed(r => r["Description"] = new string('d', 2 << 20)),
            "no RewardData" => Changed(r => r.Remove("RewardData")),
            "two tiers" => Changed(r => Tiers(r).RemoveRange(2, Tiers(r).Count - 2)),
            "falling thresholds" => Changed(r => (Tiers(r)[0]!["Tier"], Tiers(r)[1]!["Tier"]) = (Tiers(r)[1]!["Tier"]!.DeepClone(), Tiers(r)[0]!["Tier"]!.DeepClone())),
            _ => Changed(r => r["GachaData"]!["GachaTierMap"]!["small"]!["Items"]![0]!["Quantity"] = 1_000_000),
        });

        Fetch();

        Assert.Equal("Frost_1", QoEventManager.CurrentDefinition!.GetID());
        Assert.Equal(cached, CachedText);
        Assert.Equal(["Frost_1"], QoEventManager.userEventData.Select(d => d.m_eventId));
        // Replies that cannot be read as a record lead to the cached copy and a success. A record
        // that is read but refused ends in an error and leaves the very same definition in place.
        if (fallsBack)
        {
            Assert.Equal(QoEventManager.EventFetchStatus.Success, QoEventManager.eventFetchStatus);
            Assert.True(QoEventManager.CurrentDefinition.liveEventResponse.IsCached);
        }
        else
        {
            Assert.Equal(QoEventManager.EventFetchStatus.Error, QoEventManager.eventFetchStatus);
            Assert.Same(previous, QoEventManager.CurrentDefinition);
            Assert.True(Logged(QoEventDefinition.k_failedToParsePrefix));
        }
    }

    /// <summary>
    /// The kept response is cut to 120 characters: the second body has 201 and gives 120, the third
    /// has 53 and stays whole. An empty body is a success without an event.
    /// </summary>
    public static TheoryData<int, string, bool, string, int> EventReplies => new()
    {
        // status, body, outcome success, message start, response length
        { 200, "", true, QoEventManager.k_noEventMessage, 0 },
        { 200, "[" + new string('1', 200), false, QoEventManager.k_jsonErrorPrefix, 120 },
        { 200, "{\"ID\": \"A\", \"platformMinVersion\": {\"android\": \"1.0\"}}", false, QoLiveEventResponse.k_initFailedPrefix, 53 },
        { 500, "oops", false, "获取活动配置文件" + k_origin + " 失败,错误代码:500", 0 },
    };

    [Theory]
    [MemberData(nameof(EventReplies))]
    public void An_event_query_reply_that_gives_no_record_says_why(int status, string body, bool success, string message, int response)
    {
        // A status of 500 is reported without its body: the response stays empty although the
        // reply has a text.
        var reply = new WebResult { Success = status == 200, StatusCode = status, Text = body };

        Assert.Null(QoEventManager.ReadEventReply(k_origin, reply, out QoEventManager.LoadEventErrorInfo outcome));

        Assert.Equal((k_origin, success, response), (outcome.url, outcome.success, outcome.response.Length));
        Assert.StartsWith(message, outcome.msg);
    }

    /// <summary>
    /// The first row has an unreadable date and no age, the second a good date with an unreadable
    /// age, so each shows its own failure.
    /// </summary>
    [Theory]
    [InlineData("yesterday", null)]
    [InlineData("Mon, 01 Jun 2026 09:00:00 GMT", "soon")]
    public void A_delivery_list_with_an_unreadable_date_or_age_gives_nothing(string date, string? age)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["date"] = date };
        if (age != null)
        {
            headers["age"] = age;
        }
        // The list is well formed, an array whose element is the record as text, so the null must
        // come from the headers.
        string list = new JsonArray(Stand.Stamp("Frost", "Frost_1", Now, k_origin)).ToJsonString();

        Assert.Null(QoEventManager.ReadDeliveryList(new WebResult { Success = true, StatusCode = 200, Text = list, Headers = headers }, out string? error));
        Assert.NotNull(error);
    }
}
