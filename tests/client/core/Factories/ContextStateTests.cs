/*
 * Checks that client state hangs on the current context and not on the process. Both contexts are
 * built up front but neither is made current; the In helpers switch to one for the length of a
 * single call. Each test changes one client and then looks at both.
 */
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.Tweens;
using Quarn.Testing;

namespace Quarn.Client.Core.Factories;

/// <summary>
/// Two clients in one process, each with its own context and engine, as tests side by side are: the factories'
/// pools, the pooling manager's list and the tween runner of one are not the other's.
/// </summary>
public sealed class ContextStateTests : IDisposable
{
    private readonly HeadlessRuntime _first = new();
    private readonly HeadlessRuntime _second = new();
    private readonly ClientContext _a;
    private readonly ClientContext _b;

    public ContextStateTests()
    {
        _a = new ClientContext { Runtime = _first.Runtime };
        _b = new ClientContext { Runtime = _second.Runtime };
    }

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }

    /// <summary>
    /// The scope ends as soon as read returns, so a result that is evaluated lazily would run under
    /// the previous context.
    /// </summary>
    private static T In<T>(ClientContext context, Func<T> read)
    {
        using var scope = ClientContext.Use(context);
        return read();
    }

    private static void In(ClientContext context, Action act)
    {
        using var scope = ClientContext.Use(context);
        act();
    }

    [Fact]
    public void A_pool_registered_by_one_client_is_neither_found_nor_kept_by_another()
    {
        In(_a, () => ObjectFactory.AddPrefab(ObjectTemplate.Of<Marker>(nameof(Marker))));

        Assert.Equal(typeof(Marker), In(_a, () => ObjectFactory.FindKind(nameof(Marker))));
        Assert.Same(_first.Runtime, In(_a, () => ObjectFactory.PoolRuntime(typeof(Marker))));
        // The pooled object must live in the first client's scene, which shows that the pool uses
        // the runtime of the context it was registered in.
        Assert.Same(_first.Runtime.Scene, In(_a, () => ObjectFactory.Get<Marker>())!.Object.Scene);
        Assert.Single(In(_a, () => GameObjectPoolingManager.Pools));

        Assert.Null(In(_b, () => ObjectFactory.FindKind(nameof(Marker))));
        Assert.Null(In(_b, () => ObjectFactory.PoolRuntime(typeof(Marker))));
        Assert.Null(In(_b, () => ObjectFactory.Get<Marker>()));
        Assert.Empty(In(_b, () => GameObjectPoolingManager.Pools));

        // Forgetting the second client's pools leaves the first client's be.
        In(_b, ObjectFactory.Clear);
        Assert.NotNull(In(_a, () => ObjectFactory.Get<Marker>()));
    }

    [Fact]
    public void Each_client_plays_its_tweens_on_a_runner_of_its_own_in_its_own_engine()
    {
        In(_a, Animate.Init);
        // Checked before the second Init, since afterwards a runner shared by mistake could not be
        // told from one made too early.
        Assert.Null(In(_b, () => Animate.Instance));
        In(_b, Animate.Init);

        var runnerA = In(_a, () => Animate.Instance)!;
        var runnerB = In(_b, () => Animate.Instance)!;
        Assert.NotSame(runnerA, runnerB);
        Assert.Same(_first.Runtime, runnerA.Runtime);
        Assert.Same(_second.Runtime, runnerB.Runtime);

        var steps = new List<float>();
        In(_a, () => Animate.Duration(0.25f, steps.Add).Play());
        Assert.Equal((1, 0), (runnerA.PlayingCount, runnerB.PlayingCount));
        // Only the first client's frames advance its tween.
        In(_b, () => _second.Frame(0.125));
        Assert.Empty(steps);
        In(_a, () => _first.Frame(0.125));
        // 0.125 of 0.25 seconds is half way. These numbers are exact in binary, so comparing
        // floats for equality is sound.
        Assert.Equal([0.5f], steps);
    }
}
