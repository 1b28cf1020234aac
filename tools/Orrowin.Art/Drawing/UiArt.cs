/*
 * Draws interface sprites from a DrawContext, which supplies the size, the recipe's parameters
 * with their defaults, and the Painter. Each generator works out its geometry from the sprite's
 * width and height and paints back to front, so the order of the calls decides what covers what.
 * DrawIcon and DrawLetter take an explicit centre and size so that they can be placed inside
 * larger pieces: Icon and InWorldMeter use the first, Badge the second. An unrecognised part,
 * kind, letter or icon name falls through to a default drawing instead of failing. The class holds
 * no state of its own.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>Interface pieces: buttons, panels, the currency bar, in-world meters and icons.</summary>
public static class UiArt
{
    /// <summary>A chunky rounded button with a darker lip underneath; drawn for nine-slice scaling.</summary>
    public static void Button(DrawContext d)
    {
        // The insets and the radius are in fixed pixels and do not grow with the sprite.
        var p = d.P;
        var c = d.Color("color", "#5cc65a");
        float r = d.Num("radius", 18);
        // The lip ends at H - 3 and the face at H - 9, so 6 pixels of lip stick out below, of
        // which the face's outline covers about 1.6. The lip must be drawn first.
        using var lip = Painter.RoundRect(3, 8, d.W - 6, d.H - 11, r);
        p.Flat(lip, Painter.Darken(c, 0.45f));
        using var face = Painter.RoundRect(3, 3, d.W - 6, d.H - 12, r);
        p.Shape(face, c, 0.9f);
        // Inset 12 pixels on the left and right and limited to 36% of the face's height: at a
        // height of 72 the gloss runs from y 7 to 28.6.
        using var gloss = Painter.RoundRect(12, 7, d.W - 24, (d.H - 12) * 0.36f, r * 0.6f);
        p.Flat(gloss, Painter.Alpha(SKColors.White, 0.28f));
    }

    /// <summary>A warm parchment panel with a wooden frame; drawn for nine-slice scaling.</summary>
    public static void Panel(DrawContext d)
    {
        var p = d.P;
        var frame = d.Color("frame", "#8d5a36");
        var fill = d.Color("fill", "#fbefd5");
        float r = d.Num("radius", 24);
        // The 2 pixel inset leaves room for the 1.6 pixels of outline outside the path.
        using var outer = Painter.RoundRect(2, 2, d.W - 4, d.H - 4, r);
        p.Shape(outer, frame, 0.5f);
        // Starts 10 pixels inside the outer path, and that band is what remains visible as the
        // frame.
        using var inner = Painter.RoundRect(12, 12, d.W - 24, d.H - 24, r * 0.6f);
        using (var paint = new SKPaint { IsAntialias = true })
        {
            // The gradient starts and ends at the inner rectangle's top and bottom, so its full
            // range shows. It is painted by hand because Shape would also darken the lower half
            // and add an outline in the fill's colour; the edge is stroked in the frame's colour
            // instead.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 12), new SKPoint(0, d.H - 12), [Painter.Lighten(fill, 0.4f), fill], SKShaderTileMode.Clamp);
            d.C.DrawPath(inner, paint);
        }
        p.Stroke(inner, Painter.Darken(frame, 0.3f), 2);
    }

    /// <summary>The dark translucent capsule behind each currency in the heads-up bar.</summary>
    public static void Bar(DrawContext d)
    {
        var p = d.P;
        var c = d.Color("color", "#2b2140");
        // Half the capsule's height, which makes both ends half circles.
        float r = (d.H - 6) / 2;
        using var capsule = Painter.RoundRect(3, 3, d.W - 6, d.H - 6, r);
        p.Flat(capsule, Painter.Alpha(c, 0.78f));
        // Lighten runs before Alpha, because Alpha overwrites whatever opacity the blend produced.
        p.Stroke(capsule, Painter.Alpha(Painter.Lighten(c, 0.4f), 0.9f), 2.4f);
        // Inset by 0.6 of the end radius on both sides, so it stays centred: at a height of 46 the
        // radius is 20 and the gloss starts at x 12 and is 24 narrower than the sprite.
        using var gloss = Painter.RoundRect(r * 0.6f, 6, d.W - r * 1.2f, (d.H - 12) * 0.4f, r * 0.4f);
        p.Flat(gloss, Painter.Alpha(SKColors.White, 0.10f));
    }

    /// <summary>An in-world meter part: "back" (the trough), "fill" (stretched to the progress), "frame".</summary>
    public static void Meter(DrawContext d)
    {
        var p = d.P;
        string part = d.Text("part", "fill");
        float r = (d.H - 4) / 2;
        // All parts share this capsule, so sprites of equal size line up when they are laid over
        // each other.
        using var shape = Painter.RoundRect(2, 2, d.W - 4, d.H - 4, r);
        switch (part)
        {
            case "back":
                p.Flat(shape, Painter.Alpha(new SKColor(30, 22, 45), 0.8f));
                break;
            case "frame":
                // Only strokes are drawn, so the middle stays transparent and whatever lies
                // beneath shows through.
                p.Stroke(shape, new SKColor(30, 22, 45), 3);
                // Moving in 2 pixels and taking 2 off the radius keeps both curves concentric. The
                // dark stroke covers 0.5 to 3.5 pixels from the edge and the light one 3.3 to 4.7,
                // so they meet without a gap.
                using (var inner = Painter.RoundRect(4, 4, d.W - 8, d.H - 8, r - 2))
                {
                    p.Stroke(inner, Painter.Alpha(SKColors.White, 0.5f), 1.4f);
                }
                break;
            // Handles "fill" and any other name. The outline is 0, so this part has no dark rim of
            // its own.
            default:
                var c = d.Color("color", "#7ee06a");
                p.Shape(shape, c, 0.8f, 0);
                using (var gloss = Painter.RoundRect(4, 3, d.W - 8, (d.H - 4) * 0.35f, r * 0.5f))
                {
                    p.Flat(gloss, Painter.Alpha(SKColors.White, 0.35f));
                }
                break;
        }
    }

    /// <summary>
    /// A sign-in platform's badge: a round disc in the platform's colour with its letter ("letter": G, A, Q or W)
    /// stroked in white on it. Plain shapes and a letter; no platform's mark is drawn.
    /// </summary>
    public static void Badge(DrawContext d)
    {
        var p = d.P;
        // The 3 pixels taken off the radius leave room for the ball's outline.
        float cx = d.W / 2, cy = d.H / 2, r = Math.Min(d.W, d.H) / 2 - 3;
        p.Ball(cx, cy, r, d.Color("color", "#4285f4"), 0.7f);
        // The letter scales with the disc: a 96 pixel badge has a radius of 45, a half height of
        // 23.4 and a stroke 9 wide.
        DrawLetter(d, d.Text("letter", "G"), cx, cy, r * 0.52f, d.Color("ink", "#ffffff"), r * 0.2f);
    }

    /// <summary>A capital letter (or a question mark) of straight strokes and arcs, centred on (cx, cy), <paramref name="s"/> its half height.</summary>
    public static void DrawLetter(DrawContext d, string letter, float cx, float cy, float s, SKColor ink, float width)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = ink, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        var box = new SKRect(cx - s, cy - s, cx + s, cy + s);
        switch (letter)
        {
            case "G":
                // Angles run clockwise from the right, so this starts at the upper right and goes
                // backwards over the top, left and bottom to 40 degrees below the right. The gap
                // of 80 degrees is where the bar and its short spur go.
                path.AddArc(box, -40, -280);
                path.MoveTo(cx + s * 0.1f, cy + s * 0.05f);
                path.LineTo(cx + s, cy + s * 0.05f);
                path.LineTo(cx + s, cy + s * 0.5f);
                break;
            case "A":
                path.MoveTo(cx - s * 0.85f, cy + s);
                path.LineTo(cx, cy - s);
                path.LineTo(cx + s * 0.85f, cy + s);
                path.MoveTo(cx - s * 0.45f, cy + s * 0.25f);
                path.LineTo(cx + s * 0.45f, cy + s * 0.25f);
                break;
            case "Q":
                path.AddOval(box);
                path.MoveTo(cx + s * 0.3f, cy + s * 0.3f);
                // The tail crosses the ring, which it meets at about 0.71 * s on the diagonal, and
                // ends outside the box.
                path.LineTo(cx + s * 1.05f, cy + s * 1.05f);
                break;
            case "L":
                path.MoveTo(cx - s * 0.5f, cy - s);
                path.LineTo(cx - s * 0.5f, cy + s);
                path.LineTo(cx + s * 0.6f, cy + s);
                break;
            case "W":
                path.MoveTo(cx - s, cy - s * 0.9f);
                path.LineTo(cx - s * 0.5f, cy + s * 0.9f);
                path.LineTo(cx, cy - s * 0.3f);
                path.LineTo(cx + s * 0.5f, cy + s * 0.9f);
                path.LineTo(cx + s, cy - s * 0.9f);
                break;
            case "?":
                // The hook over the top, the stem down the middle and the dot under it.
                path.AddArc(new SKRect(cx - s * 0.62f, cy - s, cx + s * 0.62f, cy + s * 0.24f), 180, 225);
                path.LineTo(cx, cy + s * 0.3f);
                path.LineTo(cx, cy + s * 0.45f);
                path.MoveTo(cx, cy + s * 0.95f);
                // A stroke of almost no length: its round caps turn it into a dot as wide as the
                // pen.
                path.LineTo(cx, cy + s * 0.96f);
                break;
            // An unsupported letter gives a plain ring.
            default:
                path.AddOval(box);
                break;
        }
        d.C.DrawPath(path, paint);
    }

    /// <summary>Icons: coin, stone, gem, energy, life, star, shovel, bomb, swapper, close, plus, gear, check, lock, dragonpower.</summary>
    public static void Icon(DrawContext d) =>
        DrawIcon(d, d.Text("icon", "coin"), d.W / 2, d.H / 2, Math.Min(d.W, d.H) * 0.4f, d.Color("color", "#ffc83d"));

    /// <summary>
    /// An in-world meter as one piece: a round badge at the left with the meter's icon and the trough with its
    /// frame. Its fill is a separate sprite ("..._Fill") laid over the trough, which runs from the badge's
    /// middle (height / 2) to the right end, inset by 5 pixels top and bottom.
    /// </summary>
    public static void InWorldMeter(DrawContext d)
    {
        var p = d.P;
        // At a height of 40 this is 19: the badge covers x 1 to 39, and the trough runs from x 19
        // to W - 2.
        float r = d.H / 2 - 1;
        var badge = d.Color("badge", "#ff6060");
        // Drawn before the badge, which then hides its rounded left end. The stroke reaches 4.3
        // pixels in from the top and bottom, so a fill inset by 5 stays clear of it.
        using (var trough = Painter.RoundRect(r, 3, d.W - r - 2, d.H - 6, (d.H - 6) / 2))
        {
            p.Flat(trough, Painter.Alpha(new SKColor(30, 22, 45), 0.82f));
            p.Stroke(trough, new SKColor(30, 22, 45), 2.6f);
        }
        p.Ball(r + 1, d.H / 2, r, badge, 0.8f);
        DrawIcon(d, d.Text("icon", "life"), r + 1, d.H / 2, r * 0.62f, d.Color("color", "#ffffff"));
    }

    /// <summary>A challenge trophy: a cup on a plinth, dull with no wins, brighter and starrier with each.</summary>
    public static void Trophy(DrawContext d)
    {
        var p = d.P;
        int wins = (int)d.Num("wins", 0);
        string[] metals = ["#a8a4b4", "#d08a4a", "#c9ced6", "#ffcf40"];
        // Clamped at both ends, so negative counts look like no wins and anything above three
        // looks like three.
        var c = SKColor.Parse(metals[Math.Clamp(wins, 0, metals.Length - 1)]);
        float cx = d.W / 2, foot = d.H * 0.9f, w = d.W * 0.5f;
        p.Shadow(cx, foot, w * 0.6f, d.H * 0.05f);
        // The glow belongs behind the cup and so comes early, while the sparkles for the same
        // condition come last, on top.
        if (wins >= 3)
        {
            p.Glow(cx, d.H * 0.4f, w * 0.9f, c, 0.9f);
        }
        using (var plinth = Painter.RoundRect(cx - w * 0.4f, foot - d.H * 0.14f, w * 0.8f, d.H * 0.14f, 4)) p.Shape(plinth, new SKColor(122, 84, 60));
        // The stem rises to 0.55 of the height and the cup, painted later, comes down to 0.58,
        // which hides the joint.
        using (var stem = Painter.Poly(new SKPoint(cx - w * 0.1f, foot - d.H * 0.14f), new SKPoint(cx + w * 0.1f, foot - d.H * 0.14f), new SKPoint(cx + w * 0.05f, d.H * 0.55f), new SKPoint(cx - w * 0.05f, d.H * 0.55f))) p.Shape(stem, Painter.Darken(c, 0.2f));
        foreach (int side in new[] { -1, 1 })
        {
            using var handle = new SKPath();
            // Each handle is the outer half of an oval centred on the rim's end. The left one
            // starts at its bottom and the right one at its top, because both sweep 180 degrees
            // clockwise.
            handle.AddArc(new SKRect(cx + side * w * 0.5f - w * 0.22f, d.H * 0.2f, cx + side * w * 0.5f + w * 0.22f, d.H * 0.44f), side < 0 ? 90 : 270, 180);
            // A wide dark stroke under a narrower coloured one leaves a 1.5 pixel outline on both
            // sides of the handle.
            p.Stroke(handle, Painter.Darken(c, 0.5f), 6);
            p.Stroke(handle, c, 3);
        }
        using (var cup = new SKPath())
        {
            cup.MoveTo(cx - w * 0.5f, d.H * 0.16f);
            cup.LineTo(cx + w * 0.5f, d.H * 0.16f);
            cup.QuadTo(cx + w * 0.45f, d.H * 0.56f, cx, d.H * 0.58f);
            cup.QuadTo(cx - w * 0.45f, d.H * 0.56f, cx - w * 0.5f, d.H * 0.16f);
            cup.Close();
            p.Shape(cup, c);
        }
        for (int i = 0; i < Math.Min(wins, 3); i++)
        {
            // Subtracting half of the count less one centres the row: two stars sit at -0.15 and
            // +0.15 of w, three at -0.3, 0 and +0.3.
            using var star = Painter.Star(cx + (i - (Math.Min(wins, 3) - 1) / 2f) * w * 0.3f, d.H * 0.34f, w * 0.13f, w * 0.06f, 5);
            p.Shape(star, new SKColor(255, 246, 200), 0.5f, 1.5f);
        }
        if (wins >= 3)
        {
            d.TierSparkles(cx, d.H * 0.36f, w * 0.7f, new SKColor(255, 246, 176), 0f);
        }
    }

    /// <summary>
    /// A win-screen stamp. "seal": a scalloped rosette with an inner ring, two ribbon tails and "stars" small
    /// stars over the middle (the tier's word is laid over it by the game); "ribbon": a banner with folded ends
    /// (the new-high-score mark).
    /// </summary>
    public static void Stamp(DrawContext d)
    {
        var p = d.P;
        var c = d.Color("color", "#5cc65a");
        // Any kind other than "ribbon" is drawn as the seal below.
        if (d.Text("kind", "seal") == "ribbon")
        {
            float h = d.H * 0.62f, top = (d.H - h) / 2, fold = d.W * 0.1f;
            foreach (int side in new[] { -1, 1 })
            {
                // The tail starts at the outer edge, and side * -fold then always points inwards.
                // The fifth corner lies 0.9 of a fold in and cuts the notch into the end.
                float x = side < 0 ? 2 : d.W - 2;
                using var tail = Painter.Poly(new SKPoint(x, top + h * 0.25f), new SKPoint(x + side * -fold * 2.2f, top + h * 0.25f),
                    new SKPoint(x + side * -fold * 2.2f, top + h * 1.15f), new SKPoint(x, top + h * 1.15f), new SKPoint(x + side * -fold * 0.9f, top + h * 0.7f));
                p.Shape(tail, Painter.Darken(c, 0.35f), 0.4f);
            }
            // Painted over the tails so that they seem to fold behind it. At a width of 200 the
            // left tail covers x 2 to 46 and the band starts at 28, so they overlap by 18 pixels.
            using var band = Painter.RoundRect(fold * 1.4f, top, d.W - fold * 2.8f, h, h * 0.18f);
            p.Shape(band, c, 0.9f);
            using var edge = Painter.RoundRect(fold * 1.4f + 5, top + 5, d.W - fold * 2.8f - 10, h - 10, h * 0.12f);
            p.Stroke(edge, Painter.Alpha(SKColors.White, 0.55f), 2f);
            return;
        }
        // The centre sits above the middle to leave room for the tails. A 100 by 100 sprite gives
        // a centre at y 44 and a radius of 38.7, so the disc ends near 83 and the tails reach 97.
        float cx = d.W / 2, cy = d.H * 0.44f, r = Math.Min(d.W, d.H * 0.88f) * 0.44f;
        foreach (int side in new[] { -1, 1 })
        {
            // The upper corners lie inside the disc's radius, so the rosette painted later hides
            // them. The fourth point is higher than its neighbours and forms the notch.
            using var tail = Painter.Poly(new SKPoint(cx + side * r * 0.15f, cy + r * 0.5f), new SKPoint(cx + side * r * 0.62f, cy + r * 0.38f),
                new SKPoint(cx + side * r * 0.8f, d.H - 3), new SKPoint(cx + side * r * 0.5f, d.H - r * 0.22f), new SKPoint(cx + side * r * 0.3f, d.H - 3));
            p.Shape(tail, Painter.Darken(c, 0.3f), 0.5f);
        }
        p.Glow(cx, cy, r * 1.15f, Painter.Lighten(c, 0.4f), 0.6f);
        // With 24 points and an inner radius of 0.88 the star's teeth are so shallow that they
        // read as a scalloped edge.
        using (var scallop = Painter.Star(cx, cy, r, r * 0.88f, 24)) p.Shape(scallop, c, 0.9f);
        using (var face = Painter.Circle(cx, cy, r * 0.74f)) p.Shape(face, Painter.Lighten(c, 0.18f), 0.7f, 1.5f);
        using (var ring = Painter.Circle(cx, cy, r * 0.66f)) p.Stroke(ring, Painter.Alpha(SKColors.White, 0.7f), 2.4f);
        int stars = (int)d.Num("stars", 1);
        for (int i = 0; i < stars; i++)
        {
            // Centred like the trophy's row, but the count has no upper limit here: each further
            // star widens the row by 0.34 * r. Zero draws none.
            float sx = cx + (i - (stars - 1) / 2f) * r * 0.34f;
            using var star = Painter.Star(sx, cy - r * 0.42f, r * 0.14f, r * 0.065f, 5);
            p.Shape(star, new SKColor(255, 246, 200), 0.5f, 1.2f);
        }
        if (stars >= 3)
        {
            d.TierSparkles(cx, cy, r * 1.05f, new SKColor(255, 250, 220), 0f);
        }
    }

    /// <summary>Draws one named icon centred on (cx, cy) with radius r.</summary>
    public static void DrawIcon(DrawContext d, string icon, float cx, float cy, float r, SKColor c)
    {
        var p = d.P;
        switch (icon)
        {
            case "clock":
                p.Ball(cx, cy, r, c);
                // Covers the ball's gradient and highlight up to 0.74 * r, leaving only a coloured
                // rim.
                using (var face = Painter.Circle(cx, cy, r * 0.74f)) p.Flat(face, new SKColor(255, 250, 236));
                p.Line(cx, cy, cx, cy - r * 0.55f, new SKColor(60, 44, 70), r * 0.14f);
                p.Line(cx, cy, cx + r * 0.4f, cy + r * 0.1f, new SKColor(60, 44, 70), r * 0.14f);
                break;
            case "moon":
                using (var moon = new SKPath())
                {
                    moon.AddCircle(cx, cy, r);
                    using var bite = new SKPath();
                    bite.AddCircle(cx + r * 0.45f, cy - r * 0.3f, r * 0.8f);
                    // Subtracting the smaller, shifted circle leaves a crescent. The shift is
                    // about 0.54 * r, so the bite breaks through the upper right edge and the moon
                    // is about 0.74 * r thick at its widest.
                    using var crescent = moon.Op(bite, SKPathOp.Difference);
                    p.Shape(crescent, c, 0.6f, 1.5f);
                }
                break;
            case "leaf":
                using (var leaf = new SKPath())
                {
                    leaf.MoveTo(cx - r * 0.8f, cy + r * 0.8f);
                    // Both sides run between the same two tips, with control points in opposite
                    // corners, so they bulge away from each other.
                    leaf.QuadTo(cx - r * 0.9f, cy - r * 0.9f, cx + r * 0.85f, cy - r * 0.85f);
                    leaf.QuadTo(cx + r * 0.9f, cy + r * 0.9f, cx - r * 0.8f, cy + r * 0.8f);
                    leaf.Close();
                    p.Shape(leaf, c, 0.6f, 1.5f);
                }
                p.Line(cx - r * 0.6f, cy + r * 0.6f, cx + r * 0.5f, cy - r * 0.5f, Painter.Darken(c, 0.4f), r * 0.12f);
                break;
            case "hammer":
                p.Line(cx - r * 0.6f, cy + r * 0.7f, cx + r * 0.25f, cy - r * 0.2f, new SKColor(150, 100, 60), r * 0.28f);
                using (var head = Painter.RoundRect(cx - r * 0.1f, cy - r * 0.9f, r * 1.0f, r * 0.55f, r * 0.1f))
                {
                    p.Shape(head, c, 0.6f, 1.5f);
                }
                break;
            case "cloud":
                // Each entry is an x offset, a y offset and a radius in units of r. With r at 20
                // the middle puff is 11 pixels in radius, 2 right of and 3 above the centre. Later
                // puffs cover the outlines of earlier ones where they overlap.
                foreach (var (x, y, rr) in new[] { (-0.45f, 0.15f, 0.45f), (0.1f, -0.15f, 0.55f), (0.55f, 0.2f, 0.4f) })
                {
                    p.Ball(cx + x * r, cy + y * r, rr * r, c, 0.6f, 1.5f);
                }
                break;
            case "bell":
                using (var bell = new SKPath())
                {
                    bell.MoveTo(cx - r * 0.8f, cy + r * 0.55f);
                    bell.QuadTo(cx - r * 0.6f, cy - r * 0.9f, cx, cy - r * 0.85f);
                    bell.QuadTo(cx + r * 0.6f, cy - r * 0.9f, cx + r * 0.8f, cy + r * 0.55f);
                    bell.Close();
                    p.Shape(bell, c, 0.6f, 1.5f);
                }
                // The clapper's top is at 0.55 * r, exactly on the bell's lower edge.
                p.Dot(cx, cy + r * 0.75f, r * 0.2f, Painter.Darken(c, 0.4f));
                break;
            case "skull":
                p.Ball(cx, cy - r * 0.1f, r * 0.8f, c, 0.4f, 1.5f);
                p.Dot(cx - r * 0.3f, cy - r * 0.15f, r * 0.2f, new SKColor(40, 28, 50));
                p.Dot(cx + r * 0.3f, cy - r * 0.15f, r * 0.2f, new SKColor(40, 28, 50));
                break;
            case "sparkle":
                p.Sparkle(cx, cy, r, c);
                break;
            case "speech":
                using (var bubble = Painter.RoundRect(cx - r, cy - r * 0.8f, r * 2, r * 1.3f, r * 0.45f)) p.Shape(bubble, c, 0.5f);
                // Starts 0.05 * r above the bubble's lower edge and is drawn after it, so it
                // covers the bubble's outline there and the two join.
                using (var tail = Painter.Poly(new SKPoint(cx - r * 0.4f, cy + r * 0.45f), new SKPoint(cx - r * 0.05f, cy + r * 0.45f), new SKPoint(cx - r * 0.6f, cy + r))) p.Shape(tail, c, 0, 2);
                p.Ball(cx, cy - r * 0.15f, r * 0.42f, new SKColor(224, 72, 79), 0.8f, 1.6f);
                p.Dot(cx + r * 0.12f, cy - r * 0.25f, r * 0.09f, new SKColor(40, 28, 50));
                using (var horn = Painter.Poly(new SKPoint(cx - r * 0.3f, cy - r * 0.45f), new SKPoint(cx - r * 0.1f, cy - r * 0.5f), new SKPoint(cx - r * 0.3f, cy - r * 0.75f))) p.Shape(horn, new SKColor(255, 224, 160), 0, 1.2f);
                break;
            case "coin":
                // The same circle in a darker shade, a tenth of r lower. The face drawn over it
                // leaves a thin sliver that gives the coin its thickness.
                using (var edge = Painter.Circle(cx, cy + r * 0.1f, r)) p.Shape(edge, Painter.Darken(c, 0.3f), 0);
                using (var face = Painter.Circle(cx, cy, r)) p.Shape(face, c);
                using (var mark = Painter.Star(cx, cy, r * 0.45f, r * 0.2f, 4)) p.Flat(mark, Painter.Lighten(c, 0.5f));
                using (var ring = Painter.Circle(cx, cy, r * 0.7f)) p.Stroke(ring, Painter.Darken(c, 0.3f), 2);
                break;
            case "stone":
                // Five lumps take ten numbers from the context's generator, so the outline depends
                // on what was drawn from it before, and later users of d.Rng shift with it.
                using (var rock = Painter.Blob(cx, cy + r * 0.1f, r, r * 0.78f, 5, 0.1f, d.Rng)) p.Shape(rock, c);
                p.Line(cx - r * 0.3f, cy - r * 0.2f, cx + r * 0.1f, cy + r * 0.3f, Painter.Alpha(Painter.Darken(c, 0.5f), 0.6f), 2);
                break;
            case "gem":
                using (var gem = Painter.Poly(new SKPoint(cx - r, cy - r * 0.3f), new SKPoint(cx - r * 0.55f, cy - r * 0.85f), new SKPoint(cx + r * 0.55f, cy - r * 0.85f), new SKPoint(cx + r, cy - r * 0.3f), new SKPoint(cx, cy + r)))
                {
                    p.Shape(gem, c);
                }
                // Joins the two widest corners, marking off the upper facet.
                p.Line(cx - r, cy - r * 0.3f, cx + r, cy - r * 0.3f, Painter.Alpha(Painter.Darken(c, 0.45f), 0.6f), 1.6f);
                break;
            case "energy":
                using (var bolt = Painter.Poly(new SKPoint(cx + r * 0.2f, cy - r), new SKPoint(cx - r * 0.55f, cy + r * 0.1f), new SKPoint(cx - r * 0.05f, cy + r * 0.1f), new SKPoint(cx - r * 0.25f, cy + r), new SKPoint(cx + r * 0.55f, cy - r * 0.15f), new SKPoint(cx + r * 0.05f, cy - r * 0.15f)))
                {
                    p.Shape(bolt, c);
                }
                break;
            case "life":
                using (var heart = new SKPath())
                {
                    heart.MoveTo(cx, cy + r * 0.9f);
                    // Each half is one curve between the lower tip and the notch, with mirrored
                    // control points. The lobes peak at about 0.7 * r above the centre, well short
                    // of the control points at 1.2 * r.
                    heart.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.6f, cy - r * 1.2f, cx, cy - r * 0.45f);
                    heart.CubicTo(cx + r * 0.6f, cy - r * 1.2f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.9f);
                    heart.Close();
                    p.Shape(heart, c);
                }
                break;
            case "star":
                using (var star = Painter.Star(cx, cy, r, r * 0.48f, 5)) p.Shape(star, c);
                break;
            case "dragonpower":
                using (var flame = new SKPath())
                {
                    flame.MoveTo(cx, cy - r);
                    flame.CubicTo(cx + r * 0.9f, cy - r * 0.2f, cx + r * 0.8f, cy + r, cx, cy + r);
                    flame.CubicTo(cx - r * 0.8f, cy + r, cx - r * 0.9f, cy - r * 0.2f, cx, cy - r);
                    flame.Close();
                    p.Shape(flame, c);
                }
                // The egg stands at 0.8 * r and is 0.9 * r tall, so it stays in the lower part of
                // the flame. It has no outline, which lets it read as a glow.
                using (var core = Painter.Egg(cx, cy + r * 0.8f, r * 0.7f, r * 0.9f)) p.Shape(core, Painter.Lighten(c, 0.5f), 0.5f, 0);
                break;
            case "shovel":
                // The 7 pixel dark line under the 4 pixel one leaves an outline of 1.5 on each
                // side. The blade comes last and covers the handle's lower end.
                p.Line(cx + r * 0.6f, cy - r * 0.8f, cx - r * 0.1f, cy + r * 0.1f, Painter.Darken(new SKColor(160, 110, 60), 0.5f), 7);
                p.Line(cx + r * 0.6f, cy - r * 0.8f, cx - r * 0.1f, cy + r * 0.1f, new SKColor(190, 130, 70), 4);
                using (var blade = Painter.Poly(new SKPoint(cx - r * 0.1f, cy - r * 0.1f), new SKPoint(cx + r * 0.15f, cy + r * 0.15f), new SKPoint(cx - r * 0.45f, cy + r * 0.95f), new SKPoint(cx - r * 0.95f, cy + r * 0.45f)))
                {
                    p.Shape(blade, c);
                }
                break;
            case "bomb":
                p.Ball(cx - r * 0.1f, cy + r * 0.15f, r * 0.8f, c);
                p.Line(cx + r * 0.35f, cy - r * 0.45f, cx + r * 0.7f, cy - r * 0.85f, new SKColor(140, 100, 60), 3);
                p.Sparkle(cx + r * 0.75f, cy - r * 0.9f, r * 0.3f, new SKColor(255, 200, 80));
                break;
            case "swapper":
                foreach (int side in new[] { -1, 1 })
                {
                    using var arc = new SKPath();
                    // Two arcs of 140 degrees, half a turn apart, leave gaps of 40 degrees between
                    // them.
                    arc.AddArc(new SKRect(cx - r * 0.75f, cy - r * 0.75f, cx + r * 0.75f, cy + r * 0.75f), side < 0 ? 200 : 20, 140);
                    p.Stroke(arc, Painter.Darken(c, 0.5f), 9);
                    p.Stroke(arc, c, 5.5f);
                    // The angle where the arc ends, its start plus 140, so it has to change
                    // together with the arc. The head is centred on that point.
                    float a = (side < 0 ? 340 : 160) * MathF.PI / 180;
                    float ax = cx + MathF.Cos(a) * r * 0.75f, ay = cy + MathF.Sin(a) * r * 0.75f;
                    using var head = Painter.Poly(new SKPoint(ax - r * 0.3f * side, ay), new SKPoint(ax + r * 0.3f * side, ay), new SKPoint(ax, ay + r * 0.35f * side));
                    p.Shape(head, c, 0, 2);
                }
                break;
            case "close":
                p.Ball(cx, cy, r, c);
                p.Line(cx - r * 0.4f, cy - r * 0.4f, cx + r * 0.4f, cy + r * 0.4f, SKColors.White, r * 0.22f);
                p.Line(cx + r * 0.4f, cy - r * 0.4f, cx - r * 0.4f, cy + r * 0.4f, SKColors.White, r * 0.22f);
                break;
            case "plus":
                p.Ball(cx, cy, r, c);
                p.Line(cx - r * 0.45f, cy, cx + r * 0.45f, cy, SKColors.White, r * 0.26f);
                p.Line(cx, cy - r * 0.45f, cx, cy + r * 0.45f, SKColors.White, r * 0.26f);
                break;
            case "check":
                p.Ball(cx, cy, r, c);
                using (var tick = new SKPath())
                {
                    tick.MoveTo(cx - r * 0.45f, cy);
                    tick.LineTo(cx - r * 0.1f, cy + r * 0.35f);
                    tick.LineTo(cx + r * 0.5f, cy - r * 0.35f);
                    p.Stroke(tick, SKColors.White, r * 0.24f);
                }
                break;
            case "lock":
                using (var shackle = new SKPath())
                {
                    // The top half of an oval, ending at 0.5 * r above the centre. The body starts
                    // at 0.4 * r, and the round caps carry the shackle down behind it, so the body
                    // must be drawn afterwards.
                    shackle.AddArc(new SKRect(cx - r * 0.5f, cy - r, cx + r * 0.5f, cy), 180, 180);
                    p.Stroke(shackle, Painter.Darken(c, 0.55f), r * 0.3f);
                    p.Stroke(shackle, Painter.Lighten(c, 0.2f), r * 0.16f);
                }
                using (var bodyPath = Painter.RoundRect(cx - r * 0.8f, cy - r * 0.4f, r * 1.6f, r * 1.3f, r * 0.25f)) p.Shape(bodyPath, c);
                p.Dot(cx, cy + r * 0.2f, r * 0.16f, Painter.Darken(c, 0.6f));
                break;
            // Any name without a case above ends here. Rotation 0 points the first of the eight
            // teeth to the right. The hole is a darker disc painted on top and not a cut-out, so
            // the background does not show through it.
            default:
                // "gear"
                using (var gear = Painter.Star(cx, cy, r, r * 0.78f, 8, 0)) p.Shape(gear, c);
                using (var hole = Painter.Circle(cx, cy, r * 0.35f)) p.Shape(hole, Painter.Darken(c, 0.4f), 0, 2);
                break;
        }
    }
}
