namespace MapEditor.Document;

/// <summary>A cell of the edited map, or a cell index inside a region (y grows upward).</summary>
public readonly record struct CellPoint(int X, int Y)
{
    public static CellPoint operator +(CellPoint a, CellPoint b) => new(a.X + b.X, a.Y + b.Y);

    public static CellPoint operator -(CellPoint a, CellPoint b) => new(a.X - b.X, a.Y - b.Y);

    public override string ToString() => $"({X}, {Y})";
}
