using System.Globalization;
using Orrowin.data;

namespace Orrowin.save.storage;

/// <summary>
/// Typed key-value settings over the player-preferences store, with a typed cache in front. The storage
/// subsystem brings more back-end stores and the key listeners' registry later; this keeps the contract.
/// By default it sits on the process's store (<see cref="PlayerPrefs.Store"/>: the engine's preferences
/// file once start-up has called <see cref="PlayerPrefs.UseDeviceStore"/>). When the service starts, the
/// localization package keeps the player's language in it.
/// </summary>
public sealed class PersistencyService : IPersistencyService
{
    public const string k_keyListKey = "__persistency_keys";

    private readonly IPreferencesStore m_prefs;
    private readonly string m_prefix;
    private readonly Dictionary<string, string> m_cache = new(StringComparer.Ordinal);
    private readonly SortedSet<string> m_keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<string, string>>> m_listeners = new(StringComparer.Ordinal);

    /// <summary>The service for the core services' table: the engine's preferences file in the data folder, which also becomes the process's store.</summary>
    public static PersistencyService ForDataFolder(string dataFolder) => new(PlayerPrefs.UseDeviceStore(dataFolder));

    public PersistencyService(IPreferencesStore? prefs = null, string keyPrefix = "")
    {
        prefs ??= PlayerPrefs.Store;
        m_prefs = prefs;
        m_prefix = keyPrefix;
        foreach (string key in prefs.GetString(k_keyListKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            m_keys.Add(key);
        }
    }

    public IPreferencesStore Preferences => m_prefs;

    public void Awake() { }

    public void Start() => LanguageManager.Package.AttachStore(this);

    public void Destroy() => m_prefs.Save();

    public bool GetBool(string key, bool defaultValue) =>
        TryGet(key, out string text) ? text switch
        {
            "1" or "true" or "True" => true,
            "0" or "false" or "False" => false,
            _ => defaultValue,
        } : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, out string text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;

    public string GetString(string key, string defaultValue) => TryGet(key, out string text) ? text : defaultValue;

    public bool HasKey(string key) => m_cache.ContainsKey(key) || m_prefs.HasKey(m_prefix + key);

    public void SetBool(string key, bool value) => SetString(key, value ? "1" : "0", false);

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture), false);

    public void SetString(string key, string value, bool flush)
    {
        m_cache[key] = value;
        m_prefs.SetString(m_prefix + key, value);
        if (m_keys.Add(key) || flush)
        {
            m_prefs.SetString(k_keyListKey, string.Join('\n', m_keys));
        }
        if (flush)
        {
            m_prefs.Save();
        }
        if (m_listeners.TryGetValue(key, out var listeners))
        {
            foreach (Action<string, string> listener in listeners.ToArray())
            {
                listener(key, value);
            }
        }
    }

    /// <summary>Writes every pending change to the device.</summary>
    public bool Flush() => m_prefs.Save();

    public void AddKeyListener(string key, Action<string, string> listener)
    {
        if (!m_listeners.TryGetValue(key, out var list))
        {
            m_listeners[key] = list = new List<Action<string, string>>();
        }
        list.Add(listener);
    }

    public void DeleteAll()
    {
        m_cache.Clear();
        m_keys.Clear();
        m_prefs.DeleteAll();
        m_prefs.Save();
    }

    private bool TryGet(string key, out string text)
    {
        if (m_cache.TryGetValue(key, out string? cached))
        {
            text = cached;
            return true;
        }
        string prefKey = m_prefix + key;
        if (m_prefs.HasKey(prefKey))
        {
            text = m_prefs.GetString(prefKey, "");
            m_cache[key] = text;
            return true;
        }
        text = "";
        return false;
    }
}
