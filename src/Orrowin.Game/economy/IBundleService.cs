using Orrowin.foundation.framework;

namespace Orrowin.economy;

// The offer-bundle service as the foundation uses it; the economy subsystem brings the full type later.
public interface IBundleService : IService
{
    void RefreshBundleData();
}
