using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Simulation;

/// <summary>An in-memory world for simulations: a tile grid, a definition table and a log.</summary>
internal sealed class TestBridge : ISimulationBridge
{
    public const ushort Grass = 1;
    public const ushort Mud = 2;
    public const ushort Wall = 3;
    public const ushort Roof = 4;
    public const ushort Rock = 5;

    private readonly Dictionary<Int2, Tile> _tiles = [];
    private readonly Dictionary<ushort, ObjectDefinition> _definitions = [];

    /// <summary>Grass you can walk on; mud you cannot; a wall that stops everything; a roof; a rock that stops walkers only.</summary>
    public TestBridge()
    {
        Define(
            """{"class": "ground", "Type": 1, "Name": "Grass"}""",
            """{"class": "ground", "Type": 2, "Name": "Mud", "DisableFlags": ["WalkablePlayer", "WalkableEnemy"]}""",
            """{"class": "object", "Type": 3, "Name": "Wall", "DisableFlags": ["WalkablePlayer", "WalkableEnemy", "Passthrough"]}""",
            """{"class": "ceiling", "Type": 4, "Name": "Roof"}""",
            """{"class": "object", "Type": 5, "Name": "Rock", "DisableFlags": ["WalkablePlayer", "WalkableEnemy"]}""");
    }

    public List<string> Logs { get; } = [];

    /// <summary>Every tile asked for, in order.</summary>
    public List<Int2> TileRequests { get; } = [];

    public bool RecordTileRequests { get; set; }

    /// <summary>Tiles asked for so far.</summary>
    public long TileRequestCount { get; private set; }

    /// <summary>More tile requests than this fail the test at once, instead of walking a line for minutes.</summary>
    public long MaxTileRequests { get; set; } = long.MaxValue;

    public void Define(params string[] entries)
    {
        foreach (string entry in entries)
        {
            ObjectDefinition definition = ObjectDefinitionSerializer.Parse(NodeFixtures.Json(entry))
                ?? throw new InvalidOperationException("Unreadable definition " + entry);
            _definitions[definition.Type] = definition;
        }
    }

    public T Definition<T>(ushort type) where T : ObjectDefinition => (T)_definitions[type];

    public void SetTile(int x, int y, ushort ground, ushort obj = 0, ushort ceiling = 0) =>
        _tiles[new Int2(x, y)] = new Tile(ground, obj, ceiling, 0);

    /// <summary>Fills the rectangle from (x0, y0) to (x1, y1), both included.</summary>
    public void Fill(int x0, int y0, int x1, int y1, ushort ground, ushort obj = 0, ushort ceiling = 0)
    {
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                SetTile(x, y, ground, obj, ceiling);
            }
        }
    }

    public Tile GetTile(Int2 coordinates)
    {
        if (++TileRequestCount > MaxTileRequests)
        {
            throw new InvalidOperationException("More than " + MaxTileRequests + " tile requests");
        }

        if (RecordTileRequests)
        {
            TileRequests.Add(coordinates);
        }

        return _tiles.GetValueOrDefault(coordinates);
    }

    public ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : _definitions.GetValueOrDefault(type);

    public void Log(string message) => Logs.Add(message);
}
