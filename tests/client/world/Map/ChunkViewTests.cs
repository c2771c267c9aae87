/*
 * Checks how ChunkView reuses a fixed grid of chunks as the view moves over an unbounded map.
 * FakeView logs loads, unloads and destructions, and FakeChunk keeps what it was given, so no
 * scene is needed. Each slot stands at (zone × slots + index) × chunk size, and moving the view
 * raises the zone of slots left behind instead of making new chunks. Tests generate the chunks
 * first, mostly clear the log, then move or resize the view and read positions and events.
 */
using System.Numerics;
using Ixen.Game.Shared;

namespace Quarn.Client.WorldView.Map;

public sealed class ChunkViewTests
{
    private sealed class FakeChunk : IChunk
    {
        public Int2 Index { get; set; }

        public Int2 Position { get; set; }

        public Int2 Zone { get; set; }

        public Int2 Size { get; private set; }

        public bool Shown { get; private set; }

        public bool Destroyed { get; set; }

        public void Create(Int2 size) => Size = size;

        public void SetActive(bool active) => Shown = active;
    }

    /// <summary>
    /// Events hold the index and the position at the time of the call, so the log tells whether an
    /// unload came before or after the chunk moved.
    /// </summary>
    private sealed class FakeView(Int2 viewChunkSize, Int2 chunkSize) : ChunkView<FakeChunk>(viewChunkSize, chunkSize)
    {
        public List<string> Events { get; } = [];

        public int Made { get; private set; }

        protected override FakeChunk CreateChunk()
        {
            Made++;
            return new FakeChunk();
        }

        protected override void DestroyChunk(FakeChunk chunk)
        {
            chunk.Destroyed = true;
            Events.Add($"destroy {chunk.Index}");
        }

        protected override void LoadChunk(FakeChunk chunk) => Events.Add($"load {chunk.Index} at {chunk.Position}");

        protected override void UnloadChunk(FakeChunk chunk) => Events.Add($"unload {chunk.Index} at {chunk.Position}");
    }

    /// <summary>
    /// One row of n square chunks. The loads from generation are cleared, so Events holds only what
    /// a test causes.
    /// </summary>
    private static FakeView Row(int n = 5, int c = 6)
    {
        var view = new FakeView(new Int2(n, 1), new Int2(c, c));
        view.GenerateChunks();
        view.Events.Clear();
        return view;
    }

    private static int[] XPositions(FakeView view)
    {
        var xs = new List<int>();
        foreach (var chunk in view.AllChunks)
        {
            xs.Add(chunk.Position.X);
        }
        return [.. xs];
    }

    [Fact]
    public void Five_chunks_of_six_sit_at0_to24_and_view20_moves_slot0_to30_alone()
    {
        var view = Row();
        Assert.Equal([0, 6, 12, 18, 24], XPositions(view));

        // Slot 0 goes to zone 1: (1 × 5 + 0) × 6 = 30. The window then spans tiles 6 to 35, which
        // is why 5 and 36 find no chunk.
        view.SetViewPosition(new Vector2(20, 0));
        Assert.Equal([30, 6, 12, 18, 24], XPositions(view));
        // Unloaded where it stood, then loaded at its new place.
        Assert.Equal(["unload (0, 0) at (0, 0)", "load (0, 0) at (30, 0)"], view.Events);
        Assert.Null(view.GetChunkFor(5, 0));
        Assert.Same(view.GetChunkFor(30, 0), view.GetChunkFor(35, 5));
        Assert.Null(view.GetChunkFor(36, 0));
        Assert.NotNull(view.GetChunkFor(6, 0));
    }

    [Theory]
    [InlineData(0.4f, -0.4f)]
    [InlineData(20.2f, 20.9f)]
    public void A_move_within_one_tile_moves_nothing(float from, float to)
    {
        var view = Row();
        view.SetViewPosition(new Vector2(from, 0));
        // The first move may shift chunks itself, as 20 does with slot 0, so its events are
        // dropped before the small move.
        view.Events.Clear();
        view.SetViewPosition(new Vector2(to, 0));
        Assert.Empty(view.Events);
    }

    [Fact]
    public void Away_from_the_edge_one_chunk_width_moves_one_column_by_a_window_near_the_edge_it_may_move_none()
    {
        var view = new FakeView(new Int2(5, 3), new Int2(6, 6));
        view.GenerateChunks();
        view.SetViewPosition(new Vector2(100, 10));
        var before = XPositions(view);
        view.Events.Clear();
        view.SetViewPosition(new Vector2(106, 10));
        var after = XPositions(view);
        int moved = 0;
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] != after[i])
            {
                moved++;
                // A slot jumps by the full window width, five chunks of six tiles.
                Assert.Equal(before[i] + 30, after[i]);
            }
        }
        // One column of the five by three grid is three chunks, and each logs an unload and a
        // load, which makes six events.
        Assert.Equal(3, moved);
        Assert.Equal(6, view.Events.Count);

        // At the map's edge the window can't extend below zero, so the view may go from 0 to 6
        // with slot 0 still in place.
        var edge = Row();
        edge.SetViewPosition(new Vector2(6, 0));
        Assert.Empty(edge.Events);
    }

    [Fact]
    public void Before_any_placement_every_window_tile_has_a_chunk_and_none_beyond_or_below_zero()
    {
        var view = new FakeView(new Int2(3, 2), new Int2(4, 5));
        view.GenerateChunks();
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                var chunk = view.GetChunkFor(x, y);
                Assert.NotNull(chunk);
                // Integer division gives the chunk's corner: tile (7, 8) lies in the chunk at (4,
                // 5).
                Assert.Equal(new Int2(x / 4 * 4, y / 5 * 5), chunk.Position);
            }
        }
        Assert.Null(view.GetChunkFor(-1, 0));
        Assert.Null(view.GetChunkFor(0, -1));
        Assert.Null(view.GetChunkFor(12, 0));
        Assert.Null(view.GetChunkFor(0, 10));
        // At the origin every chunk stays in zone 0.
        view.SetViewPosition(new Vector2(1, 1));
        foreach (var chunk in view.AllChunks)
        {
            Assert.Equal(Int2.Zero, chunk.Zone);
        }
        Assert.Null(view.GetChunkFor(12, 3));
    }

    [Fact]
    public void Resizing_with_the_same_size_does_nothing_with_a_new_one_rebuilds_for_the_current_view()
    {
        var view = Row();
        view.SetViewPosition(new Vector2(100, 0));
        var old = new List<FakeChunk>();
        foreach (var c in view.AllChunks)
        {
            old.Add(c);
        }
        view.Events.Clear();
        view.SetViewChunkSize(new Int2(5, 1));
        Assert.Empty(view.Events);
        // Made stays at the five chunks of the first generation.
        Assert.Equal(5, view.Made);

        view.SetViewChunkSize(new Int2(7, 1));
        Assert.All(old, c => Assert.True(c.Destroyed));
        // Five old chunks plus seven new ones: resizing builds all slots again and keeps none of
        // the old.
        Assert.Equal(12, view.Made);
        int count = 0;
        foreach (var chunk in view.AllChunks)
        {
            count++;
            // The new chunks must be placed for the kept view at 100, not for the origin.
            Assert.Equal(view.GetChunkZone(100, 0, chunk.Index), chunk.Zone);
            Assert.False(chunk.Destroyed);
        }
        Assert.Equal(7, count);
        Assert.NotNull(view.GetChunkFor(100, 0));
        Assert.Equal(new Int2(100, 0), view.ViewPosition);
    }

    [Fact]
    public void Slot_order_is_rows_of_y_then_x_and_nothing_before_generation()
    {
        var view = new FakeView(new Int2(2, 2), new Int2(1, 1));
        // Enumerating before GenerateChunks is allowed and yields nothing.
        Assert.False(view.AllChunks.GetEnumerator().MoveNext());
        view.GenerateChunks();
        var order = new List<Int2>();
        foreach (var c in view.AllChunks)
        {
            order.Add(c.Index);
        }
        Assert.Equal([new Int2(0, 0), new Int2(1, 0), new Int2(0, 1), new Int2(1, 1)], order);
    }

    [Fact]
    public void Hiding_reaches_every_chunk_and_a_moved_chunk_takes_the_views_state()
    {
        var view = Row();
        view.SetActive(false);
        foreach (var c in view.AllChunks)
        {
            Assert.False(c.Shown);
        }
        // Setting Active changes the view's own state and leaves the chunks alone, unlike
        // SetActive. The move then hands that state to slot 0 only, so the chunk at 30 shows while
        // the one at 6 stays hidden.
        view.Active = true;
        view.SetViewPosition(new Vector2(20, 0));
        Assert.True(view.GetChunkFor(30, 0)!.Shown);
        Assert.False(view.GetChunkFor(6, 0)!.Shown);
    }

    [Fact]
    public void An_infinite_or_huge_position_does_not_wrap_into_negative_zones()
    {
        var view = Row();
        // Arithmetic on a tile coordinate near the top of the int range can wrap to a negative
        // number, which would show up as a negative zone.
        view.SetViewPosition(new Vector2(float.PositiveInfinity, 0));
        foreach (var c in view.AllChunks)
        {
            Assert.True(c.Zone.X >= 0, $"slot {c.Index} in zone {c.Zone}");
        }
    }
}
