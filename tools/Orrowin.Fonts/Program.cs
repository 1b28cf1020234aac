using System.Globalization;

namespace Orrowin.Fonts;

/// <summary>
/// Builds the CJK fallback fonts of the game. Usage:
///   Orrowin.Fonts --css &lt;web-font 400.css&gt; --sources &lt;src folder&gt; --out &lt;folder&gt;
///     picks the subsets of the stylesheet that hold the CJK characters of the C# sources and writes each
///     as a plain .ttf into the output folder (its old .ttf files are replaced);
///   Orrowin.Fonts --woff &lt;file.woff&gt; --ttf &lt;file.ttf&gt;
///     converts one WOFF 1.0 file.
/// Exit code 0 on success, 1 when a file cannot be read or converted or a character has no subset, 2 on bad usage.
/// </summary>
public static class Program
{
    private const string k_usage = "usage: Orrowin.Fonts --css <400.css> --sources <src folder> --out <folder> | --woff <in.woff> --ttf <out.ttf>";

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string? css = null, sources = null, output = null, woff = null, ttf = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--css" when i + 1 < args.Length: css = args[++i]; break;
                case "--sources" when i + 1 < args.Length: sources = args[++i]; break;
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
            if (woff != null && ttf != null && css == null)
            {
                File.WriteAllBytes(ttf, Woff.ToSfnt(File.ReadAllBytes(woff)));
                return 0;
            }
            if (css != null && sources != null && output != null && woff == null)
            {
                return BuildFallbacks(css, sources, output);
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

    private static int BuildFallbacks(string css, string sources, string output)
    {
        List<FontSubset> subsets = FontSubsets.Parse(File.ReadAllText(css));
        SortedSet<int> used = FontSubsets.CjkInSources(sources);
        (List<FontSubset> needed, List<int> uncovered) = FontSubsets.Pick(subsets, used);
        foreach (int cp in uncovered)
        {
            Console.Error.WriteLine($"Orrowin.Fonts: error: no subset of '{css}' holds '{char.ConvertFromUtf32(cp)}' (U+{cp:X4})");
        }
        if (uncovered.Count > 0)
        {
            return 1;
        }
        // Convert everything first so a bad file leaves the old fonts in place.
        string root = Path.GetDirectoryName(Path.GetFullPath(css)) ?? ".";
        var converted = needed.Select(s => (Name: Path.ChangeExtension(Path.GetFileName(s.File), ".ttf"),
            Bytes: ConvertOne(Path.Combine(root, s.File)))).ToList();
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
        Console.WriteLine($"Orrowin.Fonts: {used.Count} CJK characters, {converted.Count} of {subsets.Count} subsets, {total / 1024} KiB written to {output}");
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
