/*
 * Checks the geometry behind slot selection without any UI: the nearest slot within a 45 degree
 * cone around a step, and the nearest slot to a point. Both searches return an index into the
 * given positions, or -1 when nothing qualifies, and an empty eligibility list leaves all slots
 * eligible.
 */
using System.Numerics;
using Quarn.Client.Ui.Hud.Controller;

namespace Quarn.Client.Ui.Tests.Hud.Controller;

public sealed class SlotConeTests
{
    private static int Step(Vector2 direction, params Vector2[] slots) =>
        SlotCone.DeltaNearest(slots, [], Vector2.Zero, direction);

    /// <summary>
    /// The slot sits 3 units away at the given angle, so distance plays no part; one degree on
    /// either side of 45 decides.
    /// </summary>
    [Theory]
    [InlineData(44f, 0)]
    [InlineData(-44f, 0)]
    [InlineData(46f, -1)]
    [InlineData(-46f, -1)]
    [InlineData(180f, -1)]
    public void Only_slots_within45_degrees_of_the_step_are_reached(float degrees, int expected)
    {
        float r = degrees * MathF.PI / 180f;
        Assert.Equal(expected, Step(Vector2.UnitX, new Vector2(MathF.Cos(r), MathF.Sin(r)) * 3));
    }

    [Fact]
    public void The_nearest_wins_and_the_earlier_on_equal_distances()
    {
        // The distances are 5, about 2.24 and 3, and (2, 1) is about 27 degrees off the step, so
        // index 1 wins.
        Assert.Equal(1, Step(Vector2.UnitX, new(5, 0), new(2, 1), new(3, 0)));
        Assert.Equal(0, Step(Vector2.UnitX, new(3, 1), new(3, -1)));
        // (2, 5) is about 68 degrees off and drops out; the other two tie and the earlier index
        // stays.
        Assert.Equal(1, Step(Vector2.UnitX, new(2, 5), new(3, -1), new(3, 1)));
    }

    [Fact]
    public void Ineligible_slots_the_slot_itself_and_a_zero_step_are_never_reached()
    {
        Vector2[] slots = [new(1, 0), new(4, 0)];
        Assert.Equal(1, SlotCone.DeltaNearest(slots, [false, true], Vector2.Zero, Vector2.UnitX));
        // A slot at the starting point has no direction from it.
        Assert.Equal(-1, SlotCone.DeltaNearest([Vector2.Zero], [], Vector2.Zero, Vector2.UnitX));
        Assert.Equal(-1, SlotCone.DeltaNearest(slots, [], Vector2.Zero, Vector2.Zero));
    }

    [Fact]
    public void A_slot_exactly_in_the_steps_direction_is_not_lost_to_rounding()
    {
        // A direction whose unit vector, dotted with itself, rounds above 1 (the arc cosine of that is NaN).
        Vector2 found = Vector2.Zero;
        for (int i = 1; i < 10000 && found == Vector2.Zero; i++)
        {
            var v = new Vector2(i * 0.37f, i * 0.11f + 1);
            var n = v / v.Length();
            if (Vector2.Dot(n, n) > 1f)
            {
                found = v;
            }
        }
        // Guards the search: without such a vector the last assertion would not reach the rounding
        // case.
        Assert.NotEqual(Vector2.Zero, found);
        Assert.Equal(0, Step(found, found));
    }

    [Fact]
    public void The_nearest_slot_to_a_point_skips_ineligible_ones_and_keeps_the_earlier_on_a_tie()
    {
        Vector2[] slots = [new(-2, 0), new(2, 0), new(0, 1)];
        // The slice leaves out the nearer third slot, so the first two tie at distance 2.
        Assert.Equal(0, SlotCone.Nearest(slots.AsSpan(0, 2), [], Vector2.Zero));
        Assert.Equal(1, SlotCone.Nearest(slots, [false, true, false], Vector2.Zero));
        Assert.Equal(-1, SlotCone.Nearest(slots, [false, false, false], Vector2.Zero));
        Assert.Equal(2, SlotCone.Nearest(slots, [], Vector2.Zero));
    }
}
