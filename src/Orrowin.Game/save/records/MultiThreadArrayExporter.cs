using System.Diagnostics;
using System.Text;
using Orrowin.foundation.framework;

namespace Orrowin.save.records;

/// <summary>
/// How long an export job works before it gives its thread back (4 ms; tests may change it). A job whose
/// budget is spent queues the rest of its slice behind the pool's other work instead of sleeping, so a large
/// save never takes every core for long and never waits idle either.
/// </summary>
public static class ExportPacing
{
    /// <summary>The pacing of one game's export jobs.</summary>
    private sealed class State
    {
        public TimeSpan SliceBudget = TimeSpan.FromMilliseconds(MultiThreadArrayExporter<SaveData_Cell>.k_sliceBudgetMilliseconds);
    }

    /// <summary>The budget of the current game (an export job reads its own game's, see <see cref="MultiThreadArrayExporter{T}"/>).</summary>
    public static TimeSpan SliceBudget
    {
        get => GameContext.Current.Get<State>().SliceBudget;
        set => GameContext.Current.Get<State>().SliceBudget = value;
    }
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
    private Action<int, int>? m_step;
    private Exception? m_failure;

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
        for (int k = 0; k < threadNum; k++)
        {
            targetDrawnObjects[k] = new List<QoSyncObject>(sizePerThread);
        }
        m_step = (job, i) => targetDrawnObjects[job].Add(m_drawnObjectsData[i].Export());
        await RunJobs().ConfigureAwait(false);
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

    /// <summary>
    /// The JSON text of the object <see cref="Export"/> gives, written straight from the records in the list's
    /// order by <paramref name="writeEntry"/> (the entry's key, then its value): every identity must be
    /// distinct. Each job writes its slice into a text of its own; the texts are joined once at the end,
    /// between the <paramref name="frame"/>'s texts when one is given (the object nested in a larger one). The
    /// frame's texts are kept texts (<see cref="TextPool.Take"/>): they go back to the pool here once the joined
    /// text is made.
    /// </summary>
    public async Task<string> ExportText(Action<T, QoJsonWriter> writeEntry, Task<(StringBuilder Before, StringBuilder After)>? frame = null)
    {
        sizePerThread = (int)MathF.Ceiling(m_drawnObjectsData.Count / (float)threadNum);
        var writers = new QoJsonWriter[threadNum];
        for (int k = 0; k < threadNum; k++)
        {
            writers[k] = new QoJsonWriter(TextPool.Take()).ContinueObject();
        }
        StringBuilder? before = null;
        StringBuilder? after = null;
        try
        {
            m_step = (job, i) => writeEntry(m_drawnObjectsData[i], writers[job]);
            await RunJobs().ConfigureAwait(false);
            if (frame != null)
            {
                (before, after) = await frame.ConfigureAwait(false);
            }
            return TextPool.Join(before, writers, after);
        }
        finally
        {
            foreach (QoJsonWriter w in writers)
            {
                TextPool.Give(w.Text);
            }
            if (before != null)
            {
                TextPool.Give(before);
            }
            if (after != null)
            {
                TextPool.Give(after);
            }
        }
    }

    /// <summary>The game the export was started in: its jobs run in it, whichever pool thread takes them.</summary>
    private GameContext? m_game;

    private Task RunJobs()
    {
        taskCompletionSource = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_failure = null;
        m_game = GameContext.Current;
        WaitingThreadNum = threadNum;
        for (int k = 0; k < threadNum; k++)
        {
            int job = k;
            ThreadPool.QueueUserWorkItem(_ => ThreadPoolCallback(job));
        }
        return taskCompletionSource.Task;
    }

    public void ThreadPoolCallback(int job) => WorkInGame(job, job * sizePerThread);

    private void WorkInGame(int job, int from)
    {
        using GameContext.Scope _ = (m_game ?? GameContext.Current).Enter();
        Work(job, from);
    }

    private void Work(int job, int from)
    {
        try
        {
            Action<int, int> step = m_step!;
            int end = Math.Min((job + 1) * sizePerThread, m_drawnObjectsData.Count);
            long budget = (long)(ExportPacing.SliceBudget.TotalSeconds * Stopwatch.Frequency);
            long started = Stopwatch.GetTimestamp();
            for (int i = from; i < end; i++)
            {
                if (i > from && Stopwatch.GetTimestamp() - started >= budget)
                {
                    Interlocked.Increment(ref Pauses);
                    int next = i;
                    ThreadPool.QueueUserWorkItem(_ => WorkInGame(job, next));
                    return;
                }
                step(job, i);
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref m_failure, e, null);
        }
        // The export ends when every job has: none may still be writing into what the caller takes back.
        if (Interlocked.Decrement(ref WaitingThreadNum) == 0)
        {
            if (m_failure != null)
            {
                taskCompletionSource!.TrySetException(m_failure);
            }
            else
            {
                taskCompletionSource!.TrySetResult(true);
            }
        }
    }
}

/// <summary>The texts the export jobs write into, kept between exports so a steady autosave allocates none.</summary>
internal static class TextPool
{
    private const int k_keptCapacity = 4 << 20;

    private static readonly System.Collections.Concurrent.ConcurrentBag<StringBuilder> s_texts = new();

    public static StringBuilder Take() => s_texts.TryTake(out StringBuilder? text) ? text : new StringBuilder(64 * 1024);

    public static void Give(StringBuilder text)
    {
        if (text.Capacity <= k_keptCapacity)
        {
            text.Clear();
            s_texts.Add(text);
        }
    }

    /// <summary>One text: <paramref name="before"/>, "{", the writers' non-empty texts joined by ",", "}", <paramref name="after"/>.</summary>
    public static string Join(StringBuilder? before, QoJsonWriter[] parts, StringBuilder? after)
    {
        int length = (before?.Length ?? 0) + 2 + (after?.Length ?? 0);
        int nonEmpty = 0;
        foreach (QoJsonWriter part in parts)
        {
            if (part.Text.Length > 0)
            {
                length += part.Text.Length;
                nonEmpty++;
            }
        }
        length += Math.Max(0, nonEmpty - 1);
        return string.Create(length, (before, parts, after), static (span, state) =>
        {
            (StringBuilder? before, QoJsonWriter[] parts, StringBuilder? after) = state;
            int at = before == null ? 0 : Copy(before, span);
            span[at++] = '{';
            bool first = true;
            foreach (QoJsonWriter part in parts)
            {
                if (part.Text.Length == 0)
                {
                    continue;
                }
                if (!first)
                {
                    span[at++] = ',';
                }
                first = false;
                at += Copy(part.Text, span[at..]);
            }
            span[at++] = '}';
            if (after != null)
            {
                Copy(after, span[at..]);
            }
        });
    }

    private static int Copy(StringBuilder text, Span<char> to)
    {
        int at = 0;
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
        {
            chunk.Span.CopyTo(to[at..]);
            at += chunk.Length;
        }
        return at;
    }
}
