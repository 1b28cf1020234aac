using Orrowin.foundation.framework;

namespace Orrowin.services.analytics;

/// <summary>
/// The game's door to the analytics service: gameplay code asks <see cref="IsEnabled"/> and logs named
/// events; with no service registered (tools, tests, a build without analytics) nothing is sent.
/// </summary>
public static class FirebaseMgr
{
    /// <summary>The service events go to; the registered analytics service unless set (tests set their own).</summary>
    public static IAnalyticsService? Service;

    private static IAnalyticsService? Current =>
        Service ?? (ServiceLocator.Instance.HasService<IAnalyticsService>() ? ServiceLocator.Instance.GetService<IAnalyticsService>() : null);

    public static bool IsEnabled => Current?.IsEnabled ?? false;

    /// <summary>Sends the event when the service is enabled; false when it was not sent.</summary>
    public static bool LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        IAnalyticsService? service = Current;
        if (service == null || !service.IsEnabled)
        {
            return false;
        }
        service.LogEvent(eventName, parameters);
        return true;
    }

    public static void ResetStatics() => Service = null;
}
