using System.Collections;

namespace Orrowin.objects;

/// <summary>
/// The live objects of one definition or category, in the order they joined. Removal leaves a hole that is
/// closed on the next indexed read, so taking many objects out one after another costs no more than reading
/// the list once; enumeration skips the holes and allocates nothing.
/// </summary>
public sealed class DrawnObjectList : IReadOnlyList<DrawnObject>
{
    private readonly List<DrawnObject?> m_items = new();
    private readonly Dictionary<DrawnObject, int> m_slots = new(ReferenceEqualityComparer.Instance);
    private int m_holes;

    public int Count => m_items.Count - m_holes;

    public DrawnObject this[int index]
    {
        get
        {
            Compact();
            return m_items[index]!;
        }
    }

    /// <summary>Appends the object; an object stands in a list once, so a second add is refused.</summary>
    public bool Add(DrawnObject obj)
    {
        if (!m_slots.TryAdd(obj, m_items.Count))
        {
            return false;
        }
        m_items.Add(obj);
        return true;
    }

    public bool Contains(DrawnObject obj) => m_slots.ContainsKey(obj);

    /// <summary>Takes the object out; the order of the rest stays.</summary>
    public bool Remove(DrawnObject obj)
    {
        if (!m_slots.Remove(obj, out int slot))
        {
            return false;
        }
        m_items[slot] = null;
        m_holes++;
        if (m_holes == m_items.Count)
        {
            m_items.Clear();
            m_holes = 0;
        }
        return true;
    }

    public void Clear()
    {
        m_items.Clear();
        m_slots.Clear();
        m_holes = 0;
    }

    private void Compact()
    {
        if (m_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < m_items.Count; read++)
        {
            DrawnObject? o = m_items[read];
            if (o == null)
            {
                continue;
            }
            m_items[write] = o;
            m_slots[o] = write;
            write++;
        }
        m_items.RemoveRange(write, m_items.Count - write);
        m_holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<DrawnObject> IEnumerable<DrawnObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<DrawnObject>
    {
        private readonly DrawnObjectList m_list;
        private int m_index;

        internal Enumerator(DrawnObjectList list)
        {
            m_list = list;
            m_index = -1;
            Current = null!;
        }

        public DrawnObject Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            List<DrawnObject?> items = m_list.m_items;
            while (++m_index < items.Count)
            {
                DrawnObject? o = items[m_index];
                if (o != null)
                {
                    Current = o;
                    return true;
                }
            }
            return false;
        }

        public void Reset() => m_index = -1;

        public void Dispose() { }
    }
}
