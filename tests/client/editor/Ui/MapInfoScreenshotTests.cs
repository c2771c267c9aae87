/*
 * Draws the editor's dialogs in a real window and compares single pixels of the picture with
 * expected colours. Each test hands EditorWindowShot.Take a callback that builds the scene, and
 * makes its checks once the shot is returned. The places to check come from the laid-out
 * rectangles of the UI objects, not from fixed numbers, so only the clear colour is read at a
 * fixed point. Objects added in the callback step the clock while frames run. Both tests belong to
 * one xUnit collection, so they do not run at the same time.
 */
using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Testing;
using Xunit.Abstractions;

namespace MapEditor.Ui;

/// <summary>
/// The real window under a display (xvfb-run -a): the map info dialog of an orange-lit map with the colour dialog
/// open below it at a changed colour. The picture is saved beside the test assembly and checked at known pixels:
/// both swatches show the picker's colour, the dialogs their panels and rims.
/// </summary>
[Collection(OneEditorWindow.Name)]
public sealed class MapInfoScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba s_clear = EditorWindowShot.Clear;
    /// <summary>
    /// The colour that the three channel changes in the first test add up to: red 0, green 200,
    /// blue full, with alpha left at 255.
    /// </summary>
    private static readonly Rgba s_picked = new(0, 200, 255, 255);

    [SkippableFact]
    public void The_map_info_dialog_follows_the_colour_dialog_open_below_it()
    {
        // Assigned inside the callback and read after the shot, when its Layout holds the
        // rectangles of the last frame recorded.
        Recorder? recorder = null;
        var shot = EditorWindowShot.Take(output, "editor-map-info-1280x720.png", (rt, canvas, clock) =>
        {
            var document = new MapEditorContext();
            document.New(10, 10);
            document.MapInfo = new MapInfoChunk(new ColorValue(255, 128, 0, 255), "dusk");
            var menu = MapInfoMenus.Build(canvas, document);
            menu.Show();
            // The picker must be opened before its channels are changed: opening sets it to the
            // map's orange, and the map info swatch follows it only while the pick is running.
            menu.PickGlobalColor();
            var control = menu.ColorPicker!.PickerControl!;
            control.SetChannel(0, 0);
            control.Submit(1, "200");
            control.SetChannel(2, 1);
            recorder = rt.Scene.CreateObject("recorder").Add<Recorder>();
            recorder.Clock = clock;
            recorder.Menu = menu;
        });
        var r = recorder!.Layout!;

        shot.Expect(s_picked, r.InfoSwatch.Center, "the map info swatch, following the picker");
        shot.Expect(s_picked, r.PickerSwatch.Center, "the picker's swatch");
        shot.Expect(FrontEndStyle.Panel, new Vector2(r.Info.X + 6, r.Info.Y + 6), "the map info body");
        // Half a pixel in from the left edge falls in the outermost pixel column, where the rim is
        // drawn.
        shot.Expect(FrontEndStyle.Rim, new Vector2(r.Picker.X + 0.5f, r.Picker.Center.Y), "the picker's rim");
        shot.Expect(FrontEndStyle.ButtonGreen, new Vector2(r.Okay.X + 3, r.Okay.Center.Y), "the picker's OK button");
        shot.Expect(s_clear, new Vector2(5, 5), "the clear colour around the dialogs");
        // The dialogs do not overlap: the info swatch is above the picker.
        Assert.True(r.Info.Y >= r.Picker.YMax || r.Info.YMax <= r.Picker.Y, $"the dialogs overlap: {r.Info} and {r.Picker}");
        // Each handle sits along its track as far as its channel: red 0, green 200/255, blue and alpha full.
        float[] want = [0, 200f / 255, 1, 1];
        for (int i = 0; i < 4; i++)
        {
            // The handle's centre as a share of the track's width. For green the target is 200 /
            // 255 = 0.784, so anything from 0.704 to 0.864 passes; the slack allows for the
            // handle's own width.
            float along = (r.Handles[i].Center.X - r.Tracks[i].X) / r.Tracks[i].Width;
            Assert.InRange(along, want[i] - 0.08f, want[i] + 0.08f);
        }
    }

    [SkippableFact]
    public void The_definition_picker_shows_the_chosen_tiles_first_then_the_search_results()
    {
        // Two names contain "slime" and one does not. Bat can therefore appear only because it was
        // chosen, not because the search found it.
        var library = new ObjectDefinitionLibrary();
        library.Add(ObjectDataFile.LoadJson(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(
            """{"objects":[{"class":"object","Type":1,"Name":"Slime"},{"class":"object","Type":2,"Name":"Slime King"},{"class":"object","Type":3,"Name":"Bat"}]}"""))));
        DefinitionSelectionMenu? menu = null;
        var shot = EditorWindowShot.Take(output, "editor-definition-selection-1280x720.png", (rt, canvas, clock) =>
        {
            // 4 × 4 pixels of 4 bytes make the 64 bytes, all 255: an opaque white sprite that is
            // easy to tell from every frame colour.
            var white = Sprite.Whole(rt.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32, Enumerable.Repeat((byte)255, 64).ToArray(), "tile"));
            menu = DefinitionSelectionMenus.Build(canvas);
            menu.Definitions = library;
            foreach (var tile in menu.Previews)
            {
                tile.GetSprite = _ => white;
            }
            // The task is dropped on purpose: the picker stays open for the picture and nobody
            // confirms a choice.
            _ = menu.ShowAsync([library.Get("Bat")!], null);
            menu.Search("slime");
            rt.Scene.CreateObject("clock").Add(new ClockTicker { Clock = clock });
        });
        var tiles = menu!.Previews;
        // Only active tiles count; the unused ones stay in Previews but are switched off.
        Assert.Equal(["Bat", "Slime", "Slime King"], tiles.Where(t => t.Object.ActiveSelf).Select(t => t.Definition!.Name));
        // Twice the reference size: a tile is 64 pixels, its frame 6 pixels wide around the sprite.
        for (int i = 0; i < 4; i++)
        {
            var rect = tiles[i].Object.Get<UiRect>()!.ScreenRect;
            // Tile 0 is the chosen Bat with a green frame, tiles 1 and 2 are search results, and
            // tile 3 is unused, so the bare panel must show in its place.
            Rgba frame = i == 0 ? FrontEndStyle.ButtonGreen : i < 3 ? FrontEndStyle.ButtonNormal : FrontEndStyle.Panel;
            // Two pixels in is well inside the 6 pixel frame, while the tile's centre lies on the
            // sprite.
            shot.Expect(frame, rect.X + 2, rect.Center.Y, "the frame of tile " + i);
            shot.Expect(i < 3 ? Rgba.White : FrontEndStyle.Panel, rect.Center.X, rect.Center.Y, "the sprite of tile " + i);
        }
        var box = menu.Object.Get<UiRect>()!.ScreenRect;
        shot.Expect(FrontEndStyle.Rim, box.X + 0.5f, box.Center.Y, "the picker's rim");
        shot.Expect(s_clear, 5, 5, "the clear colour around the picker");
    }

    /// <summary>
    /// Plain rectangles copied out during a frame, so the checks need no UI objects after the shot.
    /// Tracks and Handles run in channel order: red, green, blue, alpha.
    /// </summary>
    private sealed record Layout(RectF Info, RectF Picker, RectF InfoSwatch, RectF PickerSwatch, RectF Okay, RectF[] Tracks, RectF[] Handles);

    /// <summary>Steps the clock a tenth of a second a frame and records the dialogs' rectangles in screen pixels.</summary>
    private sealed class Recorder : Behavior
    {
        public ManualClock? Clock { get; set; }

        public MapInfoMenu? Menu { get; set; }

        public Layout? Layout { get; private set; }

        /// <summary>
        /// A manual clock stands still unless it is advanced, so anything timed in the scene
        /// depends on this step.
        /// </summary>
        protected override void OnUpdate() => Clock?.Advance(0.1);

        protected override void OnLateUpdate()
        {
            // Nothing is recorded until the menu and its picker are set, which leaves Layout null.
            if (Menu?.ColorPicker?.PickerControl is not { } control)
            {
                return;
            }
            // Laying out first brings the rectangles up to date with this frame's changes, such as
            // a moved slider handle, before they are read.
            Runtime.Ui.LayoutAll();
            static RectF Of(SceneObject o) => o.Get<UiRect>()!.ScreenRect;
            Layout = new Layout(Of(Menu.Object), Of(Menu.ColorPicker.Object), Of(Menu.GlobalLightColor!.Object), Of(control.Swatch!.Object),
                Of(Menu.ColorPicker.Object.FindChild("rows")!.FindChild("buttons")!.FindChild("okay")!), [.. control.Sliders.Select(s => Of(s!.Object))], [.. control.Sliders.Select(s => Of(s!.Handle!.Object))]);
        }
    }
}
