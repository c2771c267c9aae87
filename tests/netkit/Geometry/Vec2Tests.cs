/*
 * Checks the float vectors Vec2 and Vec3: sizes, truncation to integers, magnitude, projection,
 * equality, operators and text. Most of the care goes to the edge values, namely zero length,
 * negative zero, NaN, infinity and floats beyond the int range. Nearly all comparisons are exact,
 * so the inputs are chosen to give results that float can hold. Rect, Circle and Int3 appear only
 * where they share a size or text rule.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Geometry;

public class Vec2Tests
{
    /// <summary>
    /// These sizes leave no room for padding: every component takes four bytes and nothing follows
    /// the last.
    /// </summary>
    [Fact]
    public void Layouts_have_the_fixed_sizes()
    {
        Assert.Equal(8, Unsafe.SizeOf<Vec2>());
        Assert.Equal(12, Unsafe.SizeOf<Vec3>());
        Assert.Equal(12, Unsafe.SizeOf<Int3>());
        Assert.Equal(16, Unsafe.SizeOf<Rect>());
        Assert.Equal(12, Unsafe.SizeOf<Circle>());
    }

    /// <summary>
    /// 2147483520 is the largest float below 2^31, so it still converts. 2^31 itself and
    /// -2147483904, the next float below -2^31, do not. C# leaves the result of such unchecked
    /// casts unspecified, which is why one fixed answer is pinned here.
    /// </summary>
    [Theory]
    [InlineData(3.9f, -3.9f, 3, -3)]
    [InlineData(-0.5f, 0.99f, 0, 0)]
    [InlineData(2147483520f, -2147483648f, 2147483520, int.MinValue)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, int.MinValue, int.MinValue)]
    [InlineData(float.NaN, 2147483648f, int.MinValue, int.MinValue)]
    [InlineData(-2147483904f, 1e30f, int.MinValue, int.MinValue)]
    public void Int2_truncates_and_sends_nan_and_out_of_range_to_the_smallest_int(float x, float y, int ex, int ey)
    {
        Int2 tile = new Vec2(x, y).Int2;
        Assert.Equal(ex, tile.X);
        Assert.Equal(ey, tile.Y);
        // x is passed again as Z, so the third component must come out as ex.
        Assert.Equal(new Int3(ex, ey, ex), new Vec3(x, y, x).Int3);
    }

    /// <summary>
    /// (3, 4) has length 5, so a target of 10 doubles it to (6, 8). A zero vector has no direction
    /// and gives (1, 0), not (5, 0): the target is ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 0f)]
    [InlineData(3f, 4f, 10f, 6f, 8f)]
    [InlineData(-3f, 4f, 5f, -3f, 4f)]
    public void Set_magnitude_scales_and_gives_unit_x_for_zero(float x, float y, float target, float ex, float ey)
    {
        Assert.Equal(new Vec2(ex, ey), new Vec2(x, y).SetMagnitude(target));
    }

    /// <summary>
    /// A negative zero in either component still counts as zero length, and a negative target does
    /// not flip the result.
    /// </summary>
    [Fact]
    public void Set_magnitude_of_negative_zero_gives_unit_x()
    {
        Assert.Equal(new Vec2(1f, 0f), new Vec2(-0f, 0f).SetMagnitude(5f));
        Assert.Equal(new Vec2(1f, 0f), new Vec2(0f, -0f).SetMagnitude(-2f));
    }

    [Fact]
    public void Static_set_magnitude_uses_the_callers_length()
    {
        // Length 2 is deliberately wrong for (3, 4): the static form must not compute its own.
        Assert.Equal(new Vec2(15f, 20f), Vec2.SetMagnitude(new Vec2(3f, 4f), 2f, 10f));
        Assert.Equal(new Vec2(1f, 0f), Vec2.SetMagnitude(new Vec2(-0f, 0f), 0f, 10f));
    }

    [Fact]
    public void Magnitudes_dot_and_project()
    {
        Vec2 v = new(3f, 4f);
        Assert.Equal(25f, v.SqrMagnitude);
        Assert.Equal(5f, v.Magnitude);
        Assert.Equal(11f, v.Dot(new Vec2(1f, 2f)));
        // Dot 6 over squared length 4 is 1.5, and 1.5 times (2, 0) is (3, 0). The length of the
        // target vector cancels out.
        Assert.Equal(new Vec2(3f, 0f), v.Project(new Vec2(2f, 0f)));
        // Projecting onto a vector that points the other way keeps the sign of the source: -4
        // times -1 is 4.
        Assert.Equal(new Vec3(0f, 4f, 0f), new Vec3(3f, 4f, 12f).Project(new Vec3(0f, -1f, 0f)));
        Assert.Equal(169f, new Vec3(3f, 4f, 12f).SqrMagnitude);
        Assert.Equal(13f, new Vec3(3f, 4f, 12f).Magnitude);
    }

    /// <summary>
    /// The division is 0 / 0, which for floats gives NaN and does not throw. Callers must rule out
    /// a zero target themselves.
    /// </summary>
    [Fact]
    public void Project_onto_zero_length_gives_nan()
    {
        Vec2 p = new Vec2(3f, 4f).Project(Vec2.Zero);
        Assert.True(float.IsNaN(p.X) && float.IsNaN(p.Y));
        Vec3 q = new Vec3(3f, 4f, 5f).Project(Vec3.Zero);
        Assert.True(float.IsNaN(q.X) && float.IsNaN(q.Y) && float.IsNaN(q.Z));
    }

    /// <summary>
    /// The result runs from -π to π, and the negative X axis gives +π.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, Angle.PI / 2f)]
    [InlineData(-1f, 0f, Angle.PI)]
    [InlineData(0f, -1f, -Angle.PI / 2f)]
    public void Angle_is_atan2_of_y_and_x(float x, float y, float expected)
    {
        Assert.Equal(expected, new Vec2(x, y).Angle);
    }

    [Fact]
    public void Equality_follows_ieee_and_hash_treats_zero_and_nan_alike()
    {
        Assert.True(new Vec2(-0f, 0f) == new Vec2(0f, -0f));
        Assert.Equal(new Vec2(-0f, 0f).GetHashCode(), new Vec2(0f, 0f).GetHashCode());
        Vec2 nan = new(float.NaN, 1f);
        Vec2 same = nan;
        Assert.False(nan == same);
        Assert.True(nan != same);
        // Equals follows == here, so a vector holding NaN is not even equal to itself;
        // float.Equals would say true.
        Assert.False(nan.Equals((object)nan));
        // A NaN with other bits than float.NaN. Equal hashes show that NaNs are brought to one
        // form before hashing.
        float otherNaN = BitConverter.Int32BitsToSingle(0x7FC00001);
        Assert.Equal(nan.GetHashCode(), new Vec2(otherNaN, 1f).GetHashCode());
        // For ordinary values the hash is the exclusive or of the raw float bits.
        Assert.Equal(BitConverter.SingleToInt32Bits(1.5f) ^ BitConverter.SingleToInt32Bits(-2f), new Vec2(1.5f, -2f).GetHashCode());
        Assert.False(new Vec2(1f, 2f).Equals((object)new Vec3(1f, 2f, 0f)));
        Assert.False(new Vec3(1f, 2f, 3f) == new Vec3(1f, 2f, 4f));
    }

    [Fact]
    public void Operators_and_scalar_forms()
    {
        Vec2 a = new(6f, -2f);
        Vec2 b = new(2f, 4f);
        Assert.Equal(new Vec2(8f, 2f), a + b);
        Assert.Equal(new Vec2(4f, -6f), a - b);
        Assert.Equal(new Vec2(12f, -8f), a * b);
        Assert.Equal(new Vec2(3f, -0.5f), a / b);
        Assert.Equal(new Vec2(3f, -1f), a / 2f);
        Assert.Equal(new Vec2(7f, -1f), a + 1f);
        Assert.Equal(new Vec2(12f, -4f), a * 2f);
        Assert.Equal(new Vec3(3f, 0f, 1.5f), new Vec3(6f, 0f, 3f) * Vec3.Half);
        Vec2 fromScalar = 2.5f;
        Assert.Equal(new Vec2(2.5f, 2.5f), fromScalar);
        Vec2 fromVec3 = new Vec3(1f, 2f, 3f);
        Assert.Equal(new Vec2(1f, 2f), fromVec3);
        Vec3 fromVec2 = new Vec2(1f, 2f);
        Assert.Equal(new Vec3(1f, 2f, 0f), fromVec2);
        // Float division by zero gives infinity instead of throwing.
        Assert.True(float.IsPositiveInfinity((a / 0f).X));
    }

    [Fact]
    public void Clamp_with_min_above_max_yields_max()
    {
        // X is 5 with bounds 3 and 1, and the upper bound wins. Y already lies within its own
        // bounds and stays.
        Assert.Equal(new Vec2(1f, 0.5f), new Vec2(5f, 0.5f).Clamp(new Vec2(3f, 0f), new Vec2(1f, 1f)));
    }

    [Fact]
    public void Text_form_fills_the_fixed_format_in_any_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so text that followed the current culture would read
            // 1,5 and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(1.5, -2)", new Vec2(1.5f, -2f).ToString());
            Assert.Equal("(1.5, -2, 0.25)", new Vec3(1.5f, -2f, 0.25f).ToString());
            Assert.Equal("(0, 1, 2.5, 3)", new Rect(0f, 1f, 2.5f, 3f).ToString());
        }
        finally
        {
            // Restored even after a failed assertion, so later code on this thread does not
            // inherit the German format.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
