using Orrowin.liveops;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops;

/// <summary>The gacha's arithmetic: the split of points into event currency objects and the weighted pick.</summary>
[Collection(RunsBeside.Others + nameof(GachaRulesTests))]
public sealed class GachaRulesTests
{
    private static Dictionary<int, string> Table(params (int Amount, string Name)[] entries)
    {
        var table = new Dictionary<int, string>();
        foreach ((int amount, string name) in entries)
        {
            table.Add(amount, name);
        }
        return table;
    }

    public static TheoryData<string, Dictionary<int, string>, int, string[]> Splits => new()
    {
        // Walked in the reverse of the order added: ascending tables split largest first...
        { "ascending", Table((1, "A"), (5, "B"), (25, "C")), 63, ["C", "C", "B", "B", "A", "A", "A"] },
        // ...and a descending one is walked ascending, so the ones take everything.
        { "descending", Table((25, "C"), (5, "B"), (1, "A")), 63, Enumerable.Repeat("A", 63).ToArray() },
        // An amount of 0 takes nothing and leaves the rest; what no amount fits is dropped.
        { "zero and rest", Table((0, "Z"), (5, "B")), 13, ["B", "B"] },
        { "nothing", Table((1, "A")), 0, [] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Points_split_into_currency_objects_in_the_reverse_of_the_table_order(string name, Dictionary<int, string> table, int points, string[] expected)
    {
        Assert.True(expected.SequenceEqual(QoGachaManager.GetCurrencyRewards(table, points)), name);
    }

    [Theory]
    [InlineData(0f, "First", 1)]   // t = 0: the first entry, though it weighs nothing
    [InlineData(0.05f, "First", 1)] // t = floor(0.5) = 0
    [InlineData(0.1f, "Second", 3)]
    [InlineData(1f, "Second", 3)]
    public void The_weighted_pick_takes_the_first_entry_whose_running_weight_reaches_the_draw(float r, string id, int quantity)
    {
        var entries = new List<LiveEventGachaEntryRO> { new("First", 0, 1), new("Second", 10, 3) };
        QoGachaManager.GetRewardsFromGachaEntries(entries, r, out string rewardId, out int count);
        Assert.Equal((id, quantity), (rewardId, count));
    }

    [Fact]
    public void No_entries_pick_nothing()
    {
        QoGachaManager.GetRewardsFromGachaEntries([], 0.5f, out string rewardId, out int count);
        Assert.Equal(("", 0), (rewardId, count));
    }
}
