/*
 * Checks the screens that sell gems and premium land, on the host and device that the base class
 * provides. A test registers packs, opens a screen, lets time pass with Run so that the screen can
 * build and settle, and then reads its rows, labels and buttons. Packs, purchases, the daily pass
 * and the no-purchase switch are static state that a screen looks at when it opens or while it
 * runs, so it matters whether they are set before or after opening.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.economy.shops;

/// <summary>The gem pack screen's rows, the gem bar's button, the bought-gems dialog and the premium land's offer.</summary>
public sealed class GemPackScreenTests : Orrowin.Game.Tests.ui.DialogTestBase
{
    /// <summary>
    /// Registers a pack in both the list and the map, so it can be found by either. The defaults
    /// describe a gem pack that can be sold here: the product id starts with orrowin., it is a
    /// currency pack, and it has no limit and no pass days.
    /// </summary>
    private static PremiumCurrencyPackDefinition Pack(string id, float cost, int gems, bool limit = false, int days = 0, string store = "orrowin.", bool currency = true,
        string stamp = "", params PackBundleItem[] items)
    {
        var pack = new PremiumCurrencyPackDefinition
        {
            EngineID = id,
            SaveID = id,
            GooglePlayProductID = store + id,
            Cost = cost,
            NumberOfGems = gems,
            LimitToOne = limit,
            SubscriptionDays = days,
            IsCurrencyPack = currency,
            ValueStampText = stamp,
            BundleItems = items.ToList(),
        };
        // The row shows this text, while the sort goes by Cost. The invariant culture keeps the
        // decimal point the same on any machine.
        pack.SetLocalizedNameAndCost("$" + cost.ToString(CultureInfo.InvariantCulture), id);
        PremiumCurrencyPackDefinition.Definitions.Add(pack);
        PremiumCurrencyPackDefinition.DefinitionMap[id] = pack;
        return pack;
    }

    private static List<string> Rows() => Component_WUI_PremiumCurrencyMenu.WUI_MenuItems.Select(r => r.m_packDefinition!.EngineID).ToList();

    /// <summary>
    /// Fails when the id has no row or more than one.
    /// </summary>
    private static Component_WUI_PremiumMenuScrollItem Row(string id) => Component_WUI_PremiumCurrencyMenu.WUI_MenuItems.Single(r => r.m_packDefinition!.EngineID == id);

    private void Open()
    {
        // Goes past the check for a ready store that TriggerMenu makes.
        Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(false);
        Run(0.3);
    }

    /// <summary>
    /// Hides the screen without destroying it, so its rows live on and the next Open updates them
    /// instead of building new ones.
    /// </summary>
    private void Close()
    {
        Component_WUI_PremiumCurrencyMenu.HideMenuViaCloseButton();
        Run(0.3);
    }

    [Fact]
    public void Rows_put_the_pass_first_then_cost_down_unlimited_first_more_gems_first_and_leave_out_what_cannot_be_sold_here()
    {
        Pack("small", 0.99f, 80);
        Pack("once_big", 9.99f, 1500, limit: true);
        Pack("big_less", 9.99f, 1200);
        Pack("big_more", 9.99f, 1500);
        Pack("pass", 4.99f, 30, days: 30);
        // This pack has a product id without the orrowin. prefix, the next is no currency pack,
        // and the last is limited and already bought; none of the three may get a row.
        Pack("other_store", 19.99f, 5000, store: "elsewhere.");
        Pack("land", 29.99f, 0, limit: true, currency: false);
        PremiumCurrencyPackDefinition bought = Pack("once_bought", 2.99f, 300, limit: true);
        ShopSaveManager.HardCoinPurchaseMade(bought);

        Open();
        Assert.True(Component_WUI_PremiumCurrencyMenu.IsShowing);
        // The pass leads although it costs less than the 9.99 packs. Among those, once_big comes
        // last in spite of having as many gems as big_more, because the limit is compared before
        // the gem count.
        Assert.Equal(["pass", "big_more", "big_less", "once_big", "small"], Rows());

        // A running pass leaves the pass out of rows built in a later scene (the scene's screen goes with it).
        Close();
        // Destroying the screen forces a rebuild; merely reopening it would keep the pass row and
        // show it as sold out.
        Component_WUI_PremiumCurrencyMenu.s_menu!.SceneObject.Destroy();
        Run(0.1);
        Assert.Empty(Component_WUI_PremiumCurrencyMenu.WUI_MenuItems);
        DailyPass.Instance = new DailyPass { DaysLeftToCollect = 30 };
        Open();
        Assert.Equal(["big_more", "big_less", "once_big", "small"], Rows());
    }

    [Fact]
    public void A_row_reads_grouped_gems_when_built_plain_ones_when_reopened_and_a_pack_bought_meanwhile_turns_sold_out()
    {
        PremiumCurrencyPackDefinition once = Pack("once", 9.99f, 1500, limit: true, stamp: "2");
        Pack("pass", 4.99f, 1200, days: 30);
        Open();
        string days = ScriptLocalization.Get("Script/Days");
        // A newly built row groups the thousands, and a pass shows its days times its gem count.
        Assert.Equal(("+1,500", "30 " + days + " x 1,200"), (Row("once").AmountText, Row("pass").AmountText));
        Assert.Equal("$9.99", Row("once").m_cost!.Text);
        Assert.Equal(ScriptLocalization.Get("Script/ValueMultiple").Replace("{0}", "2", StringComparison.Ordinal), Row("once").m_valueLabel!.Text);
        Assert.True(Row("once").ValueStampShown);
        Assert.True(Row("once").m_starEmblem!.ActiveSelf);
        Assert.Equal(Component_WUI_PremiumMenuScrollItem.k_colorDarkPurple, Row("once").m_button!.Color);

        Close();
        // Bought while the screen is hidden, so the change has to be picked up on reopening.
        ShopSaveManager.HardCoinPurchaseMade(once);
        DailyPass.Instance = new DailyPass { DaysLeftToCollect = 30 };
        Open();
        // Reopening writes the amounts again without the comma: +1,500 becomes +1500 and 1,200
        // becomes 1200.
        Assert.Equal(("+1500", "30 " + days + " x 1200"), (Row("once").AmountText, Row("pass").AmountText));
        // Unlike in a rebuilt screen, the bought pack and the running pass keep their rows, with
        // the button disabled.
        foreach (string id in new[] { "once", "pass" })
        {
            Assert.True(Row(id).SoldOut);
            Assert.False(Row(id).m_button!.Interactable);
        }
        Assert.False(Row("once").ValueStampShown);
    }

    [Fact]
    public void Bonus_items_fill_their_slots_in_order_skipping_unknown_templates_and_clear_the_rest()
    {
        // The test registers these two templates and leaves No_Such_Thing out on purpose.
        MatchObjectDefinition.Definitions["Egg_Test"] = new MatchObjectDefinition { PrefabName = "Egg_Test" };
        MatchObjectDefinition.Definitions["Chest_Test"] = new MatchObjectDefinition { PrefabName = "Chest_Test" };
        Pack("bundle", 9.99f, 500, items:
        [
            new PackBundleItem("Egg_Test", PackBundleItem.k_IN_GAME_ITEM, 2),
            new PackBundleItem("No_Such_Thing", PackBundleItem.k_IN_GAME_ITEM, 4),
            new PackBundleItem("Chest_Test", PackBundleItem.k_IN_GAME_ITEM, 1),
        ]);
        Open();
        Component_WUI_PremiumMenuScrollItem row = Row("bundle");
        // The first label reads x2, an amount of 1 writes no count, and the third slot has nothing
        // to show.
        Assert.Equal([" x2", "", ""], row.names.Select(l => l.Text));
        // Chest_Test is third in the pack but takes the second icon, so the unknown item leaves no
        // gap.
        Assert.Equal(["Egg_Test", "Chest_Test"], row.drawnObjectIcons.Take(2).Select(i => i.PrefabNameOfDrawnObject));
        // The parent of an icon is switched off when its slot holds nothing.
        Assert.Equal([true, true, false], row.drawnObjectIcons.Select(i => i.SceneObject.Parent!.ActiveSelf));
        // A pack without a stamp text shows none.
        Assert.False(row.ValueStampShown);
    }

    [Fact]
    public void Opened_from_the_combined_shop_it_takes_the_shops_place_and_its_close_button_brings_the_shop_back()
    {
        Pack("small", 0.99f, 80);
        var calls = new List<string>();
        bool shopShowing = true;
        Component_WUI_PremiumCurrencyMenu.UberShopShowing = () => shopShowing;
        // Closing turns shopShowing false, so the gem screen has to remember by itself that there
        // is a shop to bring back.
        Component_WUI_PremiumCurrencyMenu.CloseUberShop = () => { calls.Add("close shop"); shopShowing = false; };
        Component_WUI_PremiumCurrencyMenu.ShowUberShop = () => calls.Add("show shop");

        Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(true);
        Run(0.3);
        Assert.Equal(["close shop"], calls);
        Assert.Equal(ShopScreens.k_pageSize, Component_WUI_PremiumCurrencyMenu.s_menu!.m_panel!.Size);
        Close();
        Assert.Equal(["close shop", "show shop"], calls);
        Assert.False(Component_WUI_PremiumCurrencyMenu.IsShowing);

        // On its own, the back key closes it without a shop to bring back.
        Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(false);
        Run(0.3);
        m_device.Tap(Orrowin.Engine.Input.KeyCode.Escape);
        Run(0.3);
        Assert.False(Component_WUI_PremiumCurrencyMenu.IsShowing);
        // No new call was added: the return to the shop from the first opening must not carry over
        // to this one.
        Assert.Equal(["close shop", "show shop"], calls);
    }

    [Fact]
    public void Without_a_ready_store_the_screen_stays_closed()
    {
        Pack("small", 0.99f, 80);
        // TriggerMenu looks at the store first. Nothing here makes a store ready, so not even a
        // row is built.
        Component_WUI_PremiumCurrencyMenu.TriggerMenu(false, false);
        Run(0.3);
        Assert.False(Component_WUI_PremiumCurrencyMenu.IsShowing);
        Assert.Empty(Component_WUI_PremiumCurrencyMenu.WUI_MenuItems);
    }

    [Fact]
    public void The_gem_bar_button_wears_a_lock_in_no_purchase_mode_and_then_tells_the_player_purchases_are_off()
    {
        var canvas = new SceneObject(m_host, "Bars");
        canvas.AddComponent(new UiCanvas { SortOrder = 6 });
        var bar = new SceneObject(m_host, "Bar", canvas);
        // The button needs a place on the screen, since the test later taps the centre of its
        // rectangle.
        bar.AddComponent<UiRect>().SetRect(400f, 300f, 190f, 40f);
        Component_WUI_PremiumPurchaseButton button = Component_WUI_PremiumPurchaseButton.AttachTo(bar);
        Run(0.1);
        Assert.False(button.LockShown);

        // Written in full because inside this namespace the bare name Game means the namespace
        // Orrowin.Game.
        Orrowin.shell.Game.NoPurchaseModeOn = true;
        // No call tells the button about the switch; it notices the change while time runs.
        Run(0.1);
        Assert.True(button.LockShown);
        // The lock does not block the tap: the button still takes it and answers with the dialog.
        Tap(button.m_button!.ScreenRect.Center);
        Run(0.3);
        Assert.Equal(ScriptLocalization.Script.Dialog_PurchaseFail_NoPurchaseMode_Title, Dialog!.FindChild("Header")!.GetComponent<UiLabel>()!.Text);

        Orrowin.shell.Game.NoPurchaseModeOn = false;
        Run(0.1);
        Assert.False(button.LockShown);
    }

    [Fact]
    public void The_bought_gems_dialog_names_the_plain_gem_count_and_a_wrong_definition_is_reported_but_still_shows()
    {
        PremiumCurrencyPackDefinition pack = Pack("big", 9.99f, 1500);
        PopupManager.Show(new BoughtGemsPopupDefinition(pack), PopupAdditionMode.STACK);
        Run(0.3);
        Assert.Equal(BoughtGemsPopupDefinition.k_template, Dialog!.Name);
        // The count reads 1500 without grouping, unlike the +1,500 of a newly built row.
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_BoughtGems_Body").Replace("{0}", "1500", StringComparison.Ordinal),
            Dialog.FindChild("BodyCard")!.FindChild("Body")!.GetComponent<UiLabel>()!.Text);
        Tap(Dialog.FindChild("BlueButton")!.GetComponent<UiButton>()!.ScreenRect.Center);
        // The first dialog has to be gone before the second goes up, or the later check of the
        // name could be met by the old one.
        Run(0.4);
        Assert.Null(Dialog);

        // Uses the same template with a plain dialog definition that carries no pack; the dialog
        // logs this and shows anyway.
        PopupManager.Show(ModalDialogDefinition.Create(BoughtGemsPopupDefinition.k_template), PopupAdditionMode.STACK);
        Run(0.3);
        Assert.Equal(BoughtGemsPopupDefinition.k_template, Dialog!.Name);
        Assert.Contains(m_engineLog, l => l.Text.Contains(Component_WUI_ModalBoughtGems.k_invalidDefinition, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the panel together with the child nodes its fields point to, and hands out the parts
    /// whose content a test reads.
    /// </summary>
    private Component_WUI_PremiumLand LandPanel(out UiLabel description, out UiLabel discount, out UiImage preview, out UiButton buy)
    {
        var node = new SceneObject(m_host, "Land");
        node.AddComponent<UiRect>();
        Component_WUI_PremiumLand panel = node.AddComponent<Component_WUI_PremiumLand>();
        panel.PremiumLandDescription = description = new SceneObject(m_host, "Description", node).AddComponent<UiLabel>();
        panel.DiscountPercentageLabel = discount = new SceneObject(m_host, "Discount", node).AddComponent<UiLabel>();
        panel.LandPreview = preview = new SceneObject(m_host, "Preview", node).AddComponent<UiImage>();
        panel.PurchaseButton = buy = new SceneObject(m_host, "Buy", node).AddComponent<UiButton>();
        panel.PriceText = new SceneObject(m_host, "Price", node).AddComponent<UiLabel>();
        // Starts hidden, so a panel that is showing later was opened by ShowForPremiumLandId.
        node.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The number after premium_land_ counts from 1 and picks the entry one below it, so 3 reads
    /// entry 2. An id without a number means land 1, whose sprite name has blanks instead of
    /// underscores. The last three ids name no land, and their entry of -1 is not read because the
    /// test returns before that.
    /// </summary>
    [Theory]
    [InlineData("premium_land", true, "Premium Land 1", 0)]
    [InlineData("premium_land_3", true, "Premium_Land_3", 2)]
    [InlineData("premium_land_5", false, "Premium_Land_5", 4)]
    [InlineData("premium_land_9", false, "Premium_Land_9", 8)]
    [InlineData("premium_land_0", true, null, -1)]
    [InlineData("premium_land_x", true, null, -1)]
    [InlineData("premium_land_12", true, null, -1)]
    public void The_land_offer_reads_its_entry_of_the_land_information_and_refuses_ids_that_name_no_land(string id, bool complete, string? sprite, int entry)
    {
        GlobalDefine.Current = new GlobalDefine();
        Component_WUI_PremiumLand panel = LandPanel(out UiLabel description, out UiLabel discount, out UiImage preview, out UiButton buy);
        bool shown = panel.ShowForPremiumLandId(id, complete);
        Assert.Equal(sprite != null, shown);
        Assert.Equal(shown, panel.Showing);
        if (!shown)
        {
            // The log names the refused id after the fixed message.
            Assert.Contains(m_engineLog, l => l.Text == Component_WUI_PremiumLand.k_unknownLand + id);
            return;
        }
        (int x, int y) = GlobalDefine.Current.LandInfo[entry];
        string term = complete ? "Script/PremiumLand_Description" : "Script/PremiumLand_Description_Locked";
        Assert.Equal(ScriptLocalization.Get(term).Replace("{0}", x.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), description.Text);
        // The second number of the entry is the discount; the first one fills the description
        // above.
        Assert.Equal("-" + y.ToString(CultureInfo.InvariantCulture) + "%", discount.Text);
        Assert.Equal(sprite, preview.Sprite);
        // A land that is not complete is still shown, but with the locked text and a disabled
        // button.
        Assert.Equal(complete, buy.Interactable);
    }

    [Fact]
    public void An_owned_land_is_not_offered_and_its_purchase_leaves_flags_and_fog_to_the_delivery()
    {
        GlobalDefine.Current = new GlobalDefine();
        Pack("premium_land", 2.99f, 0, limit: true, currency: false);
        Component_WUI_PremiumLand panel = LandPanel(out _, out _, out _, out _);
        Assert.True(panel.ShowForPremiumLandId("premium_land", true));
        // The press closes the panel and leaves the ownership flag false, since setting it belongs
        // to the delivery.
        panel.Event_PurchaseButtonPressed();
        Assert.False(panel.Showing);
        Assert.False(ShopSaveManager.DidPurchasePremiumLand);

        // Set by hand in place of a delivery; the same id that was offered above is now refused.
        ShopSaveManager.DidPurchasePremiumLand = true;
        Assert.False(panel.ShowForPremiumLandId("premium_land", true));
        Assert.False(panel.Showing);
    }
}
