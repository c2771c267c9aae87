/*
 * Checks the life of attack representations: the warning indicator, going live, the burst effect
 * and the return to the pool. The constructor registers a template for each representation,
 * indicator and effect, since ObjectFactory supplies them by type. Tests then build an Attack with
 * Make and pass it to Take, which fetches a representation and runs Setup on it. The delay and
 * target mask given to Make decide most outcomes. Pure calculations such as the indicator's
 * length, the bomb's arc and the slash's mirroring are called directly, without any objects.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Indicators;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.WorldView.Representations;

public sealed class RepresentationTests : IDisposable
{
    private readonly EffectRuntime _t = new();
    private readonly ObjectDefinition _owner;

    public RepresentationTests()
    {
        _owner = _t.Fixture.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        foreach (var template in new[]
        {
            ObjectTemplate.Of<Aoe>("aoe"), ObjectTemplate.Of<Bomb>("bomb"), ObjectTemplate.Of<Projectile>("projectile"),
            ObjectTemplate.Of<Slash>("slash"), ObjectTemplate.Of<CircleIndicator>("circle"), ObjectTemplate.Of<LineIndicator>("line"),
            ObjectTemplate.Of<SlashIndicator>("sector"), ObjectTemplate.Of<ShadowSprite>("shadow"),
        })
        {
            ObjectFactory.AddPrefab(template);
        }
        EffectTemplates.Pool<BombEffect>("bomb effect");
        // This name is the one an attack's Effect text must match, as the bomb effect test does
        // with "fire-bomb".
        EffectTemplates.Pool<FireBombEffect>("fire-bomb");
        EffectTemplates.Pool<AoeEffect>("aoe effect");
        EffectTemplates.Pool<SlashEffect>("slash effect");
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// With start and delay both 0 the attack is live as soon as it is set up; a positive delay
    /// leaves time for a warning.
    /// </summary>
    private Attack Make(AttackDescriptor descriptor, uint delay, EntityMasks targets, uint start = 0) =>
        new(targets, new LiveAttack(1, 9, new Vec2(0, 0), new Vec2(4, 0), new Vec2(0, 0), 10, descriptor, _owner, start, delay, 0, true, default), null, default);

    /// <summary>
    /// Needs a template registered for T in the constructor. The remaining Setup arguments stay
    /// fixed so that tests differ only in the attack.
    /// </summary>
    private static T Take<T>(Attack attack, World world)
        where T : AttackRepresentation
    {
        var r = ObjectFactory.Get<T>()!;
        r.Setup(attack, world, false, 1, true);
        return r;
    }

    [Fact]
    public void Areas_and_bombs_without_delay_show_no_indicator_and_a_slash_without_one_only_when_it_can_hurt_the_player()
    {
        var area = new AttackDescriptor { Type = AttackType.Aoe, Radius = 2, Lifetime = 500 };
        Assert.Null(Take<Aoe>(Make(area, 0, EntityMasks.Controlled), _t.World).Indicator);
        Assert.NotNull(Take<Aoe>(Make(area, 400, EntityMasks.Controlled), _t.World).Indicator);
        var bomb = new AttackDescriptor { Type = AttackType.Bomb, Radius = 1, Lifetime = 500, Textures = ["t"] };
        Assert.Null(Take<Bomb>(Make(bomb, 0, EntityMasks.Controlled), _t.World).Indicator);
        var withDelay = Take<Bomb>(Make(bomb, 400, EntityMasks.Controlled), _t.World);
        // Just after Setup none of the delay has passed, so the indicator starts at zero size.
        Assert.Equal(0f, withDelay.Indicator!.Object.LocalScale.X);

        var swing = new AttackDescriptor { Type = AttackType.Slash, Radius = 1, Spread = 90 };
        // Unlike an area or a bomb, a slash that can hit the player warns even without a delay.
        Assert.True(Take<Slash>(Make(swing, 0, EntityMasks.Controlled), _t.World).ShowedIndicator);
        // Without a delay, one that cannot hurt the player shows nothing; with one it warns.
        Assert.False(Take<Slash>(Make(swing, 0, EntityMasks.Enemy), _t.World).ShowedIndicator);
        Assert.True(Take<Slash>(Make(swing, 300, EntityMasks.Controlled), _t.World).ShowedIndicator);
        // Another's attack that can neither hurt nor help the player warns of nothing, delay or not.
        Assert.False(Take<Slash>(Make(swing, 300, EntityMasks.Enemy), _t.World).ShowedIndicator);
    }

    [Fact]
    public void An_enemy_projectile_warns_at_most_six_units_ahead_and_the_players_own_is_not_capped()
    {
        var far = new AttackDescriptor { Type = AttackType.Projectile, Speed = 10, Lifetime = 1000, Radius = 0.5f };
        // Speed 10 for one second plus the radius of 0.5 reaches 10.5, which is cut to 6 for an
        // enemy and left whole for the player's own.
        Assert.Equal(6f, Projectile.IndicatorLine(far, 0, enemy: true).Length);
        Assert.Equal(10.5f, Projectile.IndicatorLine(far, 0, enemy: false).Length);
        var boomerang = new AttackDescriptor { Speed = 4, Lifetime = 1000, Radius = 0.5f, Time = TimeType.Boomerang };
        // A boomerang turns back halfway: 4 units of travel give 2 outward, plus the radius makes
        // 2.5, well under the cap.
        Assert.Equal(2.5f, Projectile.IndicatorLine(boomerang, 0, enemy: true).Length);
        var radial = new AttackDescriptor { Speed = -3, Position = PositionType.Radial };
        Assert.Equal((2f, 80f), Projectile.IndicatorLine(radial, 0, enemy: true));

        var shot = Take<Projectile>(Make(far, 300, EntityMasks.Controlled), _t.World);
        // Half a unit more than the capped length of 6, so the drawn indicator is slightly longer
        // than the computed line.
        Assert.Equal(6.5f, shot.Indicator!.Size.X);
        Assert.Equal(1.5f, shot.Indicator.Size.Y);
        // The plain template may leave the projectile without a renderer, which counts as hidden
        // here.
        Assert.False(shot.SpriteRenderer?.Enabled ?? false);
    }

    [Fact]
    public void A_projectile_already_live_at_setup_shows_no_indicator_and_goes_live_at_once()
    {
        var shot = new AttackDescriptor { Type = AttackType.Projectile, Speed = 10, Lifetime = 1000, Radius = 0.5f };
        var projectile = Take<Projectile>(Make(shot, 0, EntityMasks.Controlled), _t.World);
        Assert.Null(projectile.Indicator);
        Assert.True(projectile.IsLive);
    }

    /// <summary>
    /// The rows fit the parabola 16 * t * (1 - t): at 0.25 it gives 16 * 0.25 * 0.75 = 3, and at
    /// 0.5 it gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 0f)]
    public void A_bomb_thrown_from_the_ground_peaks_four_units_up_halfway_and_lands_at_its_start_height(float t, float height) =>
        Assert.Equal(height, Bomb.ArcHeight(0, t), 5);

    /// <summary>
    /// Facing left and sweeping down each flip the picture, and both together cancel out. The last
    /// row is straight up, which must not count as left: as a float the angle lies a hair above a
    /// quarter turn, so its cosine is a tiny negative number and a bare sign test would get it
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData(3.1415927f, SlashDirection.Up, true)]
    [InlineData(3.1415927f, SlashDirection.Down, false)]
    [InlineData(0f, SlashDirection.Up, false)]
    [InlineData(0f, SlashDirection.Down, true)]
    [InlineData(1.5707964f, SlashDirection.Up, false)]
    public void A_slash_facing_left_is_mirrored_unless_it_sweeps_down(float angle, SlashDirection direction, bool mirrored) =>
        Assert.Equal(mirrored, SlashEffect.IsMirrored(angle, direction));

    [Fact]
    public void A_bomb_whose_effect_is_none_bursts_nothing_and_an_unknown_name_bursts_the_default()
    {
        // No delay, so the bomb bursts within Setup and LastEffect can be read straight away.
        var quiet = new AttackDescriptor { Type = AttackType.Bomb, Radius = 1, Effect = "none" };
        Assert.Null(Take<Bomb>(Make(quiet, 0, EntityMasks.Controlled), _t.World).LastEffect);
        var unknown = new AttackDescriptor { Type = AttackType.Bomb, Radius = 1, Effect = "no-such-effect" };
        Assert.IsType<BombEffect>(Take<Bomb>(Make(unknown, 0, EntityMasks.Controlled), _t.World).LastEffect);
        var named = new AttackDescriptor { Type = AttackType.Bomb, Radius = 1, Effect = "fire-bomb" };
        Assert.IsType<FireBombEffect>(Take<Bomb>(Make(named, 0, EntityMasks.Controlled), _t.World).LastEffect);
    }

    [Fact]
    public void Expiring_gives_the_representation_and_its_indicator_back_and_runs_a_missed_live_first()
    {
        var area = new AttackDescriptor { Type = AttackType.Aoe, Radius = 2, Lifetime = 500 };
        var aoe = Take<Aoe>(Make(area, 400, EntityMasks.Controlled), _t.World);
        // Held in a local so it can still be checked once the area has expired.
        var indicator = aoe.Indicator!;
        Assert.False(aoe.IsLive);
        // Only the world's network time is updated, not the area itself, so the area has not gone
        // live by the time it expires.
        for (int i = 0; i < 10; i++)
        {
            _t.World.NetworkTimeUpdate();
        }
        // Expire must run the skipped live step before it hands the object back, or an attack
        // whose moment fell between updates would never take effect.
        aoe.Expire();
        Assert.True(aoe.IsLive);
        // Being inactive is the sign that an object has gone back; the indicator must go with its
        // owner or it would stay on the ground.
        Assert.False(aoe.Object.ActiveSelf);
        Assert.False(indicator.Object.ActiveSelf);
    }
}
