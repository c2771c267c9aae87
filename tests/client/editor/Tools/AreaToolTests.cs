/*
 * Tests the shared behaviour of tools that place, resize and open rectangular objects, using
 * ZoneRects, a small subclass over the spawn-zone layer. An object is stored at its bottom-left
 * cell together with its size, and y grows upwards. Each test passes pointer positions straight to
 * Begin, Update and End, with no scene or mouse involved, and then reads the map back through
 * Rects or At. Place sets up objects and commits them, so every call adds one change that later
 * counts have to include.
 */
using Ixen.Game.Shared;
using MapEditor.Document;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Tools;

public sealed class AreaToolTests
{
    [Fact]
    public void A_press_on_an_empty_cell_places_an_object_and_a_click_opens_it_without_committing()
    {
        var (context, _, _) = New(30, 30);
        var tool = new ZoneRects();
        tool.Begin(At(5, 6), context);
        Assert.Equal("(5, 6, 1, 1)", tool.IndicatorText);
        // The new 1 × 1 object is held by its top-right corner, so dragging up or right from the
        // press makes it grow.
        Assert.Equal(RectQuadrant.TopRight, tool.Quadrant);
        tool.Update(At(5, 6), context);
        tool.End(At(5, 6), context);

        Assert.Equal([new CellPoint(5, 6)], tool.Opened);
        Assert.Equal(string.Empty, tool.IndicatorText);
        // The object is there but still pending: At finds it, while no change has been recorded.
        Assert.Equal(0, context.ChangeCount);
        Assert.Equal(new Int2(1, 1), tool.At(context, 5, 6)!.Value.Size);
    }

    /// <summary>
    /// The object covers x 10 to 12 and y 10 to 11, and the corner opposite the held one stays put.
    /// In the second row the right edge 12 and the top 11 stay, so dragging to (8, 9) gives width
    /// 12 − 8 + 1 = 5 and height 11 − 9 + 1 = 3.
    /// </summary>
    public static TheoryData<int, int, RectQuadrant, int, int, string> Grabs => new()
    {
        // A 3 × 2 object at (10, 10): press cell, corner held, drag cell, the rectangle after.
        { 12, 11, RectQuadrant.TopRight, 14, 13, "(10, 10, 5, 4)" },
        { 10, 10, RectQuadrant.BottomLeft, 8, 9, "(8, 9, 5, 3)" },
        { 12, 10, RectQuadrant.BottomRight, 13, 8, "(10, 8, 4, 4)" },
        { 10, 11, RectQuadrant.TopLeft, 11, 12, "(11, 10, 2, 3)" },
    };

    [Theory]
    [MemberData(nameof(Grabs))]
    public void A_corner_follows_the_pointer_and_the_release_commits_one_change(int px, int py, RectQuadrant quadrant, int dx, int dy, string rect)
    {
        var (context, _, _) = New(30, 30);
        var tool = new ZoneRects();
        tool.Place(context, 10, 10, 3, 2);
        tool.Begin(At(px, py), context);
        Assert.Equal(quadrant, tool.Quadrant);
        tool.Update(At(dx, dy), context);
        Assert.Equal(rect, tool.IndicatorText);
        tool.End(At(dx, dy), context);

        Assert.Empty(tool.Opened);
        // Place made the first change, and the whole drag adds one more.
        Assert.Equal(2, context.ChangeCount);
        // Dragging a left or bottom corner moves the cell the object is stored at. Single fails if
        // the old cell still holds a copy.
        var r = tool.Rects(context).Single();
        Assert.Equal(rect, r.ToString());
    }

    [Fact]
    public void A_corner_dragged_past_the_opposite_one_or_onto_another_object_changes_nothing_but_counts_as_a_drag()
    {
        var (context, _, _) = New(30, 30);
        var tool = new ZoneRects();
        tool.Place(context, 10, 10, 3, 2);
        tool.Place(context, 8, 8, 1, 1);
        tool.Begin(At(10, 10), context);
        // The right edge is at 12, so a left corner at 13 would leave a width of 12 − 13 + 1 = 0;
        // the object keeps its last valid rectangle.
        tool.Update(At(13, 10), context);
        Assert.Equal(new CellRect(10, 10, 3, 2), tool.Rects(context).Single(r => r.X == 10));

        // The origin would move onto the object stored at (8, 8).
        tool.Update(At(8, 8), context);
        tool.End(At(8, 8), context);
        Assert.Equal([new CellRect(8, 8, 1, 1), new CellRect(10, 10, 3, 2)], tool.Rects(context).OrderBy(r => r.X));
        // The rectangle ends as it began, yet the release is no click: the pointer left the
        // pressed cell, so nothing opens.
        Assert.Empty(tool.Opened);
    }

    [Fact]
    public void Corners_are_found_only_within_the_search_window_and_the_last_in_row_order_wins()
    {
        var (context, _, _) = New(200, 200);
        var tool = new ZoneRects();
        // Its top-right corner (89, 89) lies 49 cells from where it is stored: too far to be found.
        tool.Place(context, 40, 40, 50, 50);
        tool.Begin(At(89, 89), context);
        // With no corner found, the press counts as one on an empty cell and the target is that
        // cell itself.
        Assert.Equal(new CellPoint(89, 89), tool.Target);
        // Drops the pending object that the press has just placed at (89, 89).
        context.DiscardChanges();

        // Stored 40 cells left of and below the pointer: found.
        tool.Place(context, 100, 100, 41, 41);
        tool.Begin(At(140, 140), context);
        // 100 + 41 − 1 = 140 puts the top-right corner under the pointer, with the stored cell
        // exactly 40 away on both axes.
        Assert.Equal((new CellPoint(100, 100), RectQuadrant.TopRight), (tool.Target, tool.Quadrant));

        // Two objects with a corner on (20, 20): the one stored higher up is taken.
        tool.Place(context, 18, 20, 3, 1);
        // This one covers y 17 to 20 and is stored in row 17; the other is stored in row 20, which
        // comes later in row order.
        tool.Place(context, 20, 17, 1, 4);
        tool.Begin(At(20, 20), context);
        Assert.Equal((new CellPoint(18, 20), RectQuadrant.BottomRight), (tool.Target, tool.Quadrant));
    }

    [Fact]
    public void A_press_outside_the_map_does_nothing_to_the_end()
    {
        var (context, _, _) = New(30, 30);
        var tool = new ZoneRects();
        tool.Begin(At(-3, 4), context);
        // This position is inside the map, but the press was not, so the drag must not start an
        // object halfway through.
        tool.Update(At(2, 4), context);
        tool.End(At(2, 4), context);
        Assert.Empty(tool.Rects(context));
        Assert.Empty(tool.Opened);
        Assert.False(context.HasScratch());
        Assert.Equal(string.Empty, tool.IndicatorText);
    }

    /// <summary>The area tool over the spawn-zone layer, recording what it opens.</summary>
    private sealed class ZoneRects : AreaTool<SpawnZone?>
    {
        public List<CellPoint> Opened { get; } = [];

        public SpawnZone? At(MapEditorContext context, int x, int y) => Get(x, y, context);

        /// <summary>
        /// Writes past the pointer handling and commits at once, so the object is part of the map
        /// before a test presses on it.
        /// </summary>
        public void Place(MapEditorContext context, int x, int y, int w, int h)
        {
            Set(x, y, Create(w, h, context), context);
            context.CommitChanges();
        }

        /// <summary>
        /// Walks the map row by row from (0, 0) and yields pending objects too, since Get reads
        /// through the context. It is lazy: the map is read when the result is enumerated, not when
        /// the method is called.
        /// </summary>
        public IEnumerable<CellRect> Rects(MapEditorContext context)
        {
            for (int y = 0; y < context.Rect.Height; y++)
            {
                for (int x = 0; x < context.Rect.Width; x++)
                {
                    if (Get(x, y, context) is { } z)
                    {
                        yield return new CellRect(x, y, z.Size.X, z.Size.Y);
                    }
                }
            }
        }

        /// <summary>
        /// Just the size matters to these tests; the other values are fixed.
        /// </summary>
        protected override SpawnZone? Create(int width, int height, MapEditorContext context) =>
            new SpawnZone(new Int2(width, height), [], 1, 2, 3, SpawnZoneFlags.None);

        protected override SpawnZone? Get(int x, int y, MapEditorContext context) => context.Get<SpawnZone?>(MapObjectType.SpawnZone, x, y);

        /// <summary>
        /// Needs a value that is not null, as Resize does, so it may be asked only about cells that
        /// hold an object.
        /// </summary>
        protected override CellRect GetRect(CellPoint coordinates, SpawnZone? value, MapEditorContext context) =>
            new(coordinates.X, coordinates.Y, value!.Value.Size.X, value.Value.Size.Y);

        protected override SpawnZone? Resize(CellPoint newSize, SpawnZone? value, MapEditorContext context)
        {
            // SpawnZone is a struct, so this is a copy. The stored zone stays as it is until the
            // result goes through Set.
            SpawnZone z = value!.Value;
            z.Size = new Int2(newSize.X, newSize.Y);
            return z;
        }

        /// <summary>
        /// Opening is recorded instead of showing anything, which lets tests tell a click from a
        /// drag.
        /// </summary>
        protected override void Select(CellPoint coordinates, SpawnZone? value, MapEditorContext context) => Opened.Add(coordinates);

        protected override void Set(int x, int y, SpawnZone? value, MapEditorContext context) => context.Set(MapObjectType.SpawnZone, x, y, value);
    }
}
