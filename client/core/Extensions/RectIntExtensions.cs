using Ixen.Game.Shared;
using Quarn.Engine;

namespace Quarn.Client.Core.Extensions;

public static class RectIntExtensions
{
    /// <summary>
    /// The smallest rectangle holding the rectangle and the one-unit square of the cell. A negative width or
    /// height is normalised first, so the result always has a non-negative size.
    /// </summary>
    public static RectInt Expand(this RectInt rect, Int2 cell)
    {
        int left = Math.Min(rect.X, rect.X + rect.Width);
        int right = Math.Max(rect.X, rect.X + rect.Width);
        int bottom = Math.Min(rect.Y, rect.Y + rect.Height);
        int top = Math.Max(rect.Y, rect.Y + rect.Height);
        int x = Math.Min(left, cell.X);
        int y = Math.Min(bottom, cell.Y);
        return new RectInt(x, y, Math.Max(cell.X + 1, right) - x, Math.Max(cell.Y + 1, top) - y);
    }
}
