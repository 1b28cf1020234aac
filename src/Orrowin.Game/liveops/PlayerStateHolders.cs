using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.liveops;

/// <summary>
/// The alarm-clock offers' saved state. SEAM: data only until the alarm-clock offers are built; the player
/// record saves and restores it.
/// </summary>
public static partial class QoAlarmClockManager
{
    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        public HashSet<int> SpawnedStarGoals = new();
        public HashSet<string> PurchasedAlarmIds = new(StringComparer.Ordinal);
        public int TotalSleepReduction;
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

    public static void ResetStaticFields()
    {
        spawnedStarGoals = new HashSet<int>();
        purchasedAlarmIds = new HashSet<string>(StringComparer.Ordinal);
        totalSleepReduction = 0;
        ResetClocks();
    }
}

/// <summary>The free daily chests' saved state. SEAM: data only until the daily chests are built.</summary>
public static class QoDailyChestsManager
{
    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        public DateTime TimeOfLastDailyChest = DateTime.FromFileTimeUtc(0);
        public int TotalDailyChestsReceived;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>When the last free chest was given (UTC).</summary>
    public static DateTime timeOfLastDailyChest { get => S.TimeOfLastDailyChest; set => S.TimeOfLastDailyChest = value; }
    public static int totalDailyChestsReceived { get => S.TotalDailyChestsReceived; set => S.TotalDailyChestsReceived = value; }

    public static void OnSave(SaveData_PlayerData record)
    {
        record.timeOfLastDailyChest = timeOfLastDailyChest.ToFileTimeUtc();
        record.totalDailyChestsReceived = totalDailyChestsReceived;
    }

    public static void OnLoad(SaveData_PlayerData record)
    {
        timeOfLastDailyChest = FileTime(record.timeOfLastDailyChest);
        totalDailyChestsReceived = record.totalDailyChestsReceived;
    }

    /// <summary>A stored UTC file time as a date; one before 1601 or beyond any date reads as 1601.</summary>
    public static DateTime FileTime(long fileTime) =>
        fileTime >= 0 && fileTime <= DateTime.MaxValue.ToFileTimeUtc() ? DateTime.FromFileTimeUtc(fileTime) : DateTime.FromFileTimeUtc(0);

    public static void ResetStaticFields()
    {
        timeOfLastDailyChest = DateTime.FromFileTimeUtc(0);
        totalDailyChestsReceived = 0;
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

    public static void ResetStaticFields()
    {
        s_earnedAdditionalConcurrentHarvesters = 0;
        UnlockedAnyCamps = false;
        m_hideOrbs = false;
        ShowMerge3Btn = false;
    }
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

    public static void ResetStaticFields() => PlayerName = "";
}

/// <summary>The performance-against-battery choice of the settings. SEAM: the battery dialog's state until it is built.</summary>
public static class Modal_Battery
{
    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        public bool HighPerformance = true;
    }

    private static State S => GameContext.Current.Get<State>();

    public static bool HighPerformance { get => S.HighPerformance; set => S.HighPerformance = value; }

    /// <summary>1.0 for high performance, 0.0 for battery saving.</summary>
    public static float GetPerformanceAsFloat() => HighPerformance ? 1f : 0f;

    /// <summary>High performance from 0.5 on.</summary>
    public static void InitPerformanceWithFloat(float value) => HighPerformance = value >= 0.5f;

    public static void ResetStaticFields() => HighPerformance = true;
}


