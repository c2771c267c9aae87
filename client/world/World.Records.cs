using System.Globalization;
using System.Runtime.CompilerServices;
using Ixen.Game.Shared;
using Quarn.Client.World.Objects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;

namespace Quarn.Client.World;

// Records in: what the message handler gives the world, batch by batch.
public sealed partial class World
{
    private static readonly ColorLibrary s_defaultColors = new();

    public void HandleEntity(uint entityId)
    {
        _handlingEntityId = entityId;
        _handlingEntity = _entities.GetValueOrDefault(entityId);
    }

    public void PostHandle()
    {
        _handlingEntity = null;
        _handlingEntityId = 0;
    }

    public void HandleEntityData<T>(ref T data)
        where T : unmanaged
    {
        if (typeof(T) == typeof(SfxData))
        {
            HandleSfx(ref Unsafe.As<T, SfxData>(ref data));
            return;
        }
        _handlingEntity?.HandleData(ref data);
    }

    public void HandleData<T>(ref T data)
        where T : unmanaged
    {
        // The type tests fold away when the method is made for each record type, so none of them costs at run time.
        if (typeof(T) == typeof(ObjectTypeData))
        {
            HandleObjectType(Unsafe.As<T, ObjectTypeData>(ref data).ObjectType);
        }
        else if (typeof(T) == typeof(SfxData))
        {
            HandleSfx(ref Unsafe.As<T, SfxData>(ref data));
        }
        else if (typeof(T) == typeof(ConsumedData))
        {
            HandleConsumed(ref Unsafe.As<T, ConsumedData>(ref data));
        }
        else if (typeof(T) == typeof(DeathData))
        {
            HandleDeath(ref Unsafe.As<T, DeathData>(ref data));
        }
        else if (typeof(T) == typeof(CompassData))
        {
            Services.Ui.SetCompassTarget(Unsafe.As<T, CompassData>(ref data).EntityId);
        }
        else if (typeof(T) == typeof(RewardShareData))
        {
            ref var share = ref Unsafe.As<T, RewardShareData>(ref data);
            _rewardShare[share.EntityId] = share.RewardShare;
        }
        else if (typeof(T) == typeof(EffectTargetedData))
        {
            HandleEffectTargeted(ref Unsafe.As<T, EffectTargetedData>(ref data));
        }
        else if (typeof(T) == typeof(ExpSourceData))
        {
            HandleExpSource(ref Unsafe.As<T, ExpSourceData>(ref data));
        }
        else if (typeof(T) == typeof(GlobalLightData))
        {
            GlobalLight = Unsafe.As<T, GlobalLightData>(ref data);
        }
        else
        {
            HandleLifeData(ref data);
        }
    }

    public void HandleData(uint attackId, ref AttackOutputData data)
    {
        if (_handlingEntity != null && _handlingEntity != _controlledEntity)
        {
            _handlingEntity.Attack(attackId, ref data);
        }
    }

    public void HandleRemove(uint entityId)
    {
        if (!_entities.Remove(entityId, out var entity))
        {
            return;
        }
        if (entity.HasFlag(ObjectFlags.Boss))
        {
            _bosses.Remove(entity);
            UpdateBoss();
        }
        RemoveInteractable(entity);
        _pickupContainers.Remove(entityId);
        if (entity is IWorldCharacter character)
        {
            _characters.Remove(character);
        }
        // A removed entity is no longer controlled, handled or closest; none of them may keep pointing at it.
        if (_controlledEntity == entity)
        {
            _controlledEntity = null;
        }
        if (_handlingEntity == entity)
        {
            _handlingEntity = null;
        }
        ReturnEntity(entity);
    }

    private void HandleObjectType(ushort objectType)
    {
        if (_handlingEntity != null)
        {
            return;
        }
        Simulation.TryGetEntityById(_handlingEntityId, out bool found);
        if (!found)
        {
            return;
        }
        // The record names the type; the state carries none when the simulation did not know it.
        var entity = CreateEntity(objectType);
        if (entity == null)
        {
            return;
        }
        _handlingEntity = entity;
        _entities[_handlingEntityId] = entity;
        if (entity is IWorldCharacter character)
        {
            _characters.Add(character);
        }
        if (entity.HasFlag(ObjectFlags.Boss))
        {
            _bosses.Add(entity);
            UpdateBoss();
        }
        if (entity.InteractType != InteractType.None)
        {
            _interactables.Add(entity);
        }
        if (entity is IPickupContainer container)
        {
            _pickupContainers[_handlingEntityId] = container;
            PlayDropSound(container, _handlingEntityId);
        }
    }

    private Entity? CreateEntity(ushort objectType)
    {
        var definition = GetDefinition(objectType);
        var entity = definition == null ? null : EntityFactory.Get(Services.Pools, definition);
        if (entity == null)
        {
            // One line per type: a map full of an unknown type must not flood the log.
            if (_unshownTypes.Add(objectType))
            {
                Log(definition == null
                    ? "No definition for object type " + objectType.ToString(CultureInfo.InvariantCulture)
                    : "No pooled object for object type " + objectType.ToString(CultureInfo.InvariantCulture));
            }
            return null;
        }
        entity.Load(definition!);
        entity.AddToWorld(this, _handlingEntityId);
        return entity;
    }

    private void PlayDropSound(IPickupContainer container, uint id)
    {
        // Ids grow; a container with an older id than the last one heard is coming back into view, not dropping.
        if (_lastDropId is uint last)
        {
            uint difference = unchecked(id - last);
            if (difference < 1 || difference > int.MaxValue - 1)
            {
                return;
            }
        }
        _lastDropId = id;
        container.PlaySfx();
    }

    private void ReturnEntity(Entity entity)
    {
        entity.RemoveFromWorld();
        entity.Unload();
        if (_targeted == entity)
        {
            Targeted = null;
        }
        EntityFactory.Return(Services.Pools, entity);
    }

    private void HandleSfx(ref SfxData data)
    {
        if (_handlingEntity != null)
        {
            _handlingEntity.HandleData(ref data);
        }
        else
        {
            Services.Sound.PlaySfx(data.SfxId, default, 1);
        }
    }

    private void HandleConsumed(ref ConsumedData data)
    {
        if (_controlledEntity is { } controlled)
        {
            controlled.PlayAbilityGesture(data.ItemType, controlled.Position + controlled.Facing);
        }
    }

    private void HandleDeath(ref DeathData data)
    {
        if ((_mapInfo.Flags & MapFlags.Tutorial) == 0)
        {
            Services.Ui.OnDeath(ref data, Simulation);
        }
        Services.Sound.PlayMusic("death");
    }

    private void HandleEffectTargeted(ref EffectTargetedData data)
    {
        if (_handlingEntity == null || data.Type != EffectType.Zap || !_entities.TryGetValue(data.TargetEntityId, out var target))
        {
            return;
        }
        var color = Rgba.FromVector((Services.Colors ?? Library.Color ?? s_defaultColors).Get(data.Color));
        Services.Effects.StartZap(_handlingEntity.Middle, target.Middle, color, this);
    }

    private void HandleExpSource(ref ExpSourceData data)
    {
        if (_controlledEntity == null || !_entities.TryGetValue(data.EntityId, out var source))
        {
            return;
        }
        Services.Effects.StartExperience(source.ScenePosition, _controlledEntity, data.Experience, this);
    }

    private void UpdateBoss()
    {
        Entity? best = null;
        foreach (var boss in _bosses)
        {
            if (boss.Definition is not EntityDefinition definition)
            {
                continue;
            }
            if (boss.Dead || boss.StatusEffects.Has(StatusEffects.Inactive))
            {
                continue;
            }
            // Only a strictly higher level replaces the choice, so the first of equal levels stays.
            if (best == null || definition.Level > best.Definition!.Level)
            {
                best = boss;
            }
        }
        _boss = best;
    }
}
