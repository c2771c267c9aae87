using Quarn.Model.Types;

namespace Quarn.Model.Functions;

/// <summary>
/// The unlocked hats of an account: hat h has offset h - 0xB000, stored in entry offset / 8 at bit offset mod 8.
/// Only the low <see cref="ChunkSize"/> bits of each entry are used.
/// </summary>
public static class Wardrobe
{
    public const int ChunkSize = 8;

    public static bool IsUnlocked(ushort hatType, List<ulong>? list)
    {
        // Types below the first hat have no place in the list; a negative offset would index before it.
        if (list == null || hatType < ObjectTypes.Hat)
        {
            return false;
        }
        int offset = hatType - ObjectTypes.Hat;
        int entry = offset / ChunkSize;
        if (entry >= list.Count)
        {
            return false;
        }
        return (list[entry] & (1UL << (offset % ChunkSize))) != 0;
    }

    public static bool Unlock(ushort hatType, List<ulong>? list)
    {
        if (list == null || hatType < ObjectTypes.Hat)
        {
            return false;
        }
        int offset = hatType - ObjectTypes.Hat;
        int entry = offset / ChunkSize;
        while (list.Count <= entry)
        {
            list.Add(0);
        }
        list[entry] |= 1UL << (offset % ChunkSize);
        return true;
    }
}
