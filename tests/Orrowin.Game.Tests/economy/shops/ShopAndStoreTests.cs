/*
 * Checks the item shop's price rule, star locks and catalogue, the shop state that is saved with
 * the player, the store pack catalogue and the purchase history. The code under test keeps its
 * state in static members, so a test first sets the delegates, definitions or sheet text it needs,
 * then calls the loader or manager, and reads the result back from the same statics. Catalogue
 * tests hand CSV text to Sheet before the load call that parses it. Item, Level and Pack build the
 * smallest objects the rules need, while the last test loads the shipped data instead.
 */
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.Game.Tests.data;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.economy.shops;

/// <summary>The shop catalogue and its costs, the shop state with its pending-pack indicator, and the store pack catalogue.</summary>
public sealed class ShopAndStoreTests : DataTestBase
{
    /// <summary>
    /// Column order matters: the Row helper in the catalogue test fills these 18 columns by
    /// position, so a column added or moved here needs the same change there.
    /// </summary>
    private const string k_shopHeader = "Save ID,Prefab,Currency,Cost,Cost Increment,Perma-Increment,Stars to Unlock,Slot,Items,Cost Increment Category,Perma-Increment Tag,Cost Cap,TabIndex,Tag,Required Discovery,Icon Scale Factor,Purchase Limit,Order";

    /// <summary>
    /// The pack rows in the tests below are written by position against these 23 columns. Type is
    /// the fourth, Tag the seventeenth, and the three bundle item and count pairs come last.
    /// </summary>
    private const string k_packHeader = "Engine ID,Save ID,Name,Type,Icon Prefab,Amount,AppleID,GooglePlayID,Analytics Name,Limite to One?,Key - Sizzle,Currency Pack?,Cost,Particle on Buy,Subscription Days,Value Sticker Multiple,Tag,Bundle Item 1,Bundle Item 1 Count,Bundle Item 2,Bundle Item 2 Count,Bundle Item 3,Bundle Item 3 Count";

    /// <summary>
    /// Builds an item with neutral defaults, so a test names only the values it is about; a cap of
    /// -1 leaves the price uncapped. The SaveID is fixed, so two items built here share one unlock
    /// state in ShopSaveManager.
    /// </summary>
    private static ShopMenu_ItemDefinition Item(int cost = 100, int inc = 0, int perma = 0, string tag = "", int cap = -1, int stars = 0) => new()
    {
        SaveID = "item",
        BaseCost = cost,
        CategoryCostIncrement = inc,
        CostIncrementCategory = CategoryID.Eggs,
        PermaCostIncrement = perma,
        PermaIncrementTag = tag,
        CostCap = cap,
        StarsToUnlock = stars,
    };

    /// <summary>
    /// The price rule weighs a board object by its ItemLevel; the prefab name only labels it.
    /// </summary>
    private static MatchObjectDefinition Level(int level) => new() { PrefabName = "L" + level, ItemLevel = level };

    [Fact]
    public void The_price_adds_the_weighted_board_objects_and_the_tags_increment_then_a_cap_at_or_above_the_base_applies()
    {
        // The price takes the total recorded for the tag, here 25, and not the item's own
        // PermaCostIncrement of 1, which is only the step a purchase would add.
        PermaCostIncManager.ItemPurchasedWithIncrementTag("eggs", 25);
        // Levels 1, 2 and 3 weigh 1, 3 and 9, each level three times the one before. The full
        // price is 100 + 10 * 13 + 25 = 255, which the cap of 200 cuts to 200 and the default cap
        // leaves alone.
        ShopMenu_ItemDefinition.CategoryObjects = _ => new[] { Level(1), Level(2), Level(3) };
        Assert.Equal(200, Item(100, 10, 1, "eggs", 200).GetCurrentCost());
        Assert.Equal(255, Item(100, 10, 1, "eggs").GetCurrentCost());
        // A cap of 50 lies below the base cost of 100, so it is ignored and the full 255 stands.
        Assert.Equal(255, Item(100, 10, 1, "eggs", 50).GetCurrentCost());

        // Level 4 weighs 27, and the levels 0 and -1 add only 1 between them, so odd levels
        // neither fail nor lower the price.
        ShopMenu_ItemDefinition.CategoryObjects = _ => new[] { Level(0), Level(4), Level(-1) };
        Assert.Equal(100 + 28, Item(100, 1).GetCurrentCost());

        // Level 20 objects would overflow 32 bits: the price stops at int.MaxValue.
        ShopMenu_ItemDefinition.CategoryObjects = _ => Enumerable.Range(0, 50).Select(_ => Level(20));
        // One level 20 object weighs 3 to the power 19, or 1,162,261,467, which still fits an int.
        // Fifty of them times a step of 1000 do not, so both the sum and the product must be
        // guarded.
        Assert.Equal(int.MaxValue, Item(100, 1000).GetCurrentCost());

        // Two purchases with a permanent increment of 5 raise the tag to 10 for every item of it.
        PermaCostIncManager.ItemPurchasedWithIncrementTag("nests", 5);
        PermaCostIncManager.ItemPurchasedWithIncrementTag("nests", 5);
        Assert.Equal(10, PermaCostIncManager.GetIncrementValue("nests"));
        // A tag without purchases reads as 0, so the price rule needs no check for a missing tag.
        Assert.Equal(0, PermaCostIncManager.GetIncrementValue("never"));
    }

    [Fact]
    public void A_star_lock_reads_locked_then_ready_then_unlocked()
    {
        ShopMenu_ItemDefinition item = Item(stars: 10);
        // One star short of the 10 required: the item is locked and UnlockIn gives the difference,
        // 10 - 9 = 1.
        ShopMenu_ItemDefinition.TotalStarsEarned = () => 9;
        Assert.Equal((true, false, false, 1), (item.Locked, item.ReadyToUnlock, item.Unlocked, item.UnlockIn));
        // Reaching the star count only makes the item ready. It becomes unlocked when the player's
        // activation is recorded under its save ID, so exactly one of the three flags is set at
        // each stage.
        ShopMenu_ItemDefinition.TotalStarsEarned = () => 10;
        Assert.Equal((false, true, false), (item.Locked, item.ReadyToUnlock, item.Unlocked));
        ShopSaveManager.NewUnlockActivated("item");
        Assert.Equal((false, false, true), (item.Locked, item.ReadyToUnlock, item.Unlocked));
        // A repeated activation leaves the item unlocked and is reported, rather than entering the
        // ID twice without a word.
        ShopSaveManager.NewUnlockActivated("item");
        Assert.True(Reported("ShopSaveManager already contains item in its PlayerAcivatedUnlocks list"));
        Assert.True(Item(stars: 0).Unlocked);
    }

    [Fact]
    public void The_catalogue_maps_its_tabs_indexes_by_tag_and_drops_a_repeated_save_id()
    {
        MatchObjectDefinition.Definitions["Egg"] = new MatchObjectDefinition { PrefabName = "Egg" };
        // Fills one line in the order of k_shopHeader, with category, increment tag and cap left
        // blank. The tags are quoted because a list such as a,b holds a comma of its own.
        string Row(string id, string tab, string tags, string items = "0", string slot = "0") =>
            $"{id},Egg,Emblems,10,0,0,0,{slot},{items},,,,{tab},\"{tags}\",,,,1";
        // Eight rows go in and six items come out: the second t1 repeats a save ID, and the last
        // row has none.
        Sheet("_Data_Catalog - Shop", k_shopHeader + "\n" + string.Join("\n",
            Row("t1", "1", "a", "1", "1"), Row("t2", "2", "a,b", "2"), Row("t3", "3", ""), Row("t4", "4", "b"), Row("t5", "5", "b"),
            Row("t0", "", "b"), Row("t1", "3", "a"), ",,Emblems,1,0,0,0,0,0,,,,1,,,,,1") + "\n");
        ShopMenu_ItemDefinition.Init_LoadDefinitions();
        // Tab cells 1 to 5 give the five shop tabs in turn, and the blank cell of t0 falls back to
        // the egg shop. The items keep the order of the sheet.
        Assert.Equal([ShopButtonID.EggShop, ShopButtonID.ChestShop, ShopButtonID.NestShop, ShopButtonID.PremiumNestShop, ShopButtonID.PremiumShop, ShopButtonID.EggShop],
            ShopMenu_ItemDefinition.All.Select(i => i.TabIndex));
        // The dropped second t1 also carried tag a. It must not appear here, or the menu would
        // list one save ID twice.
        Assert.Equal(["t1", "t2"], ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag["a"].Select(i => i.SaveID));
        // t2 holds two tags and so stands in both lists, and each list keeps sheet order.
        Assert.Equal(["t2", "t4", "t5", "t0"], ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag["b"].Select(i => i.SaveID));
        Assert.Equal((true, false), (ShopMenu_ItemDefinition.All[0].UseNewLimite, ShopMenu_ItemDefinition.All[1].UseNewLimite));
        Assert.Equal(1, ShopMenu_ItemDefinition.SlotShowCount[ShopButtonID.EggShop]);
        // A blank cap cell loads as -1, the value that means no cap to the price rule.
        Assert.Equal(-1, ShopMenu_ItemDefinition.All[0].CostCap);
    }

    /// <summary>
    /// The product defaults to the same "p" for each pack. The pending-pack indicator is keyed by
    /// store product, so packs built here compete for one entry unless a test names another
    /// product.
    /// </summary>
    private static PremiumCurrencyPackDefinition Pack(string id, string product = "p", bool slave = false) =>
        new() { EngineID = id, SaveID = id, GooglePlayProductID = product, IsSlave = slave };

    [Fact]
    public void The_pending_pack_indicator_saves_only_when_it_changes_and_warns_when_a_pack_replaces_another()
    {
        // Saves are held until the player data step has run, as the record test below shows.
        // Without this call the counter would stay at 0.
        EconomyPlayerData.ApplyOrStartNew(null);
        int saves = 0;
        ShopSaveManager.SavePlayerRecord = () => saves++;
        // A slave pack is bought through a product it shares with others, so its ID is written
        // under "p" to tell later which pack was meant. The second, equal call changes nothing and
        // must not save again.
        ShopSaveManager.PreparePayForPack(Pack("gift_1", slave: true));
        ShopSaveManager.PreparePayForPack(Pack("gift_1", slave: true));
        Assert.Equal(1, saves);
        // gift_2 overwrites gift_1 under the same product. That is a change, so it saves, and the
        // product ID goes into the warnings because the earlier pending pack is lost.
        ShopSaveManager.PreparePayForPack(Pack("gift_2", slave: true));
        Assert.Equal(2, saves);
        Assert.Equal(["p"], ShopSaveManager.ReplacementWarnings);
        // A master pack needs no entry, since the product already stands for it. Preparing one
        // removes what a slave pack left behind, and that removal is the third save.
        ShopSaveManager.PreparePayForPack(Pack("master"));
        Assert.Equal(3, saves);
        Assert.Empty(ShopSaveManager.IapIndicator);
        ShopSaveManager.PreparePayForPack(Pack("master"));
        // The indicator is already empty, so neither preparing the master again nor completing the
        // payment changes it, and the count stays at 3.
        ShopSaveManager.PayComplete("p");
        Assert.Equal(3, saves);

        // "{}" empties the indicator, "" leaves it, a broken text falls back to the stored key when it parses.
        ShopSaveManager.IapIndicator["x"] = "y";
        ShopSaveManager.ApplyIndicatorText("");
        Assert.Single(ShopSaveManager.IapIndicator);
        ShopSaveManager.ApplyIndicatorText("{}");
        Assert.Empty(ShopSaveManager.IapIndicator);
        ShopSaveManager.StoredIndicatorText = () => "{\"q\":\"r\"}";
        ShopSaveManager.ApplyIndicatorText("{broken");
        Assert.Equal("r", ShopSaveManager.IapIndicator["q"]);
        ShopSaveManager.StoredIndicatorText = () => "nope";
        // [1] is valid JSON but no map of product to pack, and the stored text does not parse
        // either. With both unusable the entries in memory stay, and the bad text is reported.
        ShopSaveManager.ApplyIndicatorText("[1]");
        Assert.Equal("r", ShopSaveManager.IapIndicator["q"]);
        Assert.True(Reported("The pending-pack indicator of the shop record is not readable: [1]"));
    }

    [Fact]
    public void Applying_a_shop_record_joins_what_the_store_delivered_before_it_and_saves_wait_for_the_player_data_step()
    {
        int saves = 0;
        ShopSaveManager.SavePlayerRecord = () => saves++;
        // The store delivers between the store step and the player-data step.
        ShopSaveManager.HardCoinPurchaseMade(Pack("gems_once"));
        ShopSaveManager.DidPurchaseStarterPack = true;
        ShopSaveManager.DidPurchasePremiumLand3 = true;
        ShopSaveManager.DeliverOrder("order-2");
        // These deliveries change memory at once, but writing now would store a player record that
        // has not been applied yet. The save is only remembered.
        Assert.Equal(0, saves);
        Assert.True(ShopSaveManager.HasHeldSave);

        var record = new SaveData_Shop { HardCoinIDsPurchased = ["gems_big"], m_deliveredReceipt = ["order-1"], UnlocksActivatedByPlayer = ["u"] };
        // The same prefab ID stands in the record twice. The first entry wins, so the count read
        // back below is 1 and not 5, and the repeat does not break the load.
        record.ShopLimitedItems = [new SaveData_ShopLimitedItem { m_prefabId = "k", m_totalPurchased = 1 }, new SaveData_ShopLimitedItem { m_prefabId = "k", m_totalPurchased = 5 }];
        ShopSaveManager.InitFromSaveData(record);
        // The loaded IDs come first and those delivered before the load follow. A plain overwrite
        // would lose gems_once, although the player has paid for it.
        Assert.Equal(["gems_big", "gems_once"], ShopSaveManager.HardCoinIDsPurchased);
        // The record leaves both flags unset, so a flag already true in memory must survive the
        // load.
        Assert.True(ShopSaveManager.DidPurchaseStarterPack && ShopSaveManager.DidPurchasePremiumLand3);
        Assert.True(ShopSaveManager.HasDeliveredOrder("order-1") && ShopSaveManager.HasDeliveredOrder("order-2"));
        Assert.Equal(1, ShopSaveManager.ShopLimitedItemsMap["k"].m_totalPurchased);

        // The player data step lets the held save go. Several deliveries were waiting, yet they
        // end in a single write.
        EconomyPlayerData.ApplyOrStartNew(null);
        Assert.Equal(1, saves);
        Assert.False(ShopSaveManager.HasHeldSave);
    }

    [Fact]
    public void Packs_load_by_their_tags_and_ids_and_take_their_kind_from_the_id()
    {
        MatchObjectDefinition.Definitions["Egg"] = new MatchObjectDefinition { PrefabName = "Egg" };
        // Row a is a one-time pack with two Eggs. Row b is tagged cn and default and fills only
        // its second bundle slot, without a count. Row c is tagged cn alone, and the last row
        // repeats engine ID a.
        Sheet("_Data_Catalog - Dragon Gems", k_packHeader + "\n"
            + "a,a,,One Time,,10,,pa,,x,,x,1,,,,,Egg,2,,,,\n"
            + "b,b,,,,10,,pb,,,,x,1,,30,,\"cn,default\",,,Egg,,,\n"
            + "c,c,,,,10,,pc,,,,x,1,,,,cn,,,,,,\n"
            + "a,a2,,,,10,,pa,,,,x,1,,,,,,,,,,\n");
        PremiumCurrencyPackDefinition.LoadDefinitions();
        // b stays because one of its tags is accepted, while c has no accepted tag. The repeat of
        // a is dropped too, so the first row's save ID a is the one kept.
        Assert.Equal(["a", "b"], PremiumCurrencyPackDefinition.Definitions.Select(p => p.EngineID));
        PremiumCurrencyPackDefinition a = PremiumCurrencyPackDefinition.DefinitionMap["a"];
        Assert.Equal((StoreProductType.NonConsumable, "a"), (a.ProductType, a.SaveID));
        Assert.Equal([new PackBundleItem("Egg", PackBundleItem.k_IN_GAME_ITEM, 2)], a.BundleItems);
        PremiumCurrencyPackDefinition b = PremiumCurrencyPackDefinition.DefinitionMap["b"];
        Assert.True(b.IsSubscription);
        // The empty first slot is skipped, and a bundle item without a count is worth one piece.
        Assert.Equal([new PackBundleItem("Egg", PackBundleItem.k_IN_GAME_ITEM, 1)], b.BundleItems);
        // Until the store has sent a price, a pack shows this placeholder instead of the cost in
        // the sheet.
        Assert.Equal("???", b.LocalizedCost);

        // The number picks the letter of the second premium land pack: 1 gives a, 3 gives c, and 0
        // falls to b.
        Assert.Equal(["premium_land_2a", "premium_land_2c", "premium_land_2b"], new[] { 1, 3, 0 }.Select(PremiumCurrencyPackDefinition.PremiumLand2Id));
        // A pack without tags is offered everywhere; once it has tags, one of them must be
        // accepted.
        Assert.True(PremiumCurrencyPackDefinition.TagsValid(null) && PremiumCurrencyPackDefinition.TagsValid([]) && !PremiumCurrencyPackDefinition.TagsValid(["cn"]));
        Assert.Equal(4, Pack("premium_land_4").PremiumLandIndex);
        // An ending that is no number gives -1 and a report instead of an exception, so callers
        // have to expect a negative index.
        Assert.Equal(-1, Pack("premium_land_x").PremiumLandIndex);
        Assert.True(Reported("The premium land pack premium_land_x names no land index."));
        // The kind of a pack is read from its ID alone. One extra letter is enough for
        // alarm_bonusx not to count as the alarm bonus.
        Assert.Equal((true, true, false), (Pack("starter_pack").IsStarterPack, Pack("ItemLimit_3").IsGiftPack, Pack("alarm_bonusx").IsAlarmBonus));
    }

    [Fact]
    public void A_sheet_without_names_names_its_packs_and_slave_packs_take_the_store_price_only_before_it_answers()
    {
        // Removes just the Name column. "Analytics Name" stays, because no comma stands directly
        // before its "Name". The row below has one cell fewer to match.
        string header = k_packHeader.Replace(",Name,", ",", StringComparison.Ordinal);
        Sheet("_Data_Catalog - Dragon Gems", header + "\nm,m,,,10,,pm,,,,x,1,,,,,,,,,,\n");
        PremiumCurrencyPackDefinition.LoadDefinitions();
        // Without a name column the name is a fixed prefix followed by the engine ID, so the pack
        // can still be recognised on screen.
        Assert.Equal("未定义商品m", PremiumCurrencyPackDefinition.DefinitionMap["m"].ItemName);

        // Creates a slave pack from master m while the store has not answered. It counts as no
        // currency pack even though the master's row is marked as one.
        PremiumCurrencyPackDefinition early = PremiumCurrencyPackDefinition.AddNewDefinitionFromInstance("m", "ItemLimit_1")!;
        Assert.True(early.IsSlave && !early.IsCurrencyPack);
        PremiumCurrencyPackDefinition.UpdateWithRemoteStoreData();
        Assert.Equal("???", early.LocalizedCost);
        // The store's answer reaches m and, through it, the slave made earlier. The product "gone"
        // matches no pack and is passed over.
        Billing.RemoteStoreProducts = () => [new StoreProduct("m", "€1", "Gems"), new StoreProduct("gone", "€2", "?")];
        PremiumCurrencyPackDefinition.UpdateWithRemoteStoreData();
        Assert.Equal(("€1", "Gems"), (early.LocalizedCost, early.LocalizedProductName));
        // Made after the store's answer was taken in, this pack does not receive the price from a
        // further update and keeps the placeholder.
        PremiumCurrencyPackDefinition late = PremiumCurrencyPackDefinition.AddNewDefinitionFromInstance("m", "ItemLimit_2")!;
        PremiumCurrencyPackDefinition.UpdateWithRemoteStoreData();
        Assert.Equal("???", late.LocalizedCost);
        Assert.Same(late, ShopSaveManager.GetPremiumPackFromMasterPack(late));
    }

    [Fact]
    public void The_purchase_history_keys_by_template_a_loaded_shown_name_moves_to_its_template_and_a_load_replaces_it()
    {
        MatchObjectDefinition.Definitions["Egg_Crimson"] = new MatchObjectDefinition { PrefabName = "Egg_Crimson", m_locKey_Name = "Object/Egg_Crimson" };
        Assert.Equal(0, PurchaseHistoryManager.GetPurchaseCount("Egg_Crimson"));
        PurchaseHistoryManager.IncPurchaseCount("Egg_Crimson");
        // The shown name differs from the template name and is what the loaded data below uses as
        // its key.
        string shown = MatchObjectDefinition.Definitions["Egg_Crimson"].Name;
        PurchaseHistoryManager.IncPurchaseCount("Only_Here");
        PurchaseHistoryManager.InitFromSaveData(new Dictionary<string, int> { [shown] = 2, ["Gone"] = 1 });
        // The count is 2 and not 3: the shown name was mapped to its template, and the load
        // replaced the purchase counted before it instead of adding to it.
        Assert.Equal(2, PurchaseHistoryManager.GetPurchaseCount("Egg_Crimson"));
        // A name that matches no definition keeps its count under its own key, so history is not
        // lost when an object leaves the data.
        Assert.Equal(1, PurchaseHistoryManager.GetPurchaseCount("Gone"));
        Assert.Equal(0, PurchaseHistoryManager.GetPurchaseCount("Only_Here"));
    }

    [Fact]
    public void The_shipped_catalogues_load_with_every_tab_every_pack_kind_and_their_English_texts()
    {
        // Leaves the test sheets for the source the game itself uses. This must come before
        // LoadAllNow, and the catalogues are read only after that, since they resolve their
        // objects against the loaded definitions.
        ExcelDatabase.SetBuiltInSource(null);
        DesignData.LoadAllNow();
        ShopMenu_ItemDefinition.Init_LoadDefinitions();
        PremiumCurrencyPackDefinition.LoadDefinitions();
        Assert.Equal([ShopButtonID.EggShop, ShopButtonID.ChestShop, ShopButtonID.NestShop, ShopButtonID.PremiumNestShop, ShopButtonID.PremiumShop],
            ShopMenu_ItemDefinition.All.Select(i => i.TabIndex).Distinct().OrderBy(t => t));
        Assert.All(ShopMenu_ItemDefinition.All, i => Assert.NotNull(i.ObjectDef));
        List<PremiumCurrencyPackDefinition> packs = PremiumCurrencyPackDefinition.Definitions;
        Assert.DoesNotContain(packs, p => p.EngineID == "gems_china");
        Assert.Contains(packs, p => p.IsPremiumLand);
        Assert.Contains(packs, p => p.IsStarterPack && p.BundleItems.Count == 3);
        Assert.Contains(packs, p => p.IsSubscription && p.SubscriptionDays == 30);
        Assert.Contains(packs, p => p.ProductType == StoreProductType.NonConsumable && p.IsCurrencyPack);
        LocalizationPackage terms = LanguageManager.Package;
        terms.InitializeIfNeeded();
        // Gathers item names, sizzle texts and loot ad keys. A pack may leave a text out, so an
        // empty key passes, but a key that is set needs an English term.
        foreach (string key in packs.Select(p => p.ItemName).Concat(packs.Select(p => p.SizzleTextLocKey)).Concat(LootAdsDefinition.Definitions.Values.Select(g => g.key)))
        {
            Assert.True(key.Length == 0 || terms.HasTerm("en", key), "no English term " + key);
        }
        Assert.Empty(m_errors);
    }
}
