using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.DevServer;
using Orrowin.Engine;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The stand-in's event and time servers in process, on a fake clock of their own (no schedule until a test sets
/// one), and the options of a desktop build that talks to them: the game's clock asks the stand-in's time
/// server at the server's root, as with the desktop's "--server".
/// </summary>
internal sealed class EventServerInProcess : IDisposable
{
    public const string k_address = "http://127.0.0.1:5080/";

    private readonly FakeTimeProvider m_serverTime = new(new DateTimeOffset(GameDriver.k_deviceStart));
    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_handler;

    /// <param name="settings">More stand-in settings (an events folder of the test's own, a store ledger).</param>
    public EventServerInProcess(IReadOnlyDictionary<string, string?>? settings = null)
    {
        // The stand-in's sample timed offer would open its dialog over the camp by itself; the event tests list none.
        var config = new Dictionary<string, string?> { ["Events:Schedule"] = "", ["TimedBundle:Reply"] = "empty" };
        foreach (KeyValuePair<string, string?> setting in settings ?? new Dictionary<string, string?>())
        {
            config[setting.Key] = setting.Value;
        }
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config), h =>
        {
            h.UseTestServer();
            h.ConfigureServices(s => s.AddSingleton<TimeProvider>(m_serverTime));
        });
        m_app.StartAsync().GetAwaiter().GetResult();
        m_handler = new HeldReplies(m_app.GetTestServer().CreateHandler(), m_replies);
    }

    private readonly ReplyGate m_replies = new();

    /// <summary>Holds back the replies to the requests <paramref name="which"/> picks (a machine too loaded to run those jobs) until <see cref="ReleaseReplies"/>.</summary>
    public void HoldReplies(Func<Uri, bool> which) => m_replies.Hold(which);

    public void ReleaseReplies() => m_replies.Release();

    private sealed class ReplyGate
    {
        private TaskCompletionSource m_open = Opened();
        private Func<Uri, bool> m_which = static _ => false;

        private static TaskCompletionSource Opened()
        {
            var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            open.SetResult();
            return open;
        }

        public Task Passed(Uri? uri) => uri != null && Volatile.Read(ref m_which)(uri) ? Volatile.Read(ref m_open).Task : Task.CompletedTask;

        public void Hold(Func<Uri, bool> which)
        {
            Volatile.Write(ref m_open, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            Volatile.Write(ref m_which, which);
        }

        public void Release() => Volatile.Read(ref m_open).TrySetResult();
    }

    private sealed class HeldReplies(HttpMessageHandler inner, ReplyGate gate) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            HttpResponseMessage reply = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            await gate.Passed(request.RequestUri).WaitAsync(cancellationToken).ConfigureAwait(false);
            return reply;
        }
    }

    public void Dispose() => m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public EventStandIn Events => m_app.Services.GetRequiredService<EventStandIn>();

    public StoreStandIn Store => m_app.Services.GetRequiredService<StoreStandIn>();

    public CommandStandIn Commands => m_app.Services.GetRequiredService<CommandStandIn>();

    /// <summary>The driver's first device time, Unix seconds.</summary>
    public static long T0 => new DateTimeOffset(GameDriver.k_deviceStart).ToUnixTimeSeconds();

    /// <summary>
    /// A desktop build against the stand-in, entering the camp. <paramref name="deviceAhead"/>, read at every
    /// start, moves the device's clock; <paramref name="companion"/> is written as the companion configuration; <paramref name="afterHooks"/> runs at every start once the game's hooks are in.
    /// </summary>
    public GameDriverOptions Options(bool skipNovice = true, Func<double>? deviceAhead = null, string? companion = null, Action<GameDriver>? afterHooks = null) => new()
    {
        AfterHooks = afterHooks,
        Server = k_address,
        ServerTime = true,
        Http = m_handler,
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        GlobalDefine = GlobalDefine.Desktop,
        SkipInitialEvent = skipNovice,
        BeforeBoot = game =>
        {
            if (companion != null)
            {
                File.WriteAllText(Path.Combine(game.DataFolder, Orrowin.platform.CompanionConfig.k_fileName), companion);
            }
            double ahead = deviceAhead?.Invoke() ?? 0;
            if (ahead != 0)
            {
                ManualClock clock = game.Clock;
                QoDate.Clock = () => GameDriver.k_deviceStart.AddSeconds(ahead + clock.Seconds);
            }
        },
    };

    /// <summary>The stand-in's clock where the driver's stands (the game asks it at every start).</summary>
    public void KeepServerTime(GameDriver game) => m_serverTime.SetUtcNow(new DateTimeOffset(GameDriver.k_deviceStart.AddSeconds(game.Clock.Seconds)));

    /// <summary>Waits for the fetch to install event <paramref name="id"/> and the clock to agree with the server.</summary>
    public static QoEventDefinition UntilEvent(GameDriver game, string id)
    {
        game.UntilWithThreads(() => QoEventManager.IsEventLoaded() && QoEventManager.CurrentDefinition?.GetID() == id && QoEventManager.IsServerTimeConfirmed(),
            "event " + id + " (now " + QoEventManager.CurrentDefinition?.GetID() + ", " + QoEventManager.eventFetchStatus + ")", 30);
        return game.Read(() => QoEventManager.CurrentDefinition!);
    }
}
