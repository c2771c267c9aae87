namespace MapEditor.Document;

/// <summary>
/// The layers of an edited map. The first <see cref="PerTileSize"/> are per-tile grids of optional 16-bit
/// numbers; the rest are dictionaries from cell to value.
/// </summary>
public enum MapObjectType
{
    Tile = 0,
    Object = 1,
    Ceiling = 2,
    Darkness = 3,
    Region = 4,
    Override = 5,
    SpawnZone = 6,
    Zone = 7,
    AreaZone = 8,

    /// <summary>Number of per-tile layers; not a layer.</summary>
    PerTileSize = 4,

    /// <summary>Number of layers; not a layer.</summary>
    Size = 9,
}
