using System.Globalization;
using System.Text.RegularExpressions;

namespace Orrowin.Fonts;

/// <summary>One subset file of a web font (its URL as the stylesheet gives it) and the characters it covers (its "unicode-range").</summary>
public sealed record FontSubset(string File, IReadOnlyList<(int First, int Last)> Ranges)
{
    public bool Covers(int codepoint)
    {
        foreach ((int first, int last) in Ranges)
        {
            if (codepoint >= first && codepoint <= last)
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>Reads the @font-face rules of a web-font stylesheet and picks the subsets a set of characters needs.</summary>
public static partial class FontSubsets
{
    /// <summary>
    /// The subsets of <paramref name="css"/> with a ".woff" source, in the order of the stylesheet.
    /// </summary>
    /// <exception cref="FormatException">A unicode-range entry is not "U+hex" or "U+hex-hex".</exception>
    public static List<FontSubset> Parse(string css)
    {
        var result = new List<FontSubset>();
        foreach (Match face in FaceRule().Matches(css))
        {
            string body = face.Groups[1].Value;
            Match woff = WoffSource().Match(body);
            Match range = UnicodeRange().Match(body);
            if (!woff.Success || !range.Success)
            {
                continue;
            }
            var ranges = new List<(int, int)>();
            foreach (string part in range.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (!part.StartsWith("U+", StringComparison.OrdinalIgnoreCase))
                {
                    throw new FormatException($"unicode-range entry \"{part}\" does not start with U+");
                }
                string[] ends = part[2..].Split('-');
                if (ends.Length > 2 || !int.TryParse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int first)
                    || !int.TryParse(ends[^1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int last) || last < first)
                {
                    throw new FormatException($"unicode-range entry \"{part}\" is not U+hex or U+hex-hex");
                }
                ranges.Add((first, last));
            }
            result.Add(new FontSubset(woff.Groups[1].Value, ranges));
        }
        return result;
    }

    /// <summary>
    /// The fewest subsets, in stylesheet order, that hold <paramref name="codepoints"/> (each character goes
    /// to the first subset covering it, as a browser would pick), and the characters none of them covers.
    /// </summary>
    public static (List<FontSubset> Needed, List<int> Uncovered) Pick(IReadOnlyList<FontSubset> subsets, IEnumerable<int> codepoints)
    {
        var needed = new HashSet<FontSubset>();
        var uncovered = new List<int>();
        foreach (int cp in codepoints.Distinct().Order())
        {
            FontSubset? hit = subsets.FirstOrDefault(s => s.Covers(cp));
            if (hit == null)
            {
                uncovered.Add(cp);
            }
            else
            {
                needed.Add(hit);
            }
        }
        return (subsets.Where(needed.Contains).ToList(), uncovered);
    }

    /// <summary>
    /// True for the CJK ideographs, CJK punctuation, Japanese kana, Korean syllables and full-width forms the game's texts use,
    /// and for the Thai letters (the language list writes Thai in Thai); DejaVu Sans has none of them.
    /// </summary>
    public static bool IsCjk(int cp) => cp is (>= 0x4E00 and <= 0x9FFF) or (>= 0x3000 and <= 0x30FF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xFF00 and <= 0xFFEF)
        or (>= 0x0E00 and <= 0x0E7F);

    /// <summary>The distinct CJK characters in the C# sources, the text tables (*.tsv) and the records (*.json, such as the live events' texts) under <paramref name="folder"/>.</summary>
    public static SortedSet<int> CjkInSources(string folder)
    {
        var found = new SortedSet<int>();
        IEnumerable<string> files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(folder, "*.tsv", SearchOption.AllDirectories))
            .Concat(Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
            .Where(f => !IsBuildOutput(Path.GetRelativePath(folder, f)));
        foreach (string file in files)
        {
            string text = File.ReadAllText(file);
            for (int i = 0; i < text.Length; i++)
            {
                if (!char.IsSurrogate(text[i]) && IsCjk(text[i]))
                {
                    found.Add(text[i]);
                }
            }
        }
        return found;
    }

    /// <summary>The distinct CJK characters of the given files (those that exist).</summary>
    public static SortedSet<int> CjkInFiles(IEnumerable<string> files)
    {
        var found = new SortedSet<int>();
        foreach (string file in files.Where(File.Exists))
        {
            foreach (char c in File.ReadAllText(file))
            {
                if (!char.IsSurrogate(c) && IsCjk(c))
                {
                    found.Add(c);
                }
            }
        }
        return found;
    }

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Any(static part => part is "bin" or "obj");

    [GeneratedRegex(@"@font-face\s*\{([^}]*)\}")]
    private static partial Regex FaceRule();

    [GeneratedRegex(@"url\(\s*['""]?([^'"")]+\.woff)['""]?\s*\)\s*format\(\s*['""]woff['""]\s*\)")]
    private static partial Regex WoffSource();

    [GeneratedRegex(@"unicode-range\s*:\s*([^;}]+)")]
    private static partial Regex UnicodeRange();
}
