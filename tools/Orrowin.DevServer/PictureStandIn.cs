using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Orrowin.Art.Atlas;
using Orrowin.Art.Sources;
using SkiaSharp;

namespace Orrowin.DevServer;

/// <summary>
/// The event pictures and the event world maps' windows of the stand-in. Pictures are drawn from the art
/// recipes (content/art, or "Pictures:ArtFolder"), one PNG per recipe name, served as the event file server
/// serves them ("/Game/Zar/Event/&lt;name&gt;.png") and as the delivery network does ("/Images/&lt;name&gt;.png"); an
/// event's pictures in its run's folder ("…/Frost_1/teaser.png") are the recipe "Frost_1_teaser", and an event's
/// teaser, icon or countdown icon without a recipe is a plain card.
/// "CheckWorldMapEvent.php" answers the publisher's world-map query with "Replies:CheckWorldMapEvent"
/// (windows "Map:start:end" joined by "|"; empty by default).
///
/// With "Control:Enabled" set to true, "/control/pictures" makes a picture host fail its next requests
/// (host=files|cdn, fail=N) and "/control/worldmaps" replaces the world-map reply with its body.
/// </summary>
public sealed class PictureStandIn
{
    public const string k_filesPath = "/Game/Zar/Event/";
    public const string k_cdnPath = "/Images/";

    private readonly ConcurrentDictionary<string, byte[]> m_drawn = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_failures = new(StringComparer.Ordinal);
    private readonly Lazy<Dictionary<string, Recipe>> m_recipes;
    private string m_worldMaps;

    public PictureStandIn(IConfiguration configuration)
    {
        m_worldMaps = configuration["Replies:CheckWorldMapEvent"] ?? "";
        string? art = configuration["Pictures:ArtFolder"];
        m_recipes = new Lazy<Dictionary<string, Recipe>>(() => LoadRecipes(art));
        ControlEnabled = string.Equals(configuration["Control:Enabled"], "true", StringComparison.OrdinalIgnoreCase);
    }

    public bool ControlEnabled { get; }

    /// <summary>The world-map query's reply, as the control endpoints set it.</summary>
    internal string WorldMapReply { get => m_worldMaps; set => m_worldMaps = value; }

    public void Map(WebApplication app)
    {
        app.MapGet(k_filesPath + "{name}", (string name) => Picture("files", name));
        app.MapGet(k_cdnPath + "{name}", (string name) => Picture("cdn", name));
        // An event's own pictures sit in a folder of its run ("Frost_1/teaser.png").
        app.MapGet(k_filesPath + "{folder}/{name}", (string folder, string name) => Picture("files", folder + "_" + name));
        app.MapGet(k_cdnPath + "{folder}/{name}", (string folder, string name) => Picture("cdn", folder + "_" + name));
        app.MapGet("/CheckWorldMapEvent.php", () => Results.Text(m_worldMaps, "text/plain"));
        if (!ControlEnabled)
        {
            return;
        }
        app.MapPost("/control/pictures", (string host, int fail) =>
        {
            if (host is not ("files" or "cdn") || fail < 0)
            {
                return Results.BadRequest("host must be files or cdn and fail a count of 0 or more");
            }
            m_failures[host] = fail;
            return Results.Ok();
        });
        app.MapPost("/control/worldmaps", async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            m_worldMaps = await reader.ReadToEndAsync();
            return Results.Ok();
        });
    }

    /// <summary>The PNG of a recipe ("name.png"), drawn once; 503 while the host is told to fail, 404 for no such recipe.</summary>
    internal IResult Picture(string host, string file)
    {
        if (m_failures.TryGetValue(host, out int left) && left > 0)
        {
            m_failures[host] = left - 1;
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || !DevServer.IsPlainName(file))
        {
            return Results.NotFound();
        }
        string name = file[..^4];
        if (m_recipes.Value.TryGetValue(name, out Recipe? recipe))
        {
            return Results.Bytes(m_drawn.GetOrAdd(name, _ => Draw(recipe)), "image/png");
        }
        if (EventPictureSize(name) is { } size)
        {
            return Results.Bytes(m_drawn.GetOrAdd(name, _ => DrawCard(name, size.Width, size.Height)), "image/png");
        }
        return Results.NotFound();
    }

    /// <summary>An event's teaser, button icon or countdown icon without a recipe of its own gets a plain card of its size.</summary>
    internal static (int Width, int Height)? EventPictureSize(string name) =>
        name.EndsWith("_teaser", StringComparison.Ordinal) ? (512, 256)
        : name.EndsWith("_icon", StringComparison.Ordinal) || name.EndsWith("_countdown", StringComparison.Ordinal) ? (128, 128)
        : null;

    /// <summary>A card in a colour of the name's own, with a light border.</summary>
    private static byte[] DrawCard(string name, int width, int height)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(new SKColor((byte)(60 + (hash & 0x7F)), (byte)(60 + ((hash >> 8) & 0x7F)), (byte)(90 + ((hash >> 16) & 0x7F))));
        using var border = new SKPaint { Color = new SKColor(240, 240, 250), Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, height / 32f), IsAntialias = true };
        surface.Canvas.DrawRoundRect(new SKRect(4, 4, width - 4, height - 4), height / 10f, height / 10f, border);
        using SKImage image = surface.Snapshot();
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static byte[] Draw(Recipe recipe)
    {
        var info = new SKImageInfo(Math.Max(1, (int)MathF.Ceiling(recipe.Width)), Math.Max(1, (int)MathF.Ceiling(recipe.Height)), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        AtlasBuilder.DrawRecipe(surface.Canvas, recipe);
        using SKImage image = surface.Snapshot();
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>The recipes of the art folder by sprite name (the repository's content/art when none is configured).</summary>
    private static Dictionary<string, Recipe> LoadRecipes(string? artFolder)
    {
        string? art = artFolder ?? FindArtFolder();
        var recipes = new Dictionary<string, Recipe>(StringComparer.Ordinal);
        if (art == null || !Directory.Exists(art))
        {
            Console.Error.WriteLine("[stand-in] no art folder; no event picture is served");
            return recipes;
        }
        var diagnostics = new Orrowin.Art.Diagnostics();
        ArtCatalog catalog = ArtCatalog.Load(art, [Path.Combine(art, ArtCatalog.OwnTemplateList)], Orrowin.Art.Drawing.Generators.Names, diagnostics);
        foreach (Recipe recipe in catalog.Recipes)
        {
            recipes.TryAdd(recipe.Name, recipe);
        }
        return recipes;
    }

    private static string? FindArtFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string art = Path.Combine(dir.FullName, "content", "art");
            if (File.Exists(Path.Combine(art, ArtCatalog.SpritesFile)))
            {
                return art;
            }
        }
        return null;
    }
}
