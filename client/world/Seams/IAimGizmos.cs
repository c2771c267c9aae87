using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Gizmos;
using Quarn.Client.Core.Utilities;
using Quarn.Model.Definitions;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Seams;

/// <summary>A gizmo that places itself between the character and the aim, clamped to its own range.</summary>
public interface IAimedGizmo
{
    void SetTarget(Vec2 coordinates, Vec2 target, Simulation simulation);
}

/// <summary>The aiming previews as the aimers reach them: made for an item, placed each frame, given back.</summary>
public interface IAimGizmos
{
    /// <summary>The item's gizmos, in a list from the shared list cache.</summary>
    List<Gizmo> GetGizmoList(ItemDefinition item);

    void SetTarget(Gizmo gizmo, Vec2 coordinates, Vec2 target, Simulation simulation);

    /// <summary>Gives the gizmo back to its object pool.</summary>
    void Return(Gizmo gizmo);

    /// <summary>Gives the emptied list back to the list cache.</summary>
    void ReturnList(List<Gizmo> list);
}

/// <summary>The client core's gizmo factory and pools; a gizmo that cannot place itself is left where it is.</summary>
public sealed class FactoryAimGizmos : IAimGizmos
{
    public static FactoryAimGizmos Instance { get; } = new();

    public List<Gizmo> GetGizmoList(ItemDefinition item) => GizmoFactory.GetGizmoList(item);

    public void SetTarget(Gizmo gizmo, Vec2 coordinates, Vec2 target, Simulation simulation)
    {
        if (gizmo is IAimedGizmo aimed)
        {
            aimed.SetTarget(coordinates, target, simulation);
        }
    }

    public void Return(Gizmo gizmo) => ObjectFactory.ReturnBase(gizmo);

    public void ReturnList(List<Gizmo> list) => CacheHelper.ReturnGizmoList(list);
}
