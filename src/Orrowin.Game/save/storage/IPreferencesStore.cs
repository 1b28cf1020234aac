using Orrowin.Engine.Prefs;
using Orrowin.foundation.presentation;

namespace Orrowin.save.storage;

/// <summary>
/// The player-preferences key-value store as the persistency service uses it: the engine's preferences
/// store on a device (<see cref="EnginePreferences"/>), a store in memory in tests (<see cref="MemoryPreferences"/>).
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string? value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the store to the device; false when that failed (the failure is reported).</summary>
    bool Save();

    /// <summary>
    /// Writes the store to the device off the caller's thread where the store can (the disk's flush stays out of
    /// the frame); a change saved so is lost only by a kill in the few milliseconds before the write.
    /// </summary>
    void SaveSoon() => Save();
}

/// <summary>
/// The engine's preferences store (one JSON file written whole through a temporary file) behind the game's
/// interface. Its load and save problems go to the error channel.
/// </summary>
public sealed class EnginePreferences : IPreferencesStore
{
    public EnginePreferences(PreferencesStore store) => Store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The store in "prefs.json" of the given data folder; problems are reported through <see cref="GuiManager.ErrorMessage(string)"/>.</summary>
    public static EnginePreferences InFolder(string dataFolder) =>
        new(PreferencesStore.InFolder(dataFolder, static message => GuiManager.ErrorMessage(message)));

    public PreferencesStore Store { get; }

    public string FilePath => Store.FilePath;

    public bool HasKey(string key) => Store.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetString(string key, string? value) => Store.SetString(key, value);
    public void DeleteKey(string key) => Store.DeleteKey(key);
    public void DeleteAll() => Store.DeleteAll();
    public bool Save() => Store.Save();
    public void SaveSoon() => Store.SaveInBackground();
}
