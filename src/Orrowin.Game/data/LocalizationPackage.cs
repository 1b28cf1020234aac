using System.Text;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;

namespace Orrowin.data;

/// <summary>
/// The term tables of every language and the current language. Tables are plain text shipped inside the
/// game ("content/terms/&lt;code&gt;.tsv": key, a tab, the text), read when their language is first needed: the
/// start-up reads the current language's table only, and English (the fallback) when a term is missing there.
/// A term missing in English too shows its key and is reported once per key.
/// The current language is kept in the persistency store once one is attached; a first start takes the
/// device's language when the game has it, English otherwise.
/// </summary>
public sealed class LocalizationPackage
{
    public const string k_defaultLanguage = TermLanguages.k_english;
    public const string k_languagePersistencyKey = "ow_localization_language";
    private const string k_resourcePrefix = "terms/";
    private const string k_resourceSuffix = ".tsv";

    private readonly Dictionary<string, Dictionary<string, string>> m_tables = new(StringComparer.Ordinal);
    private readonly List<string> m_languageCodes = new();
    private readonly HashSet<string> m_shipped = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_shippedRead = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reportedMissing = new(StringComparer.Ordinal);
    private IPersistencyService? m_store;
    private string m_currentCode = k_defaultLanguage;
    private readonly object m_initLock = new();
    private volatile bool m_initialized;

    public IReadOnlyList<string> LanguageCodes => m_languageCodes;
    public bool IsInitialized => m_initialized;

    /// <summary>The languages whose shipped table has been read so far.</summary>
    public IReadOnlyCollection<string> LoadedLanguages
    {
        get
        {
            lock (m_initLock)
            {
                return m_shippedRead.ToList();
            }
        }
    }

    public string CurrentLanguageCode
    {
        get => m_currentCode;
        set
        {
            m_currentCode = string.IsNullOrEmpty(value) ? k_defaultLanguage : value;
            m_store?.SetString(k_languagePersistencyKey, m_currentCode, true);
            if (m_initialized)
            {
                EnsureShippedTable(m_currentCode);
            }
        }
    }

    /// <summary>Finds the shipped tables and reads the current language's, unless that has happened already.</summary>
    public void InitializeIfNeeded()
    {
        if (m_initialized)
        {
            return;
        }
        lock (m_initLock)
        {
            if (m_initialized)
            {
                return;
            }
            foreach (string resource in typeof(LocalizationPackage).Assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
            {
                if (resource.StartsWith(k_resourcePrefix, StringComparison.Ordinal) && resource.EndsWith(k_resourceSuffix, StringComparison.Ordinal))
                {
                    string code = resource[k_resourcePrefix.Length..^k_resourceSuffix.Length];
                    m_shipped.Add(code);
                    TableOf(code);
                }
            }
            EnsureShippedTable(m_currentCode);
            // Marked only once the current table is in, so a reader never sees half of it.
            m_initialized = true;
        }
    }

    /// <summary>Reads the shipped table of <paramref name="code"/> once, beneath whatever was imported into it before.</summary>
    private void EnsureShippedTable(string code)
    {
        lock (m_initLock)
        {
            if (!m_shipped.Contains(code) || !m_shippedRead.Add(code))
            {
                return;
            }
            using Stream stream = typeof(LocalizationPackage).Assembly.GetManifestResourceStream(k_resourcePrefix + code + k_resourceSuffix)!;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            Dictionary<string, string> imported = new(TableOf(code), StringComparer.Ordinal);
            // Line by line: the table as one text (a shipped table is 100–160 KB) went to the large-object heap.
            Merge(code, LinesOf(reader));
            foreach ((string key, string text) in imported)
            {
                m_tables[code][key] = text;
            }
        }
    }

    /// <summary>
    /// Keeps the current language in <paramref name="store"/>; a language stored earlier becomes current. With none
    /// stored (a first start), the device's language (<paramref name="deviceLanguage"/>, "de", "pt-BR", "zh-Hant" …)
    /// becomes current and is stored when the game has a table for it, English otherwise.
    /// </summary>
    public void AttachStore(IPersistencyService store, string? deviceLanguage = null)
    {
        m_store = store;
        string stored = store.GetString(k_languagePersistencyKey, "");
        if (stored.Length > 0)
        {
            m_currentCode = stored;
            if (m_initialized)
            {
                EnsureShippedTable(m_currentCode);
            }
        }
        else if (deviceLanguage != null)
        {
            CurrentLanguageCode = GameLanguageOf(deviceLanguage);
        }
    }

    /// <summary>The game's language for a device language code: the one with its code or script, else English.</summary>
    public static string GameLanguageOf(string deviceLanguage)
    {
        string[] parts = deviceLanguage.Replace('_', '-').Split('.', '@')[0].ToLowerInvariant().Split('-');
        if (parts[0] == "zh")
        {
            bool traditional = parts.Skip(1).Any(static p => p is "tw" or "hk" or "mo" or "hant");
            return traditional ? "zh-TW" : "zh-CN";
        }
        return TermLanguages.Codes.Contains(parts[0]) ? parts[0] : k_defaultLanguage;
    }

    /// <summary>
    /// Before the store is attached (the first scene's loading texts), speaks the device's language when the game
    /// has it: a start then reads that table only, the one a first start keeps, rather than English first.
    /// </summary>
    public void SpeakDeviceLanguageUntilAttached(string? deviceLanguage)
    {
        if (m_store == null && deviceLanguage != null)
        {
            m_currentCode = GameLanguageOf(deviceLanguage);
            if (m_initialized)
            {
                EnsureShippedTable(m_currentCode);
            }
        }
    }

    /// <summary>Merges a table into a language: later entries replace earlier ones of the same key, shipped ones too.</summary>
    public void ImportTable(string code, string text)
    {
        lock (m_initLock)
        {
            if (m_initialized)
            {
                EnsureShippedTable(code);
            }
            Merge(code, text.Split('\n'));
            m_reverse = null;
        }
    }

    private Dictionary<string, string> TableOf(string code)
    {
        if (!m_tables.TryGetValue(code, out Dictionary<string, string>? table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            m_tables[code] = table;
            m_languageCodes.Add(code);
        }
        return table;
    }

    private static IEnumerable<string> LinesOf(TextReader reader)
    {
        while (reader.ReadLine() is { } line)
        {
            yield return line;
        }
    }

    private void Merge(string code, IEnumerable<string> lines)
    {
        Dictionary<string, string> table = TableOf(code);
        int lineNumber = 0;
        foreach (string rawLine in lines)
        {
            lineNumber++;
            string line = rawLine.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int tab = line.IndexOf('\t');
            if (tab <= 0)
            {
                GuiManager.ErrorMessage("Localization table " + code + " line " + lineNumber + " has no key and text: " + line);
                continue;
            }
            table[line[..tab]] = Unescape(line[(tab + 1)..]);
        }
    }

    /// <summary>
    /// The text of the same term in <paramref name="toCode"/> when <paramref name="text"/> is the whole text of a
    /// term in <paramref name="fromCode"/> (a caption a screen shows as it stands), else null. A text that several
    /// terms share maps to the first of them that reads the same in both languages, or else the first.
    /// </summary>
    public string? Retranslate(string text, string fromCode, string toCode)
    {
        InitializeIfNeeded();
        EnsureShippedTable(fromCode);
        EnsureShippedTable(toCode);
        Dictionary<string, string> reverse = ReverseOf(fromCode);
        if (text.Length == 0 || !reverse.TryGetValue(text, out string? key))
        {
            return null;
        }
        string translated = TextIn(toCode, key);
        return translated == text ? null : translated;
    }

    private string? m_reverseCode;
    private Dictionary<string, string>? m_reverse;

    /// <summary>Text to term key in one language, its own terms over English's (the fallback a screen may show).</summary>
    private Dictionary<string, string> ReverseOf(string code)
    {
        if (m_reverseCode == code && m_reverse != null)
        {
            return m_reverse;
        }
        var reverse = new Dictionary<string, string>(StringComparer.Ordinal);
        EnsureShippedTable(k_defaultLanguage);
        foreach (string source in code == k_defaultLanguage ? [code] : new[] { code, k_defaultLanguage })
        {
            if (m_tables.TryGetValue(source, out var table))
            {
                foreach ((string key, string text) in table)
                {
                    reverse.TryAdd(text, key);
                }
            }
        }
        m_reverseCode = code;
        m_reverse = reverse;
        return reverse;
    }

    private string TextIn(string code, string key) =>
        m_tables.TryGetValue(code, out var table) && table.TryGetValue(key, out string? text) ? text
        : m_tables.TryGetValue(k_defaultLanguage, out var english) && english.TryGetValue(key, out text) ? text : key;

    public bool HasTerm(string code, string key)
    {
        InitializeIfNeeded();
        EnsureShippedTable(code);
        return m_tables.TryGetValue(code, out var table) && table.ContainsKey(key);
    }

    /// <summary>The text of a term in the current language, English when that language lacks it, else the key.</summary>
    public string Translate(string key)
    {
        InitializeIfNeeded();
        if (m_tables.TryGetValue(m_currentCode, out var table) && table.TryGetValue(key, out string? text))
        {
            return text;
        }
        EnsureShippedTable(k_defaultLanguage);
        if (m_tables.TryGetValue(k_defaultLanguage, out var english) && english.TryGetValue(key, out text))
        {
            return text;
        }
        if (m_reportedMissing.Add(key))
        {
            GuiManager.ErrorMessage("Missing localization term: " + key);
        }
        return key;
    }

    private static string Unescape(string text)
    {
        if (text.IndexOf('\\') < 0)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                char n = text[++i];
                sb.Append(n switch { 'n' => '\n', 't' => '\t', '\\' => '\\', _ => n });
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
