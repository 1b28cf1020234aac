using System.Collections.Immutable;
using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.logging;

namespace Orrowin.save.storage;

/// <summary>
/// The game's key-value settings: typed values (int, long, float, text, bool) in a cache with one map per
/// type, written through to every data-store adapter at once, with per-key listeners. The game runs it on
/// one <see cref="PlayerPrefsAdapter"/> over the player preferences (the engine's preferences file in the
/// data folder). Waking and destroying the service synchronise cache and adapters.
/// <para>
/// What an earlier form of this service wrote (every value as text, listed under
/// <see cref="k_legacyKeyListKey"/>) is moved over once when the service is created: into the text map, and
/// into its typed map the first time it is read with a typed getter.
/// </para>
/// Main thread only.
/// </summary>
public sealed class PersistencyService : IPersistencyService
{
    /// <summary>The key list of the earlier form (keys joined by line breaks).</summary>
    public const string k_legacyKeyListKey = "__persistency_keys";

    /// <summary>The moved-over texts not yet read with a typed getter (kept across runs until they are).</summary>
    public const string k_movedKeysKey = "__persistency_moved_texts";

    private static readonly ImmutableArray<Type> s_cacheOrder = [typeof(int), typeof(long), typeof(float), typeof(string), typeof(bool)];

    private readonly List<IDataStoreAdapter> m_adapters;
    private readonly Dictionary<Type, Dictionary<string, object>> localCache = new();
    private readonly HashSet<string> m_legacyTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<string, object?>>> m_listeners = new(StringComparer.Ordinal);
    private bool m_syncing;

    /// <summary>The service over the engine's preferences file in the data folder, which also becomes the process's store.</summary>
    public static PersistencyService ForDataFolder(string dataFolder) => new(PlayerPrefs.UseDeviceStore(dataFolder));

    /// <summary>The service on one preferences adapter (values typed, no prefix) over <paramref name="prefs"/>.</summary>
    public PersistencyService(IPreferencesStore? prefs = null, string keyPrefix = "")
        : this(new PlayerPrefsAdapter(prefs ?? PlayerPrefs.Store, false, keyPrefix))
    {
        Preferences = prefs ?? PlayerPrefs.Store;
        foreach (string key in Preferences.GetString(k_movedKeysKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            m_legacyTexts.Add(key);
        }
        MoveLegacyValues(Preferences, keyPrefix);
        SyncDatabases();
    }

    public PersistencyService(params IDataStoreAdapter[] adapters)
    {
        m_adapters = new List<IDataStoreAdapter>(adapters);
        ResetCache();
        Preferences = (adapters.FirstOrDefault() as PlayerPrefsAdapter)?.Preferences ?? PlayerPrefs.Store;
    }

    /// <summary>The preferences store of the first adapter.</summary>
    public IPreferencesStore Preferences { get; }

    public IReadOnlyList<IDataStoreAdapter> Adapters => m_adapters;

    public void Awake() => SyncDatabases();

    public void Start()
    {
        EngineLog.Log("Databases set up and ready!");
        // A first start speaks the device's language when the game has it.
        Orrowin.Engine.Platform.DeviceInfo? device = Orrowin.Engine.GameHost.CurrentOrNull?.GetModule<Orrowin.Engine.Platform.Application>()?.Device;
        LanguageManager.Package.AttachStore(this, device?.SystemLanguageCode);
        LanguageManager.ApplyTextLanguage();
    }

    public void Destroy() => SyncDatabases();

    // ---- reading ------------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue) =>
        TryTyped(key, typeof(int), out object? v) && int.TryParse(Text(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        TryTyped(key, typeof(long), out object? v) && long.TryParse(Text(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryTyped(key, typeof(float), out object? v) && float.TryParse(Text(v), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    /// <summary>The cached bool ("True"/"False" as text); the default when missing or unreadable.</summary>
    public bool GetBool(string key, bool defaultValue) =>
        TryTyped(key, typeof(bool), out object? v) && bool.TryParse(Text(v), out bool b) ? b : defaultValue;

    public string GetString(string key, string defaultValue)
    {
        if (!InCache(key))
        {
            PullFromAdapters(key);
        }
        return localCache[typeof(string)].TryGetValue(key, out object? v) ? (string)v : defaultValue;
    }

    /// <summary>The value from the first type map (in cache order) that holds the key, else the default.</summary>
    public object? Get(string key, object? defaultValue)
    {
        foreach (Dictionary<string, object> map in localCache.Values)
        {
            if (map.TryGetValue(key, out object? value))
            {
                return value;
            }
        }
        return defaultValue;
    }

    public bool HasKey(string key)
    {
        if (InCache(key))
        {
            return true;
        }
        PullFromAdapters(key);
        return InCache(key);
    }

    // Asked by objects falling asleep and waking every frame some do: a plain walk, no closure or boxed enumerator.
    private bool InCache(string key)
    {
        foreach (Dictionary<string, object> map in localCache.Values)
        {
            if (map.ContainsKey(key))
            {
                return true;
            }
        }
        return false;
    }

    public IReadOnlyList<string> GetKeys() => localCache.Values.SelectMany(m => m.Keys).ToList();

    // ---- writing ------------------------------------------------------------------------------------

    public void SetInt(string key, int value, bool flush = false) => Store(key, value, typeof(int), a => a.SetInt(key, value, flush));

    public void SetLong(string key, long value, bool flush = false) => Store(key, value, typeof(long), a => a.SetLong(key, value, flush));

    public void SetFloat(string key, float value, bool flush = false) => Store(key, value, typeof(float), a => a.SetFloat(key, value, flush));

    public void SetBool(string key, bool value, bool flush = false) => Store(key, value, typeof(bool), a => a.SetBool(key, value, flush));

    public void SetString(string key, string value, bool flush) => Store(key, value ?? "", typeof(string), a => a.SetString(key, value ?? "", flush));

    /// <summary>The value's own type decides the map; only the five value types are kept.</summary>
    public void Set(string key, object value)
    {
        Type type = value.GetType();
        if (!s_cacheOrder.Contains(type))
        {
            GuiManager_Refuse(key, type);
            return;
        }
        Store(key, value, type, a => a.Set(key, value));
    }

    public void Remove(string key)
    {
        foreach (Dictionary<string, object> map in localCache.Values)
        {
            map.Remove(key);
        }
        m_legacyTexts.Remove(key);
        foreach (IDataStoreAdapter adapter in m_adapters)
        {
            adapter.Remove(key);
        }
    }

    public void PersistData()
    {
        if (m_legacyTexts.Count > 0)
        {
            Preferences.SetString(k_movedKeysKey, string.Join('\n', m_legacyTexts));
        }
        else if (Preferences.HasKey(k_movedKeysKey))
        {
            Preferences.DeleteKey(k_movedKeysKey);
        }
        foreach (IDataStoreAdapter adapter in m_adapters)
        {
            adapter.PersistData();
        }
    }

    /// <summary>Writes every pending change to the device before it returns (the quit's save); whether the store wrote.</summary>
    public bool Flush()
    {
        PersistData();
        return Preferences.Save();
    }

    public void DeleteAll()
    {
        ResetCache();
        m_legacyTexts.Clear();
        foreach (IDataStoreAdapter adapter in m_adapters)
        {
            adapter.DeleteAll();
            adapter.PersistData();
        }
    }

    public void AddDatabase(IDataStoreAdapter adapter)
    {
        if (!m_adapters.Contains(adapter))
        {
            m_adapters.Add(adapter);
            SyncDatabases();
        }
    }

    public void RemoveDatabase(IDataStoreAdapter adapter)
    {
        if (m_adapters.Remove(adapter))
        {
            SyncDatabases();
        }
    }

    public void AddKeyListener(string key, Action<string, object?> listener)
    {
        if (!m_listeners.TryGetValue(key, out var list))
        {
            m_listeners[key] = list = new List<Action<string, object?>>();
        }
        list.Add(listener);
    }

    /// <summary>Cache to every adapter (then persisted), then every adapter's values back into the cache.</summary>
    public void SyncDatabases()
    {
        EngineLog.Log("Syncing databases!");
        m_syncing = true;
        try
        {
            SyncAll();
        }
        finally
        {
            m_syncing = false;
        }
    }

    private void SyncAll()
    {
        foreach (IDataStoreAdapter adapter in m_adapters)
        {
            foreach ((Type type, Dictionary<string, object> map) in localCache)
            {
                foreach ((string key, object value) in map)
                {
                    WriteTyped(adapter, key, value, type);
                }
            }
            adapter.PersistData();
        }
        foreach (IDataStoreAdapter adapter in m_adapters.ToArray())
        {
            foreach (string key in adapter.GetKeys())
            {
                if (adapter.Get(key, null) is { } value && s_cacheOrder.Contains(value.GetType()))
                {
                    Set(key, value);
                }
            }
        }
    }

    // ---- internals ----------------------------------------------------------------------------------

    private void Store(string key, object value, Type type, Action<IDataStoreAdapter> write)
    {
        foreach ((Type other, Dictionary<string, object> map) in localCache)
        {
            if (other != type)
            {
                map.Remove(key);
            }
        }
        if (!m_syncing)
        {
            m_legacyTexts.Remove(key);
        }
        localCache[type][key] = value;
        foreach (IDataStoreAdapter adapter in m_adapters)
        {
            write(adapter);
        }
        if (m_listeners.TryGetValue(key, out var listeners))
        {
            foreach (Action<string, object?> listener in listeners.ToArray())
            {
                listener(key, value);
            }
        }
    }

    private static void WriteTyped(IDataStoreAdapter adapter, string key, object value, Type type)
    {
        switch (value)
        {
            case int i:
                adapter.SetInt(key, i, false);
                break;
            case long l:
                adapter.SetLong(key, l, false);
                break;
            case float f:
                adapter.SetFloat(key, f, false);
                break;
            case bool b:
                adapter.SetBool(key, b, false);
                break;
            case string s:
                adapter.SetString(key, s, false);
                break;
            default:
                EngineLog.Error("[PlayerPrefsDB] a cached value of type " + type.Name + " is not kept: " + key);
                break;
        }
    }

    /// <summary>
    /// The cached value of the type's map. A text moved over from the earlier form moves into the asked
    /// type's map on its first typed read when it reads as that type (the earlier form kept bools as "1"/"0").
    /// </summary>
    private bool TryTyped(string key, Type type, out object? value)
    {
        if (localCache[type].TryGetValue(key, out value))
        {
            return true;
        }
        if (!InCache(key))
        {
            PullFromAdapters(key);
            if (localCache[type].TryGetValue(key, out value))
            {
                return true;
            }
        }
        if (!m_legacyTexts.Contains(key) || !localCache[typeof(string)].TryGetValue(key, out object? text))
        {
            return false;
        }
        object? typed = ConvertLegacy((string)text, type);
        if (typed == null)
        {
            return false;
        }
        switch (typed)
        {
            case int i: SetInt(key, i); break;
            case long l: SetLong(key, l); break;
            case float f: SetFloat(key, f); break;
            case bool b: SetBool(key, b); break;
        }
        value = typed;
        return true;
    }

    private static object? ConvertLegacy(string text, Type type)
    {
        if (type == typeof(bool))
        {
            return text switch
            {
                "1" or "true" or "True" => true,
                "0" or "false" or "False" => false,
                _ => null,
            };
        }
        if (type == typeof(int))
        {
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : null;
        }
        if (type == typeof(long))
        {
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l : null;
        }
        if (type == typeof(float))
        {
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : null;
        }
        return null;
    }

    /// <summary>Moves the earlier form's values over once: into the text map (and the adapters); its key list goes.</summary>
    private void MoveLegacyValues(IPreferencesStore prefs, string prefix)
    {
        if (!prefs.HasKey(k_legacyKeyListKey))
        {
            return;
        }
        foreach (string key in prefs.GetString(k_legacyKeyListKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (prefs.HasKey(prefix + key))
            {
                string text = prefs.GetString(prefix + key, "");
                SetString(key, text, false);
                m_legacyTexts.Add(key);
            }
        }
        prefs.DeleteKey(k_legacyKeyListKey);
        PersistData();
        EngineLog.Log("[PlayerPrefsDB] moved " + m_legacyTexts.Count + " settings of the earlier form over");
    }

    /// <summary>
    /// A key in no map that an adapter's store holds all the same (written to the store directly, not through a
    /// key list): a text is taken as a moved-over text, anything else by the adapter's own reading.
    /// </summary>
    private void PullFromAdapters(string key)
    {
        foreach (IDataStoreAdapter adapter in m_adapters)
        {
            if (!adapter.HasKey(key))
            {
                continue;
            }
            object? value = adapter.Get(key, null);
            if (value is string text && text.Length == 0)
            {
                value = null;
            }
            if (value == null || !s_cacheOrder.Contains(value.GetType()))
            {
                continue;
            }
            localCache[value.GetType()][key] = value;
            if (value is string)
            {
                m_legacyTexts.Add(key);
            }
            return;
        }
    }

    private void ResetCache()
    {
        localCache.Clear();
        foreach (Type type in s_cacheOrder)
        {
            localCache[type] = new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    private static string? Text(object? value) => value switch
    {
        null => null,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    private static void GuiManager_Refuse(string key, Type type) =>
        Orrowin.foundation.presentation.GuiManager.ErrorMessage("[PlayerPrefsDB] only int, long, float, text and bool values are kept; " + key + " holds " + type.Name);
}
