using System.Collections.Immutable;
using System.Numerics;
using Brindlecraft.Common.Algorithms;
using MapEditor.Document;
using Quarn.Client.Core.Utilities;

namespace MapEditor.Tools.Brushes;

/// <summary>
/// A tool that paints with a disc-shaped brush along the pointer's path: every move is joined to the last cell
/// by a gap-free line and the brush is stamped at each of its points. Hovering shows the brush (or, with Shift,
/// the straight line from the last stroke's end) in the tool's own overlay; a stroke is one undo step.
/// </summary>
public abstract class DrawTool : MapEditorTool
{
    public const int MinSize = 1, MaxSize = 30;

    // Built once for every size, so changing size mid-stroke or hovering never builds a brush.
    private static readonly ImmutableArray<CellPoint[]> s_brushes = [.. BuildAll()];

    private CellPoint? _last;
    private CellPoint[] _brush = s_brushes[MinSize];

    public int BrushSize { get; private set; } = MinSize;

    /// <summary>The cells stamped around each line point, in stamping order.</summary>
    public ReadOnlySpan<CellPoint> Brush => _brush;

    /// <summary>The last line point of the current or the previous stroke.</summary>
    public CellPoint? Last => _last;

    /// <summary>The text for the brush; led by the previewed line's extent when there is one.</summary>
    protected virtual string GetToolLabel(CellPoint? size, MapEditorContext context) => string.Empty;

    /// <summary>Writes one cell: a pending edit, or a cell of the hover preview.</summary>
    protected abstract void Set(CellPoint coordinates, MapEditorContext context, bool preview);

    public void SetSize(int size)
    {
        size = Math.Clamp(size, MinSize, MaxSize);
        if (size == BrushSize)
        {
            return;
        }

        BrushSize = size;
        _brush = s_brushes[size];
    }

    /// <summary>
    /// The disc of a size: cells of the size × size square whose centre lies within half the size of the square's
    /// centre, in row order. Odd sizes centre on (0, 0); even ones reach a cell further toward +x and +y.
    /// </summary>
    public static CellPoint[] CreateBrush(int size)
    {
        var cells = new List<CellPoint>(size * size);
        float r = size * 0.5f;
        int f = (size + 1) % 2, h = size / 2;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                if ((dx * dx) + (dy * dy) <= r * r)
                {
                    cells.Add(new CellPoint(x + f - h, y + f - h));
                }
            }
        }

        return [.. cells];
    }

    /// <summary>Stamps the line from the last cell to the pointer's; stops at the first line point outside the selection.</summary>
    public void Draw(Vector2 coordinates, MapEditorContext context, bool preview)
    {
        ArgumentNullException.ThrowIfNull(context);
        CellPoint e = TruncatedCell(coordinates);
        if (!Stamp(_last ?? e, e, context, preview))
        {
            return;
        }

        _last = e;
    }

    /// <summary>Stamps the line between two cells and shows its extent in the text once the whole line is drawn.</summary>
    public void DrawLine(CellPoint from, CellPoint to, MapEditorContext context, bool preview)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!Stamp(from, to, context, preview))
        {
            return;
        }

        int w = Math.Abs(to.X - from.X) + 1, h = Math.Abs(to.Y - from.Y) + 1;
        IndicatorText = GetToolLabel(w > 1 || h > 1 ? new CellPoint(w, h) : null, context);
    }

    /// <summary>Redraws the hover preview at the pointer's cell, as a line from the last stroke's end while Shift is held.</summary>
    public void UpdatePreview(CellPoint end, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CellPoint from = ControlKeys.IsShift && _last is { } last ? last : end;
        Preview.BeginRedraw();
        DrawLine(from, end, context, preview: true);
        Preview.EndRedraw(context);
    }

    public void ClearPreview(MapEditorContext context) => Preview.Clear(context);

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        if (!ControlKeys.IsShift)
        {
            _last = null;
        }

        Draw(coordinates, context, preview: false);
    }

    public override void Update(Vector2 coordinates, MapEditorContext context)
    {
        IndicatorText = GetToolLabel(null, context);
        Draw(coordinates, context, preview: false);
    }

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Draw(coordinates, context, preview: false);
        context.CommitChanges();
    }

    public override void Cancel(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Preview.Clear(context);
        context.DiscardChanges();
    }

    public override void CancelInactive(MapEditorContext context) => ClearPreview(context);

    public override void UpdateInactive(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IndicatorText = GetToolLabel(null, context);
        UpdatePreview(TruncatedCell(coordinates), context);
    }

    public override bool Increase(int index)
    {
        if (index != 0)
        {
            return false;
        }

        SetSize(BrushSize + 1);
        return true;
    }

    public override bool Decrease(int index)
    {
        if (index != 0)
        {
            return false;
        }

        SetSize(BrushSize - 1);
        return true;
    }

    // False when a line point left the selection: the rest of the line is not drawn.
    private bool Stamp(CellPoint from, CellPoint to, MapEditorContext context, bool preview)
    {
        CellPoint[] brush = _brush;
        foreach (var p in Bresenham.Line(from.X, from.Y, to.X, to.Y))
        {
            if (!context.InSelection(p.X, p.Y))
            {
                return false;
            }

            var centre = new CellPoint(p.X, p.Y);
            for (int i = 0; i < brush.Length; i++)
            {
                Set(centre + brush[i], context, preview);
            }
        }

        return true;
    }

    private static CellPoint[][] BuildAll()
    {
        var all = new CellPoint[MaxSize + 1][];
        all[0] = [];
        for (int size = MinSize; size <= MaxSize; size++)
        {
            all[size] = CreateBrush(size);
        }

        return all;
    }
}
