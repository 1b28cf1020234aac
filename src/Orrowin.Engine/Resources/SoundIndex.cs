using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orrowin.Engine.Resources;

/// <summary>
/// The sound index under content/sounds: the game's sound field names ("SFX_SelectObject1"),
/// bundle names ("SFX_Bundle_Match3_Object") and music lists ("MUSIC_Home") mapped to WAV files.
/// Any name without its own clip resolves to the shared fallback clip, so a sound the data names
/// but nobody made yet plays something short and soft instead of failing.
/// </summary>
public sealed class SoundIndex
{
    public const string IndexFileName = "index.json";

    private readonly string m_folder;
    private readonly Dictionary<string, string> m_clips;
    private readonly Dictionary<string, string[]> m_bundles;
    private readonly Dictionary<string, string[]> m_music;
    private readonly HashSet<string> m_files;

    /// <summary>The music tracks' bytes read ahead by <see cref="PreloadMusic"/>, each handed over once by <see cref="ReadClip"/>.</summary>
    private readonly Dictionary<string, byte[]> m_preloaded = new(StringComparer.Ordinal);

    public string Fallback { get; }
    public int SampleRate { get; }
    public string Folder => m_folder;

    private SoundIndex(string folder, SoundIndexFile file)
    {
        m_folder = folder;
        SampleRate = file.SampleRate;
        Fallback = file.Fallback;
        m_clips = new Dictionary<string, string>(file.Clips, StringComparer.Ordinal);
        m_bundles = file.Bundles.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
        m_music = file.Music.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
        m_files = m_clips.Values.Concat(m_bundles.Values.SelectMany(x => x)).Concat(m_music.Values.SelectMany(x => x)).Append(Fallback).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>The index of a sound folder, or null when the art build made none there.</summary>
    public static SoundIndex? Open(string soundFolder) =>
        File.Exists(Path.Combine(soundFolder, IndexFileName)) ? Load(soundFolder) : null;

    public static SoundIndex Load(string soundFolder) =>
        Parse(File.ReadAllText(Path.Combine(soundFolder, IndexFileName)), soundFolder);

    public static SoundIndex Parse(string json, string folder)
    {
        var file = JsonSerializer.Deserialize(json, EngineJsonContext.Default.SoundIndexFile) ?? throw new InvalidDataException("sound index is empty");
        if (string.IsNullOrEmpty(file.Fallback))
        {
            throw new InvalidDataException("sound index has no fallback clip");
        }
        return new SoundIndex(folder, file);
    }

    /// <summary>True when the name has a clip of its own (not the fallback).</summary>
    public bool HasOwnClip(string name) => m_clips.TryGetValue(name, out var f) && f != Fallback;

    /// <summary>The file of a sound field, or of a file name itself; the fallback for anything unknown.</summary>
    public string ResolveClip(string name)
    {
        if (m_clips.TryGetValue(name, out var file))
        {
            return file;
        }
        if (m_bundles.TryGetValue(name, out var bundle) && bundle.Length > 0)
        {
            return bundle[0];
        }
        return m_files.Contains(name) ? name : Fallback;
    }

    /// <summary>The clips of a bundle in order; a bundle nobody made is the fallback alone.</summary>
    public IReadOnlyList<string> ResolveBundle(string name) =>
        m_bundles.TryGetValue(name, out var list) && list.Length > 0 ? list : [Fallback];

    /// <summary>The tracks of a music list ("MUSIC_Home"); empty when there are none.</summary>
    public IReadOnlyList<string> ResolveMusic(string name) =>
        m_music.TryGetValue(name, out var list) ? list : [];

    /// <summary>
    /// The bytes of the clip a name resolves to: the clip provider for the audio module. Null only
    /// when even the fallback file is gone from the disk.
    /// </summary>
    public byte[]? ReadClip(string name)
    {
        lock (m_preloaded)
        {
            if (m_preloaded.Remove(name, out byte[]? ahead))
            {
                return ahead;
            }
        }
        return ReadFromDisk(name);
    }

    /// <summary>
    /// Reads the bytes of every music list's tracks now, for the start's worker that read the index: the game's
    /// audio takes all of them when it is set up, on the main thread. Each is kept until its first
    /// <see cref="ReadClip"/>; a track that cannot be read now is left to that read, which reports it. Returns the index.
    /// </summary>
    public SoundIndex PreloadMusic()
    {
        foreach (string name in m_music.Values.SelectMany(x => x))
        {
            byte[]? data;
            try
            {
                data = ReadFromDisk(name);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (data != null)
            {
                lock (m_preloaded)
                {
                    m_preloaded[name] = data;
                }
            }
        }
        return this;
    }

    private byte[]? ReadFromDisk(string name)
    {
        string path = Path.Combine(m_folder, ResolveClip(name));
        if (File.Exists(path))
        {
            return File.ReadAllBytes(path);
        }
        string fallback = Path.Combine(m_folder, Fallback);
        return File.Exists(fallback) ? File.ReadAllBytes(fallback) : null;
    }
}

/// <summary>
/// The sound index file, "index.json" next to the clips: the art build writes it and <see cref="SoundIndex"/>
/// reads it, both through this type. The maps keep their names in ordinal order, so the file reads the same each build.
/// </summary>
public sealed class SoundIndexFile
{
    [JsonPropertyName("sampleRate")] public int SampleRate { get; set; }
    [JsonPropertyName("fallback")] public string Fallback { get; set; } = "";
    [JsonPropertyName("clips")]
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public SortedDictionary<string, string> Clips { get; set; } = new(StringComparer.Ordinal);
    [JsonPropertyName("bundles")]
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public SortedDictionary<string, List<string>> Bundles { get; set; } = new(StringComparer.Ordinal);
    [JsonPropertyName("music")]
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public SortedDictionary<string, List<string>> Music { get; set; } = new(StringComparer.Ordinal);
}
