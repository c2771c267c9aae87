/*
 * Covers what the editor's status bar displays and the conversion from screen pixels to map cells
 * that such a display needs. The zone brush text is checked as a plain function. The bar is
 * checked inside a running EditorRuntime, where each change to the context or pointer shows up in
 * the labels after the next frame. The view is checked with its own camera, by comparing converted
 * pixels with known cells.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Scene;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

public sealed class IndicatorBarTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    [Theory]
    [InlineData(false, 1, null, null, "Drawing 1x1")]
    [InlineData(true, 1, null, null, "Removing 1x1")]
    [InlineData(false, 1, 3, 1, "(3, 1) Drawing 1x1")]
    [InlineData(true, 4, 2, 5, "(2, 5) Removing 4x4")]
    public void A_zone_brush_writes_its_mode_size_and_the_previewed_line(bool removing, int size, int? lineX, int? lineY, string expected)
    {
        // A row gives both coordinates or neither: lineY is read as soon as lineX is set, and a
        // null there would throw.
        CellPoint? line = lineX is { } x ? new CellPoint(x, lineY!.Value) : null;
        Assert.Equal(expected, ToolLabels.ZoneBrush(removing, size, line));
    }

    [Fact]
    public void The_bar_shows_the_floored_cell_under_the_pointer_and_the_selection_only_while_there_is_one()
    {
        var context = new MapEditorContext();
        context.New(20, 20);
        Label? position = null, selectionLabel = null, tool = null;
        SceneObject? selection = null;
        _rt.Canvas.Child("bar", b => b
            .Child("position", l => l.Label("").Do(o => position = o.Get<Label>()))
            .Child("selection", l => l.Label("").Do(o => { selection = o; selectionLabel = o.Get<Label>(); }))
            .Child("tool", l => l.Label("").Do(o => tool = o.Get<Label>())));
        // The ScreenToMap lambda captures this variable, so assigning it later moves the pointer.
        // The negative part matters: -0.2 floors to -1, while a plain cast would give 0.
        var pointer = new Vector2(12.7f, -0.2f);
        var bar = _rt.NewObject("indicators").Add(new MapEditorIndicatorBar
        {
            Context = context,
            PositionLabel = position,
            Selection = selection,
            SelectionLabel = selectionLabel,
            ToolLabel = tool,
            ScreenToMap = _ => pointer,
        });
        _rt.Frame();
        Assert.Equal("(12, -1)", position!.Text);
        Assert.False(selection!.ActiveSelf);

        context.SetSelection(new CellRect(2, 2, 5, 3));
        // 4.99 must show as 4, so rounding to the nearest cell would fail here.
        pointer = new Vector2(3, 4.99f);
        _rt.Frame();
        Assert.True(selection.ActiveSelf);
        Assert.Equal("(5, 3)", selectionLabel!.Text);
        Assert.Equal("(3, 4)", position.Text);

        context.ClearSelection();
        bar.SetToolLabel(ToolLabels.ZoneBrush(false, 1));
        _rt.Frame();
        Assert.False(selection.ActiveSelf);
        Assert.Equal("Drawing 1x1", tool!.Text);
    }

    [Fact]
    public void The_view_turns_screen_pixels_into_map_cells_around_its_camera()
    {
        var cameraObject = _rt.NewObject("camera");
        var view = cameraObject.Add(new MapEditor.View.MapEditorView { Camera = cameraObject.Add<Camera>() });
        view.SetZoom(view.DefaultZoom);
        // New runs with the view already attached, and the camera is then expected at the middle
        // of the map: 30x20 gives (15, 10).
        new MapEditorContext { View = view }.New(30, 20);
        var (w, h) = _rt.Runtime.Graphics.ScreenSize;
        // 40 cells above and below the centre: a cell is h / 80 pixels.
        float cell = h / (2 * view.DefaultZoom);
        Assert.Equal(new Vector2(15, 10), view.ScreenToMapPosition(new Vector2(w / 2f, h / 2f)));
        // Ten cells right and four up from the centre: 15 + 10 = 25 and 10 - 4 = 6, so map Y grows
        // down the screen as pixels do.
        var right = view.ScreenToMapPosition(new Vector2((w / 2f) + (10 * cell), (h / 2f) - (4 * cell)));
        Assert.Equal(25, right.X, 3);
        Assert.Equal(6, right.Y, 3);
    }

    public void Dispose() => _rt.Dispose();
}
