using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops.events;

namespace Orrowin.ui;

/// <summary>
/// "ModalTimedOffer": a timed store offer of the live event, a server bundle or a gift pack. It shows each item
/// as a reward entry ("ModalEventReward_Item": icon, name, level, amount, place badge) under the reward row, shows the discount, the store price on its button and the time left (refreshed each
/// second; a bundle that ended reads 0 seconds and the dialog stays, the event's offer closes once its event is
/// no longer live). The button buys: a gift pack through its offer, a server bundle or the event's offer
/// through its store pack, the bundle or offer kept first so the delivery gives what the player saw. An object
/// this version does not know blocks the purchase with the update message.
/// </summary>
public sealed class Component_WUI_ModalEventTimedOffer : Component_WUI_ModalDialog1ButtonPlain
{
    public const string k_titleTerm = "Script/ServerOffer_Title";
    public const string k_timeLeftTerm = "Script/ServerOffer_TimeLeft";
    public const string k_itemTemplate = "ModalEventReward_Item";
    public const string k_eventTitleTerm = "Script/TimedOffer_Title";
    public const string k_eventDiscount = "45%";
    public const string k_eventCurrencyNameTerm = "Object/EventPoint_1_Plural";
    public const string k_softCurrencyNameTerm = "Object/MagicCoin_1_Plural";

    public UiLabel? TimeLeft;
    public UiLabel? DiscountLabel;
    public UiLabel? PriceLabel;
    /// <summary>The row the item entries are laid out in (a grid of one row inside a horizontal scroll).</summary>
    public SceneObject? RewardContainer;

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

    /// <summary>The item entries shown, in the offer's order.</summary>
    public IReadOnlyList<Modal_FinalEventMissionReward_Item> Items { get; private set; } = [];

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
        filled.SetTexts(ScriptLocalization.Get(titleTerm), "");
        filled.SetConfirmLabel(Price());
        filled.SetCallbacks(() =>
        {
            definition.ConfirmCallback?.Invoke();
            Purchase();
        }, definition.CloseCallback);
        base.InitFromDefinition(filled);
        UpdateState();
    }

    /// <summary>
    /// The offer's key, items and discount: one reward entry per item under <see cref="RewardContainer"/>, whether
    /// any item is unknown to this version, the price and discount labels.
    /// </summary>
    public void Init(IReadOnlyList<QoEventRewardItem> items, string key, string discountOff)
    {
        offerKey = key;
        invalid = false;
        var entries = new List<Modal_FinalEventMissionReward_Item>(items.Count);
        if (RewardContainer != null)
        {
            foreach (SceneObject old in RewardContainer.Children.ToList())
            {
                old.Destroy();
            }
            foreach (QoEventRewardItem item in items)
            {
                SceneObject node = PrefabDB.GetPrefab(k_itemTemplate) is { } prefab
                    ? prefab.Instantiate(RewardContainer)
                    : BuildItem(Host, RewardContainer);
                node.SetActive(true);
                Modal_FinalEventMissionReward_Item entry = node.GetComponent<Modal_FinalEventMissionReward_Item>()!;
                entry.SetItem(item);
                invalid |= entry.isInvalid();
                entries.Add(entry);
            }
            RepositionRewards(entries.Count);
        }
        Items = entries;
        if (PriceLabel != null)
        {
            PriceLabel.Text = Price();
        }
        if (DiscountLabel != null)
        {
            DiscountLabel.Text = DiscountText(discountOff);
        }
    }

    public static readonly Vector2 k_itemSize = new(130f, 200f);
    public const float k_itemGap = 12f;

    /// <summary>One row of entries, centred when it is narrower than the view, scrolled sideways when wider.</summary>
    private void RepositionRewards(int count)
    {
        if (RewardContainer?.GetComponent<UiGridLayout>() is not { } grid || RewardContainer.GetComponent<UiWidget>() is not { } content
            || RewardContainer.Parent?.GetComponent<UiScrollView>() is not { } view)
        {
            return;
        }
        grid.Columns = Math.Max(1, count);
        float width = count * k_itemSize.X + Math.Max(0, count - 1) * k_itemGap + 2f * grid.Padding;
        float x = Math.Max(0f, (view.Size.X - width) / 2f);
        content.SetRect(x, 0f, width, view.Size.Y);
        view.ScrollPosition = Vector2.Zero;
    }

    internal static SceneObject BuildItem(GameHost host, SceneObject? parent)
    {
        Modal_FinalEventMissionReward_Item entry = Modal_FinalEventMissionReward_Item.Build(host, parent!, 0, 0f, 0f, k_itemSize.X, k_itemSize.Y);
        entry.SceneObject.Name = k_itemTemplate;
        return entry.SceneObject;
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
        PrefabDB.RegisterResource(Component_WUI_ModalEventTimedOffer.k_itemTemplate, Component_WUI_ModalEventTimedOffer.BuildItem);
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
            offer.m_bodyLabel.SceneObject.SetActive(false);
            var rewards = new SceneObject(host, "RewardScroll", dialog);
            rewards.AddComponent(new UiScrollView { Vertical = false, Horizontal = true }).SetRect(pad, 108f, size.X - 2 * pad, size.Y - 108f - 140f);
            offer.RewardContainer = new SceneObject(host, "RewardContainer", rewards);
            offer.RewardContainer.AddComponent<UiRect>().SetRect(0f, 0f, size.X - 2 * pad, size.Y - 108f - 140f);
            offer.RewardContainer.AddComponent(new UiGridLayout
            {
                CellSize = Component_WUI_ModalEventTimedOffer.k_itemSize,
                Spacing = new Vector2(Component_WUI_ModalEventTimedOffer.k_itemGap, 0f),
                Padding = 8f,
            });
            offer.TimeLeft = new SceneObject(host, "TimeLeft", dialog).AddComponent(new UiLabel { FontSize = 20f, Color = k_headerColor });
            offer.TimeLeft.SetRect(pad, size.Y - 130f, size.X - 2 * pad, 30f);
            offer.PriceLabel = offer.m_blueButton?.SceneObject.GetComponentInChildren<UiLabel>();
            return dialog;
        });
    }
}
