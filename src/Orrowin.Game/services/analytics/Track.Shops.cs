using Orrowin.economy.wallet;
using Orrowin.foundation.framework;

namespace Orrowin.services.analytics;

/// <summary>
/// The attribution reports of the game. This edition sends none: each report is logged and captured on the game
/// (the newest last) for the developer and the tests.
/// </summary>
public static partial class Track
{
    /// <summary>One purchase of the shops or the build menu: the template bought, its price and currency.</summary>
    public readonly record struct ShopPurchase(string TemplateName, int Price, CurrencyID Currency);

    private sealed class ShopCaptures
    {
        public readonly List<ShopPurchase> Purchases = new();
    }

    /// <summary>The shop and build purchases reported in this game, the newest last.</summary>
    public static IReadOnlyList<ShopPurchase> ShopPurchases => GameContext.Current.Get<ShopCaptures>().Purchases;

    /// <summary>A purchase of the item shop, the timed shop or the build menu.</summary>
    public static void PurchasedStoreOrBuildItem(string templateName, int price, CurrencyID currency)
    {
        foundation.logging.EngineLog.Log("[track] purchased_store_or_build_item " + templateName + " "
            + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency);
        List<ShopPurchase> kept = GameContext.Current.Get<ShopCaptures>().Purchases;
        if (kept.Count >= 100)
        {
            kept.RemoveAt(0);
        }
        kept.Add(new ShopPurchase(templateName, price, currency));
    }
}
