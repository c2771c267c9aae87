using Brindlecraft.Common.Algorithms;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView;

/// <summary>
/// The tile questions that attacks, steering and aiming ask of the world's current map, and the hittable objects
/// of its attack system. A line is the shared Bresenham line, both ends included.
/// </summary>
public sealed class WorldQueries : IWorldQueries
{
    private readonly World _world;

    internal WorldQueries(World world) => _world = world;

    private IWorldMap Map => _world.Services.Map;

    public bool BlockAttack(Int2 from, Int2 to)
    {
        var map = Map;
        foreach (var (x, y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (map.BlockAttack(x, y))
            {
                return true;
            }
        }
        return false;
    }

    public bool BlockAttack(Vec2 point) => Map.BlockAttack((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));

    public bool BlockAttack(Int2 tile) => Map.BlockAttack(tile.X, tile.Y);

    public bool BlockAttack(int x, int y) => Map.BlockAttack(x, y);

    public bool CanWalk(Int2 from, Int2 to)
    {
        var map = Map;
        foreach (var (x, y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (!map.CanWalk(x, y))
            {
                return false;
            }
        }
        return true;
    }

    public bool CanWalk(Vec2 point)
    {
        Int2 tile = point.Int2;
        return Map.CanWalk(tile.X, tile.Y);
    }

    public bool CanWalk(System.Numerics.Vector2 point) => Map.CanWalk((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));

    public bool CanWalk(Int2 tile) => Map.CanWalk(tile.X, tile.Y);

    public bool CanWalk(int x, int y) => Map.CanWalk(x, y);

    /// <summary>The map's tile at the coordinates, each truncated toward 0; none outside the map.</summary>
    public Tile? GetTile(float x, float y) => Map.TryGetTile((int)x, (int)y, out var tile) ? tile : null;

    public GroundDefinition? GetGround(Int2 tile) =>
        Map.TryGetTile(tile.X, tile.Y, out var found) && _world.GetDefinition(found.GroundType) is { } definition
            && definition.GetType() == typeof(GroundDefinition)
            ? (GroundDefinition)definition
            : null;

    /// <summary>The objects an attack with the mask can hit, gathered at most once per network step.</summary>
    public IReadOnlyList<WorldObject> GetHittables(EntityMasks mask) => _world.AttackSystem.GetHittables(mask);
}
