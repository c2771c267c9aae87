using BenchmarkDotNet.Attributes;
using Brindlecraft.Common.Capture;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Capture;

/// <summary>
/// The recorder's per-frame work over a headless engine: 600 frames at 60 a second of a camera drawing a
/// 640 x 360 image, handed to the recorder in the camera's rendered notice and captured at 30 a second into a
/// ring of 150 by a blit, against the same frames without recording. Steady state must allocate nothing: slots
/// are reused, the notice and the blit allocate nothing. Headless, the blit's sampling runs on the CPU.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class CaptureFrameBench
{
    private const int Frames = 600;

    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private CameraCapture _capture = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions { Log = NullLoggerFactory.Instance, Clock = _clock, Graphics = new RecordingBackend { Recording = false } });
        var cam = _runtime.Scene.CreateObject("camera");
        cam.Add<Camera>().Target = _runtime.Graphics.CreateRenderTarget(640, 360);
        _capture = cam.Add<CameraCapture>();
        // Fill the ring once so that every slot exists.
        _capture.Recording = true;
        Run();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int Frames_without_recording()
    {
        _capture.Recording = false;
        return Run();
    }

    [Benchmark]
    public int Frames_recorded()
    {
        _capture.Recording = true;
        return Run();
    }

    private int Run()
    {
        for (int i = 0; i < Frames; i++)
        {
            _clock.Advance(1.0 / 60);
            _runtime.RunFrame();
        }
        return _capture.FrameCount;
    }
}
