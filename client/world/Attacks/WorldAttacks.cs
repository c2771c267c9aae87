using System.Buffers;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model;
using Quarn.Model.Cache;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Attacks;

/// <summary>
/// The world's client-side attacks: every attack plays here as soon as it is known, is hit-tested once per network
/// step, and the player's own hits go to the server at once. The world owns one and drives it from its steps.
/// </summary>
public sealed class WorldAttacks : Manager, IWorldAttacks
{
    /// <summary>Runs after chat and interaction and before the life across maps; the world calls its steps itself.</summary>
    public const int OrderPriority = -60;

    private const int InitialAttackSlots = 100;

    /// <summary>Fans up to this many shots keep their targets and sound slots on the stack.</summary>
    private const int StackShots = 32;

    private readonly World _world;
    private readonly Dictionary<uint, Entity> _entities;
    private readonly HittableCache _hittables = new();
    private readonly List<WorldObject> _environmentHittables = [];
    private Attack[] _attacks = new Attack[InitialAttackSlots];
    private int _attackCount;

    internal WorldAttacks(World world, Dictionary<uint, Entity> entities)
    {
        _world = world;
        _entities = entities;
        Priority = OrderPriority;
        // Every attack in flight borrows a set of the entities it struck and one of the world objects: the pools
        // hold enough for the slots made here and the simulation's own table, so a volley larger than any before
        // makes no set in the middle of a fight.
        ListCache.StockUintHashSets(InitialAttackSlots + Quarn.Model.Simulation.Simulation.InitialAttackCapacity);
        EnvironmentHitSets.Stock(InitialAttackSlots);
    }

    /// <summary>The attacks in flight, slots 0 to count − 1.</summary>
    public ReadOnlySpan<Attack> Attacks => _attacks.AsSpan(0, _attackCount);

    public IReadOnlyList<WorldObject> EnvironmentHittables => _environmentHittables;

    /// <summary>One attack per shot of the descriptor; tracked shots take consecutive ids, 0 skipped.</summary>
    public void CreateAttack(in AttackStart attack) =>
        CreateAttack(attack.TargetMask, attack.AttackId, attack.OwnerId, attack.Sender, attack.Descriptor, attack.Coordinates,
            attack.TargetCoordinates, attack.EntityCoordinates, (ushort)Math.Clamp(attack.RawDamage, 0, ushort.MaxValue), attack.Height,
            attack.Flags);

    private void CreateAttack(
        EntityMasks targetMask,
        uint attackId,
        uint ownerId,
        ObjectDefinition sender,
        AttackDescriptor descriptor,
        Vec2 coordinates,
        Vec2 targetCoordinates,
        Vec2 ownerCoordinates,
        ushort damage,
        float height,
        AttackFlags flags)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(descriptor);
        int count = descriptor.Count;
        if (count <= 0)
        {
            return;
        }
        Vec2[]? rentedTargets = null;
        uint[]? rentedSlots = null;
        Span<Vec2> targets = count <= StackShots ? stackalloc Vec2[StackShots] : (rentedTargets = ArrayPool<Vec2>.Shared.Rent(count));
        Span<uint> slots = count <= StackShots ? stackalloc uint[StackShots] : (rentedSlots = ArrayPool<uint>.Shared.Rent(count));
        targets = targets[..count];
        Combat.GetAttackTargets(coordinates, targetCoordinates, descriptor, targets);

        var owner = _entities.GetValueOrDefault(ownerId);
        float opacity = owner?.Opacity ?? 1;
        bool enemyOwner = owner?.Type == WorldObjectType.Enemy;
        uint period = (uint)Math.Max(1, descriptor.SfxPeriod);
        var mask = descriptor.TargetPlayers ? EntityMasks.Controlled : targetMask;
        uint time = _world.NetworkTime;
        uint id = attackId;
        for (int i = 0; i < count; i++)
        {
            uint gap = Combat.GetGapDelay(i, descriptor);
            uint delay = unchecked(descriptor.Delay + gap);
            var live = new LiveAttack(id, ownerId, coordinates, targets[i], ownerCoordinates, damage, descriptor, sender,
                time, delay, descriptor.HeightOffset + height, received: false, flags);
            var representation = _world.Life.AttackViews.Get(descriptor.Type);
            var attack = new Attack(mask, live, representation, flags);

            // Shots that start together sound once: one sound per slot of the descriptor's sound period.
            uint slot = gap / period;
            slots[i] = slot;
            bool playSfx = true;
            for (int j = 0; j < i && playSfx; j++)
            {
                playSfx = slots[j] != slot;
            }
            representation?.Setup(attack, _world, playSfx, opacity, enemyOwner);

            if (_attackCount == _attacks.Length)
            {
                Array.Resize(ref _attacks, _attacks.Length * 2);
            }
            _attacks[_attackCount++] = attack;
            if (id != 0)
            {
                id = id == uint.MaxValue ? 1 : id + 1;
            }
        }
        if (rentedTargets != null)
        {
            ArrayPool<Vec2>.Shared.Return(rentedTargets);
        }
        if (rentedSlots != null)
        {
            ArrayPool<uint>.Shared.Return(rentedSlots);
        }
    }

    /// <summary>The attacks the simulation fired for the player in this step.</summary>
    public void CreateControlledAttacks()
    {
        if (_world.GetControlledEntity() is not { } controlled)
        {
            return;
        }
        var simulation = _world.Simulation;
        Vec2 at = simulation.Controlled.Move.Coordinates;
        bool critical = false;
        var sent = simulation.SentAttacks;
        for (int i = 0; i < sent.Count; i++)
        {
            var (id, data) = sent[i];
            controlled.Attack(id, ref data, at);
            critical |= data.Damage != 0 && (data.Flags & AttackFlags.CriticalStrike) != 0;
        }
        if (critical)
        {
            _world.Services.Sound.PlaySfx("critical-strike", controlled.Position, 1);
        }
    }

    /// <summary>Advances every attack; on a network step each is hit-tested too.</summary>
    public void UpdateAttacks(bool hitTest)
    {
        int i = 0;
        while (i < _attackCount)
        {
            ref var attack = ref _attacks[i];
            if (!RunAttack(ref attack, hitTest))
            {
                attack.Dispose();
                int last = _attackCount - 1;
                if (i != last)
                {
                    _attacks[i] = _attacks[last];
                }
                _attacks[last] = default;
                _attackCount = last;
                continue;
            }
            if (attack.Representation is IWorldAttackRepresentation view)
            {
                view.Follow(attack);
            }
            i++;
        }
    }

    /// <summary>True to keep the attack, false to end it.</summary>
    internal bool RunAttack(ref Attack attack, bool networkStep)
    {
        uint time = _world.UpdateTime;
        uint step = _world.NetworkTime;
        var live = attack.LiveAttack;
        var descriptor = live.AttackDescriptor;
        bool follows = descriptor.Origin == OriginType.Entity && !attack.Live;
        var owner = _entities.GetValueOrDefault(live.OwnerId);
        uint timeDelta;
        if (live.Id != 0)
        {
            ref var tracked = ref _world.Simulation.TryGetAttack(live.Id, out bool found);
            if (!found)
            {
                return false;
            }
            live.EntityCoordinates = follows && !networkStep && owner != null ? OwnerPoint(owner) : tracked.EntityCoordinates;
            live.Live = tracked.Live;
            attack.Live = tracked.Live;
            if (!tracked.Live)
            {
                attack.LiveAttack = live;
                return true;
            }
            timeDelta = tracked.GetTimeDelta(time);
        }
        else
        {
            if (descriptor.Cancellable && !attack.Live
                && (owner == null || owner.Dead || owner.StatusEffects.Has(StatusEffects.Stunned)))
            {
                return false;
            }
            if (owner != null && follows)
            {
                live.EntityCoordinates = OwnerPoint(owner);
            }
            if (unchecked(step - live.StartTime) < live.Delay)
            {
                attack.LiveAttack = live;
                return true;
            }
            live.Live = true;
            attack.Live = true;
            timeDelta = live.GetTimeDelta(time);
            if (timeDelta > descriptor.Lifetime || live.HasCollided(timeDelta, _world))
            {
                attack.LiveAttack = live;
                return false;
            }
        }
        attack.LiveAttack = live;
        if (!networkStep)
        {
            return true;
        }
        return HitCast(ref attack, live.GetLastCoordinates(timeDelta));
    }

    /// <summary>Tests the attack against every hittable object; false when it is spent on a hit.</summary>
    internal bool HitCast(ref Attack attack, Vec2 lastCoordinates)
    {
        uint time = _world.NetworkTime;
        var simulation = _world.Simulation;
        var live = attack.LiveAttack;
        var descriptor = live.AttackDescriptor;
        uint timeDelta = live.GetTimeDelta(time);
        Vec2 coordinates = live.GetCoordinates(timeDelta);
        float height = live.GetHeight(timeDelta);

        if (descriptor.Lifetime != 0)
        {
            uint phaseLength = descriptor.HitCount == 0 ? 0 : descriptor.Lifetime / descriptor.HitCount;
            uint phase = Math.Min(unchecked(descriptor.HitCount - 1), phaseLength == 0 ? 0 : timeDelta / phaseLength);
            if ((byte)phase > live.HitPhase)
            {
                live.HitPhase = (byte)phase;
                live.Hits.Clear();
                attack.HitsEnvironment?.Clear();
                attack.LiveAttack = live;
            }
        }

        var hittables = GetHittables(attack.TargetMask);
        var controlled = _world.GetControlledEntity();
        bool fromPlayer = controlled != null && live.OwnerId == controlled.EntityId;
        bool reports = fromPlayer && !descriptor.TargetPlayers;
        bool beneficial = attack.IsBenefitial;
        bool started = false;
        Int2 attackTile = coordinates.Int2;
        for (int i = 0; i < hittables.Count; i++)
        {
            var target = hittables[i];
            Vec2 hitPosition = target.HitPosition;
            var effects = target.HitStatusEffects;
            if (_world.Queries.BlockAttack(attackTile, hitPosition.Int2))
            {
                continue;
            }
            if (!Combat.Hit(time, timeDelta, hitPosition, target.GetHeight(), target.GetSize(), target.GetRadius(),
                coordinates, lastCoordinates, height, live.Angle, descriptor, effects, beneficial))
            {
                continue;
            }
            var entity = target as Entity;
            if (entity != null ? !live.Hits.Add(entity.EntityId) : attack.HitsEnvironment?.Add(target) == false)
            {
                continue;
            }
            if (entity != null && reports)
            {
                if (!simulation.IsLaggedOut)
                {
                    if (!started)
                    {
                        started = true;
                        _world.Push(new HitStartData(live.Id));
                        simulation.HitStart(live.Id, out _);
                    }
                    _world.Push(new HitIdData(entity.EntityId));
                    simulation.HitId(live.Id, entity.EntityId, out _, out _);
                }
                ushort taken = Stat.DamageTaken(entity.GetStatFunctional(StatType.Defense), live.Damage, live.TrueDamage, effects);
                if (taken != 0)
                {
                    entity.TriggerHitFlash();
                }
            }
            target.HitBy(attack, coordinates, fromPlayer);
            if (!descriptor.Pierces)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The objects an attack with the mask can hit, gathered at most once per network step.</summary>
    public IReadOnlyList<WorldObject> GetHittables(EntityMasks mask) => _hittables.Get(this, mask, _world.NetworkTime);

    /// <summary>The start of a network step: hittables gathered before it are stale.</summary>
    public void ClearHittableCache() => _hittables.Clear();

    /// <summary>Fills <paramref name="into"/> with the registered entities, then the environment objects, the mask can hit.</summary>
    internal void GenerateHittables(EntityMasks mask, List<WorldObject> into)
    {
        foreach (var entity in _entities.Values)
        {
            if ((entity.IdentityMask & mask) == 0)
            {
                continue;
            }
            var effects = entity.StatusEffects;
            if (effects.Has(StatusEffects.Invincible) || effects.Has(StatusEffects.Inactive))
            {
                continue;
            }
            into.Add(entity);
        }
        for (int i = 0; i < _environmentHittables.Count; i++)
        {
            if ((_environmentHittables[i].IdentityMask & mask) != 0)
            {
                into.Add(_environmentHittables[i]);
            }
        }
    }

    public void AddHittable(WorldObject worldObject)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        if (!_environmentHittables.Contains(worldObject))
        {
            _environmentHittables.Add(worldObject);
        }
    }

    public void RemoveHittable(WorldObject worldObject)
    {
        _environmentHittables.Remove(worldObject);
        if (_world.Targeted == worldObject)
        {
            _world.Targeted = null;
        }
    }

    /// <summary>The map is left: no environment object stays hittable and no gathered list is handed out again.</summary>
    internal void ClearHittables()
    {
        _environmentHittables.Clear();
        _hittables.Clear();
    }

    /// <summary>Disposes every attack and empties the table.</summary>
    internal void ClearAttacks()
    {
        for (int i = 0; i < _attackCount; i++)
        {
            _attacks[i].Dispose();
            _attacks[i] = default;
        }
        _attackCount = 0;
    }

    private Vec2 OwnerPoint(Entity owner) =>
        owner == _world.GetControlledEntity()
            ? _world.Simulation.Controlled.Move.Coordinates
            : owner.State.PositionInterpolator.GetCoordinates(_world.NetworkTime);
}
