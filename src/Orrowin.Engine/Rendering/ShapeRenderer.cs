using System.Numerics;

namespace Orrowin.Engine.Rendering;

public enum ShapeKind
{
    /// <summary>A rectangle of <see cref="ShapeRenderer.Size"/> centred on the object.</summary>
    Rect,
    /// <summary>A circle of diameter <see cref="ShapeRenderer.Size"/>.X.</summary>
    Circle,
    /// <summary>An ellipse filling <see cref="ShapeRenderer.Size"/> (shadows, eggs).</summary>
    Ellipse,
    /// <summary>An isometric cell: corners at the middles of the sides of <see cref="ShapeRenderer.Size"/>.</summary>
    Diamond,
    /// <summary>The convex polygon <see cref="ShapeRenderer.Points"/>, in local world units.</summary>
    Polygon,
}

/// <summary>
/// Flat shapes in world units, filled and/or outlined: placeholder art, board cells and debug views.
/// The screen points are kept in arrays owned by the renderer, so drawing allocates nothing per frame.
/// </summary>
public class ShapeRenderer : Renderer
{
    private const int k_roundSegments = 40;

    private ShapeKind m_kind = ShapeKind.Rect;
    private Vector2 m_size = Vector2.One;
    private Vector2[]? m_points;
    private Vector2[] m_local = [];
    private Vector2[] m_screen = [];
    private bool m_dirty = true;
    private Vector2 m_offset;

    public ShapeKind Kind { get => m_kind; set { m_kind = value; m_dirty = true; ForgetBounds(); } }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get => m_size; set { m_size = value; m_dirty = true; ForgetBounds(); } }

    /// <summary>Corners of a <see cref="ShapeKind.Polygon"/>, in order, relative to the object.</summary>
    public Vector2[]? Points { get => m_points; set { m_points = value; m_dirty = true; } }

    public bool Filled { get; set; } = true;

    /// <summary>Outline colour; null = no outline.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline width in screen pixels.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Where the shape's centre sits relative to the object, in local world units (a body above its feet).</summary>
    public Vector2 Offset { get => m_offset; set { m_offset = value; m_dirty = true; ForgetBounds(); } }

    /// <summary>Corner radius of a filled, unrotated <see cref="ShapeKind.Rect"/>, in world units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The corners of an isometric cell of the given size, from the top clockwise.</summary>
    public static Vector2[] DiamondPoints(Vector2 size) =>
        [new(0, size.Y / 2), new(size.X / 2, 0), new(0, -size.Y / 2), new(-size.X / 2, 0)];

    public override Rect WorldBounds
    {
        get
        {
            Rect r = BoundsOf(m_kind == ShapeKind.Polygon ? PolygonExtent() : m_size, new Vector2(0.5f, 0.5f));
            Vector2 scale = PlacedScale;
            float grow = MathF.Max(MathF.Abs(m_offset.X * scale.X), MathF.Abs(m_offset.Y * scale.Y));
            return grow == 0f ? r : new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        }
    }

    // A polygon's corners may be changed in place, unseen: its bounds are taken every frame.
    protected internal override bool BoundsFollowPlacement => m_kind != ShapeKind.Polygon;

    protected internal override void Draw(RenderContext context)
    {
        if (m_dirty)
        {
            Rebuild();
        }
        if (m_local.Length < 2)
        {
            return;
        }
        Transform t = Transform;
        for (int i = 0; i < m_local.Length; i++)
        {
            Vector3 w = t.TransformPoint(new Vector3(m_local[i], 0f));
            m_screen[i] = context.ToScreen(w);
        }
        if (Filled)
        {
            Vector2 scale = t.LossyScale;
            if (m_kind == ShapeKind.Circle && MathF.Abs(scale.X) == MathF.Abs(scale.Y))
            {
                Vector2 c = context.ToScreen(t.TransformPoint(new Vector3(m_offset, 0f)));
                context.List.Circle(c, m_size.X * 0.5f * MathF.Abs(scale.X) * context.PixelsPerUnit, Color);
            }
            else if (m_kind == ShapeKind.Rect && CornerRadius > 0f && t.Rotation == 0f)
            {
                float ppu = context.PixelsPerUnit;
                Vector2 c = context.ToScreen(t.TransformPoint(new Vector3(m_offset, 0f)));
                var s = new Vector2(MathF.Abs(m_size.X * scale.X), MathF.Abs(m_size.Y * scale.Y)) * ppu;
                context.List.Rect(Rect.FromCenter(c, s), Color, CornerRadius * ppu);
            }
            else
            {
                context.List.Polygon(m_screen, Color);
            }
        }
        if (OutlineColor is Color outline && OutlineWidth > 0f)
        {
            context.List.PolygonOutline(m_screen, outline.Multiply(new Color(255, 255, 255, Color.A)), OutlineWidth);
        }
    }

    private Vector2 PolygonExtent()
    {
        if (m_points == null || m_points.Length == 0)
        {
            return Vector2.Zero;
        }
        float r = 0f;
        foreach (Vector2 p in m_points)
        {
            r = MathF.Max(r, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        }
        return new Vector2(2 * r, 2 * r);
    }

    private void Rebuild()
    {
        m_dirty = false;
        Vector2 half = m_size * 0.5f;
        // A shape that is resized every frame (a filling bar) rewrites its points in place.
        switch (m_kind)
        {
            case ShapeKind.Rect:
                Buffer(4);
                m_local[0] = new(-half.X, half.Y);
                m_local[1] = new(half.X, half.Y);
                m_local[2] = new(half.X, -half.Y);
                m_local[3] = new(-half.X, -half.Y);
                break;
            case ShapeKind.Diamond:
                Buffer(4);
                m_local[0] = new(0, half.Y);
                m_local[1] = new(half.X, 0);
                m_local[2] = new(0, -half.Y);
                m_local[3] = new(-half.X, 0);
                break;
            case ShapeKind.Circle:
                Round(new Vector2(half.X, half.X));
                break;
            case ShapeKind.Ellipse:
                Round(half);
                break;
            default:
                Buffer(m_points?.Length ?? 0);
                m_points?.CopyTo(m_local, 0);
                break;
        }
        if (m_offset != Vector2.Zero)
        {
            for (int i = 0; i < m_local.Length; i++)
            {
                m_local[i] += m_offset;
            }
        }
        if (m_screen.Length != m_local.Length)
        {
            m_screen = new Vector2[m_local.Length];
        }
    }

    private void Buffer(int count)
    {
        if (m_local.Length != count)
        {
            m_local = count == 0 ? [] : new Vector2[count];
        }
    }

    private void Round(Vector2 radii)
    {
        Buffer(k_roundSegments);
        for (int i = 0; i < k_roundSegments; i++)
        {
            float a = MathF.PI * 2f * i / k_roundSegments;
            m_local[i] = new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
    }
}
