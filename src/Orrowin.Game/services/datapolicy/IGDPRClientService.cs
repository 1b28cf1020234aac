using Orrowin.foundation.framework;

namespace Orrowin.services.datapolicy;

// The data-policy service's contract as the service hub names it; the data-policy subsystem brings the full type later.
public interface IGDPRClientService : IService
{
}
