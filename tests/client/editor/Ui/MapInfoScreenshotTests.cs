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
[Collection(EditorFrameState.Name)]
public sealed class MapInfoScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba Clear = new(60, 90, 70);
    private static readonly Rgba Picked = new(0, 200, 255, 255);

    [SkippableFact]
    public void The_map_info_dialog_follows_the_colour_dialog_open_below_it()
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "editor-map-info-1280x720.png");
        File.Delete(file);

        var clock = new ManualClock();
        var context = OwnContext.Get();
        context.Localization = new LocalizationService(Path.Combine(EditorRuntime.RepositoryFolder, "client", "Assets", "Strings"), "en", "en");
        Recorder? recorder = null;
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = file, Audio = false, Clock = clock, Title = "map info test" }, rt =>
            {
                context.Runtime = rt;
                rt.Graphics.ScreenClearColor = Clear;
                var style = FrontEndStyle.Create(rt.Graphics);
                FrameTemplates.Register(rt, style);
                var canvas = UiBuilder.Canvas(rt.Scene, "editor canvas", FrontEndStyle.ReferenceResolution, style);
                var document = new MapEditorContext();
                document.New(10, 10);
                document.MapInfo = new MapInfoChunk(new ColorValue(255, 128, 0, 255), "dusk");
                var menu = MapInfoMenus.Build(canvas, document);
                menu.Show();
                menu.PickGlobalColor();
                var control = menu.ColorPicker!.PickerControl!;
                control.SetChannel(0, 0);
                control.Submit(1, "200");
                control.SetChannel(2, 1);
                recorder = rt.Scene.CreateObject("recorder").Add<Recorder>();
                recorder.Clock = clock;
                recorder.Menu = menu;
            });
        }
        finally
        {
            Alert.Clear();
            Loading.Clear();
        }
        Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(file), "no window screenshot was written");
        output.WriteLine("map info screenshot: " + file);

        var r = recorder!.Layout!;
        byte[] rgba = Png.Decode(File.ReadAllBytes(file), out int width, out int height, bottomUp: true);
        Assert.Equal((1280, 720), (width, height));
        Rgba At(float x, float y)
        {
            int i = (((int)y * width) + (int)x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        void Expect(Rgba want, Vector2 at, string what)
        {
            var got = At(at.X, at.Y);
            bool near = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
            Assert.True(near, $"{what} at {at}: expected {want}, got {got}");
        }

        Expect(Picked, r.InfoSwatch.Center, "the map info swatch, following the picker");
        Expect(Picked, r.PickerSwatch.Center, "the picker's swatch");
        Expect(FrontEndStyle.Panel, new Vector2(r.Info.X + 6, r.Info.Y + 6), "the map info body");
        Expect(FrontEndStyle.Rim, new Vector2(r.Picker.X + 0.5f, r.Picker.Center.Y), "the picker's rim");
        Expect(FrontEndStyle.ButtonGreen, new Vector2(r.Okay.X + 3, r.Okay.Center.Y), "the picker's OK button");
        Expect(Clear, new Vector2(5, 5), "the clear colour around the dialogs");
        // The dialogs do not overlap: the info swatch is above the picker.
        Assert.True(r.Info.Y >= r.Picker.YMax || r.Info.YMax <= r.Picker.Y, $"the dialogs overlap: {r.Info} and {r.Picker}");
        // Each handle sits along its track as far as its channel: red 0, green 200/255, blue and alpha full.
        float[] want = [0, 200f / 255, 1, 1];
        for (int i = 0; i < 4; i++)
        {
            float along = (r.Handles[i].Center.X - r.Tracks[i].X) / r.Tracks[i].Width;
            Assert.InRange(along, want[i] - 0.08f, want[i] + 0.08f);
        }
    }

    [SkippableFact]
    public void The_definition_picker_shows_the_chosen_tiles_first_then_the_search_results()
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "editor-definition-selection-1280x720.png");
        File.Delete(file);

        var clock = new ManualClock();
        var context = OwnContext.Get();
        context.Localization = new LocalizationService(Path.Combine(EditorRuntime.RepositoryFolder, "client", "Assets", "Strings"), "en", "en");
        var library = new ObjectDefinitionLibrary();
        library.Add(ObjectDataFile.LoadJson(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(
            """{"objects":[{"class":"object","Type":1,"Name":"Slime"},{"class":"object","Type":2,"Name":"Slime King"},{"class":"object","Type":3,"Name":"Bat"}]}"""))));
        DefinitionSelectionMenu? menu = null;
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = file, Audio = false, Clock = clock, Title = "definition picker test" }, rt =>
            {
                context.Runtime = rt;
                rt.Graphics.ScreenClearColor = Clear;
                var style = FrontEndStyle.Create(rt.Graphics);
                FrameTemplates.Register(rt, style);
                var canvas = UiBuilder.Canvas(rt.Scene, "editor canvas", FrontEndStyle.ReferenceResolution, style);
                var white = Sprite.Whole(rt.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32, Enumerable.Repeat((byte)255, 64).ToArray(), "tile"));
                menu = DefinitionSelectionMenus.Build(canvas);
                menu.Definitions = library;
                foreach (var tile in menu.Previews)
                {
                    tile.GetSprite = _ => white;
                }
                _ = menu.ShowAsync([library.Get("Bat")!], null);
                menu.Search("slime");
                rt.Scene.CreateObject("clock").Add(new Ticker { Clock = clock });
            });
        }
        finally
        {
            Alert.Clear();
            Loading.Clear();
        }
        Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(file), "no window screenshot was written");
        output.WriteLine("definition picker screenshot: " + file);

        byte[] rgba = Png.Decode(File.ReadAllBytes(file), out int width, out int height, bottomUp: true);
        Rgba At(float x, float y)
        {
            int i = (((int)y * width) + (int)x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        void Expect(Rgba want, float x, float y, string what)
        {
            var got = At(x, y);
            bool near = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
            Assert.True(near, $"{what} at ({x}, {y}): expected {want}, got {got}");
        }
        var tiles = menu!.Previews;
        Assert.Equal(["Bat", "Slime", "Slime King"], tiles.Where(t => t.Object.ActiveSelf).Select(t => t.Definition!.Name));
        // Twice the reference size: a tile is 64 pixels, its frame 6 pixels wide around the sprite.
        for (int i = 0; i < 4; i++)
        {
            var rect = tiles[i].Object.Get<UiRect>()!.ScreenRect;
            Rgba frame = i == 0 ? FrontEndStyle.ButtonGreen : i < 3 ? FrontEndStyle.ButtonNormal : FrontEndStyle.Panel;
            Expect(frame, rect.X + 2, rect.Center.Y, "the frame of tile " + i);
            Expect(i < 3 ? Rgba.White : FrontEndStyle.Panel, rect.Center.X, rect.Center.Y, "the sprite of tile " + i);
        }
        var box = menu.Object.Get<UiRect>()!.ScreenRect;
        Expect(FrontEndStyle.Rim, box.X + 0.5f, box.Center.Y, "the picker's rim");
        Expect(Clear, 5, 5, "the clear colour around the picker");
    }

    private sealed class Ticker : Behavior
    {
        public ManualClock? Clock { get; set; }

        protected override void OnUpdate() => Clock?.Advance(0.1);
    }

    private sealed record Layout(RectF Info, RectF Picker, RectF InfoSwatch, RectF PickerSwatch, RectF Okay, RectF[] Tracks, RectF[] Handles);

    /// <summary>Steps the clock a tenth of a second a frame and records the dialogs' rectangles in screen pixels.</summary>
    private sealed class Recorder : Behavior
    {
        public ManualClock? Clock { get; set; }

        public MapInfoMenu? Menu { get; set; }

        public Layout? Layout { get; private set; }

        protected override void OnUpdate() => Clock?.Advance(0.1);

        protected override void OnLateUpdate()
        {
            if (Menu?.ColorPicker?.PickerControl is not { } control)
            {
                return;
            }
            Runtime.Ui.LayoutAll();
            static RectF Of(SceneObject o) => o.Get<UiRect>()!.ScreenRect;
            Layout = new Layout(Of(Menu.Object), Of(Menu.ColorPicker.Object), Of(Menu.GlobalLightColor!.Object), Of(control.Swatch!.Object),
                Of(Menu.ColorPicker.Object.FindChild("rows")!.FindChild("buttons")!.FindChild("okay")!), [.. control.Sliders.Select(s => Of(s!.Object))], [.. control.Sliders.Select(s => Of(s!.Handle!.Object))]);
        }
    }
}
