/*
 * Holds float and integer intervals and a rectangle as plain mutable values. Ends and edges are
 * stored as given, neither ordered nor checked, so callers must keep Min at or below Max, Left at
 * or below Right and Bottom at or below Top for the containment tests to accept anything. The
 * random draws go through Globals.
 */
using System.Globalization;
using Orrowin.Engine;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.foundation.collections;

/// <summary>An interval of floats; shared and mutable. Both ends are inside.</summary>
public sealed class RangeF
{
    public float Min;
    public float Max;

    public RangeF(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public RangeF(SaveData_RangeF record)
    {
        Min = record.m_min;
        Max = record.m_max;
    }

    public float Span => Math.Abs(Max - Min);
    public float Midpoint => Min + (Max - Min) * 0.5f;
    /// <summary>
    /// Each read draws a new value, so keep the result if it is needed twice.
    /// </summary>
    public float Random => Globals.Random(Min, Max);

    /// <summary>
    /// The fraction runs from 0 to 1 and is not clamped: for 10 to 20, 0.25 gives 12.5 and 1.5
    /// gives 25.
    /// </summary>
    public float GetValueAtPercentOfRange(float p) => Min + (Max - Min) * p;

    /// <summary>
    /// Undoes GetValueAtPercentOfRange while Min is below Max. Equal ends divide by zero, giving
    /// NaN at Min and an infinity elsewhere.
    /// </summary>
    public float GetPercentOfRangeAtValue(float v) => (v - Min) / Math.Abs(Max - Min);

    /// <summary>Raises Min to c when c is above it; never lowers it.</summary>
    public void ClampMinAt(float c)
    {
        // Max is left alone, so a c above it empties the interval: 0 to 5 with c = 8 becomes 8 to
        // 5.
        if (c > Min)
        {
            Min = c;
        }
    }

    public bool Contains(float f) => Min <= f && f <= Max;

    public float ClampF(float f) => f < Min ? Min : f > Max ? Max : f;

    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public SaveData_RangeF GetSaveDataObject() => new() { m_min = Min, m_max = Max };

    public override string ToString() => "RangeF: (" + Min.ToString(CultureInfo.InvariantCulture) + ", " + Max.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>An interval of integers. Contains excludes Max, while Random can return it.</summary>
public sealed class RangeI
{
    public int Min;
    public int Max;

    public RangeI(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Converting to float before subtracting avoids integer overflow and keeps halves: 1 and 4
    /// give 2.5.
    /// </summary>
    public float Midpoint => ((float)Max - Min) * 0.5f + Min;

    /// <summary>
    /// The cast drops the fraction: for 10 to 15, 0.5 gives 12. A p of 1 gives Max, which Contains
    /// excludes.
    /// </summary>
    public int GetValueAtPercentOfRange(float p) => Min + (int)((float)(Max - Min) * p);

    public bool Contains(int v) => Min <= v && v < Max;

    public int Random => Globals.RandomInt(Min, Max);

    public override string ToString() => "RangeI: [" + Min.ToString(CultureInfo.InvariantCulture) + ", " + Max.ToString(CultureInfo.InvariantCulture) + "]";

    public string ToReadableString() => Min == Max
        ? Min.ToString(CultureInfo.InvariantCulture)
        : Min.ToString(CultureInfo.InvariantCulture) + "-" + Max.ToString(CultureInfo.InvariantCulture);
}

/// <summary>An axis-aligned rectangle by its edges; y grows upward.</summary>
public sealed class UberBounds
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public UberBounds() { }

    /// <summary>Note the order: left, right, bottom, top.</summary>
    public UberBounds(float left, float right, float bottom, float top)
    {
        Left = left;
        Right = right;
        Bottom = bottom;
        Top = top;
    }

    public float X => Left + (Right - Left) * 0.5f;
    public float Y => Bottom + (Top - Bottom) * 0.5f;
    public float Width => Right - Left;
    public float Height => Top - Bottom;
    public float HalfWidth => (Right - Left) * 0.5f;
    public float HalfHeight => (Top - Bottom) * 0.5f;

    public void CenterOn(float x, float y)
    {
        // Both half sizes are taken before any edge moves, or the new Left would distort the
        // width.
        float hw = (Right - Left) * 0.5f;
        float hh = (Top - Bottom) * 0.5f;
        Left = x - hw;
        Right = x + hw;
        Top = y + hh;
        Bottom = y - hh;
    }

    public bool ContainsX(float x) => Left <= x && x <= Right;

    public bool ContainsY(float y) => Bottom <= y && y <= Top;

    public bool Contains(Transform transform)
    {
        // Only X and Y are compared; points on an edge count as inside.
        var p = transform.Position;
        return ContainsX(p.X) && ContainsY(p.Y);
    }
}
