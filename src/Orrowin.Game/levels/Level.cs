using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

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

    /// <summary>
    /// Stars earned in ordinary levels plus stars earned in home areas. SEAM: the level statistics bring the
    /// counts; until then no stars are earned.
    /// </summary>
    public static Func<int> TotalStarsEarnedSource = static () => 0;

    public static int TotalStarsEarned => TotalStarsEarnedSource();

    public static void ResetStaticFields()
    {
        LevelData.Clear();
        TotalStarsEarnedSource = static () => 0;
    }
}

/// <summary>
/// The level being played, as the shell drives it: loaded by id with its board (the level owns it), stepped each
/// frame, saved on leaving, keeping its score. The goals and the full state machine come with the levels work.
/// </summary>
public sealed partial class Level
{
    /// <summary>The level autosave interval in seconds.</summary>
    public static float autoSaveInterval = 60f;

    /// <summary>Builds a level and its board from its map, or answers none after reporting.</summary>
    public static Func<string, Level?> Loader = LoadWithBoard;

    public Level(string id, LevelData data)
    {
        ID = id;
        Data = data;
    }

    public string ID { get; }
    public LevelData Data { get; }

    /// <summary>The level's board, built with the level as its owner; none for a level loaded without one.</summary>
    public Board? Board { get; private set; }

    /// <summary>The level's fog goals by fog group; a group without a goal has no entry.</summary>
    public readonly UberDictionary<FogGroupID, FogGoalTypeID> FogGoals = new("FogGoals", "Level");

    public LevelStateID m_state = LevelStateID.NONE;
    public readonly List<object> ActivePausers = new();
    public bool RewardsSavedToFile;
    public int Updates { get; private set; }

    /// <summary>The level's points and its total with the banked bonus; the heads-up counter ticks towards them.</summary>
    public int Points;
    public ulong TotalPoints;

    public string SaveFileName => ID;

    /// <summary>The score changed (the goals listen; the heads-up counter ticks towards <see cref="Points"/>). With bonus points the counter plays its bonus tick.</summary>
    public static event Action<Level, int, bool>? PointsChanged;

    /// <summary>Adds to the score, saturating at the integer maximum and never below 0; only gains count into the total.</summary>
    public void UpdatePointsCount(int delta, bool isBonusPoints = false)
    {
        if (delta >= 1)
        {
            Points = int.MaxValue - Points <= delta ? int.MaxValue : Points + delta;
            TotalPoints += (ulong)delta;
        }
        else
        {
            Points += delta;
        }
        if (Points < 0)
        {
            Points = 0;
        }
        PointsChanged?.Invoke(this, delta, isBonusPoints);
    }

    public static Level? Load(string id) => Loader(id);

    /// <summary>
    /// The level of the row, made the game's current level first (the board's objects ask where they are while
    /// it is built), with its board built into the active scene from the map and its additive maps. A missing
    /// row or a map that cannot be read is reported and gives none.
    /// </summary>
    private static Level? LoadWithBoard(string id)
    {
        if (!LevelDataManager.LevelData.TryGetValue(id, out LevelData? row))
        {
            GuiManager.ErrorMessage("Level " + id + " has no row in the level table.");
            return null;
        }
        var level = new Level(id, row);
        Game.Instance?.SetLevel(level);
        if (!GameHost.HasCurrent)
        {
            return level;
        }
        FillRecordPools();
        SaveData_Level.CurrentLoadedData = LoadedRecordFor(id);
        try
        {
            level.Board = BoardScene.Build(GameHost.Current, level);
        }
        finally
        {
            level.TakeLoadedPoints(SaveData_Level.CurrentLoadedData);
            SaveData_Level.DisposeLoadedData();
        }
        return level.Board == null ? null : level;
    }

    /// <summary>The fog goal of a group: the level's own goal, else the board's rule (premium land for additive maps, dragon power otherwise).</summary>
    public FogGoalTypeID? FogGoalOf(FogGroupID group) => FogGoals.TryGetValue(group, out FogGoalTypeID goal) ? goal : null;

    /// <summary>Nothing simulates while a dialog pauses the level, while the scene changes, or once the level is won, lost or resetting.</summary>
    public bool ShouldSimulateLevel() => ActivePausers.Count == 0 && !Game.IsChangingScenes && m_state is LevelStateID.Playing or LevelStateID.NONE;

    public void SetState(LevelStateID state) => m_state = state;

    public void LoadComplete_StartPlaying() => m_state = LevelStateID.Playing;

    public void Update() => Updates++;

    /// <summary>The level's save record as the store keeps it: its key-value text (the record is reset after the export).</summary>
    public string GetSaveDataObject()
    {
        SaveData_Level record = GetSaveData();
        string json = record.Export().WriteToJson();
        record.Reset();
        return json;
    }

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
        Loader = LoadWithBoard;
        SavedMapVersion = static id =>
        {
            string? json = QoSaveLoad.Load(id + "_mapversion");
            return int.TryParse(json, out int v) ? v : null;
        };
        DeletedSaves.Clear();
        PointsChanged = null;
    }
}
