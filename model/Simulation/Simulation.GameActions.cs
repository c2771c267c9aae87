using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;
using Quarn.Model.Simulation.Contexts;
using Quarn.Model.Simulation.Interpolators;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// Game actions for the controlled character: attacks, heals and hurts, status effects, dashes, forces and
// cooldown refills run at once; delayed actions and damage over time wait in two small fixed tables and run at
// the start of each step. Nothing here allocates: the tables are fixed and the contexts are values.
public sealed partial class Simulation
{
    /// <summary>Entries of each timed-context table; further delayed actions or damage over time are dropped.</summary>
    public const int TimedContextLength = 10;

    /// <summary>Attacking ends stealth unless it began within this many ms.</summary>
    private const uint StealthAttackGrace = 1000;

    /// <summary>Delayed actions waiting, in no particular order.</summary>
    public TimedContextTable<DelayedActionContext> DelayedContexts { get; } = new(TimedContextLength);

    /// <summary>Damage-over-time effects running, in no particular order.</summary>
    public TimedContextTable<DamageOverTimeContext> DamageOverTimeContexts { get; } = new(TimedContextLength);

    /// <summary>
    /// Runs <paramref name="actions"/> in order, each with its index in the list. A dead character runs only its
    /// force actions; absent entries (content of an unknown class) are skipped.
    /// </summary>
    internal void Execute(
        GameAction?[] actions,
        Vec2 coordinates,
        Vec2 targetCoordinates,
        ObjectDefinition sender,
        bool dead,
        float scalar,
        AttackFlags flags,
        float timeScalar)
    {
        ArgumentNullException.ThrowIfNull(actions);
        ArgumentNullException.ThrowIfNull(sender);
        for (int i = 0; i < actions.Length; i++)
        {
            GameAction? action = actions[i];
            if (action is null || (dead && action is not ForceGameAction))
            {
                continue;
            }

            Execute(action, new GameActionContext(coordinates, targetCoordinates, sender, unchecked((byte)i), scalar, flags, timeScalar));
        }
    }

    internal void Execute(GameAction action, GameActionContext context)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!action.Execute)
        {
            return;
        }

        if (action is RangedGameAction ranged && !(action is DelayedGameAction { Ranged: false }))
        {
            context = Aim(ranged, context);
        }

        switch (action)
        {
            case AttackGameAction attack:
                ExecuteAttack(attack, context);
                break;
            case BlockAttackGameAction block:
                ExecuteBlockAttack(block, context);
                break;
            case DamageOverTimeGameAction damageOverTime:
                if ((context.Flags & AttackFlags.Blocked) == 0)
                {
                    ExecuteDamageOverTime(damageOverTime, context);
                }

                break;
            case DelayedGameAction delayed:
                ExecuteDelayed(delayed, context);
                break;
            case ForceGameAction force:
                ExecuteForce(force, context);
                break;
            case HealGameAction heal:
                ExecuteHeal(heal, context);
                break;
            case HurtGameAction hurt:
                ExecuteHurt(hurt, context);
                break;
            case MoveGameAction move:
                ExecuteMove(move, context);
                break;
            case ReduceCooldownsGameAction reduceCooldowns:
                ExecuteReduceCooldowns(reduceCooldowns, context);
                break;
            case StatusEffectGameAction statusEffect:
                ExecuteStatusEffect(statusEffect, context);
                break;
            default:
                // Blessing charges, experience, knockback, quests and spawns are the server's.
                break;
        }
    }

    internal void ExecuteAttack(AttackGameAction action, GameActionContext context)
    {
        ObjectDefinition sender = context.Sender;
        if (action.ReferenceType is ushort reference && Bridge.GetDefinition(reference) is { } referenced)
        {
            sender = referenced;
        }

        if (unchecked(Time - _controlled.LastStealthTime) > StealthAttackGrace)
        {
            _controlled.StatusEffects.Remove(StatusEffects.Stealth);
        }

        SentAttack(context.Coordinates, context.TargetCoordinates, sender.Type, action.Index, context.Scalar, context.Flags);
    }

    /// <summary>The character cannot start a basic attack for the action's duration.</summary>
    internal void ExecuteBlockAttack(BlockAttackGameAction action, GameActionContext context)
    {
        uint until = unchecked(Time + action.Duration);
        _nextAttackTime = Math.Max(_nextAttackTime, until);
    }

    internal void ExecuteDamageOverTime(DamageOverTimeGameAction action, GameActionContext context)
    {
        StatusEffects effect = action.StatusEffect;
        if (action.Apply == ApplyType.Refresh)
        {
            // The running one continues unchanged.
            ReadOnlySpan<DamageOverTimeContext> running = DamageOverTimeContexts.AsSpan();
            for (int i = 0; i < running.Length; i++)
            {
                if (running[i].Effect == effect)
                {
                    return;
                }
            }
        }

        ushort damage = ReduceByImmunity(action.Damage, effect);
        // Every tick is true damage, whatever the action says (see UpdateTimedContexts).
        if (damage == 0 || action.Ticks == 0
            || !DamageOverTimeContexts.TryAdd(new DamageOverTimeContext(Time, context.Sender.Type, action.Ticks, action.TickRate, damage, effect)))
        {
            return;
        }

        if (IsKnownEffect(effect))
        {
            ExecuteStatusEffect(effect, action.Duration, context);
        }
    }

    /// <summary>Schedules the inner actions with the context as aimed now; dropped when the table is full.</summary>
    internal void ExecuteDelayed(DelayedGameAction action, GameActionContext context)
    {
        uint activeTime = unchecked(Time + Game.ScaleTime(action.Duration, context.TimeScalar));
        DelayedContexts.TryAdd(new DelayedActionContext(activeTime, action.Relative, action.Actions, context));
    }

    internal void ExecuteForce(ForceGameAction action, GameActionContext context)
    {
        _controlled.ForceInterpolator.Update(action.Magnitude, action.Speed, Time);
        _controlled.ForceMagnitude = action.Magnitude;
        _controlled.ForceSpeed = action.Speed;
    }

    internal void ExecuteHeal(HealGameAction action, GameActionContext context)
    {
        float scalar = context.Scalar;
        int maxHealth = GetStatFunctional(ControlledId, StatType.MaxHealth);
        float amount = (scalar * action.Amount) + (scalar * action.Percent * maxHealth / 100f);
        // Kept within the amount's range: a wrapped amount would heal a huge amount for a negative one and
        // almost nothing for a very large one.
        Heal((ushort)Math.Clamp((int)amount, 0, ushort.MaxValue));
    }

    internal void ExecuteHurt(HurtGameAction action, GameActionContext context)
    {
        ushort damage = ReduceByImmunity(action.Damage, action.StatusEffect);
        Hurt(damage, action.TrueDamage, new Damager(0, context.Sender.Type));
    }

    /// <summary>A locked move toward the aimed point, cut short by walls; refused when it would end off walkable tiles.</summary>
    internal void ExecuteMove(MoveGameAction action, GameActionContext context)
    {
        Vec2 vector = context.TargetVector;
        uint duration = Game.ScaleTime(action.Duration, context.TimeScalar);
        StatusEffects effect = action.StatusEffect;
        if (IsKnownEffect(effect))
        {
            if (effect == StatusEffects.Knockback && _immunity[(int)StatusEffects.Knockback - 1] != 0)
            {
                float share = GetImmunityScalar(StatusEffects.Knockback);
                vector *= share;
                duration = Game.ScaleTime(duration, share);
            }

            ExecuteStatusEffect(effect, duration, context);
        }

        LockedMove move = new(context.Coordinates, Time, vector, duration, action.Priority, 1f, action.Collides);
        ForceInterpolator force = _controlled.ForceInterpolator;
        LockedMove trimmed = Bridge.TrimLockedVectorForCollision(in move, Time, ref force);
        if (!Bridge.HasAllBuffered(trimmed.GetCoordinates(trimmed.EndTime), ObjectFlags.WalkablePlayer))
        {
            return;
        }

        SetLockedMove(in trimmed);
    }

    /// <summary>Charges every usable cooldown slot by the action's duration, up to its maximum.</summary>
    internal void ExecuteReduceCooldowns(ReduceCooldownsGameAction action, GameActionContext context)
    {
        ref Components.CooldownState cooldowns = ref _controlled.Cooldowns;
        for (int i = 0; i < Components.CooldownState.Length; i++)
        {
            int max = cooldowns.GetMax(i);
            if (max >= 1)
            {
                cooldowns[i] = (int)Math.Min(max, (long)cooldowns[i] + action.Duration);
            }
        }
    }

    internal void ExecuteStatusEffect(StatusEffectGameAction action, GameActionContext context)
    {
        // Content that names no effect reads as None, which is no effect at all rather than a failed step.
        if (!IsKnownEffect(action.Type))
        {
            return;
        }

        ExecuteStatusEffect(action.Type, action.Duration, context);
    }

    /// <summary>
    /// Applies <paramref name="type"/> for <paramref name="duration"/> ms times the context's scalar, through the
    /// character's immunity; beneficial effects last longer by <c>IncreaseBuffsDuration</c>. Fires the effect's
    /// triggers. <see cref="StatusEffects.None"/> is no effect and fails.
    /// </summary>
    internal void ExecuteStatusEffect(StatusEffects type, uint duration, GameActionContext context)
    {
        float scalar = context.Scalar;
        if (_immunity[(int)type - 1] != 0)
        {
            scalar *= GetImmunityScalar(type);
        }

        if (type == StatusEffects.Stealth)
        {
            _controlled.LastStealthTime = Time;
        }

        uint scaled = (uint)(scalar * duration);
        if (_controlled.IncreaseBuffsDuration != 0 && type.GetMask().HasBenefitialIncrease())
        {
            scaled = unchecked(scaled + _controlled.IncreaseBuffsDuration);
        }

        _controlled.StatusEffects.Add(type, scaled, Time);
        TriggerStatusEffect(type);
    }

    /// <summary>Drops every waiting and running timed action.</summary>
    partial void ClearCombat()
    {
        DelayedContexts.Clear();
        DamageOverTimeContexts.Clear();
    }

    /// <summary>The delayed actions that are due, then the damage-over-time ticks of this step.</summary>
    partial void UpdateTimedContexts()
    {
        if (ControlledId == 0)
        {
            return;
        }

        bool dead = ControlledEntity.Dead;

        // Running a list may append further contexts; a removal moves the last one into the freed slot, which is
        // then examined in the same pass.
        for (int j = 0; j < DelayedContexts.Count; j++)
        {
            DelayedActionContext delayed = DelayedContexts[j];
            if (delayed.ActiveTime > Time)
            {
                continue;
            }

            GameActionContext context = delayed.Context;
            Vec2 position = _controlled.Move.Coordinates;
            Vec2 target = delayed.RelativeCoordinates ? position + context.TargetVector : context.TargetCoordinates;
            Execute(delayed.Actions, position, target, context.Sender, dead, context.Scalar, context.Flags, context.TimeScalar);
            DelayedContexts.RemoveAt(j);
            j--;
        }

        for (int k = 0; k < DamageOverTimeContexts.Count; k++)
        {
            DamageOverTimeContext dot = DamageOverTimeContexts[k];
            uint elapsed = unchecked(Time - dot.StartTime);
            bool tick = dot.TickRate == 0 ? elapsed == 0 : elapsed % dot.TickRate == 0;
            if (tick)
            {
                // Unseeded, the roll fails (see Roll): a tick before the server's seed is plain damage.
                if (_controlled.AttackAbsorbChance >= 1 && Roll(_controlled.AttackAbsorbChance))
                {
                    Heal(dot.Damage);
                }
                else
                {
                    Hurt(dot.Damage, true, new Damager(0, dot.Sender));
                }

                Trigger(TriggerEvent.Dot);
            }

            if ((uint)dot.Duration <= elapsed)
            {
                DamageOverTimeContexts.RemoveAt(k);
                k--;
            }
        }
    }

    // Into the range band, then turned by the action's angle offset; the actor's position stays.
    private static GameActionContext Aim(RangedGameAction action, GameActionContext context)
    {
        Vec2 vector = context.TargetVector;
        vector = vector == Vec2.Zero ? new Vec2(action.MinRange, 0f) : vector.ClampMagnitude(action.MinRange, action.MaxRange);
        if (action.AngleOffset != 0f)
        {
            Vec2 turn = action.AngleOffsetVec;
            vector = new Vec2((vector.X * turn.X) - (vector.Y * turn.Y), (vector.Y * turn.X) + (vector.X * turn.Y));
        }

        return new GameActionContext(
            context.Coordinates, context.Coordinates + vector, context.Sender, context.Index, context.Scalar, context.Flags, context.TimeScalar);
    }

    // Content may name an effect by a number beyond the known ones; like None, it is no effect and has no
    // immunity entry.
    private static bool IsKnownEffect(StatusEffects effect) => effect is >= StatusEffects.Stunned and <= StatusEffects.Stealth;

    // Damage through the immunity to its effect, when there is a known effect and any immunity to it.
    private ushort ReduceByImmunity(ushort damage, StatusEffects effect)
    {
        if (!IsKnownEffect(effect) || _immunity[(int)effect - 1] == 0)
        {
            return damage;
        }

        return (ushort)Math.Max(0, (int)(GetImmunityScalar(effect) * damage));
    }
}
