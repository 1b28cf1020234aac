/*
 * Checks SplitWork, which cuts the places from 0 to count into batches and lets worker threads,
 * and if wanted the calling thread, take them. The static Run does this in one call, while Begin
 * asks for workers ahead and returns a split that takes a single Run later. BeginAgain and
 * RecordBuildSplit.BeginAhead can hand out a spent split once more. Run returns the number of
 * places done on workers, and the work here counts with Interlocked wherever several threads may
 * write to the same total.
 */
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.foundation;

public sealed class SplitWorkTests : FoundationTestBase
{
    [Theory]
    [InlineData(0, 4, 3, true)]
    [InlineData(5, 64, 3, true)]
    [InlineData(5, 64, 3, false)]
    [InlineData(1000, 7, 3, true)]
    [InlineData(1000, 7, 3, false)]
    [InlineData(1000, 7, 0, true)]
    public void Every_place_is_done_once_by_whichever_thread_took_its_batch(int count, int batch, int workers, bool callerTakes)
    {
        int[] done = new int[count];
        int caller = Environment.CurrentManagedThreadId;
        int onCaller = 0;

        int onWorkers = SplitWork.Run(count, batch, workers, (from, to) =>
        {
            // Without workers the range comes as one call, so the upper bound is count: 1000
            // places in a single span instead of batches of 7. The lower bound of 1 means that a
            // count of 0 must not call the work at all.
            Assert.InRange(to - from, 1, workers == 0 ? count : batch);
            for (int i = from; i < to; i++)
            {
                Interlocked.Increment(ref done[i]);
            }
            if (Environment.CurrentManagedThreadId == caller)
            {
                Interlocked.Add(ref onCaller, to - from);
            }
        }, callerTakes);

        Assert.All(done, n => Assert.Equal(1, n));
        // Which thread takes a batch is left to chance, so only the sum is certain. Both numbers
        // count places, not batches.
        Assert.Equal(count, onWorkers + onCaller);
        // The caller taking none: all of it on the workers. One batch, or no workers: all of it on the caller, at once.
        Assert.Equal(!callerTakes ? count : count <= batch || workers == 0 ? 0 : onWorkers, onWorkers);
    }

    [Fact]
    public void The_workers_run_in_the_callers_game()
    {
        GameContext mine = GameContext.Current;
        var seen = new System.Collections.Concurrent.ConcurrentBag<GameContext>();

        // The caller takes nothing, so each context seen comes from a worker and must have been
        // carried over to it.
        SplitWork.Run(40, 2, 3, (_, _) => seen.Add(GameContext.Current), callerTakes: false);

        // 40 places in batches of 2 make 20 calls.
        Assert.Equal(20, seen.Count);
        Assert.All(seen, game => Assert.Same(mine, game));
    }

    [Fact]
    public void A_failing_batch_reaches_the_caller_as_the_lowest_failure_once_nothing_runs_any_more()
    {
        int running = 0, calls = 0;
        // Batches of 7 start at 0, 7, 14 and so on, so 21 starts the fourth and 63 the tenth;
        // other keys would not be met as a batch start. The workers only read the dictionary.
        var failures = new Dictionary<int, Exception> { [21] = new InvalidOperationException("at 21"), [63] = new InvalidOperationException("at 63") };

        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => SplitWork.Run(100, 7, 3, (from, _) =>
        {
            Interlocked.Increment(ref running);
            Interlocked.Increment(ref calls);
            Thread.Sleep(1);
            // Counted down before the throw, so a failing batch does not leave running above zero.
            Interlocked.Decrement(ref running);
            if (failures.TryGetValue(from, out Exception? failure))
            {
                throw failure;
            }
        }, callerTakes: false));

        Assert.Equal(0, Volatile.Read(ref running));
        // The count is read again after a pause: if a worker were still taking batches when Run
        // returned, it would have grown.
        int callsAtReturn = Volatile.Read(ref calls);
        Thread.Sleep(20);
        Assert.Equal(callsAtReturn, Volatile.Read(ref calls));
        // The failure of the batch from 21 is the one thrown, whatever came first, with the stack where it was thrown.
        if (callsAtReturn > 10)
        {
            Assert.Same(failures[21], thrown);
        }
        Assert.Contains(nameof(A_failing_batch_reaches_the_caller_as_the_lowest_failure_once_nothing_runs_any_more), thrown.StackTrace);
    }

    [Fact]
    public void Workers_asked_for_ahead_wait_for_the_work_and_leave_when_none_comes()
    {
        int done = 0;
        using (SplitWork early = SplitWork.Begin(3)!)
        {
            Thread.Sleep(1);
            Assert.Equal(90, early.Run(90, 3, (from, to) => Interlocked.Add(ref done, to - from), callerTakes: false));
            // A split takes one Run; a second is refused even for a single place.
            Assert.Throws<InvalidOperationException>(() => early.Run(1, 1, (_, _) => { }));
        }
        Assert.Equal(90, done);

        SplitWork unused = SplitWork.Begin(2)!;
        // Disposing without a Run releases the waiting workers, and the split then refuses work.
        unused.Dispose();
        Assert.Throws<InvalidOperationException>(() => unused.Run(1, 1, (_, _) => { }));
        Assert.Null(SplitWork.Begin(0));
    }

    [Fact]
    public async Task A_caller_that_only_waits_has_its_work_done_after_the_workers_asked_for_ahead_left()
    {
        int done = 0;
        using SplitWork left = SplitWork.Begin(2)!;
        // Long past the workers' wait: they have left (or come late, which is the same to the caller).
        await Task.Delay(TimeSpan.FromMilliseconds(SplitWork.k_waitForWorkMilliseconds * 10), TestContext.Current.CancellationToken);
        // Run is started on another thread so that WaitAsync can limit it to a minute: a caller
        // waiting for workers that have left would fail the test instead of hanging it.
        int onWorkers = await Task.Run(() => left.Run(30, 3, (from, to) => Interlocked.Add(ref done, to - from), callerTakes: false), TestContext.Current.CancellationToken)
            .WaitAsync(TimeSpan.FromMinutes(1), TestContext.Current.CancellationToken);
        Assert.Equal(30, onWorkers);
        Assert.Equal(30, done);
    }

    [Fact]
    public void A_split_on_the_caller_alone_takes_every_batch_there_one_batch_at_a_time()
    {
        int caller = Environment.CurrentManagedThreadId;
        // A plain list is enough, since the work runs on the calling thread alone.
        var batches = new List<(int, int)>();

        using SplitWork alone = SplitWork.CallerAlone();
        int onWorkers = alone.Run(10, 4, (from, to) =>
        {
            Assert.Equal(caller, Environment.CurrentManagedThreadId);
            batches.Add((from, to));
        });

        Assert.Equal(0, onWorkers);
        // The batches come in order, and the last is short: 10 places in fours leave 2. Unlike the
        // static Run without workers, the range is not handed over in one piece.
        Assert.Equal([(0, 4), (4, 8), (8, 10)], batches);
        Assert.Throws<InvalidOperationException>(() => alone.Run(1, 1, (_, _) => { }));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(60_000, true)]
    public void Workers_asked_for_ahead_have_kept_their_cores_until_a_turn_of_their_wait_comes_later_than_the_limit(double lostCoreMilliseconds, bool kept)
    {
        // A limit of naught: the second turn of the spin always comes later. A minute: never while the test runs.
        using SplitWork ahead = SplitWork.BeginAgain(null, 1, 200, lostCoreMilliseconds)!;
        // Waits until the worker has really started, as the state of its core says nothing before
        // that.
        Assert.True(SpinWait.SpinUntil(() => ahead.StepTimings.WorkersStarted == 1, TimeSpan.FromMinutes(1)));

        Assert.True(SpinWait.SpinUntil(() => ahead.WorkersKeptTheirCores == kept, TimeSpan.FromMinutes(1)));
        // The answer must still hold a little later: a lost core stays lost, and a kept one is not
        // given up while the worker waits.
        Thread.Sleep(5);
        Assert.Equal(kept, ahead.WorkersKeptTheirCores);
        // Whether the core was kept is only a report; the work is done in full either way.
        int done = 0;
        ahead.Run(8, 2, (from, to) => Interlocked.Add(ref done, to - from));
        Assert.Equal(8, done);
    }

    [Fact]
    public void The_autosaves_split_asked_for_ahead_is_the_loads_spare_then_asked_for_again_once_spent_without_allocating()
    {
        int[] done = new int[100];
        Action<int, int> work = (from, to) =>
        {
            for (int i = from; i < to; i++)
            {
                Interlocked.Increment(ref done[i]);
            }
        };
        // A first setting runs the code once, so the count below is of the second's first ask alone.
        var warm = new Orrowin.objects.RecordBuildSplit { Workers = 2 };
        warm.PrepareAhead();
        warm.BeginAhead(Orrowin.objects.RecordBuildSplit.k_minObjects)!.Dispose();
        var ahead = new Orrowin.objects.RecordBuildSplit { Workers = 2 };
        // As a level's load prepares it: the first ask takes the spare.
        ahead.PrepareAhead();
        // This counter covers the calling thread alone, so what the workers allocate does not
        // enter the result.
        long beforeFirst = GC.GetAllocatedBytesForCurrentThread();
        SplitWork first = ahead.BeginAhead(Orrowin.objects.RecordBuildSplit.k_minObjects)!;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - beforeFirst);
        // Its workers wait for work: asking again makes a new split.
        SplitWork other = SplitWork.BeginAgain(first, 2, 50)!;
        Assert.NotSame(first, other);
        other.Dispose();
        first.Run(100, 10, work);
        // A split may become spent only after Run has returned, once its workers are through.
        // Asking before that would make a new split, as above, and allocate.
        Assert.True(SpinWait.SpinUntil(() => first.Spent, TimeSpan.FromMinutes(1)));

        // Twice, so that the second ask counted is no first run of the code.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            SplitWork? again = ahead.BeginAhead(Orrowin.objects.RecordBuildSplit.k_minObjects);
            // Read before the asserts, whose own allocations would otherwise be counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
            Assert.Same(first, again);
            Assert.False(again!.Spent);
            // Both rounds use the same array, so it is cleared for each place to be expected once
            // again.
            Array.Clear(done);
            Assert.Equal(100, again.Run(100, 10, work, callerTakes: false));
            Assert.All(done, n => Assert.Equal(1, n));
            Assert.Throws<InvalidOperationException>(() => again.Run(1, 1, work));
            Assert.True(SpinWait.SpinUntil(() => again.Spent, TimeSpan.FromMinutes(1)));
        }
        // One object below the minimum gives no split at all, so callers must be ready for null.
        Assert.Null(ahead.BeginAhead(Orrowin.objects.RecordBuildSplit.k_minObjects - 1));
    }
}
