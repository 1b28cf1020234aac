/*
 * Drives the static QoEventManager inside a booted game and checks what it earns, stores, unlocks
 * and deletes. Most of the tests call Install, which builds a live event with known tiers and
 * multipliers and puts its definition, fetch status and saved record into the manager. The tests
 * then act, and read the result from the manager, from the save files or from captured analytics.
 * Manager calls are made while a scope from game.Enter is held, after the game has reached the
 * place the test needs.
 */
using Orrowin.economy.shops;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>
/// The live-event manager in a running game: the points of game actions and the tiers they reach, the per-event
/// records kept across refetches, the dragon-power gates, and the clearing of ended event boards.
/// </summary>
public sealed class EventManagerGameTests
{
    private const string k_level = "Level_Isles_1";
    /// <summary>
    /// Matched by index with the thresholds 10, 30 and 60 in Install, so the order here is the
    /// order of the tiers.
    /// </summary>
    private static readonly string[] s_rewards = ["Chest_Wood_1", "Magic_Coin_2_Root", "Stone_3_Root"];

    /// <summary>
    /// An event in <paramref name="level"/> with tiers 10, 30, 60, open to every player, whose merges earn 2 and
    /// 5 times that on "Stone_2_Root", and whose combos earn 10 at step 4 and 20 at step 5; installed as the
    /// acceptance installs it.
    /// </summary>
    private static (QoLiveEventResponse Record, QoEventDefinition Definition) Install(string id = "ev1", string level = k_level, long end = EventRecords.k_now + 3600)
    {
        // The two start times lie 20 and 10 seconds before k_now and the end an hour after it by
        // default, so the event is live at the time the definition is built with.
        QoLiveEventResponse record = EventRecords.Record(id, level, level, EventRecords.k_now - 20, EventRecords.k_now - 10, end);
        record.RewardData = new LiveEventRewardRO("r", s_rewards.Select((r, i) => new LiveEventRewardTierRO(new[] { 10, 30, 60 }[i], r)).ToList());
        // Zero keeps the dragon-power gate out of the way; the gate's own test sets a threshold
        // after calling Install.
        record.CustomParameters!.dragonPowerThreshold = 0;
        // The entry without a PrefabName applies to any other template. The one for Stone_2_Root
        // multiplies with it, so a matched unit earns 2 × 5 = 10 there and 2 elsewhere.
        record.CustomParameters.actionRewards =
        [
            new QoEventActionReward
            {
                Action = GameActionTypeID.Match,
                Multipliers = [new() { CurrencyMultiplier = 2 }, new() { PrefabName = "Stone_2_Root", CurrencyMultiplier = 5 }],
            },
            new QoEventActionReward
            {
                Action = GameActionTypeID.MatchCombo,
                Multipliers = [new() { ActionStep = 4, CurrencyMultiplier = 10 }, new() { ActionStep = 5, CurrencyMultiplier = 20 }],
            },
        ];
        var definition = new QoEventDefinition(record, EventRecords.At(EventRecords.k_now));
        QoEventManager.CurrentDefinition = definition;
        QoEventManager.SetEventFetchStatus(QoEventManager.EventFetchStatus.Success);
        // Creates the per-event record that holds progress, so points have somewhere to be stored.
        // It counts as the first acceptance of this event.
        QoEventManager.SaveEventData(record, record.CustomParameters, definition);
        return (record, definition);
    }

    /// <summary>
    /// Read from the stored bring-home record, in its order; no record gives an empty list.
    /// </summary>
    private static List<string> TakeHome() =>
        (QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData ?? new List<SaveData_DrawnObject>()).Select(o => o.m_prefabName ?? "").ToList();

    /// <summary>
    /// Read from the saved player data, not from the manager's memory. -1 means nothing is stored,
    /// which keeps it apart from a stored 0, and Single throws unless there is exactly one event.
    /// </summary>
    private static int StoredPoints() =>
        QoSaveLoad.LoadRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData)?.eventsData?.Single().m_eventProgress ?? -1;

    [Fact]
    public void Actions_earn_their_count_times_the_objects_points_and_each_tier_reached_goes_home_once_with_the_points()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = analytics.Join });
        game.ToLevel(k_level);
        using GameDriver.Scope inGame = game.Enter();
        Install();
        DrawnObject stone = CampPlacement.Place(game, "Stone_2_Root");
        DrawnObject other = CampPlacement.Place(game, "Stone_1_Root");
        var tiers = new List<string>();
        // Collects the tier ids in the order they are reported, so a tier rewarded twice would
        // show up as a repeated id.
        analytics.Tracked += e =>
        {
            if (e.Name == "event_reward")
            {
                tiers.Add(e["tier_id"]);
            }
        };
        void Act(GameActionTypeID action, DrawnObject target, int count) => QoEventManager.OnGameAction(action, target, count);

        // 2 a unit on another template: 1, then 3 × 2.
        Act(GameActionTypeID.Match, other, 1);
        Act(GameActionTypeID.Match, other, 3);
        Assert.Equal(8, QoEventManager.GetCurrentEventCurrency());
        Assert.Empty(TakeHome());

        // On a clock not confirmed nothing is earned.
        ITimerService timer = QoServices.GetTimerService();
        timer.MarkRemoteTimeDirty();
        // With a confirmed clock this would have earned 3 × 10 = 30.
        Act(GameActionTypeID.Match, stone, 3);
        Assert.Equal(8, QoEventManager.GetCurrentEventCurrency());
        timer.MarkRemoteTimeClear();

        // 3 × 10 on the named template: 38 crosses the tiers at 10 and 30, both go home in order, saved with the points.
        Act(GameActionTypeID.Match, stone, 3);
        Assert.Equal(38, QoEventManager.GetCurrentEventCurrency());
        Assert.Equal(s_rewards[..2], TakeHome());
        Assert.Equal(["1", "2"], tiers);
        Assert.Equal(38, StoredPoints());

        // A combo of step 4 earns its 10 whatever the count; exactly 60 is not yet the last tier.
        Act(GameActionTypeID.MatchCombo, stone, 4);
        // 38 + 10 from the combo + 6 × 2 = 60, which meets the last threshold without passing it;
        // one more unit makes 62 and brings the third reward.
        Act(GameActionTypeID.Match, other, 6);
        Assert.Equal(60, QoEventManager.GetCurrentEventCurrency());
        Assert.Equal(2, TakeHome().Count);
        Act(GameActionTypeID.Match, other, 1);
        Assert.Equal(62, QoEventManager.GetCurrentEventCurrency());
        Assert.Equal(s_rewards, TakeHome());

        // Every tier reached: neither actions nor event points add anything.
        Act(GameActionTypeID.Match, stone, 3);
        // Tried through both ways of earning: the action would be worth 30 and the direct grant
        // 25, yet the total stays at 62 and no fourth tier is reported.
        Assert.Empty(QoEventManager.RecieveEventCurrency(25, 0f, 0f));
        Assert.Equal(62, QoEventManager.GetCurrentEventCurrency());
        Assert.Equal(["1", "2", "3"], tiers);
    }

    [Fact]
    public void Actions_in_another_level_or_in_an_event_not_live_earn_nothing()
    {
        using GameDriver game = GameDriver.Start();
        game.ToLevel(k_level);
        using GameDriver.Scope inGame = game.Enter();
        DrawnObject stone = CampPlacement.Place(game, "Stone_2_Root");
        // The event is live but belongs to another level than the one being played, so place alone
        // blocks the 30 points.
        Install(level: "Level_Isles_2");
        QoEventManager.OnGameAction(GameActionTypeID.Match, stone, 3);
        Assert.Equal(0, QoEventManager.GetCurrentEventCurrency());

        (QoLiveEventResponse record, _) = Install("ev2");
        // Install leaves a live definition for the played level; this one replaces it with the
        // clock standing exactly on the end time, so time alone blocks the points and the end
        // itself already counts as over.
        QoEventManager.CurrentDefinition = new QoEventDefinition(record, EventRecords.At(record.EndDateTimestamp));
        QoEventManager.OnGameAction(GameActionTypeID.Match, stone, 3);
        Assert.Equal(0, QoEventManager.GetCurrentEventCurrency());
    }

    [Fact]
    public void The_same_record_accepted_twice_is_one_record_saved_once_and_a_later_end_refreshes_it_keeping_progress_and_flags()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        using GameDriver.Scope inGame = game.Enter();
        // The counter runs on through the game, so saves are measured as a difference from here.
        int saves = ShopSaveManager.SaveCount;
        (QoLiveEventResponse record, QoEventDefinition definition) = Install();
        // The second acceptance after the one in Install; the unchanged record must cause no
        // further save.
        QoEventManager.SaveEventData(record, record.CustomParameters!, definition);
        Assert.Equal(1, ShopSaveManager.SaveCount - saves);
        SaveData_Event saved = Assert.Single(QoEventManager.userEventData);
        // Set by hand as the player's own state, which the refetch below must not reset.
        saved.m_eventProgress = 12;
        saved.m_hasTeaserBeenShown = saved.m_hasEventStartedBeenShown = true;

        // Same id but another name, a later end and other thresholds: the record is found by its
        // id, and the name is one of the refreshed values.
        QoLiveEventResponse later = EventRecords.Record("ev1", "Level_Isles_2", k_level, end: EventRecords.k_now + 7200, thresholds: [5, 50, 500]);
        QoEventManager.SaveEventData(later, later.CustomParameters!, new QoEventDefinition(later, EventRecords.At(EventRecords.k_now)));
        // The same object is updated in place, so references taken earlier stay valid.
        Assert.Same(saved, Assert.Single(QoEventManager.userEventData));
        Assert.Equal(2, ShopSaveManager.SaveCount - saves);
        Assert.Equal([5, 50, 500], saved.m_rewardProgressThresholds!);
        Assert.Equal(("Level_Isles_2", EventRecords.k_now + 7200), (saved.m_eventName, saved.m_timeOfEventEnd));
        Assert.Equal((12, true, true), (saved.m_eventProgress, saved.m_hasTeaserBeenShown, saved.m_hasEventStartedBeenShown));
    }

    /// <summary>
    /// The two gates have different edges: popups need more than 3 (3 no, 4 yes), while the event
    /// opens on reaching its threshold of 25 (24 no, 25 yes).
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    [InlineData(24, true, false)]
    [InlineData(25, true, true)]
    public void The_camps_dragon_power_opens_the_popups_above_3_and_the_event_at_its_threshold(int power, bool popups, bool unlocked)
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        using GameDriver.Scope inGame = game.Enter();
        (QoLiveEventResponse record, _) = Install();
        // Must come after Install, which sets the threshold to 0.
        record.CustomParameters!.dragonPowerThreshold = 25;
        DrawnObject.CheatDragonPowerTo(power);
        Assert.Equal((popups, unlocked), (QoEventManager.CanSeeEventPopup(), QoEventManager.AreEventsUnlockedForPlayer()));
    }

    [Fact]
    public void Ended_event_boards_are_cleared_for_the_cloud_copy_unless_a_running_event_shares_the_level_and_never_on_a_dirty_clock()
    {
        using GameDriver game = GameDriver.Start();
        // Visiting the camp first gives it a save, without which the later check that the camp
        // survives would prove nothing.
        CampPlacement.InCamp(game);
        game.ToWorldMap();
        using GameDriver.Scope inGame = game.Enter();
        Assert.True(QoSaveLoad.HasGameData(Globals.k_homeLevelID));
        // The end times are set around the manager's own clock, not around k_now, because the
        // clearing compares with the running time.
        long now = QoEventManager.ServerNowSeconds();
        void Board(string name) => QoSaveLoad.Save(name, "{\"m_version\":1}");
        Board("Level_Event_Shared");
        Board("Level_Event_Old");
        QoEventManager.userEventData.AddRange(
        [
            new SaveData_Event { m_eventId = "A", m_eventName = "Level_Event_Shared", m_timeOfEventEnd = now - 100 },
            new SaveData_Event { m_eventId = "B", m_eventName = "Level_Event_Shared", m_timeOfEventEnd = now + 100 },
            new SaveData_Event { m_eventId = "C", m_eventName = "Level_Event_Old", m_timeOfEventEnd = now - 100 },
            // The novice event played in the camp: its end never takes the camp.
            new SaveData_Event { m_eventId = "Level_Event_Novice", m_eventName = Globals.k_homeLevelID, m_timeOfEventEnd = now - 100 },
        ]);
        int lines = game.Log.Count;

        // A device clock that is not confirmed clears nothing, and the cloud copy still goes on.
        QoServices.GetTimerService().MarkRemoteTimeDirty();
        // Null until the callback comes, and Assert.True fails on null, so the check also proves
        // that the callback ran before the call returned.
        bool? flushed = null;
        QoEventManager.RemoveUnusedEventMapData(ok => flushed = ok);
        Assert.True(flushed);
        Assert.True(QoSaveLoad.HasGameData("Level_Event_Old"));

        QoServices.GetTimerService().MarkRemoteTimeClear();
        // Reset so that the answer of the first call can't pass for the second.
        flushed = null;
        QoEventManager.RemoveUnusedEventMapData(ok => flushed = ok);
        Assert.True(flushed);
        // Event A has ended, but B runs on the same level for another 100 seconds, so the board
        // stays; Level_Event_Old has no such partner and goes.
        Assert.True(QoSaveLoad.HasGameData("Level_Event_Shared"));
        Assert.False(QoSaveLoad.HasGameData("Level_Event_Old"));
        Assert.True(QoSaveLoad.HasGameData(Globals.k_homeLevelID));
        // The kept board is also reported as an error saying that the level is in progress and
        // can't be cleared. Skipping the earlier lines ties the message to these two calls.
        Assert.Contains(game.Log.Skip(lines), l => l.Level == EngineLogLevel.Error && l.Text.Contains("[Level_Event_Shared]正在进行.不能清空", StringComparison.Ordinal));
    }
}
