using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>The five-slot block of every inventory and bank record; slot i at byte offset 10 × i.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct Inventory : IEquatable<Inventory>
{
    public const int Size = 50;
    public const int ItemLength = 5;

    [FieldOffset(0)]
    public ItemValues5 Data;

    public Inventory(ItemValue slot0, ItemValue slot1, ItemValue slot2, ItemValue slot3, ItemValue slot4)
    {
        Data[0] = slot0;
        Data[1] = slot1;
        Data[2] = slot2;
        Data[3] = slot3;
        Data[4] = slot4;
    }

    /// <summary>The item in slot 0 to 4; any other index throws.</summary>
    public ItemValue this[int index]
    {
        readonly get => Data[index];
        set => Data[index] = value;
    }

    public readonly ItemValue GetItemValue(int index) => Data[index];

    public void SetItemValue(int index, ItemValue value) => Data[index] = value;

    /// <summary>The lowest slot holding <paramref name="type"/>, else -1; type 0 finds the first empty slot.</summary>
    public readonly int GetIndexOfType(ushort type) => GetIndexOfType(type, 0);

    /// <summary>The lowest slot from <paramref name="startIndex"/> on holding <paramref name="type"/>, else -1.</summary>
    public readonly int GetIndexOfType(ushort type, int startIndex) => ItemSlots.IndexOfType(Data, type, startIndex);

    public static bool operator ==(Inventory left, Inventory right) => left.Equals(right);

    public static bool operator !=(Inventory left, Inventory right) => !left.Equals(right);

    public readonly bool Equals(Inventory other) => ((ReadOnlySpan<ItemValue>)Data).SequenceEqual(other.Data);

    public override readonly bool Equals(object? obj) => obj is Inventory other && Equals(other);

    public override readonly int GetHashCode() => ItemSlots.Hash(Data);
}
