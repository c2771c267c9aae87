/*
 * Times one Simulate call on a particle pool, filled once in Setup, against a loop over plain
 * arrays of the same length. Neither benchmark resets its state, so each call goes on from the
 * positions the last one left.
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

/// <summary>5,000 live particles advanced by one 1/60 s step, beside the same movement in a plain loop.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Count = 5_000;
    private Runtime _runtime = null!;
    private ParticleSystem _system = null!;
    private Vector3[] _positions = null!;
    private Vector3[] _velocities = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Graphics = new RecordingBackend { Recording = false }, Log = NullLoggerFactory.Instance });
        _system = _runtime.Scene.CreateObject("ps").Add<ParticleSystem>();
        _system.PlayOnStart = false;
        _system.MaxParticles = Count;
        // At 1/60 s a step, this lifetime lasts 60 million steps, so particles do not expire
        // during a run and thin out the pool.
        _system.StartLifetime = 1e6f;
        _system.RateOverTime = 0;
        _system.Shape = EmitShape.Circle;
        _system.VelocityOverLifetime = new Vector3(0, -1, 0);
        _system.ColorOverLifetime = new Gradient((0, Rgba.White), (1, Rgba.Black));
        _system.Play(false);
        _system.Emit(Count);
        // A partly filled pool would make the step look cheaper than 5,000 particles are, so setup
        // fails instead.
        if (_system.ParticleCount != Count)
        {
            throw new InvalidOperationException("the pool did not fill");
        }
        _positions = new Vector3[Count];
        _velocities = new Vector3[Count];
        Array.Fill(_velocities, new Vector3(1, 2, 0));
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        const float Dt = 1f / 60;
        for (int i = 0; i < _positions.Length; i++)
        {
            // The added (0, -1, 0) mirrors the system's VelocityOverLifetime: with a velocity of
            // (1, 2, 0), each call moves a position by (1, 1, 0) / 60.
            _positions[i] += (_velocities[i] + new Vector3(0, -1, 0)) * Dt;
        }
    }

    [Benchmark]
    public int StepFiveThousandParticles()
    {
        _system.Simulate(1f / 60, withChildren: false, restart: false);
        return _system.ParticleCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
