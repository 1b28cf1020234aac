using Orrowin.foundation.framework;

namespace Orrowin.services.analytics;

/// <summary>
/// The analytics service as the service hub names it: whether events are sent at all, and sending one.
/// The analytics work brings the real sender (with consent and batching) behind this contract.
/// </summary>
public interface IAnalyticsService : IService
{
    bool IsEnabled { get; }

    void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null);
}
