using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.liveops.dragonbook;

namespace Orrowin.ui.dialogs;

/// <summary>
/// One item of the head-icon picker: a breed's head, tinted dark red with the lock badge until the breed is
/// discovered. A tap on an open head makes it the player's head; a tap on a locked one only says it is locked.
/// </summary>
public sealed class HeadIconScrollItem : Component
{
    /// <summary>The tint of a locked head: red at half strength (0.5, 0, 0, 1).</summary>
    public static readonly Color Gray = Color.FromFloats(0.5f, 0f, 0f, 1f);

    /// <summary>What a chosen head is handed to (the camp display's head and the player's choice).</summary>
    public static Action<string>? iconCallback { get => s_iconCallbackHook.ValueOrNull; set => s_iconCallbackHook.Value = value; }
    private static readonly Hook<Action<string>> s_iconCallbackHook = new("HeadIconScrollItem.iconCallback");

    /// <summary>What the breed of a head is handed to when the item's second control is used (the dragon book's next tab).</summary>
    public static Action<string>? DragonBookCallback { get => s_dragonBookCallbackHook.ValueOrNull; set => s_dragonBookCallbackHook.Value = value; }
    private static readonly Hook<Action<string>> s_dragonBookCallbackHook = new("HeadIconScrollItem.DragonBookCallback");

    public UiImage? Sprite;
    public SceneObject? lockIcon;
    public SceneObject? Indicate;

    public string id = "";
    public string iconNmae = "";
    public int sort;
    public bool isHidden;
    public bool unlocked;
    public Color originColor = Color.White;
    private bool m_hasOriginColor;

    protected override void Awake()
    {
        if (Sprite == null)
        {
            GuiManager.ErrorMessage("头像的精灵不应为null");
            return;
        }
        originColor = Sprite.Color;
        m_hasOriginColor = true;
    }

    public void setName(string image, bool isUnlocked)
    {
        iconNmae = image;
        if (Sprite != null)
        {
            Sprite.Sprite = image;
        }
        UpdateLockInfo(isUnlocked);
    }

    public void UpdateLockInfo(bool isUnlocked)
    {
        unlocked = isUnlocked;
        UpdateLock();
    }

    public void UpdateLock()
    {
        if (Sprite != null)
        {
            Sprite.Color = unlocked ? (m_hasOriginColor ? originColor : Color.White) : Gray;
        }
        lockIcon?.SetActive(!unlocked);
    }

    /// <summary>A hidden breed's head shows only once it is open.</summary>
    public void CheckHidden()
    {
        bool shown = !isHidden || unlocked;
        if (SceneObject.ActiveSelf != shown)
        {
            SceneObject.SetActive(shown);
        }
    }

    public void SetMergeable(bool mergeable) => Indicate?.SetActive(mergeable);

    public void onClick()
    {
        if (unlocked)
        {
            SetHeadIcon(iconNmae);
            return;
        }
        ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/HeadIconLocked"));
    }

    /// <summary>The item's second control (the dragon book's breed index): the book opens on this breed next, and the picker goes.</summary>
    public void SwitchTab()
    {
        DragonBookCallback?.Invoke(id);
        if (HeadIconChange._ins?.SceneObject.GetComponent<Component_WUI_UITransition>() is { } picker)
        {
            picker.Hide();
        }
    }

    public static void SetHeadIcon(string image) => iconCallback?.Invoke(image);
}

/// <summary>
/// The head-icon picker: a scrolling grid with one item per breed head, open heads first, then by sort value and
/// breed id. Heads of breeds discovered since the last look are opened each time the picker is sorted.
/// </summary>
public sealed class HeadIconChange : Component
{
    public const string k_defaultOpenHead = "Grass";

    private sealed class State
    {
        public HeadIconChange? Ins;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The picker most recently woken.</summary>
    public static HeadIconChange? _ins => S.Ins;

    /// <summary>
    /// The heads of the breed table: the one list the breeds sheet's load builds for the dragon book and the picker
    /// alike (open heads first, then by sort value, then by breed id). A head opened here stays open in it.
    /// </summary>
    public static List<DragonHead> HeadList => DragonBreedLoader.HeadList;

    public Func<GameHost, SceneObject, HeadIconScrollItem>? iconPrefab;
    public SceneObject? container;
    public bool ShowMergeInfo;
    /// <summary>Whether the dragon book can merge dragons of a breed (the can-merge markers); none shows no marker.</summary>
    public Func<string, bool>? IsMergeable;

    public readonly Dictionary<string, HeadIconScrollItem> _items = new(StringComparer.Ordinal);
    private bool m_added;

    protected override void Awake()
    {
        S.Ins = this;
    }

    protected override void Start()
    {
        AddHead();
        ResortGrid();
    }

    /// <summary>Makes the items, one per head in list order (once per picker).</summary>
    public void AddHead()
    {
        if (m_added || container == null || iconPrefab == null)
        {
            return;
        }
        m_added = true;
        foreach (DragonHead head in HeadList)
        {
            HeadIconScrollItem item = iconPrefab(Host, container);
            item.id = head.id;
            item.SceneObject.Name = "HeadIcon_" + head.id;
            item.sort = head.sort;
            item.isHidden = head.isHidden;
            item.setName(head.img, head.isSeen == 1);
            item.CheckHidden();
            _items[head.id] = item;
            if (ShowMergeInfo)
            {
                item.SetMergeable(IsMergeable?.Invoke(head.id) ?? false);
            }
        }
        Reposition();
    }

    /// <summary>Opens the heads of breeds discovered since the last call and puts the grid in order again.</summary>
    public void ResortGrid()
    {
        List<DragonHead> heads = HeadList;
        if (heads.Count == 0)
        {
            return;
        }
        try
        {
            bool opened = false;
            foreach (DragonHead head in heads)
            {
                if (head.isSeen != -1 || !IsDiscoveredBreed(head.id))
                {
                    continue;
                }
                head.isSeen = 1;
                if (_items.TryGetValue(head.id, out HeadIconScrollItem? item))
                {
                    item.UpdateLockInfo(true);
                    item.CheckHidden();
                    opened = true;
                }
                else
                {
                    GuiManager.ErrorMessage("显示头像发生错误没有" + head.id + "对应的头像信息");
                }
            }
            if (opened)
            {
                Reposition();
            }
        }
        catch (Exception ex)
        {
            GuiManager.ErrorMessage(ex.ToString());
            GuiManager.ErrorMessage("显示头像发生错误");
        }
    }

    /// <summary>The grid's order: an open head before a locked one, then by sort value, then by breed id (ordinal).</summary>
    public static int ONCustomSort(HeadIconScrollItem x, HeadIconScrollItem y)
    {
        if (x.unlocked != y.unlocked)
        {
            return x.unlocked ? -1 : 1;
        }
        int bySort = x.sort.CompareTo(y.sort);
        return bySort != 0 ? bySort : string.CompareOrdinal(x.id, y.id);
    }

    /// <summary>The items in grid order.</summary>
    public List<HeadIconScrollItem> ItemsInOrder()
    {
        var list = new List<HeadIconScrollItem>(_items.Values);
        list.Sort(ONCustomSort);
        return list;
    }

    private void Reposition()
    {
        if (container == null)
        {
            return;
        }
        // Children are laid out in order: each item leaves and comes back, in grid order.
        var holder = new SceneObject(Host, "Sorting", SceneObject);
        List<HeadIconScrollItem> ordered = ItemsInOrder();
        foreach (HeadIconScrollItem item in ordered)
        {
            item.SceneObject.SetParent(holder, false);
        }
        foreach (HeadIconScrollItem item in ordered)
        {
            item.SceneObject.SetParent(container, false);
        }
        holder.Destroy();
    }

    /// <summary>
    /// Whether the player has found the breed: a member of its chain discovered, or a dragon of it owned at some
    /// time (the dragon book's record, which the game keeps up as dragons come into play).
    /// </summary>
    public static bool IsDiscoveredBreed(string breedId) => DiscoveryChain.IsDiscoveredBreed(breedId) || Orrowin.liveops.DragonBook.IsDiscovered(breedId);
}

/// <summary>
/// The player panel of the camp display: the head toggle opens and closes it; its head button opens the picker.
/// </summary>
public sealed class Component_HeadPanel : Component
{
    public Component_WUI_UITransition? panel;
    public Component_WUI_UITransition? HeadChangePanel;
    public SceneObject? btn_show;
    public SceneObject? btn_hide;
    public bool isShow;

    // The frame a tap outside closed the player panel: the toggle's own tap of that frame does not open it again.
    private int m_closedOutsideFrame = -1;

    private Component_WUI_CloseWithExternalTap? PanelCloser => panel?.SceneObject.GetComponent<Component_WUI_CloseWithExternalTap>();

    protected override void Start()
    {
        Apply();
        panel?.SceneObject.SetActive(isShow);
        HeadChangePanel?.SceneObject.SetActive(false);
        if (PanelCloser is { } closer)
        {
            closer.OnClose += () =>
            {
                isShow = false;
                m_closedOutsideFrame = Host.Time.FrameCount;
                UpdateFaces();
            };
        }
        if (HeadChangePanel?.SceneObject.GetComponent<Component_WUI_CloseWithExternalTap>() is { } pickerCloser)
        {
            // The picker goes first; the player panel under it takes outside taps (and the back key) again after.
            pickerCloser.OnClose += () => SetPanelCloser(true);
        }
    }

    private void SetPanelCloser(bool on)
    {
        if (PanelCloser is { } closer)
        {
            closer.Enabled = on;
        }
    }

    public void ShowHidePanel()
    {
        if (m_closedOutsideFrame == Host.Time.FrameCount)
        {
            return;
        }
        isShow = !isShow;
        Apply();
    }

    /// <summary>The picker over the camp, sorted again for the breeds found since it was last shown.</summary>
    public void ShowHeadChangePanel()
    {
        if (HeadChangePanel == null)
        {
            return;
        }
        SetPanelCloser(false);
        HeadChangePanel.SceneObject.SetActive(true);
        HeadChangePanel.Show();
        HeadChangePanel.SceneObject.GetComponent<HeadIconChange>()?.ResortGrid();
    }

    public void HideHeadChangePanel()
    {
        HeadChangePanel?.Hide();
        SetPanelCloser(true);
    }

    /// <summary>Closes the player panel when it is open.</summary>
    public void ClosePanel()
    {
        if (isShow)
        {
            ShowHidePanel();
        }
    }

    private void Apply()
    {
        if (panel != null)
        {
            if (isShow)
            {
                panel.SceneObject.SetActive(true);
                panel.Show();
            }
            else if (panel.SceneObject.ActiveSelf)
            {
                panel.Hide();
            }
        }
        UpdateFaces();
    }

    private void UpdateFaces()
    {
        btn_show?.SetActive(!isShow);
        btn_hide?.SetActive(isShow);
    }

    // ---- the camp display's pieces ----

    public const string k_toggleShowName = "HUD_HeadPanel_Show";
    public const string k_toggleHideName = "HUD_HeadPanel_Hide";
    public const string k_headButtonName = "HUD_PlayerHead";
    public const string k_pickerName = "HUD_HeadChangePanel";
    public const string k_pickerCloseName = "HUD_HeadChangePanel_Close";
    /// <summary>A picker item is named this followed by its breed id.</summary>
    public const string k_itemPrefix = "HeadIcon_";
    public static readonly Vector2 k_toggleSize = new(64f, 64f);
    private static readonly Vector2 k_pickerSize = new(560f, 360f);
    private static readonly Color k_panelColor = new(34, 40, 58, 235);

    /// <summary>The toggle, the player panel and the picker under <paramref name="root"/>, the toggle at <paramref name="at"/> from the top left.</summary>
    public static Component_HeadPanel Create(GameHost host, SceneObject root, Vector2 at, out List<UiImage> headSprites)
    {
        headSprites = new List<UiImage>();
        var holder = new SceneObject(host, "HUD_HeadPanel", root);
        holder.AddComponent<UiRect>().SetStretch();
        Component_HeadPanel heads = holder.AddComponent<Component_HeadPanel>();

        UiButton show = ToggleFace(host, holder, k_toggleShowName, at, headSprites);
        show.Clicked += _ => heads.ShowHidePanel();
        UiButton hide = ToggleFace(host, holder, k_toggleHideName, at, headSprites);
        hide.Color = DialogTemplates.k_headerColor;
        hide.Clicked += _ => heads.ShowHidePanel();
        heads.btn_show = show.SceneObject;
        heads.btn_hide = hide.SceneObject;

        // The player panel below the toggle: the head, large, which opens the picker, and what it does.
        var panelObject = new SceneObject(host, "HUD_PlayerPanel", holder);
        panelObject.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 14f, RaycastTarget = true }).SetRect(at.X, at.Y + k_toggleSize.Y + 8f, 250f, 120f);
        heads.panel = Transition(panelObject);
        // A tap outside or Escape closes the panel, and the picker over it first, as they close every dialog.
        panelObject.AddComponent<Component_WUI_CloseWithExternalTap>();
        var headButton = new SceneObject(host, k_headButtonName, panelObject).AddComponent(new UiButton { Color = new Color(250, 246, 232), CornerRadius = 12f });
        headButton.SetRect(12f, 12f, 96f, 96f);
        headButton.Clicked += _ => heads.ShowHeadChangePanel();
        headSprites.Add(HeadImage(host, headButton.SceneObject, 6f, 84f));
        var hint = new SceneObject(host, "Label", panelObject).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/HeadIcon_Choose"),
            FontSize = 20f,
            Color = DialogTemplates.k_bodyColor,
            Wrap = true,
            RaycastTarget = false,
        });
        hint.SetRect(118f, 12f, 120f, 96f);

        // The picker: a header, a close box and the scrolling grid of heads.
        var picker = new SceneObject(host, k_pickerName, holder);
        picker.AddComponent(new UiPanel { Color = DialogTemplates.k_panelColor, CornerRadius = 16f, RaycastTarget = true }).SetCentered(k_pickerSize.X, k_pickerSize.Y);
        heads.HeadChangePanel = Transition(picker);
        picker.AddComponent<Component_WUI_CloseWithExternalTap>();
        UiLabel header = DialogTemplates.Header(host, picker, 28f + DialogTemplates.k_closeBoxSize, k_pickerSize.X);
        header.Text = ScriptLocalization.Get("Script/HeadIcon_Header");
        UiButton close = DialogTemplates.CloseBox(host, picker, k_pickerSize.X);
        close.SceneObject.Name = k_pickerCloseName;
        close.Clicked += _ => heads.HideHeadChangePanel();
        var scroll = new SceneObject(host, "Scroll", picker);
        scroll.AddComponent<UiScrollView>().SetRect(24f, 80f, k_pickerSize.X - 48f, k_pickerSize.Y - 104f);
        var grid = new SceneObject(host, "Grid", scroll);
        grid.AddComponent<UiRect>().SetRect(0f, 0f, k_pickerSize.X - 48f, 10f);
        grid.AddComponent(new UiGridLayout { CellSize = new Vector2(96f, 96f), Spacing = new Vector2(12f, 12f), Columns = 4, Padding = 6f, FitHeight = true });
        HeadIconChange change = picker.AddComponent<HeadIconChange>();
        change.container = grid;
        change.iconPrefab = Item;
        return heads;
    }

    private static UiButton ToggleFace(GameHost host, SceneObject parent, string name, Vector2 at, List<UiImage> headSprites)
    {
        var face = new SceneObject(host, name, parent).AddComponent(new UiButton { Color = new Color(250, 246, 232), CornerRadius = 32f });
        face.SetRect(at.X, at.Y, k_toggleSize.X, k_toggleSize.Y);
        headSprites.Add(HeadImage(host, face.SceneObject, 6f, k_toggleSize.X - 12f));
        return face;
    }

    private static UiImage HeadImage(GameHost host, SceneObject parent, float inset, float size)
    {
        UiImage image = new SceneObject(host, "Head", parent).AddComponent(new UiImage { RaycastTarget = false });
        image.SetRect(inset, inset, size, size);
        return image;
    }

    private static Component_WUI_UITransition Transition(SceneObject obj)
    {
        obj.AddComponent<Component_WUI_Widget>();
        Component_WUI_UITransition transition = obj.AddComponent<Component_WUI_UITransition>();
        transition.m_transInSeconds = DialogTemplates.k_fadeSeconds;
        transition.m_transOutSeconds = DialogTemplates.k_fadeSeconds;
        return transition;
    }

    /// <summary>One picker item: the head in a frame, the lock badge over it and the can-merge marker in its corner.</summary>
    private static HeadIconScrollItem Item(GameHost host, SceneObject container) => Item(host, container, false);

    /// <summary>An item whose tap picks the player's head, or in the dragon book's index opens its breed's tab.</summary>
    internal static HeadIconScrollItem Item(GameHost host, SceneObject container, bool opensTab)
    {
        var obj = new SceneObject(host, k_itemPrefix, container);
        UiButton frame = obj.AddComponent(new UiButton { Color = new Color(250, 246, 232), CornerRadius = 12f });
        frame.Size = new Vector2(96f, 96f);
        UiImage sprite = HeadImage(host, obj, 8f, 80f);
        var lockBadge = new SceneObject(host, "Lock", obj);
        lockBadge.AddComponent(new UiImage { Sprite = "Icon_Lock", RaycastTarget = false }).SetRect(56f, 56f, 36f, 36f);
        var marker = new SceneObject(host, "Indicate", obj);
        marker.AddComponent(new UiPanel { Color = new Color(220, 40, 40), CornerRadius = 9f, RaycastTarget = false }).SetRect(74f, 4f, 18f, 18f);
        marker.SetActive(false);
        var item = new HeadIconScrollItem { Sprite = sprite, lockIcon = lockBadge, Indicate = marker };
        obj.AddComponent(item);
        frame.Clicked += _ =>
        {
            if (opensTab)
            {
                item.SwitchTab();
            }
            else
            {
                item.onClick();
            }
        };
        return item;
    }
}

/// <summary>
/// The dragon book's breed index ("ModalDragonBook_HeadImage"): the head picker over the book, the breeds the book
/// could merge marked; a found breed's head opens its tab in the book, which comes back when the index closes.
/// </summary>
public sealed class Component_DragonBookHeadIndex : Component, IModalDialog
{
    public const string k_closeButtonName = "DragonBookHeadIndex_Close";
    private static readonly Vector2 k_size = new(600f, 420f);

    public HeadIconChange? Picker;

    public void InitFromDefinition(ModalDialogDefinition definition) => Picker?.ResortGrid();

    public static void Register()
    {
        if (!PrefabDB.PrefabExists(DragonBookView.k_headChooserName))
        {
            PrefabDB.RegisterResource(DragonBookView.k_headChooserName, Build);
        }
    }

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, DragonBookView.k_headChooserName, k_size);
        Component_DragonBookHeadIndex index = dialog.AddComponent<Component_DragonBookHeadIndex>();
        UiLabel header = DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, k_size.X);
        header.Text = ScriptLocalization.Get("Script/DragonBook_HeadIndex");
        UiButton close = DialogTemplates.CloseBox(host, dialog, k_size.X);
        close.SceneObject.Name = k_closeButtonName;
        close.Clicked += _ => Component_WUI_UITransition.HideOrDeactivate(dialog);
        dialog.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = () => Component_WUI_UITransition.HideOrDeactivate(dialog) });
        var scroll = new SceneObject(host, "Scroll", dialog);
        scroll.AddComponent<UiScrollView>().SetRect(24f, 80f, k_size.X - 48f, k_size.Y - 104f);
        var grid = new SceneObject(host, "Grid", scroll);
        grid.AddComponent<UiRect>().SetRect(0f, 0f, k_size.X - 48f, 10f);
        grid.AddComponent(new UiGridLayout { CellSize = new Vector2(96f, 96f), Spacing = new Vector2(12f, 12f), Columns = 5, Padding = 6f, FitHeight = true });
        HeadIconChange picker = dialog.AddComponent<HeadIconChange>();
        picker.container = grid;
        picker.iconPrefab = static (h, c) => Component_HeadPanel.Item(h, c, true);
        picker.ShowMergeInfo = true;
        picker.IsMergeable = DragonBookView.IsMergeable;
        index.Picker = picker;
        return dialog;
    }
}
