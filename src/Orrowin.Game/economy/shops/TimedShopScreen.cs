/*
 * Shows the timed shop's offer as cards and carries a tap through to an object on the board.
 * Create builds a closed page and registers it in the static Component_WUI_TimedShopMenu.Screen;
 * the cards are built on first opening from the static list smartTimedShopIds and later only
 * refreshed. A tap runs from Event_Pressed through ShopPurchaseSteps to CompletePurchase, which
 * counts the purchase and then calls back into UpdateAllMenuItems, so that cards, ticks and the
 * mystery swap follow the new counts. Each card keeps the definition it was built with, so a
 * replaced offer has to come in through OfferReplaced.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.economy.shops;

/// <summary>
/// The timed shop's screen in the board scene: a page of four cards, one per offered object (tiers 1, 2, 3), and in
/// the fourth place the mystery panel with a tick per sold-out tier until the three are sold out, then the mystery
/// object itself, hidden until tapped. Opened from the combined shop it fills the combined shop's page area.
/// </summary>
public sealed class TimedShopScreen : Component
{
    public const string k_panelName = "TimedShopMenu_Container";
    public const string k_backgroundName = "TimedShopMenu_BG";
    public const string k_gridName = "TimedShopMenu_Grid";
    public const string k_rowPrefix = "TimedShopMenu_Item_";
    public const string k_mysteryPanelName = "WUI_TimedShopMenu_Mystery_Item";
    public const float k_cardWidth = 180f;
    public const float k_cardHeight = 380f;
    /// <summary>
    /// Distance between card centres: with cards 180 wide it leaves a gap of 10.
    /// </summary>
    public const float k_cardSpacing = 190f;

    private SceneObject? m_panel;
    private SceneObject? m_grid;
    private UiPanel? m_background;
    private UiLabel? m_emptyNote;
    /// <summary>
    /// Decides whether object cards are built. Create sets it before any opening, because
    /// AddAllMenuItems and UpdateAllMenuItems both read it.
    /// </summary>
    private bool m_homeArea;

    /// <summary>The rows on the screen, and the mystery panel while the mystery is locked.</summary>
    public readonly List<Component_WUI_TimedShopMenu_Scroll_Item> WUI_MenuItems = new();
    /// <summary>
    /// Set only while the locked panel stands in the fourth place. Together with an empty
    /// WUI_MenuItems, null here also tells TriggerTimedShopMenu that nothing has been built yet.
    /// </summary>
    public Component_WUI_TimedShopMenu_Mystery_Item? WUI_MysteryItemUnlockPanel;

    public bool PanelOpen => m_panel is { ActiveSelf: true };

    /// <summary>The screen of a board scene (rows are only built in a home area).</summary>
    public static TimedShopScreen Create(GameHost host, bool homeArea)
    {
        var root = new SceneObject(host, "HUD_TimedShopMenu");
        root.AddComponent(new UiCanvas { SortOrder = ShopScreens.k_timedShopSortOrder });
        TimedShopScreen screen = root.AddComponent<TimedShopScreen>();
        screen.m_homeArea = homeArea;
        screen.Build(host, root);
        Component_WUI_TimedShopMenu.Screen = screen;
        return screen;
    }

    protected override void OnDestroy()
    {
        // Only drops the references, so that nothing here points at cards of a scene that is going
        // away.
        SceneChangeCleanup();
        // The static is cleared only if it still names this screen. A newer screen may have
        // registered itself before this one is destroyed, and it must stay registered.
        if (ReferenceEquals(Component_WUI_TimedShopMenu.Screen, this))
        {
            Component_WUI_TimedShopMenu.Screen = null;
        }
    }

    private void Build(GameHost host, SceneObject root)
    {
        m_panel = new SceneObject(host, k_panelName, root);
        m_panel.AddComponent<UiRect>().SetCentered(ShopScreens.k_pageSize.X, ShopScreens.k_pageSize.Y, ShopScreens.k_pageOffset.X, ShopScreens.k_pageOffset.Y);
        // Opaque, so that no board object shows through the shop.
        m_background = new SceneObject(host, k_backgroundName, m_panel).AddComponent(new UiPanel { Color = ui.HUD_Points.k_panelColor with { A = 255 }, CornerRadius = 14f });
        m_background.SetStretch(0f);
        UiLabel title = new SceneObject(host, "Title", m_panel).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/TimedShop_Title"),
            FontSize = 24f,
            Color = ui.HUD_Points.k_numberColor,
            RaycastTarget = false,
        });
        title.SetCentered(520f, 32f, 0f, -ShopScreens.k_pageSize.Y / 2f + 24f);
        UiButton close = new SceneObject(host, "CloseButton", m_panel).AddComponent(new UiButton
        {
            Text = "✕",
            FontSize = 20f,
            Color = new Color(170, 60, 60),
            CornerRadius = 10f,
        });
        close.SetCentered(40f, 36f, ShopScreens.k_pageSize.X / 2f - 30f, -ShopScreens.k_pageSize.Y / 2f + 24f);
        close.Clicked += _ => HideTimedShopMenu();
        m_emptyNote = new SceneObject(host, "EmptyNote", m_panel).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/TimedShop_Empty"),
            FontSize = 20f,
            Color = Color.White,
            Wrap = true,
            RaycastTarget = false,
        });
        // Shifted left to keep clear of the mystery place: the note spans -355 to 165, and a card
        // in the fourth column begins at 285 - 90 = 195.
        m_emptyNote.SetCentered(520f, 80f, -95f, 22f);
        m_grid = new SceneObject(host, k_gridName, m_panel);
        m_grid.AddComponent<UiRect>().SetCentered(ShopScreens.k_pageSize.X - 20f, k_cardHeight, 0f, 22f);
        // Sits on the panel and not on the root, so it goes active and inactive with the page.
        m_panel.AddComponent(new ui.Component_WUI_CloseOnBackKey { OnBack = HideTimedShopMenu });
        m_panel.SetActive(false);
    }

    /// <summary>Builds the rows on the first opening after a scene change (else updates them) and shows the page.</summary>
    public void TriggerTimedShopMenu()
    {
        if (m_panel == null)
        {
            return;
        }
        // Neither cards nor a mystery panel means nothing is built. Away from a home area with the
        // mystery unlocked this holds on each opening, and AddAllMenuItems then adds nothing.
        if (WUI_MenuItems.Count == 0 && WUI_MysteryItemUnlockPanel == null)
        {
            AddAllMenuItems();
        }
        else
        {
            UpdateAllMenuItems();
        }
        // Counts object cards only, so the note can stand beside the mystery panel when that is
        // all the page has.
        m_emptyNote?.SceneObject.SetActive(WUI_MenuItems.Count == 0);
        m_panel.SetActive(true);
    }

    /// <summary>The page says so when it has no object to offer (no offer yet, or away from the camp).</summary>
    public bool EmptyNoteShowing => m_emptyNote is { } note && note.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The cards are kept while the page is closed; the next opening refreshes them and does not
    /// build them again.
    /// </summary>
    public void HideTimedShopMenu() => m_panel?.SetActive(false);

    /// <summary>The height of the page's background in screen pixels, truncated: the strip a bought object is kept above.</summary>
    public int BackgroundScreenHeight => m_background == null ? 0 : (int)GuiManager.GuiPixelsToScreenPixels(ShopScreens.k_pageSize.Y);

    /// <summary>A new or restored offer: the rows of the old one go, and an open page shows the new one.</summary>
    public void OfferReplaced()
    {
        // With the page closed this is enough: the emptied list and null panel make the next
        // TriggerTimedShopMenu build from the new offer.
        ClearRows();
        if (PanelOpen)
        {
            AddAllMenuItems();
            m_emptyNote?.SceneObject.SetActive(WUI_MenuItems.Count == 0);
        }
    }

    /// <summary>
    /// Destroys the card objects as well as forgetting them, unlike SceneChangeCleanup. The list is
    /// cleared only after the loop, since changing it during the foreach would throw.
    /// </summary>
    private void ClearRows()
    {
        foreach (Component_WUI_TimedShopMenu_Scroll_Item row in WUI_MenuItems)
        {
            row.SceneObject.Destroy();
        }
        WUI_MenuItems.Clear();
        WUI_MysteryItemUnlockPanel?.SceneObject.Destroy();
        WUI_MysteryItemUnlockPanel = null;
    }

    /// <summary>
    /// Adds without clearing, so it must run only when no cards exist; a second run would lay
    /// duplicates over the first set.
    /// </summary>
    public void AddAllMenuItems()
    {
        // Read once for the whole pass, so that the mystery card and the locked panel can't both
        // be added.
        bool mysteryOpen = Component_WUI_TimedShopMenu.IsMysteryItemUnlocked();
        if (m_homeArea)
        {
            foreach (TimedShopMenu_ItemDefinition row in Component_WUI_TimedShopMenu.smartTimedShopIds)
            {
                if (!row.IsMystery)
                {
                    AddItem(row, false);
                }
                else if (mysteryOpen)
                {
                    // The mystery card starts hidden only while it has never been bought. After a
                    // purchase, a rebuilt page shows it revealed, or sold out.
                    AddItem(row, (row.Entry?.m_timesPurchased ?? 0) == 0);
                }
            }
        }
        if (!mysteryOpen)
        {
            AddMysteryPanel();
        }
    }

    private void AddItem(TimedShopMenu_ItemDefinition row, bool mysteryLocked)
    {
        // Needs Build to have run, since the grid is taken as non-null. The slot number is clamped
        // to 1 to 4 for the column, so a row numbered 5 would land in the fourth place.
        Component_WUI_TimedShopMenu_Scroll_Item item = Component_WUI_TimedShopMenu_Scroll_Item.Create(Host, m_grid!, this, row, CardX(row));
        item.SetInfo(row, mysteryLocked);
        WUI_MenuItems.Add(item);
    }

    /// <summary>The card's place: one column per tier, the mystery last.</summary>
    private static float CardX(TimedShopMenu_ItemDefinition row) => CardX(Math.Clamp(row.SlotNumber, 1, 4) - 1);

    /// <summary>
    /// Centres four columns on the grid: columns 0, 1, 2 and 3 give -285, -95, 95 and 285.
    /// </summary>
    private static float CardX(int column) => (column - 1.5f) * k_cardSpacing;

    private void AddMysteryPanel()
    {
        // Column 3 is where a row with slot number 4 lands, so the mystery card later appears
        // exactly where this panel stood.
        WUI_MysteryItemUnlockPanel = Component_WUI_TimedShopMenu_Mystery_Item.Create(Host, m_grid!, CardX(3));
        Component_WUI_LootInfoButton.Create(Host, WUI_MysteryItemUnlockPanel.SceneObject, LootInfoType.ZORE_MYSTERY_ITEM, 6f, 6f);
        WUI_MysteryItemUnlockPanel.RefreshTicks();
    }

    /// <summary>Every row's texts and prices again; once the three tiers are sold out the mystery row takes the panel's place.</summary>
    public void UpdateAllMenuItems()
    {
        foreach (Component_WUI_TimedShopMenu_Scroll_Item row in WUI_MenuItems)
        {
            row.UpdateInfo();
        }
        WUI_MysteryItemUnlockPanel?.RefreshTicks();
        // Comes after the loop over the cards because AddItem changes that list. The new card
        // misses nothing, as SetInfo ends with its own UpdateInfo.
        if (WUI_MysteryItemUnlockPanel != null && Component_WUI_TimedShopMenu.IsMysteryItemUnlocked())
        {
            WUI_MysteryItemUnlockPanel.SceneObject.Destroy();
            WUI_MysteryItemUnlockPanel = null;
            if (m_homeArea && Component_WUI_TimedShopMenu.MysteryRow is { } mystery)
            {
                // Added locked, so that the player still has to tap it to see the object.
                AddItem(mystery, true);
            }
        }
    }

    /// <summary>The rows go with the scene that showed them.</summary>
    public void SceneChangeCleanup()
    {
        WUI_MenuItems.Clear();
        WUI_MysteryItemUnlockPanel = null;
    }
}

/// <summary>
/// One card of the timed shop: the offered object with its name in its rarity's colours, its level, the number
/// left, the price (or "Free!") on its buy button; a sold-out card says so; a mystery card hides its object until
/// tapped.
/// </summary>
public sealed class Component_WUI_TimedShopMenu_Scroll_Item : Component
{
    public const string k_storeType = "shop";
    public const string k_particles = "ParticleRoot_ShopBuyImpact";

    /// <summary>
    /// Null until SetInfo. UpdateInfo and Event_Pressed return early without it, while the purchase
    /// methods rely on Event_Pressed having checked it.
    /// </summary>
    public TimedShopMenu_ItemDefinition? m_itemDefinition;
    /// <summary>
    /// The price last worked out by UpdateCost. It is both the number shown and the amount
    /// CompletePurchase charges, and below 1 it means free.
    /// </summary>
    public int CurrentCost;
    public bool m_isMysteryLocked;
    /// <summary>
    /// Blocks further taps while a purchase is under way. Each way out of a purchase has to clear
    /// it, or the card stays dead to taps.
    /// </summary>
    public bool _purchaseInProgress;
    public ShopButtonID m_currentShopFilter = ShopButtonID.None;

    private TimedShopScreen? m_screen;
    private UiButton? m_button;
    private UiLabel? m_name, m_level, m_quantity, m_cost, m_soldOut, m_mysteryMark;
    private UiImage? m_currencyIcon;
    private ui.Component_WUI_DrawnObjectIcon? m_icon;
    private SceneObject? m_unlockedContents, m_lockedContainer, m_soldOutContainer, m_priceStrip;
    /// <summary>
    /// What the price colour was last set for. Null at first, so the first UpdateInfo sets the
    /// colour whichever way it comes out.
    /// </summary>
    private bool? m_enabledShown;

    public UiButton? Button => m_button;
    public string NameText => m_name?.Text ?? "";
    public string QuantityText => m_quantity?.Text ?? "";
    public string CostText => m_cost?.Text ?? "";
    public bool SoldOutShowing => m_soldOutContainer is { ActiveSelf: true };
    public bool MysteryLockedShowing => m_lockedContainer is { ActiveSelf: true };

    public static Component_WUI_TimedShopMenu_Scroll_Item Create(GameHost host, SceneObject grid, TimedShopScreen screen, TimedShopMenu_ItemDefinition def, float x)
    {
        var node = new SceneObject(host, TimedShopScreen.k_rowPrefix + def.TimedShopId, grid);
        node.AddComponent<UiRect>().SetCentered(TimedShopScreen.k_cardWidth, TimedShopScreen.k_cardHeight, x, 0f);
        Component_WUI_TimedShopMenu_Scroll_Item row = node.AddComponent<Component_WUI_TimedShopMenu_Scroll_Item>();
        row.m_screen = screen;
        float w = TimedShopScreen.k_cardWidth;
        // The whole card is its button; the strip at its foot shows the price.
        row.m_button = new SceneObject(host, "BuyButton", node).AddComponent(new UiButton { Color = new Color(46, 56, 84), CornerRadius = 12f, Text = "" });
        // Fills the card. The panels, labels and images laid over it turn RaycastTarget off, so
        // that a tap on them still reaches the button.
        row.m_button.SetStretch(0f);
        row.m_button.Clicked += _ => row.Event_Pressed();
        // A child of the card and not of UnlockedContents, so hiding the contents doesn't hide it;
        // UpdateInfo has to switch it separately. It starts at 380 - 62 = 318 and is 50 high,
        // which leaves 12 below it.
        row.m_priceStrip = new SceneObject(host, "PriceStrip", node);
        row.m_priceStrip.AddComponent(new UiPanel { Color = new Color(70, 110, 200), CornerRadius = 10f, RaycastTarget = false }).SetRect(10f, TimedShopScreen.k_cardHeight - 62f, w - 20f, 50f);

        row.m_unlockedContents = new SceneObject(host, "UnlockedContents", node);
        row.m_unlockedContents.AddComponent<UiRect>().SetStretch(0f);
        var iconSlot = new SceneObject(host, "ObjectIcon", row.m_unlockedContents);
        iconSlot.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(20f, 14f, w - 40f, 130f);
        row.m_icon = iconSlot.AddComponent<ui.Component_WUI_DrawnObjectIcon>();
        row.m_icon.m_scale = 0.8f;
        row.m_name = Label(host, row.m_unlockedContents, "Name", 18f, Color.White, 6f, 150f, w - 12f, 48f);
        row.m_level = Label(host, row.m_unlockedContents, "Level", 15f, new Color(200, 206, 226), 6f, 198f, w - 12f, 24f);
        row.m_quantity = Label(host, row.m_unlockedContents, "QuantityLeft", 16f, new Color(255, 226, 150), 6f, 236f, w - 12f, 28f);
        row.m_currencyIcon = new SceneObject(host, "CurrencyIcon", row.m_priceStrip).AddComponent(new UiImage { RaycastTarget = false });
        row.m_currencyIcon.SetRect(12f, 12f, 26f, 26f);
        row.m_cost = Label(host, row.m_priceStrip, "Cost", 19f, new Color(255, 237, 90), 40f, 0f, w - 20f - 48f, 50f);

        row.m_soldOutContainer = new SceneObject(host, "SoldOut", node);
        row.m_soldOutContainer.AddComponent<UiRect>().SetStretch(0f);
        row.m_soldOut = Label(host, row.m_soldOutContainer, "SoldOutLabel", 24f, new Color(255, 120, 110), 6f, 150f, w - 12f, 60f);
        row.m_soldOut.Text = ScriptLocalization.Get("Script/TimedShop_SoldOut");
        row.m_soldOutContainer.SetActive(false);

        row.m_lockedContainer = new SceneObject(host, "MysteryLocked", node);
        row.m_lockedContainer.AddComponent<UiRect>().SetStretch(0f);
        row.m_mysteryMark = Label(host, row.m_lockedContainer, "Mark", 72f, new Color(255, 226, 150), 6f, 40f, w - 12f, 120f);
        row.m_mysteryMark.Text = "?";
        Label(host, row.m_lockedContainer, "Hint", 16f, Color.White, 6f, 180f, w - 12f, 60f).Text = ScriptLocalization.Get("Script/TimedShop_TapToReveal");
        row.m_lockedContainer.SetActive(false);
        return row;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, float size, Color color, float x, float y, float w, float h)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = size, Color = color, Effect = UiLabelEffect.Shadow, Wrap = true, RaycastTarget = false });
        label.SetRect(x, y, w, h);
        return label;
    }

    public void SetInfo(TimedShopMenu_ItemDefinition def, bool mysteryLocked)
    {
        // Must be set before SetMysteryItemLocked, which reads the definition's SoldOut to decide
        // whether the contents show.
        m_itemDefinition = def;
        SetMysteryItemLocked(mysteryLocked);
        if (def.ObjectDef is { } obj && m_name != null && m_level != null)
        {
            m_name.Text = obj.Name;
            obj.Rarity?.FormatRarityLabel(m_name);
            // A level of 0 or less leaves the line blank.
            m_level.Text = obj.VisibleLevel > 0 ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + obj.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
            if (m_icon != null)
            {
                DrawnObject.CreateIcon_ForWUI(obj.PrefabName, m_icon, true);
            }
        }
        if (m_currencyIcon != null)
        {
            m_currencyIcon.Sprite = Currencies.PriceIconSprite(def.CurrencyType);
        }
        UpdateInfo();
    }

    /// <summary>A mystery card shows only its question mark until it is tapped.</summary>
    public void SetMysteryItemLocked(bool locked)
    {
        m_isMysteryLocked = locked;
        m_lockedContainer?.SetActive(locked);
        // The price strip isn't touched here, so a caller that changes the lock must run
        // UpdateInfo afterwards, as SetInfo and Event_Pressed do.
        m_unlockedContents?.SetActive(!locked && !(m_itemDefinition?.SoldOut ?? false));
    }

    public void UpdateInfo()
    {
        if (m_itemDefinition is not { } def || m_quantity == null || m_cost == null || m_button == null)
        {
            return;
        }
        // Without an offer entry there is no limit or count to show, so the whole card is hidden.
        if (def.Entry is not { } entry)
        {
            SceneObject.SetActive(false);
            return;
        }
        // A limit of 3 with 1 bought shows 2. The floor of 0 keeps a count above the limit from
        // showing as a negative number.
        m_quantity.Text = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Smart_Timed_Shop_Quantity_Left"),
            Math.Max(0, entry.m_saleLimit - entry.m_timesPurchased));
        bool soldOut = def.SoldOut;
        m_soldOutContainer?.SetActive(soldOut);
        m_unlockedContents?.SetActive(!soldOut && !m_isMysteryLocked);
        m_priceStrip?.SetActive(!soldOut && !m_isMysteryLocked);
        // Must come before the price text and the affordability test, which both use CurrentCost.
        UpdateCost();
        // A cost of 1500 reads "1,500"; 0 reads as the free text.
        m_cost.Text = CurrentCost < 1 ? ScriptLocalization.Get("Script/FreeExclamation") : CurrentCost.ToString("n0", CultureInfo.InvariantCulture);
        // A gem price counts as enabled whatever the balance, provided purchases are allowed, so a
        // player short of gems can still press and be told so. In other currencies the card is
        // enabled only if the wallet covers the cost.
        bool enabled = (def.CurrencyType == CurrencyID.Premium || Currencies.CanAfford(def.CurrencyType, CurrentCost))
            && (def.CurrencyType != CurrencyID.Premium || Game.CanMakePurchase);
        // A locked mystery card stays tappable even when unaffordable, since that tap only reveals
        // it. Sold out overrides both.
        m_button.Interactable = (enabled || m_isMysteryLocked) && !soldOut;
        if (m_enabledShown != enabled)
        {
            m_enabledShown = enabled;
            Vector4 c = enabled ? Currencies.Color_CurrencyText : Currencies.Color_CurrencyTextUnaffordable;
            m_cost.Color = Color.FromFloats(c.X, c.Y, c.Z, c.W);
        }
    }

    public void UpdateCost() => CurrentCost = m_itemDefinition?.GetCurrentCost() ?? 0;

    private static string Screen => Game.GameState == GameStateID.WorldMap ? "map" : "in_game";

    private string StoreType => m_currentShopFilter == ShopButtonID.EggShop ? "egg_shop" : k_storeType;

    private void Funnel(string step) =>
        services.analytics.QoAnalyticsHelper.SendStoreFunnelEvent(StoreType, step, services.analytics.QoAnalyticsHelper.Definition(m_itemDefinition?.PrefabName), -1, Screen);

    /// <summary>The card's button: reveals a mystery card, else buys (gems after a confirmation unless free).</summary>
    public void Event_Pressed()
    {
        if (m_itemDefinition is not { } def || def.SoldOut || _purchaseInProgress)
        {
            return;
        }
        // The first tap on a mystery card only reveals it and returns; buying takes a second tap.
        // UpdateInfo then brings in the price strip and drops the button's exception for locked
        // cards.
        if (m_isMysteryLocked)
        {
            SetMysteryItemLocked(false);
            UpdateInfo();
            return;
        }
        // Works out price and affordability again at the moment of the press, as the wallet may
        // have changed since the card was last drawn.
        UpdateInfo();
        // The flag goes by ref, so that the shared steps work on this card's own field.
        ShopPurchaseSteps.Press(def.CurrencyType, CurrentCost, Funnel, ref _purchaseInProgress, TryConfirmPurchase, CompletePurchase);
    }

    public void TryConfirmPurchase()
    {
        TimedShopMenu_ItemDefinition def = m_itemDefinition!;
        if (CurrentCost < 1)
        {
            CompletePurchase();
            return;
        }
        // The dialog names the object, or the prefab when there is no definition. The reset
        // callback frees the card for new taps when no purchase follows.
        ShopPurchaseSteps.Confirm(ShopPurchaseSteps.k_confirmBodyTerm, def.ObjectDef?.Name ?? def.PrefabName, def.CurrencyType, CurrentCost, def.ObjectDef,
            CompletePurchase, ResetPurchaseInProgressFlag);
    }

    public void ResetPurchaseInProgressFlag() => _purchaseInProgress = false;

    /// <summary>
    /// Charges the shown price in the row's currency first (a refused charge buys nothing), then creates the object
    /// above the page (in a loot orb when the board has no room), counts the purchase in the offer (saved), and
    /// updates every card.
    /// </summary>
    public void CompletePurchase()
    {
        TimedShopMenu_ItemDefinition def = m_itemDefinition!;
        // Copied because UpdateAllMenuItems below recomputes CurrentCost, while the analytics must
        // report the price that was paid.
        int price = CurrentCost;
        // The order matters: the charge is tried last, so a sold-out row or a missing object takes
        // no money. A price of 0 skips the charge altogether.
        if (!Currencies.CanAfford(def.CurrencyType, price) || def.SoldOut || def.ObjectDef == null
            || (price > 0 && !Currencies.Charge(def.CurrencyType, price, EnumEconSpendType.BUY_ITEM_ZORE, def.ObjectDef)))
        {
            if (def.CurrencyType == CurrencyID.Premium && !Currencies.CanAfford(def.CurrencyType, price))
            {
                Currencies.ShowNotEnoughPremiumCurrency(true, false);
            }
            Funnel("fail");
            _purchaseInProgress = false;
            return;
        }
        // The page covers this much of the screen. The same height feeds the drop point and the
        // camera offset, so both allow for the open shop.
        int strip = m_screen?.BackgroundScreenHeight ?? 0;
        Vector2 at = Component_WUI_BuildMenu_Scroll_Item.DropPoint(strip);
        DrawnObject? made = DrawnObject.CreateInFreeCell(def.ObjectDef.PrefabName, at, true, CreateReason.BuyFromShop, false, k_particles, 0.5f);
        // A null result skips only the shake, text and camera move; the purchase is still counted
        // below.
        if (made != null)
        {
            Tween.ShakeCamera(0.08f, 0.3f);
            FloatingText.Create("+" + def.ObjectDef.Name + "!", TextTypeID.Text, "FloatingTextPro_InfoNormal_" + InfoTextColorID.Green,
                new Vector3(made.Position2D + new Vector2(0.6f, 0f), -20f), 1f, 0f, 0f, 1.1f);
            if (shell.camera.CameraManager.Instance is { } camera)
            {
                camera.SetFollowTarget(made.Root ?? made.SceneObject, true);
                camera.SetCameraCenterOffset(0, 0, strip, 0);
            }
        }
        levels.hud.HudSound.Play("SFX_BuyFromShop");
        // Must precede the card update, which reads the new count. If this sells out the last of
        // the three tiers, that update also swaps the mystery panel for its card.
        ShopSaveManager.PurchaseSmartTimedShopItem(def.TimedShopId);
        m_screen?.UpdateAllMenuItems();
        services.analytics.Track.PurchasedStoreOrBuildItem(def.PrefabName, price, def.CurrencyType);
        Funnel("success");
        _purchaseInProgress = false;
        PurchaseHistoryManager.IncPurchaseCount(def.PrefabName);
        Currencies.UpdateShopPips();
    }
}

/// <summary>The card in the mystery's place while it is locked: a tick for each tier sold out.</summary>
public sealed class Component_WUI_TimedShopMenu_Mystery_Item : Component
{
    /// <summary>
    /// Index 0 to 2 stands for tier 1 to 3. Create fills the array, and RefreshTicks and TicksShown
    /// need it filled.
    /// </summary>
    public readonly SceneObject[] TickSceneObjects = new SceneObject[3];

    public static Component_WUI_TimedShopMenu_Mystery_Item Create(GameHost host, SceneObject grid, float x)
    {
        var node = new SceneObject(host, TimedShopScreen.k_mysteryPanelName, grid);
        node.AddComponent(new UiPanel { Color = new Color(60, 46, 84), CornerRadius = 12f, RaycastTarget = false })
            .SetCentered(TimedShopScreen.k_cardWidth, TimedShopScreen.k_cardHeight, x, 0f);
        Component_WUI_TimedShopMenu_Mystery_Item panel = node.AddComponent<Component_WUI_TimedShopMenu_Mystery_Item>();
        UiLabel mark = new SceneObject(host, "Mark", node).AddComponent(new UiLabel { Text = "?", FontSize = 72f, Color = new Color(255, 226, 150), RaycastTarget = false });
        mark.SetRect(6f, 30f, TimedShopScreen.k_cardWidth - 12f, 110f);
        UiLabel hint = new SceneObject(host, "Hint", node).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/TimedShop_MysteryHint"),
            FontSize = 16f,
            Color = Color.White,
            Effect = UiLabelEffect.Shadow,
            Wrap = true,
            RaycastTarget = false,
        });
        hint.SetRect(8f, 150f, TimedShopScreen.k_cardWidth - 16f, 80f);
        for (int i = 0; i < 3; i++)
        {
            // The boxes start at 24, 72 and 120. The last ends at 156, so the 180 wide card keeps
            // a margin of 24 on both sides.
            float bx = 24f + i * 48f;
            var box = new SceneObject(host, "TickBox_" + (i + 1).ToString(CultureInfo.InvariantCulture), node);
            box.AddComponent(new UiPanel { Color = new Color(30, 30, 44), CornerRadius = 6f, RaycastTarget = false }).SetRect(bx, 270f, 36f, 36f);
            var tick = new SceneObject(host, "Tick", box);
            tick.AddComponent(new UiPanel { Color = new Color(90, 200, 110), CornerRadius = 5f, RaycastTarget = false }).SetRect(5f, 5f, 26f, 26f);
            tick.SetActive(false);
            panel.TickSceneObjects[i] = tick;
        }
        return panel;
    }

    /// <summary>Tick i shows exactly when the offer's tier i + 1 is sold out.</summary>
    public void RefreshTicks()
    {
        for (int i = 0; i < TickSceneObjects.Length; i++)
        {
            int tier = i + 1;
            // A tier with no row in the offer gives null, and its tick stays off.
            TimedShopMenu_ItemDefinition? row = Component_WUI_TimedShopMenu.smartTimedShopIds.FirstOrDefault(r => r.SlotNumber == tier);
            TickSceneObjects[i].SetActive(row is { SoldOut: true });
        }
    }

    public int TicksShown => TickSceneObjects.Count(t => t.ActiveSelf);
}
