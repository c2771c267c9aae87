/*
 * Turns small generated pictures into maps through the rasterize dialog and checks the ground
 * cells that result. The constructor prepares a 12 by 8 map with one tile, a light and a
 * background, so a test can tell a replaced map from a kept one. Picture writes a PNG to a
 * temporary folder, Open shows the dialog with that path as its file answer, and Load types the
 * scale and waits for the work to end. Refusals by scale, by size and by unreadable content must
 * leave the prepared map in place.
 */
using MapEditor.Document;
using Quarn.Engine.Imaging;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace MapEditor.Ui;

public sealed class RasterizeMenuTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    /// <summary>
    /// A folder of its own for each test instance, deleted again in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quarn-editor-raster-").FullName;
    private readonly MapEditorContext _context = new();

    public RasterizeMenuTests()
    {
        _context.New(12, 8);
        // This tile is the witness for a kept map. Being committed, it also gives the map a
        // history, which a successful load has to drop.
        _context.Set(MapObjectType.Tile, 3, 3, (ushort)5);
        _context.CommitChanges();
        _context.MapInfo = new MapInfoChunk(new ColorValue(10, 20, 30, 255), "dusk");
    }

    // A picture written top row first, as files hold it; alpha per pixel from the function (x, y from the top-left).
    private string Picture(string name, int width, int height, Func<int, int, byte> alpha)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four bytes a pixel, row after row: in a picture 8 wide, pixel (3, 2) starts at
                // byte (2 * 8 + 3) * 4 = 76. Red goes there and alpha three bytes on; green and
                // blue stay zero.
                int i = ((y * width) + x) * 4;
                rgba[i] = 200;
                rgba[i + 3] = alpha(x, y);
            }
        }
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, Png.Encode(width, height, rgba, bottomUp: false));
        return path;
    }

    private RasterizeMenu Open(params string[] answers)
    {
        var menu = EditorOptionsMenuLayout.BuildRasterizeMenu(_rt.Canvas, _context);
        menu.Dialog = new AnsweringDialog(answers);
        menu.Show();
        _rt.Frame();
        return menu;
    }

    private void Load(RasterizeMenu menu, string scale)
    {
        // Typed after the menu is shown, because opening it fills the field with 100.
        menu.ScaleInput!.Text = scale;
        _rt.Pump(async () =>
        {
            // Suits loads that end without a question. One that raises an alert has to be started
            // in a frame and stepped by the test, as the cell cap test does.
            await menu.LoadAsync();
            return 0;
        });
    }

    private int GroundCells()
    {
        int n = 0;
        for (int y = 0; y < _context.Rect.Height; y++)
        {
            for (int x = 0; x < _context.Rect.Width; x++)
            {
                // An empty cell reads as null, which is not equal to Ground and so adds nothing.
                // The loops count from zero, which fits maps whose rectangle starts at (0, 0).
                n += _context.Get(MapObjectType.Tile, x, y) == RasterizeMenu.Ground ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// Zero stands for text that cannot be read. Signs and blanks are stripped from the ends alone,
    /// so "% 50 %" gives 50 while the blank inside "5 0" makes it unreadable.
    /// </summary>
    [Theory]
    [InlineData("50%", 50)]
    [InlineData(" 50 ", 50)]
    [InlineData("% 50 %", 50)]
    [InlineData("150%", 150)]
    [InlineData("50", 50)]
    [InlineData("5 0", 0)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("%", 0)]
    public void The_scale_is_read_without_percent_signs_and_blanks_around_it(string text, int scale) =>
        Assert.Equal(scale, RasterizeMenu.GetScale(text));

    /// <summary>
    /// Both sides are scaled, so the cells grow with the square: 64 x 32 at 150% is 96 x 48, or
    /// 4608 cells, and at 50% it is 32 x 16, or 512.
    /// </summary>
    [Theory]
    [InlineData("100", 64, 32, 2048)]
    [InlineData("50", 32, 16, 512)]
    [InlineData("150%", 96, 48, 4608)]
    public void An_opaque_picture_fills_a_new_map_of_the_scaled_size_without_history(string scale, int width, int height, int ground)
    {
        var menu = Open(Picture("solid.png", 64, 32, (_, _) => 255));
        Assert.Equal("100", menu.ScaleInput!.Text);
        Load(menu, scale);
        Assert.False(menu.IsOpen);
        Assert.Equal(new CellRect(0, 0, width, height), _context.Rect);
        Assert.Equal(ground, GroundCells());
        Assert.Equal((ColorValue.White, ""), (_context.MapInfo!.GlobalLight, _context.MapInfo.Background));
        Assert.False(_context.CanUndo);
        Assert.False(_context.HasScratch());
    }

    [Fact]
    public void A_transparent_picture_gives_an_empty_map_and_the_bottom_row_is_row_zero()
    {
        Load(Open(Picture("clear.png", 8, 4, (_, _) => 0)), "100");
        Assert.Equal((new CellRect(0, 0, 8, 4), 0), (_context.Rect, GroundCells()));

        // The lower half opaque. Samples fall on pixel edges, so row 2 still sees the opaque row below it; the top
        // row sees only transparent pixels.
        Load(Open(Picture("ground.png", 8, 4, (_, y) => y >= 2 ? (byte)255 : (byte)0)), "100");
        // Picture rows 3 and 2 become map rows 0 and 1, and map row 2 joins them through the edge
        // sampling: 24 of the 32 cells.
        Assert.Equal(8 * 3, GroundCells());
        Assert.All(Enumerable.Range(0, 8), x =>
        {
            Assert.Equal(RasterizeMenu.Ground, _context.Get(MapObjectType.Tile, x, 0));
            Assert.Null(_context.Get(MapObjectType.Tile, x, 3));
        });
    }

    [Theory]
    [InlineData("abc", "Unable to parse abc")]
    [InlineData("0", "The scale must be a whole percentage from 1 to 65535.")]
    [InlineData("70000%", "The scale must be a whole percentage from 1 to 65535.")]
    [InlineData("-5", "The scale must be a whole percentage from 1 to 65535.")]
    public void A_scale_out_of_range_or_not_a_number_asks_for_no_file_and_says_why(string scale, string message)
    {
        // A usable picture is on offer, so an empty Asked list shows that the scale is checked
        // before the file is asked for. The dialog is kept in a variable to read that list.
        var dialog = new AnsweringDialog(Picture("solid.png", 4, 4, (_, _) => 255));
        var menu = Open();
        menu.Dialog = dialog;
        Load(menu, scale);
        Assert.True(menu.IsOpen);
        Assert.Empty(dialog.Asked);
        Assert.Equal(message, menu.ErrorLabel!.Text);
        Assert.Equal(new CellRect(0, 0, 12, 8), _context.Rect);
    }

    [Fact]
    public void A_picture_over_the_cell_cap_is_refused_from_its_header_with_a_message()
    {
        _context.Settings = new MapEditorSettings { CellCap = 1000 };
        var menu = Open(Picture("solid.png", 64, 32, (_, _) => 255));
        menu.ScaleInput!.Text = "100";
        Task? load = null;
        // The load waits for its alert to be answered, so it is only started here. The test then
        // answers the alert and steps frames until the task completes.
        _rt.InFrame(() => load = menu.LoadAsync());
        var alert = _rt.WaitAlert();
        Assert.Equal("A map of 64 x 32 has 2,048 cells, more than the editor's limit of 1,000.", alert.MessageLabel?.Text);
        alert.Select(alert.Buttons[0]);
        _rt.FramesUntil(() => load!.IsCompleted, "the rasterize");
        Assert.Equal((new CellRect(0, 0, 12, 8), (ushort?)5), (_context.Rect, _context.Get(MapObjectType.Tile, 3, 3)));

        // Only the header is read: a picture claiming 5000 x 5000 pixels, with no pixels at all, is refused the same way.
        var header = File.ReadAllBytes(Picture("tiny.png", 1, 1, (_, _) => 255))[..24];
        header[16..24].AsSpan().Clear();
        // A PNG holds its width in bytes 16 to 19 and its height in 20 to 23, high byte first.
        // 0x1388 is 19 * 256 + 136 = 5000.
        header[18] = 0x13; header[19] = 0x88;
        header[22] = 0x13; header[23] = 0x88;
        Assert.Contains("5000 x 5000", RasterizeMenu.Refusal(header, 1, MapEditorSettings.Default), StringComparison.Ordinal);
        // At half scale the map has 2500 x 2500 = 6,250,000 cells, which the default cap allows.
        // The next check sets the cap one below that number, and the same header is refused.
        Assert.Null(RasterizeMenu.Refusal(header, 0.5f, MapEditorSettings.Default));
        Assert.Contains("2500 x 2500", RasterizeMenu.Refusal(header, 0.5f, new MapEditorSettings { CellCap = (2500L * 2500) - 1 }), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scale_that_leaves_no_cells_and_a_file_that_is_no_picture_keep_the_map()
    {
        var menu = Open(Picture("dot.png", 4, 4, (_, _) => 255));
        // One percent of 4 pixels is 0.04 of a cell, which leaves no map to make.
        Load(menu, "1");
        Assert.Equal(new CellRect(0, 0, 12, 8), _context.Rect);

        string junk = Path.Combine(_folder, "junk.png");
        File.WriteAllText(junk, "not a picture");
        Load(Open(junk), "100");
        Assert.Equal((new CellRect(0, 0, 12, 8), (ushort?)5), (_context.Rect, _context.Get(MapObjectType.Tile, 3, 3)));
        // The failure to decode ends up in the log and does not escape from LoadAsync as an
        // exception.
        Assert.Contains(_rt.Log.Entries, e => e.Message.Contains("could not be rasterized", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _rt.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
