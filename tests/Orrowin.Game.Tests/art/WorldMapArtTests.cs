using Orrowin.Art;
using Orrowin.Art.Atlas;
using Orrowin.Art.Drawing;
using Orrowin.Art.Sources;
using Orrowin.levels.worldmap;
using SkiaSharp;

namespace Orrowin.Game.Tests.art;

/// <summary>
/// The world map's coast tiles as drawn by the art build and as chosen by the map: both read a mask's bits as the
/// same corners, and neighbouring tiles meet without a seam.
/// </summary>
[Collection(RunsBeside.Others + nameof(WorldMapArtTests))]
public sealed class WorldMapArtTests
{
    private static readonly Lazy<Dictionary<string, Recipe>> s_recipes = new(() =>
    {
        var diagnostics = new Diagnostics();
        var catalog = ArtCatalog.Load(ArtPaths.ArtSources, ArtPaths.TemplateSheets(), Generators.Names, diagnostics);
        Assert.Empty(diagnostics.Errors);
        return catalog.Recipes.ToDictionary(r => r.Name, StringComparer.Ordinal);
    });

    private static SKBitmap Render(string sprite)
    {
        Recipe r = s_recipes.Value[sprite];
        var bitmap = new SKBitmap((int)r.Width, (int)r.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        AtlasBuilder.DrawRecipe(canvas, r);
        return bitmap;
    }

    private static bool IsWater(SKColor c) => c.Blue > c.Red + 40 && c.Blue > c.Green - 10;

    private static bool IsGrass(SKColor c) => c.Green > c.Blue + 40 && c.Green > c.Red;

    [Fact]
    public void A_corner_tile_shows_land_where_the_map_has_its_land_cells()
    {
        // A 3 × 3 grid with one land cell: its four corners get the four one-corner tiles, each drawn with its
        // grass toward that cell and open water in the opposite corner.
        const int landColumn = 1, landRow = 1;
        var map = new WorldMapFormat();
        var land = new bool[9];
        land[landRow * 3 + landColumn] = true;
        map.SetGround(3, 3, 1f, land);
        var seen = new List<int>();
        for (int r = 0; r <= 3; r++)
        {
            for (int c = 0; c <= 3; c++)
            {
                int mask = WorldMapGround.Mask(map, c, r);
                if (mask is 0 or 15)
                {
                    continue;
                }
                seen.Add(mask);
                // The land cell lies to this corner's left/right and above/below.
                bool left = landColumn < c, above = landRow < r;
                using SKBitmap tile = Render(WorldMapGround.TileFor(mask, c, r));
                int x = left ? 4 : tile.Width - 5, y = above ? 4 : tile.Height - 5;
                Assert.True(IsGrass(tile.GetPixel(x, y)), $"mask {mask} at corner {c}, {r}: {tile.GetPixel(x, y)} is no grass at {x}, {y}");
                Assert.True(IsWater(tile.GetPixel(tile.Width - 1 - x, tile.Height - 1 - y)), $"mask {mask}: the far corner is no water");
            }
        }
        Assert.Equal([1, 2, 4, 8], seen.Order());
    }

    [Fact]
    public void Neighbouring_coast_tiles_join_without_a_seam()
    {
        // Every pair of masks that can stand side by side (the right tile's left cells are the left tile's right cells).
        var bitmaps = Enumerable.Range(0, 16).Select(m => Render(WorldMapGround.k_coastPrefix + m)).ToArray();
        int worst = 0;
        string where = "";
        for (int a = 0; a < 16; a++)
        {
            for (int b = 0; b < 16; b++)
            {
                bool shareTop = ((a & 2) != 0) == ((b & 1) != 0), shareBottom = ((a & 4) != 0) == ((b & 8) != 0);
                if (!shareTop || !shareBottom)
                {
                    continue;
                }
                SKBitmap left = bitmaps[a], right = bitmaps[b];
                for (int y = 8; y < left.Height - 8; y++)
                {
                    // The step across the join against the steps just inside either tile: a seam is a step
                    // the colours do not take anywhere near it.
                    SKColor p = left.GetPixel(left.Width - 1, y), q = right.GetPixel(0, y);
                    int across = Step(p, q);
                    int inside = Math.Max(Step(left.GetPixel(left.Width - 2, y), p), Step(q, right.GetPixel(1, y)));
                    int d = across - 2 * inside;
                    if (d > worst)
                    {
                        worst = d;
                        where = $"{a} | {b} at y {y}: {p} against {q}";
                    }
                }
            }
        }
        foreach (SKBitmap bitmap in bitmaps)
        {
            bitmap.Dispose();
        }
        Assert.True(worst <= 24, where);
    }

    private static int Step(SKColor p, SKColor q) => Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);

    [Fact]
    public void The_real_map_keeps_open_sea_round_its_land_and_a_coast_on_each_side()
    {
        WorldMapFormat map = WorldMapFormat.Read(Orrowin.Game.Tests.levels.RepoContent.CompileAll()[WorldMapFormat.k_resourceName]);
        Assert.True(map.HasGround);
        foreach (WorldMapPath path in map.Paths)
        {
            Assert.True(map.IsLandAt(path.Points[0]) && map.IsLandAt(path.Points[^1]), $"the path {path.From} → {path.To} starts or ends in the water");
        }
        var masks = new HashSet<int>();
        for (int r = 0; r <= map.GroundRows; r++)
        {
            for (int c = 0; c <= map.GroundColumns; c++)
            {
                masks.Add(WorldMapGround.Mask(map, c, r));
            }
        }
        // Straight coasts facing all four ways, open water and open land.
        Assert.Superset(new HashSet<int> { 0, 3, 6, 9, 12, 15 }, masks);
    }
}
