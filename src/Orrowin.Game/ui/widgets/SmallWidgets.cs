using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.ui.widgets;

/// <summary>An item of a <see cref="UI_HorisontalList"/> takes its value through this.</summary>
public interface IListData
{
    void SetData(object? value);
}

/// <summary>
/// A row of items made from one template, one item per value: surplus items go from the end, missing ones are
/// made at <see cref="Offset"/> + <see cref="Gap"/> × their index, and every item hears its value.
/// </summary>
public sealed class UI_HorisontalList : Component
{
    public Prefab? Prefab;
    public float Offset = 10f;
    public float Gap = 10f;
    public readonly List<SceneObject?> _items = new();

    private readonly List<IListData> m_receivers = new();

    public IReadOnlyList<SceneObject?> Items => _items;

    public void SetData<T>(IReadOnlyList<T> values)
    {
        while (_items.Count > values.Count)
        {
            SceneObject? last = _items[^1];
            _items.RemoveAt(_items.Count - 1);
            last?.Destroy();
        }
        for (int i = 0; i < values.Count; i++)
        {
            if (i >= _items.Count)
            {
                if (Prefab == null)
                {
                    GuiManager.ErrorMessage("UI_HorisontalList " + SceneObject.Name + " has no item template.");
                    return;
                }
                SceneObject item = Prefab.Instantiate(SceneObject);
                item.Layer = SceneObject.Layer;
                item.Transform.LocalScale = Vector2.One;
                var at = new Vector2(Offset + Gap * _items.Count, 0f);
                if (item.GetComponent<UiWidget>() is { } widget)
                {
                    widget.Position = at;
                }
                else
                {
                    item.Transform.LocalPosition = new Vector3(at, 0f);
                }
                _items.Add(item);
            }
            if (_items[i] is not { IsDestroyed: false } shown)
            {
                continue;
            }
            m_receivers.Clear();
            shown.GetComponents(m_receivers);
            foreach (IListData receiver in m_receivers)
            {
                receiver.SetData(values[i]);
            }
        }
    }
}

/// <summary>
/// Starts a scroll view's items at its origin: for the first five frames in which its grid has items, the view's
/// scroll goes back to (0, 0); then the starter removes itself. Without a scroll view or a grid it reports and goes.
/// </summary>
public sealed class ScrollView_StartItemsFlushAtOrigin : Component
{
    public const int k_frames = 5;

    public UiScrollView? m_scrollView;
    public UiGridLayout? m_grid;
    public int m_updateCount;

    protected override void Awake()
    {
        m_scrollView ??= SceneObject.GetComponent<UiScrollView>();
        m_grid ??= SceneObject.GetComponentInChildren<UiGridLayout>(true);
        string? missing = m_scrollView == null ? "scroll view" : m_grid == null ? "child grid" : null;
        if (missing != null)
        {
            GuiManager.ErrorMessage("ScrollView_StartItemsFlushAtOrigin on " + SceneObject.Name + " has no " + missing + "; it removes itself.");
            Enabled = false;
            Destroy();
        }
    }

    protected override void Update()
    {
        if (m_scrollView == null || m_grid == null || m_grid.SceneObject.Children.Count == 0)
        {
            return;
        }
        m_scrollView.ScrollPosition = Vector2.Zero;
        if (++m_updateCount >= k_frames)
        {
            Enabled = false;
            Destroy();
        }
    }
}

/// <summary>
/// Puts the renderers of an object at a fixed place in the draw order (<see cref="Renderer.OrderInLayer"/>),
/// whatever their template gave them; particle effects shown over the interface use it.
/// </summary>
public sealed class Component_SetRenderQueue : Component
{
    public int m_renderQueue = 3000;

    private bool m_applied;

    /// <summary>Sets the place before the component starts.</summary>
    public void Init(int renderQueue) => m_renderQueue = renderQueue;

    /// <summary>The renderer that was placed, if any.</summary>
    public Renderer? Placed { get; private set; }

    protected override void Start()
    {
        if (m_applied)
        {
            return;
        }
        m_applied = true;
        Placed = SceneObject.GetComponent<Renderer>() ?? SceneObject.GetComponent<ParticleEmitter>();
        if (Placed != null)
        {
            Placed.OrderInLayer = m_renderQueue;
        }
    }
}

// Components kept for their fields: the scenes set them and nothing reads them in this build.

/// <summary>The common fields of a reward button.</summary>
public sealed class Component_RewardButtonBase : Component
{
    public UiButton? m_button;
    public Component_WUI_DrawnObjectIcon? m_treasureIcon;
    public Component_WUI_DrawnObjectIcon? m_drawnCurrencyIcon;
    public UiLabel? m_label_bestItemRarity;
    public UiLabel? m_label_itemList;
    public UiLabel? m_cost;
    public SceneObject? m_checkmark;
    public SceneObject? m_check;
    public SceneObject? m_checkShadow;
}

/// <summary>Marks a label whose text a switch replaces.</summary>
public sealed class SwitchLabel : Component
{
    public string ReplaceValue = "";
}

/// <summary>Marks a sprite a switch changes.</summary>
public sealed class SwitchSprite : Component
{
    public UiImage? MainSprite;

    protected override void Awake()
    {
    }
}

/// <summary>A tab of the inbox.</summary>
public sealed class Component_WUI_InboxTab : Component
{
}

/// <summary>A reward object with a tooltip shown while the pointer is over it.</summary>
public sealed class Component_RewardObject : Component
{
    public SceneObject? tooltip;

    public void OnHover(bool hovering) => tooltip?.SetActive(hovering);
}
