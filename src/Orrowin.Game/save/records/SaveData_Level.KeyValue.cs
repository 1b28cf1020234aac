namespace Orrowin.save.records;

// The key-value form of the level record and its export on worker threads.
public sealed partial class SaveData_Level : ISyncObject
{
    /// <summary>At or below this many objects the export runs on the calling thread.</summary>
    public const int k_maxPlainExport = 40;

    public SaveData_Level(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new SyncData_Level();
        data.SetValue(0, m_currentPoints);
        if (!UseThread)
        {
            if (m_boardData != null)
            {
                data.SetValue(1, m_boardData.Export());
            }
            if (m_drawnObjectsData != null)
            {
                data.SetValue(QoSyncObject.Key(2), SaveData_BringHome.ExportByGuid(m_drawnObjectsData, "level"), useRef: true);
            }
        }
        if (m_cameraData != null)
        {
            data.SetValue(3, m_cameraData.Export());
        }
        if (!UseThread && m_goals != null)
        {
            var goals = new QoSyncObject(m_goals.Count);
            foreach (SaveData_Goal goal in m_goals)
            {
                goals.SetValue(goal.m_localID ?? "", goal.Export(), useRef: true);
            }
            data.SetValue(QoSyncObject.Key(4), goals, useRef: true);
        }
        if (m_playTimeData != null)
        {
            data.SetValue(5, m_playTimeData.Export());
        }
        if (m_enemyDirector_exists && m_enemyDirector != null)
        {
            data.SetValue(6, m_enemyDirector.Export());
        }
        data.SetValue(7, m_rewardsSavedToFile);
        data.SetValue(8, m_mapVersion);
        data.SetValue(9, m_levelComplete);
        data.SetValue(10, m_timeRemaining);
        data.SetValue(11, m_numTimePurchases);
        data.SetValue(12, m_assetMapVersion);
        data.SetValue(13, m_levelStatus);
        data.SetValue(14, MOriginItemID);
        data.SetValue(15, m_totalPoints);
        return data;
    }

    public void Import(QoSyncObject data)
    {
        try
        {
            SaveRecordImportException.Guard("level", () => ImportParts(data));
        }
        catch
        {
            Reset();
            throw;
        }
    }

    private void ImportParts(QoSyncObject data)
    {
        m_currentPoints = data.GetInt(0);
        m_boardData = data.TryGetSyncObject(1, out QoSyncObject board, copy: false) ? new SaveData_Board(board) : null;
        if (data.TryGetSyncObject(2, out QoSyncObject objects, copy: false))
        {
            m_drawnObjectsData = new List<SaveData_DrawnObject>(objects.GetCount());
            foreach (QoSyncObject obj in SaveData_DrawnObject.NonEmptyObjects(objects))
            {
                m_drawnObjectsData.Add(SaveData_DrawnObject.Get(obj));
            }
        }
        else
        {
            foundation.logging.EngineLog.Warning("Drawn objects not found in level data import!!");
            m_drawnObjectsData = null;
        }
        m_cameraData = data.TryGetSyncObject(3, out QoSyncObject camera, copy: false) ? new SaveData_Camera(camera) : null;
        if (data.TryGetSyncObject(4, out QoSyncObject goals, copy: false))
        {
            m_goals = new List<SaveData_Goal>(goals.GetCount());
            foreach (object? value in goals.Data.Values)
            {
                m_goals.Add(SaveData_Goal.Get(value is QoSyncObject.Map map ? new QoSyncObject(map, deepCopy: false) : new QoSyncObject()));
            }
        }
        m_playTimeData = data.TryGetSyncObject(5, out QoSyncObject playTime, copy: false) ? new SaveData_Timer(playTime) : null;
        m_enemyDirector_exists = data.TryGetSyncObject(6, out QoSyncObject director, copy: false);
        m_enemyDirector = m_enemyDirector_exists ? new SaveData_EnemyDirector(director) : null;
        m_rewardsSavedToFile = data.GetBool(7);
        m_mapVersion = data.GetInt(8);
        m_levelComplete = data.GetBool(9);
        m_timeRemaining = data.GetFloat(10);
        m_numTimePurchases = data.GetInt(11);
        m_assetMapVersion = data.GetString(12) ?? "";
        m_levelStatus = data.GetInt(13);
        MOriginItemID = data.GetULong(14);
        m_totalPoints = data.ContainsKey(15) ? data.GetULong(15) : (ulong)(long)m_currentPoints;
    }

    /// <summary>
    /// The export with the objects, cells and goals on worker jobs above <see cref="k_maxPlainExport"/> objects;
    /// the same object as <see cref="Export"/> (keys 1, 2 and 4 then come last), its JSON text baked off the main
    /// thread. A cancelled token gives nothing.
    /// </summary>
    public async Task<QoSyncObject?> UseAwaitExport(CancellationToken token, int threadNum)
    {
        UseThread = false;
        LastExportWasParallel = false;
        if (m_drawnObjectsData == null || m_drawnObjectsData.Count <= k_maxPlainExport)
        {
            return token.IsCancellationRequested ? null : Export();
        }
        LastExportWasParallel = true;
        try
        {
            return await ExportOnJobs(token, threadNum).ConfigureAwait(false);
        }
        finally
        {
            // A later plain export of this record must hold every key again.
            UseThread = false;
            if (m_boardData != null)
            {
                m_boardData.usePreExport = false;
            }
        }
    }

    /// <summary>Whether the last <see cref="UseAwaitExport"/> took the worker jobs.</summary>
    public bool LastExportWasParallel { get; private set; }

    /// <summary>
    /// The export of a large level as its JSON text: the objects written straight from their records on the
    /// jobs (no key-value object per object), the cells and goals exported on jobs as before, and the text
    /// joined once; the result reads its text into a map only when an entry is first needed. The text is the
    /// one <see cref="ExportOnJobsAsObject"/> gives, character for character. Objects sharing a guid take that
    /// way, where a later one replaces an earlier.
    /// </summary>
    private async Task<QoSyncObject?> ExportOnJobs(CancellationToken token, int threadNum)
    {
        List<SaveData_DrawnObject> kept = SaveData_DrawnObject.NamedOnly(m_drawnObjectsData, "level");
        if (!DistinctGuids(kept))
        {
            return await ExportOnJobsAsObject(token, threadNum).ConfigureAwait(false);
        }
        UseThread = true;
        QoSyncObject data = Export();
        var nonEmpty = new List<string>();
        foreach ((string key, object? value) in data.Data)
        {
            if (value is QoSyncObject.Map { Count: > 0 })
            {
                nonEmpty.Add(key);
            }
        }
        if (kept.Count > 0)
        {
            nonEmpty.Add(QoSyncObject.Key(2));
        }
        string text = await new MultiThreadArrayExporter<SaveData_DrawnObject>(threadNum, kept)
            .ExportText(static (o, w) => { w.KeyOf(o.m_guid); o.WriteJson(w); }, Frame(data, m_boardData, threadNum, m_goals, nonEmpty)).ConfigureAwait(false);
        return token.IsCancellationRequested ? null : QoSyncObject.FromJsonText(text, nonEmpty);
    }

    // The guid sets of the distinct-guid check, kept between exports (each export takes one of its own).
    private static readonly System.Collections.Concurrent.ConcurrentBag<HashSet<ulong>> s_guidSets = new();

    /// <summary>Whether no two records share a guid.</summary>
    private static bool DistinctGuids(List<SaveData_DrawnObject> records)
    {
        HashSet<ulong> guids = s_guidSets.TryTake(out HashSet<ulong>? kept) ? kept : new HashSet<ulong>(records.Count);
        try
        {
            guids.EnsureCapacity(records.Count);
            foreach (SaveData_DrawnObject record in records)
            {
                if (!guids.Add(record.m_guid))
                {
                    return false;
                }
            }
            return true;
        }
        finally
        {
            guids.Clear();
            s_guidSets.Add(guids);
        }
    }

    /// <summary>
    /// The level's text around its objects: its other keys, then the board under key 1 and "2":, and after them
    /// the goals under key 4. The board's and the goals' texts are written straight from their records (the
    /// cells on the jobs as key-value objects only when two share a position, the goals as one object when two
    /// share an id). Both texts are kept texts that the objects' export gives back once joined.
    /// </summary>
    private static async Task<(System.Text.StringBuilder Before, System.Text.StringBuilder After)> Frame(QoSyncObject data, SaveData_Board? board, int threadNum,
        List<SaveData_Goal>? goals, List<string> nonEmpty)
    {
        System.Text.StringBuilder before = TextPool.Take();
        // The level's own keys without the closing brace: the board and the objects follow inside the same object.
        QoJsonText.AppendMap(before, data.Data);
        before.Length--;
        bool first = data.IsEmpty();
        if (board != null)
        {
            before.Append(first ? "" : ",").Append("\"1\":");
            first = false;
            // The board's object always holds its cells' object, empty or not.
            nonEmpty.Add(QoSyncObject.Key(1));
            if (!board.TryWriteJson(before))
            {
                QoJsonText.AppendMap(before, (await board.UseAwaitExport(CancellationToken.None, threadNum).ConfigureAwait(false)).Data);
            }
        }
        before.Append(first ? "" : ",").Append("\"2\":");
        System.Text.StringBuilder after = TextPool.Take();
        if (goals != null)
        {
            after.Append(",\"4\":");
            WriteGoals(after, goals);
            if (goals.Count > 0)
            {
                nonEmpty.Add(QoSyncObject.Key(4));
            }
        }
        after.Append('}');
        return (before, after);
    }

    /// <summary>
    /// The text of the goals' object as the key-value export gives it (each goal under its id): written straight
    /// from the records when no two share an id, else built as that object (a later goal replaces an earlier one
    /// in the earlier one's place).
    /// </summary>
    private static void WriteGoals(System.Text.StringBuilder text, List<SaveData_Goal> goals)
    {
        if (QoSyncUtils.SharesKey(goals, static g => g.m_localID))
        {
            var byId = new QoSyncObject(goals.Count);
            foreach (SaveData_Goal goal in goals)
            {
                byId.SetValue(goal.m_localID ?? "", goal.Export(), useRef: true);
            }
            QoJsonText.AppendMap(text, byId.Data);
            return;
        }
        var w = new QoJsonWriter(text).BeginObject();
        foreach (SaveData_Goal goal in goals)
        {
            goal.WriteJson(w.Key(goal.m_localID ?? ""));
        }
        w.EndObject();
    }

    /// <summary>The export on jobs as one key-value object per object, its text baked off the main thread (leaves the record's pre-export flags set).</summary>
    internal async Task<QoSyncObject?> ExportOnJobsAsObject(CancellationToken token, int threadNum)
    {
        List<SaveData_DrawnObject> kept = SaveData_DrawnObject.NamedOnly(m_drawnObjectsData, "level");
        Task<QoSyncObject> objects = new MultiThreadArrayExporter<SaveData_DrawnObject>(threadNum, kept).Export(SaveData_DrawnObject.GetGuid);
        Task<QoSyncObject>? board = m_boardData?.UseAwaitExport(CancellationToken.None, threadNum);
        Task<QoSyncObject>? goals = m_goals == null ? null : new MultiThreadArrayExporter<SaveData_Goal>(threadNum, m_goals).Export(SaveData_Goal.GetLocalID);
        UseThread = true;
        QoSyncObject data = Export();
        if (board != null)
        {
            data.SetValue(QoSyncObject.Key(1), await board.ConfigureAwait(false), useRef: true);
        }
        data.SetValue(QoSyncObject.Key(2), await objects.ConfigureAwait(false), useRef: true);
        if (goals != null)
        {
            data.SetValue(QoSyncObject.Key(4), await goals.ConfigureAwait(false), useRef: true);
        }
        if (token.IsCancellationRequested)
        {
            return null;
        }
        await data.BakJson().ConfigureAwait(false);
        return token.IsCancellationRequested ? null : data;
    }
}
