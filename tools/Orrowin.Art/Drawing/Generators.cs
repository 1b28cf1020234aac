using Orrowin.Art.Sources;
using SkiaSharp;

namespace Orrowin.Art.Drawing;

/// <summary>What a generator draws with: the canvas in full-resolution pixels, the recipe and a seeded random.</summary>
public sealed class DrawContext(SKCanvas canvas, Recipe recipe)
{
    public Painter P { get; } = new(canvas);
    public SKCanvas C => P.C;
    public Recipe R { get; } = recipe;
    public RecipeParams Params => R.Params;
    public float W => R.Width;
    public float H => R.Height;
    /// <summary>0 at the first tier of the chain, 1 at its last.</summary>
    public float G => R.Growth;
    public int Tier => R.Tier;
    /// <summary>Seeded by the sprite name so every build draws the same picture.</summary>
    public Random Rng { get; } = new(StableHash(recipe.Name));
    /// <summary>The ground point objects stand on.</summary>
    public SKPoint Foot => new(W * R.PivotX, H * R.PivotY);

    /// <summary>A parameter of this sprite's tier: a per-tier list in the recipe gives its entry for the tier.</summary>
    public SKColor Color(string name, string fallback) => Params.Color(name, fallback, Tier);
    public float Num(string name, float fallback) => Params.Float(name, fallback, Tier);
    public string Text(string name, string fallback) => Params.Text(name, fallback, Tier);
    public float Rand(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

    /// <summary>
    /// Hue turns of the tiers, in degrees from the chain's first colour: neighbouring tiers land far apart on
    /// the colour wheel, so two tiers of one chain never look alike side by side.
    /// </summary>
    private static readonly float[] s_tierHues = [0f, 38f, -42f, 72f, -84f, 110f, -126f, 150f, 180f];

    /// <summary>
    /// The colour of a chain's material at this tier: the palette's entry for the tier when one is given,
    /// else the named colour turned round the colour wheel by the tier (greys get enough colour to show it).
    /// </summary>
    public SKColor TierColor(string name, string fallback, params string[] palette)
    {
        if (palette.Length > 0 && Params.Element(name) == null)
        {
            return SKColor.Parse(palette[Math.Clamp(Tier - 1, 0, palette.Length - 1)]);
        }
        SKColor c = Color(name, fallback);
        // A recipe that lists the tiers' colours has chosen them.
        if (Tier <= 1 || Params.Element(name) is { ValueKind: System.Text.Json.JsonValueKind.Array })
        {
            return c;
        }
        c.ToHsv(out float h, out float sat, out float v);
        float turn = s_tierHues[(Tier - 1) % s_tierHues.Length];
        return SKColor.FromHsv(((h + turn) % 360f + 360f) % 360f, Math.Max(sat, 28f), v, c.Alpha);
    }

    /// <summary>Glow and sparkles that high tiers get, starting at the given growth.</summary>
    public void TierGlow(float cx, float cy, float r, SKColor color, float from = 0.6f)
    {
        if (G < from)
        {
            return;
        }
        float k = (G - from) / Math.Max(1f - from, 0.01f);
        P.Glow(cx, cy, r * (1.1f + 0.3f * k), color, 0.5f + 0.5f * k);
    }

    public void TierSparkles(float cx, float cy, float r, SKColor color, float from = 0.6f)
    {
        if (G < from)
        {
            return;
        }
        int n = 2 + (int)((G - from) * 6);
        for (int i = 0; i < n; i++)
        {
            float a = Rand(0, MathF.Tau);
            float d = r * Rand(0.7f, 1.05f);
            P.Sparkle(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d * 0.8f, Rand(4f, 8f), color);
        }
    }

    public static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in s)
            {
                h = (h ^ ch) * 16777619;
            }
            return (int)(h & 0x7fffffff);
        }
    }
}

/// <summary>The generators by name, as recipes refer to them.</summary>
public static class Generators
{
    private static readonly Dictionary<string, Action<DrawContext>> s_all = new(StringComparer.Ordinal)
    {
        ["tile"] = GroundArt.Tile,
        ["cellside"] = GroundArt.CellSide,
        ["edge"] = GroundArt.Edge,
        ["fog"] = GroundArt.Fog,
        ["plant"] = ObjectArt.Plant,
        ["grass"] = ObjectArt.Grass,
        ["flower"] = ObjectArt.Flower,
        ["lifeplant"] = LifePlantArt.LifePlant,
        ["stone"] = ObjectArt.Stone,
        ["coin"] = ObjectArt.Coin,
        ["gem"] = ObjectArt.Gem,
        ["chest"] = ObjectArt.Chest,
        ["egg"] = ObjectArt.Egg,
        ["nest"] = ObjectArt.Nest,
        ["dragon"] = CreatureArt.Dragon,
        ["enemy"] = CreatureArt.Enemy,
        ["gate"] = CreatureArt.Gate,
        ["building"] = ObjectArt.Building,
        ["star"] = ObjectArt.StarObject,
        ["mushroom"] = ObjectArt.Mushroom,
        ["energy"] = ObjectArt.Energy,
        ["statue"] = ObjectArt.Statue,
        ["wood"] = ObjectArt.Wood,
        ["fruit"] = ObjectArt.Fruit,
        ["cloud"] = ObjectArt.Cloud,
        ["key"] = ObjectArt.Key,
        ["rucksack"] = ObjectArt.Rucksack,
        ["orb"] = FxArt.Orb,
        ["lifeparticle"] = FxArt.LifeParticle,
        ["highlight"] = FxArt.Highlight,
        ["arrow"] = FxArt.Arrow,
        ["shadow"] = FxArt.Shadow,
        ["sparkle"] = FxArt.SparkleFx,
        ["meter"] = UiArt.Meter,
        ["button"] = UiArt.Button,
        ["panel"] = UiArt.Panel,
        ["bar"] = UiArt.Bar,
        ["icon"] = UiArt.Icon,
        ["badge"] = UiArt.Badge,
        ["inworldmeter"] = UiArt.InWorldMeter,
        ["trophy"] = UiArt.Trophy,
        ["stamp"] = UiArt.Stamp,
        ["shapes"] = ShapesArt.Shapes,
        ["mapcoast"] = WorldMapArt.Coast,
        ["mapdecor"] = WorldMapArt.Decor,
        ["mappath"] = WorldMapArt.PathStone,
        ["mapnode"] = WorldMapArt.Node,
        ["mapcamp"] = WorldMapArt.Camp,
        ["maptower"] = WorldMapArt.Tower,
        ["mappawn"] = WorldMapArt.Pawn,
    };

    public static IReadOnlySet<string> Names { get; } = s_all.Keys.ToHashSet(StringComparer.Ordinal);

    public static void Draw(DrawContext context) => s_all[context.R.Generator](context);
}
