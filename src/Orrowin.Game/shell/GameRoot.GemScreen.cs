using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The gem pack screen: where the not-enough-gems dialog leads.</summary>
    private static void InstallGemScreenHooks(GameContext context)
    {
        // Currencies: short of gems anywhere, the not-enough-gems dialog opens the gem pack screen.
        Currencies.OpenGemPackScreen = Component_WUI_PremiumCurrencyMenu.TriggerMenu;
        // Component_WUI_PremiumCurrencyMenu: the gem screen swaps with the combined shop, and back.
        Component_WUI_PremiumCurrencyMenu.UberShopShowing = static () => ShopScreens.CombinedShopShowing();
        Component_WUI_PremiumCurrencyMenu.CloseUberShop = static () => ShopScreens.CloseCombinedShop();
        Component_WUI_PremiumCurrencyMenu.ShowUberShop = static () => ShopScreens.ShowCombinedShop();
        // Component_WUI_PremiumMenuScrollItem: the daily pass asks for confirmation before it goes to the store.
        Component_WUI_PremiumMenuScrollItem.ShowDailyPassConfirm = Component_WUI_ModalDailyPassConfirm.ShowForSubscription;
        // ProductDeliverManager: bought gems are told in the gem pack screen's own dialog.
        ProductDeliverManager.ShowBoughtGemsDialog = static pack => Orrowin.foundation.presentation.PopupManager.Show(new Orrowin.ui.BoughtGemsPopupDefinition(pack), Orrowin.foundation.presentation.PopupAdditionMode.STACK);
    }
}
