using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;
using Xunit.Abstractions;

namespace Quarn.Client.Ui.Tests.Window;

/// <summary>
/// The real window under a display (xvfb-run -a): an alert with three buttons over a loading cover over a menu,
/// first drawn at the reference size (640 × 360, into a target), then at twice it in the 1280 × 720 window. Both
/// pictures are saved beside the test assembly for people to look at and checked at known pixels. One window per
/// process, so both sizes are drawn in one run.
/// </summary>
[Collection(Support.OneWindow.Name)]
public sealed class AlertScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba s_clear = new(60, 90, 70);

    [SkippableFact]
    public void An_alert_with_three_buttons_over_a_loading_cover_at_once_and_twice_the_reference_size()
    {
        // In CI a missing display is a failure, never a silent pass.
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string big = Path.Combine(dir, "alert-over-loading-1280x720.png");
        string small = Path.Combine(dir, "alert-over-loading-640x360.png");
        File.Delete(big);
        File.Delete(small);

        var clock = new ManualClock();
        // The frame becomes the front end of this test's own context.
        OwnContext.Get();
        Recorder? recorder = null;
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Driver = new StillPointer(), Width = 1280, Height = 720, MaxFrames = 12, ScreenshotPath = big, Audio = false, Clock = clock, Title = "alert test" }, rt =>
            {
                rt.Graphics.ScreenClearColor = s_clear;
                var target = rt.Graphics.CreateRenderTarget(640, 360, "reference size");
                rt.Graphics.ScreenTarget = target;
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
                recorder.Target = target;
                recorder.SmallFile = small;
            });
        }
        finally
        {
            Alert.Clear();
            Loading.Clear();
        }
        Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(big), "no window screenshot was written");
        Assert.True(File.Exists(small), "no reference-size picture was written");
        output.WriteLine($"alert screenshots: {small}, {big}");

        var r = recorder!;
        Check(r.Small!, Png.Decode(File.ReadAllBytes(small), out int w1, out int h1, bottomUp: true), w1, h1, 640, 360);
        Check(r.Big!, Png.Decode(File.ReadAllBytes(big), out int w2, out int h2, bottomUp: true), w2, h2, 1280, 720);
    }

    private static void Check(Layout r, byte[] rgba, int width, int height, int screenWidth, int screenHeight)
    {
        Assert.Equal((screenWidth, screenHeight), (width, height));
        float scale = screenWidth / FrontEndStyle.ReferenceResolution.X;
        string size = $"{screenWidth}x{screenHeight}";
        Rgba At(float x, float y)
        {
            int i = (((int)y * width) + (int)x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        void Expect(Rgba want, float x, float y, string what)
        {
            var got = At(x, y);
            bool near = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
            Assert.True(near, $"{size}: {what} at ({x}, {y}): expected {want}, got {got}");
        }

        Assert.Equal(3, r.Buttons.Length);
        // The buttons sit 60 units apart around the centre.
        float cx = screenWidth / 2f;
        Assert.Equal(cx - (60 * scale), r.Buttons[0].Center.X, 1);
        Assert.Equal(cx, r.Buttons[1].Center.X, 1);
        Assert.Equal(cx + (60 * scale), r.Buttons[2].Center.X, 1);
        Expect(FrontEndStyle.ButtonNormal, r.Buttons[0].X + 3, r.Buttons[0].Y + 2, "normal button");
        Expect(FrontEndStyle.ButtonRed, r.Buttons[1].X + 3, r.Buttons[1].Y + 2, "red button");
        // The last button holds the keyboard's selection, so it wears the selected tint.
        var tint = new Button().SelectedColor;
        var green = FrontEndStyle.ButtonGreen;
        var selectedGreen = new Rgba((byte)(green.R * tint.R / 255), (byte)(green.G * tint.G / 255), (byte)(green.B * tint.B / 255));
        Expect(selectedGreen, r.Buttons[2].XMax - 3, r.Buttons[2].Y + 2, "selected green button");
        // The box: its body, its gold rim one unit wide, its height the text's plus 24.
        Expect(FrontEndStyle.Panel, r.Box.X + 6, r.Box.Y + 6, "alert body");
        Expect(FrontEndStyle.Rim, r.Box.X + 0.5f, r.Box.Center.Y, "alert rim");
        Assert.Equal(scale * (r.TextHeight + 24), r.Box.Height, 1);
        Assert.True(r.TextHeight >= 20, $"{size}: two lines of text are only {r.TextHeight} units high");
        // Around the box: the cover under the darkened overlay hides the menu and the clear colour.
        var corner = At(5, 5);
        Assert.True(corner.R < 16 && corner.G < 16 && corner.B < 16, $"{size}: the overlay corner is {corner}");
        var behindMenu = At(cx - (145 * scale), screenHeight / 2f);
        Assert.True(behindMenu.R < 16 && behindMenu.G < 16 && behindMenu.B < 20, $"{size}: the menu shows through: {behindMenu}");
        // Light message text on the body.
        int light = 0;
        for (float y = r.Message.Y; y < r.Message.YMax; y++)
        {
            for (float x = r.Message.X; x < r.Message.XMax; x++)
            {
                light += At(x, y).R > 180 ? 1 : 0;
            }
        }
        Assert.True(light > 40 * scale * scale, $"{size}: only {light} light pixels of message text");
    }

    /// <summary>The alert's laid-out rectangles in screen pixels.</summary>
    private sealed record Layout(RectF[] Buttons, RectF Box, RectF Message, float TextHeight);

    /// <summary>
    /// Steps the clock a tenth of a second a frame; after six frames keeps the reference-size picture and moves
    /// drawing to the window. Records the layout of each size.
    /// </summary>
    private sealed class Recorder : Behavior
    {
        private int _frames;

        public ManualClock? Clock { get; set; }

        public AlertFrame? Alert { get; set; }

        public RenderTarget? Target { get; set; }

        public string SmallFile { get; set; } = "";

        public Layout? Small { get; private set; }

        public Layout? Big { get; private set; }

        protected override void OnUpdate()
        {
            Clock?.Advance(0.1);
            _frames++;
            if (_frames == 7 && Target != null)
            {
                // Blending leaves the target's alpha below opaque; the picture is of what a screen would show.
                var pixels = Target.ReadPixels();
                for (int i = 3; i < pixels.Length; i += 4)
                {
                    pixels[i] = 255;
                }
                File.WriteAllBytes(SmallFile, Png.Encode(Target.Width, Target.Height, pixels, bottomUp: true));
                Runtime.Graphics.ScreenTarget = null;
            }
        }

        protected override void OnLateUpdate()
        {
            if (Alert == null)
            {
                return;
            }
            Runtime.Ui.LayoutAll();
            var layout = new Layout(
                Alert.Buttons.Select(b => b.Object.Get<UiRect>()!.ScreenRect).ToArray(),
                Alert.MenuRect!.ScreenRect,
                Alert.MessageLabel!.Rect.ScreenRect,
                Alert.MessageLabel.Rect.SizeDelta.Y);
            if (Runtime.Graphics.ScreenTarget != null)
            {
                Small = layout;
            }
            else
            {
                Big = layout;
            }
        }
    }
}
