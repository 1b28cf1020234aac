using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.economy.shops;

/// <summary>
/// One row of the build catalogue: the building it sells, the build site placed when it is bought, its price
/// (growing with the like objects on the board), its star lock, its build time and the gem price of finishing
/// the build at once, and in which menus (camp, level) it is listed.
/// </summary>
public sealed class BuildMenu_ItemDefinition
{
    public string SaveID = "";
    public PrefabRef? _prefabRef;
    public MatchObjectDefinition? ObjectDef;
    public CurrencyID CurrencyType;
    public int BaseCost;
    public int CostIncrement;
    public int StarsToUnlock;
    public CategoryID CostIncrementCategory;
    public int BuildTime_Hours, BuildTime_Mins, BuildTime_Seconds;
    public PrefabRef? _buildSitePrefabRef;
    public bool ShowInHomeMenu, ShowInLevelMenu;
    public int SpeedUpCost;
    public List<string>? Tags;
    public int order;

    /// <summary>The rows one game's data load accepted (each game has its own, in its context).</summary>
    private sealed class Tables
    {
        public readonly List<BuildMenu_ItemDefinition> MenuItemDefinitions = new();
    }

    /// <summary>The game's accepted rows in sheet order.</summary>
    public static List<BuildMenu_ItemDefinition> MenuItemDefinitions => GameContext.Current.Get<Tables>().MenuItemDefinitions;

    /// <summary>The stars earned (the level statistics' total); tests set it.</summary>
    public static Func<int> TotalStarsEarned { get => s_totalStarsEarnedHook.Value; set => s_totalStarsEarnedHook.Value = value; }
    private static readonly Hook<Func<int>> s_totalStarsEarnedHook = new("BuildMenu_ItemDefinition.TotalStarsEarned");

    public BuildMenu_ItemDefinition() { }

    public BuildMenu_ItemDefinition(ExcelRow row)
    {
        SaveID = row.Required("Save ID").cellData;
        string prefab = row.Required("Prefab").cellData;
        _prefabRef = new PrefabRef(prefab);
        MatchObjectDefinition.Definitions.TryGetValue(prefab, out ObjectDef);
        CurrencyType = row.Required("Currency").Enum<CurrencyID>();
        BaseCost = row.Required("Cost").Int32;
        CostIncrement = row.Required("Cost Increment").Int32;
        StarsToUnlock = row.Required("Stars to Unlock").Int32;
        if (CostIncrement > 0)
        {
            ExcelCell cell = row.Required("Cost Increment Category");
            if (cell.HasValue)
            {
                CostIncrementCategory = cell.Enum<CategoryID>();
            }
            else
            {
                GuiManager.ErrorMessage("Expected build definition " + prefab + " to have a Cost Increment Category because it has a Cost Increment.");
            }
        }
        BuildTime_Hours = row.Required("Build Hrs").Int32;
        BuildTime_Mins = row.Required("Build Mins").Int32;
        BuildTime_Seconds = row.Required("Build Secs").Int32;
        if (row.Required("Build Site Prefab") is { HasValue: true } site)
        {
            _buildSitePrefabRef = new PrefabRef(site.cellData);
        }
        ShowInHomeMenu = row.Required("Show in Home Menu").Bool;
        ShowInLevelMenu = row.Required("Show in Level Menu").Bool;
        SpeedUpCost = row.Required("Speed Up Cost").Int32;
        if (row.HasColumn("Tag") && row["Tag"] is { HasValue: true } tags)
        {
            Tags = tags.StringArray?.ToList();
        }
        order = row.Required("Order").Int32;
    }

    public string? BuildSitePrefabName => _buildSitePrefabRef?.Name;

    public bool Unlocked => StarsToUnlock < 1 || ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public bool Locked => TotalStarsEarned() < StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public bool ReadyToUnlock => StarsToUnlock >= 1 && !Locked && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public int UnlockIn => Math.Max(0, StarsToUnlock - TotalStarsEarned());

    public bool HasCostIncrement => CostIncrement > 0;

    /// <summary>Tags fit this edition when there are none or they include "default".</summary>
    public bool TagsValid => Tags is not { Count: > 0 } || Tags.Contains("default");

    /// <summary>Listed in the camp's menu or in a level's.</summary>
    public bool ListedIn(bool homeArea) => homeArea ? ShowInHomeMenu : ShowInLevelMenu;

    /// <summary>
    /// The base price, plus the increment for every like object on the board weighted by 3^(level − 1) (the item
    /// shop's clamped weights, and its one walk a category inside a recount), kept within 0 to int.MaxValue.
    /// </summary>
    public int GetCurrentCost()
    {
        if (CostIncrement < 1)
        {
            return BaseCost;
        }
        long sum = ShopMenu_ItemDefinition.CategoryWeight(CostIncrementCategory);
        if (sum == 0)
        {
            return BaseCost;
        }
        long cost = BaseCost + Math.Min((long)CostIncrement * sum, int.MaxValue);
        return (int)Math.Clamp(cost, 0L, int.MaxValue);
    }

    /// <summary>The building's template name: the key of its purchase history, the same in every language.</summary>
    public string TemplateName => ObjectDef?.PrefabName ?? _prefabRef?.Name ?? SaveID;

    /// <summary>Reads the build catalogue (a data-load step; the object definitions are loaded before).</summary>
    public static void Init_LoadDefinitions()
    {
        List<BuildMenu_ItemDefinition> rows = MenuItemDefinitions;
        rows.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCatalogBuild))
        {
            if (row["Prefab"] is not { HasValue: true })
            {
                continue;
            }
            var item = new BuildMenu_ItemDefinition(row);
            if (seen.Contains(item.SaveID) || !item.TagsValid)
            {
                continue;
            }
            seen.Add(item.SaveID);
            rows.Add(item);
        }
    }

    public static void ResetStaticFields() => MenuItemDefinitions.Clear();
}

/// <summary>
/// The build menu of the camp and the levels: a button opens the panel of the rows listed here along the
/// bottom of the screen; a row that is unlocked and affordable buys its building (gem prices are confirmed
/// first), which then stands as a build site above the panel, the camera following it, until builders have
/// built it; the menu stays open for the next purchase. A row waiting for its star unlock is unlocked by a
/// tap; a locked row shows the stars it needs. The build button carries the pip of the rows the player can
/// buy and the spend banner of a full stone store.
/// </summary>
public sealed class Component_WUI_BuildMenu : Component
{
    public const int k_canvasSortOrder = 8;
    /// <summary>
    /// The tablet layout's narrower screen puts the open panel over the settings button: the menu is drawn above
    /// that button's layer there.
    /// </summary>
    public const int k_tabletCanvasSortOrder = Orrowin.save.storage.cloud.HUD_SettingsButton.k_canvasSortOrder + 1;

    /// <summary>The layer of the menu on its own (the shop lifts it while it shows it as a tab).</summary>
    public static int OwnCanvasSortOrder => GuiManager.Aspect4x3 ? k_tabletCanvasSortOrder : k_canvasSortOrder;
    public const string k_buttonName = "HUD_BuildButton";
    public const string k_panelName = "BuildMenu_Container";
    public const string k_backgroundName = "BuildMenu_BG";
    public const string k_pipName = "BuildButton_Pip";
    public const string k_spendBannerName = "BuildButton_SpendBanner";
    public const string k_rowPrefix = "BuildMenu_Item_";
    public const string k_siteParticles = "ParticleRoot_ShopBuyImpact";
    public const string k_unlockParticles = "ParticleRoot_ChestUnlock";
    public const string k_storeType = "build_shop";

    /// <summary>The panel along the bottom of the screen; a bought site goes into the view above it.</summary>
    public static readonly Vector2 k_panelSize = new(860f, 300f);
    public const float k_panelBottomMargin = 8f;
    public const int k_rowsPerColumn = 4;

    /// <summary>The build menu of one game: its rows on the screen, its counts, the menu showing.</summary>
    private sealed class State
    {
        public readonly List<Component_WUI_BuildMenu_Scroll_Item> MenuItems = new();
        public bool IsBuildShopActive;
        public int BuildShopCount;
        public int BuildShopUnlockCount;
        public Component_WUI_BuildMenu? Current;
    }

    private static State S => Orrowin.foundation.framework.GameContext.Current.Get<State>();

    /// <summary>The rows on the screen.</summary>
    public static List<Component_WUI_BuildMenu_Scroll_Item> WUI_MenuItems => S.MenuItems;

    public static bool IsBuildShopActive { get => S.IsBuildShopActive; set => S.IsBuildShopActive = value; }
    public static int BuildShopCount { get => S.BuildShopCount; set => S.BuildShopCount = value; }
    public static int BuildShopUnlockCount { get => S.BuildShopUnlockCount; set => S.BuildShopUnlockCount = value; }

    public static Component_WUI_BuildMenu? Current { get => S.Current; private set => S.Current = value; }

    private SceneObject? m_panel;
    private SceneObject? m_grid;
    private UiPanel? m_background;
    private UiLabel? m_pip;
    private SceneObject? m_spendBanner;
    private bool m_homeArea;

    public bool PanelOpen => m_panel is { ActiveSelf: true };

    /// <summary>The build button's pip: hidden at 0, else the count of rows the player can buy or unlock.</summary>
    public string PipText => m_pip is { } pip && pip.SceneObject.ActiveInHierarchy ? pip.Text : "";

    public bool SpendBannerShowing => m_spendBanner is { ActiveSelf: true };

    /// <summary>The build button's spend banner.</summary>
    public SceneObject? SpendBannerObject => m_spendBanner;

    /// <summary>The menu of the scene; none when no row is listed for it.</summary>
    public static Component_WUI_BuildMenu? Create(GameHost host, bool homeArea)
    {
        if (!BuildMenu_ItemDefinition.MenuItemDefinitions.Any(d => d.ListedIn(homeArea)))
        {
            return null;
        }
        var root = new SceneObject(host, "HUD_BuildMenu");
        root.AddComponent(new UiCanvas { SortOrder = OwnCanvasSortOrder });
        Component_WUI_BuildMenu menu = root.AddComponent<Component_WUI_BuildMenu>();
        menu.m_homeArea = homeArea;
        menu.Build(host, root);
        Current = menu;
        return menu;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
        SceneChangeCleanup();
    }

    private void Build(GameHost host, SceneObject root)
    {
        UiButton open = new SceneObject(host, k_buttonName, root).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get("Script/HUD_Build"),
            FontSize = 20f,
            Color = new Color(96, 150, 70),
            CornerRadius = 12f,
        });
        open.AnchorMin = open.AnchorMax = open.Pivot = new Vector2(1f, 1f);
        // Under the shop button in the camp; in a level below the event's gacha and land-offer buttons.
        open.Position = new Vector2(-18f, m_homeArea ? -150f : -282f);
        open.Size = new Vector2(150f, 52f);
        Orrowin.ui.hud.Component_UIButtonEventHandler handler = root.AddComponent<Orrowin.ui.hud.Component_UIButtonEventHandler>();
        open.Clicked += _ => handler.BuildButton_Pressed();
        var pipBack = new SceneObject(host, k_pipName, open.SceneObject);
        pipBack.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 15f, RaycastTarget = false }).SetRect(126f, -10f, 30f, 30f);
        m_pip = new SceneObject(host, "Count", pipBack).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, RaycastTarget = false });
        m_pip.SetStretch(0f);
        pipBack.SetActive(false);
        m_spendBanner = SpendBanner(host, open.SceneObject, k_spendBannerName);

        m_panel = new SceneObject(host, k_panelName, root);
        m_panel.AddComponent<UiRect>();
        var bg = new SceneObject(host, k_backgroundName, m_panel);
        // Opaque, so that no board object shows through the menu.
        m_background = bg.AddComponent(new UiPanel { Color = ui.HUD_Points.k_panelColor with { A = 255 }, CornerRadius = 14f });
        PlaceAlongBottom(m_panel.GetComponent<UiRect>()!);
        m_background.SetStretch(0f);
        UiLabel title = new SceneObject(host, "Title", m_panel).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/BuildMenu_Title"),
            FontSize = 24f,
            Color = ui.HUD_Points.k_numberColor,
            RaycastTarget = false,
        });
        title.SetCentered(420f, 32f, 0f, -k_panelSize.Y / 2f + 22f);
        UiButton close = new SceneObject(host, "CloseButton", m_panel).AddComponent(new UiButton
        {
            Text = "✕",
            FontSize = 20f,
            Color = new Color(170, 60, 60),
            CornerRadius = 10f,
        });
        close.SetCentered(40f, 36f, k_panelSize.X / 2f - 30f, -k_panelSize.Y / 2f + 22f);
        close.Clicked += _ => HideBuildMenu();
        m_grid = new SceneObject(host, "BuildMenu_Grid", m_panel);
        m_grid.AddComponent<UiRect>().SetCentered(k_panelSize.X - 20f, k_panelSize.Y - 50f, 0f, 20f);
        m_panel.AddComponent(new ui.Component_WUI_CloseOnBackKey { OnBack = HideBuildMenu });
        m_panel.SetActive(false);
    }

    /// <summary>The panel's rectangle: centred along the bottom edge of the screen.</summary>
    private static void PlaceAlongBottom(UiRect rect)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.Position = new Vector2(0f, -k_panelBottomMargin);
        rect.Size = k_panelSize;
    }

    /// <summary>A "spend" ribbon over a heads-up button, hidden until a full store shows it.</summary>
    public static SceneObject SpendBanner(GameHost host, SceneObject button, string name)
    {
        var banner = new SceneObject(host, name, button);
        // Beside the button on its left, so that it covers neither this button nor the ones above and below.
        banner.AddComponent(new UiPanel { Color = new Color(230, 170, 30), CornerRadius = 8f, RaycastTarget = false }).SetRect(-112f, 12f, 104f, 28f);
        UiLabel text = new SceneObject(host, "Label", banner).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/HUD_SpendBanner"),
            FontSize = 16f,
            Color = Color.White,
            Effect = UiLabelEffect.Shadow,
            RaycastTarget = false,
        });
        text.SetStretch(2f);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>The build button: builds or refreshes the rows, orders them and shows the panel.</summary>
    public void BuildMenuButtonPressed()
    {
        if (PanelOpen)
        {
            HideBuildMenu();
            return;
        }
        TriggerBuildMenu();
    }

    public void TriggerBuildMenu()
    {
        if (m_panel == null || m_grid == null)
        {
            return;
        }
        if (WUI_MenuItems.Count == 0)
        {
            AddAllMenuItems();
        }
        else
        {
            UpdateAllMenuItems();
        }
        ReorderItem(WUI_MenuItems);
        m_panel.SetActive(true);
        m_spendBanner?.SetActive(false);
    }

    public void HideBuildMenu() => m_panel?.SetActive(false);

    /// <summary>The build button's spend banner (a full stone store shows it; opening the menu hides it).</summary>
    public void ShowSpendBanner() => m_spendBanner?.SetActive(true);

    /// <summary>The height of the menu's background in screen pixels, truncated: the strip a bought site is kept above.</summary>
    public int BackgroundScreenHeight => m_background == null ? 0 : (int)GuiManager.GuiPixelsToScreenPixels(m_background.Size.Y > 0f ? m_background.Size.Y : k_panelSize.Y);

    private void AddAllMenuItems()
    {
        foreach (BuildMenu_ItemDefinition def in BuildMenu_ItemDefinition.MenuItemDefinitions)
        {
            if (def.ListedIn(m_homeArea))
            {
                WUI_MenuItems.Add(Component_WUI_BuildMenu_Scroll_Item.Create(Host, m_grid!, this, def));
            }
        }
    }

    private static void UpdateAllMenuItems()
    {
        ShopMenu_ItemDefinition.CostBatch(static () =>
        {
            foreach (Component_WUI_BuildMenu_Scroll_Item row in WUI_MenuItems)
            {
                row.UpdateInfo();
            }
        });
    }

    /// <summary>Locked rows last (fewest stars first), the others by their order; rows are laid out in columns, top down.</summary>
    public static void ReorderItem(List<Component_WUI_BuildMenu_Scroll_Item> rows)
    {
        rows.Sort(static (a, b) =>
        {
            bool la = a.m_itemDefinition!.Locked, lb = b.m_itemDefinition!.Locked;
            if (la && lb)
            {
                return a.m_itemDefinition.StarsToUnlock.CompareTo(b.m_itemDefinition.StarsToUnlock);
            }
            if (la != lb)
            {
                return la ? 1 : -1;
            }
            return a.m_itemDefinition.order.CompareTo(b.m_itemDefinition.order);
        });
        int perColumn = Math.Max(k_rowsPerColumn, (rows.Count + 1) / 2);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].PlaceAt(i / perColumn, i % perColumn, perColumn);
        }
    }

    /// <summary>
    /// Recounts the rows the player can afford and those waiting for their unlock tap (the wallet's recount runs it
    /// once a frame at most) and shows the count on the build button's pip.
    /// </summary>
    public static void RefreshBuildCountButtonAndPips(bool homeArea)
    {
        IsBuildShopActive = false;
        BuildShopCount = 0;
        BuildShopUnlockCount = 0;
        foreach (BuildMenu_ItemDefinition def in BuildMenu_ItemDefinition.MenuItemDefinitions)
        {
            if (!def.ListedIn(homeArea) || def.Locked)
            {
                continue;
            }
            IsBuildShopActive = true;
            if (def.ReadyToUnlock)
            {
                BuildShopUnlockCount++;
            }
            if (Currencies.CanAfford(def.CurrencyType, def.GetCurrentCost()))
            {
                BuildShopCount++;
            }
        }
        Current?.ShowPip(BuildShopCount + BuildShopUnlockCount);
    }

    private int m_shownPip = -1;

    private void ShowPip(int count)
    {
        if (m_pip == null || count == m_shownPip)
        {
            return;
        }
        m_shownPip = count;
        m_pip.Text = count.ToString(CultureInfo.InvariantCulture);
        m_pip.SceneObject.Parent!.SetActive(count > 0);
    }

    public static void ShowNoBuilders() =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_NoBuilders_Title"),
            ScriptLocalization.Get("Script/Dialog_NoBuilders_Body")), PopupAdditionMode.STACK);

    /// <summary>The rows go with the scene that showed them.</summary>
    public static void SceneChangeCleanup() => WUI_MenuItems.Clear();

    public static void ResetStatics()
    {
        WUI_MenuItems.Clear();
        IsBuildShopActive = false;
        BuildShopCount = 0;
        BuildShopUnlockCount = 0;
        Current = null;
    }
}

/// <summary>
/// One row of the build menu: the building's icon and name in its rarity's colours, its price with the currency's
/// icon, or the stars it still needs, and its buy button.
/// </summary>
public sealed class Component_WUI_BuildMenu_Scroll_Item : Component
{
    public const float k_rowHeight = 58f;
    public const float k_columnWidth = 415f;

    public BuildMenu_ItemDefinition? m_itemDefinition;
    public int CurrentCost;
    public bool _purchaseInProgress;
    private Component_WUI_BuildMenu? m_menu;
    private UiButton? m_button;
    private UiLabel? m_name;
    private UiLabel? m_cost;
    private UiImage? m_currencyIcon;
    private ui.Component_WUI_DrawnObjectIcon? m_icon;

    public UiButton? Button => m_button;
    public string NameText => m_name?.Text ?? "";
    public string CostText => m_cost?.Text ?? "";
    public Color NameColor => m_name?.Color ?? Color.White;
    public DrawnObject? IconObject => m_icon?.DrawnObject;

    public static Component_WUI_BuildMenu_Scroll_Item Create(GameHost host, SceneObject grid, Component_WUI_BuildMenu menu, BuildMenu_ItemDefinition def)
    {
        var node = new SceneObject(host, Component_WUI_BuildMenu.k_rowPrefix + def.SaveID, grid);
        node.AddComponent<UiRect>().SetCentered(k_columnWidth - 10f, k_rowHeight - 6f);
        Component_WUI_BuildMenu_Scroll_Item row = node.AddComponent<Component_WUI_BuildMenu_Scroll_Item>();
        row.m_menu = menu;
        row.m_button = new SceneObject(host, "BuyButton", node).AddComponent(new UiButton { Color = new Color(70, 110, 200), CornerRadius = 10f, Text = "" });
        row.m_button.SetStretch(0f);
        row.m_button.Clicked += _ => row.Event_Pressed();
        var iconSlot = new SceneObject(host, "BuildingIcon", node);
        iconSlot.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(6f, 2f, 48f, k_rowHeight - 10f);
        row.m_icon = iconSlot.AddComponent<ui.Component_WUI_DrawnObjectIcon>();
        row.m_icon.m_scale = 1f;
        row.m_name = new SceneObject(host, "Name", node).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, RaycastTarget = false });
        row.m_name.SetRect(58f, 0f, 220f, k_rowHeight - 6f);
        row.m_currencyIcon = new SceneObject(host, "CurrencyIcon", node).AddComponent(new UiImage { RaycastTarget = false });
        row.m_currencyIcon.SetRect(282f, 13f, 26f, 26f);
        row.m_cost = new SceneObject(host, "Cost", node).AddComponent(new UiLabel { FontSize = 18f, Color = new Color(255, 237, 90), RaycastTarget = false });
        row.m_cost.SetRect(310f, 0f, 92f, k_rowHeight - 6f);
        row.SetInfo(def);
        return row;
    }

    /// <summary>The row's place: column, then row within the column, of the given count per column.</summary>
    public void PlaceAt(int column, int index, int perColumn)
    {
        if (SceneObject.GetComponent<UiRect>() is { } rect)
        {
            float height = Component_WUI_BuildMenu.k_panelSize.Y - 50f;
            float step = Math.Min(k_rowHeight, height / perColumn);
            rect.Position = new Vector2(-k_columnWidth / 2f + column * k_columnWidth, -height / 2f + step * (index + 0.5f));
        }
    }

    public void SetInfo(BuildMenu_ItemDefinition def)
    {
        m_itemDefinition = def;
        if (m_name != null)
        {
            m_name.Text = def.ObjectDef?.Name ?? def._prefabRef?.Name ?? def.SaveID;
            def.ObjectDef?.Rarity?.FormatRarityLabel(m_name);
        }
        if (m_icon != null && def.ObjectDef != null)
        {
            DrawnObject.CreateIcon_ForWUI(def.TemplateName, m_icon, true);
        }
        if (m_currencyIcon != null)
        {
            m_currencyIcon.Sprite = Currencies.PriceIconSprite(def.CurrencyType);
        }
        UpdateInfo();
    }

    public void UpdateInfo()
    {
        if (m_itemDefinition is not { } def || m_name == null || m_cost == null || m_button == null)
        {
            return;
        }
        CurrentCost = def.GetCurrentCost();
        bool priced = !def.Locked && !def.ReadyToUnlock;
        if (m_currencyIcon != null)
        {
            m_currencyIcon.SceneObject.SetActive(priced);
        }
        if (def.Locked)
        {
            m_cost.Text = "★ " + TotalStars().ToString(CultureInfo.InvariantCulture) + "/" + def.StarsToUnlock.ToString(CultureInfo.InvariantCulture);
        }
        else if (def.ReadyToUnlock)
        {
            m_cost.Text = ScriptLocalization.Get("Script/TapToUnlock");
        }
        else
        {
            m_cost.Text = CurrentCost.ToString("n0", CultureInfo.InvariantCulture);
        }
        bool enabled = (def.CurrencyType != CurrencyID.Premium || Game.CanMakePurchase)
            && (def.ReadyToUnlock || (def.Unlocked && (def.CurrencyType == CurrencyID.Premium || Currencies.CanAfford(def.CurrencyType, CurrentCost))));
        m_button.Interactable = enabled;
        m_cost.Color = enabled ? new Color(255, 237, 90) : new Color(255, 19, 33);
    }

    private static int TotalStars() => BuildMenu_ItemDefinition.TotalStarsEarned();

    private static string Screen => Game.GameState == GameStateID.WorldMap ? "map" : "in_game";

    private void Funnel(string step) =>
        services.analytics.QoAnalyticsHelper.SendStoreFunnelEvent(Component_WUI_BuildMenu.k_storeType, step, services.analytics.QoAnalyticsHelper.Definition(m_itemDefinition?.TemplateName), -1, Screen);

    /// <summary>The row's button: unlocks a row waiting for it, else buys (gems after a confirmation).</summary>
    public void Event_Pressed()
    {
        if (m_itemDefinition is not { } def || def.Locked || _purchaseInProgress)
        {
            return;
        }
        if (def.ReadyToUnlock)
        {
            levels.hud.HudSound.Play("SFX_Unlock");
            levels.hud.HudSound.Play("SFX_LevelComplete_2");
            ShopSaveManager.NewUnlockActivated(def.SaveID);
            UpdateInfo();
            if (m_name != null)
            {
                Globals.CreateParticlesOverUI(Component_WUI_BuildMenu.k_unlockParticles, m_name.SceneObject, null);
            }
            Currencies.UpdateShopPips();
            return;
        }
        UpdateInfo();
        if (def.CurrencyType != CurrencyID.Premium && !Currencies.CanAfford(def.CurrencyType, CurrentCost))
        {
            // Coins and stones short: the button is off, but a press that slips through still buys nothing.
            Funnel("itemClicked");
            Funnel("fail");
            return;
        }
        ShopPurchaseSteps.Press(def.CurrencyType, CurrentCost, Funnel, ref _purchaseInProgress, TryConfirmPurchase, CompletePurchase);
    }

    public void TryConfirmPurchase()
    {
        BuildMenu_ItemDefinition def = m_itemDefinition!;
        ShopPurchaseSteps.Confirm("Script/BuildMenu_ConfirmBody", def.ObjectDef?.Name ?? def.SaveID, def.CurrencyType, CurrentCost, def.ObjectDef,
            CompletePurchase, ResetPurchaseInProgressFlag);
    }

    public void ResetPurchaseInProgressFlag() => _purchaseInProgress = false;

    /// <summary>
    /// Places the row's build site in a free cell above the menu and hands it the row; only a placed site with
    /// its constructible is charged, and a charge the wallet refuses takes the site back. No room: the
    /// not-enough-space dialog and nothing charged. The menu then shows again with the new prices.
    /// </summary>
    public void CompletePurchase()
    {
        BuildMenu_ItemDefinition def = m_itemDefinition!;
        _purchaseInProgress = false;
        UpdateCost();
        int price = CurrentCost;
        if (!Currencies.CanAfford(def.CurrencyType, price))
        {
            if (def.CurrencyType == CurrencyID.Premium)
            {
                Currencies.ShowNotEnoughPremiumCurrency(true, false);
            }
            Funnel("fail");
            return;
        }
        if (def.ObjectDef == null || def.BuildSitePrefabName is not { Length: > 0 } siteName)
        {
            GuiManager.ErrorMessage("The build row " + def.SaveID + " names no building or no build site.");
            return;
        }
        int strip = m_menu?.BackgroundScreenHeight ?? 0;
        Vector2 at = DropPoint(strip);
        DrawnObject? site = DrawnObject.CreateInFreeCell(siteName, at, false, CreateReason.Default, false, Component_WUI_BuildMenu.k_siteParticles, 0.5f);
        if (site == null)
        {
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_NotEnoughSpace_Title"),
                ScriptLocalization.Get("Script/Dialog_NotEnoughSpace_Body")), PopupAdditionMode.STACK);
            return;
        }
        Tween.ShakeCamera(0.08f, 0.3f);
        if (Component_Constructible.GetOrAdd(site) is not { } constructible)
        {
            GuiManager.ErrorMessage("Constructible component was NULL on purchased object: " + site);
            return;
        }
        if (price > 0 && !Currencies.Charge(def.CurrencyType, price, EnumEconSpendType.BUY_ITEM, def.ObjectDef))
        {
            // The wallet refused after all: the site goes again, nothing was bought.
            site.DestroyDrawnObject_Immediate();
            Funnel("fail");
            return;
        }
        constructible.Init(def);
        FloatingText.Create("+ " + ScriptLocalization.Get("Script/FloatingText_BuildSite") + " " + def.ObjectDef.Name, TextTypeID.Text,
            "FloatingTextPro_InfoNormal_" + InfoTextColorID.Green, new Vector3(site.Position2D, -20f), 1f, 0f, 0f, 1.1f);
        if (shell.camera.CameraManager.Instance is { } camera)
        {
            camera.SetFollowTarget(site.Root ?? site.SceneObject, true);
            camera.SetCameraCenterOffset(0, 0, strip, 0);
        }
        services.analytics.Track.PurchasedStoreOrBuildItem(def.TemplateName, price, def.CurrencyType);
        levels.hud.HudSound.Play("SFX_BuyFromShop");
        m_menu?.TriggerBuildMenu();
        Funnel("success");
        PurchaseHistoryManager.IncPurchaseCount(def.TemplateName);
    }

    public void UpdateCost() => CurrentCost = m_itemDefinition?.GetCurrentCost() ?? 0;

    /// <summary>
    /// Where a bought site goes: the world point under the screen centre raised by half the menu's height, the
    /// middle of the view left above the menu.
    /// </summary>
    public static Vector2 DropPoint(int menuHeightPixels)
    {
        if (Orrowin.shell.input.InputManager.Camera is { } camera)
        {
            Vector2 centre = camera.ViewportSize * 0.5f;
            Vector3 world = camera.ScreenToWorld(new Vector2(centre.X, centre.Y - menuHeightPixels / 2));
            return new Vector2(world.X, world.Y);
        }
        return board.Board.Exists ? board.Board.Instance!.BoundsRect.Center : Vector2.Zero;
    }
}
