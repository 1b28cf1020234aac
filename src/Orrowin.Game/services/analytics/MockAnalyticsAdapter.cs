/*
 * Answers the service's calls with log lines and needs no configuration, so its Start marks it
 * ready unconditionally. Nearly every call ends in Write, which gives the lines one level and
 * colour; the two mission calls leave no trace.
 */
using System.Globalization;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics;

/// <summary>An adapter that only writes what it is told to the log (nothing creates it in the game).</summary>
public sealed class MockAnalyticsAdapter : AbstractAnalyticsAdapter
{
    public const string k_implementationId = "Mock";
    public const string k_initEventSentKey = "analyticsInitEventSent";

    /// <summary>The colour of the framework's mock lines.</summary>
    public const string k_mockColor = QoLogger.COLOR__PINK;

    private void Write(string line) => _logger.Log(LogLevel.Custom, line, k_mockColor);

    public override void Start()
    {
        // AnalyticsService asks for readiness straight after Start and stops at the first adapter
        // that is not ready, so this lets the adapters after it start.
        isReady = true;
        Write("Mock Analytics starting.");
    }

    public override void Destroy() => Write("Mock Analytics destroying.");
    /// <summary>
    /// Only the amount is logged, not the parameters; 499 gives "Tracking Revenue: 499" whatever
    /// the machine's culture.
    /// </summary>
    public override void TrackRevenue(int amount, Dictionary<string, string> parameters) => Write("Tracking Revenue: " + amount.ToString(CultureInfo.InvariantCulture));
    public override void TrackEvent(string eventName, Dictionary<string, string>? eventData) => Write("Tracking Event: " + eventName);

    public override object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters)
    {
        Write("Creating Server Revenue Event: " + amount.ToString(CultureInfo.InvariantCulture));
        // Callers must accept null, which the service also returns for an unknown id.
        return null;
    }

    /// <summary>
    /// Logs the key alone; the producer is never called.
    /// </summary>
    public override void AddConfigFromContext(string key, Func<string> valueProducer) => Write("Adding config from context: " + key);
    public override void RemoveConfigFromContext(string key) => Write("Removing config from context: " + key);
    public override string GetImplementationId() => k_implementationId;
    public override void DestroyAnalyticsData() => Write("Destroy Analytics Data called...");
    public override void MissionEvent(string missionId, bool begin) { }
    public override void MissionFail(string missionId, string reason) { }
}
