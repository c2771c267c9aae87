namespace Quarn.Engine.Timing;

/// <summary>A uniform random source; injectable so tests and replays are repeatable.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1).</summary>
    float NextFloat();

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    int Range(int min, int maxExclusive);
}

/// <summary>Range helpers shared by every source.</summary>
public static class RandomSourceExtensions
{
    /// <summary>A float in [min, max], both ends included.</summary>
    public static float RangeInclusive(this IRandomSource random, float min, float max)
    {
        float t = random.NextFloat();
        // Snap the top of [0, 1) onto the upper bound so that it can be reached.
        return t >= 0.99999994f ? max : min + ((max - min) * t);
    }

    /// <summary>An integer in [min, max], both ends included.</summary>
    public static int RangeInclusive(this IRandomSource random, int min, int max) =>
        max < min ? min : (int)(min + (long)(random.NextFloat() * ((long)max - min + 1)));
}

/// <summary>A small, fast seeded generator (xorshift128+).</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _s0;
    private ulong _s1;

    public SeededRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // Spread the seed so that close seeds give unrelated streams.
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        if (_s0 == 0 && _s1 == 0)
        {
            _s1 = 1;
        }
    }

    public ulong NextULong()
    {
        ulong x = _s0;
        ulong y = _s1;
        _s0 = y;
        x ^= x << 23;
        _s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return _s1 + y;
    }

    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextULong() % span));
    }

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
