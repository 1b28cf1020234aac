using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// Draws a named sprite at its object. Its world size is <see cref="Size"/> when set, otherwise the
/// sprite's pixel size divided by <see cref="PixelsPerUnit"/>; the object's scale multiplies either.
/// <see cref="Pivot"/> is the point of the sprite placed at the object: (0, 0) bottom left, (1, 1) top right.
/// </summary>
public class SpriteRenderer : Renderer
{
    public const float k_defaultPixelsPerUnit = 100f;

    private float m_pixelsPerUnit = k_defaultPixelsPerUnit;
    private Vector2 m_lastSize = Vector2.One;
    private Vector2 m_pivot = new(0.5f, 0.5f);

    public string? Sprite { get; set; }

    public Vector2 Pivot
    {
        get => m_pivot;
        set
        {
            m_pivot = value;
            ForgetBounds();
        }
    }

    /// <summary>Size in world units; null = from the sprite's pixel size.</summary>
    public Vector2? Size { get; set; }

    public float PixelsPerUnit
    {
        get => m_pixelsPerUnit;
        set => m_pixelsPerUnit = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Pixels per unit must be positive.");
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>
    /// Turn of the drawing about its upright axis, in degrees. The view is flat, so a turn shows as the width
    /// narrowing with the angle's cosine; past 90° the drawing is mirrored (180° faces the other way).
    /// </summary>
    public float TurnDegrees { get; set; }

    /// <summary>The drawing comes out mirrored left to right: flipped, turned past 90°, or scaled negative.</summary>
    public bool DrawsMirroredX => FlipX ^ (TurnCosine < 0f) ^ (Transform.LossyScale.X < 0f);

    private float TurnCosine => TurnDegrees == 0f ? 1f : MathF.Cos(TurnDegrees * (MathF.PI / 180f));

    /// <summary>Material the sprite is drawn with; null draws it plain.</summary>
    public Material? Material { get; set; }

    /// <summary>Part of the sprite to draw, as fractions 0..1 (fill bars, atlas cells); empty = whole.</summary>
    public Rect Source { get; set; }

    public override Rect WorldBounds => BoundsOf(m_lastSize, m_pivot);

    protected internal override bool BoundsFollowPlacement => true;

    // The size last drawn or measured, which the bounds follow.
    private void SetLastSize(Vector2 size)
    {
        if (size != m_lastSize)
        {
            m_lastSize = size;
            ForgetBounds();
        }
    }

    /// <summary>World size the sprite has when drawn by <paramref name="graphics"/> (before the object's scale).</summary>
    public Vector2 WorldSize(IGraphicsDevice graphics, string sprite)
    {
        if (Size is Vector2 s)
        {
            return s;
        }
        Vector2 px = graphics.SpriteSize(sprite);
        return px == Vector2.Zero ? Vector2.One : px / m_pixelsPerUnit;
    }

    public override void Measure(IGraphicsDevice graphics)
    {
        if (string.IsNullOrEmpty(Sprite))
        {
            // Nothing to draw: no extent.
            SetLastSize(Vector2.Zero);
            return;
        }
        SetLastSize(graphics.HasSprite(Sprite) ? WorldSize(graphics, Sprite) : Size ?? Vector2.One);
    }

    protected internal override void Draw(RenderContext context)
    {
        if (string.IsNullOrEmpty(Sprite))
        {
            return;
        }
        string sprite = context.ResolveSprite(Sprite);
        Vector2 size = WorldSize(context.Graphics, sprite);
        SetLastSize(size);
        Vector2 scale = PlacedScale;
        float ppu = context.PixelsPerUnit;
        float w = MathF.Abs(size.X * scale.X * TurnCosine) * ppu, h = MathF.Abs(size.Y * scale.Y) * ppu;
        Vector2 at = context.ToScreen(PlacedPosition);
        // Screen y runs down, so the pivot's y is measured from the top on screen.
        var pivot = new Vector2(Pivot.X, 1f - Pivot.Y);
        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Sprite = sprite,
            Dest = new Rect(at.X - pivot.X * w, at.Y - pivot.Y * h, w, h),
            Pivot = pivot,
            Rotation = -PlacedRotation,
            Color = Color,
            FlipX = FlipX ^ (TurnCosine < 0f) ^ (scale.X < 0f),
            FlipY = FlipY ^ (scale.Y < 0f),
            Hsv = Material?.Hsv ?? new Vector3(0f, 1f, 1f),
            Source = Source,
        });
    }
}
