/*
 * Carries what a purchase dialog is opened with: texts, price, focal object and callbacks, set in
 * a constructor and read later by the InitFromDefinition of the matching dialog. Each class passes
 * a prefab name to its base, and DialogTemplates.RegisterPurchaseDialogs registers a builder under
 * that same name. Definition type and built dialog must therefore stay paired, because a dialog
 * reports an error when it is handed a definition of another type.
 */
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

// Purchase confirmation definitions as the dialog presets build them; their dialogs are in PurchaseDialogs.cs.

public class ModalConfirmPurchaseDefinition : ModalGeneric1ButtonDefinition
{
    public CurrencyID CurrencyType;
    /// <summary>
    /// The dialog prints this number and passes the same one to Currencies.CanAfford, so the price
    /// shown and the price checked agree.
    /// </summary>
    public int Cost;

    public ModalConfirmPurchaseDefinition(string headerText, string bodyText, CurrencyID currencyType, int cost, bool obscureScreen, bool externalTapClose,
        MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject, Action? eventPlayerConfirmed, Action? eventCancelled)
        : base(PrefabDB.kPrefabName_Modal_ConfirmPurchase)
    {
        SetTexts(headerText, bodyText);
        CurrencyType = currencyType;
        Cost = cost;
        SetObscureScreen(obscureScreen).SetExternalTapClose(externalTapClose);
        SetFocalObject(focalObject, showSpinningRaysForFocalObject);
        SetCallbacks(eventPlayerConfirmed, eventCancelled);
    }
}

public class ModalConfirmStarterPackDefinition : ModalGeneric1ButtonDefinition
{
    /// <summary>
    /// Finished text, shown as it stands. It has no number or currency to test, so this
    /// confirmation makes no affordability check.
    /// </summary>
    public string LocalizedCost;

    public ModalConfirmStarterPackDefinition(string headerText, string bodyText, string localizedCost, bool obscureScreen, bool externalTapClose,
        MatchObjectDefinition? focalObject, bool showSpinningRays, Action? eventConfirmed, Action? eventCancelled)
        : base(PrefabDB.kPrefabName_Modal_ConfirmStarterPackPurchase)
    {
        SetTexts(headerText, bodyText);
        LocalizedCost = localizedCost;
        SetObscureScreen(obscureScreen).SetExternalTapClose(externalTapClose);
        SetFocalObject(focalObject, showSpinningRays);
        SetCallbacks(eventConfirmed, eventCancelled);
    }
}

/// <summary>The bought-gems dialog of a delivered pack; the screen behind stays visible.</summary>
public class BoughtGemsPopupDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalDialogBoughtGems";

    /// <summary>The bought pack.</summary>
    public PremiumCurrencyPackDefinition? Defintion;

    /// <summary>
    /// A null pack is accepted here; the dialog then reports an invalid definition when it is
    /// filled.
    /// </summary>
    public BoughtGemsPopupDefinition(PremiumCurrencyPackDefinition? pack) : base(k_template)
    {
        Defintion = pack;
        SetObscureScreen(false);
    }
}
