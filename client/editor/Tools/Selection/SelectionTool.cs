using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core;

namespace MapEditor.Tools.Selection;

/// <summary>
/// Drags out the selection that bounds the brushes and fill and is what the tile stamp and the move take; both
/// corners are inside it. A click (less than 5 screen pixels of travel) clears it.
/// </summary>
public sealed class SelectionTool : MapEditorTool
{
    public const float ClickDistance = 5;

    private CellPoint _start;
    private Vector2 _startScreen;

    /// <summary>Where the pointer is on the screen; the engine's mouse unless a test gives another.</summary>
    public Func<Vector2> ScreenPosition { get; set; } = static () => ClientServices.Runtime?.Input.MousePosition ?? Vector2.Zero;

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        _startScreen = ScreenPosition();
        _start = GetIntCoord(coordinates, context);
        UpdateSelection(_start, context);
    }

    public override void Update(Vector2 coordinates, MapEditorContext context) => UpdateSelection(GetIntCoord(coordinates, context), context);

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Vector2.Distance(ScreenPosition(), _startScreen) < ClickDistance)
        {
            context.ClearSelection();
        }
        else
        {
            UpdateSelection(GetIntCoord(coordinates, context), context);
        }
    }

    public override void Cancel(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.ClearSelection();
    }

    /// <summary>The pointer cell (truncated toward 0) kept inside the map.</summary>
    public static CellPoint GetIntCoord(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CellRect r = context.Rect;
        CellPoint c = TruncatedCell(coordinates);
        return new CellPoint(Math.Clamp(c.X, 0, Math.Max(0, r.Width - 1)), Math.Clamp(c.Y, 0, Math.Max(0, r.Height - 1)));
    }

    private void UpdateSelection(CellPoint c, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var rect = new CellRect(Math.Min(_start.X, c.X), Math.Min(_start.Y, c.Y), Math.Abs(c.X - _start.X) + 1, Math.Abs(c.Y - _start.Y) + 1);
        if (context.GetSelection() != rect)
        {
            context.SetSelection(rect);
        }
    }
}

/// <summary>
/// Lifts the selected cells (or the one cell under the pointer) out of the map and drags them. Without a selection
/// the release commits; with one the content keeps floating, so further drags move it on, until a commit.
/// </summary>
public sealed class MoveTool : MapEditorTool
{
    private CellPoint? _last;

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CellPoint c = TruncatedCell(coordinates);
        if (context.GetSelection() is null && !context.InGrid(c))
        {
            _last = null;
            return;
        }

        _last = c;
        // Cells already pending (an earlier move with the selection still up) are what moves.
        if (!context.HasScratch())
        {
            context.CutToScratch(GetRect(context));
        }
    }

    public override void Update(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_last is null)
        {
            return;
        }

        CellPoint t = SelectionTool.GetIntCoord(coordinates, context);
        if (t == _last)
        {
            return;
        }

        _last = t;
        context.MoveScratch(t);
        if (context.GetSelection() is { } s)
        {
            context.SetSelection(new CellRect(t.X, t.Y, s.Width, s.Height));
        }
    }

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_last is not null && context.GetSelection() is null)
        {
            context.CommitChanges();
        }
    }

    public override void Cancel(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.DiscardChanges();
    }

    /// <summary>What the move takes: the selection, else the cell the move started on.</summary>
    public CellRect GetRect(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.GetSelection() is { } s)
        {
            return s;
        }

        CellPoint c = _last ?? default;
        return new CellRect(c.X, c.Y, 1, 1);
    }
}

/// <summary>Pans the view by dragging: the map point under the pointer at the press stays under it.</summary>
public sealed class TranslateTool : MapEditorTool
{
    private Vector2 _startPosition;
    private Vector2 _position;

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        _startPosition = coordinates;
        _position = coordinates;
    }

    public override void Update(Vector2 coordinates, MapEditorContext context) => UpdatePosition(coordinates, context);

    public override void End(Vector2 coordinates, MapEditorContext context) => UpdatePosition(coordinates, context);

    public override void Cancel(MapEditorContext context) => UpdatePosition(_startPosition, context);

    // The pointer's map point is read through the view, so moving the view back by the pointer's travel
    // keeps the grabbed point under it.
    private void UpdatePosition(Vector2 to, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Vector2 delta = to - _position;
        context.View.MoveBy(-delta);
        _position = to - delta;
    }
}
