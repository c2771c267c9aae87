using System.Numerics;
using MapEditor.Document;

namespace MapEditor.Tools.Fill;

/// <summary>
/// Flood-fills, on release, the 4-connected area of the value under the pointer with the palette's value, on the
/// palette's layer, within the selection (or the map). One undo step.
/// </summary>
public sealed class FillTool : MapEditorTool
{
    // Kept between fills: a fill of a large map reuses what the last one grew.
    private readonly Queue<CellPoint> _queue = new();
    private bool[] _queued = [];

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Fill(TruncatedCell(coordinates), context.Palette?.SelectedType ?? 0, context);
    }

    /// <summary>
    /// Fills from <paramref name="origin"/>; nothing happens outside the selection or when the value there is
    /// already <paramref name="assignType"/>. Each cell is queued at most once, so the work and the queue stay
    /// within the area's size whatever its shape.
    /// </summary>
    public void Fill(CellPoint origin, ushort? assignType, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Overrides and zones are objects, not numbers to flood with.
        if (!context.HasMap || !Brushes.PencilTool.HoldsNumbers(context.Palette?.SelectedObjectType ?? MapObjectType.Tile)
            || !context.InSelection(origin.X, origin.Y))
        {
            return;
        }

        // A selection may reach past the map; cells there can never take the value, so they bound the fill too.
        CellRect bounds = (context.GetSelection() ?? context.Rect).Intersect(context.Rect);
        if (!bounds.Contains(origin))
        {
            return;
        }

        ushort? target = context.GetSelected(origin.X, origin.Y);
        if (target == assignType)
        {
            return;
        }

        int cells = bounds.Width * bounds.Height;
        if (_queued.Length < cells)
        {
            _queued = new bool[cells];
        }
        else
        {
            Array.Clear(_queued, 0, cells);
        }

        _queue.Clear();
        Enqueue(origin, bounds);
        while (_queue.TryDequeue(out CellPoint p))
        {
            if (context.GetSelected(p.X, p.Y) != target)
            {
                continue;
            }

            context.SetSelected(p.X, p.Y, assignType);
            Enqueue(new CellPoint(p.X + 1, p.Y), bounds);
            Enqueue(new CellPoint(p.X - 1, p.Y), bounds);
            Enqueue(new CellPoint(p.X, p.Y + 1), bounds);
            Enqueue(new CellPoint(p.X, p.Y - 1), bounds);
        }

        context.CommitChanges();
    }

    private void Enqueue(CellPoint p, CellRect bounds)
    {
        if (!bounds.Contains(p))
        {
            return;
        }

        int i = ((p.Y - bounds.Y) * bounds.Width) + (p.X - bounds.X);
        if (_queued[i])
        {
            return;
        }

        _queued[i] = true;
        _queue.Enqueue(p);
    }
}
