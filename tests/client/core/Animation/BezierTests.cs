/*
 * Exercises the bezier easing, the key-frame interpolation and the shake offsets built on them.
 * The curve tests go through Bezier.Lerp, which builds a table of x values for a curve on first
 * use and counts its tables in the static LookupCount. That count outlives a test, so tests
 * compare it with a value read beforehand, and their control points must not be used by another
 * test. The key-frame tests first pin which two frames surround a time, then the values Lerp.Float
 * and Lerp.Vector2 draw from such a pair.
 */
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Support;

namespace Quarn.Client.Core.Animation;

[Collection(MainThreadState.Name)]
public sealed class BezierTests
{
    /// <summary>
    /// Times beyond the range take the value of the nearer end, and NaN must give 0 rather than
    /// spread into the result.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_ends_are_exact_without_a_table(float time, float expected)
    {
        // Control points no other test uses, so a table made here would show.
        var curve = new BezierCurve(0.123f, 5f, 0.456f, -7f);
        int tables = Bezier.LookupCount;
        Assert.Equal(expected, Bezier.Lerp(time, curve));
        Assert.Equal(tables, Bezier.LookupCount);
    }

    [Theory]
    [InlineData(1.2f, 0.5f)]
    [InlineData(-0.1f, 0.5f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(0.5f, -0.1f)]
    public void An_x_outside_the_unit_range_fails_whatever_the_time(float x1, float x2)
    {
        // The times include both ends, where Lerp needs no table, so the check of the x values has
        // to come before that early return.
        foreach (float time in new[] { -1f, 0f, 0.5f, 1f })
        {
            var e = Assert.Throws<ArgumentException>(() => Bezier.Lerp(time, x1, 0f, x2, 1f));
            Assert.StartsWith("X values of the lerp points cannot be outside of [0, 1] range", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Each_curve_gets_one_table()
    {
        int tables = Bezier.LookupCount;
        Bezier.Lerp(0.3f, 0.21f, 0.1f, 0.31f, 0.9f);
        Bezier.Lerp(0.7f, 0.21f, 0.1f, 0.31f, 0.9f);
        Assert.Equal(tables + 1, Bezier.LookupCount);
        // Each of these four differs from the first curve in a single control value (y2, y1, x1,
        // x2 in turn), so a table key that left one out would give fewer than 5 new tables.
        Bezier.Lerp(0.3f, 0.21f, 0.1f, 0.31f, 0.91f);
        Bezier.Lerp(0.3f, 0.21f, 0.11f, 0.31f, 0.9f);
        Bezier.Lerp(0.3f, 0.22f, 0.1f, 0.31f, 0.9f);
        Bezier.Lerp(0.3f, 0.21f, 0.1f, 0.32f, 0.9f);
        Assert.Equal(tables + 5, Bezier.LookupCount);
    }

    [Fact]
    public void The_table_holds_the_curves_x_at_each_thousandth()
    {
        var table = Bezier.CreateLookups(new BezierCurve(0.25f, 0f, 0.75f, 1f));
        Assert.Equal(1000, table.Length);
        Assert.Equal(0f, table[0]);
        // At t = 0.5 the polynomial gives 0.09375 + 0.28125 + 0.125 = 0.5. The last entry belongs
        // to t = 0.999, so x = 1 itself is not in the table.
        Assert.Equal(0.5f, table[500], 6);
        Assert.Equal(Bezier.CubicBezier(0.999f, 0.25f, 0.75f), table[999]);
    }

    [Theory]
    [InlineData(0.3f, 0.2f, 0.7f)]
    [InlineData(0.8f, -0.6f, 1.6f)]
    [InlineData(0f, 0f, 1f)]
    public void Cubic_bezier_is_the_textbook_polynomial(float t, float a, float b)
    {
        // For t = 0.8, a = -0.6, b = 1.6 the terms are -0.0576 + 0.6144 + 0.512 = 1.0688: a result
        // above 1 must come back unclamped, or overshooting curves would flatten.
        float u = 1 - t;
        Assert.Equal((3 * u * u * t * a) + (3 * u * t * t * b) + (t * t * t), Bezier.CubicBezier(t, a, b), 5);
    }

    [Fact]
    public void The_interpolated_x_is_the_parameter_of_the_y_polynomial()
    {
        // The linear x (x1 = 1/3, x2 = 2/3) makes x equal the parameter, so both readings agree...
        Assert.Equal(Bezier.CubicBezier(0.4f, 0.2f, 0.9f), Bezier.Lerp(0.4f, 1f / 3, 0.2f, 2f / 3, 0.9f), 3);
        // ...while the out-circ curve fed its own x gives 0.71 at 0.5 where the textbook curve gives 0.87.
        Assert.Equal(0.71f, Bezier.Lerp(0.5f, 0f, 0.55f, 0.45f, 1f), 2);
    }

    [Fact]
    public void Key_frame_pairs_around_a_time()
    {
        var set = KeyFrames.Shake(0);
        // A time equal to a frame's own starts the pair at that frame: 0.4999 still lies in 0.375
        // to 0.5, while 0.5 opens 0.5 to 0.625. At 1 no later frame exists, so the last pair
        // stands.
        Assert.Equal((0.375f, new Vector2(2, -2), 0.5f, new Vector2(-2, 2)), Lerp.GetAnimateFrames<Vector2>(set, 0.4999f));
        Assert.Equal((0.5f, new Vector2(-2, 2), 0.625f, new Vector2(-2, -1.4f)), Lerp.GetAnimateFrames<Vector2>(set, 0.5f));
        Assert.Equal((0f, Vector2.Zero, 0.125f, new Vector2(-1, -1)), Lerp.GetAnimateFrames<Vector2>(set, 0f));
        Assert.Equal((0.875f, new Vector2(0.8f, -1), 1f, Vector2.Zero), Lerp.GetAnimateFrames<Vector2>(set, 1f));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.2f)]
    [InlineData(5f)]
    public void A_one_frame_array_always_pairs_the_defaults_at_zero_and_one(float time)
    {
        // The frame's value 9 must not appear in the pair. The empty array even gives an end time
        // of 0, a span that an interpolation cannot divide by.
        KeyFrame<float>[] one = [new(0.5f, 9f)];
        Assert.Equal((0f, 0f, 1f, 0f), Lerp.GetAnimateFrames<float>(one, time));
        Assert.Equal((0f, 0f, 0f, 0f), Lerp.GetAnimateFrames<float>([], time));
    }

    [Fact]
    public void Values_clamp_for_vectors_and_extrapolate_for_floats()
    {
        KeyFrame<float>[] f = [new(0.5f, 10f), new(1f, 0f)];
        // Before the first frame the values run from an implied zero at time 0: 0.2 / 0.5 = 0.4 of
        // the way to 10 is 4.
        Assert.Equal(4f, Lerp.Float(f, 0.2f), 5);
        KeyFrame<Vector2>[] v = [new(0.5f, new Vector2(10, 20)), new(1f, Vector2.Zero)];
        Assert.Equal(new Vector2(4, 8), Lerp.Vector2(v, 0.2f));
        // Past the start of the array the float form runs on, the vector form stops at the start value.
        Assert.Equal(-2f, Lerp.Float(f, -0.1f), 5);
        Assert.Equal(Vector2.Zero, Lerp.Vector2(v, -0.1f));
        Assert.Equal(Vector2.Zero, Lerp.Vector2([], 0.3f));
        // A frame at time 0 leaves no span between the implied start and itself; an earlier time
        // must still give zero, not (1, 1) or NaN.
        KeyFrame<Vector2>[] atZero = [new(0f, new Vector2(1, 1)), new(1f, Vector2.Zero)];
        Assert.Equal(Vector2.Zero, Lerp.Vector2(atZero, -0.5f));
    }

    [Fact]
    public void Shake_sets_repeat_every_three_and_the_offset_runs_from_rest_to_rest()
    {
        // Index 3 wraps to set 0. The same array is handed out each time, so a caller that wrote
        // to it would change later shakes.
        Assert.Same(KeyFrames.Shake(0), KeyFrames.Shake(3));
        Assert.Same(KeyFrames.Shake(1), KeyFrames.Shake(4));
        Assert.NotSame(KeyFrames.Shake(1), KeyFrames.Shake(2));
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(8, KeyFrames.Shake(i).Length));
        Assert.Equal(Vector2.Zero, Animations.Shake(0f, 0));
        Assert.Equal(Vector2.Zero, Animations.Shake(1f, 2));
        // Set 0 first heads for (-1, -1) at 0.125, so just after the start both parts are negative
        // and the offset is still short.
        var early = Animations.Shake(0.01f, 0);
        Assert.True(early.X < 0 && early.Y < 0 && early.Length() < 1f);
    }
}
