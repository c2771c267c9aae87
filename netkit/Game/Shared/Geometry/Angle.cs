namespace Ixen.Game.Shared;

/// <summary>Angle constants and conversions, all in single precision.</summary>
public static class Angle
{
    public const float Deg2Rad = 0.017453292f;

    public const float Rad2Deg = 57.29578f;

    public const float PI = 3.1415927f;

    /// <summary>Exactly twice <see cref="PI"/>.</summary>
    public const float PI2 = 6.2831855f;

    public const float NPI = -3.1415927f;

    public static float ToDegrees(float radians) => radians * Rad2Deg;

    public static float ToRadians(float degrees) => degrees * Deg2Rad;

    /// <summary>The unit vector (cos, sin), computed in double and narrowed.</summary>
    public static Vec2 Vec2(float radians) => new((float)Math.Cos(radians), (float)Math.Sin(radians));

    /// <summary>
    /// The signed smallest turn from <paramref name="angleA"/> to <paramref name="angleB"/>, from −π up to π;
    /// positive is counter-clockwise.
    /// </summary>
    public static float MinDifference(float angleA, float angleB)
    {
        // C#'s float remainder keeps the sign of the dividend, as the turn rule needs.
        float d = (angleB - angleA + PI) % PI2 + NPI;
        if (d < NPI)
        {
            d += PI2;
        }

        return d;
    }
}
