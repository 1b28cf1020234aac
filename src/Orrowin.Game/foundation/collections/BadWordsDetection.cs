/*
 * Searches a normalized form of the text: ignored units are dropped, the rest lowered one by one,
 * and each position is tried as the start of a word. Static initialization builds the ignore
 * tables and then loads the word list, so a search needs no set-up call. IsExistBadWords and
 * Filter strip the text themselves, while DetectBadWords expects it stripped; both scans use
 * MatchEnd for words of two or more units. The word tables are shared static state replaced
 * without a lock, so Init must not overlap a search on another thread.
 */
using System.Collections;
using System.Text;
using Orrowin.foundation.presentation;

namespace Orrowin.foundation.collections;

/// <summary>
/// Finds forbidden words in player-entered texts, ignoring spacing, punctuation, symbols and letter case,
/// and can mask them. The tables are built once from the "BadWords" list; they only prune the search, the
/// decision is always the set lookup. Every table covers all 65,536 code units, U+FFFF included.
/// </summary>
public static class BadWordsDetection
{
    public const string badWordsPath = "BadWords";
    private const int k_units = 65536;

    // The ignored units as inclusive ranges.
    private static readonly (char From, char To)[] s_skipRanges =
    [
        ('\u0009', '\u000A'), ('\u000D', '\u000D'), ('\u0020', '\u002F'), ('\u003A', '\u0040'), ('\u005B', '\u0060'),
        ('\u007B', '\u007E'), ('\u00A4', '\u00A4'), ('\u00A7', '\u00A8'), ('\u00B0', '\u00B1'), ('\u00B7', '\u00B7'),
        ('\u00D7', '\u00D7'), ('\u00F7', '\u00F7'), ('\u02C9', '\u02C9'), ('\u0391', '\u03A1'), ('\u03A3', '\u03A9'),
        ('\u03B1', '\u03C1'), ('\u03C3', '\u03C9'), ('\u2014', '\u2016'), ('\u2018', '\u2019'), ('\u201C', '\u201D'),
        ('\u2026', '\u2026'), ('\u2030', '\u2030'), ('\u203B', '\u203B'), ('\u20AC', '\u20AC'), ('\u2103', '\u2103'),
        ('\u2116', '\u2116'), ('\u2160', '\u216B'), ('\u2190', '\u2193'), ('\u2208', '\u2208'), ('\u220F', '\u220F'),
        ('\u2211', '\u2211'), ('\u221A', '\u221A'), ('\u221D', '\u221E'), ('\u2220', '\u2220'), ('\u2225', '\u2225'),
        ('\u2227', '\u222B'), ('\u222E', '\u222E'), ('\u2234', '\u2237'), ('\u223D', '\u223D'), ('\u2248', '\u2248'),
        ('\u224C', '\u224C'), ('\u2260', '\u2261'), ('\u2264', '\u2265'), ('\u226E', '\u226F'), ('\u2299', '\u2299'),
        ('\u22A5', '\u22A5'), ('\u2312', '\u2312'), ('\u2500', '\u250E'), ('\u2510', '\u254B'), ('\u25A0', '\u25A1'),
        ('\u25B2', '\u25B3'), ('\u25C6', '\u25C7'), ('\u25CB', '\u25CB'), ('\u25CE', '\u25CF'), ('\u2605', '\u2606'),
        ('\u2640', '\u2640'), ('\u2642', '\u2642'), ('\u3001', '\u3003'), ('\u3005', '\u3005'), ('\u3008', '\u3011'),
        ('\u3013', '\u3017'), ('\uFE3F', '\uFE3F'), ('\uFF01', '\uFF03'), ('\uFF06', '\uFF09'), ('\uFF0B', '\uFF0F'),
        ('\uFF1A', '\uFF20'), ('\uFF3B', '\uFF3D'), ('\uFF3F', '\uFF40'), ('\uFF5B', '\uFF5E'), ('\uFFE3', '\uFFE3'),
        ('\uFFE5', '\uFFE5'),
    ];

    /// <summary>
    /// Static initializers run in textual order, so this must stay after s_skipRanges and before
    /// toSkipBitArray, which reads it.
    /// </summary>
    public static readonly string toSkipList = BuildSkipList();

    private static HashSet<string> badWordSet = new(StringComparer.Ordinal);
    /// <summary>
    /// Bit p is set for a unit found at position p of some word, counted from 0; bit 7 covers
    /// position 7 and beyond. With only "bad" listed, b holds 1, a holds 2 and d holds 4.
    /// </summary>
    private static byte[] charPos_InAllBadWords = new byte[k_units];
    /// <summary>
    /// Bit n-1 is set when a word of n units starts with the unit, bit 7 meaning 8 or more. The
    /// scans test bit 0 themselves because MatchEnd begins at two units.
    /// </summary>
    private static byte[] lengths_StartWithKey = new byte[k_units];
    /// <summary>
    /// Length of the longest word starting with the unit: 0 means none does, and 255 means 255 or
    /// more, which turns off the length limit in MatchEnd.
    /// </summary>
    private static byte[] maxLength_StartWithKey = new byte[k_units];
    private static BitArray isHasBadWord_EndWithKey = new(k_units);
    private static readonly BitArray toSkipBitArray = BuildSkipBits();

    static BadWordsDetection()
    {
        Init(badWordsPath);
    }

    /// <summary>Builds the tables from the word-list resource; a missing list is reported and finds nothing.</summary>
    public static void Init(string resourceName)
    {
        string? text = ReadResource(resourceName);
        if (text == null)
        {
            GuiManager.ErrorMessage("BadWordsDetection: the word list \"" + resourceName + "\" is missing; nothing will be found.");
            Init(Array.Empty<string>());
            return;
        }
        // Only CR LF separates entries. A bare LF does not split, and as an ignored unit it would
        // then vanish and join its two lines into one word.
        Init(text.Split("\r\n", StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Builds the tables from the given words, replacing any built earlier.</summary>
    public static void Init(IEnumerable<string> words)
    {
        badWordSet = new HashSet<string>(StringComparer.Ordinal);
        charPos_InAllBadWords = new byte[k_units];
        lengths_StartWithKey = new byte[k_units];
        maxLength_StartWithKey = new byte[k_units];
        isHasBadWord_EndWithKey = new BitArray(k_units);
        foreach (string line in words)
        {
            // Words get the same stripping and lowering as the searched text, or the ordinal
            // lookup could not match them. An entry made only of ignored units comes out empty and
            // is skipped.
            string w = Lower(RemoveSymbolsToSkip(line.Trim()));
            int n = w.Length;
            if (n == 0)
            {
                continue;
            }
            for (int p = 0; p < n; p++)
            {
                charPos_InAllBadWords[w[p]] |= (byte)(1 << Math.Min(p, 7));
            }
            char first = w[0];
            lengths_StartWithKey[first] |= (byte)(1 << (Math.Min(8, n) - 1));
            byte capped = (byte)Math.Min(255, n);
            if (capped > maxLength_StartWithKey[first])
            {
                maxLength_StartWithKey[first] = capped;
            }
            isHasBadWord_EndWithKey[w[n - 1]] = true;
            badWordSet.Add(w);
        }
    }

    /// <summary>
    /// Stops at the first hit. Because spaces are dropped, a word can span several typed ones: with
    /// "bad" listed, "grab a dog" becomes "grabadog" and is reported.
    /// </summary>
    public static bool IsExistBadWords(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        string t = RemoveSymbolsToSkip(text);
        if (t.Length == 0)
        {
            return false;
        }
        t = Lower(t);
        for (int s = 0; s < t.Length; s++)
        {
            char c = t[s];
            if (maxLength_StartWithKey[c] == 0)
            {
                continue;
            }
            if ((lengths_StartWithKey[c] & 1) != 0 || MatchEnd(t, s) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Start position to length of every forbidden word in an already normalized text; words may overlap.</summary>
    public static Dictionary<int, int> DetectBadWords(string normalized)
    {
        var found = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(normalized))
        {
            return found;
        }
        string t = Lower(normalized);
        for (int s = 0; s < t.Length; s++)
        {
            char c = t[s];
            if (maxLength_StartWithKey[c] == 0)
            {
                continue;
            }
            // The shortest word wins at each start: with "a" and "ab" listed, "ab" gives only
            // start 0, length 1.
            if ((lengths_StartWithKey[c] & 1) != 0)
            {
                found[s] = 1;
                continue;
            }
            int end = MatchEnd(t, s);
            if (end >= 0)
            {
                found[s] = end - s + 1;
            }
        }
        return found;
    }

    /// <summary>The text with every unit of a found word replaced by the mask; ignored units stay in place.</summary>
    public static string Filter(string? text, char mask)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }
        string remaining = RemoveSymbolsToSkip(text, out List<(int Position, char Unit)> removed);
        char[] units = remaining.ToCharArray();
        // Positions in the lowered text fit these units because lowering keeps one unit for one.
        // Overlaps are simply masked twice: with "ab" and "bc" listed, all of "abc" is masked.
        foreach (KeyValuePair<int, int> word in DetectBadWords(remaining))
        {
            for (int i = word.Key; i < word.Key + word.Value; i++)
            {
                units[i] = mask;
            }
        }
        var sb = new StringBuilder(text.Length);
        sb.Append(units);
        // Walks the list backwards, lowest position first, so that everything before each
        // insertion is already restored and the original position is right. For "a-b c", "abc"
        // becomes "a-bc" by inserting at 1, then "a-b c" by inserting at 3.
        for (int i = removed.Count - 1; i >= 0; i--)
        {
            sb.Insert(removed[i].Position, removed[i].Unit);
        }
        return sb.ToString();
    }

    public static string RemoveSymbolsToSkip(string text) => RemoveSymbolsToSkip(text, out _);

    /// <summary>The text without its ignored units; the removed ones listed from the highest position to the lowest.</summary>
    public static string RemoveSymbolsToSkip(string text, out List<(int Position, char Unit)> removed)
    {
        removed = new List<(int, char)>();
        var kept = new char[text.Length];
        int k = text.Length;
        // Fills kept from its end, so k finishes as the index of the first kept unit and the
        // result is the tail from there.
        for (int i = text.Length - 1; i >= 0; i--)
        {
            char c = text[i];
            if (toSkipBitArray[c])
            {
                removed.Add((i, c));
            }
            else
            {
                kept[--k] = c;
            }
        }
        return new string(kept, k, text.Length - k);
    }

    /// <summary>The end position of the shortest word starting at s, or -1.</summary>
    private static int MatchEnd(string t, int s)
    {
        char c = t[s];
        int max = maxLength_StartWithKey[c];
        // Here n is the offset of the last unit tried, so the candidate has n + 1 units and n may
        // reach max - 1. With "bad" listed and "xbad" searched from 1, n = 2 matches and 3 is
        // returned.
        for (int n = 1; s + n < t.Length; n++)
        {
            if (max < 255 && n >= max)
            {
                break;
            }
            char u = t[s + n];
            int bit = 1 << Math.Min(n, 7);
            // No word has this unit at this offset, so longer candidates from s fail too and the
            // search can end.
            if ((charPos_InAllBadWords[u] & bit) == 0)
            {
                break;
            }
            // The last-unit test comes first to spare a substring and a hash for candidates that
            // cannot be words.
            if (isHasBadWord_EndWithKey[u] && badWordSet.Contains(t.Substring(s, n + 1)))
            {
                return s + n;
            }
        }
        return -1;
    }

    private static string Lower(string text)
    {
        var chars = new char[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            chars[i] = char.ToLowerInvariant(text[i]);
        }
        return new string(chars);
    }

    private static string BuildSkipList()
    {
        var sb = new StringBuilder();
        foreach ((char from, char to) in s_skipRanges)
        {
            // An int counter, since a char would wrap to 0 after U+FFFF and never end a range
            // reaching it.
            for (int c = from; c <= to; c++)
            {
                sb.Append((char)c);
            }
        }
        return sb.ToString();
    }

    private static BitArray BuildSkipBits()
    {
        var bits = new BitArray(k_units);
        foreach (char c in toSkipList)
        {
            bits[c] = true;
        }
        return bits;
    }

    private static string? ReadResource(string name)
    {
        using Stream? stream = typeof(BadWordsDetection).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            return null;
        }
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
