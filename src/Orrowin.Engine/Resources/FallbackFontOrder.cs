namespace Orrowin.Engine.Resources;

/// <summary>
/// The order in which the fallback fonts (content/fonts/cjk, "noto-sans-&lt;script&gt;-…ttf") give the characters
/// the game font lacks, for the language the game speaks: its own script's font first, so Japanese kanji take the
/// Japanese forms, Traditional Chinese the Traditional ones and Korean its own; then Simplified Chinese, Traditional
/// Chinese, Japanese, Korean and Thai, each in name order. A character goes to the first font that has it.
/// </summary>
public static class FallbackFontOrder
{
    private static readonly string[] s_defaultScripts = ["sc", "tc", "jp", "kr", "thai"];

    /// <summary>The script of the fallback fonts that speak a language ("ja" → "jp"); null for the rest.</summary>
    public static string? ScriptOf(string languageCode) => languageCode switch
    {
        "ja" => "jp",
        "zh-TW" => "tc",
        "zh-CN" => "sc",
        "ko" => "kr",
        "th" => "thai",
        _ => null,
    };

    /// <summary>The script of a fallback font file ("noto-sans-jp-12-400-normal.ttf" → "jp"); null when it names none.</summary>
    public static string? ScriptOfFile(string fileName)
    {
        const string prefix = "noto-sans-";
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }
        int end = fileName.IndexOf('-', prefix.Length);
        return end < 0 ? null : fileName[prefix.Length..end];
    }

    /// <summary>Indices of <paramref name="fileNames"/> in the order their fonts are asked for a character.</summary>
    public static List<int> Order(IReadOnlyList<string> fileNames, string languageCode)
    {
        string? own = ScriptOf(languageCode);
        int Rank(string name)
        {
            string? script = ScriptOfFile(name);
            if (script != null && script == own)
            {
                return -1;
            }
            int i = script == null ? -1 : Array.IndexOf(s_defaultScripts, script);
            return i < 0 ? s_defaultScripts.Length : i;
        }
        return Enumerable.Range(0, fileNames.Count)
            .OrderBy(i => Rank(fileNames[i]))
            .ThenBy(i => fileNames[i], StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The index (in <paramref name="fileNames"/>) of the font a character is drawn from, or -1 when none has it.</summary>
    public static int OwnerOf(int codepoint, IReadOnlyList<string> fileNames, IReadOnlyList<FontCoverage> coverage, string languageCode)
    {
        foreach (int i in Order(fileNames, languageCode))
        {
            if (coverage[i].Has(codepoint))
            {
                return i;
            }
        }
        return -1;
    }
}
