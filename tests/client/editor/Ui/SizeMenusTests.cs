/*
 * Exercises the two dialogs that set a map's size: one makes a new map, the other resizes the
 * current one about a chosen anchor. Both are opened by helpers on a shared context, and tests
 * type sizes, confirm, and then read the map's rectangle and the error label. The new-map dialog
 * confirms asynchronously because it may ask about unsaved work, so tests either pump it to its
 * end or start it in a frame and answer. The resize dialog confirms in a plain call. A refused
 * size must leave the dialog open and the map unchanged.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Scene;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace MapEditor.Ui;

public sealed class SizeMenusTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context = new();

    private NewMenu OpenNewMenu()
    {
        var menu = MapEditorScene.BuildNewMenu(_rt.Canvas, _context);
        menu.Show();
        _rt.Frame();
        return menu;
    }

    /// <summary>
    /// The first four rows break the range of a side. In the last two each side is allowed but the
    /// product is not: 5000 x 5000 is 25,000,000 cells. 65535 x 65535 is 4,294,836,225, which in
    /// 32-bit signed arithmetic would wrap to -131,071 and slip under the cap.
    /// </summary>
    [Theory]
    [InlineData("0", "100", false)]
    [InlineData("abc", "100", false)]
    [InlineData("70000", "100", false)]
    [InlineData("200", "-5", false)]
    [InlineData("65535", "65535", true)]
    [InlineData("5000", "5000", true)]
    public void A_new_map_of_a_refused_size_changes_nothing_and_says_why(string width, string height, bool overCap)
    {
        _context.New(12, 8);
        var before = _context.MapInfo;
        var menu = OpenNewMenu();
        menu.WidthInput!.Text = width;
        menu.HeightInput!.Text = height;
        _rt.Pump(async () =>
        {
            await menu.OkayAsync();
            return 0;
        });
        Assert.True(menu.IsOpen);
        Assert.Equal(new CellRect(0, 0, 12, 8), _context.Rect);
        // The same object, not merely an equal one: a refusal must not have started a new map.
        Assert.Same(before, _context.MapInfo);
        Assert.Contains(overCap ? "more than the editor's limit of 16,777,216" : "from 1 to 65535", menu.ErrorLabel!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_map_takes_sizes_with_blanks_around_them_and_starts_empty_under_white_light()
    {
        _context.New(12, 8);
        // Values unlike the defaults, so the white light and empty background asserted later can
        // come only from the new map.
        _context.MapInfo = new MapInfoChunk(new ColorValue(10, 20, 30, 255), "dusk");
        var menu = OpenNewMenu();
        Assert.Equal(("", ""), (menu.WidthInput!.Text, menu.HeightInput!.Text));
        menu.WidthInput.Text = " 200 ";
        menu.HeightInput.Text = "100";
        _rt.Pump(async () =>
        {
            await menu.OkayAsync();
            return 0;
        });
        Assert.False(menu.IsOpen);
        Assert.Equal(new CellRect(0, 0, 200, 100), _context.Rect);
        Assert.Equal((ColorValue.White, ""), (_context.MapInfo!.GlobalLight, _context.MapInfo.Background));

        // Shown again, the fields start empty; the longest side fits within the cell cap.
        menu.Show();
        Assert.Equal(("", ""), (menu.WidthInput.Text, menu.HeightInput.Text));
        menu.WidthInput.Text = "65535";
        menu.HeightInput.Text = "1";
        _rt.Pump(async () =>
        {
            await menu.OkayAsync();
            return 0;
        });
        Assert.Equal(new CellRect(0, 0, 65535, 1), _context.Rect);
    }

    [Fact]
    public void The_cell_cap_is_the_documents_setting()
    {
        _context.Settings = new MapEditorSettings { CellCap = 1000 };
        _context.New(12, 8);
        var menu = OpenNewMenu();
        menu.WidthInput!.Text = "40";
        menu.HeightInput!.Text = "40";
        _rt.Pump(async () =>
        {
            await menu.OkayAsync();
            return 0;
        });
        Assert.Equal(new CellRect(0, 0, 12, 8), _context.Rect);
        Assert.Equal("A map of 40 x 40 has 1,600 cells, more than the editor's limit of 1,000.", menu.ErrorLabel!.Text);

        // 40 x 25 is exactly 1000 cells, so the cap itself is still allowed and refusal starts one
        // above it.
        menu.HeightInput.Text = "25";
        _rt.Pump(async () =>
        {
            await menu.OkayAsync();
            return 0;
        });
        Assert.Equal(new CellRect(0, 0, 40, 25), _context.Rect);
    }

    [Theory]
    [InlineData("Cancel", false)]
    [InlineData("Discard", true)]
    public void A_new_map_over_unsaved_work_asks_first(string answer, bool made)
    {
        _context.New(12, 8);
        // The committed tile is what makes the dialog ask; the other new-map tests commit nothing
        // and get no question.
        _context.Set(MapObjectType.Tile, 1, 1, (ushort)3);
        _context.CommitChanges();
        var menu = OpenNewMenu();
        menu.WidthInput!.Text = "20";
        menu.HeightInput!.Text = "20";
        Task? okay = null;
        // Started without waiting, since the task cannot finish before the question is answered.
        // Cancel leaves both the old map and the dialog in place.
        _rt.InFrame(() => okay = menu.OkayAsync());
        _rt.Answer(answer);
        _rt.FramesUntil(() => okay!.IsCompleted, "the new map");
        Assert.Equal(made ? new CellRect(0, 0, 20, 20) : new CellRect(0, 0, 12, 8), _context.Rect);
        Assert.Equal(!made, menu.IsOpen);
    }

    private CanvasMenu OpenCanvas(int width, int height)
    {
        // The map must have its size before the dialog is shown, as the fields are filled from it.
        _context.New(width, height);
        var menu = MapEditorScene.BuildCanvasMenu(_rt.Canvas, _context);
        menu.Show();
        _rt.Frame();
        return menu;
    }

    /// <summary>
    /// Maps the index of each cell that shows an arrow to the arrow's turn in degrees. Indexes run
    /// row by row from the top left, 0 to 8; cells without a sprite are left out.
    /// </summary>
    private static Dictionary<int, float> Arrows(AnchorSelector selector) =>
        Enumerable.Range(0, 9).Where(i => selector.AnchorIcons[i].Sprite != null)
            .ToDictionary(i => i, i => selector.AnchorIcons[i].Object.LocalEulerAngles.Z);

    [Fact]
    public void The_canvas_dialog_shows_the_maps_size_and_the_centre_anchor_with_four_arrows()
    {
        var menu = OpenCanvas(100, 60);
        Assert.Equal(("100", "60"), (menu.WidthInput!.Text, menu.HeightInput!.Text));
        var selector = menu.AnchorSelector!;
        Assert.Equal(4, selector.AnchorIndex);
        Assert.Equal(new Vector2(0.5f, 0.5f), selector.Anchor);
        // Zero degrees points right and the turn is counter-clockwise, so the cell above has 90,
        // the left one 180 and the one below 270.
        Assert.Equal(new Dictionary<int, float> { [1] = 90, [3] = 180, [5] = 0, [7] = 270 }, Arrows(selector));

        // The top-right cell: the map grows left and down.
        selector.SetAnchorIndex(2);
        Assert.Equal(new Vector2(1, 1), selector.Anchor);
        Assert.Equal(new Dictionary<int, float> { [1] = 180, [5] = 270 }, Arrows(selector));
        // The highlight has to move with the choice: cell 2 takes the selected sprite and the
        // centre, chosen before, goes back to the default.
        Assert.Same(selector.SelectedSprite, selector.AnchorButtons[2].NormalSprite);
        Assert.Same(selector.DefaultSprite, selector.AnchorButtons[4].NormalSprite);
        Assert.All(Enumerable.Range(0, 9).Where(i => i is not 1 and not 5), i => Assert.Equal(0, selector.AnchorIcons[i].Color.A));
    }

    /// <summary>
    /// Each row holds the index, the anchor's x and y, the neighbours with arrows and their
    /// degrees. With y pointing up, x is the column / 2 and y is 1 - row / 2: index 5 is column 2,
    /// row 1, so (1, 0.5). Just the cells sharing a side get arrows, which makes two for a corner,
    /// three for an edge and four for the centre.
    /// </summary>
    public static TheoryData<int, float, float, int[], float[]> AnchorCells() => new()
    {
        { 0, 0, 1, [1, 3], [0, 270] },
        { 1, 0.5f, 1, [0, 2, 4], [180, 0, 270] },
        { 2, 1, 1, [1, 5], [180, 270] },
        { 3, 0, 0.5f, [0, 4, 6], [90, 0, 270] },
        { 4, 0.5f, 0.5f, [1, 3, 5, 7], [90, 180, 0, 270] },
        { 5, 1, 0.5f, [2, 4, 8], [90, 180, 270] },
        { 6, 0, 0, [3, 7], [90, 0] },
        { 7, 0.5f, 0, [4, 6, 8], [90, 180, 0] },
        { 8, 1, 0, [5, 7], [90, 180] },
    };

    [Theory]
    [MemberData(nameof(AnchorCells))]
    public void Each_anchor_cell_points_its_neighbours_away_from_it(int index, float x, float y, int[] cells, float[] degrees)
    {
        var selector = OpenCanvas(10, 10).AnchorSelector!;
        selector.SetAnchorIndex(index);
        Assert.Equal(new Vector2(x, y), selector.Anchor);
        // The two arrays are paired by position, and comparing whole dictionaries also catches an
        // arrow left over from the centre anchor set at opening.
        Assert.Equal(cells.Zip(degrees).ToDictionary(p => p.First, p => p.Second), Arrows(selector));
    }

    [Fact]
    public void Resizing_about_the_centre_shifts_the_content_and_a_refused_size_keeps_the_map()
    {
        var menu = OpenCanvas(100, 60);
        // Marks the corner, so that the shift of the content can be seen after the resize.
        _context.Set(MapObjectType.Tile, 0, 0, (ushort)4);
        _context.CommitChanges();
        menu.WidthInput!.Text = "5000";
        menu.HeightInput!.Text = "5000";
        menu.Okay();
        Assert.True(menu.IsOpen);
        Assert.Equal(new CellRect(0, 0, 100, 60), _context.Rect);
        Assert.NotEqual("", menu.ErrorLabel!.Text);

        menu.WidthInput.Text = "120";
        menu.HeightInput.Text = "60";
        menu.Okay();
        Assert.False(menu.IsOpen);
        Assert.Equal(new CellRect(0, 0, 120, 60), _context.Rect);
        // Twenty more columns about the centre put ten on each side, so the tile moves from x 0 to
        // x 10. The height is unchanged and y stays 0.
        Assert.Equal((ushort)4, _context.Get(MapObjectType.Tile, 10, 0));
        Assert.Null(_context.Get(MapObjectType.Tile, 0, 0));
        // The resized map is unsaved work that no file holds.
        Assert.True(_context.Edited);
        Assert.Equal("", _context.LoadedFilePath);
    }

    public void Dispose() => _rt.Dispose();
}
