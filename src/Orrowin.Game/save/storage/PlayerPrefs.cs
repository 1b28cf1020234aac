using Orrowin.foundation.framework;

namespace Orrowin.save.storage;

/// <summary>
/// The game's player-preferences store (each game its own, in its data folder). Start-up sets the device
/// store (<see cref="UseDeviceStore"/>); until then, and in tests, a store in memory answers.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The store of one game.</summary>
    private sealed class State
    {
        public IPreferencesStore Store = new MemoryPreferences();
    }

    /// <summary>Makes the engine's store in the data folder the game's store and returns it.</summary>
    public static EnginePreferences UseDeviceStore(string dataFolder)
    {
        var store = EnginePreferences.InFolder(dataFolder);
        GameContext.Current.Get<State>().Store = store;
        return store;
    }

    public static IPreferencesStore Store
    {
        get => GameContext.Current.Get<State>().Store;
        set => GameContext.Current.Get<State>().Store = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>Player preferences that live only as long as the process.</summary>
public sealed class MemoryPreferences : IPreferencesStore
{
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => m_values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => m_values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
    public void SetFloat(string key, float value) => m_values[key] = value;
    public void SetInt(string key, int value) => m_values[key] = value;
    public void SetString(string key, string? value) => m_values[key] = value ?? "";
    public void DeleteKey(string key) => m_values.Remove(key);
    public void DeleteAll() => m_values.Clear();

    public bool Save()
    {
        SaveCount++;
        return true;
    }
}
