using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.economy.shops;

/// <summary>
/// The gem pack screen: the store's gem packs and the daily pass, one row each with price, gems, bonus items,
/// value stamp and sold-out state. Its rows are built at the first opening in a scene and only refreshed
/// afterwards. It buys nothing itself: a row hands its pack to <see cref="Billing.TryMakePurchase"/>.
/// Opened from the combined shop it draws in the shop's page area and brings the shop back when it hides.
/// </summary>
public sealed class Component_WUI_PremiumCurrencyMenu : Component
{
    public const string k_noScreen = "Had a problem instantiating the Dragon Gem menu.";
    public const string k_noGrid = "Had a problem grabbing the UI grid from the Premium menu.";
    public const string k_noTransition = "Could not find the UI Transition component on the Premium menu.";
    public const string k_storeNotReady = "[PremiumMenu] The store is not ready; its message shows instead of the gem packs. Status: ";
    public const string k_closeButtonName = "PremiumMenu_CloseButton";
    public const string k_gridName = "PremiumMenu_Grid";

    public static readonly Vector2 k_size = new(820f, 560f);
    public static readonly Vector2 k_rowSize = new(740f, 104f);
    public const int k_canvasSortOrder = 60;

    /// <summary>The gem pack screen of one game: its rows, the screen of the current scene, how it was opened.</summary>
    private sealed class State
    {
        public List<Component_WUI_PremiumMenuScrollItem> MenuItems = new();
        public Component_WUI_PremiumCurrencyMenu? Menu;
        public bool IsRevealedViaShop;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The rows built so far, in display order.</summary>
    public static List<Component_WUI_PremiumMenuScrollItem> WUI_MenuItems => S.MenuItems;

    /// <summary>The screen was opened from the combined shop and brings it back when it hides.</summary>
    public static bool isRevealedViaShop { get => S.IsRevealedViaShop; private set => S.IsRevealedViaShop = value; }

    /// <summary>True while the combined shop shows. Set by the combined shop.</summary>
    public static Func<bool> UberShopShowing { get => s_uberShopShowingHook.Value; set => s_uberShopShowingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_uberShopShowingHook = new("Component_WUI_PremiumCurrencyMenu.UberShopShowing");

    /// <summary>Closes the combined shop while the gem screen takes its place. Set by the combined shop.</summary>
    public static Action CloseUberShop { get => s_closeUberShopHook.Value; set => s_closeUberShopHook.Value = value; }
    private static readonly Hook<Action> s_closeUberShopHook = new("Component_WUI_PremiumCurrencyMenu.CloseUberShop");

    /// <summary>Shows the combined shop again when a gem screen opened from it hides. Set by the combined shop.</summary>
    public static Action ShowUberShop { get => s_showUberShopHook.Value; set => s_showUberShopHook.Value = value; }
    private static readonly Hook<Action> s_showUberShopHook = new("Component_WUI_PremiumCurrencyMenu.ShowUberShop");

    public Component_WUI_UITransition? s_menuTransitionScript;
    public SceneObject? s_grid;
    public UiPanel? m_panel;
    public UiLabel? m_title;
    private UiCanvas? m_canvas;

    /// <summary>The screen of the current scene, when it was made.</summary>
    public static Component_WUI_PremiumCurrencyMenu? s_menu => S.Menu is { IsDestroyed: false } menu && !menu.SceneObject.IsDestroyed ? menu : null;

    /// <summary>True while the screen shows.</summary>
    public static bool IsShowing => s_menu is { s_menuTransitionScript: { IsShowing: true } };

    /// <summary>Opens the screen after the not-enough-gems dialog or from a button; the offer flag has no effect.</summary>
    public static void TriggerMenu(bool isRevealedFromShop, bool isRevealedFromCRMOffer)
    {
        bool fromShop = isRevealedFromShop || (!Game.InWorld && UberShopShowing());
        if (!Billing.Ready)
        {
            EngineLog.Log(k_storeNotReady + Billing._status);
            Billing.TriggerMenuError();
            return;
        }
        OpenForReadyStore(fromShop);
    }

    /// <summary>The screen with its rows, for a store that is ready to sell.</summary>
    public static void OpenForReadyStore(bool fromShop)
    {
        Component_WUI_PremiumCurrencyMenu? menu = s_menu ?? Create();
        if (menu == null)
        {
            GuiManager.ErrorMessage(k_noScreen);
            return;
        }
        if (menu.s_grid == null)
        {
            GuiManager.ErrorMessage(k_noGrid);
            return;
        }
        if (menu.s_menuTransitionScript == null)
        {
            GuiManager.ErrorMessage(k_noTransition);
            return;
        }
        isRevealedViaShop = fromShop;
        menu.Place(fromShop);
        if (WUI_MenuItems.Count > 0)
        {
            foreach (Component_WUI_PremiumMenuScrollItem row in WUI_MenuItems)
            {
                row.UpdateAfterMenuReopened();
            }
        }
        else
        {
            menu.AddRows();
        }
        menu.SceneObject.SetActive(true);
        menu.s_menuTransitionScript.Show();
        levels.hud.HudSound.Play("SFX_OpenSpecialMenu");
        if (!Game.InWorld && UberShopShowing())
        {
            CloseUberShop();
        }
    }

    /// <summary>Hides the screen; opened from the combined shop, the shop shows again.</summary>
    public static void HideMenu()
    {
        if (s_menu is { } menu)
        {
            menu.s_menuTransitionScript?.Hide();
        }
        if (isRevealedViaShop)
        {
            isRevealedViaShop = false;
            ShowUberShop();
        }
    }

    public static void HideMenuViaCloseButton()
    {
        HideMenu();
        EngineLog.Log("Close Premium");
    }

    /// <summary>An outside tap or the back key: the screen hides without bringing back the combined shop.</summary>
    private static void HideWithoutShop()
    {
        isRevealedViaShop = false;
        s_menu?.s_menuTransitionScript?.Hide();
    }

    /// <summary>The store funnel's step of the gem screen ("storeOpen", "itemClicked"), logged with the pack and the screen.</summary>
    internal static void LogStoreFunnel(string step, PremiumCurrencyPackDefinition? pack) =>
        services.analytics.QoAnalyticsHelper.SendStoreFunnelIAPEvent("iap", step, pack, Game.InWorld ? "map" : "in_game");

    /// <summary>The rows go with the scene that showed them.</summary>
    public static void SceneChangeCleanup() => S.MenuItems = new List<Component_WUI_PremiumMenuScrollItem>();

    public static void ResetStaticFields()
    {
        GameContext.Current.Renew<State>();
    }

    /// <summary>
    /// Row order: subscriptions first, then higher cost, then unlimited before one-time packs, then more gems.
    /// </summary>
    public static int Comparer_SortHighToLow(PremiumCurrencyPackDefinition a, PremiumCurrencyPackDefinition b)
    {
        if (a.IsSubscription != b.IsSubscription)
        {
            return a.IsSubscription ? -1 : 1;
        }
        int cost = b.Cost.CompareTo(a.Cost);
        if (cost != 0)
        {
            return cost;
        }
        if (a.LimitToOne != b.LimitToOne)
        {
            return a.LimitToOne ? 1 : -1;
        }
        return b.NumberOfGems.CompareTo(a.NumberOfGems);
    }

    /// <summary>Whether a pack gets a row when the rows are built.</summary>
    public static bool IsListed(PremiumCurrencyPackDefinition pack) =>
        pack.GooglePlayProductID.StartsWith(Billing.IAPNAME_START, StringComparison.Ordinal)
        && !(pack.LimitToOne && ShopSaveManager.HardCoinEverPurchased(pack))
        && pack.IsCurrencyPack
        && !(pack.IsSubscription && DailyPass.IsRunning);

    /// <summary>The packs that get rows, in display order.</summary>
    public static List<PremiumCurrencyPackDefinition> ListedPacks()
    {
        var packs = new List<PremiumCurrencyPackDefinition>(PremiumCurrencyPackDefinition.Definitions);
        // A stable sort: packs equal in every key keep their catalogue order.
        List<PremiumCurrencyPackDefinition> sorted = packs.Select((p, i) => (p, i)).OrderBy(static x => x.p, Comparer<PremiumCurrencyPackDefinition>.Create(Comparer_SortHighToLow))
            .ThenBy(static x => x.i).Select(static x => x.p).ToList();
        sorted.RemoveAll(static p => !IsListed(p));
        return sorted;
    }

    private void AddRows()
    {
        int index = 0;
        foreach (PremiumCurrencyPackDefinition pack in ListedPacks())
        {
            Component_WUI_PremiumMenuScrollItem row = Component_WUI_PremiumMenuScrollItem.Create(Host, s_grid!, index++);
            row.SetInfo(pack);
            WUI_MenuItems.Add(row);
        }
        if (s_grid!.GetComponent<UiRect>() is { } rect)
        {
            rect.Size = new Vector2(k_rowSize.X, Math.Max(10f, index * (k_rowSize.Y + 8f)));
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.Menu, this))
        {
            S.Menu = null;
            SceneChangeCleanup();
        }
    }

    // ---- the screen ----

    /// <summary>Makes the screen in the current scene.</summary>
    private static Component_WUI_PremiumCurrencyMenu? Create()
    {
        if (GameHost.CurrentOrNull is not { } host)
        {
            return null;
        }
        var root = new SceneObject(host, PrefabDB.kPrefabName_WUI_PremiumMenu);
        UiCanvas canvas = root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        // Taps beside the screen close it, like an outside tap.
        UiButton backdrop = new SceneObject(host, "Backdrop", root).AddComponent(new UiButton { Color = DialogTemplates.k_backdropColor, CornerRadius = 0f, HoverTint = Color.White, PressedTint = Color.White });
        backdrop.SetStretch();
        backdrop.Clicked += _ => HideWithoutShop();

        var screen = new SceneObject(host, "Screen", root);
        UiPanel panel = screen.AddComponent(new UiPanel { Color = DialogTemplates.k_panelColor, CornerRadius = 16f });
        panel.SetCentered(k_size.X, k_size.Y);
        Component_WUI_PremiumCurrencyMenu menu = root.AddComponent<Component_WUI_PremiumCurrencyMenu>();
        menu.m_canvas = canvas;
        menu.m_panel = panel;
        root.AddComponent(new Component_WUI_Widget { m_widget = panel });
        Component_WUI_UITransition transition = root.AddComponent<Component_WUI_UITransition>();
        transition.m_transInSeconds = transition.m_transOutSeconds = 0.15f;
        transition.PlayPageSounds = YesNoUnsetID.No;
        menu.s_menuTransitionScript = transition;

        menu.m_title = new SceneObject(host, "Title", screen).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/PremiumMenu_Title"),
            FontSize = 30f,
            Color = DialogTemplates.k_headerColor,
            Effect = UiLabelEffect.Shadow,
            RaycastTarget = false,
        });
        menu.m_title.SetRect(60f, 14f, k_size.X - 120f, 40f);
        UiButton close = new SceneObject(host, k_closeButtonName, screen).AddComponent(new UiButton { Color = DialogTemplates.k_neutralButtonColor, CornerRadius = 10f, FontSize = 22f, Text = "×" });
        close.SetRect(k_size.X - DialogTemplates.k_closeBoxSize - 12f, 12f, DialogTemplates.k_closeBoxSize, DialogTemplates.k_closeBoxSize);
        close.Clicked += _ => HideMenuViaCloseButton();

        var scroll = new SceneObject(host, "Scroll", screen);
        scroll.AddComponent<UiScrollView>().SetRect((k_size.X - k_rowSize.X) / 2f, 66f, k_rowSize.X, k_size.Y - 84f);
        var grid = new SceneObject(host, k_gridName, scroll);
        grid.AddComponent<UiRect>().SetRect(0f, 0f, k_rowSize.X, 10f);
        grid.AddComponent(new UiGridLayout { CellSize = k_rowSize, Spacing = new Vector2(0f, 8f), Columns = 1, FitHeight = true });
        menu.s_grid = grid;
        root.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = HideWithoutShop });
        root.SetActive(false);
        S.Menu = menu;
        return menu;
    }

    /// <summary>On its own the screen stands in the middle; from the combined shop it fills the shop's page area.</summary>
    private void Place(bool fromShop)
    {
        if (m_panel == null)
        {
            return;
        }
        if (fromShop)
        {
            m_panel.SetCentered(ShopScreens.k_pageSize.X, ShopScreens.k_pageSize.Y, ShopScreens.k_pageOffset.X, ShopScreens.k_pageOffset.Y);
        }
        else
        {
            m_panel.SetCentered(k_size.X, k_size.Y);
        }
        float width = fromShop ? ShopScreens.k_pageSize.X : k_size.X;
        float height = fromShop ? ShopScreens.k_pageSize.Y : k_size.Y;
        m_title?.SetRect(60f, 14f, width - 120f, 40f);
        if (SceneObject.FindChild("Screen")?.FindChild(k_closeButtonName)?.GetComponent<UiButton>() is { } close)
        {
            close.SetRect(width - DialogTemplates.k_closeBoxSize - 12f, 12f, DialogTemplates.k_closeBoxSize, DialogTemplates.k_closeBoxSize);
        }
        if (s_grid?.Parent?.GetComponent<UiScrollView>() is { } scroll)
        {
            scroll.SetRect((width - k_rowSize.X) / 2f, 66f, k_rowSize.X, height - 84f);
        }
        if (m_canvas != null)
        {
            m_canvas.SortOrder = fromShop ? ShopScreens.k_gemPageSortOrder : k_canvasSortOrder;
        }
    }
}

/// <summary>
/// One row of the gem pack screen: icon, gems (or the pass's days), the store's name and price, up to three
/// bonus items with their counts, the promotional text, star mark, value stamp and sold-out mark.
/// </summary>
public sealed class Component_WUI_PremiumMenuScrollItem : Component
{
    public static readonly Color k_colorDarkPurple = new(116, 116, 255, 255);
    public static readonly Color k_buttonColor = DialogTemplates.k_greenButtonColor;

    public UiButton? m_button;
    public Component_WUI_DrawnObjectIcon? m_mainIcon;
    public UiLabel? m_premiumCurrencyAmount;
    public UiLabel? m_premiumCurrencyAmount_small;
    public UiLabel? m_productName;
    public UiLabel? m_cost;
    public readonly List<UiLabel> names = new();
    public readonly List<Component_WUI_DrawnObjectIcon> drawnObjectIcons = new();
    public SceneObject? m_sizzleLabelObj;
    public UiLabel? m_sizzleLabel;
    public SceneObject? m_starEmblem;
    public SceneObject? m_soldOut;
    public SceneObject? m_bonusObjectLabel;
    public SceneObject? m_emptyBundleDecor;
    public SceneObject? m_valueStamp;
    public UiLabel? m_valueLabel;
    public PremiumCurrencyPackDefinition? m_packDefinition;

    /// <summary>The bundle items shown in the bonus slots, slot by slot.</summary>
    private readonly List<PackBundleItem> m_shownBonusItems = new();

    public string AmountText => m_packDefinition is { IsSubscription: true } ? m_premiumCurrencyAmount_small?.Text ?? "" : m_premiumCurrencyAmount?.Text ?? "";

    public bool SoldOut => m_soldOut is { ActiveSelf: true };

    public bool ValueStampShown => m_valueStamp is { ActiveSelf: true };

    /// <summary>Fills a new row from its pack.</summary>
    public void SetInfo(PremiumCurrencyPackDefinition pack)
    {
        m_emptyBundleDecor?.SetActive(false);
        m_bonusObjectLabel?.SetActive(true);
        m_packDefinition = pack;
        SetText(m_cost, pack.LocalizedCost);
        // Until the store names the product, the catalogue's name stands.
        SetText(m_productName, pack.updatedWithRemote || pack.ItemName.Length == 0 ? pack.LocalizedProductName : ScriptLocalization.Get(pack.ItemName));
        string gems = string.Format(CultureInfo.InvariantCulture, "{0:n0}", pack.NumberOfGems);
        m_premiumCurrencyAmount_small?.SceneObject.SetActive(pack.IsSubscription);
        m_premiumCurrencyAmount?.SceneObject.SetActive(!pack.IsSubscription);
        if (pack.IsSubscription)
        {
            SetText(m_premiumCurrencyAmount_small, SubscriptionLine(pack, gems));
        }
        else
        {
            SetText(m_premiumCurrencyAmount, "+" + gems);
        }
        SetSoldOutAndSpecialStateIfApplicable();
        SetValueStamp();
        if (m_mainIcon != null && pack.IconPrefab is { Length: > 0 } icon && !m_mainIcon.HasDrawnObject)
        {
            DrawnObject.CreateIcon_ForWUI(icon, m_mainIcon, true);
        }
        SetBonusItems(pack);
    }

    private static string SubscriptionLine(PremiumCurrencyPackDefinition pack, string gems) =>
        pack.SubscriptionDays.ToString(CultureInfo.InvariantCulture) + " " + ScriptLocalization.Get("Script/Days") + " x " + gems;

    private void SetBonusItems(PremiumCurrencyPackDefinition pack)
    {
        m_shownBonusItems.Clear();
        int slot = 0;
        foreach (PackBundleItem item in pack.BundleItems)
        {
            if (slot >= names.Count || slot >= drawnObjectIcons.Count)
            {
                break;
            }
            if (!MatchObjectDefinition.Definitions.ContainsKey(item.PrefabName))
            {
                continue;
            }
            names[slot].Text = item.Count > 1 ? " x" + item.Count.ToString(CultureInfo.InvariantCulture) : "";
            Component_WUI_DrawnObjectIcon icon = drawnObjectIcons[slot];
            icon.SceneObject.Parent?.SetActive(true);
            DrawnObject.CreateIcon_ForWUI(item.PrefabName, icon, false, true, RenderQueueModifierID.BACK, true,
                SortOrderTransferTypeID.CollapseToZ, false, DrawnObject.k_iconDefaultSortingLayer);
            m_shownBonusItems.Add(item);
            slot++;
        }
        for (; slot < names.Count; slot++)
        {
            names[slot].Text = "";
            if (slot < drawnObjectIcons.Count)
            {
                drawnObjectIcons[slot].SceneObject.Parent?.SetActive(false);
            }
        }
    }

    /// <summary>Sold out (a one-time pack bought, or the pass while one runs), the promotional text, the star mark.</summary>
    public void SetSoldOutAndSpecialStateIfApplicable()
    {
        if (m_packDefinition is not { } pack)
        {
            return;
        }
        bool soldOut = (pack.LimitToOne && ShopSaveManager.HardCoinEverPurchased(pack)) || (pack.IsSubscription && DailyPass.IsRunning);
        bool sizzle = !soldOut && pack.SizzleTextLocKey.Length > 0;
        m_sizzleLabelObj?.SetActive(sizzle);
        if (sizzle)
        {
            SetText(m_sizzleLabel, ScriptLocalization.Get(pack.SizzleTextLocKey));
        }
        bool special = pack.LimitToOne || pack.IsSubscription;
        m_starEmblem?.SetActive(special);
        if (special && m_button != null)
        {
            m_button.Color = k_colorDarkPurple;
        }
        if (soldOut)
        {
            m_soldOut?.SetActive(true);
            m_valueStamp?.SetActive(false);
            if (m_button != null)
            {
                m_button.Interactable = false;
            }
        }
        else
        {
            m_soldOut?.SetActive(false);
        }
    }

    /// <summary>The value stamp shows for a pack with a stamp text while its button is enabled.</summary>
    public void SetValueStamp()
    {
        if (m_packDefinition is not { } pack)
        {
            return;
        }
        bool shown = pack.HasValueStamp && m_button is { Interactable: true };
        m_valueStamp?.SetActive(shown);
        if (shown)
        {
            SetText(m_valueLabel, ScriptLocalization.Get("Script/ValueMultiple").Replace("{0}", pack.ValueStampText, StringComparison.Ordinal));
        }
    }

    /// <summary>The screen opened again: the sold-out state, and the amount written plainly.</summary>
    public void UpdateAfterMenuReopened()
    {
        if (m_packDefinition is not { } pack)
        {
            return;
        }
        SetSoldOutAndSpecialStateIfApplicable();
        string gems = pack.NumberOfGems.ToString(CultureInfo.InvariantCulture);
        if (pack.IsSubscription)
        {
            SetText(m_premiumCurrencyAmount_small, SubscriptionLine(pack, gems));
        }
        else
        {
            SetText(m_premiumCurrencyAmount, "+" + gems);
        }
    }

    /// <summary>The buy button: a gem pack goes to the store; the pass to its confirmation. The screen hides.</summary>
    public void Event_Pressed()
    {
        if (m_packDefinition is not { } pack || m_button is { Interactable: false })
        {
            return;
        }
        Component_WUI_PremiumCurrencyMenu.LogStoreFunnel("itemClicked", pack);
        if (!pack.IsSubscription)
        {
            Billing.TryMakePurchase(pack);
        }
        else
        {
            ShowDailyPassConfirm(pack);
        }
        Component_WUI_PremiumCurrencyMenu.HideMenu();
    }

    /// <summary>The daily pass's confirmation (the composition root installs it; a bare test buys at the store directly).</summary>
    public static Action<PremiumCurrencyPackDefinition> ShowDailyPassConfirm { get => s_showDailyPassConfirmHook.Value; set => s_showDailyPassConfirmHook.Value = value; }
    private static readonly Hook<Action<PremiumCurrencyPackDefinition>> s_showDailyPassConfirmHook = new("Component_WUI_PremiumMenuScrollItem.ShowDailyPassConfirm");

    public void Event_BonusItem_1_Pressed() => ShowBonus(0);
    public void Event_BonusItem_2_Pressed() => ShowBonus(1);
    public void Event_BonusItem_3_Pressed() => ShowBonus(2);

    private void ShowBonus(int slot)
    {
        if (slot < m_shownBonusItems.Count)
        {
            ShowInfoForBonusItem(m_shownBonusItems[slot]);
        }
    }

    /// <summary>What a bonus item is: its name, level and description, over the object.</summary>
    public static void ShowInfoForBonusItem(PackBundleItem item)
    {
        if (item.Kind is not (PackBundleItem.k_IN_GAME_ITEM or "MONSTER"))
        {
            return;
        }
        if (!MatchObjectDefinition.Definitions.TryGetValue(item.PrefabName, out MatchObjectDefinition? def))
        {
            GuiManager.ErrorMessage("Cannot find Definition for item: " + item.PrefabName);
            return;
        }
        string body = def.VisibleLevel > 0
            ? ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", def.VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) + "\n"
            : "";
        body += def.DescriptionShort_Base;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(def.Name, body, ScriptLocalization.Get("Script/Button_Okay"), true, def, true, null),
            PopupAdditionMode.STACK);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }

    // ---- the row's template ----

    /// <summary>A row from the template "WUI_PremiumMenu_Scroll_Item" in the grid.</summary>
    internal static Component_WUI_PremiumMenuScrollItem Create(GameHost host, SceneObject grid, int index)
    {
        Vector2 size = Component_WUI_PremiumCurrencyMenu.k_rowSize;
        var node = new SceneObject(host, PrefabDB.kPrefabName_WUI_PremiumMenuScrollItem + "_" + index.ToString(CultureInfo.InvariantCulture), grid);
        node.AddComponent(new UiPanel { Color = new Color(50, 58, 84), CornerRadius = 12f, RaycastTarget = false }).SetRect(0f, 0f, size.X, size.Y);
        Component_WUI_PremiumMenuScrollItem row = node.AddComponent<Component_WUI_PremiumMenuScrollItem>();

        row.m_mainIcon = IconSlot(host, node, "MainIcon", 10f, 8f, 88f, 88f);
        row.m_starEmblem = Text(host, node, "StarEmblem", "★", 8f, 4f, 30f, 30f, 24f, new Color(255, 214, 70)).SceneObject;

        row.m_premiumCurrencyAmount = Text(host, node, "Amount", "", 108f, 14f, 200f, 44f, 34f, DialogTemplates.k_headerColor);
        row.m_premiumCurrencyAmount.HorizontalAlign = UiTextAlign.Start;
        row.m_premiumCurrencyAmount_small = Text(host, node, "AmountSmall", "", 108f, 18f, 200f, 36f, 22f, DialogTemplates.k_headerColor);
        row.m_premiumCurrencyAmount_small.HorizontalAlign = UiTextAlign.Start;
        row.m_productName = Text(host, node, "ProductName", "", 108f, 62f, 200f, 30f, 17f, DialogTemplates.k_bodyColor);
        row.m_productName.HorizontalAlign = UiTextAlign.Start;

        row.m_emptyBundleDecor = new SceneObject(host, "EmptyBundleDecor", node);
        row.m_emptyBundleDecor.AddComponent<UiRect>().SetRect(316f, 8f, 220f, 88f);
        row.m_bonusObjectLabel = Text(host, node, "BonusCaption", ScriptLocalization.Get("Script/PremiumMenu_Bonus"), 316f, 2f, 220f, 20f, 14f, DialogTemplates.k_bodyColor).SceneObject;
        for (int i = 0; i < 3; i++)
        {
            float x = 316f + i * 74f;
            var slot = new SceneObject(host, "Bonus_" + (i + 1).ToString(CultureInfo.InvariantCulture), node);
            UiButton tap = slot.AddComponent(new UiButton { Color = new Color(36, 42, 62), CornerRadius = 8f, HoverTint = Color.White });
            tap.SetRect(x, 22f, 68f, 76f);
            int n = i;
            tap.Clicked += _ => row.ShowBonus(n);
            row.drawnObjectIcons.Add(IconSlot(host, slot, "Icon", 4f, 2f, 60f, 52f));
            row.names.Add(Text(host, slot, "Count", "", 0f, 52f, 68f, 22f, 17f, Color.White));
            slot.SetActive(false);
        }

        row.m_valueStamp = new SceneObject(host, "ValueStamp", node);
        row.m_valueStamp.AddComponent(new UiPanel { Color = new Color(214, 64, 84), CornerRadius = 30f, RaycastTarget = false }).SetRect(542f, 18f, 68f, 68f);
        row.m_valueLabel = Text(host, row.m_valueStamp, "ValueLabel", "", 2f, 4f, 64f, 60f, 14f, Color.White);
        row.m_valueLabel.Wrap = true;
        row.m_valueStamp.SetActive(false);

        row.m_button = new SceneObject(host, "BuyButton", node).AddComponent(new UiButton { Color = k_buttonColor, CornerRadius = 10f });
        row.m_button.SetRect(618f, 24f, 112f, 56f);
        row.m_button.Clicked += _ => row.Event_Pressed();
        row.m_cost = Text(host, row.m_button.SceneObject, "Cost", "", 4f, 0f, 104f, 56f, 20f, Color.White);
        row.m_soldOut = new SceneObject(host, "SoldOut", node);
        row.m_soldOut.AddComponent(new UiPanel { Color = new Color(20, 20, 28, 220), CornerRadius = 10f, RaycastTarget = false }).SetRect(618f, 24f, 112f, 56f);
        Text(host, row.m_soldOut, "SoldOutLabel", ScriptLocalization.Get("Script/SoldOut"), 0f, 0f, 112f, 56f, 18f, new Color(255, 120, 120));
        row.m_soldOut.SetActive(false);

        row.m_sizzleLabelObj = new SceneObject(host, "Sizzle", node);
        row.m_sizzleLabelObj.AddComponent(new UiPanel { Color = new Color(232, 140, 40), CornerRadius = 8f, RaycastTarget = false }).SetRect(618f, 2f, 112f, 20f);
        row.m_sizzleLabel = Text(host, row.m_sizzleLabelObj, "SizzleLabel", "", 0f, 0f, 112f, 20f, 13f, Color.White);
        row.m_sizzleLabelObj.SetActive(false);
        return row;
    }

    private static Component_WUI_DrawnObjectIcon IconSlot(GameHost host, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var slot = new SceneObject(host, name, parent);
        slot.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(x, y, w, h);
        return slot.AddComponent<Component_WUI_DrawnObjectIcon>();
    }

    private static UiLabel Text(GameHost host, SceneObject parent, string name, string text, float x, float y, float w, float h, float size, Color color)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = size, Color = color, RaycastTarget = false, Effect = UiLabelEffect.Shadow });
        label.SetRect(x, y, w, h);
        return label;
    }
}
