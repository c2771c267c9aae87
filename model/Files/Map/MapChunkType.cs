namespace Quarn.Model.Files.Map;

/// <summary>Kind of a map chunk; stored in the chunk frame as an unsigned 16-bit number. 7, 9 and 11 have no kind.</summary>
public enum MapChunkType : int
{
    Unknown = 0,
    Tile = 1,
    Object = 2,
    Ceiling = 3,
    Region = 4,
    Override = 5,
    SpawnZone = 6,
    Darkness = 8,
    Zone = 10,
    MapInfo = 12,
    AreaZoneOld = 13,
    AreaZone = 14,
}
