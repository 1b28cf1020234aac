/*
 * Runs the ad server client against an in-process server or a fixed-reply handler, so no real
 * network is involved. A test scripts the outcomes for one ad network, sends init or load calls
 * through Answer, and checks both the result and the JSON bodies the server recorded. The client
 * turns each kind of failure, whether a bad reply, an error status, a timeout, an oversized body
 * or a missing address, into a result and not an exception.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Orrowin.DevServer;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>Our ad server's client against the stand-in: the wire form both ways, scripted outcomes, and replies checked whole.</summary>
public sealed class AdServerClientTests : FoundationTestBase
{
    /// <summary>
    /// The arguments go out as childMode, consent and personalized, in that order.
    /// </summary>
    private static readonly AdPrivacy s_adult = new(false, AdPrivacy.k_accept, true);

    /// <summary>
    /// The handler takes the place of the network. ownsWeb hands the web object over to the client,
    /// so the tests dispose only the client and their own server or handler.
    /// </summary>
    private AdServerClient Client(HttpMessageHandler handler, string network = AdServerClient.k_mediation, TimeSpan? timeout = null, string address = AdServerInProcess.k_adServer) =>
        new(new WebRequests(WebEndpoint.FromSetting(address), m_host.MainThread, handler), network, timeout, ownsWeb: true);

    /// <summary>
    /// Runs frames until the callback has delivered, since replies come back by way of the host's
    /// main thread; a plain blocking wait would hold up the frames that the reply needs. Null
    /// stands for "not answered yet", hence the class constraint.
    /// </summary>
    private T Answer<T>(Action<Action<T>> call) where T : class
    {
        T? answer = null;
        call(a => answer = a);
        Assert.True(FramesUntil(() => answer != null), "the client never answered");
        return answer!;
    }

    /// <summary>
    /// Each reply breaks the wire form in its own way: the wrong root, a missing or empty field, a
    /// wrong type such as "30" in quotes, a number out of range (0 or 301 seconds, a delay of 61, a
    /// negative closeAfter), an unknown word for the reward, or an extra field. Unknown fields are
    /// refused, so the parser has to change along with any addition to the form.
    /// </summary>
    public static TheoryData<string> BadReplies => new()
    {
        "[]",
        "not json",
        "{}",
        "{\"fill\":\"yes\"}",
        "{\"fill\":false,\"extra\":1}",
        "{\"fill\":true,\"seconds\":30,\"reward\":\"before\"}",
        "{\"fill\":true,\"adId\":\"\",\"seconds\":30,\"reward\":\"before\"}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":0,\"reward\":\"before\"}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":301,\"reward\":\"before\"}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":\"30\",\"reward\":\"before\"}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":30,\"reward\":\"sometimes\"}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":30,\"reward\":\"after\",\"rewardDelay\":61}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":30,\"closeAfter\":-1,\"reward\":\"before\"}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":30,\"reward\":\"before\",\"price\":3}",
        "{\"fill\":true,\"adId\":\"a\",\"seconds\":30,\"reward\":\"before\",\"showFailure\":\"\"}",
        "{\"fill\":true,\"adId\":{\"deep\":{\"er\":1}},\"seconds\":30,\"reward\":\"before\"}",
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_load_reply_not_of_the_wire_form_is_a_failed_load(string json)
    {
        // A reply that is only partly right gives no partial fill: the outcome is Failed, Fill is
        // null and the error says something.
        AdLoadResult result = AdServerClient.ParseLoad(json);
        Assert.Equal(AdLoadOutcome.Failed, result.Outcome);
        Assert.Null(result.Fill);
        Assert.NotEmpty(result.Error);
    }

    [Fact]
    public void Scripted_loads_come_back_in_order_then_the_default_fill_with_the_privacy_on_every_request()
    {
        using var server = new AdServerInProcess();
        // Outcomes are queued per network and used up one per load. The fifth load below finds the
        // queue empty and gets the default fill: 15 seconds, closeable from 0, reward before.
        server.Ads.Script("mediation",
            new AdsStandIn.Outcome("fill", 30, 3, "after", 2, "auc-7", "Lintrove"),
            AdsStandIn.Outcome.NoFill(),
            AdsStandIn.Outcome.Error(500),
            AdsStandIn.Outcome.ShowFailure("video asset missing"));
        using AdServerClient client = Client(server.Http);
        var child = new AdPrivacy(true, AdPrivacy.k_deny, false);
        AdLoadResult Load() => Answer<AdLoadResult>(done => client.Load(new AdLoadRequest("0a7d5e11", MediationSdk.k_rewardedVideo, child), done));

        AdLoadResult first = Load();
        Assert.Equal(AdLoadOutcome.Filled, first.Outcome);
        // The ad id is chosen by the server, so it is copied from the answer; the comparison then
        // covers all the other fields.
        Assert.Equal(new AdFill(first.Fill!.AdId, 30, 3, AdRewardTiming.After, 2, "auc-7", "Lintrove", null), first.Fill);
        Assert.Equal(AdLoadOutcome.NoFill, Load().Outcome);
        AdLoadResult error = Load();
        Assert.Equal(AdLoadOutcome.Failed, error.Outcome);
        Assert.Contains("500", error.Error);
        // This load counts as filled: the failure text travels inside the fill and does not turn
        // the load itself into a failure.
        Assert.Equal("video asset missing", Load().Fill!.ShowFailure);
        AdFill fallback = Load().Fill!;
        Assert.Equal((15d, 0d, AdRewardTiming.Before, (string?)null), (fallback.Seconds, fallback.CloseAfter, fallback.Reward, fallback.ShowFailure));

        IReadOnlyList<JsonObject> loads = server.Ads.Requests("mediation", "load");
        // Five calls made five requests, so neither the empty answer nor the 500 was retried.
        Assert.Equal(5, loads.Count);
        Assert.All(loads, body =>
        {
            Assert.True((bool)body["childMode"]!);
            Assert.Equal("deny", (string?)body["consent"]);
            Assert.False((bool)body["personalized"]!);
            Assert.Equal("rewardedVideo", (string?)body["unit"]);
        });
        Assert.Empty(server.Ads.Requests("engine", "load"));
    }

    [Fact]
    public void The_init_carries_the_metadata_in_order_and_a_key_the_server_does_not_know_is_refused()
    {
        using var server = new AdServerInProcess();
        using AdServerClient client = Client(server.Http);
        AdMetaPair[] pairs = [new("Facebook_IS_CacheFlag", "VIDEO"), new("EngineAds_COPPA", "false"), new("AppLovin_AgeRestrictedUser", "false")];
        AdInitResult ok = Answer<AdInitResult>(done => client.Init(new AdInitRequest("0a7d5e11", "", false, s_adult, pairs, ["rewardedVideo"]), done));
        AdInitResult refused = Answer<AdInitResult>(done => client.Init(new AdInitRequest("ffffffff", "", false, s_adult, pairs, ["rewardedVideo"]), done));

        Assert.Equal(new AdInitResult(true, ""), ok);
        Assert.False(refused.Ok);
        Assert.Equal("unknown app key", refused.Error);
        JsonObject body = server.Ads.Requests("mediation", "init")[0];
        // The metadata goes out as an array of key and value objects, which keeps the order that
        // the caller gave.
        Assert.Equal(pairs.Select(p => p.Key + "=" + p.Value), body["metadata"]!.AsArray().Select(p => (string?)p!["key"] + "=" + (string?)p["value"]));
        Assert.Equal(["rewardedVideo"], body["adUnits"]!.AsArray().Select(u => (string?)u));
        Assert.Equal("accept", (string?)body["consent"]);
    }

    [Fact]
    public void A_held_load_fails_when_its_time_runs_out()
    {
        using var server = new AdServerInProcess();
        // The server never answers a held load, so only the client's own limit of 300 ms can end
        // it.
        server.Ads.Script("engine", AdsStandIn.Outcome.Hold());
        using AdServerClient client = Client(server.Http, AdServerClient.k_engine, TimeSpan.FromMilliseconds(300));
        AdLoadResult held = Answer<AdLoadResult>(done => client.Load(new AdLoadRequest("", "Android_CN_01", s_adult), done));
        Assert.Equal(AdLoadOutcome.Failed, held.Outcome);
        Assert.True(held.Error.StartsWith("no answer within", StringComparison.Ordinal), held.Error);
        // The default limit is checked as a constant, which spares the test a wait of 15 seconds.
        Assert.Equal(TimeSpan.FromSeconds(15), AdServerClient.k_timeout);
    }

    /// <summary>Answers every request with one body, counting them.</summary>
    private sealed class FixedReply(string body) : HttpMessageHandler
    {
        public int Requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // A handler may be called away from the test's thread, so the count is raised
            // atomically.
            Interlocked.Increment(ref Requests);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
        }
    }

    /// <summary>
    /// Trailing spaces leave the JSON valid, so length alone can fail the second row: the 56-byte
    /// reply plus k_maxReplyBytes spaces is just over the limit.
    /// </summary>
    [Theory]
    [InlineData(0, AdLoadOutcome.Filled)]
    [InlineData(AdServerClient.k_maxReplyBytes, AdLoadOutcome.Failed)]
    public void A_reply_longer_than_64_KB_is_not_read(int padding, AdLoadOutcome expected)
    {
        using var handler = new FixedReply("{\"fill\":true,\"adId\":\"a1\",\"seconds\":30,\"reward\":\"before\"}" + new string(' ', padding));
        using AdServerClient client = Client(handler);
        Assert.Equal(expected, Answer<AdLoadResult>(done => client.Load(new AdLoadRequest("k", "rewardedVideo", s_adult), done)).Outcome);
    }

    [Fact]
    public void Without_an_ad_server_every_call_fails_at_once_and_nothing_leaves_the_machine()
    {
        // This handler would answer any request with success, so the failures below can come only
        // from the client itself, and the count of 0 confirms that nothing was sent.
        using var handler = new FixedReply("{\"ok\":true}");
        using AdServerClient client = Client(handler, address: "");
        Assert.False(client.IsEnabled);
        Assert.False(Answer<AdInitResult>(done => client.Init(new AdInitRequest("k", "", false, s_adult, [], []), done)).Ok);
        Assert.Equal(AdLoadOutcome.Failed, Answer<AdLoadResult>(done => client.Load(new AdLoadRequest("k", "rewardedVideo", s_adult), done)).Outcome);
        Assert.Equal(0, handler.Requests);
    }
}
