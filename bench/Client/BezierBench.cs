using BenchmarkDotNet.Attributes;
using Quarn.Client.Core.Animation;

namespace Quarn.Bench.Client;

/// <summary>
/// 1,000 evaluations of a curve whose table is already made. The baseline is the usual way to ease by a timing curve
/// without a table: solve x(t) = time for the parameter by Newton's method (bisection where the slope is flat),
/// then evaluate y there. The y polynomial evaluated once at the time is the floor: one polynomial per call, which
/// no evaluation of the curve can beat. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class BezierBench
{
    private const int Evaluations = 1_000;
    private static readonly BezierCurve s_curve = new(0.34f, 1.56f, 0.64f, 1f);

    [GlobalSetup]
    public void Setup() => Bezier.Lerp(0.5f, s_curve);

    [Benchmark(Baseline = true)]
    public float SolvedCurve()
    {
        float sum = 0;
        for (int i = 0; i < Evaluations; i++)
        {
            sum += Solve(i / (float)Evaluations, s_curve);
        }
        return sum;
    }

    [Benchmark]
    public float CachedLerp()
    {
        float sum = 0;
        for (int i = 0; i < Evaluations; i++)
        {
            sum += Bezier.Lerp(i / (float)Evaluations, s_curve);
        }
        return sum;
    }

    [Benchmark]
    public float PolynomialFloor()
    {
        float sum = 0;
        for (int i = 0; i < Evaluations; i++)
        {
            sum += Bezier.CubicBezier(i / (float)Evaluations, s_curve.Y1, s_curve.Y2);
        }
        return sum;
    }

    // The parameter whose x is the time, to a millionth, then y at that parameter.
    private static float Solve(float time, BezierCurve c)
    {
        float t = time;
        for (int i = 0; i < 8; i++)
        {
            float x = Bezier.CubicBezier(t, c.X1, c.X2) - time;
            if (MathF.Abs(x) < 1e-6f)
            {
                return Bezier.CubicBezier(t, c.Y1, c.Y2);
            }
            float u = 1 - t;
            float slope = (3 * u * u * c.X1) + (6 * u * t * (c.X2 - c.X1)) + (3 * t * t * (1 - c.X2));
            if (MathF.Abs(slope) < 1e-6f)
            {
                break;
            }
            t -= x / slope;
        }
        float lo = 0, hi = 1;
        t = time;
        while (hi - lo > 1e-6f)
        {
            float x = Bezier.CubicBezier(t, c.X1, c.X2);
            if (x < time)
            {
                lo = t;
            }
            else
            {
                hi = t;
            }
            t = (lo + hi) * 0.5f;
        }
        return Bezier.CubicBezier(t, c.Y1, c.Y2);
    }
}
