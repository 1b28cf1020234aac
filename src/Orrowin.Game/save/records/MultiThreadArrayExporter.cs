using System.Diagnostics;

namespace Orrowin.save.records;

/// <summary>
/// How long an export job works before it gives its thread back (4 ms; tests may change it). A job whose
/// budget is spent queues the rest of its slice behind the pool's other work instead of sleeping, so a large
/// save never takes every core for long and never waits idle either.
/// </summary>
public static class ExportPacing
{
    public static TimeSpan SliceBudget = TimeSpan.FromMilliseconds(MultiThreadArrayExporter<SaveData_Cell>.k_sliceBudgetMilliseconds);
}

/// <summary>
/// Exports a long list of records to their key-value form on worker jobs. Each job takes one contiguous
/// slice and works on it for at most <see cref="ExportPacing.SliceBudget"/> at a time (always at least one
/// record), then queues the rest behind the pool's other work. The list must not change until the export
/// completes. A record whose export fails fails the whole export (the waiting caller sees the error) instead
/// of leaving it waiting for ever.
/// </summary>
public sealed class MultiThreadArrayExporter<T> where T : ISyncObject
{
    public const int k_sliceBudgetMilliseconds = 4;

    public readonly int threadNum;
    public readonly List<T> m_drawnObjectsData;
    public int sizePerThread = 1;
    public Dictionary<int, List<QoSyncObject>>? targetDrawnObjects;
    public int WaitingThreadNum;

    /// <summary>How many times a job gave its thread back before its slice was done.</summary>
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

    public void ThreadPoolCallback(int job) => Work(job, job * sizePerThread);

    private void Work(int job, int from)
    {
        try
        {
            List<QoSyncObject> target = targetDrawnObjects![job];
            int end = Math.Min((job + 1) * sizePerThread, m_drawnObjectsData.Count);
            long budget = (long)(ExportPacing.SliceBudget.TotalSeconds * Stopwatch.Frequency);
            long started = Stopwatch.GetTimestamp();
            for (int i = from; i < end; i++)
            {
                if (i > from && Stopwatch.GetTimestamp() - started >= budget)
                {
                    Interlocked.Increment(ref Pauses);
                    int next = i;
                    ThreadPool.QueueUserWorkItem(_ => Work(job, next));
                    return;
                }
                target.Add(m_drawnObjectsData[i].Export());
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
