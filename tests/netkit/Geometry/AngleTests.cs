/*
 * Checks the Angle constants and conversions, and MinDifference, which gives the turn from a to b
 * as b - a brought into the range -π to π.
 */
using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Geometry;

public class AngleTests
{
    [Fact]
    public void Constants_are_the_nearest_floats()
    {
        // Compared without tolerance, so a constant that is one float step off fails.
        Assert.Equal((float)Math.PI, Angle.PI);
        Assert.Equal(Angle.PI * 2f, Angle.PI2);
        Assert.Equal(-Angle.PI, Angle.NPI);
        Assert.Equal((float)(Math.PI / 180.0), Angle.Deg2Rad);
        Assert.Equal((float)(180.0 / Math.PI), Angle.Rad2Deg);
    }

    /// <summary>
    /// From 3 to -3 the plain difference is -6; adding 2π gives 0.2831853. For 20, three whole
    /// turns come off.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f * MathF.PI / 2f, -MathF.PI / 2f)]
    [InlineData(MathF.PI / 2f, 0f, -MathF.PI / 2f)]
    [InlineData(0f, MathF.PI / 2f, MathF.PI / 2f)]
    [InlineData(3f, -3f, 0.2831853f)]  // across the ±π seam, counter-clockwise
    [InlineData(-3f, 3f, -0.2831853f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 20f, 1.1504422f)]  // several turns away
    public void Min_difference_is_the_signed_smallest_turn(float a, float b, float expected)
    {
        float d = Angle.MinDifference(a, b);
        Assert.InRange(d, Angle.NPI, Angle.PI);
        Assert.Equal(expected, d, 1e-5f);
    }

    [Fact]
    public void Degrees_radians_and_unit_vectors()
    {
        Assert.Equal(180f * Angle.Deg2Rad, Angle.ToRadians(180f));
        Assert.Equal(Angle.PI * Angle.Rad2Deg, Angle.ToDegrees(Angle.PI));
        Assert.Equal(new Vec2(1f, 0f), Angle.Vec2(0f));
        Vec2 up = Angle.Vec2(Angle.PI / 2f);
        // Not exactly 0, because the float nearest π/2 is not π/2 itself.
        Assert.Equal((float)Math.Cos(Angle.PI / 2f), up.X);
        Assert.Equal(1f, up.Y);
    }
}
