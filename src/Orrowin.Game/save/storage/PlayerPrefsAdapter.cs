/*
 * Keeps typed values in a preferences store under a prefix, and remembers which keys exist and of
 * what type, since the adapter lists keys from its own records. The constructor loads the stored
 * key lists into memory. Each typed setter then records the key, writes the value to the store and
 * tells the key's listeners, in that order. The lists reach the store only through PersistData,
 * which a setter calls when asked to flush; after unflushed writes or a removal the caller must
 * call it, or the stored lists stay as they were. Callers and listeners use bare keys; the prefix
 * is added only at the store.
 */
using System.Collections.Immutable;
using System.Globalization;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.save.storage;

/// <summary>
/// The persistency service's store in the player preferences. Each value lies under prefix + key: an int
/// as the store's integer, a float as its float, a bool as the integer 1 or 0, a text as text, and a long
/// as tagged text (value "#T#" type name "#T#" assembly name). The keys of each type are kept as one text
/// joined by "||" under prefix + "database_&lt;type&gt;_Keys" (long keys are listed with the texts).
/// Tagged texts read back only as the five value types; any other type named in the (user-editable)
/// preferences file is refused with a report.
/// </summary>
public sealed class PlayerPrefsAdapter : IDataStoreAdapter
{
    public const string DELIMETER = "||";
    public const string TYPE_DELIMETER = "#T#";
    public const string k_intKeys = "database_int_Keys";
    public const string k_floatKeys = "database_float_Keys";
    public const string k_stringKeys = "database_string_Keys";
    public const string k_boolKeys = "database_bool_Keys";
    public const string k_longKeys = "database_long_Keys";

    /// <summary>
    /// Drives the set-up, loading and writing of the key lists, so a type needs an entry here
    /// before Record can file keys under it. The order matters on loading: a key found in two lists
    /// is in both, but takes the type of the later one, so one listed under texts and bools is read
    /// as a bool.
    /// </summary>
    private static readonly ImmutableArray<(Type Type, string ListName)> s_lists =
    [
        (typeof(int), k_intKeys), (typeof(float), k_floatKeys), (typeof(string), k_stringKeys), (typeof(bool), k_boolKeys), (typeof(long), k_longKeys),
    ];

    private readonly IPreferencesStore m_prefs;
    /// <summary>
    /// Numbers and bools are written as text when true. Writing and reading must agree on it: in
    /// MemoryPreferences an int stored as an integer gives "" when asked for as text, which does
    /// not parse, so GetInt would return its default.
    /// </summary>
    private readonly bool _onlyUseStrings;
    private readonly string _prefix;
    private readonly Dictionary<Type, List<string>> m_keys = new();
    /// <summary>
    /// The type that Get reads a key by. It can differ from the list the key is in: a long has
    /// typeof(long) here but sits in the list of texts.
    /// </summary>
    private readonly Dictionary<string, Type> m_typeOfKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<string, object?>>> m_listeners = new(StringComparer.Ordinal);

    public PlayerPrefsAdapter(IPreferencesStore prefs, bool onlyUseStrings, string prefix)
    {
        m_prefs = prefs;
        _onlyUseStrings = onlyUseStrings;
        _prefix = prefix ?? "";
        // Every type gets its list before ReadKeyLists runs, because that method, Record and
        // WriteKeyLists index m_keys without checking that the entry exists.
        foreach ((Type type, _) in s_lists)
        {
            m_keys[type] = new List<string>();
        }
        ReadKeyLists();
    }

    public IPreferencesStore Preferences => m_prefs;

    public void AddKeyListener(string key, Action<string, object?> listener)
    {
        if (!m_listeners.TryGetValue(key, out var list))
        {
            m_listeners[key] = list = new List<Action<string, object?>>();
        }
        list.Add(listener);
    }

    // ---- writing ------------------------------------------------------------------------------------

    public void SetInt(string key, int value, bool flush)
    {
        Record(key, typeof(int));
        if (_onlyUseStrings)
        {
            m_prefs.SetString(_prefix + key, value.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            m_prefs.SetInt(_prefix + key, value);
        }
        Written(key, value, flush);
    }

    public void SetFloat(string key, float value, bool flush)
    {
        Record(key, typeof(float));
        if (_onlyUseStrings)
        {
            // "R" gives text that parses back to the same float, and the invariant culture keeps
            // the decimal point a point, as GetFloat expects: 0.5 is "0.5" on a device that would
            // show "0,5".
            m_prefs.SetString(_prefix + key, value.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            m_prefs.SetFloat(_prefix + key, value);
        }
        Written(key, value, flush);
    }

    public void SetBool(string key, bool value, bool flush)
    {
        Record(key, typeof(bool));
        if (_onlyUseStrings)
        {
            m_prefs.SetString(_prefix + key, value ? "1" : "0");
        }
        else
        {
            m_prefs.SetInt(_prefix + key, value ? 1 : 0);
        }
        Written(key, value, flush);
    }

    public void SetString(string key, string value, bool flush)
    {
        Record(key, typeof(string));
        m_prefs.SetString(_prefix + key, value ?? "");
        // Listeners get the value as passed, so a null reaches them as null although the store
        // holds "".
        Written(key, value, flush);
    }

    /// <summary>A long is kept as tagged text and listed with the texts.</summary>
    public void SetLong(string key, long value, bool flush)
    {
        Record(key, typeof(string));
        // Must follow Record, which has just set the type to text. A later SetString or SetInt on
        // this key then counts as a change of type, and Record moves the key.
        m_typeOfKey[key] = typeof(long);
        m_prefs.SetString(_prefix + key, Tag(value));
        Written(key, value, flush);
    }

    /// <summary>
    /// Picks the setter by the runtime type of the boxed value, so 5 is kept as an int and 5L as a
    /// long. It never flushes; call PersistData after a batch.
    /// </summary>
    public void Set(string key, object value)
    {
        switch (value)
        {
            case int i:
                SetInt(key, i, false);
                break;
            case float f:
                SetFloat(key, f, false);
                break;
            case bool b:
                SetBool(key, b, false);
                break;
            case long l:
                SetLong(key, l, false);
                break;
            case string s:
                SetString(key, s, false);
                break;
            default:
                throw new ArgumentException("[PlayerPrefsDB] only int, long, float, text and bool values are kept, not " + value.GetType().Name, nameof(value));
        }
    }

    /// <summary>
    /// The key goes from every list, as the one it is in need not match its recorded type.
    /// Listeners are not told, and they stay registered for later writes.
    /// </summary>
    public void Remove(string key)
    {
        foreach (List<string> list in m_keys.Values)
        {
            list.Remove(key);
        }
        m_typeOfKey.Remove(key);
        m_prefs.DeleteKey(_prefix + key);
    }

    public void DeleteAll()
    {
        foreach (List<string> list in m_keys.Values)
        {
            list.Clear();
        }
        m_typeOfKey.Clear();
        m_prefs.DeleteAll();
    }

    /// <summary>
    /// A copy, without prefixes and grouped by type, so callers may remove keys while walking it.
    /// </summary>
    public IReadOnlyList<string> GetKeys() => m_keys.Values.SelectMany(l => l).ToList();

    /// <summary>
    /// Writes the key lists, then saves the store off the frame (<see cref="IPreferencesStore.SaveSoon"/>): the saves of
    /// the file run in order, and a store opened again over the same folder (the next start, a restart after a crash)
    /// waits for the one under way, so it reads what was saved.
    /// </summary>
    public void PersistData()
    {
        // The lists must be in the store before it is saved; otherwise a new key's value would be
        // on file while GetKeys missed it after the next start.
        WriteKeyLists();
        m_prefs.SaveSoon();
    }

    // ---- reading ------------------------------------------------------------------------------------

    public bool HasKey(string key) => m_prefs.HasKey(_prefix + key);

    public int GetInt(string key, int defaultValue)
    {
        if (!m_prefs.HasKey(_prefix + key))
        {
            return defaultValue;
        }
        // In text mode a value that does not parse gives the default, just as a missing key does.
        return _onlyUseStrings
            ? int.TryParse(m_prefs.GetString(_prefix + key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue
            : m_prefs.GetInt(_prefix + key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!m_prefs.HasKey(_prefix + key))
        {
            return defaultValue;
        }
        return _onlyUseStrings
            ? float.TryParse(m_prefs.GetString(_prefix + key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue
            : m_prefs.GetFloat(_prefix + key, defaultValue);
    }

    /// <summary>True only when the stored integer is 1.</summary>
    public bool GetBool(string key, bool defaultValue)
    {
        if (!m_prefs.HasKey(_prefix + key))
        {
            return defaultValue;
        }
        // The default serves only a missing key: a stored 2 reads as false even when the default
        // is true.
        return _onlyUseStrings ? m_prefs.GetString(_prefix + key, "") == "1" : m_prefs.GetInt(_prefix + key, 0) == 1;
    }

    /// <summary>
    /// Gives the stored text as it is, so a key written by SetLong comes back with its tag; GetLong
    /// or Get takes the tag off.
    /// </summary>
    public string GetString(string key, string defaultValue) =>
        m_prefs.HasKey(_prefix + key) ? m_prefs.GetString(_prefix + key, defaultValue) : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        m_prefs.HasKey(_prefix + key) && Untag(m_prefs.GetString(_prefix + key, "")) is long l ? l : defaultValue;

    /// <summary>The value read with the getter of the key's type; tagged text turned back into its value.</summary>
    public object? Get(string key, object? defaultValue)
    {
        if (!m_prefs.HasKey(_prefix + key))
        {
            return defaultValue;
        }
        // A key that is in the store but in no list is read as text. Longs also take the text path
        // below, where the tag restores them.
        Type type = m_typeOfKey.TryGetValue(key, out Type? t) ? t : typeof(string);
        if (type == typeof(int))
        {
            return GetInt(key, 0);
        }
        if (type == typeof(float))
        {
            return GetFloat(key, 0f);
        }
        if (type == typeof(bool))
        {
            return GetBool(key, false);
        }
        string text = m_prefs.GetString(_prefix + key, "");
        return text.Contains(TYPE_DELIMETER, StringComparison.Ordinal) ? Untag(text) ?? defaultValue : text;
    }

    // ---- tags and key lists -------------------------------------------------------------------------

    private static string Tag(long value) =>
        value.ToString(CultureInfo.InvariantCulture) + TYPE_DELIMETER + typeof(long).FullName + TYPE_DELIMETER + typeof(long).Assembly.GetName().Name;

    /// <summary>A tagged value of one of the five value types; anything else is reported and gives none.</summary>
    public static object? Untag(string text)
    {
        // "42#T#System.Int64#T#x" splits into three parts and gives the long 42; the third part is
        // not looked at. Text with any other number of parts gives null without a report, while a
        // bad value or an unknown type is reported through Refuse.
        string[] parts = text.Split(TYPE_DELIMETER);
        if (parts.Length != 3)
        {
            return null;
        }
        string value = parts[0];
        switch (parts[1])
        {
            case "System.Int64":
                return long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l : Refuse(text, "not a long");
            case "System.Int32":
                return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : Refuse(text, "not an int");
            case "System.Single":
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : Refuse(text, "not a float");
            case "System.Boolean":
                return bool.TryParse(value, out bool b) ? b : Refuse(text, "not a bool");
            case "System.String":
                return value;
            default:
                return Refuse(text, "the type " + parts[1] + " is not one the preferences keep");
        }
    }

    private static object? Refuse(string text, string why)
    {
        GuiManager.ErrorMessage("[PlayerPrefsDB] Something went wrong rebuilding our object! Error: '" + why + "', value: " + text);
        return null;
    }

    private void Record(string key, Type type)
    {
        // A key that changes type leaves its old list first, so setting "a" as an int and then as
        // a float leaves it only among the floats. A long is recorded as typeof(long) but arrives
        // here as text, so each repeated SetLong moves its key to the end of the list of texts.
        if (m_typeOfKey.TryGetValue(key, out Type? old) && old != type)
        {
            foreach (List<string> list in m_keys.Values)
            {
                list.Remove(key);
            }
        }
        m_typeOfKey[key] = type;
        List<string> keys = m_keys[type];
        if (!keys.Contains(key))
        {
            keys.Add(key);
        }
    }

    private void Written(string key, object? value, bool flush)
    {
        if (m_listeners.TryGetValue(key, out var listeners))
        {
            // Walks a copy, so a listener may add another for the same key without breaking the
            // loop; the new one is first called on the next write. Listeners run before the flush,
            // so what they set is part of the same save.
            foreach (Action<string, object?> listener in listeners.ToArray())
            {
                listener(key, value);
            }
        }
        if (flush)
        {
            PersistData();
        }
    }

    private void ReadKeyLists()
    {
        foreach ((Type type, string listName) in s_lists)
        {
            if (!m_prefs.HasKey(_prefix + listName))
            {
                continue;
            }
            // "gold||gems" gives the keys "gold" and "gems". A key must therefore not contain "||"
            // itself, and an empty key does not survive a reload.
            foreach (string key in m_prefs.GetString(_prefix + listName, "").Split(DELIMETER, StringSplitOptions.RemoveEmptyEntries))
            {
                // A skipped key is in no list, so the next WriteKeyLists drops it from the stored
                // one; its value is left in the store.
                if (key.Contains(TYPE_DELIMETER, StringComparison.Ordinal))
                {
                    EngineLog.Warning("[PlayerPrefsDB] a key that is not a text is skipped: " + key);
                    continue;
                }
                Type keyType = type;
                // Longs share the list of texts, so only the stored value tells them apart: one
                // that untags to a long gets its type back here.
                if (type == typeof(string) && m_prefs.GetString(_prefix + key, "").Contains(TYPE_DELIMETER, StringComparison.Ordinal)
                    && Untag(m_prefs.GetString(_prefix + key, "")) is long)
                {
                    keyType = typeof(long);
                }
                if (!m_keys[type].Contains(key))
                {
                    m_keys[type].Add(key);
                }
                m_typeOfKey[key] = keyType;
            }
        }
    }

    private void WriteKeyLists()
    {
        foreach ((Type type, string listName) in s_lists)
        {
            // Deleting first matters when a list has become empty: without it the old text would
            // stay, and removed keys would return at the next load.
            m_prefs.DeleteKey(_prefix + listName);
            if (m_keys[type].Count > 0)
            {
                m_prefs.SetString(_prefix + listName, string.Join(DELIMETER, m_keys[type]));
            }
        }
    }
}
