namespace Orrowin.Engine;

/// <summary>
/// The one way the game reads a task's result: only once the task has finished (a continuation, a routine that
/// waited for it, a check of <see cref="Task.IsCompletedSuccessfully"/>), so reading never blocks a frame. A
/// blocking <c>Task.Result</c> or <c>Wait()</c> is refused by the build everywhere else.
/// </summary>
public static class FinishedTasks
{
    /// <summary>The result of a finished task (its exception when it failed); a task still running is the caller's fault and throws.</summary>
    public static T Finished<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task has not finished: reading its result here would block.");
        }
#pragma warning disable RS0030 // the task has finished: the read does not wait
        return task.Result;
#pragma warning restore RS0030
    }
}
