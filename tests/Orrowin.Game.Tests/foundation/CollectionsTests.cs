/*
 * These tests pin the edge cases of the shared collections, ranges, random choices and grids. The
 * dictionary tests switch the checks for missing and duplicate keys on and off and read the
 * engine's error lines to see the difference. The random tests mostly pass a chosen number to
 * Pick, which makes the result exact, and use seeded or repeated draws only for the spread. The
 * range and grid tests are plain calculations on small values and show which borders count as
 * inside.
 */
using System.Numerics;
using Orrowin.debug;
using Orrowin.foundation.collections;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// B is added before A in the order test, so insertion order can be told from numeric order. Values
/// such as 5 and 7, cast to this enum, serve as absent keys.
/// </summary>
public enum Fruit
{
    A = 0,
    B = 1,
}

public sealed class UberDictionaryTests : FoundationTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this is set before each of them.
    /// </summary>
    public UberDictionaryTests() => GuiManager.DevelopmentBuild = true;

    private string[] Reports() => EngineLines(EngineLogLevel.Error);

    [Fact]
    public void Missing_keys_read_as_defaults_and_are_reported_only_with_the_switch_on()
    {
        var ints = new UberDictionary<string, int>("Amounts", "Currencies");
        var objs = new UberDictionary<int, string>("Names", "Owner");
        Assert.Equal(0, ints["x"]);
        Assert.Null(objs[3]);
        Assert.Empty(Reports());
        // Reading a missing key must not add it.
        Assert.Empty(ints.GetKeysAsStrings());

        DEBUG.CheckForMissingOrDupedKeys = true;
        // The owner given is null, so the report has nothing before the two colons: ::Flags[k].
        Assert.False(new UberDictionary<string, bool>("Flags", null)["k"]);
        Assert.Single(Reports());
        Assert.StartsWith("*** Key Not Found: k\n--> In dictionary: ::Flags[k]", Reports()[0]);
    }

    [Fact]
    public void Duplicate_adds_throw_with_the_switch_off_and_are_reported_and_skipped_with_it_on()
    {
        var table = new UberDictionary<Fruit, int>("Caps", "Currencies") { { Fruit.A, 1 } };
        Assert.Throws<ArgumentException>(() => table.Add(Fruit.A, 2));
        Assert.Equal(1, table[Fruit.A]);

        DEBUG.CheckForMissingOrDupedKeys = true;
        // With the switch on, the same call that threw above only reports, and the first value 1
        // stays.
        table.Add(Fruit.A, 3);
        Assert.Equal(1, table[Fruit.A]);
        Assert.StartsWith("*** Trying to add Duplicate Key: A\n--> In dictionary: Caps[Currencies]", Reports().Single());
        // The overload taking a pair throws in spite of the switch; only the indexer replaces the
        // value.
        Assert.Throws<ArgumentException>(() => table.Add(new KeyValuePair<Fruit, int>(Fruit.A, 4)));
        table[Fruit.A] = 5;
        Assert.Equal(5, table[Fruit.A]);
    }

    [Fact]
    public void Dictionary_operations_forward_and_keep_insertion_order()
    {
        var table = new UberDictionary<Fruit, int>("T", "O");
        table.Add(Fruit.B, 2);
        table.Add(Fruit.A, 1);
        Assert.Equal(new[] { "B", "A" }, table.GetKeysAsStrings());
        Assert.Equal(new[] { Fruit.B, Fruit.A }, table.Select(p => p.Key));
        // Removing a pair needs the value to match as well: B holds 2, so (B, 9) removes nothing.
        Assert.False(table.Remove(new KeyValuePair<Fruit, int>(Fruit.B, 9)));
        Assert.Contains(new KeyValuePair<Fruit, int>(Fruit.B, 2), table);
        Assert.False(table.Remove((Fruit)7));
        // The answer is 0 and not the new capacity, so callers can't use it to learn the size.
        Assert.Equal(0, table.EnsureCapacity(10));
        Assert.Equal(2, table.Count);
        var copy = new KeyValuePair<Fruit, int>[3];
        // Copying starts at index 1, so the two entries just fit into the three places.
        table.CopyTo(copy, 1);
        Assert.Equal(Fruit.B, copy[1].Key);
        Assert.False(table.TryGetValue((Fruit)5, out _));
        Assert.Throws<ArgumentNullException>(() => new UberDictionary<string, int>("n", "o")[null!] = 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => new UberDictionary<string, int>("n", "o", -1));
    }
}

[Collection(RunsBeside.Others + nameof(RangeTests))]
public sealed class RangeTests
{
    [Fact]
    public void RangeI_cases()
    {
        // The upper end is outside for Contains: 4 is in, 5 is not. For the same reason the range
        // from 4 to 4 contains nothing.
        var r = new RangeI(2, 5);
        Assert.Equal(new[] { true, true, false, false }, new[] { 2, 4, 5, 1 }.Select(r.Contains));
        Assert.Equal("2-5", r.ToReadableString());
        Assert.Equal(3.5f, r.Midpoint);
        // 2 + 0.5 × 3 = 3.5, and the fraction is dropped to give 3.
        Assert.Equal(3, r.GetValueAtPercentOfRange(0.5f));
        Assert.Equal("RangeI: [2, 5]", r.ToString());
        var single = new RangeI(4, 4);
        Assert.Equal("4", single.ToReadableString());
        Assert.False(single.Contains(4));
    }

    /// <summary>
    /// Unlike RangeI, both ends are inside. In the rows from 3 down to 1 the value is compared with
    /// min first: 2 is below 3 and becomes 3, while 9 passes that test, is above 1 and becomes 1.
    /// </summary>
    [Theory]
    // min, max, value, contains, clamped
    [InlineData(1f, 3f, 3f, true, 3f)]
    [InlineData(1f, 3f, 1f, true, 1f)]
    [InlineData(1f, 3f, 5f, false, 3f)]
    [InlineData(1f, 3f, -1f, false, 1f)]
    [InlineData(3f, 1f, 0f, false, 3f)]
    [InlineData(3f, 1f, 2f, false, 3f)]
    [InlineData(3f, 1f, 9f, false, 1f)]
    public void RangeF_contains_and_clamps(float min, float max, float value, bool contains, float clamped)
    {
        var r = new RangeF(min, max);
        Assert.Equal(contains, r.Contains(value));
        Assert.Equal(clamped, r.ClampF(value));
        // The span is a distance, so it is 2 for the reversed rows too and not -2.
        Assert.Equal(2f, r.Span);
    }

    [Fact]
    public void RangeF_percent_clamp_min_and_save_round_trip()
    {
        var r = new RangeF(1, 3);
        Assert.Equal(0.5f, r.GetPercentOfRangeAtValue(2));
        Assert.Equal(2f, r.GetValueAtPercentOfRange(0.5f));
        // The minimum is only ever raised here: 0.5 is below the current 1 and changes nothing,
        // while 2 moves it.
        r.ClampMinAt(0.5f);
        Assert.Equal(1f, r.Min);
        r.ClampMinAt(2);
        Assert.Equal((2f, 3f), (r.Min, r.Max));
        var back = new RangeF(r.GetSaveDataObject());
        Assert.Equal((r.Min, r.Max), (back.Min, back.Max));
        Assert.Equal("RangeF: (2, 3)", r.ToString());
    }

    [Fact]
    public void UberBounds_centres_keeping_its_size()
    {
        var b = new UberBounds(0, 10, 0, 4);
        // The width of 10 and height of 4 are kept, so the edges lie 5 and 2 from the new centre:
        // 15 to 25 and 18 to 22. The edges count as inside.
        b.CenterOn(20, 20);
        Assert.Equal((15f, 25f, 18f, 22f), (b.Left, b.Right, b.Bottom, b.Top));
        Assert.Equal((20f, 10f, 4f), (b.X, b.Width, b.Height));
        Assert.True(b.ContainsX(15) && b.ContainsY(22) && !b.ContainsY(17));
    }
}

public sealed class RandomChoiceTests : FoundationTestBase
{
    [Fact]
    public void ChanceBag_walks_running_sums_and_ties_pick_the_completing_pair()
    {
        var bag = new ChanceBag<string>("a", 0.3f, "b", 0.5f, "c", 0.7f);
        Assert.Equal(0.3f + 0.5f + 0.7f, bag.TotalWeight);
        // The running sums are 0.3, 0.8 and 1.5, and the first sum not below the number wins. So
        // 0.3 still gives a, and 0.31 gives b.
        var cases = new (float R, string Item)[] { (0f, "a"), (0.3f, "a"), (0.31f, "b"), (0.8f, "b"), (0.81f, "c"), (1.5f, "c") };
        foreach ((float r, string item) in cases)
        {
            Assert.Equal(item, bag.Pick(r)!.Item);
        }
        // A leading weight of 0 has the sum 0, so only a draw of exactly 0 picks it.
        var zeroFirst = new ChanceBag<string>("zero", 0f, "one", 1f);
        Assert.Equal("zero", zeroFirst.Pick(0f)!.Item);
        Assert.Equal("one", zeroFirst.Pick(0.0001f)!.Item);
    }

    [Fact]
    public void A_non_empty_bag_always_answers_even_past_the_last_sum()
    {
        var bag = new ChanceBag<string>("a", 1f, "b", 1f, "z", 0f);
        Assert.Equal("b", bag.Pick(2.5f)!.Item); // last item with a positive weight
        // An empty bag has nothing to fall back on and answers null.
        Assert.Null(new ChanceBag<string>().RandomPair());
        Assert.Null(new ChanceBag<string>().Random());
    }

    [Fact]
    public void Removed_pairs_are_never_drawn_again()
    {
        var bag = new ChanceBag<int>(new[] { new ChanceBagPair<int>(1, 1f), new ChanceBagPair<int>(2, 3f) });
        ChanceBagPair<int> two = bag.Items[1];
        bag.Remove(two);
        Assert.Equal(1f, bag.TotalWeight);
        // The removed pair held 3 of the 4 units of weight, so a leftover would almost surely show
        // up within 200 draws.
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(1, bag.Random());
        }
        bag.Remove(bag.Items[0]);
        Assert.False(bag.HasElements);
    }

    [Fact]
    public void WeightedList_falls_back_to_its_last_element_and_reports_out_of_bounds()
    {
        GuiManager.DevelopmentBuild = true;
        var list = new WeightedList<string>();
        Assert.Null(list.GetRandomElementWeighted());
        list.Add("x", 1f);
        list.Add("y", 1f);
        // 5 is past the total of 2, so the last element answers. At exactly 1 the first element's
        // sum is reached and x is taken.
        Assert.Equal("y", list.Pick(5f));
        Assert.Equal("x", list.Pick(1f));
        // An index equal to the count is reported and gives null, but a negative one throws.
        Assert.Null(list[2]);
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Trying to access element in WeightedList that is out of bounds."));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
    }

    [Fact]
    public void A_seeded_run_of_many_draws_follows_the_weights()
    {
        // The seed makes the draws repeatable, so the counts below can't fail by chance from one
        // run to the next.
        Globals.Seed(7);
        var list = new WeightedList<int>();
        var bag = new ChanceBag<int>(0, 1f, 1, 2f, 2, 7f);
        list.Add(0, 1f);
        list.Add(1, 2f);
        list.Add(2, 7f);
        var weights = new Dictionary<int, float> { [0] = 1f, [1] = 2f, [2] = 7f };
        const int n = 20000;
        int[] fromList = new int[3], fromBag = new int[3], fromMap = new int[3];
        for (int i = 0; i < n; i++)
        {
            fromList[list.GetRandomElementWeighted()]++;
            fromBag[bag.Random()]++;
            fromMap[Globals.RandomElementWeighted(weights)]++;
        }
        foreach (int[] counts in new[] { fromList, fromBag, fromMap })
        {
            // Weights of 1, 2 and 7 out of 10 should give 10, 20 and 70 percent; each may be off
            // by 2 points, which is 400 of the 20,000 draws.
            Assert.InRange(counts[0] / (double)n, 0.08, 0.12);
            Assert.InRange(counts[1] / (double)n, 0.18, 0.22);
            Assert.InRange(counts[2] / (double)n, 0.68, 0.72);
        }
        Globals.Seed(7);
        int first = list.GetRandomElementWeighted();
        // Seeding again restarts the sequence, so the first draw must repeat.
        Globals.Seed(7);
        Assert.Equal(first, list.GetRandomElementWeighted());
    }

    [Fact]
    public void Uniform_helpers()
    {
        Assert.Equal(0, Globals.RandomElement(new List<int>()));
        var items = new List<int> { 1, 2, 3, 4 };
        // The shuffled list is a copy with the same elements, and the source keeps its order.
        var copy = Globals.RandomizedListCopy(items);
        Assert.Equal(new[] { 1, 2, 3, 4 }, items);
        Assert.Equal(items.OrderBy(i => i), copy.OrderBy(i => i));
        int removed = Globals.RemoveRandomElement(items);
        Assert.Equal(3, items.Count);
        Assert.DoesNotContain(removed, items);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            // Random includes the upper end 5, although Contains on the same range says it is
            // outside.
            seen.Add(new RangeI(2, 5).Random);
        }
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.OrderBy(i => i));
        var one = new List<int> { 9 };
        new Random(1).Shuffle(one);
        Assert.Equal(new[] { 9 }, one);
    }
}

[Collection(RunsBeside.Others + nameof(GridTests))]
public sealed class GridTests
{
    [Fact]
    public void Grid_bounds_reads_and_writes()
    {
        var grid = new QoGrid<int>(3, 2);
        var cases = new (int X, int Y, bool In)[] { (2, 1, true), (0, 0, true), (3, 0, false), (0, 2, false), (-1, 0, false), (0, -1, false) };
        foreach ((int x, int y, bool inside) in cases)
        {
            var i = new QoIndex(x, y);
            Assert.Equal(inside, grid.InBounds(i));
            // A write outside the grid is ignored and a read there gives the default, so callers
            // need no check of their own. In a 3 by 2 grid (2, 1) is the last cell.
            grid.Set(i, 7);
            Assert.Equal(inside ? 7 : 0, grid.Get(i));
        }
        // A grid made without a size has no cells, so even the zero index is outside.
        var empty = new QoGrid<string>();
        empty.Set(QoIndex.zero, "x");
        Assert.Null(empty.Get(QoIndex.zero));
        // The array's first dimension is the rows, so [2, 5] becomes x = 5 and y = 2.
        Assert.Equal(new QoIndex(5, 2), new QoGrid<bool>(new bool[2, 5]).dimensions);
    }

    [Fact]
    public void Enumeration_is_row_by_row_and_init_fills_every_cell()
    {
        var order = new List<QoIndex>();
        // The end index is exclusive and x runs fastest, so two rows of two cells are visited.
        QoIndex.Enumerate(QoIndex.zero, new QoIndex(2, 2), order.Add);
        Assert.Equal(new[] { new QoIndex(0, 0), new QoIndex(1, 0), new QoIndex(0, 1), new QoIndex(1, 1) }, order);
        order.Clear();
        // A zero or negative size on either axis makes no calls at all.
        QoIndex.Enumerate(QoIndex.zero, new QoIndex(0, 3), order.Add);
        QoIndex.Enumerate(QoIndex.zero, new QoIndex(3, -1), order.Add);
        Assert.Empty(order);
        var grid = new QoGrid<int>(new QoIndex(3, 2));
        // The value x + 10 × y spells out the cell, so the list read back shows both the contents
        // and the row order.
        grid.Init(i => i.x + 10 * i.y);
        var seen = new List<int>();
        grid.Enumerate((_, v) => seen.Add(v));
        Assert.Equal(new[] { 0, 1, 2, 10, 11, 12 }, seen);
    }

    [Fact]
    public void Index_arithmetic_equality_and_hash()
    {
        var a = new QoIndex(3, 4);
        Assert.Equal(new QoIndex(2, 4), a + new QoIndex(-1, 0));
        Assert.Equal(new QoIndex(4, 4), a - new QoIndex(-1, 0));
        Assert.True(a == new QoIndex(3, 4));
        Assert.True(a != new QoIndex(4, 3));
        // The exact hash is pinned, so a change to its formula fails here.
        Assert.Equal(1187, a.GetHashCode());
        Assert.Equal("(3, 4)", a.ToString());
        // Two IntCoordinate2D with the same numbers are not equal, unlike QoIndex, so they can't
        // be matched by value in a lookup.
        Assert.False(new IntCoordinate2D(1, 1).Equals(new IntCoordinate2D(1, 1)));
    }

    /// <summary>
    /// The position is (a × gx + b × gy, c × gx + d × gy). In the last row x is 0.75 - 0.75 = 0 and
    /// y is 0.375 + 0.375 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 2f, 3f, 2f, 3f)]
    [InlineData(0.5f, -0.5f, 0.25f, 0.25f, 2f, 0f, 1f, 0.5f)]
    [InlineData(0.5f, -0.5f, 0.25f, 0.25f, 1.5f, 1.5f, 0f, 0.75f)]
    public void Isometric_positions(float a, float b, float c, float d, float gx, float gy, float px, float py)
    {
        var iso = new QoIsometric(a, b, c, d);
        Assert.Equal(new Vector2(px, py), iso.GetPosition2D(new Vector2(gx, gy)));
        Vector3 p3 = iso.GetPosition3D(new Vector2(gx, gy));
        // The 3D position repeats its height as depth.
        Assert.Equal(p3.Y, p3.Z);
        Assert.Equal("(A: 1, B: 0, C: 0, D: 1)", new QoIsometric(1, 0, 0, 1).ToString());
    }
}
