using Ixen.Game.Shared;
using Quarn.Model.Functions;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation.Components;

/// <summary>The controlled entity's movement: where it stood when the step began and what moves it.</summary>
public struct MoveState
{
    /// <summary>Position at the start of the current step.</summary>
    public Vec2 Coordinates;

    public Vec2 Facing;

    /// <summary>The player's movement input.</summary>
    public MoveIntent Intent;

    /// <summary>Movement speed with status effects applied.</summary>
    public float Speed;

    /// <summary>Movement speed without status effects.</summary>
    public float NoEffectSpeed;

    /// <summary>Push of the ground under the entity.</summary>
    public Vec2 GroundForce;

    /// <summary>The current or last locked move (dash).</summary>
    public LockedMove LockedMove;

    /// <summary>A dead entity does not move.</summary>
    public bool Dead;

    public MoveState(Vec2 coordinates)
    {
        Coordinates = coordinates;
    }

    private readonly uint LockedEnd => unchecked(LockedMove.Time + LockedMove.Duration);

    public readonly bool InLockedMove(uint time) => LockedEnd >= time;

    public readonly bool IsStopped(uint time)
    {
        uint end = LockedEnd;
        if (end >= time)
        {
            return LockedMove.GetCoordinates(end) == LockedMove.Coordinates;
        }

        return Intent.MagnitudeIndex == 0 || Speed == 0f;
    }

    /// <summary>Where the entity is at <paramref name="time"/>, <paramref name="delta"/> ms after the step began.</summary>
    public readonly Vec2 GetCoordinates(uint time, uint delta) => GetCoordinates(time, delta, Intent);

    /// <summary>The same position with no movement input: only a locked move or the ground's push moves the entity.</summary>
    public readonly Vec2 GetCoordinatesWithoutIntent(uint time, uint delta) => GetCoordinates(time, delta, default);

    private readonly Vec2 GetCoordinates(uint time, uint delta, MoveIntent intent)
    {
        if (LockedEnd >= time)
        {
            return LockedMove.GetCoordinates(time);
        }

        if (Dead)
        {
            return Coordinates;
        }

        return Movement.InputPosition(Coordinates, delta, Speed, intent, GroundForce);
    }
}
