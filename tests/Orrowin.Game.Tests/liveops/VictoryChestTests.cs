/*
 * Exercises the static VictoryChestManager on a clock that the test moves by hand. The constructor
 * sets that clock, adds four chest definitions of two hours each and listens for the reward chest
 * analytics. Tests add chests, start an unlock, shift m_now and read the state from Slots, since a
 * chest's state follows from the time. The last tests pass the slots through the player record.
 */
using Orrowin.data;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.data;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.save.records;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.liveops;

/// <summary>The victory chests' slots: tiers, adding, one unlock at a time, timing, collecting, time texts and the player record.</summary>
public sealed class VictoryChestTests : DataTestBase, IDisposable
{
    private static readonly DateTime k_start = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private const float k_hours = 2f;
    private DateTime m_now = k_start;
    private readonly List<IReadOnlyDictionary<string, string>> m_events = new();

    public VictoryChestTests()
    {
        // The lambda reads m_now on each call, so changing the field moves the game's time at
        // once.
        QoDate.Clock = () => m_now;
        AddChestDefinitions();
        Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Register().Tracked += OnEvent;
    }

    /// <summary>The chests' definitions, as the game's data load reads them.</summary>
    private static void AddChestDefinitions()
    {
        foreach (string name in new[] { "Chest_A", "Chest_B", "Chest_C", "Chest_D" })
        {
            // Two hours give 7200 seconds, the number the timing tests below count with.
            MatchObjectDefinition.Definitions.Add(name, new MatchObjectDefinition { PrefabName = name, EnglishName = name, TimedUnlockSeconds = k_hours * 3600f, OnTapGemCost = 40 });
        }
    }

    /// <summary>
    /// Hides the base method, and the class names IDisposable again so that disposal through the
    /// interface arrives here. The clock is static and has to be put back before the next test.
    /// </summary>
    public new void Dispose()
    {
        QoDate.Clock = static () => DateTime.UtcNow;
        base.Dispose();
    }

    private void OnEvent(Orrowin.Game.Tests.services.CapturedAnalytics e)
    {
        if (e.Name == QoAnalyticsHelper.k_rewardChestEvent)
        {
            m_events.Add(e.Data);
        }
    }

    /// <summary>
    /// Read anew on each use, so after a load the tests see the slots that the manager holds then.
    /// </summary>
    private static VictoryChestVO[] Slots => VictoryChestManager.chestsInventory;

    private static TimeSpan D => TimeSpan.FromHours(k_hours);

    /// <summary>
    /// The bounds belong to the higher tier: 199 gives 0 and 200 gives 1, 374 gives 1 and 375 gives
    /// 2. A camp without stats counts as the lowest tier.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(374, 1)]
    [InlineData(375, 2)]
    public void The_tier_follows_the_camps_healed_land(int? healed, int tier)
    {
        var home = new LevelData { LevelID = "Level_Home", IsAHomeArea = true, HomeStats = healed is { } h ? new SaveData_HomeStats { m_healedLand = h } : null };
        LevelDataManager.LevelData.Add("Level_Home", home);
        Assert.Equal(tier, VictoryChestManager.GetCurrentTierIndex());
    }

    [Fact]
    public void A_chest_takes_the_first_free_slot_and_a_full_room_refuses_with_a_report()
    {
        VictoryChestManager.AddNewChestToInventory("Chest_A");
        VictoryChestManager.AddNewChestToInventory("Chest_B");
        VictoryChestManager.AddNewChestToInventory("Chest_C");
        // Leaves a gap between two taken slots, so the next chest must fill slot 1 and not be
        // appended.
        Slots[1].SetEmpty();
        Assert.True(VictoryChestManager.IsThereFreeSpace());

        VictoryChestManager.AddNewChestToInventory("Chest_D");
        Assert.Equal(["Chest_A", "Chest_D", "Chest_C"], Slots.Select(s => s.m_chestPrefabName));
        Assert.All(Slots, s => Assert.Equal(VictoryChestState.Locked, s.GetState()));
        // The reported value matches the number of chests held before the add, not the slot index:
        // Chest_D lands in slot 1 while two are held, and reports 2.
        Assert.Equal(["0", "1", "2", "2"], m_events.Select(e => e["chest_slot"]));
        Assert.All(m_events, e => Assert.Equal(("victory", "received", "-1"), (e["chest_type"], e["step"], e["chest_cooldown"])));

        VictoryChestManager.AddNewChestToInventory("Chest_B");
        Assert.True(Reported("Tried to add victory chest to inventory but it's full."));
        Assert.Equal(["Chest_A", "Chest_D", "Chest_C"], Slots.Select(s => s.m_chestPrefabName));
        // The refused chest sends no event, so the count stays at the four that were taken in.
        Assert.Equal(4, m_events.Count);
    }

    [Fact]
    public void One_chest_unlocks_at_a_time_and_is_ready_exactly_at_its_duration_while_an_unstarted_one_stays_locked()
    {
        VictoryChestManager.AddNewChestToInventory("Chest_A");
        // Thirty days are far more than the two hours needed, so a chest that counted from its
        // arrival would be ready below.
        m_now += TimeSpan.FromDays(30);
        VictoryChestManager.AddNewChestToInventory("Chest_B");
        int raised = 0;
        VictoryChestManager.UpdatedChests += () => raised++;

        // Long after it arrived, an unstarted chest is still locked.
        Assert.Equal(VictoryChestState.Locked, Slots[0].GetState());
        VictoryChestManager.StartUnlocking(1);
        Assert.Equal((1, VictoryChestState.Unlocking, false), (raised, Slots[1].GetState(), VictoryChestManager.CanStartUnlocking()));
        Assert.Same(Slots[1], VictoryChestManager.GetChestCurrentlyUnlocking());
        Assert.Equal("unlock_started", m_events[^1]["step"]);

        // One tick short of the duration, the whole seconds left are already 0 while the chest is
        // still unlocking, so 0 seconds must not be read as ready.
        m_now += D - TimeSpan.FromTicks(1);
        Assert.Equal((VictoryChestState.Unlocking, 0L), (Slots[1].GetState(), Slots[1].TimeToUnlockInSeconds()));
        m_now += TimeSpan.FromTicks(1);
        Assert.Equal(VictoryChestState.Ready, Slots[1].GetState());
        Assert.Equal(1f, Slots[1].GetRemainingTimePercentage());
        // Ready but not collected: another may start.
        Assert.True(VictoryChestManager.CanStartUnlocking());
        Assert.Null(VictoryChestManager.GetChestCurrentlyUnlocking());
    }

    [Fact]
    public void A_clock_set_back_during_the_unlock_holds_the_chest_back_by_its_duration_at_most()
    {
        VictoryChestManager.AddNewChestToInventory("Chest_A");
        VictoryChestManager.StartUnlocking(0);
        m_now += TimeSpan.FromHours(1);
        // The clock now stands at 10:00 for a chest started at 12:00. Counted plainly, 4 hours
        // would be left, but the next line expects 7200 seconds.
        m_now -= TimeSpan.FromHours(3);
        Assert.Equal((long)D.TotalSeconds, Slots[0].TimeToUnlockInSeconds());
        // This brings the clock only back to 12:00, the first start. The chest is ready because
        // the reading above moved its start to 10:00.
        m_now += D;
        Assert.Equal(VictoryChestState.Ready, Slots[0].GetState());
    }

    /// <summary>
    /// In the first row the chest is 120 seconds past its time and reports 0, not a negative
    /// number. In the second 90.7 seconds are left and 90 is reported, cut and not rounded.
    /// </summary>
    [Theory]
    [InlineData(false, 120.0, "collected", 0L)]
    [InlineData(true, 7200.0 - 90.7, "unlock_skipped", 90L)]
    public void Collecting_reports_the_whole_seconds_left_and_empties_the_slot(bool skipped, double elapsedSeconds, string step, long cooldown)
    {
        VictoryChestManager.AddNewChestToInventory("Chest_A");
        VictoryChestManager.StartUnlocking(0);
        m_now += TimeSpan.FromSeconds(skipped ? elapsedSeconds : 7200 + elapsedSeconds);
        int raised = 0;
        VictoryChestManager.UpdatedChests += () => raised++;

        VictoryChestManager.CollectChest(0, skipped);
        Assert.Equal((step, cooldown.ToString(System.Globalization.CultureInfo.InvariantCulture), "Chest_A", "1"),
            (m_events[^1]["step"], m_events[^1]["chest_cooldown"], m_events[^1]["chest_id"], m_events[^1]["chest_slot"]));
        // An emptied slot takes the current time as its start time and loses its started flag, and
        // listeners are told once for the whole collection.
        Assert.Equal((VictoryChestState.Empty, false, m_now, 1), (Slots[0].GetState(), Slots[0].m_hasStartedUnlocking, Slots[0].m_timeUnlockStarted, raised));
    }

    /// <summary>
    /// One day and two hours read as 26h because days are turned into hours. Leading units of zero
    /// are left out, and a negative span shows 0s.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "26h 3m 4s")]
    [InlineData(0, 0, 59, 59, "59m 59s")]
    [InlineData(0, 0, 0, 42, "42s")]
    [InlineData(0, 0, 0, -1, "0s")]
    public void Time_texts_count_hours_through_days_and_drop_the_units_above_the_span(int days, int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, VictoryChestManager.FormatTimeSpanWithUnits(new TimeSpan(days, hours, minutes, seconds)));

    /// <summary>
    /// One second short of 27 hours still gives 26h, so the rest is cut off and not rounded.
    /// </summary>
    [Fact]
    public void Whole_hours_drop_minutes_and_seconds() =>
        Assert.Equal("26h", VictoryChestManager.FormatHours(new TimeSpan(1, 2, 59, 59)));

    [Fact]
    public void The_player_record_keeps_each_slot_in_place_to_the_tick()
    {
        VictoryChestManager.AddNewChestToInventory("Chest_A");
        VictoryChestManager.AddNewChestToInventory("Chest_C");
        Slots[0].SetEmpty();
        // Adds 0.1234567 seconds, a fraction that a record kept in seconds or milliseconds would
        // lose.
        m_now += TimeSpan.FromTicks(1234567);
        VictoryChestManager.StartUnlocking(1);
        var record = new SaveData_PlayerData();
        VictoryChestManager.OnSave(record);
        // Goes through JSON text and back, so the test covers the written form and not just the
        // object in memory.
        var restored = new SaveData_PlayerData(new QoSyncObject(record.Export().WriteToJson()));

        // The next start: a new game on the same clock, with the same design data, loads the record.
        using (new Orrowin.foundation.framework.GameContext().Enter())
        {
            // The new context needs its own clock and definitions, and both are set before OnLoad
            // reads the chests.
            QoDate.Clock = () => m_now;
            AddChestDefinitions();
            VictoryChestManager.OnLoad(restored);
            // The empty first slot must stay empty; closing the gap on load would move Chest_C to
            // slot 0.
            Assert.Equal([VictoryChestState.Empty, VictoryChestState.Unlocking, VictoryChestState.Empty], Slots.Select(s => s.GetState()));
            Assert.Equal(("Chest_C", k_start.AddTicks(1234567)), (Slots[1].m_chestPrefabName, Slots[1].m_timeUnlockStarted));
        }
    }

    [Fact]
    public void A_stored_chest_from_the_future_starts_now_and_a_fourth_stored_chest_is_dropped_each_reported()
    {
        var record = new SaveData_PlayerData();
        DateTime future = k_start.AddDays(2);
        foreach (string name in new[] { "Chest_A", "Chest_B", "Chest_C", "Chest_D" })
        {
            // Only Chest_B is marked as started, two days ahead of the clock; the others carry the
            // current time but stay unstarted. File time counts in the same 100-nanosecond steps
            // as ticks, so nothing is lost.
            record.victoryChestsInventory.Add(new SaveData_VictoryChest { m_chestPrefabName = name, m_timeUnlockStarted = (name == "Chest_B" ? future : k_start).ToFileTimeUtc(), m_hasStartedUnlocking = name == "Chest_B" });
        }

        VictoryChestManager.OnLoad(record);
        Assert.Equal(["Chest_A", "Chest_B", "Chest_C"], Slots.Select(s => s.m_chestPrefabName));
        Assert.True(Reported("The player record holds 4 victory chests; only the first 3 are kept."));
        Assert.True(Reported("The victory chest Chest_B in slot 1 started in the future"));
        // It unlocks from now, for its whole duration, rather than never.
        Assert.Equal((k_start, 7200L), (Slots[1].m_timeUnlockStarted, Slots[1].TimeToUnlockInSeconds()));
    }
}
