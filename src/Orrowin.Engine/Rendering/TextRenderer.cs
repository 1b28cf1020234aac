using System.Numerics;

namespace Orrowin.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Text placed in the world (labels over board objects); it scales with the camera zoom.</summary>
public class TextRenderer : Renderer
{
    // The text's box as it was last drawn, from the object's placement: the box moves with the object, so a text
    // moved while out of view is culled (or drawn) where it now stands, not where it was last drawn.
    private Rect m_extent;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 0.3f;

    /// <summary>Which part of the text sits at the object horizontally; vertically the text is centred.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>
    /// The widest the text may be drawn, in world units (0 = no limit): a longer text is drawn smaller until it fits,
    /// as a caption on a plate must in every language.
    /// </summary>
    public float MaxWidth { get; set; }

    /// <summary>A soft drop shadow under the text (null = none), offset by a tenth of the font size.</summary>
    public Color? ShadowColor { get; set; }

    public override Rect WorldBounds
    {
        get
        {
            if (m_extent.Width <= 0)
            {
                return BoundsOf(new Vector2(FontSize * Math.Max(1, Text.Length), FontSize), new Vector2(0.5f, 0.5f));
            }
            Vector3 p = PlacedPosition;
            return new Rect(p.X + m_extent.X, p.Y + m_extent.Y, m_extent.Width, m_extent.Height);
        }
    }

    protected internal override void Draw(RenderContext context)
    {
        if (string.IsNullOrEmpty(Text))
        {
            return;
        }
        float px = FontSize * MathF.Abs(PlacedScale.Y) * context.PixelsPerUnit;
        if (px < 1f)
        {
            return;
        }
        Vector2 size = context.Graphics.MeasureText(Text, px);
        float maxPx = MaxWidth * MathF.Abs(PlacedScale.X) * context.PixelsPerUnit;
        if (MaxWidth > 0f && size.X > maxPx)
        {
            px *= maxPx / size.X;
            size = context.Graphics.MeasureText(Text, px);
        }
        Vector2 at = context.ToScreen(PlacedPosition);
        float x = Alignment switch
        {
            TextAlignment.Left => at.X,
            TextAlignment.Right => at.X - size.X,
            _ => at.X - size.X * 0.5f,
        };
        var corner = new Vector2(x, at.Y - size.Y * 0.5f);
        float ppu = context.PixelsPerUnit;
        m_extent = new Rect((x - at.X) / ppu, -size.Y * 0.5f / ppu, size.X / ppu, size.Y / ppu);
        if (ShadowColor is Color shadow)
        {
            float off = MathF.Max(1f, px * 0.08f);
            context.List.Text(Text, corner + new Vector2(off, off), px, shadow);
        }
        context.List.Text(Text, corner, px, Color);
    }
}
