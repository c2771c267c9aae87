/*
 * Tests what an Attack derives from its target mask, descriptor and flags: whether it hurts the
 * player, which indicator colour it shows, how much armour damage it does, and what disposal gives
 * back. Make and Descriptor build the inputs, and expected colours come from the default palette
 * through Shown. An attack holds a hit set from a shared pool, so tests wrap it in DisposeAfter or
 * dispose it themselves, which returns the set.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Engine;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.Core.Combat;

public sealed class AttackTests
{
    private static readonly IIndicatorColors s_c = DefaultIndicatorColors.Instance;

    /// <summary>
    /// The flags go both to the live attack and to the Attack around it, so the two cannot disagree
    /// in a test.
    /// </summary>
    private static Attack Make(EntityMasks mask, AttackDescriptor descriptor, AttackFlags flags = AttackFlags.None, IAttackRepresentation? representation = null)
    {
        var live = new LiveAttack(1, 2, new Vec2(0, 0), new Vec2(1, 0), new Vec2(0, 0), 10, descriptor, new ObjectDefinition(), 0, 0, 0, false, flags);
        return new Attack(mask, live, representation, flags);
    }

    private static AttackDescriptor Descriptor(StatusEffects effects = StatusEffects.None, bool heals = false, bool trueDamage = false, params GameAction?[] onHit) => new()
    {
        OnHitStatusEffectsMask = effects,
        HasHealing = heals,
        TrueDamage = trueDamage,
        OnHit = onHit,
    };

    /// <summary>
    /// Effect numbers start at 1 and the mask's bits at 0, so effect 3 becomes bit 2. None has no
    /// bit, which is why the colour test keeps it away from here.
    /// </summary>
    private static StatusEffects Mask(StatusEffects e) => (StatusEffects)(1UL << ((int)e - 1));

    /// <summary>
    /// Indicators replace the palette's alpha with the shared indicator alpha, scaled to 0 to 255
    /// and rounded; red, green and blue stay as they are.
    /// </summary>
    private static Rgba Shown(Rgba c) => c with { A = (byte)MathF.Round(s_c.IndicatorAlpha * 255f) };

    /// <summary>
    /// The same enemy-only mask gives two views. Its owner sees it in the self colour, and another
    /// viewer sees it only if it helps its targets, then in the indifferent colour.
    /// </summary>
    [Fact]
    public void Enemy_only_attack_shows_in_self_colour_for_the_player_and_for_others_only_when_it_helps()
    {
        using var harmful = new DisposeAfter(Make(EntityMasks.Enemy, Descriptor()));
        Assert.False(harmful.Attack.HurtsPlayer);
        Assert.True(harmful.Attack.ShowIndicator(isPlayer: true));
        Assert.Equal(Shown(s_c.SelfColor), harmful.Attack.GetColor(isPlayer: true));
        Assert.False(harmful.Attack.ShowIndicator(isPlayer: false));

        using var helpful = new DisposeAfter(Make(EntityMasks.Enemy, Descriptor(heals: true)));
        Assert.True(helpful.Attack.IsBenefitial);
        Assert.True(helpful.Attack.ShowIndicator(isPlayer: false));
        Assert.Equal(Shown(s_c.IndifferentColor), helpful.Attack.GetColor(isPlayer: false));
    }

    /// <summary>
    /// The first row both stuns and heals and expects the hostile effect colour, so a harmful
    /// effect outranks healing. True damage counts from the descriptor or from the flag, and a
    /// critical strike has no colour of its own.
    /// </summary>
    public static TheoryData<StatusEffects, bool, bool, AttackFlags, string> Colours => new()
    {
        { StatusEffects.Stunned, true, false, AttackFlags.None, nameof(s_c.HostileEffectColor) },
        { StatusEffects.None, true, false, AttackFlags.None, nameof(s_c.BenefitialColor) },
        { StatusEffects.Speedy, false, false, AttackFlags.None, nameof(s_c.AlteringColor) },
        { StatusEffects.None, false, true, AttackFlags.None, nameof(s_c.TrueDamageColor) },
        { StatusEffects.None, false, false, AttackFlags.TrueDamage, nameof(s_c.TrueDamageColor) },
        { StatusEffects.None, false, false, AttackFlags.CriticalStrike, nameof(s_c.HostileColor) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Attack_on_the_player_takes_the_first_matching_colour(StatusEffects effect, bool heals, bool trueDamage, AttackFlags flags, string colour)
    {
        var effects = effect == StatusEffects.None ? StatusEffects.None : Mask(effect);
        using var a = new DisposeAfter(Make(EntityMasks.Controlled | EntityMasks.Ally, Descriptor(effects, heals, trueDamage), flags));
        Assert.True(a.Attack.HurtsPlayer);
        Assert.True(a.Attack.ShowIndicator(isPlayer: false));
        // Rows carry the property's name rather than a colour, so the value is read by reflection
        // from the same palette the attack uses.
        var expected = (Rgba)typeof(IIndicatorColors).GetProperty(colour)!.GetValue(s_c)!;
        Assert.Equal(Shown(expected), a.Attack.GetColor(isPlayer: false));
    }

    [Fact]
    public void Armor_damage_sums_forces_knockbacks_and_crowd_control()
    {
        using var none = new DisposeAfter(Make(EntityMasks.Enemy, Descriptor()));
        Assert.Equal(0, none.Attack.ArmorDamage);
        // Each part is cut to a whole number before the sum: 4.6, 2.7 and 7.5 give 4 + 2 + 7 = 13,
        // whereas cutting the total of 14.8 would give 14. The null entry must be skipped, and
        // Speedy adds nothing despite its longer duration.
        var actions = new GameAction?[]
        {
            new ForceGameAction { Magnitude = 23 },
            null,
            new KnockbackGameAction { Magnitude = -2.7f },
            new StatusEffectGameAction { Type = StatusEffects.Stunned, Duration = 1500 },
            new StatusEffectGameAction { Type = StatusEffects.Speedy, Duration = 5000 },
            new HealGameAction(),
        };
        using var a = new DisposeAfter(Make(EntityMasks.Enemy, Descriptor(onHit: actions)));
        // 23 / 5 = 4, |−2.7| = 2, 5 × 1500 / 1000 = 7, the rest nothing.
        Assert.Equal(13, a.Attack.ArmorDamage);
    }

    [Fact]
    public void Dispose_returns_the_hit_set_once_and_expires_the_representation()
    {
        var representation = new Representation();
        var attack = Make(EntityMasks.Enemy, Descriptor(), representation: representation);
        // The reference is taken before disposal, so the test can still look at the set once the
        // attack has let go of it.
        var set = attack.HitsEnvironment!;
        set.Add(new object());
        int pooled = EnvironmentHitSets.PooledCount;
        attack.Dispose();
        // A second Dispose must do nothing. Returning the set twice would put it in the pool
        // twice, and two later attacks would then share one set of hits.
        attack.Dispose();
        Assert.Equal(1, representation.Expired);
        Assert.Equal(pooled + 1, EnvironmentHitSets.PooledCount);
        Assert.Empty(set);
        Assert.Null(attack.LiveAttack.Hits);
        // A new attack receives the very set just returned, which is why it had to be emptied
        // first.
        var next = Make(EntityMasks.Enemy, Descriptor());
        Assert.Same(set, next.HitsEnvironment);
        next.Dispose();
    }

    private sealed class Representation : IAttackRepresentation
    {
        public int Expired { get; private set; }

        public void Expire() => Expired++;
    }

    /// <summary>
    /// Lets a using declaration dispose the attack even when an assertion throws, so a failing test
    /// still gives its pooled set back.
    /// </summary>
    private sealed class DisposeAfter(Attack attack) : IDisposable
    {
        public Attack Attack = attack;

        public void Dispose() => Attack.Dispose();
    }
}
