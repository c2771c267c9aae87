using Quarn.Model.Data;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// Base of the in-game managers. The world calls them in ascending <see cref="Priority"/> in each network step
/// and on each new map; equal priorities keep the order in which the world was given them.
/// </summary>
public abstract class Manager
{
    public int Priority { get; set; }

    /// <summary>Once per network step: read input and push records.</summary>
    public virtual void NetworkInputUpdate()
    {
    }

    /// <summary>Once per network step, after every manager's input step and the world's own late work.</summary>
    public virtual void NetworkLateUpdate()
    {
    }

    /// <summary>A new map has been loaded.</summary>
    public virtual void NewWorld(ref MapInfoData info)
    {
    }

    /// <summary>The managers sorted by ascending priority, a stable sort.</summary>
    public static Manager[] Order(IEnumerable<Manager> managers)
    {
        ArgumentNullException.ThrowIfNull(managers);
        // OrderBy is stable, which keeps equal priorities in the given order.
        return [.. managers.OrderBy(manager => manager.Priority)];
    }
}
