/*
 * Drives a headless game scene on a hand-advanced clock and checks when the world camera is
 * redirected into an image for the recorder, what the recorder keeps, and what a recorded frame
 * allocates. The constructor points the shared client context at its own preferences and runtime,
 * sets the three capture options to known values, loads the shipped assets and only then builds
 * the scene. Tests change the options, the screen size or the controlled id, run frames, and read
 * the CameraCapture and WorldImage found in the scene. Recording starts only with the option
 * enabled and a controlled id set, in either order.
 */
using Brindlecraft.Common.Capture;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Clips;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The game scene records the world for clips: the world camera draws into a screen-sized image the recorder copies.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class GameSceneCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives every test its own preferences
    /// file.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-game-scene-capture-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Time moves only when Frame advances this clock, so frame counts are exact durations: 20
    /// frames are a third of a second.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly HeadlessPlatform _platform = new() { ScreenWidth = 1280, ScreenHeight = 720 };
    private readonly Option _enabled;
    private readonly Option _frameRate;
    private readonly Option _quality;
    private readonly string[] _saved;
    private readonly Runtime _runtime;
    private readonly UIManager _ui;
    private readonly WorldView.World _world;

    public GameSceneCaptureTests()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        _enabled = Options.GetOption(OptionType.CaptureEnabled);
        _frameRate = Options.GetOption(OptionType.CaptureFrameRate);
        _quality = Options.GetOption(OptionType.CaptureQuality);
        // The options are shared by the whole run: each test puts them back.
        _saved = [_enabled.Value, _frameRate.Value, _quality.Value];
        // Set before GameScene.Build, so the recorder is built from these values whatever an
        // earlier test or a default left behind.
        _enabled.Set(false);
        _frameRate.Set(30);
        _quality.Set(nameof(CaptureQuality.Normal));
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log, Clock = _clock, Platform = _platform }).Runtime;
        OwnContext.Get().Runtime = _runtime;
        _runtime.Scene.CreateObject("loader").Add(new ShippedAssets()).Load();
        _world = GameScene.Build(_runtime.Scene);
        _ui = Assert.IsType<UIManager>(_world.Services.Ui);
        Frame();
    }

    public void Dispose()
    {
        // The context lets go of the runtime first, so nothing that reads the shared context can
        // reach a disposed one.
        OwnContext.Get().Runtime = null;
        _runtime.Dispose();
        _enabled.Set(_saved[0]);
        _frameRate.Set(_saved[1]);
        _quality.Set(_saved[2]);
        // Directory.Delete throws on a missing path, and the folder exists only if something was
        // written to it.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private void Frame()
    {
        // The clock moves before the frame runs, so that frame sees a step of 1/60 s; without it
        // no timed work would progress.
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Counts bytes allocated, not bytes still held, so a collection in between does not lower the
    /// result. The count is per thread, which keeps other threads' work out of it.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// IsType fails on null and on a derived type, so callers get the exact component or a failed
    /// test here.
    /// </summary>
    private CameraCapture Capture() => Assert.IsType<CameraCapture>(_runtime.Scene.FindFirst<CameraCapture>());

    private WorldImage Image() => Assert.IsType<WorldImage>(_runtime.Scene.FindFirst<WorldImage>());

    [Fact]
    public void The_world_goes_straight_to_the_window_until_the_recorder_records_then_through_a_screen_sized_image_under_every_canvas()
    {
        var image = Image();
        var camera = Assert.IsType<Camera>(Capture().Object.Get<Camera>());
        Frames(3);
        Assert.False(image.Composited);
        Assert.Null(camera.Target);
        Assert.False(image.Display!.Enabled);

        _world.Simulation.ControlledId = 7;
        _enabled.Set(true);
        Frames(20);
        Assert.True(Capture().Recording);
        Assert.True(image.Composited);
        var target = Assert.IsType<RenderTarget>(image.Target);
        Assert.Equal((1280, 720), (target.Width, target.Height));
        Assert.Same(target, camera.Target);
        Assert.Same(target.Texture, image.Display.Texture);
        Assert.True(image.Display.Enabled);
        Assert.False(image.Display.RaycastTarget);

        // Inactive canvases are included because they may be shown later. The world's own canvas
        // is exempt by reference, and the count check keeps Assert.All from passing on that canvas
        // alone.
        var canvases = new List<Canvas>();
        _runtime.Scene.FindAll(canvases, includeInactive: true);
        var own = Assert.IsType<Canvas>(image.Object.Get<Canvas>());
        Assert.True(canvases.Count > 1);
        Assert.All(canvases, c => Assert.True(ReferenceEquals(c, own) || c.SortOrder > own.SortOrder, $"{c.Object.Name} sorts below the world"));

        // A new screen size gives the same target the new size, before the camera draws that frame.
        _platform.SetResolution(1000, 600);
        Frame();
        // The target is resized in place, not replaced, so the reference the camera holds stays
        // valid.
        Assert.Same(target, camera.Target);
        Assert.Equal((1000, 600), (target.Width, target.Height));

        // Recording stops: the world is drawn to the window again and the image is not shown.
        _enabled.Set(false);
        // The redirection is undone within a frame, so one must run before the camera and the
        // image are read.
        Frame();
        Assert.False(image.Composited);
        Assert.Null(camera.Target);
        Assert.False(image.Display.Enabled);
    }

    [Fact]
    public void The_ui_manager_records_the_world_once_capture_is_enabled_and_connected_and_clears_it_when_disabled()
    {
        var capture = Capture();
        Assert.IsType<CameraClipRecorder>(_ui.Clips.Recorder);
        // The options reached the recorder when the scene was built.
        Assert.Equal(30, capture.FrameRate);
        // The ring holds rate times clip length, so changing the frame rate changes its capacity
        // too.
        Assert.Equal(30 * ClipSharing.ClipSeconds, capture.MaxFrames);
        Assert.Equal(ClipSharing.CaptureScale(1280, 720, low: false), capture.DownScale, 5);
        Frames(10);
        Assert.False(capture.Recording);
        Assert.Equal(0, capture.FrameCount);

        // Enabled while still connecting: the recording waits for the connection.
        _enabled.Set(true);
        Frames(10);
        Assert.False(capture.Recording);
        Assert.Equal(0, capture.FrameCount);

        _world.Simulation.ControlledId = 7;
        // Twenty frames last a third of a second. At 30 slots a second about every other drawn
        // frame is kept: 17 / 2 gives 8 or 9, well inside the range of 6 to 11.
        Frames(20);
        Assert.True(capture.Recording);
        // About seventeen drawn frames at 60 a second, after the step that ends connecting, fill slots at 30 a second.
        Assert.InRange(capture.FrameCount, 6, 11);
        var frames = new CaptureFrame[capture.MaxFrames];
        // The buffer has room for a full ring, but only the first n entries were filled; the rest
        // are skipped below because they hold no frame.
        int n = capture.CopyFramesTo(frames);
        var (w, h) = ((int)MathF.Round(1280 * capture.DownScale), (int)MathF.Round(720 * capture.DownScale));
        Assert.All(frames[..n], f => Assert.Equal((w, h), (f.Width, f.Height)));

        // No frame runs before the asserts: setting the option stops the recorder and empties its
        // ring within this call.
        _enabled.Set(false);
        Assert.False(capture.Recording);
        Assert.Equal(0, capture.FrameCount);
    }

    [Fact]
    public void A_reconnection_with_capture_disabled_records_nothing()
    {
        var capture = Capture();
        Frames(10);
        _world.Simulation.ControlledId = 7;
        Frames(10);
        Assert.False(capture.Recording);
        Assert.Equal(0, capture.FrameCount);
    }

    [Fact]
    public void Recording_into_a_full_ring_allocates_no_more_per_frame_than_not_recording()
    {
        var capture = Capture();
        _world.Simulation.ControlledId = 7;
        _enabled.Set(true);
        // Past five seconds the ring is full and every slot holds its texture; the frame's code is compiled by then.
        Frames(400);
        Assert.True(capture.Recording);
        Assert.Equal(capture.MaxFrames, capture.FrameCount);
        // The smallest of three windows is taken: a cost paid each frame shows in all of them,
        // while a one-off drops out.
        long recording = Math.Min(AllocatedOver(120), Math.Min(AllocatedOver(120), AllocatedOver(120)));

        _enabled.Set(false);
        Frames(60);
        // The 60 frames before this keep the cost of stopping out of the idle figure. The 512 B of
        // slack stays far below 24 × 120 = 2880 B, so one object a frame would still fail.
        long idle = Math.Min(AllocatedOver(120), AllocatedOver(120));
        // The least an object costs, once a frame, would be 24 B × 120 frames.
        Assert.True(recording <= idle + 512, "recording " + recording.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B, idle " + idle.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B over 120 frames");
    }

    [Fact]
    public void Changing_the_capture_options_or_the_screen_size_reaches_the_recorder()
    {
        // Option changes are checked without running a frame, since they reach the recorder
        // directly; the new screen size is checked only after one.
        var capture = Capture();
        _frameRate.Set(15);
        _quality.Set(nameof(CaptureQuality.Low));
        Assert.Equal(15, capture.FrameRate);
        Assert.Equal(15 * ClipSharing.ClipSeconds, capture.MaxFrames);
        Assert.Equal(ClipSharing.CaptureScale(1280, 720, low: true), capture.DownScale, 5);

        _platform.SetResolution(1920, 1080);
        Frame();
        Assert.Equal(ClipSharing.CaptureScale(1920, 1080, low: true), capture.DownScale, 5);
    }
}
