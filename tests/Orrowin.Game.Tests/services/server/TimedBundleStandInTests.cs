using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.services.server;

/// <summary>The stand-in's timed-bundle list: its configured bundles with times made from "StartIn"/"EndIn", its failure switches and its count.</summary>
public sealed class TimedBundleStandInTests : IAsyncLifetime
{
    /// <summary>
    /// Time stands still here, so expected times are plain sums: a StartIn of -60 must come back as
    /// 1,799,999,940.
    /// </summary>
    private readonly FakeTimeProvider m_clock = new(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
    private WebApplication m_app = null!;
    private HttpMessageHandler m_handler = null!;

    public async ValueTask InitializeAsync()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Replies:QueryTimedBundle:0:Id"] = "Spring",
            ["Replies:QueryTimedBundle:0:StartIn"] = "-60",
            ["Replies:QueryTimedBundle:0:EndIn"] = "3600",
            ["Replies:QueryTimedBundle:0:RewardItems:0:PrefabName"] = "Egg_Crimson",
            ["Replies:QueryTimedBundle:0:RewardItems:0:Amount"] = "2",
            ["Replies:QueryTimedBundle:0:RewardItems:0:isInCamp"] = "true",
        }), h =>
        {
            h.UseTestServer();
            h.ConfigureServices(s => s.AddSingleton<TimeProvider>(m_clock));
        });
        await m_app.StartAsync();
        m_handler = m_app.GetTestServer().CreateHandler();
    }

    public async ValueTask DisposeAsync() => await m_app.DisposeAsync();

    private TimedBundleStandIn Stand => m_app.Services.GetRequiredService<TimedBundleStandIn>();

    private async Task<(HttpStatusCode Status, string Body)> Get()
    {
        // The handler serves several requests, so disposing the client must leave it open. It
        // hands requests straight to the in-memory server; the address only completes the relative
        // path, and no port is opened.
        using var client = new HttpClient(m_handler, disposeHandler: false) { BaseAddress = new Uri("http://127.0.0.1:5080/") };
        using HttpResponseMessage reply = await client.GetAsync("app/queryTimedBundle?version=1");
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_list_turns_start_and_end_into_unix_times_and_the_switches_fail_it_as_told()
    {
        (HttpStatusCode status, string body) = await Get();
        Assert.Equal(HttpStatusCode.OK, status);
        JsonElement bundle = JsonDocument.Parse(body).RootElement.EnumerateArray().Single();
        Assert.Equal("Spring", bundle.GetProperty("Id").GetString());
        Assert.Equal(1_800_000_000 - 60, bundle.GetProperty("StartTime").GetInt64());
        Assert.Equal(1_800_000_000 + 3600, bundle.GetProperty("EndTime").GetInt64());
        JsonElement reward = bundle.GetProperty("RewardItems")[0];
        Assert.Equal((2, true), (reward.GetProperty("Amount").GetInt32(), reward.GetProperty("isInCamp").GetBoolean()));

        Stand.FailWith = 503;
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get()).Status);
        // FailWith goes back to 0 first, so the next two replies are shaped by Reply alone. Both
        // still carry a body to judge: nothing at all, then text that does not parse.
        Stand.FailWith = 0;
        Stand.Reply = "empty";
        Assert.Equal((HttpStatusCode.OK, ""), await Get());
        Stand.Reply = "malformed";
        string broken = (await Get()).Body;
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(broken));
        // One good list, one 503, one empty body and one malformed body make four, so failed
        // requests count too.
        Assert.Equal(4, Stand.Requests);
    }
}
