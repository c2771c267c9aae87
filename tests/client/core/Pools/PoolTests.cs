/*
 * Tests the pools that recycle scene objects, and the static manager that fills, trims and clears
 * them. Pool<T> registers a pool with the manager, which looks up a configuration by component
 * type for the minimum count and the rental limit. TryGet starts a counted rental, whereas Get and
 * Create hand out objects that are not counted; Return stores an object and ends its rental if
 * there was one. Idle time comes from the test runtime's clock, so frames of chosen length stand
 * in for waiting.
 */
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.Support;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Client.Core.Pools;

// Component types named like rows of the pool tables.
internal sealed class Slash : Behavior;

internal sealed class Character : Behavior;

internal sealed class LavaEffect : Behavior;

/// <summary>
/// Has no row in the tables, so its pool starts empty, has no rental limit and no minimum. Tests
/// use it when an initial fill would disturb the counts.
/// </summary>
internal sealed class Unlisted : Behavior;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the pool
/// manager and the client context are shared static state.
/// </summary>
[Collection(MainThreadState.Name)]
public sealed class PoolTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();
    /// <summary>
    /// Counts each object the templates build in one test, across its pools and including their
    /// initial fills.
    /// </summary>
    private int _made;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The pool calls this delegate whenever it has to build an object. The type parameter supplies
    /// the component, and the pool gets the same type separately as its configuration key.
    /// </summary>
    private Func<SceneObject> Template<T>()
        where T : Behavior, new() => () =>
        {
            var o = _t.Runtime.Scene.CreateObject(typeof(T).Name + " " + _made++);
            o.Add<T>();
            return o;
        };

    private GameObjectPool Pool<T>()
        where T : Behavior, new() => GameObjectPoolingManager.CreatePool(_t.Runtime.Time, Template<T>(), typeof(T));

    [Fact]
    public void A_pool_without_configuration_starts_empty_never_refuses_and_may_trim_to_nothing()
    {
        var pool = Pool<Unlisted>();
        Assert.Null(pool.Configuration);
        Assert.Equal(0, pool.Count);
        var taken = new List<SceneObject>();
        for (int i = 0; i < 100; i++)
        {
            Assert.True(pool.TryGet(out var o));
            Assert.True(o.ActiveSelf);
            taken.Add(o);
        }
        // Nothing was stored, so each of the 100 rentals had to build an object.
        Assert.Equal(100, _made);
        foreach (var o in taken)
        {
            pool.Return(o);
            Assert.False(o.ActiveSelf);
        }
        // 11 seconds puts the objects past the 10-second idle limit. Twenty trims of at most five
        // then suffice for exactly 100 objects.
        _t.Frame(11);
        for (int i = 0; i < 20; i++)
        {
            pool.Trim(10, 5);
        }
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_slash_pool_refuses_the31_st_rental_unless_the_limit_is_ignored_while_get_never_refuses()
    {
        var pool = Pool<Slash>();
        Assert.Equal(50, pool.Count);
        Assert.Equal(30, pool.MaxRented);
        var rented = new List<SceneObject>();
        for (int i = 0; i < 30; i++)
        {
            Assert.True(pool.TryGet(out var o));
            rented.Add(o);
        }
        Assert.False(pool.TryGet(out _));
        Assert.Equal(30, pool.RentedCount);
        // ignoreMax passes the limit but still counts, which gives 31 of 30.
        Assert.True(pool.TryGet(out var extra, ignoreMax: true));
        Assert.Equal(31, pool.RentedCount);
        var got = pool.Get();
        Assert.True(got.ActiveSelf);
        Assert.Equal(31, pool.RentedCount);

        // Two returns bring the count from 31 to 29, so one more rental fits and the next is
        // refused.
        pool.Return(extra);
        pool.Return(rented[0]);
        Assert.True(pool.TryGet(out _));
        Assert.False(pool.TryGet(out _));
    }

    [Fact]
    public void Only_returning_a_rented_object_ends_a_rental_once_and_only_in_its_own_pool()
    {
        var pool = Pool<Unlisted>();
        var other = Pool<Character>();
        Assert.True(pool.TryGet(out var rented));
        Assert.True(pool.TryGet(out var second));
        var got = pool.Get();
        var made = pool.Create();
        Assert.Equal(2, pool.RentedCount);

        // Objects never rented, and a rented object handed to another pool, leave the count alone.
        pool.Return(got);
        pool.Return(made);
        // The object is stored in the wrong pool, but its rental stays open in the pool that lent
        // it.
        other.Return(second);
        Assert.Equal((2, 0), (pool.RentedCount, other.RentedCount));

        pool.Return(rented);
        // The second return finds no open rental, so the count goes from 2 to 1 and not to 0.
        pool.Return(rented);
        Assert.Equal(1, pool.RentedCount);

        // Taken again it is rented afresh; a clear forgets the rentals out, so their return counts nothing.
        Assert.True(pool.TryGet(out var again));
        Assert.Equal(2, pool.RentedCount);
        pool.Clear();
        Assert.Equal(0, pool.RentedCount);
        pool.Return(again);
        Assert.Equal(0, pool.RentedCount);
        Assert.True(pool.TryGet(out _));
        Assert.Equal(1, pool.RentedCount);
    }

    [Fact]
    public void Capacity_doubles_when_full_and_halves_when_a_third_or_less_is_used()
    {
        var pool = Pool<Unlisted>();
        var objects = new List<SceneObject>();
        // Create never takes a stored object, so the pool stays empty until the returns below
        // begin.
        for (int i = 0; i < 33; i++)
        {
            objects.Add(pool.Create());
        }
        for (int i = 0; i < 32; i++)
        {
            pool.Return(objects[i]);
        }
        Assert.Equal(32, pool.Capacity);
        // 32 objects fill the capacity exactly; it is the 33rd that doubles it.
        pool.Return(objects[32]);
        Assert.Equal(64, pool.Capacity);

        // 64 × 0.33 = 21.12: taking down to 22 keeps 64, to 21 halves it.
        while (pool.Count > 22)
        {
            pool.Get();
        }
        Assert.Equal(64, pool.Capacity);
        pool.Get();
        Assert.Equal(21, pool.Count);
        Assert.Equal(32, pool.Capacity);
    }

    /// <summary>
    /// The first cycle builds the 1000 objects, and only the second takes them from a stocked pool,
    /// so both paths have run before measuring. The counter covers the current thread alone, which
    /// keeps other threads' allocations out.
    /// </summary>
    [Fact]
    public void Taking_and_returning_once_warm_allocates_nothing()
    {
        var pool = Pool<Unlisted>();
        var held = new SceneObject[1000];
        void Cycle()
        {
            for (int i = 0; i < held.Length; i++)
            {
                pool.TryGet(out held[i]);
            }
            for (int i = 0; i < held.Length; i++)
            {
                pool.Return(held[i]);
            }
        }
        Cycle();
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, pool.Count);
    }

    [Fact]
    public void Manager_trim_destroys_five_per_frame_only_long_idle_objects_down_to_the_minimum()
    {
        // Trimming per frame is driven by this component, so it has to be in the scene.
        _t.Runtime.Scene.CreateObject("pools").Add<GameObjectPoolingManager>();
        var pool = Pool<Character>();
        var extra = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            extra.Add(pool.Create());
        }
        foreach (var o in extra)
        {
            pool.Return(o);
        }
        Assert.Equal(60, pool.Count);

        // After 9 seconds nothing is old enough. The next frame reaches 11 seconds and removes
        // five, the one after it five more, and then the configured minimum of 50 stops the
        // trimming.
        _t.Frame(9);
        Assert.Equal(60, pool.Count);
        _t.Frame(2);
        Assert.Equal(55, pool.Count);
        _t.Frame();
        Assert.Equal(50, pool.Count);
        _t.Frames(5);
        Assert.Equal(50, pool.Count);
        // The oldest go first: those of the first fill sit at the bottom, below the ten returned after them.
        Assert.All(extra, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void Trimming_stops_at_the_first_object_idle_for_ten_seconds_or_less()
    {
        var pool = Pool<Unlisted>();
        var a = pool.Create();
        var b = pool.Create();
        var c = pool.Create();
        pool.Return(a);
        _t.Frame(2);
        pool.Return(b);
        pool.Return(c);
        _t.Frame(9);
        // The bottom object has waited 11 s, the two above it 9 s.
        Assert.Equal(1, pool.Trim(10, 5));
        Assert.Equal(0, pool.Trim(10, 5));
        Assert.Equal(2, pool.Count);
        _t.Frame(1.5);
        // At 10.5 seconds both remaining objects are due, but a budget of 0 removes none.
        Assert.Equal(0, pool.Trim(10, 0));
        Assert.Equal(2, pool.Trim(10, 5));
        // A frame runs before IsDestroyed is read, so the check does not depend on destruction
        // being immediate.
        _t.Frame();
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed);
    }

    /// <summary>
    /// Six objects are due and the budget is five: the first pool gives up its three, the second
    /// gets the remaining two and keeps one.
    /// </summary>
    [Fact]
    public void The_budget_of_five_is_shared_by_all_pools_in_creation_order()
    {
        var first = Pool<Unlisted>();
        var second = Pool<Unlisted>();
        for (int i = 0; i < 3; i++)
        {
            first.Return(first.Create());
            second.Return(second.Create());
        }
        _t.Frame(11);
        GameObjectPoolingManager.Trim();
        Assert.Equal(0, first.Count);
        Assert.Equal(1, second.Count);
    }

    [Fact]
    public void Island1_adds_fifty_lava_effects_and_any_other_map_sets_the_override_to_none()
    {
        var lava = Pool<LavaEffect>();
        var character = Pool<Character>();
        Assert.Equal(0, lava.Count);

        GameObjectPoolingManager.SetConfigurationOverride("island-1.map");
        Assert.Equal(50, lava.Count);
        Assert.NotNull(lava.ConfigurationOverride);
        // The map reruns the fill of every typed pool: the characters are topped up a second time.
        Assert.Equal(100, character.Count);
        Assert.Null(character.ConfigurationOverride);

        // The capital letter makes this a different map name, since the match is case-sensitive.
        // Clearing the override removes nothing, so the lava effects stay at 50, while the
        // characters get another 50.
        GameObjectPoolingManager.SetConfigurationOverride("Island-1.map");
        Assert.Null(lava.ConfigurationOverride);
        Assert.Equal(50, lava.Count);
        Assert.Equal(150, character.Count);

        GameObjectPoolingManager.SetConfigurationOverride("");
        Assert.Equal(50, lava.Count);
    }

    [Fact]
    public void Loading_a_scene_destroys_every_stored_object_and_refills_each_pool()
    {
        _t.Runtime.Scenes.Register("next", _ => { });
        var keeper = _t.Runtime.Scene.CreateObject("pools");
        // Without this the manager's object would go away with the old scene.
        keeper.KeepAcrossLoads = true;
        keeper.Add<GameObjectPoolingManager>();
        var pool = Pool<Character>();
        Assert.True(pool.TryGet(out var rented));
        var stored = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            stored.Add(pool.Get());
        }
        foreach (var o in stored)
        {
            pool.Return(o);
        }

        _t.Runtime.Scenes.Load("next");
        _t.Frame();
        Assert.All(stored, o => Assert.True(o.IsDestroyed));
        Assert.Equal(50, pool.Count);
        // The rental still out is forgotten by the load, just as after Clear.
        Assert.Equal(0, pool.RentedCount);
        // Back to 32, then grown again by the refill of 50.
        Assert.Equal(64, pool.Capacity);
        Assert.True(pool.TryGet(out var fresh));
        Assert.False(fresh.IsDestroyed);
        // Refilled objects must belong to the new scene, which shows that the refill runs after
        // the switch.
        Assert.Equal("next", fresh.Scene.Name);
    }

    [Fact]
    public void Configure_replaces_the_row_for_a_type_and_chains()
    {
        var table = new Dictionary<string, PoolConfiguration>();
        // The second Slash row replaces the first, so (3, 4) is what remains.
        table.Configure<Slash>(1, 2).Configure<Slash>(3, 4).Configure<Character>(5, 6);
        var slash = Assert.IsType<PoolConfiguration<Slash>>(PoolConfigurations.Get(table, typeof(Slash)));
        Assert.Equal((3, 4), (slash.MinCount, slash.MaxRented));
        Assert.Equal(typeof(Slash), slash.Type);
        Assert.Null(PoolConfigurations.Get(null));
        Assert.Null(PoolConfigurations.Get<Unlisted>());
        // Read from the built-in tables and not from the local one, whose limit for Character is
        // 6. int.MaxValue amounts to no limit.
        Assert.Equal(int.MaxValue, PoolConfigurations.Get<Character>()!.MaxRented);
    }
}
