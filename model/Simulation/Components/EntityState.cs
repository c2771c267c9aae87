using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Interpolators;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation.Components;

/// <summary>
/// What the client knows of one entity, as the server last described it. A plain value with no heap parts, kept
/// back to back with the others in the simulation's entity table and updated there in place.
/// </summary>
public struct EntityState
{
    public uint Id;

    /// <summary>Weapon, armour and boot types shown.</summary>
    public Appearance Appearance;

    /// <summary>Health from the server's last health record.</summary>
    public int ServerHealth;

    /// <summary>Damage of damage records not yet shown; the display shows it and sets it to 0.</summary>
    public int ServerDamage;

    /// <summary>The same for true-damage records.</summary>
    public int ServerTrueDamage;

    /// <summary>The same for heal records.</summary>
    public int ServerHeal;

    /// <summary>Object type of the entity's definition.</summary>
    public ushort ObjectType;

    public bool Dead;

    /// <summary>The definition is an enemy definition.</summary>
    public bool Hostile;

    public byte Level;

    public Inventory Equips;

    /// <summary>Status effects as the server reports them.</summary>
    public StatusEffects StatusEffects;

    public PositionInterpolator PositionInterpolator;

    /// <summary>Vertical force (jump) state.</summary>
    public ForceInterpolator ForceInterpolator;

    /// <summary>Additive increase per stat.</summary>
    public Stats StatIncreases;

    /// <summary>Percentage increase per stat.</summary>
    public Stats StatMultipliers;

    public BlessingsData Blessings;

    public EntityState(uint id)
    {
        Id = id;
    }
}
