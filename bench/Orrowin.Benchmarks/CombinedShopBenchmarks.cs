using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.levels.hud;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>
/// The shops' recount as the game runs it once a frame after the wallet changed: the item shop's five tabs over
/// 200 rows priced against 500 objects of their category, the build menu's 50 rows and the timed shop's count,
/// summed for the shop button. Per credit: the credit and the one recount it asks for. Goal: under 0.1 ms.
/// </summary>
[MemoryDiagnoser]
public class ShopPipsRecountBenchmarks
{
    private MatchObjectDefinition[] m_boardObjects = Array.Empty<MatchObjectDefinition>();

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
        Currencies.Emblems = 5_000;
        m_boardObjects = Enumerable.Range(0, 500).Select(i => new MatchObjectDefinition { PrefabName = "O" + i, ItemLevel = i % 6 }).ToArray();
        ShopMenu_ItemDefinition.CategoryObjects = _ => m_boardObjects;
        var rows = new List<ShopMenu_ItemDefinition>();
        for (int i = 0; i < 200; i++)
        {
            rows.Add(new ShopMenu_ItemDefinition
            {
                SaveID = "row" + i,
                CurrencyType = i % 3 == 0 ? CurrencyID.Premium : CurrencyID.Emblems,
                BaseCost = 100 + i,
                CategoryCostIncrement = i % 2,
                CostIncrementCategory = (CategoryID)(i % 4),
                CostCap = -1,
                TabIndex = Component_WUI_ShopMenu.k_tabs[i % 5],
                StarsToUnlock = i % 7 == 0 ? 5 : 0,
                order = i,
            });
        }
        ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag["bench"] = rows;
        var tags = new List<string> { "bench" };
        Component_WUI_ShopMenu.CurrentShopTags = () => tags;
        BuildMenu_ItemDefinition.MenuItemDefinitions.Clear();
        for (int i = 0; i < 50; i++)
        {
            BuildMenu_ItemDefinition.MenuItemDefinitions.Add(new BuildMenu_ItemDefinition
            {
                SaveID = "build" + i,
                CurrencyType = i % 2 == 0 ? CurrencyID.Stone : CurrencyID.Emblems,
                BaseCost = 50 + i,
                ShowInHomeMenu = true,
                ShowInLevelMenu = true,
                order = i,
            });
        }
        // The timed shop's offer of four.
        ShopScreens.TimedShopCount = static () => 4;
        Currencies.ShopPipsRefresh = static () => Component_WUI_UberShop.CampRecount();
        // Warm the reused lists.
        Component_WUI_UberShop.CampRecount();
    }

    [Benchmark]
    public int RecountOnceAFrame() => Component_WUI_UberShop.CampRecount();

    [Benchmark]
    public int CreditWithItsRecount()
    {
        Currencies.Emblems = 5_000;
        int left = Currencies.Credit(CurrencyID.Emblems, 5, EnumEconEarnType.COLLECT);
        ShopMenu_ItemDefinition.CostBatch(Currencies.ShopPipsRefresh!);
        return left;
    }
}

/// <summary>A steady frame of the level scene with the combined shop open on a tab. Goal: no allocation.</summary>
[MemoryDiagnoser]
public class CombinedShopFrameBenchmarks
{
    private HudBench m_bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        // A build row opens the build tab (no level is being played here, so the item tabs are closed).
        if (BuildMenu_ItemDefinition.MenuItemDefinitions.Count == 0)
        {
            BuildMenu_ItemDefinition.MenuItemDefinitions.Add(new BuildMenu_ItemDefinition { SaveID = "bench", CurrencyType = CurrencyID.Emblems, BaseCost = 10, ShowInHomeMenu = true });
        }
        Component_WUI_BuildMenu.RefreshBuildCountButtonAndPips(true);
        InLevel_UIEventHandler.Current!.ShowUberShop();
        string opened = "shop " + (Component_WUI_UberShop.Current?.Showing.ToString() ?? "none") + ", tab " + Component_WUI_UberShop.Current?.OpenTab + ", build " + Component_WUI_BuildMenu.IsBuildShopActive;
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
        if (Component_WUI_UberShop.Current is not { Showing: true })
        {
            throw new InvalidOperationException("the combined shop did not open: " + opened);
        }
    }

    [Benchmark]
    public void FrameWithTheShopOpen() => m_bench.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
    }
}
