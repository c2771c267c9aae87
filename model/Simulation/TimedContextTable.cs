namespace Quarn.Model.Simulation;

/// <summary>
/// A small fixed table of timed game-action contexts (delayed actions, damage over time), in no particular
/// order: an entry beyond the capacity is dropped, and a removal moves the last entry into the freed slot.
/// </summary>
public sealed class TimedContextTable<T>
    where T : struct
{
    private readonly T[] _items;
    private int _count;

    public TimedContextTable(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new T[capacity];
    }

    public int Count => _count;

    public int Capacity => _items.Length;

    public bool IsFull => _count == _items.Length;

    public ref readonly T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, _count);

    /// <summary>Adds the entry; false, and nothing added, when the table is full.</summary>
    public bool TryAdd(in T item)
    {
        if (_count == _items.Length)
        {
            return false;
        }

        _items[_count++] = item;
        return true;
    }

    public void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        int last = --_count;
        _items[index] = _items[last];
        _items[last] = default;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
    }
}
