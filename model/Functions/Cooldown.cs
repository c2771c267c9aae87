using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Functions;

/// <summary>Ability cooldown recharge.</summary>
public static class Cooldown
{
    /// <summary>
    /// Recharges the five slots for the time from <paramref name="from"/> to <paramref name="to"/>, each up to its
    /// maximum; frenzy recharges 70 % faster and exhaustion empties every charge. Sums saturate instead of wrapping.
    /// </summary>
    public static void Regen(ref CooldownState state, StatusEffects statusEffects, uint from, uint to)
    {
        if (statusEffects.Has(StatusEffects.Exhausted))
        {
            for (int i = 0; i < CooldownState.Length; i++)
            {
                state[i] = 0;
            }
            return;
        }
        long gain = Stat.CooldownRegen(statusEffects, from, to);
        if (statusEffects.Has(StatusEffects.Frenzy))
        {
            gain = gain * 17 / 10;
        }
        for (int i = 0; i < CooldownState.Length; i++)
        {
            state[i] = (int)Math.Max(int.MinValue, Math.Min(state[i] + gain, state.GetMax(i)));
        }
    }

    /// <summary>
    /// Fills <paramref name="newCooldowns"/> for <paramref name="newEquips"/>: an item that stays equipped, in any slot,
    /// keeps its charge (two items of one type take the old charges in slot order); a new item starts empty. A slot's
    /// maximum is the ability's cooldown, after the archetype increase, times its charges, or 0 when the character
    /// cannot use an enabled ability of the item. Empty new slots are left as passed.
    /// </summary>
    public static void UpdateAfterEquipsChange(
        in Inventory oldEquips,
        in Inventory newEquips,
        in CooldownState oldCooldowns,
        ref CooldownState newCooldowns,
        CharacterDefinition? character,
        Func<ushort, ObjectDefinition?> definitionGetter,
        in ArchetypeIncreases archetypeIncreases)
    {
        Inventory remaining = oldEquips;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            ItemValue item = newEquips.GetItemValue(i);
            if (item.IsEmpty)
            {
                continue;
            }
            int j = remaining.GetIndexOfType(item.Type);
            if (j >= 0)
            {
                // Taken, so that a second item of the same type matches a later old slot.
                remaining.SetItemValue(j, ItemValue.Empty);
                newCooldowns[i] = oldCooldowns[j];
            }
            else
            {
                newCooldowns[i] = 0;
            }

            long max = 0;
            if (definitionGetter(item.Type) is ItemDefinition definition
                && character is not null
                && definition.Ability.Enabled
                && character.CanUse(definition))
            {
                max = (long)archetypeIncreases.GetCooldown(definition) * definition.Ability.Charges;
            }
            newCooldowns.SetMax(i, (int)Math.Clamp(max, int.MinValue, int.MaxValue));
        }
    }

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
