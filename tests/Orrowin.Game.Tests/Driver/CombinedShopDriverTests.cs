using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.mover;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The combined shop from the heads-up shop button: its tabs and their pages, the tab it remembers, the back key,
/// the camp saved on closing, the clock it holds; and the item shop's purchases, landing on the board and kept
/// across a restart.
/// </summary>
public sealed class CombinedShopDriverTests
{
    private const string k_campSaveLine = "[Save] 保存营地信息.";

    private static Component_WUI_UberShop Shop => Component_WUI_UberShop.Current!;

    private static List<string> Entries(ShopButtonID tab) =>
        Component_WUI_ShopMenu.ShopItemStatus[tab].Select(e => e.m_itemDefinition!.SaveID).ToList();

    private static Component_WUI_ShopMenu_Scroll_Item Entry(ShopButtonID tab, string saveId) =>
        Component_WUI_ShopMenu.ShopItemStatus[tab].Single(e => e.m_itemDefinition!.SaveID == saveId);

    private static bool PageShows(ShopButtonID tab) => Component_WUI_ShopMenu.MenuContainersMap[tab].Container.ActiveInHierarchy;

    private static string Pip(ShopButtonID tab) => Shop.TabButtons[(int)tab]!.SceneObject.GetComponent<Component_WUI_ShopButton>()!.PipText;

    private static int CampSaves(GameDriver game) => game.Log.Count(l => l.Text.Contains(k_campSaveLine, StringComparison.Ordinal));

    private static void OpenShop(GameDriver game)
    {
        game.Click("HUD_ShopButton");
        game.Frames(2);
        Assert.True(Shop.Showing);
    }

    private static void ClickTab(GameDriver game, ShopButtonID tab)
    {
        game.Click(Component_WUI_UberShop.k_tabPrefix + tab);
        game.Frames(2);
    }

    [Fact]
    public void In_the_camp_the_shop_button_opens_the_first_open_tab_remembers_the_tab_clicked_and_escape_closes_it_saving_the_camp()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Assert.False(InLevel_UIEventHandler.IsAnyShopShowing());

        OpenShop(game);
        // No timed offer yet: its tab is locked, the eggs open, and the timed shop stays the tab to come back to.
        Assert.True(Shop.TabButtons[0]!.Disabled);
        Assert.Equal((1, 0), (Shop.OpenTab, Component_WUI_UberShop.currentTabIndex));
        Assert.True(PageShows(ShopButtonID.EggShop));
        Assert.Equal(["shop_egg_crimson", "shop_egg_verdant", "shop_egg_azure"], Entries(ShopButtonID.EggShop));
        Assert.True(Shop.TabButtons[1]!.Selected);
        // The badges: the rows the wallet pays now (95 coins buy no egg but the small chest; 200 gems the nest),
        // and the shop button shows the tabs' sum.
        Assert.Equal(("", "1", "1"), (Pip(ShopButtonID.EggShop), Pip(ShopButtonID.ChestShop), Pip(ShopButtonID.NestShop)));
        int shown = Shop.TabButtons.Sum(t => t?.SceneObject.GetComponent<Component_WUI_ShopButton>() is { PipShown: true } b ? int.Parse(b.PipText, System.Globalization.CultureInfo.InvariantCulture) : 0);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), InLevel_UIEventHandler.Current!.UberShopBadge!.Text);
        // While it shows, the board's mover and the challenge clock stand still.
        Assert.True(InLevel_UIEventHandler.IsAnyShopShowing());
        Assert.True(MasterObjectMover.IsAnyShopShowing());

        // The chests: open rows by their order, the star-locked one last with the stars it needs.
        ClickTab(game, ShopButtonID.ChestShop);
        Assert.Equal((2, 2), (Shop.OpenTab, Component_WUI_UberShop.currentTabIndex));
        Assert.False(PageShows(ShopButtonID.EggShop));
        Assert.True(PageShows(ShopButtonID.ChestShop));
        Assert.Equal(["shop_chest_wood", "shop_chest_small", "shop_chest_wood3"], Entries(ShopButtonID.ChestShop));
        Component_WUI_ShopMenu_Scroll_Item locked = Entry(ShopButtonID.ChestShop, "shop_chest_wood3");
        Assert.True(locked.LockedFaceShown);
        Assert.Equal("★ 0/1", locked.StarText);
        Assert.False(Shop.TabButtons[1]!.Selected);

        // The back key on the frame of a tab click leaves the shop open.
        UiButton eggs = Shop.TabButtons[1]!.Button!;
        using (game.Enter())
        {
            game.Input.Press(eggs.ScreenRect.Center.X, eggs.ScreenRect.Center.Y);
        }
        game.Frames(2);
        using (game.Enter())
        {
            game.Input.Release();
            game.Input.Tap(KeyCode.Escape);
        }
        game.Frame();
        game.Frames(2);
        Assert.True(Shop.Showing);
        Assert.Equal(1, Shop.OpenTab);

        // A later press closes it, and the camp is saved.
        int saves = CampSaves(game);
        game.Key(KeyCode.Escape);
        game.Frames(2);
        Assert.False(Shop.Showing);
        Assert.False(PageShows(ShopButtonID.EggShop));
        Assert.Equal(saves + 1, CampSaves(game));
        Assert.False(InLevel_UIEventHandler.IsAnyShopShowing());
        // Nothing else took that press: the camp is still played.
        Assert.Equal(GameStateID.InLevel, game.State);

        // Opened again: the tab clicked last.
        OpenShop(game);
        Assert.Equal(1, Shop.OpenTab);
        Assert.True(PageShows(ShopButtonID.EggShop));
    }

    private static int OnBoard(string prefab) => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == prefab);

    [Fact]
    public void A_coin_row_is_bought_once_at_its_price_lands_above_the_page_and_sells_out_and_a_gem_row_asks_first_all_kept_over_a_restart()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = analytics.Join });
        CampPlacement.InCamp(game);
        List<string> Funnel() =>
            analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_storeFunnelEvent, Orrowin.services.analytics.QoAnalyticsHelper.EVENT_DATA_KEY__STORE_TYPE, "shop")
                .Select(e => e[Orrowin.services.analytics.QoAnalyticsHelper.EVENT_DATA_KEY__TYPE]).ToList();
        int coins = Currencies.Emblems, gems = Currencies.Premium;
        int chests = OnBoard("Chest_Wood_1"), nests = OnBoard("Nest_Crimson_1");
        OpenShop(game);
        ClickTab(game, ShopButtonID.ChestShop);
        Component_WUI_ShopMenu_Scroll_Item small = Entry(ShopButtonID.ChestShop, "shop_chest_small");
        Assert.Equal(("60", "1 left"), (small.CostText, small.QuantityText));

        // A coin row: no dialog; charged the price shown, once; the chest lands near the middle, with its particles.
        game.Click(Component_WUI_ShopMenu.k_entryPrefix + "shop_chest_small");
        game.Frames(2);
        Assert.Null(PopupManager.CurrentDefinition);
        Assert.Equal(coins - 60, Currencies.Emblems);
        Assert.Equal(chests + 1, OnBoard("Chest_Wood_1"));
        DrawnObject made = small.LastPlaced!;
        Assert.Equal("Chest_Wood_1", made.PrefabName);
        Assert.Contains(game.Host.FindAll<Orrowin.Engine.Rendering.ParticleEmitter>(), e => e.SceneObject.Name == Component_WUI_ShopMenu_Scroll_Item.k_buyParticles);
        Assert.Equal(1, PurchaseHistoryManager.GetPurchaseCount("Chest_Wood_1"));
        // Its only unit sold: the tab is built again without it.
        Assert.Equal(["shop_chest_wood", "shop_chest_wood3"], Entries(ShopButtonID.ChestShop));
        Assert.True(PageShows(ShopButtonID.ChestShop));
        // The camera follows it until it shows above the open page.
        game.Seconds(2);
        float pageTop = Component_WUI_ShopMenu.MenuContainersMap[ShopButtonID.ChestShop].BG.ScreenRect.Y;
        Assert.True(game.ScreenOf(made).Y < pageTop, "the bought chest at " + game.ScreenOf(made) + " is under the page from " + pageTop);

        // A gem row asks first, then charges and places.
        ClickTab(game, ShopButtonID.NestShop);
        game.Click(Component_WUI_ShopMenu.k_entryPrefix + "shop_nest_crimson");
        game.Frames(30);
        var confirm = Assert.IsAssignableFrom<ModalGeneric1ButtonDefinition>(PopupManager.CurrentDefinition);
        Assert.Equal(Orrowin.data.ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Header"), confirm.HeaderText);
        Assert.Equal(gems, Currencies.Premium);
        game.Click("ConfirmButton");
        game.Frames(30);
        Assert.Empty(PopupManager.ModalDialogs);
        Assert.Equal((gems - 25, nests + 1), (Currencies.Premium, OnBoard("Nest_Crimson_1")));
        Assert.Equal("2 left", Entry(ShopButtonID.NestShop, "shop_nest_crimson").QuantityText);
        // The store funnel heard both purchases, from the press to the success.
        Assert.Equal(["itemClicked", "success", "itemClicked", "success"], Funnel());
        game.Key(KeyCode.Escape);
        game.Frames(2);
        Assert.False(Shop.Showing);

        game.Restart();
        CampPlacement.InCamp(game);
        Assert.Equal((coins - 60, gems - 25), (Currencies.Emblems, Currencies.Premium));
        Assert.Equal((chests + 1, nests + 1), (OnBoard("Chest_Wood_1"), OnBoard("Nest_Crimson_1")));
        OpenShop(game);
        ClickTab(game, ShopButtonID.ChestShop);
        Assert.DoesNotContain("shop_chest_small", Entries(ShopButtonID.ChestShop));
        ClickTab(game, ShopButtonID.NestShop);
        Assert.Equal("2 left", Entry(ShopButtonID.NestShop, "shop_nest_crimson").QuantityText);
    }

    /// <summary>
    /// The combined shop's canvases stand back to front in one order whichever was made first (the timed shop's page
    /// with the camp, the combined shop at its first opening): its frame, the item shop's pages, the timed shop's page,
    /// the gem pack screen opened from the shop, and over them all the dialogs.
    /// </summary>
    [Fact]
    public void The_shops_canvases_keep_one_order_back_to_front_whichever_was_made_first()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        OpenShop(game);
        game.Do(() => Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(true));
        game.Frames(2);
        int Order(string name) => game.Read(() => game.Host.FindAll<UiCanvas>().Single(c => c.SceneObject.Name == name).SortOrder);
        (string Canvas, int Order)[] backToFront =
        [
            ("frame", Order(Component_WUI_UberShop.k_rootName)),
            ("item pages", Order("ShopMenu_Pages")),
            ("timed shop", Order("HUD_TimedShopMenu")),
            ("gem packs", Order(Orrowin.data.PrefabDB.kPrefabName_WUI_PremiumMenu)),
            ("dialogs", Orrowin.ui.UIPanelManager.k_modalCanvasSortOrder),
        ];
        for (int i = 1; i < backToFront.Length; i++)
        {
            Assert.True(backToFront[i].Order > backToFront[i - 1].Order, backToFront[i].Canvas + " is not drawn over " + backToFront[i - 1].Canvas + ": " + string.Join(", ", backToFront));
        }
    }

    [Fact]
    public void In_a_level_the_shop_opens_the_first_open_tab_keeping_the_timed_shop_remembered_and_the_gem_tab_hands_over()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        game.ToLevel("Level_Isles_2");
        game.UntilInLevel();
        game.Frames(2);
        OpenShop(game);
        // The level's shop tag sells chests only; the eggs are locked away and the timed shop is a camp's.
        Assert.Equal((2, 0), (Shop.OpenTab, Component_WUI_UberShop.currentTabIndex));
        Assert.True(Shop.TabButtons[1]!.Disabled);
        Assert.Equal(["shop_chest_wood"], Entries(ShopButtonID.ChestShop));
        // A locked tab refuses the click.
        ClickTab(game, ShopButtonID.EggShop);
        Assert.Equal(2, Shop.OpenTab);

        // No store in tests: the gem tab gives the store's message over the shop, which stays on its page.
        ClickTab(game, ShopButtonID.IapShop);
        Assert.True(Shop.Showing);
        Assert.Equal((2, 0), (Shop.OpenTab, Component_WUI_UberShop.currentTabIndex));
        Assert.True(Shop.TabButtons[2]!.Selected);
        GemPackDriverTests.CloseStoreMessage(game);
        Assert.Equal((true, 2), (Shop.Showing, Shop.OpenTab));
        // Coming back from the gem packs (with a store) opens the shop again.
        game.Key(KeyCode.Escape);
        game.Frames(2);
        game.Do(() => ShopScreens.ShowCombinedShop());
        game.Frames(2);
        Assert.Equal((true, 2), (Shop.Showing, Shop.OpenTab));
        Assert.False(Shop.lockIcon!.ActiveSelf);

        // In no-purchase mode (the settings' switch) the shop shows its lock, and the gem tab only tells why.
        game.Key(KeyCode.Escape);
        game.Do(() => G.NoPurchaseModeOn = true);
        OpenShop(game);
        Assert.True(Shop.lockIcon.ActiveSelf);
        ClickTab(game, ShopButtonID.IapShop);
        game.Frames(30);
        var refused = Assert.IsAssignableFrom<ModalGeneric1ButtonDefinition>(PopupManager.CurrentDefinition);
        Assert.Equal(Orrowin.data.ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Title"), refused.HeaderText);
        // The chests' page stays open under the dialog, its tab shown deselected, and still the one opened.
        Assert.True(Shop.Showing);
        Assert.True(PageShows(ShopButtonID.ChestShop));
        Assert.Equal((2, false), (Shop.OpenTab, Shop.TabButtons[2]!.Selected));
    }

    [Fact]
    public void A_row_waiting_for_its_star_is_unlocked_by_a_tap_without_a_charge_and_its_tabs_sash_goes()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // The camp's first quest, skipped for gems, gives the first star.
        game.Click("HUD_GoalButton_0");
        game.Click("HUD_SkipQuestButton");
        game.Until(() => Orrowin.levels.LevelDataManager.TotalStarsEarned == 1, "the first star counted", 60 * 5);
        game.Frames(2);
        int stone = Currencies.Stone;

        OpenShop(game);
        Component_WUI_ShopButton chestsBadge = Shop.TabButtons[(int)ShopButtonID.ChestShop]!.SceneObject.GetComponent<Component_WUI_ShopButton>()!;
        Assert.True(chestsBadge.SashShown);
        ClickTab(game, ShopButtonID.ChestShop);
        Component_WUI_ShopMenu_Scroll_Item iron = Entry(ShopButtonID.ChestShop, "shop_chest_wood3");
        Assert.True(iron.LockedFaceShown);
        Assert.Equal(("★ 1/1", Orrowin.data.ScriptLocalization.Get("Script/TapToUnlock")), (iron.StarText, iron.UnlockText));

        game.Click(Component_WUI_ShopMenu.k_entryPrefix + "shop_chest_wood3");
        game.Frames(2);
        Assert.False(iron.LockedFaceShown);
        Assert.True(ShopSaveManager.DidPlayerActivateUnlock("shop_chest_wood3"));
        Assert.Equal(stone, Currencies.Stone);
        Assert.False(chestsBadge.SashShown);
    }
}
