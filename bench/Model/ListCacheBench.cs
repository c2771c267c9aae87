using BenchmarkDotNet.Attributes;
using Quarn.Model.Cache;

namespace Quarn.Bench.Model;

/// <summary>Borrowing and returning the hit set every live attack takes: nothing may be allocated once warm.</summary>
[MemoryDiagnoser]
public class ListCacheBench
{
    private readonly HashSet<uint>[] _held = new HashSet<uint>[64];

    [GlobalSetup]
    public void Setup() => BorrowAndReturn();

    [Benchmark(Baseline = true)]
    public int LocalArrayOnly()
    {
        int n = 0;
        for (int i = 0; i < _held.Length; i++)
        {
            n += _held[i]?.Count ?? 0;
        }
        return n;
    }

    [Benchmark]
    public int BorrowAndReturn()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            _held[i] = ListCache.GetUintHashSet();
            _held[i].Add((uint)i);
        }
        for (int i = 0; i < _held.Length; i++)
        {
            ListCache.Return(_held[i]);
        }
        return _held.Length;
    }
}
