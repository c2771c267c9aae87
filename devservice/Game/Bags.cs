using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>The item rules every system shares over a bag of five slots: taking a price out, putting an item in.</summary>
internal static class Bags
{
    public static bool IsEmpty(in Inventory inventory)
    {
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            if (inventory[i].Type != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Takes the count of the type from the bag's stacks of it, first slot first; false when they hold too few.</summary>
    public static bool Take(ref Inventory bag, ItemValue cost)
    {
        long held = 0;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            held += bag[i].Type == cost.Type ? bag[i].Count : 0;
        }

        if (held < cost.Count)
        {
            return false;
        }

        long left = cost.Count;
        for (int i = 0; i < Inventory.ItemLength && left > 0; i++)
        {
            if (bag[i].Type != cost.Type)
            {
                continue;
            }

            long taken = Math.Min(left, bag[i].Count);
            left -= taken;
            bag[i] = bag[i].Count == taken ? default : new ItemValue(cost.Type, bag[i].Count - taken);
        }

        return true;
    }

    /// <summary>
    /// Takes the count of the type from the bag first and the rest from the consumables row, so a price in apples can
    /// be paid from the slot bar; false, with both left as they were, when together they hold too few.
    /// </summary>
    public static bool Take(ref Inventory bag, ref Inventory row, ItemValue cost)
    {
        long inBag = Held(bag, cost.Type);
        if (inBag + Held(row, cost.Type) < cost.Count)
        {
            return false;
        }

        long fromBag = Math.Min(inBag, cost.Count);
        return (fromBag == 0 || Take(ref bag, new ItemValue(cost.Type, fromBag)))
            && (fromBag == cost.Count || Take(ref row, new ItemValue(cost.Type, cost.Count - fromBag)));
    }

    private static long Held(in Inventory inventory, ushort type)
    {
        long held = 0;
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            held += inventory[i].Type == type ? inventory[i].Count : 0;
        }

        return held;
    }

    /// <summary>Puts the item in the bag's first free slot; false when the bag is full.</summary>
    public static bool Put(ref Inventory bag, ItemValue item)
    {
        int free = bag.GetIndexOfType(0);
        if (free < 0)
        {
            return false;
        }

        bag[free] = item;
        return true;
    }

    /// <summary>
    /// A stored character's items as the world loads them, the bag's five slots then the consumables row's. A list
    /// kept before the row existed stops after the bag: its consumables move to the row in the bag's order, as a new
    /// character's start there, so the slot bar's keys find them; any other list is returned as it is.
    /// </summary>
    public static IReadOnlyList<ItemValue> WithRow(IReadOnlyList<ItemValue> items, ObjectDefinitionLibrary definitions)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(definitions);
        if (items.Count == 0 || items.Count > Inventory.ItemLength)
        {
            return items;
        }

        var loaded = new ItemValue[2 * Inventory.ItemLength];
        int row = Inventory.ItemLength;
        for (int i = 0; i < items.Count; i++)
        {
            bool consumable = items[i].Count > 0 && definitions.Get(items[i].Type) is ItemDefinition { Consumable.Enabled: true };
            loaded[consumable ? row++ : i] = items[i];
        }

        return loaded;
    }
}
