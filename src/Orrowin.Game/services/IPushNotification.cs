using Orrowin.foundation.framework;

namespace Orrowin.services;

/// <summary>The framework's push-notification service.</summary>
public interface IPushNotification : IService
{
    /// <summary>Asks the platform for push permission and a device token.</summary>
    void Register();

    bool IsRegistered();

    bool IsAvailable();

    bool HasPermission();

    /// <summary>The device's push token, or none.</summary>
    string? GetToken();
}

public interface IPingService : IService
{
    /// <summary>Pings every <paramref name="milliseconds"/> from now on (a running timer only changes its interval).</summary>
    void SetInterval(double milliseconds);
}
