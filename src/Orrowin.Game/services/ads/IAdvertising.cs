using Orrowin.foundation.framework;

namespace Orrowin.services.ads;

// The ad service's contract as the service hub names it; the ads subsystem brings the full type later.
public interface IAdvertising : IService
{
}
