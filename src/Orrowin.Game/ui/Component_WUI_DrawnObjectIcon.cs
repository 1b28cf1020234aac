using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.ui.widgets;

namespace Orrowin.ui;

/// <summary>Whether a world object shown over a widget is drawn in front of it or behind it.</summary>
public enum RenderQueueModifierID
{
    FRONT = 0,
    BACK = 1,
}

/// <summary>
/// An interface slot that shows a real board object as its icon (dialogs' focal objects, shop entries,
/// rewards, goal panels). It holds one object at a time: attaching another destroys the previous one as an
/// icon. The frame after an attach (or a new fill fraction) the object is fitted into the slot's box: its
/// width becomes the box width times <see cref="m_scale"/> (small objects grow, large ones shrink), a tall
/// one is then shrunk to the box height, and it is centred, or stood on the box's bottom edge. Only then is
/// it made visible. An object that has no width yet waits, hidden, until it has one.
///
/// <para>The box is the slot's object view (<see cref="UiObjectView"/>, which also draws the object among
/// the widgets), else its box collider; a slot with neither only seats the object.</para>
/// </summary>
public sealed class Component_WUI_DrawnObjectIcon : Component
{
    public const string k_nullObjectText = "Trying to Attach a DrawnObject to UI, but the drawnObject is null for some reason. One cause for this is if this DrawnObjectIcon component runs Start() before something has a chance to attach a DrawnObject to it. Are you making sure this is not enabled before attaching the DrawnObject?\nOr maybe you parented a Component_WUI_DrawnObjectIcon in the heirarchy beneath another one, which isn't supported.";
    public const string k_notIconText = "Trying to Attach a DrawnObject to UI, but it isn't in the Icon state. Use DrawnObject.CreateIcon().";
    public const string k_zeroWidthText = "Trying to initialize a DrawnObject Icon using a width of 0! That's bad. Object: ";

    private DrawnObject? m_drawnObject;

    /// <summary>The container's main widget the object is sorted against; the slot's own widget when not set.</summary>
    public SceneObject? m_drawInFrontOf;

    /// <summary>The fraction of the box's width the object fills.</summary>
    public float m_scale = 1f;

    /// <summary>Stand the object on the box's bottom edge (else centre it).</summary>
    public bool m_alignToBottom = true;

    /// <summary>Align by the object's bottom marker, where it has one.</summary>
    public bool m_useObjHelperPoint;

    public bool inWorld;
    public RenderQueueModifierID m_renderQueueModifier;
    public Rect m_drawnObjectBounds;
    public Vector2 iconLocalPosition;
    public bool m_started;
    public bool m_initializedVisibility;
    private float m_particleScale = 1f;

    public DrawnObject? DrawnObject => m_drawnObject is { IsDestroyed: false } obj ? obj : null;

    public DrawnObject? DrawnObj => DrawnObject;

    public bool HasDrawnObject => DrawnObject != null;

    public string PrefabNameOfDrawnObject => DrawnObject?.PrefabName ?? "";

    public RenderQueueModifierID RenderQueue => m_renderQueueModifier;

    public bool InWorld => inWorld;

    /// <summary>Whether the attached object has been fitted into the box (and shown).</summary>
    public bool IsLaidOut => m_started && HasDrawnObject;

    public void AttachDrawnObject(DrawnObject obj, bool alignToBottom) => AttachDrawnObject(obj, alignToBottom, RenderQueueModifierID.FRONT, false);

    public void AttachDrawnObject(DrawnObject obj, bool alignToBottom, RenderQueueModifierID renderQueueModifier, bool inWorld)
    {
        if (m_drawnObject != null && !ReferenceEquals(m_drawnObject, obj) && !m_drawnObject.IsDestroyed)
        {
            m_drawnObject.DestroyDrawnObject_UI_Icon();
        }
        m_drawnObject = obj;
        m_alignToBottom = alignToBottom;
        m_renderQueueModifier = renderQueueModifier;
        this.inWorld = inWorld;
        m_started = false;
        m_initializedVisibility = false;
        m_particleScale = 1f;
        Enabled = true;
    }

    /// <summary>Destroys the attached object (as an icon) and forgets it.</summary>
    public void CleanDrawn()
    {
        if (m_drawnObject is { IsDestroyed: false } obj)
        {
            obj.DestroyDrawnObject_UI_Icon();
        }
        m_drawnObject = null;
        m_started = false;
        m_initializedVisibility = false;
    }

    /// <summary>A new fill fraction: the object is fitted again at the next frame.</summary>
    public void SetIconScale(float scale)
    {
        m_scale = scale;
        m_started = false;
    }

    /// <summary>A small punch on the object once it is laid out (when the slot is shown).</summary>
    public void Punch()
    {
        if (m_started && DrawnObject is { } obj)
        {
            objects.components.ObjectAnim.PlayNewUIIconObjectAppear(obj);
        }
    }

    protected override void OnEnable() => Punch();

    protected override void Update()
    {
        if (m_drawnObject == null)
        {
            return;
        }
        if (m_drawnObject.IsDestroyed)
        {
            m_drawnObject = null;
            return;
        }
        if (!m_started)
        {
            LayOut();
        }
        if (m_started && !m_initializedVisibility && DrawnObject is { } shown)
        {
            m_initializedVisibility = true;
            shown.SetIconVisible(true);
        }
    }

    /// <summary>The box the object is fitted into, in the slot's local units, and whether the slot has one.</summary>
    public bool TryGetBox(out Vector2 box)
    {
        if (SceneObject.GetComponent<UiObjectView>() is { } view)
        {
            box = view.BoxSize;
            return box.X > 0f && box.Y > 0f;
        }
        if (SceneObject.GetComponent<BoxCollider2D>() is { } collider)
        {
            box = collider.Size;
            return box.X > 0f && box.Y > 0f;
        }
        box = default;
        return false;
    }

    private void LayOut()
    {
        // 1. Verify.
        DrawnObject? obj = m_drawnObject;
        if (obj == null || obj.Root is not { IsDestroyed: false } root)
        {
            GuiManager.ErrorMessage(k_nullObjectText);
            m_drawnObject = null;
            return;
        }
        if (obj.State != MatchStateID.Icon)
        {
            GuiManager.ErrorMessage(k_notIconText);
            obj.DestroyDrawnObject_UI_Icon();
            m_drawnObject = null;
            return;
        }
        SceneObject? anchor = obj.Icon_SuperRootForAnchor;
        if (anchor is { IsDestroyed: false })
        {
            anchor.Transform.LocalPosition = Vector3.Zero;
            anchor.Transform.LocalScale = Vector2.One;
        }
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector2.One;
        if (!TryGetBox(out Vector2 box))
        {
            // No box to fit: the object only stands on the slot's origin.
            float lift = m_alignToBottom ? -obj.GetBottomDiff() * m_scale : 0f;
            root.Transform.LocalScale = new Vector2(m_scale, m_scale);
            root.Transform.LocalPosition = new Vector3(0f, lift, 0f);
            m_started = true;
            return;
        }

        // 2. The mode: the bottom marker where asked for and present, else centred on the slot.
        bool markerMode = m_alignToBottom && m_useObjHelperPoint && obj.m_bottom is { IsDestroyed: false };

        // 3. Measure; nothing drawn yet means no layout this frame.
        m_drawnObjectBounds = Measure(root);
        if (m_drawnObjectBounds.Width <= 0f)
        {
            return;
        }

        // 4. Fit: the width to the box's width times the fill fraction, then the height capped at the box's.
        Vector2 scale = root.Transform.LocalScale;
        float widthFactor = m_drawnObjectBounds.Width / (box.X * m_scale);
        if (widthFactor == 0f || !float.IsFinite(widthFactor))
        {
            GuiManager.ErrorMessage(k_zeroWidthText + obj.PrefabName);
            widthFactor = 1f;
        }
        root.Transform.LocalScale = scale / widthFactor;
        m_drawnObjectBounds = Measure(root);
        float heightFactor = m_drawnObjectBounds.Height / (box.Y * m_scale);
        if (heightFactor > 1f)
        {
            root.Transform.LocalScale /= heightFactor;
            m_drawnObjectBounds = Measure(root);
        }
        WUIIconFix? fix = SceneObject.GetComponentInChildren<WUIIconFix>();
        if (fix != null)
        {
            root.Transform.LocalScale *= fix.FixScale;
            m_drawnObjectBounds = Measure(root);
        }

        Vector3 origin = Transform.Position;
        if (markerMode)
        {
            // 6. The object's bottom marker on the box's bottom edge, centred across.
            root.Transform.LocalPosition = new Vector3(0f, -box.Y * 0.5f - obj.GetBottomDiff(), 0f);
        }
        else
        {
            // 5. The visual centre on the slot's origin.
            Vector3 rootAt = root.Transform.Position;
            Vector2 centre = new(m_drawnObjectBounds.X + m_drawnObjectBounds.Width * 0.5f, m_drawnObjectBounds.Y + m_drawnObjectBounds.Height * 0.5f);
            iconLocalPosition = new Vector2(rootAt.X - origin.X, rootAt.Y - origin.Y) - (centre - new Vector2(origin.X, origin.Y));
            root.Transform.LocalPosition = new Vector3(iconLocalPosition.X, iconLocalPosition.Y, 0f);
            if (m_alignToBottom)
            {
                Align(box, fix);
            }
        }

        m_drawnObjectBounds = Measure(root);

        // 7. Sorting among the widget's own drawing.
        SceneObject? widget = m_drawInFrontOf ?? (SceneObject.GetComponent<UiWidget>() != null ? SceneObject : null);
        if (widget != null && root.GetComponent<Component_RenderQueueModifier>() == null)
        {
            root.AddComponent<Component_RenderQueueModifier>().Init(widget, m_renderQueueModifier);
        }

        // 8. Particle effects at the object's new size (relative to the size they were last given).
        float particleScale = root.Transform.LocalScale.X;
        ScaleParticles(root, particleScale / m_particleScale);
        m_particleScale = particleScale;

        // 9. Laid out.
        m_started = true;
    }

    /// <summary>Stands the centred object on the box's bottom edge again (after its bounds changed).</summary>
    public void Align()
    {
        if (m_alignToBottom && TryGetBox(out Vector2 box) && DrawnObject?.Root is { IsDestroyed: false } root)
        {
            m_drawnObjectBounds = Measure(root);
            Align(box, SceneObject.GetComponentInChildren<WUIIconFix>());
        }
    }

    private void Align(Vector2 box, WUIIconFix? fix)
    {
        if (DrawnObject?.Root is not { IsDestroyed: false } root)
        {
            return;
        }
        float lift = box.Y * 0.5f - m_drawnObjectBounds.Height * 0.5f;
        if (fix != null)
        {
            lift -= GuiManager.Aspect4x3 ? fix.FixBottomDistancePad : fix.FixBottomDistance;
        }
        Vector3 at = root.Transform.LocalPosition;
        root.Transform.LocalPosition = new Vector3(iconLocalPosition.X, iconLocalPosition.Y - lift, at.Z);
    }

    private Rect Measure(SceneObject root)
    {
        if (SceneObject.GetComponent<UiObjectView>() is { } view)
        {
            view.Measure();
        }
        else if (Host.GetModule<RenderModule>()?.Graphics is { } graphics)
        {
            var renderers = new List<Renderer>();
            root.GetComponentsInChildren(renderers);
            foreach (Renderer r in renderers)
            {
                r.Measure(graphics);
            }
        }
        var all = new List<Renderer>();
        root.GetComponentsInChildren(all);
        Rect? total = null;
        foreach (Renderer r in all)
        {
            if (r is ParticleEmitter)
            {
                continue;
            }
            Rect b = r.WorldBounds;
            if (b.Width <= 0f && b.Height <= 0f)
            {
                continue;
            }
            total = total is { } t ? Union(t, b) : b;
        }
        return total ?? default;
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private static void ScaleParticles(SceneObject root, float factor)
    {
        if (factor == 1f || !float.IsFinite(factor))
        {
            return;
        }
        var emitters = new List<ParticleEmitter>();
        root.GetComponentsInChildren(emitters);
        foreach (ParticleEmitter e in emitters)
        {
            e.StartSize *= factor;
            e.EndSize *= factor;
            e.Speed *= factor;
            e.EmitRadius *= factor;
            e.Gravity *= factor;
        }
    }
}
