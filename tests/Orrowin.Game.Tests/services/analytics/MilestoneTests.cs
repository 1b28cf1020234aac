/*
 * Checks the milestones sent by AdjustEvents, the display name Track gives a definition and the
 * pings of PingService. Before each test the constructor points QoDate.Clock at m_now, opens the
 * analytics context, puts an in-memory store and an AnalyticsService around the capture adapter
 * into the ServiceLocator, and sets the first session. A test then moves m_now or sets a metric,
 * calls the trigger and compares the recorded events in order. Clock, context, locator and metrics
 * are static, so these tests depend on that set-up running first.
 */
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.storage;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.services.analytics;

/// <summary>An adapter that takes named events and notes them (with their data), across restarts of a driven game.</summary>
internal sealed class MilestoneCapture : AbstractAnalyticsAdapter, ITakesEvents
{
    private readonly List<string> m_events = new();

    public List<string> Events
    {
        get
        {
            // Returns a copy taken under the lock TrackEvent uses, so a caller's list does not
            // change while events arrive.
            lock (m_events)
            {
                return m_events.ToList();
            }
        }
    }

    /// <summary>
    /// Compares the whole recorded text, so an event with data is not found by its bare name: "ping
    /// type=ping" does not match "ping".
    /// </summary>
    public List<string> Named(string name) => Events.FindAll(e => e == name);

    public override void Awake() => isReady = true;

    public override void TrackEvent(string eventName, Dictionary<string, string>? eventData)
    {
        lock (m_events)
        {
            // Data is joined behind the name, so "ping" with type set to ping becomes "ping
            // type=ping". Null or empty data leaves the name alone.
            m_events.Add(eventName + (eventData is { Count: > 0 } d ? " " + string.Join(",", d.Select(p => p.Key + "=" + p.Value)) : ""));
        }
    }

    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;
    public override void TrackRevenue(int amount, Dictionary<string, string> parameters) { }
    public override void AddConfigFromContext(string key, Func<string> valueProducer) { }
    public override void RemoveConfigFromContext(string key) { }
    public override string GetImplementationId() => "Capture";
    public override void DestroyAnalyticsData() { }
    public override void MissionEvent(string missionId, bool begin) { }
    public override void MissionFail(string missionId, string reason) { }
}

/// <summary>
/// The one-time milestones on a stepped clock (days 7 and 30, first purchase, levels, gem chests, the year 2038),
/// the tracking name of a definition and the ping service's week.
/// </summary>
public sealed class MilestoneTests : FoundationTestBase
{
    private static readonly DateTime k_firstSession = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly MilestoneCapture m_capture = new();
    private readonly PersistencyService m_db = new(new MemoryPreferences());
    private DateTime m_now = k_firstSession;

    public MilestoneTests()
    {
        // The lambda reads the field at each call, so a test moves the game's time by assigning
        // m_now.
        QoDate.Clock = () => m_now;
        // Has to precede the AnalyticsService below, which never becomes ready when it finds no
        // context.
        ContextBuilder.Create().BeginContext(AnalyticsService.k_contextName).PutData("ApplicationId", "niykdrdh");
        ServiceLocator.Instance.ReplaceService(typeof(IPersistencyService), m_db);
        ServiceLocator.Instance.ReplaceService(typeof(IAnalyticsService), new AnalyticsService([m_capture]));
        InnerMetrics.Init(null);
        FirstSessionAt(k_firstSession);
    }

    private static void FirstSessionAt(DateTime at) =>
        InnerMetrics.FirstSession = new TimeStamp { m_timestamp = (ulong)new DateTimeOffset(at).ToUnixTimeSeconds() };

    /// <summary>
    /// Whole days since the first session decide: 169 hours is day 7, 167 is still day 6 and 192 is
    /// day 8; 743 hours is the last hour of day 30 and 744 starts day 31.
    /// </summary>
    [Theory]
    [InlineData(7 * 24 + 1, new[] { "event_day_7" })]
    [InlineData(7 * 24 - 1, new string[0])]
    [InlineData(8 * 24, new string[0])]
    [InlineData(30 * 24 + 23, new[] { "event_day_30" })]
    [InlineData(31 * 24, new string[0])]
    public void A_launch_sends_day_7_or_day_30_only_during_that_day_and_only_once(int hours, string[] expected)
    {
        m_now = k_firstSession.AddHours(hours);
        AdjustEvents.OnLaunch();
        // Half an hour later every row is still within the same day, so only the mark left by the
        // first launch can stop a repeat.
        m_now = m_now.AddMinutes(30);
        AdjustEvents.OnLaunch();
        Assert.Equal(expected, m_capture.Events);
    }

    [Fact]
    public void Days_since_the_first_session_count_across_2038()
    {
        FirstSessionAt(new DateTime(2037, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        m_now = new DateTime(2039, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // Two spans of 365 days, as no leap day falls between June 2037 and June 2039.
        Assert.Equal(730.0, AdjustEvents.DaysSinceFirstSession());

        FirstSessionAt(new DateTime(2038, 1, 15, 0, 0, 0, DateTimeKind.Utc));
        m_now = new DateTime(2038, 1, 22, 1, 0, 0, DateTimeKind.Utc); // past the 32-bit seconds of 2038-01-19
        AdjustEvents.OnLaunch();
        Assert.Equal(["event_day_7"], m_capture.Events);
    }

    /// <summary>
    /// The first row calls with the counter at 1 and then 2, and only the 1 sends. The second calls
    /// with 2 and 3, so a player already past one purchase gets no event.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "event_first_purchase" })]
    [InlineData(2, new string[0])]
    public void The_first_purchase_is_sent_only_when_the_counter_is_exactly_one(int purchases, string[] expected)
    {
        InnerMetrics.NumPurchasesMade = purchases;
        AdjustEvents.OnPurchase();
        InnerMetrics.NumPurchasesMade++;
        AdjustEvents.OnPurchase();
        Assert.Equal(expected, m_capture.Events);
    }

    [Fact]
    public void A_level_milestone_goes_once_for_either_of_its_levels_and_ids_match_exactly()
    {
        // In order: the first id sends the level 30 milestone, the second shares it and stays
        // silent, the lower-case id matches nothing, Level_Start_1 sends once and its repeat
        // nothing, and the last sends level 100.
        foreach (string level in new[] { "Level_Grove_7_Challenge1", "Level_Grove_7", "level_start_1", "Level_Start_1", "Level_Start_1", "Level_Isles_2_Challenge1" })
        {
            AdjustEvents.OnLevelComplete(level);
        }
        Assert.Equal(["event_level_30_complete", "event_level_1_complete", "event_level_100_complete"], m_capture.Events);
    }

    [Theory]
    [InlineData(0, new[] { "event_chest_open5plus@5", "event_chest_open7plus@7" })]
    [InlineData(4 * 24, new string[0])]
    public void Gem_chests_send_the_5_and_7_milestones_within_three_days_and_nothing_after(int hoursLater, string[] expected)
    {
        m_now = k_firstSession.AddHours(hoursLater);
        var sent = new List<string>();
        for (int chest = 1; chest <= 10; chest++)
        {
            int before = m_capture.Events.Count;
            AdjustEvents.OnChestOpenedWithGem();
            sent.AddRange(m_capture.Events.Skip(before).Select(e => e + "@" + chest));
        }
        Assert.Equal(expected, sent);
        // Holds for both rows: chests opened after the window are still counted, they just send
        // nothing.
        Assert.Equal(10, InnerMetrics.ChestOpenWithGem);
    }

    [Fact]
    public void A_milestone_sent_while_the_service_is_not_ready_is_lost_and_marked_all_the_same()
    {
        Context.Destroy(); // the next service finds no context and never becomes ready
        var fresh = new MilestoneCapture();
        var notReady = new AnalyticsService([fresh]);
        ServiceLocator.Instance.ReplaceService(typeof(IAnalyticsService), notReady);
        AdjustEvents.OnHomeUnlock();
        Assert.False(notReady.isReady);
        // The mark is set although the event went nowhere, so this milestone is not made up for
        // later.
        Assert.True(InnerMetrics.eventSentHomeUnlocked);
        Assert.Empty(fresh.Events);
        AdjustEvents.OnHomeUnlock();
        Assert.Empty(fresh.Events);
    }

    /// <summary>
    /// A chain key, when given, wins over the name. The level follows after a hyphen, as in "Ember
    /// Dragons-3", and -1 leaves it off.
    /// </summary>
    [Theory]
    [InlineData("Chain/Dragon_Crimson", 3, "Ember Dragons-3")]
    [InlineData("", -1, "Stone Pile")]
    [InlineData("", 2, "Stone Pile-2")]
    public void The_tracking_name_of_a_definition_is_its_chain_or_name_with_its_visible_level(string chainKey, int visibleLevel, string expected)
    {
        var terms = new LocalizationPackage();
        terms.ImportTable("en", "Chain/Dragon_Crimson\tEmber Dragons\nName/Plain\tStone Pile\n");
        LanguageManager.Reset(terms);
        var def = new MatchObjectDefinition { m_locKey_Chain = chainKey, m_locKey_Name = "Name/Plain", VisibleLevel = visibleLevel };
        Assert.Equal(expected, Track.GetDrawnObjDisplayName(def));
    }

    /// <summary>An install service that says whether this is the first install.</summary>
    private sealed class Install(bool first) : IUserService
    {
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
        public string GetUserID() => "u";
        public string GetIDFA() => "";
        public bool IsFirstInstall() => first;
        public string GetDeviceID() => "d";
    }

    [Theory]
    [InlineData(8 * 24, false)]
    [InlineData(6 * 24, true)]
    public void The_ping_service_pings_every_minute_on_the_main_thread_only_within_a_week_of_the_install(int hoursSinceInstall, bool pings)
    {
        // Stored as local ticks, the form the service itself writes, and before the clock moves,
        // so the gap equals hoursSinceInstall.
        m_db.SetLong(PingService.INSTALL_TIMESTAMP, m_now.ToLocalTime().Ticks);
        m_now = m_now.AddHours(hoursSinceInstall);
        // Install(false) makes the service go by the stored time instead of recording a new one.
        var ping = new PingService(QoServices.GetAnalytics(), new Install(false), m_db);
        ping.Start();
        Assert.Equal(pings, ping.HasTimer);
        int mainThread = Environment.CurrentManagedThreadId;
        // 130 seconds at 60 frames each, enough for pings at 60 and 120 seconds. m_now stands
        // still meanwhile, so the frames pace the timer.
        for (int i = 0; i < 60 * 130; i++)
        {
            Frame();
        }
        Assert.Equal(pings ? ["ping type=ping", "ping type=ping"] : [], m_capture.Events);
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);

        m_db.SetBool(OWConsts.MINUTE_TRACKING_ENABLED, false);
        // Another 61 seconds take the run past the next minute mark, at 180, by which the timer
        // must have noticed the switch and ended without a third ping.
        for (int i = 0; i < 60 * 61; i++)
        {
            Frame();
        }
        Assert.False(ping.HasTimer);
        Assert.Equal(pings ? 2 : 0, m_capture.Events.Count);
    }

    [Fact]
    public void The_ping_service_keeps_the_install_time_of_a_first_install()
    {
        var ping = new PingService(QoServices.GetAnalytics(), new Install(true), m_db);
        ping.Start();
        Assert.True(ping.HasTimer);
        // The store held no install time before Start, so the value can only come from the
        // service; the default of 0 would fail the check.
        Assert.Equal(m_now.ToLocalTime().Ticks, m_db.GetLong(PingService.INSTALL_TIMESTAMP, 0));
        ping.Destroy();
        Assert.False(ping.HasTimer);
    }
}
