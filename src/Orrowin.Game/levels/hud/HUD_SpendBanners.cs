using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;

namespace Orrowin.levels.hud;

public sealed partial class InLevel_UIEventHandler
{
    public const string k_eggButtonSpendBannerName = "ShopButton_SpendBanner";

    /// <summary>The "spend" ribbon over the shop button (the egg shop's way in), shown when the coin store is full.</summary>
    public SceneObject? Obj_EggButtonSpendBannerTransitioner { get; private set; }

    /// <summary>The "spend" ribbon over the build button, shown when the stone store is full.</summary>
    public static SceneObject? Obj_BuildButtonSpendBannerTransitioner => Component_WUI_BuildMenu.Current?.SpendBannerObject;

    /// <summary>
    /// Shows the spend banner of a full store: coins on the shop button, stone on the build button. Banners are
    /// only shown here; opening the shop that spends the currency hides them.
    /// </summary>
    public void ShowSpendBanner(CurrencyID currency)
    {
        if (currency == CurrencyID.Emblems && UberShopButton is { } shop)
        {
            Obj_EggButtonSpendBannerTransitioner ??= Component_WUI_BuildMenu.SpendBanner(Host, shop.SceneObject, k_eggButtonSpendBannerName);
            Obj_EggButtonSpendBannerTransitioner.SetActive(true);
        }
        else if (currency == CurrencyID.Stone)
        {
            Component_WUI_BuildMenu.Current?.ShowSpendBanner();
        }
    }

    /// <summary>The wallet's spend banners, on the display of the current scene (none without one).</summary>
    public static void ShowSpendBannerOnCurrentHud(CurrencyID currency) => Current?.ShowSpendBanner(currency);

    /// <summary>Hides the shop button's spend banner at once (the egg shop opened).</summary>
    public void HideEggButtonSpendBanner() => Obj_EggButtonSpendBannerTransitioner?.SetActive(false);
}
