using System.Globalization;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.economy.shops;

/// <summary>
/// The offer of one premium land of the camp for store money: its preview, price, description and discount.
/// The purchase goes to the store; what a bought land brings (its flag, its goal, the fog clearing) is the
/// delivery's. A land the player owns is not offered.
/// </summary>
public sealed class Component_WUI_PremiumLand : Component
{
    public const string k_landPrefix = "premium_land_";
    public const string k_unknownLand = "Premium land Id unknown: ";
    public const string k_noPack = "找不到对应岛屿的内购信息";

    public UiButton? PurchaseButton;
    public UiLabel? PriceText;
    public UiImage? LandPreview;
    public UiLabel? PremiumLandDescription;
    public UiLabel? DiscountPercentageLabel;
    public UiLabel? Title;
    public string premiumLandId = "";

    /// <summary>A land's store pack, preview sprite and entry of the build's land information.</summary>
    public readonly record struct LandData(PremiumCurrencyPackDefinition? Pack, string PreviewSprite, int InfoIndex);

    /// <summary>The data of a land id; none for an id that names no land.</summary>
    public static LandData? DataOf(string landId)
    {
        switch (landId)
        {
            case "premium_land":
                return new LandData(PremiumCurrencyPackDefinition.GetPremiumLandDefinition(), "Premium Land 1", 0);
            case "premium_land_2":
                return new LandData(PremiumCurrencyPackDefinition.GetPremiumLand2Definition(), "Premium Land 2", 1);
            case "premium_land_3":
                return new LandData(PremiumCurrencyPackDefinition.GetPremiumLand3Definition(), "Premium_Land_3", 2);
        }
        if (!landId.StartsWith(k_landPrefix, StringComparison.Ordinal))
        {
            return null;
        }
        string suffix = landId[k_landPrefix.Length..];
        if (!int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            return null;
        }
        return new LandData(PremiumCurrencyPackDefinition.GetPremiumLandAdd(suffix), "Premium_Land_" + suffix, n - 1);
    }

    /// <summary>Whether the player owns the land already.</summary>
    public static bool Owned(string landId) => landId switch
    {
        "premium_land" => ShopSaveManager.DidPurchasePremiumLand,
        "premium_land_2" => ShopSaveManager.DidPurchasePremiumLand2,
        "premium_land_3" => ShopSaveManager.DidPurchasePremiumLand3,
        "premium_land_4" => ShopSaveManager.DidPurchasePremiumLand4,
        "premium_land_5" => ShopSaveManager.DidPurchasePremiumLand5,
        "premium_land_6" => ShopSaveManager.DidPurchasePremiumLand6,
        "premium_land_7" => ShopSaveManager.DidPurchasePremiumLand7,
        _ => false,
    };

    public bool Showing => SceneObject.ActiveSelf;

    /// <summary>
    /// Shows the offer of a land; its purchase is enabled once the land's goal is met. An id that names no land
    /// (or no entry of the land information) is logged and shows nothing; an owned land is not offered.
    /// Answers whether the panel shows.
    /// </summary>
    public bool ShowForPremiumLandId(string landId, bool isGoalComplete)
    {
        premiumLandId = landId;
        IReadOnlyList<(int X, int Y)> info = GlobalDefine.Current.LandInfo;
        if (DataOf(landId) is not { } data || data.InfoIndex >= info.Count)
        {
            EngineLog.Log(k_unknownLand + landId);
            return false;
        }
        if (Owned(landId))
        {
            EngineLog.Log("[PremiumLand] " + landId + " is owned already; it is not offered again.");
            return false;
        }
        (int x, int y) = info[data.InfoIndex];
        SetText(PriceText, data.Pack?.LocalizedCost ?? "");
        SetText(Title, ScriptLocalization.Get(data.Pack is { ItemName.Length: > 0 } pack ? pack.ItemName : "Store/Pack_PremiumLand"));
        if (LandPreview != null)
        {
            LandPreview.Sprite = data.PreviewSprite;
        }
        SceneObject.SetActive(true);
        if (PurchaseButton != null)
        {
            PurchaseButton.Interactable = isGoalComplete;
        }
        string description = ScriptLocalization.Get(isGoalComplete ? "Script/PremiumLand_Description" : "Script/PremiumLand_Description_Locked");
        SetText(PremiumLandDescription, description.Replace("{0}", x.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        SetText(DiscountPercentageLabel, "-" + y.ToString(CultureInfo.InvariantCulture) + "%");
        return true;
    }

    /// <summary>Buys the shown land's pack at the store; the panel hides either way.</summary>
    public void Event_PurchaseButtonPressed()
    {
        if (PurchaseButton is { Interactable: false })
        {
            return;
        }
        PremiumCurrencyPackDefinition? pack = DataOf(premiumLandId)?.Pack;
        if (pack == null)
        {
            EngineLog.Log(k_noPack + premiumLandId);
        }
        else if (Owned(premiumLandId))
        {
            EngineLog.Log("[PremiumLand] " + premiumLandId + " is owned already; it is not bought again.");
        }
        else
        {
            Billing.TryMakePurchase(pack);
        }
        Hide();
    }

    public void Event_HidePressed()
    {
        levels.hud.HudSound.Play("SFX_Bundle_PageFlipSound");
        Hide();
    }

    public void Hide() => SceneObject.SetActive(false);

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
