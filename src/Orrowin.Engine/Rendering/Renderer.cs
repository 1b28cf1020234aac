using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. The render module draws renderers by sorting layer (in the
/// order of <see cref="RenderModule.SortingLayers"/>), then by <see cref="OrderInLayer"/>; within the
/// same layer and order, plain renderers come first in the order they were enabled, then the ones with
/// <see cref="IsoDepth"/> from the back of the board (high world y) to the front.
/// </summary>
public abstract class Renderer : Component
{
    private RenderRegistry? m_registry;

    /// <summary>Name of the sorting layer; an unknown name draws on "Default" and is reported once.</summary>
    public string SortingLayer { get; set; } = RenderModule.k_defaultLayer;

    public int OrderInLayer { get; set; }

    /// <summary>Tint multiplied into whatever the renderer draws.</summary>
    public Color Color { get; set; } = Color.White;

    public bool Visible { get; set; } = true;

    /// <summary>Sort by world y (further back first) among renderers of the same layer and order.</summary>
    public bool IsoDepth { get; set; }

    /// <summary>World-space box the renderer covers; used to skip what the camera cannot see.</summary>
    public abstract Rect WorldBounds { get; }

    /// <summary>Drawn by an interface view (an object shown as an icon) instead of the world camera.</summary>
    public bool DrawnByInterface { get; set; }

    /// <summary>Brings <see cref="WorldBounds"/> up to date without drawing (a hidden icon is measured before it is shown).</summary>
    public virtual void Measure(IGraphicsDevice graphics)
    {
    }

    /// <summary>Position of enabling; keeps equal sort keys in a stable order.</summary>
    internal long Serial { get; private set; }

    /// <summary>Appends the renderer's draw commands, projected through the camera of <paramref name="context"/>.</summary>
    protected internal abstract void Draw(RenderContext context);

    protected override void OnEnable()
    {
        m_registry = RenderRegistry.For(Host);
        Serial = m_registry.NextSerial();
        m_registry.AddRenderer(this);
    }

    protected override void OnDisable()
    {
        m_registry?.RemoveRenderer(this);
        m_registry = null;
    }

    /// <summary>
    /// True when <see cref="WorldBounds"/> follows only the object's placement and values whose changes call
    /// <see cref="ForgetBounds"/>: culling may then keep the bounds while the transforms stay within their slack.
    /// </summary>
    protected internal virtual bool BoundsFollowPlacement => false;

    /// <summary>Tells culling that <see cref="WorldBounds"/> changed other than by the transforms.</summary>
    protected internal void ForgetBounds()
    {
        if (m_registry != null)
        {
            m_registry.ForgetBox(RegistryIndex);
        }
    }

    /// <summary>The bounds grown by how far the placement may drift before it is told, the transforms watched.</summary>
    internal Rect KeptBounds(Rect bounds)
    {
        float drift = (m_transform ??= Transform).WatchForCulling();
        return new Rect(bounds.X - drift, bounds.Y - drift, bounds.Width + 2 * drift, bounds.Height + 2 * drift);
    }

    /// <summary>Where the renderer stands in its host's registry; -1 while it is not in it.</summary>
    internal int RegistryIndex { get; set; } = -1;

    // The object's world position, scale and rotation as the render module's current pass found them: culling,
    // sorting and drawing each ask, and each would walk the parent chain again.
    private int m_placedPass;
    // The object's transform, taken once: the cull goes from the renderer to the transforms without its object.
    private Transform? m_transform;
    private Vector3 m_placedPosition;
    private Vector2 m_placedScale;
    private float m_placedRotation;

    /// <summary>The object's world position (worked out once in a render pass).</summary>
    protected internal Vector3 PlacedPosition
    {
        get
        {
            Place();
            return m_placedPosition;
        }
    }

    /// <summary>The object's world scale (worked out once in a render pass).</summary>
    protected Vector2 PlacedScale
    {
        get
        {
            Place();
            return m_placedScale;
        }
    }

    /// <summary>The object's world rotation in degrees (worked out once in a render pass).</summary>
    protected float PlacedRotation
    {
        get
        {
            Place();
            return m_placedRotation;
        }
    }

    private void Place()
    {
        int pass = m_registry?.Pass ?? 0;
        if (pass != 0 && pass == m_placedPass)
        {
            return;
        }
        (m_transform ??= Transform).GetWorld(out m_placedPosition, out m_placedScale, out m_placedRotation);
        m_placedPass = pass;
    }

    /// <summary>World bounds of a box of <paramref name="size"/> placed by <paramref name="pivot"/> at the object, with its scale.</summary>
    protected Rect BoundsOf(Vector2 size, Vector2 pivot)
    {
        Place();
        Vector3 p = m_placedPosition;
        Vector2 scale = m_placedScale;
        Vector2 s = new(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
        if (m_placedRotation != 0f)
        {
            // A rotated box fits in the circle around it; good enough for culling.
            float r = s.Length();
            return new Rect(p.X - r, p.Y - r, 2 * r, 2 * r);
        }
        return new Rect(p.X - s.X * pivot.X, p.Y - s.Y * pivot.Y, s.X, s.Y);
    }
}

/// <summary>What a renderer draws with: the frame's list, the camera and the backend's measures.</summary>
public sealed class RenderContext
{
    internal RenderContext(RenderModule module) => Module = module;

    public RenderModule Module { get; }
    public DrawList List { get; internal set; } = null!;
    public OrthoCamera Camera { get; internal set; } = null!;
    public IGraphicsDevice Graphics => Module.Graphics;

    /// <summary>Screen pixels per world unit of the camera.</summary>
    public float PixelsPerUnit => Camera.PixelsPerUnit;

    public Vector2 ToScreen(Vector3 world) => Camera.WorldToScreen(world);

    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(new Vector3(world, 0f));

    /// <summary>The sprite to draw for <paramref name="name"/>: itself, or the missing-sprite checker (reported once).</summary>
    public string ResolveSprite(string? name) => Module.ResolveSprite(name);
}
