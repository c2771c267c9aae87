/*
 * Checks the questions movement and attacks ask of the map: the flags of a tile, its ground, tests
 * along a line, tests around a point, and how far a move can go. Tests lay out tiles on a
 * TestBridge and then query it; GapBridge gives the shared strip of grass with a band of mud that
 * the trimming tests try to cross. Moves are sampled along their vector and cut back to the last
 * point they may end on. A default ForceInterpolator stands for an entity on the ground, and one
 * that has been updated for an entity in a jump.
 */
using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Interpolators;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

public class BridgeQueryTests
{
    private const ObjectFlags Walk = ObjectFlags.WalkablePlayer;

    /// <summary>
    /// The result is the intersection of what ground and object allow. Grass with a rock keeps only
    /// Passthrough, and a wall leaves nothing on any ground. A tile without a ground still lets
    /// attacks through but cannot be walked on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, ObjectFlags.Passthrough)]
    [InlineData(TestBridge.Grass, 0, ObjectFlags.WalkableEnemy | ObjectFlags.WalkablePlayer | ObjectFlags.Passthrough)]
    [InlineData(TestBridge.Mud, 0, ObjectFlags.Passthrough)]
    [InlineData(TestBridge.Grass, TestBridge.Wall, ObjectFlags.None)]
    [InlineData(TestBridge.Grass, TestBridge.Rock, ObjectFlags.Passthrough)]
    [InlineData(0, TestBridge.Wall, ObjectFlags.None)]
    // A type number without a definition counts as no object at all.
    [InlineData(TestBridge.Grass, 999, ObjectFlags.WalkableEnemy | ObjectFlags.WalkablePlayer | ObjectFlags.Passthrough)]
    public void Tile_flags_are_those_both_ground_and_object_allow(ushort ground, ushort obj, ObjectFlags expected)
    {
        TestBridge bridge = new();
        bridge.SetTile(2, -3, ground, obj);

        Assert.Equal(expected, bridge.GetFlags(new Int2(2, -3)));
        // Coordinates turn into a tile by cutting off the fraction: -3.9 becomes -3. Rounding down
        // would give row -4, which is empty here.
        Assert.Equal(expected, bridge.GetFlags(new Vec2(2.9f, -3.9f)));
    }

    [Fact]
    public void Ground_is_named_by_the_tile_and_must_be_a_ground()
    {
        TestBridge bridge = new();
        bridge.SetTile(0, 0, TestBridge.Grass);
        // Wall is an object type put in the ground's place, so the tile names something but not a
        // ground. The last check covers a tile that was not set.
        bridge.SetTile(1, 0, TestBridge.Wall);

        Assert.Same(bridge.Definition<GroundDefinition>(TestBridge.Grass), bridge.GetGround(new Int2(0, 0)));
        Assert.Null(bridge.GetGround(new Int2(1, 0)));
        Assert.Null(bridge.GetGround(new Int2(5, 5)));
    }

    /// <summary>
    /// Values that do not fit a tile number: not a number, infinity, and magnitudes beyond the
    /// roughly 2.1 billion an int can hold.
    /// </summary>
    public static TheoryData<float, float> FarPoints => new()
    {
        { float.NaN, 0.5f },
        { float.PositiveInfinity, 0.5f },
        { -1e10f, -1e10f },
        { 0.5f, 3e9f },
    };

    [Theory]
    [MemberData(nameof(FarPoints))]
    public void Lines_to_points_beyond_any_map_answer_for_empty_tiles_without_failing_or_walking_for_ever(float x, float y)
    {
        TestBridge bridge = new();
        bridge.Fill(-3, -3, 3, 3, TestBridge.Grass);
        // A walk over billions of tiles fails at this limit instead of hanging the test.
        bridge.MaxTileRequests = 1_000_000;
        Vec2 far = new(x, y);

        foreach (Vec2 near in new[] { new Vec2(0.5f, 0.5f), new Vec2(2.5f, -1.5f) })
        {
            // Attacks cross the empty tiles out there; nobody walks on them; nothing out there stops an attack.
            Assert.True(bridge.HasFlagsAlong(near, far, ObjectFlags.Passthrough));
            Assert.True(bridge.HasFlagsAlong(far, near, ObjectFlags.Passthrough));
            // HasNoFlagsAlong is true as soon as one tile on the line lacks the flags; it does not
            // mean that none has them. The near point is on walkable grass, yet the empty tiles
            // beyond make the answer true.
            Assert.True(bridge.HasNoFlagsAlong(near, far, Walk));
            Assert.True(bridge.HasNoFlagsAlong(far, near, Walk));
            Assert.False(bridge.HasNoFlagsAlong(near, far, ObjectFlags.Passthrough));
            Assert.False(bridge.HasNoFlagsAlong(far, near, ObjectFlags.Passthrough));
        }
    }

    [Fact]
    public void Line_tests_visit_the_line_in_order_and_stop_at_the_deciding_tile()
    {
        TestBridge bridge = new();
        bridge.Fill(0, 0, 3, 1, TestBridge.Grass);
        bridge.SetTile(2, 1, TestBridge.Grass, TestBridge.Wall);
        bridge.RecordTileRequests = true;

        // (0, 0) to (3, 1) runs through (1, 0) and (2, 1).
        Assert.True(bridge.HasNoFlagsAlong(new Int2(0, 0), new Int2(3, 1), ObjectFlags.Passthrough));
        // The wall at (2, 1) lacks Passthrough and settles the answer, so (3, 1) is not requested.
        Assert.Equal([new Int2(0, 0), new Int2(1, 0), new Int2(2, 1)], bridge.TileRequests);

        bridge.TileRequests.Clear();
        // Asking for no flags is met by any tile, even a wall, and a line from a tile to itself
        // still requests that tile once.
        Assert.True(bridge.HasFlagsAlong(new Int2(2, 1), new Int2(2, 1), ObjectFlags.None));
        Assert.False(bridge.HasFlagsAlong(new Int2(2, 1), new Int2(2, 1), Walk));
        Assert.Equal([new Int2(2, 1), new Int2(2, 1)], bridge.TileRequests);

        Assert.False(bridge.HasNoFlagsAlong(new Vec2(0.5f, 0.5f), new Vec2(3.5f, 0.5f), Walk));
        Assert.True(bridge.HasFlagsAlong(new Vec2(2.5f, 1.5f), new Vec2(3.5f, 1.5f), Walk));
    }

    [Fact]
    public void Buffered_tests_sample_the_point_and_four_corners_a_quarter_tile_away()
    {
        TestBridge bridge = new();
        bridge.Fill(0, 0, 2, 2, TestBridge.Grass);

        Assert.True(bridge.HasAllBuffered(new Vec2(1.5f, 1.5f), Walk));
        // The corners at 0.75 and 1.25 fall in four different tiles, and the grass covers them.
        Assert.True(bridge.HasAllBuffered(new Vec2(1.0f, 1.0f), Walk));
        // Near the edge a corner sample falls off the grass.
        Assert.False(bridge.HasAllBuffered(new Vec2(2.8f, 1.5f), Walk));
        // The corner at 2.8 + 0.25 = 3.05 is off the grass but the point itself is on it, so
        // neither the all nor the none test holds.
        Assert.False(bridge.HasNoneBuffered(new Vec2(2.8f, 1.5f), Walk));
        Assert.True(bridge.HasNoneBuffered(new Vec2(5.5f, 5.5f), Walk));
    }

    /// <summary>
    /// The result is the share of the vector that may be travelled. Samples lie 10 ms apart, so a
    /// move of 25 ms has its last one at 20 ms, giving 20 / 25 = 0.8, and one of 105 ms has it at
    /// 100. A duration of zero gives the full 1.
    /// </summary>
    [Theory]
    [InlineData(100u, 1f)]
    [InlineData(25u, 0.8f)]
    [InlineData(0u, 1f)]
    [InlineData(105u, 100f / 105f)]
    public void Free_paths_travel_to_the_last_sample(uint duration, float expected)
    {
        TestBridge bridge = new();
        bridge.Fill(0, 0, 20, 2, TestBridge.Grass);
        ForceInterpolator standing = default;

        float scalar = bridge.GetVectorScalarForFlags(new Vec2(1.5f, 1.5f), new Vec2(10, 0), duration, 0, ref standing, Walk);

        Assert.Equal(expected, scalar);
    }

    [Fact]
    public void A_start_that_fails_on_the_ground_gives_zero()
    {
        TestBridge bridge = new();
        bridge.Fill(0, 0, 20, 2, TestBridge.Grass);
        bridge.SetTile(1, 1, TestBridge.Mud);
        ForceInterpolator standing = default;

        Assert.Equal(0f, bridge.GetVectorScalarForFlags(new Vec2(1.5f, 1.5f), new Vec2(10, 0), 100, 500, ref standing, Walk));
    }

    [Fact]
    public void A_path_on_the_ground_is_cut_at_the_first_bad_sample()
    {
        TestBridge bridge = GapBridge();
        ForceInterpolator standing = default;

        // Samples 1.5, 2.5 and 3.5 are good; 4.5 lies in the mud of columns 4 and 5.
        float scalar = bridge.GetVectorScalarForFlags(new Vec2(1.5f, 1.5f), new Vec2(10, 0), 100, 0, ref standing, Walk);

        // The last good sample, 3.5, is 2 tiles into a vector of 10.
        Assert.Equal(0.2f, scalar);
    }

    [Fact]
    public void A_non_colliding_locked_move_jumps_a_gap_and_a_colliding_one_stops_before_it()
    {
        TestBridge bridge = GapBridge();
        ForceInterpolator standing = default;
        // The two moves differ only in collides. Both aim at 1.5 + 6 = 7.5, on the grass behind
        // the mud.
        LockedMove leap = new(new Vec2(1.5f, 1.5f), 0, new Vec2(6, 0), 100, 1, 1f, collides: false);
        LockedMove dash = new(new Vec2(1.5f, 1.5f), 0, new Vec2(6, 0), 100, 1, 1f, collides: true);

        LockedMove trimmedLeap = bridge.TrimLockedVectorForCollision(in leap, 1000, ref standing);
        LockedMove trimmedDash = bridge.TrimLockedVectorForCollision(in dash, 1000, ref standing);

        Assert.Equal(1f, trimmedLeap.MoveProgress);
        // Half way would be 4.5, inside the mud, so the dash has to end before that.
        Assert.True(trimmedDash.MoveProgress < 0.5f);
        Assert.Equal((leap.Coordinates, leap.Time, leap.TargetVector, leap.Duration, leap.Priority, leap.Collides),
            (trimmedLeap.Coordinates, trimmedLeap.Time, trimmedLeap.TargetVector, trimmedLeap.Duration, trimmedLeap.Priority, trimmedLeap.Collides));
    }

    [Fact]
    public void A_jumping_entity_crosses_the_gap_of_a_colliding_move()
    {
        TestBridge bridge = GapBridge();
        ForceInterpolator jumping = default;
        // The jump starts at 1000, the same time as the dash. The dash is over the mud, from 4 to
        // 6, between about 42 and 75 ms after that, so the entity must be in the air by then.
        jumping.Update(200, 40, 1000);
        LockedMove dash = new(new Vec2(1.5f, 1.5f), 1000, new Vec2(6, 0), 100, 1, 1f, collides: true);

        Assert.True(jumping.GetCollisionHeight(1040) > 0f);
        Assert.Equal(1f, bridge.TrimLockedVectorForCollision(in dash, 1000, ref jumping).MoveProgress);
    }

    [Fact]
    public void Landing_under_a_ceiling_after_an_obstacle_is_refused()
    {
        TestBridge bridge = GapBridge();
        // The roof covers columns 6 to 8, where the leap would come down at 7.5.
        bridge.Fill(6, 0, 8, 2, TestBridge.Grass, ceiling: TestBridge.Roof);
        LockedMove leap = new(new Vec2(1.5f, 1.5f), 0, new Vec2(6, 0), 100, 1, 1f, collides: false);
        ForceInterpolator standing = default;

        // Samples every 0.6 tiles: 3.3 is the last good one before the gap; beyond it the good ones lie under
        // the roof, so the move keeps what it reached before the gap.
        Assert.Equal(0.3f, bridge.TrimLockedVectorForCollision(in leap, 0, ref standing).MoveProgress);
    }

    [Fact]
    public void A_move_that_starts_under_a_ceiling_may_not_land_after_an_obstacle()
    {
        TestBridge bridge = GapBridge();
        bridge.Fill(0, 0, 2, 2, TestBridge.Grass, ceiling: TestBridge.Roof);
        LockedMove leap = new(new Vec2(1.5f, 1.5f), 0, new Vec2(6, 0), 100, 1, 1f, collides: false);
        ForceInterpolator standing = default;

        // Here the landing is open and the start is roofed. The samples under the roof still count
        // as good, since the move gets to 1.5 + 0.3 × 6 = 3.3, beyond the roofed columns; only
        // coming down behind the mud is refused.
        Assert.Equal(0.3f, bridge.TrimLockedVectorForCollision(in leap, 0, ref standing).MoveProgress);
    }

    /// <summary>Grass from column 0 to 10, rows 0 to 2, with mud in columns 4 and 5.</summary>
    private static TestBridge GapBridge()
    {
        TestBridge bridge = new();
        bridge.Fill(0, 0, 10, 2, TestBridge.Grass);
        // Must come after the grass, whose tiles it replaces.
        bridge.Fill(4, 0, 5, 2, TestBridge.Mud);
        return bridge;
    }

}
