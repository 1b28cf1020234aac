/*
 * Tests the development command server over HTTP, hosted in memory by ASP.NET Core's TestServer.
 * InitializeAsync builds and starts the server before a test, and the test then works from two
 * sides: it sends requests through Client and Send, and it reaches into the running CommandStandIn
 * to queue rewards and orders, set switches and read what was recorded. Sessions are carried by
 * hand: Session cuts the cookie out of a login's reply and the test passes it to later calls. The
 * control test builds a second server of its own, because it needs another configuration.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.services.server;

/// <summary>The command server's stand-in: sessions from verified and default logins, rewards consumed once, held polls, the switches and the log.</summary>
public sealed class CommandStandInTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so tests can use it
    /// without a null check.
    /// </summary>
    private WebApplication m_app = null!;
    private HttpMessageHandler m_handler = null!;

    public async ValueTask InitializeAsync()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], null, h => h.UseTestServer());
        await m_app.StartAsync();
        m_handler = m_app.GetTestServer().CreateHandler();
    }

    public async ValueTask DisposeAsync() => await m_app.DisposeAsync();

    private CommandStandIn Commands => m_app.Services.GetRequiredService<CommandStandIn>();

    /// <summary>
    /// The handler is shared by all clients of the test, so disposing a client must leave it open.
    /// The base address needs its closing slash, or "login" would replace "app" and not follow it.
    /// </summary>
    private HttpClient Client() => new(m_handler, disposeHandler: false) { BaseAddress = new Uri("http://127.0.0.1:5080/app/") };

    /// <summary>
    /// Sends a GET without form fields and a POST with them. Reading the reply as text to text
    /// throws on a number or nested value, so each call also checks that the server writes every
    /// value as a string. The HTTP status is not looked at.
    /// </summary>
    private static async Task<(Dictionary<string, string> Reply, string? Cookie)> Send(HttpClient client, string cmd, string? cookie, params (string, string)[] form)
    {
        using var request = new HttpRequestMessage(form.Length == 0 ? HttpMethod.Get : HttpMethod.Post, cmd);
        if (form.Length > 0)
        {
            request.Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        }
        if (cookie != null)
        {
            request.Headers.Add("Cookie", cookie);
        }
        using HttpResponseMessage response = await client.SendAsync(request);
        // Single throws if the reply sets more than one cookie.
        string? set = response.Headers.TryGetValues("Set-Cookie", out IEnumerable<string>? values) ? values.Single() : null;
        return (JsonSerializer.Deserialize<Dictionary<string, string>>(await response.Content.ReadAsStringAsync())!, set);
    }

    /// <summary>
    /// Checks the cookie's exact form and returns the part a client sends back: "sid=ab-1; Path=/"
    /// gives "sid=ab-1".
    /// </summary>
    private static string Session(string? setCookie)
    {
        Assert.NotNull(setCookie);
        Assert.Matches("^sid=[A-Za-z0-9_-]+; Path=/$", setCookie);
        return setCookie![..setCookie.IndexOf(';')];
    }

    [Fact]
    public async Task A_verified_login_takes_each_reward_once_and_a_default_login_gets_none()
    {
        using HttpClient client = Client();
        string token = m_app.Services.GetRequiredService<IdentityStandIn>().IssueForTests("u1");
        // Queued for the uid before any session exists; the verified login of u1 finds it later.
        Commands.QueueReward("u1", "r1", "{\"gems\":5}");

        // Without a session the answer is -9001, and a token the identity service did not issue
        // gives -1001.
        Assert.Equal("-9001", (await Send(client, "check_reward", null)).Reply["code"]);
        Assert.Equal("-1001", (await Send(client, "login", null, ("token", "forged"))).Reply["code"]);
        var (login, set) = await Send(client, "login", null, ("token", token), ("ClientId", "u1"));
        Assert.Equal("1", login["success"]);
        string sid = Session(set);

        var rewards = (await Send(client, "check_reward", sid)).Reply;
        Assert.Equal("1", rewards["cnt"]);
        Assert.Contains("r1", rewards["data"], StringComparison.Ordinal);
        Assert.Equal("1", (await Send(client, "receive_reward", sid, ("data", "r1"))).Reply["success"]);
        // Taking the same reward again is answered with its own code, so a client can tell
        // "already taken" from other failures.
        Assert.Equal("-3003", (await Send(client, "receive_reward", sid, ("data", "r1"))).Reply["code"]);
        Assert.Equal("0", (await Send(client, "check_reward", sid)).Reply["cnt"]);

        // Anyone who knows a uid can log in by default: such a session is unverified and gets nothing.
        Commands.QueueReward("u1", "r2", "{}");
        string byDefault = Session((await Send(client, "login", null, ("token", "u1"), ("use_default", "true"), ("additional", ""))).Cookie);
        Assert.Equal("0", (await Send(client, "check_reward", byDefault)).Reply["cnt"]);
        // The refusal is -3004 and not -3003: r2 is still there, but this session may not take it.
        Assert.Equal("-3004", (await Send(client, "receive_reward", byDefault, ("data", "r2"))).Reply["code"]);

        // False sorts before true, so the verified session comes first. The forged login left no
        // session.
        Assert.Equal([("u1", true), ("u1", false)], Commands.Sessions.OrderBy(s => !s.Verified));
        // Three logins sent a token, and none of the recorded requests may show it.
        Assert.All(Commands.Requests, r => Assert.DoesNotContain(r.Fields, f => f.Key == "token"));
    }

    [Fact]
    public async Task A_poll_is_held_until_an_order_comes_for_its_uid_and_each_route_answers_its_switches()
    {
        using HttpClient client = Client();
        // Not awaited, since the reply comes only after an order is queued further down.
        Task<string> poll = client.GetStringAsync("long/polling?uid=u1&hardCode=1&platform=p&version=v");
        // Without this wait the orders could be queued before the poll arrives, and holding would
        // not be tested.
        await WaitFor(() => Commands.HeldPolls == 1);
        Commands.QueueOrder("u2", 0);
        // Leaves time for an order for u2 to reach the wrong poll, if it were going to.
        await Task.Delay(100);
        Assert.False(poll.IsCompleted);
        Commands.QueueOrder("u1", 1, 2);
        // Orders queued together arrive in one reply and in their order.
        Assert.Equal("[{\"Cmd\":1},{\"Cmd\":2}]", await poll.WaitAsync(TimeSpan.FromSeconds(10)));

        Commands.Switches["check_reward"].FailWith = 503;
        using (HttpResponseMessage failed = await client.GetAsync("check_reward"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);
        }
        Commands.Switches["check_video_ads"].Drop = true;
        // Only a failure is required here; the type of exception a dropped connection gives is
        // left open.
        await Assert.ThrowsAnyAsync<Exception>(() => client.GetAsync("check_video_ads"));
    }

    /// <summary>
    /// Checks every 10 ms and fails the test after 10 s, so a condition that never comes true
    /// cannot hang the run.
    /// </summary>
    private static async Task WaitFor(Func<bool> done)
    {
        DateTime until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            await Task.Delay(10);
        }
    }
    [Fact]
    public async Task The_reward_control_seeds_rewards_picks_each_failure_once_and_lists_what_was_consumed()
    {
        // Builds its own server with Control:Enabled set, because the shared one is built without
        // extra configuration.
        await using WebApplication app = Orrowin.DevServer.DevServer.Build([],
            c => Microsoft.Extensions.Configuration.MemoryConfigurationBuilderExtensions.AddInMemoryCollection(c, new Dictionary<string, string?> { ["Control:Enabled"] = "true" }),
            h => h.UseTestServer());
        await app.StartAsync();
        using var client = new HttpClient(app.GetTestServer().CreateHandler()) { BaseAddress = new Uri("http://127.0.0.1:5080/app/") };
        // The control routes lie beside /app/, so they need a client with another base address.
        using var control = new HttpClient(app.GetTestServer().CreateHandler()) { BaseAddress = new Uri("http://127.0.0.1:5080/control/rewards/") };
        string token = app.Services.GetRequiredService<IdentityStandIn>().IssueForTests("u1");
        // The query names the owner, id, command and message; the body becomes the reward's data
        // unchanged.
        using (HttpResponseMessage seeded = await control.PostAsync("seed?uid=u1&id=r1&cmd=Item&msg=Hello", new StringContent("[{\"id\":\"Egg_Crimson\",\"num\":1}]")))
        {
            Assert.Equal(HttpStatusCode.OK, seeded.StatusCode);
        }
        string sid = Session((await Send(client, "login", null, ("token", token))).Cookie);

        // Every value a text: "data" holds the records' JSON text, each record's "data" its command's.
        var reply = (await Send(client, "check_reward", sid)).Reply;
        Assert.Equal(("1", "1"), (reply["success"], reply["cnt"]));
        // "data" is itself JSON text, so it has to be parsed a second time.
        var record = Assert.Single(JsonSerializer.Deserialize<List<Dictionary<string, string>>>(reply["data"])!);
        Assert.Equal(("r1", "Item", "Hello", "[{\"id\":\"Egg_Crimson\",\"num\":1}]"), (record["id"], record["cmd"], record["msg"], record["data"]));

        (await control.PostAsync("fail?mode=BadCount", null)).Dispose();
        Assert.Equal("abc", (await Send(client, "check_reward", sid)).Reply["cnt"]);
        (await control.PostAsync("fail?mode=BadData", null)).Dispose();
        Assert.Equal("not json", (await Send(client, "check_reward", sid)).Reply["data"]);
        // Each chosen failure spoils one reply only: the third check is normal again and the
        // reward is still pending.
        Assert.Equal("1", (await Send(client, "check_reward", sid)).Reply["cnt"]);
        (await control.PostAsync("fail?mode=Http500", null)).Dispose();
        // Sent by hand because Send would parse the body as JSON and does not return the status.
        using (var request = new HttpRequestMessage(HttpMethod.Get, "check_reward"))
        {
            request.Headers.Add("Cookie", sid);
            Assert.Equal(HttpStatusCode.InternalServerError, (await client.SendAsync(request)).StatusCode);
        }

        // The reply is dropped after the reward was consumed: the client hears nothing, the server has it taken.
        (await control.PostAsync("fail?mode=DropAfterConsume", null)).Dispose();
        await Assert.ThrowsAnyAsync<Exception>(() => Send(client, "receive_reward", sid, ("data", "r1")));
        Assert.Equal("[\"r1\"]", await control.GetStringAsync("consumed?uid=u1"));
        // The retry is answered as already taken, which is how a client learns that its lost
        // request had worked.
        Assert.Equal("-3003", (await Send(client, "receive_reward", sid, ("data", "r1"))).Reply["code"]);
        using HttpResponseMessage bad = await control.PostAsync("fail?mode=Sometimes", null);
        // An unknown mode is refused, not ignored, so a typing error in a test cannot pass as "no
        // failure".
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }
}
