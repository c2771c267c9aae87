using Brindlecraft.Common.Capture.Engine;
using Brindlecraft.Common.Capture.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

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
        RequireDisplay(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "DISPLAY is not set");
        string folder = Directory.CreateTempSubdirectory("capture-window-").FullName;
        try
        {
            Driver? driver = null;
            int code = RaylibHost.Run(new HostOptions { Width = 320, Height = 240, MaxFrames = Images + 2, Audio = false, Title = "capture tests" },
                runtime => driver = Driver.Build(runtime, folder));
            RequireDisplay(code != 3, "raylib could not open a window");
            Assert.Equal(0, code);
            Assert.NotNull(driver);
            Assert.Null(driver.Failure);

            Assert.Equal(Images, driver.RingCount);
            Assert.Equal((100, 50), driver.FrameSize);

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

    private static void RequireDisplay(bool available, string why)
    {
        if (available)
        {
            return;
        }
        string message = $"no display could be opened ({why}); run the tests under xvfb-run -a";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail(message);
        }
        Skip.If(true, message);
    }

    /// <summary>
    /// Sets the camera's clear colour each frame and hands the image of the frame before to the recorder with a
    /// fixed 1/30 s, so the count does not hang on the real clock; exports once every image is in.
    /// </summary>
    private sealed class Driver : Behavior
    {
        private int _images;
        private Camera _camera = null!;
        private CameraCapture _capture = null!;
        private CapturePreview _preview = null!;
        private EngineCaptureTexture _image = null!;

        public int RingCount { get; private set; }

        public (int, int) FrameSize { get; private set; }

        public Task<string>? Gif { get; private set; }

        public Task<string>? Png { get; private set; }

        public string? Failure { get; private set; }

        public static Rgba ColourOf(int n) => new((byte)Math.Min(255, 40 + (n * 2)), 30, 90);

        public static Driver Build(Runtime runtime, string folder)
        {
            var cameraObject = runtime.Scene.CreateObject("camera");
            var camera = cameraObject.Add<Camera>();
            var target = runtime.Graphics.CreateRenderTarget(200, 100, "camera image");
            camera.Target = target;
            var capture = cameraObject.Add<CameraCapture>();
            capture.FeedFromCameraTarget = false;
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
            driver._image = new EngineCaptureTexture(target);
            camera.ClearColor = ColourOf(0);
            return driver;
        }

        protected override void OnLateUpdate()
        {
            try
            {
                if (_images < Images && Runtime.Time.FrameCount > 1)
                {
                    _capture.ProcessImage(_image, null, 1f / 30);
                    _images++;
                    _camera.ClearColor = ColourOf(_images);
                }
                else if (_images == Images && Gif == null)
                {
                    var frames = new CaptureFrame[_capture.MaxFrames];
                    RingCount = _capture.CopyFramesTo(frames);
                    FrameSize = (frames[0].Width, frames[0].Height);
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
