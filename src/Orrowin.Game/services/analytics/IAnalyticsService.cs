using Orrowin.foundation.framework;

namespace Orrowin.services.analytics;

/// <summary>
/// The analytics service as the service hub names it: whether events are sent at all, and sending one.
/// A service that does not send (a stand-in) keeps the defaults: disabled, and events are dropped.
/// </summary>
public interface IAnalyticsService : IService
{
    bool IsEnabled => false;

    void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
    }
}
