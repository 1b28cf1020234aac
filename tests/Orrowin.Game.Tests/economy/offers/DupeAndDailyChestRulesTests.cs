/*
 * Checks the rules of the duplicate offer and of the daily chest without booting the game. The
 * clock reads m_now, so a test moves time by assigning it, and Rows fills the chest table that
 * claims go through in order. The chest tests depend on the order of their steps, because each
 * claim starts the 23-hour wait for the next one.
 */
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.offers;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.economy.offers;

/// <summary>The rules of the duplicate offer and of the plinth's daily chest, on a fixed clock.</summary>
public sealed class DupeAndDailyChestRulesTests : Orrowin.Game.Tests.foundation.FoundationTestBase
{
    private static readonly DateTime k_start = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private DateTime m_now = k_start;

    /// <summary>
    /// The lambda looks up the field at each call, so later changes to m_now take effect without
    /// setting the clock again.
    /// </summary>
    public DupeAndDailyChestRulesTests() => QoDate.Clock = () => m_now;

    /// <summary>
    /// Undiscovered adds 0.1: 0.2 becomes 0.3, and 0.95 stops at 1. A chance of 0 stays 0, so the
    /// bonus never makes an object without a chance eligible.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true, 0.3f)]
    [InlineData(0.95f, true, 1f)]
    [InlineData(0.2f, false, 0.2f)]
    [InlineData(0f, true, 0f)]
    public void An_undiscovered_objects_chance_rises_by_a_tenth_up_to_one(float chance, bool undiscovered, float expected)
    {
        var def = new MatchObjectDefinition { m_dupeChance = chance, m_discoveryState = undiscovered ? DiscoveryItemStateID.Undiscovered : DiscoveryItemStateID.Discovered };
        Assert.Equal(expected, def.GetDupeChance(false), 5);
        Assert.Equal(chance > 0, def.HasDupeChance(false));
    }

    [Theory]
    [InlineData(1, 1, false, "ProgressionDupe_Case_1x1")]
    [InlineData(2, 2, false, "ProgressionDupe_Case_2x2")]
    [InlineData(2, 2, true, "ProgressionDupe_Case_Purchased_2x2")]
    public void The_case_template_names_the_copys_size(int w, int h, bool purchased, string expected)
    {
        var def = new MatchObjectDefinition { WidthInTiles = w, HeightInTiles = h };
        Assert.Equal(expected, QoProgressionDupeController.GetPrefabForWidthAndHeight(def, purchased));
    }

    /// <summary>
    /// Hours are the total and pass 24, as 90061 seconds give 25h 1m 1s. Below an hour the minutes
    /// stay even at 0, and zero or less gives just 0s.
    /// </summary>
    [Theory]
    [InlineData(3600, "1h 0m 0s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(45, "0m 45s")]
    [InlineData(90061, "25h 1m 1s")]
    [InlineData(0, "0s")]
    [InlineData(-5, "0s")]
    public void The_time_left_reads_in_hours_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, QoProgressionDupeController.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Replaces the whole static table, numbering the steps from 1 in the order given. Calling it
    /// with no arguments leaves the table empty.
    /// </summary>
    private static void Rows(params string[] chests)
    {
        DailyChestDefinition.Definitions.Clear();
        for (int i = 0; i < chests.Length; i++)
        {
            DailyChestDefinition.Definitions.Add(new DailyChestDefinition { Step = i + 1, ChestId = chests[i] });
        }
    }

    [Fact]
    public void A_new_player_claims_at_once_and_the_next_chest_comes_23_hours_after_the_claim_not_before()
    {
        var analytics = Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Register();
        Rows("A", "B", "C");
        Assert.Equal("A", QoDailyChestsManager.TryClaimChest());
        // Reads 0 straight after a claim, with the full 23 hours still to wait.
        Assert.Equal(0f, QoDailyChestsManager.GetFractionOfTimeLeft(), 5);

        m_now = k_start + new TimeSpan(22, 59, 0);
        Assert.Null(QoDailyChestsManager.TryClaimChest());
        Assert.Equal(1, QoDailyChestsManager.GetTotalChestsCollected());
        m_now = k_start + TimeSpan.FromHours(23);
        // The wait must be exceeded, not just met: at exactly 23 hours the chest is still closed,
        // and one tick later it opens.
        Assert.Null(QoDailyChestsManager.TryClaimChest());
        m_now = k_start + TimeSpan.FromHours(23) + TimeSpan.FromTicks(1);
        Assert.Equal("B", QoDailyChestsManager.TryClaimChest());

        // A late claim starts the next cycle at the claim.
        DateTime late = m_now + TimeSpan.FromHours(30);
        m_now = late;
        Assert.Equal("C", QoDailyChestsManager.TryClaimChest());
        m_now = late + TimeSpan.FromHours(23);
        Assert.False(QoDailyChestsManager.IsDailyChestUnlocked());
        m_now = late + TimeSpan.FromHours(23) + TimeSpan.FromSeconds(1);
        // Three rows: the fourth chest is the first row's again, and the plinth says it is the fourth.
        Assert.Equal("Collect (#4)", QoDailyChestView.LabelText(QoDailyChestsManager.GetTimeUntilDailyChestUnlocked(), QoDailyChestsManager.GetTotalChestsCollected()));
        // Three chests were collected from three rows, so the choice wraps round to the first row
        // while the total goes on to 4.
        Assert.Equal("A", QoDailyChestsManager.TryClaimChest());
        Assert.Equal("Ready in 23h 0m 0s", QoDailyChestView.LabelText(QoDailyChestsManager.GetTimeUntilDailyChestUnlocked(), QoDailyChestsManager.GetTotalChestsCollected()));
        // One event for each of the four successful claims; the refused ones in between sent
        // nothing.
        Assert.Equal(4, analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_rewardChestEvent, "chest_type", "loyalty").Count);
    }

    [Fact]
    public void The_cycle_survives_its_record_to_the_tick_and_a_claim_time_after_now_becomes_now_reported()
    {
        Rows("A");
        QoDailyChestsManager.TryClaimChest();
        var record = new SaveData_PlayerData();
        QoDailyChestsManager.OnSave(record);
        // The next start: a new game on the same clock loads the record.
        using (new Orrowin.foundation.framework.GameContext().Enter())
        {
            // The clock is set again because the new game context does not take over the one from
            // the constructor.
            QoDate.Clock = () => m_now;
            QoDailyChestsManager.OnLoad(record);
            // Compared in ticks, since a time rounded when saved would shift the moment the next
            // chest opens.
            Assert.Equal(k_start.Ticks, QoDailyChestsManager.timeOfLastDailyChest.Ticks);
            Assert.Equal(1, QoDailyChestsManager.totalDailyChestsReceived);
        }

        // The device clock was set back a day: the stored claim lies ahead and would hold the chest back for a day more.
        m_now = k_start - TimeSpan.FromDays(1);
        QoDailyChestsManager.OnLoad(record);
        // The claim time is pulled back to now, so the wait is at most one full cycle from here.
        Assert.Equal(m_now, QoDailyChestsManager.timeOfLastDailyChest);
        Assert.Contains(m_engineLog, l => l.Text.Contains("lies after now", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_rows_no_chest_is_given_nothing_changes_and_it_is_reported_once()
    {
        Rows();
        Assert.Null(QoDailyChestsManager.TryClaimChest());
        Assert.Null(QoDailyChestsManager.TryClaimChest());
        // A claim that finds no row must not count or start the wait, so the chest stays unlocked
        // and can be claimed once rows exist.
        Assert.Equal(0, QoDailyChestsManager.GetTotalChestsCollected());
        Assert.True(QoDailyChestsManager.IsDailyChestUnlocked());
        // Two failed claims but one report, so repeated attempts do not fill the log.
        Assert.Single(m_engineLog, l => l.Text.Contains("has no rows", StringComparison.Ordinal));
    }
}
