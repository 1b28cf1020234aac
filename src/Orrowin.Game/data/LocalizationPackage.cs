using System.Reflection;
using System.Text;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;

namespace Orrowin.data;

/// <summary>
/// The term tables of every language and the current language. Tables are plain text shipped inside the
/// game ("content/terms/&lt;code&gt;.tsv": key, a tab, the text). A term missing in the current language falls
/// back to English; a term missing in English shows its key and is reported once per key.
/// The current language is kept in the persistency store once one is attached.
/// </summary>
public sealed class LocalizationPackage
{
    public const string k_defaultLanguage = "en";
    public const string k_languagePersistencyKey = "ow_localization_language";

    private readonly Dictionary<string, Dictionary<string, string>> m_tables = new(StringComparer.Ordinal);
    private readonly List<string> m_languageCodes = new();
    private readonly HashSet<string> m_reportedMissing = new(StringComparer.Ordinal);
    private IPersistencyService? m_store;
    private string m_currentCode = k_defaultLanguage;
    private readonly object m_initLock = new();
    private volatile bool m_initialized;

    public IReadOnlyList<string> LanguageCodes => m_languageCodes;
    public bool IsInitialized => m_initialized;

    public string CurrentLanguageCode
    {
        get => m_currentCode;
        set
        {
            m_currentCode = string.IsNullOrEmpty(value) ? k_defaultLanguage : value;
            m_store?.SetString(k_languagePersistencyKey, m_currentCode, true);
        }
    }

    /// <summary>Loads the shipped tables unless that has happened already.</summary>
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
            LoadShippedTables();
            // Marked only once every table is in, so a reader never sees half of them.
            m_initialized = true;
        }
    }

    private void LoadShippedTables()
    {
        Assembly assembly = typeof(LocalizationPackage).Assembly;
        foreach (string resource in assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!resource.StartsWith("terms/", StringComparison.Ordinal) || !resource.EndsWith(".tsv", StringComparison.Ordinal))
            {
                continue;
            }
            string code = resource["terms/".Length..^".tsv".Length];
            using Stream stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            ImportTable(code, reader.ReadToEnd());
        }
    }

    /// <summary>Keeps the current language in <paramref name="store"/>; a language stored earlier becomes current.</summary>
    public void AttachStore(IPersistencyService store)
    {
        m_store = store;
        string stored = store.GetString(k_languagePersistencyKey, "");
        if (stored.Length > 0)
        {
            m_currentCode = stored;
        }
    }

    /// <summary>Forgets the store and goes back to the default language, as a new process starts (the tables stay loaded).</summary>
    public void DetachStore()
    {
        m_store = null;
        m_currentCode = k_defaultLanguage;
    }

    /// <summary>Merges a table into a language: later entries replace earlier ones of the same key.</summary>
    public void ImportTable(string code, string text)
    {
        if (!m_tables.TryGetValue(code, out Dictionary<string, string>? table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            m_tables[code] = table;
            m_languageCodes.Add(code);
        }
        int lineNumber = 0;
        foreach (string rawLine in text.Split('\n'))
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

    public bool HasTerm(string code, string key) => m_tables.TryGetValue(code, out var table) && table.ContainsKey(key);

    /// <summary>The text of a term in the current language, English when that language lacks it, else the key.</summary>
    public string Translate(string key)
    {
        InitializeIfNeeded();
        if (m_tables.TryGetValue(m_currentCode, out var table) && table.TryGetValue(key, out string? text))
        {
            return text;
        }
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
