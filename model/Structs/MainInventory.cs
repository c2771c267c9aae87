/*
 * Keeps the main inventory as typed item slots, reached singly by index or five at a time as
 * Inventory values. Inventory holds its slots as little-endian bytes, so GetInventory and
 * SetInventory convert slot by slot through its indexer instead of copying memory. Searches and
 * hashing go to ItemSlots, while two helpers check the block number and cut out its range.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>The fifteen-slot main inventory; also three consecutive <see cref="Inventory"/> blocks of five slots.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct MainInventory : IEquatable<MainInventory>
{
    public const int Size = 150;
    public const int InventoryLength = 3;
    /// <summary>
    /// Must stay InventoryLength × Inventory.ItemLength (3 × 5). It also sets the length of
    /// ItemValues15, and with 10-byte items it gives the 150 of Size.
    /// </summary>
    public const int ItemLength = 15;

    [FieldOffset(0)]
    public ItemValues15 Data;

    /// <summary>The item in slot 0 to 14; any other index throws.</summary>
    public ItemValue this[int index]
    {
        readonly get => Data[index];
        set => Data[index] = value;
    }

    public readonly ItemValue GetItemValue(int index) => Data[index];

    public void SetItemValue(int index, ItemValue value) => Data[index] = value;

    public readonly int GetIndexOfType(ushort type) => GetIndexOfType(type, 0);

    /// <summary>
    /// A negative start searches from slot 0; a start of 15 or more gives -1.
    /// </summary>
    public readonly int GetIndexOfType(ushort type, int startIndex) => ItemSlots.IndexOfType(Data, type, startIndex);

    /// <summary>A copy of block 0, 1 or 2 (slots 5k to 5k + 4).</summary>
    public readonly Inventory GetInventory(int inventoryIndex)
    {
        ReadOnlySpan<ItemValue> block = BlockOf(Data, inventoryIndex);
        var inventory = default(Inventory);
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            inventory[i] = block[i];
        }

        return inventory;
    }

    /// <summary>Overwrites block 0, 1 or 2 with <paramref name="inventory"/>.</summary>
    public void SetInventory(int inventoryIndex, Inventory inventory)
    {
        // The span views this inventory's own storage, so the writes below change it directly.
        Span<ItemValue> block = WritableBlockOf(Data, inventoryIndex);
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            block[i] = inventory[i];
        }
    }

    public static bool operator ==(MainInventory left, MainInventory right) => left.Equals(right);

    public static bool operator !=(MainInventory left, MainInventory right) => !left.Equals(right);

    /// <summary>
    /// Empty slots compare by count too: type 0 with count 1 differs from type 0 with count 0.
    /// </summary>
    public readonly bool Equals(MainInventory other) => ((ReadOnlySpan<ItemValue>)Data).SequenceEqual(other.Data);

    public override readonly bool Equals(object? obj) => obj is MainInventory other && Equals(other);

    /// <summary>
    /// Hashes the raw slot bytes. Items have no padding, so equal slots have equal bytes and the
    /// hash agrees with Equals.
    /// </summary>
    public override readonly int GetHashCode() => ItemSlots.Hash(Data);

    private static Span<ItemValue> WritableBlockOf(Span<ItemValue> slots, int inventoryIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(inventoryIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(inventoryIndex, InventoryLength);
        // Block 2 starts at 2 × 5 = 10 and covers slots 10 to 14.
        return slots.Slice(inventoryIndex * Inventory.ItemLength, Inventory.ItemLength);
    }

    private static ReadOnlySpan<ItemValue> BlockOf(ReadOnlySpan<ItemValue> slots, int inventoryIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(inventoryIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(inventoryIndex, InventoryLength);
        return slots.Slice(inventoryIndex * Inventory.ItemLength, Inventory.ItemLength);
    }
}
