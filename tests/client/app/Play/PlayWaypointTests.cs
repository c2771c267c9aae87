using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

public sealed class PlayWaypointTests
{
    // A wall along x = 5 from y = -20 up to y = 6; the way past it is above, at y = 7 and higher.
    private static bool WallWithGapAbove(int x, int y) => x != 5 || y > 6;

    [Fact]
    public void A_detour_follows_the_waypoints_round_a_wall_to_its_goal_without_entering_a_blocked_tile()
    {
        float x = 2.5f, y = 2.5f;
        var goal = (X: 8.5f, Y: 2.5f);
        int steps = 0;
        while ((int)MathF.Floor(x) != 8 || (int)MathF.Floor(y) != 2)
        {
            var (wx, wy) = PlaySteering.Waypoint(WallWithGapAbove, x, y, goal.X, goal.Y);
            (x, y) = (wx, wy);
            Assert.True(WallWithGapAbove((int)MathF.Floor(x), (int)MathF.Floor(y)), $"stepped into the wall at {x},{y}");
            Assert.True(++steps < 40, "the walk never reached its goal");
        }
        // Round the end of the wall and back: 6 across and 5 up and 5 down.
        Assert.Equal(16, steps);
    }

    [Theory]
    // Open ground: one tile straight on.
    [InlineData(2.5f, 2.5f, 8.5f, 2.5f, 3.5f, 2.5f)]
    // A tile away (or on the goal's tile): the goal itself, not a tile centre.
    [InlineData(2.5f, 2.5f, 3.7f, 2.2f, 3.7f, 2.2f)]
    [InlineData(8.1f, 2.9f, 8.7f, 2.2f, 8.7f, 2.2f)]
    public void On_open_ground_the_waypoint_is_the_next_tile_or_the_goal(float fx, float fy, float gx, float gy, float ex, float ey)
    {
        var (x, y) = PlaySteering.Waypoint(static (_, _) => true, fx, fy, gx, gy);
        Assert.Equal((ex, ey), (x, y));
    }

    [Fact]
    public void A_goal_walled_in_all_round_is_headed_for_straight()
    {
        static bool Boxed(int x, int y) => Math.Abs(x - 10) > 1 || Math.Abs(y - 10) > 1 || (x == 10 && y == 10);
        Assert.Equal((10.5f, 10.5f), PlaySteering.Waypoint(Boxed, 2.5f, 2.5f, 10.5f, 10.5f));
    }
}
