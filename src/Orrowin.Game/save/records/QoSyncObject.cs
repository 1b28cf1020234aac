using System.Globalization;
using System.Runtime.CompilerServices;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.save.records;

/// <summary>A save record with a key-value form: <see cref="Export"/> builds a new object, <see cref="Import"/> reads one.</summary>
public interface ISyncObject
{
    QoSyncObject Export();

    void Import(QoSyncObject data);
}

/// <summary>
/// A record that can give the game state's object of its export as its text, written straight into a kept text
/// of the caller's (cleared first, free again on return), without building the key-value object.
/// </summary>
public interface ITextExport
{
    QoSyncObject ExportAsText(System.Text.StringBuilder text);
}

/// <summary>
/// The key-value form of a save record: an ordered map from text keys to values, written to and read
/// from compact JSON (<see cref="QoJsonText"/>) and merged by patches.
/// <para>
/// Values are 32/64-bit integers, unsigned 64-bit integers, floats, doubles, booleans, texts, null and
/// nested maps (<see cref="Map"/>; a nested object is stored as its map, never as a <see cref="QoSyncObject"/>).
/// After a JSON read numbers are <see cref="long"/> or <see cref="double"/>, so every getter converts.
/// Integer keys are their decimal texts ("0", "17", "-1"); enumeration keys go through their integer value.
/// </para>
/// <para>
/// <see cref="BakedJson"/> caches the JSON text of a large object (made off the main thread by
/// <see cref="BakJson"/>). Any change made through this object clears it, so a cached text is only ever
/// reused for the very entries it was made from; changes made through a shared nested map
/// (<see cref="GetSyncObjectReference"/>) must be followed by <see cref="ClearBackedData"/>.
/// </para>
/// Not thread-safe: one thread at a time, and nothing may change an object while it bakes.
/// </summary>
public class QoSyncObject
{
    /// <summary>The map type of every object and nested object: keeps the order in which keys were first added.</summary>
    public sealed class Map : OrderedDictionary<string, object?>
    {
        public Map() : base(StringComparer.Ordinal) { }

        public Map(int capacity) : base(capacity, StringComparer.Ordinal) { }
    }

    private Map? m_map;
    private string m_bakedJson = "";

    // An object made from its JSON text alone (a large export written on worker jobs) reads the text into
    // its map on first use; until then the text answers for it, with the keys of its non-empty nested objects.
    private string? m_unreadText;
    private string[]? m_unreadObjectKeys;

    internal Map _data
    {
        get => m_map ?? ReadUnreadText();
        set
        {
            m_map = value;
            m_unreadText = null;
            m_unreadObjectKeys = null;
        }
    }
    private Task<string>? m_bakeSource;

    public QoSyncObject() => _data = new Map();

    public QoSyncObject(int capacity) => _data = new Map(Math.Max(0, capacity));

    /// <summary>A deep copy of the other object's entries, with its cached JSON text.</summary>
    public QoSyncObject(QoSyncObject other)
    {
        _data = DeepCopyMap(other._data);
        m_bakedJson = other.m_bakedJson;
    }

    /// <summary>The map itself (shared) or, with <paramref name="deepCopy"/>, a deep copy of it.</summary>
    public QoSyncObject(Map data, bool deepCopy) => _data = deepCopy ? DeepCopyMap(data) : data;

    /// <summary>A deep copy of the map.</summary>
    public QoSyncObject(Map data) : this(data, true) { }

    /// <summary>The object that <paramref name="json"/> describes (empty when it is not a JSON object; the failure is logged).</summary>
    public QoSyncObject(string json)
    {
        _data = new Map();
        ReadFromJson(json);
    }

    /// <summary>
    /// The object whose JSON text is <paramref name="json"/>, read into its map only when an entry is first
    /// needed; its text is its baked JSON. <paramref name="nonEmptyObjectKeys"/> are the keys whose values are
    /// non-empty objects, which <see cref="HoldsNonEmptyObject"/> answers from without reading the text.
    /// </summary>
    public static QoSyncObject FromJsonText(string json, IEnumerable<string> nonEmptyObjectKeys)
    {
        var obj = new QoSyncObject();
        obj.m_map = null;
        obj.m_unreadText = json;
        obj.m_unreadObjectKeys = nonEmptyObjectKeys.ToArray();
        obj.m_bakedJson = json;
        return obj;
    }

    /// <summary>Whether the object is still known by its text alone (see <see cref="FromJsonText"/>).</summary>
    public bool IsUnreadText => m_unreadText != null;

    private Map ReadUnreadText()
    {
        string text = m_unreadText!;
        m_unreadText = null;
        m_unreadObjectKeys = null;
        // The baked text stays as it is: a change that reads the text first has already dropped it.
        if (QoJsonText.TryRead(text, out object? result) && result is Map map)
        {
            m_map = map;
        }
        else
        {
            EngineLog.Error("[QoSyncObject] Failed to read from json: " + text);
            m_map = new Map();
            m_bakedJson = "";
        }
        return m_map;
    }

    /// <summary>Whether the entry under the key is a non-empty nested object.</summary>
    public bool HoldsNonEmptyObject(string key) => m_unreadText != null
        ? Array.IndexOf(m_unreadObjectKeys!, key) >= 0
        : _data.TryGetValue(key, out object? value) && value is Map { Count: > 0 };

    /// <summary>The entries (shared, not copied).</summary>
    public Map Data => _data;

    /// <summary>The cached JSON text of the entries, or empty.</summary>
    public string BakedJson
    {
        get => m_bakedJson;
        set => m_bakedJson = value ?? "";
    }

    /// <summary>Whether a bake is under way.</summary>
    public bool IsBaking => m_bakeSource != null;

    // ---- keys -------------------------------------------------------------------------------------

    /// <summary>The text of an integer key (0 to 99 from a cached table).</summary>
    public static string Key(int key) => IntToString.Get(key);

    public static string Key(long key) => IntToString.Get(unchecked((int)key));

    public static string Key(ulong key) => IntToString.Get(unchecked((int)key));

    /// <summary>The text of an enumeration key: its integer value.</summary>
    public static string Key<TKey>(TKey key) where TKey : struct, Enum => IntToString.Get(EnumToInt(key));

    private static int EnumToInt<TKey>(TKey key) where TKey : struct, Enum => Unsafe.SizeOf<TKey>() switch
    {
        1 => Unsafe.As<TKey, byte>(ref key),
        2 => Unsafe.As<TKey, short>(ref key),
        4 => Unsafe.As<TKey, int>(ref key),
        _ => unchecked((int)Unsafe.As<TKey, long>(ref key)),
    };

    // ---- copies -----------------------------------------------------------------------------------

    /// <summary>Replaces the entries with a deep copy of <paramref name="data"/> (nested maps copied, other values shared).</summary>
    public void DeepCopy(Map data)
    {
        _data = DeepCopyMap(data);
        m_bakedJson = "";
    }

    /// <summary><see cref="DeepCopy"/> of the other object's entries.</summary>
    public void Copy(QoSyncObject other) => DeepCopy(other._data);

    /// <summary>A new map with the same entries in the same order; nested maps are copied, every other value is shared.</summary>
    public static Map DeepCopyMap(Map source)
    {
        var copy = new Map(source.Count);
        foreach (KeyValuePair<string, object?> entry in source)
        {
            copy.Add(entry.Key, entry.Value is Map nested ? DeepCopyMap(nested) : entry.Value);
        }
        return copy;
    }

    // ---- reading entries --------------------------------------------------------------------------

    public object? GetValue(string key) => _data.TryGetValue(key, out object? value) ? value : null;

    public object? GetValue(int key) => GetValue(Key(key));

    /// <summary>
    /// The text form of the value (numbers in invariant decimal, booleans "True"/"False"); null when absent. A
    /// text that is no well-formed UTF-16 (a lone surrogate) is an error: no record could write it as UTF-8.
    /// </summary>
    public string? GetString(string key) => Savable(TextOf(GetValue(key)), key);

    public string? GetString(int key) => GetString(Key(key));

    public string? GetString<TKey>(TKey key) where TKey : struct, Enum => GetString(Key(key));

    /// <summary>
    /// The value as a 32-bit integer: numbers convert (fractions round half to even), booleans give 1 or 0,
    /// texts parse as decimal integers, absent gives 0. Out of range, unparsable or a map: an error.
    /// </summary>
    public int GetInt(string key) => ToInt(GetValue(key), key);

    public int GetInt(int key) => GetInt(Key(key));

    public int GetInt<TKey>(TKey key) where TKey : struct, Enum => GetInt(Key(key));

    /// <summary>The value as a float, converted like <see cref="GetInt(string)"/>; absent gives 0.</summary>
    public float GetFloat(string key) => ToFloat(GetValue(key), key);

    public float GetFloat(int key) => GetFloat(Key(key));

    public float GetFloat<TKey>(TKey key) where TKey : struct, Enum => GetFloat(Key(key));

    /// <summary>The text form parsed as a 64-bit integer; absent or unparsable (a fraction, "True") gives 0.</summary>
    public long GetLong(string key) =>
        long.TryParse(TextOf(GetValue(key)), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    public long GetLong(int key) => GetLong(Key(key));

    public long GetLong<TKey>(TKey key) where TKey : struct, Enum => GetLong(Key(key));

    /// <summary>The text form parsed as an unsigned 64-bit integer; absent or unparsable gives 0.</summary>
    public ulong GetULong(string key) =>
        ulong.TryParse(TextOf(GetValue(key)), NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong v) ? v : 0;

    public ulong GetULong(int key) => GetULong(Key(key));

    public ulong GetULong<TKey>(TKey key) where TKey : struct, Enum => GetULong(Key(key));

    /// <summary>The text form parsed as an unsigned 16-bit integer; absent or unparsable gives 0.</summary>
    public ushort GetUShort(string key) =>
        ushort.TryParse(TextOf(GetValue(key)), NumberStyles.Integer, CultureInfo.InvariantCulture, out ushort v) ? v : (ushort)0;

    /// <summary>A stored boolean; absent or null gives false; any other kind of value is an error.</summary>
    public bool GetBool(string key) => GetValue(key) switch
    {
        null => false,
        bool b => b,
        object other => throw new InvalidCastException("QoSyncObject: key " + key + " holds " + other.GetType().Name + " '" + TextOf(other) + "', not a boolean."),
    };

    public bool GetBool(int key) => GetBool(Key(key));

    public bool GetBool<TKey>(TKey key) where TKey : struct, Enum => GetBool(Key(key));

    /// <summary>
    /// The value converted to <typeparamref name="T"/>: absent gives T's zero; numbers convert between numeric
    /// kinds with range checks, numbers to booleans as non-zero, texts are parsed. A stored null for a number
    /// or boolean is an error.
    /// </summary>
    public T? GetValue<T>(string key)
    {
        if (!_data.TryGetValue(key, out object? value))
        {
            return default;
        }
        return ConvertTo<T>(value, key);
    }

    public T? GetValue<T>(int key) => GetValue<T>(Key(key));

    /// <summary>The text forms of all values, in map order.</summary>
    public List<string?> GetStrings()
    {
        var list = new List<string?>(_data.Count);
        foreach (KeyValuePair<string, object?> entry in _data)
        {
            list.Add(Savable(TextOf(entry.Value), entry.Key));
        }
        return list;
    }

    /// <summary>All keys, in map order.</summary>
    public List<string> GetKeys()
    {
        var keys = new List<string>(_data.Count);
        foreach (string key in _data.Keys)
        {
            keys.Add(Savable(key, key)!);
        }
        return keys;
    }

    public bool ContainsKey(string key) => _data.ContainsKey(key);

    public bool ContainsKey(int key) => _data.ContainsKey(Key(key));

    public bool ContainsKey<TKey>(TKey key) where TKey : struct, Enum => _data.ContainsKey(Key(key));

    public bool HasKey(string key) => _data.ContainsKey(key);

    public bool HasKey(int key) => _data.ContainsKey(Key(key));

    public int GetCount() => _data.Count;

    public bool IsEmpty() => m_unreadText != null ? m_unreadText.Length <= 2 : _data.Count == 0;

    // ---- nested objects ---------------------------------------------------------------------------

    /// <summary>
    /// The nested object under the key: a deep copy with <paramref name="deepCopy"/>, else an object sharing
    /// the stored map. A value that is no map is logged and gives a new empty object; absent gives one too.
    /// Nothing is stored.
    /// </summary>
    public QoSyncObject GetSyncObject(string key, bool deepCopy = false)
    {
        object? value = GetValue(key);
        if (value is Map map)
        {
            return new QoSyncObject(map, deepCopy);
        }
        if (value != null)
        {
            LogInvalidNested(key, value);
        }
        return new QoSyncObject();
    }

    public QoSyncObject GetSyncObject(int key, bool deepCopy = false) => GetSyncObject(Key(key), deepCopy);

    public QoSyncObject GetSyncObject<TKey>(TKey key, bool deepCopy = false) where TKey : struct, Enum => GetSyncObject(Key(key), deepCopy);

    /// <summary>The nested object under the key as a key-set object <typeparamref name="T"/>, always a deep copy.</summary>
    public T GetSyncObjectAs<T>(string key) where T : QoSyncObject, new()
    {
        var result = new T();
        object? value = GetValue(key);
        if (value is Map map)
        {
            result._data = DeepCopyMap(map);
        }
        else if (value != null)
        {
            LogInvalidNested(key, value);
        }
        return result;
    }

    public T GetSyncObjectAs<T>(int key) where T : QoSyncObject, new() => GetSyncObjectAs<T>(Key(key));

    /// <summary>
    /// When the key is present: the object as <see cref="GetSyncObject(string, bool)"/> gives it, and true (also
    /// when the value is no map). Otherwise a new empty object and false.
    /// </summary>
    public bool TryGetSyncObject(string key, out QoSyncObject result, bool copy = false)
    {
        if (!_data.ContainsKey(key))
        {
            result = new QoSyncObject();
            return false;
        }
        result = GetSyncObject(key, copy);
        return true;
    }

    public bool TryGetSyncObject(int key, out QoSyncObject result, bool copy = false) => TryGetSyncObject(Key(key), out result, copy);

    public bool TryGetSyncObject<TKey>(TKey key, out QoSyncObject result, bool copy = false) where TKey : struct, Enum =>
        TryGetSyncObject(Key(key), out result, copy);

    /// <summary>An object sharing the stored map; a value that is no map is logged; absent gives a new empty object.</summary>
    public QoSyncObject GetSyncObjectReference(string key) => GetSyncObject(key, false);

    /// <summary>For every value in map order: a map becomes a new <typeparamref name="T"/> holding a deep copy; other values are logged and skipped.</summary>
    public List<T> GetUnorderedList<T>() where T : QoSyncObject, new()
    {
        var list = new List<T>(_data.Count);
        foreach (KeyValuePair<string, object?> entry in _data)
        {
            if (entry.Value is Map map)
            {
                list.Add(new T { _data = DeepCopyMap(map) });
            }
            else
            {
                EngineLog.Error("QoSyncObject tried to get an invalid nested object!");
            }
        }
        return list;
    }

    // ---- writing entries --------------------------------------------------------------------------

    /// <summary>
    /// Stores the value as it is (a <see cref="QoSyncObject"/> as a new map with its entries, nested maps
    /// shared; null as null). A new key goes to the end of the order.
    /// </summary>
    public void SetValue(string key, object? value)
    {
        m_bakedJson = "";
        _data[key] = value is QoSyncObject obj ? ShallowMap(obj._data) : value;
    }

    public void SetValue(int key, object? value) => SetValue(Key(key), value);

    public void SetValue(long key, object? value) => SetValue(Key(key), value);

    public void SetValue(ulong key, object? value) => SetValue(Key(key), value);

    public void SetValue<TKey>(TKey key, object? value) where TKey : struct, Enum => SetValue(Key(key), value);

    /// <summary>
    /// Stores the object's map itself with <paramref name="useRef"/>, otherwise a new map with the same entries
    /// (nested maps shared); an absent object stores a new empty map.
    /// </summary>
    public void SetValue(string key, QoSyncObject? value, bool useRef)
    {
        m_bakedJson = "";
        _data[key] = value == null ? new Map() : useRef ? value._data : ShallowMap(value._data);
    }

    /// <summary>
    /// Stores the value at the end of a path of integer keys, creating absent levels. Every walked level is
    /// stored back under its key as a copy of its map.
    /// </summary>
    public void InsertValue(object? value, params int[] path)
    {
        if (path.Length == 0)
        {
            return;
        }
        if (path.Length == 1)
        {
            SetValue(Key(path[0]), value);
            return;
        }
        m_bakedJson = "";
        var levels = new QoSyncObject[path.Length - 1];
        QoSyncObject current = this;
        for (int i = 0; i < path.Length - 1; i++)
        {
            current = current.GetSyncObjectReference(Key(path[i]));
            levels[i] = current;
        }
        levels[^1].SetValue(Key(path[^1]), value);
        for (int i = levels.Length - 1; i >= 0; i--)
        {
            QoSyncObject parent = i == 0 ? this : levels[i - 1];
            parent._data[Key(path[i])] = ShallowMap(levels[i]._data);
        }
    }

    /// <summary>Removes all entries.</summary>
    public void Clear()
    {
        m_bakedJson = "";
        _data.Clear();
    }

    /// <summary>Drops the cached JSON text.</summary>
    public void ClearBackedData()
    {
        // The text of an unread object is all it holds.
        if (m_unreadText == null)
        {
            m_bakedJson = "";
        }
    }

    // ---- JSON -------------------------------------------------------------------------------------

    /// <summary>Replaces the entries with the object that <paramref name="json"/> describes; anything but a JSON object is logged and leaves the object empty.</summary>
    public void ReadFromJson(string json)
    {
        m_bakedJson = "";
        if (QoJsonText.TryRead(json, out object? result) && result is Map map)
        {
            _data = map;
            return;
        }
        EngineLog.Error("[QoSyncObject] Failed to read from json: " + json);
        _data = new Map();
    }

    /// <summary>The compact JSON text: the cached text when there is one, else the entries written now.</summary>
    public string WriteToJson() => m_bakedJson.Length > 0 ? m_bakedJson : QoJsonText.Write(_data);

    public override string ToString() => WriteToJson();

    /// <summary>Writes the JSON text on a worker thread and caches it; the object must not change meanwhile.</summary>
    public async Task<bool> BakJson()
    {
        Task<string> bake = Task.Run(GameContext.Bind(GenericJson));
        m_bakeSource = bake;
        string text = await bake.ConfigureAwait(false);
        m_bakedJson = text;
        m_bakeSource = null;
        return true;
    }

    /// <summary>The worker-thread step of <see cref="BakJson"/>: the JSON text of the entries.</summary>
    public string GenericJson() => QoJsonText.Write(_data);

    // ---- patches ----------------------------------------------------------------------------------

    /// <summary>
    /// Merges a patch into this object: nested maps merge recursively, every other value replaces the stored
    /// one, keys the patch lacks are kept. An empty patch changes nothing. The cached JSON text is dropped.
    /// </summary>
    public void ApplyPatch(QoSyncObject patch)
    {
        if (patch._data.Count == 0)
        {
            return;
        }
        m_bakedJson = "";
        foreach (KeyValuePair<string, object?> entry in patch._data)
        {
            if (entry.Value is Map patchMap)
            {
                if (_data.ContainsKey(entry.Key))
                {
                    var patchCopy = new QoSyncObject(patchMap, true);
                    TryGetSyncObject(entry.Key, out QoSyncObject target, true);
                    target.ApplyPatch(patchCopy);
                    _data[entry.Key] = ShallowMap(target._data);
                }
                else
                {
                    _data[entry.Key] = DeepCopyMap(patchMap);
                }
            }
            else
            {
                _data[entry.Key] = entry.Value;
            }
        }
    }

    // ---- conversions ------------------------------------------------------------------------------

    private static Map ShallowMap(Map source)
    {
        var copy = new Map(source.Count);
        foreach (KeyValuePair<string, object?> entry in source)
        {
            copy.Add(entry.Key, entry.Value);
        }
        return copy;
    }

    private static void LogInvalidNested(string key, object value) =>
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "QoSyncObject tried to get an invalid nested object! key={0} type={1} value={2}",
            key, value.GetType().Name, TextOf(value)));

    /// <summary>The text form of a stored value: invariant decimal numbers, "True"/"False", the text itself; null stays null.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        Map m => QoJsonText.Write(m),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>The text itself, or an error naming the key when it holds a lone surrogate (UTF-8 has no bytes for it).</summary>
    public static string? Savable(string? text, string key)
    {
        if (text != null && !IsWellFormed(text))
        {
            throw new InvalidCastException("QoSyncObject: key " + key + " holds a text with a lone surrogate, which cannot be saved.");
        }
        return text;
    }

    /// <summary>Whether every surrogate of the text is half of a pair.</summary>
    public static bool IsWellFormed(string text)
    {
        int i = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0)
        {
            return true;
        }
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    private static int ToInt(object? value, string key)
    {
        try
        {
            return value switch
            {
                null => 0,
                int i => i,
                long l => checked((int)l),
                ulong u => checked((int)u),
                uint u => checked((int)u),
                short s => s,
                ushort s => s,
                byte b => b,
                sbyte b => b,
                double d => checked((int)RoundChecked(d)),
                float f => checked((int)RoundChecked(f)),
                bool b => b ? 1 : 0,
                string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
                _ => throw new InvalidCastException(),
            };
        }
        catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
        {
            throw new InvalidCastException("QoSyncObject: key " + key + " holds '" + TextOf(value) + "', which is no 32-bit integer.", ex);
        }
    }

    private static double RoundChecked(double d)
    {
        if (double.IsNaN(d))
        {
            throw new OverflowException();
        }
        return Math.Round(d, MidpointRounding.ToEven);
    }

    private static float ToFloat(object? value, string key)
    {
        try
        {
            return value switch
            {
                null => 0f,
                float f => f,
                double d => (float)d,
                int i => i,
                long l => l,
                ulong u => u,
                uint u => u,
                short s => s,
                ushort s => s,
                byte b => b,
                sbyte b => b,
                bool b => b ? 1f : 0f,
                string s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
                _ => throw new InvalidCastException(),
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException)
        {
            throw new InvalidCastException("QoSyncObject: key " + key + " holds '" + TextOf(value) + "', which is no number.", ex);
        }
    }

    private static T? ConvertTo<T>(object? value, string key)
    {
        if (value is T same)
        {
            return same is string text ? (T)(object)Savable(text, key)! : same;
        }
        Type target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value == null)
        {
            if (target.IsValueType && Nullable.GetUnderlyingType(typeof(T)) == null)
            {
                throw new InvalidCastException("QoSyncObject: key " + key + " holds null, which is no " + target.Name + ".");
            }
            return default;
        }
        try
        {
            if (target.IsEnum)
            {
                return (T)Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
            if (target == typeof(string))
            {
                return (T)(object)Savable(TextOf(value), key)!;
            }
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
        {
            throw new InvalidCastException("QoSyncObject: key " + key + " holds '" + TextOf(value) + "', which is no " + target.Name + ".", ex);
        }
    }
}

/// <summary>
/// A position as a key-value object: the float entries "x", "y" and "z" (the one key set whose keys are
/// not numbers).
/// </summary>
public sealed class SyncData_Vector3 : QoSyncObject
{
    public enum Keys
    {
        x = 0,
        y = 1,
        z = 2,
    }

    public static SyncData_Vector3 Migrate(float x, float y, float z)
    {
        var v = new SyncData_Vector3();
        v.SetValue("x", x);
        v.SetValue("y", y);
        v.SetValue("z", z);
        return v;
    }

    public static SyncData_Vector3 Migrate(System.Numerics.Vector3 v) => Migrate(v.X, v.Y, v.Z);

    /// <summary>The position held by a key-value object (absent entries give 0).</summary>
    public static System.Numerics.Vector3 ToVector3(QoSyncObject data) => new(data.GetFloat("x"), data.GetFloat("y"), data.GetFloat("z"));

    public System.Numerics.Vector3 ToVector3() => ToVector3(this);
}
