using System.Numerics;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Bank;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.WorldView.Hud;
using WorldModel = Quarn.Client.WorldView.World;

namespace Quarn.Client.Hud;

/// <summary>
/// The gamepad selector joined to the item slots: it moves over the inventory's slots, the pickup cells and, while
/// they are open, the bank's and the wardrobe's cells, and its drags and quick uses are the slot controller's.
/// </summary>
public static class SelectorHud
{
    /// <summary>The first slot of the consumables row, which shows whether or not a tab is open.</summary>
    public const int DefaultSlotIndex = 15;

    public static ControllerSlotSelector Attach(GameHud hud, WorldModel world, UIManager ui, Ui.Hud.HudMenuSet menus, BankMenu? bank, WardrobeMenu? wardrobe)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(menus);
        var inventory = hud.Inventory;
        var selector = menus.Selector;
        // The highlight lies over the slots it selects: on the HUD's canvas, which draws over the menus' one, and last.
        selector.Object.SetParent(hud.Parts.Canvas.Object);
        selector.Object.MoveToLast();
        // The dragged item rides over the highlight (its layer spans the screen, as it did under the inventory).
        if (inventory.Controller.DragLayer is { } drag)
        {
            drag.Object.SetParent(hud.Parts.Canvas.Object);
            drag.Object.MoveToLast();
        }
        selector.Slots = inventory.Slots;
        selector.DefaultSlot = inventory.Slots.Length > DefaultSlotIndex ? inventory.Slots[DefaultSlotIndex] : null;
        var pickup = inventory.Pickup;
        selector.PickupSlotContainer = new SlotSource(() => pickup.Object.ActiveInHierarchy, into =>
        {
            var cells = pickup.Cells;
            for (int i = 0; i < pickup.SlotContainerCount && i < cells.Count; i++)
            {
                if (cells[i].Slot is { } slot)
                {
                    into.Add(slot);
                }
            }
        });
        if (bank != null)
        {
            selector.BankMenu = new SlotSource(() => bank.Object.ActiveInHierarchy, into =>
            {
                foreach (var slot in bank.AllSlots)
                {
                    into.Add(slot);
                }
            });
        }
        if (wardrobe != null)
        {
            selector.WardrobeMenu = new SlotSource(() => wardrobe.Object.ActiveInHierarchy, into =>
            {
                var slots = wardrobe.Slots;
                for (int i = 0; i < slots.Count; i++)
                {
                    into.Add(slots[i]);
                }
            });
        }
        selector.World = new SelectorWorld(world, ui, inventory.Controller, inventory.Tabs);
        return selector;
    }

    /// <summary>The slots of a grid that changes, gathered afresh whenever the selector asks, into one reused list.</summary>
    public sealed class SlotSource(Func<bool> shown, Action<List<ISelectorSlot>> fill) : ISelectorSlotSource
    {
        private readonly List<ISelectorSlot> _slots = [];

        public bool Shown => shown();

        public IReadOnlyList<ISelectorSlot> Slots
        {
            get
            {
                _slots.Clear();
                fill(_slots);
                return _slots;
            }
        }
    }

    /// <summary>What the selector drives: the slot controller's drag and quick use, the slots' tooltips and the HUD's keys.</summary>
    public sealed class SelectorWorld(WorldModel world, UIManager ui, SlotController controller, GameTabController tabs) : ISelectorWorld
    {
        public const string HoverSound = "button-hover";

        public bool ControlledStandsStill =>
            world.GetControlledEntity() is { } e && ((e.LastMoveDelta.X * e.LastMoveDelta.X) + (e.LastMoveDelta.Y * e.LastMoveDelta.Y)) < 1e-10f;

        public void StartDisconnect() => world.LifeSystem.StartDisconnect();

        public void ToggleMap() => ui.ToggleMap();

        public void CycleTabs() => tabs.CycleTabs();

        public void BeginDrag(ISelectorSlot slot, Vector2 at, Vector2 offset)
        {
            if (slot is Slot item)
            {
                controller.OnBeginDrag(item, at, offset);
            }
        }

        public void Drag(Vector2 at, Vector2 offset)
        {
            if (controller.DraggingSlot is { } dragged)
            {
                controller.OnDrag(dragged, at, offset);
            }
        }

        public void EndDrag(Vector2 at)
        {
            if (controller.DraggingSlot is { } dragged)
            {
                controller.OnEndDrag(dragged, at);
            }
        }

        public void CancelDrag() => controller.ClearDrag();

        public void QuickUse(ISelectorSlot slot, bool useIfEmpty)
        {
            if (slot is Slot item)
            {
                controller.QuickUse(item, useIfEmpty);
            }
        }

        /// <summary>The slot's own item tooltip, opened at the selector; the handle is the slot's activator.</summary>
        public object? ShowTooltip(ISelectorSlot slot, Vector2 at)
        {
            if (slot is not Slot item || item.Object.Get<TooltipActivator>() is not { } activator)
            {
                return null;
            }
            activator.ShowTooltip(at);
            return activator.OpenTooltip != null ? activator : null;
        }

        public void ReturnTooltip(object tooltip)
        {
            if (tooltip is TooltipActivator activator)
            {
                activator.CloseTooltip();
            }
        }

        /// <summary>Only with a gamepad: without one the selection is unseen, and its moves must not sound.</summary>
        public void PlayHover()
        {
            if (controller.Runtime.Input.Gamepad.Connected)
            {
                world.Services.Sound.PlaySfx(HoverSound, default, 1);
            }
        }
    }
}
