using Brindlecraft.Common.Algorithms;
using Ixen.Game.Shared;
using Quarn.Model.Interfaces;

namespace Quarn.Model;

/// <summary>Tile-map questions for fractional positions and for straight segments between cells.</summary>
public static class ITileMapExtensions
{
    public static bool CanWalk(this ITileMap map, float x, float y) => map.CanWalk(new Vec2(x, y).Floor());

    public static bool BlockAttack(this ITileMap map, float x, float y) => map.BlockAttack(new Vec2(x, y).Floor());

    public static bool CanWalk(this ITileMap map, Vec2 coordinates) => map.CanWalk(coordinates.Floor());

    public static bool BlockAttack(this ITileMap map, Vec2 coordinates) => map.BlockAttack(coordinates.Floor());

    public static bool CanWalk(this ITileMap map, Int2 coordinates) => map.CanWalk(coordinates.X, coordinates.Y);

    public static bool BlockAttack(this ITileMap map, Int2 coordinates) => map.BlockAttack(coordinates.X, coordinates.Y);

    public static bool CanWalk(this ITileMap map, Vec2 from, Vec2 to) => map.CanWalk(from.Floor(), to.Floor());

    public static bool BlockAttack(this ITileMap map, Vec2 from, Vec2 to) => map.BlockAttack(from.Floor(), to.Floor());

    /// <summary>True when every cell of the segment, ends included, can be walked on; stops at the first that cannot.</summary>
    public static bool CanWalk(this ITileMap map, Int2 from, Int2 to)
    {
        foreach ((int x, int y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (!map.CanWalk(x, y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when some cell of the segment, ends included, stops attacks; stops at the first that does.</summary>
    public static bool BlockAttack(this ITileMap map, Int2 from, Int2 to)
    {
        foreach ((int x, int y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (map.BlockAttack(x, y))
            {
                return true;
            }
        }

        return false;
    }
}
