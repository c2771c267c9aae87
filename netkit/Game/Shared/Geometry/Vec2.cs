using System.Globalization;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>
/// A 2D float vector: a position, size or direction in tile units, +Y up.
/// Eight bytes, <see cref="X"/> then <see cref="Y"/>; records embed it byte for byte, so the layout is fixed.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct Vec2 : IEquatable<Vec2>
{
    [FieldOffset(0)]
    public float X;

    [FieldOffset(4)]
    public float Y;

    public Vec2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static Vec2 Zero => new(0f, 0f);

    public static Vec2 One => new(1f, 1f);

    public static Vec2 Half => new(0.5f, 0.5f);

    public readonly float SqrMagnitude => X * X + Y * Y;

    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>The components truncated toward 0; see <see cref="FloatBits.ToInt32"/> for NaN and out-of-range values.</summary>
    public readonly Int2 Int2 => new(FloatBits.ToInt32(X), FloatBits.ToInt32(Y));

    /// <summary>Direction in radians from −π to π: 0 along +x, π/2 along +y. Computed in double, narrowed.</summary>
    public readonly float Angle => (float)Math.Atan2(Y, X);

    public readonly Vec2 Add(Vec2 other) => new(X + other.X, Y + other.Y);

    public readonly Vec2 Subtract(Vec2 other) => new(X - other.X, Y - other.Y);

    public readonly Vec2 Multiply(Vec2 other) => new(X * other.X, Y * other.Y);

    public readonly Vec2 Divide(Vec2 other) => new(X / other.X, Y / other.Y);

    public readonly Vec2 Add(float value) => new(X + value, Y + value);

    public readonly Vec2 Subtract(float value) => new(X - value, Y - value);

    public readonly Vec2 Multiply(float value) => new(X * value, Y * value);

    public readonly Vec2 Divide(float value) => new(X / value, Y / value);

    public readonly Vec2 Clamp(Vec2 min, Vec2 max) =>
        new(Math.Min(Math.Max(X, min.X), max.X), Math.Min(Math.Max(Y, min.Y), max.Y));

    public readonly float Dot(Vec2 other) => X * other.X + Y * other.Y;

    /// <summary>Projection onto <paramref name="other"/>; a zero-length other gives NaN components.</summary>
    public readonly Vec2 Project(Vec2 other)
    {
        float ratio = Dot(other) / other.SqrMagnitude;
        return new Vec2(other.X * ratio, other.Y * ratio);
    }

    /// <summary>This direction with the given length; the zero vector (either sign) gives (1, 0).</summary>
    public readonly Vec2 SetMagnitude(float targetMagnitude)
    {
        if (X == 0f && Y == 0f)
        {
            return new Vec2(1f, 0f);
        }

        float ratio = targetMagnitude / Magnitude;
        return new Vec2(X * ratio, Y * ratio);
    }

    /// <summary>As the instance form, with the caller's length in place of a computed one.</summary>
    public static Vec2 SetMagnitude(Vec2 value, float currentMagnitude, float targetMagnitude)
    {
        if (value.X == 0f && value.Y == 0f)
        {
            return new Vec2(1f, 0f);
        }

        float ratio = targetMagnitude / currentMagnitude;
        return new Vec2(value.X * ratio, value.Y * ratio);
    }

    public readonly bool Equals(Vec2 other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is Vec2 other && Equals(other);

    public override readonly int GetHashCode() => FloatBits.Hash(X) ^ FloatBits.Hash(Y);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", FloatBits.Text(X), FloatBits.Text(Y));

    public static Vec2 operator +(Vec2 a, Vec2 b) => a.Add(b);

    public static Vec2 operator -(Vec2 a, Vec2 b) => a.Subtract(b);

    public static Vec2 operator *(Vec2 a, Vec2 b) => a.Multiply(b);

    public static Vec2 operator /(Vec2 a, Vec2 b) => a.Divide(b);

    public static Vec2 operator +(Vec2 a, float b) => a.Add(b);

    public static Vec2 operator -(Vec2 a, float b) => a.Subtract(b);

    public static Vec2 operator *(Vec2 a, float b) => a.Multiply(b);

    public static Vec2 operator /(Vec2 a, float b) => a.Divide(b);

    public static bool operator ==(Vec2 a, Vec2 b) => a.Equals(b);

    public static bool operator !=(Vec2 a, Vec2 b) => !a.Equals(b);

    public static implicit operator Vec2(float value) => new(value, value);

    public static implicit operator Vec2(Int2 value) => new(value.X, value.Y);

    public static implicit operator Vec2(Int3 value) => new(value.X, value.Y);

    public static implicit operator Vec2(Vec3 value) => new(value.X, value.Y);
}
