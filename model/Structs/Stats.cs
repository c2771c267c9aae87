/*
 * Holds a character's six stats in one inline block of ints, which the named properties, the
 * indexer and the single-stat methods reach by casting a StatType to its number. The enum values
 * of the six stats therefore have to cover 0 to 5. The bulk Add methods, equality and hashing walk
 * the same block by position instead. As a struct it is copied on assignment, so a change to a
 * copy leaves the source alone.
 */
using System.Runtime.CompilerServices;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Structs;

/// <summary>The six stats of a character, indexed by <see cref="StatType"/>.</summary>
public struct Stats : IEquatable<Stats>, IParsable
{
    /// <summary>
    /// Sizes the buffer and bounds both Add loops; GetHashCode, Parse and the properties list the
    /// stats by hand, so a new stat has to be added there too.
    /// </summary>
    public const int Length = 6;

    public StatAmounts Amounts;

    public int Defense
    {
        readonly get => Amounts[(int)StatType.Defense];
        set => Amounts[(int)StatType.Defense] = value;
    }

    public int Dexterity
    {
        readonly get => Amounts[(int)StatType.Dexterity];
        set => Amounts[(int)StatType.Dexterity] = value;
    }

    public int MaxHealth
    {
        readonly get => Amounts[(int)StatType.MaxHealth];
        set => Amounts[(int)StatType.MaxHealth] = value;
    }

    public int Speed
    {
        readonly get => Amounts[(int)StatType.Speed];
        set => Amounts[(int)StatType.Speed] = value;
    }

    public int Strength
    {
        readonly get => Amounts[(int)StatType.Strength];
        set => Amounts[(int)StatType.Strength] = value;
    }

    public int Vigor
    {
        readonly get => Amounts[(int)StatType.Vigor];
        set => Amounts[(int)StatType.Vigor] = value;
    }

    /// <summary>The stat of <paramref name="statType"/>; a value outside the six stats throws.</summary>
    public int this[StatType statType]
    {
        readonly get => Amounts[(int)statType];
        set => Amounts[(int)statType] = value;
    }

    public readonly int Get(StatType statType) => Amounts[(int)statType];

    public void Set(StatType statType, int value) => Amounts[(int)statType] = value;

    public void Add(StatType statType, int amount) => Amounts[(int)statType] += amount;

    public void Add(Stats other)
    {
        for (int i = 0; i < Length; i++)
        {
            Amounts[i] += other.Amounts[i];
        }
    }

    public void Add(Stats other, int multiplier)
    {
        for (int i = 0; i < Length; i++)
        {
            // A negative multiplier takes stats away: an amount of 10 with 3 in the other value
            // and a multiplier of -2 becomes 4.
            Amounts[i] += multiplier * other.Amounts[i];
        }
    }

    /// <summary>Stats have no compact form; the value stays as it is.</summary>
    public readonly void FromValue(IDataNode node)
    {
    }

    /// <summary>Each stat from its key; a missing or unreadable key gives 0.</summary>
    public void Parse(IDataNode node)
    {
        // All six stats are assigned, so parsing into a filled value replaces it rather than
        // merging.
        Defense = node.ValueInt("Defense") ?? 0;
        Dexterity = node.ValueInt("Dexterity") ?? 0;
        MaxHealth = node.ValueInt("MaxHealth") ?? 0;
        Speed = node.ValueInt("Speed") ?? 0;
        Strength = node.ValueInt("Strength") ?? 0;
        Vigor = node.ValueInt("Vigor") ?? 0;
    }

    public static bool operator ==(Stats left, Stats right) => left.Equals(right);

    public static bool operator !=(Stats left, Stats right) => !left.Equals(right);

    public readonly bool Equals(Stats other) => ((ReadOnlySpan<int>)Amounts).SequenceEqual(other.Amounts);

    public override readonly bool Equals(object? obj) => obj is Stats other && Equals(other);

    /// <summary>
    /// Covers the same six amounts as Equals, so equal values hash alike.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(Amounts[0], Amounts[1], Amounts[2], Amounts[3], Amounts[4], Amounts[5]);
}

/// <summary>Six stat amounts back to back; indexing is bounds-checked.</summary>
[InlineArray(Stats.Length)]
public struct StatAmounts
{
    /// <summary>
    /// The runtime repeats this field Length times; an inline array may declare no second instance
    /// field.
    /// </summary>
    private int _element;
}
