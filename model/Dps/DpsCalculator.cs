using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;

namespace Quarn.Model.Dps;

/// <summary>
/// Estimated damage per second of an item: its basic cycle played over a 100 000 ms window, each attack
/// dealing the middle of its damage range through the same stat functions as the simulation, plus on
/// request the ability's damage spread over its cooldown.
/// </summary>
public static class DpsCalculator
{
    private const int WindowMs = 100_000;

    private const float WindowSeconds = 100f;

    public static float GetDps(DpsConfiguration config)
    {
        ItemDefinition item = config.Item ?? throw new ArgumentNullException(nameof(config), "The configuration has no item");
        BasicCycle[] cycle = item.BasicCycle;
        if (cycle.Length == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(config), "The item's basic cycle has no entries");
        }

        // The first attack is at time 0 and one starting exactly at the window's end still counts.
        long remaining = WindowMs;
        int sum = 0;
        for (int k = 0; remaining >= 0; k++)
        {
            BasicCycle step = cycle[k % cycle.Length];
            uint cooldown = Stat.AttackCooldown(config.Dexterity, item.RateOfFire * step.RateOfFire, config.StatusEffects);
            foreach (GameAction? action in step.Actions.Flatten())
            {
                if (action is AttackGameAction attack && item.GetAttackDescriptor(attack.Index) is { } descriptor)
                {
                    int hit = Hit(config, descriptor, descriptor.TrueDamage);
                    sum = unchecked(sum + (descriptor.Count * hit * (int)descriptor.HitCount) + Dots(config, descriptor));
                }
            }

            // A cooldown of 0 ms would never end the window; count it as the shortest step.
            remaining -= Math.Max(cooldown, 1u);
        }

        float result = sum / WindowSeconds;
        if (config.IncludeAbility && item.Ability.Enabled)
        {
            // An ability that deals nothing adds nothing: with a cooldown of 0 the division would give
            // not-a-number and take the basic part with it.
            float ability = AbilityDamage(config, item);
            if (ability != 0f)
            {
                result += ability / (item.Ability.Cooldown / 1000f);
            }
        }

        return result;
    }

    private static float AbilityDamage(DpsConfiguration config, ItemDefinition item)
    {
        int total = 0;
        foreach (GameAction? action in item.Ability.Actions.Flatten())
        {
            if (action is AttackGameAction attack && item.GetAttackDescriptor(attack.Index) is { } descriptor)
            {
                // An ability's hit counts once and never as true damage; its damage over time keeps its own kind.
                total = unchecked(total + (descriptor.Count * Hit(config, descriptor, trueDamage: false)) + Dots(config, descriptor));
            }
        }

        return total;
    }

    private static int Hit(DpsConfiguration config, AttackDescriptor descriptor, bool trueDamage)
    {
        int mid = descriptor.MinDamage + ((descriptor.MaxDamage - descriptor.MinDamage) / 2);
        return Damage(config, mid, trueDamage);
    }

    /// <summary>Damage over time of the descriptor's own on-hit entries (not flattened).</summary>
    private static int Dots(DpsConfiguration config, AttackDescriptor descriptor)
    {
        // A descriptor made from a bare value has no on-hit list: it adds nothing.
        GameAction?[]? onHit = descriptor.OnHit;
        if (onHit is null)
        {
            return 0;
        }

        int dots = 0;
        foreach (GameAction? entry in onHit)
        {
            if (entry is not null && entry.GetType() == typeof(DamageOverTimeGameAction))
            {
                var dot = (DamageOverTimeGameAction)entry;
                dots = unchecked(dots + (dot.Ticks * Damage(config, dot.Damage, dot.TrueDamage)));
            }
        }

        return dots;
    }

    private static int Damage(DpsConfiguration config, int damage, bool trueDamage)
    {
        StatusEffects effects = config.StatusEffects;
        ushort given = Stat.DamageGiven(damage, config.Strength, effects, 1f);
        return Stat.DamageTaken(config.TargetDefense, given, trueDamage, effects);
    }
}
