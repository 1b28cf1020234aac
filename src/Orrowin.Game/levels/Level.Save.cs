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
    /// dragons' own file does so first (<see cref="QoSaveLoad.SaveDragonsBeforeRecord"/>). The level's autosave asks
    /// for the objects' records <paramref name="acrossWorkers"/>: once the level's first record build is done (on this
    /// thread alone, as the load ends), they are filled on the workers too (the same records in the same order).
    /// </summary>
    public SaveData_Level GetSaveData(bool acrossWorkers = false)
    {
        using QoSaveLoad.RecordBuilding building = QoSaveLoad.BuildingRecords();
        using foundation.framework.SplitWork? workers = WorkersForRecord(acrossWorkers);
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
            Orrowin.board.Board? current = Orrowin.board.Board.Exists ? Orrowin.board.Board.Instance : null;
            DrawnObject.AddLevelFileRecords(DrawnObject.InGuidOrder(), 0, current, record.m_drawnObjectsData, workers);
            m_recordBuilt = true;
            // Records the restore could not bring back stay in the level's record.
            record.m_drawnObjectsData.AddRange(Board.m_recordsKeptAside);
        }
        return record;
    }

    // A record of this level was built before (the first one of a level stays on this thread: see WorkersForRecord).
    private bool m_recordBuilt;

    /// <summary>
    /// The workers of a record build asked <paramref name="acrossWorkers"/>: those the timer asked for a frame ahead,
    /// while they still wait and have kept their cores; else, when they have not (the machine's cores are taken by
    /// others), none, the build's split run on this thread alone; else new ones, asked for now (they wake while the
    /// board's record is built and the objects put in order). The level's first build (its load's, see
    /// WarmRecordBuild) runs the split on this thread alone too: the same records, and the first autosave's split
    /// finds its code run once. None for a build not asked across the workers.
    /// </summary>
    private foundation.framework.SplitWork? WorkersForRecord(bool acrossWorkers)
    {
        if (!acrossWorkers || Board is not { IsDestroyed: false })
        {
            return null;
        }
        if (!m_recordBuilt)
        {
            return foundation.framework.SplitWork.CallerAlone();
        }
        RecordBuildSplit setting = RecordBuildSplit.Current;
        foundation.framework.SplitWork? ahead = TakeWorkersAskedAhead();
        setting.LastAskedAhead = ahead != null;
        setting.LastWorkersLetGo = ahead is { WorkersKeptTheirCores: false };
        if (ahead == null)
        {
            return setting.Begin(DrawnObject.GuidMap.Count);
        }
        if (setting.LastWorkersLetGo)
        {
            ahead.Dispose();
            return foundation.framework.SplitWork.CallerAlone();
        }
        return ahead;
    }

    // The workers the autosave timer asked for in the frame before it is due (see AskForAutoSaveWorkersAhead).
    private foundation.framework.SplitWork? m_workersAskedAhead;

    /// <summary>
    /// Asks for the autosave's workers in the frame before the timer's autosave, when its record will be split (see
    /// <see cref="RecordBuildSplit.BeginAhead"/>); once until they are taken or let go.
    /// </summary>
    private void AskForAutoSaveWorkersAhead()
    {
        if (m_workersAskedAhead == null && m_recordBuilt && Data.Saves && Board is { IsDestroyed: false })
        {
            m_workersAskedAhead = RecordBuildSplit.Current.BeginAhead(DrawnObject.GuidMap.Count);
        }
    }

    /// <summary>Lets the workers asked for ahead go, when the autosave did not take them (it was skipped, or came late).</summary>
    private void LetWorkersAskedAheadGo()
    {
        m_workersAskedAhead?.Dispose();
        m_workersAskedAhead = null;
    }

    // The workers asked for ahead, while they still wait long enough for the build (else they are let go and new ones asked for).
    private foundation.framework.SplitWork? TakeWorkersAskedAhead()
    {
        foundation.framework.SplitWork? ahead = m_workersAskedAhead;
        m_workersAskedAhead = null;
        if (ahead != null && ahead.WaitsForWork(k_aheadWorkersLeftMilliseconds))
        {
            return ahead;
        }
        ahead?.Dispose();
        return null;
    }

    // What workers asked for ahead must have left of their wait for the build to take them: the board's record and
    // the objects' order come before the work is handed out.
    private const double k_aheadWorkersLeftMilliseconds = 2;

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

    /// <summary>
    /// The record pools a level's saves draw from, filled once up front so that an autosave allocates none, and the
    /// split its timer's autosave asks for a frame ahead.
    /// </summary>
    public static void FillRecordPools()
    {
        IResetInstance<SaveData_DrawnObject>.FillPool(k_pooledObjectRecords);
        IResetInstance<SaveData_Goal>.FillPool(k_pooledGoalRecords);
        RecordBuildSplit.Current.PrepareAhead();
    }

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
