using System.Numerics;

namespace Quarn.Client.Ui.Inventory;

/// <summary>Drag and drop: the drag image follows the pointer, the slot under it at the end receives the item.</summary>
public sealed partial class SlotController
{
    public void OnBeginDrag(Slot slot, Vector2 pointer, Vector2 graphicOffset)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (Trading || slot.IsEmpty || UseOnFirstSelect)
        {
            return;
        }
        ClearDrag();
        _draggingSlot = slot;
        slot.Hidden = true;
        if (DragImageSlot != null)
        {
            DragImageSlot.Object.SetActive(true);
            PlaceDragImage(pointer + graphicOffset);
            DragImageSlot.SetItemValue(slot.GetItemValue());
        }
        // The drop area lies over the whole screen above the menus: over an open bank or wardrobe it would take what
        // the player means for their cells (a hat for the wardrobe would fall to the ground).
        InventoryControls?.SetActive(slot.IsControlledSlot && Bank is not { IsOpen: true } && Wardrobe is not { IsOpen: true });
        SplitControl?.SetActive(slot.GetItemValue().Count > 1);
    }

    public void OnDrag(Slot slot, Vector2 pointer, Vector2 graphicOffset)
    {
        if (slot == _draggingSlot)
        {
            PlaceDragImage(pointer + graphicOffset);
        }
    }

    /// <summary>The first slot receiver under the pointer, in hit order, takes the dragged slot; then the drag ends.</summary>
    public void OnEndDrag(Slot slot, Vector2 pointer)
    {
        if (slot != _draggingSlot)
        {
            return;
        }
        _raycastResults.Clear();
        if (SlotRaycaster != null)
        {
            SlotRaycaster(pointer, _raycastResults);
        }
        else
        {
            Runtime.Ui.Raycast(pointer, _raycastResults);
        }
        for (int i = 0; i < _raycastResults.Count; i++)
        {
            if (Engine.UI.UiSystem.Bubble<ISlotReceiver>(_raycastResults[i].Object) is { } receiver)
            {
                receiver.Receive(slot);
                break;
            }
        }
        ClearDrag();
    }

    public void ClearDrag()
    {
        if (_draggingSlot == null)
        {
            return;
        }
        _draggingSlot.Hidden = false;
        _draggingSlot = null;
        DragImageSlot?.Object.SetActive(false);
        InventoryControls?.SetActive(false);
        SplitControl?.SetActive(false);
    }

    public void CancelDrag(Slot slot)
    {
        if (slot == _draggingSlot)
        {
            ClearDrag();
        }
    }

    public void Deselect(Slot slot)
    {
        if (!Trading && slot == _draggingSlot)
        {
            Deselect();
        }
    }

    public void Deselect()
    {
        if (_draggingSlot != null)
        {
            SelectedSame(_draggingSlot);
        }
    }

    public bool SelectedSame(Slot slot)
    {
        if (slot != _draggingSlot)
        {
            return false;
        }
        _draggingSlot = null;
        SetSelection(slot, false);
        InventoryControls?.SetActive(false);
        return true;
    }

    /// <summary>The dragged slot dropped on another: a control cell acts on it, anything else is a swap.</summary>
    public void Interact(Slot slotA, Slot slotB)
    {
        ArgumentNullException.ThrowIfNull(slotA);
        ArgumentNullException.ThrowIfNull(slotB);
        if (World is not { ControlledAlive: true } || slotA == slotB)
        {
            return;
        }
        if (!ControlSecond(slotA, slotB))
        {
            Swap(slotA, slotB);
        }
    }

    private bool ControlSecond(Slot slotA, Slot slotB)
    {
        if (!slotA.IsControlledSlot)
        {
            return false;
        }
        switch (slotB.ControlType)
        {
            case SlotControlType.SaveWardrobe:
                Wardrobe?.Save(slotA);
                return true;
            case SlotControlType.Split:
                Split(slotA);
                return true;
            case SlotControlType.Drop:
                Drop(slotA);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The server decides; the slots change when its data arrives.</summary>
    public void Swap(Slot slotA, Slot slotB)
    {
        ArgumentNullException.ThrowIfNull(slotA);
        ArgumentNullException.ThrowIfNull(slotB);
        if (slotA.Swappable && slotB.Swappable)
        {
            World?.PushSwap(slotA.EntityId, slotA.Index, slotB.EntityId, slotB.Index);
        }
    }

    public void Drop(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (slot.Index >= 0)
        {
            World?.Drop((byte)slot.Index);
        }
    }

    public void Split(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var item = slot.GetItemValue();
        if (!item.IsEmpty && item.Count > 1 && slot.Index >= 0)
        {
            SplitMenu?.Show((byte)slot.Index, item);
        }
    }

    private void PlaceDragImage(Vector2 screen)
    {
        if (DragImageSlot?.Object.Get<Engine.UI.UiRect>() is not { } rect)
        {
            return;
        }
        var layer = DragLayer ?? rect.ParentRect;
        rect.AnchoredPosition = layer != null ? layer.ScreenToLocal(screen) : screen;
    }
}
