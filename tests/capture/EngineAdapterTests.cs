/*
 * Runs the recorder and the preview on a headless engine instead of the fakes, to check the
 * adapters between them and real render targets, cameras and raw images. The first test hands the
 * recorder an image directly; the others let a camera on the same scene object feed it as frames
 * run. A camera has to render into a target for that, because one drawing to the window yields
 * nothing to copy. One test also swaps in a backend that records its calls, so the order of
 * drawing and copying can be seen.
 */
using System.Numerics;
using Brindlecraft.Common.Capture.Engine;
using Microsoft.Extensions.Logging;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Brindlecraft.Common.Capture.Tests;

/// <summary>The recorder and preview over the engine's own targets and raw image, without a window.</summary>
public class EngineAdapterTests
{
    [Fact]
    public void Frames_are_engine_targets_shown_in_a_raw_image_that_is_fitted()
    {
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults).Runtime;
        var cam = runtime.Scene.CreateObject("camera");
        var capture = cam.Add<CameraCapture>();
        capture.Recording = true;
        capture.DownScale = 1f;
        capture.FilterMode = FilterMode.Bilinear;
        // The adapter wraps an engine target so that the recorder can treat it as a capture
        // texture.
        var image = new EngineCaptureTexture(runtime.Graphics.CreateRenderTarget(200, 100));
        capture.ProcessImage(image, null, 1f);

        var frames = new CaptureFrame[1];
        Assert.Equal(1, capture.CopyFramesTo(frames));
        var frame = Assert.IsType<EngineCaptureTexture>(frames[0].Texture);
        // The recorder's filter setting must reach the engine texture, and a scale of 1 keeps the
        // full 200 by 100.
        Assert.Equal((200, 100, FilterMode.Bilinear, WrapMode.Clamp), (frame.Width, frame.Height, frame.Target.Texture.Filter, frame.Target.Texture.Wrap));

        var ui = runtime.Scene.CreateObject("preview");
        var raw = ui.Add<RawImage>();
        var preview = ui.Add<CapturePreview>();
        preview.Capture = capture;
        preview.LoadFrames();
        // A tick of zero seconds advances no playback but still fits the image.
        preview.Tick(0f);
        // The raw image shows the frame's own texture, without a copy, and 200 by 100 is fitted to
        // 100 by 50.
        Assert.Same(frame.Target.Texture, raw.Texture);
        Assert.Equal(new Vector2(100, 50), ui.Get<UiRect>()!.SizeDelta);

        capture.ClearFrames();
        // Clearing has to destroy the engine target, not just forget the wrapper around it.
        Assert.True(frame.IsDestroyed);
    }

    [Fact]
    public void A_camera_that_renders_into_a_target_feeds_the_recorder_after_each_render()
    {
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults);
        var runtime = headless.Runtime;
        var cam = runtime.Scene.CreateObject("camera");
        cam.Add<Camera>().Target = runtime.Graphics.CreateRenderTarget(64, 32);
        var capture = cam.Add<CameraCapture>();
        capture.FrameRate = 20;
        capture.Recording = true;
        for (int i = 0; i < 10; i++)
        {
            headless.Frame(0.05);
        }
        // The first frame has no time behind it; each later one fills a 1/20 s slot.
        Assert.Equal(9, capture.FrameCount);
        var frames = new CaptureFrame[1];
        capture.CopyFramesTo(frames);
        // The scale is left at its default, which halves 64 by 32.
        Assert.Equal((32, 16), (frames[0].Width, frames[0].Height));

        // Switching the feed off stops captures even though the camera goes on rendering into its
        // target.
        capture.FeedFromCameraTarget = false;
        headless.Frame(0.05);
        Assert.Equal(9, capture.FrameCount);

        // A disabled recorder stops listening; enabled again, it listens once more.
        capture.FeedFromCameraTarget = true;
        capture.Enabled = false;
        headless.Frame(0.05);
        Assert.Equal(9, capture.FrameCount);
        capture.Enabled = true;
        headless.Frame(0.05);
        Assert.Equal(10, capture.FrameCount);
    }

    [Fact]
    public void Each_frame_is_the_image_the_camera_drew_in_the_same_frame_copied_on_the_device()
    {
        var backend = new RecordingBackend();
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Graphics = backend });
        var runtime = headless.Runtime;
        var obj = runtime.Scene.CreateObject("camera");
        var camera = obj.Add<Camera>();
        var image = runtime.Graphics.CreateRenderTarget(40, 20);
        camera.Target = image;
        var capture = obj.Add<CameraCapture>();
        // The frames below last 1/59 s, slightly longer than a 1/60 s slot, so each one is
        // captured without depending on rounding.
        capture.FrameRate = 60;
        capture.Recording = true;
        // The first frame has no elapsed time, so it is run before the loop to keep captures and
        // colours in step.
        runtime.RunFrame();
        for (byte n = 1; n <= 4; n++)
        {
            // A new clear colour each round makes a stale image visible: had the copy run before
            // the camera drew, the newest frame would show the previous n.
            camera.ClearColor = new Rgba(n, 100, 200);
            headless.Frame(1.0 / 59);
            var frames = new CaptureFrame[capture.FrameCount];
            capture.CopyFramesTo(frames);
            // Frames come oldest first and the array is exactly as long as the count, so its last
            // entry is the newest.
            var newest = ((EngineCaptureTexture)frames[^1].Texture).Target;
            Assert.Equal(new Rgba(n, 100, 200), newest.ReadPixel(newest.ReadPixels(), 10, 5));

            // The copy goes into the half-size frame, replacing its pixels, after the camera drew its image.
            var calls = backend.Calls.ToList();
            // The two passes are told apart by area: 40 by 20 is the camera's target and 20 by 10
            // the half-size frame.
            int drawn = calls.FindIndex(c => c.Kind == RecordedKind.BeginTarget && c.Area == new RectInt(0, 0, 40, 20));
            int copied = calls.FindIndex(c => c.Kind == RecordedKind.BeginTarget && c.Area == new RectInt(0, 0, 20, 10));
            Assert.True(drawn >= 0 && copied > drawn, "the frame is copied after the camera has drawn");
            // Replace keeps the old contents of a reused frame from mixing into the new image.
            Assert.Equal((RecordedKind.Blend, (int)BlendMode.Replace), (calls[copied + 1].Kind, calls[copied + 1].Location));
        }
    }

    [Fact]
    public void A_camera_drawing_straight_to_the_window_gives_nothing_to_record_and_says_so_once()
    {
        var log = new RecordingLog();
        using var headless = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log });
        var runtime = headless.Runtime;
        var obj = runtime.Scene.CreateObject("camera");
        var capture = obj.Add<CameraCapture>();
        capture.Recording = true;
        // Added after the recorder: it is picked up all the same.
        obj.Add<Camera>();
        for (int i = 0; i < 5; i++)
        {
            headless.Frame(0.1);
        }
        Assert.Equal(0, capture.FrameCount);
        // Five frames pass without a target, yet the message may appear only once.
        Assert.Single(log.Entries, e => e.Message.Contains("draws straight to the window", StringComparison.Ordinal));

        // Giving the camera a target later is enough; the recorder needs no restart, and 0.1 s
        // fills a slot.
        obj.Get<Camera>()!.Target = runtime.Graphics.CreateRenderTarget(8, 8);
        headless.Frame(0.1);
        Assert.Equal(1, capture.FrameCount);
    }
}
