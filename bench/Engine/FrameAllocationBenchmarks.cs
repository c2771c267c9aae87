using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Engine;

/// <summary>
/// Allocated bytes per frame over 600 frames of a headless scene with 2,000 moving sprites (the goal is 0),
/// beside the same movement done in a plain loop.
/// </summary>
[MemoryDiagnoser]
public class FrameAllocationBenchmarks
{
    private const int Objects = 2_000;
    private const int Frames = 600;
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private Vector3[] _plain = null!;

    private sealed class Mover : Behavior
    {
        public Vector3 Velocity;

        protected override void OnUpdate()
        {
            var p = Object.LocalPosition + (Velocity * Runtime.Time.Delta);
            if (p.X is < -100 or > 100)
            {
                Velocity.X = -Velocity.X;
            }
            if (p.Y is < -100 or > 100)
            {
                Velocity.Y = -Velocity.Y;
            }
            Object.LocalPosition = p;
        }

        protected override void OnFixedStep() => Velocity *= 0.9999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Graphics = new RecordingBackend { Recording = false },
            Log = new MemoryLog(),
            Random = new SeededRandom(3),
        });
        var tex = _runtime.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32);
        var sprite = Sprite.Whole(tex);
        var cam = _runtime.Scene.CreateObject("camera").Add<Camera>();
        cam.SortAxis = Vector3.UnitY;
        _plain = new Vector3[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var obj = _runtime.Scene.CreateObject("mover");
            obj.Add<SpriteRenderer>().Sprite = sprite;
            obj.Add(new Mover { Velocity = new Vector3(_runtime.Random.RangeInclusive(-5f, 5f), _runtime.Random.RangeInclusive(-5f, 5f), 0) });
        }
        // Warm up: starts, first-frame growth of the reused buffers.
        for (int i = 0; i < 10; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void PlainLoop()
    {
        for (int f = 0; f < Frames; f++)
        {
            for (int i = 0; i < _plain.Length; i++)
            {
                _plain[i] += new Vector3(0.01f, 0.02f, 0);
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void EngineFrames()
    {
        for (int f = 0; f < Frames; f++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
