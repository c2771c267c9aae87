using Brindlecraft.Common.Capture.Engine;
using Brindlecraft.Common.Capture.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Brindlecraft.Common.Capture.Tests.Window;

/// <summary>
/// The recorder over the real graphics device: needs a display (run under xvfb-run -a). Skipped with a
/// message without one, and a failure when CI=true.
/// </summary>
public class CaptureWindowTests
{
    private const int Images = 90;

    [SkippableFact]
    public async Task Three_seconds_at_30_fps_give_a_90_frame_ring_a_png_and_a_90_frame_gif()
    {
        Display.RequireX11();
        string folder = Directory.CreateTempSubdirectory("capture-window-").FullName;
        try
        {
            Driver? driver = null;
            var clock = new ManualClock();
            var options = new HostOptions { Width = 320, Height = 240, MaxFrames = Images + 4, Audio = false, Title = "capture tests", Clock = clock };
            int code = RaylibHost.Run(options, runtime => driver = Driver.Build(runtime, folder, clock));
            Display.Require(code != 3, "raylib could not open a window");
            Assert.Equal(0, code);
            Assert.NotNull(driver);
            Assert.Null(driver.Failure);

            Assert.Equal(Images, driver.RingCount);
            Assert.Equal((100, 50), driver.FrameSize);
            // Frame n holds the colour set just before the camera drew it: the image of its own frame, none skipped.
            Assert.Equal(Enumerable.Range(0, Images).Select(Driver.ColourOf), driver.Centres);

            string png = await driver.Png!;
            byte[] rgba = Png.Decode(File.ReadAllBytes(png), out int w, out int h, bottomUp: true);
            Assert.Equal((100, 50), (w, h));
            // The preview shows the oldest frame: the clear colour the first rendered image had.
            Assert.Equal(Driver.ColourOf(0), new Rgba(rgba[0], rgba[1], rgba[2], rgba[3]));
            Assert.Equal(Driver.ColourOf(0), new Rgba(rgba[^4], rgba[^3], rgba[^2], rgba[^1]));

            string gifPath = await driver.Gif!;
            var gif = GifReader.Read(File.ReadAllBytes(gifPath));
            Assert.Equal(Images, gif.Images.Count);
            Assert.All(gif.Images, i => Assert.Equal(3, i.Delay));
            Assert.Equal((100, 50), (gif.Width, gif.Height));
            int[] red = gif.Images.Select(i => (int)i.Color(50, 25).R).ToArray();
            Assert.Equal(red.Order(), red);
            Assert.True(red[^1] - red[0] > 150, "the frames should run from dark to bright red");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Sets the camera's clear colour to the number of frames captured so far, and moves the clock on by a little
    /// more than 1/30 s a frame, so the count does not hang on the real clock. The camera hands each image to the
    /// recorder as it draws it; once every image is in, recording stops and both exports start.
    /// </summary>
    private sealed class Driver : Behavior
    {
        // Clock ticks are 100 ns: a bare 1/30 s would come out a hair short of a capture slot.
        private const double Step = (1.0 / 30) + 1e-5;

        private Camera _camera = null!;
        private CameraCapture _capture = null!;
        private CapturePreview _preview = null!;
        private ManualClock _clock = null!;

        public int RingCount { get; private set; }

        public (int, int) FrameSize { get; private set; }

        /// <summary>The centre pixel of every frame in the ring, oldest first, read back at the end.</summary>
        public Rgba[] Centres { get; private set; } = [];

        public Task<string>? Gif { get; private set; }

        public Task<string>? Png { get; private set; }

        public string? Failure { get; private set; }

        public static Rgba ColourOf(int n) => new((byte)Math.Min(255, 40 + (n * 2)), 30, 90);

        public static Driver Build(Runtime runtime, string folder, ManualClock clock)
        {
            var cameraObject = runtime.Scene.CreateObject("camera");
            var camera = cameraObject.Add<Camera>();
            var target = runtime.Graphics.CreateRenderTarget(200, 100, "camera image");
            camera.Target = target;
            var capture = cameraObject.Add<CameraCapture>();
            capture.Recording = true;
            capture.Storage = new ClipStorage(folder, "Capture Test");

            var ui = runtime.Scene.CreateObject("preview");
            ui.Add<Quarn.Engine.UI.RawImage>();
            var preview = ui.Add<CapturePreview>();
            preview.Capture = capture;
            preview.Playing = false;

            var driver = cameraObject.Add<Driver>();
            driver._camera = camera;
            driver._capture = capture;
            driver._preview = preview;
            driver._clock = clock;
            camera.ClearColor = ColourOf(0);
            return driver;
        }

        protected override void OnLateUpdate()
        {
            try
            {
                _clock.Advance(Step);
                if (_capture.FrameCount < Images)
                {
                    _camera.ClearColor = ColourOf(_capture.FrameCount);
                }
                else if (Gif == null)
                {
                    _capture.Recording = false;
                    var frames = new CaptureFrame[_capture.MaxFrames];
                    RingCount = _capture.CopyFramesTo(frames);
                    FrameSize = (frames[0].Width, frames[0].Height);
                    Centres = frames.Take(RingCount).Select(f =>
                    {
                        var t = ((EngineCaptureTexture)f.Texture).Target;
                        return t.ReadPixel(t.ReadPixels(), t.Width / 2, t.Height / 2);
                    }).ToArray();
                    Gif = _capture.ExportGifAsync(_capture.FrameRate);
                    _preview.LoadFrames();
                    Png = _preview.ExportPngAsync();
                }
            }
            catch (Exception e)
            {
                Failure = e.ToString();
            }
        }
    }
}
