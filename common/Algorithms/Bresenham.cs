namespace Brindlecraft.Common.Algorithms;

/// <summary>
/// Rasterises lines, circles and ellipses into grid points with integer error terms only. Each result is a
/// lazy sequence that can be walked any number of times; foreach over it uses a struct enumerator and
/// allocates nothing, and a caller that stops early computes no further points.
/// </summary>
public static class Bresenham
{
    /// <summary>The cells from start to end, both included: max(|dx|, |dy|) + 1 cells, touching by side or corner.</summary>
    public static LinePoints Line(int startX, int startY, int endX, int endY) => new(startX, startY, endX, endY);

    /// <summary>The midpoint circle around (0, 0), four points at a time, one per quadrant; points may repeat.</summary>
    public static CirclePoints Circle(int radius) => new(radius);

    /// <summary>The ellipse inscribed in the rectangle with corners (x0, y0) and (x1, y1); points may repeat.</summary>
    public static EllipsePoints Ellipse(int x0, int y0, int x1, int y1) => new(x0, y0, x1, y1);
}
