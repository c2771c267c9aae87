using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;
using Xunit.Abstractions;

namespace MapEditor.Ui;

/// <summary>
/// One of the editor's dialogs drawn in the real window under a display (xvfb-run -a) over a plain clear colour for
/// eight frames of a hand-stepped clock; the screenshot is saved beside the test assembly and read back by pixel.
/// </summary>
internal sealed class EditorWindowShot
{
    /// <summary>The screen's clear colour round the dialogs.</summary>
    public static readonly Rgba Clear = new(60, 90, 70);

    private readonly byte[] _rgba;
    private readonly int _width;

    private EditorWindowShot(byte[] rgba, int width)
    {
        _rgba = rgba;
        _width = width;
    }

    /// <summary>
    /// Opens the window, lets <paramref name="build"/> put its dialog on the front end's canvas (with the runtime and
    /// the clock it may step), and returns the 1280 × 720 picture written to screenshots/<paramref name="name"/>.
    /// </summary>
    public static EditorWindowShot Take(ITestOutputHelper output, string name, Action<Runtime, UiBuilder, ManualClock> build)
    {
        Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, name);
        File.Delete(file);

        var clock = new ManualClock();
        var context = OwnContext.Get();
        context.Localization = new LocalizationService(Path.Combine(EditorRuntime.RepositoryFolder, "client", "Assets", "Strings"), "en", "en");
        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Driver = new StillPointer(), Width = 1280, Height = 720, MaxFrames = 8, ScreenshotPath = file, Audio = false, Clock = clock, Title = name }, rt =>
            {
                context.Runtime = rt;
                rt.Graphics.ScreenClearColor = Clear;
                var style = FrontEndStyle.Create(rt.Graphics);
                FrameTemplates.Register(rt, style);
                build(rt, UiBuilder.Canvas(rt.Scene, "editor canvas", FrontEndStyle.ReferenceResolution, style), clock);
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
        output.WriteLine("screenshot: " + file);
        byte[] rgba = Png.Decode(File.ReadAllBytes(file), out int width, out int height, bottomUp: true);
        Assert.Equal((1280, 720), (width, height));
        return new EditorWindowShot(rgba, width);
    }

    /// <summary>The pixel at window point (x, y), top-left origin.</summary>
    public Rgba At(float x, float y)
    {
        int i = (((int)y * _width) + (int)x) * 4;
        return new Rgba(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Fails unless the pixel at <paramref name="at"/> lies within 4 of <paramref name="want"/> on every colour channel.</summary>
    public void Expect(Rgba want, Vector2 at, string what)
    {
        var got = At(at.X, at.Y);
        bool near = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
        Assert.True(near, $"{what} at {at}: expected {want}, got {got}");
    }

    public void Expect(Rgba want, float x, float y, string what) => Expect(want, new Vector2(x, y), what);

    /// <summary>How many pixels of the rectangle match.</summary>
    public int Count(RectF r, Func<Rgba, bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                n += match(At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }
}

/// <summary>Steps the hand-held clock a tenth of a second a frame, so the dialogs' fades and pops run their course.</summary>
internal sealed class ClockTicker : Quarn.Engine.Scenes.Behavior
{
    public ManualClock? Clock { get; set; }

    protected override void OnUpdate() => Clock?.Advance(0.1);
}
