/*
 * Builds object galleries on an editor runtime and checks how they lay out, colour, frame and
 * reload their entries. Most tests go through Gallery, which wires an ObjectGallery to its source,
 * content and highlight and runs two frames, so that the load is over before anything is asserted.
 * The galleries share one palette: pressing an item writes to it, and the highlights follow in the
 * next frame. The picture and rotation tests drive a single item without a gallery.
 */
using System.Numerics;
using System.Text;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Files;

namespace MapEditor.Palette;

public sealed class GalleryTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorPalette _palette = new();

    public void Dispose() => _rt.Dispose();

    private static List<ObjectDefinition> Definitions(params string[] json) =>
        [.. ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes("{\"objects\":[" + string.Join(",", json) + "]}")))];

    /// <summary>A gallery over a content of a fixed width at the canvas's top-left, loaded in the first frame.</summary>
    private ObjectGallery Gallery(ObjectGallerySource? source, int columns, float width, float spacing, Func<SceneObject, ObjectGalleryItem>? item = null)
    {
        // Filled in by the callbacks while the tree is built: the outer one creates the gallery,
        // the inner ones hand it its content and highlight, so the outer must run first.
        ObjectGallery? gallery = null;
        _rt.Canvas.Child("gallery", g => g.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Size(width, 100)
            .Do(o => gallery = o.Add(new ObjectGallery { Columns = columns, Spacing = spacing, Source = source, Palette = _palette, LibraryLoaded = static () => true }))
            .Child("content", c => c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Size(0, 0).Do(o => gallery!.Content = c.Rect)
                .Child("highlight", h => h.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Image(null).Do(o => gallery!.Selection = h.Rect))));
        // Has to be set before the first frame, because the load in that frame makes the items
        // with it. The default item's button selects it, which lets a test press an entry.
        gallery!.MakeItem = item ?? (o =>
        {
            new UiBuilder(o, _rt.Style).Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0.5f, 0.5f).Image(null);
            var made = o.Add<LightItem>();
            made.Image = o.Get<Image>();
            o.Add<Button>().AddListener(made.Select);
            return made;
        });
        _rt.Frame();
        _rt.Frame();
        return gallery;
    }

    /// <summary>
    /// Items are pivoted at their centre and y grows upwards, so the corner lies half a width to
    /// the left and half a height up: a 90 by 90 item at (50, -50) gives (5, -5).
    /// </summary>
    private static (Vector2 TopLeft, Vector2 Size) Box(ObjectGalleryItem item)
    {
        var rect = item.Object.Get<UiRect>()!;
        return (rect.AnchoredPosition + new Vector2(-rect.SizeDelta.X / 2, rect.SizeDelta.Y / 2), rect.SizeDelta);
    }

    [Fact]
    public void Four_columns_of_width_400_and_spacing_10_lay_out_the_256_darkness_levels()
    {
        // A cell is 400 / 4 = 100 wide and its item 100 - 10 = 90, with half the spacing, 5,
        // before it. Entry 5 is row 1, column 1, so (105, -105); entry 255 is row 63, column 3, so
        // (305, -6305).
        var gallery = Gallery(new DarknessSource(), 4, 400, 10);
        Assert.Equal(256, gallery.Count);
        Assert.Equal((new Vector2(5, -5), new Vector2(90, 90)), Box(gallery.Items[0]));
        Assert.Equal((new Vector2(105, -105), new Vector2(90, 90)), Box(gallery.Items[5]));
        Assert.Equal((new Vector2(305, -6305), new Vector2(90, 90)), Box(gallery.Items[255]));
        // The content ends at the lower edge of the last row, 6305 + 90, with no spacing after it.
        Assert.Equal(6395, gallery.Content!.SizeDelta.Y);
        // The palette starts on ground 4096, which no darkness level has.
        Assert.False(gallery.Selection!.Object.ActiveSelf);
    }

    [Fact]
    public void Darkness_items_are_grey_from_white_to_black_and_a_press_paints_their_level()
    {
        var gallery = Gallery(new DarknessSource(), 4, 400, 10);
        // The grey is 255 minus the level, so level 51 gives 204.
        Assert.Equal([new Rgba(255, 255, 255), new Rgba(204, 204, 204), new Rgba(0, 0, 0)],
            new[] { 0, 51, 255 }.Select(i => gallery.Items[i].Image!.Color));
        Assert.Null(gallery.Items[3].GetSprite());

        gallery.Items[7].Object.Get<Button>()!.Press();
        Assert.Equal((MapObjectType.Darkness, (ushort)7), (_palette.SelectedObjectType, _palette.SelectedType));
        _rt.Frame();
        // The frame covers the whole cell of entry 7 (row 1, column 3), spacing included.
        Assert.True(gallery.Selection!.Object.ActiveSelf);
        Assert.Equal((new Vector2(300, -100), new Vector2(100, 100)), (gallery.Selection.AnchoredPosition, gallery.Selection.SizeDelta));
    }

    /// <summary>
    /// The longer side takes the full 90 and the other keeps the proportion: 32 by 16 gives a
    /// height of 90 * 16 / 32 = 45. The 0 by 0 row is an item without a sprite, which keeps the
    /// whole square.
    /// </summary>
    [Theory]
    [InlineData(32, 16, 90, 45)]
    [InlineData(16, 32, 45, 90)]
    [InlineData(16, 16, 90, 90)]
    [InlineData(0, 0, 90, 90)]
    public void A_picture_fills_the_longer_side_of_its_square_and_is_centred(int tw, int th, float w, float h)
    {
        var o = _rt.Canvas.Object.CreateChild("item");
        new UiBuilder(o, _rt.Style).Anchors(new Vector2(0, 1), new Vector2(0, 1)).Image(null);
        var item = o.Add(new ObjectItem { Image = o.Get<Image>(), Definition = static _ => null });
        if (tw > 0)
        {
            item.Image!.Sprite = Sprite.Whole(_rt.Runtime.Graphics.CreateTexture(tw, th, TextureFormat.Rgba32, name: "picture"));
        }
        // Takes the square's top-left corner and size, so the centre is (105 + 45, -105 - 45)
        // whatever the picture's shape.
        item.SetRect(105, -105, 90, 90);
        var rect = o.Get<UiRect>()!;
        Assert.Equal(new Vector2(w, h), rect.SizeDelta);
        Assert.Equal(new Vector2(150, -150), rect.AnchoredPosition);
    }

    [Fact]
    public void The_highlight_follows_the_value_in_every_gallery_that_has_it()
    {
        var regions = Gallery(new RegionSource(), 3, 300, 0);
        var objects = new ObjectSource { Definitions = () => Definitions("""{"class":"object","Type":7,"Name":"Stump"}""") };
        ObjectGallery? objectGallery = null;
        _rt.Canvas.Child("second", s => s.Do(_ => objectGallery = Gallery(objects, 2, 200, 0, o =>
        {
            new UiBuilder(o, _rt.Style).Anchors(new Vector2(0, 1), new Vector2(0, 1)).Image(null);
            var item = o.Add(new ObjectItem { Definition = static _ => null });
            item.Image = o.Get<Image>();
            return item;
        })));
        // The regions end at 6, so the value 7 chosen below is in the object gallery and not in
        // this one.
        Assert.Equal([1, 2, 3, 4, 5, 6], Enumerable.Range(0, regions.Count).Select(i => (int)regions.GetTypeAt(i)!.Value));

        // Darkness 7 chosen: the object of type 7 is framed too, as the frame compares only the value.
        _palette.Select(MapObjectType.Darkness, 7);
        _rt.Frame();
        Assert.True(objectGallery!.Selection!.Object.ActiveSelf);
        Assert.False(regions.Selection!.Object.ActiveSelf);

        _palette.Select(MapObjectType.Region, 5);
        _rt.Frame();
        Assert.False(objectGallery.Selection.Object.ActiveSelf);
        Assert.True(regions.Selection.Object.ActiveSelf);
        // Value 5 is entry 4, row 1 and column 1 of columns 100 wide, and without spacing its cell
        // starts at (100, -100).
        Assert.Equal(new Vector2(100, -100), regions.Selection.AnchoredPosition);
    }

    [Fact]
    public void Sources_pick_their_definitions_and_a_reload_with_fewer_grounds_hides_the_rest()
    {
        var all = Definitions(
            """{"class":"ground","Type":4096,"Name":"Grass"}""",
            """{"class":"ceiling","Type":4200,"Name":"Roof"}""",
            """{"class":"item","Type":300,"Name":"Sword"}""",
            """{"class":"character","Type":1,"Name":"Hero"}""",
            """{"class":"object","Type":500,"Name":"Stump"}""",
            """{"class":"enemy","Type":600,"Name":"Slime"}""",
            """{"class":"ground","Type":4097,"Name":"Sand"}""",
            """{"class":"ground","Type":4098,"Name":"Stone"}""");
        // The sources read this variable through their delegates, so assigning another list is
        // enough to change what the next reload finds.
        List<ObjectDefinition> current = all;
        string Entries(ObjectGallerySource source) =>
            string.Join(" ", Enumerable.Range(0, source.GetItemLength()).Select(i => source.GetItemTypeAt(i)));
        Assert.Equal("4096 4097 4098", Entries(new TileSource { Definitions = () => current }));
        Assert.Equal("4200", Entries(new CeilingSource { Definitions = () => current }));
        // Enemies count as objects here, while items and characters appear in none of the three
        // sources. Entries keep the order of the definitions.
        Assert.Equal("500 600", Entries(new ObjectSource { Definitions = () => current }));

        var tiles = Gallery(new TileSource { Definitions = () => current }, 3, 300, 0, o =>
        {
            new UiBuilder(o, _rt.Style).Anchors(new Vector2(0, 1), new Vector2(0, 1)).Image(null);
            var item = o.Add(new TileItem { Definition = static _ => null });
            item.Image = o.Get<Image>();
            return item;
        });
        Assert.Equal(3, tiles.Count);
        Assert.True(tiles.Selection!.Object.ActiveSelf);

        // Grass and Stump remain, and one of them is a ground. The three items made earlier are
        // kept with the two spare ones switched off, and the content shrinks to one row of 300 / 3
        // = 100.
        current = [all[0], all[4]];
        tiles.Reload();
        _rt.Frame();
        Assert.Equal(1, tiles.Count);
        Assert.Equal([true, false, false], tiles.Items.Select(i => i.Object.ActiveSelf));
        Assert.Equal(100, tiles.Content!.SizeDelta.Y);
    }

    /// <summary>
    /// The angle is 90 per rotation step plus 180 for MirrorY, and the picture is mirrored when
    /// just one of the two flags is set. Mirroring both ways equals a half turn, so rotation 1 with
    /// both flags gives 90 + 180 = 270 and no mirroring.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 90, false)]
    [InlineData(0, true, false, 0, true)]
    [InlineData(0, false, true, 180, true)]
    [InlineData(1, true, true, 270, false)]
    public void A_ground_item_turns_and_mirrors_as_the_tile_on_the_map(int rotation, bool mirrorX, bool mirrorY, float angle, bool mirrored)
    {
        var ground = Definitions($$"""{"class":"ground","Type":4096,"Name":"Grass","Rotation":{{rotation}},"MirrorX":{{(mirrorX ? "true" : "false")}},"MirrorY":{{(mirrorY ? "true" : "false")}}}""").Single();
        var o = _rt.Canvas.Object.CreateChild("item");
        new UiBuilder(o, _rt.Style).Image(null);
        var item = o.Add(new TileItem { Image = o.Get<Image>(), Definition = _ => ground });
        item.SetItemType(4096);
        Assert.Equal(angle, o.LocalEulerAngles.Z, 3);
        Assert.Equal(mirrored, item.Image!.Mirror);
        // The entry names no picture index: the item shows none instead of failing the gallery's load.
        Assert.Null(item.GetSprite());

        // A ceiling is no ground: the ground gallery's item shows it plain and unturned; the ceiling item turns it.
        var ceiling = Definitions("""{"class":"ceiling","Type":4200,"Name":"Roof","Rotation":2}""").Single();
        // The same item is used again, so this also shows that the turn left by the ground above
        // is reset.
        item.Definition = _ => ceiling;
        item.SetItemType(4200);
        Assert.Equal(0, o.LocalEulerAngles.Z, 3);
        var c = _rt.Canvas.Object.CreateChild("ceiling item");
        new UiBuilder(c, _rt.Style).Image(null);
        var ceilingItem = c.Add(new CeilingItem { Image = c.Get<Image>(), Definition = _ => ceiling });
        ceilingItem.SetItemType(4200);
        Assert.Equal(180, c.LocalEulerAngles.Z, 3);
        Assert.Equal(MapObjectType.Ceiling, ceilingItem.Layer);
    }

    [Fact]
    public void A_gallery_without_a_source_logs_once_per_load_and_stays_empty()
    {
        var gallery = Gallery(null, 2, 200, 0);
        // A load without a source still counts as done; if it did not, the second frame would try
        // and log again. An index beyond the entries has no type, hence null.
        Assert.True(gallery.Loaded);
        Assert.Equal(0, gallery.Count);
        Assert.Null(gallery.GetTypeAt(0));
        Assert.Single(_rt.Log.Entries, e => e.Message.Contains("Item Source is null", StringComparison.Ordinal));
        // Starts a second load, which may add one entry to the log however many frames follow.
        gallery.Reload();
        _rt.Frame();
        _rt.Frame();
        Assert.Equal(2, _rt.Log.Entries.Count(e => e.Message.Contains("Item Source is null", StringComparison.Ordinal)));
    }
}
