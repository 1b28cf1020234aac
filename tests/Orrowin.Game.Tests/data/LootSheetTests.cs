/*
 * Feeds small sheets through the loot loaders and checks what the resulting tables, lists and
 * groups drop. The constructor leaves the event sheets with a header only and starts collecting
 * log lines. A test then writes its own rows through Sheet or Tables, runs the loader, and only
 * after that looks definitions up by name. Chance is pinned either by a seeded source with wide
 * count ranges or by replacing LootAdsDefinition.RandomRange with a fixed draw. Reported looks for
 * errors, LoggedAny for log text of any level.
 */
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.Game.Tests.data;

/// <summary>Loot tables, lists and groups read from fixture sheets, rolled on seeded sources.</summary>
public sealed class LootSheetTests : DataTestBase, IDisposable
{
    /// <summary>
    /// One name, one default and five item and chance pairs make 12 columns; the rows below pad
    /// their unused pairs with commas.
    /// </summary>
    private const string k_tableHeader = "Loot Table Name,Default Item,Item 1,Chance 1,Item 2,Chance 2,Item 3,Chance 3,Item 4,Chance 4,Item 5,Chance 5";
    private readonly List<string> m_log = new();

    public LootSheetTests()
    {
        EngineLog.WrittenInGame += OnAnyLog;
        // Header-only event sheets add no rows, so a count such as the 5 tables below comes from
        // the test's own rows.
        Sheet("_Data_Loot Tables - Event", k_tableHeader + "\n");
        Sheet("_Data_Loot Lists - Event", "List ID,Item 1,Count 1\n");
    }

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here. The plain
    /// Dispose() below binds to the inherited method, as an explicit implementation cannot be
    /// called by its simple name, so this does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        EngineLog.WrittenInGame -= OnAnyLog;
        Dispose();
    }

    private void OnAnyLog(EngineLogLevel level, string text)
    {
        lock (m_log)
        {
            m_log.Add(text);
        }
    }

    private bool LoggedAny(string fragment) => m_log.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    private void Tables(params string[] rows) => Sheet("_Data_Loot Tables", k_tableHeader + "\n" + string.Join("\n", rows) + "\n");

    private static Dictionary<string, int> Tally(LootTable table, int rolls)
    {
        var tally = new Dictionary<string, int>();
        for (int i = 0; i < rolls; i++)
        {
            // A roll may give null, which cannot be a dictionary key, so it is counted under a
            // name of its own.
            string name = table.DropPrefab() ?? "(none)";
            tally[name] = tally.GetValueOrDefault(name) + 1;
        }
        return tally;
    }

    [Fact]
    public void Entries_roll_one_by_one_before_the_default_and_sub_tables_only_point_back()
    {
        Tables(
            "Gems,Gem_1,,,,,,,,,,",
            "Half,D,A,0.5,B,0.5,,,,,,",
            "Chest,Coin,Gems,1,,,,,,,,",
            "Early,Coin,Late,1,,,,,,,,",
            "Late,Gem_9,,,,,,,,,,",
            "Gems,Other,,,,,,,,,,");
        // Six rows give five tables: the second Gems row is reported and dropped, and the first
        // keeps its default Gem_1.
        Assert.Equal(5, LootTable.LoadLootTables());
        Assert.True(Reported("ERROR: Found two Loot Tables with the same Name! --> [Gems]"));
        Assert.Equal("Gem_1", LootTable.Find("Gems")!.DropPrefab());

        Globals.Seed(7);
        // A takes half of the rolls. B is rolled only when A fails, so it gets 0.5 × 0.5 = 0.25,
        // and the default D gets the remaining 0.25: about 10,000, 5,000 and 5,000 of 20,000.
        Dictionary<string, int> half = Tally(LootTable.Find("Half")!, 20_000);
        Assert.InRange(half["A"], 9_600, 10_400);
        Assert.InRange(half["B"], 4_700, 5_300);
        Assert.InRange(half["D"], 4_700, 5_300);

        // A sub-table of an earlier row rolls in place; a later row's table name drops as that name.
        Assert.Equal("Gem_1", LootTable.Find("Chest")!.DropPrefab());
        Assert.Equal("Late", LootTable.Find("Early")!.DropPrefab());
        // The default comes last in the pairs, after the entries in their roll order.
        Assert.Equal(["Late", "Coin"], LootTable.Find("Early")!.GetAllLootPairs().Select(p => p.LootItemPrefabName));

        // A name without a table is a table of that name, made once.
        LootTable single = LootTable.GetLoot_CreateIfNecessary("Lonely");
        Assert.Same(single, Globals.TryGetLoot("Lonely"));
        Assert.Equal("Lonely", single.DropPrefab());
        Assert.True(single.IsSingetonLoot);
    }

    [Fact]
    public void Drop_tests_scale_object_entries_only_and_a_self_naming_table_stops_at_depth_16()
    {
        // Locked is an object in the drop test category, so the multiplier of 2 takes its 0.25 to
        // 0.5. Inner has the same 0.25 but is a sub-table, and keeps it.
        MatchObjectDefinition.Definitions["Locked"] = new MatchObjectDefinition { PrefabName = "Locked", Categories = [CategoryID.DropTest] };
        Tables("Inner,X,,,,,,,,,,", "Outer,D,Locked,0.25,Inner,0.25,,,,,,");
        LootTable.LoadLootTables();
        LootTable.DropTestMultiplier = () => 2f;
        List<LootItemChancePair> pairs = LootTable.Find("Outer")!.GetAllLootPairs();
        Assert.Equal(0.5f, pairs[0].DropChanceModifiedByABTest);
        Assert.Equal(0.25f, pairs[1].DropChanceModifiedByABTest);
        Assert.Equal("[Loot: Outer] Default: (D @ 1) (Locked @ 0.5) ([Loot: Inner] @ 0.25)", LootTable.Find("Outer")!.ToString());

        var loop = new LootTable("X", "Loop");
        // The table is registered before its entry is added, so that the name Loop finds a table
        // and the entry nests the table in itself.
        LootTable.Register(loop);
        loop.AddEntry("Loop", 1f);
        // At the depth limit the roll ends with null, not with the default X, while listing the
        // possible names still ends and gives X.
        Assert.Null(loop.DropPrefab());
        Assert.True(Reported("Loot table [Loop] nests sub-tables deeper than 16"));
        Assert.Equal(["X"], loop.GetAllPossiblePrefabNames());
    }

    [Fact]
    public void A_level_table_rolls_the_current_levels_table_and_looks_it_up_only_when_the_level_changes()
    {
        Tables("L3_Trees,Oak,,,,,,,,,,", "L4_Trees,Pine,,,,,,,,,,");
        LootTable.LoadLootTables();
        (string, string)? level = ("Level_3", "L3_");
        LootTable.CurrentLevelLoot = () => level;
        // The part after #LevelLoot_ is joined to the current level's prefix: L3_ and Trees give
        // L3_Trees.
        LootTable trees = LootTable.GetLoot_CreateIfNecessary("#LevelLoot_Trees");
        Assert.Equal("Oak", trees.DropPrefab());
        // With the table gone from the registry, a second Oak can only come from the lookup kept
        // for this level.
        LootTable.LootTables.Remove("L3_Trees");
        Assert.Equal("Oak", trees.DropPrefab());

        // The lambda captured the variable, so this assignment is what moves the game to another
        // level.
        level = ("Level_4", "L4_");
        Assert.Equal("Pine", trees.DropPrefab());
        Assert.Equal("[LEVEL Loot: L4_Trees] Default: (Pine @ 1)", trees.ToString());

        // A level without the table: no name (not the last level's), reported once for that level.
        level = ("Level_5", "L5_");
        Assert.Null(trees.DropPrefab());
        Assert.Null(trees.DropPrefab());
        Assert.Single(m_errors, e => e.Contains("Could not find level loot table with ID: L5_Trees", StringComparison.Ordinal));
    }

    [Fact]
    public void Groups_pass_their_roll_per_million_and_roll_by_their_type()
    {
        // Named is loaded as a sheet table before the groups, which sets up the name clash checked
        // at the end.
        Tables("Named,Coin,,,,,,,,,,");
        LootTable.LoadLootTables();
        Sheet("_Data_Loot", "Id,GroupProb,Type,ExType,ItemID,ItemCnt,ItemProb,Txt\n"
            + "Sure,1000000,2,,A,1,,\nAlmost,999999,2,,A,1,,\nNever,0,2,,A,1,,\n"
            + "Each,1000000,3,,\"A,B,C\",\"1,2,3\",\"1000000,1000000,1000000\",\n"
            + "Sum,1000000,2,,\"A,A,B\",\"2,3,1\",,\nOnes,1000000,2,2,\"A,B\",,,\n"
            + "Named,1000000,1,,X,1,1,\nOdd,1000000,4,,A,1,1,\nNoCounts,1000000,1,1,\"A,B\",,\"1,1\",\n");
        LootAdsDefinition.LoadPredefinedBundles();
        // The highest draw is the hardest to pass, and 999999 still passes it; the lowest draw is
        // the easiest, and 0 still fails it.
        LootAdsDefinition.RandomRange = (min, max) => max;
        Assert.NotNull(LootAdsDefinition.Definitions["Sure"].Prob());
        Assert.NotNull(LootAdsDefinition.Definitions["Almost"].Prob());
        LootAdsDefinition.RandomRange = (min, max) => min;
        Assert.Null(LootAdsDefinition.Definitions["Never"].Prob());
        Assert.True(LoggedAny("组概率随机未通过"));

        LootAdsDefinition.RandomRange = (min, max) => max;
        Assert.Equal([("A", 1), ("B", 2), ("C", 3)], LootAdsDefinition.Definitions["Each"].Prob()![0].Select(p => (p.Key, p.Value)));
        // Repeated items are merged into one key: A has 2 + 3 = 5. Ones has no counts at all, and
        // each of its items counts as 1.
        Assert.Equal([("A", 5), ("B", 1)], LootAdsDefinition.Definitions["Sum"].Prob()![0].Select(p => (p.Key, p.Value)));
        Assert.Equal([("A", 1), ("B", 1)], LootAdsDefinition.Definitions["Ones"].Prob()![0].Select(p => (p.Key, p.Value)));
        // An unknown type gives null and a log line, whereas missing counts in NoCounts give an
        // empty result and an error.
        Assert.Null(LootAdsDefinition.Definitions["Odd"].Prob());
        Assert.True(LoggedAny("没有实现的掉落组类型[4]"));
        Assert.Empty(LootAdsDefinition.Definitions["NoCounts"].Prob()!);
        Assert.True(Reported("掉落错误"));

        // A group named as a sheet table keeps the table; the others become new-loot tables.
        Assert.False(LootTable.Find("Named")!.IsNewLoot);
        LootTable sum = LootTable.Find("Sum")!;
        Assert.True(sum.IsNewLoot);
        Assert.Equal("A", sum.DropPrefab());
        // Counts are written out as repeated names, five times A and once B. There are no chance
        // pairs, since a group's table does not roll by entry chances.
        Assert.Equal(["A", "A", "A", "A", "A", "B"], sum.GetAllLoots());
        Assert.Empty(sum.GetAllLootPairs());
    }

    [Fact]
    public void The_weighted_pick_draws_a_whole_number_so_weights_3_and_1_give_three_quarters_and_one_quarter()
    {
        Sheet("_Data_Loot", "Id,GroupProb,Type,ExType,ItemID,ItemCnt,ItemProb,Txt\nPick,1000000,1,,\"A,B\",\"1,1\",\"3,1\",\nEven,1000000,1,,\"A,B\",\"1,1\",\"1,1\",\n");
        LootAdsDefinition.LoadPredefinedBundles();
        foreach ((string group, string[] expected) in new[] { ("Pick", new[] { "A", "A", "A", "B" }), ("Even", new[] { "A", "B" }) })
        {
            var picks = new List<string>();
            // The expected picks have one element for each unit of weight, so their length is the
            // weight total: 3 + 1 = 4 for Pick, 1 + 1 = 2 for Even.
            long total = expected.Length;
            for (long x = 1; x <= total; x++)
            {
                long draw = x;
                // One delegate serves both rolls, told apart by their upper bound. The group roll
                // gets 1 and passes; the item roll gets the draw, so in Pick 1 to 3 give A and 4
                // gives B.
                LootAdsDefinition.RandomRange = (min, max) => max == LootAdsDefinition.k_groupRollMax ? 1 : draw;
                picks.Add(LootAdsDefinition.Definitions[group].Prob()![0].Keys.Single());
            }
            Assert.Equal(expected, picks);
        }
    }

    [Fact]
    public void A_loot_list_stops_at_its_first_empty_item_and_counts_default_to_1()
    {
        // B has no count and gets 1. Item 4 is empty, so reading stops there and E in the fifth
        // pair is left out. The second row has no List ID and makes no list.
        Sheet("_Data_Loot Lists", "List ID,Item 1,Count 1,Item 2,Count 2,Item 3,Count 3,Item 4,Count 4,Item 5,Count 5\n"
            + "Three,A,2,B,,C,4,,,E,1\n,Skipped,1,,,,,,,,\n");
        LootListDefinition.LoadPredefinedBundles();
        Assert.Equal([new ItemAmountPair("A", 2), new ItemAmountPair("B", 1), new ItemAmountPair("C", 4)], LootListDefinition.Definitions["Three"].Items);
        Assert.Single(LootListDefinition.Definitions);
    }
}
