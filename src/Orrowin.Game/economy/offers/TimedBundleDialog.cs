using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.economy.offers;

/// <summary>
/// The dialog that offers one fixed bundle (the starter pack, a timed bundle chest, a bundle started by hand): its
/// objects with their counts, the discount, the time left on the bundle's countdown and the price; it buys with
/// gems at once or through the platform store. Each heads-up display holds one.
/// </summary>
public sealed class Modal_TimedBundle : Component
{
    public const string k_template = "ModalTimedBundle";
    public const string k_discount = "85%";
    public const string k_babyDragonPack = foundation.config.OWConsts.BUNDLE__BABY_DRAGON_PACK_2;
    public const string k_babyDragonChest = "Chest_Baby_Dragons";
    public const string k_buyImpact = "ParticleRoot_ShopBuyImpact";
    public const string k_timeLeftTerm = "Script/Daily_Quest _Giver_UI_TimeLeft";
    public const string k_buyButtonName = "TimedBundle_BuyButton";
    public const string k_buyButtonCustomName = "TimedBundle_BuyButtonCustom";
    public const string k_closeButtonName = "TimedBundle_Close";
    public const string k_alreadyBought = "限时礼包{0}已购买,不再出售";
    public const string k_noPack = "限时礼包{0}找不到对应的商品";

    public string bundleId = "";
    public BundleConfig? bundleConfig;
    public bool isGenericOffer = true;
    public SceneObject? GenericOfferContainer, CustomOfferContainer;
    public UiLabel? Discount, timer, timerLabel, timerLabelCustom, buttonLabel, buttonLabelCustom, extraDescription;
    public UiImage? gemIcon, gemIconCustom, m_drawnCurrencyIcon;
    public UiButton? BuyButton, BuyButtonCustom, CloseButton;
    public readonly List<UiLabel> nameLabels = new();
    public readonly List<Component_WUI_DrawnObjectIcon> iconSlots = new();
    public readonly List<UiLabel> nameLabelsCustom = new();
    public readonly List<Component_WUI_DrawnObjectIcon> iconSlotsCustom = new();
    public Component_WUI_UITransition? transitioner;

    /// <summary>The bundle's distinct objects in order of first appearance, each with how many times it is listed.</summary>
    public readonly List<KeyValuePair<string, int>> itemsAndQuantity = new();

    public BundleData? Bundle { get; private set; }

    public bool Showing => SceneObject.ActiveSelf && (transitioner?.IsShowing ?? true);

    /// <summary>The shown name labels' texts of the layout in use (empty ones left out).</summary>
    public IReadOnlyList<string> ShownNames => (isGenericOffer ? nameLabels : nameLabelsCustom).Where(l => l.SceneObject.ActiveSelf && l.Text.Length > 0).Select(l => l.Text).ToList();

    public string PriceText => (isGenericOffer ? buttonLabel : buttonLabelCustom)?.Text ?? "";

    public string TimeText => (isGenericOffer ? timer : timerLabelCustom)?.Text ?? "";

    protected override void Awake()
    {
        string empty = TimeLeft("");
        SetText(timerLabel, empty);
        SetText(timerLabelCustom, empty);
    }

    private static string TimeLeft(string time) => ScriptLocalization.Get(k_timeLeftTerm).Replace("{0}", time, StringComparison.Ordinal);

    // ---- showing ----

    public void Show(BundleData? bundle)
    {
        if (bundle is not { BundleItems.Count: > 0 })
        {
            return;
        }
        Bundle = bundle;
        bundleId = bundle.ID;
        bundleConfig = bundle.Config;
        isGenericOffer = !IsBabyDragonPack();
        GenericOfferContainer?.SetActive(isGenericOffer);
        CustomOfferContainer?.SetActive(!isGenericOffer);
        SetText(Discount, ScriptLocalization.Get("Script/Discount_Off").Replace("{0}", k_discount, StringComparison.Ordinal));
        CountItems(bundle, itemsAndQuantity);
        List<UiLabel> labels = isGenericOffer ? nameLabels : nameLabelsCustom;
        List<Component_WUI_DrawnObjectIcon> icons = isGenericOffer ? iconSlots : iconSlotsCustom;
        for (int i = 0; i < labels.Count; i++)
        {
            bool used = i < itemsAndQuantity.Count;
            labels[i].SceneObject.SetActive(used);
            if (i < icons.Count)
            {
                icons[i].SceneObject.SetActive(used);
            }
            if (!used)
            {
                continue;
            }
            (string name, int count) = (itemsAndQuantity[i].Key, itemsAndQuantity[i].Value);
            MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def);
            labels[i].Text = NameLine(def?.Name ?? name, count);
            if (i < icons.Count && def != null)
            {
                DrawnObject.CreateIcon_ForWUI(def.PrefabName, icons[i], true, true, RenderQueueModifierID.FRONT, true,
                    SortOrderTransferTypeID.CollapseToZ, false, DrawnObject.k_iconDefaultSortingLayer);
            }
        }
        if (bundle.Config.PurchaseType == BundlePurchaseType.GEM)
        {
            gemIcon?.SceneObject.SetActive(true);
            gemIconCustom?.SceneObject.SetActive(true);
            string price = GetPremiumCostForTimedBundle().ToString(CultureInfo.InvariantCulture);
            SetText(buttonLabel, price);
            SetText(buttonLabelCustom, price);
            if (m_drawnCurrencyIcon != null)
            {
                m_drawnCurrencyIcon.Sprite = Currencies.PriceIconSprite(CurrencyID.Premium);
            }
        }
        else
        {
            gemIcon?.SceneObject.SetActive(false);
            gemIconCustom?.SceneObject.SetActive(false);
            string price = GetCurrencyDefinition()?.LocalizedCost ?? PremiumCurrencyPackDefinition.k_unknownPrice;
            SetText(buttonLabel, price);
            SetText(buttonLabelCustom, price);
        }
        SceneObject.SetActive(true);
        Update();
        transitioner?.Show();
    }

    /// <summary>A name, with " x" and the count when it is listed more than once.</summary>
    public static string NameLine(string name, int count) => count > 1 ? name + " x" + count.ToString(CultureInfo.InvariantCulture) : name;

    /// <summary>Each listed object counts once per entry, whatever its type and amount; in order of first appearance.</summary>
    public static void CountItems(BundleData bundle, List<KeyValuePair<string, int>> into)
    {
        into.Clear();
        foreach (BundleItem item in bundle.BundleItems ?? [])
        {
            int at = into.FindIndex(p => p.Key == item.BundleItemID);
            if (at < 0)
            {
                into.Add(new KeyValuePair<string, int>(item.BundleItemID, 1));
            }
            else
            {
                into[at] = new KeyValuePair<string, int>(item.BundleItemID, into[at].Value + 1);
            }
        }
    }

    public void Hide()
    {
        if (transitioner != null)
        {
            transitioner.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (bundleId.Length == 0 || QoServices.GetTimerService().GetTimer(bundleId) is not { } t)
        {
            return;
        }
        var left = TimeSpan.FromSeconds(t.RemainingTime);
        if (isGenericOffer)
        {
            SetText(timer, FormatTimeSpanWithUnits(left));
        }
        else
        {
            SetText(timerLabelCustom, TimeLeft(FormatTimeSpanWithUnits(left)));
        }
    }

    /// <summary>"h m s" from one whole hour on, "m s" below it, the seconds alone for none or a negative span.</summary>
    public static string FormatTimeSpanWithUnits(TimeSpan span)
    {
        string hours = ScriptLocalization.Get("Script/Time_Hour_Unit"), minutes = ScriptLocalization.Get("Script/Time_Minute_Unit"), seconds = ScriptLocalization.Get("Script/Time_Second_Unit");
        if (span <= TimeSpan.Zero)
        {
            return Unit(seconds, 0);
        }
        if (span.TotalHours >= 1)
        {
            return Unit(hours, span.Days * 24 + span.Hours) + " " + Unit(minutes, span.Minutes) + " " + Unit(seconds, span.Seconds);
        }
        return Unit(minutes, span.Minutes) + " " + Unit(seconds, span.Seconds);
    }

    private static string Unit(string format, int n) => format.Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    // ---- prices ----

    /// <summary>The gem price: the bundle's gem cost moved by 100 for each premium state step from 1; never below 0.</summary>
    public long GetPremiumCostForTimedBundle() => GemPrice(bundleConfig?.GemCost ?? 0, foundation.config.ReraderIppConfig.PREMIUM_TIMED_BUNDLE_CHESTS_STATE);

    public static long GemPrice(int gemCost, int premiumState) => Math.Max(0L, gemCost + 100L * premiumState - 100L);

    /// <summary>The store pack of the bundle: the starter pack for the starter bundle, else the pack named like the bundle.</summary>
    public PremiumCurrencyPackDefinition? GetCurrencyDefinition() => PackOf(bundleId);

    public static PremiumCurrencyPackDefinition? PackOf(string bundleId) => bundleId == BundleService.k_starterPack
        ? PremiumCurrencyPackDefinition.GetStarterPackDefinition()
        : PremiumCurrencyPackDefinition.GetBundlePackDefinition(bundleId.ToLowerInvariant());

    public bool IsBabyDragonPack() => GetCurrencyDefinition()?.EngineID == k_babyDragonPack;

    // ---- buying ----

    public void OnPurchase()
    {
        if (Bundle == null)
        {
            return;
        }
        if (!Game.CanMakePurchase)
        {
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Title"),
                ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Body")), PopupAdditionMode.STACK);
            return;
        }
        if (bundleConfig?.PurchaseType == BundlePurchaseType.GEM)
        {
            PurchaseAndCreditTimedBundle(GetPremiumCostForTimedBundle());
            return;
        }
        Hide();
        if (GetCurrencyDefinition() is not { } pack)
        {
            Refuse(k_noPack);
            return;
        }
        Billing.TryMakePurchase(pack);
    }

    /// <summary>
    /// The gem purchase of the shown bundle: refused (nothing charged, reported) when it was bought already or has no
    /// store pack; the not-enough-gems dialog when the gems are short. A timed bundle chest is unlocked on the board
    /// (the player opens it there); any other bundle lands as "Chest_Baby_Dragons". The payment and what it gives are
    /// saved together.
    /// </summary>
    public void PurchaseAndCreditTimedBundle(long cost)
    {
        PremiumCurrencyPackDefinition? pack = PremiumCurrencyPackDefinition.GetBundlePackDefinition(bundleId);
        if (pack == null)
        {
            Refuse(k_noPack);
            Hide();
            return;
        }
        if (IsBought(bundleId) || (pack.SaveID.Length > 0 && IsBought(pack.SaveID)))
        {
            Refuse(k_alreadyBought);
            Hide();
            return;
        }
        cost = Math.Max(0L, cost);
        string timerId = pack.EngineID.ToLowerInvariant();
        double remaining = QoServices.GetTimerService().GetTimer(timerId)?.RemainingTime ?? 0;
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            QoAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "purchase_fail", pack.EngineID, remaining);
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            Hide();
            return;
        }
        if (!Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.BUY_BUNDLE))
        {
            Hide();
            return;
        }
        if (pack.IsTimedBundle)
        {
            ShopSaveManager.PurchasedTimedBundleChest(pack.SaveID);
            QoServices.GetDB().SetInt(timerId, BundleService.k_markPurchased, false);
            QoAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "purchase_success", pack.EngineID, remaining);
            QoServices.GetBundleService().StopBundleTimer(pack.SaveID);
            UnlockChestsOf(pack.SaveID);
        }
        else if (Bundle != null)
        {
            GiveContents(Bundle);
        }
        SaveGrantAndPayment();
        Hide();
    }

    private void Refuse(string format)
    {
        string line = string.Format(CultureInfo.InvariantCulture, format, bundleId);
        LoggerManager.Logger?.Log(NetLogLevel.Warning, LoggerManager.NetWorkEventID, line);
        EngineLog.Warning("[TimedBundle] " + line);
    }

    /// <summary>Bought: listed among the bought chests or marked purchased.</summary>
    public static bool IsBought(string id) =>
        ShopSaveManager.HasPurchasedTimedBundleChest(id.ToLowerInvariant()) || QoServices.GetDB().GetInt(id.ToLowerInvariant(), 0) == BundleService.k_markPurchased;

    /// <summary>Every object on the board named like the bought chest loses its lock (with its effects) and its countdown.</summary>
    public static void UnlockChestsOf(string saveId)
    {
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects().ToList())
        {
            if (!o.IsDestroyed && !o.IsIcon && o.PrefabName.ToLowerInvariant() == saveId)
            {
                o.TryRemoveLock(true);
                o.DetachProgressBar();
            }
        }
    }

    /// <summary>The camp with the wallet and the player record in one save; away from the camp the essential files.</summary>
    public static void SaveGrantAndPayment()
    {
        if (Game.InAHomeArea && Game.Instance?.CurrentLevel is { } camp)
        {
            save.storage.QoSaveLoad.SaveCamp(camp);
        }
        else
        {
            save.storage.QoSaveLoad.SaveEssentials();
        }
    }

    /// <summary>Gives the shown bundle's objects (product delivery gives a bought store bundle through <see cref="GiveContents"/>).</summary>
    public void AwardBundleContents()
    {
        if (Bundle != null)
        {
            GiveContents(Bundle);
        }
        Hide();
    }

    /// <summary>
    /// The bundle's objects, each as often as it is listed: in the camp inside one "Chest_Baby_Dragons" (in a loot orb
    /// when the board is full), elsewhere into the bring-home rewards; then the bundle counts as bought and its
    /// countdown stops. Given <paramref name="bringHome"/> (a delivery that saves them with its order), the bring-home
    /// rewards are added there and saved by the caller, not in a save of their own.
    /// </summary>
    public static void GiveContents(BundleData bundle, List<string>? bringHome = null)
    {
        var counted = new List<KeyValuePair<string, int>>();
        CountItems(bundle, counted);
        var loot = new LootBundle();
        var names = new List<string>();
        bool home = Game.InAHomeArea && board.Board.Exists;
        foreach ((string name, int count) in counted)
        {
            for (int n = 0; n < count; n++)
            {
                if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) && def.HasChain)
                {
                    def.m_discoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
                    Menu_ItemsDiscovered.itemsDiscoveredLazySave.IsDirty = true;
                }
                if (home)
                {
                    loot.AddLoot(name);
                }
                else
                {
                    names.Add(name);
                }
            }
        }
        if (home)
        {
            DrawnObject? chest = DrawnObject.CreateInFreeCell(k_babyDragonChest, Vector2.Zero, true, CreateReason.Default, false, k_buyImpact, -0.5f);
            if (chest != null)
            {
                Tween.ShakeCamera();
                chest.CustomLootBundle.AddLoot(loot);
                if (shell.audio.AudioManager.Instance is { } audio)
                {
                    audio.Play(audio.SFX_Moon_GachaHit);
                }
                if (chest.Root is { } root)
                {
                    shell.camera.CameraManager.Instance?.SetFollowTarget(root, true);
                }
            }
            else
            {
                EngineLog.Error("[TimedBundle] " + k_babyDragonChest + " could not be made; the objects wait in the bring-home rewards.");
                names.AddRange(loot.PrefabLoot);
            }
        }
        if (bringHome != null)
        {
            bringHome.AddRange(names);
        }
        else if (names.Count > 0)
        {
            BringHomeRewards.AddAndSaveWith(names, BringHomeRewards.k_typeLevel, CreateReason.Default);
        }
        ShopSaveManager.PurchasedTimedBundleChest(bundle.ID);
        QoServices.GetDB().SetInt(bundle.ID.ToLowerInvariant(), BundleService.k_markPurchased, false);
        double remaining = QoServices.GetTimerService().GetTimer(bundle.ID)?.RemainingTime ?? 0;
        QoAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "purchase_success", bundle.ID, remaining);
        QoServices.GetBundleService().StopBundleTimer(bundle.ID);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    // ---- layout ----

    public static readonly Vector2 k_size = new(660f, 470f);
    public const int k_genericSlots = 4;
    public const int k_customSlots = 6;

    /// <summary>The dialog of a heads-up display, hidden: the generic layout (discount, four objects, time, price) and the custom one.</summary>
    public static Modal_TimedBundle Create(GameHost host, SceneObject parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        dialog.AddComponent(new Component_WUI_IsModal());
        var modal = new Modal_TimedBundle();
        modal.transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        UiLabel header = DialogTemplates.Header(host, dialog, 28f, size.X);
        header.Text = ScriptLocalization.Get("Script/TimedBundle_Title");
        modal.CloseButton = DialogTemplates.Button(host, dialog, k_closeButtonName, DialogTemplates.k_neutralButtonColor, size.X - DialogTemplates.k_closeBoxSize - 12f, 12f, DialogTemplates.k_closeBoxSize, DialogTemplates.k_closeBoxSize);
        modal.CloseButton.Text = "×";
        modal.CloseButton.Clicked += _ => modal.Hide();

        modal.GenericOfferContainer = Container(host, dialog, "GenericOfferContainer", size);
        var badge = new SceneObject(host, "DiscountBadge", modal.GenericOfferContainer);
        badge.AddComponent(new UiPanel { Color = new Color(214, 64, 84), CornerRadius = 12f, RaycastTarget = false }).SetRect(28f, 70f, 150f, 40f);
        modal.Discount = Text(host, badge, "Discount", 20f, Color.White);
        modal.Discount.SetStretch(4f);
        modal.timer = Text(host, modal.GenericOfferContainer, "Timer", 22f, DialogTemplates.k_headerColor);
        modal.timer.SetRect(200f, 70f, size.X - 228f, 40f);
        Slots(host, modal.GenericOfferContainer, k_genericSlots, 124f, size.X, modal.nameLabels, modal.iconSlots);
        (modal.BuyButton, modal.buttonLabel, modal.gemIcon) = MakeBuyButton(host, modal.GenericOfferContainer, k_buyButtonName, size, modal);
        modal.m_drawnCurrencyIcon = modal.gemIcon;
        modal.timerLabel = Text(host, modal.GenericOfferContainer, "TimerLabel", 16f, DialogTemplates.k_headerColor);
        modal.timerLabel.SetRect(28f, size.Y - 128f, size.X - 56f, 28f);
        modal.timerLabel.SceneObject.SetActive(false);

        modal.CustomOfferContainer = Container(host, dialog, "CustomOfferContainer", size);
        modal.timerLabelCustom = Text(host, modal.CustomOfferContainer, "TimerLabelCustom", 22f, DialogTemplates.k_headerColor);
        modal.timerLabelCustom.SetRect(28f, 70f, size.X - 56f, 40f);
        Slots(host, modal.CustomOfferContainer, k_customSlots, 124f, size.X, modal.nameLabelsCustom, modal.iconSlotsCustom);
        (modal.BuyButtonCustom, modal.buttonLabelCustom, modal.gemIconCustom) = MakeBuyButton(host, modal.CustomOfferContainer, k_buyButtonCustomName, size, modal);
        modal.extraDescription = Text(host, modal.CustomOfferContainer, "ExtraDescription", 16f, Color.White);
        modal.extraDescription.SetRect(28f, size.Y - 128f, size.X - 56f, 28f);
        modal.CustomOfferContainer.SetActive(false);

        dialog.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = modal.Hide });
        dialog.AddComponent(modal);
        dialog.SetActive(false);
        return modal;
    }

    private static SceneObject Container(GameHost host, SceneObject dialog, string name, Vector2 size)
    {
        var container = new SceneObject(host, name, dialog);
        container.AddComponent<UiRect>().SetRect(0f, 0f, size.X, size.Y);
        return container;
    }

    private static UiLabel Text(GameHost host, SceneObject parent, string name, float fontSize, Color color) =>
        new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = fontSize, Color = color, Effect = UiLabelEffect.Shadow, Wrap = true, RaycastTarget = false });

    /// <summary>A row of object slots, each an icon over its name, spread across the dialog.</summary>
    private static void Slots(GameHost host, SceneObject parent, int count, float y, float width, List<UiLabel> labels, List<Component_WUI_DrawnObjectIcon> icons)
    {
        const float pad = 28f;
        float slotW = (width - 2 * pad) / count;
        float iconSize = Math.Min(100f, slotW - 12f);
        for (int i = 0; i < count; i++)
        {
            float x = pad + i * slotW;
            var card = new SceneObject(host, "Slot" + i.ToString(CultureInfo.InvariantCulture), parent);
            card.AddComponent(new UiPanel { Color = DialogTemplates.k_parchmentColor, CornerRadius = 10f, RaycastTarget = false }).SetRect(x + 4f, y, slotW - 8f, 196f);
            var iconSlot = new SceneObject(host, "Icon", card);
            iconSlot.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect((slotW - 8f - iconSize) / 2f, 10f, iconSize, iconSize);
            var icon = iconSlot.AddComponent<Component_WUI_DrawnObjectIcon>();
            icon.m_alignToBottom = false;
            icons.Add(icon);
            UiLabel name = new SceneObject(host, "Name", card).AddComponent(new UiLabel { FontSize = 17f, Color = DialogTemplates.k_parchmentTextColor, Wrap = true, RaycastTarget = false });
            name.SetRect(6f, 20f + iconSize, slotW - 20f, 196f - 26f - iconSize);
            labels.Add(name);
        }
    }

    private static (UiButton, UiLabel, UiImage) MakeBuyButton(GameHost host, SceneObject parent, string name, Vector2 size, Modal_TimedBundle modal)
    {
        const float w = 240f, h = 60f;
        UiButton button = DialogTemplates.Button(host, parent, name, DialogTemplates.k_greenButtonColor, (size.X - w) / 2f, size.Y - h - 26f, w, h);
        button.Clicked += _ => modal.OnPurchase();
        UiImage gem = new SceneObject(host, "GemIcon", button.SceneObject).AddComponent(new UiImage { RaycastTarget = false });
        gem.SetRect(16f, (h - 40f) / 2f, 40f, 40f);
        var label = new SceneObject(host, "Price", button.SceneObject).AddComponent(new UiLabel { FontSize = 26f, Color = Color.White, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        label.SetRect(60f, 0f, w - 76f, h);
        return (button, label, gem);
    }
}

/// <summary>
/// The heads-up panel of the hand-started bundle "baby_dragons_2": once its conditions hold it starts the bundle's
/// countdown, opens the bundle's dialog once by itself, and counts down until the bundle is bought or expires.
/// </summary>
public sealed class Component_WUI_ManualTimedOffer : Component
{
    public const string k_bundle = foundation.config.OWConsts.BUNDLE__BABY_DRAGON_PACK_2;
    public const string k_presentedKey = "did_present_baby_dragon_bundle_2";
    public const int k_minDragonPower = 13;
    public const string k_buttonName = "ManualTimedOffer_Button";

    public UiLabel? CountdownLabel;
    public UiButton? Button;
    public BundleData? currentBundle;
    public bool _bundleActive;

    public bool Shown => SceneObject.ActiveSelf;

    /// <summary>
    /// The panel as a heads-up display holds it: a button anchored at the display's bottom right at an offset, with the
    /// offer's title and countdown. Given a display, its checks start at once on that display's routines; otherwise
    /// the display calls <see cref="Init"/> once it is set up.
    /// </summary>
    public static Component_WUI_ManualTimedOffer Create(GameHost host, SceneObject root, Vector2 position, Component? display)
    {
        var panel = new SceneObject(host, "ManualTimedOffer", root);
        UiButton button = panel.AddComponent(new UiButton { Color = DialogTemplates.k_orangeButtonColor, CornerRadius = 12f, FontSize = 16f });
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1f, 1f);
        button.Position = position;
        button.Size = new Vector2(150f, 60f);
        panel.Name = k_buttonName;
        UiLabel title = levels.hud.HudWidgets.Label(host, panel, "Title", ScriptLocalization.Get("Script/TimedBundle_Title"), 15f, Color.White);
        title.SetRect(4f, 4f, 142f, 24f);
        UiLabel countdown = levels.hud.HudWidgets.Label(host, panel, "Countdown", "", 16f, levels.hud.HudWidgets.k_goldColor);
        countdown.SetRect(4f, 30f, 142f, 26f);
        var offer = new Component_WUI_ManualTimedOffer { CountdownLabel = countdown, Button = button };
        button.Clicked += _ => offer.OnButtonClicked();
        panel.AddComponent(offer);
        if (display != null)
        {
            offer.Init(display);
        }
        return offer;
    }

    protected override void Awake() => SceneObject.SetActive(false);

    /// <summary>Checks at once and then every second until the offer is active.</summary>
    public void Init(Component host) => host.StartRoutine(PeriodicallyCheckForBundles());

    public System.Collections.IEnumerator PeriodicallyCheckForBundles()
    {
        Orrowin.Engine.Routines.WaitInstruction second = Orrowin.Engine.Routines.Wait.Seconds(1f);
        while (!_bundleActive && !IsDestroyed)
        {
            CheckForActiveBundles();
            if (_bundleActive)
            {
                yield break;
            }
            yield return second;
        }
    }

    public void CheckForActiveBundles()
    {
        SceneObject.SetActive(false);
        // The camp's power, also away from the camp (the running total counts only the board on show).
        if (DrawnObject.GetCampDragonPower() < k_minDragonPower || ShopSaveManager.HasPurchasedTimedBundleChest(k_bundle))
        {
            return;
        }
        currentBundle = QoServices.GetBundleService().GetBundle(k_bundle);
        if (currentBundle == null)
        {
            return;
        }
        save.storage.IPersistencyService db = QoServices.GetDB();
        bool presented = db.GetBool(k_presentedKey, false);
        if (db.GetInt(k_bundle, 1) != 1 || !(presented || foundation.config.ReraderIppConfig.BABY_DRAGON_PACK_2_ENABLED))
        {
            currentBundle = null;
            return;
        }
        ITimerService timers = QoServices.GetTimerService();
        bool justStarted = false;
        if (timers.GetTimer(k_bundle) is { } t)
        {
            if (t.Status == EnumTimerStatus.EXPIRED)
            {
                StopTimerForCurrentBundle();
                currentBundle = null;
                return;
            }
        }
        else
        {
            if (Modal_TimedBundle.PackOf(k_bundle) is not { updatedWithRemote: true })
            {
                return;
            }
            db.SetInt(k_bundle, BundleService.k_markEnabled, false);
            QoServices.GetBundleService().StartBundleTimer(k_bundle, false);
            OnButtonClicked();
            db.SetBool(k_presentedKey, true, true);
            justStarted = true;
        }
        if ((justStarted || !presented) && IsReadyToShowTimedBundlePopup())
        {
            OnButtonClicked();
            db.SetBool(k_presentedKey, true, true);
        }
        SetCountdown(timers.GetTimer(k_bundle)?.RemainingTime ?? 0);
        timers.AddListener(k_bundle, TimerListener);
        SceneObject.SetActive(true);
        _bundleActive = true;
    }

    public void TimerListener(string timerId, double duration, double remaining, EnumTimerStatus status)
    {
        if (status == EnumTimerStatus.EXPIRED)
        {
            StopTimerForCurrentBundle();
            return;
        }
        SetCountdown(remaining);
    }

    private void SetCountdown(double remaining)
    {
        if (CountdownLabel != null)
        {
            CountdownLabel.Text = Modal_TimedBundle.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(Math.Max(0, remaining)));
        }
    }

    public void StopTimerForCurrentBundle()
    {
        if (currentBundle == null)
        {
            return;
        }
        QoServices.GetDB().SetInt(currentBundle.ID, BundleService.k_markExpired, false);
        QoServices.GetBundleService().StopBundleTimer(currentBundle.ID);
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (currentBundle != null && QoServices.GetDB().GetInt(currentBundle.ID, 0) != 1)
        {
            SceneObject.SetActive(false);
        }
    }

    public void OnButtonClicked()
    {
        if (currentBundle == null)
        {
            return;
        }
        if (levels.hud.InLevel_UIEventHandler.Current is { } hud)
        {
            hud.ShowTimedBundle(currentBundle);
        }
        else if (levels.worldmap.WorldMap_UIEventHandler.Current is { } map)
        {
            map.ShowTimedBundle(currentBundle);
        }
    }

    /// <summary>No modal dialog shows, and neither display (where it exists) plays a cinematic.</summary>
    public bool IsReadyToShowTimedBundlePopup() =>
        !Component_WUI_IsModal.AreAnyPopupsShowing
        && levels.worldmap.WorldMap_UIEventHandler.Current?.QoCinematicController is not { IsInCinematic: true }
        && levels.hud.InLevel_UIEventHandler.Current?.QoCinematicController is not { IsInCinematic: true };

    /// <summary>The level has level data, was won at least once, the bundle is not bought, and the offer's date has come.</summary>
    public static bool IsTimedBundleAvailable(string bundleId, string unlockLevelId)
    {
        if (!levels.LevelDataManager.LevelData.TryGetValue(unlockLevelId, out levels.LevelData? data) || data == null || data.TimesWon == 0 || ShopSaveManager.HasPurchasedTimedBundleChest(bundleId))
        {
            return false;
        }
        return new DateTimeOffset(QoDate.Clock()).ToUnixTimeSeconds() >= 1527717600;
    }
}

/// <summary>One item of an offer (no part of the game makes or reads one).</summary>
public sealed class OfferItem
{
    public OfferItem() { }

    public OfferItem(string itemId, OfferItemType type, int amount)
    {
        ItemId = itemId;
        Type = type;
        Amount = amount;
    }

    public string ItemId { get; set; } = "";
    public OfferItemType Type { get; set; }
    public int Amount { get; set; }
}

public enum OfferItemType
{
    IN_GAME_ITEM = 0,
    COIN = 1,
    STONE = 2,
    GEM = 3,
    MONSTER = 4,
}

/// <summary>An offer asked of an experiment (no part of the game makes or reads one).</summary>
public sealed class OfferRequest
{
    public OfferRequest(string experimentID, Dictionary<string, object?> attributes)
    {
        this.experimentID = experimentID;
        this.attributes = attributes;
    }

    public string experimentID { get; set; }
    public Dictionary<string, object?> attributes { get; set; }
}
