/*
 * Boots the game for each test, drives the local-notification switch through the static hooks on
 * G, and reads the outcome back from the stored settings, the engine log and the planned
 * reminders. Permission requests are counted from the lines the push mock writes to the log. Boot
 * has to come first, because both the hooks and the notifications object are used on the running
 * game.
 */
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.shell;
using Orrowin.services;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.services;

/// <summary>The local-notification switch through the game's own hooks, the push mock behind it, and what the scheduling works out.</summary>
public sealed class NotificationsTests : BootedGameTestBase
{
    /// <summary>
    /// Matches the exact line over the whole log so far, so this is a running total and not a count
    /// since the last check.
    /// </summary>
    private int Registrations => m_engineLog.Count(e => e.Text == PushNotificationServiceMock.k_registerLine);

    [Fact]
    public void A_fresh_install_is_off_and_each_toggle_stores_the_switch_asking_for_permission_only_when_it_goes_on()
    {
        Boot();
        Assert.False(QoServices.GetDB().HasKey(QoNotifications.k_toggleKey));
        Assert.False(G.IsLocalNotificationsOn());

        G.ToggleLocalNotifications();
        Assert.True(G.IsLocalNotificationsOn());
        Assert.True(QoServices.GetDB().GetBool(QoNotifications.k_toggleKey, false));
        Assert.Equal(1, Registrations);
        // The mock never grants it, whatever the switch says.
        Assert.False(QoNotifications.isPermissionGranted);

        // Going off stores false and keeps the key, so "switched off" stays distinct from "never
        // touched". The total stays at 1.
        G.ToggleLocalNotifications();
        Assert.False(G.IsLocalNotificationsOn());
        Assert.True(QoServices.GetDB().HasKey(QoNotifications.k_toggleKey));
        Assert.Equal(1, Registrations);
    }

    [Fact]
    public void The_migration_registers_once_and_only_for_a_player_who_had_the_switch()
    {
        G game = Boot();
        QoNotifications notifications = game.Notifications!;
        notifications.OnLaunch();
        Assert.Equal(0, Registrations);
        // False is enough here: the migration goes by whether a switch value was ever set, not by
        // whether it is on. The second launch after it adds neither a registration nor a log line.
        notifications.isLocalNotificationsOn = false;
        notifications.OnLaunch();
        notifications.OnLaunch();
        Assert.Equal(1, Registrations);
        Assert.Equal(1, m_engineLog.Count(e => e.Text == QoNotifications.k_migrationLine));
        Assert.True(QoServices.GetDB().GetBool(QoNotifications.k_migrationKey, false));
    }

    [Fact]
    public void Scheduling_works_out_the_reminders_only_while_the_switch_is_on()
    {
        G game = Boot();
        QoNotifications notifications = game.Notifications!;
        var now = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        // A fixed clock makes the fire times exact: 1 March 09:00 gives 2 March 09:00 and 8 March
        // 09:00.
        notifications.LocalNow = () => now;
        notifications.ScheduleNotifications();
        Assert.Empty(notifications.LastPlanned);

        G.ToggleLocalNotifications();
        notifications.ScheduleNotifications();
        Assert.Contains(notifications.LastPlanned, p => p.Id == "no_play_1day" && p.FireAtLocal == now.AddDays(1));
        Assert.Contains(notifications.LastPlanned, p => p.Id == "no_play_7days" && p.FireAtLocal == now.AddDays(7));
        Assert.All(notifications.LastPlanned, p => Assert.True(p.FireAtLocal > now, p.Id));
    }
}
