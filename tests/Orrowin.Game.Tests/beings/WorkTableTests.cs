/*
 * Feeds small hand-written CSV sheets to the worker and mastery loaders and checks what lands in
 * their static tables, next to direct checks of the time-reduction arithmetic on definitions built
 * in place. The loading tests register their sheet text first, run the loader, then read the
 * static tables and the reported messages, so the sheets must be set before the load call. The
 * arithmetic tests need no sheet, since they set just the properties the calculation reads.
 */
using Orrowin.creatures.dragons;
using Orrowin.creatures.workers;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.data;

namespace Orrowin.Game.Tests.beings;

/// <summary>The work, order and mastery sheets as the data load reads them.</summary>
public sealed class WorkTableTests : DataTestBase
{
    /// <summary>
    /// Rows are matched to these 17 columns by position, so a test row must keep its run of empty
    /// commas; a tap range such as "3,5" has to be quoted to stay one field.
    /// </summary>
    private const string k_workHeader = "ID,OrderID,ElfID,WorkTime,OrderLootID,ResourceType,ResourceCost,GemsCost,AdsTime1,AdsTime2,AdsTime3,AdsTime4,On Tap: Num Taps,On Tap: Create,On Tap: Use Loot Orb,On Tap: Creation Count,Lifetime / Tap / Harvest: On Die";

    [Fact]
    public void A_repeated_id_is_reported_the_first_row_stays_and_the_rows_after_it_and_the_work_table_still_load()
    {
        Sheet("_Data_Order", "ID,Loot ID,RewardType,RewardValueType,RewardValue\nO1,G1,0,2,0.5\nO1,G2,0,1,600\nO2,G3,0,1,600\n");
        // The repeated W1 row differs in order, work time and resource type, so a later row
        // overwriting the first would show up as 900 seconds and Stone. The first W1 row leaves
        // its resource type empty, which loads as 1 (Emblems).
        Sheet("_Data_Work", k_workHeader + "\nW1,O1,,600,,,40,6,,,,,\"3,5\",,,,\nW1,O2,,900,,2,1,1,,,,,,,,,\nW2,O2,Dragon_A,3600,,2,10,3,,,,,,,,,\n");

        WorkersDataLoad.LoadOrdersAndWork();

        Assert.Equal(new[] { "O1", "O2" }, OrderDefinition.OrderDefinitions.Keys);
        Assert.Equal("G1", OrderDefinition.OrderDefinitions["O1"].lootId);
        Assert.Equal(new[] { "W1", "W2" }, WorkDefinition.WorkDefinitions.Keys);
        WorkDefinition w1 = WorkDefinition.WorkDefinitions["W1"], w2 = WorkDefinition.WorkDefinitions["W2"];
        Assert.Equal((600, 1, CurrencyID.Emblems, 3, 5), (w1.WorkTime, w1.ResourceType, w1.ResourceCurrency, w1.OnTapNumRangeI!.Min, w1.OnTapNumRangeI.Max));
        Assert.Equal((CurrencyID.Stone, "Dragon_A"), (w2.ResourceCurrency, w2.ElfId));
        Assert.True(Reported("DataOrder has a second row for the id [O1]"));
        Assert.True(Reported("DataWork has a second row for the id [W1]"));
    }

    [Fact]
    public void A_missing_sheet_is_reported_and_the_other_one_is_still_read()
    {
        Sheet("_Data_Order", "ID,Loot ID,RewardType,RewardValueType,RewardValue\nO1,G1,0,2,0.5\n");
        WorkersDataLoad.LoadOrdersAndWork();
        Assert.Single(OrderDefinition.OrderDefinitions);
        Assert.Empty(WorkDefinition.WorkDefinitions);
        Assert.True(Reported("load_DataWork_error"));
    }

    /// <summary>
    /// Value type 2 takes a share of the work time (0.5 of 3600 is 1800), type 1 takes a flat
    /// number of seconds, and another type such as 3 takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 3600, 1800)]
    [InlineData(1, 600f, 3600, 600)]
    [InlineData(3, 600f, 3600, 0)]
    public void Paying_the_price_takes_the_order_reward_off(int valueType, float value, int workTime, int expected)
    {
        var order = new OrderDefinition { rewardValueType = valueType, rewardValue = value };
        Assert.Equal(expected, order.SecondsOffFor(new WorkDefinition { WorkTime = workTime }));
    }

    /// <summary>
    /// Upper bounds are inclusive: exactly two hours (7200) still uses the first group, one second
    /// more moves to the next, and beyond 48 hours (172800) the last group applies.
    /// </summary>
    [Theory]
    [InlineData(7200, "A1")]
    [InlineData(7201, "A2")]
    [InlineData(43200, "A2")]
    [InlineData(172800, "A3")]
    [InlineData(172801, "A4")]
    public void The_video_reduction_group_follows_the_time_left(double left, string group) =>
        Assert.Equal(group, new WorkDefinition { Ads2 = "A1", Ads12 = "A2", Ads48 = "A3", AdsMax = "A4" }.AdsGroupFor(left));

    [Fact]
    public void A_video_group_that_is_missing_takes_an_hour_off_and_says_so()
    {
        // With 100 seconds left the first group is picked, and its name matches no loaded group.
        // The fallback hour is returned whole, not cut down to the time left.
        Assert.Equal(3600, new WorkDefinition { Id = "W9", Ads2 = "Nowhere" }.VideoReductionSeconds(100));
        Assert.True(Reported("[工作观看广告]没有找到对应的广告减少时间的配置,减少1小时W9"));
    }

    [Fact]
    public void The_mastery_table_answers_by_stars_at_its_edges()
    {
        // The two rows share no value, so each expected number below shows which row and column
        // answered.
        Sheet("_Data_SleepingTime", "STAR AMOUNT,VERY LOW ACTION COUNT,LOW ACTION COUNT,MID ACTION COUNT,HIGH ACTION COUNT,LOW SLEEP TIME,MID SLEEP TIME,HIGH SLEEP TIME,VERY LOW COST,LOW COST,MID COST,HIGH COST\n"
            + "10,1,2,3,4,60,120,240,5,6,7,8\n30,11,12,13,14,61,121,241,15,16,17,18\n");
        Assert.Equal(2, SleepingTimeData.LoadData());

        // Below the first threshold: level 0, the stars so far of the first tier.
        Assert.Equal((0, 4, 10), SleepingTimeData.GetMasteryLevelDataFromStarCount(4));
        // A threshold counts as reached when the stars equal it; the next tier then spans 30 - 10
        // = 20 stars.
        Assert.Equal((1, 0, 20), SleepingTimeData.GetMasteryLevelDataFromStarCount(10));
        // Past the last threshold: every row passed, nothing left to earn; the lookups give the last row.
        Assert.Equal((2, 20, 0), SleepingTimeData.GetMasteryLevelDataFromStarCount(50));
        // The argument is measured against the star thresholds, giving the first row whose
        // threshold lies above it: 9 finds the row of 10, while 10 already finds the row of 30.
        Assert.Equal(10, SleepingTimeData.GetDataAtLevel(9)!.StarThreshold);
        Assert.Equal(30, SleepingTimeData.GetDataAtLevel(10)!.StarThreshold);
        Assert.Equal(30, SleepingTimeData.GetDataAtLevel(99)!.StarThreshold);
        Assert.Equal(120, SleepingTimeData.GetSleepingTimeAtStarCount(0, SleepingTimeVariant.Mid));
        // A variant outside the enum gives 0 and does not throw.
        Assert.Equal(0, SleepingTimeData.GetSleepingTimeAtStarCount(0, (SleepingTimeVariant)7));
        Assert.Equal(14, SleepingTimeData.GetBaseWorkCapacityAtMasteryLevel(1, WorkCapacityVariant.High));
        // Lookup by mastery level uses the level as a row index, so level 1 is the second row and
        // level 2, past the end, gives 0 where the star lookups would stay on the last row.
        Assert.Equal(0, SleepingTimeData.GetBaseWorkCapacityAtMasteryLevel(2, WorkCapacityVariant.High));
        Assert.Equal(12, SleepingTimeData.GetBaseWorkCapacityAtStarCount(10, WorkCapacityVariant.Low));
        // The very-low cost stands in for any variant without a cost of its own.
        Assert.Equal((16, 15, 15), (SleepingTimeData.GetGemSkipCost(10, WorkCapacityVariant.Low), SleepingTimeData.GetGemSkipCost(10, WorkCapacityVariant.VeryLow),
            SleepingTimeData.GetGemSkipCost(10, (WorkCapacityVariant)9)));
    }
}
