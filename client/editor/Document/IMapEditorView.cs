using System.Numerics;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;

namespace MapEditor.Document;

/// <summary>What the document tells the editor's view: the value to draw at each cell, the selection, the map's size.</summary>
public interface IMapEditorView
{
    /// <summary>Forgets every cell and prepares an empty map of the given size.</summary>
    void Reset(int width, int height);

    /// <summary>Centres the view on a point of the map, in cells.</summary>
    void MoveTo(Vector2 position);

    void UpdateSelection(bool visible, CellRect rect);

    void SetGround(int x, int y, ushort value);

    void SetObject(int x, int y, ushort value);

    void SetCeiling(int x, int y, ushort value);

    void SetDarkness(int x, int y, byte value);

    void SetRegion(int x, int y, ushort value);

    void SetOverride(int x, int y, IOverride? value);

    void SetSpawnZone(int x, int y, SpawnZone? value);

    void SetZone(int x, int y, ZonePointGroup? group);

    void SetAreaZone(int x, int y, ZonePointGroup? group);

    /// <summary>
    /// A row of a grid layer from x = 0 after <see cref="Reset"/>, as the layer's setter for each cell holding a
    /// number (0 holds none and is skipped).
    /// </summary>
    void SetGridRow(MapObjectType layer, int y, ReadOnlySpan<ushort> row)
    {
        for (int x = 0; x < row.Length; x++)
        {
            ushort value = row[x];
            if (value == 0)
            {
                continue;
            }

            switch (layer)
            {
                case MapObjectType.Tile:
                    SetGround(x, y, value);
                    break;
                case MapObjectType.Object:
                    SetObject(x, y, value);
                    break;
                case MapObjectType.Ceiling:
                    SetCeiling(x, y, value);
                    break;
                case MapObjectType.Darkness:
                    SetDarkness(x, y, (byte)value);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(layer), layer, "Not a grid layer");
            }
        }
    }

    /// <summary>Moves the camera by an offset in cells.</summary>
    void MoveBy(Vector2 delta)
    {
    }

    /// <summary>
    /// Many cells follow at once (a whole map): the view may store them without drawing each, and draws what it
    /// shows at <see cref="EndManyCells"/>.
    /// </summary>
    void BeginManyCells()
    {
    }

    void EndManyCells()
    {
    }

    /// <summary>About this many cells of a marker layer follow (a whole map's), so the view can make room once.</summary>
    void ExpectEntries(MapObjectType layer, int count)
    {
    }

    /// <summary>Whether the layer is drawn; a view without layer toggles draws them all.</summary>
    bool ShowsLayer(MapObjectType layer) => true;
}

/// <summary>Where the layer the tools draw on is chosen.</summary>
public interface IMapLayerChoice
{
    MapObjectType SelectedObjectType { get; }

    /// <summary>The value the tools paint on the selected layer.</summary>
    ushort SelectedType { get; }

    /// <summary>Chooses the layer and the value to paint, as the sample tool does.</summary>
    void Select(MapObjectType layer, ushort type);
}
