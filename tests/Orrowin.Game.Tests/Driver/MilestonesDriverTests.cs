using Orrowin.economy;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.shell;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The one-time milestones through the whole game: a level won, the flag kept across a restart.</summary>
public sealed class MilestonesDriverTests : RealContentGameTestBase
{
    /// <summary>Notes every named event the game's analytics service hands its adapters, across restarts.</summary>
    private sealed class EventCapture : AbstractAnalyticsAdapter, ITakesEvents
    {
        private readonly List<string> m_events = new();

        public List<string> Named(string name)
        {
            lock (m_events)
            {
                return m_events.FindAll(e => e == name);
            }
        }

        public override void Awake() => isReady = true;

        public override void TrackEvent(string eventName, Dictionary<string, string>? eventData)
        {
            lock (m_events)
            {
                m_events.Add(eventName);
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

    private readonly EventCapture m_capture = new();

    private GameDriver BootWithCapture() => Boot(new GameDriverOptions
    {
        AfterHooks = _ =>
        {
            Func<IReadOnlyList<IAnalyticsAdapter>> registered = QoServices.AnalyticsAdapters;
            QoServices.AnalyticsAdapters = () => [.. registered(), m_capture];
        },
    });

    [Fact]
    public void Winning_the_first_level_sends_its_milestone_once_and_a_restart_keeps_it_sent()
    {
        GameDriver game = BootWithCapture();
        game.UntilWorldMap();
        Assert.Empty(m_capture.Named(AdjustEvents.k_level1Complete));

        DriverWins.WinTheFirstLevelByAMerge(game);
        Assert.Single(m_capture.Named(AdjustEvents.k_level1Complete));
        DriverWins.ContinueToTheRewardOnTheMap(game);

        game.Restart();
        game.UntilWorldMap();
        Assert.True(game.Read(static () => InnerMetrics.eventSentLevel1Complete));
        DriverWins.WinTheFirstLevelByAMerge(game);
        Assert.Single(m_capture.Named(AdjustEvents.k_level1Complete));
    }
}
