using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Inventory;

/// <summary>The wardrobe as the slot controller reaches it.</summary>
public interface IWardrobeSlots
{
    /// <summary>The wardrobe shows; its save cell then takes carried hats, so the world's drop area stays away.</summary>
    bool IsOpen { get; }

    void Equip(ushort type);

    void Save(Slot slot);
}

/// <summary>
/// Turns slot input into game actions: a press uses a slot, cancels uses or picks an item up; a double tap equips,
/// uses or moves a stack between inventory and bank; a drag swaps, drops, splits or saves to the wardrobe. It keeps
/// no item state of its own: the slots show what the server's data says, and every move is a message to it.
/// </summary>
public sealed partial class SlotController : Behavior
{
    /// <summary>The controlled character's equipment and ability slots come first.</summary>
    public const int EquipSlots = 5;

    /// <summary>The last main inventory index.</summary>
    public const int LastInventorySlot = 14;

    private readonly List<UiHit> _raycastResults = [];
    private readonly Dictionary<Slot, SceneObject> _selections = [];
    private readonly List<SceneObject> _selectionCache = [];
    private readonly List<Slot> _selectedCopy = [];
    private Slot? _draggingSlot;

    public IInventoryWorld? World { get; set; }

    public IInventoryBank? Bank { get; set; }

    public IWardrobeSlots? Wardrobe { get; set; }

    public TradeMenu? TradeMenu { get; set; }

    public AmountMenu? AmountMenu { get; set; }

    public SplitMenu? SplitMenu { get; set; }

    /// <summary>Makes a selection frame under the given slot object.</summary>
    public Func<SceneObject, SceneObject>? SlotSelection { get; set; }

    public SceneObject? SlotArmorSelection { get; set; }

    public SceneObject? SlotWeaponSelection { get; set; }

    /// <summary>The drop and split cells, shown while an own item is dragged.</summary>
    public SceneObject? InventoryControls { get; set; }

    public SceneObject? SplitControl { get; set; }

    public SceneObject? CancelUseControl { get; set; }

    /// <summary>While it is hidden on a handheld device, a press uses a slot at once.</summary>
    public SceneObject? InventoryTab { get; set; }

    /// <summary>The display slot that follows the pointer during a drag.</summary>
    public Slot? DragImageSlot { get; set; }

    /// <summary>The layer the drag image moves in; its local origin is where the drag image's anchor sits.</summary>
    public UiRect? DragLayer { get; set; }

    /// <summary>The raycast that finds the slot under the pointer at the end of a drag; the runtime's UI by default.</summary>
    public Action<Vector2, List<UiHit>>? SlotRaycaster { get; set; }

    public Slot? DraggingSlot => _draggingSlot;

    public bool Trading => TradeMenu is { InTrade: true };

    public bool CanDrag => !Trading;

    public bool UseOnFirstSelect => InventoryTab is { ActiveSelf: false } && World is { IsHandheld: true };

    public IReadOnlyCollection<Slot> SelectedSlots => _selections.Keys;

    /// <summary>A press on a slot.</summary>
    public void Select(Slot slot, SlotInputType inputType)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (Trading)
        {
            SelectForTrade(slot);
            return;
        }
        if (UseOnFirstSelect && Use(slot, inputType))
        {
            return;
        }
        ControlFirst(slot);
    }

    private void SelectForTrade(Slot slot)
    {
        if (slot.ControlType != SlotControlType.None || !slot.IsControlledSlot || slot.Index > LastInventorySlot || slot.Index < 0
            || LibraryExtensions.GetDefinition(slot.GetItemValue().Type) is not ItemDefinition { Tradable: true } || TradeMenu == null)
        {
            return;
        }
        TradeMenu.ChooseSlot((byte)slot.Index, slot.GetItemValue(), true, AmountMenu);
    }

    private bool Use(Slot slot, SlotInputType inputType)
    {
        if (!slot.IsControlledSlot || slot.Index is >= EquipSlots and <= LastInventorySlot || slot.Index < 0 || World == null)
        {
            return false;
        }
        World.StartUse((byte)slot.Index, slot.Object, inputType);
        return true;
    }

    private bool ControlFirst(Slot slot)
    {
        switch (slot.ControlType)
        {
            case SlotControlType.CancelUse:
                World?.CancelUse();
                return true;
            case SlotControlType.Pickup:
                return Pickup(slot);
            default:
                return false;
        }
    }

    /// <summary>Takes a pickup slot's item with the next input, when a living controlled character is in the scene.</summary>
    public bool Pickup(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (World is not { ControlledAlive: true, HasControlledView: true } world || _draggingSlot != null || slot.ControlType != SlotControlType.Pickup)
        {
            return false;
        }
        world.Pickup(slot.EntityId, (byte)slot.Index);
        return true;
    }

    /// <summary>A double tap: pick up, move between inventory and bank, equip, or use.</summary>
    public void QuickUse(Slot slot, bool useIfEmpty)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (Trading || World is not { } world)
        {
            return;
        }
        if (slot.ControlType == SlotControlType.Pickup)
        {
            Pickup(slot);
            return;
        }
        if (Bank is { IsOpen: true } bank)
        {
            QuickBank(slot, bank, world);
            return;
        }
        if (slot.ControlType == SlotControlType.Wardrobe)
        {
            Wardrobe?.Equip(slot.GetItemValue().Type);
        }
        if (!slot.IsControlledSlot || (slot.IsEmpty && !useIfEmpty) || slot.Index < 0)
        {
            return;
        }
        var item = slot.GetItemValue();
        if (world.ControlledEntityId != 0 && LibraryExtensions.GetDefinition(item.Type) is ItemDefinition definition
            && LibraryExtensions.GetDefinition(world.ControlledClassType) is CharacterDefinition character)
        {
            for (int i = 0; i < EquipSlots; i++)
            {
                if (character.CanEquip(definition, i))
                {
                    if (i != slot.Index)
                    {
                        world.PushSwap(slot.EntityId, slot.Index, slot.EntityId, i);
                    }
                    return;
                }
            }
        }
        world.Use((byte)slot.Index);
    }

    private static void QuickBank(Slot slot, IInventoryBank bank, IInventoryWorld world)
    {
        var item = slot.GetItemValue();
        if (slot.IsControlledSlot)
        {
            int target = slot.IsPartialStack ? bank.GetFirstPartialStack(item.Type) : -1;
            if (target < 0)
            {
                target = bank.GetFirstAvailableIndex();
            }
            if (target >= 0)
            {
                world.PushSwap(slot.EntityId, slot.Index, bank.BankId, target);
            }
            return;
        }
        if (slot.EntityId != bank.BankId)
        {
            return;
        }
        int into = slot.IsPartialStack ? FirstInventoryPartial(world, item) : -1;
        if (into < 0)
        {
            into = FirstInventoryEmpty(world);
        }
        if (into >= 0)
        {
            world.PushSwap(bank.BankId, slot.Index, world.ControlledEntityId, into);
        }
    }

    private static int FirstInventoryPartial(IInventoryWorld world, ItemValue item)
    {
        long max = (LibraryExtensions.GetDefinition(item.Type) as ItemDefinition)?.MaxCount ?? 1;
        for (int i = EquipSlots; i <= LastInventorySlot; i++)
        {
            var held = world.GetItem(i);
            if (held.Type == item.Type && held.Count < max)
            {
                return i;
            }
        }
        return -1;
    }

    private static int FirstInventoryEmpty(IInventoryWorld world)
    {
        for (int i = EquipSlots; i <= LastInventorySlot; i++)
        {
            if (world.GetItem(i).IsEmpty)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Selects or deselects a slot: a frame from the cache or a new one, parented to the slot.</summary>
    public void SetSelection(Slot targetSlot, bool selected)
    {
        ArgumentNullException.ThrowIfNull(targetSlot);
        if (selected)
        {
            if (_selections.ContainsKey(targetSlot) || SlotSelection == null)
            {
                return;
            }
            SceneObject frame;
            if (_selectionCache.Count > 0)
            {
                frame = _selectionCache[^1];
                _selectionCache.RemoveAt(_selectionCache.Count - 1);
                frame.SetParent(targetSlot.Object);
            }
            else
            {
                frame = SlotSelection(targetSlot.Object);
            }
            frame.LocalScale = Vector3.One;
            frame.SetActive(true);
            _selections[targetSlot] = frame;
        }
        else if (_selections.Remove(targetSlot, out var frame))
        {
            frame.SetActive(false);
            _selectionCache.Add(frame);
        }
    }

    /// <summary>Every selection goes, the split dialog closes and any drag ends: on death and around a trade.</summary>
    public void Clear()
    {
        _selectedCopy.Clear();
        _selectedCopy.AddRange(_selections.Keys);
        foreach (var slot in _selectedCopy)
        {
            SetSelection(slot, false);
        }
        _selectedCopy.Clear();
        if (SplitMenu is { IsOpen: true } split)
        {
            split.Pop();
        }
        ClearDrag();
    }

    public void SetEquippedArmor(Slot? slot) => SetEquipped(SlotArmorSelection, slot);

    public void SetEquippedWeapon(Slot? slot) => SetEquipped(SlotWeaponSelection, slot);

    private static void SetEquipped(SceneObject? marker, Slot? slot)
    {
        if (marker == null)
        {
            return;
        }
        bool shown = slot != null;
        if (marker.ActiveSelf != shown)
        {
            marker.SetActive(shown);
        }
        if (slot != null && marker.Parent != slot.Object)
        {
            marker.SetParent(slot.Object);
        }
    }

    public bool Selected(Slot slot) => slot == _draggingSlot;

    /// <summary>False while any drag runs; else true for an empty slot or a control cell.</summary>
    public bool IsEmpty(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        return _draggingSlot == null && (slot.IsEmpty || slot.ControlType != SlotControlType.None);
    }

    protected override void OnStart()
    {
        InventoryControls?.SetActive(false);
        for (int i = 0; i < EquipSlots; i++)
        {
            UpdateCooldown(i, 0, 0, 0);
        }
    }

    protected override void OnLateUpdate()
    {
        if (CancelUseControl != null)
        {
            bool shown = (World?.StartedUses ?? 0) > 0;
            if (CancelUseControl.ActiveSelf != shown)
            {
                CancelUseControl.SetActive(shown);
            }
        }
        if (_draggingSlot != null && Trading)
        {
            ClearDrag();
        }
    }
}
