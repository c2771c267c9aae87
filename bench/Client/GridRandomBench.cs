using BenchmarkDotNet.Attributes;
using Quarn.Client.Core.Definitions;

namespace Quarn.Bench.Client;

/// <summary>
/// Variant choice for a 64 × 64 chunk of cells, against reading a flat table of the same size in order: the least a
/// per-cell variant can cost. Beside them, a flat table of samples addressed by the wrapped coordinates of the
/// endless grid and scaled to the span, the plain way to do the same job.
/// </summary>
[MemoryDiagnoser]
public class GridRandomBench
{
    private readonly float[] _flat = new float[64 * 64];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < _flat.Length; i++)
        {
            _flat[i] = (i * 7919 % 101) / 101f;
        }
        GridRandom.Range(0, 0, 0, 4);
    }

    [Benchmark(Baseline = true)]
    public int FlatTable()
    {
        int sum = 0;
        for (int i = 0; i < _flat.Length; i++)
        {
            sum += (int)(_flat[i] * 4);
        }
        return sum;
    }

    [Benchmark]
    public int WrappedFlatTable()
    {
        int sum = 0;
        for (int y = -32; y < 32; y++)
        {
            for (int x = -32; x < 32; x++)
            {
                int wx = ((x % 50) + 50) % 50;
                int wy = ((y % 50) + 50) % 50;
                sum += (int)(_flat[(wy * 50) + wx] * 4);
            }
        }
        return sum;
    }

    [Benchmark]
    public int Chunk()
    {
        int sum = 0;
        for (int y = -32; y < 32; y++)
        {
            for (int x = -32; x < 32; x++)
            {
                sum += GridRandom.Range(x, y, 0, 4);
            }
        }
        return sum;
    }
}
