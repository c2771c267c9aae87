using Quarn.Model.GameActions;

namespace Quarn.Model.Simulation.Contexts;

/// <summary>Game actions waiting to run at a later simulation time.</summary>
public readonly struct DelayedActionContext
{
    public DelayedActionContext(uint activeTime, bool relativeCoordinates, GameAction?[] actions, GameActionContext context)
    {
        ActiveTime = activeTime;
        RelativeCoordinates = relativeCoordinates;
        Actions = actions;
        Context = context;
    }

    /// <summary>Simulation time at which the actions run.</summary>
    public uint ActiveTime { get; }

    /// <summary>The delayed action's <c>Relative</c>.</summary>
    public bool RelativeCoordinates { get; }

    /// <summary>The delayed action's inner actions, shared.</summary>
    public GameAction?[] Actions { get; }

    /// <summary>The context the delayed action ran with.</summary>
    public GameActionContext Context { get; }
}
