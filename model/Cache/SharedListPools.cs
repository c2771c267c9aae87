using System.Collections.Concurrent;
using Quarn.Model.Structs;

namespace Quarn.Model.Cache;

/// <summary>
/// The thread-safe pools behind <see cref="ListCache"/>: two first-in-first-out queues and a stack of sets. The set
/// stack is a plain stack under a lock: every live attack borrows a set, and a lock-free stack would allocate a node
/// on each return.
/// </summary>
internal sealed class SharedListPools
{
    private readonly ConcurrentQueue<List<ItemValue>> _itemValueListQueue = new();
    private readonly ConcurrentQueue<List<uint>> _uintListQueue = new();
    private readonly Stack<HashSet<uint>> _uintHashSets = new();
    private readonly Lock _setLock = new();

    public (int ItemValues, int Uints, int UintSets) PooledCounts =>
        (_itemValueListQueue.Count, _uintListQueue.Count, UintSetCount);

    private int UintSetCount
    {
        get
        {
            lock (_setLock)
            {
                return _uintHashSets.Count;
            }
        }
    }

    /// <summary>Makes sets until <paramref name="count"/> wait in the pool.</summary>
    public void StockUintHashSets(int count)
    {
        lock (_setLock)
        {
            while (_uintHashSets.Count < count)
            {
                _uintHashSets.Push(new HashSet<uint>(SetRoom));
            }
        }
    }

    public List<ItemValue> GetItemValue() => _itemValueListQueue.TryDequeue(out List<ItemValue>? list) ? list : [];

    public List<uint> GetUint() => _uintListQueue.TryDequeue(out List<uint>? list) ? list : [];

    public HashSet<uint> GetUintHashSet()
    {
        lock (_setLock)
        {
            if (_uintHashSets.TryPop(out HashSet<uint>? set))
            {
                return set;
            }
        }
        return new HashSet<uint>(SetRoom);
    }

    /// <summary>Ids a set is made with room for: one made bare would take its storage at its first id.</summary>
    public const int SetRoom = 4;

    public void Return(List<ItemValue>? list)
    {
        if (list is not null)
        {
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
            lock (_setLock)
            {
                _uintHashSets.Push(set);
            }
        }
    }
}
