/*
 * Measures one simulation step of a full particle pool, once per simulation space. Setup builds a
 * runtime on a non-recording graphics backend and makes two systems with the same settings apart
 * from their space; each benchmark then advances its own system and returns the live count. The
 * systems keep their state between invocations, so every step continues from the one before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Particles;
using Quarn.Engine.Platform;

namespace Quarn.Bench.Engine;

/// <summary>5,000 live particles with gravity and spin stepped by 1/60 s: kept in world space, against the local-space system.</summary>
[MemoryDiagnoser]
public class WorldParticleBenchmarks
{
    private const int Count = 5_000;
    private Runtime _runtime = null!;
    private ParticleSystem _local = null!;
    private ParticleSystem _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Graphics = new RecordingBackend { Recording = false }, Log = NullLoggerFactory.Instance });
        _local = Make("local", SimulationSpace.Local);
        _world = Make("world", SimulationSpace.World);
    }

    private ParticleSystem Make(string name, SimulationSpace space)
    {
        var obj = _runtime.Scene.CreateObject(name);
        obj.LocalPosition = new Vector3(3, 4, 0);
        obj.LocalEulerAngles = new Vector3(0, 0, 30);
        var ps = obj.Add<ParticleSystem>();
        ps.PlayOnStart = false;
        ps.SimulationSpace = space;
        ps.MaxParticles = Count;
        // At 1/60 s a step, a lifetime of 1e6 s lasts about 60 million steps, so particles do not
        // expire during a run and the measured count stays at 5,000.
        ps.StartLifetime = 1e6f;
        ps.RateOverTime = 0;
        ps.Shape = EmitShape.Cone;
        ps.Gravity = new Vector3(0, -9.8f, 0);
        ps.RotationOverLifetime = new FloatRange(-90, 90);
        ps.SizeOverLifetime = new Curve((0, 1), (1, 0));
        // With the rate at zero and PlayOnStart off, the explicit Emit is what fills the pool.
        ps.Play(false);
        ps.Emit(Count);
        // A partly filled pool would make the timings look better than they are, so setup stops
        // here instead.
        if (ps.ParticleCount != Count)
        {
            throw new InvalidOperationException("the pool did not fill");
        }
        return ps;
    }

    [Benchmark(Baseline = true)]
    public int StepLocalSpace()
    {
        _local.Simulate(1f / 60, withChildren: false, restart: false);
        return _local.ParticleCount;
    }

    [Benchmark]
    public int StepWorldSpace()
    {
        // The emitter moves each step; particles already out stay where they are.
        _world.Object.LocalPosition += new Vector3(0.01f, 0, 0);
        _world.Simulate(1f / 60, withChildren: false, restart: false);
        return _world.ParticleCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
