/*
 * Checks the edge rules of Rect and Circle, which differ from one method to the next. Contains and
 * Envelops accept shared edges and circles overlap when they touch, but rectangles intersect only
 * if their interiors do. The symmetric tests are run both ways round, and NaN input must give
 * false.
 */
using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Geometry;

public class ShapeTests
{
    /// <summary>
    /// The bounds 0 and 2 both count as inside. NaN fails because every ordered comparison with it
    /// is false.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(2.0001f, 1f, false)]
    [InlineData(-0.0001f, 1f, false)]
    [InlineData(1f, float.NaN, false)]
    public void Rect_contains_its_edges(float x, float y, bool expected)
    {
        Assert.Equal(expected, new Rect(0f, 0f, 2f, 2f).Contains(new Vec2(x, y)));
    }

    /// <summary>
    /// A rectangle starting at x = 2 only meets the edge of the 0 to 2 square, so it does not
    /// intersect. One that surrounds the square does.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1f, 1f, false)]  // shares an edge
    [InlineData(2f, 2f, 1f, 1f, false)]  // shares a corner
    [InlineData(1.9f, 1.9f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 4f, 4f, true)]
    [InlineData(0.5f, 0.5f, 1f, float.NaN, false)]
    public void Rect_intersects_only_when_interiors_overlap(float x, float y, float w, float h, bool expected)
    {
        Rect r = new(0f, 0f, 2f, 2f);
        Rect other = new(x, y, w, h);
        Assert.Equal(expected, r.Intersects(other));
        Assert.Equal(expected, other.Intersects(r));
    }

    /// <summary>
    /// 0.5 + 1.5 = 2 still fits, while 0.5 + 1.6 = 2.1 sticks out on the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, true)]
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, true)]
    [InlineData(0.5f, 0.5f, 1.6f, 1f, false)]
    [InlineData(-0.1f, 0f, 1f, 1f, false)]
    public void Rect_envelops_allows_shared_edges(float x, float y, float w, float h, bool expected)
    {
        Assert.Equal(expected, new Rect(0f, 0f, 2f, 2f).Envelops(new Rect(x, y, w, h)));
    }

    [Fact]
    public void Rect_corners_edges_and_setters()
    {
        Rect r = new(new Vec2(1f, 2f), new Vec2(3f, 4f));
        Assert.Equal(new Vec2(1f, 2f), r.Bl);
        Assert.Equal(new Vec2(4f, 2f), r.Br);
        Assert.Equal(new Vec2(1f, 6f), r.Tl);
        Assert.Equal(new Vec2(4f, 6f), r.Tr);
        // Right is X + Width = 1 + 3 and Top is Y + Height = 2 + 4, so Y grows upward.
        Assert.Equal((1f, 4f, 2f, 6f), (r.Left, r.Right, r.Bottom, r.Top));
        // Point and Size each write two components and must leave the other two alone.
        r.Point = new Vec2(-1f, -2f);
        r.Size = new Vec2(5f, 6f);
        Assert.Equal((-1f, -2f, 5f, 6f), (r.X, r.Y, r.Width, r.Height));
        Assert.Equal(new Vec2(-1f, -2f), r.Point);
        Assert.Equal(new Vec2(5f, 6f), r.Size);
    }

    /// <summary>
    /// Centres 2 apart with radii 1 + 1 touch and count. At 4 apart, radii 3 + 0.5 = 3.5 fall
    /// short.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 2f, 0f, 1f, true)]   // touching
    [InlineData(0f, 0f, 1f, 2.5f, 0f, 1f, false)]
    [InlineData(0f, 0f, 3f, 4f, 0f, 0.5f, false)]
    [InlineData(0f, 0f, 3f, 1f, 1f, 0.5f, true)]  // one inside the other
    public void Circle_overlaps_when_touching(float x1, float y1, float r1, float x2, float y2, float r2, bool expected)
    {
        Assert.Equal(expected, new Circle(x1, y1, r1).Overlaps(new Circle(x2, y2, r2)));
        Assert.Equal(expected, new Circle(x2, y2, r2).Overlaps(new Circle(x1, y1, r1)));
    }

    /// <summary>
    /// 0.6² + 0.8² = 1 puts the second point on the rim, and float rounding must not push it out.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0.6f, 0.8f, true)]
    [InlineData(1.0001f, 0f, false)]
    [InlineData(float.NaN, 0f, false)]
    public void Circle_contains_its_boundary(float x, float y, bool expected)
    {
        Assert.Equal(expected, new Circle(Vec2.Zero, 1f).Contains(new Vec2(x, y)));
    }

    [Fact]
    public void Circle_bounding_rect_and_coordinates()
    {
        Circle c = new(new Vec2(2f, 3f), 1.5f);
        Rect b = c.BoundingRect;
        // The corner is centre minus radius, 2 - 1.5 and 3 - 1.5, and each side is twice the
        // radius.
        Assert.Equal((0.5f, 1.5f, 3f, 3f), (b.X, b.Y, b.Width, b.Height));
        c.Coordinates = new Vec2(-1f, 4f);
        Assert.Equal(new Vec2(-1f, 4f), c.Coordinates);
        Assert.Equal(1.5f, c.Radius);
    }
}
