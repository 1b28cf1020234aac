/*
 * Turns a list of JSON primitives into drawing calls on the context's Painter. Entries are painted
 * in list order, so later ones cover earlier ones, and an optional ground shadow goes beneath them
 * all. Each entry becomes a path that is disposed once drawn, except lines, which are drawn
 * directly from their end points.
 */
using System.Text.Json;
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>
/// Art written out as primitives in the recipe itself ("shapes": circle, oval, rect, poly, star,
/// line), in a unit box 0..1 scaled to the sprite, each filled in the house style unless "flat".
/// </summary>
public static class ShapesArt
{
    public static void Shapes(DrawContext d)
    {
        // Without a "shapes" array nothing is drawn, not even the shadow.
        if (d.Params.Element("shapes") is not { ValueKind: JsonValueKind.Array } list)
        {
            return;
        }
        if (d.Params.Element("shadow") is { ValueKind: JsonValueKind.True })
        {
            d.P.Shadow(d.Foot.X, d.Foot.Y, d.W * 0.3f, d.H * 0.07f);
        }
        float w = d.W, h = d.H;
        foreach (var s in list.EnumerateArray())
        {
            string kind = s.GetProperty("shape").GetString()!;
            // A missing or unreadable colour shows up as magenta instead of stopping the run.
            var color = SKColor.TryParse(s.TryGetProperty("color", out var c) ? c.GetString() : null, out var col) ? col : SKColors.Magenta;
            // The default applies only when the property is absent; a value that is not a number
            // throws.
            float F(string n, float def = 0) => s.TryGetProperty(n, out var v) ? v.GetSingle() : def;
            bool flat = s.TryGetProperty("flat", out var fl) && fl.GetBoolean();
            // Positions scale with width and height separately, but radii use the shorter side so
            // circles stay round: r 0.3 on a 100 by 200 sprite is 30 pixels. A star's "inner" is a
            // fraction of its outer radius. An unknown kind gets an empty path and draws nothing.
            SKPath path = kind switch
            {
                "circle" => Painter.Circle(F("x") * w, F("y") * h, F("r") * Math.Min(w, h)),
                "oval" => Painter.Oval(F("x") * w, F("y") * h, F("rx") * w, F("ry") * h),
                "rect" => Painter.RoundRect(F("x") * w, F("y") * h, F("w") * w, F("h") * h, F("radius") * Math.Min(w, h)),
                "star" => Painter.Star(F("x") * w, F("y") * h, F("r") * Math.Min(w, h), F("r") * Math.Min(w, h) * F("inner", 0.5f), (int)F("points", 5)),
                "poly" => Painter.Poly(s.GetProperty("points").EnumerateArray().Select(pt => new SKPoint(pt[0].GetSingle() * w, pt[1].GetSingle() * h)).ToArray()),
                _ => new SKPath(),
            };
            using (path)
            {
                if (kind == "line")
                {
                    // Unlike the end points, "width" is in pixels and not in units of the box.
                    d.P.Line(F("x0") * w, F("y0") * h, F("x1") * w, F("y1") * h, color, F("width", 3));
                }
                else if (flat)
                {
                    d.P.Flat(path, color);
                }
                else
                {
                    d.P.Shape(path, color);
                }
            }
        }
    }
}
