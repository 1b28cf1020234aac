/*
 * Checks that FormatTimeSpanWithUnits words each unit by its own number, leaves out a zero part
 * unless both are zero, and never turns hours into days: 26 hours stays "26 hours".
 */
namespace Orrowin.Game.Tests.liveops;

/// <summary>The victory chest's unlock time as the level panel words it.</summary>
public sealed class VictoryChestTimeTests
{
    [Theory]
    [InlineData(1, 0, "1 hour")]
    [InlineData(2, 0, "2 hours")]
    [InlineData(1, 1, "1 hour 1 minute")]
    [InlineData(1, 30, "1 hour 30 minutes")]
    [InlineData(26, 0, "26 hours")]
    [InlineData(0, 45, "45 minutes")]
    [InlineData(0, 0, "0 minutes")]
    public void Unlock_times_take_singular_and_plural_words(int hours, int minutes, string expected) =>
        Assert.Equal(expected, Orrowin.liveops.VictoryChestManager.FormatTimeSpanWithUnits(new TimeSpan(hours, minutes, 0)));
}
