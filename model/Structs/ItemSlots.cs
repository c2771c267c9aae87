using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>
/// The slot searches and hashing that the inventory blocks share, over typed slots or over the wire bytes of
/// slots: a 16-bit type then a 64-bit count, both little-endian, 10 bytes a slot. Records keep item slots as
/// these bytes, so the values read the same whatever the machine's byte order.
/// </summary>
internal static class ItemSlots
{
    public static int IndexOfType(ReadOnlySpan<ItemValue> slots, ushort type, int startIndex)
    {
        // A start below 0 searches from the first slot; past the end nothing is found.
        for (int i = Math.Max(startIndex, 0); i < slots.Length; i++)
        {
            if (slots[i].Type == type)
            {
                return i;
            }
        }

        return -1;
    }

    public static int IndexOfType(ReadOnlySpan<byte> slots, ushort type, int startIndex)
    {
        int count = slots.Length / ItemValue.Size;
        for (int i = Math.Max(startIndex, 0); i < count; i++)
        {
            if (BinaryPrimitives.ReadUInt16LittleEndian(slots[(i * ItemValue.Size)..]) == type)
            {
                return i;
            }
        }

        return -1;
    }

    public static int Hash(ReadOnlySpan<ItemValue> slots) => Hash(MemoryMarshal.AsBytes(slots));

    public static int Hash(ReadOnlySpan<byte> bytes)
    {
        var hash = default(HashCode);
        hash.AddBytes(bytes);
        return hash.ToHashCode();
    }

    /// <summary>Slot <paramref name="index"/> of the slot bytes; an index outside them throws.</summary>
    public static ItemValue Read(ReadOnlySpan<byte> slots, int index)
    {
        ReadOnlySpan<byte> slot = Slot(slots, index);
        return new ItemValue(BinaryPrimitives.ReadUInt16LittleEndian(slot), BinaryPrimitives.ReadInt64LittleEndian(slot[2..]));
    }

    public static void Write(Span<byte> slots, int index, ItemValue value)
    {
        Span<byte> slot = Slot(slots, index);
        BinaryPrimitives.WriteUInt16LittleEndian(slot, value.Type);
        BinaryPrimitives.WriteInt64LittleEndian(slot[2..], value.Count);
    }

    /// <summary>The bytes of element <paramref name="index"/> of a run of elements of <paramref name="size"/> bytes.</summary>
    public static Span<byte> Element(Span<byte> elements, int index, int size)
    {
        if ((uint)index >= (uint)(elements.Length / size))
        {
            throw new IndexOutOfRangeException();
        }

        return elements.Slice(index * size, size);
    }

    public static ReadOnlySpan<byte> ElementOf(ReadOnlySpan<byte> elements, int index, int size)
    {
        if ((uint)index >= (uint)(elements.Length / size))
        {
            throw new IndexOutOfRangeException();
        }

        return elements.Slice(index * size, size);
    }

    private static Span<byte> Slot(Span<byte> slots, int index) => Element(slots, index, ItemValue.Size);

    private static ReadOnlySpan<byte> Slot(ReadOnlySpan<byte> slots, int index) => ElementOf(slots, index, ItemValue.Size);
}
