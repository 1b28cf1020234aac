using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.save.storage;
using Orrowin.services.analytics.lintrove;
using Orrowin.services.analytics.uplink;

namespace Orrowin.Benchmarks;

/// <summary>
/// The analytics uplink. <see cref="Enqueue"/>: one pay report queued on the device with the queue at its cap
/// (the worst case: the oldest is dropped). <see cref="BatchOf50OverLoopback"/>: 50 queued reports sent as one
/// restore batch to a small loopback server and acknowledged. <see cref="Empty500"/>: a full queue of 500 sent in
/// ten batches until it is empty. <see cref="IdlePumpFrame"/>: the uplink's frame with the gate open and nothing
/// queued (goal: nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsUplinkBenchmarks
{
    private ManualClock m_clock = null!;
    private GameHost m_host = null!;
    private MemoryPreferences m_prefs = null!;
    private UplinkCore m_core = null!;
    private UplinkCore m_idle = null!;
    private HttpListener m_listener = null!;
    private CancellationTokenSource m_stop = null!;
    private string m_folder = "";
    private int m_order;

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        m_prefs = new MemoryPreferences();
        m_folder = Directory.CreateTempSubdirectory("orrowin-uplink-bench-").FullName;
        int port = FreePort();
        m_listener = new HttpListener();
        m_listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        m_listener.Start();
        m_stop = new CancellationTokenSource();
        _ = Task.Run(Serve);
        string root = "http://127.0.0.1:" + port;
        m_core = new UplinkCore(() => m_prefs, m_folder, new GameClockTime(m_clock), m_host.MainThread.Enqueue, static () => true,
            () => (new WebRequests(WebEndpoint.FromSetting(root)), new WebRequests(WebEndpoint.FromSetting(root + "/collector/"))));
        m_idle = new UplinkCore(static () => new MemoryPreferences(), m_folder, new GameClockTime(m_clock), m_host.MainThread.Enqueue, static () => true,
            static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off)));
        m_core.Pump();
        m_idle.Pump();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_stop.Cancel();
        m_listener.Stop();
        m_core.Dispose();
        m_idle.Dispose();
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Every request: read, then answered as taken.</summary>
    private async Task Serve()
    {
        byte[] reply = Encoding.UTF8.GetBytes("{\"data\":{\"msg\":\"ok\",\"state\":\"ok\"},\"success\":true}");
        while (!m_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await m_listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            await ctx.Request.InputStream.CopyToAsync(Stream.Null);
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(reply);
            ctx.Response.Close();
        }
    }

    private PayInfoReq Next() => new()
    {
        user_id = 1,
        version = "1.0",
        order_id = "order-" + (++m_order).ToString(System.Globalization.CultureInfo.InvariantCulture),
        item_name = "gems_medium",
        price = 499,
        currency = "USD",
        target_api = 2,
    };

    private void Fill(int count)
    {
        var list = new List<PayInfoReq>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(Next());
        }
        m_prefs.SetString(UplinkCore.k_payKey, LintroveJson.ToJson(list));
    }

    /// <summary>Restores until the queue is empty, stepping the game clock past the restore pause.</summary>
    private void SendAll()
    {
        m_core.StartRestore(1);
        while (m_core.HasPending || m_core.PayReportsInFlight > 0)
        {
            m_clock.Advance(1);
            m_host.Step();
            m_core.Pump();
            Thread.Sleep(0);
        }
        // The lane's own end, so the next send starts a new one.
        for (int i = 0; i < 20; i++)
        {
            m_host.Step();
            Thread.Sleep(0);
        }
    }

    /// <summary>
    /// A full queue as the game holds it between purchases: stored, read once, and no compaction of an earlier
    /// enqueue still running (the host's frames finish it).
    /// </summary>
    [IterationSetup(Target = nameof(Enqueue))]
    public void AtCap()
    {
        for (int i = 0; i < 2000 && m_core.IsCompacting; i++)
        {
            m_host.Step();
            Thread.Sleep(1);
        }
        Fill(UplinkCore.k_maxPayReports);
        _ = m_core.HasPending;
    }

    [Benchmark]
    public void Enqueue() => m_core.EnqueuePay(Next());

    [IterationSetup(Target = nameof(BatchOf50OverLoopback))]
    public void Fifty() => Fill(UplinkCore.k_batch);

    [Benchmark]
    public void BatchOf50OverLoopback() => SendAll();

    [IterationSetup(Target = nameof(Empty500))]
    public void FiveHundred() => Fill(UplinkCore.k_maxPayReports);

    [Benchmark]
    public void Empty500() => SendAll();

    [Benchmark]
    public void IdlePumpFrame() => m_idle.Pump();
}
