/*
 * Draws one life plant on the canvas of the DrawContext it is given. LifePlant settles the form,
 * the colours and the size factor s, paints the ground shadow and the tier glow, hands over to one
 * form method and ends with sparkles on top. The form methods build up from the foot point in
 * lengths multiplied by s, and because y grows downward, height is subtracted from f.Y. They share
 * the helpers Leaf, Leaflet, Stem and Flower. Later shapes cover earlier ones, so the order of
 * calls decides what is in front.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>
/// The life plants: a chain that grows from a sprout through a clover, a bloom, a flowering bush and a sapling
/// into a life tree. Each tier has its own form (the recipe's "form", one per tier) so that no two tiers share
/// a silhouette, and its own colours ("leaf", "petal", "center", per tier). "wilted": "yes" draws the same form
/// withered: drooping, in the recipe's dry colours.
/// </summary>
public static class LifePlantArt
{
    /// <summary>
    /// Read at Tier - 1 with the index clamped: tier 0 gives "sprout", tiers 6 and 7 both give
    /// "tree", and tier 9 stays on the last entry.
    /// </summary>
    private static readonly string[] s_forms = ["sprout", "clover", "bloom", "bush", "sapling", "tree", "tree"];

    public static void LifePlant(DrawContext d)
    {
        // The tier only supplies the fallback. A "form" in the recipe wins, and a name the switch
        // doesn't know ends in its default branch, the broad tree.
        string form = d.Text("form", s_forms[Math.Clamp(d.Tier - 1, 0, s_forms.Length - 1)]);
        bool wilted = d.Text("wilted", "") == "yes";
        var leaf = d.Color("leaf", "#5dbb4a");
        var petal = d.Color("petal", "#f78fb3");
        var centre = d.Color("center", "#ffd54f");
        // The power below 1 puts more of the growth into the early steps: G = 0 gives 0.66, G =
        // 0.2 already gives about 0.77, and G = 1 gives 1.
        float s = 0.66f + 0.34f * MathF.Pow(d.G, 0.7f);
        var f = d.Foot;
        d.P.Shadow(f.X, f.Y, 30 * s + 6, 8 * s + 2);
        d.TierGlow(f.X, f.Y - 52 * s, 58 * s, Painter.Lighten(petal, 0.4f), 0.7f);
        switch (form)
        {
            case "sprout": Sprout(d, s, leaf, petal, wilted); break;
            case "clover": Clover(d, s, leaf, petal, wilted); break;
            case "bloom": Bloom(d, s, leaf, petal, centre, wilted); break;
            case "bush": Bush(d, s, leaf, petal, centre); break;
            case "sapling": Tree(d, s, leaf, petal, centre, slim: true); break;
            default: Tree(d, s, leaf, petal, centre, slim: false); break;
        }
        d.TierSparkles(f.X, f.Y - 56 * s, 48 * s, Painter.Lighten(petal, 0.5f), 0.7f);
    }

    /// <summary>A pointed leaf from (x, y) along <paramref name="angle"/> (radians, 0 to the right).</summary>
    private static void Leaf(DrawContext d, float x, float y, float length, float width, float angle, SKColor colour)
    {
        using var path = new SKPath();
        // The leaf is built at the origin along the x axis so the transform below can place its
        // base at (x, y). A quadratic curve reaches half way to its control point, so a width of
        // 10 makes a leaf about 10 across, 5 on each side.
        path.MoveTo(0, 0);
        path.QuadTo(length * 0.45f, -width, length, 0);
        path.QuadTo(length * 0.45f, width, 0, 0);
        path.Close();
        // Save and Restore confine the transform to this leaf; otherwise later drawing would be
        // shifted and turned too. Translating before rotating makes the leaf turn about its own
        // base instead of the canvas origin.
        d.C.Save();
        d.C.Translate(x, y);
        d.C.RotateRadians(angle);
        d.P.Shape(path, colour, 0.6f, 2.2f);
        d.P.Line(length * 0.12f, 0, length * 0.8f, 0, Painter.Alpha(Painter.Darken(colour, 0.45f), 0.7f), 1.4f);
        d.C.Restore();
    }

    /// <summary>A heart-shaped clover leaflet pointing along <paramref name="angle"/>.</summary>
    private static void Leaflet(DrawContext d, float x, float y, float r, float angle, SKColor colour)
    {
        using var path = new SKPath();
        path.MoveTo(0, 0);
        // The second cubic mirrors the first in reverse, which keeps the two lobes equal. The
        // short curve between them dips back to x = r and forms the notch of the heart.
        path.CubicTo(r * 0.2f, -r * 0.9f, r * 1.25f, -r * 0.95f, r * 1.05f, -r * 0.05f);
        path.QuadTo(r * 0.95f, 0, r * 1.05f, r * 0.05f);
        path.CubicTo(r * 1.25f, r * 0.95f, r * 0.2f, r * 0.9f, 0, 0);
        path.Close();
        d.C.Save();
        d.C.Translate(x, y);
        d.C.RotateRadians(angle);
        d.P.Shape(path, colour, 0.7f, 2.2f);
        d.P.Line(r * 0.15f, 0, r * 0.85f, 0, Painter.Alpha(Painter.Lighten(colour, 0.5f), 0.8f), 1.4f);
        d.C.Restore();
    }

    /// <summary>
    /// Draws a curved stalk from (x0, y0) to (x1, y1), bent towards (cx, cy). The dark stroke is
    /// 2.5 wider and must come first, so that 1.25 of it shows as an outline on each side of the
    /// lighter one.
    /// </summary>
    private static void Stem(DrawContext d, float x0, float y0, float cx, float cy, float x1, float y1, SKColor leaf, float width)
    {
        using var stem = new SKPath();
        stem.MoveTo(x0, y0);
        stem.QuadTo(cx, cy, x1, y1);
        d.P.Stroke(stem, Painter.Darken(leaf, 0.55f), width + 2.5f);
        d.P.Stroke(stem, Painter.Darken(leaf, 0.1f), width);
    }

    /// <summary>A mound of soil with a curled stem, two leaves and a closed bud.</summary>
    private static void Sprout(DrawContext d, float s, SKColor leaf, SKColor bud, bool wilted)
    {
        var f = d.Foot;
        using (var mound = new SKPath())
        {
            // A sweep of 180 degrees from 180 runs over the top of the oval, and Close adds the
            // flat base of the mound.
            mound.AddArc(new SKRect(f.X - 20 * s, f.Y - 12 * s, f.X + 20 * s, f.Y + 8 * s), 180, 180);
            mound.Close();
            d.P.Shape(mound, d.Color("soil", "#8d6a48"), 0.5f, 2.2f);
        }
        float h = 50 * s;
        // Wilting moves the stem's tip sideways and down: with s = 1 it goes from 4 right and 50
        // up to 14 right and 35 up.
        float topX = f.X + (wilted ? 14 : 4) * s, topY = f.Y - (wilted ? h * 0.7f : h);
        Stem(d, f.X, f.Y - 6 * s, f.X - 10 * s, f.Y - h * 0.6f, topX, topY, leaf, 3.2f);
        float droop = wilted ? 0.9f : 0f;
        // Positive angles turn downward here. The droop of 0.9 takes this left leaf from 0.35
        // above the horizontal to 0.55 below it, and the right one from 0.45 above to 0.45 below.
        Leaf(d, f.X - 1 * s, f.Y - h * 0.45f, 27 * s, 10 * s, MathF.PI + 0.35f - droop, leaf);
        Leaf(d, f.X + 1 * s, f.Y - h * 0.55f, 25 * s, 9 * s, -0.45f + droop, Painter.Lighten(leaf, 0.08f));
        // The bud: a drop standing on the stem (hanging when wilted).
        using var drop = Painter.Egg(0, 0, 16 * s, 21 * s);
        d.C.Save();
        d.C.Translate(topX, topY + 3 * s);
        if (wilted)
        {
            // The drop was built at the origin, so it swings about its joint with the stem, to the
            // right and down, the side to which the wilted stem leans.
            d.C.RotateRadians(2.2f);
        }
        d.P.Shape(drop, bud, 1, 2.2f);
        d.C.Restore();
    }

    /// <summary>Three heart-shaped leaflets on a stalk, beside a round clover head.</summary>
    private static void Clover(DrawContext d, float s, SKColor leaf, SKColor blossom, bool wilted)
    {
        var f = d.Foot;
        float h = 50 * s;
        float lx = f.X - 8 * s, ly = f.Y - h;
        float hx = f.X + 16 * s, hy = f.Y - h * (wilted ? 0.75f : 1.15f);
        // The stalk ends 4 * s below the centre of the head, and 8 * s aside when wilted. Both
        // points lie within the head's radius of 13 * s, so the ball drawn later hides the end.
        Stem(d, f.X + 2 * s, f.Y, f.X + 10 * s, f.Y - h * 0.5f, hx + (wilted ? 8 : 0) * s, hy + 4 * s, leaf, 2.6f);
        Stem(d, f.X - 2 * s, f.Y, f.X - 6 * s, f.Y - h * 0.5f, lx, ly, leaf, 3f);
        float droop = wilted ? 0.8f : 0f;
        float r = 19 * s;
        // One leaflet points up and the others are turned 2.2 radians to either side. Wilting adds
        // 0.8 to that turn, which leaves the side leaflets hanging almost straight down.
        Leaflet(d, lx, ly, r, -MathF.PI / 2 + droop * 0.3f, leaf);
        Leaflet(d, lx, ly, r, -MathF.PI / 2 + 2.2f + droop, Painter.Darken(leaf, 0.06f));
        Leaflet(d, lx, ly, r, -MathF.PI / 2 - 2.2f - droop, Painter.Lighten(leaf, 0.06f));
        // The clover head: a ball of tiny florets.
        float pr = 13 * s;
        d.P.Ball(hx, hy, pr, blossom, 1, 2.2f);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7 + 0.3f;
            d.P.Dot(hx + MathF.Cos(a) * pr * 0.55f, hy + MathF.Sin(a) * pr * 0.55f, 1.8f * s + 0.6f, Painter.Darken(blossom, 0.25f));
        }
        d.P.Dot(hx - pr * 0.3f, hy - pr * 0.35f, 2.2f * s, Painter.Lighten(blossom, 0.6f));
    }

    /// <summary>One open flower: round petals round a centre.</summary>
    private static void Flower(DrawContext d, float x, float y, float r, int petals, SKColor petal, SKColor centre, float outline = 2.2f)
    {
        for (int i = 0; i < petals; i++)
        {
            // The first petal points up. Petals reach from 0.1 to 1.34 of r, so r = 20 makes a
            // flower about 27 in radius, and the centre drawn last covers their inner ends.
            float a = i * MathF.Tau / petals - MathF.PI / 2;
            using var pp = Painter.Oval(0, 0, r * 0.62f, r * 0.42f);
            d.C.Save();
            d.C.Translate(x + MathF.Cos(a) * r * 0.72f, y + MathF.Sin(a) * r * 0.72f);
            d.C.RotateRadians(a);
            d.P.Shape(pp, i % 2 == 0 ? petal : Painter.Lighten(petal, 0.12f), 0.6f, outline);
            d.C.Restore();
        }
        d.P.Ball(x, y, r * 0.42f, centre, 1, outline);
    }

    /// <summary>A tall stem with broad leaves and one large open flower.</summary>
    private static void Bloom(DrawContext d, float s, SKColor leaf, SKColor petal, SKColor centre, bool wilted)
    {
        var f = d.Foot;
        float h = 60 * s;
        // A wilted head hangs at 0.7 of the height and further right: with s = 1 it is 42 up
        // instead of 60. The leaves below keep their angles.
        float hx = f.X + (wilted ? 16 : 2) * s, hy = f.Y - (wilted ? h * 0.7f : h);
        Stem(d, f.X, f.Y, f.X - 12 * s, f.Y - h * 0.5f, hx, hy, leaf, 3.4f);
        Leaf(d, f.X - 2 * s, f.Y - 12 * s, 26 * s, 9 * s, MathF.PI + 0.5f, leaf);
        Leaf(d, f.X + 1 * s, f.Y - 20 * s, 24 * s, 8 * s, -0.6f, Painter.Lighten(leaf, 0.08f));
        Flower(d, hx, hy, 20 * s, 6, petal, centre, 2.4f);
    }

    /// <summary>A round leafy bush dotted with small flowers.</summary>
    private static void Bush(DrawContext d, float s, SKColor leaf, SKColor petal, SKColor centre)
    {
        var f = d.Foot;
        // Offsets and radii are in units of u, with y counted upward from the foot. The list runs
        // from the low side balls to the top one, which overlaps the rest and alone passes y > 1
        // to get the undarkened leaf colour.
        var spots = new (float x, float y, float r)[] { (-0.62f, 0.42f, 0.62f), (0.62f, 0.44f, 0.6f), (-0.3f, 0.86f, 0.7f), (0.32f, 0.84f, 0.68f), (0f, 1.12f, 0.74f) };
        float u = 34 * s;
        foreach (var (x, y, r) in spots)
        {
            d.P.Ball(f.X + x * u, f.Y - y * u, r * u, y > 1f ? leaf : Painter.Darken(leaf, 0.08f), 0.6f);
        }
        var blossoms = new (float x, float y)[] { (-0.66f, 0.56f), (0.58f, 0.6f), (-0.05f, 0.84f), (0.4f, 1.22f), (-0.44f, 1.16f) };
        foreach (var (x, y) in blossoms)
        {
            Flower(d, f.X + x * u, f.Y - y * u, 7f * s + 1.5f, 5, petal, centre, 1.6f);
        }
    }

    /// <summary>A trunk with a crown in blossom; the sapling is slim, the life tree broad and in fruit.</summary>
    private static void Tree(DrawContext d, float s, SKColor leaf, SKColor petal, SKColor centre, bool slim)
    {
        var f = d.Foot;
        var trunk = d.Color("trunk", "#8d5a36");
        float th = (slim ? 44 : 36) * s, tw = (slim ? 5 : 12) * s + 2;
        using (var stem = Painter.Poly(new SKPoint(f.X - tw, f.Y), new SKPoint(f.X - tw * 0.55f, f.Y - th), new SKPoint(f.X + tw * 0.55f, f.Y - th), new SKPoint(f.X + tw, f.Y)))
        {
            d.P.Shape(stem, trunk, 0.4f);
        }
        // Both shapes put the crown's centre 62 * s above the foot (44 + 18 or 36 + 26), so
        // LifePlant's glow and sparkles suit either.
        float cy = f.Y - th - (slim ? 18 : 26) * s;
        if (slim)
        {
            // A narrow, upright crown.
            d.P.Ball(f.X - 15 * s, cy + 6 * s, 19 * s, Painter.Darken(leaf, 0.08f), 0.5f);
            d.P.Ball(f.X + 15 * s, cy + 6 * s, 19 * s, Painter.Darken(leaf, 0.08f), 0.5f);
            d.P.Ball(f.X, cy - 10 * s, 24 * s, leaf);
        }
        else
        {
            int blobs = 5;
            for (int i = 0; i < blobs; i++)
            {
                // Spreads the blobs over the upper half circle in steps of 45 degrees: i = 0 is
                // far left, i = 2 the top and i = 4 far right. The larger ball drawn next fills
                // the middle.
                float a = MathF.PI + i * MathF.PI / (blobs - 1);
                d.P.Ball(f.X + MathF.Cos(a) * 32 * s, cy + MathF.Sin(a) * 14 * s + 14 * s, 22 * s, Painter.Darken(leaf, 0.08f), 0.5f);
            }
            d.P.Ball(f.X, cy - 8 * s, 32 * s, leaf);
        }
        int flowers = slim ? 5 : 7;
        for (int i = 0; i < flowers; i++)
        {
            float x = d.Rand(slim ? -22 : -36, slim ? 22 : 36) * s, y = d.Rand(slim ? -26 : -32, slim ? 14 : 18) * s;
            Flower(d, f.X + x, cy + y, (slim ? 5.5f : 8f) * s + 1.5f, 5, petal, centre, 1.5f);
        }
        if (!slim)
        {
            var fruit = d.Color("fruit", "#fff27a");
            for (int i = 0; i < 3; i++)
            {
                // The middle fruit hangs 8 * s higher than its neighbours, because i % 2 is 1 only
                // for i = 1.
                d.P.Ball(f.X + (i - 1) * 22 * s, cy + 22 * s - (i % 2) * 8 * s, 5.5f * s + 1, fruit, 1, 1.8f);
            }
        }
    }
}
