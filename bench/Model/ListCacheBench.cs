using BenchmarkDotNet.Attributes;
using Quarn.Model.Cache;

namespace Quarn.Bench.Model;

/// <summary>
/// Borrowing and returning the hit set every live attack takes, against making a plain set per attack:
/// the cache may allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class ListCacheBench
{
    private readonly HashSet<uint>[] _held = new HashSet<uint>[64];

    [GlobalSetup]
    public void Setup() => BorrowAndReturn();

    [Benchmark(Baseline = true)]
    public int NewHashSets()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            _held[i] = [(uint)i];
        }

        return _held.Length;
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
