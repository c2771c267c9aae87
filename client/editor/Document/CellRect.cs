namespace MapEditor.Document;

/// <summary>A rectangle of cells: origin (<see cref="X"/>, <see cref="Y"/>) at the bottom-left, size in cells.</summary>
public readonly record struct CellRect(int X, int Y, int Width, int Height)
{
    public CellRect(CellPoint origin, int width, int height)
        : this(origin.X, origin.Y, width, height)
    {
    }

    public CellPoint Origin => new(X, Y);

    /// <summary>First column past the rectangle.</summary>
    public int XMax => X + Width;

    /// <summary>First row past the rectangle.</summary>
    public int YMax => Y + Height;

    /// <summary>Number of cells, without overflow for any size a region can have.</summary>
    public long CellCount => Width <= 0 || Height <= 0 ? 0 : (long)Width * Height;

    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    public bool Contains(CellPoint p) => Contains(p.X, p.Y);

    /// <summary>The smallest rectangle holding this one and the cell (x, y).</summary>
    public CellRect Including(int x, int y)
    {
        int x0 = Math.Min(X, x), y0 = Math.Min(Y, y);
        int x1 = Math.Max(XMax, x + 1), y1 = Math.Max(YMax, y + 1);
        return new CellRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The overlap of two rectangles; zero size when they do not meet.</summary>
    public CellRect Intersect(CellRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new CellRect(x0, y0, 0, 0) : new CellRect(x0, y0, x1 - x0, y1 - y0);
    }

    public override string ToString() => $"({X}, {Y}, {Width}, {Height})";
}
