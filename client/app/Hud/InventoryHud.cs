/*
 * Connects the inventory's slots, tabs and pickup grid to the world and to the UIManager.
 * JoinSlots and JoinStats fill the manager's collections with thin adapters, and Attach wires the
 * controller, tabs, sounds and pickup key, then hands over the remaining adapters. Control runs
 * both ways: the manager drives the slots through the display classes, while the slots act on the
 * game through the private InventoryWorld. Slot numbers are shared by both sides: 0 to 4 are the
 * equipped items and 5 to 19 the carried ones.
 */
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;
using WorldModel = Quarn.Client.WorldView.World;

namespace Quarn.Client.Hud;

/// <summary>
/// The inventory group of the HUD joined to the world: the manager's twenty slots are its slots, its controller is
/// the manager's, the pickup grid shows the loot in reach, and the inventory key opens its tab.
/// </summary>
public static class InventoryHud
{
    /// <summary>The manager's slots, in its order: the touch buttons and the slot bar mirror the first five and the last five.</summary>
    public static void JoinSlots(InventoryParts inventory, UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(ui);
        // Slots are addressed by position, so the manager's list must be empty here: with one
        // entry already present, inventory slot 0 would become manager slot 1 and later numbers
        // would shift too. This also makes a second call with a filled list throw.
        if (ui.Slots.Count != 0)
        {
            throw new InvalidOperationException("The inventory's slots are the manager's from the first.");
        }
        foreach (var slot in inventory.Slots)
        {
            ui.Slots.Add(new SlotDisplay(slot));
        }
    }

    /// <summary>The stats panel beside the tab shows the controlled character's stats, which the manager refreshes.</summary>
    public static void JoinStats(InventoryParts inventory, UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(ui);
        for (int t = 0; t < inventory.Stats.Length; t++)
        {
            // The position in the array is taken as the StatType value, so the order of
            // inventory.Stats has to follow the enum. The indexer replaces an existing entry, so
            // joining again does not throw.
            ui.Stats[(Model.Enums.StatType)t] = new StatLineDisplay(inventory.Stats[t]);
        }
    }

    /// <summary>The world behind the slots, the slot bar's energy and the pickup grid.</summary>
    public static void Attach(GameHud hud, WorldModel world, UIManager ui, ControlManager control, UseManager use, Ui.Hud.HudMenuSet menus)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(menus);
        var inventory = hud.Inventory;
        var squares = hud.Parts.SlotSquares;
        // One link serves both the controller and the slots' sounds, so they reach the same world
        // and managers.
        var link = new InventoryWorld(world, control, use);
        inventory.Controller.World = link;
        inventory.Controller.TradeMenu = menus.Trade;
        inventory.Controller.AmountMenu = menus.Amount;
        inventory.Controller.SplitMenu = menus.Merchant.Split;
        inventory.Tabs.TradeMenu = menus.Trade;
        inventory.Tabs.Handheld = Session.DeviceType == DeviceKind.Handheld;
        // The slot bar is the equipment panel the tabs answer for: on a handheld the touch buttons stand in for it
        // until a tab is open.
        inventory.Tabs.Equips = squares.Length > 0 ? squares[0].Object.Parent : null;
        var players = PlayerTabsBuilder.Build(inventory, hud.Style, new PlayerListHud(world), hud.Parts.Context);
        if (players.Buttons is { } buttons && Session.DeviceType != DeviceKind.Handheld)
        {
            buttons.ShowWhileClosed = false;
            buttons.HiddenWhileClosed = [inventory.Consumables];
        }
        // Until these are set, the toggle keys for the inventory and players tabs do nothing,
        // because ManagerMenus skips a null Tabs. Another kind of menu handler is left as it is.
        if (hud.Parts.Toggler.Menus is ManagerMenus toggles)
        {
            toggles.Tabs = inventory.Tabs;
            toggles.InventoryTab = inventory.InventoryTab;
            toggles.PlayersTab = players.PlayersPanel;
        }
        // Setup runs after the trade menu, handheld flag and equipment panel are assigned, so it
        // can rely on them; new tab settings belong above this call.
        inventory.Tabs.Setup();
        // Made once and shared, so the loop does not create a delegate for each slot.
        var sounds = new Action<string>(link.PlaySound);
        foreach (var slot in inventory.Slots)
        {
            slot.Sounds = sounds;
        }
        // The slot that shows the dragged item is kept silent, as it only pictures an item during
        // the drag. The controller must already have this slot here.
        inventory.Controller.DragImageSlot!.PlaySfx = false;
        ui.SlotController = new ControllerDisplay(inventory.Controller, inventory.Slots, squares);
        var pickupOption = Options.GetOption(OptionType.Pickup);
        // The option is looked up once, but its key is tested on each call, and a press made while
        // the player types in a text field does not pick anything up.
        inventory.Pickup.PickupPressed = () => pickupOption.GetKeyDown() && !Selection.IsTypingInput;
        inventory.Pickup.Handheld = Session.DeviceType == DeviceKind.Handheld;
        ui.PickupSlots = new PickupDisplay(inventory.Pickup);
        ui.InventoryCluster = new ClusterDisplay(inventory.Root);
    }

    /// <summary>One of the manager's slots: the inventory's slot it stands for.</summary>
    public sealed class SlotDisplay(Slot slot) : ISlotDisplay
    {
        public Slot Slot => slot;

        public void SetOwner(uint entityId, int index)
        {
            // Owner and index together name the slot to the world, as a swap is sent as entity and
            // slot pairs.
            slot.EntityId = entityId;
            slot.Index = index;
        }

        public void SetClass(ushort classType, ushort threadType) => slot.SetClass(classType, threadType);

        public void SetItem(ItemValue item, bool playSfx)
        {
            // The flag is set before the value so that it already holds when the item changes; it
            // then stays on the slot until the next SetItem or other change to it.
            slot.PlaySfx = playSfx;
            slot.SetItemValue(item);
        }

        public void Reload() => slot.Reload();
    }

    /// <summary>The manager's controller: the inventory's, and the slot bar's squares show the abilities' energy as well.</summary>
    public sealed class ControllerDisplay(SlotController controller, Slot[] slots, SlotSquare[] squares) : ISlotController
    {
        public void Clear() => controller.Clear();

        /// <summary>
        /// The cast to uint checks both ends at once: -1 becomes 4294967295, fails the test and
        /// passes null, as does 5 or more. Only the five equipment slots can be marked.
        /// </summary>
        public void SetEquippedArmor(int slot) => controller.SetEquippedArmor((uint)slot < 5 ? slots[slot] : null);

        public void SetEquippedWeapon(int slot) => controller.SetEquippedWeapon((uint)slot < 5 ? slots[slot] : null);

        public void UpdateCooldown(int index, float progress, int charges, int maxCharges)
        {
            // The controller receives each index, but only 0 to 4 have a square on the slot bar.
            // The second test covers a bar built with fewer squares than that.
            controller.UpdateCooldown(index, progress, charges, maxCharges);
            if ((uint)index < 5 && index < squares.Length)
            {
                squares[index].SetEnergy(progress, charges, maxCharges);
            }
        }
    }

    /// <summary>The loot in reach to the pickup grid, rebuilt only when what lies there changed.</summary>
    public sealed class PickupDisplay : IPickupSlots
    {
        /// <summary>Items lying in reach that the lists hold without growing: every bag the world's table keeps, full.</summary>
        public const int HeldItems = WorldInteraction.HeldAtOnce * Inventory.ItemLength;

        private readonly PickupSlotContainer _grid;
        /// <summary>
        /// Sources are reused from call to call and never removed; _sources lists those in use for
        /// the current call, taken from the front of the pool.
        /// </summary>
        private readonly List<Source> _pool = new(WorldInteraction.HeldAtOnce);
        private readonly List<IPickupSource> _sources = new(WorldInteraction.HeldAtOnce);
        /// <summary>
        /// What the grid was last given, against what the current call found in _seen. Each entry
        /// holds the container's entity id, the item and its index there, so the same item moved to
        /// another bag counts as a change.
        /// </summary>
        private readonly List<(uint Id, ItemValue Item, int Index)> _shown = new(HeldItems);
        private readonly List<(uint Id, ItemValue Item, int Index)> _seen = new(HeldItems);
        private (ushort Class, ushort Thread) _shownClass;

        public PickupDisplay(PickupSlotContainer grid)
        {
            _grid = grid;
            // A source for each container the world's table holds, made now: the first time more bags lie about
            // than before falls in the middle of a fight.
            for (int i = 0; i < WorldInteraction.HeldAtOnce; i++)
            {
                _pool.Add(new Source());
            }
        }

        /// <summary>
        /// Collects the containers into _sources and _seen, and passes them to the grid only if the
        /// items or the class pair differ from the last time. The lists are reused between calls,
        /// which keeps a call with unchanged loot cheap.
        /// </summary>
        public void SetItems(IEnumerable<IPickupContainer> containers, ushort classType, ushort threadType)
        {
            ArgumentNullException.ThrowIfNull(containers);
            _sources.Clear();
            _seen.Clear();
            // Enumerated by its own type, PickupItems yields pairs, of which only the container is
            // needed; other sequences go through the interface.
            if (containers is PickupItems items)
            {
                foreach (var (_, container) in items)
                {
                    Add(container);
                }
            }
            else
            {
                foreach (var container in containers)
                {
                    Add(container);
                }
            }
            // The class pair is compared as well, so a change of character refreshes the grid even
            // when the loot is the same.
            if (Same() && _shownClass == (classType, threadType))
            {
                return;
            }
            _shown.Clear();
            // Copied, not swapped or referenced, because _seen is cleared at the start of the next
            // call.
            _shown.AddRange(_seen);
            _shownClass = (classType, threadType);
            _grid.SetItems(classType, threadType, _sources);
        }

        private void Add(IPickupContainer container)
        {
            // The count of sources in use is also the index of the next free one: with two in use,
            // the third container takes _pool[2]. The pool grows only when all are taken, and
            // keeps the addition.
            if (_sources.Count == _pool.Count)
            {
                _pool.Add(new Source());
            }
            var source = _pool[_sources.Count];
            source.Container = container;
            _sources.Add(source);
            // Fill only appends, so the items of the container this source held before must go
            // first.
            source.Items.Clear();
            source.Fill();
            foreach (var (item, index) in source.Items)
            {
                _seen.Add((container.EntityId, item, index));
            }
        }

        /// <summary>
        /// Compares position by position, so the same items met in another order count as changed.
        /// A container without items adds no entry and has no effect on the result.
        /// </summary>
        private bool Same()
        {
            if (_seen.Count != _shown.Count)
            {
                return false;
            }
            for (int i = 0; i < _seen.Count; i++)
            {
                if (_seen[i] != _shown[i])
                {
                    return false;
                }
            }
            return true;
        }

        private sealed class Source : IPickupSource
        {
            public IPickupContainer? Container { get; set; }

            public List<(ItemValue Item, int Index)> Items { get; } = new(Inventory.ItemLength);

            public uint EntityId => Container?.EntityId ?? 0;

            /// <summary>
            /// Lists the container's items with the index a pickup request must name. A bag with
            /// items in places 0 and 3 gives indices 0 and 3, the gaps being skipped; a single
            /// lying item has index 0. An empty item, or another kind of container, adds nothing.
            /// </summary>
            public void Fill()
            {
                switch (Container)
                {
                    case Container bag:
                        var loot = bag.Inventory;
                        for (int i = 0; i < Inventory.ItemLength; i++)
                        {
                            if (!loot.GetItemValue(i).IsEmpty)
                            {
                                Items.Add((loot.GetItemValue(i), i));
                            }
                        }
                        break;
                    case Item item when !item.ItemValue.IsEmpty:
                        Items.Add((item.ItemValue, 0));
                        break;
                }
            }

            public void GetItems(List<(ItemValue Item, int Index)> into) => into.AddRange(Items);
        }
    }

    /// <summary>The whole group, hidden on death.</summary>
    public sealed class ClusterDisplay(SceneObject root) : IUiElement
    {
        public void SetShown(bool shown)
        {
            if (root.ActiveSelf != shown)
            {
                root.SetActive(shown);
            }
        }
    }

    /// <summary>The world as the slots reach it: the simulation's items, the control and use managers, the world's sounds.</summary>
    private sealed class InventoryWorld(WorldModel world, ControlManager control, UseManager use) : IInventoryWorld
    {
        public uint ControlledEntityId => world.Simulation.ControlledId;

        /// <summary>
        /// False without a controlled entity, and also while it is out of the world or dead;
        /// HasControlledView below asks only for its scene object.
        /// </summary>
        public bool ControlledAlive => world.GetControlledEntity() is { InWorld: true, Dead: false };

        public bool HasControlledView => world.GetControlledEntity() is { } entity && entity.Object != null;

        public ushort ControlledClassType => world.GetControlledEntity()?.Definition?.Type ?? 0;

        public int StartedUses => use.StartedCount;

        public bool IsHandheld => Session.DeviceType == DeviceKind.Handheld;

        /// <summary>
        /// Splits the slot number over two stores: 0 to 4 read the controlled entity's equipment, 5
        /// to 19 the private inventory from 0, so slot 7 is carried item 2. Numbers outside 0 to 19
        /// give the empty item.
        /// </summary>
        public ItemValue GetItem(int index)
        {
            var simulation = world.Simulation;
            if (index < 5)
            {
                ref var state = ref simulation.TryGetEntityById(simulation.ControlledId, out bool found);
                // The state is read only once found is true, since the returned reference stands
                // for no entity otherwise. A negative index also lands in this branch and is
                // turned away here.
                return found && index >= 0 ? state.Equips[index] : ItemValue.Empty;
            }
            return index - 5 < 15 ? simulation.Private.Inventory[index - 5] : ItemValue.Empty;
        }

        public ObjectDefinition? GetDefinition(ushort type) => world.GetDefinition(type);

        public void PushSwap(uint entityA, int slotA, uint entityB, int slotB) => world.Push(new Model.Data.SwapData(entityA, slotA, entityB, slotB));

        public void Pickup(uint entityId, byte index) => control.Pickup(entityId, index);

        public void Drop(byte slot) => control.Drop(slot);

        /// <summary>
        /// Translates the slots' input kind into the use manager's; whatever is neither touch nor
        /// controller counts as keyboard.
        /// </summary>
        public void StartUse(byte index, SceneObject? sender, SlotInputType inputType) =>
            use.StartUse(index, sender, inputType switch
            {
                SlotInputType.Touchscreen => InputType.Touchscreen,
                SlotInputType.Controller => InputType.Controller,
                _ => InputType.Keyboard,
            });

        /// <summary>
        /// The item is used at the controlled character's simulated position, not at a point chosen
        /// by the slot.
        /// </summary>
        public void Use(byte index) => use.Use(index, world.Simulation.Controlled.Move.Coordinates);

        public void CancelUse() => use.CancelUse();

        public void PlaySound(string name)
        {
            // The sound comes from the controlled character's place, or from the default position
            // when there is none.
            var at = world.GetControlledEntity()?.Position ?? default;
            world.Services.Sound.PlaySfx(name, at, 1);
        }
    }
}
