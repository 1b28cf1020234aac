using EngineAtlas = Orrowin.Engine.Resources.SpriteAtlas;

namespace Orrowin.data;

/// <summary>
/// A loaded asset bundle: a folder of assets. Text assets are found by name without extension
/// ("AtlasConfig" is AtlasConfig.json or AtlasConfig.txt); sprite atlases are served from the folder's
/// atlas index ("index.json", pages named by atlas). Released bundles give nothing.
/// </summary>
public sealed class AssetBundle
{
    public const string k_atlasIndexFile = "index.json";

    private readonly Dictionary<string, BundleAtlas> m_atlases = new(StringComparer.Ordinal);
    private EngineAtlas? m_index;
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
    public BundleAtlas? LoadSpriteAtlas(string assetName)
    {
        if (IsUnloaded || string.IsNullOrEmpty(assetName))
        {
            return null;
        }
        if (m_atlases.TryGetValue(assetName, out BundleAtlas? cached))
        {
            return cached;
        }
        EngineAtlas? index = ReadIndex();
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
        if (!index.Pages.Any(p => p.Atlas == tag))
        {
            return null;
        }
        var atlas = new BundleAtlas(assetName, tag, index);
        m_atlases[assetName] = atlas;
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
            foreach (BundleAtlas atlas in m_atlases.Values)
            {
                atlas.Release();
            }
        }
        m_atlases.Clear();
        Unloaded?.Invoke(this, unloadAllLoadedObjects);
    }

    private EngineAtlas? ReadIndex()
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
            m_index = EngineAtlas.Load(Folder);
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or IOException)
        {
            foundation.presentation.GuiManager.ErrorMessage("Atlas index of bundle " + Name + " is unreadable: " + ex.Message);
        }
        return m_index;
    }

    private static bool IsPlainName(string name) =>
        !string.IsNullOrEmpty(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..", StringComparison.Ordinal);
}

/// <summary>
/// One atlas tag at one level, as a bundle delivers it: the name of the atlas asset ("objects_mid"), the tag
/// sprites refer to ("objects") and the engine's atlas of the bundle's level, which holds the pages.
/// </summary>
public sealed class BundleAtlas
{
    public BundleAtlas(string name, string tag, EngineAtlas atlas)
    {
        Name = name;
        Tag = tag;
        Atlas = atlas;
    }

    public string Name { get; }
    public string Tag { get; }
    public EngineAtlas Atlas { get; }
    public string Level => Atlas.Level;
    public bool IsReleased { get; private set; }

    public bool TryGetSprite(string name, out Orrowin.Engine.Resources.AtlasSprite sprite) =>
        Atlas.TryGet(name, out sprite) && Atlas.Pages[sprite.Page].Atlas == Tag;

    internal void Release() => IsReleased = true;
}
