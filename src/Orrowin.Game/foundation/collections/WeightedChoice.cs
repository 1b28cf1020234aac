using System.Numerics;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.foundation.collections;

/// <summary>One item of a <see cref="ChanceBag{T}"/> and its weight.</summary>
public sealed class ChanceBagPair<T>
{
    public ChanceBagPair(T item, float weight)
    {
        Item = item;
        Weight = weight;
    }

    public T Item { get; }
    public float Weight { get; }
}

/// <summary>
/// A bag of weighted items that can lose items between draws. A draw takes r uniformly from 0 to the
/// total weight and picks the first item whose running sum reaches r.
/// </summary>
public sealed class ChanceBag<T>
{
    private readonly List<ChanceBagPair<T>> m_items = new();
    private float m_totalWeight;

    public ChanceBag() { }

    public ChanceBag(T item1, float weight1) => Add(item1, weight1);

    public ChanceBag(T item1, float weight1, T item2, float weight2) : this(item1, weight1) => Add(item2, weight2);

    public ChanceBag(T item1, float weight1, T item2, float weight2, T item3, float weight3) : this(item1, weight1, item2, weight2) => Add(item3, weight3);

    public ChanceBag(T item1, float weight1, T item2, float weight2, T item3, float weight3, T item4, float weight4)
        : this(item1, weight1, item2, weight2, item3, weight3) => Add(item4, weight4);

    public ChanceBag(T item1, float weight1, T item2, float weight2, T item3, float weight3, T item4, float weight4, T item5, float weight5)
        : this(item1, weight1, item2, weight2, item3, weight3, item4, weight4) => Add(item5, weight5);

    public ChanceBag(ChanceBagPair<T>[] pairs)
    {
        foreach (ChanceBagPair<T> p in pairs)
        {
            Add(p.Item, p.Weight);
        }
    }

    public int Count => m_items.Count;
    public bool HasElements => m_items.Count > 0;
    public float TotalWeight => m_totalWeight;
    public IReadOnlyList<ChanceBagPair<T>> Items => m_items;

    public void Add(T item, float weight)
    {
        m_items.Add(new ChanceBagPair<T>(item, weight));
        m_totalWeight += weight;
    }

    /// <summary>Removes one of the bag's own pairs (by identity).</summary>
    public void Remove(ChanceBagPair<T> pair)
    {
        int i = m_items.FindIndex(p => ReferenceEquals(p, pair));
        if (i >= 0)
        {
            m_items.RemoveAt(i);
            m_totalWeight -= pair.Weight;
        }
    }

    public ChanceBagPair<T>? RandomPair() => Pick(Globals.Random(0f, m_totalWeight));

    /// <summary>The draw for a given r. A non-empty bag always answers: when rounding leaves r above the last
    /// running sum, the last item with a positive weight is taken.</summary>
    internal ChanceBagPair<T>? Pick(float r)
    {
        float s = 0f;
        ChanceBagPair<T>? lastPositive = null;
        for (int i = 0; i < m_items.Count; i++)
        {
            ChanceBagPair<T> pair = m_items[i];
            s += pair.Weight;
            if (r <= s)
            {
                return pair;
            }
            if (pair.Weight > 0f)
            {
                lastPositive = pair;
            }
        }
        return lastPositive;
    }

    public T? Random()
    {
        ChanceBagPair<T>? pair = RandomPair();
        return pair == null ? default : pair.Item;
    }
}

/// <summary>One element of a <see cref="WeightedList{T}"/>.</summary>
public sealed class ElementWeightPair<T>
{
    public readonly float Weight;
    public readonly T Element;

    public ElementWeightPair(T element, float weight)
    {
        Element = element;
        Weight = weight;
    }
}

/// <summary>An append-only weighted list; a draw that falls past the last running sum gives the last element.</summary>
public sealed class WeightedList<T>
{
    public readonly List<ElementWeightPair<T>> Elements = new();
    public float SumOfWeights;

    public int Count => Elements.Count;

    public void Add(T element, float weight)
    {
        Elements.Add(new ElementWeightPair<T>(element, weight));
        SumOfWeights += weight;
    }

    public ElementWeightPair<T>? this[int index]
    {
        get
        {
            if (index >= Elements.Count)
            {
                GuiManager.ErrorMessage("Trying to access element in WeightedList that is out of bounds.");
                return null;
            }
            return Elements[index];
        }
    }

    public T? GetRandomElementWeighted() => Pick(Globals.Random(0f, SumOfWeights));

    internal T? Pick(float r)
    {
        float s = 0f;
        T? last = default;
        for (int i = 0; i < Elements.Count; i++)
        {
            ElementWeightPair<T> pair = Elements[i];
            last = pair.Element;
            s += pair.Weight;
            if (r <= s)
            {
                return last;
            }
        }
        return last;
    }
}

/// <summary>In-place shuffle with a generator the caller passes.</summary>
public static class RandomExtensions
{
    /// <summary>Fisher-Yates from the end.</summary>
    public static void Shuffle<T>(this System.Random generator, IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = generator.Next(n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }
}

/// <summary>Uniform picks from the engine's random range (the shared generator here).</summary>
public static class QoRandomExtensions
{
    public static T Random<T>(this IList<T> list)
    {
        int i = Globals.RandomSource.Next(0, list.Count);
        return list[i];
    }
}

public static class QoBoundsExtensions
{
    /// <summary>A point with x between the box's min and max x and y between its min and max y (depth ignored).</summary>
    public static Vector2 RandomPoint(this (Vector3 Min, Vector3 Max) box) =>
        new(Globals.Random(box.Min.X, box.Max.X), Globals.Random(box.Min.Y, box.Max.Y));
}
