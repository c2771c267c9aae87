/*
 * Checks how a LiveAttack derives direction, timing, position, collision, damage kind and height
 * from its descriptor and its constructor arguments. Descriptors are written as small JSON texts
 * and parsed, so a test names only the properties it depends on and leaves the rest at their
 * defaults. Two kinds of time appear: GetTimeDelta and IsLive take absolute times, while expiry,
 * coordinates and collision take milliseconds elapsed since the attack went live. Attacks hold a
 * hit set that Dispose hands back, so the tests end by disposing what they created.
 */
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Simulation;

public class LiveAttackTests
{
    private static readonly ObjectDefinition s_owner = new();

    internal static AttackDescriptor Descriptor(string json)
    {
        AttackDescriptor descriptor = new();
        descriptor.Parse(NodeFixtures.Json(json));
        return descriptor;
    }

    /// <summary>
    /// Start is passed twice, and 0.5 is the height that the height test expects back. Keep the
    /// defaults in step with the tests, since several leave out startTime and delay.
    /// </summary>
    private static LiveAttack Attack(
        AttackDescriptor descriptor, Vec2 start, Vec2 target, uint startTime = 1000, uint delay = 0, AttackFlags flags = AttackFlags.None)
        => new(1, 2, start, target, start, 10, descriptor, s_owner, startTime, delay, 0.5f, false, flags);

    [Fact]
    public void A_shot_at_its_own_start_points_along_x()
    {
        // Start and target coincide, so there is no direction to normalise; the expected result is
        // the fixed unit vector (1, 0), not NaN.
        LiveAttack attack = Attack(Descriptor("{}"), new Vec2(3, 3), new Vec2(3, 3));

        Assert.Equal(new Vec2(1, 0), attack.AngleVec);
        Assert.Equal(0f, attack.Angle);
        Assert.False(attack.Live);
        Assert.Equal(0, attack.HitPhase);
        Assert.Empty(attack.Hits);
        attack.Dispose();
    }

    [Fact]
    public void Angle_and_unit_vector_point_at_the_target()
    {
        // The offset (0, 3) is normalised to (0, 1), a quarter turn from the x axis.
        LiveAttack attack = Attack(Descriptor("{}"), new Vec2(1, 1), new Vec2(1, 4));

        Assert.Equal(new Vec2(0, 1), attack.AngleVec);
        Assert.Equal(MathF.PI / 2, attack.Angle, 6);
        attack.Dispose();
    }

    [Theory]
    [InlineData(1000u, 0u)]
    [InlineData(1299u, 0u)]
    [InlineData(1300u, 0u)]
    [InlineData(1301u, 1u)]
    [InlineData(1800u, 500u)]
    public void Time_delta_is_zero_until_the_delay_has_passed(uint time, uint delta)
    {
        // The attack goes live at 1000 + 300 = 1300. Earlier times must give 0 instead of wrapping
        // around as unsigned numbers, and at exactly 1300 it is live with a delta still of 0.
        LiveAttack attack = Attack(Descriptor("{}"), Vec2.Zero, Vec2.One, startTime: 1000, delay: 300);

        Assert.Equal(delta, attack.GetTimeDelta(time));
        Assert.Equal(time >= 1300, attack.IsLive(time));
        attack.Dispose();
    }

    [Fact]
    public void Lifetime_500_is_alive_at_500_and_expired_at_501()
    {
        LiveAttack attack = Attack(Descriptor("""{"Lifetime": 500}"""), Vec2.Zero, Vec2.One);

        // The argument is elapsed time, so the default start of 1000 plays no part. The lifetime
        // itself is still alive.
        Assert.False(attack.IsExpired(500));
        Assert.True(attack.IsExpired(501));
        attack.Dispose();
    }

    [Fact]
    public void Last_position_lags_50_ms_except_for_lasers()
    {
        LiveAttack shot = Attack(Descriptor("""{"Type": "Projectile", "Speed": 10, "Lifetime": 1000}"""), Vec2.Zero, new Vec2(10, 0));
        LiveAttack laser = Attack(Descriptor("""{"Type": "Laser", "Speed": 10, "Lifetime": 1000}"""), Vec2.Zero, new Vec2(10, 0));

        Assert.Equal(shot.GetCoordinates(0), shot.GetLastCoordinates(50));
        Assert.Equal(shot.GetCoordinates(30), shot.GetLastCoordinates(80));
        // A laser's last position stays at its origin however much time has passed, so its path
        // covers the whole beam.
        Assert.Equal(laser.GetCoordinates(0), laser.GetLastCoordinates(800));
        shot.Dispose();
        laser.Dispose();
    }

    [Fact]
    public void Only_colliding_attacks_stop_at_walls()
    {
        TestBridge bridge = new();
        bridge.Fill(0, 0, 9, 0, TestBridge.Grass);
        // Tile 3 covers x from 3 to 4. At speed 10 from 0.5 the shot is at 2.5 after 200 ms and at
        // 3.5, inside the wall, after 300.
        bridge.SetTile(3, 0, TestBridge.Grass, TestBridge.Wall);
        Vec2 start = new(0.5f, 0.5f);
        Vec2 target = new(9.5f, 0.5f);
        LiveAttack colliding = Attack(Descriptor("""{"Type": "Projectile", "Speed": 10, "Lifetime": 1000}"""), start, target);
        LiveAttack ghost = Attack(Descriptor("""{"Type": "Projectile", "Speed": 10, "Lifetime": 1000, "Collides": false}"""), start, target);

        // From 1.5 to 2.5 nothing is in the way; from 2.5 to 3.5 the wall is.
        Assert.False(colliding.HasCollided(200, bridge));
        Assert.True(colliding.HasCollided(300, bridge));
        // A rock stops walkers but lets attacks through.
        bridge.SetTile(3, 0, TestBridge.Grass, TestBridge.Rock);
        // Same attack and same time as the hit above: the answer follows the bridge's current
        // tiles and isn't remembered.
        Assert.False(colliding.HasCollided(300, bridge));
        // The wall has to come back first, because a rock would let the ghost through even if it
        // did collide.
        bridge.SetTile(3, 0, TestBridge.Grass, TestBridge.Wall);
        Assert.False(ghost.HasCollided(300, bridge));
        colliding.Dispose();
        ghost.Dispose();
    }

    /// <summary>
    /// The cases are the flag alone, the descriptor alone, and neither. Critical and blocked flags
    /// don't turn on true damage.
    /// </summary>
    [Theory]
    [InlineData(AttackFlags.TrueDamage, false, true)]
    [InlineData(AttackFlags.CriticalStrike, true, true)]
    [InlineData(AttackFlags.CriticalStrike | AttackFlags.Blocked, false, false)]
    public void True_damage_comes_from_the_roll_or_the_descriptor(AttackFlags flags, bool descriptorTrue, bool trueDamage)
    {
        LiveAttack attack = Attack(Descriptor(descriptorTrue ? """{"TrueDamage": true}""" : "{}"), Vec2.Zero, Vec2.One, flags: flags);

        Assert.Equal(trueDamage, attack.TrueDamage);
        attack.Dispose();
    }

    [Fact]
    public void Copies_share_one_hit_set_that_dispose_hands_back_empty()
    {
        LiveAttack attack = Attack(Descriptor("{}"), Vec2.Zero, Vec2.One);
        LiveAttack copy = attack;
        // The set is captured before Dispose so that the last check looks at the very object
        // handed back. Left-over ids would count as hits for whichever attack used the set next.
        HashSet<uint> hits = attack.Hits;

        copy.Hits.Add(5);
        Assert.Contains(5u, attack.Hits);

        attack.Dispose();
        Assert.Empty(hits);
    }

    [Fact]
    public void Height_follows_the_descriptor_height_rule()
    {
        LiveAttack direct = Attack(Descriptor("{}"), Vec2.Zero, Vec2.One);
        // Floor overrides the 0.5 passed by the helper, while the default rule keeps it at this
        // time.
        LiveAttack floor = Attack(Descriptor("""{"Height": "Floor"}"""), Vec2.Zero, Vec2.One);

        Assert.Equal(0.5f, direct.GetHeight(100));
        Assert.Equal(0f, floor.GetHeight(100));
        direct.Dispose();
        floor.Dispose();
    }
}
