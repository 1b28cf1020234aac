/*
 * Times one shop recount on hand-made rows, without booting the game. Setup resets the design
 * data, then fills the static wallet, shop and save state that the two menus work from, and keeps
 * the recount as a delegate. The benchmark passes that delegate to the price batch and returns the
 * sum of both menus' counts, so the results stay in use.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>
/// The build menu's and the timed shop's part of the wallet's shop recount: 50 build rows, half of them priced by
/// 500 objects of their category on the board, and an offer of four timed-shop rows, counted inside one price batch
/// as the game's recount runs them (once a frame at most).
/// </summary>
[MemoryDiagnoser]
public class BuildAndTimedShopBenchmarks
{
    private MatchObjectDefinition[] m_boardObjects = Array.Empty<MatchObjectDefinition>();
    /// <summary>
    /// Built once in Setup, so the memory figures don't include a new delegate for each measured
    /// call.
    /// </summary>
    private Action m_recount = null!;
    /// <summary>
    /// An Action returns nothing, so the timed shop's count leaves the recount through this field.
    /// </summary>
    private int m_timed;

    [GlobalSetup]
    public void Setup()
    {
        DesignData.ResetStaticFields();
        foreach (CurrencyID c in new[] { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy, CurrencyID.Life })
        {
            Globals.CurrencyBaseStorageAmounts[c] = 1_000_000;
        }
        Currencies.Init();
        EconomyPlayerData.ApplyOrStartNew(null);
        Currencies.Emblems = 50_000;
        m_boardObjects = Enumerable.Range(0, 500).Select(i => new MatchObjectDefinition { PrefabName = "O" + i, ItemLevel = i % 4 }).ToArray();
        // The category is ignored: whichever one is asked for gets the same 500 objects.
        ShopMenu_ItemDefinition.CategoryObjects = _ => m_boardObjects;
        BuildMenu_ItemDefinition.TotalStarsEarned = static () => 10;
        for (int i = 0; i < 50; i++)
        {
            // Even rows carry a cost increment; the 8 rows at multiples of 7 (0 to 49) ask for 20
            // stars against the 10 earned.
            BuildMenu_ItemDefinition.MenuItemDefinitions.Add(new BuildMenu_ItemDefinition
            {
                SaveID = "build" + i,
                CurrencyType = i % 5 == 0 ? CurrencyID.Premium : CurrencyID.Emblems,
                BaseCost = 100,
                CostIncrement = i % 2 == 0 ? 10 : 0,
                CostIncrementCategory = CategoryID.MonsterHouse,
                StarsToUnlock = i % 7 == 0 ? 20 : 0,
                ShowInHomeMenu = true,
            });
        }
        ShopSaveManager.SmartTimedShopEntries = new List<SaveData_TimedShopEntry>();
        string[] tiers = { "1", "2", "3", TimedShopMenu_ItemDefinition.k_mysteryTier };
        for (int i = 0; i < tiers.Length; i++)
        {
            var row = new TimedShopMenu_ItemDefinition { TimedShopId = "ts" + i, Slot = tiers[i], Weight = 1, CurrencyType = CurrencyID.Emblems, BaseCost = 10, CostIncrement = 5 };
            Component_WUI_TimedShopMenu.smartTimedShopIds.Add(row);
            // The shared id ties this entry to its row. Purchases run 0, 1, 2, 0, all below the
            // limit of 3.
            ShopSaveManager.SmartTimedShopEntries.Add(new SaveData_TimedShopEntry { m_timedShopId = row.TimedShopId, m_saleLimit = 3, m_timesPurchased = i % 3 });
        }
        m_recount = () =>
        {
            Component_WUI_BuildMenu.RefreshBuildCountButtonAndPips(true);
            m_timed = Component_WUI_TimedShopMenu.CountBuyable();
        };
    }

    [Benchmark]
    public int RecountBuildRowsAndTimedShop()
    {
        ShopMenu_ItemDefinition.CostBatch(m_recount);
        return Component_WUI_BuildMenu.BuildShopCount + m_timed;
    }
}
