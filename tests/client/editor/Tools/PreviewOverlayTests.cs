/*
 * Checks that a preview is drawn over the map's shown values without becoming part of them. Each
 * test puts values in a context, shows a preview through the overlay, then compares three
 * readings: the recording view for what is drawn, the context for pending values, and MapData for
 * what a commit leaves. Tools redraw in passes, so the last test also counts the view calls a pass
 * costs.
 */
using MapEditor.Document;

namespace MapEditor.Tools;

public sealed class PreviewOverlayTests
{
    [Fact]
    public void Clearing_a_preview_keeps_a_paste_that_is_pending_under_it()
    {
        var (context, view, _) = ToolTestMaps.New();
        var piece = new MapRegion(new CellRect(2, 2, 2, 1));
        // Coordinates in a region count from its corner, so with the corner at (2, 2) these fill
        // the map cells (2, 2) and (3, 2).
        piece.Set(MapObjectType.Tile, 0, 0, 40);
        piece.Set(MapObjectType.Tile, 1, 0, 41);
        context.SetRegionValues(piece);

        var preview = new PreviewOverlay();
        preview.Set(context, MapObjectType.Tile, 2, 2, 9);
        preview.Set(context, MapObjectType.Tile, 5, 5, 9);
        Assert.Equal((ushort)9, view.At(MapObjectType.Tile, 2, 2));
        // The preview is not an edit: the document reads the paste.
        Assert.Equal((ushort)40, context.Get(MapObjectType.Tile, 2, 2));

        // Clearing must show the pending 40 again at (2, 2), not the committed value; (5, 5) has
        // nothing under the preview and goes back to 0.
        preview.Clear(context);
        Assert.Equal((ushort)40, view.At(MapObjectType.Tile, 2, 2));
        Assert.Equal((ushort)0, view.At(MapObjectType.Tile, 5, 5));
        Assert.Equal(new CellRect(2, 2, 2, 1), context.ScratchRect);

        context.CommitChanges();
        Assert.Equal((ushort)41, context.MapData.Get(MapObjectType.Tile, 3, 2));
        Assert.Null(context.MapData.Get(MapObjectType.Tile, 5, 5));
    }

    [Fact]
    public void Clearing_a_preview_over_a_floating_move_keeps_the_move()
    {
        var (context, view, _) = ToolTestMaps.New();
        context.Set(MapObjectType.Tile, 4, 4, 30);
        context.CommitChanges();
        context.CutToScratch(new CellRect(4, 4, 1, 1));
        context.MoveScratch(new CellPoint(8, 8));

        var preview = new PreviewOverlay();
        preview.Set(context, MapObjectType.Tile, 8, 8, 9);
        preview.Clear(context);

        Assert.Equal((ushort)30, view.At(MapObjectType.Tile, 8, 8));
        context.CommitChanges();
        Assert.Equal((ushort)30, context.MapData.Get(MapObjectType.Tile, 8, 8));
        Assert.Null(context.MapData.Get(MapObjectType.Tile, 4, 4));
    }

    [Fact]
    public void A_redraw_sends_only_what_changed_and_puts_back_what_it_left()
    {
        var (context, view, _) = ToolTestMaps.New();
        var preview = new PreviewOverlay();
        Redraw(preview, context, (1, 1), (2, 1));
        int calls = view.Calls;

        Redraw(preview, context, (1, 1), (2, 1));
        Assert.Equal(calls, view.Calls);

        // The pointer moved one cell right: (1, 1) is put back, (3, 1) is shown, (2, 1) is left alone.
        Redraw(preview, context, (2, 1), (3, 1));
        Assert.Equal(calls + 2, view.Calls);
        Assert.Equal((ushort)0, view.At(MapObjectType.Tile, 1, 1));
        Assert.Equal((ushort)9, view.At(MapObjectType.Tile, 3, 1));
        Assert.Equal(2, preview.Count);

        // Cells outside the map and layers without a number per cell are not shown.
        Redraw(preview, context, (-1, 0), (25, 3));
        preview.Set(context, MapObjectType.SpawnZone, 4, 4, 1);
        Assert.True(preview.IsEmpty);
        Assert.False(context.HasScratch());
    }

    /// <summary>
    /// Runs one whole pass: cells shown before BeginRedraw and not set again by EndRedraw are put
    /// back. The value is fixed at 9, so a repeated cell counts as unchanged.
    /// </summary>
    private static void Redraw(PreviewOverlay preview, MapEditorContext context, params (int X, int Y)[] cells)
    {
        preview.BeginRedraw();
        foreach (var (x, y) in cells)
        {
            preview.Set(context, MapObjectType.Tile, x, y, 9);
        }

        preview.EndRedraw(context);
    }
}
