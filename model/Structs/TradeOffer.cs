using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>
/// One trader's offer: a count of offered slots, then the wire bytes of 15 item slots from byte offset 1,
/// read through the slot accessors.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct TradeOffer
{
    public const int Size = 151;
    public const int OfferItemLength = 15;

    [FieldOffset(0)]
    private byte _length;

    [FieldOffset(1)]
    public TradeOfferBytes Data;

    /// <summary>
    /// The number of offered slots. The byte comes from the game server, so a value above the 15 slots reads as 15
    /// rather than letting a caller index past the offer.
    /// </summary>
    public byte Length
    {
        readonly get => Math.Min(_length, (byte)OfferItemLength);
        set => _length = Math.Min(value, (byte)OfferItemLength);
    }

    /// <summary>The item in slot 0 to 14; any other index throws.</summary>
    public ItemValue this[int index]
    {
        readonly get => ItemSlots.Read(Data, index);
        set => ItemSlots.Write(Data, index, value);
    }
}
