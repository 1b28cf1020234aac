using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.platform.ads;
using Orrowin.services.ads.video;

namespace Orrowin.Benchmarks;

/// <summary>
/// The mediation network over real loopback HTTP to a small local ad server of our wire form. <see cref="InitLoadShow"/>:
/// a new SDK's init, its first load up to the availability, a show played through at once and its reward, with every
/// step's report taken by the server (goal: a few milliseconds, bound by the loopback round trips).
/// <see cref="ParseFill"/>: one fill reply checked whole.
/// </summary>
[MemoryDiagnoser]
public class MediationLoopbackBenchmarks
{
    private const string k_fill = "{\"fill\":true,\"adId\":\"a1\",\"seconds\":30,\"closeAfter\":0,\"reward\":\"before\",\"rewardDelay\":0,\"auctionId\":\"auc\",\"adNetwork\":\"Demo\"}";

    private ManualClock m_clock = null!;
    private GameHost m_host = null!;
    private HttpListener m_listener = null!;
    private CancellationTokenSource m_stop = null!;
    private string m_base = "";
    private int m_events;

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        m_base = "http://127.0.0.1:" + port + "/ads/";
        m_listener = new HttpListener();
        m_listener.Prefixes.Add(m_base);
        m_listener.Start();
        m_stop = new CancellationTokenSource();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!m_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await m_listener.GetContextAsync();
            }
            catch (Exception) when (m_stop.IsCancellationRequested)
            {
                return;
            }
            using (var reader = new StreamReader(ctx.Request.InputStream))
            {
                await reader.ReadToEndAsync();
            }
            string path = ctx.Request.Url!.AbsolutePath;
            if (path.EndsWith("/event", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref m_events);
            }
            byte[] body = Encoding.UTF8.GetBytes(path.EndsWith("/load", StringComparison.Ordinal) ? k_fill : "{\"ok\":true}");
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
    }

    private void Step()
    {
        m_clock.Advance(1.0 / 60.0);
        m_host.Step();
    }

    [Benchmark]
    public bool InitLoadShow()
    {
        var client = new AdServerClient(new WebRequests(WebEndpoint.FromSetting(m_base), m_host.MainThread), AdServerClient.k_mediation, ownsWeb: true);
        using var sdk = new MediationSdk(client, static () => new AdPrivacy(false, AdPrivacy.k_accept, true), static (_, action) => action(),
            static (request, ended) =>
            {
                ended(VideoPanelEnd.Completed);
                return new VideoPanelHandle(static _ => { });
            });
        bool rewarded = false;
        sdk.onRewardedVideoAdRewardedEvent += _ => rewarded = true;
        int eventsBefore = Volatile.Read(ref m_events);
        sdk.setMetaData("EngineAds_COPPA", "false");
        sdk.init("0a7d5e11", MediationSdk.k_rewardedVideo);
        while (!sdk.isRewardedVideoAvailable())
        {
            Step();
            Thread.Yield();
        }
        sdk.showRewardedVideo();
        // opened, started, ended, rewarded, closed, one at a time; then the next load.
        while (!rewarded || Volatile.Read(ref m_events) - eventsBefore < 5 || !sdk.isRewardedVideoAvailable())
        {
            Step();
            Thread.Yield();
        }
        return rewarded;
    }

    [Benchmark]
    public AdLoadOutcome ParseFill() => AdServerClient.ParseLoad(k_fill).Outcome;

    [GlobalCleanup]
    public void Cleanup()
    {
        m_stop.Cancel();
        m_listener.Stop();
        m_host.Dispose();
    }
}
