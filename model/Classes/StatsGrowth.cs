using System.Collections;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A growth amount per stat, enumerable as (stat, growth) pairs in stat order.</summary>
public class StatsGrowth : IParsable, IEnumerable<(StatType Stat, float Growth)>
{
    /// <summary>No growth at all; shared, never changed.</summary>
    public static readonly StatsGrowth New = new();

    public float Defense { get; set; }

    public float Dexterity { get; set; }

    public float MaxHealth { get; set; }

    public float Speed { get; set; }

    public float Strength { get; set; }

    public float Vigor { get; set; }

    public virtual void FromValue(IDataNode node)
    {
    }

    /// <summary>Each stat from its key; a missing or unreadable key gives 0, not the previous value.</summary>
    public virtual void Parse(IDataNode node)
    {
        Defense = node.ValueFloat("Defense") ?? 0;
        Dexterity = node.ValueFloat("Dexterity") ?? 0;
        MaxHealth = node.ValueFloat("MaxHealth") ?? 0;
        Speed = node.ValueFloat("Speed") ?? 0;
        Strength = node.ValueFloat("Strength") ?? 0;
        Vigor = node.ValueFloat("Vigor") ?? 0;
    }

    /// <summary>The growth of <paramref name="stat"/>; 0 for a value that is no stat.</summary>
    public float GetGrowth(StatType stat) => stat switch
    {
        StatType.Defense => Defense,
        StatType.Dexterity => Dexterity,
        StatType.MaxHealth => MaxHealth,
        StatType.Speed => Speed,
        StatType.Strength => Strength,
        StatType.Vigor => Vigor,
        _ => 0,
    };

    /// <summary>The six pairs, each field read when its pair is produced.</summary>
    public virtual IEnumerator<(StatType Stat, float Growth)> GetEnumerator()
    {
        yield return (StatType.Defense, Defense);
        yield return (StatType.Dexterity, Dexterity);
        yield return (StatType.MaxHealth, MaxHealth);
        yield return (StatType.Speed, Speed);
        yield return (StatType.Strength, Strength);
        yield return (StatType.Vigor, Vigor);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
