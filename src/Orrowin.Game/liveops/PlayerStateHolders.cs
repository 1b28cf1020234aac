using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;

namespace Orrowin.liveops;

/// <summary>The alarm-clock offers' state: the used star goals, the bought offers and the sleep reduction, saved in the player record.</summary>
public static partial class QoAlarmClockManager
{
    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        public HashSet<int> SpawnedStarGoals = new();
        public HashSet<string> PurchasedAlarmIds = new(StringComparer.Ordinal);
        public int TotalSleepReduction;
        public List<QoAlarmClock>? AlarmClocks;
    }

    private static State S => GameContext.Current.Get<State>();

    public static HashSet<int> spawnedStarGoals { get => S.SpawnedStarGoals; set => S.SpawnedStarGoals = value; }
    public static HashSet<string> purchasedAlarmIds { get => S.PurchasedAlarmIds; set => S.PurchasedAlarmIds = value; }
    public static int totalSleepReduction { get => S.TotalSleepReduction; set => S.TotalSleepReduction = value; }

    public static void OnSave(SaveData_PlayerData record)
    {
        record.spawnedStarGoals = spawnedStarGoals.ToList();
        record.purchasedAlarmIds = purchasedAlarmIds.ToList();
        record.totalSleepReduction = totalSleepReduction;
    }

    public static void OnLoad(SaveData_PlayerData record)
    {
        spawnedStarGoals = new HashSet<int>(record.spawnedStarGoals);
        purchasedAlarmIds = new HashSet<string>(record.purchasedAlarmIds, StringComparer.Ordinal);
        totalSleepReduction = record.totalSleepReduction;
    }
}

/// <summary>
/// The free daily chest of the camp's plinth: one chest per 23-hour cycle, in the order of the sheet
/// "DailyChests" (repeating from its first row after the last). The cycle restarts at the claim. Both values
/// are kept in the player record; the tap that claims saves the chest and the claim together.
/// </summary>
public static class QoDailyChestsManager
{
    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        /// <summary>Before any save is loaded, five days ago: a new player finds the chest ready.</summary>
        public DateTime TimeOfLastDailyChest = QoDate.UtcNow - TimeSpan.FromDays(5);
        public int TotalDailyChestsReceived;
        public bool ReportedNoRows;
    }

    private static State S => GameContext.Current.Get<State>();

    public static readonly TimeSpan dailyChestInterval = new(0, 23, 0, 0);

    /// <summary>When the last free chest was claimed (UTC).</summary>
    public static DateTime timeOfLastDailyChest { get => S.TimeOfLastDailyChest; set => S.TimeOfLastDailyChest = value; }
    public static int totalDailyChestsReceived { get => S.TotalDailyChestsReceived; set => S.TotalDailyChestsReceived = value; }

    public static void OnSave(SaveData_PlayerData record)
    {
        record.timeOfLastDailyChest = timeOfLastDailyChest.ToFileTimeUtc();
        record.totalDailyChestsReceived = totalDailyChestsReceived;
    }

    /// <summary>
    /// Takes the stored claim time and count. A claim time after now (the clock was set back, or the record came
    /// from a device whose clock ran ahead) would hold the chest back for as long: it becomes now, reported.
    /// </summary>
    public static void OnLoad(SaveData_PlayerData record)
    {
        DateTime last = FileTime(record.timeOfLastDailyChest);
        DateTime now = QoDate.UtcNow;
        if (last > now)
        {
            GuiManager.ErrorMessage("Daily chest: the last claim (" + last.ToString("o", CultureInfo.InvariantCulture) + ") lies after now; it is taken as now.");
            last = now;
        }
        timeOfLastDailyChest = last;
        totalDailyChestsReceived = Math.Max(0, record.totalDailyChestsReceived);
    }

    /// <summary>A stored UTC file time as a date; one before 1601 or beyond any date reads as 1601.</summary>
    public static DateTime FileTime(long fileTime) =>
        fileTime >= 0 && fileTime <= DateTime.MaxValue.ToFileTimeUtc() ? DateTime.FromFileTimeUtc(fileTime) : DateTime.FromFileTimeUtc(0);

    /// <summary>Whether the chest is there: now is strictly later than the last claim plus the interval.</summary>
    public static bool IsDailyChestUnlocked() => QoDate.UtcNow > LastClaimInReach() + dailyChestInterval;

    /// <summary>Until the chest is there; negative once it is.</summary>
    public static TimeSpan GetTimeUntilDailyChestUnlocked() => LastClaimInReach() + dailyChestInterval - QoDate.UtcNow;

    /// <summary>
    /// The last claim, taken as now when it lies after now: the clock was set back while playing. The rule of
    /// the load, applied at every reading, so the chest never waits longer than its interval.
    /// </summary>
    private static DateTime LastClaimInReach()
    {
        DateTime now = QoDate.UtcNow;
        if (timeOfLastDailyChest > now)
        {
            GuiManager.ErrorMessage("Daily chest: the last claim (" + timeOfLastDailyChest.ToString("o", CultureInfo.InvariantCulture)
                + ") lies after now (the clock was set back); it is taken as now.");
            timeOfLastDailyChest = now;
        }
        return timeOfLastDailyChest;
    }

    /// <summary>0 right after a claim, 1 when the chest is due, above 1 afterwards.</summary>
    public static float GetFractionOfTimeLeft() =>
        (float)(1.0 - GetTimeUntilDailyChestUnlocked().TotalSeconds / dailyChestInterval.TotalSeconds);

    /// <summary>The chest of the current position in the sequence, or null when the sheet has no rows (reported once).</summary>
    public static string? GetIdOfNextDailyChest()
    {
        DailyChestDefinition? row = DailyChestDefinition.GetChestDefinitionAfterDays(totalDailyChestsReceived);
        if (row == null)
        {
            if (!S.ReportedNoRows)
            {
                S.ReportedNoRows = true;
                GuiManager.ErrorMessage("Daily chest: the sheet \"DailyChests\" has no rows; no chest is given.");
            }
            return null;
        }
        return row.ChestId;
    }

    public static int GetTotalChestsCollected() => totalDailyChestsReceived;

    /// <summary>The cycle restarts now and the count rises; the caller saves it together with the chest it made.</summary>
    public static void ResetDailyChestTimer()
    {
        timeOfLastDailyChest = QoDate.UtcNow;
        totalDailyChestsReceived++;
    }

    /// <summary>
    /// The chest's template when one is due (the cycle restarts at this moment), else null; nothing changes when
    /// none is due or the sheet has no chest to give.
    /// </summary>
    public static string? TryClaimChest()
    {
        if (!IsDailyChestUnlocked())
        {
            return null;
        }
        string? chest = GetIdOfNextDailyChest();
        if (chest == null)
        {
            return null;
        }
        ResetDailyChestTimer();
        Orrowin.services.analytics.QoAnalyticsHelper.SendRewardChestEvent("loyalty", "collected", chest, -1, -1);
        return chest;
    }

    /// <summary>For the debug console: the chest is due at the next instant.</summary>
    public static void FastForwardToNextChest() => timeOfLastDailyChest = QoDate.UtcNow - dailyChestInterval;
}

/// <summary>One row of the sheet "DailyChests": its step number and the chest it gives.</summary>
public sealed class DailyChestDefinition
{
    public const string k_DataResourceFileName = ExcelTextDatabase.kDailyChests;

    private sealed class Table
    {
        public readonly List<DailyChestDefinition> Rows = new();
    }

    public int Step;
    public string ChestId = "";

    /// <summary>The rows in sheet order (the sequence follows the order, not the step numbers).</summary>
    public static List<DailyChestDefinition> Definitions => GameContext.Current.Get<Table>().Rows;

    /// <summary>Reads the loaded sheet; a row without "Step" is skipped. An unloaded sheet is reported and leaves no rows.</summary>
    public static void LoadDailyChestDefinitions() => LoadDailyChestDefinitions(ExcelTextDatabase.GetExcel(k_DataResourceFileName)?.Rows);

    public static void LoadDailyChestDefinitions(IEnumerable<ExcelRow>? rows)
    {
        Definitions.Clear();
        if (rows == null)
        {
            GuiManager.ErrorMessage("Daily chest: the sheet \"DailyChests\" is not loaded.");
            return;
        }
        foreach (ExcelRow row in rows)
        {
            ExcelCell step = row.Required("Step");
            if (string.IsNullOrEmpty(step.cellData))
            {
                continue;
            }
            Definitions.Add(new DailyChestDefinition { Step = step.Int32, ChestId = row.Required("Chest ID").cellData });
        }
    }

    /// <summary>The row at position n modulo the row count; null without rows.</summary>
    public static DailyChestDefinition? GetChestDefinitionAfterDays(int n)
    {
        List<DailyChestDefinition> rows = Definitions;
        return rows.Count == 0 ? null : rows[(int)((uint)n % (uint)rows.Count)];
    }
}

/// <summary>Player-wide switches of dragons and the dragon book kept in the player record. SEAM: until their owners are built.</summary>
public static class PlayerSwitches
{
    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        public int EarnedAdditionalConcurrentHarvesters;
        public bool UnlockedAnyCamps;
        public bool HideOrbs;
        public bool ShowMerge3Btn;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>Extra dragons allowed to harvest at the same time.</summary>
    public static int s_earnedAdditionalConcurrentHarvesters { get => S.EarnedAdditionalConcurrentHarvesters; set => S.EarnedAdditionalConcurrentHarvesters = value; }

    /// <summary>At least one camp has been unlocked.</summary>
    public static bool UnlockedAnyCamps { get => S.UnlockedAnyCamps; set => S.UnlockedAnyCamps = value; }

    /// <summary>Loot orbs are hidden in the camp.</summary>
    public static bool m_hideOrbs { get => S.HideOrbs; set => S.HideOrbs = value; }

    /// <summary>The dragon book shows its merge-three button while merging five is preferred.</summary>
    public static bool ShowMerge3Btn { get => S.ShowMerge3Btn; set => S.ShowMerge3Btn = value; }
}

/// <summary>The player's display name on the leaderboards. SEAM: kept here until the leaderboards are built.</summary>
public static class QoLeaderboardController
{
    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        public string PlayerName = "";
    }

    private static State S => GameContext.Current.Get<State>();

    public static string PlayerName { get => S.PlayerName; set => S.PlayerName = value; }
}
