using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>
/// The five-slot block of every inventory and bank record; slot i at byte offset 10 × i. The slots travel and
/// hash as plain bytes, so they are kept as their wire bytes and read through the slot accessors.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct Inventory : IEquatable<Inventory>
{
    public const int Size = 50;
    public const int ItemLength = 5;

    [FieldOffset(0)]
    public InventoryBytes Data;

    public Inventory(ItemValue slot0, ItemValue slot1, ItemValue slot2, ItemValue slot3, ItemValue slot4)
    {
        SetItemValue(0, slot0);
        SetItemValue(1, slot1);
        SetItemValue(2, slot2);
        SetItemValue(3, slot3);
        SetItemValue(4, slot4);
    }

    /// <summary>The item in slot 0 to 4; any other index throws.</summary>
    public ItemValue this[int index]
    {
        readonly get => GetItemValue(index);
        set => SetItemValue(index, value);
    }

    public readonly ItemValue GetItemValue(int index) => ItemSlots.Read(Data, index);

    public void SetItemValue(int index, ItemValue value) => ItemSlots.Write(Data, index, value);

    /// <summary>The lowest slot holding <paramref name="type"/>, else -1; type 0 finds the first empty slot.</summary>
    public readonly int GetIndexOfType(ushort type) => GetIndexOfType(type, 0);

    /// <summary>The lowest slot from <paramref name="startIndex"/> on holding <paramref name="type"/>, else -1.</summary>
    public readonly int GetIndexOfType(ushort type, int startIndex) => ItemSlots.IndexOfType(Data, type, startIndex);

    public static bool operator ==(Inventory left, Inventory right) => left.Equals(right);

    public static bool operator !=(Inventory left, Inventory right) => !left.Equals(right);

    public readonly bool Equals(Inventory other) => ((ReadOnlySpan<byte>)Data).SequenceEqual(other.Data);

    public override readonly bool Equals(object? obj) => obj is Inventory other && Equals(other);

    public override readonly int GetHashCode() => ItemSlots.Hash(Data);
}
