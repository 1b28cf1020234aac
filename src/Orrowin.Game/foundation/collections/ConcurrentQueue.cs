namespace Orrowin.foundation.collections;

/// <summary>
/// A first-in first-out queue shared between threads: every operation holds the queue's one lock. A
/// sequence of operations (Count, then Dequeue) is not atomic.
/// </summary>
public sealed class ConcurrentQueue<T>
{
    private readonly object syncLock = new();
    private readonly Queue<T> queue = new();

    public int Count
    {
        get
        {
            lock (syncLock)
            {
                return queue.Count;
            }
        }
    }

    public void Enqueue(T item)
    {
        lock (syncLock)
        {
            queue.Enqueue(item);
        }
    }

    /// <summary>Removes and gives the head; an empty queue raises the queue's empty-queue error.</summary>
    public T Dequeue()
    {
        lock (syncLock)
        {
            return queue.Dequeue();
        }
    }

    public T Peek()
    {
        lock (syncLock)
        {
            return queue.Peek();
        }
    }

    public void Clear()
    {
        lock (syncLock)
        {
            queue.Clear();
        }
    }

    /// <summary>The items from head to tail; the queue is unchanged.</summary>
    public T[] CopyToArray()
    {
        lock (syncLock)
        {
            return queue.ToArray();
        }
    }

    public static ConcurrentQueue<T> InitFromArray(IEnumerable<T>? items)
    {
        var result = new ConcurrentQueue<T>();
        if (items != null)
        {
            foreach (T item in items)
            {
                result.Enqueue(item);
            }
        }
        return result;
    }
}
