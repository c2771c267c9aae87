using Quarn.Model.Enums;

namespace Quarn.Model.Functions;

/// <summary>The armor damage of an attack's side effects (forces, knockbacks, crowd control).</summary>
public static class Armor
{
    public static int GetReductionForce(byte magnitude) => magnitude / 5;

    /// <summary>The magnitude's size, truncated; an infinite or not-a-number magnitude gives 0.</summary>
    public static int GetReductionKnockback(float magnitude)
        => float.IsFinite(magnitude) ? (int)Math.Abs(magnitude) : 0;

    public static int GetStatusEffectBaseReduction(StatusEffects statusEffect) => statusEffect switch
    {
        StatusEffects.Stunned => 5,
        StatusEffects.Vulnerable => 5,
        StatusEffects.Rooted => 3,
        StatusEffects.Slowed => 1,
        _ => 0,
    };

    public static int GetReductionStatusEffect(StatusEffects statusEffect, uint duration)
        => unchecked(GetStatusEffectBaseReduction(statusEffect) * (int)duration) / 1000;

    public static bool IsReducingStatusEffect(StatusEffects statusEffect) => GetStatusEffectBaseReduction(statusEffect) != 0;
}
