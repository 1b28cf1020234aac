/*
 * Checks what the start-up does with and without deployment settings: which requests leave the
 * process, which log endpoints are built, which attribution token is used and what happens when
 * the channel refuses. The request recorder subscribes to the runtime's HTTP diagnostics when it
 * is constructed, so it has to exist before the game starts, and its list is read under the same
 * lock that guards the writes. Tests that need settings or another channel put them in place in
 * the BeforeBoot callback, before the first scene runs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Every HTTP request any client of this process starts, seen through the runtime's own HTTP diagnostics
/// (so also clients the game makes by itself, with the platform's handler).
/// </summary>
internal sealed class OutgoingRequests : IObserver<DiagnosticListener>, IObserver<KeyValuePair<string, object?>>, IDisposable
{
    private readonly IDisposable m_all;
    private readonly List<IDisposable> m_listeners = new();
    /// <summary>
    /// Compares request objects by identity, so two separate requests to the same address still
    /// count as two. It is guarded by the lock on Requests.
    /// </summary>
    private readonly HashSet<HttpRequestMessage> m_seen = new(ReferenceEqualityComparer.Instance);
    public readonly List<string> Requests = new();

    /// <summary>
    /// Subscribing also reports the listeners that already exist, so OnNext can run inside this
    /// constructor. The lists are ready by then because field initialisers run before the
    /// constructor's body.
    /// </summary>
    public OutgoingRequests() => m_all = DiagnosticListener.AllListeners.Subscribe(this);

    public void OnNext(DiagnosticListener listener)
    {
        if (listener.Name == "HttpHandlerDiagnosticListener")
        {
            lock (m_listeners)
            {
                m_listeners.Add(listener.Subscribe(this));
            }
        }
    }

    public void OnNext(KeyValuePair<string, object?> e)
    {
        // The payload's type is not public, so the request is read from it by reflection. An event
        // without a value, without that property or with another type in it is skipped quietly.
        if (e.Key is "System.Net.Http.Request" or "System.Net.Http.HttpRequestOut.Start"
            && e.Value?.GetType().GetProperty("Request")?.GetValue(e.Value) is HttpRequestMessage request)
        {
            lock (Requests)
            {
                // The runtime may report one request under both event names.
                if (m_seen.Add(request))
                {
                    Requests.Add(request.Method + " " + request.RequestUri);
                }
            }
        }
    }

    public void OnCompleted()
    {
    }

    public void OnError(Exception error)
    {
    }

    public void Dispose()
    {
        // The outer subscription ends first, so that no new listener is added while the collected
        // ones are being disposed.
        m_all.Dispose();
        lock (m_listeners)
        {
            m_listeners.ForEach(l => l.Dispose());
        }
    }
}

public sealed class StartUpTests
{
    [Fact]
    public void With_no_settings_the_whole_start_up_and_a_visit_to_the_camp_send_nothing_off_this_machine()
    {
        using var recorder = new OutgoingRequests();
        // The recorder sees a request of the platform's own handler (here to a listener on this machine).
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, and the real number can be read only once the
        // listener has started.
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The listener never answers, so the request ends by timeout. Only its start matters, and
        // the empty continuation takes the failure.
        using (var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) })
        {
            _ = http.GetAsync("http://127.0.0.1:" + port + "/probe").ContinueWith(static _ => { }, TaskScheduler.Default);
            SpinWait.SpinUntil(() => recorder.Requests.Count > 0, 2000);
        }
        listener.Stop();
        // The classes beside this one may send their own loopback requests meanwhile: those to this listener's port are the probe alone.
        lock (recorder.Requests)
        {
            // Exactly one entry shows that the recorder hears the platform's handler and does not
            // count a request twice. Without this proof, the empty result expected of the game
            // would mean nothing.
            Assert.Equal(["GET http://127.0.0.1:" + port + "/probe"], recorder.Requests.Where(r => r.Contains("://127.0.0.1:" + port + "/", StringComparison.Ordinal)));
        }
        lock (recorder.Requests)
        {
            recorder.Requests.Clear();
        }

        using var game = GameDriver.Start();
        game.ToCamp();
        game.Seconds(5); // a few seconds of play: autosave timers, routines and the clock have had their turn
        game.ToWorldMap();
        game.Quit();
        // Gives a request begun during the quit a moment to be reported before the list is
        // examined.
        Thread.Sleep(50);

        // Nothing the game could send went anywhere (a loopback request could only be another test's late traffic).
        lock (recorder.Requests)
        {
            Assert.DoesNotContain(recorder.Requests, r => !r.Contains("://127.0.0.1", StringComparison.Ordinal) && !r.Contains("://localhost", StringComparison.Ordinal));
        }
        Assert.Contains(game.Log, l => l.Text.Contains("no time source is set", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_scene_starts_the_network_logger_on_the_configured_servers_and_asks_for_the_thread_limits()
    {
        using var game = GameDriver.Start(new GameDriverOptions
        {
            BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, EditionSettings.k_fileName),
                "{\"ORROWIN_LOG_SERVER\":\"http://127.0.0.1:5080/\",\"ORROWIN_LOG_BACKUP_SERVER\":\"http://127.0.0.1:5081\"}"),
        });
        game.UntilWorldMap();

        Assert.True(LoggerManager.IsInitialized);
        IReadOnlyDictionary<NetEventId, IReadOnlyList<NetworkLogger>> map = LoggerManager.Processor!.loggerMap;
        // Lists a channel's endpoint addresses in the order the processor holds them.
        string[] Urls(NetEventId id) => map[id].Select(l => l.url).ToArray();
        // The first server is configured with a trailing slash and the second without, yet both
        // addresses have a single one. This channel uses both servers in order, while the four
        // below use only the backup server.
        Assert.Equal(["http://127.0.0.1:5080/app/netlog", "http://127.0.0.1:5081/app/netlog"], Urls(LoggerManager.NetWorkEventID));
        Assert.Equal(["http://127.0.0.1:5081/app/netlog_golden"], Urls(LoggerManager.NetWorkCurrencyID));
        Assert.Equal(["http://127.0.0.1:5081/app/netlog_ironsource"], Urls(LoggerManager.NetWorkIronSourceID));
        Assert.Equal(["http://127.0.0.1:5081/app/netlog_action"], Urls(LoggerManager.NetWorkActionID));
        Assert.Equal(["http://127.0.0.1:5081/app/netlog_goal"], Urls(LoggerManager.NetWorkGoalID));

        // The limits are asked for exactly once, as the processor count paired with 1.
        Assert.Equal([(Utils.GetProcessorCount(), 1)], game.ThreadPoolLimitsAsked);
        Assert.IsType<Orrowin.accounts.OverseaChannel>(FirstSceneStartUp.Channel);
        Assert.NotNull(FirstSceneStartUp.LoaderLog);
        Assert.Contains("processors", System.Text.Encoding.UTF8.GetString(Logger.GetBreadBuffer()), StringComparison.Ordinal);

        // The application's quit stops the pipeline.
        game.Host.Quit();
        Assert.False(LoggerManager.IsInitialized);
    }

    [Fact]
    public void The_attribution_token_is_the_deployment_setting_and_empty_without_it()
    {
        using (var game = GameDriver.Start(new GameDriverOptions
        {
            BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, EditionSettings.k_fileName), "{\"ORROWIN_ADJUST_APP_TOKEN\":\"tok3n4dju5t0\"}"),
        }))
        {
            game.UntilWorldMap();
            Assert.Equal("tok3n4dju5t0", ReraderIppConfig.APPLICATION_TOKEN_ADJUST);
            Assert.Equal("tok3n4dju5t0", Context.GetInstance().GetData("AnalyticsService", "AdjustAppToken"));
        }
        // The first game is disposed before this one starts. The token sits in static state, so
        // the empty value shows that it is set afresh on each start and not left over.
        using (var plain = GameDriver.Start())
        {
            plain.UntilWorldMap();
            Assert.Equal("", ReraderIppConfig.APPLICATION_TOKEN_ADJUST);
        }
    }

    [Fact]
    public void Without_log_servers_every_channel_is_empty()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        Assert.True(LoggerManager.IsInitialized);
        // The channels stay in the map as keys with empty endpoint lists, and the logger counts as
        // initialized even so.
        Assert.All(LoggerManager.Processor!.loggerMap.Values, endpoints => Assert.Empty(endpoints));
    }

    /// <summary>
    /// Answers at once, inside OnInit, that the game must not be entered.
    /// </summary>
    private sealed class RefusingChannel : Orrowin.accounts.OverseaChannel
    {
        public override void OnInit(Action<Orrowin.accounts.InitResult> done) => done(new Orrowin.accounts.InitResult { EnterGame = false });
    }

    [Fact]
    public void A_channel_that_refuses_keeps_the_first_scene_with_its_status_line_and_says_why()
    {
        using var game = GameDriver.Start(new GameDriverOptions { BeforeBoot = _ => FirstSceneStartUp.Channel = new RefusingChannel() });
        game.Frames(30);
        AppLoader loader = Assert.Single(game.Host.FindAll<AppLoader>());
        // After 30 frames the loader is still there and still at step 1, so the refusal holds it
        // and it does not retry its way forward.
        Assert.Equal(1, loader.Step);
        Assert.Equal("Connecting...", loader.StatusLine!.Text);
        Assert.Contains(game.Log, l => l.Text == "渠道初始化失败 无法进入游戏");
        // The services' object was never created, which shows that the start-up went no further
        // than the channel.
        Assert.Null(game.Host.FindFirst<InitializeServices>());
    }
}
