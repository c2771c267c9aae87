using Quarn.Model.Simulation.Components;

namespace Quarn.Model.Simulation;

/// <summary>
/// The attacks in play, packed at the front of one growing array and found by id through an index map. A removal
/// moves the last attack into the freed slot. References into the table are valid until it next changes.
/// </summary>
public sealed class AttackTable
{
    private static LiveAttack s_nullAttack;

    private readonly Dictionary<uint, int> _indices;
    private LiveAttack[] _attacks;
    private int _count;
    private uint _nextId;

    public AttackTable(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _attacks = new LiveAttack[capacity];
        // The index map is made as large as the table, so the first busy moment does not grow it.
        _indices = new Dictionary<uint, int>(capacity);
    }

    /// <summary>Attacks in the table.</summary>
    public int Count => _count;

    /// <summary>Entries the table holds before it grows.</summary>
    public int Capacity => _attacks.Length;

    /// <summary>The counter behind <see cref="NextId"/>.</summary>
    public uint NextIdCounter
    {
        get => _nextId;
        set => _nextId = value;
    }

    /// <summary>The attack at <paramref name="index"/>, unchecked against the attacks in use.</summary>
    public ref LiveAttack this[int index] => ref _attacks[index];

    /// <summary>The attack with <paramref name="id"/>, or the empty attack with <paramref name="found"/> false.</summary>
    public ref LiveAttack TryGet(uint id, out bool found)
    {
        found = _indices.TryGetValue(id, out int index);
        if (!found)
        {
            s_nullAttack = default;
            return ref s_nullAttack;
        }

        return ref _attacks[index];
    }

    /// <summary>The next attack id; 0 is never handed out, also after the counter wraps.</summary>
    public uint NextId()
    {
        uint id = _nextId == 0 ? 1 : _nextId;
        _nextId = unchecked(id + 1);
        return id;
    }

    /// <summary>Appends the attack under its id, doubling the table when it is full.</summary>
    public void Add(in LiveAttack attack)
    {
        if (_count == _attacks.Length)
        {
            Expand();
        }

        _attacks[_count] = attack;
        _indices[attack.Id] = _count;
        _count++;
    }

    /// <summary>Doubles the table. References into the old table are no longer valid.</summary>
    public void Expand()
    {
        LiveAttack[] attacks = new LiveAttack[_attacks.Length * 2];
        Array.Copy(_attacks, attacks, _attacks.Length);
        _attacks = attacks;
    }

    public void Swap(int a, int b)
    {
        (_attacks[a], _attacks[b]) = (_attacks[b], _attacks[a]);
        _indices[_attacks[a].Id] = a;
        _indices[_attacks[b].Id] = b;
    }

    /// <summary>Removes and disposes the attack at <paramref name="index"/>; the last attack takes its slot.</summary>
    public void RemoveAt(int index)
    {
        ref LiveAttack attack = ref _attacks[index];
        _indices.Remove(attack.Id);
        attack.Dispose();
        _count--;
        if (index != _count)
        {
            _attacks[index] = _attacks[_count];
            _indices[_attacks[index].Id] = index;
        }

        _attacks[_count] = default;
    }

    /// <summary>Disposes every attack and forgets them and the id counter; the storage is kept.</summary>
    public void Clear()
    {
        // The attacks' hit sets go back to the shared pool.
        for (int i = 0; i < _count; i++)
        {
            _attacks[i].Dispose();
        }

        Array.Clear(_attacks);
        _count = 0;
        _indices.Clear();
        _nextId = 0;
    }
}
