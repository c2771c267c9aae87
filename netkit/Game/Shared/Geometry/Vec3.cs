using System.Globalization;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>A 3D float vector, twelve bytes: <see cref="X"/>, <see cref="Y"/>, <see cref="Z"/>.</summary>
[StructLayout(LayoutKind.Explicit, Size = 12)]
public struct Vec3 : IEquatable<Vec3>
{
    [FieldOffset(0)]
    public float X;

    [FieldOffset(4)]
    public float Y;

    [FieldOffset(8)]
    public float Z;

    public Vec3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Vec3 Zero => new(0f, 0f, 0f);

    public static Vec3 One => new(1f, 1f, 1f);

    public static Vec3 Half => new(0.5f, 0.5f, 0.5f);

    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;

    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>(X, Y) truncated toward 0; see <see cref="FloatBits.ToInt32"/> for NaN and out-of-range values.</summary>
    public readonly Int2 Int2 => new(FloatBits.ToInt32(X), FloatBits.ToInt32(Y));

    /// <summary>The components truncated toward 0, by the same rule as <see cref="Int2"/>.</summary>
    public readonly Int3 Int3 => new(FloatBits.ToInt32(X), FloatBits.ToInt32(Y), FloatBits.ToInt32(Z));

    public readonly Vec3 Add(Vec3 other) => new(X + other.X, Y + other.Y, Z + other.Z);

    public readonly Vec3 Subtract(Vec3 other) => new(X - other.X, Y - other.Y, Z - other.Z);

    public readonly Vec3 Multiply(Vec3 other) => new(X * other.X, Y * other.Y, Z * other.Z);

    public readonly Vec3 Divide(Vec3 other) => new(X / other.X, Y / other.Y, Z / other.Z);

    public readonly Vec3 Add(float value) => new(X + value, Y + value, Z + value);

    public readonly Vec3 Subtract(float value) => new(X - value, Y - value, Z - value);

    public readonly Vec3 Multiply(float value) => new(X * value, Y * value, Z * value);

    public readonly Vec3 Divide(float value) => new(X / value, Y / value, Z / value);

    public readonly Vec3 Clamp(Vec3 min, Vec3 max) => new(
        Math.Min(Math.Max(X, min.X), max.X),
        Math.Min(Math.Max(Y, min.Y), max.Y),
        Math.Min(Math.Max(Z, min.Z), max.Z));

    public readonly float Dot(Vec3 other) => X * other.X + Y * other.Y + Z * other.Z;

    /// <summary>Projection onto <paramref name="other"/>; a zero-length other gives NaN components.</summary>
    public readonly Vec3 Project(Vec3 other)
    {
        float ratio = Dot(other) / other.SqrMagnitude;
        return new Vec3(other.X * ratio, other.Y * ratio, other.Z * ratio);
    }

    public readonly bool Equals(Vec3 other) => X == other.X && Y == other.Y && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is Vec3 other && Equals(other);

    public override readonly int GetHashCode() => FloatBits.Hash(X) ^ FloatBits.Hash(Y) ^ FloatBits.Hash(Z);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", FloatBits.Text(X), FloatBits.Text(Y), FloatBits.Text(Z));

    public static Vec3 operator +(Vec3 a, Vec3 b) => a.Add(b);

    public static Vec3 operator -(Vec3 a, Vec3 b) => a.Subtract(b);

    public static Vec3 operator *(Vec3 a, Vec3 b) => a.Multiply(b);

    public static Vec3 operator /(Vec3 a, Vec3 b) => a.Divide(b);

    public static Vec3 operator +(Vec3 a, float b) => a.Add(b);

    public static Vec3 operator -(Vec3 a, float b) => a.Subtract(b);

    public static Vec3 operator *(Vec3 a, float b) => a.Multiply(b);

    public static Vec3 operator /(Vec3 a, float b) => a.Divide(b);

    public static bool operator ==(Vec3 a, Vec3 b) => a.Equals(b);

    public static bool operator !=(Vec3 a, Vec3 b) => !a.Equals(b);

    public static implicit operator Vec3(float value) => new(value, value, value);

    public static implicit operator Vec3(Int2 value) => new(value.X, value.Y, 0f);

    public static implicit operator Vec3(Int3 value) => new(value.X, value.Y, value.Z);

    public static implicit operator Vec3(Vec2 value) => new(value.X, value.Y, 0f);
}
