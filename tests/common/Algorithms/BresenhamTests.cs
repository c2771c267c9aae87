/*
 * Pins down the cells that the line, circle and ellipse walks yield, and the order they come in.
 * Small shapes are compared as whole strings built by Walk, so a swapped or repeated point shows
 * up. Larger shapes are checked by properties instead: length, touching cells, distance from the
 * radius, reach of the bounding rectangle. The last test checks that a sequence can be walked
 * again and left early.
 */
using Brindlecraft.Common.Algorithms;

namespace Brindlecraft.Common.Tests.Algorithms;

public class BresenhamTests
{
    /// <summary>
    /// Joins the points in the order they are yielded and drops nothing, so one string comparison
    /// covers cells, order and duplicates.
    /// </summary>
    private static string Walk<T>(T points)
        where T : IEnumerable<(int X, int Y)> => string.Join(" ", points.Select(p => $"{p.X},{p.Y}"));

    /// <summary>
    /// The longer axis moves one cell per step and the other is rounded. From 0,0 to 4,2 the exact
    /// y at x=1 is 0.5 and gives 1, so a tie moves away from the start. Equal ends give that one
    /// cell.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 2, "0,0 1,1 2,1 3,2 4,2")]
    [InlineData(0, 0, 3, 1, "0,0 1,0 2,1 3,1")]
    [InlineData(0, 0, -3, -1, "0,0 -1,0 -2,-1 -3,-1")]
    [InlineData(0, 0, 1, 3, "0,0 0,1 1,2 1,3")]
    [InlineData(5, -2, 5, -2, "5,-2")]
    [InlineData(0, 0, 3, -3, "0,0 1,-1 2,-2 3,-3")]
    [InlineData(2, 0, -2, 0, "2,0 1,0 0,0 -1,0 -2,0")]
    [InlineData(0, 4, 0, 1, "0,4 0,3 0,2 0,1")]
    [InlineData(0, 0, -1, 3, "0,0 0,1 -1,2 -1,3")]
    public void Line_gives_the_listed_cells(int x0, int y0, int x1, int y1, string expected)
    {
        Assert.Equal(expected, Walk(Bresenham.Line(x0, y0, x1, y1)));
    }

    [Theory]
    [InlineData(0, 0, 17, 5)]
    [InlineData(3, -8, -40, 11)]
    [InlineData(-5, -5, -5, 30)]
    [InlineData(10, 10, -10, -10)]
    public void Line_runs_from_start_to_end_through_touching_cells(int x0, int y0, int x1, int y1)
    {
        var cells = Bresenham.Line(x0, y0, x1, y1).ToList();
        // Both ends count, hence the 1: from 0,0 to 17,5 the longer axis spans 17 and the line has
        // 18 cells.
        Assert.Equal(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)) + 1, cells.Count);
        Assert.Equal((x0, y0), cells[0]);
        Assert.Equal((x1, y1), cells[^1]);
        for (int i = 1; i < cells.Count; i++)
        {
            Assert.InRange(Math.Abs(cells[i].X - cells[i - 1].X), 0, 1);
            Assert.InRange(Math.Abs(cells[i].Y - cells[i - 1].Y), 0, 1);
            // The two ranges above also allow a step of 0,0, so standing still has to be ruled out
            // separately.
            Assert.NotEqual(cells[i], cells[i - 1]);
        }
    }

    /// <summary>
    /// Points come in fours, each a quarter turn from the one before: 2,1 then -1,2 then -2,-1 then
    /// 1,-2. Points that coincide are kept, so radius 0 gives the centre four times.
    /// </summary>
    [Theory]
    [InlineData(0, "0,0 0,0 0,0 0,0")]
    [InlineData(1, "1,0 0,1 -1,0 0,-1")]
    [InlineData(2, "2,0 0,2 -2,0 0,-2 2,1 -1,2 -2,-1 1,-2 1,2 -2,1 -1,-2 2,-1")]
    public void Circle_gives_the_listed_points(int radius, string expected)
    {
        Assert.Equal(expected, Walk(Bresenham.Circle(radius)));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void Circle_points_lie_near_the_radius(int radius)
    {
        foreach ((int x, int y) in Bresenham.Circle(radius))
        {
            double distance = Math.Sqrt(x * x + y * y);
            Assert.InRange(distance, radius - 1, radius + 1);
        }
    }

    /// <summary>
    /// The arguments are opposite corners of the bounding rectangle, and swapping them must not
    /// even change the order. Points come in mirrored fours; on the middle row the upper and lower
    /// mirrors coincide, so 0,1 and 4,1 appear twice.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 2)]
    [InlineData(4, 2, 0, 0)]
    public void Ellipse_gives_the_listed_points_for_either_corner_order(int x0, int y0, int x1, int y1)
    {
        Assert.Equal("0,1 4,1 0,1 4,1 1,2 3,2 1,0 3,0 2,2 2,2 2,0 2,0", Walk(Bresenham.Ellipse(x0, y0, x1, y1)));
    }

    [Fact]
    public void Ellipse_of_one_cell_gives_it_four_times()
    {
        Assert.Equal("0,0 0,0 0,0 0,0", Walk(Bresenham.Ellipse(0, 0, 0, 0)));
    }

    [Theory]
    [InlineData(2, 3, 9, 8)]
    [InlineData(0, 0, 7, 7)]
    [InlineData(4, 9, -3, -2)]
    public void Ellipse_stays_in_its_rectangle_and_reaches_each_side(int x0, int y0, int x1, int y1)
    {
        var points = Bresenham.Ellipse(x0, y0, x1, y1).ToList();
        Assert.All(points, p => Assert.InRange(p.X, Math.Min(x0, x1), Math.Max(x0, x1)));
        Assert.All(points, p => Assert.InRange(p.Y, Math.Min(y0, y1), Math.Max(y0, y1)));
        // Staying inside would also hold for an ellipse that is too small, so each side must be
        // touched as well.
        Assert.Contains(points, p => p.Y == Math.Min(y0, y1));
        Assert.Contains(points, p => p.Y == Math.Max(y0, y1));
        Assert.Contains(points, p => p.X == Math.Min(x0, x1));
        Assert.Contains(points, p => p.X == Math.Max(x0, x1));
    }

    [Fact]
    public void Flat_ellipse_is_finished_by_its_tips()
    {
        // Width 0: one pass of the main loop, then the tips grow two rows each way from the middle.
        Assert.Equal(
            "0,2 0,2 0,2 0,2 0,2 0,2 0,2 0,2 0,3 0,3 0,1 0,1",
            Walk(Bresenham.Ellipse(0, 0, 0, 4)));
    }

    [Fact]
    public void Sequences_restart_on_every_walk_and_stop_early()
    {
        var line = Bresenham.Line(0, 0, 9, 4);
        // Both walks use the same object, so a position kept in the sequence rather than in its
        // enumerator would make the second one differ.
        Assert.Equal(Walk(line), Walk(line));
        var ellipse = Bresenham.Ellipse(0, 0, 6, 3);
        Assert.Equal(Walk(ellipse), Walk(ellipse));
        var circle = Bresenham.Circle(5);
        Assert.Equal(Walk(circle), Walk(circle));

        // Leaves the walk after two of its ten cells. At x=1 the exact y is 4/9, which rounds to
        // 0, hence 1,0; after Reset the first cell must come again.
        var enumerator = line.GetEnumerator();
        Assert.True(enumerator.MoveNext());
        Assert.True(enumerator.MoveNext());
        Assert.Equal((1, 0), enumerator.Current);
        enumerator.Reset();
        Assert.True(enumerator.MoveNext());
        Assert.Equal((0, 0), enumerator.Current);
    }
}
