namespace Quarn.Model.Tools;

/// <summary>
/// The simulation's seeded source of damage and chance rolls. Copies share one <see cref="SubtractiveRandom"/>, so they
/// draw from the same sequence; each roll makes exactly one draw, so the order of rolls fixes their values.
/// </summary>
public readonly struct RandomGenerator
{
    private readonly SubtractiveRandom? _random;

    public RandomGenerator(int seed)
    {
        _random = new SubtractiveRandom(seed);
    }

    /// <summary>False for a default value, which has no sequence to draw from.</summary>
    public bool IsSeeded => _random is not null;

    /// <summary>True when a draw from 0 to 999 is below <paramref name="chance"/> (per mille).</summary>
    public bool Chance(int chance) => Source.Next(0, 1000) < chance;

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Get(int min, int max)
    {
        // Next alone would accept min = max + 1 and hand out min, outside the range asked for.
        ThrowIfReversed(min, max);
        return Source.Next(min, unchecked(max + 1));
    }

    /// <summary>A uniform damage from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public ushort GetDamage(ushort min, ushort max)
    {
        ThrowIfReversed(min, max);
        return (ushort)Source.Next(min, max + 1);
    }

    /// <summary>A uniform value in [0, 1] as a float; the largest samples round up to exactly 1.</summary>
    public float GetValue() => (float)Source.NextDouble();

    private static void ThrowIfReversed(int minValue, int maxValue)
    {
        if (minValue > maxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(minValue), "'minValue' cannot be greater than maxValue.");
        }
    }

    private SubtractiveRandom Source =>
        _random ?? throw new InvalidOperationException("The random generator was never seeded.");
}
