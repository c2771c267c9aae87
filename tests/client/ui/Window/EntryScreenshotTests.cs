/*
 * Drives one window through eight entry screens, then compares the saved pictures with the layout
 * measured while they were drawn. The test builds the screens closed inside the RaylibHost.Run
 * callback and hands them to a Shooter, whose OnUpdate opens a screen, waits, writes it and moves
 * on until it quits the host. Every picture leaves a Shot holding its file and rectangles, and
 * Check holds the decoded pixels against that Shot once Run has returned. The order of
 * Shooter.Names is the order of the pictures.
 */
using Quarn.Api.Model.Hello;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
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
/// Every screen on the way into the game, drawn in the real window (xvfb-run -a) with the shipped fonts, at the
/// reference size (UI scale 1) and at twice it (UI scale 2), each into a target of that size. The pictures are saved
/// beside the test assembly (screenshots/entry-NAME-WxH.png) and checked at pixels found from each panel's layout.
/// </summary>
[Collection(Support.OneWindow.Name)]
public sealed class EntryScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba s_clear = new(20, 24, 36);

    [SkippableFact]
    public void Every_entry_screen_at_ui_scale_one_and_two()
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var clock = new ManualClock();
        var context = OwnContext.Get();
        context.Session.Hello = new HelloResponse { AllowGuests = true };
        context.Session.Account = new Api.Model.Account.GetAccountResponse { Email = "wren@example.org" };
        // The shipped texts, so the pictures show what a player reads.
        context.Localization = new Core.Localization.LocalizationService(ShippedStrings(), "en", "en");
        // Assigned inside the callback and read after Run, which is why it is nullable here and
        // asserted later.
        Shooter? shooter = null;
        int code;
        try
        {
            // MaxFrames is only a backstop: sixteen pictures at eight frames each end with the
            // quit in frame 129, well below 400. More names or a longer wait must stay under it,
            // or the shot count below comes up short.
            code = RaylibHost.Run(new HostOptions { Driver = new StillPointer(), Width = 1280, Height = 720, MaxFrames = 400, Audio = false, Clock = clock, Title = "entry screens" }, rt =>
            {
                rt.Graphics.ScreenClearColor = s_clear;
                Animate.Attach(rt);
                var style = FrontEndStyle.Create(rt.Graphics);
                FrameTemplates.Register(rt, style);
                var canvas = UiBuilder.Canvas(rt.Scene, "front end", FrontEndStyle.ReferenceResolution, style);
                // Left closed because the Shooter opens the screens itself, one at a time.
                var screens = EntryScreens.Build(canvas, open: false);
                shooter = rt.Scene.CreateObject("shooter").Add<Shooter>();
                shooter.Clock = clock;
                shooter.Screens = screens;
                shooter.Folder = dir;
                shooter.Small = rt.Graphics.CreateRenderTarget(640, 360, "scale 1");
                shooter.Big = rt.Graphics.CreateRenderTarget(1280, 720, "scale 2");
            });
        }
        finally
        {
            // Alert and Loading are reached statically and would outlive this window, so they are
            // cleared even when the run throws.
            Alert.Clear();
            Loading.Clear();
        }
        // Exit code 3 is taken as a window that could not open and goes to Display.Require; any
        // other code but zero fails the next assertion.
        Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        var shots = shooter!.Shots;
        // Eight names at two sizes make 16 shots. Without this count a run cut short would pass,
        // since the loop checks only the shots that exist.
        Assert.Equal(Shooter.Names.Length * 2, shots.Count);
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot.File), shot.File + " was not written");
            byte[] rgba = Png.Decode(File.ReadAllBytes(shot.File), out int w, out int h, bottomUp: true);
            Assert.Equal((shot.Width, shot.Height), (w, h));
            Check(shot, rgba);
        }
        output.WriteLine("entry screenshots in " + dir);
    }

    /// <summary>
    /// Climbs from the test assembly's directory towards the root and returns the first
    /// client/Assets/Strings it meets, so the test works from any build output folder below the
    /// repository. Reaching the root without a match throws.
    /// </summary>
    private static string ShippedStrings()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string strings = Path.Combine(dir.FullName, "client", "Assets", "Strings");
            if (Directory.Exists(strings))
            {
                return strings;
            }
        }
        throw new DirectoryNotFoundException("the shipped string tables are not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Compares one picture with its Shot. Rectangles are already in the picture's pixels, while
    /// fixed distances are in reference units and must be multiplied by scale, 1 for the 640 wide
    /// picture and 2 for the 1280 wide one.
    /// </summary>
    private static void Check(Shot shot, byte[] rgba)
    {
        float scale = shot.Width / FrontEndStyle.ReferenceResolution.X;
        Rgba At(float x, float y)
        {
            // Four bytes a pixel, row by row, with fractions cut off: (4, 4) in a 640 wide picture
            // is byte (4 × 640 + 4) × 4 = 10256.
            int i = (((int)y * shot.Width) + (int)x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        void Expect(Rgba want, float x, float y, string what)
        {
            var got = At(x, y);
            // Allows a difference of 6 in each colour channel. Alpha is not compared, as Write has
            // set it to 255.
            bool near = Math.Abs(got.R - want.R) <= 6 && Math.Abs(got.G - want.G) <= 6 && Math.Abs(got.B - want.B) <= 6;
            Assert.True(near, $"{Path.GetFileName(shot.File)}: {what} at ({x}, {y}): expected {want}, got {got}");
        }

        if (shot.Name == "landing")
        {
            // The gold title in the middle of its rectangle.
            int gold = 0;
            for (float y = shot.Panel.Y; y < shot.Panel.YMax; y++)
            {
                for (float x = shot.Panel.X; x < shot.Panel.XMax; x++)
                {
                    var p = At(x, y);
                    // A looser tolerance than Expect's, because glyph edges blend the gold with
                    // what lies behind them.
                    gold += Math.Abs(p.R - FrontEndStyle.Rim.R) < 24 && Math.Abs(p.G - FrontEndStyle.Rim.G) < 24 && Math.Abs(p.B - FrontEndStyle.Rim.B) < 24 ? 1 : 0;
                }
            }
            // The count grows with the area, so the threshold goes with the square of the scale:
            // over 200 pixels at scale 1, over 800 at scale 2.
            Assert.True(gold > 200 * scale * scale, $"{shot.Name} at scale {scale}: only {gold} gold pixels of the title");
            Expect(s_clear, 4, 4, "the window's colour in the corner");
            // The landing screen has no panel or first control to measure, so the checks below do
            // not apply to it.
            return;
        }
        // The panel: a gold rim one unit wide around the body, centred, 240 units wide.
        Assert.Equal(EntryScreens.PanelWidth * scale, shot.Panel.Width, 1);
        Assert.Equal(shot.Width / 2f, shot.Panel.Center.X, 1);
        // Half a unit in stays inside the one-unit rim at both sizes: 0.5 pixel of a one-pixel
        // rim, 1 pixel of a two-pixel rim.
        Expect(FrontEndStyle.Rim, shot.Panel.X + (0.5f * scale), shot.Panel.Center.Y, "rim");
        Expect(FrontEndStyle.Panel, shot.Panel.X + (6 * scale), shot.Panel.Center.Y, "body");
        // The first control in its own colour, left of its caption.
        Expect(shot.FirstColor, shot.First.X + (3 * scale), shot.First.Center.Y, "first control");
        Expect(s_clear, 4, 4, "the window's colour in the corner");
    }

    /// <summary>
    /// What Write measured for one picture. Panel and First are in pixels of that picture's own
    /// size, so a Shot cannot be used to check the other size.
    /// </summary>
    internal sealed record Shot(string Name, string File, int Width, int Height, RectF Panel, RectF First, Rgba FirstColor);

    /// <summary>Opens each screen in turn, lets it settle, and writes it at both sizes.</summary>
    private sealed class Shooter : Behavior
    {
        /// <summary>
        /// Also used in the file names. A name added here needs its own case in MenuOf, or it falls
        /// through to the Username screen and is pictured under the wrong name.
        /// </summary>
        public static readonly string[] Names = ["landing", "main", "play", "login", "register", "session", "verify", "username"];

        private int _frame;
        /// <summary>
        /// Minus one means that no screen has been opened yet, so the first turn has nothing to
        /// write.
        /// </summary>
        private int _index = -1;
        private bool _big;

        public ManualClock? Clock { get; set; }

        public EntryScreens? Screens { get; set; }

        public string Folder { get; set; } = "";

        public RenderTarget? Small { get; set; }

        public RenderTarget? Big { get; set; }

        public List<Shot> Shots { get; } = [];

        private Menu MenuOf(string name) => name switch
        {
            "landing" => Screens!.Landing,
            "main" => Screens!.Main,
            "play" => Screens!.Play,
            "login" => Screens!.Login,
            "register" => Screens!.Register,
            "session" => Screens!.Session,
            "verify" => Screens!.EmailVerification,
            _ => Screens!.Username,
        };

        /// <summary>
        /// Acts in frames 1, 9, 17 and so on. Frame 1 opens landing at the small size, frame 9
        /// writes it and switches to the big one, and frame 17 writes that and opens main. Writing
        /// comes before any state changes, because Write reads the index and the target of the
        /// picture just finished.
        /// </summary>
        protected override void OnUpdate()
        {
            Clock?.Advance(0.25);
            _frame++;
            // Eight frames a picture: two seconds for fades and layout to settle.
            if (_frame % 8 != 1)
            {
                return;
            }
            if (_index >= 0)
            {
                Write();
            }
            // Small is followed by big of the same screen; after big the next screen starts small
            // again.
            if (!_big)
            {
                _big = true;
            }
            else
            {
                _big = false;
                _index++;
            }
            // In the first turn the step above has set _big with no screen chosen, so this resets
            // to the first screen at the small size.
            if (_index < 0)
            {
                _index = 0;
                _big = false;
            }
            // Reached right after the last big picture was written. The target is released first
            // so that nothing is drawn into it while the host shuts down.
            if (_index >= Names.Length)
            {
                Runtime.Graphics.ScreenTarget = null;
                Runtime.Quit();
                return;
            }
            // Switches the previous screen's object off directly, so only the screen being
            // pictured is drawn. This also runs between the two sizes, which makes the big picture
            // start its screen afresh.
            foreach (var menu in Screens!.All)
            {
                if (menu.IsOpen)
                {
                    menu.Object.SetActive(false);
                }
            }
            var open = MenuOf(Names[_index]);
            if (open is SessionMenu session)
            {
                session.SignedIn = null;
            }
            Menu.Start(open);
            // Set last, so the chosen target receives the coming eight frames before Write reads
            // it.
            Runtime.Graphics.ScreenTarget = _big ? Big : Small;
        }

        /// <summary>
        /// Saves the current target and records its layout. It needs ScreenTarget to be the target
        /// just drawn and _index to be its screen, so it must run before OnUpdate advances either.
        /// </summary>
        private void Write()
        {
            var target = Runtime.Graphics.ScreenTarget!;
            var pixels = target.ReadPixels();
            // Every fourth byte is alpha. Forcing it to opaque keeps blending from leaving
            // see-through spots in the picture.
            for (int i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }
            string name = Names[_index];
            string file = Path.Combine(Folder, $"entry-{name}-{target.Width}x{target.Height}.png");
            File.WriteAllBytes(file, Png.Encode(target.Width, target.Height, pixels, bottomUp: true));
            var menu = MenuOf(name);
            // Must come before the rectangles are read, so that they belong to the size of the
            // target still set.
            Runtime.Ui.LayoutAll();
            // Landing is judged by its title, so the logo's rectangle stands in for a panel.
            RectF panel = name == "landing" ? Screens!.Landing.Logo!.ScreenRect : menu.OwnRect.ScreenRect;
            var first = menu.Fields.Length > 0 ? menu.Fields[0] : null;
            // A menu without fields gets an empty rectangle and white. Landing never uses them, as
            // Check returns earlier; on another screen they would make Check look for white at the
            // top edge and fail.
            RectF firstRect = first?.Object.Get<UiRect>()?.ScreenRect ?? default;
            Rgba firstColor = first?.Object.Get<Image>()?.Color ?? Rgba.White;
            Shots.Add(new Shot(name, file, target.Width, target.Height, panel, firstRect, firstColor));
        }
    }
}
