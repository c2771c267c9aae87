/*
 * Starts the whole editor screen with its data loading stubbed out and checks the palette panel in
 * it: tabs, pages, galleries and the reload from the file bar. Start carries the screen through
 * its asynchronous set-up, so each test begins with a finished panel. Where a test needs entries
 * it replaces the gallery's LibraryLoaded, since the stub loads no content.
 */
using MapEditor.Document;
using MapEditor.Scene;
using MapEditor.Ui;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;

namespace MapEditor.Palette;

public sealed class PalettePanelTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private MapEditorScreen Start()
    {
        var screen = MapEditorScene.Build(_rt.Runtime.Scene, _rt.Style);
        // Set before the first frame, so the set-up that runs over the following frames finds a
        // task already complete.
        screen.LoadData = static () => Task.CompletedTask;
        _rt.Frame();
        _rt.FramesUntil(() => screen.Setup is { IsCompleted: true }, "the editor's set-up");
        _rt.Frame();
        return screen;
    }

    [Fact]
    public void In_the_built_editor_a_darkness_entry_becomes_what_the_tools_paint_and_a_reload_loads_the_galleries_again()
    {
        var screen = Start();
        var panel = screen.PalettePanel!;
        Assert.Same(screen.Palette, screen.Context.Palette);
        Assert.Equal((MapObjectType.Tile, MapEditorPalette.StartType), (screen.Palette.SelectedObjectType, screen.Palette.SelectedType));

        // Only the chosen tab's gallery shows.
        var darkness = panel.Galleries[4];
        darkness.LibraryLoaded = static () => true;
        // The source goes in before the tab is shown, so that the first load is counted too.
        var source = new CountingSource();
        darkness.Source = source;
        panel.Show(4);
        _rt.Frame();
        Assert.Equal([false, false, false, false, true], panel.Pages.Select(p => p.ActiveSelf));
        Assert.Equal(256, darkness.Count);

        darkness.Items[51].Object.Get<Button>()!.Press();
        Assert.Equal((MapObjectType.Darkness, (ushort)51), (screen.Palette.SelectedObjectType, screen.Palette.SelectedType));

        // The file bar's reload brings the data up to date, then every gallery loads its entries again.
        screen.FileControls!.ReloadData = static () => Task.CompletedTask;
        _rt.InFrame(screen.FileControls.Reload);
        _rt.FramesUntil(() => screen.FileControls.Running is { IsCompleted: true }, "the reload");
        _rt.Frame();
        // One load came from showing the tab and one from the reload. The other galleries were not
        // shown and stay unloaded.
        Assert.Equal(2, source.Loads);
        Assert.All(panel.Galleries, g => Assert.True(g == darkness || !g.Loaded));
    }

    [Fact]
    public void The_five_tabs_lie_apart_in_two_rows_each_caption_within_its_tab_at_ui_scale_1()
    {
        var screen = Start();
        var panel = screen.PalettePanel!;
        var tabs = panel.Tabs.Select(t => t.Object.Get<UiRect>()!.ScreenRect).ToArray();
        // The comparisons are strict, so tabs that merely touch do not overlap.
        static bool Overlap(Quarn.Engine.RectF a, Quarn.Engine.RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.Equal(5, tabs.Length);
        for (int i = 0; i < tabs.Length; i++)
        {
            var caption = panel.Tabs[i].Object.FindChild("caption")!.Get<Label>()!;
            float width = panel.Tabs[i].Object.Get<UiRect>()!.Rect.Width;
            Assert.True(caption.PreferredWidth < width, $"'{caption.Text}' takes {caption.PreferredWidth} of its tab's {width}");
            // A caption may shrink to fit, but to no less than four fifths of the body size.
            Assert.True(caption.Size >= FrontEndStyle.BodySize * 0.8f, "the caption shrank to " + caption.Size);
            for (int j = i + 1; j < tabs.Length; j++)
            {
                Assert.False(Overlap(tabs[i], tabs[j]), $"tabs {i} and {j} overlap: {tabs[i]} and {tabs[j]}");
            }
        }

        // Three in the upper row, two below, and the gallery starts under both.
        Assert.Equal(2, tabs.Select(t => t.Y).Distinct().Count());
        var gallery = panel.Pages[0].Get<UiRect>()!.ScreenRect;
        // Y grows upwards, so the gallery's top edge may at most touch the bottom edge of the
        // lower row.
        Assert.True(gallery.YMax <= tabs.Min(t => t.Y), "the gallery runs under the tabs");
    }

    private sealed class CountingSource : ObjectGallerySource
    {
        public int Loads { get; private set; }

        public override int GetItemLength()
        {
            // The gallery asks for the length once per load, which makes this the place to count
            // loads; a second call within one load would break the expected 2.
            Loads++;
            return 256;
        }

        public override ushort GetItemTypeAt(int index) => (ushort)index;
    }

    [Fact]
    public void A_still_gallery_lays_its_items_out_without_allocating()
    {
        var screen = Start();
        var darkness = screen.PalettePanel!.Galleries[4];
        darkness.LibraryLoaded = static () => true;
        screen.PalettePanel.Show(4);
        _rt.Frame();
        _rt.Frame();
        // One call before measuring keeps any first-use allocation out of the count; the hundred
        // after it must add nothing.
        darkness.PositionItems();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            darkness.PositionItems();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
