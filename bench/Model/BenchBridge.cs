using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;

namespace Quarn.Bench.Model;

/// <summary>
/// The world the simulation benchmarks run in: a square of one ground and definitions read from JSON. A log line
/// means the benchmark is measuring something other than it says, so it fails loudly.
/// </summary>
internal sealed class BenchBridge : ISimulationBridge
{
    private readonly int _size;
    private readonly Tile[] _tiles;
    private readonly ObjectDefinition?[] _definitions = new ObjectDefinition?[ushort.MaxValue + 1];

    public BenchBridge(int size, ushort ground, params string[] definitions)
    {
        _size = size;
        _tiles = new Tile[size * size];
        Array.Fill(_tiles, new Tile(ground, 0, 0, 0));
        foreach (string json in definitions)
        {
            using JsonDocument document = JsonDocument.Parse(json);
            ObjectDefinition definition = ObjectDefinitionSerializer.Parse(new JsonDataNode(document.RootElement.Clone()))!;
            _definitions[definition.Type] = definition;
        }
    }

    public Tile GetTile(Int2 coordinates)
    {
        uint x = (uint)coordinates.X;
        uint y = (uint)coordinates.Y;
        return x < _size && y < _size ? _tiles[(y * _size) + x] : default;
    }

    public ObjectDefinition? GetDefinition(ushort type) => _definitions[type];

    public void Log(string message) => throw new InvalidOperationException("Unexpected log: " + message);
}
