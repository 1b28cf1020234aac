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
    private static readonly Stack<T> s_pool = new();
    // A lock of its own type: the record build takes and gives back thousands of records an autosave, and a
    // monitor's lock on a plain object costs several times as much each time.
    private static readonly Lock s_lock = new();

    public static int PooledCount
    {
        get
        {
            lock (s_lock)
            {
                return s_pool.Count;
            }
        }
    }

    /// <summary>A reset record: a pooled one when there is one, else a new one.</summary>
    public static T Get()
    {
        T? record;
        lock (s_lock)
        {
            s_pool.TryPop(out record);
        }
        // A pooled record was reset as it came back (see Return): it is not reset a second time on its way out.
        return record ?? new T();
    }

    /// <summary>
    /// Adds count reset records to the list under one lock (new ones where the pool runs short): a record build
    /// that takes thousands takes them at once. What it leaves unused goes back with <see cref="ReturnUnused"/>.
    /// </summary>
    public static void TakeInto(List<T> into, int count)
    {
        int start = into.Count;
        lock (s_lock)
        {
            while (into.Count - start < count && s_pool.TryPop(out T? record))
            {
                into.Add(record);
            }
        }
        while (into.Count - start < count)
        {
            into.Add(new T());
        }
    }

    /// <summary>Gives back the records of the list from the given place on, taken and never filled: they are still reset.</summary>
    public static void ReturnUnused(List<T> records, int from)
    {
        lock (s_lock)
        {
            for (int i = from; i < records.Count; i++)
            {
                s_pool.Push(records[i]);
            }
        }
    }

    /// <summary>Tops the pool up to count fresh records.</summary>
    public static void FillPool(int count)
    {
        lock (s_lock)
        {
            while (s_pool.Count < count)
            {
                s_pool.Push(new T());
            }
        }
    }

    /// <summary>Gives a record that nothing refers to any more back to the pool, reset to its fresh state.</summary>
    public static void Return(T record)
    {
        record.ResetInstance();
        lock (s_lock)
        {
            s_pool.Push(record);
        }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_pool.Clear();
        }
    }
}
