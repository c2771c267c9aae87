using Brindlecraft.Common.Algorithms;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView;

// The map view: the chunked views of the map's tiles, its tables, and the zones a map file adds; and the tile
// questions that attacks and movement ask.
public sealed partial class World : IWorldQueries
{
    private Map.Map? _map;

    /// <summary>The world's map view: the one <see cref="UseMapView"/> made, or the one the scene put in its services.</summary>
    public Map.Map? Map => _map ?? Services.Map as Map.Map;

    /// <summary>
    /// Makes the world's one map view and lets it answer the world's map questions and take its frame work. The
    /// camera's size decides how many chunks each view holds; chunk objects are made in the scene (the camera's
    /// when none is given).
    /// </summary>
    public Map.Map UseMapView(Camera? camera = null, Scene? scene = null)
    {
        _map ??= new Map.Map(this, camera, scene);
        Services.Map = _map;
        Services.MapView = _map;
        return _map;
    }

    public void AddAreaZone(Int2 offset, AreaZoneChunk zone) => Map?.AddAreaZone(offset, zone);

    /// <summary>Camera zones mean nothing behind the menus.</summary>
    public void AddCameraZonePoint(string label, Int2 point)
    {
        if (!IsMenu)
        {
            Map?.AddCameraZonePoint(label, point);
        }
    }

    public void AddNoCameraPoint(Int2 point)
    {
        if (!IsMenu)
        {
            Map?.AddNoCameraPoint(point);
        }
    }

    // Tile questions. A line is the shared Bresenham line, both ends included.

    public bool BlockAttack(Int2 from, Int2 to)
    {
        foreach (var (x, y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (Services.Map.BlockAttack(x, y))
            {
                return true;
            }
        }
        return false;
    }

    public bool BlockAttack(Vec2 point) => Services.Map.BlockAttack((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));

    public bool BlockAttack(Int2 tile) => Services.Map.BlockAttack(tile.X, tile.Y);

    public bool BlockAttack(int x, int y) => Services.Map.BlockAttack(x, y);

    public bool CanWalk(Int2 from, Int2 to)
    {
        foreach (var (x, y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (!Services.Map.CanWalk(x, y))
            {
                return false;
            }
        }
        return true;
    }

    public bool CanWalk(Vec2 point)
    {
        Int2 tile = point.Int2;
        return Services.Map.CanWalk(tile.X, tile.Y);
    }

    public bool CanWalk(System.Numerics.Vector2 point) => Services.Map.CanWalk((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));

    public bool CanWalk(Int2 tile) => Services.Map.CanWalk(tile.X, tile.Y);

    public bool CanWalk(int x, int y) => Services.Map.CanWalk(x, y);

    /// <summary>The map's tile at the coordinates, each truncated toward 0; none outside the map.</summary>
    public Tile? GetTile(float x, float y) => Services.Map.TryGetTile((int)x, (int)y, out var tile) ? tile : null;

    public GroundDefinition? GetGround(Int2 tile) =>
        Services.Map.TryGetTile(tile.X, tile.Y, out var found) && GetDefinition(found.GroundType) is { } definition
            && definition.GetType() == typeof(GroundDefinition)
            ? (GroundDefinition)definition
            : null;
}
