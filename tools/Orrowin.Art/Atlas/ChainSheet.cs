using Orrowin.Art.Sources;
using SkiaSharp;

namespace Orrowin.Art.Atlas;

/// <summary>
/// A look at how the tiers of the merge chains differ: one row per chain, its tiers left to right on a
/// cell each, drawn at the size the game draws them. Written by "--chains file.png".
/// </summary>
public static class ChainSheet
{
    /// <summary>The chains shown, by the name their templates share.</summary>
    public static readonly string[] s_chains =
    [
        "Stone", "Boulder", "Dreamflower", "Withered_Flower", "Magic_Coin", "Premium", "Energy", "Hut", "Chest_Wood", "Supply_Crate", "Chest_Gem",
        "Chest_Red", "Egg_Grass", "Egg_Mystery", "Fallen_Star", "Monument", "Grass", "Bush", "Tree", "Mushroom",
    ];

    public static void Write(IReadOnlyList<Recipe> recipes, string path)
    {
        var rows = s_chains
            .Select(chain => recipes.Where(r => r.Atlas == "objects" && TemplateSheet.ChainOf(r.Name) == chain).OrderBy(r => r.Tier).ToList())
            .Where(row => row.Count > 0)
            .ToList();
        const float cell = 128f, rowHeight = 150f, left = 170f;
        int columns = rows.Max(r => r.Count);
        int width = (int)(left + columns * cell + 20), height = (int)(rows.Count * rowHeight + 20);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        SKCanvas c = surface.Canvas;
        c.Clear(new SKColor(124, 190, 96));
        using var label = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 20);
        for (int y = 0; y < rows.Count; y++)
        {
            float baseY = 10 + y * rowHeight + rowHeight * 0.82f;
            c.DrawText(TemplateSheet.ChainOf(rows[y][0].Name), 12, baseY - 40, font, label);
            for (int x = 0; x < rows[y].Count; x++)
            {
                Recipe r = rows[y][x];
                float footX = left + x * cell + cell / 2;
                c.Save();
                c.Translate(footX - r.Width * r.PivotX, baseY - r.Height * r.PivotY);
                AtlasBuilder.DrawRecipe(c, r);
                c.Restore();
            }
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
