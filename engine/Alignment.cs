namespace Quarn.Engine;

/// <summary>
/// Where content sits inside a box: text in a label, children in a layout group. Ordered row by row from the top,
/// left to right, so the column is the value mod 3 and the row the value div 3.
/// </summary>
public enum Alignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
