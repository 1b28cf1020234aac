using System.Text.Json;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.save.storage;

namespace Orrowin.debug;

/// <summary>The panel's own options: the data-file override switch and the pinned-list memory.</summary>
public sealed partial class DebugOptions
{
    /// <summary>The preference of the pinned options: a JSON array of their member names.</summary>
    public const string k_pinnedListKey = "DebugpadPinnedList";

    /// <summary>The preference of the data-file override switch, "True" or "False".</summary>
    public const string prefsKey_isReadConfFilesFromCheatingTool = "IsReadConfFilesFromCheatingTool";

    public const string k_noConfFiles = "没有配置文件可清除";
    public const string k_confFilesCleared = "PersistentDataPath下的配置文件已清除";
    public const string k_confFilesClearFailed = "删除PersistentDataPath下的配置文件失败，错误信息: ";

    /// <summary>
    /// Whether the data files are read from the override folder ("gameConf" in the data folder) where a file of the
    /// name is there: the preference "IsReadConfFilesFromCheatingTool" is exactly "True".
    /// </summary>
    [DebugOption("配置文件", "使用从电脑推送过来的配置文件？")]
    public bool IsReadConfFilesFromPersistentDataPath
    {
        get => ReadsOverrideFiles;
        set
        {
            PlayerPrefs.Store.SetString(prefsKey_isReadConfFilesFromCheatingTool, value ? "True" : "False");
            PlayerPrefs.Store.Save();
        }
    }

    /// <summary>The stored override switch (read only behind the debug gate by the data-file source).</summary>
    public static bool ReadsOverrideFiles =>
        PlayerPrefs.Store.GetString(prefsKey_isReadConfFilesFromCheatingTool, "False") == "True";

    /// <summary>Deletes the override folder with everything in it; the log says what happened.</summary>
    [DebugOption("配置文件", "清除从电脑推送过来的配置文件")]
    public void ClearConfFilesInPersistentDataPath()
    {
        string folder = ExcelDatabase.confFileRoot;
        if (!Directory.Exists(folder))
        {
            EngineLog.Log(k_noConfFiles);
            return;
        }
        try
        {
            Directory.Delete(folder, true);
            EngineLog.Log(k_confFilesCleared);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(k_confFilesClearFailed + ex.Message);
        }
    }

    [DebugOption("帮助", "保存当前配置")]
    public void SavePinnedInfo() => SavePainInfo();

    [DebugOption("测试Pain", "加载PainObject")]
    public void LoadPainObject() => LoadedSavedPainInfo();

    [DebugOption("测试Pain", "保存PainObject")]
    public void SavePainObject() => SavePainInfo();

    /// <summary>Writes the names of the pinned options, in panel order, as a JSON array under "DebugpadPinnedList".</summary>
    public static void SavePainInfo()
    {
        DebugOptionRegistry registry = DebugOptionRegistry.Current;
        var names = new List<string>();
        foreach (DebugOption option in registry.Options)
        {
            if (registry.IsPinned(option.Member))
            {
                names.Add(option.Member);
            }
        }
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (string name in names)
            {
                json.WriteStringValue(name);
            }
            json.WriteEndArray();
        }
        PlayerPrefs.Store.SetString(k_pinnedListKey, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        PlayerPrefs.Store.Save();
        EngineLog.Log("[debug] pinned options saved: " + names.Count);
    }

    /// <summary>
    /// Pins the options of the saved list again. No list: nothing. A list that is not a JSON array of names pins
    /// nothing and says so; a name no option has any more is named in the log and skipped.
    /// </summary>
    public static void LoadedSavedPainInfo()
    {
        string text = PlayerPrefs.Store.GetString(k_pinnedListKey, "");
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var names = new List<string?>();
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("not an array");
            }
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                names.Add(e.ValueKind == JsonValueKind.String ? e.GetString() : null);
            }
        }
        catch (JsonException ex)
        {
            EngineLog.Error("[debug] " + k_pinnedListKey + " is not a list of option names: " + ex.Message);
            Toast(k_pinnedListKey + " is not a list of option names");
            return;
        }
        DebugOptionRegistry registry = DebugOptionRegistry.Current;
        foreach (string? name in names)
        {
            if (name == null || registry.Find(name) == null)
            {
                EngineLog.Warning("[debug] pinned option " + (name ?? "null") + " is not there any more");
                continue;
            }
            registry.Pin(name);
        }
    }
}
