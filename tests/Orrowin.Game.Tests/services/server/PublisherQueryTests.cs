/*
 * Checks the publisher queries in Utils, from the address they build to the value they hand to
 * their callback. Serve starts an in-memory development server with the given replies and installs
 * a client for it in the static Game.PublisherWeb, which the queries use. Answer then starts a
 * query, pumps frames until its callback has run and makes sure that it ran once; Text does the
 * same for plain text replies. Serve must come before the query unless a test wants no server at
 * all, and Dispose takes the static client away again.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.services.server;

/// <summary>The publisher's ".php" queries against the stand-in's "Replies", through the game's own client.</summary>
public sealed class PublisherQueryTests : FoundationTestBase
{
    private const string k_base = "http://127.0.0.1/";
    private WebApplication? m_app;
    /// <summary>
    /// Written by the server's request handling, possibly on another thread, hence the lock in
    /// Serve.
    /// </summary>
    private readonly List<string> m_requests = new();

    public override void Dispose()
    {
        // The client goes before the server it talks to, and the static field is cleared so that
        // the next test does not find a disposed client.
        Orrowin.shell.Game.PublisherWeb?.Dispose();
        Orrowin.shell.Game.PublisherWeb = null;
        m_app?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>The stand-in with these replies as the game's publisher server; every query it gets is recorded.</summary>
    private void Serve(Dictionary<string, string?> replies, Action<WebApplication>? extra = null)
    {
        // A reply is plain configuration: the key IsReview becomes "Replies:IsReview".
        m_app = Orrowin.DevServer.DevServer.Build([],
            c => c.AddInMemoryCollection(replies.ToDictionary(r => "Replies:" + r.Key, r => r.Value)),
            h => h.UseTestServer());
        // Added before the test's own middleware, so requests which that one answers by itself are
        // recorded too.
        m_app.Use(async (HttpContext ctx, RequestDelegate next) =>
        {
            lock (m_requests)
            {
                m_requests.Add(ctx.Request.Path + ctx.Request.QueryString);
            }
            await next(ctx);
        });
        // Has to run before the start, when the request pipeline is still open to additions.
        extra?.Invoke(m_app);
        m_app.StartAsync().GetAwaiter().GetResult();
        Orrowin.shell.Game.PublisherWeb = new WebRequests(new WebEndpoint(new Uri(k_base)), null, m_app.GetTestServer().CreateHandler());
    }

    /// <summary>
    /// Starts a query and returns the value its callback got. Null is a valid answer, so a separate
    /// flag tells "answered with null" from "not answered yet". Three more frames give a wrong
    /// second callback time to show up in the count.
    /// </summary>
    private T Answer<T>(Func<Action<T>, Action> ask) where T : class?
    {
        T? got = null;
        bool answered = false;
        int calls = 0;
        ask(v =>
        {
            got = v;
            answered = true;
            calls++;
        })();
        Assert.True(FramesUntil(() => answered, 20), "the query answered");
        Frames(3);
        Assert.Equal(1, calls);
        return got!;
    }

    /// <summary>
    /// The reply is boxed on its way through Answer, so a null text stays apart from a missing
    /// answer.
    /// </summary>
    private string? Text(Func<Action<string?>, Action> ask) => Answer<Box>(box => ask(t => box(new Box(t)))).Text;

    /// <summary>
    /// Lets bool and text answers go through Answer, which takes reference types only. Text is null
    /// for a value that is not a string.
    /// </summary>
    private sealed record Box(object? Value)
    {
        public string? Text => Value as string;
    }

    [Fact]
    public void Every_value_of_the_address_is_percent_encoded_and_dev_follows_the_event_development_mode()
    {
        // The version is static and shared with other tests, so it is kept here and put back in
        // the finally block.
        string version = QoApp.ApplicationVersion;
        try
        {
            // Unescaped, this version would add a dev parameter of its own and turn the rest of
            // the address into a fragment.
            QoApp.ApplicationVersion = "1.2&dev=true#x";
            Orrowin.debug.GameDebugHelper.isEventDevelopMode = true;
            using var web = new WebRequests(new WebEndpoint(new Uri(k_base)));
            string address = Utils.QueryAddress("noticeEnabled", null, web);

            Assert.StartsWith(k_base + "noticeEnabled.php?version=1.2%26dev%3Dtrue%23x&language=", address);
            Assert.EndsWith("&req_channel=Google&platform=Google&hardCode=" + GlobalDefine.Current.hardVersionCode + "&dev=true", address);
            Uri uri = new(address);
            Assert.Equal("", uri.Fragment);
            // The one dev parameter is the real one, from the event development mode; the
            // version's is hidden by its escapes.
            Assert.Single(uri.Query.Split('&'), p => p.StartsWith("dev=", StringComparison.Ordinal));
        }
        finally
        {
            QoApp.ApplicationVersion = version;
            Orrowin.debug.GameDebugHelper.isEventDevelopMode = false;
        }
    }

    /// <summary>
    /// Empty parts are kept: "1::" gives "1", "" and "", joined here as "1||". An empty reply gives
    /// null, not an array with one empty text.
    /// </summary>
    [Theory]
    [InlineData("1:5", "1|5")]
    [InlineData("1::", "1||")]
    [InlineData("", null)]
    public void The_notice_reply_is_split_at_every_colon_and_an_empty_one_is_none(string reply, string? parts)
    {
        Serve(new());
        // The notice text comes from its own service, not from the configured replies.
        m_app!.Services.GetRequiredService<Orrowin.DevServer.NoticeStandIn>().Reply = reply;
        string[]? got = Answer<string[]?>(cb => () => Utils.CheckNoticeStatus(cb, Orrowin.shell.Game.PublisherWeb));
        Assert.Equal(parts, got == null ? null : string.Join("|", got));
    }

    /// <summary>
    /// Items with the wrong number of parts, such as "" or "B:3", are dropped silently, while a
    /// time that is not a whole number logs an error. "X:a:b" has two bad times but logs once. A
    /// reply with only bad items gives an empty list, an empty reply gives null.
    /// </summary>
    [Theory]
    [InlineData("MapA:100:200|MapB:1:2", "MapA 100 200,MapB 1 2", 0)]
    [InlineData("A:1:2||B:3", "A 1 2", 0)]
    [InlineData("X:a:1|A:1:2|Y:1:2.5", "A 1 2", 2)]
    [InlineData("X:a:b", "", 1)]
    [InlineData("", "none", 0)]
    public void World_map_windows_answer_once_with_bad_items_skipped_and_logged(string reply, string expected, int logged)
    {
        Serve(new() { ["CheckWorldMapEvent"] = reply });
        List<Orrowin.liveops.EventWorldMapMgr.EventWorldMapDef>? maps = Answer<List<Orrowin.liveops.EventWorldMapMgr.EventWorldMapDef>?>(cb => () => Utils.CheckWorldMapEvent(cb));
        Assert.Equal(expected, maps == null ? "none" : string.Join(",", maps.Select(m => m.worldMap + " " + m.startTime + " " + m.endTime)));
        Assert.Equal(logged, EngineLines(Orrowin.foundation.logging.EngineLogLevel.Error).Count(l => l.StartsWith("[CheckWorldMapEvent]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only the exact text "false" means the review has passed; "False" does not. The last column,
    /// the IsInReview flag, is set only by "true", so an empty or missing reply answers "in review"
    /// but leaves the flag down.
    /// </summary>
    [Theory]
    [InlineData("false", false, true, false)]
    [InlineData("true", true, false, true)]
    [InlineData("False", true, false, false)]
    [InlineData("", true, false, false)]
    [InlineData(null, true, false, false)]
    public void The_review_check_remembers_a_passed_review_and_counts_anything_else_as_in_review(string? reply, bool inReview, bool stored, bool flag)
    {
        var db = new PersistencyService(new MemoryPreferences());
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IPersistencyService), db) });
        // A null reply starts no server at all, so the query has no client to ask.
        if (reply != null)
        {
            Serve(new() { ["IsReview"] = reply });
        }
        // The key contains the version, so a passed review is remembered for that version only.
        string key = Utils.k_reviewCompletePrefix + QoApp.ApplicationVersion;

        Assert.Equal(inReview, Answer<Box>(cb => () => Utils.CheckInReview(b => cb(new Box(b)))).Value);
        Assert.Equal(stored, db.GetBool(key, false));
        Assert.Equal(flag, Utils.IsInReview);

        if (stored)
        {
            // The second question must be answered from the stored value, so the number of
            // requests may not grow.
            int sent = m_requests.Count;
            Assert.Equal(false, Answer<Box>(cb => () => Utils.CheckInReview(b => cb(new Box(b)))).Value);
            Assert.Equal(sent, m_requests.Count);
            Assert.Contains("通过审核不需要请求", EngineLines(Orrowin.foundation.logging.EngineLogLevel.Log));
        }
    }

    [Fact]
    public void Timed_bundles_and_the_video_switch_hand_on_the_reply_and_none_when_the_server_fails()
    {
        Serve(new() { ["QueryTimedBundle"] = "[{\"id\":\"a\"}]", ["CheckRewardVideo"] = "" });
        Assert.Equal("[{\"id\":\"a\"}]", Text(cb => () => Utils.RequestTimeBundleDefinition(cb)));
        // The video switch is a routine of its caller's; an empty reply stays empty.
        Assert.Equal("", Text(cb => () => SceneAttachment.AttachRoutine(Utils.CheckRewardVideo(cb))));

        // With no client, both queries must answer null, which callers can tell from the empty
        // text a working server may send.
        Orrowin.shell.Game.PublisherWeb!.Dispose();
        Orrowin.shell.Game.PublisherWeb = null;
        Assert.Null(Text(cb => () => SceneAttachment.AttachRoutine(Utils.CheckRewardVideo(cb))));
        Assert.Null(Text(cb => () => Utils.RequestTimeBundleDefinition(cb)));
    }

    [Theory]
    [InlineData("big")]
    [InlineData("not-utf8")]
    [InlineData("503")]
    public void An_oversized_unreadable_or_failed_reply_is_none(string kind)
    {
        Serve(new(), app => app.Use(async (HttpContext ctx, RequestDelegate next) =>
        {
            // Only the bundle query gets the bad reply; other paths go on to the normal server.
            if (ctx.Request.Path != "/QueryTimedBundle.php")
            {
                await next(ctx);
                return;
            }
            // The big reply is one byte over the cap, the smallest size that has to be refused.
            IResult reply = kind switch
            {
                "big" => Results.Text(new string('a', (int)Utils.k_maxQueryReplyBytes + 1), "text/plain"),
                "not-utf8" => Results.Bytes(new byte[] { 0x5B, 0xC3, 0x28, 0x5D }, "text/plain"),
                _ => Results.StatusCode(503),
            };
            await reply.ExecuteAsync(ctx);
        }));
        Assert.Null(Text(cb => () => Utils.RequestTimeBundleDefinition(cb)));
    }
}
