namespace Quarn.Client.Core.Animation;

/// <summary>
/// Timing curves evaluated through a lookup table per curve: the table maps parameter steps to the curve's x,
/// a binary search finds the time in it, and the y polynomial is evaluated there.
/// </summary>
public static class Bezier
{
    public const int LookupPrecision = 1000;
    public const float LookupPrecisionF = 1000f;
    public const float LookupPrecisionRatio = 0.001f;

    private static readonly Dictionary<BezierCurve, float[]> s_lookups = [];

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
        if (!s_lookups.TryGetValue(curve, out var table))
        {
            table = CreateLookups(curve);
            s_lookups[curve] = table;
        }
        int k = Array.BinarySearch(table, time);
        if (k < 0)
        {
            k = ~k;
        }
        float a = k >= LookupPrecision ? table[LookupPrecision - 1] : table[k];
        float b = k + 1 <= LookupPrecision - 1 ? table[k + 1] : 1f;
        float t = Math.Clamp(a + (time % LookupPrecisionRatio * (b - a)), 0f, 1f);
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
}
