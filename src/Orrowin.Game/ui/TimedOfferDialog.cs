using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops.events;

namespace Orrowin.ui;

/// <summary>
/// "ModalTimedOffer": a timed store offer of the live event, a server bundle or a gift pack. It lists the objects
/// with their counts, shows the discount, the store price on its button and the time left (refreshed each
/// second; a bundle that ended reads 0 seconds and the dialog stays, the event's offer closes once its event is
/// no longer live). The button buys: a gift pack through its offer, a server bundle or the event's offer
/// through its store pack, the bundle or offer kept first so the delivery gives what the player saw. An object
/// this version does not know blocks the purchase with the update message.
/// </summary>
public sealed class Component_WUI_ModalEventTimedOffer : Component_WUI_ModalDialog1ButtonPlain
{
    public const string k_titleTerm = "Script/ServerOffer_Title";
    public const string k_timeLeftTerm = "Script/ServerOffer_TimeLeft";
    public const string k_itemLineTerm = "Script/ServerOffer_Item";
    public const string k_eventTitleTerm = "Script/TimedOffer_Title";
    public const string k_eventDiscount = "45%";
    public const string k_eventCurrencyNameTerm = "Object/EventPoint_1_Plural";
    public const string k_softCurrencyNameTerm = "Object/MagicCoin_1_Plural";

    public UiLabel? TimeLeft;
    public UiLabel? DiscountLabel;
    public UiLabel? PriceLabel;

    public string offerKey = "";
    public bool invalid;
    public bool isServerReward;
    public bool isGiftPack;
    public GiftPackMgr.GiftItem? _giftItem;
    public ServerTimedBundleMgr.ServerBundleDefinition? _offerDefinition;

    private long m_shownSecond = long.MinValue;
    private bool m_eventOffer;
    private bool m_closing;
    private bool m_buyBound;

    /// <summary>The items shown, as "name ×count" lines.</summary>
    public IReadOnlyList<string> ItemLines { get; private set; } = [];

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        m_shownSecond = long.MinValue;
        m_closing = false;
        if (definition is not ServerTimedOfferDefinition offer)
        {
            InitEventOffer(definition);
            return;
        }
        m_eventOffer = false;
        _offerDefinition = offer.BundleDefinition;
        isGiftPack = offer.IsGiftPack;
        _giftItem = offer.giftItem;
        isServerReward = true;
        InitServerBundleFromDefinition(offer, definition);
    }

    private void InitServerBundleFromDefinition(ServerTimedOfferDefinition offer, ModalDialogDefinition definition)
    {
        ServerTimedBundleMgr.ServerBundleDefinition bundle = offer.BundleDefinition;
        Init(bundle.RewardItems, bundle.IapId, bundle.DiscountOff);
        var filled = new ModalGeneric1ButtonDefinition(definition.PrefabName)
        {
            ObscureScreen = definition.ObscureScreen,
            CloseWithExternalTap = definition.CloseWithExternalTap,
            Persist = definition.Persist,
        };
        Fill(filled, definition, k_titleTerm);
    }

    /// <summary>The live event's offer: it counts as shown for the event, with the fixed discount; no offer on sale closes the dialog.</summary>
    private void InitEventOffer(ModalDialogDefinition definition)
    {
        m_eventOffer = true;
        isServerReward = false;
        isGiftPack = false;
        _giftItem = null;
        _offerDefinition = null;
        if (!liveops.QoTimedEventOfferManager.IsCurrentOfferOnSale())
        {
            EngineLog.Warning("[TimedOffer] the event offer dialog was opened without an offer on sale; it closes");
            base.InitFromDefinition(definition);
            m_closing = true;
            HideDialog();
            return;
        }
        liveops.QoTimedEventOfferManager.CurrentOfferShown = true;
        Init(liveops.QoTimedEventOfferManager.GetCurrentOffer(), liveops.QoTimedEventOfferManager.GetCurrentOfferKey(), k_eventDiscount);
        Fill(new ModalGeneric1ButtonDefinition(definition.PrefabName)
        {
            ObscureScreen = definition.ObscureScreen,
            CloseWithExternalTap = definition.CloseWithExternalTap,
            Persist = definition.Persist,
        }, definition, k_eventTitleTerm);
    }

    private void Fill(ModalGeneric1ButtonDefinition filled, ModalDialogDefinition definition, string titleTerm)
    {
        filled.SetTexts(ScriptLocalization.Get(titleTerm), string.Join("\n", ItemLines));
        filled.SetConfirmLabel(Price());
        filled.SetCallbacks(() =>
        {
            definition.ConfirmCallback?.Invoke();
            Purchase();
        }, definition.CloseCallback);
        base.InitFromDefinition(filled);
        UpdateState();
    }

    /// <summary>The offer's key, items and discount: the lines, whether any item is unknown here, the price and discount labels.</summary>
    public void Init(IReadOnlyList<QoEventRewardItem> items, string key, string discountOff)
    {
        offerKey = key;
        invalid = false;
        var lines = new List<string>(items.Count);
        foreach (QoEventRewardItem item in items)
        {
            MatchObjectDefinition? def = item.PrefabName != null && MatchObjectDefinition.Definitions.TryGetValue(item.PrefabName, out MatchObjectDefinition? d) ? d : null;
            // Event points and coins are given as the objects of their tables.
            string? currency = item.IsEventCurrency ? k_eventCurrencyNameTerm : item.IsSoftCurrency ? k_softCurrencyNameTerm : null;
            if (def == null && currency == null)
            {
                invalid = true;
            }
            string name = def?.Name ?? (currency != null ? ScriptLocalization.Get(currency) : ScriptLocalization.Get("Script/ServerOffer_UnknownItem"));
            lines.Add(string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(k_itemLineTerm), name, item.Amount));
        }
        ItemLines = lines;
        if (PriceLabel != null)
        {
            PriceLabel.Text = Price();
        }
        if (DiscountLabel != null)
        {
            DiscountLabel.Text = DiscountText(discountOff);
        }
    }

    /// <summary>The discount as a percentage in the term "Script/Discount_Off" ("60" and "60%" read alike).</summary>
    public static string DiscountText(string discountOff) =>
        ScriptLocalization.Get("Script/Discount_Off").Replace("{0}", discountOff.Trim().TrimEnd('%') + "%", StringComparison.Ordinal);

    private string Price() => PremiumCurrencyPackDefinition.GetBundlePackDefinition(offerKey)?.LocalizedCost ?? PremiumCurrencyPackDefinition.k_unknownPrice;

    /// <summary>
    /// The time left, written again when its whole second changes: the bundle's, or the event's until its end
    /// (the event's offer closes as soon as its event is no longer live).
    /// </summary>
    public void UpdateState()
    {
        if (m_closing)
        {
            return;
        }
        TimeSpan left;
        if (m_eventOffer)
        {
            if (liveops.QoEventManager.CurrentDefinition is not { } ev || ev.GetEventState() != EventState.Live)
            {
                m_closing = true;
                HideDialog();
                return;
            }
            left = ev.GetTimeUntilEventEnds();
        }
        else if (_offerDefinition != null)
        {
            left = _offerDefinition.GetEndTimeUnits();
        }
        else
        {
            return;
        }
        if (TimeLeft == null)
        {
            return;
        }
        long second = (long)Math.Floor(left.TotalSeconds);
        if (second == m_shownSecond)
        {
            return;
        }
        m_shownSecond = second;
        TimeLeft.Text = ScriptLocalization.Get(k_timeLeftTerm).Replace("{0}", QoEventDefinition.FormatTimeSpan(left), StringComparison.Ordinal);
    }

    protected override void Update() => UpdateState();

    /// <summary>The buy button and the close box; an offer with unknown objects stays open under its update message.</summary>
    protected override void Bind()
    {
        if (m_buyBound)
        {
            return;
        }
        m_buyBound = true;
        if (m_blueButton != null)
        {
            m_blueButton.Clicked += _ => BuyPressed();
        }
        if (m_orangeButton != null)
        {
            m_orangeButton.Clicked += _ => BuyPressed();
        }
        if (m_closeBox != null)
        {
            m_closeBox.Clicked += _ => Event_CloseBoxPressed();
        }
    }

    private void BuyPressed()
    {
        if (!IsActiveAndEnabled || !IsOpen())
        {
            return;
        }
        if (invalid)
        {
            // Nothing is bought: the update message goes over the offer, which the player can still read or close.
            Purchase();
            return;
        }
        Definition?.ConfirmCallback?.Invoke();
        HideDialog();
    }

    /// <summary>The buy button: the update message for an offer with unknown objects, else the purchase.</summary>
    public void Purchase()
    {
        if (invalid)
        {
            string body = ScriptLocalization.Get("Script/Dialog_Update_NewVersion_Text")
                .Replace("{0}", ScriptLocalization.Get("Script/Dialog_Update_NewVersion_GoogleStore"), StringComparison.Ordinal);
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_Purchase_Error"), body,
                ScriptLocalization.Get("Script/Button_Okay")), PopupAdditionMode.STACK);
            return;
        }
        if (isGiftPack)
        {
            if (_giftItem != null)
            {
                GiftPackMgr.BuyGiftPack(_giftItem);
            }
            return;
        }
        if (PremiumCurrencyPackDefinition.GetBundlePackDefinition(offerKey) is not { } pack)
        {
            Billing.ShowDialog(Billing.k_unavailableTitle, Billing.k_unavailableBody);
            return;
        }
        if (_offerDefinition != null)
        {
            ServerTimedBundleMgr.GetInstance().RememberPurchase(_offerDefinition);
        }
        if (m_eventOffer && !liveops.QoTimedEventOfferManager.RememberPurchase(pack.EngineID))
        {
            // The event ended or changed under the dialog: nothing is bought that could not be delivered as shown.
            m_closing = true;
            HideDialog();
            return;
        }
        Billing.TryMakePurchase(pack);
    }
}

public static partial class DialogTemplates
{
    /// <summary>The timed offer: the scrollable one-button dialog with the discount under its header and the time left above its button.</summary>
    private static void RegisterTimedOfferDialog()
    {
        PrefabDB.RegisterResource(Componet_ServerTimedBundleMgr.k_itemTemplate, Component_WUI_ServerTimedOffer.BuildIcon);
        PrefabDB.RegisterResource(ServerTimedOfferDefinition.k_template, (host, parent) =>
        {
            Vector2 size = k_scrollableDialogSize;
            SceneObject dialog = BuildDialog(host, parent, ServerTimedOfferDefinition.k_template, false, false, size, k_greenButtonColor,
                oneButtonController: static d => d.AddComponent<Component_WUI_ModalEventTimedOffer>());
            var offer = dialog.GetComponent<Component_WUI_ModalEventTimedOffer>()!;
            const float pad = 28f;
            offer.DiscountLabel = new SceneObject(host, "DiscountLabel", dialog).AddComponent(new UiLabel { FontSize = 24f, Color = k_orangeButtonColor });
            offer.DiscountLabel.SetRect(pad, 70f, size.X - 2 * pad, 32f);
            offer.m_bodyLabel!.SetRect(pad, 108f, size.X - 2 * pad, size.Y - 108f - 140f);
            offer.TimeLeft = new SceneObject(host, "TimeLeft", dialog).AddComponent(new UiLabel { FontSize = 20f, Color = k_headerColor });
            offer.TimeLeft.SetRect(pad, size.Y - 130f, size.X - 2 * pad, 30f);
            offer.PriceLabel = offer.m_blueButton?.SceneObject.GetComponentInChildren<UiLabel>();
            return dialog;
        });
    }
}
