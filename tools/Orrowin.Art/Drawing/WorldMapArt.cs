/*
 * Draws the pictures of a world map, from ground tiles to markers and buildings. The public
 * methods stand alone: each takes a DrawContext, reads its options from it by name with a fallback
 * value, sizes its shapes from the context's width and height, and paints at once. Coast computes
 * its ground pixel by pixel, with Smooth easing the steps between colours, and then scatters small
 * marks over it; the others stack vector shapes from back to front, starting with a shadow. The
 * class has no fields, so nothing carries over from one call to the next. Within a method the
 * drawing order is part of the picture, because later shapes cover earlier ones.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>
/// The world map: coast tiles of land and water that join seamlessly, its scenery, stepping stones for the
/// paths, the level markers in their states, the camp's gate and the enemy towers standing and fallen.
/// </summary>
public static class WorldMapArt
{
    /// <summary>
    /// A coast tile of the world map's ground. Tiles stand on the corners of the map's land grid: each one
    /// covers the quarters of four cells, and its mask tells which of them are land (1 top left, 2 top right,
    /// 4 bottom right, 8 bottom left). The land's share is blended between the corners and roughened by waves
    /// that repeat with the tile, so a coast crosses a tile edge where its neighbour's coast does and any
    /// two tiles join without a seam. Deep water, shallow water, foam, sand and grass follow the share.
    /// </summary>
    public static void Coast(DrawContext d)
    {
        // Without a "mask" option the tier number serves as the mask. Only the lowest four bits
        // are read: 3 means land along the top and water along the bottom, 15 all land, 0 all
        // water.
        int mask = (int)d.Num("mask", d.Tier);
        float tl = (mask & 1) != 0 ? 1f : 0f, tr = (mask & 2) != 0 ? 1f : 0f, br = (mask & 4) != 0 ? 1f : 0f, bl = (mask & 8) != 0 ? 1f : 0f;
        var deep = d.Color("deep", "#3f8fd0");
        var shallow = d.Color("shallow", "#6cc8e0");
        var foam = d.Color("foam", "#effaff");
        var sand = d.Color("sand", "#f0d9a0");
        var grass = d.Color("grass", "#7cc65a");
        var lip = Painter.Darken(grass, 0.18f);
        int w = (int)d.W, h = (int)d.H;
        using var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        const float tau = MathF.PI * 2f;
        for (int y = 0; y < h; y++)
        {
            // Sampling at pixel centres puts the first and last rows half a pixel inside the tile,
            // so the step across a join is one whole pixel, as it is inside the tile.
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                // Bilinear blend of the four corners. On an edge the two far corners drop out, so
                // both tiles sharing that edge compute the same share there. With mask 3 the share
                // is 1 - v: land at the top, 0.5 halfway down, water at the bottom.
                float share = tl * (1 - u) * (1 - v) + tr * u * (1 - v) + br * u * v + bl * (1 - u) * v;
                // Waves of whole periods per tile: the same value on both sides of every edge.
                float rough = 0.05f * MathF.Sin(tau * (u + v) + 0.7f) + 0.03f * MathF.Sin(tau * (2 * u - v) + 2.1f) + 0.012f * MathF.Sin(tau * (3 * u + 2 * v));
                // The factor 4 * share * (1 - share) is 1 at a share of 0.5 and 0 at 0 and 1, so
                // waves bend the coast but never put sand into open water or pools into full land.
                // The three waves add up to at most 0.092, which keeps f between 0.408 and 0.592
                // where the share is 0.5.
                float f = share + rough * 4f * share * (1f - share);
                // A mottling between 0 and 1 for deep water and grass. Its multipliers of u and v
                // must stay whole numbers, or the pattern would break at the tile edges.
                float texture = 0.5f + 0.5f * MathF.Sin(tau * (3 * u + 2 * v) + 1.3f) * MathF.Sin(tau * (2 * u - 3 * v) + 0.4f);
                SKColor c;
                if (f < 0.3f)
                {
                    // Pure deep colour up to 0.12, then easing to 0.8 of the way to shallow at
                    // 0.3, which is the base colour the next band starts from. Changing one 0.8
                    // means changing the other.
                    c = Painter.Mix(deep, shallow, Smooth(0.12f, 0.3f, f) * 0.8f);
                    c = Painter.Mix(c, Painter.Lighten(deep, 0.12f), texture * 0.35f);
                }
                else if (f < 0.455f)
                {
                    c = Painter.Mix(Painter.Mix(deep, shallow, 0.8f), shallow, Smooth(0.3f, 0.44f, f));
                }
                else if (f < 0.5f)
                {
                    // Foam is complete at 0.47 and gives way to sand from 0.488, so the pure white
                    // line is only 0.018 of the share wide. Sand is complete at 0.5, where the
                    // next band takes over.
                    c = Painter.Mix(shallow, foam, Smooth(0.45f, 0.47f, f));
                    c = Painter.Mix(c, sand, Smooth(0.488f, 0.5f, f));
                }
                else if (f < 0.585f)
                {
                    // The sand darkens slightly inland, and in its last stretch, from 0.572, turns
                    // into the darker green lip that the grass band begins with.
                    c = Painter.Mix(sand, Painter.Darken(sand, 0.08f), Smooth(0.5f, 0.585f, f));
                    c = Painter.Mix(c, lip, Smooth(0.572f, 0.585f, f));
                }
                else
                {
                    c = Painter.Mix(lip, grass, Smooth(0.585f, 0.64f, f));
                    c = Painter.Mix(c, Painter.Lighten(grass, 0.1f), texture * 0.45f);
                }
                bitmap.SetPixel(x, y, c);
            }
        }
        // The ground must go down before the marks below, as it fills the tile from its top left
        // corner and would cover them.
        d.C.DrawBitmap(bitmap, 0, 0);
        // Marks kept off the edges, where the share says they fit: tufts and flowers on grass, glints on water.
        var rng = d.Rng;
        // The same blend as in the pixel loop, but without the waves and taking pixel positions.
        // Leaving the waves out does no harm at the limits used below: at a share of 0.85 they can
        // lower f only to about 0.80, still well inside the grass band from 0.585.
        float Share(float px, float py)
        {
            float u = px / w, v = py / h;
            return tl * (1 - u) * (1 - v) + tr * u * (1 - v) + br * u * v + bl * (1 - u) * v;
        }
        var blade = Painter.Darken(grass, 0.3f);
        int tufts = (int)d.Num("tufts", 2);
        for (int i = 0; i < tufts; i++)
        {
            // The count is a number of tries, not of tufts drawn. Both coordinates are drawn
            // before the test, so a rejected try uses as many random values as an accepted one and
            // the mask does not shift the later marks. With mask 7 the centre has a share of 0.75
            // and is rejected.
            float x = d.Rand(0.14f, 0.86f) * w, y = d.Rand(0.2f, 0.9f) * h;
            if (Share(x, y) < 0.85f)
            {
                continue;
            }
            d.P.Line(x, y, x - 3, y - 8, blade, 2f);
            d.P.Line(x, y, x + 1, y - 10, blade, 2f);
            d.P.Line(x, y, x + 4, y - 7, blade, 2f);
        }
        int flowers = (int)d.Num("flowers", 0);
        for (int i = 0; i < flowers; i++)
        {
            float x = d.Rand(0.18f, 0.82f) * w, y = d.Rand(0.18f, 0.82f) * h;
            if (Share(x, y) < 0.9f)
            {
                continue;
            }
            // The colour follows the number of the try, so a rejected flower skips its colour too.
            var petal = i % 3 == 0 ? new SKColor(255, 240, 250) : i % 3 == 1 ? new SKColor(255, 214, 90) : new SKColor(255, 140, 170);
            for (int k = 0; k < 5; k++)
            {
                // Five petals 72 degrees apart. Their centres lie about 3.8 apart with a radius of
                // 2.4, so they overlap into a ring, and the heart drawn afterwards covers the
                // middle.
                float a = k * MathF.Tau / 5;
                d.P.Dot(x + MathF.Cos(a) * 3.2f, y + MathF.Sin(a) * 3.2f, 2.4f, petal);
            }
            d.P.Dot(x, y, 1.8f, new SKColor(255, 170, 60));
        }
        // Open water gets three glints by default and other masks none. The loop does not look at
        // the share, so a count given by the caller applies whatever the ground is.
        int glints = (int)d.Num("glints", mask == 0 ? 3 : 0);
        var glint = Painter.Alpha(Painter.Lighten(shallow, 0.5f), 0.75f);
        for (int i = 0; i < glints; i++)
        {
            // The start stays left of 0.6 because the ripple runs another 28 units to the right;
            // it needs a tile more than 70 wide to end inside it.
            float x = d.Rand(0.15f, 0.6f) * w, y = d.Rand(0.18f, 0.85f) * h;
            using var arc = new SKPath();
            arc.MoveTo(x, y);
            arc.QuadTo(x + 7, y - 5, x + 14, y);
            arc.QuadTo(x + 21, y + 5, x + 28, y);
            d.P.Stroke(arc, glint, 2.6f);
        }
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b with a flat slope at both ends, so colour bands show no crease
    /// where a blend starts or stops. Values outside the range are clamped. a and b must differ,
    /// since their difference is the divisor. Example: Smooth(0.3, 0.44, 0.37) has t = 0.5 and
    /// returns 0.5; t = 0.25 returns about 0.16.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>The map's scenery on the land: round trees, pines, bushes and rocks, each with its shadow.</summary>
    public static void Decor(DrawContext d)
    {
        var p = d.P;
        // The point where the piece stands on the ground. Heights are subtracted from it because y
        // grows downwards.
        var f = d.Foot;
        // An unknown kind falls through to the default case and is drawn as a broadleaf tree.
        string kind = d.Text("kind", "tree");
        var leaf = d.Color("leaf", "#3f9a48");
        switch (kind)
        {
            case "pine":
                {
                    p.Shadow(f.X + 4, f.Y, d.W * 0.3f, d.H * 0.07f);
                    p.Line(f.X, f.Y, f.X, f.Y - d.H * 0.2f, new SKColor(110, 70, 40), 7f);
                    for (int i = 0; i < 3; i++)
                    {
                        // Tiers run from the top down, each wider and drawn over the one above.
                        // They span 0.85 to 0.38 of the height, then 0.65 to 0.26, then 0.45 to
                        // 0.14, so they overlap, and the lowest hides the top of the trunk, which
                        // ends at 0.2.
                        float top = f.Y - d.H * (0.85f - i * 0.2f), bottom = f.Y - d.H * (0.38f - i * 0.12f), half = d.W * (0.2f + i * 0.08f);
                        using var tier = Painter.Poly(new SKPoint(f.X, top), new SKPoint(f.X + half, bottom), new SKPoint(f.X - half, bottom));
                        p.Shape(tier, i == 0 ? Painter.Lighten(leaf, 0.08f) : leaf, 0.6f, 2.4f);
                    }
                    break;
                }
            case "bush":
                {
                    p.Shadow(f.X, f.Y, d.W * 0.36f, d.H * 0.1f);
                    // Offsets are fractions of the width for x and of the height for y, measured
                    // up from the foot; radii are fractions of the width. The last blob lies in
                    // front of the other two.
                    var blobs = new (float x, float y, float r)[] { (-0.18f, 0.22f, 0.2f), (0.18f, 0.22f, 0.2f), (0f, 0.34f, 0.24f) };
                    foreach (var (x, y, r) in blobs)
                    {
                        p.Ball(f.X + x * d.W, f.Y - y * d.H, r * d.W, leaf, 0.7f, 2.4f);
                    }
                    if (d.Text("berries", "") == "yes")
                    {
                        for (int i = 0; i < 4; i++)
                        {
                            p.Dot(f.X + d.Rand(-0.28f, 0.28f) * d.W, f.Y - d.Rand(0.18f, 0.45f) * d.H, 3.4f, new SKColor(235, 70, 90));
                        }
                    }
                    break;
                }
            case "rock":
                {
                    var rock = d.Color("rock", "#a9a39a");
                    p.Shadow(f.X, f.Y, d.W * 0.38f, d.H * 0.1f);
                    // The centre is raised by the same 0.22 of the height that is passed as the
                    // vertical size, so the rock rests on the foot line; the small one does this
                    // with 0.1. Both take their shape from the shared random source, so swapping
                    // them changes both outlines.
                    using var big = Painter.Blob(f.X - d.W * 0.06f, f.Y - d.H * 0.22f, d.W * 0.3f, d.H * 0.22f, 6, 0.14f, d.Rng);
                    p.Shape(big, rock, 0.8f, 2.4f);
                    using var small = Painter.Blob(f.X + d.W * 0.24f, f.Y - d.H * 0.1f, d.W * 0.14f, d.H * 0.1f, 5, 0.15f, d.Rng);
                    p.Shape(small, Painter.Darken(rock, 0.06f), 0.8f, 2.2f);
                    break;
                }
            default:
                {
                    // A broadleaf tree: a trunk and a round crown of three blobs.
                    p.Shadow(f.X + 4, f.Y, d.W * 0.34f, d.H * 0.08f);
                    // The trunk goes first so that the crown hides its upper end: it reaches 0.36
                    // of the height, while in a square picture the lower blobs come down to about
                    // 0.3.
                    using (var stem = Painter.Poly(new SKPoint(f.X - 6, f.Y), new SKPoint(f.X - 4, f.Y - d.H * 0.36f), new SKPoint(f.X + 4, f.Y - d.H * 0.36f), new SKPoint(f.X + 6, f.Y)))
                    {
                        p.Shape(stem, new SKColor(130, 84, 48), 0.4f, 2.2f);
                    }
                    var blobs = new (float x, float y, float r)[] { (-0.16f, 0.48f, 0.2f), (0.16f, 0.5f, 0.2f), (0f, 0.66f, 0.25f) };
                    foreach (var (x, y, r) in blobs)
                    {
                        p.Ball(f.X + x * d.W, f.Y - y * d.H, r * d.W, leaf, 0.8f, 2.4f);
                    }
                    // Unlike "berries", which is a plain yes, this option is itself the colour of
                    // the fruit. Empty means no fruit, and text that is not a colour makes
                    // SKColor.Parse throw.
                    if (d.Text("fruit", "") is { Length: > 0 } fruit)
                    {
                        var fc = SKColor.Parse(fruit);
                        for (int i = 0; i < 3; i++)
                        {
                            p.Dot(f.X + d.Rand(-0.22f, 0.22f) * d.W, f.Y - d.Rand(0.45f, 0.72f) * d.H, 3.6f, fc);
                        }
                    }
                    break;
                }
        }
    }

    /// <summary>A flat stepping stone of the paths.</summary>
    public static void PathStone(DrawContext d)
    {
        float cx = d.W / 2, cy = d.H / 2;
        var stone = d.Color("stone", "#efe2c0");
        d.P.Shadow(cx, cy + 2, d.W * 0.4f, d.H * 0.32f, 0.7f);
        using var top = Painter.Oval(cx, cy, d.W * 0.38f, d.H * 0.3f);
        d.P.Shape(top, stone, 0.8f, 2f);
    }

    /// <summary>
    /// A level marker: a round plinth seen from above, its top in the state's colour. Locked: grey with a
    /// padlock; open: bright with a flag; in progress: a ring two thirds full and the flag half raised; won:
    /// gold with a star.
    /// </summary>
    public static void Node(DrawContext d)
    {
        var p = d.P;
        // The state chooses only the glow and the emblem. The colour of the face comes from the
        // "top" option, so a caller wanting grey for locked or gold for won has to pass it. A
        // state not named in the switch below gets the raised flag.
        string state = d.Text("state", "open");
        var top = d.Color("top", "#4aa8ec");
        // The face is flattened to 0.62 of its width to look tilted, and depth is the height of
        // the wall below it. In a square picture the lowest point is 0.58 + 0.12 + 0.248 = 0.948
        // of the height, so larger values soon run out of the picture.
        float cx = d.W / 2, cy = d.H * 0.58f, rx = d.W * 0.4f, ry = rx * 0.62f, depth = d.H * 0.12f;
        p.Shadow(cx, cy + depth + 4, rx * 1.05f, ry * 0.8f);
        if (state != "locked")
        {
            p.Glow(cx, cy, rx * 1.35f, Painter.Lighten(top, 0.4f), state == "won" ? 0.6f : 0.8f);
        }
        var side = d.Color("side", "#a08a70");
        using (var rim = new SKPath())
        {
            // The wall is a rectangle joined to the bottom oval. Its straight upper edge is hidden
            // by the face, which therefore has to be drawn later.
            rim.AddRect(new SKRect(cx - rx, cy, cx + rx, cy + depth));
            rim.AddOval(new SKRect(cx - rx, cy + depth - ry, cx + rx, cy + depth + ry));
            // Merging the two outlines removes the lines where they cross, which would otherwise
            // be drawn on the wall. Simplify returns null when it fails; the fallback is a copy,
            // so that rim and body are separate objects and each is disposed once.
            using var body = rim.Simplify() ?? new SKPath(rim);
            p.Shape(body, side, 0.3f);
        }
        using (var face = Painter.Oval(cx, cy, rx, ry))
        {
            p.Shape(face, top, 0.9f);
        }
        using (var inner = Painter.Oval(cx, cy, rx * 0.72f, ry * 0.72f))
        {
            p.Stroke(inner, Painter.Alpha(Painter.Lighten(top, 0.5f), 0.8f), 3f);
        }
        switch (state)
        {
            case "locked":
                {
                    float lx = cx, ly = cy - ry * 0.1f, s = rx * 0.3f;
                    using var shackle = new SKPath();
                    shackle.AddArc(new SKRect(lx - s * 0.65f, ly - s * 1.5f, lx + s * 0.65f, ly - s * 0.2f), 180, 180);
                    p.Stroke(shackle, new SKColor(70, 60, 80), 6f);
                    // The narrower light stroke over the dark one leaves a dark border 1.5 wide on
                    // either side. The ring of the progress state is outlined the same way.
                    p.Stroke(shackle, new SKColor(200, 196, 210), 3f);
                    using var body = Painter.RoundRect(lx - s, ly - s * 0.8f, s * 2, s * 1.6f, s * 0.3f);
                    p.Shape(body, new SKColor(255, 200, 61), 1, 2.4f);
                    p.Dot(lx, ly, s * 0.22f, new SKColor(90, 60, 20));
                    break;
                }
            case "won":
                {
                    using var star = Painter.Star(cx, cy - ry * 0.55f, rx * 0.48f, rx * 0.22f, 5);
                    p.Shape(star, new SKColor(255, 236, 120), 1, 2.6f);
                    break;
                }
            case "progress":
                {
                    // Begun and left: a ring two thirds full round the top and the flag half raised.
                    using (var ring = new SKPath())
                    {
                        // Angles start at the right and grow clockwise, so -90 is the top, and 240
                        // of 360 degrees gives the two thirds.
                        ring.AddArc(new SKRect(cx - rx * 0.86f, cy - ry * 0.86f, cx + rx * 0.86f, cy + ry * 0.86f), -90, 240);
                        p.Stroke(ring, new SKColor(70, 40, 10), 9f);
                        p.Stroke(ring, new SKColor(255, 214, 80), 5.5f);
                    }
                    float fx = cx - rx * 0.05f, fy = cy + ry * 0.1f, ph = ry * 1.9f;
                    p.Line(fx, fy, fx, fy - ph, new SKColor(90, 60, 40), 3.5f);
                    // The same pole as in the default case, but the flag hangs from 0.62 down to
                    // 0.25 of its height instead of from the top down to 0.58.
                    using var flag = Painter.Poly(new SKPoint(fx + 1, fy - ph * 0.62f), new SKPoint(fx + rx * 0.6f, fy - ph * 0.45f), new SKPoint(fx + 1, fy - ph * 0.25f));
                    p.Shape(flag, d.Color("flag", "#ff5a5a"), 0.8f, 2.2f);
                    break;
                }
            default:
                {
                    // A flag planted in the middle: the level waits to be played.
                    float fx = cx - rx * 0.05f, fy = cy + ry * 0.1f, ph = ry * 1.9f;
                    p.Line(fx, fy, fx, fy - ph, new SKColor(90, 60, 40), 3.5f);
                    using var flag = Painter.Poly(new SKPoint(fx + 1, fy - ph), new SKPoint(fx + rx * 0.6f, fy - ph * 0.8f), new SKPoint(fx + 1, fy - ph * 0.58f));
                    p.Shape(flag, d.Color("flag", "#ff5a5a"), 0.8f, 2.2f);
                    break;
                }
        }
    }

    /// <summary>The player's pin on the map: a teardrop standing on its point, a white disc with a star in its head.</summary>
    public static void Pawn(DrawContext d)
    {
        var p = d.P;
        var color = d.Color("color", "#e8413c");
        // The head's size depends on the width and the tip on the height. In a square picture the
        // head is centred at 0.42 and ends at 0.78, leaving 0.17 for the point; in a picture wider
        // than about 1.2 times its height the head would reach past the tip.
        float cx = d.W / 2, tip = d.H * 0.95f, r = d.W * 0.36f, cy = r + d.H * 0.06f;
        p.Shadow(cx, tip, d.W * 0.22f, d.H * 0.04f, 1.2f);
        using (var pin = new SKPath())
        {
            pin.MoveTo(cx, tip);
            pin.CubicTo(cx - r * 0.35f, tip - (tip - cy) * 0.45f, cx - r * 1.05f, cy + r * 0.75f, cx - r, cy);
            // Half a turn from the left side over the top to the right. The final false continues
            // the current contour instead of starting a new one, so the pin stays one closed
            // shape.
            pin.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180, false);
            pin.CubicTo(cx + r * 1.05f, cy + r * 0.75f, cx + r * 0.35f, tip - (tip - cy) * 0.45f, cx, tip);
            pin.Close();
            p.Shape(pin, color, 1f, 2.6f);
        }
        p.Ball(cx, cy, r * 0.55f, new SKColor(255, 250, 240), 0.4f, 2f);
        using var star = Painter.Star(cx, cy + r * 0.04f, r * 0.4f, r * 0.18f, 5);
        p.Shape(star, new SKColor(255, 200, 60), 0.5f, 1.6f);
    }

    /// <summary>The camp's entrance: a palisade with two watchtowers and an open gate, a banner above.</summary>
    public static void Camp(DrawContext d)
    {
        var p = d.P;
        var wood = d.Color("wood", "#b8743a");
        var roof = d.Color("roof", "#e05a3d");
        float cx = d.W / 2, foot = d.H * 0.86f, w = d.W * 0.78f, h = d.H * 0.36f;
        p.Shadow(cx, foot, w * 0.58f, d.H * 0.06f);
        // The palisade: pointed stakes side by side.
        int stakes = 11;
        float sw = w / stakes;
        for (int i = 0; i < stakes; i++)
        {
            // Left edge of the stake. The stakes share the width w exactly, so the last one ends
            // at cx + w / 2.
            float x = cx - w / 2 + i * sw;
            using var stake = Painter.Poly(new SKPoint(x, foot), new SKPoint(x, foot - h), new SKPoint(x + sw / 2, foot - h - sw * 0.7f), new SKPoint(x + sw, foot - h), new SKPoint(x + sw, foot));
            p.Shape(stake, i % 2 == 0 ? wood : Painter.Darken(wood, 0.08f), 0.4f, 2f);
        }
        // The gate: a dark opening with the doors swung open.
        float gw = w * 0.3f, gh = h * 0.85f;
        using (var gate = new SKPath())
        {
            // A corner radius of half the width turns the top into a full arch.
            gate.AddRoundRect(new SKRect(cx - gw / 2, foot - gh, cx + gw / 2, foot), gw * 0.5f, gw * 0.5f);
            p.Shape(gate, new SKColor(70, 48, 36), 0, 2.4f);
        }
        // The strip narrows from 0.6 of the gate's width to 0.3 at half its height, which makes
        // the path seem to lead away through the opening.
        using (var path = Painter.Poly(new SKPoint(cx - gw * 0.3f, foot), new SKPoint(cx + gw * 0.3f, foot), new SKPoint(cx + gw * 0.15f, foot - gh * 0.5f), new SKPoint(cx - gw * 0.15f, foot - gh * 0.5f)))
        {
            p.Flat(path, new SKColor(214, 180, 120));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // The centre lies 0.8 of a stake inside the palisade's end and the tower is 2.2 stakes
            // wide, so it sticks out by 0.3 of a stake and covers the row's end. It is drawn after
            // the stakes for that reason.
            float tx = cx + side * (w / 2 - sw * 0.8f), tw = sw * 2.2f, th = h * 1.5f;
            using var tower = Painter.RoundRect(tx - tw / 2, foot - th, tw, th, 3);
            p.Shape(tower, Painter.Darken(wood, 0.12f), 0.5f);
            using var cap = Painter.Poly(new SKPoint(tx - tw * 0.7f, foot - th + 2), new SKPoint(tx, foot - th - tw * 0.9f), new SKPoint(tx + tw * 0.7f, foot - th + 2));
            p.Shape(cap, roof, 0.8f);
        }
        // The pole starts 6 above the gate and rises 0.9 * h, which puts its top at 0.23 of the
        // picture's height less 6. Raising h moves it towards the upper edge quickly, as gate and
        // pole both grow with it.
        float bx = cx, by = foot - gh - 6;
        p.Line(bx, by, bx, by - h * 0.9f, new SKColor(90, 60, 40), 3f);
        using var banner = Painter.Poly(new SKPoint(bx + 1, by - h * 0.9f), new SKPoint(bx + w * 0.22f, by - h * 0.75f), new SKPoint(bx + 1, by - h * 0.58f));
        p.Shape(banner, d.Color("banner", "#ffd54f"), 0.8f, 2f);
    }

    /// <summary>An enemy tower: a dark spire with a glowing eye, or its fallen rubble.</summary>
    public static void Tower(DrawContext d)
    {
        var p = d.P;
        var stone = d.Color("stone", "#5a3d6e");
        var eye = d.Color("eye", "#ff4d6d");
        float cx = d.W / 2, foot = d.H * 0.9f;
        // Any state other than "fallen" gives the standing tower. The rubble returns early and
        // shares only the colours, the centre and the foot line with it.
        if (d.Text("state", "standing") == "fallen")
        {
            p.Shadow(cx, foot, d.W * 0.4f, d.H * 0.05f);
            var grey = Painter.Mix(stone, new SKColor(150, 145, 150), 0.6f);
            // Blocks are listed in drawing order, with y measured up from the foot, so later ones
            // lie over earlier ones. Each takes its outline from the shared random source, and
            // reordering the list changes the shapes.
            var blocks = new (float x, float y, float r)[] { (-0.22f, 0.05f, 0.16f), (0.2f, 0.04f, 0.15f), (0f, 0.1f, 0.18f), (-0.05f, 0.2f, 0.11f), (0.28f, 0.13f, 0.08f) };
            foreach (var (x, y, r) in blocks)
            {
                using var block = Painter.Blob(cx + x * d.W, foot - y * d.H, r * d.W, r * d.W * 0.7f, 5, 0.15f, d.Rng);
                p.Shape(block, grey, 0.5f, 2.2f);
            }
            using var shard = Painter.Poly(new SKPoint(cx - d.W * 0.05f, foot - d.H * 0.18f), new SKPoint(cx + d.W * 0.18f, foot - d.H * 0.42f), new SKPoint(cx + d.W * 0.12f, foot - d.H * 0.16f));
            p.Shape(shard, Painter.Darken(grey, 0.1f), 0.5f, 2.2f);
            return;
        }
        float bw = d.W * 0.42f, th = d.H * 0.72f;
        p.Shadow(cx, foot, bw * 0.75f, d.H * 0.05f);
        // Drawn before the spire, so that the light shows only around the stone. The height 0.62 *
        // th is repeated for the socket and the eye below; the three must move together.
        p.Glow(cx, foot - th * 0.62f, d.W * 0.5f, eye, 0.5f);
        using (var spire = Painter.Poly(new SKPoint(cx - bw / 2, foot), new SKPoint(cx - bw * 0.3f, foot - th * 0.8f), new SKPoint(cx, foot - th), new SKPoint(cx + bw * 0.3f, foot - th * 0.8f), new SKPoint(cx + bw / 2, foot)))
        {
            p.Shape(spire, stone, 0.6f);
        }
        // Spikes on the shoulders and bands of darker stone.
        foreach (float side in new[] { -1f, 1f })
        {
            // The base sits at the spire's wall and the point reaches out to 0.72 * bw, where the
            // wall is only about 0.35 * bw from the middle. Multiplying by side mirrors the spike.
            using var spike = Painter.Poly(new SKPoint(cx + side * bw * 0.32f, foot - th * 0.45f), new SKPoint(cx + side * bw * 0.72f, foot - th * 0.62f), new SKPoint(cx + side * bw * 0.36f, foot - th * 0.58f));
            p.Shape(spike, Painter.Darken(stone, 0.2f), 0.3f, 2f);
        }
        for (int i = 1; i < 3; i++)
        {
            float y = foot - th * i * 0.26f;
            // The half width shrinks with the spire: 0.43 * bw for the lower band and 0.36 * bw
            // for the upper, each just inside the wall at about 0.435 and 0.37, so the bands do
            // not stick out.
            p.Line(cx - bw * (0.5f - i * 0.07f), y, cx + bw * (0.5f - i * 0.07f), y, Painter.Darken(stone, 0.35f), 2.4f);
        }
        using (var socket = Painter.Oval(cx, foot - th * 0.62f, bw * 0.2f, bw * 0.13f))
        {
            p.Shape(socket, new SKColor(30, 16, 36), 0, 2f);
        }
        p.Ball(cx, foot - th * 0.62f, bw * 0.1f, eye, 1, 0);
        var crest = d.Color("crest", "#ffcf40");
        if (d.Text("crest", "") == "chest")
        {
            // The box reaches 0.02 * bw below the spire's tip, so it sits on the point without a
            // gap.
            using var box = Painter.RoundRect(cx - bw * 0.22f, foot - th - bw * 0.28f, bw * 0.44f, bw * 0.3f, 3);
            p.Shape(box, crest, 1, 2);
        }
        else if (d.Text("crest", "") == "star")
        {
            using var star = Painter.Star(cx, foot - th - bw * 0.16f, bw * 0.22f, bw * 0.1f, 5);
            p.Shape(star, crest, 1, 2);
        }
    }
}
