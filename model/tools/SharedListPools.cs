/*
 * Hands out empty collections for reuse. A Get takes a pooled collection or creates one when its
 * pool is empty, and a Return empties the collection before pooling it, so takers need not clear
 * it.
 */
using System.Collections.Concurrent;
using Quarn.Model.Structs;

namespace Quarn.Model.Cache;

/// <summary>The thread-safe pools behind <see cref="ListCache"/>: two first-in-first-out queues and a stack of sets.</summary>
internal sealed class SharedListPools
{
    private readonly ConcurrentQueue<List<ItemValue>> _itemValueListQueue = new();
    private readonly ConcurrentQueue<List<uint>> _uintListQueue = new();
    private readonly ConcurrentStack<HashSet<uint>> _uintHashSetList = new();

    /// <summary>
    /// The three counts are read one after another, so under concurrent use they may not belong to
    /// the same moment.
    /// </summary>
    public (int ItemValues, int Uints, int UintSets) PooledCounts =>
        (_itemValueListQueue.Count, _uintListQueue.Count, _uintHashSetList.Count);

    public List<ItemValue> GetItemValue() => _itemValueListQueue.TryDequeue(out List<ItemValue>? list) ? list : [];

    public List<uint> GetUint() => _uintListQueue.TryDequeue(out List<uint>? list) ? list : [];

    public HashSet<uint> GetUintHashSet() => _uintHashSetList.TryPop(out HashSet<uint>? set) ? set : [];

    public void Return(List<ItemValue>? list)
    {
        if (list is not null)
        {
            // Clearing keeps the capacity and must come before the enqueue, since another thread
            // may take the list at once.
            list.Clear();
            _itemValueListQueue.Enqueue(list);
        }
    }

    public void Return(List<uint>? list)
    {
        if (list is not null)
        {
            list.Clear();
            _uintListQueue.Enqueue(list);
        }
    }

    public void Return(HashSet<uint>? set)
    {
        if (set is not null)
        {
            set.Clear();
            _uintHashSetList.Push(set);
        }
    }
}
