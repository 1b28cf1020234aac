using System.Text.RegularExpressions;
using Orrowin.data;
using Orrowin.Engine.Ui;

namespace Orrowin.Content;

/// <summary>
/// Checks the game's term tables (src/Orrowin.Game/content/terms/&lt;code&gt;.tsv, "key TAB text") against English
/// before they ship: every language the game lists has a table; each holds English's keys, none else, once each,
/// none empty; each text has the English text's placeholders ("{0}", "{#}", "{NAME}" …) as often as English
/// (in any order) and the same markup tags, sound. A language that counts in three forms also carries the
/// "_Few" key of every counted English pair ("X_Singular" with "{0}" and "X_Plural").
/// </summary>
public sealed partial class TermLint
{
    /// <summary>
    /// Languages whose tables are still being translated: their missing keys are not errors yet (everything
    /// else is). Empty when every table is whole, as a shipped build must be.
    /// </summary>
    public static IReadOnlyList<string> IncompleteLanguages { get; } = [];

    private readonly List<ContentError> m_errors = new();

    public IReadOnlyList<ContentError> Errors => m_errors;

    private sealed record Row(int Line, string Key, string Text, IReadOnlyList<string> Placeholders, IReadOnlyList<string> Tags);

    /// <summary>Checks the tables in <paramref name="folder"/>; true when all are sound.</summary>
    public bool CheckFolder(string folder, IReadOnlyCollection<string>? incomplete = null)
    {
        var tables = new Dictionary<string, (string File, string Text)>(StringComparer.Ordinal);
        foreach (string code in TermLanguages.Codes)
        {
            string file = Path.Combine(folder, code + ".tsv");
            if (File.Exists(file))
            {
                tables[code] = (file, File.ReadAllText(file));
            }
            else
            {
                m_errors.Add(new ContentError(file, 1, 1, $"the term table of {code} is missing"));
            }
        }
        foreach (string file in Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tsv") : [])
        {
            if (!TermLanguages.Codes.Contains(Path.GetFileNameWithoutExtension(file)))
            {
                m_errors.Add(new ContentError(file, 1, 1, $"\"{Path.GetFileName(file)}\" is not a table of a language the game lists ({string.Join(", ", TermLanguages.Codes)})"));
            }
        }
        return CheckTables(tables, incomplete ?? IncompleteLanguages);
    }

    /// <summary>Checks tables given by language code as (file name, text); "en" is the reference.</summary>
    public bool CheckTables(IReadOnlyDictionary<string, (string File, string Text)> tables, IReadOnlyCollection<string>? incomplete = null)
    {
        int before = m_errors.Count;
        if (!tables.TryGetValue(TermLanguages.k_english, out (string File, string Text) english))
        {
            m_errors.Add(new ContentError("en.tsv", 1, 1, "there is no English term table to check the others against"));
            return false;
        }
        Dictionary<string, Row> reference = ReadTable(TermLanguages.k_english, english.File, english.Text);
        foreach ((string code, (string file, string text)) in tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (code != TermLanguages.k_english)
            {
                bool whole = incomplete == null || !incomplete.Contains(code);
                CompareWithEnglish(code, file, ReadTable(code, file, text), reference, whole);
            }
        }
        return m_errors.Count == before;
    }

    /// <summary>The keys a language's table must hold: English's, plus "_Few" of each counted pair where it counts in three forms.</summary>
    public static IEnumerable<string> ExpectedKeys(string code, IEnumerable<string> englishKeys, Func<string, string> englishText)
    {
        var keys = englishKeys.ToList();
        var set = keys.ToHashSet(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            yield return key;
            if (TermLanguages.HasFewForm(code) && CountedStem(key, set, englishText) is string stem)
            {
                yield return stem + TermLanguages.k_fewSuffix;
            }
        }
    }

    /// <summary>The stem of a counted pair when <paramref name="key"/> is its plural key, else null.</summary>
    private static string? CountedStem(string key, HashSet<string> keys, Func<string, string> englishText)
    {
        if (!key.EndsWith(TermLanguages.k_pluralSuffix, StringComparison.Ordinal))
        {
            return null;
        }
        string stem = key[..^TermLanguages.k_pluralSuffix.Length];
        string singular = stem + TermLanguages.k_singularSuffix;
        return keys.Contains(singular) && englishText(singular).Contains("{0}", StringComparison.Ordinal) ? stem : null;
    }

    private Dictionary<string, Row> ReadTable(string code, string file, string text)
    {
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            int number = i + 1;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int tab = line.IndexOf('\t');
            if (tab <= 0)
            {
                m_errors.Add(new ContentError(file, number, 1, $"{code}: a term line needs a key, a tab and the text"));
                continue;
            }
            string key = line[..tab];
            string raw = line[(tab + 1)..];
            if (rows.ContainsKey(key))
            {
                m_errors.Add(new ContentError(file, number, 1, $"{code}: the key \"{key}\" is there twice"));
                continue;
            }
            if (raw.Contains('\t'))
            {
                m_errors.Add(new ContentError(file, number, tab + 2, $"{code}: the text of \"{key}\" holds a tab (write \\t)"));
            }
            if (raw.Trim().Length == 0)
            {
                m_errors.Add(new ContentError(file, number, tab + 2, $"{code}: the text of \"{key}\" is empty"));
            }
            var tags = Tag().Matches(raw).Select(m => m.Value).ToList();
            if (tags.Count > 0)
            {
                foreach (string problem in RichTextMarkup.Parse(raw).Problems)
                {
                    m_errors.Add(new ContentError(file, number, tab + 2, $"{code}: the markup of \"{key}\" is broken: {problem}"));
                }
            }
            var placeholders = Placeholder().Matches(raw).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();
            rows[key] = new Row(number, key, raw, placeholders, tags.Order(StringComparer.Ordinal).ToList());
        }
        return rows;
    }

    private void CompareWithEnglish(string code, string file, Dictionary<string, Row> rows, Dictionary<string, Row> english, bool whole)
    {
        var expected = ExpectedKeys(code, english.Keys, k => english[k].Text).ToHashSet(StringComparer.Ordinal);
        if (whole)
        {
            foreach (string missing in expected.Where(k => !rows.ContainsKey(k)))
            {
                m_errors.Add(new ContentError(file, 1, 1, $"{code}: the key \"{missing}\" has no translation"));
            }
        }
        foreach (Row row in rows.Values.OrderBy(r => r.Line))
        {
            if (!expected.Contains(row.Key))
            {
                m_errors.Add(new ContentError(file, row.Line, 1, $"{code}: the key \"{row.Key}\" is not in the English table"));
                continue;
            }
            string englishKey = row.Key.EndsWith(TermLanguages.k_fewSuffix, StringComparison.Ordinal)
                ? row.Key[..^TermLanguages.k_fewSuffix.Length] + TermLanguages.k_pluralSuffix
                : row.Key;
            Row reference = english[englishKey];
            if (!row.Placeholders.SequenceEqual(reference.Placeholders))
            {
                m_errors.Add(new ContentError(file, row.Line, 1,
                    $"{code}: the placeholders of \"{row.Key}\" are {List(row.Placeholders)}, the English text's {List(reference.Placeholders)}"));
            }
            if (!row.Tags.SequenceEqual(reference.Tags))
            {
                m_errors.Add(new ContentError(file, row.Line, 1,
                    $"{code}: the markup of \"{row.Key}\" is {List(row.Tags)}, the English text's {List(reference.Tags)}"));
            }
        }
    }

    private static string List(IReadOnlyList<string> items) => items.Count == 0 ? "none" : string.Join(" ", items);

    /// <summary>"{0}", "{12}", "{#}" and the named "{WORD}"s the game fills in.</summary>
    [GeneratedRegex(@"\{(?:\d{1,2}|#|[A-Z][A-Z0-9_]*)\}")]
    private static partial Regex Placeholder();

    /// <summary>The rich-text reader's tags.</summary>
    [GeneratedRegex(@"</?(?:b|color|link)\b[^<>]*>")]
    private static partial Regex Tag();
}
