using System.Numerics;
using System.Text;
using System.Text.Json;
using Orrowin.Engine.Audio;

namespace Orrowin.Engine.Resources;

/// <summary>Builds a new object from a template; the parent is where it goes (null = a root object).</summary>
public delegate SceneObject TemplateBuilder(SceneObject? parent);

/// <summary>
/// The host's named resources: object templates, sprites, sounds and text assets.
///
/// Templates are code: the game registers builders under keys (<see cref="RegisterBuilder"/>) and a
/// manifest maps template names to builder keys (<see cref="LoadManifest(string)"/>; a name may also be
/// registered directly). Files come from the content root, scanned once: "sprites/**.png",
/// "sounds/**.wav|ogg|mp3" and "text/**" (any extension), named by their path below that folder without
/// the extension, with '/' separators ("sprites/board/cell.png" is sprite "board/cell"). Names are only
/// ever looked up in that index, never joined into paths.
///
/// A name that is not there is reported once through <see cref="GameHost.ReportError"/> and answered with
/// a placeholder: the "__missing__" checker sprite, an empty text, a silent sound, or an object showing
/// the checker. Nothing here throws for a missing resource.
/// </summary>
public sealed class ResourceLibrary : EngineModule, ISpriteSource
{
    public const string k_missingSprite = "__missing__";
    public const int k_missingSpriteSize = 32;

    private static readonly string[] s_soundExtensions = [".wav", ".ogg", ".mp3"];

    private readonly Dictionary<string, TemplateBuilder> m_builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_spriteFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_soundFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_textFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> m_spriteBytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> m_soundBytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_missingSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DecodedPicture> m_pictures = new(StringComparer.Ordinal);
    private readonly Queue<string> m_releasedPictures = new();
    private byte[]? m_silence;

    /// <param name="contentRoot">Folder scanned for sprites, sounds and texts; null or absent = none.</param>
    public ResourceLibrary(string? contentRoot = null)
    {
        ContentRoot = contentRoot;
        if (contentRoot != null && Directory.Exists(contentRoot))
        {
            Scan(Path.Combine(contentRoot, "sprites"), m_spriteFiles, [".png"]);
            Scan(Path.Combine(contentRoot, "sounds"), m_soundFiles, s_soundExtensions);
            Scan(Path.Combine(contentRoot, "text"), m_textFiles, null);
        }
    }

    public string? ContentRoot { get; }

    public IEnumerable<string> SpriteNames => m_spriteFiles.Keys.Concat(m_spriteBytes.Keys).Distinct();
    public IEnumerable<string> TemplateNames => m_templates.Keys;

    // --- Templates -------------------------------------------------------------------------------

    /// <summary>Registers the code that builds objects for a builder key.</summary>
    public void RegisterBuilder(string key, TemplateBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        m_builders[key] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    /// <summary>Registers a template whose builder key is its own name.</summary>
    public void RegisterTemplate(string name, TemplateBuilder builder)
    {
        RegisterBuilder(name, builder);
        m_templates[name] = name;
    }

    /// <summary>Reads a manifest file; see <see cref="LoadManifestJson"/>. A missing or bad file is reported.</summary>
    public bool LoadManifest(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report("manifest:" + path, $"Template manifest '{path}' could not be read: {ex.Message}");
            return false;
        }
        return LoadManifestJson(json, path);
    }

    /// <summary>
    /// Reads <c>{"templates": {"Name": "builderKey", ...}}</c>. Entries whose builder is unknown are reported
    /// (and later instantiate as placeholders); the other entries are kept. False when the JSON is unusable.
    /// </summary>
    public bool LoadManifestJson(string json, string source = "manifest")
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("templates", out JsonElement templates) || templates.ValueKind != JsonValueKind.Object)
            {
                Report("manifest:" + source, $"Template manifest '{source}' has no \"templates\" object.");
                return false;
            }
            foreach (JsonProperty entry in templates.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(entry.Value.GetString()))
                {
                    Report("manifest-entry:" + entry.Name, $"Template '{entry.Name}' in '{source}' needs a builder key string.");
                    continue;
                }
                string key = entry.Value.GetString()!;
                m_templates[entry.Name] = key;
                if (!m_builders.ContainsKey(key))
                {
                    Report("builder:" + key, $"Template '{entry.Name}' names the builder '{key}', which is not registered.");
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            Report("manifest:" + source, $"Template manifest '{source}' is not valid JSON: {ex.Message}");
            return false;
        }
    }

    public bool HasTemplate(string name) => m_templates.TryGetValue(name, out string? key) && m_builders.ContainsKey(key);

    /// <summary>
    /// Builds the template <paramref name="name"/> under <paramref name="parent"/>. An unknown name or a
    /// builder that throws gives a placeholder object named after the template showing the checker sprite.
    /// </summary>
    public SceneObject Instantiate(string name, SceneObject? parent = null)
    {
        if (m_templates.TryGetValue(name, out string? key) && m_builders.TryGetValue(key, out TemplateBuilder? builder))
        {
            try
            {
                SceneObject built = builder(parent);
                if (parent != null && built.Parent != parent)
                {
                    built.SetParent(parent, keepWorldPosition: false);
                }
                return built;
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, $"building template '{name}'");
            }
        }
        else
        {
            Report("template:" + name, $"Template '{name}' was not found; a placeholder object stands in for it.");
        }
        var placeholder = new SceneObject(Host, name, parent);
        placeholder.AddComponent(new Rendering.SpriteRenderer { Sprite = k_missingSprite, Size = Vector2.One });
        return placeholder;
    }

    // --- Sprites ---------------------------------------------------------------------------------

    /// <summary>Adds (or replaces) a sprite from encoded bytes, e.g. one made by a tool or downloaded.</summary>
    public void AddSprite(string name, byte[] png) => m_spriteBytes[name] = png;

    public bool HasSprite(string name) => name == k_missingSprite || m_pictures.ContainsKey(name) || m_spriteBytes.ContainsKey(name) || m_spriteFiles.ContainsKey(name);

    /// <summary>
    /// Adds a decoded picture as a sprite (main thread): the graphics device makes its texture when it is first
    /// drawn. A name that was a picture before is released first, so the device never keeps the old texture.
    /// </summary>
    public void AddPicture(string name, DecodedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (m_pictures.ContainsKey(name))
        {
            m_releasedPictures.Enqueue(name);
        }
        m_pictures[name] = picture;
    }

    /// <summary>Drops a decoded picture (main thread); its texture goes at the device's next frame.</summary>
    public bool RemovePicture(string name)
    {
        if (!m_pictures.Remove(name))
        {
            return false;
        }
        m_releasedPictures.Enqueue(name);
        return true;
    }

    public int PictureCount => m_pictures.Count;

    public bool TryGetPicture(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DecodedPicture? picture) =>
        m_pictures.TryGetValue(name, out picture);

    public bool TryTakeReleasedPicture([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? name) =>
        m_releasedPictures.TryDequeue(out name);

    public bool TryGetSpriteBytes(string name, out byte[] bytes)
    {
        if (m_spriteBytes.TryGetValue(name, out bytes!))
        {
            return true;
        }
        if (m_spriteFiles.TryGetValue(name, out string? path) && TryRead(path, out bytes))
        {
            m_spriteBytes[name] = bytes;
            return true;
        }
        bytes = [];
        return false;
    }

    public Vector2 SpritePixelSize(string name)
    {
        if (name == k_missingSprite)
        {
            return new Vector2(k_missingSpriteSize);
        }
        if (m_pictures.TryGetValue(name, out DecodedPicture? picture))
        {
            return new Vector2(picture.Width, picture.Height);
        }
        return TryGetSpriteBytes(name, out byte[] png) && PngHeader.TryReadSize(png, out int w, out int h) ? new Vector2(w, h) : Vector2.Zero;
    }

    /// <summary>The sprite to draw for a name: itself when present, otherwise the checker (reported once).</summary>
    public string ResolveSprite(string name)
    {
        if (HasSprite(name))
        {
            return name;
        }
        // Reported once; later frames drawing the same missing sprite build no message text.
        if (m_missingSprites.Add(name))
        {
            Report("sprite:" + name, $"Sprite '{name}' was not found; drawing the missing-sprite checker.");
        }
        return k_missingSprite;
    }

    // --- Sounds and texts ------------------------------------------------------------------------

    public bool HasSound(string name) => m_soundBytes.ContainsKey(name) || m_soundFiles.ContainsKey(name);

    public void AddSound(string name, byte[] bytes) => m_soundBytes[name] = bytes;

    /// <summary>The encoded sound, or a short silent WAV when there is none (reported once).</summary>
    public byte[] GetSound(string name)
    {
        if (m_soundBytes.TryGetValue(name, out byte[]? bytes))
        {
            return bytes;
        }
        if (m_soundFiles.TryGetValue(name, out string? path) && TryRead(path, out bytes))
        {
            m_soundBytes[name] = bytes;
            return bytes;
        }
        Report("sound:" + name, $"Sound '{name}' was not found; playing silence.");
        return m_silence ??= SilentWav();
    }

    /// <summary>The sound's bytes, or null when there is none (for players that skip missing clips).</summary>
    public byte[]? FindSound(string name) => HasSound(name) ? GetSound(name) : null;

    public bool HasText(string name) => m_texts.ContainsKey(name) || m_textFiles.ContainsKey(name);

    public void AddText(string name, string text) => m_texts[name] = text;

    /// <summary>A UTF-8 text asset, or "" when there is none (reported once).</summary>
    public string GetText(string name)
    {
        if (m_texts.TryGetValue(name, out string? text))
        {
            return text;
        }
        if (m_textFiles.TryGetValue(name, out string? path) && TryRead(path, out byte[] bytes))
        {
            text = new UTF8Encoding(false).GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                text = text[1..];
            }
            m_texts[name] = text;
            return text;
        }
        Report("text:" + name, $"Text asset '{name}' was not found; using an empty text.");
        return "";
    }

    /// <summary>The raw bytes of a text asset (binary sheets, maps), or empty when there is none (reported once).</summary>
    public byte[] GetBytes(string name)
    {
        if (m_textFiles.TryGetValue(name, out string? path) && TryRead(path, out byte[] bytes))
        {
            return bytes;
        }
        if (m_texts.TryGetValue(name, out string? text))
        {
            return Encoding.UTF8.GetBytes(text);
        }
        Report("text:" + name, $"Text asset '{name}' was not found; using an empty text.");
        return [];
    }

    // --- Helpers ---------------------------------------------------------------------------------

    /// <summary>Reports a problem once per key through the host (later repeats stay quiet).</summary>
    public void Report(string key, string message)
    {
        if (m_reported.Add(key))
        {
            if (Host != null)
            {
                Host.ReportError(message);
            }
            else
            {
                Console.Error.WriteLine($"[resources] {message}");
            }
        }
    }

    private bool TryRead(string path, out byte[] bytes)
    {
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report("read:" + path, $"Resource file '{path}' could not be read: {ex.Message}");
            bytes = [];
            return false;
        }
    }

    private static void Scan(string folder, Dictionary<string, string> into, string[]? extensions)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (extensions != null && Array.IndexOf(extensions, ext) < 0)
            {
                continue;
            }
            string rel = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            string name = rel[..^Path.GetExtension(rel).Length];
            into.TryAdd(name, file);
        }
    }

    /// <summary>A tenth of a second of 16-bit mono silence at 22050 Hz.</summary>
    private static byte[] SilentWav() => Wav.Silence(0.1, 22050);
}
