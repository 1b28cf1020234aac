/*
 * Builds event definitions from a prepared record and a clock fixed at a chosen second, then
 * checks what they compute: the phase, the remaining times, progress through the reward tiers,
 * picture paths and spans in words. The record holds a teaser at 1000, a start at 2000 and an end
 * at 3000, with tiers at 10, 30 and 60 points, and the expected numbers follow from these. A test
 * that needs other data changes a fresh record before passing it to the constructor.
 */
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

public sealed class EventDefinitionTests
{
    /// <summary>
    /// The clock is fixed so that expected values are exact; a test passes its own record only when
    /// it has changed one.
    /// </summary>
    private static QoEventDefinition At(long now, QoLiveEventResponse? record = null) =>
        new(record ?? EventRecords.Record(), EventRecords.At(now));

    /// <summary>
    /// A boundary second belongs to the phase it opens: 1999 is still the countdown, 2000 is live.
    /// </summary>
    [Theory]
    [InlineData(999, EventState.Pending)]
    [InlineData(1000, EventState.Countdown)]
    [InlineData(1999, EventState.Countdown)]
    [InlineData(2000, EventState.Live)]
    [InlineData(2999, EventState.Live)]
    [InlineData(3000, EventState.Finished)]
    public void The_phase_follows_the_clock(long now, EventState expected) => Assert.Equal(expected, At(now).GetEventState());

    [Fact]
    public void Times_are_unix_seconds_and_end_now_finishes_the_event()
    {
        QoEventDefinition def = At(2500);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(2000), def.eventStart);
        Assert.Equal(TimeSpan.FromSeconds(500), def.GetTimeUntilEventEnds());
        // The start lies 500 s back, so the span is negative and not clamped to zero.
        Assert.Equal(TimeSpan.FromSeconds(-500), def.GetTimeUntilEventStarts());
        // The clock stays at 2500, so only the call itself can finish the event.
        def.EndNow();
        Assert.Equal(EventState.Finished, def.GetEventState());
    }

    /// <summary>
    /// At 45 points two tiers (10 and 30) are passed, so the level is 2 and 45 - 30 = 15 of the
    /// width 60 - 30 = 30 is done. At exactly 60 the last tier is full, but the level stays 2 until
    /// 61.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, "Chest_0")]
    [InlineData(10, 1, 20, 0, "Chest_1")]
    [InlineData(45, 2, 30, 15, "Chest_2")]
    [InlineData(60, 2, 30, 30, "Chest_2")]
    [InlineData(61, 3, 30, 30, "Chest_2")]
    [InlineData(int.MaxValue, 3, 30, 30, "Chest_2")]
    public void Progress_reaches_every_tier_at_its_threshold_but_the_last_only_above_it(int points, int level, int width, int progress, string reward)
    {
        QoEventProgress p = At(0).GetEventProgress(points)!;
        Assert.Equal(new QoEventProgress(level, width, progress, reward), p);
    }

    [Fact]
    public void Tiers_carry_their_widths_and_out_of_range_indices_give_none()
    {
        QoEventDefinition def = At(0);
        Assert.Equal([10, 20, 30], def.GetRewardTierSegments());
        Assert.Equal(["Chest_0", "Chest_1", "Chest_2"], def.GetRewardsIds());
        Assert.Equal(3, def.GetMaxLevel());
        Assert.Null(def.GetRewardTierAtIndex(-1));
        Assert.Null(def.GetRewardTierAtIndex(3));
        Assert.Equal(new QoEventRewardTier(1, 30, "Chest_1", 20), def.GetRewardTierAtIndex(1));
    }

    [Fact]
    public void Missing_values_give_their_stated_stand_ins()
    {
        QoLiveEventResponse r = EventRecords.Record();
        r.Name = null;
        QoEventDefinition def = At(0, r);
        // GetEventName replaces the null name, while EventName below gives an empty text for it.
        Assert.Equal("UNDEFINED", def.GetEventName());
        Assert.Equal("UNDEFINED", def.GetMinVersion());
        Assert.Equal("event_offer", def.GetEventOfferKey());
        Assert.Equal("", def.GetExternalResourcePath("teaser"));
        Assert.Empty(def.GetCurrencyToPrefabNameDict());
        Assert.False(def.HasFinalMissionRewards());
        Assert.Equal("", def.EventName);
    }

    [Fact]
    public void Picture_paths_join_the_production_base_and_move_off_the_old_file_host()
    {
        QoLiveEventResponse r = EventRecords.Record();
        r.ExternalResources = new() { ["teaser"] = "/Game/Zar/Event/t.png", ["icon"] = "/Images/i.png" };
        // This base equals the old host given below, so the new host takes its place in both
        // paths.
        r.CustomParameters!.productionServerUrl = "http://files.example:80";
        var def = new QoEventDefinition(r, EventRecords.At(0), new EventResourceHosts("http://files.example:80", "https://events.example:8090"));
        Assert.Equal("https://events.example:8090/Game/Zar/Event/t.png", def.GetEventTeaserPath());
        Assert.Equal("https://events.example:8090/Images/i.png", def.GetEventButtonIconPath());
        Assert.Equal("", def.GetEventCountdownIconPath());
    }

    [Fact]
    public void A_record_without_tiers_or_parameters_cannot_become_a_definition()
    {
        // One part is removed per record, so each throw has a single cause.
        QoLiveEventResponse noTiers = EventRecords.Record();
        noTiers.RewardData = new LiveEventRewardRO("r");
        Assert.Throws<FormatException>(() => new QoEventDefinition(noTiers));
        QoLiveEventResponse noCustom = EventRecords.Record();
        noCustom.CustomParameters = null;
        Assert.Throws<FormatException>(() => new QoEventDefinition(noCustom));
    }

    /// <summary>
    /// The two largest units are given, so 5 minutes beside a day are dropped; a negative span
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 5, 0, "1 day, 2 hours")]
    [InlineData(2, 1, 0, 0, "2 days, 1 hour")]
    [InlineData(0, 3, 7, 0, "3 hours, 7 minutes")]
    [InlineData(0, 1, 1, 0, "1 hour, 1 minute")]
    [InlineData(0, 2, 0, 0, "2 hours, 0 minutes")]
    [InlineData(0, 0, 4, 9, "4 minutes, 9 seconds")]
    [InlineData(0, 0, 1, 1, "1 minute, 1 second")]
    [InlineData(0, 0, 0, 59, "59 seconds")]
    [InlineData(0, 0, 0, 1, "1 second")]
    [InlineData(0, 0, 0, -1, "0 seconds")]
    public void Spans_in_words(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, QoEventDefinition.FormatTimeSpan(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// 2 days and 3 hours make 2 * 24 + 3 = 51 hours.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 0, "51h 4m")]
    [InlineData(2, 0, 30, 0, "48h 30m")]
    [InlineData(0, 0, 4, 9, "4m 9s")]
    [InlineData(0, 0, 0, 7, "7s")]
    [InlineData(0, 0, 0, -3, "0s")]
    public void Spans_in_units_count_days_as_hours(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, QoEventDefinition.FormatTimeSpanWithUnits(new TimeSpan(d, h, m, s)));
}
