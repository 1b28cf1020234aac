using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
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

/// <summary>Why a level ended.</summary>
public enum EnumLevelEndStatus
{
    SUCCESS = 1,
    LOSE = 2,
    LEAVE = 3,
    CAMP = 4,
    RESTART = 5,
}

/// <summary>
/// The level being played, as the shell drives it: loaded by id with its board (the level owns it), stepped each
/// frame, saved on leaving, keeping its score. The goals and the full state machine come with the levels work.
/// </summary>
public sealed partial class Level
{
    /// <summary>What the levels of one game share: the autosave interval, the score listeners, the deleted saves.</summary>
    private sealed class Shared
    {
        public float AutoSaveInterval = k_autoSaveIntervalBeforeDataLoad;
        public Action<Level, int, bool>? PointsChanged;
        public readonly List<string> DeletedSaves = new();
        public Orrowin.foundation.time.Timer? TimeUntilCanReplayDiscoverySound;
    }

    private static Shared S => GameContext.Current.Get<Shared>();

    /// <summary>The level autosave interval in seconds: 30 until the game data have loaded, then the stored value.</summary>
    public static float autoSaveInterval { get => S.AutoSaveInterval; set => S.AutoSaveInterval = value; }

    public const float k_autoSaveIntervalBeforeDataLoad = 30f;

    /// <summary>The wait before a discovery's reveal sound may play again; none until the first reveal. Counted down by every level frame.</summary>
    public static Orrowin.foundation.time.Timer? TimeUntilCanReplayDiscoverySound { get => S.TimeUntilCanReplayDiscoverySound; set => S.TimeUntilCanReplayDiscoverySound = value; }

    /// <summary>Seconds of frame time since the level's last autosave.</summary>
    public float autoSaveElapsed;

    /// <summary>Builds a level and its board from its map, or answers none after reporting.</summary>
    public static Func<string, Level?> Loader { get => s_loaderHook.Value; set => s_loaderHook.Value = value; }
    private static readonly Hook<Func<string, Level?>> s_loaderHook = new("Level.Loader");

    public Level(string id, LevelData data)
    {
        ID = id;
        Data = data;
        foreach ((FogGroupID group, goals.Goal goal) in data.FogGoals)
        {
            if (Enum.IsDefined((FogGoalTypeID)(int)goal.GoalType))
            {
                FogGoals[group] = (FogGoalTypeID)(int)goal.GoalType;
            }
        }
        data.TryUpdateActiveGoalSetIfChainsExist();
    }

    public string ID { get; }
    public LevelData Data { get; }

    /// <summary>The level's board, built with the level as its owner; none for a level loaded without one.</summary>
    public Board? Board { get; internal set; }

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
    public static event Action<Level, int, bool>? PointsChanged
    {
        add => S.PointsChanged += value;
        remove => S.PointsChanged -= value;
    }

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
        S.PointsChanged?.Invoke(this, delta, isBonusPoints);
    }

    public static Level? Load(string id) => Loader(id);

    /// <summary>
    /// The level of the row, made the game's current level first (the board's objects ask where they are while
    /// it is built), with its board built into the active scene from the map and its additive maps. A missing
    /// row or a map that cannot be read is reported and gives none.
    /// </summary>
    internal static Level? LoadWithBoard(string id)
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
        _ = Orrowin.objects.DrawnObject.CompileRecordFillAhead();
        SaveData_Level.CurrentLoadedData = LoadSaveFileIntoMemoryIfExists(id);
        level.TakeLoadedGoals(SaveData_Level.CurrentLoadedData);
        try
        {
            level.Board = BoardScene.Build(GameHost.Current, level);
        }
        finally
        {
            if (level.Board?.m_levelMap is { } map)
            {
                ReportMissingAssets(id, map, SaveData_Level.CurrentLoadedData);
            }
            level.TakeLoadedPoints(SaveData_Level.CurrentLoadedData);
            level.TakeLoadedState(SaveData_Level.CurrentLoadedData);
            SaveData_Level.DisposeLoadedData();
        }
        if (level.Board == null)
        {
            string resource = GetLevelResourceName(id);
            foundation.logging.Logger.LogNetwork("尝试加载xml文件失败:" + resource);
            GuiManager.ErrorMessage("Error trying to load xml Level file: " + resource);
            return null;
        }
        // The entry that led here names the camp object it came through (0 from the world map); a level
        // resumed without an entry keeps the origin of its save, and a home area keeps its own.
        ulong? marked = Game.TakeMarkedOrigin();
        if (!level.Data.IsAHomeArea)
        {
            level.LevelOrigin = marked ?? level.LevelOrigin;
        }
        level.BringHomeItems_CheckForAndDrop();
        level.BringEventItems_CheckForDrop();
        return level;
    }

    /// <summary>The fog goal of a group: the level's own goal, else the board's rule (premium land for additive maps, dragon power otherwise).</summary>
    public FogGoalTypeID? FogGoalOf(FogGroupID group) => FogGoals.TryGetValue(group, out FogGoalTypeID goal) ? goal : null;

    /// <summary>
    /// Nothing simulates while a dialog pauses the level, while the scene changes, while the challenge's shop
    /// tutorial or a shop holds it, once it is lost or resetting, or once its win reaches the bring-home menu
    /// (the win's healing runs on the simulated board).
    /// </summary>
    public bool ShouldSimulateLevel() => ActivePausers.Count == 0 && !Game.IsChangingScenes
        && (m_state is LevelStateID.Playing or LevelStateID.NONE
            || (m_state == LevelStateID.Complete && m_completedState is not (LevelCompleteStateID.BringHomeMenu or LevelCompleteStateID.ReturnToWorldMap)))
        && !hud.QoChallengeLevelController.HoldsTheLevel;


    /// <summary>The level's save record as the store keeps it: its key-value text (the record is reset after the export).</summary>
    public string GetSaveDataObject()
    {
        SaveData_Level record = GetSaveData();
        string json = record.Export().WriteToJson();
        record.Reset();
        return json;
    }

    /// <summary>The map version recorded in the level's save, or none without a save.</summary>
    public static Func<string, int?> SavedMapVersion { get => s_savedMapVersionHook.Value; set => s_savedMapVersionHook.Value = value; }
    private static readonly Hook<Func<string, int?>> s_savedMapVersionHook = new("Level.SavedMapVersion");

    /// <summary>The map version the level's own record was saved with; none without a record.</summary>
    internal static int? DefaultSavedMapVersion(string id)
    {
        SaveData_Level? record = LoadSaveFileWithID(id);
        if (record == null)
        {
            return null;
        }
        int version = record.m_mapVersion;
        record.Reset();
        return version;
    }

    public static bool IsSaveFileMapVersionCurrent(string id) =>
        Level.Exists(id) && GetSaveFileMapVersion_IfSaveExists(id) == GetMostCurrentMapVersionNumber(id);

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
    public static List<string> DeletedSaves => S.DeletedSaves;
}
