using Orrowin.economy.shops;
using Orrowin.foundation.framework;
using Orrowin.levels.hud;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>
    /// The combined shop and the item shop: the shop button's badge is their recount, any shop showing holds the
    /// challenge clock and the object mover, and other screens may close or reopen the combined shop.
    /// </summary>
    private static void InstallShopScreenHooks(GameContext context)
    {
        Component_WUI_ShopMenu.CurrentShopTags = Component_WUI_ShopMenu.LevelShopTags;
        InLevel_UIEventHandler.IsAnyShopShowing = Component_WUI_UberShop.AnyShopShowing;
        InLevel_UIEventHandler.ShopPipCount = Component_WUI_UberShop.CountShopPips;
        ShopScreens.ShowCombinedShop = static () => InLevel_UIEventHandler.Current?.ShowUberShop();
        ShopScreens.CloseCombinedShop = static () => Component_WUI_UberShop.Current?.CloseShopClicked();
        ShopScreens.CombinedShopShowing = static () => Component_WUI_UberShop.Current is { Showing: true };
        // No timed shop until its own group (installed after this one) sets its screen.
        ShopScreens.OpenTimedShop = static () => { };
        ShopScreens.CloseTimedShop = static () => { };
        ShopScreens.TimedShopShowing = static () => false;
        ShopScreens.TimedShopCount = static () => 0;
        ShopScreens.TimedShopNewItemCount = static () => 0;
    }
}
