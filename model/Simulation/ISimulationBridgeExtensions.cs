using Brindlecraft.Common.Algorithms;
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Simulation.Interpolators;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

/// <summary>Tile queries over the simulation bridge: movement flags, grounds, lines, buffered points and travel scans.</summary>
public static class ISimulationBridgeExtensions
{
    /// <summary>Flags of a tile that has no ground definition: attacks pass, nobody walks.</summary>
    private const ObjectFlags NoGroundFlags = ObjectFlags.Passthrough;

    /// <summary>Flags of a tile without an object: everything passes.</summary>
    private const ObjectFlags NoObjectFlags = ObjectFlags.WalkableEnemy | ObjectFlags.WalkablePlayer | ObjectFlags.Passthrough;

    private const float Buffer = 0.25f;

    private const uint ScanStep = 10;

    /// <summary>
    /// Longest line walked, in tiles along its longer axis: more than any map spans (tile coordinates are 16-bit),
    /// so only lines toward points far outside every map are shortened.
    /// </summary>
    private const int MaxLineSpan = 1 << 16;

    /// <summary>A tile is walkable only if its ground is and its object, if any, is too.</summary>
    public static ObjectFlags GetFlags(this ISimulationBridge bridge, Int2 coordinates)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        Tile tile = bridge.GetTile(coordinates);
        ObjectFlags ground = bridge.GetDefinition(tile.GroundType)?.Flags ?? NoGroundFlags;
        ObjectFlags obj = bridge.GetDefinition(tile.ObjectType)?.Flags ?? NoObjectFlags;
        return ground & obj;
    }

    public static ObjectFlags GetFlags(this ISimulationBridge bridge, Vec2 coordinates) => bridge.GetFlags(coordinates.Int2);

    /// <summary>The ground definition the tile names, or none when there is none or it is not a ground.</summary>
    public static GroundDefinition? GetGround(this ISimulationBridge bridge, Int2 coordinates)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        return bridge.GetDefinition(bridge.GetTile(coordinates).GroundType) as GroundDefinition;
    }

    /// <summary>True when some tile of the line, both ends included, has every one of <paramref name="flags"/>.</summary>
    public static bool HasFlagsAlong(this ISimulationBridge bridge, Int2 from, Int2 to, ObjectFlags flags)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        to = ShortenFarEnd(from, to);
        foreach ((int x, int y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if ((bridge.GetFlags(new Int2(x, y)) & flags) == flags)
            {
                return true;
            }
        }

        return false;
    }

    public static bool HasFlagsAlong(this ISimulationBridge bridge, Vec2 from, Vec2 to, ObjectFlags flags) =>
        bridge.HasFlagsAlong(from.Int2, to.Int2, flags);

    /// <summary>True when some tile of the line, both ends included, has none of <paramref name="flags"/>.</summary>
    public static bool HasNoFlagsAlong(this ISimulationBridge bridge, Int2 from, Int2 to, ObjectFlags flags)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        to = ShortenFarEnd(from, to);
        foreach ((int x, int y) in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if ((bridge.GetFlags(new Int2(x, y)) & flags) == 0)
            {
                return true;
            }
        }

        return false;
    }

    public static bool HasNoFlagsAlong(this ISimulationBridge bridge, Vec2 from, Vec2 to, ObjectFlags flags) =>
        bridge.HasNoFlagsAlong(from.Int2, to.Int2, flags);

    /// <summary>True when the point and its four corners a quarter tile away all lie on tiles with every one of <paramref name="flags"/>.</summary>
    public static bool HasAllBuffered(this ISimulationBridge bridge, Vec2 coordinates, ObjectFlags flags)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        for (int i = 0; i < 5; i++)
        {
            if ((bridge.GetFlags(Sample(coordinates, i)) & flags) != flags)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when none of the same five sample tiles has any of <paramref name="flags"/>.</summary>
    public static bool HasNoneBuffered(this ISimulationBridge bridge, Vec2 coordinates, ObjectFlags flags)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        for (int i = 0; i < 5; i++)
        {
            if ((bridge.GetFlags(Sample(coordinates, i)) & flags) != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The fraction of <paramref name="vector"/> an entity can travel in <paramref name="duration"/> ms, sampled
    /// every 10 ms: the path is cut at the first bad sample on the ground; in the air it passes over, but may
    /// not then land under a ceiling, nor land at all when it started under one.
    /// </summary>
    public static float GetVectorScalarForFlags<THeight>(
        this ISimulationBridge bridge, Vec2 start, Vec2 vector, uint duration, uint startTime, ref THeight height, ObjectFlags flags)
        where THeight : struct, ICollisionHeightFunction
    {
        ArgumentNullException.ThrowIfNull(bridge);
        if (duration == 0)
        {
            return 1f;
        }

        bool startCeiling = bridge.GetTile(start.Int2).CeilingType != 0;
        uint last = 0;
        bool blocked = false;
        // A 64-bit counter, so a duration near the top of the range cannot wrap the scan into a loop.
        for (ulong step = 0; step <= duration; step += ScanStep)
        {
            uint i = (uint)step;
            Vec2 p = start + (vector * ((float)i / duration));
            if (bridge.HasAllBuffered(p, flags))
            {
                if (blocked && (startCeiling || bridge.GetTile(p.Int2).CeilingType != 0))
                {
                    continue;
                }

                last = i;
            }
            else if (height.GetCollisionHeight(unchecked(startTime + i)) <= 0f)
            {
                break;
            }
            else
            {
                blocked = true;
            }
        }

        return (float)last / duration;
    }

    /// <summary>
    /// A copy of <paramref name="move"/> whose progress is the part of it the tiles allow. A colliding move crosses
    /// obstacles only while the entity really is in the air; any other is airborne except at its two ends.
    /// </summary>
    public static LockedMove TrimLockedVectorForCollision(
        this ISimulationBridge bridge, in LockedMove move, uint time, ref ForceInterpolator force)
    {
        float scalar;
        if (move.Collides)
        {
            scalar = bridge.GetVectorScalarForFlags(move.Coordinates, move.TargetVector, move.Duration, time, ref force, ObjectFlags.WalkablePlayer);
        }
        else
        {
            BombCollisionHeightFunction arc = new(time, move.Duration);
            scalar = bridge.GetVectorScalarForFlags(move.Coordinates, move.TargetVector, move.Duration, time, ref arc, ObjectFlags.WalkablePlayer);
        }

        return new LockedMove(move.Coordinates, move.Time, move.TargetVector, move.Duration, move.Priority, scalar, move.Collides);
    }

    private static Vec2 Sample(Vec2 p, int index) => index switch
    {
        0 => p,
        1 => p + new Vec2(-Buffer, Buffer),
        2 => p + new Vec2(Buffer, Buffer),
        3 => p + new Vec2(-Buffer, -Buffer),
        _ => p + new Vec2(Buffer, -Buffer),
    };

    // A position from the server may be NaN, infinite or far beyond the map; its tile is then near the end of the
    // 32-bit range. Walking a line there would overflow the line's length or visit billions of empty tiles, so
    // the far end is pulled back along the line to within the longest span. Every tile out there is the empty
    // tile, so the answers stay those of the empty tiles.
    private static Int2 ShortenFarEnd(Int2 from, Int2 to)
    {
        long dx = (long)to.X - from.X;
        long dy = (long)to.Y - from.Y;
        long span = Math.Max(Math.Abs(dx), Math.Abs(dy));
        if (span <= MaxLineSpan)
        {
            return to;
        }

        double share = (double)MaxLineSpan / span;
        return new Int2((int)(from.X + (long)(dx * share)), (int)(from.Y + (long)(dy * share)));
    }
}
