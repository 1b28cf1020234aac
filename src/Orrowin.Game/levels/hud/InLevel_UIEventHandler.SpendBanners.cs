using Orrowin.economy.wallet;
using Orrowin.Engine;

namespace Orrowin.levels.hud;

// The spend banners of full stores (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The shop button's and the build button's spend banners.</summary>
    public HUD_SpendBanners SpendBanners { get; }

    public const string k_eggButtonSpendBannerName = HUD_SpendBanners.k_eggButtonSpendBannerName;

    /// <summary>The "spend" ribbon over the shop button (the egg shop's way in), shown when the coin store is full.</summary>
    public SceneObject? Obj_EggButtonSpendBannerTransitioner => SpendBanners.Obj_EggButtonSpendBannerTransitioner;

    /// <summary>The "spend" ribbon over the build button, shown when the stone store is full.</summary>
    public static SceneObject? Obj_BuildButtonSpendBannerTransitioner => HUD_SpendBanners.Obj_BuildButtonSpendBannerTransitioner;

    /// <summary>Shows the spend banner of a full store: coins on the shop button, stone on the build button.</summary>
    public void ShowSpendBanner(CurrencyID currency) => SpendBanners.ShowSpendBanner(currency);

    /// <summary>The wallet's spend banners, on the display of the current scene (none without one).</summary>
    public static void ShowSpendBannerOnCurrentHud(CurrencyID currency) => Current?.ShowSpendBanner(currency);

    /// <summary>Hides the shop button's spend banner at once (the egg shop opened).</summary>
    public void HideEggButtonSpendBanner() => SpendBanners.HideEggButtonSpendBanner();
}
