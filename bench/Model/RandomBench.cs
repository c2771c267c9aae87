/*
 * Times 1,000 draws per call from two generators, with one benchmark for each kind of draw. Setup
 * seeds both with 42 once and no benchmark reseeds them, so a call to the System.Random baseline
 * continues its sequence instead of repeating it. Each method folds its draws into a returned sum
 * or count, which keeps the loop from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Quarn.Model.Tools;

namespace Quarn.Bench.Model;

/// <summary>Draws per second of the simulation's seeded generator beside the framework's seeded System.Random.</summary>
[MemoryDiagnoser]
public class RandomBench
{
    /// <summary>
    /// Serves both as loop count and as OperationsPerInvoke, so the reported time is per draw; the
    /// two must stay equal.
    /// </summary>
    private const int Draws = 1000;

    private Random _system = null!;
    private RandomGenerator _generator;

    [GlobalSetup]
    public void Setup()
    {
        _system = new Random(42);
        _generator = new RandomGenerator(42);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Draws, Description = "System.Random(seed).Next(0, 1000)")]
    public int SystemNext()
    {
        int sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            // Next excludes 1000, so a draw is at most 999 and the sum at most 999,000, far inside
            // int.
            sum += _system.Next(0, 1000);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Draws, Description = "RandomGenerator.Get(0, 999)")]
    public int Get()
    {
        int sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            sum += _generator.Get(0, 999);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Draws, Description = "RandomGenerator.Chance(250)")]
    public int Chance()
    {
        int hits = 0;
        for (int i = 0; i < Draws; i++)
        {
            if (_generator.Chance(250))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Draws, Description = "RandomGenerator.GetDamage(10, 40)")]
    public int GetDamage()
    {
        int sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            sum += _generator.GetDamage(10, 40);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Draws, Description = "RandomGenerator.GetValue()")]
    public float GetValue()
    {
        float sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            sum += _generator.GetValue();
        }

        return sum;
    }
}
