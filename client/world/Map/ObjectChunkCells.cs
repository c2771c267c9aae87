using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// The map objects of one block of tiles, one cell per tile. It has no scene object of its own: its objects
/// come from the pools of their kinds and go back there when a cell is emptied or replaced.
/// </summary>
public sealed class ObjectChunkCells : IChunk
{
    private readonly World _world;
    private readonly IEntityPools _pools;
    private readonly Func<ushort, ObjectDefinition?> _definitions;
    private WorldObject?[,] _objects = new WorldObject?[0, 0];

    public ObjectChunkCells(World world, IEntityPools pools, Func<ushort, ObjectDefinition?> definitions)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(definitions);
        _world = world;
        _pools = pools;
        _definitions = definitions;
    }

    public Int2 Index { get; set; }

    public Int2 Position { get; set; }

    public Int2 Size { get; private set; }

    public Int2 Zone { get; set; }

    public void Create(Int2 size)
    {
        Size = size;
        _objects = new WorldObject?[size.X, size.Y];
    }

    public WorldObject? GetObject(int i, int j) => _objects[i, j];

    public void SetActive(bool active)
    {
        foreach (var o in AllObjects())
        {
            o.Object.SetActive(active);
        }
    }

    /// <summary>Replaces the cell's object: the old one goes back to its pool, the new one comes from the pool of its kind.</summary>
    public void SetObject(Int2 offset, ushort type, IOverride? value)
    {
        ref var cell = ref _objects[offset.X, offset.Y];
        if (cell is { } old)
        {
            _world.Interaction.Remove(old);
            old.RemoveFromWorld();
            old.Unload();
            EntityFactory.ReturnObject(_pools, old);
            cell = null;
        }
        if (type == 0 || _definitions(type) is not { } definition || (definition.Flags & ObjectFlags.HideWorld) != 0)
        {
            return;
        }
        var created = EntityFactory.GetObject(_world, _pools, definition);
        if (created == null)
        {
            return;
        }
        created.LoadOverride(value);
        created.Load(definition);
        created.SetPosition(new Vec2(Position.X + offset.X, Position.Y + offset.Y));
        created.AddToWorld(_world);
        // Scenery registers its own interaction; an entity kind on a map cell (a portal drawn on the map) has no
        // server record to register it, so its cell does.
        if (created is Entity && created.InteractType != InteractType.None)
        {
            _world.Interaction.Add(created);
        }
        cell = created;
    }

    /// <summary>The cells that hold an object, rows of y ascending and x ascending within a row.</summary>
    public ObjectEnumerable AllObjects() => new(_objects);

    public readonly struct ObjectEnumerable(WorldObject?[,] objects)
    {
        public ObjectEnumerator GetEnumerator() => new(objects);
    }

    public struct ObjectEnumerator(WorldObject?[,] objects)
    {
        private readonly WorldObject?[,] _objects = objects;
        private int _i = -1;
        private int _j;

        public readonly WorldObject Current => _objects[_i, _j]!;

        public bool MoveNext()
        {
            int w = _objects.GetLength(0), h = _objects.GetLength(1);
            if (w == 0)
            {
                return false;
            }
            while (true)
            {
                if (++_i >= w)
                {
                    _i = 0;
                    _j++;
                }
                if (_j >= h)
                {
                    return false;
                }
                if (_objects[_i, _j] != null)
                {
                    return true;
                }
            }
        }
    }
}
