/*
 * Pins the grid helpers: walking the cells of a size or rectangle, testing whether a cell lies
 * inside, turning vectors into whole cells, and growing a rectangle to take in a cell. Sizes are
 * exclusive at their upper end throughout, so a width of 3 holds x = 0 to 2.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Extensions;
using Quarn.Engine;

namespace Quarn.Client.Core.Extensions;

public sealed class MathExtensionsTests
{
    [Fact]
    public void Get2_d_points_walks_row_by_row()
    {
        Assert.Equal(
            [new(0, 0), new(1, 0), new(2, 0), new(0, 1), new(1, 1), new(2, 1)],
            new Int2(3, 2).Get2dPoints().ToArray());
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-2, 3)]
    [InlineData(3, -1)]
    public void Get2_d_points_of_an_empty_or_negative_size_gives_nothing(int width, int height)
    {
        Assert.Empty(new Int2(width, height).Get2dPoints());
        Assert.Empty(new RectInt(4, 4, width, height).GetPoints());
    }

    [Fact]
    public void Get_points_moves_the_relative_cells_by_the_corner()
    {
        var rect = new RectInt(5, -1, 2, 1);
        Assert.Equal([new(5, -1), new(6, -1)], rect.GetPoints().ToArray());
        Assert.Equal([new(0, 0), new(1, 0)], rect.GetRelativePoints().ToArray());
    }

    [Fact]
    public void Get_points_enumerates_without_allocating()
    {
        var rect = new RectInt(0, 0, 64, 64);
        long sum = 0;
        // A first pass gets one-time allocations out of the way, so that the second one measures
        // the enumeration alone.
        foreach (var c in rect.GetPoints())
        {
            sum += c.X + c.Y;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in rect.GetPoints())
        {
            sum += c.X + c.Y;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // x + y averages 63 over the 64 × 64 cells, and the cells are walked twice.
        Assert.Equal(2 * 64 * 64 * 63, sum);
    }

    [Theory]
    [InlineData(0, 0, 0, 5, false)]
    [InlineData(-1, 0, 10, 10, false)]
    [InlineData(0, -1, 10, 10, false)]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(9, 9, 10, 10, true)]
    [InlineData(10, 9, 10, 10, false)]
    [InlineData(9, 10, 10, 10, false)]
    public void In_grid_holds_for_cells_inside_the_size(int x, int y, int width, int height, bool inside)
    {
        var size = new Int2(width, height);
        Assert.Equal(inside, MathExtensions.InGrid(x, y, size));
        Assert.Equal(inside, new Int2(x, y).InGrid(size));
        // The cell and the rectangle move by the same (7, −3), so the answer must not change.
        Assert.Equal(inside, new Int2(x + 7, y - 3).InGrid(new RectInt(7, -3, width, height)));
    }

    [Fact]
    public void Int2_and_int3_truncate_toward_zero()
    {
        // Truncating takes −1.7 to −1, where rounding down would give −2. A third coordinate is
        // dropped.
        Assert.Equal(new Int2(-1, 2), new Vector2(-1.7f, 2.9f).Int2());
        Assert.Equal(new Int2(-1, 2), new Vector3(-1.7f, 2.9f, 8.5f).Int2());
        Assert.Equal(new Int3(0, -3, 0), new Vector2(0.99f, -3.2f).Int3());
        Assert.Equal(new Int3(4, 0, -5), new Vector3(4.5f, -0.5f, -5.9f).Int3());
    }

    [Fact]
    public void Int2_of_non_finite_values_is_written_out()
    {
        Assert.Equal(new Int2(int.MaxValue, int.MinValue), new Vector2(float.PositiveInfinity, float.NegativeInfinity).Int2());
        // NaN becomes 0, and a value too large for an int stops at the nearest limit instead of
        // wrapping.
        Assert.Equal(new Int2(0, int.MaxValue), new Vector2(float.NaN, 3e9f).Int2());
    }

    /// <summary>
    /// A cell covers a full unit, so adding (2, 2) to a 2 × 2 rectangle at the origin makes it 3 ×
    /// 3. A negative size is turned round first: (4, 4, −2, −2) covers 2 to 4 on both axes, and
    /// cell (0, 3) stretches that to x 0 to 4. An empty rectangle still counts its corner.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 2, 2, 0, 0, 3, 3)]
    [InlineData(0, 0, 2, 2, -1, 0, -1, 0, 3, 2)]
    [InlineData(0, 0, 2, 2, 1, 1, 0, 0, 2, 2)]
    [InlineData(0, 0, 2, 2, 0, 0, 0, 0, 2, 2)]
    [InlineData(4, 4, -2, -2, 0, 3, 0, 2, 4, 2)]
    [InlineData(0, 0, 0, 0, 5, 5, 0, 0, 6, 6)]
    public void Expand_takes_in_the_cells_unit_square(int x, int y, int w, int h, int cx, int cy, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new RectInt(ex, ey, ew, eh), new RectInt(x, y, w, h).Expand(new Int2(cx, cy)));
    }
}
