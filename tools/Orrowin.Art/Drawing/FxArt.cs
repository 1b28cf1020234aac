/*
 * Draws effect sprites: loot bubbles, life wisps, board highlights, pointers, shadows and
 * sparkles. Each public method is a generator taking a DrawContext and painting one picture
 * through its Painter or straight onto its canvas. Most shapes are sized from the sprite's width
 * and height and centred in it, whereas Highlight works from a fixed cell size and so depends on
 * the recipe being large enough. Soft fills and glows come first and crisp outlines later, so that
 * the outlines stay visible.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>Loot orbs, life particles, cell highlights, arrows, shadows and sparkles.</summary>
public static class FxArt
{
    /// <summary>A glassy bubble holding loot; colour by tier, richer swirls on higher tiers.</summary>
    public static void Orb(DrawContext d)
    {
        var p = d.P;
        // The radius is 0.3 to 0.38 of the shorter side; the centre sits 4 pixels high to leave
        // room for the shadow below.
        float cx = d.W / 2, cy = d.H / 2 - 4, r = Math.Min(d.W, d.H) * (0.3f + 0.08f * d.G);
        var c = d.Color("orb", "#7fd7ff");
        string[] tierColours = ["#7fd7ff", "#8be28b", "#ffd54f", "#ff9f5a", "#d68bff", "#ff6fa8"];
        // An "orb" entry in the recipe wins. Otherwise the tier picks from the list, and the clamp
        // gives tier 7 and above the sixth colour.
        if (d.Params.Element("orb") == null)
        {
            c = SKColor.Parse(tierColours[Math.Clamp(d.Tier - 1, 0, tierColours.Length - 1)]);
        }
        p.Shadow(cx, d.H - 10, r * 0.8f, 6, 0.6f);
        p.Glow(cx, cy, r * 1.6f, c, 0.6f + 0.4f * d.G);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The gradient starts up and left of the centre, which makes the bubble look lit from
            // there; the alpha values keep it partly see-through.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.4f,
                [Painter.Alpha(Painter.Lighten(c, 0.8f), 0.95f), Painter.Alpha(c, 0.8f), Painter.Alpha(Painter.Darken(c, 0.35f), 0.9f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            d.C.DrawCircle(cx, cy, r, fill);
        }
        // Integer division: tier 1 gives one swirl, tiers 2 and 3 two, tiers 4 and 5 three. Each
        // is 0.15 * r wider than the last and turned 70 degrees further.
        int swirls = 1 + d.Tier / 2;
        for (int i = 0; i < swirls; i++)
        {
            using var arc = new SKPath();
            float rr = r * (0.45f + 0.15f * i);
            arc.AddArc(new SKRect(cx - rr, cy - rr, cx + rr, cy + rr), 30 + i * 70, 120);
            p.Stroke(arc, Painter.Alpha(SKColors.White, 0.55f), 2.2f);
        }
        using var shine = Painter.Oval(cx - r * 0.35f, cy - r * 0.45f, r * 0.28f, r * 0.16f);
        p.Flat(shine, Painter.Alpha(SKColors.White, 0.85f));
        using var ring = Painter.Circle(cx, cy, r);
        p.Stroke(ring, Painter.Darken(c, 0.55f), Painter.Outline);
        d.TierSparkles(cx, cy, r * 1.15f, Painter.Lighten(c, 0.6f), 0.4f);
    }

    /// <summary>A glowing green wisp of life that flies to dead land.</summary>
    public static void LifeParticle(DrawContext d)
    {
        var p = d.P;
        float cx = d.W / 2, cy = d.H / 2;
        var c = d.Color("life", "#7dff8a");
        float r = Math.Min(d.W, d.H) * (0.16f + 0.1f * d.G);
        p.Glow(cx, cy, r * 2.6f, c, 0.9f);
        using var leaf = new SKPath();
        leaf.MoveTo(cx, cy - r * 1.3f);
        // A quadratic curve passes halfway to its control point, so the leaf reaches about 0.6 * r
        // to either side, not 1.2 * r.
        leaf.QuadTo(cx + r * 1.2f, cy, cx, cy + r * 1.1f);
        leaf.QuadTo(cx - r * 1.2f, cy, cx, cy - r * 1.3f);
        leaf.Close();
        p.Shape(leaf, c, 1, 2.2f);
        p.Line(cx, cy - r * 0.9f, cx, cy + r * 0.8f, Painter.Darken(c, 0.4f), 1.6f);
        // Starting at growth 0 gives sparkles to the first tier too: two there, rising to eight at
        // full growth.
        d.TierSparkles(cx, cy, r * 1.8f, Painter.Lighten(c, 0.6f), 0.0f);
    }

    /// <summary>An isometric area of cells outlined and softly filled: a drop target or a selection.</summary>
    public static void Highlight(DrawContext d)
    {
        var p = d.P;
        // The cast drops fractions, so 1.5 counts as one cell.
        int cw = (int)d.Num("cellsW", 1), ch = (int)d.Num("cellsH", 1);
        var c = d.Color("color", "#4fc3f7");
        // The margin leaves room for the blurred outline, which spreads beyond the area. The
        // sprite must hold (cw + ch) * 64 + 16 by (cw + ch) * 32 + 16 pixels: 208 by 112 for 2 by
        // 1 cells.
        float ox = 8, oy = 8;
        float hw = 64, hh = 32;
        // The area's four corners in the board's isometric projection.
        var top = new SKPoint(ox + ch * hw, oy);
        // For 2 by 1 cells the corners are top (72, 8), right (200, 72), bottom (136, 104) and
        // left (8, 40).
        var right = new SKPoint(ox + (cw + ch) * hw, oy + cw * hh);
        var bottom = new SKPoint(ox + cw * hw, oy + (cw + ch) * hh);
        var left = new SKPoint(ox, oy + ch * hh);
        // "circle": the ring of a loose object that is not bound to cells, lying inside the area.
        using var area = d.Text("shape", "cells") == "circle"
            ? Painter.Oval((left.X + right.X) / 2, (top.Y + bottom.Y) / 2, (right.X - left.X) * 0.4f, (bottom.Y - top.Y) * 0.4f)
            : Painter.Poly(top, right, bottom, left);
        p.Flat(area, Painter.Alpha(c, 0.28f));
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = Painter.Alpha(c, 0.45f), StrokeJoin = SKStrokeJoin.Round };
        // Softens only the wide stroke; the thin line drawn afterwards stays sharp on top of it.
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        d.C.DrawPath(area, glow);
        p.Stroke(area, Painter.Lighten(c, 0.35f), 3.2f);
    }

    /// <summary>A bouncy pointing arrow; style "down" or "tap" (with a ring), "double" (two rings).</summary>
    public static void Arrow(DrawContext d)
    {
        var p = d.P;
        var c = d.Color("color", "#6ddc5a");
        float cx = d.W / 2, w = d.W * 0.5f, h = d.H * 0.62f;
        string style = d.Text("style", "down");
        // Anything but "down" gets a ring, including an unknown style; only "double" adds the
        // second, wider and fainter one.
        if (style != "down")
        {
            int rings = style == "double" ? 2 : 1;
            for (int i = 0; i < rings; i++)
            {
                using var ring = Painter.Oval(cx, d.H - 14, 20 + i * 10, 8 + i * 4);
                p.Stroke(ring, Painter.Alpha(Painter.Lighten(c, 0.4f), 0.9f - 0.3f * i), 3);
            }
        }
        float top = 6, tipY = top + h;
        // Seven points clockwise from the shaft's top left. With a sprite 100 wide, w is 50, so
        // the shaft is 22 wide and the head 50.
        using var arrow = Painter.Poly(
            new SKPoint(cx - w * 0.22f, top), new SKPoint(cx + w * 0.22f, top), new SKPoint(cx + w * 0.22f, top + h * 0.48f),
            new SKPoint(cx + w * 0.5f, top + h * 0.48f), new SKPoint(cx, tipY), new SKPoint(cx - w * 0.5f, top + h * 0.48f),
            new SKPoint(cx - w * 0.22f, top + h * 0.48f));
        p.Shape(arrow, c);
    }

    /// <summary>
    /// Sized from the sprite alone, so the tier makes no difference.
    /// </summary>
    public static void Shadow(DrawContext d) => d.P.Shadow(d.W / 2, d.H / 2, d.W * 0.4f, d.H * 0.32f, 1.1f);

    public static void SparkleFx(DrawContext d) => d.P.Sparkle(d.W / 2, d.H / 2, Math.Min(d.W, d.H) * 0.4f, d.Color("color", "#fff6b0"));
}
