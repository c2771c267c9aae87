/*
 * Pins down how the segment and fractional-position overloads of CanWalk and BlockAttack reduce to
 * the two single-cell queries of ITileMap. RecordingMap implements those two queries, logs the
 * cells in the order they are asked, and answers from its set of closed cells. A test can
 * therefore check the path taken as well as the result. The log is shared by both queries, so a
 * test that runs a second query on the same map clears it first.
 */
using Ixen.Game.Shared;
using Quarn.Model.Interfaces;

namespace Quarn.Model.Tests.Files.Map;

public class TileMapQueryTests
{
    /// <summary>Records every cell asked; cells in <see cref="Closed"/> are neither walkable nor open to attacks.</summary>
    private sealed class RecordingMap : ITileMap
    {
        public List<(int X, int Y)> Asked { get; } = [];

        public HashSet<(int X, int Y)> Closed { get; } = [];

        public bool BlockAttack(int x, int y)
        {
            Asked.Add((x, y));
            return Closed.Contains((x, y));
        }

        public bool CanWalk(int x, int y)
        {
            Asked.Add((x, y));
            return !Closed.Contains((x, y));
        }
    }

    [Fact]
    public void A_segment_asks_its_cells_from_start_to_end()
    {
        // Walking x from 0 to 3, y rises by a third per step: 0.33 rounds to 0 and 0.67 to 1,
        // giving (1, 0) and (2, 1). With nothing closed, no cell settles the answer early, so both
        // queries visit the whole path.
        var map = new RecordingMap();
        Assert.True(map.CanWalk(new Int2(0, 0), new Int2(3, 1)));
        Assert.Equal([(0, 0), (1, 0), (2, 1), (3, 1)], map.Asked);

        map.Asked.Clear();
        Assert.False(map.BlockAttack(new Int2(0, 0), new Int2(3, 1)));
        Assert.Equal([(0, 0), (1, 0), (2, 1), (3, 1)], map.Asked);
    }

    [Fact]
    public void A_segment_of_one_cell_asks_it_once()
    {
        var map = new RecordingMap();
        Assert.True(map.CanWalk(new Int2(4, -2), new Int2(4, -2)));
        Assert.Equal([(4, -2)], map.Asked);
    }

    /// <summary>
    /// CanWalk stops at the first cell that cannot be walked, BlockAttack at the first that blocks.
    /// Cells after it must stay out of the log.
    /// </summary>
    [Fact]
    public void The_deciding_cell_ends_the_segment()
    {
        var map = new RecordingMap();
        map.Closed.Add((0, 0));
        Assert.False(map.CanWalk(new Int2(0, 0), new Int2(3, 1)));
        Assert.Equal([(0, 0)], map.Asked);

        map.Asked.Clear();
        map.Closed.Clear();
        map.Closed.Add((1, 0));
        Assert.True(map.BlockAttack(new Int2(0, 0), new Int2(3, 1)));
        Assert.Equal([(0, 0), (1, 0)], map.Asked);
    }

    /// <summary>
    /// Coordinates are floored, not truncated toward zero: -0.2 lies in cell -1, where a plain int
    /// cast would give 0.
    /// </summary>
    [Theory]
    [InlineData(2.7f, -0.2f, 2, -1)]
    [InlineData(-0.5f, 3f, -1, 3)]
    [InlineData(0f, 0.999f, 0, 0)]
    public void Fractional_positions_ask_the_cell_they_lie_in(float x, float y, int cellX, int cellY)
    {
        var map = new RecordingMap();
        map.CanWalk(x, y);
        map.BlockAttack(new Vec2(x, y));
        map.CanWalk(new Vec2(x, y), new Vec2(x, y));
        Assert.Equal([(cellX, cellY), (cellX, cellY), (cellX, cellY)], map.Asked);
    }

    [Fact]
    public void Fractional_segments_run_between_the_floored_cells()
    {
        var map = new RecordingMap();
        map.BlockAttack(new Vec2(0.9f, 0.1f), new Vec2(3.5f, 1.99f));
        Assert.Equal([(0, 0), (1, 0), (2, 1), (3, 1)], map.Asked);
    }

    [Fact]
    public void A_failure_of_the_map_passes_through()
    {
        ITileMap map = new ThrowingMap();
        Assert.Throws<InvalidOperationException>(() => map.CanWalk(new Int2(0, 0), new Int2(2, 0)));
    }

    private sealed class ThrowingMap : ITileMap
    {
        public bool BlockAttack(int x, int y) => throw new InvalidOperationException();

        public bool CanWalk(int x, int y) => throw new InvalidOperationException();
    }
}
