using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Merchant.Costs;

/// <summary>A change of thread to the blessing of object type <see cref="Type"/>.</summary>
public sealed class ThreadChangeMerchantCost : MerchantCost
{
    public ushort Type { get; private set; }

    public override void Parse(IDataNode node) => Type = node.ValueUShort("Type") ?? Type;
}
