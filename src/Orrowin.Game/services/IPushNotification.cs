using Orrowin.foundation.framework;

namespace Orrowin.services;

// Contracts of the push-notification and ping services as the service hub names them; the outside
// services subsystem brings the full types later. No ping service is ever registered.
public interface IPushNotification : IService
{
}

public interface IPingService : IService
{
}
