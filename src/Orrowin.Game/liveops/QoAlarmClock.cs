using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.liveops;

/// <summary>One alarm clock of the alarm-clock offers: its id, how long its bonus object lasts, and the object holding it.</summary>
public sealed class QoAlarmClock
{
    public string id = "";
    public int timeout;
    public string attachedDrawnObjectGuid = "";
}

/// <summary>
/// The alarm clocks the bonus objects take and the sleep reduction merged alarm bonuses give. SEAM: the
/// three clocks and their timeouts stand in for the alarm-clock offers' catalogue until it is built.
/// </summary>
public static partial class QoAlarmClockManager
{
    public const int k_mergedSleepReduction = 50;

    public static readonly string[] k_clockIds = ["alarm_bonus_1", "alarm_bonus_2", "alarm_bonus_3"];

    private static readonly Dictionary<string, QoAlarmClock> s_clocks = new(StringComparer.Ordinal);

    /// <summary>Asks the game to save the player record (set by the game; nothing in tests).</summary>
    public static Action? SavePlayerData { get => Hook.Installed(field, "QoAlarmClockManager.SavePlayerData"); set; }

    public static QoAlarmClock? GetAlarmClockWithId(string id)
    {
        if (!k_clockIds.Contains(id))
        {
            EngineLog.Warning("[Alarm] no alarm clock " + id);
            return null;
        }
        if (!s_clocks.TryGetValue(id, out QoAlarmClock? clock))
        {
            clock = new QoAlarmClock { id = id, timeout = 1800 * (Array.IndexOf(k_clockIds, id) + 1) };
            s_clocks[id] = clock;
        }
        return clock;
    }

    /// <summary>The first clock not yet bought and not held by another bonus object on the board; none when all are taken.</summary>
    public static QoAlarmClock? GetNextAlarmClock(Func<string, bool> heldOnBoard)
    {
        foreach (string id in k_clockIds)
        {
            if (!purchasedAlarmIds.Contains(id) && !heldOnBoard(id))
            {
                return GetAlarmClockWithId(id);
            }
        }
        return null;
    }

    /// <summary>Alarm bonuses were merged: the dragons' sleep is halved from now on.</summary>
    public static void OnAlarmsMerge()
    {
        totalSleepReduction = k_mergedSleepReduction;
        SavePlayerData?.Invoke();
    }

    public static void ResetClocks() => s_clocks.Clear();
}
