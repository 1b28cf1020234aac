/*
 * Drives the development ad server over HTTP in memory, with no socket opened. The first test uses
 * the in-process server that has the control routes: it posts a script of outcomes to ads/control,
 * spends them through ads/engine/load, then reads ads/log. The outcomes form a queue, so the order
 * of the load calls decides which reply each one sees. The second test builds the server without
 * the control switch and checks that the control and log routes answer 404 while the ad route
 * still works.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.Game.Tests.Driver;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The stand-in's ad server over HTTP: its script and log behind the control switch, and what it refuses.</summary>
public sealed class AdsStandInTests
{
    private static Task<HttpResponseMessage> Post(HttpClient http, string path, string body) =>
        http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"), TestContext.Current.CancellationToken);

    private static async Task<string> Text(Task<HttpResponseMessage> response) => await (await response).Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

    [Fact]
    public async Task The_control_queues_checked_outcomes_consumed_in_order_and_the_log_lists_every_request()
    {
        using var server = new AdServerInProcess();
        using var http = new HttpClient(server.Http, disposeHandler: false) { BaseAddress = new Uri(AdServerInProcess.k_address) };

        // A fill of zero seconds, an unknown network name and an unknown reward value are each
        // refused with 400. The accepted call after them leaves one nofill in the engine queue.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(http, "ads/control", "{\"network\":\"mediation\",\"outcomes\":[{\"kind\":\"fill\",\"seconds\":0}]}")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(http, "ads/control", "{\"network\":\"other\",\"outcomes\":[]}")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(http, "ads/control", "{\"network\":\"engine\",\"outcomes\":[{\"kind\":\"fill\",\"reward\":\"twice\"}]}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post(http, "ads/control", "{\"network\":\"engine\",\"outcomes\":[{\"kind\":\"nofill\"}]}")).StatusCode);
        // A cleared script drops what was queued before the new outcomes.
        Task<HttpResponseMessage> queued = Post(http, "ads/control",
            "{\"network\":\"engine\",\"clear\":true,\"outcomes\":[{\"kind\":\"error\",\"status\":503},{\"kind\":\"fill\",\"seconds\":12,\"reward\":\"none\"}]}");
        // The reply counts 2, not 3, so clear dropped the earlier nofill before the error and the
        // fill were added.
        Assert.Equal(2, (int)JsonNode.Parse(await Text(queued))!["queued"]!);

        string load = "{\"appKey\":\"\",\"unit\":\"Android_CN_01\",\"childMode\":false,\"consent\":\"none\",\"personalized\":true}";
        // The first load takes the queued 503, the second the 12-second fill with reward none.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Post(http, "ads/engine/load", load)).StatusCode);
        JsonNode fill = JsonNode.Parse(await Text(Post(http, "ads/engine/load", load)))!;
        Assert.Equal((true, 12d, "none"), ((bool)fill["fill"]!, (double)fill["seconds"]!, (string?)fill["reward"]));
        // With the queue now empty, a load gets the default fill of 15 seconds.
        Assert.Equal(15d, (double)JsonNode.Parse(await Text(Post(http, "ads/engine/load", load)))!["seconds"]!);
        // A body of more than 20,000 characters is refused with 400.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(http, "ads/engine/event", "{\"adId\":\"" + new string('x', 20_000) + "\"}")).StatusCode);

        JsonArray log = JsonNode.Parse(await Text(http.GetAsync("ads/log", TestContext.Current.CancellationToken)))!.AsArray();
        // The three loads are listed, the one answered with 503 included; the control posts and
        // the refused oversized event are not.
        Assert.Equal(["engine load", "engine load", "engine load"], log.Select(e => (string?)e!["network"] + " " + (string?)e["path"]));
        Assert.Equal("Android_CN_01", (string?)log[0]!["body"]!["unit"]);
    }

    [Fact]
    public async Task Without_the_control_switch_the_script_and_the_log_are_not_served()
    {
        WebApplication app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Events:Schedule"] = "" }), h => h.UseTestServer());
        await app.StartAsync(TestContext.Current.CancellationToken);
        try
        {
            using var http = new HttpClient(app.GetTestServer().CreateHandler()) { BaseAddress = new Uri(AdServerInProcess.k_address) };
            Assert.Equal(HttpStatusCode.NotFound, (await Post(http, "ads/control", "{\"network\":\"mediation\"}")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("ads/log", TestContext.Current.CancellationToken)).StatusCode);
            // The init route still answers, which shows that the two 404 replies come from the
            // missing switch and not from a server without ad routes.
            JsonNode init = JsonNode.Parse(await Text(Post(http, "ads/engine/init", "{\"gameId\":\"4400117\"}")))!;
            Assert.True((bool)init["ok"]!);
        }
        finally
        {
            // Runs when an assertion fails too, so the host does not outlive the test.
            await app.DisposeAsync();
        }
    }
}
