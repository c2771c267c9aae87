using System.Numerics;
using MapEditor.Document;
using MapEditor.Scene;
using MapEditor.Tools;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;
using Xunit.Abstractions;

namespace MapEditor.Ui;

/// <summary>
/// The real window under a display (xvfb-run -a): the options menu, the import dialog and the rasterize dialog,
/// each alone on the screen. The pictures are saved beside the test assembly and checked at known pixels: the
/// rim and body of the dialog, its buttons in their colours, the scale field, and only clear colour around it.
/// </summary>
[Collection(EditorFrameState.Name)]
public sealed class OptionsScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba Clear = new(60, 90, 70);

    [SkippableTheory]
    [InlineData("options")]
    [InlineData("import")]
    [InlineData("rasterize")]
    public void Each_dialog_draws_its_frame_buttons_and_fields(string which)
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, $"editor-{which}-1280x720.png");
        File.Delete(file);

        var clock = new ManualClock();
        var context = OwnContext.Get();
        context.Localization = new LocalizationService(Path.Combine(EditorRuntime.RepositoryFolder, "client", "Assets", "Strings"), "en", "en");
        Recorder? recorder = null;
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = file, Audio = false, Clock = clock, Title = "options test" }, rt =>
            {
                context.Runtime = rt;
                rt.Graphics.ScreenClearColor = Clear;
                var style = FrontEndStyle.Create(rt.Graphics);
                FrameTemplates.Register(rt, style);
                var canvas = UiBuilder.Canvas(rt.Scene, "editor canvas", FrontEndStyle.ReferenceResolution, style);
                var document = new MapEditorContext();
                document.New(10, 10);
                var tools = rt.Scene.CreateObject("tools").Add(new MapEditorToolController { Context = document, ScreenToMap = p => p });
                var options = OptionsMenuLayout.Build(canvas, document, MapEditorScene.BuildCanvasMenu(canvas, document), tools, () => Vector2.Zero);
                Menu shown = which switch
                {
                    "options" => options,
                    "import" => options.ImportMenu!,
                    _ => options.RasterizeMenu!,
                };
                shown.Show();
                recorder = rt.Scene.CreateObject("recorder").Add<Recorder>();
                recorder.Clock = clock;
                recorder.Menu = shown;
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
        output.WriteLine(which + " screenshot: " + file);

        var r = recorder!.Layout!;
        byte[] rgba = Png.Decode(File.ReadAllBytes(file), out int width, out int height, bottomUp: true);
        Assert.Equal((1280, 720), (width, height));
        void Expect(Rgba want, Vector2 at, string what)
        {
            int i = (((int)at.Y * width) + (int)at.X) * 4;
            var got = new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            bool near = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
            Assert.True(near, $"{what} at {at}: expected {want}, got {got}");
        }

        Expect(FrontEndStyle.Rim, new Vector2(r.Dialog.X + 0.5f, r.Dialog.Center.Y), "the dialog's rim");
        Expect(FrontEndStyle.Panel, new Vector2(r.Dialog.X + 5, r.Dialog.Y + 5), "the dialog's body");
        Expect(Clear, new Vector2(r.Dialog.X - 6, r.Dialog.Center.Y), "the clear colour left of the dialog");
        Expect(Clear, new Vector2(5, 5), "the clear colour in the corner");
        Assert.NotEmpty(r.Buttons);
        foreach (var (rect, name) in r.Buttons)
        {
            // The confirm button is green, every other one the plain button colour.
            Expect(name == "okay" ? FrontEndStyle.ButtonGreen : FrontEndStyle.ButtonNormal, new Vector2(rect.X + 3, rect.Center.Y), "the button " + name);
        }
        Assert.Equal(which != "options", r.Buttons.Any(b => b.Name == "okay"));
        if (which == "options")
        {
            // Four commands and Cancel stacked top to bottom inside the dialog.
            Assert.Equal(5, r.Buttons.Count);
            Assert.True(r.Buttons.Zip(r.Buttons.Skip(1)).All(p => p.First.Rect.Y != p.Second.Rect.Y), "the commands overlap");
        }
        if (r.Field is { } field)
        {
            Expect(FrontEndStyle.InputBack, new Vector2(field.XMax - 3, field.Center.Y), "the scale field");
        }
        else
        {
            Assert.NotEqual("rasterize", which);
        }
    }

    private sealed record Layout(RectF Dialog, List<(RectF Rect, string Name)> Buttons, RectF? Field);

    /// <summary>Steps the clock a tenth of a second a frame and records the dialog's rectangles in screen pixels.</summary>
    private sealed class Recorder : Behavior
    {
        public ManualClock? Clock { get; set; }

        public Menu? Menu { get; set; }

        public Layout? Layout { get; private set; }

        protected override void OnUpdate() => Clock?.Advance(0.1);

        protected override void OnLateUpdate()
        {
            if (Menu is not { IsOpen: true })
            {
                return;
            }
            Runtime.Ui.LayoutAll();
            static RectF Of(SceneObject o) => o.Get<UiRect>()!.ScreenRect;
            var buttons = new List<Button>();
            Menu.Object.FindChild("rows")!.GetAllInChildren(buttons);
            var fields = new List<InputField>();
            Menu.Object.GetAllInChildren(fields);
            Layout = new Layout(Of(Menu.Object), [.. buttons.Select(b => (Of(b.Object), b.Object.Name))],
                fields.Count > 0 ? Of(fields[0].Object) : null);
        }
    }
}
