namespace Quarn.Model.Functions;

/// <summary>Vertical forces: jumps and knock-ups follow a parabola in height over time.</summary>
public static class Force
{
    public const byte PlayerSpeed = 60;
    public const float MaxHeight = 5.0f;
    public const int MinMagnitude = 0;
    public const byte MaxMagnitude = 80;

    /// <summary>Height at <paramref name="forceTime"/> seconds: peaks <paramref name="magnitude"/> above the start when time × speed = √magnitude, never below 0.</summary>
    public static float GetHeight(float forceTime, float startHeight, float magnitude, float sqrtMagnitude, float speed)
    {
        float x = forceTime * speed - sqrtMagnitude;
        return Math.Max(0f, startHeight + magnitude - x * x);
    }

    public static float GetHeight(uint forceTimeMs, float startHeight, float magnitude, float sqrtMagnitude, float speed)
        => GetHeight(forceTimeMs / 1000f, startHeight, magnitude, sqrtMagnitude, speed);

    /// <summary>The lift of a force applied at <paramref name="height"/>: none at <see cref="MaxHeight"/> or above; magnitudes above 80 count as 80.</summary>
    public static float GetMagnitude(float height, byte magnitude)
        => Math.Max(0f, (1f + height / -5f) * Math.Min(MaxMagnitude, magnitude)) / 10f;

    /// <summary>
    /// The speed byte at which a force of <paramref name="magnitude"/> applied on the ground lands again after
    /// <paramref name="duration"/> ms, kept to its low 8 bits. A duration of 0 asks for an instant landing and gets
    /// the fastest speed, 255; a speed of 0 would leave the entity hanging at its height.
    /// </summary>
    public static byte DurationToSpeed(byte magnitude, uint duration)
    {
        if (duration == 0)
        {
            return byte.MaxValue;
        }
        float speed = MathF.Sqrt(magnitude / 10f) * (20f / (duration / 1000f));
        return unchecked((byte)(uint)MathF.Floor(speed));
    }
}
