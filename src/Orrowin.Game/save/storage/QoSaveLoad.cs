using Orrowin.accounts;

namespace Orrowin.save.storage;

/// <summary>
/// The save front as the shell uses it: named save files of the current user through the sync engine.
/// Records are opaque texts here; the save-record issue brings the typed records and their forms.
/// </summary>
public static class QoSaveLoad
{
    public const string k_playerData = "_playerData";
    public const string k_settings = "_Settings";
    public const string k_ownedMonsters = "_ownedMonsters";
    public const string k_objectDefState = "_ObjectDefState";
    public const string k_innerMetrics = "_InnerMetrics";
    public const string k_bringHome = "_BringHome";
    public const string k_worldMap = "_WorldMap";
    public const string k_essentials = "_essentials";

    /// <summary>The user whose store the saves go to; the signed-in user unless overridden.</summary>
    public static Func<string> CurrentUserId = static () => AuthMgr.Instance.GetUserId();

    /// <summary>Every save written, with the user it was written for (the last few, for checks and tests).</summary>
    public static readonly List<(string User, string File)> RecentSaves = new();

    /// <summary>The SQLite store holds data.</summary>
    public static bool IsMigrated() => QoSyncManager.instance?.Store.HasData ?? false;

    /// <summary>A save database file exists on the device.</summary>
    public static Func<bool> HasDbFile = static () => false;

    public static void Save(string fileName, string json) => SaveFor(CurrentUserId(), fileName, json);

    public static void SaveFor(string userId, string fileName, string json)
    {
        if (SaveLoad.SAVE_DISABLED)
        {
            return;
        }
        QoSyncManager.instance?.Queue(userId, fileName, json);
        RecentSaves.Add((userId, fileName));
        if (RecentSaves.Count > 64)
        {
            RecentSaves.RemoveAt(0);
        }
    }

    public static string? Load(string fileName)
    {
        QoSyncManager? sync = QoSyncManager.instance;
        return sync == null || !sync.Store.IsConnected ? null : sync.Store.Read(CurrentUserId(), fileName);
    }

    /// <summary>
    /// The essential files written at every save point, each with the accessor that makes its record's text
    /// now (null: nothing to write yet). The owners of the records register here.
    /// </summary>
    public static readonly List<(string File, Func<string?> Record)> EssentialFiles = new();

    /// <summary>Writes every essential file, then the marker of a complete essential save.</summary>
    public static void SaveEssentials()
    {
        foreach ((string file, Func<string?> record) in EssentialFiles)
        {
            if (record() is { } text)
            {
                Save(file, text);
            }
        }
        Save(k_essentials, "{}");
    }

    /// <summary>Registers an essential file once (a second registration of the same file replaces the first).</summary>
    public static void RegisterEssentialFile(string file, Func<string?> record)
    {
        EssentialFiles.RemoveAll(e => e.File == file);
        EssentialFiles.Add((file, record));
    }

    public static void SaveLevel(string levelId, string json) => Save(levelId, json);

    public static void SaveCamp(string levelId, string json) => Save(levelId, json);

    public static void SaveWorldMap(string json, string? mapName = null) =>
        Save(string.IsNullOrEmpty(mapName) ? k_worldMap : mapName + k_worldMap, json);

    public static string? LoadWorldMap(string? mapName = null) => Load(string.IsNullOrEmpty(mapName) ? k_worldMap : mapName + k_worldMap);

    public static string? LoadPlayerData() => Load(k_playerData);

    public static string? LoadSettings() => Load(k_settings);

    public static string? LoadMonsters() => Load(k_ownedMonsters);

    public static string? LoadObjectStates() => Load(k_objectDefState);

    public static string? LoadMetrics() => Load(k_innerMetrics);

    public static string? LoadBringHomeData() => Load(k_bringHome);

    public static void ClearLevelData(string levelId) => QoSyncManager.instance?.Queue(CurrentUserId(), levelId, null);

    public static void ResetStaticFields()
    {
        CurrentUserId = static () => AuthMgr.Instance.GetUserId();
        HasDbFile = static () => false;
        RecentSaves.Clear();
        EssentialFiles.Clear();
        SaveLoad.SAVE_DISABLED = false;
        SaveLoad.GameRecompiled_SAVE_DISABLED = false;
    }
}

public static partial class SaveLoad
{
    public static bool SAVE_DISABLED;
    public static bool GameRecompiled_SAVE_DISABLED;
}
