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
            float colour = MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
            Assert.True(sizeRatio >= 1.25f || colour >= 30f,
                $"{tiers[i - 1].Name} → {tiers[i].Name}: {sizeRatio:0.00}× the drawn area, colour {colour:0} apart");
        }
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
