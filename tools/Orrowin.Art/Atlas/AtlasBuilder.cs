/*
 * Turns art recipes into sprite atlas pages, one set per resolution level, with an index of where
 * each sprite lies. Build groups the recipes by atlas, lets AtlasPacker place the scaled sizes,
 * then has RenderPage draw the pages in parallel and fill in each sprite's hit mask. A level's
 * index can be serialized only after its pages are rendered, because the masks are measured from
 * the finished pixels. WriteConfig runs last and describes the atlases and levels for the game.
 * DrawRecipe also serves the chain sheet and the icon, so a change to it shows there too.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.Art.Drawing;
using Orrowin.Art.Sources;
using Orrowin.Engine.Resources;
using SkiaSharp;

namespace Orrowin.Art.Atlas;

/// <summary>
/// Renders every recipe at each resolution level from the same vector source, packs them into
/// pages per atlas name and writes, under the output folder:
/// atlases/&lt;level&gt;/&lt;atlas&gt;_&lt;n&gt;.png, atlases/&lt;level&gt;/index.json, and the atlas
/// configuration (atlases/AtlasConfig.json) and settings (atlases/SpriteAtlasSettings.json).
/// </summary>
public static class AtlasBuilder
{
    /// <summary>
    /// Limit in pixels for both sides of a page. AtlasPacker throws for a sprite that does not fit
    /// with 2 pixels of padding on each side, so a scaled sprite may measure at most 2044.
    /// </summary>
    public const int MaxPage = 2048;

    /// <summary>
    /// A sprite 100 units wide takes 25, 50 and 100 pixels at these scales. WriteConfig finds the
    /// levels by the exact names Low, Middle and High.
    /// </summary>
    public static readonly ResolutionLevel[] DefaultLevels =
    [
        new("Low", "low", "main_atlas_low", 0.25f),
        new("Middle", "mid", "main_atlas_mid", 0.5f),
        new("High", "high", "main_atlas", 1f),
    ];

    /// <summary>
    /// Matches the Level of the Middle entry above; WriteConfig writes it as the default whichever
    /// levels were built.
    /// </summary>
    public const string DefaultLevel = "mid";

    public static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public static Dictionary<string, AtlasIndexFile> Build(IReadOnlyList<Recipe> recipes, string outDir, IReadOnlyList<ResolutionLevel> levels)
    {
        // The levels run in parallel and each adds its index here, hence the concurrent
        // dictionary.
        var result = new ConcurrentDictionary<string, AtlasIndexFile>();
        // Ordinal order keeps the page numbering independent of culture and of the order in which
        // atlases first appear among the recipes.
        var atlases = recipes.GroupBy(r => r.Atlas).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        Parallel.ForEach(levels, level =>
        {
            string dir = Path.Combine(outDir, "atlases", level.Level);
            Directory.CreateDirectory(dir);
            // A build may need fewer pages than the last one, and leftover pages would be files
            // that no index names.
            foreach (var stale in Directory.GetFiles(dir, "*.png"))
            {
                File.Delete(stale);
            }
            var index = new AtlasIndexFile { Level = level.Level, Scale = level.Scale };
            var jobs = new List<(AtlasPageEntry Page, List<(Recipe R, PackedRect Rect, AtlasSpriteEntry Entry)> Items)>();
            foreach (var atlas in atlases)
            {
                var list = atlas.ToList();
                // Rounding up leaves room for a partial last pixel: 101 units at scale 0.25 are
                // 25.25, so 26 pixels.
                var sizes = list.Select(r => ((int)Math.Ceiling(r.Width * level.Scale), (int)Math.Ceiling(r.Height * level.Scale))).ToList();
                var (rects, pages) = AtlasPacker.Pack(sizes, MaxPage);
                // The packer numbers pages from 0 for each atlas, while the index lists the pages
                // of all atlases together. If the first atlas took 2 pages, page 0 of the second
                // becomes page 2. Jobs grow in step with index.Pages, so the same number finds
                // both.
                int firstPage = index.Pages.Count;
                for (int pi = 0; pi < pages.Count; pi++)
                {
                    var entry = new AtlasPageEntry { Atlas = atlas.Key, File = $"{atlas.Key}_{pi}.png", Width = pages[pi].W, Height = pages[pi].H };
                    index.Pages.Add(entry);
                    jobs.Add((entry, []));
                }
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    var rect = rects[i];
                    // The rectangle and the slice are in this level's pixels; the unit size and
                    // the pivot stay as in the recipe, equal at every level.
                    var entry = new AtlasSpriteEntry
                    {
                        Page = firstPage + rect.Page,
                        X = rect.X,
                        Y = rect.Y,
                        W = rect.W,
                        H = rect.H,
                        PivotX = r.PivotX,
                        PivotY = r.PivotY,
                        UnitW = r.Width,
                        UnitH = r.Height,
                        Slice = r.Slice?.Select(v => v * level.Scale).ToArray(),
                    };
                    // Sprites are keyed by name alone across all atlases, so names must be unique.
                    // The index and the job share this one entry object, which is how the mask set
                    // in RenderPage reaches the index.
                    index.Sprites[r.Name] = entry;
                    jobs[firstPage + rect.Page].Items.Add((r, rect, entry));
                }
            }
            // Each job has its own surface, entries and file, so pages need no locking. The call
            // returns once all are done, so the masks are set before the index is written.
            Parallel.ForEach(jobs, job => RenderPage(Path.Combine(dir, job.Page.File), job.Page, job.Items, level.Scale));
            File.WriteAllText(Path.Combine(dir, "index.json"), JsonSerializer.Serialize(index, Orrowin.Engine.Resources.EngineJsonContext.Default.AtlasIndexFile));
            result[level.Level] = index;
        });
        WriteConfig(outDir, atlases.Select(a => a.Key).ToList(), levels);
        return new Dictionary<string, AtlasIndexFile>(result);
    }

    private static void RenderPage(string path, AtlasPageEntry page, List<(Recipe R, PackedRect Rect, AtlasSpriteEntry Entry)> items, float scale)
    {
        using var surface = SKSurface.Create(new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        foreach (var (recipe, rect, _) in items)
        {
            canvas.Save();
            // Clipping stops a drawing that overruns its bounds from reaching the padding or a
            // neighbour. Clip and translation come before the scale because the rectangle is
            // already in page pixels.
            canvas.ClipRect(new SKRect(rect.X, rect.Y, rect.X + rect.W, rect.Y + rect.H));
            canvas.Translate(rect.X, rect.Y);
            canvas.Scale(scale);
            DrawRecipe(canvas, recipe);
            canvas.Restore();
        }
        using var image = surface.Snapshot();
        // Measured once the whole page is drawn. The pixmap is a view of the image's memory, so it
        // must be released before the image.
        using (SKPixmap pixels = image.PeekPixels())
        {
            foreach (var (_, rect, entry) in items)
            {
                entry.Hit = MeasureHitMask(pixels, rect).ToString();
            }
        }
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Which cells of the sprite's rectangle hold a clearly opaque pixel, for the pointer to hit what is drawn.</summary>
    public static SpriteHitMask MeasureHitMask(SKPixmap pixels, PackedRect rect)
    {
        const int n = SpriteHitMask.k_size;
        return SpriteHitMask.FromCells((cx, cy) =>
        {
            // Integer division shares out the columns without gaps. With 8 cells over 20 pixels,
            // cell 3 would cover columns 7 to 9. Where a sprite has fewer pixels than cells, the
            // maximum gives each cell at least one column, so neighbouring cells read the same
            // one.
            int x0 = rect.X + cx * rect.W / n, x1 = Math.Max(x0 + 1, rect.X + (cx + 1) * rect.W / n);
            int y0 = rect.Y + cy * rect.H / n, y1 = Math.Max(y0 + 1, rect.Y + (cy + 1) * rect.H / n);
            for (int y = y0; y < y1 && y < rect.Y + rect.H; y++)
            {
                for (int x = x0; x < x1 && x < rect.X + rect.W; x++)
                {
                    if (pixels.GetPixelColor(x, y).Alpha >= SpriteHitMask.k_opaqueAlpha)
                    {
                        return true;
                    }
                }
            }
            return false;
        });
    }

    /// <summary>Draws one recipe at full resolution, with its baked HSV tint when it has one.</summary>
    public static void DrawRecipe(SKCanvas canvas, Recipe recipe)
    {
        float sat = recipe.Params.Float("tintS", 1f), val = recipe.Params.Float("tintV", 1f);
        bool tinted = sat != 1f || val != 1f;
        if (tinted)
        {
            // The layer collects the whole sprite, and the tint is applied once to the result when
            // the layer is restored, not to each shape as it is drawn.
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(HsvMatrix(sat, val)) };
            canvas.SaveLayer(paint);
        }
        Generators.Draw(new DrawContext(canvas, recipe));
        if (tinted)
        {
            canvas.Restore();
        }
    }

    /// <summary>The colour matrix of the HSV material's saturation and value factors (hue unchanged).</summary>
    public static float[] HsvMatrix(float saturation, float value)
    {
        // Luminance weights that add up to 1, so greys keep their level when only saturation
        // changes. With saturation 0.5 and value 1, pure red becomes 0.6063, 0.1063, 0.1063.
        const float lr = 0.2126f, lg = 0.7152f, lb = 0.0722f;
        float s = saturation, v = value;
        float ir = (1 - s) * lr, ig = (1 - s) * lg, ib = (1 - s) * lb;
        return
        [
            (ir + s) * v, ig * v, ib * v, 0, 0,
            ir * v, (ig + s) * v, ib * v, 0, 0,
            ir * v, ig * v, (ib + s) * v, 0, 0,
            0, 0, 0, 1, 0,
        ];
    }

    private static void WriteConfig(string outDir, List<string> atlasNames, IReadOnlyList<ResolutionLevel> levels)
    {
        // The atlas configuration: for every atlas name, which pack serves it at each level.
        var config = new JsonObject();
        foreach (var name in atlasNames)
        {
            var lv = new JsonObject();
            foreach (var l in levels)
            {
                lv[l.Level] = new JsonObject { ["AssetBundleName"] = l.Pack, ["SpriteAtlasName"] = $"{name}_{l.Level}" };
            }
            config[name] = new JsonObject
            {
                ["SpriteAtlasName"] = name,
                ["MainCnt"] = 1,
                ["Levels"] = lv,
                ["InGame"] = new JsonArray(DefaultLevel),
            };
        }
        string dir = Path.Combine(outDir, "atlases");
        File.WriteAllText(Path.Combine(dir, "AtlasConfig.json"), config.ToJsonString(s_json));

        // Indexed by the resolution value: 0 unused, then Low, Middle, High.
        var ordered = new[] { "Low", "Middle", "High" }.Select(r => levels.FirstOrDefault(l => l.Resolution == r)).ToList();
        // The first two lists are read by position, so a level that was not built leaves an empty
        // string: with only Middle built, the levels are "", "", "mid", "".
        var settings = new JsonObject
        {
            ["ResolutionPackName"] = new JsonArray([.. new[] { "" }.Concat(ordered.Select(l => l?.Pack ?? "")).Select(x => (JsonNode)x!)]),
            ["ResolutionLevel"] = new JsonArray([.. new[] { "" }.Concat(ordered.Select(l => l?.Level ?? "")).Select(x => (JsonNode)x!)]),
            ["BundleNames"] = new JsonArray([.. new[] { "main_cfg" }.Concat(levels.Select(l => l.Pack)).Select(x => (JsonNode)x!)]),
            ["defaultResolution"] = DefaultLevel,
            ["DefaultMainBundleName"] = "main_atlas_",
        };
        string settingsJson = settings.ToJsonString(s_json);
        File.WriteAllText(Path.Combine(dir, "SpriteAtlasSettings.json"), settingsJson);

        // The art's version, logged by the game at start-up: the first 12 hex digits of the configuration's hash,
        // so two builds of the same recipes report the same version.
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(config.ToJsonString(s_json) + settingsJson));
        File.WriteAllText(Path.Combine(dir, "version.txt"), Convert.ToHexStringLower(hash)[..12]);
    }
}
