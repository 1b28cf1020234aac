/*
 * Renders a sample board from the given recipes into one 1280 by 720 PNG. Write indexes the
 * recipes by name, then paints back to front on a single Skia canvas: sky, ground, highlight,
 * objects, and last the bar, button and meter. Its local functions split the work: Ground picks a
 * tile name, Cell turns board coordinates into pixels, and Put draws the named recipe at a point.
 * Nothing sorts by depth afterwards, so the order of the calls decides what covers what.
 */
using Orrowin.Art.Sources;
using SkiaSharp;

namespace Orrowin.Art.Atlas;

/// <summary>
/// A look at the art in use: a small isometric camp board with ground, sides, dead land, fog,
/// objects of several chains and the heads-up bar, drawn straight from the recipes. Written by
/// "--preview file.png" so the art can be judged without starting the game.
/// </summary>
public static class Preview
{
    public static void Write(IReadOnlyList<Recipe> recipes, string path)
    {
        // Duplicate names keep their first recipe; a plain ToDictionary would throw on them.
        var byName = recipes.GroupBy(r => r.Name).ToDictionary(g => g.Key, g => g.First());
        const int width = 1280, height = 720, n = 8;
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var c = surface.Canvas;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(120, 196, 236), new SKColor(196, 232, 214)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, width, height, sky);
        }
        float ox = width / 2f, oy = 150;
        // A step in x goes 64 right and 32 down, a step in y 64 left and 32 down, so Cell(2, 4) is
        // (512, 342).
        SKPoint Cell(int x, int y) => new(ox + (x - y) * 64, oy + (x + y) * 32);

        void Put(string name, SKPoint at)
        {
            // A name without a recipe is skipped silently, so a gap in the picture can mean a
            // renamed recipe.
            if (!byName.TryGetValue(name, out var r))
            {
                return;
            }
            c.Save();
            // Shifts the origin so that the recipe's pivot lands on the requested point.
            c.Translate(at.X - r.Width * r.PivotX, at.Y - r.Height * r.PivotY);
            AtlasBuilder.DrawRecipe(c, r);
            c.Restore();
        }

        // Cells outside the dead, sand and stone zones reach the last arm: (2, 1) gives 17 % 5 =
        // 2, so plain grass, variant 1 + 11 % 3 = 3.
        string Ground(int x, int y) => (x, y) switch
        {
            _ when x >= 5 && y <= 2 => "Tile_Dead_" + (1 + (x + y) % 2),
            _ when x <= 1 && y >= 5 => "Tile_Sand_" + (1 + (x + y) % 2),
            _ when x == 3 || y == 3 => "Tile_Stone_" + (1 + (x * y) % 2),
            _ => (x * 7 + y * 3) % 5 == 0 ? "Tile_GrassFlowers_1" : "Tile_Grass_" + (1 + (x * 5 + y) % 3),
        };

        // Walks the diagonals x + y = s from the far corner to the near one, so nearer cells
        // overlap farther ones.
        for (int s = 0; s < 2 * n - 1; s++)
        {
            for (int x = 0; x < n; x++)
            {
                int y = s - x;
                if (y < 0 || y >= n)
                {
                    continue;
                }
                // Only the two near edges show a side face, drawn first so that the cell's own top
                // covers its upper part.
                if (x == n - 1 || y == n - 1)
                {
                    string g = Ground(x, y);
                    Put(g.StartsWith("Tile_Sand") ? "CellSide_Sand" : g.StartsWith("Tile_Dead") ? "CellSide_Dead" : "CellSide_BrownRock", Cell(x, y));
                }
                Put(Ground(x, y), Cell(x, y));
            }
        }
        Put("Highlight_Blue1x1", Cell(2, 4));
        var objects = new (int X, int Y, string Name)[]
        {
            (0, 0, "Fog"), (1, 0, "Fog_Gold"), (0, 1, "Fog_Purple"), (0, 2, "Fog_Cloud_Dungeon"), (2, 0, "Fog_Cloud_Dungeon_Hidden"),
            (2, 2, "Dreamflower_1"), (3, 2, "Dreamflower_3"), (2, 3, "Dreamflower_6"),
            (4, 1, "Magic_Coin_1_Root"), (4, 2, "Magic_Coin_3_Root"), (5, 3, "Magic_Coin_5_Root"),
            (6, 1, "Vadodad_2_Root"), (6, 5, "Hut_3"), (4, 5, "Dragon_Crimson_2_Root"), (5, 5, "Nest_Crimson_3"),
            (2, 4, "Egg_Azure"), (1, 6, "Stone_2_Root"), (0, 5, "Stone_6_Root"), (3, 6, "Chest_Wood_4"),
            (6, 7, "Dragon_Azure_3_Root"), (7, 4, "Premium_2_Root"), (4, 4, "Loot_Orb_3_Root"), (3, 4, "Dragon_Verdant_1_Root"),
        };
        // Same depth order as the ground; OrderBy is stable, so objects on one diagonal keep their
        // listed order.
        foreach (var o in objects.OrderBy(o => o.X + o.Y))
        {
            Put(o.Name, Cell(o.X, o.Y));
        }
        // The heads-up bar: a capsule per currency with its icon.
        string[] icons = ["Icon_Currency_Emblems", "Icon_Currency_Stone", "Icon_Currency_Premium", "Icon_Currency_Energy"];
        for (int i = 0; i < icons.Length; i++)
        {
            var at = new SKPoint(150 + i * 230, 44);
            Put("CurrencyBar", at);
            Put(icons[i], new SKPoint(at.X - 86, at.Y));
        }
        Put("Button_Green", new SKPoint(width - 120, height - 60));
        Put("Meter_Back", new SKPoint(Cell(6, 5).X, Cell(6, 5).Y - 120));
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
