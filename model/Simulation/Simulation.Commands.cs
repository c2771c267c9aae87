using System.Diagnostics.CodeAnalysis;
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// The player's commands. Each checks the rules on the model and answers whether it may proceed; the client
// sends the matching input to the server only when it does, and shows the message of a refusal.
public sealed partial class Simulation
{
    /// <summary>How far from the character banks, merchants and other objects can be used, in tiles.</summary>
    public const float InteractRange = 2.5f;

    /// <summary>Damage factor of a critical strike.</summary>
    public const float CriticalStrikeScalar = 1.55f;

    /// <summary>Lateness of a basic attack, in ms, that still counts toward the next one: less than one network step.</summary>
    private const uint LateAttackCarry = 49;

    /// <summary>Slot archetype value + this = the event of using an ability of that archetype.</summary>
    private const int AbilityEventOffset = 33;

    /// <summary>The player's movement input; true when it changed, which is when the client sends it.</summary>
    public bool Move(MoveIntent move)
    {
        ref MoveIntent intent = ref _controlled.Move.Intent;
        if (move.AngleIndex == intent.AngleIndex && move.MagnitudeIndex == intent.MagnitudeIndex)
        {
            return false;
        }

        intent = move;
        return true;
    }

    /// <summary>
    /// A basic attack at <paramref name="targetCoordinates"/>: the next step of the weapon's basic cycle. Lateness
    /// within one network step is carried into the cooldown, so the attack rhythm does not drift.
    /// </summary>
    public bool Attack(Vec2 targetCoordinates, out string output)
    {
        if (Time < _nextAttackTime)
        {
            output = "Attacked too fast";
            return false;
        }

        if (ControlledId == 0)
        {
            output = "No controlled entity found";
            return false;
        }

        ref EntityState entity = ref ControlledEntity;
        if (entity.Dead)
        {
            output = "Controlled entity is dead";
            return false;
        }

        StatusEffects effects = _controlled.StatusEffects.CombinedStatusEffects;
        if (!StatusEffect.CanAttack(effects))
        {
            output = "Attacked through a blocking status effect";
            return false;
        }

        // Damage and chances are drawn from the server's seed; before it arrives no roll could match the server's.
        if (!_random.IsSeeded)
        {
            output = "Random seed not received";
            return false;
        }

        // Without a cycle there is nothing to play and nothing for the server to hear about.
        if (Bridge.GetDefinition(entity.Appearance.WeaponType) is not ItemDefinition weapon || weapon.BasicCycle.Length == 0)
        {
            output = "Weapon has no basic attack";
            return false;
        }

        int length = weapon.BasicCycle.Length;
        int index = _controlled.BasicCycle % length;
        BasicCycle step = weapon.BasicCycle[index];
        int dexterity = GetStatFunctional(ref entity, StatType.Dexterity);
        uint baseCooldown = Stat.AttackCooldown(dexterity, weapon.RateOfFire, effects);
        uint cooldown = Stat.AttackCooldown(dexterity, weapon.RateOfFire * step.RateOfFire, effects);
        // Without dexterity or rate of fire there is no cooldown to wait: storing an endless one would forbid
        // attacking even after the stat recovers, so the attack is refused and the clock left alone.
        if (baseCooldown == uint.MaxValue || cooldown == uint.MaxValue)
        {
            output = "No dexterity or rate of fire to attack with";
            return false;
        }

        _controlled.BasicCycle = unchecked((byte)((index + 1) % length));
        uint late = Time - _nextAttackTime;
        uint carry = late <= LateAttackCarry ? late : 0;
        // A cooldown shorter than the carry must not wrap into a wait of days, nor one without end wrap to none.
        uint wait = cooldown > carry ? cooldown - carry : 0;
        _controlled.AttackCooldown = wait;
        _nextAttackTime = (uint)Math.Min((ulong)Time + wait, uint.MaxValue);

        float scalar = 1f;
        AttackFlags flags = AttackFlags.None;
        if (_controlled.CriticalStrikeChance >= 1 && _random.Chance(_controlled.CriticalStrikeChance))
        {
            scalar = CriticalStrikeScalar;
            flags = AttackFlags.CriticalStrike;
        }

        if (_controlled.TrueDamageChance >= 1 && _random.Chance(_controlled.TrueDamageChance))
        {
            flags |= AttackFlags.TrueDamage;
        }

        Execute(step.Actions, _controlled.Move.Coordinates, targetCoordinates, weapon, entity.Dead, scalar, flags, baseCooldown / 1000f);
        output = string.Empty;
        return true;
    }

    /// <summary>
    /// Uses the ability of the item in equip slot <paramref name="index"/> at <paramref name="targetCoordinates"/>.
    /// Every equipped item with the same ability pays its cost too.
    /// </summary>
    public bool Use(int index, Vec2 targetCoordinates, out string output)
    {
        if (!CanUse(index, out output, out ItemDefinition? item))
        {
            return false;
        }

        ref EntityState entity = ref ControlledEntity;
        Ability ability = item.Ability;
        int cost = _controlled.CooldownModifiers.GetCooldown(item);
        for (int slot = 0; slot < Inventory.ItemLength; slot++)
        {
            if (Bridge.GetDefinition(entity.Equips[slot].Type) is ItemDefinition other
                && other.Ability.NameHashCode == ability.NameHashCode
                && string.Equals(other.Ability.Name, ability.Name, StringComparison.Ordinal))
            {
                _controlled.Cooldowns[slot] = Math.Max(0, _controlled.Cooldowns[slot] - cost);
            }
        }

        Execute(ability.Actions, _controlled.Move.Coordinates, targetCoordinates, item, entity.Dead, 1f, AttackFlags.None, 1f);

        // Weapon, armor, ability and boots have an ability event each; accessories and food have none.
        if (item.SlotArchetype is >= SlotArchetype.Weapon and <= SlotArchetype.Boot)
        {
            Trigger((TriggerEvent)((int)item.SlotArchetype + AbilityEventOffset));
        }

        return true;
    }

    /// <summary>The server reports that the controlled character consumed <paramref name="itemType"/>: its consumable's actions play.</summary>
    public void Consumed(ushort itemType, Vec2 targetCoordinates)
    {
        if (ControlledId == 0)
        {
            Bridge.Log("Consumed " + itemType + " without a controlled entity");
            return;
        }

        if (Bridge.GetDefinition(itemType) is not ItemDefinition item)
        {
            Bridge.Log("Consumed unknown item type " + itemType);
            return;
        }

        if (item.SlotType == SlotType.Food)
        {
            Trigger(TriggerEvent.FoodConsumed);
        }

        Execute(item.Consumable.Actions, _controlled.Move.Coordinates, targetCoordinates, item, ControlledEntity.Dead, 1f, AttackFlags.None, 1f);
    }

    /// <summary>Whether the ability of the item in equip slot <paramref name="index"/> may be used now.</summary>
    public bool CanUse(int index, out string output) => CanUse(index, out output, out _);

    /// <summary>
    /// Whether <paramref name="entityId"/> is farther than <paramref name="range"/> from the controlled character.
    /// The character is never out of its own range; an entity the simulation does not hold is.
    /// </summary>
    public bool OutOfRange(uint entityId, float range, out string output)
    {
        if (ControlledId != 0 && entityId == ControlledId)
        {
            output = string.Empty;
            return false;
        }

        ref EntityState entity = ref TryGetEntityById(entityId, out bool found);
        if (!found)
        {
            output = "Entity not found";
            return true;
        }

        return OutOfRange(entity.PositionInterpolator.GetCoordinates(Time / 1000f), range, out output);
    }

    /// <summary>Whether <paramref name="coordinates"/> lie farther than <paramref name="range"/> from the controlled character.</summary>
    public bool OutOfRange(Vec2 coordinates, float range, out string output)
    {
        if ((coordinates - _controlled.Move.Coordinates).SqrMagnitude > range * range)
        {
            output = "Entity too far away";
            return true;
        }

        output = string.Empty;
        return false;
    }

    public bool Activate(uint entityId, out string output) => !OutOfRange(entityId, InteractRange, out output);

    /// <summary>Whether the entity is within reach; the client's menus ask every frame and close when it is not.</summary>
    public bool Interact(uint entityId, out string output) => !OutOfRange(entityId, InteractRange, out output);

    public bool Interact(Vec2 coordinates, out string output) => !OutOfRange(coordinates, InteractRange, out output);

    /// <summary>Whether the entity is within reach and offers <paramref name="interactType"/>.</summary>
    public bool CanInteract(uint entityId, InteractType interactType, out string output)
    {
        ref EntityState entity = ref TryGetEntityById(entityId, out bool found);
        if (!found)
        {
            output = "Entity not found";
            return false;
        }

        Vec2 coordinates = entity.PositionInterpolator.GetCoordinates(Time / 1000f);
        if ((coordinates - _controlled.Move.Coordinates).SqrMagnitude > InteractRange * InteractRange)
        {
            output = "Entity too far away";
            return false;
        }

        if (Bridge.GetDefinition(entity.ObjectType) is not { } definition || definition.InteractType != interactType)
        {
            output = "Entity missing interact type";
            return false;
        }

        output = string.Empty;
        return true;
    }

    // The checks of CanUse, handing the item over to Use.
    private bool CanUse(int index, out string output, [NotNullWhen(true)] out ItemDefinition? item)
    {
        item = null;
        if (index is < 0 or >= Inventory.ItemLength)
        {
            output = "Index greater than equip size";
            return false;
        }

        if (ControlledId == 0)
        {
            output = "No controlled entity found";
            return false;
        }

        ref EntityState entity = ref ControlledEntity;
        if (Bridge.GetDefinition(entity.Equips[index].Type) is not ItemDefinition equipped)
        {
            output = "Equip slot is empty";
            return false;
        }

        if (!equipped.Ability.Enabled)
        {
            output = "Equip item has no ability";
            return false;
        }

        if (entity.Dead && !equipped.UseableAfterDeath)
        {
            output = "Equip cannot be used after death";
            return false;
        }

        if (Bridge.GetDefinition(entity.ObjectType) is not CharacterDefinition character || !character.CanUse(equipped))
        {
            output = "Cannot use ability, incorrect class";
            return false;
        }

        if (_controlled.Cooldowns[index] < _controlled.CooldownModifiers.GetCooldown(equipped))
        {
            output = "Not enough energy";
            return false;
        }

        StatusEffects effects = _controlled.StatusEffects.CombinedStatusEffects;
        if (!StatusEffect.CanUseAny(effects) || (equipped.Ability.HasMovement && !StatusEffect.CanUseMovement(effects)))
        {
            output = "Equip cannot currently be used";
            return false;
        }

        item = equipped;
        output = string.Empty;
        return true;
    }
}
