/*
 * Turns the object types stored in the tile grid into live world objects, held in the cells of the
 * view's chunks. LoadChunk fills a whole chunk and UpdateObject refreshes one tile; both end in
 * the chunk's SetObject, which gives up the old occupant before making a new one. The grid is only
 * read here, so a tile changed there shows once one of the two reads it again.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Extensions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Interfaces;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// The map objects inside the view window. Objects exist only while their tile is in the window: a chunk that
/// moves replaces its cells one by one, so leaving objects go back to their pools and arriving ones are made.
/// </summary>
public sealed class ObjectView : ChunkView<ObjectChunkCells>
{
    private readonly TileMap _tileMap;
    private readonly World _world;
    private readonly IEntityPools _pools;
    private readonly Func<Int2, IOverride?> _overrideGetter;

    public ObjectView(Int2 viewChunkSize, Int2 chunkSize, TileMap tileMap, World world, Func<Int2, IOverride?> overrideGetter, IEntityPools? pools = null)
        : base(viewChunkSize, chunkSize)
    {
        ArgumentNullException.ThrowIfNull(tileMap);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(overrideGetter);
        _tileMap = tileMap;
        _world = world;
        _overrideGetter = overrideGetter;
        _pools = pools ?? world.Services.Pools;
    }

    public void SetObject(int x, int y, ushort type, IOverride? value)
    {
        if (GetChunkFor(x, y) is { } chunk)
        {
            // Map tile to chunk cell: with the chunk at (32, 16), tile (35, 18) is cell (3, 2).
            chunk.SetObject(new Int2(x - chunk.Position.X, y - chunk.Position.Y), type, value);
        }
    }

    public void UpdateObject(int x, int y)
    {
        // GetTile indexes the grid array directly, so coordinates outside it would throw.
        if (_tileMap.InGrid(x, y))
        {
            SetObject(x, y, _tileMap.GetTile(x, y).ObjectType, _overrideGetter(new Int2(x, y)));
        }
    }

    /// <summary>Every loaded map object, chunks in slot order.</summary>
    public IEnumerable<WorldObject> GetObjects()
    {
        // Lazy over the live cells, so a SetObject call during the iteration can change what is
        // still to come.
        foreach (var chunk in AllChunks)
        {
            foreach (var o in chunk.AllObjects())
            {
                yield return o;
            }
        }
    }

    protected override ObjectChunkCells CreateChunk() => new(_world, _pools, _tileMap.GetDefinition);

    protected override void DestroyChunk(ObjectChunkCells chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        foreach (var o in chunk.Size.Get2dPoints())
        {
            // Type 0 empties the cell and makes nothing new.
            chunk.SetObject(o, 0, null);
        }
    }

    protected override void LoadChunk(ObjectChunkCells chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var p = chunk.Position;
        foreach (var o in chunk.Size.Get2dPoints())
        {
            int x = p.X + o.X, y = p.Y + o.Y;
            if (_tileMap.InGrid(x, y))
            {
                var at = new Int2(x, y);
                chunk.SetObject(o, _tileMap.GetTile(x, y).ObjectType, _overrideGetter(at));
            }
            else
            {
                // Beyond the map's edge the cell must still be emptied, or it would keep the
                // object from the chunk's former position.
                chunk.SetObject(o, 0, null);
            }
        }
    }

    /// <summary>
    /// Needs no work, as LoadChunk overwrites every cell and so releases the former objects.
    /// </summary>
    protected override void UnloadChunk(ObjectChunkCells chunk)
    {
    }
}
