using System.Text.Json;
using Orrowin.Art.Drawing;
using Orrowin.Art.Sources;
using SkiaSharp;

namespace Orrowin.Art.Atlas;

/// <summary>
/// The game's icon from its recipe (content/art/icon.json): a sprite recipe drawn over a round badge, once per
/// size. Writes "icon/icon.png" (the largest size, which the window sets as its icon) and "icon/orrowin.ico"
/// (every size, for the Windows program) under the output folder.
/// </summary>
public static class IconBuilder
{
    public const string RecipeFile = "icon.json";
    public const string Folder = "icon";
    public const string PngFile = "icon.png";
    public const string IcoFile = "orrowin.ico";

    /// <summary>Draws the icon; false (with the error) when the recipe is missing or broken.</summary>
    public static bool Build(string artDir, string outDir, IReadOnlySet<string> generators, Diagnostics diagnostics)
    {
        string path = Path.Combine(artDir, RecipeFile);
        if (!File.Exists(path))
        {
            diagnostics.Error(path, 1, 1, "the icon recipe is missing");
            return false;
        }
        using JsonSource? source = JsonSource.Load(path, diagnostics);
        if (source == null)
        {
            return false;
        }
        JsonElement root = source.Document.RootElement;
        string generator = root.TryGetProperty("generator", out JsonElement g) && g.ValueKind == JsonValueKind.String ? g.GetString()! : "";
        if (!generators.Contains(generator))
        {
            SourcePos at = source.Locate("generator");
            diagnostics.Error(path, at.Line, at.Column, "the icon names no known generator: \"" + generator + "\"");
            return false;
        }
        int[] sizes = root.TryGetProperty("sizes", out JsonElement s) && s.ValueKind == JsonValueKind.Array
            ? s.EnumerateArray().Select(e => e.TryGetInt32(out int n) ? n : 0).ToArray()
            : [];
        if (sizes.Length == 0 || sizes.Any(n => n is < 16 or > 256))
        {
            SourcePos at = source.Locate("sizes");
            diagnostics.Error(path, at.Line, at.Column, "the icon needs \"sizes\" between 16 and 256 pixels");
            return false;
        }
        int tier = root.TryGetProperty("tier", out JsonElement t) && t.TryGetInt32(out int tv) ? tv : 1;
        int tiers = root.TryGetProperty("tiers", out JsonElement ts) && ts.TryGetInt32(out int tsv) ? tsv : tier;
        var recipe = new Recipe("AppIcon", Folder, generator, 120, 120, 0.5f, 0.8f,
            RecipeParams.FromJson(root.TryGetProperty("params", out JsonElement p) ? p : null), tier, tiers, new SourcePos(path, 1, 1));
        SKColor badge = Colour(root, "badge", "#3f8f5a"), rim = Colour(root, "rim", "#f4e2a8");

        var images = new List<(int Size, byte[] Png)>();
        foreach (int size in sizes.Distinct().Order())
        {
            images.Add((size, Draw(recipe, size, badge, rim)));
        }
        string dir = Path.Combine(outDir, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, PngFile), images[^1].Png);
        File.WriteAllBytes(Path.Combine(dir, IcoFile), Ico(images));
        return true;
    }

    private static SKColor Colour(JsonElement root, string name, string fallback) =>
        root.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String && SKColor.TryParse(v.GetString(), out SKColor c)
            ? c : SKColor.Parse(fallback);

    /// <summary>One size of the icon as PNG bytes: the badge, then the sprite scaled into it.</summary>
    public static byte[] Draw(Recipe recipe, int size, SKColor badge, SKColor rim)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        float half = size / 2f;
        using (var fill = new SKPaint { Color = badge, IsAntialias = true })
        {
            canvas.DrawCircle(half, half, half * 0.96f, fill);
        }
        using (var stroke = new SKPaint { Color = rim, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, size / 24f) })
        {
            canvas.DrawCircle(half, half, half * 0.96f - stroke.StrokeWidth / 2, stroke);
        }
        canvas.Save();
        float scale = size / recipe.Width * 0.8f;
        canvas.Translate((size - recipe.Width * scale) / 2, (size - recipe.Height * scale) / 2);
        canvas.Scale(scale);
        AtlasBuilder.DrawRecipe(canvas, recipe);
        canvas.Restore();
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A Windows icon file holding PNG images: the 6-byte header (0, type 1, count), one 16-byte entry per image
    /// (width and height, 0 meaning 256; no palette; 1 plane; 32 bits; the image's length and offset, little
    /// endian), then the images in the entries' order.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach ((int size, byte[] png) in images)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentOutOfRangeException(nameof(images), size, "an icon image is 1 to 256 pixels");
            }
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach ((_, byte[] png) in images)
        {
            w.Write(png);
        }
        w.Flush();
        return stream.ToArray();
    }
}
