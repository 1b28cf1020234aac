using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Orrowin.debug;
using Orrowin.foundation.presentation;

namespace Orrowin.foundation.collections;

/// <summary>
/// The game's keyed table: a hash map with a debugging name and owner label. A missing key reads as the
/// default value; with <see cref="DEBUG.CheckForMissingOrDupedKeys"/> on, missing reads and duplicate adds
/// are reported with the table's name.
/// </summary>
public class UberDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> m_dictionary;
    private readonly string? m_nameForDebugging;
    private readonly string? _mLocationOfDictionaryForDebugging;

    public UberDictionary(string? nameOfDictionaryForDebugging, string? locationOfDictionaryForDebugging, int capacity = 0)
    {
        m_nameForDebugging = nameOfDictionaryForDebugging;
        _mLocationOfDictionaryForDebugging = locationOfDictionaryForDebugging;
        m_dictionary = new Dictionary<TKey, TValue>(capacity);
    }

    private long m_changes;

    public string? NameForDebugging => m_nameForDebugging;

    /// <summary>
    /// Counts the changes to the map (an entry added, set or removed, the map cleared): a copy of its contents kept
    /// elsewhere is still right while this is the count it was made at.
    /// </summary>
    public long Changes => m_changes;
    public string? LocationForDebugging => _mLocationOfDictionaryForDebugging;

    public TValue this[TKey key]
    {
        get
        {
            if (DEBUG.CheckForMissingOrDupedKeys && !m_dictionary.ContainsKey(key))
            {
                GuiManager.ErrorMessage("*** Key Not Found: " + KeyText(key) + "\n--> In dictionary: " + _mLocationOfDictionaryForDebugging + "::" + m_nameForDebugging + "[" + KeyText(key) + "]");
            }
            m_dictionary.TryGetValue(key, out TValue? value);
            return value!;
        }
        set
        {
            m_dictionary[key] = value;
            m_changes++;
        }
    }

    public Dictionary<TKey, TValue>.KeyCollection Keys => m_dictionary.Keys;
    public Dictionary<TKey, TValue>.ValueCollection Values => m_dictionary.Values;
    ICollection<TKey> IDictionary<TKey, TValue>.Keys => m_dictionary.Keys;
    ICollection<TValue> IDictionary<TKey, TValue>.Values => m_dictionary.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => m_dictionary.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => m_dictionary.Values;

    public bool ContainsKey(TKey key) => m_dictionary.ContainsKey(key);

    public void Add(TKey key, TValue value)
    {
        if (DEBUG.CheckForMissingOrDupedKeys && m_dictionary.ContainsKey(key))
        {
            GuiManager.ErrorMessage("*** Trying to add Duplicate Key: " + KeyText(key) + "\n--> In dictionary: " + m_nameForDebugging + "[" + _mLocationOfDictionaryForDebugging + "]");
            return;
        }
        m_dictionary.Add(key, value);
        m_changes++;
    }

    public bool Remove(TKey key)
    {
        if (!m_dictionary.Remove(key))
        {
            return false;
        }
        m_changes++;
        return true;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_dictionary.TryGetValue(key, out value);

    public int Count => m_dictionary.Count;

    public bool IsReadOnly => false;

    public void Add(KeyValuePair<TKey, TValue> item)
    {
        m_dictionary.Add(item.Key, item.Value);
        m_changes++;
    }

    public void Clear()
    {
        m_dictionary.Clear();
        m_changes++;
    }

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dictionary).Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dictionary).CopyTo(array, arrayIndex);

    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!((ICollection<KeyValuePair<TKey, TValue>>)m_dictionary).Remove(item))
        {
            return false;
        }
        m_changes++;
        return true;
    }

    /// <summary>The map's own enumerator (a struct: enumerating by foreach does not allocate).</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => m_dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => m_dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_dictionary.GetEnumerator();

    /// <summary>Does nothing and returns 0 (callers rely on nothing from it).</summary>
    public int EnsureCapacity(int capacity) => 0;

    /// <summary>Each key's text form (member names for enumerations), in enumeration order.</summary>
    public string[] GetKeysAsStrings()
    {
        var keys = new string[m_dictionary.Count];
        int i = 0;
        foreach (TKey key in m_dictionary.Keys)
        {
            keys[i++] = KeyText(key);
        }
        return keys;
    }

    private static string KeyText(TKey key) => Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
