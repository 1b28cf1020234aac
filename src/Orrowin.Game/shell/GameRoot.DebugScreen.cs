using Orrowin.services;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The debug screen, the save migration from external storage and the notifications switch: the switch of
    /// the game's notifications answers from the settings (the game object's one, or a fresh reader before the
    /// game object exists; it keeps nothing of its own).
    /// </summary>
    static partial void InstallDebugScreenHooks()
    {
        Game.IsLocalNotificationsOn = static () => Notifications().isLocalNotificationsOn;
        Game.ToggleLocalNotifications = static () => Notifications().ToggleLocalNotifications();
    }

    private static QoNotifications Notifications() => Game.Instance?.Notifications ?? new QoNotifications();
}
