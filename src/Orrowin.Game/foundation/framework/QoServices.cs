using Orrowin.accounts;
using Orrowin.economy.offers;
using Orrowin.foundation.time;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.services.datapolicy;
using Orrowin.services.server;

namespace Orrowin.foundation.framework;

/// <summary>
/// The game's way to its services. Every getter asks the service locator anew, so an unregistered service
/// logs Critical and raises core error 10002. The start-up of the services (Init) comes with the shell's
/// start-up; the getters of services that later subsystems declare are added next to their interfaces.
/// </summary>
public static partial class QoServices
{
    public static IPersistencyService GetDB() => GetService<IPersistencyService>();

    public static ITimerService GetTimerService() => GetService<ITimerService>();

    public static IGameStatsService GetGameStatsService() => GetService<IGameStatsService>();

    public static IGameBackendService GetGameBackendService() => GetService<IGameBackendService>();

    public static IUserService GetUserService() => GetService<IUserService>();

    public static IAnalyticsService GetAnalytics() => GetService<IAnalyticsService>();

    public static IGDPRClientService GetGDPRService() => GetService<IGDPRClientService>();

    public static IPushNotification GetPushNotification() => GetService<IPushNotification>();

    public static IAdvertising GetAds() => GetService<IAdvertising>();

    public static IBundleService GetBundleService() => GetService<IBundleService>();

    public static IPingService GetPingService() => GetService<IPingService>();

    public static T GetService<T>() => ServiceLocator.Instance.GetService<T>();
}
