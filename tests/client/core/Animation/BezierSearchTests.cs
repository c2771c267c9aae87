using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Support;

namespace Quarn.Client.Core.Animation;

/// <summary>
/// The bucketed search and the remainder without a library call must give, bit for bit, what a plain binary search
/// over the table and the language's remainder give: the curves were tuned on those values.
/// </summary>
[Collection(MainThreadState.Name)]
public sealed class BezierSearchTests
{
    // Game curves, curves that overshoot, flat-ended ones whose tables hold long runs of near-equal entries, and
    // the extremes of the control range.
    public static TheoryData<float, float, float, float> Curves => new()
    {
        { 0.34f, 1.56f, 0.64f, 1f },
        { 0.36f, 0f, 0.66f, -0.56f },
        { 0.68f, -0.6f, 0.32f, 1.6f },
        { 0.87f, 0f, 0.13f, 1f },
        { 0.16f, 1f, 0.3f, 1f },
        { 0f, 0f, 0f, 1f },
        { 1f, 0f, 1f, 1f },
        { 0f, 0.5f, 1f, 0.5f },
        { 1f, 0.2f, 0f, 0.8f },
        { 0.0001f, 3f, 0.9999f, -2f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Lerp_matches_the_binary_search_over_the_table_bit_for_bit(float x1, float y1, float x2, float y2)
    {
        var curve = new BezierCurve(x1, y1, x2, y2);
        float[] table = Bezier.CreateLookups(curve);
        int mismatches = 0;
        string first = "";
        void Check(float time)
        {
            float expected = Reference(time, curve, table);
            float actual = Bezier.Lerp(time, curve);
            if (BitConverter.SingleToInt32Bits(expected) != BitConverter.SingleToInt32Bits(actual))
            {
                if (mismatches++ == 0)
                {
                    first = $"time {time:R}: {expected:R} expected, {actual:R} given";
                }
            }
        }
        for (int i = 1; i < 200_000; i++)
        {
            Check(i / 200_000f);
        }
        // The table's own entries (exact hits) and their neighbours, where a search is most easily off by one.
        foreach (float x in table)
        {
            Check(x);
            Check(MathF.BitIncrement(x));
            Check(MathF.BitDecrement(x));
        }
        // Around the multiples of the remainder's divisor and the bucket edges.
        for (int i = 1; i < 1024; i++)
        {
            foreach (float edge in new[] { i * Bezier.LookupPrecisionRatio, i / 1024f })
            {
                Check(edge);
                Check(MathF.BitIncrement(edge));
                Check(MathF.BitDecrement(edge));
            }
        }
        Check(float.Epsilon);
        Check(MathF.BitDecrement(1f));
        Assert.True(mismatches == 0, $"{mismatches} mismatches; first at {first}");
    }

    [Fact]
    public void Alternating_curves_each_keep_their_own_table()
    {
        var a = new BezierCurve(0.42f, 0f, 0.58f, 1f);
        var b = new BezierCurve(0.1f, 0.9f, 0.2f, 1.3f);
        float[] ta = Bezier.CreateLookups(a);
        float[] tb = Bezier.CreateLookups(b);
        for (int i = 1; i < 1000; i++)
        {
            float time = i / 1000f;
            Assert.Equal(Reference(time, a, ta), Bezier.Lerp(time, a));
            Assert.Equal(Reference(time, b, tb), Bezier.Lerp(time, b));
        }
    }

    [Fact]
    public void Remainder_is_the_languages_remainder_over_the_unit_interval()
    {
        int mismatches = 0;
        float first = 0;
        // Every 61st float in (0, 1): about seventeen million, all exponents and mantissa patterns.
        for (int bits = 1; bits < 0x3F800000; bits += 61)
        {
            float time = BitConverter.Int32BitsToSingle(bits);
            if (BitConverter.SingleToInt32Bits(time % Bezier.LookupPrecisionRatio) != BitConverter.SingleToInt32Bits(Bezier.Remainder(time)) && mismatches++ == 0)
            {
                first = time;
            }
        }
        for (int i = 1; i < 1000; i++)
        {
            float m = i * Bezier.LookupPrecisionRatio;
            foreach (float time in new[] { m, MathF.BitIncrement(m), MathF.BitDecrement(m), i / 1000f })
            {
                if (time % Bezier.LookupPrecisionRatio != Bezier.Remainder(time) && mismatches++ == 0)
                {
                    first = time;
                }
            }
        }
        Assert.True(mismatches == 0, $"{mismatches} mismatches; first at {first:R}");
    }

    // The straightforward evaluation: binary search of the time in the table, the language's remainder.
    private static float Reference(float time, BezierCurve curve, float[] table)
    {
        if (time <= 0f || time >= 1f)
        {
            return time >= 1f ? 1f : 0f;
        }
        int k = Array.BinarySearch(table, time);
        if (k < 0)
        {
            k = ~k;
        }
        float a = k >= Bezier.LookupPrecision ? table[Bezier.LookupPrecision - 1] : table[k];
        float b = k + 1 <= Bezier.LookupPrecision - 1 ? table[k + 1] : 1f;
        float t = Math.Clamp(a + (time % Bezier.LookupPrecisionRatio * (b - a)), 0f, 1f);
        return Bezier.CubicBezier(t, curve.Y1, curve.Y2);
    }
}
