using Ixen.Game.Shared;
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
    private bool CanUse(int index, out string output, out ItemDefinition? item)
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
