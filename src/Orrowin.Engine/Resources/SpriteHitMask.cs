using System.Globalization;

namespace Orrowin.Engine.Resources;

/// <summary>
/// Where a sprite is drawn, coarsely: a grid of <see cref="k_size"/> × <see cref="k_size"/> cells over the
/// sprite's rectangle, a cell set when any of its pixels is clearly opaque. The art build computes it from
/// the rendered sprite and stores it in the atlas index as hexadecimal text, one row of four digits per grid
/// row from the top, the leftmost cell in the highest bit. Pointer code asks it whether a point of the
/// sprite's rectangle lies on the drawing rather than on its transparent margin.
/// </summary>
public sealed class SpriteHitMask
{
    public const int k_size = 16;

    /// <summary>Alpha (0..255) from which a pixel counts as drawn: soft shadows and glows do not.</summary>
    public const byte k_opaqueAlpha = 100;

    private readonly ushort[] m_rows;

    private SpriteHitMask(ushort[] rows) => m_rows = rows;

    /// <summary>Builds a mask from a predicate over grid cells (x to the right, y down from the top row).</summary>
    public static SpriteHitMask FromCells(Func<int, int, bool> drawn)
    {
        var rows = new ushort[k_size];
        for (int y = 0; y < k_size; y++)
        {
            for (int x = 0; x < k_size; x++)
            {
                if (drawn(x, y))
                {
                    rows[y] |= (ushort)(1 << (k_size - 1 - x));
                }
            }
        }
        return new SpriteHitMask(rows);
    }

    /// <summary>The mask of the text form, or null when the text is not one (64 hexadecimal digits).</summary>
    public static SpriteHitMask? Parse(string? text)
    {
        if (text == null || text.Length != k_size * 4)
        {
            return null;
        }
        var rows = new ushort[k_size];
        for (int y = 0; y < k_size; y++)
        {
            if (!ushort.TryParse(text.AsSpan(y * 4, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out rows[y]))
            {
                return null;
            }
        }
        return new SpriteHitMask(rows);
    }

    public override string ToString() => string.Concat(m_rows.Select(r => r.ToString("x4", CultureInfo.InvariantCulture)));

    /// <summary>Whether anything is drawn at all.</summary>
    public bool IsEmpty => m_rows.All(r => r == 0);

    /// <summary>
    /// Whether the point at (<paramref name="u"/>, <paramref name="v"/>) of the sprite's rectangle is drawn:
    /// fractions from the bottom-left corner (v grows upward, as in the world). Outside the rectangle: false.
    /// </summary>
    public bool Covers(float u, float v)
    {
        if (!(u >= 0f && u <= 1f && v >= 0f && v <= 1f))
        {
            return false;
        }
        int x = Math.Min(k_size - 1, (int)(u * k_size));
        int y = Math.Min(k_size - 1, (int)((1f - v) * k_size));
        return (m_rows[y] & (1 << (k_size - 1 - x))) != 0;
    }
}
