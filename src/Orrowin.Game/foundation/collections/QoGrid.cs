/*
 * Provides integer grid indices, a bounded grid stored rows first, and a linear map from grid to
 * plane coordinates. QoGrid fills and visits its cells through QoIndex.Enumerate, and its reads
 * and writes all pass InBounds, so callers need no range checks of their own. The index is x then
 * y, but the array behind it is addressed [y, x]; code touching the storage must keep that swap.
 */
using System.Globalization;
using System.Numerics;

namespace Orrowin.foundation.collections;

/// <summary>An integer grid index.</summary>
public struct QoIndex : IEquatable<QoIndex>
{
    public static readonly QoIndex zero = new(0, 0);

    public int x;
    public int y;

    public QoIndex(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly Vector2 ToVector2() => new(x, y);

    public readonly bool Equals(QoIndex other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is QoIndex other && Equals(other);

    /// <summary>
    /// The factor makes swapped coordinates hash differently: (1, 2) gives 399 and (2, 1) gives
    /// 795.
    /// </summary>
    public override readonly int GetHashCode() => unchecked((x * 397) ^ y);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);

    public static QoIndex operator +(QoIndex a, QoIndex b) => new(unchecked(a.x + b.x), unchecked(a.y + b.y));

    public static QoIndex operator -(QoIndex a, QoIndex b) => new(unchecked(a.x - b.x), unchecked(a.y - b.y));

    public static bool operator ==(QoIndex a, QoIndex b) => a.Equals(b);

    public static bool operator !=(QoIndex a, QoIndex b) => !a.Equals(b);

    /// <summary>Every index of the half-open rectangle [from, to), row by row.</summary>
    public static void Enumerate(QoIndex from, QoIndex to, Action<QoIndex> action)
    {
        // From (0, 0) to (2, 2) the order is (0, 0), (1, 0), (0, 1), (1, 1). Nothing is visited
        // when to is not above from on both axes.
        for (int y = from.y; y < to.y; y++)
        {
            for (int x = from.x; x < to.x; x++)
            {
                action(new QoIndex(x, y));
            }
        }
    }
}

/// <summary>A fixed-size grid addressed by <see cref="QoIndex"/>; reads outside give the default, writes outside are ignored.</summary>
public sealed class QoGrid<T>
{
    /// <summary>
    /// Null after the parameterless constructor; InBounds then refuses every index.
    /// </summary>
    private readonly T[,]? m_data;

    public QoGrid() { }

    public QoGrid(int width, int height)
    {
        dimensions = new QoIndex(width, height);
        m_data = new T[Math.Max(0, height), Math.Max(0, width)];
    }

    public QoGrid(QoIndex dimensions) : this(dimensions.x, dimensions.y) { }

    /// <summary>Takes the array (rows first) as storage, without copying.</summary>
    public QoGrid(T[,] data)
    {
        // The caller's array stays shared, so writes on either side show on the other. An array of
        // [3, 5] gives dimensions (5, 3).
        m_data = data;
        dimensions = new QoIndex(data.GetLength(1), data.GetLength(0));
    }

    /// <summary>
    /// Setting this does not resize the storage, which is why InBounds checks both. A larger value
    /// makes Enumerate visit cells that read as the default.
    /// </summary>
    public QoIndex dimensions { get; set; }

    public void Init(Func<QoIndex, T> make) => QoIndex.Enumerate(QoIndex.zero, dimensions, i => Set(i, make(i)));

    public bool InBounds(QoIndex i) =>
        m_data != null && i.x >= 0 && i.y >= 0 && i.x < dimensions.x && i.y < dimensions.y
        && i.y < m_data.GetLength(0) && i.x < m_data.GetLength(1);

    public T? Get(QoIndex i) => InBounds(i) ? m_data![i.y, i.x] : default;

    public void Set(QoIndex i, T value)
    {
        if (InBounds(i))
        {
            m_data![i.y, i.x] = value;
        }
    }

    public void Enumerate(Action<QoIndex, T?> action) => QoIndex.Enumerate(QoIndex.zero, dimensions, i => action(i, Get(i)));
}

/// <summary>A 2×2 transform from grid positions to plane positions.</summary>
public sealed class QoIsometric
{
    public float A;
    public float B;
    public float C;
    public float D;

    public QoIsometric(float a, float b, float c, float d)
    {
        A = a;
        B = b;
        C = c;
        D = d;
    }

    /// <summary>
    /// With A = 1, B = -1, C = 0.5 and D = 0.5, grid (2, 1) maps to (1, 1.5).
    /// </summary>
    public Vector2 GetPosition2D(Vector2 grid) => new(A * grid.X + B * grid.Y, C * grid.X + D * grid.Y);

    /// <summary>The depth equals the plane's second coordinate, so positions further up lie further back.</summary>
    public Vector3 GetPosition3D(Vector2 grid)
    {
        Vector2 p = GetPosition2D(grid);
        return new Vector3(p.X, p.Y, p.Y);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(A: {0}, B: {1}, C: {2}, D: {3})", A, B, C, D);
}

/// <summary>A plain pair of integer coordinates; compares by identity.</summary>
public sealed class IntCoordinate2D
{
    public readonly int X;
    public readonly int Y;

    public IntCoordinate2D(int x, int y)
    {
        X = x;
        Y = y;
    }
}
