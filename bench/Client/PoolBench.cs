/*
 * Compares renting and returning 10,000 scene objects through the pool with the same traffic on a
 * plain stack. Setup creates separate objects for the two sides in one scene. Both benchmarks take
 * everything first and give it back afterwards, passing the objects through the shared _held
 * array, which is filled again before it is read.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.Pools;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Client;

/// <summary>
/// One frame's worth of pool traffic: 10,000 objects rented and returned, against a plain stack doing the same
/// takes and returns (activation included). Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PoolBench
{
    private const int Objects = 10_000;
    private Runtime _runtime = null!;
    private GameObjectPool _pool = null!;
    private Stack<SceneObject> _stack = null!;
    private SceneObject[] _held = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Log = NullLoggerFactory.Instance });
        var scene = _runtime.Scene;
        _pool = new GameObjectPool(_runtime.Time, () => scene.CreateObject("pooled"));
        // Full capacity from the start means the stack never has to grow while it is measured.
        _stack = new Stack<SceneObject>(Objects);
        _held = new SceneObject[Objects];
        for (int i = 0; i < Objects; i++)
        {
            _pool.Return(_pool.Create());
            var o = scene.CreateObject("stacked");
            // Stacked objects rest inactive, the state StackFrame leaves them in.
            o.SetActive(false);
            _stack.Push(o);
        }
        // One unmeasured pass takes the cost of first use out of the results.
        PoolFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int StackFrame()
    {
        for (int i = 0; i < Objects; i++)
        {
            var o = _stack.Pop();
            o.SetActive(true);
            _held[i] = o;
        }
        for (int i = 0; i < Objects; i++)
        {
            _held[i].SetActive(false);
            // Objects go back in the order they were popped, so the stack's order is reversed
            // after each run, while its count ends at 10,000 again.
            _stack.Push(_held[i]);
        }
        return _stack.Count;
    }

    [Benchmark]
    public int PoolFrame()
    {
        for (int i = 0; i < Objects; i++)
        {
            _pool.TryGet(out _held[i]);
        }
        for (int i = 0; i < Objects; i++)
        {
            _pool.Return(_held[i]);
        }
        return _pool.Count;
    }
}
