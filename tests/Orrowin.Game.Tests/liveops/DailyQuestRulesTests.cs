/*
 * Pins the rules of the daily quest by filling a DailyQuestManager with hand-made rows and
 * replacing its level count and clock with fixed delegates. Tests of random results seed Globals,
 * make the expected rolls themselves, seed again with the same number and let the manager roll, so
 * the order of the rolls is checked as well as their results. The other tests write the quest's
 * state directly and read one answer from it. The last test sends a save record through the
 * manager and back and compares the two as JSON.
 */
using Orrowin.economy.loot;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.liveops;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.Game.Tests.liveops;

/// <summary>The daily quest's draw, its clock, its bonus and its record, on a seeded generator and hand-made rows.</summary>
public sealed class DailyQuestRulesTests
{
    /// <summary>
    /// The Utc kind matters in the record test: ToFileTimeUtc would shift a local time by the
    /// machine's time zone.
    /// </summary>
    private static readonly DateTime k_t0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    // The test's game flows with it: an entered one would stay the constructor's thread's if the test ended
    // on another thread, and be the game of the next test that thread runs.
    private readonly OwnGame m_game = new();

    /// <summary>
    /// The chance is given as a fraction, 0.25, while a drawn quest holds it as a percentage, 25.
    /// Tests that look only at the quest id leave both loot tables null.
    /// </summary>
    private static DailyQuestData Row(string id, int min, int max, int weight = 1, LootTable? reward = null, LootTable? bonus = null) => new()
    {
        questId = id,
        levelRange = new RangeI(min, max),
        weight = weight,
        requestedItemId = "Dreamflower_1",
        requestItemCount = new RangeI(2, 5),
        rewardItemCount = 3,
        bonusChance = 0.25f,
        bonusItemCount = 1,
        rewardLootTable = reward,
        bonusLootTable = bonus,
    };

    /// <summary>
    /// Each row goes into both the list and the lookup by id, which the manager would otherwise be
    /// left without. The order of the rows is kept, since the first one is the fallback when none
    /// fits. The clock stands still at the given moment for the manager's whole life.
    /// </summary>
    private static DailyQuestManager Manager(int won, DateTime now, params DailyQuestData[] rows)
    {
        var m = new DailyQuestManager { LevelsWon = () => won, Now = () => now };
        foreach (DailyQuestData r in rows)
        {
            m.allData.Add(r);
            m.dataById[r.questId] = r;
        }
        return m;
    }

    /// <summary>
    /// The first name goes to the constructor and the others follow in the order given, so that in
    /// the draw test a roll of i stands for the item "R" + i or "B" + i.
    /// </summary>
    private static LootTable Table(string first, params string[] more)
    {
        var t = new LootTable(first, first + "_Table");
        foreach (string n in more)
        {
            t.AddEntry(n, 0.5f);
        }
        return t;
    }

    [Fact]
    public void A_quest_is_drawn_in_the_order_row_text_count_reward_bonus_and_starts_unlooked_at_now()
    {
        DailyQuestManager m = Manager(1, k_t0,
            Row("A", 0, 9, 3, Table("R0", "R1", "R2"), Table("B0", "B1")),
            Row("B", 0, 9, 5, Table("R0", "R1", "R2"), Table("B0", "B1")));
        // Set beforehand so that the last assertion proves a draw clears it.
        m.quest.playerHasLookedAtQuest = true;
        for (int seed = 1; seed <= 20; seed++)
        {
            // Makes the expected rolls in the order the draw must make them; one roll more, less
            // or out of place would change those after it. The bounds are inclusive: weights 3 and
            // 5 give rolls 0 to 7, of which 0 to 2 pick A and 3 to 7 pick B.
            Globals.Seed(seed);
            int r = Globals.RandomInt(0, 7);
            int key = Globals.RandomInt(0, 9);
            int count = Globals.RandomInt(2, 5);
            int reward = Globals.RandomInt(0, 2);
            int bonus = Globals.RandomInt(0, 1);
            // Forgets the last draw, so that both rows are candidates again; otherwise the row
            // just drawn would be left out and the weights would no longer be 3 and 5.
            m.quest.activeQuestInfo = null;
            m.quest.previousQuestId = "";
            // Back to the same seed, so the manager meets the very rolls predicted above.
            Globals.Seed(seed);
            DailyQuestActiveInfo q = m.ChooseNewQuest()!;
            Assert.Equal((r < 3 ? "A" : "B", DailyQuestManager.QUEST_TEXT_KEYS[key], count, "R" + reward, "B" + bonus),
                (q.questId, q.questTextKey, q.requestedItemCount, q.rewardedItemId, q.bonusItemId));
            // The row's 0.25 must come out as 25 percent, and the counts of 3 and 1 are copied
            // without a roll.
            Assert.Equal((0, 25f, 3, 1), (q.collectedItemCount, q.bonusChance, q.rewardItemCount, q.bonusItemCount));
        }
        Assert.Equal(k_t0, m.quest.lastRefreshTime);
        Assert.False(m.quest.playerHasLookedAtQuest);
    }

    /// <summary>
    /// Each row gives a name, the levels won, the previous quest's id, the table and the id that
    /// must be drawn. A range takes its lower bound and leaves out its upper one: with 5 levels
    /// won, 0 to 5 fails and 5 to 9 fits, and 2 to 2 holds nothing. In the last row B has weight 0,
    /// so A must win every roll although both fit.
    /// </summary>
    public static TheoryData<string, int, string, DailyQuestData[], string> Candidates => new()
    {
        { "the previous one is left out while another fits", 1, "A", [Row("A", 0, 5), Row("B", 0, 5)], "B" },
        { "the previous one comes again when it is alone", 1, "A", [Row("A", 0, 5), Row("B", 5, 9)], "A" },
        { "the upper bound is excluded", 5, "", [Row("A", 0, 5), Row("B", 5, 9)], "B" },
        { "a single-number range never fits", 2, "", [Row("A", 2, 2), Row("B", 0, 9)], "B" },
        { "none fits: the first row, even the previous one", 0, "A", [Row("A", 3, 5), Row("B", 5, 9)], "A" },
        { "a previous id no longer in the table removes nothing", 1, "Gone", [Row("A", 0, 5, 1), Row("B", 0, 5, 0)], "A" },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void The_candidates_are_the_rows_for_the_levels_won(string name, int won, string previous, DailyQuestData[] rows, string expected)
    {
        // Ten seeds make it unlikely that a wrong candidate goes unnoticed. The manager is built
        // anew for each, because a draw changes the state that the next one starts from.
        for (int seed = 1; seed <= 10; seed++)
        {
            Globals.Seed(seed);
            DailyQuestManager m = Manager(won, k_t0, rows);
            m.quest.previousQuestId = previous;
            Assert.True(expected == m.ChooseNewQuest()!.questId, name);
        }
    }

    [Fact]
    public void A_new_draw_reports_the_replaced_quest_and_remembers_it_while_an_empty_table_gives_no_quest()
    {
        DailyQuestManager m = Manager(1, k_t0, Row("A", 0, 5), Row("B", 0, 5));
        var reports = new List<(string, string)>();
        m.Reported += (id, step) => reports.Add((id, step));
        string first = m.ChooseNewQuest()!.questId;
        // Nothing is finished or cleared in between, so this draw replaces a quest that is still
        // active.
        string second = m.ChooseNewQuest()!.questId;
        Assert.NotEqual(first, second);
        // Only the second draw reports: the first had no quest to replace. The id reported is that
        // of the quest pushed out, not of the new one.
        Assert.Equal([(first, "time_out")], reports);
        Assert.Equal(first, m.quest.previousQuestId);

        DailyQuestManager empty = Manager(1, k_t0);
        Assert.Null(empty.ChooseNewQuest());
        Assert.False(empty.HasQuest);
    }

    /// <summary>
    /// Hours are counted from k_t0, and a null draw time stands for a quest never drawn. At exactly
    /// 24 hours nothing is left but the quest is not yet due; one second later it is. A clock set
    /// back before the draw gives TimeSpan.MinValue and no new quest, so turning the clock back
    /// gains nothing.
    /// </summary>
    public static TheoryData<string, double?, double, bool, TimeSpan> Clocks => new()
    {
        { "never drawn", null, 0, true, TimeSpan.MinValue },
        { "an hour in", 0, 1, false, TimeSpan.FromHours(23) },
        { "just before the day is out", 0, 24, false, TimeSpan.Zero },
        { "a day and a second on", 0, 24 + 1.0 / 3600, true, TimeSpan.FromSeconds(-1) },
        { "the clock set back before the draw", 0, -5, false, TimeSpan.MinValue },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_new_quest_is_due_a_refresh_time_after_the_last_draw(string name, double? drawnAtHours, double nowHours, bool due, TimeSpan left)
    {
        DailyQuestManager m = Manager(0, k_t0.AddHours(nowHours), Row("A", 0, 5));
        m.quest.lastRefreshTime = drawnAtHours is { } h ? k_t0.AddHours(h) : DailyQuest.k_never;
        Assert.True(due == m.ShouldRefresh(), name);
        // The time left is compared only when there was a draw, so the value in the "never drawn"
        // row is not used.
        if (drawnAtHours != null)
        {
            Assert.True(left == m.GetTimeRemaining(), name + ": " + m.GetTimeRemaining());
        }
    }

    [Fact]
    public void The_refresh_time_follows_the_zore_refresh_time_setting()
    {
        Context.GetInstance().Init();
        Context.GetInstance().CreateContext(Orrowin.foundation.config.OWConsts.SETTINGS__CONTEXT_KEY);
        // Shortens the wait to 12 hours. At 13 hours the usual 24-hour wait would still have 11 to
        // run, so both assertions below depend on this setting being read.
        Context.GetInstance().PutData(Orrowin.foundation.config.OWConsts.SETTINGS__CONTEXT_KEY, Orrowin.foundation.config.OWConsts.AB_TEST_KEY__ZORE_REFRESH_TIME, 12, true);
        DailyQuestManager m = Manager(0, k_t0.AddHours(13), Row("A", 0, 5));
        m.quest.lastRefreshTime = k_t0;
        Assert.Equal(k_t0.AddHours(12), m.GetNextRefreshTime());
        Assert.True(m.ShouldRefresh());
    }

    /// <summary>
    /// A half goes to the even neighbour, 12.5 to 12 but 13.5 to 14, while 99.6 simply rounds up to
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(0f, 0)]
    [InlineData(99.6f, 100)]
    public void The_bonus_chance_shows_as_a_whole_percent_halves_to_even(float percent, int shown)
    {
        DailyQuestManager m = Manager(0, k_t0);
        m.quest.activeQuestInfo = new DailyQuestActiveInfo { bonusChance = percent };
        Assert.Equal(shown, m.GetBonusChance());
    }

    /// <summary>
    /// With rolls from 0 to 99, a strict comparison makes 0 percent never win, as 0 is not above 0,
    /// and 100 percent always win, as 99 is below it. 25 percent wins on the rolls 0 to 24.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, 100)]
    [InlineData(25f, 25)]
    public void The_bonus_is_won_when_its_chance_is_above_a_roll_of_0_to_99(float percent, int winsIn100)
    {
        DailyQuestManager m = Manager(0, k_t0);
        m.quest.activeQuestInfo = new DailyQuestActiveInfo { bonusChance = percent };
        int wins = 0;
        for (int seed = 0; seed < 100; seed++)
        {
            // Reads the roll in advance, then seeds again so that the manager's throw gets the
            // same number.
            Globals.Seed(seed);
            int d = Globals.RandomInt(0, 99);
            Globals.Seed(seed);
            bool won = m.ThrowDiceForBonus();
            Assert.Equal(percent > d, won);
            wins += won ? 1 : 0;
        }
        // Only the two ends have a sure total. A hundred seeds need not give exactly 25 wins at 25
        // percent, so there the roll-by-roll check has to do.
        if (percent is 0f or 100f)
        {
            Assert.Equal(winsIn100, wins);
        }
    }

    /// <summary>
    /// One of three on a width of 200 is 66.67 and shows as 66; two of three is 133.33 and shows as
    /// 133. A request for 0 must not divide by zero and counts as done.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 200)] // nothing asked: a full bar
    [InlineData(1, 3, 66)]
    [InlineData(2, 3, 133)]
    [InlineData(3, 3, 200)]
    [InlineData(0, 4, 0)]
    public void The_fill_is_the_floored_share_of_the_full_width(int current, int requested, int width) =>
        Assert.Equal(width, Component_WUI_DailyQuest_Progress.FillWidth(current, requested, 200));

    [Fact]
    public void The_record_keeps_every_field_a_read_record_always_has_the_feature_and_never_drawn_is_1970()
    {
        // Apart from hasFeature, every value here differs from its type's default, so a field lost
        // on the way shows up as a difference.
        var saved = new SaveData_DailyQuest
        {
            numOfTimesPlayerEnteredCamp = 4,
            numOfQuestsCompleted = 2,
            isEnabled = true,
            hasFeature = false,
            playerHasLookedAtQuest = true,
            lastRefreshTime = k_t0.ToFileTimeUtc(),
            previousQuestId = "A",
            hasActiveQuest = true,
            questId = "B",
            questTextKey = "Daily_Quest_Giver_Intro_03",
            requestedItemId = "Dreamflower_2",
            requestedItemCount = 3,
            collectedItemCount = 1,
            rewardedItemId = "Magic_Coin_1_Root",
            rewardItemCount = 3,
            bonusChance = 12.5f,
            bonusItemId = "Premium_1_Root",
            bonusItemCount = 1,
        };
        SaveData_DailyQuest back = DailyQuestManager.FromSaveData(saved).GetSaveDataObject();
        // Reading a record turns the feature on whatever was saved, so the expected side is
        // changed to match before the comparison.
        saved.hasFeature = true;
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(saved, s_fields), System.Text.Json.JsonSerializer.Serialize(back, s_fields));
        // File time counts steps of 100 nanoseconds from the start of 1601; this number is the
        // start of 1970. A missing record must therefore save as that date and not as 0.
        Assert.Equal(116444736000000000L, DailyQuestManager.FromSaveData(null).GetSaveDataObject().lastRefreshTime);
        Assert.False(DailyQuestManager.FromSaveData(null).GetSaveDataObject().hasActiveQuest);
    }

    /// <summary>
    /// System.Text.Json leaves out public fields unless told otherwise; without this, fields would
    /// be missing from both texts and a difference in them would pass unseen.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions s_fields = new() { IncludeFields = true };
}
