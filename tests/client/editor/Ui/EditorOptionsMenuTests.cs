/*
 * Tests map import from the options menu and from the separate import dialog, and the commands
 * that open the canvas and rasterize dialogs. MapFileOf writes real map files to a temporary
 * folder, and an AnsweringDialog hands their paths to the menu as if a user had picked them.
 * Imports start inside a frame and finish while the runtime steps further frames, after which the
 * tests read the shared context for ground, history, selection and tool. Each test gets a new
 * folder and context, which Dispose cleans up with the runtime.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools;
using Quarn.Client.Ui.Frame;

namespace MapEditor.Ui;

public sealed class EditorOptionsMenuTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quarn-editor-import-").FullName;
    private readonly MapEditorContext _context = new();
    private readonly MapEditorToolController _tools;
    /// <summary>
    /// The menus read this through a lambda, so a test can move the camera before or after building
    /// them.
    /// </summary>
    private Vector2 _camera;

    public EditorOptionsMenuTests()
    {
        _context.New(100, 100);
        _tools = _rt.NewObject("tools").Add(new MapEditorToolController { Context = _context, ScreenToMap = p => p });
        _rt.Frame();
    }

    // A width × height map file with ground 7 at its (0, 0) and 9 at its (1, 1).
    private string MapFileOf(int width, int height)
    {
        // A context of its own, so that making the file leaves the map under test and its history
        // untouched.
        var source = new MapEditorContext();
        source.New(width, height);
        source.Set(MapObjectType.Tile, 0, 0, (ushort)7);
        source.Set(MapObjectType.Tile, 1, 1, (ushort)9);
        source.CommitChanges();
        // The name comes from the size alone, so a second file of the same size in one test
        // overwrites the first.
        string path = Path.Combine(_folder, $"part{width}x{height}.map");
        File.WriteAllBytes(path, MapFileStore.Bytes(source.ExportMap(source.Rect)));
        return path;
    }

    /// <summary>
    /// Builds and shows the menu with its canvas dialog. Each file question takes the next answer;
    /// once they run out the dialog answers with an empty path.
    /// </summary>
    private EditorOptionsMenu Options(params string[] answers)
    {
        var canvas = MapEditor.Scene.MapEditorScene.BuildCanvasMenu(_rt.Canvas, _context);
        var menu = EditorOptionsMenuLayout.Build(_rt.Canvas, _context, canvas, _tools, () => _camera);
        menu.Dialog = new AnsweringDialog(answers);
        menu.Show();
        _rt.Frame();
        return menu;
    }

    /// <summary>
    /// A null ground stands for a cell with no tile.
    /// </summary>
    private void AssertGround(int x, int y, ushort? ground) => Assert.Equal(ground, _context.Get(MapObjectType.Tile, x, y));

    [Fact]
    public void Importing_with_a_selection_lands_at_its_middle_and_hands_over_the_move_tool()
    {
        // The middle is 10 + 5 / 2 = 12 and 20 + 4 / 2 = 22, and the file's (0, 0) lands there.
        // The camera is set far off to show that a selection overrides it.
        _context.SetSelection(new CellRect(10, 20, 5, 4));
        _camera = new Vector2(70, 70);
        _tools.SetTool(MapEditorToolType.Pencil);
        var menu = Options(MapFileOf(6, 4));
        _rt.Pump(async () =>
        {
            await menu.ImportAsync();
            return 0;
        });
        Assert.False(menu.IsOpen);
        Assert.Equal(MapEditorToolType.Move, _tools.ToolType);
        AssertGround(12, 22, 7);
        AssertGround(13, 23, 9);
        // One change of the history, so a save keeps it; selected, so the move tool drags the whole file's rectangle.
        Assert.Equal(1, _context.ChangeCount);
        Assert.False(_context.HasScratch());
        // The old 5 x 4 selection gives way to the file's 6 x 4 rectangle at the landing cell.
        Assert.Equal(new CellRect(12, 22, 6, 4), _context.GetSelection());
        // A save first drops what is pending; the import is not.
        _context.DiscardChanges();
        AssertGround(12, 22, 7);
        _context.RevertChange();
        AssertGround(12, 22, null);
    }

    [Fact]
    public void Without_a_selection_the_camera_cell_is_the_origin_truncated_toward_zero()
    {
        Assert.Equal(new CellPoint(50, 30), EditorOptionsMenu.ImportOrigin(null, new Vector2(50.7f, 30.2f)));
        // Rounding down would give (-4, -1) here; dropping the fraction gives (-3, 0).
        Assert.Equal(new CellPoint(-3, 0), EditorOptionsMenu.ImportOrigin(null, new Vector2(-3.9f, -0.5f)));
        // With a selection the camera is ignored: 0 + 3 / 2 = 1 on both axes.
        Assert.Equal(new CellPoint(1, 1), EditorOptionsMenu.ImportOrigin(new CellRect(0, 0, 3, 3), new Vector2(50, 50)));
    }

    [Fact]
    public void The_import_dialog_centres_the_file_on_the_camera_and_keeps_the_tool()
    {
        _camera = new Vector2(50.7f, 30.2f);
        _tools.SetTool(MapEditorToolType.Pencil);
        var import = EditorOptionsMenuLayout.BuildImportMenu(_rt.Canvas, _context, () => _camera);
        import.Dialog = new AnsweringDialog(MapFileOf(20, 10));
        import.Show();
        _rt.Frame();
        _rt.Pump(async () =>
        {
            await import.LoadAsync();
            return 0;
        });
        Assert.False(import.IsOpen);
        Assert.Equal(MapEditorToolType.Pencil, _tools.ToolType);
        // The camera cell is (50, 30) and the file 20 x 10, so its corner lies at 50 - 20 / 2 = 40
        // and 30 - 10 / 2 = 25. The options menu would have put the corner on the camera cell
        // itself.
        AssertGround(40, 25, 7);
        AssertGround(41, 26, 9);
        Assert.Equal(1, _context.ChangeCount);
        Assert.Null(_context.GetSelection());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("missing.map")]
    public void No_usable_path_leaves_the_menu_open_and_the_map_as_it_was(string answer)
    {
        _tools.SetTool(MapEditorToolType.Pencil);
        var menu = Options(answer == "missing.map" ? Path.Combine(_folder, answer) : answer);
        _rt.Pump(async () =>
        {
            await menu.ImportAsync();
            return 0;
        });
        Assert.True(menu.IsOpen);
        // No import task was started, unlike with a file that exists but cannot be read as a map.
        Assert.Null(menu.Running);
        Assert.Equal(MapEditorToolType.Pencil, _tools.ToolType);
        Assert.Equal(0, _context.ChangeCount);
    }

    [Fact]
    public void A_file_that_is_no_map_is_logged_and_changes_nothing()
    {
        string junk = Path.Combine(_folder, "junk.map");
        File.WriteAllText(junk, "this is not a map file at all, only some words to read");
        var menu = Options(junk);
        _rt.Pump(async () =>
        {
            await menu.ImportAsync();
            return 0;
        });
        // The bad file ends in a log entry and not in a failed task, so a caller that awaits the
        // import sees no exception.
        Assert.True(menu.Running!.IsCompletedSuccessfully);
        Assert.Equal(0, _context.ChangeCount);
        Assert.Contains(_rt.Log.Entries, e => e.Message.Contains("could not be imported", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_larger_than_the_cell_cap_is_refused_with_a_message()
    {
        string big = MapFileOf(40, 40);
        // The file has 40 x 40 = 1,600 cells, above this cap of 1,000. It was written from another
        // context, which the cap does not touch.
        _context.Settings = new MapEditorSettings { CellCap = 1000 };
        var menu = Options(big);
        Task? import = null;
        // Pump would wait for the import to end, but the import waits for its alert to be
        // answered. It is therefore only started here, and the frames are stepped by hand round
        // the answer.
        _rt.InFrame(() => import = menu.ImportAsync());
        var alert = _rt.WaitAlert();
        Assert.Equal("A map of 40 x 40 has 1,600 cells, more than the editor's limit of 1,000.", alert.MessageLabel?.Text);
        alert.Select(alert.Buttons[0]);
        _rt.FramesUntil(() => import!.IsCompleted, "the import");
        Assert.Equal(0, _context.ChangeCount);
    }

    [Fact]
    public void The_canvas_and_rasterize_commands_close_the_options_and_open_their_dialog()
    {
        var menu = Options();
        menu.Canvas();
        _rt.Frame();
        Assert.False(menu.IsOpen);
        Assert.True(menu.CanvasMenu!.IsOpen);
        // Closes the canvas dialog again, so the second command starts from the options menu
        // alone.
        menu.CanvasMenu.Pop();
        menu.Show();
        menu.Rasterize();
        _rt.Frame();
        Assert.False(menu.IsOpen);
        Assert.True(menu.RasterizeMenu!.IsOpen);
    }

    public void Dispose()
    {
        _rt.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
