using System.Runtime.CompilerServices;

namespace Quarn.Model.Structs;

/// <summary>Fifteen item values back to back (150 bytes); indexing is bounds-checked.</summary>
[InlineArray(MainInventory.ItemLength)]
public struct ItemValues15
{
    private ItemValue _element;
}

/// <summary>The 50 wire bytes of five item slots.</summary>
[InlineArray(Inventory.Size)]
public struct InventoryBytes
{
    private byte _element;
}

/// <summary>The 150 wire bytes of fifteen offered item slots.</summary>
[InlineArray(TradeOffer.OfferItemLength * ItemValue.Size)]
public struct TradeOfferBytes
{
    private byte _element;
}
