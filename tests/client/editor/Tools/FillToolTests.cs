/*
 * Tests the fill, tile stamp, darkness and override tools, and that painting tools leave layers of
 * objects alone. Fill can be called directly with a cell and a value, and it commits its own
 * change; the other tools are driven with pointer positions through Begin, Update and End.
 * ChangeIndex shows how many undo steps were made, so set-up edits that were committed count in it
 * as well. The runtime is there for the Shift key, which the tile tool reads from the engine's
 * shared input.
 */
using MapEditor.Document;
using MapEditor.Tools.Fill;
using MapEditor.Ui;
using Quarn.Engine.Input;
using Quarn.Model.Interfaces;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Tools;

public sealed class FillToolTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Filling_with_the_value_already_there_changes_nothing_and_adds_no_undo_step()
    {
        var (context, _, palette) = New();
        new FillTool().Fill(new CellPoint(3, 3), palette.SelectedType, context);
        Assert.Equal(1, context.ChangeIndex);

        // The release fills with the palette's type, which the whole map already holds, so there
        // is nothing to write or commit.
        new FillTool().End(At(7, 7), context);
        Assert.Equal(1, context.ChangeIndex);
        Assert.False(context.HasScratch());
    }

    /// <summary>
    /// The wall fills column 5 for y 0 to 8, and (4, 9) closes the gap on the left. Left: 5 × 10 −
    /// 1 = 49 cells. Right: 4 × 10 plus the open cell (5, 9) = 41. In the last case rows 7 to 9 of
    /// columns 6 to 9 give 12 cells, and (5, 9) makes 13.
    /// </summary>
    [Theory]
    // Left of a wall down column 5; (5, 9) touches the left side only diagonally, so it is not reached.
    [InlineData(null, 2, 1, 49)]
    [InlineData(null, 7, 8, 41)]
    // Within a selection the fill stops at its edge.
    [InlineData("1,1,3,3", 2, 1, 9)]
    // A selection reaching past the map fills only the map's cells, and ends.
    [InlineData("3,7,10,10", 7, 8, 13)]
    public void A_fill_takes_exactly_the_connected_cells_of_the_value_within_the_selection(string? selection, int originX, int originY, int expected)
    {
        var (context, _, _) = New(10, 10);
        for (int y = 0; y < 9; y++)
        {
            context.Set(MapObjectType.Tile, 5, y, (ushort)1);
        }

        context.Set(MapObjectType.Tile, 4, 9, (ushort)1);
        context.CommitChanges();
        if (selection != null)
        {
            // The text holds x, y, width and height, in that order.
            int[] s = [.. selection.Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
            context.SetSelection(new CellRect(s[0], s[1], s[2], s[3]));
        }

        new FillTool().Fill(new CellPoint(originX, originY), 4, context);

        int filled = 0;
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 10; x++)
            {
                filled += context.Get(MapObjectType.Tile, x, y) == 4 ? 1 : 0;
            }
        }

        Assert.Equal(expected, filled);
        // The walls were the first change, and the fill is one more, however many cells it takes.
        Assert.Equal(2, context.ChangeIndex);
        Assert.Equal((ushort?)1, context.Get(MapObjectType.Tile, 4, 9));
    }

    [Theory]
    [InlineData(MapObjectType.Override)]
    [InlineData(MapObjectType.SpawnZone)]
    [InlineData(MapObjectType.Zone)]
    public void Painting_tools_write_no_numbers_into_layers_of_objects(MapObjectType layer)
    {
        var (context, _, palette) = New();
        palette.SelectedObjectType = layer;
        new FillTool().Fill(new CellPoint(3, 3), 7, context);
        var pencil = new Brushes.PencilTool();
        pencil.SetSize(3);
        // The preview is tried along with the stroke, because hovering must not write a number
        // into such a layer either.
        pencil.UpdateInactive(At(4, 4), context);
        Stroke(pencil, context, (4, 4), (8, 4));

        Assert.False(context.HasScratch());
        Assert.Equal(0, context.ChangeIndex);
        Assert.Null(context.GetObject(layer, 4, 4));
    }

    [Fact]
    public void A_fill_of_a_2048_square_map_ends_and_covers_it()
    {
        var context = new MapEditorContext { Palette = new FixedPalette() };
        // Over four million cells: a fill that called itself once per cell would run out of stack
        // here.
        context.New(2048, 2048);
        context.Set(MapObjectType.Tile, 1000, 1000, (ushort)9);
        context.CommitChanges();

        new FillTool().Fill(new CellPoint(0, 0), 3, context);

        Assert.Equal((ushort?)3, context.Get(MapObjectType.Tile, 2047, 2047));
        // Directly beside the odd cell, so the fill has to close in around it without taking it.
        Assert.Equal((ushort?)3, context.Get(MapObjectType.Tile, 999, 1000));
        Assert.Equal((ushort?)9, context.Get(MapObjectType.Tile, 1000, 1000));
        Assert.Equal((ushort?)3, context.Get(MapObjectType.Tile, 0, 2047));
        Assert.Equal((ushort?)3, context.Get(MapObjectType.Tile, 2047, 0));
    }

    [Theory]
    [InlineData(17, 15, false, 17, 15)]
    [InlineData(17, 15, true, 14, 13)]
    [InlineData(9, 9, true, 6, 7)]
    [InlineData(10, 10, true, 10, 10)]
    [InlineData(13, 12, true, 10, 10)]
    public void A_grid_locked_stamp_snaps_to_the_selection_sized_tiling(int x, int y, bool locked, int sx, int sy)
    {
        // Tiles repeat every 4 columns and 3 rows from (10, 10). For (17, 15), 7 / 4 and 5 / 3
        // both round down to 1, giving (14, 13). For (9, 9) the division must round down to −1,
        // giving (6, 7); rounding towards zero would give (10, 10).
        Assert.Equal(new CellPoint(sx, sy), TileTool.StampCell(new CellPoint(x, y), new CellRect(10, 10, 4, 3), locked));
    }

    [Fact]
    public void The_tile_tool_stamps_the_selection_with_shift_on_the_tiling_and_once_per_cell()
    {
        var (context, _, _) = New(40, 40);
        var tile = new TileTool();
        // With no selection there is nothing to stamp, so no change is made.
        Stroke(tile, context, (20, 20));
        Assert.Equal(0, context.ChangeIndex);

        context.Set(MapObjectType.Object, 10, 10, (ushort)5);
        // The two objects sit in opposite corners of the 4 × 3 selection, so finding both in the
        // copy shows that all of its extent was stamped.
        context.Set(MapObjectType.Object, 13, 12, (ushort)6);
        context.CommitChanges();
        context.SetSelection(new CellRect(10, 10, 4, 3));
        _rt.Input.Hold(KeyCode.RightShift);
        // Shift counts as held once a frame has run, and the same goes for its release below.
        _rt.Frame();
        Stroke(tile, context, (17, 15));
        _rt.Input.Release(KeyCode.RightShift);
        _rt.Frame();

        Assert.Equal(new CellPoint(14, 13), tile.Last);
        Assert.Equal((ushort?)5, context.Get(MapObjectType.Object, 14, 13));
        // The stamp starts at (14, 13), so its far corner is 3 columns and 2 rows on, at (17, 15).
        Assert.Equal((ushort?)6, context.Get(MapObjectType.Object, 17, 15));
        Assert.Equal(2, context.ChangeIndex);

        // A stroke begun on the last stamp's cell stamps nothing there.
        tile.Begin(At(14, 13), context);
        Assert.False(context.HasScratch());
        // Shift is up by now, so the stamp lands on the pointer's own cell and not on the tiling.
        tile.Update(At(2, 2), context);
        tile.End(At(2, 2), context);
        Assert.Equal((ushort?)5, context.Get(MapObjectType.Object, 2, 2));
    }

    [Fact]
    public void The_darkness_tool_steps_its_level_round_and_shows_the_light()
    {
        var (context, _, _) = New();
        var darkness = new DarknessTool();
        darkness.UpdateInactive(At(1, 1), context);
        Assert.Equal("Light: 1", darkness.IndicatorText);
        // Decrease lowers the light: the level goes from 0 to 1, and 1 − 1 / 255 is shown as
        // 0.996.
        Assert.True(darkness.Decrease(0));
        darkness.Update(At(1, 1), context);
        Assert.Equal("Light: 0.996", darkness.IndicatorText);
        Assert.True(darkness.Decrease(1));
        // The second setting's key is taken but leaves the level as it was.
        Assert.Equal(1, darkness.Darkness);

        var wrapped = new DarknessTool();
        // Increase lowers the level, and below 0 it wraps round to 255, which leaves no light.
        wrapped.Increase(0);
        wrapped.UpdateInactive(At(1, 1), context);
        Assert.Equal("Light: 0", wrapped.IndicatorText);
        Assert.False(context.HasScratch());
    }

    [Fact]
    public void The_override_tool_opens_the_menu_on_map_cells_only_with_the_cell_and_its_override()
    {
        var (context, _, _) = New();
        var menu = new MenuRecord();
        var tool = new OverrideTool { Menu = menu };
        tool.Begin(At(25, 3), context);
        // The x of −0.5 truncates to column 0, but −3 stays outside, so one good coordinate is not
        // enough.
        tool.Begin(new System.Numerics.Vector2(-0.5f, -3), context);
        Assert.Empty(menu.Shown);

        // Truncation goes towards zero, so −0.5 becomes 0 and 4.9 becomes 4. A press just left of
        // the map therefore counts as its first column.
        tool.Begin(new System.Numerics.Vector2(-0.5f, 4.9f), context);
        Assert.Equal([(new CellPoint(0, 4), (IOverride?)null)], menu.Shown);
    }

    /// <summary>
    /// Records each call in place of showing a menu, so a test can check the cell and the override
    /// it was given.
    /// </summary>
    private sealed class MenuRecord : IOverrideMenu
    {
        public List<(CellPoint, IOverride?)> Shown { get; } = [];

        public void Show(CellPoint cell, IOverride? current) => Shown.Add((cell, current));
    }
}
