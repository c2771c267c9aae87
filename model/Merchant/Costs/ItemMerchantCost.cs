using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Merchant.Costs;

/// <summary>An item value (type and count).</summary>
public sealed class ItemMerchantCost : MerchantCost
{
    public ItemValue Item { get; private set; } = ItemValue.Empty;

    /// <summary>A missing "Item" gives the empty item value.</summary>
    public override void Parse(IDataNode node) => Item = node.Value<ItemValue>("Item");
}
