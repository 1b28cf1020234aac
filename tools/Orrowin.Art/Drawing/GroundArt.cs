/*
 * Paints the isometric ground sprites: cell tops, the side faces below them, stone rims and fog
 * heaps. Tile, CellSide, Edge and Fog are independent generators that read their colours and
 * options from the DrawContext, and Diamond supplies the outline that Tile fills, clips to and
 * strokes. The geometry assumes cells twice as wide as high, seen from above with y growing
 * downwards. Details are scattered with the context's random generator, seeded by the sprite name,
 * so the number and order of rolls are part of the picture: a roll added early moves whatever is
 * rolled after it.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>Isometric ground: cell tops, cell sides, stone rims and fog pieces.</summary>
public static class GroundArt
{
    /// <summary>
    /// Points run clockwise from the top. The inset is doubled horizontally so that the edges of a
    /// 2:1 cell keep their slope: 128 by 64 with inset 0.8 has its top at (64, 0.8) and its right
    /// corner at (126.4, 32).
    /// </summary>
    private static SKPath Diamond(float w, float h, float inset = 0)
    {
        return Painter.Poly(new SKPoint(w / 2, inset), new SKPoint(w - inset * 2, h / 2), new SKPoint(w / 2, h - inset), new SKPoint(inset * 2, h / 2));
    }

    /// <summary>
    /// A cell top. Patterns: grass, sand, stone, dead. Dead land is drawn in a mid, slightly violet
    /// grey-brown so the HSV material's saturation and brightness read clearly at each death level;
    /// "tintS"/"tintV" bake a death level in for backends without the material.
    /// </summary>
    public static void Tile(DrawContext d)
    {
        var p = d.P;
        float w = d.W, h = d.H;
        var top = d.Color("top", "#7cc95a");
        string pattern = d.Text("pattern", "grass");
        // Serves as both fill shape and clip, so the details end exactly where the ground does.
        using var diamond = Diamond(w, h);

        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(w * 0.3f, 0), new SKPoint(w * 0.7f, h),
                [Painter.Lighten(top, 0.14f), top, Painter.Darken(top, 0.10f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            d.C.DrawPath(diamond, fill);
        }

        d.C.Save();
        // Details are rolled over the sprite's rectangle, whose corners lie outside the diamond;
        // the clip cuts off what falls there.
        d.C.ClipPath(diamond, SKClipOperation.Intersect, true);
        var dark = Painter.Darken(top, 0.28f);
        var light = Painter.Lighten(top, 0.28f);
        // There is no default arm, so an unknown pattern leaves the bare gradient with its rim.
        switch (pattern)
        {
            case "grass":
                // Each tuft takes three rolls and draws two blades from one root, leaning left and
                // right. Every third tuft is light.
                for (int i = 0; i < 26; i++)
                {
                    float x = d.Rand(0, w), y = d.Rand(0, h), s = d.Rand(3f, 6f);
                    var c = i % 3 == 0 ? light : dark;
                    p.Line(x, y, x - s * 0.5f, y - s, Painter.Alpha(c, 0.7f), 1.6f);
                    p.Line(x, y, x + s * 0.4f, y - s * 1.1f, Painter.Alpha(c, 0.7f), 1.6f);
                }
                // The flowers roll after the tufts, so switching them on leaves the tufts of the
                // same sprite where they were. The ranges keep them near the middle, clear of the
                // cut edges.
                if (d.Num("flowers", 0) > 0)
                {
                    for (int i = 0; i < 4; i++)
                    {
                        float x = d.Rand(w * 0.25f, w * 0.75f), y = d.Rand(h * 0.3f, h * 0.7f);
                        p.Dot(x, y, 2.2f, i % 2 == 0 ? new SKColor(255, 245, 200) : new SKColor(255, 170, 200));
                    }
                }
                break;
            case "sand":
                for (int i = 0; i < 40; i++)
                {
                    // One grain in four is light: 10 of the 40.
                    p.Dot(d.Rand(0, w), d.Rand(0, h), d.Rand(0.8f, 1.8f), Painter.Alpha(i % 4 == 0 ? light : dark, 0.55f));
                }
                for (int i = 0; i < 3; i++)
                {
                    // y is rolled before x here; swapping the two declarations would move the
                    // ripples.
                    float y = d.Rand(h * 0.3f, h * 0.7f), x = d.Rand(w * 0.2f, w * 0.6f);
                    using var ripple = new SKPath();
                    ripple.MoveTo(x, y);
                    ripple.QuadTo(x + 12, y - 4, x + 24, y);
                    p.Stroke(ripple, Painter.Alpha(dark, 0.35f), 1.4f);
                }
                break;
            case "stone":
                for (int i = 0; i < 7; i++)
                {
                    float x = d.Rand(w * 0.15f, w * 0.85f), y = d.Rand(h * 0.2f, h * 0.8f);
                    // Blob also receives d.Rng, so changing its arguments or its place can shift
                    // the cobbles that follow. Later cobbles overlap earlier ones.
                    using var cobble = Painter.Blob(x, y, d.Rand(9, 14), d.Rand(5, 7), 4, 0.15f, d.Rng);
                    p.Shape(cobble, Painter.Mix(top, i % 2 == 0 ? SKColors.White : SKColors.Black, 0.08f), 0.6f, 1.4f);
                }
                break;
            case "dead":
                for (int i = 0; i < 5; i++)
                {
                    float x = d.Rand(w * 0.2f, w * 0.8f), y = d.Rand(h * 0.25f, h * 0.75f);
                    using var crack = new SKPath();
                    crack.MoveTo(x, y);
                    for (int k = 0; k < 4; k++)
                    {
                        // A random walk of four steps. The vertical range is half the horizontal
                        // one, which flattens the crack to match the 2:1 ground.
                        x += d.Rand(-10, 10);
                        y += d.Rand(-5, 5);
                        crack.LineTo(x, y);
                    }
                    p.Stroke(crack, Painter.Alpha(Painter.Darken(top, 0.5f), 0.75f), 1.6f);
                }
                for (int i = 0; i < 14; i++)
                {
                    p.Dot(d.Rand(0, w), d.Rand(0, h), d.Rand(0.8f, 1.6f), Painter.Alpha(light, 0.4f));
                }
                // A few withered sprigs so dead land reads as dead, not just dark.
                for (int i = 0; i < 3; i++)
                {
                    // Only the root is random; the stalk, its bent tip and the side twig use fixed
                    // offsets, so the three sprigs share one shape.
                    float x = d.Rand(w * 0.25f, w * 0.75f), y = d.Rand(h * 0.35f, h * 0.7f);
                    p.Line(x, y, x - 3, y - 7, Painter.Darken(top, 0.45f), 1.5f);
                    p.Line(x - 3, y - 7, x - 6, y - 9, Painter.Darken(top, 0.45f), 1.2f);
                    p.Line(x - 2, y - 5, x + 2, y - 9, Painter.Darken(top, 0.45f), 1.2f);
                }
                break;
        }
        // Ends the clip before the rim is drawn; without this the rim and anything painted later
        // on this canvas state would still be cut to the diamond.
        d.C.Restore();

        // A soft rim makes the cells of the board readable without a hard grid.
        using var rim = Diamond(w, h, 0.8f);
        // On a 2:1 cell an inset of 0.8 moves the edge inwards by about 0.72, just over half the
        // stroke width of 1.4, so the rim stays within the cell.
        p.Stroke(rim, Painter.Alpha(Painter.Darken(top, 0.45f), 0.35f), 1.4f);
    }

    /// <summary>The two visible side faces under a cell at the board's edge.</summary>
    public static void CellSide(DrawContext d)
    {
        var p = d.P;
        // The sprite's height covers the cell top plus the wall, so it must exceed tileHeight.
        // With a height of 112 and the default 64, the wall is 48 deep.
        float w = d.W, top = d.Num("tileHeight", 64), depth = d.H - top;
        var side = d.Color("side", "#9a6a44");
        var lip = d.Color("lip", "#6fbf4e");
        float mid = top / 2;
        // Both faces hang from the diamond's lower edges and meet at w / 2. The area above those
        // edges is left unpainted, for the cell top to fill.
        using var left = Painter.Poly(new SKPoint(0, mid), new SKPoint(w / 2, top), new SKPoint(w / 2, top + depth), new SKPoint(0, mid + depth));
        using var right = Painter.Poly(new SKPoint(w / 2, top), new SKPoint(w, mid), new SKPoint(w, mid + depth), new SKPoint(w / 2, top + depth));
        // Left lighter and right darker, so the light seems to come from the left.
        p.Shape(left, Painter.Lighten(side, 0.06f), 0, 1.6f);
        p.Shape(right, Painter.Darken(side, 0.16f), 0, 1.6f);
        // Rock strata and pebbles.
        for (int i = 0; i < 6; i++)
        {
            // t is the position along the face and y the depth below its upper edge, kept between
            // 0.35 and 0.85 so that pebble centres stay off the borders.
            float t = d.Rand(0.1f, 0.9f), y = d.Rand(0.35f, 0.85f) * depth;
            bool onLeft = i % 2 == 0;
            float x = onLeft ? t * w / 2 : w / 2 + t * w / 2;
            // Follows the slanted upper edge. With t = 0.5 and a tile height of 64, it is 48 on
            // either face.
            float baseY = onLeft ? mid + t * mid : top - t * mid;
            using var stone = Painter.Blob(x, baseY + y, d.Rand(5, 9), d.Rand(3, 5), 4, 0.2f, d.Rng);
            p.Shape(stone, Painter.Darken(side, onLeft ? 0.08f : 0.25f), 0, 1.1f);
        }
        // A lipDepth of zero or less leaves the overhang out. It is painted last so that it covers
        // the top of the faces.
        if (d.Num("lipDepth", 7) > 0)
        {
            float ld = d.Num("lipDepth", 7);
            using var lipPath = new SKPath();
            lipPath.MoveTo(0, mid);
            lipPath.LineTo(w / 2, top);
            lipPath.LineTo(w, mid);
            // Returns from right to left along the lower border, so that Close joins the start
            // without crossing. Even points hang 2.5 lower and odd ones 1 higher: 9.5 and 6 with
            // the default depth of 7.
            for (int i = 8; i >= 0; i--)
            {
                float x = w * i / 8f;
                // The same edge again: down to the middle corner, then up. At i = 4, x is w / 2
                // and y equals top.
                float y = x <= w / 2 ? mid + x / (w / 2) * mid : top - (x - w / 2) / (w / 2) * mid;
                lipPath.LineTo(x, y + ld + (i % 2 == 0 ? 2.5f : -1f));
            }
            lipPath.Close();
            p.Shape(lipPath, lip, 0.3f, 1.4f);
        }
    }

    /// <summary>A rim of stones along one edge of a cell ("NE", "NW", "SE", "SW").</summary>
    public static void Edge(DrawContext d)
    {
        float w = d.W, h = d.H;
        var c = d.Color("stone", "#a8a4a0");
        (SKPoint a, SKPoint b) = d.Text("side", "SE") switch
        {
            "NE" => (new SKPoint(w / 2, 0), new SKPoint(w, h / 2)),
            "NW" => (new SKPoint(0, h / 2), new SKPoint(w / 2, 0)),
            "SW" => (new SKPoint(0, h / 2), new SKPoint(w / 2, h)),
            _ => (new SKPoint(w / 2, h), new SKPoint(w, h / 2)),
        };
        // The four sides run from left to right, and an unrecognised side is treated as "SE".
        // Seven stones follow, each painted over the one to its left where they meet.
        for (int i = 0; i <= 6; i++)
        {
            // Runs from 0.067 to 0.867, so the row stops a little short of the right end.
            float t = (i + 0.5f) / 7.5f;
            float x = a.X + (b.X - a.X) * t, y = a.Y + (b.Y - a.Y) * t;
            using var s = Painter.Blob(x, y - 3, d.Rand(7, 9), d.Rand(5, 6.5f), 4, 0.15f, d.Rng);
            d.P.Shape(s, Painter.Mix(c, i % 2 == 0 ? SKColors.White : SKColors.Black, 0.06f), 0.7f, 1.6f);
        }
    }

    /// <summary>A fog piece: a heap of soft clouds over one cell. Kinds: plain, gold, purple, dungeon, hidden.</summary>
    public static void Fog(DrawContext d)
    {
        var p = d.P;
        float w = d.W, h = d.H;
        var c = d.Color("color", "#eef3fb");
        var shade = d.Color("shade", "#b9c6dc");
        string kind = d.Text("kind", "plain");
        // The heap's ground line, 32 above the bottom of the sprite; the heights below are
        // measured from it.
        float baseY = h - 32;
        p.Shadow(w / 2, baseY + 4, w * 0.42f, 16, 0.7f);
        var puffs = new List<(float x, float y, float r)>();
        for (int i = 0; i < 9; i++)
        {
            // t goes from 0 to 1 across the heap, and the sine lifts and enlarges the middle:
            // before jitter the ends lie 10 above the ground line with radius 16, the centre 36
            // above with radius 28.
            float t = i / 8f;
            float x = w * (0.22f + 0.56f * t) + d.Rand(-4, 4);
            float y = baseY - 10 - MathF.Sin(t * MathF.PI) * 26 + d.Rand(-5, 5);
            float r = 16 + MathF.Sin(t * MathF.PI) * 12 + d.Rand(-2, 2);
            puffs.Add((x, y, r));
        }
        // A fixed tenth puff crowns the heap, so its top does not depend on the rolls alone.
        puffs.Add((w * 0.5f, baseY - 48, 22));
        using var cloud = new SKPath();
        foreach (var (x, y, r) in puffs)
        {
            cloud.AddCircle(x, y, r);
        }
        // Merges the overlapping circles into one outline; stroking them unmerged would draw arcs
        // through the inside of the cloud. If Simplify yields null, a copy of the raw circles
        // stands in so that drawing can go on.
        using var merged = cloud.Simplify() ?? new SKPath(cloud);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The gradient spans the real bounds because jitter changes the heap's height from
            // sprite to sprite.
            var b = merged.Bounds;
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [Painter.Lighten(c, 0.4f), c, shade], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            d.C.DrawPath(merged, fill);
        }
        // Inner curls give the puffs volume.
        foreach (var (x, y, r) in puffs.Take(6))
        {
            using var curl = new SKPath();
            // Angles run clockwise from the right, so 200 to 300 degrees is the upper left of a
            // puff. Taking the first six of the list leaves the right side and the crown without
            // curls.
            curl.AddArc(new SKRect(x - r * 0.6f, y - r * 0.6f, x + r * 0.6f, y + r * 0.6f), 200, 100);
            p.Stroke(curl, Painter.Alpha(SKColors.White, 0.7f), 2f);
        }
        p.Stroke(merged, Painter.Darken(shade, 0.45f), 2.6f);
        // These extras come after the heap, so their rolls do not disturb the puffs. "plain"
        // matches no case and adds nothing.
        switch (kind)
        {
            case "gold":
                for (int i = 0; i < 4; i++)
                {
                    p.Sparkle(d.Rand(w * 0.2f, w * 0.8f), d.Rand(baseY - 60, baseY - 10), d.Rand(5, 8), new SKColor(255, 220, 90));
                }
                break;
            case "purple":
                for (int i = 0; i < 3; i++)
                {
                    p.Sparkle(d.Rand(w * 0.2f, w * 0.8f), d.Rand(baseY - 60, baseY - 10), d.Rand(5, 8), new SKColor(220, 150, 255));
                }
                break;
            case "dungeon":
            case "hidden":
                // Both kinds get the swirl; "hidden" then adds its mark on top.
                using (var swirl = new SKPath())
                {
                    float cx = w / 2, cy = baseY - 26;
                    swirl.MoveTo(cx, cy);
                    for (int i = 1; i < 40; i++)
                    {
                        // A spiral of 39 steps: the last has an angle of 13.65, a little over two
                        // turns, and a radius of about 21. The factor 0.6 on y flattens it.
                        float a = i * 0.35f, r = i * 0.55f;
                        swirl.LineTo(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r * 0.6f);
                    }
                    p.Stroke(swirl, Painter.Alpha(Painter.Darken(shade, 0.3f), 0.7f), 2.2f);
                }
                if (kind == "hidden")
                {
                    float qx = w / 2, qy = baseY - 58;
                    using var hook = new SKPath();
                    // Sweeps 250 degrees from the left over the top to the lower right; the line
                    // down and the dot below complete a question mark.
                    hook.AddArc(new SKRect(qx - 8, qy, qx + 8, qy + 14), 180, 250);
                    hook.LineTo(qx, qy + 20);
                    p.Stroke(hook, Painter.Alpha(SKColors.White, 0.95f), 4.5f);
                    p.Dot(qx, qy + 28, 2.8f, Painter.Alpha(SKColors.White, 0.95f));
                }
                break;
        }
    }
}
