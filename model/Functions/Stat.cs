using Quarn.Model.Enums;

namespace Quarn.Model.Functions;

/// <summary>Stats and status effects turned into cooldowns, damage, regeneration and speed. Single precision throughout.</summary>
public static class Stat
{
    private static readonly StatusEffects s_slowedMask = StatusEffect.CreateMask(StatusEffects.Slowed, StatusEffects.Dazed);

    /// <summary>Milliseconds between basic attacks; only the highest fury tier counts.</summary>
    public static uint AttackCooldown(int dexterity, float rateOfFire, StatusEffects statusEffects)
    {
        float a = dexterity * 0.01f;
        if (statusEffects.Has(StatusEffects.Fury3))
        {
            a *= 1.3f;
        }
        else if (statusEffects.Has(StatusEffects.Fury2))
        {
            a *= 1.2f;
        }
        else if (statusEffects.Has(StatusEffects.Fury))
        {
            a *= 1.1f;
        }
        float rate = a * rateOfFire;
        // No dexterity or rate (or a negative one) means no attacks, not attacks at every step.
        if (!(rate > 0f))
        {
            return uint.MaxValue;
        }
        return (uint)(1000f / rate);
    }

    /// <summary>Strength 0 deals a quarter of the weapon damage; each point adds 1.5 %.</summary>
    public static ushort DamageGiven(int damage, int strength, StatusEffects statusEffects, float damageScalar)
        => DamageGiven(damage, statusEffects, (strength * 0.015f + 0.25f) * damageScalar);

    public static ushort DamageGiven(int damage, StatusEffects statusEffects, float damageScalar)
    {
        float scalar = damageScalar;
        if (statusEffects.Has(StatusEffects.Empowered3))
        {
            scalar *= 1.3f;
        }
        else if (statusEffects.Has(StatusEffects.Empowered2))
        {
            scalar *= 1.2f;
        }
        else if (statusEffects.Has(StatusEffects.Empowered))
        {
            scalar *= 1.1f;
        }
        return unchecked((ushort)(int)(scalar * damage));
    }

    /// <summary>Armor never takes a hit below a quarter of its damage nor below 1.</summary>
    public static ushort DamageTaken(int defense, ushort damage, bool trueDamage, StatusEffects statusEffects)
    {
        if (damage == 0 || !StatusEffect.CanTakeDamage(statusEffects))
        {
            return 0;
        }
        if (trueDamage || statusEffects.Has(StatusEffects.Vulnerable))
        {
            return damage;
        }
        if (statusEffects.Has(StatusEffects.Armored3))
        {
            defense += 30;
        }
        else if (statusEffects.Has(StatusEffects.Armored2))
        {
            defense += 20;
        }
        else if (statusEffects.Has(StatusEffects.Armored))
        {
            defense += 10;
        }
        float reduced = damage - defense;
        float floor = Math.Max(1.0f, damage * 0.25f);
        return unchecked((ushort)(int)Math.Max(reduced, floor));
    }

    /// <summary>Health regained from <paramref name="from"/> to <paramref name="to"/>, as a difference of accumulated amounts so no fraction is lost.</summary>
    public static int HealthRegen(int vigor, StatusEffects statusEffects, uint from, uint to)
        => RegenValueAt(vigor, statusEffects, to) - RegenValueAt(vigor, statusEffects, from);

    public static int RegenValueAt(int vigor, StatusEffects statusEffects, uint time)
    {
        float rate = vigor * 0.01f;
        if (statusEffects.Has(StatusEffects.Healing3))
        {
            rate += 25;
        }
        else if (statusEffects.Has(StatusEffects.Healing2))
        {
            rate += 15;
        }
        else if (statusEffects.Has(StatusEffects.Healing))
        {
            rate += 5;
        }
        return (int)(time / 1000f * rate);
    }

    /// <summary>Walking speed in units per second: speed stat 0 walks at 3, 60 at 6.</summary>
    public static float MoveSpeed(int speed, StatusEffects statusEffects)
    {
        if (!StatusEffect.CanMove(statusEffects))
        {
            return 0f;
        }
        if (statusEffects.Has(StatusEffects.Speedy3))
        {
            speed += 40;
        }
        else if (statusEffects.Has(StatusEffects.Speedy2))
        {
            speed += 30;
        }
        else if (statusEffects.Has(StatusEffects.Speedy))
        {
            speed += 20;
        }
        float v = speed * 0.05f + 3.0f;
        if (statusEffects.HasMaskAny(s_slowedMask))
        {
            v *= 0.66f;
        }
        return v;
    }

    public static int CooldownRegen(StatusEffects statusEffects, uint from, uint to)
        => unchecked(CooldownValueAt(statusEffects, to) - CooldownValueAt(statusEffects, from));

    public static int CooldownValueAt(StatusEffects statusEffects, uint time)
        => statusEffects.Has(StatusEffects.Exhausted) ? 0 : unchecked((int)time);
}
