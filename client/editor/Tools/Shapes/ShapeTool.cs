using System.Globalization;
using System.Numerics;
using Brindlecraft.Common.Algorithms;
using MapEditor.Document;
using Quarn.Client.Core.Utilities;

namespace MapEditor.Tools.Shapes;

/// <summary>
/// Draws the outline of a shape spanned by the press cell and the pointer, with the palette's value on its layer;
/// Shift forces equal sides. While dragging the shape is only shown, over whatever is pending; the release writes
/// it and commits it as one undo step. The selection does not bound the shapes.
/// </summary>
public abstract class ShapeTool : MapEditorTool
{
    private CellPoint _start;
    private CellRect _indicatorRect;
    private CellRect? _drawn;
    private readonly List<CellPoint> _points = [];

    /// <summary>The rectangle of the shape last drawn in the stroke; none before the first move.</summary>
    public CellRect? Drawn => _drawn;

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        _start = TruncatedCell(coordinates);
        _drawn = null;
    }

    public override void Update(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        DrawShape(TruncatedCell(coordinates), context);
    }

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Preview.Clear(context);
        if (_drawn is { } rect)
        {
            MapObjectType layer = Layer(context);
            ushort value = context.Palette?.SelectedType ?? 0;
            _points.Clear();
            GetPoints(rect, _points);
            foreach (CellPoint p in _points)
            {
                context.Set(layer, p.X, p.Y, value);
            }

            context.CommitChanges();
        }

        _drawn = null;
    }

    public override void Cancel(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Preview.Clear(context);
        _drawn = null;
    }

    public override void UpdateInactive(Vector2 coordinates, MapEditorContext context) => IndicatorText = string.Empty;

    /// <summary>The rectangle from the press cell to <paramref name="extent"/>, squared while Shift is held.</summary>
    public static CellRect ShapeRect(CellPoint start, CellPoint extent, bool square)
    {
        int dx = extent.X - start.X, dy = extent.Y - start.Y;
        if (square)
        {
            // Both sides take the shorter length; a side of 0 counts as pointing up or right.
            if (Math.Abs(dx) < Math.Abs(dy))
            {
                dy = (dy < 0 ? -1 : 1) * Math.Abs(dx);
            }
            else
            {
                dx = (dx < 0 ? -1 : 1) * Math.Abs(dy);
            }
        }

        int x1 = start.X + dx, y1 = start.Y + dy;
        return new CellRect(Math.Min(start.X, x1), Math.Min(start.Y, y1), Math.Abs(dx) + 1, Math.Abs(dy) + 1);
    }

    /// <summary>Shows the shape from the press cell to <paramref name="extent"/>, replacing the last one.</summary>
    public void DrawShape(CellPoint extent, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CellRect rect = ShapeRect(_start, extent, ControlKeys.IsShift);
        MapObjectType layer = Layer(context);
        ushort value = context.Palette?.SelectedType ?? 0;
        _points.Clear();
        GetPoints(rect, _points);
        Preview.BeginRedraw();
        foreach (CellPoint p in _points)
        {
            Preview.Set(context, layer, p.X, p.Y, value);
        }

        Preview.EndRedraw(context);
        _drawn = rect;
        if (rect != _indicatorRect)
        {
            _indicatorRect = rect;
            IndicatorText = string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}, {3})", rect.X, rect.Y, rect.Width, rect.Height);
        }
    }

    /// <summary>Adds the cells of the shape inscribed in <paramref name="rect"/>; a cell may come more than once.</summary>
    public abstract void GetPoints(CellRect rect, List<CellPoint> into);

    private static MapObjectType Layer(MapEditorContext context) => context.Palette?.SelectedObjectType ?? MapObjectType.Tile;
}

/// <summary>The rectangle tool: the outline of the dragged rectangle.</summary>
public sealed class SquareTool : ShapeTool
{
    public override void GetPoints(CellRect rect, List<CellPoint> into) => GetSquare(rect, into);

    /// <summary>Adds the outline of a rectangle, every cell once: a one-row rectangle gives its row, a one-column one its column.</summary>
    public static void GetSquare(CellRect rect, List<CellPoint> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int x0 = rect.X, y0 = rect.Y;
        int x1 = Math.Max(x0, x0 + rect.Width) - 1, y1 = Math.Max(y0, y0 + rect.Height) - 1;
        for (int i = 0; i < rect.Width; i++)
        {
            into.Add(new CellPoint(x0 + i, y0));
            if (rect.Height >= 2)
            {
                into.Add(new CellPoint(x0 + i, y1));
            }
        }

        for (int i = 1; i < rect.Height - 1; i++)
        {
            into.Add(new CellPoint(x0, y0 + i));
            if (rect.Width >= 2)
            {
                into.Add(new CellPoint(x1, y0 + i));
            }
        }
    }
}

/// <summary>The ellipse tool: the ellipse inscribed in the dragged rectangle, or its outline when it is thinner than 3.</summary>
public sealed class CircleTool : ShapeTool
{
    public override void GetPoints(CellRect rect, List<CellPoint> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (rect.Width < 3 || rect.Height < 3)
        {
            SquareTool.GetSquare(rect, into);
            return;
        }

        foreach (var p in Bresenham.Ellipse(0, 0, rect.Width - 1, rect.Height - 1))
        {
            into.Add(new CellPoint(rect.X + p.X, rect.Y + p.Y));
        }
    }
}
