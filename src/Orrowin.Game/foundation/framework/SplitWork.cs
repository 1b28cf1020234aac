using System.Runtime.ExceptionServices;

namespace Orrowin.foundation.framework;

/// <summary>
/// Work over the places 0 to count - 1, cut into batches that the calling thread and a few pool workers take
/// at once, each batch by whichever thread comes for it first. A worker that gets no core takes no batch, so
/// under load the caller simply does all of it. <see cref="Run"/> returns once every batch taken is done: the
/// caller may rely on nothing running any more. The workers run in the caller's game
/// (<see cref="GameContext.Enter"/>). A batch that throws stops the others from taking more; the failure of the
/// lowest batch that failed is thrown on the caller, with its own stack.
/// </summary>
public sealed class SplitWork : IThreadPoolWorkItem
{
    private readonly Action<int, int> m_work;
    private readonly int m_count;
    private readonly int m_batch;
    private readonly GameContext m_game;
    // The next place not taken yet (past the end once all are taken), the places done so far, and those done by workers.
    private int m_next;
    private int m_done;
    private int m_doneOnWorkers;
    private Exception? m_failure;
    private int m_failedAt = int.MaxValue;

    private SplitWork(Action<int, int> work, int count, int batch, GameContext game)
    {
        m_work = work;
        m_count = count;
        m_batch = batch;
        m_game = game;
    }

    /// <summary>
    /// Runs <paramref name="work"/>(from, to) over [0, count) in batches of <paramref name="batch"/> places, on
    /// the calling thread and up to <paramref name="workers"/> pool workers (none: all of it on the caller). With
    /// <paramref name="callerTakes"/> false the caller only waits (tests that must see the workers do it).
    /// </summary>
    /// <returns>how many places the workers did</returns>
    public static int Run(int count, int batch, int workers, Action<int, int> work, bool callerTakes = true)
    {
        if (count <= 0)
        {
            return 0;
        }
        batch = Math.Max(1, batch);
        int batches = (count + batch - 1) / batch;
        workers = Math.Clamp(workers, callerTakes ? 0 : 1, callerTakes ? batches - 1 : batches);
        if (workers == 0)
        {
            work(0, count);
            return 0;
        }
        var split = new SplitWork(work, count, batch, GameContext.Current);
        for (int i = 0; i < workers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(split, preferLocal: false);
        }
        if (callerTakes)
        {
            split.TakeBatches(onWorker: false);
        }
        // What is left is in the hands of workers that have started: their batches are short, so the caller
        // spins for them (giving its core up when asked) rather than going to sleep.
        var spin = new SpinWait();
        while (Volatile.Read(ref split.m_done) < count)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
        if (split.m_failure is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
        return split.m_doneOnWorkers;
    }

    void IThreadPoolWorkItem.Execute()
    {
        // A worker that comes after the last batch was taken finds nothing to do, and touches nothing.
        if (Volatile.Read(ref m_next) >= m_count)
        {
            return;
        }
        using GameContext.Scope _ = m_game.Enter();
        TakeBatches(onWorker: true);
    }

    private void TakeBatches(bool onWorker)
    {
        while (true)
        {
            int from = Interlocked.Add(ref m_next, m_batch) - m_batch;
            if (from >= m_count)
            {
                return;
            }
            int to = Math.Min(from + m_batch, m_count);
            try
            {
                if (Volatile.Read(ref m_failure) == null)
                {
                    m_work(from, to);
                    if (onWorker)
                    {
                        Interlocked.Add(ref m_doneOnWorkers, to - from);
                    }
                }
            }
            catch (Exception e)
            {
                lock (this)
                {
                    if (from < m_failedAt)
                    {
                        m_failedAt = from;
                        Volatile.Write(ref m_failure, e);
                    }
                }
            }
            finally
            {
                Interlocked.Add(ref m_done, to - from);
            }
        }
    }
}
