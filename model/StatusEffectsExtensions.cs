/*
 * Tells which status effects a set contains, with one enum type in two roles: the number of a
 * single effect and a 64-bit set of effects. GetMask turns the first into the second, and Union
 * folds such bits into the group masks, built once when the type is initialized. The tests then
 * need only an AND against a mask.
 */
using Quarn.Model.Enums;

namespace Quarn.Model;

/// <summary>Tests on status-effect sets: effect v is bit v - 1 of the 64-bit mask.</summary>
public static class StatusEffectsExtensions
{
    private static readonly StatusEffects s_benefitialMask = Union(
        StatusEffects.Armored, StatusEffects.Armored2, StatusEffects.Armored3,
        StatusEffects.Empowered, StatusEffects.Empowered2, StatusEffects.Empowered3,
        StatusEffects.Fury, StatusEffects.Fury2, StatusEffects.Fury3,
        StatusEffects.Healing, StatusEffects.Healing2, StatusEffects.Healing3,
        StatusEffects.Invulnerable,
        StatusEffects.Speedy, StatusEffects.Speedy2, StatusEffects.Speedy3,
        StatusEffects.Invisible, StatusEffects.Stealth);

    /// <summary>
    /// Static fields initialize in textual order, so this one must stay below s_benefitialMask;
    /// above it, it would be computed from 0 and HasBenefitialIncrease would be false for every
    /// set.
    /// </summary>
    private static readonly StatusEffects s_benefitialIncreaseMask = s_benefitialMask & ~GetMask(StatusEffects.Invulnerable);

    private static readonly StatusEffects s_negativeMask = Union(
        StatusEffects.Stunned, StatusEffects.Slowed, StatusEffects.Vulnerable, StatusEffects.Charmed,
        StatusEffects.Exhausted, StatusEffects.Poisoned, StatusEffects.Dazed, StatusEffects.Burning,
        StatusEffects.Bleeding, StatusEffects.Rooted, StatusEffects.Fishing);

    /// <summary>The set holding only <paramref name="effect"/>; <c>None</c> gives bit 63, which no effect uses.</summary>
    public static StatusEffects GetMask(this StatusEffects effect) =>
        (StatusEffects)(1UL << (int)(unchecked((ulong)effect - 1) % 64));

    public static bool Has(this StatusEffects set, StatusEffects effect) => (set & GetMask(effect)) != 0;

    /// <summary>
    /// The mask must be a set, not a plain effect number: the number 3 has bits 0 and 1, so it
    /// would test for effects 1 and 2. An empty mask gives false.
    /// </summary>
    public static bool HasMaskAny(this StatusEffects set, StatusEffects mask) => (set & mask) != 0;

    /// <summary>
    /// An empty mask gives true, unlike in HasMaskAny.
    /// </summary>
    public static bool HasMaskAll(this StatusEffects set, StatusEffects mask) => (set & mask) == mask;

    public static bool HasBenefitial(this StatusEffects set) => (set & s_benefitialMask) != 0;

    public static bool HasBenefitialIncrease(this StatusEffects set) => (set & s_benefitialIncreaseMask) != 0;

    public static bool HasNegative(this StatusEffects set) => (set & s_negativeMask) != 0;

    private static StatusEffects Union(params ReadOnlySpan<StatusEffects> effects)
    {
        StatusEffects mask = 0;
        foreach (StatusEffects effect in effects)
        {
            mask |= GetMask(effect);
        }

        return mask;
    }
}
