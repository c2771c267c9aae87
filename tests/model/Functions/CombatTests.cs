/*
 * Exercises the attack rules from parsed JSON descriptors: when an attack is live and how old it
 * is, where it stands, how several shots are spread in time and angle, and whether it hits a
 * target. Times are unsigned millisecond clocks that may wrap past zero, while the time functions
 * of AttackTime return seconds that drive the position functions. Read builds a descriptor from
 * just the fields a case needs, so the rest keep their defaults. HitAt fixes the vertical and size
 * arguments of Combat.Hit so that the hit tests vary position, facing and effects.
 */
using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Functions;

public class CombatTests
{
    private static AttackDescriptor Read(string json)
    {
        var descriptor = new AttackDescriptor();
        descriptor.Parse(NodeFixtures.Json(json));
        return descriptor;
    }

    private static Vec2 Dir(float degrees) => Angle.Vec2(degrees * Angle.Deg2Rad);

    /// <summary>
    /// An attack becomes live at start + delay, inclusive: 900 + 200 makes 1100 live with age 0,
    /// and 1200 has age 100. In the first wrapping row 0xFFFFFF00 + 0x100 comes to 0, so at 0x50
    /// the age is 0x50.
    /// </summary>
    [Theory]
    [InlineData(1000u, 900u, 200u, 0u, false)]
    [InlineData(1200u, 900u, 200u, 100u, true)]
    [InlineData(1099u, 900u, 200u, 0u, false)]
    [InlineData(1100u, 900u, 200u, 0u, true)]
    // Across the wrap of the clock.
    [InlineData(0x50u, 0xFFFFFF00u, 0x100u, 0x50u, true)]
    [InlineData(0x50u, 0xFFFFFF00u, 0x200u, 0u, false)]
    // start + delay wraps past 0 while the attack is not yet live: the age stays 0 instead of a huge value.
    [InlineData(0xFFFFFF80u, 0xFFFFFF00u, 0x200u, 0u, false)]
    public void Live_test_and_time_delta_agree(uint current, uint start, uint delay, uint delta, bool live)
    {
        Assert.Equal(live, Combat.IsLive(current, start, delay));
        Assert.Equal(delta, Combat.GetTimeDelta(current, start, delay));
    }

    /// <summary>
    /// Before the start, the unsigned difference wraps to a huge number: 900 - 1000 is 4294967196.
    /// It has to count as negative, giving age 0. The third row is near the limit of that reading,
    /// as 0 - 0x7FFFFFFF is 0x80000001, still negative when taken as a signed 32-bit value.
    /// </summary>
    [Theory]
    [InlineData(900u, 1000u, 100u)]
    [InlineData(999u, 1000u, 0u)]
    [InlineData(0u, 0x7FFFFFFFu, 5u)]
    // Before a start just past the wrap.
    [InlineData(0xFFFFFFF0u, 0x10u, 0u)]
    public void A_time_before_the_attacks_start_has_age_zero(uint current, uint start, uint delay)
    {
        Assert.Equal(0u, Combat.GetTimeDelta(current, start, delay));
    }

    [Fact]
    public void Expired_one_millisecond_after_the_lifetime()
    {
        var d = Read("""{"Lifetime": 500}""");
        Assert.False(Combat.IsExpired(500, d));
        Assert.True(Combat.IsExpired(501, d));
    }

    /// <summary>
    /// With GapDelay 10, "Out" delays a shot by its distance from the middle and "In" by its
    /// distance from the nearer end. An even count has two middle shots: for four, "Out" gives 10,
    /// 0, 0, 10. "Clockwise" counts up from index 0, and "CounterClockwise" counts down to 0 at the
    /// last index.
    /// </summary>
    [Theory]
    [InlineData("Out", 5, new uint[] { 20, 10, 0, 10, 20 })]
    [InlineData("In", 5, new uint[] { 0, 10, 20, 10, 0 })]
    [InlineData("Out", 4, new uint[] { 10, 0, 0, 10 })]
    [InlineData("In", 4, new uint[] { 0, 10, 10, 0 })]
    [InlineData("Clockwise", 3, new uint[] { 0, 10, 20 })]
    [InlineData("CounterClockwise", 3, new uint[] { 20, 10, 0 })]
    public void Gap_delay(string direction, int count, uint[] expected)
    {
        var d = Read($$"""{"Count": {{count.ToString(CultureInfo.InvariantCulture)}}, "GapDelay": 10, "GapDirection": "{{direction}}"}""");
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(expected[i], Combat.GetGapDelay(i, d));
        }
    }

    /// <summary>
    /// The result is in seconds and peaks at half the lifetime. Past the peak it is the time left:
    /// at 700 of 1000 ms that is 300 ms, or 0.3, the same as on the way out.
    /// </summary>
    [Theory]
    [InlineData(300u, 0.3f)]
    [InlineData(500u, 0.5f)]
    [InlineData(700u, 0.3f)]
    [InlineData(1000u, 0f)]
    [InlineData(0u, 0f)]
    public void Boomerang_goes_out_and_back(uint delta, float expected)
    {
        var d = Read("""{"Lifetime": 1000, "Time": "Boomerang"}""");
        Assert.Equal(expected, AttackTime.Boomerang(delta, d));
    }

    [Fact]
    public void Boomerang_with_an_odd_lifetime_ends_at_the_start()
    {
        // The numbers fit a half lifetime cut to 500 ms, so the return ends at 1000: 1000 - 999
        // leaves 1 ms, or 0.001. At 1001 the remainder would be negative, and the result must be 0
        // and not a wrapped unsigned value.
        var d = Read("""{"Lifetime": 1001}""");
        Assert.Equal(0f, AttackTime.Boomerang(1001, d));
        Assert.Equal(0.001f, AttackTime.Boomerang(999, d));
    }

    [Fact]
    public void Inverse_and_linear_time()
    {
        var d = Read("""{"Lifetime": 1000}""");
        Assert.Equal(0.75f, AttackTime.Inverse(250, d));
        Assert.Equal(0.25f, AttackTime.Linear(250, d));
    }

    /// <summary>
    /// Shot i is turned from the aim by (i - (count - 1) / 2) × gap degrees, so the fan is
    /// symmetric for odd and even counts: four shots at gap 20 start at -1.5 × 20 = -30. The aim
    /// here points to 90 degrees at distance 5, and turning must keep that distance.
    /// </summary>
    [Theory]
    [InlineData(3, 10f, new float[] { -10, 0, 10 })]
    [InlineData(2, 10f, new float[] { -5, 5 })]
    [InlineData(4, 20f, new float[] { -30, -10, 10, 30 })]
    public void Attack_targets_fan_about_the_aim(int count, float gap, float[] degrees)
    {
        var d = Read($$"""{"Count": {{count.ToString(CultureInfo.InvariantCulture)}}, "Gap": {{gap.ToString(CultureInfo.InvariantCulture)}}}""");
        var c = new Vec2(1, 1);
        var p = new Vec2(1, 6);
        Span<Vec2> output = stackalloc Vec2[count];
        Combat.GetAttackTargets(c, p, d, output);
        for (int i = 0; i < count; i++)
        {
            Vec2 offset = output[i] - c;
            Assert.Equal(5f, offset.Magnitude, 4);
            Assert.Equal(90f + degrees[i], offset.Angle * Angle.Rad2Deg, 3);
        }
    }

    [Fact]
    public void Attack_targets_of_a_single_shot_and_a_short_span()
    {
        // A lone shot returns the target bit for bit despite a Gap of 45, since the comparison is
        // exact. Rotating it about the centre could change the last digits.
        var single = Read("""{"Gap": 45}""");
        var target = new Vec2(3.3f, -7.1f);
        var one = new Vec2[1];
        Combat.GetAttackTargets(new Vec2(0.1f, 0.2f), target, single, one);
        Assert.Equal(target, one[0]);

        // The span must hold Count entries. A short one is not rejected up front: the entries that
        // fit are written before the index error, so a caller that catches it sees partly filled
        // output.
        var three = Read("""{"Count": 3, "Gap": 10}""");
        var shortSpan = new Vec2[2];
        Assert.Throws<IndexOutOfRangeException>(() => Combat.GetAttackTargets(Vec2.Zero, new Vec2(1, 0), three, shortSpan));
        Assert.NotEqual(Vec2.Zero, shortSpan[1]);
    }

    /// <summary>
    /// Places a target of height 1 and radius 0.5 on the ground and the attack at height 0.5, level
    /// with its middle. Horizontal reach in these tests is therefore the descriptor's Radius + 0.5.
    /// The effects argument is a mask, as made by GetMask, not a plain enum member.
    /// </summary>
    private static bool HitAt(AttackDescriptor d, Vec2 target, Vec2 attack, Vec2 last, float facing = 0f, StatusEffects effects = StatusEffects.None, bool beneficial = false)
        => Combat.Hit(0, 0, target, 0f, 1f, 0.5f, attack, last, 0.5f, facing, d, effects, beneficial);

    [Fact]
    public void Hit_spread_arc()
    {
        var noArc = Read("""{"Radius": 1}""");
        Assert.True(HitAt(noArc, Dir(170) * 1.2f, Vec2.Zero, Vec2.Zero));

        // A spread of 90 reaches 45 degrees to either side of the facing angle, so 44 hits and 46
        // misses at the same distance of 1.2. At distance 0.19 the arc is not applied, and even a
        // target straight behind is hit.
        var arc = Read("""{"Radius": 1, "Spread": 90}""");
        Assert.True(HitAt(arc, Dir(44) * 1.2f, Vec2.Zero, Vec2.Zero));
        Assert.False(HitAt(arc, Dir(46) * 1.2f, Vec2.Zero, Vec2.Zero));
        Assert.True(HitAt(arc, Dir(180) * 0.19f, Vec2.Zero, Vec2.Zero));
        // The facing angle turns the arc.
        Assert.True(HitAt(arc, Dir(100) * 1.2f, Vec2.Zero, Vec2.Zero, 90f * Angle.Deg2Rad));
    }

    [Fact]
    public void Hit_reach_includes_its_edge()
    {
        // Reach is 1.5 + 0.5 = 2, and a distance of exactly 2 still counts.
        var d = Read("""{"Radius": 1.5}""");
        Assert.True(HitAt(d, new Vec2(2, 0), Vec2.Zero, Vec2.Zero));
        Assert.False(HitAt(d, new Vec2(2.01f, 0), Vec2.Zero, Vec2.Zero));
    }

    [Fact]
    public void Hit_vertical_overlap()
    {
        // At height 1.5 the attack's lower edge is 1.0, touching the target's top, which counts as
        // a hit. At 1.6 the edge is 1.1 and misses, although the horizontal distance is 0.
        var d = Read("""{"Radius": 1, "Size": 1}""");
        // Target spans 0..1 (centre 0.5); the attack spans height ± 0.5.
        Assert.True(Combat.Hit(0, 0, Vec2.Zero, 0f, 1f, 0.5f, Vec2.Zero, Vec2.Zero, 1.5f, 0f, d, StatusEffects.None, false));
        Assert.False(Combat.Hit(0, 0, Vec2.Zero, 0f, 1f, 0.5f, Vec2.Zero, Vec2.Zero, 1.6f, 0f, d, StatusEffects.None, false));
    }

    /// <summary>
    /// Invulnerability turns away harmful attacks but not beneficial ones. The beneficial flag
    /// lifts that one check and not the range test, so a target 5 away with a reach of 1.5 is still
    /// missed.
    /// </summary>
    [Fact]
    public void Hit_against_targets_that_take_no_damage()
    {
        var d = Read("""{"Radius": 1}""");
        StatusEffects invulnerable = StatusEffects.Invulnerable.GetMask();
        Assert.False(HitAt(d, Vec2.Zero, Vec2.Zero, Vec2.Zero, effects: invulnerable));
        Assert.True(HitAt(d, Vec2.Zero, Vec2.Zero, Vec2.Zero, effects: invulnerable, beneficial: true));
        Assert.False(HitAt(d, new Vec2(5, 0), Vec2.Zero, Vec2.Zero, effects: invulnerable, beneficial: true));
    }

    /// <summary>
    /// The first three targets lie halfway along the step, on a vertical, a horizontal and a
    /// diagonal path. A slope computed as dy / dx would divide by zero on the vertical one. The
    /// last two lie just beside either end of the segment.
    /// </summary>
    public static TheoryData<Vec2, Vec2, Vec2> Jumps => new()
    {
        // target, attack now, attack one step earlier
        { new Vec2(0, 5), new Vec2(0, 10), new Vec2(0, 0) },
        { new Vec2(5, 0), new Vec2(10, 0), new Vec2(0, 0) },
        { new Vec2(5, 5), new Vec2(10, 10), new Vec2(0, 0) },
        { new Vec2(0.2f, 0.2f), new Vec2(10, 0), new Vec2(0, 0) },
        { new Vec2(10.2f, 0.2f), new Vec2(10, 0), new Vec2(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Line_check_catches_a_target_jumped_over(Vec2 target, Vec2 attack, Vec2 last)
    {
        var projectile = Read("""{"Type": "Projectile", "Radius": 0.3}""");
        Assert.True(HitAt(projectile, target, attack, last));
        var slash = Read("""{"Radius": 0.3}""");
        Assert.False(slash.LineCheck);
        // Reach is 0.3 + 0.5 = 0.8. In the last row the target is about 0.28 from the attack's
        // current position, so the slash hits it without a line check. The miss is asserted just
        // for targets out of that direct reach.
        if ((target - attack).SqrMagnitude > 0.8f * 0.8f)
        {
            Assert.False(HitAt(slash, target, attack, last));
        }
    }

    /// <summary>
    /// All three targets are 2 away from the nearest point of the segment, against a reach of 0.8.
    /// The first two lie on its extension, so a test against the infinite line would wrongly hit
    /// them.
    /// </summary>
    [Fact]
    public void Line_check_does_not_reach_past_either_end()
    {
        var projectile = Read("""{"Type": "Projectile", "Radius": 0.3}""");
        Assert.False(HitAt(projectile, new Vec2(-2, 0), new Vec2(10, 0), Vec2.Zero));
        Assert.False(HitAt(projectile, new Vec2(12, 0), new Vec2(10, 0), Vec2.Zero));
        Assert.False(HitAt(projectile, new Vec2(5, 2), new Vec2(10, 0), Vec2.Zero));
    }

    [Fact]
    public void Radial_path_runs_from_start_to_target()
    {
        var d = Read("""{"Speed": 4, "Position": "Radial"}""");
        var start = new Vec2(1, 1);
        var target = new Vec2(5, 1);
        Vec2 aim = (target - start).SetMagnitude(1f);
        Vec2 at0 = AttackPosition.Radial(start, target, aim, 0f, d);
        Assert.Equal(start.X, at0.X, 5);
        Assert.Equal(start.Y, at0.Y, 5);
        // A circle with the 4 units from start to target as its diameter has a half circumference
        // of 2π. At speed 4 that takes 2π / 4 seconds, and the attack then stands on the target.
        Vec2 half = AttackPosition.Radial(start, target, aim, MathF.PI * 2f / 4f, d);
        Assert.Equal(target.X, half.X, 4);
        Assert.Equal(target.Y, half.Y, 4);
    }

    [Fact]
    public void Get_position_picks_origin_time_and_path()
    {
        var start = new Vec2(0, 0);
        var entity = new Vec2(10, 0);
        var target = new Vec2(0, 10);
        var aim = new Vec2(1, 0);
        // At speed 4, 500 ms moves the attack 2 units along the aim. Without an Origin it starts
        // at the entity, so 10 + 2 = 12. In the "Inverse" case 1500 of 2000 ms leaves 0.5 s and
        // again gives 2.
        Assert.Equal(new Vec2(12, 0), Combat.GetPosition(start, entity, aim, target, 500, Read("""{"Speed": 4}""")));
        Assert.Equal(new Vec2(2, 10), Combat.GetPosition(start, entity, aim, target, 500, Read("""{"Speed": 4, "Origin": "Target"}""")));
        Assert.Equal(new Vec2(2, 0), Combat.GetPosition(start, entity, aim, target, 500, Read("""{"Speed": 4, "Origin": "Start"}""")));
        Assert.Equal(new Vec2(2, 0), Combat.GetPosition(start, entity, aim, target, 1500, Read("""{"Speed": 4, "Origin": "Start", "Lifetime": 2000, "Time": "Inverse"}""")));
        // In 125 ms the attack covers 0.5 units along the aim, and the sine path adds a sideways
        // offset of 2 × sin(0.5π) = 2. The Y check is exact, so the order of the double sine and
        // the float cast matters.
        Vec2 wave = Combat.GetPosition(start, entity, aim, target, 125, Read("""{"Speed": 4, "Origin": "Start", "Position": "Sin", "Frequency": 1, "Amplitude": 2}"""));
        Assert.Equal(0.5f, wave.X, 5);
        Assert.Equal(2f * (float)Math.Sin(0.5f * Angle.PI), wave.Y);
    }

    [Fact]
    public void Angle_and_height_rules()
    {
        var aim = new Vec2(0, 1);
        Assert.Equal(aim, Combat.GetAngle(aim, 250, Read("""{"Angle": "Clockwise"}""")));
        // A quarter turn in 250 ms takes the X axis to the Y axis. The tolerance is needed because
        // the cosine of a rounded right angle is not exactly 0.
        Vec2 turned = AttackAngle.Clockwise(new Vec2(1, 0), 250);
        Assert.Equal(0f, turned.X, 5);
        Assert.Equal(1f, turned.Y, 5);
        Assert.Equal(0.7f, Combat.GetHeight(0.7f, 100, Read("{}")));
        Assert.Equal(0f, Combat.GetHeight(0.7f, 100, Read("""{"Type": "Bomb"}""")));
    }
}
