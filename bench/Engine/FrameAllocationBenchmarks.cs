/*
 * Measures a frame of a headless scene, in time and allocated bytes, by running 600 of them per
 * benchmark call. Setup calls Make twice, for two runtimes that differ only in whether their Mover
 * components are enabled, and warms up both. Each runtime has its own manual clock: Step drives
 * the moving pair, StillStep the still one. Scene state carries over from call to call until
 * Cleanup disposes both runtimes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Engine;

/// <summary>
/// Allocated bytes per frame over 600 frames of a headless scene with 2,000 moving sprites (the goal is 0), beside
/// the frame of the same scene whose sprites stand still (their movers disabled): the ratio is what the 2,000
/// behaviours' updates and fixed steps, and the moved transforms, add to a frame that draws the same sprites.
/// </summary>
[MemoryDiagnoser]
public class FrameAllocationBenchmarks
{
    private const int Objects = 2_000;
    private const int Frames = 600;
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private Runtime _still = null!;
    private ManualClock _stillClock = null!;

    private sealed class Mover : Behavior
    {
        public Vector3 Velocity;

        protected override void OnUpdate()
        {
            // The new position is stored even when it is past the edge; only the velocity turns,
            // for the next update. At X 99.95 with velocity 5, an update of 1/60 s gives about
            // 100.03 and turns the velocity to -5, and the next one lands near 99.95 again.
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

        /// <summary>
        /// Damps the speed slightly: 600 fixed steps leave about 94 % of it (0.9999 to the power
        /// 600).
        /// </summary>
        protected override void OnFixedStep() => Velocity *= 0.9999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        (_runtime, _clock) = Make(moving: true);
        (_still, _stillClock) = Make(moving: false);
        // Warm up: starts, first-frame growth of the reused buffers.
        for (int i = 0; i < 10; i++)
        {
            Step();
            StillStep();
        }
    }

    private static (Runtime, ManualClock) Make(bool moving)
    {
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock,
            Graphics = new RecordingBackend { Recording = false },
            Log = NullLoggerFactory.Instance,
            Random = new SeededRandom(3),
        });
        var tex = runtime.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32);
        var sprite = Sprite.Whole(tex);
        var cam = runtime.Scene.CreateObject("camera").Add<Camera>();
        cam.SortAxis = Vector3.UnitY;
        for (int i = 0; i < Objects; i++)
        {
            var obj = runtime.Scene.CreateObject("mover");
            obj.Add<SpriteRenderer>().Sprite = sprite;
            obj.LocalPosition = new Vector3(runtime.Random.RangeInclusive(-100f, 100f), runtime.Random.RangeInclusive(-100f, 100f), 0);
            // The still scene gets its movers too, only disabled. Drawing a velocity from the
            // seeded random in both cases keeps the sequence aligned, so every sprite starts at
            // the same place in both scenes.
            obj.Add(new Mover { Velocity = new Vector3(runtime.Random.RangeInclusive(-5f, 5f), runtime.Random.RangeInclusive(-5f, 5f), 0) }).Enabled = moving;
        }
        return (runtime, clock);
    }

    private void StillStep()
    {
        _stillClock.Advance(1.0 / 60);
        _still.RunFrame();
    }

    private void Step()
    {
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
    }

    /// <summary>
    /// OperationsPerInvoke divides the call's figures by 600, so it must equal the number of frames
    /// the loop runs.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void StillFrames()
    {
        for (int f = 0; f < Frames; f++)
        {
            StillStep();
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
    public void Cleanup()
    {
        _runtime.Dispose();
        _still.Dispose();
    }
}
