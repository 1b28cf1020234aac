using System.Collections.Concurrent;

namespace Orrowin.Engine;

/// <summary>
/// Synchronization context of the main thread. Work posted from any thread (callbacks of worker threads,
/// awaited continuations) is queued and run at the start of the next frame, on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> m_queue = new();
    private readonly GameHost m_host;
    private int m_mainThreadId;

    internal MainThreadContext(GameHost host)
    {
        m_host = host;
        m_mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == m_mainThreadId;

    public int PendingCount => m_queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => m_queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                error = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error != null)
        {
            throw new AggregateException(error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>A failure the game goes on after, for the host's log.</summary>
    internal void ReportError(string message) => m_host.ReportError(message);

    public void Enqueue(Action action) => Post(static s => ((Action)s!)(), action);

    /// <summary>Runs what was queued before this call; work queued while draining waits for the next frame.</summary>
    internal void Drain()
    {
        m_mainThreadId = Environment.CurrentManagedThreadId;
        int count = m_queue.Count;
        for (int i = 0; i < count && m_queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                m_host.ReportException(ex, "main-thread queue");
            }
        }
    }
}
