/*
 * CheckFolder loads the phrase tables from disk and passes them to CheckTables, which can also be
 * called with texts already in memory. ReadTable checks each line by itself and turns it into a
 * Row holding the parsed markup and format items. CompareWithEnglish then sets a language's rows
 * against the English ones, so English has to be read first. CheckNetworkList is a separate check
 * of a JSON text. All of them append to one error list that is not cleared between calls.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Orrowin.Engine.Ui;

namespace Orrowin.Content;

/// <summary>
/// Checks the data-policy phrase tables (content/datapolicy/phrases/XX.tsv, "key TAB phrase", "\n" a line break)
/// before they ship: every language has a table; every table holds the English table's keys in its order, once
/// each; every phrase is sound rich-text markup (the game's own reader) whose links are the dialogs' four and the
/// same as the English phrase's; and every phrase has the English phrase's format items, so a filled text never
/// throws or shows "{0}". Also checks the ad-network list (NetworkList.json) when there is one.
/// </summary>
public sealed partial class PhraseLint
{
    /// <summary>The tables the game loads, English (the reference) first.</summary>
    public static IReadOnlyList<string> Languages { get; } = ["EN", "DE", "ES", "FR", "IT", "JP", "KR", "RU", "CH"];

    /// <summary>The link ids the dialogs' click handler answers.</summary>
    public static IReadOnlyList<string> LinkIds { get; } = ["tosLink", "privacyPolicyLink", "corvPrivacyPolicyLink", "legalAds"];

    /// <summary>The fields of the ad-network list, each a list of texts.</summary>
    public static IReadOnlyList<string> NetworkListFields { get; } = ["localNetworkList", "partnerNetworkList", "mopubPartnerNetworkList"];

    /// <summary>
    /// Grows over the life of the object, so a caller that checks both the tables and the network
    /// list finds the errors of both here.
    /// </summary>
    private readonly List<ContentError> m_errors = new();

    public IReadOnlyList<ContentError> Errors => m_errors;

    /// <summary>
    /// One accepted line of a table. Line counts from 1, and Items holds the distinct format item
    /// numbers in ascending order, which lets two phrases be compared item by item.
    /// </summary>
    private sealed record Row(int Line, string Key, string Phrase, RichTextMarkup Markup, IReadOnlyList<int> Items);

    /// <summary>Checks the nine tables in <paramref name="folder"/>; true when all are sound.</summary>
    public bool CheckFolder(string folder)
    {
        var tables = new Dictionary<string, (string File, string Text)>(StringComparer.Ordinal);
        foreach (string language in Languages)
        {
            string file = Path.Combine(folder, language + ".tsv");
            if (File.Exists(file))
            {
                tables[language] = (file, File.ReadAllText(file));
            }
            else
            {
                m_errors.Add(new ContentError(file, 1, 1, $"the phrase table of {language} is missing"));
            }
        }
        // Directory.GetFiles throws for a folder that does not exist, so that case yields an empty
        // list here; the loop above has then already reported the tables as missing.
        foreach (string file in Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tsv") : [])
        {
            // The comparison is case-sensitive, so a file named "de.tsv" is reported although "DE"
            // is a language.
            if (!Languages.Contains(Path.GetFileNameWithoutExtension(file)))
            {
                m_errors.Add(new ContentError(file, 1, 1, $"\"{Path.GetFileName(file)}\" is not a table of a language the game has ({string.Join(", ", Languages)})"));
            }
        }
        return CheckTables(tables);
    }

    /// <summary>Checks tables given by language ("EN", "DE", ...) as (file name, text); English is the reference.</summary>
    public bool CheckTables(IReadOnlyDictionary<string, (string File, string Text)> tables)
    {
        int before = m_errors.Count;
        // Without English there is nothing to compare with, so the other tables are not even read.
        if (!tables.TryGetValue("EN", out (string File, string Text) english))
        {
            if (m_errors.Count == before)
            {
                m_errors.Add(new ContentError("EN.tsv", 1, 1, "there is no English phrase table to check the others against"));
            }
            return false;
        }
        List<Row> reference = ReadTable(english.File, english.Text);
        // Sorting by language keeps the order of the errors the same from run to run, since a
        // dictionary promises no order. English is skipped because it was read above, and a second
        // reading would repeat its errors.
        foreach ((string language, (string file, string text)) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (language != "EN")
            {
                CompareWithEnglish(file, ReadTable(file, text), reference);
            }
        }
        return m_errors.Count == before;
    }

    /// <summary>
    /// A line with a bad phrase is reported but still becomes a row, so that its key does not show
    /// up as missing as well. Only lines without a key and a tab, and repeated keys, are dropped.
    /// </summary>
    private List<Row> ReadTable(string file, string text)
    {
        var rows = new List<Row>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Removes what a Windows line ending leaves behind after splitting at the line feed;
            // otherwise a carriage return would end up in the phrase.
            string line = lines[i].TrimEnd('\r');
            int number = i + 1;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int tab = line.IndexOf('\t');
            // Catches both a line without a tab (-1) and one that starts with a tab (0), which
            // would have an empty key.
            if (tab <= 0)
            {
                m_errors.Add(new ContentError(file, number, 1, "a phrase line needs a key, a tab and the phrase"));
                continue;
            }
            string key = line[..tab];
            string raw = line[(tab + 1)..];
            // The first line with a key wins. Dropping the later ones keeps keys unique within a
            // table, which ToDictionary in CompareWithEnglish relies on, as it throws on a
            // repeated key.
            if (!seen.Add(key))
            {
                m_errors.Add(new ContentError(file, number, 1, $"the key \"{key}\" is there twice"));
                continue;
            }
            if (raw.Contains('\t'))
            {
                // Columns count from 1, so the phrase starts at tab + 2: with the key "ok" the tab
                // is at index 2, the phrase at index 3, and the column is 4.
                m_errors.Add(new ContentError(file, number, tab + 2, $"the phrase of \"{key}\" holds a tab (write \\t)"));
            }
            string phrase = Unescape(raw, out int badEscape);
            if (badEscape >= 0)
            {
                // The index refers to the raw text, before escapes shrink it, so it can be added
                // directly to the phrase's column.
                m_errors.Add(new ContentError(file, number, tab + 2 + badEscape, $"the phrase of \"{key}\" has an unknown escape (only \\n, \\t and \\\\)"));
            }
            // Tested after unescaping, so a phrase made only of "\n" escapes or spaces counts as
            // empty too.
            if (phrase.Trim().Length == 0)
            {
                m_errors.Add(new ContentError(file, number, tab + 2, $"the phrase of \"{key}\" is empty"));
            }
            RichTextMarkup markup = RichTextMarkup.Parse(phrase);
            foreach (string problem in markup.Problems)
            {
                m_errors.Add(new ContentError(file, number, tab + 2, $"the markup of \"{key}\" is broken: {problem}"));
            }
            foreach (string link in markup.Links)
            {
                if (!LinkIds.Contains(link))
                {
                    m_errors.Add(new ContentError(file, number, tab + 2, $"the phrase of \"{key}\" links \"{link}\", which is none of {string.Join(", ", LinkIds)}"));
                }
            }
            List<int> items = FormatItems(phrase, out string? formatProblem);
            if (formatProblem != null)
            {
                m_errors.Add(new ContentError(file, number, tab + 2, $"the phrase of \"{key}\" {formatProblem}"));
            }
            rows.Add(new Row(number, key, phrase, markup, items));
        }
        return rows;
    }

    private void CompareWithEnglish(string file, List<Row> rows, List<Row> english)
    {
        var keys = rows.Select(r => r.Key).ToHashSet(StringComparer.Ordinal);
        var englishByKey = english.ToDictionary(r => r.Key, StringComparer.Ordinal);
        foreach (Row missing in english.Where(r => !keys.Contains(r.Key)))
        {
            m_errors.Add(new ContentError(file, 1, 1, $"the key \"{missing.Key}\" of the English table is missing"));
        }
        foreach (Row extra in rows.Where(r => !englishByKey.ContainsKey(r.Key)))
        {
            m_errors.Add(new ContentError(file, extra.Line, 1, $"the key \"{extra.Key}\" is not in the English table"));
        }
        // Both lists hold the keys the two tables share, one in English order and one in this
        // table's order. Keys are unique on both sides, so the lists are equally long and the
        // index fits both. With English A, B, C and a table C, A, X, they are A, C and C, A, and C
        // is reported as out of order at the first step.
        List<string> shared = english.Select(r => r.Key).Where(keys.Contains).ToList();
        List<Row> ours = rows.Where(r => englishByKey.ContainsKey(r.Key)).ToList();
        for (int i = 0; i < ours.Count; i++)
        {
            if (ours[i].Key != shared[i])
            {
                m_errors.Add(new ContentError(file, ours[i].Line, 1, $"\"{ours[i].Key}\" is out of order: the English table has \"{shared[i]}\" here"));
                // One misplaced row shifts those after it, so only the first difference is
                // reported.
                break;
            }
        }
        foreach (Row row in ours)
        {
            Row reference = englishByKey[row.Key];
            // Links must match in order and in number, so a translation that swaps two links is
            // reported even though it uses the same ids.
            if (!row.Markup.Links.SequenceEqual(reference.Markup.Links))
            {
                m_errors.Add(new ContentError(file, row.Line, 1,
                    $"the links of \"{row.Key}\" are [{string.Join(", ", row.Markup.Links)}], the English phrase's [{string.Join(", ", reference.Markup.Links)}]"));
            }
            // Items are compared as sorted sets, so a translation may reorder or repeat them: "{1}
            // of {0}" matches "{0}: {1}", while leaving out "{1}" is an error.
            if (!row.Items.SequenceEqual(reference.Items))
            {
                m_errors.Add(new ContentError(file, row.Line, 1,
                    $"the format items of \"{row.Key}\" are {Items(row.Items)}, the English phrase's {Items(reference.Items)}"));
            }
        }
    }

    private static string Items(IReadOnlyList<int> items) => items.Count == 0 ? "none" : string.Join(" ", items.Select(i => "{" + i + "}"));

    /// <summary>Checks the ad-network list: an object with the three fields, each a list of distinct, non-empty texts.</summary>
    public bool CheckNetworkList(string file, string text)
    {
        // The result compares the error count with this starting point, so errors left by earlier
        // checks do not count against this list.
        int before = m_errors.Count;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                m_errors.Add(new ContentError(file, 1, 1, "the network list is not a JSON object"));
                return false;
            }
            var present = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty field in doc.RootElement.EnumerateObject())
            {
                if (!NetworkListFields.Contains(field.Name))
                {
                    m_errors.Add(new ContentError(file, 1, 1, $"the network list has a field \"{field.Name}\" the game does not read (only {string.Join(", ", NetworkListFields)})"));
                    continue;
                }
                // Marked as present before its type is tested, so a field that is not a list gets
                // one error and is not called missing too.
                present.Add(field.Name);
                if (field.Value.ValueKind != JsonValueKind.Array)
                {
                    m_errors.Add(new ContentError(file, 1, 1, $"\"{field.Name}\" is not a list"));
                    continue;
                }
                // Made anew for each field, so the same name may appear in two different lists but
                // not twice in one.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (JsonElement entry in field.Value.EnumerateArray())
                {
                    // The type is tested first because GetString throws for values such as numbers
                    // and objects; GetRawText in the message works for any kind.
                    if (entry.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(entry.GetString()))
                    {
                        m_errors.Add(new ContentError(file, 1, 1, $"\"{field.Name}\" holds {entry.GetRawText()}, not a network name"));
                    }
                    else if (!names.Add(entry.GetString()!))
                    {
                        m_errors.Add(new ContentError(file, 1, 1, $"\"{field.Name}\" names \"{entry.GetString()}\" twice"));
                    }
                }
            }
            foreach (string missing in NetworkListFields.Where(f => !present.Contains(f)))
            {
                m_errors.Add(new ContentError(file, 1, 1, $"the network list has no \"{missing}\""));
            }
        }
        catch (JsonException ex)
        {
            // JsonException counts lines and positions from 0 and may leave them out, hence the
            // fallback and the + 1. Nesting deeper than 8 levels also ends up here.
            m_errors.Add(new ContentError(file, (int)(ex.LineNumber ?? 0) + 1, (int)(ex.BytePositionInLine ?? 0) + 1, "the network list is not readable JSON: " + ex.Message));
        }
        return m_errors.Count == before;
    }

    /// <summary>The game's reading of "\n", "\t" and "\\"; <paramref name="badAt"/> is the index of another escape (-1: none).</summary>
    private static string Unescape(string raw, out int badAt)
    {
        // Only the first unknown escape is recorded; the scan goes on, so the phrase is still
        // returned in full for the later checks.
        badAt = -1;
        var sb = new System.Text.StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '\\' && i + 1 < raw.Length && raw[i + 1] is 'n' or 't' or '\\')
            {
                // Advancing i takes both characters at once, so an escaped backslash cannot start
                // another escape: the raw text "\\n" becomes a backslash followed by the letter n,
                // not a line break.
                sb.Append(raw[++i] switch { 'n' => '\n', 't' => '\t', _ => '\\' });
                continue;
            }
            // Reached for a backslash before any other character and for one at the very end of
            // the text; in both cases the backslash stays in the phrase.
            if (c == '\\' && badAt < 0)
            {
                badAt = i;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The distinct format item numbers, in ascending order; a brace that is not a format item is a problem.</summary>
    private static List<int> FormatItems(string phrase, out string? problem)
    {
        problem = null;
        var items = new SortedSet<int>();
        // Each item found is cut out of the text, so any brace left over is not part of a valid
        // item. From "{0:N2} of {1,5}" the items are 0 and 1, and " of " remains.
        string rest = FormatItem().Replace(phrase, m =>
        {
            items.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            return "";
        });
        // Doubled braces stand for literal ones and are removed before the search. "{{0}}" passes
        // with no items, while "{name}" and a lone "}" are reported.
        rest = rest.Replace("{{", "").Replace("}}", "");
        if (rest.IndexOfAny(['{', '}']) >= 0)
        {
            problem = "has a brace that is not a format item (write {{ or }} for a brace itself)";
        }
        return items.ToList();
    }

    /// <summary>
    /// Matches an item number of one or two digits with an optional width and format, as in "{0}",
    /// "{1,-5}" or "{2:N0}". The lookbehind turns down a brace that follows another, so "{{0}}" is
    /// not taken for item 0, and "{100}" fails to match and is reported as a stray brace.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d{1,2})(?:,-?\d+)?(?::[^{}]*)?\}")]
    private static partial Regex FormatItem();
}
