using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>The slot searches and hashing that the inventory blocks share.</summary>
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

    public static int Hash(ReadOnlySpan<ItemValue> slots)
    {
        var hash = default(HashCode);
        hash.AddBytes(MemoryMarshal.AsBytes(slots));
        return hash.ToHashCode();
    }
}
