/*
 * Paints vector shapes in one common style onto a single canvas. The static methods build colours
 * and new paths without touching the canvas, and the instance methods put them on it with paints
 * they create and dispose per call. Shape is the centre of it: Ball passes a circle through it,
 * while Flat, Stroke, Line and Dot skip the gradient and highlight. Nothing is kept between calls
 * except the canvas itself, so the order of calls is the stacking order, back to front.
 */
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>
/// The house style, shared by every generator: soft vertical gradients, a dark outline in a deep
/// shade of the fill colour, a soft highlight at the top left, and blurred drop shadows.
/// Coordinates are full-resolution pixels; the canvas is scaled for the smaller levels.
/// </summary>
public sealed class Painter(SKCanvas canvas)
{
    /// <summary>
    /// The stroke is centred on the path's edge, so 1.6 pixels of it fall outside the shape. A path
    /// closer than that to the sprite's border loses part of its outline.
    /// </summary>
    public const float Outline = 3.2f;

    public SKCanvas C { get; } = canvas;

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(20, 12, 30), t);
    /// <summary>
    /// Replaces the colour's own alpha instead of multiplying it, so it must be the last step when
    /// combined with Lighten or Darken. An a of 0.38 gives 96, since 96.9 is truncated by the cast.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0, 255));

    /// <summary>
    /// Blends all four channels, alpha included, so mixing a translucent colour with opaque white
    /// or the dark tone also makes it more opaque. Fractions are cut off: red 255 darkened by 0.5
    /// towards 20 is 137.5 and becomes 137.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>Fills a shape in the house style: gradient, highlight, outline.</summary>
    public void Shape(SKPath path, SKColor color, float highlight = 1f, float outline = Outline)
    {
        var b = path.Bounds;
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The gradient spans the path's own bounds, so a shape of any height runs through the
            // full range: 30% lighter at the top, the given colour halfway, 22% darker at the
            // bottom.
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                [Lighten(color, 0.30f), color, Darken(color, 0.22f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            C.DrawPath(path, fill);
        }
        if (highlight > 0)
        {
            // The clip keeps the blurred highlight inside the path. It has to be undone before the
            // outline is drawn, or the outer half of that stroke would be cut away.
            C.Save();
            C.ClipPath(path, SKClipOperation.Intersect, true);
            using var hp = new SKPaint { IsAntialias = true, Color = Alpha(SKColors.White, 0.38f * highlight) };
            hp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1f, b.Width * 0.04f));
            C.DrawOval(new SKRect(b.Left + b.Width * 0.14f, b.Top + b.Height * 0.07f, b.Left + b.Width * 0.52f, b.Top + b.Height * 0.36f), hp);
            C.Restore();
        }
        // Drawn last so that it covers the edge where the fill and the clipped highlight end. An
        // outline of 0 leaves the shape without a rim.
        if (outline > 0)
        {
            using var st = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = outline,
                StrokeJoin = SKStrokeJoin.Round,
                StrokeCap = SKStrokeCap.Round,
                Color = Darken(color, 0.62f),
            };
            C.DrawPath(path, st);
        }
    }

    public void Flat(SKPath path, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        C.DrawPath(path, p);
    }

    public void Stroke(SKPath path, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        C.DrawPath(path, p);
    }

    public void Line(float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeCap = SKStrokeCap.Round };
        C.DrawLine(x0, y0, x1, y1, p);
    }

    public void Dot(float x, float y, float r, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        C.DrawCircle(x, y, r, p);
    }

    public void Ball(float x, float y, float r, SKColor color, float highlight = 1f, float outline = Outline) =>
        Shape(Circle(x, y, r), color, highlight, outline);

    /// <summary>A soft shadow on the ground under an object.</summary>
    public void Shadow(float cx, float cy, float rx, float ry, float strength = 1f)
    {
        using var p = new SKPaint { IsAntialias = true, Color = Alpha(new SKColor(25, 15, 40), 0.30f * strength) };
        // The blur grows with the ellipse's height but never drops below 1.5, so even a very flat
        // shadow keeps a soft edge.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1.5f, ry * 0.35f));
        C.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);
    }

    /// <summary>A radial glow for high tiers and magical things.</summary>
    public void Glow(float cx, float cy, float r, SKColor color, float strength = 1f)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The last stop is fully transparent exactly at r, so the circle drawn below shows no rim.
        // Alpha clamps, so a strength above about 1.8 no longer brightens the centre.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            [Alpha(color, 0.55f * strength), Alpha(color, 0.22f * strength), Alpha(color, 0f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        C.DrawCircle(cx, cy, r, p);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public void Sparkle(float x, float y, float s, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - s);
        // Each side uses the centre as its control point, which pulls it inwards and leaves four
        // thin points.
        path.QuadTo(x, y, x + s, y);
        path.QuadTo(x, y, x, y + s);
        path.QuadTo(x, y, x - s, y);
        path.QuadTo(x, y, x, y - s);
        path.Close();
        Glow(x, y, s * 1.2f, color, 0.8f);
        Flat(path, Lighten(color, 0.7f));
    }

    /// <summary>
    /// Like the other path builders here, it returns a new path that belongs to the caller, who
    /// disposes it; the drawing methods leave the path alive so it can be reused.
    /// </summary>
    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>A star with rounded joins.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Corners alternate between the outer and inner radius in steps of half a point. Five
            // points give ten corners 36 degrees apart, and the default rotation puts the first
            // one straight up because y grows downwards.
            float a = rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Poly(pts);
    }

    /// <summary>An egg standing on its wide end.</summary>
    public static SKPath Egg(float cx, float bottom, float w, float h)
    {
        var p = new SKPath();
        float top = bottom - h, hw = w / 2;
        p.MoveTo(cx, top);
        p.CubicTo(cx + hw * 0.95f, top, cx + hw * 1.08f, bottom - h * 0.32f, cx + hw * 0.85f, bottom - h * 0.14f);
        // The control points lie below the bottom line, but the curve does not reach them: its
        // lowest point is 0.02 * h above bottom.
        p.CubicTo(cx + hw * 0.62f, bottom + h * 0.02f, cx - hw * 0.62f, bottom + h * 0.02f, cx - hw * 0.85f, bottom - h * 0.14f);
        p.CubicTo(cx - hw * 1.08f, bottom - h * 0.32f, cx - hw * 0.95f, top, cx, top);
        p.Close();
        return p;
    }

    /// <summary>A lumpy blob around a centre, for bushes, clouds, rocks and enemies.</summary>
    public static SKPath Blob(float cx, float cy, float rx, float ry, int lumps, float lumpiness, Random rng)
    {
        var p = new SKPath();
        // At least three lumps, and two points per lump: one pushed out and one pulled in.
        int n = Math.Max(lumps, 3) * 2;
        var pts = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            // One random number is taken per point, so the same seed and lump count repeat the
            // same outline. With a lumpiness of 0.1 the outer points land at 1.06 to 1.10 of the
            // radius and the inner ones at 0.97 to 0.98.
            float k = 1f + (i % 2 == 0 ? lumpiness : -lumpiness * 0.3f) * (0.6f + 0.4f * (float)rng.NextDouble());
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rx * k, cy + MathF.Sin(a) * ry * k);
        }
        p.MoveTo(Mid(pts[n - 1], pts[0]));
        for (int i = 0; i < n; i++)
        {
            // The points serve as control points and the curve passes through the midpoints
            // between them, where neighbouring pieces share a tangent, so no corners appear.
            // Starting at the midpoint of the last and first points lets the final piece end where
            // the path began.
            p.QuadTo(pts[i], Mid(pts[i], pts[(i + 1) % n]));
        }
        p.Close();
        return p;
    }

    private static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);
}
