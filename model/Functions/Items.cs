/*
 * Finds, reads and writes item slots inside a byte span, each slot being addressed as its index
 * times ItemValue.Size.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Quarn.Model.Structs;

namespace Quarn.Model.Functions;

/// <summary>Item slots in raw memory: consecutive 10-byte item values, a 16-bit type then a 64-bit count.</summary>
public static class Items
{
    public static int GetIndexOfType(ReadOnlySpan<byte> data, int itemLength, ushort type) => GetIndexOfType(data, itemLength, type, 0);

    /// <summary>
    /// The length counts slots, not bytes, and every slot visited must lie within the span or the
    /// read throws; slot 2, for example, starts at byte 20. The result is the first match at or
    /// after startIndex, else -1.
    /// </summary>
    public static int GetIndexOfType(ReadOnlySpan<byte> data, int itemLength, ushort type, int startIndex)
    {
        for (int i = startIndex; i < itemLength; i++)
        {
            if (BinaryPrimitives.ReadUInt16LittleEndian(data[(i * ItemValue.Size)..]) == type)
            {
                return i;
            }
        }
        return -1;
    }

    public static ItemValue GetItemValue(ReadOnlySpan<byte> data, int index)
        => MemoryMarshal.Read<ItemValue>(data.Slice(index * ItemValue.Size, ItemValue.Size));

    public static void SetItemValue(Span<byte> data, int index, ItemValue itemValue)
        => MemoryMarshal.Write(data.Slice(index * ItemValue.Size, ItemValue.Size), in itemValue);
}
