using Orrowin.liveops.server;

namespace Orrowin.Game.Tests.liveops.server;

public sealed class GiftTableTests
{
    /// <summary>A generator that always answers the same draw.</summary>
    private sealed class FixedDraw(double value) : Random
    {
        public override double NextDouble() => value;
    }

    [Fact]
    public void Draws_follow_the_weights_and_never_give_an_entry_of_weight_zero()
    {
        var random = new Random(20260601);
        const int draws = 100_000;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < draws; i++)
        {
            string id = QoGiftManager.GetRandomGift(random).rewardId;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        Assert.False(counts.ContainsKey("Grass_1"));
        Assert.False(counts.ContainsKey("Unearthed Skeleton"));
        // 0.285 of a weight sum of about 0.7849 each; a fixed seed, so the shares are the same every run.
        Assert.InRange(counts["Magic_Coin_1_Root"] / (double)draws, 0.353, 0.373);
        Assert.InRange(counts["Life_Orb_1_Root"] / (double)draws, 0.353, 0.373);
        Assert.InRange(counts["Dragon_Friend_0_Fragment"] / (double)draws, 0.117, 0.137);
    }

    [Theory]
    [InlineData(0.0, "Dreamflower_3")]
    [InlineData(0.02, "Dreamflower_2")]
    [InlineData(0.5, "Life_Orb_1_Root")]
    // The draw equal to the sum: no running total is above it, so the first entry comes back.
    [InlineData(1.0, "Dreamflower_3")]
    public void A_draw_picks_the_first_entry_whose_running_total_is_above_it(double draw, string expected) =>
        Assert.Equal(expected, QoGiftManager.GetRandomGift(new FixedDraw(draw)).rewardId);
}
