using Orrowin.foundation.framework;

namespace Orrowin.services.analytics;

// The analytics service's contract as the service hub names it; the analytics subsystem brings the full type later.
public interface IAnalyticsService : IService
{
}
