/*
 * Renders the sound recipes to WAV files and writes the index that ties the game's field names to
 * them. Build loads the JSON, has one Synth render effects, tiered series and music into a single
 * name-to-samples dictionary, and then encodes and writes that dictionary. Only after that does it
 * resolve the fallback, map, bundles and tracks, since each reference is checked against the
 * finished dictionary. A failed load, a bad sample rate or an unknown fallback returns null; other
 * bad references are reported while the index is still written.
 */
using System.Text.Json;
using Orrowin.Art.Sources;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Resources;

namespace Orrowin.Art.Sound;

/// <summary>
/// Synthesises the clips of content/art/sounds.json into sounds/*.wav and writes sounds/index.json.
/// Every clip field named in "fields" appears in the index: with its own clip when "map" gives it
/// one, else with the fallback clip, so nothing the game names goes silent by surprise.
/// </summary>
public static class SoundBuilder
{
    public const string SoundsFile = "sounds.json";

    public static SoundIndexFile? Build(string artDir, string outDir, Diagnostics diagnostics)
    {
        using var source = JsonSource.Load(Path.Combine(artDir, SoundsFile), diagnostics);
        if (source == null)
        {
            return null;
        }
        var root = source.Document.RootElement;
        int rate = root.TryGetProperty("sampleRate", out var sr) ? sr.GetInt32() : 22050;
        if (rate != 22050 && rate != 44100)
        {
            var pos = source.Locate("sampleRate");
            diagnostics.Error(pos.File, pos.Line, pos.Column, "sampleRate must be 22050 or 44100");
            return null;
        }
        var synth = new Synth(rate);
        string dir = Path.Combine(outDir, "sounds");
        Directory.CreateDirectory(dir);
        // Effects, series and music share these keys, so a name used again in a later section
        // replaces the earlier clip.
        var clips = new Dictionary<string, float[]>(StringComparer.Ordinal);

        foreach (var clip in root.GetProperty("clips").EnumerateObject())
        {
            clips[clip.Name] = synth.Effect(clip.Value);
        }
        // A series: one recipe, transposed up per tier ("merge_1" .. "merge_8").
        if (root.TryGetProperty("series", out var series))
        {
            foreach (var s in series.EnumerateArray())
            {
                string pattern = s.GetProperty("name").GetString()!;
                int first = s.GetProperty("tiers")[0].GetInt32(), last = s.GetProperty("tiers")[1].GetInt32();
                float step = s.TryGetProperty("semitonesPerTier", out var st) ? st.GetSingle() : 2f;
                // Both tier bounds are inclusive, and the first tier keeps the recipe's own pitch.
                // With tiers [1, 8] and a step of 2, tier 3 is raised (3 - 1) * 2 = 4 semitones,
                // about 1.26 times the frequency.
                for (int t = first; t <= last; t++)
                {
                    clips[pattern.Replace("{n}", t.ToString())] = synth.Effect(s.GetProperty("recipe"), (t - first) * step);
                }
            }
        }
        foreach (var track in root.GetProperty("music").EnumerateObject())
        {
            clips[track.Name] = synth.Music(track.Value);
        }
        var parallel = clips.ToList();
        Parallel.ForEach(parallel, kv => File.WriteAllBytes(Path.Combine(dir, kv.Key + ".wav"), Wav.Encode(kv.Value, rate)));

        string File_(string clip) => clip + ".wav";
        // Reports an unknown clip at the position found for the token, the JSON name that refers
        // to it, and returns false so that callers can drop the reference and carry on.
        bool Known(string clip, string token)
        {
            if (clips.ContainsKey(clip))
            {
                return true;
            }
            var pos = source.Locate(token);
            diagnostics.Error(pos.File, pos.Line, pos.Column, $"{token} refers to clip \"{clip}\", which no recipe makes");
            return false;
        }

        string fallback = root.GetProperty("fallback").GetString()!;
        if (!Known(fallback, "fallback"))
        {
            return null;
        }
        var index = new SoundIndexFile { SampleRate = rate, Fallback = File_(fallback) };
        var map = root.GetProperty("map");
        // Every field gets the fallback first; the map loop below then overwrites some of them, so
        // the order of the two loops matters. A map entry whose clip is unknown leaves its field
        // on the fallback.
        foreach (var field in root.GetProperty("fields").EnumerateArray().Select(f => f.GetString()!))
        {
            index.Clips[field] = index.Fallback;
        }
        foreach (var m in map.EnumerateObject())
        {
            string clip = m.Value.GetString()!;
            if (Known(clip, m.Name))
            {
                index.Clips[m.Name] = File_(clip);
            }
        }
        foreach (var b in root.GetProperty("bundles").EnumerateObject())
        {
            // Unknown clips are dropped from the bundle, and a bundle left with none gets the
            // fallback as its one clip.
            var list = b.Value.EnumerateArray().Select(x => x.GetString()!).Where(c => Known(c, b.Name)).Select(File_).ToList();
            index.Bundles[b.Name] = list.Count > 0 ? list : [index.Fallback];
        }
        foreach (var t in root.GetProperty("tracks").EnumerateObject())
        {
            // Unlike a bundle, a track list gets no fallback: it stays empty if none of its clips
            // is known.
            index.Music[t.Name] = t.Value.EnumerateArray().Select(x => x.GetString()!).Where(c => Known(c, t.Name)).Select(File_).ToList();
        }
        File.WriteAllText(Path.Combine(dir, "index.json"), JsonSerializer.Serialize(index, Orrowin.Engine.Resources.EngineJsonContext.Default.SoundIndexFile));
        return index;
    }
}
