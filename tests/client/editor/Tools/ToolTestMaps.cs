using System.Numerics;
using MapEditor.Document;

namespace MapEditor.Tools;

/// <summary>A palette that paints one value on one layer and records what the sampler picks.</summary>
internal sealed class FixedPalette : IMapLayerChoice
{
    public MapObjectType SelectedObjectType { get; set; } = MapObjectType.Tile;

    public ushort SelectedType { get; set; } = 7;

    public void Select(MapObjectType layer, ushort type) => (SelectedObjectType, SelectedType) = (layer, type);
}

/// <summary>A map of the given size that draws into a recording view, with a fixed palette.</summary>
internal static class ToolTestMaps
{
    public static (MapEditorContext Context, RecordingView View, FixedPalette Palette) New(int width = 20, int height = 20)
    {
        var view = new RecordingView();
        var palette = new FixedPalette();
        var context = new MapEditorContext { View = view, Palette = palette };
        context.New(width, height);
        return (context, view, palette);
    }

    /// <summary>The centre of a cell as a pointer position.</summary>
    public static Vector2 At(int x, int y) => new(x + 0.5f, y + 0.5f);

    /// <summary>A whole stroke: press at the first cell, one frame at each cell, release at the last.</summary>
    public static void Stroke(MapEditorTool tool, MapEditorContext context, params (int X, int Y)[] cells)
    {
        tool.CancelInactive(context);
        tool.Begin(At(cells[0].X, cells[0].Y), context);
        foreach (var (x, y) in cells)
        {
            tool.Update(At(x, y), context);
        }

        tool.End(At(cells[^1].X, cells[^1].Y), context);
    }
}
