/*
 * Runs the point-zone tools through whole pointer strokes on an in-memory 20 x 20 map and checks
 * which zone each cell ends up with. Setup builds the map, its recording view, the tool for one
 * layer and a MenuSpy in place of the zone menu; Stroke then drives press, frames and release.
 * Results come from the map through ZoneAt and CellsOf, from the drawing through view.At and from
 * the spy's list. Zones are compared by reference, so a different zone with an equal label would
 * not pass.
 */
using MapEditor.Document;
using MapEditor.Tools.Zones;
using MapEditor.Ui;
using Quarn.Engine.Input;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Tools;

public sealed class ZoneToolTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Runs a theory once per zone layer. ToolFor sends whatever is not Zone to WeatherZoneTool, so
    /// a layer added here needs its own case there.
    /// </summary>
    public static TheoryData<MapObjectType> Layers => new() { MapObjectType.Zone, MapObjectType.AreaZone };

    /// <summary>Records each open and whether edits were still pending when it came.</summary>
    private sealed class MenuSpy(MapEditorContext context) : IZonePointMenu
    {
        /// <summary>
        /// Pending is HasScratch at the moment of the call, so false shows that the stroke was
        /// committed before the menu opened.
        /// </summary>
        public List<(ZonePointGroup Group, bool Pending)> Opened { get; } = [];

        public List<MapObjectType> OpenedFor { get; } = [];

        public void Show(ZonePointGroup group, MapObjectType layer)
        {
            Opened.Add((group, context.HasScratch()));
            OpenedFor.Add(layer);
        }
    }

    private static PointZoneTool ToolFor(MapObjectType layer) =>
        layer == MapObjectType.Zone ? new ZoneTool() : new WeatherZoneTool();

    /// <summary>
    /// The spy gets the tool's own context, as it has to ask that map for pending edits. The map
    /// keeps the default 20 x 20 size, which CellsOf relies on.
    /// </summary>
    private static (MapEditorContext Context, RecordingView View, PointZoneTool Tool, MenuSpy Menu) Setup(MapObjectType layer)
    {
        var (context, view, _) = New();
        var tool = ToolFor(layer);
        var menu = new MenuSpy(context);
        tool.Menu = menu;
        return (context, view, tool, menu);
    }

    /// <summary>
    /// Gives the top zone of a cell, or null where there is none; ZoneCells.All over GetObject also
    /// lists the zones beneath.
    /// </summary>
    private static ZonePointGroup? ZoneAt(MapEditorContext c, MapObjectType layer, int x, int y) => c.Get<ZonePointGroup?>(layer, x, y);

    /// <summary>
    /// Scans x and y from 0 to 19, row by row. A cell where the zone lies under another is not
    /// counted, as ZoneAt sees the top one.
    /// </summary>
    private static List<CellPoint> CellsOf(MapEditorContext c, MapObjectType layer, ZonePointGroup zone) =>
        [.. from y in Enumerable.Range(0, 20) from x in Enumerable.Range(0, 20) where ReferenceEquals(ZoneAt(c, layer, x, y), zone) select new CellPoint(x, y)];

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_click_on_empty_ground_makes_a_one_cell_zone_on_the_tool_layer_and_opens_nothing(MapObjectType layer)
    {
        var (context, _, tool, menu) = Setup(layer);
        Stroke(tool, context, (4, 4));
        Stroke(tool, context, (8, 8));

        ZonePointGroup first = ZoneAt(context, layer, 4, 4)!, second = ZoneAt(context, layer, 8, 8)!;
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal([new CellPoint(4, 4)], CellsOf(context, layer, first));
        Assert.Empty(menu.Opened);
        Assert.Equal(2, context.ChangeCount);
        MapObjectType other = layer == MapObjectType.Zone ? MapObjectType.AreaZone : MapObjectType.Zone;
        Assert.Null(ZoneAt(context, other, 4, 4));
        Assert.Null(tool.CurrentGroup);
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_plain_click_on_a_zone_changes_nothing_and_opens_its_menu_after_the_commit(MapObjectType layer)
    {
        var (context, _, tool, menu) = Setup(layer);
        Stroke(tool, context, (4, 4));
        var zone = ZoneAt(context, layer, 4, 4)!;
        int changes = context.ChangeCount;

        Stroke(tool, context, (4, 4));

        Assert.Equal([(zone, false)], menu.Opened);
        Assert.Equal([layer], menu.OpenedFor);
        Assert.Equal(changes, context.ChangeCount);
        Assert.Equal([new CellPoint(4, 4)], CellsOf(context, layer, zone));
    }

    [Fact]
    public void A_bigger_brush_or_a_drag_from_a_zone_paints_into_it_and_opens_no_menu()
    {
        var (context, _, tool, menu) = Setup(MapObjectType.Zone);
        Stroke(tool, context, (4, 4));
        var zone = ZoneAt(context, MapObjectType.Zone, 4, 4)!;

        // Size 3 round (4, 4) covers x 3 to 5 and y 3 to 5: 9 cells, including the one already in
        // the zone. The stroke stays on one cell, yet it paints instead of opening the menu.
        tool.SetSize(3);
        Stroke(tool, context, (4, 4));
        Assert.Equal(9, CellsOf(context, MapObjectType.Zone, zone).Count);

        tool.SetSize(1);
        // (4, 4) and (5, 4) are in the zone already; (6, 4) and (7, 4) are new, so 9 cells become
        // 11.
        Stroke(tool, context, (4, 4), (5, 4), (6, 4), (7, 4));
        Assert.Equal(11, CellsOf(context, MapObjectType.Zone, zone).Count);
        Assert.Same(zone, ZoneAt(context, MapObjectType.Zone, 7, 4));
        Assert.Empty(menu.Opened);

        // One undo step takes back the whole drag.
        context.RevertChange();
        Assert.Null(ZoneAt(context, MapObjectType.Zone, 7, 4));
        Assert.Same(zone, ZoneAt(context, MapObjectType.Zone, 5, 4));
    }

    [Fact]
    public void Painting_from_one_zone_over_another_moves_those_cells_into_the_first()
    {
        var (context, _, tool, _) = Setup(MapObjectType.Zone);
        Stroke(tool, context, (2, 2));
        Stroke(tool, context, (6, 2));
        ZonePointGroup left = ZoneAt(context, MapObjectType.Zone, 2, 2)!, right = ZoneAt(context, MapObjectType.Zone, 6, 2)!;

        // Frames come at x 2, 6 and 7, and the tool fills the gap between them, so x 2 to 7 gives
        // 6 cells. The right zone's single cell is among them, which leaves it with none.
        Stroke(tool, context, (2, 2), (6, 2), (7, 2));

        Assert.Equal(6, CellsOf(context, MapObjectType.Zone, left).Count);
        Assert.Empty(CellsOf(context, MapObjectType.Zone, right));
    }

    [Fact]
    public void Remove_mode_clears_the_cells_under_the_brush_and_never_opens_the_menu()
    {
        var (context, _, tool, menu) = Setup(MapObjectType.Zone);
        tool.SetSize(3);
        Stroke(tool, context, (5, 5));
        var zone = ZoneAt(context, MapObjectType.Zone, 5, 5)!;
        // Dragging the size 3 brush from x 5 to 8 leaves the zone over x 4 to 9 and y 4 to 6, so
        // the cells tested below all start inside it.
        Stroke(tool, context, (5, 5), (6, 5), (7, 5), (8, 5));
        tool.SetSize(1);
        Assert.True(tool.Increase(1));
        Assert.True(tool.IsRemoving);

        // A click inside the selection on the zone clears the cell under the brush.
        tool.UpdateInactive(At(5, 5), context);
        Stroke(tool, context, (5, 5));
        Assert.Null(ZoneAt(context, MapObjectType.Zone, 5, 5));

        // A drag clears the cells it passes.
        Stroke(tool, context, (6, 5), (7, 5), (8, 5));
        Assert.All(new[] { 6, 7, 8 }, x => Assert.Null(ZoneAt(context, MapObjectType.Zone, x, 5)));

        // Over a cell outside the selection the click touches nothing; it must not open the hovered zone either.
        context.SetSelection(new CellRect(0, 0, 3, 3));
        tool.UpdateInactive(At(5, 6), context);
        Stroke(tool, context, (5, 6));
        Assert.Same(zone, ZoneAt(context, MapObjectType.Zone, 5, 6));
        Assert.Empty(menu.Opened);
    }

    [Fact]
    public void A_click_on_empty_ground_outside_the_selection_writes_no_zone()
    {
        var (context, _, tool, menu) = Setup(MapObjectType.Zone);
        context.SetSelection(new CellRect(0, 0, 3, 3));
        Stroke(tool, context, (8, 8));
        Assert.Null(ZoneAt(context, MapObjectType.Zone, 8, 8));
        // Nothing may stay pending either, or a later commit could still write the zone.
        Assert.False(context.HasScratch());
        Assert.Empty(menu.Opened);
    }

    [Fact]
    public void The_label_names_the_mode_and_brush_and_leads_with_a_previewed_line()
    {
        var (context, _, tool, _) = Setup(MapObjectType.Zone);
        tool.UpdateInactive(At(3, 3), context);
        Assert.Equal("Drawing 1x1", tool.IndicatorText);
        // Index 1 steps the mode and index 0 the brush size; index 2 steps nothing, so that call
        // returns false.
        Assert.True(tool.Increase(1));
        tool.UpdateInactive(At(3, 3), context);
        Assert.Equal("Removing 1x1", tool.IndicatorText);
        Assert.True(tool.Decrease(1));
        Assert.True(tool.Increase(0));
        Assert.False(tool.Increase(2));
        tool.UpdateInactive(At(3, 3), context);
        Assert.Equal("Drawing 2x2", tool.IndicatorText);
        Assert.True(tool.Decrease(0));

        Stroke(tool, context, (2, 2));
        _rt.Input.Hold(KeyCode.LeftShift);
        _rt.Frame();
        tool.UpdateInactive(At(4, 2), context);
        // The line runs from the last stroke's cell (2, 2) to (4, 2) and counts both ends: 4 - 2 +
        // 1 = 3 across and 2 - 2 + 1 = 1 down.
        Assert.Equal("(3, 1) Drawing 1x1", tool.IndicatorText);
        _rt.Input.Release(KeyCode.LeftShift);
        _rt.Frame();
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void Hovering_shows_the_brush_in_the_hovered_zone_and_puts_cells_back_without_touching_the_map(MapObjectType layer)
    {
        var (context, view, tool, _) = Setup(layer);
        Stroke(tool, context, (4, 4));
        var zone = ZoneAt(context, layer, 4, 4)!;
        int changes = context.ChangeCount;
        tool.SetSize(3);

        tool.UpdateInactive(At(4, 4), context);
        Assert.Same(zone, tool.CurrentGroup);
        // The view shows the zone at (3, 3), a corner of the 3 x 3 brush, while the map holds
        // nothing there: the preview goes to the drawing alone.
        Assert.Same(zone, view.At(layer, 3, 3));
        Assert.Null(ZoneAt(context, layer, 3, 3));

        // Over empty ground the stand-in group is shown, and it never reaches the map.
        tool.UpdateInactive(At(12, 12), context);
        Assert.True(tool.PreviewsEmptyGround);
        var standIn = (ZonePointGroup)view.At(layer, 11, 11)!;
        Assert.NotSame(zone, standIn);
        // Moving on has cleared the old preview from (3, 3), while (4, 4) still shows its real
        // zone.
        Assert.Null(view.At(layer, 3, 3));
        Assert.Same(zone, view.At(layer, 4, 4));

        tool.CancelInactive(context);
        Assert.Null(view.At(layer, 11, 11));
        Assert.False(context.HasScratch());
        Assert.Equal(changes, context.ChangeCount);
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void Where_zones_overlap_the_brush_works_on_the_top_one_and_the_zones_beneath_keep_their_cells(MapObjectType layer)
    {
        var (context, view, tool, menu) = Setup(layer);
        // An outer zone over a row of five cells and an inner one over the middle three, as a file lays them in.
        var outer = new ZonePointGroup { Label = "rim" };
        var inner = new ZonePointGroup { Label = "core" };
        // Range takes a start and a count: x 2 to 6 here, and x 3 to 5 for the inner zone.
        foreach (int x in Enumerable.Range(2, 5))
        {
            context.Set<object?>(layer, x, 5, outer);
        }

        context.CommitChanges();
        foreach (int x in Enumerable.Range(3, 3))
        {
            // Adds the inner zone on top of what the cell holds; setting inner by itself would
            // replace the outer zone.
            context.Set<object?>(layer, x, 5, ZoneCells.With(context.GetObject(layer, x, 5), inner));
        }

        context.CommitChanges();
        Assert.Same(inner, ZoneAt(context, layer, 4, 5));
        Assert.Same(inner, view.At(layer, 4, 5));

        // A click on the overlap opens the top zone; a removal takes the cell from it alone.
        Stroke(tool, context, (4, 5));
        Assert.Equal([(inner, false)], menu.Opened);
        // Switches to removing. The drag then lifts the core from x 4 and 5, while x 3 still holds
        // both zones.
        tool.Increase(1);
        Stroke(tool, context, (4, 5), (5, 5));
        Assert.Same(outer, ZoneAt(context, layer, 4, 5));
        Assert.Same(outer, view.At(layer, 4, 5));
        Assert.Equal(["rim"], ZoneCells.All(context.GetObject(layer, 5, 5)).Select(z => z.Label));
        // A stroke passing a cell twice takes one zone from it: (3, 5) keeps the rim, (4, 5) held only the rim.
        Stroke(tool, context, (3, 5), (4, 5), (3, 5));
        Assert.Same(outer, ZoneAt(context, layer, 3, 5));
        Assert.Null(ZoneAt(context, layer, 4, 5));

        // A new zone painted over the overlap takes the cell from the top zone only.
        context.Set<object?>(layer, 4, 5, ZoneCells.With(outer, inner));
        context.CommitChanges();
        // The removals had emptied (4, 5), hence the overlap set again above, bottom zone first.
        // From remove mode this step wraps round to drawing.
        tool.Increase(1);
        Stroke(tool, context, (9, 9));
        var third = ZoneAt(context, layer, 9, 9)!;
        Stroke(tool, context, (9, 9), (4, 5));
        tool.CancelInactive(context);
        // The list runs from bottom to top: the rim stays beneath, and the third zone has taken
        // the core's place.
        Assert.Equal(["rim", ""], ZoneCells.All(context.GetObject(layer, 4, 5)).Select(z => z.Label));
        Assert.Same(third, ZoneAt(context, layer, 4, 5));

        // Undo gives the overlap back as it was.
        context.RevertChange();
        // The click at (9, 9) was a step of its own, so the undo reached the drag alone.
        Assert.Equal(["rim", "core"], ZoneCells.All(context.GetObject(layer, 4, 5)).Select(z => z.Label));
    }
}
