using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.foundation.presentation;

namespace Orrowin.save.storage;

/// <summary>
/// The player-preferences key-value store as the persistency service uses it. The engine's preferences
/// store answers the same operations; <see cref="JsonFilePreferences"/> stands in until it is wired here.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string? value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the store to the device; false when that failed (the failure is reported).</summary>
    bool Save();
}

/// <summary>Player preferences in one JSON file, written whole through a temporary file so a crash never leaves half a file.</summary>
public sealed class JsonFilePreferences : IPreferencesStore
{
    private readonly Dictionary<string, JsonNode?> m_values = new(StringComparer.Ordinal);

    public JsonFilePreferences(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        m_values.TryGetValue(key, out JsonNode? v) && v is JsonValue jv && jv.TryGetValue(out int i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_values.TryGetValue(key, out JsonNode? v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    public void SetInt(string key, int value) => m_values[key] = JsonValue.Create(value);

    public void SetString(string key, string? value) => m_values[key] = JsonValue.Create(value ?? "");

    public void DeleteKey(string key) => m_values.Remove(key);

    public void DeleteAll() => m_values.Clear();

    public bool Save()
    {
        try
        {
            var root = new JsonObject();
            foreach (var pair in m_values)
            {
                root[pair.Key] = pair.Value?.DeepClone();
            }
            string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }
            string temp = FilePath + ".tmp";
            File.WriteAllText(temp, root.ToJsonString());
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GuiManager.ErrorMessage("Player preferences could not be saved to " + FilePath + ": " + ex.Message);
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is JsonObject root)
            {
                foreach (var pair in root)
                {
                    m_values[pair.Key] = pair.Value?.DeepClone();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection rather than overwriting it on the next save.
            string aside = FilePath + ".unreadable";
            try
            {
                File.Copy(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
            GuiManager.ErrorMessage("Player preferences in " + FilePath + " could not be read (" + ex.Message + "); a copy is kept as " + aside);
        }
    }
}
