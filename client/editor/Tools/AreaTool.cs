using System.Globalization;
using System.Numerics;
using MapEditor.Document;

namespace MapEditor.Tools;

/// <summary>Which corner of a rectangle the pointer holds.</summary>
public enum RectQuadrant
{
    BottomLeft = 0,
    BottomRight = 1,
    TopLeft = 2,
    TopRight = 3,
}

/// <summary>
/// The base of tools that place, drag-resize and open rectangles kept at one cell of a dictionary layer (one value
/// per rectangle, stored at its bottom-left cell). A press on an empty cell places a 1 × 1 object held by its
/// top-right corner; a press on a corner grabs that corner; a click without a resize opens the object.
/// </summary>
public abstract class AreaTool<T> : MapEditorTool
{
    /// <summary>The cell every resized stroke parks its start at, so it never equals a pointer cell again.</summary>
    internal static readonly CellPoint Dragged = new(int.MinValue, int.MinValue);

    // Offsets −40 to 39 on each axis around the pointer.
    private static readonly CellRect s_areaSearch = new(-40, -40, 80, 80);

    private CellPoint? _beginCoordinates;
    private CellPoint _targetedSpawnZone;
    private RectQuadrant _quadrant;
    private CellRect _indicatorRect;

    /// <summary>The corner held in the current stroke.</summary>
    public RectQuadrant Quadrant => _quadrant;

    /// <summary>The cell the held object is stored at.</summary>
    public CellPoint Target => _targetedSpawnZone;

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        CellPoint m = TruncatedCell(coordinates);
        if (context is null || !context.InGrid(m.X, m.Y))
        {
            _beginCoordinates = null;
            return;
        }

        _quadrant = RectQuadrant.BottomLeft;
        _targetedSpawnZone = m;
        if (!HasValue(Get(m.X, m.Y, context)))
        {
            FindCorner(m, context);
            if (_targetedSpawnZone == m)
            {
                Set(m.X, m.Y, Create(1, 1, context), context);
                _quadrant = RectQuadrant.TopRight;
            }
        }

        _beginCoordinates = m;
        ShowRect(new CellRect(m.X, m.Y, 1, 1));
    }

    public override void Update(Vector2 coordinates, MapEditorContext context)
    {
        if (_beginCoordinates is not { } begin || context is null)
        {
            return;
        }

        CellPoint b = TruncatedCell(coordinates);
        if (b == begin)
        {
            return;
        }

        T v = Get(_targetedSpawnZone.X, _targetedSpawnZone.Y, context);
        if (!HasValue(v))
        {
            return;
        }

        CellRect r = GetRect(_targetedSpawnZone, v, context);
        int x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        (int x, int y, int w, int h) = _quadrant switch
        {
            RectQuadrant.BottomLeft => (b.X, b.Y, x1 - b.X, y1 - b.Y),
            RectQuadrant.BottomRight => (x0, b.Y, b.X - x0 + 1, y1 - b.Y),
            RectQuadrant.TopLeft => (b.X, y0, x1 - b.X, b.Y - y0 + 1),
            _ => (x0, y0, b.X - x0 + 1, b.Y - y0 + 1),
        };
        if (w < 1 || h < 1)
        {
            return;
        }

        bool moved = x != _targetedSpawnZone.X || y != _targetedSpawnZone.Y;
        if (!moved && w == r.Width && h == r.Height)
        {
            return;
        }

        _beginCoordinates = Dragged;
        T resized = Resize(new CellPoint(w, h), v, context);
        if (moved)
        {
            // An object already stored at the new origin blocks the move.
            if (HasValue(Get(x, y, context)))
            {
                return;
            }

            Set(_targetedSpawnZone.X, _targetedSpawnZone.Y, default!, context);
        }

        _targetedSpawnZone = new CellPoint(x, y);
        Set(x, y, resized, context);
        var shown = new CellRect(x, y, w, h);
        if (shown != _indicatorRect)
        {
            ShowRect(shown);
        }
    }

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        if (_beginCoordinates is not { } begin || context is null)
        {
            return;
        }

        T v = Get(_targetedSpawnZone.X, _targetedSpawnZone.Y, context);
        if (TruncatedCell(coordinates) == begin)
        {
            // A click: the opened editor commits what is pending.
            Select(_targetedSpawnZone, v, context);
        }
        else
        {
            context.CommitChanges();
        }

        IndicatorText = string.Empty;
    }

    /// <summary>A new object to place at an empty cell.</summary>
    protected abstract T Create(int width, int height, MapEditorContext context);

    /// <summary>The object stored at the cell, or an empty T.</summary>
    protected abstract T Get(int x, int y, MapEditorContext context);

    /// <summary>The rectangle <paramref name="value"/> covers when stored at <paramref name="coordinates"/>.</summary>
    protected abstract CellRect GetRect(CellPoint coordinates, T value, MapEditorContext context);

    /// <summary>A copy of <paramref name="value"/> with the size (width, height).</summary>
    protected abstract T Resize(CellPoint newSize, T value, MapEditorContext context);

    /// <summary>Opens the object for editing.</summary>
    protected abstract void Select(CellPoint coordinates, T value, MapEditorContext context);

    /// <summary>Stores a pending value at the cell; an empty T removes the object.</summary>
    protected abstract void Set(int x, int y, T value, MapEditorContext context);

    /// <summary>Whether a value read by <see cref="Get"/> is an object; the default is "not T's default".</summary>
    protected virtual bool HasValue(T value) => !EqualityComparer<T>.Default.Equals(value, default!);

    // Another object's far corner under the pointer; the last match in row order wins.
    private void FindCorner(CellPoint m, MapEditorContext context)
    {
        for (int py = s_areaSearch.Y; py < s_areaSearch.YMax; py++)
        {
            for (int px = s_areaSearch.X; px < s_areaSearch.XMax; px++)
            {
                int qx = m.X + px, qy = m.Y + py;
                T v = Get(qx, qy, context);
                if (!HasValue(v))
                {
                    continue;
                }

                var q = new CellPoint(qx, qy);
                CellRect r = GetRect(q, v, context);
                int right = qx + r.Width - 1, top = qy + r.Height - 1;
                RectQuadrant? match = m.Y == qy && m.X == right ? RectQuadrant.BottomRight
                    : m.X == qx && m.Y == top ? RectQuadrant.TopLeft
                    : m.X == right && m.Y == top ? RectQuadrant.TopRight
                    : null;
                if (match is { } quadrant)
                {
                    _quadrant = quadrant;
                    _targetedSpawnZone = q;
                }
            }
        }
    }

    private void ShowRect(CellRect r)
    {
        _indicatorRect = r;
        IndicatorText = string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2}, {3})", r.X, r.Y, r.Width, r.Height);
    }
}
