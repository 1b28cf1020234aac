/*
 * Times wallet credits, shop prices, loot rolls, sheet loading and the shop's save record on
 * made-up data. Setup fills static state of the wallet, loot and shop classes, and keeps in fields
 * the rows, tables and sheets that the benchmarks use. The category lookup and the sheet source
 * are static hooks that a benchmark swaps while it runs and sets again before it returns. The
 * second class builds one record for each receipt count and passes it through the shop's save
 * manager.
 */
extern alias content;

using System.Collections;
using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>
/// The wallet's credit with the shop recount asked for (and the recount itself, once a frame, over 200 rows and
/// 500 board objects), loot rolls (a 3-deep sub-table chain, a level table, loot groups of the three types),
/// the shop price, the 500-rows-a-frame loads, and the shop record with many delivered orders.
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    private readonly List<ShopMenu_ItemDefinition> m_rows = new();
    /// <summary>
    /// The category hook hands out the first 500 of these, except while the price benchmark puts in
    /// all 1,000.
    /// </summary>
    private MatchObjectDefinition[] m_boardObjects = Array.Empty<MatchObjectDefinition>();
    private LootTable m_chain = null!;
    private LootTable m_level = null!;
    private LootAdsDefinition m_type1 = null!, m_type2 = null!, m_type3 = null!;
    private byte[] m_groupSheet = Array.Empty<byte>();
    private byte[] m_shopSheet = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        DesignData.ResetStaticFields();
        // The storage amounts go in before Currencies.Init, and at a million they stand far above
        // the 10 plus 5 that Credit works with.
        foreach (CurrencyID c in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy, CurrencyID.Life })
        {
            Globals.CurrencyBaseStorageAmounts[c] = 1_000_000;
        }
        Currencies.Init();
        EconomyPlayerData.ApplyOrStartNew(null);
        m_boardObjects = Enumerable.Range(0, 1000).Select(i => new MatchObjectDefinition { PrefabName = "O" + i, ItemLevel = i % 6 }).ToArray();
        for (int i = 0; i < 200; i++)
        {
            m_rows.Add(new ShopMenu_ItemDefinition { SaveID = "row" + i, CurrencyType = CurrencyID.Emblems, BaseCost = 100, CategoryCostIncrement = 10, CostIncrementCategory = CategoryID.Eggs, CostCap = -1 });
        }
        // Take is lazy, so no list is copied here: each enumeration of the result walks the first
        // 500 objects again. The category asked for is ignored.
        ShopMenu_ItemDefinition.CategoryObjects = _ => m_boardObjects.Take(500);
        Currencies.ShopPipsRefresh = () =>
        {
            int affordable = 0;
            foreach (ShopMenu_ItemDefinition row in m_rows)
            {
                affordable += Currencies.CanAfford(row.CurrencyType, row.GetCurrentCost()) ? 1 : 0;
            }
        };

        // The chain is built from its far end, so each table is registered before an entry of
        // another names it: Chain_1 has an entry Chain_2, which has an entry Chain_3. Each also
        // holds a plain item, so a roll need not go down all three levels.
        var inner = new LootTable("Gem", "Chain_3");
        LootTable.Register(inner);
        var middle = new LootTable("Coin", "Chain_2");
        LootTable.Register(middle);
        middle.AddEntry("Chain_3", 1f);
        m_chain = new LootTable("Stone", "Chain_1");
        LootTable.Register(m_chain);
        m_chain.AddEntry("Chain_2", 1f);
        var home = new LootTable("Oak", "Home_Trees");
        home.AddEntry("Pine", 0.5f);
        LootTable.Register(home);
        // The level hook and the home table have to be in place before the level table is asked
        // for. The names are made to meet: the prefix Home_ and the ending Trees of the requested
        // name give Home_Trees, registered just above.
        LootTable.CurrentLevelLoot = () => ("Level_Home", "Home_");
        m_level = LootTable.GetLoot_CreateIfNecessary("#LevelLoot_Trees");

        // Ten entries in each comma-separated list, I0 to I9 for the ids, so that item, count and
        // probability line up by position once Group splits them.
        string ids = string.Join(",", Enumerable.Range(0, 10).Select(i => "I" + i));
        string ones = string.Join(",", Enumerable.Repeat("1", 10));
        string millions = string.Join(",", Enumerable.Repeat("500000", 10));
        m_type1 = Group("T1", 1, ids, ones, ones);
        m_type2 = Group("T2", 2, ids, ones, ones);
        m_type3 = Group("T3", 3, ids, ones, millions);

        // Cells are matched to headers by position, so a header added or moved needs the same
        // change in the row lambda.
        m_groupSheet = Sheet(["Id", "GroupProb", "Type", "ExType", "ItemID", "ItemCnt", "ItemProb", "Txt"],
            i => ["G" + i, "1000000", "1", "", ids, ones, ones, ""]);
        m_shopSheet = Sheet(["Save ID", "Prefab", "Currency", "Cost", "Cost Increment", "Perma-Increment", "Stars to Unlock", "Slot", "Items",
            "Cost Increment Category", "Perma-Increment Tag", "Cost Cap", "TabIndex", "Tag", "Required Discovery", "Icon Scale Factor", "Purchase Limit", "Order"],
            i => ["S" + i, "Egg", "Emblems", "10", "0", "0", "0", "0", "0", "", "", "", "1", "camp", "", "", "", "1"]);
    }

    /// <summary>
    /// Parse comes last because it works from the fields set in the initializer; a group must be
    /// parsed before it is rolled.
    /// </summary>
    private static LootAdsDefinition Group(string id, int type, string ids, string counts, string probs)
    {
        var group = new LootAdsDefinition { Id = id, GroupProb = 1_000_000, m_Type = type, ItemID = ids.Split(','), ItemCnt = counts.Split(','), ItemProb = probs.Split(',') };
        group.Parse();
        return group;
    }

    /// <summary>
    /// Writes 5,000 rows numbered from 2 to 5,001, the number being i + 2, with the cells that the
    /// lambda gives for each i.
    /// </summary>
    private static byte[] Sheet(string[] headers, Func<int, string[]> row) =>
        content::Orrowin.Content.SheetBinaryWriter.WriteSheet(headers, Enumerable.Range(0, 5000).Select(i => (i + 2, (IReadOnlyList<string>)row(i))).ToList());

    [Benchmark]
    public int Credit()
    {
        // Setting the balance back to 10 gives every call the same start; otherwise the credits
        // would pile up over the many invocations.
        Currencies.Emblems = 10;
        return Currencies.Credit(CurrencyID.Emblems, 5, EnumEconEarnType.COLLECT);
    }

    [Benchmark]
    public void ShopRecountOnceAFrame() => ShopMenu_ItemDefinition.CostBatch(Currencies.ShopPipsRefresh!);

    [Benchmark]
    public string? RollSubTableChain() => m_chain.DropPrefab();

    [Benchmark]
    public string? RollLevelTable() => m_level.DropPrefab();

    /// <summary>
    /// A type 3 roll may give null, which counts as zero here, while the other two are taken to
    /// give a result.
    /// </summary>
    [Benchmark]
    public int RollGroupsOfTheThreeTypes() => m_type1.Prob()![0].Count + m_type2.Prob()![0].Count + (m_type3.Prob()?[0].Count ?? 0);

    [Benchmark]
    public int CurrentCostOf50RowsOver1000Objects()
    {
        ShopMenu_ItemDefinition.CategoryObjects = _ => m_boardObjects;
        int sum = 0;
        for (int i = 0; i < 50; i++)
        {
            sum += m_rows[i].GetCurrentCost();
        }
        // The 500-object lookup goes back in so that a later recount in the same process is
        // measured over its own load.
        ShopMenu_ItemDefinition.CategoryObjects = _ => m_boardObjects.Take(500);
        return sum;
    }

    [Benchmark]
    public int LoadGroupsAndCatalogueAt500RowsAFrame()
    {
        // Answers for the two sheets only; any other name gets null.
        ExcelDatabase.SetBuiltInSource(name => name == "_Data_Loot" ? m_groupSheet : name == "_Data_Catalog - Shop" ? m_shopSheet : null);
        // The loaded groups, their loaded flag and the shop's static state are cleared first, so
        // each invocation loads from the start and not over the last one's result.
        LootAdsDefinition.Definitions.Clear();
        LootAdsDefinition.isLoaded = false;
        ShopMenu_ItemDefinition.ResetStaticFields();
        int frames = Count(LootAdsDefinition.LoadPredefinedBundlesStep(500)) + Count(ShopMenu_ItemDefinition.Init_LoadDefinitions(500));
        ExcelDatabase.SetBuiltInSource(null);
        return frames;
    }

    /// <summary>
    /// Runs a routine to its end in one go and counts its yields, each standing for one frame. The
    /// yielded values are not looked at, and a routine that never yields gives 0.
    /// </summary>
    private static int Count(IEnumerator routine)
    {
        int frames = 0;
        while (routine.MoveNext())
        {
            frames++;
        }
        return frames;
    }
}

/// <summary>The shop record applied and built again with 0, 1,000 and 10,000 delivered orders, and the delivered-order lookup.</summary>
[MemoryDiagnoser]
public class ShopRecordBenchmarks
{
    private SaveData_Shop m_record = new();

    [Params(0, 1_000, 10_000)]
    public int Receipts;

    /// <summary>
    /// Runs again for each value of Receipts; the ids go from order-0 up to Receipts - 1, and 0
    /// gives an empty list.
    /// </summary>
    [GlobalSetup]
    public void Setup() => m_record = new SaveData_Shop { m_deliveredReceipt = Enumerable.Range(0, Receipts).Select(i => "order-" + i).ToList() };

    [Benchmark]
    public bool ShopRecordRoundTrip()
    {
        // The manager is static, so it is emptied before the record is applied; the count read
        // back must then equal Receipts.
        ShopSaveManager.ResetAllData();
        ShopSaveManager.InitFromSaveData(m_record);
        return ShopSaveManager.GetSaveDataObject().m_deliveredReceipt.Count == Receipts;
    }

    [Benchmark]
    public bool HasDeliveredOrder() => ShopSaveManager.HasDeliveredOrder("order-none");
}
