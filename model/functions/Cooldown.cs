using Quarn.Model.Enums;

namespace Quarn.Model.Functions;

/// <summary>Ability cooldown recharge.</summary>
public static class Cooldown
{
    /// <summary>
    /// The fraction of the current 50 ms recharge step that has elapsed at <paramref name="time"/>; 0 while exhausted.
    /// </summary>
    public static float GetCurrentPartial(StatusEffects statusEffects, uint time)
    {
        if (statusEffects.Has(StatusEffects.Exhausted))
        {
            return 0f;
        }
        uint stepStart = Game.FloorToTimeStep(time);
        // Only exhaustion stops every step from regenerating, so both searches end at once without it.
        uint previous = stepStart;
        while (Stat.CooldownRegen(statusEffects, unchecked(previous - Game.TimeStep), previous) == 0)
        {
            previous = unchecked(previous - Game.TimeStep);
        }
        uint next = stepStart;
        while (Stat.CooldownRegen(statusEffects, next, unchecked(next + Game.TimeStep)) == 0)
        {
            next = unchecked(next + Game.TimeStep);
        }
        next = unchecked(next + Game.TimeStep);
        return unchecked(time - previous) / (float)unchecked(next - previous);
    }
}
