/*
 * Runs the analytics service without the game, mostly against probe adapters that write their
 * calls to one shared list, so the order across adapters can be checked. A test first sets up the
 * analytics context and registers the preference store, then Booted calls Awake and Start; leaving
 * out either one is how the refusals are tested. Results are read from the call list and from two
 * logs: Critical searches the framework's log records, EngineLines the engine log. The later tests
 * drive the publisher's and the maker's adapters and the context readers directly.
 */
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.services.analytics;

/// <summary>
/// The analytics service headless: context and environment, the start stopping at the first adapter not ready,
/// readiness, fan-out in order with a throwing adapter in the middle, the adapters' context readers and the
/// publisher adapter's refusal of a price beyond 32 bits.
/// </summary>
public sealed class AnalyticsServiceTests : FoundationTestBase
{
    /// <summary>An adapter that notes its calls in a shared log, can be not ready and can throw.</summary>
    private sealed class Probe(string id, List<string> calls, bool ready = true, bool throws = false) : AbstractAnalyticsAdapter, ITakesEvents
    {
        /// <summary>
        /// Notes the call before throwing, so a broken probe still shows that it was reached, as in
        /// "Bad:Revenue".
        /// </summary>
        private void Note(string what)
        {
            calls.Add(id + ":" + what);
            if (throws)
            {
                throw new InvalidOperationException(id + " broke");
            }
        }

        /// <summary>
        /// Awake and Start write to the list directly instead of through Note, so a throwing probe
        /// still boots and the service can become ready with it.
        /// </summary>
        public override void Awake() => calls.Add(id + ":Awake");
        public override void Start() { calls.Add(id + ":Start"); isReady = ready; }
        /// <summary>
        /// Returns its own id, which lets a test tell which adapter made the event.
        /// </summary>
        public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) { Note("Create"); return id; }
        public override void TrackRevenue(int amount, Dictionary<string, string> parameters) => Note("Revenue");
        public override void TrackEvent(string eventName, Dictionary<string, string>? eventData) => Note("Event " + eventName);
        public override void AddConfigFromContext(string key, Func<string> valueProducer) => Note("Add " + key);
        public override void RemoveConfigFromContext(string key) => Note("Remove " + key);
        public override string GetImplementationId() => id;
        public override void DestroyAnalyticsData() => Note("Destroy");
        public override void MissionEvent(string missionId, bool begin) => Note("Mission " + missionId);
        public override void MissionFail(string missionId, string reason) => Note("Fail " + missionId);

        /// <summary>
        /// Opens the base class's context reader to the tests, which pass their own target and see
        /// both the result and what became of the target.
        /// </summary>
        public bool Read<T>(ref T? target, string key, ConfigOptions options) => SetConfigFromContext(ref target, key, options);
        public bool ReadEnum<T>(ref T target, string key, ConfigOptions options) where T : struct, Enum => SetConfigEnumFromContext(ref target, key, options);
    }

    /// <summary>
    /// One list for the probes of a test; separate lists would lose the order between adapters.
    /// </summary>
    private readonly List<string> m_calls = new();

    /// <summary>
    /// The least the service needs to wake its adapters: a context under its own name. Tests of a
    /// missing context leave this call out.
    /// </summary>
    private static void AnalyticsContext() => ContextBuilder.Create().BeginContext(AnalyticsService.k_contextName).PutData("ApplicationId", "niykdrdh");

    /// <summary>
    /// Registered under the interface, since that is the type it is looked up by.
    /// </summary>
    private static void RegisterStore() =>
        ServiceLocator.Instance.ReplaceService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));

    /// <summary>
    /// Awake must come before Start. Readiness is not checked here, because several tests want a
    /// service that failed to start.
    /// </summary>
    private static AnalyticsService Booted(params IAnalyticsAdapter[] adapters)
    {
        var service = new AnalyticsService(adapters);
        service.Awake();
        service.Start();
        return service;
    }

    /// <summary>
    /// An empty part matches any critical record, so Assert.Empty(Critical("")) means that nothing
    /// critical was logged.
    /// </summary>
    private string[] Critical(string part) =>
        m_logs.Records.Where(r => r.logLevel == LogLevel.Critical && r.message.Contains(part, StringComparison.Ordinal)).Select(r => r.message).ToArray();

    private string[] EngineLines(string part)
    {
        lock (m_engineLog)
        {
            // ToArray runs the query while the lock is held; returning the bare query would read
            // the list after the lock is released.
            return m_engineLog.Where(l => l.Text.Contains(part, StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        }
    }

    [Fact]
    public void A_service_without_adapters_becomes_ready_and_every_call_does_nothing()
    {
        AnalyticsContext();
        RegisterStore();
        AnalyticsService service = Booted();
        Assert.True(service.isReady);
        Assert.Empty(service.implementations);
        service.TrackEvent("merge", null);
        service.TrackRevenue(499, new Dictionary<string, string>());
        service.DestroyAnalyticsData();
        Assert.Null(service.CreateServerRevenueEvent("Lintrove", 1, new Dictionary<string, string>()));
        // A call on a service that is not ready logs a critical line, so an empty log also shows
        // that the calls above passed the readiness check.
        Assert.Empty(Critical(""));
    }

    [Fact]
    public void Without_its_context_nothing_wakes_and_the_start_stops_at_the_publisher_adapter()
    {
        RegisterStore();
        var after = new Probe("After", m_calls);
        // The publisher adapter becomes ready in its Awake. With no context that is not called, so
        // the start stops there and does not reach the probe behind it.
        AnalyticsService service = Booted(new LintroveAnalytics(static () => "1"), after);
        Assert.False(service.isReady);
        Assert.Single(Critical("The context 'AnalyticsService' is not defined. Analytics Service will not be initialized."));
        Assert.Single(Critical("'Lintrove' AnalyticsAdapter is not ready. Please check the Config."));
        Assert.Empty(m_calls); // neither woken nor started

        service.TrackEvent("merge", null);
        service.TrackRevenue(499, new Dictionary<string, string>());
        // Two lines, one for TrackEvent and one for TrackRevenue: a refused call is logged again,
        // not just the first time.
        Assert.Equal(2, Critical("You cannot use this service, because it is not ready. Please make sure that is properly booted.").Length);
        Assert.Empty(m_calls);
    }

    [Fact]
    public void The_start_stops_at_the_first_adapter_not_ready_and_needs_the_store()
    {
        AnalyticsContext();
        // The probe would report ready, so the missing store is the only thing that can hold the
        // service back.
        AnalyticsService withoutStore = Booted(new Probe("A", m_calls));
        Assert.False(withoutStore.isReady);
        Assert.Single(Critical("IPersistencyService is required for AnalyticsService. Please Boot this service first."));

        // Drops what the first service's probe noted, or the exact sequence below would not match.
        m_calls.Clear();
        RegisterStore();
        AnalyticsService service = Booted(new Probe("A", m_calls), new Probe("B", m_calls, ready: false), new Probe("C", m_calls));
        Assert.False(service.isReady);
        // The adapters are woken before the first one is started. B starts but is not ready, so C
        // is woken and not started.
        Assert.Equal(["A:Awake", "B:Awake", "C:Awake", "A:Start", "B:Start"], m_calls);
        Assert.Single(Critical("'B' AnalyticsAdapter is not ready. Please check the Config."));
        Assert.Same(ServiceLocator.Instance.GetService<IPersistencyService>(), service.GetDB());
    }

    [Theory]
    [InlineData(false, QoEnvironment.PRODUCTION)]
    [InlineData(true, QoEnvironment.TEST)]
    public void The_environment_comes_from_the_context_and_is_production_without_one(bool given, QoEnvironment expected)
    {
        AnalyticsContext();
        if (given)
        {
            Context.GetInstance().PutData(AnalyticsService.k_contextName, AnalyticsService.k_environmentKey, QoEnvironment.TEST, true);
        }
        // Starts from a value that neither case expects, so the check proves that Awake set the
        // environment.
        var service = new AnalyticsService { environment = QoEnvironment.UNKNWON };
        service.Awake();
        Assert.Equal(expected, service.environment);
    }

    [Fact]
    public void Every_call_reaches_every_adapter_in_order_and_a_throwing_adapter_is_reported_without_stopping_the_rest()
    {
        AnalyticsContext();
        RegisterStore();
        AnalyticsService service = Booted(new Probe("A", m_calls), new Probe("Bad", m_calls, throws: true), new Probe("C", m_calls));
        Assert.True(service.isReady);
        // Drops the Awake and Start calls so that only the fanned-out calls are compared.
        m_calls.Clear();

        service.TrackEvent("merge", null);
        service.TrackRevenue(499, new Dictionary<string, string>());
        service.MissionEvent("m1", true);
        service.MissionFail("m1", "lost");
        service.AddConfigFromContext("k", static () => "v");
        service.RemoveConfigFromContext("k");
        service.DestroyAnalyticsData();

        string[] ops = ["Event merge", "Revenue", "Mission m1", "Fail m1", "Add k", "Remove k", "Destroy"];
        // Seven operations over three adapters give 21 entries, grouped by operation: A, Bad, C
        // for the first, then the same for the next. C following Bad shows that the exception did
        // not end the round.
        Assert.Equal(ops.SelectMany(op => new[] { "A:" + op, "Bad:" + op, "C:" + op }), m_calls);
        Assert.Equal(ops.Length, EngineLines("'Bad' AnalyticsAdapter failed in ").Length);
        Assert.Single(EngineLines("'Bad' AnalyticsAdapter failed in TrackRevenue: InvalidOperationException: Bad broke"));
        // Three adapters, three lines: the delete line is written for the throwing adapter too.
        Assert.Equal(3, EngineLines(AnalyticsService.k_deleteLine).Length);
    }

    [Theory]
    [InlineData("Lintrove")]
    [InlineData("AppsFlyer")]
    [InlineData("Unknown")]
    [InlineData("")]
    [InlineData(null)]
    public void The_registered_adapters_make_no_server_revenue_event(string? id)
    {
        AnalyticsContext();
        RegisterStore();
        AnalyticsService service = Booted(new LintroveAnalytics(static () => "1"), new AppsFlyerAdapter());
        Assert.True(service.isReady);
        // Null comes back both for the registered adapters and for an id that matches none; an
        // empty or null id is accepted without an exception.
        Assert.Null(service.CreateServerRevenueEvent(id, 499, new Dictionary<string, string>()));
    }

    [Fact]
    public void The_data_removal_writes_one_delete_line_per_registered_adapter()
    {
        AnalyticsContext();
        RegisterStore();
        Booted(new LintroveAnalytics(static () => "1"), new AppsFlyerAdapter()).DestroyAnalyticsData();
        Assert.Equal(2, EngineLines("------------------------------- delete 001").Length);
    }

    [Fact]
    public void A_named_adapter_makes_the_server_revenue_event_and_no_readiness_is_asked()
    {
        // Neither Awake nor Start is called, and there is no context or store, yet the lookup by
        // id works.
        var service = new AnalyticsService([new Probe("A", m_calls), new Probe("B", m_calls)]);
        Assert.Equal("B", service.CreateServerRevenueEvent("B", 1, new Dictionary<string, string>()));
        // Only the named adapter is asked; A comes first in the list but is passed over.
        Assert.Equal(["B:Create"], m_calls);
    }

    [Theory]
    [InlineData("4294967296")]
    [InlineData("2147483648")]
    [InlineData("4.99")]
    [InlineData("")]
    public void The_publisher_adapter_refuses_a_price_in_cents_that_is_no_32_bit_whole_number(string cents)
    {
        // 4294967296 is 2 to the power 32 and would become 0 if cut to 32 bits; 2147483648 is one
        // more than the largest signed 32-bit value. The other two cases are a fraction and an
        // empty text.
        var adapter = new LintroveAnalytics(static () => "1");
        // The amount argument is 0 in each case; the price under test is the text under
        // mc_revenue_cent.
        adapter.TrackRevenue(0, new Dictionary<string, string>
        {
            ["mc_order_id"] = "GPA.1",
            ["mc_in_game_id"] = "gems_small",
            ["mc_revenue_cent"] = cents,
            ["mc_currency"] = "USD",
        });
        Assert.Single(EngineLines("The payment report of order GPA.1 was not sent: its price in cents \"" + cents + "\" is not a 32-bit whole number."));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("12x", true)]
    [InlineData("1", false)]
    public void The_publisher_adapter_is_ready_at_once_whatever_its_app_id(string appId, bool reported)
    {
        var adapter = new LintroveAnalytics(() => appId);
        adapter.Awake();
        // Ready after Awake alone, without Start, even when the app id cannot be parsed.
        Assert.True(adapter.IsReady());
        // "12x" expects one line and "1" none. The empty id expects none of this text either,
        // because the length condition takes it out despite its flag.
        Assert.Equal(reported && appId.Length > 0 ? 1 : 0, EngineLines("ORROWIN_ANALYTICS_APP_ID is not a whole number").Length);
    }

    [Fact]
    public void The_context_readers_take_present_values_refuse_wrong_types_and_need_required_keys()
    {
        // One value each of string, int and enum type, so that a reader can be pointed at a value
        // of the wrong type.
        ContextBuilder.Create().BeginContext(AnalyticsService.k_contextName)
            .PutData("Text", "abc").PutData("Number", 7).PutData("Buffer", BufferType.ASYNC);
        var probe = new Probe("P", m_calls);

        string? text = "before";
        Assert.True(probe.Read(ref text, "Text", ConfigOptions.Required));
        Assert.Equal("abc", text);
        // An absent key without Required counts as success and leaves the target as it was.
        Assert.True(probe.Read(ref text, "Absent", ConfigOptions.None));
        Assert.Equal("abc", text);
        Assert.False(probe.Read(ref text, "Absent", ConfigOptions.Required));
        Assert.Single(Critical("The context does not contain mandotary property 'Absent'. Analytics Service will not be initialized."));
        // A present value of the wrong type is refused even when the key is optional.
        Assert.False(probe.Read(ref text, "Number", ConfigOptions.None));
        Assert.Single(Critical("The context does not contain a valid Number. It should be type of String."));
        // With Nullable the same wrong type is accepted, and the target is cleared to null instead
        // of keeping "abc".
        Assert.True(probe.Read(ref text, "Number", ConfigOptions.Nullable));
        Assert.Null(text);

        // Starts at the other value, so that ASYNC can only have come from the context.
        BufferType buffer = BufferType.SYNC;
        Assert.True(probe.ReadEnum(ref buffer, "Buffer", ConfigOptions.None));
        Assert.Equal(BufferType.ASYNC, buffer);
        // The string "abc" is refused for its type.
        Assert.False(probe.ReadEnum(ref buffer, "Text", ConfigOptions.None));
        Assert.Single(Critical("The context does not contain a valid Text. It should be type of BufferType."));
    }

    [Fact]
    public void The_start_up_context_carries_the_makers_application_id_and_no_environment()
    {
        ContextInitializer.Initialize();
        Context ctx = Context.GetInstance();
        Assert.Equal("niykdrdh", ctx.GetData(AnalyticsService.k_contextName, "ApplicationId"));
        Assert.Equal(BufferType.ASYNC, ctx.GetData(AnalyticsService.k_contextName, "BufferType"));
        Assert.Empty(Assert.IsType<Dictionary<string, Func<string>>>(ctx.GetData(AnalyticsService.k_contextName, "PayloadExtras")));
        // With no environment in the context, the service's Awake falls back to PRODUCTION.
        Assert.False(ctx.ContainsData(AnalyticsService.k_contextName, AnalyticsService.k_environmentKey));
    }

    [Fact]
    public void The_makers_adapter_needs_its_application_id_and_reads_its_mode_from_the_environment()
    {
        RegisterStore();
        // The context exists but lacks the application id, so the adapter is woken and fails on
        // its own configuration.
        ContextBuilder.Create().BeginContext(AnalyticsService.k_contextName).PutData("BufferType", BufferType.SYNC);
        var missing = new CorvAnalyticsAdapter();
        Booted(missing);
        Assert.False(missing.IsReady());
        Assert.Single(Critical("The context does not contain mandotary property 'ApplicationId'. Analytics Service will not be initialized."));
        // The second report comes from the service, whose start finds the adapter not ready.
        Assert.Single(Critical("'CorvAnalytics' AnalyticsAdapter is not ready. Please check the Config."));

        // Fills in the same context. A fresh adapter then reads it in its own boot, apart from the
        // one that failed.
        Context.GetInstance().PutData(AnalyticsService.k_contextName, "ApplicationId", "niykdrdh", true);
        Context.GetInstance().PutData(AnalyticsService.k_contextName, AnalyticsService.k_environmentKey, QoEnvironment.TEST, true);
        var adapter = new CorvAnalyticsAdapter();
        // No user id anywhere: the client refuses the configuration, so the adapter stays not ready and starts nothing.
        Booted(adapter);
        Assert.False(adapter.IsReady());
        // The configuration was read although the adapter is not ready: the application id
        // arrived, and the TEST environment became DEBUG mode.
        Assert.Equal(("niykdrdh", Orrowin.services.analytics.maker.Mode.DEBUG), (adapter.Config.ApplicationId, adapter.Config.Mode));
        Assert.Null(Orrowin.services.analytics.maker.QoA.Client);
    }
}
