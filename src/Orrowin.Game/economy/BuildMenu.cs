/*
 * Sells buildings in the camp and in the levels, from the loaded catalogue to the charged
 * purchase. Init_LoadDefinitions fills the list of definitions first; Create then finds out
 * whether the scene has anything to sell, and the panel makes its rows on its first opening. Each
 * row reads price, lock and balance from its definition and the wallet whenever it is refreshed,
 * so nothing shown is kept as truth. A press goes through Event_Pressed, for gems through a
 * confirmation dialog, and ends in CompletePurchase, which checks again, places the build site and
 * only then charges. The rows on screen, the counters and the current menu are held per game
 * context, while the catalogue is one static list.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.economy;

/// <summary>
/// One row of the build catalogue: the building it sells, the build site placed when it is bought, its price
/// (growing with the like objects on the board), its star lock, its build time and the gem price of finishing
/// the build at once, and in which menus (camp, level) it is listed.
/// </summary>
public sealed class BuildMenu_ItemDefinition
{
    /// <summary>
    /// The key of the row: its star unlock is remembered under it, duplicates are found by it and
    /// the row's scene node is named with it.
    /// </summary>
    public string SaveID = "";
    public PrefabRef? _prefabRef;
    /// <summary>
    /// Null when the prefab has no loaded object definition; the row can still be listed, but
    /// CompletePurchase refuses to sell it.
    /// </summary>
    public MatchObjectDefinition? ObjectDef;
    public CurrencyID CurrencyType;
    public int BaseCost;
    public int CostIncrement;
    public int StarsToUnlock;
    /// <summary>
    /// Read from the sheet only when CostIncrement is above zero, and used only then.
    /// </summary>
    public CategoryID CostIncrementCategory;
    public int BuildTime_Hours, BuildTime_Mins, BuildTime_Seconds;
    public PrefabRef? _buildSitePrefabRef;
    public bool ShowInHomeMenu, ShowInLevelMenu;
    public int SpeedUpCost;
    public List<string>? Tags;
    public int order;

    /// <summary>The accepted rows in sheet order.</summary>
    public static readonly List<BuildMenu_ItemDefinition> MenuItemDefinitions = new();

    /// <summary>The stars earned (the level statistics' total); tests set it.</summary>
    public static Func<int> TotalStarsEarned { get => Hook.Installed(field, "BuildMenu_ItemDefinition.TotalStarsEarned"); set; }

    public BuildMenu_ItemDefinition() { }

    /// <summary>
    /// Needs the object definitions loaded beforehand, since ObjectDef is looked up here once and
    /// not again.
    /// </summary>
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
                // A missing category is reported, but the row is still built, with the category
                // left at its default value.
                GuiManager.ErrorMessage("Expected build definition " + prefab + " to have a Cost Increment Category because it has a Cost Increment.");
            }
        }
        BuildTime_Hours = row.Required("Build Hrs").Int32;
        BuildTime_Mins = row.Required("Build Mins").Int32;
        BuildTime_Seconds = row.Required("Build Secs").Int32;
        // An empty cell leaves the site reference null, and CompletePurchase then refuses the row
        // before anything is placed or charged.
        if (row.Required("Build Site Prefab") is { HasValue: true } site)
        {
            _buildSitePrefabRef = new PrefabRef(site.cellData);
        }
        ShowInHomeMenu = row.Required("Show in Home Menu").Bool;
        ShowInLevelMenu = row.Required("Show in Level Menu").Bool;
        SpeedUpCost = row.Required("Speed Up Cost").Int32;
        // The column itself is optional, so its presence is tested before the cell is read.
        // Without tags the row passes TagsValid.
        if (row.HasColumn("Tag") && row["Tag"] is { HasValue: true } tags)
        {
            Tags = tags.StringArray?.ToList();
        }
        order = row.Required("Order").Int32;
    }

    public string? BuildSitePrefabName => _buildSitePrefabRef?.Name;

    /// <summary>
    /// With Locked and ReadyToUnlock this splits the rows into three states. A row needing 10 stars
    /// is Locked at 7, ReadyToUnlock at 10, and Unlocked once the player has tapped it. A row
    /// needing no stars is Unlocked from the start.
    /// </summary>
    public bool Unlocked => StarsToUnlock < 1 || ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    /// <summary>
    /// An unlock already activated outweighs the star count, so a row once opened does not lock
    /// again if the total drops.
    /// </summary>
    public bool Locked => TotalStarsEarned() < StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public bool ReadyToUnlock => StarsToUnlock >= 1 && !Locked && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public int UnlockIn => Math.Max(0, StarsToUnlock - TotalStarsEarned());

    public bool HasCostIncrement => CostIncrement > 0;

    /// <summary>Tags fit this edition when there are none or they include "default".</summary>
    public bool TagsValid => Tags is not { Count: > 0 } || Tags.Contains("default");

    /// <summary>Listed in the camp's menu or in a level's.</summary>
    public bool ListedIn(bool homeArea) => homeArea ? ShowInHomeMenu : ShowInLevelMenu;

    /// <summary>The base price, plus the increment for every like object on the board weighted by 3^(level-1).</summary>
    public int GetCurrentCost()
    {
        // Without an increment, or with no like object on the board, the base price stands.
        if (CostIncrement < 1 || !DrawnObject.CategoryObjects.TryGetValue(CostIncrementCategory, out DrawnObjectList? list) || list.Count == 0)
        {
            return BaseCost;
        }
        // The weights are summed as long, so the product with the increment is also worked out as
        // long and can be capped below rather than wrap round.
        long sum = 0;
        foreach (DrawnObject obj in list)
        {
            // An object without a definition, or with a level below 1, counts as level 1 and so
            // weighs 1.
            int level = Math.Max(1, obj.MatchDefinition?.ItemLevel ?? 1);
            sum += (long)Math.Pow(3, level - 1);
        }
        // With a base of 100, an increment of 10 and like objects of levels 1, 1 and 3, the
        // weights are 1 + 1 + 9 = 11 and the price is 100 + 110 = 210. A larger result stops at
        // int.MaxValue.
        return (int)Math.Min(int.MaxValue, BaseCost + CostIncrement * sum);
    }

    /// <summary>Reads the build catalogue (a data-load step; the object definitions are loaded before).</summary>
    public static void Init_LoadDefinitions()
    {
        // Cleared first, so loading again replaces the catalogue instead of adding to it.
        MenuItemDefinitions.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCatalogBuild))
        {
            // Rows without a prefab are skipped before the constructor, which requires that cell's
            // text for its lookup.
            if (row["Prefab"] is not { HasValue: true })
            {
                continue;
            }
            var item = new BuildMenu_ItemDefinition(row);
            // The first accepted row of a Save ID wins. The id is noted only on acceptance, so a
            // row turned down for its tags does not block a later row with the same id. Ids
            // differing only in case are different.
            if (seen.Contains(item.SaveID) || !item.TagsValid)
            {
                continue;
            }
            seen.Add(item.SaveID);
            MenuItemDefinitions.Add(item);
        }
    }

    public static void ResetStaticFields()
    {
        MenuItemDefinitions.Clear();
        // Puts the live total back in place of one a test has set. It is a function, so each lock
        // check sees the stars as they are at that moment.
        TotalStarsEarned = static () => levels.LevelDataManager.TotalStarsEarned;
    }
}

/// <summary>
/// The build menu of the camp and the levels: a button opens the panel of the rows listed here; a row that
/// is unlocked and affordable buys its building (gem prices are confirmed first), which then stands as a
/// build site near the screen centre until builders have built it. A row waiting for its star unlock is
/// unlocked by a tap; a locked row shows the stars it needs.
/// </summary>
public sealed class Component_WUI_BuildMenu : Component
{
    public const int k_canvasSortOrder = 8;
    public const string k_buttonName = "HUD_BuildButton";
    public const string k_panelName = "BuildMenu_Container";
    public const string k_rowPrefix = "BuildMenu_Item_";
    public const string k_siteParticles = "ParticleRoot_ShopBuyImpact";

    /// <summary>The build menu of one game: its rows on the screen, its counts, the menu showing.</summary>
    private sealed class State
    {
        /// <summary>
        /// Stays empty until the panel is first opened; TriggerBuildMenu takes an empty list as the
        /// sign that the rows must be created.
        /// </summary>
        public readonly List<Component_WUI_BuildMenu_Scroll_Item> MenuItems = new();
        public bool IsBuildShopActive;
        /// <summary>
        /// Counts the listed, not locked rows whose current price the wallet covers, as of the last
        /// RefreshBuildCountButtonAndPips.
        /// </summary>
        public int BuildShopCount;
        public int BuildShopUnlockCount;
        public Component_WUI_BuildMenu? Current;
    }

    /// <summary>
    /// Fetched from the current game context at each use, so the static members below act on
    /// whichever game is current.
    /// </summary>
    private static State S => Orrowin.foundation.framework.GameContext.Current.Get<State>();

    /// <summary>The rows on the screen.</summary>
    public static List<Component_WUI_BuildMenu_Scroll_Item> WUI_MenuItems => S.MenuItems;

    public static bool IsBuildShopActive { get => S.IsBuildShopActive; set => S.IsBuildShopActive = value; }
    public static int BuildShopCount { get => S.BuildShopCount; set => S.BuildShopCount = value; }
    public static int BuildShopUnlockCount { get => S.BuildShopUnlockCount; set => S.BuildShopUnlockCount = value; }

    public static Component_WUI_BuildMenu? Current { get => S.Current; private set => S.Current = value; }

    private SceneObject? m_panel;
    private SceneObject? m_grid;
    /// <summary>
    /// Chooses which listing flag decides the rows; Create sets it before the panel can be opened.
    /// </summary>
    private bool m_homeArea;

    public bool PanelOpen => m_panel is { ActiveSelf: true };

    /// <summary>The menu of the scene; none when no row is listed for it.</summary>
    public static Component_WUI_BuildMenu? Create(GameHost host, bool homeArea)
    {
        // Checked before any scene object is made, so a scene with nothing to sell gets no button,
        // and Current is left as it was.
        if (!BuildMenu_ItemDefinition.MenuItemDefinitions.Any(d => d.ListedIn(homeArea)))
        {
            return null;
        }
        var root = new SceneObject(host, "HUD_BuildMenu");
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        Component_WUI_BuildMenu menu = root.AddComponent<Component_WUI_BuildMenu>();
        menu.m_homeArea = homeArea;
        menu.Build(host, root);
        Current = menu;
        return menu;
    }

    protected override void OnDestroy()
    {
        // A newer menu may already have taken Current, so only the menu still registered there
        // clears it.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
        // Emptying the list makes the next menu create its own rows instead of refreshing rows of
        // a destroyed scene.
        SceneChangeCleanup();
    }

    /// <summary>
    /// Makes the button and the hidden panel with an empty grid; the item rows wait for the first
    /// opening.
    /// </summary>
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
        open.Position = new Vector2(-18f, -150f);
        open.Size = new Vector2(150f, 52f);
        open.Clicked += _ => BuildMenuButtonPressed();

        m_panel = new SceneObject(host, k_panelName, root);
        // Opaque, so that no board object shows through the menu.
        UiPanel panel = m_panel.AddComponent(new UiPanel { Color = ui.HUD_Points.k_panelColor with { A = 255 }, CornerRadius = 14f });
        panel.SetCentered(460f, 420f);
        UiLabel title = new SceneObject(host, "Title", m_panel).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/BuildMenu_Title"),
            FontSize = 24f,
            Color = ui.HUD_Points.k_numberColor,
            RaycastTarget = false,
        });
        title.SetCentered(420f, 32f, 0f, -180f);
        UiButton close = new SceneObject(host, "CloseButton", m_panel).AddComponent(new UiButton
        {
            Text = "✕",
            FontSize = 20f,
            Color = new Color(170, 60, 60),
            CornerRadius = 10f,
        });
        close.SetCentered(40f, 36f, 198f, -180f);
        close.Clicked += _ => HideBuildMenu();
        m_grid = new SceneObject(host, "BuildMenu_Grid", m_panel);
        m_grid.AddComponent<UiRect>().SetCentered(440f, 360f, 0f, 20f);
        m_panel.AddComponent(new ui.Component_WUI_CloseOnBackKey { OnBack = HideBuildMenu });
        // Hidden last, once its children are in place; PanelOpen reads this state, so the first
        // press of the button opens the panel.
        m_panel.SetActive(false);
    }

    /// <summary>The build button: builds or refreshes the rows, orders them and shows the panel.</summary>
    public void BuildMenuButtonPressed()
    {
        // The same button closes an open panel.
        if (PanelOpen)
        {
            HideBuildMenu();
            return;
        }
        TriggerBuildMenu();
    }

    /// <summary>
    /// Opens the panel with current figures, and does nothing before Build has made the panel and
    /// its grid.
    /// </summary>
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
            // Stars, balances and the objects on the board may have changed while the panel was
            // closed, so kept rows are redrawn.
            UpdateAllMenuItems();
        }
        // Sorted at every opening, since a star lock may have ended since the last one and moved a
        // row up.
        ReorderItem(WUI_MenuItems);
        m_panel.SetActive(true);
    }

    /// <summary>
    /// Only hides the panel; the rows are kept for the next opening.
    /// </summary>
    public void HideBuildMenu() => m_panel?.SetActive(false);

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
        foreach (Component_WUI_BuildMenu_Scroll_Item row in WUI_MenuItems)
        {
            row.UpdateInfo();
        }
    }

    /// <summary>Locked rows last (fewest stars first), the others by their order; rows are laid out top down.</summary>
    public static void ReorderItem(List<Component_WUI_BuildMenu_Scroll_Item> rows)
    {
        // Sorts the given list in place, which for the menu is the shared WUI_MenuItems, and needs
        // each row's definition set. Locked rows needing 20 and 10 stars and open rows of order 5
        // and 2 come out as order 2, order 5, 10 stars, 20 stars. A row waiting for its unlock tap
        // counts as open. List.Sort is not stable, so rows that compare equal may change places.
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
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].PlaceAt(i);
        }
    }

    /// <summary>Recounts the rows the player can afford and those waiting for their unlock tap.</summary>
    public static void RefreshBuildCountButtonAndPips(bool homeArea)
    {
        // Worked out afresh from the definitions rather than from the rows on screen, so the
        // counts are right even if the panel was never opened.
        IsBuildShopActive = false;
        BuildShopCount = 0;
        BuildShopUnlockCount = 0;
        foreach (BuildMenu_ItemDefinition def in BuildMenu_ItemDefinition.MenuItemDefinitions)
        {
            if (!def.ListedIn(homeArea) || def.Locked)
            {
                continue;
            }
            // One listed row that is not locked is enough to make the shop active, whether or not
            // it can be paid for.
            IsBuildShopActive = true;
            if (def.ReadyToUnlock)
            {
                BuildShopUnlockCount++;
            }
            // Separate from the unlock count: an affordable row still waiting for its tap adds to
            // both counters.
            if (Currencies.CanAfford(def.CurrencyType, def.GetCurrentCost()))
            {
                BuildShopCount++;
            }
        }
    }

    public static void ShowNoBuilders() =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_NoBuilders_Title"),
            ScriptLocalization.Get("Script/Dialog_NoBuilders_Body")), PopupAdditionMode.STACK);

    /// <summary>The rows go with the scene that showed them.</summary>
    public static void SceneChangeCleanup() => WUI_MenuItems.Clear();

    /// <summary>
    /// Forgets the rows, counters and menu of the current game context without destroying their
    /// scene objects.
    /// </summary>
    public static void ResetStatics()
    {
        WUI_MenuItems.Clear();
        IsBuildShopActive = false;
        BuildShopCount = 0;
        BuildShopUnlockCount = 0;
        Current = null;
    }
}

/// <summary>One row of the build menu: the building's name and price, or the stars it still needs, and its buy button.</summary>
public sealed class Component_WUI_BuildMenu_Scroll_Item : Component
{
    /// <summary>
    /// The pitch between rows; the button is 6 less, at 56, which leaves a gap of 6 between
    /// neighbours.
    /// </summary>
    public const float k_rowHeight = 62f;

    public BuildMenu_ItemDefinition? m_itemDefinition;
    /// <summary>
    /// The price as last worked out. It moves with the board, so it is recomputed before each
    /// decision to buy.
    /// </summary>
    public int CurrentCost;
    /// <summary>
    /// Set once a press passes its checks and cleared by CompletePurchase or
    /// ResetPurchaseInProgressFlag. Presses in between are ignored, so a second tap cannot stack
    /// another confirmation.
    /// </summary>
    public bool _purchaseInProgress;
    private Component_WUI_BuildMenu? m_menu;
    private UiButton? m_button;
    private UiLabel? m_name;
    private UiLabel? m_cost;

    public UiButton? Button => m_button;
    public string NameText => m_name?.Text ?? "";
    public string CostText => m_cost?.Text ?? "";

    public static Component_WUI_BuildMenu_Scroll_Item Create(GameHost host, SceneObject grid, Component_WUI_BuildMenu menu, BuildMenu_ItemDefinition def)
    {
        var node = new SceneObject(host, Component_WUI_BuildMenu.k_rowPrefix + def.SaveID, grid);
        node.AddComponent<UiRect>().SetCentered(430f, k_rowHeight - 6f);
        Component_WUI_BuildMenu_Scroll_Item row = node.AddComponent<Component_WUI_BuildMenu_Scroll_Item>();
        row.m_menu = menu;
        row.m_button = new SceneObject(host, "BuyButton", node).AddComponent(new UiButton { Color = new Color(70, 110, 200), CornerRadius = 10f, Text = "" });
        row.m_button.SetCentered(430f, k_rowHeight - 6f);
        row.m_button.Clicked += _ => row.Event_Pressed();
        // The labels lie over the button and take no raycasts, so a tap on the text still reaches
        // the button.
        row.m_name = new SceneObject(host, "Name", node).AddComponent(new UiLabel { FontSize = 19f, Color = Color.White, RaycastTarget = false });
        row.m_name.SetCentered(260f, 28f, -70f, 0f);
        row.m_cost = new SceneObject(host, "Cost", node).AddComponent(new UiLabel { FontSize = 19f, Color = new Color(255, 237, 90), RaycastTarget = false });
        row.m_cost.SetCentered(150f, 28f, 130f, 0f);
        // Comes after the button and labels are assigned, because UpdateInfo returns without
        // drawing while any of them is null.
        row.SetInfo(def);
        return row;
    }

    public void PlaceAt(int index)
    {
        if (SceneObject.GetComponent<UiRect>() is { } rect)
        {
            // Index 0 sits at -150, index 1 at -88 and index 2 at -26; larger values lie further
            // down.
            rect.Position = new Vector2(0f, -150f + index * k_rowHeight);
        }
    }

    public void SetInfo(BuildMenu_ItemDefinition def)
    {
        m_itemDefinition = def;
        UpdateInfo();
    }

    private static string CurrencyMark(CurrencyID currency) => currency switch
    {
        CurrencyID.Premium => "♦",
        CurrencyID.Stone => "▲",
        _ => "●",
    };

    /// <summary>
    /// Redraws price, text and button from the definition's present state; it buys nothing and may
    /// be called at any time.
    /// </summary>
    public void UpdateInfo()
    {
        if (m_itemDefinition is not { } def || m_name == null || m_cost == null || m_button == null)
        {
            return;
        }
        CurrentCost = def.GetCurrentCost();
        string name = def.ObjectDef?.Name ?? def._prefabRef?.Name ?? def.SaveID;
        m_name.Text = name;
        if (def.Locked)
        {
            // Shows the stars earned over the stars needed, as in "★ 7/10", in place of a price.
            m_cost.Text = "★ " + TotalStars().ToString(CultureInfo.InvariantCulture) + "/" + def.StarsToUnlock.ToString(CultureInfo.InvariantCulture);
        }
        else if (def.ReadyToUnlock)
        {
            m_cost.Text = ScriptLocalization.Get("Script/TapToUnlock");
        }
        else
        {
            m_cost.Text = CurrencyMark(def.CurrencyType) + " " + CurrentCost.ToString("n0", CultureInfo.InvariantCulture);
        }
        // Locked rows fail both alternatives and are disabled. An unlocked gem row stays pressable
        // even when too dear, because the press then opens the not-enough-gems dialog; rows in
        // other currencies need the balance. Gem rows also need Game.CanMakePurchase, even for
        // their unlock tap.
        bool enabled = (def.CurrencyType != CurrencyID.Premium || Game.CanMakePurchase)
            && (def.ReadyToUnlock || (def.Unlocked && (def.CurrencyType == CurrencyID.Premium || Currencies.CanAfford(def.CurrencyType, CurrentCost))));
        m_button.Interactable = enabled;
        m_cost.Color = enabled ? new Color(255, 237, 90) : new Color(255, 19, 33);
    }

    private static int TotalStars() => BuildMenu_ItemDefinition.TotalStarsEarned();

    /// <summary>The row's button: unlocks a row waiting for it, else buys (gems after a confirmation).</summary>
    public void Event_Pressed()
    {
        // Checked here as well as through the button's state, which dates from the last refresh.
        if (m_itemDefinition is not { } def || def.Locked || _purchaseInProgress)
        {
            return;
        }
        if (def.ReadyToUnlock)
        {
            // This tap only activates the unlock and charges nothing; buying takes another press.
            ShopSaveManager.NewUnlockActivated(def.SaveID);
            UpdateInfo();
            return;
        }
        // Brings CurrentCost up to date before the balance is compared with it, as the board may
        // have changed since the row was drawn.
        UpdateInfo();
        if (def.CurrencyType == CurrencyID.Premium && !Currencies.CanAfford(CurrencyID.Premium, CurrentCost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            return;
        }
        // Other currencies end without a dialog; the refresh just above has already disabled the
        // button and turned the price red.
        if (!Currencies.CanAfford(def.CurrencyType, CurrentCost))
        {
            return;
        }
        // Set before either path starts, because both paths clear it through their own methods.
        _purchaseInProgress = true;
        if (def.CurrencyType == CurrencyID.Premium)
        {
            TryConfirmPurchase();
        }
        else
        {
            CompletePurchase();
        }
    }

    /// <summary>
    /// Shows the price as it is now and returns without buying. Whichever callback the dialog
    /// calls, CompletePurchase or ResetPurchaseInProgressFlag, clears the in-progress flag.
    /// </summary>
    public void TryConfirmPurchase()
    {
        BuildMenu_ItemDefinition def = m_itemDefinition!;
        string body = ScriptLocalization.Get("Script/BuildMenu_ConfirmBody").Replace("{NAME}", def.ObjectDef?.Name ?? def.SaveID, StringComparison.Ordinal);
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Header"), body,
            def.CurrencyType, CurrentCost, true, def.ObjectDef, true, CompletePurchase, ResetPurchaseInProgressFlag), PopupAdditionMode.STACK);
    }

    public void ResetPurchaseInProgressFlag() => _purchaseInProgress = false;

    /// <summary>
    /// Places the row's build site in a free cell near the screen centre and hands it the row; only a placed
    /// site with its constructible is charged. No room: the not-enough-space dialog and nothing charged.
    /// </summary>
    public void CompletePurchase()
    {
        BuildMenu_ItemDefinition def = m_itemDefinition!;
        // Cleared before the checks, so every early return below leaves the row ready for another
        // press.
        _purchaseInProgress = false;
        // The dialog may have been open while the board or the balance changed, so both price and
        // affordability are checked again. The amount charged is this one, not the one the dialog
        // showed.
        UpdateCost();
        if (!Currencies.CanAfford(def.CurrencyType, CurrentCost))
        {
            if (def.CurrencyType == CurrencyID.Premium)
            {
                Currencies.ShowNotEnoughPremiumCurrency(true, false);
            }
            return;
        }
        // Both the building and its site must be known before anything is placed on the board.
        if (def.ObjectDef == null || def.BuildSitePrefabName is not { Length: > 0 } siteName)
        {
            GuiManager.ErrorMessage("The build row " + def.SaveID + " names no building or no build site.");
            return;
        }
        Vector2 at = DropPoint();
        DrawnObject? site = DrawnObject.CreateInFreeCell(siteName, at, false, CreateReason.Default);
        if (site == null)
        {
            PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_NotEnoughSpace_Title"),
                ScriptLocalization.Get("Script/Dialog_NotEnoughSpace_Body")), PopupAdditionMode.STACK);
            return;
        }
        // Without a constructible the site could not be given its row, so the method stops before
        // the charge.
        if (Component_Constructible.GetOrAdd(site) is not { } constructible)
        {
            GuiManager.ErrorMessage("Constructible component was NULL on purchased object: " + site);
            return;
        }
        constructible.Init(def);
        // Charged only now that the site stands and knows its row. The price was taken before the
        // site was placed, so the new site cannot raise its own price.
        Currencies.Charge(def.CurrencyType, CurrentCost, EnumEconSpendType.BUY_ITEM, def.ObjectDef);
        PurchaseHistoryManager.IncPurchaseCount(def.ObjectDef.Name);
        FeatureEffects.Play(Component_WUI_BuildMenu.k_siteParticles, site.Position2D, new Color(255, 226, 150), 16, 1.5f);
        Tween.ShakeCamera(0.08f, 0.3f);
        FloatingText.Create("+ " + ScriptLocalization.Get("Script/FloatingText_BuildSite") + " " + def.ObjectDef.Name, TextTypeID.Text,
            "FloatingTextPro_InfoNormal_" + InfoTextColorID.Green, new Vector3(site.Position2D, -20f), 1f, 0f, 0f, 1.1f);
        m_menu?.HideBuildMenu();
        // Redrawn after the charge, so the row shows the next price and whether the remaining
        // balance covers it.
        UpdateInfo();
    }

    /// <summary>
    /// Recomputes the price without touching the labels; a row without a definition costs 0.
    /// </summary>
    public void UpdateCost() => CurrentCost = m_itemDefinition?.GetCurrentCost() ?? 0;

    /// <summary>The world point under the screen centre, where a bought site goes (the panel closes on purchase).</summary>
    private static Vector2 DropPoint()
    {
        if (Orrowin.shell.input.InputManager.Camera is { } camera)
        {
            // For a viewport of 1280 by 720 this converts the screen point (640, 360); only X and
            // Y are kept, since cells are searched on the board plane.
            Vector3 world = camera.ScreenToWorld(camera.ViewportSize * 0.5f);
            return new Vector2(world.X, world.Y);
        }
        // Without a camera the site goes to the middle of the board, or to the world origin when
        // there is no board.
        return board.Board.Exists ? board.Board.Instance!.BoundsRect.Center : Vector2.Zero;
    }
}
