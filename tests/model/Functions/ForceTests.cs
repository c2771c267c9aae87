/*
 * Tests the arithmetic of forces that throw a character into the air, the armor reductions that go
 * with them, and a repeating parametric curve. A force travels as a byte magnitude and a byte
 * speed, both in tenths. GetMagnitude turns the first into a peak height, DurationToSpeed picks
 * the speed that lands after a given time, and GetHeight evaluates the arc from both.
 */
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.Model.Tests.Functions;

public class ForceTests
{
    /// <summary>
    /// The byte counts tenths and the result is limited to 8, so 200 gives 8. It falls linearly to
    /// 0 at height 5: at 2.5, half of 8 is left.
    /// </summary>
    [Theory]
    [InlineData(0f, (byte)200, 8.0f)]
    [InlineData(2.5f, (byte)80, 4.0f)]
    [InlineData(5f, (byte)80, 0f)]
    [InlineData(6f, (byte)80, 0f)]
    [InlineData(0f, (byte)20, 2.0f)]
    public void Get_magnitude(float height, byte magnitude, float expected) => Assert.Equal(expected, Force.GetMagnitude(height, magnitude));

    /// <summary>
    /// The speed is 2 × √m / seconds, stored in tenths and cut to a whole number: for 20 over 1000
    /// ms, 2 × √2 × 10 = 28.28 gives 28. Duration 0 gives 255 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData((byte)80, 1000u, (byte)56)]
    [InlineData((byte)10, 500u, (byte)40)]
    [InlineData((byte)20, 1000u, (byte)28)]
    [InlineData((byte)80, 0u, (byte)255)]
    // Speeds above a byte keep their low 8 bits: √8 × 100 = 282 gives 26.
    [InlineData((byte)80, 200u, (byte)26)]
    public void DurationToSpeed(byte magnitude, uint duration, byte expected) => Assert.Equal(expected, Force.DurationToSpeed(magnitude, duration));

    [Fact]
    public void A_force_from_the_ground_lands_after_its_duration()
    {
        byte speedByte = Force.DurationToSpeed(20, 1000);
        float m = Force.GetMagnitude(0, 20);
        float sqrt = MathF.Sqrt(m);
        float speed = speedByte / 10f;
        // The arc is m - (speed × t - √m)², which peaks at t = √m / speed. The float overload
        // takes seconds, the uint one milliseconds. Since the stored speed is cut to 2.8, landing
        // comes at about 1.01 s, which is why 1100 ms is checked and not 1000.
        Assert.Equal(m, Force.GetHeight(sqrt / speed, 0f, m, sqrt, speed), 4);
        Assert.Equal(0f, Force.GetHeight(1100u, 0f, m, sqrt, speed));
        Assert.Equal(0f, Force.GetHeight(0u, 0f, m, sqrt, speed), 5);
        Assert.True(Force.GetHeight(500u, 0f, m, sqrt, speed) > 0f);
    }

    [Theory]
    [InlineData(StatusEffects.Stunned, 1500u, 7)]
    [InlineData(StatusEffects.Slowed, 999u, 0)]
    [InlineData(StatusEffects.Poisoned, 5000u, 0)]
    [InlineData(StatusEffects.Rooted, 2000u, 6)]
    public void Get_reduction_status_effect(StatusEffects effect, uint duration, int expected)
        => Assert.Equal(expected, Armor.GetReductionStatusEffect(effect, duration));

    [Fact]
    public void Armor_reductions_of_forces_and_knockbacks()
    {
        Assert.Equal(4, Armor.GetReductionForce(24));
        // The sign is ignored and the fraction dropped, so -2.9 gives 2. Infinity has no integer
        // value and gives 0.
        Assert.Equal(2, Armor.GetReductionKnockback(-2.9f));
        Assert.Equal(0, Armor.GetReductionKnockback(float.PositiveInfinity));
        Assert.True(Armor.IsReducingStatusEffect(StatusEffects.Vulnerable));
        Assert.False(Armor.IsReducingStatusEffect(StatusEffects.Burning));
    }

    [Fact]
    public void Parametric_curve_repeats_every_second()
    {
        var zero = Parametric.Vec2(0f);
        Assert.Equal(0.70710677f, zero.X, 6);
        Assert.Equal(0f, zero.Y);
        // Exact equality requires whole seconds to be removed before the trigonometry, as cos(2π)
        // in floats need not match cos(0).
        Assert.Equal(zero, Parametric.Vec2(1.0f));
        Assert.Equal(Parametric.Vec2(500u), Parametric.Vec2(1500u));
    }
}
