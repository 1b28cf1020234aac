using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.ui.hud;

// The menu keeps the namespace its callers (the save layer, the info bar's chain button) know it by.
namespace Orrowin.ui.hud;

/// <summary>
/// The discovery menu of the level heads-up display: one scroll item per member of a merge chain, in chain
/// order, unknown members as locked baubles, a new one waiting for its unlock tap, known ones with icon, name,
/// rarity and description. It owns the list of new discoveries (what the heads-up button opens) and the
/// deferred save of the "_ObjectDefState" file.
/// </summary>
public sealed class Menu_ItemsDiscovered : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly List<MatchObjectDefinition> NewDiscoveryList = new();
        public readonly ItemsDiscoveredLazySave LazySave = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_templateName = "WUI_DiscoveryMenu";
    public const string k_closeButtonName = "DiscoveryMenu_Close";
    /// <summary>Above the board's settings button and the level options' button, which its backdrop dims.</summary>
    public const int k_canvasSortOrder = Orrowin.save.storage.cloud.HUD_SettingsButton.k_canvasSortOrder + 2;
    public static readonly Vector2 k_size = new(960f, 520f);

    /// <summary>The screen shown on either side of the menu on a narrow (tablet) screen.</summary>
    public const float k_screenMargin = 16f;

    /// <summary>The menu's width on a screen <paramref name="screenWidth"/> wide: its own, or narrower to leave the screen's margins.</summary>
    public static float WidthOn(float screenWidth) => MathF.Min(k_size.X, screenWidth - 2f * k_screenMargin);

    /// <summary>Definitions just discovered and waiting for their unlock tap, in the order they came.</summary>
    public static List<MatchObjectDefinition> NewDiscoveryList => F.NewDiscoveryList;

    /// <summary>The game's discovery file, saved with the next save while it changed.</summary>
    public static ItemsDiscoveredLazySave itemsDiscoveredLazySave => F.LazySave;

    // ---- scene references ----
    public Component_WUI_UITransition? m_transitioner;
    public UiLabel? m_labelChain;
    public SceneObject? m_grid;
    public UiScrollView? m_scrollView;
    public SceneObject? m_headerDiscovery;
    public SceneObject? m_headerChainInfo;

    /// <summary>Whether the scroll view is still to be centred on a child (switched off once it was, so the player scrolls freely).</summary>
    public bool m_centerOnChild;

    public readonly List<ScrollItem_ItemDiscovered> GridChildren = new();
    public bool m_needsLayoutRefresh;
    public MatchObjectDefinition? m_itemToFocusOnDuringRefresh;

    /// <summary>The chain the menu shows, and how it was opened (while it shows).</summary>
    public MatchObjectDefinition? ShownFor { get; private set; }
    public DiscoveryMenuTypeID ShownAs { get; private set; }

    public bool IsShowing => SceneObject.ActiveSelf && m_transitioner is { IsShowing: true };

    // ---- discovery ----

    /// <summary>
    /// A board object was set up on the board in play: the first object of a chain member marks the member just
    /// discovered (green text, sound, the list and the heads-up button). Objects restored from a save of this
    /// version and objects of a fresh map load are no discovery; nor is anything while no level is playing (the
    /// camp's board being laid out makes what it holds known, <see cref="KnownOnSight"/>).
    /// Costs no allocation for a member already known (every creation calls it).
    /// </summary>
    public static void TryItemDiscovered(DrawnObject obj)
    {
        // The member's state first: the known ones, nearly every creation, leave at once.
        if (obj.MatchDefinition is not { HasChain: true } def
            || def.m_discoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered)
        {
            return;
        }
        if (Game.Instance?.CurrentLevel is not { m_state: LevelStateID.Playing } || !Game.InLevelOrHome)
        {
            KnownOnSight(obj);
            return;
        }
        def.m_discoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        Orrowin.services.analytics.QoAnalyticsHelper.SendDiscoverEvent(Game.Instance.CurrentLevel.ID, def, (long)obj.m_guid);
        // Below the object: the merge's points rise above it.
        FloatingText.CreateInfoText(ScriptLocalization.Get(k_discoveredTerm).Replace("{0}", def.Name, StringComparison.Ordinal), InfoTextColorID.Green, obj, TextAppearLocationID.Below);
        HudSound.PlayAtGui(k_discoveredSound, HUD_Button_Discovery.DiscoveryButtonObj);
        AddToNewDiscoveryList(def);
        HUDButtonSpotManager.UpdateButtonVisibility();
    }

    /// <summary>
    /// A board object set up while the camp's board is laid out, from its map or its save: what the player's own
    /// camp holds is known at sight, so its chain's cards name it rather than hide it as unknown. Quiet (no text,
    /// sound or unlock tap); the discovery file is saved with the next save. Away levels keep their objects for
    /// the player to find, and a member waiting for its unlock tap keeps waiting.
    /// </summary>
    public static void KnownOnSight(DrawnObject obj)
    {
        if (obj.MatchDefinition is not { HasChain: true, m_discoveryState: DiscoveryItemStateID.Undiscovered } def
            || Game.Instance?.CurrentLevel is not { m_state: LevelStateID.NONE, Data.IsAHomeArea: true })
        {
            return;
        }
        def.m_discoveryState = DiscoveryItemStateID.Discovered;
        itemsDiscoveredLazySave.IsDirty = true;
    }

    public const string k_discoveredTerm = "Script/Info_ObjectDiscovered";
    public const string k_discoveredSound = "SFX_JustDiscoveredItem";

    /// <summary>Adds a just-discovered definition (also for each one the discovery record names when it loads); one without a chain is refused.</summary>
    public static void AddToNewDiscoveryList(MatchObjectDefinition definition)
    {
        if (!definition.HasChain)
        {
            EngineLog.Error("尝试添加新的物品到发现列表, 但是该物品没有链信息: prefab=" + definition.PrefabName + " (没有设置字段[Key - Chain]?)");
            return;
        }
        itemsDiscoveredLazySave.IsDirty = true;
        // A definition is listed once: its one unlock takes it off again.
        if (!NewDiscoveryList.Contains(definition))
        {
            NewDiscoveryList.Add(definition);
        }
    }

    /// <summary>Marks the discovery states for the next save (a bundle's contents and the spawn-all command change them too).</summary>
    public static void SetSaveDataDirty(bool dirty) => itemsDiscoveredLazySave.IsDirty = dirty;

    /// <summary>
    /// Opens the level heads-up display's discovery menu on the chain of <paramref name="definition"/>: from its
    /// heads-up button (<see cref="DiscoveryMenuTypeID.Discovery"/>) or from the object info bar's chain button.
    /// Outside a level (no menu) it is reported and nothing opens.
    /// </summary>
    public static void OpenFor(MatchObjectDefinition definition, DiscoveryMenuTypeID type)
    {
        if (InLevel_UIEventHandler.Current?.DiscoveryMenu is not { IsDestroyed: false } menu)
        {
            GuiManager.ErrorMessage("The discovery menu was asked for " + definition.PrefabName + ", but no level display holds one.");
            return;
        }
        menu.ShowFor(definition, type);
    }

    /// <summary>Empties the list of new discoveries: a reload of the discovery record fills it again from the file.</summary>
    public static void ClearNewDiscoveries() => NewDiscoveryList.Clear();

    public static void ResetStaticFields()
    {
        NewDiscoveryList.Clear();
        itemsDiscoveredLazySave.IsDirty = false;
    }

    // ---- the menu ----

    public void ShowFor(MatchObjectDefinition definition, DiscoveryMenuTypeID type)
    {
        if (GridChildren.Count > 0)
        {
            ClearAllItems();
        }
        ShownFor = definition;
        ShownAs = type;
        m_headerChainInfo?.SetActive(type == DiscoveryMenuTypeID.ChainInfo);
        m_headerDiscovery?.SetActive(type == DiscoveryMenuTypeID.Discovery);
        if (m_labelChain != null)
        {
            m_labelChain.Text = definition.ChainName;
        }
        AddAllItems(definition);
        m_transitioner?.Show();
    }

    public void AddAllItems(MatchObjectDefinition definition)
    {
        m_grid?.SetActive(true);
        if (!DiscoveryChain.DiscoveryChains.TryGetValue(definition.EnglishChainName, out DiscoveryChain? chain))
        {
            GuiManager.ErrorMessage("The discovery menu found no chain " + definition.EnglishChainName + " for " + definition.PrefabName + ".");
            return;
        }
        for (int i = 0; i < chain.ChainSize; i++)
        {
            MatchObjectDefinition? member = i < chain.Chain.Length ? chain.Chain[i] : null;
            if (member == null)
            {
                GuiManager.ErrorMessage("Encountered a null instance in a DiscoveryChain where we expected to find an item. Chain: " + definition.EnglishChainName
                    + " thinks it has " + chain.ChainSize + " items, but a null item was found at chain.Chain[i] where i=" + i);
                return;
            }
            if (m_grid == null || PrefabDB.GetPrefab(ScrollItem_ItemDiscovered.k_templateName) is not { } prefab)
            {
                return;
            }
            SceneObject copy = prefab.Instantiate(m_grid);
            copy.Name = ScrollItem_ItemDiscovered.k_itemNamePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (copy.GetComponent<ScrollItem_ItemDiscovered>() is { } item)
            {
                item.SetInfo(member, i == chain.ChainSize - 1);
                GridChildren.Add(item);
            }
        }
        FitGrid();
        m_itemToFocusOnDuringRefresh = definition;
        m_needsLayoutRefresh = true;
    }

    public void ClearAllItems()
    {
        m_grid?.SetActive(true);
        foreach (ScrollItem_ItemDiscovered item in GridChildren)
        {
            if (item.IsDestroyed)
            {
                continue;
            }
            item.SceneObject.SetParent(null, false);
            item.m_drawnIcon_main?.DrawnObject?.DestroyDrawnObject_UI_Icon();
            item.SceneObject.Destroy();
        }
        GridChildren.Clear();
        m_needsLayoutRefresh = true;
    }

    public void CloseAndClear()
    {
        ClearAllItems();
        ShownFor = null;
        if (m_transitioner != null)
        {
            m_transitioner.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Centres the scroll view on the member's item (chain positions count from 1), then leaves the scrolling to the player.</summary>
    public void FocusScrollViewOnItem(MatchObjectDefinition definition)
    {
        int index = definition.ChainPosition - 1;
        if (m_scrollView == null || index < 0 || index >= GridChildren.Count || m_grid?.GetComponent<UiGridLayout>() is not { } layout)
        {
            return;
        }
        float centre = layout.Padding + index * (layout.CellSize.X + layout.Spacing.X) + layout.CellSize.X * 0.5f;
        m_scrollView.ScrollPosition = new Vector2(Math.Max(0f, centre - m_scrollView.Size.X * 0.5f), 0f);
        m_centerOnChild = false;
    }

    private void FitGrid()
    {
        if (m_grid?.GetComponent<UiGridLayout>() is not { } layout)
        {
            return;
        }
        int count = Math.Max(1, GridChildren.Count);
        layout.Columns = count;
        float width = 2f * layout.Padding + count * layout.CellSize.X + (count - 1) * layout.Spacing.X;
        m_grid.GetComponent<UiWidget>()?.SetRect(0f, 0f, width, layout.CellSize.Y + 2f * layout.Padding);
    }

    protected override void OnEnable()
    {
        if (Orrowin.board.Board.IsAspect4x3())
        {
            SceneObject.Transform.LocalScale = new Vector2(Game.PadScale, Game.PadScale);
        }
        BackKeyClosers.Opened(this);
    }

    protected override void OnDisable() => BackKeyClosers.Closed(this);

    protected override void Update()
    {
        if (m_needsLayoutRefresh)
        {
            m_needsLayoutRefresh = false;
            FitGrid();
        }
        else if (m_itemToFocusOnDuringRefresh != null)
        {
            m_centerOnChild = true;
            FocusScrollViewOnItem(m_itemToFocusOnDuringRefresh);
            m_itemToFocusOnDuringRefresh = null;
        }
        if (GridChildren.Count > 0 && (BackKeyClosers.TakePress(this) || (Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress && BackKeyClosers.IsLast(this))))
        {
            Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress = false;
            CloseAndClear();
        }
    }

    // ---- the template ----

    /// <summary>The menu under the level display: hidden until a chain is shown, on a canvas above the display.</summary>
    public static Menu_ItemsDiscovered Create(GameHost host, SceneObject? parent)
    {
        ScrollItem_ItemDiscovered.Register();
        var root = new SceneObject(host, k_templateName, parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        var backdrop = new SceneObject(host, "Backdrop", root).AddComponent(new UiButton { Color = DialogTemplates.k_backdropColor, CornerRadius = 0f, HoverTint = Color.White, PressedTint = Color.White });
        backdrop.SetStretch();
        var screen = new SceneObject(host, "Screen", root);
        UiPanel panel = screen.AddComponent(new UiPanel { Sprite = k_panelSprite, Color = Color.White, CornerRadius = 18f });
        // The cards scroll: a narrower screen shows fewer of them at once, none cut by its edges.
        float width = WidthOn(GuiManager.ScreenSize.X);
        panel.SetCentered(width, k_size.Y);
        Menu_ItemsDiscovered menu = root.AddComponent<Menu_ItemsDiscovered>();
        root.AddComponent(new Component_WUI_Widget { m_widget = panel });
        Component_WUI_UITransition transition = root.AddComponent<Component_WUI_UITransition>();
        transition.m_transInSeconds = transition.m_transOutSeconds = 0.15f;
        menu.m_transitioner = transition;
        backdrop.Clicked += _ => menu.CloseAndClear();

        menu.m_headerDiscovery = Header(host, screen, "Header_Discovery", ScriptLocalization.Get("Script/Discovery_Header"), width);
        menu.m_headerChainInfo = Header(host, screen, "Header_ChainInfo", ScriptLocalization.Get("Script/Discovery_ChainInfoHeader"), width);
        menu.m_labelChain = new SceneObject(host, "ChainName", screen).AddComponent(new UiLabel { FontSize = 22f, Color = DialogTemplates.k_headerColor, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        menu.m_labelChain.SetRect(60f, 62f, width - 120f, 30f);

        UiButton close = new SceneObject(host, k_closeButtonName, screen).AddComponent(new UiButton { Color = DialogTemplates.k_neutralButtonColor, CornerRadius = 10f, FontSize = 22f, Text = "\u00d7" });
        close.SetRect(width - DialogTemplates.k_closeBoxSize - 12f, 12f, DialogTemplates.k_closeBoxSize, DialogTemplates.k_closeBoxSize);
        close.Clicked += _ => menu.CloseAndClear();

        var scroll = new SceneObject(host, "ScrollView", screen);
        menu.m_scrollView = scroll.AddComponent(new UiScrollView { Vertical = false, Horizontal = true, Background = new Color(0, 0, 0, 40) });
        menu.m_scrollView.SetRect(24f, 104f, width - 48f, ScrollItem_ItemDiscovered.k_size.Y + 16f);
        menu.m_grid = new SceneObject(host, "Grid", scroll);
        menu.m_grid.AddComponent<UiRect>().SetRect(0f, 0f, width - 48f, ScrollItem_ItemDiscovered.k_size.Y + 16f);
        menu.m_grid.AddComponent(new UiGridLayout { CellSize = ScrollItem_ItemDiscovered.k_size, Spacing = new Vector2(10f, 0f), Columns = 1, Padding = 8f });
        root.SetActive(false);
        return menu;
    }

    public const string k_panelSprite = "Discovery_MenuPanel";

    private static SceneObject Header(GameHost host, SceneObject parent, string name, string text, float width)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = 30f, Color = DialogTemplates.k_headerColor, Effect = UiLabelEffect.Outline, EffectColor = new Color(60, 30, 90, 220), RaycastTarget = false });
        label.SetRect(60f, 16f, width - 120f, 42f);
        return label.SceneObject;
    }

    /// <summary>The deferred save of the discovery file: written only when something changed.</summary>
    public sealed class ItemsDiscoveredLazySave
    {
        public bool IsDirty { get; set; }

        public string FileName => SaveData_ObjectDefState.k_saveFileName;

        /// <summary>The current snapshot; clears the dirty flag.</summary>
        public SaveData_ObjectDefState GetSaveData()
        {
            IsDirty = false;
            return SaveData_ObjectDefState.GetSaveDataObject();
        }
    }
}
