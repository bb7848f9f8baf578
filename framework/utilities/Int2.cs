/*
 * Holds two integers as a mutable value type compared by content: both operators and the object
 * overload end in the typed Equals, and the hash reads the same two fields, so equal pairs hash
 * alike.
 */
using System.Globalization;

namespace Pallakit.Utilities;

/// <summary>A pair of integers.</summary>
#pragma warning disable IDE1006, CA1051 // lower-case public fields, as the framework has always named them
public struct Int2 : IEquatable<Int2>
{
    public static readonly Int2 zero = new(0, 0);
    public static readonly Int2 right = new(1, 0);
    public static readonly Int2 up = new(0, 1);
    public static readonly Int2 one = new(1, 1);

    public int x;
    public int y;

    public Int2(int _x, int _y)
    {
        x = _x;
        y = _y;
    }
#pragma warning restore IDE1006, CA1051

    public static bool operator ==(Int2 a, Int2 b) => a.Equals(b);

    public static bool operator !=(Int2 a, Int2 b) => !a.Equals(b);

    public readonly bool Equals(Int2 other) => x == other.x && y == other.y;

    /// <summary>
    /// Null or a boxed value of another type gives false instead of throwing.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Int2 other && Equals(other);

    /// <summary>
    /// Combine is seeded per process, so never save this hash or compare it between runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>Rich text for the development log console: x in red, y in green.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(<color=red><b>{0}</b></color>:<color=#00db03><b>{1}</b></color>)", x, y);
}
