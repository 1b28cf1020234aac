/*
 * Runs the dev server in memory and lets the client classes talk to it through its test handler,
 * so no network port is used. Each test that needs the server calls Start once with its switches,
 * builds a probe or SDK on the returned handler, and then checks the answers together with the
 * request counts in ProbeStandIn. The counts show whether the client really asked or used what it
 * had.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.DevServer;
using Orrowin.Engine.Web;
using Orrowin.services;
using Orrowin.services.server;

namespace Orrowin.Game.Tests.services;

/// <summary>The probe and remote-values stand-ins, and the desktop's remote values over them with their 10-minute cache.</summary>
public sealed class CloudStandInTests : IDisposable
{
    private const string k_server = "http://127.0.0.1:5080/";
    private static readonly DateTimeOffset k_serverNow = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Two clocks, so that a test can age the client's cache without moving the date the server
    /// reports.
    /// </summary>
    private readonly FakeTimeProvider m_serverTime = new(k_serverNow);
    private readonly FakeTimeProvider m_clientTime = new(k_serverNow);
    private WebApplication? m_app;

    /// <summary>
    /// The address test never calls Start, so there may be no app. Dispose is synchronous and
    /// therefore blocks until the server is down.
    /// </summary>
    public void Dispose() => m_app?.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private HttpMessageHandler Start(Dictionary<string, string?> config)
    {
        m_app = DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config), h =>
        {
            h.UseTestServer();
            h.ConfigureServices(s => s.AddSingleton<TimeProvider>(m_serverTime));
        });
        // The server must be running before its handler can carry requests.
        m_app.StartAsync().GetAwaiter().GetResult();
        return m_app.GetTestServer().CreateHandler();
    }

    /// <summary>
    /// Status and date are independent: the 503 row still expects a readable date, and the bad-date
    /// rows still expect 200. An empty FailWith counts as no failure.
    /// </summary>
    public static TheoryData<string, string, int, bool> ProbeSwitches => new()
    {
        // switch, its value, status, a readable date
        { "Probe:FailWith", "", 200, true },
        { "Probe:FailWith", "503", 503, true },
        { "Probe:BadDate", "true", 200, false },
        { "Probe:BadDate", "Mon, 32 Foo 2026 99:00:00 GMT", 200, false },
    };

    [Theory]
    [MemberData(nameof(ProbeSwitches))]
    public async Task The_probe_answers_the_stand_ins_clock_unless_a_switch_says_otherwise(string name, string value, int status, bool readable)
    {
        HttpMessageHandler handler = Start(new() { [name] = value });
        using var probe = new NetworkProbe(k_server + "probe", handler);
        WebResult answer = await probe.AskAsync(0);

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal(readable ? k_serverNow.UtcDateTime : null, NetworkProbe.DateOf(answer));
        Assert.Equal(1, ProbeStandIn.Of(m_app!).Probes);
    }

    /// <summary>
    /// Requests go through the test handler, while the cache's age is measured on the client clock.
    /// </summary>
    private DesktopCloudSdk Sdk(HttpMessageHandler handler, string crashFile) =>
        new(new LocalCrashLog(crashFile), () => new WebRequests(DesktopCloudSdk.RemoteEndpoint(k_server + "remoteconfig/"), null, handler), m_clientTime);

    [Fact]
    public async Task Remote_values_are_fetched_once_in_ten_minutes_and_answered_once_activated()
    {
        HttpMessageHandler handler = Start(new() { ["RemoteConfig:Entries:welcome"] = "Hello", ["RemoteConfig:Entries:limit"] = "7" });
        using DesktopCloudSdk sdk = Sdk(handler, Path.Combine(Path.GetTempPath(), "unused-crash.log"));
        // The three keys cover the cases: welcome has a default and a server value, limit only a
        // server value, other only a default.
        sdk.SetRemoteDefaults(new Dictionary<string, object> { ["welcome"] = "Hi", ["other"] = 1.5 });

        Assert.True(await sdk.FetchRemoteAsync(FirebaseMgr.k_remoteCacheExpiration));
        // A fetch alone changes nothing visible; the default is answered until ActivateFetched.
        // Afterwards the number 1.5 reads as text and an unknown key as null.
        Assert.Equal("Hi", sdk.RemoteValue("welcome"));
        sdk.ActivateFetched();
        Assert.Equal(("Hello", "7", "1.5", null), (sdk.RemoteValue("welcome"), sdk.RemoteValue("limit"), sdk.RemoteValue("other"), sdk.RemoteValue("none")));

        // One second before expiry the fetch succeeds without a request, so the count stays at 1.
        // One more second reaches the limit exactly, and that already counts as expired.
        m_clientTime.Advance(FirebaseMgr.k_remoteCacheExpiration - TimeSpan.FromSeconds(1));
        Assert.True(await sdk.FetchRemoteAsync(FirebaseMgr.k_remoteCacheExpiration));
        Assert.Equal(1, ProbeStandIn.Of(m_app!).ValueRequests);
        m_clientTime.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await sdk.FetchRemoteAsync(FirebaseMgr.k_remoteCacheExpiration));
        Assert.Equal(2, ProbeStandIn.Of(m_app!).ValueRequests);
    }

    [Fact]
    public async Task A_failed_fetch_keeps_the_values_answered_and_is_asked_again_next_time()
    {
        HttpMessageHandler handler = Start(new() { ["RemoteConfig:FailWith"] = "500" });
        using DesktopCloudSdk sdk = Sdk(handler, Path.Combine(Path.GetTempPath(), "unused-crash.log"));
        sdk.SetRemoteDefaults(new Dictionary<string, object> { ["welcome"] = "Hi" });

        Assert.False(await sdk.FetchRemoteAsync(FirebaseMgr.k_remoteCacheExpiration));
        sdk.ActivateFetched();
        Assert.Equal("Hi", sdk.RemoteValue("welcome"));
        // The clock has not moved, so the second request shows that a failure doesn't start the
        // ten-minute wait.
        Assert.False(await sdk.FetchRemoteAsync(FirebaseMgr.k_remoteCacheExpiration));
        Assert.Equal(2, ProbeStandIn.Of(m_app!).ValueRequests);
    }

    /// <summary>
    /// The two config.example rows differ only in scheme; plain http passes for the IPv4 and IPv6
    /// loopback addresses, and an empty address leaves the endpoint off.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("http://config.example/", false)]
    [InlineData("https://config.example/", true)]
    [InlineData("http://127.0.0.1:5080/remoteconfig/", true)]
    [InlineData("http://[::1]:5080/remoteconfig/", true)]
    public void Remote_values_come_over_https_or_from_this_machine_only(string address, bool on) =>
        Assert.Equal(on, DesktopCloudSdk.RemoteEndpoint(address).IsEnabled);
}
