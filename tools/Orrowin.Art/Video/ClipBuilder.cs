using Orrowin.Art.Sources;
using Orrowin.Engine.Resources;

namespace Orrowin.Art.Video;

/// <summary>
/// Writes the game's own video clips from the recipes of content/art/clips.json into streaming/&lt;name&gt;, where
/// the game reads its shipped streaming files. A clip's layers name sprites of the sprite recipes; a layer whose
/// sprite has no recipe, or a recipe out of bounds, is an error.
/// </summary>
public static class ClipBuilder
{
    public const string ClipsFile = "clips.json";
    public const string OutFolder = "streaming";

    /// <summary>The number of clips written; null after an error.</summary>
    public static int? Build(string artDir, string outDir, IReadOnlySet<string> sprites, Diagnostics diagnostics)
    {
        string path = Path.Combine(artDir, ClipsFile);
        if (!File.Exists(path))
        {
            return 0;
        }
        using var source = JsonSource.Load(path, diagnostics);
        if (source == null)
        {
            return null;
        }
        var clips = new List<(string Name, VideoClip Clip)>();
        foreach (var entry in source.Document.RootElement.GetProperty("clips").EnumerateObject())
        {
            var pos = source.Locate(entry.Name);
            if (entry.Name.Length == 0 || entry.Name != Path.GetFileName(entry.Name))
            {
                diagnostics.Error(pos.File, pos.Line, pos.Column, "clip name \"" + entry.Name + "\" must be a plain file name");
                continue;
            }
            VideoClip? clip;
            string error;
            try
            {
                clip = VideoClip.Read(entry.Value, out error);
            }
            catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
            {
                clip = null;
                error = "broken clip recipe: " + ex.Message;
            }
            if (clip == null)
            {
                diagnostics.Error(pos.File, pos.Line, pos.Column, "clip " + entry.Name + ": " + error);
                continue;
            }
            foreach (VideoClipLayer layer in clip.Layers)
            {
                if (!sprites.Contains(layer.Sprite))
                {
                    var at = source.Locate(layer.Sprite);
                    diagnostics.Error(at.File, at.Line, at.Column, "clip " + entry.Name + ": no sprite recipe named " + layer.Sprite);
                }
            }
            clips.Add((entry.Name, clip));
        }
        if (diagnostics.HasErrors)
        {
            return null;
        }
        string dir = Path.Combine(outDir, OutFolder);
        Directory.CreateDirectory(dir);
        foreach ((string name, VideoClip clip) in clips)
        {
            File.WriteAllBytes(Path.Combine(dir, name), clip.Encode());
        }
        return clips.Count;
    }
}
