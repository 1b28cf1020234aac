using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Engine.Web;
using Orrowin.services.server;

namespace Orrowin.Benchmarks;

/// <summary>
/// The publisher's command channel. <see cref="IdleFrame"/>: one frame of a host with the channel, its login state,
/// the login panel's status controller and a long poll waiting on a server that holds it (goal: nothing allocated).
/// <see cref="LoopbackLogin"/>: a whole device-id login over real loopback HTTP to a small local server, from the
/// form to the status Success. <see cref="HostileReplyRefused"/> and <see cref="HostileOrdersRefused"/>: a reply of
/// 1 MiB that is not what a command or the poll may send, checked and refused (goal: well under a frame's time).
/// </summary>
[MemoryDiagnoser]
public class CommandChannelBenchmarks
{
    /// <summary>A server whose every request waits until the benchmark ends.</summary>
    private sealed class Holding : HttpMessageHandler
    {
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            await Release.Task.WaitAsync(cancel);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("[]") };
        }
    }

    private ManualClock m_clock = null!;
    private GameHost m_host = null!;
    private Cmd m_cmd = null!;
    private readonly Holding m_holding = new();
    private HttpListener m_listener = null!;
    private CancellationTokenSource m_stop = null!;
    private string m_hostileObject = "";
    private string m_hostileOrders = "";

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        m_host.AddModule(new UiModule(new System.Numerics.Vector2(1280f, 720f)));
        m_cmd = Cmd.Ins!;
        m_cmd.PollServer = new WebRequests(new WebEndpoint(new Uri("http://127.0.0.1:9/")), m_host.MainThread, m_holding);
        _ = ServerLoginMgr.Ins;
        var label = new SceneObject(m_host, "ServerStatus").AddComponent(new UiLabel());
        label.SceneObject.AddComponent(new LoginController { Label = label });
        m_cmd.EnterGame();
        for (int i = 0; i < 10; i++)
        {
            Step();
        }
        if (!m_cmd.Polling)
        {
            throw new InvalidOperationException("the poll is not waiting");
        }

        // The loopback server of the login: every request answered as a successful login with a session.
        int port = FreePort();
        m_listener = new HttpListener();
        m_listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        m_listener.Start();
        m_stop = new CancellationTokenSource();
        _ = Task.Run(Serve);
        m_cmd.Server = new WebRequests(new WebEndpoint(new Uri("http://127.0.0.1:" + port + "/app/")), m_host.MainThread);

        // Texts up to the cap, the last field a list: read whole before it is refused.
        var hostile = new StringBuilder("{");
        for (int i = 0; hostile.Length < Cmd.k_maxReplyBytes - 64; i++)
        {
            hostile.Append("\"k").Append(i).Append("\":\"").Append('v', 40).Append("\",");
        }
        m_hostileObject = hostile.Append("\"z\":[1]}").ToString();
        m_hostileOrders = "[" + string.Join(",", Enumerable.Repeat("{\"Cmd\":1}", 100_000)) + "]";
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        byte[] body = Encoding.UTF8.GetBytes("{\"success\":\"1\",\"uid\":\"defaultdev\"}");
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
            ctx.Response.Headers.Add("Set-Cookie", "sid=abc; Path=/");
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
    public void IdleFrame() => Step();

    [Benchmark]
    public ConnectStatus LoopbackLogin()
    {
        bool done = false;
        m_cmd.LoginDefault((ok, _) => done = ok ? true : throw new InvalidOperationException("the login failed"), "");
        while (!done)
        {
            Step();
            Thread.Yield();
        }
        return m_cmd.Connected;
    }

    [Benchmark]
    public bool HostileReplyRefused()
    {
        try
        {
            Cmd.ParseReply(m_hostileObject);
            return false;
        }
        catch (FormatException)
        {
            return true;
        }
    }

    [Benchmark]
    public bool HostileOrdersRefused()
    {
        try
        {
            Cmd.ParseOrders(m_hostileOrders);
            return false;
        }
        catch (FormatException)
        {
            return true;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_stop.Cancel();
        m_listener.Stop();
        m_holding.Release.TrySetResult();
        m_host.Dispose();
    }
}
