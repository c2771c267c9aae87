using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Xunit.Abstractions;

namespace Quarn.Client.Ui.Tests.Window;

/// <summary>
/// The real window under a display (xvfb-run -a): an alert with three buttons over a loading cover over a menu,
/// at twice the reference size, saved beside the test assembly for people to look at and checked at known pixels.
/// </summary>
[Collection(Support.FrameState.Name)]
public sealed class AlertScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba Clear = new(60, 90, 70);

    [SkippableFact]
    public void AnAlertWithThreeButtons_OverALoadingCover()
    {
        bool present = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        // In CI a missing display is a failure, never a silent pass.
        Assert.False(ci && !present, "no display in CI: run the tests under xvfb-run -a");
        Skip.IfNot(present, "no display: run the tests under xvfb-run -a");
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "alert-over-loading.png");
        File.Delete(file);

        var clock = new ManualClock();
        Recorder? recorder = null;
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Width = 1280, Height = 720, MaxFrames = 10, ScreenshotPath = file, Audio = false, Clock = clock, Title = "alert test" }, rt =>
            {
                rt.Graphics.ScreenClearColor = Clear;
                var style = FrontEndStyle.Create(rt.Graphics);
                FrameTemplates.Register(rt, style);
                var canvas = UiBuilder.Canvas(rt.Scene, "menu canvas", FrontEndStyle.ReferenceResolution, style);
                canvas.Child("menu", m => m.Center(300, 200).Panel().Child("title", t => t.Stretch(10, 10, 10, 10).Label("Character slots", 18)));
                Loading.Show(new TaskCompletionSource().Task).SetText("Connecting to the realm...");
                var alert = Alert.Show("Leave the realm?", "Your party will see that you left. You can come back at any time.",
                    [new(AlertButtonType.Normal, "Stay"), new(AlertButtonType.Red, "Leave"), new(AlertButtonType.Green, "Party")],
                    AlertInputDescriptor.Disabled);
                recorder = rt.Scene.CreateObject("recorder").Add<Recorder>();
                recorder.Clock = clock;
                recorder.Alert = alert;
            });
        }
        finally
        {
            Alert.Clear();
            Loading.Clear();
        }
        Assert.False(ci && code == 3, "no window could be opened in CI");
        Skip.If(code == 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(file), "no screenshot was written");
        output.WriteLine($"alert screenshot: {file}");

        byte[] rgba = Png.Decode(File.ReadAllBytes(file), out int width, out int height, bottomUp: true);
        Assert.Equal((1280, 720), (width, height));
        Rgba At(float x, float y)
        {
            int i = ((((int)y * width) + (int)x)) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        void Expect(Rgba want, float x, float y, string what)
        {
            var got = At(x, y);
            bool near = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
            Assert.True(near, $"{what} at ({x}, {y}): expected {want}, got {got}");
        }

        var r = recorder!;
        Assert.Equal(3, r.Buttons.Length);
        // The buttons sit 60 units (120 pixels at 2×) apart around the centre.
        Assert.Equal(640 - 120, r.Buttons[0].Center.X, 1);
        Assert.Equal(640, r.Buttons[1].Center.X, 1);
        Assert.Equal(640 + 120, r.Buttons[2].Center.X, 1);
        Expect(FrontEndStyle.ButtonNormal, r.Buttons[0].X + 4, r.Buttons[0].Y + 4, "normal button");
        Expect(FrontEndStyle.ButtonRed, r.Buttons[1].X + 4, r.Buttons[1].Y + 4, "red button");
        Expect(FrontEndStyle.ButtonGreen, r.Buttons[2].XMax - 4, r.Buttons[2].Y + 4, "green button");
        // The box: its body, and its gold rim one unit (two pixels) wide.
        Expect(FrontEndStyle.Panel, r.Box.X + 6, r.Box.Y + 6, "alert body");
        Expect(FrontEndStyle.Rim, r.Box.X + 0.5f, r.Box.Center.Y, "alert rim");
        Assert.Equal(2 * (r.TextHeight + 24), r.Box.Height, 1);
        // Around the box: the cover under the darkened overlay hides the menu and the clear colour.
        var corner = At(20, 20);
        Assert.True(corner.R < 16 && corner.G < 16 && corner.B < 16, $"the overlay corner is {corner}");
        var behindMenu = At(640 - 290, 360);
        Assert.True(behindMenu.R < 16 && behindMenu.G < 16 && behindMenu.B < 20, $"the menu shows through: {behindMenu}");
        // Text was drawn in the message area: some light pixels on the body.
        bool text = false;
        for (float y = r.Message.Y; y < r.Message.YMax && !text; y++)
        {
            for (float x = r.Message.X; x < r.Message.XMax && !text; x++)
            {
                text = At(x, y).R > 180;
            }
        }
        Assert.True(text, "no message text on the alert");
    }

    /// <summary>Steps the clock by a tenth of a second a frame and keeps the alert's laid-out rectangles.</summary>
    private sealed class Recorder : Behavior
    {
        public ManualClock? Clock { get; set; }

        public AlertFrame? Alert { get; set; }

        public RectF[] Buttons { get; private set; } = [];

        public RectF Box { get; private set; }

        public RectF Message { get; private set; }

        public float TextHeight { get; private set; }

        protected override void OnUpdate() => Clock?.Advance(0.1);

        protected override void OnLateUpdate()
        {
            if (Alert == null)
            {
                return;
            }
            Runtime.Ui.LayoutAll();
            Buttons = Alert.Buttons.Select(b => b.Object.Get<UiRect>()!.ScreenRect).ToArray();
            Box = Alert.MenuRect!.ScreenRect;
            Message = Alert.MessageLabel!.Rect.ScreenRect;
            TextHeight = Alert.MessageLabel.Rect.SizeDelta.Y;
        }
    }
}
