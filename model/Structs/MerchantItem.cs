/*
 * Pairs an item type with its price in a packed layout: the price follows the 2-byte type
 * directly, at offset 2, without alignment padding.
 */
using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>An item a merchant offers and its price. 6 bytes on the wire.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct MerchantItem
{
    public const int Size = 6;

    [FieldOffset(0)]
    private ushort _type;

    [FieldOffset(2)]
    private int _cost;

    /// <summary>
    /// Takes a price of 0 to 65535 only; the Cost property accepts the whole int range.
    /// </summary>
    public MerchantItem(ushort type, ushort cost)
    {
        _type = type;
        _cost = cost;
    }

    public ushort Type
    {
        readonly get => _type;
        set => _type = value;
    }

    public int Cost
    {
        readonly get => _cost;
        set => _cost = value;
    }
}
