using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

/// <summary>The controlled character's modifier sums while its items and blessings are read, before they are stored.</summary>
internal struct ModifierTotals
{
    /// <summary>Per mille.</summary>
    public int AttackAbsorbChance;

    /// <summary>Per mille of the attack's damage.</summary>
    public int AttackReflectPercent;

    /// <summary>Per mille.</summary>
    public int BlockChance;

    /// <summary>Percent per slot archetype.</summary>
    public ArchetypeIncreases CooldownIncreases;

    /// <summary>Per mille.</summary>
    public int CriticalStrikeChance;

    /// <summary>Percent, 0 to 255.</summary>
    public byte GroundForceImmunity;

    /// <summary>Added to beneficial status effects, in ms.</summary>
    public uint IncreaseBuffsDuration;

    /// <summary>Per mille.</summary>
    public int TrueDamageChance;
}
