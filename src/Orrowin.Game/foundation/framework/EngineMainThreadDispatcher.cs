using System.Collections;
using Orrowin.Engine;
using Orrowin.Engine.Routines;

namespace Orrowin.foundation.framework;

/// <summary>
/// The one queue through which worker threads, plug-in callbacks and task continuations return to the
/// main thread. Any thread may enqueue; the queue is drained once per frame, in order, on the main thread.
/// </summary>
public sealed class EngineMainThreadDispatcher : Component
{
    public const string k_objectName = "EngineMainThreadDispatcher";

    private static readonly object s_lock = new();
    private static Queue<Action> s_executionQueue = new();
    private static Queue<Action> s_draining = new();
    private static EngineMainThreadDispatcher? s_instance;

    public static bool Exists => s_instance != null && !s_instance.IsDestroyed;

    /// <summary>The live dispatcher; created (on the main thread) on first use and kept across scenes.</summary>
    public static EngineMainThreadDispatcher Instance
    {
        get
        {
            if (Exists)
            {
                return s_instance!;
            }
            var host = GameHost.Current;
            var obj = new SceneObject(host, k_objectName);
            obj.KeepAcrossScenes();
            obj.AddComponent<EngineMainThreadDispatcher>();
            return s_instance!;
        }
    }

    protected override void Awake()
    {
        if (Exists && !ReferenceEquals(s_instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    protected override void Update() => Drain();

    /// <summary>
    /// Runs what was queued before this frame. The queue is swapped under the lock and run outside it, so
    /// other threads never wait on the actions; work queued meanwhile runs next frame, in order.
    /// </summary>
    internal void Drain()
    {
        Queue<Action> batch;
        lock (s_lock)
        {
            if (s_executionQueue.Count == 0)
            {
                return;
            }
            batch = s_executionQueue;
            s_executionQueue = s_draining;
            s_draining = batch;
        }
        while (batch.Count > 0)
        {
            Action action = batch.Dequeue();
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, "main-thread dispatcher");
            }
        }
    }

    private static void EnqueueRaw(Action action)
    {
        lock (s_lock)
        {
            s_executionQueue.Enqueue(action);
        }
    }

    /// <summary>Starts the routine on the dispatcher at the next drain.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        EnqueueRaw(() => StartRoutine(routine));
    }

    /// <summary>Runs the action at the next drain.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionRoutine(action));
    }

    /// <summary>Runs the action after a delay in scaled game time, counted from the drain that starts it.</summary>
    public void Enqueue(Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(DelayedRoutine(action, delaySeconds));
    }

    /// <summary>A task that completes (true) on the main thread once the action ran, or fails with its error.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                done.SetResult(true);
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    private static IEnumerator ActionRoutine(Action action)
    {
        action();
        yield return null;
    }

    private static IEnumerator DelayedRoutine(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    /// <summary>Forgets the dispatcher and anything queued (tests).</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            s_executionQueue.Clear();
            s_draining.Clear();
            s_instance = null;
        }
    }
}
