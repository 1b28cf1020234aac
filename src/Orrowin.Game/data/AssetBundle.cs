using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orrowin.data;

/// <summary>
/// A loaded asset bundle: a folder of assets. Text assets are found by name without extension
/// ("AtlasConfig" is AtlasConfig.json or AtlasConfig.txt); sprite atlases are served from the folder's
/// atlas index ("index.json", pages named by atlas). Released bundles give nothing.
/// </summary>
public sealed class AssetBundle
{
    public const string k_atlasIndexFile = "index.json";

    private readonly Dictionary<string, SpriteAtlas> m_atlases = new(StringComparer.Ordinal);
    private AtlasIndex? m_index;
    private bool m_indexRead;

    public AssetBundle(string name, string folder)
    {
        Name = name;
        Folder = folder;
    }

    public string Name { get; }
    public string Folder { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Raised when the bundle is released; the flag says whether objects taken from it go too.</summary>
    public event Action<AssetBundle, bool>? Unloaded;

    /// <summary>The text of a text asset, or none.</summary>
    public string? LoadText(string assetName)
    {
        if (IsUnloaded || !IsPlainName(assetName))
        {
            return null;
        }
        foreach (string extension in new[] { ".json", ".txt", ".csv", "" })
        {
            string path = Path.Combine(Folder, assetName + extension);
            if (File.Exists(path))
            {
                return File.ReadAllText(path);
            }
        }
        return null;
    }

    /// <summary>
    /// The atlas of that asset name, or none. The name is the atlas tag followed by "_" and the level
    /// ("objects_mid"); a bare tag is accepted as well.
    /// </summary>
    public SpriteAtlas? LoadSpriteAtlas(string assetName)
    {
        if (IsUnloaded || string.IsNullOrEmpty(assetName))
        {
            return null;
        }
        if (m_atlases.TryGetValue(assetName, out SpriteAtlas? cached))
        {
            return cached;
        }
        AtlasIndex? index = ReadIndex();
        if (index == null)
        {
            return null;
        }
        string tag = assetName;
        string suffix = "_" + index.Level;
        if (index.Level.Length > 0 && assetName.EndsWith(suffix, StringComparison.Ordinal))
        {
            tag = assetName[..^suffix.Length];
        }
        SpriteAtlas? atlas = SpriteAtlas.FromIndex(assetName, tag, index, Folder);
        if (atlas != null)
        {
            m_atlases[assetName] = atlas;
        }
        return atlas;
    }

    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (SpriteAtlas atlas in m_atlases.Values)
            {
                atlas.Release();
            }
        }
        m_atlases.Clear();
        Unloaded?.Invoke(this, unloadAllLoadedObjects);
    }

    private AtlasIndex? ReadIndex()
    {
        if (m_indexRead)
        {
            return m_index;
        }
        m_indexRead = true;
        string path = Path.Combine(Folder, k_atlasIndexFile);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            m_index = JsonSerializer.Deserialize<AtlasIndex>(File.ReadAllText(path));
        }
        catch (JsonException ex)
        {
            foundation.presentation.GuiManager.ErrorMessage("Atlas index of bundle " + Name + " is unreadable: " + ex.Message);
        }
        return m_index;
    }

    private static bool IsPlainName(string name) =>
        !string.IsNullOrEmpty(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..", StringComparison.Ordinal);
}

/// <summary>The atlas index of one resolution level, as the art build writes it next to its pages.</summary>
public sealed class AtlasIndex
{
    [JsonPropertyName("level")] public string Level { get; set; } = "";
    [JsonPropertyName("scale")] public float Scale { get; set; } = 1;
    [JsonPropertyName("pages")] public List<AtlasIndexPage> Pages { get; set; } = [];
    [JsonPropertyName("sprites")] public Dictionary<string, AtlasIndexSprite> Sprites { get; set; } = new(StringComparer.Ordinal);
}

public sealed class AtlasIndexPage
{
    [JsonPropertyName("atlas")] public string Atlas { get; set; } = "";
    [JsonPropertyName("file")] public string File { get; set; } = "";
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}

public sealed class AtlasIndexSprite
{
    [JsonPropertyName("page")] public int Page { get; set; }
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("w")] public int W { get; set; }
    [JsonPropertyName("h")] public int H { get; set; }
    [JsonPropertyName("pivotX")] public float PivotX { get; set; } = 0.5f;
    [JsonPropertyName("pivotY")] public float PivotY { get; set; } = 0.5f;
    [JsonPropertyName("unitW")] public float UnitW { get; set; }
    [JsonPropertyName("unitH")] public float UnitH { get; set; }
    [JsonPropertyName("slice")] public float[]? Slice { get; set; }
}

/// <summary>One sprite of an atlas: its rectangle on a page, its pivot and its size in full-resolution units.</summary>
public sealed record AtlasSprite(string Name, int Page, int X, int Y, int W, int H, float PivotX, float PivotY, float UnitW, float UnitH);

/// <summary>A page of an atlas: its PNG file, read on demand.</summary>
public sealed class AtlasPage
{
    private byte[]? m_png;

    public AtlasPage(string path, int width, int height)
    {
        FilePath = path;
        Width = width;
        Height = height;
    }

    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG bytes (renderers make their texture from these on the main thread).</summary>
    public byte[] Png => m_png ??= File.ReadAllBytes(FilePath);

    /// <summary>A renderer's texture made from this page; released with the atlas.</summary>
    public object? Texture { get; set; }

    internal void Release()
    {
        m_png = null;
        (Texture as IDisposable)?.Dispose();
        Texture = null;
    }
}

/// <summary>A sprite atlas: the pages of one atlas tag at one level and the sprites on them.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, AtlasSprite> m_sprites;

    private SpriteAtlas(string name, string tag, string level, float scale, IReadOnlyList<AtlasPage> pages, Dictionary<string, AtlasSprite> sprites)
    {
        Name = name;
        Tag = tag;
        Level = level;
        Scale = scale;
        Pages = pages;
        m_sprites = sprites;
    }

    /// <summary>The atlas asset name, e.g. "objects_mid".</summary>
    public string Name { get; }

    /// <summary>The atlas tag sprites refer to, e.g. "objects".</summary>
    public string Tag { get; }

    public string Level { get; }
    public float Scale { get; }
    public IReadOnlyList<AtlasPage> Pages { get; }
    public int SpriteCount => m_sprites.Count;
    public bool IsReleased { get; private set; }

    public AtlasSprite? GetSprite(string name) => m_sprites.TryGetValue(name, out AtlasSprite? s) ? s : null;

    public IEnumerable<AtlasSprite> Sprites => m_sprites.Values;

    internal void Release()
    {
        IsReleased = true;
        foreach (AtlasPage page in Pages)
        {
            page.Release();
        }
    }

    /// <summary>The atlas of a tag out of a level index; none when the index holds no page of that tag.</summary>
    public static SpriteAtlas? FromIndex(string name, string tag, AtlasIndex index, string folder)
    {
        var pages = new List<AtlasPage>();
        var pageMap = new Dictionary<int, int>();
        for (int i = 0; i < index.Pages.Count; i++)
        {
            AtlasIndexPage p = index.Pages[i];
            if (p.Atlas == tag && IsPlainFile(p.File))
            {
                pageMap[i] = pages.Count;
                pages.Add(new AtlasPage(Path.Combine(folder, p.File), p.Width, p.Height));
            }
        }
        if (pages.Count == 0)
        {
            return null;
        }
        var sprites = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, AtlasIndexSprite> s in index.Sprites)
        {
            if (pageMap.TryGetValue(s.Value.Page, out int local))
            {
                AtlasIndexSprite e = s.Value;
                sprites[s.Key] = new AtlasSprite(s.Key, local, e.X, e.Y, e.W, e.H, e.PivotX, e.PivotY, e.UnitW, e.UnitH);
            }
        }
        return new SpriteAtlas(name, tag, index.Level, index.Scale, pages, sprites);
    }

    private static bool IsPlainFile(string file) =>
        !string.IsNullOrEmpty(file) && file.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !file.Contains("..", StringComparison.Ordinal);
}
