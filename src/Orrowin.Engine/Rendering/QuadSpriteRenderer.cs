using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// Draws a named sprite stretched onto a quad in local world units: <see cref="Corners"/> are where the
/// sprite's top left, top right, bottom right and bottom left corners go. Made for ground that does not
/// follow the art's own projection (a board with its own isometric skew): the tile is mapped onto each
/// cell's parallelogram instead of being drawn as an upright rectangle. The screen corners live in an
/// array owned by the renderer, so drawing allocates nothing per frame.
/// </summary>
public sealed class QuadSpriteRenderer : Renderer
{
    private readonly Vector2[] m_screen = new Vector2[4];
    private Vector2[] m_corners = [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero];

    public string? Sprite { get; set; }

    /// <summary>Top left, top right, bottom right, bottom left of the sprite, relative to the object.</summary>
    public Vector2[] Corners
    {
        get => m_corners;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 4)
            {
                throw new ArgumentException($"A quad sprite needs four corners, not {value.Length}.", nameof(value));
            }
            m_corners = (Vector2[])value.Clone();
        }
    }

    /// <summary>Part of the sprite to draw, as fractions 0..1; empty = whole.</summary>
    public Rect Source { get; set; }

    /// <summary>Material the sprite is drawn with; null draws it plain.</summary>
    public Material? Material { get; set; }

    public override Rect WorldBounds
    {
        get
        {
            Transform t = Transform;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (Vector2 c in m_corners)
            {
                Vector3 w = t.TransformPoint(new Vector3(c, 0f));
                x0 = MathF.Min(x0, w.X);
                y0 = MathF.Min(y0, w.Y);
                x1 = MathF.Max(x1, w.X);
                y1 = MathF.Max(y1, w.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    protected internal override void Draw(RenderContext context)
    {
        if (string.IsNullOrEmpty(Sprite))
        {
            return;
        }
        Transform t = Transform;
        for (int i = 0; i < 4; i++)
        {
            m_screen[i] = context.ToScreen(t.TransformPoint(new Vector3(m_corners[i], 0f)));
        }
        context.List.TexturedQuad(context.ResolveSprite(Sprite), m_screen, Color, Material?.Hsv ?? new Vector3(0f, 1f, 1f), Source);
    }
}
