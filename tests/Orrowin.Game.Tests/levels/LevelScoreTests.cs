/*
 * Checks how a change in points moves a level's current score and its running total.
 */
using Orrowin.levels;

namespace Orrowin.Game.Tests.levels;

public sealed class LevelScoreTests
{
    /// <summary>
    /// The second row has room for only 47 more points, so the score stops at int.MaxValue while
    /// the total still gains the full 100.
    /// </summary>
    [Theory]
    // points before, delta, points after, total added
    [InlineData(0, 30, 30, 30)]
    [InlineData(2_147_483_600, 100, int.MaxValue, 100)]
    [InlineData(200, -500, 0, 0)]
    [InlineData(200, -50, 150, 0)]
    public void The_score_saturates_never_goes_below_zero_and_only_gains_count_into_the_total(int before, int delta, int after, int totalAdded)
    {
        var level = new Level("L", new LevelData()) { Points = before, TotalPoints = 1000 };
        level.UpdatePointsCount(delta);
        Assert.Equal(after, level.Points);
        Assert.Equal(1000UL + (ulong)totalAdded, level.TotalPoints);
    }
}
