using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Merchant.Costs;

/// <summary>The end of the current thread.</summary>
public sealed class ThreadEndMerchantCost : MerchantCost
{
    public override void Parse(IDataNode node)
    {
    }
}
