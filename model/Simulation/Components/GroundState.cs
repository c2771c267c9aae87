/*
 * Snapshots a ground definition in the constructor, so fields reassigned there later do not show
 * here.
 */
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.GameActions;

namespace Quarn.Model.Simulation.Components;

/// <summary>A copy of a ground definition's movement values.</summary>
public struct GroundState
{
    public ushort Type;

    /// <summary>
    /// Null in a default instance, which skips the constructor.
    /// </summary>
    public GameAction[] Actions;

    public float Speed;

    public float Sink;

    public Vec2 Force;

    public GroundState(GroundDefinition ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        Type = ground.Type;
        Actions = ground.Actions;
        Speed = ground.Speed;
        Sink = ground.Sink;
        // The definition's Move becomes the push here.
        Force = ground.Move;
    }
}
