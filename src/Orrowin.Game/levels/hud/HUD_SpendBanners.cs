using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;

namespace Orrowin.levels.hud;

/// <summary>The "spend" ribbons of full stores: over the shop button for coins, over the build button for stone.</summary>
public sealed class HUD_SpendBanners
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_SpendBanners(InLevel_UIEventHandler hud) => m_hud = hud;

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
        if (currency == CurrencyID.Emblems && m_hud.UberShopButton is { } shop)
        {
            Obj_EggButtonSpendBannerTransitioner ??= Component_WUI_BuildMenu.SpendBanner(m_hud.Host, shop.SceneObject, k_eggButtonSpendBannerName);
            Obj_EggButtonSpendBannerTransitioner.SetActive(true);
        }
        else if (currency == CurrencyID.Stone)
        {
            Component_WUI_BuildMenu.Current?.ShowSpendBanner();
        }
    }

    /// <summary>Hides the shop button's spend banner at once (the egg shop opened).</summary>
    public void HideEggButtonSpendBanner() => Obj_EggButtonSpendBannerTransitioner?.SetActive(false);
}
