namespace Quarn.Model.Tools;

/// <summary>
/// Knuth's subtractive generator (the ran3 form) with a fixed seeding, so that a seed from the game server gives the
/// same rolls here as on the server. Not locked: one owner draws from it on one thread.
/// </summary>
public sealed class SubtractiveRandom
{
    private const int MBig = int.MaxValue;
    private const int MSeed = 161803398;
    private const double InverseMBig = 4.656612875245797e-10;

    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp;

    public SubtractiveRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        _seedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            _seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += MBig;
            }

            mj = _seedArray[ii];
        }

        for (int k = 0; k < 4; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int value = _seedArray[i] - _seedArray[1 + ((i + 30) % 55)];
                if (value < 0)
                {
                    value += MBig;
                }

                _seedArray[i] = value;
            }
        }

        _inext = 0;
        _inextp = 21;
    }

    /// <summary>A uniform integer from <paramref name="minValue"/> up to, not including, <paramref name="maxValue"/>.</summary>
    public int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(minValue), $"'{nameof(minValue)}' cannot be greater than {nameof(maxValue)}.");
        }

        long range = (long)maxValue - minValue;
        if (range <= int.MaxValue)
        {
            return (int)(Sample() * range) + minValue;
        }

        return (int)((long)(LargeRangeSample() * range) + minValue);
    }

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble() => Sample();

    /// <summary>The raw sample from 0 to 2^31 - 2; each call advances the sequence by one.</summary>
    internal int InternalSample()
    {
        int inext = _inext + 1;
        if (inext >= 56)
        {
            inext = 1;
        }

        int inextp = _inextp + 1;
        if (inextp >= 56)
        {
            inextp = 1;
        }

        int result = _seedArray[inext] - _seedArray[inextp];
        if (result == MBig)
        {
            result--;
        }

        if (result < 0)
        {
            result += MBig;
        }

        _seedArray[inext] = result;
        _inext = inext;
        _inextp = inextp;
        return result;
    }

    /// <summary>A copy of the state entry at <paramref name="index"/>, for tests of the seeding.</summary>
    internal int StateAt(int index) => _seedArray[index];

    private double Sample() => InternalSample() * InverseMBig;

    private double LargeRangeSample()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0)
        {
            result = -result;
        }

        double d = result;
        d += MBig - 1;
        d /= (2.0 * MBig) - 1;
        return d;
    }
}
