using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Model.Simulation.Contexts;

/// <summary>Where, for whom and how strongly a list of game actions acts.</summary>
public readonly struct GameActionContext
{
    public GameActionContext(
        Vec2 coordinates, Vec2 targetCoordinates, ObjectDefinition sender, byte index, float scalar, AttackFlags flags, float timeScalar)
    {
        Coordinates = coordinates;
        TargetCoordinates = targetCoordinates;
        Sender = sender;
        Index = index;
        Scalar = scalar;
        Flags = flags;
        TimeScalar = timeScalar;
    }

    /// <summary>The actor's position.</summary>
    public Vec2 Coordinates { get; }

    /// <summary>The point aimed at.</summary>
    public Vec2 TargetCoordinates { get; }

    /// <summary>The definition on whose behalf the actions run: its attacks are fired, its type reported as the damager.</summary>
    public ObjectDefinition Sender { get; }

    /// <summary>Position of the action within the list being executed.</summary>
    public byte Index { get; }

    /// <summary>Strength factor for amounts and status-effect durations; 1 for full strength.</summary>
    public float Scalar { get; }

    /// <summary>Flags of the attack whose on-hit list runs; with <see cref="AttackFlags.Blocked"/> damage over time is skipped.</summary>
    public AttackFlags Flags { get; }

    /// <summary>Factor for the durations of delayed and move actions.</summary>
    public float TimeScalar { get; }

    public Vec2 TargetVector => TargetCoordinates - Coordinates;
}
