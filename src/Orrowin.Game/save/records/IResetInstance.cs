namespace Orrowin.save.records;

/// <summary>A save record that can be handed out again from a pool once it is reset to its fresh state.</summary>
public interface IResetInstance
{
    /// <summary>Back to the state of a new record (flags false, texts none, no nested records).</summary>
    void ResetInstance();
}

/// <summary>
/// The pool of reset records of one type. The board saves on a timer, so its cell records come from here
/// instead of being allocated on every save; records go back with <see cref="Return"/> once written. Every
/// game of the process shares it: a record is reset as it goes back, so none carries one game's values into
/// another, and any thread may take or give back.
/// </summary>
public static class IResetInstance<T> where T : class, IResetInstance, new()
{
    // The pooled records, the last given back on top (m_items[m_count - 1]); the slots above the top hold nothing.
    private sealed class Pool
    {
        public T[] m_items = new T[64];
        public int m_count;
    }

    private static readonly Pool s_pool = new();

    // A lock of its own type: the record build takes and gives back thousands of records an autosave, and a
    // monitor's lock on a plain object costs several times as much each time.
    private static readonly Lock s_lock = new();

    public static int PooledCount
    {
        get
        {
            lock (s_lock)
            {
                return s_pool.m_count;
            }
        }
    }

    /// <summary>A reset record: a pooled one when there is one, else a new one.</summary>
    public static T Get()
    {
        T? record = null;
        lock (s_lock)
        {
            if (s_pool.m_count > 0)
            {
                record = s_pool.m_items[--s_pool.m_count];
                s_pool.m_items[s_pool.m_count] = null!;
            }
        }
        // A pooled record was reset as it came back (see Return): it is not reset a second time on its way out.
        return record ?? new T();
    }

    /// <summary>
    /// Adds count reset records to the list under one lock (new ones where the pool runs short), the last given
    /// back first: a record build that takes thousands takes them at once, as one copy of the pool's top. What it
    /// leaves unused goes back with <see cref="ReturnUnused"/>.
    /// </summary>
    public static void TakeInto(List<T> into, int count)
    {
        if (count <= 0)
        {
            return;
        }
        int start = into.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(into, start + count);
        Span<T> taken = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into).Slice(start, count);
        int pooled;
        lock (s_lock)
        {
            pooled = Math.Min(count, s_pool.m_count);
            s_pool.m_count -= pooled;
            Span<T> top = s_pool.m_items.AsSpan(s_pool.m_count, pooled);
            top.CopyTo(taken);
            top.Clear();
        }
        // The order one record at a time from the top gave: the last given back first.
        taken[..pooled].Reverse();
        for (int i = pooled; i < count; i++)
        {
            taken[i] = new T();
        }
    }

    /// <summary>Gives back the records of the list from the given place on, taken and never filled: they are still reset.</summary>
    public static void ReturnUnused(List<T> records, int from)
    {
        if (from >= records.Count)
        {
            return;
        }
        ReadOnlySpan<T> back = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(records)[from..];
        lock (s_lock)
        {
            MakeRoom(back.Length);
            back.CopyTo(s_pool.m_items.AsSpan(s_pool.m_count));
            s_pool.m_count += back.Length;
        }
    }

    /// <summary>Tops the pool up to count fresh records.</summary>
    public static void FillPool(int count)
    {
        lock (s_lock)
        {
            MakeRoom(count - s_pool.m_count);
            while (s_pool.m_count < count)
            {
                s_pool.m_items[s_pool.m_count++] = new T();
            }
        }
    }

    /// <summary>Gives a record that nothing refers to any more back to the pool, reset to its fresh state.</summary>
    public static void Return(T record)
    {
        record.ResetInstance();
        lock (s_lock)
        {
            MakeRoom(1);
            s_pool.m_items[s_pool.m_count++] = record;
        }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_pool.m_items.AsSpan(0, s_pool.m_count).Clear();
            s_pool.m_count = 0;
        }
    }

    // Under the lock: room for that many more records above the top.
    private static void MakeRoom(int more)
    {
        if (more > s_pool.m_items.Length - s_pool.m_count)
        {
            Array.Resize(ref s_pool.m_items, Math.Max(s_pool.m_items.Length * 2, s_pool.m_count + more));
        }
    }
}
