using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// The world as tooltip content reads it: the controlled character (its class, thread, equipment, stats) and the
/// simulation's own numbers. Outside the game (the menus) there is no character and every reader says so.
/// </summary>
public interface ITooltipWorld
{
    /// <summary>The controlled character's definition; none without a controlled character.</summary>
    ObjectDefinition? ControlledDefinition { get; }

    bool HasControlled { get; }

    /// <summary>The controlled character's blessings (index 0 is its thread); empty without one.</summary>
    BlessingsData ControlledBlessings { get; }

    /// <summary>The controlled character's equipment (slots 0 to 4); empty without one.</summary>
    Model.Structs.Inventory ControlledEquips { get; }

    /// <summary>Whether a simulation runs (the controlled character's cooldown changes and honor come from it).</summary>
    bool HasSimulation { get; }

    /// <summary>The controlled character's cooldown change in percent for items of the archetype.</summary>
    int CooldownIncrease(SlotArchetype archetype);

    /// <summary>The honor experience the simulation keeps for the character.</summary>
    ulong PrivateHonor { get; }

    /// <summary>The controlled character's current value of the stat; 0 without one.</summary>
    int GetControlledStat(StatType stat);
}

/// <summary>No world: the menus, or a scene before the world is joined.</summary>
public sealed class NoTooltipWorld : ITooltipWorld
{
    public static readonly NoTooltipWorld Instance = new();

    public ObjectDefinition? ControlledDefinition => null;

    public bool HasControlled => false;

    public BlessingsData ControlledBlessings => default;

    public Model.Structs.Inventory ControlledEquips => default;

    public bool HasSimulation => false;

    public int CooldownIncrease(SlotArchetype archetype) => 0;

    public ulong PrivateHonor => 0;

    public int GetControlledStat(StatType stat) => 0;
}
