using Ixen.Game.Shared;
using Quarn.Model.Structs;

namespace Quarn.Content.Checking;

/// <summary>
/// The level band of a spawn zone follows from how far it lies from the map's spawn point: a new character meets
/// level-1 enemies at the door, and every few tiles further out the band rises by one level.
/// </summary>
public static class LevelBands
{
    /// <summary>Tiles of distance per level of band.</summary>
    public const int TilesPerLevel = 4;

    /// <summary>Most levels an enemy may stand above its zone's band.</summary>
    public const int MostLevelsAbove = 3;

    /// <summary>Distance from the nearest spawn point to the nearest cell of the zone, in tiles.</summary>
    public static float Distance(Int2 zoneOrigin, Int2 zoneSize, IEnumerable<Int2> spawnPoints)
    {
        ArgumentNullException.ThrowIfNull(spawnPoints);
        float best = float.PositiveInfinity;
        foreach (Int2 p in spawnPoints)
        {
            int dx = Gap(p.X, zoneOrigin.X, zoneSize.X), dy = Gap(p.Y, zoneOrigin.Y, zoneSize.Y);
            best = Math.Min(best, MathF.Sqrt((dx * dx) + (dy * dy)));
        }
        return best;
    }

    /// <summary>The band's level at that distance; 1 at the spawn point itself.</summary>
    public static int Band(float distance) => 1 + (int)(distance / TilesPerLevel);

    /// <summary>The highest enemy level a zone of the band may spawn.</summary>
    public static int MostLevel(int band) => band + MostLevelsAbove;

    private static int Gap(int v, int start, int length) => v < start ? start - v : v >= start + length ? v - (start + length - 1) : 0;
}
