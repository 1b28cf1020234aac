/*
 * Checks the timed shop, which draws one row per tier, saves the offer and unlocks a mystery row
 * once the priced rows are sold out, and the build menu's price and catalogue. Row and Def
 * register what they build in the static lists the shop draws from, and Entry makes the matching
 * saved purchase record. A test fills these lists, then either draws with AddEntryForSlot or
 * restores with LoadItemsForSmartTimedShopFromSave, and reads smartTimedShopIds together with the
 * saved entries in ShopSaveManager. Prices and counts depend on both, since the rows hold the
 * costs and the entries hold the purchases.
 */
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.data;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.economy.shops;

/// <summary>The timed shop's draw, restore, prices and counts, and the build menu's price and catalogue.</summary>
public sealed class TimedShopAndBuildTests : DataTestBase
{
    /// <summary>
    /// Runs before each test case, since the test framework makes a new instance of the class for
    /// each one.
    /// </summary>
    public TimedShopAndBuildTests()
    {
        // Gem rows are affordable only while purchases are allowed; a test before this one may have barred them.
        Orrowin.shell.Game.NoPurchaseModeOn = false;
    }

    private static MatchObjectDefinition Def(string name, DiscoveryItemStateID state = DiscoveryItemStateID.Discovered)
    {
        var def = new MatchObjectDefinition { PrefabName = name, m_discoveryState = state };
        // Registering the definition is part of the helper, so code that looks a prefab up by name
        // finds it. A second call with the same name replaces the first.
        MatchObjectDefinition.Definitions[name] = def;
        return def;
    }

    /// <summary>
    /// Builds a timed shop row and puts it straight into its tier's list, as the catalogue load
    /// would. A row is given either a loot table name or, by default, an object called "Obj_" plus
    /// its ID.
    /// </summary>
    private static TimedShopMenu_ItemDefinition Row(string id, string tier, int weight, CurrencyID currency = CurrencyID.Emblems, int cost = 10, int step = 5,
        MatchObjectDefinition? needs = null, string? loot = null)
    {
        var row = new TimedShopMenu_ItemDefinition
        {
            TimedShopId = id,
            LootOrPrefabId = loot ?? "Obj_" + id,
            LootId = loot,
            Slot = tier,
            Weight = weight,
            CurrencyType = currency,
            BaseCost = cost,
            CostIncrement = step,
            RequireDiscoveryOf = needs,
        };
        // A loot row names a table and not an object, so PrefabId and ObjectDef stay unset. Only a
        // plain row gets a discovered object of its own.
        if (loot == null)
        {
            row.PrefabId = row.LootOrPrefabId;
            row.ObjectDef = Def(row.LootOrPrefabId);
        }
        // SlotNumber is worked out from the Slot text, so Slot must be set before this line, or
        // the row lands in the wrong list.
        TimedShopMenu_ItemDefinition.SlotList(row.SlotNumber).Add(row);
        return row;
    }

    /// <summary>
    /// Both the row ID and the object name are saved. The entry counts as sold out once the
    /// purchases reach the limit.
    /// </summary>
    private static SaveData_TimedShopEntry Entry(TimedShopMenu_ItemDefinition row, int limit, int bought) => new()
    {
        m_timedShopId = row.TimedShopId,
        m_prefabId = row.LootOrPrefabId,
        m_saleLimit = limit,
        m_timesPurchased = bought,
    };

    [Theory]
    [InlineData(new[] { 1, 3 }, 0f, 0)]
    [InlineData(new[] { 1, 3 }, 0.999f, 0)]
    [InlineData(new[] { 1, 3 }, 1f, 1)]
    [InlineData(new[] { 1, 3 }, 3.999f, 1)]
    // A draw that reaches the total (the float draw may) takes the last row, not nothing.
    [InlineData(new[] { 1, 3 }, 4f, 1)]
    // A row of weight 0 is never taken, even by a draw of 0 or at the top.
    [InlineData(new[] { 0, 2 }, 0f, 1)]
    [InlineData(new[] { 2, 0 }, 2f, 0)]
    public void A_tier_draw_takes_the_first_row_whose_running_weight_is_above_the_draw(int[] weights, float draw, int expected)
    {
        // With weights 1 and 3 the running sums are 1 and 4, so draws below 1 take the first row
        // and draws from 1 upward the second. With weights 2 and 0 a draw of 2 passes both sums,
        // and the fallback goes to the last row that has weight.
        List<TimedShopMenu_ItemDefinition> rows = weights.Select((w, i) => Row("r" + i, "1", w)).ToList();
        Assert.Same(rows[expected], Component_WUI_TimedShopMenu.PickByWeight(rows, draw));
    }

    [Fact]
    public void A_tier_with_nothing_drawable_is_reported_and_offers_nothing_while_the_other_tiers_are_drawn()
    {
        // Each priced tier gets one row that cannot be drawn, for a different reason: a weight of
        // 0, a required object not yet discovered, and a loot table without any item to name.
        MatchObjectDefinition hidden = Def("Hidden_1", DiscoveryItemStateID.Undiscovered);
        Row("weightless", "1", 0);
        Row("undiscovered", "2", 5, needs: hidden);
        var empty = new LootTable { m_name = "Loot_Empty" };
        LootTable.Register(empty);
        Row("nameless", "3", 5, loot: "Loot_Empty");
        TimedShopMenu_ItemDefinition mystery = Row("mystery", TimedShopMenu_ItemDefinition.k_mysteryTier, 1, cost: 0);

        // Draws the tiers in order, the mystery tier last. A tier that fails must not stop the
        // loop, or the mystery row would be missing.
        for (int slot = 1; slot <= Component_WUI_TimedShopMenu.k_mysterySlot; slot++)
        {
            Component_WUI_TimedShopMenu.AddEntryForSlot(slot);
        }

        Assert.Equal([mystery], Component_WUI_TimedShopMenu.smartTimedShopIds);
        // An entry is saved only for a row that was drawn, so the saved offer can be shorter than
        // the number of tiers. That is why the restore below may not rely on positions.
        Assert.Equal(["mystery"], ShopSaveManager.SmartTimedShopEntries.Select(e => e.m_timedShopId));
        Assert.Equal(3, m_errors.Count(e => e.Contains("has no row to draw", StringComparison.Ordinal)));
        // With nothing priced in the offer the mystery stays locked.
        Assert.False(Component_WUI_TimedShopMenu.IsMysteryItemUnlocked());

        // Once the object is discovered (just now) its row is drawn.
        hidden.m_discoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        // The tier holds a single row, so the result does not depend on the random draw. The
        // missing discovery was the one thing that held it back.
        Assert.Equal("undiscovered", Component_WUI_TimedShopMenu.GetRandomlyChosenItem(2)?.TimedShopId);
    }

    [Fact]
    public void A_saved_offer_of_fewer_entries_in_any_order_is_restored_by_tier_and_an_unknown_entry_is_reported()
    {
        TimedShopMenu_ItemDefinition one = Row("one", "1", 1);
        Row("two", "2", 1);
        TimedShopMenu_ItemDefinition three = Row("three", "3", 1);
        TimedShopMenu_ItemDefinition mystery = Row("mystery", TimedShopMenu_ItemDefinition.k_mysteryTier, 1);
        // The entries stand out of tier order, tier 2 is missing, and the middle one names a row
        // ID that is not in the catalogue although its object is.
        ShopSaveManager.SmartTimedShopEntries = [Entry(three, 2, 2), new SaveData_TimedShopEntry { m_timedShopId = "gone", m_prefabId = "Obj_one" }, Entry(one, 3, 1)];

        Component_WUI_TimedShopMenu.LoadItemsForSmartTimedShopFromSave();

        // Each entry finds its row by the timed shop ID and takes that row's tier, so tier 1 comes
        // before tier 3. Nothing is drawn to fill the missing tier 2.
        Assert.Equal([one, three], Component_WUI_TimedShopMenu.smartTimedShopIds);
        Assert.Equal(3, one.SaleLimit);
        Assert.Single(m_errors, e => e.Contains("saved entry gone", StringComparison.Ordinal));
        // The unknown entry is left in the saved list and the order there does not change. The
        // index 2 used below still means the entry of row one.
        Assert.Equal(3, ShopSaveManager.SmartTimedShopEntries.Count);
        // Row three is sold out at 2 of 2, but row one stands at 1 of 3, so the mystery stays
        // locked.
        Assert.False(Component_WUI_TimedShopMenu.IsMysteryItemUnlocked());

        // Both priced rows sold out (the missing tier does not hold the mystery back); the mystery row restores too.
        ShopSaveManager.SmartTimedShopEntries[2].m_timesPurchased = 3;
        ShopSaveManager.SmartTimedShopEntries.Add(Entry(mystery, 1, 0));
        // A second restore rebuilds the offer rather than adding to it; otherwise one and three
        // would appear twice.
        Component_WUI_TimedShopMenu.LoadItemsForSmartTimedShopFromSave();
        Assert.Equal([one, three, mystery], Component_WUI_TimedShopMenu.smartTimedShopIds);
        Assert.True(Component_WUI_TimedShopMenu.IsMysteryItemUnlocked());
    }

    [Fact]
    public void The_price_rises_by_its_step_per_purchase_and_the_count_tests_each_rows_own_currency()
    {
        TimedShopMenu_ItemDefinition coins = Row("coins", "1", 1, CurrencyID.Emblems, 10, 5);
        TimedShopMenu_ItemDefinition gems = Row("gems", "2", 1, CurrencyID.Premium, 30, 0);
        TimedShopMenu_ItemDefinition soldOut = Row("sold", "3", 1, CurrencyID.Emblems, 1, 0);
        TimedShopMenu_ItemDefinition mystery = Row("mystery", TimedShopMenu_ItemDefinition.k_mysteryTier, 1, CurrencyID.Premium, 0, 0);
        // The sold-out row costs 1 and the mystery row 0, so money alone never keeps them out.
        // Only the used-up limit and the lock do.
        ShopSaveManager.SmartTimedShopEntries = [Entry(coins, 3, 0), Entry(gems, 2, 0), Entry(soldOut, 1, 1), Entry(mystery, 1, 0)];
        Component_WUI_TimedShopMenu.LoadItemsForSmartTimedShopFromSave();

        var prices = new List<int>();
        for (int bought = 0; bought < 3; bought++)
        {
            // The price is not stored with the row. It is worked out from the saved entry, so
            // changing the entry is enough: 10 + 0 * 5, 10 + 1 * 5 and 10 + 2 * 5.
            ShopSaveManager.SmartTimedShopEntries[0].m_timesPurchased = bought;
            prices.Add(coins.GetCurrentCost());
        }
        Assert.Equal([10, 15, 20], prices);
        // Coins must be unsold again, or its limit of 3 would soon shut it out of the counts that
        // follow.
        ShopSaveManager.SmartTimedShopEntries[0].m_timesPurchased = 0;

        // Coins but no gems: the coin row counts (it used to be tested against gems); the sold-out and locked mystery rows never do.
        Currencies.Emblems = 100;
        Currencies.Premium = 0;
        Assert.Equal(1, Component_WUI_TimedShopMenu.CountBuyable());
        Currencies.Emblems = 0;
        Currencies.Premium = 30;
        // Exactly the price is enough: 30 gems buy the row that costs 30, while the coin row drops
        // out at 0 emblems.
        Assert.Equal(1, Component_WUI_TimedShopMenu.CountBuyable());
    }

    private static MatchObjectDefinition Level(int level) => new() { PrefabName = "L" + level, ItemLevel = level };

    [Fact]
    public void A_build_price_adds_its_step_times_the_level_weights_of_its_category_on_the_board()
    {
        var row = new BuildMenu_ItemDefinition { BaseCost = 100, CostIncrement = 10, CostIncrementCategory = CategoryID.CoinStorage };
        // The build menu reads the board through the item shop's delegate. Two objects of level 1
        // and one of level 3 weigh 1 + 1 + 9 = 11, so the price is 100 + 10 * 11 = 210.
        ShopMenu_ItemDefinition.CategoryObjects = _ => [Level(1), Level(1), Level(3)];
        Assert.Equal(210, row.GetCurrentCost());
        ShopMenu_ItemDefinition.CategoryObjects = _ => [];
        // An empty board leaves the base cost, so the first building of a category is sold without
        // any increment.
        Assert.Equal(100, row.GetCurrentCost());
        // The item shop's clamped weights: a board of level-20 objects stops at int.MaxValue rather than wrapping.
        ShopMenu_ItemDefinition.CategoryObjects = _ => Enumerable.Range(0, 50).Select(_ => Level(20));
        Assert.Equal(int.MaxValue, row.GetCurrentCost());
    }

    [Fact]
    public void The_shipped_timed_shop_and_build_catalogues_load_with_their_tiers_ranges_storages_and_tags()
    {
        // Both catalogues point at objects in the design data, so that data is loaded from the
        // shipped source before either of them.
        ExcelDatabase.SetBuiltInSource(null);
        DesignData.LoadAllNow();
        TimedShopMenu_ItemDefinition.Init_LoadDefinitions();
        BuildMenu_ItemDefinition.Init_LoadDefinitions();

        for (int slot = 1; slot <= Component_WUI_TimedShopMenu.k_mysterySlot; slot++)
        {
            // Each tier needs at least one row that asks for no discovery. Otherwise a player who
            // has discovered little could meet an empty tier, which is reported as an error.
            Assert.Contains(TimedShopMenu_ItemDefinition.SlotList(slot), r => r.Drawable && r.RequireDiscoveryOf == null);
        }
        List<TimedShopMenu_ItemDefinition> all = Enumerable.Range(1, 4).SelectMany(TimedShopMenu_ItemDefinition.SlotList).ToList();
        Assert.Contains(all, r => r.LootId != null && r.OfferableNames().Count > 0);
        Assert.Contains(all, r => r.SaleLimitRange is { Min: 2, Max: 4 });
        // Equal ends make a fixed limit of 3, while the range of 2 to 4 above leaves room for a
        // draw.
        Assert.Contains(all, r => r.SaleLimitRange is { Min: 3, Max: 3 });
        Assert.Equal([1, 3], TimedShopMenu_ItemDefinition.Slot1MenuItemDefinitions.Select(r => r.Weight));

        List<BuildMenu_ItemDefinition> build = BuildMenu_ItemDefinition.MenuItemDefinitions;
        Assert.DoesNotContain(build, b => b.SaveID == "build_festive_hut");
        // Ties a storage building to the category that raises its price. With a step of 0 the
        // board would have no effect on its cost.
        Assert.Contains(build, b => b.ObjectDef?.PrefabName == "GoldStorage_1" && b.CostIncrementCategory == CategoryID.CoinStorage && b.CostIncrement > 0);
        Assert.Contains(build, b => b.ObjectDef?.PrefabName == "StoneStorage_1" && b.Tags!.Count > 1);
        Assert.Contains(build, b => b.ListedIn(false) && !b.ListedIn(true));
        Assert.All(build, b => Assert.NotNull(b.ObjectDef));
        Assert.Empty(m_errors);
    }
}
