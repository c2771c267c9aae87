/*
 * Times hit tests, attack positions and fan targets against one array of 256 points, with the cost
 * reported per point. Setup parses three attack descriptors from JSON and fills the array; the
 * benchmarks only read these, apart from the fan buffer, which is overwritten at each call. Each
 * benchmark folds its results into a returned count or sum, so the JIT cannot drop the calls as
 * unused.
 */
using BenchmarkDotNet.Attributes;
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Serialization.Json;

namespace Quarn.Bench.Model;

/// <summary>
/// The per-step combat calls: every live attack against every candidate target, every 50 ms.
/// They must allocate nothing; the baseline is a plain squared-distance test over the same data.
/// </summary>
[MemoryDiagnoser]
[OperationsPerSecond]
public class CombatBench
{
    private const int Targets = 256;

    private readonly Vec2[] _targets = new Vec2[Targets];
    /// <summary>
    /// Holds one slot for each shot of the wave descriptor, whose Count is 5; the two numbers must
    /// change together.
    /// </summary>
    private readonly Vec2[] _fan = new Vec2[5];
    private AttackDescriptor _slash = null!;
    private AttackDescriptor _projectile = null!;
    private AttackDescriptor _wave = null!;

    [GlobalSetup]
    public void Setup()
    {
        _slash = Read("""{"Radius": 1.5, "Spread": 90, "Lifetime": 300}""");
        _projectile = Read("""{"Type": "Projectile", "Radius": 0.4, "Speed": 12, "Lifetime": 800}""");
        _wave = Read("""{"Type": "Projectile", "Position": "Sin", "Speed": 8, "Amplitude": 0.5, "Count": 5, "Gap": 12, "Lifetime": 900}""");
        // The fixed seed gives the same points in every run, so hit counts and branch patterns
        // stay comparable.
        var random = new Random(7);
        for (int i = 0; i < Targets; i++)
        {
            // Each coordinate lies from -2 up to 2, so a point can be as far as about 2.83 from
            // the origin, and the tests see both hits and misses.
            _targets[i] = new Vec2((float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f);
        }
    }

    private static AttackDescriptor Read(string json)
    {
        var descriptor = new AttackDescriptor();
        using var document = System.Text.Json.JsonDocument.Parse(json);
        // Clone detaches the element from the document, which is disposed when this method
        // returns; a descriptor that kept the node would otherwise read released memory.
        descriptor.Parse(new JsonDataNode(document.RootElement.Clone()));
        return descriptor;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Targets)]
    public int DistanceOnly()
    {
        int hits = 0;
        // The reach is 1.5 + 0.5 = 2: a point at (1, 1) counts, one at (1.9, 1.9) does not.
        float reach = _slash.Radius + 0.5f;
        for (int i = 0; i < _targets.Length; i++)
        {
            if (_targets[i].SqrMagnitude <= reach * reach)
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Targets)]
    public int HitSlash()
    {
        int hits = 0;
        for (int i = 0; i < _targets.Length; i++)
        {
            if (Combat.Hit(0, 0, _targets[i], 0f, 1f, 0.5f, Vec2.Zero, Vec2.Zero, 0.5f, 0.3f, _slash, StatusEffects.None, false))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Targets)]
    public int HitProjectileSwept()
    {
        int hits = 0;
        // The two positions lie about 3 units apart on either side of the origin, so the sweep
        // crosses the middle of the target square.
        var last = new Vec2(-1.5f, -0.2f);
        var now = new Vec2(1.5f, 0.2f);
        for (int i = 0; i < _targets.Length; i++)
        {
            if (Combat.Hit(0, 0, _targets[i], 0f, 1f, 0.5f, now, last, 0.5f, 0f, _projectile, StatusEffects.None, false))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Targets)]
    public float GetPositionLinear()
    {
        float sum = 0f;
        // The aim has length 1, since 0.36 + 0.64 = 1.
        var aim = new Vec2(0.6f, 0.8f);
        for (uint i = 0; i < Targets; i++)
        {
            // The time argument runs from 0 to 765, which stays below the projectile's lifetime of
            // 800 and the wave's 900.
            sum += Combat.GetPosition(Vec2.Zero, _targets[i], aim, _targets[i], i * 3, _projectile).X;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Targets)]
    public float GetPositionSin()
    {
        float sum = 0f;
        var aim = new Vec2(0.6f, 0.8f);
        for (uint i = 0; i < Targets; i++)
        {
            sum += Combat.GetPosition(Vec2.Zero, _targets[i], aim, _targets[i], i * 3, _wave).Y;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Targets)]
    public float GetAttackTargetsFan()
    {
        float sum = 0f;
        for (int i = 0; i < Targets; i++)
        {
            Combat.GetAttackTargets(Vec2.Zero, _targets[i], _wave, _fan);
            // Index 4 is the last slot of the buffer.
            sum += _fan[4].X;
        }
        return sum;
    }
}
