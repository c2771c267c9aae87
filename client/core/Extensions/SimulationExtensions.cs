using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;

namespace Quarn.Client.Core.Extensions;

public static class SimulationExtensions
{
    public const int EquipSlots = 5;
    public const int InventorySlots = 15;

    /// <summary>
    /// What the death screen shows of the controlled character: its class definition, its five equipment slots,
    /// its fifteen inventory slots and its blessings.
    /// </summary>
    public static (ObjectDefinition? Definition, List<ItemValue> Equips, List<ItemValue> Inventory, BlessingsData Blessings) GetDeathInfo(this Simulation simulation)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        ref var state = ref simulation.ControlledEntity;
        var equips = new List<ItemValue>(EquipSlots);
        for (int i = 0; i < EquipSlots; i++)
        {
            equips.Add(state.Equips[i]);
        }
        var inventory = new List<ItemValue>(InventorySlots);
        for (int i = 0; i < InventorySlots; i++)
        {
            inventory.Add(simulation.Private.Inventory[i]);
        }
        return (simulation.Bridge.GetDefinition(state.ObjectType), equips, inventory, state.Blessings);
    }
}
