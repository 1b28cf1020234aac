using System.Globalization;

namespace Orrowin.Fonts;

/// <summary>
/// Builds the CJK fallback fonts of the game. Usage:
///   Orrowin.Fonts --css &lt;web-font 400.css&gt; [--css &lt;another 400.css&gt; …] [--css &lt;lang&gt;=&lt;400.css&gt; …]
///                 --sources &lt;folder&gt; [--sources …] [--terms &lt;folder&gt;] [--glossaries &lt;folder&gt;] --out &lt;folder&gt;
///     picks the subsets of the stylesheets that hold the CJK characters of the C# sources and text tables and writes
///     each as a plain .ttf into the output folder (its old .ttf files are replaced). A stylesheet given for a language
///     ("ja=…/noto-sans-jp/400.css") holds every CJK character of that language's term table (&lt;terms&gt;/&lt;lang&gt;.tsv)
///     and glossary (&lt;glossaries&gt;/&lt;lang&gt;.md), so the language draws in its own script's forms;
///   Orrowin.Fonts --woff &lt;file.woff&gt; --ttf &lt;file.ttf&gt;
///     converts one WOFF 1.0 file.
/// Exit code 0 on success, 1 when a file cannot be read or converted or a character has no subset, 2 on bad usage.
/// </summary>
public static class Program
{
    private const string k_usage = "usage: Orrowin.Fonts --css [<lang>=]<400.css> … --sources <folder> [--sources <folder> …] [--terms <folder>] [--glossaries <folder>] --out <folder> | --woff <in.woff> --ttf <out.ttf>";

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var cssFiles = new List<string>();
        var languageCss = new List<(string Language, string Css)>();
        string? output = null, woff = null, ttf = null, terms = null, glossaries = null;
        var sources = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--css" when i + 1 < args.Length:
                    string css = args[++i];
                    int eq = css.IndexOf('=');
                    if (eq > 0 && !css[..eq].Contains(Path.DirectorySeparatorChar) && !css[..eq].Contains('/'))
                    {
                        languageCss.Add((css[..eq], css[(eq + 1)..]));
                    }
                    else
                    {
                        cssFiles.Add(css);
                    }
                    break;
                case "--terms" when i + 1 < args.Length: terms = args[++i]; break;
                case "--glossaries" when i + 1 < args.Length: glossaries = args[++i]; break;
                case "--sources" when i + 1 < args.Length: sources.Add(args[++i]); break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--woff" when i + 1 < args.Length: woff = args[++i]; break;
                case "--ttf" when i + 1 < args.Length: ttf = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Orrowin.Fonts: unknown argument \"{args[i]}\"");
                    Console.Error.WriteLine(k_usage);
                    return 2;
            }
        }
        try
        {
            if (woff != null && ttf != null && cssFiles.Count == 0 && languageCss.Count == 0)
            {
                File.WriteAllBytes(ttf, Woff.ToSfnt(File.ReadAllBytes(woff)));
                return 0;
            }
            if (cssFiles.Count > 0 && sources.Count > 0 && output != null && woff == null)
            {
                return BuildFallbacks(cssFiles, languageCss, sources, terms, glossaries, output);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Console.Error.WriteLine($"Orrowin.Fonts: error: {ex.Message}");
            return 1;
        }
        Console.Error.WriteLine(k_usage);
        return 2;
    }

    /// <summary>
    /// The subsets that hold the sources' characters: each character from the first stylesheet that has it
    /// (the later ones only fill what the earlier ones lack, such as Korean beside the Chinese font).
    /// </summary>
    private static int BuildFallbacks(IReadOnlyList<string> cssFiles, IReadOnlyList<(string Language, string Css)> languageCss, IReadOnlyList<string> sources,
        string? terms, string? glossaries, string output)
    {
        var used = new SortedSet<int>();
        foreach (string folder in sources)
        {
            used.UnionWith(FontSubsets.CjkInSources(folder));
        }
        var converted = new List<(string Name, byte[] Bytes)>();
        int subsetCount = 0;
        var failed = new List<string>();
        var covered = new HashSet<int>();
        // Each language's own font: all of its table's and glossary's characters, whatever the other fonts hold.
        foreach ((string language, string css) in languageCss)
        {
            var files = new List<string>();
            if (terms != null) files.Add(Path.Combine(terms, language + ".tsv"));
            if (glossaries != null) files.Add(Path.Combine(glossaries, language + ".md"));
            SortedSet<int> own = FontSubsets.CjkInFiles(files);
            List<FontSubset> subsets = FontSubsets.Parse(File.ReadAllText(css));
            subsetCount += subsets.Count;
            (List<FontSubset> needed, List<int> missing) = FontSubsets.Pick(subsets, own);
            failed.AddRange(missing.Select(cp => $"no subset of '{css}' ({language}) holds '{char.ConvertFromUtf32(cp)}' (U+{cp:X4})"));
            string root = Path.GetDirectoryName(Path.GetFullPath(css)) ?? ".";
            converted.AddRange(needed.Select(s => (Path.ChangeExtension(Path.GetFileName(s.File), ".ttf"), ConvertOne(Path.Combine(root, s.File)))));
            covered.UnionWith(own.Where(cp => needed.Any(n => n.Covers(cp))));
        }
        // The other fonts hold the rest of the sources' characters, each from the first stylesheet that has it.
        IEnumerable<int> remaining = used.Where(cp => !covered.Contains(cp)).ToList();
        List<int> uncovered = new();
        foreach (string css in cssFiles)
        {
            List<FontSubset> subsets = FontSubsets.Parse(File.ReadAllText(css));
            subsetCount += subsets.Count;
            (List<FontSubset> needed, uncovered) = FontSubsets.Pick(subsets, remaining);
            remaining = uncovered;
            // Convert everything first so a bad file leaves the old fonts in place.
            string root = Path.GetDirectoryName(Path.GetFullPath(css)) ?? ".";
            converted.AddRange(needed.Select(s => (Path.ChangeExtension(Path.GetFileName(s.File), ".ttf"), ConvertOne(Path.Combine(root, s.File)))));
        }
        failed.AddRange(uncovered.Select(cp => $"no subset of '{string.Join("', '", cssFiles)}' holds '{char.ConvertFromUtf32(cp)}' (U+{cp:X4})"));
        foreach (string problem in failed)
        {
            Console.Error.WriteLine("Orrowin.Fonts: error: " + problem);
        }
        if (failed.Count > 0)
        {
            return 1;
        }
        Directory.CreateDirectory(output);
        foreach (string old in Directory.EnumerateFiles(output, "*.ttf"))
        {
            File.Delete(old);
        }
        long total = 0;
        foreach ((string name, byte[] bytes) in converted)
        {
            File.WriteAllBytes(Path.Combine(output, name), bytes);
            total += bytes.Length;
        }
        Console.WriteLine($"Orrowin.Fonts: {used.Count} CJK characters, {converted.Count} of {subsetCount} subsets, {total / 1024} KiB written to {output}");
        return 0;
    }

    private static byte[] ConvertOne(string path)
    {
        try
        {
            return Woff.ToSfnt(File.ReadAllBytes(path));
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{path}: {ex.Message}", ex);
        }
    }
}
