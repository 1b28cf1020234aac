/*
 * Checks the web client against an in-memory transport, without a real network. A test gives
 * FakeServer a reply function, passes it to WebRequests as the handler, and then looks at the
 * WebResult and at the requests kept in Seen. Failures such as a bad status, a timeout or a
 * refused address come back as results with Success false, not as exceptions. The awaited methods
 * hand back their result directly, while the callback form delivers it through the host's main
 * thread queue and so needs host.Step to be called.
 */
using System.Net;
using System.Text;
using Orrowin.Engine.Web;

namespace Orrowin.Engine.Tests;

/// <summary>
/// The clients here get their transport from outside and do not own it, so one handler can serve
/// several of them.
/// </summary>
public sealed class WebRequestsTests
{
    /// <summary>Answers with a function of the request, keeping each request and its body.</summary>
    private sealed class FakeServer(Func<HttpRequestMessage, string, CancellationToken, Task<HttpResponseMessage>> reply) : HttpMessageHandler
    {
        /// <summary>
        /// Requests in the order their bodies were read; the tests that index into it await one
        /// call before starting the next.
        /// </summary>
        public readonly List<(HttpRequestMessage Request, string Body)> Seen = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The body is read while the request is still being sent, so a test can check it later
            // without needing the content to be readable then. A request without content, such as
            // a GET, is kept with an empty string.
            string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            // Requests may overlap, as in the callback test, and List does not allow adding from
            // two threads at once.
            lock (Seen)
            {
                Seen.Add((request, body));
            }
            return await reply(request, body, cancellationToken);
        }
    }

    /// <summary>
    /// The slash at the end matters: by the usual rules for relative addresses "x" then lands below
    /// app/, while without it the last segment would be replaced.
    /// </summary>
    private static readonly WebEndpoint s_server = new(new Uri("https://logs.example.test/app/"));

    private static HttpResponseMessage Text(HttpStatusCode status, string text)
    {
        var r = new HttpResponseMessage(status) { Content = new StringContent(text, Encoding.UTF8, "text/plain") };
        // A fixed Date header gives the test of WebResult.Date a known value to compare with.
        r.Headers.Date = new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
        return r;
    }

    [Fact]
    public async Task Get_returns_body_status_and_headers()
    {
        var server = new FakeServer((req, _, _) => Task.FromResult(Text(HttpStatusCode.OK, "true")));
        using var web = new WebRequests(s_server, handler: server);
        WebResult r = await web.GetAsync("checkVersion.php?version=12&platform=LinuxPlayer");
        Assert.True(r.Success, r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("true", r.Text);
        Assert.Equal("true"u8.ToArray(), r.Bytes);
        Assert.Equal(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero), r.Date);
        // Only the start is compared, because StringContent adds the charset after the media type.
        Assert.StartsWith("text/plain", r.Header("Content-Type"));
        Assert.Equal("https://logs.example.test/app/checkVersion.php?version=12&platform=LinuxPlayer", server.Seen[0].Request.RequestUri!.ToString());
    }

    [Fact]
    public async Task A_given_transport_outlives_a_client_that_shares_it()
    {
        var server = new FakeServer((_, _, _) => Task.FromResult(Text(HttpStatusCode.OK, "true")));
        var shared = new DisposeWatch(server);
        using var kept = new WebRequests(s_server, handler: shared);
        // Disposing this client must leave the shared handler open; otherwise the request made
        // through the other client below would fail.
        new WebRequests(s_server, handler: shared).Dispose();
        Assert.False(shared.Disposed);
        WebResult r = await kept.GetAsync("x");
        Assert.True(r.Success, r.Error);
    }

    /// <summary>
    /// Notes that it was disposed and then passes the call on, so the inner handler is closed as it
    /// would be without the watch.
    /// </summary>
    private sealed class DisposeWatch(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        public bool Disposed { get; private set; }

        protected override void Dispose(bool disposing)
        {
            Disposed = true;
            base.Dispose(disposing);
        }
    }

    [Theory]
    [InlineData(HttpStatusCode.NotFound)]
    [InlineData(HttpStatusCode.InternalServerError)]
    public async Task A_status_other_than_2xx_fails_with_the_status_and_body(HttpStatusCode status)
    {
        var server = new FakeServer((_, _, _) => Task.FromResult(Text(status, "oops")));
        using var web = new WebRequests(s_server, handler: server);
        WebResult r = await web.GetAsync("x");
        // An error status still yields a full result: the code and body stay readable beside
        // Success, and the error text names the code.
        Assert.False(r.Success);
        Assert.Equal((int)status, r.StatusCode);
        Assert.Equal("oops", r.Text);
        Assert.Contains(((int)status).ToString(), r.Error);
    }

    [Fact]
    public async Task Form_and_multipart_posts_carry_their_fields_and_files()
    {
        var server = new FakeServer((_, _, _) => Task.FromResult(Text(HttpStatusCode.OK, "{}")));
        using var web = new WebRequests(s_server, handler: server);
        await web.PostFormAsync("netlog", new Dictionary<string, string> { ["log"] = "[当地时间]a&b=c\nline2", ["uid"] = "42" });
        (HttpRequestMessage form, string formBody) = server.Seen[0];
        Assert.Equal(HttpMethod.Post, form.Method);
        Assert.Equal("application/x-www-form-urlencoded", form.Content!.Headers.ContentType!.MediaType);
        // Form encoding writes a space as + where EscapeDataString gives %20, hence the
        // replacement. The & and = inside the value must become %26 and %3D, or the server would
        // read them as the start of further fields. The fields are expected in the order they were
        // added.
        Assert.Equal("log=" + Uri.EscapeDataString("[当地时间]a&b=c\nline2").Replace("%20", "+") + "&uid=42", formBody);

        await web.PostMultipartAsync("upload", new Dictionary<string, string> { ["uid"] = "42" },
            new[] { new WebFile("file", "save.bin", new byte[] { 1, 2, 3 }) },
            new WebRequestOptions(Headers: new Dictionary<string, string> { ["X-Game"] = "orrowin" }));
        (HttpRequestMessage multi, string multiBody) = server.Seen[1];
        Assert.Equal("multipart/form-data", multi.Content!.Headers.ContentType!.MediaType);
        // The names are expected without quotes, the way MultipartFormDataContent writes simple
        // names.
        Assert.Contains("name=uid", multiBody);
        Assert.Contains("filename=save.bin", multiBody);
        // Headers from the options go on the request itself, not on its content.
        Assert.Equal("orrowin", multi.Headers.GetValues("X-Game").Single());
    }

    [Fact]
    public async Task The_session_cookie_of_one_reply_goes_with_the_next_requests()
    {
        var server = new FakeServer((req, _, _) =>
        {
            HttpResponseMessage r = Text(HttpStatusCode.OK, "ok");
            if (req.RequestUri!.AbsolutePath.EndsWith("login"))
            {
                // FakeServer takes the place of the handler that would normally keep cookies, so
                // the client has to read this header and send the cookie back itself.
                r.Headers.Add("Set-Cookie", "PHPSESSID=abc123; path=/");
            }
            return Task.FromResult(r);
        });
        using var web = new WebRequests(s_server, handler: server);
        await web.GetAsync("before");
        await web.PostFormAsync("login", new Dictionary<string, string> { ["cmd"] = "login" });
        await web.GetAsync("check_reward");
        Assert.False(server.Seen[0].Request.Headers.Contains("Cookie"));
        // Index 2 is the request after the login. Only the name and value go back; the path
        // attribute is an instruction to the client and is not sent.
        Assert.Equal("PHPSESSID=abc123", server.Seen[2].Request.Headers.GetValues("Cookie").Single());
    }

    [Fact]
    public async Task A_slow_reply_times_out_and_a_transport_error_is_a_failure()
    {
        var slow = new FakeServer(async (_, _, cancel) =>
        {
            // Passing the token on lets the 50 ms timeout end this wait at once; without it the
            // fake would sit out the full 30 seconds.
            await Task.Delay(TimeSpan.FromSeconds(30), cancel);
            return Text(HttpStatusCode.OK, "late");
        });
        using var web = new WebRequests(s_server, handler: slow);
        WebResult r = await web.GetAsync("slow", new WebRequestOptions(Timeout: TimeSpan.FromMilliseconds(50)));
        Assert.False(r.Success);
        Assert.True(r.TimedOut);
        // No reply arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, r.StatusCode);

        var broken = new FakeServer((_, _, _) => throw new HttpRequestException("connection refused"));
        using var web2 = new WebRequests(s_server, handler: broken);
        WebResult e = await web2.GetAsync("x");
        Assert.False(e.Success);
        // TimedOut tells the two failures apart: a broken connection leaves it false and passes
        // the transport's message on in Error.
        Assert.False(e.TimedOut);
        Assert.Contains("connection refused", e.Error);
    }

    /// <summary>
    /// A null base address switches the client off, which shows as Disabled. The other cases have a
    /// working endpoint, but ask for another host, another scheme or nothing at all; they are
    /// refused without being marked Disabled.
    /// </summary>
    [Theory]
    [InlineData(null, "anything")]
    [InlineData("https://logs.example.test/", "https://elsewhere.test/steal")]
    [InlineData("https://logs.example.test/", "file:///etc/passwd")]
    [InlineData("https://logs.example.test/", "")]
    public async Task Requests_off_the_endpoint_fail_fast_without_network(string? baseAddress, string url)
    {
        var server = new FakeServer((_, _, _) => Task.FromResult(Text(HttpStatusCode.OK, "ok")));
        using var web = new WebRequests(WebEndpoint.FromSetting(baseAddress), handler: server);
        WebResult r = await web.GetAsync(url);
        Assert.False(r.Success);
        Assert.Equal(baseAddress == null, r.Disabled);
        Assert.False(string.IsNullOrEmpty(r.Error));
        // The fake would have answered OK, so the empty list is the proof that the refusal came
        // before sending.
        Assert.Empty(server.Seen);
    }

    [Fact]
    public void Callbacks_run_on_the_main_thread_during_a_frame()
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        // The test's own thread calls host.Step below, so it plays the main thread that callbacks
        // must run on.
        int mainThread = Environment.CurrentManagedThreadId;
        var server = new FakeServer(async (_, _, _) =>
        {
            // Lets the reply finish later instead of within the call, so it has to find its way
            // back to the main thread.
            await Task.Yield();
            return Text(HttpStatusCode.OK, "pong");
        });
        using var web = new WebRequests(s_server, host.MainThread, server);
        WebResult? got = null;
        int thread = 0;
        web.Get("ping", r =>
        {
            got = r;
            thread = Environment.CurrentManagedThreadId;
        });
        web.Get("ping", _ => { }); // a second request does not disturb the first
        // The reply comes from the thread pool: wait on real time, as long as a busy machine may need.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The callback runs inside host.Step, so the loop must keep stepping while it waits. The
        // sleep gives the reply real time to arrive, and the manual clock moves only through
        // Advance. If nothing comes within 20 seconds the loop ends and the null check fails.
        while (got == null && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(2);
            clock.Advance(0.016);
            host.Step();
        }
        Assert.NotNull(got);
        Assert.Equal("pong", got!.Text);
        Assert.Equal(mainThread, thread);

        using var off = new WebRequests(WebEndpoint.Off, host.MainThread);
        WebResult? refused = null;
        off.Get("x", r => refused = r);
        Assert.Null(refused); // even a refusal arrives in a frame, never inside the call
        // A single step is enough: with the endpoint off there is no reply to wait for, only a
        // queued refusal.
        host.Step();
        Assert.True(refused!.Disabled);
    }

    [Fact]
    public void A_callback_that_throws_on_its_reply_is_logged_and_called_again_with_the_request_failed_and_the_frame_goes_on()
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        var errors = new List<string>();
        var crashes = new List<string>();
        host.ErrorReported += errors.Add;
        // The two events are collected apart, because a failing callback should reach the error
        // log but not count as an exception of the frame.
        host.ExceptionReported += (_, where) => crashes.Add(where);
        var server = new FakeServer((_, _, _) => Task.FromResult(Text(HttpStatusCode.OK, "{\"a\":\"\\ud800\"}")));
        using var web = new WebRequests(s_server, host.MainThread, server);
        var seen = new List<WebResult>();
        web.Get("event/list", r =>
        {
            seen.Add(r);
            // Throws only on the successful result. The second call carries the failure and
            // returns normally, which lets the loop below see two results and stop.
            if (r.Success)
            {
                throw new InvalidOperationException("Cannot read invalid UTF-16 JSON text as string.");
            }
        });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (seen.Count < 2 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(2);
            clock.Advance(0.016);
            host.Step();
        }

        // The same callback first gets the real reply and then a failed result, so a caller that
        // only cleans up on failure still gets its chance.
        Assert.Equal([true, false], seen.Select(r => r.Success));
        Assert.Contains("could not be handled", seen[1].Error, StringComparison.Ordinal);
        // One line for the whole event, naming the method and address so the request can be found
        // from the log.
        string line = Assert.Single(errors);
        Assert.Contains("GET event/list", line, StringComparison.Ordinal);
        Assert.Contains("counts as failed", line, StringComparison.Ordinal);
        Assert.Empty(crashes);
    }

    [Theory]
    [InlineData(10, 100, true)]
    [InlineData(10, 5, false)]
    public async Task Download_streams_the_body_reports_progress_and_refuses_more_than_allowed(int length, long maxBytes, bool ok)
    {
        // ByteArrayContent knows its length, so the reply declares 10 bytes up front and the limit
        // can be checked before the body is read.
        var server = new FakeServer((_, _, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[length]) }));
        using var web = new WebRequests(s_server, handler: server);
        using var sink = new MemoryStream();
        var seen = new List<(long Got, long? Total)>();
        WebResult r = await web.DownloadAsync("bundles/1/a", sink, (got, total) => seen.Add((got, total)), maxBytes);
        Assert.Equal(ok, r.Success);
        // The body goes to the sink alone; Bytes stays empty even when the download succeeds.
        Assert.Empty(r.Bytes);
        if (ok)
        {
            Assert.Equal(length, sink.Length);
            // The last progress report must show the whole body received, with the declared length
            // as the total.
            Assert.Equal((length, (long?)length), seen[^1]);
        }
        else
        {
            Assert.Contains("announces", r.Error);
            // With 10 bytes declared and 5 allowed, the refusal comes before anything is written,
            // so the caller's stream is left empty.
            Assert.Equal(0, sink.Length);
        }
    }
}
