/*
 * Checks the rules behind the shop screens: how a refresh countdown is written, which tab indices
 * are open and what their badges count, and how rows are chosen and sorted for a tab. The tests
 * fill the static maps and delegates of the shop classes and then ask the selecting, sorting or
 * refreshing method for its answer. The last test instead compiles the shipped sheets with one
 * small change and expects the content tool, reached through the extern alias, to refuse them.
 */
extern alias content;

using Orrowin.economy.shops;
using Orrowin.Game.Tests.data;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.economy.shops;

/// <summary>The combined shop's table of tabs and its countdown text, and what an item-shop tab offers and in which order.</summary>
public sealed class CombinedShopTests : DataTestBase
{
    /// <summary>
    /// Leading units of zero are left out, but a zero after a shown unit stays, as in 1m 0s. The
    /// hours are those within the day: 26 hours are one day and two hours, so the text reads 2h and
    /// the day is dropped.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 7, "2h 5m 7s")]
    [InlineData(0, 5, 7, "5m 7s")]
    [InlineData(0, 0, 7, "7s")]
    [InlineData(0, 1, 0, "1m 0s")]
    [InlineData(26, 0, 3, "2h 0m 3s")]
    [InlineData(0, 0, -4, "0s")]
    public void The_countdown_reads_hours_minutes_and_seconds_with_an_overdue_refresh_at_0s(int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, Component_WUI_UberShop.FormatTime(new TimeSpan(hours, minutes, seconds)));

    /// <summary>
    /// Negating TimeSpan.MinValue overflows, so this checks that a negative span is settled without
    /// flipping its sign.
    /// </summary>
    [Fact]
    public void A_clock_before_the_last_refresh_reads_0s() => Assert.Equal("0s", Component_WUI_UberShop.FormatTime(TimeSpan.MinValue));

    [Fact]
    public void Each_tab_is_available_and_counts_by_its_own_source_and_an_unavailable_tab_counts_nothing()
    {
        Set(ShopButtonID.EggShop, true, 2, 1);
        // The closed chest shop gets counts on purpose: index 2 must still report 0 and 0.
        Set(ShopButtonID.ChestShop, false, 3, 2);
        Set(ShopButtonID.NestShop, true, 0, 0);
        Set(ShopButtonID.PremiumNestShop, true, 1, 0);
        Set(ShopButtonID.PremiumShop, false, 0, 0);
        // The building tab reads these three values instead of an entry in ShopStatusMap and
        // appears at index 3 as (true, 4, 1).
        Component_WUI_BuildMenu.IsBuildShopActive = true;
        Component_WUI_BuildMenu.BuildShopCount = 4;
        Component_WUI_BuildMenu.BuildShopUnlockCount = 1;
        // The timed shop counts, but outside a home area its tab is closed.
        ShopScreens.TimedShopCount = static () => 3;
        ShopScreens.TimedShopNewItemCount = static () => 1;

        (bool, int, int)[] expected =
        {
            (false, 0, 0), (false, 0, 0), (true, 2, 1), (false, 0, 0), (true, 4, 1), (true, 0, 0), (true, 0, 0), (true, 0, 0), (true, 1, 0), (false, 0, 0), (false, 0, 0),
        };
        // Runs from -1 to 9, so it also asks for an index below the tabs and for one past 8, the
        // highest a marker maps to; both answer closed and zero instead of throwing.
        Assert.Equal(expected, Enumerable.Range(-1, 11).Select(i =>
            (Component_WUI_UberShop.GetIsActiveAtIndex(i), Component_WUI_UberShop.GetPipCountAtIndex(i), Component_WUI_UberShop.GetNewItemCountAtIndex(i))));

        // The counts 4 and 1 stay set; switching the flag off is enough to hide them.
        Component_WUI_BuildMenu.IsBuildShopActive = false;
        Assert.Equal((false, 0, 0), (Component_WUI_UberShop.GetIsActiveAtIndex(3), Component_WUI_UberShop.GetPipCountAtIndex(3), Component_WUI_UberShop.GetNewItemCountAtIndex(3)));
    }

    /// <summary>
    /// Changes the status object already in the map, which the tab methods read, rather than adding
    /// a new one.
    /// </summary>
    private static void Set(ShopButtonID tab, bool active, int count, int ready)
    {
        ShopStatus status = Component_WUI_ShopMenu.ShopStatusMap[tab];
        (status.IsActive, status.Count, status.ReadyToUnlockCount) = (active, count, ready);
    }

    [Fact]
    public void A_tab_marker_gives_its_flag_index_or_its_catalogue_tab_mapped_and_nothing_for_other_numbers()
    {
        // A flag beats the tab number: Zore with TabIndex 2 gives 0.
        Assert.Equal([0, 3, 4], new[] { new Component_ShopTabIndex { Zore = true, TabIndex = 2 }, new Component_ShopTabIndex { Building = true }, new Component_ShopTabIndex { IAP = true } }
            .Select(m => m.GetRealIndex()));
        // Numbers 1 and 2 keep their value, and 3 to 5 become 6 to 8, clear of the 3 and 4 that
        // the flags give. Outside 1 to 5 the answer is -1.
        Assert.Equal([-1, 1, 2, 6, 7, 8, -1], Enumerable.Range(0, 7).Select(n => new Component_ShopTabIndex { TabIndex = n }.GetRealIndex()));
    }

    // ---- what a tab offers ----

    private static ShopMenu_ItemDefinition Row(string id, int slot = 0, int order = 0, ShopButtonID tab = ShopButtonID.EggShop, int limit = -1, int stars = 0) => new()
    {
        SaveID = id,
        Slot = slot,
        order = order,
        TabIndex = tab,
        Limit = limit,
        UseNewLimite = true,
        StarsToUnlock = stars,
    };

    /// <summary>
    /// Passes a fresh list and an empty dictionary on each call, so neither carries anything over
    /// from an earlier selection.
    /// </summary>
    private static List<string> Offer(ShopButtonID tab, params ShopMenu_ItemDefinition[] rows) =>
        Component_WUI_ShopMenu.SelectForTab(rows.ToList(), tab, new Dictionary<int, List<ShopMenu_ItemDefinition>>()).Select(r => r.SaveID).ToList();

    [Fact]
    public void Slotted_rows_fill_the_tabs_slot_room_slot_by_slot_lowest_order_first_after_the_open_rows()
    {
        // Two slot-1 rows give the tab room for two: both slot-1 rows, no slot-2 row.
        ShopMenu_ItemDefinition a1 = Row("a1", 1, 5), b1 = Row("b1", 1, 1);
        ShopMenu_ItemDefinition c2 = Row("c2", 2, 9), d2 = Row("d2", 2, 2), e2 = Row("e2", 2, 3);
        ShopMenu_ItemDefinition open = Row("open"), other = Row("other", tab: ShopButtonID.ChestShop);
        // The number of slotted rows the tab has room for; open rows do not use it up.
        ShopMenu_ItemDefinition.SlotShowCount[ShopButtonID.EggShop] = 2;
        Assert.Equal(["open", "b1", "a1"], Offer(ShopButtonID.EggShop, open, a1, b1, other, c2, d2, e2));

        // One slot-1 row sold out: the other and the slot-2 row of lowest order.
        b1.Limit = 1;
        var sold = new SaveData_ShopLimitedItem { m_prefabId = "b1", m_totalPurchased = 1 };
        // The sale goes into both the list and the map so that the two agree. With a limit of 1
        // and one purchase, b1 is sold out.
        ShopSaveManager.ShopLimitedItems.Add(sold);
        ShopSaveManager.ShopLimitedItemsMap["b1"] = sold;
        // Room for two less a1 leaves one place, which d2 takes with order 2 ahead of e2 with 3
        // and c2 with 9.
        Assert.Equal(["open", "a1", "d2"], Offer(ShopButtonID.EggShop, open, a1, b1, other, c2, d2, e2));

        // Room for three, one slot-1 row and four slot-2 rows: the slot-1 row and the two slot-2 rows of lowest order.
        ShopMenu_ItemDefinition.SlotShowCount[ShopButtonID.EggShop] = 3;
        Assert.Equal(["a1", "d2", "e2"], Offer(ShopButtonID.EggShop, a1, c2, d2, e2, Row("f2", 2, 7)));

        // No slot-1 row in the catalogue: no room, no slotted rows at all.
        ShopMenu_ItemDefinition.SlotShowCount.Remove(ShopButtonID.EggShop);
        Assert.Equal(["open"], Offer(ShopButtonID.EggShop, open, c2, d2));
        Assert.Empty(Offer(ShopButtonID.EggShop));
    }

    [Fact]
    public void Open_rows_come_by_their_order_and_locked_ones_last_by_the_stars_they_need()
    {
        // With 12 stars the row that needs 10 counts as open, while those needing 20 and 30 stay
        // locked.
        ShopMenu_ItemDefinition.TotalStarsEarned = static () => 12;
        ShopMenu_ItemDefinition[] rows =
        {
            Row("locked30", order: 1, stars: 30), Row("b", order: 4), Row("ready", order: 2, stars: 10), Row("locked20", order: 0, stars: 20), Row("a", order: 3),
        };
        // locked20 has the lowest order, 0, and still comes after b with order 4, because being
        // locked weighs more than the order.
        Assert.Equal(["ready", "a", "b", "locked20", "locked30"], rows.Order(Comparer<ShopMenu_ItemDefinition>.Create(Component_WUI_ShopMenu.CompareEntries)).Select(r => r.SaveID));
        // Rows that need no stars and rows out of reach are among the candidates; ready is the one
        // with a star need that is met.
        Assert.Equal("ready", Component_WUI_ShopMenu.GetNextUnlockableItemFromCandidateList(rows.ToList())!.SaveID);
    }

    [Fact]
    public void The_badges_count_open_rows_the_wallet_pays_and_rows_waiting_for_their_tap_and_an_event_level_counts_only_the_premium_nests()
    {
        ShopMenu_ItemDefinition.TotalStarsEarned = static () => 5;
        // Sets the price on the given row and hands the same row back, so the calls can stand
        // inside the list below.
        ShopMenu_ItemDefinition Priced(ShopMenu_ItemDefinition row, int cost)
        {
            row.BaseCost = cost;
            return row;
        }
        ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag["here"] = new List<ShopMenu_ItemDefinition>
        {
            Priced(Row("egg"), 0), Priced(Row("ready", stars: 5), 0), Priced(Row("locked", stars: 9), 0),
            Priced(Row("chest", tab: ShopButtonID.ChestShop), 0), Priced(Row("nest", tab: ShopButtonID.NestShop), 999),
            Priced(Row("vault", tab: ShopButtonID.PremiumNestShop), 0), Priced(Row("premium", tab: ShopButtonID.PremiumShop), 0),
        };
        var tags = new List<string> { "here" };
        // RefreshTabs counts the rows filed under the tags this returns.
        Component_WUI_ShopMenu.CurrentShopTags = () => tags;

        (bool, int, int)[] Counts() => Component_WUI_ShopMenu.k_tabs.Select(t => Component_WUI_ShopMenu.ShopStatusMap[t]).Select(s => (s.IsActive, s.Count, s.ReadyToUnlockCount)).ToArray();
        // The egg tab counts the free row and the one whose 5 stars are reached, and that one is
        // also ready to unlock; the row needing 9 counts for neither. The nest tab is open but
        // counts 0, as the wallet cannot pay 999.
        Component_WUI_ShopMenu.RefreshTabs(false);
        // Eggs, chests, nests, premium nests, premium shop.
        Assert.Equal([(true, 2, 1), (true, 1, 0), (true, 0, 0), (true, 1, 0), (true, 1, 0)], Counts());
        // An event level must also clear what the first refresh left in the other four tabs.
        Component_WUI_ShopMenu.RefreshTabs(true);
        Assert.Equal([(false, 0, 0), (false, 0, 0), (false, 0, 0), (true, 1, 0), (false, 0, 0)], Counts());
    }

    // ---- the catalogue as the content tool lets it through ----

    private static readonly Lazy<Dictionary<string, string>> s_shipped = Orrowin.Game.Tests.data.ShippedSheets.Texts;

    /// <summary>
    /// Each case changes one piece of one sheet: a shown row loses its tab number, a nest row takes
    /// the chest row's id and would share its sales count, or a level gets a tag that no row
    /// carries.
    /// </summary>
    [Theory]
    [InlineData("Catalog - Shop.csv", "0,1,,,,2,camp,,,1,2", "0,1,,,,,camp,,,1,2", "has tags but the tab \"\"; a shown row needs a tab from 1 to 5")]
    [InlineData("Catalog - Shop.csv", "shop_nest_crimson,", "shop_chest_small,", "limited shop rows share the sales count \"shop_chest_small\"")]
    [InlineData("Levels.csv", ",isles,", ",mist,", "has the shop tag \"mist\", which no row of the shop catalogue carries")]
    public void The_content_tool_refuses_a_catalogue_whose_rows_no_tab_shows_or_whose_sales_mix(string file, string from, string to, string message)
    {
        var compiler = new content::Orrowin.Content.SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            // Stays -1 for the other sheets, which go in unchanged; in the named one just the
            // first match is replaced.
            int at = name == file ? text.IndexOf(from, StringComparison.Ordinal) : -1;
            // Names the missing text if the sheet no longer contains it; otherwise the unchanged
            // catalogue would be compiled and the test would fail further down for a misleading
            // reason.
            Assert.True(name != file || at >= 0, from);
            compiler.AddSource(name, at >= 0 ? text[..at] + to + text[(at + from.Length)..] : text);
        }
        Assert.False(compiler.Compile());
        Assert.Contains(compiler.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }
}
