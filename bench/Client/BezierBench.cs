using BenchmarkDotNet.Attributes;
using Quarn.Client.Core.Animation;

namespace Quarn.Bench.Client;

/// <summary>
/// 1,000 evaluations of a curve whose table is already made, against the y polynomial evaluated directly at the
/// same times. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class BezierBench
{
    private const int Evaluations = 1_000;
    private static readonly BezierCurve Curve = new(0.34f, 1.56f, 0.64f, 1f);

    [GlobalSetup]
    public void Setup() => Bezier.Lerp(0.5f, Curve);

    [Benchmark(Baseline = true)]
    public float Polynomial()
    {
        float sum = 0;
        for (int i = 0; i < Evaluations; i++)
        {
            sum += Bezier.CubicBezier(i / (float)Evaluations, Curve.Y1, Curve.Y2);
        }
        return sum;
    }

    [Benchmark]
    public float CachedLerp()
    {
        float sum = 0;
        for (int i = 0; i < Evaluations; i++)
        {
            sum += Bezier.Lerp(i / (float)Evaluations, Curve);
        }
        return sum;
    }
}
