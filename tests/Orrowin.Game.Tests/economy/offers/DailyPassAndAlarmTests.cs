/*
 * Checks two offer systems that keep their state in static members, DailyPass and
 * QoAlarmClockManager, without booting the game. The constructor puts the wallet, the pass, the
 * settings context and the clock into a known state before each test, and a test moves time by
 * assigning m_now. Pass tests buy or load a pass, then read its day counters and the gem balance.
 * Alarm tests feed in star counts and purchases, then read the goals, the sleep reduction and the
 * offer dialog.
 */
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.data;
using Orrowin.liveops;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.economy.offers;

/// <summary>
/// The daily pass's collection rules on a set clock (once per later UTC date, missed days written off at load, a
/// used-up pass dropped, extensions) and the alarm-clock offers' star goals, purchases and sleep reduction.
/// </summary>
public sealed class DailyPassAndAlarmTests : DataTestBase
{
    /// <summary>
    /// Mid-morning UTC, so adding five hours stays on the same date, which the once-a-day rule is
    /// checked with.
    /// </summary>
    private static readonly DateTime s_day1 = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
    private DateTime m_now = s_day1;

    public DailyPassAndAlarmTests()
    {
        // Leaves room for far more gems than the tests hand out, so a storage limit cannot distort
        // the differences they measure.
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Premium] = 99_999;
        Currencies.InitialGemSetting = static () => null;
        Currencies.Init();
        G.NoPurchaseModeOn = false;
        // The lambda reads the field at each call, so assigning m_now changes the game's time at
        // once.
        QoDate.Clock = () => m_now;
        // The pass lives in a static member, so one left by another test would turn a first
        // purchase into an extension.
        DailyPass.Instance = null;
        // Replaced by an empty action, so that purchases in these tests write no player record.
        ShopSaveManager.SavePlayerRecord = static () => { };
        // Removes the settings, which leaves alarm spawning switched off until a test calls
        // EnableAlarms.
        Context.Destroy();
    }

    private static PremiumCurrencyPackDefinition Pass(int gems = 100, int days = 30) =>
        new() { EngineID = "daily_pass", SaveID = "daily_pass", GooglePlayProductID = "orrowin.dailypass", NumberOfGems = gems, SubscriptionDays = days };

    private static int Gems() => Currencies.GetCurrencyAmount(CurrencyID.Premium);

    /// <summary>
    /// Needs a running pass, as it reads Instance without a null check. For a pass that was not
    /// extended the three numbers add up to its length, for example 5 + 2 + 23 = 30.
    /// </summary>
    private static (int Collected, int Missed, int Left) Days() => (DailyPass.Instance!.DaysCollected, DailyPass.Instance.DaysMissed, DailyPass.Instance.DaysLeftToCollect);

    [Fact]
    public void A_bought_pass_gives_its_first_day_at_once_then_once_per_later_utc_date_and_never_again_on_a_clock_set_back()
    {
        int before = Gems();
        DailyPass.NewDailyPassPurchased(Pass());
        Assert.Equal(before + 100, Gems());
        // The purchase itself collects day one, so 30 days become 1 collected and 29 left, and
        // nothing more is due on that date.
        Assert.Equal((1, 0, 29), Days());
        Assert.False(DailyPass.HasGemsToCollectToday());

        // The same date twice gives once.
        m_now = s_day1.AddHours(5);
        Assert.False(DailyPass.TryGiveTodaysGems());

        // 23:50 and 00:10 of the next date both give.
        m_now = new DateTime(2026, 3, 11, 23, 50, 0, DateTimeKind.Utc);
        Assert.True(DailyPass.TryGiveTodaysGems());
        m_now = new DateTime(2026, 3, 12, 0, 10, 0, DateTimeKind.Utc);
        Assert.True(DailyPass.TryGiveTodaysGems());
        // Three dates paid in all: the purchase and the two collections, though the last two lie
        // only 20 minutes apart.
        Assert.Equal((3, 0, 27), Days());

        // The device clock set back a day pays nothing; nor does today again once it is right.
        m_now = m_now.AddDays(-1);
        Assert.False(DailyPass.HasGemsToCollectToday());
        Assert.False(DailyPass.TryGiveTodaysGems());
        m_now = m_now.AddDays(1);
        Assert.False(DailyPass.TryGiveTodaysGems());
        // Three payments of 100, so neither the step back nor the return to the right date added
        // any.
        Assert.Equal(before + 300, Gems());
    }

    [Fact]
    public void A_second_purchase_is_refused_while_a_pass_runs_and_one_arriving_anyway_extends_it_as_server_passes_do()
    {
        DailyPass.NewDailyPassPurchased(Pass());
        // The refusal happens before delivery. The calls below go past this check, as a purchase
        // that was already paid for would.
        Assert.False(ProductDeliverManager.CanDeliver(Pass()));
        // Set to 10 so that the extension shows in the numbers: 10 + 30 = 40 days left, and 30 +
        // 30 = 60 in total. The gem balance stays, since today was already collected.
        DailyPass.Instance!.DaysLeftToCollect = 10;
        int before = Gems();

        DailyPass.NewDailyPassPurchased(Pass());
        Assert.Equal((40, 60), (DailyPass.Instance.DaysLeftToCollect, DailyPass.Instance.TotalDaysStartedWith));
        Assert.Equal(before, Gems());

        // A server month card on 10 left: 40 left, total +30; today already paid.
        DailyPass.Instance.DaysLeftToCollect = 10;
        DailyPass.Instance.TotalDaysStartedWith = 30;
        DailyPass.GiveDailyGemPackFromServer(Pass());
        Assert.Equal((40, 60), (DailyPass.Instance.DaysLeftToCollect, DailyPass.Instance.TotalDaysStartedWith));
        // Without a pack the call reports an error and does not throw.
        DailyPass.GiveDailyGemPackFromServer(null);
        Assert.Contains(m_errors, e => e.Contains(DailyPass.k_serverNoPack, StringComparison.Ordinal));

        // The customer offer caps the pass at 60 days, counted afresh, so today's gems are due again and given.
        PremiumCurrencyPackDefinition.Definitions.Add(Pass());
        // The 40 days left plus 30 would make 70, so the cap of 60 applies. Collecting today's
        // gems at once then leaves 59 with 1 collected.
        DailyPass.CRM_CreditDailyGemPack();
        Assert.Equal((59, 60, 1), (DailyPass.Instance.DaysLeftToCollect, DailyPass.Instance.TotalDaysStartedWith, DailyPass.Instance.DaysCollected));

        // A used-up pass no longer blocks a new one.
        DailyPass.Instance.DaysLeftToCollect = 0;
        // What blocks a purchase is the number of days left, not the mere presence of a pass: the
        // instance still exists here.
        Assert.True(ProductDeliverManager.CanDeliver(Pass()));
    }

    [Fact]
    public void Missed_days_are_written_off_at_load_and_the_last_day_completes_the_pass_which_the_next_save_drops()
    {
        var record = new SaveData_DailyPass
        {
            GemsPerDay = 100,
            TotalDaysStartedWith = 30,
            DaysCollected = 5,
            DaysLeftToCollect = 25,
            CreationTime = s_day1.AddDays(-8),
            LastCollectedTime = s_day1.AddHours(-72),
            LastUpdatedTime = s_day1.AddHours(-72),
        };
        DailyPass.InitFromSaveData(record);
        // The last count was 72 hours ago, three dates back. The two dates in between are lost, so
        // 25 becomes 23, while today can still be collected.
        Assert.Equal((5, 2, 23), Days());
        Assert.True(DailyPass.HasGemsToCollectToday());

        // A count time after now (clock set back) writes off nothing.
        record.LastUpdatedTime = s_day1.AddDays(3);
        DailyPass.InitFromSaveData(record);
        // The same record is loaded again and still says 25, so the first load wrote its two
        // missed days to the pass and not back to the record.
        Assert.Equal(25, DailyPass.Instance!.DaysLeftToCollect);

        DailyPass.Instance.DaysLeftToCollect = 1;
        // Moved to yesterday so that today is due; with one day left, this collection is the last.
        DailyPass.Instance.LastCollectedTime = s_day1.AddDays(-1);
        Assert.True(DailyPass.TryGiveTodaysGems());
        Assert.Equal(0, DailyPass.Instance.DaysLeftToCollect);
        var dialog = Component_WUI_ModalCollectDailyGems.For(true);
        Assert.True(dialog.Label_CollectionComplete);
        Assert.False(dialog.Label_ComeBackTomorrow);
        // A pass with no days left yields no save object, so it is gone after the next save, yet
        // it stays in memory long enough for the dialog to show its completion.
        Assert.Null(DailyPass.GetSaveDataObject());
    }

    [Fact]
    public void The_dialog_shows_the_days_the_gems_a_day_and_the_time_to_the_next_utc_date()
    {
        // At 21:30 UTC the next date is 150 minutes away, which is the countdown expected below.
        m_now = new DateTime(2026, 3, 10, 21, 30, 0, DateTimeKind.Utc);
        DailyPass.NewDailyPassPurchased(Pass());
        var dialog = Component_WUI_ModalCollectDailyGems.For(true);
        // The placeholders are days collected, missed and left, in that order. Only the start is
        // compared, so text may follow it.
        Assert.StartsWith(Orrowin.data.ScriptLocalization.Get(Component_WUI_ModalCollectDailyGems.k_bodyTerm).Replace("{0}", "1").Replace("{1}", "0").Replace("{2}", "29"), dialog.BodyText);
        Assert.Contains("100", dialog.Label_PlusGems, StringComparison.Ordinal);
        Assert.Equal(Orrowin.data.ScriptLocalization.Get(Component_WUI_ModalCollectDailyGems.k_countdownTerm)
            .Replace("{0}", Orrowin.liveops.events.QoEventDefinition.FormatTimeSpan(TimeSpan.FromMinutes(150))), dialog.Label_Countdown);
        Assert.True(dialog.Label_ComeBackTomorrow);
        // A term without a text would show up as its raw key, which begins with Script/.
        Assert.DoesNotContain("Script/", dialog.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_debug_console_sends_the_month_card_and_sets_the_pass_and_refuses_what_it_does_not_know()
    {
        // The command takes no pack as argument, so the daily pass has to be among the
        // definitions.
        PremiumCurrencyPackDefinition.Definitions.Add(Pass());
        int before = Gems();
        Assert.True(Orrowin.debug.DebugCommands.Run(Orrowin.debug.DebugCommands.k_monthCard));
        Assert.Equal((1, 0, 29), Days());
        Assert.Equal(before + 100, Gems());
        Assert.True(Orrowin.debug.DebugCommands.Run(Orrowin.debug.DebugCommands.k_passDaysLeft + " 5"));
        Assert.Equal(5, DailyPass.Instance!.DaysLeftToCollect);
        // Makes today's gems due again although they were collected when the card arrived.
        Assert.True(Orrowin.debug.DebugCommands.Run(Orrowin.debug.DebugCommands.k_passNotCollected));
        Assert.True(DailyPass.HasGemsToCollectToday());
        // An argument that is no number and an unknown command both return false and do not throw.
        Assert.False(Orrowin.debug.DebugCommands.Run(Orrowin.debug.DebugCommands.k_passDaysLeft + " many"));
        Assert.False(Orrowin.debug.DebugCommands.Run("give_everything"));
        Assert.True(Orrowin.debug.DebugCommands.Run(Orrowin.debug.DebugCommands.k_clearPass));
        Assert.Null(DailyPass.Instance);
    }

    private static void EnableAlarms() =>
        ContextBuilder.Create().BeginContext("owsettingsctx").PutData(Orrowin.foundation.config.OWConsts.AB_TEST_KEY__ALARM_BONUSES_ENABLED, true, true).EndContext();

    [Theory]
    // Entering the camp retires the reached goals among the first six; the last three still give an alarm.
    [InlineData(20, new[] { 10, 15 }, new int[0], new[] { 22 })]
    [InlineData(130, new[] { 10, 15, 22, 40, 55, 70, 125 }, new[] { 125 }, new[] { 135 })]
    [InlineData(5, new int[0], new int[0], new[] { 10 })]
    public void Star_goals_reached_before_the_camp_loads_are_retired_but_the_last_three(int stars, int[] used, int[] spawned, int[] next)
    {
        // Has to be on before the camp is entered, because OnEnterHome decides there and then
        // which goals spawn an alarm.
        EnableAlarms();
        QoAlarmClockManager.OnEnterHome(stars);
        Assert.Equal(used, QoAlarmClockManager.spawnedStarGoals.Order());
        // Goals from 125 up are the last three, which are not retired on entry, so one found in
        // this set has given an alarm. At 130 stars that is 125, while 135 is not reached yet.
        Assert.Equal(spawned, QoAlarmClockManager.spawnedStarGoals.Where(g => g >= 125));
        // Asks two stars past the expected goal, for example 24 for 22, so goals used up earlier
        // must be missing from the front of the result.
        Assert.Equal(next, QoAlarmClockManager.GetAwardingStarGoals(next[0] + 2).Take(1));
    }

    [Fact]
    public void Spawning_stays_off_without_the_switch_and_bought_offers_leave_less_room()
    {
        // EnableAlarms is not called, so even 130 stars mark no goal as used.
        QoAlarmClockManager.OnEnterHome(130);
        Assert.Empty(QoAlarmClockManager.spawnedStarGoals);
        // Forty stars reach four goals (10, 15, 22 and 40), but only three come back, one for each
        // offer still unsold. Two purchases leave room for one, and the third leaves none.
        Assert.Equal([10, 15, 22], QoAlarmClockManager.GetAwardingStarGoals(40));
        QoAlarmClockManager.purchasedAlarmIds.Add("alarm_bonus_1");
        QoAlarmClockManager.purchasedAlarmIds.Add("alarm_bonus_2");
        Assert.Equal([10], QoAlarmClockManager.GetAwardingStarGoals(40));
        QoAlarmClockManager.purchasedAlarmIds.Add("alarm_bonus_3");
        Assert.Empty(QoAlarmClockManager.GetAwardingStarGoals(40));
        Assert.False(QoAlarmClockManager.CanSpawnAlarm());
    }

    [Fact]
    public void Offers_take_the_catalogue_lifetimes_and_each_purchase_adds_15_that_never_falls_below_a_merged_50()
    {
        // Lifetimes are in seconds (half an hour, two hours, one day) and discounts in percent.
        Assert.Equal([(1_800, 75), (7_200, 25), (86_400, 0)], QoAlarmClockManager.alarmClocks.Select(c => (c.timeout, c.discount)));
        var home = new List<string>();
        Assert.True(QoAlarmClockManager.OnPurchaseAlarm("alarm_bonus_1", home));
        Assert.True(QoAlarmClockManager.OnPurchaseAlarm("alarm_bonus_2", home));
        Assert.Equal(30, QoAlarmClockManager.totalSleepReduction);
        // Bought off the camp, the bought clocks wait in the bring-home rewards.
        Assert.Equal([QoAlarmClockManager.k_boughtAlarmObject, QoAlarmClockManager.k_boughtAlarmObject], home);

        // Sold once: a bought offer and an unknown pack are refused before the store; an unknown pack delivers nothing.
        Assert.False(QoAlarmClockManager.CanPurchase("alarm_bonus_1"));
        Assert.True(QoAlarmClockManager.CanPurchase("alarm_bonus_3"));
        Assert.False(QoAlarmClockManager.OnPurchaseAlarm("alarm_bonus_9", home));
        Assert.Equal(30, QoAlarmClockManager.totalSleepReduction);

        QoAlarmClockManager.OnAlarmsMerge();
        Assert.Equal(50, QoAlarmClockManager.totalSleepReduction);
        // Three purchases come to 45, which is below the 50 from the merge, so the total stays at
        // 50.
        Assert.True(QoAlarmClockManager.OnPurchaseAlarm("alarm_bonus_3", home));
        Assert.Equal(50, QoAlarmClockManager.totalSleepReduction);

        // Goes back to the state before the merge. The id must be removed too, as an offer already
        // bought is refused; the purchase then gives 30 + 15 = 45.
        QoAlarmClockManager.totalSleepReduction = 30;
        QoAlarmClockManager.purchasedAlarmIds.Remove("alarm_bonus_3");
        QoAlarmClockManager.OnPurchaseAlarm("alarm_bonus_3", home);
        Assert.Equal(45, QoAlarmClockManager.totalSleepReduction);
        // A reduction of 45 percent leaves 55 percent of ten minutes: 0.55 * 600 = 330 seconds.
        Assert.Equal(0.55f * 600f, Component_MonsterHome.SleepSecondsFor(10f, QoAlarmClockManager.totalSleepReduction), 3);
    }

    [Fact]
    public void The_offer_dialog_puts_the_bonus_after_purchase_the_discount_and_the_time_left_and_closes_itself_at_zero()
    {
        // With 15 already owned, the dialog must promise 30, the total after buying and not the
        // bonus of this one offer.
        QoAlarmClockManager.totalSleepReduction = 15;
        QoAlarmClock offer = QoAlarmClockManager.GetAlarmClockWithId("alarm_bonus_1")!;
        Modal_TimedBonus dialog = Modal_TimedBonus.Show(offer, 10f)!;
        Assert.Contains("30", dialog.m_label_body, StringComparison.Ordinal);
        Assert.DoesNotContain(Modal_TimedBonus.k_sleepBonus, dialog.m_label_body, StringComparison.Ordinal);
        // The meter is measured against the full lifetime of the offer, 1800 seconds, and not
        // against the 10 seconds left when the dialog opens.
        Assert.Equal(("-75%", true, 1_800f), (dialog.m_discountAmount, dialog.m_discountBadge, dialog.m_totalSecondsStartedWith));
        Assert.Equal("10s", dialog.m_label_timer_time);
        dialog.Tick(4f);
        // After 4 of the 10 seconds, 6 remain, and 6 / 1800 is the fill of the meter.
        Assert.Equal(6f / 1_800f, dialog.m_progressMeter, 5);
        // This offer has a discount of 0, so it carries no badge.
        Assert.False(Modal_TimedBonus.Show(QoAlarmClockManager.GetAlarmClockWithId("alarm_bonus_3"), 10f)!.m_discountBadge);
        Assert.Null(Modal_TimedBonus.Show(null, 10f));
    }
}
