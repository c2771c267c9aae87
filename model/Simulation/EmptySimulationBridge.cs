using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

/// <summary>The world of a simulation before its owner sets one up: no tiles, no definitions, no log.</summary>
internal sealed class EmptySimulationBridge : ISimulationBridge
{
    public static readonly EmptySimulationBridge Instance = new();

    private EmptySimulationBridge()
    {
    }

    public Tile GetTile(Int2 coordinates) => default;

    public ObjectDefinition? GetDefinition(ushort type) => null;

    public void Log(string message)
    {
    }
}
