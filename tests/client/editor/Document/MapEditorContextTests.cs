/*
 * Checks the editor's map context: cell writes stay pending until a commit turns them into one
 * undoable change, while the attached view follows along. Most tests start from NewMap, which
 * attaches a recording view, then write with Set, or with Draw and Fill, which also commit. They
 * then compare what the map answers, what the view was told and where the history stands. Further
 * tests cover cuts that float before a commit, resizing, refused sizes, the limits on the history
 * and how those limits are read from the preferences.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;
using Quarn.Testing;

namespace MapEditor.Document;

public sealed class MapEditorContextTests
{
    private const MapObjectType Tile = MapObjectType.Tile;

    [Fact]
    public void Drawing_one_value_twice_is_one_pending_cell_and_one_change()
    {
        MapEditorContext context = NewMap(8, 8, out _);
        context.Set(Tile, 2, 3, (ushort)4);
        context.Set(Tile, 2, 3, (ushort)4);
        // The second, equal write does not widen the pending rectangle.
        Assert.Equal(new CellRect(2, 3, 1, 1), context.ScratchRect);

        context.CommitChanges();
        Assert.Equal(1, context.ChangeCount);
        Assert.True(context.Edited);
        Assert.Equal((ushort)4, context.Get(Tile, 2, 3));

        // Nothing pending: nothing is recorded, and the edited mark stays as it was.
        context.Edited = false;
        // The edited mark was cleared by hand just before, so a commit that set it without cause
        // would show here.
        context.CommitChanges();
        Assert.Equal(1, context.ChangeCount);
        Assert.False(context.Edited);
    }

    [Fact]
    public void A_commit_after_undos_drops_the_undone_changes_and_leaves_nothing_to_redo()
    {
        MapEditorContext context = NewMap(8, 8, out _);
        // Three commits, so cells (1, 0), (2, 0) and (3, 0) hold 1, 2 and 3 with one history entry
        // each.
        for (ushort i = 1; i <= 3; i++)
        {
            Draw(context, i, 0, i);
        }

        context.RevertChange();
        context.RevertChange();
        Assert.Equal((ushort)1, context.Get(Tile, 1, 0));
        Assert.Null(context.Get(Tile, 2, 0));
        Draw(context, 5, 5, 9);

        // Two of the three entries were undone and the new commit replaced them: 1 + 1 = 2. The
        // redo below must therefore not bring back 2 or 3.
        Assert.Equal(2, context.ChangeCount);
        context.RedoChange();
        Assert.Null(context.Get(Tile, 2, 0));
        Assert.Null(context.Get(Tile, 3, 0));

        context.RevertChange();
        context.RevertChange();
        Assert.Null(context.Get(Tile, 1, 0));
        Assert.Null(context.Get(Tile, 5, 5));
        // Undo with nothing to undo does nothing.
        context.RevertChange();
        // The surplus undo leaves the index at 0 and not below it, so the redo that follows starts
        // at the first change.
        Assert.Equal(0, context.ChangeIndex);
        context.RedoChange();
        Assert.Equal((ushort)1, context.Get(Tile, 1, 0));
    }

    [Fact]
    public void A_cut_moved_and_committed_is_undone_and_redone_as_one()
    {
        MapEditorContext context = NewMap(10, 10, out RecordingView view);
        // Fill is one commit, so the cut and its move become the second entry.
        Fill(context, new CellRect(1, 1, 2, 2), 7);
        context.SetSelection(new CellRect(1, 1, 2, 2));

        context.CutToScratch(new CellRect(1, 1, 2, 2));
        // The corner goes from (1, 1) to (5, 6), so the cell cut at (2, 2) lands on (6, 7).
        context.MoveScratch(new CellPoint(5, 6));
        // The view shows the move before the commit. It answers 0 for an empty cell, where the
        // context answers null.
        Assert.Equal((ushort)0, view.At(Tile, 1, 1));
        Assert.Equal((ushort)7, view.At(Tile, 6, 7));
        context.CommitChanges();
        Assert.Equal(2, context.ChangeCount);

        // One undo has to fill the source again and empty the target, in the map and in the view
        // alike.
        context.RevertChange();
        Assert.Equal((ushort)7, context.Get(Tile, 2, 2));
        Assert.Null(context.Get(Tile, 5, 6));
        Assert.Equal((ushort)7, view.At(Tile, 2, 2));
        Assert.Equal((ushort)0, view.At(Tile, 5, 6));

        context.RedoChange();
        Assert.Null(context.Get(Tile, 1, 1));
        Assert.Equal((ushort)7, context.Get(Tile, 6, 7));
        Assert.Equal(2, context.ChangeIndex);
    }

    [Fact]
    public void A_cancelled_cut_puts_the_cells_back_and_later_undo_leaves_them_in_place()
    {
        MapEditorContext context = NewMap(10, 10, out RecordingView view);
        Fill(context, new CellRect(1, 1, 2, 2), 7);
        context.CutToScratch(new CellRect(1, 1, 2, 2));
        context.MoveScratch(new CellPoint(4, 4));
        context.DiscardChanges();

        Assert.Equal((ushort)7, context.Get(Tile, 1, 1));
        Assert.Null(context.Get(Tile, 4, 4));
        Assert.Equal((ushort)0, view.At(Tile, 4, 4));
        // The cut was never committed, so the only entry is the one from Fill.
        Assert.Equal(1, context.ChangeCount);

        Draw(context, 8, 8, 3);
        // Undoing and redoing a later change shows that the cancelled cut left nothing behind in
        // the state the history works from.
        context.RevertChange();
        context.RedoChange();
        Assert.Equal((ushort)7, context.Get(Tile, 2, 2));
        Assert.Equal((ushort)3, context.Get(Tile, 8, 8));
    }

    [Fact]
    public void Floating_content_moved_past_the_edge_stays_flush_and_whole()
    {
        MapEditorContext context = NewMap(10, 6, out _);
        // The two cells sit in opposite corners of the 3 by 2 rectangle cut below, at offsets (0,
        // 0) and (2, 1), so a lost row or column would be noticed.
        context.Set(Tile, 1, 1, (ushort)1);
        context.Set(Tile, 3, 2, (ushort)2);
        context.CommitChanges();
        context.CutToScratch(new CellRect(1, 1, 3, 2));

        context.MoveScratch(new CellPoint(50, -4));
        // The target is pulled back inside the map: x to 10 - 3 = 7 and y from -4 to 0. The size
        // stays 3 by 2, so no content is clipped.
        Assert.Equal(new CellRect(7, 0, 3, 2), context.ScratchRect);
        // A second move from the edge proves the content is still whole: offset (2, 1) from (6, 0)
        // gives the value 2 at (8, 1).
        context.MoveScratch(new CellPoint(6, 0));
        context.CommitChanges();

        Assert.Equal((ushort)1, context.Get(Tile, 6, 0));
        Assert.Equal((ushort)2, context.Get(Tile, 8, 1));
        Assert.Null(context.Get(Tile, 1, 1));
        Assert.Null(context.Get(Tile, 9, 0));
    }

    /// <summary>
    /// Growing the width from 10 to 20 leaves 10 spare columns, and the anchor's x says how much of
    /// them goes to the left: 0.5 shifts by 5, 1 by 10 and 0 by none. The height does not change,
    /// so the anchor's y has no effect.
    /// </summary>
    public static TheoryData<float, float, int, int> Anchors() => new()
    {
        { 0.5f, 0.5f, 5, 0 },
        { 1f, 0f, 10, 0 },
        { 0f, 1f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Resizing_shifts_the_cells_by_the_anchor_and_starts_a_clean_history(float ax, float ay, int dx, int dy)
    {
        MapEditorContext context = NewMap(10, 10, out RecordingView view);
        context.LoadedFilePath = "/maps/castle.map";
        Draw(context, 0, 3, 4);
        Draw(context, 9, 9, 5);

        context.Resize(20, 10, new Vector2(ax, ay));

        Assert.Equal(new CellRect(0, 0, 20, 10), context.Rect);
        Assert.Equal((ushort)4, context.Get(Tile, 0 + dx, 3 + dy));
        Assert.Equal((ushort)5, context.Get(Tile, 9 + dx, 9 + dy));
        Assert.Equal((ushort)4, view.At(Tile, dx, 3 + dy));
        // A resize cannot be undone: it empties the history, and it clears the edited mark and the
        // file path as well.
        Assert.Equal(0, context.ChangeCount);
        Assert.False(context.Edited);
        Assert.Equal(string.Empty, context.LoadedFilePath);
    }

    [Fact]
    public void Shrinking_loses_the_cells_pushed_outside()
    {
        MapEditorContext context = NewMap(10, 10, out _);
        Draw(context, 0, 0, 1);
        Draw(context, 9, 9, 2);
        // Six columns and rows go, and an anchor of (1, 1) takes them from the low side. Cell (9,
        // 9) moves to (3, 3), while (0, 0) would land on (-6, -6) and is lost.
        context.Resize(4, 4, new Vector2(1, 1));
        Assert.Equal((ushort)2, context.Get(Tile, 3, 3));
        Assert.Null(context.Get(Tile, 0, 0));
    }

    [Fact]
    public void Bounds_cover_every_occupied_cell_pending_ones_included()
    {
        MapEditorContext context = NewMap(12, 12, out _);
        // An empty layer has no bounds at all, which is null and not a rectangle of size zero.
        Assert.Null(context.GetBounds(Tile, context.Rect));

        Draw(context, 3, 4, 1);
        // A written 0 is a value and counts as occupied, unlike null. With the committed cell (3,
        // 4) the bounds run over x 3 to 7 and y 2 to 4.
        context.Set(Tile, 7, 2, (ushort)0);
        Assert.Equal(new CellRect(3, 2, 5, 3), context.GetBounds(Tile, context.Rect));
        // The search is limited to x 5 to 11 and y 0 to 3, which leaves out the cell at (3, 4).
        Assert.Equal(new CellRect(7, 2, 1, 1), context.GetBounds(Tile, new CellRect(5, 0, 7, 4)));

        context.Set(MapObjectType.Zone, 10, 11, new ZonePointGroup());
        // A pending null is a removal and must not stretch the bounds to (1, 1).
        context.Set(MapObjectType.Zone, 1, 1, (ZonePointGroup?)null);
        Assert.Equal(new CellRect(10, 11, 1, 1), context.GetBounds(MapObjectType.Zone, context.Rect));
    }

    [Fact]
    public void A_pending_removal_shows_empty_in_the_view_and_removes_at_the_commit()
    {
        MapEditorContext context = NewMap(4, 4, out RecordingView view);
        var sign = new DescriptionOverride("sign");
        context.Set<IOverride?>(MapObjectType.Override, 1, 1, sign);
        context.CommitChanges();

        // The new region holds no values, and SetRegion carries its empty cells over too, so this
        // makes a pending removal on the cell.
        context.SetRegion(new MapRegion(new CellRect(1, 1, 1, 1)));
        Assert.Null(view.At(MapObjectType.Override, 1, 1));
        // Reading goes past a pending removal to the map until the commit.
        Assert.Equal(sign, context.Get<IOverride?>(MapObjectType.Override, 1, 1));
        context.CommitChanges();
        Assert.Null(context.Get<IOverride?>(MapObjectType.Override, 1, 1));

        context.RevertChange();
        Assert.Equal(sign, context.Get<IOverride?>(MapObjectType.Override, 1, 1));
        // Pasting only values leaves what the pasted region does not define.
        context.SetRegionValues(new MapRegion(new CellRect(1, 1, 1, 1)));
        context.CommitChanges();
        Assert.Equal(sign, context.Get<IOverride?>(MapObjectType.Override, 1, 1));
    }

    [Fact]
    public void Clearing_the_selection_commits_what_is_pending()
    {
        MapEditorContext context = NewMap(4, 4, out RecordingView view);
        context.SetSelection(new CellRect(0, 0, 2, 2));
        Assert.True(context.InSelection(1, 1));
        // The selection starts at (0, 0) and is 2 wide, so it ends before column 2.
        Assert.False(context.InSelection(2, 2));
        context.Set(Tile, 1, 1, (ushort)6);
        context.ClearSelection();
        Assert.False(context.HasScratch());
        Assert.Equal(1, context.ChangeCount);
        Assert.False(view.Selection.Visible);
        // Without a selection every cell inside the map counts as selected, so (3, 3) now passes.
        Assert.True(context.InSelection(3, 3));
    }

    [Fact]
    public void Writes_outside_the_map_or_before_it_exists_are_ignored()
    {
        var context = new MapEditorContext();
        // Before New there is no map, yet Rect answers 1 by 1. The write to (0, 0) is inside that
        // rectangle and must still be ignored.
        Assert.Equal(new CellRect(0, 0, 1, 1), context.Rect);
        context.Set(Tile, 0, 0, (ushort)1);
        Assert.False(context.HasScratch());

        context.New(3, 3);
        // Column 3 is the first one past a width of 3.
        context.Set(Tile, 3, 0, (ushort)1);
        context.Set(MapObjectType.Zone, -1, 0, new ZonePointGroup());
        Assert.False(context.HasScratch());
        // A read outside the map answers null and does not throw.
        Assert.Null(context.Get<ZonePointGroup?>(MapObjectType.Zone, -1, 0));
    }

    [Fact]
    public void The_history_keeps_the_newest_changes_within_its_count()
    {
        MapEditorContext context = NewMap(8, 8, out _, new MapEditorSettings { UndoEntries = 3 });
        for (ushort i = 1; i <= 5; i++)
        {
            Draw(context, i, 0, i);
        }

        Assert.Equal(3, context.ChangeCount);
        // Five undos against three kept entries: the last two find nothing and do nothing.
        for (int i = 0; i < 5; i++)
        {
            context.RevertChange();
        }

        // The two oldest changes can no longer be undone.
        Assert.Equal((ushort)1, context.Get(Tile, 1, 0));
        Assert.Equal((ushort)2, context.Get(Tile, 2, 0));
        Assert.Null(context.Get(Tile, 3, 0));
        // The history now stands before its oldest kept entry, so the first redo brings back the
        // third draw.
        context.RedoChange();
        Assert.Equal((ushort)3, context.Get(Tile, 3, 0));
    }

    [Fact]
    public void The_history_holds_only_the_changed_rectangles_within_its_budget()
    {
        MapEditorContext context = NewMap(1000, 1000, out _);
        Draw(context, 500, 500, 1);
        MapRegion map = context.MapData;
        // One cell changed: the entry is a small fraction of one copy of the map.
        Assert.InRange(context.HistoryBytes, 1, map.MemoryBytes / 1000);

        // The history holds a single one-cell entry at this point, so three times its size is room
        // for three such entries.
        var tight = new MapEditorSettings { UndoBudgetBytes = context.HistoryBytes * 3 };
        // The settings can be replaced on a context in use, and the commits that follow keep to
        // the new limits.
        context.Settings = tight;
        for (int i = 0; i < 10; i++)
        {
            Draw(context, i, 0, 2);
        }

        Assert.InRange(context.HistoryBytes, 1, tight.UndoBudgetBytes);
        Assert.InRange(context.ChangeCount, 1, 3);

        // The newest change stays even when it alone is over the budget.
        context.Settings = new MapEditorSettings { UndoBudgetBytes = 1 };
        // This entry covers 10,000 cells against a budget of one byte. The older entries go, but
        // this one has to stay so that the last edit can be undone.
        Fill(context, new CellRect(0, 0, 100, 100), 3);
        Assert.Equal(1, context.ChangeCount);
        context.RevertChange();
        Assert.Null(context.Get(Tile, 50, 50));
    }

    /// <summary>
    /// The rows close in on the default cap: 65535 x 256 = 16,776,960 and 4096 x 4096 = 16,777,216
    /// cells pass, while 65535 x 257 = 16,842,495 is refused. The product of 65535 x 65535 does not
    /// fit an int, hence the long sizes.
    /// </summary>
    public static TheoryData<long, long, MapSizeProblem> Sizes() => new()
    {
        { 1, 1, MapSizeProblem.None },
        { 65535, 1, MapSizeProblem.None },
        { 1, 65535, MapSizeProblem.None },
        { 65535, 256, MapSizeProblem.None },
        { 4096, 4096, MapSizeProblem.None },
        { 65535, 257, MapSizeProblem.TooLarge },
        { 65535, 65535, MapSizeProblem.TooLarge },
        { 0, 10, MapSizeProblem.NotPositive },
        { 10, -3, MapSizeProblem.NotPositive },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Map_sizes_are_checked_against_the_cell_cap(long width, long height, MapSizeProblem expected) =>
        Assert.Equal(expected, MapEditorSettings.Default.CheckSize(width, height));

    [Fact]
    public void A_refused_size_leaves_the_map_as_it_was()
    {
        MapEditorContext context = NewMap(5, 5, out _);
        Draw(context, 2, 2, 8);
        // The size has to be checked before the old map is let go; otherwise the assertions at the
        // end would find an empty or resized map.
        MapSizeException tooLarge = Assert.Throws<MapSizeException>(() => context.New(65535, 65535));
        Assert.Equal(MapSizeProblem.TooLarge, tooLarge.Problem);
        Assert.Contains("65535 x 65535", tooLarge.Message, StringComparison.Ordinal);
        Assert.Throws<MapSizeException>(() => context.Resize(0, 5, Vector2.Zero));

        Assert.Equal(new CellRect(0, 0, 5, 5), context.Rect);
        Assert.Equal((ushort)8, context.Get(Tile, 2, 2));
        Assert.Equal(1, context.ChangeCount);
    }

    [Fact]
    public void A_new_map_resets_the_view_and_the_file_state()
    {
        MapEditorContext context = NewMap(4, 4, out RecordingView view);
        int changes = 0;
        // Subscribed after NewMap, so its own events are not counted. The test then makes four
        // changes of file state: the path is set, the draw marks the map edited, and New clears
        // both again.
        context.FileStateChanged += () => changes++;
        context.LoadedFilePath = "/maps/a.map";
        Draw(context, 1, 1, 1);
        context.New(30, 20);

        Assert.Equal((30, 20), view.Size);
        // A new map is centred in the view at half its size: 30 / 2 and 20 / 2.
        Assert.Equal(new Vector2(15, 10), view.Centre);
        Assert.Equal(string.Empty, context.LoadedFilePath);
        Assert.False(context.Edited);
        Assert.Equal(0, context.ChangeCount);
        Assert.Equal(4, changes);
    }

    /// <summary>
    /// Sets the view before it calls New, so the view hears about the first map too. Other test
    /// classes build their contexts here as well.
    /// </summary>
    internal static MapEditorContext NewMap(int width, int height, out RecordingView view, MapEditorSettings? settings = null)
    {
        view = new RecordingView();
        var context = new MapEditorContext(settings) { View = view };
        context.New(width, height);
        return context;
    }

    /// <summary>
    /// Commits after its single write, so each call that changes a cell is one undo step.
    /// </summary>
    internal static void Draw(MapEditorContext context, int x, int y, ushort value)
    {
        context.Set(Tile, x, y, value);
        context.CommitChanges();
    }

    /// <summary>
    /// Commits once after all the writes, so the whole rectangle is one undo step. XMax and YMax
    /// are exclusive.
    /// </summary>
    private static void Fill(MapEditorContext context, CellRect rect, ushort value)
    {
        for (int y = rect.Y; y < rect.YMax; y++)
        {
            for (int x = rect.X; x < rect.XMax; x++)
            {
                context.Set(Tile, x, y, value);
            }
        }

        context.CommitChanges();
    }
}

/// <summary>
/// Checks how the settings are loaded from a preferences file: missing values give the defaults,
/// stored ones are converted, and unusable ones are replaced one by one.
/// </summary>
public sealed class MapEditorSettingsTests
{
    [Fact]
    public void The_limits_come_from_the_preferences_and_unusable_ones_fall_back()
    {
        // The unique file name keeps values stored by another run out of the first assertion,
        // which expects no preferences at all.
        var preferences = new Quarn.Engine.Platform.Preferences(Path.Combine(Path.GetTempPath(), "quarn-editor-prefs-" + Guid.NewGuid().ToString("N") + ".json"), new Quarn.Testing.RecordingLog());
        Assert.Equal(MapEditorSettings.Default, MapEditorSettings.Load(preferences));

        preferences.SetInt(MapEditorSettings.KeyCellCap, 1000);
        preferences.SetInt(MapEditorSettings.KeyUndoEntries, 5);
        preferences.SetInt(MapEditorSettings.KeyUndoMegabytes, 2);
        MapEditorSettings set = MapEditorSettings.Load(preferences);
        // Megabytes become bytes by a shift of 20 bits, so 2 is read as 2,097,152.
        Assert.Equal((1000L, 5, 2L << 20), (set.CellCap, set.UndoEntries, set.UndoBudgetBytes));
        // The cap itself is allowed: 40 x 26 = 1040 is over 1000, while 40 x 25 is exactly 1000
        // and passes.
        Assert.Equal(MapSizeProblem.TooLarge, set.CheckSize(40, 26));
        Assert.Equal(MapSizeProblem.None, set.CheckSize(40, 25));

        preferences.SetInt(MapEditorSettings.KeyCellCap, -4);
        preferences.SetInt(MapEditorSettings.KeyUndoEntries, 0);
        // A negative cap and an undo count of 0 each give way to the default. The undo megabytes
        // are still the stored 2, so only these two fields are compared and not the whole record.
        Assert.Equal((MapEditorSettings.DefaultCellCap, MapEditorSettings.Default.UndoEntries), (MapEditorSettings.Load(preferences).CellCap, MapEditorSettings.Load(preferences).UndoEntries));
    }
}
