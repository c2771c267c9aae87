using BenchmarkDotNet.Attributes;
using Brindlecraft.Common.Capture;
using Brindlecraft.Common.Capture.Engine;
using Quarn.Engine;
using Quarn.Engine.Platform;

namespace Quarn.Bench.Capture;

/// <summary>
/// The recorder's per-frame work over a headless engine: 600 camera images of 640 x 360 at 60 a second,
/// captured at 30 into a ring of 150, against the same images passed on without recording. Steady state
/// must allocate nothing: slots and copy buffers are reused.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class CaptureFrameBench
{
    private const int Images = 600;

    private Runtime _runtime = null!;
    private CameraCapture _capture = null!;
    private EngineCaptureTexture _image = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Log = new MemoryLog(), Clock = new Quarn.Engine.Timing.ManualClock() });
        var cam = _runtime.Scene.CreateObject("camera");
        _capture = cam.Add<CameraCapture>();
        _capture.FeedFromCameraTarget = false;
        _image = new EngineCaptureTexture(_runtime.Graphics.CreateRenderTarget(640, 360));
        // Fill the ring once so that every slot exists.
        _capture.Recording = true;
        Run();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int PassThrough()
    {
        _capture.Recording = false;
        return Run();
    }

    [Benchmark]
    public int Recording()
    {
        _capture.Recording = true;
        return Run();
    }

    private int Run()
    {
        for (int i = 0; i < Images; i++)
        {
            _capture.ProcessImage(_image, null, 1f / 60);
        }
        return _capture.FrameCount;
    }
}
