using MapEditor.Document;

namespace MapEditor.Tools;

/// <summary>The layer and value the tools paint when the editor has no palette window: ground 0 until the sampler picks another.</summary>
public sealed class PaletteChoice : IMapLayerChoice
{
    public MapObjectType SelectedObjectType { get; private set; } = MapObjectType.Tile;

    public ushort SelectedType { get; private set; }

    public void Select(MapObjectType layer, ushort type) => (SelectedObjectType, SelectedType) = (layer, type);
}
