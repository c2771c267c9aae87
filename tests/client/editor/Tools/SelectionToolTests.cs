/*
 * Checks the three tools that work on an area or on the view: selecting, moving and panning. The
 * selection tool takes map points for the rectangle but screen points to tell a drag from a click,
 * so its test drives both separately. The move tests follow cells through MapData, the pending
 * values and the change count, since a move of a selection stays floating between strokes while a
 * single cell is committed on release. The pan test uses a view stub that adds up the offsets it
 * is given.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools.Selection;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Tools;

public sealed class SelectionToolTests
{
    [Fact]
    public void A_drag_selects_both_corners_kept_in_the_map_and_a_click_clears()
    {
        var (context, view, _) = New(10, 10);
        Vector2 screen = new(100, 100);
        // The delegate reads the variable at each call, so assigning to screen moves the pointer
        // in pixels while the arguments of Update and End move it on the map.
        var tool = new SelectionTool { ScreenPosition = () => screen };
        tool.Begin(At(3, 4), context);
        screen = new Vector2(80, 120);
        tool.Update(At(1, 6), context);
        tool.End(At(1, 6), context);
        // Dragging up or left must work too: x runs from 1 to 3 and y from 4 to 6, both ends
        // included, which gives a size of 3 by 3.
        Assert.Equal(new CellRect(1, 4, 3, 3), context.GetSelection());
        Assert.Equal((true, new CellRect(1, 4, 3, 3)), view.Selection);

        tool.Begin(At(8, 2), context);
        screen = new Vector2(400, 100);
        tool.Update(At(25, 2), context);
        // The release point counts, not the last Update. Held inside the 10 by 10 map, (25.5, -3)
        // becomes (9, 0), so the selection covers x 8 to 9 and y 0 to 2.
        tool.End(new Vector2(25.5f, -3), context);
        Assert.Equal(new CellRect(8, 0, 2, 3), context.GetSelection());

        // Less than 5 pixels of travel is a click; the pending edits are committed with the clearing.
        context.Set(MapObjectType.Tile, 0, 0, 5);
        tool.Begin(At(4, 4), context);
        // A step of (3, 3) is about 4.2 pixels long, so this is a click although the map point
        // moves by two cells.
        screen += new Vector2(3, 3);
        tool.Update(At(6, 6), context);
        tool.End(At(6, 6), context);
        Assert.Null(context.GetSelection());
        Assert.Equal((ushort)5, context.MapData.Get(MapObjectType.Tile, 0, 0));
    }

    [Fact]
    public void Without_a_selection_the_move_lifts_one_cell_and_commits_it_as_one_change()
    {
        var (context, _, _) = New(10, 10);
        context.Set(MapObjectType.Tile, 2, 2, 30);
        context.Set(MapObjectType.Tile, 3, 2, 31);
        context.CommitChanges();
        var tool = new MoveTool();
        Stroke(tool, context, (2, 2), (4, 5), (6, 7));
        Assert.Equal((ushort)30, context.MapData.Get(MapObjectType.Tile, 6, 7));
        Assert.Null(context.MapData.Get(MapObjectType.Tile, 2, 2));
        Assert.Equal((ushort)31, context.MapData.Get(MapObjectType.Tile, 3, 2));
        // One change is the setup and the other the whole move; a single revert must therefore
        // both restore (2, 2) and empty (6, 7).
        Assert.Equal(2, context.ChangeCount);
        context.RevertChange();
        Assert.Equal((ushort)30, context.MapData.Get(MapObjectType.Tile, 2, 2));
        Assert.Null(context.MapData.Get(MapObjectType.Tile, 6, 7));

        // Outside the map with no selection nothing happens.
        Stroke(tool, context, (-3, 2), (5, 5));
        Assert.False(context.HasScratch());
        Assert.Equal((ushort)30, context.MapData.Get(MapObjectType.Tile, 2, 2));
    }

    [Fact]
    public void With_a_selection_the_content_floats_along_drags_and_a_cancel_puts_it_back()
    {
        var (context, _, _) = New(10, 10);
        context.Set(MapObjectType.Tile, 1, 1, 30);
        context.Set(MapObjectType.Tile, 2, 1, 31);
        context.CommitChanges();
        context.SetSelection(new CellRect(1, 1, 2, 1));
        var tool = new MoveTool();

        // A press outside the map still starts a move of the selection.
        Stroke(tool, context, (-2, 1), (4, 4));
        // The selection's corner lands on the pointer. Shifting it by the pointer's travel of (6,
        // 3) would have put it at (7, 4).
        Assert.Equal(new CellRect(4, 4, 2, 1), context.GetSelection());
        Assert.True(context.HasScratch());
        Stroke(tool, context, (4, 4), (6, 5));
        Assert.Equal((ushort)31, context.Get(MapObjectType.Tile, 7, 5));
        // The cut is already in the map data while the content floats, so the old cell reads null
        // before the move is committed.
        Assert.Null(context.MapData.Get(MapObjectType.Tile, 1, 1));

        tool.Begin(At(6, 5), context);
        tool.Update(At(8, 8), context);
        // The cancel takes back the whole float, not just this third drag: the cells return to (1,
        // 1) and (2, 1), where the first stroke lifted them.
        tool.Cancel(context);
        Assert.Equal((ushort)30, context.MapData.Get(MapObjectType.Tile, 1, 1));
        Assert.Equal((ushort)31, context.MapData.Get(MapObjectType.Tile, 2, 1));
        Assert.Null(context.Get(MapObjectType.Tile, 6, 5));
        Assert.False(context.HasScratch());
    }

    [Fact]
    public void Panning_keeps_the_grabbed_point_under_the_pointer_and_a_cancel_leaves_the_view()
    {
        var (context, _, _) = New();
        var camera = new PanView();
        context.View = camera;
        var tool = new TranslateTool();
        // The pointer's map point is its screen point (in cells) plus the camera's offset.
        Vector2 screen = new(5, 5);
        tool.Begin(screen + camera.Offset, context);
        // Each step measures the pointer with the offset left by the step before. At (8, 2) the
        // offset is (-1, 0), so the map point is (7, 2), and the tool must move the view by (-2,
        // 3) to bring it back to (5, 5).
        foreach (Vector2 to in (Vector2[])[new(6, 5), new(8, 2), new(9, 1)])
        {
            screen = to;
            tool.Update(screen + camera.Offset, context);
            Assert.Equal(new Vector2(5, 5), screen + camera.Offset);
        }

        // The held point is where the pan started, so a cancel keeps the view where it is.
        tool.Cancel(context);
        Assert.Equal(new Vector2(-4, 4), camera.Offset);
    }

    /// <summary>
    /// Only MoveBy changes Offset. MoveTo does nothing here, so panning by absolute position would
    /// fail the test.
    /// </summary>
    private sealed class PanView : IMapEditorView
    {
        public Vector2 Offset { get; private set; }

        public void MoveBy(Vector2 delta) => Offset += delta;

        public void Reset(int width, int height)
        {
        }

        public void MoveTo(Vector2 position)
        {
        }

        public void UpdateSelection(bool visible, CellRect rect)
        {
        }

        public void SetGround(int x, int y, ushort value)
        {
        }

        public void SetObject(int x, int y, ushort value)
        {
        }

        public void SetCeiling(int x, int y, ushort value)
        {
        }

        public void SetDarkness(int x, int y, byte value)
        {
        }

        public void SetRegion(int x, int y, ushort value)
        {
        }

        public void SetOverride(int x, int y, Quarn.Model.Interfaces.IOverride? value)
        {
        }

        public void SetSpawnZone(int x, int y, Quarn.Model.Structs.SpawnZone? value)
        {
        }

        public void SetZone(int x, int y, ZonePointGroup? group)
        {
        }

        public void SetAreaZone(int x, int y, ZonePointGroup? group)
        {
        }
    }
}
