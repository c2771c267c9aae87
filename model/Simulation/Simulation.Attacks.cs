using System.Buffers;
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// The attack table: a flat array of attacks with swap removal and an id map. Game actions can fire attacks
// while an attack is being updated, and a new attack can grow the array, so the late pass works by index and
// never keeps a reference across a call that may fire.
public sealed partial class Simulation
{
    /// <summary>Fan sizes up to this many shots take their target points from the stack.</summary>
    private const int StackTargets = 32;

    /// <summary>
    /// The attack with <paramref name="id"/>, or the empty attack with <paramref name="found"/> false. The
    /// reference is valid until the attack table next changes.
    /// </summary>
    public ref LiveAttack TryGetAttack(uint id, out bool found) => ref AttackTable.TryGet(id, out found);

    /// <summary>Stores one attack per shot of the descriptor and returns the first shot's id.</summary>
    internal uint CreateAttack(
        uint senderId,
        float senderHeight,
        Vec2 senderCoordinates,
        Vec2 coordinates,
        Vec2 targetCoordinates,
        ObjectDefinition attackOwner,
        AttackDescriptor attackDescriptor,
        ushort damage,
        bool received,
        AttackFlags flags)
    {
        uint first = AttackTable.NextId();
        bool canHitControlled = received || attackDescriptor.TargetPlayers;
        int count = attackDescriptor.Count;
        ArgumentOutOfRangeException.ThrowIfNegative(count, "Count");

        Vec2[]? rented = null;
        Span<Vec2> targets = count <= StackTargets
            ? stackalloc Vec2[StackTargets]
            : (rented = ArrayPool<Vec2>.Shared.Rent(count));
        targets = targets[..count];
        if (count > 0)
        {
            Combat.GetAttackTargets(coordinates, targetCoordinates, attackDescriptor, targets);
        }

        float height = senderHeight + attackDescriptor.HeightOffset;
        for (int i = 0; i < count; i++)
        {
            uint id = i == 0 ? first : AttackTable.NextId();
            uint delay = unchecked(attackDescriptor.Delay + Combat.GetGapDelay(i, attackDescriptor));
            AttackTable.Add(new LiveAttack(
                id, senderId, coordinates, targets[i], senderCoordinates, damage, attackDescriptor, attackOwner,
                Time, delay, height, canHitControlled, flags));
        }

        if (rented is not null)
        {
            ArrayPool<Vec2>.Shared.Return(rented);
        }

        return first;
    }

    /// <summary>An attack of the controlled character, started by an attack game action; reported in <see cref="SentAttacks"/>.</summary>
    internal void SentAttack(
        Vec2 coordinates, Vec2 targetCoordinates, ushort attackOwnerType, byte attackIndex, float damageScalar, AttackFlags flags)
    {
        if (!TryGetAttackDescriptor(attackOwnerType, attackIndex, out ObjectDefinition? definition, out AttackDescriptor? descriptor))
        {
            return;
        }

        // Damage is rolled in step with the server, which cannot be done before its seed arrives; an ability or
        // trigger that fires that early sends nothing rather than stopping the step.
        if (!_random.IsSeeded)
        {
            if (!_loggedUnseededAttack)
            {
                _loggedUnseededAttack = true;
                Bridge.Log("Attack not sent: the random seed has not been received");
            }
            return;
        }

        ushort raw = _random.GetDamage(descriptor.MinDamage, descriptor.MaxDamage);
        int strength = GetStatFunctional(ControlledId, StatType.Strength);
        ushort damage = Stat.DamageGiven(raw, strength, _controlled.StatusEffects.CombinedStatusEffects, damageScalar);

        Vec2 target = targetCoordinates;
        if (descriptor.Origin == OriginType.Target)
        {
            // The aimed point is pulled back to as far along the flight as the tiles allow.
            Vec2 vector = targetCoordinates - coordinates;
            BombCollisionHeightFunction arc = new(Time, descriptor.Delay);
            float scale = Bridge.GetVectorScalarForFlags(coordinates, vector, descriptor.Delay, Time, ref arc, ObjectFlags.WalkablePlayer);
            target = coordinates + (vector * scale);
        }

        float senderHeight = _controlled.ForceInterpolator.GetHeight(Time / 1000f);
        uint id = CreateAttack(
            ControlledId, senderHeight, _controlled.Move.Coordinates, coordinates, target, definition, descriptor, damage, false, flags);
        SentAttacks.Add((id, new AttackOutputData(damage, coordinates, target, attackOwnerType, attackIndex, flags)));
    }

    /// <summary>
    /// An attack the server reports for another entity. Returns its first id, or 0 when it is not played: the
    /// controlled character's own, a friendly entity's that cannot hit players, or one naming unknown content.
    /// </summary>
    internal uint ReceivedAttack(ref EntityState entityState, in AttackOutputData data)
    {
        if (!TryGetAttackDescriptor(data.AttackReference, data.AttackIndex, out ObjectDefinition? definition, out AttackDescriptor? descriptor))
        {
            return 0;
        }

        if ((!entityState.Hostile && !descriptor.TargetPlayers) || entityState.Id == ControlledId)
        {
            return 0;
        }

        float seconds = Time / 1000f;
        return CreateAttack(
            entityState.Id,
            entityState.ForceInterpolator.GetHeight(seconds),
            entityState.PositionInterpolator.GetCoordinates(seconds),
            data.Coordinates,
            data.TargetCoordinates,
            definition,
            descriptor,
            data.Damage,
            true,
            data.Flags);
    }

    /// <summary>Advances the attack at <paramref name="index"/>; false when it ends.</summary>
    internal bool UpdateAttack(int index)
    {
        ref LiveAttack attack = ref AttackTable[index];
        AttackDescriptor descriptor = attack.AttackDescriptor;
        ref EntityState owner = ref TryGetEntityById(attack.OwnerId, out bool ownerFound);
        if (ownerFound)
        {
            if (descriptor.Cancellable && !attack.Live && (owner.Dead || owner.StatusEffects.Has(StatusEffects.Stunned)))
            {
                return false;
            }

            if (descriptor.Origin == OriginType.Entity && !attack.Live)
            {
                attack.EntityCoordinates = owner.Id == ControlledId
                    ? _controlled.Move.Coordinates
                    : owner.PositionInterpolator.GetCoordinates(Time / 1000f);
            }
        }
        else if (descriptor.Cancellable && !attack.Live)
        {
            return false;
        }

        if (!Combat.IsLive(Time, attack.StartTime, attack.Delay))
        {
            return true;
        }

        attack.Live = true;
        uint timeDelta = Combat.GetTimeDelta(Time, attack.StartTime, attack.Delay);
        if (Combat.IsExpired(timeDelta, descriptor) || attack.HasCollided(timeDelta, Bridge))
        {
            return false;
        }

        if (attack.Received && ControlledId != 0)
        {
            // A hit runs the attack's on-hit actions, which may fire attacks and grow the table: the reference
            // above is not used again.
            bool hit = false;
            CheckControlledHit(index, ref hit);
            return !hit;
        }

        return true;
    }

    /// <summary>
    /// The late pass over the table: every attack advances; ended ones are removed in the same pass. Attacks that
    /// the pass itself starts (the on-hit actions of a hit) wait for the next pass: a shot whose hit fires a shot
    /// that hits at once would otherwise keep the pass going for ever.
    /// </summary>
    internal void LateUpdateCombat()
    {
        // Slots below end hold the attacks the pass began with, the ones it started follow them.
        int end = AttackTable.Count;
        for (int i = 0; i < end; i++)
        {
            if (UpdateAttack(i))
            {
                continue;
            }

            // The last attack the pass began with takes the ended one's slot and is updated next; the removal
            // then fills that last slot from the end of the table, so the started ones stay behind.
            end--;
            if (i != end)
            {
                AttackTable.Swap(i, end);
            }

            AttackTable.RemoveAt(end);
            i--;
        }
    }

    /// <summary>The first part of each step after the controlled step: timed game actions run.</summary>
    internal void UpdateCombat() => UpdateTimedContexts();

    // Attack content that names a missing definition or attack index, or that fires a negative number of shots,
    // is reported and skipped: one bad entry must not stop the step.
    private bool TryGetAttackDescriptor(
        ushort type,
        byte index,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ObjectDefinition? definition,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AttackDescriptor? descriptor)
    {
        definition = Bridge.GetDefinition(type);
        descriptor = definition?.GetAttackDescriptor(index);
        if (definition is null || descriptor is null)
        {
            Bridge.Log("Attack " + index + " of unknown object type " + type);
            return false;
        }

        if (descriptor.Count < 0)
        {
            Bridge.Log("Attack " + index + " of object type " + type + " has a negative shot count");
            return false;
        }

        return true;
    }

    // The hit test against the controlled character and the timed game actions belong to their own files.
    partial void CheckControlledHit(int index, ref bool hit);

    partial void UpdateTimedContexts();
}
