/*
 * Checks the dragon home's arithmetic through static functions, with no board or game set up.
 */
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.objects;

/// <summary>The home's numbers: sleep time, the new player's bonus, the wake-up price and the paid wake's bonus.</summary>
[Collection(RunsBeside.Others + nameof(DragonHomeRuleTests))]
public sealed class DragonHomeRuleTests
{
    /// <summary>
    /// 60 minutes less 50 percent is 1800 seconds; reductions of 100 and 150 would give zero or
    /// less and stop at 1.
    /// </summary>
    [Theory]
    [InlineData(60f, 0, 3600f)]
    [InlineData(60f, 50, 1800f)]
    [InlineData(60f, 100, 1f)]
    [InlineData(0f, 0, 1f)]
    [InlineData(30f, 150, 1f)]
    public void Sleep_time_is_the_minutes_less_the_alarm_reduction_and_never_below_a_second(float minutes, int reduction, float seconds) =>
        Assert.Equal(seconds, Component_MonsterHome.SleepSecondsFor(minutes, reduction));

    /// <summary>
    /// Power 10 already brings the bonus to 0 and 25 does not take it below; no dragons also gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 4)]
    [InlineData(7, 10, 0)]
    [InlineData(7, 25, 0)]
    [InlineData(1, 0, 15)]
    [InlineData(0, 0, 0)]
    [InlineData(35, 0, 2)]
    public void The_new_players_bonus_shrinks_with_dragon_power_and_dragons_and_is_capped(int dragons, int power, int bonus) =>
        Assert.Equal(bonus, Component_MonsterHome.NewPlayerBonus(dragons, power));

    /// <summary>
    /// 1800 seconds left cost 30 x 0.5 = 15, and two further sleepers add 60 each: 135. The price
    /// does not drop below 1.
    /// </summary>
    [Theory]
    [InlineData(1800, 3, 135)]
    [InlineData(60, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(3600, 2, 90)]
    public void The_wake_up_price_is_half_a_gem_a_minute_left_plus_a_gem_a_minute_of_each_further_sleep(int secondsLeft, int sleepers, int gems) =>
        Assert.Equal(gems, Component_MonsterHome.SpeedUpCost(0.5f, secondsLeft, 3600f, sleepers));

    /// <summary>
    /// 100 / 40 is cut to 2, 100 / 5 = 20 is capped to 15, and no sleepers or no dragons give 0.
    /// </summary>
    [Theory]
    [InlineData(3, 40, 2)]
    [InlineData(3, 5, 15)]
    [InlineData(3, 150, 1)]
    [InlineData(0, 10, 0)]
    [InlineData(3, 0, 0)]
    public void The_paid_wakes_bonus_is_a_hundred_over_the_dragons_within_one_and_fifteen(int sleepers, int dragons, int bonus) =>
        Assert.Equal(bonus, Component_MonsterHome.CalculateBonusWorkCapacityPerDragonForPurchaseWakeAll(sleepers, dragons));

    /// <summary>
    /// An ellipsis count of 5 shows one dot, which fits a cycle of four (5 mod 4 = 1).
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Sleeping")]
    [InlineData(2, 3, "(2) Sleeping...")]
    [InlineData(5, 5, "(5) Sleeping.")]
    public void The_meter_header_counts_sleepers_from_two_on_with_its_ellipsis(int sleepers, int ellipsis, string header) =>
        Assert.Equal(header, Component_MonsterHome.SleepHeader("Sleeping", ellipsis, sleepers));
}
