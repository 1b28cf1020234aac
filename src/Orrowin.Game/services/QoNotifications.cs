using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.services;

/// <summary>
/// The local-notification switch, owned by the game object and created when it starts its services. The switch
/// is kept in the settings ("local_notif_toggle"; a fresh install has it off); switching it on asks the push
/// service for permission. The scheduling works out what the device would announce (energy full, the
/// retention reminders, dragons awake) and schedules nothing: this edition has no notification centre.
/// </summary>
public sealed class QoNotifications
{
    public const string k_toggleKey = "local_notif_toggle";
    public const string k_migrationKey = "local_notif_migration";
    public const string k_migrationLine = "[Notifications] Migrating user from previous provider";

    public const string k_energyFullTerm = "Script/Notifications_Energy_Full";
    public const string k_oneDayTerm = "Script/Notifications_1Day_NoPlay";
    public const string k_sevenDaysTerm = "Script/Notifications_7Days_NoPlay";
    public const string k_dragonsAwakeTerm = "Script/Notifications_Dragons_Awake";

    /// <summary>One notification the scheduling worked out: its id, its text and when it would show (device local time).</summary>
    public sealed record Planned(string Id, string Text, DateTime FireAtLocal);

    /// <summary>The local clock the scheduling counts from (tests pin it).</summary>
    public Func<DateTime> LocalNow { get; set; } = WallClock.LocalNow;

    /// <summary>What the last <see cref="ScheduleNotifications"/> worked out (none scheduled).</summary>
    public IReadOnlyList<Planned> LastPlanned { get; private set; } = [];

    private static IPersistencyService Db => QoServices.GetDB();

    /// <summary>The stored switch; a fresh install (no key) reads as off.</summary>
    public bool isLocalNotificationsOn
    {
        get => Db.GetBool(k_toggleKey, false);
        set => Db.SetBool(k_toggleKey, value, true);
    }

    /// <summary>The push service's permission; the mock of this edition never has it.</summary>
    public static bool isPermissionGranted => QoServices.GetPushNotification().HasPermission();

    public static bool isFeatureEnabled => ReraderIppConfig.LOCAL_NOTIFICATIONS_ENABLED;

    public static void AskForPermission()
    {
        if (isFeatureEnabled)
        {
            QoServices.GetPushNotification().Register();
        }
    }

    /// <summary>Flips and stores the switch; switched on, it asks for permission.</summary>
    public void ToggleLocalNotifications()
    {
        if (!isFeatureEnabled)
        {
            return;
        }
        bool on = !isLocalNotificationsOn;
        isLocalNotificationsOn = on;
        if (on)
        {
            AskForPermission();
        }
    }

    /// <summary>Once per install, for a player who had the switch from an earlier provider: registers again.</summary>
    public void OnLaunch()
    {
        IPersistencyService db = Db;
        if (!db.HasKey(k_toggleKey) || db.GetBool(k_migrationKey, false))
        {
            return;
        }
        EngineLog.Log(k_migrationLine);
        QoServices.GetPushNotification().Register();
        db.SetBool(k_migrationKey, true, true);
    }

    /// <summary>Works out the notifications the switch asks for (see <see cref="LastPlanned"/>) and hands each to the scheduler, which shows none.</summary>
    public void ScheduleNotifications()
    {
        if (!isFeatureEnabled || !isLocalNotificationsOn)
        {
            LastPlanned = [];
            return;
        }
        DateTime now = LocalNow();
        var planned = new List<Planned>();
        int cap = Currencies.GetCap(CurrencyID.Energy);
        int energy = Currencies.Energy;
        ulong next = Currencies.s_nextEnergyTime;
        if (cap > 0 && energy < cap && next > 0)
        {
            double toNext = Math.Max(0, (double)next - (Currencies.UtcNow() - foundation.time.QoDate.Epoch).TotalSeconds);
            double seconds = toNext + (double)(cap - energy - 1) * Orrowin.shell.GlobalTuning.Currencies.k_energyEveryNSeconds;
            planned.Add(new Planned("energy_full", ScriptLocalization.Get(k_energyFullTerm), now.AddSeconds(seconds)));
        }
        planned.Add(new Planned("no_play_1day", ScriptLocalization.Get(k_oneDayTerm), now.AddDays(1)));
        planned.Add(new Planned("no_play_7days", ScriptLocalization.Get(k_sevenDaysTerm), now.AddDays(7)));
        if (DragonsAwakeSeconds() is > 0 and var awake)
        {
            planned.Add(new Planned("dragons_awake", ScriptLocalization.Get(k_dragonsAwakeTerm), now.AddSeconds(awake)));
        }
        LastPlanned = planned;
        foreach (Planned p in planned)
        {
            ScheduleLocalNotification(p.Id, p.Text, p.FireAtLocal);
        }
    }

    /// <summary>The latest wake-up of the camp's sleeping dragons, in whole seconds from now (0 without one).</summary>
    private static long DragonsAwakeSeconds()
    {
        SaveData_Level? home;
        try
        {
            home = Orrowin.levels.Level.LoadSaveFileWithID(Orrowin.board.Board.k_homeLevelId);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or QoException)
        {
            EngineLog.Warning("[Notifications] the camp's record does not read: " + ex.Message);
            return 0;
        }
        long best = 0;
        foreach (SaveData_DrawnObject obj in home?.m_drawnObjectsData ?? [])
        {
            if (obj.m_monsterHomeComponent is not { m_existsSleepAppt: true, m_sleepTimeAppointment: { } appointment, m_sleeperGuids: { } sleepers }
                || obj.Definition is not { } definition)
            {
                continue;
            }
            double seconds = definition.FloatRegister2 * 60.0 * Math.Max(sleepers.Count - 1, 0)
                + new foundation.time.TimeStamp(appointment).Appointment_SecondsUntil();
            best = Math.Max(best, (long)Math.Ceiling(seconds));
        }
        return best;
    }

    /// <summary>This edition has no notification centre: nothing is scheduled.</summary>
    public static void ScheduleLocalNotification(string id, string text, DateTime fireAtLocal)
    {
    }

    public static void ClearAllNotifications()
    {
    }
}
