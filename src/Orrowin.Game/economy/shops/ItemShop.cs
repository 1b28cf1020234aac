using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.economy.shops;

/// <summary>Badge counts of one item-shop tab: whether any row is open, how many the wallet can pay, how many wait for their unlock tap.</summary>
public sealed class ShopStatus
{
    public bool IsActive;
    public int Count;
    public int ReadyToUnlockCount;

    public void Reset()
    {
        IsActive = false;
        Count = 0;
        ReadyToUnlockCount = 0;
    }
}

/// <summary>
/// The item shop: five tabs of the catalogue (eggs, chests, nests, premium nests, premium shop) as grids of
/// entries on pages of the combined shop. What a tab offers follows the level's shop tags, the slot groups and
/// the sale limits; the badge counts per tab follow the wallet. The entries belong to the scene that shows them.
/// </summary>
public static class Component_WUI_ShopMenu
{
    public const string k_entryTemplate = "WUI_ShopMenu_Scroll_Item";
    public const string k_containerPrefix = "ShopMenu_Container_";
    public const string k_entryPrefix = "ShopMenu_Item_";
    public const string k_tutorialTag = "shop_tutorial";
    public const int k_columns = 4;
    public static readonly Vector2 k_entrySize = new(180f, 215f);
    public const float k_entrySpacing = 12f;

    /// <summary>The five tabs that have entries, in the order the badges are counted.</summary>
    public static readonly ShopButtonID[] k_tabs =
    {
        ShopButtonID.EggShop, ShopButtonID.ChestShop, ShopButtonID.NestShop, ShopButtonID.PremiumNestShop, ShopButtonID.PremiumShop,
    };

    /// <summary>One tab's page: the container shown and hidden, its background and the grid of its entries.</summary>
    public sealed class MenuContainer
    {
        public required SceneObject Container;
        public required UiPanel BG;
        public required SceneObject Grid;
        public required UiScrollView Scroll;

        /// <summary>Shown while the page has no entry (its rows wait for a discovery).</summary>
        public required SceneObject EmptyNote;
    }

    private sealed class State
    {
        public readonly Dictionary<ShopButtonID, List<Component_WUI_ShopMenu_Scroll_Item>> ShopItemStatus = k_tabs.ToDictionary(t => t, _ => new List<Component_WUI_ShopMenu_Scroll_Item>());
        public readonly Dictionary<ShopButtonID, ShopStatus> ShopStatusMap = k_tabs.ToDictionary(t => t, _ => new ShopStatus());
        public readonly Dictionary<ShopButtonID, MenuContainer> MenuContainersMap = new();
        public readonly HashSet<ShopMenu_ItemDefinition> CandidateSet = new();
        public readonly List<ShopMenu_ItemDefinition> Candidates = new();
        public readonly Dictionary<int, List<ShopMenu_ItemDefinition>> SlotGroups = new();
        public ShopButtonID MostRecent = ShopButtonID.None;
    }

    private static State S => GameContext.Current.Get<State>();

    public static Dictionary<ShopButtonID, List<Component_WUI_ShopMenu_Scroll_Item>> ShopItemStatus => S.ShopItemStatus;

    public static Dictionary<ShopButtonID, ShopStatus> ShopStatusMap => S.ShopStatusMap;

    /// <summary>The pages of the scene's combined shop, by tab.</summary>
    public static Dictionary<ShopButtonID, MenuContainer> MenuContainersMap => S.MenuContainersMap;

    public static ShopButtonID s_mostRecentShopButton { get => S.MostRecent; set => S.MostRecent = value; }

    /// <summary>The shop tags of the level being played, whose rows the tabs offer (none outside a level).</summary>
    public static Func<List<string>?> CurrentShopTags { get => s_currentShopTagsHook.Value; set => s_currentShopTagsHook.Value = value; }
    private static readonly Hook<Func<List<string>?>> s_currentShopTagsHook = new("Component_WUI_ShopMenu.CurrentShopTags");

    public static List<string>? LevelShopTags() => Game.Instance?.CurrentLevel?.Data.ShopTags;

    public static ShopStatus EggStatus => ShopStatusMap[ShopButtonID.EggShop];
    public static ShopStatus ChestStatus => ShopStatusMap[ShopButtonID.ChestShop];
    public static ShopStatus NestStatus => ShopStatusMap[ShopButtonID.NestShop];
    public static ShopStatus PremiumNestStatus => ShopStatusMap[ShopButtonID.PremiumNestShop];
    public static ShopStatus PremiumShopStatus => ShopStatusMap[ShopButtonID.PremiumShop];

    /// <summary>Whether a tab's page shows.</summary>
    public static bool IsShowing
    {
        get
        {
            foreach (MenuContainer c in MenuContainersMap.Values)
            {
                if (c.Container is { IsDestroyed: false, ActiveSelf: true })
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Builds the five pages under <paramref name="parent"/>, hidden, in the combined shop's page area.</summary>
    public static void BuildContainers(GameHost host, SceneObject parent)
    {
        MenuContainersMap.Clear();
        Vector2 page = ShopScreens.k_pageSize;
        foreach (ShopButtonID tab in k_tabs)
        {
            var container = new SceneObject(host, k_containerPrefix + tab, parent);
            UiPanel bg = container.AddComponent(new UiPanel { Color = new Color(44, 52, 78, 255), CornerRadius = 14f });
            bg.SetCentered(page.X, page.Y, ShopScreens.k_pageOffset.X, ShopScreens.k_pageOffset.Y);
            var scrollObject = new SceneObject(host, "Scroll", container);
            UiScrollView scroll = scrollObject.AddComponent(new UiScrollView());
            scroll.SetRect(4f, 6f, page.X - 8f, page.Y - 12f);
            var grid = new SceneObject(host, "Grid", scrollObject);
            grid.AddComponent<UiRect>().SetRect(0f, 0f, page.X - 8f, 10f);
            var empty = new SceneObject(host, "EmptyNote", container);
            empty.AddComponent(new UiLabel { Text = ScriptLocalization.Get("Script/Shop_Empty"), FontSize = 20f, Color = new Color(200, 206, 222), RaycastTarget = false })
                .SetCentered(page.X - 80f, 40f, ShopScreens.k_pageOffset.X, ShopScreens.k_pageOffset.Y);
            empty.SetActive(false);
            container.SetActive(false);
            MenuContainersMap[tab] = new MenuContainer { Container = container, BG = bg, Grid = grid, Scroll = scroll, EmptyNote = empty };
        }
    }

    private static MenuContainer? ContainerOf(ShopButtonID tab) =>
        MenuContainersMap.TryGetValue(tab, out MenuContainer? c) ? c : MenuContainersMap.GetValueOrDefault(ShopButtonID.ChestShop);

    // ---- what a tab offers ----

    /// <summary>Whether the challenge level's shop tutorial runs (its items join every tab's candidates).</summary>
    private static bool ShopTutorialRunning =>
        QoChallengeLevelController.Current is { } c && c.ShopTutorialState != QoChallengeLevelController.TutorialState.Disabled;

    /// <summary>
    /// The rows a tab offers: the tutorial's items while it runs, then the items of the level's shop tags in tag
    /// order (each once), without those of other tabs and those sold out; slotted items are held back and as many
    /// as the tab shows per slot are added after the others, slot by slot, the lowest order first within a slot.
    /// The list is reused: read it before the next call.
    /// </summary>
    public static List<ShopMenu_ItemDefinition> GetCandidateShopItemDefinitions(ShopButtonID shopButton)
    {
        State s = S;
        HashSet<ShopMenu_ItemDefinition> set = s.CandidateSet;
        List<ShopMenu_ItemDefinition> list = s.Candidates;
        set.Clear();
        list.Clear();
        Dictionary<string, List<ShopMenu_ItemDefinition>> perTag = ShopMenu_ItemDefinition.MenuItemDefinitionsPerTag;
        if (ShopTutorialRunning && perTag.TryGetValue(k_tutorialTag, out List<ShopMenu_ItemDefinition>? tutorial))
        {
            AddAll(tutorial, set, list);
        }
        if (CurrentShopTags() is { } tags)
        {
            foreach (string tag in tags)
            {
                if (perTag.TryGetValue(tag, out List<ShopMenu_ItemDefinition>? items))
                {
                    AddAll(items, set, list);
                }
            }
        }
        return SelectForTab(list, shopButton, s.SlotGroups);
    }

    private static void AddAll(List<ShopMenu_ItemDefinition> items, HashSet<ShopMenu_ItemDefinition> set, List<ShopMenu_ItemDefinition> list)
    {
        foreach (ShopMenu_ItemDefinition item in items)
        {
            if (set.Add(item))
            {
                list.Add(item);
            }
        }
    }

    /// <summary>Steps 4 to 6 of the offer on an ordered list of candidates (kept in <paramref name="list"/>).</summary>
    internal static List<ShopMenu_ItemDefinition> SelectForTab(List<ShopMenu_ItemDefinition> list, ShopButtonID tab, Dictionary<int, List<ShopMenu_ItemDefinition>> groups)
    {
        if (list.Count == 0)
        {
            return list;
        }
        foreach (List<ShopMenu_ItemDefinition> g in groups.Values)
        {
            g.Clear();
        }
        int largestSlot = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            ShopMenu_ItemDefinition item = list[i];
            if (NeedRemoveItem(item, tab))
            {
                list.RemoveAt(i);
                continue;
            }
            if (item.Slot >= 1)
            {
                list.RemoveAt(i);
                if (!groups.TryGetValue(item.Slot, out List<ShopMenu_ItemDefinition>? group))
                {
                    group = new List<ShopMenu_ItemDefinition>();
                    groups[item.Slot] = group;
                }
                group.Add(item);
                largestSlot = Math.Max(largestSlot, item.Slot);
            }
        }
        int room = ShopMenu_ItemDefinition.SlotShowCount.TryGetValue(tab, out int shown) ? shown : 0;
        for (int slot = 1; slot <= largestSlot && room >= 1; slot++)
        {
            if (!groups.TryGetValue(slot, out List<ShopMenu_ItemDefinition>? group) || group.Count == 0)
            {
                continue;
            }
            if (group.Count <= room)
            {
                list.AddRange(group);
                room -= group.Count;
                continue;
            }
            // A stable order by the rows' order: equal keys keep the group's order.
            for (int i = 1; i < group.Count; i++)
            {
                ShopMenu_ItemDefinition moving = group[i];
                int j = i - 1;
                while (j >= 0 && group[j].order > moving.order)
                {
                    group[j + 1] = group[j];
                    j--;
                }
                group[j + 1] = moving;
            }
            for (int i = 0; i < room; i++)
            {
                list.Add(group[i]);
            }
            room = 0;
        }
        return list;
    }

    /// <summary>Another tab's row, or a limited row sold out.</summary>
    public static bool NeedRemoveItem(ShopMenu_ItemDefinition item, ShopButtonID tab)
    {
        if (item.TabIndex != tab)
        {
            return true;
        }
        return item.HasLimit && ShopSaveManager.ShopLimitedItemsMap.TryGetValue(LimitKey(item), out SaveData_ShopLimitedItem? entry)
            && entry.m_totalPurchased >= item.Limit;
    }

    /// <summary>The key of a limited row's sales: its save id for the newer rows, else its template.</summary>
    public static string LimitKey(ShopMenu_ItemDefinition item) => item.UseNewLimite ? item.SaveID : item.PrefabName ?? item.SaveID;

    /// <summary>The not-unlocked candidate that needs the fewest stars (the first on ties); none when all are unlocked.</summary>
    public static ShopMenu_ItemDefinition? GetNextUnlockableItemFromCandidateList(List<ShopMenu_ItemDefinition> candidates)
    {
        ShopMenu_ItemDefinition? best = null;
        foreach (ShopMenu_ItemDefinition c in candidates)
        {
            if (!c.Unlocked && (best == null || c.UnlockIn < best.UnlockIn))
            {
                best = c;
            }
        }
        return best;
    }

    // ---- opening a tab ----

    public static void ShopMenuButtonPressed(ShopButtonID shopButton) => TriggerShopMenu(shopButton);

    public static void TriggerShopMenu(ShopButtonID shopButton)
    {
        s_mostRecentShopButton = shopButton;
        if (ShopItemStatus.TryGetValue(shopButton, out List<Component_WUI_ShopMenu_Scroll_Item>? items) && items.Count == 0)
        {
            AddAllMenuItems(shopButton, TriggerShopMenu_Finalize);
            return;
        }
        UpdateAllMenuItems(shopButton);
        TriggerShopMenu_Finalize(shopButton);
    }

    public static void AddAllMenuItems(ShopButtonID shopFilter, Action<ShopButtonID> callback)
    {
        if (!ShopItemStatus.TryGetValue(shopFilter, out List<Component_WUI_ShopMenu_Scroll_Item>? items) || ContainerOf(shopFilter) is not { } container)
        {
            return;
        }
        AddAllMenuItems_FilterAndAdd(container, items, shopFilter, callback);
    }

    public static void AddAllMenuItems_FilterAndAdd(MenuContainer container, List<Component_WUI_ShopMenu_Scroll_Item> scrollItems, ShopButtonID shopFilter, Action<ShopButtonID> callback)
    {
        ShopMenu_ItemDefinition.CostBatch(() =>
        {
            foreach (ShopMenu_ItemDefinition def in GetCandidateShopItemDefinitions(shopFilter).ToArray())
            {
                if (def.CanShowInShop)
                {
                    scrollItems.Add(Component_WUI_ShopMenu_Scroll_Item.Create(container.Grid, def, shopFilter));
                }
            }
        });
        LayOut(container, scrollItems);
        callback(shopFilter);
    }

    public static void UpdateAllMenuItems(ShopButtonID shopButton)
    {
        if (!ShopItemStatus.TryGetValue(shopButton, out List<Component_WUI_ShopMenu_Scroll_Item>? items))
        {
            return;
        }
        ShopMenu_ItemDefinition.CostBatch(() =>
        {
            foreach (Component_WUI_ShopMenu_Scroll_Item item in items)
            {
                item.UpdateInfo();
            }
        });
    }

    public static void TriggerShopMenu_Finalize(ShopButtonID shopButton)
    {
        if (ContainerOf(shopButton) is not { } container)
        {
            return;
        }
        if (ShopItemStatus.TryGetValue(shopButton, out List<Component_WUI_ShopMenu_Scroll_Item>? items))
        {
            ReoderItems(container, items);
        }
        container.Container.SetActive(true);
        if (QoChallengeLevelController.Current is { ShopTutorialState: QoChallengeLevelController.TutorialState.ShowShopButton } challenge)
        {
            challenge.ShopTutorialState = QoChallengeLevelController.TutorialState.ShopIsOpen;
        }
    }

    /// <summary>Locked rows last (fewest stars first), the others by their order.</summary>
    public static int CompareEntries(ShopMenu_ItemDefinition a, ShopMenu_ItemDefinition b)
    {
        bool la = a.Locked, lb = b.Locked;
        if (la && lb)
        {
            return a.StarsToUnlock.CompareTo(b.StarsToUnlock);
        }
        if (la != lb)
        {
            return la ? 1 : -1;
        }
        return a.order.CompareTo(b.order);
    }

    public static void ReoderItems(MenuContainer container, List<Component_WUI_ShopMenu_Scroll_Item> items)
    {
        items.Sort(static (a, b) => CompareEntries(a.m_itemDefinition!, b.m_itemDefinition!));
        LayOut(container, items);
    }

    /// <summary>The entries row by row in list order; hidden (sold-out) ones take no cell.</summary>
    private static void LayOut(MenuContainer container, List<Component_WUI_ShopMenu_Scroll_Item> items)
    {
        int cell = 0;
        foreach (Component_WUI_ShopMenu_Scroll_Item item in items)
        {
            if (item.SceneObject is not { IsDestroyed: false, ActiveSelf: true } obj)
            {
                continue;
            }
            int col = cell % k_columns, row = cell / k_columns;
            obj.GetComponent<UiRect>()?.SetRect(k_entrySpacing / 2f + col * (k_entrySize.X + k_entrySpacing), k_entrySpacing / 2f + row * (k_entrySize.Y + k_entrySpacing),
                k_entrySize.X, k_entrySize.Y);
            cell++;
        }
        container.EmptyNote.SetActive(cell == 0);
        int rows = (cell + k_columns - 1) / k_columns;
        container.Grid.GetComponent<UiRect>()?.SetRect(0f, 0f, ShopScreens.k_pageSize.X - 8f, Math.Max(10f, rows * (k_entrySize.Y + k_entrySpacing) + k_entrySpacing));
    }

    /// <summary>Lays the tab's grid out again (an entry sold out and hid itself).</summary>
    internal static void Relayout(ShopButtonID tab)
    {
        if (ContainerOf(tab) is { } container && ShopItemStatus.TryGetValue(tab, out List<Component_WUI_ShopMenu_Scroll_Item>? items))
        {
            LayOut(container, items);
        }
    }

    /// <summary>Hides the first page that shows.</summary>
    public static void Hide()
    {
        foreach (ShopButtonID tab in k_tabs)
        {
            if (MenuContainersMap.TryGetValue(tab, out MenuContainer? c) && c.Container is { IsDestroyed: false, ActiveSelf: true })
            {
                c.Container.SetActive(false);
                return;
            }
        }
    }

    /// <summary>Refreshes the tab opened last: its entries, or a rebuild when its list was emptied.</summary>
    public static void RefreshCurrentlyShowingMenuItems()
    {
        ShopButtonID tab = s_mostRecentShopButton;
        if (ShopItemStatus.TryGetValue(tab, out List<Component_WUI_ShopMenu_Scroll_Item>? items) && items.Count == 0)
        {
            AddAllMenuItems(tab, TriggerShopMenu_Finalize);
            return;
        }
        UpdateAllMenuItems(tab);
    }

    /// <summary>Empties a tab's grid and list, so that its next refresh builds it again.</summary>
    internal static void ClearTab(ShopButtonID tab)
    {
        if (!ShopItemStatus.TryGetValue(tab, out List<Component_WUI_ShopMenu_Scroll_Item>? items))
        {
            return;
        }
        foreach (Component_WUI_ShopMenu_Scroll_Item item in items)
        {
            if (item.SceneObject is { IsDestroyed: false } obj)
            {
                obj.Destroy();
            }
        }
        items.Clear();
    }

    // ---- badges ----

    /// <summary>The badge counts of the five tabs (event levels count only the premium nests).</summary>
    public static void RefreshShopCountButtonAndPips()
    {
        if (!Game.InLevelOrHome)
        {
            return;
        }
        RefreshTabs(Game.Instance?.CurrentLevel?.Data.IsEventLevel == true);
    }

    /// <summary>The five tabs' counts in a level or the camp (an event level's).</summary>
    internal static void RefreshTabs(bool eventLevel)
    {
        if (eventLevel)
        {
            ResetShopStates(ShopButtonID.EggShop);
            ResetShopStates(ShopButtonID.NestShop);
            ResetShopStates(ShopButtonID.PremiumShop);
            ResetShopStates(ShopButtonID.ChestShop);
        }
        else
        {
            RefreshShopCountButtonAndPips_Filter(ShopButtonID.ChestShop);
            RefreshShopCountButtonAndPips_Filter(ShopButtonID.EggShop);
            RefreshShopCountButtonAndPips_Filter(ShopButtonID.NestShop);
            RefreshShopCountButtonAndPips_Filter(ShopButtonID.PremiumShop);
        }
        RefreshShopCountButtonAndPips_Filter(ShopButtonID.PremiumNestShop);
    }

    public static void RefreshShopCountButtonAndPips_Filter(ShopButtonID shopButtonID)
    {
        if (!ShopStatusMap.TryGetValue(shopButtonID, out ShopStatus? status))
        {
            return;
        }
        status.Reset();
        foreach (ShopMenu_ItemDefinition item in GetCandidateShopItemDefinitions(shopButtonID))
        {
            if (item.Locked)
            {
                continue;
            }
            status.IsActive = true;
            if (!item.CanShowInShop)
            {
                continue;
            }
            if (item.ReadyToUnlock)
            {
                status.ReadyToUnlockCount++;
            }
            if (Currencies.CanAfford(item.CurrencyType, item.GetCurrentCost()))
            {
                status.Count++;
            }
        }
    }

    public static void ResetShopStates(ShopButtonID buttonID)
    {
        if (ShopStatusMap.TryGetValue(buttonID, out ShopStatus? status))
        {
            status.Reset();
        }
    }

    /// <summary>Empties every tab's entry list (the entries go with the scene).</summary>
    public static void SceneChangeCleanup()
    {
        foreach (List<Component_WUI_ShopMenu_Scroll_Item> items in ShopItemStatus.Values)
        {
            items.Clear();
        }
    }

    /// <summary>Destroys the entries of every tab and empties the lists, so that the tabs are built again.</summary>
    public static void ClearGrid()
    {
        foreach (ShopButtonID tab in k_tabs)
        {
            ClearTab(tab);
        }
        SceneChangeCleanup();
    }

    /// <summary>The scene's pages went with it.</summary>
    internal static void SceneGone()
    {
        SceneChangeCleanup();
        MenuContainersMap.Clear();
        s_mostRecentShopButton = ShopButtonID.None;
    }
}

/// <summary>
/// One entry of an item-shop tab: the object with its name, level and description, its price (red when the
/// wallet cannot pay), or the stars it still needs, the units left of a limited row, and the sold-out face.
/// A press unlocks a row waiting for it, else buys: gem rows after the confirmation dialog.
/// </summary>
public sealed class Component_WUI_ShopMenu_Scroll_Item : Component
{
    public const string k_buyParticles = "ParticleRoot_ShopBuyImpact";
    public const string k_unlockParticles = "ParticleRoot_ChestUnlock";

    private static readonly Color k_costColor = new(255, 237, 90);
    private static readonly Color k_unaffordableColor = new(255, 19, 33);

    public UiButton? m_button;
    public Component_WUI_DrawnObjectIcon? m_drawnShopItemIcon;
    /// <summary>The price's currency: its own picture (the coin, the stone or the gem) in its bar's colour.</summary>
    public UiImage? m_currencyIcon;
    public UiLabel? m_itemName, m_itemLevel, m_itemDesc, m_cost;
    public UiRays? m_rays;
    public SceneObject? obj_tapToUnlock;
    public SceneObject? m_container_unlockedItems, m_container_lockedItems;
    public UiLabel? m_unlockStarCount, m_unlockText;
    public ShopButtonID m_currentShopFilter;
    public UiLabel? QuantityLeftLabel;
    public SceneObject? SoldOutContainer;
    public int CurrentCost;
    public ShopMenu_ItemDefinition? m_itemDefinition;
    public bool _isSoldOut;
    public bool _purchaseInProgress;
    private bool m_lockedShown;

    /// <summary>The entry of a row in a tab's grid, with its widgets.</summary>
    public static Component_WUI_ShopMenu_Scroll_Item Create(SceneObject grid, ShopMenu_ItemDefinition def, ShopButtonID shopFilter)
    {
        GameHost host = grid.Host;
        Vector2 size = Component_WUI_ShopMenu.k_entrySize;
        var node = new SceneObject(host, Component_WUI_ShopMenu.k_entryPrefix + def.SaveID, grid);
        node.AddComponent<UiRect>().SetRect(0f, 0f, size.X, size.Y);
        Component_WUI_ShopMenu_Scroll_Item entry = node.AddComponent<Component_WUI_ShopMenu_Scroll_Item>();
        entry.m_button = new SceneObject(host, "Button", node).AddComponent(new UiButton { Color = new Color(70, 92, 150), CornerRadius = 12f, Text = "" });
        entry.m_button.SetStretch();
        entry.m_button.Clicked += _ => entry.Event_Pressed();
        entry.m_itemName = Label(host, node, "Name", 17f, Color.White);
        entry.m_itemName.SetRect(6f, 6f, size.X - 12f, 24f);
        entry.m_itemLevel = Label(host, node, "Level", 14f, new Color(220, 226, 240));
        entry.m_itemLevel.SetRect(6f, 30f, size.X - 12f, 18f);

        entry.m_rays = new SceneObject(host, "Rays", node).AddComponent(new UiRays { Color = new Color(255, 236, 150, 90), RayCount = 12 });
        entry.m_rays.SetRect(size.X / 2f - 55f, 48f, 110f, 96f);
        var icon = new SceneObject(host, "Icon", node);
        icon.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(size.X / 2f - 45f, 50f, 90f, 90f);
        entry.m_drawnShopItemIcon = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        entry.m_drawnShopItemIcon.m_scale = def.IconScaleFactor;

        entry.m_container_unlockedItems = new SceneObject(host, "Unlocked", node);
        entry.m_container_unlockedItems.AddComponent<UiRect>().SetStretch();
        entry.m_itemDesc = Label(host, entry.m_container_unlockedItems, "Description", 11f, new Color(210, 216, 232));
        entry.m_itemDesc.Wrap = true;
        entry.m_itemDesc.SetRect(8f, 138f, size.X - 16f, 28f);
        entry.m_currencyIcon = new SceneObject(host, "CurrencyIcon", entry.m_container_unlockedItems).AddComponent(new UiImage { RaycastTarget = false });
        entry.m_currencyIcon.SetRect(22f, 165f, 28f, 28f);
        entry.m_cost = Label(host, entry.m_container_unlockedItems, "Cost", 20f, k_costColor);
        entry.m_cost.SetRect(50f, 166f, size.X - 80f, 26f);

        entry.m_container_lockedItems = new SceneObject(host, "Locked", node);
        entry.m_container_lockedItems.AddComponent(new UiPanel { Color = new Color(20, 22, 34, 150), CornerRadius = 12f, RaycastTarget = false }).SetStretch();
        entry.m_unlockStarCount = Label(host, entry.m_container_lockedItems, "Stars", 20f, new Color(255, 226, 150));
        entry.m_unlockStarCount.SetRect(6f, 150f, size.X - 12f, 26f);
        entry.m_unlockText = Label(host, entry.m_container_lockedItems, "UnlockText", 15f, Color.White);
        entry.m_unlockText.SetRect(6f, 176f, size.X - 12f, 24f);
        entry.obj_tapToUnlock = new SceneObject(host, "TapToUnlock", entry.m_container_lockedItems);
        entry.obj_tapToUnlock.AddComponent(new UiPanel { Color = new Color(96, 170, 70, 230), CornerRadius = 8f, RaycastTarget = false }).SetRect(14f, 4f, size.X - 28f, 26f);
        UiLabel tapText = Label(host, entry.obj_tapToUnlock, "Label", 15f, Color.White);
        tapText.Text = ScriptLocalization.Get("Script/TapToUnlock");
        tapText.SetStretch(2f);

        entry.QuantityLeftLabel = Label(host, node, "QuantityLeft", 13f, new Color(255, 210, 120));
        entry.QuantityLeftLabel.SetRect(6f, 192f, size.X - 12f, 18f);
        entry.SoldOutContainer = new SceneObject(host, "SoldOut", node);
        entry.SoldOutContainer.AddComponent(new UiPanel { Color = new Color(30, 30, 30, 190), CornerRadius = 12f, RaycastTarget = false }).SetStretch();
        UiLabel soldOut = Label(host, entry.SoldOutContainer, "Label", 22f, Color.White);
        soldOut.Text = ScriptLocalization.Get("Script/Shop_SoldOut");
        soldOut.SetStretch();
        entry.SoldOutContainer.SetActive(false);
        entry.m_lockedShown = true;
        entry.SetInfo(def, shopFilter);
        return entry;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, float size, Color color) =>
        new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = size, Color = color, Effect = UiLabelEffect.Shadow, RaycastTarget = false });

    public string CostText => m_cost?.Text ?? "";
    public string StarText => m_unlockStarCount?.Text ?? "";
    public string UnlockText => m_unlockText?.Text ?? "";
    public string QuantityText => QuantityLeftLabel is { } q && q.SceneObject.ActiveSelf ? q.Text : "";
    public bool LockedFaceShown => m_container_lockedItems is { ActiveSelf: true };

    public void SetInfo(ShopMenu_ItemDefinition def, ShopButtonID shopFilter)
    {
        m_itemDefinition = def;
        m_currentShopFilter = shopFilter;
        RefreshLimitUI(false, shopFilter);
        MatchObjectDefinition? obj = def.ObjectDef;
        if (m_itemName != null)
        {
            m_itemName.Text = obj?.Name ?? def.PrefabName ?? def.SaveID;
            obj?.Rarity?.FormatRarityLabel(m_itemName);
        }
        if (m_itemLevel != null)
        {
            m_itemLevel.Text = obj is { VisibleLevel: >= 1 } ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + obj.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (m_itemDesc != null)
        {
            m_itemDesc.Text = obj?.DescriptionShort_Base ?? "";
        }
        UpdateInfo();
        if (def.PrefabName is { } prefab && m_drawnShopItemIcon != null)
        {
            DrawnObject.CreateIcon_ForWUI(prefab, m_drawnShopItemIcon, true);
        }
        UpdateLockedGraphics();
    }

    public void UpdateInfo()
    {
        if (m_itemDefinition is not { } def)
        {
            return;
        }
        UpdateLockedState();
        UpdateCost();
        if (m_cost != null)
        {
            m_cost.Text = CurrentCost.ToString("n0", CultureInfo.InvariantCulture);
        }
        if (m_currencyIcon != null)
        {
            m_currencyIcon.Sprite = Currencies.PriceIconSprite(def.CurrencyType);
        }
        if (m_unlockStarCount != null)
        {
            m_unlockStarCount.Text = "★ " + ShopMenu_ItemDefinition.TotalStarsEarned().ToString(CultureInfo.InvariantCulture) + "/" + def.StarsToUnlock.ToString(CultureInfo.InvariantCulture);
        }
        bool ready = def.ReadyToUnlock;
        if (m_unlockText != null)
        {
            m_unlockText.Text = ready ? ScriptLocalization.Get("Script/TapToUnlock") : ScriptLocalization.Get("Script/Shop_StarsToUnlock");
        }
        bool gems = def.CurrencyType == CurrencyID.Premium;
        bool blocked = gems && !Game.CanMakePurchase;
        bool disabled = (Currencies.CanAfford(def.CurrencyType, CurrentCost) || gems) && def.Unlocked ? blocked : !ready || blocked;
        if (m_button != null)
        {
            m_button.Interactable = !disabled;
        }
        if (m_cost != null)
        {
            m_cost.Color = disabled ? k_unaffordableColor : k_costColor;
        }
        obj_tapToUnlock?.SetActive(ready);
        m_rays?.SceneObject.SetActive(def.Unlocked && (def.ObjectDef?.Rarity?.Rareness ?? RarityID.Common) > RarityID.Uncommon);
    }

    public void UpdateLockedState()
    {
        bool locked = m_itemDefinition is { Unlocked: false };
        m_container_lockedItems?.SetActive(locked);
        m_container_unlockedItems?.SetActive(!locked);
        if (locked != m_lockedShown)
        {
            m_lockedShown = locked;
            UpdateLockedGraphics();
        }
    }

    public void UpdateCost() => CurrentCost = m_itemDefinition?.GetCurrentCost() ?? 0;

    /// <summary>A locked entry shows its object dimmed, an open one in full.</summary>
    public void UpdateLockedGraphics()
    {
        if (m_drawnShopItemIcon?.SceneObject.GetComponent<UiObjectView>() is { } view)
        {
            view.Alpha = m_lockedShown ? 0.3f : 1f;
        }
    }

    /// <summary>
    /// The sales of a limited row: its entry in the shop state (made on first sight and saved), one more when it
    /// has just been bought, the units left, and when none are left the sold-out face; a purchase that sold it
    /// out empties the tab so that the next refresh builds it without the row.
    /// </summary>
    public void RefreshLimitUI(bool hasJustBeenPurchased, ShopButtonID mostRecent)
    {
        if (m_itemDefinition is not { HasLimit: true } def)
        {
            QuantityLeftLabel?.SceneObject.SetActive(false);
            SoldOutContainer?.SetActive(false);
            return;
        }
        string key = Component_WUI_ShopMenu.LimitKey(def);
        if (!ShopSaveManager.ShopLimitedItemsMap.TryGetValue(key, out SaveData_ShopLimitedItem? entry))
        {
            entry = new SaveData_ShopLimitedItem { m_prefabId = key, m_totalPurchased = 0 };
            ShopSaveManager.ShopLimitedItems.Add(entry);
            ShopSaveManager.ShopLimitedItemsMap[key] = entry;
            if (!hasJustBeenPurchased)
            {
                ShopSaveManager.SavePlayerData();
            }
        }
        if (hasJustBeenPurchased)
        {
            entry.m_totalPurchased++;
            ShopSaveManager.SavePlayerData();
        }
        if (entry.m_totalPurchased < def.Limit)
        {
            SoldOutContainer?.SetActive(false);
            if (QuantityLeftLabel != null)
            {
                QuantityLeftLabel.SceneObject.SetActive(true);
                QuantityLeftLabel.Text = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Smart_Timed_Shop_Quantity_Left"), def.Limit - entry.m_totalPurchased);
            }
            return;
        }
        SoldOutContainer?.SetActive(true);
        QuantityLeftLabel?.SceneObject.SetActive(false);
        _isSoldOut = true;
        if (!hasJustBeenPurchased)
        {
            SceneObject.SetActive(false);
            Component_WUI_ShopMenu.Relayout(m_currentShopFilter);
            return;
        }
        Component_WUI_ShopMenu.ClearTab(mostRecent);
    }

    /// <summary>The entry's press: an unlock, a purchase at once, the confirmation of a gem purchase, or the way to more gems.</summary>
    public void Event_Pressed()
    {
        if (m_itemDefinition is not { } def || def.Locked || _isSoldOut || _purchaseInProgress)
        {
            return;
        }
        if (def.ReadyToUnlock)
        {
            HudSound.Play("SFX_Unlock");
            HudSound.Play("SFX_LevelComplete_1");
            ShopSaveManager.NewUnlockActivated(def.SaveID);
            UpdateInfo();
            Globals.CreateParticlesOverUI(k_unlockParticles, m_itemName?.SceneObject, m_button?.SceneObject);
            Currencies.UpdateShopPips();
            return;
        }
        UpdateCost();
        ShopPurchaseSteps.Press(def.CurrencyType, CurrentCost, Funnel, ref _purchaseInProgress, TryConfirmPurchase, CompletePurchase);
    }

    // The store funnel of this entry's tab: "egg_shop" for the egg shop, else "shop"; item id -1.
    private void Funnel(string step) =>
        services.analytics.QoAnalyticsHelper.SendStoreFunnelEvent(m_currentShopFilter == ShopButtonID.EggShop ? "egg_shop" : "shop", step,
            services.analytics.QoAnalyticsHelper.Definition(m_itemDefinition?.PrefabName), -1, Game.GameState == GameStateID.WorldMap ? "map" : "in_game");

    public void TryConfirmPurchase()
    {
        ShopMenu_ItemDefinition def = m_itemDefinition!;
        ShopPurchaseSteps.Confirm(ShopPurchaseSteps.k_confirmBodyTerm, def.ObjectDef?.Name ?? def.PrefabName ?? def.SaveID, def.CurrencyType, CurrentCost,
            def.ObjectDef, CompletePurchase, ResetPurchaseInProgressFlag);
    }

    public void ResetPurchaseInProgressFlag() => _purchaseInProgress = false;

    /// <summary>
    /// Buys the row at the price shown: the wallet is asked again and charged first (a refused charge changes
    /// nothing), then the object is made near the screen centre above the open page (a loot orb holds it when the
    /// board has no room), the camera follows it, and the camp is saved with the lower wallet.
    /// </summary>
    public void CompletePurchase()
    {
        _purchaseInProgress = false;
        if (m_itemDefinition is not { PrefabName: { } prefab } def)
        {
            return;
        }
        if (!Currencies.CanAfford(def.CurrencyType, CurrentCost))
        {
            if (def.CurrencyType == CurrencyID.Premium)
            {
                Currencies.ShowNotEnoughPremiumCurrency(true, false);
            }
            return;
        }
        if (!Currencies.Charge(def.CurrencyType, CurrentCost, EnumEconSpendType.BUY_ITEM, def.ObjectDef, -1))
        {
            return;
        }
        int deltaY = PageCoverOnScreen();
        DrawnObject? made = DrawnObject.CreateInFreeCell(prefab, DropPoint(deltaY), true, CreateReason.Default);
        if (made == null)
        {
            Currencies.Credit(def.CurrencyType, CurrentCost);
            GuiManager.ErrorMessage("The item shop could not place " + prefab + "; the price was given back.");
            return;
        }
        if (made.PrefabName == prefab)
        {
            // The landing: the impact at the object, and a shake (not for a loot orb holding it).
            FeatureEffects.Play(k_buyParticles, made.Position2D, new Color(255, 226, 150), 16, 1.5f);
            Tween.ShakeCamera(0.08f, 0.3f);
        }
        FloatingText.CreateInfoText("+" + (made.MatchDefinition?.Name ?? prefab) + "!", InfoTextColorID.Green, made, TextAppearLocationID.Right);
        HudSound.Play("SFX_BuyFromShop");
        if (def.HasPermaCostIncrement)
        {
            PermaCostIncManager.ItemPurchasedWithIncrementTag(def.PermaIncrementTag, def.PermaCostIncrement);
        }
        services.analytics.Track.PurchasedStoreOrBuildItem(prefab, CurrentCost, def.CurrencyType);
        Funnel("success");
        PurchaseHistoryManager.IncPurchaseCount(prefab);
        ShopButtonID tab = Component_WUI_ShopMenu.s_mostRecentShopButton;
        if (def.HasLimit)
        {
            RefreshLimitUI(true, tab);
        }
        if (CameraManager.Instance is { } camera && made.SceneObject is { } follow)
        {
            camera.SetFollowTarget(follow, true);
            // The free area above the page: everything from the page's top edge down is margin.
            camera.SetCameraCenterOffset(0, 0, deltaY, 0);
        }
        if (Game.Instance?.CurrentLevel is { } level)
        {
            level.AutoSave(true);
        }
        Component_WUI_ShopMenu.RefreshCurrentlyShowingMenuItems();
        Currencies.UpdateShopPips();
        LastPlaced = made;
    }

    /// <summary>What the last purchase of this entry made (the object, or the loot orb holding it).</summary>
    public DrawnObject? LastPlaced { get; private set; }

    /// <summary>The screen rows the open page covers, from its top edge down to the screen's bottom.</summary>
    private static int PageCoverOnScreen()
    {
        ShopButtonID tab = Component_WUI_ShopMenu.s_mostRecentShopButton;
        Component_WUI_ShopMenu.MenuContainer? c = Component_WUI_ShopMenu.MenuContainersMap.GetValueOrDefault(tab)
            ?? Component_WUI_ShopMenu.MenuContainersMap.GetValueOrDefault(ShopButtonID.ChestShop);
        if (c?.BG.ScreenRect is { Height: > 0f } rect)
        {
            return (int)(GuiManager.ScreenSize.Y - rect.Y);
        }
        return (int)GuiManager.GuiPixelsToScreenPixels(ShopScreens.k_pageSize.Y);
    }

    /// <summary>The world point in the middle of the free rows above the page: what lands there shows above it.</summary>
    private static Vector2 DropPoint(int deltaY)
    {
        Vector3 centre = GuiManager.GetScreenCenterInScreenSpace();
        var screen = new Vector2((int)centre.X, (int)centre.Y - deltaY / 2);
        if (Orrowin.shell.input.InputManager.Camera is { } camera)
        {
            Vector3 world = camera.ScreenToWorld(screen);
            return new Vector2(world.X, world.Y);
        }
        return board.Board.Exists ? board.Board.Instance!.BoundsRect.Center : Vector2.Zero;
    }
}
