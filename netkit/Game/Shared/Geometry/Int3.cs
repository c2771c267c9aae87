/*
 * Supplies a three-component integer value with componentwise arithmetic, clamping, equality and
 * text. The operators forward to the named methods, which build a new value and leave their
 * operands alone. Only direct writes to the public fields change a value in place. Implicit
 * conversions from a single int and from Int2 let both stand where an Int3 is expected.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>Three int32, twelve bytes: <see cref="X"/>, <see cref="Y"/>, <see cref="Z"/>. Arithmetic wraps on overflow.</summary>
[StructLayout(LayoutKind.Explicit, Size = 12)]
public struct Int3 : IEquatable<Int3>
{
    /// <summary>
    /// The explicit offsets are part of the data contract: DataHash folds field offsets into a
    /// record's hash, so moving a field changes it.
    /// </summary>
    [FieldOffset(0)]
    public int X;

    [FieldOffset(4)]
    public int Y;

    [FieldOffset(8)]
    public int Z;

    /// <summary>
    /// The three fields fill all twelve bytes, so no clearing to default is needed as in Int2.
    /// </summary>
    public Int3(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Int3 Zero => new(0, 0, 0);

    public static Int3 One => new(1, 1, 1);

    /// <summary>
    /// Explicit unchecked keeps the wrap even in a checked build: int.MaxValue + 1 gives
    /// int.MinValue.
    /// </summary>
    public readonly Int3 Add(Int3 other) =>
        new(unchecked(X + other.X), unchecked(Y + other.Y), unchecked(Z + other.Z));

    public readonly Int3 Subtract(Int3 other) =>
        new(unchecked(X - other.X), unchecked(Y - other.Y), unchecked(Z - other.Z));

    public readonly Int3 Multiply(Int3 other) =>
        new(unchecked(X * other.X), unchecked(Y * other.Y), unchecked(Z * other.Z));

    /// <summary>Truncates toward 0; a zero divisor throws <see cref="DivideByZeroException"/>.</summary>
    public readonly Int3 Divide(Int3 other) =>
        new(IntMath.Divide(X, other.X), IntMath.Divide(Y, other.Y), IntMath.Divide(Z, other.Z));

    public readonly Int3 Add(int value) => new(unchecked(X + value), unchecked(Y + value), unchecked(Z + value));

    public readonly Int3 Subtract(int value) => new(unchecked(X - value), unchecked(Y - value), unchecked(Z - value));

    public readonly Int3 Multiply(int value) => new(unchecked(X * value), unchecked(Y * value), unchecked(Z * value));

    /// <summary>Truncates toward 0; a zero divisor throws <see cref="DivideByZeroException"/>.</summary>
    public readonly Int3 Divide(int value) =>
        new(IntMath.Divide(X, value), IntMath.Divide(Y, value), IntMath.Divide(Z, value));

    /// <summary>
    /// The upper bound is applied last, so it wins when the bounds cross: 5 with min 10 and max 3
    /// gives 3, without an exception.
    /// </summary>
    public readonly Int3 Clamp(Int3 min, Int3 max) => new(
        Math.Min(Math.Max(X, min.X), max.X),
        Math.Min(Math.Max(Y, min.Y), max.Y),
        Math.Min(Math.Max(Z, min.Z), max.Z));

    public readonly bool Equals(Int3 other) => X == other.X && Y == other.Y && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is Int3 other && Equals(other);

    /// <summary>
    /// Equal values hash alike, but component order is lost: (1, 2, 3) and (3, 2, 1) both give 0,
    /// as does Zero.
    /// </summary>
    public override readonly int GetHashCode() => X ^ Y ^ Z;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", FloatBits.Text(X), FloatBits.Text(Y), FloatBits.Text(Z));

    public static Int3 operator +(Int3 a, Int3 b) => a.Add(b);

    public static Int3 operator -(Int3 a, Int3 b) => a.Subtract(b);

    public static Int3 operator *(Int3 a, Int3 b) => a.Multiply(b);

    public static Int3 operator /(Int3 a, Int3 b) => a.Divide(b);

    public static Int3 operator +(Int3 a, int b) => a.Add(b);

    public static Int3 operator -(Int3 a, int b) => a.Subtract(b);

    public static Int3 operator *(Int3 a, int b) => a.Multiply(b);

    public static Int3 operator /(Int3 a, int b) => a.Divide(b);

    public static bool operator ==(Int3 a, Int3 b) => a.Equals(b);

    public static bool operator !=(Int3 a, Int3 b) => !a.Equals(b);

    /// <summary>
    /// Also serves an int on the left: 5 - (1, 2, 3) becomes (5, 5, 5) - (1, 2, 3) = (4, 3, 2).
    /// </summary>
    public static implicit operator Int3(int value) => new(value, value, value);

    /// <summary>
    /// Z becomes 0, so multiplying an Int3 by an Int2 zeroes Z, and dividing by one throws
    /// DivideByZeroException.
    /// </summary>
    public static implicit operator Int3(Int2 value) => new(value.X, value.Y, 0);
}
