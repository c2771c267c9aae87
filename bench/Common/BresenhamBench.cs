/*
 * Measures the line, circle and ellipse enumerators. HandLoop walks the same line as Line and is
 * the only baseline, so the ratios for Circle and Ellipse compare different shapes. The sums of x
 * ^ y keep the walks from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Brindlecraft.Common.Algorithms;

namespace Quarn.Bench.Common;

/// <summary>A 64-cell line through the struct enumerator against the same walk written as a hand loop.</summary>
[MemoryDiagnoser]
public class BresenhamBench
{
    private const int EndX = 63;
    private const int EndY = 21;

    [Benchmark(Baseline = true)]
    public int HandLoop()
    {
        // The loop steps x on every pass, so it is right only while EndX is at least EndY and
        // neither is negative.
        int longest = EndX;
        int shortest = EndY;
        // Starting at half, 31, centres the steps: adding 21 gives 52, so only x moves; then 73
        // reaches 63, leaves 10 and moves y too. After that y moves on every third pass, and the
        // last cell is (63, 21).
        int numerator = longest / 2;
        int x = 0;
        int y = 0;
        int sum = 0;
        for (int i = 0; i <= longest; i++)
        {
            sum += x ^ y;
            numerator += shortest;
            if (numerator >= longest)
            {
                numerator -= longest;
                x++;
                y++;
            }
            else
            {
                x++;
            }
        }

        return sum;
    }

    [Benchmark]
    public int Line()
    {
        int sum = 0;
        foreach ((int x, int y) in Bresenham.Line(0, 0, EndX, EndY))
        {
            sum += x ^ y;
        }

        return sum;
    }

    [Benchmark]
    public int Circle()
    {
        int sum = 0;
        foreach ((int x, int y) in Bresenham.Circle(16))
        {
            sum += x ^ y;
        }

        return sum;
    }

    [Benchmark]
    public int Ellipse()
    {
        int sum = 0;
        foreach ((int x, int y) in Bresenham.Ellipse(0, 0, 40, 24))
        {
            sum += x ^ y;
        }

        return sum;
    }
}
