using Orrowin.Art;
using Orrowin.Art.Atlas;
using Orrowin.Art.Drawing;
using Orrowin.Art.Sources;
using Orrowin.Engine.Resources;
using SkiaSharp;

namespace Orrowin.Game.Tests.art;

/// <summary>
/// Each tier of a merge chain must read as a different object at a glance: beside its neighbour it is clearly
/// larger or clearly another colour. Measured on the rendered recipes, as the player sees them.
/// </summary>
[Collection(RunsBeside.Others + nameof(ArtTierTests))]
public sealed class ArtTierTests
{
    private static readonly Lazy<List<Recipe>> s_recipes = new(() =>
    {
        var diagnostics = new Diagnostics();
        var catalog = ArtCatalog.Load(ArtPaths.ArtSources, ArtPaths.TemplateSheets(), Generators.Names, diagnostics);
        Assert.Empty(diagnostics.Errors);
        return catalog.Recipes.ToList();
    });

    private readonly record struct Look(int Area, float R, float G, float B, SpriteHitMask Mask);

    private static Look Render(Recipe r)
    {
        using var bitmap = new SKBitmap((int)r.Width, (int)r.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            AtlasBuilder.DrawRecipe(canvas, r);
        }
        int area = 0;
        double sr = 0, sg = 0, sb = 0;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                SKColor c = bitmap.GetPixel(x, y);
                if (c.Alpha >= SpriteHitMask.k_opaqueAlpha)
                {
                    area++;
                    sr += c.Red;
                    sg += c.Green;
                    sb += c.Blue;
                }
            }
        }
        using SKPixmap pixels = bitmap.PeekPixels();
        SpriteHitMask mask = AtlasBuilder.MeasureHitMask(pixels, new PackedRect(0, 0, 0, bitmap.Width, bitmap.Height));
        return area == 0 ? new Look(0, 0, 0, 0, mask) : new Look(area, (float)(sr / area), (float)(sg / area), (float)(sb / area), mask);
    }

    [Theory]
    [InlineData("Stone")]
    [InlineData("Dreamflower")]
    [InlineData("Energy")]
    [InlineData("Mushroom")]
    [InlineData("Chest_Red")]
    [InlineData("Fallen_Star")]
    [InlineData("Magic_Coin")]
    [InlineData("Egg_Grass")]
    public void Neighbouring_tiers_differ_clearly_in_size_or_colour(string chain)
    {
        List<Recipe> tiers = s_recipes.Value.Where(r => r.Atlas == "objects" && TemplateSheet.ChainOf(r.Name) == chain).OrderBy(r => r.Tier).ToList();
        Assert.True(tiers.Count >= 3, chain + " has tiers");
        List<Look> looks = tiers.Select(Render).ToList();
        for (int i = 1; i < looks.Count; i++)
        {
            Look a = looks[i - 1], b = looks[i];
            float sizeRatio = b.Area / (float)Math.Max(1, a.Area);
            float colour = ColourDistance(a, b);
            Assert.True(sizeRatio >= 1.25f || colour >= 30f,
                $"{tiers[i - 1].Name} → {tiers[i].Name}: {sizeRatio:0.00}× the drawn area, colour {colour:0} apart");
        }
    }

    private const int k_silhouetteGrid = 24;

    /// <summary>
    /// The drawing's outline, cropped to what is drawn and scaled, keeping its proportions, to fill a square grid:
    /// two sprites of one shape at different sizes give the same silhouette, so the overlap measures shape alone.
    /// </summary>
    private static bool[] Silhouette(Recipe r)
    {
        using var bitmap = new SKBitmap((int)r.Width, (int)r.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            AtlasBuilder.DrawRecipe(canvas, r);
        }
        // Shadows and glows are soft: only what the opaque drawing covers counts.
        bool Solid(int x, int y) => bitmap.GetPixel(x, y).Alpha >= 200;
        int x0 = bitmap.Width, y0 = bitmap.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                if (Solid(x, y))
                {
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
            }
        }
        var grid = new bool[k_silhouetteGrid * k_silhouetteGrid];
        float side = Math.Max(x1 - x0 + 1, y1 - y0 + 1);
        float left = (x0 + x1 + 1) / 2f - side / 2f, top = (y0 + y1 + 1) / 2f - side / 2f;
        for (int gy = 0; gy < k_silhouetteGrid; gy++)
        {
            for (int gx = 0; gx < k_silhouetteGrid; gx++)
            {
                int x = (int)(left + (gx + 0.5f) / k_silhouetteGrid * side);
                int y = (int)(top + (gy + 0.5f) / k_silhouetteGrid * side);
                grid[gy * k_silhouetteGrid + gx] = x1 >= 0 && x >= 0 && y >= 0 && x < bitmap.Width && y < bitmap.Height && Solid(x, y);
            }
        }
        return grid;
    }

    private static float Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }
        return either == 0 ? 1f : both / (float)either;
    }

    private static float ColourDistance(Look a, Look b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// Objects a player meets side by side and took for one another: tiers of the life plants (the salmon and the
    /// magenta flowers), the tent and the hut, the crate and the wooden chest, the boulder and the pebble, a
    /// withered plant and its living tier. Each pair differs in colour, and in outline or clearly in size.
    /// </summary>
    [Theory]
    [InlineData("Dreamflower_1", "Dreamflower_2")]
    [InlineData("Dreamflower_2", "Dreamflower_3")]
    [InlineData("Dreamflower_3", "Dreamflower_4")]
    [InlineData("Dreamflower_4", "Dreamflower_5")]
    [InlineData("Dreamflower_5", "Dreamflower_6")]
    [InlineData("Dreamflower_1", "Dreamflower_3")]
    [InlineData("Hut_1", "Hut_2")]
    [InlineData("Chest_Wood_1", "Supply_Crate_1")]
    [InlineData("Stone_1_Root", "Boulder_1")]
    [InlineData("Withered_Flower_1", "Dreamflower_1")]
    [InlineData("Withered_Flower_2", "Dreamflower_2")]
    public void Look_alike_objects_differ_in_outline_and_colour(string first, string second)
    {
        Recipe a = s_recipes.Value.Single(r => r.Name == first), b = s_recipes.Value.Single(r => r.Name == second);
        float overlap = Overlap(Silhouette(a), Silhouette(b));
        Look la = Render(a), lb = Render(b);
        float size = Math.Max(la.Area, lb.Area) / (float)Math.Max(1, Math.Min(la.Area, lb.Area));
        float colour = ColourDistance(la, lb);
        Assert.True((overlap < 0.7f || size >= 2f) && colour >= 30f,
            $"{first} / {second}: outlines overlap {overlap:0.00}, {size:0.0}× the area, colour {colour:0} apart");
    }

    /// <summary>Chests of different chains share the chest's outline; their woods tell them apart.</summary>
    [Theory]
    [InlineData("Chest_Wood_2", "Chest_Red_2")]
    [InlineData("Chest_Wood_1", "Chest_Gem_1")]
    [InlineData("Chest_Red_2", "Chest_Nature_2")]
    [InlineData("Egg_Grass_2", "Egg_Mystery_2")]
    public void Same_shaped_objects_of_other_chains_differ_in_colour(string first, string second)
    {
        Recipe a = s_recipes.Value.Single(r => r.Name == first), b = s_recipes.Value.Single(r => r.Name == second);
        float colour = ColourDistance(Render(a), Render(b));
        Assert.True(colour >= 30f, $"{first} / {second}: colour {colour:0} apart");
    }

    [Fact]
    public void The_hit_mask_covers_the_drawing_and_leaves_the_empty_margin_out()
    {
        Recipe stone = s_recipes.Value.First(r => r.Name == "Stone_1_Root");
        Look look = Render(stone);
        // The pebble sits at the foot in the lower half of its box: the top rows are clear, the foot is drawn.
        Assert.False(look.Mask.Covers(0.5f, 0.95f));
        Assert.True(look.Mask.Covers(stone.PivotX, 1f - stone.PivotY + 0.05f));
        Assert.Equal(look.Mask.ToString(), SpriteHitMask.Parse(look.Mask.ToString())!.ToString());
        Assert.Null(SpriteHitMask.Parse("not a mask"));
    }
}
