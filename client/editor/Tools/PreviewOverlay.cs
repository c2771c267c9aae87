using MapEditor.Document;

namespace MapEditor.Tools;

/// <summary>
/// A tool's hover preview: values shown in the view over the map without being written anywhere. The pending
/// edits of the context stay as they are, so a preview can be cleared at any time without losing a paste, a
/// move or a stroke. A redraw that shows the same cells as the last one sends nothing to the view.
/// </summary>
public sealed class PreviewOverlay
{
    private HashSet<Cell> _shown = [];
    private HashSet<Cell> _next = [];
    private bool _redrawing;

    /// <summary>Cells the view shows for this preview.</summary>
    public int Count => _shown.Count;

    public bool IsEmpty => _shown.Count == 0;

    public bool Shows(MapObjectType layer, int x, int y, ushort value) => _shown.Contains(new Cell(layer, x, y, value));

    /// <summary>Starts a redraw: cells set until <see cref="EndRedraw"/> replace what is shown.</summary>
    public void BeginRedraw()
    {
        _next.Clear();
        _redrawing = true;
    }

    /// <summary>Whether the overlay can show values of the layer: the layers holding a number per cell.</summary>
    public static bool CanShow(MapObjectType layer) => MapRegion.IsPerTile(layer) || layer == MapObjectType.Region;

    /// <summary>Shows <paramref name="value"/> at a cell; cells outside the map and layers it cannot show are ignored.</summary>
    public void Set(MapEditorContext context, MapObjectType layer, int x, int y, ushort value)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!CanShow(layer) || !context.InGrid(x, y))
        {
            return;
        }

        var cell = new Cell(layer, x, y, value);
        if (_redrawing)
        {
            _next.Add(cell);
        }
        else if (_shown.Add(cell))
        {
            Send(context, cell);
        }
    }

    /// <summary>Puts back the cells the redraw no longer covers, then shows the ones it added.</summary>
    public void EndRedraw(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!_redrawing)
        {
            return;
        }

        _redrawing = false;
        foreach (Cell cell in _shown)
        {
            if (!_next.Contains(cell))
            {
                Restore(context, cell);
            }
        }

        foreach (Cell cell in _next)
        {
            if (!_shown.Contains(cell))
            {
                Send(context, cell);
            }
        }

        (_shown, _next) = (_next, _shown);
        _next.Clear();
    }

    /// <summary>Takes the preview away: the view shows the pending edits over the map again.</summary>
    public void Clear(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _redrawing = false;
        _next.Clear();
        foreach (Cell cell in _shown)
        {
            Restore(context, cell);
        }

        _shown.Clear();
    }

    private static void Restore(MapEditorContext context, Cell cell)
    {
        // The map may have been replaced since the cell was shown.
        if (context.InGrid(cell.X, cell.Y))
        {
            context.UpdateViewWithScratch(new CellPoint(cell.X, cell.Y), cell.Layer);
        }
    }

    private static void Send(MapEditorContext context, Cell cell)
    {
        IMapEditorView view = context.View;
        switch (cell.Layer)
        {
            case MapObjectType.Tile:
                view.SetGround(cell.X, cell.Y, cell.Value);
                break;
            case MapObjectType.Object:
                view.SetObject(cell.X, cell.Y, cell.Value);
                break;
            case MapObjectType.Ceiling:
                view.SetCeiling(cell.X, cell.Y, cell.Value);
                break;
            case MapObjectType.Darkness:
                view.SetDarkness(cell.X, cell.Y, (byte)cell.Value);
                break;
            case MapObjectType.Region:
                view.SetRegion(cell.X, cell.Y, cell.Value);
                break;
        }
    }

    private readonly record struct Cell(MapObjectType Layer, int X, int Y, ushort Value);
}
