/*
 * Tests movement helpers shared by several rules: interpolation between two positions, the cells
 * within a sight radius, and rounding of times to the 50 ms step. Interpolation covers the
 * distance from start to target in 200 ms and exists for millisecond clocks and for seconds. Its
 * last argument decides whether the result is held at the target or runs on past it.
 */
using Ixen.Game.Shared;
using Quarn.Model.Functions;

namespace Quarn.Model.Tests.Functions;

public class MovementTests
{
    [Fact]
    public void Interpolate_position_milliseconds()
    {
        var start = new Vec2(0, 0);
        var target = new Vec2(2, 4);
        Assert.Equal(start, Movement.InterpolatePosition(start, 1000u, target, 1000u, true));
        // 100 of 200 ms is half the way, (1, 2). At 1300 the factor is 1.5: with the limit off,
        // the position overshoots to (3, 6).
        Assert.Equal(new Vec2(1, 2), Movement.InterpolatePosition(start, 1000u, target, 1100u, true));
        Assert.Equal(target, Movement.InterpolatePosition(start, 1000u, target, 1200u, true));
        Assert.Equal(target, Movement.InterpolatePosition(start, 1000u, target, 5000u, true));
        Assert.Equal(new Vec2(3, 6), Movement.InterpolatePosition(start, 1000u, target, 1300u, false));
        // Across the wrap of the clock the age is still 100 ms.
        Assert.Equal(new Vec2(1, 2), Movement.InterpolatePosition(start, uint.MaxValue - 49, target, 50u, true));
    }

    [Fact]
    public void Interpolate_position_seconds()
    {
        var start = new Vec2(1, 1);
        var target = new Vec2(3, 1);
        Assert.Equal(start, Movement.InterpolatePosition(start, 1.0f, target, 1.0f, false));
        Assert.Equal(target, Movement.InterpolatePosition(start, 1.0f, target, 1.25f, true));
        Assert.Equal(2f, Movement.InterpolatePosition(start, 1.0f, target, 1.1f, false).X, 4);
    }

    /// <summary>
    /// Points are sorted by y, then x, and the diagonal neighbours fall outside radius 1. Repeated
    /// calls return the same array, so a caller that changed it would change the result for others.
    /// </summary>
    [Fact]
    public void Get_sight_points_orders_by_row_and_caches()
    {
        Assert.Equal(new[] { new Int2(0, -1), new Int2(-1, 0), new Int2(0, 0), new Int2(1, 0), new Int2(0, 1) }, Sight.GetSightPoints(1));
        Assert.Equal(new[] { new Int2(0, 0) }, Sight.GetSightPoints(0));
        Assert.Empty(Sight.GetSightPoints(-3));
        Assert.Same(Sight.GetSightPoints(4), Sight.GetSightPoints(4));
        Assert.Equal(13, Sight.GetSightPoints(2).Length);
    }

    [Theory]
    [InlineData(0u, 0u)]
    [InlineData(1u, 50u)]
    [InlineData(50u, 50u)]
    [InlineData(51u, 100u)]
    public void Ceil_to_time_step(uint time, uint expected) => Assert.Equal(expected, Game.CeilToTimeStep(time));

    [Fact]
    public void Floor_and_scale_to_the_step()
    {
        // Scaled times land on the step as well: 1000 × 0.333 = 333 becomes 350. A negative scale
        // gives 0, not a wrapped unsigned value.
        Assert.Equal(50u, Game.FloorToTimeStep(99));
        Assert.Equal(500u, Game.ScaleTime(1000, 0.5f));
        Assert.Equal(350u, Game.ScaleTime(1000, 0.333f));
        Assert.Equal(0u, Game.ScaleTime(1000, -1f));
    }

    [Fact]
    public void Angle_index_directions()
    {
        Assert.Equal(4 * Movement.AngleRadStep, Movement.GetAngleRadFromIndex(4));
    }
}
