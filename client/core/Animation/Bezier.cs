using System.Collections.Concurrent;

namespace Quarn.Client.Core.Animation;

/// <summary>
/// Timing curves evaluated through a lookup table per curve: the table maps parameter steps to the curve's x,
/// a search finds the time in it, and the y polynomial is evaluated there.
/// </summary>
public static class Bezier
{
    public const int LookupPrecision = 1000;
    public const float LookupPrecisionF = 1000f;
    public const float LookupPrecisionRatio = 0.001f;

    // Buckets of the time axis for the search; a power of two so that time * Buckets is exact.
    // Fine enough that a smooth curve's bucket holds at most one entry, which is then tested without a branch.
    private const int Buckets = 4096;
    private const float BucketsF = Buckets;

    // Tables are immutable once built and shared by every thread and client.
    private static readonly ConcurrentDictionary<BezierCurve, Lookup> s_lookups = new();

    // Callers mostly ask the same curve many times running: the last one skips the dictionary. A whole, immutable
    // table is swapped in at once, so a thread that reads another's choice still reads a table of its own curve.
    private static volatile Lookup? s_last;

    /// <summary>How many curves have a table; tables are made on first use and kept.</summary>
    internal static int LookupCount => s_lookups.Count;

    public static float Lerp(float time, float aX, float aY, float bX, float bY) => Lerp(time, new BezierCurve(aX, aY, bX, bY));

    /// <summary>The eased value of the curve at a time from 0 to 1.</summary>
    public static float Lerp(float time, BezierCurve curve)
    {
        if (curve.X1 > 1f || curve.X1 < 0f || curve.X2 > 1f || curve.X2 < 0f)
        {
            throw new ArgumentException("X values of the lerp points cannot be outside of [0, 1] range", nameof(curve));
        }
        // Below 0 gives 0; so does NaN, which would otherwise run through the search into the caller's values.
        if (!(time >= 0f))
        {
            return 0f;
        }
        time = MathF.Min(time, 1f);
        if (time == 0f)
        {
            return 0f;
        }
        if (time == 1f)
        {
            return 1f;
        }
        var lookup = s_last;
        if (lookup == null || !lookup.Curve.Equals(curve))
        {
            lookup = Find(curve);
        }
        float[] table = lookup.Table;
        int k = lookup.Sorted ? lookup.LowerBound(time) : -1;
        if (k < 0 || (k < LookupPrecision && table[k] == time))
        {
            // An exact hit may sit in a run of equal entries, and rounding can leave a flat curve's table out of
            // order: there the binary search's choice is the one the curves were tuned with.
            k = Array.BinarySearch(table, time);
            if (k < 0)
            {
                k = ~k;
            }
        }
        float a = k >= LookupPrecision ? table[LookupPrecision - 1] : table[k];
        float b = k + 1 <= LookupPrecision - 1 ? table[k + 1] : 1f;
        float t = Math.Clamp(a + (Remainder(time) * (b - a)), 0f, 1f);
        // The interpolated x itself is the parameter of the y polynomial: the game's curves are tuned to it.
        return CubicBezier(t, curve.Y1, curve.Y2);
    }

    /// <summary>The curve's x at the parameters 0, 0.001, …, 0.999.</summary>
    public static float[] CreateLookups(BezierCurve curve)
    {
        var table = new float[LookupPrecision];
        for (int i = 0; i < LookupPrecision; i++)
        {
            table[i] = CubicBezier(i / LookupPrecisionF, curve.X1, curve.X2);
        }
        return table;
    }

    /// <summary>The one-dimensional cubic Bezier from 0 to 1 with inner control values a and b.</summary>
    public static float CubicBezier(float t, float a, float b)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return t3 + (((3f * t) - (6f * t2) + (3f * t3)) * a) + (((3f * t2) - (3f * t3)) * b);
    }

    /// <summary>
    /// <c>time % 0.001f</c> for a time in (0, 1), bit for bit, without the library call: the remainder is exactly
    /// representable, so one fused multiply-add gives it once the quotient is right, and an estimate from
    /// <c>time * 1000</c> is off by at most one.
    /// </summary>
    internal static float Remainder(float time)
    {
        float n = MathF.Floor(time * LookupPrecisionF);
        float r = MathF.FusedMultiplyAdd(-n, LookupPrecisionRatio, time);
        // The estimate is off exactly at the multiples, where eased times often land: corrected without a branch.
        int off = (r >= LookupPrecisionRatio ? 1 : 0) - (r < 0f ? 1 : 0);
        return MathF.FusedMultiplyAdd(-(n + off), LookupPrecisionRatio, time);
    }

    private static Lookup Find(BezierCurve curve)
    {
        if (!s_lookups.TryGetValue(curve, out var lookup))
        {
            lookup = s_lookups.GetOrAdd(curve, static c => new Lookup(c, CreateLookups(c)));
        }
        s_last = lookup;
        return lookup;
    }

    /// <summary>A curve's table with, for each bucket of the time axis, the first entry at or above its start.</summary>
    private sealed class Lookup
    {
        private readonly int[] _starts = new int[Buckets + 1];

        // The table with one entry above any time after its end, so the entry after a bucket can always be read.
        private readonly float[] _padded;

        public Lookup(BezierCurve curve, float[] table)
        {
            Curve = curve;
            Table = table;
            _padded = new float[table.Length + 1];
            table.CopyTo(_padded, 0);
            _padded[table.Length] = float.PositiveInfinity;
            Sorted = true;
            for (int i = 1; i < table.Length; i++)
            {
                Sorted &= table[i - 1] <= table[i];
            }
            int k = 0;
            for (int j = 0; j <= Buckets; j++)
            {
                float edge = j / BucketsF;
                while (k < table.Length && table[k] < edge)
                {
                    k++;
                }
                _starts[j] = k;
            }
        }

        public BezierCurve Curve { get; }

        public float[] Table { get; }

        /// <summary>Whether the table never falls; only then does the bucketed search agree with a binary search.</summary>
        public bool Sorted { get; }

        /// <summary>The first entry not below the time (the table's length when none), for a time in (0, 1).</summary>
        public int LowerBound(float time)
        {
            int j = (int)(time * BucketsF);
            int lo = _starts[j];
            int hi = _starts[j + 1];
            float[] table = _padded;
            if (hi - lo <= 1)
            {
                // The entry at hi is at or above the next bucket's start, so above the time: only lo is in doubt.
                return lo + (table[lo] < time ? 1 : 0);
            }
            while (hi - lo > 4)
            {
                int mid = (lo + hi) >>> 1;
                if (table[mid] < time)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            while (lo < hi && table[lo] < time)
            {
                lo++;
            }
            return lo;
        }
    }
}
