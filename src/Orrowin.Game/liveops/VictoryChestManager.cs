using System.Collections.Immutable;
using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>The state of a victory-chest slot; worked out from the slot each time, never stored.</summary>
public enum VictoryChestState
{
    Empty = 0,
    Locked = 1,
    Unlocking = 2,
    Ready = 3,
}

/// <summary>
/// One victory-chest slot: the chest's template (or "Empty"), when its unlock started (for a chest not yet
/// started: when it arrived) and whether it has started. Ready is never stored: a started chest becomes ready
/// by the passing of time alone, on the device's UTC clock.
/// </summary>
public sealed class VictoryChestVO
{
    public const string k_Empty = "Empty";

    public string m_chestPrefabName = k_Empty;
    public DateTime m_timeUnlockStarted = VictoryChestManager.Now();
    public bool m_hasStartedUnlocking;

    public VictoryChestState GetState() =>
        !IsNotEmpty() ? VictoryChestState.Empty
        : !m_hasStartedUnlocking ? VictoryChestState.Locked
        : IsReady() ? VictoryChestState.Ready
        : VictoryChestState.Unlocking;

    /// <summary>The slot holds a chest (a missing name counts as a chest: only "Empty" is free).</summary>
    public bool IsNotEmpty() => !string.Equals(m_chestPrefabName, k_Empty, StringComparison.Ordinal);

    /// <summary>Holds a chest whose unlock has started (true also once it is ready).</summary>
    public bool IsUnlocking() => IsNotEmpty() && m_hasStartedUnlocking;

    /// <summary>The time since the start has reached the unlock duration.</summary>
    public bool IsReady() => TimeSinceUnlockStarted() >= TimeToUnlockFromDefinition();

    public MatchObjectDefinition? Definition => VictoryChestManager.DefinitionOf(m_chestPrefabName);

    /// <summary>The unlock duration of the chest's definition; none for a name without one (reported once).</summary>
    public TimeSpan TimeToUnlockFromDefinition() => VictoryChestManager.UnlockDurationOf(m_chestPrefabName);

    /// <summary>
    /// The time since the start. A start after now (the clock was set back while playing) becomes now, reported,
    /// as at the load: every reading of the chest's time goes through here, so the rule holds at each tick.
    /// </summary>
    public TimeSpan TimeSinceUnlockStarted()
    {
        DateTime now = VictoryChestManager.Now();
        if (m_timeUnlockStarted > now)
        {
            GuiManager.ErrorMessage("The victory chest " + m_chestPrefabName + " started in the future ("
                + m_timeUnlockStarted.ToString("o", CultureInfo.InvariantCulture) + ", the clock was set back); it starts now.");
            m_timeUnlockStarted = now;
        }
        return now - m_timeUnlockStarted;
    }

    /// <summary>Whole seconds left (truncated), never below 0.</summary>
    public long TimeToUnlockInSeconds() => Math.Max(0L, (TimeToUnlockFromDefinition() - TimeSinceUnlockStarted()).Ticks / TimeSpan.TicksPerSecond);

    public string GetFormattedTimeRemaining() => VictoryChestManager.FormatTimeSpanWithUnits(TimeToUnlockFromDefinition() - TimeSinceUnlockStarted());

    /// <summary>The share of the unlock already done: 0 at the start, 1 when ready, above 1 after (not clamped).</summary>
    public float GetRemainingTimePercentage()
    {
        double duration = TimeToUnlockFromDefinition().TotalMilliseconds;
        return duration <= 0 ? 1f : (float)(TimeSinceUnlockStarted().TotalMilliseconds / duration);
    }

    /// <summary>The gem price of opening the chest at once (whatever the time left).</summary>
    public int GemCost() => Definition?.OnTapGemCost ?? 0;

    /// <summary>Starts the unlock now and saves the player record.</summary>
    public void StartUnlocking()
    {
        m_hasStartedUnlocking = true;
        m_timeUnlockStarted = VictoryChestManager.Now();
        VictoryChestManager.SavePlayerRecord();
    }

    public void SetEmpty()
    {
        m_hasStartedUnlocking = false;
        m_chestPrefabName = k_Empty;
        m_timeUnlockStarted = VictoryChestManager.Now();
    }

    public SaveData_VictoryChest ToSaveData() => new()
    {
        m_chestPrefabName = m_chestPrefabName,
        m_timeUnlockStarted = m_timeUnlockStarted.ToFileTimeUtc(),
        m_hasStartedUnlocking = m_hasStartedUnlocking,
    };
}

/// <summary>
/// The victory chests: three slots of chests won at the end of levels. One chest at a time unlocks, for the
/// real time its definition names ("Unlock Hours"); a ready chest is collected onto the camp board (or into the
/// rewards waiting for the camp), and a locked or unlocking one can be opened at once for its gem price
/// ("On Tap: Gem Cost"). The slots live in the player record.
/// </summary>
public static class VictoryChestManager
{
    /// <summary>Healed camp land above these counts raises the tier (0, 1, 2).</summary>
    public static readonly ImmutableArray<int> CHEST_THRESHOLDS = [199, 374];

    public const int chestCount = 3;

    public const string k_chestType = "victory";

    /// <summary>What one game's player holds here.</summary>
    private sealed class State
    {
        public VictoryChestVO[] Inventory = NewInventory();
        public Action? UpdatedChests;
        public readonly HashSet<string> ReportedNames = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The slots in slot order 0, 1, 2.</summary>
    public static VictoryChestVO[] chestsInventory => S.Inventory;

    /// <summary>Raised when an unlock starts, a chest is collected, or a screen sees a chest become ready.</summary>
    public static event Action UpdatedChests
    {
        add => S.UpdatedChests += value;
        remove => S.UpdatedChests -= value;
    }

    private static VictoryChestVO[] NewInventory() => [new(), new(), new()];

    /// <summary>The device's UTC clock, without server correction.</summary>
    public static DateTime Now() => QoDate.UtcNow;

    public static bool FeatureIsActive() => ReraderIppConfig.RETENTION_CHESTS_ENABLED;

    /// <summary>The tier by the camp's healed land: up to 199 gives 0, up to 374 gives 1, more gives 2; no home statistics give 0.</summary>
    public static int GetCurrentTierIndex()
    {
        if (!LevelDataManager.LevelData.TryGetValue(Globals.k_homeLevelID, out LevelData? home) || home?.HomeStats is not { } stats)
        {
            return 0;
        }
        return TierForHealedLand(stats.m_healedLand);
    }

    public static int TierForHealedLand(int healed) => healed > CHEST_THRESHOLDS[1] ? 2 : healed > CHEST_THRESHOLDS[0] ? 1 : 0;

    public static bool IsThereFreeSpace() => chestsInventory.Any(c => !c.IsNotEmpty());

    public static int NumberOfOccupiedSlots() => chestsInventory.Count(c => c.IsNotEmpty());

    /// <summary>Puts a chest into the first free slot, locked; a full inventory is reported and nothing changes.</summary>
    public static void AddNewChestToInventory(string chestPrefabName)
    {
        VictoryChestVO? free = chestsInventory.FirstOrDefault(c => !c.IsNotEmpty());
        if (free == null)
        {
            GuiManager.ErrorMessage("Tried to add victory chest to inventory but it's full.");
            return;
        }
        services.analytics.QoAnalyticsHelper.SendRewardChestEvent(k_chestType, "received", chestPrefabName, NumberOfOccupiedSlots(), -1);
        free.m_chestPrefabName = chestPrefabName;
        free.m_timeUnlockStarted = Now();
        free.m_hasStartedUnlocking = false;
        foundation.logging.EngineLog.Log("[CORVATH] Victory Chest: Added chest");
    }

    public static bool IsUnlockingInProgress() => GetChestCurrentlyUnlocking() != null;

    /// <summary>The first slot whose unlock has started and is not ready; none.</summary>
    public static VictoryChestVO? GetChestCurrentlyUnlocking()
    {
        foreach (VictoryChestVO chest in chestsInventory)
        {
            if (chest.IsUnlocking() && !chest.IsReady())
            {
                return chest;
            }
        }
        return null;
    }

    public static bool CanStartUnlocking() => !IsUnlockingInProgress();

    /// <summary>Starts the unlock of a slot (callers check <see cref="CanStartUnlocking"/>), saves, and tells the screens.</summary>
    public static void StartUnlocking(int index)
    {
        if (Slot(index) is not { } chest)
        {
            return;
        }
        chest.StartUnlocking();
        RaiseUpdated();
        services.analytics.QoAnalyticsHelper.SendRewardChestEvent(k_chestType, "unlock_started", chest.m_chestPrefabName, NumberOfOccupiedSlots(), -1);
    }

    /// <summary>
    /// Empties a slot whose chest has been given out: reports it ("unlock_skipped" when opened for gems, else
    /// "collected", with the seconds that were left), then tells the screens. <paramref name="save"/> false leaves
    /// the save to the caller, which writes the player record together with the chest it gave.
    /// </summary>
    public static void CollectChest(int index, bool skipped, bool save = true)
    {
        if (Slot(index) is not { } chest)
        {
            return;
        }
        long cooldown = chest.TimeToUnlockInSeconds();
        string name = chest.m_chestPrefabName;
        int occupied = NumberOfOccupiedSlots();
        services.analytics.QoAnalyticsHelper.SendRewardChestEvent(k_chestType, skipped ? "unlock_skipped" : "collected", name, occupied, cooldown);
        chest.SetEmpty();
        if (save)
        {
            SavePlayerRecord();
        }
        RaiseUpdated();
    }

    public static void ChestIsNowReady() => RaiseUpdated();

    private static void RaiseUpdated() => S.UpdatedChests?.Invoke();

    private static VictoryChestVO? Slot(int index)
    {
        if (index is < 0 or >= chestCount)
        {
            GuiManager.ErrorMessage("There is no victory chest slot " + index.ToString(CultureInfo.InvariantCulture) + ".");
            return null;
        }
        return chestsInventory[index];
    }

    /// <summary>Saves the player record (held until the saved one has been applied).</summary>
    public static void SavePlayerRecord() => economy.shops.ShopSaveManager.SavePlayerData();

    // ---- definitions ----

    public static MatchObjectDefinition? DefinitionOf(string? name)
    {
        if (name is { Length: > 0 } && MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) && def != null)
        {
            return def;
        }
        if (S.ReportedNames.Add(name ?? ""))
        {
            GuiManager.ErrorMessage("A victory chest names no object definition: " + (name ?? "(none)") + ".");
        }
        return null;
    }

    /// <summary>The unlock duration of a chest; none for a name without a timed definition.</summary>
    public static TimeSpan UnlockDurationOf(string name) =>
        DefinitionOf(name) is { TimedUnlockSeconds: >= 0f } def ? TimeSpan.FromSeconds(def.TimedUnlockSeconds) : TimeSpan.Zero;

    /// <summary>The chest a level offers at a tier: from its big-size list when <paramref name="big"/>, else the basic one; none without timed chests.</summary>
    public static string? ChestForLevel(LevelData row, int tier, bool big)
    {
        if (!row.HasTimedChests)
        {
            return null;
        }
        string[] list = big ? row.TimedChests_BigSize! : row.TimedChests_BasicSize!;
        return list[Math.Clamp(tier, 0, list.Length - 1)];
    }

    // ---- time texts ----

    /// <summary>"{h} {m} {s}" from a whole hour (days counted as hours), "{m} {s}" from a minute, else "{s}"; a negative span is 0 seconds.</summary>
    public static string FormatTimeSpanWithUnits(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
        {
            return Unit("Script/Time_Second_Unit", 0);
        }
        long hours = span.Ticks / TimeSpan.TicksPerHour;
        if (hours >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Unit("Script/Time_Hour_Unit", hours),
                Unit("Script/Time_Minute_Unit", span.Minutes), Unit("Script/Time_Second_Unit", span.Seconds));
        }
        if (span.Minutes >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} {1}", Unit("Script/Time_Minute_Unit", span.Minutes), Unit("Script/Time_Second_Unit", span.Seconds));
        }
        return Unit("Script/Time_Second_Unit", span.Seconds);
    }

    /// <summary>Whole hours (days counted in); minutes and seconds dropped.</summary>
    public static string FormatHours(TimeSpan span) => Unit("Script/Time_Hour_Unit", span.Ticks / TimeSpan.TicksPerHour);

    private static string Unit(string term, long n) =>
        string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(term), n.ToString(CultureInfo.InvariantCulture));

    // ---- save ----

    public static void OnSave(SaveData_PlayerData record)
    {
        foreach (VictoryChestVO slot in chestsInventory)
        {
            record.victoryChestsInventory.Add(slot.ToSaveData());
        }
    }

    /// <summary>
    /// Restores the slots in order. A record with more than three keeps the first three (reported); a start
    /// time after now (a clock set back) becomes now (reported), so the chest neither waits beyond its duration
    /// nor blocks the slot; a nameless chest from an older save is an empty slot.
    /// </summary>
    public static void OnLoad(SaveData_PlayerData record)
    {
        List<SaveData_VictoryChest> stored = record.victoryChestsInventory;
        if (stored.Count > chestCount)
        {
            GuiManager.ErrorMessage("The player record holds " + stored.Count.ToString(CultureInfo.InvariantCulture)
                + " victory chests; only the first " + chestCount.ToString(CultureInfo.InvariantCulture) + " are kept.");
        }
        DateTime now = Now();
        for (int i = 0; i < Math.Min(chestCount, stored.Count); i++)
        {
            VictoryChestVO chest = stored[i].ToVictoryChestVO();
            if (chest.m_timeUnlockStarted > now)
            {
                GuiManager.ErrorMessage("The victory chest " + chest.m_chestPrefabName + " in slot " + i.ToString(CultureInfo.InvariantCulture)
                    + " started in the future (" + chest.m_timeUnlockStarted.ToString("o", CultureInfo.InvariantCulture) + "); it starts now.");
                chest.m_timeUnlockStarted = now;
            }
            if (string.IsNullOrEmpty(stored[i].m_chestPrefabName))
            {
                chest.SetEmpty();
            }
            VictoryChestVO slot = chestsInventory[i];
            slot.m_chestPrefabName = chest.m_chestPrefabName;
            slot.m_timeUnlockStarted = chest.m_timeUnlockStarted;
            slot.m_hasStartedUnlocking = chest.m_hasStartedUnlocking;
        }
    }

    /// <summary>Three new empty slots; no event, no save.</summary>
    public static void DeleteChestsInventory() => S.Inventory = NewInventory();

    /// <summary>For the debug tools: every started chest (ready ones too) gets 30 seconds left.</summary>
    public static void Debug_ReduceUnlockTimeInUnlockingChest()
    {
        DateTime now = Now();
        foreach (VictoryChestVO chest in chestsInventory)
        {
            if (chest.IsUnlocking())
            {
                chest.m_timeUnlockStarted = now - chest.TimeToUnlockFromDefinition() + TimeSpan.FromSeconds(30);
            }
        }
    }
}
