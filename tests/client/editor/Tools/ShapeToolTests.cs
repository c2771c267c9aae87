/*
 * Checks the outline tools in two stages. The geometry is tested alone first: the cells an outline
 * yields for a rectangle, and the rectangle that a press, a pointer and Shift yield. Then whole
 * strokes run against a context, where the shape is only a preview until the release commits it.
 * The last test makes sure that a shape drawn meanwhile does not lose content left floating by a
 * move.
 */
using MapEditor.Document;
using MapEditor.Tools.Shapes;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Tools;

public sealed class ShapeToolTests
{
    /// <summary>
    /// A square outline has 2 * (width + height) - 4 cells, so 4 by 3 gives 10. That formula fails
    /// for a box one cell thick, where the outline is the box itself: 1 by 4 gives 4. The 2 by 5
    /// circle fills its box too.
    /// </summary>
    public static TheoryData<string, int, int, int> Outlines => new()
    {
        // tool, width, height, distinct cells
        { "circle", 3, 3, 4 },
        { "circle", 4, 4, 8 },
        { "circle", 5, 5, 12 },
        { "circle", 2, 5, 10 },
        { "square", 1, 4, 4 },
        { "square", 4, 1, 4 },
        { "square", 4, 3, 10 },
        { "square", 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Each_outline_cell_comes_once_and_stays_in_its_box(string tool, int width, int height, int cells)
    {
        ShapeTool shape = tool == "circle" ? new CircleTool() : new SquareTool();
        var rect = new CellRect(3, 2, width, height);
        var points = new List<CellPoint>();
        shape.GetPoints(rect, points);
        Assert.Equal(cells, points.Distinct().Count());
        Assert.All(points, p => Assert.True(rect.Contains(p), p + " outside " + rect));
        // Only the square is held to listing a cell once; for the circle the count of distinct
        // cells is what is checked.
        if (tool == "square")
        {
            Assert.Equal(cells, points.Count);
        }
    }

    [Fact]
    public void The_three_by_three_ellipse_is_the_four_side_middles()
    {
        var points = new List<CellPoint>();
        new CircleTool().GetPoints(new CellRect(0, 0, 3, 3), points);
        // Sorted before comparing, so the order in which the tool walks the outline does not
        // matter.
        Assert.Equal([new(0, 1), new(1, 0), new(1, 2), new(2, 1)], points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y));
    }

    /// <summary>
    /// The text is x, y, width, height, with both end cells included. Shift takes the shorter side
    /// and keeps the drag's direction: from (4, 4) to (1, 9) the sides are 4 and 6, so the result
    /// is 4 by 4, running left from the press. Nothing is held inside a map here, hence the y of
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5, 1, false, "(2, 1, 4, 3)")]
    [InlineData(0, 0, 5, -2, true, "(0, -2, 3, 3)")]
    [InlineData(4, 4, 1, 9, true, "(1, 4, 4, 4)")]
    [InlineData(7, 2, 7, 2, false, "(7, 2, 1, 1)")]
    public void The_rectangle_runs_from_the_press_to_the_pointer_and_Shift_makes_it_square(int sx, int sy, int ex, int ey, bool shift, string rect)
    {
        Assert.Equal(rect, ShapeTool.ShapeRect(new CellPoint(sx, sy), new CellPoint(ex, ey), shift).ToString());
    }

    [Fact]
    public void A_drag_shows_the_shape_and_the_release_commits_it_as_one_change()
    {
        var (context, view, palette) = New();
        var tool = new SquareTool();
        tool.Begin(At(2, 3), context);
        tool.Update(At(9, 9), context);
        tool.Update(At(5, 1), context);
        Assert.Equal("(2, 1, 4, 3)", tool.IndicatorText);
        // Shown, not pending: the last frame's larger shape is gone from the view.
        Assert.False(context.HasScratch());
        Assert.Equal((ushort)7, view.At(MapObjectType.Tile, 5, 1));
        Assert.Equal((ushort)0, view.At(MapObjectType.Tile, 9, 9));

        // The release at (12, 12) does not reshape the square: what is committed is the shape of
        // the last Update, x 2 to 5 and y 1 to 3.
        tool.End(At(12, 12), context);
        Assert.Equal(1, context.ChangeCount);
        Assert.Equal(new CellRect(2, 1, 4, 3), context.GetBounds(MapObjectType.Tile, context.Rect));
        // (3, 2) is inside the outline and stays empty, while (3, 3) lies on its bottom edge.
        Assert.Null(context.MapData.Get(MapObjectType.Tile, 3, 2));
        Assert.Equal((ushort)7, context.MapData.Get(MapObjectType.Tile, 3, 3));

        // A press and release without a move draws and commits nothing; the ellipse goes on the palette's layer.
        palette.SelectedObjectType = MapObjectType.Object;
        tool.Begin(At(15, 15), context);
        tool.End(At(15, 15), context);
        Stroke(new CircleTool(), context, (0, 10), (2, 12));
        Assert.Equal(2, context.ChangeCount);
        // In the 3 by 3 box from (0, 10), the cell (1, 12) is a side middle and (0, 10) a corner,
        // which the ellipse leaves out.
        Assert.Equal((ushort)7, context.MapData.Get(MapObjectType.Object, 1, 12));
        Assert.Null(context.MapData.Get(MapObjectType.Object, 0, 10));
    }

    [Fact]
    public void A_shape_drawn_while_a_move_floats_keeps_the_moved_cells()
    {
        var (context, _, _) = New();
        context.Set(MapObjectType.Tile, 1, 1, 30);
        context.CommitChanges();
        context.SetSelection(new CellRect(1, 1, 1, 1));
        context.CutToScratch(new CellRect(1, 1, 1, 1));
        context.MoveScratch(new CellPoint(6, 6));

        var tool = new SquareTool();
        tool.Begin(At(10, 10), context);
        tool.Update(At(12, 12), context);
        // Cancelling the shape must drop its preview only; the moved 30 is still pending at (6,
        // 6).
        tool.Cancel(context);
        Assert.Equal((ushort)30, context.Get(MapObjectType.Tile, 6, 6));

        // This release commits the floating move along with the square, so (1, 1) is empty and (6,
        // 6) filled in the map data.
        Stroke(tool, context, (10, 10), (12, 12));
        Assert.Equal((ushort)30, context.MapData.Get(MapObjectType.Tile, 6, 6));
        Assert.Null(context.MapData.Get(MapObjectType.Tile, 1, 1));
        Assert.Equal((ushort)7, context.MapData.Get(MapObjectType.Tile, 12, 11));
    }
}
