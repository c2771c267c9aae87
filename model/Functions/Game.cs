namespace Quarn.Model.Functions;

/// <summary>The simulation clock: a fixed 50 ms step.</summary>
public static class Game
{
    public const uint TimeStep = 50;
    public const float TimeStepF = 0.05f;

    /// <summary>The smallest multiple of the step not below <paramref name="time"/>; wraps within 49 ms of the top of the range.</summary>
    public static uint CeilToTimeStep(uint time) => unchecked((time + (TimeStep - 1)) / TimeStep * TimeStep);

    public static uint FloorToTimeStep(uint time) => time / TimeStep * TimeStep;

    /// <summary>A duration stretched by <paramref name="scalar"/>, rounded up to a whole millisecond and then to the step.</summary>
    public static uint ScaleTime(uint time, float scalar)
    {
        float scaled = time * scalar;
        // A negative or not-a-number product has no duration; it counts as 0.
        uint whole = scaled > 0f ? (uint)MathF.Ceiling(scaled) : 0u;
        return CeilToTimeStep(whole);
    }
}
