using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// The server's per-entity records. Each one updates the entity the batch is describing (HandleEntity), the
// controlled character or the simulation itself. A record the simulation cannot place — one before any entity
// of the batch, one naming an unknown entity or object type — is reported through the bridge and skipped:
// server input never throws out of the message handler.
public sealed partial class Simulation
{
    /// <summary>Speed of a force record that carries none.</summary>
    private const byte StandardForceSpeed = 60;

    /// <summary>An attack of the entity; its first attack id, or 0 when it is not played.</summary>
    public uint HandleData(ref AttackOutputData data)
        => TryGetHandlingEntity(nameof(AttackOutputData)) ? ReceivedAttack(ref HandlingEntity, in data) : 0;

    /// <summary>Switches control at the batch's <see cref="PostHandle"/>, so an entity described later in the batch can be named.</summary>
    public void HandleData(ref ControlData data) => _nextControlledId = data.EntityId;

    public void HandleData(ref DamageData data)
    {
        if (TryGetHandlingEntity(nameof(DamageData)))
        {
            ref EntityState entity = ref HandlingEntity;
            entity.ServerDamage = unchecked(entity.ServerDamage + data.Damage);
        }
    }

    public void HandleData(ref TrueDamageData data)
    {
        if (TryGetHandlingEntity(nameof(TrueDamageData)))
        {
            ref EntityState entity = ref HandlingEntity;
            entity.ServerTrueDamage = unchecked(entity.ServerTrueDamage + data.Damage);
        }
    }

    public void HandleData(ref HealData data)
    {
        if (TryGetHandlingEntity(nameof(HealData)))
        {
            ref EntityState entity = ref HandlingEntity;
            entity.ServerHeal = unchecked(entity.ServerHeal + data.Amount);
        }
    }

    public void HandleData(ref DeadData data)
    {
        if (TryGetHandlingEntity(nameof(DeadData)))
        {
            HandlingEntity.Dead = true;
        }
    }

    public void HandleData(ref HealthData data)
    {
        if (TryGetHandlingEntity(nameof(HealthData)))
        {
            HandlingEntity.ServerHealth = data.Health;
        }
    }

    public void HandleData(ref ForceData data)
    {
        if (TryGetHandlingEntity(nameof(ForceData)))
        {
            HandlingEntity.ForceInterpolator.Update(data.Magnitude, StandardForceSpeed, Time);
        }
    }

    public void HandleData(ref ForceSpeedData data)
    {
        if (TryGetHandlingEntity(nameof(ForceSpeedData)))
        {
            HandlingEntity.ForceInterpolator.Update(data.Magnitude, data.Speed, Time);
        }
    }

    /// <summary>The server places the entity; the controlled character goes there at once and leaves any locked move.</summary>
    public void HandleData(ref GotoData data)
    {
        if (!TryGetHandlingEntity(nameof(GotoData)))
        {
            return;
        }

        ref EntityState entity = ref HandlingEntity;
        if (IsControlled(in entity))
        {
            _controlled.Move.LockedMove = default;
            _controlled.Move.Coordinates = data.Coordinates;
        }

        entity.PositionInterpolator.Goto(data.Coordinates, Time);
    }

    public void HandleData(ref PositionData data)
    {
        if (TryGetHandlingEntity(nameof(PositionData)))
        {
            HandlingEntity.PositionInterpolator.Update(data.Coordinates, data.Stopped, Time);
        }
    }

    public void HandleData(ref StatusEffectsData data)
    {
        if (TryGetHandlingEntity(nameof(StatusEffectsData)))
        {
            HandlingEntity.StatusEffects = data.StatusEffects;
        }
    }

    /// <summary>The effects the server holds on the controlled character, also one that this batch names.</summary>
    public void HandleData(ref ServerStatusEffectsData data)
    {
        _controlled.StatusEffects.ServerStatusEffects = data.StatusEffects;
        _serverEffectsInBatch = true;
    }

    public void HandleData(ref HonorData data) => _private.Honor = data.Honor;

    public void HandleData(ref Inventory1Data data) => _private.Inventory.SetInventory(0, data.Inventory);

    public void HandleData(ref Inventory2Data data) => _private.Inventory.SetInventory(1, data.Inventory);

    public void HandleData(ref Inventory3Data data) => _private.Inventory.SetInventory(2, data.Inventory);

    /// <summary>All later draws of the simulation come from the server's seed.</summary>
    public void HandleData(ref RandomSeedData data) => SeedRandom(data.Seed);

    /// <summary>
    /// The entity's level. The controlled character's health is refilled by a level-up only: not by its first
    /// level record (its level is still 0 then), not by a lower level.
    /// </summary>
    public void HandleData(ref LevelData data)
    {
        if (!TryGetHandlingEntity(nameof(LevelData)))
        {
            return;
        }

        ref EntityState entity = ref HandlingEntity;
        bool levelUp = IsControlled(in entity) && entity.Level != 0 && entity.Level < data.Level;
        entity.Level = data.Level;
        if (!levelUp)
        {
            return;
        }

        if (Bridge.GetDefinition(entity.ObjectType) is null)
        {
            Bridge.Log("Level-up of entity " + entity.Id + " with unknown object type " + entity.ObjectType);
            return;
        }

        _controlled.Health = GetStatFunctional(ref entity, StatType.MaxHealth);
    }

    /// <summary>The entity's definition: its type, its level and whether it is an enemy.</summary>
    public void HandleData(ref ObjectTypeData data)
    {
        if (!TryGetHandlingEntity(nameof(ObjectTypeData)))
        {
            return;
        }

        ref EntityState entity = ref HandlingEntity;
        ObjectDefinition? definition = Bridge.GetDefinition(data.ObjectType);
        if (definition is null)
        {
            Bridge.Log("Entity " + entity.Id + " has unknown object type " + data.ObjectType);
            return;
        }

        entity.ObjectType = data.ObjectType;
        entity.Level = definition.Level;
        entity.Hostile = definition is EnemyDefinition;
    }

    /// <summary>
    /// The entity's equipped items: what it shows and its stat bonuses; for the controlled character also its
    /// cooldowns (an item that stays equipped keeps its charge, even in another slot) and its modifiers.
    /// </summary>
    public void HandleData(ref Inventory0Data data)
    {
        if (!TryGetHandlingEntity(nameof(Inventory0Data)))
        {
            return;
        }

        ref EntityState entity = ref HandlingEntity;
        Func<ushort, ObjectDefinition?> getter = GetDefinitionGetter();
        var character = Bridge.GetDefinition(entity.ObjectType) as CharacterDefinition;
        Appearance appearance = Equips.GetEquippedTypes(character, in data.Inventory, getter);
        bool controlled = IsControlled(in entity);
        if (controlled)
        {
            CooldownState cooldowns = default;
            Cooldown.UpdateAfterEquipsChange(
                in entity.Equips, in data.Inventory, in _controlled.Cooldowns, ref cooldowns, character, getter, in _controlled.CooldownModifiers);
            _controlled.Cooldowns = cooldowns;

            // A new weapon starts its basic cycle from the first step.
            if (appearance.WeaponType != entity.Appearance.WeaponType)
            {
                _controlled.BasicCycle = 0;
            }
        }

        entity.Equips = data.Inventory;
        entity.Appearance = appearance;
        CalculateStatIncreases(ref entity);
        if (controlled)
        {
            SetControlledModifiers();
        }
    }

    public void HandleData(ref BlessingsData data)
    {
        if (!TryGetHandlingEntity(nameof(BlessingsData)))
        {
            return;
        }

        ref EntityState entity = ref HandlingEntity;
        entity.Blessings = data;
        CalculateStatIncreases(ref entity);
        if (IsControlled(in entity))
        {
            SetControlledModifiers();
        }
    }

    /// <summary>The controlled character consumed an item; its consumable plays here.</summary>
    public void HandleData(ref ConsumedData data) => Consumed(data.ItemType, data.Target);

    /// <summary>The controlled character died.</summary>
    public void HandleData(ref DeathData data) => Die();

    /// <summary>Damage the server dealt the controlled character outside the simulation's own hits.</summary>
    public void HandleData(ref ServerDamageData data) => ServerDamage(in data);

    public void HandleData(ref ServerHealData data)
    {
        if (ControlledId != 0)
        {
            ServerHeal(in data);
        }
    }

    /// <summary>The controlled character killed an enemy: its kill triggers aim at where the enemy is drawn.</summary>
    public void HandleData(ref KilledEnemyData data)
    {
        ref EntityState enemy = ref TryGetEntityById(data.EntityId, out bool found);
        if (!found)
        {
            Bridge.Log("Killed unknown entity " + data.EntityId);
            return;
        }

        Trigger(TriggerEvent.KilledEnemy, enemy.PositionInterpolator.GetCoordinates(Time / 1000f));
    }

    /// <summary>Whether the batch is describing an entity; a record before any is reported and skipped.</summary>
    private bool TryGetHandlingEntity(string record)
    {
        if (_handlingIndex >= 0)
        {
            return true;
        }

        Bridge.Log(record + " before any entity of the batch");
        return false;
    }

    private bool IsControlled(in EntityState entity) => ControlledId != 0 && entity.Id == ControlledId;
}
