using MapEditor.Document;

namespace MapEditor.Palette;

/// <summary>
/// What the drawing tools put down: a layer of the map and a value for it. The galleries' items and the sample
/// tool choose it; a new editor paints ground 4096.
/// </summary>
public sealed class MapEditorPalette : IMapLayerChoice
{
    public const ushort StartType = 4096;

    public MapObjectType SelectedObjectType { get; set; } = MapObjectType.Tile;

    public ushort SelectedType { get; set; } = StartType;

    public void Select(MapObjectType layer, ushort type) => (SelectedObjectType, SelectedType) = (layer, type);
}
