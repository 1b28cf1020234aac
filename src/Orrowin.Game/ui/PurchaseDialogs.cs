/*
 * Runs the two purchase confirmations and the bought-gems notice, from building their widgets to
 * reporting the player's choice. RegisterPurchaseDialogs ties each prefab name to a builder, which
 * adds a controller component and hands it the widgets it drives; InitFromDefinition later fills
 * them from a definition. The confirmations share PurchaseDialogParts for button wiring, body
 * choice, refusal and clean-up, and BuildPurchaseFrame for their layout. They spend nothing
 * themselves but invoke the callbacks the definition brought, and they destroy their object in
 * OnDisable unless PopupManager.Cache holds it.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

/// <summary>
/// The confirmation before spending coins, stone, gems or energy: header, body, the price with its currency
/// icon and an optional focal object. Confirming hands over to the caller's confirmed action, which spends
/// the price; the close box, an outside tap or the back key run the cancelled action. Either runs at most
/// once per showing.
/// </summary>
public sealed class Component_WUI_ModalConfirmPurchase : Component, IModalDialog
{
    public const string k_missingConfirmCallback =
        "A purchase confirmation callback must be passed in to the Purchase Confirmation Modal dialog. Currently, null is being passed.";

    public Component_WUI_UITransition? m_uiTransitioner;
    public UiLabel? m_header;
    public UiLabel? m_body_tall;
    public UiLabel? m_body_short;
    public UiLabel? m_costLabel;
    public UiImage? m_drawnCurrencyIcon;
    public Component_WUI_FocalObject? m_drawnFocalObject;
    public UiButton? m_confirmButton;
    public UiButton? m_closeBox;

    private Action? m_purchaseConfirmedCallback;
    private Action? m_purchaseCancelledCallback;
    private bool m_obscureScreen;
    private CurrencyID m_currencyType;
    private int m_currencyAmount;
    /// <summary>
    /// Outlives a single showing: a cached dialog is filled again, and a second subscription would
    /// run each handler twice per click.
    /// </summary>
    private bool m_bound;
    /// <summary>
    /// Set as soon as the dialog is answered, by confirming or cancelling, and checked by each
    /// handler, so the two callbacks exclude each other.
    /// </summary>
    private bool m_settled;
    private Component_WUI_CloseWithExternalTap? m_hookedTap;

    public CurrencyID CurrencyType => m_currencyType;
    public int CurrencyAmount => m_currencyAmount;
    public bool ObscureScreen => m_obscureScreen;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not ModalConfirmPurchaseDefinition purchase)
        {
            PurchaseDialogParts.Refuse(SceneObject, definition);
            return;
        }
        Bind();
        // Reopens the dialog for an answer. Without this a reused dialog would ignore its buttons
        // after the first showing.
        m_settled = false;
        if (m_header != null)
        {
            m_header.Text = purchase.HeaderText ?? "";
        }
        m_currencyType = purchase.CurrencyType;
        m_currencyAmount = purchase.Cost;
        if (m_costLabel != null)
        {
            // Grouped by thousands the same way under every system language: 12500 reads "12,500".
            m_costLabel.Text = purchase.Cost.ToString("n0", CultureInfo.InvariantCulture);
        }
        m_purchaseConfirmedCallback = purchase.ConfirmCallback;
        m_purchaseCancelledCallback = purchase.CloseCallback;
        m_obscureScreen = purchase.ObscureScreen;

        // With a focal object the body moves to the short field below it; without one the tall
        // field takes that space too.
        bool focal = purchase.FocalObjectDefinition != null;
        PurchaseDialogParts.ShowBody(m_body_short, m_body_tall, focal, purchase.BodyText);
        m_drawnFocalObject?.Show(purchase.FocalObjectDefinition, purchase.ShowRaysForFocalObject);
        // Has to follow Show, because it looks for the tween on the object that is then shown.
        PurchaseDialogParts.StillCreature(m_drawnFocalObject, purchase.FocalObjectDefinition);

        // A gem price stays confirmable: the shortfall is handled on confirmation.
        if (m_confirmButton != null)
        {
            // With a price of 500 coins and 300 held the button is dead; with 500 gems and 300
            // held it can be pressed. The state is worked out once per filling, so
            // ConfirmButtonPressed checks the balance again.
            m_confirmButton.Interactable = m_currencyType == CurrencyID.Premium || Currencies.CanAfford(m_currencyType, m_currencyAmount);
        }
        if (m_drawnCurrencyIcon != null)
        {
            m_drawnCurrencyIcon.Sprite = Currencies.PriceIconSprite(m_currencyType);
        }
        Transition?.Show();
        // The dialog still opens without a confirmed action; confirming then closes it and invokes
        // nothing.
        if (m_purchaseConfirmedCallback == null)
        {
            GuiManager.ErrorMessage(k_missingConfirmCallback);
        }
    }

    /// <summary>
    /// Looked up on first use and then kept. While none is found the search is repeated at each
    /// access, and callers skip the animation through the null-conditional calls.
    /// </summary>
    private Component_WUI_UITransition? Transition => m_uiTransitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();

    protected override void Update()
    {
        // The queue adds the outside-tap close after filling the dialog: its close counts as a cancel.
        Component_WUI_CloseWithExternalTap? tap = SceneObject.GetComponent<Component_WUI_CloseWithExternalTap>();
        // Compares with the component hooked last, so the same one is subscribed to once, though
        // this runs on every update, and a newly added one is picked up.
        if (tap != null && tap != m_hookedTap)
        {
            m_hookedTap = tap;
            tap.OnClose += Event_HiddenWithExternalTap;
        }
    }

    public void ConfirmButtonPressed()
    {
        // Drops a second press while the dialog is hiding, so a double click confirms once. A
        // missing transition does not match the pattern, and then m_settled alone guards.
        if (m_settled || Transition is { IsShowing: false })
        {
            return;
        }
        Transition?.Hide();
        // Checked at the press because the balance may have changed since filling, and a gem price
        // was let through unchecked. For 50 gems with 20 held, the dialog hides, the not-enough
        // message opens and the cancelled action runs; the confirmed action does not.
        if (!Currencies.CanAfford(m_currencyType, m_currencyAmount))
        {
            if (m_currencyType == CurrencyID.Premium)
            {
                Currencies.ShowNotEnoughPremiumCurrency(false, false);
            }
            // Nothing was bought: the caller hears of it as a cancel, so a purchase in progress is let go.
            Cancelled();
            return;
        }
        // Set before the callback, so that a close or tap event raised while it runs finds the
        // dialog answered and does not cancel the purchase as well.
        m_settled = true;
        m_purchaseConfirmedCallback?.Invoke();
    }

    public void CloseBoxPressed()
    {
        if (m_settled)
        {
            return;
        }
        // Hides here because Cancelled only reports; an outside tap reaches Cancelled directly,
        // without this call.
        Transition?.Hide();
        Cancelled();
    }

    /// <summary>
    /// The single way to the cancelled action, used by the close box, an outside tap and a price
    /// that can't be paid. The flag is set before the callback, so a call back into this method
    /// returns at once.
    /// </summary>
    public void Cancelled()
    {
        if (m_settled)
        {
            return;
        }
        m_settled = true;
        m_purchaseCancelledCallback?.Invoke();
    }

    public void Event_HiddenWithExternalTap() => Cancelled();

    /// <summary>
    /// Cleans up and reports nothing: the cancelled action depends on the handlers above. The
    /// starter pack dialog differs, as it runs its close action at this point.
    /// </summary>
    protected override void OnDisable() => PurchaseDialogParts.DestroyUnlessCached(SceneObject);

    private void Bind() => PurchaseDialogParts.BindButtons(ref m_bound, m_confirmButton, ConfirmButtonPressed, m_closeBox, CloseBoxPressed);
}

/// <summary>
/// The confirmation of the starter pack, priced in store money: header, body, the store's price text.
/// Confirming runs the confirmed action once; the window-close action runs once when the dialog goes away,
/// however it was closed.
/// </summary>
public sealed class Component_WUI_ModalConfirmStarterPackPurchase : Component, IModalDialog
{
    public Component_WUI_UITransition? m_uiTransitioner;
    public UiLabel? m_header;
    public UiLabel? m_body_tall;
    public UiLabel? m_body_short;
    public UiLabel? m_costLabel;
    public UiButton? m_confirmButton;
    public UiButton? m_closeBox;

    /// <summary>
    /// This dialog has no settled flag. Each callback is set to null when it is taken, and that
    /// keeps it to one run per filling.
    /// </summary>
    private Action? m_purchaseConfirmedCallback;
    private Action? m_purchaseWindowCloseCallback;
    private bool m_obscureScreen;
    private bool m_bound;

    public bool ObscureScreen => m_obscureScreen;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not ModalConfirmStarterPackDefinition pack)
        {
            PurchaseDialogParts.Refuse(SceneObject, definition);
            return;
        }
        Bind();
        m_purchaseConfirmedCallback = pack.ConfirmCallback;
        m_purchaseWindowCloseCallback = pack.CloseCallback;
        m_obscureScreen = pack.ObscureScreen;
        if (m_header != null)
        {
            m_header.Text = pack.HeaderText ?? "";
        }
        if (m_costLabel != null)
        {
            m_costLabel.Text = pack.LocalizedCost ?? "";
        }
        // The short field is used even without a focal object, because the pack art fills the
        // space above it; the tall field would lie across the art.
        PurchaseDialogParts.ShowBody(m_body_short, m_body_tall, true, pack.BodyText);
        // Must be resolved before the buttons are used, since their handlers read the field itself
        // and hide nothing while it is null.
        m_uiTransitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        if (m_purchaseConfirmedCallback == null)
        {
            GuiManager.ErrorMessage(Component_WUI_ModalConfirmPurchase.k_missingConfirmCallback);
        }
    }

    public void ConfirmButtonPressed()
    {
        if (m_uiTransitioner is { IsShowing: false })
        {
            return;
        }
        m_uiTransitioner?.Hide();
        // Taken and cleared before the call, so a second press, or a press caused by the callback
        // itself, finds null and confirms nothing more.
        Action? confirmed = m_purchaseConfirmedCallback;
        m_purchaseConfirmedCallback = null;
        confirmed?.Invoke();
    }

    /// <summary>
    /// Only starts the hiding; the close action waits for OnDisable. After a confirmed purchase
    /// both actions therefore run, the confirmed one at the press and the close one when the dialog
    /// is disabled.
    /// </summary>
    public void CloseBoxPressed() => m_uiTransitioner?.Hide();

    protected override void OnDisable()
    {
        // Cleared before the call, so being disabled again runs nothing. The destroy comes last,
        // which leaves the dialog's object in place while the callback runs.
        Action? closed = m_purchaseWindowCloseCallback;
        m_purchaseWindowCloseCallback = null;
        closed?.Invoke();
        PurchaseDialogParts.DestroyUnlessCached(SceneObject);
    }

    private void Bind() => PurchaseDialogParts.BindButtons(ref m_bound, m_confirmButton, ConfirmButtonPressed, m_closeBox, CloseBoxPressed);
}

/// <summary>
/// Told after gems were bought: how many, with the pack's icon and its particles. Its button closes it.
/// </summary>
public sealed class Component_WUI_ModalBoughtGems : Component, IModalDialog
{
    public const string k_invalidDefinition = "BoughtGemsPopupDefinition was invoked with invalid definition: ";

    public UiLabel? BodyText;
    public Component_WUI_UITransition? Transitioner;
    public Component_WUI_DrawnObjectIcon? IconContainer;
    public SceneObject? WidgetToCreateParticlesOver;
    public UiButton? m_okButton;
    public PremiumCurrencyPackDefinition? _premiumPackDef;
    private bool m_bound;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // The flag is set only when there is a button, so a dialog filled before its button was
        // assigned is still wired at the next filling.
        if (!m_bound && m_okButton != null)
        {
            m_bound = true;
            m_okButton.Clicked += _ => Event_Hide();
        }
        Transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        // Matches only when the pack is there too. A wrong type and a null pack both end in the
        // error message, and the dialog is shown in either case.
        if (definition is BoughtGemsPopupDefinition { Defintion: { } pack })
        {
            _premiumPackDef = pack;
            if (BodyText != null)
            {
                // The number goes in without grouping: 1200 gems read "1200" here, while a price
                // label would read "1,200".
                BodyText.Text = ScriptLocalization.Get("Script/Dialog_BoughtGems_Body").Replace("{0}", pack.NumberOfGems.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            }
            Orrowin.foundation.logging.EngineLog.Log("Bought gems icon: " + pack.IconPrefab);
            // The length pattern rejects null as well as empty text, so the slot stays without an
            // icon in both cases.
            if (IconContainer != null && pack.IconPrefab is { Length: > 0 } icon)
            {
                objects.DrawnObject.CreateIcon_ForWUI(icon, IconContainer, false);
            }
            if (pack.ParticlesOnGotGemsDialog.Length > 0)
            {
                shell.Globals.CreateParticlesOverUI(pack.ParticlesOnGotGemsDialog, WidgetToCreateParticlesOver, WidgetToCreateParticlesOver);
            }
        }
        else
        {
            GuiManager.ErrorMessage(k_invalidDefinition + definition);
        }
        Transitioner?.Show();
    }

    public void Event_Hide()
    {
        Orrowin.services.analytics.QoAnalyticsHelper.SendUIEvent("BoughtGems", "Hide");
        Transitioner?.Hide();
    }
}

internal static class PurchaseDialogParts
{
    /// <summary>A creature shown as the focal object stands still: its icon's idle tween is switched off.</summary>
    public static void StillCreature(Component_WUI_FocalObject? focal, MatchObjectDefinition? definition)
    {
        // Other definitions stop at the type test. For a creature, a missing focal widget, shown
        // object or tween makes the pattern fail, and nothing happens.
        if (definition is BeingDefinition && focal?.ShownObject?.SceneObject.GetComponent<objects.components.Component_GameObjBaseAnimTween>() is { } tween)
        {
            tween.DisableAnim();
            tween.StopAnim();
        }
    }

    /// <summary>Wires the confirm button and the close box to their handlers, once for the life of the dialog.</summary>
    public static void BindButtons(ref bool bound, UiButton? confirm, Action confirmPressed, UiButton? closeBox, Action closePressed)
    {
        // The flag is passed by reference because it belongs to the controller, whose handlers are
        // being wired. Buttons must be assigned before the first call: the flag is set even if one
        // is null, and that one is not wired later.
        if (bound)
        {
            return;
        }
        bound = true;
        if (confirm != null)
        {
            confirm.Clicked += _ => confirmPressed();
        }
        if (closeBox != null)
        {
            closeBox.Clicked += _ => closePressed();
        }
    }

    /// <summary>The body in the short field (below a focal object) or the tall one; the other is hidden with its card.</summary>
    public static void ShowBody(UiLabel? shortLabel, UiLabel? tallLabel, bool useShort, string? text)
    {
        // Both fields are set on every filling, with opposite flags, so a reused dialog can't keep
        // the body of its last showing in the other field.
        Fill(shortLabel, useShort, text);
        Fill(tallLabel, !useShort, text);
    }

    private static void Fill(UiLabel? label, bool shown, string? text)
    {
        if (label == null)
        {
            return;
        }
        label.Text = shown ? text ?? "" : "";
        // A label object "BodyShort" whose parent is "BodyShortCard" has the whole card switched,
        // background included; any other label is switched alone. Renaming just one of the two
        // would leave an empty card on screen.
        SceneObject part = label.SceneObject.Parent is { } parent && parent.Name == label.SceneObject.Name + "Card" ? parent : label.SceneObject;
        part.SetActive(shown);
    }

    /// <summary>
    /// A definition this dialog cannot show: reported, taken off the queue (left at its head it would be
    /// opened again every frame and hold up every later dialog) and the dialog put away.
    /// </summary>
    public static void Refuse(SceneObject dialog, ModalDialogDefinition definition)
    {
        GuiManager.ErrorMessage(dialog.Name + " cannot show the definition:\n" + definition);
        PopupManager.RemoveFromQueue(definition);
        dialog.SetActive(false);
    }

    /// <summary>A confirmation is built anew for every showing, unless the queue keeps it for reuse.</summary>
    public static void DestroyUnlessCached(SceneObject dialog)
    {
        bool kept = PopupManager.Cache.Values.Contains(dialog);
        // The object may be gone already, for example through a callback that removed it, so
        // Destroy is not called a second time.
        if (!kept && !dialog.IsDestroyed)
        {
            dialog.Destroy();
        }
    }
}

public static partial class DialogTemplates
{
    public static readonly Vector2 k_purchaseDialogSize = new(560f, 460f);

    private static void RegisterPurchaseDialogs()
    {
        // The keys are the constants the definitions pass to their base constructor; a definition
        // with a new name needs its own entry here.
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_ConfirmPurchase, BuildConfirmPurchase);
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_ConfirmStarterPackPurchase, BuildConfirmStarterPack);
        PrefabDB.RegisterResource(BoughtGemsPopupDefinition.k_template, BuildBoughtGems);
    }

    public static readonly Vector2 k_boughtGemsSize = new(520f, 400f);

    private static SceneObject BuildBoughtGems(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_boughtGemsSize;
        SceneObject dialog = DialogPanel(host, parent, BoughtGemsPopupDefinition.k_template, size);
        var controller = dialog.AddComponent<Component_WUI_ModalBoughtGems>();
        UiLabel header = Header(host, dialog, 28f, size.X);
        header.Text = ScriptLocalization.Get("Script/Dialog_BoughtGems_Title");
        var iconSlot = new SceneObject(host, "Icon", dialog);
        // Centred: with a width of 520 the slot runs from 200 to 320. It ends at 194 downwards,
        // just above the body at 206.
        iconSlot.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(size.X / 2f - 60f, 74f, 120f, 120f);
        controller.IconContainer = iconSlot.AddComponent<Component_WUI_DrawnObjectIcon>();
        controller.IconContainer.m_alignToBottom = false;
        // The icon's own slot, so the particles play over the icon.
        controller.WidgetToCreateParticlesOver = iconSlot;
        controller.BodyText = ParchmentBody(host, dialog, "Body", 28f, 206f, size.X - 56f, 90f, 22f);
        UiButton ok = Button(host, dialog, "BlueButton", k_blueButtonColor, (size.X - 200f) / 2f, size.Y - 80f, 200f, 56f);
        ok.Text = ScriptLocalization.Get("Script/Button_Okay");
        controller.m_okButton = ok;
        return dialog;
    }

    private static SceneObject BuildConfirmPurchase(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_purchaseDialogSize;
        SceneObject dialog = DialogPanel(host, parent, PrefabDB.kPrefabName_Modal_ConfirmPurchase, size);
        var controller = dialog.AddComponent<Component_WUI_ModalConfirmPurchase>();
        // Added before the frame so that the body, close box and price button are drawn over the
        // object and its rays; the other order would cover them.
        controller.m_drawnFocalObject = FocalObject(host, dialog, size.X / 2f, 150f, 120f);
        PurchaseFrame frame = BuildPurchaseFrame(host, dialog, size, withCurrencyIcon: true);
        controller.m_header = frame.Header;
        controller.m_body_short = frame.ShortBody;
        controller.m_body_tall = frame.TallBody;
        controller.m_costLabel = frame.Cost;
        controller.m_drawnCurrencyIcon = frame.CurrencyIcon;
        controller.m_confirmButton = frame.Confirm;
        controller.m_closeBox = frame.CloseBox;
        return dialog;
    }

    private static SceneObject BuildConfirmStarterPack(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_purchaseDialogSize;
        SceneObject dialog = DialogPanel(host, parent, PrefabDB.kPrefabName_Modal_ConfirmStarterPackPurchase, size);
        var controller = dialog.AddComponent<Component_WUI_ModalConfirmStarterPackPurchase>();
        // The pack's own art stands where other confirmations show their object.
        var art = new SceneObject(host, "PackArt", dialog).AddComponent(new UiImage { Sprite = PrefabDB.kPrefabName_WUI_Bundle_StarterPackDrawnIcon, RaycastTarget = false });
        // Spans 90 to 210 from the top, which keeps it clear of the short body that starts at 236.
        art.SetRect(size.X / 2f - 60f, 90f, 120f, 120f);
        PurchaseFrame frame = BuildPurchaseFrame(host, dialog, size, withCurrencyIcon: false);
        controller.m_header = frame.Header;
        controller.m_body_short = frame.ShortBody;
        controller.m_body_tall = frame.TallBody;
        controller.m_costLabel = frame.Cost;
        controller.m_confirmButton = frame.Confirm;
        controller.m_closeBox = frame.CloseBox;
        return dialog;
    }

    /// <summary>
    /// Hands the shared widgets back so that each builder can assign them to its own controller
    /// type. CurrencyIcon is null when the frame was built without one, as for a price in store
    /// money.
    /// </summary>
    private readonly record struct PurchaseFrame(UiLabel Header, UiLabel ShortBody, UiLabel TallBody, UiLabel Cost, UiImage? CurrencyIcon, UiButton Confirm, UiButton CloseBox);

    /// <summary>Header, close box, the two body fields and the green price button; drawn over the focal object's rays.</summary>
    private static PurchaseFrame BuildPurchaseFrame(GameHost host, SceneObject dialog, Vector2 size, bool withCurrencyIcon)
    {
        const float pad = 28f, buttonW = 220f, buttonH = 56f;
        float buttonY = size.Y - buttonH - 24f;
        UiLabel header = Header(host, dialog, pad, size.X);
        UiButton closeBox = Button(host, dialog, "CloseBox", k_redButtonColor, size.X - 54f, 12f, 42f, 42f);
        closeBox.Text = "X";
        // Both bodies end 14 above the button. At a height of 460, buttonY is 460 - 56 - 24 = 380,
        // so the short one spans 236 to 366 and the tall one 78 to 366. They overlap, which is why
        // ShowBody leaves only one of them visible.
        UiLabel shortBody = ParchmentBody(host, dialog, "BodyShort", pad, 236f, size.X - 2 * pad, buttonY - 14f - 236f, 20f);
        UiLabel tallBody = ParchmentBody(host, dialog, "BodyTall", pad, 78f, size.X - 2 * pad, buttonY - 14f - 78f, 22f);

        UiButton confirm = Button(host, dialog, "ConfirmButton", k_greenButtonColor, (size.X - buttonW) / 2f, buttonY, buttonW, buttonH);
        UiImage? icon = null;
        float costX = 16f;
        if (withCurrencyIcon)
        {
            icon = new SceneObject(host, "CurrencyIcon", confirm.SceneObject).AddComponent(new UiImage { RaycastTarget = false });
            icon.SetRect(18f, (buttonH - 38f) / 2f, 38f, 38f);
            // Leaves a gap of 6 after the icon, which ends at 18 + 38 = 56. Icon and cost are
            // children of the button, so these positions count from the button's corner.
            costX = 62f;
        }
        var cost = new SceneObject(host, "Cost", confirm.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 26f,
            Color = Color.White,
            Effect = UiLabelEffect.Shadow,
            EffectColor = new Color(0, 0, 0, 140),
        });
        // The width is what the button leaves after the start and a right margin of 16: 220 - 62 -
        // 16 = 142 with an icon, 188 without.
        cost.SetRect(costX, 0f, buttonW - costX - 16f, buttonH);
        return new PurchaseFrame(header, shortBody, tallBody, cost, icon, confirm, closeBox);
    }
}
