using System.Globalization;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>
/// A pair of int32 (a tile, a size in tiles). Twelve bytes: <see cref="X"/>, <see cref="Y"/>, then four
/// reserved bytes that records carry on the wire. Every operation here writes them as 0 and none reads them:
/// equality and hashing look at X and Y alone. Arithmetic wraps on overflow.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 12)]
public struct Int2 : IEquatable<Int2>
{
    [FieldOffset(0)]
    public int X;

    [FieldOffset(4)]
    public int Y;

    public Int2(int x, int y)
    {
        // Clears the reserved bytes as well as the fields.
        this = default;
        X = x;
        Y = y;
    }

    public static Int2 Zero => new(0, 0);

    public static Int2 One => new(1, 1);

    public readonly Int2 Add(Int2 other) => new(unchecked(X + other.X), unchecked(Y + other.Y));

    public readonly Int2 Subtract(Int2 other) => new(unchecked(X - other.X), unchecked(Y - other.Y));

    public readonly Int2 Multiply(Int2 other) => new(unchecked(X * other.X), unchecked(Y * other.Y));

    /// <summary>Truncates toward 0; a zero divisor throws <see cref="DivideByZeroException"/>.</summary>
    public readonly Int2 Divide(Int2 other) => new(IntMath.Divide(X, other.X), IntMath.Divide(Y, other.Y));

    public readonly Int2 Add(int value) => new(unchecked(X + value), unchecked(Y + value));

    public readonly Int2 Subtract(int value) => new(unchecked(X - value), unchecked(Y - value));

    public readonly Int2 Multiply(int value) => new(unchecked(X * value), unchecked(Y * value));

    /// <summary>Truncates toward 0; a zero divisor throws <see cref="DivideByZeroException"/>.</summary>
    public readonly Int2 Divide(int value) => new(IntMath.Divide(X, value), IntMath.Divide(Y, value));

    public readonly Int2 Clamp(Int2 min, Int2 max) =>
        new(Math.Min(Math.Max(X, min.X), max.X), Math.Min(Math.Max(Y, min.Y), max.Y));

    public readonly bool Equals(Int2 other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is Int2 other && Equals(other);

    public override readonly int GetHashCode() => X ^ Y;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", FloatBits.Text(X), FloatBits.Text(Y));

    public static Int2 operator +(Int2 a, Int2 b) => a.Add(b);

    public static Int2 operator -(Int2 a, Int2 b) => a.Subtract(b);

    public static Int2 operator *(Int2 a, Int2 b) => a.Multiply(b);

    public static Int2 operator /(Int2 a, Int2 b) => a.Divide(b);

    public static Int2 operator +(Int2 a, int b) => a.Add(b);

    public static Int2 operator -(Int2 a, int b) => a.Subtract(b);

    public static Int2 operator *(Int2 a, int b) => a.Multiply(b);

    public static Int2 operator /(Int2 a, int b) => a.Divide(b);

    public static bool operator ==(Int2 a, Int2 b) => a.Equals(b);

    public static bool operator !=(Int2 a, Int2 b) => !a.Equals(b);

    public static implicit operator Int2(int value) => new(value, value);
}
