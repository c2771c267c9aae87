using System.Globalization;
using System.Text;
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// Hits in both directions: other entities' attacks against the controlled character, tested every late step
// and applied at once; and the controlled character's own attacks against other entities, which the
// presentation notices and the simulation confirms on its own model before the client reports them.
public sealed partial class Simulation
{
    private static readonly CompositeFormat s_hitCheckReport = CompositeFormat.Parse(
        "Hit entity failed hitcheck: {0} \nTime: {1} \nEntity Position: {2} \nAttack Position: {3} \nAttack Entity Position: {4} \nControlled Position: {5}");

    /// <summary>Whether the attack may hit anything now; <paramref name="output"/> says why not.</summary>
    public bool HitStart(uint attackId, out string output) => ValidateAttack(attackId, out output);

    /// <summary>Whether the attack hits the entity now; a confirmed hit is recorded so it counts once per hit phase.</summary>
    public bool HitId(uint attackId, uint entityId, out Vec2 hitVector, out string output) =>
        ValidateHit(attackId, entityId, out hitVector, out output);

    internal bool ValidateAttack(uint attackId, out string output)
    {
        if (IsLaggedOut)
        {
            output = "Lagged Out";
            return false;
        }

        ref LiveAttack attack = ref TryGetAttack(attackId, out bool found);
        if (!found)
        {
            output = "Attack not found";
            return false;
        }

        if (!Combat.IsLive(Time, attack.StartTime, attack.Delay))
        {
            output = "Attack not live";
            return false;
        }

        uint timeDelta = Combat.GetTimeDelta(Time, attack.StartTime, attack.Delay);
        if (Combat.IsExpired(timeDelta, attack.AttackDescriptor))
        {
            output = "Attack has expired";
            return false;
        }

        if (attack.HasCollided(timeDelta, Bridge))
        {
            output = "Attack not collided";
            return false;
        }

        output = string.Empty;
        return true;
    }

    internal bool ValidateHit(uint attackId, uint entityId, out Vec2 hitVector, out string output)
    {
        hitVector = Vec2.Zero;
        if (IsLaggedOut)
        {
            output = "Lagged Out";
            return false;
        }

        ref LiveAttack attack = ref TryGetAttack(attackId, out bool attackFound);
        if (!attackFound)
        {
            output = "Attack not found";
            return false;
        }

        if (!attack.AttackDescriptor.Pierces && attack.Hits.Count != 0)
        {
            output = "Attack doest not pierce";
            return false;
        }

        ref EntityState entity = ref TryGetEntityById(entityId, out bool entityFound);
        if (!entityFound)
        {
            output = "Hit entity not found";
            return false;
        }

        if (!entity.Hostile)
        {
            output = "Hit entity is not hostile";
            return false;
        }

        if (entity.StatusEffects.Has(StatusEffects.Invincible))
        {
            output = "Hit entity is invincible";
            return false;
        }

        if (entity.StatusEffects.Has(StatusEffects.Inactive))
        {
            output = "Hit entity is inactive";
            return false;
        }

        if (!IsEntityHitBy(ref entity, ref attack, out hitVector))
        {
            uint timeDelta = Combat.GetTimeDelta(Time, attack.StartTime, attack.Delay);
            output = string.Format(
                CultureInfo.InvariantCulture,
                s_hitCheckReport,
                attack.Id,
                Time,
                entity.PositionInterpolator.GetCoordinates(Time / 1000f),
                attack.GetCoordinates(timeDelta),
                attack.EntityCoordinates,
                _controlled.Move.Coordinates);
            return false;
        }

        if (!attack.Hits.Add(entityId))
        {
            output = "Hit entity already hit";
            return false;
        }

        // The triggers run game actions, which may fire attacks and grow the attack table: everything needed
        // from the attack and the entity is read first.
        AttackFlags flags = attack.Flags;
        bool bossHit = Bridge.GetDefinition(entity.ObjectType) is EnemyDefinition enemy
            && enemy.GetType() == typeof(EnemyDefinition)
            && (enemy.Flags & ObjectFlags.Boss) != 0
            && !entity.StatusEffects.Has(StatusEffects.Invulnerable);
        if (bossHit)
        {
            Trigger(TriggerEvent.BossHit);
        }

        if ((flags & AttackFlags.CriticalStrike) != 0)
        {
            Trigger(TriggerEvent.CriticalStrike);
        }

        if ((flags & AttackFlags.TrueDamage) != 0)
        {
            Trigger(TriggerEvent.TrueDamage);
        }

        output = string.Empty;
        return true;
    }

    /// <summary>
    /// Whether the controlled character's attack touches the entity now. Starts the attack's next hit phase when
    /// one is due. <paramref name="hitVector"/> runs from the attack to the entity, also when the answer is no.
    /// </summary>
    internal bool IsEntityHitBy(ref EntityState entity, ref LiveAttack attack, out Vec2 hitVector)
    {
        AttackDescriptor descriptor = attack.AttackDescriptor;
        uint timeDelta = Combat.GetTimeDelta(Time, attack.StartTime, attack.Delay);
        if (descriptor.Origin == OriginType.Entity && !attack.Live)
        {
            attack.EntityCoordinates = _controlled.Move.Coordinates;
        }
        else if (attack.Live && descriptor.Lifetime != 0)
        {
            // Multi-hit attacks: each phase lets every entity be hit once more.
            uint period = descriptor.HitCount == 0 ? 0 : descriptor.Lifetime / descriptor.HitCount;
            uint phase = period == 0 ? 0 : Math.Min(descriptor.HitCount - 1, timeDelta / period);
            if (attack.HitPhase < unchecked((byte)phase))
            {
                attack.HitPhase = unchecked((byte)phase);
                attack.Hits.Clear();
            }
        }

        Vec2 attackPosition = attack.GetCoordinates(timeDelta);
        float seconds = Time / 1000f;
        Vec2 entityPosition = entity.PositionInterpolator.GetCoordinates(seconds);
        hitVector = entityPosition - attackPosition;

        // An entity whose type the client does not know cannot be measured; it is not hit rather than a fault.
        ObjectDefinition? definition = Bridge.GetDefinition(entity.ObjectType);
        if (definition is null)
        {
            return false;
        }

        return IsHitAt(ref attack, timeDelta, attackPosition, entityPosition, entity.ForceInterpolator.GetHeight(seconds), definition, entity.StatusEffects);
    }

    /// <summary>Whether another entity's attack touches the controlled character now; never while it is dead.</summary>
    internal bool IsControlledHitBy(ref LiveAttack attack)
    {
        if (_private.Dead || _controlled.Definition is not { } definition)
        {
            return false;
        }

        uint timeDelta = Combat.GetTimeDelta(Time, attack.StartTime, attack.Delay);
        return IsHitAt(
            ref attack,
            timeDelta,
            attack.GetCoordinates(timeDelta),
            _controlled.Move.Coordinates,
            _controlled.ForceInterpolator.GetHeight(Time / 1000f),
            definition,
            _controlled.StatusEffects.CombinedStatusEffects);
    }

    /// <summary>Tests the attack against the controlled character and applies a hit at once.</summary>
    internal bool HitCheck(ref LiveAttack attack)
    {
        bool hit = IsControlledHitBy(ref attack);
        if (hit)
        {
            HitBy(in attack);
        }

        return hit;
    }

    /// <summary>A hit on the controlled character: block, reflection, absorption or damage, then the attack's on-hit actions.</summary>
    internal void HitBy(in LiveAttack attack)
    {
        // Triggers, healing and the on-hit actions may fire attacks and grow the table the attack lives in, so
        // what the hit needs is copied out first.
        AttackDescriptor descriptor = attack.AttackDescriptor;
        ObjectDefinition owner = attack.AttackDescriptorOwner;
        uint ownerId = attack.OwnerId;
        ushort damage = attack.Damage;
        bool trueDamage = attack.TrueDamage;
        Vec2 origin = Combat.GetPosition(attack.Coordinates, attack.EntityCoordinates, attack.AngleVec, attack.TargetCoordinates, 0, descriptor);

        AttackFlags flags = AttackFlags.None;
        if (_controlled.BlockChance >= 1 && !descriptor.TargetPlayers && Roll(_controlled.BlockChance))
        {
            Trigger(TriggerEvent.Block);
            _controlled.Blocked = true;
            flags = AttackFlags.Blocked;
        }
        else
        {
            if (_controlled.AttackReflectPercent >= 1)
            {
                // In 64 bits and capped at what the report holds: stacked reflection can exceed the whole damage.
                long reflected = (long)_controlled.AttackReflectPercent * damage / 1000;
                AdditionalDamage.Add((ownerId, (ushort)Math.Min(reflected, ushort.MaxValue)));
            }

            if (_controlled.AttackAbsorbChance >= 1 && !descriptor.TargetPlayers && Roll(_controlled.AttackAbsorbChance))
            {
                Heal(damage);
            }
            else
            {
                Hurt(damage, trueDamage, new Damager(ownerId, owner.Type));
            }
        }

        if (descriptor.OnHit is { Length: > 0 } onHit)
        {
            Vec2 me = _controlled.Move.Coordinates;
            // Aimed beyond the character, away from where the attack came from.
            Vec2 target = me + (me - origin);
            ref EntityState controlled = ref TryGetEntityById(ControlledId, out bool found);
            bool dead = found && controlled.Dead;
            Execute(onHit, me, target, owner, dead, 1f, flags, 1f);
        }
    }

    // Wall check first, then the geometric test. An attack reaches its target when any tile of the line between
    // them lets attacks through; the server decides the same way, so the rule stays as it is.
    private bool IsHitAt(
        ref LiveAttack attack,
        uint timeDelta,
        Vec2 attackPosition,
        Vec2 targetPosition,
        float targetHeight,
        ObjectDefinition target,
        StatusEffects targetEffects)
    {
        if (!Bridge.HasFlagsAlong(attackPosition.Int2, targetPosition.Int2, ObjectFlags.Passthrough))
        {
            return false;
        }

        AttackDescriptor descriptor = attack.AttackDescriptor;
        return Combat.Hit(
            Time,
            timeDelta,
            targetPosition,
            targetHeight,
            target.Size,
            target.Radius,
            attackPosition,
            attack.GetLastCoordinates(timeDelta),
            Combat.GetHeight(attack.Height, timeDelta, descriptor),
            attack.Angle,
            descriptor,
            targetEffects,
            descriptor.IsBeneficial);
    }

    // Before the server's seed arrives no roll can match the server's; a hit then neither blocks nor absorbs
    // instead of failing the step.
    private bool Roll(int chance) => _random.IsSeeded && _random.Chance(chance);

    partial void CheckControlledHit(int index, ref bool hit) => hit = HitCheck(ref AttackTable[index]);
}
