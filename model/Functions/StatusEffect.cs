/*
 * Answers what a set of status effects permits and reduces graded effects to fewer tiers, working
 * on the set as a 64-bit mask. The Can methods and IsHidden each test the set against one prebuilt
 * mask, while GetBaseTiers, GetEffectTiers and GetHighestTiers go through ApplyToFamilies, which
 * runs one tier rule over each family mask in turn. Static fields initialise in textual order, so
 * s_familyMasks has to stay below the tier masks it reads; above them it would hold zeros.
 */
using Quarn.Model.Enums;

namespace Quarn.Model.Functions;

/// <summary>What an entity under a set of status effects may do, and the tier families of the graded effects.</summary>
public static class StatusEffect
{
    public const int Count = 33;

    private static readonly StatusEffects s_noAttackMask = CreateMask(StatusEffects.Stunned, StatusEffects.Charmed);
    private static readonly StatusEffects s_noDamageMask = CreateMask(StatusEffects.Invulnerable, StatusEffects.Invincible, StatusEffects.Inactive);
    private static readonly StatusEffects s_noMoveMask = CreateMask(StatusEffects.Stunned, StatusEffects.Rooted);
    private static readonly StatusEffects s_noMovementAbilityMask = CreateMask(StatusEffects.Stunned, StatusEffects.Rooted);
    /// <summary>
    /// Wider than the attack mask by Exhausted, so an entity that is only exhausted passes
    /// CanAttack but fails CanUseAny.
    /// </summary>
    private static readonly StatusEffects s_useAnyMask = CreateMask(StatusEffects.Stunned, StatusEffects.Charmed, StatusEffects.Exhausted);
    private static readonly StatusEffects s_hiddenMask = CreateMask(StatusEffects.Invisible, StatusEffects.Stealth);

    // Each tier family is three adjacent bits, tier 1 lowest; the shifts below rely on that.
    private static readonly StatusEffects s_armoredTiersMask = CreateMask(StatusEffects.Armored, StatusEffects.Armored2, StatusEffects.Armored3);
    private static readonly StatusEffects s_empoweredTiersMask = CreateMask(StatusEffects.Empowered, StatusEffects.Empowered2, StatusEffects.Empowered3);
    private static readonly StatusEffects s_furyTiersMask = CreateMask(StatusEffects.Fury, StatusEffects.Fury2, StatusEffects.Fury3);
    private static readonly StatusEffects s_speedyTiersMask = CreateMask(StatusEffects.Speedy, StatusEffects.Speedy2, StatusEffects.Speedy3);
    private static readonly StatusEffects s_healingTiersMask = CreateMask(StatusEffects.Healing, StatusEffects.Healing2, StatusEffects.Healing3);

    // The tiered families, in the order the tier rules visit them.
    private static readonly ulong[] s_familyMasks =
    [
        (ulong)s_armoredTiersMask, (ulong)s_empoweredTiersMask, (ulong)s_furyTiersMask, (ulong)s_speedyTiersMask, (ulong)s_healingTiersMask,
    ];

    /// <summary>
    /// Picks the reduction ApplyToFamilies performs. The switch there sends anything other than
    /// Base and Effect to the Highest arm, so a new rule needs an arm of its own.
    /// </summary>
    private enum TierRule
    {
        Base,
        Effect,
        Highest,
    }

    /// <summary>The set holding every effect of <paramref name="effects"/>.</summary>
    public static StatusEffects CreateMask(params ReadOnlySpan<StatusEffects> effects)
    {
        // The masks are combined with OR, so order and duplicates do not matter and an empty list
        // gives 0.
        ulong mask = 0;
        foreach (StatusEffects effect in effects)
        {
            mask |= (ulong)effect.GetMask();
        }
        return (StatusEffects)mask;
    }

    public static StatusEffects CreateMask(StatusEffects[] effects) => CreateMask((ReadOnlySpan<StatusEffects>)effects);

    public static bool CanAttack(StatusEffects set) => !set.HasMaskAny(s_noAttackMask);

    public static bool CanMove(StatusEffects set) => !set.HasMaskAny(s_noMoveMask);

    public static bool CanTakeDamage(StatusEffects set) => !set.HasMaskAny(s_noDamageMask);

    public static bool CanUseAny(StatusEffects set) => !set.HasMaskAny(s_useAnyMask);

    public static bool CanUseMovement(StatusEffects set) => !set.HasMaskAny(s_noMovementAbilityMask);

    public static bool IsHidden(StatusEffects set) => set.HasMaskAny(s_hiddenMask);

    /// <summary>The tier-1 effect of a tier-2 or tier-3 effect; any other effect unchanged.</summary>
    public static StatusEffects GetBaseTier(StatusEffects effect) => effect switch
    {
        StatusEffects.Speedy2 or StatusEffects.Speedy3 => StatusEffects.Speedy,
        StatusEffects.Armored2 or StatusEffects.Armored3 => StatusEffects.Armored,
        StatusEffects.Empowered2 or StatusEffects.Empowered3 => StatusEffects.Empowered,
        StatusEffects.Healing2 or StatusEffects.Healing3 => StatusEffects.Healing,
        StatusEffects.Fury2 or StatusEffects.Fury3 => StatusEffects.Fury,
        _ => effect,
    };

    /// <summary>Every family present is reduced to its tier-1 bit.</summary>
    public static StatusEffects GetBaseTiers(StatusEffects set) => ApplyToFamilies(set, TierRule.Base);

    /// <summary>Tier 1 and tier 2 of every family are cleared; tier 3 stays.</summary>
    public static StatusEffects GetEffectTiers(StatusEffects set) => ApplyToFamilies(set, TierRule.Effect);

    /// <summary>Only the highest tier present of each family remains.</summary>
    public static StatusEffects GetHighestTiers(StatusEffects set) => ApplyToFamilies(set, TierRule.Highest);

    /// <summary>
    /// Each family's result is the input for the next. A rule alters only the bits of its own
    /// family, so effects outside the five families pass through.
    /// </summary>
    private static StatusEffects ApplyToFamilies(StatusEffects set, TierRule rule)
    {
        ulong s = (ulong)set;
        foreach (ulong family in s_familyMasks)
        {
            s = rule switch
            {
                TierRule.Base => BaseTier(s, family),
                TierRule.Effect => EffectTier(s, family),
                _ => HighestTier(s, family),
            };
        }

        return (StatusEffects)s;
    }

    private static ulong BaseTier(ulong set, ulong family)
    {
        // Without this test an absent family would gain its tier 1 bit.
        if ((set & family) == 0)
        {
            return set;
        }
        // A value ANDed with its two's complement keeps only its lowest set bit: family 0b111000
        // gives 0b001000.
        ulong tier1 = family & (~family + 1);
        return (set & ~family) | tier1;
    }

    /// <summary>
    /// With family 0b111000, a set holding 0b101000 becomes 0b100000, while one holding only tier
    /// 2, 0b010000, loses the family entirely.
    /// </summary>
    private static ulong EffectTier(ulong set, ulong family)
    {
        ulong tier1 = family & (~family + 1);
        ulong lowTwo = tier1 | (tier1 << 1);
        return (set & lowTwo) == 0 ? set : set & ~lowTwo;
    }

    private static ulong HighestTier(ulong set, ulong family)
    {
        ulong present = set & family;
        // An absent family must leave here: LeadingZeroCount(0) is 64, and the resulting shift by
        // -1 counts as 63, which would set the top bit.
        if (present == 0)
        {
            return set;
        }
        // The highest bit present within the family.
        ulong highest = 1UL << (63 - System.Numerics.BitOperations.LeadingZeroCount(present));
        // With tiers 1 and 2 present, 0b011000 has 59 leading zeros, so highest is 1 << 4 and
        // 0b010000 is what remains.
        return (set & ~family) | highest;
    }
}
