using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Inventory;

/// <summary>What a cell of an item grid is beyond an ordinary item slot.</summary>
public enum SlotControlType
{
    None = 0,
    Drop = 1,
    Split = 2,
    Pickup = 3,
    CancelUse = 4,
    SaveWardrobe = 5,
    Wardrobe = 6,
}

/// <summary>How the press that selected a slot was made.</summary>
public enum SlotInputType
{
    Keyboard,
    Touchscreen,
    Controller,
}

/// <summary>Something a dragged slot can be dropped on.</summary>
public interface ISlotReceiver
{
    void Receive(Slot slot);
}

/// <summary>The tooltip of a slot's item; the slot only closes it.</summary>
public interface ISlotTooltipActivator
{
    void Close();
}

/// <summary>What the item slots and their controller need of the client's world.</summary>
public interface IInventoryWorld
{
    /// <summary>The controlled entity's id; 0 without one.</summary>
    uint ControlledEntityId { get; }

    /// <summary>A controlled character exists and is alive.</summary>
    bool ControlledAlive { get; }

    /// <summary>The controlled entity's view is in the scene.</summary>
    bool HasControlledView { get; }

    /// <summary>The controlled character's class type; 0 without one.</summary>
    ushort ControlledClassType { get; }

    /// <summary>The controlled character's item at a slot index (0 to 4 the equipment, 5 on the inventory).</summary>
    ItemValue GetItem(int index);

    ObjectDefinition? GetDefinition(ushort type);

    /// <summary>Uses being aimed; the cancel cell shows while not 0.</summary>
    int StartedUses { get; }

    bool IsHandheld { get; }

    void PushSwap(uint entityA, int slotA, uint entityB, int slotB);

    /// <summary>Picks an item up from a container with the next input.</summary>
    void Pickup(uint entityId, byte index);

    /// <summary>Drops the item of a slot to the ground with the next input.</summary>
    void Drop(byte slot);

    void StartUse(byte index, SceneObject? sender, SlotInputType inputType);

    void Use(byte index);

    void CancelUse();

    void PlaySound(string name);
}

/// <summary>The bank as the slot controller sees it.</summary>
public interface IInventoryBank
{
    bool IsOpen { get; }

    uint BankId { get; }

    /// <summary>The first bank index holding a stack of the type that is not full; -1 for none.</summary>
    int GetFirstPartialStack(ushort type);

    /// <summary>The first empty bank index; -1 for none.</summary>
    int GetFirstAvailableIndex();
}
