using Orrowin.liveops.events;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.liveops.popups;

/// <summary>Where an over event's record stands among its tiers, the offers' prices, and the tiers a spin doubles.</summary>
public sealed class EndOfEventTiersTests
{
    public static TheoryData<int[], int, int, int, int> Positions => new()
    {
        // Short of the fifth tier: 50 of its 500.
        { [100, 300, 600, 1000, 1500], 1050, 4, 50, 500 },
        { [100, 300, 600, 1000, 1500], 0, 0, 0, 100 },
        // On a threshold: that tier is reached.
        { [100, 300, 600, 1000, 1500], 300, 2, 0, 300 },
        // Past every tier: the tier count, 0 of 0.
        { [100, 300, 600, 1000, 1500], 1501, 5, 0, 0 },
        // Two tiers, none, and a tier without width.
        { [100, 300], 350, 2, 0, 0 },
        { [], 40, 0, 0, 0 },
        { [100, 100, 300], 100, 2, 0, 200 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_records_tier_position(int[] thresholds, int points, int index, int current, int target) =>
        Assert.Equal((index, current, target), EndOfEventTiers.Position(new SaveData_Event { m_rewardProgressThresholds = thresholds, m_eventProgress = points }));

    [Fact]
    public void Prices_of_the_upsell_and_of_each_spin()
    {
        Assert.Equal([23, 1, 0, 0], new[] { 450, 1, 0, -5 }.Select(EndOfEventTiers.UpsellCost));
        Assert.Equal([170, 20, 40, 80, 160, 320, 320, 320], Enumerable.Range(0, 8).Select(EndOfEventTiers.SpinCost));
    }

    [Fact]
    public void A_spin_doubles_three_reached_tiers_chosen_evenly_and_all_of_fewer()
    {
        var hits = new int[4];
        for (int seed = 0; seed < 4000; seed++)
        {
            bool[] doubled = EndOfEventTiers.DoublingVector(4, new Random(seed));
            Assert.Equal(3, doubled.Count(d => d));
            for (int i = 0; i < 4; i++)
            {
                hits[i] += doubled[i] ? 1 : 0;
            }
        }
        // Each tier is doubled in about three spins of four.
        Assert.All(hits, h => Assert.InRange(h, 2800, 3200));
        Assert.Equal([true, true], EndOfEventTiers.DoublingVector(2, new Random(1)));
        Assert.Empty(EndOfEventTiers.DoublingVector(0, new Random(1)));
    }

    [Theory]
    [InlineData(2, 30, 100, 100f, 230f)]
    [InlineData(4, 50, 500, 150.8f, 618f)]
    // A tier without width, or every tier reached (0 of 0), fills nothing.
    [InlineData(5, 0, 0, 100f, 0f)]
    public void The_bars_fill(int index, int current, int target, float dividerDistance, float width) =>
        Assert.Equal(width, EndOfEventTiers.FillWidth(index, current, target, dividerDistance));

    [Fact]
    public void A_wheel_overshoots_and_settles_on_its_face()
    {
        Assert.Equal(0f, Component_WUI_LiveEvent_RewardDisc_Slot.BackOut(0f), 5);
        Assert.Equal(1f, Component_WUI_LiveEvent_RewardDisc_Slot.BackOut(1f), 5);
        Assert.True(Component_WUI_LiveEvent_RewardDisc_Slot.BackOut(0.8f) > 1f);
    }
}
