using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.economy.shops;

/// <summary>A button with a count badge and an optional new-item sash.</summary>
public sealed class Component_WUI_ShopButton : Component
{
    public SceneObject? Button_Pip;
    public UiLabel? Button_PipCount;
    public SceneObject? NewItemSash;
    private int m_shownCount = -1;

    protected override void Awake() => NewItemSash?.SetActive(false);

    public void SetPipStatus(int count)
    {
        Button_Pip?.SetActive(count != 0);
        if (count != 0 && count != m_shownCount && Button_PipCount != null)
        {
            Button_PipCount.Text = count.ToString(CultureInfo.InvariantCulture);
        }
        m_shownCount = count;
    }

    public void SetNewItemStatus(bool isNewItemAvailable) => NewItemSash?.SetActive(isNewItemAvailable);

    public bool PipShown => Button_Pip is { ActiveSelf: true };
    public string PipText => PipShown ? Button_PipCount?.Text ?? "" : "";
    public bool SashShown => NewItemSash is { ActiveSelf: true };
}

/// <summary>Marks a tab control of the combined shop with the tab it opens.</summary>
public sealed class Component_ShopTabIndex : Component
{
    /// <summary>The item shop's own tab number, 1 to 5, when no flag is set.</summary>
    public int TabIndex;
    public bool Zore, Building, IAP;

    public int GetRealIndex()
    {
        if (Zore)
        {
            return (int)ShopButtonID.TimeShop;
        }
        if (Building)
        {
            return (int)ShopButtonID.BuildingShop;
        }
        if (IAP)
        {
            return (int)ShopButtonID.IapShop;
        }
        return ShopMenu_ItemDefinition.TabIndexDict.TryGetValue(TabIndex, out ShopButtonID id) ? (int)id : (int)ShopButtonID.None;
    }
}

/// <summary>One tab control of the combined shop: selected and disabled looks, its new-item sashes.</summary>
public sealed class Component_WUI_UberShop_Tab : Component
{
    public SceneObject? SelectedSprite, Arrow, NewItemSashSelected, NewItemSashDeselected, LockedContainer, Icon;
    public UiButton? Button;
    private bool m_selected;

    public bool Selected => m_selected;
    public bool Disabled => LockedContainer is { ActiveSelf: true };

    public void SetSelected(bool selected)
    {
        m_selected = selected;
        SelectedSprite?.SetActive(selected);
        Arrow?.SetActive(selected);
        NewItemSashSelected?.SetActive(selected);
        NewItemSashDeselected?.SetActive(!selected);
    }

    public void SetIsDisabled(bool disabled)
    {
        LockedContainer?.SetActive(disabled);
        Icon?.SetActive(!disabled);
        if (disabled)
        {
            SelectedSprite?.SetActive(false);
        }
    }
}

/// <summary>
/// The combined shop of a level or the camp: the timed shop, the five item-shop tabs, the build menu, the gem
/// packs and the offers under one strip of tabs, each with its badge and new-item sash, the time left until the
/// timed shop's next offer, and the tab opened last remembered for the whole run. The back key closes it (not on
/// the frame a tab was clicked); closing saves the camp. The pages open below the strip, in the page area.
/// </summary>
public sealed class Component_WUI_UberShop : Component
{
    public const int k_canvasSortOrder = ShopScreens.k_frameSortOrder;
    public const string k_rootName = "UberShop";
    public const string k_tabPrefix = "UberShop_Tab_";
    public const string k_closeButtonName = "UberShop_Close";
    public const string k_seenKey = "have_new_timed_shop_items_been_seen";
    public const int k_tabCount = 9;
    public static readonly Vector2 k_tabSize = new(92f, 54f);

    /// <summary>The tab controls of this layout, left to right (the offers tab has no content in this edition).</summary>
    private static readonly (ShopButtonID Tab, string Term)[] k_layout =
    {
        (ShopButtonID.TimeShop, "Script/UberShop_Tab_Timed"), (ShopButtonID.EggShop, "Script/UberShop_Tab_Eggs"),
        (ShopButtonID.ChestShop, "Script/UberShop_Tab_Chests"), (ShopButtonID.NestShop, "Script/UberShop_Tab_Nests"),
        (ShopButtonID.PremiumNestShop, "Script/UberShop_Tab_Vaults"), (ShopButtonID.PremiumShop, "Script/UberShop_Tab_Premium"),
        (ShopButtonID.BuildingShop, "Script/UberShop_Tab_Build"), (ShopButtonID.IapShop, "Script/UberShop_Tab_Gems"),
    };

    private sealed class State
    {
        public int CurrentTabIndex;
        public Component_WUI_UberShop? Current;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The remembered tab: one for the whole run, the timed shop at start.</summary>
    public static int currentTabIndex { get => S.CurrentTabIndex; set => S.CurrentTabIndex = value; }

    /// <summary>The combined shop of the scene.</summary>
    public static Component_WUI_UberShop? Current => S.Current is { IsDestroyed: false } c ? c : null;

    public readonly Component_WUI_UberShop_Tab?[] TabButtons = new Component_WUI_UberShop_Tab?[k_tabCount];
    public readonly List<SceneObject> TabContainers = new();
    public UiLabel? ZoreCountdownText;
    public SceneObject? lockIcon;
    public bool isTabButtonJustClicked;
    private int m_clickFrame = -1;
    private long m_shownSeconds = long.MinValue;

    public bool Showing => SceneObject is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Builds the screen of the scene, closed.</summary>
    public static Component_WUI_UberShop Create(GameHost host)
    {
        var root = new SceneObject(host, k_rootName);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        // A veil over the board: presses on it reach neither the board nor the heads-up display.
        new SceneObject(host, "UberShop_Veil", root).AddComponent(new UiPanel { Color = new Color(6, 8, 18, 140), RaycastTarget = true }).SetStretch();
        Component_WUI_UberShop shop = root.AddComponent<Component_WUI_UberShop>();
        shop.Build(host, root);
        S.Current = shop;
        return shop;
    }

    private void Build(GameHost host, SceneObject root)
    {
        Vector2 page = ShopScreens.k_pageSize;
        float stripY = ShopScreens.k_pageOffset.Y - page.Y / 2f - k_tabSize.Y / 2f - 6f;
        float pageTop = ShopScreens.k_pageOffset.Y - page.Y / 2f, pageBottom = ShopScreens.k_pageOffset.Y + page.Y / 2f;
        float top = stripY - k_tabSize.Y / 2f - 48f, bottom = pageBottom + 12f;
        float rowY = stripY - k_tabSize.Y / 2f - 22f;
        var frame = new SceneObject(host, "UberShop_Frame", root);
        frame.AddComponent(new UiPanel { Color = new Color(28, 34, 52, 245), CornerRadius = 18f }).SetCentered(page.X + 24f, bottom - top, ShopScreens.k_pageOffset.X, (top + bottom) / 2f);
        var title = new SceneObject(host, "Title", root).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/HUD_Shop"),
            FontSize = 26f,
            Color = new Color(255, 226, 150),
            Effect = UiLabelEffect.Shadow,
            RaycastTarget = false,
        });
        title.SetCentered(240f, 34f, 0f, rowY);
        ZoreCountdownText = new SceneObject(host, "ZoreCountdownText", root).AddComponent(new UiLabel
        {
            FontSize = 17f,
            Color = new Color(220, 226, 240),
            HorizontalAlign = UiTextAlign.Start,
            RaycastTarget = false,
        });
        ZoreCountdownText.SetCentered(280f, 28f, -page.X / 2f + 145f, rowY);
        UiButton close = new SceneObject(host, k_closeButtonName, root).AddComponent(new UiButton
        {
            Text = "✕",
            FontSize = 20f,
            Color = new Color(170, 60, 60),
            CornerRadius = 10f,
        });
        close.SetCentered(40f, 36f, page.X / 2f - 20f, rowY);
        close.Clicked += _ => CloseShopClicked();
        lockIcon = new SceneObject(host, "LockIcon", root);
        lockIcon.AddComponent(new UiLabel { Text = ScriptLocalization.Get("Script/UberShop_PurchasesOff"), FontSize = 15f, Color = new Color(255, 150, 150), RaycastTarget = false })
            .SetCentered(200f, 26f, page.X / 2f - 160f, rowY);
        lockIcon.SetActive(false);

        var strip = new SceneObject(host, "UberShop_Tabs", root);
        strip.AddComponent<UiRect>().SetCentered(page.X, k_tabSize.Y, ShopScreens.k_pageOffset.X, stripY);
        TabContainers.Add(strip);
        float step = (page.X - k_tabSize.X) / (k_layout.Length - 1);
        for (int i = 0; i < k_layout.Length; i++)
        {
            (ShopButtonID tab, string term) = k_layout[i];
            SceneObject control = TabControl(host, strip, tab, ScriptLocalization.Get(term), i * step);
            // Step 2 of the set-up: the control goes under the index its marker gives.
            Component_ShopTabIndex marker = control.GetComponent<Component_ShopTabIndex>()!;
            int index = marker.GetRealIndex();
            TabButtons[index] = control.GetComponent<Component_WUI_UberShop_Tab>();
        }
        for (int i = 0; i < k_tabCount; i++)
        {
            if (TabButtons[i] is { } t)
            {
                int index = i;
                t.Button!.Clicked += _ => OnTabClicked(index);
                SetTabActive(i, false);
            }
        }
        // The item shop's pages sit under the strip, over the frame.
        var pages = new SceneObject(host, "ShopMenu_Pages", root);
        pages.AddComponent(new UiCanvas { SortOrder = ShopScreens.k_pageSortOrder });
        Component_WUI_ShopMenu.BuildContainers(host, pages);
        root.SetActive(false);
    }

    private static SceneObject TabControl(GameHost host, SceneObject strip, ShopButtonID tab, string text, float x)
    {
        var control = new SceneObject(host, k_tabPrefix + tab, strip);
        UiButton button = control.AddComponent(new UiButton { Color = new Color(64, 78, 118), CornerRadius = 10f, Text = "" });
        button.SetRect(x, 0f, k_tabSize.X, k_tabSize.Y);
        Component_WUI_UberShop_Tab look = control.AddComponent<Component_WUI_UberShop_Tab>();
        look.Button = button;
        look.SelectedSprite = new SceneObject(host, "Selected", control);
        look.SelectedSprite.AddComponent(new UiPanel { Color = new Color(240, 170, 60), CornerRadius = 10f, RaycastTarget = false }).SetStretch();
        look.Arrow = new SceneObject(host, "Arrow", control);
        look.Arrow.AddComponent(new UiLabel { Text = "▼", FontSize = 16f, Color = new Color(240, 170, 60), RaycastTarget = false }).SetRect(k_tabSize.X / 2f - 10f, k_tabSize.Y - 4f, 20f, 16f);
        look.Icon = new SceneObject(host, "Icon", control);
        look.Icon.AddComponent(new UiLabel { Text = text, FontSize = 16f, Color = Color.White, Effect = UiLabelEffect.Shadow, RaycastTarget = false }).SetStretch(3f);
        look.LockedContainer = new SceneObject(host, "Locked", control);
        look.LockedContainer.AddComponent(new UiPanel { Color = new Color(58, 60, 72, 255), CornerRadius = 10f, RaycastTarget = false }).SetStretch();
        new SceneObject(host, "Label", look.LockedContainer).AddComponent(new UiLabel { Text = text, FontSize = 16f, Color = new Color(140, 144, 160), RaycastTarget = false }).SetStretch(3f);
        // One sash for both looks: the badge's, shown while the tab has new items.
        SceneObject sash = Sash(host, control, "NewItemSash");

        Component_WUI_ShopButton badge = control.AddComponent<Component_WUI_ShopButton>();
        badge.Button_Pip = new SceneObject(host, "Pip", control);
        badge.Button_Pip.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 12f, RaycastTarget = false }).SetRect(k_tabSize.X - 20f, -8f, 26f, 24f);
        badge.Button_PipCount = new SceneObject(host, "PipCount", badge.Button_Pip).AddComponent(new UiLabel { FontSize = 15f, Color = Color.White, RaycastTarget = false });
        badge.Button_PipCount.SetStretch();
        badge.Button_Pip.SetActive(false);
        badge.NewItemSash = sash;

        Component_ShopTabIndex marker = control.AddComponent<Component_ShopTabIndex>();
        marker.Zore = tab == ShopButtonID.TimeShop;
        marker.Building = tab == ShopButtonID.BuildingShop;
        marker.IAP = tab == ShopButtonID.IapShop;
        foreach ((int number, ShopButtonID id) in ShopMenu_ItemDefinition.TabIndexDict)
        {
            if (id == tab)
            {
                marker.TabIndex = number;
            }
        }
        return control;
    }

    private static SceneObject Sash(GameHost host, SceneObject control, string name)
    {
        var sash = new SceneObject(host, name, control);
        sash.AddComponent(new UiPanel { Color = new Color(70, 180, 90), CornerRadius = 6f, RaycastTarget = false }).SetRect(-6f, -8f, 46f, 18f);
        new SceneObject(host, "Label", sash).AddComponent(new UiLabel { Text = ScriptLocalization.Get("Script/UberShop_New"), FontSize = 12f, Color = Color.White, RaycastTarget = false }).SetStretch();
        sash.SetActive(false);
        return sash;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.Current, this))
        {
            S.Current = null;
        }
        Component_WUI_ShopMenu.SceneGone();
    }

    protected override void OnEnable() => BackKeyClosers.Opened(this);

    protected override void OnDisable() => BackKeyClosers.Closed(this);

    // ---- the table of tabs ----

    private static bool IsItemShopTab(int index) => index is 1 or 2 or 6 or 7 or 8;

    private static ShopStatus? StatusAt(int index) =>
        index >= 0 && Component_WUI_ShopMenu.ShopStatusMap.TryGetValue((ShopButtonID)index, out ShopStatus? status) ? status : null;

    /// <summary>The timed shop offers something: a home area, an offer drawn, and the daily quest on.</summary>
    private static bool TimedShopAvailable =>
        Game.InAHomeArea && ShopSaveManager.SmartTimedShopEntries.Count > 0 && Game.Instance?.m_dailyQuestManager?.IsEnabled == true;

    public static bool GetIsActiveAtIndex(int index) => index switch
    {
        0 => TimedShopAvailable,
        1 or 2 or 6 or 7 or 8 => StatusAt(index) is { IsActive: true },
        3 => Component_WUI_BuildMenu.IsBuildShopActive,
        4 or 5 => true,
        _ => false,
    };

    public static int GetPipCountAtIndex(int index)
    {
        if (!GetIsActiveAtIndex(index))
        {
            return 0;
        }
        return index switch
        {
            0 => ShopScreens.TimedShopCount(),
            3 => Component_WUI_BuildMenu.BuildShopCount,
            _ => StatusAt(index)?.Count ?? 0,
        };
    }

    public static int GetNewItemCountAtIndex(int index)
    {
        if (!GetIsActiveAtIndex(index))
        {
            return 0;
        }
        return index switch
        {
            0 => ShopScreens.TimedShopNewItemCount(),
            3 => Component_WUI_BuildMenu.BuildShopUnlockCount,
            _ => StatusAt(index)?.ReadyToUnlockCount ?? 0,
        };
    }

    // ---- opening, tabs ----

    /// <summary>Opens on the remembered tab, or the first available one (the remembered tab stays), or the gem packs.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        m_shownSeconds = long.MinValue;
        RefreshAllPips();
        int remembered = currentTabIndex;
        if (remembered is >= 0 and < k_tabCount && GetIsActiveAtIndex(remembered))
        {
            SetTabActive(remembered, true);
        }
        else
        {
            int found = -1;
            for (int i = 0; i < k_tabCount; i++)
            {
                if (i != (int)ShopButtonID.IapShop && TabButtons[i] != null && GetIsActiveAtIndex(i))
                {
                    found = i;
                    break;
                }
            }
            if (found >= 0)
            {
                SetTabActive(found, true);
            }
            else if (GetIsActiveAtIndex((int)ShopButtonID.IapShop))
            {
                SetTabActive((int)ShopButtonID.IapShop, true);
            }
        }
        lockIcon?.SetActive(!Game.CanMakePurchase);
    }

    /// <summary>The tab opened now: the remembered one, or the fallback <see cref="Show"/> chose (none while closed).</summary>
    public int OpenTab { get; private set; } = -1;

    public void ShowBuildTab() => OnTabClicked((int)ShopButtonID.BuildingShop);

    public void OnTabClicked(int index)
    {
        isTabButtonJustClicked = true;
        m_clickFrame = Host.Time.FrameCount;
        int remembered = currentTabIndex;
        if (index == remembered && OpenTab == index || !GetIsActiveAtIndex(index))
        {
            return;
        }
        if (index == (int)ShopButtonID.IapShop && Game.CanMakePurchase && !Billing.Ready)
        {
            // Only the store's message: the open page and its tab stay as they were.
            SetTabActive(index, true);
            return;
        }
        if (OpenTab >= 0)
        {
            SetTabActive(OpenTab, false);
        }
        else if (remembered >= 0 && remembered < k_tabCount)
        {
            SetTabActive(remembered, false);
        }
        SetTabActive(index, true);
        if (!IsOwnScreen(index))
        {
            currentTabIndex = index;
        }
    }

    /// <summary>The tabs that open a screen of their own in place of a page of this one (the gem packs, the build menu).</summary>
    private static bool IsOwnScreen(int index) => index is (int)ShopButtonID.IapShop or (int)ShopButtonID.CrmShop or (int)ShopButtonID.BuildingShop;

    public void SetTabActive(int index, bool active)
    {
        bool ownScreen = IsOwnScreen(index);
        if (!(active && ownScreen) && index is >= 0 and < k_tabCount)
        {
            TabButtons[index]?.SetSelected(active);
        }
        if (!active)
        {
            return;
        }
        if (index == (int)ShopButtonID.IapShop && !Game.CanMakePurchase)
        {
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Title"),
                ScriptLocalization.Get("Script/Dialog_PurchaseFail_NoPurchaseMode_Body")), PopupAdditionMode.STACK);
            return;
        }
        if (index == (int)ShopButtonID.IapShop && !Billing.Ready)
        {
            // The store's own message over the shop, which stays on the page it showed.
            Orrowin.foundation.logging.EngineLog.Log(Component_WUI_PremiumCurrencyMenu.k_storeNotReady + Billing._status);
            Billing.TriggerMenuError();
            return;
        }
        HidePages();
        if (!ownScreen)
        {
            OpenTab = index;
        }
        switch ((ShopButtonID)index)
        {
            case ShopButtonID.TimeShop:
                ShopScreens.OpenTimedShop();
                QoServices.GetDB().SetBool(k_seenKey, true, true);
                Currencies.UpdateShopPips();
                break;
            case ShopButtonID.BuildingShop:
                // The build menu is wider than a page: it takes over in its own place along the bottom.
                OpenTab = -1;
                CloseShopClicked();
                Component_WUI_BuildMenu.Current?.TriggerBuildMenu();
                break;
            case ShopButtonID.IapShop:
                // The gem pack screen takes over; closing it brings the combined shop back (ShopScreens.ShowCombinedShop).
                OpenTab = -1;
                CloseShopClicked();
                Currencies.OpenGemPackScreen?.Invoke(true, false);
                break;
            case ShopButtonID.CrmShop:
                break;
            default:
                Component_WUI_ShopMenu.ShopMenuButtonPressed((ShopButtonID)index);
                break;
        }
    }

    private static void HidePages()
    {
        Component_WUI_ShopMenu.Hide();
        if (Component_WUI_BuildMenu.Current is { } build)
        {
            build.HideBuildMenu();
            SetCanvasOrder(build, Component_WUI_BuildMenu.OwnCanvasSortOrder);
        }
        ShopScreens.CloseTimedShop();
    }

    private static void SetCanvasOrder(Component_WUI_BuildMenu build, int order)
    {
        if (build.SceneObject.GetComponent<UiCanvas>() is { } canvas)
        {
            canvas.SortOrder = order;
        }
    }

    /// <summary>Every tab's disabled look, badge and sash from the table.</summary>
    public void RefreshAllPips()
    {
        for (int i = 0; i < k_tabCount; i++)
        {
            if (TabButtons[i] is not { } tab)
            {
                continue;
            }
            bool available = GetIsActiveAtIndex(i);
            tab.SetIsDisabled(!available);
            if (tab.SceneObject.GetComponent<Component_WUI_ShopButton>() is { } button)
            {
                button.SetPipStatus(available ? GetPipCountAtIndex(i) : 0);
                button.SetNewItemStatus(available && GetNewItemCountAtIndex(i) > 0);
            }
        }
    }

    // ---- every frame ----

    protected override void Update()
    {
        UpdateCountdown();
        if (isTabButtonJustClicked)
        {
            isTabButtonJustClicked = false;
            return;
        }
        if (m_clickFrame == Host.Time.FrameCount)
        {
            return;
        }
        bool simulated = Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress && BackKeyClosers.IsLast(this);
        if (simulated || BackKeyClosers.TakePress(this))
        {
            Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress = false;
            CloseShopClicked();
        }
    }

    private void UpdateCountdown()
    {
        if (ZoreCountdownText == null)
        {
            return;
        }
        // Only while offers are on their way: with the daily quest off, or its refresh due, there is nothing to count down to.
        TimeSpan left = Game.Instance?.m_dailyQuestManager is { IsEnabled: true } quests ? quests.GetTimeRemaining() : TimeSpan.Zero;
        long seconds = Math.Max(0L, left.Ticks / TimeSpan.TicksPerSecond);
        if (seconds == m_shownSeconds)
        {
            return;
        }
        m_shownSeconds = seconds;
        ZoreCountdownText.Text = seconds > 0 ? ScriptLocalization.Get("Script/UberShop_NewOffersIn") + " " + FormatTime(left) : "";
    }

    /// <summary>
    /// Hours, minutes and seconds from an hour (days not shown), minutes and seconds from a minute, else seconds, in
    /// the language's short units ("1h 2m 3s"); an overdue refresh reads as 0 seconds.
    /// </summary>
    public static string FormatTime(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
        {
            return ScriptLocalization.GetUnit("Second", 0);
        }
        if (span.TotalHours >= 1)
        {
            return ScriptLocalization.GetUnit("Hour", span.Hours) + " " + ScriptLocalization.GetUnit("Minute", span.Minutes) + " " + ScriptLocalization.GetUnit("Second", span.Seconds);
        }
        if (span.TotalMinutes >= 1)
        {
            return ScriptLocalization.GetUnit("Minute", span.Minutes) + " " + ScriptLocalization.GetUnit("Second", span.Seconds);
        }
        return ScriptLocalization.GetUnit("Second", span.Seconds);
    }

    /// <summary>Closes the screen and its pages; in a home area the camp is saved.</summary>
    public void CloseShopClicked()
    {
        if (!Showing)
        {
            return;
        }
        if (Game.InAHomeArea && Game.Instance?.CurrentLevel is { } camp)
        {
            QoSaveLoad.SaveCamp(camp);
        }
        SceneObject.SetActive(false);
        OpenTab = -1;
        HidePages();
    }

    /// <summary>Whether any shop shows: this screen, an item-shop page, the build menu or the timed shop.</summary>
    public static bool AnyShopShowing() =>
        Current is { Showing: true } || Component_WUI_ShopMenu.IsShowing || Component_WUI_BuildMenu.Current is { PanelOpen: true } || ShopScreens.TimedShopShowing();

    private static readonly Action s_recount = static () =>
    {
        Component_WUI_ShopMenu.RefreshShopCountButtonAndPips();
        Component_WUI_BuildMenu.RefreshBuildCountButtonAndPips(Game.InAHomeArea);
    };

    private static readonly Action s_homeRecount = static () =>
    {
        Component_WUI_ShopMenu.RefreshTabs(false);
        Component_WUI_BuildMenu.RefreshBuildCountButtonAndPips(true);
    };

    /// <summary>
    /// The heads-up shop button's count: every shop recounts (the item shop's five tabs, the build menu and, in a
    /// home area, the timed shop), the combined shop's tabs follow, and the sum is the button's badge.
    /// </summary>
    public static int CountShopPips()
    {
        bool home = Game.InAHomeArea;
        ShopMenu_ItemDefinition.CostBatch(s_recount);
        int pips = SumPips(home);
        if (Current is { Showing: true } shop)
        {
            shop.RefreshAllPips();
        }
        Orrowin.levels.hud.InLevel_UIEventHandler.Current?.UberShopNewSash?.SetActive(NewItems(home) > 0);
        return pips;
    }

    /// <summary>The camp's recount as <see cref="CountShopPips"/> runs it, without the scene's own checks (benchmarks).</summary>
    internal static int CampRecount()
    {
        ShopMenu_ItemDefinition.CostBatch(s_homeRecount);
        return SumPips(true);
    }

    /// <summary>Rows waiting for their unlock tap in the five tabs and the build menu, and the timed shop's unseen offer (while the daily quest runs).</summary>
    private static int NewItems(bool home)
    {
        int items = Component_WUI_BuildMenu.BuildShopUnlockCount;
        foreach (ShopStatus status in Component_WUI_ShopMenu.ShopStatusMap.Values)
        {
            items += status.ReadyToUnlockCount;
        }
        if (home && Game.Instance?.m_dailyQuestManager?.IsEnabled == true)
        {
            items += ShopScreens.TimedShopNewItemCount();
        }
        return items;
    }

    private static int SumPips(bool home)
    {
        int pips = 0;
        pips += Component_WUI_BuildMenu.BuildShopCount;
        foreach (ShopStatus status in Component_WUI_ShopMenu.ShopStatusMap.Values)
        {
            pips += status.Count;
        }
        if (home)
        {
            pips += ShopScreens.TimedShopCount();
        }
        return pips;
    }

    public static void ResetStatics()
    {
        currentTabIndex = 0;
        S.Current = null;
    }
}
