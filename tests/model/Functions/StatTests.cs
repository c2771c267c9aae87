/*
 * Checks the combat formulas in Stat and the mask and tier helpers in StatusEffect against worked
 * numbers. Each test builds a status set with a local Set helper, passes it to a static method and
 * compares the result. The two classes lean on each other: the Stat cases mean something only if
 * CreateMask puts effects on the bits that StatusEffectTests pins down. No test shares mutable
 * state with another, so they run in any order.
 */
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.Model.Tests.Functions;

public class StatTests
{
    /// <summary>
    /// The formulas take a mask, not a bare enum member. Passed unconverted, an effect numbered 3
    /// would read as effects 1 and 2 together.
    /// </summary>
    private static StatusEffects Set(params StatusEffects[] effects) => StatusEffect.CreateMask(effects);

    /// <summary>
    /// The rows fit 1000 ms at dexterity 100 and rate 1, divided by the rate and the fury bonus,
    /// then truncated. Fury with Fury3 gives 1000 / 1.3 = 769, so only the higher tier counts, and
    /// Fury2 gives 1000 / 1.2 = 833. Zero or negative dexterity, or a zero rate, yields
    /// uint.MaxValue instead of a division by zero.
    /// </summary>
    public static TheoryData<int, float, StatusEffects, uint> Cooldowns => new()
    {
        { 100, 1.0f, StatusEffects.None, 1000u },
        { 100, 2.0f, StatusEffects.None, 500u },
        { 100, 1.0f, Set(StatusEffects.Fury, StatusEffects.Fury3), 769u },
        { 100, 1.0f, Set(StatusEffects.Fury2), 833u },
        { 50, 1.0f, StatusEffects.None, 2000u },
        { 0, 1.0f, StatusEffects.None, uint.MaxValue },
        { -10, 1.0f, StatusEffects.None, uint.MaxValue },
        { 100, 0f, StatusEffects.None, uint.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void Attack_cooldown(int dexterity, float rate, StatusEffects set, uint expected)
        => Assert.Equal(expected, Stat.AttackCooldown(dexterity, rate, set));

    [Fact]
    public void Damage_given_truncates_in_single_precision()
    {
        // 10 × 0.015 + 0.25 lands just below 0.4 in single precision.
        Assert.Equal((ushort)39, Stat.DamageGiven(100, 10, StatusEffects.None, 1.0f));
        Assert.Equal((ushort)120, Stat.DamageGiven(100, Set(StatusEffects.Empowered2), 1.0f));
        // Tiers don't add up or multiply: with both present the result is 130, the third tier's
        // bonus alone.
        Assert.Equal((ushort)130, Stat.DamageGiven(100, Set(StatusEffects.Empowered, StatusEffects.Empowered3), 1.0f));
        Assert.Equal((ushort)25, Stat.DamageGiven(100, 0, StatusEffects.None, 1.0f));
    }

    /// <summary>
    /// Defense is subtracted, but a quarter of the damage gets through: 20 against 30 gives 5, and
    /// 2 against 50 still gives 1. True damage skips defense, yet Invulnerable and Inactive block
    /// it too. Armored and Armored3 act like defense 20 and 40 here, while Vulnerable brings it to
    /// 0 even beside Armored. Zero damage stays 0 and isn't raised to 1.
    /// </summary>
    public static TheoryData<int, ushort, bool, StatusEffects, ushort> Taken => new()
    {
        { 10, 100, false, StatusEffects.None, 90 },
        { 30, 20, false, StatusEffects.None, 5 },
        { 50, 2, false, StatusEffects.None, 1 },
        { 50, 100, true, StatusEffects.None, 100 },
        { 0, 100, false, Set(StatusEffects.Invulnerable), 0 },
        { 0, 100, true, Set(StatusEffects.Inactive), 0 },
        { 10, 100, false, Set(StatusEffects.Armored, StatusEffects.Vulnerable), 100 },
        { 10, 0, true, StatusEffects.None, 0 },
        { 10, 100, false, Set(StatusEffects.Armored3), 60 },
        { 10, 100, false, Set(StatusEffects.Armored), 80 },
    };

    [Theory]
    [MemberData(nameof(Taken))]
    public void Damage_taken(int defense, ushort damage, bool trueDamage, StatusEffects set, ushort expected)
        => Assert.Equal(expected, Stat.DamageTaken(defense, damage, trueDamage, set));

    [Fact]
    public void Regeneration_is_a_difference_of_accumulated_amounts()
    {
        Assert.Equal(1, Stat.RegenValueAt(100, StatusEffects.None, 1500));
        Assert.Equal(6, Stat.HealthRegen(100, Set(StatusEffects.Healing), 0, 1000));
        Assert.Equal(26, Stat.HealthRegen(100, Set(StatusEffects.Healing, StatusEffects.Healing3), 0, 1000));
        // Forty windows of 50 ms must add up to one window of 2000 ms. That holds when each call
        // subtracts two truncated totals, as the sums telescope; rounding each window by itself
        // would lose the fractions.
        int split = 0;
        for (uint t = 0; t < 2000; t += 50)
        {
            split += Stat.HealthRegen(150, StatusEffects.None, t, t + 50);
        }
        Assert.Equal(Stat.HealthRegen(150, StatusEffects.None, 0, 2000), split);
    }

    [Fact]
    public void Move_speed()
    {
        Assert.Equal(3.0f, Stat.MoveSpeed(0, StatusEffects.None));
        Assert.Equal(6.0f, Stat.MoveSpeed(60, StatusEffects.None));
        Assert.Equal(4.0f, Stat.MoveSpeed(0, Set(StatusEffects.Speedy)));
        // Dexterity 20 gives 4.0 on the line from 3.0 at 0 to 6.0 at 60. The expected value is
        // multiplied in float so that exact equality can hold.
        Assert.Equal(4.0f * 0.66f, Stat.MoveSpeed(20, Set(StatusEffects.Slowed)));
        Assert.Equal(4.0f * 0.66f, Stat.MoveSpeed(20, Set(StatusEffects.Dazed)));
        // Rooted wins over any speed bonus.
        Assert.Equal(0f, Stat.MoveSpeed(100, Set(StatusEffects.Rooted, StatusEffects.Speedy3)));
    }

    [Fact]
    public void Cooldown_regen_stops_when_exhausted()
    {
        Assert.Equal(50, Stat.CooldownRegen(StatusEffects.None, 1000, 1050));
        Assert.Equal(0, Stat.CooldownRegen(Set(StatusEffects.Exhausted), 1000, 1050));
        // The clock wraps here: 10 ms up to the overflow plus 50 after it make 60, so the
        // subtraction must stay unsigned.
        Assert.Equal(60, Stat.CooldownRegen(StatusEffects.None, uint.MaxValue - 9, 50));
    }
}

public class StatusEffectTests
{
    private static StatusEffects Set(params StatusEffects[] effects) => StatusEffect.CreateMask(effects);

    [Fact]
    public void Masks_put_effect_n_on_bit_n_minus_1()
    {
        Assert.Equal((StatusEffects)0x1, Set(StatusEffects.Stunned));
        // Bit 32 needs a 64-bit shift. In 32 bits the shift count would wrap to 0 and Stealth
        // would land on the bit of Stunned.
        Assert.Equal((StatusEffects)0x1_0000_0000, Set(StatusEffects.Stealth));
        Assert.Equal(StatusEffects.None, Set());
    }

    [Fact]
    public void Abilities_under_effects()
    {
        Assert.False(StatusEffect.CanAttack(Set(StatusEffects.Charmed)));
        Assert.True(StatusEffect.CanAttack(Set(StatusEffects.Rooted)));
        Assert.False(StatusEffect.CanMove(Set(StatusEffects.Rooted)));
        Assert.False(StatusEffect.CanTakeDamage(Set(StatusEffects.Invincible)));
        Assert.True(StatusEffect.CanTakeDamage(Set(StatusEffects.Stunned)));
        Assert.False(StatusEffect.CanUseAny(Set(StatusEffects.Exhausted)));
        Assert.False(StatusEffect.CanUseMovement(Set(StatusEffects.Stunned)));
        Assert.True(StatusEffect.IsHidden(Set(StatusEffects.Stealth)));
        Assert.False(StatusEffect.IsHidden(Set(StatusEffects.Stunned)));
    }

    [Fact]
    public void Tier_operations()
    {
        // Armored appears in two tiers, Speedy2 without its lower tier, and Stunned has no tiers,
        // so one set covers collapsing, lone tiers and passing through.
        StatusEffects set = Set(StatusEffects.Armored, StatusEffects.Armored3, StatusEffects.Speedy2, StatusEffects.Stunned);
        Assert.Equal(Set(StatusEffects.Armored3, StatusEffects.Speedy2, StatusEffects.Stunned), StatusEffect.GetHighestTiers(set));
        Assert.Equal(Set(StatusEffects.Armored, StatusEffects.Speedy, StatusEffects.Stunned), StatusEffect.GetBaseTiers(set));
        // In these three cases only third-tier bits survive: first and second tiers alone leave
        // None.
        Assert.Equal(StatusEffects.None, StatusEffect.GetEffectTiers(Set(StatusEffects.Armored, StatusEffects.Armored2)));
        Assert.Equal(Set(StatusEffects.Armored3), StatusEffect.GetEffectTiers(Set(StatusEffects.Armored3)));
        Assert.Equal(Set(StatusEffects.Fury3, StatusEffects.Healing3), StatusEffect.GetEffectTiers(Set(StatusEffects.Fury, StatusEffects.Fury3, StatusEffects.Healing2, StatusEffects.Healing3)));
        Assert.Equal(Set(StatusEffects.Healing2, StatusEffects.Empowered), StatusEffect.GetHighestTiers(Set(StatusEffects.Healing, StatusEffects.Healing2, StatusEffects.Empowered)));
    }

    /// <summary>
    /// GetBaseTier takes a single effect, not a mask, so the values go in without Set. First tiers
    /// and effects without tiers map to themselves.
    /// </summary>
    [Theory]
    [InlineData(StatusEffects.Speedy3, StatusEffects.Speedy)]
    [InlineData(StatusEffects.Armored2, StatusEffects.Armored)]
    [InlineData(StatusEffects.Empowered3, StatusEffects.Empowered)]
    [InlineData(StatusEffects.Healing2, StatusEffects.Healing)]
    [InlineData(StatusEffects.Fury3, StatusEffects.Fury)]
    [InlineData(StatusEffects.Fury, StatusEffects.Fury)]
    [InlineData(StatusEffects.Stunned, StatusEffects.Stunned)]
    public void Get_base_tier(StatusEffects effect, StatusEffects expected) => Assert.Equal(expected, StatusEffect.GetBaseTier(effect));
}
