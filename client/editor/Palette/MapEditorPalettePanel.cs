/*
 * Builds the palette's object tree and switches between its galleries. The gallery table drives
 * everything: Build makes one tab and one page for each entry, so a single index addresses an
 * entry's tab, page and gallery. A click on a tab calls Show, which activates the matching page
 * and recolours the tabs. Inside a page, the gallery creates items on demand through the MakeItem
 * callback set here, and a click on an item calls its Select. Build must fill the three arrays
 * before Show can run.
 */
using System.Collections.Immutable;
using System.Numerics;
using MapEditor.Ui;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Palette;

/// <summary>
/// The palette down the right side: a tab per gallery (grounds, ceilings, objects, regions, darkness), in two rows,
/// over the chosen gallery's scrolling list. Only one gallery shows at a time; each keeps its items when hidden.
/// </summary>
public sealed class MapEditorPalettePanel : Behavior
{
    public const float Width = 120;
    public const float TabHeight = 14;
    public const float TabSpacing = 1;
    /// <summary>
    /// With TabRows this gives 6 tab slots for 5 galleries. A seventh gallery would get a page but
    /// no tab, leaving a null in Tabs for Show to fail on, so raise TabRows with the table.
    /// </summary>
    public const int TabsPerRow = 3;
    public const int TabRows = 2;

    /// <summary>Both rows of tabs with the gap between them.</summary>
    public const float TabsHeight = (TabRows * TabHeight) + ((TabRows - 1) * TabSpacing);

    /// <summary>The tabs' caption size: three captions such as "Ceilings" fit a row of the panel with room on each side.</summary>
    public const float TabCaptionSize = FrontEndStyle.BodySize * 0.8f;
    public const float ItemSpacing = 4;

    /// <summary>
    /// Parallel to Pages and Tabs: the same index means the same gallery in all three.
    /// </summary>
    public ObjectGallery[] Galleries { get; set; } = [];

    public SceneObject[] Pages { get; set; } = [];

    public Image[] Tabs { get; set; } = [];

    public int Shown { get; private set; }

    /// <summary>
    /// An index out of range goes to the nearest page, so 9 shows page 4 of five. Needs at least
    /// one page, as Math.Clamp throws when its upper bound is -1.
    /// </summary>
    public void Show(int index)
    {
        Shown = Math.Clamp(index, 0, Pages.Length - 1);
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == Shown);
            Tabs[i].Color = i == Shown ? FrontEndStyle.ButtonGreen : FrontEndStyle.ButtonNormal;
        }
    }

    /// <summary>Every gallery loads its entries again, as after the game data is reloaded.</summary>
    public void Reload()
    {
        // This only clears each gallery's loaded flag; the entries are read in a later update,
        // once the libraries are loaded.
        foreach (ObjectGallery gallery in Galleries)
        {
            gallery.Reload();
        }
    }

    /// <summary>
    /// The order here is the order of tabs and pages. Source is a factory, so each panel built gets
    /// its own sources. More columns make smaller items: in a content 116 wide, 3 columns give
    /// about 34.7 and 6 about 15.3 after spacing.
    /// </summary>
    private static readonly ImmutableArray<(string Key, int Columns, Func<ObjectGallerySource> Source, Func<SceneObject, ObjectGalleryItem> Item)> s_galleries =
    [
        ("editor.gallery.tiles", 3, static () => new TileSource(), static o => o.Add<TileItem>()),
        ("editor.gallery.ceilings", 3, static () => new CeilingSource(), static o => o.Add<CeilingItem>()),
        ("editor.gallery.objects", 2, static () => new ObjectSource(), static o => o.Add<ObjectItem>()),
        ("editor.gallery.regions", 3, static () => new RegionSource(), static o => o.Add<RegionItem>()),
        ("editor.gallery.darkness", 6, static () => new DarknessSource(), static o => o.Add<LightItem>()),
    ];

    public static MapEditorPalettePanel Build(UiBuilder canvas, MapEditorPalette palette, float top, float bottom)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        MapEditorPalettePanel? panel = null;
        var galleries = new ObjectGallery[s_galleries.Length];
        var pages = new SceneObject[s_galleries.Length];
        var tabs = new Image[s_galleries.Length];
        canvas.Child("palette", p => p.Anchors(new Vector2(1, 0), new Vector2(1, 1)).Pivot(1, 0.5f)
            .Do(o =>
            {
                var rect = o.Get<UiRect>()!;
                // Anchored to the right edge at full height, so the offsets run from -Width to 0
                // across; top is negated because y grows upward.
                rect.OffsetMin = new Vector2(-Width, bottom);
                rect.OffsetMax = new Vector2(0, -top);
                panel = o.Add<MapEditorPalettePanel>();
            })
            .Image(null, FrontEndStyle.Panel)
            // Two rows of tabs: five captions in one row of the panel's width ran into each other.
            .Child("tabs", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -2).Size(-4, TabsHeight).Column(spacing: TabSpacing)
                .Do(o =>
                {
                    var rows = new UiBuilder(o, canvas.Style);
                    for (int r = 0; r < TabRows; r++)
                    {
                        // Row 0 takes tabs 0 to 2 and row 1 starts at 3; the Min below ends it
                        // after tab 4.
                        int first = r * TabsPerRow;
                        rows.Child("row " + r, row => row.Prefer(height: TabHeight).Row(spacing: TabSpacing).Do(x =>
                        {
                            var tabRow = new UiBuilder(x, canvas.Style);
                            for (int i = first; i < Math.Min(first + TabsPerRow, s_galleries.Length); i++)
                            {
                                // The click handler runs long after the loop and needs its own
                                // copy; capturing i would make every tab in row 0 show page 3.
                                int index = i;
                                tabRow.Child("tab " + i, b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(s_galleries[index].Key), () => panel!.Show(index)).Do(y =>
                                {
                                    tabs[index] = y.Get<Image>()!;
                                    if (y.FindChild("caption")?.Get<Label>() is { } caption)
                                    {
                                        caption.Size = TabCaptionSize;
                                        caption.Wrap = false;
                                    }
                                }));
                            }
                        }));
                    }
                }))
            .Do(o =>
            {
                var area = new UiBuilder(o, canvas.Style);
                for (int i = 0; i < s_galleries.Length; i++)
                {
                    int index = i;
                    // The tabs start 2 below the top and are 29 high, so an inset of 33 leaves a
                    // gap of 2 under them.
                    area.Child("gallery " + i, g => g.Stretch(2, 2, 2, TabsHeight + 4).Do(x => pages[index] = x)
                        .Do(x => galleries[index] = Gallery(new UiBuilder(x, canvas.Style), palette, s_galleries[index])));
                }
            }));
        panel!.Galleries = galleries;
        panel.Pages = pages;
        panel.Tabs = tabs;
        // Comes after the arrays are set, and leaves only the first page active.
        panel.Show(0);
        return panel;
    }

    private static ObjectGallery Gallery(UiBuilder page, MapEditorPalette palette,
        (string Key, int Columns, Func<ObjectGallerySource> Source, Func<SceneObject, ObjectGalleryItem> Item) kind)
    {
        page.Image(null, new Rgba(0, 0, 0, 60)).Mask();
        var scroll = page.Object.Add<ScrollView>();
        scroll.Horizontal = false;
        scroll.Viewport = page.Rect;
        var gallery = page.Object.Add(new ObjectGallery { Columns = kind.Columns, Spacing = ItemSpacing, Source = kind.Source(), Palette = palette });
        page.Child("content", c => c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(0, 0).Size(0, 0).Do(o =>
        {
            // Scroll view and gallery share this rect: the gallery sets its height to fit the
            // items, which gives the scroll view its range.
            scroll.Content = c.Rect;
            gallery.Content = c.Rect;
        })
            .Child("highlight", h => h.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Image(null, new Rgba(240, 190, 80)).Do(o =>
            {
                // The frame must not take clicks meant for items. It stays hidden until
                // PositionItems finds the palette's value among the entries.
                o.Get<Image>()!.RaycastTarget = false;
                gallery.Selection = o.Get<UiRect>();
                o.SetActive(false);
            })));
        // Called when the gallery needs more items than it has; the gallery then sets the item's
        // Gallery and, if still null, its Palette.
        gallery.MakeItem = o =>
        {
            var b = new UiBuilder(o, page.Style).Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0.5f, 0.5f).Image(null);
            var item = kind.Item(o);
            item.Image = o.Get<Image>();
            o.Add<Button>().AddListener(item.Select);
            return item;
        };
        return gallery;
    }
}
