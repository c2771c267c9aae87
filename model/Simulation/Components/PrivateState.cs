using Quarn.Model.Structs;

namespace Quarn.Model.Simulation.Components;

/// <summary>The controlled player's private data.</summary>
public struct PrivateState
{
    public MainInventory Inventory;

    public bool Dead;

    public ulong Honor;
}
