using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.economy.shops;

/// <summary>
/// The purchase steps every shop row shares (the item shop's entries, the build menu's rows, the timed shop's cards):
/// starting a purchase once the row's own checks have passed, and confirming a gem price. Each row keeps its own
/// in-progress flag and its <c>TryConfirmPurchase</c>, <c>CompletePurchase</c> and <c>ResetPurchaseInProgressFlag</c>;
/// what a completed purchase makes differs from shop to shop and stays with the row.
/// </summary>
public static class ShopPurchaseSteps
{
    public const string k_confirmHeaderTerm = "Script/Dialog_ConfirmPurchase_Header";
    public const string k_confirmBodyTerm = "Script/Dialog_ConfirmPurchase_Body";

    /// <summary>
    /// A press on a row that may be bought: the funnel's "itemClicked"; a gem price the wallet cannot pay shows the
    /// not-enough-gems notice (the combined shop opening afterwards) and reports "fail"; otherwise the purchase is
    /// in progress, and a gem price goes to <paramref name="confirm"/>, any other to <paramref name="complete"/>.
    /// </summary>
    public static void Press(CurrencyID currency, int cost, Action<string> funnel, ref bool inProgress, Action confirm, Action complete)
    {
        funnel("itemClicked");
        if (currency == CurrencyID.Premium && !Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            funnel("fail");
            return;
        }
        inProgress = true;
        if (currency == CurrencyID.Premium)
        {
            confirm();
        }
        else
        {
            complete();
        }
    }

    /// <summary>
    /// The purchase confirmation stacked over the open dialog: <paramref name="bodyTerm"/> with "{NAME}" replaced by
    /// <paramref name="name"/>, the price in its currency, the screen obscured and the object turning in rays;
    /// confirming completes the purchase, cancelling clears the row's in-progress flag.
    /// </summary>
    public static void Confirm(string bodyTerm, string name, CurrencyID currency, int cost, MatchObjectDefinition? shown,
        Action complete, Action cancel)
    {
        string body = ScriptLocalization.Get(bodyTerm).Replace("{NAME}", name, StringComparison.Ordinal);
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get(k_confirmHeaderTerm), body,
            currency, cost, true, shown, true, complete, cancel), PopupAdditionMode.STACK);
    }
}
