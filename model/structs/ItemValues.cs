using System.Runtime.CompilerServices;

namespace Quarn.Model.Structs;

/// <summary>Five item values back to back (50 bytes); indexing is bounds-checked.</summary>
[InlineArray(Inventory.ItemLength)]
public struct ItemValues5
{
    private ItemValue _element;
}

/// <summary>Fifteen item values back to back (150 bytes); indexing is bounds-checked.</summary>
[InlineArray(MainInventory.ItemLength)]
public struct ItemValues15
{
    private ItemValue _element;
}
