using System.Numerics;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Inventory;

/// <summary>
/// A row of display-only equipment slots (no controller, nothing to drag), for screens that show what a character
/// wears: the stats panel of the character menus, the death scroll. Empty slots show the class's placeholders.
/// </summary>
public static class EquipmentRow
{
    public const int DefaultCount = 5;

    /// <summary>
    /// <paramref name="count"/> slots side by side, the first with its lower-left corner at <paramref name="position"/>;
    /// their tooltips read <paramref name="stats"/> when given (the stats of the screen, not the world's).
    /// </summary>
    public static Slot[] Build(UiBuilder parent, Vector2 position, int count = DefaultCount, Func<StatType, int>? stats = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var slots = new Slot[count];
        for (int i = 0; i < count; i++)
        {
            var at = position + new Vector2(i * (InventoryBuilder.SlotSide + InventoryBuilder.SlotGap), 0);
            var slot = InventoryBuilder.BuildSlot(parent, "equip " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), at, InventoryBuilder.EquipColor, null);
            slot.Swappable = false;
            slot.ShowPlaceholder = true;
            slot.Index = i;
            if (stats != null && slot.Object.Get<SlotTooltipSource>() is { } source)
            {
                source.Stats = stats;
            }
            slots[i] = slot;
        }
        return slots;
    }

    /// <summary>The width of a row of <paramref name="count"/> slots.</summary>
    public static float Width(int count) => count <= 0 ? 0 : (count * InventoryBuilder.SlotSide) + ((count - 1) * InventoryBuilder.SlotGap);

    /// <summary>
    /// Slot i shows <c>types[i]</c> (its count from <paramref name="counts"/>, 1 when that list is missing or
    /// shorter) for the class and thread, or nothing past the end of <paramref name="types"/>.
    /// </summary>
    public static void Show(IReadOnlyList<Slot?> slots, ushort classType, ushort threadType, IReadOnlyList<ushort>? types, IReadOnlyList<long>? counts)
    {
        ArgumentNullException.ThrowIfNull(slots);
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } slot)
            {
                continue;
            }
            slot.Index = (byte)i;
            slot.SetClass(classType, threadType);
            slot.SetItemValue(types != null && i < types.Count
                ? new ItemValue(types[i], counts != null && i < counts.Count ? counts[i] : 1)
                : ItemValue.Empty);
        }
    }
}
