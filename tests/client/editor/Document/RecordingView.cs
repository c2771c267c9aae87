/*
 * Records in memory what an editor sends to its view, so that a test can look at it afterwards.
 * The setters for the layers go through Put, which counts the call and overwrites the entry for
 * that cell and layer. Size, selection and centre are kept as last given.
 */
using System.Numerics;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;

namespace MapEditor.Document;

/// <summary>A view that keeps the last value it was sent for each cell and layer.</summary>
internal sealed class RecordingView : IMapEditorView
{
    public Dictionary<(MapObjectType Layer, int X, int Y), object?> Cells { get; } = [];

    public (bool Visible, CellRect Rect) Selection { get; private set; }

    public (int Width, int Height) Size { get; private set; }

    public Vector2 Centre { get; private set; }

    /// <summary>
    /// Counts cell writes only, repeated ones included. Reset, MoveTo and UpdateSelection do not
    /// add to it, and Reset does not set it back to 0.
    /// </summary>
    public int Calls { get; private set; }

    /// <summary>
    /// Null means either that nothing was sent for the cell or that null was sent; look in Cells to
    /// tell them apart.
    /// </summary>
    public object? At(MapObjectType layer, int x, int y) => Cells.TryGetValue((layer, x, y), out object? v) ? v : null;

    public void Reset(int width, int height)
    {
        Cells.Clear();
        Size = (width, height);
    }

    public void MoveTo(Vector2 position) => Centre = position;

    public void UpdateSelection(bool visible, CellRect rect) => Selection = (visible, rect);

    public void SetGround(int x, int y, ushort value) => Put(MapObjectType.Tile, x, y, value);

    public void SetObject(int x, int y, ushort value) => Put(MapObjectType.Object, x, y, value);

    public void SetCeiling(int x, int y, ushort value) => Put(MapObjectType.Ceiling, x, y, value);

    /// <summary>
    /// Kept as a boxed byte, unlike the boxed ushort of the tile layers.
    /// </summary>
    public void SetDarkness(int x, int y, byte value) => Put(MapObjectType.Darkness, x, y, value);

    public void SetRegion(int x, int y, ushort value) => Put(MapObjectType.Region, x, y, value);

    public void SetOverride(int x, int y, IOverride? value) => Put(MapObjectType.Override, x, y, value);

    public void SetSpawnZone(int x, int y, SpawnZone? value) => Put(MapObjectType.SpawnZone, x, y, value);

    public void SetZone(int x, int y, ZonePointGroup? group) => Put(MapObjectType.Zone, x, y, group);

    public void SetAreaZone(int x, int y, ZonePointGroup? group) => Put(MapObjectType.AreaZone, x, y, group);

    private void Put(MapObjectType layer, int x, int y, object? value)
    {
        Calls++;
        Cells[(layer, x, y)] = value;
    }
}
