/*
 * Draws the board's objects, from plants and stones to buildings and a rucksack, on the canvas of
 * the DrawContext it is given. A typical method reads colours from the recipe, takes a size factor
 * s from Scale, lays a shadow at the foot point and paints its shapes from back to front. Growth G
 * and Tier choose the form, the number of parts and the extras. OneCoin and OneGem are shared
 * pieces, while Crate and Tent take over from Chest and Building when the recipe's "form" asks for
 * them. The class has no fields; canvas state and random source belong to the context, so a
 * changed transform or clip must be restored.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>
/// Board objects. Each stands on the recipe's foot point with a shadow; a chain's tiers grow in
/// size, gain detail, and the top tiers glow.
/// </summary>
public static class ObjectArt
{
    /// <summary>
    /// Size by tier: the first steps of a chain grow the most (growth^0.7), so the low tiers, which the player
    /// sees side by side most often, differ clearly in size; the high tiers differ more by detail and glow.
    /// </summary>
    private static float Scale(DrawContext d, float min = 0.58f) => min + (1f - min) * MathF.Pow(d.G, 0.7f);

    /// <summary>
    /// Draws one of three forms by growth: a sprout below 0.2, a bush up to 0.45 and a tree from
    /// there on. The shadow and the glow are painted before the choice, so they lie behind
    /// whichever form follows.
    /// </summary>
    public static void Plant(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        float s = Scale(d, 0.5f);
        var leaf = d.Color("leaf", "#5dbb4a");
        var trunk = d.Color("trunk", "#8d5a36");
        var fruit = d.Color("fruit", "#ff6b6b");
        p.Shadow(f.X, f.Y, 34 * s + 6, 9 * s + 3);
        d.TierGlow(f.X, f.Y - 50 * s, 56 * s, d.Color("glow", "#fff3a0"), 0.75f);
        // This test comes first, so a recipe with style "tree" still starts as a sprout. The
        // sprout uses fixed lengths instead of s and returns before any fruit or sparkles.
        if (d.G < 0.2f)
        {
            // A sprout: a stem and two leaves.
            p.Line(f.X, f.Y, f.X, f.Y - 26, Painter.Darken(leaf, 0.4f), 4);
            using var l1 = Painter.Oval(f.X - 12, f.Y - 28, 12, 6);
            using var l2 = Painter.Oval(f.X + 12, f.Y - 32, 12, 6);
            p.Shape(l1, leaf);
            p.Shape(l2, Painter.Lighten(leaf, 0.1f));
            return;
        }
        // The style lets a recipe skip the bush: at G = 0.3 it gives a tree where the default
        // would be a bush.
        bool tree = d.G >= 0.45f || d.Text("style", "") == "tree";
        if (tree)
        {
            float th = 40 * s, tw = 10 * s + 2;
            using var stem = Painter.Poly(new SKPoint(f.X - tw, f.Y), new SKPoint(f.X - tw * 0.6f, f.Y - th), new SKPoint(f.X + tw * 0.6f, f.Y - th), new SKPoint(f.X + tw, f.Y));
            p.Shape(stem, trunk, 0.4f);
            float cy = f.Y - th - 26 * s;
            // Gives 4 blobs at G = 0.5 and 6 at G = 1. The base of 3 also keeps the divisor blobs
            // - 1 above zero in the loop below.
            int blobs = 3 + (int)(d.G * 3);
            for (int i = 0; i < blobs; i++)
            {
                // The angle runs from 180 to 360 degrees, where the sine is zero or negative, so
                // the blobs form an arch from left to right. The big ball painted after them
                // covers the hollow beneath.
                float a = MathF.PI + i * MathF.PI / (blobs - 1);
                float bx = f.X + MathF.Cos(a) * 26 * s, by = cy + MathF.Sin(a) * 14 * s + 12 * s;
                p.Ball(bx, by, 22 * s, Painter.Darken(leaf, 0.08f), 0.5f);
            }
            p.Ball(f.X, cy - 8 * s, 30 * s, leaf);
            if (d.G >= 0.65f)
            {
                // Fruit starts at 4 pieces, since 0.65 * 4 is cut to 2, and reaches 6 at G = 1.
                // The random spots are relative to the crown's centre and reach further up than
                // down.
                int fruits = 2 + (int)(d.G * 4);
                for (int i = 0; i < fruits; i++)
                {
                    p.Ball(f.X + d.Rand(-30, 30) * s, cy + d.Rand(-24, 14) * s, 5.5f * s + 1, fruit, 1, 2);
                }
            }
            d.TierSparkles(f.X, cy, 48 * s, d.Color("glow", "#fff3a0"), 0.8f);
        }
        else
        {
            // A bush that fills out and flowers.
            int blobs = 3 + (int)(d.G * 4);
            for (int i = 0; i < blobs; i++)
            {
                // t runs from 0 at the left end to 1 at the right. The sine of t * pi is 0 at the
                // ends and 1 in the middle, so the middle blobs sit up to 16 * s higher and are up
                // to 8 * s larger in radius, which rounds the bush.
                float t = blobs == 1 ? 0.5f : i / (float)(blobs - 1);
                float bx = f.X + (t - 0.5f) * 56 * s, by = f.Y - 18 * s - MathF.Sin(t * MathF.PI) * 16 * s;
                p.Ball(bx, by, (16 + MathF.Sin(t * MathF.PI) * 8) * s + 3, i % 2 == 0 ? leaf : Painter.Darken(leaf, 0.1f), 0.7f);
            }
            if (d.G >= 0.3f)
            {
                for (int i = 0; i < 3; i++)
                {
                    p.Ball(f.X + d.Rand(-24, 24) * s, f.Y - d.Rand(18, 38) * s, 4.5f, fruit, 1, 1.6f);
                }
            }
        }
    }

    /// <summary>
    /// Draws a tuft of pointed blades, with seed heads from half growth on. The glow is painted
    /// last here, so it falls over the blades instead of behind them.
    /// </summary>
    public static void Grass(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        float s = Scale(d, 0.5f);
        var blade = d.TierColor("leaf", "#6cc24a", "#8fd14f", "#5fbf4a", "#3fa86a", "#2f9a8a", "#7a9a3a");
        p.Shadow(f.X, f.Y, 28 * s + 6, 7 * s + 2);
        // Gives 5 blades at G = 0 and 14 at G = 1. With at least two blades the division by blades
        // - 1 below is defined, and t covers 0 to 1 inclusive.
        int blades = 5 + (int)(d.G * 9);
        for (int i = 0; i < blades; i++)
        {
            float t = i / (float)(blades - 1);
            float x = f.X + (t - 0.5f) * 50 * s;
            // Blades are about 22 high at the edges and 48 in the middle, varied by up to 5 and
            // then scaled. The random height and lean keep the tuft from looking like a comb.
            float hgt = (22 + MathF.Sin(t * MathF.PI) * 26 + d.Rand(-5, 5)) * s;
            float lean = d.Rand(-10, 10) * s;
            using var path = new SKPath();
            path.MoveTo(x - 4 * s, f.Y);
            // Both sides bend through points 2 away from the blade's axis at 0.6 of its height and
            // meet at the leaning tip, so the blade is broad at the ground and narrows to a point.
            path.QuadTo(x - 2, f.Y - hgt * 0.6f, x + lean, f.Y - hgt);
            path.QuadTo(x + 2, f.Y - hgt * 0.6f, x + 4 * s, f.Y);
            path.Close();
            p.Shape(path, i % 2 == 0 ? blade : Painter.Lighten(blade, 0.12f), 0.3f, 2);
        }
        if (d.G >= 0.5f)
        {
            // Gives 2 heads at G = 0.5 and 4 at G = 1, scattered 34 to 48 * s above the foot, near
            // the tips of the middle blades.
            int heads = 1 + (int)(d.G * 3);
            for (int i = 0; i < heads; i++)
            {
                p.Ball(f.X + d.Rand(-18, 18) * s, f.Y - d.Rand(34, 48) * s, 4 * s + 1.5f, d.Color("seed", "#f5d76e"), 1, 1.6f);
            }
        }
        d.TierGlow(f.X, f.Y - 30 * s, 40 * s, d.Color("glow", "#e8ffb0"), 0.8f);
    }

    /// <summary>
    /// Draws one to three blooms on curved stems that start close together at the foot. The number
    /// of heads follows G, while the number of petals follows Tier.
    /// </summary>
    public static void Flower(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        float s = Scale(d, 0.55f);
        var petal = d.TierColor("petal", "#f78fb3");
        var centre = d.TierColor("center", "#ffd54f");
        var leaf = d.Color("leaf", "#56b04a");
        p.Shadow(f.X, f.Y, 26 * s + 6, 7 * s + 2);
        d.TierGlow(f.X, f.Y - 46 * s, 50 * s, Painter.Lighten(petal, 0.4f), 0.55f);
        int heads = d.G < 0.5f ? 1 : d.G < 0.85f ? 2 : 3;
        // Each pair is a sideways offset and a height factor; entry 0 is the tall middle bloom.
        // With s = 1 the second head stands about 19 to the left and 42 up, against 58 for the
        // first.
        var spots = new[] { (0f, 1f), (-0.55f, 0.72f), (0.55f, 0.78f) };
        // Counts down so that the main bloom, entry 0, is painted last and overlaps the side ones.
        // It also carries the one leaf and has larger petals.
        for (int k = heads - 1; k >= 0; k--)
        {
            var (ox, hk) = spots[k];
            float hx = f.X + ox * 34 * s, hy = f.Y - 58 * s * hk;
            using var stem = new SKPath();
            stem.MoveTo(f.X + ox * 10 * s, f.Y);
            stem.QuadTo(f.X + ox * 22 * s, f.Y - 24 * s, hx, hy);
            // The wide dark stroke goes under the narrower leaf-coloured one, and what sticks out
            // at the sides is the stem's outline.
            p.Stroke(stem, Painter.Darken(leaf, 0.5f), 5.5f * s + 1);
            p.Stroke(stem, leaf, 3f * s + 0.5f);
            if (k == 0)
            {
                using var l = Painter.Oval(f.X + 11 * s, f.Y - 16 * s, 11 * s, 5 * s);
                p.Shape(l, leaf, 0.5f, 2);
            }
            // Integer division adds a petal at every second tier: tier 1 has 5, tiers 2 and 3 have
            // 6, tier 4 has 7.
            int petals = 5 + d.Tier / 2;
            float pr = (13 + 5 * d.G) * s * (k == 0 ? 1 : 0.8f);
            for (int i = 0; i < petals; i++)
            {
                float a = i * MathF.Tau / petals - MathF.PI / 2;
                using var pp = Painter.Oval(0, 0, pr * 0.62f, pr * 0.38f);
                // The petal is an oval at the origin, moved out along angle a and turned to point
                // away from the centre. Restore undoes this for each petal; without it the offsets
                // would add up from one petal to the next.
                d.C.Save();
                d.C.Translate(hx + MathF.Cos(a) * pr * 0.8f, hy + MathF.Sin(a) * pr * 0.8f);
                d.C.RotateRadians(a);
                p.Shape(pp, i % 2 == 0 ? petal : Painter.Lighten(petal, 0.12f), 0.6f, 2.2f);
                d.C.Restore();
            }
            p.Ball(hx, hy, pr * 0.45f, centre, 1, 2);
        }
        d.TierSparkles(f.X, f.Y - 50 * s, 44 * s, Painter.Lighten(petal, 0.5f), 0.55f);
    }

    /// <summary>
    /// Draws a heap of one to three rocks, then moss and crystals on top of it. The blobs take
    /// their irregular outline from the context's random source, so the order of the calls affects
    /// which shape each rock gets.
    /// </summary>
    public static void Stone(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        float s = Scale(d, 0.55f);
        var rock = d.TierColor("rock", "#a3a7b3", "#a3a7b3", "#b8997f", "#8ea4c6", "#7c8a74", "#d2b98a", "#e7e3da", "#6f6a8c", "#97c2b6", "#c8b0e2");
        var crystal = d.TierColor("crystal", "#8fd3ff");
        p.Shadow(f.X, f.Y, 38 * s + 4, 10 * s + 2);
        // The recipe may set the number itself. The clamp is needed because placements has three
        // entries, and a larger number would index past its end.
        int rocks = Math.Clamp((int)d.Num("rocks", d.G < 0.34f ? 1 : d.G < 0.67f ? 2 : 3), 1, 3);
        var placements = new[] { (0f, 0f, 1f), (-0.6f, 0.08f, 0.62f), (0.62f, 0.1f, 0.55f) };
        for (int i = rocks - 1; i >= 0; i--)
        {
            var (ox, oy, k) = placements[i];
            float rx = 34 * s * k, ry = 26 * s * k;
            // The centre is 0.8 of the rock's half height above the ground, not the full half
            // height, so the rock seems to rest in the ground instead of balancing on its lowest
            // point.
            float cx = f.X + ox * 40 * s, cy = f.Y - ry * 0.8f + oy * 20 * s;
            using var blob = Painter.Blob(cx, cy, rx, ry, 5, 0.12f, d.Rng);
            p.Shape(blob, i == 0 ? rock : Painter.Darken(rock, 0.08f));
            // A crack and a facet line give the rock weight.
            p.Line(cx - rx * 0.2f, cy - ry * 0.5f, cx + rx * 0.05f, cy + ry * 0.1f, Painter.Alpha(Painter.Darken(rock, 0.5f), 0.5f), 1.8f);
        }
        if (d.Text("moss", "") == "yes" || d.G > 0.4f)
        {
            using var moss = Painter.Blob(f.X - 8 * s, f.Y - 44 * s, 14 * s, 5 * s, 4, 0.2f, d.Rng);
            p.Shape(moss, d.Color("moss", "#7cbf5a"), 0.4f, 1.6f);
        }
        // Growth supplies the default, but the recipe can force crystals on for a small stone or
        // off for a large one.
        if (d.Text("crystals", d.G >= 0.55f ? "yes" : "no") == "yes")
        {
            // Gives 1 shard at G = 0.55 and 4 at G = 1. The Max matters when the recipe forces
            // crystals on early: at G = 0.1 the difference is negative and would otherwise bring n
            // below 1, leaving no shard.
            int n = 1 + (int)(Math.Max(0f, d.G - 0.55f) * 7);
            for (int i = 0; i < n; i++)
            {
                // Centres the row on the foot: 4 shards stand at -21, -7, 7 and 21 times s. Every
                // second one is raised by 6.
                float cx = f.X + (i - (n - 1) / 2f) * 14 * s, cy = f.Y - 40 * s - (i % 2) * 6;
                // The shard at index n / 2 is 10 * s taller and makes the peak; for 4 shards that
                // is the third.
                float ch = (26 + (i == n / 2 ? 10 : 0)) * s;
                using var shard = Painter.Poly(new SKPoint(cx - 6 * s, cy), new SKPoint(cx, cy - ch), new SKPoint(cx + 6 * s, cy), new SKPoint(cx, cy + 5 * s));
                p.Shape(shard, crystal, 1, 2);
            }
            d.TierGlow(f.X, f.Y - 50 * s, 40 * s, crystal, 0.7f);
        }
    }

    /// <summary>
    /// Draws a coin tilted towards the viewer, centred on (x, y). The darker oval lies 0.18 of r
    /// lower and is painted first, so that a rim of it shows below the face as the coin's
    /// thickness; for r = 17 that is about 3.
    /// </summary>
    private static void OneCoin(DrawContext d, float x, float y, float r, SKColor gold)
    {
        var p = d.P;
        using var edge = Painter.Oval(x, y + r * 0.18f, r, r * 0.82f);
        p.Shape(edge, Painter.Darken(gold, 0.25f), 0, 2.4f);
        using var face = Painter.Oval(x, y, r, r * 0.82f);
        p.Shape(face, gold, 1, 2.4f);
        using var inner = Painter.Oval(x, y, r * 0.68f, r * 0.55f);
        p.Stroke(inner, Painter.Darken(gold, 0.3f), 1.8f);
        using var mark = Painter.Star(x, y, r * 0.36f, r * 0.16f, 4);
        p.Flat(mark, Painter.Lighten(gold, 0.45f));
    }

    public static void Coin(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var gold = d.Color("gold", "#ffc83d");
        float s = Scale(d, 0.7f);
        p.Shadow(f.X, f.Y, 34 * s, 9 * s);
        d.TierGlow(f.X, f.Y - 30, 52 * s, Painter.Lighten(gold, 0.3f), 0.5f);
        // One coin per tier, up to the six that the rows below can hold. A lone coin is drawn 1.2
        // times larger.
        int count = Math.Clamp(d.Tier, 1, 6);
        float r = 17 * s;
        if (count == 1)
        {
            OneCoin(d, f.X, f.Y - r, r * 1.2f, gold);
        }
        else
        {
            // A growing pile: a base row and stacked coins on top.
            var spots = new List<(float x, float y)>();
            for (int i = 0; i < count; i++)
            {
                // Coins 0 to 2 form the base, 3 and 4 the second row and 5 the top.
                int row = i < 3 ? 0 : i < 5 ? 1 : 2;
                int inRow = row == 0 ? i : row == 1 ? i - 3 : 0;
                // Counts the coins really present in the row, so that a partly filled row is still
                // centred: with 4 coins the second row holds one, placed over the middle, and with
                // 5 it holds two at -0.75 and 0.75 of r.
                int rowCount = row == 0 ? Math.Min(count, 3) : row == 1 ? Math.Min(count - 3, 2) : 1;
                float x = f.X + (inRow - (rowCount - 1) / 2f) * r * 1.5f;
                float y = f.Y - r * 0.9f - row * r * 0.95f;
                spots.Add((x, y));
            }
            // The list runs from the base upward, and rows are 0.95 of r apart while a coin is
            // 1.64 of r high, so each higher row overlaps the one below.
            foreach (var (x, y) in spots)
            {
                OneCoin(d, x, y, r, gold);
            }
        }
        d.TierSparkles(f.X, f.Y - 34 * s, 40 * s, Painter.Lighten(gold, 0.5f), 0.5f);
    }

    /// <summary>
    /// Draws a cut gem whose widest line is 0.3 of r above (x, y) and whose lower tip is a full r
    /// below it. A caller that wants the tip above the ground must therefore keep y more than r
    /// above it.
    /// </summary>
    private static void OneGem(DrawContext d, float x, float y, float r, SKColor c)
    {
        var p = d.P;
        using var gem = Painter.Poly(new SKPoint(x - r, y - r * 0.3f), new SKPoint(x - r * 0.55f, y - r * 0.85f), new SKPoint(x + r * 0.55f, y - r * 0.85f), new SKPoint(x + r, y - r * 0.3f), new SKPoint(x, y + r));
        p.Shape(gem, c, 1, 2.6f);
        var dark = Painter.Alpha(Painter.Darken(c, 0.45f), 0.6f);
        // The dark lines all meet the widest line: two run on to the lower tip and two to the flat
        // top, which divides the outline into facets.
        p.Line(x - r, y - r * 0.3f, x + r, y - r * 0.3f, dark, 1.6f);
        p.Line(x - r * 0.3f, y - r * 0.3f, x, y + r, dark, 1.4f);
        p.Line(x + r * 0.3f, y - r * 0.3f, x, y + r, dark, 1.4f);
        p.Line(x - r * 0.3f, y - r * 0.3f, x - r * 0.1f, y - r * 0.85f, dark, 1.2f);
        p.Line(x + r * 0.3f, y - r * 0.3f, x + r * 0.1f, y - r * 0.85f, dark, 1.2f);
    }

    public static void Gem(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var c = d.Color("gem", "#ff5fa2");
        float s = Scale(d, 0.65f);
        p.Shadow(f.X, f.Y, 30 * s, 8 * s);
        d.TierGlow(f.X, f.Y - 34 * s, 50 * s, Painter.Lighten(c, 0.3f), 0.3f);
        int n = d.G < 0.34f ? 1 : d.G < 0.67f ? 2 : 3;
        // The side gems come first so the main one overlaps them, and they are tinted slightly
        // lighter and darker to stand apart from it. Their tips end 6 * s and 5 * s above the
        // foot, that of the main gem 10 * s.
        if (n >= 2) OneGem(d, f.X - 22 * s, f.Y - 22 * s, 16 * s, Painter.Mix(c, SKColors.White, 0.1f));
        if (n >= 3) OneGem(d, f.X + 22 * s, f.Y - 20 * s, 15 * s, Painter.Mix(c, SKColors.Black, 0.05f));
        OneGem(d, f.X, f.Y - 34 * s, 24 * s, c);
        d.TierSparkles(f.X, f.Y - 40 * s, 36 * s, Painter.Lighten(c, 0.6f), 0.2f);
    }

    /// <summary>
    /// Draws a front view of a chest with a domed lid, metal bands and a lock. Colours and s are
    /// worked out before the form is tested because Crate needs them as well; it then draws its own
    /// shadow, glow and sparkles.
    /// </summary>
    public static void Chest(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var wood = d.Color("wood", "#b8743a");
        // The fittings tell the tiers apart: iron, bronze, silver, gold, then jewelled gold.
        var metal = d.TierColor("metal", "#c9ced6", "#9aa0a8", "#c98a4b", "#dfe5ee", "#ffd23f", "#ffe98a", "#fff4c0");
        var jewel = d.TierColor("jewel", "#4fd1ff");
        float s = Scale(d, 0.62f);
        if (d.Text("form", "") == "crate")
        {
            Crate(d, s, wood, metal);
            return;
        }
        float w = 72 * s, h = 40 * s, lid = 22 * s;
        float x = f.X - w / 2, y = f.Y - h;
        p.Shadow(f.X, f.Y, w * 0.6f, 9 * s);
        d.TierGlow(f.X, y, w * 0.8f, Painter.Lighten(metal, 0.3f), 0.65f);
        using var box = Painter.RoundRect(x, y, w, h, 5 * s);
        p.Shape(box, wood, 0.5f);
        using var top = new SKPath();
        // The lid begins 2 below the top edge of the box, so the two shapes overlap and no gap
        // shows between them.
        top.MoveTo(x, y + 2);
        top.LineTo(x, y - lid * 0.4f);
        // A cubic doesn't reach its control points: with ends at 0.4 and controls at 1.2 of lid,
        // the dome peaks at exactly 1.0 of lid above the box.
        top.CubicTo(x, y - lid * 1.2f, x + w, y - lid * 1.2f, x + w, y - lid * 0.4f);
        top.LineTo(x + w, y + 2);
        top.Close();
        p.Shape(top, Painter.Lighten(wood, 0.08f));
        // Metal bands, more of them on richer chests.
        int bands = d.G < 0.4f ? 2 : 3;
        for (int i = 0; i < bands; i++)
        {
            // Two bands sit at 0.2 and 0.8 of the width, three at 0.15, 0.5 and 0.85. Subtracting
            // 4 * s, half a band's width, turns that centre into a left edge.
            float bx = x + w * (bands == 2 ? (i == 0 ? 0.2f : 0.8f) : 0.15f + i * 0.35f) - 4 * s;
            using var band = Painter.RoundRect(bx, y - lid * 0.85f, 8 * s, h + lid * 0.85f, 2);
            p.Shape(band, metal, 0.6f, 2);
        }
        using var lockPlate = Painter.RoundRect(f.X - 8 * s, y - 6 * s, 16 * s, 18 * s, 3 * s);
        p.Shape(lockPlate, metal, 1, 2);
        p.Dot(f.X, y + 2 * s, 2.5f * s, Painter.Darken(metal, 0.6f));
        if (d.G >= 0.5f)
        {
            p.Ball(f.X, y - lid * 0.55f, 5 * s, jewel, 1, 1.8f);
        }
        d.TierSparkles(f.X, y - 10, w * 0.6f, Painter.Lighten(metal, 0.5f), 0.7f);
    }

    /// <summary>A wooden crate seen from above a corner, as the board sees it: a lid of planks and two braced sides.</summary>
    private static void Crate(DrawContext d, float s, SKColor wood, SKColor metal)
    {
        var p = d.P;
        var f = d.Foot;
        float hw = 28 * s, rise = 14 * s, h = 56 * s;
        // The four corners of the lid, a diamond. With s = 1 the near corner is 56 above the foot,
        // left and right 70 and the far corner 84, so the crate's lowest point is the foot itself.
        var top = new SKPoint(f.X, f.Y - h - 2 * rise);
        var left = new SKPoint(f.X - hw, f.Y - h - rise);
        var right = new SKPoint(f.X + hw, f.Y - h - rise);
        var near = new SKPoint(f.X, f.Y - h);
        p.Shadow(f.X, f.Y - rise * 0.4f, hw * 1.15f, 10 * s);
        d.TierGlow(f.X, near.Y, hw * 1.6f, Painter.Lighten(wood, 0.4f), 0.65f);
        var brace = Painter.Darken(wood, 0.3f);
        // The left side is darkened, the right keeps the plain wood and the lid is lightened,
        // which makes the three faces read as a solid. Each brace is drawn right after its side,
        // so it lies on top of it.
        using (var side = Painter.Poly(left, near, new SKPoint(near.X, f.Y), new SKPoint(left.X, left.Y + h)))
        {
            p.Shape(side, Painter.Darken(wood, 0.12f), 0.3f);
        }
        p.Line(left.X + 4 * s, left.Y + 4 * s, near.X - 4 * s, f.Y - 4 * s, brace, 4.5f * s);
        using (var side = Painter.Poly(near, right, new SKPoint(right.X, right.Y + h), new SKPoint(near.X, f.Y)))
        {
            p.Shape(side, wood, 0.3f);
        }
        p.Line(near.X + 4 * s, near.Y + 4 * s, right.X - 4 * s, right.Y + h - 4 * s, brace, 4.5f * s);
        using (var lid = Painter.Poly(top, right, near, left))
        {
            p.Shape(lid, Painter.Lighten(wood, 0.15f), 0.8f);
        }
        var seam = Painter.Alpha(Painter.Darken(wood, 0.5f), 0.8f);
        for (int i = 1; i < 3; i++)
        {
            // Places seams at one and two thirds, giving three planks. Both ends move by the same
            // vector along opposite edges of the lid, so the seams stay parallel to its left front
            // edge.
            float t = i / 3f;
            p.Line(left.X + (top.X - left.X) * t, left.Y + (top.Y - left.Y) * t, near.X + (right.X - near.X) * t, near.Y + (right.Y - near.Y) * t, seam, 1.6f);
        }
        foreach (var corner in new[] { left, near, right })
        {
            // Moves the fittings of the left and right corners 4 * s inward, onto the sides. The
            // margin of 1 on either side of f.X sorts the near corner into the middle case, with
            // no sideways shift.
            p.Dot(corner.X + (corner.X < f.X - 1 ? 4 : corner.X > f.X + 1 ? -4 : 0) * s, corner.Y + 5 * s, 3f * s, metal);
        }
        if (d.G >= 0.5f)
        {
            // near.Y - rise is half way between the near and the far corner, the centre of the
            // lid.
            p.Ball(f.X, near.Y - rise, 6 * s, d.Color("jewel", "#4fd1ff"), 1, 1.8f);
        }
        d.TierSparkles(f.X, top.Y, hw * 1.2f, Painter.Lighten(metal, 0.5f), 0.7f);
    }

    /// <summary>
    /// Draws an egg in layers: shaded shell, pattern and highlight clipped to the shell, then the
    /// outline. The parts inside the clip may be placed loosely, since whatever falls outside the
    /// egg is cut off.
    /// </summary>
    public static void Egg(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var shell = d.Color("shell", "#f3e3c3");
        var spot = d.TierColor("spot", "#7fbf6a");
        float s = Scale(d, 0.6f);
        float w = 48 * s, h = 62 * s;
        p.Shadow(f.X, f.Y, w * 0.6f, 8 * s);
        d.TierGlow(f.X, f.Y - h / 2, h * 0.9f, Painter.Lighten(spot, 0.4f), 0.6f);
        using var egg = Painter.Egg(f.X, f.Y - 2, w, h);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            var b = egg.Bounds;
            // The gradient is laid over the egg's own bounds, so the shading runs from the light
            // top to the dark bottom whatever the size.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                [Painter.Lighten(shell, 0.3f), shell, Painter.Darken(shell, 0.2f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            d.C.DrawPath(egg, fill);
        }
        // The saved state is the one without the clip. The matching Restore has to come before the
        // outline, because the clip would cut away the outer half of that stroke.
        d.C.Save();
        d.C.ClipPath(egg, SKClipOperation.Intersect, true);
        string pattern = d.Text("pattern", "spots");
        // Stripes come with the recipe's pattern or from G = 0.7 on. The spots further down are
        // drawn in either case and lie over the stripes.
        if (pattern == "stripes" || d.G >= 0.7f)
        {
            for (int i = 0; i < 2; i++)
            {
                float yy = f.Y - h * (0.35f + i * 0.25f);
                using var zig = new SKPath();
                zig.MoveTo(f.X - w, yy);
                for (int k = 0; k < 8; k++)
                {
                    // The points alternate 4 * s above and below yy and are w / 4 apart. They run
                    // to 0.875 * w right of the centre, past the egg's edge, so that the stripe
                    // crosses the shell completely.
                    zig.LineTo(f.X - w + (k + 0.5f) * w / 4, yy + (k % 2 == 0 ? -4 : 4) * s);
                }
                p.Stroke(zig, Painter.Darken(spot, 0.1f), 5 * s);
            }
        }
        // Gives 4 spots at G = 0 and 9 at G = 1.
        int spots = 4 + (int)(d.G * 5);
        for (int i = 0; i < spots; i++)
        {
            p.Dot(f.X + d.Rand(-w * 0.4f, w * 0.4f), f.Y - d.Rand(h * 0.15f, h * 0.85f), d.Rand(3f, 6f) * s, spot);
        }
        using (var hp = new SKPaint { IsAntialias = true, Color = Painter.Alpha(SKColors.White, 0.45f) })
        {
            hp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            d.C.DrawOval(new SKRect(f.X - w * 0.3f, f.Y - h * 0.9f, f.X - w * 0.02f, f.Y - h * 0.6f), hp);
        }
        d.C.Restore();
        p.Stroke(egg, Painter.Darken(shell, 0.65f), Painter.Outline);
        if (d.G >= 0.85f)
        {
            OneGem(d, f.X, f.Y - h * 0.5f, 8 * s, d.Color("jewel", "#ff5fa2"));
        }
        d.TierSparkles(f.X, f.Y - h / 2, h * 0.6f, Painter.Lighten(spot, 0.6f), 0.6f);
    }

    /// <summary>
    /// Draws a nest of twigs with one to three eggs. The back rim, the eggs and the front of the
    /// bowl must be painted in that order, as this alone makes the eggs seem to sit inside.
    /// </summary>
    public static void Nest(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var twig = d.Color("twig", "#a8793f");
        var shell = d.Color("shell", "#f3e3c3");
        var spot = d.TierColor("spot", "#7fbf6a");
        float s = Scale(d, 0.62f);
        float w = 80 * s, h = 34 * s;
        float rimY = f.Y - h * 0.78f;
        p.Shadow(f.X, f.Y, w * 0.6f, 9 * s);
        d.TierGlow(f.X, rimY, w * 0.75f, Painter.Lighten(spot, 0.4f), 0.7f);
        // The bowl's back rim, then the eggs sitting in it, then the front of the bowl over them.
        using (var back = Painter.Oval(f.X, rimY, w / 2, h * 0.32f))
        {
            p.Shape(back, Painter.Darken(twig, 0.25f), 0, 2.4f);
        }
        // By default tiers 1 and 2 have one egg, 3 and 4 two, and 5 and up three. The clamp also
        // applies to a number set by the recipe, so the row of eggs stays within the rim.
        int eggs = Math.Clamp((int)d.Num("eggs", 1 + (d.Tier - 1) / 2), 1, 3);
        for (int i = 0; i < eggs; i++)
        {
            // Spaces the eggs 19 * s apart around the middle: two lie at -9.5 and 9.5 times s. A
            // single egg is drawn larger to fill the bowl.
            float ex = f.X + (i - (eggs - 1) / 2f) * 19 * s;
            float ew = (eggs == 1 ? 28 : 22) * s, eh = (eggs == 1 ? 38 : 30) * s;
            using var egg = Painter.Egg(ex, rimY + 6 * s, ew, eh);
            p.Shape(egg, shell);
            p.Dot(ex - ew * 0.15f, rimY + 6 * s - eh * 0.55f, 2.6f * s, spot);
            p.Dot(ex + ew * 0.18f, rimY + 6 * s - eh * 0.3f, 2.1f * s, spot);
        }
        using var front = new SKPath();
        front.MoveTo(f.X - w / 2, rimY);
        front.CubicTo(f.X - w / 2, f.Y + h * 0.1f, f.X + w / 2, f.Y + h * 0.1f, f.X + w / 2, rimY);
        // Returns along the front rim, which sags about a quarter of h below rimY in the middle
        // and so leaves more of the eggs in view.
        front.CubicTo(f.X + w * 0.3f, rimY + h * 0.34f, f.X - w * 0.3f, rimY + h * 0.34f, f.X - w / 2, rimY);
        front.Close();
        p.Shape(front, twig, 0.5f);
        // Woven twigs across the front.
        for (int i = 0; i < 10; i++)
        {
            float t = i / 9f;
            // The start points stop at 0.26 of w right of the centre because each twig runs
            // another 12 to 20 * s to the right. The sine lowers the middle ones to follow the
            // curve of the bowl.
            float x0 = f.X - w * 0.44f + t * w * 0.7f, y0 = rimY + h * (0.25f + 0.35f * MathF.Sin(t * MathF.PI));
            p.Line(x0, y0, x0 + d.Rand(12, 20) * s, y0 + d.Rand(-4, 4) * s, i % 2 == 0 ? Painter.Darken(twig, 0.35f) : Painter.Lighten(twig, 0.25f), 2f);
        }
        for (int i = 0; i < 3; i++)
        {
            // Three loose ends stick up from the rim, at the left, middle and right, each leaning
            // at random.
            float x0 = f.X + (i - 1) * w * 0.42f;
            p.Line(x0, rimY + 2, x0 + d.Rand(-10, 10) * s, rimY - d.Rand(6, 10) * s, Painter.Darken(twig, 0.3f), 2f);
        }
        d.TierSparkles(f.X, rimY, w * 0.6f, Painter.Lighten(spot, 0.6f), 0.75f);
    }

    /// <summary>
    /// Draws a house that gains floors and a tower with growth. The wall's top edge, top, follows
    /// from the number of floors, and the roof, tower and sparkles are placed from it, so extra
    /// floors push them all up.
    /// </summary>
    public static void Building(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var wall = d.Color("wall", "#f0dcb4");
        var roof = d.Color("roof", "#d9534f");
        var trim = d.Color("trim", "#8d5a36");
        float s = Scale(d, 0.62f);
        if (d.Text("form", "") == "tent")
        {
            Tent(d, s, roof, trim);
            return;
        }
        // The width depends on the context's width W as well as on s. By default there is 1 floor
        // at G = 0, 2 at G = 0.5 and 3 at G = 1. A recipe's number is used as it is, so it should
        // be whole for the window rows to fit the wall.
        float w = d.W * 0.56f * s, floors = d.Num("floors", 1 + (int)(d.G * 2.2f));
        float fh = 30 * s;
        float x = f.X - w / 2, baseY = f.Y;
        p.Shadow(f.X, f.Y, w * 0.7f, 12 * s);
        float top = baseY - floors * fh;
        using var body = Painter.RoundRect(x, top, w, floors * fh, 4 * s);
        p.Shape(body, wall, 0.6f);
        // Growth above 0.6 turns the windows from blue to warm yellow, and the sparkles at the end
        // take the same colour.
        var glass = d.G > 0.6f ? new SKColor(255, 221, 120) : new SKColor(140, 200, 240);
        for (int fl = 0; fl < floors; fl++)
        {
            float wy = top + fl * fh + fh * 0.25f;
            for (int k = 0; k < 2; k++)
            {
                // The windows cover 0.18 to 0.38 and 0.62 to 0.82 of the width. The door fills the
                // space between, 0.38 to 0.62, so it can share the ground floor with them.
                float wx = x + w * (k == 0 ? 0.18f : 0.62f);
                using var win = Painter.RoundRect(wx, wy, w * 0.2f, fh * 0.45f, 3 * s);
                p.Shape(win, glass, 1, 2);
            }
        }
        using var door = new SKPath();
        door.AddRoundRect(new SKRect(f.X - w * 0.12f, baseY - fh * 0.8f, f.X + w * 0.12f, baseY), 6 * s, 6 * s);
        p.Shape(door, trim, 0.4f, 2.2f);
        float rh = (28 + 14 * d.G) * s;
        // The roof juts out 8 * s on each side, and its lower edge lies 3 below the wall's top so
        // that it covers the joint.
        using var r = Painter.Poly(new SKPoint(x - 8 * s, top + 3), new SKPoint(f.X, top - rh), new SKPoint(x + w + 8 * s, top + 3));
        p.Shape(r, roof);
        // Half growth is only the default, as the recipe can ask for a tower or refuse it. With
        // flagpole it reaches 1.9 times the roof's height above the wall, almost twice as high as
        // the ridge.
        if (d.Text("tower", d.G >= 0.5f ? "yes" : "no") == "yes")
        {
            // A little tower with a flag on the bigger buildings.
            float tx = x + w * 0.72f, tw = w * 0.22f;
            using var tower = Painter.RoundRect(tx, top - rh * 0.9f, tw, rh * 0.9f, 2);
            p.Shape(tower, Painter.Darken(wall, 0.06f), 0.5f, 2.4f);
            using var cap = Painter.Poly(new SKPoint(tx - 3, top - rh * 0.9f), new SKPoint(tx + tw / 2, top - rh * 1.5f), new SKPoint(tx + tw + 3, top - rh * 0.9f));
            p.Shape(cap, roof, 1, 2.4f);
            p.Line(tx + tw / 2, top - rh * 1.5f, tx + tw / 2, top - rh * 1.9f, trim, 2);
            using var flag = Painter.Poly(new SKPoint(tx + tw / 2, top - rh * 1.9f), new SKPoint(tx + tw / 2 + 12 * s, top - rh * 1.8f), new SKPoint(tx + tw / 2, top - rh * 1.7f));
            p.Shape(flag, d.Color("flag", "#4fc3f7"), 0, 1.6f);
        }
        // Props at the foot of the wall, drawn last so they stand in front of it. Any other value
        // draws none.
        string deco = d.Text("deco", "");
        if (deco == "coins")
        {
            OneCoin(d, f.X - w * 0.3f, baseY - 6 * s, 9 * s, new SKColor(255, 200, 61));
            OneCoin(d, f.X + w * 0.36f, baseY - 5 * s, 8 * s, new SKColor(255, 200, 61));
        }
        else if (deco == "stones")
        {
            p.Ball(f.X - w * 0.34f, baseY - 6 * s, 8 * s, new SKColor(163, 167, 179));
            p.Ball(f.X + w * 0.38f, baseY - 5 * s, 7 * s, new SKColor(150, 155, 168));
        }
        d.TierSparkles(f.X, top - rh / 2, w * 0.7f, glass, 0.85f);
    }

    /// <summary>A canvas tent: a ridge pole, two sloping sides and an open flap.</summary>
    private static void Tent(DrawContext d, float s, SKColor canvas, SKColor pole)
    {
        var p = d.P;
        var f = d.Foot;
        // Sizes are for the whole tent: it spans w around the foot point and peaks h above it. The
        // s passed in is the one Building took from Scale, so the tent grows at the same rate as
        // the houses.
        float w = 86 * s, h = 58 * s;
        p.Shadow(f.X, f.Y, w * 0.62f, 10 * s);
        using (var body = Painter.Poly(new SKPoint(f.X - w / 2, f.Y), new SKPoint(f.X, f.Y - h), new SKPoint(f.X + w / 2, f.Y)))
        {
            p.Shape(body, canvas, 0.8f);
        }
        using (var flap = Painter.Poly(new SKPoint(f.X - w * 0.16f, f.Y), new SKPoint(f.X, f.Y - h * 0.62f), new SKPoint(f.X + w * 0.16f, f.Y)))
        {
            // Far darker than the canvas, this triangle reads as the open entrance. The light line
            // that follows runs from its tip down to the right, like the edge of the cloth folded
            // back.
            p.Shape(flap, Painter.Darken(canvas, 0.55f), 0, 2);
        }
        p.Line(f.X, f.Y - h * 0.62f, f.X + w * 0.2f, f.Y, Painter.Lighten(canvas, 0.25f), 3 * s);
        p.Line(f.X, f.Y - h, f.X, f.Y - h - 10 * s, pole, 3);
        using (var pennant = Painter.Poly(new SKPoint(f.X, f.Y - h - 10 * s), new SKPoint(f.X + 12 * s, f.Y - h - 7 * s), new SKPoint(f.X, f.Y - h - 4 * s)))
        {
            p.Shape(pennant, d.Color("flag", "#4fc3f7"), 0, 1.6f);
        }
    }

    /// <summary>
    /// Draws a smiling star that floats 8 above the ground. The point count uses integer division:
    /// tier 5 gives 5 + 4 / 2 = 7, and tier 6 gives 5 + 5 / 2 + 1 = 8, where the added 1 keeps tier
    /// 6 from repeating tier 5.
    /// </summary>
    public static void StarObject(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var c = d.TierColor("star", "#ffd54f", "#ffd54f", "#ffb347", "#9fe3ff", "#ff9ad5", "#c69bff", "#fff4d6");
        float s = Scale(d, 0.6f);
        float r = 30 * s;
        float cy = f.Y - r - 8;
        p.Shadow(f.X, f.Y, r * 0.9f, 7 * s);
        p.Glow(f.X, cy, r * 1.8f, Painter.Lighten(c, 0.3f), 0.4f + 0.6f * d.G);
        // More points as the chain climbs: 5, 5, 6, 6, 7, 8.
        using var star = Painter.Star(f.X, cy, r, r * 0.5f, 5 + Math.Max(0, d.Tier - 1) / 2 + (d.Tier >= 6 ? 1 : 0));
        p.Shape(star, c);
        p.Dot(f.X - r * 0.2f, cy - r * 0.05f, 2.6f * s + 0.6f, Painter.Darken(c, 0.75f));
        p.Dot(f.X + r * 0.2f, cy - r * 0.05f, 2.6f * s + 0.6f, Painter.Darken(c, 0.75f));
        using var smile = new SKPath();
        // A sweep of 140 degrees from 20 passes through 90, the bottom of the oval, so the arc
        // curves upward at its ends.
        smile.AddArc(new SKRect(f.X - r * 0.16f, cy, f.X + r * 0.16f, cy + r * 0.22f), 20, 140);
        p.Stroke(smile, Painter.Darken(c, 0.75f), 2);
        d.TierSparkles(f.X, cy, r * 1.3f, Painter.Lighten(c, 0.5f), 0.3f);
    }

    public static void Mushroom(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var cap = d.TierColor("cap", "#e85d5d");
        var stem = d.Color("stem", "#f5ead6");
        float s = Scale(d, 0.55f);
        p.Shadow(f.X, f.Y, 30 * s + 4, 8 * s + 2);
        int n = d.G < 0.34f ? 1 : d.G < 0.67f ? 2 : 3;
        // Each pair is a sideways offset and a size factor. The loop below counts down, so the
        // full-sized mushroom in the middle is painted last, in front of the smaller ones.
        var spots = new[] { (0f, 1f), (-0.7f, 0.65f), (0.7f, 0.55f) };
        for (int i = n - 1; i >= 0; i--)
        {
            var (ox, k) = spots[i];
            float x = f.X + ox * 30 * s, hh = 38 * s * k, cr = 26 * s * k;
            using var st = Painter.RoundRect(x - 8 * s * k, f.Y - hh, 16 * s * k, hh, 6 * s * k);
            p.Shape(st, stem, 0.5f, 2.4f);
            using var c = new SKPath();
            c.AddArc(new SKRect(x - cr, f.Y - hh - cr * 0.9f, x + cr, f.Y - hh + cr * 0.6f), 180, 180);
            c.Close();
            p.Shape(c, cap);
            for (int j = 0; j < 3; j++)
            {
                // Three dots across the cap, the middle one higher to follow its curve. The fixed
                // 0.8 keeps them visible on the smallest mushrooms.
                p.Dot(x + (j - 1) * cr * 0.5f, f.Y - hh - cr * (j == 1 ? 0.55f : 0.3f), 3.2f * s * k + 0.8f, Painter.Alpha(SKColors.White, 0.9f));
            }
        }
        d.TierGlow(f.X, f.Y - 40 * s, 44 * s, Painter.Lighten(cap, 0.4f), 0.75f);
    }

    public static void Energy(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var c = d.TierColor("energy", "#ffd23f", "#ffd23f", "#ff9f3d", "#6fe0ff", "#ff6fd0");
        float s = Scale(d, 0.65f);
        float h = 64 * s, cy = f.Y - h / 2 - 6;
        p.Shadow(f.X, f.Y, 24 * s, 7 * s);
        p.Glow(f.X, cy, h * 0.8f, c, 0.4f + 0.5f * d.G);
        // The points go down the left edge from the top to the lower tip and back up the right
        // edge. This order matters, as swapping two would make the outline cross itself. The tip
        // ends 6 above the ground.
        using var bolt = Painter.Poly(
            new SKPoint(f.X + 6 * s, cy - h / 2), new SKPoint(f.X - 16 * s, cy + 4 * s), new SKPoint(f.X - 2 * s, cy + 4 * s),
            new SKPoint(f.X - 8 * s, cy + h / 2), new SKPoint(f.X + 16 * s, cy - 6 * s), new SKPoint(f.X + 2 * s, cy - 6 * s));
        p.Shape(bolt, c);
        d.TierSparkles(f.X, cy, h * 0.5f, Painter.Lighten(c, 0.5f), 0.4f);
    }

    public static void Statue(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var stone = d.Color("stone", "#b9b4c8");
        var crystal = d.Color("crystal", "#7ee0a0");
        float s = Scale(d, 0.62f);
        p.Shadow(f.X, f.Y, 34 * s, 9 * s);
        using var plinth = Painter.RoundRect(f.X - 28 * s, f.Y - 20 * s, 56 * s, 20 * s, 4 * s);
        p.Shape(plinth, Painter.Darken(stone, 0.1f), 0.5f);
        // The pillar reaches 2 * s down into the plinth so that no gap shows between them.
        using var pillar = Painter.RoundRect(f.X - 14 * s, f.Y - 62 * s, 28 * s, 44 * s, 6 * s);
        p.Shape(pillar, stone);
        p.Glow(f.X, f.Y - 74 * s, 30 * s, crystal, 0.5f + 0.5f * d.G);
        // The ornament gains a point with each tier, 5 at tier 1 and 10 at tier 6. It follows the
        // glow so that the glow stays behind it.
        using var orb = Painter.Star(f.X, f.Y - 76 * s, 16 * s, 9 * s, 4 + d.Tier);
        p.Shape(orb, crystal);
        d.TierSparkles(f.X, f.Y - 70 * s, 34 * s, Painter.Lighten(crystal, 0.5f), 0.5f);
    }

    public static void Wood(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var bark = d.Color("bark", "#9a6233");
        var cut = d.Color("cut", "#f2cf8f");
        float s = Scale(d, 0.6f);
        p.Shadow(f.X, f.Y, 36 * s, 9 * s);
        int logs = Math.Clamp(d.Tier, 1, 3);
        // Stacks the logs upward, each 10 * s shorter than the one below and the middle one
        // shifted 6 * s right. The step of 16 * s is less than a log's thickness of 18 * s, so
        // they touch.
        for (int i = 0; i < logs; i++)
        {
            float y = f.Y - 12 * s - i * 16 * s, x = f.X + (i % 2 == 0 ? 0 : 6 * s);
            float len = (62 - i * 10) * s;
            using var log = Painter.RoundRect(x - len / 2, y - 9 * s, len, 18 * s, 9 * s);
            p.Shape(log, bark, 0.5f);
            // The cut face is centred 4 * s inside the log's right end and is 7 * s in half width,
            // so it covers the rounded end and juts out by 3 * s.
            using var end = Painter.Oval(x + len / 2 - 4 * s, y, 7 * s, 9 * s);
            p.Shape(end, cut, 0.3f, 2.2f);
            using var ring = Painter.Oval(x + len / 2 - 4 * s, y, 3.5f * s, 4.5f * s);
            p.Stroke(ring, Painter.Darken(cut, 0.35f), 1.4f);
        }
    }

    public static void Fruit(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var c = d.Color("fruit", "#ff6b6b");
        var leaf = d.Color("leaf", "#5dbb4a");
        float s = Scale(d, 0.6f);
        p.Shadow(f.X, f.Y, 28 * s, 8 * s);
        int n = Math.Clamp(d.Tier, 1, 4);
        for (int i = 0; i < n; i++)
        {
            // Centres the row and raises every second fruit by 10 * s: four lie at -33, -11, 11
            // and 33 times s. The spacing is smaller than a fruit's width, so each overlaps the
            // one before it.
            float x = f.X + (i - (n - 1) / 2f) * 22 * s, y = f.Y - 22 * s - (i % 2) * 10 * s;
            p.Ball(x, y, 17 * s, c);
            p.Line(x, y - 17 * s, x + 2, y - 24 * s, Painter.Darken(leaf, 0.5f), 2.4f);
            using var l = Painter.Oval(x + 7 * s, y - 22 * s, 7 * s, 3.5f * s);
            p.Shape(l, leaf, 0.4f, 1.6f);
        }
        d.TierGlow(f.X, f.Y - 30 * s, 40 * s, Painter.Lighten(c, 0.4f), 0.7f);
    }

    public static void Cloud(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var c = d.Color("cloud", "#eef3fb");
        float s = Scale(d, 0.7f);
        float cy = f.Y - 58 * s;
        p.Shadow(f.X, f.Y, 30 * s, 7 * s, 0.6f);
        using var cloud = new SKPath();
        cloud.AddCircle(f.X - 20 * s, cy + 4 * s, 16 * s);
        cloud.AddCircle(f.X, cy - 6 * s, 21 * s);
        cloud.AddCircle(f.X + 21 * s, cy + 3 * s, 15 * s);
        cloud.AddRoundRect(new SKRect(f.X - 34 * s, cy, f.X + 34 * s, cy + 18 * s), 9 * s, 9 * s);
        // Simplify joins the circles and the bar into one outline; otherwise their edges would be
        // stroked inside the cloud. If it yields null, a copy is used instead, so that cloud and
        // merged are separate objects for their using declarations to dispose.
        using var merged = cloud.Simplify() ?? new SKPath(cloud);
        p.Shape(merged, c);
        var drop = d.Color("drop", "#5db7ff");
        for (int i = 0; i < 3; i++)
        {
            float x = f.X + (i - 1) * 18 * s, y = cy + 30 * s + (i % 2) * 8 * s;
            using var dr = Painter.Egg(x, y + 8 * s, 8 * s, 12 * s);
            p.Shape(dr, drop, 0.6f, 1.6f);
        }
    }

    public static void Key(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var c = d.Color("metal", "#ffd23f");
        float s = Scale(d, 0.75f);
        float cy = f.Y - 36 * s;
        p.Shadow(f.X, f.Y, 28 * s, 7 * s);
        p.Glow(f.X, cy, 44 * s, c, 0.5f);
        // The key's parts overlap on purpose: the shaft starts inside the ring and the two teeth
        // start inside the shaft, so that joining them leaves a single shape.
        using var key = new SKPath();
        key.AddCircle(f.X - 18 * s, cy, 13 * s);
        key.AddRoundRect(new SKRect(f.X - 8 * s, cy - 4 * s, f.X + 30 * s, cy + 4 * s), 3, 3);
        key.AddRect(new SKRect(f.X + 18 * s, cy + 2 * s, f.X + 24 * s, cy + 12 * s));
        key.AddRect(new SKRect(f.X + 8 * s, cy + 2 * s, f.X + 13 * s, cy + 9 * s));
        using var merged = key.Simplify() ?? new SKPath(key);
        using var hole = Painter.Circle(f.X - 18 * s, cy, 5 * s);
        // Cuts the hole out of the shape instead of painting over it, so the glow behind shows
        // through and the hole gets an outline of its own. The shaft starts to the right of the
        // hole and doesn't block it.
        using var withHole = merged.Op(hole, SKPathOp.Difference) ?? new SKPath(merged);
        p.Shape(withHole, c);
    }

    /// <summary>The quest giver's rucksack: a stuffed canvas bag with a flap and a buckle; the bonus one glows.</summary>
    public static void Rucksack(DrawContext d)
    {
        var p = d.P;
        var f = d.Foot;
        var bag = d.Color("bag", "#b9835a");
        float s = Scale(d, 0.7f);
        // Leaves the bag's lower edge 4 above the foot point. The other parts are placed from top,
        // so they move along with the body.
        float w = 70 * s, h = 66 * s, top = f.Y - h - 4;
        p.Shadow(f.X, f.Y, w * 0.6f, 8 * s);
        d.TierGlow(f.X, top + h / 2, w * 0.8f, Painter.Lighten(bag, 0.4f), 0.5f);
        using (var body = Painter.RoundRect(f.X - w / 2, top, w, h, 16 * s)) p.Shape(body, bag);
        using (var pocket = Painter.RoundRect(f.X - w * 0.3f, top + h * 0.52f, w * 0.6f, h * 0.36f, 8 * s)) p.Shape(pocket, Painter.Darken(bag, 0.15f), 0.6f);
        using (var flap = new SKPath())
        {
            flap.MoveTo(f.X - w / 2 - 2, top + 8 * s);
            flap.QuadTo(f.X, top - 14 * s, f.X + w / 2 + 2, top + 8 * s);
            flap.LineTo(f.X + w * 0.4f, top + h * 0.38f);
            // The flap's lower edge sags to 0.44 of h, just above the pocket, which starts at
            // 0.52. The buckle drawn after it straddles that edge and seems to hold the flap shut.
            flap.QuadTo(f.X, top + h * 0.5f, f.X - w * 0.4f, top + h * 0.38f);
            flap.Close();
            p.Shape(flap, Painter.Lighten(bag, 0.15f));
        }
        using (var buckle = Painter.RoundRect(f.X - 7 * s, top + h * 0.34f, 14 * s, 12 * s, 3 * s)) p.Shape(buckle, new SKColor(255, 207, 64), 0.8f, 2);
        d.TierSparkles(f.X, top + h / 2, w * 0.75f, new SKColor(255, 246, 176), 0.5f);
    }
}
