using System.Numerics;
using System.Text.Json;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Resources;

/// <summary>
/// Where one sprite sits in an atlas: its page, its pixel rectangle on the page, the pivot as a
/// fraction of the rectangle (0,0 top left), its size in full-resolution units (the same at every
/// resolution level, so layouts do not change with the level), and nine-slice insets in page pixels.
/// </summary>
public readonly record struct AtlasSprite(string Name, int Page, Rect Pixels, Vector2 Pivot, Vector2 UnitSize, float[]? Slice)
{
    /// <summary>The rectangle as fractions of its page, the form <see cref="DrawCommand.Source"/> takes.</summary>
    public Rect SourceOn(AtlasPage page) =>
        new(Pixels.X / page.Width, Pixels.Y / page.Height, Pixels.Width / page.Width, Pixels.Height / page.Height);

    /// <summary>Where the sprite is drawn within its rectangle, when the art build measured it.</summary>
    public SpriteHitMask? Hit { get; init; }
}

public readonly record struct AtlasPage(string Atlas, string File, int Width, int Height);

/// <summary>
/// The sprite atlases of one resolution level, read from the level folder's "index.json"
/// (written by the art build). Page images are loaded by the backend; this only maps names to
/// rectangles and checks that every rectangle lies on its page.
/// </summary>
public sealed class SpriteAtlas
{
    public const string IndexFileName = "index.json";

    private readonly Dictionary<string, AtlasSprite> m_sprites;

    public string Level { get; }
    public float Scale { get; }
    public string Folder { get; }
    public IReadOnlyList<AtlasPage> Pages { get; }
    public IReadOnlyCollection<string> Names => m_sprites.Keys;

    private SpriteAtlas(string level, float scale, string folder, List<AtlasPage> pages, Dictionary<string, AtlasSprite> sprites)
    {
        Level = level;
        Scale = scale;
        Folder = folder;
        Pages = pages;
        m_sprites = sprites;
    }

    public bool TryGet(string name, out AtlasSprite sprite) => m_sprites.TryGetValue(name, out sprite);

    public bool Contains(string name) => m_sprites.ContainsKey(name);

    /// <summary>The full path of a page image.</summary>
    public string PagePath(int page) => Path.Combine(Folder, Pages[page].File);

    /// <summary>
    /// Reads the index of a level's folder. The reader takes the file's bytes in pieces: read as one text (some
    /// 360 KB) and turned back into bytes for the reader (a 1 MB buffer), the index put 1.4 MB on the large-object
    /// heap, which then ran out of its first allowance before the start's first board frame and made a full collection.
    /// </summary>
    public static SpriteAtlas Load(string levelFolder)
    {
        using FileStream stream = File.OpenRead(Path.Combine(levelFolder, IndexFileName));
        return FromIndex(JsonSerializer.Deserialize(stream, EngineJsonContext.Default.AtlasIndexFile), levelFolder);
    }

    /// <summary>Reads an atlas index. A sprite on a missing page or outside its page is an error, not a silent glitch.</summary>
    public static SpriteAtlas Parse(string json, string folder) =>
        FromIndex(JsonSerializer.Deserialize(json, EngineJsonContext.Default.AtlasIndexFile), folder);

    private static SpriteAtlas FromIndex(AtlasIndexFile? index, string folder)
    {
        var file = index ?? throw new InvalidDataException("atlas index is empty");
        var pages = file.Pages.Select(p => new AtlasPage(p.Atlas, p.File, p.Width, p.Height)).ToList();
        var sprites = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (var (name, s) in file.Sprites)
        {
            if (s.Page < 0 || s.Page >= pages.Count)
            {
                throw new InvalidDataException($"atlas sprite {name} is on page {s.Page}, but the index has {pages.Count} pages");
            }
            var page = pages[s.Page];
            if (s.X < 0 || s.Y < 0 || s.W <= 0 || s.H <= 0 || s.X + s.W > page.Width || s.Y + s.H > page.Height)
            {
                throw new InvalidDataException($"atlas sprite {name} ({s.X},{s.Y} {s.W}x{s.H}) lies outside its page {page.File} ({page.Width}x{page.Height})");
            }
            sprites[name] = new AtlasSprite(name, s.Page, new Rect(s.X, s.Y, s.W, s.H), new Vector2(s.PivotX, s.PivotY), new Vector2(s.UnitW, s.UnitH), s.Slice)
            {
                Hit = SpriteHitMask.Parse(s.Hit),
            };
        }
        return new SpriteAtlas(file.Level, file.Scale, folder, pages, sprites);
    }
}

/// <summary>
/// The atlases under content/atlases: one <see cref="SpriteAtlas"/> per resolution level, the
/// level in use, and a switch between levels. A level that was not built falls back to the
/// default level ("SpriteAtlasSettings.json" names it), then to any level there is.
/// </summary>
public sealed class SpriteAtlasSet
{
    public const string SettingsFileName = "SpriteAtlasSettings.json";

    private readonly string m_root;
    private readonly Dictionary<string, SpriteAtlas> m_loaded = new(StringComparer.Ordinal);

    public string DefaultLevel { get; }
    public IReadOnlyList<string> Levels { get; }
    public SpriteAtlas Current { get; private set; }

    private SpriteAtlasSet(string root, string defaultLevel, List<string> levels)
    {
        m_root = root;
        DefaultLevel = defaultLevel;
        Levels = levels;
        Current = Get(levels.Contains(defaultLevel) ? defaultLevel : levels[0]);
    }

    /// <summary>Opens the atlas folder; returns null when no level was built there.</summary>
    public static SpriteAtlasSet? Open(string atlasRoot)
    {
        if (!Directory.Exists(atlasRoot))
        {
            return null;
        }
        var levels = Directory.GetDirectories(atlasRoot)
            .Where(d => File.Exists(Path.Combine(d, SpriteAtlas.IndexFileName)))
            .Select(Path.GetFileName).OfType<string>().OrderBy(x => x, StringComparer.Ordinal).ToList();
        if (levels.Count == 0)
        {
            return null;
        }
        string defaultLevel = levels[0];
        string settings = Path.Combine(atlasRoot, SettingsFileName);
        if (File.Exists(settings))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(settings));
            if (doc.RootElement.TryGetProperty("defaultResolution", out var d) && d.GetString() is { } level && levels.Contains(level))
            {
                defaultLevel = level;
            }
        }
        return new SpriteAtlasSet(atlasRoot, defaultLevel, levels);
    }

    /// <summary>
    /// Switches to a level; an unknown level keeps to the default one. Returns the level now in use. The index of
    /// the level left is let go (the game keeps to one level once it chose it; a switch back reads it again).
    /// </summary>
    public string SetLevel(string level)
    {
        Current = Get(Levels.Contains(level) ? level : DefaultLevel);
        foreach (string other in m_loaded.Keys.Where(k => k != Current.Level).ToArray())
        {
            m_loaded.Remove(other);
        }
        return Current.Level;
    }

    private SpriteAtlas Get(string level)
    {
        if (!m_loaded.TryGetValue(level, out var atlas))
        {
            atlas = SpriteAtlas.Load(Path.Combine(m_root, level));
            m_loaded[level] = atlas;
        }
        return atlas;
    }
}
