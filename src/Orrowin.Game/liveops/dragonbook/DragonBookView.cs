/*
 * Builds the book's dialog at run time and runs it, from showing a page to paying for a shop card.
 * DragonBookView owns the rows of tabs and cards, their scrolling and the open tab; its
 * DragonBookController is made at the first showing and called again at later ones and when the
 * merge switch flips. DragonBookTabView and DragonBookItemView are passive widgets that are built
 * blank, filled through setters and report taps through callbacks; the card also carries the
 * purchase flow. Shop cards must be made before dragon cards, because a row shows its children in
 * creation order.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.ui;
using Orrowin.ui.widgets;

namespace Orrowin.liveops.dragonbook;

/// <summary>
/// The dragon book dialog ("ModalDragonBook_v2"): the header statistics, a scrolling strip of breed tabs, a
/// scrolling page of cards for the open breed (its shop cards first) and the merge-three switch. It persists
/// (closing only hides it) and an outside tap leaves it open; the back key closes it without saving, the close
/// button saves the player record first.
/// </summary>
public sealed class DragonBookView : Component, IModalDialog
{
    public const string k_prefabName = "ModalDragonBook_v2";
    public const string k_headChooserName = "ModalDragonBook_HeadImage";
    public const string k_closeButtonName = "DragonBook_Close";
    public const string k_merge3SwitchName = "DragonBook_Merge3Switch";
    public const string k_headIndexButtonName = "DragonBook_HeadIndex";
    /// <summary>
    /// The parts stack by fixed offsets: figures at 64 to 90, tab row at 96 to 240, strip at 252 to
    /// 262, card row at 266 to 510, buttons at 528 to 580 of the 600 high panel. A card more than
    /// 18 taller would run into the buttons, and a tab more than 12 taller into the strip.
    /// </summary>
    public static readonly Vector2 k_size = new(840f, 600f);
    public static readonly Vector2 k_tabSize = new(116f, 136f);
    public static readonly Vector2 k_cardSize = new(150f, 236f);
    public const float k_spacing = 10f;

    /// <summary>
    /// Held by the game context and not in static fields, so the switch, the live view and the
    /// awaited tab belong to one game and do not carry over into another context.
    /// </summary>
    private sealed class State
    {
        public bool ShowMerge3Btn;
        public DragonBookView? Ins;
        /// <summary>
        /// Empty means that no tab is awaited; InitFromDefinition empties it again once it has been
        /// looked at.
        /// </summary>
        public string NextTabName = "";
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The merge-three switch is on (not saved; off at every start).</summary>
    public static bool ShowMerge3Btn { get => S.ShowMerge3Btn; set => S.ShowMerge3Btn = value; }

    /// <summary>The view made last.</summary>
    public static DragonBookView? _ins => S.Ins;

    /// <summary>A breed whose tab opens at the next showing.</summary>
    public static string NextTabName { get => S.NextTabName; set => S.NextTabName = value ?? ""; }

    public SceneObject? tabContainer, contentContainer;
    public UiScrollView? tabScrollView, contentScrollView;
    public UiLabel? discoveriesLabel, dragonPowerLabel;
    public UiImage? stripSprite;
    public UiButton? Merge3Switch;
    public SceneObject? EnabledSprite, DisabledSprite;
    /// <summary>
    /// How far short of the last shop card's left edge the page's scroll stops, so that a part of
    /// the card before it stays in sight.
    /// </summary>
    public float shopItemDiffX = 50f;

    public DragonBookTabView[] tabs = [];
    public DragonBookItemView[] items = [];
    /// <summary>
    /// The shop cards of the open page, kept apart from items so that either group can be rebuilt
    /// or counted alone; together their lengths give the column count of the page.
    /// </summary>
    public DragonBookItemView[] ShopItemList = [];
    /// <summary>
    /// The tab SwitchTab puts back to Unfocused when another one opens; null until one has been
    /// opened or set.
    /// </summary>
    public DragonBookTabView? activeTab;
    public DragonBookController? _controller;
    /// <summary>
    /// The last shop card, noted by RefreshShopItems and scrolled to once by the next Update.
    /// Waiting until then matters because making or refreshing the dragon cards afterwards puts the
    /// scroll back to zero, which would undo a scroll made at once.
    /// </summary>
    private DragonBookItemView? m_focusedItem;
    private UiButton? m_headIndexButton;

    public DragonBookController? Controller => _controller;

    /// <summary>Shows the book, stacked over the current dialog.</summary>
    public static void Show()
    {
        // The template has to be known by name before the popup manager is asked for it.
        Register();
        PopupManager.Show(ModalDialogDefinition.Create(k_prefabName).SetPersist(true).SetExternalTapClose(false), PopupAdditionMode.STACK);
    }

    /// <summary>The dialog's template, made on first use.</summary>
    public static void Register()
    {
        if (!PrefabDB.PrefabExists(k_prefabName))
        {
            PrefabDB.RegisterResource(k_prefabName, Build);
        }
        // Runs at each call, not just the first, so this Register is reached even when the book's
        // own template is there already.
        Orrowin.ui.dialogs.Component_DragonBookHeadIndex.Register();
    }

    /// <summary>
    /// Opens nothing by itself: the breed is stored and looked up by the next InitFromDefinition.
    /// </summary>
    public static void SwitchToTab(string breedId) => NextTabName = breedId;

    /// <summary>Whether the book could merge a kind of the breed (the head-icon chooser asks while the book exists).</summary>
    public static bool IsMergeable(string breadId) => _ins?._controller?.CanMergeBread(breadId) ?? false;

    /// <summary>
    /// Makes this the view that IsMergeable asks; a view made later takes the place over.
    /// </summary>
    protected override void Awake() => S.Ins = this;

    /// <summary>The reflection of the rarity frames, on the dialog's object; it stays idle without a gyroscope.</summary>
    public GyroReflectionOffsetController? GyroReflection => SceneObject.GetComponent<GyroReflectionOffsetController>();

    protected override void OnEnable() => GyroReflection?.EnableGyroscope();

    /// <summary>
    /// Mirrors OnEnable, so the gyroscope is not left running for a book that is hidden but still
    /// exists.
    /// </summary>
    protected override void OnDisable() => GyroReflection?.DisableGyroscope();

    /// <summary>Hands the reflections of the card's rarity frame to the dialog's reflection controller.</summary>
    public void UpdateGyroTextures(DragonBookItemView card) => SetFrameObjects(GetRarityFrameObject(card));

    /// <summary>The card's rarity frame: gold for Premium and Event, silver for Rare, none for any other rarity.</summary>
    public static SceneObject? GetRarityFrameObject(DragonBookItemView card) => card.breedRarity switch
    {
        RarityID.Premium or RarityID.Event => card.frameGold,
        RarityID.Rare => card.frameSilver,
        _ => null,
    };

    /// <summary>The frame's direct children, in order, become the reflection's textures; no frame changes nothing.</summary>
    public void SetFrameObjects(SceneObject? frame)
    {
        if (frame != null)
        {
            GyroReflection?.InitTextures([.. frame.Children]);
        }
    }

    protected override void OnDestroy()
    {
        // The controller goes with its view. The shared reference is cleared just when it still
        // points here, since a newer view may have replaced it and must stay reachable.
        _controller?.Destroy();
        if (ReferenceEquals(S.Ins, this))
        {
            S.Ins = null;
        }
    }

    /// <summary>
    /// Runs at each showing of the persisting dialog, so what is made here must survive a second
    /// run: the controller is kept, while the switch marks and the head button are brought up to
    /// date. The controller comes first because the tab switch below goes through it.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        _controller ??= new DragonBookController(this);
        if (NextTabName.Length > 0)
        {
            // A breed without a tab is passed over, and the page that was open stays open.
            if (GetTab(NextTabName) is { } tab)
            {
                _controller.OnSwitchTab(tab);
                CentreTab(tab);
            }
            // Cleared whether or not the tab was found, so a request counts for one showing and
            // does not move the player at a later one.
            NextTabName = "";
        }
        UpdateMerge3Switch();
        // The head index opens the head chooser, where there is one.
        m_headIndexButton?.SceneObject.SetActive(PrefabDB.PrefabExists(k_headChooserName));
        // Comes last, so the controller shows the book with the requested tab already switched to.
        _controller.Show();
    }

    protected override void Update()
    {
        if (m_focusedItem != null && contentScrollView != null)
        {
            // The last shop card ends shopItemDiffX right of the page's left edge.
            float x = IndexOf(m_focusedItem) * (k_cardSize.X + k_spacing);
            // With three shop cards the last has index 2, so x is 2 * 160 = 320 and the page
            // scrolls to 270. A single shop card gives 0 - 50, which is held at 0. Rounding keeps
            // the scroll on whole units.
            contentScrollView.ScrollPosition = new Vector2(MathF.Round(Math.Max(0f, x - shopItemDiffX), MidpointRounding.ToEven), 0f);
            // Forgotten after one use; otherwise each frame would pull the page back and the
            // player could not scroll it.
            m_focusedItem = null;
        }
    }

    private int IndexOf(DragonBookItemView card)
    {
        // The position is taken among all children of the row, not from ShopItemList, because the
        // grid places cards by child order. A card without a parent, or one not found, counts as
        // index 0, which scrolls to the start.
        IReadOnlyList<SceneObject> row = card.SceneObject.Parent?.Children ?? [];
        for (int i = 0; i < row.Count; i++)
        {
            if (ReferenceEquals(row[i], card.SceneObject))
            {
                return i;
            }
        }
        return 0;
    }

    private void CentreTab(DragonBookTabView tab)
    {
        if (tabScrollView == null)
        {
            return;
        }
        int index = Array.IndexOf(tabs, tab);
        // Tab 10 has its middle at 10 * 126 + 58 = 1318; the visible width is 840 - 40 = 800, so
        // the strip scrolls to 1318 - 400 = 918. Tab 2 has its middle at 310, left of the half
        // width, and the scroll stays at 0.
        float middle = index * (k_tabSize.X + k_spacing) + k_tabSize.X / 2f;
        // Must equal the width given to the tab scroll view in Build, or the tab lands off centre.
        float view = k_size.X - 40f;
        tabScrollView.ScrollPosition = new Vector2(MathF.Round(Math.Max(0f, middle - view / 2f), MidpointRounding.ToEven), 0f);
    }

    private void UpdateMerge3Switch()
    {
        if (Merge3Switch == null)
        {
            return;
        }
        // The switch is offered just to players who prefer merging five. The two marks lie on the
        // same spot of the button, so exactly one of them is shown.
        Merge3Switch.SceneObject.SetActive(Game.PreferDragonMerge5);
        EnabledSprite?.SetActive(ShowMerge3Btn);
        DisabledSprite?.SetActive(!ShowMerge3Btn);
    }

    public void OnSwitchMerge3Btn()
    {
        ShowMerge3Btn = !ShowMerge3Btn;
        UpdateMerge3Switch();
        // The controller shows the book again so that the cards can follow the new setting; before
        // the first showing there is no controller and just the switch changes.
        _controller?.Show();
    }

    /// <summary>The close button: the player record is saved, then the book hides.</summary>
    public void OnClose()
    {
        ShopSaveManager.SavePlayerData();
        Hide();
    }

    /// <summary>
    /// Shared by the close button and the back key, which is why it does not save. With a
    /// transition component the hiding is left to that component; without one the object is
    /// switched off here.
    /// </summary>
    public void Hide()
    {
        if (SceneObject.GetComponent<Component_WUI_UITransition>() is { } transition)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
        // The button on the level display may be out of date after what was done in the book, so
        // it is refreshed on either way of closing.
        InLevel_UIEventHandler.Current?.RefreshDragonBookButton();
    }

    public void ShowTabIndexPanel()
    {
        // Asked again although InitFromDefinition hides the button when the chooser is missing,
        // because this method is public and can be reached without that button.
        if (PrefabDB.PrefabExists(k_headChooserName))
        {
            PopupManager.Show(ModalDialogDefinition.Create(k_headChooserName), PopupAdditionMode.STACK);
        }
        else
        {
            GuiManager.ErrorMessage("The head chooser " + k_headChooserName + " is not available.");
        }
    }

    // ---- tabs and cards ----

    public DragonBookTabView[] InstantiateTabs(int count) => InitTabs(count);

    /// <summary>
    /// Throws away the old tabs and makes count blank ones, which stay undiscovered and without a
    /// breed until they are filled. activeTab is not touched; SwitchTab or SetActiveTab has to name
    /// the open one afterwards.
    /// </summary>
    public DragonBookTabView[] InitTabs(int count)
    {
        if (tabContainer == null)
        {
            return tabs = [];
        }
        // Runs from the end so that a child leaving the list when it is destroyed does not shift
        // those still to be visited.
        for (int i = tabContainer.Children.Count - 1; i >= 0; i--)
        {
            tabContainer.Children[i].Destroy();
        }
        tabs = new DragonBookTabView[count];
        for (int i = 0; i < count; i++)
        {
            tabs[i] = DragonBookTabView.Build(Host, tabContainer, i);
        }
        FitRow(tabContainer, count, k_tabSize);
        return tabs;
    }

    /// <summary>
    /// The page's <paramref name="count"/> cards: the ones up already when there are as many (a reopening, which
    /// fills them again), otherwise made anew.
    /// </summary>
    public DragonBookItemView[] RefreshItems(int count)
    {
        // Reuse needs a matching count above 0, a container and no destroyed card. Reused cards
        // keep their old texts, icons and visibility, so the caller must set each of these anew. A
        // count of 0 goes on to the rebuild, which clears the row and returns an empty array.
        if (count > 0 && count == items.Length && contentContainer != null && Array.TrueForAll(items, static card => !card.IsDestroyed))
        {
            // Fitted even when the cards are reused, because the number of shop cards beside them
            // may have changed since the last fit.
            FitRow(contentContainer, ShopItemList.Length + count, k_cardSize);
            if (contentScrollView != null)
            {
                contentScrollView.ScrollPosition = Vector2.Zero;
            }
            return items;
        }
        ClearItems();
        return InstantiateItems(count);
    }

    /// <summary>
    /// Adds cards behind whatever the container already holds and does not remove earlier ones;
    /// RefreshItems clears them before it calls this.
    /// </summary>
    public DragonBookItemView[] InstantiateItems(int count)
    {
        if (contentContainer == null)
        {
            return items = [];
        }
        items = new DragonBookItemView[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = DragonBookItemView.Build(Host, contentContainer, "Card_" + i.ToString(CultureInfo.InvariantCulture));
        }
        // The shop cards count too: 2 shop cards and 4 dragons need 6 columns, so that the page
        // stays one row, 960 wide.
        FitRow(contentContainer, ShopItemList.Length + count, k_cardSize);
        if (contentScrollView != null)
        {
            contentScrollView.ScrollPosition = Vector2.Zero;
        }
        return items;
    }

    public DragonBookItemView[] InstantiateShopItems(int count) => RefreshShopItems(count);

    /// <summary>
    /// Call it before RefreshItems: when count is above 0 it removes the dragon cards, and they
    /// have to be made again to stand behind the shop's. With a count of 0 the dragon cards stay up
    /// and RefreshItems can reuse them.
    /// </summary>
    public DragonBookItemView[] RefreshShopItems(int count)
    {
        if (contentContainer == null)
        {
            return ShopItemList = [];
        }
        if (count > 0)
        {
            // The page lays its cards out in child order, the shop's first: the dragons' cards are made again after them.
            ClearItems();
        }
        ShopItemList = new DragonBookItemView[count];
        for (int i = 0; i < count; i++)
        {
            ShopItemList[i] = DragonBookItemView.Build(Host, contentContainer, "ShopCard_" + i.ToString(CultureInfo.InvariantCulture));
        }
        // The last shop card gets the focus, which brings the border between shop cards and
        // dragons into view. Without shop cards a scroll still waiting is cancelled.
        m_focusedItem = count > 0 ? ShopItemList[^1] : null;
        FitRow(contentContainer, count + items.Length, k_cardSize);
        return ShopItemList;
    }

    public void ClearItems()
    {
        foreach (DragonBookItemView card in items)
        {
            // Switched off before it is destroyed, so the card is out of sight even if the
            // destruction takes effect later.
            card.SceneObject.SetActive(false);
            card.SceneObject.Destroy();
        }
        items = [];
    }

    /// <summary>
    /// The old shop cards are removed here and not by RefreshShopItems, which just replaces the
    /// list. The focus is dropped with them, so that Update does not measure a destroyed card.
    /// </summary>
    public void ClearShopItems()
    {
        foreach (DragonBookItemView card in ShopItemList)
        {
            card.SceneObject.SetActive(false);
            card.SceneObject.Destroy();
        }
        ShopItemList = [];
        m_focusedItem = null;
    }

    private static void FitRow(SceneObject container, int count, Vector2 cell)
    {
        if (container.GetComponent<UiGridLayout>() is { } grid)
        {
            // As many columns as cards keeps the grid on a single row. An empty row still gets one
            // column and the width of one cell, so the size never reaches 0; five cards give 5 *
            // 160 = 800.
            grid.Columns = Math.Max(1, count);
        }
        float width = Math.Max(1, count) * (cell.X + k_spacing);
        container.GetComponent<UiWidget>()?.SetRect(0f, 0f, width, cell.Y);
    }

    /// <summary>The open tab is <paramref name="tab"/> unless it is open already or its breed is undiscovered.</summary>
    public DragonBookTabView? SwitchTab(DragonBookTabView tab)
    {
        // Just an Unfocused tab can be opened; Focused and Undiscovered ones are refused. The
        // return value is the tab that is open afterwards, null if none is, so a caller sees a
        // refusal by comparing it with the tab it passed.
        if (ReferenceEquals(tab, activeTab) || tab.state != DragonBookTabView.State.Unfocused)
        {
            return activeTab;
        }
        activeTab?.SetState(DragonBookTabView.State.Unfocused);
        activeTab = tab;
        tab.SetState(DragonBookTabView.State.Focused);
        return tab;
    }

    /// <summary>
    /// Changes the reference alone and leaves the looks of both tabs to the caller, unlike
    /// SwitchTab, which also sets their states.
    /// </summary>
    internal void SetActiveTab(DragonBookTabView? tab) => activeTab = tab;

    public void SetStats(int dragonPower, int discovered)
    {
        if (dragonPowerLabel != null)
        {
            dragonPowerLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", ScriptLocalization.Get("Script/TotalDragonPower"), dragonPower);
        }
        if (discoveriesLabel != null)
        {
            discoveriesLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", ScriptLocalization.Get("Script/DragonBook_Discoveries"), discovered);
        }
    }

    public void SetStrip(string? sprite)
    {
        if (stripSprite != null)
        {
            stripSprite.Sprite = sprite;
        }
    }

    public DragonBookItemView[] GetItems() => items;

    /// <summary>
    /// Searches the dragon cards alone; a shop card is not found here even if its id matches.
    /// </summary>
    public DragonBookItemView? GetItem(ulong guid)
    {
        foreach (DragonBookItemView card in items)
        {
            if (card.id == guid)
            {
                return card;
            }
        }
        return null;
    }

    public DragonBookTabView? GetTab(string breedId)
    {
        // A tab that has not been given its breed yet has an empty id, so it cannot match a real
        // breed.
        foreach (DragonBookTabView tab in tabs)
        {
            if (tab.id == breedId)
            {
                return tab;
            }
        }
        return null;
    }

    /// <summary>
    /// An index outside the row gives null instead of an exception.
    /// </summary>
    public DragonBookTabView? GetTab(int index) => index >= 0 && index < tabs.Length ? tabs[index] : null;

    public DragonBookTabView[] GetTabs() => tabs;

    public DragonBookTabView? GetActiveTab() => activeTab;

    // ---- the template ----

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_prefabName, k_size);
        // Added ahead of the view, whose OnEnable and OnDisable look it up on this same object.
        dialog.AddComponent<GyroReflectionOffsetController>();
        DragonBookView view = dialog.AddComponent<DragonBookView>();
        UiLabel title = DialogTemplates.Header(host, dialog, 28f, k_size.X);
        title.Text = ScriptLocalization.Get("Script/HUD_DragonBook");

        view.dragonPowerLabel = Label(host, dialog, "DragonPowerLabel", 18f, UiTextAlign.Start);
        view.dragonPowerLabel.SetRect(24f, 64f, 380f, 26f);
        view.discoveriesLabel = Label(host, dialog, "DiscoveriesLabel", 18f, UiTextAlign.End);
        view.discoveriesLabel.SetRect(k_size.X - 404f, 64f, 380f, 26f);

        var tabScroll = new SceneObject(host, "TabScrollView", dialog);
        view.tabScrollView = tabScroll.AddComponent(new UiScrollView { Vertical = false, Horizontal = true, Background = new Color(24, 28, 42) });
        // The 8 beyond the tab height makes room for the grid's padding of 4 above and below; the
        // card row below is sized the same way.
        view.tabScrollView.SetRect(20f, 96f, k_size.X - 40f, k_tabSize.Y + 8f);
        view.tabContainer = new SceneObject(host, "TabGrid", tabScroll);
        view.tabContainer.AddComponent<UiRect>().SetRect(0f, 0f, k_size.X - 40f, k_tabSize.Y);
        // One column is just the starting value; FitRow sets the real number once the tabs are
        // made.
        view.tabContainer.AddComponent(new UiGridLayout { CellSize = k_tabSize, Spacing = new Vector2(k_spacing, 0f), Columns = 1, Padding = 4f });

        view.stripSprite = new SceneObject(host, "Strip", dialog).AddComponent(new UiImage { RaycastTarget = false });
        view.stripSprite.SetRect(20f, 252f, k_size.X - 40f, 10f);

        var contentScroll = new SceneObject(host, "ContentScrollView", dialog);
        view.contentScrollView = contentScroll.AddComponent(new UiScrollView { Vertical = false, Horizontal = true, Background = new Color(28, 32, 48) });
        view.contentScrollView.SetRect(20f, 266f, k_size.X - 40f, k_cardSize.Y + 8f);
        view.contentContainer = new SceneObject(host, "ContentGrid", contentScroll);
        view.contentContainer.AddComponent<UiRect>().SetRect(0f, 0f, k_size.X - 40f, k_cardSize.Y);
        view.contentContainer.AddComponent(new UiGridLayout { CellSize = k_cardSize, Spacing = new Vector2(k_spacing, 0f), Columns = 1, Padding = 4f });

        // The three buttons share this line: the switch from 24 to 244, the close button from 330
        // to 510 and the head index from 596 to 816, which leaves 24 free at both edges.
        float buttonsY = k_size.Y - 72f;
        view.Merge3Switch = DialogTemplates.Button(host, dialog, k_merge3SwitchName, DialogTemplates.k_neutralButtonColor, 24f, buttonsY, 220f, 52f);
        view.Merge3Switch.Text = ScriptLocalization.Get("Script/DragonBook_Merge3Switch");
        view.Merge3Switch.FontSize = 18f;
        view.Merge3Switch.Clicked += _ => view.OnSwitchMerge3Btn();
        view.EnabledSprite = Mark(host, view.Merge3Switch.SceneObject, "EnabledSprite", new Color(90, 200, 100));
        view.DisabledSprite = Mark(host, view.Merge3Switch.SceneObject, "DisabledSprite", new Color(60, 60, 70));

        UiButton close = DialogTemplates.Button(host, dialog, k_closeButtonName, DialogTemplates.k_blueButtonColor, (k_size.X - 180f) / 2f, buttonsY, 180f, 52f);
        close.Text = ScriptLocalization.Get("Script/Button_Okay");
        close.Clicked += _ => view.OnClose();

        UiButton heads = DialogTemplates.Button(host, dialog, k_headIndexButtonName, DialogTemplates.k_orangeButtonColor, k_size.X - 244f, buttonsY, 220f, 52f);
        heads.Text = ScriptLocalization.Get("Script/DragonBook_HeadIndex");
        heads.FontSize = 18f;
        heads.Clicked += _ => view.ShowTabIndexPanel();
        view.m_headIndexButton = heads;

        // An outside tap leaves the book open; the back key closes it (without saving).
        dialog.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = view.Hide });
        return dialog;
    }

    /// <summary>
    /// Both marks get the same place at the button's left, so UpdateMerge3Switch has to show one
    /// and hide the other.
    /// </summary>
    private static SceneObject Mark(GameHost host, SceneObject button, string name, Color color)
    {
        var mark = new SceneObject(host, name, button);
        mark.AddComponent(new UiPanel { Color = color, CornerRadius = 8f, RaycastTarget = false }).SetRect(10f, 16f, 20f, 20f);
        return mark;
    }

    /// <summary>
    /// Labels take no taps, so a tap on a text reaches the button under it; the tab and card
    /// builders use this for their texts as well.
    /// </summary>
    internal static UiLabel Label(GameHost host, SceneObject parent, string name, float size, UiTextAlign align = UiTextAlign.Center) =>
        new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = size, Color = DialogTemplates.k_bodyColor, HorizontalAlign = align, RaycastTarget = false });
}

/// <summary>One breed's tab: its egg (discovered breeds only), name, count, dragon power and badges; undiscovered ones refuse taps.</summary>
public sealed class DragonBookTabView : Component
{
    /// <summary>
    /// Unfocused is the one state SwitchTab opens a tab from, so a discovered tab has to be moved
    /// out of the starting state Undiscovered before it can be used.
    /// </summary>
    public enum State { Focused = 0, Unfocused = 1, Undiscovered = 2 }

    public static readonly Color focusedDPColor = new(0, 105, 0, 255);
    public static readonly Color unfocusedDPColor = new(143, 235, 150, 255);

    public string id = "";
    public State state = State.Undiscovered;
    public SceneObject? activeContainer, inactiveContainer, undiscoveredContainer, newBadge, eventBadge, dpContainer, mergeIndicator;
    public UiImage? border, background, icon;
    public UiLabel? breedName, dpAmount, itemCount;
    public string iconName = "";
    public Action<DragonBookTabView>? tapCallback;

    /// <summary>
    /// Links a blank tab to its breed; GetTab finds it by this id, and until a callback is set here
    /// a tap does nothing.
    /// </summary>
    public void Init(string breedId, Action<DragonBookTabView> callback)
    {
        id = breedId;
        tapCallback = callback;
    }

    /// <summary>
    /// The name is kept even while the tab is undiscovered and its egg stays hidden. SetState loads
    /// the icon again, so name and state can be set in either order.
    /// </summary>
    public void SetIcon(string name)
    {
        if (name == iconName)
        {
            return;
        }
        iconName = name;
        LoadIcon();
    }

    private void LoadIcon()
    {
        if (icon == null)
        {
            return;
        }
        // Without a name or a discovery the sprite is removed as well as hidden, so the egg of an
        // unknown breed is not given away.
        bool due = iconName.Length > 0 && state != State.Undiscovered;
        icon.Sprite = due ? iconName : null;
        icon.SceneObject.SetActive(due);
    }

    /// <summary>
    /// One sprite serves both images; the background draws it faintly because Build gives it an
    /// alpha of 90.
    /// </summary>
    public void SetBorder(string? sprite)
    {
        if (border != null)
        {
            border.Sprite = sprite;
        }
        if (background != null)
        {
            background.Sprite = sprite;
        }
    }

    public void SetEventBadge(bool shown) => eventBadge?.SetActive(shown);

    public void SetNewBadge(bool shown) => newBadge?.SetActive(shown);

    public void SetIsMergeable(bool shown) => mergeIndicator?.SetActive(shown);

    public void SetBreed(string text, Color color)
    {
        if (breedName != null)
        {
            breedName.Text = text;
            breedName.Color = color;
        }
    }

    public void SetItemCount(int count)
    {
        if (itemCount != null)
        {
            itemCount.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetDragonPower(int power)
    {
        if (dpAmount != null)
        {
            dpAmount.Text = power.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The one place that changes what a tab shows by state: name and power need a discovered
    /// breed, the count shows just while the tab is closed. The badges are left alone, since they
    /// have setters of their own.
    /// </summary>
    public void SetState(State value)
    {
        state = value;
        activeContainer?.SetActive(value == State.Focused);
        inactiveContainer?.SetActive(value == State.Unfocused);
        undiscoveredContainer?.SetActive(value == State.Undiscovered);
        dpContainer?.SetActive(value != State.Undiscovered);
        breedName?.SceneObject.SetActive(value != State.Undiscovered);
        itemCount?.SceneObject.SetActive(value == State.Unfocused);
        if (dpAmount != null)
        {
            dpAmount.Color = value == State.Focused ? focusedDPColor : unfocusedDPColor;
        }
        // The power box: light under the open tab's dark green figure, dark under the others' light one.
        if (dpContainer?.GetComponent<UiPanel>() is { } box)
        {
            box.Color = value == State.Focused ? new Color(235, 246, 235, 235) : new Color(30, 60, 30, 210);
        }
        // Needed after the state is stored, because whether the egg may be seen depends on it.
        LoadIcon();
    }

    /// <summary>
    /// Passes the tap on in any state; refusing an undiscovered tab is the work of SwitchTab.
    /// </summary>
    public void OnTap() => tapCallback?.Invoke(this);

    /// <summary>
    /// Lets go of the callback, so a tap arriving after the end has nothing to call and the tab no
    /// longer holds on to its owner.
    /// </summary>
    protected override void OnDestroy() => tapCallback = null;

    /// <summary>
    /// The index just names the object; the breed comes later through Init. The tab leaves here
    /// undiscovered with its badges hidden, so one that is never filled shows a question mark.
    /// </summary>
    internal static DragonBookTabView Build(GameHost host, SceneObject parent, int index)
    {
        var root = new SceneObject(host, "Tab_" + index.ToString(CultureInfo.InvariantCulture), parent);
        UiButton button = root.AddComponent(new UiButton { Color = new Color(255, 255, 255, 0), CornerRadius = 10f });
        button.Size = DragonBookView.k_tabSize;
        DragonBookTabView tab = root.AddComponent<DragonBookTabView>();
        button.Clicked += _ => tab.OnTap();
        tab.background = Image(host, root, "Background", new Color(255, 255, 255, 90));
        tab.background.SetStretch();
        tab.border = Image(host, root, "Border", Color.White);
        tab.border.SetStretch(2f);
        tab.activeContainer = Panel(host, root, "Active", new Color(255, 230, 140, 110), 0f, 0f, DragonBookView.k_tabSize.X, DragonBookView.k_tabSize.Y);
        tab.inactiveContainer = Panel(host, root, "Inactive", new Color(0, 0, 0, 40), 0f, 0f, DragonBookView.k_tabSize.X, DragonBookView.k_tabSize.Y);
        tab.undiscoveredContainer = Panel(host, root, "Undiscovered", new Color(20, 20, 28, 235), 0f, 0f, DragonBookView.k_tabSize.X, DragonBookView.k_tabSize.Y);
        UiLabel unknown = DragonBookView.Label(host, tab.undiscoveredContainer, "Unknown", 40f);
        unknown.Text = "?";
        unknown.SetStretch();
        tab.icon = Image(host, root, "Icon", Color.White);
        tab.icon.SetRect((DragonBookView.k_tabSize.X - 64f) / 2f, 8f, 64f, 64f);
        tab.breedName = DragonBookView.Label(host, root, "BreedName", 14f);
        tab.breedName.Effect = UiLabelEffect.Outline;
        tab.breedName.SetRect(4f, 74f, DragonBookView.k_tabSize.X - 8f, 22f);
        tab.itemCount = DragonBookView.Label(host, root, "ItemCount", 14f, UiTextAlign.Start);
        tab.itemCount.Effect = UiLabelEffect.Outline;
        tab.itemCount.SetRect(8f, 100f, 44f, 24f);
        tab.dpContainer = Panel(host, root, "DragonPower", new Color(30, 60, 30, 200), DragonBookView.k_tabSize.X - 56f, 100f, 48f, 24f);
        tab.dpAmount = DragonBookView.Label(host, tab.dpContainer, "Amount", 14f);
        tab.dpAmount.SetStretch();
        tab.newBadge = Badge(host, root, "NewBadge", ScriptLocalization.Get("Script/DragonBook_New"), new Color(220, 40, 40), 2f, 2f);
        // The two badges fit side by side on the 116 wide tab: the new badge covers 2 to 54 and
        // this one 62 to 114.
        tab.eventBadge = Badge(host, root, "EventBadge", ScriptLocalization.Get("Script/DragonBook_Event"), new Color(140, 70, 200), DragonBookView.k_tabSize.X - 54f, 2f);
        tab.mergeIndicator = Badge(host, root, "MergeIndicator", "+", new Color(70, 168, 84), DragonBookView.k_tabSize.X - 26f, 46f, 22f);
        tab.SetState(State.Undiscovered);
        tab.newBadge.SetActive(false);
        tab.eventBadge.SetActive(false);
        tab.mergeIndicator.SetActive(false);
        return tab;
    }

    internal static UiImage Image(GameHost host, SceneObject parent, string name, Color color) =>
        new SceneObject(host, name, parent).AddComponent(new UiImage { Color = color, RaycastTarget = false });

    internal static SceneObject Panel(GameHost host, SceneObject parent, string name, Color color, float x, float y, float w, float h)
    {
        var panel = new SceneObject(host, name, parent);
        panel.AddComponent(new UiPanel { Color = color, CornerRadius = 8f, RaycastTarget = false }).SetRect(x, y, w, h);
        return panel;
    }

    internal static SceneObject Badge(GameHost host, SceneObject parent, string name, string text, Color color, float x, float y, float w = 52f)
    {
        SceneObject badge = Panel(host, parent, name, color, x, y, w, 22f);
        UiLabel label = DragonBookView.Label(host, badge, "Label", 12f);
        label.Color = Color.White;
        label.Text = text;
        label.SetStretch();
        return badge;
    }
}

/// <summary>
/// One card of the open page: an owned egg or dragon (information, renaming, merging) or one of the breed's
/// shop items (bought with its price: a gem price is confirmed first, any other is paid at once).
/// </summary>
public sealed class DragonBookItemView : Component
{
    public ulong id;
    /// <summary>
    /// Read by GetRarityFrameObject to pick the frame for the reflection. SetRarityFrame does not
    /// store its argument here, so the field has to be set as well.
    /// </summary>
    public RarityID breedRarity;
    public SceneObject? frameGold, frameSilver;
    public UiLabel? nameLabel, levelLabel, dragonPowerLabel;
    public const string k_nameButtonName = "NameButton";

    public UiButton? mergeButton, infoButton, renameButton, nameButton;
    public SceneObject? levelContainer, renameContainer, dragonPowerContainer, FarmingBtn;
    public UiImage? icon;
    public Action<DragonBookItemView>? infoCallback, mergeCallback, renameCallback;
    public string iconName = "";
    public float iconScale = 1f;
    /// <summary>
    /// Null on a card that is no shop item; the purchase methods then do nothing beyond releasing
    /// the purchase flag.
    /// </summary>
    public ShopMenu_ItemDefinition? m_itemDefinition;
    /// <summary>
    /// Set from an accepted tap until the purchase completes or the confirmation is given up, so
    /// that a second tap cannot start another purchase.
    /// </summary>
    public bool _purchaseInProgress;
    /// <summary>
    /// The price as last read and written on the button, and also the amount that is charged. It is
    /// read again just after a purchase, so the player pays what the card shows.
    /// </summary>
    public int CurrentCost;

    /// <summary>
    /// A null callback is allowed and makes the matching button do nothing.
    /// </summary>
    public void Init(ulong guid, Action<DragonBookItemView>? info, Action<DragonBookItemView>? merge, Action<DragonBookItemView>? rename)
    {
        id = guid;
        infoCallback = info;
        mergeCallback = merge;
        renameCallback = rename;
    }

    /// <summary>The icon's scale by the object's visible level.</summary>
    public static float IconScaleFor(int visibleLevel) => visibleLevel switch
    {
        2 or 8 => 0.8f,
        3 or 9 => 1.0f,
        4 or 10 => 1.2f,
        _ => 0.6f,
    };

    public void SetIcon(string name, DragonBookItem.Type type, int visibleLevel)
    {
        // The same name leaves everything as it is, including the scale, so a new level or type
        // takes effect just together with a new icon name.
        if (name == iconName || icon == null)
        {
            return;
        }
        iconName = name;
        iconScale = IconScaleFor(visibleLevel);
        icon.Sprite = name;
        // At level 1 the side is 96 * 0.6 = 57.6. In the box from 12 to 128 an egg then gets its
        // top at 70.4 and a dragon at 41.2. At level 4 the side is 115.2, which still fits the
        // height of 116.
        float side = 96f * iconScale;
        // An egg stands on the icon box's bottom; a dragon is centred in it.
        float top = type == DragonBookItem.Type.Egg ? 12f + 116f - side : 12f + (116f - side) / 2f;
        icon.SetRect((DragonBookView.k_cardSize.X - side) / 2f, top, side, side);
    }

    public void SetTexts(string name, int level, int dragonPower, int mergeNumber)
    {
        SetName(name);
        if (levelLabel != null)
        {
            // The number replaces a literal {0} and no format call is made, so other braces in a
            // translated text do no harm.
            levelLabel.Text = ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (dragonPowerLabel != null)
        {
            dragonPowerLabel.Text = ScriptLocalization.Get("Script/DragonPower") + " " + dragonPower.ToString(CultureInfo.InvariantCulture);
        }
        // Writes on the same button that SetShopDefinition labels with the price, so for a shop
        // card that method has to come after this one.
        SetMergeLabel(ScriptLocalization.Get("Script/Merge35").Replace("{0}", mergeNumber.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>The name; an unnamed dragon shows the tap-to-set-name text.</summary>
    public void SetName(string name)
    {
        if (nameLabel != null)
        {
            nameLabel.Text = name.Length > 0 ? name : ScriptLocalization.Get("Script/TapToSetName");
        }
    }

    public void SetShopDefinition(ShopMenu_ItemDefinition def)
    {
        m_itemDefinition = def;
        CurrentCost = def.GetCurrentCost();
        iconScale *= def.IconScaleFactor;
        SetMergeLabel(CurrentCost.ToString(CultureInfo.InvariantCulture) + " " + CurrencyName(def.CurrencyType));
    }

    public void SetMergeLabel(string text)
    {
        if (mergeButton != null)
        {
            mergeButton.Text = text;
        }
    }

    /// <summary>
    /// Must follow the same mapping as GetRarityFrameObject, or the reflection would run on a frame
    /// that is hidden. Both frames are set at each call, so a reused card loses the frame of its
    /// former rarity.
    /// </summary>
    public void SetRarityFrame(RarityID rarity)
    {
        frameGold?.SetActive(rarity is RarityID.Premium or RarityID.Event);
        frameSilver?.SetActive(rarity == RarityID.Rare);
    }

    public void SetLevelVisibility(bool shown) => levelContainer?.SetActive(shown);

    /// <summary>
    /// The button and the power box share the bottom of the card, so showing one hides the other.
    /// Hiding the button brings the power box back; to have neither, call
    /// SetDragonPowerVisibility(false) after this.
    /// </summary>
    public void SetMergeButtonVisibility(bool shown)
    {
        mergeButton?.SceneObject.SetActive(shown);
        dragonPowerContainer?.SetActive(!shown);
    }

    /// <summary>
    /// Switches both ways into renaming together: the button and the clear one lying over the name.
    /// </summary>
    public void SetRenameVisibility(bool shown)
    {
        renameContainer?.SetActive(shown);
        nameButton?.SceneObject.SetActive(shown);
    }

    public void SetFarmingButtonVisibility(bool shown) => FarmingBtn?.SetActive(shown);

    public void SetDragonPowerVisibility(bool shown) => dragonPowerContainer?.SetActive(shown);

    public void OnInfo() => infoCallback?.Invoke(this);

    public void OnMerge() => mergeCallback?.Invoke(this);

    public void OnRename() => renameCallback?.Invoke(this);

    protected override void OnDestroy()
    {
        infoCallback = null;
        mergeCallback = null;
        renameCallback = null;
    }

    // ---- buying ----

    /// <summary>
    /// A tap on a shop card: refused while a purchase is under way. A price the player cannot pay, in any
    /// currency, buys nothing: for gems the book closes and the not-enough-gems dialog opens, else the player
    /// is told. A gem price is confirmed first; any other is paid at once.
    /// </summary>
    public void BuyItem()
    {
        if (_purchaseInProgress || m_itemDefinition is not { } def)
        {
            return;
        }
        if (!Currencies.CanAfford(def.CurrencyType, CurrentCost))
        {
            RefuseUnaffordable(def.CurrencyType, closeBook: true);
            return;
        }
        // Raised before the dialog opens and kept while it is up; CompletePurchase, or the reset
        // handed to the dialog, takes it down again.
        _purchaseInProgress = true;
        if (def.CurrencyType == CurrencyID.Premium)
        {
            TryConfirmPurchase();
        }
        else
        {
            CompletePurchase(true);
        }
    }

    /// <summary>
    /// Asks before gems are spent. The dialog gets two callbacks: one completes the purchase, the
    /// other just releases the card. If the item is gone there is nothing to ask, and the flag is
    /// released at once.
    /// </summary>
    public void TryConfirmPurchase()
    {
        if (m_itemDefinition is not { } def)
        {
            _purchaseInProgress = false;
            return;
        }
        // The name falls back from the object's definition to the prefab name and then to an empty
        // text, so the question can be put even for an item without a definition.
        string name = def.ObjectDef?.Name ?? def.PrefabName ?? "";
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(
            ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Header"),
            ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Body").Replace("{NAME}", name, StringComparison.Ordinal),
            def.CurrencyType, CurrentCost, true, def.ObjectDef, true, CompleteByConfirm, ResetPurchaseInProgressFlag), PopupAdditionMode.STACK);
    }

    public void CompleteByConfirm() => CompletePurchase(false);

    public void ResetPurchaseInProgressFlag() => _purchaseInProgress = false;

    /// <summary>
    /// Pays and delivers: the price is checked again and charged first, then the object is made near the
    /// middle of the screen, and the camp and the player record are saved once. A charge refused changes nothing.
    /// </summary>
    public void CompletePurchase(bool direct)
    {
        // Cleared before the first check, so that whichever way the method ends, the card can be
        // tapped again.
        _purchaseInProgress = false;
        if (m_itemDefinition is not { PrefabName: { } prefab } def)
        {
            return;
        }
        // The wallet may have changed while the confirmation was open. The book is left open here,
        // unlike after the first check in BuyItem.
        if (!Currencies.CanAfford(def.CurrencyType, CurrentCost))
        {
            RefuseUnaffordable(def.CurrencyType, closeBook: false);
            return;
        }
        // Charged before anything is made, so a refused charge leaves the board as it was; from
        // here on a failure has to give the price back.
        if (!Currencies.Charge(def.CurrencyType, CurrentCost, EnumEconSpendType.BUY_ITEM, def.ObjectDef, -1))
        {
            return;
        }
        Vector3 centre = InputManager.ScreenToWorld(new Vector2(GuiManager.GetScreenCenterInScreenSpace().X, GuiManager.GetScreenCenterInScreenSpace().Y));
        DrawnObject? made = DrawnObject.CreateInFreeCell(prefab, new Vector2(centre.X, centre.Y), true, CreateReason.BuyFromDragonBook,
            particleTemplate: "ParticleRoot_ShopBuyImpact", particleZPush: 0.5f);
        if (made == null)
        {
            // Nothing was made: the price comes back.
            Currencies.Credit(def.CurrencyType, CurrentCost);
            GuiManager.ErrorMessage("The dragon book could not place " + prefab + "; the price was given back.");
            return;
        }
        string name = def.ObjectDef?.Name ?? prefab;
        FloatingText.CreateInfoText("+" + name + "!", InfoTextColorID.Green, made, TextAppearLocationID.Right);
        HudSound.Play("SFX_BuyFromShop");
        if (CameraManager.Instance is { } camera)
        {
            camera.SetCameraCenterOffset(0, 0, 0, 0);
            camera.SetFollowTarget(made.SceneObject, true);
        }
        if (def.PermaCostIncrement > 0)
        {
            // Recorded before the save and before the price is read again below, so that both can
            // take the raise into account.
            PermaCostIncManager.ItemPurchasedWithIncrementTag(def.PermaIncrementTag, def.PermaCostIncrement);
        }
        // Counted under the definition's name, or the prefab name where there is none; the
        // floating text uses the same one.
        PurchaseHistoryManager.IncPurchaseCount(name);
        // Placed after the charge, the new object, the price raise and the count, so that one save
        // covers them all. Saving earlier could store the payment without the goods.
        SavePurchase();
        // The message is for confirmed purchases; a direct one has just the floating text and the
        // sound.
        if (!direct)
        {
            ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/PurchaseSuccessful"));
        }
        // The next purchase may cost more, so the price is read anew and the button relabelled;
        // otherwise the card would go on showing and charging the old price.
        CurrentCost = def.GetCurrentCost();
        SetMergeLabel(CurrentCost.ToString(CultureInfo.InvariantCulture) + " " + CurrencyName(def.CurrencyType));
    }

    /// <summary>One save of the area (with the player record) holding the new object and the lower wallet.</summary>
    private static void SavePurchase()
    {
        if (Game.Instance?.CurrentLevel is { } level)
        {
            // With a level running its own save is used; without one there is no area to save, and
            // the player record is stored alone.
            level.AutoSave(true);
        }
        else
        {
            ShopSaveManager.SavePlayerData();
        }
    }

    private static void RefuseUnaffordable(CurrencyID currency, bool closeBook)
    {
        if (currency == CurrencyID.Premium)
        {
            if (closeBook)
            {
                // The book is taken away before the gem dialog is opened, so that dialog does not
                // come up over it.
                PopupManager.RemoveFromQueue(DragonBookView.k_prefabName);
            }
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            return;
        }
        ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/ResourceNotEnough"));
    }

    /// <summary>
    /// Two currencies have translated names; any other shows its enum name as it stands.
    /// </summary>
    private static string CurrencyName(CurrencyID currency) => currency switch
    {
        CurrencyID.Premium => ScriptLocalization.Get("Script/DragonBook_Gems"),
        CurrencyID.Emblems => ScriptLocalization.Get("Script/DragonBook_Coins"),
        _ => currency.ToString(),
    };

    /// <summary>A rarity frame: the tint over the card and the shine along its top edge that the reflection slides.</summary>
    private static SceneObject Frame(GameHost host, SceneObject root, string name, Color tint, Vector2 size)
    {
        SceneObject frame = DragonBookTabView.Panel(host, root, name, tint, 0f, 0f, size.X, size.Y);
        // SetFrameObjects hands over all direct children of the frame, so this bar is what the
        // reflection moves. Another child added to the frame would be moved as well.
        DragonBookTabView.Panel(host, frame, "Reflection", new Color(255, 255, 255, 60), 6f, 4f, size.X - 12f, 6f);
        return frame;
    }

    /// <summary>
    /// Makes a blank card with fixed rows: icon box 12 to 128, name 130 to 152, level 152 to 170,
    /// renaming 172 to 196, and the merge button or power box from 200. The merge button and the
    /// power box both start visible, so the caller has to choose between them.
    /// </summary>
    internal static DragonBookItemView Build(GameHost host, SceneObject parent, string name)
    {
        Vector2 size = DragonBookView.k_cardSize;
        var root = new SceneObject(host, name, parent);
        root.AddComponent(new UiPanel { Color = new Color(52, 58, 80), CornerRadius = 12f, RaycastTarget = false }).Size = size;
        DragonBookItemView card = root.AddComponent<DragonBookItemView>();
        card.frameSilver = Frame(host, root, "FrameSilver", new Color(200, 206, 220, 70), size);
        card.frameGold = Frame(host, root, "FrameGold", new Color(255, 200, 70, 70), size);
        card.icon = DragonBookTabView.Image(host, root, "Icon", Color.White);
        card.icon.SetRect((size.X - 96f) / 2f, 12f, 96f, 96f);
        card.infoButton = DialogTemplates.Button(host, root, "InfoButton", DialogTemplates.k_blueButtonColor, size.X - 34f, 6f, 28f, 28f);
        card.infoButton.Text = "i";
        card.infoButton.FontSize = 16f;
        card.infoButton.Clicked += _ => card.OnInfo();
        card.nameLabel = DragonBookView.Label(host, root, "NameLabel", 14f);
        card.nameLabel.SetRect(4f, 130f, size.X - 8f, 22f);
        card.levelContainer = new SceneObject(host, "LevelContainer", root);
        card.levelContainer.AddComponent<UiRect>().SetRect(4f, 152f, size.X - 8f, 18f);
        card.levelLabel = DragonBookView.Label(host, card.levelContainer, "LevelLabel", 13f);
        card.levelLabel.Color = new Color(170, 180, 230);
        card.levelLabel.SetStretch();
        card.renameButton = DialogTemplates.Button(host, root, "RenameButton", DialogTemplates.k_neutralButtonColor, 10f, 172f, size.X - 20f, 24f);
        card.renameButton.Text = ScriptLocalization.Get("Script/DragonBook_Rename");
        card.renameButton.FontSize = 13f;
        card.renameButton.Clicked += _ => card.OnRename();
        card.renameContainer = card.renameButton.SceneObject;
        // The dragon's name itself ("Tap to set a name" while it has none) opens the naming dialog as well.
        card.nameButton = new SceneObject(host, k_nameButtonName, root).AddComponent(new UiButton { Color = new Color(0, 0, 0, 0) });
        // Exactly the rectangle of the name label, which lets taps through, so this invisible
        // button makes the name itself tappable.
        card.nameButton.SetRect(4f, 130f, size.X - 8f, 22f);
        card.nameButton.Clicked += _ => card.OnRename();
        card.dragonPowerContainer = DragonBookTabView.Panel(host, root, "DragonPowerContainer", new Color(30, 60, 30, 200), 10f, 200f, size.X - 20f, 28f);
        card.dragonPowerLabel = DragonBookView.Label(host, card.dragonPowerContainer, "DragonPowerLabel", 13f);
        card.dragonPowerLabel.SetStretch();
        card.mergeButton = DialogTemplates.Button(host, root, "MergeButton", DialogTemplates.k_greenButtonColor, 10f, 200f, size.X - 20f, 30f);
        card.mergeButton.FontSize = 14f;
        card.mergeButton.Clicked += _ => card.OnMerge();
        card.FarmingBtn = DragonBookTabView.Badge(host, root, "FarmingBtn", ScriptLocalization.Get("Script/DragonBook_Farming"), new Color(160, 120, 40), 6f, 6f, 70f);
        // The badge and both frames start hidden and appear just when their setters ask for them.
        card.FarmingBtn.SetActive(false);
        card.frameGold.SetActive(false);
        card.frameSilver.SetActive(false);
        return card;
    }
}
