/*
 * Runs the command channel against an HTTP handler that plays back queued replies, with no real
 * network. The constructor points both of the channel's request clients at one Scripted handler
 * and records each status event in m_statuses. A test queues its replies first, starts a routine
 * or call on Cmd, pumps frames until the callback has answered, and then looks at the answer, the
 * recorded requests, the statuses or the engine log. A reply must be queued before its request
 * goes out, because a request that finds the queue empty gets 200 "{}".
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.accounts;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.server;

namespace Orrowin.Game.Tests.services.server;

/// <summary>
/// The command channel over a scripted server: what counts as success, the codes of failures, GET or POST, the
/// cookie, the login forms and the token's time-out, the reward confirmation, and the long poll's replies,
/// address and pacing. The server login state on top of the channel's status.
/// </summary>
public sealed class CmdTests : FoundationTestBase
{
    /// <summary>
    /// The command client adds "app/" to this, the poll client uses it bare, and yet both end up
    /// under /app/.
    /// </summary>
    private const string k_base = "http://127.0.0.1:5080/";

    /// <summary>A server that answers each request with the next scripted reply (200 "{}" when none) and records it.</summary>
    private sealed class Scripted : HttpMessageHandler
    {
        /// <summary>
        /// What a request looked like when it was sent. Query keeps its leading "?" and its
        /// escapes, Cookie is null when the header is absent, and Body is "" for a request without
        /// content.
        /// </summary>
        public sealed record Seen(HttpMethod Method, string Path, string Query, string? Cookie, string Body);

        /// <summary>
        /// Holds factories, not responses, so a reply is built only when its request arrives. The
        /// queue is also the lock under which Requests is written.
        /// </summary>
        private readonly Queue<Func<HttpResponseMessage>> m_replies = new();
        public List<Seen> Requests { get; } = new();

        public void Reply(int status, string body, string? setCookie = null) => Enqueue(() =>
        {
            var r = new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            if (setCookie != null)
            {
                // Added without validation so that the raw text arrives as given, even "", which
                // the cookie test sends on purpose. A null setCookie leaves the header out
                // altogether.
                r.Headers.TryAddWithoutValidation("Set-Cookie", setCookie);
            }
            return r;
        });

        public void Enqueue(Func<HttpResponseMessage> reply)
        {
            lock (m_replies)
            {
                m_replies.Enqueue(reply);
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            // Read before the lock is taken, since an await is not allowed inside a lock.
            string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel);
            Func<HttpResponseMessage>? reply;
            lock (m_replies)
            {
                // Recording and dequeuing share one lock, so the n-th entry of Requests is the
                // request that got the n-th scripted reply.
                Requests.Add(new Seen(request.Method, request.RequestUri!.AbsolutePath, request.RequestUri.Query,
                    request.Headers.TryGetValues("Cookie", out IEnumerable<string>? c) ? string.Join("; ", c) : null, body));
                m_replies.TryDequeue(out reply);
            }
            // The fallback has no "success" field, so a command that receives it counts as failed;
            // tests that look only at the requests can leave their replies unscripted.
            return reply?.Invoke() ?? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{}") };
        }
    }

    private readonly Scripted m_web = new();
    /// <summary>
    /// Stands still until a test calls Advance, so the token time-out can be passed without waiting
    /// for it.
    /// </summary>
    private readonly FakeTimeProvider m_real = new();
    private readonly Cmd m_cmd;
    private readonly List<ConnectStatus> m_statuses = new();

    public CmdTests()
    {
        AuthMgr.Instance.RealTime = m_real;
        AuthMgr.Instance.DeviceUniqueIdentifier = "dev-1";
        // Cmd is reached through its static instance, so its clients are replaced here, before any
        // test sends.
        m_cmd = Cmd.Ins!;
        m_cmd.Server = new WebRequests(new WebEndpoint(new Uri(k_base + "app/")), m_host.MainThread, m_web);
        // Shares m_web with the command client, so commands and polls land in the same Requests
        // list and take replies from the same queue.
        m_cmd.PollServer = new WebRequests(new WebEndpoint(new Uri(k_base)), m_host.MainThread, m_web);
        // Keeps every raised status in order, repeats included, so tests can compare the whole
        // sequence and not just the last state.
        m_cmd.ConnectEvent += m_statuses.Add;
    }

    /// <summary>
    /// Runs one command to its end and returns all the answers its callback got. With post it sends
    /// the form data=x, otherwise a null form, which makes a GET.
    /// </summary>
    private List<(bool Ok, Dictionary<string, string> Reply)> Send(string cmd, bool post)
    {
        var answers = new List<(bool, Dictionary<string, string>)>();
        var form = post ? new List<KeyValuePair<string, string>> { new("data", "x") } : null;
        m_cmd.StartRoutine(m_cmd.SendRequest(cmd, form, (ok, reply) => answers.Add((ok, reply))));
        Assert.True(FramesUntil(() => answers.Count > 0), "the answer of " + cmd);
        // A few frames more, so that a wrong second callback would show up in the list.
        Frames(3);
        return answers;
    }

    /// <summary>
    /// Any non-empty text counts as success, even "0". An empty one fails with the reply's own
    /// code, here -7. A number or a nested object as a value spoils the whole reply, so
    /// {"success":"1","data":{"a":1}} fails with the undefined code. An HTTP error wins over the
    /// body: 503 with success "1" is still httpError:503.
    /// </summary>
    public static TheoryData<int, string, bool, string?> Replies => new()
    {
        { 200, """{"success":"0"}""", true, null },
        { 200, """{"success":"","code":"-7"}""", false, "-7" },
        { 200, """{"cnt":3}""", false, Cmd.k_undefinedCode },
        { 200, """{"success":"1","data":{"a":1}}""", false, Cmd.k_undefinedCode },
        { 200, "[1,2]", false, Cmd.k_undefinedCode },
        { 200, "not json", false, Cmd.k_undefinedCode },
        { 503, """{"success":"1"}""", false, "httpError:503" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_succeeds_only_with_a_non_empty_success_and_every_failure_answers_once_with_its_code(int status, string body, bool ok, string? code)
    {
        m_web.Reply(status, body);
        var answers = Send("check_reward", false);
        Assert.Single(answers);
        Assert.Equal(ok, answers[0].Ok);
        // The successful row has no code to compare.
        if (code != null)
        {
            Assert.Equal(code, Cmd.CodeOf(answers[0].Reply));
        }
    }

    [Fact]
    public void An_unreadable_reply_is_reported_and_a_throwing_callback_is_not_called_again()
    {
        m_web.Reply(200, "{broken");
        Send("check_orders", true);
        // The log line has to name the command, or a parse error could not be traced to its
        // request.
        Assert.Contains(m_engineLog, l => l.Text.Contains("请求服务器[check_orders]结果解析错误", StringComparison.Ordinal));

        m_web.Reply(200, """{"success":"1"}""");
        int calls = 0;
        m_cmd.StartRoutine(m_cmd.SendRequest("check_reward", null, (_, _) =>
        {
            // Counted before the throw, so a second call made by the channel's error handling
            // would raise it to 2.
            calls++;
            throw new InvalidOperationException("the caller broke");
        }));
        Assert.True(FramesUntil(() => calls > 0));
        Frames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_reply_over_the_cap_is_refused_as_no_reply()
    {
        // The JSON around the text takes 14 bytes, so the body is 14 bytes over the cap. It would
        // be a valid success otherwise, so only its size can make it fail.
        m_web.Enqueue(() => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"success\":\"" + new string('a', (int)Cmd.k_maxReplyBytes) + "\"}") });
        var answers = Send("check_reward", false);
        // The status was 200, but the code says 0, the same as if no reply had come.
        Assert.Equal("httpError:0", Assert.Single(answers).Reply["code"]);
    }

    [Fact]
    public void Not_logged_in_on_any_command_drops_the_status_and_tells_the_listeners()
    {
        // Starts from Success, since a drop to NotLogin could not be seen from a channel that was
        // never logged in.
        m_cmd.SetConnectStatus(ConnectStatus.Success);
        m_web.Reply(200, """{"code":"-9001"}""");
        // An ordinary command, not a login: the code -9001 alone changes the status.
        Send("check_reward", false);
        Assert.Equal(ConnectStatus.NotLogin, m_cmd.Connected);
        Assert.Equal([ConnectStatus.Success, ConnectStatus.NotLogin], m_statuses);
    }

    [Fact]
    public void Rewards_and_video_checks_are_GETs_and_the_other_commands_form_POSTs()
    {
        m_cmd.CheckReward((_, _) => { });
        m_cmd.ConsumeReward("r1", (_, _, _) => { });
        m_cmd.CheckOrder((_, _) => { }, "o");
        m_cmd.CheckOrderById("t", (_, _) => { });
        m_cmd.StartRoutine(m_cmd.CheckVideoPlayerEnabled((_, _) => { }));
        m_cmd.LoginDefault((_, _) => { }, "");
        Assert.True(FramesUntil(() => m_web.Requests.Count == 6));
        // ToDictionary throws on a repeated key, so this also proves that the six calls went to
        // six different paths.
        var methods = m_web.Requests.ToDictionary(r => r.Path, r => r.Method.Method);
        Assert.Equal(new Dictionary<string, string>
        {
            ["/app/check_reward"] = "GET",
            ["/app/check_video_ads"] = "GET",
            ["/app/receive_reward"] = "POST",
            ["/app/check_orders"] = "POST",
            ["/app/deliver_order"] = "POST",
            ["/app/login"] = "POST",
        }, methods);
        // The reward's id travels in the field "data".
        Assert.Equal("data=r1", m_web.Requests.Single(r => r.Path == "/app/receive_reward").Body);
    }

    [Fact]
    public void The_cookie_goes_back_as_name_and_value_a_failed_reply_replaces_it_and_an_empty_one_keeps_it()
    {
        m_web.Reply(200, """{"success":"1"}""", "sid=abc; Path=/; HttpOnly");
        Send("check_reward", false);
        Assert.Equal("sid=abc", m_cmd.CurrentCookie);
        m_web.Reply(200, """{"code":"-5"}""", "sid=def; Path=/");
        Send("check_reward", false);
        m_web.Reply(200, """{"success":"1"}""", "");
        Send("check_reward", false);
        // A request's cookie shows what the replies before it left behind, so a fourth request is
        // needed to see that the third reply's empty Set-Cookie changed nothing. The sequence is
        // none, abc, def and again def.
        Send("check_reward", false);
        Assert.Equal([null, "sid=abc", "sid=def", "sid=def"], m_web.Requests.Select(r => r.Cookie));
    }

    [Theory]
    [InlineData("-3003", true)]
    [InlineData("httpError:404", false)]
    public void A_refused_confirmation_counts_as_consumed_only_for_the_already_consumed_code(string code, bool consumed)
    {
        // An HTTP error code comes from the status, while -3003 comes from the body of a 200
        // reply, so the two cases are scripted differently.
        if (code.StartsWith("httpError", StringComparison.Ordinal))
        {
            m_web.Reply(404, "");
        }
        else
        {
            m_web.Reply(200, "{\"code\":\"" + code + "\"}");
        }
        (bool Ok, bool Consumed, string? Message)? answer = null;
        m_cmd.ConsumeReward("r1", (ok, c, m) => answer = (ok, c, m));
        Assert.True(FramesUntil(() => answer != null));
        // The call itself is not ok in either case; only the consumed flag tells a reward that was
        // already taken from one that may still be pending.
        Assert.Equal((false, consumed, "error:" + code), answer);
    }

    /// <summary>
    /// Returns a list, not a dictionary, because the order of the fields is tested too. Each pair
    /// must contain "=", or p[1] throws.
    /// </summary>
    private static List<KeyValuePair<string, string>> FormOf(string body) =>
        body.Split('&').Select(p => p.Split('=')).Select(p => new KeyValuePair<string, string>(WebUtility.UrlDecode(p[0]), WebUtility.UrlDecode(p[1]))).ToList();

    [Fact]
    public void A_token_that_never_comes_logs_in_after_10_s_with_the_device_id_unverified_in_the_fields_order()
    {
        // The backend signs the player in, but its token request never calls back.
        var backend = new TestSignInBackend("player-1") { TokenAnswer = _ => { } }.Install();
        m_web.Reply(200, """{"success":"1"}""");
        (bool Ok, string Code)? answer = null;
        m_cmd.Login((ok, code) => answer = (ok, code));
        Frames(3);
        // Frames alone do not end the wait; only the fake clock's 10.5 s passes the 10 s limit.
        Assert.Empty(m_web.Requests);
        m_real.Advance(TimeSpan.FromSeconds(10.5));
        Assert.True(FramesUntil(() => answer != null));
        Assert.Equal((true, ""), answer);
        var form = FormOf(Assert.Single(m_web.Requests).Body);
        Assert.Equal(["token", "use_default", "additional", .. Cmd.k_loginFields], form.Select(f => f.Key));
        // With no token to send, the field carries the signed-in id player-1, not the dev-1 set in
        // the constructor. Field 3, the first of k_loginFields, repeats it.
        Assert.Equal("player-1", form[0].Value);
        Assert.Equal("true", form[1].Value);
        // Marks a default login that was made although a player is signed in; a signed-out login
        // sends "" here.
        Assert.Equal("NotVerified", form[2].Value);
        Assert.Equal("player-1", form[3].Value);
        Assert.Equal("firebase", form.Single(f => f.Key == "AuthType").Value);
        Assert.Equal("", form.Single(f => f.Key == "SecondType").Value);
        Assert.Equal([ConnectStatus.Connecting, ConnectStatus.Success], m_statuses);
        _ = backend;
    }

    [Fact]
    public void A_token_login_sends_the_token_only_in_the_form_and_logs_it_hidden()
    {
        new TestSignInBackend("player-1").Install();
        m_web.Reply(200, """{"code":"-1001"}""");
        (bool Ok, string Code)? answer = null;
        m_cmd.Login((ok, code) => answer = (ok, code));
        Assert.True(FramesUntil(() => answer != null));
        Assert.Equal((false, "-1001"), answer);
        Assert.Equal(ConnectStatus.NotLogin, m_cmd.Connected);
        Scripted.Seen sent = Assert.Single(m_web.Requests);
        // The token is the form's first field. The next check keeps it out of the address.
        Assert.Equal(TestSignInBackend.TokenOf("player-1"), FormOf(sent.Body)[0].Value);
        Assert.DoesNotContain("player-1", sent.Query, StringComparison.Ordinal);
        string logged = Assert.Single(m_engineLog, l => l.Text.StartsWith("登录信息:", StringComparison.Ordinal)).Text;
        Assert.Contains("\"token\":\"***\"", logged, StringComparison.Ordinal);
        // Searches the whole engine log, since any other line could leak the token as well as the
        // login line.
        Assert.DoesNotContain(m_engineLog, l => l.Text.Contains(TestSignInBackend.k_tokenPrefix, StringComparison.Ordinal));
    }

    // ---- long poll ----

    public static TheoryData<string> RefusedOrders => new()
    {
        "[]",
        "",
        "{\"Cmd\":0}",
        "[{\"Cmd\":0},{\"Cmd\":1.5}]",
        "[{\"Cmd\":\"0\"}]",
        "[{\"Cmd\":0}",
        "[" + string.Join(",", Enumerable.Repeat("{\"Cmd\":0}", Cmd.k_maxOrders + 1)) + "]",
    };

    /// <summary>
    /// Wherever a row can hold one, it contains order 0, whose effect is visible. One bad entry
    /// refuses the whole list: in [{"Cmd":0},{"Cmd":1.5}] even the valid first order must not run.
    /// The last row is one order over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedOrders))]
    public void A_poll_reply_that_is_empty_or_not_a_short_list_of_integer_orders_runs_nothing(string body)
    {
        // Order 0 would set this to 0, so a 5 that stays proves that no order ran.
        Orrowin.foundation.logging.Logger.LastUploadTime = 5;
        m_web.Reply(200, body);
        bool? ok = null;
        m_cmd.StartRoutine(m_cmd.LongPollingRequest("polling", r => ok = r));
        Assert.True(FramesUntil(() => ok != null));
        Assert.Equal(5, Orrowin.foundation.logging.Logger.LastUploadTime);
    }

    [Fact]
    public void A_poll_carries_the_escaped_values_without_cookie_and_clears_the_cool_down_on_order_0()
    {
        // A command stores a cookie first; without it, polls that carry none would prove nothing.
        m_web.Reply(200, """{"success":"1"}""", "sid=abc; Path=/");
        Send("check_reward", false);
        // An unescaped & would end the uid early and a # would cut off the rest of the query.
        new TestSignInBackend("a&b#c d").Install();
        Orrowin.foundation.logging.Logger.LastUploadTime = 5;
        m_web.Reply(200, """[{"Cmd":0,"DataStr":"x"}]""", "sid=zzz; Path=/");
        m_web.Reply(200, "[]");
        bool? ok = null;
        m_cmd.StartRoutine(m_cmd.LongPollingRequest("polling", r => ok = r));
        Assert.True(FramesUntil(() => ok != null));
        Assert.True(ok);
        Assert.Equal(0, Orrowin.foundation.logging.Logger.LastUploadTime);
        // The second poll shows that the cookie set by the first poll's reply is not sent back
        // either.
        ok = null;
        m_cmd.StartRoutine(m_cmd.LongPollingRequest("polling", r => ok = r));
        Assert.True(FramesUntil(() => ok != null));
        Scripted.Seen[] polls = m_web.Requests.Where(r => r.Path == "/app/long/polling").ToArray();
        Assert.Equal(2, polls.Length);
        Assert.All(polls, p => Assert.Null(p.Cookie));
        Assert.StartsWith("?uid=a%26b%23c%20d&hardCode=", polls[0].Query, StringComparison.Ordinal);
        Assert.Contains("&platform=", polls[0].Query, StringComparison.Ordinal);
        Assert.Contains("&version=", polls[0].Query, StringComparison.Ordinal);
        // The command's cookie survives; the sid=zzz from the poll was ignored.
        Assert.Equal("sid=abc", m_cmd.CurrentCookie);
    }

    [Fact]
    public void Failed_polls_wait_1_s_doubling_to_60_s_and_good_ones_at_most_one_a_second()
    {
        // Each wait is fed back in as the previous one, starting from 0. After 32 comes 60 and not
        // 64, and there it stays.
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], Enumerable.Range(0, 8).Aggregate(new List<double>(), (l, _) =>
        {
            l.Add(Cmd.NextRetryWait(l.Count == 0 ? 0 : l[^1]));
            return l;
        }));
        // More failures than the run can use up, so no poll falls through to the default 200.
        for (int i = 0; i < 20; i++)
        {
            m_web.Reply(500, "");
        }
        m_cmd.EnterGame();
        // The second call must not start a second loop, which would show as extra requests in the
        // exact count below.
        m_cmd.EnterGame();
        // 8 s of frames: polls at 0, 1, 3 and 7 s.
        for (int i = 0; i < 8 * 20; i++)
        {
            Frame(0.05);
            // Lets the poll in flight finish before time moves on, so the next wait starts close
            // to its failure.
            FramesUntil(() => !m_cmd.Polling, 5);
        }
        Assert.Equal(4, m_web.Requests.Count);
        // The waits 1, 2 and 4 put the fourth poll at 7 s. Its failure sets the wait to 8, so the
        // fifth would come at about 15 s, after the run.
        Assert.Equal(8, m_cmd.RetryWait);
    }

    // ---- the server login state ----

    [Fact]
    public void The_server_login_mirrors_only_the_last_status_and_signed_out_logs_in_by_default_with_no_additional_text()
    {
        ServerLoginMgr login = ServerLoginMgr.Ins!;
        // Connecting after Success must read as not logged in, so the state follows the latest
        // status and does not remember an earlier success.
        foreach ((ConnectStatus status, bool expected) in new[] { (ConnectStatus.Connecting, false), (ConnectStatus.Success, true), (ConnectStatus.Connecting, false), (ConnectStatus.Success, true), (ConnectStatus.NotLogin, false) })
        {
            m_cmd.SetConnectStatus(status);
            Assert.Equal(expected, login.IsLogin);
        }

        m_web.Reply(200, """{"success":"1"}""");
        var heard = new List<bool>();
        login.Login(heard.Add);
        Assert.True(FramesUntil(() => heard.Count > 0));
        Frames(3);
        Assert.Equal([true], heard);
        var form = FormOf(Assert.Single(m_web.Requests).Body);
        // No sign-in backend is installed here, so the login goes by default with an empty
        // additional field, unlike the NotVerified of a token that timed out.
        Assert.Equal(("true", ""), (form.Single(f => f.Key == "use_default").Value, form.Single(f => f.Key == "additional").Value));
    }

    [Fact]
    public void An_action_waiting_for_the_server_login_runs_once_after_it_and_at_once_when_it_is_there()
    {
        ServerLoginMgr login = ServerLoginMgr.Ins!;
        m_web.Reply(200, """{"success":"1"}""");
        int runs = 0;
        login.CallWhenLogin(() => runs++);
        login.CallWhenLogin(() => runs++);
        Assert.True(FramesUntil(() => runs == 2));
        Frames(5);
        Assert.Equal(2, runs);
        // Both waiting actions shared one login request.
        Assert.Single(m_web.Requests);
        // Already logged in, so the action runs without a further request.
        login.CallWhenLogin(() => runs++);
        Frames(5);
        Assert.Equal(3, runs);
        Assert.Single(m_web.Requests);
    }
}
