namespace Quarn.Model.Enums;

/// <summary>Kind of a marked map cell (CoordRegion); written to files as a 16-bit value.</summary>
public enum RegionType : int
{
    None = 0,
    Spawn = 1,
    Camera = 2,
    DebugSpawn = 3,
    Event1 = 4,
    Event2 = 5,
    Event3 = 6,
}
