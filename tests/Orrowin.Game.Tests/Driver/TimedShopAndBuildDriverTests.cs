using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.services.analytics;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The build menu sells build sites above itself and stays open; the timed shop sells its offer from the camp's shop button.</summary>
public sealed class TimedShopAndBuildDriverTests
{
    private static Component_WUI_BuildMenu_Scroll_Item Row(string saveId) =>
        Component_WUI_BuildMenu.WUI_MenuItems.Single(r => r.m_itemDefinition!.SaveID == saveId);

    private static float PanelTop(GameDriver game) => game.Read(() =>
        game.Host.FindAll<UiPanel>().Single(p => p.SceneObject.Name == Component_WUI_BuildMenu.k_backgroundName && p.SceneObject.ActiveInHierarchy).ScreenRect.Y);

    [Fact]
    public void A_bought_site_drops_above_the_menu_the_camera_follows_it_the_menu_stays_and_one_count_per_template_survives_a_restart_and_a_language_change()
    {
        // Coins for the menu and full stores for its banners, set with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, 400);
        game.Frames(2);
        // The recount shows on the build button's pip.
        Assert.True(Component_WUI_BuildMenu.BuildShopCount > 0);
        Assert.Equal((Component_WUI_BuildMenu.BuildShopCount + Component_WUI_BuildMenu.BuildShopUnlockCount).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Component_WUI_BuildMenu.Current!.PipText);

        // A full stone store shows the build button's spend banner; opening the menu takes it away.
        game.SetCurrencyWithDebugConsole(CurrencyID.Stone, Currencies.GetCap(CurrencyID.Stone));
        Assert.True(Component_WUI_BuildMenu.Current.SpendBannerShowing);
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, Currencies.GetCap(CurrencyID.Emblems));
        List<string> withBanners = ScreenTextLayout.Problems(game.Host);
        Assert.True(withBanners.Count == 0, string.Join("\n", withBanners));
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, 400);
        game.Click(Component_WUI_BuildMenu.k_buttonName);
        game.Frames(2);
        Assert.True(Component_WUI_BuildMenu.Current.PanelOpen);
        Assert.False(Component_WUI_BuildMenu.Current.SpendBannerShowing);

        Component_WUI_BuildMenu_Scroll_Item hut = Row("build_hut");
        int price = hut.CurrentCost, coins = Currencies.Emblems, sites = DrawnObject.Buildables.Count, bought = Track.ShopPurchases.Count;
        int history = PurchaseHistoryManager.GetPurchaseCount("Hut_1");
        game.Click(Component_WUI_BuildMenu.k_rowPrefix + "build_hut");
        game.Frame();

        DrawnObject site = Assert.Single(DrawnObject.Buildables.Skip(sites));
        List<string> unreadable = ScreenTextLayout.Problems(game.Host);
        Assert.True(unreadable.Count == 0, string.Join("\n", unreadable));
        float panelTop = PanelTop(game);
        Assert.True(game.ScreenOf(site).Y < panelTop, "the site lands above the menu");
        Assert.Equal(CameraStateID.GlideToFollowTarget, CameraManager.Instance!.State);
        Assert.True(Component_WUI_BuildMenu.Current!.PanelOpen);
        game.Frames(90);
        // Followed into the middle of the view left above the menu.
        Assert.InRange(game.ScreenOf(site).Y, panelTop / 2f - 60f, panelTop / 2f + 60f);
        Assert.Equal(coins - price, Currencies.Emblems);
        Assert.Equal(new Track.ShopPurchase("Hut_1", price, CurrencyID.Emblems), Assert.Single(Track.ShopPurchases.Skip(bought)));
        Assert.Equal(history + 1, PurchaseHistoryManager.GetPurchaseCount("Hut_1"));
        // The hut's own row now asks more: the new site's tent does not count until built, the price stays as the board has it.
        Assert.Equal(Row("build_hut").m_itemDefinition!.GetCurrentCost(), Row("build_hut").CurrentCost);
        ulong guid = site.GUID;

        game.Restart();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        Assert.Equal(coins - price, Currencies.Emblems);
        Assert.Equal("Hut_1", Component_Constructible.Of(DrawnObject.GuidMap[guid])!.m_targetDefinition!.PrefabName);
        Assert.Equal(history + 1, PurchaseHistoryManager.GetPurchaseCount("Hut_1"));

        // In German the row shows its German name; the second purchase counts under the same template.
        // The language lives for the whole process: the tests after this one read English again.
        string language = LanguageManager.CurrentLangaugeCode;
        LanguageManager.CurrentLangaugeCode = "de";
        try
        {
            game.Click(Component_WUI_BuildMenu.k_buttonName);
            game.Frames(2);
            Assert.Equal("Zelt", Row("build_hut").NameText);
            game.Click(Component_WUI_BuildMenu.k_rowPrefix + "build_hut");
            game.Frames(2);
            Assert.Equal(history + 2, PurchaseHistoryManager.GetPurchaseCount("Hut_1"));
            Assert.DoesNotContain(PurchaseHistoryManager.GetPurchasedItemsNames(), n => n is "Zelt" or "Tent");
        }
        finally
        {
            LanguageManager.CurrentLangaugeCode = language;
        }
    }

    [Fact]
    public void A_full_board_refuses_the_site_with_the_not_enough_space_dialog_and_charges_nothing()
    {
        // Coins for a site, set with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, 400);
        while (true)
        {
            try
            {
                CampPlacement.Place(game, "Stone_1_Root");
            }
            catch (InvalidOperationException)
            {
                break;
            }
        }
        game.Frames(2);
        int sites = DrawnObject.Buildables.Count;

        game.Click(Component_WUI_BuildMenu.k_buttonName);
        game.Frames(2);
        game.Click(Component_WUI_BuildMenu.k_rowPrefix + "build_trashcan");
        game.Frames(30);

        Assert.Equal(ScriptLocalization.Get("Script/Dialog_NotEnoughSpace_Title"), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        Assert.Equal(400, Currencies.Emblems);
        Assert.Equal(sites, DrawnObject.Buildables.Count);
        Assert.False(Row("build_trashcan")._purchaseInProgress);
    }

    private static Component_WUI_TimedShopMenu_Scroll_Item Card(int slot) =>
        Component_WUI_TimedShopMenu.Screen!.WUI_MenuItems.Single(r => r.m_itemDefinition!.SlotNumber == slot);

    /// <summary>Buys the card of the tier until it is sold out (gem prices through their confirmation); the prices charged.</summary>
    private static List<int> SellOut(GameDriver game, int slot)
    {
        var paid = new List<int>();
        while (!Card(slot).m_itemDefinition!.SoldOut)
        {
            int before = Track.ShopPurchases.Count;
            game.Click(TimedShopScreen.k_rowPrefix + Card(slot).m_itemDefinition!.TimedShopId);
            game.Frames(30);
            if (game.Read(() => game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == "ConfirmButton" && w.SceneObject.ActiveInHierarchy)))
            {
                game.Click("ConfirmButton");
                game.Until(() => !ModalDialogCounter.AreAnyPopupsShowing, "the confirmation to close", 120);
            }
            paid.Add(Assert.Single(Track.ShopPurchases.Skip(before)).Price);
        }
        return paid;
    }

    [Fact]
    public void The_camps_shop_button_opens_the_timed_shop_whose_tiers_sell_out_at_rising_prices_and_unlock_the_free_mystery()
    {
        // A full coin store, then money for every tier, set with the tester's console.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        // A full coin store shows the shop button's spend banner.
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, Currencies.GetCap(CurrencyID.Emblems));
        Assert.True(Orrowin.levels.hud.InLevel_UIEventHandler.Current!.Obj_EggButtonSpendBannerTransitioner!.ActiveSelf);
        game.SetCurrencyWithDebugConsole(CurrencyID.Emblems, 500);
        game.SetCurrencyWithDebugConsole(CurrencyID.Stone, 500);
        game.SetCurrencyWithDebugConsole(CurrencyID.Premium, 500);
        // The offer comes with the daily quest, on the second visit to the camp.
        Assert.Empty(Component_WUI_TimedShopMenu.smartTimedShopIds);
        game.ToCamp();
        game.UntilInLevel();
        game.Frames(2);
        Assert.Equal([1, 2, 3, 4], Component_WUI_TimedShopMenu.smartTimedShopIds.Select(r => r.SlotNumber));
        Assert.Equal(1, Component_WUI_TimedShopMenu.TimedShopNewItemCount);

        game.Click("HUD_ShopButton");
        game.Frames(2);
        Assert.True(ShopScreens.TimedShopShowing());
        Assert.Equal(0, ShopScreens.TimedShopNewItemCount());
        Assert.Equal(3, Component_WUI_TimedShopMenu.Screen!.WUI_MenuItems.Count);
        Component_WUI_TimedShopMenu_Mystery_Item ticks = Component_WUI_TimedShopMenu.Screen.WUI_MysteryItemUnlockPanel!;
        Assert.Equal(0, ticks.TicksShown);
        List<string> unreadable = ScreenTextLayout.Problems(game.Host);
        Assert.True(unreadable.Count == 0, string.Join("\n", unreadable));
        Assert.Equal("3 left", Card(1).QuantityText);
        Assert.Equal("10", Card(1).CostText);

        int coins = Currencies.Emblems;
        Assert.Equal([10, 15, 20], SellOut(game, 1));
        Assert.Equal(coins - 45, Currencies.Emblems);
        Assert.True(Card(1).SoldOutShowing);
        Assert.Equal(1, ticks.TicksShown);
        string[] offer = Component_WUI_TimedShopMenu.smartTimedShopIds.Select(r => r.TimedShopId).ToArray();

        // The offer and its counts come back after a restart; the shop button opens it again.
        game.Restart();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        Assert.Equal(offer, Component_WUI_TimedShopMenu.smartTimedShopIds.Select(r => r.TimedShopId));
        game.Click("HUD_ShopButton");
        game.Frames(2);
        Assert.True(Card(1).SoldOutShowing);
        Assert.Equal(1, Component_WUI_TimedShopMenu.Screen!.WUI_MysteryItemUnlockPanel!.TicksShown);

        SellOut(game, 2);
        SellOut(game, 3);
        Assert.Null(Component_WUI_TimedShopMenu.Screen.WUI_MysteryItemUnlockPanel);
        Component_WUI_TimedShopMenu_Scroll_Item mystery = Card(4);
        Assert.True(mystery.MysteryLockedShowing);
        int gems = Currencies.Premium;
        game.Click(TimedShopScreen.k_rowPrefix + mystery.m_itemDefinition!.TimedShopId);
        game.Frames(2);
        Assert.False(mystery.MysteryLockedShowing);
        Assert.Equal(ScriptLocalization.Get("Script/FreeExclamation"), mystery.CostText);
        Assert.Equal([0], SellOut(game, 4));
        Assert.Equal(gems, Currencies.Premium);
        Assert.True(mystery.SoldOutShowing);
    }
}
