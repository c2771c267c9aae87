/*
 * Tests the brush shapes and the pencil, eraser and spray that paint with them. A stroke runs
 * through Begin, Update and End on a small map, either step by step or through the Stroke helper,
 * while UpdateInactive and CancelInactive show and remove the hover preview. Stored cells are read
 * from the context, pending ones included, and drawn cells from the view, which also shows the
 * preview. The tools are given no input object, so a key held on the runtime reaches them through
 * the engine's shared state, once a frame has run.
 */
using MapEditor.Document;
using MapEditor.Tools.Brushes;
using MapEditor.Ui;
using Quarn.Engine.Input;
using Quarn.Engine.Timing;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Tools;

public sealed class BrushToolTests : IDisposable
{
    /// <summary>
    /// Gives the tools a running engine to read the Shift key from; each test has its own.
    /// </summary>
    private readonly EditorRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Brushes_are_discs_whose_even_sizes_reach_further_up_and_right()
    {
        int[] counts = [.. Enumerable.Range(1, 10).Select(s => DrawTool.CreateBrush(s).Length)];
        // Size 4 shows the rounding: a 4 × 4 square less its four corners is 12 cells.
        Assert.Equal([1, 4, 9, 12, 21, 32, 37, 52, 69, 80], counts);

        // Size 4 is the square from (−1, −1) to (2, 2) without its corners.
        CellPoint[] four = DrawTool.CreateBrush(4);
        var square = from y in Enumerable.Range(-1, 4) from x in Enumerable.Range(-1, 4) select new CellPoint(x, y);
        CellPoint[] corners = [new(-1, -1), new(2, -1), new(-1, 2), new(2, 2)];
        // The comparison is ordered, so it also fixes the order of the cells: row by row from the
        // bottom, left to right.
        Assert.Equal(square.Except(corners), four);

        // Odd sizes are centred: size 5 spans −2..2 on both axes.
        CellPoint[] five = DrawTool.CreateBrush(5);
        Assert.Equal((-2, 2, -2, 2), (five.Min(p => p.X), five.Max(p => p.X), five.Min(p => p.Y), five.Max(p => p.Y)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(31, 30)]
    [InlineData(-5, 1)]
    [InlineData(12, 12)]
    public void Set_size_clamps_to_one_to_thirty_and_takes_that_brush(int asked, int size)
    {
        var pencil = new PencilTool();
        pencil.SetSize(asked);
        Assert.Equal(size, pencil.BrushSize);
        // The brush has to follow the clamped size, not the one asked for: 31 gives the brush of
        // size 30.
        Assert.Equal(DrawTool.CreateBrush(size), pencil.Brush.ToArray());
    }

    [Fact]
    public void The_size_keys_step_the_brush_and_stop_at_thirty_and_one()
    {
        var pencil = new PencilTool();
        pencil.SetSize(30);
        // True means the key was taken, even though the size is already at its limit.
        Assert.True(pencil.Increase(0));
        Assert.Equal(30, pencil.BrushSize);
        // Setting 1 is the second pair of keys, which the pencil has no use for; the spray uses it
        // for density.
        Assert.False(pencil.Increase(1));
        pencil.SetSize(1);
        Assert.True(pencil.Decrease(0));
        Assert.Equal(1, pencil.BrushSize);
    }

    [Fact]
    public void A_fast_jump_paints_every_point_of_the_line_and_the_stroke_is_one_undo_step()
    {
        var (context, view, palette) = New();
        var pencil = new PencilTool();
        Stroke(pencil, context, (0, 0), (5, 2));

        var painted = Painted(context, MapObjectType.Tile, palette.SelectedType);
        // One point per column from 0 to 5, although the pointer was seen at the two ends alone.
        Assert.Equal(6, painted.Count);
        Assert.Contains(new CellPoint(0, 0), painted);
        Assert.Contains(new CellPoint(5, 2), painted);
        // Gap-free: each painted cell touches the next along x.
        Assert.Equal([0, 1, 2, 3, 4, 5], painted.Select(p => p.X).Order());
        Assert.Equal(1, context.ChangeIndex);
        // At x = 3 the line is at y = 3 × 2 / 5 = 1.2, which rounds to cell (3, 1).
        Assert.Equal(palette.SelectedType, (ushort)view.At(MapObjectType.Tile, 3, 1)!);

        context.RevertChange();
        Assert.Empty(Painted(context, MapObjectType.Tile, palette.SelectedType));
    }

    [Fact]
    public void A_line_stops_at_the_first_point_outside_the_selection_and_keeps_its_last_cell()
    {
        var (context, _, palette) = New();
        // Covers cells 0 to 3 on both axes, so (4, 2) is the first point of the line outside it.
        context.SetSelection(new CellRect(0, 0, 4, 4));
        var pencil = new PencilTool();
        pencil.CancelInactive(context);
        pencil.Begin(At(2, 2), context);
        pencil.Update(At(6, 2), context);

        Assert.Equal([new CellPoint(2, 2), new CellPoint(3, 2)], Painted(context, MapObjectType.Tile, palette.SelectedType));
        // The last cell stays where the stroke began, even though (3, 2) was painted, because the
        // line did not reach its end.
        Assert.Equal(new CellPoint(2, 2), pencil.Last);
    }

    [Fact]
    public void The_eraser_writes_zero_into_the_selected_layer()
    {
        var (context, _, palette) = New();
        palette.SelectedObjectType = MapObjectType.Object;
        var pencil = new PencilTool();
        pencil.SetSize(3);
        Stroke(pencil, context, (5, 5));
        Assert.Equal(9, Painted(context, MapObjectType.Object, palette.SelectedType).Count);

        Stroke(new EraseTool(), context, (5, 5));
        // A new eraser has size 1, so it takes the middle cell out of the nine.
        Assert.Equal(8, Painted(context, MapObjectType.Object, palette.SelectedType).Count);
        // Erased cells hold zero, not null.
        Assert.Equal((ushort)0, context.Get(MapObjectType.Object, 5, 5));
    }

    [Fact]
    public void Hovering_shows_the_brush_in_its_own_overlay_and_leaves_pending_edits_alone()
    {
        var (context, view, palette) = New();
        // A paste waiting to be committed under the pointer.
        var piece = new MapRegion(new CellRect(4, 4, 3, 3));
        // Positions in a region count from its own corner: (1, 1) in a region at (4, 4) is map
        // cell (5, 5).
        piece.Set(MapObjectType.Tile, 1, 1, (ushort?)99);
        context.SetRegionValues(piece);
        var pencil = new PencilTool();
        pencil.SetSize(3);

        pencil.UpdateInactive(At(5, 5), context);
        // The preview is drawn over the pending 99, which stays in the context underneath.
        Assert.Equal(palette.SelectedType, (ushort)view.At(MapObjectType.Tile, 5, 5)!);
        pencil.UpdateInactive(At(15, 15), context);
        pencil.CancelInactive(context);

        Assert.Equal((ushort?)99, context.Get(MapObjectType.Tile, 5, 5));
        Assert.Equal((ushort)99, (ushort)view.At(MapObjectType.Tile, 5, 5)!);
        // An overlay that has been cleared may give null or zero here, and both count as empty.
        Assert.Equal((ushort)0, (ushort)(view.At(MapObjectType.Tile, 15, 15) ?? (ushort)0));
        // Hovering at (15, 15) must not stretch the pending area, or a commit would take in cells
        // the paste never touched.
        Assert.Equal(new CellRect(4, 4, 3, 3), context.ScratchRect);
    }

    [Fact]
    public void Shift_previews_a_line_from_the_last_stroke_and_labels_its_extent()
    {
        var (context, view, palette) = New();
        var pencil = new PencilTool { TypeName = _ => null };
        // Leaves (2, 2) as the last cell, which the Shift line starts from.
        Stroke(pencil, context, (2, 2));
        _rt.Input.Hold(KeyCode.LeftShift);
        _rt.Frame();

        pencil.UpdateInactive(At(5, 2), context);
        // From (2, 2) to (5, 2) both ends count, so the extent is 4 by 1.
        Assert.Equal("(4, 1) None 1x1", pencil.IndicatorText);
        Assert.Equal(palette.SelectedType, (ushort)view.At(MapObjectType.Tile, 4, 2)!);

        // A stroke begun with Shift draws that line for real.
        pencil.CancelInactive(context);
        pencil.Begin(At(5, 2), context);
        pencil.End(At(5, 2), context);
        _rt.Input.Release(KeyCode.LeftShift);
        Assert.Equal(4, Painted(context, MapObjectType.Tile, palette.SelectedType).Count);

        // The release is noticed in a new frame; without it the label would still show the line's
        // extent.
        _rt.Frame();
        pencil.UpdateInactive(At(9, 9), context);
        Assert.Equal("None 1x1", pencil.IndicatorText);
    }

    /// <summary>
    /// Darkness is shown as the light left over: 1 − 51 / 255 = 0.8. Other layers show the type's
    /// name and the brush size, with None where the lookup gives null.
    /// </summary>
    [Theory]
    [InlineData(MapObjectType.Darkness, 51, "Light: 0.8")]
    [InlineData(MapObjectType.Darkness, 0, "Light: 1")]
    [InlineData(MapObjectType.Tile, 18, "0x0012 Grass 1x1")]
    [InlineData(MapObjectType.Tile, 19, "None 1x1")]
    public void The_pencil_names_what_it_paints(MapObjectType layer, int type, string expected)
    {
        var (context, _, palette) = New();
        (palette.SelectedObjectType, palette.SelectedType) = (layer, (ushort)type);
        var pencil = new PencilTool { TypeName = t => t == 18 ? "0x0012 Grass" : null };
        pencil.UpdateInactive(At(1, 1), context);
        Assert.Equal(expected, pencil.IndicatorText);
    }

    [Fact]
    public void A_new_spray_is_size_ten_at_seven_percent_and_its_density_keys_stop_at_a_hundred()
    {
        var (context, _, palette) = New();
        palette.SelectedType = 19;
        var spray = new SprayTool { TypeName = _ => null };
        spray.UpdateInactive(At(10, 10), context);
        Assert.Equal("None 10x10 7%", spray.IndicatorText);

        for (int i = 0; i < 120; i++)
        {
            // From 7 percent, 120 steps would reach 127, so the limit of 100 is met on the way.
            spray.Increase(1);
        }

        spray.Increase(0);
        spray.UpdateInactive(At(10, 10), context);
        Assert.Equal("None 11x11 100%", spray.IndicatorText);
        for (int i = 0; i < 120; i++)
        {
            spray.Decrease(1);
        }

        // The lower limit is 1 and not 0, so a spray can still paint something.
        Assert.Equal(1, spray.Percent);
    }

    [Fact]
    public void The_spray_gives_each_cell_one_chance_a_stroke()
    {
        var (context, _, palette) = New(200, 200);
        // A fixed seed makes the random choices, and so the counts below, the same on each run.
        var spray = new SprayTool { Random = new SeededRandom(3) };
        for (int i = 0; i < 6; i++)
        {
            spray.Increase(1);
        }

        // Full density paints the whole brush.
        for (int i = 0; i < 100; i++)
        {
            spray.Increase(1);
        }

        Stroke(spray, context, (10, 10));
        // 80 is the number of cells in the size 10 brush.
        Assert.Equal(80, Painted(context, MapObjectType.Tile, palette.SelectedType).Count);

        // At 1% a 30-wide brush swept over 150 columns decides 30 × 179 cells once each; sweeping back adds nothing.
        for (int i = 0; i < 100; i++)
        {
            spray.Decrease(1);
        }

        spray.SetSize(30);
        // A new type keeps the cells of the first stroke out of the counts below.
        palette.SelectedType = 8;
        spray.CancelInactive(context);
        spray.Begin(At(30, 100), context);
        spray.Update(At(180, 100), context);
        int once = Painted(context, MapObjectType.Tile, 8).Count;
        // Still the same stroke, as End has not been called, so cells already decided get no
        // second chance.
        spray.Update(At(30, 100), context);
        spray.Update(At(180, 100), context);
        Assert.Equal(once, Painted(context, MapObjectType.Tile, 8).Count);
        spray.End(At(180, 100), context);
        // Each step of one column brings one new cell in each of the brush's 30 rows, so 150 steps
        // add 150 × 30 to the first disc.
        int decided = DrawTool.CreateBrush(30).Length + (150 * 30);
        // About 1 percent is expected; the bounds allow from half a percent to 2 percent.
        Assert.InRange(once, decided / 200, decided / 50);
    }

    /// <summary>
    /// Lists the cells in row order, which ordered comparisons rely on. Pending edits count too, so
    /// it can be used in the middle of a stroke.
    /// </summary>
    private static List<CellPoint> Painted(MapEditorContext context, MapObjectType layer, ushort value)
    {
        var cells = new List<CellPoint>();
        CellRect r = context.Rect;
        for (int y = r.Y; y < r.YMax; y++)
        {
            for (int x = r.X; x < r.XMax; x++)
            {
                if (context.Get(layer, x, y) == value)
                {
                    cells.Add(new CellPoint(x, y));
                }
            }
        }

        return cells;
    }
}
