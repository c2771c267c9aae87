/*
 * Drives the gamepad slot selector through a headless game scene, using scripted gamepad snapshots
 * and a hand-driven clock. Each test presses buttons through Pad or Step, which run frames, and
 * then checks which slot is selected or what the slot controller is dragging. Inventory, pickup
 * and bank cells are all reached through the one selector. Swaps go to a recording world, so a
 * drop is checked by the call it makes and no item moves.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Hud;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Bank;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Tests.Hud;

/// <summary>
/// The gamepad selector in the game scene as the client builds it: it steps over the inventory's slots as they lie
/// on screen, reaches the pickup cells and the bank's cells only while they show, and drags with the slot controller.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class SelectorHudTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-selector-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly ScriptedInput _input = new();
    private readonly Runtime _runtime;
    private readonly GameHud _hud;
    private readonly ControllerSlotSelector _selector;

    public SelectorHudTests()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log, Clock = _clock, Input = _input }).Runtime;
        OwnContext.Get().Runtime = _runtime;
        GameScene.Build(_runtime.Scene);
        var hosts = new List<GameHudHost>();
        _runtime.Scene.FindAll(hosts, includeInactive: true);
        _hud = Assert.Single(hosts).Hud!;
        _selector = _runtime.Scene.FindFirst<ControllerSlotSelector>(includeInactive: true)!;
        // One frame with the pad connected and no button down, so each test's first press is a
        // change from the released state.
        Pad(GamepadButtons.None);
    }

    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private Slot[] Slots => _hud.Inventory.Slots;

    private void Pad(GamepadButtons buttons)
    {
        // The snapshot replaces the previous one whole: a button left out of the argument counts
        // as released in this frame.
        _input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = buttons };
        _clock.Advance(0.1);
        _runtime.RunFrame();
    }

    private void Step(GamepadButtons direction, GamepadButtons held = GamepadButtons.None)
    {
        // Two frames: the direction goes down, then up again while the held buttons stay down.
        // Without the release, two steps in the same direction would look like one long press.
        Pad(direction | held);
        Pad(held);
    }

    private static Vector2 At(ISelectorSlot slot) => slot.ScreenPosition;

    [Fact]
    public void The_pad_steps_over_the_consumables_and_the_open_inventory_as_they_lie_on_screen()
    {
        Assert.Same(Slots[SelectorHud.DefaultSlotIndex], _selector.SelectedSlot);
        Step(GamepadButtons.DpadRight);
        Assert.Same(Slots[16], _selector.SelectedSlot);
        // With the inventory tab closed nothing lies above the consumables row.
        Step(GamepadButtons.DpadUp);
        Assert.Same(Slots[16], _selector.SelectedSlot);

        _hud.Inventory.Tabs.ToggleTab(_hud.Inventory.InventoryTab);
        // Runs a frame without input, so the opened tab has been updated before the next press
        // looks for a slot above.
        Pad(GamepadButtons.None);
        // Up the second column: the bag's lower row, its upper row, then the equipment row.
        foreach (int expected in (int[])[11, 6, 1])
        {
            // Rows are five slots wide, so each step up lowers the index by 5: 16, 11, 6, 1.
            Step(GamepadButtons.DpadUp);
            Assert.Same(Slots[expected], _selector.SelectedSlot);
        }
        Step(GamepadButtons.DpadLeft);
        Assert.Same(Slots[0], _selector.SelectedSlot);
        // The highlight lies over the selected slot, though the two lie on different canvases.
        var highlight = _selector.Object.Get<Engine.UI.UiRect>()!.ScreenRect;
        var slot = Slots[0].Object.Get<Engine.UI.UiRect>()!.ScreenRect;
        Assert.True(_selector.Image!.Enabled);
        // Position and size are compared exactly, in screen coordinates, because local coordinates
        // on two canvases could not be compared.
        Assert.Equal((slot.X, slot.Y, slot.Width, slot.Height), (highlight.X, highlight.Y, highlight.Width, highlight.Height));

        // The tab closes under the selection: the nearest slot still shown takes over.
        _hud.Inventory.Tabs.ToggleTab(_hud.Inventory.InventoryTab);
        Pad(GamepadButtons.None);
        // Accepts any slot of the consumables row. A selection that is null or no inventory slot
        // gives index -1, which is not in the list and fails.
        Assert.Contains(Array.IndexOf(Slots, _selector.SelectedSlot as Slot), (int[])[15, 16, 17, 18, 19]);
    }

    [Fact]
    public void Pickup_cells_and_the_bank_s_cells_are_reached_only_while_they_show()
    {
        var pickup = _hud.Inventory.Pickup;
        // One source with one item, so exactly one pickup cell is expected after the next frame.
        pickup.SetItems(0, 0, [new Loot(40, new ItemValue(3, 2))]);
        Pad(GamepadButtons.None);
        var cell = Assert.Single(_selector.PickupSlotContainer!.Slots);
        Assert.True(cell.Shown);
        // Aims at the cell's own position, so no other cell can be nearer and only a cell that is
        // not selectable would lose.
        _selector.SelectNearest(At(cell), tooltip: false);
        Assert.Same(cell, _selector.SelectedSlot);
        // The cell carries the id of the entity that offers the item, 40 from the source above,
        // and not that of the character.
        Assert.Equal((40u, SlotControlType.Pickup), (((Slot)cell).EntityId, ((Slot)cell).ControlType));

        var bank = _runtime.Scene.FindFirst<BankMenu>(includeInactive: true)!;
        var info = new BankInfoData(2, 0, 4);
        // Data alone creates the bank's cells but does not show the menu, so the cell has a
        // position and still must not be selected.
        bank.HandleData(ref info);
        var bankSlot = bank.AllSlots.First();
        Assert.False(_selector.BankMenu!.Shown);
        _selector.SelectNearest(At(bankSlot), tooltip: false);
        Assert.NotSame(bankSlot, _selector.SelectedSlot);
        // No chest stands in reach in this scene: without its world the menu stays open.
        bank.World = null;
        // This time Setup comes before the data; after both and one frame the menu counts as
        // shown.
        bank.Setup(55);
        bank.HandleData(ref info);
        Pad(GamepadButtons.None);
        Assert.True(_selector.BankMenu.Shown);
        // The cell was fetched before Setup, so this also checks that the second HandleData keeps
        // it in use.
        Assert.Contains(bankSlot, _selector.BankMenu.Slots);
        _selector.SelectNearest(At(bankSlot), tooltip: false);
        Assert.Same(bankSlot, _selector.SelectedSlot);
    }

    [Fact]
    public void South_held_over_a_step_drags_the_item_onto_the_slot_it_is_released_over()
    {
        // The manager would show the (empty) inventory of no character over the slots every frame.
        _runtime.Scene.FindFirst<UiRefresh>()!.Enabled = false;
        // Takes the place of the controller's world, so that a drop ends up in a list the test can
        // read.
        var swaps = new SwapRecorder();
        var controller = _hud.Inventory.Controller;
        controller.World = swaps;
        Slots[16].SetItemValue(new ItemValue(3, 2));
        _selector.Select(Slots[16], tooltip: false);
        // South goes down a frame before the direction, so the press falls on slot 16 and the step
        // to 17 happens with the button already held.
        Pad(GamepadButtons.South);
        Pad(GamepadButtons.South | GamepadButtons.DpadRight);
        Assert.Same(Slots[16], controller.DraggingSlot);
        // While dragged, the item is shown by the drag image and hidden in its source slot.
        Assert.True(Slots[16].Hidden);
        Assert.True(controller.DragImageSlot!.Object.ActiveSelf);
        Assert.Same(Slots[17], _selector.SelectedSlot);

        // Releasing South drops the item on the selected slot, 17, which ends the drag and shows
        // the source slot again.
        Pad(GamepadButtons.None);
        Assert.Null(controller.DraggingSlot);
        Assert.False(Slots[16].Hidden);
        Assert.Equal([(Slots[16].EntityId, 16, Slots[17].EntityId, 17)], swaps.Swaps);

        // East cancels a drag: nothing is sent.
        _selector.Select(Slots[16], tooltip: false);
        Pad(GamepadButtons.South);
        Pad(GamepadButtons.South | GamepadButtons.DpadRight);
        Assert.Same(Slots[16], controller.DraggingSlot);
        Pad(GamepadButtons.South | GamepadButtons.East);
        Assert.Null(controller.DraggingSlot);
        // South is released only after the cancel. The count must stay at the one swap of the
        // first drag, so this release may not count as a drop.
        Pad(GamepadButtons.None);
        Assert.Single(swaps.Swaps);
    }

    /// <summary>
    /// A pickup source with a single item, reported at index 0.
    /// </summary>
    private sealed class Loot(uint id, ItemValue item) : IPickupSource
    {
        public uint EntityId => id;

        public void GetItems(List<(ItemValue Item, int Index)> into) => into.Add((item, 0));
    }

    /// <summary>
    /// A world with a living, controlled character that keeps each requested swap in call order and
    /// ignores the other actions. GetItem answers empty for every index, so the dragged item comes
    /// only from the slot the test filled.
    /// </summary>
    private sealed class SwapRecorder : IInventoryWorld
    {
        public List<(uint, int, uint, int)> Swaps { get; } = [];

        public uint ControlledEntityId => 9;

        public bool ControlledAlive => true;

        public bool HasControlledView => true;

        public ushort ControlledClassType => 0;

        public int StartedUses => 0;

        public bool IsHandheld => false;

        public ItemValue GetItem(int index) => ItemValue.Empty;

        public ObjectDefinition? GetDefinition(ushort type) => null;

        public void PushSwap(uint entityA, int slotA, uint entityB, int slotB) => Swaps.Add((entityA, slotA, entityB, slotB));

        public void Pickup(uint entityId, byte index)
        {
        }

        public void Drop(byte slot)
        {
        }

        public void StartUse(byte index, SceneObject? sender, SlotInputType inputType)
        {
        }

        public void Use(byte index)
        {
        }

        public void CancelUse()
        {
        }

        public void PlaySound(string name)
        {
        }
    }
}
