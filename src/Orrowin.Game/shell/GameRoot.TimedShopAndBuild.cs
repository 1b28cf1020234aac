using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.levels.hud;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The timed shop answers the combined shop's first tab (its screen, its pips and new-item flag), and the
    /// wallet's spend banners show on the heads-up shop and build buttons.
    /// </summary>
    private static void InstallTimedShopAndBuildHooks(GameContext context)
    {
        ShopScreens.OpenTimedShop = Component_WUI_TimedShopMenu.MenuButtonPressed;
        ShopScreens.CloseTimedShop = Component_WUI_TimedShopMenu.HideTimedShopMenu;
        ShopScreens.TimedShopShowing = static () => Component_WUI_TimedShopMenu.Showing;
        ShopScreens.TimedShopCount = static () => Component_WUI_TimedShopMenu.TimedShopCount;
        ShopScreens.TimedShopNewItemCount = static () => Component_WUI_TimedShopMenu.TimedShopNewItemCount;
        Currencies.ShowSpendBanner = InLevel_UIEventHandler.ShowSpendBannerOnCurrentHud;
    }
}
