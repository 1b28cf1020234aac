/*
 * Paints the creature sprites and the portal gate as layered vector shapes. Each public method is
 * a generator that takes a DrawContext, reads its colours from the recipe with a fallback, and
 * derives one scale from the growth G, so a chain's later tiers come out larger. Positions are
 * offsets from d.Foot, the ground point, with y growing downwards. Layers go from back to front,
 * and moving a call changes what hides what. Random values come from the context's generator,
 * seeded by the sprite name, so adding or reordering rolls changes the finished picture.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>Dragons, enemies and the enemies' gates.</summary>
public static class CreatureArt
{
    public static void Dragon(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var body = d.Color("body", "#6cc644");
        var belly = d.Color("belly", "#f6e7a8");
        var wing = d.Color("wing", "#ffb347");
        var horn = d.Color("horn", "#fff1d0");
        // Runs from 0.6 at the first tier to 1 at the last; nearly all offsets below are
        // multiplied by it to keep the proportions.
        float s = 0.6f + 0.4f * d.G;
        // The body centre hangs 26 units above the foot point, so the torso, with radius 22, ends
        // 4 units above ground and the feet fill the gap.
        float bx = f.X, by = f.Y - 26 * s;
        p.Shadow(f.X, f.Y, 36 * s, 9 * s);
        // Painted before the body so that the halo stays behind it; below growth 0.8 TierGlow
        // returns without drawing.
        d.TierGlow(bx, by - 10 * s, 60 * s, Painter.Lighten(body, 0.4f), 0.8f);

        // Tail curling behind, wings behind the body.
        using var tail = new SKPath();
        tail.MoveTo(bx + 14 * s, by + 10 * s);
        tail.CubicTo(bx + 46 * s, by + 20 * s, bx + 52 * s, by - 8 * s, bx + 40 * s, by - 18 * s);
        tail.CubicTo(bx + 44 * s, by - 2 * s, bx + 36 * s, by + 8 * s, bx + 10 * s, by + 2 * s);
        tail.Close();
        p.Shape(tail, Painter.Darken(body, 0.05f), 0.4f);
        using var tip = Painter.Poly(new SKPoint(bx + 38 * s, by - 14 * s), new SKPoint(bx + 48 * s, by - 30 * s), new SKPoint(bx + 46 * s, by - 12 * s));
        p.Shape(tip, wing, 0.3f, 2);

        // Wings grow faster than the body: s * ws goes from 0.42 to 1.2 while s goes from 0.6 to
        // 1.
        float ws = 0.7f + 0.5f * d.G;
        // side is -1 for the left and 1 for the right, which mirrors one set of offsets.
        foreach (int side in new[] { -1, 1 })
        {
            using var w = new SKPath();
            float wx = bx + side * 10 * s, wy = by - 14 * s;
            w.MoveTo(wx, wy);
            w.CubicTo(wx + side * 20 * s * ws, wy - 36 * s * ws, wx + side * 40 * s * ws, wy - 30 * s * ws, wx + side * 44 * s * ws, wy - 12 * s * ws);
            w.QuadTo(wx + side * 34 * s * ws, wy - 10 * s * ws, wx + side * 30 * s * ws, wy);
            // The last point drops by 8 * s without ws, so the wing's root keeps its depth in
            // proportion to the body while the span widens.
            w.QuadTo(wx + side * 20 * s * ws, wy - 4 * s * ws, wx + side * 14 * s * ws, wy + 8 * s);
            w.Close();
            p.Shape(w, wing, 0.6f);
        }

        using var torso = Painter.Oval(bx, by, 24 * s, 22 * s);
        p.Shape(torso, body);
        using var tummy = Painter.Oval(bx, by + 5 * s, 14 * s, 14 * s);
        p.Shape(tummy, belly, 0.6f, 2);
        foreach (int side in new[] { -1, 1 })
        {
            using var foot = Painter.Oval(bx + side * 13 * s, f.Y - 4 * s, 9 * s, 5 * s);
            p.Shape(foot, Painter.Darken(body, 0.1f), 0.3f, 2.2f);
        }

        // A big head with big eyes: friendly at a glance.
        float hx = bx - 4 * s, hy = by - 30 * s, hr = 21 * s;
        // Horns appear from growth 0.34 and lengthen with it. They come before the head, whose
        // oval hides their lower corners.
        if (d.G >= 0.34f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                using var hornPath = Painter.Poly(new SKPoint(hx + side * 8 * s, hy - hr * 0.7f), new SKPoint(hx + side * 16 * s, hy - hr * (1.35f + 0.35f * d.G)), new SKPoint(hx + side * 15 * s, hy - hr * 0.55f));
                p.Shape(hornPath, horn, 0.5f, 2.2f);
            }
        }
        using var head = Painter.Oval(hx, hy, hr, hr * 0.92f);
        p.Shape(head, body);
        using var snout = Painter.Oval(hx - 4 * s, hy + 8 * s, 12 * s, 8 * s);
        p.Shape(snout, Painter.Lighten(body, 0.15f), 0.5f, 2);
        // The nostrils sit 4 * s either side of the snout's centre, which is itself left of the
        // head's centre, turning the face left. The added 0.4 keeps them from shrinking fully with
        // the scale.
        p.Dot(hx - 8 * s, hy + 7 * s, 1.6f * s + 0.4f, Painter.Darken(body, 0.7f));
        p.Dot(hx + 0 * s, hy + 7 * s, 1.6f * s + 0.4f, Painter.Darken(body, 0.7f));
        foreach (int side in new[] { -1, 1 })
        {
            float ex = hx + side * 8 * s, ey = hy - 4 * s;
            // White, pupil, then glint: each dot covers part of the one before, so the order
            // matters.
            p.Dot(ex, ey, 6 * s, SKColors.White);
            p.Dot(ex + 1, ey + 1, 3.6f * s, new SKColor(40, 30, 60));
            p.Dot(ex - 0.6f * s, ey - 1.4f * s, 1.5f * s, SKColors.White);
        }
        if (d.G >= 0.67f)
        {
            // Back spikes for grown dragons.
            for (int i = 0; i < 3; i++)
            {
                // Steps down the back towards the tail: offsets (8, -18), (15, -13) and (22, -8)
                // times s.
                float sx = bx + (8 + i * 7) * s, sy = by - (18 - i * 5) * s;
                using var spike = Painter.Poly(new SKPoint(sx - 4 * s, sy + 2 * s), new SKPoint(sx + 2 * s, sy - 9 * s), new SKPoint(sx + 5 * s, sy + 3 * s));
                p.Shape(spike, wing, 0, 1.8f);
            }
        }
        // Starts at growth 0.85, where TierSparkles works out 2 + (int)(0.15 * 6) = 2 sparkles
        // even at full growth.
        d.TierSparkles(bx, by - 14 * s, 50 * s, Painter.Lighten(body, 0.5f), 0.85f);
    }

    public static void Enemy(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var body = d.Color("body", "#5a3d7a");
        var eye = d.Color("eye", "#ff4d4d");
        // Scale from 0.62 to 1, as in Dragon but starting slightly larger.
        float s = 0.62f + 0.38f * d.G;
        float cy = f.Y - 30 * s;
        p.Shadow(f.X, f.Y, 36 * s, 9 * s);
        p.Glow(f.X, cy, 56 * s, d.Color("aura", "#a040ff"), 0.35f + 0.4f * d.G);
        // The only use of random values in this method. The seed is the sprite name, so tiers with
        // different names can get different outlines while each stays the same between builds.
        using var blob = Painter.Blob(f.X, cy, 30 * s, 28 * s, 7, 0.22f, d.Rng);
        p.Shape(blob, body, 0.6f);
        // Horns, more menacing on higher tiers.
        foreach (int side in new[] { -1, 1 })
        {
            // Horn length grows twice over, through G and through s: from about 8.7 at the first
            // tier to 28 at the last.
            float hl = (14 + 14 * d.G) * s;
            using var horn = Painter.Poly(new SKPoint(f.X + side * 10 * s, cy - 22 * s), new SKPoint(f.X + side * (22 + 6 * d.G) * s, cy - 22 * s - hl), new SKPoint(f.X + side * 22 * s, cy - 16 * s));
            p.Shape(horn, d.Color("horn", "#e9e2f5"), 0.4f, 2.2f);
        }
        foreach (int side in new[] { -1, 1 })
        {
            float ex = f.X + side * 10 * s, ey = cy - 4 * s;
            p.Glow(ex, ey, 10 * s, eye, 0.9f);
            // Multiplying by side mirrors the slant: the inner corner of either eye lies 4 * s
            // higher than the outer one.
            using var e = Painter.Poly(new SKPoint(ex - 7 * s, ey - side * 2 * s), new SKPoint(ex + 7 * s, ey + side * 2 * s), new SKPoint(ex, ey + 5 * s));
            p.Shape(e, eye, 0, 1.5f);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(f.X - 12 * s, cy + 12 * s);
        // Six steps of 4 * s lead from -12 * s to +12 * s, alternating between 16 and 12 in
        // height; the even last step ends level with the start.
        for (int i = 1; i <= 6; i++)
        {
            mouth.LineTo(f.X - 12 * s + i * 4 * s, cy + (i % 2 == 0 ? 12 : 16) * s);
        }
        p.Stroke(mouth, Painter.Lighten(body, 0.7f), 2.4f);
    }

    public static void Gate(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var stone = d.Color("stone", "#4b4257");
        var portal = d.Color("portal", "#b040ff");
        float s = 0.7f + 0.3f * d.G;
        // The gate measures 49 by 56 at the first tier and 70 by 80 at the last.
        float w = 70 * s, h = 80 * s;
        p.Shadow(f.X, f.Y, w * 0.65f, 10 * s);
        using var arch = new SKPath();
        arch.MoveTo(f.X - w / 2, f.Y);
        arch.LineTo(f.X - w / 2, f.Y - h * 0.6f);
        // The oval's centre lies at 0.6 * h, exactly where the side line ended, so the half turn
        // from 180 degrees continues the wall without a kink. Change both heights together.
        arch.ArcTo(new SKRect(f.X - w / 2, f.Y - h, f.X + w / 2, f.Y - h * 0.2f), 180, 180, false);
        arch.LineTo(f.X + w / 2, f.Y);
        arch.Close();
        p.Shape(arch, stone);
        using var inner = new SKPath();
        float iw = w * 0.62f;
        inner.MoveTo(f.X - iw / 2, f.Y);
        inner.LineTo(f.X - iw / 2, f.Y - h * 0.55f);
        // Here the oval's centre is at 0.555 * h and the line stops at 0.55 * h; with false as
        // last argument, ArcTo bridges the small gap with a line instead of starting a new
        // contour.
        inner.ArcTo(new SKRect(f.X - iw / 2, f.Y - h * 0.86f, f.X + iw / 2, f.Y - h * 0.25f), 180, 180, false);
        inner.LineTo(f.X + iw / 2, f.Y);
        inner.Close();
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // Filled directly on the canvas because the portal needs its own radial gradient,
            // light in the middle and dark at the rim. The stroke that follows covers the fill's
            // edge.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(f.X, f.Y - h * 0.45f), iw * 0.7f,
                [Painter.Lighten(portal, 0.5f), portal, Painter.Darken(portal, 0.5f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            d.C.DrawPath(inner, fill);
        }
        p.Stroke(inner, Painter.Darken(stone, 0.5f), 2.4f);
        p.Glow(f.X, f.Y - h * 0.45f, iw, portal, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            // The ranges keep the sparkle centres inside the opening: at most 0.3 * iw sideways,
            // where the half width is 0.5 * iw, and 0.2 to 0.7 of h above ground.
            p.Sparkle(f.X + d.Rand(-iw * 0.3f, iw * 0.3f), f.Y - d.Rand(h * 0.2f, h * 0.7f), 4, Painter.Lighten(portal, 0.6f));
        }
    }
}
