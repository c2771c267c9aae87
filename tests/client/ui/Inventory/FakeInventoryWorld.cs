/*
 * Plays the game world for slot tests: settable properties feed the slots their state, and
 * commands are only noted in a list or counter for the test to read. No command touches Items, so
 * after a swap or drop the contents are still what the test put there.
 */
using Quarn.Client.Ui.Inventory;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Inventory;

/// <summary>A world that records what the slots asked of it.</summary>
internal sealed class FakeInventoryWorld : IInventoryWorld
{
    public uint ControlledEntityId { get; set; } = 7;

    public bool ControlledAlive { get; set; } = true;

    public bool HasControlledView { get; set; } = true;

    public ushort ControlledClassType { get; set; }

    public int StartedUses { get; set; }

    public bool IsHandheld { get; set; }

    public ItemValue[] Items { get; } = new ItemValue[20];

    public List<(uint A, int SlotA, uint B, int SlotB)> Swaps { get; } = [];

    public List<(uint Entity, byte Index)> Pickups { get; } = [];

    public List<byte> Drops { get; } = [];

    public List<byte> Uses { get; } = [];

    public List<(byte Index, SlotInputType Input)> Starts { get; } = [];

    public List<string> Sounds { get; } = [];

    public int Cancels { get; private set; }

    public ItemValue GetItem(int index) => Items[index];

    /// <summary>
    /// Reads the shared definition library, so a test that needs a definition must add it there
    /// first and clear it afterwards.
    /// </summary>
    public ObjectDefinition? GetDefinition(ushort type) => Core.Libraries.Library.Definitions.Get(type);

    public void PushSwap(uint entityA, int slotA, uint entityB, int slotB) => Swaps.Add((entityA, slotA, entityB, slotB));

    public void Pickup(uint entityId, byte index) => Pickups.Add((entityId, index));

    public void Drop(byte slot) => Drops.Add(slot);

    /// <summary>
    /// The sender is not recorded, so a test can check only the index and the input type.
    /// </summary>
    public void StartUse(byte index, SceneObject? sender, SlotInputType inputType) => Starts.Add((index, inputType));

    public void Use(byte index) => Uses.Add(index);

    public void CancelUse() => Cancels++;

    public void PlaySound(string name) => Sounds.Add(name);
}
