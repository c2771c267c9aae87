/*
 * Exercises pools that lend out collections and take them back for reuse. Most tests build their
 * own SharedListPools, while ListCache is called directly for its static pools and for the Vec2
 * lists, which are pooled per thread. The usual path is get, fill, return and get again, with
 * reference checks showing which instance comes back and emptiness checks showing that it was
 * cleared. A test that needs a known state in the Vec2 pool calls DrainPoints first, because the
 * thread running it may still hold lists from earlier tests.
 */
using Ixen.Game.Shared;
using Quarn.Model.Cache;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Cache;

// The shared pools are process-wide, so the order tests use pools of their own; the point pool belongs to the
// calling thread and is tested through ListCache itself.
public class ListCacheTests
{
    [Fact]
    public void A_returned_list_comes_back_empty_with_its_capacity()
    {
        var pools = new SharedListPools();
        List<uint> ids = pools.GetUint();
        for (uint i = 0; i < 100; i++)
        {
            ids.Add(i);
        }

        // Read after the 100 adds have grown the list, so the equality check further down shows
        // that returning clears the items but keeps the grown storage.
        int capacity = ids.Capacity;
        pools.Return(ids);
        List<uint> again = pools.GetUint();
        Assert.Same(ids, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);

        List<ItemValue> items = pools.GetItemValue();
        items.AddRange(Enumerable.Repeat(new ItemValue(1, 1), 100));
        pools.Return(items);
        Assert.Same(items, pools.GetItemValue());
        // The pool has just handed this same instance out again, so checking the old variable
        // checks the lent list.
        Assert.Empty(items);
        Assert.True(items.Capacity >= 100);

        HashSet<uint> set = pools.GetUintHashSet();
        set.Add(5);
        pools.Return(set);
        Assert.Same(set, pools.GetUintHashSet());
        Assert.Empty(set);

        DrainPoints();
        List<Vec2> points = ListCache.GetVec2();
        points.AddRange(Enumerable.Repeat(Vec2.Zero, 100));
        ListCache.Return(points);
        Assert.Same(points, ListCache.GetVec2());
        Assert.Empty(points);
        Assert.True(points.Capacity >= 100);
    }

    [Fact]
    public void Returning_null_changes_nothing()
    {
        var pools = new SharedListPools();
        // The casts pick the overload; a bare null would fit several Return methods and not
        // compile.
        pools.Return((List<ItemValue>?)null);
        pools.Return((List<uint>?)null);
        pools.Return((HashSet<uint>?)null);
        Assert.Equal((0, 0, 0), pools.PooledCounts);

        // Compared with its own earlier value and not with zero, since this thread's pool may
        // already hold lists.
        int points = ListCache.PooledVec2Count;
        ListCache.Return((List<Vec2>?)null);
        Assert.Equal(points, ListCache.PooledVec2Count);
    }

    [Fact]
    public void Queues_give_back_in_order_and_stacks_in_reverse()
    {
        var pools = new SharedListPools();
        var first = new List<uint>();
        var second = new List<uint>();
        pools.Return(first);
        pools.Return(second);
        // Lists of uint come back first in, first out: the one returned first is lent first. The
        // ItemValue lists below follow the same order.
        Assert.Same(first, pools.GetUint());
        Assert.Same(second, pools.GetUint());

        var firstItems = new List<ItemValue>();
        var secondItems = new List<ItemValue>();
        pools.Return(firstItems);
        pools.Return(secondItems);
        Assert.Same(firstItems, pools.GetItemValue());
        Assert.Same(secondItems, pools.GetItemValue());

        var firstSet = new HashSet<uint>();
        var secondSet = new HashSet<uint>();
        pools.Return(firstSet);
        pools.Return(secondSet);
        // Sets come back last in, first out, so the second one returned is lent first. The Vec2
        // lists below do the same.
        Assert.Same(secondSet, pools.GetUintHashSet());
        Assert.Same(firstSet, pools.GetUintHashSet());

        // Leftover lists are removed so that the pool holds just the two returned below.
        DrainPoints();
        var firstPoints = new List<Vec2>();
        var secondPoints = new List<Vec2>();
        ListCache.Return(firstPoints);
        ListCache.Return(secondPoints);
        Assert.Same(secondPoints, ListCache.GetVec2());
        Assert.Same(firstPoints, ListCache.GetVec2());
    }

    [Fact]
    public void Empty_pools_hand_out_new_collections()
    {
        var pools = new SharedListPools();
        Assert.Empty(pools.GetUint());
        Assert.Empty(pools.GetItemValue());
        Assert.Empty(pools.GetUintHashSet());
        DrainPoints();
        Assert.Empty(ListCache.GetVec2());
        // A new list does not enter the pool when it is lent, only when it is returned, so the
        // count stays at zero.
        Assert.Equal(0, ListCache.PooledVec2Count);
    }

    [Fact]
    public void The_shared_pools_survive_concurrent_use()
    {
        var pools = new SharedListPools();
        // Each of the eight bodies holds at most one list and one set at a time, so no more than
        // eight of either are ever needed. All are returned, which leaves between 1 (bodies run
        // one after another) and 8 (all overlapping) in each pool.
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 2000; i++)
            {
                List<uint> ids = pools.GetUint();
                // A list lent to two threads at once, or returned without being cleared, can show
                // up here with an element already in it.
                Assert.Empty(ids);
                ids.Add(1);
                pools.Return(ids);
                HashSet<uint> set = pools.GetUintHashSet();
                Assert.Empty(set);
                set.Add(2);
                pools.Return(set);
            }
        });

        var counts = pools.PooledCounts;
        Assert.InRange(counts.Uints, 1, 8);
        Assert.InRange(counts.UintSets, 1, 8);
    }

    [Fact]
    public void The_static_pools_hand_out_and_take_back()
    {
        // A returned collection belongs to the pool, and other tests take from the static pools at once, so what is
        // checked is what the pool hands out next: emptied, not holding what was put in before.
        List<uint> ids = ListCache.GetUint();
        ids.Add(3);
        ListCache.Return(ids);
        List<uint> idsAgain = ListCache.GetUint();
        Assert.Empty(idsAgain);
        ListCache.Return(idsAgain);
        HashSet<uint> set = ListCache.GetUintHashSet();
        set.Add(3);
        ListCache.Return(set);
        HashSet<uint> setAgain = ListCache.GetUintHashSet();
        Assert.Empty(setAgain);
        ListCache.Return(setAgain);
        List<ItemValue> items = ListCache.GetItemValue();
        items.Add(ItemValue.Empty);
        ListCache.Return(items);
        List<ItemValue> itemsAgain = ListCache.GetItemValue();
        Assert.Empty(itemsAgain);
        ListCache.Return(itemsAgain);
    }

    [Fact]
    public void Stocked_sets_are_lent_and_filled_to_their_room_without_allocating_and_a_set_past_the_stock_is_made()
    {
        var pools = new SharedListPools();
        pools.StockUintHashSets(8);
        // Stocking again to the same count makes none: the pool is filled up to it, not added to.
        pools.StockUintHashSets(8);
        Assert.Equal(8, pools.PooledCounts.UintSets);
        var sets = new HashSet<uint>[8];
        // The counter covers this thread alone, so tests running elsewhere do not disturb it. The
        // array is created before the reading to keep it out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < sets.Length; i++)
        {
            sets[i] = pools.GetUintHashSet();
            // Filling each set up to SetRoom shows that the stocked sets already have that much
            // room, because a HashSet that has to grow allocates.
            for (uint id = 0; id < SharedListPools.SetRoom; id++)
            {
                sets[i].Add(id);
            }
        }
        // Taken before the assertions, whose own allocations, such as those of Distinct, would
        // otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(8, sets.Distinct().Count());
        Assert.Equal(0, allocated);
        Assert.Equal(0, pools.PooledCounts.UintSets);
        // All eight stocked sets are out and the pool is empty, so this ninth request has to be
        // met with a new set.
        Assert.DoesNotContain(pools.GetUintHashSet(), sets);
    }

    [Fact]
    public void Each_thread_has_its_own_point_pool()
    {
        DrainPoints();
        var mine = new List<Vec2>();
        ListCache.Return(mine);
        List<Vec2>? other = null;
        // A new thread starts with an empty Vec2 pool of its own, so it cannot receive the list
        // returned above. Join must come before the variable is read.
        var thread = new Thread(() => other = ListCache.GetVec2());
        thread.Start();
        thread.Join();
        Assert.NotSame(mine, other);
        Assert.Same(mine, ListCache.GetVec2());
    }

    /// <summary>
    /// Empties the calling thread's Vec2 pool by taking lists until the count is zero; with three
    /// pooled it makes three calls. The lists are dropped, not returned, since returning them would
    /// refill the pool.
    /// </summary>
    private static void DrainPoints()
    {
        while (ListCache.PooledVec2Count > 0)
        {
            ListCache.GetVec2();
        }
    }
}
