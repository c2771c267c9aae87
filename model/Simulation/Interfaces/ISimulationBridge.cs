using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation.Interfaces;

/// <summary>The world behind a simulation: the client's map and definition store.</summary>
public interface ISimulationBridge
{
    /// <summary>The tile at <paramref name="coordinates"/>; the empty tile outside the known map.</summary>
    Tile GetTile(Int2 coordinates);

    /// <summary>The definition of <paramref name="type"/>; none for 0 and for types without one.</summary>
    ObjectDefinition? GetDefinition(ushort type);

    /// <summary>A diagnostic sink; nothing the simulation computes depends on it.</summary>
    void Log(string message);
}
