namespace Orrowin.save.records;

/// <summary>How long the export jobs pause between batches (33 ms; tests of large records may shorten it).</summary>
public static class ExportPacing
{
    public static int PauseMilliseconds = MultiThreadArrayExporter<SaveData_Cell>.k_pauseMilliseconds;
}

/// <summary>
/// Exports a long list of records to their key-value form on worker jobs. Each job takes one contiguous
/// slice and pauses 33 ms after every 20 records, so a large save is spread over time instead of taking
/// every core. The list must not change until the export completes. A record whose export fails fails the
/// whole export (the waiting caller sees the error) instead of leaving it waiting for ever.
/// </summary>
public sealed class MultiThreadArrayExporter<T> where T : ISyncObject
{
    public const int k_executeSizePerFrame = 20;
    public const int k_pauseMilliseconds = 33;

    public readonly int threadNum;
    public readonly List<T> m_drawnObjectsData;
    public int executeSizePerFrame = k_executeSizePerFrame;
    public int sizePerThread = 1;
    public Dictionary<int, List<QoSyncObject>>? targetDrawnObjects;
    public int WaitingThreadNum;

    /// <summary>How many pauses the jobs took.</summary>
    public int Pauses;
    private TaskCompletionSource<bool>? taskCompletionSource;

    public MultiThreadArrayExporter(int threadNum, List<T> records)
    {
        this.threadNum = Math.Max(1, threadNum);
        m_drawnObjectsData = records;
    }

    /// <summary>One object holding every exported record under its identity (a later one replaces an earlier).</summary>
    public async Task<QoSyncObject> Export(Func<QoSyncObject, string> identity)
    {
        int n = m_drawnObjectsData.Count;
        sizePerThread = (int)MathF.Ceiling(n / (float)threadNum);
        targetDrawnObjects = new Dictionary<int, List<QoSyncObject>>(threadNum);
        taskCompletionSource = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        WaitingThreadNum = threadNum;
        for (int k = 0; k < threadNum; k++)
        {
            targetDrawnObjects[k] = new List<QoSyncObject>(sizePerThread);
        }
        for (int k = 0; k < threadNum; k++)
        {
            int job = k;
            ThreadPool.QueueUserWorkItem(_ => ThreadPoolCallback(job));
        }
        await taskCompletionSource.Task.ConfigureAwait(false);
        var result = new QoSyncObject(n);
        for (int k = 0; k < threadNum; k++)
        {
            foreach (QoSyncObject exported in targetDrawnObjects[k])
            {
                result.SetValue(identity(exported), exported, useRef: true);
            }
        }
        return result;
    }

    public void ThreadPoolCallback(int job)
    {
        try
        {
            List<QoSyncObject> target = targetDrawnObjects![job];
            int end = Math.Min((job + 1) * sizePerThread, m_drawnObjectsData.Count);
            int sincePause = 0;
            for (int i = job * sizePerThread; i < end; i++)
            {
                if (sincePause == executeSizePerFrame)
                {
                    Interlocked.Increment(ref Pauses);
                    Thread.Sleep(ExportPacing.PauseMilliseconds);
                    sincePause = 0;
                }
                target.Add(m_drawnObjectsData[i].Export());
                sincePause++;
            }
        }
        catch (Exception e)
        {
            taskCompletionSource!.TrySetException(e);
        }
        if (Interlocked.Decrement(ref WaitingThreadNum) == 0)
        {
            taskCompletionSource!.TrySetResult(true);
        }
    }
}
