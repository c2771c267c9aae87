using System.Buffers.Binary;
using Ixen.Game.Shared;

namespace Quarn.Model;

public static class Vec2Extensions
{
    /// <summary>The cell a position lies in: both components rounded down.</summary>
    public static Int2 Floor(this Vec2 vector) => new(FloorToInt(vector.X), FloorToInt(vector.Y));

    /// <summary>The vector stretched to <paramref name="min"/> or shortened to <paramref name="max"/> when its length lies outside.</summary>
    public static Vec2 ClampMagnitude(this Vec2 vector, float min, float max)
    {
        float squared = vector.SqrMagnitude;
        if (squared < min * min)
        {
            return vector.SetMagnitude(min);
        }

        if (squared > max * max)
        {
            return vector.SetMagnitude(max);
        }

        return vector;
    }

    /// <summary>As the other form, with the length the caller already knows.</summary>
    public static Vec2 ClampMagnitude(this Vec2 vector, float min, float max, float magnitude)
    {
        float squared = vector.SqrMagnitude;
        if (squared < min * min)
        {
            return Vec2.SetMagnitude(vector, magnitude, min);
        }

        if (squared > max * max)
        {
            return Vec2.SetMagnitude(vector, magnitude, max);
        }

        return vector;
    }

    /// <summary>The vector turned about the origin by the angle of <paramref name="direction"/> and scaled by its length.</summary>
    public static Vec2 RotateOrigin(this Vec2 vector, Vec2 direction) =>
        new((vector.X * direction.X) - (vector.Y * direction.Y), (vector.Y * direction.X) + (vector.X * direction.Y));

    /// <summary>The vector turned about the origin by <paramref name="angle"/> radians.</summary>
    public static Vec2 RotateOrigin(this Vec2 vector, float angle) => vector.RotateOrigin(Angle.Vec2(angle));

    /// <summary>The little-endian bytes of X and of Y as upper-case hexadecimal digits, joined by "-".</summary>
    public static string GetHexValue(this Vec2 vector)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, vector.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[4..], vector.Y);
        return string.Concat(Convert.ToHexString(bytes[..4]), "-", Convert.ToHexString(bytes[4..]));
    }

    // The same rule as the kit's tile of a position: NaN and values outside the 32-bit range give the smallest integer,
    // where a plain cast would saturate.
    private static int FloorToInt(float value)
    {
        float floored = MathF.Floor(value);
        return floored >= -2147483648f && floored < 2147483648f ? (int)floored : int.MinValue;
    }
}
