using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Orrowin.foundation.framework;

/// <summary>
/// Work over the places 0 to count - 1, cut into batches that the calling thread and a few pool workers take
/// at once, each batch by whichever thread comes for it first. A worker that gets no core takes no batch, so
/// under load the caller simply does all of it. <see cref="Run(int, int, Action{int, int}, bool)"/> returns once
/// every batch taken is done: the caller may rely on nothing running any more. The workers run in the caller's
/// game (<see cref="GameContext.Enter"/>). A batch that throws stops the others from taking more; the failure of
/// the lowest batch that failed is thrown on the caller, with its own stack.
///
/// The workers may be asked for ahead (<see cref="Begin"/>), while the caller still prepares the work: a pool
/// thread takes a tenth of a millisecond or more to wake, and they wait for the work
/// (<see cref="k_waitForWorkMilliseconds"/> at most, then leave) instead of the work waiting for them.
/// </summary>
public sealed class SplitWork : IThreadPoolWorkItem, IDisposable
{
    /// <summary>How long a worker asked for ahead waits for the work before it leaves.</summary>
    public const double k_waitForWorkMilliseconds = 3;

    /// <summary>
    /// A pause this long between two turns of a waiting worker's spin means it lost its core meanwhile: the
    /// machine's cores are taken by others, and a batch handed to it may wait that long again (see <see cref="WorkersKeptTheirCores"/>).
    /// </summary>
    public const double k_lostCoreMilliseconds = 0.2;

    private const int k_waiting = 0;
    private const int k_running = 1;
    private const int k_ended = 2;

    private readonly GameContext m_game;
    private long m_waitUntil;
    private int m_state;
    // This split's pool work items queued or running: once it has ended and none is left, nothing but its owner
    // touches it any more, and it may be asked for again (BeginAgain).
    private int m_visits;
    // The workers the first one to start wakes.
    private int m_toWake;
    private Action<int, int>? m_work;
    private int m_count;
    private int m_batch = 1;
    // The next place not taken yet (past the end once all are taken), the places done so far, and those done by workers.
    private int m_next;
    private int m_done;
    private int m_doneOnWorkers;
    private Exception? m_failure;
    private int m_failedAt = int.MaxValue;
    // When the split was asked for, its first and last workers started, the work was handed out, the caller took
    // its last batch and the work was done (timestamps; 0 for not yet), and how many workers started (see Timings).
    private long m_askedAt;
    private long m_firstStartAt;
    private long m_lastStartAt;
    private long m_handedOutAt;
    private long m_callerDoneAt;
    private long m_endedAt;
    private int m_started;
    // Whether a waiting worker's spin paused for longer than this (ticks) since the ask: it lost its core.
    private long m_lostCoreTicks;
    private int m_coreLost;

    private SplitWork(GameContext game, double waitMilliseconds, double lostCoreMilliseconds = k_lostCoreMilliseconds)
    {
        m_game = game;
        m_askedAt = Stopwatch.GetTimestamp();
        m_waitUntil = m_askedAt + (long)(waitMilliseconds * Stopwatch.Frequency / 1000);
        m_lostCoreTicks = (long)(lostCoreMilliseconds * Stopwatch.Frequency / 1000);
    }

    private void Queue()
    {
        Interlocked.Increment(ref m_visits);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Whether the split has ended and none of its workers is queued or running: only its owner holds it now.</summary>
    public bool Spent => Volatile.Read(ref m_state) == k_ended && Volatile.Read(ref m_visits) == 0;

    /// <summary>
    /// Asks <paramref name="workers"/> pool workers for work that <see cref="Run(int, int, Action{int, int}, bool)"/> hands them soon; none for none.
    /// They wait <paramref name="waitMilliseconds"/> for it at most (longer for workers asked for a frame ahead).
    /// </summary>
    public static SplitWork? Begin(int workers, double waitMilliseconds = k_waitForWorkMilliseconds) =>
        Ask(workers, waitMilliseconds, k_lostCoreMilliseconds);

    private static SplitWork? Ask(int workers, double waitMilliseconds, double lostCoreMilliseconds)
    {
        if (workers <= 0)
        {
            return null;
        }
        // The caller wakes one worker, which wakes the others: each wake-up is a call into the system that, on a
        // loaded machine, can cost the caller tens of microseconds.
        var split = new SplitWork(GameContext.Current, waitMilliseconds, lostCoreMilliseconds) { m_toWake = workers - 1 };
        split.Queue();
        return split;
    }

    /// <summary>
    /// A split with no workers asked for: <see cref="Run(int, int, Action{int, int}, bool)"/> does every batch on the
    /// caller, through the same code as a split with workers. A level's first record build takes one as its load
    /// ends, so that the first autosave's split does not pay that code's first run in its frame.
    /// </summary>
    public static SplitWork CallerAlone() => new(GameContext.Current, 0);

    /// <summary>A split of the current game that has ended without being asked for: one to ask for later (<see cref="BeginAgain"/>).</summary>
    public static SplitWork Spare() => new(GameContext.Current, 0) { m_state = k_ended };

    /// <summary>
    /// Asks for workers as <see cref="Begin"/> does, with <paramref name="spent"/> asked for again when it is
    /// <see cref="Spent"/> and of the current game (a caller that asks at every autosave makes its split once); else
    /// with a new split. The caller must hold no other use of <paramref name="spent"/>.
    /// </summary>
    public static SplitWork? BeginAgain(SplitWork? spent, int workers, double waitMilliseconds, double lostCoreMilliseconds = k_lostCoreMilliseconds)
    {
        if (workers <= 0 || spent is null || !spent.Spent || !ReferenceEquals(spent.m_game, GameContext.Current))
        {
            return Ask(workers, waitMilliseconds, lostCoreMilliseconds);
        }
        spent.m_lostCoreTicks = (long)(lostCoreMilliseconds * Stopwatch.Frequency / 1000);
        spent.m_coreLost = 0;
        spent.m_askedAt = Stopwatch.GetTimestamp();
        spent.m_waitUntil = spent.m_askedAt + (long)(waitMilliseconds * Stopwatch.Frequency / 1000);
        spent.m_toWake = workers - 1;
        spent.m_work = null;
        (spent.m_count, spent.m_batch, spent.m_next, spent.m_done, spent.m_doneOnWorkers) = (0, 1, 0, 0, 0);
        (spent.m_failure, spent.m_failedAt) = (null, int.MaxValue);
        (spent.m_firstStartAt, spent.m_lastStartAt, spent.m_handedOutAt, spent.m_callerDoneAt, spent.m_endedAt, spent.m_started) = (0, 0, 0, 0, 0, 0);
        Volatile.Write(ref spent.m_state, k_waiting);
        spent.Queue();
        return spent;
    }

    /// <summary>
    /// Runs <paramref name="work"/>(from, to) over [0, count) in batches of <paramref name="batch"/> places, on
    /// the calling thread and up to <paramref name="workers"/> pool workers (none: all of it on the caller, at
    /// once). With <paramref name="callerTakes"/> false the caller only waits (tests that must see the workers do it).
    /// </summary>
    /// <returns>how many places the workers did</returns>
    public static int Run(int count, int batch, int workers, Action<int, int> work, bool callerTakes = true)
    {
        if (count <= 0)
        {
            return 0;
        }
        int batches = (count + Math.Max(1, batch) - 1) / Math.Max(1, batch);
        workers = Math.Clamp(workers, callerTakes ? 0 : 1, callerTakes ? batches - 1 : batches);
        if (workers == 0)
        {
            work(0, count);
            return 0;
        }
        using SplitWork split = Begin(workers)!;
        return split.Run(count, batch, work, callerTakes);
    }

    /// <summary>Hands the work to the workers asked for (<see cref="Begin"/>) and takes batches of it too; once only.</summary>
    /// <returns>how many places the workers did</returns>
    public int Run(int count, int batch, Action<int, int> work, bool callerTakes = true)
    {
        if (Volatile.Read(ref m_state) != k_waiting)
        {
            throw new InvalidOperationException("The split's work was handed out already.");
        }
        m_handedOutAt = Stopwatch.GetTimestamp();
        m_work = work;
        m_count = Math.Max(0, count);
        m_batch = Math.Max(1, batch);
        Volatile.Write(ref m_state, k_running);
        if (callerTakes)
        {
            TakeBatches(onWorker: false);
            m_callerDoneAt = Stopwatch.GetTimestamp();
        }
        else
        {
            // The workers asked for ahead may all have left before the work came (their wait is short, and on a
            // busy machine a pool thread can wake late): one more is asked for now, which finds the work handed
            // out, so a caller that only waits is never left waiting for nobody.
            Queue();
        }
        // What is left is in the hands of workers that have started: their batches are short, so the caller
        // spins for them (giving its core up when asked) rather than going to sleep.
        var spin = new SpinWait();
        while (Volatile.Read(ref m_done) < m_count)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
        Volatile.Write(ref m_state, k_ended);
        m_endedAt = Stopwatch.GetTimestamp();
        if (m_failure is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
        return m_doneOnWorkers;
    }

    /// <summary>
    /// Whether the work has not been handed out and the workers asked for still wait for it, for at least
    /// <paramref name="milliseconds"/> more: workers asked for ahead are worth taking only then (once they have left, a
    /// new ask wakes new ones, where this split's work would fall to the caller alone).
    /// </summary>
    public bool WaitsForWork(double milliseconds) =>
        Volatile.Read(ref m_state) == k_waiting && Stopwatch.GetTimestamp() + (long)(milliseconds * Stopwatch.Frequency / 1000) < m_waitUntil;

    /// <summary>
    /// Whether a worker asked for has started and every one that waits has kept its core since (none paused longer
    /// than <see cref="k_lostCoreMilliseconds"/> between two turns of its spin). When not, the cores are taken by
    /// others: a worker handed a batch is likely to lose its core in the middle of it and hold the caller up until
    /// it has it back (a scheduler's slice, milliseconds), and a waiting worker takes turns on the caller's cores.
    /// Workers asked for a frame ahead are worth the work only then; else the caller does better alone.
    /// </summary>
    public bool WorkersKeptTheirCores => Volatile.Read(ref m_started) > 0 && Volatile.Read(ref m_coreLost) == 0;

    /// <summary>Lets the workers asked for and not given work leave at once (nothing is handed out after this).</summary>
    public void Dispose() => Interlocked.CompareExchange(ref m_state, k_ended, k_waiting);

    /// <summary>
    /// When this split's steps came, in milliseconds from the ask for its workers (<see cref="Begin"/>), for the
    /// benchmarks that cut a split build into its steps: a step that has not come yet is negative. Read once
    /// <see cref="Run(int, int, Action{int, int}, bool)"/> has returned.
    /// </summary>
    public readonly record struct Timings(double FirstWorkerStarted, double LastWorkerStarted, int WorkersStarted,
        double WorkHandedOut, double CallerDone, double Ended);

    /// <summary>This split's <see cref="Timings"/> so far.</summary>
    public Timings StepTimings => new(Since(Volatile.Read(ref m_firstStartAt)), Since(Volatile.Read(ref m_lastStartAt)),
        Volatile.Read(ref m_started), Since(m_handedOutAt), Since(m_callerDoneAt), Since(m_endedAt));

    private double Since(long timestamp) => timestamp == 0 ? -1 : (timestamp - m_askedAt) * 1000.0 / Stopwatch.Frequency;

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            Work();
        }
        finally
        {
            Interlocked.Decrement(ref m_visits);
        }
    }

    private void Work()
    {
        long startedAt = Stopwatch.GetTimestamp();
        Interlocked.CompareExchange(ref m_firstStartAt, startedAt, 0);
        Volatile.Write(ref m_lastStartAt, startedAt);
        Interlocked.Increment(ref m_started);
        for (int left = Interlocked.Exchange(ref m_toWake, 0); left > 0 && Volatile.Read(ref m_state) != k_ended; left--)
        {
            Queue();
        }
        var spin = new SpinWait();
        int state;
        long turn = startedAt;
        while ((state = Volatile.Read(ref m_state)) == k_waiting)
        {
            long now = Stopwatch.GetTimestamp();
            if (now - turn > Volatile.Read(ref m_lostCoreTicks))
            {
                Volatile.Write(ref m_coreLost, 1);
            }
            turn = now;
            if (now > m_waitUntil)
            {
                return;
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
        // A worker that comes after the last batch was taken finds nothing to do, and touches nothing.
        if (state != k_running || Volatile.Read(ref m_next) >= m_count)
        {
            return;
        }
        using GameContext.Scope _ = m_game.Enter();
        TakeBatches(onWorker: true);
    }

    private void TakeBatches(bool onWorker)
    {
        Action<int, int> work = m_work!;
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
                    work(from, to);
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
