using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Model.Dps;

/// <summary>Input of <see cref="DpsCalculator.GetDps"/>: the item, the attacker's stats, the target's defense.</summary>
public struct DpsConfiguration
{
    /// <summary>The item whose attacks, basic cycle, rate of fire and ability are valued.</summary>
    public ItemDefinition Item;

    public int Strength;

    public int Dexterity;

    public int TargetDefense;

    /// <summary>Effects in force, used both as the attacker's and as the target's.</summary>
    public StatusEffects StatusEffects;

    /// <summary>Add the damage per second of the item's ability over its cooldown.</summary>
    public bool IncludeAbility;
}
