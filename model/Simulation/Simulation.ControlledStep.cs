using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Modifiers;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// The controlled character's part of each step, played on the client without waiting for the server: the
// ground's push and a dazed wander, movement kept on walkable tiles, the ground under it, health and cooldown
// regeneration, status-effect expiry and the health and damage triggers of its items.
public sealed partial class Simulation
{
    /// <summary>Share of its unaffected speed at which a dazed character wanders.</summary>
    private const float DazedWanderSpeed = 0.8f;

    /// <summary>Effects under which a dazed character does not wander.</summary>
    private static readonly StatusEffects s_dazedNoMoveMask = StatusEffect.CreateMask(StatusEffects.Stunned, StatusEffects.Rooted);

    /// <summary>
    /// Installs a forced move (dash, knockback): a running move of higher priority stays; equal or higher
    /// priority, or a move that has ended, is replaced.
    /// </summary>
    internal void SetLockedMove(in LockedMove trimmed)
    {
        ref MoveState move = ref _controlled.Move;
        if (move.InLockedMove(Time) && trimmed.Priority < move.LockedMove.Priority)
        {
            return;
        }

        move.LockedMove = trimmed;
    }

    partial void UpdateControlled()
    {
        if (ControlledId == 0 || _delta == 0)
        {
            return;
        }

        ref ControlledState controlled = ref _controlled;
        controlled.Blocked = false;
        controlled.Damage = 0;
        controlled.TrueDamage = 0;
        controlled.Heal = 0;
        controlled.ForceMagnitude = 0;
        controlled.ForceSpeed = 0;
        controlled.LastDamager = default;
        AdditionalDamage.Clear();

        ref EntityState entity = ref ControlledEntity;
        float height = controlled.ForceInterpolator.GetHeight(Time / 1000f);
        GroundDefinition? ground = controlled.Ground;
        float sink = ground?.Sink ?? 0f;
        StatusEffects effects = controlled.StatusEffects.CombinedStatusEffects;
        bool inAir = sink < height;
        controlled.Move.Dead = entity.Dead;

        controlled.Move.GroundForce = GetGroundForce(ref controlled, ground, inAir, effects, entity.Dead);

        Vec2 current = controlled.Move.Coordinates;
        Vec2 next = controlled.Move.GetCoordinates(Time, _delta);
        bool checkWalls = !controlled.Move.InLockedMove(Time) || controlled.Move.LockedMove.Collides;
        if (checkWalls && Bridge.HasNoFlagsAlong(current, next, ObjectFlags.WalkablePlayer))
        {
            // On the ground a wall stops the character and drops its input; in the air it passes over.
            controlled.InvalidPosition = !inAir;
            if (inAir)
            {
                ApplyMove(ref controlled.Move, next);
            }
            else
            {
                controlled.Move.Intent = default;
            }
        }
        else
        {
            controlled.InvalidPosition = false;
            ApplyMove(ref controlled.Move, next);
        }

        // Looked up where the move led, even when it was refused.
        GroundDefinition? nextGround = GetGround(next);
        if (nextGround?.Type != ground?.Type)
        {
            controlled.LastGroundDamageTime = 0;
        }

        controlled.Ground = nextGround;

        // Entering a new ground runs its actions at once: its damage time was reset above.
        if (!inAir
            && !entity.Dead
            && nextGround is { Actions.Length: > 0 }
            && unchecked(Time - controlled.LastGroundDamageTime) >= nextGround.TickRate
            && StatusEffect.CanTakeDamage(effects))
        {
            controlled.LastGroundDamageTime = Time;
            Vec2 position = controlled.Move.Coordinates;
            Execute(nextGround.Actions, position, position + controlled.Move.Facing, nextGround, entity.Dead, 1f, AttackFlags.None, 1f);
        }

        int maxHealth = GetStatFunctional(ref entity, StatType.MaxHealth);
        controlled.Health = entity.Dead
            ? 0
            : Math.Min(maxHealth, controlled.Health + Stat.HealthRegen(GetStatFunctional(ref entity, StatType.Vigor), effects, unchecked(Time - _delta), Time));

        Cooldown.Regen(ref controlled.Cooldowns, controlled.StatusEffects.CombinedStatusEffects, unchecked(Time - _delta), Time);

        byte healthPercent = GetHealthPercent(controlled.Health, maxHealth);
        // Without a maximum there is no half to stay above.
        controlled.CanDie = entity.Dead || maxHealth <= 0 || (float)controlled.Health / maxHealth < 0.5f;
        controlled.LastStatusEffects = effects;
        controlled.StatusEffects.Update(Time);

        RunHealthTriggers(healthPercent, next, entity.Dead);

        if (inAir && !controlled.InAir)
        {
            Trigger(TriggerEvent.Jump);
        }
        else if (!inAir && controlled.InAir)
        {
            Trigger(TriggerEvent.Land);
        }

        controlled.InAir = inAir;
    }

    partial void LateUpdateControlled()
    {
        if (ControlledId == 0)
        {
            return;
        }

        ref ControlledState controlled = ref _controlled;
        ref EntityState entity = ref ControlledEntity;
        float height = controlled.ForceInterpolator.GetHeight(Time / 1000f);
        GroundDefinition? ground = controlled.Ground;
        bool inAir = (ground?.Sink ?? 0f) < height;

        int speedStat = GetStatFunctional(ref entity, StatType.Speed);
        float speed = Stat.MoveSpeed(speedStat, controlled.StatusEffects.CombinedStatusEffects);
        float noEffectSpeed = Stat.MoveSpeed(speedStat, StatusEffects.None);
        if (!inAir && ground is not null)
        {
            // Immunity softens slowing grounds only; a fast ground speeds up everyone.
            float factor = ground.Speed;
            if (factor < 1f && controlled.GroundForceImmunity != 0)
            {
                factor = 1f - ((1f - factor) * ImmunityShare(controlled.GroundForceImmunity));
            }

            speed *= factor;
        }

        controlled.Move.Speed = speed;
        controlled.Move.NoEffectSpeed = noEffectSpeed;
        controlled.Stopped = entity.Dead || controlled.Move.IsStopped(Time);
    }

    /// <summary>
    /// The health percentage of the triggers, truncated and kept within 0 to 100: a character below 0 health is
    /// at 0 %, not at a wrapped byte, and one without maximum health at 0 % too.
    /// </summary>
    internal static byte GetHealthPercent(int health, int maxHealth)
    {
        if (maxHealth <= 0)
        {
            return 0;
        }

        float percent = (float)health / maxHealth * 100f;
        return (byte)Math.Clamp((int)percent, 0, 100);
    }

    // The low-health, high-health and avoid-damage triggers run at every step while their condition holds. A
    // plain avoid-damage trigger fires once, exactly its duration after the last damage; a constant one fires
    // at every step from then on.
    private void RunHealthTriggers(byte healthPercent, Vec2 at, bool dead)
    {
        IReadOnlyList<(byte Percentage, LowHealthModifier Modifier, ItemDefinition Item)> lowHealth = Triggers.LowHealth;
        for (int i = 0; i < lowHealth.Count; i++)
        {
            (byte percentage, LowHealthModifier modifier, ItemDefinition item) = lowHealth[i];
            if (percentage >= healthPercent)
            {
                Execute(modifier.Actions, at, at, item, dead, 1f, AttackFlags.None, 1f);
            }
        }

        IReadOnlyList<(byte Percentage, HighHealthModifier Modifier, ItemDefinition Item)> highHealth = Triggers.HighHealth;
        for (int i = 0; i < highHealth.Count; i++)
        {
            (byte percentage, HighHealthModifier modifier, ItemDefinition item) = highHealth[i];
            if (percentage <= healthPercent)
            {
                Execute(modifier.Actions, at, at, item, dead, 1f, AttackFlags.None, 1f);
            }
        }

        uint sinceDamage = unchecked(Time - _controlled.LastDamageTime);
        IReadOnlyList<(int Duration, AvoidDamageModifier Modifier, ItemDefinition Item)> avoidDamage = Triggers.AvoidDamage;
        for (int i = 0; i < avoidDamage.Count; i++)
        {
            (int duration, AvoidDamageModifier modifier, ItemDefinition item) = avoidDamage[i];
            if (duration <= sinceDamage && (duration == sinceDamage || modifier.Constant))
            {
                Execute(modifier.Actions, at, at, item, dead, 1f, AttackFlags.None, 1f);
            }
        }
    }

    private static float ImmunityShare(byte immunity) => Math.Max(0f, (100 - immunity) / 100f);

    private static void ApplyMove(ref MoveState move, Vec2 next)
    {
        Vec2 d = next - move.Coordinates;
        if (d != Vec2.Zero)
        {
            move.Facing = d;
        }

        move.Coordinates = next;
    }

    // The ground's conveyor push plus a dazed wander, dropped when it would carry the character off walkable tiles.
    private Vec2 GetGroundForce(ref ControlledState controlled, GroundDefinition? ground, bool inAir, StatusEffects effects, bool dead)
    {
        Vec2 force = !inAir && ground is not null ? ground.Move : Vec2.Zero;
        if (controlled.GroundForceImmunity != 0)
        {
            force *= ImmunityShare(controlled.GroundForceImmunity);
        }

        if (effects.Has(StatusEffects.Dazed) && !effects.HasMaskAny(s_dazedNoMoveMask))
        {
            force += Parametric.Vec2(Time / 10) * (controlled.Move.NoEffectSpeed * DazedWanderSpeed);
        }

        if (force == Vec2.Zero || dead)
        {
            return Vec2.Zero;
        }

        controlled.Move.GroundForce = force;
        Vec2 probe = controlled.Move.GetCoordinatesWithoutIntent(Time, _delta);
        if (Bridge.HasNoFlagsAlong(controlled.Move.Coordinates, probe, ObjectFlags.WalkablePlayer)
            || !Bridge.HasAllBuffered(probe, ObjectFlags.WalkablePlayer))
        {
            return Vec2.Zero;
        }

        return force;
    }
}
