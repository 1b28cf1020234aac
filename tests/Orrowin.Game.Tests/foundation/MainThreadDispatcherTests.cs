/*
 * Checks the main-thread dispatcher and the helpers around it by queuing work, stepping frames by
 * hand and looking at what ran, on which thread and in what order. The test's own thread plays the
 * main thread, so nothing queued runs until a test calls Frame or FramesUntil. Later tests cover
 * thread-pool work, task timeouts and continuations, where completion must come back through those
 * frames or through the awaited task.
 */
using Orrowin.Engine;
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.foundation;

public sealed class MainThreadDispatcherTests : FoundationTestBase
{
    [Fact]
    public void Actions_queued_from_a_worker_run_on_the_main_thread_in_order_on_the_next_frame()
    {
        EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
        Frame();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The copy gives each closure its own value; capturing i itself would make all
                // three actions record 3, its value after the loop.
                int v = i;
                dispatcher.Enqueue(() => ran.Add((v, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();
        // Join has returned, so all three actions are queued by now, yet none may have run before
        // a frame is stepped.
        Assert.Empty(ran);
        Frame();
        Assert.Equal(new[] { 0, 1, 2 }, ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
    }

    [Fact]
    public void Work_queued_by_a_running_action_waits_for_the_next_frame_and_an_error_does_not_stop_the_drain()
    {
        EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
        var ran = new List<string>();
        var errors = new List<Exception>();
        m_host.ExceptionReported += (ex, _) => errors.Add(ex);
        dispatcher.Enqueue(() =>
        {
            ran.Add("a");
            dispatcher.Enqueue(() => ran.Add("nested"));
        });
        // The throwing action sits between two good ones, so "b" running shows that the drain went
        // on after the error.
        dispatcher.Enqueue(() => throw new InvalidOperationException("x"));
        dispatcher.Enqueue(() => ran.Add("b"));
        Frame();
        Assert.Equal(new[] { "a", "b" }, ran);
        Assert.Single(errors);
        Frame();
        Assert.Equal(new[] { "a", "b", "nested" }, ran);
    }

    [Fact]
    public void A_delayed_action_waits_scaled_time_and_async_actions_report_their_outcome()
    {
        EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
        bool ran = false;
        dispatcher.Enqueue(() => ran = true, 2f);
        Frame(1.0 / 60);
        // Six steps of 0.3 s make 1.8 s, short of the 2 s delay; the seventh brings the sum to 2.1
        // s and the action runs.
        for (int i = 0; i < 6; i++)
        {
            Frame(0.3);
        }
        Assert.False(ran); // 1.8 s
        Frame(0.3);
        Assert.True(ran);

        Task<bool> ok = dispatcher.EnqueueAsync(() => { });
        Task<bool> bad = dispatcher.EnqueueAsync(() => throw new InvalidOperationException("nope"));
        Frame();
        Assert.True(ok.IsCompletedSuccessfully);
        Assert.True(bad.IsFaulted);
        // Task.Exception is an AggregateException, so the thrown message is found on its inner
        // exception.
        Assert.Equal("nope", bad.Exception!.InnerException!.Message);
    }

    [Fact]
    public void A_second_dispatcher_removes_itself()
    {
        EngineMainThreadDispatcher first = EngineMainThreadDispatcher.Instance;
        var other = new SceneObject("second");
        other.AddComponent<EngineMainThreadDispatcher>();
        Frame();
        // The newcomer's whole scene object is destroyed, and Instance still returns the
        // dispatcher that was there before.
        Assert.True(other.IsDestroyed);
        Assert.Same(first, EngineMainThreadDispatcher.Instance);
    }

    [Fact]
    public void Thread_pool_work_reports_errors_and_completes_on_the_main_thread()
    {
        EngineMainThreadDispatcher.Instance.ToString();
        var param = new ThreadHelperParam();
        // Managed thread ids are positive, so -1 can only mean that the completion callback has
        // not run.
        int completedOn = -1;
        ThreadInfoHelper.ExecuteInThread(_ => throw new IOException("disk full"), param, () => completedOn = Environment.CurrentManagedThreadId);
        Assert.True(FramesUntil(() => completedOn != -1));
        Assert.False(param.success);
        Assert.Equal("disk full", param.message);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    [Fact]
    public async Task Timeout_wrapper_hands_on_the_task_outcome()
    {
        // This source is never completed, so the 30 ms timeout is the only way the wait can end.
        var never = new TaskCompletionSource<int>();
        var late = await Assert.ThrowsAsync<TimeoutException>(() => never.Task.TimeoutAfter(TimeSpan.FromMilliseconds(30)));
        Assert.Equal("The operation has timed out.", late.Message);

        // A task that fails quickly is a failure, not a success.
        Task failing = Task.FromException(new InvalidOperationException("failed fast"));
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => failing.TimeoutAfter(TimeSpan.FromSeconds(5)));
        Assert.Equal("failed fast", ex.Message);

        // A finished task hands its value through, 7 here, without the five seconds being waited
        // out.
        Assert.Equal(7, await Task.FromResult(7).TimeoutAfter(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Continuations_run_on_the_main_thread()
    {
        EngineMainThreadDispatcher.Instance.ToString();
        int ranOn = -1;
        // Multiplying the result by 0 leaves the thread id unchanged but still reads t.Result, so
        // a failed task would fault the continuation instead of passing.
        Task done = Task.Run(() => 5).ContinueWithOnEngineThread(t => ranOn = Environment.CurrentManagedThreadId + 0 * t.Result);
        Assert.True(FramesUntil(() => done.IsCompleted));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
