using Ixen.Game.Shared;
using MapEditor.Document;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Quarn.Testing;
using Xunit.Abstractions;

namespace MapEditor.Ui;

/// <summary>
/// The real window under a display (xvfb-run -a): the spawn zone dialog open on a stored zone, saved beside the
/// test assembly and checked at known pixels: the panel and rim, OK green, Remove red, the safe-respawn check off.
/// </summary>
[Collection(EditorFrameState.Name)]
public sealed class SpawnZoneScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba Clear = new(60, 90, 70);

    [SkippableFact]
    public void The_spawn_zone_dialog_shows_its_fields_and_buttons_in_the_frame_colours()
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "editor-spawn-zone-1280x720.png");
        File.Delete(file);

        var clock = new ManualClock();
        var context = OwnContext.Get();
        context.Localization = new LocalizationService(Path.Combine(EditorRuntime.RepositoryFolder, "client", "Assets", "Strings"), "en", "en");
        SpawnZoneMenu? menu = null;
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = file, Audio = false, Clock = clock, Title = "spawn zone test" }, rt =>
            {
                context.Runtime = rt;
                rt.Graphics.ScreenClearColor = Clear;
                var style = FrontEndStyle.Create(rt.Graphics);
                FrameTemplates.Register(rt, style);
                var canvas = UiBuilder.Canvas(rt.Scene, "editor canvas", FrontEndStyle.ReferenceResolution, style);
                var document = new MapEditorContext();
                document.New(10, 10);
                menu = SpawnZoneMenus.Build(canvas, document, null);
                menu.Show(new CellPoint(2, 3), new SpawnZone(new Int2(2, 2), [], 2500, 4000, 3, SpawnZoneFlags.IgnorePlayers));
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
        output.WriteLine("spawn zone screenshot: " + file);

        byte[] rgba = Png.Decode(File.ReadAllBytes(file), out int width, out int height, bottomUp: true);
        Assert.Equal((1280, 720), (width, height));
        void Expect(Rgba want, float x, float y, string what)
        {
            int i = (((int)y * width) + (int)x) * 4;
            var got = new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            bool near = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
            Assert.True(near, $"{what} at ({x}, {y}): expected {want}, got {got}");
        }
        Assert.Equal("Spawn Zone for (2, 3)", menu!.Title!.Text);
        Assert.Equal(["2", "4", "3"], new[] { menu.MinInput, menu.MaxInput, menu.CountInput }.Select(f => f!.Text));
        RectF Of(SceneObject o) => o.Get<UiRect>()!.ScreenRect;
        var box = Of(menu.Object);
        // Twice the reference size, centred: 520 x 392 pixels.
        Assert.Equal((520f, 392f), (box.Width, box.Height));
        Expect(FrontEndStyle.Rim, box.X + 0.5f, box.Center.Y, "the dialog's rim");
        Expect(FrontEndStyle.Panel, box.X + 8, box.YMax - 8, "the dialog's body");
        Expect(FrontEndStyle.ButtonGreen, Of(menu.Object.FindChild("rows")!.FindChild("buttons")!.FindChild("okay")!).X + 3, Of(menu.RemoveButton!).Center.Y, "OK");
        Expect(FrontEndStyle.ButtonRed, Of(menu.RemoveButton!).X + 3, Of(menu.RemoveButton!).Center.Y, "Remove");
        Expect(FrontEndStyle.InputBack, Of(menu.CountInput!.Object).XMax - 6, Of(menu.CountInput!.Object).Center.Y, "the count field");
        // Safe respawn is off for a zone that ignores players: no check mark over the box.
        var check = menu.SafeRespawnToggle!.Checkmark!;
        Assert.False(check.IsActiveAndEnabled);
        var boxRect = Of(check.Object.Parent!);
        Expect(check.Object.Parent!.Get<Image>()!.Color, boxRect.Center.X, boxRect.Center.Y, "the empty safe-respawn box");
        Expect(Clear, 5, 5, "the clear colour around the dialog");
    }

    private sealed class Ticker : Behavior
    {
        public ManualClock? Clock { get; set; }

        protected override void OnUpdate() => Clock?.Advance(0.1);
    }
}
