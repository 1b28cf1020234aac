using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.objects.components;

/// <summary>
/// Small icons over a tappable object, one for each tap it has left, of the loot its taps give (the default
/// item of its tap loot table): a tap hides one, a tap given back shows one again. Hidden icons stay in their
/// slot for reuse. A visualiser in effect mode shows no icons: while taps remain, its effect plays again every
/// interval (a wishing well's glow), and it stops when the taps run out.
/// </summary>
public sealed class TapsLeft_Visualizer : Component
{
    public const int k_defaultSlots = 3;
    public const float k_slotWidth = 0.24f;
    public const float k_slotSpacing = 0.26f;
    public const float k_slotHeight = 0.78f;

    public DrawnObject? m_drawnObject;
    private bool m_initialized;
    private string? m_drawnIconPrefab;
    private SceneObject[] m_locators = [];
    private SceneObject?[] CurrentIcons = [];
    private bool[] DrawnIcons = [];
    private int m_shownTaps = int.MinValue;

    public int SlotCount => m_locators.Length;

    /// <summary>Icons shown now.</summary>
    public int ShownCount => DrawnIcons.Count(d => d);

    /// <summary>Icons ever made (shown or hidden).</summary>
    public int CreatedCount => CurrentIcons.Count(i => i != null);

    public string? IconPrefab => m_drawnIconPrefab;

    /// <summary>Effect mode: the effect animations play in place of the icons.</summary>
    public bool VFX_Mode;

    public readonly List<Component_TriggerAnimator> animators = new();

    /// <summary>Seconds between replays of the effect.</summary>
    public float Interval = 0.5f;

    /// <summary>How fast the effect animations run.</summary>
    public float speed = 1f;

    /// <summary>Taps remain (effect mode).</summary>
    public bool valid;

    /// <summary>Time since the last replay.</summary>
    public float vfxTime;

    public const string k_playTrigger = "Play";

    /// <summary>A visualiser under the object with its slots over it, for an object whose taps drop loot and run out.</summary>
    public static TapsLeft_Visualizer? TryAttach(DrawnObject obj, int slots = k_defaultSlots)
    {
        if (obj.MatchDefinition is { InfiniteTaps: false, TapBehavior: not null } totem && totem.HasCategory(data.CategoryID.Totems) && !obj.IsIcon)
        {
            return AttachEffect(obj);
        }
        if (obj.MatchDefinition is not { InfiniteTaps: false, TapBehavior.CreateOnTap: { } table } def || def.NumTaps.Max < 2
            || table.GetDefaultLootPrefab() is not { Length: > 0 } || obj.IsIcon)
        {
            return null;
        }
        var node = new SceneObject(obj.Host, "TapsLeft_Visualizer", obj.SceneObject);
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject(obj.Host, "Slot_" + i, node);
            slot.Transform.LocalPosition = new Vector3((i - (slots - 1) * 0.5f) * k_slotSpacing, k_slotHeight, -0.1f);
        }
        return node.AddComponent(new TapsLeft_Visualizer { m_drawnObject = obj });
    }

    /// <summary>The effect-mode visualiser of a totem: a glow at the object's foot that swells and fades.</summary>
    private static TapsLeft_Visualizer AttachEffect(DrawnObject obj)
    {
        var node = new SceneObject(obj.Host, "TapsLeft_Visualizer", obj.SceneObject);
        var glow = new SceneObject(obj.Host, "TapsLeftGlow", node);
        glow.Transform.LocalPosition = new Vector3(0f, DrawnObject.CellWorldWidth * 0.1f, 0.05f);
        var visualizer = node.AddComponent(new TapsLeft_Visualizer { m_drawnObject = obj, VFX_Mode = true });
        visualizer.animators.Add(glow.AddComponent(new Component_TriggerAnimator
        {
            Renderer = glow.AddComponent(new ShapeRenderer
            {
                Kind = ShapeKind.Ellipse,
                Size = new Vector2(DrawnObject.CellWorldWidth * 0.7f, DrawnObject.CellWorldWidth * 0.3f),
                Color = new Color(150, 230, 255, 0),
                SortingLayer = "Shadows",
            }),
        }));
        return visualizer;
    }

    /// <summary>The set-up: the slots under the visualiser and the icon of the object's tap loot.</summary>
    public void Init()
    {
        if (m_initialized)
        {
            return;
        }
        m_initialized = true;
        if (m_drawnObject?.MatchDefinition is not { } def)
        {
            Remove("TapsLeft_Visualizer 不是 DrawnObject 的直接子对象. 自动移除.");
            return;
        }
        if (def.TapBehavior == null)
        {
            Remove("[" + def.PrefabName + "]TapsLeft_Visualizer组件需要在道具表中设置TapBehavior字段.已自动移除.");
            return;
        }
        if (VFX_Mode)
        {
            foreach (Component_TriggerAnimator animator in animators)
            {
                animator.Speed = speed;
            }
            return;
        }
        if (animators.Count > 0)
        {
            EngineLog.Log("设置了特效信息,但是没有启用特效模式");
        }
        m_locators = SceneObject.Children.ToArray();
        if (m_locators.Length == 0)
        {
            Remove("TapsLeft_Visualizer 没有 子对象. 该组件需要至少一个子对象来显示icon等信息.");
            return;
        }
        m_drawnIconPrefab = def.TapBehavior.CreateOnTap?.GetDefaultLootPrefab();
        if (string.IsNullOrEmpty(m_drawnIconPrefab))
        {
            Remove("TapsLeft_Visualizer 需要设置默认掉落组.来显示掉落物品的icon.");
            return;
        }
        CurrentIcons = new SceneObject?[m_locators.Length];
        DrawnIcons = new bool[m_locators.Length];
    }

    protected override void LateUpdate()
    {
        if (m_drawnObject is { IsDestroyed: false } obj && obj.m_tapsLeft != m_shownTaps)
        {
            TapAmountChanged();
        }
        if (VFX_Mode && m_initialized)
        {
            ReplayEffect(Host.Time.DeltaTime);
        }
    }

    /// <summary>The effect's clock: every interval the animations play again while taps remain.</summary>
    public void ReplayEffect(float dt)
    {
        vfxTime += dt;
        if (vfxTime < Interval)
        {
            return;
        }
        vfxTime %= Interval;
        if (!valid)
        {
            return;
        }
        foreach (Component_TriggerAnimator animator in animators)
        {
            animator.SetTrigger(k_playTrigger);
        }
    }

    /// <summary>Shows as many icons as the object has taps left (at most one per slot).</summary>
    public void TapAmountChanged()
    {
        Init();
        if (VFX_Mode && m_drawnObject != null)
        {
            m_shownTaps = m_drawnObject.m_tapsLeft;
            valid = m_shownTaps > 0;
            if (!valid)
            {
                vfxTime = 0f;
            }
            return;
        }
        if (m_drawnObject == null || DrawnIcons.Length == 0)
        {
            return;
        }
        int n = m_drawnObject.m_tapsLeft;
        bool first = m_shownTaps == int.MinValue;
        m_shownTaps = n;
        int target = Math.Clamp(n, 0, SlotCount);
        while (ShownCount < target && AddIcon(!first))
        {
        }
        while (ShownCount > target)
        {
            HideIcon();
        }
    }

    private bool AddIcon(bool announce)
    {
        int start = Globals.RandomInt(0, SlotCount - 1);
        int slot = !DrawnIcons[start] ? start : Array.IndexOf(DrawnIcons, false);
        if (slot < 0)
        {
            return false;
        }
        SceneObject icon = CurrentIcons[slot] ??= CreateIcon(m_locators[slot]);
        DrawnIcons[slot] = true;
        icon.SetActive(true);
        if (announce && m_drawnObject != null && AudioManager.Instance is { } audio)
        {
            audio.PlayAt(audio.SFX_ObjectGrowsOrMiscAppears, new Vector3(m_drawnObject.Position2D, 0f));
        }
        return true;
    }

    private SceneObject CreateIcon(SceneObject slot)
    {
        var icon = new SceneObject(slot.Host, "TapIcon_" + m_drawnIconPrefab, slot);
        icon.Transform.LocalPosition = Vector3.Zero;
        icon.AddComponent(new SpriteRenderer
        {
            Sprite = m_drawnIconPrefab!,
            Size = new Vector2(k_slotWidth, k_slotWidth),
            SortingLayer = "Labels",
        });
        return icon;
    }

    private void HideIcon()
    {
        int start = Globals.RandomInt(0, SlotCount - 1);
        int slot = DrawnIcons[start] ? start : Array.IndexOf(DrawnIcons, true);
        if (slot < 0)
        {
            return;
        }
        CurrentIcons[slot]!.SetActive(false);
        DrawnIcons[slot] = false;
    }

    private void Remove(string message)
    {
        GuiManager.ErrorMessage(message);
        Enabled = false;
        Host.Destroy(SceneObject);
    }
}

/// <summary>
/// A small effect animation that plays once each time its "Play" trigger is set: its shape swells a little and
/// fades from a glow to nothing, at its speed.
/// </summary>
public sealed class Component_TriggerAnimator : Component
{
    public const float k_playSeconds = 0.45f;

    public ShapeRenderer? Renderer;
    public float Speed = 1f;
    private float m_playing = -1f;
    private Vector2 m_baseSize;

    public int Plays { get; private set; }

    public bool Playing => m_playing >= 0f;

    public void SetTrigger(string trigger)
    {
        if (trigger != TapsLeft_Visualizer.k_playTrigger || Renderer == null)
        {
            return;
        }
        if (!Playing)
        {
            m_baseSize = Renderer.Size;
        }
        m_playing = 0f;
        Plays++;
    }

    protected override void Update()
    {
        if (!Playing || Renderer == null)
        {
            return;
        }
        m_playing += Host.Time.DeltaTime * Speed;
        float t = Math.Clamp(m_playing / k_playSeconds, 0f, 1f);
        Color c = Renderer.Color;
        Renderer.Color = new Color(c.R, c.G, c.B, (byte)(170 * (1f - t)));
        Renderer.Size = m_baseSize * (1f + 0.25f * t);
        if (t >= 1f)
        {
            Renderer.Size = m_baseSize;
            m_playing = -1f;
        }
    }
}
