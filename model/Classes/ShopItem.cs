using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>One entry of a merchant character's shop: the object type sold and its price.</summary>
public sealed class ShopItem : IParsable
{
    public ushort Item { get; set; }

    public int Cost { get; set; }

    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        Item = node.ValueUShort("Item") ?? Item;
        Cost = node.ValueInt("Cost") ?? Cost;
    }
}
