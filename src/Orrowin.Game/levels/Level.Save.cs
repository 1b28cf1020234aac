using System.Reflection;
using System.Runtime.CompilerServices;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.levels;

// The level's save record: built from the live board, camera and points for every save, and read back
// while the level's board is built.
public sealed partial class Level
{
    /// <summary>
    /// A new record of the level as it stands: its board's cells and fog, every object on it, the camera and
    /// the points. Taking it saves nothing (a save started meanwhile is refused); a caller that saves the
    /// dragons' own file does so first (<see cref="QoSaveLoad.SaveDragonsBeforeRecord"/>).
    /// </summary>
    public SaveData_Level GetSaveData()
    {
        using QoSaveLoad.RecordBuilding building = QoSaveLoad.BuildingRecords();
        var record = new SaveData_Level
        {
            m_currentPoints = Points,
            m_totalPoints = TotalPoints,
            m_mapVersion = Data.MapVersion,
            m_cameraData = CameraManager.Instance?.GetSaveDataObject(),
            m_levelStatus = LevelStatus,
            m_levelComplete = LevelComplete,
            m_rewardsSavedToFile = RewardsSavedToFile,
            MOriginItemID = LevelOrigin,
            m_playTimeData = new SaveData_Timer { m_timeLeft = -m_playerTime, m_originalTime = 0f },
        };
        record.m_enemyDirector = creatures.CreatureScene.EnemyDirectorRecordFor(this);
        record.m_enemyDirector_exists = record.m_enemyDirector != null;
        if (hud.QoChallengeLevelController.Current is { } challenge && Data.IsChallenge)
        {
            record.m_timeRemaining = challenge.TimeLeftInSeconds;
            record.m_numTimePurchases = challenge.NumPurchasesMade;
        }
        record.m_goals = new List<SaveData_Goal>();
        foreach (Orrowin.levels.goals.Goal goal in Data.SavedGoals())
        {
            record.m_goals.Add(goal.GetSaveDataObject());
        }
        if (Board != null && !Board.IsDestroyed)
        {
            record.m_boardData = Board.GetSaveDataObject();
            record.m_drawnObjectsData = new List<SaveData_DrawnObject>(DrawnObject.GuidMap.Count);
            foreach (DrawnObject obj in DrawnObject.GuidMap.Values.OrderBy(o => o.m_guid))
            {
                if (obj.ShouldSaveToLevelFile() && (obj.MatchDefinition?.Saves ?? true))
                {
                    record.m_drawnObjectsData.Add(obj.GetSaveDataObject());
                }
            }
            // Records the restore could not bring back stay in the level's record.
            record.m_drawnObjectsData.AddRange(Board.m_recordsKeptAside);
        }
        return record;
    }

    /// <summary>The stored record of a level to build its board from; none without one, or when it holds no board.</summary>
    public static SaveData_Level? LoadedRecordFor(string id)
    {
        SaveData_Level? record = LoadSaveFileWithID(id);
        if (record?.m_boardData != null)
        {
            return record;
        }
        record?.Reset();
        return null;
    }

    public const int k_pooledObjectRecords = 2000;
    public const int k_pooledGoalRecords = 500;

    /// <summary>The record pools a level's saves draw from, filled once up front so that an autosave allocates none.</summary>
    public static void FillRecordPools()
    {
        IResetInstance<SaveData_DrawnObject>.FillPool(k_pooledObjectRecords);
        IResetInstance<SaveData_Goal>.FillPool(k_pooledGoalRecords);
    }

    private static int s_recordBuildWarmed;

    /// <summary>
    /// Compiles the code an autosave runs in its frame (the level's record built from the board, its objects'
    /// and cells' records, the records' export and reset) on a worker, once a process, when the first level
    /// loads: the first autosave would otherwise pay that compilation in its frame. The level's own data is not
    /// touched; only the methods are prepared.
    /// </summary>
    public static Task WarmRecordBuild()
    {
        if (Interlocked.Exchange(ref s_recordBuildWarmed, 1) == 1)
        {
            return Task.CompletedTask;
        }
        return Task.Run(PrepareRecordBuild);
    }

    private static readonly string[] s_recordNamespaces = ["Orrowin.objects", "Orrowin.board", "Orrowin.levels", "Orrowin.save.records", "Orrowin.creatures"];

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only prepares the methods that are there: one trimmed away is never called.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only prepares the methods that are there: one trimmed away is never called.")]
    private static void PrepareRecordBuild()
    {
        const BindingFlags k_declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in typeof(Level).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.Namespace is not { } ns || !Array.Exists(s_recordNamespaces, n => ns.StartsWith(n, StringComparison.Ordinal)))
            {
                continue;
            }
            bool record = type.Name.StartsWith("SaveData_", StringComparison.Ordinal);
            foreach (MethodInfo method in type.GetMethods(k_declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                    || !record && !IsRecordMethod(method.Name))
                {
                    continue;
                }
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
                {
                    // A method the runtime will not compile ahead stays for its first call.
                }
            }
        }
    }

    private static bool IsRecordMethod(string name) =>
        name.Contains("Save", StringComparison.Ordinal) || name.Contains("Record", StringComparison.Ordinal)
        || name.Contains("Export", StringComparison.Ordinal) || name == "Reset";

    private void TakeLoadedPoints(SaveData_Level? record)
    {
        if (record != null)
        {
            Points = record.m_currentPoints;
            TotalPoints = record.m_totalPoints;
            LevelComplete = record.m_levelComplete;
            RewardsSavedToFile = record.m_rewardsSavedToFile;
            LevelOrigin = record.MOriginItemID;
            if (Data.IsChallenge)
            {
                SavedChallengeTime = (record.m_timeRemaining, record.m_numTimePurchases);
            }
        }
    }
}
