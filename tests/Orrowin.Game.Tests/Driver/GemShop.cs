using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Gems bought as a player buys them, from the stand-in store: the gem bar's "+", a pack's buy button on the gem
/// pack screen, then the store sheet's choice.
/// </summary>
internal static class GemShop
{
    public static void UntilStoreReady(GameDriver game) =>
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);

    /// <summary>The gem bar's "+": the gem pack screen opens with its rows.</summary>
    public static void OpenScreen(GameDriver game)
    {
        game.Click(Component_WUI_PremiumPurchaseButton.k_buttonName);
        game.Until(() => Component_WUI_PremiumCurrencyMenu.IsShowing, "the gem pack screen");
        game.Frames(20);
    }

    public static List<Component_WUI_PremiumMenuScrollItem> Rows(GameDriver game) => game.Read(() => Component_WUI_PremiumCurrencyMenu.WUI_MenuItems.ToList());

    public static Component_WUI_PremiumMenuScrollItem Row(GameDriver game, string packId) =>
        Rows(game).Single(r => r.m_packDefinition!.EngineID == packId);

    /// <summary>Scrolls the screen's list with the wheel until the pack's buy button shows whole, then presses it.</summary>
    public static void PressRow(GameDriver game, string packId)
    {
        UiButton button = Row(game, packId).m_button!;
        UiScrollView scroll = game.Read(() => Component_WUI_PremiumCurrencyMenu.s_menu!.s_grid!.Parent!.GetComponent<UiScrollView>()!);
        for (int i = 0; i < 40 && !game.Read(() => Inside(scroll.ScreenRect, button.ScreenRect)); i++)
        {
            using (game.Enter())
            {
                game.Input.Move(scroll.ScreenRect.Center.X, scroll.ScreenRect.Center.Y);
            }
            game.Wheel(game.Read(() => button.ScreenRect.Y < scroll.ScreenRect.Y) ? 1f : -1f);
        }
        Assert.True(game.Read(() => Inside(scroll.ScreenRect, button.ScreenRect)), "the buy button of " + packId + " never scrolled into view");
        game.Tap(game.Read(() => button.ScreenRect.Center));
    }

    private static bool Inside(Orrowin.Engine.Rect outer, Orrowin.Engine.Rect inner) =>
        inner.Y >= outer.Y && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>The gem bar's "+", then the pack's button.</summary>
    public static void Press(GameDriver game, string packId)
    {
        OpenScreen(game);
        PressRow(game, packId);
    }

    /// <summary>A choice on the store sheet once it is up.</summary>
    public static void Choose(GameDriver game, string choice)
    {
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + choice);
    }

    /// <summary>Waits for the bought-gems dialog with the pack's gems, then closes it with its button.</summary>
    public static void CloseBoughtGems(GameDriver game, int gems)
    {
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition) is Orrowin.ui.BoughtGemsPopupDefinition, "the bought-gems dialog", 30);
        game.Frames(30);
        Orrowin.ui.Component_WUI_ModalBoughtGems dialog = game.Read(() => game.Host.FindFirst<Orrowin.ui.Component_WUI_ModalBoughtGems>())!;
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_BoughtGems_Body").Replace("{0}", gems.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
            game.Read(() => dialog.BodyText!.Text));
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the bought-gems dialog closed");
    }

    /// <summary>
    /// A gem pack bought and approved at the store: its gems are in the wallet, its dialog closed and the purchase
    /// confirmed to the store before this returns.
    /// </summary>
    public static void Buy(GameDriver game, StoreStandIn store, string packId)
    {
        UntilStoreReady(game);
        int confirmed = store.Ledger.Count(e => e.Confirmed);
        int gems = game.Read(() => PremiumCurrencyPackDefinition.GetBundlePackDefinition(packId)!.NumberOfGems);
        Press(game, packId);
        Choose(game, StoreSheet.k_approve);
        CloseBoughtGems(game, gems);
        game.UntilWithThreads(() => store.Ledger.Count(e => e.Confirmed) == confirmed + 1, "the purchase of " + packId + " confirmed", 30);
        game.Frames(2);
    }
}
