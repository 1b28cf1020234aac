using Orrowin.Engine;

namespace Orrowin.foundation.framework;

/// <summary>Time-outs for tasks, and continuations on the main thread.</summary>
public static class TaskExtensions
{
    public const string k_timeoutMessage = "The operation has timed out.";

    /// <summary>Ends as the task ends (its result or its error) within the span; otherwise fails with a time-out.</summary>
    public static async Task TimeoutAfter(this Task task, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource();
        Task first = await Task.WhenAny(task, Task.Delay(timeout, cts.Token)).ConfigureAwait(false);
        if (first != task)
        {
            throw new TimeoutException(k_timeoutMessage);
        }
        cts.Cancel();
        // Success only when the task succeeded: a failed or cancelled task hands on its outcome.
        await task.ConfigureAwait(false);
    }

    public static async Task<T> TimeoutAfter<T>(this Task<T> task, TimeSpan timeout)
    {
        await ((Task)task).TimeoutAfter(timeout).ConfigureAwait(false);
        return task.Finished();
    }

    /// <summary>Runs the continuation with the finished task on the main thread; ends when it has run.</summary>
    public static Task ContinueWithOnEngineThread(this Task task, Action<Task> continuation)
    {
        EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
        return task.ContinueWith(t => dispatcher.EnqueueAsync(() => continuation(t)), TaskScheduler.Default).Unwrap();
    }

    public static Task ContinueWithOnEngineThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
        return task.ContinueWith(t => dispatcher.EnqueueAsync(() => continuation(t)), TaskScheduler.Default).Unwrap();
    }
}

/// <summary>The parameter and result of work run on the thread pool.</summary>
public sealed class ThreadHelperParam
{
    public bool success = true;
    public string? message;
    public float progress;
}

/// <summary>Runs work on the thread pool and its completion on the main thread.</summary>
public sealed class ThreadInfoHelper
{
    private readonly Action<ThreadHelperParam> m_mainProcess;
    private readonly ThreadHelperParam m_args;
    private readonly Action? m_complete;
    private readonly EngineMainThreadDispatcher? m_dispatcher;

    private ThreadInfoHelper(Action<ThreadHelperParam> work, ThreadHelperParam args, Action? complete)
    {
        m_mainProcess = work;
        m_args = args;
        m_complete = complete;
        m_dispatcher = complete != null ? EngineMainThreadDispatcher.Instance : null;
    }

    public static void ExecuteInThread(Action<ThreadHelperParam> work, ThreadHelperParam args, Action? complete)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(args);
        var helper = new ThreadInfoHelper(work, args, complete);
        ThreadPool.QueueUserWorkItem(static h => h.Run(), helper, preferLocal: false);
    }

    private void Run()
    {
        try
        {
            m_mainProcess(m_args);
        }
        catch (Exception ex)
        {
            m_args.success = false;
            m_args.message = ex.Message;
        }
        if (m_complete != null)
        {
            m_dispatcher!.Enqueue(m_complete);
        }
    }
}
