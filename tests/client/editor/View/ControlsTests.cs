/*
 * Tests the keyboard and wheel controls of the map view: undo and redo, copy and paste, and zoom.
 * The constructor links a document to a view before creating a 20 x 20 map, so edits can be
 * checked in the view's ground map. Input is simulated by holding keys or scrolling and then
 * running frames, since the controls react during a frame. Undo is judged by ChangeIndex, paste by
 * the selection and the drawn cells, and zoom by CurrentZoom.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools;
using MapEditor.Ui;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace MapEditor.View;

public sealed class ControlsTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorView _view;
    private readonly MapEditorContext _context;

    public ControlsTests()
    {
        var cameraObject = _rt.NewObject("camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        _view = cameraObject.Add(new MapEditorView { Camera = cameraObject.Add<Camera>() });
        _context = new MapEditorContext { View = _view };
        _context.New(20, 20);
        _rt.Frame();
    }

    /// <summary>
    /// Holds the keys together for one frame so that they form a chord, then runs a frame with
    /// everything released. Without that second frame a repeated key would look held down and not
    /// newly pressed.
    /// </summary>
    private void Press(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            _rt.Input.Hold(key);
        }
        _rt.Frame();
        _rt.Input.ReleaseAll();
        _rt.Frame();
    }

    /// <summary>
    /// Makes exactly one undo step per call, so two calls leave ChangeIndex at 2.
    /// </summary>
    private void Commit(int x, ushort value)
    {
        _context.Set(MapObjectType.Tile, x, 0, value);
        _context.CommitChanges();
    }

    [Fact]
    public void Control_Z_undoes_and_Control_Shift_Z_redoes_and_neither_acts_past_the_history_or_in_a_text_field()
    {
        _rt.NewObject("undo").Add(new MapEditorUndoControls { Context = _context });
        // With an empty history, undo and redo must both do nothing.
        Press(KeyCode.LeftControl, KeyCode.Z);
        Press(KeyCode.RightControl, KeyCode.LeftShift, KeyCode.Z);
        Assert.Equal(0, _context.ChangeCount);
        Commit(1, 5);
        Commit(2, 6);

        Press(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(1, _context.ChangeIndex);
        Assert.Equal(0, _view.GroundMap!.GetTile(2, 0).GroundType);
        // Z alone, or Shift+Z, is no chord.
        Press(KeyCode.Z);
        Press(KeyCode.RightShift, KeyCode.Z);
        Assert.Equal(1, _context.ChangeIndex);
        Press(KeyCode.RightControl, KeyCode.RightShift, KeyCode.Z);
        Assert.Equal(2, _context.ChangeIndex);
        Assert.Equal(6, _view.GroundMap.GetTile(2, 0).GroundType);
        // The index is already at the last step, so another redo leaves it at 2.
        Press(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.Z);
        Assert.Equal(2, _context.ChangeIndex);

        InputField? field = null;
        _rt.Canvas.Child("name", f => f.Center(100, 20).InputField("").Do(o => field = o.Get<InputField>()));
        _rt.Frame();
        // While a text field has the selection, the chord belongs to the text, so the map history
        // must stay where it is.
        _rt.Runtime.Ui.Select(field!.Object);
        Assert.True(_rt.Runtime.Ui.IsTypingInput);
        Press(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(2, _context.ChangeIndex);
    }

    [Fact]
    public void Each_paste_of_a_copy_lands_two_cells_further_selected_pending_and_with_the_move_tool()
    {
        for (int y = 10; y < 13; y++)
        {
            for (int x = 10; x < 14; x++)
            {
                // The value encodes the cell, so a drawn number tells where it came from: (10, 10)
                // holds 210, (13, 12) holds 233 and (12, 12) holds 232.
                _context.Set(MapObjectType.Tile, x, y, (ushort)(100 + x + (10 * y)));
            }
        }
        _context.CommitChanges();
        var tools = _rt.NewObject("tools").Add(new MapEditorToolController { Context = _context });
        var copyPaste = _rt.NewObject("copy").Add(new MapEditorCopyPasteControls { Context = _context, Tools = tools });

        // Nothing copied yet: a paste does nothing.
        Press(KeyCode.LeftControl, KeyCode.V);
        Assert.Null(_context.GetSelection());
        Assert.False(_context.HasScratch());

        _context.SetSelection(new CellRect(10, 10, 4, 3));
        Press(KeyCode.LeftControl, KeyCode.C);
        Press(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal(new CellRect(12, 12, 4, 3), _context.GetSelection());
        Assert.Equal(MapEditorToolType.Move, tools.ToolType);
        // The view shows the copied (10, 10) at (12, 12) and the copied (13, 12) at (15, 14), two
        // cells further both ways.
        Assert.Equal(210, _view.GroundMap!.GetTile(12, 12).GroundType);
        Assert.Equal(233, _view.GroundMap.GetTile(15, 14).GroundType);
        // Pending: the map itself still has the old cells there.
        Assert.True(_context.HasScratch());
        // 232 is the cell's own value from the setup, not the pasted 210.
        Assert.Equal((ushort)232, _context.GetRegion(new CellRect(12, 12, 1, 1)).Get(MapObjectType.Tile, 0, 0));

        copyPaste.Paste();
        // The second paste starts from where the first one landed, while the contents are still
        // those of the original copy.
        Assert.Equal(new CellRect(14, 14, 4, 3), _context.GetSelection());
        Assert.Equal(210, _view.GroundMap.GetTile(14, 14).GroundType);

        // Copying without a selection keeps the last copy.
        _context.ClearSelection();
        copyPaste.Copy();
        // The copied region's rectangle moves along with each paste, so it reads (14, 14) here and
        // not (10, 10).
        Assert.Equal(new CellRect(14, 14, 4, 3), copyPaste.CopiedRegion!.Rect);
    }

    [Fact]
    public void A_paste_past_the_map_edge_places_the_cells_inside_and_selects_the_whole_block()
    {
        _context.Set(MapObjectType.Tile, 15, 15, 7);
        _context.Set(MapObjectType.Tile, 17, 16, 8);
        _context.CommitChanges();
        // No tool controller is assigned, so pasting also has to work without one to switch.
        var copyPaste = _rt.NewObject("copy").Add(new MapEditorCopyPasteControls { Context = _context });
        _context.SetSelection(new CellRect(15, 15, 4, 3));
        copyPaste.Copy();
        copyPaste.Paste();
        // The block covers columns 17 to 20 while the map ends at column 19. The last column is
        // not placed, yet the selection keeps its full width of 4. The 8 from (17, 16) lands on
        // (19, 18).
        Assert.Equal(new CellRect(17, 17, 4, 3), _context.GetSelection());
        Assert.Equal(7, _view.GroundMap!.GetTile(17, 17).GroundType);
        Assert.Equal(8, _view.GroundMap.GetTile(19, 18).GroundType);
    }

    /// <summary>
    /// Builds a transparent map area over the whole canvas with the zoom controls on it. The
    /// builder is returned as well so that a test can place a panel on top.
    /// </summary>
    private (UiBuilder Area, MapEditorZoomControls Zoom) MapArea()
    {
        MapEditorZoomControls? zoom = null;
        UiBuilder? area = null;
        _rt.Canvas.Child("map area", a => a.Stretch(0, 0, 0, 0).Image(null, Rgba.Clear).Do(o =>
        {
            o.Add<MapAreaSelectable>();
            zoom = o.Add(new MapEditorZoomControls { View = _view });
            area = a;
        }));
        _rt.Frame();
        return (area!, zoom!);
    }

    /// <summary>
    /// One second at 50 units takes 40 to 90. From 95 it stops at the upper bound of 100, from 40
    /// downwards at the lower bound of 10, and 60 reaches 10 exactly. Minus raises the number,
    /// because a larger zoom shows more of the map.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Minus, 40, 90)]
    [InlineData(KeyCode.KeypadMinus, 95, 100)]
    [InlineData(KeyCode.Equals, 40, 10)]
    [InlineData(KeyCode.KeypadEquals, 60, 10)]
    public void Holding_a_zoom_key_on_the_selected_map_zooms_fifty_units_a_second(KeyCode key, float from, float to)
    {
        var (_, zoom) = MapArea();
        _view.SetZoom(from);
        _rt.Runtime.Ui.Select(zoom.Object);
        _rt.Input.Hold(key);
        // Eight frames of an eighth of a second.
        for (int i = 0; i < 8; i++)
        {
            _rt.Frame();
        }
        _rt.Input.ReleaseAll();
        Assert.Equal(to, _view.CurrentZoom, 2);
    }

    [Fact]
    public void Zoom_keys_do_nothing_unless_the_map_holds_the_selection()
    {
        MapArea();
        // With the selection cleared, the held key must leave the default zoom of 40 unchanged.
        _rt.Runtime.Ui.ClearSelection();
        _rt.Input.Hold(KeyCode.Minus);
        _rt.Frame();
        _rt.Frame();
        Assert.Equal(40, _view.CurrentZoom);
    }

    [Fact]
    public void The_wheel_zooms_by_its_delta_over_the_map_but_not_over_a_panel_on_it()
    {
        var (area, _) = MapArea();
        var (w, h) = _rt.Runtime.Graphics.ScreenSize;
        _rt.Input.MoveMouse(w / 2, h / 2).Scroll(0, 3);
        _rt.Frame();
        Assert.Equal(43, _view.CurrentZoom);

        // The panel covers the left quarter of the map area. The pointer at x = 10 is over it and
        // must not zoom, while the pointer near the right edge reaches the map again and takes 43
        // to 38.
        area.Child("panel", p => p.Anchors(new Vector2(0, 0), new Vector2(0.25f, 1)).Position(0, 0).Size(0, 0).Pivot(0, 0).Image(null, new Rgba(0, 0, 0, 200)));
        _rt.Frame();
        _rt.Input.MoveMouse(10, h / 2).Scroll(0, 3);
        _rt.Frame();
        Assert.Equal(43, _view.CurrentZoom);
        _rt.Input.MoveMouse(w - 10, h / 2).Scroll(0, -5);
        _rt.Frame();
        Assert.Equal(38, _view.CurrentZoom);
    }

    public void Dispose() => _rt.Dispose();
}
