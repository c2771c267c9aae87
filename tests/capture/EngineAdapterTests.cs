using System.Numerics;
using Brindlecraft.Common.Capture.Engine;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Brindlecraft.Common.Capture.Tests;

/// <summary>The recorder and preview over the engine's own targets and raw image, without a window.</summary>
public class EngineAdapterTests
{
    [Fact]
    public void Frames_are_engine_targets_shown_in_a_raw_image_that_is_fitted()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = new MemoryLog(), Clock = new Quarn.Engine.Timing.ManualClock() });
        var cam = runtime.Scene.CreateObject("camera");
        var capture = cam.Add<CameraCapture>();
        capture.Recording = true;
        capture.DownScale = 1f;
        capture.FilterMode = FilterMode.Bilinear;
        var image = new EngineCaptureTexture(runtime.Graphics.CreateRenderTarget(200, 100));
        capture.ProcessImage(image, null, 1f);

        var frames = new CaptureFrame[1];
        Assert.Equal(1, capture.CopyFramesTo(frames));
        var frame = Assert.IsType<EngineCaptureTexture>(frames[0].Texture);
        Assert.Equal((200, 100, FilterMode.Bilinear, WrapMode.Clamp), (frame.Width, frame.Height, frame.Target.Texture.Filter, frame.Target.Texture.Wrap));

        var ui = runtime.Scene.CreateObject("preview");
        var raw = ui.Add<RawImage>();
        var preview = ui.Add<CapturePreview>();
        preview.Capture = capture;
        preview.LoadFrames();
        preview.Tick(0f);
        Assert.Same(frame.Target.Texture, raw.Texture);
        Assert.Equal(new Vector2(100, 50), ui.Get<UiRect>()!.SizeDelta);

        capture.ClearFrames();
        Assert.True(frame.IsDestroyed);
    }

    [Fact]
    public void A_camera_that_renders_into_a_target_feeds_the_recorder_every_late_update()
    {
        var clock = new Quarn.Engine.Timing.ManualClock();
        using var runtime = new Runtime(new RuntimeOptions { Log = new MemoryLog(), Clock = clock });
        var cam = runtime.Scene.CreateObject("camera");
        cam.Add<Camera>().Target = runtime.Graphics.CreateRenderTarget(64, 32);
        var capture = cam.Add<CameraCapture>();
        capture.FrameRate = 20;
        capture.Recording = true;
        for (int i = 0; i < 10; i++)
        {
            clock.Advance(0.05);
            runtime.RunFrame();
        }
        // The first frame has no time behind it; each later one fills a 1/20 s slot.
        Assert.Equal(9, capture.FrameCount);
        var frames = new CaptureFrame[1];
        capture.CopyFramesTo(frames);
        Assert.Equal((32, 16), (frames[0].Width, frames[0].Height));

        capture.FeedFromCameraTarget = false;
        clock.Advance(0.05);
        runtime.RunFrame();
        Assert.Equal(9, capture.FrameCount);
    }
}
