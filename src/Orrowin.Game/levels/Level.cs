using Orrowin.save.storage;

namespace Orrowin.levels;

public enum LevelStateID
{
    NONE = 0,
    Playing = 1,
    Complete = 2,
    Defeat = 3,
    Resetting = 4,
}

public enum EnumLevelEndStatus
{
    LEAVE,
    CAMP,
    WIN,
    LOSE,
}

/// <summary>One row of the level table, as far as the shell reads it. The levels issue brings the full row.</summary>
public sealed class LevelData
{
    public string LevelID = "";
    public bool IsAHomeArea;
    public bool IsChallenge;
    public bool IsEventLevel;
    public bool Saves = true;
    public int MapVersion;
    public string lastEventID = "";
    public int TimesExitedWithoutEnd;
    public string LevelBanner = "";
    /// <summary>The level's music among the level tracks; an index outside them plays the nearest one.</summary>
    public int MusicTrackIndex;

    public bool IsALevel => !IsAHomeArea && !IsEventLevel;

    /// <summary>The level has been won at least once (map objects with a win proxy show the proxy).</summary>
    public bool EverCompleted;

    /// <summary>Where a fresh board's camera starts: world x, y and the zoom (orthographic size).</summary>
    public bool HasStartCameraVars;
    public System.Numerics.Vector3 StartCameraVars;

    /// <summary>The start zoom on a 4:3 screen when above 0; otherwise the zoom times <see cref="StartZoomMultiplierIf4x3"/>.</summary>
    public float StartZoom4x3Override;

    public const float StartZoomMultiplierIf4x3 = 1.267f;

    private string? m_levelLootPrefix;

    /// <summary>The prefix of the level's loot tables ("#LevelLoot_" + S stands for prefix + S here).</summary>
    public string LevelLootPrefix
    {
        get => m_levelLootPrefix ?? (LevelLootPrefixes.k_prefixes.TryGetValue(LevelID, out string? p) ? p : "");
        set => m_levelLootPrefix = value;
    }
}

public static class LevelDataManager
{
    public static readonly Dictionary<string, LevelData> LevelData = new(StringComparer.Ordinal);

    public static void ResetStaticFields() => LevelData.Clear();
}

/// <summary>
/// The level being played, as the shell drives it: loaded by id, stepped each frame, saved on leaving.
/// The levels issue brings the board, goals and state machine behind it.
/// </summary>
public sealed class Level
{
    /// <summary>The level autosave interval in seconds.</summary>
    public static float autoSaveInterval = 60f;

    /// <summary>Builds a level from its map, or answers none after reporting; replaced by the levels issue.</summary>
    public static Func<string, Level?> Loader = static id =>
        LevelDataManager.LevelData.TryGetValue(id, out LevelData? row) ? new Level(id, row) : null;

    public Level(string id, LevelData data)
    {
        ID = id;
        Data = data;
    }

    public string ID { get; }
    public LevelData Data { get; }
    public LevelStateID m_state = LevelStateID.NONE;
    public readonly List<object> ActivePausers = new();
    public bool RewardsSavedToFile;
    public int Updates { get; private set; }

    /// <summary>The level's points and its total with the banked bonus; the heads-up counter ticks towards them.</summary>
    public int Points;
    public ulong TotalPoints;

    public string SaveFileName => ID;

    public static Level? Load(string id) => Loader(id);

    public bool ShouldSimulateLevel() => ActivePausers.Count == 0 && m_state is LevelStateID.Playing or LevelStateID.NONE;

    public void SetState(LevelStateID state) => m_state = state;

    public void LoadComplete_StartPlaying() => m_state = LevelStateID.Playing;

    public void Update() => Updates++;

    public string GetSaveDataObject() => "{\"level\":\"" + ID + "\"}";

    /// <summary>The map version recorded in the level's save, or none without a save.</summary>
    public static Func<string, int?> SavedMapVersion = static id =>
    {
        string? json = QoSaveLoad.Load(id + "_mapversion");
        return int.TryParse(json, out int v) ? v : null;
    };

    public static bool IsSaveFileMapVersionCurrent(string id) =>
        LevelDataManager.LevelData.TryGetValue(id, out LevelData? row) && SavedMapVersion(id) is int v && v == row.MapVersion;

    /// <summary>A save proven to belong to another map version (a level without a save is not proven).</summary>
    public static bool IsSaveFileMapVersionMismatch(string id) =>
        LevelDataManager.LevelData.TryGetValue(id, out LevelData? row) && SavedMapVersion(id) is int v && v != row.MapVersion;

    public static void DeleteSaveFileAndBackup(string id)
    {
        QoSaveLoad.ClearLevelData(id);
        QoSaveLoad.ClearLevelData(id + "_mapversion");
        DeletedSaves.Add(id);
    }

    /// <summary>Level ids whose saves were deleted in this run (for the log and tests).</summary>
    public static readonly List<string> DeletedSaves = new();

    public static void ResetStaticFields()
    {
        autoSaveInterval = 60f;
        Loader = static id => LevelDataManager.LevelData.TryGetValue(id, out LevelData? row) ? new Level(id, row) : null;
        SavedMapVersion = static id =>
        {
            string? json = QoSaveLoad.Load(id + "_mapversion");
            return int.TryParse(json, out int v) ? v : null;
        };
        DeletedSaves.Clear();
    }
}
