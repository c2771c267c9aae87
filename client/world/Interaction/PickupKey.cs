using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Hud;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Interaction;

/// <summary>
/// The pickup key over the loot in reach, for as long as no pickup slots are shown: the key's press takes the first
/// item of the nearest bag (or the stack lying nearest) through the control manager, as pressing the first pickup
/// slot would.
/// </summary>
public sealed class PickupKey : IPickupSlots
{
    private readonly ControlManager _control;
    private readonly Func<bool> _pressed;
    private readonly Func<bool> _typing;

    /// <summary>The key of the player's pickup binding, ignored while a text field has the keyboard.</summary>
    public PickupKey(ControlManager control)
        : this(control, Options.GetOption(OptionType.Pickup).GetKeyDown, static () => Selection.IsTypingInput)
    {
    }

    public PickupKey(ControlManager control, Func<bool> pressed, Func<bool> typing)
    {
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(pressed);
        ArgumentNullException.ThrowIfNull(typing);
        _control = control;
        _pressed = pressed;
        _typing = typing;
    }

    /// <summary>The container and slot the last press took from; 0 before any.</summary>
    public (uint EntityId, byte Slot) LastTaken { get; private set; }

    /// <inheritdoc />
    public void SetItems(IEnumerable<IPickupContainer> containers, ushort classType, ushort threadType)
    {
        ArgumentNullException.ThrowIfNull(containers);
        // The containers are only walked on the frame of a press: the sequence is sorted when read.
        if (!_pressed() || _typing())
        {
            return;
        }
        foreach (var container in containers)
        {
            if (FirstSlot(container) is byte slot)
            {
                _control.Pickup(container.EntityId, slot);
                LastTaken = (container.EntityId, slot);
                return;
            }
        }
    }

    private static byte? FirstSlot(IPickupContainer container)
    {
        switch (container)
        {
            case Container bag:
                var items = bag.Inventory;
                for (int i = 0; i < Inventory.ItemLength; i++)
                {
                    if (!items.GetItemValue(i).IsEmpty)
                    {
                        return (byte)i;
                    }
                }
                return null;
            case Item item:
                return item.ItemValue.IsEmpty ? null : 0;
            default:
                return null;
        }
    }
}
