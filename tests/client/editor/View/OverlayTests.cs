/*
 * Checks three map editor overlays, the grid, the pointer marker and the selection frame, against
 * a view and context running in an editor runtime. The constructor wires camera, view and context,
 * then each test creates a map, sets what it needs and adds its overlay. The grid is read after a
 * frame has run, while the pointer and the selection frame are read straight after the call that
 * changes them.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Engine.Rendering;

namespace MapEditor.View;

public sealed class OverlayTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly Camera _camera;
    private readonly MapEditorView _view;
    private readonly MapEditorContext _context;

    public OverlayTests()
    {
        var cameraObject = _rt.NewObject("camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        _camera = cameraObject.Add<Camera>();
        _view = cameraObject.Add(new MapEditorView { Camera = _camera });
        // The context holds the view, and the view holds the selection frame, so a selection made
        // on the context can reach it. The frame run next must come before any SetZoom, or the
        // view's start would replace the tested zoom with its default.
        _context = new MapEditorContext { View = _view };
        // The view takes its default zoom when it starts.
        _rt.Frame();
    }

    private MapEditorGrid Grid() => MapEditorGrid.Make(_rt.NewObject("grid"), _camera, _context);

    // The editor runtime's screen is 1280 × 720, 16:9.
    [Theory]
    [InlineData(10, 10, 40, 2, 8, 10, 10, 5, 5)]
    [InlineData(10, 10, 40, 9.9f, 0.2f, 10, 10, 5, 5)]
    [InlineData(500, 500, 40, 250.7f, 100.2f, 145, 82, 250.5f, 100)]
    [InlineData(500, 500, 40, 3, 499, 145, 82, 72.5f, 459)]
    [InlineData(500, 500, 10, 20.2f, 30.9f, 38, 22, 20, 30)]
    [InlineData(100, 30, 40, 50, 15, 100, 30, 50, 15)]
    public void The_grid_covers_the_visible_cells_on_cell_borders_and_stops_at_the_map(
        int mapW, int mapH, float zoom, float cx, float cy, int w, int h, float gx, float gy)
    {
        _context.New(mapW, mapH);
        _view.SetZoom(zoom);
        _view.MoveTo(new Vector2(cx, cy));
        var grid = Grid();
        _rt.Frame();
        // At zoom 40 the view is 80 cells high and 142.2 wide. Rounded up, plus two cells, that is
        // 145 by 82, cut down to the map where the map is smaller.
        Assert.Equal((w, h), grid.Size);
        // The centre keeps the edges on whole cells: width 145 about 250.5 starts at 178. Near a
        // map border the grid is held inside, so a camera at x 3 gives 72.5, half the width.
        Assert.Equal(new Vector2(gx, gy), new Vector2(grid.Object.LocalPosition.X, grid.Object.LocalPosition.Y));
        Assert.Equal(new Vector3(w / 10f, h / 10f, 1), grid.Object.LocalScale);
        Assert.Equal(new Vector2(w, h), grid.MeshView!.Material!.TextureScale);
    }

    [Fact]
    public void The_grid_takes_a_new_size_only_when_the_zoom_or_the_map_changes()
    {
        _context.New(500, 500);
        _view.SetZoom(40);
        var grid = Grid();
        _rt.Frame();
        Assert.Equal((145, 82), grid.Size);
        _view.SetZoom(20);
        _rt.Frame();
        Assert.Equal((74, 42), grid.Size);
        // The zoom is still 20, which would allow 74 by 42, so the smaller map alone sets this
        // size.
        _context.New(30, 30);
        _rt.Frame();
        Assert.Equal((30, 30), grid.Size);
        Assert.Equal(new Vector2(15, 15), new Vector2(grid.Object.LocalPosition.X, grid.Object.LocalPosition.Y));
    }

    /// <summary>
    /// The expected cells drop the fraction toward zero, so -0.5 still counts as cell 0 and is
    /// shown, while -1.5 becomes -1 and 10.2 becomes 10, both outside 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 3.2f, true, 0, 3)]
    [InlineData(-1.5f, 3.2f, false, 0, 0)]
    [InlineData(9.99f, 9.5f, true, 9, 9)]
    [InlineData(10.2f, 4, false, 0, 0)]
    [InlineData(4.5f, -0.7f, true, 4, 0)]
    public void The_pointer_marks_the_cell_under_it_and_hides_off_the_map(float x, float y, bool shown, int cx, int cy)
    {
        _context.New(10, 10);
        _view.SetZoom(40);
        var indicator = _rt.NewObject("pointer").Add(new MapEditorIndicator { Context = _context, View = _view });
        var screen = _camera.WorldToScreenPoint(new Vector3(x, y, 0));
        indicator.UpdatePosition(screen);
        Assert.Equal(shown, indicator.SpriteView!.Enabled);
        if (shown)
        {
            Assert.Equal(new Vector2(cx, cy), new Vector2(indicator.Object.LocalPosition.X, indicator.Object.LocalPosition.Y));
        }
    }

    [Fact]
    public void The_selection_frame_follows_the_context_and_keeps_its_last_place_when_cleared()
    {
        var frame = _rt.NewObject("frame").Add<MapEditorSelection>();
        _view.Selection = frame;
        _context.New(40, 40);
        Assert.False(frame.SpriteView!.Enabled);
        _context.SetSelection(new CellRect(3, 4, 5, 2));
        Assert.True(frame.SpriteView.Enabled);
        Assert.Equal(new Vector2(3, 4), new Vector2(frame.Object.LocalPosition.X, frame.Object.LocalPosition.Y));
        // Drawn at half scale: twice the rectangle covers the rectangle.
        Assert.Equal(new Vector2(10, 4), frame.SpriteView.Size);
        Assert.Equal(0.5f, frame.Object.LocalScale.X);

        _context.ClearSelection();
        Assert.False(frame.SpriteView.Enabled);
        Assert.Equal(new Vector2(3, 4), new Vector2(frame.Object.LocalPosition.X, frame.Object.LocalPosition.Y));
        Assert.Equal(new Vector2(10, 4), frame.SpriteView.Size);
    }

    public void Dispose() => _rt.Dispose();
}
